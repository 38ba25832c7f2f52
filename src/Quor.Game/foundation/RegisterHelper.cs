using TamblinGames.Core.Debug;

namespace TamblinGames.Core.Utils;

/// <summary>Makes a registry name for a class of a family.</summary>
internal delegate string GetRegisterName(string family, Type serializerType);

/// <summary>The name tables of every family, shared so that <see cref="RegisterHelper{T}.Clean"/> empties them all.</summary>
internal static class RegisterHelperTables
{
    internal static readonly Dictionary<Type, Dictionary<string, Entry>> m_Types = new();

    internal readonly record struct Entry(Type Type, Func<object?> Create);

    static RegisterHelperTables() => StaticStateRegistry.Register(() => m_Types.Clear());
}

/// <summary>
/// A closed registry of the concrete classes of one family (T), by name; <see cref="Instantiate"/> creates the class
/// registered under a name through its parameterless constructor. Nothing outside the registered classes can be made.
/// </summary>
internal static class RegisterHelper<T> where T : class
{
    private static Dictionary<Type, Dictionary<string, RegisterHelperTables.Entry>> Types => RegisterHelperTables.m_Types;

    /// <summary>The last segment of the namespace and the class name: Core.Pools.Pool gives "Pools.Pool".</summary>
    public static string GetName(Type type)
    {
        var ns = type.Namespace ?? "";
        var dot = ns.LastIndexOf('.');
        var last = dot < 0 ? ns : ns[(dot + 1)..];
        return last + "." + type.Name;
    }

    public static void Register(Type type) => Register(type, () => Activator.CreateInstance(type));

    /// <summary>Registers a class with a constructor that needs no reflection.</summary>
    public static void Register<TChild>() where TChild : T, new() => Register(typeof(TChild), static () => new TChild());

    private static void Register(Type type, Func<object?> create)
    {
        var name = GetName(type);
        Logger.LogInfo(LogLevel.DEBUG, "<color=yellow>[RegisterHelper] - Register</color>: Registering type: {0} as <color=yellow>{1}</color>", type, name);
        if (!Types.TryGetValue(typeof(T), out var table)) Types[typeof(T)] = table = new Dictionary<string, RegisterHelperTables.Entry>();
        if (table.ContainsKey(name))
        {
            Logger.LogError("<color=red>[RegisterHelper] - Register</color>: Already have type: {0} as <color=red>{1}</color> ... Skiping!", type, name);
            return;
        }
        table[name] = new RegisterHelperTables.Entry(type, create);
    }

    /// <summary>Registers every concrete class deriving from T in the family's own assembly and in the game's.</summary>
    public static void AutoRegister()
    {
        Logger.LogInfo(LogLevel.INFO, "<color=yellow>[RegisterHelper] - AutoRegister</color>: Registering All types for: <color=yellow>{0}</color>", typeof(T));
        var assemblies = new List<System.Reflection.Assembly> { typeof(RegisterHelperTables).Assembly };
        if (!assemblies.Contains(typeof(T).Assembly)) assemblies.Add(typeof(T).Assembly);
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (!type.IsAbstract && type.IsClass && typeof(T).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
                    Register(type);
    }

    public static void UnRegister(Type type)
    {
        var name = GetName(type);
        Logger.LogInfo(LogLevel.DEBUG, "<color=yellow>[RegisterHelper] - UnRegister</color>: Unregistering type: {0} as <color=yellow>{1}</color>", type, name);
        if (!Types.TryGetValue(typeof(T), out var table))
        {
            Logger.LogError("<color=red>[RegisterHelper] - UnRegister</color>: Can\u00b4t find type {0}", type);
            return;
        }
        if (!table.Remove(name))
        {
            Logger.LogError("<color=red>[RegisterHelper] - UnRegister</color>: Can\u00b4t find type {0} as <color=red>{1}</color>", type, name);
            return;
        }
        if (table.Count == 0) Types.Remove(typeof(T));
    }

    public static void Clean() => Types.Clear();

    /// <summary>Creates the class registered under the callback's name for (family, T), or under T's own name.</summary>
    public static T? Instantiate(string family, GetRegisterName? func = null)
    {
        var name = func != null ? func(family, typeof(T)) : GetName(typeof(T));
        if (!Types.TryGetValue(typeof(T), out var table))
            throw new InvalidProgramException(string.Format("[RegisterHelper] - Instantiate: Invalid parent type {0}", typeof(T)));
        if (!table.TryGetValue(name, out var entry))
            throw new InvalidProgramException(string.Format("[RegisterHelper] - Instantiate: Invalid child type {0}", name));
        return entry.Create() as T;
    }
}
