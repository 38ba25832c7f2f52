/*
 * Builds the demo board from a built-in level and follows it from invisible gems to the finished
 * picture, then checks which names the level reader refuses. BuildNow returns a driver, and
 * stepping the host moves its appear effects on until appearEffectsFinished is set. Only then are
 * the gems' opacity, the grid's colours and the outline checked.
 */
using DebugTools.Demo;
using Quor.Engine.Hosting;
using Quor.Game.Tests.Layout;

namespace Quor.Game.Tests.Render;

public class BoardRenderDemoTests : LayoutFixture
{
    [Fact]
    public void The_demo_draws_the_first_level_and_its_tiles_fade_in()
    {
        var levels = HeadlessHost.FindRepoFolder("data/content")!;
        var text = LevelLayoutFiles.ReadBuiltIn(BoardRenderDemo.CHAPTER, BoardRenderDemo.LEVEL, levels);
        Assert.NotNull(text);
        var driver = BoardRenderDemo.BuildNow(text)!;
        List<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorNormalRenderer> Gems() =>
            driver.board!.GetAllInChildren<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorNormalRenderer>();
        host.Step(2);
        Assert.NotEmpty(Gems());
        Assert.All(Gems(), g => Assert.Equal(0f, g.spriteRenderer!.Color.A));

        Assert.True(host.RunUntil(() => driver.appearEffectsFinished, 400));
        Assert.All(Gems(), g => Assert.Equal(1f, g.spriteRenderer!.Color.A));
        var grid = driver.board!.Get<BoardData>()!;
        // Gives the tile's colour, or -1 off the grid, for a missing cell or for a cell without a
        // tile. Since the loop skips negative colours, -1 can never complete a match, and the
        // checks may look two cells past the edge.
        int K(int r, int c) => grid.IsValidPos(r, c) && grid[r, c]?.Tile is { } t ? t.tileColor : -1;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (K(r, c) < 0) continue;
                Assert.False(K(r, c) == K(r, c + 1) && K(r, c) == K(r, c + 2), $"a line of three at {r},{c}");
                Assert.False(K(r, c) == K(r + 1, c) && K(r, c) == K(r + 2, c), $"a column of three at {r},{c}");
            }
        // Counts lines by ActiveInHierarchy, so a line under a hidden parent is left out; at least
        // 4 * 7 - 4 = 24 must remain.
        var lines = driver.board.GetAllInChildren<EdgeBackgroundBoardPieceRenderer>().Count(e => e.line!.SceneObject.ActiveInHierarchy);
        Assert.True(lines >= 4 * 7 - 4, "the outline has " + lines + " straight pieces");
    }

    [Fact]
    public void Layout_files_refuse_names_that_would_leave_the_content_folder()
    {
        var levels = HeadlessHost.FindRepoFolder("data/content")!;
        // The first two calls try to climb out with "..", once in the chapter and once in the
        // level name; the third stays inside but names no existing level. All three give null
        // rather than an exception.
        Assert.Null(LevelLayoutFiles.ReadBuiltIn("..", "OrvessaLevel0_01", levels));
        Assert.Null(LevelLayoutFiles.ReadBuiltIn("Orvessa Level 0", "../OrvessaLevel0_01", levels));
        Assert.Null(LevelLayoutFiles.ReadBuiltIn("Orvessa Level 0", "Missing", levels));
    }
}
