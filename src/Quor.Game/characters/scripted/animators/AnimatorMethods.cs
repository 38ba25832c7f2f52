using System.Reflection;
using Quor.Engine.Objects;

/// <summary>Marks an animator operation that a level's animation step may call by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AnimatorMethodAttribute : Attribute { }

/// <summary>
/// The closed table of animator operations callable from level data: each animator class registers its marked
/// operations here, and a name that is not in the table calls nothing.
/// </summary>
public static class AnimatorMethods
{
    private static readonly Dictionary<(Type, string), Action<Component>> table = new();

    /// <summary>Adds <typeparamref name="T"/>'s operation <paramref name="name"/>, which must carry <see cref="AnimatorMethodAttribute"/>.</summary>
    public static void Register<T>(string name, Action<T> call) where T : Component
    {
        var method = typeof(T).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method?.GetCustomAttribute<AnimatorMethodAttribute>() == null)
            throw new InvalidOperationException(typeof(T).Name + "." + name + " is not marked as an animator method");
        lock (table) table[(typeof(T), name)] = c => call((T)c);
    }

    public static bool TryGet(Type type, string name, out Action<Component> call)
    {
        lock (table)
        {
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                if (table.TryGetValue((t, name), out call!)) return true;
        }
        call = null!;
        return false;
    }

    /// <summary>Runs <paramref name="name"/> on every component of <paramref name="target"/> that offers it; false when none does.</summary>
    public static bool Send(SceneObject target, string name)
    {
        var ran = false;
        foreach (var component in target.GetAll<Component>())
        {
            if (!TryGet(component.GetType(), name, out var call)) continue;
            call(component);
            ran = true;
        }
        return ran;
    }
}
