using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Engine;

/// <summary>
/// The finder uses its group lists again, so a list must never change under whoever still holds it: the tiles of a
/// merged group, and a holder that kept a tile's list past its tile's destroy and return.
/// </summary>
public class MatchGroupTests : EngineFixture
{
    /// <summary>A column of three and a row of three sharing the bottom-left tile; nothing else matches.</summary>
    private static readonly string[] LBoard = { "2 3 4 5 2", "1 4 5 2 3", "1 5 2 3 4", "1 1 1 4 5" };

    public static TheoryData<string, string[]> Shapes => new()
    {
        { "row", new[] { "1 1 1 2", "2 3 2 3" } },
        { "square", new[] { "1 1 2", "1 1 3", "2 3 2" } },
        { "L", LBoard },
        { "T", new[] { "1 1 1", "2 1 3", "3 1 2" } },
        { "H", new[] { "1 2 1", "1 1 1", "1 3 1" } },
        { "2x3 block", new[] { "1 1 1", "1 1 1", "2 3 2" } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Searches_that_find_the_same_groups_allocate_nothing_once_warm(string shape, string[] rows)
    {
        Build(rows);
        for (var i = 0; i < 4; i++) Assert.True(Finder.FindMatches(false), shape);
        var groups = Groups(Finder);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Finder.FindMatches(false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{shape}: {bytes} B in 20 searches");
        Assert.Equal(groups, Groups(Finder));
    }

    [Fact]
    public void Tiles_of_a_merged_group_keep_it_unchanged_through_later_searches()
    {
        Build(LBoard);
        Assert.True(Finder.FindMatches(false));
        var merged = T(3, 0).matchedWithTiles;
        var tiles = merged.ToList();
        Assert.Equal(5, tiles.Count);

        // The L is broken; other shapes match and merge meanwhile, taking every list the finder can spare.
        T(1, 0).tileColor = 4;
        T(3, 1).tileColor = 3;
        for (var i = 0; i < 3; i++)
        {
            Paint(NewColor(), (0, 1), (0, 2), (0, 3), (1, 3), (2, 3), (0, 4), (1, 4));
            Assert.True(Finder.FindMatches(false));
            Assert.DoesNotContain(Finder.lastFoundAllMatchesCollection, g => ReferenceEquals(g, merged));
        }

        Assert.Equal(tiles, merged);
        Assert.All(tiles, t => Assert.Same(merged, t.matchedWithTiles));
    }

    /// <summary>A board in colours 2 to 5 without matches.</summary>
    private static readonly string[] Plain = { "2 3 4 5 2", "3 4 5 2 3", "4 5 2 3 4", "5 2 3 4 5" };

    public static TheoryData<string, (int, int)[]> KeptLists => new()
    {
        { "a merged group", new[] { (1, 0), (2, 0), (3, 0), (3, 1), (3, 2) } },
        { "a tile's own list", new[] { (3, 0), (3, 1), (3, 2) } },
    };

    /// <summary>
    /// A character counting matched groups keeps the list a destroyed tile was matched with until every tile of it has
    /// been counted, possibly after the tiles came back for new lives: the list keeps its tiles.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptLists))]
    public void A_kept_list_keeps_its_tiles_after_its_tiles_come_back_and_the_finder_matches_again(string kind, (int, int)[] shape)
    {
        StartSettledBoard(Plain);
        Paint(1, shape);
        Assert.True(Finder.FindMatches(false), kind);
        var tile = T(3, 0);
        var kept = tile.KeepMatchedWithTiles();
        var tiles = kept.ToList();
        Logic.DestroyLastFoundMatches();
        host.Step(200);
        Assert.All(tiles, t => Assert.False(t.IsAlive()));

        // Every destroyed tile comes back (the oldest kept first), and the finder goes on with new matches in the two
        // bottom rows, still full after the fall (squares and rows, merged).
        var back = tiles.Select(_ => demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false)).ToList();
        Assert.Contains(back, t => ReferenceEquals(t, tile));
        Assert.Empty(tile.matchedWithTiles);
        Assert.NotSame(kept, tile.matchedWithTiles);
        for (var i = 0; i < 3; i++)
        {
            Paint(NewColor(), (2, 0), (2, 1), (2, 2), (2, 3), (2, 4), (3, 0), (3, 1), (3, 2), (3, 3), (3, 4));
            Assert.True(Finder.FindMatches(false));
        }

        Assert.Equal(tiles, kept);
    }

    private void Paint(int color, params (int row, int col)[] cells)
    {
        foreach (var (row, col) in cells) T(row, col).tileColor = color;
    }

    /// <summary>A colour no tile on the board has: cells painted with it match with each other only.</summary>
    private static int NewColor() => 1 + BoardEngineLinks.Manager!.boardData!.grid!.Cast<AbstractBoardPiece?>().Max(p => p?.Tile?.tileColor ?? 0);
}
