/*
 * Tests what the player sees of missions and the rules behind mission tiles, in three classes. The
 * screen tests build scene objects in code, attach one controller and read its fields, using a
 * started document where the controller needs a mission. The spawner tests need no document,
 * because the chance is a plain calculation and the spawner gets its limits from InitData. The
 * collect tests run the whole sequence away from the map and step the host until the end is
 * reported.
 */
using Core.Json.Missions;
using Quor.Engine.Objects;
using QuorCasual.Missions;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The missions view's input lock, the mission entries' texts and targets, and the pop-up's panel sizes.</summary>
public sealed class MissionsOnScreenTests : MissionsFixture
{
    /// <summary>
    /// Loads the real configuration from the content folder, because the target-level test needs
    /// the chapter's node count from its progression.
    /// </summary>
    public MissionsOnScreenTests() =>
        manager.configuration = new Core.Json.DataConf(Core.Json.DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));

    private MissionsViewController View => Missions.missionsViewController;

    public static TheoryData<int, string> LockCalls => new()
    {
        { 1, "one lock, one unlock" },
        { 3, "three nested locks are undone by a single unlock" },
    };

    /// <summary>
    /// The lock is a flag and not a counter: three calls leave a single MapFlowAction context in
    /// the input manager, and one unlock removes it. Code that nests locks therefore loses the lock
    /// at the first unlock. An unlock without a lock changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCalls))]
    public void One_unlock_releases_the_view_lock_however_often_it_was_taken(int locks, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5)) })));
        var input = InputManager.Instance!; // made on first use, as the map flow and the back key make it
        for (var i = 0; i < locks; i++) View.LockInput();
        Assert.True(View.inputLocked, because);
        Assert.Single(input.LockedContexts, InputManagerLockContext.MapFlowAction);
        View.UnlockInput();
        Assert.False(View.inputLocked, because);
        Assert.DoesNotContain(InputManagerLockContext.MapFlowAction, input.LockedContexts);
        View.UnlockInput();
        Assert.False(View.inputLocked);
    }

    public static TheoryData<float, string> Percentages => new()
    {
        { 0f, "0%" },
        { 0.125f, "12%" },  // 12.5 goes to the even neighbour
        { 0.135f, "14%" },  // 13.5 likewise
        { 0.4f, "40%" },
        { 1f, "100%" },
    };

    /// <summary>
    /// The two halves go in different directions, 12.5 down to 12 and 13.5 up to 14. Rounding
    /// halves up would show 13% for the first and fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Percentages))]
    public void A_percentage_rounds_half_to_even(float share, string text) => Assert.Equal(text, MissionButtonController.PercentText(share));

    /// <summary>Level numbers; 0 stands for the chapter's last node.</summary>
    public static TheoryData<int[], int[], string> Targets => new()
    {
        { new[] { 4, 7, 9 }, new[] { 4, 7, 9, 4 }, "targets cycle, starting at the first" },
        { new[] { 6 }, new[] { 6, 6 }, "a single target is always the one" },
        { new[] { 4, 300 }, new[] { 4, 0, 4 }, "a target beyond the chapter's nodes goes to the last node" },
    };

    /// <summary>
    /// Each call of ChooseLevelIndex moves on to the next target and wraps after the last, so 4, 7,
    /// 9 is followed by 4 again. It returns a zero-based index, hence the + 1 to compare it with
    /// level numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Taps_on_an_open_entry_cycle_through_its_target_levels(int[] targets, int[] levels, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("c", "A", 1, string.Join(",", targets))) })));
        Finish("Orvessa", 1);
        // Taken from the configuration and put in place of 0, so the expected values follow the
        // content when the chapter's length changes.
        var nodes = manager.configuration!.progression!.GetNodeCount("Orvessa");
        levels = levels.Select(l => l == 0 ? nodes : l).ToArray();
        var entry = new SceneObject("Entry").Add<MissionButtonController>();
        entry.Configure(MissionOf("c"), null);
        var chosen = levels.Select(_ => entry.ChooseLevelIndex() + 1).ToArray();
        Assert.True(levels.SequenceEqual(chosen), because + ": " + string.Join(",", chosen));
    }

    /// <summary>
    /// A freshly configured entry shows the earlier state and holds the new one ready for its
    /// animation. The texts therefore read 0/10 and 0%, although 3 tiles are collected and the
    /// progress mission is partly done.
    /// </summary>
    [Fact]
    public void A_collect_entry_shows_its_tiles_and_a_progress_entry_its_share()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("c", "A", 1, "4") + "," + Progress("p", "A", 1, 4)) })));
        Finish("Orvessa", 2);
        ((Core.Json.MissionsV2.CustomMissions.MissionCollectTiles)MissionOf("c")).AddTileTypesCollected(new() { new CollectTileData(13, 3) });
        Missions.UpdateMapMissionsData();
        var collect = Entry("c");
        Assert.Equal(MissionButtonController.FillType.COLLECT_TILE, collect.fillType);
        Assert.Equal("0/10", collect.percentageCompletedText!.Text);
        Assert.Equal((0, 3, 10), (collect.initialCollectedTileCount, collect.finalCollectedTileCount, collect.targetTileToCollectCount));
        var progress = Entry("p");
        Assert.Equal(MissionButtonController.FillType.PERCENTAGE, progress.fillType);
        Assert.Equal("0%", progress.percentageCompletedText!.Text);
        Assert.Equal(MissionOf("p").GetPercentageCompleted(), progress.finalPercentage, 3);
        // Rules out the two ends, where the comparison with the mission's own share could hold
        // without any real progress: two wins on a mission from level 1 to 4 lie in between.
        Assert.InRange(progress.finalPercentage, 0.01f, 0.99f);
        Assert.Equal("+50", progress.rewardXPText!.Text);
    }

    /// <summary>
    /// Attaches the two labels before calling Configure, since that call writes the texts the test
    /// reads.
    /// </summary>
    private static MissionButtonController Entry(string id)
    {
        var root = new SceneObject("Entry " + id);
        var entry = root.Add<MissionButtonController>();
        entry.percentageCompletedText = new SceneObject("Text", root.Transform).Add<Quor.Engine.UI.Label>();
        entry.rewardXPText = new SceneObject("XP", root.Transform).Add<Quor.Engine.UI.Label>();
        entry.Configure(MissionOf(id), null);
        return entry;
    }

    public static TheoryData<int, int, float> PanelSizes => new()
    {
        { 1, 1, 905f },
        { 2, 1, 1355f },
        { 3, 2, 1845f },
    };

    /// <summary>
    /// A second entry adds 450 to the height. Going to three entries in two groups adds 490, so the
    /// extra group accounts for 40 beyond the entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelSizes))]
    public void The_panel_grows_by_entry_and_group(int entries, int groups, float height) =>
        Assert.Equal(height, new SceneObject("Popup").Add<MissionsPopupConfigurator>().PanelHeight(entries, groups));
}

/// <summary>The mission-tile spawner's chance and its per-level cap.</summary>
public sealed class MissionSpawnerRulesTests : MissionsFixture
{
    /// <summary>
    /// The columns are the goals' progress, the moves left, the moves at the start and the expected
    /// percentage.
    /// </summary>
    public static TheoryData<float, int?, int?, int, string> Chances => new()
    {
        { 0.3f, 10, 20, 50, "half the moves used beats 0.3 of the goals" },
        { 0f, 4, 20, 60, "16 of 20 moves used is 80, capped at 60" },
        { 0f, 15, 25, 39, "single precision: 1 - 0.6f is just under 0.4" },
        { 0.1f, null, null, 60, "without a move counter the moves count as all used" },
        { 0.45f, 20, 20, 45, "no move used: the goals' progress" },
    };

    /// <summary>
    /// The chance is the larger of the goals' progress and the share of moves used, as a percentage
    /// cut to a whole number and capped at 60. With 15 of 25 moves left, the share used falls just
    /// short of 0.4 and is cut to 39; rounding would give 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chances))]
    public void The_chance_rises_with_progress_up_to_its_cap(float goals, int? left, int? start, int chance, string because) =>
        Assert.True(chance == MissionSpawnerController.ProbabilityOf(goals, left, start, 60), because + ": " + MissionSpawnerController.ProbabilityOf(goals, left, start, 60));

    public static TheoryData<int, int, int> Caps => new()
    {
        { 5, 20, 7 },
        { 18, 20, 2 },
        { 20, 20, 0 },
        { 25, 20, 0 },
    };

    /// <summary>
    /// The number to spawn is what the mission still needs, held between 0 and 7. With 5 of 20
    /// collected, 15 are missing and 7 are allowed; with 18 only 2 remain; with 25 the difference
    /// is negative and becomes 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caps))]
    public void A_level_spawns_at_most_seven_and_never_more_than_the_mission_still_asks(int current, int total, int spawned)
    {
        var spawner = new SceneObject(MissionsManager.GO_NAME_MISSION_SPAWNER).Add<MissionSpawnerController>();
        spawner.InitData(new MissionTileData(MissionSpawnerController.MissionTileType, current, total, 0, "MissionTile_Sovri"));
        Assert.Equal(spawned, spawner.totalTilesToSpawn);
        // InitData also sets the limits on the board and per turn, the cap of the chance, and the
        // flag that forces the first attempt.
        Assert.Equal((3, 1, 60, true), (spawner.maxTilesOnBoard, spawner.maxTilesToSpawnPerTurn, spawner.maxProbability, spawner.forceTrySpanwnOnNextMove));
        Assert.Equal(MissionSpawnerController.MissionTileType, Assert.Single(spawner.spawnRule!.ruleEntries).RuleTileType);
    }

    /// <summary>
    /// While the force flag is set, the probability is 100 and the attempt passes. The test clears
    /// the flag itself to reach the calculated chance.
    /// </summary>
    [Fact]
    public void The_first_attempt_passes_for_sure_and_later_ones_use_the_chance()
    {
        var spawner = new SceneObject(MissionsManager.GO_NAME_MISSION_SPAWNER).Add<MissionSpawnerController>();
        spawner.InitData(new MissionTileData(MissionSpawnerController.MissionTileType, 0, 10));
        Assert.True(spawner.CanSpawnByProbability());
        Assert.Equal(100, spawner.probability);
        spawner.forceTrySpanwnOnNextMove = false;
        // The result is ignored because an attempt at 60 percent can go either way; only the
        // probability it used is checked.
        spawner.CanSpawnByProbability();
        Assert.Equal(60, spawner.probability); // no board: no move counter, so the cap
    }
}

/// <summary>The collect sequence away from the map: no pop-up to wait for, the mission is collected and the end reported.</summary>
public sealed class MissionsCollectSequenceTests : MissionsFixture
{
    /// <summary>
    /// Winning two levels completes p, and the sequence then collects it and reports its
    /// character's id, A. The view's input lock must be released by then, or the player would be
    /// stuck after the sequence.
    /// </summary>
    [Fact]
    public void Collecting_a_completed_mission_stores_it_and_reports_the_character_once()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 2)) })));
        Finish("Orvessa", 2);
        Missions.UpdateMapMissionsData();
        Assert.True(MissionOf("p").GetIsCompleted());
        var finished = new List<string>();
        MissionsManager.OnFinishCollectRewardProcess += finished.Add;
        Missions.ExecuteRewardsSequenceForMissionId("p", false);
        Missions.ExecuteRewardsSequenceForMissionId("p", false); // dropped while the first runs
        // The sequence runs over frames, so the host is stepped until the end is reported, with
        // 600 steps as the bound against a hang.
        for (var i = 0; i < 600 && finished.Count == 0; i++) host.Step();
        Assert.Equal(new[] { "A" }, finished);
        Assert.True(MissionOf("p").GetIsCollected());
        Assert.False(Missions.missionsViewController.inputLocked);
    }

    /// <summary>
    /// The end is reported with an empty character id before the call returns, so no host step is
    /// needed. The running flag must be down afterwards, because a collect started while it is set
    /// is dropped.
    /// </summary>
    [Fact]
    public void An_unknown_mission_ends_the_collect_sequence_at_once_with_no_character()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 2)) })));
        var finished = new List<string>();
        MissionsManager.OnFinishCollectRewardProcess += finished.Add;
        Missions.ExecuteRewardsSequenceForMissionId("nope", true);
        Assert.Equal(new[] { "" }, finished);
        Assert.False(Missions.missionsViewController._executingCollectMissions);
    }
}
