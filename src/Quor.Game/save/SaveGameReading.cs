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
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(document, key) + ", not an object; its defaults are used");
        return null;
    }

    /// <summary>The object under an optional key: null, silently, when missing; logged when of another kind.</summary>
    public static Dict? OptionalObject(Dict? document, string key, string area)
    {
        if (document == null || !document.TryGetValue(key, out var value)) return null;
        if (value is Dict map) return map;
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(document, key) + ", not an object; its defaults are used");
        return null;
    }

    /// <summary>An array of objects under a key; logged when present but of another shape.</summary>
    public static IReadOnlyList<Dict> Objects(Dict? obj, string key, string area, bool required)
    {
        if (obj == null) return Array.Empty<Dict>();
        if (!obj.TryGetValue(key, out var value))
        {
            if (required) Debug.LogError("[" + area + "] The save game lacks \"" + key + "\"; read as empty");
            return Array.Empty<Dict>();
        }
        if (TryObjects(value, out var items)) return items;
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(obj, key) + ", not an array of objects; read as empty");
        return Array.Empty<Dict>();
    }

    /// <summary>The integer under a key read directly; logged and the default when missing or of another kind.</summary>
    public static int RequiredInt(Dict? obj, string key, int defaultValue, string area)
    {
        if (obj != null && obj.TryGetValue(key, out var value) && value is int i) return i;
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(obj, key) + ", not an integer; " + defaultValue + " is used");
        return defaultValue;
    }

    /// <summary>The text under a key read directly; logged and the default when missing or of another kind.</summary>
    public static string RequiredText(Dict? obj, string key, string defaultValue, string area)
    {
        if (obj != null && obj.TryGetValue(key, out var value) && value is string s) return s;
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(obj, key) + ", not a text; \"" + defaultValue + "\" is used");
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
        Debug.LogError("Error Loading " + key + " from dictionary, returning default value: " + defaultValue);
        return defaultValue;
    }

    /// <summary>A date the document must hold, read directly; logged and the default when missing or unreadable.</summary>
    public static DateTime RequiredDate(Dict? obj, string key, DateTime defaultValue, string area)
    {
        if (obj != null && obj.TryGetValue(key, out var value) && value is string text && DocumentDates.TryParse(text, out var date)) return date;
        Debug.LogError("[" + area + "] The save game's \"" + key + "\" is " + Describe(obj, key) + ", not a date; " + defaultValue + " is used");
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
