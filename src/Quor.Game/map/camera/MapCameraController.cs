using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game.WorldRepresentation.Visuals;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// The map camera's companion: when the map is shown (<see cref="InitCamera"/>, called by the map controller at
/// the end of the frame of its start-up) the camera's image effect blends from its start values to its end
/// values over <see cref="blendingTotalTime"/>, then <see cref="OnBlendFinished"/> is raised.
/// </summary>
public sealed class MapCameraController : Component
{
    public Camera? thisCamera;
    public Onwick_LookupFilter? fxFilter;

    public float amount_init;
    public float bloom_intensity_init = 0.42f;
    public float bloom_threshold_init = 0.09f;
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
        fxFilter ??= Get<Onwick_LookupFilter>();
    }

    /// <summary>Switches the camera on and starts the effect's blend.</summary>
    public void InitCamera()
    {
        if (thisCamera != null) thisCamera.Enabled = true;
        InitFx();
    }

    /// <summary>
    /// Shows the map's look through <paramref name="view"/>, the camera that draws the map while this one stays
    /// off (the hub's camera riding this one): the look is put on that camera for as long as the map is there, and
    /// its blend starts.
    /// </summary>
    public void InitFxOn(Camera view)
    {
        if (borrowed.IsAlive()) Quor.Engine.Loop.World.Current.Destroy(borrowed!);
        borrowed = MapCameraLook.AddTo(view.SceneObject);
        fxFilter = borrowed;
        InitFx();
    }

    // The look put on the camera that draws the map for this one; it goes with the map.
    private Onwick_LookupFilter? borrowed;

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

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (borrowed.IsAlive()) Quor.Engine.Loop.World.Current.Destroy(borrowed!);
        borrowed = null;
    }
}

/// <summary>
/// The map camera's look: a colour look-up filter that livens the map's colours (a little more saturation and
/// contrast, cool shadows), lifts its brightest parts, and lays a depth fog of the night sky's colour over the far
/// part of the view, at the top of the screen. The map camera's blend brings it from its start values (ungraded,
/// the far part lost in the fog) to its end values.
/// </summary>
public static class MapCameraLook
{
    public static readonly Color FogColor = new(0.07f, 0.1f, 0.22f, 1f);
    /// <summary>Where the depth fog thins out to nothing, as a fraction of the view's height from its top.</summary>
    public const float FOG_DEPTH = 0.45f;

    private static Texture? lookup, fogMask;

    /// <summary>Puts the filter on the map camera's object, at the start values of the camera's blend.</summary>
    public static Onwick_LookupFilter AddTo(SceneObject camera)
    {
        var filter = camera.Add<Onwick_LookupFilter>();
        filter.lookupTexture = lookup ??= Onwick_LookupFilter.MakeLookupTexture("Lookup/Map", Grade);
        filter.MascaraFiltro = fogMask ??= FarFog();
        filter.fogColor = FogColor;
        filter.amount = 0f;
        return filter;
    }

    /// <summary>More saturation and contrast, shadows a little cooler.</summary>
    public static Vector3 Grade(Vector3 c)
    {
        var lum = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
        var saturated = Vector3.Lerp(new Vector3(lum), c, 1.2f);
        var contrast = (saturated - new Vector3(0.5f)) * 1.08f + new Vector3(0.5f);
        var shade = (1f - lum) * 0.04f;
        return contrast + new Vector3(-shade, 0f, shade);
    }

    /// <summary>A fog mask: light at the top of the view, where the far map lies, clear below <see cref="FOG_DEPTH"/>.</summary>
    private static Texture FarFog()
    {
        var mask = new Texture(4, 64, "Lookup/MapFarFog");
        for (var y = 0; y < mask.Height; y++)
        {
            // Row 0 is the top of the view.
            var t = Math.Clamp(1f - y / ((mask.Height - 1f) * FOG_DEPTH), 0f, 1f);
            var v = (byte)MathF.Round(t * t * 255f);
            for (var x = 0; x < mask.Width; x++) mask.SetPixel(x, y, new Color32(v, v, v));
        }
        mask.Apply();
        return mask;
    }
}
