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
        slot.health.timeToRefill = AdjustedRefill(slot.health.timeToRefill, slot.health.timeToRefill, slot.health.lives, maxLives, regenerationSeconds, now);
    }

    /// <summary>
    /// The refill time to store instead of <paramref name="value"/>: now when the lives are full; while the stored
    /// time is still ahead, never later than the time every missing life needs from now.
    /// </summary>
    public static DateTime AdjustedRefill(DateTime stored, DateTime value, int lives, int maxLives, int regenerationSeconds, DateTime now)
    {
        if (lives == maxLives) return now;
        var latest = now.AddSeconds((double)regenerationSeconds * (maxLives - lives));
        return stored > now && value > latest ? latest : value;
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
        set => slot.health.timeToRefill = AdjustedRefill(slot.health.timeToRefill, value, slot.health.lives, maxLives, regenerationSeconds, EngineServices.Clock.UtcNow);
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
}
