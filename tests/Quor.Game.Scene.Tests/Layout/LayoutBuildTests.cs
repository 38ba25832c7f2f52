/*
 * Checks how layout text turns into a scene: the colour shuffle, the templates a layout asks for,
 * the naming and placing of cells, the failures that leave no level, and the spawn rules. Many
 * tests take a small layout text from the inherited Document helper, alter it with Replace where a
 * fault or setting is wanted, hand it to BuildLevel and inspect the returned object tree or
 * host.Log. The rest call the data classes directly. Tests of the shuffle seed SharedRandom first,
 * because the permutation is drawn from that shared source.
 */
using LevelLayoutEditor.Data;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using LayoutUtils = LevelLayoutEditor.Data.Utils;

namespace Quor.Game.Tests.Layout;

public class LayoutBuildTests : LayoutFixture
{
    // ---- Runtime colours ----

    public static TheoryData<int, bool[]?, int[]> Permutations => new()
    {
        { 5, null, new[] { 1, 2, 3, 4, 5 } },
        { 5, new[] { false, false, false, false, false }, new[] { 1, 2, 3, 4, 5 } },
        { 4, new[] { false, true, false, false }, new[] { 1, 2, 3, 4 } },
        { 4, new[] { true, false, false, true }, new[] { 4, 2, 3, 1 } },
        { 5, new[] { false, true, false, true, false }, new[] { 1, 4, 3, 2, 5 } },
    };

    /// <summary>
    /// A null flag list and one with no generic slot both leave the colours in order, and a lone
    /// generic slot has no partner, so it keeps its own. Two generic slots have just one way to
    /// differ from the start: flags on slots 1 and 4 of 4 turn 1, 2, 3, 4 into 4, 2, 3, 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Permutations))]
    public void Runtime_colours_keep_fixed_slots_and_swap_two_generic_ones(int max, bool[]? generic, int[] expected)
    {
        // One expected array has to hold for five seeds, which shows that the result does not
        // depend on the draw when at most two slots are generic.
        for (var seed = 1; seed <= 5; seed++)
        {
            SharedRandom.Seed(seed);
            Assert.Equal(expected, BoardInfo.ComputeRuntimeColors(max, generic));
        }
    }

    [Fact]
    public void Three_or_more_generic_slots_each_take_another_generic_colour()
    {
        // Slot 2 is the fixed one. The array counts from 0 and colours from 1, so slot 2 is
        // colors[1], and slot + 1 below is the colour a slot started with.
        var generic = new[] { true, false, true, true, true };
        for (var seed = 1; seed <= 20; seed++)
        {
            SharedRandom.Seed(seed);
            var colors = BoardInfo.ComputeRuntimeColors(5, generic);
            Assert.Equal(2, colors[1]);
            // Sorting drops the order the seed chose and leaves the rule that the generic slots
            // still hold their own four colours, each once.
            Assert.Equal(new[] { 1, 3, 4, 5 }, new[] { colors[0], colors[2], colors[3], colors[4] }.OrderBy(c => c));
            foreach (var slot in new[] { 0, 2, 3, 4 }) Assert.NotEqual(slot + 1, colors[slot]);
        }
    }

    [Fact]
    public void A_tile_colour_of_a_generic_slot_shows_the_colour_the_shuffle_gave_it()
    {
        SharedRandom.Seed(3);
        // Slots 1 and 2 are generic and must swap, so cells written 1 2 3 come out as colours 2,
        // 1, 3 whatever the seed.
        var level = BuildLevel(Document(3, new[] { true, true, false }, "1 2 3"))!;
        var tiles = level.GetAllInChildren<AbstractTile>(true).OrderBy(t => t.Name).Select(t => t.tileColor);
        Assert.Equal(new[] { 2, 1, 3 }, tiles);
    }

    // ---- Templates and names ----

    [Fact]
    public void Required_templates_are_cell_then_tile_names_without_repeats_or_markers()
    {
        var layout = LevelInfo.CreateLevelFromString(
            "{\"boards\":[{\"BoardPiecePrefabNames\":[\"A\",\"\",\"B\"],\"TilePrefabNames\":[\"T\",\"QuorTile_Random\",\"QuorTile_Empty_Old\",\"A\"]}," +
            "{\"BoardPiecePrefabNames\":[\"B\",\"C\"],\"TilePrefabNames\":[\"T\",\"U\"]}]}")!;
        // The order is first appearance, board by board: A and B from the first board's cells, T
        // from its tiles, then C and U from the second board. The A among the tiles and the later
        // B and T are already listed, while the empty name and both QuorTile_ markers are left
        // out.
        Assert.Equal(new[] { "A", "B", "T", "C", "U" }, layout.GetRequiredPrefabs());
    }

    [Fact]
    public void Template_loading_logs_and_leaves_out_empty_repeated_unknown_and_unsafe_names()
    {
        // One good name survives out of five. Each bad one is logged and skipped, so it does not
        // stop the names after it, whereas a null list answers null and not an empty map.
        var map = LayoutUtils.CreatePrefabsFromNames(new[] { BoardTemplates.NORMAL_PIECE, "", BoardTemplates.NORMAL_PIECE, "NoSuch", "../Board" })!;
        Assert.Equal(new[] { BoardTemplates.NORMAL_PIECE }, map.Keys);
        Assert.True(host.Log.Contains("One of the prefab names is NULL!"));
        Assert.True(host.Log.Contains("The name QuorNormalBoardPiece is already on the dict!"));
        Assert.True(host.Log.Contains("Can´t load the prefab [NoSuch]"));
        Assert.True(host.Log.Contains("Can´t load the prefab [../Board]"));
        Assert.Null(LayoutUtils.CreatePrefabsFromNames(null));
    }

    /// <summary>
    /// The text breaks off inside the boards list; the caller gets null and a log line, not an
    /// exception.
    /// </summary>
    [Fact]
    public void A_parse_error_is_logged_and_answers_none()
    {
        Assert.Null(LevelInfo.CreateLevelFromString("{\"boards\": [ {"));
        Assert.True(host.Log.Contains("[LevelInfo] - CreateLevelFromString:"));
    }

    [Fact]
    public void Cells_are_named_by_row_column_and_template_and_placed_on_the_grid()
    {
        var level = BuildLevel(Document(4, null, ". . .", ". # .", ". . ."))!;
        var board = level.FindChild("Board_1")!;
        var piece = board.FindChild("[2,1] QuorNormalBoardPiece")!;
        // Row and column count from 0 and a cell step is 1.008, so row 2, column 1 lies at x = 1 *
        // 1.008 and y = -2 * 1.008; rows grow downwards.
        Assert.Equal(new System.Numerics.Vector3(1.008f, -2.016f, 0), piece.Transform.LocalPosition);
        Assert.NotNull(board.FindChild("[1,1] QuorEmptyBoardPiece"));
        Assert.Equal("[2,5] QuorNormalBoardPiece", LayoutUtils.GetInstanceName(2, 5, "QuorNormalBoardPiece"));
    }

    /// <summary>
    /// An empty list is a valid layout: the root is still made, unlike the failing layouts below
    /// that give null.
    /// </summary>
    [Fact]
    public void An_empty_board_list_gives_a_root_without_boards()
    {
        var level = BuildLevel("{\"boards\":[]}", "L")!;
        Assert.Equal("L", level.Name);
        Assert.Empty(level.Get<MultiBoardLevel>()!.boards);
    }

    [Fact]
    public void Two_boards_are_built_in_order_and_named_from_one()
    {
        var one = Document(3, null, ". . .");
        // Cuts out what lies between the first and the last square bracket, which is the single
        // board object, so it can be listed twice. This needs the boards list to open the first
        // bracket in the text.
        var board = one[(one.IndexOf('[') + 1)..one.LastIndexOf(']')];
        var level = BuildLevel("{\"boards\":[" + board + "," + board + "]}")!;
        var boards = level.Get<MultiBoardLevel>()!.boards;
        Assert.Equal(new[] { "Board_1", "Board_2" }, boards.Select(b => b.Name));
        Assert.Equal(boards[0].SceneObject.Layer, level.Layer);
    }

    [Fact]
    public void A_cell_naming_a_tile_the_board_does_not_list_fails_the_level()
    {
        // Only the cell's Id changes; the board's tile names still list the normal tile. The new
        // name merely begins like the random marker, and it is looked up as an ordinary tile and
        // not found.
        var text = Document(3, null, "1 . .").Replace("\"Id\":\"QuorNormalTile\"", "\"Id\":\"QuorTile_RandomX\"");
        Assert.Null(BuildLevel(text));
        Assert.True(host.Log.Contains("[CellInfo] - ToGameObject: Can´t find the Tile QuorTile_RandomX on the list of prefabs"));
    }

    [Fact]
    public void A_board_whose_cells_do_not_fill_it_fails_with_a_message()
    {
        // The row has three cells, but 1 row by 4 columns needs four.
        var text = Document(3, null, ". . .").Replace("\"NumCols\":3", "\"NumCols\":4");
        Assert.Null(BuildLevel(text));
        Assert.True(host.Log.Contains("cells do not fill a board of 1 by 4"));
    }

    /// <summary>A layout gives one setting per window shape or none; every shape it leaves out is framed for the board's size.</summary>
    [Theory]
    [InlineData(12, "[null]")]
    [InlineData(8, "[null,null,null]")]
    [InlineData(9, "[{\"size\":1.5,\"bottomDistance\":-2,\"leftDistance\":0.25}]")]
    public void Aspect_settings_the_layout_leaves_out_are_framed_for_the_board(int rows, string confs)
    {
        var rowTexts = Enumerable.Repeat(". .", rows).ToArray();
        // The swap works on the exact text "Confs":[null] that Document writes; if that text
        // changed, the cases would silently test the default settings.
        var level = BuildLevel(Document(3, null, rowTexts).Replace("\"Confs\":[null]", "\"Confs\":" + confs))!;
        var got = level.GetInChildren<AspectRatioData>()!.confs;
        var framed = BoardFraming.ConfsFor(rows, 2);
        Assert.Equal(AspectRatioData.CONF_COUNT, got.Length);
        // Starts at 1 when the layout supplies the first setting itself, which the last assertion
        // checks, and at 0 when the entries are null. The result has CONF_COUNT settings however
        // many the layout lists.
        for (var k = confs.StartsWith("[{", StringComparison.Ordinal) ? 1 : 0; k < got.Length; k++)
        {
            Assert.Equal(framed[k]!.size, got[k]!.size, 4);
            Assert.Equal(framed[k]!.bottomDistance, got[k]!.bottomDistance, 4);
            Assert.Equal(framed[k]!.leftDistance, got[k]!.leftDistance, 4);
        }
        if (confs.StartsWith("[{", StringComparison.Ordinal)) Assert.Equal((1.5f, -2f, 0.25f), (got[0]!.size, got[0]!.bottomDistance, got[0]!.leftDistance));
    }

    [Fact]
    public void Random_cells_keep_the_templates_rule_empty_cells_clear_it_and_spawners_get_their_rules()
    {
        // Sorted by name, the pieces follow the columns: a random cell with a spawner, an empty
        // cell, and a cell with a fixed tile. No slot is generic here, so slot 2 keeps colour 2.
        var level = BuildLevel(Document(3, null, ".S e 2"))!;
        var pieces = level.GetAllInChildren<Match3BoardPiece>(true).OrderBy(p => p.Name).ToList();
        Assert.Single(pieces[0].initialTileSpawnRule!.ruleEntries);
        Assert.True(pieces[0].initialTileSpawnRule!.ruleEntries[0].randomColor);
        Assert.Empty(pieces[1].initialTileSpawnRule!.ruleEntries);
        Assert.Equal(2, pieces[2].TileRef!.tileColor);
        var spawner = pieces[0].Get<TileSpawnerBehavior>()!;
        Assert.Single(spawner.tileSpawnRules);
        // A rule points back at the very list that holds it, so the check is for the same object
        // and not for equal content.
        Assert.Same(spawner.tileSpawnRules, spawner.tileSpawnRules[0].ownerList);
        Assert.Null(pieces[1].Get<TileSpawnerBehavior>());
    }

    [Fact]
    public void Setting_EnableTileSpawnRule_replaces_the_rules_and_off_leaves_one_empty_rule()
    {
        // Keys are applied in document order. Here the flag comes after the rules and its setter
        // empties the list; in the kept case below the flag comes first, so the rules read after
        // it survive.
        var on = Quor.Engine.Json.DocumentReader.Read<SpawnerInfo>("{\"TileSpawnRules\":[{\"ruleEntries\":[]}],\"EnableTileSpawnRule\":true}")!;
        Assert.Empty(on.TileSpawnRules!);
        var off = new SpawnerInfo { EnableTileSpawnRule = true };
        off.EnableTileSpawnRule = false;
        Assert.Equal(0, Assert.Single(off.TileSpawnRules!).numberOfExecutions);
        var kept = Quor.Engine.Json.DocumentReader.Read<SpawnerInfo>("{\"EnableTileSpawnRule\":true,\"TileSpawnRules\":[{\"ruleEntries\":[]}]}")!;
        Assert.Single(kept.TileSpawnRules!);
    }

    // ---- Spawn rule entries ----

    private static readonly Dictionary<string, Quor.Engine.Assets.ObjectTemplate> NormalOnly = new()
    {
        [TileTemplates.NORMAL_TILE] = Quor.Engine.Assets.ResourceLibrary.LoadTemplate(TileTemplates.NORMAL_TILE)!,
    };

    /// <summary>
    /// The number after the name is a slot counted from 1, with 0 read as slot 1. With runtime
    /// colours 2, 1, 3, the text "QuorNormalTile;2;0" takes the second entry and spawns colour 1.
    /// </summary>
    [Theory]
    [InlineData("QuorNormalTile;0;0", 2)]
    [InlineData("QuorNormalTile;1;0", 2)]
    [InlineData("QuorNormalTile;2;0", 1)]
    [InlineData("QuorNormalTile;3;0", 3)]
    public void A_rule_entry_names_a_slot_whose_runtime_colour_it_spawns(string text, int color)
    {
        var entry = new RuleInfo { tileToSpawn = text }.ToGameObject(NormalOnly, new[] { 2, 1, 3 })!;
        Assert.False(entry.randomColor);
        Assert.Equal(ColorSelectionMethod.ColorBased, entry.colorSelection);
        Assert.Equal(color, entry.RuleTileColor);
    }

    [Fact]
    public void Rule_entries_plain_unknown_and_out_of_range()
    {
        // An empty name and a name missing from the templates both fall back to a random colour.
        // UnknownTile tells them apart for reporting by answering the missing name, or null when
        // the tile is known.
        Assert.True(new RuleInfo { tileToSpawn = ";-1;0" }.ToGameObject(NormalOnly, new[] { 1 })!.randomColor);
        Assert.True(new RuleInfo { tileToSpawn = "Nope;1;0" }.ToGameObject(NormalOnly, new[] { 1 })!.randomColor);
        Assert.Equal("Nope", new RuleInfo { tileToSpawn = "Nope;1;0" }.UnknownTile(NormalOnly));
        Assert.Null(new RuleInfo { tileToSpawn = "QuorNormalTile;1;0" }.UnknownTile(NormalOnly));
        // Slot 5 of two colours does not fail: the entry keeps its generic colour and the range
        // problem is only logged.
        var far = new RuleInfo { tileToSpawn = "QuorNormalTile;5;0" }.ToGameObject(NormalOnly, new[] { 1, 2 })!;
        Assert.Equal(GenericColorType.GenericColor5, far.genericColor);
        Assert.True(host.Log.Contains("Color if out of range"));
    }
}
