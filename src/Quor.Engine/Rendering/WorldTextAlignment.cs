/*
 * Alignment that TextRenderer passes to its mesher; changing it there forces a new layout.
 */
using System.Numerics;

namespace Quor.Engine.Rendering;

public enum WorldTextAlignment { Left, Center, Right }
