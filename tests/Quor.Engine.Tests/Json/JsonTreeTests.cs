using Quor.Engine.Json;

namespace Quor.Engine.Tests.Json;

public class JsonTreeTests
{
    public static TheoryData<string, Type> Numbers => new()
    {
        { "5", typeof(int) },
        { "-2147483648", typeof(int) },
        { "2147483648", typeof(long) },
        { "-9223372036854775808", typeof(long) },
        { "9223372036854775808", typeof(double) },
        { "1.0", typeof(double) },
        { "1e3", typeof(double) },
        { "0.25", typeof(double) },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_take_the_smallest_kind_that_holds_them(string json, Type kind)
    {
        Assert.IsType(kind, JsonTree.Parse(json));
    }

    public static TheoryData<string, Type> Arrays => new()
    {
        { "[1, 2]", typeof(int[]) },
        { "[1, 5000000000]", typeof(long[]) },
        { "[1, 2.5]", typeof(double[]) },
        { "[\"a\", \"b\"]", typeof(string[]) },
        { "[true, false]", typeof(bool[]) },
        { "[{}, {\"a\": 1}]", typeof(OrderedDictionary<string, object?>[]) },
        { "[[1], [2, 3]]", typeof(int[][]) },
        { "[1, \"a\"]", typeof(object[]) },
        { "[1, null]", typeof(object[]) },
        { "[]", typeof(object[]) },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Arrays_of_one_kind_come_out_typed(string json, Type kind)
    {
        Assert.IsType(kind, JsonTree.Parse(json));
    }

    [Fact]
    public void Typed_array_tests()
    {
        var map = JsonTree.ParseObject("""{"ints": [1, 2], "empty": [], "maps": [{"a": 1}], "mixed": ["a", 1], "texts": ["a", null]}""")!;
        Assert.True(JsonTree.IsArrayOf<int>(map["ints"]));
        Assert.False(JsonTree.IsArrayOf<string>(map["ints"]));
        Assert.True(JsonTree.TryGetArray<double>(map["ints"], out var doubles));
        Assert.Equal([1.0, 2.0], doubles);
        Assert.True(JsonTree.TryGetArray<long>(map["ints"], out var longs));
        Assert.Equal([1L, 2L], longs);

        // An empty array is an array of no particular kind: empty wherever an array is expected.
        Assert.True(JsonTree.TryGetArray<OrderedDictionary<string, object?>>(map["empty"], out var none));
        Assert.Empty(none);

        Assert.True(JsonTree.IsArrayOf<OrderedDictionary<string, object?>>(map["maps"]));
        Assert.False(JsonTree.IsArrayOf<string>(map["mixed"]));
        Assert.True(JsonTree.TryGetArray<string>(map["texts"], out var texts));
        Assert.Equal(new[] { "a", null }, (string?[])texts);
        Assert.False(JsonTree.IsArrayOf<int>("not an array"));
    }

    [Fact]
    public void Objects_keep_document_order_and_trees_write_back()
    {
        const string json = """{"z":1,"a":{"y":[1,2],"b":null},"m":"t"}""";
        var map = JsonTree.ParseObject(json)!;
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Null(((OrderedDictionary<string, object?>)map["a"]!)["b"]);
        Assert.Equal(json, DocumentWriter.Write(map, indented: false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n\t")]
    [InlineData(null)]
    public void Empty_or_blank_text_reads_as_nothing(string? text)
    {
        Assert.Null(JsonTree.Parse(text));
    }

    [Fact]
    public void Broken_text_is_reported()
    {
        Assert.False(JsonTree.TryParse("{\"a\": [1,", out var tree, out var error));
        Assert.Null(tree);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_tree_edited_with_texts_reads_back_into_typed_records()
    {
        var tree = JsonTree.ParseObject(DocumentWriter.Write(new BoardRecord()))!;
        tree["MaxBoardColors"] = "7";
        var b = DocumentReader.FromTree<BoardRecord>(tree)!;
        Assert.Equal(7, b.MaxBoardColors);
    }

    /// <summary>Texts that are not documents the tree can hold: each must be the reader's document error, never another exception.</summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{\"a\": \"\\ud800\"}",
        "{\"\\udfff\": 1}",
        "[\"x\", \"\\udc00 after\"]",
        "{\"a\": {\"b\": [\"\\ud83d\"]}}",
        "{\"a\": 1",
        "{\"a\": 1}}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Every_failure_to_read_a_text_is_the_document_error(string text)
    {
        Assert.Throws<DocumentException>(() => JsonTree.Parse(text));
        Assert.Throws<DocumentException>(() => DocumentReader.Read<Dictionary<string, object>>(text));
        Assert.False(JsonTree.TryParse(text, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_whole_surrogate_pair_still_reads()
    {
        Assert.Equal("\ud83d\ude00", JsonTree.ParseObject("{\"a\": \"\\ud83d\\ude00\"}")!["a"]);
    }
}
