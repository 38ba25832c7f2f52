/*
 * Checks the tile type and colour registries in two states: newly constructed, and loaded by path
 * from the resource library, which works only after BoardRegistries.RegisterResources has run.
 * Lookups go from name to index and from index or name to family, so the cases pin these
 * directions and the answer given for unknown input. The tile predicates and goal entries are
 * tested on values the tests set themselves.
 */
using Quor.Engine.Assets;

namespace Quor.Game.Tests.Board;

public class RegistryTests : BoardFixture
{
    /// <summary>
    /// Lookup is case-sensitive: "TimeBomb" gives 6, while "timebomb" gives -1, the same answer as
    /// for a name that is absent.
    /// </summary>
    [Theory]
    [InlineData("Normal", 0)]
    [InlineData("TimeBomb", 6)]
    [InlineData("timebomb", -1)]
    [InlineData("Drop", -1)] // not a built-in
    public void A_new_registry_holds_the_seven_built_ins(string name, int type) =>
        Assert.Equal(type, new TileTypeAsset().GetTileByName(name));

    /// <summary>
    /// GetTileFamily accepts an index or a name, and an unknown name yields an empty string, not
    /// null. The localized name is compared letter for letter, so changing its spelling in the
    /// registry breaks this test.
    /// </summary>
    [Fact]
    public void Families_and_names()
    {
        var types = new TileTypeAsset();
        Assert.Equal("Trigger", types.GetTileFamily(3));
        Assert.Equal("Basic", types.GetTileFamily("Normal"));
        Assert.Equal(string.Empty, types.GetTileFamily("Nothing"));
        Assert.Equal("Directional vertial", types.GetLocalizedNameByIndex(4));
        Assert.Equal(new[] { "Basic", "Trigger" }, types.GetFamilyNames());
        Assert.Equal(7, types.GetNames().Count);
        Assert.Equal("Basic", new TileTypeAsset.TileTypeClass().family);
    }

    [Fact]
    public void Enabling_fills_only_missing_lists()
    {
        // Null and empty differ here: OnEnable refills the null tileNames with seven entries but
        // leaves the empty families list empty. A null colour list only becomes an empty one.
        var types = new TileTypeAsset { tileNames = null, families = new List<string>() };
        types.OnEnable();
        Assert.Equal(7, types.tileNames!.Count);
        Assert.Empty(types.families!);
        var colors = new ColorsAsset { colors = null };
        colors.OnEnable();
        Assert.Empty(colors.colors!);
    }

    [Theory]
    [InlineData("Drop", "Dropper")]
    [InlineData("Portion", "Dropper")]
    [InlineData("MetalGemBlocker", "Blocker")]
    [InlineData("GrowerRegenerable", "Blocker")]
    [InlineData("QuickSand", "Blocker")]
    [InlineData("InmortalBlocker", "Blocker")]
    [InlineData("MissionTile", "Mission")]
    [InlineData("Coin", "Coins")]
    [InlineData("AuxiliarPanelTile", null)]
    [InlineData("Ossulak", null)]
    [InlineData("ConveyorBeltEmptyTile", null)]
    public void The_shipped_registry_holds_the_names_code_looks_up(string name, string? family)
    {
        BoardRegistries.RegisterResources();
        var types = ResourceLibrary.Load<TileTypeAsset>(TileTypeAsset.RESOURCE_PATH)!;
        var type = types.GetTileByName(name);
        // A missing name would give -1 and fail here; a found one must also come after the
        // TimeBomb entry.
        Assert.True(type > TileTypeAsset.TIMEBOMB);
        // A null family leaves that case's family unpinned, but the next check still requires it
        // to be a listed one.
        if (family != null) Assert.Equal(family, types.GetTileFamily(type));
        Assert.Contains(types.GetTileFamily(type), types.GetFamilyNames());
    }

    [Fact]
    public void Tile_class_tests()
    {
        Build("1 .");
        var tile = T(0, 0);
        foreach (var type in new[] { 0, 1, 2, 3, 4, 5, 6 })
        {
            tile.tileType = type;
            Assert.Equal(type is 3 or 4, TileTypeAsset.isDirectional(tile));
            // Type 3 belongs to the "Trigger" family, yet the expected result is true for it; of
            // types 0 to 6 only 0 gives false.
            Assert.Equal(type != 0, TileTypeAsset.IsNotNormalNorTrigger(tile)); // a plain tile is no power tile
        }
        Assert.True(TileTypeAsset.Contains(4, new[] { 3, 4 }));
        Assert.False(TileTypeAsset.Contains(5, new[] { 3, 4 }));
    }

    [Fact]
    public void The_shipped_colours_have_names_gradients_and_lazy_sprites()
    {
        BoardRegistries.RegisterResources();
        var colors = ResourceLibrary.Load<ColorsAsset>(ColorsAsset.RESOURCE_PATH)!;
        Assert.Equal(8, colors.colors!.Count);
        Assert.Equal(ColorsAsset.NONE, colors.GetNames().IndexOf("None"));
        Assert.Equal(string.Empty, colors.GetName(colors.colors.Count));
        Assert.Equal("Red", colors.GetName(1));
        var red = colors.GetColorType("Red")!;
        Assert.NotNull(colors.GetScoreText(1));
        Assert.Same(colors.GetScoreText(1), colors.GetScoreText("Red"));
        Assert.Null(colors.GetColorType("Pink"));
        // An unknown gradient name falls back to black, so the not-black check below shows that
        // index 0 reached a real gradient.
        Assert.Equal(Quor.Engine.Maths.Color.Black, red.GetColor("Missing"));
        Assert.Null(red.GetGradient("Missing"));
        Assert.NotEqual(Quor.Engine.Maths.Color.Black, red.GetColor(0));
        Assert.Same(ResourceLibrary.Load<Quor.Engine.Rendering.Sprite>("Sprites/Gems/Red"), red.GetSprite()); // null until the art is painted
    }

    [Fact]
    public void Goal_entries()
    {
        var byFamily = new DestroyTilesPair("Blocker", false, 0, 10, 12, null);
        Assert.Equal(-1, byFamily.tileType);
        Assert.True(byFamily.isByFamily);
        // Pending is number minus current, 10 - 12 = -2, and is not clamped at zero when the goal
        // is exceeded.
        Assert.Equal(-2, byFamily.Pending);
        var byType = new DestroyTilesPair(3, true, 2, 5, 1, null);
        var clone = (DestroyTilesPair)byType.Clone();
        Assert.NotSame(byType, clone);
        Assert.Equal((3, true, 2, 5, 1, false, ""), (clone.tileType, clone.isByColor, clone.tileColor, clone.number, clone.current, clone.isByFamily, clone.familyType));
    }
}
