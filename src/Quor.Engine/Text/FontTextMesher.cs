using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// World text laid out with the UI's fonts: glyphs rasterised at the font size (one glyph pixel per font pixel),
/// rich-text colour and bold tags honoured, lines never wrapped. The anchor is on the first line's baseline:
/// left alignment starts the lines at x = 0, centre centres them on it, right ends them there.
/// Without a font of its own it uses <see cref="Font.Default"/>, the font labels use, loaded on first layout;
/// when that font cannot be loaded, the failure is logged once and world text draws nothing.
/// </summary>
public sealed class FontTextMesher(Font? font = null) : ITextMesher
{
    private readonly TextMesh mesh = new();
    private bool failed;

    /// <summary>The font in use, or null when the default font could not be loaded.</summary>
    public Font? Font
    {
        get
        {
            if (font != null || failed) return font;
            try { font = Font.Default; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
                failed = true;
                Diagnostics.EngineLog.Error($"World text has no font: {e.Message}");
            }
            return font;
        }
    }

    public void Layout(string text, float fontSize, WorldTextAlignment alignment, Color32 color, List<Rendering.GlyphQuad> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var f = Font;
        if (f == null) return;
        var settings = new TextSettings
        {
            Size = fontSize,
            PixelsPerUnit = 1f,
            Color = color,
            Alignment = alignment switch
            {
                WorldTextAlignment.Left => TextAnchor.UpperLeft,
                WorldTextAlignment.Right => TextAnchor.UpperRight,
                _ => TextAnchor.UpperCenter,
            },
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        TextMesher.Mesh(f, text, settings, mesh);
        // The mesher puts the block's top-left at the origin; move the first baseline and the anchor there.
        var pixelSize = Math.Max(1, (int)MathF.Round(fontSize));
        var ascent = MathF.Round(f.Atlas(pixelSize).Ascent) * (fontSize / pixelSize);
        var width = mesh.Size.X;
        var shift = new Vector2(alignment switch
        {
            WorldTextAlignment.Left => 0f,
            WorldTextAlignment.Right => -width,
            _ => -width * 0.5f,
        }, ascent);
        for (var i = 0; i < mesh.Quads.Count; i++)
        {
            var q = mesh.Quads[i];
            var (u0, v0, u1, v1) = q.Uv;
            into.Add(new Rendering.GlyphQuad(q.Min + shift, q.Max + shift, new Vector2(u0, v0), new Vector2(u1, v1), q.Atlas.Texture, q.Color, q.OwnColor));
        }
    }
}
