using Quor.Engine.Assets;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using Xunit;

namespace Quor.Game.Tests.Board.Cells;

/// <summary>The layered cells of a shipped illumination level take their floor from the chapter's board-piece templates.</summary>
public sealed class ChapterLayeredCellTests : BoardSceneTest
{
    private List<QuorLayeredBoardPiece> OpenLayered(string chapter, int level)
    {
        Open(chapter, level, DifficultEnum.Normal);
        var cells = host.World.FindAll<QuorLayeredBoardPiece>().ToList();
        Assert.NotEmpty(cells);
        return cells;
    }

    [Theory]
    [InlineData("Orvessa", 18, "boardpieces/orvessa/layered")]
    [InlineData("Orvessa", 46, "boardpieces/orvessa/layered")]
    public void Each_cell_draws_its_layers_with_the_chapters_built_in_floor(string chapter, int level, string bundle)
    {
        var cells = OpenLayered(chapter, level);
        Assert.Equal(bundle, ChapterTemplates.BundleName(QuorLayeredBoardPiece.BUNDLE_PREFIX, cells[0].rendererName));
        Assert.True(ChapterTemplates.IsExcluded(bundle), "the configuration ships the chapter's layered floor built in");
        foreach (var cell in cells)
        {
            Assert.True(cell.isRendererConfigured);
            Assert.Same(ResourceLibrary.LoadTemplate(cell.namePrefab), cell.pieceRendererPrefab);
            Assert.NotNull(cell.LayerRenderer);
        }
    }

    /// <summary>From a bundle the floor comes later: the layers wait for it, then the cell rebuilds its renderer and shows them.</summary>
    [Fact]
    public void A_floor_from_a_bundle_is_waited_for_and_then_drawn()
    {
        var cell = OpenLayered("Orvessa", 18)[0];
        var floor = cell.LayerRenderer!.Get<Quor.Engine.Rendering.SpriteRenderer>()!;
        cell.isRendererConfigured = false;
        cell.LayerRenderer!.DisableAllLayers();
        host.Step(90);
        Assert.False(floor.Enabled);
        cell.UpdateGraphics();
        // A bundle that is not on the device never delivers: the cell goes on waiting and shows nothing.
        cell.LoadRenderer("boardpieces/orvessa/missing", false);
        host.Step(5);
        Assert.False(cell.isRendererConfigured);
        Assert.False(floor.Enabled);
        // The built-in floor is there: the wait ends in the next frame and the current layer is shown.
        cell.LoadRenderer("boardpieces/orvessa/layered", true);
        host.Step(2);
        Assert.True(cell.isRendererConfigured);
        Assert.True(floor.Enabled);
        Assert.Same(cell.LayerRenderer!.SpriteOf(cell.NumLayers - 1), floor.Sprite);
    }
}
