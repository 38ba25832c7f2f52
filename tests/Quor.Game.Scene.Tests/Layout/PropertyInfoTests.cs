/*
 * Checks the property entries of a layout, first as single values and then as lists applied to
 * scene objects. A PropertyInfo holds a loosely typed RawValue, and its typed readings convert it,
 * with a default when there is nothing to read; the integer and float readings also store the
 * converted value back. LayoutUtils.ApplyProperties walks such a list in order and sets the
 * component named by its type argument, resolving tile names through TileMap and colour slots
 * through Swapped. Problems are logged and not thrown, so many tests read host.Log as well as the
 * object.
 */
using LevelLayoutEditor.Data;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using LayoutUtils = LevelLayoutEditor.Data.Utils;

namespace Quor.Game.Tests.Layout;

public class PropertyInfoTests : LayoutFixture
{
    private static PropertyInfo Read(string json) => DocumentReader.Read<PropertyInfo>(json)!;

    /// <summary>
    /// A number, a number in text, unreadable text and a missing value all end as an int, the last
    /// two as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"RawValue\":\"7\"}", 7)]
    [InlineData("{\"RawValue\":\"seven\"}", 0)]
    [InlineData("{\"RawValue\":12}", 12)]
    [InlineData("{}", 0)]
    public void IntValue_reads_and_stores_back_an_integer(string json, int expected)
    {
        var p = Read(json);
        // Reading comes first on purpose: it is this call that replaces RawValue with the int the
        // next assertion looks for.
        Assert.Equal(expected, p.IntValue);
        Assert.Equal(expected, Assert.IsType<int>(p.RawValue));
    }

    [Fact]
    public void FloatValue_of_a_real_number_goes_through_its_text_and_is_stored_back()
    {
        // 0.1 has no exact binary form. Going through the text "0.1" yields the float nearest to
        // it, which is what the literal 0.1f means, so exact equality holds.
        var p = Read("{\"RawValue\":0.1}");
        Assert.Equal(0.1f, p.FloatValue);
        Assert.IsType<float>(p.RawValue);
    }

    /// <summary>
    /// The text is name;colour;flag. A colour that is missing or no number reads as -1, and the
    /// flag is set by 1 and off when left out. Unlike IntValue, this reading leaves RawValue as the
    /// original text.
    /// </summary>
    [Theory]
    [InlineData("QuorNormalTile;3", "QuorNormalTile", 3, false)]
    [InlineData("QuorNormalTile;x;1", "QuorNormalTile", -1, true)]
    [InlineData("QuorNormalTile;2;0", "QuorNormalTile", 2, false)]
    [InlineData("", "", -1, false)]
    public void TileValue_reads_name_colour_and_editing_flag(string text, string name, int color, bool editing)
    {
        var p = new PropertyInfo("t", PropertyInfo.PropertyType.TILE, text);
        var data = p.TileValue;
        Assert.Equal((name, color, editing), (data.Name, data.Color, data.Editing));
        Assert.Equal(text, p.RawValue);
    }

    [Fact]
    public void Tile_values_are_equal_by_name_and_colour_and_write_their_text_form()
    {
        // The two differ only in the editing flag, which equality and hash code ignore but the
        // text form keeps: "Blocker;2;1" against "Blocker;2;0".
        var a = PropertyInfo.TileData.Parse("Blocker;2;1");
        var b = new PropertyInfo.TileData("Blocker", 2);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, new PropertyInfo.TileData("Blocker", 3));
        Assert.Equal("Blocker;2;0", b.ToString());
        // Assigning TileValue stores the text form, so the flag survives in RawValue.
        var p = new PropertyInfo { TileValue = a };
        Assert.Equal("Blocker;2;1", p.RawValue);
    }

    /// <summary>
    /// The number 0 reads as Left, so a missing value must be told apart from 0 to give Bottom.
    /// </summary>
    [Theory]
    [InlineData("{\"RawValue\":\"Top\"}", TileGravityDirection.Top)]
    [InlineData("{\"RawValue\":0}", TileGravityDirection.Left)]
    [InlineData("{}", TileGravityDirection.Bottom)]
    public void GravityValue_reads_a_name_or_a_number_and_defaults_to_bottom(string json, TileGravityDirection expected) =>
        Assert.Equal(expected, Read(json).GravityValue);

    [Fact]
    public void Enumeration_readings_of_nothing_give_their_defaults()
    {
        // Each reading gets an entry of its own, so a value stored back by one cannot become the
        // input of the next.
        var p = new PropertyInfo();
        Assert.Equal(ConveyorBeltController.ConveyorBeltSense.Right, p.SenseValue);
        Assert.Equal(BattleBoardPiece.PieceOwnedBy.none, new PropertyInfo().OwnedByValue);
        Assert.Equal(ColorSelectionMethod.ColorBased, new PropertyInfo().ColorSelectionMethodValue);
        Assert.Equal(GenericColorType.GenericColor1, new PropertyInfo().GenericColorTypeValue);
        Assert.False(new PropertyInfo().BoolValue);
        Assert.Null(new PropertyInfo().StringValue);
    }

    [Fact]
    public void GetByName_answers_the_first_of_two_entries_of_the_same_name()
    {
        // Names are matched by exact case, and a repeated name is no error: the later entry is
        // simply out of reach.
        var list = new PropertiesInfo { Properties = { new PropertyInfo("NumLayers", PropertyInfo.PropertyType.INTEGER, 1), new PropertyInfo("NumLayers", PropertyInfo.PropertyType.INTEGER, 2) } };
        Assert.Equal(1, list.GetByName("NumLayers")!.IntValue);
        Assert.Null(list.GetByName("numlayers"));
    }

    [Fact]
    public void The_typed_readings_are_not_document_keys()
    {
        // The document gives IntValue 5 and RawValue 3. The answer 3 shows that the first key is
        // ignored on reading, and the second assertion that it is not written either.
        var p = Read("{\"Name\":\"n\",\"IntValue\":5,\"RawValue\":3,\"ValueType\":\"INTEGER\"}");
        Assert.Equal(3, p.IntValue);
        Assert.DoesNotContain("IntValue", DocumentWriter.Write(p));
    }

    // ---- Applying lists ----

    private static readonly int[] Swapped = { 2, 1, 3 };

    /// <summary>
    /// Builds the tile from a template made in code, so a test starts from the component's own
    /// defaults and not from a shipped template.
    /// </summary>
    private SceneObject Tile<T>() where T : AbstractTile, new() =>
        Quor.Engine.Loop.World.Current.Instantiate(TileTemplates.Make<T>("T"));

    private static PropertiesInfo List(params PropertyInfo[] items) => new() { Properties = items.ToList() };

    /// <summary>
    /// The board in these tests knows the blocker tile and no other, so any other name given as
    /// spawnData is one the board lacks.
    /// </summary>
    private static Dictionary<string, Quor.Engine.Assets.ObjectTemplate> TileMap() =>
        new() { [TileTemplates.BLOCKER_TILE] = Quor.Engine.Assets.ResourceLibrary.LoadTemplate(TileTemplates.BLOCKER_TILE)! };

    /// <summary>
    /// Slots count from 1, so slot 1 reads Swapped[0], which is 2. Outside 1 to 3 a value is still
    /// set, -1 for slot 0 and 3 for slot 4, and those are the cases that must log.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(0, -1)]
    [InlineData(4, 3)]
    public void TileColor_names_a_slot_read_through_the_runtime_colours(int slot, int expected)
    {
        var obj = Tile<QuorNormalTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(new PropertyInfo(PropertyInfo.COLOR_TOKEN, PropertyInfo.PropertyType.INTEGER, slot)), TileMap(), Swapped);
        Assert.Equal(expected, obj.Get<AbstractTile>()!.tileColor);
        Assert.Equal(slot is < 1 or > 3, host.Log.Contains("ComputeGenericColor: Color is out of range"));
    }

    [Fact]
    public void A_spawnData_naming_the_random_tile_stops_the_list_there()
    {
        // Order matters: the layer entry stands after the spawnData entry, so NumLayers still
        // being 1 and not 3 proves that the list was abandoned there.
        var obj = Tile<SurpriseBlockerTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(
            new PropertyInfo(PropertyInfo.SPAWN_DATA_TOKEN, PropertyInfo.PropertyType.TILE, "QuorTile_Random;1;0"),
            new PropertyInfo(PropertyInfo.LAYER_TOKEN, PropertyInfo.PropertyType.INTEGER, 3)), TileMap(), Swapped);
        var blocker = obj.Get<SurpriseBlockerTile>()!;
        Assert.Equal(1, blocker.NumLayers);
        Assert.False(blocker.hasInnerTileData);
    }

    [Fact]
    public void A_spawnData_naming_a_tile_of_the_board_makes_the_inner_tile_record()
    {
        var obj = Tile<SurpriseBlockerTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(
            new PropertyInfo(PropertyInfo.SPAWN_DATA_TOKEN, PropertyInfo.PropertyType.TILE, TileTemplates.BLOCKER_TILE + ";2;0"),
            new PropertyInfo(PropertyInfo.LAYER_TOKEN, PropertyInfo.PropertyType.INTEGER, 2)), TileMap(), Swapped);
        var blocker = obj.Get<SurpriseBlockerTile>()!;
        Assert.True(blocker.usesLevelEditorLogic);
        Assert.True(blocker.hasInnerTileData);
        // The colour in the text is a slot too: slot 2 reads Swapped[1], which is 1. As the name
        // is known, the list goes on and the layer entry below it applies.
        Assert.Equal((TileTemplates.BLOCKER_TYPE, 1), (blocker.spawnData!.toSpawnType, blocker.spawnData.toSpawnColor));
        Assert.Equal(2, blocker.NumLayers);
    }

    [Fact]
    public void A_spawnData_naming_a_tile_the_board_lacks_is_logged_and_stops_the_list()
    {
        // Stops as the random tile does, but with a log line: the layer entry that follows is not
        // reached and NumLayers stays 1.
        var obj = Tile<SurpriseBlockerTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(
            new PropertyInfo(PropertyInfo.SPAWN_DATA_TOKEN, PropertyInfo.PropertyType.TILE, "Nowhere;1;0"),
            new PropertyInfo(PropertyInfo.LAYER_TOKEN, PropertyInfo.PropertyType.INTEGER, 2)), TileMap(), Swapped);
        Assert.True(host.Log.Contains("Can´t find Nowhere in the list of valid tiles for this level"));
        Assert.Equal(1, obj.Get<SurpriseBlockerTile>()!.NumLayers);
    }

    [Theory]
    [InlineData(false, 1, false, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 2, true, true)]
    public void MagnetPriority_adds_the_magnet_target_with_the_tile_layer_flag_from_NumLayers(bool on, int layers, bool hasMagnet, bool useLayer)
    {
        // The layer entry follows the magnet entry, yet the flag must still reflect it: 1 layer
        // leaves UseTileLayer off, 2 layers turn it on.
        var obj = Tile<BlockerTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(
            new PropertyInfo(PropertyInfo.ISMAGNETPRIORITY, PropertyInfo.PropertyType.MAGNETPRIORITY, on),
            new PropertyInfo(PropertyInfo.LAYER_TOKEN, PropertyInfo.PropertyType.INTEGER, layers)), TileMap(), Swapped);
        var magnet = obj.Get<ManualTargetForMagnet>();
        Assert.Equal(hasMagnet, magnet != null);
        // A missing magnet counts as false here, so the case without one can share the assertion.
        Assert.Equal(useLayer, magnet?.UseTileLayer ?? false);
        // The magnet entry adds a component and is no member of the tile, so it must not fall
        // through to the setting of members by name, which would log this line.
        Assert.False(host.Log.Contains("Unable to set the property IsMagnetPriority"));
    }

    [Fact]
    public void An_unknown_member_is_logged_and_the_rest_of_the_list_applies()
    {
        // The bad entry stands first, so numPoints reaching 80 shows that an unknown member is
        // skipped, whereas a bad spawnData ends the list.
        var obj = Tile<QuorNormalTile>();
        LayoutUtils.ApplyProperties<AbstractTile>(obj, List(
            new PropertyInfo("noSuchMember", PropertyInfo.PropertyType.BOOL, true),
            new PropertyInfo("numPoints", PropertyInfo.PropertyType.INTEGER, 80)), TileMap(), Swapped);
        Assert.True(host.Log.Contains("Unable to set the property noSuchMember on object"));
        Assert.Equal(80, obj.Get<AbstractTile>()!.numPoints);
    }

    [Fact]
    public void A_piece_property_sets_gravity_through_the_cell_table()
    {
        var obj = Quor.Engine.Loop.World.Current.Instantiate(Quor.Engine.Assets.ResourceLibrary.LoadTemplate(BoardTemplates.NORMAL_PIECE)!);
        // The type argument picks the component to set, here the board piece and not a tile, and
        // the gravity is given by name.
        LayoutUtils.ApplyProperties<AbstractBoardPiece>(obj, List(new PropertyInfo(PropertyInfo.GRAVITY_TOKEN, PropertyInfo.PropertyType.GRAVITY, "Left")), TileMap(), Swapped);
        Assert.Equal(TileGravityDirection.Left, obj.Get<Match3BoardPiece>()!.gravityDirection);
    }

    [Fact]
    public void Missing_object_list_or_component_is_logged_and_nothing_is_applied()
    {
        LayoutUtils.ApplyProperties<AbstractTile>(null, new PropertiesInfo(), TileMap(), Swapped);
        Assert.True(host.Log.Contains("Can´t apply properties to a NULL Object."));
        // The same plain object serves two cases. With no list the complaint is about the list;
        // with an empty list the search for the component is reached, and that fails as the object
        // has none.
        var plain = new SceneObject("Plain");
        LayoutUtils.ApplyProperties<AbstractTile>(plain, null, TileMap(), Swapped);
        Assert.True(host.Log.Contains("There are no properties to apply!"));
        LayoutUtils.ApplyProperties<AbstractTile>(plain, new PropertiesInfo(), TileMap(), Swapped);
        Assert.True(host.Log.Contains("Unable to get the component of type AbstractTile for object Plain"));
    }

    [Fact]
    public void The_board_piece_gravity_reading_defaults_to_bottom_with_an_error()
    {
        // With no gravity entry the reading still gives a usable direction, but logs it, unlike
        // GravityValue on an empty entry, for which no log is checked.
        Assert.Equal(TileGravityDirection.Bottom, new BoardPieceInfo().Gravity);
        Assert.True(host.Log.Contains("[BoardPieceInfo] - Gravity: Unable to find the Gravity property"));
        var info = new BoardPieceInfo { Properties = List(new PropertyInfo(PropertyInfo.GRAVITY_TOKEN, PropertyInfo.PropertyType.GRAVITY, "Right")) };
        Assert.Equal(TileGravityDirection.Right, info.Gravity);
    }
}
