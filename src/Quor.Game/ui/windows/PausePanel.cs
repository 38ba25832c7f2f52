using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using QuorCasual.Events;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>Which of the pause pop-up's panels shows, and the restart buttons hidden in an event once a life was taken.</summary>
public sealed class PausePanelWindowConfigurator : WindowViewConfigurator
{
    public SceneObject? defaultPanel;
    public SceneObject? androidPanel;
    public List<SceneObject> restartButtons = new();
    public List<VerticalLayoutGroup> verticalLayout = new();

    public const float NO_RESTART_SPACING = 35f;

    /// <summary>The lists' spacing as the template has it, read at the first showing.</summary>
    private float[]? templateSpacing;

    /// <summary>
    /// The pop-up object is kept from one level to the next: each showing decides again, so a level played anew
    /// offers its restart until its own first move.
    /// </summary>
    public override void StaticConfigure()
    {
        var hide = EventsController.InEvent && LevelWindows.Flow is { LifeConsumed: true };
        templateSpacing ??= verticalLayout.Select(g => g.Spacing).ToArray();
        foreach (var button in restartButtons) button.SetActive(!hide);
        for (var i = 0; i < verticalLayout.Count && i < templateSpacing.Length; i++) verticalLayout[i].Spacing = hide ? NO_RESTART_SPACING : templateSpacing[i];
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var android = configuration.Context == WindowContext.UI_Android;
        androidPanel?.SetActive(android);
        defaultPanel?.SetActive(!android);
    }
}

/// <summary>
/// The pause pop-up: the board, the mixer (pause snapshot) and the touches stop while it is up; it offers the sound
/// and quality switches, help, about, Continue, and Retry and Exit, which ask through the quit-level dialog.
/// </summary>
public sealed class PausePanelWindowLogic : GamePanelWindowLogic
{
    public OptionsWindowLogic.Panel[] panelsForPlatforms = Array.Empty<OptionsWindowLogic.Panel>();
    public string lifeConsumedText = "pause_quit_life_lost";
    public string noLifeConsumedText = "pause_quit_no_life";

    private static Match3Logic? Board => BoardEngineLinks.Logic;

    public override void WindowPreShow(Window window, bool forward)
    {
        Board?.ChangeStateToGamePausedMatch3(null);
        Mixer?.ChangeToPausetSnaposhot();
        if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(false);
        UpdateUI();
        base.WindowPreShow(window, forward);
    }

    /// <summary>
    /// Closed without Continue, Retry or Exit (the back key, the HUD's toggle), the level resumes, so the board is never
    /// left paused under no pop-up.
    /// </summary>
    public override void WindowPreHide(Window window, bool forward)
    {
        Mixer?.ChangeToDefaultSnaposhot();
        if (!pendingExit && !pendingRetry) Resume();
        base.WindowPreHide(window, forward);
    }

    public void UpdateUI()
    {
        if (OptionsWindowLogic.PanelOf(panelsForPlatforms, nameof(PausePanelWindowLogic)) is { } panel) OptionsWindowLogic.ShowSwitches(panel);
    }

    public void ToggleFX()
    {
        OptionsWindowLogic.FlipFX();
        UpdateUI();
    }

    public void ToggleMusic()
    {
        OptionsWindowLogic.FlipMusic();
        UpdateUI();
    }

    public void ToogleVO()
    {
        OptionsWindowLogic.FlipVO();
        UpdateUI();
    }

    public void ToggleQuality(int level)
    {
        OptionsWindowLogic.StoreQuality(level);
        UpdateUI();
    }

    public void HowToPlay() => WindowManager.Instance?.NavigateTo(WindowId.HowToPlayPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void OpenAboutPopup() => WindowManager.Instance?.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteIfReady);

    /// <summary>The board returns to its state before the pause, and touches come back.</summary>
    public void Continue()
    {
        Resume();
        ForceBack();
    }

    private static void Resume()
    {
        var logic = Board;
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState)) fsm.RevertToPreviousState();
        if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(true);
    }

    /// <summary>The message of the quit and retry dialogs: no life is at stake while lives are unlimited.</summary>
    public string MessageKey(bool lifeConsumed) => LevelWindows.UnlimitedLives() || !lifeConsumed ? noLifeConsumedText : lifeConsumedText;

    /// <summary>
    /// The message of the quit dialog: inside an event leaving loses the level, whatever the lives, and the message
    /// says what the loss resets.
    /// </summary>
    public string ExitMessageKey(bool lifeConsumed) => EventsController.InEvent ? EventWindows.LeaveQuestionKey() : MessageKey(lifeConsumed);

    public override void Retry()
    {
        base.Retry();
        retryAction = () =>
        {
            if (!QuorGame.IsInstanceValid) return;
            if (LevelWindows.Flow is { LifeConsumed: true })
                WindowManager.Instance?.NavigateTo(WindowId.QuitLevelPopup, new WindowViewConfiguration(WindowContext.Dialog_RetryLevel, new List<object?> { MessageKey(true) }), NavigationActionPriority.ExecuteWhenReady);
            else LevelWindows.ReloadLevel();
        };
        ForceBack();
    }

    public override void Exit()
    {
        base.Exit();
        exitAction = () =>
        {
            var consumed = LevelWindows.Flow is { LifeConsumed: true };
            WindowManager.Instance?.NavigateTo(WindowId.QuitLevelPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitLevel, new List<object?> { ExitMessageKey(consumed) }), NavigationActionPriority.ExecuteWhenReady);
        };
        ForceBack();
    }

    private static AudioMixerManager? Mixer => MasterSoundManager.Instance?.audioMixerManager;
}
