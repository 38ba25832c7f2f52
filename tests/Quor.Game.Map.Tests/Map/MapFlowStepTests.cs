/*
 * Opens the real Orvessa map with a chosen number of finished levels, lets its opening flow end,
 * then questions single flow steps on their own scene objects. OpenMap prepares the saved progress
 * and the windows, Step makes a fresh step, and Runs gets its yes or no. A test first sets what
 * the step reads, such as the map's cached result, the black board, coins or settings, and only
 * then asks. Tests of a step's effect call Action afterwards and check the store, the coins, the
 * locks or the completion event.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Flow;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The map flow steps on the Orvessa map: which run after which result, the rewards step, the once-only announcements.</summary>
public sealed class MapFlowStepTests : AppTest
{
    private const string Chapter = QuorManager.ORVESSA_MAP;

    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>Opens the Orvessa map with the first <paramref name="finished"/> levels won once.</summary>
    private MapController OpenMap(int finished)
    {
        // A caller may already have started the app, as the results test does to read the node
        // count, so the start is skipped when the manager is up.
        if (!QuorManager.IsInstanceValid || !QuorManager.isReady) Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var progression = QuorMemoryCard.Current!.planetProgression;
        // Level indexes count from 0: with finished at 9 this writes indexes 0 to 8, which leaves
        // level number 10 as the next one.
        for (var i = 0; i < finished; i++) progression.AddOrUpdateProgression(Chapter, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current.user.SetCurrentMap(Chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var map = MapController.Instance!;
        Assert.True(MapPlayer.RunFlow(host));
        return map;
    }

    /// <summary>
    /// Gets a step's answer without running the step. CheckCondition may call back at once or only
    /// after some turns of its routine, so the routine is advanced by hand, with no host frame in
    /// between, until an answer is there or the routine ends. A routine that ends without answering
    /// makes the last line throw, which fails the test instead of passing for a no.
    /// </summary>
    private static bool Runs(FlowAction step)
    {
        step.Init();
        bool? answer = null;
        var routine = step.CheckCondition(run => answer = run);
        while (answer == null && routine != null && routine.MoveNext()) { }
        return answer!.Value;
    }

    /// <summary>
    /// Puts the step on an object of its own, apart from the map's flow manager, so that the test
    /// alone decides when it is asked and when it acts.
    /// </summary>
    private static T Step<T>() where T : FlowAction, new() => new SceneObject(typeof(T).Name).Add<T>();

    /// <summary>Stands for the chapter's last node.</summary>
    private const int Last = -1;

    /// <summary>
    /// Read from the live configuration, so the app must have been started before this is used.
    /// </summary>
    private static int NodeCount => QuorManager.Instance!.configuration!.progression!.GetNodeCount(Chapter);

    /// <summary>
    /// One way of arriving on the map. Finished and Level may hold Last, because the rows are built
    /// without a running app and cannot know the node count; the test puts the real number in.
    /// </summary>
    public sealed record Result(string Name, int Finished, bool CameFromGame, bool Won, bool Farthest, int Level);

    public static TheoryData<Result, bool[]> Results() => new()
    {
        // expected: UpdateLastPlayed, UnlockNext, AnimatePath, MoveMap, CheckLevelLose, ShowNextLevelInfo
        { new("a new level won", 1, true, true, true, 1), new[] { true, true, true, true, false, true } },
        { new("a replay won", 4, true, true, false, 1), new[] { true, false, false, false, false, false } },
        { new("a level lost", 1, true, false, true, 2), new[] { false, false, false, false, true, false } },
        { new("the map opened from the hub", 1, false, false, false, 0), new[] { false, false, false, false, false, false } },
        // because: the next node is gate 10, which the unlock and the line leave alone
        { new("a new level won before a gate", 9, true, true, true, 9), new[] { true, false, false, true, false, true } },
        // because: the last node keeps the next index on itself; the camera and the line stay
        { new("the last node won", Last, true, true, true, Last), new[] { true, true, false, false, false, true } },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_progress_step_runs_only_after_its_kind_of_result(Result result, bool[] expected)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // With the app up, Last can be resolved: for a chapter of n nodes the last row finishes n
        // levels and comes back from level n.
        var last = NodeCount;
        var map = OpenMap(result.Finished == Last ? last : result.Finished);
        (map.cameFromGameBlackBoardCached, map.isWinBlackboardCached, map.isFarthestLevelBlackBoardCached, map.levelNumberBlackBoardCached) =
            (result.CameFromGame, result.Won, result.Farthest, result.Level == Last ? last : result.Level);
        // The result goes into the map's cached fields only after OpenMap has let the opening flow
        // end, so that flow does not see it. A farthest level is one not completed before, hence
        // the opposite value here.
        map.wasAlreadyCompletedBlackBoardCached = !result.Farthest;
        var answers = new[]
        {
            Runs(Step<UpdateLastPlayedLevelButton>()), Runs(Step<UnlockNextLevelButton>()), Runs(Step<AnimatePathDrawer>()),
            Runs(Step<MoveMap>()), Runs(Step<CheckLevelLose>()), Runs(Step<ShowNextLevelInfo>()),
        };
        // The answers are compared by position, so a step added or moved above needs the same
        // change in each row of Results.
        Assert.Equal(expected, answers);
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(399, false)] // because: one coin below the gate's price
    public void The_next_gate_is_announced_once_the_coins_reach_its_price(int coins, bool runs)
    {
        // Nine finished levels make gate 10 the next heroic button, which the check on its level
        // number confirms before the price is used.
        var map = OpenMap(9);
        var gate = ((PathDrawerPlanet)map.pathDrawer!).NextHeroicLevelButton!;
        Assert.Equal(10, gate.levelNumber);
        // The row's number is an offset from the real price: 400 gives price - 400 + 400, exactly
        // the price, and 399 gives one coin less. The rows therefore hold when the gate's price is
        // changed.
        QuorMemoryCard.Current!.currency.SetSoftCoins(gate.KeysToUnlock - 400 + coins);
        Assert.Equal(runs, Runs(Step<NotificateNextGateCanBeUnlocked>()));
    }

    [Theory]
    [InlineData(-1, Last, true)] // because: a negative level means the chapter's last node
    [InlineData(99, Last, true)] // because: beyond the node count too
    [InlineData(12, 12, true)]
    [InlineData(12, Last, false)]
    public void Coming_soon_is_due_on_the_configured_level_of_the_configured_chapter(int configured, int played, bool due)
    {
        var map = OpenMap(1);
        if (played == Last) played = NodeCount;
        // Replaced after the map is open and its flow is done, so the opening flow cannot react to
        // the test's own setting.
        QuorManager.Instance!.configuration!.GetDataConfiguration.settings!.comingSoonSettings = new() { chapterName = Chapter, levelNumber = configured };
        (map.cameFromGameBlackBoardCached, map.isWinBlackboardCached) = (true, true);
        // The answer draws on two places: whether a game was just won is set on the map's cached
        // fields, while the chapter and level played are set on the black board.
        var board = BlackBoard.Instance!;
        (board.chapterName, board.LevelNumber) = (Chapter, played);
        Assert.Equal(due, AnnouncementFlowAction.IsTimeToShowComingSoon());
        // With the level unchanged, another chapter alone must turn the answer to no, also in the
        // rows where the level matched.
        board.chapterName = QuorManager.VELMORAN_MAP;
        Assert.False(AnnouncementFlowAction.IsTimeToShowComingSoon());
    }

    [Fact]
    public void The_share_offer_records_each_chapter_once_in_the_settings_store()
    {
        OpenMap(1);
        QuorManager.Instance!.configuration!.GetDataConfiguration.settings!.shareMekkansSettings = new() { chapterNamesToShow = new() { Chapter, QuorManager.VELMORAN_MAP } };
        var store = EngineServices.Settings;
        var step = Step<ShowShareMekkanPowerUpsPopup>();
        // Asking does not record anything by itself; the step answers no only after Action has
        // written the chapter to the store.
        Assert.True(Runs(step));
        step.Action();
        Assert.Equal(Chapter, store.GetString(ShowShareMekkanPowerUpsPopup.PP_PARAM_SHOWED_SHAREMEKKANS_PARAM));
        Assert.False(Runs(step));
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.VELMORAN_MAP);
        Assert.True(Runs(step));
        step.Action();
        // The second chapter is appended to the first instead of replacing it, so a single
        // settings key holds the whole list.
        Assert.Equal(Chapter + QuorManager.VELMORAN_MAP + ";", store.GetString(ShowShareMekkanPowerUpsPopup.PP_PARAM_SHOWED_SHAREMEKKANS_PARAM));
        Assert.False(Runs(step));
    }

    [Fact]
    public void The_master_difficulty_pop_up_is_recorded_once_and_a_stored_other_chapter_is_kept()
    {
        OpenMap(1);
        QuorManager.Instance!.configuration!.GetDataConfiguration.settings!.masterDifficultyPopupChapter = Chapter;
        var store = EngineServices.Settings;
        var step = Step<ShowMasterDifficultyPopup>();
        Assert.True(Runs(step));
        step.Action();
        Assert.Equal(Chapter, store.GetString(ShowMasterDifficultyPopup.PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM));
        Assert.False(Runs(step));
        store.SetString(ShowMasterDifficultyPopup.PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM, QuorManager.VELMORAN_MAP);
        // The record is compared with the configured chapter: another chapter's name in the store
        // does not hold the step back, and Action then leaves that name as it is.
        Assert.True(Runs(step));
        step.Action();
        Assert.Equal(QuorManager.VELMORAN_MAP, store.GetString(ShowMasterDifficultyPopup.PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM));
    }

    [Fact]
    public void The_rewards_step_holds_the_map_flow_lock_until_the_rewards_are_completed()
    {
        OpenMap(1);
        QuorManager.Instance!.rewardController!.SendRewardToInbox(new Reward("MemoryDiscs", 25, "Currency"), Chapter);
        // Read before the step acts, so that the 25 more found later are the step's own doing.
        var coins = QuorManager.Instance.currencyController!.SoftCoins;
        var step = Step<ShowRewards>();
        var done = false;
        // Subscribed before Action is called, so a completion raised at once would be seen and
        // would fail the check that the step is still open.
        step.OnActionCompleted += (_, _, _) => done = true;
        Assert.True(Runs(step));
        step.Action();
        host.Step();
        // One frame after Action the coins are already there while the lock is held and the step
        // is not done. The grant and the end of the step are thus separate moments, and the lock
        // covers the time between them.
        Assert.Equal(coins + 25, QuorManager.Instance.currencyController.SoftCoins);
        Assert.Contains(InputManagerLockContext.MapFlowAction, InputManager.Instance!.LockedContexts);
        Assert.False(done);
        Assert.True(host.RunUntil(() => done, 90));
        Assert.DoesNotContain(InputManagerLockContext.MapFlowAction, InputManager.Instance.LockedContexts);
    }

    [Fact]
    public void Waiting_for_a_free_window_manager_ends_when_the_last_pop_up_goes_even_without_a_later_state_change()
    {
        // The cached result is that of a new level won, the first row of Results, for which
        // ShowNextLevelInfo answers yes.
        var map = OpenMap(1);
        (map.cameFromGameBlackBoardCached, map.isWinBlackboardCached, map.isFarthestLevelBlackBoardCached, map.levelNumberBlackBoardCached) = (true, true, true, 1);
        // The pop-up has to be up before the step acts, so that the step finds the window manager
        // occupied and has to wait.
        Windows.NavigateTo(WindowId.ComingSoonPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.ComingSoonPopup && Windows.IsReady, 300));
        var step = Step<ShowNextLevelInfo>();
        var done = false;
        step.OnActionCompleted += (_, _, _) => done = true;
        Assert.True(Runs(step));
        step.Action();
        // Thirty frames let a step that does not wait give itself away before the pop-up is
        // closed.
        host.Step(30);
        Assert.False(done); // because: a pop-up is still current
        Windows.ClosePopup(WindowId.ComingSoonPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => done, 300));
        // When the step reports its end, its own level pop-up is already the current one;
        // nextLevelInfoID lists the window ids that count as such.
        Assert.Contains(Windows.CurrentPopup!.WindowId, step.nextLevelInfoID);
    }
}
