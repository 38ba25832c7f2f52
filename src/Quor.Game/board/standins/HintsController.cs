using Quor.Engine.Objects;

/// <summary>Stand-in: move hints. Minimal for now: records its set-up.</summary>
public class HintsController : Component
{
    public virtual void InitComponent() => StandInCalls.Record("HintsController.InitComponent");

    public int hintStops;

    public virtual void StopHintTiles(object? sender, bool value) => hintStops++;

    public virtual void ShowHint(object? sender, bool value) { }
}
