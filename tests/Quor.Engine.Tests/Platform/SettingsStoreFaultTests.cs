/*
 * Runs FileSettingsStore against real files in a temporary folder and checks what survives damaged
 * input and failed writes. The constructor makes the folder and hooks a recording sink into the
 * engine log, and Dispose undoes both. Loading happens inside the store's constructor, so a test
 * first puts something at the settings path and then opens a store. It then looks at the snapshot,
 * the ".bad" file beside the original and the logged text. A second store opened on the same path
 * shows what reached the disk rather than what the first one holds in memory.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

/// <summary>The file-backed settings store with damaged files, values that do not fit and writes that fail.</summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder
    /// and a ".bad" file from one case cannot satisfy another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quor-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink log = new();

    public SettingsStoreFaultTests()
    {
        // File.WriteAllText does not create folders, so this has to exist before a test writes its
        // settings file.
        Directory.CreateDirectory(dir);
        // The sink is registered with the static log, outside this instance, so Dispose has to
        // take it out again.
        EngineLog.AddSink(log);
    }

    private string File1 => Path.Combine(dir, "settings.json");

    /// <summary>
    /// An ordinal substring match: the tests pin the telling part of a message and leave paths and
    /// other wording free.
    /// </summary>
    private bool Logged(string text) => log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Broken syntax, no text, valid JSON whose root is not an object, and sections of the wrong
    /// shape. Each condemns the whole file, whereas a single bad entry inside a good section is
    /// merely dropped.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{ not json",
        "",
        "[]",
        "5",
        "{\"ints\": [1, 2]}",
        "{\"strings\": 7}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_as_bad_and_the_store_starts_empty_and_saves_again(string text)
    {
        File.WriteAllText(File1, text);

        var s = new FileSettingsStore(File1);

        Assert.Empty(s.Snapshot);
        // ReadAllText throws if the file is absent, so this also proves for the empty text that a
        // ".bad" file was made.
        Assert.Equal(text, File.ReadAllText(File1 + ".bad"));
        Assert.True(Logged("set aside as"));
        s.SetInt("boots", 2);
        s.Save();
        Assert.Equal(2, new FileSettingsStore(File1).GetInt("boots"));
    }

    [Theory]
    [InlineData("\uFEFF{\"ints\": {\"age\": 30}, \"strings\": {\"name\": \"Ana\"}}")]
    [InlineData("\uFEFF  {\"ints\": {\"age\": 30}, \"strings\": {\"name\": \"Ana\"}}\n")]
    public void A_file_that_begins_with_a_byte_order_mark_reads_whole_and_nothing_is_set_aside(string text)
    {
        File.WriteAllText(File1, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        Assert.Equal(0xEF, File.ReadAllBytes(File1)[0]);

        var s = new FileSettingsStore(File1);

        Assert.Equal(30, s.GetInt("age"));
        Assert.Equal("Ana", s.GetString("name"));
        Assert.False(File.Exists(File1 + ".bad"));
        s.Save();
        Assert.Equal("Ana", new FileSettingsStore(File1).GetString("name"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_or_out_of_range_are_left_out_and_the_rest_is_kept()
    {
        // 99999999999 is above int.MaxValue (2147483647) and 1.5 has a fraction. 1e39 is past
        // float.MaxValue (about 3.4e38), so as a float it would become infinity. The remaining
        // misfits are JSON values of another type than their section holds.
        File.WriteAllText(File1, """
            {"ints": {"age": 30, "big": 99999999999, "text": "x", "half": 1.5},
             "floats": {"volume": 0.5, "huge": 1e39, "tiny": -1e39, "word": "NaN"},
             "strings": {"name": "Ana", "number": 4}}
            """);

        var s = new FileSettingsStore(File1);

        // The comparison is ordered: keys come out as ints, then floats, then strings.
        Assert.Equal(["age", "volume", "name"], s.Snapshot.Keys);
        Assert.True(Logged("the float 'huge' is not a finite number"));
        Assert.True(Logged("the int 'big' is not a whole number"));
        // What was read saves and reads back: nothing non-finite reaches the writer.
        s.Save();
        Assert.Equal(0.5f, new FileSettingsStore(File1).GetFloat("volume"));
        // The file as it was is kept beside the one written without the entries left out.
        Assert.Contains("99999999999", File.ReadAllText(File1 + ".bad"));
    }

    [Fact]
    public void A_text_or_key_past_its_bound_is_left_out_the_original_kept_and_every_later_save_writes()
    {
        // One character past the bound is the shortest text that must be refused; the key below is
        // built the same way.
        var longText = new string('x', FileSettingsStore.MAX_TEXT_LENGTH + 1);
        // 8 << 20 is 8388608 characters. The whole file must still stay within MAX_FILE_BYTES, or
        // it would be set aside unread and "age" and "name" would be lost too.
        var hugeText = new string('y', 8 << 20);
        var longKey = new string('k', FileSettingsStore.MAX_KEY_LENGTH + 1);
        var original = "{\"ints\": {\"age\": 30, \"" + longKey + "\": 1}, \"strings\": {\"name\": \"Ana\", \"long\": \"" + longText + "\", \"huge\": \"" + hugeText + "\"}}";
        File.WriteAllText(File1, original);

        var s = new FileSettingsStore(File1);

        Assert.Equal(["age", "name"], s.Snapshot.Keys.Order());
        Assert.True(Logged("the string 'long' is longer than the 65536 characters a text may be"));
        Assert.True(Logged("the string 'huge' is longer than the 65536 characters a text may be"));
        Assert.Equal(original, File.ReadAllText(File1 + ".bad"));
        s.SetInt("age", 31);
        // An overlong text given at run time must not spoil the save: "age" is written as 31 and
        // "late" does not reach the file.
        s.SetString("late", longText);
        s.Save();
        var back = new FileSettingsStore(File1);
        Assert.Equal(31, back.GetInt("age"));
        Assert.False(back.HasKey("late"));
        // The later save must leave the first ".bad" copy alone, as it is the one place where the
        // dropped entries still exist.
        Assert.Equal(original, File.ReadAllText(File1 + ".bad"));
    }

    [Fact]
    public void A_file_larger_than_a_settings_file_may_be_is_set_aside_without_being_read()
    {
        // SetLength gives the size without writing any content, and the using closes the stream
        // before the store opens the file.
        using (var big = new FileStream(File1, FileMode.CreateNew)) big.SetLength(FileSettingsStore.MAX_FILE_BYTES + 1);

        var s = new FileSettingsStore(File1);

        Assert.Empty(s.Snapshot);
        Assert.Equal(FileSettingsStore.MAX_FILE_BYTES + 1, new FileInfo(File1 + ".bad").Length);
        s.SetInt("boots", 1);
        s.Save();
        Assert.Equal(1, new FileSettingsStore(File1).GetInt("boots"));
    }

    [Fact]
    public void After_repeated_failed_saves_what_is_in_the_files_place_is_set_aside_and_the_next_save_writes()
    {
        var s = new FileSettingsStore(File1);
        s.SetInt("boots", 3);
        // Creating "inside" also creates a folder at the settings path itself, so a save cannot
        // put its file there.
        Directory.CreateDirectory(Path.Combine(File1, "inside"));

        // Save reports failure through the log, not by throwing, so the loop runs to the end; the
        // last failure triggers the move.
        for (var i = 0; i < FileSettingsStore.FAILED_SAVES_BEFORE_ASIDE; i++) s.Save();

        Assert.True(Logged("saves in a row failed; set aside as"));
        Assert.True(Directory.Exists(Path.Combine(File1 + ".bad", "inside")));
        // The path is free now, and the value set before the failures is still in memory to be
        // written.
        s.Save();
        Assert.Equal(3, new FileSettingsStore(File1).GetInt("boots"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_float_is_refused_and_the_old_value_kept(float value)
    {
        var s = new FileSettingsStore(File1);
        s.SetFloat("volume", 0.75f);
        // The refusal leaves 0.75 in place; it is neither clamped nor cleared. 0.75 is exact in
        // binary, so plain equality holds after the round trip.
        s.SetFloat("volume", value);
        s.Save();

        Assert.Equal(0.75f, new FileSettingsStore(File1).GetFloat("volume"));
        Assert.True(Logged("'volume' refused the value"));
    }

    [Fact]
    public void A_failed_save_is_logged_kept_in_memory_and_the_next_save_succeeds()
    {
        var s = new FileSettingsStore(File1);
        s.SetInt("boots", 3);
        Directory.CreateDirectory(File1);          // a folder in the file's place

        // A single failure stays below the count that sets things aside, so the folder is still
        // there to be deleted further down.
        s.Save();

        Assert.True(Logged("Settings could not be written to"));
        Assert.Equal(3, s.GetInt("boots"));
        // A failed write must clean up its own temporary file.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Directory.Delete(File1);
        s.Save();
        Assert.Equal(3, new FileSettingsStore(File1).GetInt("boots"));
    }

    [Fact]
    public void Side_files_left_by_a_cut_off_write_are_removed_at_load_and_never_read()
    {
        var s = new FileSettingsStore(File1);
        s.SetString("name", "Ana");
        s.Save();
        // The name is the settings file's name plus a suffix ending in ".tmp", and the text is cut
        // short, so reading it by mistake would not give "Ana".
        File.WriteAllText(File1 + ".123-abc.tmp", "{ half");

        var t = new FileSettingsStore(File1);

        Assert.Equal("Ana", t.GetString("name"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_read_only_store_reads_and_keeps_values_in_memory_but_writes_nothing()
    {
        File.WriteAllText(File1, "{\"ints\": {\"age\": 30}}");
        // Read-only affects Save, not the setters: the value changes in memory while the file
        // keeps its text.
        var s = new FileSettingsStore(File1, readOnly: true);
        s.SetInt("age", 31);
        s.Save();

        Assert.Equal(31, s.GetInt("age"));
        Assert.Equal("{\"ints\": {\"age\": 30}}", File.ReadAllText(File1));
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(log);
        // Recursive, because tests leave ".bad" files and nested folders behind.
        Directory.Delete(dir, true);
    }
}
