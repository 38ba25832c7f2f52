using System.Collections.Concurrent;
using System.Reflection;

namespace Quor.Engine.Json;

/// <summary>
/// The keys of a document record, found once per type: public properties that have a setter (of any
/// visibility: a property "settable only by the reader" is still a key), then public instance fields that are
/// neither read-only nor constant, each group in declaration order from the base class down. Members marked
/// <see cref="NotAKeyAttribute"/> are left out. The writer emits keys in this order, so properties stand
/// before fields in every written document.
/// </summary>
internal sealed class RecordShape
{
    private static readonly ConcurrentDictionary<Type, RecordShape> cache = new();

    private readonly Dictionary<string, RecordMember> byName;

    private RecordShape(Type type, List<RecordMember> members)
    {
        Type = type;
        Members = members;
        byName = new Dictionary<string, RecordMember>(members.Count, StringComparer.Ordinal);
        foreach (var m in members) byName.TryAdd(m.Name, m);
    }

    public Type Type { get; }
    public IReadOnlyList<RecordMember> Members { get; }

    /// <summary>The member a key names; keys are compared exactly (case matters).</summary>
    public RecordMember? Find(string key) => byName.GetValueOrDefault(key);

    public static RecordShape Of(Type type) => cache.GetOrAdd(type, Build);

    private static RecordShape Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var members = new List<RecordMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var t in chain)
        {
            var props = t.GetProperties(declared);
            Array.Sort(props, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var p in props)
            {
                if (p.GetIndexParameters().Length != 0) continue;
                if (p.GetMethod is not { IsPublic: true }) continue;
                if (p.SetMethod == null) continue;
                if (p.IsDefined(typeof(NotAKeyAttribute), true)) continue;
                if (!seen.Add(p.Name)) continue;
                members.Add(new RecordMember(p.Name, p.PropertyType, p, null));
            }
        }
        foreach (var t in chain)
        {
            var fields = t.GetFields(declared);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NotAKeyAttribute), true)) continue;
                if (!seen.Add(f.Name)) continue;
                members.Add(new RecordMember(f.Name, f.FieldType, null, f));
            }
        }
        return new RecordShape(type, members);
    }
}
