using Quor.Engine.Input;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.App;

/// <summary>
/// Taps (twice, two frames apart) at every frame offset of the splash, which lasts about 6 s: the road always ends
/// on the age window (no stored age) or the home window (an age stored), shown once, and stays there.
/// </summary>
public abstract class SplashRaceTests : AppTest
{
    public const int SplashFrames = 390;

    public static IEnumerable<object[]> Offsets() => Enumerable.Range(0, SplashFrames).Select(o => new object[] { o });

    protected void TapAtOffsetReachesTheStartScreenOnce(bool aged, int offset)
    {
        // A new player is given an age and goes home; a stored save game without an age goes to the age gate.
        if (!aged) StoreSaveGame(SaveWithoutAge);
        var input = VirtualInputSource.Install(host.World);
        var target = aged ? WindowId.HomeMain : WindowId.AgeConfirmMain;
        var shown = new List<WindowId>();
        Assert.True(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        var windows = WindowManager.Instance!;
        windows.OnWindowShown += w => shown.Add(w.WindowId);
        host.Step(offset);
        for (var tap = 0; tap < 2; tap++)
        {
            input.Press(new System.Numerics.Vector2(100, 100));
            host.Step();
            input.Release();
            host.Step();
        }
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == target && windows.IsReady, 1200), "shown: " + string.Join(",", shown));
        host.Step(60);
        Assert.Equal(target, windows.CurrentWindow?.WindowId);
        Assert.Equal(1, shown.Count(w => w == target));
    }
}

public sealed class SplashRaceFirstRunTests : SplashRaceTests
{
    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_tap_at_any_frame_of_the_splash_reaches_the_age_window_once(int offset) => TapAtOffsetReachesTheStartScreenOnce(false, offset);
}

public sealed class SplashRaceAgedTests : SplashRaceTests
{
    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_tap_at_any_frame_of_the_splash_reaches_the_home_window_once(int offset) => TapAtOffsetReachesTheStartScreenOnce(true, offset);
}
