/*
 * Checks when a line sweep and a bomb blast pass through their stages, and that they allocate
 * nothing once warm. Start prepares a settled board without gravity; Sweep and Blast each place a
 * tile, destroy it and return the newest effect of their kind. The timing tests step to just
 * before a stage, check that it has not happened, then step past it. The allocation tests read the
 * thread's byte count around the measured work only, leaving tile placement and most assertions
 * outside.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// The timing of a line sweep and of a bomb's blast (lock, owner's destruction, colliders' stop, end and unlock), and
/// their running once warm: the next sweep's frames and the next blast's frames from its spread's end make nothing.
/// </summary>
public class SweepAndBlastStepsTests : SpecialFixture
{
    private void Start()
    {
        PlaySpecial(false, EffectBoards.NoMatch7());
        Settle();
        FreezeGravity();
    }

    private QuorDestroyEffect_Directional Sweep(int row, int col, int type)
    {
        var line = Put(row, col, type, 5);
        Run(0.2f);
        line.Destroy(true, true, true, true);
        return created.OfType<QuorDestroyEffect_Directional>().Last();
    }

    private QuorDestroyEffect_Bomb Blast(int row, int col)
    {
        var bomb = Put(row, col, TileTypeAsset.BOMB, 5);
        // No time bomb left in the cell: a new tile is not the blast's own work.
        ((BombTile)bomb).spawnTimeBomb = false;
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        return created.OfType<QuorDestroyEffect_Bomb>().Last();
    }

    /// <summary>
    /// Whole frames that fit in the time, rounded down: 0.25 s at 0.1 s a frame gives 2. Callers
    /// add or take off a frame or two to land surely on one side of a stage.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Floor(seconds / host.FrameDelta);

    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 3, 1, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 1, 3, false)]
    public void A_sweep_locks_its_line_destroys_its_owner_after_the_delay_and_ends_unlocking_it(int type, int row, int col, bool vertical)
    {
        Start();
        var owner = Put(row, col, type, 5);
        Run(0.2f);
        owner.Destroy(true, true, true, true);
        var sweep = created.OfType<QuorDestroyEffect_Directional>().Last();
        // A vertical sweep at (3, 1) covers (0, 1) to (6, 1), with (3, 2) as the cell beside it
        // that must stay unlocked. The horizontal one at (1, 3) covers row 1, with (2, 3) beside
        // it. The modulo keeps that neighbour on the seven-wide board.
        var line = Enumerable.Range(0, 7).Select(i => (Match3BoardPiece)(vertical ? demo.grid[i, col]! : demo.grid[row, i]!)).ToList();
        Assert.All(line, p => Assert.False(p.AllowTileFalling));
        Assert.Equal(line.Count, sweep.toUnlockPieces.Distinct().Count());
        var off = (Match3BoardPiece)(vertical ? demo.grid[row, (col + 1) % 7]! : demo.grid[(row + 1) % 7, col]!);
        Assert.True(off.AllowTileFalling);

        // One frame short of the delay, the owner must still stand in its cell.
        host.Step(Frames(sweep.tileDestructionDelay) - 1);
        Assert.Same(owner, demo.grid[row, col]!.Tile);
        var scale = sweep.triggerListenerA!.Transform.LocalScale.Z;
        Run(0.1f);
        Assert.Null(demo.grid[row, col]!.Tile);
        Assert.True(sweep.triggerListenerA!.Transform.LocalScale.Z > scale);

        // Takes off the delay and the 0.1 s already run, and two frames more, so the sweep is
        // checked shortly before its end. The 0.5 s after that carries it over.
        Run(sweep.effectDuration - sweep.tileDestructionDelay - 0.1f - 2 * host.FrameDelta);
        Assert.True(sweep.IsAlive());
        Assert.False(sweep.stopColliderMovement);
        Run(0.5f);
        Assert.True(sweep.stopColliderMovement);
        Assert.False(sweep.IsAlive());
        Assert.All(line, p => Assert.True(p.AllowTileFalling));
    }

    [Fact]
    public void A_blast_ends_once_its_spread_and_the_delay_after_it_are_over()
    {
        Start();
        var blast = Blast(3, 3);
        var end = blast.explosionSpreadTime + blast.delayAfterExplosionSpread;
        host.Step(Frames(end) - 1);
        Assert.True(blast.IsAlive());
        // The square of three by three around (3, 3) has nine cells; without the owner's, eight
        // tiles are claimed. They are held undestroyed until the blast ends.
        Assert.Equal(8, blast.tilesToDestroy.Count);
        Assert.All(blast.tilesToDestroy, t => Assert.False(t.isDestroying));
        host.Step(2);
        Assert.False(blast.IsAlive());
        Assert.All(new[] { (2, 2), (2, 4), (4, 2), (4, 4) }, c => Assert.Null(demo.grid[c.Item1, c.Item2]!.Tile));
    }

    /// <summary>The line and ring already swept (gravity is off, nothing refills them), so only the effects' own work runs.</summary>
    [Fact]
    public void Once_a_sweep_and_a_blast_have_run_the_next_ones_over_emptied_cells_make_nothing()
    {
        // These rounds empty the cells and let lists and pools reach their size, so the measured
        // round has neither tiles to destroy nor room to make.
        Start();
        Sweep(1, 1, TileTypeAsset.DIRECTIONAL_HOR);
        Run(1.5f);
        Blast(4, 4);
        Run(1f);
        Sweep(1, 1, TileTypeAsset.DIRECTIONAL_HOR);
        Run(1.5f);
        Blast(4, 4);
        Run(1f);

        var sweep = Sweep(1, 1, TileTypeAsset.DIRECTIONAL_HOR);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(1.5f);
        var sweepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(sweep.IsAlive());

        var blast = Blast(4, 4);
        // Starts the count after the spread, so only the closing delay is measured. The two extra
        // frames also make up for both roundings: a spread of 2.5 frames and a delay of 3.5 give 2
        // + 2 + 3 = 7 frames, past the end at 6.
        host.Step(Frames(blast.explosionSpreadTime) + 2);
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(blast.IsAlive());
        host.Step(Frames(blast.delayAfterExplosionSpread));
        var blastBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(blast.IsAlive());
        Assert.Equal((0L, 0L), (sweepBytes, blastBytes));
    }

    /// <summary>Claims made on a freshly loaded board, before any effect has run, take the room made as it loaded.</summary>
    [Fact]
    public void The_first_sweep_of_a_board_claims_tiles_without_growing_the_claims()
    {
        Start();
        var sweep = Sweep(3, 3, TileTypeAsset.DIRECTIONAL_HOR);
        // Row 0 lies off the swept row 3, so these claims come from the direct calls below and not
        // from the sweep's own movement.
        var tiles = new[] { T(0, 0), T(0, 1), T(0, 2) };
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in tiles) sweep.OnTileEnteredDirectionalTrigger(tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.All(tiles, t => Assert.Contains(t, QuorDestroyEffect.alreadyHitByEffectTile));
    }
}
