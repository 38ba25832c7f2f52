using System.Globalization;

namespace Quor.Engine.Platform;

/// <summary>
/// Settings in memory. Values keep their kind: reading an int key as text answers the default, as the
/// phone's store does. The base of the file-backed store.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    /// <summary>Stores the value; one that is not finite (a NaN or an infinity) is refused with a log line and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Diagnostics.EngineLog.Warning($"[Settings] SetFloat: '{key}' refused the value {Describe(value)}, which is not a finite number");
            return;
        }
        values[key] = value;
    }
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public void Save()
    {
        SaveCount++;
        Persist();
    }

    protected virtual void Persist() { }

    public IReadOnlyDictionary<string, object> Snapshot => values;

    protected static string Describe(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
