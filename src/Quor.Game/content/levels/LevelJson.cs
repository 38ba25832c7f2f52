using Quor.Engine.Json;
using QuorCasual.Utils;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels;

/// <summary>
/// Reads of the untyped catalogue tree. A required key is read directly: when it is missing or holds another kind
/// the read fails with a <see cref="DocumentException"/> naming the key. Keys with a default go through
/// <see cref="HalvaneUtils.TryGetValue{T}"/>.
/// </summary>
internal static class LevelJson
{
    public static T Required<T>(IDictionary<string, object?>? dict, string key)
    {
        if (dict == null) throw new DocumentException("expected an object holding \"" + key + "\"", key);
        if (!dict.TryGetValue(key, out var value)) throw new DocumentException("the required key \"" + key + "\" is missing", key);
        if (value is T typed) return typed;
        // A required key read as "any value" may hold null (the reader decides what null means there).
        if (value == null && typeof(T) == typeof(object)) return default!;
        throw new DocumentException("\"" + key + "\" holds " + Kind(value) + ", not " + typeof(T).Name, key);
    }

    public static T Optional<T>(IDictionary<string, object?>? dict, string key, T defaultValue) =>
        HalvaneUtils.TryGetValue(dict, key, defaultValue);

    /// <summary>The value's objects when it is a non-empty array of objects; otherwise none.</summary>
    public static Dict[]? Objects(object? value) => value is Dict[] { Length: > 0 } array ? array : null;

    /// <summary>The key's objects when present and a non-empty array of objects; otherwise none.</summary>
    public static Dict[]? Objects(IDictionary<string, object?> dict, string key) =>
        dict.TryGetValue(key, out var value) ? Objects(value) : null;

    public static string Kind(object? value) => value switch
    {
        null => "null",
        string => "a text",
        bool => "a boolean",
        int or long or double => "a number",
        Dict => "an object",
        Array => "an array",
        _ => value.GetType().Name,
    };
}
