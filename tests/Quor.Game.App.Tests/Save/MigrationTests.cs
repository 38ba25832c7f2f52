/*
 * Checks what becomes of old save documents, along two routes. The start-up tests store a
 * document, run the manager until it is ready with the splash active, and query the memory card; a
 * save from a later scene then writes the migrated document, and the files on disk show what
 * became of the original. The rule tests mostly start the manager for its configuration, swap in a
 * small catalogue or mission list and call Version_None or Version_1_1 directly, which give a slot
 * and a reading with its problems. The manager has to exist before its catalogue is replaced.
 */
using Core.Json;
using Core.Json.Levels;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using SaveGame;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Quor.Game.Tests.Save;

/// <summary>
/// Save games of the older layouts: the unversioned layout and layout 1.1 migrated into the current one, at
/// start-up from the hand-written files in Fixtures/OldSaves and, for the rules, from small documents over a
/// small level catalogue.
/// </summary>
public sealed class MigrationTests : AppTest
{
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "OldSaves", name));

    private string Document => QuorMemoryCard.FilePath;

    /// <summary>Runs the start-up (the manager is created on first use) to its end and answers the memory card.</summary>
    private QuorMemoryCard Boot()
    {
        // Reading Instance creates the manager, so it comes before the host runs; a start-up that
        // is not ready within the limit fails the test here instead of giving a half-built card.
        var manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        return manager.memoryCard!;
    }

    /// <summary>The start-up as the program runs it, with the splash scene active (its save request writes nothing).</summary>
    private QuorMemoryCard BootInSplash()
    {
        // Both scenes are registered with empty loaders, which is enough to make them active. The
        // splash is loaded before the manager starts, so a save requested during start-up leaves
        // the stored document as it is; the hub is registered for SaveOutsideTheSplash.
        World.Current.Scenes.Register(QuorManager.SPLASH_SCENE, _ => { });
        World.Current.Scenes.Register(HUB_SCENE, _ => { });
        World.Current.Scenes.Load(QuorManager.SPLASH_SCENE);
        return Boot();
    }

    private const string HUB_SCENE = "2_MekkanBay";

    /// <summary>A save requested from a scene after the splash, which writes the document.</summary>
    private static void SaveOutsideTheSplash()
    {
        // Relies on BootInSplash having registered the hub. The scene is changed first, since a
        // save asked for while the splash is active writes nothing.
        World.Current.Scenes.Load(HUB_SCENE);
        QuorManager.Instance!.SaveGame(false);
    }

    /// <summary>
    /// Finds the originals kept for good, whatever stands between the file name and the suffix; the
    /// tests pass the array to Assert.Single or Assert.Empty to pin how many there are.
    /// </summary>
    private string[] AsideCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(Document)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX).Order().ToArray();

    private static Dict Parse(string text) => JsonTree.ParseObject(text)!;

    /// <summary>A first-chapter catalogue level: its gate (price, or none) and its tier-1 and tier-2 soft coins.</summary>
    public readonly record struct Level(int? gate, int tier1, int tier2);

    /// <summary>Replaces the running level catalogue with a first chapter of the given levels.</summary>
    private static void UseCatalogue(params Level[] levels)
    {
        // A level without a price gets neither isBlocked nor quantityKey. Level(400, 50, 60), for
        // example, is blocked with a key price of 400, pays 50 MemoryDiscs at tier 1, and 60
        // MemoryDiscs and 1 gem at tier 2. The gem adds to neither coin total the tests expect.
        var entries = levels.Select(l =>
            "{" + (l.gate is { } price ? "\"isBlocked\":true,\"quantityKey\":" + price + "," : "") +
            "\"tier1\":[{\"name\":\"MemoryDiscs\",\"quantity\":" + l.tier1 + ",\"family\":\"Currency\"}]," +
            "\"tier2\":[{\"name\":\"MemoryDiscs\",\"quantity\":" + l.tier2 + ",\"family\":\"Currency\"},{\"name\":\"Gems\",\"quantity\":1,\"family\":\"Currency\"}]}");
        // The manager has to exist already, so the tests call this after Boot. Chapters other than
        // Orvessa have no catalogue entry after this.
        QuorManager.Instance!.gameLevels = JsonTree.ParseObject("{\"chapter\":{\"Orvessa\":{\"coreMemories\":[" + string.Join(",", entries) + "]}}}")!;
    }

    /// <summary>An unversioned document with the first chapter's levels (old stars) and the given other parts.</summary>
    private static string Unversioned(int[]? firstChapterStars, string more = "", int coins = 500)
    {
        // Null stars give an empty progression and leave out the other chapters in more, which
        // otherwise has to begin with a comma. Scores are 100 * i + 7, so level 2 has 207 and a
        // level in the wrong place shows up.
        var progression = firstChapterStars == null ? "{}" :
            "{\"Orvessa\":[{\"name\":\"coreMemories\",\"isLocked\":false,\"levels\":[" +
            string.Join(",", firstChapterStars.Select((s, i) => "{\"stars\":" + s + ",\"score\":" + (100 * i + 7) + "}")) + "]}]" + more + "}";
        // There is no version key, which makes the document an unversioned one. Several tests swap
        // parts of this text with Replace, which does nothing if the part is not found, so a
        // change to spacing, order or wording here has to be made there as well.
        return "{\"user\":{\"age\":30,\"isAdult\":true},\"health\":{\"lives\":3,\"timeToRefill\":\"2026-12-20T10:00:00Z\"}," +
               "\"currencies\":{\"softCoins\":" + coins + "},\"progression\":" + progression + ",\"items\":{\"heroicMemoryKeys\":[]," +
               "\"heroicMemoryKeysPurchases\":[],\"powerUps\":[]},\"inbox\":[],\"tutorials\":{\"executedTutorialItems\":[],\"executedTutorialGroups\":[]}}";
    }

    private static (QuorSlot slot, OldLayoutReading reading) MigrateNone(string text)
    {
        // Migrates in memory, without the memory card or files, and returns the reading next to
        // the slot because the migration goes on past problems and lists them there.
        var migration = new Version_None();
        var slot = migration.Upgrade(Parse(text));
        return (slot, migration.Reading);
    }

    private static List<AbstractLevelSlot> FirstChapter(QuorSlot slot) => slot.progression["Orvessa"].Single(p => p.name == "coreMemories").levels;

    // ---- The unversioned layout ----

    [Fact]
    public void Old_stars_become_won_tiers_and_soft_coins_count_tier_1_for_every_level_and_tier_2_for_three_stars()
    {
        Boot();
        // The tier 1 rewards are powers of two, so the sum tells which levels were counted: 1 + 2
        // + 4 + 8 + 16 = 31 for all five, the one with 0 stars included, plus tier 2 of the level
        // with exactly 3 stars, 800, makes 831.
        UseCatalogue(new Level(null, 1, 100), new Level(null, 2, 200), new Level(null, 4, 400), new Level(null, 8, 800), new Level(null, 16, 1600));
        var (slot, reading) = MigrateNone(Unversioned(new[] { 0, 1, 2, 3, 4 }));
        Assert.True(reading.Complete, string.Join("; ", reading.Problems));
        // Stars 1 and 2 both become one won tier and 3 becomes two; a 4 passes through unchanged
        // here, while a start-up reads it as 3.
        Assert.Equal(new[] { 0, 1, 1, 2, 4 }, FirstChapter(slot).Select(l => l.stars));
        Assert.Equal(new[] { 7, 107, 207, 307, 407 }, FirstChapter(slot).Select(l => l.score));
        Assert.Equal(1 + 2 + 4 + 8 + 16 + 800, slot.currencies.softCoins);
        // The old layout's soft coins become the hard coins; the new soft coins are worked out
        // from the levels and gates.
        Assert.Equal(500, slot.currencies.hardCoins);
        Assert.False(slot.items.keys.ContainsKey("Orvessa"));
    }

    /// <summary>
    /// Every played level has one star and so earns its tier 1 coins. Row one: 4 * 100 less the
    /// gates at levels 0, 2 and 3 leaves 100. Row two: 2 * 50 = 100, the gate at level 2 being out
    /// of reach. Row three: 100 - 300 is negative, so the default of 500 applies, yet the key is
    /// still given. Row four: 100 - 100 = 0, which is not negative and stays.
    /// </summary>
    public static TheoryData<Level[], int, int, int, string> Gates => new()
    {
        // catalogue, levels played, soft coins, keys, why
        { new Level[] { new Level(100, 100, 60), new Level(null, 100, 60), new Level(100, 100, 60), new Level(100, 100, 60) }, 4, 4 * 100 - 300, 3, "three passed gates subtract their prices and give three keys" },
        { new Level[] { new Level(null, 50, 60), new Level(null, 50, 60), new Level(400, 50, 60) }, 2, 100, 0, "a gate beyond the farthest level is not counted" },
        { new Level[] { new Level(300, 50, 60), new Level(null, 50, 60) }, 2, 500, 1, "prices above the coins earned give the configured default" },
        { new Level[] { new Level(100, 50, 60), new Level(null, 50, 60) }, 2, 0, 1, "prices equal to the coins earned give 0" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Gates_passed_subtract_their_price_and_add_a_key_and_a_negative_total_falls_back_to_the_default(Level[] catalogue, int played, int softCoins, int keys, string because)
    {
        Boot();
        Assert.Equal(500, QuorManager.Instance!.configuration!.settings.OldSavedGameDefaultSoftCoins);
        UseCatalogue(catalogue);
        var (slot, _) = MigrateNone(Unversioned(Enumerable.Repeat(1, played).ToArray()));
        Assert.Equal(softCoins, slot.currencies.softCoins);
        Assert.Equal(keys, slot.items.keys.TryGetValue("Orvessa", out var n) ? n : 0);
        Assert.Equal(500, slot.currencies.hardCoins);
    }

    /// <summary>
    /// The farthest level is a zero-based index: 54 played levels end at 53, which is one short,
    /// and 55 end at 54, which unlocks. An existing Velmoran record is opened and keeps its levels;
    /// without one, a record with no levels is added.
    /// </summary>
    public static TheoryData<int, string, bool, int> SecondChapter => new()
    {
        // first-chapter levels, old second chapter, second chapter unlocked, its levels (-1: no record)
        { 54, "", false, -1 },
        { 55, "", true, 0 },
        { 55, ",\"Velmoran\":[{\"name\":\"coreMemories\",\"isLocked\":true,\"levels\":[{\"stars\":3,\"score\":9}]}]", true, 1 },
        { 54, ",\"Velmoran\":[{\"name\":\"coreMemories\",\"isLocked\":true,\"levels\":[{\"stars\":3,\"score\":9}]}]", false, 1 },
    };

    [Theory]
    [MemberData(nameof(SecondChapter))]
    public void A_farthest_first_chapter_level_of_54_or_more_unlocks_Velmoran(int levels, string velmoran, bool unlocked, int velmoranLevels)
    {
        Boot();
        UseCatalogue(new Level(null, 1, 1));
        var (slot, _) = MigrateNone(Unversioned(Enumerable.Repeat(1, levels).ToArray(), velmoran));
        var record = slot.progression.TryGetValue("Velmoran", out var list) ? list.Find(p => p.name == "coreMemories") : null;
        Assert.Equal(velmoranLevels, record?.levels.Count ?? -1);
        Assert.Equal(unlocked, record is { isLocked: false });
        // Velmoran's 3 stars stay 3: the conversion that turns 3 into 2 applies to the first
        // chapter's main levels.
        if (record != null) Assert.All(record.levels, l => Assert.Equal(3, l.stars));
    }

    /// <summary>
    /// Row one: 4 + 2 + 1 = 7 Saws, while gems and discs add no power-up. Row two: with two Saw
    /// entries the first takes the inbox quantity, 4 + 2 = 6, and the second keeps 1. Row three: a
    /// name not yet owned gets a new entry.
    /// </summary>
    public static TheoryData<string, string, string[], int[]> InboxMerges => new()
    {
        // old power-ups, inbox rewards, power-up names, quantities
        { "{\"name\":\"Saw\",\"quantity\":4}", "{\"name\":\"Gems\",\"quantity\":5,\"chapterName\":\"Orvessa\"},{\"name\":\"MemoryDiscs\",\"quantity\":100,\"chapterName\":\"Orvessa\"},{\"name\":\"Saw\",\"quantity\":2,\"chapterName\":\"Orvessa\"},{\"name\":\"Saw\",\"quantity\":1,\"chapterName\":\"Orvessa\"}", new[] { "Saw" }, new[] { 7 } },
        { "{\"name\":\"Saw\",\"quantity\":4},{\"name\":\"Saw\",\"quantity\":1}", "{\"name\":\"Saw\",\"quantity\":2,\"chapterName\":\"Velmoran\"}", new[] { "Saw", "Saw" }, new[] { 6, 1 } },
        { "", "{\"name\":\"Ray\",\"quantity\":2,\"chapterName\":\"Orvessa\"}", new[] { "Ray" }, new[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(InboxMerges))]
    public void Inbox_power_ups_merge_into_the_old_power_ups_and_the_inbox_is_left_empty(string powerUps, string rewards, string[] names, int[] quantities)
    {
        Boot();
        UseCatalogue(new Level(null, 1, 1));
        var text = Unversioned(new[] { 1 })
            .Replace("\"powerUps\":[]", "\"powerUps\":[" + powerUps + "]")
            .Replace("\"inbox\":[]", "\"inbox\":[{\"location\":\"Orvessa\",\"rewards\":[" + rewards + "]}]");
        var (slot, reading) = MigrateNone(text);
        Assert.True(reading.Complete, string.Join("; ", reading.Problems));
        Assert.Equal(names, slot.items.powerUps.Select(p => p.name));
        Assert.Equal(quantities, slot.items.powerUps.Select(p => p.quantity));
        Assert.Empty(slot.inbox);
    }

    /// <summary>
    /// The three ways a document can lack first-chapter levels; Velmoran's one level is the same in
    /// each, so both theories below can expect the same result.
    /// </summary>
    public static TheoryData<string, string> WithoutFirstChapterRecord => new()
    {
        { "{\"Velmoran\":[{\"name\":\"coreMemories\",\"isLocked\":false,\"levels\":[{\"stars\":3,\"score\":40}]}]}", "no first chapter at all" },
        { "{\"Orvessa\":[{\"name\":\"heroicMemories\",\"levels\":[]}],\"Velmoran\":[{\"name\":\"coreMemories\",\"isLocked\":false,\"levels\":[{\"stars\":3,\"score\":40}]}]}", "a first chapter without its main levels" },
        { "{\"Orvessa\":[{\"name\":\"coreMemories\",\"levels\":[]}],\"Velmoran\":[{\"name\":\"coreMemories\",\"isLocked\":false,\"levels\":[{\"stars\":3,\"score\":40}]}]}", "a first chapter with no levels" },
    };

    [Theory]
    [MemberData(nameof(WithoutFirstChapterRecord))]
    public void Without_first_chapter_levels_the_other_chapters_and_the_coins_are_kept(string progression, string because)
    {
        Boot();
        var text = Unversioned(null, coins: 640).Replace("\"progression\":{}", "\"progression\":" + progression);
        var (slot, reading) = MigrateNone(text);
        Assert.True(reading.Complete, because);
        var velmoran = slot.progression["Velmoran"].Single();
        Assert.Equal((false, 3, 40), (velmoran.isLocked, velmoran.levels.Single().stars, velmoran.levels.Single().score));
        // Nothing is earned without first-chapter levels, so soft coins are 0, and the configured
        // default, used for negative totals, does not apply; the old 640 become hard coins.
        Assert.Equal((0, 640), (slot.currencies.softCoins, slot.currencies.hardCoins));
        Assert.Empty(slot.items.keys);
        Assert.Equal((30, true, "Orvessa"), (slot.user.age, slot.user.isAdult, slot.user.currentMap));
    }

    [Theory]
    [MemberData(nameof(WithoutFirstChapterRecord))]
    public void Without_first_chapter_levels_a_save_migrated_at_start_up_leaves_the_first_chapter_open(string progression, string because)
    {
        StoreSaveGame(Unversioned(null, coins: 640).Replace("\"progression\":{}", "\"progression\":" + progression));
        var card = BootInSplash();
        Assert.False(card.isFirst, because);
        Assert.False(card.planetProgression.IsLockedProgression("Orvessa", "coreMemories"), because);
        Assert.Equal(-1, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.False(card.planetProgression.IsLockedProgression("Velmoran", "coreMemories"), because);
    }

    /// <summary>
    /// Row one lists three progressions, without a name, with an empty name, and named but without
    /// isLocked; the last is the one kept, and reads as locked. Row two makes the whole user a text
    /// and leaves the chapter alone.
    /// </summary>
    public static TheoryData<string, string, string> OldReaders => new()
    {
        // replaced part, replacement, what the first chapter's records read as ("name:locked:levels", or "" for none)
        { "{\"name\":\"coreMemories\",\"isLocked\":false,\"levels\":[{\"stars\":1,\"score\":7}]}", "{\"levels\":[]},{\"name\":\"\",\"levels\":[]},{\"name\":\"coreMemories\",\"levels\":[]}", "coreMemories:True:0" },
        { "\"user\":{\"age\":30,\"isAdult\":true}", "\"user\":\"grown-up\"", "coreMemories:False:1" },
    };

    [Theory]
    [MemberData(nameof(OldReaders))]
    public void The_unversioned_readers_skip_unnamed_progressions_read_locks_as_locked_and_tolerate_a_text_user(string part, string replacement, string records)
    {
        Boot();
        UseCatalogue(new Level(null, 1, 1));
        var text = Unversioned(new[] { 1 }).Replace(part, replacement);
        // Replace returns the text unchanged when the part is missing, so this makes sure the case
        // is really in the document.
        Assert.Contains(replacement, text);
        var (slot, reading) = MigrateNone(text);
        Assert.True(reading.Complete, string.Join("; ", reading.Problems));
        Assert.Equal(records, string.Join(",", slot.progression["Orvessa"].Select(p => p.name + ":" + p.isLocked + ":" + p.levels.Count)));
        if (replacement.StartsWith("\"user\"", StringComparison.Ordinal)) Assert.Equal((1, false), (slot.user.age, slot.user.isAdult));
    }

    [Fact]
    public void Tutorials_health_and_store_are_carried_over_and_a_number_for_a_tutorial_list_reads_as_empty()
    {
        var now = EngineServices.Clock.UtcNow;
        var card = Boot();
        // The PRE and POST lines looked for at the end are written during the migration, so
        // debugging is switched on before it.
        global::Debug.enableDebug = true;
        UseCatalogue(new Level(null, 1, 1));
        // The last Replace matches the word tutorials with both its quotes, so the store goes in
        // front of that record and the executedTutorial keys are not touched.
        var text = Unversioned(new[] { 1 })
            .Replace("\"executedTutorialItems\":[]", "\"executedTutorialItems\":7")
            .Replace("\"executedTutorialGroups\":[]", "\"executedTutorialGroups\":[\"a\",\"b\"]")
            .Replace("\"tutorials\"", "\"store\":{\"showedPromotionsInfo\":[{\"uid\":\"p1\",\"lastTimeShowed\":\"2026-01-02T03:04:05Z\"}]},\"tutorials\"");
        var (slot, reading) = MigrateNone(text);
        Assert.True(reading.Complete, string.Join("; ", reading.Problems));
        Assert.Empty(slot.tutorials.executedTutorialItems);
        Assert.Equal(new[] { "a", "b" }, slot.tutorials.executedTutorialGroups);
        Assert.Equal((3, new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Utc)), (slot.health.lives, slot.health.timeToRefill));
        // The old document has no end of infinite lives; the migration sets it a day before the
        // present, so they count as over.
        Assert.InRange(slot.health.timeToEndOfInfiniteLives, now.AddDays(-1).AddMinutes(-5), EngineServices.Clock.UtcNow.AddDays(-1));
        Assert.Equal("p1", Assert.Single(slot.store.showedPromotionsInfo).uid);
        Assert.True(Logged("PRE Version_none UpdateHealth"));
        Assert.True(Logged("POST Version_none UpdateHealth"));
        Assert.NotNull(card);
    }

    /// <summary>
    /// Needs no start-up: the area is built over an empty slot. Level 0 is accepted as the next
    /// one, level 2 is refused because level 1 is missing, and the farthest level stays 0.
    /// </summary>
    [Fact]
    public void A_gap_in_an_old_progression_changes_nothing()
    {
        var slot = new SaveGame.Slots.None.QuorSlot_None();
        var progression = new SaveGame.Areas.None.Progression(slot, null);
        Assert.True(progression.AddOrUpdateProgression("Orvessa", "coreMemories", 0, 3, 10));
        Assert.False(progression.AddOrUpdateProgression("Orvessa", "coreMemories", 2, 3, 10));
        Assert.Equal(0, progression.FarthestLevelFinished("Orvessa", "coreMemories"));
    }

    public static TheoryData<string, string> IncompleteDocuments => new()
    {
        { "{\"user\":{\"age\":33}}", "only a user record" },
        { Unversioned(new[] { 1 }).Replace("\"softCoins\":500", "\"softCoins\":\"many\""), "coins written as text" },
        { Unversioned(new[] { 1 }).Replace("\"powerUps\":[]", "\"powerUps\":[{\"name\":\"Saw\"}]"), "a power-up without its quantity" },
    };

    [Theory]
    [MemberData(nameof(IncompleteDocuments))]
    public void An_old_document_missing_required_parts_is_migrated_as_far_as_it_reads_and_its_original_kept_for_good(string text, string because)
    {
        StoreSaveGame(text);
        var card = BootInSplash();
        Assert.False(card.isFirst, because);
        // Pending is false since the original is not waiting to be dropped: an incomplete reading
        // puts it aside for good, and the later save must not remove that copy.
        Assert.False(card.migrationPending, because);
        SaveOutsideTheSplash();
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.Equal(EngineServices.Paths.AppVersion, Parse(File.ReadAllText(Document))["version"]);
    }

    // ---- Whole start-ups from the fixture files ----

    [Fact]
    public void An_unversioned_save_is_migrated_at_start_up_and_its_original_kept_until_the_migrated_one_reads_back()
    {
        // The cleaned fixture is used because a value out of range would put the original aside
        // for good, and the pending path would not be taken.
        var original = CleanUnversioned();
        StoreSaveGame(original);
        var card = BootInSplash();
        Assert.False(card.isFirst);
        // Pending means that the copy at UnmigratedPath is held until a save has been written and
        // read back; the document itself is still the old one.
        Assert.True(card.migrationPending);
        Assert.Equal(original, File.ReadAllText(QuorMemoryCard.UnmigratedPath));
        Assert.Equal(original, File.ReadAllText(Document));

        // The shipped first chapter: levels 0-11 played, the gate before level 10 passed (400), tier 2 won on six levels.
        Assert.Equal(new[] { 2, 2, 1, 1, 2, 0, 2, 1, 2, 2, 1, 1 }, Enumerable.Range(0, 12).Select(i => card.planetProgression.GetLevelInfo("Orvessa", "coreMemories", i)!.stars));
        Assert.Equal(11, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.Equal((425, 750, 1), (card.currency.GetSoftCoins(), card.currency.GetHardCoins(), card.items.GetKey("Orvessa")));
        Assert.Equal(3, card.planetProgression.GetLevelInfo("Orvessa", "heroicMemories", 0)!.stars);
        Assert.Equal(3, card.planetProgression.GetLevelInfo("Velmoran", "coreMemories", 0)!.stars);
        Assert.Equal((6, 1, 1), (card.items.powerUps.GetPowerUp("Blaster").Quantity, card.items.powerUps.GetPowerUp("Saw").Quantity, card.items.powerUps.GetPowerUp("Ray").Quantity));
        Assert.Equal((34, true, "Orvessa"), (card.user.GetAge(), card.user.IsAdult(), card.user.GetCurrentMap()));
        Assert.True(card.tutorials.IsExecutedTutorialItem("goals"));
        Assert.True(card.tutorials.IsExecutedTutorialGroup("first-level"));
        Assert.Empty(card.inbox.GetAllLocations(out _));

        // A save requested in the splash writes nothing; the next start migrates the same file again.
        Assert.Equal(original, File.ReadAllText(Document));
        // This first real save reads back as written, so the pending flag is cleared and the copy
        // deleted, with nothing put aside.
        SaveOutsideTheSplash();
        Assert.False(card.migrationPending);
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.Empty(AsideCopies());
        var written = Parse(File.ReadAllText(Document));
        Assert.Equal(EngineServices.Paths.AppVersion, written["version"]);
        Assert.Equal(425, ((Dict)written["currencies"]!)["softCoins"]);
    }

    /// <summary>
    /// Level numbers start at 1, so 12 is the level at index 11, the one with 4 stars in the raw
    /// fixture. The tier is the number of won tiers, limited to 2, the highest.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]    // old 3 stars: tier 2 won, replayed at the highest tier
    [InlineData(3, 1)]    // old 2 stars: tier 1 won
    [InlineData(6, 0)]    // old 0 stars
    [InlineData(12, 2)]   // old 4 stars, out of range: kept as 3, still the highest tier
    [InlineData(13, 0)]   // not played
    public void The_board_plays_a_migrated_level_at_the_tier_after_its_converted_stars(int levelNumber, int tier)
    {
        StoreSaveGame(Fixture("unversioned.json"));
        BootInSplash();
        // SetDifficulty takes no argument and goes by the play context, so the context is filled
        // first.
        QuorBoardScene.FillPlayContext("Orvessa", levelNumber, DifficultEnum.Normal);
        var goals = new Quor.Engine.Objects.SceneObject("Goals").Add<QuorMultipleWinCondition>();
        goals.SetDifficulty();
        Assert.Equal(tier, goals.difficulty);
    }

    [Fact]
    public void A_migrated_save_that_does_not_read_back_as_written_keeps_its_original()
    {
        var original = CleanUnversioned();
        StoreSaveGame(original);
        var card = BootInSplash();
        // At the step named moved the document is overwritten with cut-off JSON, so reading it
        // back after the save fails. The hook is static and would act on later saves too, so it is
        // set back to null below.
        ExternalDataController.writeStep = step =>
        {
            if (step == "moved") File.WriteAllText(Document, "{\"version\":\"");
        };
        SaveOutsideTheSplash();
        ExternalDataController.writeStep = null;
        // The flag is cleared here as well, but the original ends up as an aside copy instead of
        // being deleted with UnmigratedPath.
        Assert.False(card.migrationPending);
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.True(Logged("did not read back as written"));
    }

    /// <summary>The unversioned fixture without its one value out of range (a level of 4 stars, where the layout has up to 3).</summary>
    private static string CleanUnversioned() => Fixture("unversioned.json").Replace("{ \"stars\": 4, \"score\": 2100 }", "{ \"stars\": 1, \"score\": 2100 }");

    [Fact]
    public void An_unversioned_save_with_stars_out_of_range_is_migrated_within_them_and_its_original_kept_for_good()
    {
        var original = Fixture("unversioned.json");
        StoreSaveGame(original);
        var card = BootInSplash();
        // The old 4 is limited to 3. The coins equal those of the cleaned fixture, where this
        // level has 1 star, because tier 2 is paid for exactly 3 old stars.
        Assert.Equal(3, card.planetProgression.GetLevelInfo("Orvessa", "coreMemories", 11)!.stars);
        Assert.Equal((425, 750), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.False(card.migrationPending);
        SaveOutsideTheSplash();
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
    }

    /// <summary>The missions configuration the migration reads holds no character.</summary>
    private static void KeepNoMissions() => MissionConfigurationDAO.SetMissions("{\"chapterMissions\":[]}");

    /// <summary>No character record carries what the old save held (the missions manager adds fresh ones for the shipped characters).</summary>
    private static void NoCharacterMigrated(QuorMemoryCard card) =>
        Assert.All(card.slot!.missions.characters, c => Assert.False(c.accumulatedXp > 0 || c.showedLockedInAlbum || c.showedUnlockedInAlbum, c.id));

    private static void ConfigureMissions()
    {
        // Builds one mission; kind has to be the name of a type in
        // Core.Json.MissionsV2.CustomMissions, as it is put into assembly. Quotes are apostrophes
        // until the Replace over the whole joined text, so no value may hold one.
        static string M(string kind, string id, string character, int xp) =>
            "{'assembly':'Core.Json.MissionsV2.CustomMissions." + kind + "','id':'" + id + "','characterId':'" + character + "','XPObtained':" + xp + "}";
        // Sovri's five missions carry 30, 20, 10, 5 and 5 XP, so collecting the first two gives
        // the 50 that Missions1_1 expects. Vorbul's character belongs to Velmoran though it is
        // listed under the Orvessa entry.
        MissionConfigurationDAO.SetMissions(("{'chapterMissions':[{'chapterId':'Orvessa','chapterName':'Orvessa','characterMissions':[" +
            "{'characterId':'char-sovri','characterName':'Sovri','chapterId':'Orvessa','characterLevels':[],'missions':[" +
            M("MissionProgression", "sovri-1", "char-sovri", 30) + "," + M("MissionMaster", "sovri-2", "char-sovri", 20) + "," +
            M("MissionCollectTiles", "sovri-3", "char-sovri", 10) + "," + M("MissionProgression", "sovri-4", "char-sovri", 5) + "," +
            M("MissionCollectTiles", "sovri-5", "char-sovri", 5) + "]}," +
            "{'characterId':'char-vorbul','characterName':'Vorbul','chapterId':'Velmoran','characterLevels':[],'missions':[" +
            M("MissionProgression", "vorbul-1", "char-vorbul", 5) + "]}]}]}").Replace('\'', '"'));
    }

    private static void ConfigureRobotPowerUps()
    {
        // Adds to the running configuration, so Boot comes first. KJ7 and T5K9 get the type
        // MEKKANPOWERUP, and Items1_1 expects their quantities merged under the name Mekkan.
        var configured = QuorManager.Instance!.configuration!.items.PowerUps!;
        configured.Add(new BasicItemDataJson { name = "KJ7", itemType = BasicItemType.MEKKANPOWERUP });
        configured.Add(new BasicItemDataJson { name = "T5K9", itemType = BasicItemType.MEKKANPOWERUP });
    }

    [Fact]
    public void A_1_1_save_is_recognised_and_migrated_at_start_up()
    {
        var original = Fixture("layout-1.1.json");
        ConfigureMissions();
        StoreSaveGame(original);
        var card = BootInSplash();
        Assert.True(card.migrationPending);

        Assert.Equal(new[] { "Blaster", "Mekkan" }, card.slot!.items.powerUps.Select(p => p.name));
        Assert.Equal(new[] { 2, 7 }, card.slot.items.powerUps.Select(p => p.quantity));
        Assert.Equal(new[] { 1, 2 }, card.slot.items.consumibles.Select(p => p.quantity));
        Assert.Equal(2, card.items.GetKey("Orvessa"));
        Assert.Equal((1234, 56), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.Equal(new[] { 2, 1, 0 }, Enumerable.Range(0, 3).Select(i => card.planetProgression.GetLevelInfo("Orvessa", "coreMemories", i)!.stars));
        Assert.Equal(27, card.user.GetAge());

        // The missions manager adds the shipped characters' and missions' records beside the migrated ones.
        var character = Assert.Single(card.slot.missions.characters, c => c.id == "char-sovri");
        Assert.Equal(("char-sovri", 50, true, true, true), (character.id, character.accumulatedXp, character.isActive, character.showedUnlockedInAlbum, character.showedLockedInAlbum));
        Assert.Equal(new[] { "sovri-1", "sovri-3", "sovri-4" }, card.slot.missions.missions.Select(m => m.id).Where(id => id.StartsWith("sovri-", StringComparison.Ordinal)));
        var tiles = Assert.IsType<MissionCollectTilesSaveGame>(card.missions.GetMission("sovri-3"));
        Assert.Equal(new[] { (1, 2, 3) }, tiles.previousTileTypesCollected.Select(t => (t.tileType, t.color, t.count)));
        Assert.Equal(new[] { (1, 2, 7), (4, 0, 1) }, tiles.tileTypesCollected.Select(t => (t.tileType, t.color, t.count)));
        var onlyAnimated = card.missions.GetMission("sovri-4")!;
        // sovri-4 gets a record from its animation trace alone: its percentage is 0, where a
        // mission without such a trace has -1, and the flags stay false.
        Assert.Equal((0f, false, false, false, false), (onlyAnimated.previousPercentage, onlyAnimated.appearedInMissionsPopup, onlyAnimated.processedActivation, onlyAnimated.processedCompletion, onlyAnimated.isCollected));

        SaveOutsideTheSplash();
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.Empty(AsideCopies());
        var written = Parse(File.ReadAllText(Document));
        Assert.Equal(EngineServices.Paths.AppVersion, written["version"]);
        Assert.True(((Dict)written["missions"]!).ContainsKey("characters"));
    }

    [Fact]
    public void A_1_1_save_read_before_the_missions_manager_starts_finds_its_characters_in_the_shipped_missions_document()
    {
        // No missions are configured here, so the character is matched in the shipped document,
        // where its id is Sovri and not char-sovri.
        StoreSaveGame(Fixture("layout-1.1.json"));
        var card = BootInSplash();
        var sovri = Assert.Single(card.slot!.missions.characters, c => c.id == "Sovri");
        Assert.True(sovri.showedLockedInAlbum && sovri.showedUnlockedInAlbum);
        Assert.False(Logged("\"Sovri\" matches no configured character"));
    }

    [Fact]
    public void A_1_1_save_whose_characters_are_not_configured_keeps_its_original_for_good()
    {
        var original = Fixture("layout-1.1.json");
        // The folder is named by the test so that the second Relaunch can start over the same
        // files; its random name keeps runs apart.
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-migrate-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        KeepNoMissions();
        StoreSaveGame(original);
        var card = BootInSplash();
        NoCharacterMigrated(card);
        Assert.Equal(1234, card.currency.GetSoftCoins());
        Assert.True(Logged("matches no configured character"));

        // A second start before any save reads the same file again and keeps no second copy of it.
        Relaunch(dataDir);
        // The missions are emptied again after each Relaunch, so that the second migration finds
        // no character either.
        KeepNoMissions();
        card = BootInSplash();
        NoCharacterMigrated(card);
        SaveOutsideTheSplash();
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// A version of 1.1 or 1.1.7 decides by itself, even beside a missions record in the current
    /// shape. With another version, keys such as charactersMissions or collectedMissionIds give
    /// layout 1.1 away. 1.10 is a different minor version and not a 1.1 with more digits, and an
    /// empty version counts as none.
    /// </summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        // version, missions record, layout read
        { "1.1", "{}", "1.1" },
        { "1.1.7", "{\"characters\":[],\"missions\":[]}", "1.1" },
        { "1.0.0", "{\"charactersMissions\":[]}", "1.1" },
        { "2.0", "{\"collectedMissionIds\":[],\"missionsTilesCollected\":[]}", "1.1" },
        { "1.0.0", "{\"characters\":[],\"missions\":[]}", "current" },
        { "1.2.0", "{}", "current" },
        { "1.10", "{}", "current" },
        { "", "{}", "unversioned" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_document_is_recognised_by_its_version_and_a_1_1_one_is_never_read_as_the_current_layout(string version, string missions, string layout)
    {
        var text = "{\"version\":\"" + version + "\",\"currencies\":{\"softCoins\":9,\"hardCoins\":1},\"missions\":" + missions + "}";
        StoreSaveGame(text);
        var card = BootInSplash();
        // A document this short is read in part whatever its layout (and so kept aside); only a migration says so.
        Assert.Equal(layout == "current", !card.migrationPending && !Logged(" layout is migrated") && !Logged(" layout could not be migrated") && !File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.Equal(layout == "1.1", QuorMemoryCard.IsLayout1_1(version, Parse(text)));
        // The unversioned route turns the 9 soft coins into hard coins; in the other two the
        // stored 1 stays, so the value tells which reader ran.
        Assert.Equal(layout == "unversioned" ? 9 : 1, card.currency.GetHardCoins());
    }

    // ---- Layout 1.1 rules ----

    private static (QuorSlot slot, OldLayoutReading reading) Migrate1_1(string items, string missions)
    {
        // The document has no user, health or currencies, and their absence is not noted: the
        // Items1_1 cases still read as complete.
        var migration = new Version_1_1();
        var slot = migration.Upgrade(Parse("{\"version\":\"1.1\",\"items\":" + items + ",\"missions\":" + missions + "}"));
        return (slot, migration.Reading);
    }

    /// <summary>
    /// Row one: KJ7 and T5K9 become Mekkan, 3 + 4 = 7, at the place of the first. Row two: equal
    /// consumables are not merged, so two entries stay two. Row three: an old Mekkan entry takes in
    /// KJ7, 1 + 1 = 2.
    /// </summary>
    public static TheoryData<string, string[], int[], int, int> Items1_1 => new()
    {
        // items, power-up names, quantities, consumable entries, keys of Orvessa
        { "{\"powerUps\":[{\"name\":\"KJ7\",\"quantity\":3},{\"name\":\"Saw\",\"quantity\":1},{\"name\":\"T5K9\",\"quantity\":4}]}", new[] { "Mekkan", "Saw" }, new[] { 7, 1 }, 0, 0 },
        { "{\"powerUps\":[],\"consumibles\":[{\"name\":\"ExtraMoves\",\"quantity\":1},{\"name\":\"ExtraMoves\",\"quantity\":1}],\"keys\":{\"Orvessa\":4}}", Array.Empty<string>(), Array.Empty<int>(), 2, 4 },
        { "{\"powerUps\":[{\"name\":\"Mekkan\",\"quantity\":1},{\"name\":\"KJ7\",\"quantity\":1}]}", new[] { "Mekkan" }, new[] { 2 }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Items1_1))]
    public void Layout_1_1_power_up_names_are_mapped_and_merged_consumables_and_keys_copied(string items, string[] names, int[] quantities, int consumables, int keys)
    {
        Boot();
        ConfigureRobotPowerUps();
        var (slot, reading) = Migrate1_1(items, "{}");
        Assert.True(reading.Complete, string.Join("; ", reading.Problems));
        Assert.Equal(names, slot.items.powerUps.Select(p => p.name));
        Assert.Equal(quantities, slot.items.powerUps.Select(p => p.quantity));
        Assert.Equal(consumables, slot.items.consumibles.Count);
        Assert.Equal(keys, slot.items.keys.TryGetValue("Orvessa", out var n) ? n : 0);
    }

    /// <summary>
    /// With the missions of ConfigureMissions, row one sums 30 + 20 = 50 XP, and sovri-2 gets no
    /// record because it is a MissionMaster. A percentage of -1 means no animation trace; a traced
    /// 0 stays 0. A character is matched by its name together with a chapter, so one with no
    /// chapter or with another chapter's gives no character, and its collected missions no record.
    /// </summary>
    public static TheoryData<string, string, string, int> Missions1_1 => new()
    {
        // missions record, why, mission records ("id:kind:percentage"), XP of the one character (-1: none)
        { "{\"charactersMissions\":[{\"characterName\":\"Sovri\",\"chapters\":[{\"chapterName\":\"Orvessa\"}]}],\"collectedMissionIds\":[\"sovri-1\",\"sovri-2\"]}", "collected XP is summed, a mission of another kind has no record", "sovri-1:MissionProgressionSaveGame:-1", 50 },
        { "{\"charactersMissions\":[{\"characterName\":\"Sovri\",\"chapters\":[{\"chapterName\":\"Orvessa\"}]}],\"characterMissionsAnimationProgress\":[{\"animatedButtonMissionId\":\"sovri-4\",\"actualPercentageProgress\":0}]}", "an animation trace alone gives a record", "sovri-4:MissionProgressionSaveGame:0", 0 },
        { "{\"charactersMissions\":[{\"characterName\":\"Sovri\",\"chapters\":[{\"chapterName\":\"Orvessa\"}]}],\"processedActiveMissionIds\":[\"sovri-5\"]}", "a collect-tiles mission without tiles", "sovri-5:MissionCollectTilesSaveGame:-1", 0 },
        { "{\"charactersMissions\":[{\"characterName\":\"Sovri\",\"chapters\":[]}],\"collectedMissionIds\":[\"sovri-1\"]}", "a character without chapters is dropped", "", -1 },
        { "{\"charactersMissions\":[{\"characterName\":\"Sovri\",\"chapters\":[{\"chapterName\":\"Velmoran\"}]}],\"collectedMissionIds\":[\"sovri-1\"]}", "a character of another chapter matches nothing", "", -1 },
        { "[]", "a missions array reads as an empty record", "", -1 },
        { "{\"charactersMissions\":[null,{\"characterName\":\"Sovri\",\"chapters\":[{\"chapterName\":\"Orvessa\"}]}],\"collectedMissionIds\":null}", "missing entries and lists are skipped", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Missions1_1))]
    public void Layout_1_1_missions_become_one_record_per_character_and_per_traced_mission(string missions, string because, string records, int xp)
    {
        Boot();
        ConfigureMissions();
        var (slot, _) = Migrate1_1("{\"powerUps\":[]}", missions);
        // The slot comes straight from the migration, so it holds none of the shipped records that
        // a start-up adds.
        Assert.Equal(records, string.Join(",", slot.missions.missions.Select(m => m.id + ":" + m.GetType().Name + ":" + m.previousPercentage)));
        Assert.Equal(xp, slot.missions.characters.SingleOrDefault()?.accumulatedXp ?? -1);
        foreach (var tiles in slot.missions.missions.OfType<MissionCollectTilesSaveGame>())
            Assert.True(tiles.tileTypesCollected.Count == 0 && tiles.previousTileTypesCollected.Count == 0, because);
    }

    [Fact]
    public void Layout_1_1_readers_note_required_parts_of_the_wrong_kind()
    {
        Boot();
        var (_, reading) = Migrate1_1("{\"powerUps\":[{\"name\":\"Saw\",\"quantity\":\"two\"}],\"keys\":{\"Orvessa\":\"x\"}}", "{\"collectedMissionIds\":5}");
        Assert.Equal(3, reading.Problems.Count);
        // An empty items record has one problem, the missing powerUps; keys and consumibles may be
        // absent.
        var (slot, none) = Migrate1_1("{}", "{}");
        Assert.Single(none.Problems);
        Assert.Empty(slot.items.powerUps);
        // Consumables among other elements are carried over, and the others noted so that the original is kept.
        var (mixed, noted) = Migrate1_1("{\"powerUps\":[],\"consumibles\":[{\"name\":\"ExtraMoves\",\"quantity\":2},7]}", "{}");
        Assert.Equal(2, Assert.Single(mixed.items.consumibles).quantity);
        Assert.Single(noted.Problems);
    }
}
