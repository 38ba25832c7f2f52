/*
 * Selects how a Paint computes its colour; Solid is the default value.
 */
using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering.Painting;

public enum PaintKind { Solid, Linear, Radial }
