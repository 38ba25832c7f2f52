using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter and its starting value (a bool or trigger is set when non-zero).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: If and IfNot for bools and triggers, the comparisons for numbers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// The states, parameters and transitions of an animator, built in code and shared by every animator that uses it.
/// It starts with one layer, "Base Layer".
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        layers.Add(new AnimatorLayer(this, "Base Layer", 0));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public AnimatorLayer BaseLayer => layers[0];

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (FindParameter(name) != null) throw new InvalidOperationException($"the animator parameter '{name}' exists already");
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
            if (p.Name == name) return p;
        return null;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(this, name, layers.Count) { Weight = weight };
        layers.Add(layer);
        return layer;
    }

    /// <summary>Shortcut: a state on the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);
}

/// <summary>States of one layer; the first state added is the default until another is named.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float Weight { get; set; } = 1f;
    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>Transitions tested from every state (before the current state's own).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (Find(name) != null) throw new InvalidOperationException($"the layer '{Name}' has a state '{name}' already");
        var s = new AnimatorState(this, name, clip);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>A state by its name or full path ("Base Layer.Idle").</summary>
    public AnimatorState? Find(string nameOrPath)
    {
        foreach (var s in states)
            if (s.Name == nameOrPath || s.FullPath == nameOrPath) return s;
        return null;
    }

    public AnimatorState? FindByHash(int hash)
    {
        foreach (var s in states)
            if (s.FullPathHash == hash || s.ShortNameHash == hash) return s;
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }
}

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
