using System.Text.Json;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>
/// Settings kept as one JSON file: {"ints":{..},"floats":{..},"strings":{..}}. Written atomically (a side file of
/// its own name replaces the old one, see <see cref="AtomicFile"/>) on <see cref="ISettingsStore.Save"/> and when
/// the program ends; a write that fails is logged and the values stay in memory for the next save. An
/// unreadable file is logged, set aside as ".bad" and the store starts empty. A float that is not finite is
/// neither read nor stored. With <see cref="ReadOnly"/> nothing is written.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string BAD_SUFFIX = ".bad";
    private readonly string path;

    public FileSettingsStore(string path, bool readOnly = false)
    {
        this.path = path;
        ReadOnly = readOnly;
        if (!readOnly) AtomicFile.DeleteLeftovers(path);
        Load();
    }

    public string FilePath => path;

    /// <summary>True when the store keeps its values in memory only (the data folder cannot be written).</summary>
    public bool ReadOnly { get; }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the file is not a JSON object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
                    else EngineLog.Warning($"Settings file '{path}': the int '{p.Name}' is not a whole number that fits; left out");
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) values[p.Name] = f;
                    else EngineLog.Warning($"Settings file '{path}': the float '{p.Name}' is not a finite number; left out");
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString() ?? "";
                    else EngineLog.Warning($"Settings file '{path}': the string '{p.Name}' is not a text; left out");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            if (ReadOnly)
            {
                EngineLog.Error($"Settings file '{path}' is unreadable ({e.Message}); starting with empty settings");
                return;
            }
            try
            {
                File.Move(path, path + BAD_SUFFIX, overwrite: true);
                EngineLog.Error($"Settings file '{path}' is unreadable ({e.Message}); set aside as '{path + BAD_SUFFIX}', starting with empty settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Settings file '{path}' is unreadable ({e.Message}) and could not be set aside ({moveError.Message}); starting with empty settings");
            }
        }
    }

    protected override void Persist()
    {
        if (ReadOnly) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.Write(path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteStartObject("ints");
                foreach (var (k, v) in values) if (v is int i) w.WriteNumber(k, i);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                foreach (var (k, v) in values) if (v is float f && float.IsFinite(f)) w.WriteNumber(k, f);
                w.WriteEndObject();
                w.WriteStartObject("strings");
                foreach (var (k, v) in values) if (v is string s) w.WriteString(k, s);
                w.WriteEndObject();
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the cause (a folder in the file's place, a full or read-only disk), the values stay in
            // memory and the next save tries again.
            EngineLog.Error($"Settings could not be written to '{path}': {e.Message}");
        }
    }
}
