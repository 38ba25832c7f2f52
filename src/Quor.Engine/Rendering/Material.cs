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
    public const string OverlayTextureProperty = "OverlayTexture";
    public const string OverlayOpacityProperty = "OverlayOpacity";

    // Each table is made when its first property is set. The main colour lives beside the tables (every renderer's
    // draw reads it, by no name), so a material of a colour alone (most of them, one per tinted renderer) holds none.
    private Dictionary<string, Color>? colors;
    private Dictionary<string, float>? floats;
    private Dictionary<string, Texture?>? textures;
    private Dictionary<string, (Vector2 Offset, Vector2 Scale)>? placements;
    private Color mainColor = Color.White;
    private bool mainColorSet;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Blend = source.Blend;
        colors = Copy(source.colors);
        mainColor = source.mainColor;
        mainColorSet = source.mainColorSet;
        floats = Copy(source.floats);
        textures = Copy(source.textures);
        placements = Copy(source.placements);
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

    /// <summary>A second texture a mesh renderer draws over the main one, with <see cref="OverlayOpacity"/> (a cross-fade).</summary>
    public Texture? OverlayTexture
    {
        get => GetTexture(OverlayTextureProperty);
        set => SetTexture(OverlayTextureProperty, value);
    }

    /// <summary>0 shows only the main texture, 1 the overlay fully over it.</summary>
    public float OverlayOpacity
    {
        get => GetFloat(OverlayOpacityProperty);
        set => SetFloat(OverlayOpacityProperty, Math.Clamp(value, 0f, 1f));
    }

    public bool HasProperty(string name) =>
        name == ColorProperty && mainColorSet || colors?.ContainsKey(name) == true || floats?.ContainsKey(name) == true || textures?.ContainsKey(name) == true || placements?.ContainsKey(name) == true;

    /// <summary>The colour of a property; white when it was never set.</summary>
    public Color GetColor(string name) =>
        name == ColorProperty ? mainColor : colors != null && colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            mainColor = value;
            mainColorSet = true;
        }
        else (colors ??= new(StringComparer.Ordinal))[name] = value;
        Version++;
    }

    /// <summary>The value of a float property; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats != null && floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { (floats ??= new(StringComparer.Ordinal))[name] = value; Version++; }

    public Texture? GetTexture(string name) => textures != null && textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { (textures ??= new(StringComparer.Ordinal))[name] = value; Version++; }

    public Vector2 GetTextureOffset(string name) => placements != null && placements.TryGetValue(name, out var p) ? p.Offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var scale = GetTextureScale(name);
        (placements ??= new(StringComparer.Ordinal))[name] = (offset, scale);
        Version++;
    }

    public Vector2 GetTextureScale(string name) => placements != null && placements.TryGetValue(name, out var p) ? p.Scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale)
    {
        var offset = GetTextureOffset(name);
        (placements ??= new(StringComparer.Ordinal))[name] = (offset, scale);
        Version++;
    }

    public override string ToString() => Name;

    /// <summary>Takes every property of <paramref name="source"/>, as the copy made from it has them, in this material's own tables.</summary>
    internal void CopyFrom(Material source)
    {
        Name = source.Name;
        Blend = source.Blend;
        mainColor = source.mainColor;
        mainColorSet = source.mainColorSet;
        CopyInto(source.colors, ref colors);
        CopyInto(source.floats, ref floats);
        CopyInto(source.textures, ref textures);
        CopyInto(source.placements, ref placements);
        Version++;
    }

    private static void CopyInto<T>(Dictionary<string, T>? source, ref Dictionary<string, T>? into)
    {
        if (into == null)
        {
            into = Copy(source);
            return;
        }
        into.Clear();
        if (source == null) return;
        foreach (var (name, value) in source) into[name] = value;
    }

    private static Dictionary<string, T>? Copy<T>(Dictionary<string, T>? source) =>
        source == null || source.Count == 0 ? null : new Dictionary<string, T>(source, StringComparer.Ordinal);
}
