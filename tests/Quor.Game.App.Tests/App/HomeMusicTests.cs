using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Events;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.App;

/// <summary>
/// A development run's start through the splash to the home screen, the hub and the event map. The splash loads the
/// home window ahead, which asks for the home music before the start-up has loaded the sound banks.
/// </summary>
public sealed class HomeMusicTests : AppTest
{
    public HomeMusicTests()
    {
        // A day of the shipped event, so the hub offers its map; the game's development logs stay on.
        EngineServices.Clock = new ManualTrustedClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));
        EngineServices.Options = new Dictionary<string, string> { ["dev"] = "true" };
    }

    private WindowManager Windows => WindowManager.Instance!;

    private string[] Unknown() => host.Log.Lines.Where(l => l.Text.Contains("unknown sound event", StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    [Fact]
    public void The_home_music_sounds_on_the_home_screen_and_no_start_calls_it_unknown()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Assert.True(MasterSoundManager.Instance!.IsPlaying("MusicSplash"), "the home music is silent");

        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady
            && !QuorCasual.Menu.Loading.LoadingScreen.isInstanced(), 900));
        host.Step(2);
        Windows.CurrentWindow!.SceneObject!.GetAllInChildren<UIGoToEventButton>(includeInactive: true).Single().GoToEvent();
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 1500));
        host.Step(60);

        Assert.True(global::Debug.DevelopmentLogs);
        Assert.Empty(Unknown());
    }
}
