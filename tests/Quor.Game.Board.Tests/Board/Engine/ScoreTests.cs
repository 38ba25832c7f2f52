/*
 * Exercises the score system from single point values up to whole countdowns. Destroyed tiles,
 * free-fall pieces and cells reach it through game events and add CalculateNewPoints of their base
 * points, while each destroyed batch of matches raises Multiplier and starts a countdown that
 * brings it back to 1. The timed tests step the host by 0.125 s a frame, so the expected values
 * follow from counting frames. Text formatting and the reset on a cleaned board are covered too.
 */
namespace Quor.Game.Tests.Board.Engine;

public class ScoreTests : EngineFixture
{
    /// <summary>
    /// The game variant multiplies plainly, 60 * 3 = 180, where the base system gives 160 for the
    /// same input. A multiplier of 1 or 0, or the apply flag switched off, leaves the 60 points as
    /// they are.
    /// </summary>
    public static TheoryData<bool, int, int, bool, int> Worth => new()
    {
        // game variant, multiplier, base points, apply multiplier, worth
        { false, 3, 60, true, 160 },
        { true, 3, 60, true, 180 },
        { false, 1, 60, true, 60 },
        { true, 1, 60, true, 60 },
        { false, 3, 60, false, 60 },
        { true, 3, 60, false, 60 },
        { true, 0, 60, true, 60 },
    };

    [Theory]
    [MemberData(nameof(Worth))]
    public void The_worth_of_a_scoring_event(bool gameVariant, int multiplier, int points, bool apply, int worth)
    {
        Build("1");
        // The fixture's Score is already the game variant, so the base system is added as a second
        // component next to it.
        ScoreSystem score = gameVariant ? Score : demo.manager.SceneObject.Add<ScoreSystem>();
        Assert.Equal(gameVariant, score is QuorScoreSystem);
        score.Multiplier = multiplier;
        Assert.Equal(worth, score.CalculateNewPoints(points, apply));
        Assert.Equal(0, score.Score); // pure
        Assert.Equal(multiplier, score.Multiplier);
    }

    [Fact]
    public void Scoring_events_add_their_worth_once_each()
    {
        Build("1 2");
        var updates = 0;
        ScoreSystem.OnScoreUpdated += () => updates++;
        // A multiplier of 2 doubles all three sources: 60 gives 120, 2000 gives 4000 and 10 gives
        // 20, a total of 4140 with one update for each.
        Score.Multiplier = 2;
        T(0, 0).Destroy(false, true, false, false); // the tile's 60 points
        Match3Logic.LaunchOnFreeFallPieceCreated(2000);
        P(0, 1).pointsOnTileDestroyed = 10;
        P(0, 1).LaunchAddScore();
        Assert.Equal(120 + 4000 + 20, Score.Score);
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Cascades_raise_the_multiplier_up_to_the_cap()
    {
        Build("1");
        Assert.Equal(10, Score.MaxMultiplier);
        // The multiplier starts at 1, so ten rises would reach 11 without the cap.
        for (var i = 0; i < 10; i++) Score.HandleOnDestroyLastFoundMatches();
        Assert.Equal(10, Score.Multiplier);
        Score.MaxMultiplier = 1;
        // The reset brings the multiplier down from 10 before the cap of 1 is tried; from then on
        // no cascade may raise it, and 60 points stay 60.
        Score.ResetMultiplier();
        for (var i = 0; i < 5; i++) Score.HandleOnDestroyLastFoundMatches();
        Assert.Equal(1, Score.Multiplier);
        Assert.Equal(60, Score.CalculateNewPoints(60, true));
    }

    [Fact]
    public void The_multiplier_falls_back_after_the_wait_and_each_destroy_turn_restarts_the_wait()
    {
        Build("1 2 3");
        host.FrameDelta = 0.125f;
        Assert.Equal(2f, Score.multiplierWait);
        Score.HandleOnDestroyLastFoundMatches();
        host.Step(15); // 1.875 s
        Assert.Equal(2, Score.Multiplier);
        // Only the destruction is at work here: without a batch of matches the multiplier does not
        // rise, but the wait must start over.
        T(0, 0).Destroy(false, false, false, false);
        host.Step(); // the destroy turn restarts the wait
        host.Step(15);
        Assert.Equal(2, Score.Multiplier); // 3.875 s after the rise, 1.875 s after the destruction
        // Two more frames make 2.125 s since the restart, past the wait of 2 s.
        host.Step(2);
        Assert.Equal(1, Score.Multiplier);
        Assert.False(Score.IsCountdownRunning);
    }

    [Fact]
    public void Two_seconds_without_destruction_bring_the_multiplier_back_to_1()
    {
        Build("1");
        host.FrameDelta = 0.125f;
        Score.HandleOnDestroyLastFoundMatches();
        Score.HandleOnDestroyLastFoundMatches();
        Assert.Equal(3, Score.Multiplier);
        host.Step(15);
        Assert.Equal(3, Score.Multiplier);
        // The multiplier drops from 3 straight to 1 when the wait ends, without stopping at 2.
        host.Step(2);
        Assert.Equal(1, Score.Multiplier);
    }

    // "r" raises the multiplier (a cascade's destroy), a number steps that many frames; the expected text is the
    // multiplier after each step of every number, the countdown taking 2 s at 0.125 s a frame.
    public static TheoryData<string, string> Countdowns => new()
    {
        { "r 18 r 18", "222222222222222111 222222222222222111" },
        { "r r 18", "333333333333333111" },
        { "r 1 r 1 r 18", "2 3 444444444444444111" },
        { "r 8 r 18 r 18", "22222222 333333333333333111 222222222222222111" },
    };

    /// <summary>
    /// A single "r" followed by 18 frames shows the timing: 15 frames at the raised value, then 1
    /// from the 16th, as 16 * 0.125 is 2 s. In "r 8 r 18" the second rise comes after 8 frames and
    /// the full 15 follow it again, so a restart must cancel the earlier countdown's end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdowns_started_again_and_again_keep_their_timing_and_allocate_nothing_from_the_first(string script, string expected)
    {
        Build("1");
        host.FrameDelta = 0.125f;
        host.Step();
        var bytes = 0L;
        string Play()
        {
            var seen = new System.Text.StringBuilder();
            foreach (var token in script.Split(' '))
            {
                if (token == "r")
                {
                    // Only the call that raises the multiplier is measured; the frame steps and
                    // the text built by the test stay outside the count.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Score.HandleOnDestroyLastFoundMatches();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    continue;
                }
                if (seen.Length > 0) seen.Append(' ');
                for (var i = int.Parse(token); i > 0; i--)
                {
                    host.Step();
                    seen.Append(Score.Multiplier);
                }
            }
            return seen.ToString();
        }
        Assert.Equal(expected, Play());
        // Each script ends with a countdown that has run out, which leaves the multiplier at 1 and
        // lets the second play expect the same text.
        Assert.False(Score.IsCountdownRunning);
        Assert.Equal(0, bytes); // the first countdowns run in the records and steps made with the board
        // Played again, the countdowns run in the records and steps the first play left.
        bytes = 0;
        Assert.Equal(expected, Play());
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(0, ".", "0")]
    [InlineData(999, ".", "999")]
    [InlineData(-1500, ".", "-1500")]
    [InlineData(1000, ".", "1.000")]
    [InlineData(1234567, ".", "1.234.567")]
    [InlineData(1234567, "<SPACE>", "1 234 567")]
    public void Scores_are_written_with_the_translated_separator(int score, string separator, string text)
    {
        // The replacement table holds just the separator, and the text "<SPACE>" in it has to come
        // out as a real space. Groups of three start at 1000, so 999 stays whole, and -1500 is
        // written without a separator.
        var table = QuorCasual.UI.LocalizedTexts.BuiltInTable;
        table.SetLoadedText("KEY,Source,English\nSCORE_SEPARATOR,.," + separator + "\n");
        table.Reset();
        Assert.Equal(text, ScoreSystem.FormatScore(score));
    }

    [Theory]
    [InlineData("SCORE_SEPARATOR", ".")]
    [InlineData("game_message_reshuffle", "No moves - reshuffle!")]
    public void The_boards_texts_come_from_the_shipped_translation_table(string key, string english)
    {
        Assert.Equal(english, QuorCasual.UI.LocalizedTexts.Translate(key));
        // The separator "." of the shipped table must reach the formatter as well, giving 12.345.
        Assert.Equal("12.345", ScoreSystem.FormatScore(12345));
    }

    [Fact]
    public void Reset_announces_a_score_of_0_and_reads_the_configured_values()
    {
        Build("1");
        Score.Score = 500;
        var seen = new List<int>();
        // The handler reads the score while the event is being raised, so a seen value of 0 proves
        // that the score is cleared before listeners are told.
        ScoreSystem.OnScoreUpdated += () => seen.Add(Score.Score);
        // The configuration is changed before Reset, which must copy the new cap and wait into the
        // score system.
        demo.manager.configuration!.scoreMaxMultiplier = 4;
        demo.manager.configuration.scoreMultiplierWait = 0.75f;
        Score.Reset();
        Assert.Equal(new[] { 0 }, seen);
        Assert.Equal(4, Score.MaxMultiplier);
        Assert.Equal(0.75f, Score.multiplierWait);
        Assert.Equal(1, Score.Multiplier);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 700)]
    public void A_cleaned_board_whose_first_goal_is_a_score_goal_starts_the_score_again(bool scoreGoalFirst, int after)
    {
        Build("1");
        var goals = demo.board.SceneObject.Add<MultipleWinConditions>();
        var scoreGoal = new Quor.Engine.Objects.SceneObject("score", demo.board.Transform).Add<QuorWinScore>();
        var tileGoal = new Quor.Engine.Objects.SceneObject("tiles", demo.board.Transform).Add<WinCollectTiles>();
        // Both goals are on the board in each case and only their order differs: with the tile
        // goal first, the 700 points survive although a score goal follows.
        goals.winConditionsList.AddRange(scoreGoalFirst ? new AbstractWinCondition[] { scoreGoal, tileGoal } : new AbstractWinCondition[] { tileGoal, scoreGoal });
        demo.renderer.winConditions = goals;
        Score.Score = 700;
        Logic.ChangeStateToCleanBoard(null);
        Assert.Equal(after, Score.Score);
    }
}
