using System.Reflection;
using Quor.Engine.Objects;

namespace TamblinGames.Core.Utils;

/// <summary>Copies a component's own settings onto another of the same type, or onto a new one on another object.</summary>
public static class ComponentExtension
{
    private const BindingFlags OWN_MEMBERS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies the writable properties, then the fields, that the exact type declares itself (not those of its base
    /// types) from source to target; a property whose copy fails is passed over. Null when the types differ.
    /// </summary>
    public static T? GetCopyOf<T>(this T target, T source) where T : Component
    {
        var type = target.GetType();
        if (type != source.GetType()) return null;
        foreach (var property in type.GetProperties(OWN_MEMBERS))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0) continue;
            try { property.SetValue(target, property.GetValue(source)); }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or MethodAccessException) { }
        }
        foreach (var field in type.GetFields(OWN_MEMBERS))
            if (!field.IsInitOnly && !field.IsLiteral) field.SetValue(target, field.GetValue(source));
        return target;
    }

    /// <summary>Adds a component of <paramref name="toAdd"/>'s type to the object and copies its settings into it.</summary>
    public static T? CloneComponent<T>(this SceneObject obj, T toAdd) where T : Component
    {
        var added = (T)obj.Add((Component)Activator.CreateInstance(toAdd.GetType())!);
        return added.GetCopyOf(toAdd);
    }
}
