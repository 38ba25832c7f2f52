/*
 * Plays small boards whose rows or columns are cut away as the move counter runs down, and checks
 * the timing, the limits and the side effects of the cuts. Play builds a started board around one
 * controller, Move plays a turn, RunCut waits for a cut to end, and Cut reads the lost lines back
 * from the grid. The same helpers serve the plain controller, the worm and the compactor. The
 * second class checks the compactor's walls on their own: crew, voices and sparks. Time passes
 * only when the host is stepped or run.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>The shrinking board, the worm that bites it and the trash compactor, over small playing boards with a move counter.</summary>
public sealed class ShrinkingBoardTests : EngineFixture
{
    /// <summary>
    /// Set by Play for the running test, so that a test can change the moves left after the start.
    /// </summary>
    private LoseMoves moves = null!;

    /// <summary>
    /// An 8 by 8 board shared with the allocation tests. The array is static, so a test that needs
    /// other rows clones it before writing to it.
    /// </summary>
    internal static readonly string[] Eight =
    {
        "4 1 4 1 2 1 4 4", "1 1 3 4 4 3 1 1", "2 2 5 4 2 5 2 1", "3 1 1 5 2 5 1 2",
        "5 1 4 5 3 4 4 5", "4 5 2 1 3 4 2 5", "1 2 3 4 1 3 4 3", "2 2 5 1 4 2 1 4",
    };

    /// <summary>A started board with a move counter at <paramref name="start"/> and the controller T under its controllers.</summary>
    private T Play<T>(int start, Action<T> configure, string[]? rows = null) where T : DynamicBoardController, new()
    {
        // The order matters: the counter is in place before the controller is initialised, and
        // configure adds the sides and turns before InitComponent. Only then does the game start.
        Build(rows ?? Eight);
        moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        moves.StartMoves = start;
        moves.RemainingMoves = start;
        var controller = new SceneObject("Controllers", demo.board.Transform).Add<T>();
        configure(controller);
        controller.InitComponent();
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        return controller;
    }

    private void Move()
    {
        // Reports a move of the tiles at 3,3 and 3,4 and runs one frame. Each call uses up one of
        // the moves left.
        Director.NewMove(T(3, 3), T(3, 4));
        host.Step();
    }

    /// <summary>Runs until the cut that the last move or call launched has handed the board back.</summary>
    private void RunCut(DynamicBoardController shrink, int actionsBefore = 0)
    {
        // A cut starts some frames after its move, so IsCutting may still be false at first.
        // Waiting for the action counter keeps the second wait from ending before the cut has
        // begun. Running into a limit raises nothing here; the caller's checks must notice it.
        host.RunUntil(() => shrink.actionsCounter > actionsBefore, 30);
        host.RunUntil(() => !shrink.IsCutting, 600);
    }

    /// <summary>The lines gone from the grid: "r3" for a row, "c0" for a column, in board order.</summary>
    private string Cut()
    {
        var lines = new List<string>();
        // A line counts as gone only when every cell in it is null. After row 0 is cut the columns
        // still have seven cells, so the answer is "r0"; an uncut board gives an empty text.
        for (var r = 0; r < demo.grid.numRows; r++)
            if (Enumerable.Range(0, demo.grid.numColumns).All(c => demo.grid[r, c] == null)) lines.Add("r" + r);
        for (var c = 0; c < demo.grid.numColumns; c++)
            if (Enumerable.Range(0, demo.grid.numRows).All(r => demo.grid[r, c] == null)) lines.Add("c" + c);
        return string.Join(" ", lines);
    }

    /// <summary>
    /// Each case gives the sides with their first line, the counts at which to cut, and the changes
    /// seen. Lines add up: for counts 10 and 5 from the top the text is "10:r0 5:r0 r1", the second
    /// entry naming both rows. Rows are listed in board order, so a cut from the bottom still reads
    /// "r6 r7".
    /// </summary>
    public static TheoryData<string, (ReduceKind, int)[], int[], string> Schedules => new()
    {
        { "top side: row 0 at 10 left, row 1 at 5", new[] { (ReduceKind.TopToBottom, 0) }, new[] { 10, 5 }, "10:r0 5:r0 r1" },
        { "bottom side: row 7, then row 6", new[] { (ReduceKind.BottomToTop, 0) }, new[] { 10, 5 }, "10:r7 5:r6 r7" },
        { "both sides of a step go together", new[] { (ReduceKind.LeftToRight, 0), (ReduceKind.RightToLeft, 0) }, new[] { 8 }, "8:c0 c7" },
        { "a side set to start further in", new[] { (ReduceKind.TopToBottom, 2) }, new[] { 11 }, "11:r2" },
        { "two cuts due at one count run one after the other", new[] { (ReduceKind.TopToBottom, 0) }, new[] { 9, 9 }, "9:r0 r1" },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_board_is_cut_during_the_move_played_with_each_listed_count_left(string because, (ReduceKind, int)[] sides, int[] turns, string expected)
    {
        var shrink = Play<DynamicBoardController>(12, c =>
        {
            foreach (var (kind, start) in sides) c.reductions.Add(new BoardReduction(kind, start));
            c.doActionOnTurns.AddRange(turns);
        });
        var seen = new List<string>();
        var last = "";
        // The variable holds the count the move is played with, 12 for the first move and 1 for
        // the last, which is how the listed turns are counted.
        for (var left = 12; left >= 1; left--)
        {
            Move();
            // Five frames let the check of this move start a cut before the wait below looks at
            // IsCutting. The wait also needs the lock at 0, so two cuts due at one count are both
            // over when the lines are read.
            host.Step(5);
            host.RunUntil(() => !shrink.IsCutting && Logic.UnstableLock == 0, 600);
            host.Step(10);
            // Only moves that changed the board are noted, so a cut at a wrong count or an extra
            // one shows up in the text.
            if (Cut() != last) seen.Add(left + ":" + Cut());
            last = Cut();
        }
        Assert.True(expected == string.Join(" ", seen), because + ": " + string.Join(" ", seen));
        // Every cut must give back the lock it took, or the board would stay unstable after the
        // last one.
        Assert.Equal(0, Logic.UnstableLock);
        Assert.Empty(Logged("failed"));
    }

    private IEnumerable<string> Logged(string text) =>
        host.Log.Lines.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>
    /// On eight lines, cutting from the top takes rows 0 to 5 and leaves 6 and 7, while cutting
    /// from the bottom takes 7 to 3 and leaves 0, 1 and 2. The None kind yields no line at all.
    /// </summary>
    public static TheoryData<ReduceKind, string> Limits => new()
    {
        { ReduceKind.TopToBottom, "0 1 2 3 4 5" },
        { ReduceKind.LeftToRight, "0 1 2 3 4 5" },
        { ReduceKind.BottomToTop, "7 6 5 4 3" },
        { ReduceKind.RightToLeft, "7 6 5 4 3" },
        { ReduceKind.None, "" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Cutting_from_the_top_or_left_leaves_two_lines_and_from_the_bottom_or_right_three(ReduceKind kind, string lines)
    {
        var shrink = Play<DynamicBoardController>(10, _ => { });
        // The same reduction object is passed each time and carries the progress from line to
        // line.
        var side = new BoardReduction(kind, 0);
        var cut = new List<string>();
        // Ten requests are more than the eight lines there are. Once the limit is reached the
        // answer is an empty list, which is skipped.
        for (var i = 0; i < 10; i++)
        {
            var line = shrink.GetBoardPiecesDependingOnReductionKind(side);
            if (line.Count == 0) continue;
            var at = line[0]!.BoardPosition;
            // Cells of a row share their row number and cells of a column their column number, so
            // the first cell names the line.
            cut.Add((kind is ReduceKind.TopToBottom or ReduceKind.BottomToTop ? at.row : at.col).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(lines, string.Join(" ", cut));
    }

    [Fact]
    public void A_cut_holds_the_board_and_the_hints_and_gives_hints_back_3_s_later()
    {
        var shrink = Play<DynamicBoardController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
            c.doActionOnTurns.Add(12);
        });
        var hints = demo.manager.hintsController!;
        Move();
        // With the frame inside Move this makes five frames, enough for the cut to have started
        // and not enough for it to end.
        host.Step(4);
        Assert.True(shrink.IsCutting);
        Assert.Equal(1, hints.HintDisableLock);
        Assert.True(Logic.UnstableLock >= 1);
        host.RunUntil(() => !shrink.IsCutting, 600);
        Assert.Equal("r0", Cut());
        // The hint lock outlives the cut. The two runs close in on the delay from both sides:
        // still held at 2.9 s, released by 3.1 s.
        host.RunSeconds(2.9f);
        Assert.Equal(1, hints.HintDisableLock);
        host.RunSeconds(0.2f);
        Assert.Equal(0, hints.HintDisableLock);
        Assert.Equal(1, shrink.cutsDone);
    }

    [Fact]
    public void A_spawner_on_a_cut_cell_moves_one_cell_along_its_gravity_with_its_settings()
    {
        var rows = (string[])Eight.Clone();
        // The S after a colour puts a spawner on that cell, here on the whole top row.
        rows[0] = "1S 2S 3S 4S 5S 6S 1S 2S";
        var shrink = Play<DynamicBoardController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
            c.doActionOnTurns.Add(12);
        }, rows);
        // Changed on one spawner before the cut, so that its settings can be recognised on the
        // cell below afterwards.
        P(0, 2).Get<TileSpawnerBehavior>()!.canSpawnMissionTiles = false;
        var moved = 0;
        Match3Logic.OnTileSpawnersMoved += () => moved++;
        // Taken before the move, so that the checks look at the very cell that lay under the
        // spawner.
        var below = P(1, 2);
        Move();
        RunCut(shrink);
        // Eight spawners move with the row, but the event is raised once for the whole cut.
        Assert.Equal(1, moved);
        var spawner = below.Get<TileSpawnerBehavior>()!;
        Assert.Same(below, spawner.boardPiece);
        Assert.True(below.IsTileSpawner);
        Assert.False(spawner.canSpawnMissionTiles);
    }

    [Fact]
    public void A_column_cut_along_the_gravity_moves_no_spawner_down_the_column()
    {
        var rows = (string[])Eight.Clone();
        rows[0] = "1S 2S 3S 4S 5S 6S 1S 2S";
        var shrink = Play<DynamicBoardController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.LeftToRight, 0));
            c.doActionOnTurns.Add(12);
        }, rows);
        // The cells are kept here because the grid holds null for them once the column is gone.
        var column = Enumerable.Range(0, 8).Select(r => P(r, 0)).ToList();
        var cap = new SceneObject("Cap");
        // The cap is a separate object tied to the spawner by this reference only, so its end
        // shows that the cut cleans up what the spawner points to.
        P(0, 0).Get<TileSpawnerBehavior>()!.topSpawnMaskTransform = cap.Transform;
        Move();
        RunCut(shrink);
        Assert.Equal("c0", Cut());
        Assert.False(cap.IsAlive(), "the cut spawner's cap goes with it");
        // The next cell along the gravity lies in the same cut column, so the spawner has nowhere
        // to go. The first cell is left out because it held the spawner from the start.
        Assert.All(column.Skip(1), cell => Assert.Null(cell.Get<TileSpawnerBehavior>()));
    }

    [Fact]
    public void A_win_during_the_three_frames_skips_that_check_and_no_later_check_starts()
    {
        var shrink = Play<DynamicBoardController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
            // Both moves of this test are listed, so without the win each of them would cut a row.
            c.doActionOnTurns.AddRange(new[] { 12, 11 });
        });
        Move();
        // Move has run one frame only, so the win arrives while the check is still waiting to
        // start.
        shrink.HandleOnWinGame();
        host.RunSeconds(1f);
        Move();
        host.RunSeconds(1f);
        Assert.Equal("", Cut());
        // The counter shows that no cut was even begun, beyond the board being whole.
        Assert.Equal(0, shrink.actionsCounter);
    }

    [Fact]
    public void A_cut_waits_while_a_character_forbids_it_and_for_a_spawned_tile_that_has_already_landed_no_longer()
    {
        var rows = (string[])Eight.Clone();
        // The first cell starts without a tile under its spawner, which makes the spawner drop one
        // at once. No turns are listed, so the cut is started by hand below.
        rows[0] = ".S 1 4 1 2 1 4 4";
        var shrink = Play<DynamicBoardController>(12, c => c.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0)), rows);
        // The spawner fills its cell and the tile lands before the cut starts: the cut does not wait for a new one.
        StepUntilStable();
        Assert.True(shrink.wasTileSpawned);
        Assert.False(shrink.spawnedTile!.IsMoving);
        // This flag is static and is shared by all controllers. It is set back to true below, both
        // to let the waiting cut go on and to leave it open for later tests.
        DynamicBoardController.canReduceBoard = false;
        shrink.StartAction(1);
        host.RunSeconds(1f);
        Assert.Equal("", Cut());
        DynamicBoardController.canReduceBoard = true;
        host.RunSeconds(1f);
        Assert.Equal("r0", Cut());
        // The cut clears the note of the spawned tile, so a later cut does not look at an old one.
        Assert.False(shrink.wasTileSpawned);
    }

    [Fact]
    public void Tiles_on_cut_cells_go_with_their_destroy_graphics_but_count_towards_no_goal()
    {
        var shrink = Play<DynamicBoardController>(12, c => c.reductions.Add(new BoardReduction(ReduceKind.BottomToTop, 0)));
        StepUntilStable();
        var destroyed = 0;
        Match3TurnDirector.OnAnyTileDestroyed += _ => destroyed++;
        // The tiles are collected before the cut, since their cells can no longer be reached
        // through the grid afterwards.
        var tiles = Enumerable.Range(0, 8).Select(c => T(7, c)).ToList();
        shrink.StartAction(1);
        RunCut(shrink);
        host.Step();
        Assert.All(tiles, t => Assert.False(t.IsAlive()));
        // Goals would hear of a destroyed tile through this event, so it must stay silent although
        // all eight tiles are gone.
        Assert.Equal(0, destroyed);
    }

    // ---- The worm ----

    [Fact]
    public void The_worm_jaw_rises_one_row_in_the_bite_time_and_the_row_goes_after_it()
    {
        var camera = new SceneObject("Board camera").Add<Quor.Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 8f;
        AsteroidWormDestroyerController worm = null!;
        worm = Play<AsteroidWormDestroyerController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.BottomToTop, 0));
            ShrinkerTemplates.AddWorm(c.SceneObject, c);
        });
        // The camera is handed over after Play, because the worm's animations controller is only
        // made while Play configures it.
        demo.manager.gameCamera = camera.SceneObject;
        worm.animationsController!.jawCamera = camera;
        StepUntilStable();
        var pivot = worm.animationsController.botJaw!.Parent!;
        var start = pivot.LocalPosition.Y;
        worm.StartAction(1);
        var frames = 0;
        while (worm.IsCutting && frames < 600)
        {
            host.Step();
            frames++;
            // A reading in mid-bite: near half a row after 12 frames means that the jaw rises
            // gradually instead of jumping to its end.
            if (frames == 12) Assert.InRange(pivot.LocalPosition.Y - start, 0.3f, 0.7f);
        }
        // One row up at most, less when the tooth reaches the bitten row first.
        Assert.InRange(pivot.LocalPosition.Y - start, 0.85f, 1.01f);
        Assert.Equal("r7", Cut());
        // The whole action, bite and cut, has to fit in this range of frames; the upper limit of
        // the loop only stops a cut that never ends.
        Assert.InRange(frames, 25, 40);
    }

    [Fact]
    public void A_worm_set_up_with_any_other_side_logs_the_error_and_cuts_without_biting()
    {
        var worm = Play<AsteroidWormDestroyerController>(12, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
            ShrinkerTemplates.AddWorm(c.SceneObject, c);
        });
        StepUntilStable();
        var pivot = worm.animationsController!.botJaw!.Parent!;
        var start = pivot.LocalPosition.Y;
        worm.StartAction(1);
        host.RunUntil(() => !worm.IsCutting, 600);
        // The wrong side is reported once and is no reason to stop: the top row is still cut,
        // while the jaw keeps its height.
        Assert.Single(Logged(AsteroidWormDestroyerController.SETUP_ERROR));
        Assert.Equal("r0", Cut());
        Assert.Equal(start, pivot.LocalPosition.Y);
    }

    [Fact]
    public void The_worm_comes_alive_when_the_lose_condition_reports_the_loss_and_stays_so()
    {
        // One move is left, so the single move below uses up the counter and brings the loss.
        var worm = Play<AsteroidWormDestroyerController>(1, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.BottomToTop, 0));
            ShrinkerTemplates.AddWorm(c.SceneObject, c);
        });
        host.Step();
        // The animator sits two levels above the lower jaw and is off until the loss.
        var animator = worm.animationsController!.botJaw!.Parent!.Parent!.Owner.Get<Quor.Engine.Animation.Animator>()!;
        Assert.False(animator.Enabled);
        Move();
        Assert.True(host.RunUntil(() => animator.Enabled, 600), "the worm's animation starts with the loss");
        moves.RemainingMoves += 5; // play goes on with extra moves
        host.Step(30);
        // Gaining moves after the loss must not put the worm back to sleep.
        Assert.True(animator.Enabled);
    }

    // ---- The trash compactor ----

    [Fact]
    public void The_compactor_shakes_at_1_s_announces_its_start_count_at_1_5_s_and_cuts_and_finishes_at_1_6_s()
    {
        var walls = new List<int>();
        var compactor = Play<TrashCompactorBoardController>(20, c =>
        {
            c.reductions.Add(new BoardReduction(ReduceKind.LeftToRight, 0));
            c.doActionOnTurns.Add(20);
        });
        TrashCompactorBoardController.OnWallShouldMove += walls.Add;
        var shake = new SceneObject("Render camera").Add<CameraShake>();
        compactor.cameraShake = shake;
        // A start count of 20 gives 21 wall actions, one more than there are moves.
        Assert.Equal(21, compactor.moveWallActions.Count);
        StepUntilStable();
        // The first call only starts the sequence and answers false; the stages follow as time
        // runs.
        Assert.False(compactor.FirstWallDestruction());
        var samples = new List<string>();
        // The samples fall at 0.95, 1.05, 1.45, 1.55 and 1.65 s, just before and after each of the
        // three moments.
        foreach (var t in new[] { 0.95f, 0.1f, 0.4f, 0.1f, 0.1f })
        {
            host.RunSeconds(t);
            // Each sample joins the shake, the counts announced so far, the finished flag and the
            // cut. Before the first announcement the list is empty, which leaves two spaces in a
            // row.
            samples.Add((shake.shake > 0f ? "shake" : "still") + " " + string.Join(",", walls) + " " + (compactor.firstWallFinished ? "done" : "waiting") + " " + (compactor.actionsCounter > 0 ? "cut" : "whole"));
        }
        Assert.Equal(new[]
        {
            "still  waiting whole",
            "shake  waiting whole",
            "shake  waiting whole",
            "shake 20 waiting whole",
            "shake 20 done cut",
        }, samples);
        host.RunUntil(() => !compactor.IsCutting, 600);
        Assert.Equal("c0", Cut());
    }

    [Fact]
    public void The_compactor_announces_each_later_count_one_frame_into_the_move_played_with_it()
    {
        var walls = new List<int>();
        var compactor = Play<TrashCompactorBoardController>(20, _ => { });
        TrashCompactorBoardController.OnWallShouldMove += walls.Add;
        StepUntilStable();
        compactor.FirstWallDestruction();
        host.RunSeconds(2f);
        Assert.Equal(new[] { 20 }, walls);
        walls.Clear();
        // The list was cleared, so a second announcement of 20 would show up here.
        Move(); // played with 20 left: the first wall destruction has announced 20 already
        host.RunSeconds(1f);
        Assert.Empty(walls);
        // The second move is written out instead of calling Move again, so that its two frames can
        // be checked one at a time: nothing after the first, 19 after the second.
        Director.NewMove(T(3, 3), T(3, 4));
        host.Step();
        Assert.Empty(walls);
        host.Step();
        Assert.Equal(new[] { 19 }, walls);
    }

    /// <summary>
    /// The first announcement moves the wall to 1, each later one adds 0.25. The fifth would reach
    /// 2 and is held at the last step of 1.8, where the sixth leaves it too.
    /// </summary>
    public static TheoryData<string, int, float[]> WallSteps => new()
    {
        { "the first step takes the first increment, later ones the other", 3, new[] { 1f, 1.25f, 1.5f } },
        { "the wall never passes its last step", 6, new[] { 1f, 1.25f, 1.5f, 1.75f, 1.8f, 1.8f } },
    };

    [Theory]
    [MemberData(nameof(WallSteps))]
    public void A_wall_steps_in_on_each_announcement_and_stops_at_its_last_step(string because, int events, float[] positions)
    {
        Build("1 2 3");
        var wall = new SceneObject("Wall").Add<WallController>();
        var animator = wall.SceneObject.Add<Quor.Engine.Animation.Animator>();
        // The wall writes its position into this float parameter, and the test reads it back from
        // there.
        animator.Controller = new Quor.Engine.Animation.AnimatorController().AddParameter(WallController.MOVE, Quor.Engine.Animation.AnimatorParameterType.Float);
        wall.wallConfigs.Add(new WallController.WallConfig { aspectRatio = (CustomAspectRatio.Type)999, firstWallIncrement = 1f, wallIncrement = 0.25f, lastStep = 1.8f });
        host.Step();
        var seen = new List<float>();
        for (var i = 0; i < events; i++)
        {
            // The announced count is 0 every time, yet the wall moves on: its place depends on how
            // many announcements came, not on their number.
            wall.HandleOnWallShouldMove(0);
            host.RunSeconds(1f);
            // Rounded to three places, so that small float errors do not fail the exact
            // comparison.
            seen.Add(MathF.Round(animator.GetFloat(WallController.MOVE), 3));
            Assert.False(wall.IsMoving, because);
        }
        Assert.True(positions.SequenceEqual(seen), because + ": " + string.Join(" ", seen));
    }
}

/// <summary>
/// Uses the compactor's template without a shrinking board: announcements are sent straight to the
/// walls and to the steam, so no moves or cuts are involved.
/// </summary>
public sealed class CompactorCrewTests : EngineFixture
{
    [Fact]
    public void The_compactor_has_four_crew_members_who_jump_at_every_wall_move_and_voices_said_in_turn_one_at_a_time()
    {
        Build("1 2 3");
        var controllers = new SceneObject("Controllers", demo.board.Transform);
        ShrinkerTemplates.AddCompactor(controllers, new WallController.WallConfig { firstWallIncrement = 1f, wallIncrement = 0.1f, lastStep = 2f });
        host.Step();
        var walls = controllers.GetAllInChildren<WallController>();
        // Only one of the walls carries the voices, and the crew's animators are read from that
        // same wall.
        var speaker = Assert.Single(walls, w => w.characterVoices.Count > 0);
        var crew = new[] { speaker.hovrinAnimator, speaker.bolviAnimator, speaker.tavrikAnimator, speaker.imbrelAnimator };
        Assert.Equal(ShrinkerTemplates.CREW, crew.Select(a => a!.SceneObject.Name));
        Assert.NotNull(speaker.wallMoveClip);
        Assert.NotNull(speaker.rowBreakClip);
        Assert.Equal(4, speaker.characterVoices.Count);

        speaker.HandleOnWallShouldMove(25);
        host.Step();
        // One frame after the announcement all four are in the jump state, and 1.5 s later they
        // are back to idle by themselves.
        Assert.All(crew, a => Assert.True(a!.GetCurrentStateInfo().IsName("Jump")));
        host.RunSeconds(1.5f);
        Assert.All(crew, a => Assert.True(a!.GetCurrentStateInfo().IsName("Idle")));

        // The move said the first voice; while a voice is being said no other starts, then they come in turn.
        Assert.Equal(1, speaker.nextVoice);
        var said = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            said.Add(speaker.SayNextVoice()?.Name);
            // Asked again at once, it answers null because the first voice is still being said.
            // The two seconds after it let that voice end before the next round.
            Assert.Null(speaker.SayNextVoice());
            host.RunSeconds(2f);
        }
        // The announcement used voice 0, so five more rounds give 1, 2, 3 and then 0 and 1: the
        // list wraps around.
        Assert.Equal(speaker.characterVoices.Select(c => c.Name).Skip(1).Concat(speaker.characterVoices.Take(2).Select(c => c.Name)), said);
    }

    [Fact]
    public void The_first_voice_comes_five_seconds_after_the_objective_panel_shows()
    {
        Build("1 2 3");
        var controllers = new SceneObject("Controllers", demo.board.Transform);
        ShrinkerTemplates.AddCompactor(controllers, new WallController.WallConfig { firstWallIncrement = 1f, wallIncrement = 0.1f, lastStep = 2f });
        host.Step();
        var speaker = controllers.GetAllInChildren<WallController>().Single(w => w.characterVoices.Count > 0);
        Match3Logic.RaiseShowObjectivePanel();
        host.RunSeconds(4.9f);
        // The index moves on when a voice is said, so 0 at 4.9 s and 1 at 5.1 s place the first
        // voice between them.
        Assert.Equal(0, speaker.nextVoice);
        host.RunSeconds(0.2f);
        Assert.Equal(1, speaker.nextVoice);
    }

    /// <summary>
    /// Wall announcements a move apart, each followed by the steam and sparks it sets off: once the effect pools hold as
    /// many sparks as show at once, a stream of them allocates nothing, and each spark is drawn in front of the wall or
    /// behind it by its marker, whichever copy it is.
    /// </summary>
    [Fact]
    public void Once_warm_the_sparks_of_each_wall_announcement_allocate_nothing_and_keep_their_drawing_order()
    {
        Build("1 2 3");
        var controllers = new SceneObject("Controllers", demo.board.Transform);
        ShrinkerTemplates.AddCompactor(controllers, new WallController.WallConfig { firstWallIncrement = 1f, wallIncrement = 0.01f, lastStep = 2f });
        host.Step();
        var steam = controllers.GetInChildren<SteamParticlesController>()!;
        // Left markers come first, then the right ones; the expected drawing orders at the end
        // follow this order.
        var markers = steam.leftSparksParticleEmisors.Concat(steam.rightSparksParticleEmisors).ToList();
        void Announce(int times)
        {
            for (var i = 0; i < times; i++)
            {
                steam.HandleOnWallShouldMove(20);
                host.RunSeconds(1.2f);
            }
        }
        // The same delays twice: the first run grows the pools to what the second shows at once.
        Quor.Engine.Maths.SharedRandom.Seed(11);
        Announce(6);
        // A pause after the warm-up, so that its last sparks are over before the same sequence is
        // measured.
        host.RunSeconds(6f);
        Quor.Engine.Maths.SharedRandom.Seed(11);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Announce(6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        steam.HandleOnWallShouldMove(20);
        host.RunSeconds(0.6f);
        // Sparks hang under the marker's parent, not under the marker, so those of one marker are
        // found by name, by being active and by lying at its position.
        var shown = markers.Select(m => m!.Parent!.Transform.Children.Select(c => c.Owner)
            .Where(o => o.Name == "CompactorSparks(Clone)" && o.ActiveSelf && Vector3.Distance(o.Transform.Position, m.Transform.Position) < 1e-4f)
            .Select(o => o.Get<Quor.Engine.Rendering.ParticleSystem>()!.SortingOrder).ToList()).ToList();
        // The right wall's second marker sparks behind it, every other marker in front, first copies and reused ones alike.
        Assert.All(shown, s => Assert.NotEmpty(s));
        // Distinct orders are joined for each marker, so a single number also shows that all
        // sparks of that marker agree.
        Assert.Equal(new[] { "0", "0", "0", "-1" }, shown.Select(s => string.Join(",", s.Distinct())));
    }
}
