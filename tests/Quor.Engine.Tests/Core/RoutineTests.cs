/*
 * Exercises routines and timed calls on a HeadlessHost whose clock moves only when a test calls
 * Step, so waits can be checked to the exact frame. RoutineTests starts enumerators through Marker
 * components and reads the order of events from string logs; it covers waits, nesting, stopping,
 * the reuse of routine records and allocation. TimedCallTests schedules methods by their
 * registered names and counts the calls. A routine's first step runs inside StartRoutine or
 * RunRoutine, so log entries and filed waits exist before the first Step.
 */
using System.Collections;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace Quor.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs "first" at the start, yields the same wait the given number of times, then logs
    /// "after". With 0 frames it has no yield to stop at and ends inside StartRoutine.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int frames = 1)
    {
        log.Add("first");
        for (var i = 0; i < frames; i++) yield return wait;
        log.Add("after");
    }

    /// <summary>
    /// The number is the step in which the routine must resume: 0.5 s at 60 frames a second is 30
    /// frames.
    /// </summary>
    public static TheoryData<string, int> FrameWaits => new()
    {
        { "null", 1 },
        { "seconds 0.5", 30 },
        { "real 0.5", 30 },
        { "end of frame", 1 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void WaitsResumeInTheirFrame(string kind, int resumeFrame)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var host1 = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        object? wait = kind switch
        {
            "null" => null,
            "seconds 0.5" => Wait.Seconds(0.5f),
            "real 0.5" => Wait.RealSeconds(0.5f),
            _ => Wait.EndOfFrame,
        };
        host1.StartRoutine(Steps(log, wait));
        Assert.Equal(new[] { "first" }, log); // first step runs synchronously
        // Stops one frame short to catch an early resume. For a resume in frame 1 this is Step(0),
        // which advances nothing.
        host.Step(resumeFrame - 1);
        Assert.DoesNotContain("after", log);
        host.Step();
        Assert.Contains("after", log);
    }

    [Fact]
    public void AKeptSecondsWaitIsReadWhenYieldedSoChangingItLaterLeavesAWaitUnderWayAlone()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var m = new SceneObject("h").Add<Marker>();
        var kept = Wait.Seconds(0.5f);
        var log = new List<string>();
        IEnumerator Twice()
        {
            // For sets the length on the shared object and returns it, so one wait object serves
            // both yields with different lengths.
            yield return kept.For(0.5f);
            log.Add("first");
            yield return kept.For(0.25f);
            log.Add("second");
        }
        m.StartRoutine(Twice());
        // The first wait of 0.5 s is already filed at this point, so the 10 s set here must not
        // stretch it.
        kept.For(10f); // another routine's use of the same wait, while this one is waiting
        host.Step(29);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "first" }, log);
        // The second wait of 0.25 s is 15 frames: 14 leave it pending and the next one ends it, in
        // frame 45.
        host.Step(14);
        Assert.Equal(new[] { "first" }, log);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealOrEndOfFrameOnes()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        var scaled = new List<string>();
        var real = new List<string>();
        var eof = new List<string>();
        // Set before the routines start, so the scaled wait makes no progress from its first
        // frame.
        host.World.Clock.TimeScale = 0;
        m.StartRoutine(Steps(scaled, Wait.Seconds(0.1f)));
        m.StartRoutine(Steps(real, Wait.RealSeconds(0.1f)));
        m.StartRoutine(Steps(eof, Wait.EndOfFrame, frames: 3));
        host.Step(20);
        Assert.DoesNotContain("after", scaled);
        Assert.Contains("after", real);
        Assert.Contains("after", eof);
        // The frozen wait was held, not dropped, so it finishes once scaled time moves again.
        host.World.Clock.TimeScale = 1;
        host.Step(10);
        Assert.Contains("after", scaled);
    }

    [Fact]
    public void EndOfFrameWaitsComeOncePerFrameAfterLateUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = new SceneObject("h").Add(new Recorder { Journal = journal, Label = "R" });
        IEnumerator Loop()
        {
            // The loop files its next wait while end-of-frame waits are being resumed. If that
            // wait were served in the same pass, "eof" would appear more than once in a frame.
            while (true)
            {
                yield return Wait.EndOfFrame;
                journal.Add("eof");
            }
        }
        r.StartRoutine(Loop());
        host.Step(2);
        // Skips the two entries written before the start call. Fixed steps are left out because
        // they follow the clock and need not come once in each frame.
        Assert.Equal(new[] { "R.start", "R.update", "R.late", "eof", "R.update", "R.late", "eof" }, journal.Skip(2).Where(j => j != "R.fixed"));
    }

    [Fact]
    public void OrderedEndOfFrameWaitsResumeByOrderThenByFilingWhateverTheyStarted()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        IEnumerator Loop(string name, EndOfFrameWait wait, bool nextFrameFirst)
        {
            while (true)
            {
                if (nextFrameFirst) yield return null;
                yield return wait;
                log.Add(name);
            }
        }
        // The wait with order 300 is filed before those with order 100, so the expected log can
        // only come from sorting by order.
        var late = Wait.EndOfFrameAt(300);
        var early = Wait.EndOfFrameAt(100);
        m.StartRoutine(Loop("plain", Wait.EndOfFrame, false));
        m.StartRoutine(Loop("late", late, false));
        m.StartRoutine(Loop("early-a", early, true)); // files its wait in the frame's routine phase, after the others
        m.StartRoutine(Loop("early-b", early, false));
        host.Step(2);
        // In both frames the plain wait comes first, then order 100, then 300. Within order 100,
        // early-b precedes early-a because early-b has filed its wait before the routine phase in
        // which early-a files its own.
        Assert.Equal(new[] { "plain", "early-b", "early-a", "late", "plain", "early-b", "early-a", "late" }, log);
    }

    [Fact]
    public void NestedRoutinesAreWaitedOnAndStopWithTheirParent()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child start");
            yield return null;
            yield return null;
            log.Add("child end");
        }
        IEnumerator Parent()
        {
            // Yielding an enumerator runs it as a nested routine, and its first step is taken at
            // once; that is why "child start" is logged before any Step.
            yield return Child();
            log.Add("parent resumed");
        }
        m.StartRoutine(Parent());
        host.Step(1);
        Assert.Equal(new[] { "child start" }, log);
        // The second step ends the child's second wait, and the parent resumes in that same frame
        // rather than one later.
        host.Step(1);
        Assert.Equal(new[] { "child start", "child end", "parent resumed" }, log);

        log.Clear();
        var p = m.StartRoutine(Parent());
        // The child has already logged its start and is waiting. Stopping the parent must stop it
        // too, or "child end" would appear within the five steps.
        p.Stop();
        host.Step(5);
        Assert.Equal(new[] { "child start" }, log);
    }

    [Fact]
    public void PredicateWaitsAndWaitingOnAnotherRoutine()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        var open = false;
        var log = new List<string>();
        IEnumerator Gate()
        {
            // The predicate reads the captured variable each time it is checked, so setting it
            // later opens the gate.
            yield return Wait.Until(() => open);
            log.Add("open");
        }
        var gate = m.StartRoutine(Gate());
        IEnumerator Watcher()
        {
            yield return gate;
            log.Add("watcher");
        }
        m.StartRoutine(Watcher());
        host.Step(5);
        Assert.Empty(log);
        open = true;
        host.Step();
        // The watcher waits on the routine handle and resumes in the frame in which the gate
        // routine ends.
        Assert.Equal(new[] { "open", "watcher" }, log);
    }

    [Fact]
    public void StopAllStopsEveryRoutineOfTheHost()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        // One routine waits on time and the other on frames, so stopping has to reach both kinds
        // of wait. No Step follows: both must be done as soon as the call returns.
        var a = m.StartRoutine(Steps(new List<string>(), Wait.Seconds(5)));
        var b = m.StartRoutine(Steps(new List<string>(), null, 100));
        m.StopAllRoutines();
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    // How the host's earlier routine ended, how many routines it runs when its object goes, and how the object goes.
    [Theory]
    [InlineData("ended", 1, "destroy")]
    [InlineData("ended", 2, "destroy")]
    [InlineData("stopped", 1, "destroy")]
    [InlineData("stopped all", 2, "deactivate")]
    [InlineData("record of another host", 1, "destroy")]
    [InlineData("record of another host", 2, "deactivate")]
    [InlineData("none", 1, "deactivate")]
    public void Routines_end_with_their_host_however_its_earlier_routines_ended(string earlier, int running, string how)
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("h").Add<Marker>();
        var other = new SceneObject("o").Add<Marker>();
        // Stays null except in the case that hands the ended record of another host's routine to
        // this host.
        Routine? old = null;
        switch (earlier)
        {
            case "ended": m.StartRoutine(Steps(new List<string>(), null, 0)); break;
            case "stopped": m.StartRoutine(Steps(new List<string>(), null, 5)).Stop(); break;
            case "stopped all":
                m.StartRoutine(Steps(new List<string>(), null, 5));
                m.StartRoutine(Steps(new List<string>(), null, 5));
                m.StopAllRoutines();
                break;
            // With 0 frames this routine ends at once, which leaves its record free to be taken
            // over by a routine of a different host.
            case "record of another host": old = other.StartRoutine(Steps(new List<string>(), null, 0)); break;
        }
        host.Step();
        // The routine must now belong to the new host even when its record served the other one;
        // otherwise the destroy or deactivate below would not end it.
        var routines = new List<Routine> { m.StartRoutine(Steps(new List<string>(), null, 100), old) };
        if (old != null) Assert.Same(old, routines[0]);
        for (var i = 1; i < running; i++) routines.Add(m.StartRoutine(Steps(new List<string>(), Wait.Seconds(5))));
        // Control routine on the untouched host. Its 100 frames cannot run out during the test, so
        // it must be the single one still running at the end.
        var kept = other.StartRoutine(Steps(new List<string>(), null, 100));
        if (how == "destroy") m.SceneObject.Destroy();
        else m.SceneObject.SetActive(false);
        host.Step();
        Assert.All(routines, r => Assert.True(r.IsDone));
        Assert.False(kept.IsDone);
        Assert.Equal(1, host.World.Routines.RunningCount);
    }

    /// <summary>Hosts whose routines end in any order: those left keep theirs, and stopping them all still reaches each.</summary>
    [Theory]
    [InlineData("0123")]
    [InlineData("3210")]
    [InlineData("0312")]
    [InlineData("1302")]
    [InlineData("2031")]
    public void Hosts_left_keep_their_routines_whichever_hosts_end_first(string order)
    {
        using var host = new HeadlessHost();
        var hosts = new List<Marker>();
        var routines = new List<Routine>();
        for (var i = 0; i < 4; i++)
        {
            var m = new SceneObject("h" + i).Add<Marker>();
            hosts.Add(m);
            routines.Add(m.StartRoutine(Steps(new List<string>(), null, 100)));
        }
        var ended = new HashSet<int>();
        for (var k = 0; k < order.Length; k++)
        {
            // Turns the digit into an index, for example '2' into 2.
            var which = order[k] - '0';
            // Half end by a stop of the routine, half by stopping all of the host's routines.
            if (k % 2 == 0) routines[which].Stop();
            else hosts[which].StopAllRoutines();
            ended.Add(which);
            host.Step();
            Assert.Equal(4 - ended.Count, host.World.Routines.RunningCount);
            // All four are checked after each ending, so a mix-up between hosts shows in the round
            // that causes it.
            for (var i = 0; i < 4; i++) Assert.Equal(ended.Contains(i), routines[i].IsDone);
            // A host that ended its routines can host again, and its new routine is counted and stopped with it.
            if (k == 1)
            {
                // Two hosts have ended by now, so 4 - 2 = 2 routines run, and the new one makes 3,
                // which is 5 - 2.
                var again = hosts[which].StartRoutine(Steps(new List<string>(), null, 100));
                Assert.Equal(5 - ended.Count, host.World.Routines.RunningCount);
                hosts[which].StopAllRoutines();
                Assert.True(again.IsDone);
            }
        }
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("Thrower").Add<Marker>();
        IEnumerator Bad()
        {
            // The yield puts the throw into a later Step instead of StartRoutine. The test also
            // relies on Step returning normally although the routine threw.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var r = m.StartRoutine(Bad());
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.True(host.Log.Contains("bad step"));
    }

    [Fact]
    public void FixedStepWaitsResumeAfterAFixedStep()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var m = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        m.StartRoutine(Steps(log, Wait.FixedStep));
        host.Step(1); // 0.01 s: no fixed step yet
        Assert.DoesNotContain("after", log);
        // The second frame brings the clock to 0.02 s, by which time a fixed step has run.
        host.Step(1);
        Assert.Contains("after", log);
    }

    /// <summary>Steps that can be run again: each run writes "name:frame" per step into the log.</summary>
    private sealed class Counted(string name, List<string> log, Func<int> frame, object? wait, int steps) : IEnumerator
    {
        /// <summary>
        /// Starts at -1 because MoveNext increments before comparing. With 3 steps it reaches 0, 1
        /// and 2, which continue, then 3, which ends: four calls and four log entries. With 0 steps
        /// the first call already ends it.
        /// </summary>
        private int done = -1;
        public object? Current => wait;
        public bool MoveNext()
        {
            log.Add($"{name}:{frame()}");
            return ++done < steps;
        }
        public void Reset() => done = -1;
    }

    public static TheoryData<string> DetachedEnds => new() { "next frame", "seconds", "end of frame", "fixed step", "own step", "host destroyed" };

    /// <summary>
    /// A detached routine ended while still filed in a wait list (or inside its own step) must not lend its record to a
    /// routine started after it while that entry is still there: the new routine would be resumed twice, or in the old
    /// routine's phase.
    /// </summary>
    [Theory]
    [MemberData(nameof(DetachedEnds))]
    public void A_detached_routine_ended_early_leaves_later_routines_to_their_own_waits(string end)
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var o = new SceneObject("h");
        var m = o.Add<Marker>();
        var other = new SceneObject("other").Add<Marker>();
        var log = new List<string>();
        int Frame() => host.World.Clock.FrameCount;
        // The cases "next frame", "own step" and "host destroyed" share the null wait; they differ
        // in how the old routine ends.
        object? wait = end switch
        {
            "seconds" => Wait.Seconds(0.005f),
            "end of frame" => Wait.EndOfFrame,
            "fixed step" => Wait.FixedStep,
            _ => null,
        };
        if (end == "own step")
        {
            IEnumerator StopsItself()
            {
                yield return null;
                // Stops the routine from within its own MoveNext. The yield that follows still
                // returns to the scheduler, which must not file it again.
                m.StopAllRoutines();
                yield return null;
                log.Add("not reached");
            }
            m.RunRoutine(StopsItself());
            host.Step();
        }
        else
        {
            // Ten steps keep the old routine waiting when it is ended below, so its entry is still
            // in the wait list as the new routines start.
            m.RunRoutine(new Counted("old", log, Frame, wait, 10));
            if (end == "host destroyed") o.Destroy();
            else m.StopAllRoutines();
        }
        // Several at once and on the same wait, so whichever takes the old record is checked.
        for (var i = 0; i < 3; i++) other.RunRoutine(new Counted("new" + i, log, Frame, wait, 3));
        // Twelve frames are enough for three waits of the slowest kind here, the fixed step, which
        // needs about two frames each.
        host.Step(12);
        for (var i = 0; i < 3; i++)
        {
            var frames = log.Where(x => x.StartsWith($"new{i}:")).ToList();
            // Three steps mean four calls, each in a frame of its own. A routine resumed twice
            // through a leftover entry would show the same frame number twice.
            Assert.Equal(4, frames.Count);
            Assert.Equal(frames.Count, frames.Distinct().Count());
        }
        Assert.DoesNotContain("not reached", log);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData("ended", true)]
    [InlineData("stopped while waiting, list passed", true)]
    [InlineData("stopped while waiting", false)]
    [InlineData("running", false)]
    public void A_routine_started_in_an_old_record_takes_it_only_when_nothing_holds_it_any_more(string state, bool reused)
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var m = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        int Frame() => host.World.Clock.FrameCount;
        // With 0 steps the old routine ends at once; otherwise it files a wait of 0.5 s, or 50
        // frames, which is longer than the whole test.
        var old = m.StartRoutine(new Counted("old", log, Frame, Wait.Seconds(0.5f), state == "ended" ? 0 : 5));
        if (state.StartsWith("stopped")) old.Stop();
        // The step lets the wait list let go of a stopped routine, even though its 0.5 s are not
        // over. Skipping it leaves the entry in place, and then the record must be refused.
        if (state != "stopped while waiting") host.Step();
        // Passing the old routine only offers its record; when it is still held, a different
        // routine object comes back.
        var r = m.StartRoutine(new Counted("new", log, Frame, null, 3), old);
        Assert.Equal(reused, ReferenceEquals(r, old));
        host.Step(10);
        var frames = log.Where(x => x.StartsWith("new:")).ToList();
        Assert.Equal(4, frames.Count);
        Assert.Equal(frames.Count, frames.Distinct().Count());
        Assert.True(r.IsDone);
        // At most 11 frames, 0.11 s, have passed, so a running old routine is still waiting. In
        // the reused cases this is the new routine's own record, which has ended.
        Assert.Equal(state == "running", !old.IsDone);
    }

    [Fact]
    public void Detached_routines_started_every_frame_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var m = new SceneObject("h").Add<Marker>();
        var pool = new Queue<Spin>();
        // Each enumerator comes round again only after 40 frames, long after its run has ended, so
        // Reset never touches one still in use.
        for (var i = 0; i < 40; i++) pool.Enqueue(new Spin());
        void Frame()
        {
            var steps = pool.Dequeue();
            steps.Reset();
            m.RunRoutine(steps);
            pool.Enqueue(steps);
            host.Step();
        }
        // Warm-up: room that grows on first use grows here, before the measurement.
        for (var i = 0; i < 20; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A run is over within a few frames, so the number alive stays small; a growing count
        // would mean that ended routines are kept.
        Assert.True(host.World.Routines.RunningCount <= 3, $"{host.World.Routines.RunningCount} running");
    }

    [Fact]
    public void A_host_that_runs_many_routines_at_once_keeps_its_room_while_other_hosts_take_spare_lists()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var busy = new SceneObject("busy").Add<Marker>();
        var others = Enumerable.Range(0, 30).Select(i => new SceneObject("o" + i).Add<Marker>()).ToArray();
        var holds = Enumerable.Range(0, others.Length).Select(_ => new Hold()).ToArray();
        // The fixed seed repeats the same choice of hosts and lengths in each run of the test.
        var random = new Random(7);
        // Must run before the Hold objects are used again, because For overwrites the counter of a
        // routine that may still be going.
        void Settle()
        {
            while (host.World.Routines.RunningCount > 0) host.Step();
        }
        // Five routines at once on the busy host, then eight spread over the others for 1 to 4
        // frames each, the upper bound of Next being exclusive. The busy host must find its room
        // again in the next cycle.
        void Cycle()
        {
            for (var i = 0; i < 5; i++) busy.RunRoutine(holds[i].For(2));
            Settle();
            // other hosts take spare lists and give them back in a mixed order
            for (var i = 0; i < 8; i++) others[random.Next(others.Length)].RunRoutine(holds[i].For(random.Next(1, 5)));
            Settle();
        }
        // Every other host runs a routine once, and one full cycle follows, so first-time
        // allocations fall before the measurement.
        for (var i = 0; i < others.Length; i++) others[i].RunRoutine(holds[i].For(1));
        Settle();
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_copy_of_a_host_that_kept_its_routine_list_runs_and_stops_its_routines_apart()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var original = new SceneObject("h").Add<Marker>();
        var log = new List<string>();
        // These three run and end first, so the component has already hosted routines when it is
        // copied.
        for (var i = 0; i < 3; i++) original.StartRoutine(Steps(log, null));
        host.Step(3);
        var copy = host.World.Instantiate(original.SceneObject).Get<Marker>()!;
        var a = Enumerable.Range(0, 3).Select(_ => original.StartRoutine(Steps(log, null, 5))).ToList();
        var b = Enumerable.Range(0, 3).Select(_ => copy.StartRoutine(Steps(log, null, 5))).ToList();
        // If the copy shared the original's routine list, this call would end the copy's routines
        // too.
        original.StopAllRoutines();
        Assert.All(a, r => Assert.True(r.IsDone));
        Assert.All(b, r => Assert.False(r.IsDone));
        host.Step(6);
        Assert.All(b, r => Assert.True(r.IsDone));
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    /// <summary>
    /// Yields null as many times as For was told, then ends: For(2) continues twice and ends on the
    /// third call. For returns the object itself, so one instance can be started repeatedly without
    /// allocating.
    /// </summary>
    private sealed class Hold : IEnumerator
    {
        private int frames;
        public object? Current => null;
        public Hold For(int n)
        {
            frames = n;
            return this;
        }
        public bool MoveNext() => frames-- > 0;
        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Steps counts the calls: the first and third wait for a frame, the second for the end of the
    /// frame, and the fourth ends the run. Reset has to precede each further run, or the count
    /// would already be at its limit.
    /// </summary>
    private sealed class Spin : IEnumerator
    {
        public int Steps;
        public object? Current => Steps == 2 ? Wait.EndOfFrame : null;
        public bool MoveNext() => ++Steps < 4;
        public void Reset() => Steps = 0;
    }
}

/// <summary>
/// Covers calls made by name: delayed and repeating ones, which follow the world's scaled clock,
/// and messages sent straight to objects. The components register their methods in static
/// constructors, which run before the first instance exists, so the names are known by the time a
/// test uses them.
/// </summary>
public class TimedCallTests
{
    public sealed class Bell : Component
    {
        public int Rings;
        static Bell() => MethodRegistry.Register<Bell>("Ring", b => b.Rings++);
    }

    [Fact]
    public void ACallFiresOnceAfterItsDelay()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var bell = new SceneObject("b").Add<Bell>();
        bell.Schedule("Ring", 0.3f);
        Assert.True(bell.IsScheduled("Ring"));
        // Two frames reach 0.2 s, short of the 0.3 s delay. The five after that pass it by far,
        // which would expose a second ring.
        host.Step(2);
        Assert.Equal(0, bell.Rings);
        host.Step(5);
        Assert.Equal(1, bell.Rings);
        Assert.False(bell.IsScheduled("Ring"));
    }

    [Fact]
    public void RepeatingCallsFireAtTheirRateUntilCancelled()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var bell = new SceneObject("b").Add<Bell>();
        bell.ScheduleRepeating("Ring", 0.2f, 0.3f);
        host.Step(9); // t = 0.9: rings at 0.2, 0.5, 0.8
        Assert.Equal(3, bell.Rings);
        bell.CancelScheduled("Ring");
        host.Step(10);
        Assert.Equal(3, bell.Rings);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("destroy")]
    [InlineData("time scale 0")]
    public void PendingCallsDoNotFire(string how)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var bell = new SceneObject("b").Add<Bell>();
        // Due at 0.2 s, while the ten steps below cover 1 s of unscaled time, so only the chosen
        // measure can keep the bell silent.
        bell.Schedule("Ring", 0.2f);
        switch (how)
        {
            case "cancel": bell.CancelScheduled("Ring"); break;
            case "destroy": host.World.DestroyImmediate(bell.SceneObject); break;
            default: host.World.Clock.TimeScale = 0; break;
        }
        host.Step(10);
        Assert.Equal(0, bell.Rings);
    }

    public sealed class Chime : Component
    {
        /// <summary>
        /// Shared by all chimes so that their order shows in one list; the test clears it before
        /// use. The capacity of 256 holds the 60 entries of the measured part, so the list itself
        /// does not allocate there.
        /// </summary>
        public static readonly List<int> Heard = new(256);
        public int Id;
        static Chime() => MethodRegistry.Register<Chime>("Ring", c => Heard.Add(c.Id));
    }

    [Fact]
    public void CallsDueInOneFrameFireByDueTimeThenByOrderOfSchedulingWithoutAllocating()
    {
        using var host = new HeadlessHost(frameDelta: 0.3f);
        var chimes = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i).Add<Chime>()).ToArray();
        for (var i = 0; i < 3; i++) chimes[i].Id = i;
        // Chime 0 is scheduled first but due last, at 0.25 s against 0.15 s, so due time has to
        // win over scheduling order. Chimes 1 and 2 are due together and keep the order in which
        // they were scheduled.
        chimes[0].ScheduleRepeating("Ring", 0.25f, 0.3f);
        chimes[1].ScheduleRepeating("Ring", 0.15f, 0.3f);
        chimes[2].ScheduleRepeating("Ring", 0.15f, 0.3f);
        Chime.Heard.Clear();
        host.Step();
        Assert.Equal(new[] { 1, 2, 0 }, Chime.Heard);
        Chime.Heard.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The repeat interval equals the frame length, so each chime falls due once per frame, and
        // the order 1, 2, 0 holds for all 20 frames.
        host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Enumerable.Repeat(new[] { 1, 2, 0 }, 20).SelectMany(x => x), Chime.Heard);
    }

    [Fact]
    public void UnknownNamesAreLoggedAndIgnored()
    {
        using var host = new HeadlessHost();
        var bell = new SceneObject("b").Add<Bell>();
        bell.Schedule("Nope", 0.1f);
        Assert.False(bell.IsScheduled("Nope"));
        Assert.True(host.Log.Contains("Nope"));
        // The result tells whether a receiver was found: false for the unknown name, true for the
        // registered one, which rings at once without a Step.
        Assert.False(bell.SceneObject.SendMessage("Nope"));
        Assert.True(bell.SceneObject.SendMessage("Ring"));
        Assert.Equal(1, bell.Rings);
    }

    [Fact]
    public void MessagesGoUpwardsThroughAncestors()
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("top");
        var topBell = top.Add<Bell>();
        var leaf = new SceneObject("leaf", top.Transform);
        var leafBell = leaf.Add<Bell>();
        // The message starts at the leaf itself and then reaches its parent, so each bell rings
        // once. The broadcast below goes the other way, from the top down, and again includes the
        // object it starts from.
        leaf.SendMessageUpwards("Ring");
        Assert.Equal((1, 1), (topBell.Rings, leafBell.Rings));
        top.BroadcastMessage("Ring");
        Assert.Equal((2, 2), (topBell.Rings, leafBell.Rings));
    }
}
