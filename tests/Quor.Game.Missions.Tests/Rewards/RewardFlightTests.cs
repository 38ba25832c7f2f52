/*
 * Tests the reward behaviours that grant a reward on the map and then let it fly to a counter, a
 * button or the next gate. OpenMap walks the real windows from home through the hub to the map;
 * Behaviour then builds a single reward from its template, so that a test can set its fields
 * before Execute. Execute changes the balance or the stock at once, while the flight needs stepped
 * frames and reports its progress through static events. The tests therefore check the holdings
 * straight after the call and the events after stepping. Flights can lock the map's input and
 * movement, and several tests make sure the locks are gone afterwards.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.RewardsSystem;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Rewards;

/// <summary>The map's reward behaviours on the Orvessa map: what they grant, where they fly, and the map locks they give back.</summary>
public sealed class RewardFlightTests : AppTest
{
    private const string Chapter = QuorManager.ORVESSA_MAP;

    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Opens the map with the given number of finished nodes and returns it ready for input. Each
    /// stage waits for the expected window and for the window manager to be ready, because the next
    /// button belongs to a window that must be fully open.
    /// </summary>
    private MapController OpenMap(int finished)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var progression = QuorMemoryCard.Current!.planetProgression;
        // Written before the map is opened, so that the map is built with this progress. With 3
        // finished, nodes 0, 1 and 2 are recorded.
        for (var i = 0; i < finished; i++) progression.AddOrUpdateProgression(Chapter, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current.user.SetCurrentMap(Chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var map = MapController.Instance!;
        Assert.True(Map.MapPlayer.RunFlow(host));
        // The map may still hold input locks after its opening flow. Starting from 0 means that a
        // lock found later comes from the test itself.
        Assert.True(host.RunUntil(() => map.inputDisableLock == 0, 300));
        return map;
    }

    public static TheoryData<WindowId> AlbumWindows() => new() { WindowId.MekkanBayMain, WindowId.MapMain };

    /// <summary>A character card flies to the album button of the screen it is shown over, the hub's as well as the map's.</summary>
    [Theory]
    [MemberData(nameof(AlbumWindows))]
    public void A_character_flies_to_the_album_button_of_the_current_screen(WindowId screen)
    {
        // The hub lies on the way to the map, so the second branch takes the same route and stops
        // one window earlier.
        if (screen == WindowId.MapMain) OpenMap(1);
        else
        {
            Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
            Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
            Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
            Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        }
        var album = Windows.CurrentWindow!.SceneObject!.GetInChildren<AlbumUIController>(true)!.albumIconTransform;
        Assert.NotNull(album);
        // Both cases have to lead to the very same object as the current window's button, not
        // merely to one at the same place.
        foreach (var exitCase in new[] { BaseReward.Cases.CharactersFromUi, BaseReward.Cases.CharactersFromChest })
            Assert.Same(album, BaseReward.GetDestination(exitCase));
    }

    /// <summary>
    /// Instantiates the template by the name the controller uses, but leaves Execute to the test.
    /// This is what allows a test to change the animation settings first.
    /// </summary>
    private static T Behaviour<T>(string name) where T : RewardBehaviour =>
        ResourceLibrary.Instantiate(RewardController.TEMPLATE_PREFIX + name + QuorManager.REWARDS_TYPE)!.Get<T>()!;

    /// <summary>
    /// The reward is put in the inbox first so that its removal can be seen. Execute receives a
    /// separate record with the same contents, so the removal cannot depend on being handed the
    /// stored object.
    /// </summary>
    [Fact]
    public void Soft_coins_are_granted_at_once_and_their_emitter_reaches_the_counter()
    {
        OpenMap(3);
        var rewards = QuorManager.Instance!.rewardController!;
        rewards.SendRewardToInbox(new Reward("MemoryDiscs", 40, "Currency", Chapter), Chapter);
        var before = QuorManager.Instance.currencyController!.SoftCoins;
        var reached = 0;
        SoftCoinsReward.OnMemoryShardRewardReached += () => reached++;
        var b = Behaviour<SoftCoinsReward>("MemoryDiscs");
        Assert.True(b.Execute(Chapter, new Reward("MemoryDiscs", 40, "Currency", Chapter)));
        Assert.Equal(before + 40, QuorManager.Instance.currencyController.SoftCoins);
        Assert.Empty(QuorMemoryCard.Current!.inbox.GetRewardsFromLocation(Chapter)!);
        // No frame has passed since Execute, so the grant is complete before the flight has
        // reported its arrival.
        Assert.Equal(0, reached);
        Assert.True(host.RunUntil(() => reached == 1, 180));
    }

    /// <summary>
    /// Waits the same 180 frames in which the animated reward arrives, so an arrival event would
    /// have had time to show up.
    /// </summary>
    [Fact]
    public void Soft_coins_without_their_animation_are_granted_and_nothing_flies()
    {
        OpenMap(3);
        var reached = 0;
        SoftCoinsReward.OnMemoryShardRewardReached += () => reached++;
        var b = Behaviour<SoftCoinsReward>("MemoryDiscs");
        b.disableAnimation = true;
        var before = QuorManager.Instance!.currencyController!.SoftCoins;
        b.Execute(Chapter, new Reward("MemoryDiscs", 25, "Currency", Chapter));
        for (var i = 0; i < 180; i++) host.Step();
        Assert.Equal(before + 25, QuorManager.Instance.currencyController.SoftCoins);
        Assert.Equal(0, reached);
    }

    public static TheoryData<string, int> CutShort() => new()
    {
        { "the flight ends", 900 },
        { "the behaviour goes during the hop", 5 }, // because: a flight cut short must still give the map back its input
        { "the behaviour goes while the camera moves", 100 },
    };

    /// <summary>
    /// The flight is either left to end by itself or destroyed after 5 or 100 frames, in two
    /// different phases. In each case the locks it took must be released, since the player could
    /// not use the map any more.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutShort))]
    public void The_gate_flight_gives_back_the_map_input_and_movement_on_every_path(string because, int framesBeforeEnd)
    {
        var map = OpenMap(3);
        var b = Behaviour<SoftCoinsReward>("MemoryDiscs");
        b.animationMode = MemoryShardRewardAnimationMode.GO_TO_NODE;
        b.timeToReach = 0.5f;
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.VELMORAN_MAP); // because: the normal chain, not the Orvessa key request
        b.Execute(Chapter, new Reward("MemoryDiscs", 10, "Currency", Chapter));
        // Put back right after Execute, so the other map is seen only by what runs inside that
        // call.
        QuorMemoryCard.Current.user.SetCurrentMap(Chapter);
        for (var i = 0; i < framesBeforeEnd && b.IsAlive(); i++) host.Step();
        // The row with 900 frames is the undisturbed flight and is never destroyed from here.
        if (b.IsAlive() && framesBeforeEnd < 900) b.SceneObject.Destroy();
        for (var i = 0; i < 600 && b.IsAlive(); i++) host.Step();
        // One more frame lets the clean-up that follows the end of the behaviour take effect
        // before the locks are read.
        host.Step();
        // The input lock is a number and not a switch: 0 shows that every lock taken was also
        // given back, and none too often.
        Assert.True(map.inputDisableLock == 0, because);
        Assert.False(map.lockMove || map.lockAutoMove, because);
    }

    public static TheoryData<string> WaitingFlights() => new() { "Gems", "MemoryDiscs" };

    /// <summary>The hard coins fly to their counter, the soft coins (node mode, away from Orvessa) to the next gate.</summary>
    [Theory]
    [MemberData(nameof(WaitingFlights))]
    public void A_grant_flies_only_once_the_tutorial_playing_has_ended(string name)
    {
        OpenMap(3);
        var launched = 0;
        // Each kind of reward has its own event, and both raise the same counter, so the checks
        // below need not know which one is being tested.
        HardCoinsReward.OnCreditRewardReached += () => launched++;
        SoftCoinsReward.OnAddedMemoryShard += () => launched++;
        // The sum of both balances lets one check serve both rewards: whichever coin is granted,
        // it rises by 20.
        var before = QuorManager.Instance!.currencyController!.HardCoins + QuorManager.Instance.currencyController.SoftCoins;
        // The tutorial plays until the end of this block, where disposing it ends it. That makes
        // the end of the block the moment from which the flight is allowed.
        using (HeldTutorial.Start())
        {
            if (name == "Gems") Behaviour<HardCoinsReward>(name).Execute(Chapter, new Reward(name, 20, "Currency", Chapter));
            else
            {
                var soft = Behaviour<SoftCoinsReward>(name);
                soft.animationMode = MemoryShardRewardAnimationMode.GO_TO_NODE;
                QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.VELMORAN_MAP); // because: the normal chain, not the Orvessa key request
                soft.Execute(Chapter, new Reward(name, 20, "Currency", Chapter));
                QuorMemoryCard.Current.user.SetCurrentMap(Chapter);
            }
            for (var i = 0; i < 300; i++) host.Step();
            // The tutorial holds back the flight but not the grant, so the player's balance does
            // not depend on the animation ever being shown.
            Assert.Equal(before + 20, QuorManager.Instance.currencyController.HardCoins + QuorManager.Instance.currencyController.SoftCoins);
            Assert.Equal(0, launched);
        }
        Assert.True(host.RunUntil(() => launched > 0, 400), "the grant never flew once the tutorial ended");
    }

    [Fact]
    public void The_tutorial_soft_coin_grant_notes_a_tutorial_item_that_stops_and_gives_the_map_its_moves_back_when_it_goes()
    {
        var map = OpenMap(1);
        var reward = new SceneObject("Tutorial shard").Add<TutorialMemoryShardReward>();
        // The tutorial starts, runs for five frames and ends on this one line. The flag is read
        // before another frame passes, so it must still be false; the behaviour notices the stop
        // while the host is stepping.
        using (HeldTutorial.Start()) host.Step(5);
        Assert.False(reward.continueLogicChain);
        Assert.True(host.RunUntil(() => reward.continueLogicChain, 30), "the stop of the tutorial item went unnoticed");
        // Set by hand, so the destruction of the reward is what has to clear it, even though the
        // reward did not take this lock itself.
        map.lockAutoMove = true;
        reward.SceneObject.Destroy();
        host.Step();
        Assert.False(map.lockAutoMove);
    }

    /// <summary>
    /// The host is not stepped after Execute, so the stock and the inbox must both be up to date
    /// when it returns. The uses are added to those already there.
    /// </summary>
    [Fact]
    public void A_power_up_is_granted_removed_and_saved_in_one_frame()
    {
        OpenMap(1);
        var rewards = QuorManager.Instance!.rewardController!;
        rewards.SendRewardToInbox(new Reward("Blaster", 2, "PowerUp", Chapter), Chapter);
        var items = QuorManager.Instance.itemController!;
        var before = items.ExistsPowerUp("Blaster") ? items.GetPowerUpUsesLeft("Blaster") : 0;
        Assert.True(Behaviour<PowerUpReward>("Blaster").Execute(Chapter, new Reward("Blaster", 2, "PowerUp", Chapter)));
        Assert.Equal(before + 2, items.GetPowerUpUsesLeft("Blaster"));
        Assert.Empty(QuorMemoryCard.Current!.inbox.GetRewardsFromLocation(Chapter)!);
    }

    /// <summary>
    /// Twenty gems bring a single event, because the counter is to start once and not once for each
    /// gem. The 240 further frames give later gems the time to raise a second one.
    /// </summary>
    [Fact]
    public void Hard_coins_start_the_counter_once_when_their_first_gem_arrives()
    {
        OpenMap(3);
        var reached = 0;
        HardCoinsReward.OnCreditRewardReached += () => reached++;
        var b = Behaviour<HardCoinsReward>("Gems");
        var before = QuorManager.Instance!.currencyController!.HardCoins;
        b.Execute(Chapter, new Reward("Gems", 20, "Currency", Chapter));
        Assert.Equal(before + 20, QuorManager.Instance.currencyController.HardCoins);
        Assert.True(host.RunUntil(() => reached == 1, 400));
        for (var i = 0; i < 240; i++) host.Step();
        Assert.Equal(1, reached);
        Assert.True(b.launched);
    }

    [Fact]
    public void The_maps_hard_coin_counter_shows_the_balance_again_when_the_first_gem_arrives()
    {
        OpenMap(3);
        var counter = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<GemsUIController>().Single();
        var reached = 0;
        HardCoinsReward.OnCreditRewardReached += () => reached++;
        var b = Behaviour<HardCoinsReward>("Gems");
        b.Execute(Chapter, new Reward("Gems", 20, "Currency", Chapter));
        // Read after Execute, so it already includes the 20 gems; the counter must show this
        // balance before any gem has landed.
        var granted = QuorManager.Instance!.currencyController!.HardCoins;
        Assert.Equal(CounterTexts.Grouped(granted), counter.hardCoinsCounter!.Text);
        // The balance moves once more while the gems fly (a change that tells no one): the counter catches up as they land.
        QuorMemoryCard.Current!.currency.SetHardCoins(granted + 1234);
        Assert.True(host.RunUntil(() => reached == 1, 400));
        Assert.Equal(CounterTexts.Grouped(granted + 1234), counter.hardCoinsCounter.Text);
    }

    /// <summary>
    /// The counter is refreshed twice, at the grant and at the arrival, with one burst each. The
    /// burst count is taken before the reward as a base, so 1 and then 2 more are expected whatever
    /// the map played while opening.
    /// </summary>
    [Fact]
    public void The_maps_soft_coin_counter_shows_the_balance_and_bursts_again_when_the_flying_coins_arrive()
    {
        OpenMap(3);
        var counter = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<MemoryShardUIController>().Single();
        var bursts = counter.shardsParticles!.PlayCount;
        var reached = 0;
        SoftCoinsReward.OnMemoryShardRewardReached += () => reached++;
        var b = Behaviour<SoftCoinsReward>("MemoryDiscs");
        b.Execute(Chapter, new Reward("MemoryDiscs", 40, "Currency", Chapter));
        var granted = QuorManager.Instance!.currencyController!.SoftCoins;
        // The grant changes the balance at once: one refresh and one burst.
        Assert.Equal((CounterTexts.Plain(granted), bursts + 1), (counter.softCoinsCounter!.Text, counter.shardsParticles.PlayCount));
        // The balance moves once more while the coins fly (a change that tells no one): the counter catches up as they land.
        QuorMemoryCard.Current!.currency.SetSoftCoins(granted + 1234);
        Assert.True(host.RunUntil(() => reached == 1, 400));
        // The text and the burst are compared together in the frame of the arrival, so neither may
        // lag behind the event.
        Assert.Equal((CounterTexts.Plain(granted + 1234), bursts + 2), (counter.softCoinsCounter.Text, counter.shardsParticles.PlayCount));
    }
}
