using System.Numerics;
using QuorCasual.blackBoard;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using Xunit;

namespace Quor.Game.Tests.Scene;

/// <summary>
/// The board scene fits its camera to the board played and to the window's shape, when the level loads and when the
/// window changes size, and what moves with the camera (its shake, the boards' slides) follows the fit.
/// </summary>
public sealed class BoardSceneFramingTests : BoardSceneTest
{
    // The game's start-up makes the listener that tells the scene the window changed size.
    public BoardSceneFramingTests() => _ = TamblinGames.Core.Utils.OrientationListener.Instance;

    private static Camera BoardCamera => Engine.gameCamera!.Get<Camera>()!;

    /// <summary>The active board's outer edges (its border included) on screen: left, right, bottom, top in pixels.</summary>
    private static (float Left, float Right, float Bottom, float Top) BoardOnScreen()
    {
        var grid = Engine.boardData!;
        var first = grid[0, 0]!.Transform.Position;
        var last = grid[grid.numRows - 1, grid.numColumns - 1]!.Transform.Position;
        var edge = BoardTemplates.HALF_CELL + BoardTemplates.BORDER;
        var topLeft = BoardCamera.WorldToScreenPoint(first + new Vector3(-edge, edge, 0f));
        var bottomRight = BoardCamera.WorldToScreenPoint(last + new Vector3(edge, -edge, 0f));
        return (topLeft.X, bottomRight.X, bottomRight.Y, topLeft.Y);
    }

    private void AssertWholeAndCentred(int width, int height)
    {
        var (left, right, bottom, top) = BoardOnScreen();
        Assert.True(left >= 0f && right <= width, $"at {width}x{height} the board spans {left:0} to {right:0} px across");
        Assert.True(bottom >= 0f && top <= height, $"at {width}x{height} the board spans {bottom:0} to {top:0} px up");
        // The HUD keeps to the middle of the window; so does the board.
        Assert.InRange((left + right) * 0.5f, width * 0.5f - width * 0.04f, width * 0.5f + width * 0.04f);
    }

    private void StepUntilFitted()
    {
        // A fit waits for the next fixed step and a frame; the level's own start runs a few more.
        host.Step(4);
    }

    /// <summary>The nine-wide Orvessa 16 is whole in the windows the game is played in, narrow, tall and wide.</summary>
    [Theory]
    [InlineData(432, 960)]
    [InlineData(540, 960)]
    [InlineData(600, 960)]
    [InlineData(640, 960)]
    [InlineData(720, 960)]
    [InlineData(768, 1024)]
    [InlineData(960, 960)]
    [InlineData(1200, 700)]
    [InlineData(1440, 960)]
    public void A_nine_wide_board_is_whole_and_centred_in_every_window_shape(int width, int height)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        Open("Orvessa", 16, DifficultEnum.Normal);
        StepUntilFitted();
        Assert.Equal(9, Engine.boardData!.numColumns);
        AssertWholeAndCentred(width, height);
    }

    /// <summary>Cells keep one size on screen whatever the board's size: an 8-wide board's cells are as large as a 9-wide one's.</summary>
    [Fact]
    public void Narrower_boards_keep_the_cell_size_and_stay_centred()
    {
        EngineServices.Screen = new FixedScreen(432, 960);
        Open("Orvessa", 1, DifficultEnum.Normal);
        StepUntilFitted();
        var grid = Engine.boardData!;
        Assert.True(grid.numColumns < 9, "Orvessa 1 is narrower than nine cells");
        AssertWholeAndCentred(432, 960);
        var (left, right, _, _) = BoardOnScreen();
        var cellPixels = (right - left) / (grid.numColumns + 2f * BoardTemplates.BORDER / 1.008f);
        // A nine-wide board with its border fills the fitted view's width: the view is nine cells and a little more.
        Assert.InRange(cellPixels, 432f / 9.6f, 432f / 9.072f);
    }

    /// <summary>A window made narrower during play refits the camera, and a shake running then goes on around the new place.</summary>
    [Fact]
    public void A_window_resize_during_play_refits_the_camera_and_its_shake()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        Open("Orvessa", 16, DifficultEnum.Normal);
        StepUntilFitted();
        AssertWholeAndCentred(540, 960);
        var shake = BoardCamera.Get<CameraShake>() ?? BoardCamera.SceneObject.Add<CameraShake>();
        shake.shake = 0.5f;
        host.Step();
        EngineServices.Screen = new FixedScreen(432, 960);
        Assert.True(host.RunUntil(() => shake.shake <= 0f, 120), "the shake did not end");
        host.Step(2);
        AssertWholeAndCentred(432, 960);
        var resizer = Engine.resizeCamera!;
        Assert.Equal(432, resizer.widthScreen);
        Assert.Equal(shake.originalPos, BoardCamera.Transform.LocalPosition);
    }

    /// <summary>A board sliding in or out starts and ends outside the view, also when a wide window shows more of the scene.</summary>
    [Theory]
    [InlineData(432, 960)]
    [InlineData(1200, 700)]
    public void A_sliding_board_starts_outside_the_fitted_view(int width, int height)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        Open("Orvessa", 16, DifficultEnum.Normal);
        StepUntilFitted();
        var board = Engine.ActiveBoard!;
        var rest = board.Transform.LocalPosition;
        board.Transform.LocalPosition = rest + new Vector3(InOutHorizontalBoardGame.SlideDistance(board), 0f, 0f);
        Assert.True(BoardOnScreen().Left >= width, "the board shows before its slide in");
        board.Transform.LocalPosition = rest - new Vector3(InOutHorizontalBoardGame.SlideDistance(board), 0f, 0f);
        Assert.True(BoardOnScreen().Right <= 0f, "the board still shows at the end of its slide out");
        board.Transform.LocalPosition = rest;
    }
}
