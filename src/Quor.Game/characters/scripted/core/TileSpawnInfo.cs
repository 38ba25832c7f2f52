
/// <summary>
/// A description that board tiles are tested against: a tile type, a colour or a tile family, with three exclusions
/// (tiles in blocked cells, in cells that count as empty, and tiles already claimed as an effect's target).
/// </summary>
[Serializable]
public sealed class TileSpawnInfo
{
    /// <summary>
    /// The type is compared when neither family nor colour decides, and also in a colour match when
    /// findTriggersIfColor is false.
    /// </summary>
    public int tileType;
    public bool isByColor;
    public int tileColor;
    public bool excludeBlocked = true;
    public bool excludeEmpty = true;
    public bool excludeTileTargets = true;
    /// <summary>
    /// Matters only in a colour match: true accepts a tile of any type with the right colour, false
    /// also demands tileType. With colour 2 and type 5, a tile of type 7 and colour 2 passes only
    /// when this is true.
    /// </summary>
    public bool findTriggersIfColor = true;
    public bool isByFamily;
    /// <summary>
    /// An empty family switches the family test off even when isByFamily is true; IsSameTile then
    /// falls back to colour or type.
    /// </summary>
    public string familyType = "";

    public TileSpawnInfo() { }

    /// <summary>
    /// The type, colour and trigger fields keep their initial values, so the match rests on the
    /// family and the exclusions.
    /// </summary>
    public TileSpawnInfo(string familyType, bool excludeBlocked, bool excludeEmpty, bool excludeTileTargets)
    {
        isByFamily = true;
        this.familyType = familyType;
        this.excludeBlocked = excludeBlocked;
        this.excludeEmpty = excludeEmpty;
        this.excludeTileTargets = excludeTileTargets;
    }

    /// <summary>
    /// Chains to the family constructor, so isByFamily is true and the colour narrows the family
    /// instead of replacing it: both must fit.
    /// </summary>
    public TileSpawnInfo(string familyType, bool isByColor, int tileColor, bool excludeBlocked, bool excludeEmpty, bool excludeTileTargets)
        : this(familyType, excludeBlocked, excludeEmpty, excludeTileTargets)
    {
        this.isByColor = isByColor;
        this.tileColor = tileColor;
    }

    /// <summary>
    /// Leaves isByFamily false. The last two flags are both bool, so swapping them at a call
    /// compiles without a warning; the order here is triggers first, then targets.
    /// </summary>
    public TileSpawnInfo(int tileType, bool isByColor, int tileColor, bool excludeBlocked, bool excludeEmpty, bool findTriggersIfColor, bool excludeTileTargets)
    {
        this.tileType = tileType;
        this.isByColor = isByColor;
        this.tileColor = tileColor;
        this.excludeBlocked = excludeBlocked;
        this.excludeEmpty = excludeEmpty;
        this.findTriggersIfColor = findTriggersIfColor;
        this.excludeTileTargets = excludeTileTargets;
    }

    /// <summary>
    /// Copies each field; they are value types and an immutable string, so the copy shares no
    /// changeable state with its source.
    /// </summary>
    public TileSpawnInfo(TileSpawnInfo other)
    {
        tileType = other.tileType;
        isByColor = other.isByColor;
        tileColor = other.tileColor;
        excludeBlocked = other.excludeBlocked;
        excludeEmpty = other.excludeEmpty;
        excludeTileTargets = other.excludeTileTargets;
        findTriggersIfColor = other.findTriggersIfColor;
        isByFamily = other.isByFamily;
        familyType = other.familyType;
    }

    public OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal)
    {
        ["tileType"] = tileType,
        ["isByColor"] = isByColor,
        ["tileColor"] = tileColor,
        ["excludeBlocked"] = excludeBlocked,
        ["excludeEmpty"] = excludeEmpty,
        ["findTriggersIfColor"] = findTriggersIfColor,
        ["isByFamily"] = isByFamily,
        ["familyType"] = familyType,
        ["excludeTileTargets"] = excludeTileTargets,
    };

    /// <summary>
    /// A value that is not a map leaves the object as it was. With a map every field is
    /// overwritten, and a missing key resets its field to the default given here instead of keeping
    /// the earlier value.
    /// </summary>
    public void Deserialize(object? value)
    {
        if (value is not IDictionary<string, object?> map) return;
        tileType = RecordValues.Int(map, "tileType");
        isByColor = RecordValues.Flag(map, "isByColor");
        tileColor = RecordValues.Int(map, "tileColor");
        excludeBlocked = RecordValues.Flag(map, "excludeBlocked", true);
        excludeEmpty = RecordValues.Flag(map, "excludeEmpty", true);
        findTriggersIfColor = RecordValues.Flag(map, "findTriggersIfColor", true);
        isByFamily = RecordValues.Flag(map, "isByFamily");
        familyType = RecordValues.Text(map, "familyType");
        excludeTileTargets = RecordValues.Flag(map, "excludeTileTargets", true);
    }

    /// <summary>Whether the tile fits the description and its cell passes the exclusions.</summary>
    public bool IsSameTile(AbstractTile? tile)
    {
        // The tests run from kind to cell: first family, colour or type, then the exclusions. The
        // first failed test decides, so a null tile or a wrong kind never reaches the cell checks.
        if (tile == null) return false;
        if (isByFamily && !string.IsNullOrEmpty(familyType))
        {
            // A type without a known family gives null here, which differs from the non-empty
            // familyType, so such a tile is rejected.
            if (FamilyOf(tile.tileType) != familyType) return false;
            if (isByColor && !(tile.canHaveColor && tile.tileColor == tileColor)) return false;
        }
        else if (isByColor)
        {
            if (!tile.canHaveColor || tile.tileColor != tileColor) return false;
            if (!findTriggersIfColor && tile.GetTileType() != tileType) return false;
        }
        else if (tile.GetTileType() != tileType) return false;
        // A tile without a cell skips the blocked and empty exclusions, but can still be rejected
        // as a claimed target.
        var piece = tile.BoardPiece;
        if (excludeBlocked && piece is Match3BoardPiece { IsBlocked: true }) return false;
        if (excludeEmpty && piece != null && piece.IsEmpty) return false;
        if (excludeTileTargets && tile.cantBeTarget) return false;
        return true;
    }

    /// <summary>
    /// Gives null when there is no manager or type table, or when the type lies outside the list of
    /// names. With 10 names, types 0 to 9 are looked up, while -1 and 10 give null without reaching
    /// the table.
    /// </summary>
    private static string? FamilyOf(int type)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        return types == null || type < 0 || type >= (types.tileNames?.Count ?? 0) ? null : types.GetTileFamily(type);
    }

    /// <summary>Appends the descriptions stored under <paramref name="key"/> of a step's record to the list.</summary>
    public static void DeserializeToList(IDictionary<string, object?> map, string key, List<TileSpawnInfo> list)
    {
        if (!map.TryGetValue(key, out var value)) return;
        if (value is IEnumerable<TileSpawnInfo> built)
        {
            // Iterates over a snapshot, so appending is valid even when the stored value is the
            // target list itself. The entries are rebuilt, not shared, so later changes to the
            // list's descriptions do not reach the record.
            foreach (var b in built.ToList()) list.Add(Rebuild(b.tileType, b.isByColor, b.tileColor, b.excludeBlocked, b.excludeEmpty, b.excludeTileTargets, b.findTriggersIfColor, b.isByFamily, b.familyType));
            return;
        }
        // A value that is not an array of objects adds nothing. For the entries below, a missing
        // type or colour becomes -1, whereas Deserialize reads it as 0.
        if (RecordValues.Objects(value) is not { } entries) return;
        foreach (var e in entries)
            list.Add(Rebuild(RecordValues.Int(e, "tileType", -1), RecordValues.Flag(e, "isByColor"), RecordValues.Int(e, "tileColor", -1),
                RecordValues.Flag(e, "excludeBlocked", true), RecordValues.Flag(e, "excludeEmpty", true), RecordValues.Flag(e, "excludeTileTargets", true),
                RecordValues.Flag(e, "findTriggersIfColor", true), RecordValues.Flag(e, "isByFamily"), RecordValues.Text(e, "familyType")));
    }

    /// <summary>
    /// Picks the constructor by kind; a family entry takes only the family and the three exclusions
    /// from its arguments. The targets flag comes before triggers here, the reverse of the type
    /// constructor, so the arguments must be crossed over.
    /// </summary>
    private static TileSpawnInfo Rebuild(int type, bool byColor, int color, bool blocked, bool empty, bool targets, bool triggers, bool byFamily, string family) =>
        byFamily ? new TileSpawnInfo(family, blocked, empty, targets) : new TileSpawnInfo(type, byColor, color, blocked, empty, triggers, targets);
}
