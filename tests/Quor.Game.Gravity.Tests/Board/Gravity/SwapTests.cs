/*
 * Tests a swap of two tiles, from the drag that asks for it to the end of its animations. The
 * first group drives the switch input, which decides from a drag's length and angle whether to
 * swap and for how long. The rest mostly call TryToMoveTile and step frames of a sixtieth of a
 * second: the move then counts and its matches are destroyed, or the tiles go back, or they stay
 * swapped uncounted. Record notes the swap events in order, and the grid's picture shows where the
 * tiles ended up.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;

namespace Quor.Game.Tests.Board.Gravity;

public class SwapTests : PlayFixture
{
    private readonly List<string> events = new();

    /// <summary>
    /// Call it just before the swap under test, so that no earlier event is noted. The cells are
    /// read as the swap starts, the dragged tile's first; where there is no second tile, as in a
    /// move into an empty cell, the text reads none.
    /// </summary>
    private void Record()
    {
        BoardAnimations.OnUserStartedTilesSwitch += (a, b) => events.Add("started " + At(a.BoardPiece) + " " + At(b?.BoardPiece));
        BoardAnimations.OnUserTilesSwitchBad += (a, b) => events.Add("bad");
        BoardAnimations.OnUserTilesSwitchReturned += (a, b) => events.Add("returned");
        BoardAnimations.OnUserPerformedNewMove += (a, b) => events.Add("move");
    }

    private QuorTileSwitchInput Input => (QuorTileSwitchInput)demo.manager.tileSwitchInput!;

    // ---- The drag decision ----

    [Theory]
    [InlineData(0f, 0.12f, null, 0f)]
    [InlineData(0f, 0.15f, null, 0f)]
    [InlineData(0f, 0.16f, "Right", 0.1f)]
    [InlineData(4f, 0.2f, "Right", 0.1f)]
    [InlineData(10f, 0.2f, "Right", 0.1f + 0.2f * 10f / 18f)]
    [InlineData(17f, 0.2f, "Right", 0.1f + 0.2f * 17f / 18f)]
    [InlineData(30f, 0.2f, null, 0f)]
    [InlineData(45f, 0.5f, null, 0f)]
    [InlineData(90f, 0.2f, "Top", 0.1f)]
    [InlineData(180f, 0.2f, "Left", 0.1f)]
    [InlineData(-88f, 1.5f, "Bottom", 0.1f)]
    public void A_drag_swaps_past_the_distance_within_the_angle_tolerance(float degrees, float distance, string? direction, float duration)
    {
        // A drag has to be longer than 0.15: 0.15 does nothing, 0.16 swaps. Its angle counts from
        // the nearest axis, so -88 degrees is 2 off straight down, while 30 and 45 are too far
        // off. The duration grows with that angle from 0.1 towards 0.3: 10 degrees gives 0.1 + 0.2
        // * 10 / 18, about 0.211, but 4 degrees still takes the minimum.
        Play("1 2 3", "4 5 6", "1 2 3");
        Record();
        Animations.minTileSwitchAnimDuration = 0.1f;
        Animations.maxTileSwitchAnimDuration = 0.3f;
        var tile = T(1, 1);
        // The drag is set up by hand, so the decision is tested without a camera or a finger.
        Input.dragSelectedTile = tile;
        Input.initialFingerPosition = Vector2.Zero;
        var rad = degrees * MathF.PI / 180f;
        var offset = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * distance;
        Input.Evaluate(offset * 100f, offset);

        if (direction == null)
        {
            Assert.Empty(events);
            host.Step(10); // the art follows the finger, never further than 0.15 from its cell
            var art = tile.tileModelTransform!.Position - tile.Transform.Position;
            Assert.Equal(MathF.Min(distance, 0.15f), new Vector2(art.X, art.Y).Length(), 3);
            return;
        }
        // Rows count downwards, so Top is row 0.
        var target = direction switch { "Right" => "1,2", "Left" => "1,0", "Top" => "0,1", _ => "2,1" };
        Assert.Equal(new[] { "started 1,1 " + target }, events);
        Assert.Equal(duration, Animations.tileSwitchAnimDelay, 4);
    }

    /// <summary>
    /// Only the lengths of the arrays matter. Two disables and one enable leave the lock at 1, so
    /// input stays off; an enable at 0 leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new int[0], false)]
    [InlineData(new[] { 1, 1 }, new[] { 0 }, false)]
    [InlineData(new[] { 1, 1 }, new[] { 0, 0 }, true)]
    [InlineData(new int[0], new[] { 0 }, true)]
    public void The_disable_lock_counts_and_never_drops_below_zero(int[] disables, int[] enables, bool enabled)
    {
        Play("1");
        // The loop below first brings the lock to 0, so that the counts start from a known state.
        var input = demo.manager.tileSwitchInput!;
        while (input.inputDisableLock > 0) input.EnableInput(this);
        foreach (var _ in disables) input.DisableInput(this);
        // Each enable comes from a new object: the lock counts calls and does not ask who disabled
        // it.
        foreach (var _ in enables) input.EnableInput(new object());
        Assert.Equal(enabled, input.isActive);
        Assert.Equal(enabled, input.IsInputEnabled());
        Assert.True(input.inputDisableLock >= 0);
    }

    [Fact]
    public void A_finger_flick_released_before_the_next_frame_still_swaps()
    {
        Play("1 2 3", "4 5 6", "1 2 3");
        Record();
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(1f, -1f, -10f);
        host.Step();
        var finger = VirtualInputSource.Install(host.World);
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        var start = T(1, 1).Transform.Position;
        finger.Press(Screen(start));
        host.Step();
        // Moved and released with no frame between, so the drag has to be judged although the
        // finger is already up. 0.4 straight down is past the 0.15 a swap needs and points at cell
        // 2,1.
        finger.MoveTo(Screen(start + new Vector3(0f, -0.4f, 0f)));
        finger.Release();
        host.Step();
        Assert.Equal(new[] { "started 1,1 2,1" }, events);
    }

    [Fact]
    public void Pressing_a_tile_starts_its_drag_and_lifts_it_without_allocating_once_warm()
    {
        Play("1 2 3", "4 5 6", "1 2 3");
        var finger = InputSystem.Of(host.World).Finger;
        var tile = T(1, 1);
        // Both events are built ahead, so that the readings cover the handling of the press alone.
        var down = new InputFingerEventArgs(new FingerEvent { Kind = FingerEventKind.Down, Finger = finger, Selection = tile.SceneObject });
        var up = new InputFingerEventArgs(new FingerEvent { Kind = FingerEventKind.Up, Finger = finger, Selection = tile.SceneObject });
        var art = tile.GetAllInChildren<SpriteRenderer>(true);
        var order = art[0].SortingOrder;
        var pressBytes = new List<long>();
        var lifted = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Input.HandleOnFingerDown(down);
            pressBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            host.Step(3);
            lifted.Add(art[0].SortingOrder);
            Assert.Same(tile, Input.dragSelectedTile);
            Input.HandleOnFingerUp(up);
            host.Step(3);
        }
        // Counted in an optimised build, the one the game ships as (unoptimised game code makes 72 B a press more).
        var optimised = typeof(QuorTileSwitchInput).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
            .OfType<System.Diagnostics.DebuggableAttribute>().All(a => !a.IsJITOptimizerDisabled);
        // The first two presses may still make what later ones reuse, so only the third and fourth
        // have to be free of allocation.
        if (optimised) Assert.True(pressBytes.Skip(2).All(b => b == 0), "bytes of each press: " + string.Join(" ", pressBytes));
        // Each press lifted the tile above the others while it was held, and each release put it back.
        Assert.All(lifted, o => Assert.True(o > order));
        Assert.Equal(order, art[0].SortingOrder);
        Assert.Null(Input.dragSelectedTile);
        Assert.Empty(Animations.sortingMovers);
    }

    // ---- Outcomes ----

    public static TheoryData<string, string[], int, int, TileMoveDirection, string, string[]> Outcomes => new()
    {
        {
            "a swap without a match goes back and costs nothing",
            new[] { "1 2 3", "4 5 6" }, 0, 0, TileMoveDirection.Right,
            "started 0,0 0,1|bad|returned", new[] { "1 2 3", "4 5 6" }
        },
        {
            "a swap that makes a line counts and the line is destroyed",
            new[] { "1 2 1", "3 1 4" }, 1, 1, TileMoveDirection.Top,
            "started 1,1 0,1|move", new[] { ". . .", "3 2 4" }
        },
        {
            "a move into an empty cell that makes no match goes back",
            new[] { "2 . 1", "3 1 4" }, 1, 1, TileMoveDirection.Top,
            "started 1,1 none|bad|returned", new[] { "2 . 1", "3 1 4" }
        },
        {
            "a move into an empty cell that makes a line counts",
            new[] { "1 . 1", "3 1 4" }, 1, 1, TileMoveDirection.Top,
            "started 1,1 none|move", new[] { ". . .", "3 . 4" }
        },
        {
            "a request off the board is refused",
            new[] { "1 2", "3 4" }, 0, 0, TileMoveDirection.Left,
            "", new[] { "1 2", "3 4" }
        },
    };

    /// <summary>
    /// A refused request raises no event and returns false, and a new move is counted only where
    /// the events hold move. In the line case the 1 from 1,1 rises between two others, the three
    /// are destroyed, and the top row stays empty because the board has no spawner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Swap_outcomes(string because, string[] rows, int row, int col, TileMoveDirection direction, string expected, string[] after)
    {
        Play(rows);
        Settle();
        Record();
        var moves = 0;
        Match3TurnDirector.OnNewMove += (_, _) => moves++;
        var asked = Animations.TryToMoveTile(T(row, col), direction);
        Settle();
        Assert.True(expected == string.Join("|", events), because + ": " + string.Join("|", events));
        Assert.Equal(Rows(after), demo.Picture());
        Assert.Equal(expected.Length > 0, asked);
        Assert.Equal(expected.Contains("move") ? 1 : 0, moves);
        // Whatever the outcome, each tile still listed must have ended its switch and lie exactly
        // on its cell.
        foreach (var t in AbstractTile.allInstantiatedTiles)
        {
            Assert.False(t.isTileSwitching);
            Assert.Equal(t.BoardPiece!.Transform.LocalPosition, t.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The mark is on the dragged tile alone, yet both tiles stay: neither bad, returned nor move
    /// follows the start.
    /// </summary>
    [Fact]
    public void A_tile_that_may_not_switch_back_stays_swapped_without_counting()
    {
        Play("1 2 3", "4 5 6");
        Settle();
        Record();
        T(0, 0).canSwitchBackOnMatchFail = false;
        Animations.TryToMoveTile(T(0, 0), TileMoveDirection.Right);
        Settle();
        Assert.Equal("started 0,0 0,1", string.Join("|", events));
        Assert.Equal(Rows("2 1 3", "4 5 6"), demo.Picture());
    }

    /// <summary>
    /// With no row to combine them, the two bombs trade cells, and nothing is raised after the
    /// start.
    /// </summary>
    [Fact]
    public void Two_power_tiles_that_no_combination_takes_stay_swapped_and_count_no_move()
    {
        Play("1 2 3", "4 5 6");
        demo.manager.triggersCombinedController!.triggersCombined = Array.Empty<AbstractTriggersCombined>(); // a table without rows
        Settle();
        var a = Spawn<BombTile>(0, 0, TileTypeAsset.BOMB, 1);
        var b = Spawn<BombTile>(0, 1, TileTypeAsset.BOMB, 2);
        Settle();
        Record();
        Assert.True(Animations.TryToMoveTile(a, b));
        Settle();
        Assert.Equal("started 0,0 0,1", string.Join("|", events));
        Assert.Same(b, P(0, 0).Tile);
        Assert.Same(a, P(0, 1).Tile);
    }

    [Fact]
    public void A_colour_bomb_swapped_with_a_coloured_tile_is_never_exchanged_in_the_grid()
    {
        Play("1 2 3", "4 5 6");
        Settle();
        var bomb = Spawn<BombTile>(0, 0, TileTypeAsset.COLORBOMB, 0, t => t.canHaveColor = false);
        bomb.tileColor = 0;
        Settle();
        var other = T(0, 1);
        Record();
        Assert.True(Animations.TryToMoveTile(bomb, other));
        host.Step(14); // past the 0.2 s of the swap
        // The grid has to be read between the swap and its way back: once settled, a pair
        // exchanged twice would look the same as one never exchanged.
        Assert.Same(bomb, P(0, 0).Tile);
        Assert.Same(other, P(0, 1).Tile);
        Settle();
        Assert.Equal("started 0,0 0,1|bad|returned", string.Join("|", events));
        Assert.Same(bomb, P(0, 0).Tile);
        Assert.Same(other, P(0, 1).Tile);
        Assert.Equal(P(0, 1).Transform.LocalPosition, other.Transform.LocalPosition);
    }

    /// <summary>
    /// For a swap of 0.2 s, 11 frames end nothing and 13 (0.217 s) have brought the bad event. The
    /// way back takes as long again: no return after 24 frames, but one by 26.
    /// </summary>
    [Fact]
    public void A_swap_takes_the_set_duration_and_its_way_back_as_long()
    {
        Play("1 2 3", "4 5 6");
        Settle();
        Record();
        Animations.TryToMoveTile(T(0, 0), TileMoveDirection.Right);
        host.Step(11); // 0.183 s
        Assert.Equal("started 0,0 0,1", string.Join("|", events));
        host.Step(2);
        Assert.Equal("started 0,0 0,1|bad", string.Join("|", events));
        host.Step(11);
        Assert.DoesNotContain("returned", events);
        host.Step(2);
        Assert.Contains("returned", events);
    }
    /// <summary>
    /// Each tile of a swap has its own tween, and the swap ends with the first that completes. The
    /// other may complete while a later swap runs and must then be ignored; killing the tweens by
    /// hand forces that order.
    /// </summary>
    [Fact]
    public void A_movement_tween_of_an_earlier_swap_that_ends_late_completes_nothing_of_a_later_swap()
    {
        Play("1 2 3", "4 5 6", "1 2 3");
        Settle();
        var ended = new List<AbstractTile>();
        AbstractTile.OnTileSwitchAnimEnded += (tile, _) => ended.Add(tile);
        AbstractTile a = T(0, 0), b = T(0, 1), c = T(2, 0), d = T(2, 1);
        a.canSwitchBackOnMatchFail = c.canSwitchBackOnMatchFail = false; // both swaps stay without going back
        // Finds the tween that moves the tile, and fails if there are none or several, as the
        // wrong one might then be completed.
        Tween MoveOf(AbstractTile tile)
        {
            var found = new List<Tween>();
            Tweening.FindByTarget(tile.SceneObject, found);
            return Assert.Single(found);
        }
        Assert.True(Animations.TryToMoveTile(a, TileMoveDirection.Right));
        var lateMove = MoveOf(b);
        MoveOf(a).Kill(complete: true); // the first swap ends with its first tween; the other is still on its way
        Assert.Equal(new[] { a, b }, ended);

        Assert.True(Animations.TryToMoveTile(c, TileMoveDirection.Right));
        lateMove.Kill(complete: true);
        Assert.Equal(new[] { a, b }, ended); // the first swap ends once, and the second has not ended
        Assert.True(c.IsMoving && d.IsMoving);
        Settle();
        Assert.Equal(new[] { a, b, c, d }, ended);
        Assert.Equal(Rows("2 1 3", "4 5 6", "2 1 3"), demo.Picture());
    }

    /// <summary>
    /// With the dragged tile out of place no movement runs whose end could report back. The
    /// animation has to call back at once, a single time, and clear both switching flags; the 30
    /// frames show that no second call follows.
    /// </summary>
    [Theory]
    [InlineData(true, TileTypeAsset.BOMB, TileTypeAsset.DIRECTIONAL_HOR, true, false)] // slide, dragged tile out of place
    [InlineData(true, TileTypeAsset.BOMB, TileTypeAsset.DIRECTIONAL_HOR, true, true)]
    [InlineData(false, TileTypeAsset.COLORBOMB, TileTypeAsset.BOMB, true, true)] // meeting, neither tile in place
    [InlineData(false, TileTypeAsset.BOMB, TileTypeAsset.BOMB, true, true)] // plain swap, neither tile in place
    public void A_move_animation_without_a_movement_completes_at_once(bool gameStyle, int srcType, int dstType, bool srcOut, bool dstOut)
    {
        Play("1 2 3", "4 5 6");
        Settle();
        var src = Spawn<BombTile>(0, 0, srcType, srcType == TileTypeAsset.COLORBOMB ? 0 : 1);
        var dst = Spawn<BombTile>(0, 1, dstType, dstType == TileTypeAsset.COLORBOMB ? 0 : 2);
        Settle();
        Animations.isQuorAnimations = gameStyle;
        Record();
        // SwitchTilesAnim is called directly, so the flags that its end has to clear are raised by
        // hand.
        src.isTileSwitching = dst.isTileSwitching = true;
        src.isDestroying = srcOut; // a tile being destroyed is no longer in place
        dst.isDestroying = dstOut;
        var finished = 0;
        Animations.SwitchTilesAnim(true, src, dst, (_, _, _) => finished++, false);
        Assert.Equal(1, finished);
        Assert.False(src.IsMoving || dst.IsMoving);
        host.Step(30);
        Assert.Equal(1, finished);
        Assert.False(src.isTileSwitching, "the dragged tile stays marked as switching");
        Assert.False(dst.isTileSwitching, "the other tile stays marked as switching");
        Assert.Same(src, P(0, 0).Tile); // never exchanged
        Assert.Same(dst, P(0, 1).Tile);
    }

    /// <summary>
    /// The pulse grows, then shrinks, each for 6 frames in the game's style or 12 in the other, as
    /// set by the 0.2 s in force when the swap began. With 6, the checks fall at frame 9, while it
    /// shrinks, and 15, when it is done; a pulse using the later 1 s would still be running then.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_swapped_tile_pulses_back_to_its_size_in_the_pulse_time_it_began_with(bool gameStyle, bool artDestroyed)
    {
        Play("1 2 3", "4 5 6");
        Settle();
        Animations.isQuorAnimations = gameStyle;
        Animations.tileSwitchAnimDelay = 0.2f;
        var tile = T(0, 0);
        tile.canSwitchBackOnMatchFail = false; // it stays swapped: no second pulse
        var art = tile.tileModelTransform!;
        Assert.True(Animations.TryToMoveTile(tile, TileMoveDirection.Right));
        Animations.tileSwitchAnimDelay = 1f; // a later setting does not reach the running pulse
        var pulseFrames = gameStyle ? 6 : 12;
        host.Step(pulseFrames / 2);
        // With the art gone there is no size to check, and the pulse has to end without an error
        // in the log.
        if (artDestroyed) art.Owner.Destroy(); // while it grows
        host.Step(pulseFrames);
        if (!artDestroyed) Assert.NotEqual(Vector3.One, art.LocalScale); // on its way back
        host.Step(pulseFrames / 2 + 3);
        if (!artDestroyed) Assert.Equal(Vector3.One, art.LocalScale);
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The target position here is all zeros, and the move has to run to it like any other.
    /// Halfway, the tile must be more than 0.1 from both its old cell and the origin, so it has
    /// neither stayed nor jumped.
    /// </summary>
    [Theory]
    [InlineData(0, 1, TileMoveDirection.Left)]
    [InlineData(1, 0, TileMoveDirection.Top)]
    public void A_tile_swapped_into_the_cell_at_the_board_origin_moves_there(int row, int col, TileMoveDirection direction)
    {
        Play("1 2 3", "4 5 6");
        Settle();
        Assert.Equal(Vector3.Zero, P(0, 0).Transform.LocalPosition); // the top-left cell lies at the board's origin
        var mover = T(row, col);
        var from = mover.Transform.LocalPosition;
        mover.canSwitchBackOnMatchFail = false; // it stays in the origin cell
        Assert.True(Animations.TryToMoveTile(mover, direction));
        host.Step(6); // about half the swap
        var halfway = mover.Transform.LocalPosition;
        Assert.True(Vector3.Distance(halfway, from) > 0.1f && halfway.Length() > 0.1f, "halfway at " + halfway);
        Settle();
        Assert.Same(mover, P(0, 0).Tile);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
        Assert.False(mover.isTileSwitching);
    }

    /// <summary>A component added to a tile after it was built: its tree no longer has its template's shape, so it is not kept.</summary>
    private sealed class Added : Component;

    /// <summary>
    /// The first swap lifts the 1 into the top row, where it is destroyed with the line. Its
    /// sorting mover outlives it: the next swap drops the mover if the tile is gone for good and
    /// keeps it if the tile may come back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swap_forgets_the_sorting_movers_of_tiles_gone_for_good_and_keeps_those_that_may_come_back(bool goneForGood)
    {
        Play("1 2 1", "3 1 4");
        Settle();
        var matched = T(1, 1);
        if (goneForGood) matched.SceneObject.Add<Added>();
        Animations.TryToMoveTile(matched, TileMoveDirection.Top);
        Settle();
        Assert.False(matched.IsAlive());
        Assert.Equal(goneForGood, matched.IsGoneForGood);
        Assert.Contains(Animations.sortingMovers, m => ReferenceEquals(m.tile, matched));
        var (a, b) = (T(1, 0), T(1, 1));
        Animations.TryToMoveTile(a, TileMoveDirection.Right);
        // Read before another frame runs, so the mover is dropped as the swap starts and not when
        // it ends.
        Assert.Equal(!goneForGood, Animations.sortingMovers.Exists(m => ReferenceEquals(m.tile, matched)));
        Assert.Contains(Animations.sortingMovers, m => ReferenceEquals(m.tile, a));
        Assert.Contains(Animations.sortingMovers, m => ReferenceEquals(m.tile, b));
        // The 3 and the 2 make no match and go back, so the picture is the one the first swap
        // left.
        Settle();
        Assert.Equal(Rows(". . .", "3 2 4"), demo.Picture());
    }
}
