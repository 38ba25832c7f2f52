using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Sweeps;

/// <summary>This assembly's replays of the levels that once froze (see <see cref="SettlingReplayTest.Owners"/>).</summary>
public sealed class SettlingReplayTests : SettlingReplayTest
{
    [Theory]
    [MemberData(nameof(ReplaysOf), "Events")]
    public Task A_level_that_once_froze_settles_and_ends(string level, int seed) => LevelSettlesAndEnds(level, seed);
}
