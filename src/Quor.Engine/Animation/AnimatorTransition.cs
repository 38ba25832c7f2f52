using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

/// <summary>
/// A way out of a state: all conditions must hold; with an exit time, only when the state's normalised time
/// passes it (in each loop: 0.75, 1.75, ...). Without conditions it needs an exit time. The duration is the
/// cross-fade, in seconds (or, with <see cref="FixedDuration"/> false, in the source state's normalised time);
/// the destination starts at <see cref="Offset"/> (normalised). Triggers tested by a transition are used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; }
    public bool FixedDuration { get; set; } = true;
    public float Offset { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float duration, bool fixedDuration = true)
    {
        Duration = MathF.Max(0f, duration);
        FixedDuration = fixedDuration;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedOffset)
    {
        Offset = normalizedOffset;
        return this;
    }

    internal bool Usable
    {
        get
        {
            if (HasExitTime || conditions.Count > 0) return true;
            EngineLog.Warning($"A transition to '{Destination.FullPath}' has neither conditions nor an exit time and never fires");
            return false;
        }
    }
}
