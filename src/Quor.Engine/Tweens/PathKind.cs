/*
 * Selects the path shape for MoveAlongPath, which defaults to CatmullRom.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

public enum PathKind { Linear, CatmullRom }
