using DebugTools.Demo;

namespace Quor.Game.Tests.Board.Engine;

public class BoardEngineDemoTests : EngineFixture
{
    [Fact]
    public void The_demo_destroys_the_ready_made_matches_and_reaches_a_stable_board()
    {
        var run = BoardEngineDemo.Run(BoardEngineDemo.Rows);
        demo = run.board;
        StepUntilStable();
        Assert.Equal(3, run.matchesDestroyed);
        Assert.Equal(1, run.stableBoards);
        // the columns fell and the tops of the full columns slid off into the empty ones
        Assert.Equal(string.Join("\n", ". . . . .", ". . . . .", "4 2 . . 3", "4 4 2 2 1", "5 2 4 4 1"), demo.Picture());
        Assert.Equal(12 * 60, Score.Score); // the first batch scores at multiplier 1
        Assert.Equal(2, Score.Multiplier);
        Assert.False(new MatchesFinder().FindMatches(true));
    }

    [Fact]
    public void The_demo_scene_is_registered_by_the_game_and_runs_headless()
    {
        QuorCasual.GameBoot.RegisterScenes(host.World);
        host.World.Scenes.Load(BoardEngineDemo.SCENE_NAME);
        Assert.True(host.RunUntil(() => host.Log.Contains("BoardEngineDemo: stable board, 3 matches destroyed"), 120));
    }
}
