using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>What of the windows on show the player cannot see because it lies past the screen's edge.</summary>
internal static class ShownWindows
{
    /// <summary>Pixels an element may pass the screen's edge by (anti-aliasing, rounding).</summary>
    private const float TOLERANCE = 1.5f;

    /// <summary>The window sizes other than the phone's that the game is played at.</summary>
    public static TheoryData<int, int> OtherSizes => new() { { 960, 960 }, { 1200, 700 }, { 432, 960 } };

    /// <summary>
    /// Every element drawn by the current screen and each open pop-up (seen through the masks it lies in), that passes
    /// the screen's edge; a picture that covers the whole screen (a backdrop, a dim) passes it on purpose.
    /// </summary>
    public static List<string> OffScreen(WindowManager windows)
    {
        int width = EngineServices.Screen.Width, height = EngineServices.Screen.Height;
        UiSystem.For(World.Current).UpdateLayout(width, height);
        var shown = new List<Window>();
        if (windows.CurrentWindow != null) shown.Add(windows.CurrentWindow);
        shown.AddRange(windows.PopupStack);
        var faults = new List<string>();
        foreach (var window in shown)
        {
            if (window.SceneObject is not { ActiveInHierarchy: true } root) continue;
            foreach (var graphic in root.GetAllInChildren<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled || graphic.DrawColor.A == 0 || CanvasGroup.Combined(graphic.SceneObject).Alpha < 0.02f) continue;
                if (graphic is Label { Text.Length: 0 }) continue;
                var (min, max) = Box(graphic.RectTransform);
                for (var p = graphic.SceneObject.Parent; p != null; p = p.Parent)
                {
                    if (p.Get<Mask>() is not { IsActiveAndEnabled: true } mask) continue;
                    var (mMin, mMax) = Box(mask.RectTransform);
                    min = Vector2.Max(min, mMin);
                    max = Vector2.Min(max, mMax);
                }
                if (min.X >= max.X || min.Y >= max.Y) continue;
                if (min.X <= TOLERANCE && min.Y <= TOLERANCE && max.X >= width - TOLERANCE && max.Y >= height - TOLERANCE) continue;
                if (min.X < -TOLERANCE || min.Y < -TOLERANCE || max.X > width + TOLERANCE || max.Y > height + TOLERANCE)
                    faults.Add(window.WindowId + ": " + PathOf(graphic.SceneObject, root) + " at " + Rounded(min) + ".." + Rounded(max));
            }
        }
        return faults;
    }

    /// <summary>Fails, naming what lies past the edge, when any of the shown windows does not stay inside the screen.</summary>
    public static void AssertInside(WindowManager windows, string when)
    {
        var faults = OffScreen(windows);
        Assert.True(faults.Count == 0, when + " at " + EngineServices.Screen.Width + "x" + EngineServices.Screen.Height
            + ", past the screen's edge: " + string.Join("; ", faults.Take(12)));
    }

    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return (min, max);
    }

    private static string Rounded(Vector2 v) => "(" + MathF.Round(v.X) + ", " + MathF.Round(v.Y) + ")";

    private static string PathOf(SceneObject o, SceneObject root)
    {
        var names = new List<string>();
        for (var p = o; p != null && p != root; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
