using System.Runtime.CompilerServices;
using Quor.Engine.Loop;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>How the program reaches the window framework at start: the window manager starts on the splash.</summary>
public static class WindowBoot
{
    /// <summary>Screen-space UI is drawn after every camera.</summary>
    public const int UiOverlayOrder = 100;

    private static readonly ConditionalWeakTable<World, Action<DrawList, int, int>> uiOverlays = new();

    public static void OpenSplash()
    {
        EnsureUiDrawn(World.Current);
        WindowManager.Instance?.Init(WindowId.Splash);
    }

    /// <summary>
    /// Puts the world's canvases on screen, once per world: the window canvas is screen-space UI drawn over
    /// the cameras' picture.
    /// </summary>
    public static void EnsureUiDrawn(World world)
    {
        if (uiOverlays.TryGetValue(world, out _)) return;
        var ui = UiSystem.For(world);
        Action<DrawList, int, int> draw = ui.Draw;
        uiOverlays.Add(world, draw);
        RenderPipeline.For(world).AddOverlay(UiOverlayOrder, draw);
    }
}
