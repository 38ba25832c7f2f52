using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// Keeps a HUD rectangle inside a horizontal band of the screen (from <see cref="clampBottomPercentage"/> to
/// <see cref="clampUpperPercentage"/> of its height, the full width): after every frame, a bottom-left or
/// top-right corner that left the band moves the rectangle back by the larger of the two corrections.
/// </summary>
public sealed class InScreenKeeper : Component
{
    public RectTransform? rect;
    public Camera? uiCamera;
    public float clampUpperPercentage = 1f;
    public float clampBottomPercentage;
    public Vector3[] corners = new Vector3[4];
    public Vector3 diff0;
    public Vector3 diff2;
    public Vector3 corner0Screen;
    public Vector3 corner2Screen;
    public Vector3 clampedScreen;
    public Vector3 clampedWorldCorner;
    public float xMaxValue;
    public float yMaxValue;
    public float xDiff;
    public float yDiff;

    private static float ScreenWidth => EngineServices.Screen.Width;
    private static float ScreenHeight => EngineServices.Screen.Height;

    protected override void OnStart()
    {
        rect ??= Get<RectTransform>();
        uiCamera ??= QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
    }

    protected override void OnLateUpdate()
    {
        if (rect == null || uiCamera == null) return;
        rect.GetWorldCorners(corners);
        diff0 = Vector3.Zero;
        diff2 = Vector3.Zero;
        corner0Screen = uiCamera.WorldToScreenPoint(corners[0]);
        corner2Screen = uiCamera.WorldToScreenPoint(corners[2]);
        if (!IsInScreen(corner0Screen)) diff0 = Correction(corners[0], corner0Screen);
        if (!IsInScreen(corner2Screen)) diff2 = Correction(corners[2], corner2Screen);
        xMaxValue = MathF.Abs(diff0.X) > MathF.Abs(diff2.X) ? diff0.X : diff2.X;
        yMaxValue = MathF.Abs(diff0.Y) > MathF.Abs(diff2.Y) ? diff0.Y : diff2.Y;
        if (xMaxValue != 0f || yMaxValue != 0f) rect.Transform.Position -= new Vector3(xMaxValue, yMaxValue, 0f);
    }

    private Vector3 Correction(Vector3 worldCorner, Vector3 screenCorner)
    {
        clampedScreen = ClampScreenPosIntoScreen(screenCorner);
        clampedWorldCorner = uiCamera!.ScreenToWorldPoint(clampedScreen);
        return worldCorner - clampedWorldCorner;
    }

    public bool IsInScreen(Vector3 point) =>
        point.X >= 0f && point.X <= ScreenWidth && point.Y >= clampBottomPercentage * ScreenHeight && point.Y <= clampUpperPercentage * ScreenHeight;

    public Vector3 ClampScreenPosIntoScreen(Vector3 point) =>
        new(Math.Max(0f, Math.Min(ScreenWidth, point.X)), Math.Max(clampBottomPercentage * ScreenHeight, Math.Min(clampUpperPercentage * ScreenHeight, point.Y)), point.Z);

    /// <summary>How far a screen point lies outside the full screen, per axis (0 inside).</summary>
    public Vector2 OutDiff(Vector3 point)
    {
        xDiff = point.X < 0f ? point.X : point.X > ScreenWidth ? point.X - ScreenWidth : 0f;
        yDiff = point.Y < 0f ? point.Y : point.Y > ScreenHeight ? point.Y - ScreenHeight : 0f;
        return new Vector2(xDiff, yDiff);
    }
}
