using System.Runtime.InteropServices;

namespace Quor.Engine.Loop;

/// <summary>
/// Removal by reference from lists that hold an object at most once (children, roots, the game's lists of its
/// components). Engine objects are equal only to themselves, so this removes what <see cref="List{T}.Remove"/> would; it compares the
/// references in the list's array instead of asking each object in turn for equality, so the objects before the one
/// removed are not touched. Comparing references also keeps clear of the library's equality search, which makes a
/// comparer for the element type the first time it meets one: in play, for a kind of object first removed there (a
/// window's camera going).
/// </summary>
public static class ListRemoval
{
    /// <summary>The place of <paramref name="item"/> in the list, compared by reference, or -1.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
