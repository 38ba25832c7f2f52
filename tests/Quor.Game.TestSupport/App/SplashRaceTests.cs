using Quor.Engine.Input;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.App;

/// <summary>
/// Taps (twice, two frames apart) at every frame offset of the splash, which lasts about 6 s: the road always ends
/// on the age window (no stored age) or the home window (an age stored), shown once, and stays there.
/// Each frame offset is its own case. The offsets are dealt into slices and the slices shared out among the game
/// test assemblies, which run as parallel processes, so the sweep does not hold up one of them; <see cref="Owners"/>
/// says which assembly runs which slices, and each assembly declares one sealed class per variant that asks for its own.
/// </summary>
public abstract class SplashRaceTests : AppTest
{
    public const int SplashFrames = 390;

    /// <summary>The slices of each variant: a case with an age stored takes about twice as long as one without.</summary>
    public const int AgedSlices = 24, FirstRunSlices = 10;

    /// <summary>The slices each test assembly runs, by the assembly's area name, sized to even out the assemblies' times.</summary>
    public static readonly IReadOnlyDictionary<string, (int[] Aged, int[] FirstRun)> Owners = new Dictionary<string, (int[], int[])>
    {
        ["Board"] = ([0, 1], [0]),
        ["Gravity"] = ([2, 3], [2]),
        ["App"] = ([4, 5, 6, 9, 18], [1, 3]),
        ["Map"] = ([7], []),
        ["Events"] = ([8], [4, 5]),
        ["Missions"] = ([10, 11], []),
        ["Windows"] = ([12, 13], [6, 7]),
        ["Tutorials"] = ([14, 15], []),
        ["DevTools"] = ([16, 17], []),
        ["Content"] = ([19, 20, 21], [8, 9]),
        ["Hardening"] = ([22, 23], []),
    };

    /// <summary>Every frame offset of the splash that falls in one of the given slices (offset modulo slice count).</summary>
    public static IEnumerable<int> Offsets(IEnumerable<int> slices, int sliceCount) =>
        slices.SelectMany(s => Enumerable.Range(0, SplashFrames).Where(o => o % sliceCount == s)).Order();

    public static IEnumerable<object[]> AgedOffsets(string owner) => Offsets(Owners[owner].Aged, AgedSlices).Select(o => new object[] { o });

    public static IEnumerable<object[]> FirstRunOffsets(string owner) => Offsets(Owners[owner].FirstRun, FirstRunSlices).Select(o => new object[] { o });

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
