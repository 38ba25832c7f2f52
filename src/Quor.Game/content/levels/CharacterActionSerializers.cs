/*
 * Turns parsed JSON objects into typed records for character recipes and behaviours: target
 * selection, movement, board expansion and thrown graphics. Each record has a static Deserialize
 * that takes an untyped value. The behaviour records answer a value that is not an object with a
 * default record, whereas the recipe offset throws. Simple fields mostly fall back to a default,
 * but the list keys must be present, even though a value of the wrong form only leaves its list
 * empty. ObjectList and Zone in CharactersSelectTargetSerializer are shared by the other behaviour
 * records.
 */
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Json;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

/// <summary>Counts added to a character's collect goal at the expert (medium) and master (hard) tiers; -999 when not set.</summary>
public class CharactersRecipesOffset
{
    /// <summary>
    /// Marks an offset that was never assigned, which keeps it distinct from 0, a real offset that
    /// adds nothing.
    /// </summary>
    public const int NOT_SET = -999;

    public int mediumOffset = NOT_SET;
    public int hardOffset = NOT_SET;

    public static CharactersRecipesOffset Deserialize(object? value)
    {
        // Null fails here too, so a caller with an optional offset has to test for its presence
        // first.
        var dict = value as Dict ?? throw new DocumentException("a recipe offset is not an object", "recipeOffset");
        // Both tiers are read as required keys, so a document cannot give just one of them.
        return new CharactersRecipesOffset { mediumOffset = Required<int>(dict, "mediumOffset"), hardOffset = Required<int>(dict, "hardOffset") };
    }
}

public class CharactersSelectTargetSerializer
{
    public int ammountOfTarget;
    /// <summary>
    /// This is the one flag here that defaults to true. The default is repeated in Deserialize, and
    /// the two must agree so that a missing key and a missing object mean the same.
    /// </summary>
    public bool useAllBoard = true;
    public bool priorizeTilesInPossibleMatch;
    public bool targetNormalTilesWhenNoTarget;
    public List<SpecificSenderData> seekTargetsData = new();
    public List<FilterInZone> zoneFilters = new();
    /// <summary>
    /// Deserialize does not fill the two show flags, so they are false in a freshly read record.
    /// </summary>
    [NotAKey] public bool showTarget;
    [NotAKey] public bool showZone;

    public static CharactersSelectTargetSerializer Deserialize(object? value)
    {
        var record = new CharactersSelectTargetSerializer();
        // Anything but an object, null included, gives the defaults: the whole board, no seek
        // targets and no zone filters.
        if (value is not Dict dict) return record;
        record.ammountOfTarget = Optional(dict, "ammountOfTarget", 0);
        record.useAllBoard = Optional(dict, "useAllBoard", true);
        record.priorizeTilesInPossibleMatch = Optional(dict, "priorizeTilesInPossibleMatch", false);
        record.targetNormalTilesWhenNoTarget = Optional(dict, "targetNormalTilesWhenNoTarget", false);
        // The key itself is required, but inside an entry each field is optional, so an empty
        // object still adds a target with type 0 and colour 0.
        if (ObjectList(dict, "seekTargetsData") is { } seek)
            foreach (var e in seek)
                record.seekTargetsData.Add(new SpecificSenderData
                {
                    ifByColorOnlyNormals = Optional(e, "ifByColorOnlyNormals", false),
                    isByColor = Optional(e, "isByColor", false),
                    tileType = Optional(e, "tileType", 0),
                    specificColor = Optional(e, "specificColor", 0),
                });
        if (ObjectList(dict, "zoneFilters") is { } zones)
            foreach (var e in zones) record.zoneFilters.Add(Zone(e));
        return record;
    }

    /// <summary>A list key of a behaviour record: it must be present; its objects when it is an array of objects.</summary>
    internal static Dict[]? ObjectList(Dict dict, string key) => JsonTree.TryGetArray<Dict>(Required<object?>(dict, key), out var list) ? list : null;

    /// <summary>
    /// Missing bounds become 0, so an empty object gives a zone with all four bounds at 0. Origin
    /// and end are copied as they come, without checking their order.
    /// </summary>
    internal static FilterInZone Zone(Dict e) => new()
    {
        rangeOriginRow = Optional(e, "rangeOriginRow", 0),
        rangeEndRow = Optional(e, "rangeEndRow", 0),
        rangeOriginCol = Optional(e, "rangeOriginCol", 0),
        rangeEndCol = Optional(e, "rangeEndCol", 0),
    };
}

public class CharactersMoveCharactersAroundSerializer
{
    public bool isRandomOrder;
    public List<PieceCoords> moveCharacterToCoords = new();
    public ScreenCoords exitScreenCoords = new();
    [NotAKey] public bool showMoveToCoords;

    public static CharactersMoveCharactersAroundSerializer Deserialize(object? value)
    {
        var record = new CharactersMoveCharactersAroundSerializer();
        if (value is not Dict dict) return record;
        // The coordinate list is tested first: if it is not an array of objects, the record is
        // returned at once and isRandomOrder keeps its default of false.
        if (CharactersSelectTargetSerializer.ObjectList(dict, "moveCharacterToCoords") is not { } coords) return record;
        record.isRandomOrder = Optional(dict, "isRandomOrder", false);
        // Entries keep their document order, and offsets that are left out become 0.
        foreach (var e in coords)
            record.moveCharacterToCoords.Add(new PieceCoords
            {
                row = Optional(e, "row", 0),
                col = Optional(e, "col", 0),
                horizontalOffset = Optional(e, "horizontalOffset", 0f),
                verticalOffset = Optional(e, "verticalOffset", 0f),
            });
        return record;
    }
}

public class CharactersExpandBoardSerializer
{
    public List<FilterInZone> zonesToExpand = new();
    [NotAKey] public bool showZones;

    public static CharactersExpandBoardSerializer Deserialize(object? value)
    {
        var record = new CharactersExpandBoardSerializer();
        if (value is not Dict dict) return record;
        // Zones are read by the same helper as the zone filters, so missing bounds behave alike in
        // both.
        if (CharactersSelectTargetSerializer.ObjectList(dict, "zonesToExpand") is { } zones)
            foreach (var e in zones) record.zonesToExpand.Add(CharactersSelectTargetSerializer.Zone(e));
        return record;
    }
}

/// <summary>
/// The three lists are filled independently and their lengths are not compared, so code that pairs
/// them by index must check the counts itself.
/// </summary>
public class ThrowGraphicAtCharacterSerializer
{
    public List<int> turns = new();
    public List<ThrowGraphicAtCharacterBaseBehaviourActor.Actions> actions = new();
    public List<ThrowGraphicAtCharacterBaseBehaviourActor.Parameter> parameters = new();

    /// <summary>An action name that names no action of the throw actor fails the read.</summary>
    public static ThrowGraphicAtCharacterSerializer Deserialize(object? value)
    {
        var record = new ThrowGraphicAtCharacterSerializer();
        if (value is not Dict dict) return record;
        // Actions are read before turns and parameters, so a bad action name throws before the
        // other two keys are looked at.
        if (JsonTree.TryGetArray<string>(Required<object?>(dict, "actions"), out var names))
        {
            foreach (var name in names)
            {
                // An empty name is logged and dropped, which moves later actions one place
                // forward: "A", "", "B" leaves B at index 1.
                if (string.IsNullOrEmpty(name))
                {
                    Debug.LogError("[SERIALIZER] Value is null");
                    continue;
                }
                // TryParse also accepts numbers as text. IsDefined stops those without a member,
                // and the digit test stops text such as "0" even where a member has that value, so
                // actions have to be written by name.
                if (!Enum.TryParse<ThrowGraphicAtCharacterBaseBehaviourActor.Actions>(name, ignoreCase: false, out var action) || !Enum.IsDefined(action) || char.IsDigit(name[0]))
                    throw new DocumentException("\"" + name + "\" names no throw action", "actions");
                record.actions.Add(action);
            }
        }
        // A missing key fails the read, while a value that is not an array of integers leaves the
        // list empty.
        if (JsonTree.TryGetArray<int>(Required<object?>(dict, "turns"), out var turns)) record.turns.AddRange(turns);
        if (CharactersSelectTargetSerializer.ObjectList(dict, "parameters") is { } parameters)
            foreach (var e in parameters)
                record.parameters.Add(new ThrowGraphicAtCharacterBaseBehaviourActor.Parameter
                {
                    vector_x = Optional(e, "vector_x", 0f),
                    vector_y = Optional(e, "vector_y", 0f),
                    vector_z = Optional(e, "vector_z", 0f),
                });
        return record;
    }
}
