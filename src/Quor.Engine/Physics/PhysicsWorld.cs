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
    // Every registered collider in order of registration; an unregistered one leaves a hole (null) at its place
    // (Collider.physicsSlot), closed, order kept, once holes are half the list (or a quarter of a full one, see
    // Register). Readers skip the holes.
    private readonly List<Collider?> all = new();
    private int holes;
    private List<Collider> sorted = new();
    // Last pass's sweep order: this pass starts from it, so sorting the sweep has little to do.
    private List<Collider> lastSorted = new();
    private int passNumber;
    private float[] sortKeys = new float[64];
    private readonly Dictionary<int, Collider> byId = new();
    // The pairs of the last pass, sorted by key (lower id, higher id), with their colliders.
    private List<long> previousKeys = new();
    private List<Pair> previousItems = new();
    // The pairs of this pass: keys found by the sweep, then their colliders (from the last pass, or looked up).
    private List<long> currentKeys = new();
    private List<Pair> currentItems = new();

    /// <summary>Two colliders, lower instance id first; the pair keeps them reachable until it ends.</summary>
    private readonly record struct Pair(Collider Low, Collider High);

    private PhysicsWorld(World world)
    {
        world.AddPhaseHandler(FramePhase.AfterFixedStep, RunPass);
        CompileSorts();
    }

    /// <summary>
    /// Runs the library code a pass sorts and keeps its pairs with once, on made-up keys, as the world's first collider
    /// registers (while its scene loads): compiled on first use, it would cost the frame of the first overlap in play a
    /// millisecond or two.
    /// </summary>
    private void CompileSorts()
    {
        const int n = 32; // past the length below which the library sorts by insertion
        for (var i = n; i > 0; i--) currentKeys.Add(i);
        currentKeys.Sort();
        _ = currentKeys[0];
        currentKeys.Clear();
        Span<float> keys = stackalloc float[n];
        for (var i = 0; i < n; i++) keys[i] = n - i;
        keys.Sort(new Collider[n].AsSpan());
        currentItems.Add(default);
        _ = currentItems[0];
        currentItems.Clear();
    }

    public static PhysicsWorld Of(World world) => world.physicsWorld ??= new PhysicsWorld(world);
    public static PhysicsWorld Current => Of(World.Current);

    public int ColliderCount => all.Count - holes;
    /// <summary>Colliders the registry holds before it grows.</summary>
    internal int RegistryRoom => all.Capacity;
    /// <summary>Pairs overlapping after the last pass.</summary>
    public int PairCount => previousKeys.Count;
    /// <summary>Exact shape tests made by the last pass (the broad phase's saving shows here).</summary>
    public int LastNarrowTests { get; private set; }

    internal void Register(Collider c)
    {
        // A full registry of which a quarter or more are holes closes them rather than grow: colliders that come and go
        // (tiles refilled, effects) would otherwise grow it, and every list of a pass with it, long after the most
        // colliders ever registered at once have come. With fewer holes it grows, keeping room for a peak to come.
        if (all.Count == all.Capacity && holes * 4 >= all.Count) CloseHoles();
        c.physicsSlot = all.Count;
        all.Add(c);
        byId[c.InstanceId] = c;
        if (sorted.Capacity < all.Capacity) MakeRoomInPasses(all.Capacity);
    }

    /// <summary>
    /// Room in the lists of a pass for as many colliders, and pairs, as the registry holds: it grows when colliders come
    /// (by doubling), so the passes after grow nothing as colliders come into play and overlap.
    /// </summary>
    private void MakeRoomInPasses(int n)
    {
        sorted.EnsureCapacity(n);
        lastSorted.EnsureCapacity(n);
        if (sortKeys.Length < n) Array.Resize(ref sortKeys, n);
        previousKeys.EnsureCapacity(n);
        currentKeys.EnsureCapacity(n);
        previousItems.EnsureCapacity(n);
        currentItems.EnsureCapacity(n);
    }

    // Its pairs end at the next pass (their colliders are kept with them), so the other side hears the exit.
    internal void Unregister(Collider c)
    {
        var slot = c.physicsSlot;
        if ((uint)slot < (uint)all.Count && ReferenceEquals(all[slot], c))
        {
            all[slot] = null;
            c.physicsSlot = -1;
            if (++holes * 2 > all.Count) CloseHoles();
        }
        byId.Remove(c.InstanceId);
    }

    private void CloseHoles()
    {
        var w = 0;
        for (var r = 0; r < all.Count; r++)
        {
            if (all[r] is not { } c) continue;
            c.physicsSlot = w;
            all[w++] = c;
        }
        all.RemoveRange(w, all.Count - w);
        holes = 0;
    }

    private static bool Takes(Collider c) => c.IsActiveAndEnabled && !c.IsDestroyPending;

    /// <summary>Finds the overlaps now and sends the events (runs after every fixed step).</summary>
    public void RunPass()
    {
        Collect();
        FindPairs();
        currentKeys.Sort();
        SendEvents();
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        (previousItems, currentItems) = (currentItems, previousItems);
        currentKeys.Clear();
        currentItems.Clear();
        // More pairs than colliders grew this pass's lists: the next pass's grow with them, not a frame later.
        if (currentKeys.Capacity < previousKeys.Capacity)
        {
            currentKeys.EnsureCapacity(previousKeys.Capacity);
            currentItems.EnsureCapacity(previousItems.Capacity);
        }
    }

    private void Collect()
    {
        var pass = ++passNumber;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not { } c || !Takes(c)) continue;
            c.Refresh();
            c.collectedPass = pass;
        }
        (lastSorted, sorted) = (sorted, lastSorted);
        sorted.Clear();
        for (var i = 0; i < lastSorted.Count; i++) Place(lastSorted[i], pass);
        lastSorted.Clear();
        for (var i = 0; i < all.Count; i++)
            if (all[i] is { } c)
                Place(c, pass);
        var n = sorted.Count;
        if (sortKeys.Length < n) Array.Resize(ref sortKeys, Math.Max(n, sortKeys.Length * 2));
        for (var i = 0; i < n; i++) sortKeys[i] = sorted[i].bounds.Center.X - sorted[i].bounds.Extents.X;
        // Equal keys keep no particular order, which only changes the order of tests, never of events.
        SortNearlySorted(sortKeys.AsSpan(0, n), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorted));
    }

    private void Place(Collider c, int pass)
    {
        if (c.collectedPass != pass || c.placedPass == pass) return;
        c.placedPass = pass;
        sorted.Add(c);
    }

    /// <summary>An insertion sort from last pass's order; past a bound on the moves the rest goes to a full sort.</summary>
    private static void SortNearlySorted(Span<float> keys, Span<Collider> items)
    {
        var budget = 8 * keys.Length + 64;
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
                if (--budget > 0) continue;
                keys[j + 1] = key;
                items[j + 1] = item;
                keys.Sort(items);
                return;
            }
            keys[j + 1] = key;
            items[j + 1] = item;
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
                currentKeys.Add(Key(a, b));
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
        var pk = previousKeys;
        var ck = currentKeys;
        // Exits: in the last pass, not in this one.
        int i = 0, j = 0;
        while (i < pk.Count)
        {
            if (j >= ck.Count || pk[i] < ck[j]) Send(previousItems[i++], Phase.Exit);
            else if (pk[i] == ck[j]) { i++; j++; }
            else j++;
        }
        // Enters: in this pass only. Continuing pairs take their colliders from the last pass.
        i = 0;
        for (j = 0; j < ck.Count; j++)
        {
            while (i < pk.Count && pk[i] < ck[j]) i++;
            if (i < pk.Count && pk[i] == ck[j])
            {
                currentItems.Add(previousItems[i]);
                continue;
            }
            var pair = new Pair(byId[(int)(ck[j] >> 32)], byId[(int)(uint)ck[j]]);
            currentItems.Add(pair);
            Send(pair, Phase.Enter);
        }
        // Stays: in both.
        i = 0;
        for (j = 0; j < ck.Count; j++)
        {
            while (i < pk.Count && pk[i] < ck[j]) i++;
            if (i < pk.Count && pk[i] == ck[j]) Send(currentItems[j], Phase.Stay);
        }
    }

    private static void Send(Pair p, Phase phase)
    {
        var trigger = p.Low.IsTrigger || p.High.IsTrigger;
        Deliver(p.Low, p.High, phase, trigger);
        Deliver(p.High, p.Low, phase, trigger);
    }

    private static void Deliver(Collider self, Collider other, Phase phase, bool trigger)
    {
        if (self.IsDestroyed) return;
        var o = self.SceneObject;
        if (o.IsDestroyed || !self.HasListener(trigger)) return;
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
            if (all[i] is not { } c || !Eligible(c, layerMask, hitTriggers)) continue;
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
            if (all[i] is not { } c || !Eligible(c, layerMask, hitTriggers)) continue;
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
