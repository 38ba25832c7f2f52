using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Visuals;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The light of the layouts that have one of their own: the second planet's dusty air (scene fog drawn over its far
/// scenery by the foreground camera, thickest on the ground) and the first planet's warm desert grade (a colour
/// look-up filter on the middle-ground camera, which draws last behind the board, with a low haze in its fog mask).
/// </summary>
public static class LayoutLighting
{
    public const string LIGHTING_OBJECT = "Scene Lighting";
    public static readonly Color VelmoranFogColor = new(0.62f, 0.52f, 0.72f, 1f);
    public const float VELMORAN_FOG_END = 34f;
    public const float VELMORAN_FOG_HEIGHT = WorldLayouts.GROUND_TOP + 2.6f;
    public const float VELMORAN_FOG_HEIGHT_DENSITY = 2.2f;

    private static Texture? desertLookup, hazeMask;

    public static void AddTo(SceneObject root, BaseLayout layout, string template)
    {
        switch (template)
        {
            case "VelmoranLayout":
                AddFog(root, layout);
                break;
            case "OrvessaLayout":
                AddDesertGrade(layout);
                break;
        }
    }

    private static void AddFog(SceneObject root, BaseLayout layout)
    {
        var lighting = new SceneObject(LIGHTING_OBJECT, root.Transform).Add<SceneLightingConfigurator>();
        lighting.fog = true;
        lighting.fogColor = VelmoranFogColor;
        lighting.fogStartDistance = 0f;
        lighting.fogEndDistance = VELMORAN_FOG_END;
        lighting.fogMode = FogMode.Linear;
        if (layout.foregroundCamera is not { } camera) return;
        var fog = camera.SceneObject.Add<ScreenSpaceFog>();
        fog.height = VELMORAN_FOG_HEIGHT;
        fog.heightDensity = VELMORAN_FOG_HEIGHT_DENSITY;
    }

    private static void AddDesertGrade(BaseLayout layout)
    {
        if (layout.middlegroundCamera is not { } camera) return;
        var filter = camera.SceneObject.Add<Onwick_LookupFilter>();
        filter.lookupTexture = desertLookup ??= Onwick_LookupFilter.MakeLookupTexture("Lookup/OrvessaDesert", DesertGrade);
        filter.amount = 0.85f;
        filter.Bloom_intensity = 0.42f;
        filter.Bloom_threshold = 0.55f;
        filter.DepthFog = 1f;
        filter.fogColor = new Color(1f, 0.78f, 0.55f, 0.45f);
        filter.MascaraFiltro = hazeMask ??= LowHaze();
    }

    /// <summary>Warm highlights, teal-free shadows, a little more contrast.</summary>
    public static Vector3 DesertGrade(Vector3 c)
    {
        var lum = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
        var warm = new Vector3(c.X * 1.08f + 0.04f, c.Y * 0.98f + 0.02f, c.Z * 0.82f);
        var contrast = (warm - new Vector3(0.5f)) * 1.12f + new Vector3(0.5f);
        return Vector3.Lerp(new Vector3(lum), contrast, 1.1f);
    }

    /// <summary>A fog mask: clear above, light toward the bottom of the view, where the ground lies.</summary>
    private static Texture LowHaze()
    {
        var mask = new Texture(4, 64, "Lookup/LowHaze");
        for (var y = 0; y < mask.Height; y++)
        {
            var t = Math.Clamp((y / (mask.Height - 1f) - 0.62f) / 0.38f, 0f, 1f);
            var v = (byte)MathF.Round(t * t * 255f);
            for (var x = 0; x < mask.Width; x++) mask.SetPixel(x, y, new Color32(v, v, v));
        }
        mask.Apply();
        return mask;
    }
}
