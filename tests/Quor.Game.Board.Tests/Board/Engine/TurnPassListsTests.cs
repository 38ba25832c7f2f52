namespace Quor.Game.Tests.Board.Engine;

/// <summary>The turn director's pass over a shown board that is cleared and refilled whole grows none of its lists.</summary>
public sealed class TurnPassListsTests : EngineFixture
{
    [Theory]
    [InlineData(false)] // the destroyed tiles leave in the pass
    [InlineData(true)] // they wait for their pending actions
    public void A_pass_with_every_tile_destroyed_and_created_at_once_allocates_nothing(bool pending)
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");
        Logic.ChangeStateToShowBoard(0f, 0f);
        host.Step();
        Assert.True(Director.updateGravity);
        var tiles = new List<AbstractTile>();
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++) tiles.Add(T(r, c));
        foreach (var tile in tiles) tile.SetPendingAction(pending);
        var destroyed = new List<AbstractTile>();
        var created = new List<AbstractTile>();
        var removed = new List<AbstractTile>();
        destroyed.EnsureCapacity(tiles.Count);
        created.EnsureCapacity(tiles.Count);
        removed.EnsureCapacity(tiles.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in tiles)
        {
            Director.NewDestroyTile(tile);
            Director.NewTileCreated(tile);
            if (pending) Director.tilesWithPendingActions.Add(tile);
        }
        Director.FillTempArrays(destroyed, created, removed);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(tiles, destroyed);
        Assert.Equal(tiles, created);
        Assert.Empty(removed); // only tiles whose pending action is over leave the waiting list
        Assert.Equal(pending ? tiles.Count : 0, Director.tilesWithPendingActions.Count);
        foreach (var tile in tiles) tile.SetPendingAction(false);
    }
}
