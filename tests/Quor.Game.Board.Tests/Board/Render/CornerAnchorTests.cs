/*
 * Checks that AnchorToAScreenCorner moves its object to a corner of the board camera's view,
 * keeping its offset from a reference object and taking the board's depth. Each case steps the
 * host once and compares the result with a position computed through the same camera. The corners
 * are screen pixels on a fixed 540 by 960 screen, with y growing upwards.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Render;

public sealed class CornerAnchorTests : BoardFixture
{
    [Theory]
    [InlineData(AnchorToAScreenCorner.Corner.TopLeft, 0f, 960f)]
    [InlineData(AnchorToAScreenCorner.Corner.TopRight, 540f, 960f)]
    [InlineData(AnchorToAScreenCorner.Corner.BottomRight, 540f, 0f)]
    [InlineData(AnchorToAScreenCorner.Corner.BottomLeft, 0f, 0f)]
    public void An_anchored_object_keeps_its_offset_from_its_reference_at_the_board_cameras_corner_on_the_boards_depth(AnchorToAScreenCorner.Corner corner, float x, float y)
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        Build("1 2", "2 1");
        var camera = new SceneObject("Board Camera").Add<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(3, 2, -10);
        demo.manager.gameCamera = camera.SceneObject;
        demo.board.Transform.Position = new Vector3(0, 0, 1.5f);
        var reference = new SceneObject("Reference");
        reference.Transform.Position = new Vector3(10, 10, 0);
        var badge = new SceneObject("Badge");
        badge.Transform.Position = new Vector3(10.5f, 9f, 7f);
        var anchor = badge.Add<AnchorToAScreenCorner>();
        anchor.cornerReference = reference.Transform;
        anchor.cornerToAnchorTo = corner;
        host.Step();
        // The offset is badge minus reference: 10.5 - 10 = 0.5 and 9 - 10 = -1. The badge starts
        // at depth 7 and must end at the board's 1.5.
        var expected = camera.ScreenToWorldPoint(new Vector3(x, y, 0f)) + new Vector3(0.5f, -1f, 0f);
        Assert.True(Vector3.Distance(new Vector3(expected.X, expected.Y, 1.5f), badge.Transform.Position) < 1e-3f, badge.Transform.Position.ToString());
    }
}
