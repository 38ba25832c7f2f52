/*
 * Plays the blocker lesson of one level through the real scene, with a virtual finger for input.
 * Both tests install the input and the pop-up templates and initialise the tutorial managers
 * before opening the level, then close the goal pop-up and wait until the lesson accepts input.
 * The first follows the taught swap up to the recorded lesson and the hit blockers. The second
 * goes on through a loss, a retry and leaving the level, checking at each stage that tiles are
 * free to move. Tile and ScreenOf turn board cells into the screen points that the finger drags
 * between.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;

namespace Quor.Game.Tests.Tutorials;

/// <summary>
/// The shipped blocker lesson of Orvessa level 5: its goal pop-up, then a taught match laid out right above two of
/// the level's blockers; the taught swap, dragged with the finger, ends the lesson and hits both blockers.
/// </summary>
public sealed class BlockerLessonTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void The_lesson_teaches_a_match_beside_the_blockers_and_is_recorded(int seed)
    {
        // Seeded before the level opens, so that each case lays out the same board on every run.
        SharedRandom.Seed(seed);
        var finger = VirtualInputSource.Install(host.World);
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        manager.tutorialsManager!.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        Open(QuorManager.ORVESSA_MAP, 5, DifficultEnum.Normal);
        var windows = WindowManager.Instance!;
        // The pop-up has to be current and the window manager ready, or Continue would come while
        // the window is still opening.
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxMiddleTutorialPopup && windows.IsReady, 900), "no goal pop-up");
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        var board = TutorialBoardController.Instance!;
        // The helper hand alone is not enough: the board must also have unlocked its input before
        // the finger can drag.
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.inputLocked, 900), "the lesson did not start");

        var config = board.currentTutorialBoardConfig!;
        var colour = board.tutorialColor;
        foreach (var t in config.tutorialTiles)
        {
            // The lesson's tiles have to share one colour, or the taught swap would make no match.
            Assert.Equal(colour, Tile(t.row, t.col).tileColor);
            // Right below each lesson tile stands one of the level's blockers.
            Assert.IsAssignableFrom<BlockerTile>(Tile(t.row + 1, t.col));
        }
        // Collected before the swap, because a lookup by cell afterwards could find another tile
        // where a blocker was.
        var blockers = config.tutorialTiles.Select(t => (BlockerTile)Tile(t.row + 1, t.col)).ToList();
        var hit = new HashSet<BlockerTile>();
        void Hit(BlockerTile b) => hit.Add(b);
        // The event is static. A named local function lets the same handler be taken off again at
        // the end.
        BlockerTile.OnWasBlockerHit += Hit;

        var matched = 0;
        TutorialBoardController.OnMatchDone += () => matched++;
        var moving = Tile(config.tutorialTileToMove!.row, config.tutorialTileToMove.col);
        var from = ScreenOf(moving);
        // auxMatchTile marks the place the taught tile is to be swapped towards; only its
        // direction is used for the drag.
        var to = ScreenOf(board.auxMatchTile!);
        // The direction is normalised, so the finger moves 60 pixels whatever the size of a cell:
        // a target 90 pixels straight below gives an offset of (0, -60).
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
        Assert.True(host.RunUntil(() => matched > 0, 600), "the taught swap did not make the lesson's match");
        var tutorials = manager.tutorialsManager;
        var layers = board.tutorialBoardTilesLayerController!;
        // The lesson being over is not enough; the tile layers must also have finished their
        // locking work.
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial() && !layers.lockProcessing, 600), "the lesson did not end");
        Assert.True(manager.memoryCard!.tutorials.IsExecutedTutorialGroup("blocker_intro"));
        BlockerTile.OnWasBlockerHit -= Hit;
        Assert.All(blockers, b => Assert.Contains(b, hit));
    }

    [Fact]
    public void After_the_lesson_a_loss_a_retry_and_leaving_the_level_the_level_played_again_lets_every_tile_be_moved()
    {
        SharedRandom.Seed(3);
        var finger = VirtualInputSource.Install(host.World);
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        QuorCasual.UI.Windows.DialogWindows.Install();
        // Empty scenes under the two names the game loads on its way out; they give the later
        // scene changes something to load.
        host.World.Scenes.Register(QuorManager.MEKKANBAY_SCENE, _ => new Quor.Engine.Objects.SceneObject("hub"));
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        var tutorials = manager.tutorialsManager!;
        tutorials.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        var windows = WindowManager.Instance!;
        // Gives false when the limit runs out, so each caller can assert with its own message.
        bool WaitFor(WindowId id) => host.RunUntil(() => windows.CurrentPopup?.WindowId == id && windows.IsReady, 2400);
        // A drag of a plain tile towards the one below it starts a swap (a good or a bad one).
        void AssertSwapsStart(string because)
        {
            var started = 0;
            void Started(AbstractTile a, AbstractTile? b) => started++;
            // Good and bad swaps report through different events, and the one handler counts both.
            // Only the start of a swap matters here, not whether it makes a match.
            BoardAnimations.OnUserStartedTilesSwitch += Started;
            BoardAnimations.OnUserTilesSwitchBad += Started;
            foreach (var (row, col) in new[] { (0, 0), (0, 6), (1, 3) })
            {
                // One drag may raise the count more than once, so each is compared with the count
                // just before it, not with a fixed total.
                var before = started;
                var at = ScreenOf(Tile(row, col));
                var below = ScreenOf(Tile(row + 1, col));
                finger.Drag(host, at, at + Vector2.Normalize(below - at) * 60f, frames: 6);
                // Gives the swap time to play out before the next drag, which would otherwise meet
                // a moving board.
                host.Step(90);
                Assert.True(started > before, $"{because}: the drag of ({row}, {col}) started no swap");
            }
            BoardAnimations.OnUserStartedTilesSwitch -= Started;
            BoardAnimations.OnUserTilesSwitchBad -= Started;
        }

        Open(QuorManager.ORVESSA_MAP, 5, DifficultEnum.Normal);
        Assert.True(WaitFor(WindowId.BoxMiddleTutorialPopup), "no goal pop-up");
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        var board = TutorialBoardController.Instance!;
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.inputLocked, 900), "the lesson did not start");
        var config = board.currentTutorialBoardConfig!;
        var from = ScreenOf(Tile(config.tutorialTileToMove!.row, config.tutorialTileToMove.col));
        var to = ScreenOf(board.auxMatchTile!);
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
        // Waits only for the lesson to end; the frames after it let the board settle before tiles
        // are dragged again.
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial(), 900), "the lesson did not end");
        host.Step(120);
        AssertSwapsStart("the lesson's level");

        // Out of moves, then Retry on the lose pop-up.
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = 1;
        // Spends the one move left, which brings up the lose pop-up without playing the level
        // down.
        Engine.match3TurnDirector!.NewMove(null, null);
        Assert.True(WaitFor(WindowId.LosePopup), "no lose pop-up");
        // Kept so that the wait after Retry can tell the new game from the old one, which may
        // still be the instance for a while.
        var game = QuorGame.Instance;
        host.World.FindFirst<LosePanelWindowLogic>()!.Retry();
        // The new instance must exist, differ from the old one and have started its engine; a
        // valid instance alone could still be the game just lost.
        Assert.True(host.RunUntil(() => QuorGame.IsInstanceValid && !ReferenceEquals(QuorGame.Instance, game) && (Engine.logic?.isMatch3EngineGameStarted ?? false), 1500), "the retry did not play");
        Assert.True(host.RunUntil(() => windows.IsReady && windows.CurrentPopup == null, 900));
        // Checked as soon as the pop-ups are gone, before any further frames, so a lock left from
        // the lesson would still be seen.
        AssertEveryTileMoveable("the retried level");
        host.Step(120);
        AssertSwapsStart("the retried level");
        // A move on the retried board: leaving now costs a life, so the lose pop-up follows.
        var moved = Tile(5, 5);
        // Raises the move event directly, with no drag and no change on the board.
        BoardAnimations.LaunchOnUserPerformedNewMove(moved, null);
        BoardAnimations.LaunchOnUserPerformedNewMove(moved, null);

        // Pause and Continue, then pause, Exit and End, then Exit on the lose pop-up to the map.
        QuorGame.Instance!.UI!.TogglePausePanel();
        Assert.True(WaitFor(WindowId.PausePopup));
        // A pause that is continued has to leave no pop-up behind before the second pause is
        // opened.
        host.World.FindFirst<PausePanelWindowLogic>()!.Continue();
        Assert.True(host.RunUntil(() => windows.IsReady && windows.CurrentPopup == null, 300));
        QuorGame.Instance!.UI!.TogglePausePanel();
        Assert.True(WaitFor(WindowId.PausePopup));
        host.World.FindFirst<PausePanelWindowLogic>()!.Exit();
        Assert.True(WaitFor(WindowId.QuitLevelPopup));
        // In the quit pop-up the button named "No" is the one that leaves the level: the lose
        // pop-up follows it.
        windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == "No").Press();
        Assert.True(WaitFor(WindowId.LosePopup), "no lose pop-up after leaving");
        host.World.FindFirst<LosePanelWindowLogic>()!.Exit();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == QuorManager.MEKKANBAY_SCENE, 900), "the map did not load");

        // The same level once more, this time with its lesson already played: no goal pop-up is
        // awaited and no tutorial may be running.
        Open(QuorManager.ORVESSA_MAP, 5, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => windows.IsReady && windows.CurrentPopup == null, 900));
        host.Step(120);
        Assert.False(tutorials.IsPlayingTutorial());
        AssertEveryTileMoveable("the level entered again");
        AssertSwapsStart("the level entered again");
    }

    /// <summary>
    /// Looks at both ways a tile can be held: its own moveable flag, and a locked tile layer of the
    /// tutorial board. It gathers all the frozen cells before failing, so the message shows the
    /// whole pattern and not just the first cell.
    /// </summary>
    private static void AssertEveryTileMoveable(string because)
    {
        var data = Engine.boardData!;
        var frozen = new List<(int, int)>();
        // Cells without a piece or a tile are skipped, and so are blockers, which are not expected
        // to be moveable.
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
                if (data[row, col]?.Tile is { } tile && tile is not BlockerTile && !tile.isTileUserMoveable) frozen.Add((row, col));
        Assert.True(frozen.Count == 0, because + ": tiles that cannot be moved: " + string.Join(" ", frozen));
        var layers = TutorialBoardController.Instance!.tutorialBoardTilesLayerController!;
        Assert.DoesNotContain(layers.tileLayerControllers, l => l.IsLocked);
    }

    /// <summary>
    /// Expects a piece with a tile at the cell; an empty one would fail in the caller that uses the
    /// result.
    /// </summary>
    private static AbstractTile Tile(int row, int col) => TutorialBoardController.Instance!.GetBoardPiece(row, col)!.Tile!;

    /// <summary>
    /// Goes through the main camera and drops the depth, as the finger works in screen pixels.
    /// </summary>
    private static Vector2 ScreenOf(AbstractTile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
