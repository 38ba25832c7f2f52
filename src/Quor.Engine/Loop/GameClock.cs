namespace Quor.Engine.Loop;

/// <summary>
/// The world's clocks. Times accumulate in double precision; scaled time stops at a time scale of 0,
/// unscaled and real time do not. A frame's delta is capped at <see cref="MaximumDelta"/>.
/// </summary>
public sealed class GameClock
{
    internal double time, unscaledTime, realTime, fixedTime, sceneLoadTime, fixedAccumulator;
    internal float delta, unscaledDelta;
    internal bool inFixedStep;
    private float timeScale = 1f;
    private float fixedDelta = 0.02f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "the time scale cannot be negative") : value;
    }

    /// <summary>Length of one fixed step in scaled seconds; 0.02 by default.</summary>
    public float FixedDelta
    {
        get => fixedDelta;
        set => fixedDelta = value <= 0f ? throw new ArgumentOutOfRangeException(nameof(value), "the fixed step must be positive") : value;
    }

    public float MaximumDelta { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public int FrameCount { get; internal set; }

    public float Now => (float)time;
    public double NowPrecise => time;
    public float Delta => inFixedStep ? fixedDelta : delta;
    public float UnscaledDelta => inFixedStep ? fixedDelta : unscaledDelta;
    public float Unscaled => (float)unscaledTime;
    public double UnscaledPrecise => unscaledTime;
    public float RealSinceStart => (float)realTime;
    public double RealPrecise => realTime;
    public float FixedTime => (float)fixedTime;
    public float SinceSceneLoad => (float)(time - sceneLoadTime);
    public bool InFixedStep => inFixedStep;

    internal void Advance(float realDelta)
    {
        FrameCount++;
        realTime += realDelta;
        unscaledDelta = MathF.Min(MathF.Max(realDelta, 0f), MaximumDelta);
        delta = unscaledDelta * timeScale;
        unscaledTime += unscaledDelta;
        time += delta;
    }
}
