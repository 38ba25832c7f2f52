/*
 * Pins down how TranslationCsvReader.ReadAll splits a text into records and cells, above all
 * around quotes, line breaks and blank lines. Each case holds a title, the text and the expected
 * cells, and a single test compares them record by record.
 */
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

public sealed class CsvReaderTests
{
    /// <summary>
    /// Note the uneven treatment of empty cells: "a,b," gives two cells, but an empty cell in
    /// quotes is kept. A record whose quote never closes disappears whole, while the records before
    /// it stay.
    /// </summary>
    public static TheoryData<string, string, string[][]> Cases => new()
    {
        { "plain cells", "a,b,c", new[] { new[] { "a", "b", "c" } } },
        { "a trailing comma adds no empty cell", "a,b,", new[] { new[] { "a", "b" } } },
        { "quoted comma and doubled quotes (kept doubled)", "k,\"x, \"\"y\"\"\",z", new[] { new[] { "k", "x, \"\"y\"\"", "z" } } },
        { "a quoted cell over two lines", "k,\"line1\nline2\",z\nnext,v", new[] { new[] { "k", "line1\nline2", "z" }, new[] { "next", "v" } } },
        { "CR LF inside a quoted cell is one line break", "k,\"a\r\nb\"\r\nx,y", new[] { new[] { "k", "a\nb" }, new[] { "x", "y" } } },
        { "an empty line inside a quoted cell is kept", "k,\"a\n\nb\"", new[] { new[] { "k", "a\n\nb" } } },
        { "backslash n is a line feed", "k,a\\nb", new[] { new[] { "k", "a\nb" } } },
        { "blank lines and tabs before a record", "\n\r\n\tk,v\n\n", new[] { new[] { "k", "v" } } },
        { "an open quote at the end drops the record", "a,b\nk,\"open\nstill open", new[] { new[] { "a", "b" } } },
        { "text after a closing quote stays in its cell", "k,\"ab\"cd,e", new[] { new[] { "k", "abcd", "e" } } },
        { "an empty quoted cell", "k,\"\",z", new[] { new[] { "k", "", "z" } } },
        { "a quote inside an unquoted cell is kept", "k,a\"b,c", new[] { new[] { "k", "a\"b", "c" } } },
        { "a quoted cell closing the line", "k,\"last\"", new[] { new[] { "k", "last" } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Records_are_read_as_the_file_format_says(string _, string text, string[][] expected)
    {
        var records = TranslationCsvReader.ReadAll(text);
        // Comparing the counts first catches a dropped or an extra record and keeps the indexing
        // below within range.
        Assert.Equal(expected.Length, records.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], records[i]);
    }
}
