/*
 * Counts the heap bytes a spawner makes while it notes destroyed tiles, by calling its private
 * handler through a delegate bound by reflection. The spawner at 0,0 is used first to take the
 * costs of a first call, so that the reading covers only what the untouched one at 0,1 makes.
 */
using System.Reflection;
namespace Quor.Game.Tests.Board.Gravity;

/// <summary>A spawner noting the tiles destroyed in its cell during a turn, on a started board.</summary>
public class SpawnerDestroyAllocationTests : PlayFixture
{
    private static Action<AbstractTile> Destroyed(TileSpawnerBehavior spawner) =>
        (Action<AbstractTile>)typeof(TileSpawnerBehavior).GetMethod("HandleOnAnyTileDestroyed", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Action<AbstractTile>), spawner);

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_spawners_first_destroyed_tiles_of_a_turn_are_noted_making_nothing(int tiles)
    {
        Play("1S 2S 1 3", "2 1 3 4", "3 4 2 1");
        host.Step(2);
        var warm = P(0, 0).Get<TileSpawnerBehavior>()!;
        Destroyed(warm)(warm.boardPiece!.Tile!);
        var spawner = P(0, 1).Get<TileSpawnerBehavior>()!;
        var tile = spawner.boardPiece!.Tile!;
        var destroyed = Destroyed(spawner);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < tiles; i++) destroyed(tile);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same tile is noted again on each call, so five calls leave five equal entries.
        Assert.Equal(Enumerable.Repeat(tile, tiles), spawner.avoidList);
    }
}
