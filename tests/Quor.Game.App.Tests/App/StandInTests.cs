using System.Reflection;
using System.Text.RegularExpressions;
using Quor.Engine.Hosting;
using Xunit.Abstractions;

namespace Quor.Game.Tests.App;

/// <summary>The stand-ins for subsystems not built yet: listed by owner, and the README's list of what the game does not do names every owner.</summary>
public sealed class StandInTests(ITestOutputHelper output)
{
    private static readonly Type[] StandIns = typeof(StandInAttribute).Assembly.GetTypes()
        .Where(t => t.GetCustomAttribute<StandInAttribute>() != null).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The repository root is taken as the parent of the src folder.
    /// </summary>
    private static string RepoRoot => Directory.GetParent(HeadlessHost.FindRepoFolder("src")!)!.FullName;

    private static string NotDoneSection()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot, "README.md"));
        var start = readme.IndexOf("## What it does not do yet", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no \"What it does not do yet\" section");
        // The search starts behind the section's own heading mark and stops at the next heading of
        // the same level; deeper headings, with a third #, stay inside. With no further heading
        // the section runs to the end of the text.
        var end = readme.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        return end < 0 ? readme[start..] : readme[start..end];
    }

    [Fact]
    public void Every_owner_of_a_stand_in_is_named_in_what_the_game_does_not_do()
    {
        Assert.NotEmpty(StandIns);
        // Line breaks become single spaces, so an owner's name wrapped over two lines is still
        // found.
        var section = Regex.Replace(NotDoneSection(), @"\s+", " ");
        foreach (var group in StandIns.GroupBy(t => t.GetCustomAttribute<StandInAttribute>()!.Owner).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            output.WriteLine(group.Key + ": " + string.Join(", ", group.Select(t => t.Name)));
            Assert.True(section.Contains(group.Key, StringComparison.OrdinalIgnoreCase),
                "the README's \"What it does not do yet\" does not name \"" + group.Key + "\" (" + string.Join(", ", group.Select(t => t.Name)) + ")");
        }
    }

    [Fact]
    public void Every_owner_is_one_of_the_named_owners()
    {
        // Constants count as static fields, so they are read without an instance.
        var owners = typeof(StandInOwner).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToHashSet();
        Assert.All(StandIns, t => Assert.Contains(t.GetCustomAttribute<StandInAttribute>()!.Owner, owners));
    }

    /// <summary>A type whose summary calls it a stand-in carries the attribute, so none is missed by the list.</summary>
    [Fact]
    public void Every_type_described_as_a_stand_in_is_marked()
    {
        var declaration = new Regex(@"^\s*(?:public|internal)\s+(?:(?:sealed|static|abstract|partial)\s+)*(?:class|struct|enum|interface)\s+(\w+)");
        var marked = StandIns.Select(t => t.Name).ToHashSet();
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Quor.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not hand-written source.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            var summary = "";
            foreach (var line in lines)
            {
                // Comment lines pile up in summary until a declaration uses them. Attribute lines
                // in between leave it alone, and any other line clears it, so a comment is tied
                // only to the type directly below it.
                var trimmed = line.TrimStart();
                if (trimmed.StartsWith("///", StringComparison.Ordinal)) summary += trimmed;
                else if (declaration.Match(line) is { Success: true } m)
                {
                    if (summary.Contains("<summary>Stand-in", StringComparison.Ordinal) && !marked.Contains(m.Groups[1].Value)) missing.Add(m.Groups[1].Value + " in " + Path.GetFileName(file));
                    summary = "";
                }
                else if (!trimmed.StartsWith('[')) summary = "";
            }
        }
        Assert.Empty(missing);
    }
}
