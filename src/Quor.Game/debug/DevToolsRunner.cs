using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// The developer tools of a development run ("--dev"): one persistent object with the immediate-mode panel and the
/// log console; the application manager's cheat panel draws on that panel. A run without the option makes neither,
/// and the cheat panel switches itself off.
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
        gui = root.Add<DevGui>();
        gui.AddPanel(console.Draw);
        // A cheat panel enabled before the tools were made joins them now.
        if (QuorCasual.AppManager.QuorManager.IsInstanceValid && QuorCasual.AppManager.QuorManager.Instance?.cheatController is { Enabled: true } cheats)
            cheats.JoinPanel();
        return gui;
    }
}
