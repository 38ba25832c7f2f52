using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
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
        SharedRandom.Seed(seed);
        var finger = VirtualInputSource.Install(host.World);
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        manager.tutorialsManager!.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        Open(QuorManager.ORVESSA_MAP, 5, DifficultEnum.Normal);
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxMiddleTutorialPopup && windows.IsReady, 900), "no goal pop-up");
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        var board = TutorialBoardController.Instance!;
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.inputLocked, 900), "the lesson did not start");

        var config = board.currentTutorialBoardConfig!;
        var colour = board.tutorialColor;
        foreach (var t in config.tutorialTiles)
        {
            Assert.Equal(colour, Tile(t.row, t.col).tileColor);
            // Right below each lesson tile stands one of the level's blockers.
            Assert.IsAssignableFrom<BlockerTile>(Tile(t.row + 1, t.col));
        }
        var blockers = config.tutorialTiles.Select(t => (BlockerTile)Tile(t.row + 1, t.col)).ToList();
        var hit = new HashSet<BlockerTile>();
        void Hit(BlockerTile b) => hit.Add(b);
        BlockerTile.OnWasBlockerHit += Hit;

        var matched = 0;
        TutorialBoardController.OnMatchDone += () => matched++;
        var moving = Tile(config.tutorialTileToMove!.row, config.tutorialTileToMove.col);
        var from = ScreenOf(moving);
        var to = ScreenOf(board.auxMatchTile!);
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
        Assert.True(host.RunUntil(() => matched > 0, 600), "the taught swap did not make the lesson's match");
        var tutorials = manager.tutorialsManager;
        var layers = board.tutorialBoardTilesLayerController!;
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial() && !layers.lockProcessing, 600), "the lesson did not end");
        Assert.True(manager.memoryCard!.tutorials.IsExecutedTutorialGroup("blocker_intro"));
        BlockerTile.OnWasBlockerHit -= Hit;
        Assert.All(blockers, b => Assert.Contains(b, hit));
    }

    private static AbstractTile Tile(int row, int col) => TutorialBoardController.Instance!.GetBoardPiece(row, col)!.Tile!;

    private static Vector2 ScreenOf(AbstractTile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
