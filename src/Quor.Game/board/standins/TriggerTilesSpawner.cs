using Quor.Engine.Objects;

/// <summary>Stand-in: creates power tiles from match shapes. Minimal for now: records its set-up.</summary>
public class TriggerTilesSpawner : Component
{
    public virtual void InitComponent() => StandInCalls.Record("TriggerTilesSpawner.InitComponent");
}
