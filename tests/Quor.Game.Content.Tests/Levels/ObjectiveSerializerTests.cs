/*
 * Checks how the goals of a level document are read, described and built. The tests write short
 * JSON with single quotes, parse it with Tree and let LevelDataController.GetWinCondition choose
 * the serializer by class name. A test then either reads GetData for the text, quantities and
 * pictures, or calls UpdateWinCondition on a MultipleWinConditions composite and inspects what was
 * added to its list. The lookup of pictures by name is tested apart, by calling the deserializers
 * directly with a sprite array.
 */
using Core.Json.Levels;
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Levels;

public sealed class ObjectiveSerializerTests : LevelTest
{
    /// <summary>
    /// Only some goals are registered under this prefix. The drop, find-symbols and battle goals go
    /// by their bare class name, and a name with the prefix wrongly added or left out throws a
    /// DocumentException.
    /// </summary>
    private const string NS = "Core.Json.Levels.WinConditionsSerializer.";

    /// <summary>
    /// Writes each key that the reader insists on, including the thumbnail as an explicit null,
    /// because leaving that key out fails the read. The extra text lands just before the closing
    /// brace, so it must bring its own leading comma.
    /// </summary>
    private static string Entry(int number, bool byColor, int color, int type = 0, string extra = "") =>
        "{'current':0,'number':" + number + ",'isByColor':" + (byColor ? "true" : "false") + ",'tileType':" + type + ",'tileColor':" + color + ",'specificTileThumbnail':null" + extra + "}";

    /// <summary>
    /// Wraps the value under a key and takes it out again, which hands the reader a node inside a
    /// document. An unknown class name or a missing required key throws here, before a test gets to
    /// GetData.
    /// </summary>
    private static AbstractWinConditionSerializer Goal(string className, string value) =>
        LevelDataController.GetWinCondition(className, Tree("{'v':" + value + "}")["v"]);

    private static Sprite Picture(string name, int width = 4) => Sprite.FromTexture(new Texture(width, 4, name), name: name);

    /// <summary>
    /// A single colour entry names its colour, two colour entries drop it, and an entry by type in
    /// first place gives the general text even when a colour entry follows it.
    /// </summary>
    [Theory]
    [InlineData("[E1]", "Collect all Red circuits")]
    [InlineData("[E3]", "Collect all Blue circuits")]
    [InlineData("[E1,E3]", "Collect all circuits")]
    [InlineData("[T0]", "Collect All")]
    [InlineData("[T0,E1]", "Collect All")]
    public void Collect_texts_follow_the_first_entry(string entries, string text)
    {
        // Attribute arguments must be constants, so the rows use short tokens that are expanded
        // here. The text that Entry writes contains none of the tokens, so one replacement can't
        // disturb the next.
        var list = entries.Replace("E1", Entry(10, true, 1)).Replace("E3", Entry(12, true, 3)).Replace("T0", Entry(8, false, 0, 1));
        var data = Goal(NS + "WinCollectSerializer", "{'destroyTiles':" + list + "}").GetData();
        Assert.Equal(text, data.text);
        Assert.Equal(("win_cond_title_collect", "Collect", true), (data.title, data.icon, data.showQuantity));
    }

    [Fact]
    public void Collect_slots_carry_counts_colours_and_the_settings_pictures()
    {
        // One entry for each source of a picture. The second has tileColor 4 but reports colour 0,
        // since it doesn't count by colour. The third shares its tile type 1 but belongs to the
        // trigger family, so it loses the type's sprite and shows its own null thumbnail.
        var data = Goal(NS + "WinCollectSerializer", "{'destroyTiles':[" + Entry(10, true, 1) + "," + Entry(7, false, 4, 1) + "," + Entry(3, false, 0, 1, ",'familyType':'Trigger'") + "]}").GetData();
        Assert.Equal([10, 7, 3], data.quantity);
        Assert.Equal([true, false, false], data.hasColor);
        Assert.Equal([1, 0, 0], data.color);
        // By colour: the colour's sprite; by type: the type's sprite; trigger family: the entry's own (none).
        Assert.Equal(["gem_red", "special_bomb", null], data.thumbnails.Select(s => s?.Name));
    }

    /// <summary>
    /// Zero is a valid score, and 1500 is printed without a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(0, "Get 0 points")]
    [InlineData(1500, "Get 1500 points")]
    public void Score_goal_text_and_stars(int score, string text)
    {
        var goal = (WinScoreSerializer)Goal(NS + "WinScoreSerializer", "{'scoreTier':" + score + "}");
        var data = goal.GetData();
        Assert.Equal((text, score, "win_cond_title_score", "Score"), (data.text, data.quantity[0], data.title, data.icon));

        var composite = new SceneObject("Board goals").Add<MultipleWinConditions>();
        goal.UpdateWinCondition(composite, null);
        var condition = Assert.IsType<QuorWinScore>(Assert.Single(composite.winConditionsList));
        // The document holds one scoreTier, which is copied to the targets for one, two and three
        // stars and to the three tiers of the composite. A score of 1500 therefore gives 1500 six
        // times.
        Assert.Equal((score, score, score), (condition.targetScore1Stars, condition.targetScore2Stars, condition.targetScore3Stars));
        Assert.Equal((score, score, score), (composite.tier1, composite.tier2, composite.tier3));
        Assert.Same(composite.SceneObject, condition.SceneObject.Parent);
        Assert.Equal("QuorWinScore", condition.SceneObject.Name);
    }

    [Fact]
    public void A_battle_goal_holding_only_a_null_thumbnail_reads_its_defaults()
    {
        // Reading a goal without a quantity gives 0, although a newly constructed serializer
        // starts at 50, so the reader overwrites that initial value. The player keys do fall back
        // to their names. The thumbnail key may be null but must be present, which is why the
        // empty object below throws.
        var goal = (QuorBattleModeWinSerializer)Goal("QuorBattleModeWinSerializer", "{'thumbnail':null}");
        Assert.Equal((0, "Sovri", "Zuffin", (Sprite?)null), (goal.quantity, goal.player01Key, goal.player02Key, goal.thumbnail));
        Assert.Equal("Defeat Zuffin", goal.GetData().text);
        Assert.Equal(50, new QuorBattleModeWinSerializer().quantity);
        Assert.Throws<DocumentException>(() => Goal("QuorBattleModeWinSerializer", "{}"));
    }

    [Fact]
    public void Destroy_goals_skip_null_entries_and_take_flags_by_position_among_the_read_ones()
    {
        // The null entry is dropped before flags are matched: entry 5 takes flag 0 (true) and
        // entry 6 takes flag 1 (false). Matching by place in the document would have given entry 6
        // the third flag, true. That surplus flag is ignored.
        var goal = (WinDestroyTilesSerializer)Goal(NS + "WinDestroyTilesSerializer",
            "{'destroyTiles':[" + Entry(5, false, 0, 17) + ",null," + Entry(6, true, 3) + "],'tilesWillFlyToUI':[true,false,true]}");
        Assert.Equal([5, 6], goal.destroyTiles.Select(e => e.number));
        Assert.Equal([true, false], goal.tilesWillFlyToUI);
        var data = goal.GetData();
        Assert.Equal([0, 0], data.quantity);
        // An entry by type puts its tile type, 17, in the colour slot, and an entry by colour puts
        // its tile colour, 3. Collect goals differ here, as they report 0 for an entry by type.
        Assert.Equal([17, 3], data.color);
        Assert.Equal("Destroy", data.text);
        // Too many flags are accepted, but fewer flags than entries fail the read: here two
        // entries share one flag.
        Assert.Throws<DocumentException>(() => Goal(NS + "WinDestroyTilesSerializer", "{'destroyTiles':[" + Entry(5, false, 0, 17) + "," + Entry(5, false, 0, 17) + "],'tilesWillFlyToUI':[true]}"));
    }

    [Fact]
    public void Built_conditions_get_copies_so_counting_never_touches_the_goal()
    {
        // The goal is applied twice to one composite, which appends a second condition instead of
        // replacing the first. Changing the first condition's entry and flag must then leave both
        // the goal and the second condition as they were.
        var goal = (WinDestroyTilesSerializer)Goal(NS + "WinDestroyTilesSerializer", "{'destroyTiles':[" + Entry(5, false, 0, 17) + "],'tilesWillFlyToUI':[true]}");
        var composite = new SceneObject("Board goals").Add<MultipleWinConditions>();
        goal.UpdateWinCondition(composite, null);
        goal.UpdateWinCondition(composite, null);

        var first = (WinDestroyTiles)composite.winConditionsList[0];
        first.destroyTiles[0].current = 4;
        first.tilesWillFlyToUI[0] = false;
        Assert.Equal(2, composite.winConditionsList.Count);
        Assert.Equal(0, goal.destroyTiles[0].current);
        Assert.True(goal.tilesWillFlyToUI[0]);
        Assert.Equal(0, ((WinDestroyTiles)composite.winConditionsList[1]).destroyTiles[0].current);

        // Clone has to copy the entries themselves, not just the list. With shared entries, a
        // count kept on the clone would show up in the goal.
        var clone = (WinDestroyTilesSerializer)goal.Clone();
        Assert.NotSame(goal.destroyTiles[0], clone.destroyTiles[0]);
        Assert.Equal(5, clone.destroyTiles[0].number);
    }

    /// <summary>
    /// Each row pairs a registered class name and the least document used for it with the exact
    /// condition type it must build. The E stands for one tile entry.
    /// </summary>
    public static TheoryData<string, string, Type> Builds => new()
    {
        { NS + "WinCollectSerializer", "{'destroyTiles':[E]}", typeof(WinCollectTiles) },
        { NS + "WinCollectSequentialSerializer", "{'destroyTiles':[E]}", typeof(WinCollectTilesSequential) },
        { "QuorDropWinSerializer", "{'destroyTiles':[E]}", typeof(QuorDropWinCondition) },
        { NS + "WinIlluminableSerializer", "{'hasToFillAll':true,'targetIlluminations':9}", typeof(WinIlluminablesOn) },
        { "QuorFindSymbolsSerializer", "{'quantity':4,'spriteName':'gem_red'}", typeof(WinFindSymbols) },
        { "QuorBattleModeWinSerializer", "{'quantity':20,'thumbnail':{'name':'gem_red'}}", typeof(QuorBattleModeWinCondition) },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Each_goal_builds_its_condition_under_the_composite(string className, string value, Type condition)
    {
        // Replaces each capital E in the text, so a new row may not use that letter in a key or a
        // value unless it means an entry.
        var goal = Goal(className, value.Replace("E", Entry(5, true, 1)));
        var composite = new SceneObject("Board goals").Add<MultipleWinConditions>();
        goal.UpdateWinCondition(composite, null);
        var built = Assert.Single(composite.winConditionsList);
        Assert.IsType(condition, built);
        Assert.Same(composite.SceneObject, built.SceneObject.Parent);
        // A type pattern also matches derived types, so the order of the cases matters; the exact
        // type was already settled by IsType above. A condition that matches no case is checked
        // for its type and parent only.
        switch (built)
        {
            case WinIlluminablesOn lit: Assert.Equal((true, 9), (lit.hasToFillAll, lit.targetIlluminations)); break;
            case WinFindSymbols symbols: Assert.Equal((4, "gem_red"), (symbols.targetMekkansToFind, symbols.goalThumbnail?.Name)); break;
            case QuorBattleModeWinCondition battle: Assert.Equal((20, "Sovri", "Zuffin"), (battle.battlePiecesToOwn, battle.player01Key, battle.player02Key)); break;
            case WinCollectTilesSequential seq: Assert.Equal(5, seq.destroyTiles[0].number); break;
            case WinCollectTiles collect: Assert.Equal(5, collect.destroyTiles[0].number); break;
        }
    }

    [Fact]
    public void Texts_of_the_other_goals()
    {
        // Each tuple holds the text, the title and whether quantities are shown. The illuminable
        // goal says "all" even with hasToFillAll false and a target of 3. The find-symbols goal
        // reads from an empty object, so it has no required keys.
        Assert.Equal(("Match the mekkan circuits", "", false), Describe(Goal(NS + "WinCollectSequentialSerializer", "{'destroyTiles':[" + Entry(5, true, 1) + "]}")));
        Assert.Equal(("Clear all of the holo-layers", "win_cond_title_illuminable", false), Describe(Goal(NS + "WinIlluminableSerializer", "{'hasToFillAll':false,'targetIlluminations':3}")));
        Assert.Equal(("Help Sovri and KJ-7 collect scrap metal", "win_cond_title_drop", true), Describe(Goal("QuorDropWinSerializer", "{'destroyTiles':[" + Entry(5, false, 0, 1) + "]}")));
        Assert.Equal(("", "win_cond_hidden_tiles", true), Describe(Goal("QuorFindSymbolsSerializer", "{}")));
        static (string, string, bool) Describe(AbstractWinConditionSerializer goal)
        {
            var data = goal.GetData();
            return (data.text, data.title, data.showQuantity);
        }
    }

    [Fact]
    public void An_illuminable_goal_without_a_picture_name_uses_the_default()
    {
        // An empty picture name counts as none given. The name is optional, as Builds reads such a
        // goal without it, so the failure below comes from the missing targetIlluminations.
        var goal = (WinIlluminableSerializer)Goal(NS + "WinIlluminableSerializer", "{'hasToFillAll':true,'targetIlluminations':3,'thumbnailName':''}");
        Assert.Equal("Illuminables/illuminable_layer_02.png", goal.thumbnailName);
        Assert.Throws<DocumentException>(() => Goal(NS + "WinIlluminableSerializer", "{'hasToFillAll':true}"));
    }

    [Fact]
    public void Goal_entries_take_the_first_picture_of_a_name_and_named_goals_the_last()
    {
        // Two different sprites share one name, so Assert.Same can tell which of them the search
        // returned. "Other" stands ahead of them to show that the name decides, not the first
        // place in the array.
        var first = Picture("Twin", 4);
        var last = Picture("Twin", 8);
        var sprites = new[] { Picture("Other"), first, last };

        // The only null that Entry writes is the thumbnail, so this replacement turns it into a
        // picture reference. Tile entries stop at the first match, while the three goals below
        // keep the last one.
        var pair = DestroyTilesPairDeserializer.Execute(Tree("{'e':" + Entry(3, true, 2).Replace("null", "{'name':'Twin'}") + "}")["e"], sprites);
        Assert.Same(first, pair.specificTileThumbnail);

        var symbols = (QuorFindSymbolsSerializer)new QuorFindSymbolsSerializer().Deserialize(Tree("{'v':{'spriteName':'Twin'}}")["v"], sprites);
        Assert.Same(last, symbols.thumbnail);
        var battle = (QuorBattleModeWinSerializer)new QuorBattleModeWinSerializer().Deserialize(Tree("{'v':{'thumbnail':{'name':'Twin'}}}")["v"], sprites);
        Assert.Same(last, battle.thumbnail);
        var lit = (WinIlluminableSerializer)new WinIlluminableSerializer().Deserialize(Tree("{'v':{'hasToFillAll':true,'targetIlluminations':1,'thumbnailName':'Twin'}}")["v"], sprites);
        Assert.Same(last, lit.thumbnail);
        // A picture name that matches no sprite leaves the thumbnail null and does not fail the
        // read.
        var missing = (WinIlluminableSerializer)new WinIlluminableSerializer().Deserialize(Tree("{'v':{'hasToFillAll':true,'targetIlluminations':1,'thumbnailName':'Nope'}}")["v"], sprites);
        Assert.Null(missing.thumbnail);
    }

    /// <summary>
    /// The rows are a prefixed goal without its prefix, a bare goal with one, and a real .NET type
    /// that is no goal.
    /// </summary>
    [Theory]
    [InlineData("WinScoreSerializer")]
    [InlineData("Core.Json.Levels.WinConditionsSerializer.QuorDropWinSerializer")]
    [InlineData("System.Object")]
    public void A_name_outside_the_registry_fails_the_read(string name) =>
        Assert.Throws<DocumentException>(() => Goal(name, "{}"));

    /// <summary>
    /// The rows lack tileColor, give the number as a string, lack the thumbnail key and lack the
    /// list itself. A numeric string is not converted, and an absent thumbnail is not the same as a
    /// null one.
    /// </summary>
    [Theory]
    [InlineData("{'destroyTiles':[{'current':0,'number':5,'isByColor':true,'tileType':0,'specificTileThumbnail':null}]}")]
    [InlineData("{'destroyTiles':[{'current':0,'number':'5','isByColor':true,'tileType':0,'tileColor':1,'specificTileThumbnail':null}]}")]
    [InlineData("{'destroyTiles':[{'current':0,'number':5,'isByColor':true,'tileType':0,'tileColor':1}]}")]
    [InlineData("{}")]
    public void A_goal_entry_missing_a_required_key_fails_the_read(string value) =>
        Assert.Throws<DocumentException>(() => Goal(NS + "WinCollectSerializer", value));
}
