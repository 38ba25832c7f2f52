/*
 * Checks how two kinds of stored JSON become objects and go back: character templates with nested
 * action records, and tile descriptions matched against board tiles. The first class registers the
 * probe action in its constructor, then parses small documents through Read and compares the
 * records as the short strings made by Names. The second class builds a 3×3 board, lets Tile put
 * the tile at (0, 0) into the state a case asks for, and hands it to IsSameTile. Both end in round
 * trips, where written text is compared because it covers the stored fields at once.
 */
using Quor.Engine.Json;
using Quor.Game.Tests.Board;
using static Quor.Game.Tests.Characters.Scripted.ActionListTests;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>Character templates and their stored action lists: reading, writing back and the names of nested records.</summary>
public sealed class StoredFormTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the registration runs before a body
    /// parses an entry named ProbeAction.
    /// </summary>
    public StoredFormTests() => ProbeAction.Register();

    /// <summary>
    /// Joins the steps into the stored list of a one-character document and unpacks them into
    /// actions. With no steps the join gives an empty array, which is the "empty" case of Lists.
    /// </summary>
    private static CharacterTemplate Read(params string[] steps)
    {
        var t = CharacterTemplate.Parse("{\"name\":\"Vexa\",\"model\":\"ScriptedCharacters/T5K9\",\"position\":1,\"templateName\":\"t\",\"actionsSerialized\":[" + string.Join(",", steps) + "]}");
        t.DeserializeContent();
        // The raw entries are dropped once unpacked, so what the stored list holds after a later
        // SerializeContent was written from actions and is not left over from the input.
        t.actionsSerialized.Clear();
        return t;
    }

    /// <summary>
    /// One string carries count, order, record type and name, so a single comparison checks all
    /// four; an empty sequence gives "".
    /// </summary>
    private static string Names(IEnumerable<AbstractAction.AbstractActionData> records) => string.Join(" ", records.Select(r => r.GetType().Name + ":" + r.actionName));

    /// <summary>
    /// At the top level the key is the action's name, while the record's own name ends in Data and
    /// is skipped there. One entry may hold several keys and gives a record for each known one, in
    /// key order. A skipped entry does not stop the next: the unknown step followed by B still
    /// gives B.
    /// </summary>
    public static TheoryData<string, string[], string> Lists() => new()
    {
        { "two keys in one entry", new[] { "{\"ProbeAction\":{\"actionName\":\"A\"},\"ActionsGroup\":{\"actionName\":\"G\",\"actionsDatas\":[]}}" }, "ProbeActionData:A ActionsGroupData:G" },
        { "a record name at the top level names no step", new[] { "{\"ProbeActionData\":{\"actionName\":\"A\"}}", Step("B") }, "ProbeActionData:B" },
        { "an unknown step", new[] { "{\"Nope\":{}}", Step("B") }, "ProbeActionData:B" },
        { "empty", Array.Empty<string>(), "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_stored_list_gives_one_record_per_known_key(string _, string[] steps, string expected) =>
        Assert.Equal(expected, Names(Read(steps).actions));

    [Fact]
    public void A_template_goes_to_its_stored_form_and_back_with_groups_named_by_their_records()
    {
        // The common fields get values other than their defaults, since a field lost on the way
        // would otherwise read back as the same default and go unnoticed. H sits inside G to take
        // the nesting two levels deep.
        var original = Read(Step("A", ",\"enterAfterDelay\":1.5,\"executeOnKey\":\"k\",\"executeOnEvent\":2,\"manual\":true"),
            Group("G", true, Step("X", ",\"keySettedOnFinish\":\"f\""), Group("H", false, Step("Y"))), Step("Z", ",\"destroyAfterExecute\":true,\"executeAfterLoops\":3"));
        original.SerializeContent();
        var text = original.ToJson();
        var tree = JsonTree.ParseObject(text)!;
        Assert.Equal(new[] { "name", "model", "templateName", "position", "actionsSerialized" }, tree.Keys);
        // Inside a group the children are keyed by record name, the form that names no step at the
        // top level, so finding these keys shows that the nested writing was used.
        Assert.Contains("\"ProbeActionData\":", text);
        Assert.Contains("\"ActionsGroupData\":", text);
        var back = CharacterTemplate.Parse(text);
        back.DeserializeContent();
        back.SerializeContent();
        // Equal texts show that a second write changes nothing, but a field dropped by the first
        // write would pass too. The checks on single values below close that gap.
        Assert.Equal(text, back.ToJson());
        var a = (ProbeAction.ProbeActionData)back.actions[0];
        Assert.Equal((1.5f, "k", AbstractAction.AbstractActionData.BoardEvents.OnGameStarted, true), (a.enterAfterDelay, a.executeOnKey, a.executeOnEvent, a.manual));
        var g = (ActionsGroup.ActionsGroupData)back.actions[1];
        Assert.True(g.loop);
        // Order matters here: X stays at index 0 and H at index 1, which the next line relies on
        // to reach Y.
        Assert.Equal("ProbeActionData:X ActionsGroupData:H", Names(g.actionsDatas));
        Assert.Equal("ProbeActionData:Y", Names(((ActionsGroup.ActionsGroupData)g.actionsDatas[1]).actionsDatas));
        var z = back.actions[2];
        Assert.Equal((true, 3), (z.destroyAfterExecute, z.executeAfterLoops));
    }

    [Fact]
    public void A_group_missing_its_children_or_naming_an_unknown_one_keeps_the_others()
    {
        // The same record is read twice: without the actionsDatas key the list is empty and not
        // null, and the second read then fills it, passing over the unknown child and keeping X.
        var g = new ActionsGroup.ActionsGroupData();
        g.Deserialize(JsonTree.ParseObject("{\"actionName\":\"G\"}"));
        Assert.Empty(g.actionsDatas);
        g.Deserialize(JsonTree.ParseObject("{\"actionsDatas\":[{\"NopeData\":{}},{\"ProbeActionData\":{\"actionName\":\"X\"}}]}"));
        Assert.Equal("ProbeActionData:X", Names(g.actionsDatas));
    }

    [Fact]
    public void Missing_common_keys_read_as_their_defaults()
    {
        var r = new ProbeAction.ProbeActionData();
        // Text where a number belongs reads as 0, and 99, which is no board event, reads as None.
        // The absent keys give "", 0 and false.
        r.Deserialize(JsonTree.ParseObject("{\"enterAfterDelay\":\"soon\",\"executeOnEvent\":99}"));
        Assert.Equal(("", 0f, 0, AbstractAction.AbstractActionData.BoardEvents.None, false), (r.actionName, r.enterAfterDelay, r.executeAfterLoops, r.executeOnEvent, r.destroyAfterExecute));
        // A key value outside the enum gives an empty string and no exception. The line after it
        // shows that the stored name can differ from the member's: boardSize is sizeOnBoard.
        Assert.Equal("", AbstractAction.GetKeyString((AbstractAction.AbstractActionData.ActionKey)7));
        Assert.Equal("sizeOnBoard", AbstractAction.GetKeyString(AbstractAction.AbstractActionData.ActionKey.boardSize));
    }
}

/// <summary>Tile descriptions tested against the tiles of a small board.</summary>
public sealed class TileDescriptionTests : BoardFixture
{
    public TileDescriptionTests() => Build("1 2 3", "4 5 1", "1 2 3");

    /// <summary>
    /// Changes the board's own tile or its cell, not a copy; that is harmless to other cases
    /// because each one builds a new board.
    /// </summary>
    private AbstractTile Tile(string kind, int row, int col)
    {
        var tile = T(row, col);
        var types = demo.manager.tileTypeAsset!;
        // Looks up the first tile type of the trigger family by index, so the test doesn't depend
        // on a fixed number; First throws if the asset has no such type.
        if (kind == "power") tile.tileType = Enumerable.Range(0, types.GetNames().Count).First(i => types.GetTileFamily(i) == TileTypeAsset.FAMILY_TRIGGER);
        if (kind == "claimed") tile.cantBeTarget = true;
        if (kind == "blocked") P(row, col).IsBlocked = true;
        return tile;
    }

    /// <summary>
    /// The cases that flip one flag show what the trailing arguments do in the seven-argument form:
    /// the fourth set to false admits a blocked cell, the sixth set to false refuses a power tile
    /// that matches by colour, and the last set to false admits a claimed tile. The descriptions
    /// are wrapped in functions, so each is built inside the running test, after the board.
    /// </summary>
    public static TheoryData<string, Func<TileSpawnInfo>, string, bool> Cases() => new()
    {
        { "by type", () => new TileSpawnInfo(TileTypeAsset.NORMAL, false, 0, true, true, true, true), "plain", true },
        { "by type, other type", () => new TileSpawnInfo(TileTypeAsset.NORMAL + 1, false, 0, true, true, true, true), "plain", false },
        { "by colour", () => new TileSpawnInfo(0, true, 1, true, true, true, true), "plain", true },
        { "by colour, other colour", () => new TileSpawnInfo(0, true, 2, true, true, true, true), "plain", false },
        { "by colour takes a power tile", () => new TileSpawnInfo(0, true, 1, true, true, true, true), "power", true },
        { "by colour and type refuses a power tile", () => new TileSpawnInfo(0, true, 1, true, true, false, true), "power", false },
        { "by family", () => new TileSpawnInfo(TileTypeAsset.FAMILY_TRIGGER, true, true, true), "power", true },
        { "by family, other family", () => new TileSpawnInfo(TileTypeAsset.FAMILY_TRIGGER, true, true, true), "plain", false },
        { "claimed tile excluded", () => new TileSpawnInfo(0, true, 1, true, true, true, true), "claimed", false },
        { "claimed tile admitted", () => new TileSpawnInfo(0, true, 1, true, true, true, false), "claimed", true },
        { "blocked cell excluded", () => new TileSpawnInfo(0, true, 1, true, true, true, true), "blocked", false },
        { "blocked cell admitted", () => new TileSpawnInfo(0, true, 1, false, true, true, true), "blocked", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tile_fits_a_description_by_type_colour_or_family_and_its_exclusions(string _, Func<TileSpawnInfo> info, string kind, bool expected) =>
        Assert.Equal(expected, info().IsSameTile(Tile(kind, 0, 0)));

    [Fact]
    public void An_empty_cell_is_excluded_unless_admitted()
    {
        var tile = T(0, 0);
        var empty = (Match3BoardPiece)tile.BoardPiece!;
        // The colour matches the tile at (0, 0), so only the cell's emptiness is left to decide,
        // and the expected answer is read from the cell itself.
        Assert.Equal(!empty.IsEmpty, new TileSpawnInfo(0, true, 1, true, true, true, true).IsSameTile(tile));
        Assert.False(new TileSpawnInfo(0, true, 1, true, true, true, true).IsSameTile(null));
    }

    [Fact]
    public void A_stored_list_of_descriptions_reads_its_own_defaults()
    {
        // The list starts with one element to show that reading appends: 1 + 2 from "tiles" + 0
        // from the empty list + 0 from the missing key = 3.
        var list = new List<TileSpawnInfo> { new() };
        var map = JsonTree.ParseObject("{\"tiles\":[{\"isByColor\":true,\"tileColor\":3},{\"isByFamily\":true,\"familyType\":\"Blocker\",\"excludeEmpty\":false}],\"none\":[]}")!;
        TileSpawnInfo.DeserializeToList(map, "tiles", list);
        TileSpawnInfo.DeserializeToList(map, "none", list);
        TileSpawnInfo.DeserializeToList(map, "missing", list);
        Assert.Equal(3, list.Count);
        // Index 1 is the first entry read, behind the one already there. The default of tileType
        // depends on the kind of entry: -1 when matched by colour, 0 when matched by family.
        Assert.Equal((-1, true, 3, true), (list[1].tileType, list[1].isByColor, list[1].tileColor, list[1].excludeTileTargets));
        Assert.Equal((true, "Blocker", false, 0), (list[2].isByFamily, list[2].familyType, list[2].excludeEmpty, list[2].tileType));
        var again = new List<TileSpawnInfo>();
        // Here the map holds finished TileSpawnInfo objects instead of parsed dictionaries, and
        // the reader must take both.
        TileSpawnInfo.DeserializeToList(new Dictionary<string, object?> { ["t"] = list }, "t", again);
        Assert.Equal(list.Select(i => DocumentWriter.Write(i.Serialize())), again.Select(i => DocumentWriter.Write(i.Serialize())));
        var copy = new TileSpawnInfo(list[2]);
        Assert.Equal(DocumentWriter.Write(list[2].Serialize()), DocumentWriter.Write(copy.Serialize()));
    }
}
