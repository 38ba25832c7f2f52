/*
 * Runs ConveyorBeltController on small boards written as rows of colour digits. A test builds the
 * board, describes belts as ordered cell lists through Belt, and hands them to AddBelts, which
 * attaches the controller and builds the belts on the grid. The tests then either run MoveTiles as
 * a routine for a single step, or feed counted moves to the turn handler and mark the board
 * stable. Results are read back as one string by Colours. The board must exist before AddBelts,
 * because the controller is parented to it and reads its grid.
 */
using System.Numerics;
using LevelLayoutEditor.Data;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;
using Sense = ConveyorBeltController.ConveyorBeltSense;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>Conveyor belts over small boards: the belt step, the belt move after the player's moves, teleports and the belt graphics.</summary>
public sealed class ConveyorBeltTests : PlayFixture
{
    /// <summary>
    /// Set by AddBelts, so it stays null in a test that builds its belts another way, as the layout
    /// document test does.
    /// </summary>
    private ConveyorBeltController belts = null!;

    /// <summary>A belt through the cells in order (closed); a jump between cells that are not side neighbours teleports.</summary>
    private static ConveyorBeltConfiguration Belt(params (int Row, int Col)[] cells)
    {
        var config = new ConveyorBeltConfiguration();
        // The order of the cells is the direction of travel, and the modulo below joins the last
        // cell to the first, so a belt has no open end.
        for (var i = 0; i < cells.Length; i++)
        {
            var (r, c) = cells[i];
            var (nr, nc) = cells[(i + 1) % cells.Length];
            // Adding the length minus one steps back without a negative index: with 6 cells, i = 0
            // gives 5, the last cell.
            var (pr, pc) = cells[(i + cells.Length - 1) % cells.Length];
            // Side neighbours differ by exactly one in row plus column. In a single row of three,
            // the step from (0,2) back to (0,0) gives 0 + 2 = 2 and so teleports; a diagonal step
            // also gives 2.
            var teleport = Math.Abs(nr - r) + Math.Abs(nc - c) != 1;
            // A teleporting cell has no neighbour to point at, so it keeps the direction in which
            // it was entered: (0,2) after (0,1) gives (0,1), which is Right.
            var (dr, dc) = teleport ? (r - pr, c - pc) : (nr - r, nc - c);
            // The last arm takes (1,0) and also anything that is not a unit step, such as a cell
            // that both jumps in and jumps out.
            var sense = (dr, dc) switch { (0, -1) => Sense.Left, (-1, 0) => Sense.Top, (0, 1) => Sense.Right, _ => Sense.Bottom };
            config.cells.Add(new ConveyorBeltConfiguration.ConveyorBeltCellConfiguration
            {
                Row = r, Col = c, NextRow = nr, NextCol = nc, PrevRow = pr, PrevCol = pc, Sense = sense, IsTeleport = teleport,
            });
        }
        return config;
    }

    private void AddBelts(params ConveyorBeltConfiguration[] configs)
    {
        // A fresh controller under the board, filled with its data before BuildBelts turns that
        // data into connected pieces on the grid.
        belts = new SceneObject("Belts", demo.board.Transform).Add<ConveyorBeltController>();
        belts.conveyorBeltsData.AddRange(configs);
        belts.BuildBelts(demo.grid);
    }

    /// <summary>Each row as the colours of its tiles, "." for a cell without one.</summary>
    private string Colours()
    {
        // Rows are joined by " / " and tiles by a space, so a whole board compares as one string.
        // A missing cell and an empty cell both read as ".".
        var rows = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
        {
            var row = new List<string>();
            for (var c = 0; c < demo.grid.numColumns; c++)
                row.Add(demo.grid[r, c]?.Tile is { } t ? t.tileColor.ToString(System.Globalization.CultureInfo.InvariantCulture) : ".");
            rows.Add(string.Join(" ", row));
        }
        return string.Join(" / ", rows);
    }

    /// <summary>
    /// Clockwise around a 2 by 3 board. The last cell (1,0) is a side neighbour of the first, so
    /// nothing on this ring teleports.
    /// </summary>
    private static readonly (int, int)[] TwoByThreeRing = { (0, 0), (0, 1), (0, 2), (1, 2), (1, 1), (1, 0) };

    /// <summary>
    /// Columns are the reason, the rows, the number of steps and the expected board. Read along the
    /// ring, the first case is 1 2 3 6 5 4 and becomes 4 1 2 3 6 5, which is "4 1 2 / 5 6 3" by
    /// rows.
    /// </summary>
    public static TheoryData<string, string[], int, string> Rotations => new()
    {
        { "every cell full: all tiles move one cell on", new[] { "1 2 3", "4 5 6" }, 1, "4 1 2 / 5 6 3" },
        { "an empty cell moves along like a tile", new[] { "1 . 3", "4 5 ." }, 1, "4 1 . / 5 . 3" },
        { "two steps move the holes two cells", new[] { "1 . 3", "4 5 ." }, 2, "5 4 1 / . 3 ." },
        { "a belt with no tile stays empty", new[] { ". . .", ". . ." }, 1, ". . . / . . ." },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_belt_step_rotates_the_belts_contents_by_one_cell(string because, string[] rows, int steps, string expected)
    {
        Build(rows);
        AddBelts(Belt(TwoByThreeRing));
        for (var i = 0; i < steps; i++)
        {
            // Each step runs to its end before the next starts. The limit of 60 leaves room, as
            // one step takes about 24 frames.
            var step = belts.StartRoutine(belts.MoveTiles());
            host.RunUntil(() => !step.IsRunning, 60);
        }
        Assert.True(expected == Colours(), because + ": " + Colours());
        // Every tile stands on its new cell, and no reservation or movement is left behind.
        foreach (var cell in TwoByThreeRing.Select(p => P(p.Item1, p.Item2)))
        {
            Assert.False(cell.IsReserved, because);
            if (cell.Tile is not { } tile) continue;
            Assert.Same(cell, tile.BoardPiece);
            Assert.False(tile.IsMoving, because);
            Assert.True(Vector3.Distance(cell.Transform.LocalPosition, tile.Transform.LocalPosition) < 1e-3f, because);
        }
    }

    [Fact]
    public void One_step_of_every_belt_lasts_one_cell_move_whatever_the_number_of_cells()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");
        // An outer ring of 12 cells and an inner one of 4 move in the same step, so a duration
        // that grew with the number of cells would show in the frame count.
        AddBelts(Belt((0, 0), (0, 1), (0, 2), (0, 3), (1, 3), (2, 3), (3, 3), (3, 2), (3, 1), (3, 0), (2, 0), (1, 0)), Belt((1, 1), (1, 2), (2, 2), (2, 1)));
        var step = belts.StartRoutine(belts.MoveTiles());
        var frames = 0;
        // Frames are stepped by hand to count them, and the limit of 100 ends the loop if the
        // routine never finishes.
        while (step.IsRunning && frames < 100)
        {
            host.Step();
            frames++;
        }
        // 0.4 s at 60 frames a second, plus at most one frame for the tween and one for the wait to see it end.
        Assert.InRange(frames, 24, 26);
        Assert.Equal("2 1 2 3 / 3 4 3 4 / 4 1 4 1 / 1 2 3 2", Colours());
    }

    [Fact]
    public void Two_counted_moves_make_one_belt_move_of_two_steps_with_one_sound()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        AddBelts(Belt((0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0), (1, 0)));
        var sounds = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        Settle();
        // The turn handler is called directly, so two moves are counted without any swap changing
        // the board.
        belts.Match3TurnDirector_OnNewMove(null, null);
        belts.Match3TurnDirector_OnNewMove(null, null);
        var before = Colours();
        Logic.IsBoardStable = true;
        Assert.True(belts.isPendingToMove);
        var frames = 0;
        while (belts.isPendingToMove && frames < 200)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(new[] { ConveyorBeltController.STEP_SOUND }, sounds);
        Assert.Equal(0, belts.moveCount);
        // Two steps of 24 frames make 48; the upper bound leaves five frames for starting, waiting
        // and finishing.
        Assert.InRange(frames, 48, 53);
        Assert.NotEqual(before, Colours());
        Assert.Equal(1, belts.beltMovesStarted);
    }

    [Fact]
    public void A_move_counted_during_a_belt_move_waits_for_the_next_one()
    {
        Play("1 2 3", "2 3 1", "3 1 2");
        AddBelts(Belt((0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0), (1, 0)));
        Settle();
        belts.Match3TurnDirector_OnNewMove(null, null);
        Logic.IsBoardStable = true;
        // Five frames are well inside the first step of about 24, so the next move is counted
        // while the belt is still running.
        host.Step(5);
        belts.Match3TurnDirector_OnNewMove(null, null);
        host.RunUntil(() => !belts.isPendingToMove, 200);
        // The late move is neither lost nor added to the running belt move: it stays in the count.
        Assert.Equal(1, belts.moveCount);
    }

    [Fact]
    public void A_teleporting_cell_slides_a_copy_off_its_edge_and_the_tile_in_from_before_the_next_cell()
    {
        // In a single row the belt can only close by jumping from column 2 back to column 0, which
        // makes (0,2) the teleporting cell.
        Build("1 2 3");
        AddBelts(Belt((0, 0), (0, 1), (0, 2)));
        var last = P(0, 2).Get<ConveyorBeltBehavior>()!;
        Assert.True(last.isTeleport);
        // The cell on the right edge sends its copy one cell further right; the tile comes in from left of column 0.
        Assert.Equal(P(0, 2).Transform.Position + new Vector3(1, 0, 0), last.teleportSourPos);
        Assert.Equal(P(0, 0).Transform.Position + new Vector3(-1, 0, 0), last.teleportDestPos);
        // The board is placed after its set-up: the jump follows the cells where they stand when the belt moves.
        demo.board.Transform.Position += new Vector3(3f, -2f, 0f);
        var tile = T(0, 2);
        // Counted before the step starts, so the temporary copy shows as a rise during the step
        // and its removal as a return to this number.
        var copies = World().FindAll<SpriteRenderer>().Count;
        var step = belts.StartRoutine(belts.MoveTiles());
        // Six frames are 0.1 s of the 0.4 s move, early enough for the incoming tile to be still
        // left of the first cell.
        host.Step(6);
        Assert.True(World().FindAll<SpriteRenderer>().Count > copies, "a copy of the tile's picture slides off");
        Assert.True(tile.Transform.Position.X < P(0, 0).Transform.Position.X, "the tile slides in from before the first cell");
        Assert.Equal(P(0, 0).Transform.Position.Y, tile.Transform.Position.Y, 3);
        host.RunUntil(() => !step.IsRunning, 60);
        host.Step();
        Assert.Equal(copies, World().FindAll<SpriteRenderer>().Count);
        Assert.Equal("3 1 2", Colours());
        Assert.Same(tile, T(0, 0));
    }

    private static Quor.Engine.Loop.World World() => Quor.Engine.Loop.World.Current;

    [Fact]
    public void Redrawing_a_teleporting_cell_keeps_its_two_hatches()
    {
        Build("1 2 3");
        AddBelts(Belt((0, 0), (0, 1), (0, 2)));
        var last = P(0, 2).Get<ConveyorBeltBehavior>()!;
        // Two redraws in a row would leave more than two hatches if the earlier ones were kept.
        // The second check below counts sprites among the children, so it also finds hatches that
        // have dropped out of teleporterMasks.
        last.UpdateGraphics();
        last.UpdateGraphics();
        host.Step();
        Assert.Equal(2, last.renderer!.teleporterMasks.Count(m => m.IsAlive()));
        Assert.Equal(2, last.renderer.GetAllInChildren<SpriteRenderer>().Count(r => r.Sprite == QuorCasual.Art.GameArt.Get(QuorCasual.Art.MechanicsArt.BELT_MASK)));
    }

    [Fact]
    public void A_record_of_a_missing_cell_is_skipped_and_a_belt_broken_by_it_stands_still()
    {
        // The "-" leaves (1,1) out of the grid, so only three of the belt's four records get a
        // behaviour.
        Build("1 2", "3 -");
        var config = Belt((0, 0), (0, 1), (1, 1), (1, 0));
        AddBelts(config);
        Assert.Equal(3, belts.connectedPieces[0].behaviors.Count);
        var step = belts.StartRoutine(belts.MoveTiles());
        host.RunUntil(() => !step.IsRunning, 60);
        // (0,1) leads into the missing cell and keeps its tile; moving the others would put two tiles in (0,1).
        Assert.Equal("1 2 / 3 .", Colours());
        Assert.All(belts.connectedPieces[0].behaviors, b => Assert.False(b.takesPart));
    }

    /// <summary>
    /// Columns are the sense out, the sense in, whether the previous cell teleports, whether the
    /// segment is straight, and its turn. Bottom after Right would be a corner, but is straight
    /// when the previous cell teleports. Left after Right is a reversal, for which no corner turn
    /// exists, hence null.
    /// </summary>
    public static TheoryData<Sense, Sense, bool, bool, Vector3?> Segments => new()
    {
        { Sense.Right, Sense.None, false, true, new Vector3(0, 0, -90) },
        { Sense.Bottom, Sense.Right, true, true, new Vector3(0, 0, 180) },
        { Sense.Bottom, Sense.Left, false, false, new Vector3(0, 180, -90) },
        { Sense.Right, Sense.Top, false, false, new Vector3(0, 0, 0) },
        { Sense.Left, Sense.Bottom, false, false, new Vector3(-180, -180, 0) },
        { Sense.Left, Sense.Right, false, false, null },
        { Sense.Top, Sense.Top, false, true, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void The_belt_graphic_picks_and_turns_its_segment_by_the_senses_in_and_out(Sense sense, Sense prev, bool prevTeleports, bool straight, Vector3? rotation)
    {
        Assert.Equal(straight, ConveyorBeltBoardPieceRenderer.IsStraight(sense, prev, prevTeleports));
        var turn = straight ? ConveyorBeltBoardPieceRenderer.StraightRotation(sense) : ConveyorBeltBoardPieceRenderer.CornerRotation(sense, prev);
        Assert.Equal(rotation, turn);
    }

    [Fact]
    public void The_layout_document_builds_the_belts_once_the_board_has_finished_its_setup()
    {
        Build("1 2 3", "2 3 1");
        // The layout form stores the sense as an integer and is given no teleport flag here, only
        // the next and previous cells.
        var info = new ControllerInfo
        {
            Id = ControllerInfo.PANEL_CONVEYORBELT_TOKEN,
            ConveyorBelts = new List<ConveyorBeltInfo> { new() { cells = Belt((0, 0), (0, 1), (0, 2), (1, 2), (1, 1), (1, 0)).cells.Select(c => new ConveyorBeltCellInfo { Row = c.Row, Col = c.Col, NextRow = c.NextRow, NextCol = c.NextCol, PrevRow = c.PrevRow, PrevCol = c.PrevCol, Sense = (int)c.Sense }).ToList() } },
        };
        ControllerTemplates.RegisterAll();
        var obj = info.ToGameObject_ConveyorBelt(demo.board.SceneObject)!;
        var controller = obj.Get<ConveyorBeltController>()!;
        Assert.Equal(Sense.Right, controller.conveyorBeltsData[0].cells[0].Sense);
        // Creating the object only copies the data; the pieces wait for the board's set-up event.
        Assert.Empty(controller.connectedPieces);
        demo.renderer.RaiseBoardFinishedSetupEvent();
        // Raised a second time on purpose: the single connected piece below shows that a repeated
        // event does not build the belts again.
        demo.renderer.RaiseBoardFinishedSetupEvent();
        Assert.Single(controller.connectedPieces);
        Assert.Equal(6, controller.connectedPieces[0].behaviors.Count);
    }
}
