using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>
/// A cage hit while its lives counter still waits for the level's HUD: nothing is logged, and the counter shows the
/// lives left once it is set up (a cage broken by then lets its counter go).
/// </summary>
public sealed class CageCounterSetUpTests : BoardSceneTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    public void A_hit_before_the_counter_is_set_up_is_shown_once_it_is(int hits)
    {
        QuorBoardScene.FillPlayContext("Orvessa", 15, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        Assert.True(host.RunUntil(() => CagePanel.allCagePanels.Any(p => p.IsInit && p.Counter != null), 900), "no cage got its counter");
        var panel = CagePanel.allCagePanels.First(p => p.IsInit && p.Counter != null);
        var counter = panel.Counter!;
        Assert.False(counter.IsInit(), "the counter was set up before the HUD could exist");
        for (var i = 0; i < hits; i++) panel.HitCagePanel();
        var left = panel.Lives;

        Assert.True(host.RunUntil(() => counter.IsInit(), 900), "the counter was never set up");
        host.Step(2);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.score!.Text);
        Assert.Equal(left < 1, counter.isFinished);
        Assert.False(Logged(UICounterPanel.NO_ENTRY_ERROR));
    }
}
