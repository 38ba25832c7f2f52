// Stand-in for the level's end effects: the last-match celebration.
using Quor.Engine.Objects;

/// <summary>Stand-in: the last-match celebration effect; never launched.</summary>
[StandIn(StandInOwner.LEVEL_FLOW)]
public class LastMatchEffectController : Component
{
    public bool Launched;
}
