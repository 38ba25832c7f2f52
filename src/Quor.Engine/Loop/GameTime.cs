namespace Quor.Engine.Loop;

/// <summary>Static access to the current world's clock (the game reads time through here).</summary>
public static class GameTime
{
    private static GameClock Clock => World.Current.Clock;

    /// <summary>Scaled seconds since start, taken at the start of the frame.</summary>
    public static float Now => Clock.Now;
    public static float Delta => Clock.Delta;
    public static float UnscaledDelta => Clock.UnscaledDelta;
    public static float Unscaled => Clock.Unscaled;
    public static float RealSinceStart => Clock.RealSinceStart;
    public static float FixedDelta { get => Clock.FixedDelta; set => Clock.FixedDelta = value; }
    public static float FixedTime => Clock.FixedTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int FrameCount => Clock.FrameCount;
    public static float SinceSceneLoad => Clock.SinceSceneLoad;
    public static bool InFixedStep => Clock.InFixedStep;
}
