using Quor.Engine.Assets;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Switches of named and keyed log channels. Named channels are always off.</summary>
public sealed class DebugController : PersistentSingleton<DebugController>
{
    public DebugLogConfiguratorAsset? debugLogConfiguratorAsset;

    protected override void OnCreate()
    {
        base.OnCreate();
        debugLogConfiguratorAsset ??= ResourceLibrary.Load<DebugLogConfiguratorAsset>("Debug Log Configurator/DebugLogConfigurator");
    }

    public bool ShowLogs(string name) => false;

    public bool ShowLogs(DebugLogConfiguratorAsset.KEYS key)
    {
        var list = debugLogConfiguratorAsset?.showLogs;
        var i = (int)key;
        return list != null && (uint)i < (uint)list.Count && list[i];
    }
}

/// <summary>The keyed log channels; <see cref="nameLogs"/> are labels for people and are not read.</summary>
public sealed class DebugLogConfiguratorAsset
{
    public enum KEYS { GameFlow = 0, SwitchInput = 1, Hints = 2, AudioLibrary = 3 }

    public List<bool> showLogs = new();
    public List<string> nameLogs = new();
}

/// <summary>Placed on scene objects: switches the developer logger off when created.</summary>
public sealed class DisableDebugger : Component
{
    protected override void OnCreate() => DebugTools.Debugger.Enabled = false;
}
