using Core.Pools.JevvoPool;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// The particles of the regrowable sand: hits, warnings and regrowths show copies from the scene's effect pools, made
/// as the blockers are set up, and a copy shown again looks and plays as a new one would.
/// </summary>
public sealed class RegrowthParticleTests : BlockerFixture
{
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    /// <summary>Sand blockers of four layers (two of sand over two rocks) in the cells given, set up.</summary>
    private (MetalBlockerTile tile, QuickSandRenderer sand)[] Sands(params (int row, int col)[] cells)
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_BLOCKER_TILE, false));
        var tiles = cells.Select(c => Place<MetalBlockerTile>(c.row, c.col, BlockerTemplates.REGENERABLE_SAND_TYPE)).ToArray();
        host.Step(2);
        return tiles.Select(t =>
        {
            t.canRegen = true;
            return (t, (QuickSandRenderer)t.tileGraphicController!.GetRendererComponent()!);
        }).ToArray();
    }

    /// <summary>A hit on the top, the warning of the regrowth, the regrowth that fills the top again, then time for its fade and for every copy to go back.</summary>
    private void Round(MetalBlockerTile tile, QuickSandRenderer sand)
    {
        tile.HitTile();
        sand.OneTurnFromRegenerating();
        Assert.True(sand.IsWarning);
        tile.RegenTile();
        Run(4f);
    }

    [Fact]
    public void Hits_warnings_and_regrowths_allocate_nothing_once_warm()
    {
        var (tile, sand) = Sands((1, 1))[0];
        // Nothing but the blocker acts meanwhile: no hint shows, and the board's own appear sparkles have gone back.
        demo.manager.hintsController!.Enabled = false;
        Round(tile, sand);
        Run(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round(tile, sand);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, bytes);
        Assert.Equal((2, 4), (sand.layersRegen, tile.NumLayers));
        Assert.False(sand.IsWarning);
        Assert.Same(sand.sandSprites[1], sand.spriteRenderer!.Sprite);
    }

    [Fact]
    public void The_blockers_first_hits_of_play_find_their_copies_made_ahead()
    {
        var blockers = Sands((0, 0), (1, 1), (2, 2));
        var copies = host.World.Count<PooledEffect>(true);
        var showing = EffectPools.Instance!.ShowingCount;
        // Every blocker hit twice on its top and once on a rock within a burst's life; the last one hit once more, on its last rock.
        foreach (var (tile, _) in blockers)
        {
            tile.HitTile();
            tile.HitTile();
            tile.HitTile();
        }
        blockers[2].tile.HitTile();
        host.Step();
        // Nine hits on the tops and rocks, one more on a rock and that rock's burst as it goes.
        Assert.True(EffectPools.Instance.ShowingCount - showing >= 11);
        Assert.Equal(copies, host.World.Count<PooledEffect>(true));
        Assert.Equal(0, blockers[2].tile.NumLayers);
    }

    [Fact]
    public void A_warning_shown_again_glows_as_a_new_one_after_the_last_one_faded()
    {
        var (tile, sand) = Sands((1, 1))[0];
        tile.HitTile();
        (SceneObject warning, int motes, bool emitting) Show()
        {
            sand.OneTurnFromRegenerating();
            var shown = sand.preRegenPart!;
            Run(0.5f);
            var ps = shown.Get<ParticleSystem>()!;
            return (shown, ps.ParticleCount, ps.IsEmitting);
        }
        var first = Show();
        Assert.True(first.emitting);
        Assert.True(first.motes > 0);
        // A hit stops the warning: its motes live on and nothing new rises.
        tile.HitTile();
        var ps = first.warning.Get<ParticleSystem>()!;
        var counts = new List<int>();
        for (var i = 0; i < 90; i++)
        {
            counts.Add(ps.ParticleCount);
            host.Step();
        }
        Assert.True(counts[0] > 0);
        Assert.Equal(counts.OrderByDescending(n => n), counts);
        Assert.Equal(0, counts[^1]);
        Run(2f);
        sand.SilentChangeOfLayers(1);
        var again = Show();
        Assert.Same(first.warning, again.warning);
        Assert.Equal((first.motes, first.emitting), (again.motes, again.emitting));
    }
}
