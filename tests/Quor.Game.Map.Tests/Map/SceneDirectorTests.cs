/*
 * Performs single cinematic actions on a headless host and checks their effect on scene objects.
 * One group covers the SetActive action of SceneDirector, including how it reads its data word and
 * that it allocates nothing. Another compares a fresh CameraConfig with the expected defaults, and
 * the last follows a CinematicActor through appearing and leaving. Static state is reset around
 * each test, so the host starts from a clean registry.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Maps.Cinematics;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Map;

/// <summary>A cinematic's actions performed one by one.</summary>
public sealed class SceneDirectorTests : IDisposable
{
    private readonly HeadlessHost host;

    public SceneDirectorTests()
    {
        // The reset comes before the host is created and is repeated after its disposal, so static
        // state left by another test does not reach this one, nor this one's the next.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void Set_active_reads_its_word_in_any_case_or_1_and_makes_nothing(string data, bool active)
    {
        var director = new SceneObject("Director").Add<SceneDirector>();
        var target = new SceneObject("Target");
        // The target starts in the opposite state, so the action has to change something for the
        // test to pass.
        target.SetActive(!active);
        var action = new SceneDirector.SceneAction { action = SceneDirector.ActionOptions.SetActive, gameObject = target, data = data };
        // This first run is a warm-up that takes one-time allocations out of the measurement. The
        // target is then flipped back, so the measured run does the full switch again and not a
        // no-op.
        director.Execute(action);
        target.SetActive(!active);
        var before = GC.GetAllocatedBytesForCurrentThread();
        director.Execute(action);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(active, target.ActiveSelf);
        Assert.Equal(0, bytes);
    }

    public static IEnumerable<object[]> CameraDefaults()
    {
        // The values come from a config nobody has touched. The integer vibrato is cast to float
        // because the theory takes its values as floats.
        var c = new SceneDirector.CameraConfig();
        yield return new object[] { "zoom", c.zoom, 10f };
        yield return new object[] { "zoomInTime", c.zoomInTime, 1f };
        yield return new object[] { "lookingTime", c.lookingTime, 2f };
        yield return new object[] { "zoomOutTime", c.zoomOutTime, 1f };
        yield return new object[] { "shakeTime", c.shakeTime, 0f };
        yield return new object[] { "shakeAmount", c.shakeAmount, 0.7f };
        yield return new object[] { "vibrato", (float)c.vibrato, 10f };
        yield return new object[] { "moveInTime", c.moveInTime, 1f };
        yield return new object[] { "waitingMoveTime", c.waitingMoveTime, 2f };
        yield return new object[] { "moveBackTime", c.moveBackTime, 1f };
        yield return new object[] { "lookAtSmoothTransitionTime", c.lookAtSmoothTransitionTime, 2f };
    }

    /// <summary>A camera action whose scene data leaves a value out plays with these.</summary>
    [Theory]
    [MemberData(nameof(CameraDefaults))]
    public void A_camera_config_left_unset_has_the_cinematic_cameras_defaults(string field, float value, float expected) =>
        Assert.True(value == expected, field + " is " + value + ", not " + expected);

    /// <summary>
    /// An actor whose scene data leaves its animator and hologram effect unset takes the first of each on its object
    /// or below, also when it is first called before its first frame (switched off until the cinematic needs it).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_actor_left_without_animator_and_effect_takes_those_of_its_children(bool startedFirst)
    {
        var o = new SceneObject("Actor");
        var actor = o.Add<CinematicActor>();
        var look = new SceneObject("Look", o.Transform);
        var animator = look.Add<Quor.Engine.Animation.Animator>();
        var sprite = look.Add<Quor.Engine.Rendering.SpriteRenderer>();
        look.Add<QuorCasual.Maps.Effects.HoloFxController>().playAppearParticle = false;
        // Either the actor gets its first frame, or it is switched off before that frame, so its
        // first use must find the components without any start-up having run.
        if (startedFirst) host.Step();
        else o.SetActive(false);
        Assert.Same(animator, actor.GetAnimator());
        actor.ActivateActor();
        Assert.True(o.ActiveSelf);
        // Right after activation the effect is at its hidden end, -10; the 90 frames that follow
        // are enough for it to reach -5, the fully shown value.
        Assert.Equal(-10f, sprite.Material.GetFloat("_Offset_Y"));
        for (var i = 0; i < 90; i++) host.Step();
        Assert.Equal(-5f, sprite.Material.GetFloat("_Offset_Y"));
        // Sent away, it fades out first and is switched off at the end.
        actor.DeactivateActor();
        // One frame after being sent away the actor must still be active, because switching it off
        // at once would cut the fade short.
        host.Step();
        Assert.True(o.ActiveSelf);
        for (var i = 0; i < 90; i++) host.Step();
        Assert.False(o.ActiveSelf);
        Assert.Equal(-10f, sprite.Material.GetFloat("_Offset_Y"));
    }
}
