/*
 * Drives the swap input with a virtual finger on a 3 by 3 board and records which swaps are asked
 * for. Setup wires finger, camera, raycaster, recognizer and input together; each test then turns
 * cells into screen points and taps or drags there. What counts is the request, not whether the
 * swap makes a match.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>The gesture input driven by the finger: taps on two tiles and drags on a tile ask for swaps.</summary>
public class GestureSwapTests : PlayFixture
{
    /// <summary>
    /// Each request as "row,col row,col", the touched tile first, so order and direction are
    /// checked as well as the number.
    /// </summary>
    private readonly List<string> started = new();
    private VirtualInputSource finger = null!;
    private Camera camera = null!;

    private void Setup()
    {
        // The screen size is fixed before the camera exists, because ScreenOf's projection depends
        // on it.
        EngineServices.Screen = new FixedScreen(540, 960);
        Play("1 2 3", "2 3 1", "3 1 2");
        finger = VirtualInputSource.Install(host.World);
        camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        camera.Transform.Position = new Vector3(1, -1, -10);
        var input = new SceneObject("Gesture input");
        input.Add<ScreenRaycaster>().Cameras = new Camera?[] { camera };
        input.Add<GestureRecognizer>();
        var gestures = input.Add<TileSwitchInput>();
        gestures.InitComponent();
        BoardAnimations.OnUserStartedTilesSwitch += (a, b) => started.Add(At(a.BoardPiece) + " " + At(b?.BoardPiece));
        host.Step();
    }

    /// <summary>
    /// Projects the tile's present world position, so no test depends on pixel coordinates written
    /// by hand.
    /// </summary>
    private Vector2 ScreenOf(int row, int col)
    {
        var p = camera.WorldToScreenPoint(T(row, col).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Tiles_are_on_the_board_tile_layer()
    {
        Setup();
        Assert.Equal("BoardTile", Layers.LayerToName(T(0, 0).SceneObject.Layer));
        Assert.Equal(Match3Globals.Instance.layerBoardTile, T(1, 1).SceneObject.Layer);
    }

    [Theory]
    [InlineData(0, 1, "0,0 0,1")]   // a neighbour: swapped
    [InlineData(1, 0, "0,0 1,0")]
    [InlineData(2, 2, null)]        // a far tile: it becomes the selection
    public void Tapping_a_tile_then_another_asks_for_their_swap(int row, int col, string? expected)
    {
        Setup();
        finger.Tap(host, ScreenOf(0, 0));
        finger.Tap(host, ScreenOf(row, col));
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, started);
        var input = host.World.FindFirst<TileSwitchInput>()!;
        // A swap uses up the selection and leaves null; a far second tap replaces it, so the
        // selected tile is then (2,2), not (0,0).
        Assert.Same(expected == null ? T(row, col) : null, input.tapSelectedTile);
    }

    [Fact]
    public void A_drag_on_a_tile_asks_at_once_for_the_swap_in_its_direction()
    {
        Setup();
        var from = ScreenOf(1, 1);
        // Forty pixels to the right in four frames from the centre of (1,1) must give one request,
        // to the next column.
        finger.Drag(host, from, from + new Vector2(40, 0), frames: 4);
        Assert.Equal(new[] { "1,1 1,2" }, started);
    }
}
