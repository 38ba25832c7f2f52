/*
 * Checks zip extraction and packing, then the BundlesController methods that install event
 * documents and clear stored data. Each test writes its own files under the inherited folder P,
 * calls the method directly without stepping any frames, and then compares files on disk. The
 * clearing tests also read the settings, because an installed document and its version key have to
 * change together. Controller() builds the controller on a bare scene object, and MakeZip builds
 * the archives whose entry names matter.
 */
using System.IO.Compression;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

public sealed class ArchiveAndClearingTests : ContentTest
{
    /// <summary>
    /// Entry names go into the archive exactly as given, so names with ".." or a leading slash
    /// reach the extractor unaltered. Create mode refuses a file that already exists, so each call
    /// needs a new path.
    /// </summary>
    private static void MakeZip(string path, params (string name, string text)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // The writer is closed on each pass because an archive in create mode allows one open
            // entry at a time.
            using var w = new StreamWriter(zip.CreateEntry(name).Open());
            w.Write(text);
        }
    }

    [Fact]
    public void Extraction_keeps_folders_and_skips_entries_that_climb_out()
    {
        var archive = P + "/TempMorrow/Orvessa.zip";
        // The first two names resolve inside the target folder. The other three leave it: by a
        // parent step at the start, by entering one folder and climbing two, and by a rooted path.
        MakeZip(archive,
            ("Level 1.json", "one"),
            ("Boards/Level 2.json", "two"),
            ("../escaped.json", "bad"),
            ("Boards/../../escaped2.json", "bad"),
            ("/rooted.json", "bad"));
        var target = P + "/Levels/Orvessa/";

        var result = ZipUtility.ExtractZipFile(archive, null, target);

        // Unwanted entries are counted and passed over rather than thrown for, so the two good
        // files are still written: 5 entries give 2 extracted and 3 skipped.
        Assert.Equal(2, result.FilesExtracted);
        Assert.Equal(3, result.EntriesSkipped);
        Assert.Equal("one", File.ReadAllText(target + "Level 1.json"));
        Assert.Equal("two", File.ReadAllText(target + "Boards/Level 2.json"));
        Assert.False(File.Exists(P + "/Levels/escaped.json"));
        Assert.False(File.Exists(P + "/escaped2.json"));
        Assert.False(File.Exists("/rooted.json"));
    }

    [Fact]
    public void A_damaged_archive_or_a_password_fails_to_the_caller()
    {
        var archive = P + "/TempMorrow/broken.zip";
        Directory.CreateDirectory(P + "/TempMorrow");
        File.WriteAllText(archive, "not a zip");
        // ThrowsAny also accepts types derived from InvalidDataException, while Throws below
        // demands exactly NotSupportedException. Both calls use the same damaged file, so a
        // password has to be refused before the damage is reported.
        Assert.ThrowsAny<InvalidDataException>(() => ZipUtility.ExtractZipFile(archive, null, P + "/out"));
        Assert.Throws<NotSupportedException>(() => ZipUtility.ExtractZipFile(archive, "secret", P + "/out"));
    }

    [Fact]
    public void A_zipped_folder_extracts_to_the_same_tree()
    {
        var source = P + "/src/";
        Directory.CreateDirectory(source + "inner");
        File.WriteAllText(source + "a.json", "A");
        File.WriteAllText(source + "inner/b.json", "B");
        // The archive is written beside the source folder, not in it, so it cannot become one of
        // its own entries. Entry names are relative to the source, which is why a.json lands
        // directly under copy.
        ZipUtility.ZipFolder(P + "/packed.zip", null, source);

        ZipUtility.ExtractZipFile(P + "/packed.zip", "", P + "/copy/");
        Assert.Equal("A", File.ReadAllText(P + "/copy/a.json"));
        Assert.Equal("B", File.ReadAllText(P + "/copy/inner/b.json"));
    }

    private BundlesController Controller() => new SceneObject("Loader").Add<BundlesController>();

    [Fact]
    public void Event_documents_install_from_the_top_of_the_archive_only()
    {
        var events = P + "/Events/";
        Directory.CreateDirectory(events);
        File.WriteAllText(events + "Kept.json", "kept");
        File.WriteAllText(events + "Harvest.json", "old");
        // SaveEventsFiles takes no path, so the archive has to lie at this place. The entries
        // cover a replacement, a document in a subfolder and a file that is not JSON.
        MakeZip(P + "/TempMorrow/events.zip", ("Harvest.json", "new"), ("Nested/Deep.json", "deep"), ("readme.txt", "x"));

        Controller().SaveEventsFiles();

        Assert.Equal("new", File.ReadAllText(events + "Harvest.json"));
        // Installing merges into the folder: documents the archive does not name stay as they
        // were.
        Assert.Equal("kept", File.ReadAllText(events + "Kept.json"));
        Assert.False(File.Exists(events + "Deep.json"));
        Assert.False(File.Exists(events + "readme.txt"));
    }

    [Fact]
    public void Clearing_after_an_update_reinstalls_built_ins_and_keeps_the_save_game()
    {
        var json = P + "/Json/";
        Directory.CreateDirectory(json);
        // The save game shares its folder with documents that get replaced, so the clearing cannot
        // simply delete the whole Json folder.
        File.WriteAllText(json + "SaveGame.json", "{\"coins\":77}");
        File.WriteAllText(json + "Levels.json", "{\"version\":0}");
        // This copy cannot be parsed, so the clearing has to succeed without a readable stored
        // configuration.
        File.WriteAllText(json + "Configuration.json", "{broken");
        Directory.CreateDirectory(P + "/Events/Old");
        File.WriteAllText(P + "/Events/Harvest.json", "{}");
        // This document lies one folder deeper, and its Winter_Event_Variation key must still be
        // removed.
        File.WriteAllText(P + "/Events/Old/Winter.json", "{}");
        Directory.CreateDirectory(P + "/Translation");
        File.WriteAllText(P + "/Translation/translations.csv", "key,en");
        // Levels and Missions get registered texts as their built-in versions. Configuration gets
        // none, so its expected text is read from the resources folder further down.
        RegisterText("Json/Levels", "{\"version\":5}");
        RegisterText("Json/Missions", "{\"missions\":[]}");
        var s = host.Settings;
        s.SetInt("Events_Version", 1);
        s.SetInt("Orvessa_levelsJson", 1);
        s.SetInt("Velmoran_levelsJson", 1);
        s.SetInt("Harvest_Event_Variation", 2);
        s.SetInt("Harvest_levelsJson", 1);
        s.SetInt("Winter_Event_Variation", 1);
        s.SetInt("Missions_Json_Version", 1);
        s.SetInt("Translations_Json_Version", 1);

        Controller().ClearPreviousData();

        var builtInConfiguration = File.ReadAllText(Path.Combine(host.Paths.ResourcesPath, "Json", "Configuration.json"));
        Assert.Equal(builtInConfiguration, File.ReadAllText(json + "Configuration.json"));
        Assert.Equal("{\"version\":5}", File.ReadAllText(json + "Levels.json"));
        Assert.Equal("{\"missions\":[]}", File.ReadAllText(P + "/Missions/Missions.json"));
        Assert.Equal("{\"coins\":77}", File.ReadAllText(json + "SaveGame.json"));
        Assert.False(Directory.Exists(P + "/Events"));
        Assert.False(Directory.Exists(P + "/Translation"));
        Assert.False(s.HasKey("Events_Version"));
        Assert.False(s.HasKey("Harvest_Event_Variation"));
        Assert.False(s.HasKey("Harvest_levelsJson"));
        Assert.False(s.HasKey("Winter_Event_Variation"));
        // Chapter keys are set to 0 rather than deleted. The default of -1 tells a stored 0 from a
        // missing key, and the chapter that had no key below must not gain one.
        Assert.Equal(0, s.GetInt("Orvessa_levelsJson", -1));
        Assert.Equal(0, s.GetInt("Velmoran_levelsJson", -1));
        Assert.False(s.HasKey("Orvessa Level 0_levelsJson"));
        // Cleared with the data, so the content folder's missions and translations are fetched again.
        Assert.False(s.HasKey("Missions_Json_Version"));
        Assert.False(s.HasKey("Translations_Json_Version"));
    }

    [Fact]
    public void A_missing_built_in_document_leaves_the_stored_copy()
    {
        var noResources = Path.Combine(host.Paths.TemporaryPath, "no-resources");
        Directory.CreateDirectory(noResources);
        // The resources folder is swapped for an empty one, so ClearMissions finds no replacement
        // and must not remove the stored copy first.
        EngineServices.Paths = host.Paths with { ResourcesPath = noResources };
        Directory.CreateDirectory(P + "/Missions");
        File.WriteAllText(P + "/Missions/Missions.json", "stored");
        Controller().ClearMissions();
        Assert.Equal("stored", File.ReadAllText(P + "/Missions/Missions.json"));
    }

    [Fact]
    public void Clearing_bundles_marks_each_chapter_bundle_of_the_built_in_configuration_as_not_cached()
    {
        RegisterText("Json/Configuration", "{\"assetBundles\":{\"bundlesPerPlanets\":[{\"name\":\"Velmoran\",\"bundlesNeeded\":[\"maps/velmoran\",\"music/velmoran\"]}]}}");
        // A bundle's name is itself the settings key that holds its hash. Only one of the two
        // bundles has a record here, yet clearing writes the integer 0 for both, which the default
        // of -1 makes visible.
        host.Settings.SetString("maps/velmoran", "hash");
        Controller().ClearBundles();
        Assert.Equal(0, host.Settings.GetInt("maps/velmoran", -1));
        Assert.Equal(0, host.Settings.GetInt("music/velmoran", -1));
    }
}
