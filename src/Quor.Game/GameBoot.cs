using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering.Painting;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.Demo;

namespace QuorCasual;

/// <summary>
/// The game's entry point: registers the game's scenes (in build order, then the demo scenes) and starts at the
/// permissions scene. The desktop program and the tests call it after installing the platform services.
/// "--scene NAME" with a game scene runs the start-up as usual and then changes to that scene through the
/// loading screen instead of the splash's own next scene; with a demo scene it loads the demo directly.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = QuorManager.PERMISSIONS_SCENE;
    public const string DemoScene = "Demo";

    /// <summary>The game scene asked for on the command line, reached after the start-up; null for the usual road.</summary>
    public static string? StartScene { get; private set; }

    public static void RegisterScenes(World world)
    {
        TamblinGames.Core.Utils.GameLayers.EnsureNamed();
        SceneCatalogue.Register(world);
        DemoScenes.Register(world);
        if (!world.Scenes.IsRegistered(DemoScene)) world.Scenes.Register(DemoScene, BuildDemo);
        DebugTools.Demo.BoardEngineDemo.RegisterScene(world);
        QuorBoardScene.Register(world);
    }

    /// <summary>
    /// The names of the scenes <see cref="RegisterScenes"/> registers, without registering them: the game's scenes
    /// (in build order, then the maps), then the demo scenes. A program checks a scene asked for against them.
    /// </summary>
    public static IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>(SceneCatalogue.Names);
        names.AddRange(QuorCasual.Maps.MapScenes.Maps);
        foreach (var demo in DemoScenes.All) names.Add(demo.Name);
        names.AddRange([DemoScene, DebugTools.Demo.BoardEngineDemo.SCENE_NAME, QuorBoardScene.GAME_SCENE, QuorBoardScene.GAME_UI_SCENE]);
        return names.Distinct(StringComparer.Ordinal).ToList();
    }

    private static Task? paintingAhead;
    private static bool paintRestLater;

    /// <summary>
    /// Starts preparing the game's pictures (laid out, or read from the cache), painting the start-up screens'
    /// pictures and looking up the demo scenes, on worker threads, so a program can open its window meanwhile;
    /// <see cref="Start"/> waits for them (and starts them itself when nobody did). Registering what they made stays
    /// with <see cref="Start"/>, on the game's thread. The game's pictures that the cache did not hold are painted in
    /// the background from <see cref="Start"/> on, or, with <paramref name="paintRestLater"/>, from when the program
    /// calls <see cref="PaintRest"/> (once its first frame is shown, so that painting does not hold the window up);
    /// a picture asked for before the background has painted it is painted then, at once.
    /// With <paramref name="cacheFolder"/>, the painted atlases are kept there (see <see cref="AtlasCache"/>) and a
    /// later start reads them instead of painting; <paramref name="readOnly"/> reads but never writes them.
    /// </summary>
    public static void PaintAhead(string? cacheFolder = null, bool readOnly = false, bool paintRestLater = false)
    {
        if (paintingAhead != null) return;
        AtlasCache? CacheFor(string name) => cacheFolder == null ? null : new AtlasCache(Path.Combine(cacheFolder, name), readOnly);
        var gameCache = CacheFor(GAME_PICTURES_CACHE);
        var appCache = CacheFor(APP_PICTURES_CACHE);
        GameBoot.paintRestLater = paintRestLater;
        paintingAhead = Task.WhenAll(
            Task.Run(() => QuorCasual.Art.GameArt.Prepare(gameCache)), Task.Run(() => AppArt.PaintPictures(appCache)), Task.Run(() => DemoScenes.All.Count));
    }

    /// <summary>Starts painting the game's pictures that are not painted yet on worker threads (see <see cref="PaintAhead"/>).</summary>
    public static void PaintRest() => QuorCasual.Art.GameArt.PaintInBackground();

    /// <summary>Waits for the background painting begun by <see cref="PaintRest"/> to end (and to write the cache); for a program that quits.</summary>
    public static void FinishPainting() => QuorCasual.Art.GameArt.FinishBackground();

    /// <summary>The files, in the cache folder, of the painted game and start-up atlases.</summary>
    public const string GAME_PICTURES_CACHE = "pictures-game.cache";
    public const string APP_PICTURES_CACHE = "pictures-app.cache";

    public static void Start(World world, string? scene = null)
    {
        // "--dev" keeps the game's diagnostics on after the application manager switches them off.
        if (EngineServices.Options.ContainsKey("dev")) global::Debug.DevelopmentLogs = true;
        QuorCasual.DevTools.DevToolsRunner.InstallFromOptions(world);
        // Pictures are made once per process and registered by resource path before any scene needs them; each is
        // painted by the first that asks for it, unless the background has painted it before.
        PaintAhead();
        var ahead = paintingAhead!;
        paintingAhead = null;
        ahead.GetAwaiter().GetResult();
        if (!paintRestLater) PaintRest();
        paintRestLater = false;
        QuorCasual.Art.GameArt.EnsureBuilt();
        RegisterScenes(world);
        // Screen fitting everywhere hears window resizes through the one persistent listener.
        _ = TamblinGames.Core.Utils.OrientationListener.Instance;
        scene ??= EngineServices.Options.GetValueOrDefault("scene");
        StartScene = null;
        if (scene != null && !world.Scenes.IsRegistered(scene))
        {
            Quor.Engine.Diagnostics.EngineLog.Error("[GameBoot] There is no scene named '" + scene + "'; starting as usual");
            scene = null;
        }
        if (scene != null && Array.IndexOf(SceneCatalogue.Names, scene) < 0)
        {
            world.Scenes.Load(scene);
            return;
        }
        if (scene != null && scene != FirstScene && scene != QuorManager.SPLASH_SCENE) StartScene = scene;
        // "--level chapter:number[:tier]" fills the play context and opens the board scene through the loading
        // screen at once; the board scene starts the application manager and waits for it.
        if (scene == null && QuorBoardScene.PrepareLevelFromOptions())
        {
            QuorBoardScene.OpenPreparedLevel();
            return;
        }
        world.Scenes.Load(FirstScene);
    }

    /// <summary>The first demo scene, or an empty scene when there is none.</summary>
    private static void BuildDemo(Scene scene)
    {
        if (DemoScenes.All.Count > 0) DemoScenes.All[0].Build(scene);
        else _ = new SceneObject("Demo root");
    }
}
