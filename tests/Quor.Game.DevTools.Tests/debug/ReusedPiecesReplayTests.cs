using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>
/// A level whose characters reuse what they put on the board and the steps they run (a character's chain, choice and
/// throws, its marks, thrown copies and blockers), played by the automatic player twice in one run with the same seed:
/// the second play takes the steps and the kept lists the first one left, and ends as the first did, strike for strike.
/// </summary>
public sealed class ReusedPiecesReplayTests : BoardSceneTest
{
    /// <summary>
    /// The level played from the seed until it is won or lost: the result, the moves made and the automatic player's
    /// tally of every strike and mechanic at that moment.
    /// </summary>
    private string PlayOnce(string chapter, int number, int seed)
    {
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
        Assert.True(host.RunUntil(() => events.Contains("win") || events.Contains("lose"), 30_000), chapter + " " + number + " did not end");
        var result = (events.Contains("win") ? "won" : "lost") + " after " + tester.currentTotalSwitches + " moves; " + driver.tally!.Line();
        var exceptions = host.Log.Lines.Skip(from).Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
        return result;
    }

    [Theory]
    [InlineData("Orvessa", 42, 1)] // two characters: one marks and throws blockers, one marks and throws holes
    [InlineData("Orvessa", 42, 2)]
    [InlineData("Orvessa", 42, 5)]
    public void A_level_played_again_in_the_same_run_with_the_same_seed_ends_as_it_did_the_first_time(string chapter, int number, int seed)
    {
        var first = PlayOnce(chapter, number, seed);
        var second = PlayOnce(chapter, number, seed);
        Assert.Equal(first, second);
    }
}
