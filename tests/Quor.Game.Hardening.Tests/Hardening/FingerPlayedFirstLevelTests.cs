using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Hardening;

/// <summary>
/// A new player's level 1 played to its end with the finger: after the taught swap, swaps drawn at random are dragged,
/// some while the board still moves, with frames of uneven length. Each seed below once left the board unsettled
/// for good once the goal was met (a swap's follow tween, kept past its life, stopped a special tile's merge
/// animation or a falling tile's tween), so the win never came and the board took no more swaps.
/// </summary>
public sealed class FingerPlayedFirstLevelTests : FirstPlayFingerTest
{
    // The finger's screen points, like the camera's, count up from the bottom edge.
    private static Vector2 Step(DirectionToMoveTile direction) => direction switch
    {
        DirectionToMoveTile.Up => new Vector2(0, 60),
        DirectionToMoveTile.Down => new Vector2(0, -60),
        DirectionToMoveTile.Left => new Vector2(-60, 0),
        _ => new Vector2(60, 0),
    };

    [Theory]
    [InlineData(21)]
    [InlineData(31)]
    [InlineData(35)]
    public void Level_1_is_won_after_its_goal_is_met_however_the_swaps_come(int seed)
    {
        SharedRandom.Seed(seed);
        var random = new Random(seed);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        DoTheTaughtSwap(ReachTheSwapLesson());
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial(), 900), "the taught swap did not end the lesson");

        var manager = Match3Manager.Instance!;
        var won = false;
        void Won() => won = true;
        Match3Logic.OnWinGame += Won;
        var moves = new List<PossibleMatch>();
        var goalMetAt = -1;
        var frame = 0;
        while (!won && frame < 12_000 && (goalMetAt < 0 || frame - goalMetAt < 1_800))
        {
            // Now and then a long frame, as a busy machine gives.
            host.FrameDelta = random.Next(4) == 0 ? 1f / 60f + (float)random.NextDouble() * 0.12f : 1f / 60f;
            if (goalMetAt < 0 && manager.WinConditions!.Check()) goalMetAt = frame;
            var wait = random.Next(3) == 0 ? random.Next(1, 20) : 0;
            if (wait == 0 && !manager.logic!.IsBoardStable)
            {
                host.Step();
                frame++;
                continue;
            }
            host.Step(Math.Max(1, wait));
            frame += Math.Max(1, wait);
            moves.Clear();
            manager.matchesController!.FindPossibleMatches(moves, true);
            if (moves.Count == 0) continue;
            var specials = moves.FindAll(m => m.matcheableTiles != null && m.matcheableTiles.Exists(t => t is TriggerTile));
            var move = specials.Count > 0 && random.Next(2) == 0 ? specials[random.Next(specials.Count)] : moves[random.Next(moves.Count)];
            if (!move.toMoveTile.IsAlive()) continue;
            var at = ScreenOf(move.toMoveTile!);
            finger.Drag(host, at, at + Step(move.directionToMove), frames: random.Next(2, 8));
            frame += 8;
        }
        Match3Logic.OnWinGame -= Won;
        host.FrameDelta = 1f / 60f;
        Assert.True(goalMetAt >= 0, "the goal was not met in " + frame + " frames");
        Assert.True(won, "the goal was met but the level was not won " + (frame - goalMetAt) + " frames later; unstable lock "
            + manager.logic!.UnstableLock + ", state " + manager.logic.CurrentState?.GetType().Name);
    }
}
