namespace Quor.Engine.Objects;

/// <summary>
/// Names that timed calls, messages and animation events call, mapped to methods per class. Classes register
/// their callable methods explicitly (usually in a static constructor); a lookup walks from the runtime class
/// up through its base classes. There is no open reflection: an unregistered name is simply unknown.
/// </summary>
public static class MethodRegistry
{
    private static readonly Dictionary<Type, Dictionary<string, Action<Component, object?>>> table = new();

    public static void Register<T>(string name, Action<T> method) where T : Component =>
        Add(typeof(T), name, (c, _) => method((T)c));

    public static void Register<T>(string name, Action<T, object?> method) where T : Component =>
        Add(typeof(T), name, (c, a) => method((T)c, a));

    private static void Add(Type type, string name, Action<Component, object?> call)
    {
        lock (table)
        {
            if (!table.TryGetValue(type, out var methods)) table[type] = methods = new Dictionary<string, Action<Component, object?>>();
            methods[name] = call;
        }
    }

    public static bool TryGet(Type type, string name, out Action<Component, object?> call)
    {
        lock (table)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                if (table.TryGetValue(t, out var methods) && methods.TryGetValue(name, out call!)) return true;
            }
        }
        call = null!;
        return false;
    }

    public static bool Has(Type type, string name) => TryGet(type, name, out _);
}
