using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>Where world text finds its text mesher; without one, world text draws nothing.</summary>
public static class TextMeshing
{
    public static ITextMesher? Mesher { get; set; }
}
