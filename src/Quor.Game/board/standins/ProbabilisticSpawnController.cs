using Quor.Engine.Objects;

/// <summary>Stand-in: colour choice of spawned tiles. Minimal for now: records its set-up; colours are uniform over the board's slots.</summary>
public class ProbabilisticSpawnController : Component
{
    public virtual void InitComponent() => StandInCalls.Record("ProbabilisticSpawnController.InitComponent");

    /// <summary>A colour behind a generic slot drawn uniformly among the board's colours.</summary>
    public virtual int GetRandomTileColor() => TileSpawnRule.GetRandomTileColor();
}
