/*
 * Tests a board shown through a window of rows that moves on as the score grows, and the swapping
 * of a tunnel's entry and exit lists. The window tests play and settle a board first, then let
 * Stepped attach a level with its steps to it. From there a score change drives the level, which
 * waits for the board to be stable before it moves. The tunnel test needs no board.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Mechanics;

public class SteppedBoardTests : PlayFixture
{
    private static readonly string[] board = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    private StepsMegaBoardLevel Stepped(params (int Score, int MinRow, int MaxRow)[] steps)
    {
        var root = new SceneObject("Stepped");
        var moving = new SceneObject("Moving").Transform;
        var level = root.Add<StepsMegaBoardLevel>();
        level.movingObject = moving;
        level.movementSpeed = 100f;
        for (var i = 0; i < steps.Length; i++)
        {
            var marker = new SceneObject("Step" + i).Transform;
            // Marker i stands at height i, so the moving object's Y equals the index of the step
            // it has reached.
            marker.Position = new Vector3(0f, i, 0f);
            level.levelSteps.Add(new LevelStep
            {
                positionReference = marker, levelStepCondition = new LevelStepCondition { score = steps[i].Score },
                minMatcheableRow = steps[i].MinRow, maxMatcheableRow = steps[i].MaxRow, minMatcheableCol = 0, maxMatcheableCol = 3,
            });
        }
        host.Step(3);
        return level;
    }

    public static TheoryData<int[], int> Scores => new()
    {
        { new[] { 500 }, 0 },
        { new[] { 1000 }, 1 },
        { new[] { 5000 }, 1 },          // past two thresholds at once: one step
        { new[] { 5000, 5001 }, 2 },    // the next score change takes the next step
        { new[] { 5000, 5001, 9000 }, 2 }, // the last step is final
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Each_score_change_moves_at_most_one_step_once_the_board_is_stable(int[] scores, int step)
    {
        Play(board);
        Settle();
        // A step's score is the one needed to enter it. Step 0 is current from the start, so its
        // 999999 is never asked for; 1000 opens step 1 and 2000 step 2.
        var level = Stepped((999999, 0, 1), (1000, 1, 2), (2000, 2, 3));
        Assert.Equal(0, level.currentStepIndex);
        foreach (var s in scores)
        {
            Score.Score = s; // raises the score's update event, which the level follows
            StepUntilStable();
            host.Step(2);
        }
        Assert.Equal(step, level.currentStepIndex);
        Assert.Equal(step, level.movingObject!.Position.Y, 3);
    }

    [Fact]
    public void Tiles_outside_the_window_are_out_of_camera_and_no_target()
    {
        Play(board);
        Settle();
        // The window covers rows 1 and 2 over all four columns, so rows 0 and 3 fall outside. With
        // a single step there is nowhere to move on to.
        var level = Stepped((0, 1, 2));
        Assert.True(T(0, 0).outOfCamera);
        Assert.True(T(3, 3).cantBeTarget);
        Assert.False(T(0, 0).CanBeMatched);
        Assert.False(T(1, 2).outOfCamera);
        Assert.False(T(2, 0).cantBeTarget);
        Assert.False(level.MoveToNextStep());
    }

    [Fact]
    public void Swapping_the_tunnel_lists_twice_gives_them_back()
    {
        var tunnel = new SceneObject("Tunnel").Add<TunnelThroughConfiguratorController>();
        tunnel.entryBoardPieces.Add(new Vector2(0, 1));
        tunnel.exitBoardPieces.Add(new Vector2(7, 1));
        var announced = new List<(int, int)>();
        TunnelThroughConfiguratorController.OnTunnelThroughBoardEntryExitPiecesSet += (entries, exits, _) => announced.Add((entries.Count, exits.Count));
        tunnel.SwapLists();
        Assert.Equal(new Vector2(7, 1), tunnel.entryBoardPieces[0]);
        tunnel.SwapLists();
        Assert.Equal(new Vector2(0, 1), tunnel.entryBoardPieces[0]);
        tunnel.InitComponent();
        // Only InitComponent announces the lists; if the swaps did too, there would be three
        // entries here instead of one.
        Assert.Equal(new[] { (1, 1) }, announced);
    }
}
