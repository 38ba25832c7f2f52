/*
 * Puts a save document with one chosen defect on disk, runs the whole game on it and compares the
 * loaded memory card, the log and the copies kept aside with fixed expectations. The usual path is
 * Relaunch on the test's folder, StoreSaveGame, then Start. Many tests go on to SaveGame and a
 * second Start on the same folder, which shows whether the rewritten document is sound. Expected
 * values come from theory tables, and AssertPlayer and AssertWritten compare them with the card.
 * The steps depend on their order, because the save path, the manager instance, the world and the
 * locale are static state that each start works on.
 */
using Core.Json.Levels;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using SaveGame;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Quor.Game.Tests.Hardening;

/// <summary>
/// Whole starts of the game on a save game damaged in one place (the fixture files "SaveGame.*.json" in
/// Fixtures/Damaged, each a player with five won levels of the first chapter, 1234 soft and 56 hard coins):
/// the start reaches its first screen, the progress and the coins are what they were (brought within their
/// bounds where they were out of them), the damaged original is kept aside before the next save, and the start
/// after that save reads the same values with nothing to repair.
/// </summary>
public sealed class DamagedSaveGameTests : AppTest
{
    /// <summary>
    /// The JSON fragments in this class spell these keys out as "Orvessa" and "coreMemories", so a
    /// change to either constant has to be carried into the fixtures and the replacement texts as
    /// well.
    /// </summary>
    private const string Chapter = QuorManager.ORVESSA_MAP;
    private const string Core = QuorManager.CORE_MEMORY_KEY;
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row gets a folder of its
    /// own, while the repeated starts within one case share it and see each other's files.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quor-damaged-save-" + Guid.NewGuid().ToString("N"));

    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged", "SaveGame." + name + ".json"));

    private static string OldSave(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "OldSaves", name));

    /// <summary>
    /// Matches names such as SaveGame.json.1.bad beside the save game. It lists files and not
    /// folders, so the test that puts a folder in the save game's place does its own search. The
    /// parent folder must exist, or GetFiles throws.
    /// </summary>
    private string[] AsideCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(QuorMemoryCard.FilePath)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX).Order().ToArray();

    /// <summary>A new process on the data folder that starts to the home screen and answers the loaded memory card.</summary>
    private QuorMemoryCard Start()
    {
        // Relaunching on the same folder makes a second call in one test read what the previous
        // card saved. A card from before the call belongs to the earlier start, so tests take the
        // returned one.
        Relaunch(dataDir);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE), "the game did not reach its first screen");
        Assert.True(QuorManager.Instance!.IsSystemReady());
        return QuorManager.Instance.memoryCard!;
    }

    /// <summary>
    /// A chapter without a progression and a progression without levels both come out as an empty
    /// array. The rows that expect [] therefore say only that no stars can be read, and the lock
    /// check tells those cases apart.
    /// </summary>
    private static int[] Stars(QuorMemoryCard card) =>
        card.planetProgression.GetProgression(Chapter, Core)?.levels.Select(l => l.stars).ToArray() ?? [];

    /// <summary>
    /// Most rows expect the undamaged values, so a row that differs shows what the defect costs. In
    /// "negative" both balances end at 0 and the first two levels hold 3 and 0 stars, where the
    /// other rows have 1 and 2.
    /// </summary>
    public static TheoryData<string, int, int, int[]> Damaged => new()
    {
        // fixture, soft coins, hard coins, stars of the first chapter's levels
        { "name-null", 1234, 56, [1, 2, 1, 1, 1] },
        { "name-missing", 1234, 56, [1, 2, 1, 1, 1] },
        { "levels-mixed", 1234, 56, [1, 2, 1, 1, 1] },
        { "progression-mixed", 1234, 56, [1, 2, 1, 1, 1] },
        { "chapter-object", 1234, 56, [1, 2, 1, 1, 1] },
        { "other-chapter-number", 1234, 56, [1, 2, 1, 1, 1] },
        { "other-levels-number", 1234, 56, [1, 2, 1, 1, 1] },
        { "coins-overflow", int.MaxValue, int.MaxValue, [1, 2, 1, 1, 1] },
        // A balance that is no number at all cannot be read; the original holding it is kept aside.
        { "coins-not-a-number", 0, 56, [1, 2, 1, 1, 1] },
        { "negative", 0, 0, [3, 0, 1, 1, 1] },
    };

    /// <summary>
    /// Two starts are needed. The first shows what can be recovered from the defect, and the second
    /// shows that the save written from the recovered card holds the same values and gives no
    /// reason for another copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_game_is_read_as_far_as_it_goes_and_kept_aside_before_the_next_save(string fixture, int soft, int hard, int[] stars)
    {
        var original = Fixture(fixture);
        Relaunch(dataDir);
        StoreSaveGame(original);

        var card = Start();
        AssertPlayer(card, soft, hard, stars);
        // Assert.Single both demands exactly one copy and returns its path. The text must equal
        // the stored document, so a copy written from the repaired values would fail here.
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        card.SaveGame(null);

        card = Start();
        AssertPlayer(card, soft, hard, stars);
        Assert.Single(AsideCopies());
        // Logged has to answer for the latest start alone: the written-damage test expects this
        // same message after its first start and refuses it after the second.
        Assert.False(Logged("read only in part"), "the save written after the damaged one was damaged itself");
    }

    private static void AssertPlayer(QuorMemoryCard card, int soft, int hard, int[] stars)
    {
        // A first run would also reach the home screen, so this flag is what tells a document that
        // was read from one that was given up.
        Assert.False(card.isFirst);
        Assert.Equal((soft, hard), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.Equal(stars, Stars(card));
        // Level indexes count from zero, so with five records the next level is 5. A recorded
        // level counts even with 0 stars, as the "negative" row requires.
        Assert.Equal(stars.Length, card.planetProgression.GetNextLevelFromChapter(Chapter));
        Assert.False(card.planetProgression.IsLockedProgression(Chapter, Core));
        Assert.All(card.items.powerUps.GetAllPowerUps(), p => Assert.InRange(p.Quantity, 0, int.MaxValue));
        // A chapter with no inbox location answers null, which is taken as an empty list and
        // passes.
        Assert.All(card.inbox.GetRewardsFromLocation(Chapter) ?? [], r => Assert.InRange(r.quantity, 0, int.MaxValue));
    }

    /// <summary>
    /// Gives the chapter 10,000 records whose score equals their index, so the score of a surviving
    /// record tells which part of the list was kept. The fixture's null name is first put right,
    /// leaving the surplus records as the defect.
    /// </summary>
    [Fact]
    public void A_chapter_holding_more_level_records_than_it_has_levels_keeps_its_first_levels()
    {
        var document = (Dict)JsonTree.ParseObject(Fixture("name-null").Replace("\"name\": null", "\"name\": \"coreMemories\""))!;
        // The cast to object? makes this an object?[], the array type the parsed tree uses for
        // lists, as the cast on the chapter in the next statement shows.
        var records = Enumerable.Range(0, 10_000).Select(i => (object?)new OrderedDictionary<string, object?> { ["stars"] = 1, ["score"] = i }).ToArray();
        ((Dict)((object?[])((Dict)document["progression"]!)[Chapter]!)[0]!)["levels"] = records;
        // The document is compared later with the copy kept aside, so the written text is held
        // here and not built a second time.
        var original = DocumentWriter.Write(document);
        Relaunch(dataDir);
        StoreSaveGame(original);

        var card = Start();

        // The level count comes from the running game's own data, so it can be read only after a
        // start.
        var levels = LevelDataController.GetCoreLevelsCount(QuorManager.Instance!.gameLevels!, Chapter);
        // The kept list is as long as the greater of the chapter's level count and its node count,
        // so it may run past the playable levels.
        Assert.Equal(Math.Max(levels, QuorManager.Instance.configuration!.progression!.GetNodeCount(Chapter)), Stars(card).Length);
        // With 12 levels, for example, index 11 must hold score 11. Had the end of the list been
        // kept instead, the score would come from near 9,999.
        Assert.Equal(levels - 1, card.planetProgression.GetLevelInfo(Chapter, Core, levels - 1)!.score);
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
    }

    /// <summary>
    /// Unlike a partly readable document, which is copied, this one is moved: the save path must be
    /// empty after the start, and the full length must be found under the aside name.
    /// </summary>
    [Fact]
    public void A_save_game_larger_than_a_stored_document_may_be_is_set_aside_unread_and_the_start_goes_on()
    {
        Relaunch(dataDir);
        // StoreSaveGame is not used here, so the folder has to be made by hand before the file can
        // be created in it.
        Directory.CreateDirectory(Path.GetDirectoryName(QuorMemoryCard.FilePath)!);
        // A sparse file of 1.5 GiB: written at once, never held in memory.
        using (var huge = new FileStream(QuorMemoryCard.FilePath, FileMode.CreateNew)) huge.SetLength(1536L << 20);

        var card = Start();

        Assert.True(card.isFirst);
        Assert.False(File.Exists(QuorMemoryCard.FilePath));
        // Compares the length, 1,610,612,736 bytes, and not the content, since reading the file
        // back would need the memory the test avoids.
        Assert.Equal(1536L << 20, new FileInfo(Assert.Single(AsideCopies())).Length);
        Assert.True(Logged("a save game may be; kept as SaveGame.json.1.bad"));
        card.SaveGame(null);
        // The save made from the first run has to be readable by itself: the next start finds the
        // opening chapter in it.
        Assert.True(Start().planetProgression.ExistProgression(Chapter, Core));

        // A later document read only in part is kept beside the large one, which is never read to compare.
        StoreSaveGame(Fixture("negative"));
        Start();
        Assert.Equal(2, AsideCopies().Length);
    }

    /// <summary>
    /// A start normally adds one to the stored count, 41 becoming 42. Here one more than 2147483647
    /// would wrap to -2147483648, so the count must stay where it is.
    /// </summary>
    [Fact]
    public void The_start_count_stops_at_the_largest_count_instead_of_wrapping()
    {
        Relaunch(dataDir);
        StoreSaveGame(Fixture("name-null").Replace("\"name\": null", "\"name\": \"coreMemories\"").Replace("\"timesBoot\": 41", "\"timesBoot\": 2147483647"));

        var card = Start();

        Assert.Equal(int.MaxValue, card.user.GetBootTimes());
        // A count at its upper limit is still a valid value, so reading it is no repair and leaves
        // no copy.
        Assert.Empty(AsideCopies());
        // The other counter still moves, from the fixture's 5 wins to 6, so stopping one count
        // does not stop the rest.
        card.user.AddWin();
        Assert.Equal(6, card.user.GetTotalWins());
    }

    public static TheoryData<string, string, int, int> OldLayouts => new()
    {
        // old document, what was changed in it, soft coins, hard coins
        { "layout-1.1.json", "without its version", 1234, 56 },
        { "layout-1.1.json", "with negative coins", 0, 0 },
        { "unversioned.json", "with negative coins", 0, 0 },
    };

    /// <summary>
    /// Covers damage met during migration, where a negative balance must become 0 and a document
    /// that lost its version must be recognised by its shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(OldLayouts))]
    public void An_old_save_game_damaged_in_one_place_is_migrated_within_its_bounds(string file, string change, int soft, int hard)
    {
        // Lowers a level with four stars to one, so that its star count cannot be a second reason
        // for the outcome of a row.
        var text = OldSave(file).Replace("{ \"stars\": 4, \"score\": 2100 }", "{ \"stars\": 1, \"score\": 2100 }");
        // A Replace that finds nothing leaves the text as it was, so one chain of replacements can
        // serve both old documents although their balances differ.
        text = change switch
        {
            "without its version" => text.Replace("\"version\": \"1.1.0\",", ""),
            _ => text.Replace("\"softCoins\": 1234", "\"softCoins\": -1234").Replace("\"hardCoins\": 56", "\"hardCoins\": -56").Replace("\"softCoins\": 750", "\"softCoins\": -750"),
        };
        Assert.NotEqual(OldSave(file), text);
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        // For the unversioned document only the hard coins are compared, so the soft value in its
        // row is not checked.
        if (file == "unversioned.json") Assert.Equal(hard, card.currency.GetHardCoins());
        else Assert.Equal((soft, hard), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        // Compares two truth values, so the message must appear for the document without a version
        // and must be absent for the others.
        Assert.Equal(change == "without its version", Logged("the shape of layout 1.1"));
        // Kept aside for good when a value was brought within its bounds, else until the migrated save reads back.
        Assert.Contains(text, AsideCopies().Select(File.ReadAllText).Append(File.Exists(QuorMemoryCard.UnmigratedPath) ? File.ReadAllText(QuorMemoryCard.UnmigratedPath) : ""));
        card.SaveGame(null);
        Assert.Equal(card.currency.GetHardCoins(), Start().currency.GetHardCoins());
    }

    // ---- Damage to a document the game wrote itself ----

    /// <summary>The save game as the game writes it: five won levels of the first chapter, 1234 soft and 56 hard coins, 41 starts and 5 wins.</summary>
    private static string Whole() => Fixture("whole");

    /// <summary>
    /// Replaces the first occurrence only and fails the test when there is none, so a changed
    /// fixture cannot leave a case running on undamaged text. The position matters: the first
    /// "stars": 2 belongs to the second level, hence the stars 1, 0, 1, 1, 1 expected for that
    /// damage.
    /// </summary>
    private static string First(string text, string find, string replacement)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "the fixture holds no " + find);
        return text[..at] + replacement + text[(at + find.Length)..];
    }

    /// <summary>
    /// The match ends at the first closing brace, so it suits only an object with no object inside
    /// it. Given "user" and "{}", the whole user object is replaced by an empty one under the same
    /// key.
    /// </summary>
    private static string Block(string text, string key, string replacement) =>
        System.Text.RegularExpressions.Regex.Replace(text, "\"" + key + "\": \\{[^}]*\\}", "\"" + key + "\": " + replacement);

    /// <summary>
    /// Maps the name of a damage to the edit that makes it. The theory rows carry the name alone,
    /// and the test looks the edit up, so each row in WrittenDamages needs an entry here under
    /// exactly the same text. The results are still well-formed JSON: the loss has to be noticed
    /// from the keys and values, not from a parse error.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> WrittenDamage = new()
    {
        ["softCoins misspelt"] = t => First(t, "\"softCoins\"", "\"softCoims\""),
        ["hardCoins misspelt"] = t => First(t, "\"hardCoins\"", "\"hardCoims\""),
        ["items misspelt"] = t => First(t, "\"items\"", "\"itemz\""),
        ["inbox quantity misspelt"] = t => First(t, "\"quantity\": 175", "\"quantitz\": 175"),
        ["stars misspelt"] = t => First(t, "\"stars\": 2", "\"starz\": 2"),
        ["totalWins misspelt"] = t => First(t, "\"totalWins\"", "\"totalWinz\""),
        ["timesBoot misspelt"] = t => First(t, "\"timesBoot\"", "\"timesBoop\""),
        ["chapter key misspelt"] = t => First(t, "\"Orvessa\": [", "\"Orvgssa\": ["),
        ["progression name misspelt"] = t => First(t, "\"coreMemories\"", "\"coreMemorieS\""),
        ["currencies emptied"] = t => Block(t, "currencies", "{}"),
        ["user emptied"] = t => Block(t, "user", "{}"),
        ["progression twice"] = t => First(t, "\"eventProgression\"", "\"progression\": {},\n\t\"eventProgression\""),
        ["softCoins twice"] = t => First(t, "\"hardCoins\"", "\"softCoins\": 7,\n\t\t\"hardCoins\""),
        ["version missing"] = t => First(t, "\"version\": \"1.0.0\",", ""),
        ["version null"] = t => First(t, "\"version\": \"1.0.0\"", "\"version\": null"),
        ["version a number"] = t => First(t, "\"version\": \"1.0.0\"", "\"version\": 5"),
        ["version empty"] = t => First(t, "\"version\": \"1.0.0\"", "\"version\": \"\""),
        ["version an array"] = t => First(t, "\"version\": \"1.0.0\"", "\"version\": []"),
        ["version key misspelt"] = t => First(t, "\"version\"", "\"verison\""),
    };

    /// <summary>
    /// The undamaged document gives 1234, 56, 42 starts, 5 wins, 175 discs and 9 power-ups, so each
    /// difference from that is the cost of the damage. A lost counter restarts from 0: without
    /// "timesBoot" the start being tested counts as 1, where 41 would have become 42.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int[], bool, int, int> WrittenDamages => new()
    {
        // damage, soft coins, hard coins, starts (after this one), wins, first chapter's stars and whether it is open, inbox "MemoryDiscs", power-ups held
        { "softCoins misspelt", 0, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "hardCoins misspelt", 1234, 0, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "items misspelt", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 0 },
        { "inbox quantity misspelt", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 0, 9 },
        { "stars misspelt", 1234, 56, 42, 5, [1, 0, 1, 1, 1], true, 175, 9 },
        { "totalWins misspelt", 1234, 56, 42, 0, [1, 2, 1, 1, 1], true, 175, 9 },
        { "timesBoot misspelt", 1234, 56, 1, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        // The chapter's progress stays under its damaged name; the first chapter is open again to play.
        { "chapter key misspelt", 1234, 56, 42, 5, [], true, 175, 9 },
        // The game names a chapter's progression "coreMemories" only: the chapter's one progression is that.
        { "progression name misspelt", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "currencies emptied", 0, 0, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "user emptied", 1234, 56, 1, 0, [1, 2, 1, 1, 1], true, 175, 9 },
        // Of a key held twice the last is read (an empty progression holds no first chapter, which the hub shows locked).
        { "progression twice", 1234, 56, 42, 5, [], false, 175, 9 },
        { "softCoins twice", 7, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        // Without a usable version a document of the current layout's shape is read as that layout, not migrated.
        { "version missing", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "version null", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "version a number", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "version empty", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "version an array", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
        { "version key misspelt", 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9 },
    };

    /// <summary>
    /// Runs the same two starts as the fixture test, but also requires the loss to be logged and
    /// compares counters, inbox and power-ups, so a misspelt key cannot quietly turn into a default
    /// that the next save makes permanent.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrittenDamages))]
    public void A_save_game_the_game_wrote_damaged_in_a_key_is_kept_aside_before_the_next_save_rewrites_it(
        string damage, int soft, int hard, int starts, int wins, int[] stars, bool open, int discs, int powerUps)
    {
        // Checked before anything starts, so that the message found later must come from this
        // test's own start.
        Assert.False(Logged("read only in part"));
        var original = WrittenDamage[damage](Whole());
        Relaunch(dataDir);
        StoreSaveGame(original);

        var card = Start();
        AssertWritten(card, soft, hard, starts, wins, stars, open, discs, powerUps);
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.True(Logged("read only in part"), "the damage was not told");
        // The original is kept because of damage, not because a migration waits for its save to
        // read back. Even the rows without a usable version must not be treated as an older
        // layout.
        Assert.False(card.migrationPending);
        card.SaveGame(null);

        card = Start();
        // The saved card already counted the first start, so the second adds one more: 42 becomes
        // 43, and a counter that was lost goes from 1 to 2.
        AssertWritten(card, soft, hard, starts + 1, wins, stars, open, discs, powerUps);
        Assert.Single(AsideCopies());
        Assert.False(Logged("read only in part"), "the save written after the damaged one was damaged itself");
    }

    /// <summary>
    /// Compares everything the written-damage rows list. Unlike AssertPlayer it takes the lock
    /// state as an argument, because an emptied progression leaves the first chapter locked.
    /// </summary>
    private static void AssertWritten(QuorMemoryCard card, int soft, int hard, int starts, int wins, int[] stars, bool open, int discs, int powerUps)
    {
        Assert.False(card.isFirst);
        Assert.Equal((soft, hard), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.Equal((starts, wins), (card.user.GetBootTimes(), card.user.GetTotalWins()));
        Assert.Equal(stars, Stars(card));
        Assert.Equal(!open, card.planetProgression.IsLockedProgression(Chapter, Core));
        // A missing location, a missing reward and a reward with quantity 0 all read as 0 here, so
        // the misspelt quantity may be handled in any of these ways.
        Assert.Equal(discs, card.inbox.GetRewardsFromLocation(Chapter)?.Find(r => r.name == QuorManager.SOFT_COIN_KEY)?.quantity ?? 0);
        Assert.Equal(powerUps, card.items.powerUps.GetAllPowerUps().Sum(p => p.Quantity));
    }

    /// <summary>
    /// The control for the written-damage rows: the unedited document gives the full values and no
    /// copy, so a copy in those tests is due to their edit.
    /// </summary>
    [Fact]
    public void The_whole_save_game_reads_with_nothing_to_repair()
    {
        Relaunch(dataDir);
        StoreSaveGame(Whole());
        AssertWritten(Start(), 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9);
        Assert.Empty(AsideCopies());
        Assert.False(Logged("read only in part"));
    }

    /// <summary>
    /// The first column holds JSON escapes as text, the second the characters expected. In the
    /// third row the first high half is followed by another high half and becomes U+FFFD, while the
    /// second joins the low half after it and is kept. In the last row the halves stand in the
    /// wrong order, so both are replaced.
    /// </summary>
    public static TheoryData<string, string> HalfPairs => new()
    {
        // the device id as written in the document, as read
        { "\\ud800", "\ufffd" },
        { "a\\udfffb", "a\ufffdb" },
        { "\\ud800\\ud800\\ude00", "\ufffd\ud800\ude00" },
        { "\\ude00\\ud83d", "\ufffd\ufffd" },
    };

    [Theory]
    [MemberData(nameof(HalfPairs))]
    public void A_half_of_a_UTF16_pair_in_a_text_of_the_save_game_is_read_as_a_replacement_character_and_the_rest_is_kept(string written, string read)
    {
        var text = Whole().Replace("\"deviceId\": \"fixture\"", "\"deviceId\": \"" + written + "\"", StringComparison.Ordinal);
        // Replace says nothing when it finds no match, so this makes sure the device id really was
        // changed.
        Assert.NotEqual(Whole(), text);
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        AssertWritten(card, 1234, 56, 42, 5, [1, 2, 1, 1, 1], true, 175, 9);
        Assert.Equal(read, card.dictSlot!["deviceId"]);
        Assert.True(Logged("half of a UTF-16 pair"));
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        // The strip is for a save game that was given up. Here the progress was read, so the
        // player is told nothing, although the log and the copy record the repair.
        Assert.Null(World.Current.FindFirst<DataFolderNotice>());
    }

    /// <summary>
    /// The document holds two backslashes before "ud800", which JSON reads as one backslash
    /// followed by plain text. A search for the escape that did not pair up the backslashes would
    /// take it for a lone half. The emoji after it is a correct pair and must survive unchanged.
    /// </summary>
    [Fact]
    public void An_escaped_backslash_before_a_u_is_no_half_pair_and_a_whole_pair_is_kept()
    {
        var text = Whole().Replace("\"deviceId\": \"fixture\"", "\"deviceId\": \"\\\\ud800 \\ud83d\\ude00\"", StringComparison.Ordinal);
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        Assert.Equal("\\ud800 \ud83d\ude00", card.dictSlot!["deviceId"]);
        Assert.Empty(AsideCopies());
        Assert.False(Logged("half of a UTF-16 pair"));
    }

    /// <summary>
    /// Three ways of yielding no document: text cut off inside an object, valid JSON whose root is
    /// an array, and text that ends before a value, after a key that is itself half a pair.
    /// </summary>
    public static TheoryData<string> NotReading => new()
    {
        "{\"version\": \"1.0.0\", \"user\": {\"age\": 3",
        "[1, 2]",
        "{\"version\": \"1.0.0\", \"\\ud800\": ",
    };

    /// <summary>A save game set aside starts a first run; the player reads so once, on a strip they tap away, and not at the start after.</summary>
    [Theory]
    [MemberData(nameof(NotReading))]
    public void A_save_game_that_is_set_aside_is_told_to_the_player_once(string text)
    {
        Relaunch(dataDir);
        StoreSaveGame(text);

        Start();

        Assert.Single(AsideCopies());
        var notice = World.Current.FindFirst<DataFolderNotice>();
        Assert.NotNull(notice);
        Assert.Equal("Your progress could not be read\nThis is a new start. The old progress was kept in the game's data folder. Tap to close.", notice!.label!.Text);
        // Runs 30 steps without input, to show that the strip stays until it is tapped and does
        // not go by itself.
        host.Step(30);
        Assert.True(notice.IsAlive(), "the strip went before the player saw it");
        // Sends the tap through the input system to the middle of the label, so the strip must be
        // reachable on screen; the steps after it let the tap be handled.
        Quor.Engine.Input.VirtualInputSource.Install(host.World).Tap(host, FingerTaps.ScreenCentre(notice.label.SceneObject));
        host.Step(2);
        Assert.False(notice.IsAlive(), "a tap on the strip did not close it");

        // Writes a readable document in place of the one set aside, so the next start has nothing
        // to tell and must add no second copy.
        QuorManager.Instance!.SaveGame(true);
        Start();
        Assert.Null(World.Current.FindFirst<DataFolderNotice>());
        Assert.Single(AsideCopies());
    }

    /// <summary>
    /// Drives the start directly instead of through Start, because the locale has to be put in
    /// place between the relaunch and the start that creates the strip.
    /// </summary>
    [Fact]
    public void The_strip_of_a_set_aside_save_game_speaks_the_players_language()
    {
        Relaunch(dataDir);
        StoreSaveGame("[]");
        // The locale is static and outlives this test, so it is restored in the finally block even
        // when an assertion fails.
        var saved = EngineServices.Locale;
        try
        {
            EngineServices.Locale = new FixedLocale("es", "es_ES");
            Assert.True(StartAndReach(QuorManager.MAIN_SCENE), "the game did not reach its first screen");
            Assert.StartsWith("No se pudo leer tu progreso\nEsta es una partida nueva.", World.Current.FindFirst<DataFolderNotice>()!.label!.Text, StringComparison.Ordinal);
        }
        finally { EngineServices.Locale = saved; }
    }

    // ---- An older save game that cannot be carried over whole ----

    public static TheoryData<string, string, int> OldDamages => new()
    {
        // what replaces the first chapter's main record's opening, why, first-chapter levels migrated
        { "\"name\": \"coreMemories\", \"isLocked\": false, \"levels\": 5, \"was\": [", "levels a number", 0 },
        { "\"name\": \"coreMemories\", \"isLocked\": false, \"levels\": \"x\", \"was\": [", "levels a text", 0 },
        // A number before the level records is a level won once, as one between them.
        { "\"name\": \"coreMemories\", \"isLocked\": false, \"levels\": [ 3,", "a number among the levels", 13 },
        { "\"name\": null, \"isLocked\": false, \"levels\": [", "name null", 12 },
        { "\"isLocked\": false, \"levels\": [", "name missing", 12 },
    };

    /// <summary>
    /// Migrates the intact document first and the damaged one second, in the same folder, so the
    /// damaged result can be compared with a real one. The intact document gives 12 levels; an
    /// unreadable list gives 0, a stray number in front adds one for 13, and a lost name costs
    /// none. The replacements that use "was" give the old array a new key, which keeps the JSON
    /// well formed.
    /// </summary>
    [Theory]
    [MemberData(nameof(OldDamages))]
    public void An_old_save_game_that_reads_only_in_part_keeps_its_original_for_good(string opening, string because, int levels)
    {
        var whole = OldSave("unversioned.json").Replace("{ \"stars\": 4, \"score\": 2100 }", "{ \"stars\": 1, \"score\": 2100 }");
        // The search text includes the fixture's tabs and line feeds, so reformatting the file or
        // changing its line endings makes First fail here.
        var text = First(whole, "\"name\": \"coreMemories\",\n\t\t\t\t\"isLocked\": false,\n\t\t\t\t\"levels\": [", opening);
        Relaunch(dataDir);
        StoreSaveGame(whole);
        var wholeCard = Start();
        var wholeSoft = wholeCard.currency.GetSoftCoins();
        Assert.Equal(12, Stars(wholeCard).Length);
        Assert.False(Logged("could not be migrated whole"));
        // Removes the files left by the comparison run whose names begin with the save game's
        // name. A copy left over from it would upset the single-copy checks below.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(QuorMemoryCard.FilePath)!, QuorMemoryCard.FILE_NAME + "*")) File.Delete(file);
        StoreSaveGame(text);

        var card = Start();

        // A migration that lost something does not wait for a later save to confirm it: its
        // original already lies among the permanent copies.
        Assert.False(card.migrationPending, because);
        Assert.True(Logged("could not be migrated whole"), because);
        Assert.Equal(levels, Stars(card).Length);
        // Levels carried over as they stood earn what the whole document's earn; one read as won once earns its tier.
        if (because.StartsWith("name", StringComparison.Ordinal)) Assert.Equal(wholeSoft, card.currency.GetSoftCoins());
        Assert.Equal(750, card.currency.GetHardCoins());
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        card.SaveGame(null);
        // After the save no temporary original may remain, while the permanent copy must still
        // hold the old text unchanged.
        Assert.False(File.Exists(QuorMemoryCard.UnmigratedPath));
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.Equal(levels, Stars(Start()).Length);
    }

    // ---- The inbox ----

    [Fact]
    public void An_inbox_reward_at_the_largest_count_stops_there_when_more_is_won()
    {
        Relaunch(dataDir);
        // The quantity is the largest an int holds. Adding the 35 below without a limit would wrap
        // to -2147483614.
        StoreSaveGame(First(Whole(), "\"quantity\": 175", "\"quantity\": 2147483647"));
        var card = Start();
        // As with the start count, a quantity exactly at the limit is valid and must not be
        // reported as damage.
        Assert.Empty(AsideCopies());

        card.inbox.AddReward(Chapter, new QuorCasual.RewardsSystem.Reward(QuorManager.SOFT_COIN_KEY, 35, QuorManager.CURRENCY_FAMILY, Chapter));
        Assert.Equal(int.MaxValue, Discs(card));
        card.SaveGame(null);

        Assert.Equal(int.MaxValue, Discs(Start()));
        Assert.Empty(AsideCopies());
    }

    /// <summary>
    /// Fails unless exactly one disc record exists, so each use also checks that records were
    /// merged and not merely that their sum is right.
    /// </summary>
    private static int Discs(QuorMemoryCard card) => Assert.Single(card.inbox.GetRewardsFromLocation(Chapter)!, r => r.name == QuorManager.SOFT_COIN_KEY).quantity;

    /// <summary>
    /// Puts two locations of the same name, each with 5,000 equal rewards, before the fixture's
    /// own. Equal records count once, giving 1000, and the fixture's different record adds 175, for
    /// 1175. Adding up each copy would give over ten million.
    /// </summary>
    [Fact]
    public void Inbox_records_listed_more_than_once_merge_to_one_record_on_reading_and_a_later_reward_counts_once()
    {
        const string reward = "{ \"name\": \"MemoryDiscs\", \"quantity\": 1000, \"family\": \"Currency\", \"chapterName\": \"Orvessa\" }";
        var location = "{ \"location\": \"Orvessa\", \"rewards\": [ " + string.Join(", ", Enumerable.Repeat(reward, 5000)) + " ] }";
        var text = First(Whole(), "\"inbox\": [", "\"inbox\": [ " + location + ", " + location + ",");
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        Assert.Single(card.inbox.GetAllLocations(out _));
        Assert.Equal(1000 + 175, Discs(card));
        // One record is the merged discs; the other is a different reward, which the merge must
        // leave alone.
        Assert.Equal(2, card.inbox.GetRewardsFromLocation(Chapter)!.Count);
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        card.inbox.AddReward(Chapter, new QuorCasual.RewardsSystem.Reward(QuorManager.SOFT_COIN_KEY, 5, QuorManager.CURRENCY_FAMILY, Chapter));
        // A reward won later is added once to the merged record: 1175 and 5 make 1180, both now
        // and after the save is read back.
        Assert.Equal(1000 + 180, Discs(card));
        card.SaveGame(null);
        Assert.Equal(1000 + 180, Discs(Start()));
        Assert.Single(AsideCopies());
    }

    private const string DiscsRecord = "{\"name\": \"MemoryDiscs\", \"quantity\": 175, \"family\": \"Currency\", \"chapterName\": \"Orvessa\"}";

    /// <summary>
    /// In the second row the repeated 175 is not next to its twin, yet counts once: 175 and 25 make
    /// 200. The third row closes the location and opens another of the same name, leaving the
    /// surrounding document to supply the final brackets; its discs are a copy across locations,
    /// while the 2 gems are new.
    /// </summary>
    public static TheoryData<string, int, int> InboxCopies => new()
    {
        // what stands in the inbox in place of its first chapter's rewards, discs read, gems read
        { string.Join(", ", Enumerable.Repeat(DiscsRecord, 10_000)), 175, 0 },
        { DiscsRecord + ", " + DiscsRecord.Replace("175", "25", StringComparison.Ordinal) + ", " + DiscsRecord, 200, 0 },
        { DiscsRecord + "]}, {\"location\": \"Orvessa\", \"rewards\": [" + DiscsRecord + ", {\"name\": \"Gems\", \"quantity\": 2}", 175, 2 },
    };

    /// <summary>Copies of one inbox record count once; two records of one reward that differ still add up.</summary>
    [Theory]
    [MemberData(nameof(InboxCopies))]
    public void Copies_of_one_inbox_record_merge_to_one_record(string rewards, int discs, int gems)
    {
        // Parsing and writing the document again gives it the writer's own layout before the text
        // is cut by position.
        var document = (Dict)JsonTree.ParseObject(Whole())!;
        var text = DocumentWriter.Write(document);
        var inbox = text.IndexOf("\"inbox\"", StringComparison.Ordinal);
        var open = text.IndexOf("\"rewards\"", inbox, StringComparison.Ordinal);
        var from = text.IndexOf('[', open) + 1;
        // Takes the first closing bracket after the opening one, which is right as long as no
        // reward holds an array. The end is found before the insertion, so brackets inside the
        // inserted text do not matter.
        var to = text.IndexOf(']', from);
        text = text[..from] + rewards + text[to..];
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        var held = card.inbox.GetRewardsFromLocation(Chapter)!;
        // Sums the records instead of taking the first, so a copy that was not merged shows up as
        // too large a total.
        Assert.Equal(discs, held.Where(r => r.name == QuorManager.SOFT_COIN_KEY).Sum(r => r.quantity));
        Assert.Equal(gems, held.Where(r => r.name == QuorManager.HARD_COIN_KEY).Sum(r => r.quantity));
        Assert.Single(card.inbox.GetAllLocations(out _));
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
    }

    // ---- Missions ----

    [Fact]
    public void A_mission_record_of_an_unknown_kind_is_kept_in_a_copy_of_the_document()
    {
        // Changes the kind and the id together, so the record can be looked up under a name that
        // belongs to nothing else in this test.
        var text = First(Whole(), "\"assembly\": \"Core.Json.MissionsV2.CustomMissions.MissionProgressionSaveGame, Quor.Game\",\n\t\t\t\t\"id\": \"Sovri_Progress_1\"",
            "\"assembly\": \"Core.Json.MissionsV2.CustomMissions.MissionRaceSaveGame, Quor.Game\",\n\t\t\t\t\"id\": \"Sovri_Race_1\"");
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        Assert.Null(card.missions.GetMission("Sovri_Race_1"));
        Assert.True(Logged("unknown mission record kind 'Core.Json.MissionsV2.CustomMissions.MissionRaceSaveGame, Quor.Game'"));
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        // The save and the second start must neither add another copy nor alter the first, which
        // still holds the unknown record.
        card.SaveGame(null);
        Start();
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
    }

    /// <summary>
    /// A named pipe or a link to a device where the original of a migrated save game is kept: the start neither waits
    /// on it nor reads without end, keeps it aside, and keeps the original in its place. (Should the start open the
    /// pipe, a writer opens it after 20 s so the test ends, and fails.)
    /// </summary>
    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    public void A_special_file_in_place_of_the_kept_original_of_a_migrated_save_is_set_aside_unread(string how)
    {
        // Relies on mkfifo and /dev/zero, so on other systems the case returns at once and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        var original = OldSave("layout-1.1.json");
        Relaunch(dataDir);
        StoreSaveGame(original);
        var kept = QuorMemoryCard.UnmigratedPath;
        if (how == "named pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", kept)!;
            mkfifo.WaitForExit();
        }
        else File.CreateSymbolicLink(kept, "/dev/zero");
        var started = false;
        // A rescue for the pipe case: opening a pipe for reading blocks until a writer appears, so
        // a writer that opens and closes it after 20 s frees a start that is stuck. It does
        // nothing once the start has finished.
        var release = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(20));
            if (Volatile.Read(ref started) || how != "named pipe") return;
            using var writer = new FileStream(kept, FileMode.Open, FileAccess.Write);
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var card = Start();
        // The flag is read on another thread, hence the volatile write and read.
        Volatile.Write(ref started, true);

        // The limit lies below the 20 s of the rescue, so a start that had to be freed by it fails
        // here instead of passing late.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the start waited on the pipe");
        // This migration lost nothing, so the original waits under the kept path until the
        // migrated save has been read back.
        Assert.True(card.migrationPending);
        Assert.Equal(original, File.ReadAllText(kept));
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(QuorMemoryCard.FilePath)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX));
        // Inspects what kind of entry was set aside without opening it, since reading would block
        // on the pipe and never end on the device. The && binds before the ||, so the pipe check
        // applies to the pipe case alone.
        Assert.True(new FileInfo(aside).LinkTarget == "/dev/zero" || how == "named pipe" && Quor.Engine.Platform.DataFile.NotARegularFile(aside) == "a named pipe", "what stood in the original's place was not kept aside as it was");
        GC.KeepAlive(release);
    }

    // ---- Saves that cannot be written ----

    [Fact]
    public void A_folder_in_the_save_games_place_is_told_to_the_player_and_set_aside_after_three_failed_saves()
    {
        // A folder at the save path makes each save fail. The file inside it lets the test prove
        // later that the folder was moved with its content and not deleted.
        Relaunch(dataDir);
        Directory.CreateDirectory(QuorMemoryCard.FilePath);
        File.WriteAllText(Path.Combine(QuorMemoryCard.FilePath, "inside.txt"), "kept");
        var card = Start();
        // The start alone is silent; the warning comes with the first save that fails.
        Assert.Null(World.Current.FindFirst<DataFolderNotice>());

        card.currency.SetSoftCoins(321);
        for (var save = 1; save <= QuorMemoryCard.FAILED_SAVES_BEFORE_ASIDE; save++)
        {
            // Checked before each save, so the folder must survive until the last save of the
            // loop, which is the one that sets it aside.
            Assert.True(Directory.Exists(QuorMemoryCard.FilePath), "set aside after " + (save - 1) + " failed saves");
            card.SaveGame(null);
            Assert.Contains("Progress will not be saved", World.Current.FindFirst<DataFolderNotice>()!.label!.Text);
        }
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(QuorMemoryCard.FilePath)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));

        // With the path free again this save succeeds, and the warning must disappear after a
        // couple of steps. The 321 coins lived only in memory during the failures and must now
        // reach the disk.
        card.SaveGame(null);
        host.Step(2);
        Assert.Null(World.Current.FindFirst<DataFolderNotice>());
        Assert.Equal(321, Start().currency.GetSoftCoins());
    }

    public override void Dispose()
    {
        // The base class is torn down first, so the game is finished with the folder before it is
        // deleted. An IOException, which includes a missing folder, is ignored so that cleaning up
        // does not fail a test that passed.
        base.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
