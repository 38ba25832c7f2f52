using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.UI.PopUps;
using QuorCasual.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The two-button dialog (<see cref="WindowId.DialogPopup"/>, <see cref="WindowId.QuitLevelPopup"/>): leaving the
/// game, an outside link, leaving or restarting a level, going on after the board ran out of moves. What follows
/// the dialog off screen (an outside page, the lose pop-up) runs once it has hidden.
/// </summary>
public sealed class DialogPanelWindowLogic : HalvaneWindowLogic
{
    public Action? pendingAction;
    public bool showLosePopup;
    public bool showResetEvent;

    public static event Action<WindowId>? OnYesButtonClicked;
    public static event Action<WindowId>? OnNoButtonClicked;

    private WindowViewConfiguration? Configuration => Window?.WindowViewConfigurator?.Configuration;
    private WindowContext Context => Configuration?.Context ?? WindowContext.None;
    private WindowId Id => Window?.WindowId ?? WindowId.DialogPopup;

    public void YesButtonAction()
    {
        switch (Context)
        {
            case WindowContext.Dialog_ExitApp: ExitApp(Configuration?.parameters is { Count: > 0 } p ? p[0] as string : null); break;
            case WindowContext.Dialog_QuitLevel: QuitLevel(); break;
            case WindowContext.Dialog_NoPossibleMatchedFound:
                if (BoardEngineLinks.Logic?.fsm is { } fsm) fsm.RevertToPreviousState();
                break;
            case WindowContext.Dialog_QuitApp: World.Current.RequestQuit(); break;
            case WindowContext.Dialog_RetryLevel: RetryLevel(); break;
        }
        DisableButtons();
        ForceBack();
        OnYesButtonClicked?.Invoke(Id);
    }

    public void NoButtonAction()
    {
        switch (Context)
        {
            case WindowContext.Dialog_QuitLevel or WindowContext.Dialog_RetryLevel:
                ResumeBoard();
                if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(true);
                break;
            case WindowContext.Dialog_NoPossibleMatchedFound: QuitLevel(); break;
        }
        DisableButtons();
        ForceBack();
        OnNoButtonClicked?.Invoke(Id);
    }

    /// <summary>The page of an outside-link key, opened once the dialog has hidden; an unknown key chooses nothing.</summary>
    public void ExitApp(string? key)
    {
        var utils = HalvaneUtils.Instance;
        pendingAction = utils == null ? null : key switch
        {
            "morrow_website" => utils.OpenMorrowWebsite,
            "morrow_terms" => utils.OpenMorrowTermsOfUse,
            "morrow_privacy" => utils.OpenMorrowPrivacyPolicy,
            "morrow_support" => utils.OpenMorrowCostumerSupport,
            _ => null,
        };
    }

    /// <summary>In an event the event lose pop-up follows; after a life was taken the lose pop-up; otherwise straight to the hub.</summary>
    public void QuitLevel()
    {
        // Inside an event the board stays paused under the event lose pop-up, whose Retry plays on from there.
        if (EventsController.InEvent)
        {
            showResetEvent = true;
            return;
        }
        // Otherwise the level is left from a paused board: its time runs again so the screens that follow are not frozen.
        ResumeBoard();
        if (LevelWindows.Flow is { LifeConsumed: true }) showLosePopup = true;
        else HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
    }

    public void RetryLevel()
    {
        ResumeBoard();
        HalvaneUtils.Instance?.ExecuteIfHasLives(LevelWindows.ReloadLevel);
    }

    /// <summary>A paused board returns to its state before the pause; a board that is not paused is left alone.</summary>
    public static void ResumeBoard()
    {
        var logic = BoardEngineLinks.Logic;
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState)) fsm.RevertToPreviousState();
    }

    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        var action = pendingAction;
        pendingAction = null;
        action?.Invoke();
        if (showLosePopup)
        {
            showLosePopup = false;
            var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null;
            WindowManager.Instance?.NavigateTo(WindowId.LosePopup, new WindowViewConfiguration(WindowContext.Lose_QuitLevel, new List<object?> { level }), NavigationActionPriority.ExecuteWhenReady);
        }
        if (showResetEvent)
        {
            showResetEvent = false;
            WindowManager.Instance?.NavigateTo(WindowId.EventLosePopup, null, NavigationActionPriority.ExecuteWhenReady);
        }
    }
}

/// <summary>The templates of the dialogs, in one place.</summary>
public static class DialogWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.DialogPopup, BuildQuestion);
        WindowCatalogue.SetContent(WindowId.QuitLevelPopup, BuildQuitLevel);
        WindowCatalogue.SetContent(WindowId.DialogOkPopup, BuildOk);
    }

    private static (Label Rich, Label Plain) Pair(SceneObject parent, string name, float size, Vector2 at, float width, float lines = 1f)
    {
        var rich = WindowViews.Written(parent, name, size, at, width, lines);
        var plain = WindowViews.Written(parent, name + " Plain", size, at, width, lines);
        plain.RichText = false;
        plain.SceneObject.SetActive(false);
        return (rich, plain);
    }

    private static void BuildQuestion(SceneObject root) => BuildQuestion(root, false);

    /// <summary>
    /// The quit-level and retry-level dialog: the green button wears the yes label ("Play") and resumes play (the
    /// no action), the red one wears the no label ("End", "Retry") and leaves or restarts (the yes action).
    /// </summary>
    private static void BuildQuitLevel(SceneObject root) => BuildQuestion(root, true);

    private static void BuildQuestion(SceneObject root, bool playOnTheYesLabel)
    {
        var panel = LevelWindows.Panel(root, new Vector2(880, 720), Vector2.Zero);
        var logic = root.Add<DialogPanelWindowLogic>();
        var view = root.Add<DialogViewConfigurator>();
        (view.dialogUpperText, view.dialogUpperTextNonRomanic) = Pair(panel, "Title", 60, new Vector2(0, 230), 800);
        view.dialogUpperText.Color = view.dialogUpperTextNonRomanic.Color = WindowViews.TitleColor;
        (view.dialogText, view.dialogTextNonRomanic) = Pair(panel, "Text", 44, new Vector2(0, 40), 800, 3);
        var yes = WindowViews.Button(panel, "Yes", "", new Vector2(-200, -220), new Vector2(340, 150), "Green", playOnTheYesLabel ? logic.NoButtonAction : logic.YesButtonAction);
        var no = WindowViews.Button(panel, "No", "", new Vector2(200, -220), new Vector2(340, 150), "Red", playOnTheYesLabel ? logic.YesButtonAction : logic.NoButtonAction);
        (view.yesText, view.yesTextNonRomanic) = ButtonLabels(yes.SceneObject);
        (view.noText, view.noTextNonRomanic) = ButtonLabels(no.SceneObject);
        // The back key answers as the button that keeps things as they were: play on, or stay in the game.
        WindowViews.AnswerBackKey(playOnTheYesLabel ? yes : no);
    }

    /// <summary>A button's label as the rich one, with a plain twin for the other scripts.</summary>
    private static (Label Rich, Label Plain) ButtonLabels(SceneObject button)
    {
        var rich = button.FindChild("Label")!.Get<Label>()!;
        rich.Get<Localize>()!.Enabled = false;
        rich.RichText = true;
        var plain = WindowViews.Written(button, "Label Plain", rich.FontSize, Vector2.Zero, rich.RectTransform.SizeDelta.X);
        plain.RaycastTarget = false;
        plain.SceneObject.SetActive(false);
        return (rich, plain);
    }

    private static void BuildOk(SceneObject root)
    {
        var panel = LevelWindows.Panel(root, new Vector2(880, 720), Vector2.Zero);
        var logic = root.Add<DialogOkPanelWindowLogic>();
        var view = root.Add<DialogOkViewConfigurator>();
        (view.dialogUpperText, view.dialogUpperTextNonRomanic) = Pair(panel, "Title", 60, new Vector2(0, 230), 800);
        view.dialogUpperText.Color = view.dialogUpperTextNonRomanic.Color = WindowViews.TitleColor;
        view.dialogText = WindowViews.Written(panel, "Text", 44, new Vector2(0, 40), 800, 3);
        view.dialogText.RichText = false;
        // Shown before the translation table is ready (the storage check at start-up): the label is final.
        var ok = WindowViews.Button(panel, "OK", "OK", new Vector2(0, -220), new Vector2(360, 150), "Green", logic.YesButtonAction, translate: false);
        WindowViews.AnswerBackKey(ok);
    }
}

/// <summary>The back key presses <see cref="target"/> while its pop-up is on top (not its own click, so no loop).</summary>
public sealed class ButtonBackKey : GUIInput
{
    public Button? target;

    protected override void OnCreate()
    {
        isBackButton = true;
        base.OnCreate();
    }

    // The button's own listener already answers a click; routed here too, a click would press the button again.
    protected override void OnEnable() { }

    protected override void OnDisable() { }

    public override void Action()
    {
        if (target is { Interactable: true }) target.Press();
    }
}
