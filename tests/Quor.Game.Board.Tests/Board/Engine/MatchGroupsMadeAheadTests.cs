namespace Quor.Game.Tests.Board.Engine;

/// <summary>
/// A board made ready for play keeps a match group for each cell with its finder, so the groups its matches hold
/// (a matched tile keeps its group until it is brought back) come from those instead of being made in play.
/// </summary>
public sealed class MatchGroupsMadeAheadTests : EngineFixture
{
    [Theory]
    [InlineData(new[] { "1 1 1 2", "2 3 2 3", "3 2 3 2" }, 1)] // one row
    [InlineData(new[] { "1 1 1 2", "2 3 2 3", "3 3 3 2" }, 2)] // two rows
    [InlineData(new[] { "1 2 1 2", "1 2 3 2", "1 2 3 4" }, 2)] // two columns
    public void A_board_made_ready_finds_its_first_matches_without_making_a_group(string[] rows, int groups)
    {
        Build(rows);
        Assert.True(Finder.FindMatches(false)); // the tiles' own lists have had their first matches
        demo.board.InitLevelMatchFinder(); // the board's own finder, handed to the engine, as a level's board is started
        demo.board.UpdateMatchFinder();
        demo.board.ReservePlayRecords();
        var spare = Finder.SpareGroupCount;
        Assert.Equal(rows.Length * rows[0].Split(' ').Length, spare);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Finder.FindMatches(false));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(groups, Finder.lastFoundAllMatchesCollection.Count);
        Assert.Equal(spare - groups, Finder.SpareGroupCount);
    }

    [Fact]
    public void A_finder_with_groups_made_ahead_finds_the_same_groups_as_one_without()
    {
        Build("1 1 1 2", "1 3 2 3", "1 2 3 2", "2 2 2 3");
        var plain = new MatchesFinder();
        var ready = new MatchesFinder();
        ready.ReserveGroups(16);
        Assert.True(plain.FindMatches(false));
        Assert.True(ready.FindMatches(false));
        Assert.Equal(Groups(plain), Groups(ready));
        Assert.Equal(plain.lastFoundMatches, ready.lastFoundMatches);
        Assert.Equal(16 - ready.lastFoundAllMatchesCollection.Count, ready.SpareGroupCount);
    }

    [Theory]
    [InlineData(new[] { "1 1 1 2", "2 3 2 3", "3 3 3 2" }, true)] // two rows: groups and room for them
    [InlineData(new[] { "1 1 1 2", "1 3 2 3", "1 2 3 2" }, true)] // a row and a column sharing a tile: merged into one group
    [InlineData(new[] { "1 2 1 2", "2 3 2 3", "3 2 3 2" }, false)] // nothing: the record of a quiet board
    public void The_finder_the_engine_makes_for_a_board_searches_it_the_first_time_without_allocating(string[] rows, bool matches)
    {
        Build(rows);
        var warm = Match3Logic.NewBoardFinder();
        Assert.Equal(matches, warm.FindMatchesIfChanged());
        var finder = Match3Logic.NewBoardFinder();
        Assert.Equal(12, finder.SpareGroupCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = finder.FindMatchesIfChanged();
        var again = finder.FindMatchesIfChanged();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(matches, found);
        Assert.Equal(matches, again); // a search that found matches is not taken for a quiet one
        Assert.Equal(Groups(warm), Groups(finder));
    }
}
