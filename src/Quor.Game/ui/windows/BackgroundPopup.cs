using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.MekkanBay;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.PopUps.RewardsPopup;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>
/// The dimming background shown under a sequence of pop-ups: its animators show and hide it on
/// <see cref="ShowBackground"/> and <see cref="HideBackground"/>; <see cref="OnOpen"/> once it is shown. Hiding it
/// does not close it: whoever opened it closes it.
/// </summary>
public sealed class BackgroundPopUpWindowLogic : HalvaneWindowLogic
{
    public static event Action? ShowBackground;
    public static event Action? HideBackground;
    public static event Action? OnOpen;

    public static void RaiseShowBackground() => ShowBackground?.Invoke();

    public static void RaiseHideBackground() => HideBackground?.Invoke();

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowBackground += DoShowBackground;
        HideBackground += DoHideBackground;
    }

    protected override void OnDestroy()
    {
        ShowBackground -= DoShowBackground;
        HideBackground -= DoHideBackground;
    }

    private void DoShowBackground() => SetTrigger("Show");

    private void DoHideBackground() => SetTrigger("Hide");

    private void SetTrigger(string trigger)
    {
        if (Get<BackgroundPopupWindowView>() is { } view)
            foreach (var a in view.backgroundAnimators) a?.SetTrigger(trigger);
    }

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        OnOpen?.Invoke();
    }
}

/// <summary>The dimming background's view: the animators of the dim.</summary>
public sealed class BackgroundPopupWindowView : PopupWindowView
{
    public List<Animator> backgroundAnimators = new();
}
