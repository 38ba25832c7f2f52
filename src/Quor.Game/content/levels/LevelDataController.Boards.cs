/*
 * Reads the board part of a level document into records holding characters, tutorials and the
 * goals of three difficulties, and lists the tutorial names used by a level or a chapter's map.
 * GetPuzzle drives the read: it passes each character entry to GetCharacter and the goal objects
 * to LoadObjectives, which makes each goal through GetWinCondition. Characters and goals find
 * their class by name, and an unknown name throws; nothing here catches it, so one such entry ends
 * the whole GetPuzzle call. The configuration must be loaded before any board with characters is
 * read, and sprites come from GameSprites, which is empty until the atlas loader exists.
 */
using Core.Json.Levels.CharactersSerializer;
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Json;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels;

public static partial class LevelDataController
{
    public const string DEFAULT_BOARD_BACKGROUND = "QuorBackgroundBeveled";
    public const string DEFAULT_BOARD_COLOR = "Orvessa Desert";
    public const string DEFAULT_CHARACTER = "VorlaganWorm";
    /// <summary>
    /// Also the fallback for the two keys below when their goal object is present but empty.
    /// </summary>
    public const string OBJECTIVES = "objectives";
    public const string OBJECTIVES_EXPERT = "objectivesExpert";
    public const string OBJECTIVES_MASTER = "objectivesMaster";

    /// <summary>The sprites goal and character pictures are picked from: the atlas loader's game sprites, or none.</summary>
    public static Sprite[] GameSprites =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.atlasLoader is { } atlas ? atlas.GameSprites : Array.Empty<Sprite>();

    /// <summary>The board records of a level's "puzzle" value; none when it is not a non-empty array of objects.</summary>
    public static List<BoardData>? GetPuzzle(object? puzzle)
    {
        // Null, not an empty list, tells callers that the level has no boards.
        if (Objects(puzzle) is not { } boards) return null;
        var result = new List<BoardData>(boards.Length);
        foreach (var board in boards)
        {
            // The default stands in both for a missing key and, through the ?? operator, for a
            // null result.
            var record = new BoardData
            {
                boardBackground = Optional(board, "boardBackground", DEFAULT_BOARD_BACKGROUND) ?? DEFAULT_BOARD_BACKGROUND,
                boardColor = Optional(board, "boardColor", DEFAULT_BOARD_COLOR) ?? DEFAULT_BOARD_COLOR,
                effectFamily = ReadEffectFamily(board),
            };
            // The key must be present and not null, but an empty array is accepted and gives a
            // board without characters.
            var characters = Required<object?>(board, "characters") ?? throw new DocumentException("\"characters\" is null", "characters");
            if (Objects(characters) is { } entries)
                foreach (var entry in entries) record.characters.Add(GetCharacter(entry));
            // This key is optional, and a value that is not an array of strings is passed over
            // without a message.
            if (board.TryGetValue("charactersV2", out var scripted) && scripted is string[] templates)
            {
                foreach (var text in templates)
                {
                    // The source text and its parsed template are added in step, so the same index
                    // in charactersV2 and charactersTemplate means the same character.
                    record.charactersV2.Add(text);
                    var template = CharacterTemplate.Parse(text);
                    // The content is deserialized before the serialized actions are cleared; keep
                    // that order. The stored template then carries no serialized actions, while
                    // the full text stays in charactersV2.
                    template.DeserializeContent();
                    template.actionsSerialized.Clear();
                    record.charactersTemplate.Add(template);
                }
            }
            // Each difficulty has its own dictionary. A board without "objectivesExpert" leaves
            // that one empty rather than filled with the normal goals; only a key with an empty
            // object triggers the fallback.
            LoadObjectives(board, OBJECTIVES, OBJECTIVES, record.objectives);
            LoadObjectives(board, OBJECTIVES_EXPERT, OBJECTIVES, record.objectivesExpert);
            LoadObjectives(board, OBJECTIVES_MASTER, OBJECTIVES, record.objectivesMaster);
            if (Objects(board, "tutorials") is { } tutorials)
            {
                foreach (var element in tutorials)
                {
                    var prefab = Optional<string?>(element, "prefab", null);
                    // A tutorial needs both a prefab and a chapter; an entry where either is
                    // missing or empty is dropped without failing the board.
                    if (string.IsNullOrEmpty(prefab)) continue;
                    var chapter = Optional<string?>(element, "chapter", null);
                    if (string.IsNullOrEmpty(chapter)) continue;
                    record.tutorials.Add(new LevelTutorialData
                    {
                        prefab = prefab,
                        chapter = chapter,
                        groupId = Optional<string?>(element, "groupId", null),
                        difficulty = Optional(element, "difficulty", 0),
                    });
                }
            }
            result.Add(record);
        }
        return result;
    }

    /// <summary>The board's "effectFamily" by its name; absent means the game's own, an unknown name is logged and means the same.</summary>
    public static QuorCasual.Game.Effects.EffectFamily ReadEffectFamily(Dict board)
    {
        var name = Optional<string?>(board, "effectFamily", null);
        if (string.IsNullOrEmpty(name)) return QuorCasual.Game.Effects.EffectFamily.Game;
        // TryParse also accepts numbers written as text, so a name must be a defined member and
        // must not start with a digit: "1" is refused even if a member has that value. Upper and
        // lower case must match.
        if (Enum.TryParse<QuorCasual.Game.Effects.EffectFamily>(name, false, out var family) && Enum.IsDefined(family) && !char.IsDigit(name[0])) return family;
        Debug.LogError("[LevelDataController] unknown \"effectFamily\" \"" + name + "\": the board keeps the game's own effects");
        return QuorCasual.Game.Effects.EffectFamily.Game;
    }

    /// <summary>
    /// One board character: the configuration's entry for its template name chooses the serializer class (by the
    /// entry's class name), which reads the entry. A name without a configuration entry fails the read.
    /// </summary>
    public static AbstractCharacterSerializer GetCharacter(Dict ch)
    {
        // The default name serves only this lookup; the entry itself is passed on unchanged.
        var name = Optional(ch, "prefab", DEFAULT_CHARACTER) ?? DEFAULT_CHARACTER;
        // Three lookups must succeed in turn: a configuration, an entry for the name, and a
        // registered serializer for the entry's type. Each has its own message, so a failed read
        // shows which one is missing.
        var characters = Configuration?.characters ?? throw new DocumentException("there is no configuration to look the character \"" + name + "\" up in", "characters");
        var info = characters.GetCharacterInfo(name) ?? throw new DocumentException("the character \"" + name + "\" has no entry in the configuration's characters", "prefab");
        var type = characters.GetCharacterType(name);
        var factory = CharactersJson.Create(type) ?? throw new DocumentException("the character \"" + name + "\" names the serializer \"" + info.actionType + "\", which is not registered", "prefab");
        // The created object is only the factory; the character returned is the new object its
        // Deserialize builds.
        return factory.Deserialize(ch, info, GameSprites);
    }

    /// <summary>The map tutorials of a value; entries without "prefab" are dropped. Always a list.</summary>
    public static List<MapTutorialData> GetMapTutorials(object? mapTutorialsArrayDict)
    {
        var result = new List<MapTutorialData>();
        if (Objects(mapTutorialsArrayDict) is not { } elements) return result;
        foreach (var element in elements)
        {
            // Only the prefab key decides whether an entry is kept, so an empty prefab string
            // passes here and is filtered out by GetMapTutorialNamesInChapter.
            if (!element.ContainsKey("prefab")) continue;
            var tutorial = new MapTutorialData { prefab = Required<string>(element, "prefab") };
            // A missing key leaves the default of MapTutorialData, while a key that is present
            // must hold the right kind of value or the read fails.
            if (element.ContainsKey("groupId")) tutorial.groupId = Required<string>(element, "groupId");
            if (element.ContainsKey("difficulty")) tutorial.difficulty = Required<int>(element, "difficulty");
            if (element.ContainsKey("level")) tutorial.level = Required<int>(element, "level");
            if (element.ContainsKey("chapter")) tutorial.chapter = Required<string>(element, "chapter");
            result.Add(tutorial);
        }
        return result;
    }

    /// <summary>
    /// Null means that there is no such level or that it has no boards; an empty list means that no
    /// tutorial fits. The difficulty must match exactly, and a tutorial without the key was read as
    /// 0, so asking for 1 leaves it out. A name used twice is listed twice.
    /// </summary>
    public static List<string>? GetTutorialNamesInLevel(Dict father, string chapter, int index, int difficulty)
    {
        var level = GetAbstractLevel(father, chapter, index);
        if (level?.puzzle == null) return null;
        var names = new List<string>();
        foreach (var board in level.puzzle)
        {
            if (board == null) continue;
            foreach (var tutorial in board.tutorials)
                if (tutorial != null && tutorial.difficulty == difficulty && !string.IsNullOrEmpty(tutorial.prefab)) names.Add(tutorial.prefab);
        }
        return names;
    }

    /// <summary>
    /// Null when the chapter or its levels are missing, but levels of the wrong kind throw. Reads
    /// the raw level entries, without building level records.
    /// </summary>
    public static List<string>? GetMapTutorialNamesInChapter(Dict father, string chapter)
    {
        var chapterDict = GetChapter(father, chapter);
        if (chapterDict == null || !chapterDict.TryGetValue(CORE_MEMORIES, out var levels) || levels == null) return null;
        if (!JsonTree.TryGetArray<Dict>(levels, out var array)) throw new DocumentException("\"coreMemories\" of \"" + chapter + "\" is not an array of objects", chapter);
        var names = new List<string>();
        foreach (var level in array)
        {
            // For each level the names shown before it come ahead of those shown after a win.
            // Difficulty is not looked at and repeated names are kept.
            foreach (var key in new[] { "beforeLevelMapTutorials", "afterLevelWonMapTutorials" })
            {
                if (!level.TryGetValue(key, out var value)) continue;
                foreach (var tutorial in GetMapTutorials(value))
                    if (!string.IsNullOrEmpty(tutorial.prefab)) names.Add(tutorial.prefab);
            }
        }
        return names;
    }

    // ---- Objectives ----

    /// <summary>
    /// The goals of the board object under <paramref name="difficulty"/>, in document order. An absent key leaves the
    /// dictionary empty; an empty goal object is replaced by the goals under <paramref name="fallBackDifficulty"/> (logged).
    /// </summary>
    public static void LoadObjectives(Dict source, string difficulty, string fallBackDifficulty, IDictionary<string, AbstractWinConditionSerializer> objectivesList)
    {
        // An absent difficulty is normal and is not logged, unlike an empty one.
        if (!source.ContainsKey(difficulty)) return;
        var goals = Required<Dict>(source, difficulty);
        if (goals.Count == 0)
        {
            Debug.LogError("<color=red>Difficulty " + difficulty + " is empty. Replacing with goals of " + fallBackDifficulty + "</color>");
            // The fallback goals are read again from the document, so an empty "objectivesExpert"
            // beside two normal goals gives two expert goals. If the fallback key is missing, the
            // read fails; if it is the same empty object, as for "objectives" itself, no goals are
            // added.
            goals = Required<Dict>(source, fallBackDifficulty);
        }
        // Goals are stored under their class name, so a key already in the dictionary is replaced
        // and the rest stay.
        foreach (var (key, value) in goals) objectivesList[key] = GetWinCondition(key, value);
    }

    /// <summary>Creates the objective serializer named by its full class name and reads the value with it; an unknown name fails the read.</summary>
    public static AbstractWinConditionSerializer GetWinCondition(string key, object? value)
    {
        // The goal's key in the document is the class name itself, so renaming a serializer class
        // or its registration breaks the levels that name it.
        var serializer = WinConditionSerializers.Create(key) ?? throw new DocumentException("\"" + key + "\" names no objective serializer", key);
        return serializer.Deserialize(value, GameSprites);
    }
}
