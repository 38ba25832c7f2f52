using Quor.Engine.Objects;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.Payments;

/// <summary>Which window shows a store pop-up id: equal ids, or every id that begins with <see cref="popUpId"/> when <see cref="startsWithPopUpId"/> is set.</summary>
public sealed class WindowIdByPopUpId
{
    public string popUpId = "";
    public bool startsWithPopUpId;
    public WindowId windowId;
}

/// <summary>
/// Opens and closes the pop-ups the coin store needs: the offer of soft coins for hard coins, the shop-information
/// dialog and the connection-lost pop-up; closes the current pop-up when a purchase asks for it; and tells, through
/// two events, when the shop-information dialog or the virtual store pop-up starts to close (the window base's
/// <c>OnExit</c>). A component on the coin
/// store's persistent object. Every opening first releases the <c>CheckingInternet</c> input lock, then navigates
/// with <c>ExecuteWhenReady</c>, so a pop-up asked for while another is entering shows once the manager is ready.
/// </summary>
public sealed class PaymentsPopUpsManager : Component
{
    public string shopInfotitleText = "SHOP INFO";
    public string shopErrorText = "Shop Error!";
    public string virtualPurchaseDescriptionText = "Purchase successful!";
    public string defaultVirtualItemName = "purchase";

    public WindowIdByPopUpId[]? popUpsWindowConfig =
    {
        new() { popUpId = PaymentsManager.VIRTUAL_POPUP_ID_LIVES, windowId = WindowId.MoreLivesPopup },
        new() { popUpId = "store_", startsWithPopUpId = true, windowId = WindowId.ShopPopup },
    };

    /// <summary>The window that shows the virtual store.</summary>
    public WindowId lastWindowId = WindowId.ShopPopup;

    public event Action? OnDialogOkClosed;
    public event Action? OnVirtualStoreClosed;

    private bool listeningDialog, listeningStore;

    private static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    public void ShowBuySoftCoinPopUp(BuySoftCoinPopupInfo? popupInfo)
    {
        if (popupInfo == null) return;
        Open(WindowId.BuySoftCoinPopup, new WindowViewConfiguration(new List<object?> { popupInfo }));
    }

    /// <summary>Opens the shop-information dialog: "SHOP INFO" over the text, formatted with the parameters when given.</summary>
    public void LaunchShopInfoPopUp(string text, object?[]? paramsToFormat, bool waitForNoPopUps)
    {
        var message = text;
        if (paramsToFormat is { Length: > 0 })
        {
            try { message = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, paramsToFormat); }
            catch (FormatException) { Debug.LogError("[PaymentsPopUpsManager] The text is not a format for " + paramsToFormat.Length + " parameter(s): " + text); }
        }
        if (!listeningDialog) HalvaneWindowLogic.OnExit += HandleOnDialogExit;
        listeningDialog = true;
        Open(WindowId.DialogOkPopup, new WindowViewConfiguration(new List<object?> { shopInfotitleText, message }));
    }

    public void ShowStoreErrorPopUp() => LaunchShopInfoPopUp(shopErrorText, null, false);

    public void ShowVirtualPurchaseOkPopUp(string? virtualItemName) =>
        LaunchShopInfoPopUp(virtualPurchaseDescriptionText, new object?[] { string.IsNullOrEmpty(virtualItemName) ? defaultVirtualItemName : virtualItemName }, true);

    public void ShowInternetConnectionErrorPopUp() => Open(WindowId.ConnectionLostPopup, null);

    /// <summary>Opens the virtual store window with its data and listens for its closing.</summary>
    public void ShowVirtualStorePopUp(VirtualStorePopUpInfo? popupInfo, WindowId windowId)
    {
        if (popupInfo == null || windowId == WindowId.None) return;
        lastWindowId = windowId;
        if (!listeningStore) HalvaneWindowLogic.OnExit += HandleOnVirtualStoreExit;
        listeningStore = true;
        Open(windowId, new WindowViewConfiguration(new List<object?> { popupInfo }));
    }

    /// <summary>Closes the top pop-up, dismissable or not, when the window manager is ready.</summary>
    public void CloseCurrentPopUp()
    {
        if (Windows is not { } windows || !windows.Initialized || !windows.IsReady || windows.CurrentPopup == null) return;
        windows.Back(true, NavigationActionPriority.ExecuteIfReady);
    }

    public void CloseVirtualStorePopUp()
    {
        if (Windows is not { } windows || !windows.Initialized || !windows.IsReady || windows.CurrentPopup?.WindowId != lastWindowId) return;
        windows.Back(true, NavigationActionPriority.ExecuteIfReady);
    }

    public WindowId GetWindowIdFromPopUpId(string? popUpId)
    {
        if (string.IsNullOrEmpty(popUpId) || popUpsWindowConfig == null) return WindowId.None;
        foreach (var entry in popUpsWindowConfig)
        {
            if (entry == null) continue;
            if (entry.popUpId == popUpId) return entry.windowId;
            if (entry.startsWithPopUpId && entry.popUpId.Length > 0 && popUpId.StartsWith(entry.popUpId, StringComparison.Ordinal)) return entry.windowId;
        }
        return WindowId.None;
    }

    private static void Open(WindowId windowId, WindowViewConfiguration? configuration)
    {
        if (InputManager.IsInstanceValid) InputManager.Instance?.RemoveLockContext(InputManagerLockContext.CheckingInternet);
        Windows?.NavigateTo(windowId, configuration, NavigationActionPriority.ExecuteWhenReady);
    }

    private void HandleOnDialogExit(WindowId windowId)
    {
        if (windowId != WindowId.DialogOkPopup) return;
        HalvaneWindowLogic.OnExit -= HandleOnDialogExit;
        listeningDialog = false;
        OnDialogOkClosed?.Invoke();
    }

    private void HandleOnVirtualStoreExit(WindowId windowId)
    {
        if (windowId != lastWindowId) return;
        HalvaneWindowLogic.OnExit -= HandleOnVirtualStoreExit;
        listeningStore = false;
        OnVirtualStoreClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        HalvaneWindowLogic.OnExit -= HandleOnDialogExit;
        HalvaneWindowLogic.OnExit -= HandleOnVirtualStoreExit;
        listeningDialog = listeningStore = false;
    }
}
