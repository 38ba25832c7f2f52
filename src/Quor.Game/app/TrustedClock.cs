using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

// Minimal for now: the clock corrected by network time; the device services replace it.
public static class TrustedClock
{
    /// <summary>Where now comes from; tests put a fixed clock here.</summary>
    public static Func<DateTime> Source { get; set; } = static () => DateTime.UtcNow;

    static TrustedClock() => StaticStateRegistry.Register(() => Source = static () => DateTime.UtcNow);

    public static DateTime UtcNow => Source();
}
