/*
 * Runs the rewards pop-up inside the started game and checks how many taps a list of entries
 * takes, what it adds to the coin balances and that the window closes. A test calls Start first,
 * which brings up the main scene and hooks the close event; Open then navigates to the pop-up and
 * waits for its view to launch, and TapUntilClosed steps frames and taps until the close counter
 * moves. Other tests instantiate a single reward view, a level reward behaviour or a gem panel
 * directly. Coin checks compare balances before and after, so the starting balance of the profile
 * does not matter.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.PopUps.RewardsPopup;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Rewards;

/// <summary>The rewards pop-up in the started game: what each kind of entry shows, when the rewards are granted, how it closes.</summary>
public sealed class RewardsPopupTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Raised by the handler that Start adds. TapUntilClosed compares it with its value on entry,
    /// so a close from an earlier showing does not end a later loop.
    /// </summary>
    private int closes;

    /// <summary>
    /// Has to run before Windows or Coins is read, because both go through singletons of the
    /// started game. The waits are bounded, so a start that hangs fails here and not in a later
    /// assertion.
    /// </summary>
    private void Start()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.IsReady, 600));
        // The event belongs to the type, not to one window, so this single handler counts the
        // closes of later showings too. Calling Start twice in a test would count each close
        // twice.
        RewardsPopupWindowLogic.OnClose += () => closes++;
    }

    private static (int Soft, int Hard) Coins() => (QuorManager.Instance!.currencyController!.SoftCoins, QuorManager.Instance.currencyController.HardCoins);

    /// <summary>
    /// The configuration list is positional: the title key first, then the entries as a List of
    /// Reward, which is why the array is converted.
    /// </summary>
    private RewardsPopupWindowView Open(params Reward[] rewards)
    {
        Windows.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { "rewards_title", rewards.ToList() }), NavigationActionPriority.ExecuteWhenReady);
        // Navigation is queued until the window manager is ready, so the window, its object or its
        // view may still be null for some frames; the pattern treats these as not launched yet.
        Assert.True(host.RunUntil(() => Windows.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<RewardsPopupWindowView>() is { isLaunched: true }, 300));
        return Windows.GetActiveWindow(WindowId.RewardsPopup)!.SceneObject!.Get<RewardsPopupWindowView>()!;
    }

    /// <summary>Taps whenever the tap zone is offered until the pop-up has closed; answers the taps it took.</summary>
    private int TapUntilClosed(RewardsPopupWindowView view, int maxFrames = 1200)
    {
        var taps = 0;
        var before = closes;
        // Ends at the next close or at the frame limit. On the limit it still returns the taps
        // made so far, so a caller that cares about closing must check the counter as well.
        for (var f = 0; f < maxFrames && closes == before; f++)
        {
            // The view is tested for being alive before its tap zone is read, since stepping may
            // have destroyed it. The zone must be both interactable and active, otherwise a tap
            // would be counted that the player could not make.
            if (view.IsAlive() && view.tapToOpen is { Interactable: true } tap && tap.SceneObject.ActiveSelf)
            {
                view.TapZone();
                taps++;
            }
            host.Step();
        }
        return taps;
    }

    /// <summary>
    /// Columns are the reason, the entries, the taps expected and the gain in soft and hard coins.
    /// In "two simple" 100 MemoryDiscs go to the soft balance and 4 Gems to the hard one, with one
    /// tap for each entry: 2 taps and (100, 4).
    /// </summary>
    public static TheoryData<string, Reward[], int, (int Soft, int Hard)> Sequences() => new()
    {
        { "one currency", new[] { new Reward("MemoryDiscs", 100, "Currency") }, 1, (100, 0) },
        { "two simple", new[] { new Reward("MemoryDiscs", 100, "Currency"), new Reward("Gems", 4, "Currency") }, 2, (100, 4) },
        { "a mission", new[] { new Reward("Anything", 1, "Mission") }, 0, (0, 0) }, // because: nothing presents it and the pop-up leaves
        { "an unknown family", new[] { new Reward("Gems", 4, "Trinket") }, 0, (0, 0) },
        { "nothing", Array.Empty<Reward>(), 0, (0, 0) }, // because: an empty list must not hold the player
        { "an unknown chest", new[] { new Reward("NoSuchChest", 1, "Chest") }, 0, (0, 0) },
        { "two characters and coins", new[] { new Reward("Sovri", 1, "Character"), new Reward("NoPicture", 1, "Character"), new Reward("Gems", 3, "Currency") }, 3, (0, 3) }, // because: a card that flew away, or has no picture, must not hold the next entry
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_pop_up_takes_one_tap_per_simple_entry_grants_everything_and_always_closes(string because, Reward[] rewards, int taps, (int Soft, int Hard) gain)
    {
        Start();
        var before = Coins();
        var view = Open(rewards);
        Assert.Equal(taps, TapUntilClosed(view));
        var after = Coins();
        // Exactly one close is required: zero means the loop ran into its frame limit, two would
        // mean that the event was raised twice for one showing.
        Assert.True(closes == 1, because);
        Assert.Equal(gain, (after.Soft - before.Soft, after.Hard - before.Hard));
    }

    [Fact]
    public void Shown_again_in_the_same_run_the_kept_pop_up_presents_grants_once_and_closes_each_time()
    {
        Start();
        RewardsPopupWindowView? first = null;
        for (var showing = 1; showing <= 2; showing++)
        {
            var before = Coins();
            // The amount grows with the showing, 10 and then 20, so a second showing that paid out
            // the first list again would give a wrong sum.
            Windows.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { "rewards_title", new List<Reward> { new("MemoryDiscs", 10 * showing, "Currency") } }), NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.GetActiveWindow(WindowId.RewardsPopup) != null, 300));
            var view = Windows.GetActiveWindow(WindowId.RewardsPopup)!.SceneObject!.Get<RewardsPopupWindowView>()!;
            first ??= view;
            Assert.Same(first, view); // because: the window object is kept between showings
            Assert.Equal(1, TapUntilClosed(view));
            Assert.Equal(showing, closes);
            Assert.Equal((before.Soft + 10 * showing, before.Hard), Coins());
            host.Step(30);
        }
    }

    [Fact]
    public void The_first_tap_grants_every_entry_before_the_later_ones_show()
    {
        Start();
        var before = Coins();
        var view = Open(new Reward("MemoryDiscs", 10, "Currency"), new Reward("Gems", 2, "Currency"));
        Assert.True(host.RunUntil(() => view.tapToOpen!.Interactable, 120));
        view.TapZone();
        // Read straight after the tap, with no frame in between: the 2 hard coins of the second
        // entry are already paid although that entry has not been tapped. The index of 1 shows
        // that the same call also moved on from the first entry.
        Assert.Equal((before.Soft + 10, before.Hard + 2), Coins());
        Assert.Equal(1, view.currentRewardIndex);
    }

    [Fact]
    public void A_chest_enters_opens_on_the_first_tap_shows_its_contents_and_flies_them_away_on_the_second()
    {
        Start();
        var chest = QuorManager.Instance!.itemController!.GetBox("Chest_Bronze")!;
        var drawn = new List<List<Reward>>();
        // Hooked before Open, because the chests are drawn while the pop-up is being opened: both
        // draws are already there when Open returns.
        RewardController.OnChestOpened += (_, list) => drawn.Add(list);
        var view = Open(new Reward("Chest_Bronze", 1, "Chest"), new Reward("Chest_Bronze", 1, "Chest"));
        Assert.Equal(2, drawn.Count); // because: each chest of the list gets its own draw
        // The draw holds one reward for each variant entry of the box, and the same count is
        // expected below for the views that the chest shows.
        Assert.Equal(chest.boxVariant!.Count, drawn[0].Count);
        Assert.True(host.RunUntil(() => view.tapToOpen!.Interactable, 200));
        Assert.True((LocalizedTexts.IsRomanic() ? view.tapToOpenText : view.tapToOpenTextNonRomanic)!.ActiveSelf);
        view.TapZone();
        Assert.True(host.RunUntil(() => view.isRewardChestShown, 300));
        Assert.True(view.closeInstructions!.ActiveSelf);
        Assert.Equal(drawn[0].Count, view.rewardsPopupChest!.simpleRewards.Count);
        view.TapZone();
        // The second tap sends the contents away, which moves the index from 0 to 1; the zone
        // becomes interactable again once the second chest can be tapped.
        Assert.True(host.RunUntil(() => view.currentRewardIndex == 1 && view.tapToOpen!.Interactable, 400));
        Assert.True((LocalizedTexts.IsRomanic() ? view.tapToCollectText : view.tapToCollectTextNonRomanic)!.ActiveSelf); // because: after the first tap a later chest offers the collect label
        // The second chest needs the same two taps as the first, one to open it and one to send
        // its contents away.
        Assert.Equal(0, TapUntilClosed(view) - 2);
    }

    public static TheoryData<string, bool, BaseReward.Cases> ExitCases() => new()
    {
        { "Gems", false, BaseReward.Cases.GemsFromUi },
        { "Gems", true, BaseReward.Cases.GemsFromChest },
        { "Unlimitedlives", false, BaseReward.Cases.LivesFromUi },
        { "Unlimitedlives", true, BaseReward.Cases.LivesFromChest },
        { "MemoryDiscs", false, BaseReward.Cases.PowerUpFromUi }, // because: every other name, soft coins included, takes the power-up cases
        { "Blaster", true, BaseReward.Cases.PowerUpFromChest },
    };

    [Theory]
    [MemberData(nameof(ExitCases))]
    public void A_view_flies_by_its_reward_name_and_where_it_came_from(string name, bool fromChest, BaseReward.Cases expected)
    {
        Start();
        var view = ResourceLibrary.Instantiate(RewardTemplates.GENERIC_SIMPLE_REWARD)!.Get<SimpleReward>()!;
        // The type passed is "Currency" in every row, even for lives and Blaster, so the differing
        // results can come only from the name and the origin flag.
        view.SetReward(name, 1, "Currency", false);
        Assert.Equal(expected, AbstractRewardsPopupItem.CheckExitCase(view, fromChest));
    }

    [Fact]
    public void A_flight_without_a_case_never_lands()
    {
        Start();
        var view = ResourceLibrary.Instantiate(RewardTemplates.GENERIC_SIMPLE_REWARD)!.Get<SimpleReward>()!;
        var landed = false;
        view.MoveTo(null, BaseReward.Cases.None, null, () => landed = true);
        // Two checks follow these 120 frames: the landing callback has not run, and the view has
        // not been removed as a landed one might be.
        for (var i = 0; i < 120; i++) host.Step();
        Assert.False(landed);
        Assert.True(view.IsAlive());
    }

    public static TheoryData<string, bool, string?> RowViews() => new()
    {
        { "Mekkan", false, "KJ7" }, // because: the second robot comes first but is locked until its chapter's first level is won
        { "Mekkan", true, "T5K9" },
        { "Blaster", true, null }, // because: other power-ups keep the plain view
    };

    [Theory]
    [MemberData(nameof(RowViews))]
    public void The_robot_power_up_shows_the_robot_the_player_has_unlocked_beside_its_badge(string name, bool korvathWon, string? robot)
    {
        Start();
        if (korvathWon)
        {
            // The progress has to be in the save before the pop-up opens, because the robot is
            // chosen from it when the entry's view is made. The chapter is added first, then its
            // record is updated.
            var progression = SaveGame.QuorMemoryCard.Current!.planetProgression;
            progression.AddProgression(QuorCasual.Missions.MekkanIcon.T5K9_CHAPTER, QuorCasual.Missions.MekkanIcon.PROGRESSION_KEY);
            progression.AddOrUpdateProgression(QuorCasual.Missions.MekkanIcon.T5K9_CHAPTER, QuorCasual.Missions.MekkanIcon.PROGRESSION_KEY, 0, 1, 100);
        }
        var popup = Open(new Reward(name, 2, "PowerUp"));
        // A launched pop-up may not have made its entry view yet, so the test waits for the list
        // to hold one before it indexes it.
        Assert.True(host.RunUntil(() => popup.rewardsPopupSimple!.simpleRewards.Count == 1, 300));
        var view = popup.rewardsPopupSimple!.simpleRewards[0];
        Assert.Same(LevelWindows.RewardSprite(name), view.icon!.Sprite);
        Assert.Equal("2", view.quantityText!.Text);
        // Assert.IsType compares the exact type and returns the cast view, so one statement checks
        // both the kind of view and its robot picture.
        if (robot == null) Assert.IsNotType<MultiMekkanSimpleReward>(view);
        else Assert.Same(QuorCasual.Art.GameArt.Get(QuorCasual.Art.GameArt.RobotPath(robot)), Assert.IsType<MultiMekkanSimpleReward>(view).mekkanIcon!.image!.Sprite);
        Assert.Equal(1, TapUntilClosed(popup));
    }

    public static TheoryData<string, Type> Behaviours() => new()
    {
        { "MemoryDiscs", typeof(SoftCoinsReward) },
        { "Gems", typeof(HardCoinsReward) },
        { "Blaster", typeof(PowerUpReward) },
        { "Mekkan", typeof(PowerUpReward) },
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void Every_level_reward_name_has_its_behaviour(string name, Type behaviour)
    {
        Start();
        // The template path is built from the reward name between a prefix and a suffix. A missing
        // template gives null, which fails the type check just as a wrong component does.
        var made = ResourceLibrary.Instantiate(RewardController.TEMPLATE_PREFIX + name + QuorManager.REWARDS_TYPE);
        Assert.IsType(behaviour, made?.Get<RewardBehaviour>());
    }

    [Theory]
    [InlineData("Minor_2", "small")]
    [InlineData("Gems_Medium", "medium")]
    [InlineData("Gems_Major", "large")]
    [InlineData("Gems", "large")]
    public void The_hard_coin_emitter_follows_the_quantity_icon_key(string key, string size)
    {
        Start();
        var b = ResourceLibrary.Instantiate(RewardController.TEMPLATE_PREFIX + "Gems" + QuorManager.REWARDS_TYPE)!.Get<HardCoinsReward>()!;
        // A key that names no size, as plain "Gems" does, is expected to get the third emitter,
        // the same one as the large key.
        var expected = size switch { "small" => b.particle1, "medium" => b.particle2, _ => b.particle3 };
        Assert.Same(expected, b.EmitterFor(key));
    }

    [Fact]
    public void A_tutorial_panels_gems_fly_one_after_another_and_the_inbox_is_granted_after_the_last()
    {
        Start();
        QuorManager.Instance!.rewardController!.SendRewardToInbox(new Reward("Gems", 7, "Currency"), QuorManager.ORVESSA_MAP);
        var root = new SceneObject("Panel Gems");
        var gems = root.Add<GemController>();
        // Three gems but two exit effects: the last gem has none of its own, so the controller
        // must not index the exits by gem without a limit.
        gems.gems = Enumerable.Range(0, 3).Select(i => new SceneObject("Gem " + i, root.Transform).Transform).ToArray();
        gems.gemsExitParticles = Enumerable.Range(0, 2).Select(i => new SceneObject("Exit " + i, root.Transform)).ToArray();
        // Switched off first, so that an active exit later on proves that the controller turned it
        // on.
        foreach (var exit in gems.gemsExitParticles) exit.SetActive(false);
        var before = Coins().Hard;
        gems.MoveItemToDestination();
        Assert.True(gems.gemsExitParticles[0].ActiveSelf);
        Assert.False(gems.gemsExitParticles[1].ActiveSelf); // because: each gem's exit comes with its own launch, 0.2 s apart
        // Launches are 0.2 s apart, so the third gem leaves at about 0.4 s. The second exit, due
        // at 0.2 s, must therefore be on by the time the 7 gems are granted.
        Assert.True(host.RunUntil(() => Coins().Hard == before + 7, 120));
        Assert.True(gems.gemsExitParticles[1].ActiveSelf);
    }
}
