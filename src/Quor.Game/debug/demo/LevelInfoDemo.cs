using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace QuorCasual.Demo;

/// <summary>
/// The level information pop-up of the level named by "--level" (Orvessa 1 without one), over an empty scene, once
/// the application manager has started; its Play starts the level as from the map.
/// </summary>
public static class LevelInfoDemo
{
    public const string SCENE = "LevelInfo";
    public const string DEFAULT_LEVEL = "Orvessa:1";

    [DemoScene(SCENE, Order = 60)]
    public static void Build(Scene scene) => new SceneObject("Level Info Demo").Add<LevelInfoDemoRunner>();
}

/// <summary>Starts the application manager when needed, then opens the pop-up for the level of the command line.</summary>
public sealed class LevelInfoDemoRunner : Component
{
    public bool opened;

    protected override void OnStart() => StartRoutine(Open());

    private IEnumerator Open()
    {
        if (!QuorManager.isReady) QuorManager.Instance?.InitQuorManager();
        yield return Wait.Until(static () => QuorManager.isReady);
        var text = EngineServices.Options.GetValueOrDefault(QuorBoardScene.LEVEL_OPTION) ?? LevelInfoDemo.DEFAULT_LEVEL;
        if (!QuorBoardScene.TryParseLevel(text, out var chapter, out var number, out var tier, out var error))
        {
            Debug.LogError("[LevelInfoDemo] " + error);
            yield break;
        }
        var windows = WindowManager.Instance;
        if (windows == null) yield break;
        if (!windows.Initialized) windows.Init(WindowId.Empty);
        // The map of the level's chapter is the one the player looks at.
        SaveGame.QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
        opened = LevelInfoWindows.OpenForLevel(chapter, number, tier);
    }
}
