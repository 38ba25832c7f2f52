/*
 * Feeds broken and sound tables to TranslationCsvReader and judges it by what it writes to the
 * engine log, not by the records it returns. The constructor adds a recording sink, each test
 * reads Reports after ReadAll, and Dispose takes the sink away. xUnit makes a new instance for
 * each test, so no report carries over.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Hosting;
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

/// <summary>Where a translation table's quoting breaks, the log says so with its lines; sound tables log nothing.</summary>
public sealed class CsvQuotingReportTests : IDisposable
{
    private readonly RecordingLogSink log = new();

    public CsvQuotingReportTests() => EngineLog.AddSink(log);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged", name);

    /// <summary>
    /// Filters the log anew on each access and keeps only the reader's own messages, so other log
    /// lines can't disturb the counts.
    /// </summary>
    private string[] Reports => log.Lines.Where(l => l.Text.StartsWith("[Localization] translations:", StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    [Fact]
    public void A_stray_quote_that_swallows_the_next_records_is_reported_with_its_lines()
    {
        TranslationCsvReader.ReadAll(File.ReadAllText(Fixture("translations.stray-quote.csv")));

        var report = Assert.Single(Reports);
        Assert.Contains("a stray quote on line 5 (record of 'remaining_day') runs on into line 6, which reads like the record of '", report);
    }

    // text, what the report says
    [Theory]
    [InlineData("a,b\nk,\"open\nstill open", "the quoted cell opened on line 2 is never closed; the record of 'k'")]
    [InlineData("k,\"oops,x\nnext_key,v,w\n", "a stray quote on line 1 (record of 'k') runs on into line 2, which reads like the record of 'next_key'")]
    [InlineData("a,b\nremaining\"_day,text", "a stray quote in the key on line 2: the key is read as 'remaining\"_day'")]
    [InlineData("a,b\n\"remaining\"_day,text", "a stray quote in the key on line 2: the key is read as 'remaining_day'")]
    public void Broken_quoting_is_reported(string text, string expected)
    {
        TranslationCsvReader.ReadAll(text);

        // Lines are counted from 1. In the last two rows a bare key keeps its stray quote, while a
        // key that opens with a quote loses it, and the report shows the key as it was read.
        Assert.Contains(Reports, r => r.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_tables_and_a_cell_over_two_lines_report_nothing()
    {
        // FindRepoFolder returns the data folder itself and the paths start with "data", hence the
        // step up.
        foreach (var folder in new[] { "data/content/Translation/translations.csv", "data/resources/Localization/translations.csv" })
            TranslationCsvReader.ReadAll(File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder("data")!, "..", folder)));
        TranslationCsvReader.ReadAll("k,\"line one,\nline two\",z\nnext,v");

        Assert.Empty(Reports);
    }

    /// <summary>
    /// The log outlives the test, so a sink left behind would go on recording what later tests
    /// write.
    /// </summary>
    public void Dispose() => EngineLog.RemoveSink(log);
}
