using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Special;
using static Match3TurnDirector;

namespace Quor.Game.Tests.Board.Mechanics;

public sealed class BlockerIslandAllocationTests : BlockerFixture
{
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    /// <summary>
    /// A counted move, a destroyed tile beside the island and the regrowth passes at the next stable boards make
    /// nothing once warm, the passes that look for a blocker to announce or to regrow included. The blockers are all
    /// fully grown, so no pick finds one (the board's own notes of an announcement or a regrowth are not measured).
    /// </summary>
    [Fact]
    public void Moves_destroyed_tiles_and_regrowth_passes_make_nothing_once_warm()
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_ISLAND_TILE, false));
        var sand = new List<MetalBlockerTile>();
        for (var c = 0; c < 4; c++)
        {
            var s = Place<MetalBlockerTile>(1, c, BlockerTemplates.REGENERABLE_SAND_TYPE);
            s.NumLayers = s.RegenCeiling;
            sand.Add(s);
        }
        var islands = new SceneObject("islands", demo.board.Transform).Add<BlockersRegeneratorController>();
        islands.tileTypeToRegen = BlockerTemplates.REGENERABLE_SAND_TYPE;
        islands.regenAfterTurns = 2;
        islands.InitComponent();
        var announced = 0;
        var regrown = 0;
        Action<BlockerTile> onAnnounced = _ => announced++;
        Action<BlockerTile> onRegrown = _ => regrown++;
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen += onAnnounced;
        BlockerTile.OnHasBlockerRegenerated += onRegrown;
        var moves = Director.movesController!;
        var bystander = demo.grid[3, 3]!.Tile!;
        void Round()
        {
            for (var pass = 0; pass < 2; pass++)
            {
                islands.HandleOnNewMove(null, null);
                moves.InvokeActions(TurnStates.Basic);
                islands.HandleOnAnyTileDestroyed(bystander);
                Director.tilesDestroyedController!.StartDestroyController();
                islands.HandleOnStableBoard();
            }
        }
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((0, 0), (announced, regrown));
        Assert.Equal(4, islands.blockerIslands.Single().blockerTiles.Count);
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen -= onAnnounced;
        BlockerTile.OnHasBlockerRegenerated -= onRegrown;
    }

    /// <summary>
    /// Sand blockers going one by one leave the board's events (the moves, bad swaps and reshuffles they count, their
    /// neighbours' matches and moves, their look's regrowth announcements) without allocating, the others still heeding them.
    /// </summary>
    [Fact]
    public void Blockers_going_leave_the_board_events_without_allocating()
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_ISLAND_TILE, false));
        var sand = new List<MetalBlockerTile>();
        for (var c = 0; c < 4; c++) sand.Add(Place<MetalBlockerTile>(1, c, BlockerTemplates.REGENERABLE_SAND_TYPE));
        host.Step();
        var heeding = onNewMove.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++) host.World.DestroyImmediate(sand[i].SceneObject);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(heeding - 3, onNewMove.Count);
        Assert.Equal(0, bytes);
    }
}
