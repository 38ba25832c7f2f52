/*
 * Tests how the reward controller turns reward records into coins, power-ups, consumables and
 * lives in a started game. A reward is either given directly or put in the memory card's inbox
 * under a location, from where the map check or the quiet check grants it. Most tests take
 * Holdings before and after and compare the difference, since the starting balances are not fixed
 * here. The chest tests replace the box configuration and seed the shared random generator where
 * the result must be repeatable. Start has to come first, because the helpers read the running
 * game's singletons.
 */
using Core.Json;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame;

namespace Quor.Game.Tests.Rewards;

/// <summary>The reward controller in the started game: grants by family, the inbox, the map and quiet checks and the chest draw.</summary>
public sealed class RewardControllerTests : AppTest
{
    private const string Location = QuorManager.ORVESSA_MAP;

    /// <summary>
    /// Fails here if the main scene is not reached within its limit of 900, so that the tests never
    /// work with a half-started game.
    /// </summary>
    private RewardController Start()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        return QuorManager.Instance!.rewardController!;
    }

    private static QuorMemoryCard Card => QuorMemoryCard.Current!;

    /// <summary>
    /// Snapshot of the four holdings a gift can change. A player who never had the blaster has no
    /// entry for it, so its existence is asked first and counted as 0 uses.
    /// </summary>
    private static (int Soft, int Hard, int Blaster, int ExtraMoves) Holdings()
    {
        var items = QuorManager.Instance!.itemController!;
        var currency = QuorManager.Instance.currencyController!;
        return (currency.SoftCoins, currency.HardCoins, items.ExistsPowerUp("Blaster") ? items.GetPowerUpUsesLeft("Blaster") : 0, items.GetConsumibleQuantiy(QuorManager.EXTRAMOVES_KEY));
    }

    public static TheoryData<string, int, string?, (int, int, int, int)> Gifts() => new()
    {
        { "MemoryDiscs", 10, "Currency", (10, 0, 0, 0) },
        { "Gems", 5, "Currency", (0, 5, 0, 0) },
        { "Keys", 5, "Currency", (0, 0, 0, 0) }, // because: a currency is only soft or hard coins
        { "Blaster", 2, "PowerUp", (0, 0, 2, 0) },
        { "ExtraMoves", 3, "Consumible", (0, 0, 0, 3) },
        { "MemoryDiscs", 10, "currency", (0, 0, 0, 0) }, // because: families compare case-sensitively
        { "MemoryDiscs", 10, "Mission", (0, 0, 0, 0) },
        { "MemoryDiscs", 10, "", (0, 0, 0, 0) },
        { "MemoryDiscs", 10, null, (0, 0, 0, 0) },
        { "MemoryDiscs", 0, "Currency", (0, 0, 0, 0) },
    };

    /// <summary>
    /// The family picks the kind of grant and the name picks what is granted within it. So 5 "Keys"
    /// of the family "Currency" change nothing, as the name is neither of the two coins, and
    /// "MemoryDiscs" with an unknown, empty or null family is ignored without an exception. All
    /// four holdings are compared, so a grant to the wrong one fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gifts))]
    public void GiveReward_grants_by_family_and_nothing_for_an_unknown_one(string name, int quantity, string? family, (int Soft, int Hard, int Blaster, int ExtraMoves) change)
    {
        var rewards = Start();
        var before = Holdings();
        rewards.GiveReward(new Reward(name, quantity, family));
        var after = Holdings();
        Assert.Equal(change, (after.Soft - before.Soft, after.Hard - before.Hard, after.Blaster - before.Blaster, after.ExtraMoves - before.ExtraMoves));
    }

    /// <summary>
    /// The 60 minutes are added to the stored end time and not to the present moment; exact
    /// equality would fail otherwise.
    /// </summary>
    [Fact]
    public void Unlimited_lives_are_extended_by_the_reward_minutes()
    {
        var rewards = Start();
        var before = Card.health.TimeToEndOfInfiniteLives;
        rewards.GiveReward(new Reward(QuorManager.UNLIMITED_LIVES_KEY, 60, "Consumible"));
        Assert.Equal(before.AddMinutes(60), Card.health.TimeToEndOfInfiniteLives);
    }

    /// <summary>
    /// Two sendings of 10 and 5 become one entry of 15, while "Gems" gets its own entry behind it.
    /// The records handed in still read 10 and 5 afterwards, so the inbox must add up in a record
    /// of its own.
    /// </summary>
    [Fact]
    public void The_inbox_adds_up_rewards_of_one_name_and_keeps_the_records_sent_apart()
    {
        var rewards = Start();
        var first = new Reward("MemoryDiscs", 10, "Currency", Location);
        var second = new Reward("MemoryDiscs", 5, "Currency", Location);
        rewards.SendRewardToInbox(first, Location);
        rewards.SendRewardToInbox(second, Location);
        rewards.SendRewardToInbox(new Reward("Gems", 1, "Currency", Location), Location);
        var stored = Card.inbox.GetRewardsFromLocation(Location)!;
        Assert.Equal(new[] { ("MemoryDiscs", 15), ("Gems", 1) }, stored.Select(r => (r.name!, r.quantity)));
        Assert.Equal((10, 5), (first.quantity, second.quantity));
    }

    /// <summary>Runs a check and answers the frames at which its begin (with its count) and completion came.</summary>
    private (int BeginCount, int BeginFrame, int CompletedFrame) Check(RewardController rewards, string location)
    {
        // -1 means "has not happened", which keeps an event in frame 0 apart from one that never
        // came.
        int frame = 0, beginFrame = -1, completedFrame = -1, count = -1;
        // Both handlers must be attached before CheckRewards, because a missing location begins
        // and completes inside that very call, in frame 0.
        RewardController.OnRewardsBegin += n => (count, beginFrame) = (n, frame);
        RewardController.OnRewardsCompleted += () => completedFrame = frame;
        rewards.CheckRewards(location);
        // Stops at completion or after 600 frames. The frame number is raised before the step, so
        // an event from the first step is noted as frame 1.
        while (completedFrame < 0 && frame < 600)
        {
            frame++;
            host.Step();
        }
        return (count, beginFrame, completedFrame);
    }

    public static TheoryData<string, int, bool> Checks() => new()
    {
        { "never created", 0, false }, // because: a missing location completes at once, without the trailing second
        { "empty", 0, true },
        { "two rewards", 2, true },
    };

    /// <summary>
    /// The begin event comes with the number of rewards in all three cases, 0 included. An existing
    /// but empty location still waits out the second; one that was never created does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void A_rewards_check_grants_every_reward_in_one_frame_and_completes_a_second_later(string location, int count, bool waits)
    {
        var rewards = Start();
        if (location != "never created") Card.inbox.NewLocation(location);
        // The two rewards have different names on purpose: the inbox would add up equal ones, and
        // the count would be 1.
        if (count == 2)
        {
            rewards.SendRewardToInbox(new Reward("MemoryDiscs", 10, "Currency"), location);
            rewards.SendRewardToInbox(new Reward("Gems", 5, "Currency"), location);
        }
        var before = Holdings();
        var saved = File.Exists(QuorMemoryCard.FilePath) ? File.GetLastWriteTimeUtc(QuorMemoryCard.FilePath) : DateTime.MinValue;
        var (begin, beginFrame, completedFrame) = Check(rewards, location);
        Assert.Equal(count, begin);
        // Turns frames into seconds at 60 frames a second, so the accepted range of 0.9 to 1.2 is
        // 54 to 72 frames.
        var seconds = (completedFrame - beginFrame) / 60f;
        if (waits) Assert.InRange(seconds, 0.9f, 1.2f);
        else Assert.Equal(beginFrame, completedFrame);
        if (count == 2)
        {
            Assert.Empty(Card.inbox.GetRewardsFromLocation(location)!);
            Assert.Equal((before.Soft + 10, before.Hard + 5), (Holdings().Soft, Holdings().Hard));
            Assert.True(File.GetLastWriteTimeUtc(QuorMemoryCard.FilePath) >= saved);
        }
    }

    /// <summary>
    /// The begin count is 2 although one reward cannot be granted: it tells how many were found,
    /// not how many succeed. The failing one must neither hold up the other nor be dropped.
    /// </summary>
    [Fact]
    public void A_reward_whose_template_carries_no_behaviour_stays_in_the_inbox()
    {
        var rewards = Start();
        // Registers an empty object under the name the controller builds for "Gems": prefix,
        // reward name, type suffix. It can be instantiated but has no reward behaviour on it.
        ResourceLibrary.RegisterTemplate(RewardController.TEMPLATE_PREFIX + "Gems" + QuorManager.REWARDS_TYPE, static _ => { });
        rewards.SendRewardToInbox(new Reward("Gems", 5, "Currency"), Location);
        rewards.SendRewardToInbox(new Reward("MemoryDiscs", 10, "Currency"), Location);
        var (begin, _, _) = Check(rewards, Location);
        Assert.Equal(2, begin);
        Assert.Equal(new[] { "Gems" }, Card.inbox.GetRewardsFromLocation(Location)!.Select(r => r.name));
        // The registration was made through a static call and would otherwise outlive this test.
        ResourceLibrary.Unregister(RewardController.TEMPLATE_PREFIX + "Gems" + QuorManager.REWARDS_TYPE);
    }

    /// <summary>
    /// No frame passes between the call and the checks, so everything is granted within it. The
    /// soft coins add up over two locations, 10 + 1 = 11. The "Mission" reward brings nothing but
    /// is removed all the same, so the inbox does not keep an entry that can never be granted.
    /// </summary>
    [Fact]
    public void The_quiet_check_grants_every_location_and_leaves_them_empty()
    {
        var rewards = Start();
        rewards.SendRewardToInbox(new Reward("MemoryDiscs", 10, "Currency"), Location);
        rewards.SendRewardToInbox(new Reward("Gems", 2, "Currency"), Location);
        rewards.SendRewardToInbox(new Reward("Nothing", 2, "Mission"), Location);
        rewards.SendRewardToInbox(new Reward("MemoryDiscs", 1, "Currency"), QuorManager.VELMORAN_MAP);
        var before = Holdings();
        rewards.CheckRewardsQuietly();
        Assert.Equal((before.Soft + 11, before.Hard + 2), (Holdings().Soft, Holdings().Hard));
        Assert.Empty(Card.inbox.GetRewardsFromLocation(Location)!);
        Assert.Empty(Card.inbox.GetRewardsFromLocation(QuorManager.VELMORAN_MAP)!);
    }

    /// <summary>
    /// Opening a chest normally only announces what was drawn; the quiet check has to grant those
    /// contents itself, as the chest leaves the inbox in the same call.
    /// </summary>
    [Fact]
    public void The_quiet_check_gives_a_chest_its_drawn_contents_so_nothing_won_is_lost()
    {
        var rewards = Start();
        rewards.SendRewardToInbox(new Reward("Chest_Bronze", 1, "Chest", Location), Location);
        var before = Holdings();
        rewards.CheckRewardsQuietly();
        Assert.True(Holdings().Soft >= before.Soft + 80); // because: the bronze chest's first draw is always at least 80 soft coins
        Assert.Empty(Card.inbox.GetRewardsFromLocation(Location)!);
    }

    // ---- Chests ----

    private static BoxReward Entry(string name, int percent, FamilyRewards family = FamilyRewards.Currency, int quantity = 1) =>
        new() { itemRewards = name, percent = percent, family = family, quantity = quantity };

    /// <summary>
    /// Replaces the loaded boxes with a single one named "Chest", with one variant for each list
    /// passed, and gives the item "Unowned" a value of 7 hard coins. It writes into the running
    /// game's configuration, so it has to follow Start.
    /// </summary>
    private static void Configure(params List<BoxReward>[] variants)
    {
        var record = QuorManager.Instance!.configuration!.GetDataConfiguration.itemsData!;
        record.boxes = new List<BoxesJson> { new() { name = "Chest", boxVariant = variants.Select(v => new BoxVariant { BoxPossibleRewards = v }).ToList() } };
        record.itemRewards = new List<ItemReward> { new() { name = "Unowned", valueInHardCoins = 7 } };
    }

    /// <summary>
    /// Gives one "Chest" and returns what was announced. The event has to come during GiveReward,
    /// or the empty starting list is returned. Each call adds a handler that writes to a list
    /// variable of its own, so repeated calls do not mix their results.
    /// </summary>
    private static List<Reward> Open(RewardController rewards)
    {
        var opened = new List<Reward>();
        RewardController.OnChestOpened += (_, list) => opened = list;
        rewards.GiveReward(new Reward("Chest", 1, "Chest"));
        return opened;
    }

    /// <summary>
    /// Weights are shares of their sum, which need not be 100: {1, 1} gives each entry half. For
    /// {70, 20, 10} the first entry is expected 28,000 times in 40,000 draws, with a spread of
    /// about 367, so 27,634 to 28,366 wins are accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 70, 20, 10 })] // because: the last entry keeps its whole share
    [InlineData(new[] { 5, 0, 45, 50 })] // because: an entry of weight 0 never wins
    public void A_variant_draws_its_entries_in_proportion_to_their_weights(int[] weights)
    {
        // A fixed seed gives the same draws on every run, so the statistical check cannot fail by
        // chance now and then.
        SharedRandom.Seed(38);
        var entries = weights.Select((w, i) => Entry(((char)('a' + i)).ToString(), w)).ToList();
        const int draws = 40000;
        var won = new int[weights.Length];
        // The entries are named "a", "b" and so on by position, so the letter minus 'a' leads back
        // to the index.
        for (var i = 0; i < draws; i++) won[RewardController.Draw(entries)!.itemRewards![0] - 'a']++;
        var total = weights.Sum();
        for (var i = 0; i < weights.Length; i++)
        {
            // Within four standard deviations of the expected count.
            var p = (double)weights[i] / total;
            var expected = draws * p;
            // For a weight of 0 both the expected count and the spread are 0, so a single win
            // would fail.
            var spread = 4 * Math.Sqrt(draws * p * (1 - p));
            Assert.InRange((double)won[i], expected - spread, expected + spread);
        }
    }

    /// <summary>
    /// Null is the answer both for an empty list and for weights that add up to 0, so a caller has
    /// to expect it. The loop puts the entry of weight 0 first, where a draw of the lowest value
    /// would hit it if the limits were off by one.
    /// </summary>
    [Fact]
    public void A_variant_without_entries_or_weight_draws_nothing_and_a_weight_of_0_never_wins()
    {
        Assert.Null(RewardController.Draw(new List<BoxReward>()));
        Assert.Null(RewardController.Draw(new List<BoxReward> { Entry("a", 0) }));
        for (var i = 0; i < 200; i++) Assert.Equal("b", RewardController.Draw(new List<BoxReward> { Entry("a", 0), Entry("b", 3) })!.itemRewards);
    }

    public static TheoryData<int, string[][]> ChestOrders() => new()
    {
        { 1, new[] { new[] { "a" } } },
        { 2, new[] { new[] { "b", "a" } } }, // because: the shuffle always swaps a list of two
        { 3, new[] { new[] { "b", "c", "a" }, new[] { "c", "a", "b" } } },
    };

    /// <summary>
    /// Each variant has a single entry, so the contents are certain and the order alone can vary.
    /// The expected orders are those in which no reward keeps its place: one for two variants, and
    /// two of the six possible ones for three.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChestOrders))]
    public void A_chest_gives_one_reward_per_variant_in_a_shuffled_order(int variants, string[][] orders)
    {
        var rewards = Start();
        Configure(new[] { "a", "b", "c" }.Take(variants).Select(n => new List<BoxReward> { Entry(n, 5, FamilyRewards.Currency, 3) }).ToArray());
        var seen = new HashSet<string>();
        // Seeding anew for each opening makes the set of orders repeatable; twenty seeds are to
        // reach every order listed.
        for (var seed = 0; seed < 20; seed++)
        {
            SharedRandom.Seed(seed);
            var opened = Open(rewards);
            var names = opened.Select(r => r.name!).ToArray();
            Assert.Contains(orders, o => o.SequenceEqual(names));
            seen.Add(string.Join(",", names));
            Assert.All(opened, r => Assert.Equal(("Currency", 3, ""), (r.family, r.quantity, r.chapterName)));
        }
        // Contains has ruled out other orders; this shows that each listed one really came up.
        Assert.Equal(orders.Length, seen.Count);
    }

    /// <summary>
    /// The two entries of "Unowned" turn into 7 "Gems", so the value is taken once and not
    /// multiplied by the quantity, which would give 14. The blaster drawn beside it stays a
    /// power-up with its 2 uses.
    /// </summary>
    [Fact]
    public void A_drawn_power_up_the_player_never_owned_arrives_as_its_hard_coin_value()
    {
        var rewards = Start();
        Configure(new List<BoxReward> { Entry("Unowned", 1, FamilyRewards.PowerUp, 2) }, new List<BoxReward> { Entry("Blaster", 1, FamilyRewards.PowerUp, 2) });
        var before = Holdings();
        var opened = Open(rewards);
        Assert.Contains(opened, r => (r.name, r.family, r.quantity) == ("Gems", "Currency", 7));
        Assert.Contains(opened, r => (r.name, r.family, r.quantity) == ("Blaster", "PowerUp", 2));
        Assert.Equal(before, Holdings()); // because: the draw itself grants nothing
    }

    /// <summary>
    /// An unknown chest name must end in a log entry and not in an exception or an opening with an
    /// empty list. Debug output is switched on first, because the test reads the log.
    /// </summary>
    [Fact]
    public void A_chest_without_configuration_is_logged_and_announces_nothing()
    {
        var rewards = Start();
        var announced = false;
        RewardController.OnChestOpened += (_, _) => announced = true;
        global::Debug.enableDebug = true;
        rewards.GiveReward(new Reward("NoSuchChest", 1, "Chest"));
        Assert.False(announced);
        Assert.True(Logged(RewardController.CHEST_ERROR));
    }
}
