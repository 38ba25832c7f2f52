/*
 * Runs VirtualTilesCombiner.CombineWithVirtualTile, which pairs the power tile on a cell with a
 * second tile made on the spot, and checks the pair it hands on. Setup replaces the manager's
 * combination controller with one that records its calls as text, such as "start 5+1" for main and
 * combined type. Every test calls Setup first, then puts a power tile on the cell where it needs
 * one, then combines.
 */
namespace Quor.Game.Tests.Board;

/// <summary>The virtual combination: which tile leads the pair, and what is made.</summary>
public class VirtualCombinerTests : BoardFixture
{
    /// <summary>
    /// Null until Setup has run.
    /// </summary>
    private RecordingCombinations combinations = null!;

    private void Setup()
    {
        Build("1 2 3", "2 3 1");
        // The special tiles join the renderer's prefabs so that it can spawn power tiles by type.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles()).ToArray();
        combinations = demo.manager.triggersCombinedController!.SceneObject.Add<RecordingCombinations>();
        demo.manager.triggersCombinedController = combinations;
    }

    /// <summary>
    /// Rank doesn't follow the type numbers: 5 leads 1, yet 2 leads 5. The first two rows swap the
    /// places of the same types and expect the same leader. The two directional types rank equal,
    /// so the vertical one on the cell (4) leads the virtual horizontal one (3).
    /// </summary>
    public static TheoryData<int, int, string> RoleCases => new()
    {
        // tile on the cell, virtual type, expected "start main+combined"
        { TileTypeAsset.BOMB, TileTypeAsset.CRYSTALBOMB, "start 5+1" },
        { TileTypeAsset.CRYSTALBOMB, TileTypeAsset.BOMB, "start 5+1" },
        { TileTypeAsset.BOMB, TileTypeAsset.DIRECTIONAL_HOR, "start 3+1" },
        { TileTypeAsset.DIRECTIONAL_VER, TileTypeAsset.DIRECTIONAL_HOR, "start 4+3" },
        { TileTypeAsset.CRYSTALBOMB, TileTypeAsset.COLORBOMB, "start 2+5" },
        { TileTypeAsset.COLORBOMB, TileTypeAsset.CRYSTALBOMB, "start 2+5" },
    };

    [Theory]
    [MemberData(nameof(RoleCases))]
    public void The_higher_ranked_tile_leads_and_on_equal_rank_the_cells_tile_leads(int cellType, int virtualType, string expected)
    {
        Setup();
        var cellTile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 0), cellType, 2, false);
        Assert.True(VirtualTilesCombiner.CombineWithVirtualTile(P(0, 0), virtualType, 3));
        Assert.Equal(expected, combinations.calls.Last());
        // The call just before the start must be the preparation, with the same pair in the same
        // roles.
        Assert.Equal(expected.Replace("start", "prepare"), combinations.calls[^2]);
        // The two tiles point at each other, which is how the test gets hold of the virtual one.
        var virtualTile = cellTile.theOtherTileSwitched!;
        Assert.Equal(virtualType, virtualTile.tileType);
        Assert.Same(cellTile, virtualTile.theOtherTileSwitched);
        // The cell's tile counts as the tapped one even where the virtual tile leads.
        Assert.True(cellTile.wasTappedFirst);
        Assert.False(cellTile.gravity!.AffectsGravity);
        Assert.False(virtualTile.gravity!.AffectsGravity);
    }

    [Theory]
    [InlineData("plain", TileTypeAsset.BOMB)]
    [InlineData("empty", TileTypeAsset.BOMB)]
    [InlineData("power", TileTypeAsset.NORMAL)]
    [InlineData("power", TileTypeAsset.TIMEBOMB)]
    public void Nothing_is_made_without_a_power_tile_or_for_a_type_outside_one_to_five(string cell, int type)
    {
        Setup();
        if (cell == "power") demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 0), TileTypeAsset.BOMB, 2, false);
        if (cell == "empty") P(0, 1).Tile = null;
        // Counted after the cell is arranged, so a virtual tile made before the refusal would show
        // up.
        var count = AbstractTile.allInstantiatedTiles.Count;
        Assert.False(VirtualTilesCombiner.CombineWithVirtualTile(cell == "empty" ? P(0, 1) : P(0, 0), type, 3));
        Assert.Equal(count, AbstractTile.allInstantiatedTiles.Count);
        Assert.Empty(combinations.calls);
    }

    [Fact]
    public void A_bomb_made_on_a_bomb_also_leaves_a_time_bomb_of_its_colour_and_neither_bomb_leaves_one_of_its_own()
    {
        Setup();
        var cellBomb = (BombTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 0), TileTypeAsset.BOMB, 2, false);
        // The colours differ on purpose, 2 on the cell and 4 for the virtual bomb: the time bomb's
        // colour 4 shows which of the two it follows.
        Assert.True(VirtualTilesCombiner.CombineWithVirtualTile(P(0, 0), TileTypeAsset.BOMB, 4));
        var virtualBomb = (BombTile)cellBomb.theOtherTileSwitched!;
        Assert.False(cellBomb.spawnTimeBomb);
        Assert.False(virtualBomb.spawnTimeBomb);
        Assert.Equal(4, virtualBomb.tileColor);
        Assert.Contains(AbstractTile.allInstantiatedTiles, t => t is TimeBombTile { tileColor: 4 });
    }

    [Fact]
    public void Without_a_colour_the_virtual_tile_takes_a_colour_of_the_level()
    {
        Setup();
        demo.renderer.maximumNumBoardColors = 3;
        var cellTile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 0), TileTypeAsset.BOMB, 2, false);
        // An empty argument list stands for "no colour given"; the pick is only checked against
        // the range 1 to 3 set above.
        Assert.True(VirtualTilesCombiner.CombineWithVirtualTile(P(0, 0), TileTypeAsset.DIRECTIONAL_HOR, System.Array.Empty<object>()));
        Assert.InRange(cellTile.theOtherTileSwitched!.tileColor, 1, 3);
    }
}
