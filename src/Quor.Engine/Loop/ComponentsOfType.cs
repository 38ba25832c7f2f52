using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quor.Engine.Objects;

namespace Quor.Engine.Loop;

/// <summary>
/// The components of one class, in the order they were added. Each component keeps its place in the list
/// (<see cref="Component.typeSlot"/>), so removing one leaves a hole at that place without a search. Holes are
/// closed, order kept, once they are half the list. Readers skip the holes.
/// </summary>
internal sealed class ComponentsOfType(Type type)
{
    private Component?[] items = new Component?[4];
    private int holes;

    public Type Type { get; } = type;

    /// <summary>Places in use, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Components of this class in spare trees (built ahead, parked without a life) that will join the list when their
    /// tree is handed out; the list keeps room for them (see <see cref="AddSpare"/>).
    /// </summary>
    public int SpareMembers { get; private set; }

    /// <summary>
    /// One more component of a spare tree will join later: the array grows now, at the load that builds the spare, so
    /// that the list can take it and every spare counted so far in play without growing. A full list grows only while
    /// fewer than a quarter of its places are holes, so room is kept for a third more than the components it can hold.
    /// </summary>
    public void AddSpare()
    {
        SpareMembers++;
        var needed = Count - holes + SpareMembers;
        var room = needed + (needed + 2) / 3;
        if (items.Length < room) Array.Resize(ref items, Math.Max(room, items.Length * 2));
    }

    /// <summary>A component of a spare tree joined the list, or its tree was dropped without joining.</summary>
    public void SpareGone()
    {
        if (SpareMembers > 0) SpareMembers--;
    }

    /// <summary>The component at a place, or null for a hole.</summary>
    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (Count == items.Length)
        {
            // Closing a few holes on every add to a full list would walk it each time; grow unless a quarter are holes.
            if (holes * 4 >= Count) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        c.typeSlot = Count;
        // Count is below the length here, and the array is exactly Component?[] (made here): no store check.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), Count++) = c;
    }

    public void Remove(Component c)
    {
        var slot = c.typeSlot;
        if ((uint)slot >= (uint)Count || !ReferenceEquals(items[slot], c)) return;
        items[slot] = null;
        c.typeSlot = -1;
        holes++;
        if (holes * 2 > Count) Compact();
    }

    /// <summary>The components present now, in order (a copy, for callers whose callbacks may add or remove).</summary>
    public Component[] ToArray()
    {
        var result = new Component[Count - holes];
        var n = 0;
        for (var i = 0; i < Count; i++)
            if (items[i] is { } c) result[n++] = c;
        return result;
    }

    private void Compact()
    {
        // Places before the first hole stay as they are.
        var w = Array.IndexOf(items, null, 0, Count);
        if (w < 0) w = Count;
        ref var item = ref MemoryMarshal.GetArrayDataReference(items);
        for (var r = w + 1; r < Count; r++)
        {
            var c = Unsafe.Add(ref item, r);
            if (c == null) continue;
            c.typeSlot = w;
            Unsafe.Add(ref item, w++) = c;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
