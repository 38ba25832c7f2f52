using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Quor.Engine.Json;

/// <summary>
/// Reads JSON documents into typed records, following the documents' rules:
/// - every JSON object is read into the record class of its place; a key is a public field or a public
///   property with a setter of that record, spelled exactly (case matters); other keys are ignored;
/// - members are applied in the order in which their keys appear, so a property whose setter changes other
///   members sees them as the document has set them so far;
/// - a key that is absent leaves the member at the value the record's constructor gave it;
/// - enumerations are written as the value's name (a number is taken as the numeric value);
/// - members marked <see cref="NotAKeyAttribute"/> are never read;
/// - nested records, arrays, lists, and maps with text keys; a member of kind <see cref="object"/> takes the
///   value in its untyped form (<see cref="JsonTree"/>).
/// Texts convert to numbers, flags, enumerations and dates where the member asks for them (a document edited as
/// text reads back typed); a JSON null leaves a member of a value kind at its default. Any other value that
/// does not fit its member throws <see cref="DocumentException"/> naming the place.
/// </summary>
public static class DocumentReader
{
    private static readonly JsonDocumentOptions options = new() { MaxDepth = 256 };

    public static T? Read<T>(string text) => (T?)Read(text, typeof(T));

    /// <summary>Reads a text into a value of <paramref name="type"/>; a text that is not JSON throws <see cref="DocumentException"/>.</summary>
    public static object? Read(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            return ReadValue(doc.RootElement, type, "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException && e is not DocumentException)
        {
            // Not JSON, or a string or key that is half of a UTF-16 pair ("\ud800"): the document does not read.
            throw new DocumentException(e.Message, "", e);
        }
    }

    /// <summary>Reads a parsed element into a value of <paramref name="type"/>.</summary>
    public static object? ReadElement(JsonElement element, Type type) => ReadValue(element, type, "");

    /// <summary>Reads a tree value (as <see cref="JsonTree"/> gives) into a typed value, through its JSON text.</summary>
    public static T? FromTree<T>(object? tree) => Read<T>(DocumentWriter.Write(tree, indented: false));

    private static object? ReadValue(JsonElement e, Type type, string path)
    {
        if (type == typeof(object)) return JsonTree.FromElement(e);

        var nullable = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType && nullable == null ? Activator.CreateInstance(type) : null;
        if (nullable != null) type = nullable;

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            throw Mismatch("a text", e, path);
        }
        if (type == typeof(bool)) return ReadBool(e, path);
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type, path);
        if (type == typeof(DateTime)) return ReadDate(e, path);
        if (type == typeof(TimeSpan)) return ReadSpan(e, path);

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Mismatch("an array", e, path);
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                array.SetValue(ReadValue(item, elementType, $"{path}[{i}]"), i);
                i++;
            }
            return array;
        }

        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
                || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            {
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch("an array", e, path);
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
                var i = 0;
                foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, args[0], $"{path}[{i++}]"));
                return list;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>) || def == typeof(OrderedDictionary<,>))
            {
                if (args[0] != typeof(string)) throw new DocumentException($"maps need text keys, not {args[0].Name}", path);
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e, path);
                var concrete = def == typeof(OrderedDictionary<,>) ? typeof(OrderedDictionary<,>) : typeof(Dictionary<,>);
                var map = (IDictionary)Activator.CreateInstance(concrete.MakeGenericType(args), StringComparer.Ordinal)!;
                foreach (var p in e.EnumerateObject()) map[p.Name] = ReadValue(p.Value, args[1], Join(path, p.Name));
                return map;
            }
        }

        if (type.IsInterface || type.IsAbstract) throw new DocumentException($"cannot read into the abstract kind {type.Name}", path);
        return ReadRecord(e, type, path);
    }

    private static object ReadRecord(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e, path);
        object record;
        try
        {
            record = Activator.CreateInstance(type, nonPublic: true)
                     ?? throw new DocumentException($"{type.Name} could not be made", path);
        }
        catch (MissingMethodException)
        {
            throw new DocumentException($"{type.Name} has no constructor without arguments", path);
        }
        var shape = RecordShape.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            var member = shape.Find(p.Name);
            if (member == null) continue;
            var memberPath = Join(path, p.Name);
            if (p.Value.ValueKind == JsonValueKind.Null && member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) == null)
                continue; // null for a number or flag: the default stays
            var value = ReadValue(p.Value, member.Type, memberPath);
            try
            {
                member.Set(record, value);
            }
            catch (System.Reflection.TargetInvocationException tie) when (tie.InnerException != null)
            {
                throw new DocumentException(tie.InnerException.Message, memberPath, tie.InnerException);
            }
        }
        return record;
    }

    private static object ReadBool(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String when bool.TryParse(e.GetString(), out var b): return b;
            default: throw Mismatch("true or false", e, path);
        }
    }

    private static object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            if (!string.IsNullOrWhiteSpace(s) && Enum.TryParse(type, s, ignoreCase: false, out var v)) return v!;
            throw new DocumentException($"'{s}' is not a value of {type.Name}", path);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Mismatch($"a name of {type.Name}", e, path);
    }

    private static object ReadNumber(JsonElement e, Type type, string path)
    {
        string text;
        if (e.ValueKind == JsonValueKind.Number) text = e.GetRawText();
        else if (e.ValueKind == JsonValueKind.String) text = e.GetString()!.Trim();
        else throw Mismatch("a number", e, path);

        var inv = CultureInfo.InvariantCulture;
        const NumberStyles real = NumberStyles.Float;
        bool ok;
        object? result = null;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: ok = float.TryParse(text, real, inv, out var f); result = f; break;
            case TypeCode.Double: ok = double.TryParse(text, real, inv, out var d); result = d; break;
            case TypeCode.Decimal: ok = decimal.TryParse(text, real, inv, out var m); result = m; break;
            case TypeCode.Char:
                ok = e.ValueKind == JsonValueKind.String && text.Length == 1;
                if (ok) result = text[0];
                break;
            default:
                // Whole numbers; a number written with a fraction of zero (3.0) still counts as whole.
                ok = decimal.TryParse(text, real, inv, out var whole) && decimal.Truncate(whole) == whole;
                if (ok)
                {
                    try { result = System.Convert.ChangeType(whole, type, inv); }
                    catch (OverflowException) { throw new DocumentException($"{text} does not fit {type.Name}", path); }
                }
                break;
        }
        if (!ok || result == null) throw new DocumentException($"'{text}' is not a {type.Name}", path);
        return result;
    }

    private static object ReadDate(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Mismatch("a date text", e, path);
        var s = e.GetString()!;
        if (!DocumentDates.TryParse(s, out var date)) throw new DocumentException($"'{s}' is not a date", path);
        return date;
    }

    private static object ReadSpan(JsonElement e, string path)
    {
        // Spans are written as their count of 100-nanosecond ticks.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var ticks)) return new TimeSpan(ticks);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out ticks)) return new TimeSpan(ticks);
            if (TimeSpan.TryParse(s, CultureInfo.InvariantCulture, out var span)) return span;
        }
        throw Mismatch("a time span", e, path);
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    private static DocumentException Mismatch(string expected, JsonElement e, string path) =>
        new($"expected {expected}, found {Describe(e.ValueKind)}", path);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        _ => "null",
    };
}
