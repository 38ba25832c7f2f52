/*
 * Checks the small helpers around lifting and landing tiles: the mover that raises a tile's
 * sprites in the sorting order and puts them back, the delayed return of a moved tile's collider,
 * the drop despawner's choice of tiles, and the landing bounce. Several tests also measure the
 * bytes allocated on the current thread, after a first run or a reserve has made what play will
 * reuse. Sorting layers are global, so tests that set them reset them in a finally block.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Gravity;

public class LandingHelpersTests : PlayFixture
{
    [Fact]
    public void A_sorting_mover_restores_exactly_what_it_recorded_and_skips_destroyed_renderers()
    {
        SortingLayers.Set("Board", "Tiles", "TileFront");
        try
        {
            Build("1");
            var tile = T(0, 0);
            var a = new SceneObject("A", tile.Transform).Add<SpriteRenderer>();
            a.SortingLayerName = "Tiles";
            a.SortingOrder = 3;
            var b = new SceneObject("B", tile.Transform).Add<SpriteRenderer>();
            b.SortingLayerName = "Board";
            var mover = new TileGraphicsSortingMover(tile);
            mover.ChangeSortingLayerOnSprites("TileFront");
            // Added to the present order, not set: 3 + 5 gives 8.
            mover.PushAllSortingOrders(5);
            Assert.Equal(("TileFront", 8), (a.SortingLayerName, a.SortingOrder));
            a.SortingOrder = 40; // changed in between: the reset still restores the recorded value
            b.SceneObject.Destroy();
            // The frame completes the destruction, so the next push and the reset both meet a
            // recorded renderer that no longer exists.
            host.Step();
            mover.PushSortingOrdersOnSprites(1);
            // The order stands at 40 + 1 = 41 here. The reset goes back to the recorded 3, not by
            // subtracting what was pushed, which would give 35.
            mover.ResetGraphicsSortings();
            Assert.Equal(("Tiles", 3), (a.SortingLayerName, a.SortingOrder));
        }
        finally
        {
            SortingLayers.Reset();
        }
    }

    [Fact]
    public void A_mover_let_go_of_serves_the_next_tile_lifted_as_a_new_one_without_allocating()
    {
        SortingLayers.Set("Board", "Tiles", "TileFront");
        try
        {
            Build("1 2 3");
            SpriteRenderer Marked(AbstractTile tile, int order)
            {
                var r = new SceneObject("Mark", tile.Transform).Add<SpriteRenderer>();
                r.SortingLayerName = "Tiles";
                r.SortingOrder = order;
                return r;
            }
            var marks = new[] { Marked(T(0, 0), 3), Marked(T(0, 1), 7), Marked(T(0, 2), 11) };
            void LiftAndPutBack(AbstractTile tile)
            {
                Animations.AddMover(tile);
                Animations.MoveTileRenderers(tile, true);
                Animations.RestoreTileRenderers(tile);
            }
            // The first round makes the mover and runs each method once, so the measured part sees
            // only reuse.
            LiftAndPutBack(T(0, 0));
            var before = GC.GetAllocatedBytesForCurrentThread();
            LiftAndPutBack(T(0, 1));
            // The third tile is lifted but not put back yet, so the reused mover can be inspected
            // while it holds that tile.
            Animations.AddMover(T(0, 2));
            Animations.MoveTileRenderers(T(0, 2), true);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // The reused mover moved only its new tile, and puts back that tile's own sortings.
            Assert.Equal(("TileFront", 11 + 5), (marks[2].SortingLayerName, marks[2].SortingOrder));
            Assert.Equal(("Tiles", 3), (marks[0].SortingLayerName, marks[0].SortingOrder));
            Assert.Equal(("Tiles", 7), (marks[1].SortingLayerName, marks[1].SortingOrder));
            Animations.RestoreTileRenderers(T(0, 2));
            Assert.Equal(("Tiles", 11), (marks[2].SortingLayerName, marks[2].SortingOrder));
            // A restored mover must leave the list of active ones, or it would not be free for the
            // next tile.
            Assert.Empty(Animations.sortingMovers);
        }
        finally
        {
            SortingLayers.Reset();
        }
    }

    [Fact]
    public void The_first_lift_of_a_tile_takes_a_mover_made_ahead_and_makes_nothing()
    {
        SortingLayers.Set("Board", "Tiles", "TileFront");
        try
        {
            Build("1 2");
            var mark = new SceneObject("Mark", T(0, 1).Transform).Add<SpriteRenderer>();
            mark.SortingLayerName = "Tiles";
            mark.SortingOrder = 4;
            Animations.ReserveMovers(4, 8);
            // This lift runs the code once and keeps its mover. The second tile therefore cannot
            // take over a returned one and has to use another of those made ahead.
            Animations.AddMover(T(0, 0));
            Animations.MoveTileRenderers(T(0, 0), true);

            var before = GC.GetAllocatedBytesForCurrentThread();
            Animations.AddMover(T(0, 1));
            Animations.MoveTileRenderers(T(0, 1), true);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(("TileFront", 4 + 5), (mark.SortingLayerName, mark.SortingOrder));
            Animations.RestoreTileRenderers(T(0, 1));
            Assert.Equal(("Tiles", 4), (mark.SortingLayerName, mark.SortingOrder));
        }
        finally
        {
            SortingLayers.Reset();
        }
    }

    [Fact]
    public void A_tile_moved_without_gravity_stays_behind_the_masks_until_it_has_travelled_three_quarters_of_a_cell()
    {
        Build("1", ".");
        var tile = T(0, 0);
        tile.gravity!.AffectsGravity = false;
        tile.DeactivateCollider();
        // Present only while the collider is waiting to return: it is there after the deactivation
        // and gone at the end of the test.
        var enabler = tile.Get<TileDelayedCollisionEnabler>()!;
        host.Step();
        // Distances are compared as squares: three quarters of a 1.008 cell is 0.756, squared
        // about 0.5715. A move of 0.75 gives 0.5625 and stays under it; 0.76 gives 0.5776 and
        // passes.
        Assert.Equal(0.75f * 0.75f * 1.008f * 1.008f, enabler.sqrDistanceUntilEnable, 4);
        var start = tile.Transform.LocalPosition;
        tile.Transform.LocalPosition = start - new Vector3(0f, 0.75f, 0f);
        host.Step();
        Assert.Equal(3f, tile.Transform.LocalPosition.Z); // 0.75 < 0.756: still behind
        Assert.False(tile.cachedCollider!.Enabled);
        tile.Transform.LocalPosition = start - new Vector3(0f, 0.76f, 0f);
        // Passing the distance brings the tile back to depth 0, turns its collider on and removes
        // the enabler, all within these two frames.
        host.Step(2);
        Assert.Equal(0f, tile.Transform.LocalPosition.Z);
        Assert.True(tile.cachedCollider.Enabled);
        Assert.Null(tile.Get<TileDelayedCollisionEnabler>());
    }

    [Fact]
    public void A_drop_despawner_takes_drop_tiles_only()
    {
        Build("1");
        var despawner = P(0, 0).SceneObject.Add<DropTileDespawnerBehaviour>();
        // Null is a permitted question and is answered with no.
        Assert.False(despawner.WillConsumeTile(null));
        Assert.False(despawner.WillConsumeTile(T(0, 0)));
        var drop = Spawn<DropTile>(0, 0, 7, 0);
        Assert.True(despawner.WillConsumeTile(drop));
    }

    [Theory]
    [InlineData(TileGravityDirection.Bottom, 0f, 1f)]
    [InlineData(TileGravityDirection.Top, 0f, -1f)]
    [InlineData(TileGravityDirection.Left, 1f, 0f)]
    [InlineData(TileGravityDirection.Right, -1f, 0f)]
    public void The_bounce_lifts_against_the_cell_gravity(TileGravityDirection gravity, float x, float y)
    {
        Build("1");
        // The direction is set on the cell, not the tile, so the lift has to be read from the
        // piece the tile stands on.
        P(0, 0).gravityDirection = gravity;
        Assert.Equal(new Vector3(x, y, 0f), TileBounceEffect.LiftDirection(T(0, 0)));
    }

    [Fact]
    public void A_tile_that_stops_again_while_bouncing_gets_no_second_bounce()
    {
        Build("1");
        var tile = T(0, 0);
        var bounce = tile.Get<TileBounceEffect>()!;
        var bounces = 0;
        TileBounceEffect.OnTileBounced += _ => bounces++;
        bounce.CallBounceEffect(tile);
        // Three frames in, the bounce is still running, so the second call is ignored and raises
        // no event. After 30 more it has ended and a third call counts again.
        host.Step(3);
        bounce.CallBounceEffect(tile);
        Assert.Equal(1, bounces);
        host.Step(30);
        Assert.False(bounce.isBouncing);
        bounce.CallBounceEffect(tile);
        Assert.Equal(2, bounces);
    }
    /// <summary>
    /// Bounces reuse their steps and waits: a tile destroyed halfway through its bounce leaves the others to end theirs
    /// with the art back at rest, and once warm a round of bounces allocates nothing.
    /// </summary>
    [Fact]
    public void Bounces_end_at_rest_and_allocate_nothing_once_warm()
    {
        Build("1 2 3 4", "2 3 4 1");
        var tiles = Enumerable.Range(0, 2).SelectMany(r => Enumerable.Range(0, 4).Select(c => T(r, c))).ToList();
        var bounces = 0;
        TileBounceEffect.OnTileBounced += _ => bounces++;
        void Round(List<AbstractTile> which)
        {
            foreach (var t in which) t.Get<TileBounceEffect>()!.CallBounceEffect(t);
            // Forty frames are enough for each bounce of the round to end, so rounds do not
            // overlap.
            host.Step(40);
        }
        Round(tiles);
        var doomed = tiles[0];
        doomed.Get<TileBounceEffect>()!.CallBounceEffect(doomed);
        // Two frames put the tile in mid-bounce when it is destroyed, while its steps and waits
        // are still in use.
        host.Step(2);
        doomed.SceneObject.Destroy();
        tiles.RemoveAt(0);
        Round(tiles);
        // Eight bounces in the first round, one for the doomed tile and seven in the next make 16,
        // which is 7 * 2 + 2 with the list now at seven.
        Assert.Equal(tiles.Count * 2 + 2, bounces);
        Assert.All(tiles, t =>
        {
            Assert.False(t.Get<TileBounceEffect>()!.isBouncing);
            Assert.Equal(Vector3.Zero, t.tileModelTransform!.LocalPosition);
        });
        // Two rounds and a broken-off bounce have run by now, so the measured round also shows
        // that the destroyed tile did not upset the reuse. It adds seven more bounces, 23 in all.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round(tiles);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(tiles.Count * 3 + 2, bounces);
    }
}
