using System.Reflection;
using Core.Json.Missions;
using Quor.Engine.Json;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame;

/// <summary>
/// The keys of the current layout, as the game writes them: every record of the document is an object holding its
/// record's keys (the public fields and settable properties the writer writes). In a document of this layout a key
/// the layout does not have (a misspelt name, whose value is then lost) and a key the game always writes that is
/// missing are damage: each is noted as a repair, so the document is kept aside before the next save rewrites it.
/// Keys whose loss costs nothing may be missing: the stamps of the last save, the analytics counters (not looked
/// into at all) and the double-reward values every start resets. Maps (chapter names, key counts) have names for
/// keys; only their values are looked into. A value of the wrong kind is left to the area that reads it.
/// </summary>
public static class SaveGameShape
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Keys that may be missing, by record.</summary>
    private static readonly Dictionary<Type, string[]> mayBeMissing = new()
    {
        [typeof(QuorSlot)] = ["deviceId", "saveGameCloudId", "date", "analytics"],
        [typeof(CurrencySlot)] = ["accumulatedChanceOfDoubleReward", "grantedDoubleRewardInLatestLevel", "hasAskedForReward"],
    };

    private static readonly Dictionary<Type, Dictionary<string, Type>> keysOf = new();

    /// <summary>Notes every key of the document that the layout does not have and every required key it lacks.</summary>
    public static void Check(Dict document) => Record(document, typeof(QuorSlot), "");

    private static void Record(Dict obj, Type type, string path)
    {
        if (type == typeof(AnalyticsSlot)) return;
        var keys = KeysOf(type);
        foreach (var (key, value) in obj)
        {
            if (keys.TryGetValue(key, out var member)) Value(value, member, Join(path, key));
            else SaveGameReading.Repaired(nameof(SaveGameShape), Where(path) + " holds \"" + key + "\", a key the game does not write; its value is not read");
        }
        var optional = mayBeMissing.GetValueOrDefault(type) ?? [];
        foreach (var key in keys.Keys)
            if (!obj.ContainsKey(key) && Array.IndexOf(optional, key) < 0)
                SaveGameReading.Repaired(nameof(SaveGameShape), Where(path) + " lacks \"" + key + "\"; read as its default");
    }

    private static void Value(object? value, Type type, string path)
    {
        if (value is Dict obj)
        {
            if (MapValues(type) is { } values)
                foreach (var (name, entry) in obj) Value(entry, values, path + "[\"" + name + "\"]");
            else if (RecordOf(type, obj) is { } record) Record(obj, record, path);
        }
        else if (value is Array array && ListElements(type) is { } elements)
        {
            for (var i = 0; i < array.Length; i++) Value(array.GetValue(i), elements, path + "[" + i + "]");
        }
    }

    /// <summary>The record an object stands for: a mission record by its kind (none for an unknown kind, which its area notes).</summary>
    private static Type? RecordOf(Type type, Dict obj)
    {
        if (type == typeof(AbstractMissionSaveGame))
            return obj.TryGetValue("assembly", out var kind) ? MissionClasses.NewSaveRecord(kind as string ?? "")?.GetType() : null;
        return IsRecord(type) ? type : null;
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && type != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    private static readonly Dictionary<Type, (Type? Map, Type? List)> collections = new();

    /// <summary>The value type of a map with text keys; null for anything else.</summary>
    private static Type? MapValues(Type type) => CollectionOf(type).Map;

    /// <summary>The element type of an array or list (not a map); null for anything else.</summary>
    private static Type? ListElements(Type type) => CollectionOf(type).List;

    private static (Type? Map, Type? List) CollectionOf(Type type)
    {
        lock (collections)
        {
            if (collections.TryGetValue(type, out var known)) return known;
            var interfaces = type.GetInterfaces().Append(type).Where(static i => i.IsGenericType).ToArray();
            var map = interfaces.FirstOrDefault(static i => i.GetGenericTypeDefinition() == typeof(IDictionary<,>) && i.GetGenericArguments()[0] == typeof(string))?.GetGenericArguments()[1];
            var list = type.IsArray ? type.GetElementType()
                : map != null ? null
                : interfaces.FirstOrDefault(static i => i.GetGenericTypeDefinition() == typeof(IList<>))?.GetGenericArguments()[0];
            return collections[type] = (map, list);
        }
    }

    /// <summary>A record's keys, as the writer writes them: public fields that are not read-only and public settable properties, less those marked as no key.</summary>
    private static Dictionary<string, Type> KeysOf(Type type)
    {
        lock (keysOf)
        {
            if (keysOf.TryGetValue(type, out var known)) return known;
            var keys = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var p in type.GetProperties(Instance))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod != null && !p.IsDefined(typeof(NotAKeyAttribute), true))
                    keys.TryAdd(p.Name, p.PropertyType);
            foreach (var f in type.GetFields(Instance))
                if (!f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NotAKeyAttribute), true))
                    keys.TryAdd(f.Name, f.FieldType);
            keysOf[type] = keys;
            return keys;
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    private static string Where(string path) => path.Length == 0 ? "The save game" : "The save game's \"" + path + "\"";
}
