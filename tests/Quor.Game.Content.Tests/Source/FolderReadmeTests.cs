/*
 * Checks the README files and the window sources of the repository against what is really there.
 * The README tests pull names out of the text with two regular expressions and compare them with
 * the folders on disk or with types found by reflection. TypesByName gathers the types and
 * Declares looks for a member on one of them. The window tests pass path and source pairs to
 * WindowLogicFiles.Doubled, first with small made-up sources and then with the game's own.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Source;

/// <summary>
/// A folder README's table names every folder beside it, and no folder that is not there; every backticked
/// <c>Type.Member</c> in a README names a member that is declared; a file of <c>ui/windows/</c> declares one window
/// logic at most (the rule the game's build checks).
/// </summary>
public sealed class FolderReadmeTests
{
    /// <summary>
    /// Matches a table row whose first cell is a backticked folder name ending in a slash, and
    /// captures the name without it: "| `board/` |" gives board. A path with an inner slash does
    /// not match.
    /// </summary>
    private static readonly Regex Row = new(@"^\|\s*`([^`/]+)/`\s*\|", RegexOptions.Multiline);
    /// <summary>
    /// The closing backtick must follow the member or its empty brackets. `Tile.Start` and
    /// `Tile.Start()` match, while a call with arguments or a name with two dots does not.
    /// </summary>
    private static readonly Regex TypeDotMember = new(@"`([A-Z][A-Za-z0-9_]*)\.([A-Za-z_][A-Za-z0-9_]*)(?:\(\))?`");

    /// <summary>Names such as <c>GlobalSuppressions.cs</c> are files, not members.</summary>
    private static readonly HashSet<string> FileEndings = ["cs", "txt", "md", "json", "zip", "png", "bad", "lock", "csproj", "props"];

    /// <summary>
    /// Private members count as declared too. These flags do not return the private members of a
    /// base type, which is why Declares walks up the chain itself.
    /// </summary>
    private const BindingFlags Every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    [Theory]
    [InlineData("")]
    [InlineData("board")]
    public void The_folders_table_has_one_row_per_folder(string folder)
    {
        var game = HeadlessHost.FindRepoFolder(Path.Combine("src", "Quor.Game"))!;
        var root = Path.Combine(game, folder);
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var rows = Row.Matches(readme).Select(m => m.Groups[1].Value).ToList();
        // Build output folders need no row. OfType turns the nullable names from GetFileName into
        // plain strings.
        var folders = Directory.EnumerateDirectories(root).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).OfType<string>().ToList();
        // Checked separately because Except works on sets and would not notice a folder listed
        // twice.
        Assert.Equal(rows.Distinct().Count(), rows.Count);
        Assert.Empty(folders.Except(rows).Select(n => "no row for " + n + "/"));
        Assert.Empty(rows.Except(folders).Select(n => "a row for " + n + "/, which is not there"));
    }

    [Fact]
    public void Every_backticked_type_and_member_in_the_readmes_is_declared()
    {
        // The parent of src is the repository root. Its own README is appended below, as it lies
        // outside the searched folders.
        var repo = Path.GetDirectoryName(HeadlessHost.FindRepoFolder("src"))!;
        var readmes = new[] { "src", "tests", "tools", "bench", "docs" }
            .Select(f => Path.Combine(repo, f)).Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFiles(f, "README.md", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Append(Path.Combine(repo, "README.md"))
            .ToList();
        var types = TypesByName();
        var wrong = new List<string>();
        var named = 0;
        foreach (var readme in readmes)
            foreach (Match m in TypeDotMember.Matches(File.ReadAllText(readme)))
            {
                var (type, member) = (m.Groups[1].Value, m.Groups[2].Value);
                // A file name such as Bases.cs has the same shape as Type.Member and would
                // otherwise be reported as a missing type.
                if (FileEndings.Contains(member)) continue;
                named++;
                var where = Path.GetRelativePath(repo, readme);
                // Mistakes are collected rather than asserted one by one, so a single failure
                // lists them all with their README.
                if (!types.TryGetValue(type, out var candidates)) wrong.Add($"{where}: `{type}.{member}`: no type {type}");
                else if (!candidates.Any(t => Declares(t, member))) wrong.Add($"{where}: `{type}.{member}`: {type} has no member {member}");
            }
        // Without this, a pattern that matched nothing would let the test pass with no name
        // checked.
        Assert.True(named > 0, "no README names a Type.Member");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The cases cover a missing member on a known type, an unknown type, a declared member, and a
    /// member of a runtime type.
    /// </summary>
    [Theory]
    [InlineData("MatchesFinder", "NoSuchMember", false)]
    [InlineData("NoSuchTypeAnywhere", "Start", false)]
    [InlineData("HeadlessHost", "DrawsCameras", true)]
    [InlineData("Environment", "Exit", true)]
    public void The_member_check_tells_declared_members_from_missing_ones(string type, string member, bool declared) =>
        Assert.Equal(declared, TypesByName().TryGetValue(type, out var candidates) && candidates.Any(t => Declares(t, member)));

    public static TheoryData<string, string, string> WindowLogicFolders => new()
    {
        // a file, its source, and the logics the rule finds doubled in it ("" for none)
        { "ui/windows/A.cs", "public sealed class APopup : HalvaneWindowLogic { }", "" },
        { "ui/windows/A.cs", "class APopup : HalvaneWindowLogic { }\nclass BPopup : WindowLogic { }", "APopup,BPopup" },
        { "ui/windows/A.cs", "class A : Deeper { }\npublic sealed class B<T> : Quor.X.HalvaneWindowLogic { }", "A,B" },
        { "ui/windows/A.cs", "class APopup : HalvaneWindowLogic { }\nclass AView : WindowView { }", "" },
        { "ui/windows/A.cs", "class APopup : HalvaneWindowLogic { }\n// class BPopup : WindowLogic { }\n/* class C : WindowLogic { } */", "" },
        { "map/A.cs", "class APopup : HalvaneWindowLogic { }\nclass BPopup : WindowLogic { }", "" },
    };

    [Theory]
    [MemberData(nameof(WindowLogicFolders))]
    public void A_windows_file_declares_one_window_logic_at_most(string file, string source, string doubled)
    {
        // The base classes live in a second source, so a class deriving from Deeper is found only
        // if inheritance is followed from file to file.
        var sources = new Dictionary<string, string>
        {
            ["src/Quor.Game/" + file] = source,
            ["src/Quor.Game/ui/framework/Bases.cs"] = "public abstract class HalvaneWindowLogic : WindowLogic { }\nabstract class Deeper : HalvaneWindowLogic { }",
        };
        var found = Quor.Build.WindowLogicFiles.Doubled(sources, "/ui/windows/");
        // Logics are joined by commas and files by semicolons, so "APopup,BPopup" means one file
        // with two logics. Classes inside comments, other base classes and files outside the
        // windows folder give nothing.
        Assert.Equal(doubled, string.Join(";", found.Select(f => string.Join(",", f.Logics))));
    }

    [Fact]
    public void Every_windows_file_of_the_game_declares_one_window_logic_at_most()
    {
        var game = HeadlessHost.FindRepoFolder(Path.Combine("src", "Quor.Game"))!;
        var sources = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(p => p, File.ReadAllText);
        Assert.Empty(Quor.Build.WindowLogicFiles.Doubled(sources, "/ui/windows/").Select(d => $"{d.File}: {string.Join(", ", d.Logics)}"));
        // Guards against an empty pass: if the windows folder moved, the check above would find
        // nothing to complain about. Backslashes are replaced so that the test also works with
        // Windows paths.
        Assert.Contains(sources.Keys, p => p.Replace('\\', '/').Contains("/ui/windows/"));
    }

    /// <summary>The types of the game, the engine, the test support and the runtime, by their name without arity.</summary>
    private static Dictionary<string, List<Type>> TypesByName()
    {
        // Each type stands for its assembly, and Distinct drops an assembly that two of them
        // share.
        var assemblies = new[] { typeof(QuorCasual.GameBoot), typeof(HeadlessHost), typeof(Quor.Game.Tests.App.SplashRaceTests), typeof(object), typeof(Thread) }
            .Select(t => t.Assembly).Distinct();
        // The part before the backtick is the key, so List`1 is found as List. Types of the same
        // name from different namespaces share an entry, and a member on any of them is enough.
        return assemblies.SelectMany(Loadable)
            .GroupBy(t => t.Name.Split('`')[0])
            .ToDictionary(g => g.Key, g => g.ToList());
    }

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        // When some types cannot be loaded, the exception still carries the others, with null in
        // the failed places. OfType removes those nulls.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static bool Declares(Type type, string member)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetMember(member, Every).Length > 0) return true;
        // Interfaces are searched last, because the base chain of an interface type does not
        // include the interfaces it extends.
        return type.GetInterfaces().Any(i => i.GetMember(member, Every).Length > 0);
    }
}
