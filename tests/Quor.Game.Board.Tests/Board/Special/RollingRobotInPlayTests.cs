using System.Numerics;
using Quor.Game.Tests.Board.Flow;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The rolling robots of a shipped level, pushed on the board scene the program builds.</summary>
public sealed class RollingRobotInPlayTests : ShippedBoardTest
{
    // Velmoran 29 holds robots at (3, 1) and (3, 6) and mekkan chargers (three-layer blockers) at (1, 2) and (1, 5).
    // Each case: the robot's cell, the side it is pushed to (+1 right, -1 left), and whether a charger is put in the
    // cell ahead of it first.
    public static TheoryData<string, int, int, bool> Turns => new()
    {
        { "a charger ahead refuses the first step: the robot turns back", 1, 1, true },
        { "the board's edge after one step: the robot turns back", 6, 1, false },
        { "a charger ahead on the left refuses the first step", 6, -1, true },
    };

    [Theory, MemberData(nameof(Turns))]
    public void A_robot_that_turns_back_rolls_from_where_it_stands(string because, int col, int side, bool chargerAhead)
    {
        OpenSettled("Velmoran", 29);
        var grid = Renderer.boardData!;
        var robot = Assert.IsType<VQKMekkanTile>(grid[3, col]!.Tile);
        if (chargerAhead)
        {
            var charger = Assert.IsAssignableFrom<BlockerTile>(grid[1, 2]!.Tile);
            Put((Match3BoardPiece)grid[3, col + side]!, charger.tileType, 0);
            host.Step(2);
        }
        var rowY = grid[3, 0]!.Transform.Position.Y;
        var leftX = grid[3, 0]!.Transform.Position.X;
        var rightX = grid[3, grid.numColumns - 1]!.Transform.Position.X;

        robot.ReactToTileDestroy(new Vector2(0, -side));
        var off = 0f;
        var leap = 0f;
        var last = robot.Transform.Position;
        for (var frame = 0; frame < 900 && (robot.isMovingMekkan || robot.isMovingToPiece || frame == 0); frame++)
        {
            host.Step();
            var at = robot.Transform.Position;
            off = MathF.Max(off, MathF.Max(MathF.Abs(at.Y - rowY), MathF.Max(leftX - at.X, at.X - rightX)));
            leap = MathF.Max(leap, Vector3.Distance(at, last));
            last = at;
        }

        Assert.False(robot.isMovingMekkan, because + ": the robot stops");
        // It rolls along its row between the board's edges at its speed (a tenth of a cell a frame at most), and does
        // not leap anywhere when it turns.
        Assert.True(off < 0.02f, because + ": the robot left its row by " + off);
        Assert.True(leap <= robot.velocity / 50f, because + ": the robot leapt " + leap + " in a frame");
    }
}
