using Core.Json.Levels;
using Quor.Engine.Json;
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
    private const string Chapter = QuorManager.ORVESSA_MAP;
    private const string Core = QuorManager.CORE_MEMORY_KEY;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quor-damaged-save-" + Guid.NewGuid().ToString("N"));

    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged", "SaveGame." + name + ".json"));

    private static string OldSave(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "OldSaves", name));

    private string[] AsideCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(QuorMemoryCard.FilePath)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX).Order().ToArray();

    /// <summary>A new process on the data folder that starts to the home screen and answers the loaded memory card.</summary>
    private QuorMemoryCard Start()
    {
        Relaunch(dataDir);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE), "the game did not reach its first screen");
        Assert.True(QuorManager.Instance!.IsSystemReady());
        return QuorManager.Instance.memoryCard!;
    }

    private static int[] Stars(QuorMemoryCard card) =>
        card.planetProgression.GetProgression(Chapter, Core)?.levels.Select(l => l.stars).ToArray() ?? [];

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

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_game_is_read_as_far_as_it_goes_and_kept_aside_before_the_next_save(string fixture, int soft, int hard, int[] stars)
    {
        var original = Fixture(fixture);
        Relaunch(dataDir);
        StoreSaveGame(original);

        var card = Start();
        AssertPlayer(card, soft, hard, stars);
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
        card.SaveGame(null);

        card = Start();
        AssertPlayer(card, soft, hard, stars);
        Assert.Single(AsideCopies());
        Assert.False(Logged("read only in part"), "the save written after the damaged one was damaged itself");
    }

    private static void AssertPlayer(QuorMemoryCard card, int soft, int hard, int[] stars)
    {
        Assert.False(card.isFirst);
        Assert.Equal((soft, hard), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.Equal(stars, Stars(card));
        Assert.Equal(stars.Length, card.planetProgression.GetNextLevelFromChapter(Chapter));
        Assert.False(card.planetProgression.IsLockedProgression(Chapter, Core));
        Assert.All(card.items.powerUps.GetAllPowerUps(), p => Assert.InRange(p.Quantity, 0, int.MaxValue));
        Assert.All(card.inbox.GetRewardsFromLocation(Chapter) ?? [], r => Assert.InRange(r.quantity, 0, int.MaxValue));
    }

    [Fact]
    public void A_chapter_holding_more_level_records_than_it_has_levels_keeps_its_first_levels()
    {
        var document = (Dict)JsonTree.ParseObject(Fixture("name-null").Replace("\"name\": null", "\"name\": \"coreMemories\""))!;
        var records = Enumerable.Range(0, 10_000).Select(i => (object?)new OrderedDictionary<string, object?> { ["stars"] = 1, ["score"] = i }).ToArray();
        ((Dict)((object?[])((Dict)document["progression"]!)[Chapter]!)[0]!)["levels"] = records;
        var original = DocumentWriter.Write(document);
        Relaunch(dataDir);
        StoreSaveGame(original);

        var card = Start();

        var levels = LevelDataController.GetCoreLevelsCount(QuorManager.Instance!.gameLevels!, Chapter);
        Assert.Equal(Math.Max(levels, QuorManager.Instance.configuration!.progression!.GetNodeCount(Chapter)), Stars(card).Length);
        Assert.Equal(levels - 1, card.planetProgression.GetLevelInfo(Chapter, Core, levels - 1)!.score);
        Assert.Equal(original, File.ReadAllText(Assert.Single(AsideCopies())));
    }

    [Fact]
    public void A_save_game_larger_than_a_stored_document_may_be_is_set_aside_unread_and_the_start_goes_on()
    {
        Relaunch(dataDir);
        Directory.CreateDirectory(Path.GetDirectoryName(QuorMemoryCard.FilePath)!);
        // A sparse file of 1.5 GiB: written at once, never held in memory.
        using (var huge = new FileStream(QuorMemoryCard.FilePath, FileMode.CreateNew)) huge.SetLength(1536L << 20);

        var card = Start();

        Assert.True(card.isFirst);
        Assert.False(File.Exists(QuorMemoryCard.FilePath));
        Assert.Equal(1536L << 20, new FileInfo(Assert.Single(AsideCopies())).Length);
        Assert.True(Logged("a save game may be; kept as SaveGame.json.1.bad"));
        card.SaveGame(null);
        Assert.True(Start().planetProgression.ExistProgression(Chapter, Core));

        // A later document read only in part is kept beside the large one, which is never read to compare.
        StoreSaveGame(Fixture("negative"));
        Start();
        Assert.Equal(2, AsideCopies().Length);
    }

    [Fact]
    public void The_start_count_stops_at_the_largest_count_instead_of_wrapping()
    {
        Relaunch(dataDir);
        StoreSaveGame(Fixture("name-null").Replace("\"name\": null", "\"name\": \"coreMemories\"").Replace("\"timesBoot\": 41", "\"timesBoot\": 2147483647"));

        var card = Start();

        Assert.Equal(int.MaxValue, card.user.GetBootTimes());
        Assert.Empty(AsideCopies());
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

    [Theory]
    [MemberData(nameof(OldLayouts))]
    public void An_old_save_game_damaged_in_one_place_is_migrated_within_its_bounds(string file, string change, int soft, int hard)
    {
        var text = OldSave(file).Replace("{ \"stars\": 4, \"score\": 2100 }", "{ \"stars\": 1, \"score\": 2100 }");
        text = change switch
        {
            "without its version" => text.Replace("\"version\": \"1.1.0\",", ""),
            _ => text.Replace("\"softCoins\": 1234", "\"softCoins\": -1234").Replace("\"hardCoins\": 56", "\"hardCoins\": -56").Replace("\"softCoins\": 750", "\"softCoins\": -750"),
        };
        Assert.NotEqual(OldSave(file), text);
        Relaunch(dataDir);
        StoreSaveGame(text);

        var card = Start();

        if (file == "unversioned.json") Assert.Equal(hard, card.currency.GetHardCoins());
        else Assert.Equal((soft, hard), (card.currency.GetSoftCoins(), card.currency.GetHardCoins()));
        Assert.Equal(change == "without its version", Logged("the shape of layout 1.1"));
        // Kept aside for good when a value was brought within its bounds, else until the migrated save reads back.
        Assert.Contains(text, AsideCopies().Select(File.ReadAllText).Append(File.Exists(QuorMemoryCard.UnmigratedPath) ? File.ReadAllText(QuorMemoryCard.UnmigratedPath) : ""));
        card.SaveGame(null);
        Assert.Equal(card.currency.GetHardCoins(), Start().currency.GetHardCoins());
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
