/*
 * Describes a board lesson as plain data and builds it from JSON. TutorialBoardConfig.Read walks
 * the object's properties once, filling a fresh configuration whose field initialisers supply
 * whatever the document leaves out. TutorialBoardController then reads the result to spawn, light
 * and watch the lesson tiles. It tells lessons apart by reference, so reading the same JSON twice
 * gives two lessons that are each set up anew. Cell coordinates are not checked against the board
 * here; the controller's lookup yields no tile for a cell outside it.
 */
using System.Text.Json;
using static TutorialTemplateFields;

/// <summary>A board cell named by row (0 at the top) and column; two are equal when they name the same cell.</summary>
public sealed class TutorialTileLayerInfo
{
    public int row;
    public int col;

    public TutorialTileLayerInfo(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    /// <summary>
    /// Equality by value lets DarkenTiles remove a highlighted cell using a different instance with
    /// the same coordinates.
    /// </summary>
    public override bool Equals(object? obj) => obj is TutorialTileLayerInfo other && other.row == row && other.col == col;

    /// <summary>
    /// Cell (2,3) gives 22103 + 62 + 3 = 22168. Different cells may share a hash, as (0,31) and
    /// (1,0) do at 22134, and Equals separates them. Row and col are mutable, so don't change them
    /// while the cell is a key in a hashed collection.
    /// </summary>
    public override int GetHashCode() => 22103 + 31 * row + col;

    public override string ToString() => "(" + row + "," + col + ")";

    /// <summary>
    /// Both coordinates must be present; unlike the lesson tiles below, a missing one gives null,
    /// not 0.
    /// </summary>
    public static TutorialTileLayerInfo? Read(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("row", out var r) && v.TryGetProperty("col", out var c) ? new TutorialTileLayerInfo(Whole(r), Whole(c)) : null;

    public static List<TutorialTileLayerInfo> ReadList(JsonElement v)
    {
        var list = new List<TutorialTileLayerInfo>();
        if (v.ValueKind != JsonValueKind.Array) return list;
        // Entries that Read rejects are dropped, so the list can be shorter than the array.
        foreach (var e in v.EnumerateArray())
            if (Read(e) is { } cell) list.Add(cell);
        return list;
    }
}

/// <summary>A cell of the lesson match other than the tile to move, with the type (and layers) of a spawned tile.</summary>
public sealed class TutorialTile
{
    public int row;
    public int col;
    public int tileType;
    /// <summary>
    /// Applied only when above 0 and the spawned tile is a BlockerTile.
    /// </summary>
    public int layers;

    public TutorialTile() { }

    public TutorialTile(int row, int col)
    {
        this.row = row;
        this.col = col;
    }
}

/// <summary>The tile the player must move and the direction of the move.</summary>
public sealed class TutorialTileToMove
{
    public int row;
    public int col;
    public int tileType;
    /// <summary>
    /// With None the controller finds no swap partner, and spawning stops with a warning before
    /// neighbours are corrected.
    /// </summary>
    public DirectionToMoveTile dir = DirectionToMoveTile.None;

    public TutorialTileToMove() { }

    public TutorialTileToMove(int row, int col, DirectionToMoveTile dir)
    {
        this.row = row;
        this.col = col;
        this.dir = dir;
    }
}

/// <summary>A further cell whose tile the lesson's protection never recolours.</summary>
public sealed class ExtraTutorialTile
{
    public int row;
    public int col;
    public bool canBeLocked = true;

    public ExtraTutorialTile() { }

    public ExtraTutorialTile(int row, int col, bool canBeLocked)
    {
        this.row = row;
        this.col = col;
        this.canBeLocked = canBeLocked;
    }
}

/// <summary>One board lesson: the cells of the lesson match, the tile to move and how the lesson tiles are made.</summary>
public sealed class TutorialBoardConfig
{
    public bool useRandomColor = true;
    /// <summary>
    /// Used only when useRandomColor is false.
    /// </summary>
    public int specificColor;
    public bool spawnsTilesForTutorials = true;
    /// <summary>
    /// The count picks how completion is detected: below two, destroyed lesson tiles are counted;
    /// otherwise one destroyed match must contain them all.
    /// </summary>
    public List<TutorialTile> tutorialTiles = new();
    /// <summary>
    /// Required in practice: InitializeBoard refuses a configuration without it.
    /// </summary>
    public TutorialTileToMove? tutorialTileToMove;
    public List<ExtraTutorialTile> extraTilesToHighlight = new();
    public bool hasAutoCorrectNeighborTiles;

    /// <summary>A configuration from a template document; none when the value is not an object.</summary>
    public static TutorialBoardConfig? Read(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        var config = new TutorialBoardConfig();
        foreach (var field in v.EnumerateObject())
        {
            var value = field.Value;
            // JSON names must equal the field names exactly, so renaming a field also changes the
            // accepted format.
            switch (field.Name)
            {
                case nameof(useRandomColor): config.useRandomColor = Flag(value); break;
                case nameof(specificColor): config.specificColor = Whole(value); break;
                case nameof(spawnsTilesForTutorials): config.spawnsTilesForTutorials = Flag(value); break;
                case nameof(hasAutoCorrectNeighborTiles): config.hasAutoCorrectNeighborTiles = Flag(value); break;
                case nameof(tutorialTiles):
                    if (value.ValueKind != JsonValueKind.Array) break;
                    foreach (var t in value.EnumerateArray())
                        if (t.ValueKind == JsonValueKind.Object)
                            config.tutorialTiles.Add(new TutorialTile
                            {
                                row = Int(t, "row"), col = Int(t, "col"), tileType = Int(t, "tileType"), layers = Int(t, "layers"),
                            });
                    break;
                case nameof(tutorialTileToMove):
                    if (value.ValueKind == JsonValueKind.Object)
                        config.tutorialTileToMove = new TutorialTileToMove
                        {
                            row = Int(value, "row"), col = Int(value, "col"), tileType = Int(value, "tileType"),
                            dir = value.TryGetProperty("dir", out var d) ? Enum<DirectionToMoveTile>(d) : DirectionToMoveTile.None,
                        };
                    break;
                case nameof(extraTilesToHighlight):
                    if (value.ValueKind != JsonValueKind.Array) break;
                    foreach (var t in value.EnumerateArray())
                        if (t.ValueKind == JsonValueKind.Object)
                            config.extraTilesToHighlight.Add(new ExtraTutorialTile(Int(t, "row"), Int(t, "col"),
                                !t.TryGetProperty("canBeLocked", out var l) || l.ValueKind != JsonValueKind.False));
                    break;
                default:
                    Debug.LogWarning("[TutorialBoardConfig] has no field '" + field.Name + "'");
                    break;
            }
        }
        return config;
    }

    /// <summary>
    /// A missing coordinate becomes 0, which is a real row or column. Callers check for an object
    /// first, because TryGetProperty throws on other kinds.
    /// </summary>
    private static int Int(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? Whole(v) : 0;
}
