/*
 * Plays shipped levels in the board scene to the moments where their pop-ups open, then checks
 * texts, timing and the scene that follows. Tests open a level with Open, force its end by
 * changing moves or goals, step frames with WaitFor until the pop-up is there, and press its
 * buttons by calling the logic component. Leaving or retrying loads other scenes, so the hub and
 * empty scenes are registered as bare stubs beforehand. Later tests start from the level
 * information pop-up, where saved progress decides whether Play may load the board.
 */
using System.Globalization;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The level's pop-ups on a shipped level: objective, free fall, win, lose, retry and exit.</summary>
public sealed class LevelWindowsFlowTests : BoardSceneTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>Orvessa 4's goals as the goal displays get them: one group of two tiles, 14 each.</summary>
    public LevelWindowsFlowTests()
    {
        // Set before a test opens its level, and the same goals are returned whatever level is
        // asked for. A test that needs the goals of the level's own record sets the source back to
        // null. The groups sit under key 0, the entry the versus test reads its targets from.
        var gem = QuorCasual.Art.GameArt.GetByName("gem_red");
        BlackBoard.GoalsSource = _ => new()
        {
            [0] = new() { new QuorCasual.Utils.GoalWinConditionData { id = "multi", title = "win_cond_title_collect", goals = { new("14", gem), new("14", gem) } } },
        };
    }

    /// <summary>
    /// Steps one frame at a time until the pop-up is current and the manager is ready, or the frame
    /// limit is reached. It answers false on a timeout instead of failing, so callers assert the
    /// result.
    /// </summary>
    private bool WaitFor(WindowId id, int frames = 2400)
    {
        for (var i = 0; i < frames && !(Windows.CurrentPopup?.WindowId == id && Windows.IsReady); i++) host.Step();
        return Windows.CurrentPopup?.WindowId == id;
    }

    [Fact]
    public void A_win_shows_the_free_fall_sentence_then_the_win_pop_up_whose_score_counts_for_about_two_seconds()
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        var seen = new List<WindowId>();
        Windows.OnWindowShown += w => seen.Add(w.WindowId);
        Open("Orvessa", 1, DifficultEnum.Normal);
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = 3;
        // The goals are marked as achieved by hand, with 3 moves still left, so the level is won
        // without playing a match.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        Assert.True(WaitFor(WindowId.FreeFallPopup), "the free-fall pop-up opens");
        var open = 0;
        while (Windows.CurrentPopup?.WindowId == WindowId.FreeFallPopup && open < 1000) { host.Step(); open++; }
        // The frames are counted from the moment the pop-up is ready. At 60 frames a second, 170
        // to 200 frames are about three seconds.
        Assert.InRange(open, 170, 200);
        // Read after the pop-up has closed: the window object is kept and still carries its
        // sentence.
        var view = host.World.FindFirst<FreeFallViewConfigurator>()!;
        Assert.Equal("You collected all the gems!", view.goalCompletedText!.Text);
        Assert.True(WaitFor(WindowId.WinPopup), "the win pop-up follows");
        Assert.Contains(WindowId.FreeFallPopup, seen);
        var win = host.World.FindFirst<WinPanelWindowLogic>()!;
        var score = Engine.scoreSystem!.Score;
        // A score of 0 would leave nothing to count up, and the timing below would prove nothing.
        Assert.True(score > 0);
        // The counter adds half the score a second, so the time does not depend on the score. At
        // 60 frames a second a score of 1000 grows by 9 a frame, rounded up from 8.33, and is full
        // after 112 frames, inside the range.
        var frames = 0;
        while (win.incrementing && frames < 400) { host.Step(); frames++; }
        Assert.InRange(frames, 100, 130);
        // The culture is fixed, so the thousands are grouped by commas on a machine with any
        // regional settings, as in 12,345.
        Assert.Equal(score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), win.appliedPanel!.scoreCounter!.Text);
        Assert.Equal("Level 1 complete!", win.appliedPanel.levelCompleteLabel!.text);
        Assert.Equal("NORMAL", win.appliedPanel.tierLabel!.Text);
        Assert.True(win.appliedPanel.singleRewardText!.SceneObject.ActiveSelf);
        Assert.Equal("35", win.appliedPanel.singleRewardText.Text);
    }

    /// <summary>
    /// The exit and the retry load scenes by these names. Bare objects stand in for them, so a
    /// scene change can be checked without building a hub; they must be registered before a lose
    /// pop-up is left.
    /// </summary>
    private void RegisterHubAndEmpty()
    {
        host.World.Scenes.Register(QuorManager.MEKKANBAY_SCENE, _ => new Quor.Engine.Objects.SceneObject("hub"));
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
    }

    /// <summary>
    /// Leaves one move and has the turn director spend it, so the loss comes through the usual end
    /// of a turn. It needs an open level whose lose condition counts moves; the cast throws for
    /// another kind.
    /// </summary>
    private void RunOutOfMoves()
    {
        var moves = (LoseMoves)Engine.LoseCondition!;
        moves.RemainingMoves = 1;
        Engine.match3TurnDirector!.NewMove(null, null);
    }

    [Fact]
    public void The_objective_pop_up_lists_the_goals_closes_after_its_wait_and_tells_the_flow_once()
    {
        Open("Orvessa", 4, DifficultEnum.Normal);
        // What the level's start shows must be gone before the handler is attached, or its closing
        // would be counted with the two showings below.
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));
        var closed = 0;
        ObjectivePanelWindowLogic.OnObjectivePanelClosed += () => closed++;
        // Shown twice, as for a level's next board: each showing lists the goals once and closes by itself.
        for (var showing = 0; showing < 2; showing++)
        {
            Windows.NavigateTo(WindowId.ObjectivePopup, null, NavigationActionPriority.ExecuteIfReady);
            Assert.True(WaitFor(WindowId.ObjectivePopup, 120));
            var objective = host.World.FindFirst<ObjectivePanelWindowLogic>()!;
            var list = objective.goalConfigurator!.goalsConfigurator!;
            // The window is the same object at the second showing, so a list that was added to and
            // not rebuilt would hold two groups then.
            Assert.Single(list.goalsList);
            var rows = list.goalsList[0].GetAllInChildren<GoalUIItem>();
            Assert.Equal(new[] { "14", "14" }, rows.Select(r => r.countRichText!.Text));
            Assert.All(rows, r => Assert.NotNull(r.image!.Sprite));
            Assert.All(rows, r => Assert.Same(r.SceneObject, r.countRichText!.SceneObject.Transform.Parent!.Owner));
            // The robot's entrance is made anew for each showing (the last one's is gone) and shows the robot as it starts.
            var entrance = Assert.Single(host.World.FindAll<ObjectivePanelAnimController>(includeInactive: true));
            // Inactive objects were searched too, so an entrance left over from the first showing
            // would have made two. The one found must be the one the logic holds.
            Assert.Same(objective.panelAnimation, entrance.SceneObject);
            Assert.True(entrance.kj7Renderer!.Enabled);
            var frames = 0;
            while (Windows.CurrentPopup?.WindowId == WindowId.ObjectivePopup && frames < 400) { host.Step(); frames++; }
            Assert.InRange(frames, 85, 120);
            // The count rises by exactly one a showing, which also rules out a kept window that
            // announces its closing twice the second time.
            Assert.Equal(showing + 1, closed);
            // Gives the manager time to come to rest, since the next round asks for its pop-up
            // with ExecuteIfReady.
            host.Step(30);
        }
    }

    [Fact]
    public void Out_of_moves_the_lose_pop_up_tells_why_lists_the_goals_left_and_its_exit_ends_the_level_then_goes_to_the_hub()
    {
        RegisterHubAndEmpty();
        Open("Orvessa", 4, DifficultEnum.Normal);
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup), "the lose pop-up opens");
        var view = host.World.FindFirst<LosePanelWindowConfigurator>()!;
        Assert.Equal("You ran out of moves", view.upperText!.Text);
        var lose = host.World.FindFirst<LosePanelWindowLogic>()!;
        var rows = lose.remainGoalUIConfigurator!.goalsContent!.Owner.GetAllInChildren<GoalUIItem>();
        // The pop-up must have as many rows as the HUD has goal objects.
        Assert.Equal(QuorGame.Instance!.UI!.goalsObjects.Count, rows.Count);
        // Nothing was collected: 14 are left of 14, and the row shows the target less what is
        // left, so 0/14.
        Assert.Equal("0/14", rows[0].countRichText!.Text);
        Assert.NotNull(lose.mekkanPlacement!.Owner.GetInChildren<PopupRobot>());
        Assert.False(lose.hardRibbon!.ActiveSelf);
        lose.Exit();
        // Exit works in three steps: the flag is set at once, the lose event comes within a frame
        // while the board scene is still active, and the hub loads only after the pop-up has
        // hidden.
        Assert.True(BlackBoard.Instance!.cameFromGame);
        host.Step();
        Assert.Contains("lose", events);
        Assert.Equal(QuorBoardScene.GAME_SCENE, host.World.Scenes.ActiveScene.Name);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == QuorManager.MEKKANBAY_SCENE, 900), "the hub loads once the pop-up has hidden");
    }

    [Theory]
    [InlineData(13)]
    [InlineData(14)]
    public void Out_of_moves_in_a_versus_level_the_lose_pop_up_shows_the_cells_owned_of_the_versus_target(int level)
    {
        RegisterHubAndEmpty();
        // The goal lists as the program makes them from the level's record.
        BlackBoard.GoalsSource = null;
        Open("Velmoran", level, DifficultEnum.Normal);
        var versus = QuorGame.Instance!.UI!.VersusUIPanel!;
        // The versus panel itself stands among the HUD's goal objects, which is how the lose
        // pop-up comes to have a row for it.
        Assert.Contains(versus.SceneObject, QuorGame.Instance.UI.goalsObjects);
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup), "the lose pop-up opens");
        var lose = host.World.FindFirst<LosePanelWindowLogic>()!;
        var row = Assert.Single(lose.remainGoalUIConfigurator!.goalsContent!.Owner.GetAllInChildren<GoalUIItem>());
        // The target comes from the goal list and the cells left from the HUD label; the win
        // condition in the scene must agree with the first.
        var target = RemainGoalUIConfigurator.TargetsOf(BlackBoard.Instance!.goals![0])[0];
        var left = int.Parse(versus.playerTilesRemainingCount!.Text, CultureInfo.InvariantCulture);
        Assert.Equal(host.World.FindFirst<QuorBattleModeWinCondition>()!.battlePiecesToOwn, target);
        // At least one cell must be left, since the level was lost and not won.
        Assert.InRange(left, 1, target);
        // The label counts what is missing while the row shows what is owned: a target of 20 with
        // 15 left would read 5/20.
        Assert.Equal((target - left) + "/" + target, row.countRichText!.Text);
        Assert.Same(versus.tileIcon!.Sprite, row.image!.Sprite);
    }

    [Fact]
    public void Retry_on_the_lose_pop_up_reloads_the_level_as_a_restart()
    {
        RegisterHubAndEmpty();
        Open("Orvessa", 4, DifficultEnum.Normal);
        // Held so the reload can be told from the game already running: the new one must be
        // another object.
        var first = QuorGame.Instance;
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup));
        host.World.FindFirst<LosePanelWindowLogic>()!.Retry();
        Assert.True(BlackBoard.Instance!.isRestart);
        // Validity is tested first because there may be no game between the two scenes. Another
        // instance alone is not enough either; its engine must have started.
        Assert.True(host.RunUntil(() => QuorGame.IsInstanceValid && !ReferenceEquals(QuorGame.Instance, first) && (Engine.logic?.isMatch3EngineGameStarted ?? false), 1500), "the level plays again");
        Assert.Equal(4, BlackBoard.Instance.LevelNumber);
    }

    [Fact]
    public void After_one_lose_pop_up_was_left_by_Exit_a_later_lose_pop_ups_Retry_replays_the_level_and_stays()
    {
        RegisterHubAndEmpty();
        Open("Orvessa", 4, DifficultEnum.Normal);
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup));
        // Held across both levels: the same logic object serves the second loss, so anything Exit
        // left set on it would still be there for Retry.
        var lose = host.World.FindFirst<LosePanelWindowLogic>()!;
        lose.Exit();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == QuorManager.MEKKANBAY_SCENE, 900), "the first exit goes to the hub");
        Open("Orvessa", 5, DifficultEnum.Normal);
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup));
        Assert.Same(lose, host.World.FindFirst<LosePanelWindowLogic>()); // because: the window object is kept
        var second = QuorGame.Instance;
        lose.Retry();
        Assert.True(host.RunUntil(() => QuorGame.IsInstanceValid && !ReferenceEquals(QuorGame.Instance, second) && (Engine.logic?.isMatch3EngineGameStarted ?? false), 1500), "the level plays again");
        // The level already plays again here. The extra frames give a hub load left pending by the
        // earlier Exit time to happen, which would change the active scene.
        host.Step(300);
        Assert.Equal(QuorBoardScene.GAME_SCENE, host.World.Scenes.ActiveScene.Name);
        Assert.Equal(5, BlackBoard.Instance!.LevelNumber);
    }

    /// <summary>The level information pop-up of a chapter level, opened as from its map node, over the loading screen's empty scene.</summary>
    private LevelInfoPopUpWindowView OpenInfo(int level, int farthestFinished)
    {
        // Registered before it is loaded, and loaded before the window manager is set up, so the
        // pop-up opens over an empty scene.
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        var card = SaveGame.QuorMemoryCard.Current!;
        card.planetProgression.AddProgression("Orvessa", QuorManager.CORE_MEMORY_KEY);
        // Levels are saved by an index from 0: a farthestFinished of 0 saves level 1 as finished,
        // and -1 would save none.
        for (var i = 0; i <= farthestFinished; i++) card.planetProgression.AddOrUpdateProgression("Orvessa", QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        card.user.SetCurrentMap("Orvessa");
        if (!Windows.Initialized) Windows.Init(WindowId.Empty);
        Assert.True(LevelInfoWindows.OpenForLevel("Orvessa", level, DifficultEnum.Normal));
        Assert.True(WaitFor(WindowId.LevelInfoPopup, 300));
        return host.World.FindFirst<LevelInfoPopUpWindowView>()!;
    }

    [Fact]
    public void Play_on_the_level_information_loads_the_board_scene_once_however_often_it_is_tapped()
    {
        var info = OpenInfo(2, 0);
        Assert.Equal("Level 2", info.appliedLevelInfoPanel!.levelLabel!.Text);
        // Level 2 has no saved result, so its first tier is open and the other two are locked.
        Assert.Equal(new[] { TierState.Unlocked, TierState.Locked, TierState.Locked }, info.appliedLevelInfoPanel.rewardContainers.Select(c => c.state));
        var plays = new List<int>();
        LevelInfoPopUpWindowView.OnPlayLevel += plays.Add;
        var loads = new List<string>();
        // Attached after OpenInfo, so the loading of the empty scene is not in the list. The check
        // below counts entries with the board scene's name and lets others pass.
        host.World.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        // The second call stands for a second tap before the scene has changed; it must neither
        // announce the level nor load it again.
        info.PlayLevel();
        info.PlayLevel();
        Assert.Equal(new[] { 2 }, plays);
        Assert.True(BlackBoard.isLoadingLevel);
        Assert.True(host.RunUntil(() => Engine.logic?.isMatch3EngineGameStarted ?? false, 1500), "the level starts");
        Assert.Single(loads, QuorBoardScene.GAME_SCENE);
        Assert.Equal(2, BlackBoard.Instance!.LevelNumber);
    }

    [Fact]
    public void Play_does_nothing_while_the_level_before_is_not_finished_and_closing_clears_the_farthest_level_mark()
    {
        // Only level 1 is finished, so level 3 still waits for level 2. The pop-up opens all the
        // same; it is Play that refuses.
        var info = OpenInfo(3, 0);
        var plays = new List<int>();
        LevelInfoPopUpWindowView.OnPlayLevel += plays.Add;
        info.PlayLevel();
        Assert.Empty(plays);
        Assert.False(BlackBoard.isLoadingLevel);
        // Set by hand so that the clearing done by BackButton can be seen.
        BlackBoard.Instance!.isFarthestLevel = true;
        info.BackButton();
        Assert.False(BlackBoard.Instance.isFarthestLevel);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
    }
}
