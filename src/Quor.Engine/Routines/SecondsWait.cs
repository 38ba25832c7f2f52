using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

public sealed class SecondsWait(float seconds, bool scaled)
{
    public float Seconds { get; } = seconds;
    public bool Scaled { get; } = scaled;
}
