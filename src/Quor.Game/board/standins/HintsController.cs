using Quor.Engine.Objects;

/// <summary>Stand-in: move hints. Minimal for now: records its set-up.</summary>
public class HintsController : Component
{
    public virtual void InitComponent() => StandInCalls.Record("HintsController.InitComponent");
}
