/*
 * Checks small HUD widgets: the pipe counter, the sequence panel and the versus panel. The tests
 * assemble the objects by hand, call the handlers directly and read the labels and active flags,
 * without stepping frames. In the pipe tests a match adds moves to the lose condition, and each
 * later change of RemainingMoves drives the counter.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

public class GoalWidgetTests : Quor.Game.Tests.Board.BoardFixture
{
    /// <summary>
    /// Builds the board and makes the move limit its lose condition. The controller is added last,
    /// when the counter on the child object and the lose condition are in place, because it is
    /// never handed either of them.
    /// </summary>
    private (PipeCounterController Counter, LoseMoves Moves) Counter(int moves)
    {
        Build("1 2 3", "2 3 1");
        var lose = new SceneObject("Moves").Add<LoseMoves>();
        lose.RemainingMoves = moves;
        demo.renderer.loseCondition = lose;
        var holder = new SceneObject("Pipe Counter");
        var badge = new SceneObject("Counter", holder.Transform);
        var text = badge.Add<Label>();
        var counter = badge.Add<GenericCounter>();
        counter.uiText = text;
        counter.lockedImage = new SceneObject("Locked", badge.Transform);
        return (holder.Add<PipeCounterController>(), lose);
    }

    /// <summary>
    /// The entries are null on purpose: the handler gets by on the length of the array, where three
    /// pipes mean three moves.
    /// </summary>
    private static AbstractTile[] Three() => new AbstractTile[] { null!, null!, null! };

    [Fact]
    public void Three_pipes_give_three_moves_and_the_counter_counts_the_later_moves_down_then_hides()
    {
        var (counter, moves) = Counter(10);
        Assert.False(counter.genericCounter!.SceneObject.ActiveSelf);
        counter.HandleOnPipesMatch(Three());
        // The match pays out one move per pipe, 10 + 3 = 13, and the counter starts at the same 3.
        Assert.Equal(13, moves.RemainingMoves);
        Assert.Equal(3, counter.WallsDelayed);
        Assert.Equal("x3", counter.genericCounter.uiText!.Text);
        Assert.True(counter.genericCounter.SceneObject.ActiveSelf);
        var texts = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Setting the property is enough to move the counter; no host step is needed. From 13
            // to 12 the text goes from x3 to x2.
            moves.RemainingMoves--;
            texts.Add(counter.genericCounter.uiText!.Text);
        }
        Assert.Equal(new[] { "x2", "x1", "x0" }, texts);
        Assert.Equal(0, counter.WallsDelayed);
        Assert.False(counter.genericCounter.SceneObject.ActiveSelf);
        // One more move after the counter has run out must leave it at 0, not take it to -1.
        moves.RemainingMoves--;
        Assert.Equal(0, counter.WallsDelayed);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_pipe_match_on_a_compactor_turn_makes_the_compactor_skip_it(int turn, bool skips)
    {
        var (counter, _) = Counter(10);
        var compactor = new SceneObject("Compactor").Add<TrashCompactorBoardController>();
        // The match happens with 10 moves left, so a compactor due on turn 10 is told to skip,
        // while one due on 9 is not. The 13 moves left after the match are not what is compared.
        compactor.doActionOnTurns.Add(turn);
        counter.trashCompactorBoardController = compactor;
        counter.HandleOnPipesMatch(Three());
        Assert.Equal(skips, compactor.skipAction);
    }

    [Theory]
    [InlineData(3, "x0", true)]
    [InlineData(0, "x0", false)]
    public void A_turns_refresh_shows_the_counter_exactly_for_a_positive_count(int count, string text, bool shown)
    {
        var (counter, _) = Counter(10);
        // The reported count decides the visibility only: a report of 3 shows the counter and its
        // lock picture, but the text stays x0, as no pipes were matched.
        counter.HandleOnUiTurnsNeedRefresh(count);
        Assert.Equal(text, counter.genericCounter!.uiText!.Text);
        Assert.Equal(shown, counter.genericCounter.SceneObject.ActiveSelf);
        Assert.Equal(shown, counter.genericCounter.lockedImage!.ActiveSelf);
    }

    [Fact]
    public void The_sequence_panel_shows_the_target_then_what_it_waits_for()
    {
        Build("1 2 3", "2 3 1");
        var obj = new SceneObject("Panel");
        obj.Add<Label>();
        var panel = obj.Add<SequenceWinCondUI>();
        panel.InitComponent();
        Assert.Equal(SequenceWinCondUI.WAITING_TEXT, panel.Text);
        // The colour's index is looked up by name, so the test does not depend on the order of the
        // colours.
        var blue = Array.IndexOf(ColorsAsset.SHIPPED_NAMES, "Blue");
        panel.HandleOnNewTargetMatch(new TargetMatch(blue, 4));
        Assert.Equal("4 Blue tiles", panel.Text);
        // A finished target brings up the text for awaiting a new one, which differs from the
        // first waiting text; the final text needs its own report.
        panel.HandleOnTargetMatchFinished(new TargetMatch(blue, 4));
        Assert.Equal(SequenceWinCondUI.WAITING_NEW_TEXT, panel.Text);
        panel.HandleOnAllTargetsFinished();
        Assert.Equal(SequenceWinCondUI.ALL_DONE_TEXT, panel.Text);
    }
}

/// <summary>
/// Covers the versus panel, which shows the player's remaining cells and lights the side whose turn
/// it is. Panel builds it with or without an animator, because a turn change is shown by animation
/// in one case and by switching objects in the other.
/// </summary>
public class VersusWidgetTests : Quor.Game.Tests.Board.BoardFixture
{
    private static VersusGoalFrameUI Panel(bool withAnimator)
    {
        var root = new SceneObject("Versus");
        // The animator goes on before the panel, which has to find it by itself. In playersConfig
        // the player is entry 0 and the enemy entry 1.
        if (withAnimator) root.Add<Quor.Engine.Animation.Animator>();
        VersusPlayerConfig Side(string name) => new()
        {
            objectOn = new SceneObject(name + " on", root.Transform),
            objectOff = new SceneObject(name + " off", root.Transform),
        };
        var panel = root.Add<VersusGoalFrameUI>();
        panel.playersConfig = new[] { Side("player"), Side("enemy") };
        panel.playerTilesRemainingCount = new SceneObject("Count", root.Transform).Add<Label>();
        panel.tickCompleted = new SceneObject("Tick", root.Transform).Add<Image>();
        return panel;
    }

    [Theory]
    [InlineData("5", "5", true, false)]
    [InlineData("0", "0", false, true)]
    [InlineData("-2", "-2", false, true)]
    [InlineData("many", "7", true, false)]   // not a number: unchanged
    public void The_cells_left_show_until_none_are_left_then_the_tick(string text, string shown, bool countVisible, bool tickVisible)
    {
        var panel = Panel(false);
        // Starts from 7, so that text which is not a number can be seen to leave the count as it
        // was. A negative number counts as finished but is shown unclamped, as -2.
        panel.UpdateCounter("7");
        panel.UpdateCounter(text);
        Assert.Equal(shown, panel.playerTilesRemainingCount!.Text);
        Assert.Equal(countVisible, panel.playerTilesRemainingCount.SceneObject.ActiveSelf);
        Assert.Equal(tickVisible, panel.tickCompleted!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Turns_light_the_side_whose_turn_it_is_and_only_later_changes_animate()
    {
        var panel = Panel(true);
        // Sets the count and lights the player's side, which counts as the first turn change.
        panel.InitComponent(new[] { "Sovri", "Zuffin" }, 12);
        Assert.Equal("12", panel.playerTilesRemainingCount!.Text);
        Assert.False(panel.anim!.Enabled);   // the first change only switches the objects
        Assert.True(panel.playersConfig[0].objectOn!.ActiveSelf && !panel.playersConfig[0].objectOff!.ActiveSelf);
        Assert.True(!panel.playersConfig[1].objectOn!.ActiveSelf && panel.playersConfig[1].objectOff!.ActiveSelf);
        panel.BattleController_OnTurnChanged(BattleController.TurnStates.enemyTurn);
        Assert.True(panel.anim.Enabled);
        var plain = Panel(false);
        plain.BattleController_OnTurnChanged(BattleController.TurnStates.playerTurn);
        // Without an animator a later change switches the objects directly, so the enemy's side
        // lights up at once.
        plain.BattleController_OnTurnChanged(BattleController.TurnStates.enemyTurn);
        Assert.True(plain.playersConfig[1].objectOn!.ActiveSelf && plain.playersConfig[0].objectOff!.ActiveSelf);
        // The none state belongs to neither side and keeps the last lit one.
        plain.BattleController_OnTurnChanged(BattleController.TurnStates.none);
        Assert.True(plain.playersConfig[1].objectOn!.ActiveSelf);
    }

    [Fact]
    public void Goal_reports_of_other_goals_leave_the_count_alone()
    {
        var panel = Panel(false);
        panel.UpdateCounter("4");
        // The type of the goal decides: a report from a collect goal is dropped, while the same
        // kind of report from the battle goal below updates the count.
        panel.AbstractWinCondition_OnUpdateGoalInfo(new SceneObject("Collect").Add<WinCollectTiles>(), "9", "-1", null);
        Assert.Equal("4", panel.playerTilesRemainingCount!.Text);
        panel.AbstractWinCondition_OnUpdateGoalInfo(new SceneObject("Battle").Add<QuorBattleModeWinCondition>(), "3", "-1", null);
        Assert.Equal("3", panel.playerTilesRemainingCount.Text);
    }
}
