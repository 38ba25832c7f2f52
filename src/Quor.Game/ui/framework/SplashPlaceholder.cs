using System.Collections;
using Quor.Engine.Routines;

namespace QuorCasual.UI;

/// <summary>The placeholder splash's logic: once shown for a moment, it gives way to the empty screen.</summary>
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
        WindowManager.Instance?.NavigateTo(WindowId.Empty, null, NavigationActionPriority.ExecuteWhenReady);
    }
}
