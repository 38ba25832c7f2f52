/*
 * Exercises the missions manager against small documents the tests build themselves. A typical
 * test writes a document and starts the manager with Start, wins levels with Finish, calls
 * UpdateMapMissionsData to work out what is new on the current map, and then runs or skips the map
 * or collect sequence. The refresh only fills the pending ids and raises events, while the
 * sequences mark missions processed or collected and save. Sequences that show something run over
 * frames, so those tests step the host until a result appears or a bound is reached. The manager's
 * events are written as text into one list, which is cleared between phases so that each assertion
 * sees only its own phase.
 */
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The missions manager: the active missions within their limits, the map refresh, collecting and mission tiles.</summary>
public sealed class MissionsManagerTests : MissionsFixture
{
    /// <summary>
    /// Holds the raised events as text in the order they came, so one comparison checks the kind,
    /// the ids and the sequence.
    /// </summary>
    private readonly List<string> events = new();

    /// <summary>
    /// Subscribes before a test calls Start, so events raised from the first refresh on are
    /// recorded. The text formats here are what the assertions compare against, so a change to one
    /// must be carried into the tests.
    /// </summary>
    public MissionsManagerTests()
    {
        MissionsManager.OnActivateMission += ids => events.Add("active " + string.Join(",", ids));
        MissionsManager.OnCompletedMission += ids => events.Add("completed " + string.Join(",", ids));
        MissionsManager.OnCollectReward += id => events.Add("collect " + id);
        MissionsManager.OnCharacterLevelUp += (name, id) => events.Add("level up " + name + " " + id);
        MissionsManager.OnCollectedTile += id => events.Add("tiles " + id);
        MissionsManager.OnCollectedTilesInMap += (id, sprite) => events.Add("tiles in map " + id + " " + sprite);
        MissionsManager.OnFinishMapMissionsProcess += () => events.Add("map process finished");
    }

    /// <summary>
    /// Joins the mission ids in list order, so the assertions also check the ordering. A null list
    /// gives the same empty text as an empty one.
    /// </summary>
    private static string Ids(IEnumerable<AbstractMission>? missions) => string.Join(",", (missions ?? Enumerable.Empty<AbstractMission>()).Select(m => m.id));

    /// <summary>Three characters, each with two collect-tiles and two master missions, and one progress mission.</summary>
    private static string ThreeCharacters() => Document(("Orvessa", new[] { "A", "B", "C" }.Select(c => Character(c, "Orvessa",
        Collect(c + "c1", c, 1, "4") + "," + Collect(c + "c2", c, 1, "4") + "," + Master(c + "m1", c, 1, "3") + "," + Master(c + "m2", c, 1, "3") + "," +
        Progress(c + "p", c, 1, 5))).ToArray()));

    /// <summary>
    /// The result lists the progress missions of all three characters first, as the limits do not
    /// touch them, then collect-tiles and then master missions. Ac2 and Am2 drop out because A
    /// already has one of the kind; Cc1 and Cm1 drop out because A and B fill the two places.
    /// </summary>
    [Fact]
    public void Collect_tiles_and_master_missions_are_limited_to_one_per_character_and_two_in_all()
    {
        Start(ThreeCharacters());
        Finish("Orvessa", 1);
        Assert.Equal("Ap,Bp,Cp,Ac1,Bc1,Am1,Bm1", Ids(Missions.GetActiveMissionsForChapter("Orvessa")));
    }

    /// <summary>
    /// Shows that a place is freed by collecting, not by completing. Ac1 asks for 10 tiles and gets
    /// 10, yet Ac2 stays out until Ac1 is collected. Once Ac2 is collected too, A has no collect
    /// mission left and the free place passes to C, giving Bc1 and Cc1.
    /// </summary>
    [Fact]
    public void A_complete_mission_keeps_its_place_until_it_is_collected()
    {
        Start(ThreeCharacters());
        Finish("Orvessa", 1);
        ((MissionCollectTiles)MissionOf("Ac1")).AddTileTypesCollected(new() { new CollectTileData(13, 10) });
        Assert.Equal("Ac1,Bc1", Ids(Missions.GetActiveMissionsForChapter("Orvessa").OfType<MissionCollectTiles>()));
        MissionOf("Ac1").SetIsCollected(true);
        Assert.Equal("Ac2,Bc1", Ids(Missions.GetActiveMissionsForChapter("Orvessa").OfType<MissionCollectTiles>()));
        MissionOf("Ac2").SetIsCollected(true);
        Assert.Equal("Bc1,Cc1", Ids(Missions.GetActiveMissionsForChapter("Orvessa").OfType<MissionCollectTiles>()));
    }

    /// <summary>
    /// The list is asked for Orvessa both times; only the player's current map differs. On Orvessa
    /// the result is p alone, and on Scrapstorm the event mission e is added behind it.
    /// </summary>
    [Fact]
    public void Event_missions_of_every_chapter_are_listed_but_only_those_of_the_current_event_are_active()
    {
        // Registers Scrapstorm as an event chapter. Its won level goes into eventProgression
        // below, and not into planetProgression, which Finish uses.
        manager.gameChapters["Scrapstorm"] = new Core.Json.Levels.EventChapter();
        const string eventMission = "{'assembly':'" + NS + "MissionProgressionEvent','id':'e','characterId':'E','activationLevelNumber':0,'targetLevelNumber':3}";
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5)) }), ("Scrapstorm", new[] { Character("E", "Scrapstorm", eventMission) })));
        Finish("Orvessa", 1);
        Card.eventProgression.AddProgression("Scrapstorm", "coreMemories");
        Card.eventProgression.AddOrUpdateProgression("Scrapstorm", "coreMemories", 0, 1, 10);
        Assert.Equal("p", Ids(Missions.GetActiveMissionsForChapter("Orvessa")));
        Card.user.SetCurrentMap("Scrapstorm");
        Assert.Equal("p,e", Ids(Missions.GetActiveMissionsForChapter("Orvessa")));
    }

    /// <summary>
    /// With two levels won, p1 (activation 1), p2 and p3 (both activation 2) become active in one
    /// refresh. The event carries all three, but a single id is kept for showing: p2, because p3
    /// comes later but has no dialog.
    /// </summary>
    [Fact]
    public void A_map_refresh_announces_the_last_newly_active_mission_with_a_dialog_and_the_whole_list()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p1", "A", 1, 5) + "," + Progress("p2", "A", 2, 5) + "," + Progress("p3", "A", 2, 9, dialog: false)) })));
        Finish("Orvessa", 2);
        Missions.UpdateMapMissionsData();
        Assert.Equal("p2", Missions.newActiveMissionIdToShow);
        Assert.Equal(new[] { "active p1,p2,p3" }, events);
        Assert.True(Missions.HasMapMissionsToShow);
        Assert.Equal("p2", Missions.GetLastActiveMission()!.id);
        Assert.Equal("A", Assert.Single(Missions.GetCurrentCharacters()!).characterId);

        // The sequence (shown by the view) marks the announced mission processed, saves and clears the announcements.
        Missions.ExecuteMapMissionsProcess(false, false, true);
        // The bound keeps a sequence that fails to end from hanging the test. Reading the last
        // event is possible from the start because the refresh has already recorded the "active"
        // entry.
        for (var i = 0; i < 10 && events[^1] != "map process finished"; i++) host.Step();
        Assert.Equal("map process finished", events[^1]);
        Assert.True(MissionOf("p2").GetProcessedActivation());
        // Being listed in the event does not count as being announced: only the mission whose
        // dialog was chosen is marked, so p1 stays new for the next refresh.
        Assert.False(MissionOf("p1").GetProcessedActivation());
        Assert.False(Missions.HasMapMissionsToShow);
        // Reads the save file itself, which proves that the sequence stored the flag and did not
        // only change it in memory.
        Assert.Contains(Stored("missions"), d => (string?)d["id"] == "p2" && (bool)d["processedActivation"]!);

        // The next refresh still lists p1 and p3 as new (their activation was never announced) but has no dialog left to show.
        events.Clear();
        Missions.UpdateMapMissionsData();
        // With p2 processed and p3 lacking a dialog, p1 is now the last new mission that has one.
        Assert.Equal("p1", Missions.newActiveMissionIdToShow);
        Assert.Equal(new[] { "active p1,p3" }, events);
    }

    /// <summary>
    /// Four wins pass the targets of p1 (2) and p2 (3) but not that of p3 (9). The refresh itself
    /// marks p1 processed, so it gets no announcement later, while p2 stays unprocessed until its
    /// own is shown. Both still count as completed because neither has been collected.
    /// </summary>
    [Fact]
    public void Several_missions_completed_at_once_announce_the_last_and_mark_the_earlier_ones_processed()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p1", "A", 1, 2) + "," + Progress("p2", "A", 1, 3) + "," + Progress("p3", "A", 1, 9)) })));
        Finish("Orvessa", 1);
        Missions.UpdateMapMissionsData();
        // Runs the activation announcements first, so that the second refresh is left with the
        // completions under test.
        Missions.ExecuteMapMissionsProcess(false, false, true);
        events.Clear();

        Finish("Orvessa", 4);
        Missions.UpdateMapMissionsData();
        Assert.Equal("p2", Missions.newCompletedMissionIdToShow);
        Assert.True(MissionOf("p1").GetProcessedCompletion());
        Assert.False(MissionOf("p2").GetProcessedCompletion());
        Assert.Contains("completed p1,p2", events);
        Assert.Equal(2, Missions.GetCurrentCompletedMissionsCount());
    }

    /// <summary>
    /// The pending completion id belongs to the map it was found on. A refresh on Velmoran empties
    /// it, and because p1 was not marked processed, a later refresh on Orvessa finds it again. If
    /// the id survived the map change, the dialog would appear on the wrong map and use up the
    /// completion.
    /// </summary>
    [Fact]
    public void A_completion_found_on_one_map_is_never_announced_on_the_next_and_waits_for_its_own()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p1", "A", 1, 3)) }), ("Velmoran", new[] { Character("V", "Velmoran", Progress("v1", "V", 9, 9)) })));
        Finish("Orvessa", 3);
        Missions.UpdateMapMissionsData();
        Assert.Equal("p1", Missions.newCompletedMissionIdToShow);

        // The chapter's last node won, the player goes on to the next map before the completion is shown.
        Finish("Velmoran", 0);
        Card.user.SetCurrentMap("Velmoran");
        Missions.UpdateMapMissionsData();
        Assert.Equal("", Missions.newCompletedMissionIdToShow);
        events.Clear();
        Missions.ExecuteMapMissionsProcess(false, false, true);
        Assert.Equal(new[] { "map process finished" }, events);
        Assert.False(MissionOf("p1").GetProcessedCompletion());

        Card.user.SetCurrentMap("Orvessa");
        Missions.UpdateMapMissionsData();
        Assert.Equal("p1", Missions.newCompletedMissionIdToShow);
    }

    /// <summary>
    /// The mission needs level 5 and nothing has been won, so no mission is active. The end event
    /// arrives without a single host step, which means that callers may get it before
    /// ExecuteMapMissionsProcess returns.
    /// </summary>
    [Fact]
    public void Without_anything_to_show_the_map_sequence_ends_at_once()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p1", "A", 5, 9)) })));
        Missions.ExecuteMapMissionsProcess(true, true, true);
        Assert.Equal(new[] { "map process finished" }, events);
        Assert.False(Missions.HasActiveMissions());
        Assert.Empty(Missions.GetCurrentActiveMissions()!);
    }

    /// <summary>
    /// The level thresholds are 100, 300 and 600 XP. Collecting p gives 120, which passes 100 and
    /// lifts A from level 1 to 2; q then adds 10, and 130 stays below 300, so no second level-up is
    /// raised.
    /// </summary>
    [Fact]
    public void Collecting_adds_the_xp_raises_the_level_fires_the_events_and_saves()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 1, xp: 120) + "," + Progress("q", "A", 1, 9, xp: 10)) })));
        Finish("Orvessa", 1);
        Missions.UpdateMapMissionsData();
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;

        Missions.ExecuteRewardsSequenceForMissionId("p", false);
        Assert.Equal("p", Missions.lastCollectedMissionId);
        for (var i = 0; i < 60 && !MissionOf("p").GetIsCollected(); i++) host.Step(); // the collect sequence runs over frames
        // The collection is reported before the level-up it causes; listeners can rely on this
        // order.
        Assert.Equal(new[] { "collect p", "level up A p" }, events.Where(e => e.StartsWith("collect", StringComparison.Ordinal) || e.StartsWith("level up", StringComparison.Ordinal)));
        Assert.Equal(120, character.GetCharacterSaveGame().accumulatedXp);
        Assert.Equal(2, character.GetLevel());
        Assert.Equal(MissionState.FINISHED, MissionOf("p").GetState());
        Assert.Contains(Stored("characters"), d => (string?)d["id"] == "A" && (int)d["accumulatedXp"]! == 120);
        Assert.Contains(Stored("missions"), d => (string?)d["id"] == "p" && (bool)d["isCollected"]!);

        // A second collect of the same mission changes nothing and raises nothing.
        events.Clear();
        // The guard against a repeated collect matters because the XP is added to a running total:
        // without it the 120 would be counted twice.
        Missions.SetMissionAsCollected("p");
        Assert.Empty(events);
        Assert.Equal(120, character.GetCharacterSaveGame().accumulatedXp);

        // Without a level-up only the collection is announced; an empty or unknown id does nothing.
        Missions.SetMissionAsCollected("q");
        Missions.SetMissionAsCollected("");
        Missions.SetMissionAsCollected("nobody");
        Assert.Equal(new[] { "collect q" }, events);
        Assert.Equal(130, character.GetCharacterSaveGame().accumulatedXp);
    }

    /// <summary>
    /// 600 XP equals the last threshold, so one collect takes the character to the top level. The
    /// achievement key is the album key with "_LevelMax" added, and the log line with that key is
    /// the evidence that the report reached the achievement controller.
    /// </summary>
    [Fact]
    public void Reaching_the_maximum_level_reports_the_achievement()
    {
        Start(Document(("Orvessa", new[] { Character("Sovri", "Orvessa", Progress("p", "Sovri", 1, 1, xp: 600)) })));
        Finish("Orvessa", 1);
        // The controller is initialised before the collect so that it is in place when the
        // level-up is raised.
        manager.achievementController!.InitComponent();
        Missions.SetMissionAsCollected("p");
        Assert.Contains("level up Sovri p", events);
        Assert.True(Logged("There is no achievement for Sovri_Key_LevelMax")); // the test character's album key
    }

    /// <summary>
    /// B has the activation type REWARD, so three won levels in its chapter leave it inactive until
    /// it is granted by its album key. Converting rewards turns a character's id into that album
    /// key (B becomes B_Key), leaves other families unchanged and stamps the given chapter on each
    /// record.
    /// </summary>
    [Fact]
    public void A_character_granted_as_a_reward_becomes_active_and_level_rewards_convert_to_reward_records()
    {
        // Replaces the empty level list that Character writes for A. The replacement searches for
        // the exact single-quoted text, so it has to happen before Start turns the quotes into
        // double ones.
        var unlocks = ",'characterLevels':[{'XPToBeCompleted':100,'rewards':[{'name':'B','quantity':1,'family':'Character'},{'name':'Gems','quantity':5,'family':'Currency'},{'name':'Ghost','quantity':1,'family':'Character'}]}]";
        Start(Document(("Orvessa", new[]
        {
            Character("A", "Orvessa", Progress("a", "A", 1, 5), levels: "").Replace(",'characterLevels':[]", unlocks),
            Character("B", "Orvessa", Progress("b", "B", 1, 5), extra: ",'activationType':'REWARD'"),
        })));
        Finish("Orvessa", 3);
        var b = MissionConfigurationDAO.GetCharacterMission("B")!;
        Assert.False(b.GetActivation());

        var rewards = Missions.ConvertMissionRewardsToRewardsSystem(MissionConfigurationDAO.GetCharacterMission("A")!.GetCurrentLevelRewards(), "Orvessa");
        Assert.Equal(new[] { ("B_Key", 1, "Character", "Orvessa"), ("Gems", 5, "Currency", "Orvessa"), ("Ghost", 1, "Character", "Orvessa") },
            rewards.Select(r => (r.name!, r.quantity, r.family!, r.chapterName!)));
        // A reward naming an unknown character is logged and keeps its own name; it is not dropped
        // from the list.
        Assert.True(Logged("A character reward names no character: Ghost"));

        Missions.ActivateCharacterByAlbumKey("Orvessa", "B_Key");
        Assert.True(b.GetActivation());
        Assert.Equal(CharacterAlbumState.UNLOCKED, b.GetAlbumState());
        Assert.Equal(2, Missions.GetCharacterNotSeenAsUnlockedCount()); // A and B are unlocked and not yet seen
        Missions.SetCharacterAsShowedUnlockedInAlbum("Orvessa", "B");
        Assert.Equal(1, Missions.GetCharacterNotSeenAsUnlockedCount());
        Assert.Contains(Stored("characters"), d => (string?)d["id"] == "B" && (bool)d["isActive"]! && (bool)d["showedUnlockedInAlbum"]!);
    }

    /// <summary>
    /// The three cases are four tiles, a count of zero and no entry at all; the last two must leave
    /// no trace. A non-empty collect gives each mission the full amount, so a and b both store 4
    /// and do not share it, while the event names only the first, a.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, 4, 4)]
    [InlineData(new[] { 0 }, 0, 0)]
    [InlineData(new int[0], 0, 0)]
    public void Collected_tiles_of_a_won_level_go_to_every_active_collect_mission_of_the_level(int[] counts, int stored, int events0)
    {
        Start(Document(("Orvessa", new[]
        {
            Character("A", "Orvessa", Collect("a", "A", 1, "4,7")),
            Character("B", "Orvessa", Collect("b", "B", 1, "4", "{'tileType':13,'color':0,'count':6,'icon':'MissionTile_B.png'}")),
        })));
        Finish("Orvessa", 1);
        Missions.UpdateMapMissionsData();
        // CollectTiles works on this list, so it is filled for the level before the tiles are
        // handed over.
        Missions.activeCollectTileMissionDatas = Missions.GetActiveCollectTileMissionsForLevel("Orvessa", 4);
        Assert.Equal("a,b", Ids(Missions.activeCollectTileMissionDatas));
        // The sprite comes from the first mission of the level. Its icon is written without an
        // extension and returned with ".png", whereas the map event further down carries the bare
        // name.
        Assert.Equal("MissionTile_A.png", Missions.GetActiveCollectTileSpriteForLevel("Orvessa", 4));
        Assert.Empty(Missions.GetActiveCollectTileMissionsForLevel("Orvessa", 5)!);
        events.Clear();

        Missions.CollectTiles(counts.Select(c => new CollectTileData(13, c)).ToList());
        // The first entry can be read even when nothing was collected, as the list holds an entry
        // with count 0 for the tile asked for.
        Assert.Equal(stored, ((MissionCollectTiles)MissionOf("a")).GetTileTypesCollected()[0].count);
        Assert.Equal(stored, ((MissionCollectTiles)MissionOf("b")).GetTileTypesCollected()[0].count);
        Assert.Equal(events0 > 0 ? new[] { "tiles a" } : Array.Empty<string>(), events);

        // The next map refresh turns the stored tiles into the collect-tiles announcement, once.
        events.Clear();
        Missions.UpdateMapMissionsData();
        Assert.Equal(stored > 0 ? "a" : "", Missions.newCollectTileMissionIdToShow);
        Assert.Equal(stored > 0 ? new[] { "tiles in map a MissionTile_A" } : Array.Empty<string>(), events.Where(e => e.StartsWith("tiles", StringComparison.Ordinal)));
        if (stored > 0)
        {
            // A further collect adds to the total, 4 + 3 = 7, and keeps the earlier 4 as the
            // previous value, the pair needed to show progress from one to the other.
            Missions.CollectTiles(new() { new CollectTileData(13, 3) });
            Assert.Equal(new[] { 4 }, ((MissionCollectTiles)MissionOf("a")).GetPreviousTileTypesCollected()!.Select(t => t.count));
            Assert.Equal(7, ((MissionCollectTiles)MissionOf("a")).GetTileTypesCollected()[0].count);
        }
    }

    [Fact]
    public void Debug_aid_completes_the_active_collect_missions()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("a", "A", 1, "4")) })));
        Finish("Orvessa", 1);
        Missions.CheatMapMissions(true, false);
        Assert.True(MissionOf("a").GetIsCompleted());
    }

    /// <summary>
    /// Three wins on a mission running from level 1 to level 5 are two steps of four, so 0.5. The
    /// entry animation stores this share on the mission as its previous percentage.
    /// </summary>
    [Fact]
    public void A_button_keeps_the_progress_it_showed()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5)) })));
        Finish("Orvessa", 3);
        var entry = new Quor.Engine.Objects.SceneObject("Entry").Add<MissionButtonController>();
        entry.Configure(MissionOf("p"), null);
        entry.ExecuteEntryAnimation();
        for (var i = 0; i < 10; i++) host.Step();
        Assert.Equal(0.5f, MissionOf("p").GetPercentagePrevious(), 3);

        // The fields are set directly, bypassing Configure, to get an entry whose mission does not
        // exist. Its animation must log the failed save and not throw.
        var stray = new Quor.Engine.Objects.SceneObject("Stray").Add<MissionButtonController>();
        (stray.missionId, stray.isConfigured, stray.finalPercentage) = ("nope", true, 0.5f);
        stray.ExecuteEntryAnimation();
        for (var i = 0; i < 10; i++) host.Step();
        Assert.True(Logged("Failed to save MissionButton animation progress, missionId: nope"));
    }

    /// <summary>
    /// With no chapters, lookups return null, lists are empty and counts are zero, and a refresh
    /// still runs through. A chapter without missions counts as finished.
    /// </summary>
    [Fact]
    public void A_document_without_chapters_leaves_a_manager_with_nothing()
    {
        Start("{'chapterMissions':[]}");
        Missions.UpdateMapMissionsData();
        Assert.Empty(Missions.GetChapterNames());
        Assert.False(Missions.HasActiveMissions());
        Assert.Null(Missions.GetCharacter("Orvessa", "Sovri"));
        Assert.Equal(0, Missions.GetCurrentCollectedTilesNotSaved());
        Assert.Null(Missions.GetMissionTileIndicator());
        Assert.True(Missions.IsChapterMissionsFinished("Orvessa"));
    }
}
