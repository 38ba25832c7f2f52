using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quor.Engine.Json;

/// <summary>
/// Writes records, maps, lists and tree values as JSON documents. Pretty-printed documents put one key or array
/// element per line, indent nesting by one tab per level and end lines with the platform's newline; compact
/// documents have no white space. A record's keys are its properties with setters, then its fields, each in
/// declaration order (members marked <see cref="NotAKeyAttribute"/> left out); maps keep their own order;
/// enumerations are written by name, dates as <see cref="DocumentDates"/> writes them, time spans as their
/// tick count, a text never set as null. A float that is not a number or is infinite is written as the texts
/// "NaN", "Infinity" or "-Infinity", which the typed reader reads back.
/// </summary>
public static class DocumentWriter
{
    private const int MaxDepth = 128;

    public static string Write(object? value, bool indented = true)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options(indented))) WriteValue(w, value, 0, "");
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes the document to a stream as UTF-8 without a byte-order mark.</summary>
    public static void Write(Stream stream, object? value, bool indented = true)
    {
        using var w = new Utf8JsonWriter(stream, Options(indented));
        WriteValue(w, value, 0, "");
    }

    private static JsonWriterOptions Options(bool indented) => new()
    {
        Indented = indented,
        IndentCharacter = '\t',
        IndentSize = 1,
        NewLine = Environment.NewLine,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth, string path)
    {
        if (depth > MaxDepth) throw new DocumentException("the value nests too deeply (a record that holds itself?)", path);
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f:
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(NamedFloat(f));
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(NamedFloat(d));
                return;
            case decimal m: w.WriteNumberValue(m); return;
            case short or byte or sbyte or ushort: w.WriteNumberValue(Convert.ToInt32(value)); return;
            case uint u: w.WriteNumberValue(u); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case DateTime dt: w.WriteStringValue(DocumentDates.ToText(dt)); return;
            case TimeSpan ts: w.WriteNumberValue(ts.Ticks); return;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    var key = Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                    w.WritePropertyName(key);
                    WriteValue(w, entry.Value, depth + 1, Join(path, key));
                }
                w.WriteEndObject();
                return;
            case IEnumerable when IsGenericDictionary(value.GetType()):
                WriteGenericMap(w, value, depth, path);
                return;
            case IEnumerable items:
            {
                w.WriteStartArray();
                var i = 0;
                foreach (var item in items) WriteValue(w, item, depth + 1, $"{path}[{i++}]");
                w.WriteEndArray();
                return;
            }
        }

        var shape = RecordShape.Of(value.GetType());
        w.WriteStartObject();
        foreach (var member in shape.Members)
        {
            w.WritePropertyName(member.Name);
            WriteValue(w, member.Get(value), depth + 1, Join(path, member.Name));
        }
        w.WriteEndObject();
    }

    /// <summary>Maps that are only generic (the usual ones are also <see cref="IDictionary"/>).</summary>
    private static void WriteGenericMap(Utf8JsonWriter w, object value, int depth, string path)
    {
        w.WriteStartObject();
        foreach (var entry in (IEnumerable)value)
        {
            var et = entry.GetType();
            var key = Convert.ToString(et.GetProperty("Key")!.GetValue(entry), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            w.WritePropertyName(key);
            WriteValue(w, et.GetProperty("Value")!.GetValue(entry), depth + 1, Join(path, key));
        }
        w.WriteEndObject();
    }

    private static bool IsGenericDictionary(Type type)
    {
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)) return true;
        return false;
    }

    private static string NamedFloat(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;
}
