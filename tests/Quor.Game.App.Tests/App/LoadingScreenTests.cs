/*
 * Runs whole scene changes through the loading screen in the test host and checks its timing,
 * which requests it takes or refuses, and what holds back its exit. The constructor registers
 * nearly empty scenes and subscribes to the screen's static events, which stamp the shared fields
 * with unscaled game times. A test asks for a change, mostly through Start, steps the host until a
 * condition holds, and then compares the stamps, the count of ended changes and the active scene.
 * The board scene also needs a loaded layout, which a test either withholds or supplies.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.Menu.Loading;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.App;

public sealed class LoadingScreenTests : AppTest
{
    /// <summary>
    /// Null until the event has happened. activatedAt keeps its first value because it is set with
    /// ??=, while the other two are overwritten by a later change in the same test.
    /// </summary>
    private float? activatedAt, vanishingAt, endedAt;
    private int ended;

    public LoadingScreenTests()
    {
        var scenes = World.Current.Scenes;
        scenes.Register(QuorManager.GAME_EMPTY, _ => { });
        foreach (var name in new[] { "Target", "Other", QuorManager.EVENT_SCENE })
        {
            var n = name;
            scenes.Register(n, s => { activatedAt ??= GameTime.Unscaled; _ = new SceneObject(n + " root"); });
        }
        // No object is created here, so the board scene has no QuorGame, and with it no loaded
        // layout, until a test adds one.
        scenes.Register(QuorManager.GAME_SCENE, _ => activatedAt ??= GameTime.Unscaled);
        LoadingScreen.OnStartVanishing += () => vanishingAt = GameTime.Unscaled;
        LoadingScreen.OnEndedLoadingScreen += () => { ended++; endedAt = GameTime.Unscaled; };
    }

    /// <summary>
    /// Insists that the request was accepted, so a refusal fails here and not later as a timeout.
    /// The instance returned is of use only for this change, since the screen goes away at its end.
    /// </summary>
    private LoadingScreen Start(string scene, bool autoActivate = true)
    {
        Assert.True(LoadingScreen.LoadScene(scene, ScreenOrientation.Portrait, -1, true, autoActivate));
        return LoadingScreen.Instance!;
    }

    [Fact]
    public void A_quick_target_activates_after_two_seconds_and_the_exit_begins_two_seconds_after_it_is_ready()
    {
        var screen = Start("Target");
        Assert.True(host.RunUntil(() => screen.isLoading, 120));
        var loadStart = screen.startLoadingTime;
        Assert.True(host.RunUntil(() => ended == 1, 1200));
        Assert.Equal("Target", Active);
        // With a load start at 1.0 s, the activation must fall between 3.0 s and 3.1 s.
        Assert.InRange(activatedAt!.Value - loadStart, 2f, 2.1f);
        Assert.InRange(vanishingAt!.Value - activatedAt.Value, 0f, 0.1f);
        // The exit clip starts after the extra two seconds and fires its end event.
        Assert.InRange(endedAt!.Value - vanishingAt.Value, 2f + LoadingScreenTemplate.OutLength, 2.2f + LoadingScreenTemplate.OutLength);
        host.Step();
        Assert.False(LoadingScreen.isInstanced());
    }

    [Fact]
    public void A_request_after_the_load_began_is_refused_and_changes_nothing_of_the_running_change()
    {
        var screen = Start("Target");
        Assert.True(host.RunUntil(() => screen.isLoading, 120));
        // The refused request also differs in its last two arguments, so the checks below would
        // notice a refusal that had still altered the ready flag or hidden the tip.
        Assert.False(LoadingScreen.LoadScene("Other", ScreenOrientation.Portrait, -1, false, false));
        Assert.Equal("Target", screen.nextScene);
        Assert.True(screen.isSceneReady);
        Assert.True(screen.tipTransform == null || screen.tipTransform.SceneObject.ActiveSelf);
        Assert.True(host.RunUntil(() => ended == 1, 1200));
        Assert.Equal("Target", Active);
    }

    [Fact]
    public void A_request_before_the_load_began_replaces_the_target()
    {
        Start("Target");
        // No frame runs between the two requests, so the first has not begun to load and its
        // target can still be exchanged.
        Assert.True(LoadingScreen.LoadScene("Other", ScreenOrientation.Portrait, -1, true, true));
        Assert.True(host.RunUntil(() => ended == 1, 1200));
        Assert.Equal("Other", Active);
    }

    [Fact]
    public void A_target_asked_without_activation_waits_until_it_is_marked_ready()
    {
        var screen = Start(QuorManager.EVENT_SCENE, autoActivate: false);
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE, 600));
        // Far longer than the two-second waits of an automatic change, so an exit that ignored the
        // missing mark would show in the count.
        host.Step(600);
        Assert.Equal(0, ended);
        Assert.True(screen.endTransition);
        screen.SetSceneReady();
        Assert.True(host.RunUntil(() => ended == 1, 120));
    }

    [Fact]
    public void The_board_scene_waits_for_its_layout_and_gives_up_with_a_message_after_a_bound()
    {
        var screen = Start(QuorManager.GAME_SCENE);
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 600));
        host.Step(120);
        Assert.Null(vanishingAt);
        // The limit is in seconds and the budget in frames, at 60 a second with one second to
        // spare: a limit of 10 would give 660 frames. The text shows the state of the load if the
        // wait fails.
        Assert.True(host.RunUntil(() => vanishingAt != null, (int)(LoadingScreen.LAYOUT_WAIT_LIMIT * 60) + 60), $"{screen.isLoading} {screen.async?.IsDone} {screen.async?.Progress} {Active}");
        Assert.True(Logged("did not finish loading"));
        Assert.True(host.RunUntil(() => ended == 1, 600));
    }

    [Fact]
    public void The_board_scene_is_uncovered_once_its_layout_is_loaded()
    {
        var screen = Start(QuorManager.GAME_SCENE);
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 600));
        host.Step(60);
        Assert.Null(vanishingAt);
        // Supplies the layout flag the exit waits for. The screen must react within ten frames,
        // and the absent message shows that it did not leave through the time limit.
        new SceneObject("Game").Add<QuorGame>().layoutLoaded = true;
        Assert.True(host.RunUntil(() => vanishingAt != null, 10));
        Assert.False(Logged("did not finish loading"));
    }

    [Fact]
    public void Without_tips_the_loading_screen_shows_none()
    {
        var manager = QuorManager.Instance!;
        foreach (var tip in Enum.GetValues<TipsController.TipsEnum>()) manager.tipsController!.DisableTip(tip);
        var screen = Start("Target");
        Assert.Null(screen.tipTransform);
        Assert.Null(manager.tipsController!.GetValidTip());
    }
    /// <summary>When the next change is asked as the loading screen goes: from its end event, or later in the frame it ends.</summary>
    public static TheoryData<bool> AskedAsTheScreenGoes => new() { true, false };

    [Theory]
    [MemberData(nameof(AskedAsTheScreenGoes))]
    public void A_change_asked_as_the_loading_screen_goes_is_carried_out_by_a_new_one(bool fromTheEndEvent)
    {
        bool? accepted = null;
        void AskAgain()
        {
            // The late caller runs this every frame while one change has ended, so without the
            // guard it would ask again and again.
            if (accepted != null) return;
            accepted = LoadingScreen.LoadScene("Other", ScreenOrientation.Portrait, -1, true, true);
        }
        if (fromTheEndEvent) LoadingScreen.OnEndedLoadingScreen += AskAgain;
        else new SceneObject("Late asker") { }.Add<LateCall>().call = () => { if (ended == 1) AskAgain(); };
        Start("Target");
        Assert.True(host.RunUntil(() => ended == 1, 1200));
        // The event is static, so the handler is taken off before the second change ends.
        if (fromTheEndEvent) LoadingScreen.OnEndedLoadingScreen -= AskAgain;

        Assert.True(accepted);
        Assert.True(host.RunUntil(() => ended == 2, 1200));
        Assert.Equal("Other", Active);
    }

    [Fact]
    public void The_maps_step_that_waits_for_the_loading_screen_goes_on_at_once_when_it_has_already_gone()
    {
        Start("Target");
        Assert.True(host.RunUntil(() => ended == 1, 1200));
        host.Step();
        var step = new SceneObject("Step").Add<QuorCasual.Maps.Flow.DisableLoadingScreen>();
        var completed = 0;
        step.OnActionCompleted += (_, _, _) => completed++;

        // Completion is checked with no frame stepped in between, so the step must finish inside
        // this call.
        step.Action();

        Assert.Equal(1, completed);
        Assert.False(LoadingScreen.isInstanced());
        host.Step(10);
        Assert.Equal("Target", Active);
    }

    /// <summary>Runs its call after every frame's updates, as a button handled late in the frame would.</summary>
    private sealed class LateCall : Component
    {
        public Action? call;

        /// <summary>
        /// The caller is made before the first scene change and must outlive it to ask for the
        /// second.
        /// </summary>
        protected override void OnCreate() => World.Current.MarkPersistent(SceneObject);

        protected override void OnLateUpdate() => call?.Invoke();
    }
}
