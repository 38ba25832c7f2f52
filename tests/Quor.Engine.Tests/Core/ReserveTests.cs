using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;

namespace Quor.Engine.Tests.Core;

/// <summary>Room made ahead: a peak no larger than what was reserved (or reached before) allocates nothing.</summary>
public class ReserveTests
{
    /// <summary>Steps that wait the given frames (from their reset) and end; reusable, so running them allocates nothing of their own.</summary>
    internal sealed class FrameSteps(int frames) : IEnumerator
    {
        private int left;
        public object? Current => null;
        public bool MoveNext() => left-- > 0;
        public void Reset() => left = frames;
    }

    /// <summary>Runs one routine without a handle on each host at once, and the frames until they have all ended.</summary>
    private static void Burst(HeadlessHost host, List<Marker> hosts, List<FrameSteps> steps, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps[i].Reset();
            hosts[i].RunRoutine(steps[i]);
        }
        host.Step(4);
    }

    // warm: the largest burst run before the reserve; reserve: what is reserved; burst: the burst measured
    public static TheoryData<int, int, int> Bursts => new()
    {
        { 1, 100, 100 },
        { 30, 50, 50 },
        { 60, 50, 60 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Routines_up_to_the_reserve_or_an_earlier_peak_allocate_nothing(int warm, int reserve, int burst)
    {
        using var host = new HeadlessHost();
        var hosts = new List<Marker>();
        var steps = new List<FrameSteps>();
        for (var i = 0; i < 100; i++)
        {
            hosts.Add(new SceneObject("h" + i).Add<Marker>());
            steps.Add(new FrameSteps(2));
        }
        Burst(host, hosts, steps, warm);
        host.World.Routines.Reserve(reserve, reserve);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst(host, hosts, steps, burst);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    /// <summary>
    /// More hosts than were reserved, joining one a frame (tiles starting their fall one after another): their routine
    /// lists are made in a few of those frames, not in each, and every routine runs to its end.
    /// </summary>
    [Fact]
    public void Hosts_beyond_the_reserve_joining_one_by_one_make_lists_in_few_frames()
    {
        using var host = new HeadlessHost();
        var hosts = new List<Marker>();
        var steps = new List<FrameSteps>();
        for (var i = 0; i < 64; i++)
        {
            hosts.Add(new SceneObject("h" + i).Add<Marker>());
            steps.Add(new FrameSteps(100));
        }
        host.World.Routines.Reserve(hosts.Count, 1);
        var allocating = 0;
        for (var i = 0; i < hosts.Count; i++)
        {
            steps[i].Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            hosts[i].RunRoutine(steps[i]);
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        Assert.Equal(hosts.Count, host.World.Routines.RunningCount);
        Assert.InRange(allocating, 1, 12);
        host.Step(100);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    /// <summary>A host's reserved routine list has room for a few routines at once (a tile's fall, bounce and fade), not one or two.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Hosts_running_several_routines_at_once_on_reserved_lists_allocate_nothing(int perHost)
    {
        using var host = new HeadlessHost();
        var hosts = new List<Marker>();
        var steps = new List<FrameSteps>();
        for (var i = 0; i < 10; i++) hosts.Add(new SceneObject("h" + i).Add<Marker>());
        for (var i = 0; i < hosts.Count * perHost; i++) steps.Add(new FrameSteps(2));
        host.World.Routines.Reserve(steps.Count, hosts.Count);
        int Run(int count)
        {
            for (var i = 0; i < count; i++)
            {
                steps[i].Reset();
                hosts[i % hosts.Count].RunRoutine(steps[i]);
            }
            var running = host.World.Routines.RunningCount;
            host.Step(4);
            return running;
        }
        // One each first, so that what a first run of the frame grows has grown.
        Run(hosts.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var running = Run(steps.Count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(steps.Count, running);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(40)]
    public void One_host_given_room_runs_that_many_routines_at_once_without_allocating(int count)
    {
        using var host = new HeadlessHost();
        var checker = new SceneObject("checker").Add<Marker>();
        var steps = new List<FrameSteps>();
        for (var i = 0; i < count; i++) steps.Add(new FrameSteps(2));
        host.World.Routines.Reserve(count, 2);
        // Warm the code on another host.
        var warm = new SceneObject("warm").Add<Marker>();
        steps[0].Reset();
        warm.RunRoutine(steps[0]);
        host.Step(4);
        host.World.Routines.ReserveHost(checker, count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in steps)
        {
            s.Reset();
            checker.RunRoutine(s);
        }
        var running = host.World.Routines.RunningCount;
        host.Step(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((count, 0), (running, host.World.Routines.RunningCount));
    }

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Tweens_up_to_the_reserve_or_an_earlier_peak_allocate_nothing(int warm, int reserve, int burst)
    {
        using var host = new HeadlessHost();
        var targets = new List<Transform>();
        for (var i = 0; i < 100; i++) targets.Add(new SceneObject("t" + i).Transform);
        void Tweens(int count)
        {
            for (var i = 0; i < count; i++) targets[i].MoveLocalTo(new Vector3(i, 1, 0), 0.05f);
            host.Step(10);
        }
        Tweens(warm);
        var tweens = TweenSystem.Of(host.World);
        tweens.Reserve(reserve);
        // Reserving counts the tweens already made: the pool holds the larger of the two, not their sum.
        Assert.Equal(Math.Max(warm, reserve), tweens.PooledCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tweens(burst);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(burst - 1, 1, 0), targets[burst - 1].LocalPosition);
    }

    /// <summary>
    /// A path (or shake) samples its curve into its tweener's lists: the next path gets a tweener that has followed one,
    /// with that room, even when plain tweens were made after it went back to the pool.
    /// </summary>
    [Fact]
    public void A_path_after_plain_tweens_follows_it_in_a_tweener_with_room_for_its_samples()
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject("Mover").Transform;
        var targets = new List<Transform>();
        for (var i = 0; i < 10; i++) targets.Add(new SceneObject("t" + i).Transform);
        Vector3[] path = [new(1, 0, 0), new(1, 2, 0), new(3, 2, 0), new(3, 5, 0)];
        TweenSystem.Of(host.World).Reserve(20);
        void Burst(bool plainFirst)
        {
            mover.LocalPosition = Vector3.Zero;
            if (plainFirst)
                for (var i = 0; i < targets.Count; i++) targets[i].MoveLocalTo(new Vector3(i, 1, 0), 0.05f);
            mover.MoveAlongPath(path, 0.1f, resolution: 20);
            host.Step(10);
        }
        Burst(plainFirst: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst(plainFirst: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(path[^1], mover.Position);
        Assert.Equal(new Vector3(9, 1, 0), targets[9].LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void Parking_as_many_trees_as_were_built_allocates_nothing(int count)
    {
        using var host = new HeadlessHost();
        ObjectTemplate Template(string name) => new(name, root => new SceneObject("Child", root.Transform).Add<Marker>());
        List<SceneObject> BuildAndDestroy(ObjectTemplate template)
        {
            var built = new List<SceneObject>();
            for (var i = 0; i < count; i++) built.Add(host.World.InstantiateRecycled(template));
            host.Step();
            foreach (var o in built) o.Destroy();
            return built;
        }
        // A template of the same shape first, so that what any destroy of such trees grows has grown.
        BuildAndDestroy(Template("Warm"));
        host.Step();
        var template = Template("Parked");
        BuildAndDestroy(template);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count, host.World.ParkedCount(template));
    }
}
