using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// Turns its particle systems' start rotation to the vertical (90). The pipe effect's sparks carry it: their
/// animation's "Vertical" state calls <see cref="SetVertical"/> through its event, and the pipe effect sets that state's
/// trigger for the sparks at the joints of a vertical pipe.
/// </summary>
public class PipeParticleRotationController : Component
{
    public const string VERTICAL_TRIGGER = "Vertical";

    // The animation's event reaches SetVertical by name.
    static PipeParticleRotationController() =>
        MethodRegistry.Register<PipeParticleRotationController>(nameof(SetVertical), static c => c.SetVertical());

    /// <summary>The systems turned; when the template gives none, every particle system under the object.</summary>
    public ParticleSystem?[] particleSystems = Array.Empty<ParticleSystem?>();

    protected override void OnCreate()
    {
        if (particleSystems.Length == 0) particleSystems = SceneObject.GetAllInChildren<ParticleSystem>(true).ToArray();
    }

    public void SetVertical()
    {
        foreach (var system in particleSystems)
            if (system.IsAlive()) system!.StartRotation = 90f;
    }

    private static AnimatorController? animator;

    /// <summary>A resting state and the "Vertical" state, whose clip calls <see cref="SetVertical"/> as soon as it plays.</summary>
    public static AnimatorController Animator => animator ??= BuildAnimator();

    private static AnimatorController BuildAnimator()
    {
        var c = new AnimatorController("PipeParticles");
        c.AddParameter(VERTICAL_TRIGGER, AnimatorParameterType.Trigger);
        var rest = c.AddState("Horizontal", new AnimationClip("PipeParticlesHorizontal", AnimationClip.MinimumLength));
        var vertical = c.AddState(VERTICAL_TRIGGER, new AnimationClip("PipeParticlesVertical", 0.1f).AddEvent(0.01f, nameof(SetVertical)));
        rest.AddTransition(vertical).When(VERTICAL_TRIGGER);
        return c;
    }
}
