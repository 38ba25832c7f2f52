using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as a picture. <see cref="Rect"/> is in texture pixels with y down from the top
/// row; <see cref="Pivot"/> is normalised over the rect with (0,0) at the bottom-left and (0.5,0.5) the centre;
/// <see cref="PixelsPerUnit"/> gives its world size; <see cref="Border"/> (left, bottom, right, top, in pixels)
/// marks the fixed edges of a sliced picture.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, (int X, int Y, int W, int H) rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "", Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        Border = border;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null, Vector4 border = default) =>
        new(texture, (0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? texture.Name, border);

    public string Name { get; set; }
    public Texture Texture { get; }
    public (int X, int Y, int W, int H) Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.W / PixelsPerUnit, Rect.H / PixelsPerUnit);

    /// <summary>Texture coordinates of the rect corners: u0,v0 at top-left, u1,v1 at bottom-right.</summary>
    public (float U0, float V0, float U1, float V1) Uv =>
        ((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height, (float)(Rect.X + Rect.W) / Texture.Width, (float)(Rect.Y + Rect.H) / Texture.Height);

    public override string ToString() => Name;
}
