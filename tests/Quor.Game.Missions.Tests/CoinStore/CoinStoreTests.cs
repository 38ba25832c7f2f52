/*
 * Runs the coin store's pricing, purchases, pop-up data and shop atlas against a booted game. Most
 * tests call Boot with starting balances, sometimes replace part of the price configuration, make
 * a purchase through Store or a pop-up button, and then compare the balances in Coins with worked
 * numbers. Events of PaymentsManager are recorded to show that a purchase was reported once or not
 * at all. Refused purchases are checked as closely as paid ones: balances, keys and events must
 * stay as they were.
 */
using Core.Json;
using Quor.Engine.Rendering;
using QuorCasual.Payments;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static QuorCasual.Payments.VirtualItemData;

namespace Quor.Game.Tests.CoinStore;

/// <summary>The coin store's purchases, prices and pop-up data over the shipped configuration.</summary>
public sealed class CoinStoreTests : StoreTest
{
    /// <summary>
    /// Builds an offer by hand. Without items virtualPayments is null and not an empty array, which
    /// is the case the row for a sum without items relies on.
    /// </summary>
    private static VirtualPaymentConfig Offer(VirtualPaymentCostType type, int packageCost, string itemName, params (VirtualItemIds Id, int Amount)[] items) => new()
    {
        virtualPaymentId = "test_offer",
        itemName = itemName,
        description = "store_test_description",
        packageCostType = type,
        packageCost = packageCost,
        virtualPayments = items.Length == 0 ? null : items.Select(i => new VirtualPaymentItemConfig { virtualItemId = i.Id, amount = i.Amount }).ToArray(),
    };

    /// <summary>
    /// The sums are amount times unit cost: 3 × 4 = 12 with the two PU_RAY adding nothing, and 3 ×
    /// 4 + 2 × 10 = 32. Where packageCost is 5 it must not leak into the result, since only the
    /// PACKAGE type reads it. A price of 0 and a price of -1 differ: 0 is a sum in which nothing
    /// counted, -1 means there is no price.
    /// </summary>
    public static TheoryData<string, VirtualPaymentConfig, int> OfferPrices => new()
    {
        // because, offer, price (unit costs: PU_BLASTER 4, PU_SAW 10, PU_RAY none)
        { "a package costs its package price", Offer(VirtualPaymentCostType.PACKAGE, 77, "x", (VirtualItemIds.PU_BLASTER, 3)), 77 },
        { "the sum skips items without a unit cost", Offer(VirtualPaymentCostType.SUM_ALL_UNITARY_COSTS, 0, "x", (VirtualItemIds.PU_BLASTER, 3), (VirtualItemIds.PU_RAY, 2)), 12 },
        { "the sum of two priced items", Offer(VirtualPaymentCostType.SUM_ALL_UNITARY_COSTS, 0, "x", (VirtualItemIds.PU_BLASTER, 3), (VirtualItemIds.PU_SAW, 2)), 32 },
        { "the left amounts of items that are not keys are unknown and skipped", Offer(VirtualPaymentCostType.SUM_LEFT_UNITARY_COSTS, 5, "x", (VirtualItemIds.PU_BLASTER, 3)), 0 },
        { "the variable cost is never set", Offer(VirtualPaymentCostType.SUM_LEFT_VARIABLE_UNITARY_COST, 5, "x", (VirtualItemIds.PU_BLASTER, 3)), 0 },
        { "a sum without items has no price", Offer(VirtualPaymentCostType.SUM_ALL_UNITARY_COSTS, 5, "x"), -1 },
    };

    [Theory]
    [MemberData(nameof(OfferPrices))]
    public void An_offer_is_priced_by_its_cost_type(string because, VirtualPaymentConfig offer, int price)
    {
        Boot();
        // Replaces the unit costs after Boot, so the expected prices do not depend on the loaded
        // ones; PU_RAY is left out on purpose to be the item without a cost.
        Prices.virtualItemUnitaryCostConfig = new[]
        {
            new VirtualItemUnitaryCost { virtualItemId = VirtualItemIds.PU_BLASTER, unitaryCost = 4 },
            new VirtualItemUnitaryCost { virtualItemId = VirtualItemIds.PU_SAW, unitaryCost = 10 },
        };
        Assert.True(price == Store.GetVirtualPaymentPackageCost(offer), because);
        // A null offer gives 0, unlike an offer without items, which gives -1.
        Assert.Equal(0, Store.GetVirtualPaymentPackageCost(null));
    }

    [Theory]
    [InlineData("Blasters", "Buy Blasters for 12")]
    [InlineData("", "Buy this item for 12")]
    public void An_offer_description_names_the_item_and_its_price(string itemName, string text)
    {
        Boot();
        // Three blasters at 4 give the 12 in both texts. An empty item name is replaced by the
        // words "this item", so {0} is never left blank.
        Prices.virtualItemUnitaryCostConfig = new[] { new VirtualItemUnitaryCost { virtualItemId = VirtualItemIds.PU_BLASTER, unitaryCost = 4 } };
        var offer = Offer(VirtualPaymentCostType.SUM_ALL_UNITARY_COSTS, 0, itemName, (VirtualItemIds.PU_BLASTER, 3));
        offer.description = "Buy {0} for {1}";
        Assert.Equal(text, Store.GenerateFormatedDescription(offer));
    }

    /// <summary>
    /// Names the store call that a row makes; the switch in the test turns the name into the call,
    /// with SoftCoins20 as the default arm.
    /// </summary>
    public enum Purchase { SoftGate30, HardGate30, SoftGateFromLevelPastTheEnd, SoftGateFree, SoftCoins20, NegativeCost }

    /// <summary>
    /// The 20 soft coins in the last two rows cost 2 hard coins, hence 5 falling to 3. In the
    /// hard-coin row that is refused, 29 is one short of 30, and the row with exactly 30 passes, so
    /// a balance equal to the price is enough.
    /// </summary>
    public static TheoryData<string, Purchase, int, int, bool, bool, int, int, bool> Refusals => new()
    {
        // because, purchase, soft, hard, store configured, paid, soft after, hard after, buy-soft-coins pop-up opens
        { "enough soft coins pay a gate", Purchase.SoftGate30, 50, 0, true, true, 20, 0, false },
        { "short of soft coins the missing coins are offered", Purchase.SoftGate30, 10, 0, true, false, 10, 0, true },
        { "short of hard coins nothing opens", Purchase.HardGate30, 500, 29, true, false, 500, 29, false },
        { "enough hard coins pay a gate skip", Purchase.HardGate30, 500, 30, true, true, 500, 0, false },
        { "a gate before a level that is not there has no price", Purchase.SoftGateFromLevelPastTheEnd, 500, 0, true, false, 500, 0, false },
        { "a gate of cost 0 is free", Purchase.SoftGateFree, 500, 0, true, true, 500, 0, false },
        { "a cost below 0 has no price", Purchase.NegativeCost, 500, 30, true, false, 500, 30, false },
        { "without a store configuration nothing is sold", Purchase.SoftGate30, 500, 0, false, false, 500, 0, false },
        { "soft coins are bought with hard coins", Purchase.SoftCoins20, 500, 5, true, true, 520, 3, false },
        { "without a store configuration soft coins have no price", Purchase.SoftCoins20, 500, 5, false, false, 500, 5, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_is_paid_only_with_a_price_a_store_and_the_coins(string because, Purchase purchase, int soft, int hard, bool configured, bool paid, int softAfter, int hardAfter, bool offer)
    {
        Boot(soft, hard);
        // The key count is noted before the purchase, because the check below is on the difference
        // and not on the total.
        var keys = manager.itemController!.GetKeys("Orvessa");
        var gates = new List<int>();
        PaymentsManager.OnPurchasedSoftGate += (_, _, _, cost) => gates.Add(cost);
        // The store configuration is removed after Boot, so the game starts normally and just the
        // purchase meets the missing configuration.
        if (!configured) manager.configuration!.store = null!;
        var result = purchase switch
        {
            Purchase.SoftGate30 => Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, "Orvessa", 10),
            Purchase.HardGate30 => Store.PurchaseSoftGate(VirtualPaymentCurrencyType.HARD_CURRENCY, 30, "Orvessa", 10),
            Purchase.SoftGateFromLevelPastTheEnd => Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, "Orvessa", 999),
            Purchase.SoftGateFree => Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 0, "Orvessa", 10),
            Purchase.NegativeCost => Store.PurchaseVirtualProductWithHardCurrency(-1, () => { }, false),
            _ => Store.PurchaseSoftCoin(20),
        };
        Assert.True(paid == result, because);
        Assert.Equal((softAfter, hardAfter), (Coins.SoftCoins, Coins.HardCoins));
        // Gate purchases, and no others, add a key and raise OnPurchasedSoftGate. A paid soft-coin
        // purchase must therefore leave both the key count and the recorded gates alone.
        var gatePurchase = purchase is Purchase.SoftGate30 or Purchase.HardGate30 or Purchase.SoftGateFromLevelPastTheEnd or Purchase.SoftGateFree;
        Assert.Equal(keys + (paid && gatePurchase ? 1 : 0), manager.itemController.GetKeys("Orvessa"));
        Assert.Equal(paid && gatePurchase ? 1 : 0, gates.Count);
        // The pop-up offers the shortfall and not the gate's whole cost: 30 needed less 10 held is
        // 20 soft coins, for 2 hard coins. In the other rows half a second must pass with no
        // pop-up.
        if (offer)
        {
            var view = Popup<BuySoftCoinViewConfigurator>(WindowId.BuySoftCoinPopup);
            Assert.Equal((20, 2), (view.popupInfo!.softCoinAmount, view.popupInfo.hardCoinCost));
        }
        else Assert.True(NoPopupAfter(0.5f), because);
    }

    [Fact]
    public void Coins_that_cannot_be_taken_are_not_spent_and_nothing_is_granted()
    {
        Boot(soft: 10);
        var virtualPayments = Store.virtualPaymentsManager!;
        // Asking for 11 out of 10 is refused whole, with no partial spending. Taking 0 succeeds,
        // which is what lets a free gate go through.
        Assert.False(virtualPayments.ConsumeSoftCoin(11));
        Assert.True(virtualPayments.ConsumeSoftCoin(0));
        Assert.False(Store.ConsumeCoins(VirtualPaymentCurrencyType.HARD_CURRENCY, 1));
        Assert.Equal((10, 0), (Coins.SoftCoins, Coins.HardCoins));
    }

    [Fact]
    public void A_short_soft_coin_purchase_offers_the_missing_coins_at_the_rounded_up_price()
    {
        // 30 - 23 leaves 7 coins missing, and 7 × 0.15 = 1.05, which is rounded up to 2 hard
        // coins; rounding to the nearest would give 1.
        Boot(soft: 23, hard: 0, factor: 0.15f);
        Assert.False(Store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, "Orvessa", 10));
        var view = Popup<BuySoftCoinViewConfigurator>(WindowId.BuySoftCoinPopup);
        Assert.Equal((7, 2), (view.popupInfo!.softCoinAmount, view.popupInfo.hardCoinCost));
    }

    [Fact]
    public void The_coins_store_data_lists_its_offers_with_prices_descriptions_and_pictures()
    {
        Boot();
        Assert.True(Store.GetVirtualStorePopUpInfoData("store_coins", out VirtualStorePopUpInfo? info));
        Assert.Equal("Coins", info!.title);
        // The order matters as well as the prices: other tests pick the medium offer by its index
        // 1.
        Assert.Equal(new[] { ("coins_small", 10), ("coins_medium", 25), ("coins_large", 55) }, info.itemsInfo.Select(o => (o.virtualPaymentId, o.coinCost)));
        Assert.Equal("A pouch of coins", info.itemsInfo[0].descrition);
        Assert.Equal(new[] { "Popular" }, info.itemsInfo[1].extraText);
        Assert.All(info.itemsInfo, o => Assert.Equal("Coin", o.items.Single().image?.Name));
        // An empty id and an unknown id both return false with a null result. The type of the out
        // argument selects which overload is called, the whole pop-up or just its list of offers.
        Assert.False(Store.GetVirtualStorePopUpInfoData("", out VirtualStorePopUpInfo? none));
        Assert.Null(none);
        Assert.False(Store.GetVirtualStorePopUpInfoData("no_such_popup", out List<VirtualStorePopUpItemInfo>? offers));
        Assert.Null(offers);
    }

    [Fact]
    public void A_store_offer_is_paid_in_hard_coins_and_grants_its_items_once_per_press()
    {
        // With 30 hard coins the offers at 10 and 25 are affordable and the one at 55 is not, so
        // the row of buttons shows both states at once.
        Boot(soft: 100, hard: 30);
        var bought = new List<(string, int)>();
        var added = new List<(VirtualItemIds, int)>();
        PaymentsManager.OnVirtualProductPurchased += (id, cost) => bought.Add((id, cost));
        PaymentsManager.OnVirtualItemAdded += (id, amount) => added.Add((id, amount));
        Assert.True(Store.ShowVirtualStorePopUp("store_coins"));
        var view = Popup<VirtualStoreWindowConfigurator>(WindowId.ShopPopup);
        var buttons = view.bundleItemStoreInstances.Select(o => o.Get<VirtualBundleStoreItemPopUpButton>()!).ToList();
        Assert.Equal(new[] { "10", "25", "55" }, buttons.Select(b => b.priceRich!.Text));
        Assert.Equal(VirtualBundleStoreItemPopUpButton.ShortColor, buttons[2].priceRich!.Color);
        // Pressing the button that is too expensive must leave both balances untouched and the
        // pop-up usable for the next press.
        buttons[2].Purchase();
        Assert.Equal((100, 30), (Coins.SoftCoins, Coins.HardCoins));
        buttons[1].Purchase();
        buttons[1].Purchase();
        // One purchase is booked for the two presses: 100 + 1500 soft coins and 30 - 25 hard
        // coins. The lists below confirm it, holding one product event and one item event.
        Assert.Equal((1600, 5), (Coins.SoftCoins, Coins.HardCoins));
        Assert.Equal(new[] { ("coins_medium", 25) }, bought);
        Assert.Equal(new[] { (VirtualItemIds.SOFT_COIN, 1500) }, added);
        // The store closes itself after the purchase, and nothing may open in its place.
        Assert.True(NoPopupAfter(0.6f));
    }

    /// <summary>
    /// In the two short rows the other currency is plentiful, so a button that checked the wrong
    /// balance would show its price as affordable and fail. In the second row the price and the
    /// grant meet in one currency: 30 - 25 + 1500 = 1505.
    /// </summary>
    public static TheoryData<string, VirtualPaymentCurrencyType, int, int, bool, int, int> OfferButtonCurrencies => new()
    {
        // because, the medium offer's currency (price 25, grants 1500 soft coins), soft, hard, price red, soft after, hard after
        { "hard coins enough", VirtualPaymentCurrencyType.HARD_CURRENCY, 0, 25, false, 1500, 0 },
        { "soft coins enough, no hard coins", VirtualPaymentCurrencyType.SOFT_CURRENCY, 30, 0, false, 1505, 0 },
        { "short of soft coins, hard coins plenty", VirtualPaymentCurrencyType.SOFT_CURRENCY, 24, 500, true, 24, 500 },
        { "short of hard coins, soft coins plenty", VirtualPaymentCurrencyType.HARD_CURRENCY, 500, 24, true, 500, 24 },
    };

    [Theory]
    [MemberData(nameof(OfferButtonCurrencies))]
    public void An_offer_button_checks_the_balance_of_the_currency_its_offer_is_charged_in(string because, VirtualPaymentCurrencyType currency, int soft, int hard, bool red, int softAfter, int hardAfter)
    {
        Boot(soft, hard);
        // The currency is changed before the pop-up opens, so that the button is set up with it.
        Prices.virtualPaymentsConfig!.Single(o => o?.virtualPaymentId == "coins_medium")!.currencyType = currency;
        var bought = new List<string>();
        PaymentsManager.OnVirtualProductPurchased += (id, _) => bought.Add(id);
        Assert.True(Store.ShowVirtualStorePopUp("store_coins"));
        // Index 1 is the coins_medium offer altered above.
        var button = Popup<VirtualStoreWindowConfigurator>(WindowId.ShopPopup).bundleItemStoreInstances[1].Get<VirtualBundleStoreItemPopUpButton>()!;
        Assert.True(red == (button.priceRich!.Color == VirtualBundleStoreItemPopUpButton.ShortColor), because);
        button.Purchase();
        Assert.True((softAfter, hardAfter) == (Coins.SoftCoins, Coins.HardCoins), because + ": " + (Coins.SoftCoins, Coins.HardCoins));
        Assert.True((red ? 0 : 1) == bought.Count, because);
        // A press short of coins sends nothing: no purchase, and no offer of missing coins opens over the store.
        host.RunSeconds(0.6f);
        // A paid press closes the store, while a refused one leaves it open as the current pop-up.
        Assert.True(Windows.CurrentPopup?.WindowId == (red ? WindowId.ShopPopup : (WindowId?)null), because + ": " + Windows.CurrentPopup?.WindowId);
    }

    [Fact]
    public void An_offer_that_would_grant_nothing_is_not_paid()
    {
        // The balance of 5000 rules out a lack of coins as the reason for the refusals.
        Boot(hard: 5000);
        // Lives are pinned full in this game: their refill grants nothing.
        Assert.False(Store.PurchaseVirtualStoreOffer("lives_refill"));
        Assert.False(Store.PurchaseVirtualStoreOffer("no_such_offer"));
        Assert.Equal(5000, Coins.HardCoins);
    }

    /// <summary>
    /// "  Coins_Pile.PNG " loses its spaces, its capitals and then its ending. "gem.png.png" loses
    /// the ending twice, and an empty name becomes null and not an empty string.
    /// </summary>
    public static TheoryData<string, string?> ClearedNames => new()
    {
        { "  Coins_Pile.PNG ", "coins_pile" },
        { "gem.png.png", "gem" },
        { "Star", "star" },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(ClearedNames))]
    public void Shop_atlas_names_are_trimmed_lower_cased_and_lose_png(string name, string? cleared) =>
        Assert.Equal(cleared, ShopAtlasLoader.ClearName(name));

    [Fact]
    public void The_shop_atlas_loads_on_demand_finds_by_cleared_name_and_keeps_one_copy_of_an_added_picture()
    {
        Boot();
        // The atlas is not ready when first asked for, so a caller has to expect false here; by
        // the end of the two additions below it is ready.
        Assert.False(Store.IsAtlasLoader());
        var picture = Sprite.FromTexture(new Texture(4, 4), name: "Promo_Banner.png");
        Store.AddPromotionsToAtlas(picture);
        Store.AddPromotionsToAtlas(picture);
        Assert.True(Store.atlasLoaderReady);
        // The same picture is added twice and must be stored once.
        Assert.Single(Store.atlasLoader!.BundlesSprites!);
        // Both sides of the lookup are cleared: "Promo_Banner.png" and " PROMO_banner " meet at
        // promo_banner. In the same way "gem.png" finds a loaded sprite whose own name is still
        // "Gem".
        Assert.Same(picture, Store.atlasLoader.GetShopSpriteFromAtlas(" PROMO_banner "));
        Assert.Equal("Gem", Store.atlasLoader.GetShopSpriteFromAtlas("gem.png")?.Name);
        Assert.Null(Store.atlasLoader.GetShopSpriteFromAtlas("missing"));
    }
}
