namespace Quor.Game.Tests.Board.Gravity;

/// <summary>This assembly's replays of the levels that once froze (see <see cref="SettlingReplayTest"/>).</summary>
public sealed class SettlingReplayTests : SettlingReplayTest
{
    [Theory]
    [MemberData(nameof(ReplaysOf), "Gravity")]
    public Task A_level_that_once_froze_settles_and_ends(string level, int seed) => LevelSettlesAndEnds(level, seed);
}
