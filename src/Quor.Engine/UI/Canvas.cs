using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas sizes its rectangle to the screen (divided by the scaler's factor)
/// each frame; a canvas nested in another draws as part of it unless <see cref="OverrideSorting"/> is set, in
/// which case its subtree draws on its own, ordered by its <see cref="SortingOrder"/> among the root canvases.
/// Canvases draw in ascending sorting order: camera canvases (by camera depth) before overlay ones.
/// </summary>
public sealed class Canvas : Component
{
    internal int registrationOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera canvas; without one the canvas draws as an overlay.</summary>
    public IUiCamera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    /// <summary>Screen pixels per canvas unit, set by a <see cref="CanvasScaler"/> on the same object (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => Get<RectTransform>() ?? Add<RectTransform>();

    /// <summary>True when no ancestor has an active canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.Get<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.Get<Canvas>() is { IsActiveAndEnabled: true } c) root = c;
            return root;
        }
    }

    internal bool DrawsAsOverlay => RootCanvas is var r && (r.RenderMode == CanvasRenderMode.ScreenSpaceOverlay || r.WorldCamera == null);

    /// <summary>Makes a root canvas object with a rect transform.</summary>
    public static Canvas Create(string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var o = new SceneObject(name);
        o.Add<RectTransform>();
        var c = o.Add<Canvas>();
        c.RenderMode = mode;
        return c;
    }

    protected internal override void OnCreate()
    {
        if (Get<RectTransform>() == null) Add<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Current.Register(this);
    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);
    protected internal override void OnDestroy() => UiSystem.Current.Unregister(this);

    /// <summary>Sizes and places a root canvas for a screen of the given size.</summary>
    internal void FitScreen(int width, int height)
    {
        var scaler = Get<CanvasScaler>();
        ScaleFactor = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(width, height) : 1f;
        if (ScaleFactor <= 0) ScaleFactor = 1f;
        var rt = RectTransform;
        rt.SetCentred(new Vector2(width / ScaleFactor, height / ScaleFactor));
        var t = Transform;
        if (DrawsAsOverlay)
        {
            Place(t, new Vector3(width * 0.5f, height * 0.5f, 0), Quaternion.Identity, ScaleFactor);
            return;
        }
        var cam = WorldCamera!;
        var center = cam.ScreenToWorldPoint(new Vector3(width * 0.5f, height * 0.5f, PlaneDistance));
        var right = cam.ScreenToWorldPoint(new Vector3(width * 0.5f + 1f, height * 0.5f, PlaneDistance));
        var unitsPerPixel = Vector3.Distance(center, right);
        Place(t, center, cam.Rotation, unitsPerPixel * ScaleFactor);
    }

    /// <summary>Moves the canvas only when it changed, so the tree's cached matrices survive still frames.</summary>
    private static void Place(Transform t, Vector3 position, Quaternion rotation, float scale)
    {
        if (t.Rotation != rotation) t.Rotation = rotation;
        if (t.Position != position) t.Position = position;
        var s = new Vector3(scale, scale, scale);
        if (t.LocalScale != s) t.LocalScale = s;
    }
}
