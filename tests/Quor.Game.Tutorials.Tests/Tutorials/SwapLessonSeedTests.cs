using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.UI;

namespace Quor.Game.Tests.Tutorials;

/// <summary>
/// The shipped swap lesson of level 1 of the first-play chapter, started under many random seeds: its taught match
/// is laid out every time, nothing else on the board matches, and the taught swap, dragged with the finger, ends it.
/// </summary>
public sealed class SwapLessonSeedTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_lesson_lays_out_its_match_and_ends_on_the_taught_swap(int seed)
    {
        SharedRandom.Seed(seed);
        // A window's frames are not all 1/60 s long: every other seed plays at 24 frames a second.
        host.FrameDelta = seed % 2 == 0 ? 1f / 60f : 1f / 24f;
        var finger = VirtualInputSource.Install(host.World);
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        manager.tutorialsManager!.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        Open(QuorManager.ORVESSALEVEL0_MAP, 1, DifficultEnum.Normal);
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxMiddleTutorialPopup && windows.IsReady, 900), "no goal pop-up");
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        var board = TutorialBoardController.Instance!;
        var layers = board.tutorialBoardTilesLayerController!;
        Assert.True(host.RunUntil(() => board.helperHandPlaying, 900), "the lesson did not start");
        // When the lesson gives the board back to the player (and lets the reshuffle look for moves), its two tiles move.
        Assert.True(host.RunUntil(() => !board.inputLocked, 900), "the lesson kept the input");
        var lesson = board.currentTutorialBoardConfig!.tutorialTileToMove!;
        Assert.True(Tile(lesson.row, lesson.col).IsUserMoveable && board.auxMatchTile!.IsUserMoveable, "the lesson's tiles were still locked");
        Assert.True(Engine.matchesController!.IsThereFirstPossibleMatch(true));
        // The player looks at the lesson for a while before moving: the board must keep it as it was laid out.
        host.RunSeconds(6);

        var config = board.currentTutorialBoardConfig!;
        var move = config.tutorialTileToMove!;
        var colour = board.tutorialColor;
        foreach (var t in config.tutorialTiles) Assert.Equal(colour, Tile(t.row, t.col).tileColor);
        var moving = Tile(move.row, move.col);
        Assert.Equal(colour, moving.tileColor);
        var partner = board.auxMatchTile!;
        Assert.NotEqual(colour, partner.tileColor);
        Assert.True(moving.IsUserMoveable && partner.IsUserMoveable);
        Assert.Empty(BoardMatches());

        var matched = 0;
        TutorialBoardController.OnMatchDone += () => matched++;
        var from = ScreenOf(moving);
        var to = ScreenOf(partner);
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
        Assert.True(host.RunUntil(() => matched > 0, 600), "the taught swap did not make the lesson's match");
        var tutorials = manager.tutorialsManager;
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial() && !layers.lockProcessing, 600), "the lesson did not end");
        Assert.True(manager.memoryCard!.tutorials.IsExecutedTutorialGroup("ftue_swap"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Max Shuffle Retries", StringComparison.Ordinal));
    }

    private static AbstractTile Tile(int row, int col) => TutorialBoardController.Instance!.GetBoardPiece(row, col)!.Tile!;

    private static Vector2 ScreenOf(AbstractTile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static List<List<AbstractTile>> BoardMatches()
    {
        var finder = Engine.logic!.matchesFinder!;
        finder.FindMatches(true);
        return finder.lastFoundAllMatchesCollection.Select(m => m.ToList()).ToList();
    }
}
