/*
 * Fires bombs on a settled board with frozen gravity and looks into the blast effect: which tiles
 * it claims, whether their shakes run, and what a claim allocates. Start has to come before Blast,
 * which destroys a bomb and returns the newest blast recorded by the fixture.
 */
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>A blast's shake of the tiles it claims: each starts within two shake steps, on steps reused from tile to tile.</summary>
public class BombShakeTests : SpecialFixture
{
    private QuorDestroyEffect_Bomb Blast(int row, int col)
    {
        var bomb = Put(row, col, TileTypeAsset.BOMB, 5);
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        return created.OfType<QuorDestroyEffect_Bomb>().Last();
    }

    private void Start()
    {
        PlaySpecial(false, EffectBoards.NoMatch7());
        Settle();
        FreezeGravity();
    }

    [Fact]
    public void Every_tile_the_blast_claims_shakes_from_within_two_shake_steps()
    {
        Start();
        var blast = Blast(3, 3);
        // Rounded up to whole frames, plus one: a 0.1 s shake step at 0.03 s a frame gives 0.2 /
        // 0.03 = 6.7, so 7 + 1 = 8 frames.
        var shakeFrames = (int)MathF.Ceiling(2f * blast.vibrateIterationDuration / host.FrameDelta) + 1;
        Run(blast.explosionSpreadTime);
        host.Step(shakeFrames);
        Assert.Equal(8, blast.tilesToDestroy.Count);
        Assert.Equal(blast.tilesToDestroy.Count, blast.vibrationSequences.Count);
        Assert.All(blast.vibrationSequences, s => Assert.True(s.IsActive));
    }

    [Fact]
    public void Claiming_a_tile_once_a_blast_has_run_allocates_nothing()
    {
        Start();
        // The first blast runs to its end to fill the containers that the measured claim reuses.
        Blast(3, 3);
        Run(1f);
        var blast = Blast(3, 1);
        var tile = T(3, 0);
        Assert.True(blast.IsClaimable(tile));
        var before = GC.GetAllocatedBytesForCurrentThread();
        blast.OnTileEnteredBombTrigger(tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Contains(tile, blast.tilesToDestroy);
        Run(blast.explosionSpreadTime + blast.delayAfterExplosionSpread + 0.1f);
        Assert.Null(demo.grid[3, 0]!.Tile);
    }
}
