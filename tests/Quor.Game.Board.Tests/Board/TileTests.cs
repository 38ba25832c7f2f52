/*
 * Pins down the rules of a single tile on boards of one or two rows: matching, swapping, movement,
 * events, lifetime and colliders. Each test lays out its board with Build, where a digit is a
 * tile's colour and a dot an empty cell, then takes the tile through T(row, column) and its cell
 * through P(row, column). It changes the tile's state directly and reads back the answer, the
 * order of the events or the counters of the shuffle controller. Build comes first, since T, P and
 * the demo's managers are used on the board it lays.
 */
namespace Quor.Game.Tests.Board;

public class TileTests : BoardFixture
{
    // Counters: Left 0, Top 1, Right 2, Bottom 3.
    [Theory]
    [InlineData(false, 0, 1, 0, 1, true)]   // a vertical run of three
    [InlineData(false, 1, 1, 0, 0, false)]  // Top 1 and Left 1: no run
    [InlineData(false, 2, 0, 0, 0, true)]
    [InlineData(false, 1, 0, 0, 0, false)]
    [InlineData(true, 0, 0, 0, 0, true)]
    public void GetMached_reads_the_flag_or_a_run_of_three(bool flag, int left, int top, int right, int bottom, bool matched)
    {
        // The counters hold neighbours, not the tile itself, and only those on one axis add up:
        // Top 1 and Bottom 1 plus the tile make three, while Left 1 and Top 1 also sum to two but
        // lie on different axes.
        Build("1");
        var tile = T(0, 0);
        tile.IsMatched = flag;
        tile.matchCount[0] = left;
        tile.matchCount[1] = top;
        tile.matchCount[2] = right;
        tile.matchCount[3] = bottom;
        Assert.Equal(matched, tile.GetMached());
    }

    /// <summary>
    /// Each change is made to a fresh tile that the "plain" row shows to be matchable, so a false
    /// answer comes from that one change.
    /// </summary>
    public static TheoryData<string, Action<AbstractTile>, bool> Matchability => new()
    {
        { "plain", _ => { }, true },
        { "colour 0", t => t.tileColor = 0, false },
        { "flag off", t => t.canBeTileMatched = false, false },
        { "moving", t => t.IsMoving = true, false },
        { "destroying", t => t.isDestroying = true, false },
        { "out of camera", t => t.outOfCamera = true, false },
        { "broken", t => t.BreakGem(false), false },
    };

    [Theory]
    [MemberData(nameof(Matchability))]
    public void GetCanBeMatched(string name, Action<AbstractTile> change, bool matchable)
    {
        Build("1");
        change(T(0, 0));
        // The comparison goes through Assert.True so that a failure prints the name of the case.
        Assert.True(matchable == T(0, 0).GetCanBeMatched(), name);
    }

    [Fact]
    public void IsMatchWith_needs_the_same_colour_and_no_combined_power_tile()
    {
        Build("1 1 2 .");
        Assert.True(T(0, 0).IsMatchWith(T(0, 1)));
        Assert.False(T(0, 0).IsMatchWith(T(0, 2)));
        Assert.False(T(0, 0).IsMatchWith(null));

        // The power tile has colour 1 like the tile at 0,0, so once it is marked as combined, the
        // mark alone explains the refusal, whichever of the two is asked.
        var power = Spawn<RecordingPowerTile>(0, 3, TileTypeAsset.BOMB, 1);
        Assert.True(T(0, 0).IsMatchWith(power));
        Assert.True(power.IsMatchWith(T(0, 0)));
        power.isTriggerCombined = true;
        Assert.False(T(0, 0).IsMatchWith(power));
        Assert.False(power.IsMatchWith(T(0, 0)));
    }

    [Fact]
    public void CanMoveAt_needs_an_adjacent_cell_with_a_tile_and_a_free_tile()
    {
        Build(
            "1 2 .",
            "3 4 5");
        var tile = T(0, 1);
        Assert.True(tile.CanMoveAt(P(0, 0)));
        Assert.False(tile.CanMoveAt(P(0, 2)));  // empty cell
        Assert.False(tile.CanMoveAt(P(1, 0)));  // diagonal
        Assert.False(tile.CanMoveAt(null));
        // The target is again 0,0, accepted above, so the refusal can only come from the tile's
        // state. IsMoving is put back before IsUserMoveable is cleared, to test each alone.
        tile.IsMoving = true;
        Assert.False(tile.CanMoveAt(P(0, 0)));
        tile.IsMoving = false;
        tile.IsUserMoveable = false;
        Assert.False(tile.CanMoveAt(P(0, 0)));
    }

    [Fact]
    public void CanMoveAt_on_a_tile_without_a_grid_logs_and_answers()
    {
        Build("1 2");
        // A missing board reference doesn't stop the answer: the adjacent cell is still accepted,
        // and the problem shows only in the log.
        T(0, 0).board = null;
        Assert.True(T(0, 0).CanMoveAt(P(0, 1)));
        Assert.True(host.Log.Contains("has no BoardData reference!"));
    }

    [Fact]
    public void CheckBlock_holds_only_for_a_still_frozen_whole_tile()
    {
        Build("1");
        var tile = T(0, 0);
        Assert.False(tile.CheckBlock());             // gravity on
        tile.gravity!.AffectsGravity = false;
        Assert.True(tile.CheckBlock());
        Assert.True(P(0, 0).IsBlocked);
        tile.IsMoving = true;
        Assert.False(tile.CheckBlock());
        // Movement is undone before the break; otherwise the last check would hold for a moving
        // tile and prove nothing about a broken one.
        tile.IsMoving = false;
        tile.BreakGem(false);
        Assert.False(tile.CheckBlock());             // broken
    }

    [Fact]
    public void SetIsMoving_raises_once_per_change_and_records_the_stop_time()
    {
        Build("1");
        var tile = T(0, 0);
        var events = new List<string>();
        AbstractTile.OnTileMovingChanged += t => events.Add("moving " + t.IsMoving);
        AudioEventsBroadcaster.EventSent += (name, _) => events.Add(name);
        tile.audioLibrary!.falling = "Tile_Fall";
        tile.audioLibrary.gameStarted = true;
        // A negative time stands out from any time recorded in play, so an unwanted write would
        // show.
        tile.timeStoppedMoving = -5f;

        tile.IsMoving = false;  // unchanged: nothing
        Assert.Empty(events);
        Assert.Equal(-5f, tile.timeStoppedMoving);

        tile.IsMoving = true;
        host.Step(3);
        tile.IsMoving = false;
        // At the start and at the stop alike, the sound goes out before the event, and handlers
        // already read the new value of IsMoving.
        Assert.Equal(new[] { "Tile_Fall", "moving True", "Tile_Fall", "moving False" }, events);
        Assert.True(tile.timeStoppedMoving > 0f);
    }

    [Fact]
    public void A_handler_that_restarts_the_move_leaves_the_stop_time_alone()
    {
        Build("1");
        var tile = T(0, 0);
        tile.IsMoving = true;
        tile.timeStoppedMoving = -5f;
        // The handler acts only on a stop, so the change it makes itself doesn't set it off again.
        // The stop time staying at -5 shows that it is written after the handlers have run, and
        // only if the tile is still at rest then.
        AbstractTile.OnTileMovingChanged += t => { if (!t.IsMoving) t.IsMoving = true; };
        tile.IsMoving = false;
        Assert.True(tile.IsMoving);
        Assert.Equal(-5f, tile.timeStoppedMoving);
    }

    [Fact]
    public void SetBoardPiece_raises_four_events_in_order_only_for_a_new_cell()
    {
        Build("1 .");
        var tile = T(0, 0);
        var events = new List<string>();
        // Each handler notes the cell the tile reports at that moment: both "will" events still
        // see the old cell 0,0, both "changed" events the new cell 0,1.
        AbstractTile.OnBoardPieceWillChange += t => events.Add("will " + At(t.BoardPiece));
        AbstractTile.OnGlobalBoardPieceWillChange += t => events.Add("global will " + At(t.BoardPiece));
        AbstractTile.OnBoardPieceChanged += t => events.Add("changed " + At(t.BoardPiece));
        AbstractTile.OnGlobalBoardPieceChanged += t => events.Add("global changed " + At(t.BoardPiece));

        tile.BoardPiece = P(0, 0);
        Assert.Empty(events);

        tile.BoardPiece = P(0, 1);
        Assert.Equal(new[] { "will 0,0", "global will 0,0", "changed 0,1", "global changed 0,1" }, events);
    }

    [Fact]
    public void Matching_twice_plays_one_match_sound_and_raises_one_event()
    {
        Build("1");
        var tile = T(0, 0);
        var matched = 0;
        var sounds = 0;
        tile.OnTileMatched += () => matched++;
        AudioEventsBroadcaster.EventSent += (name, _) => { if (name == "Tile_Match") sounds++; };
        tile.audioLibrary!.gameStarted = true;
        tile.IsMatched = true;
        // The second assignment changes nothing, so neither the event nor the sound may repeat.
        tile.IsMatched = true;
        Assert.Equal((1, 1), (matched, sounds));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_swapped_tile_keeps_its_move_marks_only_when_matched(bool matched, bool keeps)
    {
        Build("1 2");
        var a = T(0, 0);
        a.RaiseEventTileTappedFirst();
        a.RaiseEventTileSwitchAnimBegan(T(0, 1));
        Assert.Equal(1, demo.manager.boardShuffleController!.shuffleBlock);
        Assert.Same(T(0, 1), a.theOtherTileSwitched);
        // The match has to be set between the two calls, because the end of the swap reads it to
        // decide whether the marks stay.
        if (matched) a.IsMatched = true;
        a.RaiseEventTileSwitchAnimEnded(T(0, 1));
        Assert.Equal((keeps, keeps), (a.movedByInput, a.wasTappedFirst));
        // The block is released whether or not the swap made a match; a block left behind would
        // keep the counter above zero.
        Assert.Equal(0, demo.manager.boardShuffleController.shuffleBlock);
        Assert.False(a.isBlockingShuffle);
    }

    [Fact]
    public void A_tile_swapped_again_before_its_swap_ended_holds_one_reshuffle_block()
    {
        Build("1 2");
        var a = T(0, 0);
        a.RaiseEventTileSwitchAnimBegan(T(0, 1));
        // The tile already holds its block, so two starts leave the counter at 1, not 2, and two
        // ends leave it at 0, not -1.
        a.RaiseEventTileSwitchAnimBegan(T(0, 1));
        Assert.Equal(1, demo.manager.boardShuffleController!.shuffleBlock);
        a.RaiseEventTileSwitchAnimEnded(T(0, 1));
        a.RaiseEventTileSwitchAnimEnded(T(0, 1));
        Assert.Equal(0, demo.manager.boardShuffleController.shuffleBlock);
    }

    [Fact]
    public void A_disabled_tile_is_draggable_only_while_the_board_settles_after_a_reshuffle()
    {
        Build("1");
        var tile = T(0, 0);
        // IsUserMoveable is more than a stored flag: its answer also depends on whether the tile
        // is enabled and on the shuffle controller's state.
        tile.Enabled = false;
        Assert.False(tile.IsUserMoveable);
        demo.manager.boardShuffleController!.isBoardPostShuffleStabilizing = true;
        Assert.True(tile.IsUserMoveable);
    }

    [Fact]
    public void Creation_lists_the_tile_and_destruction_empties_its_cell()
    {
        Build("1 2");
        var tile = T(0, 0);
        Assert.Contains(tile, AbstractTile.allInstantiatedTiles);
        // The list is static, so an exact count of two also requires that no tile from an earlier
        // test is still in it.
        Assert.Equal(2, AbstractTile.allInstantiatedTiles.Count);
        Assert.NotNull(tile.tileModelTransform);
        Assert.Same(tile, tile.tileGraphicController!.tile);
        Assert.Equal(2, Director.tilesCreated.Count);

        var events = new List<string>();
        tile.OnTileDestroyed += () => events.Add("own");
        // When this event is raised the tile still knows its cell, but the cell has already let go
        // of the tile; a handler can therefore use the position and find the cell empty.
        AbstractTile.OnAnyTileGameObjDestroyed += t => events.Add("any " + At(t.BoardPiece) + " " + (P(0, 0).Tile == null));
        tile.SceneObject.Destroy();
        host.Step();
        Assert.Equal(new[] { "own", "any 0,0 True" }, events);
        Assert.DoesNotContain(tile, AbstractTile.allInstantiatedTiles);
    }

    [Fact]
    public void A_special_tile_lists_its_type_as_spawnable_each_time_one_is_made()
    {
        Build(". .");
        // One tile is made by the fixture and one by the renderer. Both add type 9, and the list
        // keeps the duplicate.
        Spawn<SpecialTile>(0, 0, 9, 0);
        demo.renderer.SpawnSpecificTileAt(new BoardCoord(0, 1), 9, 0, false);
        Assert.Equal(new[] { 9, 9 }, RuleEntry.TileSpawnType);
    }

    [Fact]
    public void Mask_depth_and_colliders()
    {
        Build("1");
        var tile = T(0, 0);
        // Going ahead of the mask must undo both parts of this state: the depth of 3 and the
        // spawner flag.
        tile.isBehindMaskSpawner = true;
        tile.PutBehindMask();
        Assert.Equal(3f, tile.Transform.LocalPosition.Z);
        tile.PutAheadOfMask();
        Assert.Equal(0f, tile.Transform.LocalPosition.Z);
        Assert.False(tile.isBehindMaskSpawner);

        tile.DeactivateCollider();
        Assert.False(tile.cachedCollider!.Enabled);
        Assert.Null(tile.Get<TileDelayedCollisionEnabler>()); // gravity on: no enabler
        // With gravity off, deactivating the collider also adds a component that points back to
        // this tile; with gravity on it only disables the collider.
        tile.gravity!.AffectsGravity = false;
        tile.DeactivateCollider();
        Assert.Same(tile, tile.Get<TileDelayedCollisionEnabler>()!.tile);
        tile.ActivateCollider();
        Assert.True(tile.cachedCollider.Enabled);
    }
}
