using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// Keeps a screen's content laid out as on the phone it was placed for. On a screen as tall as the reference one
/// or taller, the content covers its parent as it is; on a squarer screen it becomes the reference's height, as wide
/// as the screen at that size, and is scaled down to the screen's height, so what sits near the phone's top and
/// bottom edges (top panels, corner buttons, banners at the foot) stays on the screen, in the middle column where
/// the scene behind is shown. Written only when the canvas's size changes; the content's offset is left to its owner
/// (the loading screen's wipe moves it).
/// </summary>
public sealed class ReferenceHeightFit : Component
{
    public float referenceHeight = WindowCatalogue.ReferenceResolution.Y;
    private Vector2 fittedFor = new(-1f, -1f);
    private CanvasScaler? scaler;

    protected override void OnEnable() => Fit();

    protected override void OnLateUpdate() => Fit();

    /// <summary>
    /// Fits to the canvas the content lies over (its parent covers it), worked out from the screen and the canvas's
    /// scaler, so the fit holds before the canvas is first laid out.
    /// </summary>
    public void Fit()
    {
        var rt = Get<RectTransform>();
        scaler ??= GetInParent<CanvasScaler>();
        var screen = EngineServices.Screen;
        if (rt == null || scaler == null || screen.Width <= 0 || screen.Height <= 0) return;
        var factor = scaler.ComputeScaleFactor(screen.Width, screen.Height);
        if (factor <= 0f) return;
        var size = new Vector2(screen.Width / factor, screen.Height / factor);
        if (size == fittedFor) return;
        fittedFor = size;
        if (size.Y >= referenceHeight - 0.5f)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            Transform.LocalScale = Vector3.One;
            return;
        }
        var scale = size.Y / referenceHeight;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size.X / scale, referenceHeight);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
