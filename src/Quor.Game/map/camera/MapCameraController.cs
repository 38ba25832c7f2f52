using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// The map camera's companion: when the map is shown (<see cref="InitCamera"/>, called by the map controller at
/// the end of the frame of its start-up) the camera's image effect blends from its start values to its end
/// values over <see cref="blendingTotalTime"/>, then <see cref="OnBlendFinished"/> is raised.
/// </summary>
public sealed class MapCameraController : Component
{
    public Camera? thisCamera;
    public MapCameraFilter? fxFilter;

    public float amount_init;
    public float bloom_intensity_init = MapCameraFilter.DEFAULT_BLOOM_INTENSITY;
    public float bloom_threshold_init = MapCameraFilter.DEFAULT_BLOOM_THRESHOLD;
    public float depthfog_init = 1f;
    /// <summary>On a 0 to 255 scale, like the final value.</summary>
    public float fogcolor_alpha_init = 255f;

    public float amount_final = 0.83f;
    public float bloom_intensity_final = 0.1f;
    public float bloom_threshold_final = 0.179f;
    public float depthfog_final = 0.94f;
    public float fogcolor_alpha_final = 90f;

    public float blendingTotalTime = 1f;
    public float blendingCurrentTime;

    private Routine? blend;

    /// <summary>Raised when a blend has reached its end values.</summary>
    public static event Action? OnBlendFinished;

    protected override void OnCreate()
    {
        thisCamera ??= Get<Camera>();
        fxFilter ??= Get<MapCameraFilter>();
    }

    /// <summary>Switches the camera on and starts the effect's blend.</summary>
    public void InitCamera()
    {
        if (thisCamera != null) thisCamera.Enabled = true;
        InitFx();
    }

    /// <summary>Starts the blend anew from its start values.</summary>
    public void InitFx()
    {
        blendingCurrentTime = 0f;
        if (blend != null) StopRoutine(blend);
        blend = StartRoutine(Blending());
    }

    private IEnumerator Blending()
    {
        while (blendingCurrentTime < blendingTotalTime)
        {
            Blend(blendingCurrentTime / blendingTotalTime);
            yield return Wait.EndOfFrame;
            blendingCurrentTime += GameTime.Delta;
        }
        Blend(1f);
        blend = null;
        if (Debug.enableDebug) Debug.Log("[MapCameraController] Blend: the image effect reached its end values in " + blendingCurrentTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        OnBlendFinished?.Invoke();
    }

    /// <summary>Puts the effect at the fraction <paramref name="t"/> of the way from its start to its end values.</summary>
    public void Blend(float t)
    {
        if (fxFilter == null) return;
        fxFilter.amount = Lerp(amount_init, amount_final, t);
        fxFilter.Bloom_intensity = Lerp(bloom_intensity_init, bloom_intensity_final, t);
        fxFilter.Bloom_threshold = Lerp(bloom_threshold_init, bloom_threshold_final, t);
        fxFilter.DepthFog = Lerp(depthfog_init, depthfog_final, t);
        fxFilter.fogColor = fxFilter.fogColor.WithAlpha(Lerp(fogcolor_alpha_init / 255f, fogcolor_alpha_final / 255f, t));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    protected override void OnDestroy() => StopAllRoutines();
}

/// <summary>
/// The map camera's image effect, painted as two veils of the fog colour that ride with the camera: a depth fog
/// hung just in front of the sky (strength <see cref="DepthFog"/> × the fog colour's alpha), and a veil over the
/// whole map that thins as <see cref="amount"/> grows (the fog colour's alpha × (1 − amount)). At amount 0 the map
/// is hidden in fog; the map camera's blend clears it. The bloom values are kept for a bloom pass; the veils do
/// not use them.
/// </summary>
public sealed class MapCameraFilter : Component
{
    public const float DEFAULT_BLOOM_INTENSITY = 0.42f;
    public const float DEFAULT_BLOOM_THRESHOLD = 0.09f;
    /// <summary>Sorting of the veils: the depth fog just over the sky (-100), the map veil over every map object.</summary>
    public const int DEPTH_FOG_ORDER = -95, VEIL_ORDER = 1000;
    /// <summary>How far in front of the camera the map veil hangs: nearer than any map object.</summary>
    public const float VEIL_DISTANCE = 0.5f;

    public float amount = 1f;
    public float Bloom_intensity = DEFAULT_BLOOM_INTENSITY;
    public float Bloom_threshold = DEFAULT_BLOOM_THRESHOLD;
    public float DepthFog = 1f;
    public Color fogColor = new(0.07f, 0.1f, 0.22f, 1f);
    /// <summary>How far in front of the camera the depth fog hangs (just in front of the sky).</summary>
    public float depthFogDistance = MapScenes.SKY_DISTANCE * 0.9f;

    public SpriteRenderer? veil, depthFog;
    private Camera? myCamera;
    private static Sprite? plain;

    /// <summary>The map veil's alpha for the current values.</summary>
    public float VeilAlpha => Math.Clamp(fogColor.A * (1f - amount), 0f, 1f);

    /// <summary>The depth fog's alpha for the current values.</summary>
    public float DepthFogAlpha => Math.Clamp(fogColor.A * DepthFog, 0f, 1f);

    protected override void OnCreate()
    {
        myCamera = Get<Camera>();
        depthFog = Veil("Depth Fog", depthFogDistance, DEPTH_FOG_ORDER);
        veil = Veil("Fog Veil", VEIL_DISTANCE, VEIL_ORDER);
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>Gives the veils the current colour and alpha, and sizes them to cover the camera's view.</summary>
    public void Apply()
    {
        Paint(veil, VeilAlpha, VEIL_DISTANCE);
        Paint(depthFog, DepthFogAlpha, depthFogDistance);
    }

    private void Paint(SpriteRenderer? renderer, float alpha, float distance)
    {
        if (!renderer.IsAlive()) return;
        renderer!.Color = fogColor.WithAlpha(alpha);
        renderer.Enabled = alpha > 0f;
        var fov = myCamera?.FieldOfView ?? 60f;
        var aspect = myCamera?.Aspect is > 0f and var a ? a : 1f;
        // Covers the view with a margin, since the camera tilts and the window may be resized.
        var height = 2f * distance * MathF.Tan(fov * 0.5f * MathF.PI / 180f) * 1.5f;
        var size = renderer.Sprite?.WorldSize ?? Vector2.One;
        renderer.Transform.LocalScale = new Vector3(height * MathF.Max(aspect, 1f) / MathF.Max(size.X, 1e-4f), height / MathF.Max(size.Y, 1e-4f), 1f);
    }

    private SpriteRenderer Veil(string name, float distance, int order)
    {
        var o = new SceneObject(name, Transform);
        // Taps on the map pass through the veils.
        var layer = Layers.NameToLayer(MapActors.IGNORE_RAYCAST_LAYER);
        if (layer >= 0) o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var renderer = o.Add<SpriteRenderer>();
        renderer.Sprite = plain ??= PlainSprite();
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Sprite PlainSprite()
    {
        var texture = new Texture(4, 4, "MapFogVeil");
        texture.Fill(new Color32(255, 255, 255, 255));
        texture.Apply();
        return Sprite.FromTexture(texture, 4f, "MapFogVeil");
    }
}
