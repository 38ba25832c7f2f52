using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The logic of the tutorial pop-ups. <see cref="Continue"/> ends the pop-up: it puts a lifted button back and
/// closes the window at once when the window manager is ready, otherwise on the first frame in which it is (a close
/// asked for while the pop-up is still opening waits for the end of its entry).
/// </summary>
public class TutorialPanelWindowLogic : HalvaneWindowLogic
{
    public bool pendingContinue;

    private WindowId OwnId => Window?.WindowId ?? WindowId.None;

    public void Continue()
    {
        ResetTutorialButton();
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager != null && manager.IsReady)
        {
            manager.ClosePopup(OwnId, NavigationActionPriority.ExecuteWhenReady);
            pendingContinue = false;
        }
        else pendingContinue = true;
    }

    /// <summary>Puts the button lifted by the current pop-up back in its place.</summary>
    public static void ResetTutorialButton()
    {
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager?.CurrentPopup?.SceneObject?.Get<WindowViewConfigurator>() is UITutorialViewConfigurator view) view.ResetLiftedButton();
    }

    protected override void OnUpdate()
    {
        if (!pendingContinue) return;
        if (!WindowManager.IsInstanceValid || WindowManager.Instance is not { IsReady: true } manager) return;
        pendingContinue = false;
        manager.ClosePopup(OwnId, NavigationActionPriority.ExecuteWhenReady);
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        var view = window.SceneObject?.Get<WindowViewConfigurator>() as UITutorialViewConfigurator;
        if (view?.itemTransform is { ChildCount: > 0 } items && items.GetChild(0).Owner.GetInChildren<RewardsSystem.RewardUIController>() is { } reward)
            reward.MoveItemToDestination();
        base.WindowPreHide(window, forward);
    }

    /// <summary>The text box's button: continues (the character logic shows the next line first).</summary>
    public virtual void NextDialogOrExit() => ExitButton();
}
