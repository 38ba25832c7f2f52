using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>What the gravity demo's own swaps cost once it has played a while: drag, match, destroy, fall, refill, settle.</summary>
public sealed class SwapAllocationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SwapAllocationTests()
    {
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
    }

    public void Dispose()
    {
        SortingLayers.Reset();
        Layers.Reset();
        StaticStateRegistry.ResetAll();
        host.Dispose();
    }

    /// <summary>One swap of the demo, from its drag to the next one: its bytes, the runs its matches destroyed, and
    /// whether both its tiles had been swapped before.</summary>
    private readonly record struct Cycle(long Bytes, string Runs, bool TilesSwappedBefore);

    /// <summary>
    /// A swap of two tiles that have been swapped before, destroying one run of three with no chain after it, allocates
    /// no more than the lists the match search keeps for that run (248 B: the group and its place among the found
    /// groups) and, once per tile art, the phase call its effects make at their first move (64 B, kept when the art
    /// is brought back for another tile). The swap's animation and its end, the move's report, announcement,
    /// registrations and phases, the destroy, the fall and the refill all reuse what earlier swaps made.
    /// </summary>
    [Fact]
    public void A_warm_swap_that_destroys_one_run_of_three_allocates_only_its_match_search_lists()
    {
        const long bound = 248 + 64;
        GameBoot.Start(host.World, GravityDemo.SCENE_NAME);
        host.Step(2);
        var cycles = new List<Cycle>();
        var runs = new List<int>();
        // A tile's first swap makes the lists that bring its art to the front.
        var swapped = new HashSet<AbstractTile>(ReferenceEqualityComparer.Instance);
        var before = false;
        var start = GC.GetAllocatedBytesForCurrentThread();
        BoardAnimations.OnUserStartedTilesSwitch += (a, b) =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            cycles.Add(new Cycle(now - start, string.Join(" ", runs), before));
            runs.Clear();
            before = !swapped.Add(a) & !swapped.Add(b!);
            start = GC.GetAllocatedBytesForCurrentThread();
        };
        Match3Logic.OnDestroyLastFoundMatches += () =>
        {
            var finder = Match3Manager.Instance!.logic!.matchesFinder!;
            foreach (var group in finder.lastFoundAllMatchesCollection) runs.Add(group.Count);
        };
        // About 280 swaps; the kept tiles and the pools have stopped growing long before the last 40.
        host.Step(30_000);

        var warm = cycles.Skip(cycles.Count - 41).Take(40).ToList();
        var simple = warm.Where(c => c.Runs == "3" && c.TilesSwappedBefore).ToList();
        Assert.True(simple.Count >= 8, simple.Count + " of the last 40 swaps moved known tiles and destroyed a single run of three");
        Assert.All(simple, c => Assert.True(c.Bytes <= bound, c.Bytes + " B for a swap that destroyed one run of three"));
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }
}
