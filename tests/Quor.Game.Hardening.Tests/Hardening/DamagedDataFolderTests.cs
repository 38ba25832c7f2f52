/*
 * Runs the game several times over one temporary data folder and damages a stored file between
 * runs. A test calls Launch and StartToFirstScreen to fill the folder, alters a file, then repeats
 * both calls to see what the game logs, keeps as .bad and puts back; many make a third start,
 * which must log no error. The folder is the only state meant to pass from run to run, so Launch
 * must come before each start. DamageFile leaves files that do not read, while DamageReadably
 * leaves valid JSON with wrong content.
 */
using Core.Json.Levels;
using Quor.Engine.Platform;
using QuorCasual.RewardsSystem;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Hardening;

/// <summary>
/// Whole starts of the game on a data folder of its own, with one file damaged between two starts (the fixture
/// files in Fixtures/Damaged, or damage done to the installed file): the game reaches its first playable screen and
/// plays what the file holds, what did not read is kept aside, and the start after that is clean.
/// </summary>
public sealed class DamagedDataFolderTests : AppTest
{
    /// <summary>
    /// The test framework creates a new instance for each case, so the Guid gives each case of a
    /// theory its own folder; Dispose deletes it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quor-damaged-" + Guid.NewGuid().ToString("N"));

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged", name);

    /// <summary>A new process on the data folder, its settings kept in the folder's settings file as the program keeps them.</summary>
    private void Launch()
    {
        // This only prepares a run; the game starts in StartToFirstScreen or StartAndReach. The
        // settings store is a new object on the same path, so nothing held in memory by the last
        // run's store carries over.
        Relaunch(dataDir);
        EngineServices.Settings = new FileSettingsStore(Path.Combine(dataDir, "settings.json"));
    }

    /// <summary>Starts the game up to the home screen (the first screen a new player reaches) and ends the run as the program does.</summary>
    private void StartToFirstScreen()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE), "the game did not reach its first screen");
        Assert.True(QuorManager.Instance!.IsSystemReady());
        // Reaching the scene is not enough: a damaged catalogue could still give a home screen
        // with levels missing, so the count is compared with the shipped layouts.
        Assert.Equal(Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa"), LevelDataController.GetCoreLevelsCount(QuorManager.Instance.gameLevels!, QuorManager.ORVESSA_MAP));
        // Leaves a settings.json in the folder, which the tests that replace or lock that file
        // count on.
        EngineServices.Settings.Save();
    }

    /// <summary>
    /// Lines at Error or a higher level count. The tests ask this after the third launch, because
    /// the run that meets the damage may well log errors.
    /// </summary>
    private bool LoggedError() => host.Log.Lines.Any(l => l.Level >= Quor.Engine.Diagnostics.LogLevel.Error);

    public static TheoryData<string, string, string> Damage => new()
    {
        // fixture, where it goes in the data folder, what the damaged start logs
        { "Levels.chapter-not-object.json", "Json/Levels.json", "the chapter \"Orvessa\" is not an object" },
        { "Levels.levels-not-array.json", "Json/Levels.json", "\"coreMemories\" that is not an array" },
        { "Levels.chapters-not-object.json", "Json/Levels.json", "the catalogue's \"chapter\" is not an object" },
        { "settings.overflow.json", "settings.json", "the float 'musicVolume' is not a finite number" },
        { "settings.cut-off.json", "settings.json", "set aside as" },
        { "settings.array.json", "settings.json", "set aside as" },
        { "translations.stray-quote.csv", "Translation/translations.csv", "a stray quote on line 5 (record of 'remaining_day')" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_past_a_damaged_file_and_the_start_after_is_clean(string fixture, string target, string logged)
    {
        Launch();
        StartToFirstScreen();
        // The first run has created the folders by now; File.Copy would fail on a missing one.
        File.Copy(Fixture(fixture), Path.Combine(dataDir, target), overwrite: true);

        Launch();
        StartToFirstScreen();
        Assert.True(Logged(logged), "the damage was not logged");
        // Only the Json documents are compared with an exact .bad name here; for the other files
        // the logged text is the check.
        if (target.StartsWith("Json/", StringComparison.Ordinal))
            Assert.Equal(File.ReadAllText(Fixture(fixture)), File.ReadAllText(Path.Combine(dataDir, target + ".bad")));

        Launch();
        StartToFirstScreen();
        Assert.False(LoggedError(), "the start after the damaged one logged: " + string.Join(" | ", host.Log.Lines.Where(l => l.Level >= Quor.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text)));
    }

    [Fact]
    public void An_unsafe_chapter_name_in_the_stored_catalogue_is_refused_with_a_line_and_the_start_goes_on()
    {
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, "Json", "Levels.json");
        var catalogue = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(stored))!.AsObject();
        var chapters = catalogue["chapter"]!.AsObject();
        // A JsonNode can have only one parent, so the chapter is cloned; assigning the attached
        // node a second time would throw.
        chapters["../Outside"] = chapters["Velmoran"]!.DeepClone();
        File.WriteAllText(stored, catalogue.ToJsonString());

        Launch();
        StartToFirstScreen();

        Assert.True(Logged("The level catalogue's chapter name '../Outside' cannot name a folder (separators, '..' or a root); its layouts are refused"));
        Assert.Contains("'../Outside' refused (not a folder name)", QuorCasual.RewardsSystem.ContentStartup.Summary(QuorManager.Instance!));
        // Joined to a folder inside the data folder, the name climbs out of it: Levels/../Outside
        // is Outside directly under dataDir. No folder may appear there.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "Outside")));
    }

    /// <summary>
    /// In the first two cases the document as a whole is no manifest, so loading gives null and the
    /// file is set aside. In the third the list is there and only its entries are wrong: the 5 is
    /// logged as a Number and skipped.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"bundles\": 5}", true)]
    [InlineData("{\"bundles\": [5, \"x\"]}", false)]
    public void A_stored_bundle_manifest_of_the_wrong_shape_is_reported_and_one_that_does_not_read_set_aside(string text, bool unreadable)
    {
        Launch();
        var file = QuorCasual.RewardsSystem.PersistentFolders.AssetBundleManifestFile;
        // The game is launched but not started in this test, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);

        var manifest = QuorCasual.RewardsSystem.AssetBundleDownloadManager.LoadManifestFromLocal();

        Assert.True(Logged("[Bundles] "));
        if (unreadable)
        {
            Assert.Null(manifest);
            Assert.Equal(text, File.ReadAllText(file + ".bad"));
            Assert.True(Logged("does not read (not a manifest of bundles); set aside as"));
        }
        else Assert.True(Logged("[Bundles] a manifest entry is Number, not an object; skipped"));
    }

    /// <summary>Ways a stored document comes to be damaged; each leaves the file in its place not reading.</summary>
    private static void DamageFile(string file, string how)
    {
        // A name without a case of its own is written to the file as its whole content. That is
        // how "[]", "null", "{}" and the JSON texts of SaveDamage work, and also why a mistyped
        // name would not throw.
        switch (how)
        {
            case "half":
                // The division rounds down: a file of 1001 bytes keeps its first 500.
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..(int)(new FileInfo(file).Length / 2)]);
                break;
            case "flipped byte":
            {
                // One bit of a quote in the middle of the document: the text around it no longer parses.
                var bytes = File.ReadAllBytes(file);
                // The search starts at the middle byte and needs a quote after it; without one the
                // index would be -1 and the next line would throw.
                var at = Array.IndexOf(bytes, (byte)'"', bytes.Length / 2);
                // The quote 0x22 becomes 0x02, a control character that JSON does not allow
                // unescaped, and the string it opened or closed loses its end.
                bytes[at] ^= 0x20;
                File.WriteAllBytes(file, bytes);
                break;
            }
            case "lone surrogate key":
                var text = File.ReadAllText(file);
                var quote = text.IndexOf('"', StringComparison.Ordinal);
                File.WriteAllText(file, text[..(quote + 1)] + "\\udfff" + text[(quote + 1)..]);
                break;
            case "named pipe":
                File.Delete(file);
                // Opening a pipe for reading waits until someone writes to it, so a start that
                // simply opened the document would hang.
                using (var p = System.Diagnostics.Process.Start("mkfifo", file)!) p.WaitForExit();
                break;
            case "link to /dev/zero":
                File.Delete(file);
                // Reading this device never reaches an end, so a start that read the whole file
                // would not come back.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            default:
                File.WriteAllText(file, how);
                break;
        }
    }

    /// <summary>A first start on the data folder, then the file damaged; the file's path, or null where the system has no such special files.</summary>
    private string? DamagedAfterAStart(string file, string how)
    {
        // Callers return at once on null, so on other systems these two cases end without checking
        // anything.
        if (!OperatingSystem.IsLinux() && how is "named pipe" or "link to /dev/zero") return null;
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, file);
        DamageFile(stored, how);
        return stored;
    }

    /// <summary>
    /// Each entry is either a case name in DamageFile or the text that becomes the file's whole
    /// content.
    /// </summary>
    private static readonly string[] everyDamage = ["half", "flipped byte", "[]", "null", "{}", "lone surrogate key", "named pipe", "link to /dev/zero"];

    /// <summary>
    /// Gives 30 cases: three JSON documents with eight kinds of damage each, and the translations
    /// with the six that suit them.
    /// </summary>
    public static TheoryData<string, string> InstalledDocuments()
    {
        var data = new TheoryData<string, string>();
        foreach (var document in new[] { "Levels/Orvessa/Orvessa_02.json", "Events/Scrapstorm.json", "Missions/Missions.json" })
            foreach (var how in everyDamage) data.Add(document, how);
        // A table of texts has no syntax a flipped byte breaks for sure, nor keys of JSON.
        foreach (var how in new[] { "half", "[]", "null", "{}", "named pipe", "link to /dev/zero" }) data.Add("Translation/translations.csv", how);
        return data;
    }

    /// <summary>What the content installs the document from.</summary>
    private string Original(string document)
    {
        var content = EngineServices.Paths.ContentPath;
        // Some documents are installed from a src folder, the catalogue comes from the resources
        // folder, and the rest lie under the content at the same relative path. A document
        // installed from elsewhere needs its own case here.
        return document switch
        {
            "Levels/Orvessa/Orvessa_02.json" => File.ReadAllText(Path.Combine(content, "Levels", "Orvessa", "src", "Orvessa_02.json")),
            "Events/Scrapstorm.json" => File.ReadAllText(Path.Combine(content, "Events", "src", "Scrapstorm.json")),
            "Json/Levels.json" => File.ReadAllText(Path.Combine(EngineServices.Paths.ResourcesPath, document)),
            _ => File.ReadAllText(Path.Combine(content, document)),
        };
    }

    /// <summary>Whether the game plays what the document holds, in the run that found it damaged.</summary>
    private void AssertInUse(string document)
    {
        // Needs a run that has reached its first screen. The default case checks the translations,
        // so a new document in InstalledDocuments needs a case of its own or it would be judged by
        // a splash text.
        var manager = QuorManager.Instance!;
        switch (document)
        {
            case "Levels/Orvessa/Orvessa_02.json":
                QuorBoardScene.FillPlayContext(QuorManager.ORVESSA_MAP, 2, QuorCasual.blackBoard.DifficultEnum.Normal);
                host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
                // At 60 frames a second this allows 15 s for the level to load and start;
                // LoadError then shows whether the layout was read.
                Assert.True(host.RunUntil(() => Match3Manager.Instance?.logic?.isMatch3EngineGameStarted ?? false, 900), "Orvessa 2 did not start");
                Assert.Null(host.World.FindFirst<QuorLevelLoader>()!.LoadError);
                break;
            case "Events/Scrapstorm.json":
                Assert.True(manager.gameChapters.ContainsKey("Scrapstorm"), "the event is gone");
                Assert.True(LevelDataController.GetCoreLevelsCount(manager.gameLevels!, "Scrapstorm") > 0);
                break;
            case "Missions/Missions.json":
                Assert.NotEmpty(Core.Json.Missions.MissionConfigurationDAO.GetAllMissions());
                break;
            default:
                Assert.Equal("Robots are waking up...", manager.localization!.Get("splash_subtitle"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(InstalledDocuments))]
    public void An_installed_document_that_does_not_read_is_set_aside_and_installed_again_and_the_game_uses_it(string document, string how)
    {
        if (DamagedAfterAStart(document, how) is not { } stored) return;
        // Read before the next launch, which replaces the file. The pipe and the link are left
        // unread because reading them would not end.
        var damaged = how is "named pipe" or "link to /dev/zero" ? null : File.ReadAllBytes(stored);

        Launch();
        StartToFirstScreen();
        AssertInUse(document);

        // Exactly one line is expected: the damage is reported once, even if several readers want
        // the document.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.StartsWith("[Content] The stored " + document + " does not read", StringComparison.Ordinal)));
        Assert.True(Logged("set aside as " + Path.GetFileName(document) + ".bad, the content's copy is installed in its place and used"));
        Assert.Equal(Original(document), File.ReadAllText(stored));
        // A kept link is recognised by its target and a kept pipe by its existence; neither has
        // content to compare.
        var aside = new FileInfo(stored + ".bad");
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(aside.FullName));
        else Assert.True(aside.LinkTarget != null || aside.Exists, "what stood in the document's place was not kept aside");

        Launch();
        StartToFirstScreen();
        Assert.False(LoggedError(), "the start after the damaged one logged: " + string.Join(" | ", host.Log.Lines.Where(l => l.Level >= Quor.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text)));
    }

    /// <summary>Damage that leaves a stored document reading as JSON of the shape the game reads, done to its tree.</summary>
    private static void DamageReadably(string file, string how)
    {
        var document = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var chapters = document["chapter"]!.AsObject();
        var chapter = file.EndsWith("Levels.json", StringComparison.Ordinal) ? "Orvessa" : "Scrapstorm";
        // Index 1 is the second level of the chapter, and the objectives are those of its first
        // puzzle; the cases below alter these records.
        var level = chapters[chapter]!["coreMemories"]![1]!.AsObject();
        var objectives = level["puzzle"]![0]!["objectives"]!.AsObject();
        // A function and not a variable, so the path to the goal is followed only by the cases
        // that change its number.
        System.Text.Json.Nodes.JsonNode Goal() => objectives.First().Value!["destroyTiles"]![0]!;
        switch (how)
        {
            case "chapter key":
                var renamed = new System.Text.Json.Nodes.JsonObject();
                // ToList takes a copy because the loop removes entries. Each value must leave the
                // old object before it joins the new one, as a node has one parent. The order of
                // chapters is kept, and only the last letter of one key changes: Orvessa becomes
                // Orvessb.
                foreach (var (key, value) in chapters.ToList())
                {
                    chapters.Remove(key);
                    renamed[key == chapter ? chapter[..^1] + "b" : key] = value;
                }
                document["chapter"] = renamed;
                break;
            case "moves 0":
                level["movesToComplete"] = 0;
                break;
            case "goal 10000":
                Goal()["number"] = 10000;
                break;
            case "goal -1":
                Goal()["number"] = -1;
                break;
            case "goal 2^31":
                // One more than the largest int, 2147483647, so the number is valid JSON but does
                // not fit an int.
                Goal()["number"] = 2147483648L;
                break;
            case "objective class":
                var (name, goal) = objectives.First();
                objectives.Remove(name);
                // The goal itself stays intact under a key that no longer matches. The damage
                // depends on the key containing "Serializer"; otherwise Replace would change
                // nothing.
                objectives[name.Replace("Serializer", "Serialiser", StringComparison.Ordinal)] = goal!.DeepClone();
                break;
            case "moves key":
                // One flipped bit in the key's name: the record reads, with the default of one move.
                Rename(level, "movesToComplete", "movesToCompldte");
                break;
            case "reward key":
                // One flipped bit again: f is 0x66 and d is 0x64.
                Rename(level["tier1"]![0]!.AsObject(), "family", "damily");
                break;
            case "moves key, another version":
                Rename(level, "movesToComplete", "movesToCompldte");
                // The same damage as "moves key" with the version raised by one, which is what
                // lets the document be kept.
                document["version"] = document["version"]!.GetValue<int>() + 1;
                break;
            default:
                // An unknown name throws here, unlike in DamageFile, because it cannot serve as
                // content.
                throw new ArgumentException(how);
        }
        // The whole tree is written anew in compact form, so the text differs from the installed
        // one beyond the damage. Tests therefore read the file back after this call to know what
        // should be kept.
        File.WriteAllText(file, document.ToJsonString());
    }

    private static void Rename(System.Text.Json.Nodes.JsonObject record, string key, string to)
    {
        // Cloned because the value still belongs to the record at this point. The renamed key
        // lands at the end of the record, and a missing key throws.
        var value = record[key]!.DeepClone();
        record.Remove(key);
        record[to] = value;
    }

    /// <summary>
    /// "moves key, another version" is left out because it has the opposite outcome; a test of its
    /// own expects that catalogue to be kept.
    /// </summary>
    public static TheoryData<string, string> ReadableDamage => new()
    {
        // document, damage
        { "Json/Levels.json", "chapter key" },
        { "Json/Levels.json", "moves 0" },
        { "Json/Levels.json", "goal 10000" },
        { "Json/Levels.json", "goal -1" },
        { "Json/Levels.json", "goal 2^31" },
        { "Json/Levels.json", "objective class" },
        { "Events/Scrapstorm.json", "chapter key" },
        { "Events/Scrapstorm.json", "moves 0" },
        { "Events/Scrapstorm.json", "objective class" },
        { "Json/Levels.json", "moves key" },
        { "Json/Levels.json", "reward key" },
        { "Events/Scrapstorm.json", "moves key" },
    };

    /// <summary>Every level of every chapter the game knows reads, as the map's nodes and the board read it.</summary>
    private void AssertEveryLevelReads()
    {
        var manager = QuorManager.Instance!;
        foreach (var chapter in new[] { QuorManager.ORVESSA_MAP, QuorManager.VELMORAN_MAP, "Scrapstorm" })
        {
            Assert.True(manager.gameChapters.ContainsKey(chapter), chapter + " is gone");
            var count = LevelDataController.GetCoreLevelsCount(manager.gameLevels!, chapter);
            // The index starts at 0 while the message counts from 1. The loop trusts the count the
            // game reports; for Orvessa, StartToFirstScreen has already compared it with the
            // shipped layouts.
            for (var i = 0; i < count; i++)
                Assert.True(LevelDataController.TryLoadLevel(chapter, i, out _), "level " + (i + 1) + " of " + chapter + " does not read");
        }
    }

    [Theory]
    [MemberData(nameof(ReadableDamage))]
    public void A_stored_catalogue_or_event_document_that_reads_but_loses_a_chapter_or_a_level_is_set_aside_and_installed_again(string document, string how)
    {
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, document);
        DamageReadably(stored, how);
        var damaged = File.ReadAllText(stored);

        Launch();
        StartToFirstScreen();

        // The text stops at the opening bracket because the reason that follows differs with the
        // damage.
        Assert.True(Logged("[Content] The stored " + document + " does not read ("), "the damage was not found");
        Assert.Equal(damaged, File.ReadAllText(stored + ".bad"));
        Assert.Equal(Original(document), File.ReadAllText(stored));
        AssertEveryLevelReads();

        // The third start shows that the installed copy is accepted in its turn and not set aside
        // again.
        Launch();
        StartToFirstScreen();
        AssertEveryLevelReads();
        Assert.False(LoggedError(), "the start after the damaged one logged: " + string.Join(" | ", host.Log.Lines.Where(l => l.Level >= Quor.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text)));
    }

    /// <summary>A stored catalogue of another version than the content's copy is not held to that copy's keys (a newer one may differ).</summary>
    [Fact]
    public void A_stored_catalogue_of_another_version_is_kept_though_it_lacks_a_key_of_the_contents_copy()
    {
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, "Json/Levels.json");
        DamageReadably(stored, "moves key, another version");
        var kept = File.ReadAllText(stored);

        Launch();
        StartToFirstScreen();

        // With an unchanged version the same renamed key gets the catalogue set aside, as
        // ReadableDamage has it; here the file must stay exactly as it was.
        Assert.False(Logged("[Content] The stored Json/Levels.json does not read ("), "a catalogue of another version was set aside");
        Assert.Equal(kept, File.ReadAllText(stored));
    }

    [Fact]
    public void A_missing_event_document_is_installed_again_though_its_folder_is_there()
    {
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, "Events", "Scrapstorm.json");
        // Read before the deletion, to show that the file put back equals the one first installed.
        var original = File.ReadAllText(stored);
        File.Delete(stored);

        Launch();
        StartToFirstScreen();

        Assert.True(Logged("[Content] The stored Events/Scrapstorm.json is missing; the content's copy is installed in its place"));
        Assert.Equal(original, File.ReadAllText(stored));
        AssertEveryLevelReads();
    }

    /// <summary>One bit flipped at each of these places of a stored document (a seeded draw): whatever it leaves, every level plays at the next start.</summary>
    public static TheoryData<string, int> BitFlips()
    {
        var data = new TheoryData<string, int>();
        // Six seeds for each of two documents give twelve cases.
        foreach (var document in new[] { "Json/Levels.json", "Events/Scrapstorm.json" })
            for (var seed = 1; seed <= 6; seed++) data.Add(document, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(BitFlips))]
    public void After_one_flipped_bit_in_a_stored_catalogue_or_event_document_every_level_plays(string document, int seed)
    {
        Launch();
        StartToFirstScreen();
        var stored = Path.Combine(dataDir, document);
        var bytes = File.ReadAllBytes(stored);
        // The same seed gives the same place and bit, so a failing case can be repeated. The place
        // is drawn first and the bit second; swapping the draws would change what each seed hits.
        var random = new Random(seed);
        // A bit inside the levels (past the document's head), where a flip most often still reads.
        var at = random.Next(bytes.Length / 8, bytes.Length);
        // Next(7) gives 0 to 6, so the top bit is never touched and an ASCII byte stays ASCII.
        bytes[at] ^= (byte)(1 << random.Next(7));
        File.WriteAllBytes(stored, bytes);

        Launch();
        StartToFirstScreen();
        // Nothing is asserted about setting aside, since a flip may leave a document that is still
        // good; only the levels have to read.
        AssertEveryLevelReads();
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        // document, damage
        { "Json/Levels.json", "lone surrogate key" },
        { "Json/Configuration.json", "lone surrogate key" },
        { "Json/Levels.json", "named pipe" },
        { "Json/Configuration.json", "link to /dev/zero" },
    };

    /// <summary>The start stays well within the 30 s after which the start-up gives up waiting for the stored documents.</summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_stored_catalogue_or_configuration_that_does_not_read_neither_fails_nor_stalls_the_start(string document, string how)
    {
        if (DamagedAfterAStart(document, how) is not { } stored) return;

        Launch();
        // 600 frames at 60 a second are 10 s, a third of the time after which the start-up would
        // give up.
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, maxFrames: 10 * 60), "the start did not reach its first screen within 10 s");
        Assert.True(Logged("[Content] The stored " + document + " does not read ("));
        Assert.False(Logged("TIME OUT"));
        // File.Exists covers an ordinary file or a pipe; the link is also recognised by its
        // target.
        Assert.True(File.Exists(stored + ".bad") || new FileInfo(stored + ".bad").LinkTarget != null);
        Assert.Equal(File.ReadAllText(Path.Combine(EngineServices.Paths.ResourcesPath, document)), File.ReadAllText(stored));
    }

    /// <summary>
    /// Texts that begin with a brace become the file's content. The first has a high surrogate
    /// alone in a value, the second a low one alone in a key.
    /// </summary>
    public static TheoryData<string, string> SaveDamage => new()
    {
        { "Json/SaveGame.json", "{\"version\": \"\\ud800\"}" },
        { "Json/SaveGame.json", "{\"version\": \"1.0.0\", \"\\udfff\": 1}" },
        { "Json/SaveGame.json", "named pipe" },
        { "Json/SaveGame.json", "link to /dev/zero" },
        { "settings.json", "named pipe" },
        { "settings.json", "link to /dev/zero" },
    };

    [Theory]
    [MemberData(nameof(SaveDamage))]
    public void A_save_or_settings_file_that_is_no_document_is_set_aside_and_the_start_completes(string file, string how)
    {
        if (DamagedAfterAStart(file, how) is not { } stored) return;

        Launch();
        StartToFirstScreen();

        // The pattern allows more text between the name and .bad. An entry may be listed twice,
        // which does no harm, as only the presence of one and the content of the first are
        // checked.
        var aside = Directory.GetFiles(Path.GetDirectoryName(stored)!, Path.GetFileName(file) + "*.bad").Concat(
            Directory.GetFileSystemEntries(Path.GetDirectoryName(stored)!, Path.GetFileName(file) + "*.bad")).ToList();
        Assert.NotEmpty(aside);
        if (how.StartsWith('{')) Assert.Equal(how, File.ReadAllText(aside[0]));
        // What stands in the file's place now is a document the game wrote, or nothing: no pipe, no link.
        Assert.True(new FileInfo(stored).LinkTarget == null && (!File.Exists(stored) || new FileInfo(stored).Length > 0), "the special file is still in place");
    }

    /// <summary>Sets or clears the immutable flag of a file; false where the system lets no one set it.</summary>
    private static bool Immutable(string file, bool on)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", file]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            // chattr reports a refusal, for example for lack of rights, through its exit code; the
            // exception caught below comes when the program itself cannot be started.
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A settings file that cannot be replaced while the rest of the data folder can (made immutable here, as root
    /// ignores a file's write permission): the player reads on the strip that the settings are not saved, and it
    /// goes once the file can be written again.
    /// </summary>
    [Fact]
    public void A_settings_file_that_alone_cannot_be_written_is_told_on_the_strip_until_it_is_written_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        Launch();
        StartToFirstScreen();
        var file = Path.Combine(dataDir, "settings.json");
        // Where the flag cannot be set there is nothing to test, so the case ends here.
        if (!Immutable(file, true)) return;
        DataFolderNotice? notice;
        try
        {
            Launch();
            StartToFirstScreen();
            // Gives the store a change that it must try to write while the file is locked.
            EngineServices.Settings.SetInt("a setting of this run", 1);
            EngineServices.Settings.Save();

            notice = host.World.FindFirst<DataFolderNotice>();
            Assert.NotNull(notice);
            Assert.Equal("Settings will not be saved\nThe game's settings file cannot be written. You can play, but changes to the settings are lost when the game closes.", notice!.label!.Text);
            Assert.True(Logged("[QuorManager] The settings file cannot be written: the settings of this run are not saved"));
            // Only the settings file is locked, so the game must not treat the whole data folder
            // as read-only.
            Assert.False(EngineServices.ReadOnlyData);
        }
        finally
        {
            // Runs even when an assertion fails: an immutable file cannot be deleted, so Dispose
            // could not remove the folder.
            Immutable(file, false);
        }
        EngineServices.Settings.Save();
        // The strip goes during a frame after the successful save, not within Save itself.
        host.Step(2);
        Assert.False(notice.IsAlive(), "the strip stayed after the settings were written");
        // The value set while the file was locked stayed in the store and reaches the disk with
        // this save.
        Assert.Contains("a setting of this run", File.ReadAllText(file));
    }

    [Fact]
    public void The_side_files_a_kill_left_in_the_document_folders_are_removed_at_the_next_start()
    {
        Launch();
        StartToFirstScreen();
        // The names share one form: the document, a number, a dash, twelve hexadecimal digits and
        // .tmp. They cover each document folder, since a cleanup that looked only in Json would
        // miss the rest.
        string[] leftovers = ["Json/Levels.json.4242-0123456789ab.tmp", "Json/Configuration.json.77-abcdefabcdef.tmp", "Missions/Missions.json.1-00000000000a.tmp",
            "Events/Scrapstorm.json.9-0123456789ab.tmp", "Translation/translations.csv.9-0123456789ab.tmp", "Levels/Orvessa/Orvessa_02.json.3-0123456789ab.tmp"];
        foreach (var leftover in leftovers) File.WriteAllText(Path.Combine(dataDir, leftover), "{\"cut\":");
        // Ends in .tmp as well but lacks the rest of that form, so it must survive the cleanup.
        File.WriteAllText(Path.Combine(dataDir, "Json", "notes.tmp"), "kept");

        Launch();
        StartToFirstScreen();

        foreach (var leftover in leftovers) Assert.False(File.Exists(Path.Combine(dataDir, leftover)), leftover + " is still there");
        Assert.True(File.Exists(Path.Combine(dataDir, "Json", "notes.tmp")));
    }

    public override void Dispose()
    {
        // The base is disposed of first, so the folder is deleted after the run that used it. A
        // folder that is missing or still in use raises an IOException, which is ignored so that
        // tidying up does not fail a test.
        base.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
