/*
 * Reads and writes one record key through reflection, using whichever handle RecordShape supplied:
 * it passes either the property or the field, and null for the other.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quor.Engine.Json;

/// <summary>One key of a record: a property or a field.</summary>
internal sealed class RecordMember(string name, Type type, PropertyInfo? property, FieldInfo? field)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;

    public object? Get(object owner) => property != null ? property.GetValue(owner) : field!.GetValue(owner);

    /// <summary>
    /// A struct owner changes only inside the box passed in, so keep that box.
    /// </summary>
    public void Set(object owner, object? value)
    {
        if (property != null) property.SetValue(owner, value);
        else field!.SetValue(owner, value);
    }
}
