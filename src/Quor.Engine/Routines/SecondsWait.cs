using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

/// <summary>
/// A wait of some seconds. The scheduler reads it once, when it is yielded, so a routine that waits again and again
/// may keep one and yield it anew for each wait (<see cref="For"/>) instead of making one per wait.
/// </summary>
public sealed class SecondsWait(float seconds, bool scaled)
{
    public float Seconds { get; private set; } = seconds;
    public bool Scaled { get; } = scaled;

    /// <summary>This wait, now of <paramref name="seconds"/>; a wait already under way is not changed.</summary>
    public SecondsWait For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}
