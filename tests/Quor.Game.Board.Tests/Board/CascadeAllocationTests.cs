using DebugTools.Demo;
using Quor.Engine.Objects;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Board;

/// <summary>What a cascade allocates on a full 9 x 9 board: a row of three destroyed, the fall and the refill.</summary>
public class CascadeAllocationTests : BoardFixture
{
    /// <summary>
    /// Above the about 45 KB this cascade takes (its three new tiles; the bursts and sparkles come from the effect
    /// pools the warm-up grew), and well below the about 61 KB it took when each burst and sparkle was made anew, or the
    /// 103 KB when every tile's effects copied the subscriber lists of the board's shared events as tiles came and went.
    /// </summary>
    private const long Ceiling = 55_000;

    /// <summary>The gravity demo's 9 x 9 board in five colours, shown, started and settled.</summary>
    private void StartBoard() => StartSettledBoard(GravityDemo.MakeRows(7));

    [Fact]
    public void A_cascade_allocates_no_more_than_its_new_tiles_need()
    {
        StartBoard();
        // The sound system is up in the game before any cascade.
        AudioEventsBroadcaster.Init();

        Cascade(); // warm-up
        host.Step(120);
        var bottom = demo.grid.numRows - 1;
        var destroyed = Enumerable.Range(3, 3).Select(c => demo.grid[bottom, c]!.Tile!).ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cascade();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(destroyed, t => Assert.False(t.IsAlive()));
        Assert.True(bytes < Ceiling, $"the cascade allocated {bytes} B");
    }

    [Fact]
    public void Once_the_effect_pools_have_grown_cascades_show_only_reused_bursts_and_sparkles()
    {
        StartBoard();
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

    /// <summary>
    /// Once destroyed tiles wait to be brought back, a refill that brings back every tile it needs (a colour whose kept
    /// tiles are all still waiting builds one anew) allocates nothing in its frame and the next one.
    /// </summary>
    [Fact]
    public void A_refill_of_brought_back_tiles_allocates_nothing_in_its_frame_and_the_next()
    {
        StartBoard();
        AudioEventsBroadcaster.Init();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Remember()
        {
            foreach (var t in host.World.FindAll<AbstractTile>())
            {
                seen.Add(t);
                if (t.tileGraphicController?.GetRendererComponent() is { } r) seen.Add(r);
            }
        }
        // Warm-up long enough for every board colour's tiles and renderers to be waiting to come back: with all five
        // colours spawned evenly, the refills of the first 30 or so cascades still build some anew.
        for (var i = 0; i < 40; i++)
        {
            Cascade();
            host.Step(120);
            Remember();
        }
        var measured = 0;
        for (var i = 0; i < 8; i++)
        {
            MakeRowOfThree();
            var logic = demo.manager.logic!;
            Assert.True(logic.matchesFinder!.FindMatches(false));
            logic.DestroyLastFoundMatches();
            var tiles = host.World.Count<AbstractTile>(true);
            long refill = -1, next = -1;
            for (var f = 0; f < 40; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (refill >= 0 && next < 0) next = bytes;
                else if (refill < 0 && host.World.Count<AbstractTile>(true) > tiles - 3) refill = bytes;
            }
            Assert.True(refill >= 0 && next >= 0, "no refill seen");
            var spawned = host.World.FindAll<AbstractTile>().Where(t => !seen.Contains(t) || t.tileGraphicController?.GetRendererComponent() is { } r && !seen.Contains(r)).ToList();
            if (spawned.Count == 0)
            {
                Assert.Equal((0L, 0L), (refill, next));
                measured++;
            }
            host.Step(120);
            Remember();
        }
        Assert.True(measured >= 4, $"only {measured} of 8 refills brought back all their tiles");
    }

    /// <summary>
    /// Once destroyed tiles come back, the search that finds a row of three and the destroy request of what it found
    /// allocate nothing: the group lists and the tiles' own matched-with lists are used again. Each is measured on a
    /// board left to settle for 5 s, so no stable-board check of the cascade before is still running (a second one
    /// running at once takes a new record).
    /// </summary>
    [Fact]
    public void Once_tiles_come_back_a_found_match_and_its_destroy_allocate_nothing()
    {
        StartBoard();
        AudioEventsBroadcaster.Init();
        for (var i = 0; i < 12; i++)
        {
            Cascade();
            host.Step(120);
        }
        var bytes = new List<long>();
        for (var i = 0; i < 10; i++)
        {
            bytes.Add(Cascade());
            host.Step(300);
        }
        Assert.Equal("", string.Join(",", bytes.Select((b, i) => b == 0 ? "" : i + ":" + b).Where(x => x != "")));
    }

    private void MakeRowOfThree()
    {
        var grid = demo.grid;
        var bottom = grid.numRows - 1;
        var color = 1;
        bool Near(int k) => grid[bottom, 2]!.Tile!.tileColor == k || grid[bottom, 6]!.Tile!.tileColor == k
                            || grid[bottom - 1, 3]!.Tile!.tileColor == k || grid[bottom - 1, 4]!.Tile!.tileColor == k
                            || grid[bottom - 1, 5]!.Tile!.tileColor == k;
        while (Near(color)) color++;
        for (var c = 3; c <= 5; c++) grid[bottom, c]!.Tile!.tileColor = color;
    }

    /// <summary>
    /// Three tiles of one colour on the bottom row, unlike their neighbours, destroyed; then the fall and refill. The
    /// bytes the search and the destroy request allocated.
    /// </summary>
    private long Cascade()
    {
        MakeRowOfThree();
        var logic = demo.manager.logic!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(logic.matchesFinder!.FindMatches(false));
        logic.DestroyLastFoundMatches();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(40);
        return bytes;
    }
}
