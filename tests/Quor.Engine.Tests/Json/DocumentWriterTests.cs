using Quor.Engine.Json;

namespace Quor.Engine.Tests.Json;

public sealed class SlotRecord
{
    public string? version = "1.2";
    public string? saveGameCloudId;
    public int lives = 5;
    public float fraction = 0.5f;
    public bool adult;
    public Gravity side = Gravity.Left;
    public DateTime refill = new(2024, 1, 2, 3, 4, 5, 600, DateTimeKind.Utc);
    public DateTime unset = DateTime.MinValue;
    public List<int> empty = new();
    public OrderedDictionary<string, List<int>> chapters = new() { ["b"] = [1, 2], ["a"] = [] };

    // Declared after the fields, written before them.
    public int Count { get; set; } = 2;

    [NotAKey]
    public int Hidden { get; set; } = 1;
}

public class DocumentWriterTests
{
    private static string Lines(params string[] lines) => string.Join(Environment.NewLine, lines);

    [Fact]
    public void Records_are_written_properties_first_one_tab_per_level()
    {
        var expected = Lines(
            "{",
            "\t\"Count\": 2,",
            "\t\"version\": \"1.2\",",
            "\t\"saveGameCloudId\": null,",
            "\t\"lives\": 5,",
            "\t\"fraction\": 0.5,",
            "\t\"adult\": false,",
            "\t\"side\": \"Left\",",
            "\t\"refill\": \"2024-01-02T03:04:05Z\",",
            "\t\"unset\": \"0001-01-01T00:00:00\",",
            "\t\"empty\": [],",
            "\t\"chapters\": {",
            "\t\t\"b\": [",
            "\t\t\t1,",
            "\t\t\t2",
            "\t\t],",
            "\t\t\"a\": []",
            "\t}",
            "}");
        Assert.Equal(expected, DocumentWriter.Write(new SlotRecord()));
    }

    [Fact]
    public void Compact_documents_have_no_white_space()
    {
        Assert.Equal("""{"a":[1,"x",null],"b":{}}""",
            DocumentWriter.Write(new OrderedDictionary<string, object?> { ["a"] = new object?[] { 1, "x", null }, ["b"] = new Dictionary<string, int>() }, indented: false));
    }

    [Fact]
    public void Written_records_read_back_equal_except_dropped_fractions_of_seconds()
    {
        var back = DocumentReader.Read<SlotRecord>(DocumentWriter.Write(new SlotRecord()))!;
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), back.refill);
        Assert.Equal(DateTime.MinValue, back.unset);
        Assert.Equal(["b", "a"], back.chapters.Keys);
        Assert.Equal(0.5f, back.fraction);
        Assert.Null(back.saveGameCloudId);
    }

    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3f, "3")]
    public void Floats_are_written_in_single_precision_and_special_values_as_text(float value, string text)
    {
        Assert.Equal(text, DocumentWriter.Write(value));
        Assert.Equal(value, DocumentReader.Read<float>(text));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, "\"2020-05-06T07:08:09Z\"")]
    [InlineData(DateTimeKind.Unspecified, "\"2020-05-06T07:08:09\"")]
    public void Dates_carry_a_zone_only_in_utc(DateTimeKind kind, string text)
    {
        Assert.Equal(text, DocumentWriter.Write(new DateTime(2020, 5, 6, 7, 8, 9, kind)));
    }

    [Fact]
    public void Texts_are_escaped_but_letters_stay_readable()
    {
        Assert.Equal("\"Añadir \\\"x\\\"\\n\"", DocumentWriter.Write("Añadir \"x\"\n"));
    }
}
