/*
 * Runs animators in a headless host stepped by hand and checks state changes, clip events, tracks,
 * behaviours, parameters, allocations and the order in which animators are stepped. A test makes
 * its HeadlessHost first, builds an AnimatorController from states, transitions and clips, gives
 * it to an Animator, then steps the host and reads the animator, the scene objects or a log.
 * Setting the controller enters the first state added, so play has begun before the first step.
 * Clip events reach Recorder by method name through MethodRegistry, while StateBehaviour
 * subclasses note entries, exits, updates and ends. Time is counted in frames of 1/64 s, so
 * expected values follow from step counts.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.AnimationTesting;

public class AnimatorTests
{
    /// <summary>
    /// A float holds 1/64 and its running sums here without rounding, so tests can name the precise
    /// frame of an event or a clip's end. With 1/60 a sum could land just short and shift the
    /// result by a frame.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>Records animation events and behaviour calls with the frame they came in.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public float Field;

        /// <summary>
        /// Clip events carry only a method name, so the names must be registered before an event
        /// fires. A static constructor does this once, before the first Recorder is made, however
        /// many tests make one.
        /// </summary>
        static Recorder()
        {
            MethodRegistry.Register<Recorder>("Ping", r => r.Log.Add("Ping@" + r.Frame));
            MethodRegistry.Register<Recorder>("Shown", r => r.Log.Add("Shown@" + r.Frame));
            MethodRegistry.Register<Recorder>("Say", (r, arg) => r.Log.Add($"Say {arg}@" + r.Frame));
        }

        /// <summary>
        /// Inside Recorder this property hides the outer constant of the same name. It reads the
        /// clock of the current world, so a log entry is only meaningful while the world being
        /// stepped is the current one.
        /// </summary>
        private int Frame => Quor.Engine.Loop.World.Current.Clock.FrameCount;
    }

    /// <summary>
    /// The animator makes the instance itself through AddBehaviour&lt;Watch&gt;(), so a test has no
    /// reference to it and the records have to be static. They outlive a test: one that reads a
    /// list must clear it first, since other tests using ShowController write to it too.
    /// </summary>
    private sealed class Watch : StateBehaviour
    {
        public static readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("exit " + state.Name);
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => Updates.Add(state.NormalizedTime);
        public static readonly List<float> Updates = new();
    }

    /// <summary>
    /// The controller is set last, when the Recorder is already on the object, because setting it
    /// enters the default state at once. The caller must have made its host before this.
    /// </summary>
    private static (Animator, Recorder) Make(AnimatorController controller)
    {
        var o = new SceneObject("robot");
        var rec = o.Add<Recorder>();
        var anim = o.Add<Animator>();
        anim.Controller = controller;
        return (anim, rec);
    }

    /// <summary>
    /// The first row shows that an event at 0 waits for the first step (frame 1) and that one at 1
    /// fires on the ending frame: 0.25 * 64 = 16 and 1 * 64 = 64. The looping row repeats every 64
    /// frames from 32, and the 170 steps leave room for 32, 96 and 160 but not for 224.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 0.25f, 1f }, new[] { 1, 16, 64 })]
    [InlineData(true, new[] { 0.5f }, new[] { 32, 96, 160 })]
    public void Events_of_a_clip_without_art_fire_at_their_normalised_times(bool loop, float[] times, int[] frames)
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("Blink", 1f, loop);
        foreach (var t in times) clip.AddEvent(t, "Ping");
        var controller = new AnimatorController();
        controller.AddState("Blink", clip);
        var (_, rec) = Make(controller);
        host.Step(170);
        // The state is entered when the controller is set; every frame then adds 1/64 s, so a 1 s clip ends at frame 64.
        Assert.Equal(frames.Select(f => "Ping@" + f), rec.Log);
    }

    /// <summary>
    /// Idle is added first and so is the default state. Show lasts 0.5 s, which is 32 frames, and
    /// its exit time of 1 sends it back to Idle on the same frame as its "Shown" event at 1.
    /// </summary>
    private static AnimatorController ShowController()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var show = c.AddState("Show", new AnimationClip("show", 0.5f).AddEvent(1f, "Shown"));
        idle.AddTransition(show).When("Go");
        show.AddTransition(idle).AtExitTime(1f);
        show.AddBehaviour<Watch>();
        return c;
    }

    [Fact]
    public void A_trigger_moves_to_a_state_that_returns_at_its_end_and_the_trigger_is_used_up()
    {
        using var host = new HeadlessHost(Frame);
        Watch.Calls.Clear();
        Watch.Updates.Clear();
        var (anim, rec) = Make(ShowController());
        host.Step(10);
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        // A state answers both to its bare name and to its name with the layer in front.
        Assert.True(anim.GetCurrentStateInfo().IsName("Base Layer.Idle"));
        anim.SetTrigger("Go");
        // This step takes the transition and uses up the trigger. No fade is set, so Show is
        // current straight away, at time 0.
        host.Step();
        var info = anim.GetCurrentStateInfo();
        Assert.True(info.IsName("Show"));
        Assert.Equal(0.5f, info.Length);
        Assert.False(anim.GetTrigger("Go"));
        // After 31 steps Show stands at 31/64 s of its 32/64 s, the last frame on which it is
        // still current; the single step below ends it.
        host.Step(31);
        Assert.True(anim.GetCurrentStateInfo().IsName("Show"));
        host.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        // 10 steps in Idle, 1 to enter Show, 31 within it and 1 to end it make frame 43. The event
        // at the very end is still delivered although the state is left on that frame.
        Assert.Equal(new[] { "Shown@43" }, rec.Log);
        // Once per step in the state, from the step that entered it (time 0) to the last before it ended.
        Assert.Equal(32, Watch.Updates.Count);
        Assert.Equal(0f, Watch.Updates[0]);
        Assert.Equal(31f / 32f, Watch.Updates[^1], 5);
        Assert.Equal(new[] { "enter Show", "exit Show" }, Watch.Calls);
    }

    /// <summary>A behaviour that notes its end; one may throw there, and one may make the animator enter a state (and so a new behaviour) meanwhile.</summary>
    private sealed class Ending(string name, List<string> log, Action? atEnd = null) : StateBehaviour
    {
        public override void OnBehaviourDestroy()
        {
            log.Add(name);
            atEnd?.Invoke();
        }
    }

    /// <summary>
    /// Both rows expect the same ends: a throwing a1 must not keep a2 and b1 from ending. "late" is
    /// absent from both, so the behaviour of a state entered during the end is not ended with the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(false, "a1 a2 b1")]
    [InlineData(true, "a1 a2 b1")]
    public void Destroying_an_animator_ends_each_behaviour_made_once(bool firstThrows, string expected)
    {
        using var host = new HeadlessHost(Frame);
        var log = new List<string>();
        // Declared ahead of the controller because the a1 callback captures the variable; it is
        // assigned by Make below, long before the callback runs.
        Animator? anim = null;
        var c = new AnimatorController();
        var a = c.AddState("A", new AnimationClip("A", 1f, true));
        var b = c.AddState("B", new AnimationClip("B", 1f, true));
        var late = c.AddState("Late", new AnimationClip("Late", 1f, true));
        a.AddBehaviour(() => new Ending("a1", log, () =>
        {
            // Entering a state while ending makes a behaviour that was not there when the end began.
            anim!.Play("Late");
            if (firstThrows) throw new InvalidOperationException("end failed");
        }));
        a.AddBehaviour(() => new Ending("a2", log));
        b.AddBehaviour(() => new Ending("b1", log));
        late.AddBehaviour(() => new Ending("late", log));
        (anim, _) = Make(c);
        host.Step(2);
        // Entering B makes b1, so by the time of the destroy the animator holds behaviours of two
        // states, and those of A must end although A is no longer current.
        anim.Play("B");
        host.Step(2);
        anim.SceneObject.Destroy();
        // The log is read after a further step, so the test holds whether the ends run inside
        // Destroy or during that step.
        host.Step();
        Assert.Equal(expected, string.Join(" ", log));
        // The exception thrown by a1 surfaces as one logged error instead of leaving Destroy or
        // Step.
        Assert.Equal(firstThrows ? 1 : 0, host.Log.Lines.Count(l => l.Level == Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_cross_fade_keeps_the_source_current_until_it_ends()
    {
        using var host = new HeadlessHost(Frame);
        Watch.Calls.Clear();
        var c = ShowController();
        var (anim, _) = Make(c);
        host.Step(2);
        anim.CrossFadeInFixedTime("Show", 0.25f);
        // The target state is entered by the call itself, before any step, even though Idle stays
        // the current state during the fade.
        Assert.Equal(new[] { "enter Show" }, Watch.Calls);
        host.Step(15);
        Assert.True(anim.IsInTransition());
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        Assert.True(anim.GetNextStateInfo().IsName("Show"));
        // The fade of 0.25 s takes 16 frames, so it is still running after 15 and ends here.
        host.Step();
        Assert.False(anim.IsInTransition());
        Assert.True(anim.GetCurrentStateInfo().IsName("Show"));
        // Show's time runs during the fade: 16/64 s of a 0.5 s clip is 0.5, so the state does not
        // restart when it becomes current.
        Assert.Equal(0.5f, anim.GetCurrentStateInfo().NormalizedTime, 4);
    }

    /// <summary>
    /// An event exactly at the start time fires on the first step, while one before it is skipped:
    /// from 0.75 only "end" is left, 0.25 * 64 = 16 frames away. At speed 2 a frame adds 2/64 s, so
    /// 0.5 is reached at frame 16 and 1 at frame 32.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, new[] { "Say half@1", "Say end@32" })]
    [InlineData(0.75f, 1f, new[] { "Say end@16" })]
    [InlineData(0f, 2f, new[] { "Say half@16", "Say end@32" })]
    public void Play_at_a_normalised_time_and_speed_decide_which_events_fire_when(float start, float speed, string[] expected)
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("walk", 1f).AddEvent(0.5f, "Say", "half").AddEvent(1f, "Say", "end");
        var c = new AnimatorController();
        // Rest takes the place of the default state, so Walk is entered only by Play, with the
        // start time and speed of the row.
        c.AddState("Rest");
        c.AddState("Walk", clip);
        var (anim, rec) = Make(c);
        anim.Speed = speed;
        anim.Play("Walk", 0, start);
        Assert.Equal(start, anim.GetCurrentStateInfo().NormalizedTime);
        // 80 steps run past the end of the clip in all rows, which also shows that a clip that
        // does not loop fires its events once.
        host.Step(80);
        Assert.Equal(expected, rec.Log);
    }

    [Fact]
    public void Tracks_drive_the_transform_and_a_field_through_a_setter()
    {
        using var host = new HeadlessHost(Frame);
        // The first track finds its target by Path, a child of the animator's object; the second
        // has no path, so its setter receives the animator's own object and looks up the Recorder
        // there.
        var clip = new AnimationClip("slide", 1f)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Model" }.Key(0f, Vector3.Zero).Key(1f, new Vector3(10, 0, 0)))
            .Add(new FloatTrack((o, v) => o.Get<Recorder>()!.Field = v).Key(0f, 1f).Key(0.5f, 0f));
        var c = new AnimatorController();
        c.AddState("Slide", clip);
        var root = new SceneObject("robot");
        var model = new SceneObject("Model", root.Transform);
        var rec = root.Add<Recorder>();
        var anim = root.Add<Animator>();
        anim.Controller = c;
        host.Step(16);
        // 16 frames are 0.25 s: a quarter of the way from 0 to 10 gives 2.5, and half of the way
        // from 1 to 0 gives 0.5.
        Assert.Equal(2.5f, model.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, rec.Field, 4);
        // At 116 frames (about 1.81 s) both tracks hold their last key, while the normalised time
        // keeps counting beyond 1.
        host.Step(100);
        Assert.Equal(10f, model.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, rec.Field);
        Assert.True(anim.GetCurrentStateInfo().NormalizedTime > 1f);
    }

    /// <summary>A copy of an animated object made while it plays animates its own children, and the original plays on as before.</summary>
    [Fact]
    public void A_copy_of_a_playing_animator_drives_its_own_children()
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("slide", 1f)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Model" }.Key(0f, Vector3.Zero).Key(1f, new Vector3(10, 0, 0)));
        var c = new AnimatorController();
        c.AddState("Slide", clip);
        var root = new SceneObject("robot");
        var model = new SceneObject("Model", root.Transform);
        root.Add<Animator>().Controller = c;
        host.Step(16);
        var copy = host.World.Instantiate(root);
        var copiedModel = copy.Transform.GetChild(0).Owner;
        // Moves the copied child to a place the clip never gives, so the value checked below can
        // only come from the copy's own animator.
        copiedModel.Transform.LocalPosition = new Vector3(-5, 0, 0);
        host.Step(8);
        // The copy starts its default state as a new animator does; the original plays on at its own pace.
        Assert.Equal(1.25f, copiedModel.Transform.LocalPosition.X, 4);
        Assert.Equal(3.75f, model.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The clip gets one more track than the row says, for the "late" child that does not exist
    /// yet. Each child ends at its own value, i + 1, so a track driving the wrong child shows up.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(20)]
    public void Every_track_drives_its_own_child_and_a_missing_one_is_reported_once_until_the_controller_is_given_again(int tracks)
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("spread", 0.25f);
        for (var i = 0; i < tracks; i++)
            clip.Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "p" + i }.Key(0f, Vector3.Zero).Key(0.25f, new Vector3(i + 1, 0, 0)));
        clip.Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "late" }.Key(0f, Vector3.Zero).Key(0.25f, new Vector3(-1, 0, 0)));
        var c = new AnimatorController();
        c.AddState("Spread", clip);
        var root = new SceneObject("robot");
        var parts = Enumerable.Range(0, tracks).Select(i => new SceneObject("p" + i, root.Transform)).ToList();
        var anim = root.Add<Animator>();
        anim.Controller = c;
        // The clip ends at frame 16; the other steps would repeat the report of the missing child
        // if it were made per frame.
        host.Step(32);
        Assert.Equal(Enumerable.Range(1, tracks).Select(i => (float)i), parts.Select(p => p.Transform.LocalPosition.X));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("'late'", StringComparison.Ordinal)));

        var late = new SceneObject("late", root.Transform);
        // The failed lookup is remembered, so a child added under the right name stays untouched
        // for now.
        host.Step(4);
        Assert.Equal(0f, late.Transform.LocalPosition.X);
        // Giving the same controller again is not a no-op: it restarts the default state and has
        // the targets looked up afresh, and now "late" is found.
        anim.Controller = c;
        host.Step(32);
        Assert.Equal(-1f, late.Transform.LocalPosition.X);
        Assert.Equal(tracks, parts.Select(p => p.Transform.LocalPosition.X).Distinct().Count());
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("'late'", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The comparisons are strict: 2 is not greater than 2. The states have no clips, so the
    /// condition alone decides whether A is left.
    /// </summary>
    [Theory]
    [InlineData(3, ConditionMode.Greater, 2f, true)]
    [InlineData(2, ConditionMode.Greater, 2f, false)]
    [InlineData(1, ConditionMode.Less, 2f, true)]
    [InlineData(2, ConditionMode.Equals, 2f, true)]
    [InlineData(2, ConditionMode.NotEqual, 2f, false)]
    public void Integer_conditions(int value, ConditionMode mode, float threshold, bool moves)
    {
        using var host = new HeadlessHost(Frame);
        var c = new AnimatorController();
        c.AddParameter("Level", AnimatorParameterType.Int);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).When("Level", mode, threshold);
        var (anim, _) = Make(c);
        anim.SetInteger("Level", value);
        host.Step(2);
        Assert.Equal(moves ? "B" : "A", anim.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_restarts_from_its_default_state()
    {
        using var host = new HeadlessHost(Frame);
        var (anim, rec) = Make(ShowController());
        anim.Play("Show");
        host.Step(5);
        anim.Enabled = false;
        var t = anim.GetCurrentStateInfo().NormalizedTime;
        // 64 steps are more than Show's 32 frames, so an animator that still ran would have fired
        // "Shown" and gone back to Idle.
        host.Step(64);
        Assert.Equal(t, anim.GetCurrentStateInfo().NormalizedTime);
        Assert.Empty(rec.Log);
        // Enabling enters the default state at once, without a step; the place in Show is not
        // resumed.
        anim.Enabled = true;
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Unknown_names_are_logged_and_play_goes_on()
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("x", 0.25f).AddEvent(0.5f, "NoSuchMethod");
        var c = new AnimatorController();
        c.AddState("X", clip);
        var (anim, _) = Make(c);
        anim.SetTrigger("Missing");
        anim.Play("Nowhere");
        host.Step(20);
        Assert.True(anim.GetCurrentStateInfo().IsName("X"));
        // One warning for each unknown name: the trigger, the state and the event's method. The
        // clip does not loop, so its event comes up only once, at frame 8.
        Assert.Equal(3, host.Log.Lines.Count(l => l.Level == Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_values_and_the_parameters_they_were_given()
    {
        using var host = new HeadlessHost(Frame);
        var c = new AnimatorController();
        // Defaults are given as floats for all types: the integer 2f reads back as 2, and below
        // the bool 1f reads as true.
        c.AddParameter("Speed", AnimatorParameterType.Float, 1.5f).AddParameter("Count", AnimatorParameterType.Int, 2f).AddParameter("Go", AnimatorParameterType.Trigger);
        var (first, _) = Make(c);
        var (second, _) = Make(c);
        first.SetFloat("Speed", 4f);
        first.SetInteger("Count", 7);
        first.SetTrigger("Go");
        Assert.Equal((4f, 7, true), (first.GetFloat("Speed"), first.GetInteger("Count"), first.GetTrigger("Go")));
        Assert.Equal((1.5f, 2, false), (second.GetFloat("Speed"), second.GetInteger("Count"), second.GetTrigger("Go")));

        // A mismatched type is refused with a warning and leaves the value; a bool and a trigger stand for each other.
        first.SetBool("Speed", true);
        first.SetBool("Go", false);
        Assert.Equal((4f, false), (first.GetFloat("Speed"), first.GetTrigger("Go")));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Level == Diagnostics.LogLevel.Warning));

        // A parameter added afterwards belongs to animators given the controller from then on.
        c.AddParameter("Late", AnimatorParameterType.Bool, 1f);
        Assert.False(first.HasParameter("Late"));
        var (third, _) = Make(c);
        Assert.True(third.HasParameter("Late") && third.GetBool("Late"));
        // Setting the controller again picks up "Late" and drops the animator's own values, so
        // Speed goes from 4 back to its default 1.5.
        first.Controller = c;
        Assert.Equal((true, 1.5f), (first.HasParameter("Late"), first.GetFloat("Speed")));
        first.Controller = null;
        Assert.False(first.HasParameter("Speed"));
    }

    /// <summary>
    /// GetHashCode is not overridden, so it serves as an identity: equal numbers in two entries
    /// mean the same instance was entered twice.
    /// </summary>
    private sealed class Tagged(string tag, List<string> log) : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => log.Add($"{tag} enter {GetHashCode()}");
        public override void OnBehaviourDestroy() => log.Add(tag + " destroyed");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_animator_makes_a_states_behaviours_once_and_ends_them_in_the_order_their_states_were_first_entered(bool destroy)
    {
        using var host = new HeadlessHost(Frame);
        var log = new List<string>();
        var c = new AnimatorController();
        foreach (var name in new[] { "A", "B", "C" })
            c.AddState(name).AddBehaviour(() => new Tagged(name + "1", log)).AddBehaviour(() => new Tagged(name + "2", log));
        var (anim, _) = Make(c);
        var (other, _) = Make(c);
        // A was already entered when Make set the controller, so the first entries run A, C, B.
        // That is the order of the ends expected below, not the order in which the states were
        // added.
        foreach (var state in new[] { "C", "A", "C", "B", "A" }) anim.Play(state);
        // Entered twice, by the one instance made on the first entry.
        var c1Entries = log.Where(l => l.StartsWith("C1 enter", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, c1Entries.Count);
        Assert.Single(c1Entries.Distinct());
        log.Clear();

        // Both ways must end the old behaviours. The second also enters A again with new
        // instances, which log an entry, so the check keeps only the "destroyed" lines.
        if (destroy) anim.SceneObject.Destroy();
        else anim.Controller = c;
        host.Step();
        Assert.Equal(new[] { "A1 destroyed", "A2 destroyed", "C1 destroyed", "C2 destroyed", "B1 destroyed", "B2 destroyed" }, log.Where(l => l.EndsWith("destroyed", StringComparison.Ordinal)));
        log.Clear();
        other.SceneObject.Destroy();
        host.Step();
        // The other animator has its own instances, made for A alone, and they were untouched by
        // the end of the first animator's.
        Assert.Equal(new[] { "A1 destroyed", "A2 destroyed" }, log);
    }

    [Fact]
    public void Trigger_transitions_fire_back_and_forth_without_allocating()
    {
        using var host = new HeadlessHost(Frame);
        var c = new AnimatorController();
        c.AddParameter("Flip", AnimatorParameterType.Trigger);
        c.AddParameter("Armed", AnimatorParameterType.Bool, 1f);
        var a = c.AddState("A", new AnimationClip("a", 1f, loop: true));
        var b = c.AddState("B", new AnimationClip("b", 1f, loop: true));
        a.AddTransition(b).When("Flip").When("Armed");
        b.AddTransition(a).When("Flip");
        var (anim, _) = Make(c);
        void Flips(int n)
        {
            for (var i = 0; i < n; i++)
            {
                anim.SetTrigger("Flip");
                host.Step();
            }
        }
        // Warm-up: these flips run both transitions before measuring, so one-time allocations are
        // not counted. An even number leaves the animator back in A.
        Flips(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Flips(41);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 41 is odd, so ending in B shows that a step made exactly one move; a trigger left set
        // would have flipped the state again.
        Assert.True(anim.GetCurrentStateInfo().IsName("B"));
        Assert.False(anim.GetTrigger("Flip"));
    }

    /// <summary>Also with more tracks than the animator keeps in its short array (a table then holds them).</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_new_animator_meets_its_tracks_for_the_first_time_without_allocating(int tracks)
    {
        using var host = new HeadlessHost(Frame);
        var children = Enumerable.Range(0, tracks).Select(i => "p" + i).ToArray();
        var pop = new AnimationClip("Pop", 0.5f);
        foreach (var child in children)
            pop.Add(new TransformTrack(TransformChannel.LocalPosition) { Path = child }.Key(0f, Vector3.Zero).Key(0.5f, new Vector3(2, 0, 0)));
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(1f, new Vector3(2, 2, 2)));
        var controller = new AnimatorController();
        controller.AddState("Idle", idle);
        controller.AddState("Pop", pop);
        // The children are attached after the controller is set, which is in time because Pop,
        // whose tracks name them, is played only later. Idle's track has no path and scales the
        // animator's own object.
        Animator Robot()
        {
            var (anim, _) = Make(controller);
            foreach (var child in children) new SceneObject(child).Transform.SetParent(anim.Transform);
            return anim;
        }
        // The first robot plays both clips so that code and data used for the first time are paid
        // for before the measurement.
        var warm = Robot();
        host.Step(2);
        warm.Play("Pop");
        host.Step(2);
        var fresh = Robot();
        // Played but not yet stepped, so the new animator's first use of its tracks falls inside
        // the measured steps. Those 40 steps cover Pop's 32 frames, which puts the children at
        // their last key, 2.
        fresh.Play("Pop");
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(tracks, fresh.Transform.Children.Count());
        Assert.All(fresh.Transform.Children, c => Assert.Equal(2f, c.LocalPosition.X, 3));
    }
}

public class AnimatorOrderTests
{
    private const float Frame = 1f / 64f;

    /// <summary>Logs its animator's object name at every update of the state it is on.</summary>
    private sealed class Roll(List<string> log) : StateBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => log.Add(animator.SceneObject.Name);
    }

    /// <summary>
    /// The animators share one controller but get a Roll each, all writing to one list. They are
    /// created in the order of the names, which is their first stepping order.
    /// </summary>
    private static Dictionary<string, Animator> MakeAnimators(string names, List<string> log)
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("idle", 1f, loop: true)).AddBehaviour(() => new Roll(log));
        var all = new Dictionary<string, Animator>();
        foreach (var n in names.Split(' ')) (all[n] = new SceneObject(n).Add<Animator>()).Controller = c;
        return all;
    }

    /// <summary>
    /// In the second row a, b and c leave d e; enabling a puts it at the end, d e a; then e leaves
    /// and b joins last, d a b. An enabled animator never returns to its old place.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        // "-x" disables x, "+x" enables it, "|" steps a frame and reads the order the animators were stepped in.
        { "-b | +b |", ["a c d e", "a c d e b"] },
        { "-a -b -c | +a | -e +b |", ["d e", "d e a", "d a b"] },
        { "-c +c -c +c |", ["a b d e c"] },
        { "-e -d -c -b -a | +c +a +e | -a +d |", ["", "c a e", "c e d"] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Animators_step_in_the_order_they_were_last_enabled_through_disables_and_the_closing_of_holes(string script, string[] expected)
    {
        using var host = new HeadlessHost(Frame);
        var log = new List<string>();
        var all = MakeAnimators("a b c d e", log);
        var seen = new List<string>();
        foreach (var op in script.Split(' '))
        {
            if (op == "|")
            {
                // Cleared before the step, so an entry of seen holds one frame only; with all
                // animators disabled it is an empty string.
                log.Clear();
                host.Step();
                seen.Add(string.Join(" ", log));
            }
            else all[op[1..]].Enabled = op[0] == '+';
        }
        Assert.Equal(expected, seen);
        // The system must count the enabled animators only, with no places left over from those
        // disabled on the way.
        Assert.Equal(all.Values.Count(a => a.Enabled), AnimatorSystem.Of(host.World).Count);
    }

    [Fact]
    public void An_animator_enabled_again_while_another_world_is_current_joins_that_world_and_is_still_found_in_its_own()
    {
        using var first = new HeadlessHost(Frame);
        var log = new List<string>();
        var all = MakeAnimators("a b", log);
        using var second = new HeadlessHost(Frame);
        // Disabled and enabled with the second world current: it joins that world's animators and stays in its own.
        all["a"].Enabled = false;
        all["a"].Enabled = true;
        Assert.Equal((2, 1), (AnimatorSystem.Of(first.World).Count, AnimatorSystem.Of(second.World).Count));
        // Its own world still finds it, where its place now belongs to the other world.
        first.World.MakeCurrent();
        // With the first world current, this removes a from that world alone; the second keeps its
        // entry, so both counts are 1.
        all["a"].Enabled = false;
        Assert.Equal((1, 1), (AnimatorSystem.Of(first.World).Count, AnimatorSystem.Of(second.World).Count));
        first.Step();
        Assert.Equal(["b"], log);
        first.World.MakeCurrent();
        all["a"].Enabled = true;
        // Enabling an animator that is already enabled must not add it twice: the count stays 2,
        // and a is logged once, behind b, because it joined last.
        all["a"].Enabled = true;
        log.Clear();
        first.Step();
        Assert.Equal(["b", "a"], log);
        Assert.Equal((2, 1), (AnimatorSystem.Of(first.World).Count, AnimatorSystem.Of(second.World).Count));
    }
}
