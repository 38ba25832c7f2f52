using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

/// <summary>
/// The tweens of one world. Made on first use and hooked to the world's animate phase, where every playing tween
/// advances by the frame's scaled (or unscaled) delta, in the order the tweens were made. Tweens made during the
/// pass (in a callback) get their first, zero-length step in the same pass. Dead tweens are recycled when the pass
/// ends, so steady play allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    private static readonly ConditionalWeakTable<World, TweenSystem> systems = new();

    private readonly World world;
    private readonly List<Tween> active = new();
    private readonly Stack<Tweener> tweenerPool = new();
    // Pooled tweeners that have followed a longer path than every tweener has room for: the next path takes one of them.
    private readonly Stack<Tweener> curvePool = new();
    private int tweenersMade;
    private readonly Stack<Sequence> sequencePool = new();
    private int sequencesMade;
    // Tweens every sequence has room for, so that one reused for a longer timeline than it held before grows nothing.
    private int sequenceRoom;
    private bool inPass;

    private TweenSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Animate, Advance);
    }

    // The system asked for last (it knows its world): every tween made asks for the current world's, so the table is
    // looked up only when another world is asked for.
    private static TweenSystem? last;

    public static TweenSystem Of(World world)
    {
        var s = last;
        if (s != null && ReferenceEquals(s.world, world)) return s;
        s = systems.GetValue(world, static w => new TweenSystem(w));
        last = s;
        return s;
    }

    public static TweenSystem Current => Of(World.Current);

    /// <summary>Tweens alive (playing, paused or complete but kept), sequences counted once with their contents.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
                if (!t.killed && t.parent == null) n++;
            return n;
        }
    }

    public int PooledCount => tweenerPool.Count + curvePool.Count + sequencePool.Count;

    /// <summary>
    /// Makes tweeners ahead until <paramref name="tweeners"/> of them exist (running or pooled), with room in the pool
    /// and the running list for all of them, so that a later peak of that many tweens makes none in play.
    /// </summary>
    public void Reserve(int tweeners)
    {
        tweenerPool.EnsureCapacity(tweeners);
        curvePool.EnsureCapacity(tweeners);
        active.EnsureCapacity(tweeners);
        while (tweenersMade < tweeners)
        {
            tweenersMade++;
            tweenerPool.Push(new Tweener { pooled = true, system = this });
        }
    }

    /// <summary>
    /// Makes sequences ahead until <paramref name="sequences"/> of them exist (running or pooled), and gives every
    /// sequence, those made later too, room for <paramref name="tweensEach"/> tweens, so that a later peak of that many
    /// sequences of up to that many tweens makes nothing in play. A sequence keeps its room when it is recycled.
    /// </summary>
    public void ReserveSequences(int sequences, int tweensEach)
    {
        sequenceRoom = Math.Max(sequenceRoom, tweensEach);
        sequencePool.EnsureCapacity(sequences);
        active.EnsureCapacity(sequences);
        foreach (var s in sequencePool) s.EnsureRoom(sequenceRoom);
        foreach (var t in active)
            if (t is Sequence s) s.EnsureRoom(sequenceRoom);
        while (sequencesMade < sequences)
        {
            sequencesMade++;
            sequencePool.Push(new Sequence(sequenceRoom) { pooled = true, system = this });
        }
    }

    /// <param name="forCurve">whether the tweener is to follow a path or a shake: one that followed a longer one before has room for its samples</param>
    internal Tweener RentTweener(bool forCurve = false)
    {
        Tweener t;
        var first = forCurve ? curvePool : tweenerPool;
        var second = forCurve ? tweenerPool : curvePool;
        if (first.Count > 0) t = first.Pop();
        else if (second.Count > 0) t = second.Pop();
        else
        {
            t = new Tweener();
            tweenersMade++;
            // Room in the pools to take it back when it dies, made with it rather than then.
            tweenerPool.EnsureCapacity(tweenersMade);
            curvePool.EnsureCapacity(tweenersMade);
        }
        t.ResetForPool();
        Activate(t);
        return t;
    }

    public Sequence NewSequence()
    {
        Sequence s;
        if (sequencePool.Count > 0) s = sequencePool.Pop();
        else
        {
            s = new Sequence(sequenceRoom);
            sequencesMade++;
            sequencePool.EnsureCapacity(sequencesMade);
        }
        s.ResetForPool();
        Activate(s);
        return s;
    }

    private void Activate(Tween t)
    {
        t.pooled = false;
        t.system = this;
        t.playing = true;
        active.Add(t);
    }

    private void Advance()
    {
        var dt = world.Clock.Delta;
        var udt = world.Clock.UnscaledDelta;
        inPass = true;
        try
        {
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (t.killed || t.parent != null) continue;
                if (t.TargetGone)
                {
                    t.Die(raise: false);
                    continue;
                }
                if (!t.playing) continue;
                try
                {
                    t.Tick(t.unscaled ? udt : dt);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"A tween{TargetText(t)} failed and was killed: {e}");
                    t.Die(raise: false);
                }
            }
        }
        finally
        {
            inPass = false;
        }
        Compact();
    }

    private static string TargetText(Tween t) => t.target is SceneObject o ? $" of '{o.Name}'" : t.target is Component c ? $" of '{c.Name}'" : "";

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.parent != null) continue; // owned by its sequence from now on
            if (t.killed)
            {
                Recycle(t);
                continue;
            }
            // Up to the first tween that leaves, every tween is already in its place.
            if (w != r) active[w] = t;
            w++;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    /// <summary>
    /// Puts a dead tween in its pool, once: a sequence gives its tweens back when it is recycled, and those tweens may
    /// still be in the active list (a sequence killed in the frame it was made), where the pass ends by recycling
    /// every dead tween; a second push would hand the one object out to two users.
    /// </summary>
    internal void Recycle(Tween t)
    {
        if (t.pooled) return;
        t.pooled = true;
        t.version++;
        t.killed = true;
        t.ResetForPool();
        t.killed = true;
        t.system = this;
        switch (t)
        {
            case Tweener tw: (tw.samples.Capacity > Tweener.PathRoomSamples ? curvePool : tweenerPool).Push(tw); break;
            case Sequence s: sequencePool.Push(s); break;
        }
    }

    // ---- Finding and killing by target or id ----

    /// <summary>Adds the live top-level tweens of <paramref name="target"/> to <paramref name="into"/>; answers how many.</summary>
    public int FindByTarget(EngineObject target, List<Tween> into)
    {
        var n = 0;
        foreach (var t in active)
        {
            if (t.killed || t.parent != null || !ReferenceEquals(t.target, target)) continue;
            into.Add(t);
            n++;
        }
        return n;
    }

    public bool IsTweening(EngineObject target, bool playingOnly = true)
    {
        foreach (var t in active)
            if (!t.killed && t.parent == null && ReferenceEquals(t.target, target) && (!playingOnly || t.IsPlaying)) return true;
        return false;
    }

    /// <summary>Kills every tween of the target (completing each first when asked); answers how many.</summary>
    public int KillAll(EngineObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.killed || t.parent != null || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillById(object id, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.killed || t.parent != null || !Equals(t.id, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillEverything()
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].parent == null) active[i].Die(raise: true);
        if (!inPass) Compact();
    }
}
