using System.IO.Compression;
using System.Text;
using Quor.Engine.Hosting;
using Quor.Engine.Json;

namespace Quor.Engine.Tests.Json;

public class ArchiveExtractorTests
{
    private static MemoryStream Zip(params string[] names)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var name in names)
            {
                var entry = zip.CreateEntry(name);
                if (name.EndsWith('/')) continue;
                using var w = new StreamWriter(entry.Open(), Encoding.UTF8);
                w.Write("content of " + name);
            }
        }
        ms.Position = 0;
        return ms;
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("levels/../../escape.json")]
    [InlineData("/etc/escape.json")]
    [InlineData("\\\\server\\share\\escape.json")]
    [InlineData("C:/escape.json")]
    [InlineData("C:escape.json")]
    [InlineData("..\\escape.json")]
    public void Entries_that_would_leave_the_folder_are_skipped_and_logged(string badName)
    {
        using var host = new HeadlessHost();
        var target = Path.Combine(host.Paths.PersistentDataPath, "Levels", "Chapter1");
        using var zip = Zip("Level 1.json", "sub/Level 2.json", badName);

        var result = ArchiveExtractor.ExtractToFolder(zip, target, "Chapter1.zip");

        Assert.Equal(new ArchiveResult(2, 1), result);
        Assert.Equal("content of Level 1.json", File.ReadAllText(Path.Combine(target, "Level 1.json")));
        Assert.True(File.Exists(Path.Combine(target, "sub", "Level 2.json")));
        Assert.False(File.Exists(Path.Combine(host.Paths.PersistentDataPath, "Levels", "escape.json")));
        Assert.False(File.Exists(Path.Combine(host.Paths.PersistentDataPath, "escape.json")));
        Assert.True(host.Log.Contains("would be written outside"));
    }

    [Fact]
    public void Folders_are_kept_and_dots_inside_names_are_fine()
    {
        using var host = new HeadlessHost();
        var target = Path.Combine(host.Paths.PersistentDataPath, "Events");
        using var zip = Zip("empty/", "a/./b/x..y.json", "a/b/../c.json");

        var result = ArchiveExtractor.ExtractToFolder(zip, target);

        Assert.True(Directory.Exists(Path.Combine(target, "empty")));
        Assert.True(File.Exists(Path.Combine(target, "a", "b", "x..y.json")));
        // A ".." step is refused even when it would stay inside: names with ".." are not trusted.
        Assert.Equal(new ArchiveResult(1, 1), result);
    }

    [Fact]
    public void Extracting_again_replaces_files()
    {
        using var host = new HeadlessHost();
        var target = Path.Combine(host.Paths.PersistentDataPath, "x");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "a.json"), "old");
        using var zip = Zip("a.json");
        ArchiveExtractor.ExtractToFolder(zip, target);
        Assert.Equal("content of a.json", File.ReadAllText(Path.Combine(target, "a.json")));
    }
}
