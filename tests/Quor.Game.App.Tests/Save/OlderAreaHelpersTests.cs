/*
 * Checks the query and update methods of the unversioned and 1.1 areas without booting the
 * application. Unversioned() and Missions() parse a small document afresh on each call, so changes
 * made by one test never reach another. Inside a test the order of calls matters, because later
 * asserts read what earlier calls changed. The clock test is the exception to this isolation: it
 * replaces a static service and has to put it back.
 */
using Quor.Engine.Json;
using QuorCasual.RewardsSystem;
using Dict = System.Collections.Generic.IDictionary<string, object?>;
using None = SaveGame.Areas.None;
using NoneSlots = SaveGame.Slots.None;
using V11 = SaveGame.Areas.V_1_1;
using V11Slots = SaveGame.Slots.V_1_1;

namespace Quor.Game.Tests.Save;

/// <summary>The queries of the older save layouts' areas: keys and their purchases, power-ups, inbox, progression, 1.1 missions.</summary>
public sealed class OlderAreaHelpersTests
{
    /// <summary>
    /// Every apostrophe becomes a quotation mark, which keeps the documents readable inside C#
    /// strings, so no name or value in them may contain an apostrophe. The cast requires an object
    /// at the root.
    /// </summary>
    private static Dict Parse(string json) => (Dict)JsonTree.Parse(json.Replace('\'', '"'))!;

    /// <summary>
    /// The three areas share one slot and one document. Velmoran appears nowhere in it, so the
    /// tests use it as the chapter without records.
    /// </summary>
    private static (None.Items Items, None.Inbox Inbox, None.Progression Progression) Unversioned()
    {
        var slot = new NoneSlots.QuorSlot_None();
        var doc = Parse(@"{'items':{'powerUps':[{'name':'Saw','quantity':2}],
            'heroicMemoryKeys':[{'name':'Orvessa','total':3}],
            'heroicMemoryKeysPurchases':[{'name':'Orvessa','purchases':{'9':[true,false,true]}}]},
            'inbox':[{'location':'Map','rewards':[{'name':'Coins','quantity':5,'chapterName':'Orvessa'}]}],
            'progression':{'Orvessa':[{'name':'coreMemories','isLocked':false,'levels':[{'stars':3,'score':1},{'stars':2,'score':1},{'stars':1,'score':1}]}]}}");
        return (new None.Items(slot, doc), new None.Inbox(slot, doc), new None.Progression(slot, doc));
    }

    [Fact]
    public void Heroic_keys_answer_their_purchases_and_a_chapter_without_purchases_has_three_unbought_stars()
    {
        var keys = Unversioned().Items.keys;
        Assert.True(keys.WasLevelPurchased("Orvessa", 9));
        // Only level 9 has a purchases entry; a missing level and a missing chapter both answer
        // false instead of throwing.
        Assert.False(keys.WasLevelPurchased("Orvessa", 10));
        Assert.False(keys.WasLevelPurchased("Velmoran", 9));
        Assert.Equal(new[] { true, false, true }, keys.GetStartingStarsKeyPurchased("Orvessa", 9));
        // A chapter without purchases gets an array of three false values, not null or an empty
        // array.
        Assert.Equal(new bool[3], keys.GetStartingStarsKeyPurchased("Velmoran", 9));
        Assert.True(keys.AddKey("Orvessa", 2));
        Assert.False(keys.AddKey("Velmoran", 2));
        // The document gives only a total of 3. After AddKey adds 2, both the current and the
        // total quantity read 5; the refused Velmoran keys count nowhere.
        Assert.Equal((5, 5), (keys.GetKeyCurrentQuantity("Orvessa"), keys.GetKeyTotalQuantity("Orvessa")));
        Assert.True(keys.ExistChaterPurchasedKey("Orvessa"));
        // Error throws by itself. The whole message is compared, so naming a parameter in the
        // exception would break this, as .NET appends it to the text.
        Assert.Equal("Velmoran: HeroicMemoryKeys is not ready", Assert.Throws<ArgumentException>(() => None.HeroicMemoryKeys.Error("Velmoran")).Message);
    }

    [Fact]
    public void Power_ups_are_added_once_counted_and_an_unlisted_one_is_refused_by_name()
    {
        var powerUps = Unversioned().Items.powerUps;
        Assert.True(powerUps.AddPowerUp("Blaster"));
        // A refused second add leaves the stored quantity of 2 alone, which the 5 below depends on
        // (2 + 3).
        Assert.False(powerUps.AddPowerUp("Saw"));
        powerUps.IncrementPowerUp("Saw", 3);
        powerUps.DecrementPowerUp("Blaster", 1);
        // Blaster starts at 0 and goes to -1: decrementing has no floor at zero. The list keeps
        // the order in which power-ups were added.
        Assert.Equal(new (string?, int)[] { ("Saw", 5), ("Blaster", -1) }, powerUps.GetAllPowerUps());
        Assert.True(powerUps.ExistPowerUp("Blaster"));
        var error = Assert.Throws<ArgumentNullException>(() => powerUps.IncrementPowerUp("Laser", 1));
        // Only the start is compared, because the exception may append a parameter name to its
        // message.
        Assert.StartsWith("The power up doesn't exist! Laser", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => powerUps.GetPowerUp("Laser"));
    }

    [Fact]
    public void The_inbox_grows_a_reward_of_a_name_it_holds_and_makes_a_missing_location()
    {
        var inbox = Unversioned().Inbox;
        inbox.AddReward("Map", new Reward("Coins", 4, "Currency"));
        inbox.AddReward("Hub", new Reward("Saw", 1, "PowerUp"));
        // Rewards merge by name: 5 + 4 = 9, although the stored Coins name a chapter and the added
        // ones are given none.
        Assert.Equal(9, inbox.GetRewardsFromLocation("Map")![0].quantity);
        Assert.True(inbox.ExistReward("Hub", "Saw"));
        inbox.RemoveReward("Hub", "Saw");
        Assert.False(inbox.ExistReward("Hub", "Saw"));
        // AddReward has already made Hub, so this call must not list it twice; with Map removed,
        // exactly one location is left.
        inbox.NewLocation("Hub");
        inbox.RemoveLocation("Map");
        Assert.Equal(new[] { "Hub" }, inbox.GetAllLocations(out var count));
        Assert.Equal(1, count);
    }

    [Fact]
    public void Progression_locks_adds_missing_records_and_sums_stars_to_a_level()
    {
        var progression = Unversioned().Progression;
        // The level index is inclusive: levels 0 and 1 give 3 + 2 = 5. An index past the end, such
        // as 9 below, sums every stored level: 3 + 2 + 1 = 6.
        Assert.Equal(5, progression.GetStarsAchievedUntilLevel("Orvessa", "coreMemories", 1));
        Assert.Equal(6, progression.GetStarsAchievedUntilLevel("Orvessa", "coreMemories", 9));
        Assert.Equal(0, progression.GetStarsAchievedUntilLevel("Velmoran", "coreMemories", 1));
        // Nothing here adds Velmoran explicitly, yet it exists on the next line: a query creates
        // the missing record. It starts unlocked, whereas the current layout's PlanetProgression
        // starts it locked.
        Assert.False(progression.IsLockedProgression("Velmoran", "coreMemories"));
        Assert.True(progression.ExistProgression("Velmoran", "coreMemories"));
        Assert.True(progression.LockProgression("Velmoran", "coreMemories", true));
        Assert.True(progression.IsLockedProgression("Velmoran", "coreMemories"));
    }

    [Fact]
    public void The_first_expert_level_is_the_first_won_once_below_the_bound_and_gates_are_found_by_their_order()
    {
        var progression = Unversioned().Progression;
        // Orvessa's levels have 3, 2 and 1 stars.
        Assert.Equal(2, progression.GetFirstExpertLevel("Orvessa", 3));
        // The same 2 comes by another route: with bound 2 only levels 0 and 1 are searched,
        // neither has exactly one star, and the bound itself is returned. A chapter without
        // records returns its bound too.
        Assert.Equal(2, progression.GetFirstExpertLevel("Orvessa", 2));
        Assert.Equal(4, progression.GetFirstExpertLevel("Velmoran", 4));
        string[] gates = ["1_gate", "3_gate", "2_gate", "3_other"];
        // The order is zero-based and the name's number one-based: order 2 looks for "3_" and
        // takes the first match, index 1, not "3_other". Order 3 finds no "4_" and gives -1.
        Assert.Equal((0, 1, -1), (None.Progression.GetIndexGateFromOrder(gates, 0), None.Progression.GetIndexGateFromOrder(gates, 2), None.Progression.GetIndexGateFromOrder(gates, 3)));
        // The result is the position of the highest number, 3, at its first occurrence, not the
        // end of the array. An empty array gives 0, not -1.
        Assert.Equal((1, 0), (None.Progression.GetLastIndexGate(gates), None.Progression.GetLastIndexGate([])));
        Assert.Equal("Map: Progression is not ready", Assert.Throws<ArgumentException>(() => None.Progression.Error("Map")).Message);
    }

    [Fact]
    public void Lives_brought_up_to_the_real_time_refill_at_once()
    {
        var clock = new Quor.Engine.Platform.ManualTrustedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(5));
        var before = Quor.Engine.Platform.EngineServices.Clock;
        Quor.Engine.Platform.EngineServices.Clock = clock;
        try
        {
            // The slot reads the clock while it is constructed, so the clock must be replaced
            // first. It starts from the device time, and UpdateWithRealTime then recomputes it
            // from UtcNow; a time one day back is already due.
            var health = new NoneSlots.HealthSlot();
            Assert.Equal(clock.DeviceUtcNow.AddDays(-1), health.timeToRefill);
            health.UpdateWithRealTime();
            Assert.Equal(clock.UtcNow.AddDays(-1), health.timeToRefill);
        }
        finally { Quor.Engine.Platform.EngineServices.Clock = before; }
    }

    private static V11.Missions Missions() => new(new V11Slots.QuorSlot_V_1_1(), Parse(@"{'missions':{
        'charactersMissions':[{'characterName':'Sovri','chapters':[{'chapterName':'Orvessa','wasUnlockedInMekkanBay':true,'levelsAchievedXP':[10,20]}],'activeChapters':['Orvessa']}],
        'collectedMissionIds':['m1'],
        'characterMissionsAnimationProgress':[{'animatedButtonMissionId':'m1','actualPercentageProgress':1.0}],
        'missionsTilesCollected':[{'missionId':'M2','tilesCollected':[{'tileType':0,'color':3,'count':4}]}]}}"));

    [Fact]
    public void Mission_progress_per_character_and_chapter_is_found_ignoring_case_and_grows()
    {
        var missions = Missions();
        // Both names differ in case from the document, and the chapter's XP entries are summed: 10
        // + 20 = 30.
        Assert.Equal(30, missions.GetCharacterCurrentAchievedXP("orvessa", "SOVRI"));
        // Sovri has no Velmoran entry yet, so saving creates one holding a single level of 15 XP.
        missions.SaveFinishedMissionLevel("Velmoran", "Sovri", 15);
        Assert.Equal((1, 15), (missions.GetCharacterFinishedMissionsCount("Velmoran", "Sovri"), missions.GetCharacterCurrentAchievedXP("Velmoran", "Sovri")));
        Assert.Equal(0, missions.GetCharacterCurrentAchievedXP("Orvessa", "Nobody"));
        Assert.True(missions.IsActiveCharacterMissions("Orvessa", "Sovri"));
        // Active chapters are matched with exact case, unlike the XP query above.
        Assert.False(missions.IsActiveCharacterMissions("orvessa", "Sovri"));
        // The unlocked flag sits on Orvessa, yet an unknown chapter also answers true; the
        // character's name, however, must match in case.
        Assert.True(missions.IsCharacterUnlockedInMekkanBay("Sovri", "any"));
        Assert.False(missions.IsCharacterUnlockedInMekkanBay("sovri", "Orvessa"));
        Assert.Null(missions.GetCharacterMission(""));
    }

    [Fact]
    public void Missions_seen_and_animated_are_listed_once_and_a_new_progress_entry_is_listed_only_when_saved()
    {
        var missions = Missions();
        Assert.True(missions.IsMissionCollected("m1"));
        missions.SaveCollectedMissionId("m1");
        // Processed ids are kept apart from collected ones, so m3 does not show up in the
        // collected list.
        missions.SaveProcessedActiveMissionId("m3");
        Assert.Equal(new[] { "m1" }, missions.GetCollectedMissionIds());
        Assert.True(missions.IsProcessedActiveMission("m3"));
        Assert.True(missions.IsMissionButtonCompletlyAnimated("m1"));
        // The entry returned here is not stored; only SaveAnimatedButtonMissionId lists it. At 0.5
        // it is still incomplete, while m1 at 1.0 counts as fully animated.
        missions.GetOrCreateCharacterMissionAnimationProgress("m4");
        Assert.False(missions.ExistCharacterMissionAnimationProgress("m4"));
        missions.SaveAnimatedButtonMissionId("m4", 0.5f);
        Assert.True(missions.ExistCharacterMissionAnimationProgress("m4"));
        Assert.False(missions.IsMissionButtonCompletlyAnimated("m4"));
    }

    [Fact]
    public void Collected_tiles_add_their_counts_by_type_and_colour_and_keep_the_list_before()
    {
        var missions = Missions();
        var tile = (int type, int color, int count) => (V11Slots.CollectTileSlot?)new V11Slots.CollectTileSlot { tileType = type, color = color, count = count };
        // "m2" finds the stored "M2". The tile of type 0 and colour 3 grows to 4 + 2 = 6, while
        // the previous list still says 4, so the two lists must not share tile objects.
        missions.AddTilesCollectedToMission("m2", new() { tile(0, 3, 2), tile(0, 5, 9) });
        Assert.Equal(6, missions.GetTilesCollectedForMission("M2")![0]!.count);
        Assert.Equal(4, missions.GetPreviousTilesCollectedForMission("m2")![0]!.count);
        var any = new List<V11Slots.CollectTileSlot?> { tile(1, 2, 1) };
        // Colour 0 matches an entry of the same type whatever its colour: 5 is added to the type
        // 1, colour 2 tile, giving 6.
        V11.Missions.AddTilesCollectedToTilesCollection(any, 1, 0, 5);
        Assert.Equal(6, any[0]!.count);
        missions.AddTilesCollectedToMission("fresh", new() { tile(2, 1, 7) });
        Assert.Equal(7, missions.GetTilesCollectedForMission("fresh")![0]!.count);
        // A mission seen for the first time has an empty previous list, not null.
        Assert.Empty(missions.GetPreviousTilesCollectedForMission("fresh")!);
    }
}
