/*
 * Exercises the list of actions that can hold up a level's flow, and a change of flow state. An
 * action that returns false stays pending until FinishOne is called for it, and the continuation
 * runs once nothing is pending. Calls are recorded as text in a list, so the comparisons fix their
 * order as well as their number. Two tests read the thread's allocation counter around the calls
 * under test, so anything added between the readings would be counted too.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.GameFlow;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The moments at which components hold a level's flow, and the flow's states moving through them.</summary>
public sealed class FlowMomentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // what each registered action answers (true: finished at once) → heard at the launch, then once the pending ones finish
    [Theory]
    [InlineData("", "C", "C")]
    [InlineData("t", "0 C", "0 C")]
    [InlineData("f", "0", "0 C")]
    [InlineData("tf", "0 1", "0 1 C")]
    [InlineData("ftt", "0 1 2", "0 1 2 C")]
    public void A_moment_calls_its_actions_in_order_and_goes_on_once_none_is_pending(string answers, string atLaunch, string atEnd)
    {
        var moment = new FlowMomentActions();
        var calls = new List<string>();
        for (var i = 0; i < answers.Length; i++)
        {
            // A lambda captures the variable i itself, which equals answers.Length by the time of
            // the launch; each action needs its own copy.
            var index = i;
            var done = answers[i] == 't';
            moment.Add(() =>
            {
                calls.Add(index.ToString());
                return done;
            });
        }
        // The moment's FinishOne returns true when that call lets the flow go on, and only then is
        // C recorded. For "tf" the launch records 0 1, and the single finish adds C.
        void FinishOne()
        {
            if (moment.FinishOne()) calls.Add("C");
        }
        moment.LaunchOrContinue(FinishOne, () => calls.Add("C"));
        Assert.Equal(atLaunch, string.Join(" ", calls));
        // The count is read once, before finishing actions can change it. With nothing pending the
        // loop is skipped.
        for (var pending = moment.Pending; pending > 0; pending--) FinishOne();
        Assert.Equal(atEnd, string.Join(" ", calls));
    }

    [Fact]
    public void An_action_that_launches_its_own_moment_again_or_registers_more_leaves_the_running_launch_as_it_was()
    {
        var moment = new FlowMomentActions();
        var calls = new List<string>();
        var nested = false;
        moment.Add(() =>
        {
            calls.Add("a");
            // Without this flag each nested launch would run this action again and launch without
            // end.
            if (!nested)
            {
                nested = true;
                moment.Launch(static () => { });
                moment.Add(() =>
                {
                    calls.Add("late");
                    return true;
                });
            }
            return true;
        });
        moment.Add(() =>
        {
            calls.Add("b");
            return true;
        });
        // The order is outer a, nested a and b, outer b. "late" was registered after both launches
        // had begun, so it first runs in the next one.
        moment.Launch(static () => { });
        // The nested launch walked the two actions of its time; the outer one goes on with its own copy.
        Assert.Equal("a a b b", string.Join(" ", calls));
        calls.Clear();
        moment.Launch(static () => { });
        Assert.Equal("a b late", string.Join(" ", calls));
    }

    [Fact]
    public void A_launch_of_registered_actions_allocates_nothing()
    {
        var moment = new FlowMomentActions();
        var ran = 0;
        for (var i = 0; i < 5; i++) moment.Add(() => ++ran > 0);
        // Created before the first reading, because making the delegate allocates.
        Action finishOne = () => moment.FinishOne();
        var before = GC.GetAllocatedBytesForCurrentThread();
        moment.Launch(finishOne);
        moment.Launch(finishOne);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, ran);
    }

    [Fact]
    public void The_flow_leaves_its_first_state_for_play_and_comes_back_without_allocating()
    {
        _ = new SceneObject("Match3Manager").Add<Match3Manager>();
        var flow = new SceneObject("QuorGame").Add<GameFlowLogic>();
        flow.InitComponent();
        var bytes = new long[2];
        // Both rounds are measured but only the second must be 0, which leaves the first free to
        // allocate what is set up on first use. The way back to the initial state lies outside the
        // measured span.
        for (var round = 0; round < 2; round++)
        {
            flow.ChangeStateToInitGame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            flow.ChangeStateToInGame();
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.IsType<InGameState>(flow.CurrentState);
        }
        Assert.Equal(0, bytes[1]);
    }
}
