/*
 * Checks the quicksand cover: hits wear down its layers, the blocker beneath stays out of play
 * until the last one goes, and the cell then passes to that blocker. Cover builds the scene on a
 * board already started with Play, and the tests hit the tiles through Destroy and step frames
 * between hits.
 */
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Special;

public class QuickSandTests : PlayFixture
{
    /// <summary>
    /// A cover without a blocker gets a null template. The old tile is detached before it is
    /// destroyed, so the cover is spawned into an empty cell.
    /// </summary>
    private QuickSandBlockerTile Cover(int row, int col, int layers, bool withBlocker = true, int coveredLayers = 3)
    {
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        var covered = withBlocker ? BlockerTemplates.Metal("Covered").template : null;
        prefabs.Add(BlockerTemplates.QuickSand("Sand", covered, coveredLayers));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        var cell = P(row, col);
        var old = cell.Tile!;
        cell.Tile = null;
        old.DestroyGameObject();
        var cover = (QuickSandBlockerTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), BlockerTemplates.QUICKSAND_TYPE, 0, false);
        cover.NumLayers = layers;
        host.Step(3);
        return cover;
    }

    [Fact]
    public void Two_hits_clear_the_sand_and_the_third_lands_on_the_released_blocker()
    {
        Play("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var raised = 0;
        QuickSandBlockerTile.OnQuickSandTileDestroyed += _ => raised++;
        var cover = Cover(1, 1, 2);
        var blocker = (BlockerTile)cover.spawnedTile!;
        Assert.Equal(3, blocker.NumLayers);
        Assert.False(blocker.isDestructible);
        Assert.True(blocker.cantBeTarget);
        // The hidden blocker exists already but belongs to no cell, as the cover occupies it.
        Assert.Null(blocker.BoardPiece);

        cover.Destroy(true, true, true, true);
        host.Step();
        Assert.Equal(1, raised);
        Assert.Same(cover, P(1, 1).Tile);

        cover.Destroy(true, true, true, true);
        host.Step();
        // The first hit raised the event once and the last one raises it twice, 1 + 2 = 3.
        Assert.Equal(3, raised);
        Assert.Same(blocker, P(1, 1).Tile);
        Assert.False(blocker.isDestructible); // briefly immune after the release
        // A hit during the immunity is lost, so the layers stay at 3. The same call after twelve
        // more frames brings them to 2.
        blocker.Destroy(true, true, true, true);
        Assert.Equal(3, blocker.NumLayers);

        host.Step(12);
        Assert.True(blocker.isDestructible);
        Assert.False(blocker.cantBeTarget);
        blocker.Destroy(true, true, true, true);
        Assert.Equal(2, blocker.NumLayers);
    }

    [Fact]
    public void A_cover_without_its_blocker_template_logs_and_leaves_the_cell_empty_when_it_goes()
    {
        Play("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var cover = Cover(1, 1, 1, withBlocker: false);
        Assert.True(host.Log.Contains("The QuickSand doesn't have the blocker to cover asigned"));
        Assert.Null(cover.spawnedTile);

        cover.Destroy(true, true, true, true);
        host.Step();
        // Rules out only a blocker in the cell, whatever else it may hold by then.
        Assert.False(P(1, 1).Tile is BlockerTile);
    }
}
