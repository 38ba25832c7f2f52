/*
 * Checks how data files are read and cleaned up: what kinds of file are refused, where the size
 * limit falls, and which temporary files are deleted. Each test works in a temporary folder of its
 * own, made by the constructor and removed by Dispose. Made puts a pipe, a device link or a folder
 * there for the tests of refusals, and those tests also time the call, because reading such a file
 * could wait or run without end.
 */
using System.Diagnostics;
using Quor.Engine.Platform;
using Quor.Engine.Rendering.Painting;

namespace Quor.Engine.Tests.Platform;

/// <summary>Reading the data folder's files: regular files only, and never past the size limit.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quor-datafile-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Makes the named kind of thing in the test folder and returns its path. It waits for mkfifo
    /// to finish, so the pipe exists before the path is used.
    /// </summary>
    private string Made(string kind)
    {
        var path = Path.Combine(folder, kind);
        switch (kind)
        {
            case "pipe":
                using (var p = Process.Start("mkfifo", path)!) p.WaitForExit();
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        return path;
    }

    // what stands at the path, what the refusal says
    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    public void A_special_file_is_refused_at_once_without_being_opened(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Made(kind);
        var watch = Stopwatch.StartNew();

        // The limit of 1 MiB has no part in the refusal: the message must name the kind of file.
        // For "zero" it names the device, so the link is judged by what it leads to.
        var refused = Assert.Throws<DataFileException>(() => DataFile.ReadAllBytes(path, 1 << 20));

        Assert.Contains(said, refused.Message);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "the refusal waited on the file");
        Assert.Throws<DataFileException>(() => DataFile.OpenRead(path));
    }

    [Fact]
    public void A_regular_file_reached_through_a_link_is_read()
    {
        var target = Path.Combine(folder, "target.json");
        File.WriteAllText(target, "{}");
        var link = Path.Combine(folder, "link.json");
        File.CreateSymbolicLink(link, target);

        Assert.Equal("{}", DataFile.ReadAllText(link, 16));
    }

    [Fact]
    public void Reading_stops_at_the_limit_whatever_length_the_file_reports()
    {
        // The system's status files say they are empty and yet hold text.
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return;
        // Makes sure of the premise: a reader that trusted this length would take the file for
        // empty. The bytes have to be counted as they are read, so the limit of 16 stops it and
        // the larger limit yields the text.
        Assert.Equal(0, new FileInfo(status).Length);

        var refused = Assert.Throws<DataFileException>(() => DataFile.ReadAllBytes(status, 16));

        Assert.Contains("holds more than the 16 bytes it may", refused.Message);
        Assert.NotEmpty(DataFile.ReadAllBytes(status, 1 << 20));
    }

    // bytes in the file, limit, what is read (null: refused)
    [Theory]
    [InlineData(10, 10, 10)]
    [InlineData(11, 10, null)]
    [InlineData(0, 10, 0)]
    [InlineData(300_000, 300_000, 300_000)]
    [InlineData(300_001, 300_000, null)]
    public void A_file_is_read_whole_up_to_its_limit_and_refused_past_it(int size, int limit, int? read)
    {
        var path = Path.Combine(folder, "file");
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        // The limit itself is still allowed: 10 bytes pass a limit of 10 and 11 do not. An empty
        // file gives an empty array, not a refusal. The contents are compared too, so a cut-off
        // read would fail.
        if (read == null) Assert.Throws<DataFileException>(() => DataFile.ReadAllBytes(path, limit));
        else Assert.Equal(bytes, DataFile.ReadAllBytes(path, limit));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_text()
    {
        // The first three bytes are the UTF-8 mark, so five bytes on disk must come back as two
        // characters.
        var path = Path.Combine(folder, "marked.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        Assert.Equal("{}", DataFile.ReadAllText(path, 16));
    }

    [Fact]
    public void A_pipe_in_the_picture_cache_place_is_taken_for_a_damaged_cache_without_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cache = new AtlasCache(Made("pipe"));
        var watch = Stopwatch.StartNew();

        // Damage is answered with null and an outcome, not with an exception.
        Assert.Null(cache.TryRead(new byte[32], []));

        Assert.Equal(AtlasCacheOutcome.Damaged, cache.LastOutcome);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void The_side_files_of_cut_off_writes_are_removed_and_nothing_else()
    {
        // A leftover carries a process id, a dash and twelve hex digits before ".tmp"; the running
        // process's own id does not spare it. The kept names each lack part of that pattern.
        string[] leftovers = ["Levels.json.4242-0123456789ab.tmp", "SaveGame.json." + Environment.ProcessId + "-abcdefabcdef.tmp"];
        string[] kept = ["Levels.json", "notes.tmp", "Levels.json.tmp", "Levels.json.12-xyz.tmp"];
        foreach (var name in leftovers.Concat(kept)) File.WriteAllText(Path.Combine(folder, name), "x");

        AtomicFile.DeleteLeftoversIn(folder);

        // Both sides are sorted because the order in which a folder lists its files is not fixed.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public void Dispose()
    {
        // A folder that cannot be removed does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
