using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// Sets the scene's fog from its layout's values on its first frame; the fog then lasts until something sets it
/// again. The layout's cameras that carry a <see cref="ScreenSpaceFog"/> draw it.
/// </summary>
public class SceneLightingConfigurator : Component
{
    public const string INIT_FX_LOG = "INIT FOG FX";

    public bool fog;
    public Color fogColor;
    public float fogStartDistance;
    public float fogEndDistance;
    public FogMode fogMode = FogMode.Linear;

    protected override void OnStart() => SetRenderSettings();

    public void SetRenderSettings()
    {
        var settings = SceneFog.Current;
        settings.Enabled = fog;
        settings.Color = fogColor;
        settings.StartDistance = fogStartDistance;
        settings.EndDistance = fogEndDistance;
        settings.Mode = fogMode;
    }

    /// <summary>Adds a screen-space fog to this object's camera: distance and height fog, height 1, density 2, from distance 0.</summary>
    public void InitFx()
    {
        if (!fog) return;
        Debug.Log(INIT_FX_LOG);
        var fx = SceneObject.Add<ScreenSpaceFog>();
        fx.distanceFog = true;
        fx.useRadialDistance = false;
        fx.heightFog = true;
        fx.height = 1f;
        fx.heightDensity = 2f;
        fx.startDistance = 0f;
    }
}
