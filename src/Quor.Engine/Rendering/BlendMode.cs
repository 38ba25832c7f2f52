/*
 * Lists three blending choices, with Alpha as the zero default.
 */
using System.Numerics;

namespace Quor.Engine.Rendering;

public enum BlendMode { Alpha, Additive, Multiply }
