using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>What the device back key does for one back-key button.</summary>
public enum BackKeyAction
{
    /// <summary>Nothing happens.</summary>
    None,
    /// <summary>The button is pressed (through <see cref="InputManager.RegisterInput"/>).</summary>
    Press,
    /// <summary>The quit dialog opens.</summary>
    OpenQuitDialog,
    /// <summary>The open quit dialog closes.</summary>
    CloseQuitDialog,
}

/// <summary>Everything the back-key rules look at, read once when the key goes down.</summary>
public struct BackKeyContext
{
    public bool windowManagerReady;     // exists, initialised and ready
    public bool buttonInteractable;
    public bool loadingScreenShown;
    public bool mapFlowRunning;
    public bool isPauseButton;
    public bool boardPlaying;           // the board manager exists and its game logic is playing
    public bool popupOpen;
    public bool hubWithoutMap;
    public bool quitDialogIsCurrentPopup;
    public bool buttonUnderCurrentPopup;
    public bool buttonUnderCurrentWindow;
}

/// <summary>
/// The back key's rules. Nothing happens unless the window manager is ready, the button interactable and no loading
/// screen is shown; nor while a map flow runs. A pause button is pressed only while the board plays and no pop-up is
/// open. Any other back button: in the hub without a planet map and without pop-ups the quit dialog opens; while the
/// quit dialog is the current pop-up it closes; otherwise the button is pressed only when it lies under the current
/// pop-up, or (with no pop-up) under the current window.
/// </summary>
public static class BackKeyRules
{
    public static BackKeyAction Decide(in BackKeyContext c)
    {
        if (!c.windowManagerReady || !c.buttonInteractable || c.loadingScreenShown) return BackKeyAction.None;
        if (c.mapFlowRunning) return BackKeyAction.None;
        if (c.isPauseButton) return c.boardPlaying && !c.popupOpen ? BackKeyAction.Press : BackKeyAction.None;
        if (c.hubWithoutMap && !c.popupOpen) return BackKeyAction.OpenQuitDialog;
        if (c.quitDialogIsCurrentPopup) return BackKeyAction.CloseQuitDialog;
        var under = c.popupOpen ? c.buttonUnderCurrentPopup : c.buttonUnderCurrentWindow;
        return under ? BackKeyAction.Press : BackKeyAction.None;
    }
}

/// <summary>
/// Answers about subsystems the back key consults. Each answer is the subsystem's own once it exists (the loading
/// screen's is: shown while one exists); until then no map flow runs, the board is playing while its engine logic's state machine
/// is in the playing-game state, and
/// the hub is the active scene "2_MekkanBay" or "2_MekkanBay_FTUE" with no other scene loaded beside it.
/// </summary>
public static class BackKeyServices
{
    public static Func<bool> IsLoadingScreenShown = static () => QuorCasual.Menu.Loading.LoadingScreen.isInstanced();
    public static Func<bool> IsMapFlowRunning = DefaultMapFlowRunning;
    public static Func<bool> IsBoardPlaying = DefaultBoardPlaying;
    public static Func<bool> IsHubWithoutMap = DefaultHubWithoutMap;

    static BackKeyServices() => StaticStateRegistry.Register(() =>
    {
        IsLoadingScreenShown = static () => QuorCasual.Menu.Loading.LoadingScreen.isInstanced();
        IsMapFlowRunning = DefaultMapFlowRunning;
        IsBoardPlaying = DefaultBoardPlaying;
        IsHubWithoutMap = DefaultHubWithoutMap;
    });

    /// <summary>The map of a chapter is loaded and its flow of steps is running.</summary>
    private static bool DefaultMapFlowRunning() =>
        QuorCasual.Maps.MapController.IsInstanceValid && QuorCasual.Maps.MapController.Instance?.flowManager is { IsRunning: true };

    private static bool DefaultBoardPlaying()
    {
        if (!Match3Manager.IsInstanceValid) return false;
        var logic = Match3Manager.Instance?.logic;
        return logic.IsAlive() && logic.fsm != null && logic.fsm.CurrentState == logic.playingGameState;
    }

    private static bool DefaultHubWithoutMap()
    {
        var scenes = World.Current.Scenes;
        var name = scenes.ActiveScene.Name;
        if (name != "2_MekkanBay" && name != "2_MekkanBay_FTUE") return false;
        for (var i = 0; i < scenes.Loaded.Count; i++)
            if (scenes.Loaded[i] != scenes.ActiveScene) return false;
        return true;
    }
}

/// <summary>Reads the world into a <see cref="BackKeyContext"/> and carries out the decided action.</summary>
public static class BackKey
{
    public static BackKeyContext Read(GUIInput input)
    {
        var c = new BackKeyContext { isPauseButton = input.isPauseButton };
        var manager = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        c.windowManagerReady = manager != null && manager.Initialized && manager.IsReady;
        c.buttonInteractable = input.button != null && input.button.IsInteractable();
        c.loadingScreenShown = BackKeyServices.IsLoadingScreenShown();
        if (!c.windowManagerReady || !c.buttonInteractable || c.loadingScreenShown) return c;
        c.mapFlowRunning = BackKeyServices.IsMapFlowRunning();
        var popup = manager!.CurrentPopup;
        c.popupOpen = popup != null;
        c.boardPlaying = input.isPauseButton && BackKeyServices.IsBoardPlaying();
        c.hubWithoutMap = !input.isPauseButton && BackKeyServices.IsHubWithoutMap();
        c.quitDialogIsCurrentPopup = popup != null && popup.WindowId == WindowId.DialogPopup && ContextOf(popup) == WindowContext.Dialog_QuitApp;
        c.buttonUnderCurrentPopup = popup != null && IsUnder(input.SceneObject, popup.SceneObject);
        var window = manager.CurrentWindow;
        c.buttonUnderCurrentWindow = window != null && IsUnder(input.SceneObject, window.SceneObject);
        return c;
    }

    /// <summary>The context the window was last shown with, as its view configurator keeps it.</summary>
    private static WindowContext ContextOf(Window window) => window.WindowViewConfigurator?.Configuration?.Context ?? WindowContext.None;

    /// <summary>Whether <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    public static bool IsUnder(SceneObject obj, SceneObject? root)
    {
        if (!root.IsAlive()) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Owner, root)) return true;
        return false;
    }

    public static void Handle(GUIInput input)
    {
        var context = Read(input);
        switch (BackKeyRules.Decide(context))
        {
            case BackKeyAction.Press:
                InputManager.Instance?.RegisterInput(input);
                break;
            case BackKeyAction.OpenQuitDialog:
                WindowManager.Instance?.NavigateTo(WindowId.DialogPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitApp, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
                break;
            case BackKeyAction.CloseQuitDialog:
                WindowManager.Instance?.ClosePopup(WindowId.DialogPopup, NavigationActionPriority.ExecuteIfReady);
                break;
        }
    }
}
