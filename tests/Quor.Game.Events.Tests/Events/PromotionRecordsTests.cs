/*
 * Runs promotions inside the started app, with a hand-set clock standing at noon UTC on 27
 * December 2026. A test first calls ReachHome, because the promotions controller and the window
 * manager are reached through instances that the running app provides. It then adds records to the
 * controller, or instantiates a promotion template under the home window, and checks what the
 * controller, the coin store or the pop-ups make of it. Work that spans frames moves on only while
 * the host is stepped, so loads and pop-ups are waited for with Step or RunUntil.
 */
using Core.Json;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Promotions;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Events;

/// <summary>
/// The promotions' own records: when one may show, the store settings of the one in force, their templates in the
/// hub and on the map, and the template parts that open a promotion's information and pick its logo.
/// </summary>
public sealed class PromotionRecordsTests : AppTest
{
    /// <summary>
    /// Field initialisers run before constructor bodies, so the clock exists when the constructor
    /// below hands it to the engine. The dates in the tables are chosen around this moment.
    /// </summary>
    private readonly ManualTrustedClock clock = new(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));

    public PromotionRecordsTests() => EngineServices.Clock = clock;

    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// The event content is registered before the lookup, since the path names a built-in bundle
    /// whose templates the library must know by then.
    /// </summary>
    private ObjectTemplate EventTemplate(string name)
    {
        EventContent.EnsureRegistered();
        return ResourceLibrary.LoadTemplate(EventBundles.BuiltInPath("promotions/scrapstorm", name))!;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the running app; it can be used only after
    /// ReachHome.
    /// </summary>
    private static PromotionsController Promotions => QuorManager.Instance!.promotionsController!;

    /// <summary>
    /// Reaching the main scene is not enough: the home window opens later and must also be ready,
    /// because tests attach objects to it and open pop-ups over it.
    /// </summary>
    private void ReachHome()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
    }

    /// <summary>
    /// A null date leaves that side open, while a start that cannot be read keeps the promotion
    /// closed. The ended row stops one minute before the clock's noon. The last two interstitial
    /// rows lie on either side of the 24 hour wait, and the banner row shows that the wait binds
    /// interstitials only.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, UserPayerType, bool, double?, bool> Showings => new()
    {
        // case, start, end, product that stops it, target group, interstitial, hours since shown (of 24), shows
        { "no dates: always open", null, null, null, UserPayerType.NONE, false, null, true },
        { "inside its dates", "2026-12-20T00:00:00Z", "2027-01-01T00:00:00Z", null, UserPayerType.NONE, false, null, true },
        { "not started yet", "2026-12-28T00:00:00Z", null, null, UserPayerType.NONE, false, null, false },
        { "ended", null, "2026-12-27T11:59:00Z", null, UserPayerType.NONE, false, null, false },
        { "a start that cannot be read", "soon", null, null, UserPayerType.NONE, false, null, false },
        { "its product is not on sale", null, null, "starter_pack", UserPayerType.NONE, false, null, false },
        { "for players who never paid", null, null, null, UserPayerType.NONPAYER, false, null, true },
        { "for paying players", null, null, null, UserPayerType.PAYER, false, null, false },
        { "an interstitial shown 2 h ago", null, null, null, UserPayerType.NONE, true, 2, false },
        { "an interstitial shown 25 h ago", null, null, null, UserPayerType.NONE, true, 25, true },
        { "a banner does not wait for its hours", null, null, null, UserPayerType.NONE, false, 2, true },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void A_promotion_shows_inside_its_dates_for_its_group_and_after_its_hours(string _, string? start, string? end, string? product,
        UserPayerType group, bool interstitial, double? hoursAgo, bool shows)
    {
        ReachHome();
        // Missing dates become empty strings, so the time array has two entries in each case.
        var promotion = new SwrvePromotionJson
        {
            uid = "winter_sale", time = new[] { start ?? "", end ?? "" }, hoursToNextShow = 24, userType = group,
            bundlesToStopShowing = product == null ? null : new List<string> { product },
        };
        if (hoursAgo is { } h)
        {
            // Saving it as shown creates the record, which is then dated back by the row's hours.
            // The order matters, because the second line needs a record to change.
            QuorMemoryCard.Current!.store.SavePromotionAsShown("winter_sale");
            QuorMemoryCard.Current.store.GetPromotionShownInfo("winter_sale")!.lastTimeShowed = clock.UtcNow.AddHours(-h);
        }
        // A row with 2 hours fails as an interstitial, since 2 is less than 24, and passes as a
        // banner.
        Assert.Equal(shows, Promotions.CanShowPromotion(promotion, interstitial));
    }

    /// <summary>
    /// The settings hold one pop-up with a single offer and a title of its own, so a store that
    /// uses them can be told from the configured one, which has three offers.
    /// </summary>
    private static SwrvePromotionJson StorePromotion(DeviceConfigUsingMode mode, string device, string end = "2027-01-01T00:00:00Z") => new()
    {
        uid = "coin_sale", time = new[] { "2026-12-01T00:00:00Z", end }, deviceConfigUsingMode = mode,
        devicesConfig = new[]
        {
            new StoreDeviceConfig
            {
                deviceId = device,
                virtualPopUpsConfig = new[] { new PaymentPopUpConfig { popUpId = "store_coins", paymentIds = new[] { "coins_small" }, title = "coin_sale_title" } },
            },
        },
    };

    /// <summary>
    /// Being in force and changing the store are separate: mode NONE is in force yet leaves the
    /// configured title and three offers, whereas settings for another device keep the promotion
    /// from being in force at all.
    /// </summary>
    public static TheoryData<string, DeviceConfigUsingMode, string, string, bool, string?, int> StoreCases => new()
    {
        // case, mode, device of its settings, end, in force, title of the coin pop-up, offers
        { "replaces the settings for this device (any case)", DeviceConfigUsingMode.REPLACE, "android", "2027-01-01T00:00:00Z", true, "coin_sale_title", 1 },
        { "settings for another device only", DeviceConfigUsingMode.REPLACE, "iOS", "2027-01-01T00:00:00Z", false, "store_title_coins", 3 },
        { "in force but changes nothing", DeviceConfigUsingMode.NONE, "Android", "2027-01-01T00:00:00Z", true, "store_title_coins", 3 },
        { "its window has passed", DeviceConfigUsingMode.REPLACE, "Android", "2026-12-20T00:00:00Z", false, "store_title_coins", 3 },
    };

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void The_coin_store_uses_the_store_settings_of_the_promotion_in_force(string _, DeviceConfigUsingMode mode, string device, string end,
        bool inForce, string? title, int offers)
    {
        ReachHome();
        var promotion = StorePromotion(mode, device, end);
        // Added before HasPromotion is first read here, since reading it is what picks and applies
        // the promotion.
        Promotions.promotions.Add(promotion);
        Assert.Equal(inForce, Promotions.HasPromotion);
        Assert.Equal(inForce ? "coin_sale" : null, Promotions.CurrentPromotionData?.name);
        // Asked again, the promotion already in force answers without being applied anew.
        var applied = Promotions.currentStoreDevice;
        Assert.Equal(inForce, Promotions.HasPromotion);
        // Comparing the reference, not the contents, shows that the second question built no new
        // settings. In the rows where nothing is in force, both sides are null.
        Assert.Same(applied, Promotions.currentStoreDevice);
        var info = QuorManager.Instance!.paymentsManager!.GenerateVirtualStoreInfo("store_coins")!;
        // The store info carries the translated title, so the expected key goes through the same
        // translation.
        Assert.Equal(WindowViews.Translate(title!), info.title);
        Assert.Equal(offers, info.itemsInfo!.Count);
    }

    [Fact]
    public void Without_records_no_promotion_is_in_force_and_the_configuration_holds()
    {
        ReachHome();
        Assert.False(Promotions.HasPromotion);
        Assert.Null(Promotions.CurrentPromotionData);
        Assert.Null(Promotions.currentStoreDevice);
        var configured = QuorManager.Instance!.configuration!.store!.GetVirtualPaymentsConfigFromPopUp("store_coins");
        // With nothing in force the controller passes on the configured payments; the count is
        // compared with the configuration itself, so this holds if the number of offers changes.
        Assert.Equal(configured!.Count, Promotions.GetVirtualPaymentsConfigFromPopUp("store_coins")!.Count);
    }

    [Fact]
    public void A_records_hub_and_map_elements_are_loaded_when_they_may_show()
    {
        ReachHome();
        // Records name their templates by string, so these two are registered under the names used
        // below; NoSuchTemplate is left out on purpose to try a failed load.
        ResourceLibrary.Register("TestPromotionInterstitial", new ObjectTemplate("TestPromotionInterstitial", root => root.Add<InfoConfigurator>()));
        ResourceLibrary.Register("TestPromotionButton", new ObjectTemplate("TestPromotionButton", root => root.Add<InfoConfigurator>()));
        // Both dates are empty, which leaves the promotion open, so only the templates and the
        // level condition decide what appears.
        Promotions.promotions.Add(new SwrvePromotionJson
        {
            uid = "hub_sale", time = new[] { "", "" },
            mekkanBayElements = new List<MekkanBayElement>
            {
                new() { element = MekkanBayElementType.mekkanBayInterstitial, prefab = "TestPromotionInterstitial" },
                new() { element = MekkanBayElementType.mekkanBayBottomBanner, prefab = "NoSuchTemplate" },
            },
            mapElements = new List<MapElement> { new() { element = MapElementType.mapFloatingButton, prefab = "TestPromotionButton" } },
        });
        Promotions.promotions.Add(new SwrvePromotionJson
        {
            uid = "later_sale", time = new[] { "", "" },
            // Due only from level 40 of Orvessa on: none of its map elements shows.
            mapElements = new List<MapElement>
            {
                new() { element = MapElementType.mapFloatingButton, prefab = "TestPromotionButton", hasLevelActivation = true, map = "Orvessa", levelNumber = 40 },
            },
        });
        // The request starts the loads and the five steps let them finish, so the lists are read
        // only afterwards.
        Promotions.RequestMekkanBayPromotions();
        host.Step(5);
        // The count returns to zero although one template does not exist: a failed load must be
        // counted off too, or the hub would go on waiting for it.
        Assert.Equal(0, Promotions.mekkanBayContentToLoad);
        // The lists are searched by record name, so other promotions in them do not disturb the
        // check.
        var hub = Assert.Single(Promotions.mekkanBayInterstitial, e => e.Key.name == "hub_sale");
        Assert.Equal("TestPromotionInterstitial", hub.Value.Name);
        Assert.DoesNotContain(Promotions.mekkanBayBottomBanner, e => e.Key.name == "hub_sale");

        Promotions.RequestMapPromotions();
        host.Step(5);
        Assert.False(Promotions.isRequestingMapPromotions);
        // The flag and the counter must both be back at rest before the button list can be judged
        // complete.
        Assert.Equal(0, Promotions.MapContentToLoad);
        Assert.Single(Promotions.mapButtons, e => e.Key.name == "hub_sale");
        Assert.DoesNotContain(Promotions.mapButtons, e => e.Key.name == "later_sale");
    }

    [Fact]
    public void The_banners_info_button_opens_the_events_information_once_per_half_second()
    {
        ReachHome();
        // Made a child of the home window, so the banner lives in the interface as it would in the
        // hub.
        var banner = World.Current.Instantiate(EventTemplate("ScrapstormBanner"), Windows.CurrentWindow!.SceneObject!.Transform);
        var data = new InfoPromotionData("scrapstorm", new DateTimeInterval(clock.UtcNow.AddDays(-1), clock.UtcNow.AddDays(3)));
        // The data must be set before the press, because the information that opens is given the
        // promotion it belongs to.
        banner.Get<PromotionConfigurator>()!.InitComponent(data);
        var open = banner.Get<OpenInfoPopupAction>()!;
        var shown = new List<string>();
        InterstitialPopupConfigurator.OnShowedInterstitial += shown.Add;

        open.Activate();
        // The second press comes in the same frame, while wasPressed is still set, so a single
        // pop-up is reported.
        open.Activate();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady, 300));
        Assert.Equal(new[] { "ScrapstormInfo" }, shown);
        var view = Windows.CurrentPopup!.SceneObject!.Get<InterstitialPopupConfigurator>()!;
        // There is only one interstitial to show, so moving to the next one closes the pop-up.
        view.currentGo!.Get<InterstitialPopupLogicWrapper>()!.NextInterstitial();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));

        // The hold from the first press must have run out before the next one, which would
        // otherwise be ignored and leave the count at 1.
        Assert.True(host.RunUntil(() => !open.wasPressed, 60));
        open.Activate();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady, 300));
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void A_press_right_after_another_is_ignored_until_half_a_second_has_passed()
    {
        ReachHome();
        // Built by hand with a small template, so the hold can be timed without the banner.
        var open = new SceneObject("Info").Add<OpenInfoPopupAction>();
        open.prefab = new ObjectTemplate("Info Content", root => root.Add<InfoConfigurator>());
        open.InitComponent(new InfoPromotionData("scrapstorm", new[] { "", "" }));
        open.Activate();
        Assert.True(open.wasPressed);
        host.Step(15); // a quarter of a second
        Assert.True(open.wasPressed);
        // With the 15 steps before, 35 have passed, about 0.58 seconds at 60 steps a second, just
        // beyond the half second.
        host.Step(20);
        Assert.False(open.wasPressed);
        // A later press is held off for its own half second too.
        open.Activate();
        host.Step(15);
        Assert.True(open.wasPressed);
    }

    [Theory]
    [InlineData("English", "SCRAPSTORM")]
    [InlineData("Spanish", "TORMENTA DE CHATARRA")]
    [InlineData("French", null)] // because: no logo is made for it
    public void The_events_information_shows_the_logo_of_the_players_language(string language, string? logo)
    {
        ReachHome();
        // Set before the template is initialised, because the logo is picked from the language at
        // that point.
        LocalizedTexts.Table()!.systemLanguage = language;
        var info = World.Current.Instantiate(EventTemplate("ScrapstormInfo"), Windows.CurrentWindow!.SceneObject!.Transform);
        info.Get<InfoConfigurator>()!.InitComponent(new InfoPromotionData("scrapstorm", new[] { "", "" }));
        // Reads the texts of the logos switched on. Distinct merges logos that carry the same
        // text, so one language yields one entry; French switches none on and yields an empty
        // list.
        var shown = info.Get<LogoSelectorAction>()!.logos.Where(l => l!.ActiveSelf).Select(l => l!.Get<Quor.Engine.UI.Label>()!.Text).Distinct().ToList();
        Assert.Equal(logo == null ? Array.Empty<string>() : new[] { logo }, shown);
    }
}
