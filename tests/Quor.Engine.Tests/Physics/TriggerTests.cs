/*
 * Checks how collider overlaps become enter, stay and exit messages, in what order these come, and
 * how exactly and cheaply the pairs are found. A test makes a HeadlessHost first, then scene
 * objects, and moves, scales, disables or destroys them between steps. Listeners write to one
 * shared list, so it shows the order across objects; Step empties it, runs a frame and returns
 * what that frame logged. The last tests read PhysicsWorld's counters instead of messages.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Tests.PhysicsTesting;

public class TriggerTests
{
    private sealed class Listener : Component, ITriggerListener
    {
        /// <summary>
        /// Must be set before the first step, or a message would be added to a null list.
        /// </summary>
        public List<string> Log = null!;
        public void OnTriggerEnter(Collider other) => Log.Add($"enter {Name} {other.Name}");
        public void OnTriggerStay(Collider other) => Log.Add($"stay {Name} {other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"exit {Name} {other.Name}");
    }

    /// <summary>A 3x3 grid of solid unit tiles, 1.1 apart, named by row and column ("t00".."t22"), centre t11 at the origin.</summary>
    private static List<BoxCollider> Grid(List<string> log)
    {
        var tiles = new List<BoxCollider>();
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                var o = new SceneObject($"t{r}{c}");
                // Row 0 is the top one: t00 stands at (-1.1, 1.1). Tiles are 1 wide, so neighbours
                // lie 0.1 apart. They are made row by row, so their ids rise in the order of their
                // names.
                o.Transform.Position = new Vector3((c - 1) * 1.1f, (1 - r) * 1.1f, 0);
                tiles.Add(o.Add<BoxCollider>());
                o.Add<Listener>().Log = log;
            }
        return tiles;
    }

    /// <summary>
    /// The scale applies to a unit box: 0.5 gives a half size of 0.25, which stays inside one tile.
    /// Called after Grid, it gets a higher id than the tiles and so comes second in its pairs.
    /// </summary>
    private static BoxCollider Trigger(string name, List<string> log, Vector3 at, float scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        o.Add<Listener>().Log = log;
        return box;
    }

    /// <summary>
    /// The log is emptied first, so earlier frames do not count, and the answer is a copy because
    /// the next call empties the same list.
    /// </summary>
    private static string[] Step(HeadlessHost host, List<string> log)
    {
        log.Clear();
        host.Step(); // 0.02 s frames: one fixed step, one trigger pass
        return log.ToArray();
    }

    [Fact]
    public void A_growing_trigger_over_a_grid_reports_enter_stay_and_exit_in_id_order()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        Grid(log);
        var bomb = Trigger("T", log, Vector3.Zero, 0.5f);

        Assert.Equal(new[] { "enter t11 T", "enter T t11" }, Step(host, log));
        Assert.Equal(new[] { "stay t11 T", "stay T t11" }, Step(host, log));

        bomb.Transform.LocalScale = new Vector3(1.5f); // half size 0.75 reaches past the tiles' inner edges at 0.6
        var expected = new List<string>();
        // Leaves out t11, which was already touching. The enters of the eight new pairs come
        // before the stay of the old one, though t11 lies between them by id.
        foreach (var t in new[] { "t00", "t01", "t02", "t10", "t12", "t20", "t21", "t22" })
        {
            expected.Add($"enter {t} T");
            expected.Add($"enter T {t}");
        }
        expected.Add("stay t11 T");
        expected.Add("stay T t11");
        Assert.Equal(expected, Step(host, log));

        // Ends nine pairs with two messages each, 18 in all. T's listener is a separate component,
        // still enabled, so it hears its exits too.
        bomb.Enabled = false;
        var exits = Step(host, log);
        Assert.Equal(18, exits.Length);
        Assert.Equal("exit t00 T", exits[0]);
        Assert.Equal("exit T t00", exits[1]);
        Assert.Equal("exit T t22", exits[^1]);
        Assert.Empty(Step(host, log));
    }

    [Fact]
    public void Two_triggers_entering_together_report_in_order_of_their_pairs()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        Grid(log);
        Trigger("A", log, new Vector3(1.1f, 0, 0), 0.5f);  // over t12
        Trigger("B", log, new Vector3(-1.1f, 0, 0), 0.5f); // over t10
        // Pairs sort by their lower id (the tiles were made first): (t10, B) before (t12, A).
        Assert.Equal(new[] { "enter t10 B", "enter B t10", "enter t12 A", "enter A t12" }, Step(host, log));
    }

    /// <summary>
    /// Disabling a listener does not end its pair: the pair forms and T hears it. The disabled side
    /// still gets the stay, so code in OnTriggerStay can run while its component is off.
    /// </summary>
    [Fact]
    public void A_disabled_listener_misses_enter_and_exit_but_hears_stay()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        var tile = new SceneObject("tile");
        tile.Add<BoxCollider>();
        var listener = tile.Add<Listener>();
        listener.Log = log;
        listener.Enabled = false;
        var trigger = Trigger("T", log, Vector3.Zero, 0.5f);
        Assert.Equal(new[] { "enter T tile" }, Step(host, log));
        Assert.Equal(new[] { "stay tile T", "stay T tile" }, Step(host, log));
        trigger.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new[] { "exit T tile" }, Step(host, log));
    }

    /// <summary>
    /// Destroy takes effect at the end of the frame, so the exit comes one step later than for a
    /// disabled collider. The tile alone hears it, since T's listener is gone with its object.
    /// </summary>
    [Fact]
    public void Destroying_a_trigger_ends_its_pairs_with_an_exit_to_the_other_side()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        var tiles = Grid(log);
        var t = Trigger("T", log, Vector3.Zero, 0.5f);
        Step(host, log);
        t.SceneObject.Destroy();
        Step(host, log); // stays in this frame; destroyed at its end
        Assert.Equal(new[] { "exit t11 T" }, Step(host, log));
        Assert.Empty(Step(host, log));
        Assert.Equal(9, tiles.Count);
    }

    /// <summary>
    /// The probe's sphere begins at x = 0.65 - 0.05 = 0.6, so a box overlaps it once it reaches
    /// past that. The probe has no listener, so an overlap logs one line.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]   // axis-aligned unit box: reaches x = 0.5
    [InlineData(45f, 1f, true)]   // turned 45 degrees: its corner reaches x = 0.707
    [InlineData(0f, 2f, true)]    // scaled by 2: reaches x = 1
    public void Boxes_turn_and_scale_with_their_object(float degrees, float scale, bool overlaps)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        var box = new SceneObject("box");
        box.Transform.EulerAngles = new Vector3(0, 0, degrees);
        box.Transform.LocalScale = new Vector3(scale);
        box.Add<BoxCollider>();
        box.Add<Listener>().Log = log;
        var probe = new SceneObject("probe");
        probe.Transform.Position = new Vector3(0.65f, 0, 0);
        var sphere = probe.Add<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.IsTrigger = true;
        Assert.Equal(overlaps ? new[] { "enter box probe" } : Array.Empty<string>(), Step(host, log));
    }

    /// <summary>
    /// A point is inside the diamond when its x and y distances from the centre add up to at most
    /// 0.707. The corner is 0.3 + 0.3 = 0.6 from a centre at 0.8, inside, but 0.5 + 0.5 = 1 from
    /// one at 1.0, outside, though those bounds begin at 1 - 0.707 = 0.293.
    /// </summary>
    [Theory]
    // A diamond (a unit box turned 45 degrees) placed diagonally off a unit box's corner at (0.5, 0.5):
    [InlineData(0.8f, true)]  // its edge covers the corner
    [InlineData(1.0f, false)] // the bounds still overlap, the shapes do not
    public void Turned_boxes_overlap_by_their_shapes_not_their_bounds(float distance, bool overlaps)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        var a = new SceneObject("a");
        a.Add<BoxCollider>();
        a.Add<Listener>().Log = log;
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(distance, distance, 0);
        b.Transform.EulerAngles = new Vector3(0, 0, 45);
        b.Add<BoxCollider>().IsTrigger = true;
        // Holds in both cases, so the bounds cannot be what tells them apart.
        Assert.True(a.Get<BoxCollider>()!.Bounds.Intersects(b.Get<BoxCollider>()!.Bounds));
        Assert.Equal(overlaps ? new[] { "enter a b" } : Array.Empty<string>(), Step(host, log));
    }

    private sealed class Toucher : Component, ICollisionListener
    {
        public readonly List<string> Log = new();
        public void OnCollisionEnter(Collision c) => Log.Add($"enter {c.Other.Name} at {c.ContactPoint.X:0.00}");
        public void OnCollisionStay(Collision c) => Log.Add($"stay {c.Other.Name}");
        public void OnCollisionExit(Collision c) => Log.Add($"exit {c.Other.Name}");
    }

    [Fact]
    public void Solid_colliders_report_touches_with_a_contact_point_and_not_as_triggers()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        var a = new SceneObject("a");
        a.Add<BoxCollider>();
        a.Add<Listener>().Log = log; // a trigger listener hears nothing of solid touches
        var toucher = a.Add<Toucher>();
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0.8f, 0, 0);
        b.Add<BoxCollider>();
        // Two frames, for the enter and the stay. Box a ends at x = 0.5 and b begins at 0.3; the
        // contact point, 0.40, is the middle of that overlap.
        host.Step(2);
        b.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter b at 0.40", "stay b", "exit b" }, toucher.Log);
        Assert.Empty(log);
    }

    /// <summary>
    /// The centre offset (1, 0, 0) turns with the object to (0, 1, 0), so y becomes 2 + 1 = 3, and
    /// the long side of 4 passes from x to y.
    /// </summary>
    [Fact]
    public void Bounds_of_a_turned_box_cover_its_corners()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("bar");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(4, 1, 1);
        box.Center = new Vector3(1, 0, 0);
        var b = box.Bounds;
        Assert.Equal(1f, b.Center.X, 4);
        Assert.Equal(3f, b.Center.Y, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(4f, b.Size.Y, 4);
    }

    /// <summary>
    /// The 181 colliders make 181 * 180 / 2 = 16,290 pairs, so fewer than 600 exact tests shows
    /// that distant ones are ruled out beforehand. Without the check for a pair count above zero, a
    /// pass that tested nothing would succeed too.
    /// </summary>
    [Fact]
    public void The_broad_phase_tests_few_pairs_exactly()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        for (var r = 0; r < 9; r++)
            for (var c = 0; c < 9; c++)
            {
                var o = new SceneObject("tile");
                o.Transform.Position = new Vector3(c * 1.1f, r * 1.1f, 0);
                o.Add<BoxCollider>();
            }
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("fx");
            o.Transform.Position = new Vector3(i % 10 * 0.9f, i / 10 * 0.9f, 0);
            o.Transform.LocalScale = new Vector3(0.3f);
            o.Add<SphereCollider>().IsTrigger = true;
        }
        host.Step();
        var physics = PhysicsWorld.Of(host.World);
        Assert.True(physics.LastNarrowTests < 600, $"{physics.LastNarrowTests} exact tests");
        Assert.True(physics.PairCount > 0);
    }
    /// <summary>
    /// Triggers come into play apart, then meet (in twos, or all in one heap: more pairs than triggers), stay and part:
    /// the passes grow no list, but for the one that first finds more pairs than there are colliders.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Passes_allocate_nothing_as_colliders_meet_stay_and_part(bool heap)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("b" + i);
            o.Transform.Position = new Vector3(i * 3f, 0, 0);
            var box = o.Add<BoxCollider>();
            box.IsTrigger = true;
            boxes.Add(box);
        }
        var physics = PhysicsWorld.Of(host.World);
        // Runs before measuring, so that what the first pass allocates is not counted.
        physics.RunPass();
        long Pass()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            physics.RunPass();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // In the heap the boxes span x = 0 to 0.39 and all overlap, 780 pairs. Otherwise i / 2 is
        // a whole number and they meet in twos: 4 at x = 6 with 5 at 6.5, clear of 6 at x = 9.
        for (var i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = heap ? new Vector3(i * 0.01f, 0, 0) : new Vector3(i / 2 * 3f + i % 2 * 0.5f, 0, 0);
        var meeting = Pass();
        Assert.Equal(heap ? 40 * 39 / 2 : 20, physics.PairCount);
        if (!heap) Assert.Equal(0, meeting);
        Assert.Equal(0, Pass());
        for (var i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(i * 3f, 0, 0);
        Assert.Equal(0, Pass());
        Assert.Equal(0, physics.PairCount);
    }

    /// <summary>
    /// Random moves before a pass; 1000 is no less than the 60 boxes and so selects the reversal
    /// instead.
    /// </summary>
    public static TheoryData<int> Shuffles => new() { 1, 7, 1000 };

    /// <summary>
    /// Triggers that cross each other between passes (a few swaps, many, or the whole order reversed): the pairs found
    /// from last pass's order are the pairs of an exact all-against-all test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Pairs_stay_exact_when_colliders_cross_each_other_between_passes(int moves)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject("b" + i);
            // Direct neighbours, 0.7 apart, overlap; the next but one, at 1.4, do not. Heights
            // differ by at most 0.8, less than a box, so x decides.
            o.Transform.Position = new Vector3(i * 0.7f, i % 3 * 0.4f, 0);
            var box = o.Add<BoxCollider>();
            box.IsTrigger = true;
            boxes.Add(box);
        }
        var physics = PhysicsWorld.Of(host.World);
        physics.RunPass();
        var random = new Random(5);
        for (var step = 0; step < 5; step++)
        {
            // The first step reverses the order; later ones shift the row by 0.1 and keep it
            // reversed.
            if (moves >= boxes.Count)
                for (var i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3((boxes.Count - i) * 0.7f + step * 0.1f, i % 3 * 0.4f, 0);
            else
                for (var k = 0; k < moves; k++)
                {
                    var t = boxes[random.Next(boxes.Count)].Transform;
                    t.Position = new Vector3((float)random.NextDouble() * 42f, t.Position.Y, 0);
                }
            physics.RunPass();
            // The boxes are not turned, so their bounds are their exact shapes and can serve as
            // the reference count.
            var exact = 0;
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                    if (boxes[i].Bounds.Intersects(boxes[j].Bounds)) exact++;
            Assert.Equal(exact, physics.PairCount);
        }
    }
}
