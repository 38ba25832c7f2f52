using Quor.Engine.Json;

namespace SaveGame.Slots;

/// <summary>One finished level: the difficulty tiers won on it and its best score.</summary>
public abstract class AbstractLevelSlot
{
    public int stars;
    public int score;
}

/// <summary>The level record of planet progressions.</summary>
public class LevelSlot : AbstractLevelSlot
{
    public LevelSlot() { }

    public LevelSlot(int stars, int score)
    {
        this.stars = stars;
        this.score = score;
    }
}

/// <summary>The level record of event progressions.</summary>
public class EventLevelSlot : AbstractLevelSlot
{
    public EventLevelSlot() { }

    public EventLevelSlot(int stars, int score)
    {
        this.stars = stars;
        this.score = score;
    }
}

/// <summary>A named progression of a chapter ("coreMemories"): one level record per finished level, from level 0.</summary>
public abstract class AbstractProgressionSlot
{
    public string? name;
    public List<AbstractLevelSlot> levels = new();
}

public class PlanetProgressionSlot : AbstractProgressionSlot
{
    public bool isLocked;

    /// <summary>The index of the last level record, -1 with none; computed, not stored.</summary>
    [NotAKey]
    public int farthestLevelFinished => levels.Count - 1;
}

public class EventProgressionSlot : AbstractProgressionSlot
{
    public int variation;
    public int farthestLevelFinished = -1;
    public int timesCompleted;
    public DateTime passExpirationDate;
}
