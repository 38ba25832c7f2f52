using System.IO.Compression;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Json;

/// <summary>
/// How much an archive may unpack to: bytes in all, bytes per entry, entries, and bytes written per byte stored
/// (for entries past <see cref="RatioFloorBytes"/>, as small files compress unevenly). The bytes are counted as
/// they are written, not taken from the entries' headers.
/// </summary>
public sealed record ArchiveLimits(long MaxTotalBytes, long MaxEntryBytes, int MaxEntries, double MaxRatio, long RatioFloorBytes = 64 * 1024)
{
    /// <summary>Generous for the game's content: its largest archive unpacks to under 1 MB at about 40 to 1.</summary>
    public static readonly ArchiveLimits Content = new(MaxTotalBytes: 64L << 20, MaxEntryBytes: 8L << 20, MaxEntries: 10_000, MaxRatio: 200);
}
