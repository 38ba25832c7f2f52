namespace Quor.Engine.Animation;

/// <summary>
/// A controller's parameters at one moment: each name's slot, type and default. An animator keeps the slots it was
/// given with its controller and one value per slot; a parameter added later gets new slots for animators given the
/// controller after that.
/// </summary>
internal sealed class AnimatorParameterSlots
{
    public static readonly AnimatorParameterSlots None = new([]);

    public readonly Dictionary<string, int> Index;
    public readonly AnimatorParameterType[] Types;
    public readonly float[] Defaults;

    public AnimatorParameterSlots(IReadOnlyList<AnimatorParameter> parameters)
    {
        Index = new Dictionary<string, int>(parameters.Count);
        Types = new AnimatorParameterType[parameters.Count];
        Defaults = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            Index[parameters[i].Name] = i;
            Types[i] = parameters[i].Type;
            Defaults[i] = parameters[i].DefaultValue;
        }
    }
}
