/*
 * Checks how the level catalogue is read: which keys are required, which defaults fill the gaps,
 * and what each query answers at the edges. Tests build a small tree with the base class's helpers
 * and pass it straight to LevelDataController; where a query takes no catalogue, they first
 * install the tree in the manager. The expected offsets, keys and gems come from the progression
 * values configured in LevelTest, so changing those changes the numbers here. Broken structure
 * throws DocumentException, while an index past the last level gives an empty answer.
 */
using Core.Json.Levels;
using Quor.Engine.Json;

namespace Quor.Game.Tests.Levels;

public sealed class LevelCatalogueTests : LevelTest
{
    // Progression: easy +1, expert -2, master -4.
    [Theory]
    [InlineData("", 1, -2, -4)]
    [InlineData("'movesOffsetEasy':-999,'movesOffsetMedium':-999,'movesOffsetMaster':-999", 1, -2, -4)]
    [InlineData("'movesOffsetEasy':0,'movesOffsetMedium':0,'movesOffsetMaster':0", 0, 0, 0)]
    [InlineData("'movesOffsetEasy':-5,'movesOffsetMedium':3,'movesOffsetMaster':-998", -5, 3, -998)]
    public void Moves_offsets_of_minus_999_or_absent_come_from_the_progression(string keys, int easy, int medium, int master)
    {
        // Zero and -998 are ordinary offsets and pass through unchanged; only -999 or a missing
        // key lets the progression's value in.
        var level = LevelDataController.GetPlanetLevel(OneChapter("Orvessa", Level(0, keys)), "Orvessa", 0)!;
        Assert.Equal((easy, medium, master), (level.movesOffsetEasy, level.movesOffsetMedium, level.movesOffsetMaster));
    }

    /// <summary>
    /// Each row gives the tier keys of one level and the rewards expected for normal, expert and
    /// master, written as name and quantity. In the third row the empty object of tier2 reads as
    /// one gem, and the expert key default follows it.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Tiers => new()
    {
        // Defaults: normal 3 keys + 5 gems, expert 4 keys, master 6 gems (configured 0s stay out).
        { "'tier1':[],'tier2':[]", ["MemoryDiscs 3", "Gems 5"], ["MemoryDiscs 4"], ["Gems 6"] },
        // A reward of quantity 0 keeps its default out without appearing itself.
        { "'tier1':[{'name':'Gems','quantity':0}],'tier2':[]", ["MemoryDiscs 3"], ["MemoryDiscs 4"], ["Gems 6"] },
        // Document rewards first, in order, then the defaults not named.
        { "'tier1':[{'name':'Chest','quantity':1,'family':'Chest'},{'name':'MemoryDiscs','quantity':9}],'tier2':[{}],'tier3':[{'name':'Gems','quantity':2}]",
            ["Chest 1", "MemoryDiscs 9", "Gems 5"], ["Gems 1", "MemoryDiscs 4"], ["Gems 2"] },
        // A tier that is not an array of objects holds nothing of its own.
        { "'tier1':'x','tier2':[1,2]", ["MemoryDiscs 3", "Gems 5"], ["MemoryDiscs 4"], ["Gems 6"] },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Reward_tiers_hold_document_rewards_then_default_keys_and_gems(string tiers, string[] normal, string[] expert, string[] master)
    {
        // The level is written out because Level already contains tier1 and tier2, which the rows
        // have to supply themselves. A row may leave out tier3, as that key is not required.
        var level = "{'index':0,'inProgress':false,'description':'L1','difficulty':1,'layoutPrefab':'X','puzzle':[{'characters':[]}]," + tiers + "}";
        var father = OneChapter("Orvessa", level);
        static string[] Names(List<QuorCasual.RewardsSystem.Reward> tier) => tier.Select(r => r.name + " " + r.quantity).ToArray();

        var read = LevelDataController.GetPlanetLevel(father, "Orvessa", 0)!;
        var minimum = LevelDataController.GetMinimumPlanetLevelInfo(father, "Orvessa", 0)!;

        // The full and the minimum reader must agree on the tiers, so both results go through the
        // same assertions.
        foreach (var l in new[] { read, minimum })
        {
            Assert.Equal(normal, Names(l.tier1));
            Assert.Equal(expert, Names(l.tier2));
            Assert.Equal(master, Names(l.tier3));
        }
        // Rewards written without a family, such as the MemoryDiscs of the third row, must still
        // end up with one, and so must the defaults.
        Assert.All(read.tier1.Concat(read.tier2), r => Assert.NotNull(r.family));
    }

    /// <summary>
    /// An empty object is a valid reward, not an error, so a stray {} in a tier grants one gem.
    /// </summary>
    [Fact]
    public void An_empty_reward_object_reads_as_one_gem_of_currency()
    {
        var reward = LevelDataController.GetReward(Tree("{}"));
        Assert.Equal(("Gems", 1, "Currency"), (reward.name, reward.quantity, reward.family));
    }

    [Theory]
    [InlineData("index")]
    [InlineData("inProgress")]
    [InlineData("description")]
    [InlineData("difficulty")]
    [InlineData("layoutPrefab")]
    [InlineData("puzzle")]
    [InlineData("tier1")]
    [InlineData("tier2")]
    public void A_missing_required_key_fails_the_read_and_the_loading_caller_reports_it(string key)
    {
        // The stripped level is put into slot 0 of an intact catalogue, so the removed key is the
        // only thing wrong with it. The casts follow the parsed shape: objects are ordered
        // dictionaries, and arrays are object arrays that can be changed in place.
        var level = Tree(Level(0));
        level.Remove(key);
        var father = OneChapter("Orvessa", Level(0));
        ((object?[])((OrderedDictionary<string, object?>)((OrderedDictionary<string, object?>)father["chapter"]!)["Orvessa"]!)["coreMemories"]!)[0] = level;
        // TryLoadLevel takes only a chapter name and an index, so the catalogue must be installed
        // for it to find the level.
        Install(father);

        // The same bad level gives two outcomes: the direct read throws and names the key, while
        // TryLoadLevel turns the failure into false, a null level and a log line. The log counts
        // from one, so index 0 appears as level 1.
        var e = Assert.Throws<DocumentException>(() => LevelDataController.GetPlanetLevel(father, "Orvessa", 0));
        Assert.Contains(key, e.Message);
        Assert.False(LevelDataController.TryLoadLevel("Orvessa", 0, out var none));
        Assert.Null(none);
        Assert.True(Logged("Level 1 of Orvessa does not read"));
    }

    [Theory]
    [InlineData("'index':'0'")]
    [InlineData("'description':3")]
    [InlineData("'musicKey':'m','musicQuantity':'2'")]
    public void A_required_value_of_another_kind_fails_the_read(string replacement)
    {
        // The original key is renamed so that the bad value is not a duplicate. For index,
        // 'index':0 becomes 'old_index':0 and 'index':'0' is appended before the closing brace.
        // The music row has nothing to rename and is only appended; it shows that an optional key
        // still fails when its value is of the wrong kind.
        var key = replacement.Split(':')[0].Trim('\'');
        var text = Level(0).Replace("'" + key + "':", "'old_" + key + "':");
        var father = OneChapter("Orvessa", text.TrimEnd('}') + "," + replacement + "}");
        Assert.Throws<DocumentException>(() => LevelDataController.GetPlanetLevel(father, "Orvessa", 0));
    }

    [Fact]
    public void Unknown_chapters_and_catalogues_without_chapters_fail()
    {
        // A chapter that is unknown, a chapter table that is missing or an array, and a chapter
        // without coreMemories all throw. A missing version is tolerated and reads as 0.
        Assert.Throws<DocumentException>(() => LevelDataController.GetPlanetLevel(OneChapter("Orvessa", Level(0)), "Velmoran", 0));
        Assert.Throws<DocumentException>(() => LevelDataController.GetChaptersName(Tree("{'version':1}")));
        Assert.Throws<DocumentException>(() => LevelDataController.GetChaptersName(Tree("{'chapter':[]}")));
        Assert.Throws<DocumentException>(() => LevelDataController.GetCoreLevelsCount(Tree("{'chapter':{'A':{}}}"), "A"));
        Assert.Equal(0, LevelDataController.Version(Tree("{'chapter':{}}")));
    }

    [Fact]
    public void Past_the_end_every_query_answers_its_empty_value()
    {
        // With two levels, index 2 is the first one past the end. The answers are null, false or
        // 0, so the numeric queries can't tell a missing level from one that holds 0.
        var father = OneChapter("Orvessa", Level(0), Level(1));
        Assert.Null(LevelDataController.GetPlanetLevel(father, "Orvessa", 2));
        Assert.Null(LevelDataController.GetMinimumPlanetLevelInfo(father, "Orvessa", 2));
        Assert.False(LevelDataController.IsPlanetLevelBlocked(father, "Orvessa", 2));
        Assert.False(LevelDataController.IsPlanetLevelOneTier(father, "Orvessa", 2));
        Assert.Equal(0, LevelDataController.GetPlanetLevelQuantityKeys(father, "Orvessa", 2));
        Assert.Equal(0, LevelDataController.GetLevelDifficulty(father, "Orvessa", 2));
        Assert.False(LevelDataController.IsPlanetLevelCanBuyWithHardCoins(father, "Orvessa", 2, out var cost));
        Assert.Equal(0, cost);
        Assert.Null(LevelDataController.GetLevelHeroicMemoryPrefabName(father, "Orvessa", 2));
    }

    [Fact]
    public void Gates_keys_and_hard_coin_prices()
    {
        var father = OneChapter("Orvessa",
            Level(0),
            Level(1, "'isBlocked':true,'quantityKey':40,'canBuyWithHardCoins':true,'quantityHardCoins':12,'heroicMemoryPrefabName':'Gate2'"),
            Level(2),
            Level(3, "'isBlocked':true"));
        // Levels 1 and 3 are blocked. GetFirstHeroic returns the index of the first of them, and
        // GetAllGatesFromLevel counts those below the given index: 3 excludes the gate at level 3
        // itself and gives 1, while 4 includes it and gives 2.
        Assert.Equal(1, LevelDataController.GetFirstHeroic(father, "Orvessa"));
        Assert.Equal(0, LevelDataController.GetAllGatesFromLevel(father, "Orvessa", 0));
        Assert.Equal(1, LevelDataController.GetAllGatesFromLevel(father, "Orvessa", 3));
        Assert.Equal(2, LevelDataController.GetAllGatesFromLevel(father, "Orvessa", 4));
        Assert.Equal(40, LevelDataController.GetPlanetLevelQuantityKeys(father, "Orvessa", 1));
        Assert.True(LevelDataController.IsPlanetLevelCanBuyWithHardCoins(father, "Orvessa", 1, out var cost));
        Assert.Equal(12, cost);
        // The query's own default is false, while the level record's is true.
        Assert.False(LevelDataController.IsPlanetLevelCanBuyWithHardCoins(father, "Orvessa", 2, out _));
        Assert.True(LevelDataController.GetPlanetLevel(father, "Orvessa", 2)!.canBuyWithHardCoins);
        Assert.Equal("Gate2", LevelDataController.GetLevelHeroicMemoryPrefabName(father, "Orvessa", 1));
        // Each level: 3 (normal default) + 4 (expert default) + 0 (master has no key default).
        Assert.Equal(0, LevelDataController.GetTotalKeysCount(father, "Orvessa", 0));
        // The count covers the levels before the given index, here levels 0 and 1, at 7 keys each.
        Assert.Equal(14, LevelDataController.GetTotalKeysCount(father, "Orvessa", 2));
        // A chapter without gates also answers 0, the same value as a gate at level 0.
        Assert.Equal(0, LevelDataController.GetFirstHeroic(OneChapter("A", Level(0)), "A"));
    }

    /// <summary>
    /// Names are matched with their exact case. A name in lower case or a number is logged and
    /// falls back to 3, so the 2 in the last row is not taken as EXPERT; a missing key gives 3
    /// without a log line.
    /// </summary>
    [Theory]
    [InlineData("'maxTier':'EXPERT'", 2, false)]
    [InlineData("'maxTier':'NONE'", 0, false)]
    [InlineData("", 3, false)]
    [InlineData("'maxTier':'expert'", 3, true)]
    [InlineData("'maxTier':2", 3, true)]
    public void Chapter_max_tier_is_read_by_name(string key, int expected, bool logsError)
    {
        // The comma is added only when there is a key, so the row without maxTier still yields
        // valid text.
        Install(Tree("{'chapter':{'Orvessa':{" + key + (key.Length > 0 ? "," : "") + "'mekkan':1,'coreMemories':[]}}}"));
        Assert.Equal(expected, LevelDataController.GetChapterMaxTierInt("Orvessa"));
        Assert.Equal(logsError, Logged("Error Loading maxTier"));
        // A bad tier does not spoil the rest of the chapter: mekkan is still read.
        Assert.Equal(1, LevelDataController.GetPlanetInfo("Orvessa")!.mekkan);
    }

    [Fact]
    public void A_chapter_missing_from_the_table_reads_as_tier_1()
    {
        Install(OneChapter("Orvessa", Level(0)));
        // An unknown chapter gives 1, not the 3 of a chapter that merely lacks maxTier. Both
        // lookups here log and return a fallback, unlike GetPlanetLevel, which throws for an
        // unknown chapter.
        Assert.Equal(1, LevelDataController.GetChapterMaxTierInt("Velmoran"));
        Assert.True(Logged("Game chapters doesn't contains key: Velmoran"));
        Assert.Null(LevelDataController.GetAbstractLevel(manager.gameLevels!, "Velmoran", 0));
        Assert.True(Logged("Can't find abstract level for chapter Velmoran at index 0"));
    }

    /// <summary>
    /// The last planet and a null name both return null with the same log line, so a caller can't
    /// tell the end of the journey from a missing name.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", "Velmoran")]
    [InlineData("Velmoran", "KorvathI")]
    [InlineData("KorvathI", null)]
    [InlineData(null, null)]
    public void Next_planet(string? chapter, string? next)
    {
        Assert.Equal(next, LevelDataController.GetNextPlanet(chapter));
        Assert.Equal(next == null, Logged("Planet name mistmach."));
    }

    [Theory]
    [InlineData("'musicKey':'Orvessa_Board_Music_[X]'", "Orvessa_Board_Music_[X]", 1, false)]
    [InlineData("'musicKey':'M','musicQuantity':3,'musicKeyOverrided':true", "M", 3, true)]
    [InlineData("", "", 0, false)]
    public void Music_keys_and_variant_counts(string keys, string key, int quantity, bool overridden)
    {
        // A music key without a quantity counts as one track, and no key at all as none.
        var level = LevelDataController.GetPlanetLevel(OneChapter("A", Level(0, keys)), "A", 0)!;
        Assert.Equal((key, quantity, overridden), (level.musicKey, level.musicQuantity, level.musicKeyOverrided));
        // Nothing is loaded in the audio yet, so the default tracks play.
        for (var i = 0; i < 20; i++) Assert.Contains(level.MusicKey, new[] { "Orvessa_Board_Music_1", "Orvessa_Board_Music_2" });
    }

    [Fact]
    public void Chapter_lists_read_every_level_and_level_set_in_document_order()
    {
        // B comes before A so that a sorted result would fail. The level in the 'hard' set must
        // stay out of coreMemories, which holds two levels of its own.
        var father = Tree("{'chapter':{'B':{'levelsSets':{'hard':[" + Level(0) + "]},'coreMemories':[" + Level(0) + "," + Level(1) + "]},'A':{'levelsSets':{},'coreMemories':[]}}}");
        var chapters = LevelDataController.GetPlanetChapterList(father);
        Assert.Equal(["B", "A"], chapters.Keys);
        Assert.Equal(["L1", "L2"], chapters["B"].coreMemories.Select(l => l.description));
        Assert.Single(chapters["B"].levelsSets["hard"]);
        Assert.Empty(chapters["A"].coreMemories);
    }

    [Fact]
    public void A_second_catalogue_replaces_known_chapters_and_adds_new_ones()
    {
        Install(Tree("{'chapter':{'A':{'mekkan':0,'coreMemories':[]},'B':{'mekkan':0,'coreMemories':[]}}}"));
        // A goes from mekkan 0 to 1 and C is added, while B, absent from the second catalogue,
        // stays as it was. The keys are sorted before comparing, so their order in the table is
        // not fixed here.
        Install(Tree("{'chapter':{'C':{'mekkan':1,'coreMemories':[]},'A':{'mekkan':1,'coreMemories':[]}}}"));
        Assert.Equal(["A", "B", "C"], manager.gameChapters.Keys.Order());
        Assert.Equal(1, manager.gameChapters["A"].mekkan);
        Assert.Equal(0, manager.gameChapters["B"].mekkan);
    }
}
