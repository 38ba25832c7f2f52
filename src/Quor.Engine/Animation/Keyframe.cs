using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

/// <summary>A key of a track: a time in seconds from the clip's start and a value.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);
