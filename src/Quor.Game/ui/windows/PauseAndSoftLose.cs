using System.Numerics;
using Core.Json;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Payments;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>Which of the pause pop-up's panels shows, and the restart buttons hidden in an event once a life was taken.</summary>
public sealed class PausePanelWindowConfigurator : WindowViewConfigurator
{
    public SceneObject? defaultPanel;
    public SceneObject? androidPanel;
    public List<SceneObject> restartButtons = new();
    public List<VerticalLayoutGroup> verticalLayout = new();

    public override void StaticConfigure()
    {
        if (!EventsController.InEvent || LevelWindows.Flow is not { LifeConsumed: true }) return;
        foreach (var button in restartButtons) button.SetActive(false);
        foreach (var group in verticalLayout) group.Spacing = 35;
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
            WindowManager.Instance?.NavigateTo(WindowId.QuitLevelPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitLevel, new List<object?> { MessageKey(consumed) }), NavigationActionPriority.ExecuteWhenReady);
        };
        ForceBack();
    }

    private static AudioMixerManager? Mixer => MasterSoundManager.Instance?.audioMixerManager;
}

/// <summary>The extra-moves offer's texts: the hard coins, header, description and the number of extra-moves items held.</summary>
public sealed class SoftLoseConsumableWindowConfigurator : WindowViewConfigurator
{
    public Label? coinCounter;
    public Label? description;
    public Label? header;
    public Label? movesCounterText;
    public string descriptionText = "softlose_text";
    public string headerText = "softlose_title";

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (coinCounter != null) coinCounter.Text = LevelWindows.Table.GetNumberFormatted((QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController?.HardCoins : null) ?? 0);
        if (description != null) description.Text = LevelWindows.Table.Get(descriptionText);
        if (header != null) header.Text = LevelWindows.Table.Get(headerText);
        if (movesCounterText != null) movesCounterText.Text = "x" + HudNumbers.Plain(GameUiController.ExtraMovesHeld());
    }
}

/// <summary>
/// What the two extra-moves offers share: the hard coins, the lives display with its clock, what was left of the
/// goals, and the class-wide events each offer raises when it is set up and when the player gave up.
/// </summary>
public abstract class AbstractSoftLoseWindowLogic : GamePanelWindowLogic
{
    public Button? moreMovesButton;
    public Label? coinCounter;
    public Label? timeCounter;
    public Label? unlimitedTimeCounter;
    public Label? liveCounter;
    public SceneObject? batteryIcon;
    public SceneObject? lifeContainer;
    public SceneObject? unlimitedLifeContainer;
    public RemainGoalUIConfigurator? remainGoalUIConfigurator;
    public bool doLose;
    public bool isUnlimitedTime;

    private static Core.Json.Areas.Settings? Settings => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings : null;

    private static int MaxLives => Settings?.MaxLives ?? SaveGame.Areas.Health.PINNED_LIVES;

    /// <summary>The lives the counter shows: those left plus one, within 0 and the configured maximum.</summary>
    public static int LivesShown(int livesLeft, int maxLives) => (int)Math.Clamp((long)livesLeft + 1, 0, Math.Max(0, maxLives));

    private static int LivesLeft() => (QuorManager.IsInstanceValid ? QuorManager.Instance?.healthController?.GetLivesLeft() : null) ?? 0;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public virtual void Initialize()
    {
        RefreshCoinCounter();
        if (liveCounter != null) liveCounter.Text = HudNumbers.Plain(LivesShown(LivesLeft(), MaxLives));
        var unlimited = LevelWindows.UnlimitedLives();
        lifeContainer?.SetActive(!unlimited);
        batteryIcon?.SetActive(!unlimited);
        unlimitedLifeContainer?.SetActive(unlimited);
        ShowLivesButtons(unlimited);
        if (remainGoalUIConfigurator != null)
        {
            LevelWindows.ClearChildren(remainGoalUIConfigurator.goalsContent);
            remainGoalUIConfigurator.InitComponent();
        }
    }

    /// <summary>The offer's own part of the lives display.</summary>
    protected abstract void ShowLivesButtons(bool unlimited);

    public override void WindowOnForeground(Window window)
    {
        RefreshCoinCounter();
        base.WindowOnForeground(window);
    }

    private void RefreshCoinCounter()
    {
        if (coinCounter == null) return;
        var coins = (QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController?.HardCoins : null) ?? 0;
        coinCounter.Text = LevelWindows.Table.GetNumberFormatted(coins);
    }

    /// <summary>With unlimited lives the time left of the period; otherwise the time to the next life, or "full" at the maximum.</summary>
    protected override void OnUpdate()
    {
        if (!QuorManager.IsInstanceValid || QuorManager.Instance?.healthController is not { } health) return;
        if (LevelWindows.UnlimitedLives())
        {
            if (unlimitedTimeCounter == null) return;
            // An unlimited-lives period with no time left to count shows no clock.
            var time = health.HealthTimeToString(out isUnlimitedTime);
            unlimitedTimeCounter.Text = time == "00:00:00" ? "" : time;
            return;
        }
        if (timeCounter == null) return;
        timeCounter.Text = LivesShown(LivesLeft(), MaxLives) == MaxLives ? LevelWindows.Table.Get(QuorCasual.HealthSystem.HealthController.FULL_LIVES_KEY) : health.HealthTimeToString(out isUnlimitedTime);
    }

    /// <summary>Plays on: the lose condition hears "continue", and the next run-out offers again.</summary>
    protected void ContinuePlaying()
    {
        if (moreMovesButton != null) moreMovesButton.Interactable = false;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(true);
        if (Hud is { } hud) LevelWindows.Flow?.AddActionLoseConditionReached(hud.DelayedShowSoftLosePanel);
    }

    /// <summary>Gives up: the level is reported lost at once and the offer closes.</summary>
    public override void Retry()
    {
        base.Retry();
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        ForceBack();
    }

    protected static WindowViewConfiguration OutOfMoves() =>
        new(WindowContext.Lose_OutOfMoves, new List<object?> { BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null });
}

/// <summary>
/// The offer of 5 more moves for one "ExtraMoves" item when the moves have run out: taking it plays on (and the next
/// run-out offers again); giving up leads to the lose pop-up once the offer has hidden.
/// </summary>
public sealed class SoftLoseConsumableWindowLogic : AbstractSoftLoseWindowLogic
{
    public RectTransform? quitTextTransform;
    public RectTransform? quitTextTransformNonRomanic;
    public bool continued;

    public static event Action? OnSoftLoseGame;
    public static event Action? OnLoseGame;

    public override void Initialize()
    {
        // The window object outlives its level and offers again after a taken offer: each showing starts afresh.
        doLose = false;
        continued = false;
        base.Initialize();
        OnSoftLoseGame?.Invoke();
    }

    /// <summary>With unlimited lives the quit texts move to the middle (the lives line beside them is hidden).</summary>
    protected override void ShowLivesButtons(bool unlimited)
    {
        if (!unlimited) return;
        foreach (var text in new[] { quitTextTransform, quitTextTransformNonRomanic })
            if (text != null) text.AnchoredPosition = new Vector2(0, text.AnchoredPosition.Y);
    }

    /// <summary>5 more moves for one item; the level plays on and the next run-out offers again.</summary>
    public void GetMoreMoves()
    {
        if (moreMovesButton != null) moreMovesButton.Interactable = false;
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        manager?.paymentsManager?.AddMoreMoves();
        manager?.itemController?.RemoveConsumible(GameUiController.EXTRA_MOVES_ITEM, 1);
        ContinuePlaying();
        continued = true;
        ForceBack();
    }

    /// <summary>Declines: the lose pop-up follows once this one has hidden (outside an event).</summary>
    public override void Exit()
    {
        ForceBack();
        if (!EventsController.InEvent) doLose = true;
    }

    /// <summary>
    /// After hiding: declined, the lose pop-up; otherwise, unless the moves were taken, the lose pop-up of the level's
    /// kind (the event's only inside an event).
    /// </summary>
    public override void WindowHidden(Window window)
    {
        if (doLose)
        {
            WindowManager.Instance?.NavigateTo(WindowId.LosePopup, OutOfMoves(), NavigationActionPriority.ExecuteWhenReady);
            OnLoseGame?.Invoke();
        }
        else if (!continued)
        {
            if (EventsController.InEvent) WindowManager.Instance?.NavigateTo(WindowId.EventLosePopup, null, NavigationActionPriority.ExecuteWhenReady);
            else WindowManager.Instance?.NavigateTo(WindowId.LosePopup, OutOfMoves(), NavigationActionPriority.ExecuteWhenReady);
        }
        base.WindowHidden(window);
    }
}

/// <summary>
/// The offer of more moves for hard coins through the coin store's offer <see cref="virtualPaymentId"/>: a completed
/// purchase of it plays on; giving up leads to the lose pop-up (or the mission warning when collected mission tiles
/// would be lost) once the offer has hidden. The narrator speaks on its events.
/// </summary>
public sealed class SoftLosePanelWindowLogic : AbstractSoftLoseWindowLogic
{
    public const string MORE_MOVES_OFFER = "moves_five";

    public SceneObject? buttonLives;
    public SceneObject? buttonInfiniteLives;
    public SceneObject? hardRibbon;
    public const string SOFT_COIN_ICON = "Coin";
    public const string HARD_COIN_ICON = "Gem";

    public string virtualPaymentId = MORE_MOVES_OFFER;
    /// <summary>The price on the more-moves button and the picture of the coin it is paid in.</summary>
    public Label? priceText;
    public Image? priceIcon;
    public bool doLoseMission;
    private bool listening;
    private readonly Action<string, int> purchased;

    public static event Action? OnSoftLoseGame;
    public static event Action? OnLoseGame;
    /// <summary>Declared for the level's flow (its music); nothing raises it.</summary>
    public static event Action? OnMoreMoves;

    public static bool HasMoreMovesSubscribers => OnMoreMoves != null;

    public SoftLosePanelWindowLogic() => purchased = HandleOnVirtualProductPurchased;

    public override void Initialize()
    {
        base.Initialize();
        Listen(true);
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
        ShowPrice();
        OnSoftLoseGame?.Invoke();
    }

    /// <summary>
    /// The more-moves button shows the offer's price and the coin it is paid in, the same price and currency that
    /// <see cref="PaymentsManager.PurchaseVirtualStoreOffer"/> charges. Without the offer the price stays empty.
    /// </summary>
    internal void ShowPrice()
    {
        var payments = QuorManager.IsInstanceValid ? QuorManager.Instance?.paymentsManager : null;
        var offer = payments?.GetStoreConfig()?.GetVirtualPaymentConfig(virtualPaymentId);
        if (payments == null || offer == null)
        {
            if (priceText != null) priceText.Text = "";
            return;
        }
        if (priceText != null) priceText.Text = LevelWindows.Table.GetNumberFormatted(payments.GetVirtualPaymentPackageCost(offer));
        if (priceIcon != null)
            priceIcon.Sprite = GameArt.Get(GameArt.IconPath(offer.currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY ? SOFT_COIN_ICON : HARD_COIN_ICON));
    }

    protected override void ShowLivesButtons(bool unlimited)
    {
        buttonInfiniteLives?.SetActive(unlimited);
        buttonLives?.SetActive(!unlimited);
    }

    /// <summary>The more-moves button: buys the offer with hard coins (its moves are granted by the store).</summary>
    public void BuyMoreMoves()
    {
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.paymentsManager is { } payments) payments.PurchaseVirtualStoreOffer(virtualPaymentId);
    }

    internal void HandleOnVirtualProductPurchased(string offerId, int cost)
    {
        if (offerId != virtualPaymentId) return;
        Listen(false);
        ContinuePlaying();
    }

    /// <summary>Declines: the mission warning follows when collected mission tiles would be lost, the lose pop-up otherwise.</summary>
    public override void Exit()
    {
        ForceBack();
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 0 : 0;
        var (mission, _) = LevelWindows.MissionOfLevel(level, ignoreCompleted: true);
        if (mission != null && LevelWindows.MissionTilesNotSaved() > 0) doLoseMission = true;
        else doLose = true;
    }

    public override void WindowHidden(Window window)
    {
        if (doLose)
        {
            var configuration = EventsController.InEvent
                ? new WindowViewConfiguration(WindowContext.None, new List<object?> { BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null })
                : OutOfMoves();
            WindowManager.Instance?.NavigateTo(EventsController.InEvent ? WindowId.EventLosePopup : WindowId.LosePopup, configuration, NavigationActionPriority.ExecuteIfReady);
            OnLoseGame?.Invoke();
        }
        else if (doLoseMission)
        {
            WindowManager.Instance?.NavigateTo(WindowId.LoseMissionExpertPopup, null, NavigationActionPriority.ExecuteIfReady);
        }
        base.WindowHidden(window);
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        if (on) PaymentsManager.OnVirtualProductPurchased += purchased;
        else PaymentsManager.OnVirtualProductPurchased -= purchased;
        listening = on;
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }
}

/// <summary>The templates of the pause and extra-moves pop-ups.</summary>
public static class PauseAndSoftLoseWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.PausePopup, BuildPause);
        WindowCatalogue.SetContent(WindowId.SoftLosePopupConsumable, BuildSoftLose);
        WindowCatalogue.SetContent(WindowId.SoftLosePopup, BuildCoinSoftLose);
    }

    private static void BuildPause(SceneObject root)
    {
        // Tall enough that the lowest button, Continue, sits inside the panel's rim.
        var holder = LevelWindows.Panel(root, new Vector2(900, 1420), new Vector2(0, 20));
        var logic = root.Add<PausePanelWindowLogic>();
        var view = root.Add<PausePanelWindowConfigurator>();
        WindowViews.Text(holder, "Title", "pause_title", 72, new Vector2(0, 560), 700).Color = WindowViews.TitleColor;
        var android = RectTransform.Create("Android Panel", holder.Transform);
        android.StretchToParent();
        var panel = new OptionsWindowLogic.Panel { panelPlatform = OptionsWindowLogic.PLATFORM };
        (panel.fxOn, panel.fxOff) = OptionsWindowLogic.Switch(android.SceneObject, "Effects", "options_effects", 420, logic.ToggleFX);
        (panel.musicOn, panel.musicOff) = OptionsWindowLogic.Switch(android.SceneObject, "Music", "options_music", 285, logic.ToggleMusic);
        (panel.voOn, panel.voOff) = OptionsWindowLogic.Switch(android.SceneObject, "Voice", "options_voice", 150, logic.ToogleVO);
        WindowViews.Text(android.SceneObject, "Quality", "options_quality", 50, new Vector2(0, 40), 800);
        panel.qualityLow = OptionsWindowLogic.QualityButton(android.SceneObject, "Low", "options_quality_low", -270, () => logic.ToggleQuality(1), -60);
        panel.qualityMedium = OptionsWindowLogic.QualityButton(android.SceneObject, "Medium", "options_quality_medium", 0, () => logic.ToggleQuality(2), -60);
        panel.qualityHigh = OptionsWindowLogic.QualityButton(android.SceneObject, "High", "options_quality_high", 270, () => logic.ToggleQuality(3), -60);
        logic.panelsForPlatforms = new[] { panel };
        view.androidPanel = android.SceneObject;
        var plain = RectTransform.Create("Default Panel", holder.Transform);
        plain.StretchToParent();
        plain.SceneObject.SetActive(false);
        view.defaultPanel = plain.SceneObject;
        WindowViews.Button(holder, "How To Play", "options_how_to_play", new Vector2(-205, -300), new Vector2(390, 115), "Purple", logic.HowToPlay);
        WindowViews.Button(holder, "About", "options_about", new Vector2(205, -300), new Vector2(390, 115), "Purple", logic.OpenAboutPopup);
        var retry = WindowViews.Button(holder, "Retry", "retry", new Vector2(-205, -440), new Vector2(390, 130), "Blue", logic.Retry);
        view.restartButtons.Add(retry.SceneObject);
        WindowViews.Button(holder, "Exit", LevelWindows.EXIT_KEY, new Vector2(205, -440), new Vector2(390, 130), "Red", logic.Exit);
        var resume = WindowViews.Button(holder, "Continue", "pause_continue", new Vector2(0, -580), new Vector2(560, 140), "Green", logic.Continue);
        resume.SceneObject.Add<ButtonBackKey>().target = resume;
    }

    private static void BuildSoftLose(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(900, 1150), new Vector2(0, 40));
        var logic = root.Add<SoftLoseConsumableWindowLogic>();
        var view = root.Add<SoftLoseConsumableWindowConfigurator>();
        view.header = WindowViews.Written(holder, "Header", 70, new Vector2(0, 480), 800);
        view.header.Color = WindowViews.TitleColor;
        view.description = WindowViews.Written(holder, "Description", 42, new Vector2(0, 370), 800, 2);
        view.description.Color = WindowViews.SoftColor;
        WindowViews.Icon(holder, "Moves Icon", "Moves", new Vector2(-60, 220), 130);
        view.movesCounterText = WindowViews.Written(holder, "Items", 60, new Vector2(80, 220), 200);
        logic.remainGoalUIConfigurator = LevelWindows.RemainingGoals(holder, new Vector2(0, -20));
        var unlimited = RectTransform.Create("Unlimited Lives", holder.Transform);
        unlimited.AnchoredPosition = new Vector2(0, -210);
        unlimited.SizeDelta = new Vector2(800, 80);
        WindowViews.Icon(unlimited.SceneObject, "Icon", "Heart", new Vector2(-250, 0), 64);
        WindowViews.Text(unlimited.SceneObject, "Text", "softlose_unlimited_lives", 38, new Vector2(-20, 0), 380).Color = WindowViews.SoftColor;
        logic.unlimitedTimeCounter = WindowViews.Written(unlimited.SceneObject, "Time", 38, new Vector2(250, 0), 220);
        logic.unlimitedLifeContainer = unlimited.SceneObject;
        (logic.lifeContainer, logic.batteryIcon, logic.liveCounter, logic.timeCounter) = LivesLine(holder, new Vector2(0, -210));
        logic.moreMovesButton = WindowViews.Button(holder, "More Moves", "softlose_more_moves", new Vector2(0, -340), new Vector2(520, 150), "Green", logic.GetMoreMoves);
        var giveUp = WindowViews.Button(holder, "Give Up", "softlose_give_up", new Vector2(0, -480), new Vector2(420, 110), "Red", logic.Exit);
        logic.quitTextTransform = giveUp.SceneObject.FindChild("Label")?.Get<Label>()?.RectTransform;
    }

    /// <summary>The counted-lives line of an offer: the battery with the lives count and the clock to the next life.</summary>
    private static (SceneObject Line, SceneObject Battery, Label Count, Label Time) LivesLine(SceneObject holder, Vector2 at)
    {
        var line = RectTransform.Create("Lives", holder.Transform);
        line.AnchoredPosition = at;
        line.SizeDelta = new Vector2(800, 80);
        var battery = WindowViews.Icon(line.SceneObject, "Battery", "Heart", new Vector2(-250, 0), 64);
        var count = WindowViews.Written(battery.SceneObject, "Count", 34, Vector2.Zero, 64);
        var time = WindowViews.Written(line.SceneObject, "Time", 38, new Vector2(60, 0), 420);
        time.Color = WindowViews.SoftColor;
        line.SceneObject.SetActive(false);
        return (line.SceneObject, battery.SceneObject, count, time);
    }

    /// <summary>The coin offer: more moves for hard coins, with the coins held, the lives display and what was left.</summary>
    private static void BuildCoinSoftLose(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(900, 1150), new Vector2(0, 40));
        var logic = root.Add<SoftLosePanelWindowLogic>();
        WindowViews.Text(holder, "Header", "softlose_title", 70, new Vector2(0, 480), 800).Color = WindowViews.TitleColor;
        WindowViews.Text(holder, "Description", "softlose_coins_text", 42, new Vector2(0, 370), 800).Color = WindowViews.SoftColor;
        WindowViews.Icon(holder, "Coins Icon", "Gem", new Vector2(-60, 240), 90);
        logic.coinCounter = WindowViews.Written(holder, "Coins", 56, new Vector2(90, 240), 240);
        logic.remainGoalUIConfigurator = LevelWindows.RemainingGoals(holder, new Vector2(0, 0));
        var unlimited = RectTransform.Create("Unlimited Lives", holder.Transform);
        unlimited.AnchoredPosition = new Vector2(0, -200);
        unlimited.SizeDelta = new Vector2(800, 80);
        logic.buttonInfiniteLives = WindowViews.Icon(unlimited.SceneObject, "Icon", "Heart", new Vector2(-250, 0), 64).SceneObject;
        WindowViews.Text(unlimited.SceneObject, "Text", "softlose_unlimited_lives", 38, new Vector2(-20, 0), 380).Color = WindowViews.SoftColor;
        logic.unlimitedTimeCounter = WindowViews.Written(unlimited.SceneObject, "Time", 38, new Vector2(250, 0), 220);
        logic.unlimitedLifeContainer = unlimited.SceneObject;
        (logic.lifeContainer, logic.batteryIcon, logic.liveCounter, logic.timeCounter) = LivesLine(holder, new Vector2(0, -200));
        logic.buttonLives = logic.batteryIcon;
        logic.moreMovesButton = WindowViews.Button(holder, "More Moves", "softlose_more_moves", new Vector2(0, -340), new Vector2(520, 150), "Green", logic.BuyMoreMoves);
        logic.priceIcon = WindowViews.Icon(logic.moreMovesButton.SceneObject, "Price Icon", SoftLosePanelWindowLogic.HARD_COIN_ICON, new Vector2(215, 0), 56);
        logic.priceText = WindowViews.Written(logic.moreMovesButton.SceneObject, "Price", 40, new Vector2(140, 0), 110);
        logic.hardRibbon = LevelWindows.HardRibbon(holder, new Vector2(330, 540));
        WindowViews.Button(holder, "Give Up", "softlose_give_up", new Vector2(0, -480), new Vector2(420, 110), "Red", logic.Exit);
    }
}
