using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

/// <summary>A test of one parameter: If and IfNot for bools and triggers, the comparisons for numbers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
