/*
 * Builds window and counter content in code: each builder adds objects under a root or parent,
 * then stores the labels, buttons and holders on a view component that fills or switches them.
 * Install hands the pop-up builders to the window catalogue and registers two templates, which
 * form a chain: the shop's builder loads the offer button template, whose builder loads the offer
 * item template. Install therefore has to come before those builders run. The class keeps no state
 * of its own; pop-ups share the panel, header, balance, pack and price-button helpers, while the
 * counter methods return their controller to the caller.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Payments;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

/// <summary>
/// Plugs the store's windows into the window catalogue (the buy-soft-coins offer, the more-lives, buy-booster and
/// virtual store pop-ups) and builds the store's templates: the offer button and the counters other screens place.
/// </summary>
public static class StoreWindows
{
    /// <summary>
    /// Both paths serve as the key for registering and for loading, so Install and the builders
    /// that call LoadTemplate have to use the same constant.
    /// </summary>
    public const string OFFER_BUTTON_TEMPLATE = "Windows/Store/OfferButton";
    public const string SUB_ITEM_TEMPLATE = "Windows/Store/OfferItem";

    /// <summary>
    /// Passes the builders as delegates, to be called with the root object of the window or
    /// template they fill. The shop and the offer button look their inner templates up by path, so
    /// this must have run before either is built.
    /// </summary>
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.BuySoftCoinPopup, BuySoftCoinWindowLogic.Build);
        WindowCatalogue.SetContent(WindowId.MoreLivesPopup, BuildMoreLives);
        WindowCatalogue.SetContent(WindowId.BuyBoosterPopup, BuildBuyBooster);
        WindowCatalogue.SetContent(WindowId.ChargeMekkanPowerUpPopup, BuildChargeMekkan);
        WindowCatalogue.SetContent(WindowId.ShopPopup, BuildVirtualStore);
        ShopAtlasLoader.RegisterTemplate();
        // The existence checks let Install run again without registering a path twice; a template
        // already held under the path stays in place. The item goes in ahead of the button because
        // the button's builder loads it.
        if (!ResourceLibrary.Exists(SUB_ITEM_TEMPLATE)) ResourceLibrary.Register(SUB_ITEM_TEMPLATE, new ObjectTemplate("OfferItem", BuildSubItem));
        if (!ResourceLibrary.Exists(OFFER_BUTTON_TEMPLATE)) ResourceLibrary.Register(OFFER_BUTTON_TEMPLATE, new ObjectTemplate("OfferButton", BuildOfferButton));
    }

    /// <summary>The pop-up's painted panel at a size; the holder of its content.</summary>
    public static SceneObject Panel(SceneObject root, Vector2 size)
    {
        // The root must already hold a child at the panel path with an Image on it. Both lookups
        // are asserted non-null, so a root without one fails with a null reference as soon as it
        // is used.
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, size, new Vector2(0, 40));
        return panelImage.SceneObject;
    }

    /// <summary>Over the map screen, its counters show the balances again; elsewhere nothing changes.</summary>
    public static void RefreshMapTopPanel()
    {
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        // The pattern also fails on null, so having no window manager or no current window ends
        // here just as another window does. The IsAlive test covers a map window whose scene
        // object has been destroyed while the manager still refers to it.
        if (windows?.CurrentWindow is not { WindowId: WindowId.MapMain } map || !map.SceneObject.IsAlive()) return;
        foreach (var gems in map.SceneObject.GetAllInChildren<GemsUIController>()) gems.UpdateGemsCounter();
        // This rewrites only the number. The lives controller keeps that label hidden behind the
        // unlimited badge, so the refresh does not change which of the two is visible.
        foreach (var lives in map.SceneObject.GetAllInChildren<LivesUIController>()) lives.UpdateLivesCounter();
        foreach (var shards in map.SceneObject.GetAllInChildren<MemoryShardUIController>()) shards.UpdateMemoryShardText();
    }

    // ---- Counters ----

    /// <summary>A counter frame: a painted frame that is a button, with an icon on the left and the number beside it.</summary>
    private static (Image Frame, Button Button, Label Count) CounterFrame(SceneObject parent, string name, string icon, Vector2 at, Action? onClick)
    {
        // One image is both the painted frame and the button's target graphic. With a null onClick
        // the button is still created, only without a listener, so callers can rely on getting
        // one.
        var frame = WindowViews.Sliced(name, parent, "Sprites/UI/Frame", at, new Vector2(220, 110));
        var button = frame.Add<Button>();
        button.TargetGraphic = frame;
        if (onClick != null) button.OnClick.AddListener(onClick);
        // The child name "Icon" is a contract: the three counter methods find this object again by
        // that name, so renaming it would leave their icon transforms unset or make the soft-coin
        // counter fail.
        WindowViews.Icon(frame.SceneObject, "Icon", icon, new Vector2(-72, 0), 80);
        var count = WindowViews.Written(frame.SceneObject, "Count", 40, new Vector2(34, 0), 150);
        count.RichText = true;
        return (frame, button, count);
    }

    /// <summary>
    /// The controller sits on the frame, and the frame is also its gemsTransform, so
    /// GemsUIController.SetActive hides the icon, number and button together. The label is assigned
    /// after the component is added; UpdateGemsCounter skips a null label, so the order does no
    /// harm.
    /// </summary>
    public static GemsUIController GemsCounter(SceneObject parent, Vector2 at, Action? onClick = null)
    {
        var (frame, _, count) = CounterFrame(parent, "Hard Coins", "Gem", at, onClick);
        var gems = frame.Add<GemsUIController>();
        gems.hardCoinsCounter = count;
        gems.gemsTransform = frame.RectTransform;
        gems.gemsIconTransform = frame.SceneObject.FindChild("Icon")?.Get<RectTransform>();
        return gems;
    }

    /// <summary>
    /// Built like the gem counter, but the controller also receives the button and a burst of coin
    /// sprites.
    /// </summary>
    public static MemoryShardUIController SoftCoinsCounter(SceneObject parent, Vector2 at, Action? onClick = null)
    {
        var (frame, button, count) = CounterFrame(parent, "Soft Coins", "Coin", at, onClick);
        var shards = frame.Add<MemoryShardUIController>();
        shards.softCoinsCounter = count;
        shards.softCoinsButton = button;
        shards.shardsTransform = frame.RectTransform;
        // Asserted non-null, unlike in the other two counters, because the burst holder needs the
        // icon as its parent. Being a child of the icon, the burst moves with it.
        var icon = frame.SceneObject.FindChild("Icon")!;
        shards.shardIconTransform = icon.Get<RectTransform>();
        var burstHolder = RectTransform.Create("Shards", icon.Transform);
        var burst = burstHolder.SceneObject.Add<ShardBurst>();
        burst.sprite = Art.GameArt.Get(Art.GameArt.IconPath("Coin"));
        burst.color = Color.White;
        shards.shardsParticles = burst;
        return shards;
    }

    /// <summary>
    /// Here livesTransform is just the number, not the frame as with the gems, so the switch to
    /// unlimited hides the count and leaves the heart and the button in view.
    /// </summary>
    public static LivesUIController LivesCounter(SceneObject parent, Vector2 at, Action? onClick = null)
    {
        var (frame, button, count) = CounterFrame(parent, "Lives", "Heart", at, onClick);
        var lives = frame.Add<LivesUIController>();
        lives.livesCounter = count;
        lives.livesButton = button;
        lives.livesTransform = count.RectTransform;
        lives.batteriesIconTransform = frame.SceneObject.FindChild("Icon")?.Get<RectTransform>();
        // The badge takes almost the same place as the number, (32, 0) against (34, 0), so the two
        // would overlap if both were active. LivesUIController shows the badge and hides the
        // number whenever it is enabled.
        var badge = WindowViews.Written(frame.SceneObject, "Unlimited", 64, new Vector2(32, 0), 146);
        badge.Text = "∞";
        badge.Color = new Color(1f, 0.85f, 0.35f);
        lives.unlimitedLivesTransform = badge.RectTransform;
        return lives;
    }

    // ---- Pop-ups ----
    // The more-lives, buy-booster and store pop-ups run on the window base alone: buttons off while they come and
    // go, their sounds, their closing announced, and the close button.

    /// <summary>The header labels of both scripts at one place; the rich one for Latin-script languages.</summary>
    private static (Label Rich, Label Plain) Header(SceneObject holder, float y)
    {
        // Both labels share one position, so only one may be active at a time. The plain one
        // starts hidden, which makes the rich header the one seen until the view switches them.
        var rich = WindowViews.Written(holder, "Header", 66, new Vector2(0, y), 700);
        rich.RichText = true;
        rich.Color = WindowViews.TitleColor;
        var plain = WindowViews.Written(holder, "Header Plain", 66, new Vector2(0, y), 700);
        plain.Color = WindowViews.TitleColor;
        plain.SceneObject.SetActive(false);
        return (rich, plain);
    }

    /// <summary>
    /// Lays out two alternative panels inside one holder, full lives and not full, and gives both
    /// to the view. The close button belongs to the holder, so it stays available whichever panel
    /// is active.
    /// </summary>
    private static void BuildMoreLives(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 900));
        var logic = root.Add<HalvaneWindowLogic>();
        var view = root.Add<MoreLivesWindowConfigurator>();
        (view.unlimitedHeaderText, view.unlimitedHeaderTextNonRomanic) = Header(holder, 350);
        WindowViews.CloseButton(holder, new Vector2(375, 365), 110, logic.ExitButton);

        var notFull = RectTransform.Create("Not Full Panel", holder.Transform);
        // Stretching makes the panel cover the holder, so positions inside it are measured from
        // the same centre as the holder's own children.
        notFull.StretchToParent();
        view.notFullPanel = notFull.SceneObject;
        WindowViews.Icon(notFull.SceneObject, "Heart", "Heart", new Vector2(0, 160), 200);
        var infinity = WindowViews.Written(notFull.SceneObject, "Infinity", 90, new Vector2(0, 160), 200);
        infinity.Text = "∞";
        // The two timer objects have no children here. The time itself is written on the minutes
        // label, a sibling of both, so switching a timer object does not hide that text.
        var unlimitedTimer = RectTransform.Create("Unlimited Timer", notFull.Transform);
        view.unlimitedTimer = unlimitedTimer.SceneObject;
        var normalTimer = RectTransform.Create("Normal Timer", notFull.Transform);
        view.normalTimer = normalTimer.SceneObject;
        view.minutesLabel = WindowViews.Written(notFull.SceneObject, "Minutes", 58, new Vector2(0, 10), 600);
        view.minutesLabel.Color = new Color(1f, 0.85f, 0.35f);
        view.lifes_message = WindowViews.Written(notFull.SceneObject, "Message", 46, new Vector2(0, -110), 780, 2f);
        // Refill and the unlimited OK button have the same position and size, so they are
        // alternatives and the view has to keep one of them hidden.
        view.refillButton = WindowViews.Button(notFull.SceneObject, "Refill", "morelivespopup_refill", new Vector2(0, -300), new Vector2(460, 140), "Green", () => { });
        view.unlimitedOkButton = WindowViews.Button(notFull.SceneObject, "Unlimited Ok", "morelivespopup_ok", new Vector2(0, -300), new Vector2(460, 140), "Blue", logic.ExitButton);

        var full = RectTransform.Create("Full Panel", holder.Transform);
        full.StretchToParent();
        view.fullPanel = full.SceneObject;
        WindowViews.Text(full.SceneObject, "Full Text", "full_lives", 52, new Vector2(0, 60), 780);
        view.fullOkButton = WindowViews.Button(full.SceneObject, "Full Ok", "morelivespopup_ok", new Vector2(0, -300), new Vector2(460, 140), "Blue", logic.ExitButton);
        // The full panel starts hidden because it covers the same area as the other one and its OK
        // button lies at the same (0, -300).
        full.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Stacks the balance, the item packs, the description and the price button from top to bottom.
    /// Packs returns its layouts hidden, so no booster icon appears until one of them is activated.
    /// </summary>
    private static void BuildBuyBooster(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 900));
        var logic = root.Add<HalvaneWindowLogic>();
        var view = root.Add<BuyBoosterWindowConfigurator>();
        WindowViews.Text(holder, "Title", "buy_booster_title", 66, new Vector2(0, 350), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(375, 365), 110, logic.ExitButton);
        view.coinCounter = GemBalance(holder, new Vector2(0, 240));
        view.description = WindowViews.Written(holder, "Description", 44, new Vector2(0, -110), 780, 2f);
        view.boostersPacks = Packs(holder, 3, new Vector2(0, 70));
        view.cost = CostButton(holder, new Vector2(0, -300), logic.ExitButton);
    }

    /// <summary>The robot power-up's charge offer: its picture pack, text and price, and the fill button that buys it.</summary>
    private static void BuildChargeMekkan(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 900));
        var logic = root.Add<HalvaneWindowLogic>();
        var view = root.Add<ChargeMekkanPowerUpPopUpViewConfigurator>();
        view.header = WindowViews.Written(holder, "Header", 66, new Vector2(0, 350), 700);
        view.header.Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(375, 365), 110, logic.ExitButton);
        view.coinCounter = GemBalance(holder, new Vector2(0, 240));
        view.boostersPacks = Packs(holder, 3, new Vector2(0, 70));
        view.description = WindowViews.Written(holder, "Description", 44, new Vector2(0, -110), 780, 2f);
        // The click is bound to the view's own Fill method, so the view component has to be added
        // before this button is made.
        view.cost = CostButton(holder, new Vector2(0, -300), view.Fill);
        // CostButton returns only the price label, so the button is reached through the label's
        // parent. This holds while the label is a direct child of the button; wrapping it in
        // another object would make the lookup miss.
        view.fillButton = view.cost.SceneObject.Transform.Parent!.Owner.Get<Button>();
    }

    /// <summary>
    /// Returns the bare number label with nothing to keep it current. Two pop-ups hand it to their
    /// view as coinCounter, and the shop adds a CoinsCounterController to it instead.
    /// </summary>
    private static Label GemBalance(SceneObject holder, Vector2 at)
    {
        WindowViews.Icon(holder, "Balance Icon", "Gem", at + new Vector2(-80, 0), 70);
        var label = WindowViews.Written(holder, "Balance", 46, at + new Vector2(40, 0), 200);
        return label;
    }

    /// <summary>
    /// The shared button helper is given an empty text and its "Label" child is hidden, because a
    /// gem icon and a separate price label take its place. The price label is returned for the view
    /// to write.
    /// </summary>
    private static Label CostButton(SceneObject holder, Vector2 at, Action onClick)
    {
        var button = WindowViews.Button(holder, "Buy", "", at, new Vector2(420, 140), "Green", onClick);
        button.SceneObject.FindChild("Label")?.SetActive(false);
        WindowViews.Icon(button.SceneObject, "Gem", "Gem", new Vector2(-90, 0), 80);
        var cost = WindowViews.Written(button.SceneObject, "Cost", 60, new Vector2(40, 0), 200);
        cost.RichText = true;
        return cost;
    }

    /// <summary>Pack layouts of 1 to <paramref name="count"/> items, each a row of icons with a quantity under each.</summary>
    private static BoosterPack[] Packs(SceneObject holder, int count, Vector2 at)
    {
        // The layout for n items is stored at index n - 1, so a pack of two is packs[1]. A count
        // of 0 gives an empty array.
        var packs = new BoosterPack[count];
        for (var n = 1; n <= count; n++)
        {
            var rt = RectTransform.Create("Pack " + n, holder.Transform);
            rt.AnchoredPosition = at;
            var pack = new BoosterPack { gameObject = rt.SceneObject, iconBoosters = new Image?[n], quantityFrames = new Image?[n], quantities = new Label?[n] };
            for (var j = 0; j < n; j++)
            {
                // Centres the row on the pack: three items stand at -220, 0 and 220, two at -110
                // and 110, a single one at 0. The divisor must stay a float, since integer
                // division would turn the half step for two items into 0 and shift the row right.
                // Frames are 190 wide, leaving gaps of 30.
                var x = (j - (n - 1) / 2f) * 220f;
                pack.quantityFrames[j] = WindowViews.Sliced("Frame " + j, rt.SceneObject, "Sprites/UI/Frame", new Vector2(x, 0), new Vector2(190, 190));
                pack.iconBoosters[j] = WindowViews.Icon(rt.SceneObject, "Icon " + j, "Star", new Vector2(x, 15), 140);
                pack.quantities[j] = WindowViews.Written(rt.SceneObject, "Quantity " + j, 44, new Vector2(x + 55, -70), 120);
                pack.quantities[j]!.RichText = true;
            }
            // All layouts share one position, so each starts hidden and the view has to activate
            // the one that matches its item count.
            rt.SceneObject.SetActive(false);
            packs[n - 1] = pack;
        }
        return packs;
    }

    /// <summary>
    /// Prepares an empty list and the template for its rows; the offers themselves are not created
    /// here but left to the view, which receives both.
    /// </summary>
    private static void BuildVirtualStore(SceneObject root)
    {
        var holder = Panel(root, new Vector2(960, 1300));
        var logic = root.Add<HalvaneWindowLogic>();
        var view = root.Add<VirtualStoreWindowConfigurator>();
        var (rich, plain) = Header(holder, 560);
        view.titleText = rich;
        view.titleTextNonRomanic = plain;
        WindowViews.CloseButton(holder, new Vector2(405, 575), 110, logic.ExitButton);
        view.descriptionText = WindowViews.Written(holder, "Description", 42, new Vector2(0, 460), 840);
        GemBalance(holder, new Vector2(0, 380)).Add<CoinsCounterController>();
        var list = RectTransform.Create("Offers", holder.Transform);
        list.AnchoredPosition = new Vector2(0, -90);
        // An offer button is 250 high and the spacing is 20, so three take 790 of the 860
        // available, while four would need 1060.
        list.SizeDelta = new Vector2(860, 860);
        var layout = list.SceneObject.Add<VerticalLayoutGroup>();
        layout.Spacing = 20f;
        view.bundleShopItemsContent = list;
        // Needs Install to have registered this path first.
        view.bundleShopItemTemplate = ResourceLibrary.LoadTemplate(OFFER_BUTTON_TEMPLATE);
    }

    /// <summary>
    /// Builds one row of the shop. The root starts bare, so its RectTransform and background image
    /// are added here, and the row's component gets the labels, the item holder and the item
    /// template to fill.
    /// </summary>
    private static void BuildOfferButton(SceneObject root)
    {
        var frame = root.Add<RectTransform>();
        frame.SizeDelta = new Vector2(840, 250);
        var look = root.Add<Image>();
        look.Sprite = Art.GameArt.Get("Sprites/UI/Frame");
        look.Type = ImageType.Sliced;
        var offer = root.Add<VirtualBundleStoreItemPopUpButton>();
        offer.description = WindowViews.Written(root, "Description", 40, new Vector2(-40, 80), 560);
        var items = RectTransform.Create("Items", root.Transform);
        items.AnchoredPosition = new Vector2(-120, -30);
        // Items are 150 wide with 10 between them: three need 470 and fit the 520, four would need
        // 630.
        items.SizeDelta = new Vector2(520, 150);
        items.SceneObject.Add<HorizontalLayoutGroup>().Spacing = 10f;
        offer.subItemsContent = items;
        offer.subItemTemplate = ResourceLibrary.LoadTemplate(SUB_ITEM_TEMPLATE);
        var buy = WindowViews.Button(root, "Buy", "", new Vector2(290, -20), new Vector2(220, 130), "Green", offer.Purchase);
        buy.SceneObject.FindChild("Label")?.SetActive(false);
        WindowViews.Icon(buy.SceneObject, "Gem", "Gem", new Vector2(-60, 0), 60);
        offer.priceRich = WindowViews.Written(buy.SceneObject, "Price", 50, new Vector2(30, 0), 140);
        offer.priceRich.RichText = true;
        // The best-offer and most-popular marks occupy the same spot above the buy button, and
        // both are built active. The row's component holds each object so it can be switched;
        // showing both would print one over the other.
        var best = WindowViews.Text(root, "Best Offer", "store_best_offer", 36, new Vector2(290, 95), 220);
        offer.bestOffer = best.SceneObject;
        var popular = WindowViews.Text(root, "Most Popular", "store_most_popular", 36, new Vector2(290, 95), 220);
        offer.mostPopular = popular.SceneObject;
        offer.offerText = WindowViews.Written(root, "Offer Text", 36, new Vector2(-40, 110), 560);
    }

    /// <summary>
    /// One item inside an offer: a picture with its amount at the lower right. Its 150 by 150 size
    /// equals the height of the offer's item row, so a change here has to be matched there.
    /// </summary>
    private static void BuildSubItem(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(150, 150);
        var view = root.Add<VirtualBundleSubItemView>();
        view.image = WindowViews.Icon(root, "Image", "Star", new Vector2(0, 10), 110);
        view.amount = WindowViews.Written(root, "Amount", 40, new Vector2(35, -55), 110);
        view.amount.RichText = true;
    }
}
