/*
 * Checks the cage blocker that holds a tile inside: how the caged colour is chosen, how hits open
 * the cage and release the tile, and which layer renderers show for a layer count. Tests that need
 * a cage add its template to the renderer's prefabs, empty a cell, spawn the cage there and set
 * its fields before frames run. The colour choice and the layer renderer are tested directly,
 * without a cage in play.
 */
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// Covers the colour choice and the opening of a cage, on boards where the caged tile completes no
/// line.
/// </summary>
public class MetalGemCageTests : PlayFixture
{
    /// <summary>
    /// Each row gives the board, the number of colours and the exact set of colours that may be
    /// drawn for a cage at 2,2. The colour standing in that cell is not counted.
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
        // 200 draws from a fixed seed are repeatable and numerous enough to bring up each allowed
        // colour, so comparing the sets catches a missing colour as well as a forbidden one.
        for (var i = 0; i < 200; i++) seen.Add(MetalGemBlockerTile.InnerGemRandomColor(P(2, 2), colors, random));
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Puts a cage with the given layers and caged colour 3 in place of the cell's tile. The
    /// template must be among the prefabs before the spawn, and the old tile is detached from its
    /// cell before it is destroyed, so the cage arrives in an empty cell.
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
        // While caged, the tile can be neither destroyed nor matched, and the cage reports the
        // inner tile's type as its final type.
        Assert.False(inner.isDestructible);
        Assert.False(inner.canBeTileMatched);
        Assert.Equal(inner.tileType, cage.GetFinalTileType());

        // The first hit takes one layer, 2 to 1, and the cage keeps its cell. The second takes the
        // last layer and puts the very same inner object in the cell.
        cage.Destroy(true, true, true, true);
        host.Step();
        Assert.Equal(1, cage.NumLayers);
        Assert.Same(cage, P(1, 1).Tile);
        cage.Destroy(true, true, true, true);
        host.Step(2);

        Assert.Same(inner, P(1, 1).Tile);
        Assert.False(inner.isDestructible); // within 0.1 s of the release
        // Twelve more frames outlast the 0.1 s immunity, after which the tile behaves as an
        // ordinary one.
        host.Step(12);
        Assert.True(inner.isDestructible);
        Assert.True(inner.canBeTileMatched);
        // With the inner tile released, the final type falls back to the cage's own.
        Assert.Equal(cage.tileType, cage.GetFinalTileType());
    }
}

/// <summary>
/// Covers cages whose content depends on the board or the template, and the renderer that shows the
/// layers.
/// </summary>
public class MetalGemCageStartTests : PlayFixture
{
    [Fact]
    public void The_caged_colour_breaks_a_line_through_the_cage_by_recolouring_one_tile()
    {
        // Colour 1 in the cage would finish "1 1 [1]" on row 0; (0,0) has at most one side neighbour of colour 2.
        Play("1 1 4 3", "2 3 2 4", "3 4 3 2");
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        prefabs.Add(TileTemplates.MetalGemCage("Cage"));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        var old = T(0, 2);
        P(0, 2).Tile = null;
        old.DestroyGameObject();
        var cage = (MetalGemBlockerTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 2), TileTemplates.METAL_GEM_BLOCKER_TYPE, 0, false);
        // Set before any frame runs, so the line of three 1s is already there when the cage is set
        // up. The break recolours 0,0 and leaves both 0,1 and the requested caged colour alone.
        cage.defaultTileColor = 1;
        host.Step(5);

        Assert.Equal(1, cage.GetInnerTileInCage()!.tileColor);
        Assert.NotEqual(1, T(0, 0).tileColor);
        Assert.Equal(1, T(0, 1).tileColor);
        Assert.False(cage.canBeTileMatched);
    }

    [Fact]
    public void A_cage_with_a_caged_template_holds_that_tile()
    {
        Play("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var bomb = EffectTemplates.ShippedSpecial(TileTypeAsset.BOMB)!;
        var prefabs = demo.renderer.tilesPrefabs.ToList();
        // The caged template decides the type. No default colour is set here, so the test only
        // requires a valid board colour, from 1 to the maximum inclusive.
        prefabs.Add(BlockerTemplates.MetalGemCage("BombCage", bomb.template));
        demo.renderer.tilesPrefabs = prefabs.ToArray();
        var old = T(1, 1);
        P(1, 1).Tile = null;
        old.DestroyGameObject();
        var cage = (MetalGemBlockerTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(1, 1), TileTemplates.METAL_GEM_BLOCKER_TYPE, 0, false);
        host.Step(5);

        Assert.Equal(TileTypeAsset.BOMB, cage.GetFinalTileType());
        Assert.InRange(cage.GetInnerTileInCage()!.tileColor, 1, demo.renderer.maximumNumBoardColors);
    }

    /// <summary>
    /// The text has one digit per layer object, index 0 first. Without swapping, indices below the
    /// count show, so 2 gives "110"; with swapping only index count - 1 shows, so 2 gives "010".
    /// </summary>
    public static TheoryData<int, bool, string> Shown => new()
    {
        { 3, false, "111" },
        { 2, false, "110" },
        { 0, false, "000" },
        { 2, true, "010" },
        { 3, true, "001" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void The_renderer_shows_the_layers_below_the_count_or_only_the_current_one(int layers, bool swaps, string expected)
    {
        var root = new Quor.Engine.Objects.SceneObject("Cage");
        var renderer = root.Add<MetalGemBlockerRenderer>();
        // Both fields must be set before Init, which applies the layer count to them.
        renderer.swapsRenderers = swaps;
        renderer.renderersArray = Enumerable.Range(0, 3).Select(i => (Quor.Engine.Objects.SceneObject?)new Quor.Engine.Objects.SceneObject("L" + i, root.Transform)).ToArray();
        renderer.Init(new object[] { layers });
        Assert.Equal(expected, string.Concat(renderer.renderersArray.Select(o => o!.ActiveSelf ? "1" : "0")));
    }
}
