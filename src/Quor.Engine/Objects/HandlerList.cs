using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quor.Engine.Objects;

/// <summary>
/// The subscribers of an event with many short-lived subscribers (one per tile, say), kept in one array that grows
/// and is changed in place, so that subscribing and unsubscribing allocate nothing, where a multicast delegate copies
/// its whole invocation list each time. It calls as a multicast delegate does: in subscription order, over the
/// subscribers present when the call began (a subscriber added or removed by a handler takes effect from the next
/// call), and stops at the first handler that throws. Removing takes the last subscription equal to the one given;
/// a combined delegate counts as its parts, added in order and removed only as a whole run. Equal delegates
/// always have the same target, so the search compares each handler's target first (kept beside it) and asks
/// for equality only where the targets are one object. A removed handler leaves a hole, closed (order kept) before
/// the next call or once holes are half the array, so that unsubscribing does not move the handlers after it.
/// A subscriber that keeps the ticket <see cref="AddTicketed(T)"/> answers removes with it near where the subscription
/// sits, where <see cref="Remove(T?)"/> walks the array (every subscription gets a number, ascending along the array).
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    private T[] items = [];
    // The target of each handler in items; calls never read it, so it is never shared.
    private object?[] targets = [];
    // The number of each subscription in items, ascending (holes keep theirs); never shared either.
    private int[] tickets = [];
    private int nextTicket;
    // Places in use, holes (null) included.
    private int count;
    private int holes;
    private int calling;
    // The array a call in progress walks; a change copies it first.
    private bool shared;
    // The first array a change left to the calls walking it, taken back (cleared) once no call walks any, and the one
    // taken back: the next change during a call copies into it instead of a new array.
    private T[]? left, spare;

    public int Count => count - holes;

    /// <summary>
    /// Makes room for <paramref name="capacity"/> subscriptions, so that subscribing up to that many grows nothing: made
    /// where the number of subscribers to come is known (a board's tiles, as the board loads).
    /// </summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= items.Length && capacity <= targets.Length) return;
        Unshare();
        if (items.Length < capacity) Array.Resize(ref items, capacity);
        if (targets.Length < capacity)
        {
            Array.Resize(ref targets, capacity);
            Array.Resize(ref tickets, capacity);
        }
    }

    public void Add(T? handler)
    {
        if (handler == null) return;
        Unshare();
        if (handler.HasSingleTarget)
        {
            Append(handler);
            return;
        }
        foreach (var part in Delegate.EnumerateInvocationList(handler)) Append(part);
    }

    /// <summary>
    /// Adds a handler as <see cref="Add"/> does and answers the ticket of its subscription, for
    /// <see cref="Remove(T?, int)"/>; a combined delegate gets no ticket (-1).
    /// </summary>
    public int AddTicketed(T handler)
    {
        if (!handler.HasSingleTarget)
        {
            Add(handler);
            return -1;
        }
        Unshare();
        Append(handler);
        return tickets[count - 1];
    }

    /// <summary>
    /// <see cref="AddTicketed(T)"/> for a handler made from one instance method of <paramref name="target"/> (its
    /// <see cref="Delegate.Target"/>), which the caller knows: the delegate itself is not read, only stored.
    /// </summary>
    public int AddTicketed(T handler, object target)
    {
        System.Diagnostics.Debug.Assert(handler.HasSingleTarget && ReferenceEquals(handler.Target, target));
        Unshare();
        Append(handler, target);
        return tickets[count - 1];
    }

    /// <summary>
    /// Removes the subscription <paramref name="ticket"/> names while it still holds this very delegate, else as
    /// <see cref="Remove(T?)"/> does. The two remove the same subscription unless an equal handler was added after it.
    /// </summary>
    public void Remove(T? handler, int ticket)
    {
        if (handler == null || count == 0) return;
        var i = FindTicket(ticket);
        if (i >= 0 && ReferenceEquals(items[i], handler)) RemoveAt(i);
        else Remove(handler);
    }

    /// <summary>
    /// The place of a ticket, or -1. Tickets ascend and are nearly evenly spaced (one per subscription, fewer where
    /// subscriptions went), so the search starts where the ticket would be if they were even and walks from there:
    /// a few places, touching little of the arrays.
    /// </summary>
    private int FindTicket(int ticket)
    {
        if (count == 0) return -1;
        int first = tickets[0], last = tickets[count - 1];
        if (ticket < first || ticket > last) return -1;
        var i = last == first ? 0 : (int)Math.Clamp((long)(ticket - first) * (count - 1) / ((long)last - first), 0, count - 1);
        while (tickets[i] > ticket) i--;
        while (tickets[i] < ticket) i++;
        return tickets[i] == ticket ? i : -1;
    }

    public void Remove(T? handler)
    {
        if (handler == null || count == 0) return;
        if (handler.HasSingleTarget)
        {
            var target = handler.Target;
            for (var i = count - 1; i >= 0; i--)
                if (ReferenceEquals(targets[i], target) && items[i] is { } h && h.Equals(handler))
                {
                    RemoveAt(i);
                    return;
                }
            return;
        }
        // A combined delegate is found as a run of places next to each other, so without holes.
        CloseHoles();
        var parts = handler.GetInvocationList();
        for (var start = count - parts.Length; start >= 0; start--)
        {
            var match = true;
            for (var k = 0; k < parts.Length && match; k++)
                match = ReferenceEquals(targets[start + k], parts[k].Target) && items[start + k].Equals(parts[k]);
            if (!match) continue;
            RemoveRun(start, parts.Length);
            return;
        }
    }

    private void RemoveAt(int i)
    {
        Unshare();
        items[i] = null!;
        targets[i] = null;
        holes++;
        if (holes * 2 > count) Compact();
    }

    public void Clear()
    {
        if (shared) items = [];
        else Array.Clear(items, 0, count);
        Array.Clear(targets, 0, count);
        shared = false;
        count = 0;
        holes = 0;
    }

    /// <summary>Starts a call: the handlers to run, in order; dispose it when they have run.</summary>
    public Call Begin()
    {
        CloseHoles();
        calling++;
        shared = true;
        return new Call(this, new ReadOnlySpan<T>(items, 0, count));
    }

    private void End()
    {
        if (--calling != 0) return;
        shared = false;
        if (left == null) return;
        Array.Clear(left);
        spare = left;
        left = null;
    }

    private void Unshare()
    {
        if (!shared) return;
        var copy = spare != null && spare.Length == items.Length ? spare : new T[items.Length];
        spare = null;
        Array.Copy(items, copy, count);
        left ??= items;
        items = copy;
        shared = false;
    }

    private void CloseHoles()
    {
        if (holes == 0) return;
        Unshare();
        Compact();
    }

    /// <summary>Closes the holes in place, order kept; only on an array no call walks.</summary>
    private void Compact()
    {
        // The arrays are exactly T[] and object[] (made here), so the moves need no store checks.
        ref var item = ref MemoryMarshal.GetArrayDataReference(items);
        ref var target = ref MemoryMarshal.GetArrayDataReference(targets);
        // Places before the first hole stay as they are. Found by a plain walk: the library's search allocated in play
        // for lists of the game's handler types (making its comparer for each).
        var w = 0;
        while (w < count && Unsafe.Add(ref item, w) != null) w++;
        for (var r = w + 1; r < count; r++)
        {
            var h = Unsafe.Add(ref item, r);
            if (h == null) continue;
            Unsafe.Add(ref item, w) = h;
            Unsafe.Add(ref target, w) = Unsafe.Add(ref target, r);
            tickets[w] = tickets[r];
            w++;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(targets, w, count - w);
        count = w;
        holes = 0;
    }

    private void Append(T handler) => Append(handler, handler.Target);

    private void Append(T handler, object? target)
    {
        // Closing a few holes on every add to a full array would walk it each time; grow unless a quarter are holes.
        if (count == items.Length && holes > 0 && holes * 4 >= count) Compact();
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        if (count == targets.Length)
        {
            Array.Resize(ref targets, items.Length);
            Array.Resize(ref tickets, items.Length);
        }
        // count is below both lengths here; the arrays are exactly T[] and object[], so no store checks either.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(targets), count) = target;
        tickets[count] = nextTicket++;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), count++) = handler;
    }

    private void RemoveRun(int start, int length)
    {
        Unshare();
        Array.Copy(items, start + length, items, start, count - start - length);
        Array.Copy(targets, start + length, targets, start, count - start - length);
        Array.Copy(tickets, start + length, tickets, start, count - start - length);
        count -= length;
        Array.Clear(items, count, length);
        Array.Clear(targets, count, length);
    }

    /// <summary>A call in progress over the handlers present when it began.</summary>
    public readonly ref struct Call
    {
        private readonly HandlerList<T> owner;

        internal Call(HandlerList<T> owner, ReadOnlySpan<T> handlers)
        {
            this.owner = owner;
            Handlers = handlers;
        }

        public ReadOnlySpan<T> Handlers { get; }

        public void Dispose() => owner.End();
    }
}
