namespace Quor.Game.Tests.Board.Gravity;

/// <summary>A board made ready for play has the wait of the configured bounce, so the first tile to land makes none.</summary>
public sealed class BounceWaitAheadTests : PlayFixture
{
    [Fact]
    public void A_board_made_ready_makes_the_configured_bounce_wait_and_the_first_bounce_at_it_allocates_nothing()
    {
        Build("1 2");
        var config = demo.manager.configuration ??= demo.manager.SceneObject.Add<Match3Configuration>();
        config.tileBounce_fallBounceStiffness = 0.25f;
        var warmed = T(0, 0).gravity!.tileBounceEffect!;
        warmed.CallBounceEffect(T(0, 0)); // the bounce's code run once, at another stiffness
        host.Step(30);
        config.tileBounce_fallBounceStiffness = 0.5f;
        demo.board.ReservePlayRecords();
        var effect = T(0, 1).gravity!.tileBounceEffect!;

        var before = GC.GetAllocatedBytesForCurrentThread();
        effect.CallBounceEffect(T(0, 1));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(0.5f * TileBounceEffect.FIRST_HALF_FACTOR, effect.fallBounceWait!.Seconds);
        Assert.Equal(0.25f * TileBounceEffect.FIRST_HALF_FACTOR, warmed.fallBounceWait!.Seconds);
        host.Step(60);
        Assert.False(effect.isBouncing);
    }
}
