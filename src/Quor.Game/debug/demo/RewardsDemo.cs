using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.Demo;

/// <summary>
/// The rewards pop-up over a screen with the three counters, once the application manager has started: a bronze
/// chest that enters, opens and flies its contents away, then soft and hard coins and the robot power-up (shown with
/// its robot) in a row that fly off when collected. The pop-up is tapped through by itself, a moment after each tap
/// is offered; the buttons open it again.
/// </summary>
public static class RewardsDemo
{
    public const string SCENE = "Rewards";

    [DemoScene(SCENE, Order = 63)]
    public static void Build(Scene scene)
    {
        WindowCatalogue.ReplaceContent(WindowId.HomeMain, BuildScreen);
        _ = new SceneObject("Rewards Demo").Add<RewardsDemoRunner>();
    }

    public static List<Reward> Sample() => new()
    {
        new Reward("Chest_Bronze", 1, "Chest"),
        new Reward(QuorManager.SOFT_COIN_KEY, 100, "Currency"),
        new Reward(QuorManager.HARD_COIN_KEY, 5, "Currency"),
        new Reward(PowerUpTemplates.MEKKAN, 1, "PowerUp"),
    };

    public static void Open(List<Reward> rewards) =>
        WindowManager.Instance?.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { "rewards_title", rewards }), NavigationActionPriority.ExecuteWhenReady);

    private static void BuildScreen(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        WindowViews.Background(content, "Home");
        // Where the map's top panel is, the screen the pop-up opens over in the game.
        var top = WindowViews.Sliced("Top Panel", content, "Sprites/UI/Panel", new Vector2(0, 860), new Vector2(1060, 190));
        top.RaycastTarget = false;
        StoreWindows.LivesCounter(top.SceneObject, new Vector2(-320, 0), () => { });
        StoreWindows.SoftCoinsCounter(top.SceneObject, new Vector2(0, 0));
        StoreWindows.GemsCounter(top.SceneObject, new Vector2(320, 0));
        WindowViews.Button(content, "Chest", "rewardpopup_header_chest_bronze", new Vector2(0, 60), new Vector2(640, 140), "Orange", () => Open(Sample()));
        WindowViews.Button(content, "Two Chests", "rewardpopup_header_chest_bronze", new Vector2(0, -120), new Vector2(640, 140), "Blue",
            () => Open(new List<Reward> { new("Chest_Bronze", 1, "Chest"), new("Chest_Bronze", 1, "Chest") }));
    }
}

/// <summary>Starts the application manager, shows the screen, opens the pop-up and taps it through.</summary>
public sealed class RewardsDemoRunner : Component
{
    public const float TAP_DELAY = 1.2f;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (!QuorManager.isReady) QuorManager.Instance?.InitQuorManager();
        yield return Wait.Until(static () => QuorManager.isReady);
        var windows = WindowManager.Instance!;
        if (!windows.Initialized) windows.Init(WindowId.HomeMain);
        else windows.NavigateTo(WindowId.HomeMain, null, NavigationActionPriority.ExecuteWhenReady);
        yield return Wait.Seconds(1f);
        RewardsDemo.Open(RewardsDemo.Sample());
        while (true)
        {
            var view = windows.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<RewardsPopupWindowView>();
            if (view?.tapToOpen is { Interactable: true } tap && tap.SceneObject.ActiveSelf)
            {
                yield return Wait.Seconds(TAP_DELAY);
                if (tap.IsAlive() && tap.Interactable) view.TapZone();
            }
            yield return null;
        }
    }
}
