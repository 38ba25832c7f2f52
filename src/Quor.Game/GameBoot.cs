using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.Demo;

namespace QuorCasual;

/// <summary>
/// The game's entry point: registers the game's scenes with the world and loads the first one.
/// The desktop program and the tests call it after installing the platform services.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = "Demo";

    public static void RegisterScenes(World world)
    {
        DemoScenes.Register(world);
        if (!world.Scenes.IsRegistered(FirstScene)) world.Scenes.Register(FirstScene, BuildDemo);
        DebugTools.Demo.BoardEngineDemo.RegisterScene(world);
        // The board scene "3_Game" and, until the HUD exists, its stand-in HUD scene "Game UI".
        QuorBoardScene.Register(world);
    }

    public static void Start(World world, string? scene = null)
    {
        // "--dev" keeps the game's diagnostics on after the application manager switches them off.
        if (Quor.Engine.Platform.EngineServices.Options.ContainsKey("dev")) global::Debug.DevelopmentLogs = true;
        // Pictures are painted once per process and registered by resource path before any scene needs them.
        QuorCasual.Art.GameArt.EnsureBuilt();
        RegisterScenes(world);
        // Until the application manager's start-up exists, the content loader's start-up runs from here.
        if (Quor.Engine.Platform.EngineServices.HasPaths) QuorCasual.RewardsSystem.ContentStartup.Start();
        // "--level chapter:number[:tier]" opens that level in the board scene at once.
        if (scene == null && QuorBoardScene.OpenLevelFromOptions()) return;
        world.Scenes.Load(scene ?? FirstScene);
    }

    /// <summary>The first demo scene, or an empty scene when there is none.</summary>
    private static void BuildDemo(Scene scene)
    {
        if (DemoScenes.All.Count > 0) DemoScenes.All[0].Build(scene);
        else _ = new SceneObject("Demo root");
    }
}
