using Core.Json.Levels;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;

namespace Quor.Game.Tests.Hardening;

/// <summary>
/// Whole starts of the game on a data folder of its own, with one file damaged between two starts (the fixture
/// files in Fixtures/Damaged): the game reaches its first playable screen, and the start after that is clean.
/// </summary>
public sealed class DamagedDataFolderTests : AppTest
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quor-damaged-" + Guid.NewGuid().ToString("N"));

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged", name);

    /// <summary>A new process on the data folder, its settings kept in the folder's settings file as the program keeps them.</summary>
    private void Launch()
    {
        Relaunch(dataDir);
        EngineServices.Settings = new FileSettingsStore(Path.Combine(dataDir, "settings.json"));
    }

    /// <summary>Starts the game up to the home screen (the first screen a new player reaches) and ends the run as the program does.</summary>
    private void StartToFirstScreen()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE), "the game did not reach its first screen");
        Assert.True(QuorManager.Instance!.IsSystemReady());
        Assert.Equal(Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa"), LevelDataController.GetCoreLevelsCount(QuorManager.Instance.gameLevels!, QuorManager.ORVESSA_MAP));
        EngineServices.Settings.Save();
    }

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
        File.Copy(Fixture(fixture), Path.Combine(dataDir, target), overwrite: true);

        Launch();
        StartToFirstScreen();
        Assert.True(Logged(logged), "the damage was not logged");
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
        chapters["../Outside"] = chapters["Velmoran"]!.DeepClone();
        File.WriteAllText(stored, catalogue.ToJsonString());

        Launch();
        StartToFirstScreen();

        Assert.True(Logged("The level catalogue's chapter name '../Outside' cannot name a folder (separators, '..' or a root); its layouts are refused"));
        Assert.Contains("'../Outside' refused (not a folder name)", QuorCasual.RewardsSystem.ContentStartup.Summary(QuorManager.Instance!));
        Assert.False(Directory.Exists(Path.Combine(dataDir, "Outside")));
    }

    [Theory]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"bundles\": 5}", true)]
    [InlineData("{\"bundles\": [5, \"x\"]}", false)]
    public void A_stored_bundle_manifest_of_the_wrong_shape_is_reported_and_one_that_does_not_read_set_aside(string text, bool unreadable)
    {
        Launch();
        var file = QuorCasual.RewardsSystem.PersistentFolders.AssetBundleManifestFile;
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

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
