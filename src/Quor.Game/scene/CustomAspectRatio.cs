using Quor.Engine.Platform;
using Quor.Engine.Rendering;

/// <summary>
/// Sorts a screen's width-to-height ratio into the classes that boards and walls keep their per-shape settings for.
/// The bounds are compared in single precision; a ratio of exactly 1.74, or one that is not a number, has no class.
/// </summary>
public static class CustomAspectRatio
{
    public enum Type
    {
        AspectRatio_3_2 = 0,
        AspectRatio_2_3 = 1,
        AspectRatio_4_3 = 2,
        AspectRatio_3_4 = 3,
        AspectRatio_16_9 = 4,
        AspectRatio_9_16 = 5,
        AspectRatio_16_10 = 6,
        AspectRatio_10_16 = 7,
        None = 8,
    }

    /// <summary>The class of the main camera's (or, without one, the screen's) pixel shape.</summary>
    public static Type GetCurrent() => GetCurrent(GetValue());

    public static Type GetCurrent(float aspectRatio)
    {
        var r = aspectRatio;
        if (r > 1.74f) return Type.AspectRatio_16_9;
        if (r >= 1.55f && r < 1.74f) return Type.AspectRatio_16_10;
        if (r >= 1.4f && r < 1.55f) return Type.AspectRatio_3_2;
        if (r >= 1.1f && r < 1.4f) return Type.AspectRatio_4_3;
        if (r >= 0.71f && r < 1.1f) return Type.AspectRatio_3_4;
        if (r >= 0.64f && r < 0.71f) return Type.AspectRatio_2_3;
        if (r >= 0.59f && r < 0.64f) return Type.AspectRatio_10_16;
        if (r < 0.59f) return Type.AspectRatio_9_16;
        return Type.None;
    }

    /// <summary>The main camera's pixel width over its pixel height (the screen's when there is no camera).</summary>
    public static float GetValue()
    {
        var main = Camera.Main;
        int w, h;
        if (main != null)
        {
            w = main.PixelWidth;
            h = main.PixelHeight;
        }
        else
        {
            w = EngineServices.Screen.Width;
            h = EngineServices.Screen.Height;
        }
        return w / (float)h;
    }

    /// <summary>A square screen counts as landscape.</summary>
    public static bool isLandscape() => GetValue() >= 1.0f;
}
