/*
 * Follows the gems that a tutorial text box can show over the map, from the box opening to the
 * payout. OpenMap walks the running game from the main scene to the planet map, and each test then
 * opens the box with an item bundle and closes it through its exit button. With the gems item, the
 * inbox reward is paid after the box closes; with an empty or unknown item the box opens with
 * nothing in it.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>The gems a tutorial text box shows over the map: they appear with the box and fly to the hard-coin counter when it goes.</summary>
public sealed class TutorialGemsTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Goes the way a player does: home window, Play, the MekkanBay scene, then the planet map.
    /// Each step waits until its window is current and the manager is ready, since the next call is
    /// made on that window's own component.
    /// </summary>
    private void OpenMap()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        Assert.True(MapPlayer.RunFlow(host));
        host.Step(2);
    }

    private static int HardCoins => QuorManager.Instance!.currencyController!.HardCoins;

    [Fact]
    public void A_text_box_with_the_gems_item_sends_them_to_the_counter_when_it_closes_and_the_inbox_pays_out()
    {
        OpenMap();
        // The reward of 7 waits in the inbox before the box opens. The balance is noted after this
        // call and compared again while the box is open, which shows that opening the box does not
        // pay it.
        QuorManager.Instance!.rewardController!.SendRewardToInbox(new Reward(QuorManager.HARD_COIN_KEY, 7, "Currency"), QuorManager.ORVESSA_MAP);
        var before = HardCoins;
        var info = new UITutorialViewConfiguration { text = "tutorial_continue", hasContinueButton = true, itemBundle = new[] { RewardTemplates.TUTORIAL_GEMS, "rewards" } };
        Windows.NavigateTo(WindowId.BoxUpTutorialPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.BoxUpTutorialPopup && Windows.IsReady, 300));
        var view = (UITutorialViewConfigurator)Windows.CurrentPopup!.WindowViewConfigurator!;
        // Single also fails when the item was created twice, not just when it is missing.
        var gems = Assert.Single(view.itemTransform!.Children).Owner.Get<GemController>();
        Assert.NotNull(gems);
        Assert.Equal(3, gems!.gems.Length);
        Assert.Equal(before, HardCoins);

        Windows.CurrentPopup!.SceneObject!.Get<TutorialPanelWindowLogic>()!.ExitButton();
        // The gems left the box at once and fly on their own, then the inbox is paid out and they go.
        Assert.True(host.RunUntil(() => view.itemTransform.ChildCount == 0, 30));
        // The waits run in order: gems out of the box within 30 frames, 7 coins credited within
        // 180, and the gem object destroyed within 120 more.
        Assert.True(host.RunUntil(() => HardCoins == before + 7, 180));
        Assert.True(host.RunUntil(() => !gems.IsAlive(), 120));
    }

    [Fact]
    public void A_text_box_without_an_item_or_with_an_unknown_one_shows_none()
    {
        OpenMap();
        // The three pairs are an empty path with an empty bundle, an unknown path in a real
        // bundle, and the real gems path with an empty bundle. The last shows that a valid path
        // alone is not enough.
        foreach (var item in new[] { new[] { "", "" }, new[] { "Game/Items/NoSuchItem", "rewards" }, new[] { RewardTemplates.TUTORIAL_GEMS, "" } })
        {
            var info = new UITutorialViewConfiguration { text = "tutorial_continue", hasContinueButton = true, itemBundle = item };
            Windows.NavigateTo(WindowId.BoxUpTutorialPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.BoxUpTutorialPopup && Windows.IsReady, 300));
            var view = (UITutorialViewConfigurator)Windows.CurrentPopup!.WindowViewConfigurator!;
            Assert.Equal(0, view.itemTransform!.ChildCount);
            Windows.CurrentPopup!.SceneObject!.Get<TutorialPanelWindowLogic>()!.ExitButton();
            // The box must be gone before the next round, or the wait for an open box would be met
            // by the old one and the check would read the wrong view.
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        }
    }
}
