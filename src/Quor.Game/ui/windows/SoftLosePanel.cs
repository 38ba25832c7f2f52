using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Payments;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>
/// The coin store's offer of more moves when the moves have run out: the moves are bought with hard coins through
/// the store offer <see cref="virtualPaymentId"/>; a completed purchase of it sends the board back to playing (the
/// store's grant adds the moves) and the next run-out offers again. Giving up (Exit) leads to the lose pop-up, or
/// to the mission warning while this level's collect-tiles mission has tiles not saved yet. As the Part of the
/// game flow says, its runtime flags are never cleared.
/// </summary>
public sealed class SoftLosePanelWindowLogic : GamePanelWindowLogic
{
    public const string FULL_LIVES_KEY = "full_lives";

    public Button? moreMovesButton;
    public Label? coinCounter;
    public Label? timeCounter;
    public Label? unlimitedTimeCounter;
    public Label? liveCounter;
    public SceneObject? batteryIcon;
    public SceneObject? lifeContainer;
    public SceneObject? unlimitedLifeContainer;
    public RemainGoalUIConfigurator? remainGoalUIConfigurator;
    public SceneObject? buttonLives;
    public SceneObject? buttonInfiniteLives;
    public SceneObject? hardRibbon;
    public string virtualPaymentId = "moves_five";
    public bool doLose;
    public bool doLoseMission;
    public bool isUnlimitedTime;
    private bool listening;

    /// <summary>The pop-up has been set up.</summary>
    public static event Action? OnSoftLoseGame;

    /// <summary>The pop-up has hidden with the player giving up and the lose pop-up was opened.</summary>
    public static event Action? OnLoseGame;

    /// <summary>More moves were taken; the level's flow listens (nothing in the game raises it).</summary>
    public static event Action? OnMoreMoves;

    public static bool HasMoreMovesSubscribers => OnMoreMoves != null;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public override void WindowOnForeground(Window window)
    {
        RefreshCoins();
        base.WindowOnForeground(window);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    public void Initialize()
    {
        RefreshCoins();
        if (liveCounter != null) liveCounter.Text = HudNumbers.Plain(LivesShown());
        var unlimited = LevelWindows.UnlimitedLives();
        lifeContainer?.SetActive(!unlimited);
        batteryIcon?.SetActive(!unlimited);
        unlimitedLifeContainer?.SetActive(unlimited);
        buttonInfiniteLives?.SetActive(unlimited);
        buttonLives?.SetActive(!unlimited);
        if (remainGoalUIConfigurator != null)
        {
            LevelWindows.ClearChildren(remainGoalUIConfigurator.goalsContent);
            remainGoalUIConfigurator.InitComponent();
        }
        Listen(true);
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
        OnSoftLoseGame?.Invoke();
    }

    /// <summary>The lives left plus the one this level would take back, within 0 and the configuration's most.</summary>
    private static int LivesShown()
    {
        var max = Manager?.configuration?.settings?.MaxLives ?? 0;
        var left = Manager?.healthController?.GetLivesLeft() ?? 0;
        return Math.Clamp(left + 1, 0, Math.Max(0, max));
    }

    private void RefreshCoins()
    {
        if (coinCounter != null) coinCounter.Text = LevelWindows.Table.GetNumberFormatted(Manager?.currencyController?.HardCoins ?? 0);
    }

    protected override void OnUpdate()
    {
        if (Manager?.healthController is not { } health) return;
        var time = health.HealthTimeToString(out isUnlimitedTime);
        if (LevelWindows.UnlimitedLives())
        {
            if (unlimitedTimeCounter != null) unlimitedTimeCounter.Text = time;
            return;
        }
        if (timeCounter == null) return;
        var max = Manager?.configuration?.settings?.MaxLives ?? 0;
        timeCounter.Text = LivesShown() == max ? LevelWindows.Table.Get(FULL_LIVES_KEY) : time;
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        if (on) PaymentsManager.OnVirtualProductPurchased += HandleOnVirtualProductPurchased;
        else PaymentsManager.OnVirtualProductPurchased -= HandleOnVirtualProductPurchased;
        listening = on;
    }

    /// <summary>The extra-moves button: buys the store offer with hard coins.</summary>
    public void BuyMoreMoves() => Manager?.paymentsManager?.PurchaseVirtualStoreOffer(virtualPaymentId);

    /// <summary>A completed purchase of this pop-up's offer: the board plays on and the next run-out offers again.</summary>
    public void HandleOnVirtualProductPurchased(string id, int cost)
    {
        if (id != virtualPaymentId) return;
        Listen(false);
        if (moreMovesButton != null) moreMovesButton.Interactable = false;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(true);
        if (Hud is { } hud) LevelWindows.Flow?.AddActionLoseConditionReached(hud.DelayedShowSoftLosePanel);
    }

    public override void Retry()
    {
        base.Retry();
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        ForceBack();
    }

    public override void Exit()
    {
        ForceBack();
        if (GameUiController.MissionTilesAtStake()) doLoseMission = true;
        else doLose = true;
    }

    public override void WindowHidden(Window window)
    {
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null;
        if (doLose)
        {
            var configuration = EventsController.InEvent
                ? new WindowViewConfiguration(WindowContext.None, new List<object?> { level })
                : new WindowViewConfiguration(WindowContext.Lose_OutOfMoves, new List<object?> { level });
            WindowManager.Instance?.NavigateTo(EventsController.InEvent ? WindowId.EventLosePopup : WindowId.LosePopup, configuration, NavigationActionPriority.ExecuteIfReady);
            OnLoseGame?.Invoke();
        }
        else if (doLoseMission) WindowManager.Instance?.NavigateTo(WindowId.LoseMissionExpertPopup, null, NavigationActionPriority.ExecuteIfReady);
        base.WindowHidden(window);
    }

    /// <summary>The pop-up's template: the offer, the lives, what is left of the goals, and the two ways out.</summary>
    public static void Build(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(900, 1200), new Vector2(0, 40));
        var logic = root.Add<SoftLosePanelWindowLogic>();
        WindowViews.Text(holder, "Header", "lose_moves_title", 70, new Vector2(0, 500), 800).Color = WindowViews.TitleColor;
        WindowViews.Text(holder, "Description", "lose_moves_description", 42, new Vector2(0, 390), 800).Color = WindowViews.SoftColor;
        WindowViews.Icon(holder, "Coins Icon", "Gem", new Vector2(250, 560), 64);
        logic.coinCounter = WindowViews.Written(holder, "Coins", 44, new Vector2(340, 560), 160);
        logic.remainGoalUIConfigurator = LevelWindows.RemainingGoals(holder, new Vector2(0, 120));
        var lives = RectTransform.Create("Lives", holder.Transform);
        lives.AnchoredPosition = new Vector2(0, -150);
        lives.SizeDelta = new Vector2(800, 80);
        logic.batteryIcon = WindowViews.Icon(lives.SceneObject, "Battery", "Heart", new Vector2(-250, 0), 64).SceneObject;
        logic.lifeContainer = RectTransform.Create("Life Count", lives.Transform).SceneObject;
        logic.liveCounter = WindowViews.Written(logic.lifeContainer, "Count", 40, new Vector2(-150, 0), 120);
        logic.timeCounter = WindowViews.Written(logic.lifeContainer, "Time", 38, new Vector2(150, 0), 360);
        logic.unlimitedLifeContainer = RectTransform.Create("Unlimited Lives", lives.Transform).SceneObject;
        WindowViews.Text(logic.unlimitedLifeContainer, "Text", "softlose_unlimited_lives", 38, new Vector2(-20, 0), 380).Color = WindowViews.SoftColor;
        logic.unlimitedTimeCounter = WindowViews.Written(logic.unlimitedLifeContainer, "Time", 38, new Vector2(250, 0), 220);
        logic.hardRibbon = LevelWindows.HardRibbon(holder, new Vector2(330, 560));
        logic.moreMovesButton = WindowViews.Button(holder, "More Moves", "softlose_more_moves", new Vector2(0, -320), new Vector2(520, 150), "Green", logic.BuyMoreMoves);
        logic.buttonLives = WindowViews.Button(holder, "Give Up", "softlose_give_up", new Vector2(0, -470), new Vector2(420, 110), "Red", logic.Exit).SceneObject;
        logic.buttonInfiniteLives = WindowViews.Button(holder, "Give Up Unlimited", "softlose_give_up", new Vector2(0, -470), new Vector2(420, 110), "Red", logic.Exit).SceneObject;
    }
}
