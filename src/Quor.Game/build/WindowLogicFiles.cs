// Compiled by the build (the task below, run before the game's compile) and by the folder tests (the rule alone).
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Quor.Build;

/// <summary>
/// The rule that a file of the windows folder declares at most one window logic: a class that derives, through any
/// number of bases, from <c>WindowLogic</c>. The bases are read from the declarations of all the sources given.
/// </summary>
public static class WindowLogicFiles
{
    private static readonly Regex Declaration = new(
        @"\b(?:class|record)\s+(\w+)\s*(?:<[^>{]*>)?\s*(?:\([^)]*\))?\s*:\s*(?:[\w.]+\.)?(\w+)", RegexOptions.Compiled);
    private static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    /// <summary>
    /// The files under <paramref name="folder"/> (a path prefix with forward slashes) that declare more than one window
    /// logic, each with its logics and the line of the second one.
    /// </summary>
    public static List<(string File, int Line, string[] Logics)> Doubled(IReadOnlyDictionary<string, string> sources, string folder)
    {
        var baseOf = new Dictionary<string, string>();
        var declared = new Dictionary<string, List<(string Name, int Line)>>();
        foreach (var source in sources)
        {
            var code = Comment.Replace(source.Value, m => new string('\n', m.Value.Count(c => c == '\n')));
            var here = new List<(string, int)>();
            foreach (Match m in Declaration.Matches(code))
            {
                baseOf[m.Groups[1].Value] = m.Groups[2].Value;
                here.Add((m.Groups[1].Value, 1 + code.Take(m.Index).Count(c => c == '\n')));
            }
            declared[source.Key] = here;
        }
        bool IsWindowLogic(string type)
        {
            for (var (t, steps) = (type, 0); baseOf.TryGetValue(t, out var b) && steps < 64; t = b, steps++)
                if (b == "WindowLogic") return true;
            return false;
        }
        var doubled = new List<(string, int, string[])>();
        foreach (var entry in declared)
        {
            if (!entry.Key.Replace('\\', '/').Contains(folder)) continue;
            var logics = entry.Value.Where(t => IsWindowLogic(t.Name)).ToList();
            if (logics.Count > 1) doubled.Add((entry.Key, logics[1].Line, logics.Select(l => l.Name).ToArray()));
        }
        return doubled;
    }
}

#if !WINDOW_LOGIC_RULE_ONLY
/// <summary>Fails the build on a file of the windows folder that declares a second window logic.</summary>
public sealed class CheckOneWindowLogicPerFile : Microsoft.Build.Utilities.Task
{
    [Microsoft.Build.Framework.Required]
    public Microsoft.Build.Framework.ITaskItem[] Sources { get; set; } = Array.Empty<Microsoft.Build.Framework.ITaskItem>();

    [Microsoft.Build.Framework.Required]
    public string Folder { get; set; } = "";

    public override bool Execute()
    {
        var sources = Sources.Select(s => s.GetMetadata("FullPath")).Distinct().ToDictionary(p => p, File.ReadAllText);
        foreach (var (file, line, logics) in WindowLogicFiles.Doubled(sources, Folder))
            Log.LogError("", "QUOR0001", "", file, line, 1, line, 1,
                "this file declares {0} window logics ({1}); give each window logic a file of its own", logics.Length, string.Join(", ", logics));
        return !Log.HasLoggedErrors;
    }
}
#endif
