using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

/// <summary>A parameter and its starting value (a bool or trigger is set when non-zero).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
