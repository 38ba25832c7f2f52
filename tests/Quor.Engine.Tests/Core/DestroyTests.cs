/*
 * Checks when objects and components die and what stops with them: destruction at the end of the
 * frame, at once, or after a delay. Tests drive a HeadlessHost frame by frame and read the result
 * from IsAlive, world lookups and the journal that Recorder components write their callbacks into.
 * Journal order matters as much as content, since it shows which callbacks still run before an
 * object goes.
 */
using System.Collections;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace Quor.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("Victim");
        var r = obj.Add(new Recorder { Journal = journal, Label = "V" });
        host.World.Destroy(obj);
        Assert.True(obj.IsAlive());
        Assert.True(obj.IsDestroyPending);
        host.Step();
        Assert.False(obj.IsAlive());
        Assert.False(r.IsAlive());
        // Skip(2) drops the create and enable entries written inside Add. The object still gets
        // its whole first frame, start included, before it is disabled and destroyed.
        Assert.Equal(new[] { "V.start", "V.update", "V.late", "V.disable", "V.destroy" }, journal.Skip(2));
    }

    [Fact]
    public void DestroyImmediateTakesChildrenAndIsSeenAsMissingEverywhere()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("P");
        parent.Add(new Recorder { Journal = journal, Label = "P" });
        var child = new SceneObject("C", parent.Transform);
        child.Add(new Recorder { Journal = journal, Label = "C" });
        // Drops the creation entries so that only the teardown is compared.
        journal.Clear();
        host.World.DestroyImmediate(parent);
        // The whole tree is disabled, parent first, before any of it is destroyed.
        Assert.Equal(new[] { "P.disable", "C.disable", "P.destroy", "C.destroy" }, journal);
        Assert.False(child.IsAlive());
        Assert.Null(child.OrNull());
        Assert.Null(host.World.FindByName("C"));
        Assert.Null(host.World.FindFirst<Recorder>());
        Assert.Empty(host.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void DestroyWithADelayWaitsScaledTime()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var obj = new SceneObject("Later");
        host.World.Destroy(obj, 0.5f);
        // Four frames of 0.1 s reach 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        host.Step(4);
        Assert.True(obj.IsAlive());
        host.Step(1);
        Assert.False(obj.IsAlive());
    }

    /// <summary>
    /// A busy frame's worth of delayed destroys, the first of the world, asks for no room; each goes at its own time,
    /// and a second wave after them is held the same way.
    /// </summary>
    [Fact]
    public void DelayedDestroysOfABusyFrameAskForNoRoomAndEachGoesAtItsTime()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        const int n = Quor.Engine.Loop.World.DelayedDestroysRoom;
        for (var wave = 0; wave < 2; wave++)
        {
            // Objects and their names are made before the byte count starts, so only the Destroy
            // calls are measured.
            var objs = new SceneObject[n];
            for (var i = 0; i < n; i++) objs[i] = new SceneObject("Later" + i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Delays cycle through 0.05, 0.15, 0.25 and 0.35 s. Each falls midway between two
            // frames, so float rounding cannot move a destroy to a neighbouring frame.
            for (var i = 0; i < n; i++) host.World.Destroy(objs[i], 0.1f * (1 + i % 4) - 0.05f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            for (var step = 1; step <= 4; step++)
            {
                host.Step();
                // An object with i % 4 == 1 is due at 0.15 s: alive after step 1 (0.1 s), gone
                // after step 2 (0.2 s).
                for (var i = 0; i < n; i++) Assert.Equal(i % 4 >= step, objs[i].IsAlive());
            }
        }
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Keep");
        var m = obj.Add<Marker>();
        host.World.Destroy(m);
        host.Step();
        Assert.False(m.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Null(obj.Get<Marker>());
    }

    /// <summary>
    /// Has no end of its own, so IsDone can only come from the routine being stopped.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    public void RoutinesStopWithTheirHost(string how)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Host", parent.Transform);
        var m = obj.Add<Marker>();
        var ticks = new List<int>();
        var routine = m.StartRoutine(Forever(ticks));
        host.Step(2);
        switch (how)
        {
            case "destroy": host.World.Destroy(obj); break;
            case "deactivate": obj.SetActive(false); break;
            // The object's own active flag is left alone here; it becomes inactive only through
            // its parent.
            default: parent.SetActive(false); break;
        }
        host.Step(3);
        Assert.True(routine.IsDone);
        // Ticking in all five frames would give at least 5. The bound leaves room for one more
        // tick after the change, as a deferred destroy lets the current frame finish.
        Assert.True(ticks.Count <= 4);
    }

    [Fact]
    public void RemovingComponentsDuringAnUpdateWalkIsSafe()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject("o" + i)).ToArray();
        var recorders = objects.Select((o, i) => o.Add(new Recorder { Journal = journal, Label = "r" + i })).ToArray();
        // During the walk r1 removes an object whose turn is still to come and one placed before
        // it. The handler runs again in the second frame, when both are already destroyed.
        recorders[1].OnUpdated = _ =>
        {
            host.World.DestroyImmediate(objects[2]);
            host.World.DestroyImmediate(objects[0]);
        };
        host.Step();
        host.Step();
        // Takes the updates from r1's start onwards, to show that the recorders behind the removed
        // one are still reached.
        var second = journal.Skip(journal.LastIndexOf("r1.start")).Where(j => j.EndsWith(".update")).ToList();
        Assert.DoesNotContain("r2.update", journal);
        Assert.Contains("r3.update", second);
        Assert.Contains("r4.update", second);
    }
}
