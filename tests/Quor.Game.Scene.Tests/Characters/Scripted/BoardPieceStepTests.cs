/*
 * Checks the steps that choose a cell, measure a size and close or reopen cells on a 4 by 4 board
 * with a hole at row 2, column 1. Route and lock tests call the step's own method directly and
 * then read the published keys or the cells' flags, without running the list. The size step is the
 * exception: it goes through the level-loaded and show-board events, because its waiting is what
 * is tested. Stored positions are (column, row), while P and the grid take the row first.
 */
using System.Numerics;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The route, size and lock steps: what they publish and which cells they close and reopen.</summary>
public sealed class BoardPieceStepTests : ScriptedStepFixture
{
    public BoardPieceStepTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4", "2 3 4 1", "3 - 1 2", "4 1 2 3");
    }

    /// <summary>
    /// Gives "column,row", or "-" for the default vector; a key that was not published reads as
    /// (-9,-9) and comes out as "-9,-9".
    /// </summary>
    private static string Cell(Vector2 p) => p == AbstractAction.defaultVector ? "-" : (int)p.X + "," + (int)p.Y;

    private static string Route(bool loop, bool random, string positions) =>
        Stored("SelectBoardPieceAction", "\"actionName\":\"Walk\",\"loop\":" + (loop ? "true" : "false") + ",\"random\":" + (random ? "true" : "false") + ",\"positionsOnBoard\":[" + positions + "]");

    /// <summary>
    /// The third position has no y and is read as row 1, which is why the expected runs show it as
    /// "3,1".
    /// </summary>
    private const string ABC = "{\"x\":0,\"y\":1},{\"x\":2,\"y\":3},{\"x\":3}";

    public static TheoryData<bool, string, string> Routes() => new()
    {
        // loop, positions, then per run "current/previous/next" (x,y; "-" for no cell)
        { false, ABC, "0,1/-/2,3 2,3/0,1/3,1 3,1/2,3/- -/3,1/- 0,1/-/2,3 2,3/0,1/3,1" },
        { true, ABC, "0,1/-/2,3 2,3/0,1/3,1 3,1/2,3/0,1 0,1/3,1/2,3 2,3/0,1/3,1" },
        { true, "{\"x\":1,\"y\":1}", "1,1/-/1,1 1,1/1,1/1,1" },
        { false, "", "-/-/- -/-/-" },
        { true, "", "-/-/- -/-/-" },
    };

    /// <summary>
    /// Without loop, a pass ends with one run that has no current cell but still names the previous
    /// one ("-/3,1/-"), and then the route restarts with no previous cell. With loop, the
    /// neighbours wrap: at 3,1 the next cell is 0,1, and only the very first run lacks a previous
    /// cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void A_route_publishes_its_cells_with_the_ones_before_and_after(bool loop, string positions, string expected)
    {
        var character = Make("Walker", Route(loop, false, positions));
        var walk = StepOf<SelectBoardPieceAction>(character);
        // Empties the list on the step itself, so these rows run with no cells whatever the record
        // was read into.
        if (positions.Length == 0) walk.Data.positionsOnBoard.Clear();
        var runs = new List<string>();
        foreach (var _ in expected.Split(' '))
        {
            walk.SelectNext();
            runs.Add(Cell(Published(character, "boardPiece")) + "/" + Cell(Published(character, "prevBoardPiece")) + "/" + Cell(Published(character, "nextBoardPiece")));
        }
        // Both forms of "no cell" are brought to "-" before the comparison.
        Assert.Equal(expected, string.Join(" ", runs).Replace("-9,-9", "-"));
    }

    [Fact]
    public void A_random_route_walks_every_cell_once_a_pass_in_a_new_order_shown_under_the_path_key()
    {
        var cells = string.Join(",", Enumerable.Range(0, 4).Select(i => "{\"x\":" + i + ",\"y\":" + i + "}"));
        var character = Make("Walker", Route(true, true, cells));
        var walk = StepOf<SelectBoardPieceAction>(character);
        var orders = new HashSet<string>();
        // Twelve passes make it very unlikely that a real shuffle of four cells repeats one order
        // throughout; two different orders are enough to pass.
        for (var pass = 0; pass < 12; pass++)
        {
            var order = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                walk.SelectNext();
                order.Add(Cell(Published(character, "boardPiece")));
            }
            // Sorting removes the order, so this fails if a pass repeats or leaves out a cell.
            Assert.Equal(new[] { "0,0", "1,1", "2,2", "3,3" }, order.OrderBy(c => c));
            // Read after the fourth cell, when the key must still hold the pass just walked; a new
            // order may only be published with the next SelectNext.
            var path = (List<Vector2>)character.Actions!.GetTemporalData("boardPath")!;
            Assert.Equal(order, path.Select(Cell));
            orders.Add(string.Join(" ", order));
        }
        Assert.True(orders.Count > 1, "every pass walked " + orders.First());
    }

    [Fact]
    public void A_stored_position_without_a_row_reads_as_row_one()
    {
        var character = Make("Walker", Route(false, false, "{\"x\":3}"));
        Assert.Equal(new Vector2(3, 1), StepOf<SelectBoardPieceAction>(character).Data.positionsOnBoard[0]);
    }

    /// <summary>
    /// Builds the stored record of a closing or opening step. When no key is given, the step takes
    /// its corner from "boardPiece"; a given key names another entry to read it from.
    /// </summary>
    private static string Lock(bool unlock, int type, int x, int y, bool allowFall, bool empty, string key = "") =>
        Stored("LockUnlockBoardAction", "\"actionName\":\"" + (unlock ? "Open" : "Close") + "\",\"keyForManageData\":\"" + key + "\",\"size\":{\"type\":" + type + ",\"xSize\":" + x + ",\"ySize\":" + y + "},\"unlock\":" + (unlock ? "true" : "false")
            + ",\"setAllowFall\":" + (allowFall ? "true" : "false") + ",\"setEmpty\":" + (empty ? "true" : "false"));

    /// <summary>The board's cells, row by row: "x" for a cell closed to falling tiles, "." for an open one, " " for a hole.</summary>
    private string Closed()
    {
        var rows = new List<string>();
        // A hole is not a Match3BoardPiece and prints as a space, so rows keep their width and
        // columns stay comparable.
        for (var r = 0; r < demo.grid.numRows; r++)
            rows.Add(string.Concat(Enumerable.Range(0, demo.grid.numColumns).Select(c => demo.grid[r, c] is Match3BoardPiece p ? (p.AllowTileFalling ? "." : "x") : " ")));
        return string.Join("/", rows);
    }

    public static TheoryData<string, Vector2?, int, int, int, string> Rectangles() => new()
    {
        // case, top-left cell stored (column, row) or none, size type, width, height, closed cells
        { "a 2 by 2 square", new Vector2(1, 0), 2, 2, 2, ".xx./.xx./. ../...." },
        { "clipped at the bottom right edge", new Vector2(3, 3), 2, 2, 2, "..../..../. ../...x" },
        { "over a hole", new Vector2(0, 2), 2, 2, 2, "..../..../x ../xx.." },
        { "nothing stored, one cell", null, 2, 1, 1, "..../..../. ../...." },
        { "nothing stored, the whole board", null, 0, 0, 0, "xxx./xxx./x x./...." },
        { "a size of 0", new Vector2(1, 1), 2, 0, 3, "..../..../. ../...." },
    };

    /// <summary>
    /// Size type 2 uses the stored width and height, type 0 the board's size. The rows with nothing
    /// stored fit a corner at (-1,-1): a 4 by 4 rectangle from there covers rows and columns 0 to
    /// 2, and a single cell lies off the board. A width of 0 closes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rectangles))]
    public void A_lock_closes_the_rectangle_from_its_cell_clipped_to_the_board(string _, Vector2? corner, int type, int x, int y, string expected)
    {
        var character = Make("Locker", Lock(false, type, x, y, true, false));
        if (corner is { } at) character.Actions!.SetTemporalData("boardPiece", at);
        StepOf<LockUnlockBoardAction>(character).LockBoard();
        Assert.Equal(expected, Closed());
    }

    [Fact]
    public void Closing_with_both_flags_makes_empty_cells_nothing_falls_into_and_reopening_gives_back_the_first_flags()
    {
        // One cell carries a flag of its own beforehand, so the end of the test can show that
        // reopening restores the earlier state and does not simply clear it.
        P(0, 0).IsBlocked = true;
        var character = Make("Locker", Lock(false, 2, 2, 1, true, true, "corner"), Lock(true, 2, 2, 1, true, true, "corner"));
        character.Actions!.SetTemporalData("corner", new Vector2(0, 0));
        // A decoy: the closed cells must start at "corner" (0,0), not at this cell, because the
        // record names its key.
        character.Actions.SetTemporalData("boardPiece", new Vector2(2, 3));
        // Closing and opening are two separate step objects, so the flags remembered at closing
        // have to be reachable from the second one.
        var (close, open) = (character.Actions.actions.OfType<LockUnlockBoardAction>().First(), character.Actions.actions.OfType<LockUnlockBoardAction>().Last());
        close.LockBoard();
        Assert.True(P(0, 0).IsEmpty && P(0, 1).IsEmpty);
        Assert.Equal("xx../..../. ../....", Closed());
        Assert.True(LockUnlockBoardAction.IsClosedByCharacter(P(0, 1)));
        Assert.False(LockUnlockBoardAction.IsClosedByCharacter(P(0, 2)));
        open.UnlockBoard();
        Assert.False(P(0, 0).IsEmpty || P(0, 1).IsEmpty);
        Assert.False(LockUnlockBoardAction.IsClosedByCharacter(P(0, 1)));
        Assert.Equal("..../..../. ../....", Closed());
        Assert.True(P(0, 0).IsBlocked);
    }

    [Fact]
    public void Closing_without_the_fall_flag_leaves_falling_alone()
    {
        var character = Make("Locker", Lock(false, 2, 2, 2, false, true));
        character.Actions!.SetTemporalData("boardPiece", new Vector2(2, 0));
        StepOf<LockUnlockBoardAction>(character).LockBoard();
        Assert.Equal("..../..../. ../....", Closed());
        // The 2 by 2 square from column 2, row 0 ends at row 1, column 3. That cell is emptied,
        // yet it does not count as closed by a character, since falling was left alone.
        Assert.True(P(1, 3).IsEmpty);
        Assert.False(LockUnlockBoardAction.IsClosedByCharacter(P(1, 3)));
    }

    [Fact]
    public void A_size_step_waits_for_the_board_to_show_and_publishes_the_character_size()
    {
        var character = Make("Sizer", Stored("SelectSizeOnBoardAction", "\"actionName\":\"Measure\",\"type\":1"), ActionListTests.Step("After", ",\"manual\":true"));
        ((ProbeAnimator)character.Animator!).sizeOnBoard = new Vector2(2, 3);
        Match3Logic.RaiseLevelLoaded();
        host.Step(3);
        // (-9,-9) means nothing has been published: the loaded level alone does not let the step
        // go on, and only the show-board event below does.
        Assert.Equal(new Vector2(-9, -9), Published(character, "sizeOnBoard"));
        Match3Logic.RaiseShowBoard(0f, 0f);
        host.Step(2);
        Assert.Equal(new Vector2(2, 3), Published(character, "sizeOnBoard"));
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    public static TheoryData<SizeOnBoard.SelectTypes, bool, Vector2> Sizes() => new()
    {
        { SizeOnBoard.SelectTypes.BoardSize, true, new Vector2(4, 4) },
        { SizeOnBoard.SelectTypes.CharacterSize, true, new Vector2(2, 3) },
        { SizeOnBoard.SelectTypes.CharacterSize, false, Vector2.One },
        { SizeOnBoard.SelectTypes.SpecificSize, false, new Vector2(5, 6) },
        { (SizeOnBoard.SelectTypes)7, false, Vector2.One },
    };

    /// <summary>
    /// The board gives (4,4), the character's animator (2,3) and the specific type the numbers set
    /// below, (5,6). A character size with no character, and the undefined type 7, both fall back
    /// to a single cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_size_is_the_board_the_character_or_its_own_numbers(SizeOnBoard.SelectTypes type, bool withCharacter, Vector2 expected)
    {
        var character = Make("Sized");
        ((ProbeAnimator)character.Animator!).sizeOnBoard = new Vector2(2, 3);
        var size = new SizeOnBoard { type = type, xSize = 5, ySize = 6 };
        if (withCharacter) size.SetCharacter(character);
        Assert.Equal(expected, size.GetSize());
    }
}
