namespace Quor.Engine.Animation;

/// <summary>A call of a registered method (by name, through the object's components) when a clip passes a normalised time.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Method, object? Argument = null);
