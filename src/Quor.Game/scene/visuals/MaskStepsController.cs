using Quor.Engine.Objects;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Shows the steps of a mask sequence up to a number, or all, or none; an empty entry ends the walk (logged).</summary>
public sealed class MaskStepsController : Component
{
    public List<MaskStep?> steps = new();

    protected override void OnCreate() => StopAllSteps();

    public void PlayStep(int step) => Walk((s, i) => { if (i <= step) s.PlayStep(); });

    public void PlayAllSteps() => Walk((s, _) => s.PlayStep());

    public void StopAllSteps() => Walk((s, _) => s.StopStep());

    private void Walk(Action<MaskStep, int> action)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not { } step || !step.IsAlive())
            {
                Debug.LogError("[" + nameof(MaskStepsController) + "] Empty step " + i);
                return;
            }
            action(step, i);
        }
    }
}
