using System.Numerics;
using System.Reflection;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using DebugTools.Demo;
using QuorCasual.Demo;
using Quor.Game.Tests.Foundation;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// Effects made ahead in the scene's effect pools: making them takes no particle seed, and each, handed out, takes
/// the seeds, starts and looks as a copy made at that moment would, without allocating.
/// </summary>
public sealed class EffectsMadeAheadTests : FoundationTest
{
    private static readonly FieldInfo Rng = typeof(ParticleSystem).GetField("rng", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>A burst at the root and a looping child that plays on its own, as the game's sparks are built.</summary>
    private static ObjectTemplate Twin(string name = "Twin") => new(name, r =>
    {
        var a = r.Add<ParticleSystem>();
        a.Looping = false;
        a.Duration = 0.2f;
        a.EmissionRate = 0;
        a.Bursts.Add((0f, 8));
        a.StartLifetime = 0.3f;
        var child = new SceneObject("Child", r.Transform);
        child.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var b = child.Add<ParticleSystem>();
        b.EmissionRate = 30;
        b.StartLifetime = new ParticleRange(0.1f, 0.4f);
    });

    private static IEnumerable<uint> Seeds(SceneObject effect) =>
        effect.GetAllInChildren<ParticleSystem>(true).Select(ps => (uint)Rng.GetValue(ps)!);

    /// <summary>
    /// Four effects (the first <paramref name="ahead"/> of them made ahead, the rest made as they are asked for), a new
    /// system between them, and two more after the first ones went back: the seeds each takes and where the sequence
    /// stands after, from the same start.
    /// </summary>
    private List<uint> SeedsInPlay(uint start, int ahead)
    {
        var template = Twin();
        ParticleSystem.SeedSequence = start;
        Assert.Equal(ahead, EffectPools.Instance!.Reserve(template, ahead));
        Assert.Equal(start, ParticleSystem.SeedSequence);
        var seeds = new List<uint>();
        for (var i = 0; i < 4; i++)
        {
            seeds.AddRange(Seeds(EffectPools.Spawn(template, null, new Vector3(i, 0f, 0f), null, 0.5f, null)));
            if (i == 1) seeds.AddRange(Seeds(new SceneObject("Other").Add<ParticleSystem>().SceneObject));
            host.Step();
        }
        host.RunSeconds(1f);
        for (var i = 0; i < 2; i++) seeds.AddRange(Seeds(EffectPools.Spawn(template, null, Vector3.Zero, null, 0.5f, null)));
        seeds.Add(ParticleSystem.SeedSequence);
        return seeds;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Effects_made_ahead_leave_the_seeds_of_play_as_they_are_without_them(int ahead)
    {
        host.Step();
        var start = ParticleSystem.SeedSequence;
        var without = SeedsInPlay(start, 0);
        var with = SeedsInPlay(start, ahead);
        Assert.Equal(without, with);
        // Every system took a seed of its own; the last entry is where the sequence stands, at the last seed taken.
        Assert.Equal(without.Count - 1, without.Distinct().Count());
    }

    [Fact]
    public void Reserving_counts_the_copies_the_pool_holds_already()
    {
        var template = Twin();
        var pools = EffectPools.Instance!;
        Assert.Equal(3, pools.Reserve(template, 3));
        Assert.Equal(0, pools.Reserve(template, 2));
        Assert.Equal(2, pools.Reserve(template, 5));
        Assert.Equal(5, pools.PoolOf(template).pooledElements.Count);
        Assert.All(pools.PoolOf(template).pooledElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(0, pools.ShowingCount);
    }

    /// <summary>A copy made ahead, handed out, plays frame by frame and looks as one made at its hand-out does.</summary>
    [Fact]
    public void An_effect_made_ahead_looks_and_plays_as_one_made_when_it_is_shown()
    {
        var parent = new SceneObject("Model");
        parent.Transform.LocalScale = new Vector3(0.8f);
        var made = Twin("Sparks");
        var ahead = Twin("Sparks");
        EffectPools.Instance!.Reserve(ahead, 2);
        host.Step(3);

        var seeds = ParticleSystem.SeedSequence;
        var fresh = EffectPools.Spawn(made, parent.Transform, new Vector3(1f, 2f, 0f), null, 5f, null);
        ParticleSystem.SeedSequence = seeds;
        var shown = EffectPools.Spawn(ahead, parent.Transform, new Vector3(1f, 2f, 0f), null, 5f, null);
        Assert.Equal(Seeds(fresh), Seeds(shown));
        GraphComparer.AssertSame(fresh, shown);
        for (var frame = 0; frame < 20; frame++)
        {
            host.Step();
            var a = fresh.GetAllInChildren<ParticleSystem>(true);
            var b = shown.GetAllInChildren<ParticleSystem>(true);
            Assert.Equal(a.Select(ps => (ps.IsPlaying, ps.ParticleCount, ps.Time)), b.Select(ps => (ps.IsPlaying, ps.ParticleCount, ps.Time)));
            Assert.Equal(Seeds(fresh), Seeds(shown));
        }
        GraphComparer.AssertSame(fresh, shown);
    }

    /// <summary>Once the pools' lists have held as many, showing the copies made ahead for the first time allocates nothing.</summary>
    [Fact]
    public void Showing_effects_made_ahead_for_the_first_time_allocates_nothing()
    {
        const int count = 12;
        var parent = new SceneObject("Container");
        var warm = Twin();
        var template = Twin();
        var pools = EffectPools.Instance!;
        pools.Reserve(warm, count);
        pools.Reserve(template, count);
        void ShowAll(ObjectTemplate t)
        {
            for (var i = 0; i < count; i++) EffectPools.Spawn(t, parent.Transform, new Vector3(i, 0f, 0f), null, 0.5f, null);
        }
        ShowAll(warm);
        host.RunSeconds(1f);
        Assert.Equal(0, pools.ShowingCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ShowAll(template);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count, pools.ShowingCount);
        Assert.Equal(count, pools.PoolOf(template).pooledElements.Count);
        Assert.All(pools.PoolOf(template).pooledElements, e => Assert.Equal(1, ((PooledEffect)e).HandOuts));
    }
}

/// <summary>A loaded board holds its tiles' appear sparkles and destroy graphics ahead, as many as its cells call for.</summary>
public sealed class BoardEffectsMadeAheadTests : BoardFixture
{
    [Fact]
    public void A_loaded_board_holds_appear_sparkles_and_each_colours_destroy_graphic_ahead()
    {
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        var cells = demo.grid.numRows * demo.grid.numColumns;
        var tiles = new List<AbstractTile>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]?.Tile is { } t) tiles.Add(t);
        var pools = EffectPools.Instance!;
        var bursts = tiles.Select(t => t.tileGraphicController!.tileDestroyRendererPrefab).OfType<ObjectTemplate>().Distinct().ToList();
        Assert.NotEmpty(bursts);
        foreach (var burst in bursts)
            Assert.True(pools.PoolOf(burst).pooledElements.Count >= cells / TileGraphicController.CELLS_PER_DESTROY_GRAPHIC, burst.Name);
        var sparkle = tiles.Select(t => t.tileGraphicController!.tileRenderer?.Get<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorNormalRenderer>()?.appearParticlesPrefab).OfType<ObjectTemplate>().First();
        Assert.True(pools.PoolOf(sparkle).pooledElements.Count >= cells * TileGraphicController.APPEAR_SPARKLES_PER_CELL);
        // Making them again makes none.
        Assert.Equal(0, TileGraphicController.PrepareEffects(tiles, cells));
    }

    /// <summary>The whole board going at once shows its destroy graphics in the effects container without growing it.</summary>
    [Fact]
    public void Destroy_graphics_for_every_tile_of_a_loaded_board_allocate_nothing()
    {
        demo = BoardModelDemo.BuildWith(d => d.withSpecialTiles = true, GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        demo.manager.logic!.ChangeStateToShowBoard(0f, 0f);
        demo.manager.logic.ChangeStateToStarGame(null);
        host.Step(120);
        var graphics = new List<TileGraphicController>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]?.Tile?.tileGraphicController is { } g) graphics.Add(g);
        var container = demo.manager.fxPool!;
        var children = container.ChildCount;

        // The first looks, once in this frame, for a loaded pool manager of its own.
        graphics[0].SpawnDestroyRenderer();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < graphics.Count; i++) graphics[i].SpawnDestroyRenderer();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(children + graphics.Count, container.ChildCount);
    }
}
