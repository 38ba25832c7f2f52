using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>One glyph quad: a rectangle in layout units (y up, origin the box's top-left) and its atlas pixels.</summary>
public struct GlyphQuad
{
    public Vector2 Min;
    public Vector2 Max;
    public FontAtlas Atlas;
    public int AtlasX, AtlasY, AtlasW, AtlasH;
    public Color32 Color;
    /// <summary>True when a colour tag gave the colour; otherwise it is the text's base colour.</summary>
    public bool OwnColor;

    /// <summary>Texture coordinates (u0, v0 at the top-left) against the atlas texture as it is now.</summary>
    public readonly (float U0, float V0, float U1, float V1) Uv
    {
        get
        {
            var t = Atlas.Texture;
            return ((float)AtlasX / t.Width, (float)AtlasY / t.Height, (float)(AtlasX + AtlasW) / t.Width, (float)(AtlasY + AtlasH) / t.Height);
        }
    }
}
