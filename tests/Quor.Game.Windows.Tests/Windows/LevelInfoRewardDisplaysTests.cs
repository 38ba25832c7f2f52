/*
 * Builds reward tier cards under a bare object in a running game and checks what Configure makes
 * of a tier state and a reward list. Part starts the game and gives the parent, so each test calls
 * it before building a card. The first layout has a left and a right slot with large animated
 * figures, read through the card's first state; the second builds a row of items and separators,
 * read through its reward list. Animator states and the row's layout are checked after a few
 * frames have been stepped.
 */
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The reward tiers of the level information pop-ups, both layouts, built from their templates in a started game.</summary>
public sealed class LevelInfoRewardDisplaysTests : AppTest
{
    /// <summary>
    /// The start is asserted here, so a game that never reaches the main scene fails at this point
    /// and not later as a missing picture or template.
    /// </summary>
    private SceneObject Part()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var part = new SceneObject("Part");
        part.Add<RectTransform>();
        return part;
    }

    /// <summary>
    /// The order given is the order shown: the first reward goes to the left slot or the start of
    /// the row.
    /// </summary>
    private static List<Reward> Rewards(params (string Name, int Quantity)[] rewards) =>
        rewards.Select(r => new Reward(r.Name, r.Quantity, "Currency")).ToList();

    private static float X(RectTransform? rect) => rect!.AnchoredPosition.X;

    public static TheoryData<int, bool, float, string> Counts => new()
    {
        // rewards, both sides shown, left slot's x, the right slot's count
        { 1, false, 0f, "" },
        { 2, true, -62f, "40" },
        { 3, false, 0f, "7" }, // because: the right slot takes every later reward but hides for more than two
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_first_layout_shows_both_sides_with_the_separator_only_for_two_rewards(int count, bool both, float leftX, string rightCount)
    {
        var card = LevelInfoRewardTemplates.FirstLayoutCard(Part(), 1, compact: false);
        // Three rewards give 5, 40 and 7. The second and third both go to the right slot, so its
        // text ends as 7, the one written last, although the slot is hidden.
        var rewards = Rewards(("Gems", 5), ("MemoryDiscs", 40), ("Gems", 7)).Take(count).ToList();
        card.Configure(TierState.Unlocked, rewards);
        var state = card.states[0];
        Assert.Equal(both, state.separator!.ActiveSelf);
        Assert.Equal(both, state.right_Reward_Rect!.SceneObject.ActiveSelf);
        Assert.Equal(both, state.right_big_reward_icon!.SceneObject.ActiveSelf);
        Assert.Equal(leftX, X(state.left_Reward_Rect));
        Assert.Equal(leftX, X(state.left_big_reward_icon));
        Assert.Equal("5", state.left_RewardUi!.count!.Text);
        Assert.Equal(LevelWindows.RewardSprite("Gems"), state.left_RewardUi.icon!.Sprite);
        Assert.NotNull(state.left_RewardUi.icon.Sprite);
        // With a single reward the right slot's text is left unchecked, so the empty string in
        // that row is not compared.
        if (count > 1) Assert.Equal(rightCount, state.right_RewardUi!.count!.Text);
        // One large figure per reward, the first on the left, the others on the right.
        Assert.Equal(count, state.Figures.Count);
        Assert.Single(state.left_big_reward_icon!.SceneObject.Transform.Children);
        Assert.Equal(count - 1, state.right_big_reward_icon.SceneObject.Transform.Children.Count());
        // An unlocked tier uses the base background, and the locked and done ones must be off at
        // the same time.
        Assert.True(card.baseBackground!.ActiveSelf);
        Assert.False(card.lockedBackground!.ActiveSelf || card.doneBackground!.ActiveSelf);
    }

    [Fact]
    public void The_large_figures_are_the_item_templates_of_their_icon_keys_and_play_the_tiers_state_then_exit()
    {
        var card = LevelInfoRewardTemplates.FirstLayoutCard(Part(), 0, compact: true);
        card.Configure(TierState.Locked, Rewards(("Gems", 2), ("MemoryDiscs", 40)));
        var state = card.states[0];
        // 2 gems are the minor pile of the configured icon keys.
        Assert.Equal(new[] { "Gems_Minor(Clone)", "MemoryDiscs(Clone)" }, state.Figures.Select(f => f.Name));
        // The clone's name alone does not show that the template can be loaded by path, so it is
        // loaded once more from the items path.
        Assert.NotNull(Quor.Engine.Assets.ResourceLibrary.LoadTemplate(QuorManager.ITEMS_PATH + "Gems_Minor"));
        Assert.Equal(LevelWindows.RewardSprite("Gems", locked: true), state.left_RewardUi!.icon!.Sprite);
        Assert.Equal(new[] { "Locked", "Locked" }, state.animatorStates);
        // The state names are recorded as soon as Configure runs, but an animator reports its
        // current state only after it has been updated, hence the frames stepped here and again
        // after Exit.
        host.Step(3);
        Assert.All(state.animators, a => Assert.True(a.GetCurrentStateInfo(0).IsName("Locked")));
        state.Exit();
        host.Step(3);
        Assert.All(state.animators, a => Assert.True(a.GetCurrentStateInfo(0).IsName("Exit")));
        // Configured again, the figures are replaced, not added to.
        card.Configure(TierState.Done, Rewards(("MemoryDiscs", 40)));
        // The children are counted after one more frame, by which time the two earlier figures
        // must be gone from the slots.
        host.Step();
        Assert.Single(state.Figures);
        Assert.Single(state.left_big_reward_icon!.SceneObject.Transform.Children);
        Assert.True(card.doneBackground!.ActiveSelf);
    }

    [Fact]
    public void A_reward_without_a_configured_picture_has_no_small_icon_and_no_figure()
    {
        var card = LevelInfoRewardTemplates.FirstLayoutCard(Part(), 2, compact: false);
        card.Configure(TierState.Unlocked, Rewards(("NoSuchReward", 3)));
        var state = card.states[0];
        // An unknown reward keeps its slot and its count; just the picture and the large figure
        // are missing.
        Assert.Null(state.left_RewardUi!.icon!.Sprite);
        Assert.Equal("3", state.left_RewardUi.count!.Text);
        Assert.Empty(state.Figures);
        // A key that climbs out of the items folder gives no figure, even beside a reward name
        // that has a picture.
        Assert.Null(LevelInfoRewardTemplates.ItemFigure("../Gems", "Gems"));
    }

    /// <summary>
    /// A row of n rewards has n - 1 separators: 3 rewards make 5 objects, 1 makes a lone item and 0
    /// makes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "item separator item separator item")]
    [InlineData(1, "item")]
    [InlineData(0, "")]
    public void The_second_layout_lists_every_reward_with_a_separator_between_two(int count, string order)
    {
        var card = LevelInfoRewardTemplates.SecondLayoutCard(Part(), 0, compact: false);
        var rewards = Rewards(("Gems", 5), ("MemoryDiscs", 40), ("Gems", 50)).Take(count).ToList();
        card.Configure(TierState.Unlocked, rewards);
        var list = card.rewardInfo!;
        // Created holds items and separators together in display order; an object counts as an
        // item when it carries a RewardInfo.
        Assert.Equal(order, string.Join(" ", list.Created.Select(o => o.Get<RewardInfo>() != null ? "item" : "separator")));
        Assert.Equal(rewards.Select(r => r.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture)), list.rewardsInstances.Select(i => i.amountText!.Text));
        Assert.All(list.rewardsInstances, i => Assert.NotNull(i.icon!.Sprite));
        Assert.True(card.baseBackground!.ActiveSelf);
        // Positions settle only once the layout has run, so two frames pass before the refresh
        // flag and the places are read.
        host.Step(2);
        Assert.True(list.refreshedUi);
        // Index 1 is the first separator, so the second item is at index 2.
        if (count > 1) Assert.True(X(list.Created[0].Get<RectTransform>()) < X(list.Created[2].Get<RectTransform>()), "laid out left to right");
    }

    [Theory]
    [InlineData(TierState.Locked, "Locked Background")]
    [InlineData(TierState.Unlocked, "Base Background")]
    [InlineData(TierState.Done, "Done Background")]
    [InlineData(TierState.Coming_Soon, "Coming Soon Background")]
    public void A_second_layout_tier_shows_only_the_background_of_its_state(TierState state, string shown)
    {
        var card = LevelInfoRewardTemplates.SecondLayoutCard(Part(), 2, compact: true);
        // No reward list is passed: the background must still follow the state, and the row must
        // stay empty.
        card.Configure(state, null);
        var backgrounds = new[] { card.lockedBackground!, card.baseBackground!, card.doneBackground!, card.comingSoonBackground! };
        // Comparing the active names with a one-name array also fails when a second background is
        // left on.
        Assert.Equal(new[] { shown }, backgrounds.Where(b => b.ActiveSelf).Select(b => b.Name));
        Assert.Empty(card.rewardInfo!.Created);
    }
}
