/*
 * Checks which tiles of the found groups are destroyed directly, which are left to a power tile's
 * effect, and what is announced in which order. A typical test builds a board, spawns power tiles
 * into its empty cells, calls FindAndDestroy and compares the map from Destroyed. The search has
 * to come first, because the destruction works on the finder's last result. The map is read
 * without stepping the game, so it shows the decision itself and not the later effects or falls.
 */
namespace Quor.Game.Tests.Board.Engine;

public class MatchDestructionTests : EngineFixture
{
    /// <summary>"D" where a tile is being destroyed, "k" where it is kept for a power tile's effect, "." without a tile.</summary>
    private string Destroyed()
    {
        // "k" only says that isDestroying is false, so tiles outside every group show it too. A
        // missing cell and an empty one both give ".".
        var rows = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
            rows.Add(string.Join(" ", Enumerable.Range(0, demo.grid.numColumns).Select(c =>
                demo.grid[r, c]?.Tile is { } t ? (t.isDestroying ? "D" : "k") : ".")));
        return string.Join("\n", rows);
    }

    private readonly List<string> combos = new();

    /// <summary>The board library's combo events become "Combo 0" to "Combo 4", and those sent are recorded.</summary>
    private void ListenToCombos()
    {
        demo.manager.boardAudioLibrary!.matchCombosAudioEvents = ["Combo 0", "Combo 1", "Combo 2", "Combo 3", "Combo 4"];
        // The filter keeps other sounds out of the list. The digit in each name equals its array
        // index, so a recorded name tells which index was played.
        AudioEventsBroadcaster.EventSent += (name, _) => { if (name.StartsWith("Combo ", StringComparison.Ordinal)) combos.Add(name); };
    }

    private void FindAndDestroy()
    {
        // Stops a test whose board does not match; destroying would otherwise do nothing and the
        // failure would be harder to place.
        Assert.True(Finder.FindMatches(false));
        Logic.DestroyLastFoundMatches();
    }

    [Fact]
    public void A_plain_group_destroys_its_tiles_and_reports_its_points_at_the_tile_that_landed_last()
    {
        Build("1 1 1", "2 3 2");
        var reports = new List<(string at, int points, int color)>();
        Match3Logic.OnPointsObtained += (anchor, points, color) => reports.Add((At(anchor!.Owner.Get<AbstractTile>()!.BoardPiece), points, color));
        // The latest time wins: 7 beats 5, so the anchor is at 0,1. Three tiles at 60 points each
        // give the 180 expected below.
        T(0, 0).timeStoppedMoving = 5f;
        T(0, 1).timeStoppedMoving = 7f;
        T(0, 2).timeStoppedMoving = 7f; // equal: the earlier in group order stays the anchor
        FindAndDestroy();
        Assert.Equal("D D D\nk k k", Destroyed());
        Assert.Equal(new[] { ("0,1", 180, 1) }, reports);
    }

    [Fact]
    public void A_horizontal_line_tile_in_a_row_of_four_leaves_the_row_to_its_effect()
    {
        Build(". 1 1 1", "2 3 2 3");
        var line = Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        FindAndDestroy();
        Assert.Equal(KindOfMatch.Directional, Logic.FindKindOfMatch(Finder.lastFoundAllMatchesCollection[0]));
        Assert.Same(line, Logic.triggerTile);
        // Only the trigger is destroyed here. The other three belong to the group but lie in the
        // row its effect covers.
        Assert.Equal("D k k k\nk k k k", Destroyed());
    }

    [Fact]
    public void A_horizontal_line_tile_in_a_column_destroys_the_whole_column_directly()
    {
        Build(". 2", "1 3", "1 2");
        Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        FindAndDestroy();
        // The line tile's effect runs along row 0 and would not reach the two tiles below it, so
        // they have to be destroyed directly.
        Assert.Equal("D k\nD k\nD k", Destroyed());
    }

    [Fact]
    public void Of_two_horizontal_line_tiles_in_one_row_the_second_is_left_to_the_first()
    {
        Build(". 1 . 1", "2 3 2 3");
        Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        Spawn<RowDestroyTile>(0, 2, TileTypeAsset.DIRECTIONAL_HOR, 1);
        FindAndDestroy();
        Assert.Equal("D k k k\nk k k k", Destroyed());
    }

    [Fact]
    public void A_horizontal_and_a_vertical_line_tile_in_one_group_are_both_destroyed()
    {
        Build(". 1 . 1", "2 3 2 3");
        Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        Spawn<ColumnDestroyTile>(0, 2, TileTypeAsset.DIRECTIONAL_VER, 1);
        FindAndDestroy();
        // Unlike a second horizontal tile, the vertical one is not left to the first tile's
        // effect, so both are marked at once.
        Assert.Equal("D k D k\nk k k k", Destroyed());
    }

    [Fact]
    public void The_dragged_line_tile_goes_first()
    {
        Build(". 1 . 1", "2 3 2 3");
        Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        var dragged = Spawn<RowDestroyTile>(0, 2, TileTypeAsset.DIRECTIONAL_HOR, 1);
        // Moves this tile to the head of its group, ahead of the left one that would otherwise be
        // the trigger.
        dragged.wasTappedFirst = true;
        FindAndDestroy();
        Assert.Equal("k k D k\nk k k k", Destroyed());
        Assert.Same(dragged, Finder.lastFoundAllMatchesCollection[0][0]);
    }

    [Fact]
    public void A_bomb_in_an_L_leaves_its_neighbours_to_the_blast()
    {
        Build("1 2 3 4", "1 3 2 3", ". 1 1 1", "2 3 2 3");
        var bomb = Spawn<BombTile>(2, 0, TileTypeAsset.BOMB, 1);
        FindAndDestroy();
        Assert.Same(bomb, Logic.triggerTile);
        // The group is column 0 down to row 2 plus all of row 2. The tiles at 1,0 and 2,1 touch
        // the bomb and are kept for its blast; 0,0, 2,2 and 2,3 are two or more cells away and are
        // destroyed with it.
        Assert.Equal("D k k k\nk k k k\nD k D D\nk k k k", Destroyed());
    }

    [Fact]
    public void Each_group_is_announced_once_in_order_then_the_batch_the_combo_and_a_check()
    {
        // Three separate groups: the top row's first three tiles, and rows 1 to 3 of the first and
        // the last column.
        Build("1 1 1 4", "2 3 4 3", "2 3 4 3", "2 1 1 3");
        ListenToCombos();
        var log = new List<string>();
        // The flag is read inside the event, so "in place" shows that listeners get the group
        // before its tiles start being destroyed.
        Match3Logic.OnDestroyMatch += g => log.Add("group " + g.Count + (g[0].isDestroying ? " destroyed" : " in place"));
        Match3Logic.OnDestroyLastFoundMatches += () => log.Add("batch");
        FindAndDestroy();
        Assert.Equal(new[] { "group 3 in place", "group 3 in place", "group 3 in place", "batch" }, log);
        // The score hears the batch first and raises the multiplier to 2, so the combo sound has index 1.
        Assert.Equal(new[] { "Combo 1" }, combos);
        Assert.True(Logic.isCheckingStableBoard);
    }

    [Fact]
    public void With_the_multiplier_capped_at_1_the_first_combo_sound_plays()
    {
        Build("1 1 1", "2 3 2");
        ListenToCombos();
        // The sound index is the multiplier less one: held at 1, it gives index 0, where the test
        // above reaches 2 and plays index 1.
        Score.MaxMultiplier = 1;
        FindAndDestroy();
        Assert.Equal(new[] { "Combo 0" }, combos);
    }

    [Fact]
    public void A_search_that_found_nothing_destroys_and_raises_nothing()
    {
        Build("1 2 1", "2 1 2");
        ListenToCombos();
        var raised = 0;
        Match3Logic.OnDestroyLastFoundMatches += () => raised++;
        Match3Logic.OnPointsObtained += (_, _, _) => raised++;
        Assert.False(Finder.FindMatches(false));
        // Called directly, since FindAndDestroy would fail on a search without matches.
        Logic.DestroyLastFoundMatches();
        Assert.Equal(0, raised);
        Assert.Empty(combos);
        Assert.False(Logic.isCheckingStableBoard);
        Assert.Equal("k k k\nk k k", Destroyed());
    }
}
