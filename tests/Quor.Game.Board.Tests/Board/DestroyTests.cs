/*
 * Covers the ways a tile can leave the board or be kept from leaving it: normal, forced, immediate
 * and fake destruction, immunity, breaking, and saved tile state. Destroy marks the tile, gives
 * its points and sound and puts it in the turn director's queue; the director then clears the cell
 * and removes the object on a later step. Tests that look at the queue therefore do so before
 * stepping, while tests of the cell or the object step first. Sounds and points are gathered
 * through Listen.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

public class DestroyTests : BoardFixture
{
    private readonly List<string> sounds = new();
    private readonly List<int> points = new();
    private readonly List<int> floating = new();

    /// <summary>
    /// Tests call this before the destruction they examine, so the lists hold only its results. The
    /// score a tile gives and the number floating over the board come from separate events and are
    /// kept apart, because one may occur without the other.
    /// </summary>
    private void Listen()
    {
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        AbstractTile.OnAddScore += p => points.Add(p);
        Match3Logic.OnPointsObtained += (_, p, _) => floating.Add(p);
    }

    [Fact]
    public void Destroying_twice_gives_one_sound_one_set_of_points_and_one_queue_entry()
    {
        Build("1 2");
        Listen();
        var tile = T(0, 0);
        // The sound needs a name, and the library is told that the game has started, so that there
        // is a sound to count.
        tile.audioLibrary!.destroyed = "Tile_Destroyed";
        tile.audioLibrary.gameStarted = true;
        tile.Destroy(true, true, true, true);
        tile.Destroy(true, true, true, true);
        // Even the forced call must add nothing once the tile is being destroyed.
        tile.ForceTileDestroy(true, true, true, true);

        Assert.Equal(new[] { "Tile_Destroyed" }, sounds);
        Assert.Equal(new[] { 60 }, points);
        // No step has run yet, so the director still holds the tile in its queue.
        Assert.Equal(new[] { tile }, Director.tilesToDestroy);
        Assert.False(tile.gravity!.AffectsGravity);
        Assert.True(tile.isDestroying && tile.isInFinalDestroyStage);
    }

    [Fact]
    public void The_turn_director_takes_the_tile_off_its_cell_and_destroys_its_object()
    {
        Build("1 2");
        var tile = T(0, 0);
        var seen = new List<string>();
        P(0, 0).OnTileDestroyed += (cell, t) => seen.Add("cell");
        // Records whether the cell is already empty when the general event comes. The expected
        // "any True" means that listeners of this event no longer find the tile on its cell.
        Match3TurnDirector.OnAnyTileDestroyed += t => seen.Add("any " + (P(0, 0).Tile == null));
        tile.Destroy(false, true, true, false);
        host.Step();
        Assert.Equal(new[] { "cell", "any True" }, seen);
        Assert.Equal(". 2", demo.Picture());
        Assert.False(tile.IsAlive());
    }

    [Fact]
    public void A_listener_of_destroyed_tiles_that_leaves_and_comes_back_hears_only_while_it_listens()
    {
        Build("1 2 1 2");
        var tiles = new[] { T(0, 0), T(0, 1), T(0, 2), T(0, 3) };
        var heard = new List<string>();
        // Each entry names the tile and how many entries came before it, so "2 by 1" is tile 2
        // heard as the second entry.
        Action<AbstractTile> listener = t => heard.Add(Array.IndexOf(tiles, t) + " by " + heard.Count);
        void DestroyAt(int col)
        {
            tiles[col].Destroy(false, true, true, false);
            host.Step();
        }
        // Taken out in the middle of a pass by another listener, it still hears that pass's tile; re-added, once each.
        Action<AbstractTile> leaver = _ => Match3TurnDirector.OnAnyTileDestroyed -= listener;
        // Subscribed ahead of the listener, so that it runs first and removes the listener while
        // the same event is still being delivered.
        Match3TurnDirector.OnAnyTileDestroyed += leaver;
        Match3TurnDirector.OnAnyTileDestroyed += listener;
        DestroyAt(0);
        Match3TurnDirector.OnAnyTileDestroyed -= leaver;
        // The listener is no longer subscribed here, so tile 1 must be missing from the list.
        DestroyAt(1);
        Match3TurnDirector.OnAnyTileDestroyed += listener;
        Match3TurnDirector.OnAnyTileDestroyed += listener;
        DestroyAt(2);
        // Takes away one of the two subscriptions, so tile 3 is still heard, but once.
        Match3TurnDirector.OnAnyTileDestroyed -= listener;
        DestroyAt(3);
        Match3TurnDirector.OnAnyTileDestroyed -= listener;
        Assert.Equal(new[] { "0 by 0", "2 by 1", "2 by 2", "3 by 3" }, heard);
    }

    [Fact]
    public void A_pending_action_keeps_the_object_until_it_is_cleared()
    {
        Build("1");
        var tile = T(0, 0);
        tile.SetPendingAction(true);
        tile.Destroy(false, false, false, false);
        host.Step();
        // The cell is given up at once, but the object must outlive the step because an action on
        // it is still pending.
        Assert.True(tile.IsAlive());
        Assert.Null(P(0, 0).Tile);

        tile.SetPendingAction(false);
        host.Step();
        Assert.False(tile.IsAlive());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(60, true)]
    public void Points_are_given_only_when_the_tile_has_some(int numPoints, bool raised)
    {
        Build("1");
        Listen();
        T(0, 0).numPoints = numPoints;
        T(0, 0).Destroy(false, true, false, false);
        Assert.Equal(raised, points.Count == 1);
    }

    [Fact]
    public void Only_a_tile_destroyed_outside_a_match_shows_its_own_floating_points()
    {
        Build("1 1 1 2");
        Listen();
        var matched = new[] { T(0, 0), T(0, 1), T(0, 2) };
        // All the lists are filled before the first tile is destroyed, so each one already counts
        // as part of a match when its turn comes. The fourth tile has an empty list and stands for
        // a tile destroyed alone.
        foreach (var t in matched) t.matchedWithTiles.AddRange(matched);
        foreach (var t in matched) t.Destroy(false, true, false, false);
        T(0, 3).Destroy(false, true, false, false);

        // All four tiles give points, but only the one outside the match shows its own number.
        Assert.Equal(4, points.Count);
        Assert.Equal(new[] { 60 }, floating);
    }

    [Fact]
    public void An_indestructible_tile_ignores_Destroy_but_not_ForceTileDestroy()
    {
        Build("1");
        T(0, 0).isDestructible = false;
        T(0, 0).Destroy(false, true, true, false);
        Assert.Empty(Director.tilesToDestroy);
        T(0, 0).ForceTileDestroy(false, true, true, false);
        Assert.Single(Director.tilesToDestroy);
    }

    [Fact]
    public void Temporary_immunity_lasts_a_tenth_of_a_second()
    {
        Build("1");
        var tile = T(0, 0);
        tile.MakeTemporallyImmune();
        Assert.False(tile.isDestructible);
        Assert.False(tile.CanBeMatched);
        Assert.True(tile.cantBeTarget);
        // The tile is still immune, so this call must leave the queue empty; the same call after
        // 0.15 seconds gets through.
        tile.Destroy(false, true, true, false);
        Assert.Empty(Director.tilesToDestroy);

        host.RunSeconds(0.15f);
        Assert.True(tile.isDestructible);
        Assert.True(tile.CanBeMatched);
        Assert.False(tile.cantBeTarget);
        tile.Destroy(false, true, true, false);
        Assert.Single(Director.tilesToDestroy);
    }

    [Fact]
    public void Immunities_given_again_and_overlapping_each_last_a_tenth_of_a_second()
    {
        Build("1 2");
        var first = T(0, 0);
        var second = T(0, 1);
        // The first immunity runs from 0 to 0.1 seconds and the second from 0.05 to 0.15. The
        // checks fall at 0.13, when only the second still holds, and at 0.18, when both are over.
        // The second round shows that a tile can be made immune again after its first immunity has
        // ended.
        for (var round = 0; round < 2; round++)
        {
            first.MakeTemporallyImmune();
            host.RunSeconds(0.05f);
            second.MakeTemporallyImmune();
            host.RunSeconds(0.08f);
            Assert.True(first.isDestructible, $"round {round}: the first immunity outlasted its tenth of a second");
            Assert.True(first.CanBeMatched && !first.cantBeTarget, $"round {round}: the first tile's flags were not given back");
            Assert.False(second.isDestructible, $"round {round}: the second immunity ended with the first");
            host.RunSeconds(0.05f);
            Assert.True(second.isDestructible && second.CanBeMatched && !second.cantBeTarget, $"round {round}: the second immunity did not end");
        }
    }

    [Fact]
    public void Immunity_on_an_indestructible_tile_changes_nothing()
    {
        Build("1");
        var tile = T(0, 0);
        tile.isDestructible = false;
        // The tile is already indestructible, so the call must leave its matching and targeting
        // flags alone.
        tile.MakeTemporallyImmune();
        Assert.True(tile.CanBeMatched);
        Assert.False(tile.cantBeTarget);
    }

    [Fact]
    public void Breaking_a_tile_makes_it_broken_through_a_real_marker_object()
    {
        Build("1");
        var tile = T(0, 0);
        var broken = new List<AbstractTile>();
        AbstractTile.OnBreakGemEvent += broken.Add;
        Assert.True(tile.BreakGem(false));
        Assert.True(tile.isBroken);
        // The broken state goes with a child object of this name under the tile's model, so the
        // object is looked up as well as the flag.
        Assert.NotNull(tile.tileModelTransform!.Find(TileGraphicController.HIT_BY_TRIGGER_NAME));
        Assert.False(tile.isTileUserMoveable);
        Assert.True(tile.cantBeTarget);
        Assert.Equal(new[] { tile }, broken);
        Assert.False(tile.BreakGem(false)); // already broken
        Assert.Single(broken);
    }

    [Fact]
    public void Breaking_an_out_of_camera_tile_only_stops_its_gravity()
    {
        Build("1");
        var tile = T(0, 0);
        tile.outOfCamera = true;
        Assert.False(tile.BreakGem(false));
        Assert.False(tile.isBroken);
        Assert.False(tile.gravity!.AffectsGravity);
    }

    [Fact]
    public void Breaking_a_moving_tile_lets_it_finish_its_move()
    {
        Build("1");
        var tile = T(0, 0);
        tile.IsMoving = true;
        tile.BreakGem(false);
        // Gravity stays on with a request to stop at the next cell, so the tile does not come to a
        // halt between two cells.
        Assert.True(tile.gravity!.stopAtNextBoardPiece);
        Assert.True(tile.gravity.AffectsGravity);
    }

    [Fact]
    public void DestroyGameObject_removes_at_once_without_points_sound_or_queue()
    {
        Build("1");
        Listen();
        var tile = T(0, 0);
        // Unlike Destroy, this skips the director's queue, and with it the points and the sound.
        tile.DestroyGameObject();
        host.Step();
        Assert.Null(P(0, 0).Tile);
        Assert.False(tile.IsAlive());
        Assert.Empty(points);
        Assert.Empty(sounds);
        Assert.Empty(Director.tilesToDestroy);
    }

    [Fact]
    public void ManagePendingActionExit_detaches_the_tile_once()
    {
        Build("1");
        var tile = T(0, 0);
        var changes = 0;
        AbstractTile.OnBoardPieceChanged += _ => changes++;
        tile.ManagePendingActionExit();
        // The second call finds the tile already off its cell and must not raise the change event
        // again.
        tile.ManagePendingActionExit();
        Assert.Null(P(0, 0).Tile);
        Assert.Null(tile.BoardPiece);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_snapshot_saves_the_answer_of_IsUserMoveable_and_writes_it_back()
    {
        Build("1");
        var tile = T(0, 0);
        // A disabled tile answers false to IsUserMoveable. The snapshot stores that answer, and
        // ResetTile writes it into isTileUserMoveable, which is why that field ends up false.
        tile.Enabled = false;
        var snapshot = new CachedTileProperties(tile);
        // A snapshot keeps its tile in this static collection until ResetTile takes it out again.
        Assert.Contains(tile, CachedTileProperties.allCachedTiles);
        tile.cantBeTarget = true;
        tile.canBeTileMatched = false;
        tile.gravity!.AffectsGravity = false;

        snapshot.ResetTile();
        Assert.False(tile.isTileUserMoveable);
        Assert.False(tile.cantBeTarget);
        Assert.True(tile.canBeTileMatched);
        Assert.True(tile.gravity.AffectsGravity);
        Assert.Empty(CachedTileProperties.allCachedTiles);
    }

    [Fact]
    public void Gravity_comes_back_once_the_cell_lets_tiles_fall()
    {
        Build("1");
        var tile = T(0, 0);
        var shuffle = demo.manager.boardShuffleController!;
        tile.gravity!.AffectsGravity = false;
        P(0, 0).AllowTileFalling = false;
        // While the tile waits for its cell to let tiles fall, it holds one block on shuffling, so
        // the count stays at 1 as long as the cell refuses.
        tile.ReactivateGravityWhenPieceAllowesTilesFalling();
        host.Step(3);
        Assert.False(tile.gravity.AffectsGravity);
        Assert.Equal(1, shuffle.shuffleBlock);

        P(0, 0).AllowTileFalling = true;
        host.Step();
        Assert.True(tile.gravity.AffectsGravity);
        // The block is looked at one step after gravity has returned; by then the count must be
        // back at 0.
        host.Step();
        Assert.Equal(0, shuffle.shuffleBlock);
        Assert.False(tile.isBlockingShuffle);
    }

    [Fact]
    public void Fake_destruction_takes_the_tile_off_and_keeps_the_object()
    {
        Build("1");
        var tile = T(0, 0);
        tile.TileFakeDestruction(true);
        host.Step();
        Assert.True(tile.IsAlive());
        Assert.Null(P(0, 0).Tile);
        // Only the model is hidden; the tile's own object stays alive, though its cell is free.
        Assert.False(tile.tileModelTransform!.Owner.ActiveSelf);
        Assert.True(tile.tileGraphicController!.IsTileDestroyRendererInstantiated());
    }
}
