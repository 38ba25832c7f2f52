using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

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
        parameterSlots = null;
        return this;
    }

    /// <summary>The parameters as they are now, by slot, shared by the animators that take this controller.</summary>
    internal AnimatorParameterSlots ParameterSlots => parameterSlots ??= new AnimatorParameterSlots(parameters);

    private AnimatorParameterSlots? parameterSlots;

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
