/*
 * Checks timed calls that a state behaviour asks for through HalvaneUtils. They are scheduled on
 * the utility object under the method's name, so the tests query utils rather than the behaviour,
 * and behaviours with a method of the same name share that name. Each test schedules calls, runs
 * the host for some seconds and compares the shared log.
 */
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Foundation;

/// <summary>A state behaviour that asks the utility object for timed calls of its own methods.</summary>
public sealed class BlinkState(string id, List<string> log) : StateBehaviour
{
    public void Blink() => log.Add(id + " blink");

    public void Wink() => log.Add(id + " wink");
}

public sealed class HalvaneUtilsAnimatorCallsTests : FoundationTest
{
    private readonly HalvaneUtils utils;
    private readonly List<string> log = new();

    public HalvaneUtilsAnimatorCallsTests() => utils = HalvaneUtils.Instance!;

    [Fact]
    public void A_behaviours_task_runs_on_the_utility_object_after_game_time_and_waits_while_time_is_stopped()
    {
        var state = new BlinkState("a", log);
        utils.Invoke(state, state.Blink, 1f);
        Assert.True(utils.IsScheduled(nameof(BlinkState.Blink)));
        host.RunSeconds(0.5f);
        GameTime.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.Empty(log);
        GameTime.TimeScale = 1f;
        // 0.5 s before the stop and 0.55 s after it make 1.05 s of game time, just past the delay
        // of 1 s. The 2 s at scale zero count for nothing.
        host.RunSeconds(0.55f);
        Assert.Equal(new[] { "a blink" }, log);
        host.RunSeconds(2f);
        Assert.Single(log);
    }

    [Fact]
    public void Tasks_of_one_name_from_several_behaviours_each_run_once_in_the_order_they_fall_due()
    {
        var a = new BlinkState("a", log);
        var b = new BlinkState("b", log);
        var c = new BlinkState("c", log);
        utils.Invoke(a, a.Blink, 0.6f);
        utils.Invoke(b, b.Blink, 0.2f);
        utils.Invoke(c, c.Blink, 0.6f);
        utils.Invoke(a, a.Wink, 0.4f);
        host.RunSeconds(1f);
        // Due at 0.2, 0.4, 0.6 and 0.6 s: the tie between a and c goes to the one asked for first.
        Assert.Equal(new[] { "b blink", "a wink", "a blink", "c blink" }, log);
    }

    [Fact]
    public void Cancelling_drops_every_pending_call_of_the_name_on_the_utility_object_only()
    {
        var a = new BlinkState("a", log);
        var b = new BlinkState("b", log);
        utils.Invoke(a, a.Blink, 1f);
        utils.Invoke(b, b.Blink, 1.5f);
        utils.Invoke(a, a.Wink, 1f);
        host.RunSeconds(0.5f);
        // Cancelling through a also drops b's Blink, because the name decides and not the
        // behaviour. a's Wink has another name and survives.
        utils.CancelInvoke(a, a.Blink);
        Assert.False(utils.IsScheduled(nameof(BlinkState.Blink)));
        host.RunSeconds(2f);
        Assert.Equal(new[] { "a wink" }, log);

        utils.Invoke(a, a.Blink, 0.1f); // a cancelled name can be asked for again
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "a wink", "a blink" }, log);
    }

    [Fact]
    public void A_missing_behaviour_schedules_nothing()
    {
        var a = new BlinkState("a", log);
        // Even a delay of zero must not run the method when the behaviour is null.
        utils.Invoke(null, a.Blink, 0f);
        Assert.False(utils.IsAnyScheduled());
        host.RunSeconds(0.5f);
        Assert.Empty(log);
    }
}
