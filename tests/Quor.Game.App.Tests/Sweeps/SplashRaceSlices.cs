/*
 * Plays this assembly's share of the splash tap sweep, for a first run and for an aged player, and
 * checks how sweeps are shared out among the test assemblies. The Owners tables name who plays
 * which part; flattened, they must equal the full set, which exposes gaps and doubles. A table
 * entry alone runs nothing, so the source files are searched as well for the attribute that asks
 * for the owner's rows.
 */
using Quor.Engine.Hosting;
using Quor.Game.Tests.App;
using Quor.Game.Tests.Board.Gravity;
using Quor.Game.Tests.DevTools;

namespace Quor.Game.Tests.Sweeps;

/// <summary>This assembly's slices of the splash tap sweep (see <see cref="SplashRaceTests.Owners"/>).</summary>
public sealed class SplashRaceFirstRunTests : SplashRaceTests
{
    [Theory]
    [MemberData(nameof(FirstRunOffsets), "App")]
    public void A_tap_at_any_frame_of_the_splash_reaches_the_age_window_once(int offset) => TapAtOffsetReachesTheStartScreenOnce(false, offset);
}

public sealed class SplashRaceAgedTests : SplashRaceTests
{
    [Theory]
    [MemberData(nameof(AgedOffsets), "App")]
    public void A_tap_at_any_frame_of_the_splash_reaches_the_home_window_once(int offset) => TapAtOffsetReachesTheStartScreenOnce(true, offset);
}

/// <summary>The slices shared out among the assemblies still run every case of each sweep once.</summary>
public sealed class SplashRaceSliceTests
{
    [Fact]
    public void The_assemblies_slices_cover_every_offset_of_both_variants_exactly_once()
    {
        var owners = SplashRaceTests.Owners.Values.ToList();
        // The sequences must match element by element: a missing offset shortens the list and a
        // doubled one lengthens it.
        Assert.Equal(Enumerable.Range(0, SplashRaceTests.SplashFrames), SplashRaceTests.Offsets(owners.SelectMany(o => o.Aged), SplashRaceTests.AgedSlices));
        Assert.Equal(Enumerable.Range(0, SplashRaceTests.SplashFrames), SplashRaceTests.Offsets(owners.SelectMany(o => o.FirstRun), SplashRaceTests.FirstRunSlices));
    }

    [Fact]
    public void Every_owner_of_slices_is_a_test_assembly_that_asks_for_them()
    {
        var tests = HeadlessHost.FindRepoFolder("tests")!;
        foreach (var (owner, slices) in SplashRaceTests.Owners)
        {
            var file = Path.Combine(tests, "Quor.Game." + owner + ".Tests", "Sweeps", "SplashRaceSlices.cs");
            Assert.True(File.Exists(file), file);
            // The search is for the literal attribute text, such as nameof(AgedOffsets), "App"),
            // so other spacing would not be found. Presence must equal having slices, which also
            // catches a class left behind after its slices moved.
            var text = File.ReadAllText(file);
            // A variant without slices here has no class: a theory without rows would fail.
            Assert.Equal(slices.Aged.Length > 0, text.Contains("nameof(AgedOffsets), \"" + owner + "\")"));
            Assert.Equal(slices.FirstRun.Length > 0, text.Contains("nameof(FirstRunOffsets), \"" + owner + "\")"));
        }
    }

    [Fact]
    public void The_assemblies_slices_play_every_shipped_Orvessa_level_exactly_once()
    {
        Assert.Equal(Enumerable.Range(1, AutoplayTest.OrvessaLevelCount()), AutoplayTest.OrvessaLevels(AutoplayTest.OrvessaOwners.Values.SelectMany(s => s)));
        var tests = HeadlessHost.FindRepoFolder("tests")!;
        foreach (var owner in AutoplayTest.OrvessaOwners.Keys)
        {
            var file = Path.Combine(tests, "Quor.Game." + owner + ".Tests", "Sweeps", "AutoplaySlices.cs");
            Assert.True(File.Exists(file), file);
            Assert.Contains("nameof(OrvessaLevelsOf), \"" + owner + "\")", File.ReadAllText(file));
        }
    }

    [Fact]
    public void The_assemblies_replay_every_level_that_once_froze_exactly_once()
    {
        // Several replays may share a level, so that side is made distinct. The owners' side is
        // not, so a level given to two owners fails.
        Assert.Equal(SettlingReplayTest.Replays.Select(r => r.Level).Distinct().Order(), SettlingReplayTest.Owners.Values.SelectMany(l => l).Order());
        var tests = HeadlessHost.FindRepoFolder("tests")!;
        foreach (var owner in SettlingReplayTest.Owners.Keys)
        {
            // The replay class has no fixed file name, so the owner's whole project folder is
            // searched.
            var files = Directory.GetFiles(Path.Combine(tests, "Quor.Game." + owner + ".Tests"), "*.cs", SearchOption.AllDirectories);
            Assert.Contains(files, f => File.ReadAllText(f).Contains("nameof(ReplaysOf), \"" + owner + "\")", StringComparison.Ordinal));
        }
    }
}
