namespace Quor.Engine.Maths;

/// <summary>A key of a <see cref="Curve"/>: time, value and the in and out slopes.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
