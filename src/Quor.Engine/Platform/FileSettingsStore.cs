using System.Text.Json;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>
/// Settings kept as one JSON file: {"ints":{..},"floats":{..},"strings":{..}}. Written atomically (a temporary
/// file replaces the old one) on <see cref="ISettingsStore.Save"/> and when the program ends. An unreadable
/// file is logged, set aside as ".bad" and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string path;

    public FileSettingsStore(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    if (p.Value.TryGetInt32(out var i)) values[p.Name] = i;
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    if (p.Value.TryGetSingle(out var f)) values[p.Name] = f;
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    values[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            EngineLog.Error($"Settings file '{path}' is unreadable ({e.Message}); starting with empty settings");
            try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { }
            values.Clear();
        }
    }

    protected override void Persist()
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("ints");
                foreach (var (k, v) in values) if (v is int i) w.WriteNumber(k, i);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                foreach (var (k, v) in values) if (v is float f) w.WriteNumber(k, f);
                w.WriteEndObject();
                w.WriteStartObject("strings");
                foreach (var (k, v) in values) if (v is string s) w.WriteString(k, s);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be written to '{path}': {e.Message}");
        }
    }
}
