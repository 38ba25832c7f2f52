using Quor.Engine.Json;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels;

/// <summary>
/// Questions about a parsed level catalogue (<c>father</c>): chapters by name, levels by 0-based position in the
/// chapter's "coreMemories". It keeps no state and caches nothing: every call walks from the root and builds new
/// records. A missing required key, an unknown chapter or a chapter without a "coreMemories" array fails the read
/// with a <see cref="DocumentException"/> raised to the caller.
/// </summary>
public static partial class LevelDataController
{
    public const string CHAPTER_KEY = "chapter";
    public const string VERSION_KEY = "version";
    public const string CORE_MEMORIES = "coreMemories";
    public const string LEVELS_SETS = "levelsSets";
    public const string SOFT_COIN = "MemoryDiscs";
    public const string HARD_COIN = "Gems";
    public const string CURRENCY = "Currency";

    // ---- Tree access ----

    public static int Version(Dict father) => father.TryGetValue(VERSION_KEY, out var v) && v is int version ? version : 0;

    /// <summary>The root's "chapter" object; none when it is not an object. The key must be present.</summary>
    public static Dict? GetBase(Dict father)
    {
        if (!father.TryGetValue(CHAPTER_KEY, out var value)) throw new DocumentException("the catalogue has no \"chapter\"", CHAPTER_KEY);
        return value as Dict;
    }

    /// <summary>The chapter's object; none when its value is not an object. The chapter must exist.</summary>
    public static Dict? GetChapter(Dict father, string chapter)
    {
        var chapters = GetBase(father) ?? throw new DocumentException("the catalogue's \"chapter\" is not an object", CHAPTER_KEY);
        if (!chapters.TryGetValue(chapter, out var value)) throw new DocumentException("the catalogue has no chapter \"" + chapter + "\"", CHAPTER_KEY + "." + chapter);
        return value as Dict;
    }

    public static List<string> GetChaptersName(Dict father)
    {
        var chapters = GetBase(father) ?? throw new DocumentException("the catalogue's \"chapter\" is not an object", CHAPTER_KEY);
        return new List<string>(chapters.Keys);
    }

    /// <summary>
    /// Checks the shape every reader of the catalogue relies on: a "chapter" object whose every chapter is an object
    /// with a "coreMemories" array. A level record that does not read is left to its own reader (it counts as
    /// unreadable); anything else throws a <see cref="DocumentException"/>.
    /// </summary>
    public static void CheckShape(Dict father)
    {
        foreach (var name in GetChaptersName(father))
        {
            var chapter = GetChapter(father, name) ?? throw new DocumentException("the chapter \"" + name + "\" is not an object", CHAPTER_KEY + "." + name);
            CoreMemories(father, name);
            GetPlanetChapter(chapter);
        }
    }

    /// <summary>
    /// Checks a stored level catalogue as the game will read it (see <see cref="CheckDocument"/>), against the copy it
    /// is installed from, its levels read with <paramref name="configuration"/> (the one read beside it, before the
    /// manager has one); throws a <see cref="DocumentException"/> naming the first fault.
    /// </summary>
    public static void CheckCatalogue(Dict father, Dict? original, DataConf? configuration)
    {
        var before = checkingWith;
        checkingWith = configuration;
        try
        {
            CheckDocument(father, original, GetPlanetChapter, DeserializePlanetLevel);
        }
        finally
        {
            checkingWith = before;
        }
    }

    /// <summary>The configuration a catalogue is checked with while <see cref="CheckCatalogue"/> runs; none otherwise.</summary>
    private static DataConf? checkingWith;

    /// <summary>
    /// Checks a stored document of levels whole: the shape <see cref="CheckShape"/> checks, every chapter's header
    /// (<paramref name="readChapter"/>), every level record of its levels and level sets (<paramref name="readLevel"/>),
    /// and, against <paramref name="original"/> (the copy it is installed from, when there is one), that no chapter
    /// of that copy is missing and none has fewer levels. A document that passes plays every level it holds; one
    /// that fails throws a <see cref="DocumentException"/> naming the chapter and the level.
    /// </summary>
    public static void CheckDocument(Dict father, Dict? original, Func<Dict?, AbstractChapter> readChapter, Func<Dict, AbstractLevel> readLevel)
    {
        CheckShape(father);
        foreach (var name in GetChaptersName(father))
        {
            var chapterDict = GetChapter(father, name)!;
            var levels = CoreMemories(father, name);
            try
            {
                var chapter = readChapter(chapterDict);
                FillLevelsSets(name, chapterDict, chapter, readLevel);
            }
            catch (ArgumentException e)
            {
                throw new DocumentException(e.Message, CHAPTER_KEY + "." + name, e);
            }
            for (var i = 0; i < levels.Length; i++)
            {
                try
                {
                    readLevel(levels.GetValue(i) as Dict ?? throw new DocumentException("the level is not an object", ""));
                }
                catch (Exception e) when (e is DocumentException or ArgumentException)
                {
                    throw new DocumentException("level " + (i + 1) + " of \"" + name + "\" does not read (" + e.Message + ")", name + "." + CORE_MEMORIES + "[" + i + "]", e);
                }
            }
        }
        if (original == null || GetBase(original) is not { } originalChapters) return;
        var chapters = GetBase(father)!;
        foreach (var (name, value) in originalChapters)
        {
            if (!chapters.ContainsKey(name)) throw new DocumentException("the chapter \"" + name + "\" of the content's copy is missing", CHAPTER_KEY + "." + name);
            if (value is not Dict originalChapter || !originalChapter.TryGetValue(CORE_MEMORIES, out var originalLevels) || originalLevels is not Array wanted) continue;
            var count = GetCoreLevelsCount(father, name);
            if (count < wanted.Length)
                throw new DocumentException("the chapter \"" + name + "\" holds " + count + " levels, fewer than the " + wanted.Length + " of the content's copy", name + "." + CORE_MEMORIES);
        }
        // A copy of the same version was installed from that copy: every key it has is in the stored one (a key whose
        // name was damaged would otherwise read as its default, a level of one move, a reward without its family).
        if (Version(father) == Version(original)) CheckKeys(original, father, "");
    }

    /// <summary>Every key of <paramref name="wanted"/>'s objects, at every depth, is in <paramref name="stored"/> at the same place.</summary>
    private static void CheckKeys(object? wanted, object? stored, string path)
    {
        switch (wanted)
        {
            case Dict want when stored is Dict have:
                foreach (var (key, value) in want)
                {
                    var at = path.Length == 0 ? key : path + "." + key;
                    if (!have.TryGetValue(key, out var held)) throw new DocumentException("\"" + key + "\" of the content's copy is missing at " + (path.Length == 0 ? "the top" : path), at);
                    CheckKeys(value, held, at);
                }
                break;
            case Array want when stored is Array have:
                for (var i = 0; i < Math.Min(want.Length, have.Length); i++) CheckKeys(want.GetValue(i), have.GetValue(i), path + "[" + i + "]");
                break;
        }
    }

    /// <summary>Parses the built-in catalogue; none when it is missing.</summary>
    public static Dict? GetChaptersObject() =>
        BuiltInResources.LoadText(QuorManager.RESOURCES_LEVELS_FILE) is { } text ? JsonTree.ParseObject(text) : null;

    public static int GetCoreLevelsCount(Dict father, string chapter) => CoreMemories(father, chapter).Length;

    private static Array CoreMemories(Dict father, string chapter)
    {
        var dict = GetChapter(father, chapter) ?? throw new DocumentException("the chapter \"" + chapter + "\" is not an object", CHAPTER_KEY + "." + chapter);
        if (!dict.TryGetValue(CORE_MEMORIES, out var value)) throw new DocumentException("the chapter \"" + chapter + "\" has no \"coreMemories\"", chapter);
        return value as Array ?? throw new DocumentException("the chapter \"" + chapter + "\" has a \"coreMemories\" that is not an array", chapter);
    }

    /// <summary>The level object at the position; none before the first (no level chosen) or at or past the end.</summary>
    private static Dict? LevelObject(Dict father, string chapter, int index)
    {
        var levels = CoreMemories(father, chapter);
        if (index < 0 || index >= levels.Length) return null;
        return levels.GetValue(index) as Dict ?? throw new DocumentException("level " + index + " of \"" + chapter + "\" is not an object", chapter + "." + CORE_MEMORIES + "[" + index + "]");
    }

    // ---- Chapter records ----

    public static PlanetChapter GetPlanetInfo(Dict father, string chapter) => GetPlanetChapter(GetChapter(father, chapter));

    /// <summary>The chapter table's record when it is a planet chapter; none otherwise.</summary>
    public static PlanetChapter? GetPlanetInfo(string chapterName) => Manager?.gameChapters.GetValueOrDefault(chapterName) as PlanetChapter;

    public static AbstractChapter? GetAbstractChapter(string map)
    {
        if (!QuorManager.IsInstanceValid || QuorManager.Instance is not { } manager)
        {
            Debug.LogError("QuorManager instance not valid");
            return null;
        }
        if (!manager.IsSystemReady())
        {
            Debug.LogError("QuorManager not ready");
            return null;
        }
        if (!manager.gameChapters.TryGetValue(map, out var chapter))
        {
            Debug.LogError("Game chapters doesn't contains key: " + map);
            return null;
        }
        return chapter;
    }

    public static int GetChapterMaxTierInt(string chapterName) => GetAbstractChapter(chapterName) is { } chapter ? (int)chapter.maxTier : 1;

    public static PlanetChapter GetPlanetChapter(Dict? chapterDict) => new()
    {
        mekkan = Optional(chapterDict, "mekkan", 0),
        maxTier = Optional(chapterDict, "maxTier", ChapterMaxTierType.MASTER),
        activeLevelsSet = Optional(chapterDict, "activeLevelsSet", "") ?? "",
    };

    /// <summary>Every chapter read as a planet chapter with its levels and level sets, in document order.</summary>
    public static Dictionary<string, AbstractChapter> GetPlanetChapterList(Dict father) => GetChapterList(father, GetPlanetChapter, DeserializePlanetLevel);

    public static void FillPlanetLevels(string key, Dict chapterDict, AbstractChapter chapter) => FillLevels(chapterDict, chapter, DeserializePlanetLevel);

    public static void FillPlanetLevelsSets(string key, Dict chapterDict, AbstractChapter chapter) => FillLevelsSets(key, chapterDict, chapter, DeserializePlanetLevel);

    /// <summary>Every chapter of the catalogue made by <paramref name="makeChapter"/>, with its levels and level sets read by <paramref name="readLevel"/>, in document order.</summary>
    private static Dictionary<string, AbstractChapter> GetChapterList(Dict father, Func<Dict?, AbstractChapter> makeChapter, Func<Dict, AbstractLevel> readLevel)
    {
        var result = new Dictionary<string, AbstractChapter>(StringComparer.Ordinal);
        foreach (var key in GetChaptersName(father))
        {
            var chapterDict = GetChapter(father, key);
            var chapter = makeChapter(chapterDict);
            FillLevels(chapterDict!, chapter, readLevel);
            FillLevelsSets(key, chapterDict!, chapter, readLevel);
            result[key] = chapter;
        }
        return result;
    }

    private static void FillLevels(Dict chapterDict, AbstractChapter chapter, Func<Dict, AbstractLevel> readLevel)
    {
        if (Objects(chapterDict, CORE_MEMORIES) is { } levels)
            foreach (var level in levels) chapter.coreMemories.Add(readLevel(level));
    }

    private static void FillLevelsSets(string key, Dict chapterDict, AbstractChapter chapter, Func<Dict, AbstractLevel> readLevel)
    {
        if (Required<object?>(chapterDict, LEVELS_SETS) is not Dict sets) return;
        foreach (var (name, value) in sets)
        {
            var levels = Objects(value) ?? throw new DocumentException("the level set \"" + name + "\" of \"" + key + "\" is not a non-empty array of objects", key + "." + LEVELS_SETS + "." + name);
            var list = new List<AbstractLevel>(levels.Length);
            foreach (var level in levels) list.Add(readLevel(level));
            chapter.levelsSets[name] = list;
        }
    }

    public static string? GetNextPlanet(string? chapterName)
    {
        switch (chapterName)
        {
            case QuorManager.ORVESSA_MAP: return QuorManager.VELMORAN_MAP;
            case QuorManager.VELMORAN_MAP: return QuorManager.KORVATH_I_MAP;
            default:
                Debug.LogError("Planet name mistmach.");
                return null;
        }
    }

    // ---- Level records ----

    public static PlanetLevel? GetPlanetLevel(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? DeserializePlanetLevel(level) : null;

    /// <summary>By the kind of the chapter table's record: planet chapters read planet levels, event chapters event levels.</summary>
    public static AbstractLevel? GetAbstractLevel(Dict father, string chapter, int index)
    {
        AbstractLevel? level = GetAbstractChapter(chapter) switch
        {
            EventChapter => GetEventLevel(father, chapter, index),
            PlanetChapter => GetPlanetLevel(father, chapter, index),
            _ => null,
        };
        if (level == null) Debug.LogError("Can't find abstract level for chapter " + chapter + " at index " + index);
        return level;
    }

    public static PlanetLevel? GetMinimumPlanetLevelInfo(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? GetPlanetMinimumInfoLevel(level) : null;

    public static bool IsPlanetLevelBlocked(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level && Optional(level, "isBlocked", false);

    public static bool IsPlanetLevelOneTier(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level && Optional(level, "isOnlyOneTier", false);

    public static int GetPlanetLevelQuantityKeys(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? Optional(level, "quantityKey", 0) : 0;

    public static bool IsPlanetLevelCanBuyWithHardCoins(Dict father, string chapter, int index, out int cost)
    {
        cost = 0;
        if (LevelObject(father, chapter, index) is not { } level) return false;
        cost = Optional(level, "quantityHardCoins", 0);
        return Optional(level, "canBuyWithHardCoins", false);
    }

    public static int GetLevelDifficulty(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? Optional(level, "difficulty", 0) : 0;

    public static string? GetLevelHeroicMemoryPrefabName(Dict father, string chapter, int index) =>
        GetPlanetLevel(father, chapter, index)?.heroicMemoryPrefabName;

    public static int GetFirstHeroic(Dict father, string chapter)
    {
        var count = GetCoreLevelsCount(father, chapter);
        for (var i = 0; i < count; i++)
            if (IsPlanetLevelBlocked(father, chapter, i)) return i;
        return 0;
    }

    public static int GetAllGatesFromLevel(Dict father, string chapter, int index)
    {
        var gates = 0;
        for (var i = 0; i < index; i++)
            if (IsPlanetLevelBlocked(father, chapter, i)) gates++;
        return gates;
    }

    /// <summary>Keys ("MemoryDiscs") over the tiers of the levels before <paramref name="levelNumber"/>, progression defaults included.</summary>
    public static int GetTotalKeysCount(Dict father, string chapter, int levelNumber)
    {
        var total = 0;
        for (var i = 0; i < levelNumber; i++)
        {
            if (GetPlanetLevel(father, chapter, i) is not { } level) break;
            total += (GetPlanetReward(level.tier1, SOFT_COIN)?.quantity ?? 0)
                + (GetPlanetReward(level.tier2, SOFT_COIN)?.quantity ?? 0)
                + (GetPlanetReward(level.tier3, SOFT_COIN)?.quantity ?? 0);
        }
        return total;
    }

    public static Reward? GetPlanetReward(List<Reward> tier, string key)
    {
        foreach (var reward in tier)
            if (reward.name == key) return reward;
        return null;
    }

    // ---- Readers ----

    public static void DeserializeAbstractLevel(Dict dictionary, AbstractLevel level)
    {
        level.index = Required<int>(dictionary, "index");
        level.inProgress = Required<bool>(dictionary, "inProgress");
        level.description = Required<string>(dictionary, "description");
        level.difficulty = Required<int>(dictionary, "difficulty");
        level.layoutPrefab = Required<string>(dictionary, "layoutPrefab");
        level.movesToComplete = Optional(dictionary, "movesToComplete", 1);
        level.movesOffsetEasy = Optional(dictionary, "movesOffsetEasy", AbstractLevel.NOT_SET);
        level.movesOffsetMedium = Optional(dictionary, "movesOffsetMedium", AbstractLevel.NOT_SET);
        level.movesOffsetMaster = Optional(dictionary, "movesOffsetMaster", AbstractLevel.NOT_SET);
        CheckMoves(level);
        level.isHorizontalInOut = Optional(dictionary, "isHorizontalInOut", false);
        if (dictionary.ContainsKey("descriptionText")) level.descriptionText = Required<string>(dictionary, "descriptionText");
        if (dictionary.ContainsKey("musicKey"))
        {
            level.musicKey = Required<string>(dictionary, "musicKey");
            level.musicQuantity = dictionary.ContainsKey("musicQuantity") ? Required<int>(dictionary, "musicQuantity") : 1;
            level.musicKeyOverrided = dictionary.ContainsKey("musicKeyOverrided") && Required<bool>(dictionary, "musicKeyOverrided");
        }
        else
        {
            level.musicKey = "";
            level.musicQuantity = 0;
            level.musicKeyOverrided = false;
        }
        level.puzzle = GetPuzzle(Required<object?>(dictionary, "puzzle"));
        if (dictionary.TryGetValue("beforeLevelMapTutorials", out var before)) level.beforeLevelMapTutorials = GetMapTutorials(before);
        if (dictionary.TryGetValue("afterLevelWonMapTutorials", out var after)) level.afterLevelWonMapTutorials = GetMapTutorials(after);
    }

    /// <summary>Moves run from 1 to <see cref="AbstractLevel.MAX_MOVES"/>, offsets within as many either way (or not set).</summary>
    private static void CheckMoves(AbstractLevel level)
    {
        if (level.movesToComplete is < 1 or > AbstractLevel.MAX_MOVES)
            throw new DocumentException("\"movesToComplete\" is " + level.movesToComplete + "; a level has 1 to " + AbstractLevel.MAX_MOVES + " moves", "movesToComplete");
        foreach (var (key, offset) in new[] { ("movesOffsetEasy", level.movesOffsetEasy), ("movesOffsetMedium", level.movesOffsetMedium), ("movesOffsetMaster", level.movesOffsetMaster) })
            if (offset != AbstractLevel.NOT_SET && Math.Abs((long)offset) > AbstractLevel.MAX_MOVES)
                throw new DocumentException("\"" + key + "\" is " + offset + "; an offset lies within " + AbstractLevel.MAX_MOVES + " moves either way", key);
    }

    public static PlanetLevel DeserializePlanetLevel(Dict dictionary)
    {
        var level = new PlanetLevel();
        DeserializeAbstractLevel(dictionary, level);
        level.isBlocked = Optional(dictionary, "isBlocked", false);
        level.quantityKey = Optional(dictionary, "quantityKey", 0);
        level.heroicMemoryPrefabName = Optional(dictionary, "heroicMemoryPrefabName", "") ?? "";
        level.isOnlyOneTier = Optional(dictionary, "isOnlyOneTier", false);
        level.canBuyWithHardCoins = Optional(dictionary, "canBuyWithHardCoins", true);
        level.quantityHardCoins = Optional(dictionary, "quantityHardCoins", 0);
        var progression = Progression;
        if (level.movesOffsetEasy == AbstractLevel.NOT_SET) level.movesOffsetEasy = progression.normalMovesOffset;
        if (level.movesOffsetMedium == AbstractLevel.NOT_SET) level.movesOffsetMedium = progression.expertTierMovesOffset;
        if (level.movesOffsetMaster == AbstractLevel.NOT_SET) level.movesOffsetMaster = progression.masterTierMovesOffset;
        ReadTiers(dictionary, level, progression);
        return level;
    }

    public static PlanetLevel GetPlanetMinimumInfoLevel(Dict dictionary)
    {
        var level = new PlanetLevel
        {
            isBlocked = Optional(dictionary, "isBlocked", false),
            quantityKey = Optional(dictionary, "quantityKey", 0),
        };
        ReadTiers(dictionary, level, Progression);
        return level;
    }

    /// <summary>
    /// The three reward tiers: the document's rewards with a quantity above 0, then the progression's default keys
    /// and hard coins for every tier that names none of them (a reward written with quantity 0 keeps its default out).
    /// </summary>
    private static void ReadTiers(Dict dictionary, PlanetLevel level, ProgressionDataJson progression)
    {
        level.tier1 = ReadTier(Required<object?>(dictionary, "tier1"), progression.normalSoftCoinsRewards, progression.normalHardCoinsRewards);
        level.tier2 = ReadTier(Required<object?>(dictionary, "tier2"), progression.expertSoftCoinsRewards, progression.expertHardCoinsRewards);
        level.tier3 = ReadTier(dictionary.GetValueOrDefault("tier3"), progression.masterSoftCoinsRewards, progression.masterHardCoinsRewards);
    }

    private static List<Reward> ReadTier(object? value, int softDefault, int hardDefault)
    {
        var tier = new List<Reward>();
        bool namesKeys = false, namesGems = false;
        if (Objects(value) is { } rewards)
        {
            foreach (var element in rewards)
            {
                var reward = GetReward(element);
                if (reward.quantity > 0) tier.Add(reward);
                namesKeys |= reward.name == SOFT_COIN;
                namesGems |= reward.name == HARD_COIN;
            }
        }
        if (!namesKeys && softDefault > 0) tier.Add(new Reward { name = SOFT_COIN, family = CURRENCY, quantity = softDefault });
        if (!namesGems && hardDefault > 0) tier.Add(new Reward { name = HARD_COIN, family = CURRENCY, quantity = hardDefault });
        return tier;
    }

    public static Reward GetReward(Dict rewardDict) => new()
    {
        name = Optional(rewardDict, "name", HARD_COIN),
        quantity = Optional(rewardDict, "quantity", 1),
        family = Optional(rewardDict, "family", CURRENCY),
    };

    // ---- What the readers take from the application manager ----

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    /// <summary>The progression configuration in force; an empty one (all values 0) when there is no configuration.</summary>
    internal static ProgressionDataJson Progression => Configuration?.progression.ProgressionData ?? new ProgressionDataJson();

    internal static DataConf? Configuration => checkingWith ?? Manager?.configuration;
}

public static partial class LevelDataController
{
    /// <summary>
    /// Reads a level of the manager's catalogue for the code that loads it: a level that does not read (a missing
    /// required key, an unknown serializer, a malformed board) is reported here, with the chapter and position,
    /// and answers false instead of unwinding the frame.
    /// </summary>
    public static bool TryLoadLevel(string chapter, int index, out AbstractLevel? level)
    {
        level = null;
        var father = Manager?.gameLevels;
        if (father == null)
        {
            Debug.LogError("[LevelDataController] No level catalogue to read level " + (index + 1) + " of " + chapter + " from");
            return false;
        }
        try
        {
            level = GetAbstractLevel(father, chapter, index);
            return level != null;
        }
        catch (Exception e) when (e is DocumentException or ArgumentException)
        {
            Debug.LogError("[LevelDataController] Level " + (index + 1) + " of " + chapter + " does not read: " + e.Message);
            return false;
        }
    }
}
