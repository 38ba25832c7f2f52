using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// Shows a picture of a render texture (the blurred screen behind the HUD, rendered blurred by whoever renders it)
/// in its UI image, and announces when the picture is in place. It copies; it does not blur.
/// </summary>
public sealed class ScreenShotForBlur : Component
{
    public Image? uiTexture;

    public static event Action? OnBlurScreenshotTaken;

    public void TakeScreenshot(RenderTexture rt) => StartRoutine(Take(rt));

    private IEnumerator Take(RenderTexture rt)
    {
        yield return Wait.EndOfFrame;
        uiTexture ??= Get<Image>();
        var picture = new Texture(rt.Width, rt.Height, "BlurScreenshot");
        if (!rt.ReadPixels(picture)) Debug.LogWarning("[ScreenShotForBlur] TakeScreenshot: the render texture could not be read; the picture stays empty");
        picture.Apply();
        if (uiTexture != null) uiTexture.Sprite = new Sprite(picture, (0, 0, rt.Width, rt.Height), new Vector2(0.5f, 0.5f), 100f, "BlurScreenshot");
        OnBlurScreenshotTaken?.Invoke();
    }
}
