using TamblinGames.Core.Utils;

/// <summary>
/// Stand-in: the translations of the HUD. Minimal for now: a table that callers fill; an unknown key reads as itself.
/// The score separator reads "." until a translation is set.
/// </summary>
public static class Language
{
    private static readonly Dictionary<string, string> texts = new();

    static Language()
    {
        Reset();
        StaticStateRegistry.Register(Reset);
    }

    private static void Reset()
    {
        texts.Clear();
        texts["SCORE_SEPARATOR"] = ".";
    }

    public static void Set(string key, string text) => texts[key] = text;

    public static string Get(string key) => texts.TryGetValue(key, out var text) ? text : key;
}
