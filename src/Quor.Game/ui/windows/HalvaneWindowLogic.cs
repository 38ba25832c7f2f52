using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The game's base window logic: the window's buttons are off while it comes in and goes out, it plays an appear
/// and a disappear sound, it tells the rest of the game which window enters or leaves through class-wide events,
/// and it offers the close operation of close buttons. Hooks run for its own window only, base first.
/// </summary>
public class HalvaneWindowLogic : WindowLogic
{
    public bool enableButtonProtection = true;
    public List<Button> noInteractableButtons = new();
    public string appearAudioEvent = "UI_Appear";
    public float appearDelayAudio;
    public string disappearAudioEvent = "UI_Disappear";
    public float disappearDelayAudio;
    public bool noEntryAnimation;

    /// <summary>A window starts to hide (pre-hide), with its id.</summary>
    public static event Action<WindowId>? OnExit;

    /// <summary>A window is about to show (pre-show), with its id.</summary>
    public static event Action<WindowId>? OnEnter;

    /// <summary>Raised when any animation of a window starts (entry, loop, exit alike), not when the entry ends.</summary>
    public static event Action<WindowId>? OnEntryAnimationEnded;

    /// <summary>The exit animation of a window has ended.</summary>
    public static event Action<WindowId>? OnExitAnimationEnded;

    private WindowId OwnId => Window?.WindowId ?? WindowId.None;

    /// <summary>Room the kept list of buttons has for a window of few buttons, whatever it holds when it is made.</summary>
    public const int BUTTONS_AHEAD = 16;

    /// <summary>The buttons under the window as last looked up: the list is made with the logic, so turning them on and off makes none.</summary>
    private List<Button> buttons = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        // A copy of a live logic starts with the list of the one it was copied from: each makes its own, sized for
        // every button under the window, hidden ones too.
        if (!IsBroughtBack)
        {
            buttons = new List<Button>();
            turnedOff = new List<Button>();
        }
        buttons.Clear();
        SceneObject.GetAllInChildren(buttons, true);
        buttons.Capacity = Math.Max(buttons.Count, BUTTONS_AHEAD);
        turnedOff.Capacity = buttons.Capacity;
        buttons.Clear();
        turnedOff.Clear();
    }

    /// <summary>The active buttons under the window, in the kept list.</summary>
    private List<Button> ActiveButtons()
    {
        buttons.Clear();
        SceneObject.GetAllInChildren(buttons);
        return buttons;
    }

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        if (enableButtonProtection) DisableButtons();
        OnEnter?.Invoke(window.WindowId);
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        OnExit?.Invoke(window.WindowId);
        DisableButtons();
        if (!forward && !string.IsNullOrEmpty(disappearAudioEvent)) AudioEventsBroadcaster.SendAudioEvent(disappearAudioEvent, disappearDelayAudio, EventOption.PLAY);
    }

    public override void WindowAnimationStarted(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationStarted(window, guiAnimationContext);
        if (guiAnimationContext == GUIAnimationContext.Entry && !noEntryAnimation && !string.IsNullOrEmpty(appearAudioEvent))
            AudioEventsBroadcaster.SendAudioEvent(appearAudioEvent, appearDelayAudio, EventOption.PLAY);
        OnEntryAnimationEnded?.Invoke(OwnId);
    }

    public override void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationEnded(window, guiAnimationContext);
        if (guiAnimationContext == GUIAnimationContext.Exit && ReferenceEquals(window, Window)) OnExitAnimationEnded?.Invoke(window.WindowId);
    }

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        if (enableButtonProtection) EnableButtons();
        if (noEntryAnimation && !string.IsNullOrEmpty(appearAudioEvent)) AudioEventsBroadcaster.SendAudioEvent(appearAudioEvent, appearDelayAudio, EventOption.PLAY);
    }

    /// <summary>Close buttons: the window manager closes this window as a pop-up when it is ready.</summary>
    public virtual void ExitButton() => WindowManager.Instance?.ClosePopup(OwnId, NavigationActionPriority.ExecuteWhenReady);

    /// <summary>
    /// The buttons this logic turned off that may since have been hidden: turning the buttons on again takes these
    /// back too, so a button hidden while its window comes in is not left dead when it shows again.
    /// </summary>
    private List<Button> turnedOff = new();

    /// <summary>Every active button under the window becomes non-interactive; nothing once the object is gone.</summary>
    public void DisableButtons()
    {
        if (!this.IsAlive() || !SceneObject.IsAlive()) return;
        foreach (var button in ActiveButtons())
        {
            if (button.Interactable && !turnedOff.Contains(button)) turnedOff.Add(button);
            button.Interactable = false;
        }
    }

    /// <summary>Every active button under the window, and every one it turned off since, becomes interactive, except those kept off.</summary>
    public void EnableButtons()
    {
        if (!this.IsAlive() || !SceneObject.IsAlive()) return;
        foreach (var button in ActiveButtons()) button.Interactable = !noInteractableButtons.Contains(button);
        foreach (var button in turnedOff)
            if (button.IsAlive()) button.Interactable = !noInteractableButtons.Contains(button);
        turnedOff.Clear();
    }

    /// <summary>
    /// Closes this pop-up, dismissable or not. The request waits for a busy window manager instead of being
    /// dropped, so a panel whose buttons are already off is never left open.
    /// </summary>
    protected void ForceBack() => CloseOwnPopup(this);

    public static void CloseOwnPopup(WindowLogic logic)
    {
        if (logic.Window is { } window && WindowManager.IsInstanceValid) WindowManager.Instance?.ClosePopup(window.WindowId, NavigationActionPriority.ExecuteWhenReady);
    }
}
