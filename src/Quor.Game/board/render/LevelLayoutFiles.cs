using System.Globalization;
using System.IO.Compression;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.RewardsSystem;

/// <summary>
/// A level's board layout document and the level object built from it. The copy installed in the data folder
/// ("Levels/&lt;chapter&gt;/&lt;level&gt;.json") is used when there is one; one that does not build is set aside as
/// "NAME.bad" and the built-in copy installed in its place (see <see cref="StoredDocuments"/>). Without a stored
/// copy the built-in level template is used, else the built-in copy of the document: the chapter's archive
/// "Levels/&lt;chapter without spaces&gt;/&lt;same&gt;.zip" of the content folder, or the plain source document in its
/// "src" folder. Chapter and level names come from data, so only plain names are accepted.
/// </summary>
public static class LevelLayoutFiles
{
    /// <summary>The largest layout document read: the shipped ones are about 30 kB.</summary>
    public const long MAX_LAYOUT_BYTES = 4L << 20;

    public static string ChapterFolder(string chapter) => string.Concat(chapter.Where(ch => !char.IsWhiteSpace(ch)));

    /// <summary>The data folder's copy of the level's layout document.</summary>
    public static string StoredPath(string chapter, string description) =>
        PersistentFolders.LEVELS_PERSISTENT_FULL_PATH + chapter + "/" + description + QuorCasual.AppManager.QuorManager.JSON_EXTENSION;

    /// <summary>
    /// The level object with its boards, named after the level: from the stored layout document (repaired from the
    /// built-in copy when it does not build), else the built-in template, else the built-in document. Throws
    /// <see cref="InvalidOperationException"/> saying why when there is nothing to build or it does not build.
    /// </summary>
    public static SceneObject BuildLevel(string chapter, string description)
    {
        if (!LevelLayoutEditor.Data.Utils.IsSafeName(chapter) || !LevelLayoutEditor.Data.Utils.IsSafeName(description))
            throw new InvalidOperationException("the chapter '" + chapter + "' or level '" + description + "' cannot name a file");
        SceneObject? root;
        try
        {
            root = StoredDocuments.Load(StoredPath(chapter, description), MAX_LAYOUT_BYTES, text => BuildFromText(text, description), () => ReadBuiltIn(chapter, description));
        }
        catch (DocumentException e)
        {
            throw new InvalidOperationException("the board layout document of \"" + description + "\" does not read: " + e.Message, e);
        }
        if (root != null) return root;
        var path = string.Format(CultureInfo.InvariantCulture, QuorLevelLoader.LEVEL_TEMPLATE_PATH, chapter, description);
        root = ResourceLibrary.Instantiate(path);
        // The built-in copy of the chapter's layout documents stands for the templates not made in code.
        if (root == null && ReadBuiltIn(chapter, description) is { Length: > 0 } builtIn)
        {
            try
            {
                root = BuildFromText(builtIn, description);
            }
            catch (DocumentException e)
            {
                throw new InvalidOperationException("the built-in board layout document of \"" + description + "\" does not read: " + e.Message, e);
            }
        }
        return root ?? throw new InvalidOperationException("no board layout document and no built-in level template \"" + path + "\"");
    }

    /// <summary>The level object built from a layout document's text; throws <see cref="InvalidOperationException"/> or <see cref="DocumentException"/> when it does not build.</summary>
    public static SceneObject BuildFromText(string text, string description)
    {
        try
        {
            var layout = DocumentReader.Read<LevelLayoutEditor.Data.LevelInfo>(text) ?? throw new DocumentException("the document is empty", "");
            if (layout.boards is not { Count: > 0 }) throw new DocumentException("the document has no boards", "boards");
            var templates = LevelLayoutEditor.Data.Utils.CreatePrefabsFromNames(layout.GetRequiredPrefabs()) ?? throw new InvalidOperationException("the templates named by \"" + description + "\" do not exist");
            return layout.ToGameObject(description, templates) ?? throw new InvalidOperationException("the boards of \"" + description + "\" do not build");
        }
        catch (Exception e) when (e is not (DocumentException or InvalidOperationException or OutOfMemoryException))
        {
            // A value out of its range (a damaged number) somewhere in the boards: the document does not build.
            throw new InvalidOperationException("the boards of \"" + description + "\" do not build: " + e.Message, e);
        }
    }

    public static string? ReadBuiltIn(string chapter, string description, string? contentRoot = null)
    {
        if (!LevelLayoutEditor.Data.Utils.IsSafeName(chapter) || !LevelLayoutEditor.Data.Utils.IsSafeName(description)) return null;
        contentRoot ??= EngineServices.HasPaths ? EngineServices.Paths.ContentPath : null;
        if (contentRoot == null) return null;
        var folder = Path.Combine(contentRoot, "Levels", ChapterFolder(chapter));
        var file = Path.Combine(folder, "src", description + ".json");
        if (File.Exists(file)) return File.ReadAllText(file);
        var archive = Path.Combine(folder, ChapterFolder(chapter) + ".zip");
        if (!File.Exists(archive)) return null;
        using var zip = ZipFile.OpenRead(archive);
        var entry = zip.GetEntry(description + ".json");
        if (entry == null) return null;
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }
}
