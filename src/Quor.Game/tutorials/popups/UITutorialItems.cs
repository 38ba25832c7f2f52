using System.Collections;
using System.Numerics;
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static TutorialTemplateFields;

/// <summary>
/// The tutorial step that talks to the player: it opens its tutorial pop-up with a translated text and, as its
/// template asks, an item picture, a voice-over line, a pointing hand or a lifted screen button, and plays until
/// that pop-up has played its exit animation. While it waits for the window manager or for another pop-up to leave,
/// the map stays locked; the map's nodes and UI come back (map input still locked) when the pop-up is asked for.
/// </summary>
public class UITutorialItem : AbstractTutorialItem
{
    public string text = "";
    public string audioVO = "";
    public WindowId tutorialPopUpId = WindowId.None;
    public float autoCloseTime = -1f;
    public bool allowUserToClose = true;
    public bool waitForOtherPopUp = true;
    public string itemNameToShow = "";
    public string itembundle = "";
    public bool activateTutorialButtonOnInit;
    public string tutorialButtonId = "";
    public int tutorialButtonIdIndex;
    public bool tutorialButtonIgnoreButtonAction;
    public bool tutorialButton_HasHandHelper;
    public Vector2 tutorialButton_HandOffsetPosition = Vector2.One;
    public float tutorialButton_HandRotation;
    public bool manageInputLocking = true;
    public float audioDelay = 0.5f;
    public bool tutorialFinished;
    public bool waitingForOtherPopup;

    private WindowManager? windows;
    private Routine? chain;

    protected static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    public override void PlayTutorial() => ExecuteLogicChain();

    public override void StopTutorial() => StopPopup();

    public override bool IsPlayingTutorial() => !tutorialFinished;

    /// <summary>
    /// Starts the step's pop-up: listens for window exits, notes whether another pop-up must leave first and starts
    /// the waiting routine. Without a window manager, or with a pop-up id the window database does not know, the step
    /// gives up at once with a log line.
    /// </summary>
    public void ExecuteLogicChain()
    {
        tutorialFinished = false;
        var manager = Windows;
        if (manager == null || !IsPopup(manager, tutorialPopUpId))
        {
            GiveUp("there is no pop-up " + tutorialPopUpId + " to open");
            return;
        }
        Subscribe(manager);
        waitingForOtherPopup = waitForOtherPopUp && manager.CurrentPopup is { } current && current.WindowId != tutorialPopUpId;
        if (chain != null) StopRoutine(chain);
        chain = StartRoutine(LogicChain());
    }

    /// <summary>Whether the window database knows the id as a pop-up.</summary>
    public static bool IsPopup(WindowManager manager, WindowId id) =>
        id != WindowId.None && manager.database?.WindowsData.Exists(d => d.windowId == id && d.windowType == WindowType.Popup) == true;

    public IEnumerator LogicChain()
    {
        // Made here when the scene has none (the board scene): the UI lock that a protected lesson group took when
        // it started is lifted through it below, so the pop-up answers the player's touch.
        if (manageInputLocking) TutorialMapController.Instance?.LockMap();
        while (Windows is { Initialized: false }) yield return Wait.EndOfFrame;
        while (waitingForOtherPopup)
        {
            // The pop-up it waited for may have gone without an exit animation (destroyed with its scene).
            if (Windows is not { CurrentPopup: not null }) waitingForOtherPopup = false;
            else yield return Wait.EndOfFrame;
        }
        if (manageInputLocking) TutorialMapController.Current?.UnlockMap(false);
        LaunchInformativePopUp();
        if (tutorialFinished || autoCloseTime <= 0f) yield break;
        yield return Wait.Seconds(autoCloseTime);
        Debug.LogError("StopPopUp");
        StopPopup();
    }

    /// <summary>What the pop-up is opened with; hand and character steps add their parts.</summary>
    public virtual UITutorialViewConfiguration GeneratePopupInfo()
    {
        var info = new UITutorialViewConfiguration
        {
            text = text,
            hasContinueButton = allowUserToClose,
            itemBundle = new[] { itemNameToShow, itembundle },
        };
        if (tutorialButtonId.Length > 0)
        {
            info.activateTutorialButtonOnInit = activateTutorialButtonOnInit;
            info.tutorialButtonId = tutorialButtonId;
            info.tutorialButtonIdIndex = tutorialButtonIdIndex;
            info.tutorialButtonIgnoreButtonAction = tutorialButtonIgnoreButtonAction;
            info.tutorialButton_hasHandHelper = tutorialButton_HasHandHelper;
            info.tutorialButton_handOffsetPosition = tutorialButton_HandOffsetPosition;
            info.tutorialButton_handRotation = tutorialButton_HandRotation;
        }
        return info;
    }

    public void LaunchInformativePopUp()
    {
        var info = GeneratePopupInfo();
        if (audioVO.Length > 0 && QuorManager.IsInstanceValid) QuorManager.Instance?.v7LAAudiosManager?.PlayVO(audioVO, audioDelay);
        var manager = Windows;
        if (manager == null)
        {
            GiveUp("the window manager is gone");
            return;
        }
        var asked = manager.NavigateTo(tutorialPopUpId, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
        // Refused (not allowed over this screen) and not already showing: no exit will ever come.
        if (!asked && manager.CurrentPopup?.WindowId != tutorialPopUpId) GiveUp("the window manager refused " + tutorialPopUpId);
    }

    public void HandleWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        if (context != GUIAnimationContext.Exit) return;
        if (window.WindowId == tutorialPopUpId)
        {
            Unsubscribe();
            tutorialFinished = true;
            OnOwnPopupClosed();
        }
        else waitingForOtherPopup = false;
    }

    /// <summary>Closes the step's pop-up when it is the current one; another current pop-up is left alone.</summary>
    public void StopPopup()
    {
        var manager = Windows;
        if (manager?.CurrentPopup is not { } popup || popup.WindowId != tutorialPopUpId) return;
        if (popup.SceneObject?.Get<WindowLogic>() is not TutorialPanelWindowLogic logic)
        {
            StartRoutine(CloseWhenWindowReady());
            return;
        }
        Continue(logic);
    }

    public IEnumerator CloseWhenWindowReady()
    {
        while (true)
        {
            if (Windows?.CurrentPopup is not { } popup || popup.WindowId != tutorialPopUpId) yield break;
            if (popup.SceneObject?.Get<WindowLogic>() is TutorialPanelWindowLogic logic)
            {
                Continue(logic);
                yield break;
            }
            yield return null;
        }
    }

    private void Continue(TutorialPanelWindowLogic logic)
    {
        logic.Continue();
        if (manageInputLocking) TutorialMapController.Current?.UnlockMap(true);
    }

    /// <summary>Called once the step's own pop-up has played its exit animation.</summary>
    protected virtual void OnOwnPopupClosed() { }

    protected void GiveUp(string why)
    {
        Debug.LogWarning("[" + GetType().Name + "] " + ItemId + ": " + why + "; the step ends");
        Unsubscribe();
        tutorialFinished = true;
    }

    private void Subscribe(WindowManager manager)
    {
        if (windows != null) return;
        windows = manager;
        manager.OnWindowAnimationEnd += animationEnd ??= HandleWindowAnimationEnd;
    }

    // The handler subscribed, kept so that leaving the manager, in play when the pop-up has gone, makes no delegate.
    private Window.AnimationHandler? animationEnd;

    private void Unsubscribe()
    {
        if (windows != null && animationEnd != null && WindowManager.IsInstanceValid) windows.OnWindowAnimationEnd -= animationEnd;
        windows = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
        Unsubscribe();
        TutorialMapController.Current?.UnlockMap(true);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(text): text = Text(value); return true;
            case nameof(audioVO): audioVO = Text(value); return true;
            case nameof(tutorialPopUpId): tutorialPopUpId = Enum<WindowId>(value); return true;
            case nameof(autoCloseTime): autoCloseTime = Number(value); return true;
            case nameof(allowUserToClose): allowUserToClose = Flag(value); return true;
            case nameof(waitForOtherPopUp): waitForOtherPopUp = Flag(value); return true;
            case nameof(itemNameToShow): itemNameToShow = Text(value); return true;
            case nameof(itembundle): itembundle = Text(value); return true;
            case nameof(activateTutorialButtonOnInit): activateTutorialButtonOnInit = Flag(value); return true;
            case nameof(tutorialButtonId): tutorialButtonId = Text(value); return true;
            case nameof(tutorialButtonIdIndex): tutorialButtonIdIndex = Whole(value); return true;
            case nameof(tutorialButtonIgnoreButtonAction): tutorialButtonIgnoreButtonAction = Flag(value); return true;
            case nameof(tutorialButton_HasHandHelper): tutorialButton_HasHandHelper = Flag(value); return true;
            case nameof(tutorialButton_HandOffsetPosition): tutorialButton_HandOffsetPosition = PopupTemplateFields.Vector(value, Vector2.One); return true;
            case nameof(tutorialButton_HandRotation): tutorialButton_HandRotation = Number(value); return true;
            case nameof(manageInputLocking): manageInputLocking = Flag(value); return true;
            case nameof(audioDelay): audioDelay = Number(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// A pop-up step with a pointing hand and a see-through hole over one element of the screen; the concrete steps
/// say where the element is, as a viewport point taken when the pop-up is asked for.
/// </summary>
public abstract class UIHandTutorialItem : UITutorialItem
{
    public bool hasHoleOrHandHelper = true;
    public bool hideHand;
    public bool hideHole;
    public Vector2 handHoleFactorScale = Vector2.One;
    public float handRotation;

    public override UITutorialViewConfiguration GeneratePopupInfo()
    {
        var info = base.GeneratePopupInfo();
        info.hasHoleOrHandHelper = hasHoleOrHandHelper;
        info.hideHand = hideHand;
        info.hideHole = hideHole;
        info.handHoleFactorScale = handHoleFactorScale;
        info.handRotation = handRotation;
        info.handViewportPosition = GetTargetViewportPosition();
        return info;
    }

    /// <summary>The target as a viewport point of the windows' canvas; the lower-left corner (0, 0, 0) without a target.</summary>
    public abstract Vector3 GetTargetViewportPosition();

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(hasHoleOrHandHelper): hasHoleOrHandHelper = Flag(value); return true;
            case nameof(hideHand): hideHand = Flag(value); return true;
            case nameof(hideHole): hideHole = Flag(value); return true;
            case nameof(handHoleFactorScale): handHoleFactorScale = PopupTemplateFields.Vector(value, Vector2.One); return true;
            case nameof(handRotation): handRotation = Number(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>A pop-up step whose pop-up also shows a character that speaks its lines in order.</summary>
public sealed class UICharacterTutorialItem : UITutorialItem
{
    public string characterBundle = "";
    public string characterPrefabName = "";
    public string[] characterDialog = Array.Empty<string>();

    public override UITutorialViewConfiguration GeneratePopupInfo() => new CharacterTutorialViewConfiguration(base.GeneratePopupInfo())
    {
        characterBundle = characterBundle,
        characterPrefabName = characterPrefabName,
        characterDialog = (string[])characterDialog.Clone(),
    };

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(characterBundle): characterBundle = Text(value); return true;
            case nameof(characterPrefabName): characterPrefabName = Text(value); return true;
            case nameof(characterDialog): characterDialog = Texts(value).ToArray(); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Continues the current tutorial pop-up (which closes it) and ends at once, without waiting for it to go.</summary>
public sealed class UICloseAllPopUpsTutorialItem : AbstractTutorialItem
{
    public override void PlayTutorial()
    {
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (manager?.CurrentPopup?.SceneObject?.Get<WindowLogic>() is TutorialPanelWindowLogic logic) logic.Continue();
    }

    public override bool IsPlayingTutorial() => false;
}

/// <summary>
/// Frees the map and, once the map screen is quiet (no pop-up, or only the missions pop-up), presses its more-lives
/// button; it plays until the more-lives pop-up shows. When the map screen's button opens nothing, or the map screen
/// is not on screen, the step ends instead of waiting for a pop-up that cannot come.
/// </summary>
public sealed class UINavigateToMoreLivesPopup : AbstractTutorialItem
{
    public bool isPlaying;
    public MapMainWindowLogic? logic;

    private WindowManager? windows;
    private bool stateSubscribed, shownSubscribed;

    public override void PlayTutorial()
    {
        TutorialMapController.Current?.UnlockMap(true);
        windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        logic = windows?.CurrentWindow?.SceneObject?.Get<WindowLogic>() as MapMainWindowLogic;
        if (logic == null || windows == null) return;
        isPlaying = true;
        windows.OnStateChanged += WindowManagerStateChanged;
        stateSubscribed = true;
        // A quiet window manager raises no state change: act at once.
        if (windows.IsReady) WindowManagerStateChanged(true);
    }

    public override bool IsPlayingTutorial() => isPlaying;

    public void WindowManagerStateChanged(bool ready)
    {
        if (!ready || windows == null) return;
        var stack = windows.PopupStack;
        var quiet = stack.Count == 0 || (stack.Count == 1 && windows.CurrentPopup == stack[0] && stack[0].WindowId == WindowId.MissionsPopup);
        if (!quiet || windows.CurrentWindow?.WindowId != WindowId.MekkanBayMain && windows.CurrentWindow?.WindowId != WindowId.MapMain) return;
        DropState();
        ExecuteAction();
    }

    public void ExecuteAction()
    {
        if (windows == null || logic == null || !logic.IsAlive())
        {
            isPlaying = false;
            return;
        }
        windows.OnWindowShown += WindowShown;
        shownSubscribed = true;
        logic.MoreLivesButton();
        // The map screen's button opens the pop-up only when the player may buy lives: otherwise nothing is coming.
        if (windows.CurrentPopup?.WindowId != WindowId.MoreLivesPopup && !windows.NavigationQueue.Any(a => a.WindowAndConfiguration?.Window.WindowId == WindowId.MoreLivesPopup)
            && !windows.IsProcessingPopup)
        {
            DropShown();
            isPlaying = false;
        }
    }

    public void WindowShown(Window window)
    {
        if (window.WindowId != WindowId.MoreLivesPopup) return;
        DropShown();
        isPlaying = false;
    }

    private void DropState()
    {
        if (stateSubscribed && windows != null && WindowManager.IsInstanceValid) windows.OnStateChanged -= WindowManagerStateChanged;
        stateSubscribed = false;
    }

    private void DropShown()
    {
        if (shownSubscribed && windows != null && WindowManager.IsInstanceValid) windows.OnWindowShown -= WindowShown;
        shownSubscribed = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropState();
        DropShown();
    }
}

/// <summary>Readers of the pop-up steps' template values that the common readers lack.</summary>
public static class PopupTemplateFields
{
    /// <summary>A 2D vector written as {"x": .., "y": ..} or [x, y]; anything else reads as the fallback.</summary>
    public static Vector2 Vector(JsonElement v, Vector2 fallback)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) return new Vector2(Number(v[0]), Number(v[1]));
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("x", out var x) && v.TryGetProperty("y", out var y)) return new Vector2(Number(x), Number(y));
        return fallback;
    }
}
