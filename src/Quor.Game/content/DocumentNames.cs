namespace QuorCasual.RewardsSystem;

/// <summary>
/// Names taken from documents or the save game (chapters, events, level descriptions) that become one path
/// segment. A safe name is not empty, has no folder separator, no "..", no drive or root, and no character that
/// a file name cannot hold.
/// </summary>
public static class DocumentNames
{
    private static readonly char[] invalid = BuildInvalid();

    public static bool IsSafeSegment(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(invalid) >= 0) return false;
        if (Path.IsPathRooted(name)) return false;
        return name != ".";
    }

    /// <summary>The name itself, or an <see cref="ArgumentException"/> naming what it was for.</summary>
    public static string RequireSafe(string? name, string what) =>
        IsSafeSegment(name) ? name! : throw new ArgumentException($"the {what} name '{name}' cannot name a file or folder (separators, '..' or a root)", what);

    private static char[] BuildInvalid()
    {
        var set = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', ':', '\0', '*', '?', '"', '<', '>', '|' };
        return set.ToArray();
    }
}
