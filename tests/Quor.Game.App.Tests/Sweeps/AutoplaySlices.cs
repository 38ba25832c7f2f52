using Quor.Game.Tests.DevTools;

namespace Quor.Game.Tests.Sweeps;

/// <summary>This assembly's slices of the shipped Orvessa levels played by themselves (see <see cref="AutoplayTest.OrvessaOwners"/>).</summary>
public sealed class OrvessaAutoplayTests : AutoplayTest
{
    [Theory]
    [MemberData(nameof(OrvessaLevelsOf), "App")]
    public void Every_shipped_Orvessa_level_plays_by_itself_to_a_win_or_a_loss(int number) => OrvessaLevelPlaysByItselfToAWinOrALoss(number);
}
