using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame.Slots;

/// <summary>A span of UTC time; the start is inside it, the end is not.</summary>
public class DateTimeInterval
{
    public DateTime startDateTime = DateTime.MinValue;
    public DateTime endDateTime = DateTime.MinValue;

    public DateTimeInterval() { }

    public DateTimeInterval(DateTime startDateTime, DateTime endDateTime)
    {
        this.startDateTime = startDateTime;
        this.endDateTime = endDateTime;
    }

    public bool IsInRange(DateTime compare) => startDateTime <= compare && compare < endDateTime;
}

/// <summary>A date interval of an event and the level numbers (from 1) it opens.</summary>
public class DateTimeLevelInterval
{
    public DateTimeInterval dateTimeInterval = new(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2100, 12, 31, 0, 0, 0, DateTimeKind.Utc));
    public int startLevel;
    public int endLevel;

    /// <summary>The 0-based level range [startLevel − 1, endLevel − 1].</summary>
    public List<int> Range() => new() { startLevel - 1, endLevel - 1 };
}
