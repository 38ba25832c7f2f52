using Core.Json;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Payments;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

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
        // The window object outlives its level: a decline of an earlier showing does not follow this one's purchase.
        doLose = false;
        doLoseMission = false;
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
