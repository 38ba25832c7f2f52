using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// Draws a set of cameras into one screen-sized texture shown on a quad (or a UI raw image): the texture is made
/// when the component is created, when a camera is added and when the screen turns, never per frame. The cameras
/// are switched on at the end of the first frame, once the texture is in place, and given back their targets when
/// the component goes.
/// </summary>
public class RenderTextureBuilder : Component
{
    public RenderTexture? texture;
    public string MainTexProperty = "_MainTex";
    public Transform? quad;
    private Renderer? quadRenderer;
    public List<Camera> sourceCameras = new();
    public RenderTexture?[] originalTarget = Array.Empty<RenderTexture?>();
    public bool[] originalEnabled = Array.Empty<bool>();
    public int superSampling = 1;
    public bool isUi;
    public bool fixedAspectRatio;
    public Vector2 fixedResolution;
    private bool subscribed;

    public RenderTexture? renderTexture => texture;

    public Renderer? QuadRenderer => quadRenderer ??= (quad ?? Transform).Owner.Get<Renderer>();

    protected override void OnCreate() => Init();

    public virtual void Init()
    {
        superSampling = 1;
        quad ??= Transform;
        if (QuadRenderer is { } r) r.Enabled = false;
        RemakeTexture();
        ResizeQuad();
        StartRoutine(EnableCameras());
    }

    protected override void OnStart()
    {
        OrientationListener.OnOrientationChanged += HandleOrientationChanged;
        subscribed = true;
    }

    private void HandleOrientationChanged(ScreenOrientation orientation)
    {
        RemakeTexture();
        ResizeQuad();
    }

    public void RemakeTexture()
    {
        var (w, h) = fixedAspectRatio
            ? ((int)MathF.Round(fixedResolution.X), (int)MathF.Round(fixedResolution.Y))
            : (EngineServices.Screen.Width * superSampling, EngineServices.Screen.Height * superSampling);
        texture = new RenderTexture(Math.Max(1, w), Math.Max(1, h), "RenderTextureBuilder") { Filter = TextureFilter.Point };
        if (isUi && SceneObject.Get<RawImage>() is { } raw) raw.Texture = texture;
        else if (QuadRenderer is { } renderer)
        {
            renderer.Material.SetTexture(MainTexProperty, texture);
            renderer.Material.MainTexture = texture;
        }
        originalEnabled = new bool[sourceCameras.Count];
        originalTarget = new RenderTexture?[sourceCameras.Count];
        for (var i = 0; i < sourceCameras.Count; i++)
        {
            var cam = sourceCameras[i];
            if (!cam.IsAlive()) continue;
            originalEnabled[i] = cam.Enabled;
            originalTarget[i] = cam.TargetTexture;
            cam.TargetTexture = texture;
        }
    }

    /// <summary>Gives the quad the screen's aspect (its y scale kept).</summary>
    public void ResizeQuad()
    {
        if (fixedAspectRatio || quad == null) return;
        var s = quad.LocalScale;
        quad.LocalScale = new Vector3(s.Y * EngineServices.Screen.Width / EngineServices.Screen.Height, s.Y, s.Z);
    }

    public void AddCamera(Camera camera)
    {
        sourceCameras.Add(camera);
        RemakeTexture();
        ResizeQuad();
    }

    public void ResetCameras()
    {
        for (var i = 0; i < sourceCameras.Count && i < originalTarget.Length; i++)
        {
            if (!sourceCameras[i].IsAlive()) continue;
            sourceCameras[i].Enabled = originalEnabled[i];
            sourceCameras[i].TargetTexture = originalTarget[i];
        }
    }

    public IEnumerator EnableCameras()
    {
        yield return Wait.EndOfFrame;
        foreach (var cam in sourceCameras)
            if (cam.IsAlive()) cam.Enabled = true;
        if (QuadRenderer is { } r) r.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) OrientationListener.OnOrientationChanged -= HandleOrientationChanged;
        foreach (var cam in sourceCameras)
        {
            if (!cam.IsAlive()) continue;
            cam.Enabled = false;
            cam.TargetTexture = null;
        }
    }
}
