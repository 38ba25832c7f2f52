/*
 * Exercises the special tiles that clear cells: the bomb, the time bomb and the two line tiles.
 * The tests share one path: play Board7, settle, freeze gravity, put the special tile in row 3,
 * destroy it, advance time and read the grid. Gravity has to be frozen before the destroy, because
 * the expected pictures need the cleared cells to stay open under the tiles above.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Special;

public class BlastAndLineTests : SpecialFixture
{
    // Colours chosen so that no line of three stands anywhere, now or after a cell empties (no gravity refills here:
    // the board has no spawners, so cleared cells stay empty).
    private static readonly string[] Board7 =
    {
        "1 2 3 4 5 1 2",
        "3 4 5 1 2 3 4",
        "5 1 2 3 4 5 1",
        "2 3 4 5 1 2 3",
        "4 5 1 2 3 4 5",
        "1 2 3 4 5 1 2",
        "3 4 5 1 2 3 4",
    };

    [Fact]
    public void A_bomb_clears_its_square_at_0_4_s_and_leaves_a_time_bomb_that_blasts_3_s_later()
    {
        PlaySpecial(false, Board7);
        Settle();
        FreezeGravity();
        var bomb = Put(3, 3, TileTypeAsset.BOMB, 5);
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        Run(0.35f);
        Assert.Equal(9 * 5 + 4 * 1, CountTiles()); // nothing gone before 0.4 s
        Run(0.1f);
        // Types prints tile types, not colours, so the ordinary tiles read 0 whatever their Board7
        // digit, a dot is an empty cell and 6 is the time bomb left at the centre.
        Assert.Equal(Rows(
            "0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0",
            "0 0 . . . 0 0",
            "0 0 . 6 . 0 0",
            "0 0 . . . 0 0",
            "0 0 0 0 0 0 0",
            "0 0 0 0 0 0 0"), Types());
        // Counted from the destroy, the time bomb arrives at 0.4 s and this loop runs from 0.45 s
        // to 3.25 s. Its own blast is due at 0.4 + 0.1 + 3 + 0.4 = 3.9 s, and the last run ends at
        // 3.95 s.
        for (var i = 0; i < 28; i++)
        {
            Run(0.1f);
            Assert.True(demo.grid[3, 3]!.Tile?.tileType == 6, "at " + i + "\n" + Types());
        }
        Run(0.7f); // 3 s of countdown (after its 0.1 s immunity), then its own 0.4 s blast
        Assert.Equal(".", Types().Split('\n')[3].Split(' ')[3]);
        Assert.Equal(0, Logic.UnstableLock);
    }

    [Theory]
    [InlineData(TileTypeAsset.BOMB, true, "6", false)]
    [InlineData(TileTypeAsset.BOMB, false, ".", true)]
    [InlineData(TileTypeAsset.TIMEBOMB, true, ".", true)] // a time bomb never leaves another, whatever its template says
    [InlineData(TileTypeAsset.TIMEBOMB, false, ".", true)]
    public void Only_a_bomb_leaves_a_time_bomb(int type, bool spawnTimeBomb, string cellAfter, bool countsForGoals)
    {
        PlaySpecial(false, Board7);
        Settle();
        FreezeGravity();
        var bomb = (BombTile)Put(3, 3, type, 5);
        bomb.spawnTimeBomb = spawnTimeBomb;
        // Read before the destroy: a bomb that will leave a time bomb does not count for the
        // goals.
        Assert.Equal(countsForGoals, bomb.CanCountForWinCondition());
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        Run(0.6f); // the 0.4 s blast and its completion
        Assert.Equal(cellAfter, Types().Split('\n')[3].Split(' ')[3]);
        var timeBombs = 0;
        // In the TIMEBOMB rows the search can find the destroyed tile itself, so it is excluded by
        // reference.
        foreach (var t in host.World.FindAll<TimeBombTile>())
            if (t.IsAlive() && !ReferenceEquals(t, bomb)) timeBombs++;
        Assert.Equal(cellAfter == "6" ? 1 : 0, timeBombs);
    }

    private int CountTiles()
    {
        var n = 0;
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]?.Tile != null) n++;
        return n;
    }

    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 3)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 3)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 0)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 6)]
    public void A_line_tile_sweeps_its_row_or_column_within_the_sweep(int type, int col)
    {
        PlaySpecial(false, Board7);
        Settle();
        FreezeGravity();
        var line = Put(3, col, type, 5);
        Run(0.2f);
        line.Destroy(true, true, true, true);
        Run(1.1f);
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++)
            {
                // The tile's own cell belongs to the swept line, so 7 cells must be empty and the
                // other 42 filled; comparing the two booleans checks both directions.
                var swept = type == TileTypeAsset.DIRECTIONAL_HOR ? r == 3 : c == col;
                Assert.True(swept == (demo.grid[r, c]!.Tile == null), "cell " + r + "," + c + "\n" + Types());
            }
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, Logic.UnstableLock);
    }
}
