/*
 * Steps WaitThen routines by hand through MoveNext and checks at which step the final call lands,
 * what is yielded on the way, and what becomes of a routine that is stopped or reused. The lambdas
 * write their effects into an Owner, so the tests read counts and arguments from it afterwards.
 * Timing tests go through Run, which plays the scheduler; the others call MoveNext themselves to
 * look between steps. The two pool tests reset the static state before and after, because the
 * spare routines outlive a single test.
 */
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

public class WaitThenTests
{
    private sealed class Owner
    {
        public bool Ready;
        public int Calls;
        public int LastArg;
    }

    /// <summary>Runs the steps as the scheduler does, one step a frame; answers the frame the call was made at (-1: never).</summary>
    private static int Run(System.Collections.IEnumerator steps, Owner owner, int readyAtFrame, int frames = 20)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            // Ready is set before the step, so a routine whose condition comes true at frame 3 can
            // make its call at frame 3; set afterwards, the answer would be one frame late.
            if (frame == readyAtFrame) owner.Ready = true;
            var calls = owner.Calls;
            var more = steps.MoveNext();
            // The call count is looked at before the finished flag, because the step that makes
            // the call also returns false. The other order would answer -1 for a call that was
            // made.
            if (owner.Calls > calls) return frame;
            if (!more) return -1;
        }
        return -1;
    }

    // the wait before the condition, the frame the owner gets ready, the frame the call is made at
    public static TheoryData<string, int, int> Waits => new()
    {
        { "none", 0, 0 },
        { "none", 3, 3 },
        { "frames 2", 0, 2 },
        { "frames 2", 5, 5 },
        { "end of frame", 0, 1 },
        { "end of frame", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_call_is_made_once_the_wait_is_over_and_the_condition_holds(string wait, int readyAt, int calledAt)
    {
        var owner = new Owner();
        var steps = WaitThen.For(owner, static o => o.Ready, static o => o.Calls++);
        // The returned value is dropped, so the wait has to be set on steps itself for Run to see
        // it. With "frames 2" and the owner ready at 0, frames 0 and 1 are spent waiting and the
        // call comes at 2; ready at 5, the wait is long over and the condition decides.
        if (wait == "frames 2") steps.AfterFrames(2);
        if (wait == "end of frame") steps.AtEndOfFrame();
        Assert.Equal(calledAt, Run(steps, owner, readyAt));
        Assert.Equal(1, owner.Calls);
        Assert.False(steps.MoveNext());
    }

    [Fact]
    public void The_end_of_frame_wait_yields_the_end_of_frame()
    {
        var owner = new Owner { Ready = true };
        var steps = WaitThen.Call(owner, static o => o.Calls++).AtEndOfFrame();
        Assert.True(steps.MoveNext());
        Assert.Same(Wait.EndOfFrame, steps.Current);
        Assert.False(steps.MoveNext());
        Assert.Equal(1, owner.Calls);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void The_first_action_is_made_in_the_starting_step_before_the_wait_and_the_call(int frames, int calledAt)
    {
        var owner = new Owner { Ready = true };
        // The first action notes how many calls were made before it: none.
        var steps = WaitThen.Call(owner, static o => o.Calls++).First(static o => o.LastArg = 10 + o.Calls).AfterFrames(frames);
        Assert.Equal(calledAt, Run(steps, owner, readyAtFrame: 0));
        // LastArg is 10 because First saw Calls at 0; had the call come first it would be 11.
        Assert.Equal((1, 10), (owner.Calls, owner.LastArg));
    }

    [Fact]
    public void A_wait_of_the_callers_is_yielded_once_after_the_first_action_and_the_call_follows_it()
    {
        var owner = new Owner { Ready = true };
        var realTime = Wait.RealSeconds(2f);
        var steps = WaitThen.Call(owner, 3, static (o, a) => o.Calls += a).First(static (o, a) => o.LastArg = a).After(realTime);
        Assert.True(steps.MoveNext());
        Assert.Same(realTime, steps.Current);
        // At the yield the first action has stored 3 while Calls is still 0, which places the wait
        // between the two.
        Assert.Equal((0, 3), (owner.Calls, owner.LastArg));
        Assert.False(steps.MoveNext());
        Assert.Equal(3, owner.Calls);
    }

    [Fact]
    public void The_argument_reaches_the_condition_and_the_call()
    {
        var owner = new Owner();
        // The condition counts its own checks: LastArg reads 0 to 6 and fails, then reads 7 on the
        // eighth check and passes. The call then overwrites the counter with 7 * 10 = 70.
        var steps = WaitThen.For(owner, 7, static (o, limit) => o.Calls == 0 && o.LastArg++ >= limit, static (o, a) => { o.Calls++; o.LastArg = a * 10; });
        while (steps.MoveNext()) { }
        Assert.Equal((1, 70), (owner.Calls, owner.LastArg));
    }

    [Fact]
    public void Steps_stopped_before_their_call_never_make_it_and_go_back_to_the_pool()
    {
        // Starts the static pool from a known state, so the count of 1 below comes from this
        // routine alone.
        StaticStateRegistry.ResetAll();
        var owner = new Owner();
        var steps = WaitThen.For(owner, static o => o.Ready, static o => o.Calls++);
        Assert.True(steps.MoveNext());
        steps.Dispose();
        // The condition is made true only after the stop, so a routine that was still alive would
        // make its call in the next step.
        owner.Ready = true;
        Assert.False(steps.MoveNext());
        Assert.Equal(0, owner.Calls);
        Assert.Equal(1, WaitThen<Owner, object?>.SpareCount);
        StaticStateRegistry.ResetAll();
    }

    [Fact]
    public void A_warm_wait_allocates_nothing()
    {
        StaticStateRegistry.ResetAll();
        var owner = new Owner { Ready = true };
        // The pool belongs to the pair of type arguments; the argument here is the int i, hence
        // WaitThen of Owner and int.
        WaitThen<Owner, int>.Reserve(4);
        long before = 0;
        // The first run makes the lambdas' delegates, once for the program; the runs after it make nothing.
        for (var i = 0; i < 50; i++)
        {
            if (i == 1) before = GC.GetAllocatedBytesForCurrentThread();
            var steps = WaitThen.For(owner, i, static (o, _) => o.Ready, static (o, a) => o.LastArg = a).AfterFrames(1);
            while (steps.MoveNext()) { }
            // Hands the routine back in each pass, so the 50 passes can share the reserved ones.
            steps.Dispose();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(49, owner.LastArg);
        StaticStateRegistry.ResetAll();
    }
}
