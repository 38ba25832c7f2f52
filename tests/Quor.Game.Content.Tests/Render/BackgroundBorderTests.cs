using Quor.Engine.Objects;
using Quor.Game.Tests.Layout;
using static BackgroundBoardPieceRenderer;
using static BoardPieceRenderer;

namespace Quor.Game.Tests.Render;

public class BackgroundBorderTests : LayoutFixture
{
    /// <summary>
    /// The 3x3 neighbourhood of the centre cell as text: "x" a board cell, "." no board. Answers, per side Left,
    /// Top, Right, Bottom, the parts shown: "-" the line, "(" and ")" the outer corners at the first and last end,
    /// "[" and "]" the inner corners; "" for a hidden side.
    /// </summary>
    private static string[] Sides(string top, string middle, string bottom)
    {
        bool E(string row, int i) => row[i] != 'x';
        // Filled over an earlier answer: each side is written afresh, a hidden one cleared.
        var edges = Enumerable.Repeat(new EdgeParts(true, true, true, true, true), 4).ToArray();
        ChooseEdges(edges, E(middle, 1), E(middle, 0), E(top, 1), E(middle, 2), E(bottom, 1), E(top, 0), E(top, 2), E(bottom, 0), E(bottom, 2));
        return edges.Select(e => (e.Corner1 ? "(" : "") + (e.Corner1Inv ? "[" : "") + (e.Line ? "-" : "") + (e.Corner2Inv ? "]" : "") + (e.Corner2 ? ")" : "")).ToArray();
    }

    public static TheoryData<string, string, string, string[]> Neighbourhoods => new()
    {
        // A single cell: all four sides with both outer corners.
        { "...", ".x.", "...", new[] { "(-)", "(-)", "(-)", "(-)" } },
        // The top-left cell of a full board: left side cornered at its top end, top side at its left end.
        { "...", ".xx", ".xx", new[] { "-)", "(-", "", "" } },
        // A cell inside a full board: nothing.
        { "xxx", "xxx", "xxx", new[] { "", "", "", "" } },
        // Below a notch in the top edge: the top side turns up into both neighbours with inner corners.
        { "x.x", "xxx", "xxx", new[] { "", "[-]", "", "" } },
        // A diagonal step: the left side ends in an inner corner where the bottom-left cell continues.
        { "...", ".x.", "x..", new[] { "[-)", "(-)", "(-)", "(-]" } },
        // The own cell off the board hides everything.
        { "xxx", "x.x", "xxx", new[] { "", "", "", "" } },
    };

    [Theory]
    [MemberData(nameof(Neighbourhoods))]
    public void Borders_and_corners_follow_the_neighbours(string top, string middle, string bottom, string[] expected) =>
        Assert.Equal(expected, Sides(top, middle, bottom));

    [Theory]
    // flags: l t r b tl tr bl br (true = empty)
    [InlineData(false, false, false, false, false, false, false, false, 1f, 1f, 1f, 1f)]
    [InlineData(false, false, true, false, false, false, false, false, 0f, 0f, 0.7f, 1f)]
    [InlineData(false, false, false, false, false, false, false, true, 1f, 0.7f, 0.7f, 1f)]
    [InlineData(false, false, false, true, false, false, false, false, 1f, 0.7f, 0f, 0f)]
    [InlineData(true, true, false, false, false, false, false, false, 0.7f, 1f, 1f, 0.7f)]
    public void Grid_half_lines_hide_toward_empty_neighbours_and_shorten_at_the_outline(
        bool l, bool t, bool r, bool b, bool tl, bool tr, bool bl, bool br, float rt, float rb, float brh, float blh) =>
        Assert.Equal(new LineParts(rt, rb, brh, blh), ChooseLines(l, t, r, b, tl, tr, bl, br));

    [Fact]
    public void A_drawn_board_shows_its_outline_round_a_hole()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". . .", ". # .", ". . ."))!, manager);
        var grid = board.Get<BoardData>()!;
        // Before the board is shown nothing of it is drawn: no square, line or border of the full template.
        int Drawn() => Enumerable.Range(0, 9).Sum(i => grid[i / 3, i % 3]!.SceneObject.FindChild("QuorBoardBackground")!
            .GetAllInChildren<Quor.Engine.Rendering.SpriteRenderer>(includeInactive: false).Count);
        Assert.Equal(0, Drawn());
        host.Step(3);
        Assert.Equal(0, Drawn());
        Match3Logic.RaiseShowBoard(0f, 0f);
        Assert.NotEqual(0, Drawn());

        string Shown(int r, int c, string side)
        {
            var edge = grid[r, c]!.SceneObject.FindChild("QuorBoardBackground/Edges/" + side)!;
            return string.Concat(new[] { "Corner1", "Corner1Inv", "Line", "Corner2Inv", "Corner2" }
                .Where(n => edge.FindChild(n)!.ActiveSelf).Select(n => n[0] == 'L' ? "-" : n.EndsWith("Inv") ? "i" : "c"));
        }

        Assert.Equal("c-", Shown(0, 0, "Top"));
        Assert.Equal("-c", Shown(0, 0, "Left"));
        Assert.Equal("i-i", Shown(0, 1, "Bottom"));
        Assert.Equal("-", Shown(0, 1, "Top"));
        Assert.Equal("", Shown(0, 0, "Right"));
        Assert.False(grid[1, 1]!.SceneObject.FindChild("QuorBoardBackground/Background")!.ActiveSelf);
        Assert.True(grid[0, 0]!.SceneObject.FindChild("QuorBoardBackground/Background")!.ActiveSelf);
        Assert.False(grid[0, 1]!.SceneObject.FindChild("QuorBoardBackground/Lines/LineBottomLeft")!.ActiveSelf);
    }

    [Fact]
    public void Redrawing_every_border_of_a_shown_board_makes_nothing()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". . .", ". # .", ". . ."))!, manager);
        host.Step(3);
        Match3Logic.RaiseShowBoard(0f, 0f);
        var renderers = board.GetAllInChildren<BackgroundBoardPieceRenderer>();
        foreach (var r in renderers) r.UpdateEdges(false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var r in renderers) r.UpdateEdges(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_background_colour_goes_into_the_material_every_cell_shares()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". ."))!, manager);
        var renderers = board.GetAllInChildren<BackgroundBoardPieceRenderer>();
        var colour = new Quor.Engine.Maths.Color(0.2f, 0.4f, 0.6f);
        renderers[0].SetColor(colour);
        Assert.Equal(colour, renderers[0].rendererColor);
        Assert.Equal(colour, BoardTemplates.BackgroundMaterial.GetColor("_Color"));
        Assert.All(renderers, r => Assert.Same(BoardTemplates.BackgroundMaterial, r.SceneObject.FindChild("Background")!.Get<Quor.Engine.Rendering.SpriteRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void Pass_through_cells_count_as_board_and_tunnel_cells_as_empty()
    {
        var renderer = new SceneObject("R").Add<BackgroundBoardPieceRenderer>();
        var pass = new SceneObject("P").Add<EmptyBoardPiece>();
        pass.isEmpty = true;
        pass.allowTileFalling = true;
        var hole = new SceneObject("H").Add<EmptyBoardPiece>();
        hole.isEmpty = true;
        hole.allowTileFalling = false;
        var tunnel = new SceneObject("T").Add<Match3BoardPiece>();
        tunnel.isTunnelPiece = true;
        Assert.False(renderer.IsEmpty(pass));
        Assert.True(renderer.IsEmpty(hole));
        Assert.True(renderer.IsEmpty(tunnel));
        Assert.True(renderer.IsEmpty((Match3BoardPiece?)null));
    }

    [Fact]
    public void Border_changes_redraw_only_enabled_renderers()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". .", ". ."))!, manager);
        Match3Logic.RaiseShowBoard(0f, 0f);
        var grid = board.Get<BoardData>()!;
        var cornerRenderer = grid[0, 0]!.SceneObject.FindChild("QuorBoardBackground")!;
        var updates = 0;
        cornerRenderer.Get<BackgroundBoardPieceRenderer>()!.OnBoardPieceRendererUpdated += () => updates++;
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        Assert.Equal(1, updates);
        cornerRenderer.SetActive(false);
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Near_pieces_are_missing_beyond_the_grid_edges()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". .", ". ."))!, manager);
        Match3Logic.RaiseShowBoard(0f, 0f);
        var grid = board.Get<BoardData>()!;
        var topRight = grid[0, 1]!.SceneObject.FindChild("QuorBoardBackground")!.Get<BackgroundBoardPieceRenderer>()!;
        var present = Enumerable.Range(0, 8).Where(s => topRight.NearPieces[s] != null).Select(s => (LinkSense)s);
        Assert.Equal(new[] { LinkSense.LEFT, LinkSense.BOTTOM, LinkSense.BOTTOM_LEFT }, present);
        Assert.Equal(new BoardCoord(0, 0), GetSenseDir(LinkSense.COUNT));
        Assert.Equal(new BoardCoord(1, -1), GetSenseDir(LinkSense.BOTTOM_LEFT));
    }
}
