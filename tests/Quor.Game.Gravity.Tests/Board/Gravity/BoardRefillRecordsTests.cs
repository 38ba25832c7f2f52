using System.Collections;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>
/// A board made ready for play holds what refilling it whole needs: an unmask wait for a spawned tile in every cell
/// and room in the gravity's side lists for a tile of every cell, so a refill grows nothing in play.
/// </summary>
public sealed class BoardRefillRecordsTests : PlayFixture
{
    [Fact]
    public void Every_cell_can_unmask_a_spawned_tile_at_once_without_making_a_wait()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        demo.board.ReservePlayRecords();
        var gravity = T(0, 0).gravity!;
        var waits = new IEnumerator[9];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < waits.Length; i++) waits[i] = gravity.UnmaskSpawnedTile();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var wait in waits) ((IDisposable)wait).Dispose();
        Assert.Equal(0L, bytes);
        Assert.Equal(9, waits.Distinct().Count());
    }

    [Fact]
    public void A_spawned_tile_for_every_cell_joins_the_side_lists_without_growing_them()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        var steps = demo.manager.match3TurnDirector!.gravityStepsController!;
        steps.InitComponent();
        var tiles = AbstractTile.allInstantiatedTiles.Where(t => t.gravity != null).Take(9).ToList();
        Assert.Equal(9, tiles.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in tiles) steps.HandleOnSpawnedTile(tile);
        var spawned = steps.justSpawnedGravities.Count;
        foreach (var tile in tiles) tile.gravity!.justSpawned = true;
        steps.UpdateAuxiliarGravitiesList();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var tile in tiles) tile.gravity!.justSpawned = false;
        Assert.Equal(0L, bytes);
        Assert.Equal(9, spawned);
        Assert.Equal(9, steps.auxiliarGravities.Count);
    }
}
