/*
 * Takes the save document through whole start-ups of the game. A test usually puts a file in place
 * or starts without one, boots until the manager is ready, changes areas of the memory card and
 * saves through QuorManager. It then checks the JSON on disk or the card that a second boot reads.
 * Tests that need two runs pass the same data folder to Relaunch and must boot again afterwards,
 * because a card belongs to the manager of one run. Failures and fixed times come from replaced
 * statics, the write step hook and the engine clock, which have to be in place before the step
 * they are meant to affect.
 */
using Quor.Engine.Json;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Quor.Game.Tests.Save;

/// <summary>The save game file through whole start-ups: first run, reading back, damaged files and cut-off writes.</summary>
public sealed class SaveGameFileTests : AppTest
{
    private string Document => QuorMemoryCard.FilePath;

    /// <summary>Runs the start-up to its end and answers the loaded memory card.</summary>
    private QuorMemoryCard Boot()
    {
        // The manager must already exist when this is called; only its loading is awaited. The
        // bound of 1200 turns a start-up that never gets ready into a failed assertion instead of
        // an endless wait.
        var manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        return manager.memoryCard!;
    }

    /// <summary>
    /// Parses the file anew at each call, so the checks see what reached the disk and not what the
    /// card holds in memory.
    /// </summary>
    private static Dict Read(string path) => JsonTree.ParseObject(File.ReadAllText(path))!;

    /// <summary>
    /// Matches names such as SaveGame.json.1.bad. GetFiles promises no order, so the paths are
    /// sorted to let a test compare them as a sequence; the sort is by text, which would put number
    /// 10 before number 2.
    /// </summary>
    private string[] AsideCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(Document)!, QuorMemoryCard.FILE_NAME + ".*" + QuorMemoryCard.BAD_SUFFIX).Order().ToArray();

    [Fact]
    public void A_first_run_holds_the_first_run_data_and_writes_nothing_until_a_save_outside_the_splash()
    {
        var card = Boot();
        Assert.True(card.isFirst);
        Assert.Equal(500, card.currency.GetSoftCoins());
        Assert.Equal(3, card.items.powerUps.GetPowerUp("Blaster").Quantity);
        Assert.Equal(1, card.items.powerUps.GetPowerUp("Ray").Quantity);
        Assert.False(card.planetProgression.IsLockedProgression("Orvessa", "coreMemories"));
        Assert.False(card.planetProgression.IsLockedProgression("Orvessa Level 0", "coreMemories"));
        // Levels count from 0 here, so -1 is the answer while nothing is finished; finishing level
        // 0 in the next test gives 0.
        Assert.Equal(-1, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        // The boot counter already includes the running start, so a first run reads 1 and not 0.
        Assert.Equal((99, true, 1), (card.user.GetAge(), card.user.IsAdult(), card.user.GetBootTimes()));
    }

    [Fact]
    public void A_saved_game_is_read_back_by_the_next_run_and_a_fresh_folder_starts_a_new_player()
    {
        // A new name for each run keeps the folder apart from other tests; it is passed to
        // Relaunch twice so that the second run finds the first one's document.
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-save-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        var card = Boot();
        card.planetProgression.AddOrUpdateProgression("Orvessa", "coreMemories", 0, 1, 1200);
        card.currency.AddSoftCoins(-120);
        card.user.SetCurrentMap("Velmoran");
        card.inbox.AddReward("Orvessa", new Reward("Gems", 2, "Currency", "Orvessa"));
        card.tutorials.SetExecutedTutorialItem("swap");
        card.items.AddConsumible("ExtraMoves", 5);
        QuorManager.Instance!.SaveGame(false);

        Relaunch(dataDir);
        card = Boot();
        Assert.False(card.isFirst);
        // The 500 coins of the first run less 120 give 380. This also shows that the starting
        // coins are not handed out again when a document is read.
        Assert.Equal(380, card.currency.GetSoftCoins());
        Assert.Equal(0, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.Equal(1200, card.planetProgression.GetLevelInfo("Orvessa", "coreMemories", 0)!.score);
        Assert.Equal("Velmoran", card.user.GetCurrentMap());
        Assert.Equal(2, card.user.GetBootTimes());
        Assert.Equal(2, card.inbox.GetRewardsFromLocation("Orvessa")![0].quantity);
        Assert.True(card.tutorials.IsExecutedTutorialItem("swap"));
        Assert.Equal(5, card.items.GetConsumibleQuantity("ExtraMoves"));
        Assert.Empty(AsideCopies());

        // The inner folder holds no document, so the player is new again although a saved game
        // lies one level up. Nesting it lets the one recursive delete remove both.
        Relaunch(Path.Combine(dataDir, "other"));
        Assert.True(Boot().isFirst);
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Reading_a_document_and_writing_it_again_keeps_every_value_but_the_date()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-save-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        var card = Boot();
        // A chapter without missions: progress in a chapter with missions activates its characters at the next start.
        card.planetProgression.AddOrUpdateProgression("KorvathI", "coreMemories", 0, 2, 300);
        // Events, keys, inbox and missions get an entry too, so the comparison covers records
        // inside these areas and not just what a new card holds.
        card.eventProgression.AddProgression("Scrapstorm", "coreMemories");
        card.items.AddKey("Orvessa", 2);
        card.inbox.AddReward("Orvessa", new Reward("Saw", 1, "PowerUp", "Orvessa"));
        card.missions.AddMission(new Core.Json.MissionsV2.CustomMissions.MissionCollectTilesSaveGame("collect-1"));
        card.missions.AddCharacter(new Core.Json.Missions.CharacterMissionSaveGame("Sovri") { accumulatedXp = 40 });
        QuorManager.Instance!.SaveGame(false);
        var first = File.ReadAllText(Document);

        Relaunch(dataDir);
        Boot();
        QuorManager.Instance!.SaveGame(false);
        var second = File.ReadAllText(Document);
        // The date is stamped at each save, the refill time is adjusted on reading, the boot count grows by one
        // per run, and each test host has its own device.
        static string Comparable(string text)
        {
            var doc = JsonTree.ParseObject(text)!;
            doc.Remove("date");
            doc.Remove("deviceId");
            ((Dict)doc["health"]!).Remove("timeToRefill");
            ((Dict)doc["user"]!)["timesBoot"] = 0;
            // Both texts pass through the same parser and writer, so a difference that is left
            // means a changed value or key order and not a different layout.
            return DocumentWriter.Write(doc);
        }
        Assert.Equal(Comparable(first), Comparable(second));
        Assert.Empty(AsideCopies());
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_document_keeps_its_keys_in_order_with_tabs_and_stamps_version_device_and_date()
    {
        var card = Boot();
        QuorManager.Instance!.SaveGame(false);
        var text = File.ReadAllText(Document);
        var document = Read(Document);
        // Compares the keys as a sequence, so a new, missing or moved area fails here and this
        // list has to change with the layout.
        Assert.Equal(new[] { "version", "deviceId", "saveGameCloudId", "date", "user", "health", "currencies", "progression",
            "eventProgression", "items", "inbox", "analytics", "tutorials", "store", "missions" }, document.Keys);
        Assert.Equal(EngineServices.Paths.AppVersion, document["version"]);
        Assert.Equal(EngineServices.DeviceId.DeviceUniqueIdentifier, document["deviceId"]);
        // The key is in the list checked above, so this is a null written to the document and not
        // a missing entry.
        Assert.Null(document["saveGameCloudId"]);
        Assert.IsType<string>(document["date"]);
        // Line ends are evened out first, so the check holds for both kinds. It pins one tab per
        // level and age as the first key of the user record.
        Assert.Contains("\n\t\"user\": {\n\t\t\"age\": 99,", text.Replace("\r\n", "\n"));
        var analytics = (Dict)document["analytics"]!;
        Assert.Equal(0, analytics["ftueNextStep"]);
        Assert.Equal(false, analytics["ftueFinished"]);
        Assert.Equal(card.user.GetAge(), ((Dict)document["user"]!)["age"]);
    }

    [Fact]
    public void Dates_are_written_in_whole_seconds_in_UTC_and_read_back()
    {
        // The 750 milliseconds tell cutting from rounding: thirty minutes later is 11:00:15.750,
        // which must be written as 11:00:15 and not as 11:00:16.
        var clock = new ManualTrustedClock(new DateTime(2026, 12, 27, 10, 30, 15, 750, DateTimeKind.Utc));
        EngineServices.Clock = clock;
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-save-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        // Set again between Relaunch and Boot, so that start-up runs on the fixed time whatever
        // clock the relaunch leaves in place.
        EngineServices.Clock = clock;
        var card = Boot();
        card.health.TimeToEndOfInfiniteLives = clock.UtcNow.AddMinutes(30);
        card.store.SavePromotionAsShown("spring");
        QuorManager.Instance!.SaveGame(false);
        var document = Read(Document);
        Assert.Equal("2026-12-27T11:00:15Z", ((Dict)document["health"]!)["timeToEndOfInfiniteLives"]);
        // A date that was never set is DateTime.MinValue, whose kind is unspecified, so its text
        // carries no Z.
        Assert.Equal("0001-01-01T00:00:00", ((Dict)document["currencies"]!)["timeToEndDoubleReward"]);

        Relaunch(dataDir);
        EngineServices.Clock = clock;
        card = Boot();
        Assert.Equal(new DateTime(2026, 12, 27, 11, 0, 15, DateTimeKind.Utc), card.health.TimeToEndOfInfiniteLives);
        // DateTime equality compares ticks and ignores the kind, so the line above would also pass
        // for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, card.health.TimeToEndOfInfiniteLives.Kind);
        Assert.Equal(new DateTime(2026, 12, 27, 10, 30, 15, DateTimeKind.Utc), card.store.GetPromotionShownInfo("spring")!.lastTimeShowed);
        Assert.Equal(DateTime.MinValue, card.currency.TimeToEndDoubleReward);
        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n\t  ")]
    public void An_empty_or_white_space_file_is_a_first_run(string text)
    {
        StoreSaveGame(text);
        Assert.True(Boot().isFirst);
        // Blank text is treated like a missing file: unlike damaged text, it leaves no copy beside
        // the document.
        Assert.Empty(AsideCopies());
    }

    /// <summary>
    /// The second and third rows are valid JSON, but their root is not an object, and they are
    /// handled like broken syntax. The second value of a row is only the message shown on failure.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "{\"version\":\"1.0.0\",\"user\":{\"age\":40", "cut off" },
        { "[]", "an array" },
        { "12", "a number" },
        { "{\"version\":\"1.0.0\" \"user\":{}}", "a missing comma" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_beside_and_never_overwritten(string text, string because)
    {
        StoreSaveGame(text);
        var card = Boot();
        Assert.True(card.isFirst, because);
        // Assert.Single hands back the one element, so this checks both that there is exactly one
        // copy and that its text is unchanged.
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.True(Logged("kept as SaveGame.json.1.bad"), because);
        QuorManager.Instance!.SaveGame(false);
        // Age 99 is first-run data, so the document now holds the new player, while the check
        // below shows that this save left the copy alone.
        Assert.Equal(99, ((Dict)Read(Document)["user"]!)["age"]);
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
    }

    [Fact]
    public void A_second_unreadable_file_gets_the_next_number()
    {
        StoreSaveGame("{broken");
        // With number 1 taken, the damaged file has to become number 2; reusing the number would
        // lose the earlier copy.
        File.WriteAllText(Document + ".1.bad", "earlier");
        Boot();
        Assert.Equal(new[] { Document + ".1.bad", Document + ".2.bad" }, AsideCopies());
        Assert.Equal("earlier", File.ReadAllText(Document + ".1.bad"));
        Assert.Equal("{broken", File.ReadAllText(Document + ".2.bad"));
    }

    /// <summary>
    /// These roots are objects, so only the faulty parts fall back: the second row reads age 1 but
    /// keeps its 70 coins. The fallbacks, age 1 and 0 coins, differ from the first-run 99 and 500,
    /// so a row also shows that the document was not taken for a first run.
    /// </summary>
    public static TheoryData<string, int, int, string> WrongShapes => new()
    {
        // document, age read, soft coins read, why
        { "{\"version\":\"1.0.0\",\"user\":5}", 1, 0, "a user record that is a number reads as the defaults" },
        { "{\"version\":\"1.0.0\",\"user\":{\"age\":\"forty\"},\"currencies\":{\"softCoins\":70}}", 1, 70, "an age written as text reads as 1" },
        { "{\"version\":\"1.0.0\",\"user\":{\"age\":40},\"currencies\":[],\"health\":[1],\"progression\":7,\"inbox\":{},\"tutorials\":\"x\",\"missions\":null,\"items\":5}", 40, 0, "every area of the wrong kind" },
        { "{\"version\":\"1.0.0\",\"user\":{\"age\":40},\"health\":{\"lives\":\"ten\",\"timeToRefill\":3},\"items\":{\"powerUps\":[{\"quantity\":2},{\"name\":\"Saw\",\"quantity\":\"many\"}],\"keys\":{\"Orvessa\":\"two\"}}}", 40, 0, "wrong values inside the records" },
        { "{\"user\":5}", 1, 0, "an unversioned document of the wrong shape" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_document_of_the_wrong_shape_reads_as_defaults_and_start_up_ends(string text, int age, int coins, string because)
    {
        StoreSaveGame(text);
        var card = Boot();
        Assert.False(card.isFirst, because);
        Assert.Equal(age, card.user.GetAge());
        Assert.Equal(coins, card.currency.GetSoftCoins());
        // Holds for each row, whether health is missing, an array or has lives written as text,
        // because 10 is the fallback for all of these.
        Assert.Equal(10, card.health.Lives);
        QuorManager.Instance!.SaveGame(false);
        Assert.Equal(age, ((Dict)Read(Document)["user"]!)["age"]);
    }

    [Fact]
    public void An_unversioned_document_is_kept_beside_before_it_is_written_in_the_current_layout()
    {
        const string text = "{\"user\":{\"age\":33}}";
        StoreSaveGame(text);
        var card = Boot();
        Assert.Equal(33, card.user.GetAge());
        QuorManager.Instance!.SaveGame(false);
        // The document was readable, as its age of 33 was taken over; the missing version alone is
        // enough for a copy to be kept.
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideCopies())));
        Assert.Equal(EngineServices.Paths.AppVersion, Read(Document)["version"]);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("half-written")]
    [InlineData("written")]
    [InlineData("flushed")]
    [InlineData("moved")]
    public void A_save_cut_off_at_any_step_leaves_a_readable_document_and_the_next_save_writes(string step)
    {
        // Ties the rows to the real step names. After a rename the hook below would match nothing
        // and no save would be cut off.
        Assert.Contains(step, ExternalDataController.WRITE_STEPS);
        var card = Boot();
        card.currency.SetSoftCoins(111);
        QuorManager.Instance!.SaveGame(false);
        card.currency.SetSoftCoins(222);
        // The hook is called with the name of each step, and throwing from it stands for a disk
        // error at that point. It is static, so it stays active for later saves until it is set
        // back to null.
        ExternalDataController.writeStep = s =>
        {
            if (s == step) throw new IOException("the disk is full");
        };
        QuorManager.Instance.SaveGame(false);
        // The step "moved" comes after the new document has taken the old one's place, so 222 is
        // already on disk; a stop at an earlier step leaves the 111 of the first save.
        var expected = step == "moved" ? 222 : 111;
        Assert.Equal(expected, ((Dict)Read(Document)["currencies"]!)["softCoins"]);
        // The pattern also matches longer names that begin with the file name, so a leftover of
        // that kind would make this more than one file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Document)!, QuorMemoryCard.FILE_NAME + "*"));
        if (step != "moved") Assert.True(Logged("was not written; the next save tries again"));

        ExternalDataController.writeStep = null;
        QuorManager.Instance.SaveGame(false);
        Assert.Equal(222, ((Dict)Read(Document)["currencies"]!)["softCoins"]);
    }

    [Fact]
    public void A_run_killed_while_writing_leaves_the_old_document_which_the_next_run_reads()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-save-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        var card = Boot();
        card.currency.SetSoftCoins(111);
        QuorManager.Instance!.SaveGame(false);
        // What a kill between the side file and the move leaves: half of the next document beside the old one.
        var next = File.ReadAllText(Document).Replace("111", "222");
        File.WriteAllText(Quor.Engine.Platform.AtomicFile.SideFileFor(Document), next[..(next.Length / 2)]);

        Relaunch(dataDir);
        // The side file was given 222, so reading 111 proves that the old document was used and
        // not the torn one.
        Assert.Equal(111, Boot().currency.GetSoftCoins());
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Document)!, QuorMemoryCard.FILE_NAME + "*"));
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_folder_in_the_documents_place_fails_the_save_without_ending_anything_and_a_later_save_succeeds()
    {
        var card = Boot();
        // File.Delete accepts a missing file, so this works whether or not the start-up wrote one.
        // The path must be free before a folder can take it.
        File.Delete(Document);
        Directory.CreateDirectory(Document);
        QuorManager.Instance!.SaveGame(false);
        Assert.True(Logged("was not written; the next save tries again"));
        // A delete that is not recursive only succeeds on an empty folder, so it also shows that
        // the failed save put nothing inside.
        Directory.Delete(Document);
        card.currency.SetSoftCoins(7);
        QuorManager.Instance.SaveGame(false);
        Assert.Equal(7, ((Dict)Read(Document)["currencies"]!)["softCoins"]);
    }

    [Fact]
    public void A_file_in_the_folders_place_fails_the_save_and_is_left_alone()
    {
        Boot();
        var folder = Path.GetDirectoryName(Document)!;
        // The folder has to go first, since a file cannot be written to a path that a folder
        // holds.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
        QuorManager.Instance!.SaveGame(false);
        Assert.Equal("not a folder", File.ReadAllText(folder));
        Assert.True(Logged("was not written; the next save tries again"));
        // Frees the path again, so that a folder can be created there later.
        File.Delete(folder);
    }
}
