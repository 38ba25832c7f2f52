/*
 * Checks the services of HalvaneUtils: delayed callbacks, tasks scheduled for a component, saving
 * of the time scale, bundle lookup, the lives gate, the return to the hub and the sound lists.
 * Most tests ask for something, advance the host by frames or seconds, then read a counter or list
 * that the callback wrote. GameTime.TimeScale is shared state and must be set before a task is
 * asked for, since it decides whether the task follows game time or real time. Two tests count
 * allocated bytes instead.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.blackBoard;
using QuorCasual.Utils;
using UtilsTask = QuorCasual.Utils.Task;

namespace Quor.Game.Tests.Foundation;

/// <summary>A caller whose method is reachable by name for timed calls.</summary>
public sealed class PingCaller : Component
{
    public int pings;

    /// <summary>
    /// Ties the name "Ping" to a typed call. A static constructor finishes before the first
    /// instance exists, so the name is known before a caller can schedule it.
    /// </summary>
    static PingCaller() => MethodRegistry.Register<PingCaller>(nameof(Ping), static c => c.Ping());

    public void Ping() => pings++;
}

public sealed class HalvaneUtilsTests : FoundationTest
{
    private readonly HalvaneUtils utils;

    // Made in the body: field initialisers run before the base constructor has made the world.
    public HalvaneUtilsTests() => utils = HalvaneUtils.Instance!;

    [Fact]
    public void Frame_delays_run_inside_the_call_for_zero_and_n_frames_later_otherwise()
    {
        var ran = 0;
        // Zero frames means no wait at all: the count is already 1 before any step.
        utils.DoAfterFrames(0, () => ran++);
        Assert.Equal(1, ran);
        utils.DoAfterFrames(2, () => ran++);
        host.Step();
        Assert.Equal(1, ran);
        host.Step();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Second_delays_never_run_inside_the_call_and_wait_while_time_is_stopped()
    {
        var ran = 0;
        // Unlike zero frames, zero seconds still waits for the next step, so callers can rely on
        // the code after this call running first.
        utils.DoAfterSeconds(0f, () => ran++);
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);

        utils.DoAfterSeconds(0.1f, () => ran++);
        GameTime.TimeScale = 0f;
        // Thirty frames at scale zero bring the delay no closer to its end; eight more at scale
        // one are enough for 0.1 s.
        host.Step(30);
        Assert.Equal(1, ran);
        GameTime.TimeScale = 1f;
        host.Step(8);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_safe_delay_skips_a_sender_destroyed_meanwhile()
    {
        var gone = new SceneObject("gone").Add<PingCaller>();
        var kept = new SceneObject("kept").Add<PingCaller>();
        var ran = new List<string>();
        // The callback touches just the list, so it could run without its sender; it is skipped
        // solely because gone is destroyed halfway. DoAfterSeconds takes no sender and so has
        // nothing to check.
        utils.SafeDoAfterSeconds(gone, 1f, () => ran.Add("gone"));
        utils.SafeDoAfterSeconds(kept, 1f, () => ran.Add("kept"));
        utils.DoAfterSeconds(1f, () => ran.Add("unsafe"));
        host.RunSeconds(0.5f);
        gone.SceneObject.Destroy();
        host.RunSeconds(1f);
        Assert.Equal(new[] { "kept", "unsafe" }, ran);
    }

    /// <summary>The delayed calls: after frames, after seconds, and after seconds for a sender.</summary>
    public static TheoryData<string> DelayedCallKinds() => new() { "frames", "seconds", "safe seconds" };

    /// <summary>
    /// Lets one test body cover all three kinds. The sender matters to the safe kind alone, which
    /// is also where any other text ends up.
    /// </summary>
    private void Delay(string kind, Component sender, Action callback)
    {
        switch (kind)
        {
            case "frames": utils.DoAfterFrames(3, callback); break;
            case "seconds": utils.DoAfterSeconds(0.1f, callback); break;
            default: utils.SafeDoAfterSeconds(sender, 0.1f, callback); break;
        }
    }

    [Theory]
    [MemberData(nameof(DelayedCallKinds))]
    public void A_delayed_call_makes_nothing_of_its_own_once_one_has_been_made_and_still_runs_once(string kind)
    {
        var sender = new SceneObject("sender").Add<PingCaller>();
        var ran = 0;
        // Made once, outside Round, so that the closure and delegate aren't counted as bytes of
        // the delayed call.
        Action callback = () => ran++;
        long Round()
        {
            // The count covers the ten steps as well as the request, so waiting and running the
            // callback must not allocate on this thread either.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Delay(kind, sender, callback);
            host.Step(10);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first round may allocate whatever is kept for reuse, so its result is thrown away;
        // the second must find everything ready.
        Round();
        Assert.Equal(0L, Round());
        Assert.Equal(2, ran);
        // Ten further steps show that a reused entry doesn't fire its callback again.
        host.Step(10);
        Assert.Equal(2, ran);
    }

    [Theory]
    [MemberData(nameof(DelayedCallKinds))]
    public void A_delayed_call_made_by_a_delayed_call_waits_its_own_time(string kind)
    {
        var sender = new SceneObject("sender").Add<PingCaller>();
        var ran = new List<int>();
        // The inner delay is requested while the outer callback is still running, when the
        // bookkeeping of delays is being worked through.
        Delay(kind, sender, () =>
        {
            ran.Add(host.World.Clock.FrameCount);
            Delay(kind, sender, () => ran.Add(host.World.Clock.FrameCount));
        });
        host.Step(30);
        Assert.Equal(2, ran.Count);
        // The inner one began when the outer one ran, so it ends as long after.
        Assert.InRange(ran[1] - ran[0], 3, 8);
    }

    [Fact]
    public void With_time_stopped_a_task_runs_after_real_time_and_only_its_callers_end_stops_it()
    {
        var caller = new SceneObject("caller").Add<PingCaller>();
        var other = new SceneObject("other").Add<PingCaller>();
        GameTime.TimeScale = 0f;
        // At scale zero the task counts real time although the last argument is false.
        // CancelInvoke therefore has no effect on it and caller is pinged after 2 of the 2.2 s,
        // while other, destroyed after 1 s, is not.
        utils.Invoke(caller, caller.Ping, 2f, false);
        utils.Invoke(other, other.Ping, 2f, false);
        utils.CancelInvoke(caller, caller.Ping);
        host.RunSeconds(1f);
        other.SceneObject.Destroy();
        host.RunSeconds(1.2f);
        Assert.Equal(1, caller.pings);
        Assert.Equal(0, other.pings);
    }

    [Fact]
    public void An_unscaled_task_with_no_delay_runs_inside_the_call()
    {
        var caller = new SceneObject("caller").Add<PingCaller>();
        // The forced real-time path with no delay calls the method before returning, unlike
        // DoAfterSeconds with zero.
        utils.Invoke(caller, caller.Ping, 0f, forceTimeScaleZero: true);
        Assert.Equal(1, caller.pings);
    }

    [Fact]
    public void A_task_by_name_is_cancelled_and_repeats_by_name()
    {
        var caller = new SceneObject("caller").Add<PingCaller>();
        // At scale one the same arguments give a task that can be cancelled: 3 s pass in all and
        // the 2 s task never pings.
        utils.Invoke(caller, caller.Ping, 2f, false);
        host.RunSeconds(1f);
        utils.CancelInvoke(caller, caller.Ping);
        host.RunSeconds(2f);
        Assert.Equal(0, caller.pings);

        // Pings fall at 0.5, 1.5 and 2.5 s, so 2.6 s hold three of them.
        utils.InvokeRepeating(caller, caller.Ping, 0.5f, 1f);
        host.RunSeconds(2.6f);
        Assert.Equal(3, caller.pings);
        utils.Invoke(null, caller.Ping, 0f, true); // a missing caller is ignored
    }

    /// <summary>
    /// The first row takes the scheduled path; zero scale and the unscaled flag both lead to real
    /// time. The wait of 1.2 s covers the 1 s delay on either.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_task_named_by_its_caller_runs_like_one_named_by_its_delegate_and_is_cancelled_by_that_name(float timeScale, bool unscaled)
    {
        var named = new SceneObject("named").Add<PingCaller>();
        var plain = new SceneObject("plain").Add<PingCaller>();
        GameTime.TimeScale = timeScale;
        utils.Invoke(named, nameof(PingCaller.Ping), named.Ping, 1f, unscaled);
        utils.Invoke(plain, plain.Ping, 1f, unscaled);
        host.RunSeconds(1.2f);
        Assert.Equal((1, 1), (named.pings, plain.pings));

        // A scheduled one answers to its name, as one scheduled through its delegate does.
        GameTime.TimeScale = 1f;
        // Scale one sends the task to the scheduler of the caller itself, so named answers
        // IsScheduled. Cancelling through the delegate finds the task by its method name, and the
        // count stays at the 1 from before.
        utils.Invoke(named, nameof(PingCaller.Ping), named.Ping, 1f, false);
        Assert.True(named.IsScheduled(nameof(PingCaller.Ping)));
        utils.CancelInvoke(named, named.Ping);
        host.RunSeconds(1.2f);
        Assert.Equal(1, named.pings);
    }

    [Fact]
    public void A_task_named_by_its_caller_schedules_without_making_anything_once_the_scheduler_has_room()
    {
        var caller = new SceneObject("caller").Add<PingCaller>();
        // A new delegate each time, as a caller newly made in play has: its method is never looked up.
        var tasks = new UtilsTask[] { caller.Ping, caller.Ping };
        // Both delegates exist before the loop, so their own bytes stay out of the count.
        for (var i = 0; i < tasks.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            utils.Invoke(caller, nameof(PingCaller.Ping), tasks[i], 1f, false);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first pass may allocate while the scheduler makes room. Running the task to its
            // end before the next pass frees that room, so the second must cost nothing.
            if (i > 0) Assert.Equal(0, bytes);
            host.RunSeconds(1.2f);
        }
        Assert.Equal(2, caller.pings);
    }

    [Fact]
    public void Saving_time_twice_keeps_it_stopped_and_resuming_without_a_save_restores_one()
    {
        // One value is kept, not a stack: the first call saves 1 and stops time, the second saves
        // 0 over it. The first resume thus restores 0 and empties the save; the next finds none,
        // logs that and falls back to 1. A saved value of -1 means that nothing is saved.
        utils.SaveAndStopTime();
        utils.SaveAndStopTime();
        utils.ResumeTime();
        Assert.Equal(0f, GameTime.TimeScale);
        utils.ResumeTime();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Logged("No time scale previously saved"));
        Assert.Equal(-1f, utils.savedTimeScale);
    }

    [Fact]
    public void A_bundle_that_is_not_on_the_device_answers_none_at_once()
    {
        var answered = false;
        // Starts as a real object, so a null afterwards proves that the callback delivered null.
        // No step is taken, so the answer must come inside the call.
        object? asset = new object();
        utils.GetAssetFromBundleAsync<object>("textures/comingsoon", "Orvessa", a => { answered = true; asset = a; });
        Assert.True(answered);
        Assert.Null(asset);
        Assert.Null(utils.GetAssetFromBundleSync<object>("textures/comingsoon", "Orvessa"));
    }

    [Fact]
    public void Lives_gate_runs_the_callback_and_answers_true()
    {
        var ran = false;
        // Read for its effect alone, so that the manager is in place before the lives gate is
        // asked.
        _ = QuorCasual.AppManager.QuorManager.Instance;
        Assert.True(utils.ExecuteIfHasLives(() => ran = true));
        Assert.True(ran);
    }

    [Fact]
    public void Leaving_a_level_marks_the_play_context_and_loads_the_hub()
    {
        // The scenes are registered under the exact names that the change will ask for, including
        // the empty one it passes through.
        World.Current.Scenes.Register("2_MekkanBay", _ => new SceneObject("hub"));
        World.Current.Scenes.Register("9_Empty", _ => { });
        var blackBoard = BlackBoard.Instance!;
        // Set to true first, so that the check below can see it being cleared.
        blackBoard.isRestart = true;
        utils.GoToMekkanBayFromGameOrEvent();
        host.Step();
        Assert.True(blackBoard.cameFromGame);
        Assert.False(blackBoard.isRestart);
        // The change goes through the loading screen: the empty scene, then the hub after at least 2 s.
        Assert.True(host.RunUntil(() => World.Current.Scenes.ActiveScene.Name == "2_MekkanBay", 600));
        // The utility object must outlive the scene change, as the code that uses it keeps the
        // same instance.
        Assert.True(utils.IsAlive());
    }

    /// <summary>
    /// The lists are joined into one text, so their order counts too. An empty text means a scene
    /// without lists, as joining nothing gives one, whereas a null result would throw.
    /// </summary>
    [Theory]
    [InlineData("1_Main", "")]
    [InlineData("2_MekkanBay", "MekkanBay")]
    [InlineData("3_Game", "Board,Music,OrvessaBoard,OrvessaLayout")]
    [InlineData("4_Event", "")]
    public void Sound_lists_per_scene(string scene, string lists) =>
        Assert.Equal(lists, string.Join(",", HalvaneUtils.SoundEventListsFor(scene)));

    [Fact]
    public void Preloading_sounds_ends()
    {
        var routine = utils.StartRoutine(utils.PreLoadSoundsForSceneRoutine("3_Game"));
        host.Step();
        // One step must be enough: the routine may not wait over several frames, even for the
        // scene with the most lists here.
        Assert.True(routine.IsDone);
    }
}
