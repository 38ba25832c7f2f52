/*
 * Drives a HUD counter panel through its public calls and through the level's move, win and lose
 * events, then checks the label and the counters behind it. Each test gets a panel from one
 * helper, which builds a one-row board, fills the panel's data and only then initialises the
 * panel. Tile panels count towards a target number of tiles, turn panels towards a number of
 * moves, and whatever passes the target is kept as an excess. Tests that send a move through the
 * director must step the host before reading the count.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Characters;

/// <summary>The HUD's character counter panel from its template, counting tiles and turns, blocking and finishing.</summary>
public class CounterPanelTests : MechanicsFixture
{
    /// <summary>
    /// The callback changes the data before InitComponent receives it, so a test picks the panel's
    /// kind there; bar and text are switched on beforehand and stay on unless the callback clears
    /// them.
    /// </summary>
    private UICounterPanel Panel(Action<UICounterPanelData> setUp)
    {
        Build("1 2 3");
        var data = new UICounterPanelData { usesBar = true, usesText = true };
        setUp(data);
        var panel = host.World.Instantiate(CounterPanelTemplate.Template).Get<UICounterPanel>()!;
        panel.InitComponent(data);
        return panel;
    }

    private static UICounterPanel TilePanel(CounterPanelTests t, int target, int current) =>
        t.Panel(d => d.tilePair = new DestroyTilesPair { isByColor = true, tileColor = 1, number = target, current = current });

    /// <summary>
    /// Changes the value of the board's tile at row 0, column 0 and returns it, so no extra tile is
    /// spawned for a hit.
    /// </summary>
    private AbstractTile Tile(int value)
    {
        var tile = T(0, 0);
        tile.TileValue = value;
        return tile;
    }

    /// <summary>
    /// Appends the excess only when it is above zero, so an expected text without a plus sign also
    /// proves that nothing is being carried.
    /// </summary>
    private static string Shown(UICounterPanel panel) => panel.score!.Text + (panel.excessValue > 0 ? " +" + panel.excessValue : "");

    [Fact]
    public void A_copy_worth_three_at_nine_of_ten_shows_twelve_and_the_next_goes_to_the_excess()
    {
        var panel = TilePanel(this, 10, 9);
        Assert.True(panel.SceneObject.ActiveSelf);
        var sender = panel.GetSendSpecificTileToUI()!;
        Assert.True(sender.isCaptingTiles);
        // The count is still below the target, so all three points land on it: 9 + 3 = 12,
        // unclamped and with no excess. The next point arrives with the target already passed and
        // goes to the excess alone.
        panel.HandleOnSpecificTileReachedUI(sender, Tile(3));
        Assert.Equal("12/10", Shown(panel));
        panel.HandleOnSpecificTileReachedUI(sender, Tile(1));
        Assert.Equal("12/10 +1", Shown(panel));
    }

    /// <summary>
    /// Each array is a series of calls on one panel. Setting 15 against 10 shows 10 and carries 5;
    /// setting 0 afterwards adds those 5 back, giving 5/10 with nothing left over.
    /// </summary>
    public static TheoryData<string, int, int, int[], string> Sets => new()
    {
        { "a count past the target is clamped and the rest carried", 10, 0, new[] { 15 }, "10/10 +5" },
        { "the carried excess comes back on the next count", 10, 0, new[] { 15, 0 }, "5/10" },
        { "a count under the target is shown as it is", 10, 0, new[] { 4 }, "4/10" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Counts_set_from_outside(string because, int target, int current, int[] counts, string shown)
    {
        var panel = TilePanel(this, target, current);
        foreach (var n in counts) panel.SetCurrentDestroyTiles(n);
        Assert.True(shown == Shown(panel), because + ": " + Shown(panel));
    }

    [Fact]
    public void Blocking_a_full_panel_takes_one_target_off_and_unblocking_shows_the_rest()
    {
        var panel = TilePanel(this, 10, 0);
        // Setting 12 shows 10 with 2 carried. Blocking spends one full target, 12 - 10 = 2, and
        // that remainder is the new current count once the panel is unblocked.
        panel.SetCurrentDestroyTiles(12);
        panel.BlockUIPanel();
        host.Step();
        Assert.True(panel.isBlocked);
        Assert.Equal(2, panel.destroyTile!.current);
        panel.UnBlockUIPanel();
        Assert.False(panel.isBlocked);
        Assert.Equal("2/10", Shown(panel));
    }

    public static TheoryData<string, Action<UICounterPanel>> Fades => new()
    {
        { "fading in as it comes back at a turn's end", static p => p.AppearProcess() },
        { "fading out as it is blocked at a turn's start", static p => p.DissapearProcess() },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_panel_fading_at_every_turn_allocates_nothing_once_warm(string because, Action<UICounterPanel> fade)
    {
        var panel = TilePanel(this, 10, 0);
        long bytes = -1;
        // The byte count is overwritten on each turn, so only the third is asserted and the first
        // two serve as warm-up. The measurement covers the fade call itself on this thread, not
        // the frames stepped afterwards.
        for (var turn = 0; turn < 3; turn++)
        {
            panel.BlockUIPanel();
            host.Step(2);
            Assert.True(panel.isBlocked);
            var before = GC.GetAllocatedBytesForCurrentThread();
            fade(panel);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            panel.UnBlockUIPanel();
            host.Step(60);
        }
        Assert.True(bytes == 0, because + ": " + bytes + " B");
    }

    [Fact]
    public void A_turn_panel_counts_moves_to_its_target_carries_the_rest_and_ignores_moves_while_blocked()
    {
        var panel = Panel(d =>
        {
            d.isTurnPanel = true;
            d.turnsToAct = 3;
        });
        // Four moves against a target of three fill the panel and carry one. ResetUI then clears
        // both the count and the excess.
        for (var i = 0; i < 4; i++) panel.HandleOnNewMove(null, null);
        Assert.Equal("3/3 +1", Shown(panel));
        panel.ResetUI();
        Assert.Equal("0/3", Shown(panel));
        // The block stops moves arriving from the director, but SetCurrentTurns still works under
        // it: 5 shows as 3 with 2 carried.
        panel.BlockTurnCount();
        Director.NewMove(null, null);
        host.Step(5);
        Assert.Equal("0/3", Shown(panel));
        panel.SetCurrentTurns(5);
        Assert.Equal("3/3 +2", Shown(panel));
        panel.ResetUI();
        panel.UnblockTurnCount();
        Director.NewMove(null, null);
        Assert.True(host.RunUntil(() => panel.currentTurns == 1, 200));
    }

    [Fact]
    public void A_panel_hidden_with_the_HUD_counts_again_when_it_comes_back()
    {
        var panel = Panel(d =>
        {
            d.isTurnPanel = true;
            d.turnsToAct = 3;
        });
        panel.SceneObject.SetActive(false);
        Director.NewMove(null, null);
        host.Step(5);
        Assert.Equal(0, panel.currentTurns);
        // The move made while hidden is not made up for later: one further move brings the count
        // to 1, not 2.
        panel.SceneObject.SetActive(true);
        Director.NewMove(null, null);
        Assert.True(host.RunUntil(() => panel.currentTurns == 1, 200));
    }

    [Fact]
    public void A_panel_finishes_once_whichever_end_comes_first()
    {
        var panel = TilePanel(this, 10, 0);
        Match3Logic.RaiseLoseGame();
        host.Step();
        Assert.True(panel.isFinished);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The loss has already finished and hidden the panel, so a direct second finish and a
        // later win must both leave it hidden.
        panel.FinishPanelUI();
        Match3Logic.RaiseWinGame();
        host.Step();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_representing_panel_shows_one_number_that_moves_do_not_change()
    {
        var representing = Panel(d =>
        {
            d.isRepresentingPanel = true;
            d.tilePair = new DestroyTilesPair { number = 4, current = 7 };
        });
        // The label shows the current value, 7, without the target of 4, and it is written to the
        // big score text, which score now refers to.
        Assert.Equal("7", representing.score!.Text);
        Assert.Same(representing.bigScore, representing.score);
        representing.HandleOnNewMove(null, null);
        Assert.Equal("7", representing.score.Text);
    }

    [Fact]
    public void Setting_a_count_without_an_entry_is_logged_and_changes_nothing()
    {
        var panel = TilePanel(this, 10, 3);
        // The entry is removed after initialisation, so the label already reads 3/10 and must keep
        // that text when the count cannot be stored.
        panel.destroyTile = null;
        panel.SetCurrentDestroyTiles(5);
        Assert.Equal("3/10", panel.score!.Text);
    }
}
