using Quor.Engine.Objects;

/// <summary>Stand-in: colour choice of spawned tiles. Minimal for now: records its set-up.</summary>
public class ProbabilisticSpawnController : Component
{
    public virtual void InitComponent() => StandInCalls.Record("ProbabilisticSpawnController.InitComponent");
}
