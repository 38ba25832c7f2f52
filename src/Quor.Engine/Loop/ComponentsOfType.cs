using Quor.Engine.Objects;

namespace Quor.Engine.Loop;

/// <summary>
/// The components of one class, in the order they were added. Removing one leaves a hole, found without walking
/// the list: components are nearly always added in the order they were made, so their instance ids (kept beside
/// them, holes included) ascend and a binary search finds the place; a list added to out of that order searches
/// from the end. Holes are closed, order kept, once they are half the list. Readers skip the holes.
/// </summary>
internal sealed class ComponentsOfType(Type type)
{
    private Component?[] items = new Component?[4];
    private int[] ids = new int[4];
    private int holes;
    // Whether ids ascend over the whole list.
    private bool ascending = true;

    public Type Type { get; } = type;

    /// <summary>Places in use, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>The component at a place, or null for a hole.</summary>
    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (Count == items.Length)
        {
            // Closing a few holes on every add to a full list would walk it each time; grow unless a quarter are holes.
            if (holes * 4 >= Count) Compact();
            else
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref ids, items.Length);
            }
        }
        if (Count > 0 && c.InstanceId < ids[Count - 1]) ascending = false;
        ids[Count] = c.InstanceId;
        items[Count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = Find(c);
        if (slot < 0) return;
        items[slot] = null;
        holes++;
        if (holes * 2 > Count) Compact();
    }

    private int Find(Component c)
    {
        if (ascending)
        {
            int lo = 0, hi = Count - 1, id = c.InstanceId;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                if (ids[mid] < id) lo = mid + 1;
                else if (ids[mid] > id) hi = mid - 1;
                else return ReferenceEquals(items[mid], c) ? mid : -1;
            }
            return -1;
        }
        for (var i = Count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], c)) return i;
        return -1;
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
        var w = 0;
        ascending = true;
        for (var r = 0; r < Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            if (w > 0 && ids[r] < ids[w - 1]) ascending = false;
            items[w] = c;
            ids[w] = ids[r];
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
