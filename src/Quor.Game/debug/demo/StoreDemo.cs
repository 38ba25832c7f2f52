using System.Collections;
using System.Numerics;
using Core.Json;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.Demo;

/// <summary>
/// The coin store at work over a screen with the three counters, once the application manager has started (soft
/// coins priced at 0.1 hard coin each, 40 soft and 12,500 hard coins, 30 minutes of unlimited lives): a key gate bought for 30 soft coins (the
/// soft-coin counter bursts twice), a second gate short of coins opens the offer of the 20 missing soft coins for
/// 2 hard coins, which is bought, then the more-lives pop-up and the coins store. Its buttons do the same by hand.
/// </summary>
public static class StoreDemo
{
    public const string SCENE = "Store";
    public const int GATE_COST = 30;
    public const float SOFT_TO_HARD = 0.1f;

    [DemoScene(SCENE, Order = 62)]
    public static void Build(Scene scene)
    {
        WindowCatalogue.ReplaceContent(WindowId.HomeMain, BuildScreen);
        _ = new SceneObject("Store Demo").Add<StoreDemoRunner>();
    }

    private static void BuildScreen(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        WindowViews.Background(content, "Home");
        var top = WindowViews.Sliced("Top Panel", content, "Sprites/UI/Panel", new Vector2(0, 560), new Vector2(1000, 190));
        top.RaycastTarget = false;
        StoreWindows.LivesCounter(top.SceneObject, new Vector2(-320, 0), OpenMoreLives);
        StoreWindows.SoftCoinsCounter(top.SceneObject, new Vector2(0, 0));
        StoreWindows.GemsCounter(top.SceneObject, new Vector2(320, 0), OpenStore);
        WindowViews.Text(content, "Title", "demo_store_title", 72, new Vector2(0, 360), 900).Color = WindowViews.TitleColor;
        var keys = WindowViews.Written(content, "Keys", 52, new Vector2(0, 230), 900);
        content.Add<KeysLabel>().label = keys;
        WindowViews.Button(content, "Gate", "demo_store_gate", new Vector2(0, 60), new Vector2(640, 140), "Orange", () => BuyGate());
        WindowViews.Button(content, "More Lives", "demo_store_lives", new Vector2(0, -120), new Vector2(640, 140), "Blue", OpenMoreLives);
        WindowViews.Button(content, "Store", "demo_store_shop", new Vector2(0, -300), new Vector2(640, 140), "Purple", OpenStore);
    }

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    public static string Chapter => SaveGame.QuorMemoryCard.CurrentMap;

    public static bool BuyGate() =>
        Manager?.paymentsManager?.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, GATE_COST, Chapter, 2) ?? false;

    public static void OpenMoreLives() =>
        WindowManager.Instance?.NavigateTo(WindowId.MoreLivesPopup, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    public static void OpenStore() => Manager?.paymentsManager?.ShowVirtualStorePopUp("store_coins");

    /// <summary>Shows the keys of the current chapter, every frame.</summary>
    private sealed class KeysLabel : Component
    {
        public Label? label;

        protected override void OnUpdate()
        {
            if (label == null || Manager?.itemController is not { } items) return;
            label.Text = Chapter + ": " + items.GetKeys(Chapter) + " key(s)";
        }
    }
}

/// <summary>Starts the application manager, sets the demo's prices and balances, shows the screen and plays the script.</summary>
public sealed class StoreDemoRunner : Component
{
    public int step;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (!QuorManager.isReady) QuorManager.Instance?.InitQuorManager();
        yield return Wait.Until(static () => QuorManager.isReady);
        var manager = QuorManager.Instance!;
        if (manager.configuration?.store?.DeviceConfig is { } prices) prices.softToHardCurrencyConversionFactor = StoreDemo.SOFT_TO_HARD;
        manager.currencyController?.SetSoftCoins(40);
        manager.currencyController?.SetHardCoins(12500);
        if (SaveGame.QuorMemoryCard.Current?.health is { } health) health.TimeToEndOfInfiniteLives = Quor.Engine.Platform.EngineServices.Clock.UtcNow.AddMinutes(30);
        var windows = WindowManager.Instance!;
        if (!windows.Initialized) windows.Init(WindowId.HomeMain);
        else windows.NavigateTo(WindowId.HomeMain, null, NavigationActionPriority.ExecuteWhenReady);
        yield return Wait.Seconds(1.5f);
        step = 1;
        StoreDemo.BuyGate();
        yield return Wait.Seconds(1.5f);
        step = 2;
        StoreDemo.BuyGate();
        yield return Wait.Seconds(2f);
        step = 3;
        if (windows.CurrentPopup?.WindowLogic is BuySoftCoinWindowLogic offer) offer.PurchaseSoftCoins();
        yield return Wait.Seconds(1.5f);
        step = 4;
        StoreDemo.OpenMoreLives();
        yield return Wait.Seconds(2.5f);
        step = 5;
        windows.ClosePopup(WindowId.MoreLivesPopup, NavigationActionPriority.ExecuteWhenReady);
        StoreDemo.OpenStore();
    }
}
