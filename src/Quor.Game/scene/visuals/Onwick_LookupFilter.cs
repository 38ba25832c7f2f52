using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// A colour look-up filter on a camera: the camera's picture is regraded through a look-up texture (16 slices of
/// 16 × 16 side by side, blue choosing the slice, red across and green down a slice) by <see cref="amount"/>, its
/// brightest parts lifted by the bloom values, a sun texture added over it, and a fog of <see cref="fogColor"/> laid
/// in where the fog mask is light (by the colour's alpha and <see cref="DepthFog"/>), tinted by the fog texture.
/// Without a look-up texture the picture stays as it is. It switches itself off on its first frame when image
/// effects cannot be drawn or it has no shader; switched off, it lets its material go at once.
/// </summary>
public class Onwick_LookupFilter : ImageEffect
{
    public const int LUT_SIZE = 16;

    /// <summary>The filter's program, read by every filter unless one is given another.</summary>
    public static readonly ImageShader LookupShader = new("Onwick/LookupFilter", """
        uniform sampler2D _LookupTex;
        uniform sampler2D _SunTex;
        uniform sampler2D _MaskFog;
        uniform sampler2D _FogTexture;
        uniform float _Amount;
        uniform float _DepthFogMultiplier;
        uniform vec4 _fogColor;
        uniform vec4 _Parameter;
        uniform vec4 _TexturesSet;
        vec3 lookup(vec3 c)
        {
            float b = c.b * 15.0;
            float s0 = floor(b);
            float s1 = min(s0 + 1.0, 15.0);
            float y = (c.g * 15.0 + 0.5) / 16.0;
            vec3 a = texture(_LookupTex, vec2((s0 * 16.0 + c.r * 15.0 + 0.5) / 256.0, y)).rgb;
            vec3 d = texture(_LookupTex, vec2((s1 * 16.0 + c.r * 15.0 + 0.5) / 256.0, y)).rgb;
            return mix(a, d, b - s0);
        }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec2 uv = imageUv();
            vec3 graded = mix(c.rgb, lookup(clamp(c.rgb, 0.0, 1.0)), _Amount);
            float lum = dot(graded, vec3(0.299, 0.587, 0.114));
            graded += max(lum - _Parameter.z, 0.0) * _Parameter.w * _Parameter.x * graded;
            if (_TexturesSet.x > 0.5) { vec4 sun = texture(_SunTex, uv); graded += sun.rgb * sun.a; }
            float mask = _TexturesSet.y > 0.5 ? texture(_MaskFog, uv).r : 0.0;
            vec3 fog = _fogColor.rgb * (_TexturesSet.z > 0.5 ? texture(_FogTexture, uv).rgb : vec3(1.0));
            graded = mix(graded, fog, clamp(mask * _fogColor.a * _DepthFogMultiplier, 0.0, 1.0));
            finalColor = vec4(clamp(graded, 0.0, 1.0), c.a);
        }
        """);

    public ImageShader? shader = LookupShader;
    public Texture? lookupTexture;
    public Texture? SunTexture;
    public float amount = 1f;
    public float Bloom_intensity = 0.42f;
    public float Bloom_threshold = 0.09f;
    public float DepthFog = 1f;
    public Color fogColor;
    public Texture? MascaraFiltro;
    public Texture? FogTexture;
#pragma warning disable IDE1006 // the filter's material keeps the name its scenes know
    private ImageEffectMaterial? _material;
#pragma warning restore IDE1006

    /// <summary>The effect's material, made on first use from <see cref="shader"/>; none without a shader.</summary>
    public ImageEffectMaterial? material => _material ??= shader == null ? null : new ImageEffectMaterial(shader);

    protected override void OnStart()
    {
        if (!Supported || shader == null) Enabled = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _material = null;
    }

    protected override ImageEffectMaterial? RenderImage(CameraView view)
    {
        if (lookupTexture == null || material is not { } m) return null;
        m.SetTexture("_LookupTex", lookupTexture);
        m.SetFloat("_Amount", amount);
        m.SetTexture("_SunTex", SunTexture);
        m.SetTexture("_MaskFog", MascaraFiltro);
        m.SetTexture("_FogTexture", FogTexture);
        m.SetFloat("_DepthFogMultiplier", DepthFog);
        m.SetColor("_fogColor", fogColor);
        m.SetVector("_Parameter", new Vector4(0.475f, 0f, Bloom_threshold, Bloom_intensity));
        m.SetVector("_TexturesSet", new Vector4(SunTexture != null ? 1f : 0f, MascaraFiltro != null ? 1f : 0f, FogTexture != null ? 1f : 0f, 0f));
        return m;
    }

    /// <summary>A look-up texture of the filter's layout whose every entry is <paramref name="grade"/> of the colour it stands for.</summary>
    public static Texture MakeLookupTexture(string name, Func<Vector3, Vector3> grade)
    {
        var texture = new Texture(LUT_SIZE * LUT_SIZE, LUT_SIZE, name);
        for (var b = 0; b < LUT_SIZE; b++)
            for (var g = 0; g < LUT_SIZE; g++)
                for (var r = 0; r < LUT_SIZE; r++)
                {
                    var c = grade(new Vector3(r, g, b) / (LUT_SIZE - 1f));
                    texture.SetPixel(b * LUT_SIZE + r, g, new Color32(ToByte(c.X), ToByte(c.Y), ToByte(c.Z)));
                }
        texture.Apply();
        return texture;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
