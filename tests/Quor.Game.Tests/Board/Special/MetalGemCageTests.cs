/*
 * Tests the tile cage that holds a coloured gem. One test feeds small boards to the static colour
 * choice and collects what it draws. The other puts a real cage on a playing board through Cage,
 * hits it until its layers are gone and follows the inner tile from locked to free.
 */
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Special;

public class MetalGemCageTests : PlayFixture
{
    /// <summary>
    /// A colour stays a candidate while it is seen fewer than twice around the cage. In the first
    /// board 1 and 2 are each seen twice and drop out, which leaves 3, 4 and 5.
    /// </summary>
    public static TheoryData<string[], int, int[]> Choices => new()
    {
        // Sides 1, 1, 2, 3 and beyond them 2 and 4, of 5 colours: counts 1:2 2:2 3:1 4:1 5:0.
        { new[] { ". . 2 . .", ". . 1 . .", ". 3 5 1 4", ". . 2 . .", ". . . . ." }, 5, new[] { 3, 4, 5 } },
        // Every colour seen once of 4: the last colour is never chosen.
        { new[] { ". . . . .", ". . 1 . .", ". 4 3 2 .", ". . 3 . .", ". . . . ." }, 4, new[] { 1, 2, 3 } },
        // Every colour seen twice: no candidate, a board colour is taken instead of failing.
        { new[] { ". . 1 . .", ". . 1 . .", ". 2 1 2 2", ". . . . .", ". . . . ." }, 2, new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_caged_colour_is_rare_around_the_cage(string[] rows, int colors, int[] expected)
    {
        Build(rows);
        var random = new Random(7);
        var seen = new SortedSet<int>();
        // The fixed seed makes the 200 draws repeatable. Comparing the whole set fails both on a
        // forbidden colour and on an allowed one that never came up.
        for (var i = 0; i < 200; i++) seen.Add(MetalGemBlockerTile.InnerGemRandomColor(P(2, 2), colors, random));
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Swaps the tile at a cell for a cage. The prefab has to be in the renderer's list before the
    /// spawn by type, and the layers and colour are set before the frames run, so the inner tile
    /// comes out with colour 3.
    /// </summary>
    private MetalGemBlockerTile Cage(int row, int col, int layers)
    {
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        prefabs.Add(TileTemplates.MetalGemCage("Cage"));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        var cell = P(row, col);
        var old = cell.Tile!;
        cell.Tile = null;
        old.DestroyGameObject();
        var cage = (MetalGemBlockerTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), TileTemplates.METAL_GEM_BLOCKER_TYPE, 0, false);
        cage.NumLayers = layers;
        cage.defaultTileColor = 3;
        host.Step(5);
        return cage;
    }

    [Fact]
    public void A_two_layer_cage_hit_twice_releases_its_tile_briefly_immune()
    {
        Play("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var cage = Cage(1, 1, 2);
        var inner = cage.GetInnerTileInCage()!;
        Assert.Equal(3, inner.tileColor);
        Assert.False(inner.isDestructible);
        Assert.False(inner.canBeTileMatched);
        Assert.Equal(inner.tileType, cage.GetFinalTileType());

        cage.Destroy(true, true, true, true);
        host.Step();
        Assert.Equal(1, cage.NumLayers);
        Assert.Same(cage, P(1, 1).Tile);
        cage.Destroy(true, true, true, true);
        host.Step(2);

        Assert.Same(inner, P(1, 1).Tile);
        Assert.False(inner.isDestructible); // within 0.1 s of the release
        host.Step(12);
        Assert.True(inner.isDestructible);
        Assert.True(inner.canBeTileMatched);
        // With its tile released, the cage reports its own type as the final one instead of the
        // inner tile's.
        Assert.Equal(cage.tileType, cage.GetFinalTileType());
    }
}
