namespace Quor.Engine.Rendering;

/// <summary>
/// Pixels on the CPU side, row 0 at the top. Painting changes <see cref="Pixels"/>; <see cref="Apply"/> bumps
/// <see cref="Version"/> so the backend uploads the new pixels before its next draw.
/// </summary>
public class Texture
{
    private static int nextId;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>How coordinates outside 0..1 sample; repeat suits scrolling material offsets.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public int Version { get; private set; } = 1;

    /// <summary>True for a texture a camera renders into; its pixels live with the backend until read back.</summary>
    public virtual bool IsRenderTarget => false;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
