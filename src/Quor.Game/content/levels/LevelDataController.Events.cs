/*
 * Reads event documents, parsed into ordered dictionaries, into chapter, level, reward and
 * promotion records, and merges their chapters into a level catalogue. Queries go down from the
 * catalogue root through the shared lookup helpers of the other half of the class, then hand the
 * object found to a reader here. The event readers are also passed as delegates to the shared
 * list, fill and check routines, so checking a document runs the same parsing as loading it.
 * Records are built anew on each call; only the merge changes a catalogue, and it must come before
 * lookups of the merged chapters.
 */
using Quor.Engine.Json;
using Quor.Engine.Platform;
using QuorCasual.RewardsSystem;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels;

public static partial class LevelDataController
{
    /// <summary>Merges an event document's chapters into the catalogue: same-named chapters are replaced in place, others appended.</summary>
    public static void AddEventToFather(Dict father, Dict eventChapter)
    {
        // A root without the "chapter" key throws in GetBase; null here means the key holds
        // something other than an object, which is then replaced.
        var target = GetBase(father);
        if (target == null)
        {
            target = new Dict(StringComparer.Ordinal);
            father[CHAPTER_KEY] = target;
        }
        var source = GetBase(eventChapter) ?? throw new DocumentException("the event document's \"chapter\" is not an object", CHAPTER_KEY);
        // Assigning to an existing key keeps its position in the ordered dictionary. The chapter
        // objects are not copied, so both documents share them afterwards.
        foreach (var (name, value) in source) target[name] = value;
    }

    /// <summary>
    /// An unknown chapter throws, while one whose value is not an object yields a record of
    /// defaults.
    /// </summary>
    public static EventChapter GetEventInfo(Dict father, string chapter) => GetEventChapter(GetChapter(father, chapter));

    /// <summary>
    /// Null means only that the index is outside the chapter; a level lacking a required key throws
    /// instead.
    /// </summary>
    public static EventLevel? GetEventLevel(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? DeserializeEventLevel(level) : null;

    public static EventChapter GetEventChapter(Dict? chapterDict)
    {
        // A missing startTeaser takes the time of this read, so two reads of one document can
        // differ.
        var chapter = new EventChapter
        {
            activeLevelsSet = Optional(chapterDict, "activeLevelsSet", "") ?? "",
            variation = Optional(chapterDict, "variation", 1),
            startTeaser = Optional(chapterDict, "startTeaser", EngineServices.Clock.UtcNow),
            eventPass = Optional(chapterDict, "eventPass", false),
            passTime = Optional(chapterDict, "passTime", TimeSpan.Zero),
            passKeysCost = Optional(chapterDict, "passKeysCost", 0),
            passGemsCost = Optional(chapterDict, "passGemsCost", 0),
            maxTimesCompletable = Optional(chapterDict, "maxTimesCompletable", 1),
            mekkan = Optional(chapterDict, "mekkan", 1),
            musicKey = Optional(chapterDict, "musicKey", "") ?? "",
        };
        // The steps below look keys up on the dictionary itself, so a null chapter must leave here
        // with its scalar defaults.
        if (chapterDict == null) return chapter;
        AddTexts(chapterDict, "bundles", chapter.bundles);
        AddTexts(chapterDict, "sfxMap", chapter.sfxMap);
        AddTexts(chapterDict, "sfxGame", chapter.sfxGame);
        if (Objects(chapterDict, "dateAndLevels") is { } intervals)
        {
            foreach (var element in intervals)
            {
                var interval = new DateTimeLevelInterval
                {
                    startLevel = Optional(element, "startLevel", 0),
                    endLevel = Optional(element, "endLevel", 0),
                    dateTimeInterval = new DateTimeInterval(),
                };
                // Without a dates object the interval stays as constructed; with one, each absent
                // date becomes the current time.
                if (element.TryGetValue("dateTimeInterval", out var dates) && dates is Dict span)
                {
                    interval.dateTimeInterval.startDateTime = Optional(span, "startDateTime", EngineServices.Clock.UtcNow);
                    interval.dateTimeInterval.endDateTime = Optional(span, "endDateTime", EngineServices.Clock.UtcNow);
                }
                chapter.dateAndLevels.Add(interval);
            }
        }
        chapter.minBootsToShowInfo = Optional(chapterDict, "minBootsToShowInfo", 0);
        chapter.hoursToNextShowInfo = Optional(chapterDict, "hoursToNextShowInfo", 24);
        AddElements(chapterDict, "mekkanBayTeaserElements", chapter.mekkanBayTeaserElements);
        AddElements(chapterDict, "mapTeaserElements", chapter.mapTeaserElements);
        AddElements(chapterDict, "mekkanBayElements", chapter.mekkanBayElements);
        AddElements(chapterDict, "mapElements", chapter.mapElements);
        chapter.albumPlayButtonPlanetName = Optional(chapterDict, "albumPlayButtonPlanetName", "") ?? "";
        chapter.albumPlayButtonMinLevel = Optional(chapterDict, "albumPlayButtonMinLevel", 0);
        chapter.rewards = DeserializeRewards(chapterDict);
        // GetReward fills absent keys, so an empty object {} adds 1 "Gems" of family "Currency".
        if (Objects(chapterDict, "infiniteReward") is { } infinite)
            foreach (var element in infinite) chapter.infiniteReward.Add(GetReward(element));
        return chapter;
    }

    private static void AddTexts(Dict dict, string key, List<string> into)
    {
        // Only a value typed as string[] is taken; anything else leaves the list untouched and
        // raises no error.
        if (dict.TryGetValue(key, out var value) && value is string[] texts) into.AddRange(texts);
    }

    private static void AddElements<T>(Dict dict, string key, List<T> into) where T : AbstractPromotionElement, new()
    {
        if (Objects(dict, key) is { } elements)
            foreach (var element in elements) into.Add(GetElement<T>(element));
    }

    /// <summary>One promotion element; an "element" that names no kind of <typeparamref name="T"/> fails the read.</summary>
    public static T GetElement<T>(Dict elementDict) where T : AbstractPromotionElement, new()
    {
        var kindName = Optional(elementDict, "element", "") ?? "";
        var element = new T();
        // The runtime type of T picks the enum that the name is matched against. A missing
        // "element" arrives as "", which matches no kind and throws.
        switch (element)
        {
            case MekkanBayElement hub:
                hub.element = ParseKind<MekkanBayElementType>(kindName);
                break;
            case MapElement map:
                map.element = ParseKind<MapElementType>(kindName);
                break;
        }
        element.prefab = Optional(elementDict, "prefab", "");
        element.hasLevelActivation = Optional(elementDict, "hasLevelActivation", false);
        element.map = Optional(elementDict, "map", "");
        element.levelNumber = Optional(elementDict, "levelNumber", 0);
        return element;
    }

    private static TKind ParseKind<TKind>(string name) where TKind : struct, Enum
    {
        // Exact name comparison, case included, refuses text that Enum.Parse would accept, such as
        // "1" or a comma-separated list.
        foreach (var value in Enum.GetValues<TKind>())
            if (value.ToString() == name) return value;
        throw new DocumentException("\"" + name + "\" names no " + typeof(TKind).Name, "element");
    }

    /// <summary>Checks a stored event document as the game will read it (see <see cref="CheckDocument"/>), against the copy it is installed from.</summary>
    public static void CheckEventDocument(Dict document, Dict? original) => CheckDocument(document, original, GetEventChapter, DeserializeEventLevel);

    public static Dictionary<string, AbstractChapter> GetEventChapterList(Dict father) => GetChapterList(father, GetEventChapter, DeserializeEventLevel);

    /// <summary>
    /// Levels are appended, so filling the same record twice doubles them.
    /// </summary>
    public static void FillEventLevels(string key, Dict chapterDict, AbstractChapter chapter) => FillLevels(chapterDict, chapter, DeserializeEventLevel);

    /// <summary>
    /// Sets are assigned by name, so a repeated fill replaces them. The "levelsSets" key itself is
    /// required.
    /// </summary>
    public static void FillEventLevelsSets(string key, Dict chapterDict, AbstractChapter chapter) => FillLevelsSets(key, chapterDict, chapter, DeserializeEventLevel);

    /// <summary>An event level: the common keys (moves offsets are not completed from the progression), its reward tiers and checkpoint flag.</summary>
    public static EventLevel DeserializeEventLevel(Dict dictionary)
    {
        var level = new EventLevel();
        // Runs first because it enforces the required keys and the range of moves, throwing before
        // any event key is read.
        DeserializeAbstractLevel(dictionary, level);
        level.rewards = DeserializeRewards(dictionary);
        level.isCheckpoint = Optional(dictionary, "isCheckpoint", false);
        return level;
    }

    /// <summary>The reward tiers under "rewards" when it is an array of arrays of objects (an empty inner array is an empty tier).</summary>
    public static List<List<Reward>> DeserializeRewards(Dict dictionary)
    {
        var tiers = new List<List<Reward>>();
        if (!dictionary.TryGetValue("rewards", out var value) || value is not Array outer) return tiers;
        // All tiers are checked before any is built, since skipping a bad one would shift the
        // positions of those after it. For example, [[a],[],[b]] gives three tiers of 1, 0 and 1
        // rewards, but [[a],5] gives none.
        foreach (var inner in outer)
            if (inner is not Array array || (array.Length > 0 && array is not Dict[])) return tiers;
        foreach (var inner in outer)
        {
            var tier = new List<Reward>();
            // An empty inner array need not be typed Dict[], so it falls through as an empty tier.
            // Unlike planet tiers, rewards of quantity 0 stay and no progression defaults are
            // added.
            if (inner is Dict[] rewards)
                foreach (var reward in rewards) tier.Add(GetReward(reward));
            tiers.Add(tier);
        }
        return tiers;
    }

    /// <summary>
    /// Null means no level at that index, an empty list a level without usable rewards. The rest of
    /// the level is not parsed, so its other keys cannot fail this call.
    /// </summary>
    public static List<List<Reward>>? GetEventLevelRewards(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level ? DeserializeRewards(level) : null;

    public static bool IsEventLevelCheckPoint(Dict father, string chapter, int index) =>
        LevelObject(father, chapter, index) is { } level && Optional(level, "isCheckpoint", false);
}
