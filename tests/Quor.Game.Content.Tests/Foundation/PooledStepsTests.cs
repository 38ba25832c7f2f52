/*
 * Checks how PooledSteps keeps finished step objects for reuse, through For, Reserve and
 * SpareCount. Steps are rented, run to their end with MoveNext and disposed, after which they
 * count as spare again. The pools are static, so each test resets them through StaticStateRegistry
 * before and after, and two separate step types keep the tests' pools apart.
 */
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

public class PooledStepsTests
{
    private sealed class Owner;

    /// <summary>Steps of a kind only these tests use, so the pool holds only what they made.</summary>
    private sealed class Ticks : PooledSteps<Ticks, Owner>
    {
        /// <summary>
        /// Goes on while StepIndex is 0 and then ends, so a run is short.
        /// </summary>
        protected override bool Step() => StepIndex < 1;
    }

    private static List<Ticks> Rent(int count)
    {
        var rented = new List<Ticks>(count);
        for (var i = 0; i < count; i++) rented.Add(Ticks.For(new Owner()));
        return rented;
    }

    private static void Finish(List<Ticks> rented)
    {
        // Runs all steps to their end before the first is disposed, so none is reused while the
        // others are still in progress.
        foreach (var s in rented)
            while (s.MoveNext()) { }
        foreach (var s in rented) s.Dispose();
    }

    // out: steps still running when the reserve is made; reserve: what it asks for
    public static TheoryData<int, int, int> Reserves => new()
    {
        { 0, 20, 20 },
        { 5, 20, 15 },
        { 30, 20, 0 },
    };

    /// <summary>
    /// A reserve tops up what is already out: 20 asked with 5 running makes 15, and 30 running
    /// covers 20 already, so none are made.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reserves))]
    public void A_reserve_counts_the_steps_running_and_makes_the_rest(int running, int reserve, int madeAhead)
    {
        StaticStateRegistry.ResetAll();
        var busy = Rent(running);
        Ticks.Reserve(reserve);
        Assert.Equal(madeAhead, Ticks.SpareCount);
        Finish(busy);
        // Running steps join the spares when finished: 15 + 5 = 20, or 0 + 30 = 30.
        Assert.Equal(madeAhead + running, Ticks.SpareCount);
        StaticStateRegistry.ResetAll();
    }

    [Fact]
    public void As_many_runs_at_once_as_were_reserved_allocate_nothing()
    {
        StaticStateRegistry.ResetAll();
        // One full run pays first-use costs. Its step stays behind as a spare and counts towards
        // the 40 reserved, which is why the final count is 40 and not 41.
        Finish(Rent(1));
        Ticks.Reserve(40);
        // List capacity and owner are prepared beforehand, so the test's own code adds nothing to
        // the measurement.
        var rented = new List<Ticks>(40);
        var owner = new Owner();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++) rented.Add(Ticks.For(owner));
        Finish(rented);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, Ticks.SpareCount);
        StaticStateRegistry.ResetAll();
    }

    /// <summary>Steps only the next test uses: its pool's room is not grown by the other tests.</summary>
    private sealed class Tocks : PooledSteps<Tocks, Owner>
    {
        protected override bool Step() => StepIndex < 1;
    }

    [Fact]
    public void Steps_made_past_the_reserve_come_back_without_allocating()
    {
        StaticStateRegistry.ResetAll();
        Tocks.Reserve(2);
        var owner = new Owner();
        var rented = new List<Tocks>(30);
        // With two reserved, 28 more are made on demand. This happens before measuring, so what is
        // measured is the way back: returning 30 steps must not need to enlarge the pool's
        // storage.
        for (var i = 0; i < 30; i++) rented.Add(Tocks.For(owner));
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in rented)
            while (s.MoveNext()) { }
        foreach (var s in rented) s.Dispose();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, Tocks.SpareCount);
        StaticStateRegistry.ResetAll();
    }
}
