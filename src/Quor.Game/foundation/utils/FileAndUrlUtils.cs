using System.Text;

namespace TamblinGames.Core.Utils;

/// <summary>File helpers that answer false or null instead of throwing for empty names and missing files.</summary>
public static class IOUtils
{
    public static bool ExistFile(string name) => File.Exists(name);

    public static bool ExistDirectory(string path) => Directory.Exists(path);

    public static string? GetDirectoryName(string path) => Path.GetDirectoryName(path);

    public static string GetFileName(string path) => Path.GetFileName(path);

    public static string CombinePath(string a, string b) => Path.Combine(a, b);

    public static void CreateDirectory(string path)
    {
        if (!string.IsNullOrEmpty(path) && !Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>Writes the whole file, making its folder; false for an empty name or when the folder cannot be made.</summary>
    public static bool WriteFile(string name, byte[] bytes)
    {
        if (!PrepareFolder(name)) return false;
        File.WriteAllBytes(name, bytes);
        return true;
    }

    public static bool WriteFile(string name, string text)
    {
        if (!PrepareFolder(name)) return false;
        File.WriteAllText(name, text);
        return true;
    }

    public static byte[]? ReadBinaryFile(string name) => string.IsNullOrEmpty(name) || !File.Exists(name) ? null : File.ReadAllBytes(name);

    /// <summary>The whole file as ASCII (bytes above 127 read as "?"); false for an empty name or a missing file.</summary>
    public static bool ReadTextFile(string name, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(name) || !File.Exists(name)) return false;
        text = Encoding.ASCII.GetString(File.ReadAllBytes(name));
        return true;
    }

    public static void DeleteFile(string name)
    {
        if (File.Exists(name)) File.Delete(name);
    }

    private static bool PrepareFolder(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var folder = Path.GetDirectoryName(name);
        if (string.IsNullOrEmpty(folder)) return true;
        CreateDirectory(folder);
        return Directory.Exists(folder);
    }
}

public enum ProtocolType { FTP = 0, HTTP = 1, HTTPS = 2, FILE = 3 }

/// <summary>Address helpers: protocol prefixes, the folder and file parts of an address, joining.</summary>
public static class PathUtils
{
    /// <summary>The prefix of the protocol; HTTPS takes the same "http://" prefix as HTTP.</summary>
    public static string AddProtocolPrefix(ProtocolType protocol, string path) => protocol switch
    {
        ProtocolType.FTP => "ftp://" + path,
        ProtocolType.HTTP or ProtocolType.HTTPS => "http://" + path,
        ProtocolType.FILE => "file://" + path,
        _ => path,
    };

    /// <summary>The text before the last "/" (null for an empty path; the path itself when it has no "/").</summary>
    public static string? GetUrlPath(string fullPath)
    {
        if (string.IsNullOrEmpty(fullPath)) return null;
        var slash = fullPath.LastIndexOf('/');
        return slash < 0 ? fullPath : fullPath[..slash];
    }

    public static string? GetFileName(string fullPath) => string.IsNullOrEmpty(fullPath) ? null : Path.GetFileName(fullPath);

    public static string CombineUrl(string a, string b) => a + "/" + b;
}

public static class StringsListExtension
{
    /// <summary>Same length and ordinally equal elements at every index.</summary>
    public static bool ContainsTheSame(this IReadOnlyList<string> list, IReadOnlyList<string> other)
    {
        if (list.Count != other.Count) return false;
        for (var i = 0; i < list.Count; i++)
            if (!string.Equals(list[i], other[i], StringComparison.Ordinal)) return false;
        return true;
    }
}
