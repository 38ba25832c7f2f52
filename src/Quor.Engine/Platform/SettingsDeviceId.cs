namespace Quor.Engine.Platform;

/// <summary>
/// An identifier made once (a random 32-digit hexadecimal text) and kept in the key-value settings under
/// <see cref="SettingsKey"/>, so it stays the same across runs. A stored value that is empty is replaced.
/// The settings are asked each time, so the store installed in <see cref="EngineServices.Settings"/> when the
/// identifier is first needed is the one that keeps it.
/// </summary>
public sealed class SettingsDeviceId(Func<ISettingsStore>? settings = null) : IDeviceId
{
    public const string SettingsKey = "DeviceUniqueIdentifier";

    private readonly Func<ISettingsStore> settings = settings ?? (() => EngineServices.Settings);

    public string DeviceUniqueIdentifier
    {
        get
        {
            var store = settings();
            var id = store.GetString(SettingsKey);
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            store.SetString(SettingsKey, id);
            store.Save();
            return id;
        }
    }
}
