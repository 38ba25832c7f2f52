/*
 * Takes and binds one gem renderer, then takes a spare, measures what binding its feedback
 * allocates, and compares its object graph with that of a newly instantiated one.
 */
using DebugTools.Demo;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Demo;
using QuorCasual.Game.Feedback;

namespace Quor.Game.Tests.Board;

/// <summary>A gem renderer built ahead as a spare comes out with its feedback's handlers made, as one built new has them.</summary>
public class SpareRendererHandlersTests : BoardFixture
{
    [Fact]
    public void A_spare_gem_renderer_subscribes_to_its_tile_without_allocating_and_is_the_same_as_a_new_one()
    {
        // No spawners: nothing refills the board.
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
        var tile = demo.grid[3, 3]!.Tile!;
        var template = tile.tileGraphicController!.tileRendererPrefab!;
        var parent = tile.tileModelTransform!;
        QuorNormal_EffectsController Bind(SceneObject o)
        {
            var feedback = o.Get<QuorNormal_EffectsController>()!;
            feedback.InitComponent(tile, false, Direction.Horizontal);
            return feedback;
        }
        // Runs the whole path once ahead of the measurement, so first-use costs are not counted.
        Bind(World.Current.InstantiateRecycled(template, parent));
        var spares = World.Current.SpareCount(template);
        Assert.True(spares > 0);

        var spare = World.Current.InstantiateRecycled(template, parent);
        // Counting starts after the spare is taken, so only the binding is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var feedback = Bind(spare);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // One spare fewer proves that the renderer came from the stock and was not built new.
        Assert.Equal(spares - 1, World.Current.SpareCount(template));
        Assert.True(feedback.IsSubscribed);
        Assert.Equal(0, bytes);

        var fresh = World.Current.Instantiate(template, parent);
        // The names are made equal so that the comparison does not stop at them.
        fresh.Name = spare.Name;
        Bind(fresh);
        GraphComparer.AssertSameButBroughtBack(fresh, spare);
    }
}
