namespace Quor.Game.Tests.Board;

/// <summary>A tile's short immunity runs on kept steps: once warm it allocates nothing, and each run gives back its own tile's flags.</summary>
public sealed class TemporaryImmunityTests : BoardFixture
{
    private static void SetFlags(AbstractTile tile, bool canBeMatched, bool cantBeTarget)
    {
        tile.isDestructible = true;
        tile.CanBeMatched = canBeMatched;
        tile.cantBeTarget = cantBeTarget;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ARunOnReusedStepsGivesBackItsOwnTilesFlagsAndAllocatesNothing(bool canBeMatched, bool cantBeTarget)
    {
        Build("1 2");
        demo.board.ReservePlayRecords();
        var first = T(0, 0);
        var second = T(0, 1);
        // Warm runs, with the opposite flags, leave their steps for the next one.
        SetFlags(second, !canBeMatched, !cantBeTarget);
        second.MakeTemporallyImmune();
        host.RunSeconds(0.2f);
        SetFlags(first, !canBeMatched, !cantBeTarget);
        first.MakeTemporallyImmune();
        host.RunSeconds(0.2f);
        Assert.Equal(!canBeMatched, first.CanBeMatched);
        Assert.Equal(!cantBeTarget, first.cantBeTarget);

        SetFlags(second, canBeMatched, cantBeTarget);
        var before = GC.GetAllocatedBytesForCurrentThread();
        second.MakeTemporallyImmune();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(second.isDestructible);
        Assert.False(second.CanBeMatched);
        Assert.True(second.cantBeTarget);
        host.RunSeconds(0.08f);
        Assert.False(second.isDestructible);
        host.RunSeconds(0.07f);
        Assert.True(second.isDestructible);
        Assert.Equal(canBeMatched, second.CanBeMatched);
        Assert.Equal(cantBeTarget, second.cantBeTarget);
        // The first tile is untouched by the second run.
        Assert.Equal(!canBeMatched, first.CanBeMatched);
        Assert.Equal(!cantBeTarget, first.cantBeTarget);
    }

    [Fact]
    public void ADestroyedTileStopsItsImmunityAndTheStepsServeTheNextTile()
    {
        Build("1 2");
        var gone = T(0, 0);
        gone.MakeTemporallyImmune();
        gone.StopAllRoutines();
        var next = T(0, 1);
        SetFlags(next, true, false);
        next.MakeTemporallyImmune();
        host.RunSeconds(0.2f);
        Assert.True(next.isDestructible);
        Assert.True(next.CanBeMatched);
        Assert.False(next.cantBeTarget);
        // The stopped run never wrote its flags back.
        Assert.False(gone.isDestructible);
    }
}
