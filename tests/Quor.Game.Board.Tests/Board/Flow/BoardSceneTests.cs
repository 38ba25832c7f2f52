/*
 * Opens shipped levels in the complete board scene and checks the game around the board: set-up,
 * phases, win and loss, saved results, several boards, pausing and refused levels. A test mostly
 * forces the situation it needs, by setting the remaining moves or marking goals as achieved, and
 * then steps the host up to a frame limit until an event, state or pop-up appears. Level numbers
 * passed to Open count from 1, while the loader and the save slots count from 0. Handlers on
 * static events are attached before the step that raises them, and the shared events list shows
 * which outcomes were announced. A second class checks the reshuffle lock after overlapping swaps.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The board scene on shipped levels: its parts, its phases, winning, losing, several boards, pausing.</summary>
public sealed class BoardSceneTests : BoardSceneTest
{
    [Fact]
    public void Every_controller_slot_of_the_board_scenes_engine_is_filled()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // The names of the empty slots are collected instead of a count, so a failure says which
        // part of the engine is missing.
        var empty = Engine.Slots().Where(s => s.Part == null).Select(s => s.Name).ToList();
        Assert.Empty(empty);
        // The spawner cells draw from the engine's common spawn list.
        var spawners = host.World.FindAll<TileSpawnerBehavior>();
        // An assertion over all items passes on an empty list, so the level must first be shown to
        // have spawners.
        Assert.NotEmpty(spawners);
        Assert.All(spawners, s => Assert.Same(Engine.tileSpawnerController, s.tileSpawnerController));
    }

    [Theory]
    [InlineData(DifficultEnum.Normal)]
    [InlineData(DifficultEnum.Expert)]
    [InlineData(DifficultEnum.Master)]
    public void A_shipped_level_opens_with_the_tiers_goals_and_moves(DifficultEnum tier)
    {
        // Index 0 is the level that Open calls number 1. The record supplies the expected values,
        // so the test follows the shipped data instead of fixed numbers.
        Assert.True(LevelDataController.TryLoadLevel("Orvessa", 0, out var record));
        Open("Orvessa", 1, tier);

        var moves = Assert.IsType<LoseMoves>(Engine.LoseCondition);
        Assert.Equal(QuorLevelLoader.StartMovesFor(record!, tier), moves.StartMoves);
        var goals = Assert.IsType<QuorMultipleWinCondition>(Engine.WinConditions);
        // Only the first board's objectives are counted, because those are the goals in force when
        // a level opens.
        Assert.Equal(record!.puzzle![0].GetObjectivesByDifficulty((int)tier).Count, goals.winConditionsList.Count);
        Assert.All(goals.winConditionsList, g => Assert.True(g.dontRaiseWin));
        Assert.Equal(1, QuorGame.Instance!.componentsInitialized);
        Assert.True(QuorGame.Instance.layoutLoaded);
        Assert.Equal(moves.RemainingMoves.ToString(), QuorGame.Instance!.UI!.remainingMoves!.Text);
        // Compares references: the play context and the loader must share one level object, not
        // two equal ones.
        Assert.Same(BlackBoard.Instance!.Level, ((QuorLevelLoader)Engine.gameLoader!)._levelLoaded);
    }

    [Fact]
    public void The_level_object_carries_its_properties_and_finds_its_conditions()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var properties = host.World.FindFirst<LevelProperties>()!;
        Assert.Equal(TargetGameScene.Game, properties.targetGameScene);
        // The lookup must succeed before the property is read, and it has to find the very
        // condition object the engine uses, not a second one.
        Assert.True(properties.TryWinConditionsSetup());
        Assert.Same(Engine.WinConditions, properties.winConditions);
        Assert.True(properties.TryLoseConditionsSetup());
        Assert.Same(Engine.LoseCondition, properties.loseConditions);
    }

    [Fact]
    public void Every_spawner_of_a_shipped_level_hides_its_waiting_tile_under_a_cap_over_the_boards_edge()
    {
        // Checks the cap's place by geometry, relative to its own spawner's cell, so the result
        // does not depend on where the board stands.
        Open("Orvessa", 1, DifficultEnum.Normal);
        var spawners = host.World.FindAll<TileSpawnerBehavior>();
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            var mask = spawner.topSpawnMaskTransform;
            Assert.NotNull(mask);
            var cap = mask!.Owner.Get<Quor.Engine.Rendering.SpriteRenderer>()!;
            Assert.Equal(BoardTemplates.TILES_LAYER, cap.SortingLayerName);
            Assert.True(cap.Enabled, "the cap shows with the board");
            // The cap covers the point the refill waits at and ends at the spawner cell's top edge.
            var cell = spawner.Transform.Position;
            // The lower edge is the centre less half the height. A cap 1 unit high with its centre
            // 1 unit above the cell ends 0.5 above it, inside the accepted 0.4 to 0.52.
            var bottom = mask.Position.Y - mask.LossyScale.Y * 0.5f;
            Assert.InRange(bottom - cell.Y, 0.4f, 0.52f);
            Assert.InRange(mask.Position.Y - cell.Y, 0.9f, 1.1f);
            Assert.True(mask.LocalPosition.Z < spawner.spawnPoint.Z, "the cap is in front of the waiting tile");
        }
    }

    [Theory]
    [InlineData(0, "without an extra-moves consumable the lose pop-up comes at once")]
    [InlineData(1, "with one the extra-moves offer comes first; declined, the lose pop-up follows")]
    public void Moves_run_out_on_a_settled_board_the_lose_pop_up_is_offered_and_the_loss_follows_it(int extraMoves, string because)
    {
        // The item is granted before the level opens. With a count of 0 nothing is added, and the
        // path without an offer is tested.
        if (extraMoves > 0) manager.itemController!.AddConsumible(GameUiController.EXTRA_MOVES_ITEM, extraMoves);
        Open("Orvessa", 1, DifficultEnum.Normal);
        var moves = (LoseMoves)Engine.LoseCondition!;
        // Cuts the level down to two moves, so that two reported moves are enough to use them up.
        moves.RemainingMoves = 2;
        for (var m = 0; m < 2; m++)
        {
            // A move without tiles still counts as one spent, so the moves run out while the board
            // stays as it was.
            Engine.match3TurnDirector!.NewMove(null, null);
            // After the first move the event does not come, so the loop runs its full 200 frames
            // and the board can settle. After the second it stops as soon as the event arrives.
            for (var i = 0; i < 200 && !events.Contains("lose reached"); i++) host.Step();
        }
        Assert.Equal(0, moves.RemainingMoves);
        // The soft-lose step comes after its delay.
        var windows = WindowManager.Instance!;
        if (extraMoves > 0)
        {
            for (var i = 0; i < 300 && windows.CurrentPopup?.WindowId != WindowId.SoftLosePopupConsumable; i++) host.Step();
            Assert.True(WindowId.SoftLosePopupConsumable == windows.CurrentPopup?.WindowId, because);
            // Leaving the offer declines it, and only then may the lose pop-up open.
            host.World.FindFirst<SoftLoseConsumableWindowLogic>()!.Exit();
        }
        for (var i = 0; i < 300 && windows.CurrentPopup?.WindowId != WindowId.LosePopup; i++) host.Step();
        Assert.True(WindowId.LosePopup == windows.CurrentPopup?.WindowId, because);
        // With the pop-up open, running out of moves has been announced but the loss has not. The
        // loss follows only when the player leaves the pop-up.
        Assert.Equal(new[] { "lose reached" }, events);
        host.World.FindFirst<LosePanelWindowLogic>()!.Exit();
        host.Step();
        Assert.Equal(new[] { "lose reached", "lose" }, events);
        Assert.True(Logged("[QuorGame] Level lost: Orvessa 1, no moves left"));
    }

    [Fact]
    public void Goals_met_are_announced_as_a_win_on_the_next_settled_board()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // Setting the flags meets the goals without playing. The win is not raised here but by the
        // game itself, once it sees a settled board.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        for (var i = 0; i < 200 && !events.Contains("win"); i++) host.Step();
        Assert.Equal(new[] { "win" }, events);
        Assert.True(Logged("[QuorGame] Level won: Orvessa 1"));
    }

    [Fact]
    public void The_phases_run_in_order_from_the_board_shown_to_playing_and_the_first_move_is_flagged()
    {
        // The handlers are attached before the level opens, because the first phases already run
        // while it opens and would otherwise be missed.
        var phases = new List<string>();
        Match3Logic.OnShowBoard += (d, t) => phases.Add("show board " + d + "/" + t);
        Match3Logic.OnShowObjectivePanel += () => phases.Add("objective panel");
        ObjectivePanelWindowLogic.OnObjectivePanelClosed += () => phases.Add("objective closed");
        AbstractTileRenderer.OnAppearEffectsFinished += () => phases.Add("tiles appeared");
        Match3Logic.OnStartGame += b => phases.Add("start game " + b);
        Open("Orvessa", 1, DifficultEnum.Normal);
        var flow = QuorGame.Instance!.Logic!;
        host.Step(3);
        Assert.Equal(new[] { "show board 2/2", "objective panel", "objective closed", "tiles appeared", "start game 0" }, phases);
        Assert.IsType<InGameState>(flow.CurrentState);
        Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic!.CurrentState);
        Assert.True(((QuorTileSwitchInput)Engine.tileSwitchInput!).isActive, "input is released once the board's start actions are done");
        // No life is taken for merely opening a level. The flag must still be down here and go up
        // with the first performed move.
        Assert.False(flow.LifeConsumed);
        var grid = Engine.boardData!;
        // Scans row by row for the first cell that holds a tile. A position may have no cell and a
        // cell no tile, and both are passed over.
        var tile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile)).First(t => t != null)!;
        BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
        // A second move in the same level must leave the flag as the first one set it.
        BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
        Assert.True(flow.LifeConsumed);
    }

    [Fact]
    public void A_won_level_fires_its_moves_as_line_tiles_saves_one_star_and_its_rewards_and_asks_for_the_win_pop_up()
    {
        // The fixture's manager needs a reward controller here, because the test expects the win's
        // rewards to arrive in the inbox.
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        Open("Orvessa", 1, DifficultEnum.Normal);
        var pieces = new List<float>();
        Match3Logic.OnFreeFallPieceCreated += points => pieces.Add(points);
        var moves = (LoseMoves)Engine.LoseCondition!;
        // Three moves left give three free-fall pieces of 2000 points each, which is the list
        // compared below, and the moves end at 0.
        moves.RemainingMoves = 3;
        var finger = Quor.Engine.Input.VirtualInputSource.Install(host.World);
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        // The finger may only go down once the free fall has begun, since that is the phase in
        // which holding speeds the game up.
        Assert.True(host.RunUntil(() => Engine.logic!.IsFreeFall, 600));
        // A finger held during the free fall speeds the game up; lifted, it eases back.
        finger.Press(new System.Numerics.Vector2(270, 900));
        // The speed is eased, not switched, so the test gives it 70 frames and accepts anything
        // from 1.9 to 2.
        host.Step(70);
        Assert.InRange(Quor.Engine.Loop.GameTime.TimeScale, 1.9f, 2f);
        finger.Release();
        var windows = WindowManager.Instance!;
        // The wait is long because the pieces have to fall and the board has to settle before the
        // pop-up is asked for.
        for (var i = 0; i < 2400 && windows.CurrentPopup?.WindowId != WindowId.WinPopup; i++) host.Step();
        Assert.Equal(WindowId.WinPopup, windows.CurrentPopup?.WindowId);
        // Gives the speed time to ease back; it is then compared to two decimals, as easing need
        // not end on exactly 1.
        host.Step(90);
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale, 2);
        Assert.Equal(new float[] { 2000, 2000, 2000 }, pieces);
        Assert.Equal(0, moves.RemainingMoves);
        Assert.True(BlackBoard.Instance!.isWin);
        // The slot holds the stars and the score together. Level number 1 is filed at index 0.
        Assert.Equal((1, Engine.scoreSystem!.Score), LevelSaveGame.PlanetLevelSlot("Orvessa", "coreMemories", 0));
        var tier1 = ((Core.Json.Levels.PlanetLevel)BlackBoard.Instance.Level!).tier1;
        var inbox = manager.memoryCard!.inbox.GetRewardsFromLocation("Orvessa")!;
        Assert.Equal(tier1.Select(r => (r.name, r.quantity)), inbox.Select(r => (r.name, r.quantity)));
        Assert.All(inbox, r => Assert.Equal("Orvessa", r.chapterName));
        Assert.False(Engine.logic!.IsFreeFall);
        Assert.Equal(1, manager.memoryCard.user.GetTotalWins());

        // The result is on disk: a new start reads it back.
        var document = Quor.Engine.Json.JsonTree.ParseObject(File.ReadAllText(SaveGame.QuorMemoryCard.FilePath))!;
        // A second card is filled from the file alone, so the star found in it must have been
        // written to disk and cannot come from the card in memory.
        var card = new Quor.Engine.Objects.SceneObject("Card").Add<SaveGame.QuorMemoryCard>();
        card.InitComponent(File.ReadAllText(SaveGame.QuorMemoryCard.FilePath));
        Assert.NotNull(document);
        Assert.Equal(1, card.planetProgression.GetLevelInfo("Orvessa", "coreMemories", 0)?.stars);
    }

    /// <summary>
    /// A planet level and a versus level are both opened, so the label is checked for each kind of
    /// level.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 1)]
    [InlineData("Velmoran", 13)] // because: a versus level scores too
    public void The_hud_counts_the_levels_score_up(string chapter, int level)
    {
        Open(chapter, level, DifficultEnum.Normal);
        var hud = QuorGame.Instance!.UI!;
        Assert.NotNull(hud.scoreLabel);
        Engine.scoreSystem!.AddScore(1250, false);
        // The label counts up over time, so it reaches the full score only after some frames.
        host.Step(180);
        // The group separator depends on the machine's culture; turning a point into a comma lets
        // both 1.250 and 1,250 pass.
        Assert.Equal("1,250", hud.scoreLabel!.text!.Text.Replace('.', ','));
        Assert.True(hud.scoreLabel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// In each row the save's current map differs from the chapter played, so a result filed under
    /// the current map instead would be noticed.
    /// </summary>
    public static TheoryData<string, string, int, int, string> FiledWins => new()
    {
        // the save's current map, the played chapter, its level, levels of it finished before, because
        { "Velmoran", "Orvessa", 1, 0, "a first level of another chapter than the current map" },
        { "Velmoran", "Orvessa", 6, 5, "a level further on than the current map's progress" },
        { "Nowhere", "Orvessa", 1, 0, "a current map the game does not know" },
    };

    [Theory]
    [MemberData(nameof(FiledWins))]
    public void A_win_is_filed_under_the_played_levels_chapter_whatever_the_current_map(string currentMap, string chapter, int level, int finished, string because)
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        var card = manager.memoryCard!;
        // Fills the slots before the played one. For level 6 with 5 finished these are indexes 0
        // to 4, and the win must land at 5.
        for (var i = 0; i < finished; i++) card.planetProgression.AddOrUpdateProgression(chapter, "coreMemories", i, 1, 100);
        Open(chapter, level, DifficultEnum.Normal);
        // Set after opening, so the level loads normally and only the filing of the result meets
        // the differing map.
        card.user.SetCurrentMap(currentMap);
        // Remembers how far each other chapter had got. The same query after the win must give the
        // same answer, which shows that nothing was filed in the wrong place.
        var others = card.planetProgression.GetProgressionNames().Where(n => n != chapter).ToDictionary(n => n, n => card.planetProgression.FarthestLevelFinished(n, "coreMemories"));
        // Enters the ending state directly, without playing the free fall, because the result is
        // already recorded on entry.
        QuorGame.Instance!.Logic!.ChangeStateEndingGame(); // the result is recorded as the goals are met
        Assert.True(LevelSaveGame.PlanetLevelSlot(chapter, "coreMemories", level - 1) is { stars: 1 }, because);
        Assert.Equal(level - 1, card.planetProgression.FarthestLevelFinished(chapter, "coreMemories"));
        Assert.Equal(others, card.planetProgression.GetProgressionNames().Where(n => n != chapter).ToDictionary(n => n, n => card.planetProgression.FarthestLevelFinished(n, "coreMemories")));
        // An unknown current map must not gain a progression of its own as a side effect of the
        // win.
        Assert.DoesNotContain("Nowhere", card.planetProgression.GetProgressionNames());
        var tier1 = ((Core.Json.Levels.PlanetLevel)BlackBoard.Instance!.Level!).tier1;
        Assert.Equal(tier1.Select(r => r.name), card.inbox.GetRewardsFromLocation(chapter)!.Select(r => r.name));
        Assert.Null(card.inbox.GetRewardsFromLocation(currentMap));
    }

    /// <summary>The win of a chapter's last level opens the next chapter; an earlier level's win leaves it as it was.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Winning_the_chapters_last_level_unlocks_the_next_chapter(int levelsBeforeTheLast, bool unlocked)
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        var card = manager.memoryCard!;
        // The last level's number comes from the shipped chapter, so the test holds when levels
        // are added. The check that there is more than one keeps the second case from asking for
        // level 0.
        var last = LevelSaveGame.NodeCount("Orvessa");
        var next = LevelSaveGame.NextChapter("Orvessa");
        Assert.True(last > 1 && next == "Velmoran");
        // In a chapter of 20 levels the cases play 20 and 19. For level 19 the slots 0 to 17 are
        // filled first and the win goes to slot 18.
        var level = last - levelsBeforeTheLast;
        for (var i = 0; i < level - 1; i++) card.planetProgression.AddOrUpdateProgression("Orvessa", "coreMemories", i, 1, 100);
        Open("Orvessa", level, DifficultEnum.Normal);
        // The next chapter may already be listed before the win, so the second case compares with
        // this state instead of expecting it to be absent.
        var before = card.planetProgression.GetProgressionNames().Contains(next);
        QuorGame.Instance!.Logic!.ChangeStateEndingGame();
        Assert.Equal(level - 1, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        if (unlocked) Assert.False(card.planetProgression.IsLockedProgression(next, "coreMemories"));
        else Assert.Equal(before, card.planetProgression.GetProgressionNames().Contains(next));
    }

    [Fact]
    public void A_win_whose_play_context_names_no_chapter_of_the_game_records_nothing()
    {
        manager.rewardController = manager.SceneObject.Add<RewardController>();
        var card = manager.memoryCard!;
        Open("Orvessa", 1, DifficultEnum.Normal);
        // Changed only after the level is open: the level itself is valid, and just the name under
        // which its result would be filed is unknown.
        BlackBoard.Instance!.chapterName = "Nowhere";
        var before = card.planetProgression.GetProgressionNames();
        QuorGame.Instance!.Logic!.ChangeStateEndingGame(); // the result is recorded as the goals are met
        Assert.Equal(before, card.planetProgression.GetProgressionNames());
        Assert.Null(card.inbox.GetRewardsFromLocation("Nowhere"));
        // A result of -1 means that no level of the chapter is finished, so the win was not filed
        // under the chapter really played either.
        Assert.Equal(-1, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.True(Logged("[EndingGameState] The played level's chapter \"Nowhere\" is not a chapter of the game: the result is not saved"));
    }

    [Theory]
    [InlineData(7, 7, "the moves left carry over")]
    [InlineData(0, 30, "a first board won on its last move leaves the second its own moves, not a lost start")]
    public void A_two_board_level_parks_the_first_board_and_plays_the_second_with_the_moves_carried_over(int left, int expected, string because)
    {
        // Level 6 is used because it has two boards; the count is asserted below, so a change in
        // the shipped data shows up there.
        Open("Orvessa", 6, DifficultEnum.Normal);
        var loader = (QuorLevelLoader)Engine.gameLoader!;
        Assert.Equal(2, loader.boards!.Count);
        var first = Engine.ActiveBoard!;
        // A list of its own for the board change. The fixture's events list must stay empty
        // meanwhile, since finishing the first of two boards is neither a win nor a loss.
        var boardEvents = new List<string>();
        Match3Logic.OnEndBoard += () => boardEvents.Add("end board");
        Match3Logic.OnCurrentBoardCleaned += b => boardEvents.Add("cleaned " + b);
        Match3Logic.OnNextBoardLoaded += b => boardEvents.Add("next " + b);
        Match3Logic.OnStartGame += b => boardEvents.Add("start " + b);
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = left;
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        // Waits for the start of board index 1, the last of the four events, so the whole sequence
        // is in the list when it is compared.
        for (var i = 0; i < 1200 && !boardEvents.Contains("start 1"); i++) host.Step();
        host.Step(3);
        Assert.Equal(new[] { "end board", "cleaned 0", "next 1", "start 1" }, boardEvents);
        Assert.Empty(events);
        Assert.NotSame(first, Engine.ActiveBoard);
        // The finished board is not destroyed but moved 15 units aside, out of the way of the
        // second.
        Assert.Equal(new System.Numerics.Vector3(15, 0, 0), first.Transform.LocalPosition);
        // The condition is fetched again after the change, so the moves are those of the board now
        // in play. 7 left stay 7, while 0 left become the second board's own 30.
        var moves = (LoseMoves)Engine.LoseCondition!;
        Assert.True(expected == moves.RemainingMoves, because);
        var collect = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<WinCollectTiles>().Single();
        // The first goal's colour tells which board's goals are in force: the second board
        // collects colour 2.
        Assert.Equal(2, collect.destroyTiles[0].tileColor);
        // because: the lose summary reads the HUD's goals, which must be the second board's, not the won first board's
        Assert.Equal(((MultipleWinConditions)Engine.WinConditions!).winConditionsList, QuorGame.Instance!.UI!.CurrentWinConditions);
        Assert.True(((QuorTileSwitchInput)Engine.tileSwitchInput!).isActive, because);
        Assert.IsType<InGameState>(QuorGame.Instance!.Logic!.CurrentState);
    }

    [Fact]
    public void Only_the_board_being_played_of_a_two_board_level_is_shown_before_and_after_the_board_change()
    {
        Open("Orvessa", 6, DifficultEnum.Normal);
        var boards = Engine.gameLoader!.boards!;
        Assert.Equal(2, boards.Count);
        // because: the later board's renderer is set up beside the first, but the first board's own set-up hides it again
        Assert.Equal(new[] { true, false }, boards.Select(b => b.SceneObject.ActiveSelf));
        var started = false;
        // The comparison binds before the assignment, so the flag is raised by the start of board
        // index 1 and stays up whatever comes later.
        Match3Logic.OnStartGame += b => started |= b == 1;
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        for (var i = 0; i < 1200 && !started; i++) host.Step();
        Assert.True(started, "the second board did not start");
        Assert.Same(boards[1], Engine.ActiveBoard);
        // The two flags have swapped: the played board is switched on and the finished one off, so
        // the two are not shown together.
        Assert.Equal(new[] { false, true }, boards.Select(b => b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_level_opened_after_another_one_keeps_its_board_and_spawner_caps_hidden_until_its_board_is_shown()
    {
        // At the end of each level's load, before its board is shown: whether the board counts as shown, and whether a
        // spawner cap is drawn. The first level was left in play, its board shown.
        var seen = new List<(bool shown, bool capDrawn)>();
        // The values are read inside the handler, because by the time Open returns the board is
        // already shown and the state at the end of loading is gone.
        Match3Logic.OnLevelLoaded += () => seen.Add((Match3Logic.IsBoardShown,
            host.World.FindAll<SpawnerMaskRenderer>().Any(m => m.Get<Quor.Engine.Rendering.SpriteRenderer>()!.Enabled)));
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(Match3Logic.IsBoardShown);
        // Opened while the first level is still in play, which is the case that matters: the
        // earlier board's shown state must not carry over to the new one.
        Open("Orvessa", 2, DifficultEnum.Normal);
        Assert.Equal(new[] { (false, false), (false, false) }, seen);
        Assert.True(Match3Logic.IsBoardShown);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_pop_up_which_freezes_the_board_until_it_is_continued()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var windows = WindowManager.Instance!;
        // Waits for the main game window with no pop-up over it and the window manager ready, so
        // that the pop-up found later is the one the button opened.
        for (var i = 0; i < 300 && !(windows.CurrentWindow?.WindowId == WindowId.GameMain && windows.CurrentPopup == null && windows.IsReady); i++) host.Step();
        // Several buttons share this component, and the flag picks out the one that pauses.
        var pause = host.World.FindAll<PauseButtonInput>().Single(b => b.isPauseButton);
        pause.Action();
        for (var i = 0; i < 120 && Engine.logic!.CurrentState is not Match3Logic.PauseGameState; i++) host.Step();
        Assert.Equal(WindowId.PausePopup, windows.CurrentPopup?.WindowId);
        Assert.IsType<Match3Logic.PauseGameState>(Engine.logic!.CurrentState);
        // The game's time stands still, but the host can still be stepped, which is how the
        // closing of the pop-up is awaited below.
        Assert.Equal(0f, Quor.Engine.Loop.GameTime.TimeScale);
        host.World.FindFirst<PausePanelWindowLogic>()!.Continue();
        // Checked without a step in between: continuing restores the time and the playing state at
        // once, while the pop-up takes some frames to go.
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
        Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic.CurrentState);
        for (var i = 0; i < 120 && windows.CurrentPopup != null; i++) host.Step();
        Assert.Null(windows.CurrentPopup);
    }

    [Fact]
    public void A_level_that_cannot_be_built_shows_why_and_leaves_for_the_previous_screen()
    {
        // A scene is registered and loaded first, so that there is a previous screen to go back
        // to.
        host.World.Scenes.Register("Map", _ => new Quor.Engine.Objects.SceneObject("map"));
        host.World.Scenes.Load("Map");
        // The chapter has no level 999, so building fails while the chapter name itself is valid.
        QuorBoardScene.FillPlayContext("Orvessa", 999, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step(5);
        Assert.Contains("could not be loaded", host.World.FindFirst<BoardMessage>()!.label!.Text);
        Assert.True(QuorGame.Instance!.layoutLoaded); // a loading screen would not wait for ever
        // The message stays up for a while before the scene changes, so the return is awaited for
        // up to 400 frames.
        for (var i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != "Map"; i++) host.Step();
        Assert.Equal("Map", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_refused_level_opened_through_the_loading_screen_from_the_command_line_goes_home_with_a_wrapped_message()
    {
        // The command line's road: the loading screen's empty scene, then the board; no screen came before.
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        host.World.Scenes.Register(QuorManager.MAIN_SCENE, _ => new Quor.Engine.Objects.SceneObject("home"));
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        QuorBoardScene.FillPlayContext("Orvessa", 999, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step(5);

        var text = host.World.FindFirst<BoardMessage>()!.label!.Text;
        Assert.Contains("could not be loaded", text);
        // Checks each line separately; a line of exactly 34 characters still passes.
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 34, "a line is wider than the view: " + line));
        for (var i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != QuorManager.MAIN_SCENE; i++) host.Step();
        Assert.Equal(QuorManager.MAIN_SCENE, host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The first pair is chosen for its product: 65536 x 32769 = 2147549184 does not fit a 32-bit
    /// int and wraps to a negative number, so a check on the cell count alone could miss it. The
    /// second pair is simply beyond 64 a side.
    /// </summary>
    [Theory]
    [InlineData(65536, 32769)]
    [InlineData(100, 100)]
    public void A_stored_layout_with_a_board_beyond_the_bound_is_refused_and_set_aside_and_the_built_in_layout_played(int rows, int cols)
    {
        Assert.True(LevelDataController.TryLoadLevel("Orvessa", 0, out var record));
        // The stored layout is found by the record's description, not by the level number, so the
        // file has to be written under that name.
        var stored = QuorManager.LEVELS_PERSISTENT_FULL_PATH + "Orvessa/" + record!.description + ".json";
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        // The JSON is well formed and has the expected fields with empty lists, so the reader gets
        // as far as the board's size.
        var damaged = "{\"boards\":[{\"NumRows\":" + rows + ",\"NumCols\":" + cols + ",\"Cells\":[],\"Controllers\":[],\"BoardPiecePrefabNames\":[],\"TilePrefabNames\":[],\"Confs\":[]}]}";
        File.WriteAllText(stored, damaged);

        Open("Orvessa", 1, DifficultEnum.Normal);

        Assert.True(Logged("is refused; boards have 1 to 64 cells a side"));
        // The refused text is kept unchanged under an added ending, so nothing the player had is
        // lost, and the original path then holds the built-in layout.
        Assert.Equal(damaged, File.ReadAllText(stored + ".bad"));
        Assert.Equal(LevelLayoutFiles.ReadBuiltIn("Orvessa", record.description), File.ReadAllText(stored));
    }

    // text, columns, wrapped
    [Theory]
    [InlineData("This level could not be loaded.", 12, "This level\ncould not be\nloaded.")]
    [InlineData("one\ntwo three", 5, "one\ntwo\nthree")]
    [InlineData("Orvessa:AVeryLongChapterName", 10, "Orvessa:AV\neryLongCha\npterName")]
    [InlineData("short", 40, "short")]
    public void Messages_wrap_at_spaces_and_cut_words_longer_than_a_line(string text, int columns, string wrapped) =>
        Assert.Equal(wrapped, BoardMessage.Wrap(text, columns));

    [Fact]
    public void A_move_that_destroys_goal_tiles_counts_them_and_spends_a_move()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        for (var i = 0; i < 200 && !Engine.logic!.IsBoardStable; i++) host.Step();
        var moves = (LoseMoves)Engine.LoseCondition!;
        var collect = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<WinCollectTiles>().First();
        var entry = collect.destroyTiles[0];
        // Copies both numbers before the move, because the entry and the condition are live
        // objects that change as the move runs.
        var before = (entry.current, moves.RemainingMoves);
        var grid = Engine.boardData!;
        var goalTile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile))
            .First(t => t != null && WinCollectTiles.Counts(entry, t))!;
        // The move is reported before its tile is destroyed, so the director has both in hand and
        // one move is spent for one goal tile.
        Engine.match3TurnDirector!.NewMove(goalTile, null);
        goalTile.Destroy(false, true, false, false);
        host.Step(10);
        // The goal rises by the tile's own value, which need not be 1.
        Assert.Equal(before.current + goalTile.TileValue, entry.current);
        Assert.Equal(before.RemainingMoves - 1, moves.RemainingMoves);
        Assert.Equal(moves.RemainingMoves.ToString(), QuorGame.Instance!.UI!.remainingMoves!.Text);
    }

    [Fact]
    public void Every_shipped_planet_level_opens_in_the_board_scene_without_an_error()
    {
        // All levels are opened one after another in the same world, so state left behind by one
        // level can also show up as an error in the next.
        foreach (var (chapter, record) in manager.gameChapters)
        {
            // Only planet chapters are walked; chapters of another kind are passed over.
            if (record is not PlanetChapter) continue;
            var count = LevelDataController.GetCoreLevelsCount(manager.gameLevels!, chapter);
            for (var n = 1; n <= count; n++)
            {
                Open(chapter, n, DifficultEnum.Normal);
                Assert.True(((MultipleWinConditions)Engine.WinConditions!).winConditionsList.Count > 0, chapter + " " + n + " has no goal");
                Assert.True(((LoseMoves)Engine.LoseCondition!).RemainingMoves > 0, chapter + " " + n + " has no moves");
            }
        }
        // The log has collected errors over the whole run, so a single error in any of the levels
        // fails the test here.
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    // chapter, level, family of its special tiles and combinations
    [Theory]
    [InlineData("Orvessa", 16, "Generic")]
    [InlineData("Orvessa", 15, "Game")]
    public void A_level_board_chooses_the_family_of_its_colour_bomb_crystal_bomb_and_combination_effects(string chapter, int number, string family)
    {
        Open(chapter, number, DifficultEnum.Normal);
        var renderer = BoardEngineLinks.ActiveRenderer!;
        string EffectOf(int type)
        {
            // The effect is read from a live copy of the tile's template, as a tile on the board
            // would carry it. The copy is destroyed at once so that it does not stay in the world.
            var made = host.World.Instantiate(renderer.tilesPrefabs.First(p => p != null && p.tileType == type)!.template);
            var name = made.Get<TriggerTile>()!.triggerEffect!.Name;
            host.World.DestroyImmediate(made);
            return name;
        }
        var generic = family == "Generic";
        Assert.Equal(generic ? "ColorBombDestroyEffect" : "QuorDestroyEffect_BasicColorBomb", EffectOf(TileTypeAsset.COLORBOMB));
        Assert.Equal(generic ? "CrystalBombDestroyEffect" : "QuorDestroyEffect_BezierCrystalBomb", EffectOf(TileTypeAsset.CRYSTALBOMB));
        // Exactly one combination of this kind may be registered; a missing or doubled one throws
        // here before the names are compared.
        var triple = Engine.triggersCombinedController!.triggersCombined.OfType<CombinedDirectionalWithBomb>().Single().destroyEffectPrefab!.Name;
        Assert.Equal(generic ? "CrossTripleDirectionalDestroyEffect" : "QuorDestroyEffect_TripleCrossDirectional", triple);
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Moves_granted_during_a_level_go_to_the_running_level_and_not_to_the_saved_extra_moves()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var moves = (LoseMoves)Engine.LoseCondition!;
        // Starting from 0 makes the grant readable directly: 5 moves in the running level, and
        // none added to the saved item.
        moves.RemainingMoves = 0;
        manager.paymentsManager!.AddMoreMoves();
        Assert.Equal(5, moves.RemainingMoves);
        Assert.Equal(0, manager.itemController!.GetConsumibleQuantiy(QuorManager.EXTRAMOVES_KEY));
    }
}

/// <summary>The reshuffle lock on the board scene: swaps started on tiles still swapping leave no block behind.</summary>
public sealed class BoardSceneShuffleLockTests : BoardSceneTest
{
    [Fact]
    public void Swaps_started_again_on_swapping_tiles_leave_the_reshuffle_unblocked()
    {
        Open("Orvessa", 8, DifficultEnum.Normal);
        var grid = Engine.boardData!;
        var animations = Engine.boardAnimations!;
        AbstractTile? a = null, b = null;
        // Both loops also stop once a pair is found. The inner one ends a column early, so the
        // right-hand neighbour exists.
        for (var r = 0; r < grid.numRows && a == null; r++)
            for (var c = 0; c + 1 < grid.numColumns && a == null; c++)
            {
                var src = grid[r, c]?.Tile;
                var dst = grid[r, c + 1]?.Tile;
                // The pair must be movable, as otherwise the first swap would be turned down and
                // there would be no running swap to disturb.
                if (src != null && dst != null && animations.CanMoveTile(src, dst.BoardPiece)) (a, b) = (src, dst);
            }
        Assert.NotNull(a);

        Assert.True(animations.TryToMoveTile(a, b));
        host.Step();
        Assert.True(a!.isTileSwitching);
        // The answer is ignored on purpose: whether the second swap is accepted or refused, it
        // must not leave a block behind.
        animations.TryToMoveTile(a, b);
        // Waits until the board is stable and both tiles have stopped switching; the 120 frames
        // after it leave time for releases that come late.
        for (var i = 0; i < 1200 && !(Engine.logic!.IsBoardStable && !a.isTileSwitching && !b!.isTileSwitching); i++) host.Step();
        for (var i = 0; i < 120; i++) host.Step();

        // Blocks are counted, so each one taken must have been given back. One left over would
        // show here as 1 and keep the board from being reshuffled.
        Assert.Equal(0, Engine.boardShuffleController!.ShuffleBlock);
    }
}
