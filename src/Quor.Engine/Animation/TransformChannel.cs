/*
 * Selects which local transform property a TransformTrack samples and writes.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

public enum TransformChannel { LocalPosition, LocalEulerAngles, LocalScale }
