using System.Text.RegularExpressions;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Source;

/// <summary>A folder README's table names every folder beside it, and no folder that is not there.</summary>
public sealed class FolderReadmeTests
{
    private static readonly Regex Row = new(@"^\|\s*`([^`/]+)/`\s*\|", RegexOptions.Multiline);

    [Theory]
    [InlineData("")]
    [InlineData("board")]
    public void The_folders_table_has_one_row_per_folder(string folder)
    {
        var game = HeadlessHost.FindRepoFolder(Path.Combine("src", "Quor.Game"))!;
        var root = Path.Combine(game, folder);
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var rows = Row.Matches(readme).Select(m => m.Groups[1].Value).ToList();
        var folders = Directory.EnumerateDirectories(root).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).OfType<string>().ToList();
        Assert.Equal(rows.Distinct().Count(), rows.Count);
        Assert.Empty(folders.Except(rows).Select(n => "no row for " + n + "/"));
        Assert.Empty(rows.Except(folders).Select(n => "a row for " + n + "/, which is not there"));
    }
}
