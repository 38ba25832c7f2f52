using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quor.Engine.Objects;

namespace Quor.Engine.Loop;

/// <summary>
/// Components that receive one per-frame callback. Removal leaves a hole that is compacted after the walk,
/// so the list can change while it is being walked and nothing allocates in steady state.
/// </summary>
internal sealed class CallbackList
{
    private Component?[] items = new Component?[64];
    private int holes;
    private readonly int kind;

    /// <param name="kind">0 update, 1 fixed update, 2 late update: which slot field of the component tracks its place.</param>
    public CallbackList(int kind) => this.kind = kind;

    public int Count { get; private set; }

    public Component? this[int i] => items[i];

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = Count;
        // Count is below the length here, and the array is exactly Component?[] (made here): no store check.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), Count++) = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes; the components' slots follow. Call only when no walk is under way.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        // Places before the first hole stay as they are (their components' slots too).
        var w = Array.IndexOf(items, null, 0, Count);
        if (w < 0) w = Count;
        ref var item = ref MemoryMarshal.GetArrayDataReference(items);
        for (var r = w + 1; r < Count; r++)
        {
            var c = Unsafe.Add(ref item, r);
            if (c == null) continue;
            Unsafe.Add(ref item, w) = c;
            SetSlot(c, kind, w);
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }

    private static void SetSlot(Component c, int kind, int slot)
    {
        switch (kind)
        {
            case 0: c.updateSlot = slot; break;
            case 1: c.fixedSlot = slot; break;
            default: c.lateSlot = slot; break;
        }
    }
}
