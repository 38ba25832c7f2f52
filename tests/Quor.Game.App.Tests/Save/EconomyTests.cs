/*
 * Checks the game's economy against a manager started with a clock fixed at Noon: coin changes,
 * power-ups, keys, lives, and the store operations that combine them. Tests that need a running
 * game call Boot first, then act through the Coins, Items, Health and Virtual shortcuts, which
 * depend on the manager Boot assigns. Results are compared both in memory and, through Stored,
 * with the JSON in the save file, so a test can tell a change that was made from one that was also
 * written. Expected figures build on the first-run state of 500 soft coins, no hard coins and one
 * Saw.
 */
using Core.Json;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.HealthSystem;
using QuorCasual.ItemSystem;
using QuorCasual.Payments;
using QuorCasual.Utils;
using SaveGame;
using static QuorCasual.Payments.VirtualItemData;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Quor.Game.Tests.Save;

/// <summary>Coins, items, lives and the virtual items over a started application manager with the shipped configuration.</summary>
public sealed class EconomyTests : AppTest
{
    /// <summary>
    /// Deadlines in these tests are set as offsets from this instant, so the expected remaining
    /// times are exact and independent of the machine's clock.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly ManualTrustedClock clock = new(Noon);
    /// <summary>
    /// Null until Boot assigns it, so the shortcuts below throw if they are used earlier.
    /// </summary>
    private QuorManager manager = null!;

    /// <summary>
    /// Installs the clock before the first read of Instance so that the start-up already runs on
    /// it, then steps the host to readiness. Reading Instance is enough to begin; no explicit
    /// InitQuorManager call is needed.
    /// </summary>
    private QuorMemoryCard Boot()
    {
        EngineServices.Clock = clock;
        manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        return manager.memoryCard!;
    }

    private CurrencyController Coins => manager.currencyController!;
    private ItemController Items => manager.itemController!;
    private HealthController Health => manager.healthController!;
    private VirtualPaymentsManager Virtual => manager.paymentsManager!.virtualPaymentsManager!;

    /// <summary>
    /// Reads and parses the file again on each call, so it reflects what is on disk at that moment,
    /// not what the controllers hold in memory. It throws when the file or the record is missing.
    /// </summary>
    private Dict Stored(string record) => (Dict)JsonTree.ParseObject(File.ReadAllText(QuorMemoryCard.FilePath))![record]!;

    [Fact]
    public void A_first_run_holds_the_configured_coins_power_ups_and_chapters_and_the_gift_is_announced()
    {
        var gifts = new List<int>();
        // Subscribed before Boot because the gift is announced during the start-up; the list also
        // shows that it comes once.
        PaymentsManager.OnGiftSoftCoins += gifts.Add;
        var card = Boot();
        Assert.Equal(new[] { 500 }, gifts);
        Assert.Equal(500, Coins.SoftCoins);
        Assert.Equal(0, Coins.HardCoins);
        Assert.Equal(new[] { ("Blaster", 3), ("Motivator", 2), ("Saw", 1), ("Ray", 1), ("Mekkan", 2) }, card.items.powerUps.GetAllPowerUps().Select(p => (p.Name, p.Quantity)));
        Assert.False(card.planetProgression.IsLockedProgression("Orvessa", "coreMemories"));
    }

    /// <summary>
    /// Each row starts from the same balances. Zero and negative increments are refused, and so is
    /// setting a balance to 0, although a decrement may bring it there exactly. The last row
    /// overflows: 500 + int.MaxValue is accepted and held at int.MaxValue instead of wrapping to a
    /// negative number.
    /// </summary>
    public static TheoryData<string, Func<CurrencyController, bool>, bool, int, int> CurrencyChanges => new()
    {
        // operation, accepted, soft afterwards, hard afterwards (from 500 soft and 20 hard)
        { "IncrementSoftCoins(5)", c => c.IncrementSoftCoins(5), true, 505, 20 },
        { "IncrementSoftCoins(0)", c => c.IncrementSoftCoins(0), false, 500, 20 },
        { "IncrementSoftCoins(-5)", c => c.IncrementSoftCoins(-5), false, 500, 20 },
        { "DecrementSoftCoins(500)", c => c.DecrementSoftCoins(500), true, 0, 20 },
        { "DecrementSoftCoins(501)", c => c.DecrementSoftCoins(501), false, 500, 20 },
        { "SetSoftCoins(0)", c => c.SetSoftCoins(0), false, 500, 20 },
        { "SetSoftCoins(1)", c => c.SetSoftCoins(1), true, 1, 20 },
        { "IncrementHardCoins(7)", c => c.IncrementHardCoins(7), true, 500, 27 },
        { "DecrementHardCoins(20)", c => c.DecrementHardCoins(20), true, 500, 0 },
        { "DecrementHardCoins(21)", c => c.DecrementHardCoins(21), false, 500, 20 },
        { "SetHardCoins(0)", c => c.SetHardCoins(0), false, 500, 20 },
        { "IncrementSoftCoins(int.MaxValue)", c => c.IncrementSoftCoins(int.MaxValue), true, int.MaxValue, 20 },
    };

    [Theory]
    [MemberData(nameof(CurrencyChanges))]
    public void An_accepted_coin_change_is_saved_before_its_one_event_and_a_refused_one_does_nothing(string operation, Func<CurrencyController, bool> change, bool accepted, int soft, int hard)
    {
        Boot();
        // The hard coins are added before the snapshot and the subscriptions, so this preparation
        // leaves no entry in seen.
        Assert.True(Coins.IncrementHardCoins(20));
        var before = File.ReadAllText(QuorMemoryCard.FilePath);
        var seen = new List<string>();
        // The handler reads the save file while the event is being raised. An entry such as "soft
        // 505 saved 505" therefore proves that the write came first; saving afterwards would show
        // the old 500.
        CurrencyController.OnSoftCoinsValueChanged += () => seen.Add("soft " + Coins.SoftCoins + " saved " + Stored("currencies")["softCoins"]);
        CurrencyController.OnHardCoinsValueChanged += () => seen.Add("hard " + Coins.HardCoins + " saved " + Stored("currencies")["hardCoins"]);

        Assert.True(accepted == change(Coins), operation);
        Assert.Equal((soft, hard), (Coins.SoftCoins, Coins.HardCoins));
        if (!accepted)
        {
            Assert.Empty(seen);
            Assert.Equal(before, File.ReadAllText(QuorMemoryCard.FilePath));
            return;
        }
        // An accepted row changes one currency only, so a soft balance other than 500 identifies
        // the soft event and anything else means the hard one: IncrementHardCoins(7) expects "hard
        // 27 saved 27".
        var changed = soft != 500 ? "soft " + soft : "hard " + hard;
        Assert.Equal(new[] { changed + " saved " + (soft != 500 ? soft : hard) }, seen);
    }

    [Fact]
    public void A_coin_change_in_the_splash_scene_is_kept_in_memory_and_written_by_the_next_save_elsewhere()
    {
        Boot();
        World.Current.Scenes.Register(QuorManager.SPLASH_SCENE, _ => { });
        World.Current.Scenes.Register("2_MekkanBay", _ => { });
        World.Current.Scenes.Load(QuorManager.SPLASH_SCENE);
        host.Step();
        // The change is accepted and the balance becomes 540, but the splash scene suppresses the
        // write, so the file still says 500.
        Assert.True(Coins.IncrementSoftCoins(40));
        Assert.Equal(500, Stored("currencies")["softCoins"]);
        World.Current.Scenes.Load("2_MekkanBay");
        host.Step();
        Assert.True(Coins.IncrementSoftCoins(1));
        // 500 + 40 + 1: the save writes the whole balance, so the earlier unsaved coins reach the
        // file together with this one.
        Assert.Equal(541, Stored("currencies")["softCoins"]);
    }

    /// <summary>
    /// Items configured as MEKKANPOWERUP all resolve to the one saved entry "Mekkan", while a name
    /// that is not such an item, even an unknown one like Glue, resolves to itself.
    /// </summary>
    [Fact]
    public void Robot_power_ups_share_one_saved_entry_and_other_names_keep_their_own()
    {
        var card = Boot();
        var configured = manager.configuration!.items.PowerUps!;
        configured.Add(new BasicItemDataJson { name = "KJ7", itemType = BasicItemType.MEKKANPOWERUP });
        configured.Add(new BasicItemDataJson { name = "T5K9", itemType = BasicItemType.MEKKANPOWERUP });
        // The shared entry already holds 2 from the first run. NewPowerUp does not add its 2 to
        // that, so the increment of 3 ends at 5, not 7, and both names read the same 5.
        Items.NewPowerUp("KJ7", 2);
        Items.IncrementPowerUp("T5K9", 3);
        Assert.Equal("Mekkan", Items.GetPowerUpSaveGameName("T5K9"));
        Assert.Equal((5, 5), (Items.GetPowerUpUsesLeft("KJ7"), Items.GetPowerUpUsesLeft("T5K9")));
        Assert.Equal(5, card.items.powerUps.GetPowerUp("Mekkan").Quantity);
        Assert.False(card.items.powerUps.ExistsPowerUp("KJ7"));
        Assert.Equal("Glue", Items.GetPowerUpSaveGameName("Glue"));
        // The names include KJ7 and T5K9 although the save has no entry under either, so this list
        // cannot be used to tell what the player holds.
        Assert.Equal(new[] { "Blaster", "Motivator", "Saw", "Ray", "Mekkan", "KJ7", "T5K9" }, Items.GetAllPowerUpsNames());
    }

    /// <summary>
    /// Infinite mode overrides the use count without changing it: Saw stays at 0 throughout, so it
    /// becomes unusable again as soon as the mode ends.
    /// </summary>
    [Fact]
    public void Infinite_mode_lets_a_spent_power_up_be_used_until_the_next_scene_load()
    {
        Boot();
        Items.SetPowerUp("Saw", 0);
        Assert.False(Items.CanUsePowerUp("Saw"));
        Items.ActivatePowerUpInfiniteMode("Saw");
        Assert.True(Items.CanUsePowerUp("Saw"));
        World.Current.Scenes.Register("2_MekkanBay", _ => { });
        World.Current.Scenes.Load("2_MekkanBay");
        // The load takes effect when the host steps, and that is when the mode is dropped.
        host.Step();
        Assert.False(Items.IsInInfiniteMode("Saw"));
        Assert.False(Items.CanUsePowerUp("Saw"));
    }

    [Fact]
    public void Infinite_mode_of_a_power_up_not_held_creates_and_saves_it()
    {
        Boot();
        File.Delete(QuorMemoryCard.FilePath);
        Items.ActivatePowerUpInfiniteMode("Ray");
        // Ray is already held, so switching the mode on changes nothing that is saved and no file
        // appears.
        Assert.False(File.Exists(QuorMemoryCard.FilePath));
        Items.ActivatePowerUpInfiniteMode("Glue");
        // Glue has no entry, so one is created with quantity 0 and written at once; it is usable
        // only because of the mode.
        Assert.Contains(((object[])Stored("items")["powerUps"]!).Cast<Dict>(), p => (string)p["name"]! == "Glue" && (int)p["quantity"]! == 0);
        Assert.True(Items.CanUsePowerUp("Glue"));
    }

    [Fact]
    public void Power_up_uses_never_go_below_zero_and_unknown_ones_are_a_programming_error()
    {
        Boot();
        Items.SetPowerUp("Saw", 0);
        Items.ReduceUsesOfPowerUp("Saw");
        Assert.Equal(0, Items.GetPowerUpUsesLeft("Saw"));
        // Unlike the coin setters, which refuse 0, SetPowerUp takes 0 as a valid count and raises
        // a negative one to 0.
        Items.SetPowerUp("Saw", -4);
        Assert.Equal(0, Items.GetPowerUpUsesLeft("Saw"));
        // A name without an entry throws instead of answering false or 0, so callers have to check
        // ExistsPowerUp first when they are unsure.
        var error = Assert.Throws<ArgumentException>(() => Items.CanUsePowerUp("Glue"));
        Assert.Equal("ItemController error: Gluedoesn't exist", error.Message);
        Assert.Throws<ArgumentException>(() => Items.GetPowerUp("Glue"));
    }

    /// <summary>
    /// These lookups are lenient where the power-up ones throw: a chapter without keys and an item
    /// without a price give 0, and an unknown box gives null.
    /// </summary>
    [Fact]
    public void Keys_count_per_chapter_and_lookups_answer_nothing_for_unknown_names()
    {
        Boot();
        for (var i = 0; i < 3; i++) Items.AddKey("Orvessa");
        Assert.Equal(3, Items.GetKeys("Orvessa"));
        Items.ClearKeys("Orvessa");
        Assert.Equal(0, Items.GetKeys("Orvessa"));
        Assert.Equal(0, Items.GetKeys("Velmoran"));
        Assert.NotNull(Items.GetBox("WoodenChest"));
        Assert.Null(Items.GetBox("GlassChest"));
        Assert.Equal(12, Items.GetHardCoinsValueForAnItem("Saw"));
        Assert.Equal(0, Items.GetHardCoinsValueForAnItem("Glue"));
        Items.AddConsumible("ExtraMoves", 5);
        // Removing more than is held is not refused; 5 - 20 stops at 0.
        Items.RemoveConsumible("ExtraMoves", 20);
        Assert.Equal(0, Items.GetConsumibleQuantiy("ExtraMoves"));
    }

    /// <summary>
    /// The unlimited state does not depend on the stored end. That date only feeds the displayed
    /// time, which stops at 00:00:00 once it has passed, while the flag remains true.
    /// </summary>
    [Fact]
    public void Lives_are_always_full_and_unlimited_with_the_time_left_of_the_unlimited_period()
    {
        var card = Boot();
        card.health.TimeToEndOfInfiniteLives = Noon.AddMinutes(30);
        Assert.Equal(10, Health.GetLivesLeft());
        Assert.Equal("∞", Health.PrintLivesLeft());
        Assert.True(Health.IsInfiniteLivesActive);
        Assert.True(Health.IsLifeAtMax());
        Assert.Equal("00:30:00", Health.HealthTimeToString(out var unlimited));
        Assert.True(unlimited);
        card.health.TimeToEndOfInfiniteLives = Noon.AddMinutes(-5);
        Assert.Equal("00:00:00", Health.HealthTimeToString(out unlimited));
        Assert.True(unlimited);
        // Consuming a life succeeds without lowering the count, which is still 10 below.
        Assert.True(Health.ConsumeLife());
        // Each call must return false for the next to run, so a single true ends the chain and
        // fails the assertion.
        Assert.False(Health.UndoConsumeLife() || Health.RecoverLife() || Health.FullRefill() || Health.CheckAndRefill());
        Assert.Equal(10, card.health.Lives);
        var ran = false;
        Assert.True(HalvaneUtils.Instance!.ExecuteIfHasLives(() => ran = true));
        Assert.True(ran);
    }

    /// <summary>
    /// Boot is avoided here because it returns only once the manager is ready. The health
    /// controller already exists after the first read of Instance, and the same call changes from
    /// refused to accepted at readiness.
    /// </summary>
    [Fact]
    public void A_life_is_never_consumed_before_the_manager_is_ready()
    {
        EngineServices.Clock = clock;
        var health = QuorManager.Instance!.healthController!;
        Assert.False(health.ConsumeLife());
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        Assert.True(health.ConsumeLife());
    }

    /// <summary>
    /// A half goes to the even neighbour, so 90.5 drops to 90 while 91.5 rises to 92. A refill time
    /// already past gives 0, never a negative wait.
    /// </summary>
    [Theory]
    [InlineData(90.5, 90)]
    [InlineData(91.5, 92)]
    [InlineData(10.4, 10)]
    [InlineData(-3, 0)]
    [InlineData(3e9, 1800)]    // beyond the 32-bit range: the regeneration time
    public void Seconds_to_refill_round_halves_to_even(double ahead, int seconds)
    {
        var card = Boot();
        card.slot!.health.timeToRefill = Noon.AddSeconds(ahead);
        Assert.Equal(seconds, Health.GetSecondsToRefillLives());
    }

    /// <summary>
    /// Thirty minutes are added to the stored end, not to the present: -10 + 30 leaves 20 minutes
    /// ahead, but -120 + 30 is still 90 minutes ago and gains the player nothing.
    /// WouldExtendInfiniteLives and CanGrant both report that difference.
    /// </summary>
    [Theory]
    [InlineData(-10, 20, true)]
    [InlineData(-120, -90, false)]   // the minutes are added to the stored end, which may stay in the past
    [InlineData(60, 90, true)]
    public void Unlimited_lives_bought_are_added_to_the_stored_end_and_saved(int storedMinutes, int endMinutes, bool extends)
    {
        var card = Boot();
        card.health.TimeToEndOfInfiniteLives = Noon.AddMinutes(storedMinutes);
        Assert.Equal(extends, Health.WouldExtendInfiniteLives(30));
        Assert.Equal(extends, Virtual.CanGrant(VirtualItemIds.INFINITE_LIFES, 30));
        File.Delete(QuorMemoryCard.FilePath);
        // The purchase itself does not check whether it helps: in the -120 row it still stores and
        // saves an end in the past, so callers have to ask beforehand.
        Health.BuyInfiniteLives(30);
        Assert.Equal(Noon.AddMinutes(endMinutes), card.health.TimeToEndOfInfiniteLives);
        Assert.Equal(DocumentDates.ToText(Noon.AddMinutes(endMinutes)), Stored("health")["timeToEndOfInfiniteLives"]);
    }

    /// <summary>
    /// With a known offset the controller is initialised inside InitComponent, before any step.
    /// Without one it must still be waiting at each of 58 checks and then finish within the short
    /// limit below, which bounds the wait on both sides.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 58)]   // about one second of 60 frames
    public void The_start_up_waits_for_network_time_at_most_a_second(bool hasOffset, int framesWaiting)
    {
        EngineServices.Clock = new ManualTrustedClock(Noon, hasOffset: hasOffset);
        // The controller is started on its own, without the manager, so no other component's
        // start-up adds to the frames counted.
        var health = new Quor.Engine.Objects.SceneObject("Lives").Add<HealthController>();
        health.InitComponent();
        for (var i = 0; i < framesWaiting; i++)
        {
            Assert.False(health.IsInit, "frame " + i);
            host.Step();
        }
        if (hasOffset) Assert.True(health.IsInit);
        else Assert.True(host.RunUntil(() => health.IsInit, 4));
    }

    /// <summary>
    /// The third column lists the whole state after the grant, so a row also proves that nothing
    /// else moved. "500 0 1 0 0" is the untouched first-run state.
    /// </summary>
    public static TheoryData<VirtualItemIds, int, string, string> Grants => new()
    {
        // item, amount, what changes (soft, hard, Saw, ExtraMoves, unlimited minutes ahead), why
        { VirtualItemIds.SOFT_COIN, 0, "500 0 1 0 0", "nothing for 0" },
        { VirtualItemIds.SOFT_COIN, 25, "525 0 1 0 0", "soft coins" },
        { VirtualItemIds.HARD_COIN, 4, "500 4 1 0 0", "hard coins" },
        { VirtualItemIds.PU_SAW, 2, "500 0 3 0 0", "a power-up held" },
        { VirtualItemIds.MOVES, 5, "500 0 1 5 0", "moves outside a level become ExtraMoves" },
        { VirtualItemIds.INFINITE_LIFES, 15, "500 0 1 0 15", "unlimited lives from the stored end" },
        { VirtualItemIds.PU_KJ7POWERUP, 3, "500 0 1 0 0", "robot power-ups are not granted by the store" },
        { VirtualItemIds.KEYS, 3, "500 0 1 0 0", "keys grant nothing" },
        { VirtualItemIds.GATE, 3, "500 0 1 0 0", "locks grant nothing" },
        { VirtualItemIds.LIFES, 2, "500 0 1 0 0", "lives are full" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Virtual_items_are_granted_by_their_type(VirtualItemIds id, int amount, string after, string because)
    {
        var card = Boot();
        // Setting the end to Noon makes the last figure start at 0, so a grant of 15 reads as 15.
        card.health.TimeToEndOfInfiniteLives = Noon;
        Virtual.AddVirtualProduct(id, amount);
        var minutes = (int)(card.health.TimeToEndOfInfiniteLives - Noon).TotalMinutes;
        var state = string.Join(" ", Coins.SoftCoins, Coins.HardCoins, Items.GetPowerUpUsesLeft("Saw"), Items.GetConsumibleQuantiy("ExtraMoves"), minutes);
        Assert.True(after == state, because + ": " + state);
        // CanGrant has to agree with what the grant did: true exactly when the state differs from
        // the untouched one. A new grantable type therefore needs both methods changed together.
        Assert.Equal(after != "500 0 1 0 0", Virtual.CanGrant(id, amount));
    }

    [Fact]
    public void A_power_up_granted_that_the_save_does_not_hold_is_created_at_the_amount()
    {
        var card = Boot();
        // The entry is removed directly from the save slot, so the gift finds none and must create
        // it at 4, not at 1 + 4.
        card.slot!.items.powerUps.RemoveAll(p => p.name == "Ray");
        manager.paymentsManager!.GiftPowerUp("Ray", 4);
        Assert.Equal(4, Items.GetPowerUpUsesLeft("Ray"));
        var gifted = new List<(string, int)>();
        PaymentsManager.OnGiftPowerUp += (n, a) => gifted.Add((n, a));
        // Glue is not a configured power-up: the event is still raised, but no entry is created,
        // so listeners cannot take the event as proof that the player holds the item.
        manager.paymentsManager.GiftPowerUp("Glue", 1);
        Assert.Equal(new[] { ("Glue", 1) }, gifted);
        Assert.False(Items.ExistsPowerUp("Glue"));
    }

    /// <summary>
    /// The price in hard coins rounds up, 7 × 0.15 = 1.05 costing 2, but the other direction does
    /// not: 2 / 0.15 = 13.33 gives 13. A factor of zero or below yields -1 both ways, which callers
    /// must treat as "no price" and not as an amount.
    /// </summary>
    public static TheoryData<float, int, int, int> Conversions => new()
    {
        // factor, soft coins, their hard-coin price, hard coins of 2 in soft coins
        { 0.15f, 7, 2, 13 },
        { 0.1f, 20, 2, 20 },
        { 0.02f, 500, 10, 100 },
        { -1f, 7, -1, -1 },   // no store configuration: no price
        { 0f, 7, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Soft_coins_convert_to_hard_coins_rounding_up(float factor, int soft, int hard, int softForTwo)
    {
        Boot();
        var device = manager.configuration!.store.DeviceConfig!;
        // The factor is read when a conversion is made, so changing the configuration after the
        // start-up takes effect immediately.
        device.softToHardCurrencyConversionFactor = factor;
        Assert.Equal(hard, Virtual.ConvertSoftCoinToHardCoin(soft));
        Assert.Equal(softForTwo, Virtual.ConvertHardCoinToSoftCoin(2));
    }

    [Theory]
    [InlineData(0.1f, 5, 20, true, 3, 520)]
    [InlineData(0.1f, 1, 20, false, 1, 500)]    // short of hard coins
    [InlineData(-1f, 5, 20, false, 5, 500)]     // no price: refused, never free
    [InlineData(0.1f, 5, 0, false, 5, 500)]     // nothing to grant: refused before paying
    public void Soft_coins_bought_for_hard_coins_are_refused_without_a_price_or_anything_to_grant(float factor, int hard, int amount, bool bought, int hardAfter, int softAfter)
    {
        Boot();
        manager.configuration!.store.DeviceConfig!.softToHardCurrencyConversionFactor = factor;
        if (hard > 0) Coins.IncrementHardCoins(hard);
        // In the first row 20 soft coins cost 20 × 0.1 = 2 hard coins, leaving 3 and 520; with
        // only 1 hard coin neither balance moves.
        Assert.Equal(bought, manager.paymentsManager!.PurchaseSoftCoin(amount));
        Assert.Equal((hardAfter, softAfter), (Coins.HardCoins, Coins.SoftCoins));
    }

    [Fact]
    public void A_key_gate_costs_its_levels_key_price_and_adds_one_key_when_paid()
    {
        Boot();
        var store = manager.paymentsManager!;
        // The cost is taken from the shipped configuration, so the checks below are relative to it
        // and survive a price change as long as 500 soft coins cover it.
        var cost = Virtual.GetSoftGateCost("Orvessa", 10);
        Assert.True(cost > 0);
        Assert.Equal(-1, Virtual.GetSoftGateCost("", 1));
        Assert.Equal(-1, Virtual.GetSoftGateCost("Orvessa", 99));
        // The same unknown level gives -1 from the virtual payments manager but 0 from the
        // payments manager, so a 0 here does not mean that the gate is free.
        Assert.Equal(0, store.GetSoftGateCost("Orvessa", 99));
        var purchases = new List<(VirtualPaymentCurrencyType, string, int, int)>();
        PaymentsManager.OnPurchasedSoftGate += (c, ch, l, k) => purchases.Add((c, ch, l, k));
        Assert.True(store.PurchaseSoftGate(VirtualPaymentCurrencyType.SOFT_CURRENCY, "Orvessa", 10));
        Assert.Equal(500 - cost, Coins.SoftCoins);
        Assert.Equal(1, Items.GetKeys("Orvessa"));
        Assert.Equal(1, ((Dict)Stored("items")["keys"]!)["Orvessa"]);
        Assert.Equal(new[] { (VirtualPaymentCurrencyType.SOFT_CURRENCY, "Orvessa", 10, cost) }, purchases);
        // No hard coins are held on a first run, so the purchase is refused and the key count
        // stays at 1.
        Assert.False(store.PurchaseSoftGate(VirtualPaymentCurrencyType.HARD_CURRENCY, "Orvessa", 20));
        Assert.Equal(1, Items.GetKeys("Orvessa"));
        Assert.Equal(-1, Virtual.GetLeftAmount(VirtualItemIds.SOFT_COIN));
    }

    /// <summary>
    /// Out-of-range sums are held at the nearest limit instead of throwing or wrapping:
    /// int.MaxValue - 1 + 5 stays at int.MaxValue. The label passed in appears in the log line with
    /// both operands, which tells the counts apart.
    /// </summary>
    [Fact]
    public void Counts_stop_at_zero_and_the_largest_value_with_a_log_line()
    {
        Assert.Equal(int.MaxValue, Counts.Add(int.MaxValue - 1, 5, "test"));
        Assert.Equal(0, Counts.Add(3, -5, "test"));
        Assert.Equal(7, Counts.Add(3, 4, "test"));
        Assert.True(Logged("[Counts] test: 3 + -5 is below 0; kept at 0"));
    }

    [Fact]
    public void Without_a_health_controller_nothing_runs_behind_the_lives_gate()
    {
        var ran = false;
        // No manager is started here, so there is no health controller to ask. The call still
        // returns true although the action is skipped, so the result alone does not tell a caller
        // that its action ran.
        Assert.True(HalvaneUtils.Instance!.ExecuteIfHasLives(() => ran = true));
        Assert.False(ran);
    }
}
