using System.Runtime.CompilerServices;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.Scene;

/// <summary>
/// A level with cages, left for another scene with its cages still up or played to its end: the cages' class-wide
/// lists must not keep the gone board's cells and tiles, nor keep them alive, and the level opened again sets its
/// cages up as the first time.
/// </summary>
public sealed class CagedLevelLeftTests : BoardSceneTest
{
    private const string CHAPTER = "Orvessa";
    private const int IRREGULAR_CAGES = 23, SQUARE_CAGES = 15;

    // The loading screen's empty scene stands for wherever the player goes next.
    public CagedLevelLeftTests() => host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => { });

    private void Open(int number) => Open(CHAPTER, number, DifficultEnum.Normal);

    private void Leave()
    {
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        host.Step(2);
    }

    [Theory]
    [InlineData(IRREGULAR_CAGES, false)]
    [InlineData(SQUARE_CAGES, false)]
    [InlineData(IRREGULAR_CAGES, true)]
    public void A_level_left_with_its_cages_up_or_played_to_its_end_leaves_nothing_of_its_board_in_the_cage_lists(int number, bool playedToItsEnd)
    {
        if (playedToItsEnd) UseAutoplay();
        Open(number);
        Assert.NotEmpty(number == IRREGULAR_CAGES ? IrregularCagePanel.alreadyBlockedTiles : CagePanel.alreadyBlockedTiles);
        if (playedToItsEnd)
        {
            host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
            Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 12_000), "the level did not end");
        }
        Leave();
        Assert.Empty(IrregularCagePanel.allCagePanels);
        Assert.Empty(IrregularCagePanel.alreadyBlockedTiles);
        Assert.Empty(IrregularCagePanel.alreadyBlockedPieces);
        Assert.Equal(0, IrregularCagePanel.listenersCollection.Count);
        Assert.Empty(CagePanel.allCagePanels);
        Assert.Empty(CagePanel.alreadyBlockedTiles);
        Assert.Empty(CagePanel.alreadyBlockedPieces);
        Assert.Equal(0, CagePanel.listenersCollection.Count);
        Assert.Empty(CachedTileProperties.allCachedTiles);
    }

    // Not inlined, so that no local of the caller keeps the tile.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OpenAndTakeATrappedTile()
    {
        Open(IRREGULAR_CAGES);
        return new WeakReference(IrregularCagePanel.allCagePanels.First(p => p.trapedTiles.Count > 0).trapedTiles[0].tile);
    }

    [Fact]
    public void A_tile_trapped_by_an_irregular_cage_of_a_board_left_is_not_kept_alive()
    {
        var tile = OpenAndTakeATrappedTile();
        Leave();
        Open(SQUARE_CAGES);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(tile.IsAlive);
    }

    private static List<string> Cages() => IrregularCagePanel.allCagePanels
        .Select(p => $"layer {p.layer} lives {p.lives} cells {string.Join(",", p.allCoveredPieces.Select(c => c.BoardPosition))} "
            + $"claimed {p.affectedPieces.Count} trapped {string.Join(",", p.trapedTiles.Select(t => t.tile.BoardPiece!.BoardPosition))}")
        .Order().ToList();

    [Fact]
    public void An_irregular_cage_level_played_again_sets_up_the_same_cages()
    {
        Open(IRREGULAR_CAGES);
        var first = Cages();
        var frozen = IrregularCagePanel.alreadyBlockedTiles.Count(t => !t.CanBeMatched && !t.isDestructible);
        Leave();
        Open(IRREGULAR_CAGES);
        Assert.Equal(3, first.Count);
        Assert.Equal(first, Cages());
        Assert.Equal(frozen, IrregularCagePanel.alreadyBlockedTiles.Count(t => !t.CanBeMatched && !t.isDestructible));
    }
}
