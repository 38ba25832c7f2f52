using Quor.Engine.Platform;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// The lives record ("health"). Lives are unlimited in this game: the count is pinned to 10. The refill time is
/// never later than the time all missing lives need.
/// </summary>
public class Health
{
    public const int PINNED_LIVES = 10;

    public QuorSlot slot;
    private readonly int maxLives;
    private readonly int regenerationSeconds;

    /// <param name="maxLives">The configured maximum of lives.</param>
    /// <param name="regenerationSeconds">The configured seconds to regenerate one life.</param>
    public Health(QuorSlot slot, Dict? document, int maxLives, int regenerationSeconds)
    {
        this.slot = slot;
        this.maxLives = maxLives;
        this.regenerationSeconds = regenerationSeconds;
        if (document == null) return;
        var now = EngineServices.Clock.UtcNow;
        var health = SaveGameReading.RequiredObject(document, "health", nameof(Health));
        slot.health.lives = SaveGameReading.RequiredInt(health, "lives", PINNED_LIVES, nameof(Health), 0, MaxStoredLives(maxLives));
        slot.health.timeToRefill = SaveGameReading.RequiredDate(health, "timeToRefill", now, nameof(Health));
        slot.health.timeToEndOfInfiniteLives = SaveGameReading.ReadDate(health, "timeToEndOfInfiniteLives", now);
        if (slot.health.lives == maxLives) slot.health.timeToRefill = now;
        else if (slot.health.timeToRefill > now && slot.health.timeToRefill > LatestRefill(now)) slot.health.timeToRefill = LatestRefill(now);
    }

    /// <summary>The most lives a record holds: the configured maximum, or the pinned 10 the accessors store.</summary>
    public static int MaxStoredLives(int maxLives) => Math.Max(maxLives, PINNED_LIVES);

    /// <summary>Always 10 (and stores 10).</summary>
    public int Lives
    {
        get => slot.health.lives = PINNED_LIVES;
        set => slot.health.lives = PINNED_LIVES;
    }

    public DateTime TimeToRefill
    {
        get => slot.health.timeToRefill;
        set
        {
            var now = EngineServices.Clock.UtcNow;
            if (slot.health.lives == maxLives) value = now;
            else if (slot.health.timeToRefill > now && value > LatestRefill(now)) value = LatestRefill(now);
            slot.health.timeToRefill = value;
        }
    }

    public DateTime TimeToEndOfInfiniteLives
    {
        get => slot.health.timeToEndOfInfiniteLives;
        set
        {
            Debug.Log("<color=red>Current time " + slot.health.timeToEndOfInfiniteLives + "</color>");
            Debug.Log("<color=red>New time until end of infinite " + value + "</color>");
            slot.health.timeToEndOfInfiniteLives = value;
        }
    }

    /// <summary>Now plus the time every missing life needs.</summary>
    private DateTime LatestRefill(DateTime now) => now.AddSeconds((double)regenerationSeconds * (maxLives - slot.health.lives));
}
