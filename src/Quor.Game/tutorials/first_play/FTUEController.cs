using Core.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;

namespace QuorCasual.FTUESystem;

/// <summary>
/// The entry point of the first-play tweaks, a component on the application manager's object. From
/// <see cref="InitComponent"/> on it hands every scene load and unload to one of its two runners: the board scene to
/// the in-game runner, every other scene (but the empty transition scene, and the event scene on load) to the
/// progression runner. Every tweak routine runs on this object, so it outlives the scene it changes; any scene
/// unload stops all of them.
/// </summary>
public sealed class FTUEController : Component
{
    public GameFTUE? gameFTUE;
    public ProgressionFTUE? progressionFTUE;
    private SceneSystem? scenes;

    public void InitComponent()
    {
        StartupRecord.Add("FTUEController.InitComponent");
        if (scenes != null) return;
        scenes = World.Current.Scenes;
        scenes.SceneLoaded += SceneManager_sceneLoaded;
        scenes.SceneUnloaded += SceneManager_sceneUnloaded;
        // A configuration without the first-play area, or without one of its lists, runs with empty lists.
        var ftue = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.ftue : null;
        gameFTUE = new GameFTUE(this, ftue?.GetGameFTUETweaks() ?? new List<FTUEGameTweak>());
        progressionFTUE = new ProgressionFTUE(this, ftue?.GetProgressionFTUETweaks() ?? new List<FTUEProgressionTweak>());
        SceneManager_sceneLoaded(scenes.ActiveScene, LoadMode.Single);
    }

    public void SceneManager_sceneLoaded(Scene scene, LoadMode mode)
    {
        switch (scene.Name)
        {
            case QuorManager.GAME_SCENE: gameFTUE?.SceneLoaded(scene.Name); break;
            case QuorManager.GAME_EMPTY:
            case QuorManager.EVENT_SCENE: break;
            default: progressionFTUE?.SceneLoaded(scene.Name); break;
        }
    }

    public void SceneManager_sceneUnloaded(Scene scene)
    {
        StopAllRoutines();
        switch (scene.Name)
        {
            case QuorManager.GAME_SCENE: gameFTUE?.SceneUnloaded(scene.Name); break;
            case QuorManager.GAME_EMPTY: break;
            default: progressionFTUE?.SceneUnloaded(scene.Name); break;
        }
    }

    protected override void OnDestroy()
    {
        if (scenes != null)
        {
            scenes.SceneLoaded -= SceneManager_sceneLoaded;
            scenes.SceneUnloaded -= SceneManager_sceneUnloaded;
            scenes = null;
        }
        gameFTUE?.Destroy();
        progressionFTUE?.Destroy();
    }
}
