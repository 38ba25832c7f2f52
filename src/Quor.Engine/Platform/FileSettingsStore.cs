using System.Text.Json;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>
/// Settings kept as one JSON file: {"ints":{..},"floats":{..},"strings":{..}}. Written atomically (a side file of
/// its own name replaces the old one, see <see cref="AtomicFile"/>) on <see cref="ISettingsStore.Save"/> and when
/// the program ends; a write that fails is logged and the values stay in memory for the next save. An
/// unreadable file (one larger than <see cref="MAX_FILE_BYTES"/>, or no regular file, see <see cref="DataFile"/>) is logged, set aside as ".bad" and the store
/// starts empty. Each entry is bounded on reading: a float that is not finite, a key longer than
/// <see cref="MAX_KEY_LENGTH"/> or a text longer than <see cref="MAX_TEXT_LENGTH"/> is left out, and the file as it
/// was is kept as ".bad" before the next save writes without it. After <see cref="FAILED_SAVES_BEFORE_ASIDE"/>
/// saves in a row have failed, the file is set aside as ".bad" and the next save starts a new one. With
/// <see cref="ReadOnly"/> nothing is written.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string BAD_SUFFIX = ".bad";
    /// <summary>
    /// The largest file read. Far past any settings file the game writes, so that a file swollen by one huge value
    /// still reads and loses only that entry; a larger one is set aside unread.
    /// </summary>
    public const long MAX_FILE_BYTES = 512L * 1024 * 1024;
    public const int MAX_KEY_LENGTH = 1024;
    public const int MAX_TEXT_LENGTH = 64 * 1024;
    public const int FAILED_SAVES_BEFORE_ASIDE = 3;
    private readonly string path;
    private int failedSaves;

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

    /// <summary>True from a save that could not write the file until one that could: the values live in memory only meanwhile.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>Raised when <see cref="WriteFailing"/> changes.</summary>
    public event Action? WriteFailingChanged;

    private void SetWriteFailing(bool failing)
    {
        if (WriteFailing == failing) return;
        WriteFailing = failing;
        WriteFailingChanged?.Invoke();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        var leftOut = 0;
        try
        {
            var bytes = DataFile.ReadAllBytes(path, MAX_FILE_BYTES);
            // A file saved by a text editor may begin with the UTF-8 byte-order mark; the document follows it.
            var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the file is not a JSON object");
            void LeaveOut(string what)
            {
                leftOut++;
                EngineLog.Warning($"Settings file '{path}': {what}; left out");
            }
            bool KeyFits(JsonProperty p)
            {
                if (p.Name.Length <= MAX_KEY_LENGTH) return true;
                LeaveOut($"a key of {p.Name.Length} characters is longer than the {MAX_KEY_LENGTH} a key may be");
                return false;
            }
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    if (!KeyFits(p)) continue;
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
                    else LeaveOut($"the int '{p.Name}' is not a whole number that fits");
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    if (!KeyFits(p)) continue;
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) values[p.Name] = f;
                    else LeaveOut($"the float '{p.Name}' is not a finite number");
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    if (!KeyFits(p)) continue;
                    else if (p.Value.ValueKind != JsonValueKind.String) LeaveOut($"the string '{p.Name}' is not a text");
                    else if (System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(p.Value).Length > MAX_TEXT_LENGTH * 6 + 2
                        || p.Value.GetString() is { Length: > MAX_TEXT_LENGTH })
                        LeaveOut($"the string '{p.Name}' is longer than the {MAX_TEXT_LENGTH} characters a text may be");
                    else values[p.Name] = p.Value.GetString() ?? "";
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
            return;
        }
        if (leftOut > 0 && !ReadOnly) KeepOriginal(leftOut + " entries left out");
    }

    /// <summary>Copies the file as it is to ".bad" before a save writes over it without the entries that were left out.</summary>
    private void KeepOriginal(string why)
    {
        try
        {
            File.Copy(path, path + BAD_SUFFIX, overwrite: true);
            EngineLog.Error($"Settings file '{path}': {why}; the file as it was is kept as '{path + BAD_SUFFIX}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings file '{path}': {why}; the file as it was could not be kept ({e.Message})");
        }
    }

    /// <summary>Whether an entry is within the bounds of reading, so every file written reads back whole; logged when not.</summary>
    private bool Fits(string key, object value)
    {
        if (key.Length <= MAX_KEY_LENGTH && value is not string { Length: > MAX_TEXT_LENGTH }) return true;
        EngineLog.Warning($"Settings file '{path}': an entry past the bounds of a settings file ('{key[..Math.Min(key.Length, 40)]}') is not written");
        return false;
    }

    /// <summary>After repeated failed saves the file (whatever keeps it from being replaced) is moved aside.</summary>
    private void SetAsideAfterFailures()
    {
        try
        {
            if (Directory.Exists(path))
            {
                if (Directory.Exists(path + BAD_SUFFIX) || File.Exists(path + BAD_SUFFIX)) File.Move(path + BAD_SUFFIX, path + BAD_SUFFIX + "." + Guid.NewGuid().ToString("N")[..8]);
                Directory.Move(path, path + BAD_SUFFIX);
            }
            else if (File.Exists(path)) File.Move(path, path + BAD_SUFFIX, overwrite: true);
            else return;
            EngineLog.Error($"Settings file '{path}': {failedSaves} saves in a row failed; set aside as '{path + BAD_SUFFIX}', the next save writes a new one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings file '{path}': {failedSaves} saves in a row failed and it could not be set aside ({e.Message})");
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
                foreach (var (k, v) in values) if (v is int i && Fits(k, v)) w.WriteNumber(k, i);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                foreach (var (k, v) in values) if (v is float f && float.IsFinite(f) && Fits(k, v)) w.WriteNumber(k, f);
                w.WriteEndObject();
                w.WriteStartObject("strings");
                foreach (var (k, v) in values) if (v is string s && Fits(k, v)) w.WriteString(k, s);
                w.WriteEndObject();
                w.WriteEndObject();
            });
            failedSaves = 0;
            SetWriteFailing(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the cause (a folder in the file's place, a full or read-only disk), the values stay in
            // memory and the next save tries again.
            EngineLog.Error($"Settings could not be written to '{path}': {e.Message}");
            if (++failedSaves == FAILED_SAVES_BEFORE_ASIDE) SetAsideAfterFailures();
            SetWriteFailing(true);
        }
    }
}
