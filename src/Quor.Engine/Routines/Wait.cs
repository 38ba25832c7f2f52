using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

/// <summary>A custom wait: the routine resumes once <see cref="KeepWaiting"/> answers false (tested every frame).</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a routine can yield. Yielding null waits for the next frame; yielding a routine or an enumerator waits for it to finish.</summary>
public static class Wait
{
    public static object? NextFrame => null;

    /// <summary>Seconds of scaled time; frozen while the time scale is 0.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Seconds of real (unscaled) time.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>After rendering, at the end of the current frame; not frozen by the time scale. Its order is 0.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new(0);

    /// <summary>
    /// An end-of-frame wait with a place in the end-of-frame pass: routines resume in ascending order, those of one
    /// order in the order they started waiting. Systems that must run in a fixed order at the end of the frame keep
    /// one such wait each (make it once and reuse it: each call makes a new object).
    /// </summary>
    public static EndOfFrameWait EndOfFrameAt(int order) => new(order);

    /// <summary>After the next fixed step.</summary>
    public static readonly FixedStepWait FixedStep = new();

    public static PredicateWait Until(Func<bool> condition) => new(condition, until: true);
    public static PredicateWait While(Func<bool> condition) => new(condition, until: false);
}

public sealed class SecondsWait(float seconds, bool scaled)
{
    public float Seconds { get; } = seconds;
    public bool Scaled { get; } = scaled;
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait(int order) => Order = order;

    /// <summary>Place in the end-of-frame pass (ascending); <see cref="Wait.EndOfFrame"/> is 0.</summary>
    public int Order { get; }
}

public sealed class FixedStepWait
{
    internal FixedStepWait() { }
}

public sealed class PredicateWait(Func<bool> condition, bool until) : IWaitable
{
    public bool KeepWaiting => until ? !condition() : condition();
}
