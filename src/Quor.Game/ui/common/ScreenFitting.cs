using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>Sets the canvas scaler's width-or-height match from the screen's height over its width, and again whenever the screen changes.</summary>
public sealed class CanvasScalerController : Component
{
    public CanvasScaler? canvasScaler;
    public Curve? matchHeightCurve;
    private bool subscribed;

    protected override void OnStart()
    {
        canvasScaler ??= Get<CanvasScaler>();
        OrientationListener.OnOrientationChanged += HandleOnOrientationChanged;
        subscribed = true;
        SetMatchheight();
    }

    protected override void OnDestroy()
    {
        if (subscribed) OrientationListener.OnOrientationChanged -= HandleOnOrientationChanged;
        subscribed = false;
    }

    public void HandleOnOrientationChanged(ScreenOrientation orientation) => SetMatchheight();

    public void SetMatchheight()
    {
        var screen = EngineServices.Screen;
        if (canvasScaler == null || screen.Width <= 0) return;
        canvasScaler.MatchWidthOrHeight = getMatchWidthOrHeight((float)screen.Height / screen.Width);
    }

    /// <summary>The curve at the height-to-width ratio, clamped to 0 (match width) .. 1 (match height).</summary>
    public float getMatchWidthOrHeight(float aspectRatio) => Math.Clamp(matchHeightCurve?.Evaluate(aspectRatio) ?? 0f, 0f, 1f);

    /// <summary>
    /// The match that keeps the whole reference screen on every screen: one taller than the reference (relative to its
    /// width) matches its width, a squarer or wider one its height, so the canvas is at least the reference's size both
    /// ways and what is laid out on the reference screen, the reference's middle, stays whole.
    /// </summary>
    public static Curve WholeReference(Vector2 reference)
    {
        var ratio = reference.Y / reference.X;
        var curve = new Curve();
        curve.AddKey(new CurveKey(ratio, 1f));
        curve.AddKey(new CurveKey(ratio, 0f));
        return curve;
    }

    /// <summary>
    /// Gives a UI canvas its scaler for the game's reference screen and keeps the whole reference on the screen at any
    /// size (<see cref="WholeReference"/>), from its first layout on.
    /// </summary>
    public static CanvasScaler KeepReferenceWhole(SceneObject canvas)
    {
        var scaler = canvas.Add<CanvasScaler>();
        scaler.ReferenceResolution = WindowCatalogue.ReferenceResolution;
        var controller = canvas.Add<CanvasScalerController>();
        controller.canvasScaler = scaler;
        controller.matchHeightCurve = WholeReference(scaler.ReferenceResolution);
        controller.SetMatchheight();
        return scaler;
    }
}

/// <summary>Tells an animator whether the screen has the shape of an upright tablet and whether it is landscape.</summary>
#pragma warning disable IDE1006 // the component's name is the one the HUD's templates use
public sealed class iPadPortraitLayout : Component
#pragma warning restore IDE1006
{
    public const string IPAD_PORTRAIT = "iPadPortraitLayout";
    public const string LANDSCAPE = "Landscape";
    public Animator? myAnimator;
    private bool subscribed;

    protected override void OnStart()
    {
        myAnimator ??= Get<Animator>();
        OrientationListener.OnOrientationChanged += HandleOnOrientationChanged;
        subscribed = true;
        Refit();
    }

    protected override void OnDestroy()
    {
        if (subscribed) OrientationListener.OnOrientationChanged -= HandleOnOrientationChanged;
        subscribed = false;
    }

    public void HandleOnOrientationChanged(ScreenOrientation orientation) => Refit();

    private void Refit()
    {
        var screen = EngineServices.Screen;
        if (screen.Height > 0) SetLayoutLogic((float)screen.Width / screen.Height);
    }

    public void SetLayoutLogic(float aspectRatio)
    {
        var screen = EngineServices.Screen;
        var (portrait, landscape) = Flags(aspectRatio, screen.Width, screen.Height);
        myAnimator?.SetBool(IPAD_PORTRAIT, portrait);
        myAnimator?.SetBool(LANDSCAPE, landscape);
    }

    /// <summary>An upright tablet: a width-to-height ratio from 0.7 up to (not including) 1; landscape: width at least the height.</summary>
    public static (bool IPadPortrait, bool Landscape) Flags(float aspectRatio, int width, int height) =>
        (aspectRatio >= 0.7f && aspectRatio < 1f, width >= height);
}

/// <summary>Shows its objects in one orientation only: portrait (width below height) or landscape (a square counts as landscape).</summary>
public sealed class EnableOnAspectRatio : Component
{
    public bool enableOnLandscape;
    public SceneObject[] objects = Array.Empty<SceneObject>();
    private bool subscribed;

    protected override void OnStart()
    {
        OrientationListener.OnOrientationChanged += HandleOnOrientationChanged;
        subscribed = true;
        EnableObjectOnAspectRatio();
    }

    protected override void OnDestroy()
    {
        if (subscribed) OrientationListener.OnOrientationChanged -= HandleOnOrientationChanged;
        subscribed = false;
    }

    public void HandleOnOrientationChanged(ScreenOrientation orientation) => EnableObjectOnAspectRatio();

    public void EnableObjectOnAspectRatio()
    {
        var screen = EngineServices.Screen;
        var active = ShowsObjects(enableOnLandscape, screen.Width, screen.Height);
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(active);
    }

    public static bool ShowsObjects(bool enableOnLandscape, int width, int height) => width < height ? !enableOnLandscape : enableOnLandscape;
}
