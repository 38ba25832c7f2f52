/*
 * Lets the automatic player finish two whole levels and checks that each ends without an exception
 * and shows its special robot at work. Play seeds, fills the play context, loads the board scene
 * and returns the tester. The test then hooks a static event to count, and AssertEndedClean runs
 * the host until an outcome is set, so the count is complete only after that call.
 */
using Core.Json.Levels;
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>Velmoran's levels of rolling robots and of the comet robot, played by the automatic player headless with the fixed step.</summary>
public sealed class VelmoranFeatureLevelTests : BoardSceneTest
{
    /// <summary>The level's number on the map: its place in the chapter's catalogue, counted from 1.</summary>
    private static int NumberOf(string chapter, string description)
    {
        // Stops at the first index that does not load, which is taken as the end of the chapter. A
        // match at index 31 gives number 32.
        for (var i = 0; LevelDataController.TryLoadLevel(chapter, i, out var level); i++)
            if (level!.description == description) return i + 1;
        throw new InvalidOperationException(description + " is not shipped");
    }

    private QuorAutoMatcherTester Play(string description, int seed)
    {
        // Seeding comes before the scene load, so draws from SharedRandom while the board is built
        // follow the seed too.
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        UseAutoplay();
        QuorBoardScene.FillPlayContext("Velmoran", NumberOf("Velmoran", description), DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        return host.World.FindFirst<QuorAutoMatcherTester>()!;
    }

    private void AssertEndedClean(QuorAutoMatcherTester tester)
    {
        var ended = host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 30_000);
        Assert.True(ended, $"stable {Engine.logic!.IsBoardStable} lock {Engine.logic!.UnstableLock} state {Engine.logic!.CurrentState} input {Engine.tileSwitchInput!.IsInputEnabled()} moves {((LoseMoves)Engine.LoseCondition!).remainingMoves}\n"
            + string.Join("\n", host.Log.Lines.TakeLast(30).Select(l => l.Text)));
        Assert.True(tester.currentTotalSwitches > 0);
        Assert.Equal(0, Engine.logic!.UnstableLock);
        // Checks the text as well as the level, so an exception that was caught and logged at a
        // lower level also fails.
        var exceptions = host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_rolling_robot_level_plays_to_its_end_and_its_robots_roll(int seed)
    {
        var tester = Play("Velmoran_32", seed);
        var rolled = 0;
        // Counts piece changes seen while a robot is moving, so one robot can add several.
        AbstractTile.OnGlobalBoardPieceChanged += t => { if (t is VQKMekkanTile { isMovingMekkan: true }) rolled++; };
        AssertEndedClean(tester);
        Assert.True(rolled > 0, "no rolling robot rolled");
    }

    [Fact]
    public void The_comet_robot_level_plays_to_its_end_and_comets_knock_tiles_out_as_they_pass()
    {
        var tester = Play("Velmoran_34", 1);
        var comets = 0;
        AbstractBaseBehaviourActor.OnThrowFakeTile += (step, _) => { if (step is ThrowGraphicAndMoveByBaseBehaviour) comets++; };
        AssertEndedClean(tester);
        Assert.True(comets > 0, "no comet flew");
    }
}
