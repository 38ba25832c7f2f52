using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.Menu.Loading;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.App;

/// <summary>The loading screen's exit, once the target is in: its waits are made with the screen, not in play.</summary>
public sealed class LoadingScreenExitTests : AppTest
{
    private int ended;

    public LoadingScreenExitTests()
    {
        var scenes = World.Current.Scenes;
        scenes.Register(QuorManager.GAME_EMPTY, _ => { });
        scenes.Register(QuorManager.EVENT_SCENE, scene => new SceneObject("Event root"));
        LoadingScreen.OnEndedLoadingScreen += () => ended++;
    }

    [Fact]
    public void The_exit_waits_for_a_ready_target_without_allocating_and_goes_once_it_is_ready()
    {
        Assert.True(LoadingScreen.LoadScene(QuorManager.EVENT_SCENE, ScreenOrientation.Portrait, -1, false, autoActivate: false));
        var screen = LoadingScreen.Instance!;
        Assert.True(host.RunUntil(() => screen.endTransition, 600));
        // The wait after the target came in, then the wait for it to be marked ready.
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, ended);
        screen.SetSceneReady();
        Assert.True(host.RunUntil(() => ended == 1, 120));
    }
}
