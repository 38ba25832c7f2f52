using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// The developer tools of a development run ("--dev"): one persistent object with the immediate-mode panel, the
/// log console and the cheat panel. A run without the option makes none of them, so they are never drawn.
/// </summary>
public static class DevToolsRunner
{
    public const string DEV_OPTION = "dev";

    private static DevGui? gui;

    static DevToolsRunner() => StaticStateRegistry.Register(() => gui = null);

    /// <summary>The panel of the development run; null in a normal run.</summary>
    public static DevGui? Gui => gui.IsAlive() ? gui : null;

    public static bool IsDevelopmentRun => EngineServices.Options.ContainsKey(DEV_OPTION);

    /// <summary>In a development run, makes the persistent developer-tools object once; answers its panel.</summary>
    public static DevGui? InstallFromOptions(World world) => IsDevelopmentRun ? Install(world) : null;

    public static DevGui Install(World world)
    {
        if (Gui is { } existing) return existing;
        var root = new SceneObject("Developer Tools");
        world.MarkPersistent(root);
        var console = root.Add<DebugScreen>();
        var cheats = root.Add<CheatController>();
        gui = root.Add<DevGui>();
        gui.AddPanel(console.Draw);
        gui.AddPanel(cheats.Draw);
        return gui;
    }
}
