/*
 * Plays small boards drawn as text through the running game and checks where tiles end, how fast
 * they fall and what a fall allocates. A test draws its board with Play, or with Build when the
 * game must not start yet, then advances it by counted frames with host.Step or to rest with
 * Settle. The result is read from single cells and tiles (P and T) or as a whole from
 * demo.Picture, compared with Rows. A test that follows one tile takes its reference before the
 * first step, because the tile changes cell afterwards.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Gravity;

public class TileGravityTests : PlayFixture
{
    /// <summary>
    /// Each case holds the rule, the board as drawn (top row first) and the picture once settled. A
    /// dot is an empty cell and # a cell no tile enters; a mark after a cell turns its gravity and
    /// is absent from the expected picture. In the contested case 5&lt; pulls to the left: 5 in row
    /// 1 takes the gap before 2 in row 0 can drop into it, and 3 then falls into the cell that 5
    /// left.
    /// </summary>
    public static TheoryData<string, string[], string[]> Falls => new()
    {
        {
            "a column over a hole falls to the bottom",
            new[] { "1", "2", ".", ".", "3" },
            new[] { ".", ".", "1", "2", "3" }
        },
        {
            "the tile over a hole slides to its bottom-left when both diagonals are open",
            new[] { ". 1 .", ". # ." },
            new[] { ". . .", "1 # ." }
        },
        {
            "a shadow cell is filled by the right-hand of two tiles in the same row",
            new[] { "1 # 2", "3 . 4", "5 6 7" },
            new[] { "1 # .", "3 2 4", "5 6 7" }
        },
        {
            "a contested cell goes to the tile in the lower row first",
            new[] { "1 2 3", "4 . 5<", "6 7 8" },
            new[] { "1 2 .", "4 5 3", "6 7 8" }
        },
        {
            "a diagonal target with a tile above it in its column is left to that tile",
            new[] { "2 1 .", ". # ." },
            new[] { ". . .", "2 # 1" }
        },
        {
            "a tile that can fall straight never slides",
            new[] { "1 . .", ". . .", ". . ." },
            new[] { ". . .", ". . .", "1 . ." }
        },
        {
            "a tile that meets a full column goes on diagonally without stopping",
            new[] { "1 . .", ". . .", "3 . 4" },
            new[] { ". . .", ". . .", "3 1 4" }
        },
        {
            "tiles never slide into a hole or out of the board",
            new[] { "1 #", "# #" },
            new[] { "1 #", "# #" }
        },
        {
            "a cell with upward gravity sends its tile up",
            new[] { ".^", "1^" },
            new[] { "1", "." }
        },
    };

    [Fact]
    public void Nothing_falls_before_the_game_starts_and_the_first_frame_after_starts_the_fall()
    {
        // Build leaves the game unstarted, and showing the board is not starting it: ten frames
        // pass with both tiles at rest although the cells below them are empty.
        Build("1 2", ". .", ". .");
        Logic.ChangeStateToShowBoard(0f, 0f);
        host.Step(10);
        Assert.False(T(0, 0).IsMoving || T(0, 1).IsMoving);
        Assert.Equal(Rows("1 2", ". .", ". ."), demo.Picture());
        Logic.ChangeStateToStarGame(null);
        // One frame is enough here; a fall that began a frame later would fail the next assertion.
        host.Step();
        Assert.True(T(0, 0).IsMoving && T(0, 1).IsMoving);
        Settle();
        Assert.Equal(Rows(". .", ". .", "1 2"), demo.Picture());
    }

    [Theory]
    [MemberData(nameof(Falls))]
    public void Tiles_fall_and_slide_as_the_rules_say(string because, string[] before, string[] after)
    {
        Play(before);
        Settle();
        // The pictures are compared inside Assert.True so that a failure prints the rule of the
        // case and the board as it ended.
        Assert.True(Rows(after) == demo.Picture(), because + "\n" + demo.Picture());
    }

    [Fact]
    public void A_column_over_a_hole_starts_from_the_bottom_each_tile_following_the_one_below_at_its_speed()
    {
        Play("1", "2", "3", ".", ".", ".", ".", "4");
        // Taken before the first step, so index 2 stays the tile that began in row 2 wherever it
        // has moved to.
        var tiles = new[] { T(0, 0), T(1, 0), T(2, 0) };
        host.Step();
        // After one frame only tile 3 moves, since the cells below 1 and 2 are still occupied; two
        // frames later the whole column is in motion.
        Assert.Equal(new[] { false, false, true }, tiles.Select(t => t.gravity!.isInMotion));
        Assert.Same(tiles[2], P(3, 0).ReservedByTile); // the bottom tile reserved the cell below
        host.Step(2);
        Assert.All(tiles, t => Assert.True(t.gravity!.isInMotion && t.IsMoving));
        Assert.All(tiles, t => Assert.Equal(tiles[2].gravity!.fallingSpeed, t.gravity!.fallingSpeed)); // followers copy the speed below
        Settle();
        Assert.Equal(Rows(".", ".", ".", ".", "1", "2", "3", "4"), demo.Picture());
    }

    /// <summary>
    /// The first frame sets the speed to 1 and each later one adds 15 / 60 = 0.25, so frame 2 gives
    /// 1.25 and frame 11 gives 1 + 10 * 0.25 = 3.5. The limit of 13 takes 48 additions, reached at
    /// frame 49, so frame 60 lies well past it.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f + 15f / 60f)]
    [InlineData(11, 1f + 10 * 15f / 60f)]
    [InlineData(60, 13f)]
    public void Speed_starts_at_one_grows_by_fifteen_per_second_and_stops_at_thirteen(int frames, float speed)
    {
        // The column is long enough that the tile is still falling at frame 60; a landing would
        // set its speed back to 0 and spoil the last case.
        var rows = new string[40];
        rows[0] = "1";
        for (var i = 1; i < rows.Length; i++) rows[i] = ".";
        Play(rows);
        var gravity = T(0, 0).gravity!;
        var max = 0f;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // The highest speed is kept frame by frame, so one that overshoots 13 and is cut back
            // later fails too.
            max = MathF.Max(max, gravity.fallingSpeed);
        }
        Assert.Equal(speed, gravity.fallingSpeed, 3);
        Assert.True(max <= 13f);
    }

    [Fact]
    public void A_landed_tile_is_snapped_keeps_its_last_speed_and_bounces_its_art_once()
    {
        // The tile crosses two cells, from row 0 to row 2 above the standing 2, yet must bounce
        // only where it stops and not in the cell it passes.
        Play("1", ".", ".", "2");
        var tile = T(0, 0);
        var bounces = 0;
        TileBounceEffect.OnTileBounced += _ => bounces++;
        Settle();
        Assert.Same(tile, P(2, 0).Tile);
        // The positions must match exactly: a remainder of the last frame's movement left on the
        // tile would fail here.
        Assert.Equal(P(2, 0).Transform.LocalPosition, tile.Transform.LocalPosition);
        // Landing clears the running speed, while fallingSpeedBeforeStop keeps the one reached; it
        // is above 1 because the tile sped up from its starting speed of 1.
        Assert.Equal(0f, tile.gravity!.fallingSpeed);
        Assert.True(tile.gravity.fallingSpeedBeforeStop > 1f);
        Assert.Equal(1, bounces);
        host.Step(30);
        Assert.Equal(Vector3.Zero, tile.tileModelTransform!.LocalPosition); // the art is back after its bounce
        Assert.False(tile.Get<TileBounceEffect>()!.isBouncing);
    }

    [Fact]
    public void Switching_gravity_off_mid_fall_stops_the_tile_in_the_cell_it_reaches()
    {
        Play("1", ".", ".", ".", ".");
        var tile = T(0, 0);
        // After five frames the tile is between cells on its way to row 1. Losing gravity must not
        // leave it hanging there: it finishes that one cell, and goes on to row 4 only when
        // gravity is back.
        host.Step(5);
        tile.gravity!.AffectsGravity = false;
        Settle();
        Assert.Same(tile, P(1, 0).Tile);
        tile.gravity.AffectsGravity = true;
        Settle();
        Assert.Same(tile, P(4, 0).Tile);
    }

    [Fact]
    public void A_destination_blocked_while_the_tile_falls_destroys_the_tile_on_arrival()
    {
        Play("1", ".", "2");
        var tile = T(0, 0);
        host.Step(3);
        // The tile is already on its way to row 1 when the cell is blocked. It is not sent back:
        // it is destroyed on arrival and the cell stays empty.
        P(1, 0).IsBlocked = true;
        Settle();
        Assert.False(tile.IsAlive());
        Assert.Null(P(1, 0).Tile);
    }

    /// <summary>
    /// A tile that stays (gravity off, as a blocker, a thrown tile or a handed-over one) is put in the cell a tile is
    /// falling into: the falling tile goes back to the cell it left, the one falling behind it too, and the board settles.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_cell_taken_while_a_tile_falls_into_it_sends_the_tile_back_and_the_board_settles(int frames)
    {
        // Tile 2 falls towards row 2 and tile 1 follows into the cell it leaves, so sending 2 back
        // only works if 1 goes back as well. The frame counts place the new tile at the start of
        // the fall and at two later moments.
        Play("1", "2", ".", ".", "3");
        var top = T(0, 0);
        var falling = T(1, 0);
        host.Step(1 + frames);
        // Guards the setup: even in the latest case the tile must still be heading for row 2, or
        // the new tile would not be taking its destination.
        Assert.Same(P(2, 0), falling.gravity!.destinationPiece);
        var placed = demo.renderer.SpawnSpecificTileAt(new BoardCoord(2, 0), TileTypeAsset.NORMAL, 4, false);
        // Without this the placed 4 would itself fall on to the empty row 3, and the expected
        // picture would not hold.
        placed.gravity!.AffectsGravity = false;
        Settle();
        Assert.Equal(Rows("1", "2", "4", ".", "3"), demo.Picture());
        Assert.Same(top, P(0, 0).Tile);
        Assert.Same(falling, P(1, 0).Tile);
        // A reservation left on either cell would keep it claimed for a move that was called off.
        Assert.False(P(2, 0).IsReserved || P(1, 0).IsReserved);
        Assert.Equal(P(1, 0).Transform.LocalPosition, falling.Transform.LocalPosition);
    }

    [Fact]
    public void Paused_steps_move_nothing_and_falling_resumes_after()
    {
        Play("1", ".", ".", "2");
        var tile = T(0, 0);
        host.Step(3);
        var y = tile.Transform.LocalPosition.Y;
        var steps = Director.gravityStepsController!;
        // The pause is given straight to the steps controller while the frames keep running, so
        // the unchanged height shows that gravity itself stands still.
        steps.HandleOnPauseGame(true);
        host.Step(20);
        Assert.Equal(y, tile.Transform.LocalPosition.Y);
        steps.HandleOnPauseGame(false);
        Settle();
        Assert.Same(tile, P(2, 0).Tile);
    }

    [Fact]
    public void A_full_board_step_allocates_nothing()
    {
        var rows = new string[9];
        // Four full rows over five empty ones put 36 tiles in motion, so an allocation made per
        // tile or per step would show.
        for (var r = 0; r < 9; r++) rows[r] = r < 4 ? "1 2 3 4 5 1 2 3 4" : ". . . . . . . . .";
        Play(rows);
        var steps = Director.gravityStepsController!;
        host.Step(2);
        // One direct call before measuring lets one-time costs, such as lists growing, fall
        // outside the measured steps. GravitySteps is called without host.Step so that other work
        // of a frame is not counted.
        steps.GravitySteps();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) steps.GravitySteps();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Falling, landing, the bounce, the stable-board checks and what runs when the board is declared stable (the
    /// possible-move check, the hint countdown) keep nothing new: once two columns have fallen in turn (lists have grown
    /// to what a fall needs), the third column's fall (held until then) and the settling allocate nothing.
    /// </summary>
    [Fact]
    public void A_fall_and_its_settling_allocate_nothing_once_warm()
    {
        Play("1 2 3", "2 3 1", "3 1 2", ". . .", ". . .", "1 2 1");
        // ToList fixes the tiles while they still stand in rows 0 to 2; a lazy query would look
        // the cells up again after the fall.
        List<AbstractTile> Column(int c) => Enumerable.Range(0, 3).Select(r => T(r, c)).ToList();
        var second = Column(1);
        var held = Column(2);
        // With columns 1 and 2 held, column 0 falls alone first, then column 1, and only the third
        // fall is measured.
        foreach (var t in second.Concat(held)) t.gravity!.AffectsGravity = false;
        void FallAndSettle()
        {
            Settle();
            host.Step(40); // the checks run out: the board is declared stable
            Assert.True(Logic.IsBoardStable);
        }
        FallAndSettle();
        foreach (var t in second) t.gravity!.AffectsGravity = true;
        FallAndSettle();
        // Shows that the held column has not begun to fall, so that its whole fall lies inside the
        // measurement.
        Assert.All(held, t => Assert.False(t.IsMoving));
        foreach (var t in held) t.gravity!.AffectsGravity = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        FallAndSettle();
        // Read before the next assertion, whose arrays and queries allocate.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Three tiles dropped two rows onto the one in row 5, so rows 0 and 1 are empty and rows 2
        // to 5 filled in each column.
        for (var c = 0; c < 3; c++) Assert.Equal(new[] { false, false, true, true, true, true }, Enumerable.Range(0, 6).Select(r => P(r, c).Tile != null));
        Assert.Equal(0, bytes);
    }
}
