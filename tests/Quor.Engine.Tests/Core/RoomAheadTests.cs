using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.Tweens;

namespace Quor.Engine.Tests.Core;

/// <summary>
/// Room that is made with what needs it rather than when it is first used: the frames in which routines end, timed
/// calls fall due, a path first runs or a tree is first destroyed allocate nothing, even the first time.
/// </summary>
public class RoomAheadTests
{
    /// <summary>Counts the calls of its registered method.</summary>
    private sealed class Counter : Component
    {
        public int Calls;
        static Counter() => MethodRegistry.Register<Counter>("Count", static c => c.Calls++);
    }

    /// <summary>
    /// More routines than were reserved start on more hosts than were reserved: what takes their records and lists back
    /// when they end is made as they start, so the frames in which they end allocate nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 40)]
    [InlineData(true, 300)]
    public void Routines_past_the_reserve_end_without_allocating(bool detached, int count)
    {
        // The code runs once in another world first, so that compiling it is not measured.
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            host.World.Routines.Reserve(4, 4);
            var hosts = new List<Marker>();
            for (var i = 0; i < count; i++) hosts.Add(new SceneObject("h" + i).Add<Marker>());
            foreach (var h in hosts)
            {
                var steps = new ReserveTests.FrameSteps(2);
                steps.Reset();
                if (detached) h.RunRoutine(steps);
                else h.StartRoutine(steps);
            }
            Assert.Equal(count, host.World.Routines.RunningCount);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(4);
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, host.World.Routines.RunningCount);
        }
    }

    /// <summary>Calls scheduled for one frame fall due together there without growing the scheduler's lists.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void Timed_calls_falling_due_together_allocate_nothing(int count)
    {
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            var counters = new List<Counter>();
            for (var i = 0; i < count; i++) counters.Add(new SceneObject("c" + i).Add<Counter>());
            host.Step();
            foreach (var c in counters) c.Schedule("Count", 0.01f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(2);
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(counters, c => Assert.Equal(1, c.Calls));
            Assert.Equal(0, host.World.TimedCalls.PendingCount);
        }
    }

    [Fact]
    public void The_first_timed_calls_of_a_world_are_scheduled_without_allocating()
    {
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            var counter = new SceneObject("c").Add<Counter>();
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Routines.TimedCallScheduler.CallsAhead; i++) counter.Schedule("Count", 0.01f * (i + 1));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, bytes);
            host.Step(20);
            Assert.Equal(Routines.TimedCallScheduler.CallsAhead, counter.Calls);
        }
    }

    /// <summary>Tweens and sequences made past the reserve go back to their pools, in the frame they die, without growing them.</summary>
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 40)]
    public void Tweens_made_in_play_die_without_allocating(bool sequences, int count)
    {
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            var targets = new List<Transform>();
            for (var i = 0; i < count; i++) targets.Add(new SceneObject("t" + i).Transform);
            TweenSystem.Of(host.World).Reserve(2);
            foreach (var t in targets)
            {
                var move = t.MoveLocalTo(Vector3.One, 0.02f);
                if (sequences) Tweening.Sequence().Append(move);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(4);
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(targets, t => Assert.Equal(Vector3.One, t.LocalPosition));
            Assert.Equal(0, TweenSystem.Of(host.World).ActiveCount);
        }
    }

    /// <summary>A first path of a few waypoints, made and followed to its end, samples into room its tweener has.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_short_path_allocates_nothing_while_it_is_made_and_followed(bool reserved)
    {
        Vector3[] path = [new(1, 0, 0), new(1, 2, 0), new(3, 2, 0)];
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            var mover = new SceneObject("Mover").Transform;
            var tweens = TweenSystem.Of(host.World);
            if (reserved) tweens.Reserve(4);
            // Without a reserve a plain tween makes the tweener first: only the path is measured.
            if (!reserved) mover.MoveLocalTo(Vector3.Zero, 0.01f);
            host.Step(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            mover.MoveAlongPath(path, 0.1f);
            host.Step(10);
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(path[^1], mover.Position);
        }
    }

    /// <summary>
    /// A longer path than every tweener has room for grows its tweener once; plain tweens made meanwhile leave that one
    /// to the next such path.
    /// </summary>
    [Fact]
    public void A_long_path_keeps_its_grown_tweener_for_the_next_long_path()
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject("Mover").Transform;
        var others = new List<Transform>();
        for (var i = 0; i < 6; i++) others.Add(new SceneObject("o" + i).Transform);
        Vector3[] path = [new(1, 0, 0), new(1, 2, 0), new(3, 2, 0), new(3, 5, 0), new(6, 5, 0)];
        TweenSystem.Of(host.World).Reserve(10);
        void Run()
        {
            mover.LocalPosition = Vector3.Zero;
            mover.MoveAlongPath(path, 0.1f, resolution: 30);
            host.Step(10);
            foreach (var o in others) o.MoveLocalTo(Vector3.One, 0.02f);
            host.Step(4);
        }
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(path[^1], mover.Position);
        Assert.All(others, o => Assert.Equal(Vector3.One, o.LocalPosition));
    }

    /// <summary>The first trees a world destroys, children under children, copy their children into arrays it has.</summary>
    [Fact]
    public void The_first_destroy_of_a_nested_tree_allocates_nothing()
    {
        static SceneObject Tree()
        {
            var root = new SceneObject("root");
            for (var i = 0; i < 3; i++)
            {
                var child = new SceneObject("child" + i, root.Transform);
                for (var k = 0; k < 3; k++)
                {
                    var leaf = new SceneObject("leaf" + k, child.Transform);
                    for (var m = 0; m < 2; m++) new SceneObject("tip" + m, leaf.Transform).Add<Marker>();
                }
            }
            return root;
        }
        for (var round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost();
            var tree = Tree();
            host.Step();
            tree.Destroy();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(tree.IsDestroyed);
            Assert.Empty(tree.Transform.children);
        }
    }

    /// <summary>
    /// A font's sheet takes the glyphs of many sizes, more glyphs than a few screens show, without a bigger texture or a
    /// bigger glyph table: the end of a level shows texts at sizes met only there.
    /// </summary>
    [Fact]
    public void A_new_font_takes_the_glyphs_of_many_sizes_without_growing()
    {
        using var host = new HeadlessHost();
        var font = new Font(Font.Default.Face, Font.Default.BoldFace, "Many sizes");
        var texture = font.Sheet.Texture;
        var room = font.Sheet.Glyphs.EnsureCapacity(0);
        for (var size = 10; size <= 24; size++)
        {
            var atlas = font.Atlas(size);
            for (var c = 'A'; c <= 'z'; c++) atlas.Get(atlas.Face.GlyphIndex(c));
        }
        Assert.True(font.Sheet.Glyphs.Count > 512);
        Assert.Equal(room, font.Sheet.Glyphs.EnsureCapacity(0));
        Assert.Same(texture, font.Sheet.Texture);
    }
}
