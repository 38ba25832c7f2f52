using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame;

/// <summary>
/// Reading of an older save-game layout. A key the layout requires that is missing or of another kind never
/// ends start-up: it is noted here, logged, and read as its default, so the migration still hands back a whole
/// record; the memory card keeps the original document for good when anything was noted.
/// </summary>
public sealed class OldLayoutReading
{
    private readonly List<string> problems = new();

    /// <summary>What could not be read, in reading order.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>True when every required key was present and of its kind.</summary>
    public bool Complete => problems.Count == 0;

    /// <summary>Notes (and logs) a part of the document that could not be carried over.</summary>
    public void Note(string area, string what)
    {
        var text = "[" + area + "] " + what;
        problems.Add(text);
        EngineLog.Warning(text);
    }

    /// <summary>The value under a required key; noted and false when the key is missing.</summary>
    public bool Required(Dict? obj, string key, string area, out object? value)
    {
        value = null;
        if (obj != null && obj.TryGetValue(key, out value)) return true;
        Note(area, "the older save game lacks \"" + key + "\"");
        return false;
    }

    /// <summary>The object under a required key; noted and null when missing or of another kind.</summary>
    public Dict? RequiredObject(Dict? obj, string key, string area)
    {
        if (!Required(obj, key, area, out var value)) return null;
        if (value is Dict map) return map;
        Note(area, "the older save game's \"" + key + "\" is not an object");
        return null;
    }

    /// <summary>
    /// A 32-bit integer under a required key; a number past either end saturates there (noted); the default,
    /// noted, for anything that is not a number.
    /// </summary>
    public int RequiredInt(Dict? obj, string key, int defaultValue, string area)
    {
        if (!Required(obj, key, area, out var value)) return defaultValue;
        if (value is int i) return i;
        if (SaveGameReading.TryWhole(value, out var whole))
        {
            var kept = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
            Note(area, "the older save game's \"" + key + "\" is past a 32-bit integer; kept as " + kept);
            return kept;
        }
        Note(area, "the older save game's \"" + key + "\" is not a 32-bit integer");
        return defaultValue;
    }

    /// <summary>A text under a required key; noted and the default otherwise.</summary>
    public string RequiredText(Dict? obj, string key, string defaultValue, string area)
    {
        if (!Required(obj, key, area, out var value)) return defaultValue;
        if (value is string s) return s;
        Note(area, "the older save game's \"" + key + "\" is not a text");
        return defaultValue;
    }

    /// <summary>A date text under a required key, in UTC; noted and the default otherwise.</summary>
    public DateTime RequiredDate(Dict? obj, string key, DateTime defaultValue, string area)
    {
        if (!Required(obj, key, area, out var value)) return defaultValue;
        if (value is string text && DocumentDates.TryParse(text, out var date)) return date;
        Note(area, "the older save game's \"" + key + "\" is not a date");
        return defaultValue;
    }

    /// <summary>
    /// The objects of a required key's array (none for an empty array). The objects of an array that also holds
    /// other elements are read and the others noted; any other value gives none, noted.
    /// </summary>
    public IReadOnlyList<Dict> RequiredObjects(Dict? obj, string key, string area)
    {
        if (!Required(obj, key, area, out var value)) return Array.Empty<Dict>();
        if (!SaveGameReading.TryObjectsIn(value, out var items, out var others))
        {
            Note(area, "the older save game's \"" + key + "\" is not an array of objects; read as empty");
            return Array.Empty<Dict>();
        }
        if (others > 0) Note(area, "the older save game's \"" + key + "\" holds " + others + " elements that are not objects; they are left out");
        return items;
    }
}
