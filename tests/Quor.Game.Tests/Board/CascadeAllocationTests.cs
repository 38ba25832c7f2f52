using DebugTools.Demo;
using Quor.Engine.Objects;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Board;

/// <summary>What a cascade allocates on a full 9 x 9 board: a row of three destroyed, the fall and the refill.</summary>
public class CascadeAllocationTests : BoardFixture
{
    /// <summary>
    /// Above the about 54 KB this cascade takes once destroyed tiles are brought back (what is left: the destroy and
    /// appear effects, the tweens of the fall and fade-in, and what each tile's creation calls make), and below the
    /// about 64 KB it takes when every new tile is built anew.
    /// </summary>
    private const long Ceiling = 60_000;

    [Fact]
    public void A_cascade_allocates_no_more_than_its_new_tiles_need()
    {
        Build(GravityDemo.MakeRows(7));
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        host.Step(120);
        // The sound system is up in the game before any cascade.
        AudioEventsBroadcaster.Init();

        // Warm-up: enough cascades that destroyed tiles wait to be brought back.
        for (var i = 0; i < 12; i++)
        {
            Cascade();
            host.Step(120);
        }
        var bottom = demo.grid.numRows - 1;
        var destroyed = Enumerable.Range(3, 3).Select(c => demo.grid[bottom, c]!.Tile!).Select(t => (t, id: t.InstanceId)).ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cascade();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A destroyed tile may already be back as one of the refill's, under a new identity.
        Assert.All(destroyed, d => Assert.False(d.t.IsAlive() && d.t.InstanceId == d.id));
        Assert.True(bytes < Ceiling, $"the cascade allocated {bytes} B");
    }

    [Fact]
    public void Once_the_effect_pools_have_grown_cascades_show_only_reused_bursts_and_sparkles()
    {
        Build(GravityDemo.MakeRows(7));
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        host.Step(120);
        var effects = Core.Pools.JevvoPool.EffectPools.Instance!;
        void Run(int cascades)
        {
            for (var i = 0; i < cascades; i++)
            {
                Cascade();
                host.Step(120);
            }
        }
        (int copies, int handOuts) Count()
        {
            var pools = effects.Transform.Children.Select(c => c.Owner.Get<Core.Pools.JevvoPool.Pool>()!).ToList();
            Assert.All(pools, p => Assert.All(p.pooledElements, e => Assert.True(e.IsAlive())));
            return (pools.Sum(p => p.pooledElements.Count), pools.Sum(p => p.pooledElements.Sum(e => ((Core.Pools.JevvoPool.PooledEffect)e).HandOuts)));
        }
        // The burst pools (one per colour) grow until the most copies of each colour shown at once have been made.
        Run(16);
        var (copies, handOuts) = Count();
        Run(3);
        var (copiesAfter, handOutsAfter) = Count();
        Assert.Equal(copies, copiesAfter);
        // Each cascade bursts its three matched tiles and sparkles in the three that refill the board, at least.
        Assert.True(handOutsAfter - handOuts >= 18, $"{handOutsAfter - handOuts} hand-outs");
    }

    /// <summary>Three tiles of one colour on the bottom row, unlike their neighbours, destroyed; then the fall and refill.</summary>
    private void Cascade()
    {
        var grid = demo.grid;
        var bottom = grid.numRows - 1;
        var color = 1;
        bool Near(int k) => grid[bottom, 2]!.Tile!.tileColor == k || grid[bottom, 6]!.Tile!.tileColor == k
                            || grid[bottom - 1, 3]!.Tile!.tileColor == k || grid[bottom - 1, 4]!.Tile!.tileColor == k
                            || grid[bottom - 1, 5]!.Tile!.tileColor == k;
        while (Near(color)) color++;
        for (var c = 3; c <= 5; c++) grid[bottom, c]!.Tile!.tileColor = color;
        var logic = demo.manager.logic!;
        Assert.True(logic.matchesFinder!.FindMatches(false));
        logic.DestroyLastFoundMatches();
        host.Step(40);
    }
}
