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

    /// <summary>
    /// Flies copies of the tiles' looks into the first tile's cell, as for a group that makes a special tile there;
    /// answers the copies and the bytes making them took.
    /// </summary>
    private (List<Quor.Engine.Objects.SceneObject> Copies, long Bytes) FlyCopies(params AbstractTile[] group)
    {
        var fx = demo.manager.fxPool!;
        var before = new HashSet<Quor.Engine.Objects.Transform>(fx.Children);
        var anchor = group[0];
        anchor.matchedWithTiles.Clear();
        anchor.matchedWithTiles.AddRange(group);
        var action = SpawnAction.Take(TileTypeAsset.BOMB, anchor);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Spawner.SpawnFakeTilesAndAnimate(action);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        anchor.matchedWithTiles.Clear();
        action.Release();
        return (fx.Children.Where(c => !before.Contains(c)).Select(c => c.Owner).ToList(), bytes);
    }

    [Fact]
    public void The_copies_are_written_into_copies_kept_from_the_board_load_and_kept_again_once_arrived()
    {
        Start();
        host.Step(30);
        var kept = host.World.ParkedCopyCount;
        Assert.True(kept >= 3);
        var groups = new[] { new[] { T(0, 0), T(0, 1), T(0, 2) }, new[] { T(2, 1), T(2, 2), T(2, 3) } };
        foreach (var group in groups)
        {
            var (copies, bytes) = FlyCopies(group);

            Assert.Equal(0L, bytes);
            Assert.Equal(kept - 3, host.World.ParkedCopyCount);
            Assert.Equal(3, Spawner.fakeTilesCounter);
            for (var i = 0; i < group.Length; i++)
            {
                var copy = copies.Single(c => c.Transform.Position == group[i].tileModelTransform!.Position);
                Assert.Equal("TileFront", copy.GetInChildren<Quor.Engine.Rendering.SpriteRenderer>(true)!.SortingLayerName);
            }
            Run(Spawner.tileAnimDuration + 0.1f);
            Assert.Equal(0, Spawner.fakeTilesCounter);
            Assert.All(copies, c => Assert.True(c.IsDestroyed));
            Assert.Equal(kept, host.World.ParkedCopyCount);
        }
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
