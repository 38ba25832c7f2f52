using Quor.Engine.Json;
using Dict = System.Collections.Generic.IDictionary<string, object?>;
using TreeMap = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace SaveGame;

/// <summary>
/// The shape checks the areas use on the parsed document. A value of the wrong shape is never an error that ends
/// start-up: the area keeps its defaults and the check logs what it found.
/// </summary>
public static class SaveGameReading
{
    /// <summary>What reading dropped or repaired while a document is read (see <see cref="BeginRepairs"/>); null otherwise.</summary>
    private static List<string>? repairs;

    /// <summary>Starts noting what reading drops or repairs; the tolerant reader's fallbacks count too.</summary>
    public static void BeginRepairs()
    {
        repairs = new List<string>();
        QuorCasual.Utils.HalvaneUtils.onDefaultTaken = static key => repairs?.Add("\"" + key + "\" read as its default");
    }

    /// <summary>Ends the noting and answers what was noted, in reading order.</summary>
    public static IReadOnlyList<string> EndRepairs()
    {
        var noted = (IReadOnlyList<string>?)repairs ?? Array.Empty<string>();
        repairs = null;
        QuorCasual.Utils.HalvaneUtils.onDefaultTaken = null;
        return noted;
    }

    /// <summary>Logs and notes a part of the document that reading dropped or changed.</summary>
    public static void Repaired(string area, string what)
    {
        var text = "[" + area + "] " + what;
        repairs?.Add(text);
        Debug.LogError(text);
    }

    /// <summary>
    /// A JSON number as a 64-bit whole number, saturating: a fraction is cut to its whole part, a number beyond
    /// 64 bits becomes the nearest end. False for anything else (a text, NaN, null).
    /// </summary>
    public static bool TryWhole(object? value, out long whole)
    {
        switch (value)
        {
            case int i:
                whole = i;
                return true;
            case long l:
                whole = l;
                return true;
            case double d when !double.IsNaN(d):
                whole = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
                return true;
            default:
                whole = 0;
                return false;
        }
    }

    /// <summary>
    /// A whole number under a key, within [min, max]: missing gives the default silently; a number past either end
    /// (2147483648, 1e300, -5) saturates there and a fraction is cut, each noted; anything that is not a number
    /// gives the default, noted.
    /// </summary>
    public static int Whole(Dict? obj, string key, int defaultValue, string area, int min = int.MinValue, int max = int.MaxValue)
    {
        if (obj == null || !obj.TryGetValue(key, out var value)) return defaultValue;
        if (!TryWhole(value, out var whole))
        {
            Repaired(area, "the save game's \"" + key + "\" is " + Describe(obj, key) + ", not a number; " + defaultValue + " is used");
            return defaultValue;
        }
        var kept = (int)Math.Clamp(whole, min, max);
        if (kept != whole || value is double d && d != whole) Repaired(area, "the save game's \"" + key + "\" of " + Shown(value) + " is kept as " + kept);
        return kept;
    }

    /// <summary>A count under a key: as <see cref="Whole"/>, from 0 to <paramref name="max"/>.</summary>
    public static int Count(Dict? obj, string key, int defaultValue, string area, int max = int.MaxValue) => Whole(obj, key, defaultValue, area, 0, max);

    private static string Shown(object? value) => value switch
    {
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "null",
    };

    /// <summary>
    /// The objects of an array: all of an array of objects (or none of an empty one), and the objects of a mixed
    /// array with the count of the other elements it holds. False for anything that is not an array.
    /// </summary>
    public static bool TryObjectsIn(object? value, out IReadOnlyList<Dict> items, out int others)
    {
        others = 0;
        if (TryObjects(value, out items)) return true;
        if (value is not object?[] mixed) return false;
        var found = new List<Dict>();
        foreach (var element in mixed)
            if (element is Dict map) found.Add(map);
            else others++;
        items = found;
        return true;
    }

    /// <summary>True for an array of objects (an empty array included), with its elements.</summary>
    public static bool TryObjects(object? value, out IReadOnlyList<Dict> items)
    {
        switch (value)
        {
            case TreeMap[] maps:
                items = maps;
                return true;
            case Array { Length: 0 }:
                items = Array.Empty<Dict>();
                return true;
            default:
                items = Array.Empty<Dict>();
                return false;
        }
    }

    /// <summary>True for an array of texts (an empty array included), with its elements.</summary>
    public static bool TryTexts(object? value, out IReadOnlyList<string> items)
    {
        switch (value)
        {
            case string[] texts:
                items = texts;
                return true;
            case Array { Length: 0 }:
                items = Array.Empty<string>();
                return true;
            default:
                items = Array.Empty<string>();
                return false;
        }
    }

    /// <summary>
    /// The object under a key the document must hold. Missing, or anything but an object, is logged and answers
    /// null, so the area keeps its defaults.
    /// </summary>
    public static Dict? RequiredObject(Dict? document, string key, string area)
    {
        if (document == null) return null;
        if (document.TryGetValue(key, out var value) && value is Dict map) return map;
        Repaired(area, "The save game's \"" + key + "\" is " + Describe(document, key) + ", not an object; its defaults are used");
        return null;
    }

    /// <summary>The object under an optional key: null, silently, when missing; logged when of another kind.</summary>
    public static Dict? OptionalObject(Dict? document, string key, string area)
    {
        if (document == null || !document.TryGetValue(key, out var value)) return null;
        if (value is Dict map) return map;
        Repaired(area, "The save game's \"" + key + "\" is " + Describe(document, key) + ", not an object; its defaults are used");
        return null;
    }

    /// <summary>An array of objects under a key; logged when present but of another shape.</summary>
    public static IReadOnlyList<Dict> Objects(Dict? obj, string key, string area, bool required)
    {
        if (obj == null) return Array.Empty<Dict>();
        if (!obj.TryGetValue(key, out var value))
        {
            if (required) Repaired(area, "The save game lacks \"" + key + "\"; read as empty");
            return Array.Empty<Dict>();
        }
        if (TryObjectsIn(value, out var items, out var others))
        {
            if (others > 0) Repaired(area, "The save game's \"" + key + "\" holds " + others + " elements that are not objects; they are left out and its " + items.Count + " objects read");
            return items;
        }
        Repaired(area, "The save game's \"" + key + "\" is " + Describe(obj, key) + ", not an array of objects; read as empty");
        return Array.Empty<Dict>();
    }

    /// <summary>The integer under a key read directly; logged and the default when missing or of another kind.</summary>
    public static int RequiredInt(Dict? obj, string key, int defaultValue, string area, int min = int.MinValue, int max = int.MaxValue)
    {
        if (obj != null && obj.ContainsKey(key)) return Whole(obj, key, defaultValue, area, min, max);
        Repaired(area, "The save game's \"" + key + "\" is missing, not an integer; " + defaultValue + " is used");
        return defaultValue;
    }

    /// <summary>The text under a key read directly; logged and the default when missing or of another kind.</summary>
    public static string RequiredText(Dict? obj, string key, string defaultValue, string area)
    {
        if (obj != null && obj.TryGetValue(key, out var value) && value is string s) return s;
        Repaired(area, "The save game's \"" + key + "\" is " + Describe(obj, key) + ", not a text; \"" + defaultValue + "\" is used");
        return defaultValue;
    }

    /// <summary>
    /// A date under a key, read tolerantly: missing gives the default silently; a value that is not a date text
    /// gives the default after the tolerant reader's log line. Dates are answered in UTC.
    /// </summary>
    public static DateTime ReadDate(Dict? obj, string key, DateTime defaultValue)
    {
        if (obj == null || !obj.TryGetValue(key, out var value)) return defaultValue;
        if (value is string text && DocumentDates.TryParse(text, out var date)) return date;
        repairs?.Add("\"" + key + "\" read as its default");
        Debug.LogError("Error Loading " + key + " from dictionary, returning default value: " + defaultValue);
        return defaultValue;
    }

    /// <summary>A date the document must hold, read directly; logged and the default when missing or unreadable.</summary>
    public static DateTime RequiredDate(Dict? obj, string key, DateTime defaultValue, string area)
    {
        if (obj != null && obj.TryGetValue(key, out var value) && value is string text && DocumentDates.TryParse(text, out var date)) return date;
        Repaired(area, "The save game's \"" + key + "\" is " + Describe(obj, key) + ", not a date; " + defaultValue + " is used");
        return defaultValue;
    }

    private static string Describe(Dict? obj, string key)
    {
        if (obj == null || !obj.TryGetValue(key, out var value)) return "missing";
        return value switch
        {
            null => "null",
            string => "a text",
            int or long or double => "a number",
            bool => "a flag",
            Array => "an array",
            Dict => "an object",
            _ => "of another kind",
        };
    }
}
