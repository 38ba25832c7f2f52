/*
 * Exercises tutorial triggers and the controller that queues them by raising board events in code
 * and stepping a headless host. The theory prepares one trigger, raises its events through Happen
 * and records the IsTimeToLaunch answer after each. The controller tests get two game-start
 * triggers from TwoTriggers, raise the start once, then step frames and look at currentTutorial,
 * the request queue and the lesson held in abstractTutorial. A lesson is spawned from the
 * trigger's template after its delay, so a null abstractTutorial means that it has not been
 * launched yet.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;
using QuorCasual.Game.Effects;
using QuorCasual.UI;

namespace Quor.Game.Tests.Tutorials;

/// <summary>A lesson that only counts its launches and finishes when told.</summary>
public sealed class CountingTutorial : AbstractTutorial
{
    /// <summary>
    /// A count instead of a flag, so that a second launch of the same lesson would show up as 2.
    /// </summary>
    public int launched;
    public bool done;

    public override void LaunchTutorial() => launched++;

    public override void FinishTutorial() => done = true;

    public override bool IsFinished() => done;
}

/// <summary>The triggers of the scripted lessons and the controller that queues them, on their own.</summary>
public sealed class ScriptedTriggerTests : BoardFixture
{
    private static readonly ObjectTemplate Counting = new("Counting", o => o.Add<CountingTutorial>());
    /// <summary>
    /// Its setup adds no component, so an object made from it has no lesson for the controller to
    /// find.
    /// </summary>
    private static readonly ObjectTemplate Empty = new("Nothing", _ => { });

    private static AbstractTutorialTrigger Make(string kind, SceneObject on) => kind switch
    {
        "init" => on.Add<OnInitBoardTutorialTrigger>(),
        "match" => on.Add<OnFirtMatchTutorialTrigger>(),
        "sequential" => on.Add<OnWinCollectSequentialStepTrigger>(),
        "robot" => on.Add<OnMekkanPowerUpUsed>(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Makes one board event happen, by the event itself where the engine lets a test raise it.</summary>
    private static void Happen(string e, AbstractTutorialTrigger trigger)
    {
        // Events reach the trigger in two ways. Some are raised for whoever listens; others call a
        // handler through an "as" cast, which does nothing when the trigger is of another kind.
        // That is why "match" on the "init" trigger leaves the answers at "F F".
        switch (e)
        {
            case "start": Match3Logic.RaiseStartGame(0); break;
            case "match": (trigger as OnFirtMatchTutorialTrigger)?.HandleOnDestroyMatch(new List<AbstractTile>()); break;
            case "goal-sequential":
            case "goal-other":
                // The two goal events differ in the win condition attached to the frame: the
                // sequential one makes the trigger answer true, the plain one leaves it false.
                var frame = new SceneObject("Goal").Add<GoalFrame>();
                frame.winCondition = e == "goal-sequential" ? frame.SceneObject.Add<WinCollectTilesSequential>() : frame.SceneObject.Add<WinCollectTiles>();
                (trigger as OnWinCollectSequentialStepTrigger)?.HandleOnGoalCompleted(frame);
                break;
            case "link-cancel": new SceneObject("Link").Add<LinkAndDestroyEffect>().CancelDestroyEffect(); break;
            // Destroyed immediately, so the effect's end has happened before IsTimeToLaunch is
            // asked again.
            case "link-done": World.Current.DestroyImmediate(new SceneObject("Link").Add<LinkAndDestroyEffect>().SceneObject); break;
            case "bomb-done": World.Current.DestroyImmediate(new SceneObject("Bomb").Add<BombDestroyEffect>().SceneObject); break;
            default: throw new ArgumentException(e);
        }
    }

    // trigger, events in order → its answer before any event and after each one
    [Theory]
    [InlineData("init", "start start", "F T F")]
    [InlineData("init", "match", "F F")]
    [InlineData("match", "match match", "F T F")]
    [InlineData("sequential", "goal-other goal-sequential goal-sequential", "F F T F")]
    [InlineData("robot", "bomb-done link-cancel link-done link-done link-done", "F F F F T F")]
    public void A_trigger_reports_its_moment_exactly_once_and_only_for_its_own_event(string kind, string events, string answers)
    {
        var trigger = Make(kind, new SceneObject("Triggers"));
        trigger.Prepare();
        // Asked once before any event, so the answers hold one entry more than the events: "start
        // start" gives F, then T, then F, the second start not arming the trigger again.
        var seen = new List<string> { trigger.IsTimeToLaunch() ? "T" : "F" };
        foreach (var e in events.Split(' '))
        {
            Happen(e, trigger);
            seen.Add(trigger.IsTimeToLaunch() ? "T" : "F");
        }
        Assert.Equal(answers, string.Join(" ", seen));
    }

    [Fact]
    public void A_released_trigger_no_longer_hears_its_event_and_may_be_released_again()
    {
        var trigger = (OnInitBoardTutorialTrigger)Make("init", new SceneObject("Triggers"));
        trigger.Prepare();
        trigger.Release();
        trigger.Release();
        Match3Logic.RaiseStartGame(0);
        Assert.False(trigger.IsTimeToLaunch());
    }

    private (TutorialTriggerController Controller, AbstractTutorialTrigger First, AbstractTutorialTrigger Second) TwoTriggers(ObjectTemplate first, float firstDelay, float secondDelay)
    {
        TutorialTriggerController? controller = null;
        AbstractTutorialTrigger? a = null, b = null;
        // Template and delay are filled in inside the batch, and the first trigger is added before
        // the second, which is the order the tests expect in the queue. InitComponent follows once
        // both triggers are complete.
        World.Current.RunBatched(() =>
        {
            var holder = new SceneObject("TutorialTriggers");
            controller = holder.Add<TutorialTriggerController>();
            a = holder.Add<OnInitBoardTutorialTrigger>();
            a.tutorial = first;
            a.delayTime = firstDelay;
            b = holder.Add<OnInitBoardTutorialTrigger>();
            b.tutorial = Counting;
            b.delayTime = secondDelay;
        });
        controller!.InitComponent();
        return (controller, a!, b!);
    }

    /// <summary>
    /// Null until the trigger's lesson exists, and also when the lesson is of another type.
    /// </summary>
    private static CountingTutorial? Lesson(AbstractTutorialTrigger t) => t.abstractTutorial as CountingTutorial;

    [Fact]
    public void Triggers_fired_in_one_frame_play_in_list_order_and_the_second_delay_starts_after_the_first_lesson_finished()
    {
        var (controller, first, second) = TwoTriggers(Counting, 0.5f, 0.2f);
        Match3Logic.RaiseStartGame(0);
        // One frame is enough to pick the first trigger and queue the second, but not to use up
        // the 0.5 s delay, so no lesson exists yet.
        host.Step();
        Assert.Same(first, controller.currentTutorial);
        Assert.Equal(new[] { second }, controller.tutorialRequestsQueue);
        Assert.Null(first.abstractTutorial);
        // At 1/60 s a frame, 40 steps are about 0.67 s, which passes the 0.5 s delay.
        host.Step(40);
        Assert.Equal(1, Lesson(first)!.launched);
        Assert.Null(second.abstractTutorial);
        // Far longer than the second trigger's 0.2 s: had its delay run during the first lesson,
        // its own lesson would exist by now.
        host.Step(60);
        Assert.Null(second.abstractTutorial);
        Lesson(first)!.done = true;
        host.Step();
        Assert.Same(second, controller.currentTutorial);
        Assert.Null(second.abstractTutorial);
        host.Step(20);
        Assert.Equal(1, Lesson(second)!.launched);
        Assert.Equal(1, Lesson(first)!.launched);
        // A second start of the game launches nothing more.
        Match3Logic.RaiseStartGame(0);
        Lesson(second)!.done = true;
        // Long enough for a wrongly queued request to launch. The world still holds two lessons,
        // one for each trigger.
        host.Step(60);
        Assert.Empty(controller.tutorialRequestsQueue);
        Assert.Equal(2, World.Current.FindAll<CountingTutorial>().Count);
    }

    [Fact]
    public void A_template_without_a_lesson_is_logged_and_does_not_hold_the_next_trigger()
    {
        var (controller, first, second) = TwoTriggers(Empty, 0f, 0f);
        Match3Logic.RaiseStartGame(0);
        // With both delays at zero, three frames cover the failure of the first trigger and the
        // launch of the second.
        host.Step(3);
        Assert.True(first.failed);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("carries no scripted tutorial"));
        Assert.Same(second, controller.currentTutorial);
        Assert.Equal(1, Lesson(second)!.launched);
    }
}
