/*
 * Checks how a character entry in a level is read into a serializer object. The prefab name leads
 * through the configuration to a class, that class reads its own keys next to the shared ones, and
 * behaviour records are read depending on flags from the configuration. Shared and Pair build
 * valid entries, Read sends them through LevelDataController.GetCharacter, and the tests then
 * remove, mistype or add keys to see what is required, what has a default and what is ignored. The
 * last tests cover throw records, cloning and the class registry.
 */
using Core.Json;
using Core.Json.Levels;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Json;

namespace Quor.Game.Tests.Levels;

public sealed class CharacterSerializerTests : LevelTest
{
    /// <summary>
    /// A complete tile goal, used wherever a test needs a valid one. Its tileType of 1 matters to
    /// the sprite check further down.
    /// </summary>
    private const string Pair = "{'current':0,'number':10,'isByColor':false,'tileType':1,'tileColor':0,'specificTileThumbnail':null}";

    /// <summary>
    /// Holds the five shared keys with fixed values that the tests compare against: hits 3,
    /// position 1 and colour 2. The comma is written only when extra has text, so the entry stays
    /// well formed without it.
    /// </summary>
    private static string Shared(string prefab, string extra = "") =>
        "{'prefab':'" + prefab + "','hits':3,'isInmortal':false,'position':1,'tileColor':2" + (extra.Length > 0 ? "," + extra : "") + "}";

    /// <summary>
    /// An entry that is not an object raises InvalidOperationException, so a slip in the test data
    /// cannot pass for the DocumentException that some tests expect.
    /// </summary>
    private static AbstractCharacterSerializer Read(string entry) => LevelDataController.GetCharacter(Tree("{'c':" + entry + "}")["c"] as OrderedDictionary<string, object?> ?? throw new InvalidOperationException());

    /// <summary>
    /// The entry itself never names its class. The same shared keys give three different types,
    /// depending on the prefab alone.
    /// </summary>
    [Theory]
    [InlineData("Sovri", "'destroyTilePair':" + Pair, typeof(CharacterCollectSerializer))]
    [InlineData("KJ7", "'repeatActionInvokeMaxTimes':2,'waitNturnsBeforeFirstActionInvocation':1,'doActionAfterTurns':3", typeof(CharacterTurnSerializer))]
    [InlineData("Brontel", "'destroyTilePairs':[" + Pair + "]", typeof(CharacterMultipleCollectSerializer))]
    public void The_configured_class_of_the_character_reads_its_entry(string prefab, string keys, Type expected)
    {
        var character = Read(Shared(prefab, keys));
        Assert.IsType(expected, character);
        Assert.Equal((prefab, 3, 1, 2), (character.prefab, character.hits, character.position, character.tileColor));
        if (character is CharacterTurnSerializer turn)
            Assert.Equal((2, 1, 3), (turn.repeatActionInvokeMaxTimes, turn.waitNturnsBeforeFirstActionInvocation, turn.doActionAfterTurns));
    }

    [Fact]
    public void Optional_shared_keys_default_and_the_entry_overrides_immortality()
    {
        var character = Read(Shared("Brontel", "'destroyTilePairs':[]"));
        // None of these four keys is in the entry, so the values are the defaults: -1 for
        // maxActionsExecutions, true for invokeOnStableBoard, 0 for priority and true for
        // actsAlone.
        Assert.Equal((-1, true, 0, true), (character.maxActionsExecutions, character.invokeOnStableBoard, character.priority, character.actsAlone));
        // The configuration says immortal; the entry's required key wins. The flags come from the configuration.
        Assert.False(character.isInmortal);
        Assert.Equal((false, true, true, false), (character.selectTargetIsActive, character.moveCharactersAroundIsActive, character.expandBoardIsActive, character.throwGraphicAtCharacterIsActive));
    }

    /// <summary>
    /// Each row spoils one shared key: hits is missing, then isInmortal, then position is a string.
    /// The turn keys are added in full, so they cannot be the cause, and the message must name the
    /// spoilt key.
    /// </summary>
    [Theory]
    [InlineData("'position':1,'tileColor':0", "hits")]
    [InlineData("'hits':1,'position':1,'tileColor':0", "isInmortal")]
    [InlineData("'hits':1,'isInmortal':false,'position':'1','tileColor':0", "position")]
    public void A_missing_or_mistyped_shared_key_fails_the_read(string keys, string key)
    {
        var e = Assert.Throws<DocumentException>(() => Read("{'prefab':'KJ7'," + keys + ",'repeatActionInvokeMaxTimes':0,'waitNturnsBeforeFirstActionInvocation':0,'doActionAfterTurns':0}"));
        Assert.Contains(key, e.Message);
    }

    [Theory]
    [InlineData("{'prefab':'Nobody','hits':1,'isInmortal':false,'position':0,'tileColor':0}")]
    [InlineData("{'prefab':'Ghost','hits':1,'isInmortal':false,'position':0,'tileColor':0}")]
    [InlineData("{'hits':1,'isInmortal':false,'position':0,'tileColor':0}")]
    public void A_character_without_a_configured_serializer_fails_the_read(string entry) =>
        Assert.Throws<DocumentException>(() => Read(entry));

    [Fact]
    public void A_collect_character_completes_the_expert_offset()
    {
        var plain = (CharacterCollectSerializer)Read(Shared("Sovri", "'destroyTilePair':" + Pair));
        // Without a recipeOffset the medium value becomes 7 and the hard one stays at -999. A
        // medium value given as -999 is also replaced by 7, while a hard value of 2 is kept.
        Assert.Equal((7, -999), (plain.recipeOffset.mediumOffset, plain.recipeOffset.hardOffset));
        var given = (CharacterCollectSerializer)Read(Shared("Sovri", "'destroyTilePair':" + Pair + ",'recipeOffset':{'mediumOffset':-999,'hardOffset':2}"));
        Assert.Equal((7, 2), (given.recipeOffset.mediumOffset, given.recipeOffset.hardOffset));
        // Tile type 1 is drawn with the settings' sprite for that type.
        Assert.Equal("special_bomb", plain.destroyTilePair.specificTileThumbnail?.Name);
        // The single pair is required for this class, so an entry with nothing but the shared keys
        // fails.
        Assert.Throws<DocumentException>(() => Read(Shared("Sovri")));
    }

    [Fact]
    public void A_multiple_collect_character_gets_one_offset_per_pair_when_none_are_given()
    {
        var character = (CharacterMultipleCollectSerializer)Read(Shared("Brontel", "'destroyTilePairs':[" + Pair + "," + Pair + "," + Pair + "]"));
        Assert.Equal(3, character.destroyTilePairs.Count);
        // The list of offsets is filled to match the pairs, three for three, with the same 7 and
        // -999 that a single collect character gets.
        Assert.Equal([(7, -999), (7, -999), (7, -999)], character.recipeOffsets.Select(o => (o.mediumOffset, o.hardOffset)));
        // Values of the wrong kind, a string and a number in place of arrays, give empty lists
        // here and do not fail the read.
        var wrongKind = (CharacterMultipleCollectSerializer)Read(Shared("Brontel", "'destroyTilePairs':'x','recipeOffsets':5"));
        Assert.Empty(wrongKind.destroyTilePairs);
        Assert.Empty(wrongKind.recipeOffsets);
    }

    [Fact]
    public void Behaviour_records_are_read_only_when_the_character_has_them()
    {
        // Brontel has no select-target behaviour: its record stays the default one.
        var brontel = Read(Shared("Brontel", "'destroyTilePairs':[],'characterSelectTarget':{'ammountOfTarget':4,'useAllBoard':false,'seekTargetsData':[],'zoneFilters':[]},"
            + "'characterExpandBoardSerializer':{'zonesToExpand':[{'rangeOriginRow':1,'rangeEndRow':2,'rangeOriginCol':3,'rangeEndCol':4}]},"
            + "'charactersMoveCharactersAround':{'isRandomOrder':true,'moveCharacterToCoords':'none'}"));
        // The entry's 4 and false are passed over, although the record is well formed, because the
        // configured flag for this behaviour is off.
        Assert.Equal((0, true), (brontel.characterSelectTarget.ammountOfTarget, brontel.characterSelectTarget.useAllBoard));
        var zone = Assert.Single(brontel.characterExpandBoardSerializer.zonesToExpand);
        Assert.Equal((1, 2, 3, 4), (zone.rangeOriginRow, zone.rangeEndRow, zone.rangeOriginCol, zone.rangeEndCol));
        // The coordinates are not an array of objects: nothing of the record is read.
        Assert.False(brontel.charactersMoveCharactersAround.isRandomOrder);

        // Sovri's select-target record is read, and it may be partial: useAllBoard and three of
        // the four zone bounds are left out without failing the read.
        var sovri = Read(Shared("Sovri", "'destroyTilePair':" + Pair + ",'characterSelectTarget':{'ammountOfTarget':4,'seekTargetsData':[{'isByColor':true,'specificColor':3}],'zoneFilters':[{'rangeEndCol':5}]}"));
        Assert.Equal(4, sovri.characterSelectTarget.ammountOfTarget);
        Assert.Equal((true, 3), (sovri.characterSelectTarget.seekTargetsData[0].isByColor, sovri.characterSelectTarget.seekTargetsData[0].specificColor));
        Assert.Equal(5, sovri.characterSelectTarget.zoneFilters[0].rangeEndCol);
    }

    [Fact]
    public void Throw_records_skip_empty_action_names_and_refuse_unknown_ones()
    {
        // The empty action name is logged and skipped, but its turn is kept, so the record ends
        // with one action and two turns. Code that pairs the lists by index has to allow for
        // different lengths.
        var record = ThrowGraphicAtCharacterSerializer.Deserialize(Tree("{'v':{'actions':['SetOffset',''],'turns':[2,5],'parameters':[{'vector_x':1.5}]}}")["v"]);
        Assert.Equal([ThrowGraphicAtCharacterBaseBehaviourActor.Actions.SetOffset], record.actions);
        Assert.Equal([2, 5], record.turns);
        Assert.Equal(1.5f, record.parameters[0].vector_x);
        Assert.True(Logged("[SERIALIZER] Value is null"));
        // An unknown action name is treated more strictly than an empty one and ends the read.
        Assert.Throws<DocumentException>(() => ThrowGraphicAtCharacterSerializer.Deserialize(Tree("{'v':{'actions':['Spin'],'turns':[],'parameters':[]}}")["v"]));
    }

    /// <summary>
    /// The copy is shallow: the character is a new object, but a change to one of these records
    /// through the copy also changes the source character.
    /// </summary>
    [Fact]
    public void Clone_shares_the_behaviour_records()
    {
        var character = Read(Shared("Sovri", "'destroyTilePair':" + Pair));
        var copy = character.Clone();
        Assert.NotSame(character, copy);
        Assert.Same(character.characterSelectTarget, copy.characterSelectTarget);
        Assert.Same(character.throwGraphicAtCharacterSerializer, copy.throwGraphicAtCharacterSerializer);
    }

    [Fact]
    public void The_registry_maps_each_serializer_class_by_simple_name()
    {
        var characters = manager.configuration!.characters;
        Assert.Equal(typeof(CharacterTurnSerializer), characters.GetCharacterType("KJ7"));
        // "Nobody" is answered with the collect class and "Ghost" with null, so a caller has to be
        // ready for a null type.
        Assert.Equal(typeof(CharacterCollectSerializer), characters.GetCharacterType("Nobody"));
        Assert.Null(characters.GetCharacterType("Ghost"));
        // The keys are class names without their namespace, so two serializer classes with the
        // same simple name could not both be kept. They are sorted because their order in the
        // registry is not part of the check.
        Assert.Equal(["CharacterCollectSerializer", "CharacterMultipleCollectSerializer", "CharacterTurnSerializer"], CharactersJson.charactersAssembly!.Keys.Order());
    }
}
