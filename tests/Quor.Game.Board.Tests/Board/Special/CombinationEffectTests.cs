/*
 * Swaps two special tiles and checks the joint effect: which cells it empties, what it scores, and
 * that no effect or board lock is left behind. The tests settle the board, freeze gravity so that
 * emptied cells stay empty, put the two tiles side by side, swap them and let time run. The first
 * class compares the emptied cells with a picture. The second covers pairs with colour and crystal
 * bombs, where it counts empty cells. Several tests play the pair twice on one board to show that
 * reused effect objects behave like new ones.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>Two special tiles swapped with each other fire one combined effect; pictures show what was cleared ("x").</summary>
public class CombinationEffectTests : SpecialFixture
{
    /// <summary>
    /// Each row starts two colours further on in a cycle of five, so no equal colours touch and the
    /// board has no match of its own.
    /// </summary>
    private static readonly string[] Board9 =
    {
        "1 2 3 4 5 1 2 3 4",
        "3 4 5 1 2 3 4 5 1",
        "5 1 2 3 4 5 1 2 3",
        "2 3 4 5 1 2 3 4 5",
        "4 5 1 2 3 4 5 1 2",
        "1 2 3 4 5 1 2 3 4",
        "3 4 5 1 2 3 4 5 1",
        "5 1 2 3 4 5 1 2 3",
        "2 3 4 5 1 2 3 4 5",
    };

    public static TheoryData<int, int, string> Pairs => new()
    {
        {
            TileTypeAsset.BOMB, TileTypeAsset.BOMB,
            // two 5x5 squares around (4,4) and (4,5); the dragged bomb, now at (4,5), leaves its time bomb there
            ". . . . . . . . .\n" +
            ". . . . . . . . .\n" +
            ". . x x x x x x .\n" +
            ". . x x x x x x .\n" +
            ". . x x x T x x .\n" +
            ". . x x x x x x .\n" +
            ". . x x x x x x .\n" +
            ". . . . . . . . .\n" +
            ". . . . . . . . ."
        },
        {
            TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER,
            // the row and column of the dragged tile, which the swap took to (4,5)
            ". . . . . x . . .\n" +
            ". . . . . x . . .\n" +
            ". . . . . x . . .\n" +
            ". . . . . x . . .\n" +
            "x x x x x x x x x\n" +
            ". . . . . x . . .\n" +
            ". . . . . x . . .\n" +
            ". . . . . x . . .\n" +
            ". . . . . x . . ."
        },
        {
            TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.BOMB,
            // three rows and three columns around the dragged tile's new cell (4,5)
            ". . . . x x x . .\n" +
            ". . . . x x x . .\n" +
            ". . . . x x x . .\n" +
            "x x x x x x x x x\n" +
            "x x x x x x x x x\n" +
            "x x x x x x x x x\n" +
            ". . . . x x x . .\n" +
            ". . . . x x x . .\n" +
            ". . . . x x x . ."
        },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_swapped_pair_clears_its_combined_area(int dragged, int partner, string cleared)
    {
        PlaySpecial(false, Board9);
        Settle();
        FreezeGravity();
        // The pair is placed after the board has settled and then gets 0.2 s before the swap. The
        // swap takes the dragged tile from (4,4) to (4,5), which is why the pictures centre on
        // column 5.
        var a = Put(4, 4, dragged, 1);
        var b = Put(4, 5, partner, 2);
        Run(0.2f);
        Assert.True(Animations.TryToMoveTile(a, b));
        var locked = false;
        // The lock is sampled on every frame because it is held only while the effect runs; a
        // single look at the end could miss it.
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            locked |= Logic.UnstableLock > 0;
        }
        Assert.True(locked);
        Assert.Equal(cleared, Cleared());
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_same_pair_swapped_again_in_the_level_clears_the_same_area_with_its_effects_brought_back(int dragged, int partner, string cleared)
    {
        PlaySpecial(false, Board9);
        Settle();
        FreezeGravity();
        for (var round = 0; round < 2; round++)
        {
            // Waits out the recycle delay, so that effects finished in the first round may be used
            // again in the second. The refill then restores the cells that round emptied.
            Run((float)World.Current.RecycleDelay + 0.5f);
            Refill(Board9);
            var a = Put(4, 4, dragged, 1);
            var b = Put(4, 5, partner, 2);
            Run(0.2f);
            Assert.True(Animations.TryToMoveTile(a, b));
            Run(2.5f);
            Assert.Equal(cleared, Cleared());
            Assert.Equal(0, DestroyEffect.LivingEffects);
            Assert.Equal(0, Logic.UnstableLock);
        }
        // An object handed out twice appears twice in the list, so fewer distinct entries than
        // entries proves a reuse.
        Assert.True(created.Distinct().Count() < created.Count, "no effect came back");
    }

    /// <summary>
    /// The dragged tile is worth 100 and its partner 30. Two bombs blast separately and give two
    /// awards, while the other pairs give one award of 100 + 30 = 130.
    /// </summary>
    [Theory]
    [InlineData(TileTypeAsset.BOMB, TileTypeAsset.BOMB, "100,30")] // two blasts, each bomb its own points
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER, "130")]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.BOMB, "130")]
    [InlineData(TileTypeAsset.CRYSTALBOMB, TileTypeAsset.DIRECTIONAL_HOR, "130")]
    [InlineData(TileTypeAsset.CRYSTALBOMB, TileTypeAsset.BOMB, "130")]
    [InlineData(TileTypeAsset.CRYSTALBOMB, TileTypeAsset.CRYSTALBOMB, "130")]
    public void A_swapped_pair_scores_both_tiles_points_once_and_a_combined_effect_on_its_owner(int dragged, int partner, string awards)
    {
        // Every other tile scores nothing, so the awards are the pair's alone.
        PlaySpecial(false, Board9);
        Settle();
        FreezeGravity();
        // Done before the pair is placed, so the pair's own points, set below, are not wiped.
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]!.Tile is { } t) t.numPoints = 0;
        var a = Put(4, 4, dragged, 1);
        var b = Put(4, 5, partner, 2);
        a.numPoints = 100;
        b.numPoints = 30;
        var scored = new List<int>();
        // The event is static and would outlive this test, so the handler is removed in the
        // finally block even when the swap fails.
        AbstractTile.OnAddScore += scored.Add;
        try
        {
            Run(0.2f);
            Assert.True(Animations.TryToMoveTile(a, b));
            Run(2.5f);
        }
        finally
        {
            AbstractTile.OnAddScore -= scored.Add;
        }
        Assert.Equal(awards, string.Join(",", scored));
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    /// <summary>"x" for an empty cell, "T" for a time bomb, "." for any other tile.</summary>
    private string Cleared()
    {
        // Builds one text row per board row in the same layout as the expected pictures, so the
        // two can be compared as plain strings.
        var rows = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
        {
            var cells = new List<string>();
            for (var c = 0; c < demo.grid.numColumns; c++)
            {
                var t = demo.grid[r, c]!.Tile;
                cells.Add(t == null ? "x" : t.tileType == TileTypeAsset.TIMEBOMB ? "T" : ".");
            }
            rows.Add(string.Join(" ", cells));
        }
        return string.Join("\n", rows);
    }
}

public class ColourAndCrystalBombPairTests : SpecialFixture
{
    /// <summary>
    /// Both orders of colour bomb and bomb are listed, since the dragged tile and its partner may
    /// be treated differently.
    /// </summary>
    [Theory]
    [InlineData(TileTypeAsset.COLORBOMB, TileTypeAsset.BOMB)]
    [InlineData(TileTypeAsset.BOMB, TileTypeAsset.COLORBOMB)]
    [InlineData(TileTypeAsset.COLORBOMB, TileTypeAsset.COLORBOMB)]
    [InlineData(TileTypeAsset.CRYSTALBOMB, TileTypeAsset.DIRECTIONAL_HOR)]
    [InlineData(TileTypeAsset.COLORBOMB, TileTypeAsset.CRYSTALBOMB)]
    public void Pairs_with_colour_and_crystal_bombs_end_with_both_tiles_gone(int dragged, int partner)
    {
        PlaySpecial(false, Board);
        Settle();
        FreezeGravity();
        // Twice in one level: the second pair's effects are the first pair's, brought back.
        var cleared = new List<int>();
        for (var round = 0; round < 2; round++)
        {
            // The same wait as between other repeated pairs: the first round's effects have to
            // pass the recycle delay before the second can bring them back.
            Run((float)World.Current.RecycleDelay + 0.5f);
            Refill(Board);
            var a = Put(2, 2, dragged, 1);
            var b = Put(2, 3, partner, 2);
            Run(0.2f);
            Assert.True(Animations.TryToMoveTile(a, b));
            Run(7f);   // the colour bomb charges 1 s and its converted bombs go off one by one
            // A tile counts as gone when its object is dead or when it has reached its final
            // destroy stage, as it may still exist for a while then.
            Assert.False(a.IsAlive() && !a.isInFinalDestroyStage, "dragged tile left");
            Assert.False(b.IsAlive() && !b.isInFinalDestroyStage, "partner left");
            Assert.Equal(0, DestroyEffect.LivingEffects);
            Assert.Equal(0, Logic.UnstableLock);
            // No fixed number of empty cells is expected; the second round only has to empty as
            // many as the first.
            var empty = 0;
            for (var r = 0; r < Board.Length; r++)
                for (var c = 0; c < 7; c++)
                    if (demo.grid[r, c]!.Tile == null) empty++;
            cleared.Add(empty);
        }
        Assert.Equal(cleared[0], cleared[1]);
        Assert.True(created.Distinct().Count() < created.Count, "no effect came back");
    }

    /// <summary>
    /// Seven columns wide, which the counting loop above relies on. No equal colours touch, so only
    /// the pair clears tiles.
    /// </summary>
    private static readonly string[] Board =
    {
        "1 2 3 4 5 1 2",
        "3 4 5 1 2 3 4",
        "5 1 2 3 4 5 1",
        "2 3 4 5 1 2 3",
        "4 5 1 2 3 4 5",
    };
}
