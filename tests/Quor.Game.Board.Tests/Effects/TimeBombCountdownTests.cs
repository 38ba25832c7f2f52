using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>A time bomb counts only the time it can be destroyed, and every time bomb counts from zero.</summary>
public class TimeBombCountdownTests : SpecialFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_time_bomb_fires_once_its_destructible_time_reaches_the_delay(float pause)
    {
        PlaySpecial(false, EffectBoards.NoMatch7());
        Settle();
        FreezeGravity();
        // Two in turn: the second counts from zero, not from where the first one's count ended.
        foreach (var (row, col) in new[] { (1, 1), (5, 5) })
        {
            var bomb = (TimeBombTile)Put(row, col, TileTypeAsset.TIMEBOMB, 5);
            bomb.timeToDetonate = 0.5f;
            Run(0.3f);
            bomb.isDestructible = false;
            Run(pause);
            bomb.isDestructible = true;
            Run(0.1f);
            Assert.False(bomb.isDestroying);
            Run(0.15f);
            Assert.True(bomb.isDestroying);
            Run(1f);
        }
    }
}
