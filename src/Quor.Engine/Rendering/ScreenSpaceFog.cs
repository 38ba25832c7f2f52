using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// Draws the world's <see cref="SceneFog"/> over its camera's picture, after the camera has drawn (so over what
/// earlier cameras drew there too). The scenes here are flat planes, so a pixel's fog distance is built from the
/// camera's distance to the plane z = 0 along its view (less <see cref="startDistance"/>; with
/// <see cref="useRadialDistance"/> measured along the pixel's ray of a perspective camera) when
/// <see cref="distanceFog"/> is on, plus, when <see cref="heightFog"/> is on, <see cref="heightDensity"/> times how
/// far the pixel's point of that plane lies below <see cref="height"/> (world units), so the fog gathers low.
/// Nothing is drawn while the scene fog is off.
/// </summary>
public sealed class ScreenSpaceFog : ImageEffect
{
    public const string COLOR = "_FogColor";
    public const string PARAMS = "_FogParams";
    public const string VIEW = "_FogView";
    public const string HEIGHT = "_FogHeight";
    public const string START = "_FogStart";

    public static readonly ImageShader Shader = new("ScreenSpaceFog", """
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;
        uniform vec4 _FogView;
        uniform vec4 _FogHeight;
        uniform float _FogStart;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec2 uv = imageUv();
            float y = mix(_FogView.z, _FogView.w, uv.y);
            float x = uv.x * 2.0 - 1.0;
            float g = 0.0;
            if (_FogHeight.z > 0.5) g += max(0.0, _FogView.x * (_FogView.y > 0.0 ? sqrt(1.0 + x * x * _FogView.y) : 1.0) - _FogStart);
            if (_FogHeight.w > 0.5) g += _FogHeight.y * max(0.0, _FogHeight.x - y);
            float f;
            if (_FogParams.x < 1.5) f = _FogParams.z > _FogParams.w ? clamp((_FogParams.z - g) / (_FogParams.z - _FogParams.w), 0.0, 1.0) : (g < _FogParams.w ? 1.0 : 0.0);
            else if (_FogParams.x < 2.5) f = clamp(exp(-_FogParams.y * g), 0.0, 1.0);
            else f = clamp(exp(-(_FogParams.y * g) * (_FogParams.y * g)), 0.0, 1.0);
            finalColor = vec4(mix(_FogColor.rgb, c.rgb, f), c.a);
        }
        """);

    public bool distanceFog = true;
    public bool useRadialDistance;
    public bool heightFog = true;
    public float height = 1f;
    public float heightDensity = 2f;
    public float startDistance;

    private ImageEffectMaterial? material;

    public ImageEffectMaterial Material => material ??= new ImageEffectMaterial(Shader);

    /// <summary>
    /// The fog distance of the point of the plane z = 0 that a pixel at <paramref name="viewportX"/> (0..1 across
    /// the view) and world height <paramref name="worldY"/> shows, for a camera <paramref name="planeDistance"/> from
    /// the plane; the same sum the program makes.
    /// </summary>
    public float FogDistance(float planeDistance, float worldY, float viewportX = 0.5f, float radialSpread = 0f)
    {
        var g = 0f;
        var x = viewportX * 2f - 1f;
        if (distanceFog) g += MathF.Max(0f, planeDistance * (useRadialDistance && radialSpread > 0f ? MathF.Sqrt(1f + x * x * radialSpread) : 1f) - startDistance);
        if (heightFog) g += heightDensity * MathF.Max(0f, height - worldY);
        return g;
    }

    protected internal override ImageEffectMaterial? RenderImage(CameraView view)
    {
        var fog = SceneFog.Current;
        if (!fog.Enabled || !distanceFog && !heightFog) return null;
        var camera = view.Camera;
        // The distance along the view to the plane z = 0, and the heights the top and bottom of the view show there.
        var forwardZ = view.Forward.Z;
        var distance = MathF.Abs(forwardZ) > 1e-4f ? MathF.Max(0f, -view.Position.Z / forwardZ) : 0f;
        var halfHeight = camera.Orthographic ? camera.OrthographicSize : distance * MathF.Tan(camera.FieldOfView * 0.5f * QMath.Deg2Rad);
        var spread = 0f;
        if (!camera.Orthographic && useRadialDistance && distance > 0f)
        {
            var halfWidth = halfHeight * camera.Aspect;
            spread = halfWidth * halfWidth / (distance * distance);
        }
        var m = Material;
        m.SetColor(COLOR, fog.Color);
        // Linear fog: the program reads end in z and start in w.
        m.SetVector(PARAMS, new Vector4((float)fog.Mode, fog.Density, fog.EndDistance, fog.StartDistance));
        m.SetVector(VIEW, new Vector4(distance, spread, view.Position.Y + halfHeight, view.Position.Y - halfHeight));
        m.SetVector(HEIGHT, new Vector4(height, heightDensity, distanceFog ? 1f : 0f, heightFog ? 1f : 0f));
        m.SetFloat(START, startDistance);
        return m;
    }
}
