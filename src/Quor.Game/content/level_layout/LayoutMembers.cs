/*
 * Writes loosely typed document values into the members of board pieces and tiles. The static
 * constructor fills the per-class tables before the first lookup, and the lookups only read them.
 * TrySet walks from the given class up through its bases, runs the first setter found for the
 * name, and that setter passes the value through AsBool, AsInt or AsEnum, which turn kinds they do
 * not handle into a default. Knows makes the same walk without setting anything. A member absent
 * from the tables cannot be set by name, so a new one needs an entry here.
 */
using System.Globalization;

namespace LevelLayoutEditor.Data;

/// <summary>
/// The members of the board's piece and tile classes that layout documents may set by name: one explicit table
/// per class, from member name to a setter taking the value kinds the property readings give. A class inherits
/// the tables of its base classes; a subclass's entry of the same name wins. No reflection over members.
/// </summary>
public static class LayoutMembers
{
    /// <summary>
    /// Keyed by the exact class. The setters take plain objects so that tables for different
    /// classes fit in one dictionary.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Action<object, object?>>> tables = new();

    /// <summary>
    /// The order of the Table calls does not matter, because lookups follow the class hierarchy. A
    /// second call for the same class would replace its first table whole, so keep all entries of a
    /// class in one call.
    /// </summary>
    static LayoutMembers()
    {
        Table<AbstractBoardPiece>(t =>
        {
            t["isEmpty"] = (p, v) => p.IsEmpty = AsBool(v);
            t["isBorderPiece"] = (p, v) => p.IsBorderPiece = AsBool(v);
            t["pointsOnTileDestroyed"] = (p, v) => p.pointsOnTileDestroyed = AsInt(v);
        });
        Table<Match3BoardPiece>(t =>
        {
            t[PropertyInfo.GRAVITY_TOKEN] = (p, v) => p.gravityDirection = AsEnum(v, TileGravityDirection.Bottom);
            t["allowTileFalling"] = (p, v) => p.allowTileFalling = AsBool(v);
            t["isBlocked"] = (p, v) => p.isBlocked = AsBool(v);
            t["isTunnelPiece"] = (p, v) => p.isTunnelPiece = AsBool(v);
            t["ignoredByDiagonalFall"] = (p, v) => p.ignoredByDiagonalFall = AsBool(v);
            t["isTileSpawner"] = (p, v) => p.isTileSpawner = AsBool(v);
            t["cantBeTarget"] = (p, v) => p.cantBeTarget = AsBool(v);
            t["autoDetermineLinks"] = (p, v) => p.autoDetermineLinks = AsBool(v);
            t["colorIslandIndex"] = (p, v) => p.colorIslandIndex = AsInt(v);
        });
        Table<LayeredBoardPiece>(t =>
        {
            t[PropertyInfo.LAYER_TOKEN] = (p, v) => p.NumLayers = AsInt(v);
            t["isIlluminable"] = (p, v) => p.isIlluminable = AsBool(v);
        });
        Table<QuorCasual.Game.Match3Engine.BoardPieces.IlluminableMekkanBoardPiece>(t =>
        {
            t[PropertyInfo.LAYER_TOKEN] = (p, v) => p.NumLayers = AsInt(v);
            t["hasMekkan"] = (p, v) => p.hasMekkan = AsBool(v);
        });
        Table<BattleBoardPiece>(t => t["ownedBy"] = (p, v) => p.ownedBy = AsEnum(v, BattleBoardPiece.PieceOwnedBy.none));
        Table<PortalBoardPiece>(t =>
        {
            t["isExitFromBoard"] = (p, v) => p.isExitFromBoard = AsBool(v);
            t["connectedRow"] = (p, v) => p.connectedRow = AsInt(v);
            t["connectedCol"] = (p, v) => p.connectedCol = AsInt(v);
        });
        Table<EmptyTunnelBoardPiece>(t => t["spawnMask"] = (p, v) => p.spawnMask = AsBool(v));
        Table<AbstractTile>(t =>
        {
            t[PropertyInfo.COLOR_TOKEN] = (x, v) => x.tileColor = AsInt(v);
            t["numPoints"] = (x, v) => x.numPoints = AsInt(v);
            t["isDestructible"] = (x, v) => x.isDestructible = AsBool(v);
            t["canBeTileMatched"] = (x, v) => x.canBeTileMatched = AsBool(v);
            t["isTileUserMoveable"] = (x, v) => x.isTileUserMoveable = AsBool(v);
            t["canBeShuffled"] = (x, v) => x.canBeShuffled = AsBool(v);
            t["cantBeTarget"] = (x, v) => x.cantBeTarget = AsBool(v);
            t["groupIndex"] = (x, v) => x.groupIndex = AsInt(v);
            t["TileValue"] = (x, v) => x.TileValue = AsInt(v);
        });
        Table<SpecialTile>(t => t[PropertyInfo.VARIANT_TOKEN] = (x, v) => x.variant = AsInt(v));
        Table<BlockerTile>(t =>
        {
            t[PropertyInfo.LAYER_TOKEN] = (x, v) => x.NumLayers = AsInt(v);
            t["hasColateralHits"] = (x, v) => x.hasColateralHits = AsBool(v);
            t["turnsToRegen"] = (x, v) => x.turnsToRegen = AsInt(v);
            t["maxRegenLayers"] = (x, v) => x.maxRegenLayers = AsInt(v);
        });
        Table<SurpriseBlockerTile>(t =>
        {
            t["usesLevelEditorLogic"] = (x, v) => x.usesLevelEditorLogic = AsBool(v);
            t["hasInnerTileData"] = (x, v) => x.hasInnerTileData = AsBool(v);
            // A value of any other kind becomes null through "as", so it clears spawnData instead
            // of throwing.
            t[PropertyInfo.SPAWN_DATA_TOKEN] = (x, v) => x.spawnData = v as TileSpawnData;
        });
        Table<MetalGemBlockerTile>(t =>
        {
            t["usesLevelEditorLogic"] = (x, v) => x.usesLevelEditorLogic = AsBool(v);
            t["hasInnerTileData"] = (x, v) => x.hasInnerTileData = AsBool(v);
            t[PropertyInfo.SPAWN_DATA_TOKEN] = (x, v) => x.spawnData = v as TileSpawnData;
        });
    }

    /// <summary>
    /// Lets the entries be written against T, then wraps each setter in one that casts the owner.
    /// Names are compared ordinally, so case matters.
    /// </summary>
    private static void Table<T>(Action<Dictionary<string, Action<T, object?>>> fill) where T : class
    {
        var typed = new Dictionary<string, Action<T, object?>>(StringComparer.Ordinal);
        fill(typed);
        var table = new Dictionary<string, Action<object, object?>>(StringComparer.Ordinal);
        // The cast throws when the owner is not a T, so callers must pass an owner that matches
        // the type they look up.
        foreach (var (name, set) in typed) table[name] = (o, v) => set((T)o, v);
        tables[typeof(T)] = table;
    }

    /// <summary>Sets the named member on the owner, looking in the owner's class and then its bases; false when no table names it.</summary>
    public static bool TrySet(object owner, Type ownerType, string name, object? value)
    {
        // Begins at ownerType, not at the owner's runtime class, so entries of classes derived
        // from ownerType are not seen.
        for (var type = ownerType; type != null; type = type.BaseType)
        {
            // A class without a table and a table without the name both move the search on to the
            // base class.
            if (!tables.TryGetValue(type, out var table) || !table.TryGetValue(name, out var set)) continue;
            set(owner, value);
            // True means an entry was found, not that the value was readable: "abc" for an int
            // member stores 0 and still ends here.
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the same path as TrySet, so it tells beforehand, without an owner or a value, whether
    /// a name would be found.
    /// </summary>
    public static bool Knows(Type ownerType, string name)
    {
        for (var type = ownerType; type != null; type = type.BaseType)
            if (tables.TryGetValue(type, out var table) && table.ContainsKey(name)) return true;
        return false;
    }

    /// <summary>
    /// Any non-zero int is true. Strings must spell true or false in any case, so the string "1"
    /// gives false, as does null.
    /// </summary>
    private static bool AsBool(object? v) => v switch
    {
        bool b => b,
        int i => i != 0,
        string s => bool.TryParse(s, out var b) && b,
        _ => false,
    };

    /// <summary>
    /// Fractions are cut toward zero: 2.9 gives 2 and -2.9 gives -2. A string may have a leading
    /// minus but no spaces or decimal point, so "-3" gives -3 while "3.5" gives 0. Null and bools
    /// give 0.
    /// </summary>
    private static int AsInt(object? v) => v switch
    {
        int i => i,
        long l => (int)l,
        float f => (int)f,
        double d => (int)d,
        string s => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : 0,
        Enum e => Convert.ToInt32(e, CultureInfo.InvariantCulture),
        _ => 0,
    };

    /// <summary>
    /// T must have int as its underlying type, since IsDefined throws when given an int for an enum
    /// of another size.
    /// </summary>
    private static T AsEnum<T>(object? v, T fallback) where T : struct, Enum => v switch
    {
        // A boxed enum does not match the int arm, so a value already of type T needs this arm.
        // Ints that T does not define and names in the wrong case end at the fallback.
        T typed => typed,
        int i when Enum.IsDefined(typeof(T), i) => (T)Enum.ToObject(typeof(T), i),
        string s when Enum.TryParse<T>(s, false, out var parsed) => parsed,
        _ => fallback,
    };
}
