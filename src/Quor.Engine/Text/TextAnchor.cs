using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>Where a block of text sits in its box: vertical part (upper, middle, lower) and horizontal part.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
