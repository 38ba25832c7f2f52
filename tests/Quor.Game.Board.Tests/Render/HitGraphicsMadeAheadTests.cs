using DebugTools.Demo;
using QuorCasual.Demo;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;

namespace Quor.Game.Tests.Board.Render;

/// <summary>The struck tiles' graphics made as the board loads: one waiting for each cell, brought back as new ones without allocating.</summary>
public class HitGraphicsMadeAheadTests : BoardFixture
{
    private List<AbstractTile> Tiles()
    {
        var tiles = new List<AbstractTile>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]?.Tile is { } t) tiles.Add(t);
        return tiles;
    }

    private int Cells => demo.grid.numRows * demo.grid.numColumns;

    private static int Waiting(Quor.Engine.Assets.ObjectTemplate template) => World.Current.ParkedCount(template) + World.Current.SpareCount(template);

    private void StartBoard() =>
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());

    [Fact]
    public void A_loaded_board_has_a_hit_graphic_waiting_for_each_cell_and_making_more_builds_none()
    {
        StartBoard();
        var tiles = Tiles();
        var template = tiles[0].tileGraphicController!.tileHitByTriggerRendererPrefab!;
        Assert.True(Waiting(template) >= Cells, $"{Waiting(template)} waiting for {Cells} cells");
        Assert.Null(World.Current.FindByName("Hit graphics made ahead"));
        Assert.Equal(0, TileGraphicController.PrepareHitGraphics(tiles, demo.renderer.SceneObject, Cells));
    }

    /// <summary>
    /// Once the graphics built with the board have waited their delay (the board's appearance lasts longer), striking
    /// every tile brings back one for each; struck again after they went, the board allocates nothing.
    /// </summary>
    [Fact]
    public void Striking_every_tile_of_the_board_builds_nothing_and_a_second_time_allocates_nothing()
    {
        StartBoard();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        var tiles = Tiles();
        var template = tiles[0].tileGraphicController!.tileHitByTriggerRendererPrefab!;
        var waiting = Waiting(template);
        foreach (var tile in tiles) tile.BreakGem(true);
        var shown = tiles.Select(t => t.tileGraphicController!.tileHitByTriggerRenderer).ToList();
        Assert.All(shown, g => Assert.True(g.IsAlive()));
        Assert.Equal(tiles.Count, shown.Distinct().Count());
        Assert.Equal(waiting - tiles.Count, Waiting(template));

        // Each looks as a new one made in the same place does.
        var last = tiles[^1];
        var fresh = World.Current.Instantiate(template, last.tileModelTransform);
        fresh.Name = template.Name;
        fresh.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        GraphComparer.AssertSameButBroughtBack(fresh, shown[^1]!);
        host.Step(2);
        GraphComparer.AssertSameButBroughtBack(fresh, shown[^1]!);
        World.Current.DestroyImmediate(fresh);

        foreach (var tile in tiles) tile.tileGraphicController!.DestroyHitByTriggerRenderer();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in tiles) tile.BreakGem(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(waiting - tiles.Count, Waiting(template));
    }
}
