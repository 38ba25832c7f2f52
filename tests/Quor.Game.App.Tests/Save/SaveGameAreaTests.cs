/*
 * Checks how the current layout's areas read a document into a QuorSlot and how their updates
 * change that slot. Constructing an area does the reading, and a null document leaves the slot at
 * its defaults, so a test starts either from JSON or from nothing. Results are read back through
 * the area or straight from the slot, which are two views of the same data. Two theories take
 * their cases from the tables above them, and the last test sends a slot through the writer and
 * back. The engine clock is static, so tests that depend on time set it before reading.
 */
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Json;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.RewardsSystem;
using SaveGame.Areas;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Quor.Game.Tests.Save;

/// <summary>The areas over a root record, read from small documents (no application manager).</summary>
public sealed class SaveGameAreaTests : AppTest
{
    /// <summary>
    /// Apostrophes stand for quotation marks, so no text in a document may contain one. The
    /// null-forgiving mark checks nothing at run time; the theory below asserts separately that its
    /// documents parse.
    /// </summary>
    private static Dict Doc(string json) => JsonTree.ParseObject(json.Replace('\'', '"'))!;

    /// <summary>
    /// Each row holds its document twice: the first column is only checked to parse, while the
    /// delegate reads its own copy, so an edit must be made in both. Expected values are compared
    /// as boxed objects, so their types must match exactly: an int 0 does not equal a long 0, and a
    /// tuple needs the same element types. The delegates run inside the test, not while the table
    /// is built, which lets the promotion row rely on the clock set there.
    /// </summary>
    public static TheoryData<string, Func<QuorSlot, object?>, object?, string> TolerantDefaults => new()
    {
        // document, value read, expected, why
        { "{'user':{}}", s => new User(s, Doc("{'user':{}}")).GetAge(), 1, "a missing age reads as 1, not 0" },
        { "{'user':{}}", s => new User(s, Doc("{'user':{}}")).GetCurrentMap(), "Orvessa", "a missing map is the first chapter" },
        { "{'user':{'currentMap':''}}", s => new User(s, Doc("{'user':{'currentMap':''}}")).GetCurrentMap(), "Orvessa", "an empty map too" },
        { "{'user':{'age':'40'}}", s => new User(s, Doc("{'user':{'age':'40'}}")).GetAge(), 1, "an age written as text" },
        { "{'user':[1]}", s => new User(s, Doc("{'user':[1]}")).GetBootTimes(), 0, "a user record that is an array" },
        { "{'currencies':{'softCoins':2.5}}", s => new Currency(s, Doc("{'currencies':{'softCoins':2.5}}")).GetSoftCoins(), 2, "coins as a fraction are cut to whole coins" },
        { "{'currencies':{'accumulatedChanceOfDoubleReward':0.9,'hasAskedForReward':true}}",
            s => { var c = new Currency(s, Doc("{'currencies':{'accumulatedChanceOfDoubleReward':0.9,'hasAskedForReward':true}}")); return (c.AccumulatedChanceOfDoubleReward, c.HasAskedForReward); },
            (0.1f, false), "the double-reward fields are never restored" },
        { "{'progression':{'Orvessa':[{'name':'coreMemories','levels':[{}]}]}}",
            s => new PlanetProgression(s, Doc("{'progression':{'Orvessa':[{'name':'coreMemories','levels':[{}]}]}}")).IsLockedProgression("Orvessa", "coreMemories"),
            true, "an entry without isLocked reads as locked" },
        { "{'progression':{'Orvessa':[{'name':'','levels':[]},{'name':'coreMemories','levels':[{'stars':2}]}]}}",
            s => new PlanetProgression(s, Doc("{'progression':{'Orvessa':[{'name':'','levels':[]},{'name':'coreMemories','levels':[{'stars':2}]}]}}")).GetLevelInfo("Orvessa", "coreMemories", 0)!.score,
            0, "an empty name is dropped; a missing score reads 0" },
        { "{'progression':{'Orvessa':5}}", s => new PlanetProgression(s, Doc("{'progression':{'Orvessa':5}}")).ExistProgression("Orvessa", "coreMemories"), false, "a chapter that is not an array" },
        { "{'eventProgression':{'Scrapstorm':[{'name':'coreMemories','levels':[]}]}}",
            s => new EventProgression(s, Doc("{'eventProgression':{'Scrapstorm':[{'name':'coreMemories','levels':[]}]}}")).FarthestLevelFinished("Scrapstorm", "coreMemories"),
            0, "an event entry without farthestLevelFinished reads 0" },
        { "{'inbox':[{'location':'Orvessa','rewards':[{'name':'Gems'}]}]}",
            s => { var r = new Inbox(s, Doc("{'inbox':[{'location':'Orvessa','rewards':[{'name':'Gems'}]}]}")).GetRewardsFromLocation("Orvessa")![0]; return (r.family, r.chapterName, r.quantity); },
            ("Currency", "Orvessa", 0), "a reward without family" },
        { "{'inbox':[{'rewards':[]},{'location':'Velmoran','rewards':{}}]}",
            s => new Inbox(s, Doc("{'inbox':[{'rewards':[]},{'location':'Velmoran','rewards':{}}]}")).GetAllLocations(out _).Length, 1, "an entry without location is skipped" },
        { "{'tutorials':{'executedTutorialItems':['a',3]}}",
            s => new SaveGame.Areas.Tutorials(s, Doc("{'tutorials':{'executedTutorialItems':['a',3]}}")).IsExecutedTutorialItem("a"), false, "a list that is not all texts reads as empty" },
        { "{'store':{'showedPromotionsInfo':[{'uid':'x'}]}}",
            s => new SaveGame.Areas.Store(s, Doc("{'store':{'showedPromotionsInfo':[{'uid':'x'}]}}")).GetPromotionShownInfo("x")!.lastTimeShowed,
            new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc), "a showing without a time is now" },
        { "{'items':{'powerUps':[{'name':'Saw','quantity':2},{'name':'Saw','quantity':5}]}}",
            s => new Items(s, Doc("{'items':{'powerUps':[{'name':'Saw','quantity':2},{'name':'Saw','quantity':5}]}}")).powerUps.GetAllPowerUps().Count, 2, "duplicate power-ups are kept" },
        { "{'items':{'powerUps':[],'keys':{'Orvessa':2,'Velmoran':'x'}}}",
            s => { var i = new Items(s, Doc("{'items':{'powerUps':[],'keys':{'Orvessa':2,'Velmoran':'x'}}}")); return (i.GetKey("Orvessa"), i.GetKey("Velmoran")); }, (2, 0), "a key count that is not an integer" },
        { "{'missions':{'characters':[{'id':'Sovri','accumulatedXp':'a lot'}]}}",
            s => new Missions(s, Doc("{'missions':{'characters':[{'id':'Sovri','accumulatedXp':'a lot'}]}}")).GetCharacter("Sovri")!.accumulatedXp, 0, "experience as text" },
    };

    [Theory]
    [MemberData(nameof(TolerantDefaults))]
    public void Missing_and_wrong_typed_keys_read_as_their_defaults(string document, Func<QuorSlot, object?> read, object? expected, string because)
    {
        // This must be the same moment that the promotion row expects, because a showing stored
        // without a time takes the clock's current time.
        EngineServices.Clock = new ManualTrustedClock(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Assert.NotNull(Doc(document));
        // The read runs twice, once for the comparison and once for the message, which is built
        // even on success. Each run gets a new slot, so the first cannot influence the second.
        // Assert.True is used because it can carry the row's reason.
        Assert.True(Equals(expected, read(new QuorSlot())), because + ": read " + read(new QuorSlot()));
    }

    [Fact]
    public void A_wrong_typed_value_is_logged()
    {
        // The areas are discarded because construction alone reads the document and logs. The two
        // cases differ in depth: one wrong value inside a proper section, and a whole section of
        // the wrong type.
        _ = new User(new QuorSlot(), Doc("{'user':{'age':'forty'}}"));
        _ = new Currency(new QuorSlot(), Doc("{'currencies':5}"));
        // The value message names the key, the type found, the type wanted and the default used;
        // the section message names no default.
        Assert.True(Logged("[User] the save game's \"age\" is a text, not a number; 1 is used"));
        Assert.True(Logged("[Currency] The save game's \"currencies\" is a number, not an object"));
    }

    /// <summary>
    /// The stored count decides the outcome: an index below it replaces, one equal to it appends,
    /// and one above it is refused. With two levels stored, index 1 replaces, 2 appends and 3 is
    /// refused, so the list never has holes.
    /// </summary>
    public static TheoryData<int[], int, bool, int[], string> ProgressionResults => new()
    {
        // stars already stored, index stored, accepted, stars afterwards, why
        { new int[0], 0, true, new[] { 1 }, "the first level appends" },
        { new[] { 1, 1 }, 2, true, new[] { 1, 1, 1 }, "the count appends" },
        { new[] { 1, 1 }, 1, true, new[] { 1, 3 }, "below the count replaces" },
        { new[] { 1, 1 }, 3, false, new[] { 1, 1 }, "a gap is refused" },
        { new int[0], 1, false, new int[0], "a gap from nothing is refused" },
    };

    [Theory]
    [MemberData(nameof(ProgressionResults))]
    public void Level_results_append_replace_or_refuse_a_gap(int[] before, int index, bool accepted, int[] after, string because)
    {
        var planets = new PlanetProgression(new QuorSlot(), null);
        var events = new EventProgression(new QuorSlot(), null);
        // The starting levels go through the method under test, in ascending order from 0, so that
        // each one appends. Their score of 100 differs from the 900 stored later.
        for (var i = 0; i < before.Length; i++)
        {
            planets.AddOrUpdateProgression("Orvessa", "coreMemories", i, before[i], 100);
            events.AddOrUpdateProgression("Scrapstorm", "coreMemories", i, before[i], 100);
        }
        // A replacement gets 3 stars and an append 1, so replacing shows in the result: { 1, 1 }
        // becomes { 1, 3 } at index 1.
        var stars = index < before.Length ? 3 : 1;
        Assert.Equal(accepted, planets.AddOrUpdateProgression("Orvessa", "coreMemories", index, stars, 900));
        Assert.Equal(accepted, events.AddOrUpdateProgression("Scrapstorm", "coreMemories", index, stars, 900));
        Assert.Equal(after, planets.GetProgression("Orvessa", "coreMemories")!.levels.Select(l => l.stars));
        Assert.Equal(after, events.GetProgression("Scrapstorm", "coreMemories")!.levels.Select(l => l.stars));
        // For planets the farthest level follows the stored count: two levels give 1 even after
        // index 3 was refused, and no levels give -1.
        Assert.Equal(after.Length - 1, planets.FarthestLevelFinished("Orvessa", "coreMemories"));
        // The event record takes the farthest level even when the result is refused.
        Assert.Equal(index, events.FarthestLevelFinished("Scrapstorm", "coreMemories"));
        // The score of 900 proves that the new result was stored, not just that a level exists.
        // For a refused index the info is null and the comparison is false; the length test skips
        // the lookup when nothing is stored.
        Assert.Equal(accepted, after.Length > 0 && planets.GetLevelInfo("Orvessa", "coreMemories", index)?.score == 900);
    }

    /// <summary>
    /// Reading an unknown chapter has a side effect: the queries leave a record in the slot. The
    /// test therefore asks first and inspects the slot afterwards.
    /// </summary>
    [Fact]
    public void A_chapter_never_seen_reads_as_locked_and_gains_a_locked_empty_progression()
    {
        var slot = new QuorSlot();
        var planets = new PlanetProgression(slot, null);
        // -1 means that no level is finished, which makes index 0 the next level.
        Assert.Equal(-1, planets.FarthestLevelFinished("Velmoran", "coreMemories"));
        Assert.Equal(0, planets.GetNextLevelFromChapter("Velmoran"));
        Assert.True(planets.IsLockedProgression("Velmoran", "coreMemories"));
        // Three queries have run by now, yet there is one record, so a query must not add a second
        // one for a name already present.
        var created = Assert.Single(slot.progression["Velmoran"]);
        Assert.True(created.isLocked);
        Assert.Empty(created.levels);
        Assert.True(planets.LockProgression("Velmoran", "coreMemories", false));
        Assert.False(planets.IsLockedProgression("Velmoran", "coreMemories"));
        // The add is refused because the record exists, even though it was created by a query and
        // not by AddProgression.
        Assert.False(planets.AddProgression("Velmoran", "coreMemories"));
        // Korvath was never touched before; asking for a level of an unknown chapter gives null
        // instead of throwing.
        Assert.Null(planets.GetLevelInfo("Korvath", "coreMemories", 0));
    }

    [Fact]
    public void Inbox_rewards_of_one_name_merge_and_removal_takes_the_first()
    {
        var inbox = new Inbox(new QuorSlot(), null);
        inbox.AddReward("Orvessa", new Reward("MemoryDiscs", 10, "Currency", "Orvessa"));
        inbox.AddReward("Orvessa", new Reward("MemoryDiscs", 20, "Currency", "Orvessa"));
        inbox.AddReward("Orvessa", new Reward("Gems", 1, "Currency", "Orvessa"));
        // 10 + 20 merge into a single entry of 30 that keeps its first place; Gems, a different
        // name, gets its own entry after it.
        Assert.Equal(new[] { ("MemoryDiscs", 30), ("Gems", 1) }, inbox.GetRewardsFromLocation("Orvessa")!.Select(r => (r.name!, r.quantity)));
        // Removal drops the whole entry with its quantity of 30, not one unit of it.
        inbox.RemoveReward("Orvessa", "MemoryDiscs");
        // Removing from a location that does not exist does nothing, and must not create the
        // location either, as the checks below confirm.
        inbox.RemoveReward("Velmoran", "Gems");
        Assert.Equal("Gems", Assert.Single(inbox.GetRewardsFromLocation("Orvessa")!).name);
        Assert.False(inbox.ExistLocation("Velmoran"));
        Assert.Null(inbox.GetRewardsSlotFromLocation("Velmoran"));
    }

    /// <summary>
    /// The tutorials and the store are two areas over one slot, each changing its own section, so
    /// the slot is inspected directly for duplicates.
    /// </summary>
    [Fact]
    public void Tutorial_ids_are_stored_once_and_promotions_keep_one_record_with_the_later_time()
    {
        var clock = new ManualTrustedClock(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        EngineServices.Clock = clock;
        var slot = new QuorSlot();
        var tutorials = new SaveGame.Areas.Tutorials(slot, null);
        tutorials.SetExecutedTutorialItem("swap");
        tutorials.SetExecutedTutorialItem("swap");
        // The second call with the same id adds nothing, so a single removal is enough to make the
        // item read as not executed.
        Assert.Single(slot.tutorials.executedTutorialItems);
        Assert.False(tutorials.IsExecutedTutorialGroup("intro"));
        tutorials.RemoveExecutedTutorialItem("swap");
        Assert.False(tutorials.IsExecutedTutorialItem("swap"));

        var store = new SaveGame.Areas.Store(slot, null);
        store.SavePromotionAsShown("spring");
        // Without this step both showings would carry the same time, and the test could not tell
        // an updated record from an untouched one. The record must move from 12:00 to 14:00.
        clock.Advance(TimeSpan.FromHours(2));
        store.SavePromotionAsShown("spring");
        Assert.Equal(clock.UtcNow, Assert.Single(slot.store.showedPromotionsInfo).lastTimeShowed);
    }

    [Fact]
    public void Mission_records_are_made_only_from_the_closed_table_of_kinds_in_document_order()
    {
        // The type name before the comma selects the kind, and the module after it does not
        // matter: m2 names Other.Module and is still read. A record without the field is skipped,
        // and so is one naming a type outside the table, even a real .NET type; the latter is also
        // logged.
        var document = Doc(@"{'missions':{'missions':[
            {'assembly':'Core.Json.MissionsV2.CustomMissions.MissionMasterSaveGame, Quor.Game','id':'m1','isCollected':true},
            {'id':'no-assembly'},
            {'assembly':'System.IO.FileInfo, System.IO','id':'outsider'},
            {'assembly':'Core.Json.MissionsV2.CustomMissions.MissionCollectTilesSaveGame, Other.Module','id':'m2',
             'tileTypesCollected':[{'tileType':1,'color':3,'count':7},{}],'previousTileTypesCollected':5}]}}");
        var missions = new Missions(new QuorSlot(), document);
        Assert.Equal(new[] { "m1", "m2" }, missions.slot.missions.missions.Select(m => m.id));
        Assert.IsType<MissionMasterSaveGame>(missions.GetMission("m1"));
        Assert.True(missions.GetMission("m1")!.isCollected);
        var tiles = Assert.IsType<MissionCollectTilesSaveGame>(missions.GetMission("m2"));
        // An empty tile object is kept and reads as zeros instead of being dropped, whereas a
        // number in place of the previous list gives an empty list.
        Assert.Equal(new[] { (1, 3, 7), (0, 0, 0) }, tiles.tileTypesCollected.Select(t => (t.tileType, t.color, t.count)));
        Assert.Empty(tiles.previousTileTypesCollected);
        Assert.True(Logged("unknown mission record kind 'System.IO.FileInfo, System.IO'"));

        // The id alone decides whether a mission is already present: this record is of another
        // kind than the stored m1, yet the count stays at 2.
        missions.AddMission(new MissionProgressionSaveGame("m1"));
        Assert.Equal(2, missions.slot.missions.missions.Count);
        // The record writes this text into the save and the reader picks the kind from it, so
        // renaming the class or its namespace without care would leave stored records unreadable.
        Assert.Equal("Core.Json.MissionsV2.CustomMissions.MissionProgressionSaveGame, Quor.Game", new MissionProgressionSaveGame("x").assembly);
        // Characters follow the same rule as missions: a second one with an id already held is not
        // added.
        missions.AddCharacter(new CharacterMissionSaveGame("Sovri"));
        missions.AddCharacter(new CharacterMissionSaveGame("Sovri"));
        Assert.Single(missions.slot.missions.characters);
    }

    [Fact]
    public void A_written_mission_record_reads_back_as_its_kind()
    {
        var slot = new QuorSlot();
        var record = new MissionCollectTilesSaveGame("m3") { previousPercentage = 0.5f };
        record.tileTypesCollected.Add(new CollectTileSlotV2(2, 4, 9));
        // The record goes straight into the slot, bypassing AddMission, so the test covers only
        // the writer and the reader.
        slot.missions.missions.Add(record);
        var text = DocumentWriter.Write(slot);
        // A new slot is filled from the text alone, so whatever is found below must have survived
        // the writing, including the kind.
        var back = new Missions(new QuorSlot(), JsonTree.ParseObject(text)!);
        var read = Assert.IsType<MissionCollectTilesSaveGame>(back.GetMission("m3"));
        // 0.5 has an exact binary form, so the float can be compared without a tolerance after its
        // trip through text.
        Assert.Equal(0.5f, read.previousPercentage);
        Assert.Equal(9, Assert.Single(read.tileTypesCollected).count);
    }
}
