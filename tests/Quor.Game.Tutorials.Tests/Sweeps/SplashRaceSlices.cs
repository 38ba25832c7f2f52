using Quor.Game.Tests.App;

namespace Quor.Game.Tests.Sweeps;

/// <summary>This assembly's slices of the splash tap sweep (see <see cref="SplashRaceTests.Owners"/>).</summary>
public sealed class SplashRaceAgedTests : SplashRaceTests
{
    [Theory]
    [MemberData(nameof(AgedOffsets), "Tutorials")]
    public void A_tap_at_any_frame_of_the_splash_reaches_the_home_window_once(int offset) => TapAtOffsetReachesTheStartScreenOnce(true, offset);
}
