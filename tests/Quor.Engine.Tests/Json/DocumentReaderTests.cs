using Quor.Engine.Json;

namespace Quor.Engine.Tests.Json;

public enum Gravity { Left, Top, Right, Bottom }

public sealed class SpawnRecord
{
    public int numberOfExecutions = -1;
    public List<string>? ruleEntries;
}

/// <summary>A record shaped like the board layout's: setter properties that touch fields, and a member that is no key.</summary>
public sealed class BoardRecord
{
    private bool spawnRule;

    public int NumRows { get; private set; }
    public int NumCols { get; private set; }

    /// <summary>Setting a new value replaces the rule list, as the editing switch does.</summary>
    public bool EnableTileSpawnRule
    {
        get => spawnRule;
        set
        {
            if (value == spawnRule) return;
            spawnRule = value;
            TileSpawnRules = new List<SpawnRecord>();
        }
    }

    [NotAKey]
    public int Area { get => NumRows * NumCols; set { } }

    public int ReadOnlyProperty => 7;

    public int MaxBoardColors = 5;
    public bool CanSpawnMissionTiles = true;
    public Gravity gravity = Gravity.Bottom;
    public List<SpawnRecord> TileSpawnRules = new();
    public SpawnRecord? SpawnRule;
    public bool[]? GenericColors;
    public Dictionary<string, int>? Weights;
    public object? RawValue;
    public float Difficulty = 100f;
    public DateTime When;

    [NotAKey]
    public string Cache = "untouched";

    public const int Constant = 3;
    public readonly int Fixed = 9;
}

public class DocumentReaderTests
{
    [Fact]
    public void Absent_keys_keep_the_constructor_defaults()
    {
        var b = DocumentReader.Read<BoardRecord>("{}")!;
        Assert.Equal(5, b.MaxBoardColors);
        Assert.True(b.CanSpawnMissionTiles);
        Assert.Equal(Gravity.Bottom, b.gravity);
        Assert.Equal(100f, b.Difficulty);
        Assert.NotNull(b.TileSpawnRules);
        Assert.Null(b.SpawnRule);

        var nested = DocumentReader.Read<BoardRecord>("""{"SpawnRule": {"ruleEntries": ["a"]}}""")!;
        Assert.Equal(-1, nested.SpawnRule!.numberOfExecutions);
        Assert.Equal(["a"], nested.SpawnRule.ruleEntries!);
    }

    [Theory]
    [InlineData("""{"NumRows": 8, "NumCols": 9}""", 8, 9)]          // properties with a private setter are keys
    [InlineData("""{"numrows": 8, "NUMCOLS": 9}""", 0, 0)]          // keys are spelled exactly
    [InlineData("""{"NumRows": 8, "NumRows": 4}""", 4, 0)]          // a repeated key: the last one stands
    public void Setter_properties_are_keys_spelled_exactly(string json, int rows, int cols)
    {
        var b = DocumentReader.Read<BoardRecord>(json)!;
        Assert.Equal(rows, b.NumRows);
        Assert.Equal(cols, b.NumCols);
    }

    [Theory]
    // The switch comes first and the rules after it: the rules survive.
    [InlineData("""{"EnableTileSpawnRule": true, "TileSpawnRules": [{"numberOfExecutions": 2}]}""", 1)]
    // The rules come first: setting the switch afterwards replaces them, as the document order says.
    [InlineData("""{"TileSpawnRules": [{"numberOfExecutions": 2}], "EnableTileSpawnRule": true}""", 0)]
    public void Members_are_applied_in_document_order(string json, int rulesLeft)
    {
        var b = DocumentReader.Read<BoardRecord>(json)!;
        Assert.True(b.EnableTileSpawnRule);
        Assert.Equal(rulesLeft, b.TileSpawnRules.Count);
    }

    [Fact]
    public void Members_that_are_no_key_are_never_read()
    {
        var b = DocumentReader.Read<BoardRecord>("""{"Cache": "changed", "Area": 99, "ReadOnlyProperty": 1, "Constant": 1, "Fixed": 1, "Unknown": 5}""")!;
        Assert.Equal("untouched", b.Cache);
        Assert.Equal(9, b.Fixed);
        Assert.Equal(7, b.ReadOnlyProperty);
    }

    [Theory]
    [InlineData("\"Left\"", Gravity.Left)]
    [InlineData("\"Top\"", Gravity.Top)]
    [InlineData("2", Gravity.Right)]
    public void Enumerations_are_read_by_name(string value, Gravity expected)
    {
        Assert.Equal(expected, DocumentReader.Read<BoardRecord>($$"""{"gravity": {{value}}}""")!.gravity);
    }

    [Theory]
    [InlineData("""{"gravity": "left"}""", "gravity")]               // names are matched exactly
    [InlineData("""{"gravity": "Sideways"}""", "gravity")]
    [InlineData("""{"MaxBoardColors": "many"}""", "MaxBoardColors")]
    [InlineData("""{"MaxBoardColors": 2.5}""", "MaxBoardColors")]
    [InlineData("""{"MaxBoardColors": 3000000000}""", "MaxBoardColors")]
    [InlineData("""{"TileSpawnRules": [{"numberOfExecutions": "x"}]}""", "TileSpawnRules[0].numberOfExecutions")]
    [InlineData("""{"SpawnRule": []}""", "SpawnRule")]
    [InlineData("""{"CanSpawnMissionTiles": 1}""", "CanSpawnMissionTiles")]
    public void A_value_that_does_not_fit_names_its_place(string json, string path)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentReader.Read<BoardRecord>(json));
        Assert.Equal(path, e.DocumentPath);
    }

    [Fact]
    public void Text_that_is_not_json_throws_a_document_error()
    {
        Assert.Throws<DocumentException>(() => DocumentReader.Read<BoardRecord>("{\"NumRows\": "));
    }

    [Fact]
    public void Texts_convert_to_the_members_kind_so_edited_trees_read_back_typed()
    {
        var b = DocumentReader.Read<BoardRecord>("""{"MaxBoardColors": "7", "Difficulty": "2.5", "CanSpawnMissionTiles": "false", "gravity": "Top"}""")!;
        Assert.Equal(7, b.MaxBoardColors);
        Assert.Equal(2.5f, b.Difficulty);
        Assert.False(b.CanSpawnMissionTiles);
    }

    [Fact]
    public void Nulls_keep_value_defaults_and_clear_references()
    {
        var b = DocumentReader.Read<BoardRecord>("""{"MaxBoardColors": null, "TileSpawnRules": null}""")!;
        Assert.Equal(5, b.MaxBoardColors);
        Assert.Null(b.TileSpawnRules);
    }

    [Fact]
    public void Arrays_maps_and_untyped_members()
    {
        var b = DocumentReader.Read<BoardRecord>("""{"GenericColors": [true, false], "Weights": {"b": 2, "a": 1}, "RawValue": 3, "Difficulty": 4}""")!;
        Assert.Equal([true, false], b.GenericColors!);
        Assert.Equal(["b", "a"], b.Weights!.Keys);
        Assert.IsType<int>(b.RawValue);
        Assert.Equal(4f, b.Difficulty);

        Assert.IsType<double>(DocumentReader.Read<BoardRecord>("""{"RawValue": 1.5}""")!.RawValue);
        Assert.IsType<string>(DocumentReader.Read<BoardRecord>("""{"RawValue": "x"}""")!.RawValue);
        Assert.IsType<bool>(DocumentReader.Read<BoardRecord>("""{"RawValue": true}""")!.RawValue);
    }

    [Theory]
    [InlineData("2024-03-05T10:20:30Z", 2024, 3, 5, 10, 20, 30)]
    [InlineData("0001-01-01T00:00:00", 1, 1, 1, 0, 0, 0)]
    public void Dates_read_as_utc(string text, int y, int mo, int d, int h, int mi, int s)
    {
        var when = DocumentReader.Read<BoardRecord>($$"""{"When": "{{text}}"}""")!.When;
        Assert.Equal(DateTimeKind.Utc, when.Kind);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc), when);
    }

    [Fact]
    public void A_date_without_zone_is_local_time_converted_to_utc()
    {
        var when = DocumentReader.Read<BoardRecord>("""{"When": "2024-03-05T10:00:00"}""")!.When;
        var expected = DateTime.SpecifyKind(new DateTime(2024, 3, 5, 10, 0, 0), DateTimeKind.Local).ToUniversalTime();
        Assert.Equal(expected, when);
    }
}
