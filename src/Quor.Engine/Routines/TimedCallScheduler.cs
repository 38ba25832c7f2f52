using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Routines;

/// <summary>
/// Calls of a component's registered method by name after a delay in scaled time, once or repeating.
/// Due calls fire in the frame's routine phase, earliest first, then in the order they were scheduled.
/// A repeating call fires at most once per frame. Destroying the component cancels its calls.
/// </summary>
public sealed class TimedCallScheduler
{
    private struct Entry
    {
        public Component Target;
        public string Method;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    /// <summary>Pending calls the scheduler has room for from the start, so that the first calls scheduled in play grow nothing.</summary>
    public const int CallsAhead = 16;

    private readonly World world;
    private readonly List<Entry> entries = new(CallsAhead);
    private readonly List<int> due = new(CallsAhead);
    /// <summary>Orders due entries by time, then by when they were scheduled; made once, so sorting allocates nothing.</summary>
    private readonly Comparison<int> byDue;
    /// <summary>Whether an entry is done with; made with the scheduler, so the first sweep in play makes nothing.</summary>
    private readonly Predicate<Entry> gone;
    private long order;

    internal TimedCallScheduler(World world)
    {
        this.world = world;
        byDue = (a, b) =>
        {
            var c = entries[a].Due.CompareTo(entries[b].Due);
            return c != 0 ? c : entries[a].Order.CompareTo(entries[b].Order);
        };
        gone = static e => e.Cancelled || !e.Target.IsAlive();
    }

    public int PendingCount => entries.Count;

    public void Schedule(Component target, string method, float delay, float rate)
    {
        if (!target.IsAlive()) return;
        if (!MethodRegistry.Has(target.GetType(), method))
        {
            EngineLog.Error($"Timed call '{method}' is not a registered method of {target.GetType().Name} on '{target.Name}'", target);
            return;
        }
        entries.Add(new Entry
        {
            Target = target,
            Method = method,
            Due = world.Clock.time + Math.Max(0f, delay),
            Rate = rate,
            Order = order++,
        });
        // Room for every pending call to fall due in one frame, made as they are scheduled rather than when they fire.
        if (due.Capacity < entries.Capacity) due.Capacity = entries.Capacity;
    }

    /// <summary>Cancels the pending calls of one method, or of all methods when <paramref name="method"/> is null.</summary>
    public void Cancel(Component target, string? method)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
            {
                e.Cancelled = true;
                entries[i] = e;
            }
        }
    }

    public bool IsScheduled(Component target, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method)) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        var now = world.Clock.time + 1e-7;
        due.Clear();
        for (var i = 0; i < entries.Count; i++)
            if (!entries[i].Cancelled && entries[i].Due <= now) due.Add(i);
        if (due.Count > 1) due.Sort(byDue);
        // Fire from a snapshot: calls may schedule or cancel others.
        var count = due.Count;
        for (var k = 0; k < count; k++)
        {
            var i = due[k];
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Rate > 0f)
            {
                e.Due += e.Rate;
                if (e.Due <= now) e.Due = now + e.Rate;
            }
            else e.Cancelled = true;
            entries[i] = e;
            if (!e.Target.IsAlive()) continue;
            if (MethodRegistry.TryGet(e.Target.GetType(), e.Method, out var call)) world.Invoke(e.Target, call, null, e.Method);
        }
        entries.RemoveAll(gone);
    }

    internal void CancelAll(Component target) => Cancel(target, null);

    internal void Clear() => entries.Clear();
}
