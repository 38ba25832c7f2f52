using System.Text.Json;

namespace Quor.Engine.Json;

/// <summary>
/// Untyped documents. A JSON text becomes a tree of:
/// objects as <see cref="OrderedDictionary{TKey,TValue}"/> from text to value, keys in document order;
/// whole numbers as <see cref="int"/> where they fit, <see cref="long"/> otherwise; other numbers (a fraction,
/// an exponent, or a whole number beyond 64 bits) as <see cref="double"/>; texts, true and false, and null.
/// An array whose elements are all of one kind comes out as an array of that kind: all objects give an array
/// of maps, all texts a <c>string[]</c>, all whole numbers an <c>int[]</c> (a <c>long[]</c> when one needs
/// 64 bits), numbers mixing whole and fractional a <c>double[]</c>; anything else, and every array holding a
/// null, an <c>object?[]</c>. An empty array is an empty <c>object?[]</c>, an array of no particular kind,
/// which <see cref="TryGetArray{T}"/> reads as an empty array of whatever kind is asked for.
/// </summary>
public static class JsonTree
{
    private static readonly JsonDocumentOptions options = new() { MaxDepth = 256 };

    /// <summary>
    /// Reads a text into a tree. An empty text or one holding only white space reads as nothing (null);
    /// a text that does not read, whatever the reason (not JSON, too deep, a string or key that is half of a
    /// UTF-16 pair such as "\ud800"), throws <see cref="DocumentException"/>.
    /// </summary>
    public static object? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            return FromElement(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException && e is not DocumentException)
        {
            throw new DocumentException(e.Message, "", e);
        }
    }

    /// <summary>Reads a text whose root must be an object; null for an empty text.</summary>
    public static OrderedDictionary<string, object?>? ParseObject(string? text)
    {
        var tree = Parse(text);
        return tree switch
        {
            null => null,
            OrderedDictionary<string, object?> map => map,
            _ => throw new DocumentException("the document's root is not an object", ""),
        };
    }

    /// <summary>Like <see cref="Parse"/>, answering false with the parser's message instead of throwing.</summary>
    public static bool TryParse(string? text, out object? tree, out string? error)
    {
        try
        {
            tree = Parse(text);
            error = null;
            return true;
        }
        catch (DocumentException e)
        {
            tree = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Converts one parsed JSON value into the tree form.</summary>
    public static object? FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = FromElement(p.Value);
                return map;
            }
            case JsonValueKind.Array:
                return ArrayFrom(e);
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                return NumberFrom(e);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static object NumberFrom(JsonElement e)
    {
        var raw = e.GetRawText();
        var whole = raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
        if (whole)
        {
            if (e.TryGetInt32(out var i)) return i;
            if (e.TryGetInt64(out var l)) return l;
        }
        return e.GetDouble();
    }

    private enum Kind { None, Int, Long, Double, Text, Bool, Map, Other }

    private static Array ArrayFrom(JsonElement e)
    {
        var count = e.GetArrayLength();
        if (count == 0) return Array.Empty<object?>();
        var items = new object?[count];
        var kind = Kind.None;
        Type? sameType = null;
        var allSameType = true;
        var n = 0;
        foreach (var item in e.EnumerateArray())
        {
            var v = FromElement(item);
            items[n++] = v;
            var k = v switch
            {
                int => Kind.Int,
                long => Kind.Long,
                double => Kind.Double,
                string => Kind.Text,
                bool => Kind.Bool,
                OrderedDictionary<string, object?> => Kind.Map,
                _ => Kind.Other,
            };
            if (v == null) allSameType = false;
            else if (sameType == null) sameType = v.GetType();
            else if (sameType != v.GetType()) allSameType = false;
            kind = Merge(kind, k);
        }

        switch (kind)
        {
            case Kind.Int: return Convert<int>(items, o => (int)o!);
            case Kind.Long: return Convert<long>(items, o => o is int i ? i : (long)o!);
            case Kind.Double: return Convert<double>(items, o => o switch { int i => i, long l => l, _ => (double)o! });
            case Kind.Text: return Convert<string>(items, o => (string)o!);
            case Kind.Bool: return Convert<bool>(items, o => (bool)o!);
            case Kind.Map: return Convert<OrderedDictionary<string, object?>>(items, o => (OrderedDictionary<string, object?>)o!);
        }
        if (allSameType && sameType != null && sameType.IsArray)
        {
            // Arrays of arrays of one kind (int[][], string[][]): keep the element kind.
            var typed = Array.CreateInstance(sameType, count);
            for (var i = 0; i < count; i++) typed.SetValue(items[i], i);
            return typed;
        }
        return items;
    }

    private static Kind Merge(Kind a, Kind b)
    {
        if (a == Kind.None) return b;
        if (a == b) return a;
        if (a == Kind.Other || b == Kind.Other) return Kind.Other;
        var an = a is Kind.Int or Kind.Long or Kind.Double;
        var bn = b is Kind.Int or Kind.Long or Kind.Double;
        if (an && bn) return (Kind)Math.Max((int)a, (int)b); // Int < Long < Double
        return Kind.Other;
    }

    private static T[] Convert<T>(object?[] items, Func<object?, T> f)
    {
        var result = new T[items.Length];
        for (var i = 0; i < items.Length; i++) result[i] = f(items[i]);
        return result;
    }

    /// <summary>
    /// Whether a tree value is an array whose elements are all of kind <typeparamref name="T"/>, and that array.
    /// An empty array of any kind answers true with an empty array. Whole-number arrays widen to
    /// <c>long[]</c> and <c>double[]</c> when those are asked for; an <c>object?[]</c> answers true when every
    /// element is a <typeparamref name="T"/> (or null, for reference kinds).
    /// </summary>
    public static bool TryGetArray<T>(object? value, out T[] array)
    {
        switch (value)
        {
            case T[] exact:
                array = exact;
                return true;
            case Array { Length: 0 }:
                array = Array.Empty<T>();
                return true;
            case int[] ints when typeof(T) == typeof(long):
                array = (T[])(object)Array.ConvertAll(ints, i => (long)i);
                return true;
            case int[] ints when typeof(T) == typeof(double):
                array = (T[])(object)Array.ConvertAll(ints, i => (double)i);
                return true;
            case long[] longs when typeof(T) == typeof(double):
                array = (T[])(object)Array.ConvertAll(longs, l => (double)l);
                return true;
            case object?[] mixed:
            {
                var result = new T[mixed.Length];
                for (var i = 0; i < mixed.Length; i++)
                {
                    if (mixed[i] is T t) result[i] = t;
                    else if (mixed[i] == null && default(T) == null) result[i] = default!;
                    else
                    {
                        array = Array.Empty<T>();
                        return false;
                    }
                }
                array = result;
                return true;
            }
            default:
                array = Array.Empty<T>();
                return false;
        }
    }

    /// <summary>Whether a tree value is an array of kind <typeparamref name="T"/> (see <see cref="TryGetArray{T}"/>).</summary>
    public static bool IsArrayOf<T>(object? value) => TryGetArray<T>(value, out _);
}
