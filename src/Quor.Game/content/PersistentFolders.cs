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

    public static string PersistentDataPath => EngineServices.Paths.PersistentDataPath;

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
