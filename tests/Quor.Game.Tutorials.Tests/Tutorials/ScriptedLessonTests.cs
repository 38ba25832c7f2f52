/*
 * Tests the scripted match, information and power-up lessons on boards small enough to write out
 * as rows of colour numbers. Most tests lay out a board, create a lesson that does not start by
 * itself, then either launch it or call a single stage directly. While a lesson runs it holds
 * shared state: a shuffle block, the swap-input lock, tile flags and sorting orders. The tests
 * therefore record or set these before the launch and compare them after the end, as a leftover
 * count would keep the board blocked.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The scripted lessons on a small board: placing and protecting the match, locking, the end of each lesson.</summary>
public sealed class ScriptedLessonTests : PlayFixture
{
    /// <summary>
    /// Puts the waiting tiles in row 2 from column 0 and the tile to move one row above, in the
    /// next column. With 2 tiles these are (2,0), (2,1) and (1,2); moving down into (2,2) completes
    /// a row of three.
    /// </summary>
    private TutorialMatch Lesson(int tiles, DirectionToMoveTile dir = DirectionToMoveTile.Down)
    {
        var lesson = new SceneObject("Lesson").Add<TutorialMatch>();
        lesson.useRandomColor = false;
        lesson.specificColor = 1;
        lesson.hasAutoCorrectNeighborTiles = true;
        lesson.launchOnStart = false;
        for (var i = 0; i < tiles; i++) lesson.tutorialTiles.Add(new TutorialTile(2, i));
        lesson.tutorialTileToMove = new TutorialTileToMove(1, tiles, dir);
        return lesson;
    }

    private IEnumerable<Match3BoardPiece> Cells() =>
        Enumerable.Range(0, demo.grid.numRows).SelectMany(r => Enumerable.Range(0, demo.grid.numColumns).Select(c => P(r, c)));

    /// <summary>
    /// Cells beyond the edge and cells without a tile are dropped, so callers can read colours
    /// without checking for null.
    /// </summary>
    private IEnumerable<AbstractTile> Neighbours(Match3BoardPiece cell) =>
        new[] { cell.Top, cell.Right, cell.Bottom, cell.Left }.Where(n => n?.Tile != null).Select(n => n!.Tile!);

    /// <summary>
    /// Rows and columns count from 0 at the top left. Each board puts an obstacle in the way of the
    /// placement; in the first, the partner at (2,2) already has colour 1 and row 2 starts with a
    /// finished match.
    /// </summary>
    public static IEnumerable<object[]> Boards() => new[]
    {
        new object[] { "the partner has the lesson colour; lesson-coloured neighbours all round; a ready match in row 2", 2, new[]
        {
            "2 3 4 2 3",
            "3 4 1 1 4",
            "1 1 1 3 2",
            "4 1 3 4 2",
            "2 3 4 2 3",
        } },
        new object[] { "partner-coloured neighbours of the tile to move; a ready match of four in row 4", 2, new[]
        {
            "2 3 4 2 3",
            "3 4 2 2 4",
            "4 3 2 3 2",
            "4 2 3 4 1",
            "3 3 3 3 2",
        } },
        new object[] { "a swap of two tiles", 1, new[]
        {
            "2 1 4 2 3",
            "1 1 1 3 4",
            "1 4 3 1 2",
            "4 1 3 4 2",
            "2 3 4 2 3",
        } },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Placing_the_match_spawns_it_in_the_lesson_colour_and_leaves_no_other_match_and_one_tile_per_cell(string because, int tiles, string[] rows)
    {
        Play(rows);
        // Five colours leave three to choose from once the lesson colour and the partner's colour
        // are ruled out next to the tile to move.
        demo.renderer.maximumNumBoardColors = 5;
        var lesson = Lesson(tiles);
        lesson.SpawnAndProtectTutorialMatch();
        Assert.True(lesson.hasSpawnedTutorialMatch, because);
        var move = lesson.tutorialTileToMove!;
        // The tile to move is appended last, and the neighbour check below relies on that when it
        // leaves out the final cell.
        var lessonCells = lesson.tutorialTiles.Select(t => P(t.row, t.col)).Append(P(move.row, move.col)).ToList();
        Assert.All(lessonCells, c => Assert.Equal(1, c.Tile!.tileColor));
        var aux = lesson.auxMatchTile!;
        // The partner is the tile the moving one swaps with, directly below it. It must not have
        // the lesson colour, or the match would stand before the move.
        Assert.Same(P(move.row + 1, move.col).Tile, aux);
        Assert.NotEqual(1, aux.tileColor);
        Assert.Equal(aux.tileColor, lesson.auxTileColor);
        // Lesson tiles and partner may touch each other by design, so they are exempt from the
        // neighbour rules.
        var permanent = lessonCells.Select(c => c.Tile!).Append(aux).ToList();
        // Around the tile to move neither colour is left; around the other lesson tiles no lesson colour.
        foreach (var n in Neighbours(P(move.row, move.col)).Except(permanent))
            Assert.True(n.tileColor != 1 && n.tileColor != aux.tileColor, because + ": " + At(n.BoardPiece) + " next to the tile to move");
        foreach (var cell in lessonCells.Take(lessonCells.Count - 1))
            foreach (var n in Neighbours(cell).Except(permanent))
                Assert.True(n.tileColor != 1, because + ": " + At(n.BoardPiece) + " next to a lesson tile");
        Assert.False(Finder.FindMatches(true), because + ": " + Groups(Finder));
        // Every living tile stands in its own cell and every cell holds one tile.
        var living = AbstractTile.allInstantiatedTiles.Where(t => t.IsAlive()).ToList();
        // Equal counts alone could hide two tiles in one cell and none in another; the check that
        // each tile's cell points back to it rules that out.
        Assert.Equal(Cells().Count(), living.Count);
        Assert.All(living, t => Assert.Same(t, t.BoardPiece!.Tile));
        // The taught move makes the lesson match.
        Assert.Equal(lessonCells.Select(c => c.Tile), lesson.possibleMatch!.matcheableTiles);
    }

    [Fact]
    public void Without_a_partner_the_lesson_is_skipped_at_launch_instead_of_waiting_for_ever()
    {
        // With no direction there is no cell to swap with, so no partner is found. The lesson must
        // then finish within the launch and leave the shuffle block count at 0.
        Play("2 3 4 2", "3 4 2 3", "4 2 3 4");
        var lesson = Lesson(2, DirectionToMoveTile.None);
        lesson.LaunchTutorial();
        Assert.Null(lesson.auxMatchTile);
        Assert.True(lesson.IsFinished());
        Assert.False(lesson.HoldsShuffleBlock);
        Assert.Equal(0, Engine().boardShuffleController!.shuffleBlock);
    }

    private Match3Manager Engine() => demo.manager;

    // lesson tiles → destroyed groups or tiles → done after each
    [Theory]
    [InlineData(2, "lesson-part other all", "F F T")]
    [InlineData(1, "other one other one", "F F F T")]
    public void The_match_lesson_is_done_on_its_whole_match_or_on_two_of_its_tiles_destroyed(int tiles, string events, string done)
    {
        Play("2 3 4 2 3", "3 4 2 3 4", "4 2 3 4 2", "2 3 4 2 3");
        var lesson = Lesson(tiles);
        lesson.SpawnAndProtectTutorialMatch();
        // Filled in by hand because the lesson is placed here but not launched.
        lesson.allInvolvedTiles = lesson.possibleMatch!.matcheableTiles!.ToList();
        var involved = lesson.allInvolvedTiles;
        var seen = new List<string>();
        var next = 0;
        // With 2 waiting tiles three are involved: a group of two of them is not enough, while all
        // three plus a foreign tile is. With 1 waiting tile two are involved, and single losses
        // add up, so "other one other one" is done only at the second "one".
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "lesson-part": lesson.HandleOnDestroyMatch(involved.Take(involved.Count - 1).ToList()); break;
                case "all": lesson.HandleOnDestroyMatch(involved.Append(T(0, 0)).ToList()); break;
                case "other": lesson.CountDestroyedTile(T(0, 4)); break;
                // The index moves on each time, so two different lesson tiles are counted and not
                // the same one twice.
                case "one": lesson.CountDestroyedTile(involved[next++]); break;
            }
            seen.Add(lesson.isTutorialMatchDone ? "T" : "F");
        }
        Assert.Equal(done, string.Join(" ", seen));
    }

    [Fact]
    public void While_the_lesson_runs_only_the_tile_to_move_and_its_partner_can_be_dragged_and_everything_comes_back_after_it()
    {
        Play("2 3 4 2 3", "3 4 2 3 4", "4 2 3 4 2", "2 3 4 2 3");
        var input = Engine().tileSwitchInput!;
        var shuffle = Engine().boardShuffleController!;
        // Recorded before the launch, because the lesson raises the sorting order of some of these
        // renderers.
        var orders = Cells().SelectMany(c => c.SceneObject.GetAllInChildren<SpriteRenderer>(true)).ToDictionary(s => s, s => s.SortingOrder);
        var blocks = shuffle.shuffleBlock;
        var lesson = Lesson(2);
        lesson.darknessTemplate = ScriptedTutorialTemplates.Darkness;
        lesson.LaunchTutorial();
        // The tile to move is the last of the involved tiles; the ones before it wait in the row.
        var move = lesson.allInvolvedTiles[^1];
        var aux = lesson.auxMatchTile!;
        Assert.True(move.IsUserMoveable && aux.IsUserMoveable);
        foreach (var t in lesson.allInvolvedTiles.Take(2))
            Assert.True(!t.IsUserMoveable && t.CanBeMatched, At(t.BoardPiece) + ": a lesson tile stays in the match but cannot be dragged");
        Assert.False(T(0, 0).IsUserMoveable || T(0, 0).CanBeMatched);
        Assert.False(T(0, 0).cachedCollider!.Enabled);
        Assert.Single(lesson.darkness);
        var darkness = lesson.darkness[0].GetInChildren<SpriteRenderer>(false)!;
        var lifted = move.tileGraphicController!.SceneObject.GetAllInChildren<SpriteRenderer>(false).Where(s => s.Enabled).ToList();
        Assert.NotEmpty(lifted);
        // A lifted renderer must be drawn above the darkness, or the tile to move would be hidden
        // by it.
        Assert.All(lifted, s => Assert.True(s.SortingOrder > darkness.SortingOrder));
        Assert.Equal(blocks + 1, shuffle.shuffleBlock);

        // Marking the match as done stands for playing it; the two steps then let the lesson
        // notice and clean up.
        lesson.isTutorialMatchDone = true;
        host.Step(2);
        Assert.True(T(0, 0).IsUserMoveable && T(0, 0).CanBeMatched && T(0, 0).cachedCollider!.Enabled);
        Assert.True(lesson.allInvolvedTiles.All(t => t.IsUserMoveable));
        // Each lifted renderer is back at the order it had: the lifting is undone exactly once.
        foreach (var (sprite, order) in orders)
            if (sprite.IsAlive()) Assert.Equal(order, sprite.SortingOrder);
        Assert.DoesNotContain(lesson.darkness, d => d.IsAlive());
        Assert.Equal(blocks, shuffle.shuffleBlock);
        Assert.True(input.IsInputEnabled());
    }

    // swap input held before the launch (the game flow's count) → held during the lesson, held after it
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 1, 2)]
    public void The_information_lesson_gives_back_exactly_the_swap_input_count_it_released(int before, int during, int after)
    {
        Play("2 3 4 2", "3 2 2 3", "4 2 3 4");
        var input = Engine().tileSwitchInput!;
        // Each call adds one to the lock. The lesson releases at most one: 2 held becomes 1 and
        // returns to 2, while 0 held has nothing to release and must not end at 1.
        for (var i = 0; i < before; i++) input.DisableInput(this);
        var info = new SceneObject("Info").Add<TutorialInfo>();
        info.launchOnStart = false;
        info.autoCloseTime = 1f;
        info.LaunchTutorial();
        Assert.Equal(during, input.inputDisableLock);
        // Enough steps for the auto-close time to run out, so the lesson ends without any input.
        host.Step(80);
        Assert.Equal(after, input.inputDisableLock);
        Assert.False(info.HoldsShuffleBlock);
    }

    [Fact]
    public void The_power_up_lesson_ends_when_a_power_up_use_completes_and_frees_every_tile()
    {
        Play("2 3 4 2", "3 4 2 3", "4 2 3 4");
        var input = Engine().tileSwitchInput!;
        // Input, matching and a collider are disabled beforehand, so that finding them enabled at
        // the end shows the lesson freed them.
        input.DisableInput(this);
        T(0, 0).CanBeMatched = false;
        T(1, 1).cachedCollider!.Enabled = false;
        var lesson = new SceneObject("PowerUp").Add<TutorialPowerUp>();
        lesson.launchOnStart = false;
        lesson.LaunchTutorial();
        host.Step(5);
        Assert.False(lesson.isPowerUpUsed);
        Assert.True(lesson.HoldsShuffleBlock);
        // The closing of its pop-up counts as finished for a trigger while the lesson still waits for the power-up.
        lesson.HandleOnBack(QuorCasual.UI.WindowManager.BackResult.PopupBack, lesson.tutorialPopUpId, QuorCasual.UI.WindowId.None);
        Assert.True(lesson.IsFinished());
        // This button belongs to no bar, so the lesson must react to a power-up launch as such and
        // not to one particular button.
        var button = new SceneObject("Robot").Add<CommonPowerUp>();
        button.LaunchedPowerUp();
        host.Step(2);
        Assert.True(lesson.isPowerUpUsed);
        Assert.False(lesson.HoldsShuffleBlock);
        Assert.True(T(0, 0).CanBeMatched && T(1, 1).cachedCollider!.Enabled);
        Assert.Equal(0, input.inputDisableLock);
        // A finish releases one count and never takes the lock below 0.
        lesson.FinishTutorial();
        Assert.Equal(0, input.inputDisableLock);
    }
}
