using Quor.Engine.Objects;

/// <summary>Stand-in: the per-frame gravity sweep. Minimal for now: no tile falls; set-up and steps are counted.</summary>
public class GravityStepsController : Component
{
    public int initCount;
    public int stepCount;

    public virtual void InitComponent() => initCount++;

    public virtual void GravitySteps() => stepCount++;
}
