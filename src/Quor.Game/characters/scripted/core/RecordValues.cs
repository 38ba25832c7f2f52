using System.Globalization;
using Quor.Engine.Json;

/// <summary>Reads the values of a step's stored record: a missing or unreadable key gives the default.</summary>
public static class RecordValues
{
    public static string Text(IDictionary<string, object?> map, string key, string fallback = "") =>
        map.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public static bool Flag(IDictionary<string, object?> map, string key, bool fallback = false) =>
        map.TryGetValue(key, out var v) && v is bool b ? b : fallback;

    public static int Int(IDictionary<string, object?> map, string key, int fallback = 0) =>
        map.TryGetValue(key, out var v) ? v switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            double d when !double.IsNaN(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => fallback,
        } : fallback;

    public static float Float(IDictionary<string, object?> map, string key, float fallback = 0f) =>
        map.TryGetValue(key, out var v) ? v switch
        {
            int i => i,
            long l => l,
            double d when double.IsFinite(d) => (float)d,
            float f when float.IsFinite(f) => f,
            _ => fallback,
        } : fallback;

    /// <summary>The dictionaries of an array value; null when the value is not an array of objects.</summary>
    public static OrderedDictionary<string, object?>[]? Objects(object? value) =>
        value switch
        {
            OrderedDictionary<string, object?>[] maps => maps,
            IEnumerable<OrderedDictionary<string, object?>> list => list.ToArray(),
            IEnumerable<object?> items when items.All(i => i is OrderedDictionary<string, object?>) => items.Cast<OrderedDictionary<string, object?>>().ToArray(),
            _ => JsonTree.TryGetArray<OrderedDictionary<string, object?>>(value, out var a) ? a : null,
        };
}

/// <summary>
/// Bounds how many steps one list enters in one frame: steps that finish as soon as they are entered would otherwise
/// move the list on from inside each other's entry without end. Past one full pass the next entry waits a frame.
/// </summary>
public sealed class EntryBudget
{
    private int frame = -1;
    private int entries;

    public bool MustWait(int steps)
    {
        var now = Quor.Engine.Loop.GameTime.FrameCount;
        if (now != frame)
        {
            frame = now;
            entries = 0;
        }
        return ++entries > Math.Max(1, steps);
    }
}
