using Quor.Engine.Objects;

namespace QuorCasual.UI;

// Minimal for now: a plain key-to-text table; the translation table replaces it.
public sealed class Localization : Component
{
    public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>The CSV text handed over by the content loader, read by the translation table when it lands.</summary>
    public string LoadedText { get; private set; } = "";

    /// <summary>The key's translation, or the key itself when the table has none.</summary>
    public string Get(string key) => texts.TryGetValue(key, out var text) ? text : key;

    public string GetFormatted(string key, object argument) => string.Format(Get(key), argument);

    public void Reset() => texts.Clear();

    public void SetLoadedText(string loadedText) => LoadedText = loadedText ?? "";
}
