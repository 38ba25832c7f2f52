/*
 * Turns the character entries of a level's board into typed settings objects, one class per kind
 * of character. Each Deserialize creates the result, puts it in newCharacter and calls
 * DeserializeGenericInfo, which fills the shared settings and leaves the entry in
 * characterDictionary; the subclass then reads its own keys from there. That order is fixed,
 * because the shared step throws without newCharacter and the subclass step needs the dictionary.
 * Both fields are set on the factory and not on the returned object. Collect characters also look
 * up tile pictures and give unset medium offsets the expert tier value.
 */
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Json;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels.CharactersSerializer;

/// <summary>
/// The settings of one board character as its board entry gives them. The object <see cref="Deserialize"/> is
/// called on serves only as a factory: it returns a new serializer of its own class, filled from the entry and
/// the character's configuration entry. Required keys ("prefab", "hits", "isInmortal", "position", "tileColor")
/// missing or of another kind fail the read.
/// </summary>
public abstract class AbstractCharacterSerializer
{
    public string prefab = "";
    public int position;
    public bool isInmortal;
    public int hits;
    public int tileColor;
    /// <summary>
    /// The same -1 is written by DeserializeGenericInfo when the entry lacks the key, so change
    /// both together.
    /// </summary>
    public int maxActionsExecutions = -1;
    public bool invokeOnStableBoard = true;
    /// <summary>
    /// False only until a read: DeserializeGenericInfo writes true when the entry has no
    /// "actsAlone" key.
    /// </summary>
    public bool actsAlone;
    public int priority;
    /// <summary>
    /// These four switches come from the configuration entry, never from the board entry. Each one
    /// also decides whether the matching record below is read; when it is off, the record keeps its
    /// default values.
    /// </summary>
    public bool selectTargetIsActive;
    public bool moveCharactersAroundIsActive;
    public bool throwGraphicAtCharacterIsActive;
    public bool expandBoardIsActive;
    public CharactersSelectTargetSerializer characterSelectTarget = new();
    public CharactersMoveCharactersAroundSerializer charactersMoveCharactersAround = new();
    public CharactersExpandBoardSerializer characterExpandBoardSerializer = new();
    public ThrowGraphicAtCharacterSerializer throwGraphicAtCharacterSerializer = new();

    /// <summary>
    /// Working state of the factory during one Deserialize call. Each call overwrites both fields,
    /// so one factory must not run two reads at the same time.
    /// </summary>
    protected AbstractCharacterSerializer? newCharacter;
    protected Dict? characterDictionary;

    /// <summary>A shallow copy: the behaviour records are shared with the copy.</summary>
    public virtual AbstractCharacterSerializer Clone() => (AbstractCharacterSerializer)MemberwiseClone();

    public abstract AbstractCharacterSerializer Deserialize(object? entry, CharacterInfo info, object? thumbnails);

    /// <summary>
    /// Copies the configuration's switches onto this object. DeserializeGenericInfo calls it first
    /// and later overwrites isInmortal with the board entry's required value, so in a full read the
    /// configuration's value for it does not last.
    /// </summary>
    public void LoadCharacterInfo(CharacterInfo info)
    {
        isInmortal = info.isInmortal;
        selectTargetIsActive = info.needSelectTarget;
        moveCharactersAroundIsActive = info.needMoveAroundCharacters;
        expandBoardIsActive = info.needExpandBoard;
        throwGraphicAtCharacterIsActive = info.needThrowGraphicAtCharacter;
    }

    /// <summary>Reads the keys every character has into <see cref="newCharacter"/>.</summary>
    public void DeserializeGenericInfo(object? entry, CharacterInfo info)
    {
        // Fails early when a subclass has not stored its new object yet; the values below are
        // written to that object, not to the factory.
        var target = newCharacter ?? throw new InvalidOperationException("DeserializeGenericInfo needs the new character first");
        target.LoadCharacterInfo(info);
        var dict = entry as Dict ?? throw new DocumentException("a character entry is not an object", "characters");
        characterDictionary = dict;
        // A behaviour record is read only if the configuration asks for it and the entry has the
        // key. With needSelectTarget false, a "characterSelectTarget" in the entry is ignored;
        // with it true and the key absent, the default record stays.
        if (info.needSelectTarget && dict.TryGetValue("characterSelectTarget", out var select)) target.characterSelectTarget = CharactersSelectTargetSerializer.Deserialize(select);
        if (info.needMoveAroundCharacters && dict.TryGetValue("charactersMoveCharactersAround", out var move)) target.charactersMoveCharactersAround = CharactersMoveCharactersAroundSerializer.Deserialize(move);
        if (info.needExpandBoard && dict.TryGetValue("characterExpandBoardSerializer", out var expand)) target.characterExpandBoardSerializer = CharactersExpandBoardSerializer.Deserialize(expand);
        if (info.needThrowGraphicAtCharacter && dict.TryGetValue("throwGraphicAtCharacterSerializer", out var thrown)) target.throwGraphicAtCharacterSerializer = ThrowGraphicAtCharacterSerializer.Deserialize(thrown);
        target.prefab = Required<string>(dict, "prefab");
        target.hits = Required<int>(dict, "hits");
        target.isInmortal = Required<bool>(dict, "isInmortal");
        target.position = Required<int>(dict, "position");
        target.tileColor = Required<int>(dict, "tileColor");
        // From here on, a missing key is allowed and gives the value named in the call.
        target.maxActionsExecutions = Optional(dict, "maxActionsExecutions", -1);
        target.invokeOnStableBoard = Optional(dict, "invokeOnStableBoard", true);
        target.priority = Optional(dict, "priority", 0);
        target.actsAlone = Optional(dict, "actsAlone", true);
    }

    /// <summary>
    /// Looked up at each use, so the progression data must be loaded before characters with unset
    /// offsets are read.
    /// </summary>
    protected static int ExpertOffset => LevelDataController.Progression.expertTierCharactersOffset;

    /// <summary>
    /// Reads one collect goal and then tries to give it the game sprite that the configuration
    /// names for its tile type. Without a configuration, a sprite name or a matching sprite, the
    /// pair stays as DestroyTilesPairDeserializer returned it.
    /// </summary>
    protected static DestroyTilesPair ReadPair(object? value, object? thumbnails)
    {
        var pair = DestroyTilesPairDeserializer.Execute(value, thumbnails);
        var name = LevelDataController.Configuration?.settings.GetSpriteNameFromTile(pair.tileType) ?? "";
        if (name.Length > 0)
        {
            foreach (var s in LevelDataController.GameSprites)
            {
                if (s.Name != name) continue;
                // The first sprite with the name wins and replaces any specific thumbnail the pair
                // already had.
                pair.specificTileThumbnail = s;
                break;
            }
        }
        return pair;
    }
}

/// <summary>A character with one collect goal.</summary>
public class CharacterCollectSerializer : AbstractCharacterSerializer
{
    public DestroyTilesPair destroyTilePair = new();
    public CharactersRecipesOffset recipeOffset = new();

    public override AbstractCharacterSerializer Deserialize(object? entry, CharacterInfo info, object? thumbnails)
    {
        var created = new CharacterCollectSerializer();
        // Must come before DeserializeGenericInfo, which writes into this object and sets
        // characterDictionary for the line after it.
        newCharacter = created;
        DeserializeGenericInfo(entry, info);
        var dict = characterDictionary!;
        created.destroyTilePair = ReadPair(Required<object?>(dict, "destroyTilePair"), thumbnails);
        created.recipeOffset = dict.TryGetValue("recipeOffset", out var offset) ? CharactersRecipesOffset.Deserialize(offset) : new CharactersRecipesOffset();
        // Applies to an offset read from the entry and to the default one alike; a medium offset
        // the entry sets to another value is kept.
        if (created.recipeOffset.mediumOffset == CharactersRecipesOffset.NOT_SET) created.recipeOffset.mediumOffset = ExpertOffset;
        return created;
    }
}

/// <summary>A character with several collect goals, each with its offsets.</summary>
public class CharacterMultipleCollectSerializer : AbstractCharacterSerializer
{
    public List<DestroyTilesPair> destroyTilePairs = new();
    public List<CharactersRecipesOffset> recipeOffsets = new();

    public override AbstractCharacterSerializer Deserialize(object? entry, CharacterInfo info, object? thumbnails)
    {
        var created = new CharacterMultipleCollectSerializer();
        newCharacter = created;
        DeserializeGenericInfo(entry, info);
        var dict = characterDictionary!;
        // The key must exist, but a value that is not an array of objects adds no goals instead of
        // failing.
        if (Required<object?>(dict, "destroyTilePairs") is Dict[] pairs)
            foreach (var pair in pairs) created.destroyTilePairs.Add(ReadPair(pair, thumbnails));
        if (dict.TryGetValue("recipeOffsets", out var offsets))
        {
            // A key that is present but holds another kind of value leaves the list empty; the
            // defaults below are for an absent key only.
            if (offsets is Dict[] list)
                foreach (var offset in list) created.recipeOffsets.Add(CharactersRecipesOffset.Deserialize(offset));
        }
        else
        {
            // One default offset per goal, so three pairs give three offsets at the same indexes.
            // The pairs must therefore be read first.
            for (var i = 0; i < created.destroyTilePairs.Count; i++) created.recipeOffsets.Add(new CharactersRecipesOffset());
        }
        // Runs after both branches, so read and default offsets have their unset medium values
        // filled in the same way.
        foreach (var offset in created.recipeOffsets)
            if (offset.mediumOffset == CharactersRecipesOffset.NOT_SET) offset.mediumOffset = ExpertOffset;
        return created;
    }
}

/// <summary>A character that acts on a turn rhythm.</summary>
public class CharacterTurnSerializer : AbstractCharacterSerializer
{
    public int repeatActionInvokeMaxTimes;
    public int waitNturnsBeforeFirstActionInvocation;
    public int doActionAfterTurns;

    public override AbstractCharacterSerializer Deserialize(object? entry, CharacterInfo info, object? thumbnails)
    {
        var created = new CharacterTurnSerializer();
        newCharacter = created;
        DeserializeGenericInfo(entry, info);
        var dict = characterDictionary!;
        // All three turn numbers are required integers and are stored as read, with no range check
        // here.
        created.repeatActionInvokeMaxTimes = Required<int>(dict, "repeatActionInvokeMaxTimes");
        created.waitNturnsBeforeFirstActionInvocation = Required<int>(dict, "waitNturnsBeforeFirstActionInvocation");
        created.doActionAfterTurns = Required<int>(dict, "doActionAfterTurns");
        return created;
    }
}
