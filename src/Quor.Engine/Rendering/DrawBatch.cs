using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>A run of triangles sharing texture, blend mode, clip rectangle and target.</summary>
public struct DrawBatch
{
    public Texture? Texture;
    public BlendMode Blend;
    /// <summary>Clip rectangle in target pixels (x, y, width, height); width below 0 means no clip.</summary>
    public (int X, int Y, int W, int H) Clip;
    public Texture? Target;
    public int FirstIndex;
    public int IndexCount;
}
