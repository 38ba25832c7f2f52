/*
 * Chooses whether a positive box width breaks lines in TextMesher.
 */
using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

public enum HorizontalWrapMode { Wrap, Overflow }
