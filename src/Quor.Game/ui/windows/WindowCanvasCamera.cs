using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>Viewport points of the windows' canvas: it draws over the whole screen, one world unit a pixel from the lower-left corner.</summary>
public static class WindowCanvasCamera
{
    public static Vector3 WorldToViewport(Vector3 world)
    {
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        return new Vector3(world.X / Math.Max(1, screen.Width), world.Y / Math.Max(1, screen.Height), world.Z);
    }

    public static Vector3 ViewportToWorld(Vector3 viewport)
    {
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        return new Vector3(viewport.X * screen.Width, viewport.Y * screen.Height, viewport.Z);
    }
}
