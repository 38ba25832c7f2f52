/*
 * Opens shipped levels and checks that cages and the board extender show their counts on panels
 * belonging to the HUD. UnderHud proves where a counter sits in the scene tree, and the tests then
 * change the count through the game objects and read the panel's text.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>On shipped levels, the cages' lives counters and the board extender's counter are the HUD's counter panels.</summary>
public sealed class LevelCounterPanelTests : BoardSceneTest
{
    /// <summary>
    /// Climbs from the parent up to the root, so the HUD object itself does not count as being
    /// under the HUD.
    /// </summary>
    private static bool UnderHud(SceneObject obj)
    {
        var hud = QuorGame.Instance!.UI!.Transform;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (ReferenceEquals(t, hud)) return true;
        return false;
    }

    [Fact]
    public void A_cages_counter_is_a_hud_panel_over_the_cage_showing_its_lives_and_a_hit_takes_one_off()
    {
        Open("Orvessa", 15, DifficultEnum.Normal);
        // Counters are not ready as soon as the level opens, so the test waits for the first
        // initialised one and uses that cage.
        host.RunUntil(() => CagePanel.allCagePanels.Any(p => p.Counter?.IsInit() == true), 300);
        var panel = CagePanel.allCagePanels.First(p => p.Counter?.IsInit() == true);
        var counter = panel.Counter!;

        Assert.True(UnderHud(counter.SceneObject));
        Assert.True(counter.SceneObject.ActiveInHierarchy);
        Assert.True(counter.panelData.isRepresentingPanel);
        Assert.Same(panel.cagePanelRenderer!.GetSpriteCenter(), counter.panelData.trasnformToFollow);
        Assert.Equal(panel.Lives.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.score!.Text);

        // Lives are taken from the level and compared relatively, so the test does not depend on
        // how many the cage starts with.
        var before = panel.Lives;
        panel.HitCagePanel();
        Assert.Equal(before - 1, panel.Lives);
        Assert.Equal((before - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.score.Text);
    }

    [Fact]
    public void The_board_extenders_counter_is_a_hud_panel_at_an_anchor_counting_to_its_target()
    {
        Open("Orvessa", 22, DifficultEnum.Normal);
        var extender = AbstractBoardController.Find<BoardExtenderController>()!;
        host.RunUntil(() => extender.uiCounterPanel != null, 300);
        var panel = extender.uiCounterPanel!;

        Assert.True(UnderHud(panel.SceneObject));
        Assert.Contains(panel.Transform.Parent, QuorGame.Instance!.UI!.characterUiAnchors);
        Assert.Equal("0/12", panel.score!.Text);
        Assert.Same(panel.GetSendSpecificTileToUI(), extender.sendSpecificTileToUI);
        Assert.True(extender.sendSpecificTileToUI!.isCaptingTiles);
        Assert.Equal(2, extender.sendSpecificTileToUI.specificSenderData.specificColor);

        // Reaching the target of 12 changes the text and also marks the panel as finished.
        extender.SetCurrentDestroyTiles(12);
        Assert.Equal("12/12", panel.score.Text);
        Assert.True(panel.isFinished);
    }
}
