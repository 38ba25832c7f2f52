using System.Runtime.InteropServices;

namespace Quor.Engine.Loop;

/// <summary>
/// Removal by reference from lists that hold an object at most once (children, roots, the game's lists of its
/// components). Engine objects are equal only to themselves, so this removes what <see cref="List{T}.Remove"/> would; it compares the
/// references in the list's array instead of asking each object in turn for equality, so the objects before the one
/// removed are not touched.
/// </summary>
public static class ListRemoval
{
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
