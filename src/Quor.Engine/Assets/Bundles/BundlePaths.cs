namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Bundle and file names from documents become paths under the bundle folder only after this check: relative,
/// forward slashes, no empty, "." or ".." segment, no drive or rooted form. Anything else is refused.
/// </summary>
public static class BundlePaths
{
    public static bool IsSafeRelative(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('\\') || name.Contains(':') || name.StartsWith('/') || Path.IsPathRooted(name)) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            if (segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        }
        return true;
    }

    /// <summary>The file of a bundle under the folder, or null for an unsafe name.</summary>
    public static string? BundleFile(string folder, string bundleName) =>
        IsSafeRelative(bundleName) ? Path.Combine(folder, bundleName.Replace('/', Path.DirectorySeparatorChar) + ".bundle") : null;

    public static string? File(string folder, string relative) =>
        IsSafeRelative(relative) ? Path.Combine(folder, relative.Replace('/', Path.DirectorySeparatorChar)) : null;
}
