using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// Named drawing properties: colours, floats, textures and texture offsets and scales. The main colour tints
/// what a renderer draws, the main texture is what mesh, line and trail renderers draw with (sprites bring
/// their own), and <see cref="Blend"/> chooses how it is blended. A material can be shared by many renderers;
/// <see cref="Renderer.Material"/> gives a renderer its own copy on first use.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "Color";
    public const string MainTextureProperty = "MainTexture";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> placements = new(StringComparer.Ordinal);
    // The main colour, read by every renderer's draw, kept beside the table so a draw looks nothing up by name.
    private Color mainColor = Color.White;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Blend = source.Blend;
        foreach (var (k, v) in source.colors) colors[k] = v;
        mainColor = source.mainColor;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.placements) placements[k] = v;
    }

    public string Name { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => mainColor;
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name) || placements.ContainsKey(name);

    /// <summary>The colour of a property; white when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        if (name == ColorProperty) mainColor = value;
        Version++;
    }

    /// <summary>The value of a float property; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }

    public Vector2 GetTextureOffset(string name) => placements.TryGetValue(name, out var p) ? p.Offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset)
    {
        placements[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public Vector2 GetTextureScale(string name) => placements.TryGetValue(name, out var p) ? p.Scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale)
    {
        placements[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    public override string ToString() => Name;
}
