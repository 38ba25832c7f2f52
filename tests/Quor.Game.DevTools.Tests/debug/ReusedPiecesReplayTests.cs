using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Utils;

namespace Quor.Game.Tests.DevTools;

/// <summary>
/// A level whose characters reuse what they put on the board and the steps they run (a character's chain, choice and
/// throws, its marks, thrown copies and blockers), or whose conveyor belts lock the swaps on the persistent utility
/// object while they turn, played by the automatic player twice in one run with the same seed: the second play takes
/// the steps, the kept lists and the locks the first one left, and ends as the first did, strike for strike.
/// </summary>
public sealed class ReusedPiecesReplayTests : BoardSceneTest
{
    /// <summary>
    /// The level played from the seed until it is won or lost: the result, the moves made and the automatic player's
    /// tally of every strike and mechanic at that moment.
    /// </summary>
    private string PlayOnce(string chapter, int number, int seed)
    {
        StepToFixedStepBoundary();
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        UseAutoplay();
        events.Clear();
        var from = host.Log.Lines.Count;
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        var driver = host.World.FindFirst<AutoplayDriver>()!;
        driver.quitWhenDone = false;
        var tester = host.World.FindFirst<QuorAutoMatcherTester>()!;
        // A lost level is over once its loss is reached: the result window then waits for the player.
        Assert.True(host.RunUntil(() => events.Contains("win") || events.Contains("lose reached"), 30_000), chapter + " " + number + " did not end");
        var result = (events.Contains("win") ? "won" : "lost") + " after " + tester.currentTotalSwitches + " moves; " + driver.tally!.Line();
        var exceptions = host.Log.Lines.Skip(from).Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
        return result;
    }

    /// <summary>
    /// The physics runs in fixed steps of 1/50 s under frames of 1/60 s, so a play that starts between two steps meets
    /// its trigger contacts a frame earlier or later than one that starts on a step. Each play starts where the
    /// first one of the process did, on a step, so that the plays differ only by what the earlier one left behind.
    /// </summary>
    private void StepToFixedStepBoundary()
    {
        var clock = host.World.Clock;
        for (var i = 0; i < 12 && Math.Abs(clock.NowPrecise - clock.FixedTime) > 1e-4; i++) host.Step();
        Assert.True(Math.Abs(clock.NowPrecise - clock.FixedTime) <= 1e-4, "the frames did not come back in step with the fixed steps");
    }

    [Theory]
    [InlineData("Orvessa", 42, 1)] // two characters: one marks and throws blockers, one marks and throws holes
    [InlineData("Orvessa", 42, 2)]
    [InlineData("Orvessa", 42, 5)]
    [InlineData("Velmoran", 9, 4)] // conveyor belts and two characters, lost: the play is over at its loss, which the result window holds
    [InlineData("Velmoran", 9, 7)]
    [InlineData("Velmoran", 16, 1)] // conveyor belts and two characters, won: a belt turning when the level is won held the lock on
    [InlineData("Velmoran", 16, 3)]
    [InlineData("Velmoran", 16, 4)]
    public void A_level_played_again_in_the_same_run_with_the_same_seed_ends_as_it_did_the_first_time(string chapter, int number, int seed)
    {
        var first = PlayOnce(chapter, number, seed);
        var second = PlayOnce(chapter, number, seed);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_board_left_while_its_belts_turn_gives_the_swap_lock_back_to_the_next_board()
    {
        Quor.Engine.Maths.SharedRandom.Seed(4);
        UseAutoplay();
        Open("Velmoran", 16, DifficultEnum.Normal);
        var utils = HalvaneUtils.Instance!;
        var belts = host.World.FindFirst<ConveyorBeltController>()!;
        Assert.True(host.RunUntil(() => belts.isPendingToMove && utils.inputLocked, 30_000), "no belt move locked the swaps");
        Open("Velmoran", 16, DifficultEnum.Normal);
        Assert.False(utils.inputLocked, "the lock of the belt move on the board left is still held");
    }
}
