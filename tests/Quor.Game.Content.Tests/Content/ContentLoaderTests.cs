/*
 * Runs the content start-up from beginning to end and checks which documents win: built-in, stored
 * or from the content folder. Content writes a content folder, UseContent points the engine's
 * paths at it, PreviousStart leaves the files and settings of an earlier run, and Run starts the
 * loader and steps frames until it is ready. These parts share the files under P, host.Settings
 * and the static QuorManager.Instance, so folders and settings must be in place before Run. Some
 * tests skip the start-up and drive a BundlesController from Controller() directly, to check
 * queued chapter requests and failed installs.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Content;

public sealed class ContentLoaderTests : ContentTest
{
    /// <summary>
    /// UseContent and PreviousStart both default to this value, so a prepared start does not look
    /// like an application update. The host's own paths must carry the same version, since some
    /// tests never call UseContent.
    /// </summary>
    private const string AppVersion = "1.0.0";
    private readonly string resources;
    private readonly string shippedContent;

    public ContentLoaderTests()
    {
        // Both folders are taken from the host's paths, so the helpers can still read the shipped
        // files after UseContent has pointed the engine at another content folder.
        resources = host.Paths.ResourcesPath;
        shippedContent = host.Paths.ContentPath;
    }

    private string J => P + "/Json/";

    /// <summary>
    /// The pattern needs one space after the colon and a comma after the number. A document written
    /// differently would pass through WithVersion unchanged, and the tests would then run with the
    /// wrong version.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex VersionKey = new("\"version\": \\d+,", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));

    /// <summary>The version the shipped document carries.</summary>
    private int ShippedVersion(string name) => System.Text.Json.JsonDocument.Parse(BuiltIn(name)).RootElement.GetProperty("version").GetInt32();

    /// <summary>The document with its own version (its first "version" key, at its top) set to the given one.</summary>
    private static string WithVersion(string text, int version) => VersionKey.Replace(text, "\"version\": " + version + ",", 1);

    /// <summary>
    /// Returns the raw text, so tests can demand that an installed document equals the shipped one
    /// character for character.
    /// </summary>
    private string BuiltIn(string name) => File.ReadAllText(Path.Combine(resources, "Json", name));

    /// <summary>A content folder of our own: the shipped configuration and catalogue at the given versions, the shipped event sources.</summary>
    private string Content(int configurationVersion, int levelsVersion)
    {
        // Both versions are part of the folder's name, so different combinations do not overwrite
        // each other.
        var folder = Path.Combine(P, "..", "content-" + configurationVersion + "-" + levelsVersion);
        Directory.CreateDirectory(Path.Combine(folder, "Json"));
        File.WriteAllText(Path.Combine(folder, "Json", "Configuration.json"), WithVersion(BuiltIn("Configuration.json"), configurationVersion));
        File.WriteAllText(Path.Combine(folder, "Json", "Levels.json"), WithVersion(BuiltIn("Levels.json"), levelsVersion));
        // Only the event sources are copied, without an archive and without any Levels folder.
        // Chapter downloads from this folder therefore fail unless the test adds the chapter
        // itself.
        Directory.CreateDirectory(Path.Combine(folder, "Events", "src"));
        foreach (var file in Directory.GetFiles(Path.Combine(shippedContent, "Events", "src")))
            File.Copy(file, Path.Combine(folder, "Events", "src", Path.GetFileName(file)));
        return Path.GetFullPath(folder);
    }

    private void UseContent(string folder, string appVersion = AppVersion) =>
        EngineServices.Paths = new FixedPaths(P, folder, resources, host.Paths.TemporaryPath, appVersion);

    /// <summary>A previous start's state: stored documents at the given versions, layouts and events in place, this version recorded.</summary>
    private void PreviousStart(int configurationVersion, int levelsVersion, string appVersion = AppVersion)
    {
        Directory.CreateDirectory(J);
        // The documents are the shipped ones with only the version number changed, so a test's
        // outcome depends on the number and not on other differences.
        File.WriteAllText(J + "Configuration.json", WithVersion(BuiltIn("Configuration.json"), configurationVersion));
        File.WriteAllText(J + "Levels.json", WithVersion(BuiltIn("Levels.json"), levelsVersion));
        // Only the first two chapters are installed here, with matching keys below. Velmoran has
        // neither marker nor key unless a test adds them.
        Installed("Orvessa");
        Installed("Orvessa Level 0");
        Directory.CreateDirectory(P + "/Events");
        foreach (var file in Directory.GetFiles(Path.Combine(shippedContent, "Events", "src")))
            File.Copy(file, P + "/Events/" + Path.GetFileName(file));
        var s = host.Settings;
        // The start-up compares this with the running version. A different or missing value leads
        // to the clearing path.
        s.SetString("APP_VERSION", appVersion);
        s.SetInt("Events_Version", 1);
        s.SetInt("Orvessa_levelsJson", 1);
        s.SetInt("Orvessa Level 0_levelsJson", 1);
    }

    /// <summary>A chapter's layout folder as a finished install leaves it.</summary>
    private void Installed(string chapter)
    {
        // An empty marker file is what stands for a finished install. No layouts are written, so
        // tests that read layouts must create them.
        Directory.CreateDirectory(P + "/Levels/" + chapter);
        File.WriteAllText(P + "/Levels/" + chapter + "/" + BundlesController.INSTALLED_MARKER, "");
    }

    private QuorManager Manager => QuorManager.Instance!;

    private ExternalDataController Run(int fetchFrames = 1, int maxFrames = 600)
    {
        var manager = Manager;
        // The manager's object already holds its content loader; a second one would split the work.
        var loader = manager.externalDataController ??= manager.SceneObject.Add<ExternalDataController>();
        // A higher value makes each fetch take more frames, which is how the time-out tests slow
        // the loader down. It is set before the start so that the first fetch already uses it.
        loader.fetchFrames = fetchFrames;
        ContentStartup.Start();
        Assert.True(host.RunUntil(() => loader.externalDataReady, maxFrames), "the loader did not become ready");
        // Two more frames pass after readiness so that work done just afterwards is visible to the
        // checks.
        host.Step(2);
        return loader;
    }

    [Fact]
    public void A_first_start_installs_the_built_in_documents_and_the_event_documents()
    {
        // No earlier state is prepared, so no version is recorded and the start is treated as a
        // new version.
        var loader = Run();

        Assert.True(Logged("[Check Local Files] New version, cleaning data"));
        Assert.Equal(BuiltIn("Levels.json"), File.ReadAllText(J + "Levels.json"));
        Assert.Equal(BuiltIn("Configuration.json"), File.ReadAllText(J + "Configuration.json"));
        Assert.True(File.Exists(P + "/Events/Scrapstorm.json"));
        var s = host.Settings;
        Assert.Equal((1, 1, 1), (s.GetInt("Events_Version"), s.GetInt("Orvessa_levelsJson"), s.GetInt("Orvessa Level 0_levelsJson")));
        Assert.Equal(AppVersion, s.GetString("APP_VERSION"));
        Assert.True(Manager.IsSystemReady());
        // The order is part of the check: catalogue chapters come first and the event chapter
        // follows them.
        Assert.Equal(["Orvessa Level 0", "Orvessa", "Velmoran", "Scrapstorm"], Manager.gameChapters.Keys);
        Assert.IsType<EventChapter>(Manager.gameChapters["Scrapstorm"]);
        Assert.True(loader.bundlesController!.configurationLoaded);
        Assert.True(Logged("[Content] Configuration version " + ShippedVersion("Configuration.json") + ", level catalogue version " + ShippedVersion("Levels.json")));
    }

    [Fact]
    public void Bundles_asked_for_before_the_configuration_is_in_place_are_queued_and_fetched_once_it_is()
    {
        // The manager's object may already hold a controller, and the early request must go to the
        // one the loader will use.
        var bundles = Manager.SceneObject.Get<BundlesController>() ?? Manager.SceneObject.Add<BundlesController>();
        // Without a configuration the controller cannot act on the request, so it only sets
        // downloadIsRequested and keeps the name in its list.
        Manager.configuration = null;
        bundles.LoadBundles(["textures/logos/spanish"]);
        Assert.True(bundles.downloadIsRequested);
        Assert.Equal(["textures/logos/spanish"], bundles.listToDownload);
        // Counted before the start-up, because the early call may have logged this line already.
        // Only an increase shows that the request was taken up again.
        var asked = host.Log.Lines.Count(l => l.Text == "[Load Bundles] Start");

        Run();

        Assert.False(bundles.downloadIsRequested);
        Assert.True(host.Log.Lines.Count(l => l.Text == "[Load Bundles] Start") > asked, "the request was not taken up again");
        Assert.True(host.RunUntil(() => bundles.IsBundleDownloaded("textures/logos/spanish"), 600), "the bundle asked for early was never fetched");
    }

    /// <summary>
    /// The configuration the last release stored named the chapters' board pieces without their layered floors; the
    /// shipped one, which names the floors built in, has a higher version and replaces it, so an existing player's
    /// layered cells are drawn from the built-in floors instead of waiting for a bundle.
    /// </summary>
    [Fact]
    public void A_configuration_stored_by_the_last_release_gives_way_to_the_shipped_one_that_names_the_built_in_floors()
    {
        // Version 2 is the one the last release stored.
        const int lastRelease = 2;
        var shipped = ShippedVersion("Configuration.json");
        PreviousStart(lastRelease, ShippedVersion("Levels.json"));
        // Names ending in "/layered" lose that ending, so "boardpieces/orvessa/layered" becomes
        // "boardpieces/orvessa" and the stored copy lacks the floors. This overwrites the
        // configuration PreviousStart has just written.
        File.WriteAllText(J + "Configuration.json", WithVersion(BuiltIn("Configuration.json").Replace("/layered\"", "\""), lastRelease));

        Run();

        // The stored copy has version 2, so this holds only while the shipped configuration has a
        // higher number.
        Assert.Equal(shipped, Manager.configuration!.GetDataConfiguration.version);
        Assert.True(Manager.configuration.assetBundles.IsPrefabsExcluded("boardpieces/orvessa/layered"));
        Assert.True(Manager.configuration.assetBundles.IsPrefabsExcluded("boardpieces/velmoran/layered"));
    }

    /// <summary>
    /// The content folder is at version 2 in each row. A stored 1 is replaced, an equal 2 is kept,
    /// and a stored 3 is kept too, so content never moves back to a lower version.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2, "Updated Configuration to version: 2", "Updated Game Levels to version: 2")]
    [InlineData(2, 2, 2, "Keep Configuration in version: 2", "Keep Game Levels in version: 2")]
    [InlineData(3, 2, 3, "Keep Configuration in version: 3", "Keep Game Levels in version: 3")]
    public void Only_a_strictly_higher_content_version_replaces_the_stored_one(int stored, int content, int expected, string configurationLine, string levelsLine)
    {
        UseContent(Content(content, content));
        PreviousStart(stored, stored);

        Run();

        Assert.Equal(expected, Manager.configuration!.GetDataConfiguration.version);
        Assert.Equal(expected, LevelDataController.Version(Manager.gameLevels!));
        // The files are checked as well as the objects in memory, because an adopted document that
        // was not saved would be lost at the next start.
        Assert.Contains("\"version\": " + expected + ",", File.ReadAllText(J + "Configuration.json"));
        Assert.Contains("\"version\": " + expected + ",", File.ReadAllText(J + "Levels.json"));
        Assert.True(Logged(configurationLine));
        Assert.True(Logged(levelsLine));
        Assert.False(Logged("cleaning data"));
        // Events_Version is 1 and the folder is there: no event archive is read again.
        Assert.False(Logged("events.zip"));
    }

    /// <summary>
    /// The last row is valid JSON with a version above the content's, but it has no chapters. A
    /// high number alone must not let a catalogue through.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\": 9}")]
    public void An_unreadable_stored_catalogue_reinstalls_the_built_in_documents(string stored)
    {
        UseContent(Content(1, 1));
        // At version 7 against 1 the stored configuration would normally be kept, and it is
        // readable. It is still replaced, because one unreadable document causes both to be
        // reinstalled.
        PreviousStart(7, 7);
        File.WriteAllText(J + "Levels.json", stored);

        Run();

        Assert.True(Logged("[Check Local Files] Error loading local files"));
        Assert.Equal(BuiltIn("Levels.json"), File.ReadAllText(J + "Levels.json"));
        Assert.Equal(BuiltIn("Configuration.json"), File.ReadAllText(J + "Configuration.json"));
        Assert.Equal(ShippedVersion("Configuration.json"), Manager.configuration!.GetDataConfiguration.version);
        // The catalogue holds four chapter names, the same four the first-start test lists, and
        // one less gives 3.
        Assert.Equal(3, LevelDataController.GetChaptersName(Manager.gameLevels!).Count - 1);
    }

    [Fact]
    public void An_application_update_clears_and_reinstalls_keeping_the_save_game()
    {
        UseContent(Content(1, 1));
        // Version 5 is above the content's 1, so without the older application version these
        // documents would be kept. The shipped versions can return only through the clearing.
        PreviousStart(5, 5, appVersion: "0.9.0");
        File.WriteAllText(J + "SaveGame.json", "{\"coins\":3}");
        Directory.CreateDirectory(P + "/Translation");
        File.WriteAllText(P + "/Translation/translations.csv", "old");
        var s = host.Settings;
        s.SetInt("Velmoran_levelsJson", 1);
        Installed("Velmoran");
        s.SetInt("Missions_Json_Version", 1);
        s.SetInt("Translations_Json_Version", 1);

        Run();

        Assert.True(Logged("[Check Local Files] New version, cleaning data"));
        Assert.Equal(ShippedVersion("Configuration.json"), Manager.configuration!.GetDataConfiguration.version);
        Assert.Equal(BuiltIn("Levels.json"), File.ReadAllText(J + "Levels.json"));
        Assert.Equal("{\"coins\":3}", File.ReadAllText(J + "SaveGame.json"));
        Assert.False(File.Exists(P + "/Translation/translations.csv"));
        // The existing chapter keys are outdated (not removed), so the layouts are fetched again.
        Assert.Equal((0, 0), (s.GetInt("Orvessa_levelsJson", -1), s.GetInt("Velmoran_levelsJson", -1)));
        // The key is 0 by now, but the installed layouts were not removed, so the chapter still
        // counts as downloaded and can be played while it waits to be fetched.
        Assert.True(Manager.externalDataController!.bundlesController!.IsChapterLevelDownloaded("Velmoran"));
        // The content folder's missions and translations will be fetched again; this one has neither.
        Assert.False(s.HasKey("Missions_Json_Version"));
        Assert.False(s.HasKey("Translations_Json_Version"));
        // The event documents were removed and restored from the built-in archive.
        Assert.True(File.Exists(P + "/Events/Scrapstorm.json"));
        Assert.Equal("1.0.0", s.GetString("APP_VERSION"));
    }

    [Fact]
    public void Event_documents_not_yet_fetched_come_from_the_content_folder()
    {
        UseContent(Content(1, 1));
        PreviousStart(1, 1);
        // The event files stay in place and only the version key goes, so the missing key alone
        // must cause the fetch.
        host.Settings.DeleteKey("Events_Version");

        Run();

        // The content folder holds just the event sources, so the archive at this address is made
        // from them when it is read.
        Assert.True(Logged("Events/events.zip"));
        Assert.True(File.Exists(P + "/Events/Scrapstorm.json"));
        Assert.Equal(1, host.Settings.GetInt("Events_Version"));
        Assert.IsType<EventChapter>(Manager.gameChapters["Scrapstorm"]);
    }

    [Fact]
    public void After_10_s_the_stored_documents_are_applied_once_the_local_check_has_read_them()
    {
        // Content at 2 and stored at 1 make it visible in the version number which documents were
        // applied.
        UseContent(Content(2, 2));
        PreviousStart(1, 1);

        // Each fetch takes 700 frames but the loader must be ready within 650, so it cannot have
        // waited for the content folder.
        Run(fetchFrames: 700, maxFrames: 650);

        Assert.True(Logged("TIME OUT LoadConfiguration"));
        Assert.True(Logged("[Bundles Controller] Time Out Load Configurations and Levels"));
        Assert.Equal(1, Manager.configuration!.GetDataConfiguration.version);
        Assert.Equal(1, LevelDataController.Version(Manager.gameLevels!));
        // The event chapter is added to the stored catalogue too, so it is present before the
        // newer catalogue arrives.
        Assert.Contains("Scrapstorm", LevelDataController.GetChaptersName(Manager.gameLevels!));
        Assert.True(host.World.Clock.Unscaled is > 10f and < 10.5f);

        // The content check goes on and still adopts the newer documents; the event stays in the catalogue.
        Assert.True(host.RunUntil(() => LevelDataController.Version(Manager.gameLevels!) == 2, 1000));
        Assert.Equal(2, Manager.configuration!.GetDataConfiguration.version);
        Assert.Contains("Scrapstorm", LevelDataController.GetChaptersName(Manager.gameLevels!));
        // The event's levels must still be there after the newer catalogue has replaced the one
        // they were first added to.
        Assert.Equal(12, LevelDataController.GetCoreLevelsCount(Manager.gameLevels!, "Scrapstorm"));
    }

    [Fact]
    public void A_local_check_that_never_reports_is_bounded_and_the_built_in_documents_are_applied()
    {
        UseContent(Content(1, 1));
        // Every layout and event folder is missing, so the local check fetches the built-in archives, slowly.

        Run(fetchFrames: 5000, maxFrames: 2000);

        Assert.True(Logged("were not read in 30 s; using the built-in documents"));
        // The 10-second path applies stored documents that the local check has read. Here that
        // check never reports, so its message must not appear.
        Assert.False(Logged("[Bundles Controller] Time Out Load Configurations and Levels"));
        Assert.NotNull(Manager.configuration);
        Assert.NotNull(Manager.gameLevels);
        Assert.True(host.World.Clock.Unscaled is > 30f and < 30.5f);
    }

    /// <summary>
    /// Builds a controller without running the start-up, so its url has to be set by hand. The
    /// ExternalDataController is added to the same object first.
    /// </summary>
    private BundlesController Controller(string content)
    {
        UseContent(content);
        var obj = new SceneObject("Loader");
        obj.Add<ExternalDataController>();
        var controller = obj.Add<BundlesController>();
        controller.url = content + "/";
        return controller;
    }

    [Fact]
    public void Chapter_requests_made_during_a_download_are_queued_and_all_answered()
    {
        var content = Content(1, 1);
        // Velmoran gets sources, one of them in a subfolder, while Scrapstorm gets none. One
        // request can therefore succeed and the other must fail.
        Directory.CreateDirectory(Path.Combine(content, "Levels", "Velmoran", "src", "Boards"));
        File.WriteAllText(Path.Combine(content, "Levels", "Velmoran", "src", "Velmoran_01.json"), "{\"one\":1}");
        File.WriteAllText(Path.Combine(content, "Levels", "Velmoran", "src", "Boards", "Velmoran_02.json"), "{\"two\":2}");
        var controller = Controller(content);
        var answers = new List<(string, bool)>();

        // The three requests are made before any frame is stepped, so the later two arrive while
        // the first is still running. The last one names a chapter already requested and must
        // still get its own answer.
        controller.CheckAndDownloadChapterLevels("Velmoran", ok => answers.Add(("Velmoran", ok)));
        controller.CheckAndDownloadChapterLevels("Scrapstorm", ok => answers.Add(("Scrapstorm", ok)));
        controller.StartRoutine(controller.DownloadLevel("Velmoran", ok => answers.Add(("again", ok))));
        Assert.True(controller.isDownloadingLevel);
        Assert.True(host.RunUntil(() => answers.Count == 3, 100));

        // Answers come in the order of the requests, and the failure in the middle does not stop
        // the one behind it.
        Assert.Equal([("Velmoran", true), ("Scrapstorm", false), ("again", true)], answers);
        Assert.False(controller.isDownloadingLevel);
        Assert.Equal("{\"one\":1}", File.ReadAllText(P + "/Levels/Velmoran/Velmoran_01.json"));
        Assert.Equal("{\"two\":2}", File.ReadAllText(P + "/Levels/Velmoran/Boards/Velmoran_02.json"));
        Assert.Equal(1, host.Settings.GetInt("Velmoran_levelsJson"));
        // A failed chapter gets no key, so it is not mistaken for a current one later.
        Assert.False(host.Settings.HasKey("Scrapstorm_levelsJson"));
        Assert.True(Logged(" Cannot Download the levels in chapter: Scrapstorm"));
    }

    [Fact]
    public void A_chapter_extracted_before_answers_at_once_even_when_outdated()
    {
        var controller = Controller(Content(1, 1));
        // The key says outdated while the marker says installed. Usable layouts are enough, so the
        // answer arrives within the call, before any frame is stepped.
        host.Settings.SetInt("Velmoran_levelsJson", 0);
        Installed("Velmoran");
        bool? answer = null;
        controller.CheckAndDownloadChapterLevels("Velmoran", ok => answer = ok);
        Assert.True(answer);
        Assert.False(controller.isDownloadingLevel);
    }

    [Fact]
    public void The_chapter_step_fetches_only_chapters_not_current()
    {
        var content = Content(1, 1);
        Directory.CreateDirectory(Path.Combine(content, "Levels", "Velmoran", "src"));
        File.WriteAllText(Path.Combine(content, "Levels", "Velmoran", "src", "Velmoran_01.json"), "{}");
        var controller = Controller(content);
        // The list of chapters to go through comes from the configuration, which is set here
        // because no start-up has loaded one.
        QuorManager.Instance!.configuration = new Core.Json.DataConf(Core.Json.DataConf.Parse(BuiltIn("Configuration.json")));
        // Orvessa is current by key and marker and is passed over. Velmoran is outdated and is
        // fetched. Orvessa Level 0 has no key and no source, so its fetch is tried and fails
        // without ending the step for the others.
        host.Settings.SetInt("Orvessa_levelsJson", 1);
        Installed("Orvessa");
        host.Settings.SetInt("Velmoran_levelsJson", 0);

        var routine = controller.StartRoutine(controller.DownloadLevels());
        Assert.True(host.RunUntil(() => routine.IsDone, 100));

        Assert.False(Logged("Levels/Orvessa/Orvessa.zip"));
        Assert.True(File.Exists(P + "/Levels/Velmoran/Velmoran_01.json"));
        Assert.Equal(1, host.Settings.GetInt("Velmoran_levelsJson"));
        Assert.True(Logged(" Cannot Download the levels in chapter: Orvessa Level 0"));
        // Spaces are taken out of the chapter's name for its address, so "Orvessa Level 0" is
        // asked for as OrvessaLevel0, while its settings key keeps the spaces.
        Assert.True(Logged("Levels/OrvessaLevel0/OrvessaLevel0.zip"));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 150)]
    public void Waiting_for_data_lasts_only_while_the_network_is_reachable(NetworkReachability reachability, int frames)
    {
        EngineServices.Network = new FixedNetworkReachability(reachability);
        var loader = new SceneObject("Loader").Add<ExternalDataController>();
        var routine = loader.StartRoutine(loader.WaitForData());
        var stepped = 0;
        // The cap of 1000 frames ends the loop if the routine never does, and the range check
        // below then fails.
        while (!routine.IsDone && stepped < 1000)
        {
            host.Step();
            stepped++;
        }
        // An unreachable network ends the wait at once and a reachable one lets it run for 150
        // frames. Two frames of slack allow for the steps in which a routine starts and ends.
        Assert.InRange(stepped, frames, frames + 2);
    }

    [Fact]
    public void Archives_are_made_from_their_sources_and_addresses_stay_in_the_content_folder()
    {
        var content = Content(1, 1);
        UseContent(content);
        // No such file exists on disk: the archive is put together from Events/src when it is
        // read.
        var (bytes, error) = ContentArchives.Read(content + "/Events/events.zip");
        Assert.Null(error);
        using (var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes!)))
            Assert.Equal(["Scrapstorm.json"], zip.Entries.Select(e => e.FullName));
        var (builtIn, _) = ContentArchives.Read(content + "/events.zip");
        Assert.NotNull(builtIn);

        // Problems come back in Error instead of being thrown, both for an address that climbs out
        // of the folder and for a chapter with no sources.
        Assert.NotNull(ContentArchives.Read(content + "/../outside.json").Error);
        Assert.NotNull(ContentArchives.Read(content + "/Levels/Nowhere/Nowhere.zip").Error);
    }

    // What a cut-off install leaves: layouts half written in place, or the chapter's key never saved.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_chapter_whose_install_was_cut_off_is_installed_again_at_the_next_start(bool halfWritten, bool keyLost)
    {
        // The first run makes a real install, and the damage below is done to that, so the layouts
        // can be compared with their earlier text.
        Run();
        var folder = P + "/Levels/Orvessa/";
        var layouts = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa"), layouts.Length);
        var first = File.ReadAllText(layouts[0]);
        if (halfWritten)
        {
            // Without the marker the chapter no longer counts as installed. One layout is emptied
            // and another deleted, so the reinstall has to restore both content and missing files.
            File.Delete(folder + BundlesController.INSTALLED_MARKER);
            File.WriteAllText(layouts[0], "");
            File.Delete(layouts[1]);
        }
        if (keyLost) host.Settings.DeleteKey("Orvessa_levelsJson");

        // Clearing the static state stands for a new process, while files and settings stay as the
        // cut-off install left them. The reset also affects the manager's isReady, which is
        // therefore set again before the second run.
        StaticStateRegistry.ResetAll();
        QuorManager.isReady = true;
        Run();

        Assert.True(BundlesController.IsChapterInstalled("Orvessa"));
        Assert.Equal(first, File.ReadAllText(layouts[0]));
        Assert.True(File.Exists(layouts[1]));
        // A chapter without its key is fetched again by the chapter step that follows the start-up.
        Assert.True(host.RunUntil(() => host.Settings.GetInt("Orvessa_levelsJson") == 1, 300));
        // A finished install must leave no working folders behind in the temporary folder.
        Assert.Empty(Directory.GetDirectories(P + "/TempMorrow"));
    }

    // The first two chapters' layouts come with the application: with no record of the first chapter, both are recorded
    // as current and neither archive is fetched from the content folder; a record of it (even an outdated one) is kept.
    [Theory]
    [InlineData(null, null, 1, 1, false)]
    [InlineData(null, 0, 1, 1, false)]
    [InlineData(0, null, 0, 0, true)]
    public void Whole_first_chapters_without_a_record_count_as_current(int? orvessa, int? level0, int orvessaAfter, int level0After, bool fetched)
    {
        // PreviousStart writes both keys as 1, so it has to run before the loop below, which sets
        // or deletes them for the case at hand.
        PreviousStart(1, 1);
        UseContent(Content(1, 1));
        foreach (var (key, value) in new[] { ("Orvessa_levelsJson", orvessa), ("Orvessa Level 0_levelsJson", level0) })
        {
            if (value is { } v) host.Settings.SetInt(key, v);
            else host.Settings.DeleteKey(key);
        }

        Run();
        // This log line comes after the chapter step, so waiting for it ensures that any chapter
        // fetch has already been tried and logged.
        Assert.True(host.RunUntil(() => Logged("[Initializing Assets Bundles] Start"), 300), "the chapter step did not end");

        // In the second row Orvessa has no record, so even the 0 stored for Level 0 becomes 1. In
        // the third row Orvessa's 0 is respected, and both fetches fail because the content folder
        // has no levels. GetInt gives 0 for a missing key as well.
        Assert.Equal((orvessaAfter, level0After), (host.Settings.GetInt("Orvessa_levelsJson"), host.Settings.GetInt("Orvessa Level 0_levelsJson")));
        Assert.Equal(fetched, Logged("Levels/Orvessa/Orvessa.zip"));
        Assert.Equal(fetched, Logged("Levels/OrvessaLevel0/OrvessaLevel0.zip"));
        // The chapters stay installed even in the row where both fetches fail.
        Assert.True(BundlesController.IsChapterInstalled("Orvessa") && BundlesController.IsChapterInstalled("Orvessa Level 0"));
    }

    [Fact]
    public void A_failed_install_keeps_the_chapter_s_old_layouts_and_records_nothing()
    {
        var content = Content(1, 1);
        Directory.CreateDirectory(Path.Combine(content, "Levels", "Velmoran"));
        // The file exists and can be read, so the failure comes only when it is unpacked, after
        // the download itself has succeeded.
        File.WriteAllText(Path.Combine(content, "Levels", "Velmoran", "Velmoran.zip"), "not an archive");
        var controller = Controller(content);
        Installed("Velmoran");
        File.WriteAllText(P + "/Levels/Velmoran/Velmoran_01.json", "{\"old\":1}");
        host.Settings.SetInt("Velmoran_levelsJson", 0);
        bool? answer = null;

        controller.StartRoutine(controller.DownloadLevel("Velmoran", ok => answer = ok));
        Assert.True(host.RunUntil(() => answer != null, 100));

        Assert.False(answer);
        // The old layouts may be replaced only after the new archive has been unpacked without
        // error. The marker stays, so the chapter remains playable, and the key stays 0, so it
        // still counts as outdated.
        Assert.Equal("{\"old\":1}", File.ReadAllText(P + "/Levels/Velmoran/Velmoran_01.json"));
        Assert.True(BundlesController.IsChapterInstalled("Velmoran"));
        Assert.Equal(0, host.Settings.GetInt("Velmoran_levelsJson"));
    }
}
