/*
 * Checks the opening splashes at three levels: a launcher running two image splashes, a single
 * launch splash that loads the next scene behind itself, and the real splash scene with its badge.
 * The first two are assembled by hand from bare components, while the last starts the whole game
 * from a stored save without an age. Timing is read from the game clock or counted in stepped
 * frames.
 */
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using TamblinGames.Engine.Splashes;
using UI;

namespace Quor.Game.Tests.App;

public sealed class SplashTests : AppTest
{
    private static Splash MakeSplash(string name, bool fade = true)
    {
        var o = new SceneObject(name);
        var splash = o.Add<Splash>();
        splash.image = o.Add<Image>();
        splash.hasAlphaTransition = fade;
        return splash;
    }

    [Theory]
    [InlineData(true, 6f)]    // two splashes: 1 s fade and 2 s hold each
    [InlineData(false, 6f)]   // shown at full alpha at once, held for fade time plus hold
    public void Two_splashes_finish_after_their_fades_and_holds(bool fade, float expected)
    {
        // Keeps the time of the first finish only; the expected 6 s is two splashes of 1 + 2 s,
        // with or without the fade.
        float? finishedAt = null;
        SplashesLauncher.OnFinishSplashes += () => finishedAt ??= GameTime.Now;
        var first = MakeSplash("A", fade);
        var second = MakeSplash("B", fade);
        var launcher = new SceneObject("Launcher").Add<SplashesLauncher>();
        // Set before the first step, so that the launcher finds its splashes when it starts.
        launcher.splashes = new[] { first, second };
        host.Step();
        Assert.True(host.RunUntil(() => first.image!.Color.A > 0.5f, 60));
        Assert.Equal(0f, second.image!.Color.A);
        Assert.Null(finishedAt);
        Assert.True(host.RunUntil(() => finishedAt != null, 600));
        Assert.InRange(finishedAt!.Value, expected - 0.1f, expected + 0.1f);
        Assert.False(first.SceneObject.ActiveSelf);
        // The last splash stays opaque after the finish, while the first has been switched off.
        Assert.Equal(1f, second.image.Color.A, 3);
    }

    [Fact]
    public void A_launch_splash_with_one_sprite_waits_until_its_background_load_is_held_at_0_9()
    {
        // Sixty frames make the load outlast the sprite's short hold, so the way out depends on
        // the load.
        World.Current.Scenes.SimulatedLoadFrames = 60;
        World.Current.Scenes.Register("Next", _ => { });
        var o = new SceneObject("Launch");
        var animator = o.Add<Animator>();
        var controller = new AnimatorController("Launch");
        // The controller has one state and no transitions, so a raised trigger stays set for the
        // test to read, and the test itself must report the ends of the animations.
        controller.AddParameter("in", AnimatorParameterType.Trigger).AddParameter("out", AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        animator.Controller = controller;
        var splash = o.Add<LaunchSplash>();
        splash.nextSceneName = "Next";
        splash.textures.Add(new Sprite(new Texture(4, 4), (0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f)));
        host.Step();
        splash.AnimationInEnded();
        // Six frames are 0.1 s, short of the 0.2 s hold; nine more make 0.25 s, just past it.
        host.Step(6);
        Assert.False(splash.startLoadNextScene);   // the last sprite stays at least 0.2 s
        host.Step(9);
        Assert.True(splash.startLoadNextScene);
        Assert.True(host.RunUntil(() => animator.GetTrigger("out"), 120));
        Assert.True(splash.async!.Progress >= 0.9f);
        splash.AnimationOutEnded();
        host.Step(2);
        Assert.False(splash.IsAlive());
        Assert.True(host.RunUntil(() => Active == "Next", 120));
    }

    [Fact]
    public void The_splash_scene_shows_its_launch_badge_while_it_waits_and_the_badge_fades_out_after_the_scene_change()
    {
        StoreSaveGame(SaveWithoutAge);
        Assert.True(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        var badge = World.Current.FindFirst<LaunchSplash>(includeInactive: true)!;
        Assert.False(badge.SceneObject.ActiveInHierarchy);
        var shownInSplash = false;
        Assert.True(host.RunUntil(() =>
        {
            // The condition doubles as a probe run on every frame. IsAlive comes first because the
            // badge may be destroyed on the way.
            if (badge.IsAlive() && badge.SceneObject.ActiveInHierarchy && Active == QuorManager.SPLASH_SCENE) shownInSplash = true;
            return Active == QuorManager.AGEGATE_SCENE;
        }, 1200));
        Assert.True(shownInSplash);
        Assert.True(host.RunUntil(() => !badge.IsAlive(), 120));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("is not in the scene catalogue"));
    }
}
