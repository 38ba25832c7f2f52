using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;

namespace QuorCasual.UI.Windows;

/// <summary>
/// Removes every piece of player data the game keeps: the documents, levels, events, missions, translations and
/// downloads it wrote into its data folder, the downloaded bundles, and every key of the settings store. Only the
/// entries the game itself makes are removed, so a data folder given on the command line that holds other files
/// (or is a home folder) loses nothing else; links are removed without following them, so nothing outside the
/// data folder is ever touched.
/// </summary>
public static class PlayerDataReset
{
    /// <summary>The folders the game makes directly inside its data folder.</summary>
    public static readonly string[] OwnFolders = PersistentFolders.OwnFolders;

    /// <summary>The start of the names of the bundle manifests the game keeps directly inside its data folder.</summary>
    public const string BUNDLE_MANIFEST_PREFIX = "assetBundleManifest_";

    /// <summary>
    /// Deletes the game's own entries of <paramref name="dataFolder"/> and every settings key, then writes the
    /// store. Answers how many entries were removed; a folder that is missing removes nothing.
    /// </summary>
    public static int Run(string dataFolder, ISettingsStore settings)
    {
        var removed = 0;
        if (!string.IsNullOrEmpty(dataFolder) && Directory.Exists(dataFolder))
        {
            var root = Path.GetFullPath(dataFolder);
            foreach (var name in OwnFolders) removed += RemoveEntry(root, Path.Combine(root, name));
            foreach (var file in Directory.EnumerateFiles(root, BUNDLE_MANIFEST_PREFIX + "*")) removed += RemoveEntry(root, file);
        }
        settings.DeleteAll();
        settings.Save();
        return removed;
    }

    /// <summary>Whether a path lies inside the folder (the folder itself does not count).</summary>
    public static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>Removes a file, a link (never what it points at) or a folder tree whose inner links are removed as links.</summary>
    private static int RemoveEntry(string root, string path)
    {
        if (!IsInside(root, path)) return 0;
        var info = new FileInfo(path);
        var attributes = info.Exists || Directory.Exists(path) ? File.GetAttributes(path) : (FileAttributes)(-1);
        if ((int)attributes == -1) return 0;
        try
        {
            if (info.LinkTarget != null || (attributes & FileAttributes.ReparsePoint) != 0)
            {
                if ((attributes & FileAttributes.Directory) != 0) Directory.Delete(path, recursive: false);
                else File.Delete(path);
                return 1;
            }
            if ((attributes & FileAttributes.Directory) == 0)
            {
                File.Delete(path);
                return 1;
            }
            var removed = 0;
            foreach (var entry in Directory.EnumerateFileSystemEntries(path)) removed += RemoveEntry(root, entry);
            Directory.Delete(path, recursive: false);
            return removed + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            global::Debug.LogError("[PlayerDataReset] Could not remove " + path + ": " + e.Message);
            return 0;
        }
    }
}
