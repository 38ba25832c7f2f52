using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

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
