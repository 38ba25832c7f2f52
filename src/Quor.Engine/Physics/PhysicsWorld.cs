using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Physics;

/// <summary>
/// The colliders of one world and their overlap pass, run after every fixed step.
///
/// The pass takes every enabled collider on an active object, sorts them along x by the low edge of their bounds
/// and sweeps (sort and sweep), testing exact shapes only where bounds overlap. A pair counts when at least one
/// side is a trigger (trigger events) or both are solid (collision events). Events of a pass go out in this order:
/// every ended pair (exit), then every new pair (enter), then every continuing pair (stay); within each group pairs
/// run in order of the lower instance id of the two colliders, then the higher; for each pair the object of the
/// lower-id collider hears first, then the other. On an object, listeners hear in component order. A pair whose
/// collider was disabled or destroyed ends at the next pass.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<World, PhysicsWorld> worlds = new();

    private readonly List<Collider> all = new();
    private readonly List<Collider> sorted = new();
    private readonly Dictionary<int, Collider> byId = new();
    private List<long> previous = new();
    private List<long> current = new();
    private readonly List<long> ended = new();
    private readonly HashSet<int> forget = new();

    private PhysicsWorld(World world) => world.AddPhaseHandler(FramePhase.AfterFixedStep, RunPass);

    public static PhysicsWorld Of(World world) => worlds.GetValue(world, static w => new PhysicsWorld(w));
    public static PhysicsWorld Current => Of(World.Current);

    public int ColliderCount => all.Count;
    /// <summary>Pairs overlapping after the last pass.</summary>
    public int PairCount => previous.Count;
    /// <summary>Exact shape tests made by the last pass (the broad phase's saving shows here).</summary>
    public int LastNarrowTests { get; private set; }

    internal void Register(Collider c)
    {
        all.Add(c);
        byId[c.InstanceId] = c;
    }

    internal void Unregister(Collider c)
    {
        all.Remove(c);
        // Kept by id until its pairs have ended, so the other side hears the exit.
        forget.Add(c.InstanceId);
    }

    private static bool Takes(Collider c) => c.IsActiveAndEnabled && !c.IsDestroyPending;

    /// <summary>Finds the overlaps now and sends the events (runs after every fixed step).</summary>
    public void RunPass()
    {
        Collect();
        FindPairs();
        current.Sort();
        SendEvents();
        (previous, current) = (current, previous);
        current.Clear();
        if (forget.Count > 0) ForgetUnpaired();
    }

    private void ForgetUnpaired()
    {
        forget.RemoveWhere(id =>
        {
            foreach (var k in previous)
                if ((int)(k >> 32) == id || (int)(uint)k == id) return false;
            byId.Remove(id);
            return true;
        });
    }

    private void Collect()
    {
        sorted.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!Takes(c)) continue;
            c.Refresh();
            sorted.Add(c);
        }
        // Insertion sort: the order of the last pass is nearly right, so this is close to linear.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var key = c.bounds.Center.X - c.bounds.Extents.X;
            var j = i - 1;
            while (j >= 0 && sorted[j].bounds.Center.X - sorted[j].bounds.Extents.X > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
    }

    private void FindPairs()
    {
        var tests = 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i];
            var maxX = a.bounds.Center.X + a.bounds.Extents.X;
            for (var j = i + 1; j < sorted.Count; j++)
            {
                var b = sorted[j];
                if (b.bounds.Center.X - b.bounds.Extents.X >= maxX) break;
                if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                if (!a.bounds.Intersects(b.bounds)) continue;
                tests++;
                if (!Overlap.Test(a, b)) continue;
                current.Add(Key(a, b));
            }
        }
        LastNarrowTests = tests;
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = a.InstanceId, hi = b.InstanceId;
        if (lo > hi) (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    private enum Phase { Enter, Stay, Exit }

    private void SendEvents()
    {
        // Exits: in previous, not in current.
        int i = 0, j = 0;
        ended.Clear();
        while (i < previous.Count)
        {
            if (j >= current.Count || previous[i] < current[j]) ended.Add(previous[i++]);
            else if (previous[i] == current[j]) { i++; j++; }
            else j++;
        }
        foreach (var k in ended) Send(k, Phase.Exit);
        // Enters: in current, not in previous.
        i = 0;
        j = 0;
        while (j < current.Count)
        {
            if (i >= previous.Count || current[j] < previous[i]) Send(current[j++], Phase.Enter);
            else if (current[j] == previous[i]) { i++; j++; }
            else i++;
        }
        // Stays: in both.
        i = 0;
        j = 0;
        while (i < previous.Count && j < current.Count)
        {
            if (previous[i] == current[j]) { Send(current[j], Phase.Stay); i++; j++; }
            else if (previous[i] < current[j]) i++;
            else j++;
        }
    }

    private void Send(long key, Phase phase)
    {
        if (!byId.TryGetValue((int)(key >> 32), out var a) || !byId.TryGetValue((int)(uint)key, out var b)) return;
        var trigger = a.IsTrigger || b.IsTrigger;
        Deliver(a, b, phase, trigger);
        Deliver(b, a, phase, trigger);
    }

    private static void Deliver(Collider self, Collider other, Phase phase, bool trigger)
    {
        if (self.IsDestroyed) return;
        var o = self.SceneObject;
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (phase != Phase.Stay && !c.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    if (c is not ITriggerListener t) continue;
                    switch (phase)
                    {
                        case Phase.Enter: t.OnTriggerEnter(other); break;
                        case Phase.Stay: t.OnTriggerStay(other); break;
                        default: t.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    if (c is not ICollisionListener l) continue;
                    var contact = ContactPoint(self, other);
                    var col = new Collision(self, other, contact);
                    switch (phase)
                    {
                        case Phase.Enter: l.OnCollisionEnter(col); break;
                        case Phase.Stay: l.OnCollisionStay(col); break;
                        default: l.OnCollisionExit(col); break;
                    }
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"On{(trigger ? "Trigger" : "Collision")}{phase} of {c.GetType().Name} on '{o.Name}' failed: {e}", c);
            }
        }
    }

    private static System.Numerics.Vector3 ContactPoint(Collider a, Collider b)
    {
        var ba = a.bounds;
        var bb = b.bounds;
        var min = System.Numerics.Vector3.Max(ba.Min, bb.Min);
        var max = System.Numerics.Vector3.Min(ba.Max, bb.Max);
        return (min + max) * 0.5f;
    }

    // ---- Ray casts ----

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        var bestId = int.MaxValue;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!Eligible(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (!c.RaycastShape(ray, maxDistance, out var d, out var n)) continue;
            if (d < best || (d == best && c.InstanceId < bestId))
            {
                best = d;
                bestId = c.InstanceId;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit, nearest first (equal distances by instance id), added to <paramref name="into"/>; answers how many.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        var start = into.Count;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!Eligible(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (c.RaycastShape(ray, maxDistance, out var d, out var n)) into.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
        }
        var count = into.Count - start;
        if (count > 1) into.Sort(start, count, HitOrder.Instance);
        return count;
    }

    private static bool Eligible(Collider c, int layerMask, bool hitTriggers) =>
        Takes(c) && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y)
        {
            var c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
        }
    }
}
