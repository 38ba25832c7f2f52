using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;

namespace Quor.Engine.Animation;

/// <summary>The enabled animators of one world, stepped in the animate phase in the order they were enabled.</summary>
public sealed class AnimatorSystem
{
    private readonly World world;
    // In order of enabling; a disabled animator leaves a hole (null) at its place (Animator.systemSlot), closed at the
    // next step, order kept.
    private readonly List<Animator?> animators = new();
    private int holes;
    // Set once an animator of this list was added to another world's list (its place there replaced the one here):
    // from then on this list finds its animators by searching.
    private bool untracked;

    private AnimatorSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Animate, Advance);
    }

    public static AnimatorSystem Of(World world) => world.animatorSystem ??= new AnimatorSystem(world);

    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (IndexOf(a) >= 0) return;
        if (a.system is { } other && other != this && other.IndexOf(a) >= 0) other.untracked = true;
        a.system = this;
        a.systemSlot = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = IndexOf(a);
        if (i < 0) return;
        animators[i] = null;
        holes++;
        if (a.system == this) a.systemSlot = -1;
    }

    private int IndexOf(Animator a)
    {
        if (untracked) return animators.IndexOf(a);
        var slot = a.system == this ? a.systemSlot : -1;
        return (uint)slot < (uint)animators.Count && ReferenceEquals(animators[slot], a) ? slot : -1;
    }

    private void Advance()
    {
        var dt = world.Clock.Delta;
        var udt = world.Clock.UnscaledDelta;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Animator on '{a.Name}' failed: {e}", a);
            }
        }
        if (holes > 0)
        {
            var w = 0;
            for (var r = 0; r < animators.Count; r++)
            {
                if (animators[r] is not { } a) continue;
                if (a.system == this) a.systemSlot = w;
                animators[w++] = a;
            }
            animators.RemoveRange(w, animators.Count - w);
            holes = 0;
        }
    }
}
