/*
 * Tests three pieces of the runner levels without loading a level: the action that an animator
 * state carries, the runner actor, and the terrain with its moving groups, speed changes and
 * rocks. Actor, Runner, Terrain and RockTerrain build small scenes with round numbers, so expected
 * times and positions can be worked out by hand. Most tests step the host before they act, which
 * lets the new components start. Several also measure the bytes allocated on the current thread,
 * after a first run where code or routines are built on first use. Static state is reset around
 * each test, since it outlives the instance.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Audio;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>Animator state actions, the runner actor and its terrain, driven headless at 60 frames a second.</summary>
public sealed class RunnerTests : IDisposable
{
    private readonly HeadlessHost host;

    public RunnerTests()
    {
        // The reset comes before the host is built, so that nothing left by an earlier test
        // reaches it.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        global::Debug.DevelopmentLogs = true;
    }

    /// <summary>
    /// The host goes first and the static state last, so whatever the host's disposal leaves in it
    /// is cleared too. The log flag is static as well and would otherwise stay on for later tests.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        global::Debug.DevelopmentLogs = false;
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Searches all the lines logged since the host was made, so a test can't tell from it when a
    /// line was written.
    /// </summary>
    private bool Logged(string text) => host.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    // ---- Animator state actions ----

    /// <summary>Records the times at which its message arrives.</summary>
    private sealed class Receiver : Component
    {
        public const string MESSAGE = "Ping";
        public readonly List<float> Times = new();

        /// <summary>
        /// Registers the message once, before the first Receiver exists. The lambda is static and
        /// captures nothing, so a message costs no closure.
        /// </summary>
        static Receiver() => MethodRegistry.Register<Receiver>(MESSAGE, static r => r.Times.Add(GameTime.Now));
    }

    /// <summary>An animator whose default state "A" (a one-second loop) carries the action; "B" is another state.</summary>
    private (Animator Animator, Receiver Receiver, DirectorAction Action) Actor(Action<DirectorAction> configure)
    {
        var o = new SceneObject("Actor");
        // The receiver sits on the animator's own object, where the default AutoMessage finds it.
        var receiver = o.Add<Receiver>();
        var controller = new AnimatorController("Test");
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var a = controller.AddState("A", new AnimationClip("A", 1f, loop: true));
        controller.AddState("B", new AnimationClip("B", 1f, loop: true));
        // The defaults send "Ping"; configure runs afterwards and may replace any of them.
        var action = new DirectorAction { action = DirectorAction.DirectorActionType.AutoMessage, actionName = Receiver.MESSAGE };
        configure(action);
        // The factory hands out this very instance, so a test can read the action's state after it
        // has run.
        a.AddBehaviour(() => action);
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        return (animator, receiver, action);
    }

    /// <summary>
    /// The delay comes before each repeat and not just the first: 0.5 s with 3 loops acts at 0.5,
    /// 1.0 and 1.5. Zero loops act once, as 1 does, and -1 goes on while the state lasts, four
    /// times in 1.7 s at 0.4 s. With no delay both loops fall on the entry itself.
    /// </summary>
    public static TheoryData<float, int, float, float[]> EnterActions => new()
    {
        // Delay on entry, loops, seconds watched, the action times after the entry.
        { 0.5f, 3, 2.5f, new[] { 0.5f, 1.0f, 1.5f } },
        { 0.5f, 1, 2.5f, new[] { 0.5f } },
        { 0.5f, 0, 2.5f, new[] { 0.5f } },
        { 0.4f, -1, 1.7f, new[] { 0.4f, 0.8f, 1.2f, 1.6f } },
        { 0f, 2, 0.5f, new[] { 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(EnterActions))]
    public void Entry_actions_come_after_their_delay_as_often_as_their_loops_say(float delayOnEnter, int loops, float seconds, float[] expected)
    {
        var (_, receiver, _) = Actor(a => (a.delayOnEnter, a.loopsOnEnter) = (delayOnEnter, loops));
        // The first step enters the default state, so the expected times count from the clock
        // after it.
        host.Step();
        var entered = GameTime.Now;
        host.RunSeconds(seconds);
        Assert.Equal(expected.Length, receiver.Times.Count);
        // The tolerance of 0.04 s is a little more than two frames of 1/60 s.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(receiver.Times[i] - entered, expected[i] - 0.04f, expected[i] + 0.04f);
    }

    [Fact]
    public void An_endless_entry_action_stops_once_the_state_is_left_after_its_pending_call()
    {
        var (animator, receiver, _) = Actor(a => (a.delayOnEnter, a.loopsOnEnter) = (0.4f, -1));
        host.Step();
        host.RunSeconds(0.9f);
        // Left at 0.9 s, between the second action at 0.8 and the third at 1.2.
        animator.Play("B");
        // Two seconds have room for five more actions at 0.4 s, so a loop that went on would show
        // in the count.
        host.RunSeconds(2f);
        // 0.4 and 0.8 while the state played, then the call already asked for at 1.2 s.
        Assert.Equal(3, receiver.Times.Count);
    }

    [Fact]
    public void An_entry_action_entered_again_comes_again_after_its_delay_and_its_waiting_makes_nothing()
    {
        var (animator, receiver, _) = Actor(a => (a.delayOnEnter, a.loopsOnEnter) = (0.5f, 2));
        host.Step();
        host.World.Routines.Reserve(4, 4); // as a board's build does
        // The actions of the entry into the default state are over first.
        host.RunSeconds(1.2f);
        for (var entry = 0; entry < 2; entry++)
        {
            // Clear keeps the list's capacity, so recording two more times does not allocate
            // inside the measured span.
            receiver.Times.Clear();
            animator.Play("B");
            // One step in B, so that A is really left before it is entered again.
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            animator.Play("A");
            var entering = GC.GetAllocatedBytesForCurrentThread() - before;
            var entered = GameTime.Now;
            // Entering and waiting are measured apart, so a failure tells which of the two
            // allocated.
            before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(1.2f);
            var waiting = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(2, receiver.Times.Count);
            Assert.InRange(receiver.Times[0] - entered, 0.46f, 0.54f);
            Assert.InRange(receiver.Times[1] - entered, 0.96f, 1.04f);
            // The first entry may meet code and states for the first time; the second only reuses.
            if (entry == 1) Assert.Equal((0L, 0L), (entering, waiting));
        }
    }

    /// <summary>
    /// The clip lasts one second, so normalised time equals seconds. A loopable 0.3 acts at 0.3,
    /// 1.3 and 2.3, three times in 2.5 s. Of a delay above 1 only the fraction counts: 2.5 has
    /// acted by 0.6 s but not by 0.45. A delay of exactly 1 has acted by 1.1 s.
    /// </summary>
    public static TheoryData<float, bool, float, int> NormalisedActions => new()
    {
        // Delay (normalised), loopable, seconds played, actions.
        { 0.3f, false, 0.25f, 0 },
        { 0.3f, false, 2.5f, 1 },
        { 0.3f, true, 2.5f, 3 },
        { 2.5f, false, 0.45f, 0 },
        { 2.5f, false, 0.6f, 1 },
        { 1f, false, 1.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(NormalisedActions))]
    public void Normalised_time_actions_act_at_their_fraction_of_the_first_or_every_loop(float delay, bool loopable, float seconds, int expected)
    {
        var (_, receiver, _) = Actor(a => (a.onEvent, a.delay, a.loopable) = (DirectorAction.OnEvent.OnNormalizedTime, delay, loopable));
        host.Step();
        host.RunSeconds(seconds);
        Assert.Equal(expected, receiver.Times.Count);
    }

    [Fact]
    public void An_exit_action_runs_once_when_the_state_is_left_and_deactivates_the_behaviour()
    {
        var (animator, receiver, action) = Actor(a => a.onEvent = DirectorAction.OnEvent.OnExitState);
        host.Step(10);
        // Ten frames inside the state must bring nothing; the action waits for the exit.
        Assert.Empty(receiver.Times);
        animator.Play("B");
        host.Step(2);
        Assert.Single(receiver.Times);
        Assert.False(action.canDoAction);
    }

    [Fact]
    public void A_reset_trigger_on_destroy_has_no_animator_and_says_so()
    {
        var (animator, _, _) = Actor(a => (a.onEvent, a.action, a.actionName) = (DirectorAction.OnEvent.OnDestroy, DirectorAction.DirectorActionType.ResetTrigger, "Go"));
        host.Step(2);
        // The controller does have the trigger "Go". Destroying the object while the state is
        // active leaves just a line in the log, and no exception reaches the test.
        World.Current.Destroy(animator.SceneObject);
        host.Step(2);
        Assert.True(Logged(DirectorAction.NO_ACTION));
    }

    [Fact]
    public void Messages_to_a_named_receiver_and_to_the_parents_reach_registered_methods()
    {
        var target = new SceneObject("Target").Add<Receiver>();
        var parent = new SceneObject("Parent").Add<Receiver>();
        var (animator, own, _) = Actor(a => (a.action, a.receiverName) = (DirectorAction.DirectorActionType.SendMessage, "Target"));
        // The parent is set before the first step, so it is in place when the state's action runs.
        animator.SceneObject.SetParent(parent.SceneObject);
        host.Step(2);
        Assert.Single(target.Times);
        // Made outside any state and run by hand, which shows that DoAction needs only an animator
        // to start from.
        new DirectorAction { action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = Receiver.MESSAGE }.DoAction(animator);
        Assert.Single(parent.Times);
        // Over both sends the actor's own receiver gets one message.
        Assert.Single(own.Times);
    }

    // ---- The runner ----

    private ActorRunnerController Runner()
    {
        // The template has to be registered before it can be instantiated by its name on the next
        // line.
        RunnerLayout.RegisterResources();
        var runner = ResourceLibrary.Instantiate(RunnerLayout.ROVER_TEMPLATE)!.Get<ActorRunnerController>()!;
        // Idle at 0 and hard time at 1 make the working position equal to the share of the way
        // gone, so 0.6 means six tenths.
        runner.animIdleState = new ActorRunnerController.RunningState { position = 0f, depth = 0f };
        runner.animHardTimeState = new ActorRunnerController.RunningState { position = 1f, depth = 0.5f, tilt = new Vector2(0.3f, 0f) };
        // Swerving changes the working depth on a timer, which would disturb the depth checks; the
        // swerve test turns it on itself.
        runner.doZigZag = false;
        return runner;
    }

    /// <summary>
    /// Hard time begins at 10 moves. The share of the way is 0.5 at 10 and 9, then 0.6, 0.7 and 0.8
    /// at 8, 7 and 6, and the whole way from 5 down. The rows with several counts show that the
    /// last one decides: 12 after 9 brings idle back.
    /// </summary>
    public static TheoryData<int[], string, float> MovesLeft => new()
    {
        // Moves left at successive stable boards; the state then; the working target's position.
        { new[] { 11 }, "IdleState", 0f },
        { new[] { 10 }, "HardTimeState", 0.5f },
        { new[] { 9 }, "HardTimeState", 0.5f },
        { new[] { 8 }, "HardTimeState", 0.6f },
        { new[] { 7 }, "HardTimeState", 0.7f },
        { new[] { 6 }, "HardTimeState", 0.8f },
        { new[] { 5 }, "HardTimeState", 1f },
        { new[] { 0 }, "HardTimeState", 1f },
        { new[] { 12, 10, 8 }, "HardTimeState", 0.6f },
        { new[] { 9, 12 }, "IdleState", 0f },
    };

    [Theory]
    [MemberData(nameof(MovesLeft))]
    public void The_runner_strains_toward_its_hard_time_place_as_the_moves_run_out(int[] moves, string state, float position)
    {
        var runner = Runner();
        host.Step();
        foreach (var m in moves) runner.OnMovesLeft(m);
        Assert.Equal(state, runner.fsm!.CurrentState!.GetType().Name);
        Assert.Equal(position, runner.clonedAnimState.position, 3);
        // Only the position is scaled by the moves; the depth is the hard time value at every
        // count.
        if (state == "HardTimeState") Assert.Equal(0.5f, runner.clonedAnimState.depth);
    }

    [Fact]
    public void Hard_time_looks_worried_until_the_moves_come_back_and_the_win_is_final()
    {
        var runner = Runner();
        // With a single name in the list, any choice from it gives the event counted below.
        runner.worriedAudioEvents = new List<string> { "Worried" };
        var worried = 0;
        AudioEventsBroadcaster.EventSent += (name, _) => worried += name == "Worried" ? 1 : 0;
        host.Step();
        runner.OnMovesLeft(7);
        host.RunSeconds(5.2f);
        // The look repeats while hard time lasts: 5.2 s bring two.
        Assert.Equal(2, worried);
        runner.OnMovesLeft(12);
        Assert.IsType<ActorRunnerController.IdleState>(runner.fsm!.CurrentState);
        // Four more seconds in idle, in which a repeat left running would raise the count.
        host.RunSeconds(4f);
        Assert.Equal(2, worried);
        runner.HandleOnWinGame();
        Assert.IsType<ActorRunnerController.WinState>(runner.fsm.CurrentState);
        // Three moves would mean hard time in any earlier state; after the win they change
        // nothing.
        runner.OnMovesLeft(3);
        Assert.IsType<ActorRunnerController.WinState>(runner.fsm.CurrentState);
    }

    [Fact]
    public void Going_into_hard_time_and_back_again_allocates_nothing_and_leaves_the_targets_as_set()
    {
        var runner = Runner();
        host.Step();
        // One round into hard time and back comes before the measuring, so that what is made on
        // first use is already there.
        runner.OnMovesLeft(7);
        runner.OnMovesLeft(12);
        var before = GC.GetAllocatedBytesForCurrentThread();
        runner.OnMovesLeft(6);
        runner.OnMovesLeft(12);
        runner.OnMovesLeft(8);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eight moves must give 0.6 of the original place. Had the 0.8 of the earlier six moves
        // been written into the hard time preset, the result would be 0.48.
        Assert.Equal(0.6f, runner.clonedAnimState.position, 3);
        Assert.Equal((1f, 0.5f), (runner.animHardTimeState.position, runner.animHardTimeState.depth));
        Assert.Equal(0f, runner.animIdleState.position);
        runner.HandleOnWinGame();
        Assert.Equal(runner.animWinState.position, runner.clonedAnimState.position);
        // The win target is copied by value into the working state, so later changes to that state
        // can't reach the preset.
        Assert.NotSame(runner.animWinState, runner.clonedAnimState);
    }

    [Fact]
    public void The_idle_runner_swerves_after_its_wait_and_comes_back_and_a_later_idle_stretch_sways_again_without_allocating()
    {
        var runner = Runner();
        runner.doZigZag = true;
        // Each pair is a range, and equal ends fix it: a wait of 1 s, a swerve of 0.5 s and a
        // depth of 2.
        runner.zigZagWaitTime = new Vector2(1f, 1f);
        runner.zigZagTime = new Vector2(0.5f, 0.5f);
        runner.zigZagDepth = new Vector2(2f, 2f);
        host.Step();
        // Two idle stretches: the first may build what swaying needs, and only the second must
        // allocate nothing.
        for (var stretch = 0; stretch < 2; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runner.OnMovesLeft(12);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (stretch > 0) Assert.Equal(0, allocated);
            Assert.Equal(0f, runner.clonedAnimState.depth);
            // The checks fall on both sides of each change: at 0.9 s still waiting, at 1.1 s
            // swerved to depth 2, at 1.6 s back at 0 after the swerve ended near 1.5 s.
            host.RunSeconds(0.9f);
            Assert.Equal(0f, runner.clonedAnimState.depth);
            host.RunSeconds(0.2f);
            Assert.Equal(2f, runner.clonedAnimState.depth);
            host.RunSeconds(0.5f);
            Assert.Equal(0f, runner.clonedAnimState.depth);
            // Hard time must end the swaying. If it went on, its return at about 1.5 s would set
            // the depth to 0 before the check at 2 s.
            runner.OnMovesLeft(7);
            host.RunSeconds(2f);
            Assert.Equal(0.5f, runner.clonedAnimState.depth);
        }
    }

    /// <summary>
    /// A quarter counts only once it is passed: 250 brings nothing and 251 the first look. A report
    /// brings at most one look, so 800, which is past three quarters at once, needs three reports
    /// to catch up, and the fourth adds none.
    /// </summary>
    public static TheoryData<float[], int[]> Scores => new()
    {
        // Scores reported one after the other against a target of 1000; the happy looks after each.
        { new[] { 250f, 251f, 500f, 501f, 750f, 751f, 1000f, 1001f }, new[] { 0, 1, 1, 2, 2, 3, 3, 4 } },
        { new[] { 800f, 800f, 800f, 800f }, new[] { 1, 2, 3, 3 } },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_runner_looks_happy_once_at_each_quarter_of_the_score_target(float[] scores, int[] happy)
    {
        var runner = Runner();
        runner.happyAudioEvents = new List<string> { "Happy" };
        var sent = 0;
        AudioEventsBroadcaster.EventSent += (name, _) => sent += name == "Happy" ? 1 : 0;
        // The milestones are derived from the target, so it has to be set before the first score
        // is checked.
        runner.SetMilestones(1000f);
        for (var i = 0; i < scores.Length; i++)
        {
            runner.CheckScore(scores[i]);
            // The expected numbers are running totals, not the looks of each single report.
            Assert.Equal(happy[i], sent);
        }
    }

    [Fact]
    public void Every_fourth_bounce_is_a_special_one()
    {
        var runner = Runner();
        host.Step();
        // Eight bounces cover the cycle twice, so a count that failed to start over would show at
        // the eighth.
        for (var i = 1; i <= 8; i++)
        {
            runner.DoBounce();
            // The variation is read back from the animator's parameter, where a bounce leaves it:
            // 3 to 4 for a special one, 0 to 2 for the rest.
            var variation = runner.myAnimator!.GetFloat(runner.bounceAltAnimEvent);
            if (i % 4 == 0) Assert.InRange(variation, 3f, 4f);
            else Assert.InRange(variation, 0f, 2f);
        }
    }

    [Fact]
    public void A_bounce_schedules_the_next_one_without_allocating()
    {
        var runner = Runner();
        host.Step();
        runner.DoBounce();
        runner.DoBounce();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The third bounce, so an ordinary one; the two before it have already built what a bounce
        // uses.
        runner.DoBounce();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Calls are scheduled by object and method name. The check shows that the measured bounce
        // did plan the next one.
        Assert.True(host.World.TimedCalls.IsScheduled(runner, nameof(runner.DoBounce)));
    }

    [Fact]
    public void The_runner_leans_while_it_changes_lane_and_shrinks_toward_the_back()
    {
        var runner = Runner();
        var corners = new[] { -2f, 2f }.Select(x => new SceneObject("C") { }.Transform).ToArray();
        corners[0].Position = new Vector3(-2, 0, 0);
        corners[1].Position = new Vector3(2, 0, 0);
        var back = new SceneObject("Back").Transform;
        back.Position = new Vector3(0, 0, 1);
        (runner.leftCorner, runner.rightCorner, runner.frontCorner, runner.backCorner) = (corners[0], corners[1], corners[0], back);
        // The runner starts at the front and its target depth is 1, so it has the whole way back
        // to go.
        runner.depthValue = 0f;
        runner.clonedAnimState = new ActorRunnerController.RunningState { position = 0.5f, depth = 1f };
        // With zero seconds the runner has not moved, yet it already leans by 1.5: the lean
        // follows the distance still to cover, not the time passed.
        runner.Step(0f);
        Assert.Equal(1.5f, runner.clonedAnimState.tilt.Y, 3);
        // Five seconds in frames of 1/60 s, enough to come close to the target but not exactly
        // onto it, hence the ranges below.
        for (var i = 0; i < 300; i++) runner.Step(1f / 60f);
        Assert.InRange(runner.clonedAnimState.tilt.Y, 0f, 0.02f);
        // At the back the runner has half its size; the upper bound leaves room for the little way
        // still to go.
        Assert.InRange(runner.Transform.LocalScale.X, 0.5f, 0.51f);
        // Position 0.5 lies midway between the corners at -2 and 2, so at x 0.
        Assert.InRange(runner.Transform.Position.X, -0.05f, 0.05f);
    }

    // ---- The terrain ----

    private (TerrainMoverController Mover, TerrainMoverController.MovingGroup Group) Terrain(bool loop, bool autoStart = true)
    {
        var o = new SceneObject("Terrain");
        var mover = o.Add<TerrainMoverController>();
        // Speed 10 makes one unit of way a tenth of a second. The start at 3 and the park at 10
        // differ, so x tells a group that has not yet set off from one that has finished.
        var group = new TerrainMoverController.MovingGroup
        {
            group = new SceneObject("Rocks", o.Transform).Transform,
            keyName = "Rocks",
            initialPos = 3f,
            amplitude = 10f,
            speed = 10f,
            waitTime = 0.5f,
            loop = loop,
            autoStart = autoStart,
        };
        mover.movingGroups = new List<TerrainMoverController.MovingGroup?> { group };
        return (mover, group);
    }

    [Fact]
    public void The_first_triggered_passes_even_two_at_once_allocate_nothing_and_each_moves_the_group()
    {
        var (mover, group) = Terrain(loop: false, autoStart: false);
        // A second terrain, used only to run the shared routine code once before the first one is
        // measured.
        var (other, _) = Terrain(loop: false, autoStart: false);
        host.Step(); // the terrain starts
        host.World.Routines.Reserve(4, 4); // as a board's build does
        // Another terrain's pass has run to its end before, as other routines of the level have.
        other.TriggerMovingGroup("Rocks");
        // A pass here is over within the two seconds, so the other terrain is at rest when
        // measuring starts.
        host.RunSeconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var pass = 0; pass < TerrainMoverController.TriggeredPassesAhead; pass++) mover.TriggerMovingGroup("Rocks");
        // Past the 0.5 s wait, so both passes are moving during the next sample.
        host.RunSeconds(0.6f);
        var x = group.group!.LocalPosition.X;
        host.RunSeconds(0.2f);
        // Each pass moves the group 10 units a second, so two cover 20 × 0.2 = 4 units; the range
        // allows a frame or so of error.
        var moved = x - group.group.LocalPosition.X;
        host.RunSeconds(3f); // both ended
        // The span holds the triggers, the movement and the end of both passes, so none of these
        // may allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two passes at once: each moves the group, so together they slide it twice as fast.
        Assert.InRange(moved, 3.6f, 4.4f);
        Assert.Equal(10f, group.group.LocalPosition.X, 3);
        Assert.True(group.InInitialPos);
    }

    /// <summary>
    /// After the wait of 0.5 s the group runs at 10 a second: at 1.0 s it has gone 5 units, from 3
    /// to -2. It reaches -10 at 1.8 s and parks at 10. A looping group waits again until 2.3 s, so
    /// at 2.6 s it is 3 units on, at 7.
    /// </summary>
    public static TheoryData<bool, float, float, bool> Passes => new()
    {
        // Loop, seconds, the group's x then, parked.
        { false, 0.3f, 3f, true },
        { false, 1.0f, -2f, false },
        { false, 2.5f, 10f, true },
        { true, 2.0f, 10f, true },
        { true, 2.6f, 7f, false },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_group_passes_from_its_start_to_minus_amplitude_and_parks_at_plus_amplitude(bool loop, float seconds, float x, bool parked)
    {
        var (_, group) = Terrain(loop);
        host.RunSeconds(seconds);
        Assert.InRange(group.group!.LocalPosition.X, x - 0.4f, x + 0.4f);
        // Waiting at the start counts as parked too, which is why the row at 0.3 s expects true
        // with x still at 3.
        Assert.Equal(parked, group.InInitialPos);
    }

    /// <summary>
    /// Stretches between samples, which fall at 0.3, 0.7, 1.0 and 2.5 s after the trigger: in the
    /// wait, twice on the move, and after the end.
    /// </summary>
    private static readonly float[] PassTimes = { 0.3f, 0.4f, 0.3f, 1.5f };

    private float[] OnePass(TerrainMoverController mover, TerrainMoverController.MovingGroup group)
    {
        mover.TriggerMovingGroup("Rocks");
        var seen = new float[PassTimes.Length];
        for (var i = 0; i < PassTimes.Length; i++)
        {
            host.RunSeconds(PassTimes[i]);
            seen[i] = group.group!.LocalPosition.X;
        }
        return seen;
    }

    [Fact]
    public void A_pass_after_an_ended_one_runs_as_the_first_did_and_builds_nothing()
    {
        var (mover, group) = Terrain(loop: false, autoStart: false);
        host.Step();
        var first = OnePass(mover, group);
        Assert.Equal(10f, first[^1], 3); // ended, parked at +amplitude
        Assert.True(group.InInitialPos);
        // The arrays are compared exactly, so the second pass must be at the same x at all four
        // times, the one in the wait included.
        Assert.Equal(first, OnePass(mover, group));
        Assert.True(group.InInitialPos);

        mover.TriggerMovingGroup("Rocks");
        // As long as the four PassTimes together, after which the group was seen parked, so the
        // next trigger finds no pass running.
        host.RunSeconds(2.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            mover.TriggerMovingGroup("Rocks");
            host.RunSeconds(2.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_pass_stopped_with_its_terrain_is_not_handed_out_while_another_runs()
    {
        var (mover, group) = Terrain(loop: true, autoStart: false);
        host.Step();
        mover.TriggerMovingGroup("Rocks");
        host.RunSeconds(1f);
        // Stops the looping pass in the middle, so it never reaches its own end.
        mover.StopAllRoutines();
        // Two passes at once: each moves the group, so together they slide it twice as fast.
        mover.TriggerMovingGroup("Rocks");
        mover.TriggerMovingGroup("Rocks");
        host.RunSeconds(0.6f);
        var x = group.group!.LocalPosition.X;
        host.RunSeconds(0.2f);
        // Two passes give 4 units in 0.2 s. If both triggers shared one pass, the group would move
        // only about 2.
        Assert.InRange(x - group.group.LocalPosition.X, 3.6f, 4.4f);
    }

    [Fact]
    public void Environment_speed_0_stops_the_groups_and_a_trigger_during_a_pass_doubles_its_speed()
    {
        var (mover, group) = Terrain(loop: false);
        mover.environmentSpeed = 0f;
        // Three times the wait, so a group that ignored the speed of 0 would have left x = 3.
        host.RunSeconds(1.5f);
        Assert.Equal(3f, group.group!.LocalPosition.X, 3);
        // A change over 0 seconds takes hold at once, without a step.
        mover.ChangeEnvironmentSpeed(1f, 0f, null);
        Assert.Equal(1f, mover.environmentSpeed);
        host.RunSeconds(0.1f);
        mover.TriggerMovingGroup("Rocks");
        // The second pass has its own wait of 0.5 s; after 0.6 s both passes are moving, and the
        // sample below sees the doubled speed.
        host.RunSeconds(0.6f);
        var before = group.group.LocalPosition.X;
        host.RunSeconds(0.2f);
        Assert.InRange(before - group.group.LocalPosition.X, 3.6f, 4.4f);
        // An unknown name must be ignored; the test fails here only if the call throws.
        mover.TriggerMovingGroup("nothing");
    }

    [Fact]
    public void A_second_speed_change_eases_from_where_the_first_ended_along_its_own_curve_and_makes_nothing()
    {
        var (mover, _) = Terrain(loop: false, autoStart: false);
        host.Step(); // the terrain starts
        host.World.Routines.Reserve(4, 4); // as a board's build does
        // Without a curve the speed goes linearly; the eased change has gone less of its way a quarter through.
        foreach (var (target, curve) in new[] { (3f, (Quor.Engine.Maths.Curve?)null), (1f, Quor.Engine.Maths.Curve.EaseInOut()) })
        {
            // Read anew each round: the second change has to start from the 3 at which the first
            // ended.
            var from = mover.environmentSpeed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            mover.ChangeEnvironmentSpeed(target, 1f, curve);
            var starting = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(mover.IsInTransition);
            // Starting a change does not move the speed yet; that happens as frames are stepped.
            Assert.Equal(from, mover.environmentSpeed);
            host.RunSeconds(0.25f);
            // The share of the way gone, the same whether the speed rises or falls: from 3 to 1, a
            // speed of 2.6 gives -0.4 / -2 = 0.2.
            var gone = (mover.environmentSpeed - from) / (target - from);
            var expected = curve?.Evaluate(0.25f) ?? 0.25f;
            Assert.InRange(gone, expected - 0.04f, expected + 0.04f);
            // Together with the quarter second before it this makes 1.1 s, just past the end of
            // the change.
            host.RunSeconds(0.85f);
            Assert.Equal(target, mover.environmentSpeed);
            Assert.False(mover.IsInTransition);
            Assert.Equal(0, starting);
        }
    }

    /// <summary>
    /// Whole turns are removed above 1, so 2.5 becomes 0.5 and not 1.5. Exactly 1 stays, and a
    /// negative offset such as -3 is left as it is.
    /// </summary>
    public static TheoryData<float, float> Offsets => new()
    {
        { 2.5f, 0.5f },
        { 1f, 1f },
        { -3f, -3f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Texture_offsets_wrap_above_1_only_and_the_y_offset_is_reset(float speed, float expected)
    {
        var o = new SceneObject("Ground");
        var layer = o.Add<MeshRenderer>();
        // The y offset starts at 0.7, so that its reset to 0 can be seen.
        layer.Material.SetTextureOffset("_MainTex", new Vector2(0f, 0.7f));
        var mover = o.Add<TerrainMoverController>();
        (mover.layersRenderers, mover.offsetSpeeds) = (new Renderer?[] { layer }, new[] { speed * 60f });
        // One frame lasts 1/60 s and the speed was multiplied by 60, so the offset moves by
        // exactly the row's speed.
        host.Step();
        Assert.Equal(expected, layer.Material.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(0f, layer.Material.GetTextureOffset("_MainTex").Y);
    }

    [Fact]
    public void A_state_change_during_a_speed_change_is_refused_and_the_finish_line_still_comes()
    {
        var (mover, finishGroup) = Terrain(loop: false, autoStart: false);
        (finishGroup.keyName, finishGroup.waitTime) = ("Finish", 0f);
        var speed = mover.SceneObject.Add<SpeedChangerRunnerLevelsController>();
        speed.environmentController = mover;
        speed.movementStates = new[]
        {
            new SpeedChangerRunnerLevelsController.MovementState { name = "Slow", environmentSpeed = 0.5f, transitionTimeToState = 1f },
            new SpeedChangerRunnerLevelsController.MovementState { name = "Stop", environmentSpeed = 0f, transitionTimeToState = 1f },
        };
        // Accepted because no change is running yet; it starts the one-second change that blocks
        // the next request.
        Assert.True(speed.ChangeMovementState("Slow"));
        host.Step();
        Assert.True(mover.IsInTransition);
        var line = mover.SceneObject.Add<FinishLineRunnerLevelsController>();
        // Reset comes before the names are set, so nothing it fills in can replace them.
        line.Reset();
        (line.transitionKey, line.finishLineMovingGroupName) = ("Stop", "Finish");
        // Asks for the state "Stop" while the change to "Slow" still runs, and triggers the finish
        // group.
        line.EnterFinishLine();
        Assert.Equal("Slow", speed.currentState!.name);
        host.RunSeconds(0.2f);
        // The group has no wait, so 0.2 s are enough to see that it set off although the state
        // change was refused.
        Assert.False(finishGroup.InInitialPos);
        host.RunSeconds(1.2f);
        // The speed ends at the value of "Slow"; had "Stop" been queued or mixed in, it would be
        // on its way to 0.
        Assert.Equal(0.5f, mover.environmentSpeed);
        Assert.False(mover.IsInTransition);
    }

    /// <summary>
    /// The groups kept follow the share of blockers left, and half a group counts as one: 7 of 10
    /// gives 3.5 of five groups, so four stay, and 1 of 10 gives 0.5, so one stays. Groups go from
    /// the end of the list. A count below zero clears them all and is logged.
    /// </summary>
    public static TheoryData<int, int, bool[]> Rocks => new()
    {
        // Blockers counted, blockers left; which of five rock groups stay.
        { 10, 7, new[] { true, true, true, true, false } },
        { 10, 10, new[] { true, true, true, true, true } },
        { 10, 1, new[] { true, false, false, false, false } },
        { 10, 0, new[] { false, false, false, false, false } },
        { 10, -1, new[] { false, false, false, false, false } },
    };

    /// <summary>A terrain of five rock groups, parked, and its started disabler.</summary>
    private RockDisabler RockTerrain(out TerrainMoverController mover, out List<RockGroup> rocks)
    {
        var o = new SceneObject("Terrain");
        mover = o.Add<TerrainMoverController>();
        rocks = new List<RockGroup>();
        mover.movingGroups = new List<TerrainMoverController.MovingGroup?>();
        for (var i = 0; i < 5; i++)
        {
            var g = new SceneObject("Rocks " + i, o.Transform);
            rocks.Add(g.Add<RockGroup>());
            // The groups don't start by themselves, so they stay parked until a test triggers them
            // by the keys R0 to R4.
            mover.movingGroups.Add(new TerrainMoverController.MovingGroup { group = g.Transform, keyName = "R" + i, amplitude = 5f, speed = 10f, waitTime = 0.2f, autoStart = false });
        }
        var disabler = o.Add<RockDisabler>();
        // Reset and the first step come after all five groups exist; layoutRocks then pairs each
        // rock group with its moving group.
        disabler.Reset();
        host.Step();
        return disabler;
    }

    [Theory]
    [MemberData(nameof(Rocks))]
    public void Rock_groups_thin_out_with_the_blockers_left_when_they_next_park(int counted, int left, bool[] staying)
    {
        var disabler = RockTerrain(out _, out var rocks);
        Assert.Equal(5, disabler.layoutRocks.Count);
        (disabler.totalRocksInCurrentBoard, disabler.currentRocksInCurrentBoard) = (counted, left + 1);
        // The count was set to one more than the row's number, so this one destruction brings it
        // to that number, for example from 8 to 7.
        disabler.HandleOnTileDestroyed(new SceneObject("Blocker").Add<BlockerTile>());
        // The groups are parked, so the change takes hold within this one step.
        host.Step();
        Assert.Equal(staying, rocks.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(left < 0, Logged("[RockDisabler] Incorrect percent "));
    }

    /// <summary>
    /// Blockers destroyed one after another while the groups move queue changes on steps made with the terrain; once
    /// the groups park, the last change of each holds.
    /// </summary>
    [Fact]
    public void Rock_changes_waiting_for_moving_groups_allocate_nothing_and_the_last_holds()
    {
        var disabler = RockTerrain(out var mover, out var rocks);
        host.World.Routines.Reserve(64, 4); // as a board's build does
        (disabler.totalRocksInCurrentBoard, disabler.currentRocksInCurrentBoard) = (10, 10);
        var blocker = new SceneObject("Blocker").Add<BlockerTile>();
        // Without looping each pass ends, so all the groups can be parked together further down.
        foreach (var group in mover.movingGroups!) group!.loop = false;
        for (var i = 0; i < 5; i++) mover.TriggerMovingGroup("R" + i);
        host.RunSeconds(0.3f); // past the wait at the start of a pass
        // All the groups must be out, or a change would apply at once and nothing would have to
        // wait.
        Assert.All(disabler.layoutRocks, pair => Assert.False(pair.movingGroup.InInitialPos));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < RockDisabler.CHANGES_AHEAD_PER_GROUP; i++) disabler.HandleOnTileDestroyed(blocker);
        // Taken before the asserts, which may allocate themselves; the check of the value can then
        // come last.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The changes are only queued: a group on the move is not switched off.
        Assert.All(rocks, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.True(host.RunUntil(() => disabler.layoutRocks.TrueForAll(pair => pair.movingGroup.InInitialPos), 600));
        host.Step();
        // Six blockers of ten left: three of the five groups stay.
        Assert.Equal(new[] { true, true, true, true, false }.Select((_, i) => i < 3), rocks.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(0, bytes);
    }
}
