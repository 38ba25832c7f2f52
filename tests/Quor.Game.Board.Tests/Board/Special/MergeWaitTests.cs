namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// A special tile made with the merge animation stays still, unswappable and holding the board unstable until every
/// copy has arrived; its wait is made with the board, so making special tiles makes no wait in play.
/// </summary>
public sealed class MergeWaitTests : SpecialFixture
{
    private QuorTriggerTilesSpawner Spawner => (QuorTriggerTilesSpawner)demo.manager.triggerTilesSpawner!;

    private void Start() => PlaySpecial(true, "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");

    [Theory]
    [InlineData(0, 1)] // no copy in flight: freed in the frame the wait starts
    [InlineData(2, 4)]
    public void A_held_special_tile_is_freed_once_the_last_copy_has_arrived(int copiesInFlight, int framesUntilArrival)
    {
        Start();
        host.Step(30);
        var tile = T(1, 1);
        tile.gravity!.AffectsGravity = false;
        tile.IsUserMoveable = false;
        Logic.UnstableLock += 1;
        var lockBefore = Logic.UnstableLock;
        Spawner.fakeTilesCounter = copiesInFlight;
        var wait = Spawner.WaitForAnimationToStartMovingSpawnedTile(tile);
        var frames = 0;
        while (wait.MoveNext())
        {
            Assert.False(tile.IsUserMoveable);
            Assert.Equal(lockBefore, Logic.UnstableLock);
            if (++frames == framesUntilArrival - 1) Spawner.fakeTilesCounter = 0;
        }
        ((IDisposable)wait).Dispose();
        Assert.Equal(framesUntilArrival, frames + 1);
        Assert.True(tile.IsUserMoveable);
        Assert.True(tile.gravity.AffectsGravity);
        Assert.Equal(lockBefore - 1, Logic.UnstableLock);
    }

    [Fact]
    public void Special_tiles_waiting_at_once_make_no_wait()
    {
        Start();
        host.Step(30);
        var tile = T(1, 1);
        var waits = new System.Collections.IEnumerator[QuorTriggerTilesSpawner.SpawnedTileWaitsReserved];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < waits.Length; i++) waits[i] = Spawner.WaitForAnimationToStartMovingSpawnedTile(tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var wait in waits) ((IDisposable)wait).Dispose();
        Assert.Equal(0L, bytes);
        Assert.Equal(waits.Length, waits.Distinct().Count());
    }
}
