/*
 * Checks how buried symbols are drawn from lists, placed under layered cells, uncovered and
 * counted by their goal. Play must lay out the board first, because Creator hangs its controller
 * under it; each L after a digit gives that cell one layer. InitComponent then draws one list and
 * makes its symbols, while CreateBurriedMekkan makes a single symbol from a given record. HitPiece
 * wears the layers down until a symbol is free.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

public class BuriedSymbolTests : PlayFixture
{
    public BuriedSymbolTests() => FloorTemplates.RegisterSymbols();

    private BurriedSymbolCreatorController Creator(params List<SymbolCreation>[] lists)
    {
        var creator = new SceneObject("Symbols", demo.board.Transform).Add<BurriedSymbolCreatorController>();
        creator.symbolsToCreate.AddRange(lists);
        return creator;
    }

    private static SymbolCreation S(int row, int col, int rows = 1, int cols = 1, int variant = 1) =>
        new() { row = row, column = col, rowSize = rows, columnSize = cols, variant = variant };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_list_is_drawn_uniformly_among_the_lists(int lists)
    {
        Quor.Engine.Maths.SharedRandom.Seed(7);
        var seen = new int[lists];
        for (var i = 0; i < 300; i++) seen[BurriedSymbolCreatorController.ChooseList(lists)]++;
        // For three lists about 100 draws each are expected and at least 300 / 3 / 2 = 50
        // demanded. The upper bound is 300 because a single list takes them all.
        Assert.All(seen, n => Assert.InRange(n, 300 / lists / 2, 300));
    }

    [Fact]
    public void Without_lists_nothing_is_made()
    {
        Play("1L 2");
        var creator = Creator();
        creator.InitComponent();
        Assert.Equal(-1, creator.Index);
        Assert.Empty(Quor.Engine.Loop.World.Current.FindAll<BurriedSymbol>());
    }

    // A symbol covers the layered cells of its rectangle only; other cells are skipped.
    [Theory]
    [InlineData(0, 0, 1, 1, 1)]
    [InlineData(0, 0, 2, 2, 3)]
    [InlineData(0, 1, 2, 1, 1)]
    [InlineData(5, 5, 1, 1, 0)]
    public void A_symbol_covers_the_layered_cells_of_its_rectangle(int row, int col, int rows, int cols, int covered)
    {
        Play("1L 2L", "3L 4");
        var symbol = Creator(new List<SymbolCreation> { S(row, col, rows, cols) }).CreateBurriedMekkan(S(row, col, rows, cols))!;
        // The 2 by 2 rectangle counts 3 because the cell 4 has no layer. A rectangle at 5,5 lies
        // off the board, yet still gives a symbol, with nothing covered.
        Assert.Equal(covered, symbol.CoveredPieces.Count);
    }

    [Fact]
    public void A_symbol_is_released_by_the_last_layer_of_its_last_cell_and_flies_to_its_goal()
    {
        Play("1", "2", "3L", "4LL");
        var released = new List<BurriedSymbol>();
        BurriedSymbol.OnBurriedMekkanReleased += released.Add;
        var creator = Creator(new List<SymbolCreation> { S(2, 0, 2, 1) });
        creator.InitComponent();
        var symbol = Quor.Engine.Loop.World.Current.FindFirst<BurriedSymbol>()!;
        ((LayeredBoardPiece)P(3, 0)).HitPiece();
        ((LayeredBoardPiece)P(2, 0)).HitPiece();
        // The symbol lies under a one-layer and a two-layer cell. After one hit on each, only the
        // two-layer cell is still pending.
        Assert.Equal(1, symbol.PendingPiecesCount);
        ((LayeredBoardPiece)P(3, 0)).HitPiece();
        Assert.Equal(0, symbol.PendingPiecesCount);
        // Uncovering the last cell only starts the flight. Input is held meanwhile, and the event
        // and the hiding of the picture follow within the 150 frames.
        Assert.Empty(released);
        Assert.False(demo.manager.tileSwitchInput!.IsInputEnabled());
        for (var i = 0; i < 150; i++) host.Step();
        Assert.Equal(new[] { symbol }, released);
        Assert.False(symbol.spriteRenderer!.Enabled);
    }

    [Fact]
    public void A_symbol_whose_template_does_not_load_is_reported_and_left_out_of_the_goal()
    {
        Play("1L 2L");
        var creator = Creator(new List<SymbolCreation> { S(0, 0), S(0, 1, variant: 99) });
        creator.InitComponent();
        Assert.Equal(1, creator.FailedSymbols);
        var goal = new SceneObject("Goal").Add<WinFindSymbols>();
        goal.InitComponent();
        // The goal is set up after the creator, and its target is the two records less the one
        // that failed.
        Assert.Equal(1, goal.targetMekkansToFind);
    }

    [Fact]
    public void The_picture_is_chosen_by_the_shape_and_scaled_by_its_columns()
    {
        Play("1L 2L", "3L 4L");
        var symbol = Creator().CreateBurriedMekkan(S(0, 0, 2, 2))!;
        Assert.Equal("robot_kj7", symbol.spriteRenderer!.Sprite!.Name);
        Assert.Equal(0.9f, symbol.spriteRenderer.Transform.LocalScale.X, 4);
        Assert.Null(symbol.GetRendererByRatio(3, 1));
    }

    [Fact]
    public void The_target_search_aims_at_layered_cells_while_a_symbol_is_covered()
    {
        Play("1L 2L", "3 4");
        Creator(new List<SymbolCreation> { S(0, 0) }).InitComponent();
        var search = (HiddenTilesWinConditionAISearch)AISearchController.GetWinConditionAISearch(new SceneObject("Goal").Add<WinFindSymbols>());
        search.Init(null, null);
        // Both layered cells are candidates although the symbol lies under only one. Once it is
        // uncovered the other layered cell no longer counts, so the search finds nothing.
        Assert.Equal(2, search.GetCandidates().Count);
        ((LayeredBoardPiece)P(0, 0)).HitPiece();
        Assert.Equal(0, search.GetCandidates().Count);
        search.Release();
    }
}
