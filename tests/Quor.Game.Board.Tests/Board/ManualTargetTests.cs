using DebugTools.Demo;
using Quor.Engine.Objects;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Board;

/// <summary>A level's marker of a crystal bomb target, when the tile it pointed at is gone and its object lives again.</summary>
public class ManualTargetTests : BoardFixture
{
    [Fact]
    public void A_cell_marker_whose_tile_object_came_back_as_a_new_tile_offers_the_tile_its_cell_holds_now_and_allocates_nothing_asked_again()
    {
        // No spawners: the column falls by one and its top cell is left for the test's own spawn.
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        var bottom = demo.grid.numRows - 1;
        var cell = P(bottom, 4);
        var marker = cell.SceneObject.Add<ManualTargetForMagnet>();
        marker.LoadOwnerTile();
        var owner = cell.Tile!;
        var bomb = Spawn<CrystalBombTile>(0, 0, TileTypeAsset.CRYSTALBOMB, 1);
        Assert.Same(owner, bomb.CheckManualTargets()?.Tile);

        owner.Destroy(false, false, false, false);
        host.Step(260);
        var reused = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 4), TileTypeAsset.NORMAL, 2, false);
        Assert.Same(owner, reused);   // the same object, as a new tile on the top row

        var target = bomb.CheckManualTargets();
        Assert.NotSame(reused, target?.Tile);
        Assert.Same(cell.Tile, target?.Tile);

        // Asked again, the markers answer in the bomb's own target: nothing is made.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = bomb.CheckManualTargets();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(cell.Tile, again?.Tile);
    }
}
