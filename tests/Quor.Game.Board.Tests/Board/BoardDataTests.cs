/*
 * Checks the board grid: its default size, bounds test, walk order, tile queries, text form, cell
 * addresses, tile swaps and border marking. Apart from the first test, which makes a bare grid,
 * each one lays out a board with Build from rows of text and reads it back through demo.grid, P
 * for a cell and T for its tile. In those rows "-" leaves the cell out, "." makes a cell without a
 * tile and a digit is a tile's colour. Expected addresses are written "row,column".
 */
using DebugTools.Demo;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

public class BoardDataTests : BoardFixture
{
    [Fact]
    public void A_new_grid_is_eight_by_eight_and_empty_after_InitComponent()
    {
        var grid = new SceneObject("Board").Add<BoardData>();
        // The cell array does not exist until InitComponent runs, so sizes and walks are only read
        // after it.
        Assert.Null(grid.grid);
        grid.InitComponent();
        Assert.Equal((8, 8), (grid.numRows, grid.numColumns));
        // InitComponent makes slots but no cells: the walk still calls back 8 x 8 = 64 times, with
        // null each time.
        var slots = 0;
        grid.ApplyActionToAll(p =>
        {
            Assert.Null(p);
            slots++;
        });
        Assert.Equal(64, slots);
    }

    /// <summary>
    /// The board has 4 rows and 5 columns. -0.5 truncates to row 0 and is valid, where rounding
    /// down would give -1; 3.9 and 4.9 become 3 and 4, the last row and column; 4 is one past the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(3.9f, 4.9f, true)]
    [InlineData(4f, 0f, false)]
    public void Float_IsValidPos_truncates_toward_zero(float row, float col, bool valid)
    {
        Build("1 2 3 4 5", "1 2 3 4 5", "1 2 3 4 5", "1 2 3 4 5");
        Assert.Equal(valid, demo.grid.IsValidPos(row, col));
    }

    [Fact]
    public void Walks_go_row_major_and_hand_null_for_missing_cells()
    {
        Build(
            "1 - 3",
            "4 5 -");
        var seen = new List<string>();
        demo.grid.ApplyActionToAll(p => seen.Add(p == null ? "-" : At(p)));
        Assert.Equal(new[] { "0,0", "-", "0,2", "1,0", "1,1", "-" }, seen);

        seen.Clear();
        // Column 0 has a cell in both rows, so its callback needs no null check; row 1 ends in a
        // missing cell, so that one does.
        demo.grid.ApplyActionToColumn(0, p => seen.Add(At(p)));
        demo.grid.ApplyActionToRow(1, p => seen.Add(p == null ? "-" : At(p)));
        Assert.Equal(new[] { "0,0", "1,0", "1,0", "1,1", "-" }, seen);

        demo.grid.ApplyActionToAll(null); // nothing happens
        // The callback's result says whether to go on: 1 and 2 are below 3, the third call returns
        // false, and the walk stops after three of the six slots.
        var visited = 0;
        demo.grid.ApplyCancellableActionToAll(p => ++visited < 3);
        Assert.Equal(3, visited);
    }

    [Fact]
    public void Tile_queries_follow_row_major_order_and_append()
    {
        Build(
            "1 2 1",
            ". 1 3");
        Assert.Equal(new[] { "0,0", "0,2", "1,1" }, demo.grid.GetAllTilesOfColorInBoard(1).Select(t => At(t.BoardPiece)));
        Assert.Equal(5, demo.grid.GetAllTilesInBoard().Count);

        // The list starts with one tile to show that the query appends without clearing: 1 + 5
        // found = 6, with T(1, 2) in it twice.
        var list = new List<AbstractTile> { T(1, 2) };
        demo.grid.GetAllTilesOfTypeInBoard(TileTypeAsset.NORMAL, list);
        Assert.Equal(6, list.Count);
        Assert.Same(T(1, 2), list[0]);

        T(0, 1).groupIndex = 4;
        var grouped = new List<AbstractTile>();
        demo.grid.GetAllTilesOfTypeInBoard(TileTypeAsset.NORMAL, 4, grouped);
        Assert.Equal(new[] { T(0, 1) }, grouped);

        // The cell without a tile counts as a piece, hence 6 here against 5 tiles.
        var pieces = new List<AbstractBoardPiece>();
        demo.grid.GetAllPiecesInBoard(pieces);
        Assert.Equal(6, pieces.Count);
    }

    [Fact]
    public void ToString_writes_the_first_digit_of_each_colour()
    {
        Build(
            "3 .",
            "1 .");
        // Colour 12 is written as "1", its first digit only, and a cell without a tile as "0";
        // three spaces follow each entry, the last in a row included.
        T(1, 0).tileColor = 12;
        Assert.Equal("3   0   \n1   0   \n", demo.grid.ToString());
    }

    [Fact]
    public void Storing_a_cell_gives_it_the_grid_and_its_address()
    {
        Build("1 2", "3 4");
        Assert.Same(demo.grid, P(1, 0).Board);
        Assert.Equal(new BoardCoord(1, 0), P(1, 0).BoardPosition);
        Assert.Equal(new BoardCoord(1, 0), demo.grid.GetBoardPosition(1, 0));
        Assert.Same(P(1, 1), demo.grid[new BoardCoord(1, 1)]);
    }

    [Fact]
    public void SwitchTiles_exchanges_two_tiles_with_one_change_event_per_cell()
    {
        Build("1 2");
        var a = T(0, 0);
        var b = T(0, 1);
        var changes = new List<string>();
        // The handler logs the new colour and then the old one, so a cell cleared halfway through
        // a swap would show up as an extra entry with a blank colour.
        AbstractBoardPiece.OnTileChanged += (cell, tile, old) => changes.Add($"{At(cell)}: {tile?.tileColor} was {old?.tileColor}");

        demo.grid.SwitchTiles(a, b);

        Assert.Equal("2 1", demo.Picture());
        Assert.Same(P(0, 1), a.BoardPiece);
        Assert.Same(P(0, 0), b.BoardPiece);
        Assert.Equal(new[] { "0,0: 2 was 1", "0,1: 1 was 2" }, changes);
    }

    [Fact]
    public void MarkBoardBounds_marks_the_outermost_filled_cells()
    {
        Build(
            "# 1 1 1",
            "1 1 1 1",
            "1 1 1 1",
            "# 1 1 #");
        // A cell is on the border when it is the first or last filled one in its row or column.
        // (1,0) is the topmost filled cell of column 0, below the hole, so it is marked; (1,1)
        // touches that hole only at a corner and stays inner.
        demo.grid.MarkBoardBounds();
        var picture = new List<string>();
        for (var r = 0; r < 4; r++)
            picture.Add(string.Join(" ", Enumerable.Range(0, 4).Select(c => P(r, c).IsBorderPiece ? "B" : P(r, c).IsEmpty ? "#" : "i")));
        Assert.Equal(new[]
        {
            "# B B B",
            "B i i B",
            "B i i B",
            "# B B #",
        }, picture);
    }

    [Fact]
    public void The_demo_board_matches_its_text_rows()
    {
        // Picture has to give back exactly the rows Build was given, so this fails if either the
        // reading or the writing of a symbol changes alone.
        Build(BoardModelDemo.DefaultRows);
        Assert.Equal(string.Join("\n", BoardModelDemo.DefaultRows), demo.Picture());
        Assert.True(demo.board.winCondition is { } win && ((AbstractWinCondition)win).isInitialized);
        // The board hands its finder to the engine, then the level load gives the engine a finder of its own.
        Assert.NotNull(demo.board.levelMatchFinder);
        Assert.NotNull(demo.manager.logic!.matchesFinder);
        Assert.NotSame(demo.board.levelMatchFinder, demo.manager.logic.matchesFinder);
    }
}
