/*
 * Scans the engine's source text with a regular expression and gathers each file whose top-level
 * type doesn't match its name, or which holds several. Offenders are collected and asserted on
 * once at the end, so one failure lists them all.
 */
using System.Text.RegularExpressions;
using Quor.Engine.Hosting;

namespace Quor.Engine.Tests.Core;

/// <summary>The engine's sources hold one top-level type per file, named after it.</summary>
public sealed class SourceLayoutTests
{
    /// <summary>
    /// The anchor allows no indentation, so nested types are not counted. The two-word record forms
    /// come first, or "record struct Foo" would yield "struct" as the name; group 1 stops before
    /// type parameters.
    /// </summary>
    private static readonly Regex TopLevelType = new(
        @"^(?:(?:public|internal|file|sealed|static|abstract|readonly|partial|ref|unsafe)\s+)*(?:record\s+(?:struct|class)|record|class|struct|enum|interface|delegate\s+[\w<>\[\]?,. ]+?)\s+(\w+)",
        RegexOptions.Multiline);

    [Fact]
    public void Every_engine_file_holds_one_top_level_type_named_like_the_file()
    {
        var root = HeadlessHost.FindRepoFolder(Path.Combine("src", "Quor.Engine"))!;
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.StartsWith("obj", StringComparison.Ordinal) || relative.StartsWith("bin", StringComparison.Ordinal)) continue;
            var names = TopLevelType.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            var stem = Path.GetFileNameWithoutExtension(file);
            // Drops a type parameter suffix: "Pool{T}" is compared as "Pool".
            var bare = stem.Contains('{') ? stem[..stem.IndexOf('{')] : stem;
            // A part of a partial type is named "Type.Part.cs".
            if (bare.Contains('.') && names.Count == 1 && Regex.IsMatch(File.ReadAllText(file), @"\bpartial\s+(?:class|struct|record)\s+" + names[0] + @"\b"))
                bare = bare[..bare.IndexOf('.')];
            // A file in which no type is found passes both branches.
            if (names.Count > 1) wrong.Add(relative + " holds " + string.Join(", ", names));
            else if (names.Count == 1 && names[0] != bare) wrong.Add(relative + " holds " + names[0]);
        }
        Assert.Empty(wrong);
    }
}
