using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;

namespace QuorCasual.SceneManagement;

/// <summary>
/// The scene tracker: classifies the active scene and the additive scene by name, so any code can ask whether
/// a map, the board or the hub is loaded (its debug channel "SceneControl" is always off, so it logs nothing). Follows the engine's scene events from <see cref="InitComponent"/> on.
/// </summary>
public sealed class SceneManager : Component
{
    public enum SceneEnum { None = 0, Permissions = 1, Splash = 2, Main = 3, MekkanBay = 4, Game = 5, Map = 6, GameUi = 7, AgeGate = 8, Empty = 9 }

    public SceneEnum activeScene;
    public SceneEnum secondScene;
    private SceneSystem? followed;

    private static Dictionary<string, SceneEnum>? names;

    private static Dictionary<string, SceneEnum> Names => names ??= new Dictionary<string, SceneEnum>(StringComparer.Ordinal)
    {
        [QuorManager.PERMISSIONS_SCENE.ToLowerInvariant()] = SceneEnum.Permissions,
        [QuorManager.SPLASH_SCENE.ToLowerInvariant()] = SceneEnum.Splash,
        [QuorManager.MAIN_SCENE.ToLowerInvariant()] = SceneEnum.Main,
        [QuorManager.MEKKANBAY_SCENE.ToLowerInvariant()] = SceneEnum.MekkanBay,
        [QuorManager.MEKKANBAY_SCENE_FTUE.ToLowerInvariant()] = SceneEnum.MekkanBay,
        [QuorManager.GAME_SCENE.ToLowerInvariant()] = SceneEnum.Game,
        [QuorManager.GAME_EMPTY.ToLowerInvariant()] = SceneEnum.Empty,
    };

    public SceneEnum ActiveScene => activeScene;
    public SceneEnum SecondScene => secondScene;
    public bool IsMapLoaded => activeScene == SceneEnum.Map || secondScene == SceneEnum.Map;
    public bool IsGameLoaded => activeScene == SceneEnum.Game;
    public bool IsMekkanBayLoaded => activeScene == SceneEnum.MekkanBay;

    /// <summary>The value a scene name stands for as the active scene; names not in the table are maps.</summary>
    public static SceneEnum Classify(string sceneName) =>
        Names.TryGetValue(sceneName.ToLowerInvariant(), out var value) ? value : SceneEnum.Map;

    public void InitComponent()
    {
        StartupRecord.Add("sceneManager.InitComponent");
        var scenes = World.Current.Scenes;
        UpdateActiveScene(scenes.ActiveScene.Name);
        if (followed != null) return;
        followed = scenes;
        scenes.ActiveSceneChanged += OnActiveSceneChanged;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (followed == null) return;
        followed.ActiveSceneChanged -= OnActiveSceneChanged;
        followed.SceneLoaded -= OnSceneLoaded;
        followed.SceneUnloaded -= OnSceneUnloaded;
        followed = null;
    }

    private void OnActiveSceneChanged(Scene old, Scene now) => UpdateActiveScene(now.Name);

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Additive) return;
        secondScene = scene.Name.ToLowerInvariant() == QuorManager.GAME_UI_SCENE.ToLowerInvariant() ? SceneEnum.GameUi : SceneEnum.Map;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        secondScene = SceneEnum.None;
    }

    private void UpdateActiveScene(string name)
    {
        activeScene = Classify(name);
    }
}
