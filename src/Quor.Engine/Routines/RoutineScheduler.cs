using System.Collections;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Routines;

/// <summary>
/// Runs routines. Starting one runs its first step at once. Frame waits (next frame, time, predicates,
/// custom) resume in the routine phase of a later frame than the one they were filed in (a wait filed during
/// input, a fixed step, a start call or an update is never resumed in that same frame's pass, so "next frame"
/// means the next frame whatever phase asked for it), end-of-frame waits after rendering, fixed-step waits after
/// each fixed step. A routine resumed in a phase that yields the same kind of wait again waits for the next
/// occurrence (never twice in one pass). A routine that waits on another resumes in the same pass in which
/// the other ends. End-of-frame routines resume in ascending <see cref="EndOfFrameWait.Order"/>, and within one
/// order in the order they started waiting (a stable sort, so plain end-of-frame waits keep their filing order).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private List<Routine> frame = new(), frameNext = new();
    private List<Routine> endOfFrame = new(), endOfFrameNext = new();
    private List<Routine> fixedStep = new(), fixedStepNext = new();
    // The components hosting routines now; each keeps its list of routines and its place here (no look-up by host).
    private readonly List<Component> hosts = new();
    // Room for the routines a busy host runs at once, so that few host lists grow in play.
    private const int HostListCapacity = 8;
    private readonly Stack<List<Routine>> spareLists = new();
    private readonly Stack<Routine> spareRoutines = new();
    private int detachedMade;
    private readonly CopyBuffers<Routine> routineCopies = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>
    /// Gives the wait lists room for <paramref name="routines"/> routines and the host list room for
    /// <paramref name="hostCount"/> hosts, and makes ahead the records of that many routines started without a handle
    /// (<see cref="Run"/>) and the routine lists of that many hosts, so that a later peak of that many makes the
    /// scheduler allocate nothing in play.
    /// </summary>
    public void Reserve(int routines, int hostCount)
    {
        spareRoutines.EnsureCapacity(routines);
        while (detachedMade < routines)
        {
            detachedMade++;
            spareRoutines.Push(new Routine(null!, null!) { IsDone = true });
        }
        spareLists.EnsureCapacity(hostCount);
        while (spareLists.Count + hosts.Count < hostCount) spareLists.Push(new List<Routine>(HostListCapacity));
        frame.EnsureCapacity(routines);
        frameNext.EnsureCapacity(routines);
        endOfFrame.EnsureCapacity(routines);
        endOfFrameNext.EnsureCapacity(routines);
        fixedStep.EnsureCapacity(routines);
        fixedStepNext.EnsureCapacity(routines);
        hosts.EnsureCapacity(hostCount);
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var host in hosts) n += host.routineList!.Count;
            return n;
        }
    }

    public Routine Start(Component host, IEnumerator steps)
    {
        var r = new Routine(host, steps);
        Begin(r);
        return r;
    }

    /// <summary>
    /// Starts a routine as <see cref="Start(Component, IEnumerator)"/> does, in the record of <paramref name="reuse"/>: an
    /// ended routine whose only holder is the caller (which replaces its handle with the one returned). A record that a
    /// wait list still holds, or that is running, is left alone and a new one is made.
    /// </summary>
    public Routine Start(Component host, IEnumerator steps, Routine? reuse)
    {
        if (reuse == null || !reuse.IsDone || reuse.queued || reuse.stepping || reuse.detached || reuse.parent != null || reuse.waitingFor != null)
            return Start(host, steps);
        reuse.generation++;
        reuse.Host = host;
        reuse.steps = steps;
        reuse.ownedByParent = false;
        reuse.kind = Routine.WaitKind.None;
        reuse.waitable = null;
        reuse.IsDone = false;
        Begin(reuse);
        return reuse;
    }

    /// <summary>
    /// Starts a routine as <see cref="Start(Component, IEnumerator)"/> does, without giving out a handle: nothing can wait on it or stop it
    /// but its host, so its record is reused for a later routine once it has ended (routines started every frame
    /// then allocate nothing).
    /// </summary>
    public void Run(Component host, IEnumerator steps)
    {
        Routine r;
        if (spareRoutines.Count > 0)
        {
            r = spareRoutines.Pop();
            r.Host = host;
            r.steps = steps;
            r.IsDone = false;
        }
        else
        {
            r = new Routine(host, steps);
            detachedMade++;
            // Room to take it back when it ends, made with it rather than then.
            spareRoutines.EnsureCapacity(detachedMade);
        }
        r.detached = true;
        Begin(r);
        Recycle(r);
    }

    /// <summary>
    /// Gives <paramref name="host"/> room for <paramref name="routines"/> routines going at once, kept with it as a list
    /// that grew would be, so a host known to run many (a check for each cell of a board) grows nothing in play.
    /// </summary>
    public void ReserveHost(Component host, int routines)
    {
        if (routines <= HostListCapacity) return;
        if (host.routineList is { } list) list.EnsureCapacity(routines);
        else host.routineList = new List<Routine>(routines);
    }

    private void Begin(Routine r)
    {
        var host = r.Host;
        if (!host.IsAlive() || !host.SceneObject.IsAlive() || !host.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine '{r.steps.GetType().Name}' not started: its host '{host.Name}' is inactive or destroyed", host);
            r.IsDone = true;
            return;
        }
        var list = host.routineList;
        if (!host.hasRoutines)
        {
            if (list == null && spareLists.Count == 0)
            {
                list = new List<Routine>(HostListCapacity);
                // More hosts than ever before: lists for half as many again are made with this one, so that a peak
                // climbing host by host makes lists in a few frames rather than in each. Every list of the usual size
                // is with a host or spare: room to take all of them back, made with them.
                var ahead = Math.Max(1, hosts.Count / 2);
                spareLists.EnsureCapacity(hosts.Count + 1 + ahead);
                for (var i = 0; i < ahead; i++) spareLists.Push(new List<Routine>(HostListCapacity));
            }
            list ??= spareLists.Pop();
            host.routineList = list;
            host.routineHostSlot = hosts.Count;
            hosts.Add(host);
            host.hasRoutines = true;
        }
        list!.Add(r);
        Advance(r);
    }

    /// <summary>Takes back an ended detached routine once no wait list holds it and it is not inside its own step.</summary>
    private void Recycle(Routine r)
    {
        if (!r.detached || !r.IsDone || r.queued || r.stepping) return;
        r.detached = false;
        r.generation++;
        r.steps = null!;
        r.Host = null!;
        r.waitable = null;
        r.kind = Routine.WaitKind.None;
        spareRoutines.Push(r);
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r, resumeParent: true);
    }

    public void StopAll(Component host)
    {
        if (!host.hasRoutines || host.routineList is not { } list) return;
        var n = list.Count;
        if (n == 1)
        {
            Finish(list[0], resumeParent: true);
            return;
        }
        // Copy first: finishing routines edits the list. In kept arrays, since objects with routines go every frame.
        var copy = routineCopies.Take(n);
        list.CopyTo(copy);
        try
        {
            for (var i = 0; i < n; i++) Finish(copy[i], resumeParent: true);
        }
        finally
        {
            routineCopies.Give(copy, n);
        }
    }

    /// <summary>Stops every routine hosted by a component of the object.</summary>
    internal void StopAllOn(SceneObject obj)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].hasRoutines) StopAll(comps[i]);
    }

    private void Finish(Routine r, bool resumeParent)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.kind = Routine.WaitKind.None;
        if (r.Host is { hasRoutines: true, routineList: { } list })
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                RemoveHost(r.Host);
                r.Host.hasRoutines = false;
                // A list that had to grow stays with its host, which may well need that room again.
                if (list.Capacity > HostListCapacity) r.Host.routineList = list;
                else spareLists.Push(list);
            }
        }
        if (r.waitingFor is { } child)
        {
            r.waitingFor = null;
            child.parent = null;
            if (child.ownedByParent) Finish(child, resumeParent: false);
        }
        if (r.steps is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { EngineLog.Exception(e, r.Host); }
        }
        var p = r.parent;
        r.parent = null;
        Recycle(r);
        if (resumeParent && p != null && !p.IsDone && p.waitingFor == r)
        {
            p.waitingFor = null;
            Advance(p);
        }
    }

    /// <summary>Runs the routine's next step and files it under its new wait.</summary>
    private void Advance(Routine r)
    {
        if (r.IsDone) return;
        bool more;
        r.stepping = true;
        try
        {
            more = r.steps.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Error($"Routine on '{r.Host.Name}' failed: {e}", r.Host);
            more = false;
        }
        finally
        {
            r.stepping = false;
        }
        if (r.IsDone)
        {
            // stopped from inside its own step
            Recycle(r);
            return;
        }
        if (!more)
        {
            Finish(r, resumeParent: true);
            return;
        }
        File(r, r.steps.Current);
    }

    private void File(Routine r, object? wait)
    {
        var clock = world.Clock;
        r.queuedFrame = clock.FrameCount;
        switch (wait)
        {
            case null:
                r.kind = Routine.WaitKind.NextFrame;
                Queue(r, frameNext, frame);
                break;
            case SecondsWait s:
                r.kind = s.Scaled ? Routine.WaitKind.ScaledTime : Routine.WaitKind.RealTime;
                r.resumeAt = (s.Scaled ? clock.time : clock.unscaledTime) + s.Seconds;
                Queue(r, frameNext, frame);
                break;
            case EndOfFrameWait eof:
                r.kind = Routine.WaitKind.EndOfFrame;
                r.endOfFrameOrder = eof.Order;
                Queue(r, endOfFrameNext, endOfFrame);
                break;
            case FixedStepWait:
                r.kind = Routine.WaitKind.FixedStep;
                Queue(r, fixedStepNext, fixedStep);
                break;
            case IWaitable w:
                r.kind = Routine.WaitKind.Waitable;
                r.waitable = w;
                Queue(r, frameNext, frame);
                break;
            case Routine other:
                WaitOn(r, other, owned: false);
                break;
            case IEnumerator nested:
                WaitOn(r, Start(r.Host, nested, asChild: true), owned: true);
                break;
            default:
                // Anything else waits one frame, like null.
                r.kind = Routine.WaitKind.NextFrame;
                Queue(r, frameNext, frame);
                break;
        }
    }

    private Routine Start(Component host, IEnumerator steps, bool asChild)
    {
        var child = new Routine(host, steps) { ownedByParent = asChild };
        (host.hasRoutines ? host.routineList! : throw new InvalidOperationException($"'{host.Name}' hosts no routine to start a child routine under")).Add(child);
        // Mark as waited on before the first step, so a child that ends at once resumes nothing yet.
        return child;
    }

    private void WaitOn(Routine r, Routine other, bool owned)
    {
        if (other.IsDone && !owned)
        {
            Advance(r);
            return;
        }
        r.kind = Routine.WaitKind.Routine;
        r.waitingFor = other;
        other.parent = r;
        if (owned)
        {
            Advance(other);
            // A child that finished in its first step already resumed the parent through Finish.
        }
    }

    /// <summary>
    /// Files the routine in a wait list. The two lists of a wait take turns, so when one has to grow the other grows
    /// with it: the turn after a busy frame then finds room too, instead of growing again one frame later.
    /// </summary>
    private static void Queue(Routine r, List<Routine> list, List<Routine> partner)
    {
        r.queued = true;
        if (list.Count == list.Capacity)
        {
            list.EnsureCapacity(list.Count + 1);
            partner.EnsureCapacity(list.Capacity);
        }
        list.Add(r);
    }

    /// <summary>Takes the routine out of the wait list being run; an ended detached one is recycled.</summary>
    private bool Pull(Routine r)
    {
        r.queued = false;
        if (!r.IsDone) return true;
        Recycle(r);
        return false;
    }

    /// <summary>The frame's routine phase: next-frame, time, predicate and custom waits.</summary>
    internal void RunFramePhase()
    {
        (frame, frameNext) = (frameNext, frame);
        var clock = world.Clock;
        for (var i = 0; i < frame.Count; i++)
        {
            var r = frame[i];
            if (!Pull(r)) continue;
            if (r.queuedFrame >= clock.FrameCount)
            {
                // Filed earlier in this very frame: its first chance is the next frame's pass.
                if (r.kind is Routine.WaitKind.NextFrame or Routine.WaitKind.ScaledTime or Routine.WaitKind.RealTime or Routine.WaitKind.Waitable)
                    Queue(r, frameNext, frame);
                continue;
            }
            var generation = r.generation;
            var ready = r.kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => clock.time + 1e-7 >= r.resumeAt,
                Routine.WaitKind.RealTime => clock.unscaledTime + 1e-7 >= r.resumeAt,
                Routine.WaitKind.Waitable => !SafeKeepWaiting(r),
                _ => false,
            };
            if (r.IsDone || r.generation != generation) continue;
            if (ready)
            {
                r.waitable = null;
                Advance(r);
            }
            else if (r.kind is Routine.WaitKind.ScaledTime or Routine.WaitKind.RealTime or Routine.WaitKind.Waitable)
            {
                Queue(r, frameNext, frame);
            }
        }
        frame.Clear();
    }

    private static bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.waitable!.KeepWaiting;
        }
        catch (Exception e)
        {
            EngineLog.Error($"Routine wait on '{r.Host.Name}' failed: {e}", r.Host);
            Loop.World.Current.Routines.Stop(r);
            return true;
        }
    }

    internal void RunEndOfFramePhase()
    {
        SortByEndOfFrameOrder(endOfFrameNext);
        RunSimple(ref endOfFrame, ref endOfFrameNext, Routine.WaitKind.EndOfFrame);
    }

    /// <summary>Stable insertion sort by order; the lists are short and usually already sorted, so this costs a scan.</summary>
    private static void SortByEndOfFrameOrder(List<Routine> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var r = list[i];
            var j = i - 1;
            if (list[j].endOfFrameOrder <= r.endOfFrameOrder) continue;
            while (j >= 0 && list[j].endOfFrameOrder > r.endOfFrameOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = r;
        }
    }

    internal void RunFixedStepPhase() => RunSimple(ref fixedStep, ref fixedStepNext, Routine.WaitKind.FixedStep);

    private void RunSimple(ref List<Routine> current, ref List<Routine> next, Routine.WaitKind kind)
    {
        (current, next) = (next, current);
        for (var i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (!Pull(r) || r.kind != kind) continue;
            Advance(r);
        }
        current.Clear();
    }

    internal void Clear()
    {
        frame.Clear(); frameNext.Clear(); endOfFrame.Clear(); endOfFrameNext.Clear(); fixedStep.Clear(); fixedStepNext.Clear();
        foreach (var host in hosts)
        {
            host.hasRoutines = false;
            host.routineList = null;
            host.routineHostSlot = -1;
        }
        hosts.Clear();
    }

    /// <summary>Takes a host whose last routine ended out of the hosts (the last one takes its place).</summary>
    private void RemoveHost(Component host)
    {
        var slot = host.routineHostSlot;
        host.routineList = null;
        host.routineHostSlot = -1;
        if ((uint)slot >= (uint)hosts.Count || !ReferenceEquals(hosts[slot], host)) return;
        var last = hosts.Count - 1;
        if (slot != last)
        {
            var moved = hosts[last];
            hosts[slot] = moved;
            moved.routineHostSlot = slot;
        }
        hosts.RemoveAt(last);
    }
}
