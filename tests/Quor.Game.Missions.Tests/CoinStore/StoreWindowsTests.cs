/*
 * Opens the store's pop-ups and counters in a booted game and checks what they show and what their
 * buttons do. Some views come up through the window manager after a store call or NavigateTo;
 * others are built by hand on bare scene objects to reach states such as a missing offer. Balances
 * are set by Boot and changed through Coins or purchases, and the counters are expected to follow
 * those changes while enabled. Timed behaviour is driven by stepping the host or advancing the
 * test clock.
 */
using Core.Json;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.Payments;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using static QuorCasual.Payments.VirtualItemData;

namespace Quor.Game.Tests.CoinStore;

/// <summary>The store's pop-ups and the counters in the running game.</summary>
public sealed class StoreWindowsTests : StoreTest
{
    /// <summary>
    /// The counters are laid out as UI, so their parent needs a RectTransform and not just a plain
    /// scene object.
    /// </summary>
    private SceneObject Panel()
    {
        var root = new SceneObject("Counters");
        root.Add<RectTransform>();
        return root;
    }

    [Fact]
    public void The_buy_soft_coins_offer_shows_its_numbers_buys_once_on_a_double_tap_and_closes()
    {
        Boot(soft: 10, hard: 5);
        // This purchase is meant to fail: 10 coins held against a price of 30 leaves 20 missing,
        // and that shortfall opens the offer.
        Assert.False(Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, "Orvessa", 10));
        var view = Popup<BuySoftCoinViewConfigurator>(WindowId.BuySoftCoinPopup);
        Assert.Equal("You need 20 more coins. Buy them for 2 gems?", view.dialogText!.Text);
        var logic = view.Get<BuySoftCoinWindowLogic>()!;
        // Both taps come before another frame runs. The first costs 2 of the 5 hard coins and
        // leaves 3, which would pay for a second purchase, so the final 30 and 3 show that the
        // second tap was ignored and not merely unaffordable.
        logic.PurchaseSoftCoins();
        logic.PurchaseSoftCoins();
        Assert.Equal((30, 3), (Coins.SoftCoins, Coins.HardCoins));
        Assert.True(NoPopupAfter(0.6f));
        // Now the gate is affordable.
        Assert.True(Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, "Orvessa", 10));
        Assert.Equal(0, Coins.SoftCoins);
    }

    [Fact]
    public void The_buy_soft_coins_offer_configured_with_300_for_12_writes_both_into_its_text()
    {
        Boot(hard: 20);
        Store.paymentsPopUpsManager!.ShowBuySoftCoinPopUp(new BuySoftCoinPopupInfo { softCoinAmount = 300, hardCoinCost = 12 });
        var view = Popup<BuySoftCoinViewConfigurator>(WindowId.BuySoftCoinPopup);
        Assert.Equal("You need 300 more coins. Buy them for 12 gems?", view.dialogText!.Text);
        // Null information must neither open a new offer nor clear the one on screen; the open
        // view still holds the very same info object.
        Store.paymentsPopUpsManager.ShowBuySoftCoinPopUp(null);
        host.Step(5);
        Assert.Same(view.popupInfo, ((BuySoftCoinViewConfigurator)Windows.CurrentPopup!.WindowViewConfigurator!).popupInfo);
    }

    [Fact]
    public void The_charge_pop_ups_fill_button_buys_its_offer_and_stops_responding_only_after_that_offers_purchase()
    {
        Boot(hard: 2000);
        Assert.True(Store.GetVirtualStorePopUpInfoData("store_coins", out VirtualStorePopUpInfo? info));
        Windows.NavigateTo(WindowId.ChargeMekkanPowerUpPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<ChargeMekkanPowerUpPopUpViewConfigurator>(WindowId.ChargeMekkanPowerUpPopup);
        // Of the offers handed over, the pop-up takes the first as its own, coins_small at 10.
        Assert.Equal("coins_small", view.CurrentVirtualStoreInfo!.virtualPaymentId);
        // Buying a different offer while the pop-up is open raises the same kind of purchase
        // event, so the view has to compare offer ids before it disables its button.
        Assert.True(Store.PurchaseVirtualStoreOffer("coins_medium"));
        Assert.True(view.fillButton!.Interactable, "another offer's purchase leaves the fill button as it was");
        view.Fill();
        Assert.False(view.fillButton.Interactable);
        // Both purchases are paid, 25 for the medium offer made directly and 10 for the small one
        // made by Fill.
        Assert.Equal(2000 - 25 - 10, Coins.HardCoins);
    }

    [Fact]
    public void A_charge_pop_up_without_an_offer_ignores_purchases_and_its_fill_buys_nothing()
    {
        Boot(hard: 100);
        // The view is created without any configuration, so it has no current offer when Fill and
        // the purchase event reach it.
        var view = new SceneObject("Charge").Add<ChargeMekkanPowerUpPopUpViewConfigurator>();
        view.fillButton = view.SceneObject.Add<Button>();
        view.Fill();
        Assert.True(Store.PurchaseVirtualStoreOffer("coins_small"));
        Assert.True(view.fillButton.Interactable);
        // One purchase of 10 is booked. Had Fill bought something too, the balance would be lower
        // than 90.
        Assert.Equal(90, Coins.HardCoins);
    }

    [Fact]
    public void Opening_a_store_pop_up_releases_the_connection_check_lock_first()
    {
        Boot();
        var input = InputManager.Instance!;
        // The lock is set by hand, as if a connection check were still running when the pop-up is
        // requested.
        input.AddLockContext(InputManagerLockContext.CheckingInternet);
        Store.paymentsPopUpsManager!.ShowBuySoftCoinPopUp(new BuySoftCoinPopupInfo { softCoinAmount = 1, hardCoinCost = 1 });
        // This is checked straight after the call, before any frame runs, so the lock must be
        // released by the request itself and not by the window once it is open. The last line then
        // confirms that the pop-up does appear.
        Assert.DoesNotContain(InputManagerLockContext.CheckingInternet, input.LockedContexts);
        Popup<BuySoftCoinViewConfigurator>(WindowId.BuySoftCoinPopup);
    }

    /// <summary>
    /// The configured id is "SoftLose" in every row. "SoftLose2" matches by its beginning when the
    /// flag is set and not otherwise, while the equal id matches without the flag. An empty id
    /// finds nothing even with the flag set.
    /// </summary>
    public static TheoryData<string, bool, WindowId> PopUpWindows => new()
    {
        { "SoftLose2", true, WindowId.SoftLosePopup },
        { "SoftLose2", false, WindowId.None },
        { "SoftLose", false, WindowId.SoftLosePopup },
        { "", true, WindowId.None },
    };

    [Theory]
    [MemberData(nameof(PopUpWindows))]
    public void A_store_pop_up_id_finds_its_window_by_equal_id_or_by_its_beginning(string popUpId, bool startsWith, WindowId window)
    {
        Boot();
        var popups = Store.paymentsPopUpsManager!;
        popups.popUpsWindowConfig = new[] { new WindowIdByPopUpId { popUpId = "SoftLose", startsWithPopUpId = startsWith, windowId = WindowId.SoftLosePopup } };
        Assert.Equal(window, popups.GetWindowIdFromPopUpId(popUpId));
        // A missing table is treated like one without a match and gives None.
        popups.popUpsWindowConfig = null;
        Assert.Equal(WindowId.None, popups.GetWindowIdFromPopUpId("SoftLose"));
    }

    [Fact]
    public void The_shop_information_dialog_formats_its_text_and_reports_its_closing_once()
    {
        Boot();
        var popups = Store.paymentsPopUpsManager!;
        var closed = 0;
        popups.OnDialogOkClosed += () => closed++;
        // An empty message falls back to the standard purchase text.
        popups.ShowVirtualPurchaseOkPopUp("");
        Assert.Equal(new object?[] { "SHOP INFO", "Purchase successful!" }, DialogTexts());
        CloseDialog();
        Assert.Equal(1, closed);
        // This dialog uses the same window id but was not opened by the payments pop-ups. Closing
        // it must not raise OnDialogOkClosed, so the count stays at 1.
        Windows.NavigateTo(WindowId.DialogOkPopup, new WindowViewConfiguration(new List<object?> { "Other", "dialog" }), NavigationActionPriority.ExecuteWhenReady);
        Assert.Equal(new object?[] { "Other", "dialog" }, DialogTexts());
        CloseDialog();
        Assert.Equal(1, closed);
        popups.LaunchShopInfoPopUp("Got {0}", new object?[] { "keys" }, false);
        Assert.Equal(new object?[] { "SHOP INFO", "Got keys" }, DialogTexts());
        // The third dialog is still open here, so nothing has been added to the count.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Waits for the dialog first and then returns the parameters it was opened with, title before
    /// text. The type argument is object because no particular view is needed, just the wait.
    /// </summary>
    private List<object?> DialogTexts()
    {
        Popup<object>(WindowId.DialogOkPopup);
        return Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.parameters!;
    }

    /// <summary>
    /// Waits until the dialog is really gone, so that the next DialogTexts call cannot read the one
    /// being closed.
    /// </summary>
    private void CloseDialog()
    {
        Windows.ClosePopup(WindowId.DialogOkPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(NoPopupAfter(0.6f));
    }

    /// <summary>
    /// The two Spanish settings differ: plain Spanish groups with commas like English,
    /// SpanishCastilian with points like German and Italian.
    /// </summary>
    public static TheoryData<Localization.ForceLanguagesEnum, string> NumberFormats => new()
    {
        { Localization.ForceLanguagesEnum.English, "1,234,567" },
        { Localization.ForceLanguagesEnum.Spanish, "1,234,567" },
        { Localization.ForceLanguagesEnum.SpanishCastilian, "1.234.567" },
        { Localization.ForceLanguagesEnum.German, "1.234.567" },
        { Localization.ForceLanguagesEnum.Italian, "1.234.567" },
    };

    [Theory]
    [MemberData(nameof(NumberFormats))]
    public void Hard_coin_counters_group_digits_by_language_and_the_soft_coin_counter_never_does(Localization.ForceLanguagesEnum language, string grouped)
    {
        Boot(soft: 1234567, hard: 1234567);
        // The language has to be forced before UpdateLanguage applies it, and the counters are
        // created afterwards so that their first text already uses it.
        manager.forceLanguage = true;
        manager.languangesAvailables = language;
        manager.localization!.UpdateLanguage();
        var panel = Panel();
        var gems = StoreWindows.GemsCounter(panel, default);
        var shards = StoreWindows.SoftCoinsCounter(panel, default);
        // A second controller is put on the label's own object, so both ways of showing hard coins
        // are held to the same grouping.
        var coins = gems.SceneObject.FindChild("Count")!.Add<CoinsCounterController>();
        host.Step();
        Assert.Equal(grouped, gems.hardCoinsCounter!.Text);
        Assert.Equal(grouped, gems.SceneObject.FindChild("Count")!.Get<Label>()!.Text);
        Assert.Equal("1234567", shards.softCoinsCounter!.Text);
        Assert.NotNull(coins);
    }

    [Fact]
    public void A_soft_coin_gate_refreshes_the_soft_coin_counter_twice_with_two_bursts()
    {
        Boot(soft: 50);
        var shards = StoreWindows.SoftCoinsCounter(Panel(), default);
        host.Step();
        Assert.Equal("50", shards.softCoinsCounter!.Text);
        Assert.True(Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, "Orvessa", 10));
        Assert.Equal("20", shards.softCoinsCounter.Text);
        // One gate purchase refreshes the counter twice, and each refresh plays the particles, so
        // 2 is the expected count and not a sign of two payments.
        Assert.Equal(2, shards.shardsParticles!.PlayCount);
        Assert.True(shards.shardsParticles.IsPlaying);
        // The burst has to end by itself; a second is enough for it.
        host.RunSeconds(1f);
        Assert.False(shards.shardsParticles.IsPlaying);
    }

    [Fact]
    public void Disabled_counters_keep_their_text_until_the_next_change_after_they_are_enabled_again()
    {
        Boot(soft: 50, hard: 10);
        var panel = Panel();
        var gems = StoreWindows.GemsCounter(panel, default);
        var shards = StoreWindows.SoftCoinsCounter(panel, new System.Numerics.Vector2(300, 0));
        host.Step();
        // While the counters are disabled the balances still move, to 15 and 55, but the texts
        // must stay at 10 and 50.
        gems.Enabled = false;
        shards.Enabled = false;
        Coins.IncrementHardCoins(5);
        Coins.IncrementSoftCoins(5);
        Assert.Equal(("10", "50"), (gems.hardCoinsCounter!.Text, shards.softCoinsCounter!.Text));
        gems.Enabled = true;
        shards.Enabled = true;
        // Enabling alone does not refresh the texts. Code that needs the current balance at once
        // cannot rely on it.
        Assert.Equal(("10", "50"), (gems.hardCoinsCounter.Text, shards.softCoinsCounter.Text));
        Coins.IncrementHardCoins(1);
        Coins.IncrementSoftCoins(1);
        // The next change shows the whole balance, 10 + 5 + 1 and 50 + 5 + 1. Adding the last
        // change to the old text would give 11 and 51.
        Assert.Equal(("16", "56"), (gems.hardCoinsCounter.Text, shards.softCoinsCounter.Text));
        // The missed change is not replayed, so one burst is counted.
        Assert.Equal(1, shards.shardsParticles!.PlayCount);
    }

    [Fact]
    public void The_lives_counter_always_shows_the_unlimited_badge_and_item_texts_show_their_item()
    {
        Boot(hard: 1500);
        var panel = Panel();
        var lives = StoreWindows.LivesCounter(panel, default);
        host.Step();
        // The normal lives display is asked for explicitly, and the unlimited badge must still
        // win.
        lives.SetActive(true);
        lives.UpdateLivesCounter();
        Assert.False(lives.livesTransform!.SceneObject.ActiveSelf);
        Assert.True(lives.unlimitedLivesTransform!.SceneObject.ActiveSelf);
        Assert.Equal("∞", lives.livesCounter!.Text);
        var texts = new Dictionary<QuorCasual.ItemSystem.ItemController.BasicItemsEnum, ItemQuantityText>();
        foreach (var kind in Enum.GetValues<QuorCasual.ItemSystem.ItemController.BasicItemsEnum>())
        {
            var holder = new SceneObject(kind.ToString(), panel.Transform);
            holder.Add<RectTransform>();
            holder.Add<Label>();
            var text = holder.Add<ItemQuantityText>();
            text.textToLoad = kind;
            // The kind is set after the component was added, so the holder is switched off and on
            // to make the component run its enabling step again with the right kind.
            holder.SetActive(false);
            holder.SetActive(true);
            texts[kind] = text;
        }
        // A change in the balance is what refreshes the Gems text here, from 1500 to 1501, written
        // without digit grouping.
        Coins.IncrementHardCoins(1);
        Assert.Equal("1501", texts[QuorCasual.ItemSystem.ItemController.BasicItemsEnum.Gems].textUI!.Text);
        Assert.Equal("10", texts[QuorCasual.ItemSystem.ItemController.BasicItemsEnum.Lives].textUI!.Text);
        // MekkanPowerUp is expected to show an empty text, not 0.
        Assert.Equal("", texts[QuorCasual.ItemSystem.ItemController.BasicItemsEnum.MekkanPowerUp].textUI!.Text);
    }

    [Fact]
    public void The_more_lives_pop_up_shows_the_unlimited_panel_with_its_time_ticking()
    {
        Boot();
        // The end time is set before the pop-up opens, since the view chooses its unlimited panel
        // and timer from it.
        SaveGame.QuorMemoryCard.Current!.health.TimeToEndOfInfiniteLives = clock.UtcNow.AddMinutes(30);
        Windows.NavigateTo(WindowId.MoreLivesPopup, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<MoreLivesWindowConfigurator>(WindowId.MoreLivesPopup);
        Assert.True(view.notFullPanel!.ActiveSelf);
        Assert.False(view.fullPanel!.ActiveSelf);
        Assert.False(view.refillButton!.SceneObject.ActiveSelf);
        Assert.True(view.unlimitedOkButton!.Interactable);
        Assert.True(view.unlimitedTimer!.ActiveSelf);
        Assert.False(view.normalTimer!.ActiveSelf);
        Assert.Equal("Unlimited lives", view.unlimitedHeaderText!.Text);
        Assert.Equal("00:30:00", view.minutesLabel!.Text);
        // 30:00 less 61 seconds is 28:59. The extra second past the minute shows that minutes and
        // seconds are both recomputed, and one frame is enough for the label to follow the clock.
        clock.Advance(TimeSpan.FromSeconds(61));
        host.Step();
        Assert.Equal("00:28:59", view.minutesLabel.Text);
        Assert.True(view.isUnlimitedTime);
    }

    [Fact]
    public void An_offer_pop_up_shows_the_pack_that_fits_its_items_and_the_first_extra_texts()
    {
        Boot(hard: 2500);
        var root = Panel();
        var view = root.Add<VirtualPurchaseWindowConfigurator>();
        view.coinCounter = root.Add<Label>();
        view.header = new SceneObject("Header", root.Transform).Add<Label>();
        view.extraText = new Label?[] { new SceneObject("E0", root.Transform).Add<Label>(), new SceneObject("E1", root.Transform).Add<Label>() };
        // The packs have one, two and three slots, each slot with its own icon and quantity label,
        // so the pack can be chosen by the number of items.
        view.boostersPacks = Enumerable.Range(1, 3).Select(n => new BoosterPack
        {
            gameObject = new SceneObject("Pack " + n, root.Transform),
            iconBoosters = Enumerable.Range(0, n).Select(_ => (Image?)new SceneObject("I", root.Transform).Add<Image>()).ToArray(),
            quantities = Enumerable.Range(0, n).Select(_ => (Label?)new SceneObject("Q", root.Transform).Add<Label>()).ToArray(),
        }).ToArray();
        var offer = new VirtualStorePopUpItemInfo { extraText = new[] { "one", "two", "three" }, coinCost = 40 };
        offer.items.Add(new VirtualPopUpSubItemInfo { amount = 3 });
        offer.items.Add(new VirtualPopUpSubItemInfo { amount = 7 });
        view.DynamicConfigure(new WindowViewConfiguration(new List<object?> { new VirtualStorePopUpInfo { itemsInfo = { offer } } }));
        // Two items select the second pack, and its labels carry the amounts 3 and 7 in order.
        Assert.Equal(new[] { false, true, false }, view.boostersPacks.Select(p => p.gameObject!.ActiveSelf));
        Assert.Equal(new[] { "3", "7" }, view.boostersPacks[1].quantities.Select(q => q!.Text));
        // The first extra text appears both in the header and in the first label, the second in
        // the second label, and "three" is dropped for want of a label. The coin counter shows the
        // player's balance of 2,500 and not the offer's cost of 40.
        Assert.Equal(("one", "one", "two", "2,500"), (view.header.Text, view.extraText[0]!.Text, view.extraText[1]!.Text, view.coinCounter.Text));
        // The offer now has four items, more than the largest pack holds, so no pack may be shown,
        // not even the one chosen before. ConfigureUI is given null and works from the offer the
        // view already holds.
        offer.items.AddRange(new[] { new VirtualPopUpSubItemInfo(), new VirtualPopUpSubItemInfo() });
        view.ConfigureUI(null);
        Assert.All(view.boostersPacks, p => Assert.False(p.gameObject!.ActiveSelf));
        // A view with no labels, no packs and no offer must accept the call and keep its current
        // offer null.
        var empty = new SceneObject("Empty", root.Transform).Add<VirtualPurchaseWindowConfigurator>();
        empty.ConfigureUI(null);
        Assert.Null(empty.CurrentVirtualStoreInfo);
    }

    [Fact]
    public void Soft_lose_pop_up_ids_come_one_after_another_and_then_the_last_again()
    {
        Boot();
        var soft = SoftLoseController.Instance!;
        // Asking without ids gives null and must not move the position, since the sequence below
        // still begins with the first id.
        Assert.Null(soft.GetNextPopUpId());
        soft.popUpIds = manager.configuration!.store.GetVirtualPopUpIdsWithRoot("lose_");
        // Two ids share the "lose_" root. They are handed out in order, and further calls repeat
        // the last one and do not start again from lose_moves.
        Assert.Equal(new[] { "lose_moves", "lose_lives", "lose_lives", "lose_lives" }, Enumerable.Range(0, 4).Select(_ => soft.GetNextPopUpId()));
        // Taking the ids away after they have been used must give null again, even though the
        // position has moved on.
        soft.popUpIds = null;
        Assert.Null(soft.GetNextPopUpId());
    }
}
