using System.Reflection;
using System.Reflection.Emit;

namespace Quor.Engine.Objects.Recycling;

/// <summary>
/// Writes a component's own fields (those its classes declare below <see cref="Component"/>, read-only ones too) from
/// one instance into another of the same class, as a field-by-field copy would leave them, by a method compiled once
/// per class. Fields marked <see cref="KeptOnReuseAttribute"/> keep the value the written instance holds.
/// </summary>
internal static class CopiedFields
{
    private static readonly Dictionary<Type, Action<object, object>> copiers = new();

    /// <summary>
    /// Makes the copier of <paramref name="component"/>'s class ready now (in a frame that may allocate) rather than on
    /// its first use: compiled, and run once on the component itself, which writes each field with its own value.
    /// </summary>
    public static void Prepare(Component component) => Of(component.GetType())(component, component);

    /// <summary>Writes <paramref name="from"/>'s fields into <paramref name="to"/>; both of one class.</summary>
    public static void Copy(Component from, Component to) => Of(from.GetType())(from, to);

    private static Action<object, object> Of(Type type)
    {
        lock (copiers)
        {
            if (copiers.TryGetValue(type, out var copier)) return copier;
            return copiers[type] = Compile(type);
        }
    }

    private static Action<object, object> Compile(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object)], typeof(CopiedFields).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
