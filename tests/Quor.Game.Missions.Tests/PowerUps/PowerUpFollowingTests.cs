/*
 * Checks that hiding a power-up button cuts it off from other buttons' selections, and that
 * InitComponent connects it again. AbstractPowerUp.usingPUP serves as the probe: a listening
 * button gives it up when another is selected, a hidden one leaves it as it is.
 */
using Core.Json.Levels;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.PowerUps;

/// <summary>A power-up button hears other selections while it follows them: from its set-up until the HUD hides it.</summary>
public sealed class PowerUpFollowingTests : BoardSceneTest
{
    private GameUiController Hud => QuorGame.Instance!.UI!;

    private CommonPowerUp Button(string key) => Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(key))!.Get<CommonPowerUp>()!;

    [Fact]
    public void A_hidden_button_stops_hearing_selections_without_allocating_and_hears_them_again_once_set_up()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState && Hud.GetPowerUpObjectCount() > 0, 600));
        host.Step(30);
        manager.itemController!.SetPowerUp("Motivator", 1);
        Hud.CheckPowerUpStatus();
        var (own, other) = (Button("Motivator"), Button("Saw"));
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            own.SceneObject.SetActive(false);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round may allocate through one-time work such as compiling the methods, so
            // only the second must cost nothing.
            if (round > 0) Assert.Equal(0, bytes);
            AbstractPowerUp.usingPUP = own;
            AbstractPowerUp.RaiseSelected(other);
            Assert.Same(own, AbstractPowerUp.usingPUP);
            own.SceneObject.SetActive(true);
            // Set up again after being shown, because following starts with the set-up; the
            // selection raised next must then replace this button.
            own.InitComponent();
            AbstractPowerUp.RaiseSelected(other);
            Assert.NotSame(own, AbstractPowerUp.usingPUP);
        }
    }
}
