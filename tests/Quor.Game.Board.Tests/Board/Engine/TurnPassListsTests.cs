using Core.Pools.JevvoPool;
using DebugTools.Demo;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;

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

    /// <summary>Every tile of a started board destroyed in one pass: taken off, announced to every listener and filed, growing nothing.</summary>
    [Fact]
    public void A_pass_destroying_every_tile_of_a_started_board_allocates_nothing()
    {
        demo = BoardModelDemo.BuildWith(d => d.withSpecialTiles = true, "1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2", "4 5 1 2 3", "5 1 2 3 4");
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        // A goal counter of power tiles hears of every tile destroyed, and sends none of these.
        var sender = new SceneObject("Goal counter").Add<SendSpecificTileToUI>();
        sender.specificSenderData.tileType = TileTypeAsset.BOMB;
        sender.Enable();
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        host.Step(120);
        // The world has destroyed as many objects in one frame before (their renderers go at the frame's end).
        for (var i = 0; i < 64; i++) new SceneObject("Gone").Destroy();
        host.Step();
        var tiles = new List<AbstractTile>();
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++) tiles.Add(T(r, c));
        var removed = new List<AbstractTile>(tiles.Count);

        // The destroy graphics look for a pool manager of their own, once this frame: the game has one.
        Assert.False(Singleton<PoolManager>.IsInstanceValid);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Director.TilesDestroyed(tiles, removed);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(tiles, removed);
        Assert.All(tiles, t => Assert.Null(t.BoardPiece?.Tile));
        Assert.Equal(0, sender.fakeTilesFlying);
    }
}
