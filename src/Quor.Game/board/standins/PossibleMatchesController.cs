using Quor.Engine.Objects;

/// <summary>Stand-in: the possible-move search. Minimal for now: records its set-up and its enable calls.</summary>
public class PossibleMatchesController : Component
{
    public int enableCount;

    public virtual void InitComponent() => StandInCalls.Record("PossibleMatchesController.InitComponent");

    protected override void OnEnable() => enableCount++;
}
