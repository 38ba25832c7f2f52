using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The one way the documents the game installs or keeps in the data folder are read and kept whole: the board
/// layouts, the event documents, the missions document, the translation table, the configuration, the level
/// catalogue and the bundle manifest. A stored document is read only when it is a regular file within its size
/// limit (<see cref="DataFile"/>). One that does not read (refused, cut short, not JSON, the wrong shape) is set aside
/// as "NAME.bad" and, where the content has its original, that original is installed in its place and used, with one
/// line in the log.
/// </summary>
public static class StoredDocuments
{
    public const string BAD_SUFFIX = ".bad";

    /// <summary>
    /// The stored document read by <paramref name="read"/>; none when there is no file at the path. A stored
    /// document that does not read is set aside and the original (<paramref name="original"/>, read the same way)
    /// installed and answered; without a readable original the document's error is thrown
    /// (<see cref="DocumentException"/>) once it is set aside. <paramref name="read"/> throws
    /// <see cref="DocumentException"/> or <see cref="InvalidOperationException"/> for a text that does not read.
    /// </summary>
    public static T? Load<T>(string path, long maxBytes, Func<string, T> read, Func<string?> original) where T : class
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        string reason;
        try
        {
            return read(DataFile.ReadAllText(path, maxBytes));
        }
        catch (Exception e) when (e is DocumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        var text = original();
        T? repaired = null;
        string? problem = null;
        if (text == null) problem = "there is no copy to install in its place";
        else
        {
            try
            {
                repaired = read(text);
            }
            catch (Exception e) when (e is DocumentException or InvalidOperationException)
            {
                problem = "the content's copy does not read either (" + e.Message + ")";
            }
        }
        Repair(path, reason, repaired == null ? null : text, problem);
        return repaired ?? throw new DocumentException(reason, "");
    }

    /// <summary>
    /// Sets the stored document aside as "NAME.bad" and installs <paramref name="original"/> in its place (none: the
    /// place is left empty); one line says what was done. False when the document could not be moved aside.
    /// </summary>
    public static bool Repair(string path, string reason, string? original, string? problem = null)
    {
        var name = Shown(path);
        var moved = MoveAside(path, out var moveError);
        var line = "[Content] The stored " + name + " does not read (" + reason + ")";
        line += moved ? "; set aside as " + Path.GetFileName(path) + BAD_SUFFIX : "; it could not be set aside (" + moveError + ")";
        if (original != null && moved)
        {
            var folder = Path.GetDirectoryName(path)!;
            line += ExternalDataController.SaveDataInPath(folder + Path.DirectorySeparatorChar, Path.GetFileName(path), original, false)
                ? ", the content's copy is installed in its place and used"
                : ", the content's copy is used but could not be installed";
        }
        else if (original != null) line += ", the content's copy is used";
        else if (problem != null) line += "; " + problem;
        EngineLog.Error(line);
        return moved;
    }

    /// <summary>Keeps a stored document that does not read as "NAME.bad" beside it (logged) before the built-in copy replaces it.</summary>
    public static void SetAside(string path, string reason)
    {
        var name = Shown(path);
        // An empty regular file is no document: nothing is kept of it.
        if (!File.Exists(path) && !Directory.Exists(path) || File.Exists(path) && new FileInfo(path).Length == 0 && DataFile.NotARegularFile(path) == null) return;
        if (MoveAside(path, out var error)) EngineLog.Error("[Content] The stored " + name + " does not read (" + reason + "); set aside as " + Path.GetFileName(path) + BAD_SUFFIX + ", the content folder's copy is used");
        else EngineLog.Error("[Content] The stored " + name + " does not read (" + reason + ") and could not be set aside: " + error);
    }

    // Moves the file (or whatever stands in its place: a pipe, a link, a folder) to "NAME.bad", replacing an older one.
    private static bool MoveAside(string path, out string? error)
    {
        var aside = path + BAD_SUFFIX;
        try
        {
            if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // The document's name from the data folder on ("Levels/Orvessa/Orvessa_02.json"), for the log.
    private static string Shown(string path)
    {
        if (!EngineServices.HasPaths) return Path.GetFileName(path);
        var root = Path.GetFullPath(EngineServices.Paths.PersistentDataPath);
        var full = Path.GetFullPath(path);
        return full.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, full).Replace('\\', '/') : Path.GetFileName(path);
    }
}
