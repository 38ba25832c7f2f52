/*
 * Answers questions about a timed event: how checkpoints split its levels, which levels are open
 * at a given time, how long until the next change, and whether the player's pass holds. Checkpoint
 * answers come from the running QuorManager's level catalogue, and without one the chapter counts
 * as having no levels. Date answers take the first interval's start and the last interval's end as
 * the event's bounds, so dateAndLevels must be in time order. Pass answers read the chapter's
 * progression slot in the save game. Callers pass the time in, except to HasReachedIntervalEnd,
 * which reads the engine clock.
 */
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame.Slots;

namespace Core.Json.Levels;

/// <summary>
/// A timed event: a chapter whose levels open in stages by date, split into segments by checkpoint levels,
/// optionally played under a time-limited pass. It holds no progress: the player's state is the save game's.
/// All times are UTC.
/// </summary>
public class EventChapter : AbstractChapter
{
    /// <summary>
    /// Logged when a pass question is put to an event without eventPass. The answers then let play
    /// go on: the pass counts as valid, nothing has to be bought, and there is no expiry time.
    /// </summary>
    public const string PASS_NOT_ENABLED = "Event not configured as pass enabled.";

    public List<string> bundles = new();
    public List<string> sfxMap = new();
    public List<string> sfxGame = new();
    public int variation;
    public bool eventPass;
    /// <summary>
    /// Added to the purchase time to get the expiry: a pass of two hours bought at 10:00 expires at
    /// 12:00 and still counts as valid at exactly 12:00.
    /// </summary>
    public TimeSpan passTime;
    public int passKeysCost;
    public int passGemsCost;
    /// <summary>
    /// Kept in time order, since the methods below use the first and last entries as the event's
    /// bounds and stop at the first later start.
    /// </summary>
    public List<DateTimeLevelInterval> dateAndLevels = new();
    public DateTime startTeaser;
    public List<List<Reward>> rewards = new();
    public List<Reward> infiniteReward = new();
    public int maxTimesCompletable;
    public int hoursToNextShowInfo;
    public int minBootsToShowInfo;
    public List<MekkanBayElement> mekkanBayTeaserElements = new();
    public List<MapElement> mapTeaserElements = new();
    public List<MekkanBayElement> mekkanBayElements = new();
    public List<MapElement> mapElements = new();
    public string albumPlayButtonPlanetName = "";
    public int albumPlayButtonMinLevel;
    public string name = "";

    public EventChapter() => maxTier = ChapterMaxTierType.NORMAL;

    private static OrderedDictionary<string, object?>? Catalogue =>
        QuorManager.IsInstanceValid ? QuorManager.Instance?.gameLevels : null;

    /// <summary>
    /// Gives 0 without a catalogue, which the callers must handle before using count - 1 as an
    /// index.
    /// </summary>
    private static int LevelCount(string chapter) =>
        Catalogue is { } father ? LevelDataController.GetCoreLevelsCount(father, chapter) : 0;

    // ---- Checkpoints ----

    public List<int> GetCheckpointsLevels(string chapter)
    {
        // Collects 0-based level indexes in ascending order; the list is empty when there is no
        // catalogue or no checkpoint.
        var result = new List<int>();
        var father = Catalogue;
        if (father == null) return result;
        var count = LevelDataController.GetCoreLevelsCount(father, chapter);
        for (var i = 0; i < count; i++)
            if (LevelDataController.IsEventLevelCheckPoint(father, chapter, i)) result.Add(i);
        return result;
    }

    /// <summary>The largest checkpoint index strictly below the (clamped) level index; -1 when none.</summary>
    public int GetLastCheckPointCompleted(string chapter, int currentLevelIndex)
    {
        // The upper limit is the count itself, not the last index, so a player past the final
        // level also gets a checkpoint on that level. With 10 levels and checkpoints 4 and 9,
        // index 4 gives -1, 5 gives 4 and 10 gives 9.
        var index = Math.Clamp(currentLevelIndex, 0, Math.Max(0, LevelCount(chapter)));
        var last = -1;
        foreach (var checkpoint in GetCheckpointsLevels(chapter))
            if (checkpoint < index && checkpoint > last) last = checkpoint;
        return last;
    }

    /// <summary>First and last level index of the segment holding the level; a checkpoint closes its segment.</summary>
    public List<int>? GetCurrentCheckpointSegment(string chapter, int currentLevelIndex)
    {
        var count = LevelCount(chapter);
        // Has to come before the clamp, which would throw for an upper limit of -1.
        if (count == 0)
        {
            Debug.LogError("Current segment not found.");
            return null;
        }
        var c = Math.Clamp(currentLevelIndex, 0, count - 1);
        // The first and last levels always bound the segments, and checkpoints cut between them.
        // With 10 levels and checkpoints 4 and 7, the bounds are 0, 4, 7, 9 and the segments are
        // 0-4, 5-7 and 8-9.
        var bounds = new List<int> { 0, count - 1 };
        foreach (var checkpoint in GetCheckpointsLevels(chapter))
            if (!bounds.Contains(checkpoint)) bounds.Add(checkpoint);
        bounds.Sort();
        for (var i = 0; i + 1 < bounds.Count; i++)
        {
            // Both ends match, so a checkpoint level is found in the earlier segment first. That
            // is why every segment but the first starts one after its lower bound: level 4 gives
            // 0-4 and level 5 gives 5-7.
            if (bounds[i] <= c && c <= bounds[i + 1])
                return i == 0 ? new List<int> { bounds[0], bounds[1] } : new List<int> { bounds[i] + 1, bounds[i + 1] };
        }
        Debug.LogError("Current segment not found.");
        return null;
    }

    // ---- Date intervals ----

    /// <summary>The 0-based level range open at the time (see the class notes for times outside the intervals).</summary>
    public List<int>? GetCurrentLevelRangeByDate(DateTime dateTime)
    {
        if (IsInWholeEventDateRange(dateTime))
        {
            foreach (var interval in dateAndLevels)
                if (interval.dateTimeInterval.IsInRange(dateTime)) return interval.Range();
            // The time is in a gap between two intervals, so the range of the interval before the
            // gap stays open. If one interval ends on day 5 and the next starts on day 8, day 6
            // still gives the first one's levels.
            for (var i = 0; i < dateAndLevels.Count; i++)
            {
                if (dateAndLevels[i].dateTimeInterval.startDateTime > dateTime)
                {
                    if (i > 0) return dateAndLevels[i - 1].Range();
                    break;
                }
            }
            Debug.LogError("Level range by date not found.");
            return null;
        }
        // An empty list is never inside the event range, so it arrives here and throws.
        // HasReachedIntervalEnd passes this exception on.
        if (dateAndLevels.Count == 0) throw new InvalidOperationException("Empty List");
        if (dateTime > dateAndLevels[^1].dateTimeInterval.endDateTime)
        {
            Debug.Log("Outside event range, date is greater than event end. Returning whole level range.");
            return dateAndLevels[^1].Range();
        }
        // A range is returned even before the event begins, so a result does not mean the event is
        // running; IsInWholeEventDateRange tells that.
        if (dateTime < dateAndLevels[0].dateTimeInterval.startDateTime)
        {
            Debug.Log("Outside event range, date is smaller than event start. Returning first level range.");
            return dateAndLevels[0].Range();
        }
        Debug.LogError("Level range by date not found.");
        return null;
    }

    /// <summary>
    /// Spans from the first start to the last end, so gaps between intervals count as inside; the
    /// last end itself does not.
    /// </summary>
    public bool IsInWholeEventDateRange(DateTime dateTime)
    {
        if (dateAndLevels.Count == 0) return false;
        return new DateTimeInterval(dateAndLevels[0].dateTimeInterval.startDateTime, dateAndLevels[^1].dateTimeInterval.endDateTime).IsInRange(dateTime);
    }

    /// <summary>
    /// Unlike IsInWholeEventDateRange, this is false in a gap between intervals.
    /// </summary>
    public bool IsInAnyActiveEventDateRange(DateTime dateTime)
    {
        foreach (var interval in dateAndLevels)
            if (interval.dateTimeInterval.IsInRange(dateTime)) return true;
        return false;
    }

    /// <summary>
    /// Both numbers are 0-based: an interval with endLevel 10 has range[1] = 9, so only a farthest
    /// finished level of 9 gives true.
    /// </summary>
    public bool HasReachedIntervalEnd(int farthestLevelFinished, string chapter)
    {
        var range = GetCurrentLevelRangeByDate(Quor.Engine.Platform.EngineServices.Clock.UtcNow);
        return range != null && farthestLevelFinished == range[1];
    }

    /// <summary>
    /// The finished level is a 0-based index, so in a chapter of 10 levels index 9 is the end.
    /// </summary>
    public bool HasReachedEventEnd(int farthestLevelFinished, string chapter) => farthestLevelFinished + 1 == LevelCount(chapter);

    /// <summary>
    /// Time to the first later start. Null in the last interval, and also before the event, where
    /// GetTimeUntilEventActivation has the answer.
    /// </summary>
    public TimeSpan? GetTimeUntilNextIntervalActivation(DateTime dateTime)
    {
        if (dateAndLevels.Count == 0 || !IsInWholeEventDateRange(dateTime)) return null;
        foreach (var interval in dateAndLevels)
            if (interval.dateTimeInterval.startDateTime > dateTime) return interval.dateTimeInterval.startDateTime - dateTime;
        return null;
    }

    /// <summary>
    /// Time left in the first interval that holds the moment; null in a gap and outside the event.
    /// </summary>
    public TimeSpan? GetTimeUntilCurrentIntervalDeactivation(DateTime dateTime)
    {
        if (dateAndLevels.Count == 0 || !IsInWholeEventDateRange(dateTime)) return null;
        foreach (var interval in dateAndLevels)
            if (interval.dateTimeInterval.IsInRange(dateTime)) return interval.dateTimeInterval.endDateTime - dateTime;
        return null;
    }

    /// <summary>
    /// Null once the event has started, at the exact start too, and when no intervals are set.
    /// </summary>
    public TimeSpan? GetTimeUntilEventActivation(DateTime dateTime)
    {
        if (dateAndLevels.Count == 0 || dateTime >= dateAndLevels[0].dateTimeInterval.startDateTime) return null;
        return dateAndLevels[0].dateTimeInterval.startDateTime - dateTime;
    }

    // ---- Pass ----

    private static EventProgressionSlot? Slot(string chapter) =>
        SaveGame.QuorMemoryCard.Current?.eventProgression.GetProgression(chapter, QuorManager.CORE_MEMORY_KEY);

    /// <summary>Whether the saved pass is still valid at the time; without a progression slot there is no pass.</summary>
    public bool IsPassValid(string chapter, DateTime dateTime)
    {
        if (!eventPass)
        {
            Debug.LogError(PASS_NOT_ENABLED);
            return true;
        }
        var slot = Slot(chapter);
        return slot != null && slot.passExpirationDate >= dateTime;
    }

    /// <summary>An event already completed once must be bought to play again; without a slot it was never completed.</summary>
    public bool HasToPurchasePass(string chapter)
    {
        if (!eventPass)
        {
            Debug.LogError(PASS_NOT_ENABLED);
            return false;
        }
        var slot = Slot(chapter);
        return slot != null && slot.timesCompleted > 0;
    }

    /// <summary>Starts a pass at the time and asks for a save; the price is the caller's to charge. Without a slot nothing happens (logged).</summary>
    public void PurchaseEventPass(string chapter, DateTime dateTime)
    {
        var slot = Slot(chapter);
        if (slot == null)
        {
            Debug.LogError("[EventChapter] PurchaseEventPass: no progression for " + chapter);
            return;
        }
        // The expiry is counted from the given time, so time left on an earlier pass is replaced,
        // not added to.
        slot.passExpirationDate = dateTime + passTime;
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
    }

    public TimeSpan? GetTimeUntilPassExpires(string chapter, DateTime dateTime)
    {
        if (!eventPass)
        {
            Debug.LogError(PASS_NOT_ENABLED);
            return null;
        }
        var slot = Slot(chapter);
        // At the exact expiry this gives a zero span rather than null, in line with IsPassValid,
        // which still accepts that moment.
        if (slot == null || slot.passExpirationDate < dateTime) return null;
        return slot.passExpirationDate - dateTime;
    }
}

/// <summary>
/// One level of an event. Its rewards are its own, apart from the lists of the same names on
/// EventChapter.
/// </summary>
public class EventLevel : AbstractLevel
{
    public bool isCheckpoint;
    public List<List<Reward>> rewards = new();
    public List<Reward> infiniteReward = new();
}
