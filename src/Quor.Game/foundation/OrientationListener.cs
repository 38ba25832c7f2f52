using Quor.Engine.Platform;

namespace TamblinGames.Core.Utils;

/// <summary>The two screen shapes the game tells apart.</summary>
public enum ScreenOrientation { Portrait = 1, LandscapeLeft = 3 }

/// <summary>
/// Watches the screen size once per frame and raises <see cref="OnOrientationChanged"/> in a frame in which the width
/// or height differs from the stored size (stored at creation and at each change): landscape when the screen is
/// wider than high, else portrait. Every screen-fitting component refits on it.
/// </summary>
public sealed class OrientationListener : PersistentSingleton<OrientationListener>
{
    public static event Action<ScreenOrientation>? OnOrientationChanged;

    private int width, height;

    public static ScreenOrientation OrientationOf(int width, int height) =>
        width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    protected override void OnCreate()
    {
        base.OnCreate();
        width = EngineServices.Screen.Width;
        height = EngineServices.Screen.Height;
    }

    protected override void OnUpdate()
    {
        var screen = EngineServices.Screen;
        int w = screen.Width, h = screen.Height;
        if (w == width && h == height) return;
        width = w;
        height = h;
        OnOrientationChanged?.Invoke(OrientationOf(w, h));
    }
}
