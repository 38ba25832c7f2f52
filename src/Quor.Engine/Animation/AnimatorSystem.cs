using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;

namespace Quor.Engine.Animation;

/// <summary>The enabled animators of one world, stepped in the animate phase in the order they were enabled.</summary>
public sealed class AnimatorSystem
{
    private static readonly ConditionalWeakTable<World, AnimatorSystem> systems = new();
    private readonly World world;
    private readonly List<Animator?> animators = new();
    private int holes;

    private AnimatorSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Animate, Advance);
    }

    public static AnimatorSystem Of(World world) => systems.GetValue(world, static w => new AnimatorSystem(w));

    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (animators.Contains(a)) return;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = animators.IndexOf(a);
        if (i < 0) return;
        animators[i] = null;
        holes++;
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
            animators.RemoveAll(static a => a == null);
            holes = 0;
        }
    }
}
