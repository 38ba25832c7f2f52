using System.Globalization;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Payments;

namespace QuorCasual.UI.Windows;

/// <summary>Shows the offer of the soft coins a purchase lacks: the template's format text with {0} = the soft coins, {1} = their hard-coin price.</summary>
public sealed class BuySoftCoinViewConfigurator : WindowViewConfigurator
{
    public const string TEMPLATE_TEXT_KEY = "buy_soft_coins_text";

    public Label? dialogText;
    /// <summary>The format text, set on the template (the translation of <see cref="TEMPLATE_TEXT_KEY"/>).</summary>
    public string templateText = "{0} / {1}";
    public BuySoftCoinPopupInfo? popupInfo;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration?.parameters is not { Count: > 0 } parameters || parameters[0] is not BuySoftCoinPopupInfo info) return;
        popupInfo = info;
        if (dialogText == null) return;
        try { dialogText.Text = string.Format(CultureInfo.InvariantCulture, templateText, info.softCoinAmount, info.hardCoinCost); }
        catch (FormatException) { dialogText.Text = templateText; }
    }
}

/// <summary>
/// The buy-soft-coins pop-up: its buy button pays the offer in hard coins (the store closes the pop-up when paid)
/// and refreshes the map's top panel when the map is the screen under it. A press after a paid purchase, while
/// the pop-up is still closing, buys nothing; the window base turns the buttons off while it comes and goes.
/// </summary>
public sealed class BuySoftCoinWindowLogic : HalvaneWindowLogic
{
    private bool purchased;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        purchased = false;
    }

    public void PurchaseSoftCoins()
    {
        if (purchased) return;
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (windows?.CurrentPopup?.WindowViewConfigurator is not BuySoftCoinViewConfigurator { popupInfo: { } info }) return;
        var store = QuorManager.IsInstanceValid ? QuorManager.Instance?.paymentsManager.OrNull() : null;
        if (store == null) return;
        purchased = store.PurchaseSoftCoin(info.softCoinAmount);
        StoreWindows.RefreshMapTopPanel();
    }

    /// <summary>The template's content: the painted panel, title, offer text, the buy and close buttons.</summary>
    public static void Build(SceneObject root)
    {
        var holder = StoreWindows.Panel(root, new Vector2(900, 860));
        var logic = root.Add<BuySoftCoinWindowLogic>();
        var view = root.Add<BuySoftCoinViewConfigurator>();
        WindowViews.Text(holder, "Title", "buy_soft_coins_title", 72, new Vector2(0, 330), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(375, 345), 110, logic.ExitButton);
        WindowViews.Icon(holder, "Coins", "Coin", new Vector2(-120, 130), 170);
        WindowViews.Icon(holder, "Gem", "Gem", new Vector2(130, 130), 130);
        view.dialogText = WindowViews.Written(holder, "Dialog Text", 54, new Vector2(0, -70), 780, 2f);
        view.dialogText.RichText = true;
        view.templateText = WindowViews.Translate(BuySoftCoinViewConfigurator.TEMPLATE_TEXT_KEY);
        WindowViews.Button(holder, "Buy", "buy_soft_coins_buy", new Vector2(0, -280), new Vector2(460, 140), "Green", logic.PurchaseSoftCoins);
    }
}
