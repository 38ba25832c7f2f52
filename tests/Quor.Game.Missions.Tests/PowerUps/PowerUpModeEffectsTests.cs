/*
 * Follows the selection frame of the HUD through selecting, cancelling and using a power-up. The
 * end of a selection does not hide the frame at once: it starts a fade and queues a delayed
 * hiding, counted by PendingDeactivations, and a new selection drops whatever is queued. The tests
 * press real buttons or raise the static AbstractPowerUp events, then step the host past the fade
 * and the delay.
 */
using Core.Json.Levels;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.PowerUps;

/// <summary>The HUD's full-screen selection effect while a power-up is selected on Orvessa 1.</summary>
public sealed class PowerUpModeEffectsTests : BoardSceneTest
{
    private GameUiController Hud => QuorGame.Instance!.UI!;

    private PowerUpModeEffects Effects => Hud.SceneObject.GetInChildren<PowerUpModeEffects>(true)!;

    private SceneObject Mode => Effects.powerUpMode!;

    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState && Hud.GetPowerUpObjectCount() > 0, 600));
        host.Step(30);
    }

    private CommonPowerUp Button(string key) => Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(key))!.Get<CommonPowerUp>()!;

    private float Alpha => Mode.Get<CanvasGroup>()!.Alpha;

    [Fact]
    public void A_selection_shows_the_frame_and_a_cancel_fades_it_out_and_hides_it_after_its_time()
    {
        OpenPlaying();
        Assert.False(Mode.ActiveSelf);
        manager.itemController!.SetPowerUp("Blaster", 2);
        Hud.CheckPowerUpStatus();
        Button("Blaster").PressPowerUpButton();
        Assert.True(Mode.ActiveSelf);
        host.Step(30);
        Assert.True(Alpha > 0.5f, "faded in: " + Alpha);
        Assert.Equal(0, Effects.PendingDeactivations);

        AbstractPowerUp.CancelSelected();
        // The cancel only queues the hiding. After 30 frames the frame is faded out but still
        // active, and it goes inactive later, when its time is up.
        Assert.Equal(1, Effects.PendingDeactivations);
        host.Step(30);
        Assert.True(Mode.Get<Animator>()!.GetCurrentStateInfo(0).IsName("Exit"));
        Assert.True(Alpha < 0.05f, "faded out: " + Alpha);
        Assert.True(Mode.ActiveSelf, "hidden only after its time");
        Assert.True(host.RunUntil(() => !Mode.ActiveSelf, 200));
        // A cancelled selection costs nothing: both uses are still there.
        Assert.Equal(2, manager.itemController.GetPowerUpUsesLeft("Blaster"));
    }

    [Fact]
    public void A_selection_soon_after_a_use_keeps_its_frame_although_the_use_ended_twice()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Motivator", 1);
        manager.itemController.SetPowerUp("Blaster", 1);
        Hud.CheckPowerUpStatus();
        // A completed use ends with a cancel and a launch in the same frame: two hidings wait.
        Button("Motivator").PressPowerUpButton();
        Assert.Equal(2, Effects.PendingDeactivations);
        host.Step(20);
        Button("Blaster").PressPowerUpButton();
        // The new selection empties the queue at once. The 200 frames that follow are as long as
        // the cancel test allows for a hiding, so one left over would have shown by then.
        Assert.Equal(0, Effects.PendingDeactivations);
        host.Step(200);
        Assert.True(Mode.ActiveSelf, "the earlier use's hidings were dropped");
        Assert.True(Alpha > 0.5f);
    }

    [Fact]
    public void Its_particles_stop_with_their_children_when_the_selection_ends()
    {
        OpenPlaying();
        // A separate set of effects on its own root, so that it can be destroyed below while the
        // game's HUD lives on to supply the buttons.
        var hud = new SceneObject("Other HUD");
        hud.Add<RectTransform>();
        var effects = PowerUpTemplates.BuildModeEffects(hud);
        var sparks = new SceneObject("Sparks", effects.powerUpMode!.Transform).Add<ParticleSystem>();
        var inner = new SceneObject("Inner", sparks.Transform).Add<ParticleSystem>();
        host.Step();
        AbstractPowerUp.RaiseSelected(Button("Motivator"));
        sparks.Play();
        // Only the outer system was started, so this shows that playing reaches the child;
        // stopping must reach it too.
        Assert.True(inner.IsPlaying);
        AbstractPowerUp.RaiseCancelled(Button("Motivator"));
        Assert.False(sparks.IsPlaying);
        Assert.False(inner.IsPlaying);
        hud.Destroy();
        // Lets the destruction take effect before the next selection is raised.
        host.Step();
        // Destroyed, it hears nothing more.
        AbstractPowerUp.RaiseSelected(Button("Motivator"));
        Assert.False(effects.powerUpMode.IsAlive() && effects.powerUpMode.ActiveSelf);
    }
}
