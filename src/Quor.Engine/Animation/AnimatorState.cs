using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

/// <summary>
/// A state: a clip (or none), a speed and transitions. Its length is the clip's length divided by the speed's
/// size; a state without a clip lasts <see cref="EmptyLength"/> seconds and does not loop.
/// </summary>
public sealed class AnimatorState
{
    public const float EmptyLength = 1f;
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<Func<StateBehaviour>> behaviours = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        FullPath = layer.Name + "." + name;
        FullPathHash = Animator.StringToHash(FullPath);
        ShortNameHash = Animator.StringToHash(name);
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public string FullPath { get; }
    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Loop => Clip?.Loop ?? false;
    /// <summary>Seconds of clip time per normalised unit.</summary>
    public float ClipLength => Clip?.Length ?? EmptyLength;
    public float Length => Speed == 0f ? ClipLength : ClipLength / MathF.Abs(Speed);
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories => behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer) throw new InvalidOperationException("a transition stays within its layer");
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Adds a behaviour; each animator gets its own instance.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateBehaviour> factory)
    {
        behaviours.Add(factory);
        return this;
    }

    public override string ToString() => FullPath;
}
