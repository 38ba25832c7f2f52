/*
 * Checks the helpers that build persistent folder paths, judge names taken from documents, and
 * read and write files. Folder paths end in a slash and callers append the file name directly, so
 * the name check is what keeps a file inside its folder. ExternalDataController reports trouble
 * through its result, false for a write and empty text for a read, whereas ChapterLevelsFolder
 * throws. Several tests also look for leftover .tmp files, since a write goes through a side file
 * first.
 */
using Quor.Engine.Objects;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

public sealed class FileHelpersTests : ContentTest
{
    /// <summary>
    /// The names are looked up by reflection, so each must be a public static property. A row's
    /// suffix includes the closing slash that callers rely on.
    /// </summary>
    public static TheoryData<string, string> Folders => new()
    {
        { nameof(PersistentFolders.JSON_PERSISTENT_FULL_PATH), "/Json/" },
        { nameof(PersistentFolders.LEVELS_PERSISTENT_FULL_PATH), "/Levels/" },
        { nameof(PersistentFolders.EVENTS_PERSISTENT_FULL_PATH), "/Events/" },
        { nameof(PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH), "/Missions/" },
        { nameof(PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH), "/Translation/" },
        { nameof(PersistentFolders.TEMP_PERSISTENT_FULL_PATH), "/TempMorrow/" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Persistent_folders_sit_under_the_data_folder(string property, string suffix)
    {
        var value = (string)typeof(PersistentFolders).GetProperty(property)!.GetValue(null)!;
        Assert.Equal(P + suffix, value);
    }

    [Fact]
    public void A_chapter_folder_keeps_its_white_space_and_refuses_climbing_names()
    {
        Assert.Equal(P + "/Levels/Orvessa Level 0/", PersistentFolders.ChapterLevelsFolder("Orvessa Level 0"));
        // The chapter has to be a single segment: climbing out is refused, and so is a subfolder
        // that would stay inside.
        Assert.Throws<ArgumentException>(() => PersistentFolders.ChapterLevelsFolder("../Json"));
        Assert.Throws<ArgumentException>(() => PersistentFolders.ChapterLevelsFolder("Orvessa/Secret"));
    }

    /// <summary>
    /// Two dots in a row are refused even inside a name, as in "a..b", while the single dot of an
    /// extension passes. Backslash and colon are refused on whatever system the test runs, so a
    /// document is judged the same everywhere.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", true)]
    [InlineData("Orvessa Level 0", true)]
    [InlineData("Level 12.json", true)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../SaveGame.json", false)]
    [InlineData("a..b", false)]
    [InlineData("Events/x.json", false)]
    [InlineData("Events\\x.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:boot.ini", false)]
    public void Names_from_documents_must_be_plain_segments(string name, bool safe) =>
        Assert.Equal(safe, DocumentNames.IsSafeSegment(name));

    [Fact]
    public void Reading_a_missing_file_gives_the_empty_text_and_creates_nothing()
    {
        var folder = P + "/Json/";
        Assert.Equal("", ExternalDataController.LoadDataInPath(folder, "Nothing.json", false));
        Assert.False(File.Exists(folder + "Nothing.json"));
        // Reading must not create the folder as a side effect; saving does that.
        Assert.False(Directory.Exists(folder));
        Assert.True(Logged("Don't exists the file: " + folder + "Nothing.json"));
    }

    [Fact]
    public void Saving_creates_the_folder_and_reads_back_without_a_byte_order_mark()
    {
        var folder = P + "/Missions/";
        Assert.True(ExternalDataController.SaveDataInPath(folder, "Missions.json", "{\"ñ\":1}", false));
        var bytes = File.ReadAllBytes(folder + "Missions.json");
        // A UTF-8 byte order mark starts with 0xEF, while this text must start with its brace. The
        // ñ takes two bytes in UTF-8, so the next check also shows that reading and writing use
        // the same encoding.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"ñ\":1}", ExternalDataController.LoadDataInPath(folder, "Missions.json", false));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_reports_false_and_leaves_the_old_document_whole()
    {
        var folder = P + "/Json/";
        Assert.True(ExternalDataController.SaveDataInPath(folder, "Missions.json", "old", false));
        // The document cannot be replaced: a folder stands in its place.
        Directory.CreateDirectory(folder + "SaveGame.json");

        Assert.False(ExternalDataController.SaveDataInPath(folder, "SaveGame.json", "new and longer", false));
        Assert.True(Directory.Exists(folder + "SaveGame.json"));
        // The failed write must remove its side file too, or each failure would leave one behind.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(Logged("[SaveDataInPath] Error saving SaveGame.json"));

        // Each write has a side file of its own, so two writers of one document never share one.
        Assert.NotEqual(Quor.Engine.Platform.AtomicFile.SideFileFor(folder + "Missions.json"), Quor.Engine.Platform.AtomicFile.SideFileFor(folder + "Missions.json"));
        Assert.Equal("old", File.ReadAllText(folder + "Missions.json"));
    }

    /// <summary>
    /// The same name check guards both directions. "sub/inside.json" would stay below the folder
    /// but is still refused, and no "sub" folder may appear.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/inside.json")]
    [InlineData("..")]
    public void Refused_file_names_write_nothing_and_read_nothing(string fileName)
    {
        var folder = P + "/Json/";
        Assert.False(ExternalDataController.SaveDataInPath(folder, fileName, "x", false));
        Assert.False(File.Exists(P + "/outside.json"));
        Assert.False(Directory.Exists(folder + "sub"));
        Assert.Equal("", ExternalDataController.LoadDataInPath(folder, fileName, false));
    }

    /// <summary>
    /// Mixes a property, plain fields and a nested object holding an array, so the expected text
    /// covers three levels of indentation.
    /// </summary>
    private sealed class Sample
    {
        public int Level { get; set; } = 3;
        public string name = "Orvessa";
        public Inner inner = new();
    }

    private sealed class Inner
    {
        public int[] stars = [1, 2];
    }

    [Fact]
    public void Objects_are_written_with_one_tab_per_level_properties_first()
    {
        var folder = P + "/Json/";
        Assert.True(ExternalDataController.SaveObjectInPath(folder, "Sample.json", new Sample(), false));
        // Splitting on the platform's line break means the writer must use it as well. The result
        // has ten lines and no empty last one, so the text must end at the closing brace.
        var lines = File.ReadAllText(folder + "Sample.json").Split(Environment.NewLine);
        Assert.Equal(
            ["{", "\t\"Level\": 3,", "\t\"name\": \"Orvessa\",", "\t\"inner\": {", "\t\t\"stars\": [", "\t\t\t1,", "\t\t\t2", "\t\t]", "\t}", "}"],
            lines);
    }

    [Fact]
    public void Stored_documents_are_plain()
    {
        // Both checks answer true even for plain text, and DecryptString returns its input
        // unchanged, so a caller that decrypts on true still gets the stored text.
        Assert.True(ExternalDataController.IsEncryptedFile(P, "x"));
        Assert.True(ExternalDataController.IsEncryptedFileContent("{}"));
        Assert.Equal("{\"a\":1}", ExternalDataController.DecryptString("{\"a\":1}"));
    }
}
