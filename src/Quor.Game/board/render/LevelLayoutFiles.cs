using System.IO.Compression;
using Quor.Engine.Platform;

/// <summary>
/// Finds the text of a level's board layout document in the built-in content folder: the chapter's archive
/// "Levels/&lt;chapter without spaces&gt;/&lt;same&gt;.zip" made by the build, or the plain source document in its "src" folder.
/// Chapter and level names come from data, so only plain names are accepted.
/// </summary>
public static class LevelLayoutFiles
{
    public static string ChapterFolder(string chapter) => string.Concat(chapter.Where(ch => !char.IsWhiteSpace(ch)));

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
