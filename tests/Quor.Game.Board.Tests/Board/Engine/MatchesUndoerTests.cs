/*
 * Builds small boards from rows of colour digits, runs MatchesUndoer on them and reads back tiles,
 * colours and the board picture. FindMatchesAndUndo searches the grid and swaps matched tiles for
 * new ones whose colours come from GetRandomColorFromAvailableOnes, which leaves out the colours
 * listed by ComputeIgnoreColorListFromNeighbors. Its flag tells board setup from play and decides
 * which special or ignored tiles may be replaced.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Engine;

public class MatchesUndoerTests : EngineFixture
{
    private MatchesUndoer NewUndoer() => new(demo.grid);

    [Fact]
    public void A_board_without_matches_is_left_alone()
    {
        // The global tile list is compared as well as the picture, so a tile swapped for another
        // of the same colour would still fail the test.
        Build(DebugTools.Demo.BoardModelDemo.DefaultRows);
        var before = demo.Picture();
        var tiles = AbstractTile.allInstantiatedTiles.ToList();
        Assert.False(NewUndoer().FindMatchesAndUndo(false));
        Assert.Equal(before, demo.Picture());
        Assert.Equal(tiles, AbstractTile.allInstantiatedTiles);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_matched_tile_is_replaced_by_a_new_tile_that_completes_no_line(int seed)
    {
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        Build("1 1 1 2", "2 3 2 3", "3 2 3 2");
        var old = new[] { T(0, 0), T(0, 1), T(0, 2) };
        var spawned = new List<AbstractTile>();
        MatchesUndoer.OnNewTileSpawnedFromMatchesUndoer += spawned.Add;
        Assert.True(NewUndoer().FindMatchesAndUndo(false));
        Assert.All(old, t => Assert.False(t.IsAlive()));
        // The spawn event must report the very tiles now in the cells, in column order, so a
        // listener can work on them directly.
        Assert.Equal(new[] { T(0, 0), T(0, 1), T(0, 2) }, spawned);
        Assert.All(spawned, t => Assert.Equal(TileTypeAsset.NORMAL, t.tileType));
        Assert.False(new MatchesFinder().FindMatches(true), demo.Picture());
        Assert.False(Finder.FindMatches(false) || T(1, 0).cantBeTarget); // the undo search flagged nothing
    }

    [Fact]
    public void A_cell_whose_allowed_colours_are_all_forbidden_keeps_its_tile_and_the_match_is_found_again()
    {
        Build("1 1 1");
        // With one board colour, the pair of 1s to the right forbids the only choice for the first
        // cell. The old tile object then stays, and the return value is still true because a match
        // was found, not because it was undone.
        demo.renderer.maximumNumBoardColors = 1;
        var undoer = NewUndoer();
        var tile = T(0, 0);
        Assert.True(undoer.FindMatchesAndUndo(false));
        Assert.Same(tile, T(0, 0));
        Assert.True(undoer.FindMatchesAndUndo(false));
        Assert.Equal("1 1 1", demo.Picture());
    }

    [Fact]
    public void A_matched_power_tile_is_never_recoloured()
    {
        Build(". 1 1", "2 3 2");
        // The power tile fills the gap with colour 1, completing a row of three. Even with the
        // setup flag, which lets other specials be replaced, this tile must survive.
        var power = Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        NewUndoer().FindMatchesAndUndo(true);
        Assert.Same(power, T(0, 0));
        Assert.True(power.IsAlive());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_coloured_special_tile_is_recoloured_only_at_board_setup(bool isBoardSetup, bool replaced)
    {
        Build(". 1 1", "2 3 2");
        var special = Spawn<SpecialTile>(0, 0, 9, 1);
        NewUndoer().FindMatchesAndUndo(isBoardSetup);
        Assert.Equal(replaced, !special.IsAlive());
        // Holds in both cases: the old tile stays in play, and a setup replacement takes over type
        // 9 along with a new colour.
        Assert.Equal(9, T(0, 0).tileType);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tile_left_alone_by_the_anti_match_systems_is_skipped_at_setup_only(bool isBoardSetup, bool replaced)
    {
        Build("1 1 1", "2 3 2");
        var ignored = T(0, 0);
        ignored.isTileIgnoredByMatchSystems = true;
        NewUndoer().FindMatchesAndUndo(isBoardSetup);
        Assert.Equal(replaced, !ignored.IsAlive());
    }

    [Fact]
    public void The_forbidden_colours_cover_every_line_of_three_through_the_cell()
    {
        // Through the centre: 4 4 on the left and 5 5 on the right of the row, 6 6 above in the column.
        Build("5 1 6 2 6", "7 3 6 4 7", "4 4 . 5 5", "7 3 2 4 7", "5 1 3 2 6");
        var undoer = NewUndoer();
        Assert.Equal(new[] { 4, 5, 6 }, undoer.ComputeIgnoreColorListFromNeighbors(P(2, 2)));
        // Emptying this cell breaks the 6 6 pair, and recolouring the right neighbour leaves the
        // row as 4 4 _ 4 5. Colour 4 is now forbidden by the left pair and by the two tiles around
        // the gap, yet it is listed once.
        P(1, 2).Tile = null;
        P(2, 3).Tile!.tileColor = 4; // now 4 on either side: still 4
        Assert.Equal(new[] { 4 }, undoer.ComputeIgnoreColorListFromNeighbors(P(2, 2)));
    }

    [Fact]
    public void Repeats_in_the_allowed_colours_weigh_more_and_nothing_left_gives_0()
    {
        Build("1");
        var undoer = NewUndoer();
        Assert.Equal(0, undoer.GetRandomColorFromAvailableOnes(new[] { 2, 2 }, new[] { 2 }));
        var counts = new int[4];
        for (var i = 0; i < 4000; i++) counts[undoer.GetRandomColorFromAvailableOnes(new[] { 1, 3, 3, 3 }, Array.Empty<int>())]++;
        Assert.Equal(0, counts[2]);
        // Three of the four entries are 3, so about 3000 of 4000 draws are expected; the margin of
        // 300 is wide enough for random draws not to fail it by chance.
        Assert.InRange(counts[3], 2700, 3300);
    }
}
