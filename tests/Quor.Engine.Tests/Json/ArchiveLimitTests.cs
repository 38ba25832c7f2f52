using System.IO.Compression;
using Quor.Engine.Json;

namespace Quor.Engine.Tests.Json;

public sealed class ArchiveLimitTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quor-zip-" + Guid.NewGuid().ToString("N"));

    /// <summary>An archive of entries of the given sizes, each all zeros (which compress about a thousand to one) or varied text.</summary>
    private static MemoryStream Zip(bool zeros, params long[] sizes)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var random = new Random(1);
            var buffer = new byte[65536];
            for (var i = 0; i < sizes.Length; i++)
            {
                using var output = zip.CreateEntry("entry" + i + ".json", CompressionLevel.Optimal).Open();
                for (long left = sizes[i]; left > 0; left -= buffer.Length)
                {
                    if (!zeros) for (var b = 0; b < buffer.Length; b++) buffer[b] = (byte)('a' + random.Next(26));
                    output.Write(buffer, 0, (int)Math.Min(buffer.Length, left));
                }
            }
        }
        ms.Position = 0;
        return ms;
    }

    public static TheoryData<bool, long[], string> Refused => new()
    {
        // zeros, entry sizes, what the refusal names
        { true, [9L << 20], "times its stored size" },
        { false, [9L << 20], "unpacks to more than 8388608 bytes" },
        { false, [6L << 20, 6L << 20, 6L << 20], "unpacks to more than 16777216 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_archive_that_unpacks_past_its_limits_is_refused_while_writing(bool zeros, long[] sizes, string reason)
    {
        var limits = ArchiveLimits.Content with { MaxTotalBytes = 16L << 20 };

        var e = Assert.Throws<InvalidDataException>(() => ArchiveExtractor.ExtractToFolder(Zip(zeros, sizes), folder, "bomb.zip", limits));

        Assert.Contains(reason, e.Message);
        var written = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(written <= 16L << 20, "more was written than the limit allows: " + written);
    }

    [Fact]
    public void Too_many_entries_are_refused_before_any_is_written()
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            ArchiveExtractor.ExtractToFolder(Zip(false, 10, 10, 10), folder, "many.zip", ArchiveLimits.Content with { MaxEntries = 2 }));
        Assert.Contains("holds 3 entries", e.Message);
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);
    }

    [Fact]
    public void Content_sized_archives_extract_in_full()
    {
        var result = ArchiveExtractor.ExtractToFolder(Zip(false, 30_000, 200_000), folder, "layouts.zip");
        Assert.Equal(2, result.FilesExtracted);
        Assert.Equal(200_000, new FileInfo(Path.Combine(folder, "entry1.json")).Length);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
