using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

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
