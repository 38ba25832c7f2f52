using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;

namespace Quor.Game.Tests.App;

/// <summary>Taps through the input path, as the player's finger does, on the screen the test set.</summary>
public static class FingerTaps
{
    /// <summary>Presses and releases the finger on the middle of a UI element, a frame each.</summary>
    public static void Tap(HeadlessHost host, VirtualInputSource finger, SceneObject element)
    {
        finger.Press(ScreenCentre(element));
        host.Step();
        finger.Release();
        host.Step();
    }

    /// <summary>The screen point (origin bottom-left) of a UI element's middle, on an overlay canvas or one drawn by a camera.</summary>
    public static Vector2 ScreenCentre(SceneObject element)
    {
        UiSystem.For(World.Current).UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var rt = element.Get<RectTransform>()!;
        var corners = rt.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        if (rt.GetInParentCanvas()?.RootCanvas is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay, WorldCamera: { } camera })
        {
            var p = camera.WorldToScreenPoint(centre);
            return new Vector2(p.X, p.Y);
        }
        return new Vector2(centre.X, centre.Y);
    }
}
