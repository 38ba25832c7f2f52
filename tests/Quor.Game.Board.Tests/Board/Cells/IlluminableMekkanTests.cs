/*
 * Strips layers from a robot cell by reporting destroyed tiles to it, then compares the layers
 * left, the cleared events and the layer objects still active on its renderer. The theory
 * assembles the cell by hand on a small board and joins it to an instantiated renderer. The fact
 * drives a renderer alone with an index that matches neither layer.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.Game.Match3Engine.BoardPieces;
using QuorCasual.Game.Match3Engine.BoardPieces.Renderers;

namespace Quor.Game.Tests.Board.Cells;

public class IlluminableMekkanTests : PlayFixture
{
    // Destroyed tiles: "own" on the robot cell, "near" on its neighbour. Shown: the layers visible afterwards.
    [Theory]
    [InlineData(2, true, "own", 1, "sandMekkan", 0)]
    [InlineData(2, false, "own", 1, "sand", 0)]
    [InlineData(2, true, "own own", 0, "", 1)]
    [InlineData(1, false, "own", 0, "", 1)]
    [InlineData(2, true, "near", 2, "stone", 0)]
    [InlineData(1, false, "own own", 0, "", 1)]
    public void Each_tile_destroyed_on_the_cell_takes_one_layer(int layers, bool mekkan, string steps, int left, string shown, int clearedEvents)
    {
        // The cell will stand at 0,0, so T(0, 0) counts as its own tile and T(0, 1) as one on the
        // neighbour.
        Play("1 2");
        var obj = new SceneObject("Robot cell");
        var cell = obj.Add<IlluminableMekkanBoardPiece>();
        cell.NumLayers = layers;
        cell.hasMekkan = mekkan;
        cell.SetBoardPosition(0, 0);
        var renderer = Quor.Engine.Loop.World.Current.Instantiate(FloorTemplates.MekkanRenderer, obj.Transform).Get<IlluminableMekkanRenderer>()!;
        cell.pieceRenderer = renderer;
        renderer.SetLayer(layers, mekkan, true);
        var cleared = 0;
        IlluminableMekkanBoardPiece.OnLayeredBoardPieceCleared += _ => cleared++;
        // With one layer, "own own" reaches 0 on the first step; the second must neither go below
        // 0 nor raise the event again.
        foreach (var step in steps.Split(' ')) cell.TileDestroyed(step == "own" ? T(0, 0) : T(0, 1));

        Assert.Equal(left, cell.NumLayers);
        Assert.Equal(clearedEvents, cleared);
        var visible = new List<string>();
        if (renderer.stoneLayer!.ActiveSelf) visible.Add("stone");
        if (renderer.sandMekkanLayer!.ActiveSelf) visible.Add("sandMekkan");
        if (renderer.sandLayer!.ActiveSelf) visible.Add("sand");
        Assert.Equal(shown, string.Join(" ", visible));
    }

    [Fact]
    public void An_index_outside_the_two_layers_changes_nothing()
    {
        var renderer = Quor.Engine.Loop.World.Current.Instantiate(FloorTemplates.MekkanRenderer).Get<IlluminableMekkanRenderer>()!;
        renderer.SetLayer(3, true, true);
        Assert.False(renderer.stoneLayer!.ActiveSelf || renderer.sandLayer!.ActiveSelf || renderer.sandMekkanLayer!.ActiveSelf);
    }
}
