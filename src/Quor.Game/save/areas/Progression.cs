using System.Globalization;
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Utils;
using SaveGame.Slots;
using TamblinGames;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// The chapters' progress, per chapter a list of named progressions ("coreMemories"), each holding one level
/// record per finished level in an unbroken run from level 0. Map, level-button, mission and game-flow code work
/// on the progression in use through this base, without knowing whether it is the planets' or an event's.
/// </summary>
public abstract class AbstractProgression
{
    public abstract void Deserialize(Dict planets);

    public abstract bool ExistProgression(string chapter, string progressionKey);

    /// <summary>The index of the farthest finished level; -1 with none or without such a progression.</summary>
    public abstract int FarthestLevelFinished(string chapter, string progressionKey);

    /// <summary>Appends (levelIndex = count) or replaces (below) a level result; a gap is refused with false.</summary>
    public abstract bool AddOrUpdateProgression(string chapter, string progressionKey, int levelIndex, int stars, int score);

    public abstract void ClearAllLevels(string chapter, string progressionKey);

    /// <summary>The index of the level to play next in the chapter's "coreMemories".</summary>
    public abstract int GetNextLevelFromChapter(string chapter);

    public abstract AbstractLevelSlot? GetLevelInfo(string chapter, string progressionKey, int levelIndex);

    /// <summary>
    /// Fills a chapter-to-progressions map from the document, reading what can be read and noting every part it
    /// drops or repairs (<see cref="SaveGameReading.Repaired"/>): a chapter holding one progression object instead
    /// of a list reads as that one; elements of a list that are not objects are left out; an entry without a text
    /// name that holds levels is the chapter's "coreMemories" when it has none (an empty name is dropped); a level
    /// element that is not an object between level records is a level won once (the levels after it were won), one
    /// after the last record is left out; stars are read from 0 to <see cref="MAX_STARS"/> and scores from 0 (the
    /// bound of a chapter's level records by its levels is <see cref="SaveGameBounds"/>').
    /// </summary>
    protected static void ReadChapters<TSlot>(Dict planets, OrderedDictionary<string, List<TSlot>> into, Func<Dict, string, TSlot> make, Func<int, int, AbstractLevelSlot> level, string area)
        where TSlot : AbstractProgressionSlot
    {
        foreach (var (chapter, value) in planets)
        {
            var list = new List<TSlot>();
            into[chapter] = list;
            IReadOnlyList<Dict> entries;
            if (value is Dict single)
            {
                SaveGameReading.Repaired(area, "The save game's progression of \"" + chapter + "\" is one object, not a list; read as a list of it");
                entries = new[] { single };
            }
            else if (SaveGameReading.TryObjectsIn(value, out entries, out var others))
            {
                if (others > 0) SaveGameReading.Repaired(area, "The save game's progression of \"" + chapter + "\" holds " + others + " elements that are not objects; they are left out");
            }
            else
            {
                SaveGameReading.Repaired(area, "The save game's progression of \"" + chapter + "\" is not an array of objects; read as empty");
                continue;
            }
            var namesCore = entries.Any(static e => e.TryGetValue("name", out var n) && n is QuorManager.CORE_MEMORY_KEY);
            foreach (var entry in entries)
            {
                if (ProgressionName(entry, chapter, list, namesCore, area) is not { } name) continue;
                var record = make(entry, name);
                ReadLevels(entry, chapter, record, level, area);
                list.Add(record);
            }
        }
    }

    /// <summary>The stars a level record may hold: one per difficulty tier.</summary>
    public const int MAX_STARS = 3;

    /// <summary>The heroic levels' progression of the unversioned layout, which its migration carries over as it stands.</summary>
    public const string HEROIC_MEMORY_KEY = "heroicMemories";

    /// <summary>
    /// An entry's progression name; null (noted) to drop it. The game names its progressions "coreMemories" only
    /// (a migrated document may also hold the older "heroicMemories"): an entry of another name (a misspelt one)
    /// is the chapter's "coreMemories" when the chapter has none, else it is dropped, each noted.
    /// </summary>
    /// <param name="namesCore">whether an entry of the chapter is named "coreMemories"</param>
    private static string? ProgressionName<TSlot>(Dict entry, string chapter, List<TSlot> read, bool namesCore, string area) where TSlot : AbstractProgressionSlot
    {
        entry.TryGetValue("name", out var value);
        if (value is QuorManager.CORE_MEMORY_KEY or HEROIC_MEMORY_KEY) return (string)value;
        var coreMissing = !namesCore && !read.Exists(static p => p.name == QuorManager.CORE_MEMORY_KEY);
        if (value is string { Length: > 0 } other)
        {
            if (coreMissing)
            {
                SaveGameReading.Repaired(area, "A progression of \"" + chapter + "\" in the save game is named \"" + other + "\", a name the game does not use; read as its \"" + QuorManager.CORE_MEMORY_KEY + "\"");
                return QuorManager.CORE_MEMORY_KEY;
            }
            SaveGameReading.Repaired(area, "A progression of \"" + chapter + "\" in the save game is named \"" + other + "\", a name the game does not use; it is left out");
            return null;
        }
        var hasLevels = entry.TryGetValue("levels", out var levels) && levels is Array { Length: > 0 };
        if (value is not string && hasLevels && coreMissing)
        {
            SaveGameReading.Repaired(area, "A progression of \"" + chapter + "\" in the save game has no text name; its levels are read as its \"" + QuorManager.CORE_MEMORY_KEY + "\"");
            return QuorManager.CORE_MEMORY_KEY;
        }
        SaveGameReading.Repaired(area, "A progression of \"" + chapter + "\" in the save game has no name; it is left out");
        return null;
    }

    private static void ReadLevels(Dict entry, string chapter, AbstractProgressionSlot record, Func<int, int, AbstractLevelSlot> level, string area)
    {
        if (!entry.TryGetValue("levels", out var value))
        {
            SaveGameReading.Repaired(area, "A progression of \"" + chapter + "\" in the save game lacks \"levels\"; read as empty");
            return;
        }
        if (SaveGameReading.TryObjects(value, out var objects))
        {
            foreach (var l in objects) record.levels.Add(ReadLevel(l, level, area));
        }
        else if (value is object?[] mixed)
        {
            var lastObject = Array.FindLastIndex(mixed, static e => e is Dict);
            for (var i = 0; i <= lastObject; i++)
                record.levels.Add(mixed[i] is Dict l ? ReadLevel(l, level, area) : level(1, 0));
            SaveGameReading.Repaired(area, "The levels of \"" + chapter + "\" in the save game hold " + mixed.Count(static e => e is not Dict) + " elements that are not objects; one between level records is read as a level won once, one after the last record is left out");
        }
        else SaveGameReading.Repaired(area, "The levels of \"" + chapter + "\" in the save game are not an array of objects; read as empty");
    }

    private static AbstractLevelSlot ReadLevel(Dict l, Func<int, int, AbstractLevelSlot> level, string area) =>
        level(SaveGameReading.Count(l, "stars", 0, area, MAX_STARS), SaveGameReading.Count(l, "score", 0, area));

    /// <summary>How many levels a chapter has: its map's nodes or its catalogue levels, the larger; 0 when neither is known.</summary>
    public static int LevelBound(string chapter)
    {
        var nodes = SaveGameServices.NodeCount(chapter);
        var levels = 0;
        if (SaveGameServices.Manager?.gameLevels is { } catalogue)
        {
            try
            {
                levels = LevelDataController.GetCoreLevelsCount(catalogue, chapter);
            }
            catch (Quor.Engine.Json.DocumentException)
            {
                levels = 0;
            }
        }
        return Math.Max(nodes, levels);
    }

    protected static TSlot? Find<TSlot>(OrderedDictionary<string, List<TSlot>> map, string chapter, string progressionKey) where TSlot : AbstractProgressionSlot
    {
        if (!map.TryGetValue(chapter, out var list)) return null;
        foreach (var p in list)
            if (p.name == progressionKey) return p;
        return null;
    }

    /// <summary>Stores a level result in a found progression: append at the count, replace below it, refuse a gap.</summary>
    protected static bool StoreLevel(AbstractProgressionSlot progression, int levelIndex, AbstractLevelSlot record)
    {
        if (levelIndex < 0 || levelIndex > progression.levels.Count) return false;
        if (levelIndex == progression.levels.Count) progression.levels.Add(record);
        else
        {
            progression.levels[levelIndex].stars = record.stars;
            progression.levels[levelIndex].score = record.score;
        }
        return true;
    }

    protected static AbstractLevelSlot? LevelInfo(AbstractProgressionSlot? progression, string what, string chapter, int levelIndex)
    {
        if (progression == null)
        {
            ApteligentController.SendBreadCrum(what + (levelIndex + 1) + "  is null in " + chapter);
            return null;
        }
        return levelIndex >= 0 && levelIndex < progression.levels.Count ? progression.levels[levelIndex] : null;
    }
}

/// <summary>The planets' progress ("progression").</summary>
public class PlanetProgression : AbstractProgression
{
    public QuorSlot slot;

    public static event Action? OnUpdatedProgression;

    public PlanetProgression(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        var planets = SaveGameReading.RequiredObject(document, "progression", nameof(PlanetProgression));
        if (planets is { Count: > 0 }) Deserialize(planets);
    }

    /// <summary>
    /// A document of the current layout that holds a chapter the game does not have (neither its level catalogue
    /// nor its configuration names it) in place of a first chapter has lost that chapter's name: the unknown chapter
    /// is kept as it is, and each missing first chapter gets the unlocked, empty progression of a first run, noted.
    /// </summary>
    public void RepairFirstChapters()
    {
        var manager = SaveGameServices.Manager;
        if (manager?.configuration?.progression is not { } configured || manager.gameLevels is not { } catalogue) return;
        var known = new HashSet<string>(configured.GetChapters(), StringComparer.Ordinal);
        try
        {
            known.UnionWith(LevelDataController.GetChaptersName(catalogue));
        }
        catch (Quor.Engine.Json.DocumentException)
        {
            return;
        }
        var unknown = slot.progression.Keys.Where(c => !known.Contains(c)).ToList();
        if (unknown.Count == 0) return;
        foreach (var chapter in configured.GetFirstChapter())
        {
            if (GetProgression(chapter, QuorManager.CORE_MEMORY_KEY) != null) continue;
            SaveGameReading.Repaired(nameof(PlanetProgression), "The save game holds no progression of the first chapter \"" + chapter + "\" but one of \"" + unknown[0] + "\", which the game does not have; \"" + chapter + "\" starts unlocked");
            AddProgression(chapter, QuorManager.CORE_MEMORY_KEY);
        }
    }

    public override void Deserialize(Dict planets) =>
        ReadChapters(planets, slot.progression,
            static (entry, name) => new PlanetProgressionSlot { name = name, isLocked = HalvaneUtils.TryGetValue(entry, "isLocked", true) },
            static (stars, score) => new LevelSlot(stars, score), nameof(PlanetProgression));

    public override bool ExistProgression(string chapter, string progressionKey) => GetProgression(chapter, progressionKey) != null;

    public PlanetProgressionSlot? GetProgression(string chapter, string progressionKey) => Find(slot.progression, chapter, progressionKey);

    /// <summary>Adds an unlocked, empty progression; false (and the update event) when it exists.</summary>
    public bool AddProgression(string chapter, string progressionKey)
    {
        if (!slot.progression.TryGetValue(chapter, out var list)) slot.progression[chapter] = list = new List<PlanetProgressionSlot>();
        if (Find(slot.progression, chapter, progressionKey) != null)
        {
            OnUpdatedProgression?.Invoke();
            return false;
        }
        list.Add(new PlanetProgressionSlot { name = progressionKey, isLocked = false });
        return true;
    }

    public override int FarthestLevelFinished(string chapter, string progressionKey) =>
        GetProgression(chapter, progressionKey)?.farthestLevelFinished ?? -1;

    public override bool AddOrUpdateProgression(string chapter, string progressionKey, int levelIndex, int stars, int score)
    {
        if (!ExistProgression(chapter, progressionKey)) AddProgression(chapter, progressionKey);
        if (!StoreLevel(GetProgression(chapter, progressionKey)!, levelIndex, new LevelSlot(stars, score))) return false;
        OnUpdatedProgression?.Invoke();
        return true;
    }

    public override void ClearAllLevels(string chapter, string progressionKey) { }

    public override int GetNextLevelFromChapter(string chapter)
    {
        var f = FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY);
        if (f == -1) return 0;
        return f + 1 < SaveGameServices.NodeCount(chapter) ? f + 1 : f;
    }

    public override AbstractLevelSlot? GetLevelInfo(string chapter, string progressionKey, int levelIndex) =>
        LevelInfo(GetProgression(chapter, progressionKey), "Saved Planet Level info ", chapter, levelIndex);

    /// <summary>Sets the lock flag; a missing progression is created locked first. Always true.</summary>
    public bool LockProgression(string chapter, string progressionKey, bool isLocked)
    {
        EnsureLocked(chapter, progressionKey).isLocked = isLocked;
        return true;
    }

    /// <summary>The lock flag; a chapter never seen reads as locked and gains a locked, empty progression.</summary>
    public bool IsLockedProgression(string chapter, string progressionKey) => EnsureLocked(chapter, progressionKey).isLocked;

    private PlanetProgressionSlot EnsureLocked(string chapter, string progressionKey)
    {
        if (GetProgression(chapter, progressionKey) is { } existing) return existing;
        AddProgression(chapter, progressionKey);
        var created = GetProgression(chapter, progressionKey)!;
        created.isLocked = true;
        return created;
    }

    public string[] GetProgressionNames() => slot.progression.Keys.ToArray();

    /// <summary>Whether the level after the farthest finished one is a key gate.</summary>
    public bool IsNextLevelHeroic(string chapter)
    {
        var f = FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY);
        if (f == -1 || f + 1 >= SaveGameServices.NodeCount(chapter)) return false;
        return SaveGameServices.IsPlanetLevelBlocked(chapter, f + 1);
    }

    /// <summary>The first level below the bound won exactly once (its next play is at the second tier); the bound when none.</summary>
    public int GetFirstExpertLevel(string chapter, int maxlevelIndex)
    {
        var progression = GetProgression(chapter, QuorManager.CORE_MEMORY_KEY);
        for (var i = 0; i < maxlevelIndex; i++)
        {
            var level = progression != null && i < progression.levels.Count ? progression.levels[i] : null;
            if (level == null)
            {
                Debug.LogError("[PlanetProgression] GetFirstExpertLevel: no level record " + i + " in " + chapter);
                return maxlevelIndex;
            }
            if (level.stars == 1) return i;
        }
        return maxlevelIndex;
    }

    /// <summary>The stars of levels 0 to the index inclusive.</summary>
    public int GetStarsAchievedUntilLevel(string chapter, string progressionKey, int farthestLevelIndex)
    {
        var progression = GetProgression(chapter, progressionKey);
        if (progression == null) return 0;
        var sum = 0;
        for (var i = 0; i <= farthestLevelIndex && i < progression.levels.Count; i++) sum += progression.levels[i].stars;
        return sum;
    }

    public int GetStarsAchievedUntilFarthestLevel(string chapter, string progression) =>
        GetStarsAchievedUntilLevel(chapter, QuorManager.CORE_MEMORY_KEY, FarthestLevelFinished(chapter, progression));

    public int GetIndexGateFromOrder(string[] gates, int order) => GateOrder.IndexAfter(gates, order);

    public int GetLastIndexGate(string[] gates) => GateOrder.LastIndex(gates);

    /// <summary>Seconds from now until the time, halves to even; 0 when not in the future; 1800 beyond the 32-bit range.</summary>
    public int GetSecondsToRefillLives(DateTime time) => HalvaneUtils.SecondsUntil(time);

    public void Error(string sender) => throw new ArgumentException(sender + ": Progression is not ready");
}

/// <summary>
/// The timed events' progress ("eventProgression"). The record stores its own farthest level, which the reset
/// operations move back while the level records stay.
/// </summary>
public class EventProgression : AbstractProgression
{
    public QuorSlot slot;

    public static event Action? OnUpdatedProgression;

    public EventProgression(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        var events = SaveGameReading.OptionalObject(document, "eventProgression", nameof(EventProgression));
        if (events is { Count: > 0 }) Deserialize(events);
    }

    public override void Deserialize(Dict planets) =>
        ReadChapters(planets, slot.eventProgression,
            static (entry, name) => new EventProgressionSlot
            {
                name = name,
                variation = SaveGameReading.Count(entry, "variation", 0, nameof(EventProgression)),
                farthestLevelFinished = SaveGameReading.Whole(entry, "farthestLevelFinished", 0, nameof(EventProgression), -1),
                timesCompleted = SaveGameReading.Count(entry, "timesCompleted", 0, nameof(EventProgression)),
                passExpirationDate = SaveGameReading.ReadDate(entry, "passExpirationDate", default),
            },
            static (stars, score) => new EventLevelSlot(stars, score), nameof(EventProgression));

    public override bool ExistProgression(string chapter, string progressionKey) => GetProgression(chapter, progressionKey) != null;

    public EventProgressionSlot? GetProgression(string chapter, string progressionKey) => Find(slot.eventProgression, chapter, progressionKey);

    /// <summary>Adds an empty progression (variation 0, farthest -1); false (and the update event) when it exists.</summary>
    public bool AddProgression(string chapter, string progressionKey)
    {
        if (!slot.eventProgression.TryGetValue(chapter, out var list)) slot.eventProgression[chapter] = list = new List<EventProgressionSlot>();
        if (Find(slot.eventProgression, chapter, progressionKey) != null)
        {
            OnUpdatedProgression?.Invoke();
            return false;
        }
        list.Add(new EventProgressionSlot { name = progressionKey });
        return true;
    }

    /// <summary>The progression of a chapter the level catalogue holds as an event chapter; null (logged) otherwise.</summary>
    public EventProgressionSlot? GetEventProgression(string chapter, string progressionKey)
    {
        if (!SaveGameServices.IsEventChapter(chapter))
        {
            Debug.LogError("Can't get current event chapter.");
            return null;
        }
        var progression = GetProgression(chapter, progressionKey);
        if (progression == null) Debug.Log("There is no progression for event chapter: " + chapter);
        return progression;
    }

    public override int FarthestLevelFinished(string chapter, string progressionKey) =>
        GetProgression(chapter, progressionKey)?.farthestLevelFinished ?? -1;

    /// <summary>
    /// As for the planets, and the record's farthest level and variation are set before the index is compared, so
    /// also when the result is refused.
    /// </summary>
    public override bool AddOrUpdateProgression(string chapter, string progressionKey, int levelIndex, int stars, int score)
    {
        if (!ExistProgression(chapter, progressionKey)) AddProgression(chapter, progressionKey);
        var progression = GetProgression(chapter, progressionKey)!;
        progression.farthestLevelFinished = levelIndex;
        // The variation of the event the level belongs to: a level opened on its own has no chosen event to ask.
        if (SaveGameServices.EventChapterNamed(chapter) is { } played) progression.variation = played.variation;
        if (!StoreLevel(progression, levelIndex, new EventLevelSlot(stars, score))) return false;
        OnUpdatedProgression?.Invoke();
        return true;
    }

    public override void ClearAllLevels(string chapter, string progressionKey) { }

    public override int GetNextLevelFromChapter(string chapter)
    {
        var f = FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY);
        if (f == -1) return 0;
        var levels = SaveGameServices.Manager?.gameLevels;
        if (levels == null || LevelDataController.GetAbstractLevel(levels, chapter, f) is not { } level) return f;
        var i = level.index;
        if (i + 1 >= SaveGameServices.NodeCount(chapter)) return f;
        return LevelDataController.GetAbstractLevel(levels, chapter, i + 1)?.index ?? f;
    }

    public override AbstractLevelSlot? GetLevelInfo(string chapter, string progressionKey, int levelIndex) =>
        LevelInfo(GetProgression(chapter, progressionKey), "Saved Event Level info ", chapter, levelIndex);

    /// <summary>Back to the last checkpoint below the next level.</summary>
    public void ResetProgressionToLastCheckpoint(string chapter, string progressionKey) =>
        Reset(chapter, progressionKey, (p, running) => p.farthestLevelFinished = running.GetLastCheckPointCompleted(chapter, p.farthestLevelFinished + 1));

    /// <summary>One more completion, back to before the first level.</summary>
    public void EventCompletedAndResetProgressionToFirstLevel(string chapter, string progressionKey) =>
        Reset(chapter, progressionKey, static (p, _) =>
        {
            p.timesCompleted++;
            p.farthestLevelFinished = -1;
        });

    public void ResetProgressionByPassExpired(string chapter, string progressionKey) =>
        Reset(chapter, progressionKey, static (p, _) => p.farthestLevelFinished = -1);

    public void ResetEventProgressionToNewVariation(string chapter, string progressionKey) =>
        Reset(chapter, progressionKey, static (p, _) => p.farthestLevelFinished = -1);

    /// <summary>Changes the running event's progression, takes the running chapter's variation and asks for a save.</summary>
    private void Reset(string chapter, string progressionKey, Action<EventProgressionSlot, EventChapter> change)
    {
        var progression = GetEventProgression(chapter, progressionKey);
        var running = SaveGameServices.RunningEventChapter();
        if (progression == null || running == null) return;
        change(progression, running);
        progression.variation = running.variation;
        SaveGameServices.RequestSave();
    }

    /// <summary>The completions of the event; 0 when it has no progression.</summary>
    public int GetTimesCompleted(string chapter, string progressionKey)
    {
        if (GetEventProgression(chapter, progressionKey) is { } progression) return progression.timesCompleted;
        ApteligentController.SendBreadCrum(string.Format(CultureInfo.InvariantCulture,
            "EventProgression GetTimesCompleted: eventProgressionSlot is null for chapter: {0} and progressionKey: {1}", chapter ?? "null", progressionKey ?? "null"));
        return 0;
    }

    /// <summary>The variation this progress belongs to; a missing progression is created (and saved) first.</summary>
    public int GetVariation(string chapter, string progressionKey)
    {
        ApteligentController.SendBreadCrum(string.Format(CultureInfo.InvariantCulture,
            "[EventProgression.GetVariation] Get variation for chapter {0} and progressionKey: {1}", chapter ?? "null", progressionKey ?? "null"));
        if (string.IsNullOrEmpty(chapter))
        {
            ApteligentController.SendBreadCrum("[EventProgression.GetVariation] chapter null or empty");
            return 0;
        }
        if (string.IsNullOrEmpty(progressionKey))
        {
            ApteligentController.SendBreadCrum("[EventProgression.GetVariation] progressionKey null or empty");
            return 0;
        }
        if (!ExistProgression(chapter, progressionKey))
        {
            AddProgression(chapter, progressionKey);
            SaveGameServices.RequestSave();
        }
        if (GetEventProgression(chapter, progressionKey) is { } progression) return progression.variation;
        ApteligentController.SendBreadCrum(string.Format(CultureInfo.InvariantCulture, "Event progression slot null for chapter {0} and progressionKey: {1}", chapter, progressionKey));
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "EventProgression GetVariation -> eventProgressionSlot is null from GetEventProgression({0}, {1})", chapter, progressionKey));
        return 0;
    }

    public void Error(string sender) => throw new ArgumentException(sender + ": Event Progression is not ready");
}

/// <summary>Gates named by their order: a text whose first character is the gate's digit ("1_gate", "2_gate" …).</summary>
public static class GateOrder
{
    /// <summary>The index of the first gate whose leading digit is greater than the order; -1 when none.</summary>
    public static int IndexAfter(string[] gates, int order)
    {
        for (var i = 0; i < gates.Length; i++)
            if (LeadingDigit(gates[i]) > order) return i;
        return -1;
    }

    /// <summary>The index of the first gate with the greatest leading digit; 0 for none.</summary>
    public static int LastIndex(string[] gates)
    {
        var best = 0;
        for (var i = 1; i < gates.Length; i++)
            if (LeadingDigit(gates[i]) > LeadingDigit(gates[best])) best = i;
        return best;
    }

    private static int LeadingDigit(string gate) => gate.Length > 0 && char.IsAsciiDigit(gate[0]) ? gate[0] - '0' : -1;
}
