using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// Text drawn in the world, in the object's x-y plane: <see cref="CharacterSize"/> world units per font pixel.
/// The glyphs come from <see cref="TextMeshing.Mesher"/> and are laid out again only when the text, size,
/// alignment or mesher changes (or the glyph sheet grows, which moves the texture coordinates); without a mesher nothing is drawn. <see cref="Color"/> is applied as the
/// glyphs are drawn (tagged glyphs keep their colour and take its alpha), so colour tweens cost no layout.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly List<GlyphQuad> glyphs = new();
    private string laidText = "";
    private float laidSize;
    private WorldTextAlignment laidAlignment;
    private ITextMesher? laidMesher;
    private int laidGrowths;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public float CharacterSize { get; set; } = 0.01f;
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;
    public Color Color { get; set; } = Color.White;

    public int GlyphCount => glyphs.Count;

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        var mesher = TextMeshing.Mesher;
        if (mesher == null || string.IsNullOrEmpty(Text)) return false;
        if (mesher != laidMesher || !ReferenceEquals(Text, laidText) || laidSize != FontSize || laidAlignment != Alignment || laidGrowths != Quor.Engine.Text.FontAtlas.Growths)
        {
            glyphs.Clear();
            mesher.Layout(Text, FontSize, Alignment, Color32.White, glyphs);
            laidMesher = mesher;
            laidText = Text;
            laidSize = FontSize;
            laidAlignment = Alignment;
            // Set after the layout, which may itself have grown the glyph sheet.
            laidGrowths = Quor.Engine.Text.FontAtlas.Growths;
        }
        var color = Color;
        if (color.A <= 0f) return false;
        var m = Transform.LocalToWorld;
        var k = CharacterSize;
        var tint = MaterialTint;
        var any = false;
        list.SetBlend(MaterialBlend);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!view.Project(Vector3.Transform(new Vector3(g.Min.X * k, g.Max.Y * k, 0), m), out var tl)) return any;
            if (!view.Project(Vector3.Transform(new Vector3(g.Max.X * k, g.Max.Y * k, 0), m), out var tr)) return any;
            if (!view.Project(Vector3.Transform(new Vector3(g.Max.X * k, g.Min.Y * k, 0), m), out var br)) return any;
            if (!view.Project(Vector3.Transform(new Vector3(g.Min.X * k, g.Min.Y * k, 0), m), out var bl)) return any;
            list.SetTexture(g.Texture);
            var (u0, v0) = (g.UvTopLeft.X, g.UvTopLeft.Y);
            var (u1, v1) = (g.UvBottomRight.X, g.UvBottomRight.Y);
            var c = g.OwnColor ? ((Color)g.Color).WithAlpha(g.Color.A / 255f * color.A) : color * (Color)g.Color;
            list.AddQuad(tl, tr, br, bl, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), Tint(c, tint));
            any = true;
        }
        return any;
    }
}
