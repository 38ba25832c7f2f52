using System.Collections;
using Quor.Engine.Routines;

namespace QuorCasual.UI;

/// <summary>
/// The placeholder splash's logic: once shown for a moment, it gives way to the empty screen, but only while it is
/// still the screen and nothing else is under way: a start screen asked for in the meantime always wins.
/// </summary>
public sealed class SplashPlaceholder : WindowLogic
{
    public const float ShowSeconds = 0.9f;

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        StartRoutine(LeaveAfterAMoment());
    }

    private IEnumerator LeaveAfterAMoment()
    {
        yield return Wait.Seconds(ShowSeconds);
        if (!WindowManager.IsInstanceValid || WindowManager.Instance is not { } windows) yield break;
        if (windows.CurrentWindow?.WindowId != WindowId.Splash || windows.CurrentPopup != null || !windows.IsReady) yield break;
        windows.NavigateTo(WindowId.Empty, null, NavigationActionPriority.ExecuteIfReady);
    }
}
