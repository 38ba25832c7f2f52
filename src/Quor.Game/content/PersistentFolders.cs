using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The persistent folders, each the persistent data folder P followed by its name and a "/", so a file address
/// is the folder followed directly by the file name. The temporary folder is emptied at every start-up.
/// </summary>
public static class PersistentFolders
{
    public const string JSON_FOLDER = "Json";
    public const string LEVELS_FOLDER = "Levels";
    public const string EVENTS_FOLDER = "Events";
    public const string MISSIONS_FOLDER = "Missions";
    public const string TRANSLATION_FOLDER = "Translation";
    public const string TEMP_FOLDER = "TempMorrow";
    public const string LEVELS_POSTFIX = "_levelsJson";
    public const string EVENT_VARIATION_POSTFIX = "_Event_Variation";
    public const string EVENT_VERSION = "Events_Version";

    /// <summary>The folder of downloaded asset bundles, and that of the painted pictures.</summary>
    public const string BUNDLE_CACHE_FOLDER = "BundleCache";
    public const string PICTURES_CACHE_FOLDER = "cache";

    /// <summary>The folders the game makes directly inside its data folder for the player's data.</summary>
    public static readonly string[] OwnFolders =
    {
        JSON_FOLDER, LEVELS_FOLDER, EVENTS_FOLDER, MISSIONS_FOLDER, TRANSLATION_FOLDER, TEMP_FOLDER, BUNDLE_CACHE_FOLDER,
    };

    public static string PersistentDataPath => EngineServices.Paths.PersistentDataPath;

    /// <summary>
    /// Sets aside every link that stands in place of a folder the game writes into (its own folders, the picture
    /// cache, and each chapter's layout folder under Levels): the link itself is renamed "NAME.bad", what it points
    /// at is never touched, and the game makes a folder of its own in its place, so nothing is ever read as the
    /// game's or written outside the data folder. One line in the log says so for each.
    /// </summary>
    public static void SetAsideLinkedFolders(string dataFolder)
    {
        foreach (var name in OwnFolders) SetAsideLink(Path.Combine(dataFolder, name));
        SetAsideLink(Path.Combine(dataFolder, PICTURES_CACHE_FOLDER));
        var levels = Path.Combine(dataFolder, LEVELS_FOLDER);
        if (!Directory.Exists(levels)) return;
        foreach (var chapter in Directory.EnumerateDirectories(levels))
            if (!chapter.EndsWith(StoredDocuments.BAD_SUFFIX, StringComparison.Ordinal)) SetAsideLink(chapter);
    }

    private static void SetAsideLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not { } target) return;
        var aside = path + StoredDocuments.BAD_SUFFIX;
        try
        {
            if (new FileInfo(aside).LinkTarget != null || File.Exists(aside)) File.Delete(aside);
            else if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
            // A move renames the link itself (a link to a folder as a folder), never what it points at.
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            EngineLog.Error("[Content] The data folder's " + Shown(path) + " is a link to '" + target + "', not a folder of the game's; the link is set aside as " + Path.GetFileName(aside) + " and a folder made in its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Content] The data folder's " + Shown(path) + " is a link to '" + target + "' and could not be set aside (" + e.Message + ")");
        }
    }

    private static string Shown(string path) => Path.GetFileName(Path.GetDirectoryName(path)) is LEVELS_FOLDER ? LEVELS_FOLDER + "/" + Path.GetFileName(path) : Path.GetFileName(path);

    public static string JSON_PERSISTENT_FULL_PATH => Folder(JSON_FOLDER);
    public static string LEVELS_PERSISTENT_FULL_PATH => Folder(LEVELS_FOLDER);
    public static string EVENTS_PERSISTENT_FULL_PATH => Folder(EVENTS_FOLDER);
    public static string MISSIONS_PERSISTENT_FULL_PATH => Folder(MISSIONS_FOLDER);
    public static string TRANSLATION_PERSISTENT_FULL_PATH => Folder(TRANSLATION_FOLDER);
    public static string TEMP_PERSISTENT_FULL_PATH => Folder(TEMP_FOLDER);

    /// <summary>The file keeping the last fetched asset-bundle manifest.</summary>
    public static string AssetBundleManifestFile => PersistentDataPath + "/assetBundleManifest_" + EngineServices.Paths.PlatformName;

    /// <summary>
    /// The board-layout folder of a chapter, named exactly as the chapter (white space kept). The name comes from
    /// a document, so one that is not a plain folder name is refused.
    /// </summary>
    public static string ChapterLevelsFolder(string chapter) =>
        LEVELS_PERSISTENT_FULL_PATH + DocumentNames.RequireSafe(chapter, "chapter") + "/";

    private static string Folder(string name) => PersistentDataPath + "/" + name + "/";
}
