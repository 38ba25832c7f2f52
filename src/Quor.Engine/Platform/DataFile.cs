using System.Runtime.InteropServices;
using System.Text;

namespace Quor.Engine.Platform;

/// <summary>
/// Reads the files of the data folder. Only a regular file is read (a link is followed to what it names): a named
/// pipe, a device, a socket or a folder in a file's place is refused before it is opened, so nothing blocks on a pipe
/// or reads a device without end. Reading stops at the size limit whatever length the file reports, so a file that
/// grows while it is read cannot swell the memory either. Every refusal is a <see cref="DataFileException"/>, an
/// <see cref="IOException"/>, with a reason fit for a log line.
/// </summary>
public static class DataFile
{
    private const int TYPE_MASK = 0xF000;
    private const int REGULAR = 0x8000;
    private const int READ_CHUNK = 81920;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>What stands at the path when it is not a regular file ("a named pipe", "a device" …); null for a regular file or nothing at all.</summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return null;
        int mode;
        try
        {
            if (!TryMode(path, out mode)) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the runtime's file-status call the size limit still bounds what is read.
            return null;
        }
        return (mode & TYPE_MASK) switch
        {
            REGULAR => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x4000 => "a folder",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> bytes; throws <see cref="DataFileException"/> (or another <see cref="IOException"/>) when it cannot be.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (NotARegularFile(path) is { } what) throw new DataFileException(Path.GetFileName(path) + " is " + what + ", not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // A file that says it is too large is refused unread; otherwise the reported length only sizes the first
        // buffer, and what is read is counted as it comes.
        var reported = stream.CanSeek ? stream.Length : 0;
        if (reported > maxBytes) throw new DataFileException(Path.GetFileName(path) + " holds more than the " + maxBytes + " bytes it may");
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, Math.Min(maxBytes + 1, READ_CHUNK * 16L))];
        var total = 0L;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, READ_CHUNK), maxBytes + 1));
            }
            var n = stream.Read(buffer, (int)total, buffer.Length - (int)total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new DataFileException(Path.GetFileName(path) + " holds more than the " + maxBytes + " bytes it may");
        if (total != buffer.Length) Array.Resize(ref buffer, (int)total);
        return buffer;
    }

    /// <summary>The whole file as UTF-8 text (a leading byte-order mark is skipped), at most <paramref name="maxBytes"/> bytes; throws as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return utf8.GetString(span);
    }

    /// <summary>Opens the file for reading when it is a regular file; throws <see cref="DataFileException"/> when it is not.</summary>
    public static FileStream OpenRead(string path)
    {
        if (NotARegularFile(path) is { } what) throw new DataFileException(Path.GetFileName(path) + " is " + what + ", not a regular file");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// How many names (hard links) the open file has; null where the system cannot tell (only Linux on x64 and arm64
    /// is asked).
    /// </summary>
    public static long? LinkCount(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        // struct stat of the C library: st_nlink follows st_dev and st_ino (8 bytes each) on x64, and st_mode too on arm64.
        int offset;
        if (!OperatingSystem.IsLinux()) return null;
        if (RuntimeInformation.ProcessArchitecture == Architecture.X64) offset = 16;
        else if (RuntimeInformation.ProcessArchitecture == Architecture.Arm64) offset = 20;
        else return null;
        Span<byte> status = stackalloc byte[256];
        status.Clear();
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int result;
            unsafe
            {
                fixed (byte* p = status) result = FStat((int)handle.DangerousGetHandle(), p);
            }
            if (result != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return offset == 16 ? MemoryMarshal.Read<long>(status[16..]) : MemoryMarshal.Read<uint>(status[20..]);
    }

    [DllImport("libc.so.6", EntryPoint = "fstat", SetLastError = true)]
    private static extern unsafe int FStat(int descriptor, byte* output);

    // The file-status call of the runtime's own native layer, which gives the same mode bits on every Unix.
    private static bool TryMode(string path, out int mode)
    {
        Span<byte> status = stackalloc byte[256];
        status.Clear();
        int result;
        unsafe
        {
            fixed (byte* p = status) result = Stat(path, p);
        }
        mode = MemoryMarshal.Read<int>(status[4..]);
        return result == 0;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* output);
}
