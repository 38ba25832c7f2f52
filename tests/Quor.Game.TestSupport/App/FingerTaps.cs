using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace Quor.Game.Tests.App;

/// <summary>Taps through the input path, as the player's finger does, on a 540 by 960 screen.</summary>
public static class FingerTaps
{
    /// <summary>Presses and releases the finger on the middle of a UI element, a frame each.</summary>
    public static void Tap(HeadlessHost host, VirtualInputSource finger, SceneObject element)
    {
        UiSystem.For(World.Current).UpdateLayout(540, 960);
        var corners = element.Get<RectTransform>()!.GetWorldCorners();
        finger.Press(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        host.Step();
        finger.Release();
        host.Step();
    }
}
