/*
 * Sells the event pass for either of two currencies. The view writes both prices from the running
 * event chapter; the logic sends each button through Buy, which asks the payments manager and, on
 * success, swaps this pop-up for the time-remaining one.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>The pass on sale: its prices in soft and hard coins; a bought pass opens the time-remaining pop-up.</summary>
public sealed class EventLockedPopupWindowViewConfigurator : EventPictureConfigurator
{
    public Label? discQuantity;
    public Label? gemsQuantity;
    public EventChapter? eventChapter;

    public override void StaticConfigure()
    {
        base.StaticConfigure();
        eventChapter = EventsController.CurrentEventChapter;
        // Without a running event the price reads 0; the invariant culture keeps the digits the
        // same in every language.
        if (discQuantity != null) discQuantity.Text = (eventChapter?.passKeysCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gemsQuantity != null) gemsQuantity.Text = (eventChapter?.passGemsCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class EventLockedPopupWindowLogic : HalvaneWindowLogic
{
    public void BuyPassByDiscs() => Buy(VirtualPaymentCurrencyType.SOFT_CURRENCY);

    public void BuyPassByGems() => Buy(VirtualPaymentCurrencyType.HARD_CURRENCY);

    private void Buy(VirtualPaymentCurrencyType currency)
    {
        var payments = QuorManager.IsInstanceValid ? QuorManager.Instance?.paymentsManager : null;
        // A missing payments manager or a refused purchase ends here, leaving the pop-up open so
        // the player can try the other currency or close it.
        if (payments == null || !payments.PurchaseEventPass(currency, EventsController.CurrentEventChapterName, EventWindows.Now)) return;
        ClosePopup();
        WindowManager.Instance?.NavigateTo(WindowId.EventTimeRemainingPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }

    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventLockedPopup, NavigationActionPriority.ExecuteWhenReady);
}
