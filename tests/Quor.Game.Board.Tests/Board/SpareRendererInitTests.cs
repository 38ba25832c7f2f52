/*
 * Takes a spare gem renderer, measures what Init allocates while it binds the effects controllers
 * to the tile, and compares the result with a newly instantiated renderer given the same
 * arguments.
 */
using DebugTools.Demo;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Board;

/// <summary>A gem renderer built ahead as a spare is given its tile as one built new is: its effects controllers found and bound.</summary>
public class SpareRendererInitTests : BoardFixture
{
    [Fact]
    public void A_spare_gem_renderer_binds_its_effects_controllers_to_the_tile_without_allocating()
    {
        // No spawners: nothing refills the board.
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        var tile = demo.grid[3, 3]!.Tile!;
        var template = tile.tileGraphicController!.tileRendererPrefab!;
        var parent = tile.tileModelTransform!;
        // Made once outside the measured stretch, since the array itself allocates.
        object[] args = [tile];
        // A first Init ahead of the measured one keeps first-use costs out of the count.
        World.Current.InstantiateRecycled(template, parent).Get<TileSpriteRenderer>()!.Init(args);
        var spares = World.Current.SpareCount(template);
        Assert.True(spares > 0);

        var spare = World.Current.InstantiateRecycled(template, parent);
        var renderer = spare.Get<TileSpriteRenderer>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Init(args);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The stock must have shrunk by one, or a new build would have been measured.
        Assert.Equal(spares - 1, World.Current.SpareCount(template));
        var controllers = spare.GetAll<AbstractEffectsController>();
        // Guards the next check, which passes on an empty list.
        Assert.NotEmpty(controllers);
        Assert.All(controllers, c => Assert.Same(tile, c.ownerTile));
        Assert.Equal(0, bytes);

        var fresh = World.Current.Instantiate(template, parent);
        fresh.Name = spare.Name;
        fresh.Get<TileSpriteRenderer>()!.Init(args);
        GraphComparer.AssertSameButBroughtBack(fresh, spare);
    }
}
