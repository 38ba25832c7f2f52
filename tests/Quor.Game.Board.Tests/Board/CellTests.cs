/*
 * Pins down how a board cell behaves: its flags, its link to a tile, the events it raises,
 * reservations, neighbour links, and being taken out and put back. Each test first lays out a
 * small board with Build, one string per row, and only then reaches cells with P(row, column) and
 * tiles with T(row, column). In the strings a digit is a tile's colour, a dot is a cell without a
 * tile and # is an empty cell. Where destruction is involved, host.Step runs a frame before the
 * result is read.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

public class CellTests : BoardFixture
{
    [Fact]
    public void A_template_marked_empty_and_border_ends_up_empty()
    {
        Build("1");
        // The callback sets both flags through the lower-case members, so they contradict each
        // other when the cell is spawned; empty has to win.
        var cell = demo.renderer.SpawnBoardPiece<Match3BoardPiece>(0, 0, p =>
        {
            p.isEmpty = true;
            p.isBorderPiece = true;
        });
        Assert.True(cell.IsEmpty);
        Assert.False(cell.IsBorderPiece);
    }

    [Fact]
    public void Border_setter_clears_empty_only_when_set_true()
    {
        Build("#");
        var cell = P(0, 0);
        // A # cell starts empty, and passing false must leave that alone. Only passing true turns
        // it into a border, which cannot be empty as well.
        cell.IsBorderPiece = false;
        Assert.True(cell.IsEmpty);
        cell.IsBorderPiece = true;
        Assert.False(cell.IsEmpty);
    }

    [Theory]
    [InlineData(-3, 0, false)]
    [InlineData(2, 2, true)]
    public void BlockCount_never_drops_below_zero(int set, int stored, bool blocked)
    {
        Build(".");
        P(0, 0).BlockCount = set;
        Assert.Equal(stored, P(0, 0).BlockCount);
        Assert.Equal(blocked, P(0, 0).IsBlocked);
        // A plain cell answers -1 whatever its block count, which keeps it apart from a layered
        // cell worn down to 0.
        Assert.Equal(-1, P(0, 0).GetLayersLeft());
    }

    [Fact]
    public void Emptying_a_cell_that_held_a_tile_clears_isBlocked()
    {
        Build("1 .");
        P(0, 0).isBlocked = true;
        P(0, 1).isBlocked = true;
        // Both cells are blocked, but only the first holds a tile. Setting null unblocks a cell
        // only if a tile really leaves it, so the second stays blocked.
        P(0, 0).Tile = null;
        P(0, 1).Tile = null;
        Assert.False(P(0, 0).isBlocked);
        Assert.True(P(0, 1).isBlocked);
    }

    [Fact]
    public void Tile_setter_events_fire_only_on_a_change()
    {
        Build("1 .");
        var cell = P(0, 0);
        var tile = cell.Tile!;
        var events = new List<string>();
        AbstractBoardPiece.OnTileChanged += (c, t, old) => events.Add($"global {At(c)} {t?.tileColor} {old?.tileColor}");
        cell.OnTileChange += (c, t, old) => events.Add($"cell {At(c)} {t?.tileColor} {old?.tileColor}");
        // Cut the tile's link to the grid, so that the assertion below can tell whether setting
        // the same tile restores it.
        tile.board = null;

        cell.Tile = tile;           // same tile: no event, but cell and grid set again
        Assert.Empty(events);
        Assert.Same(demo.grid, tile.board);

        cell.TileRef = null;        // no event
        // The tile has to be back in the cell here, or setting Tile to null below would be no
        // change and raise nothing.
        cell.TileRef = tile;
        Assert.Empty(events);

        cell.Tile = null;
        P(0, 1).Tile = null;        // held nothing: no event
        // The new tile is null, so its colour prints as nothing and leaves two spaces before the
        // old colour 1. The static event comes before the cell's own.
        Assert.Equal(new[] { "global 0,0  1", "cell 0,0  1" }, events);
    }

    [Fact]
    public void Adjacency_tests()
    {
        Build("1 2 3", "4 5 6", "7 1 2");
        // Plain adjacency needs a shared edge, while area adjacency also takes the diagonals.
        // Neither counts the cell itself, and null answers false. Collinear cells share a row or
        // column at any distance up to the two tested here.
        var centre = P(1, 1);
        Assert.True(centre.IsAdjacentTo(P(0, 1)));
        Assert.False(centre.IsAdjacentTo(P(0, 0)));
        Assert.False(centre.IsAdjacentTo(centre));
        Assert.False(centre.IsAdjacentTo(null));
        Assert.True(centre.IsAreaAdjacentTo(P(0, 0)));
        Assert.True(centre.IsAreaAdjacentTo(P(2, 2)));
        Assert.False(centre.IsAreaAdjacentTo(centre));
        Assert.True(P(0, 0).IsCollinearWith(P(2, 0)));
        Assert.False(P(0, 0).IsCollinearWith(P(1, 1)));
    }

    [Fact]
    public void MoveTileTo_moves_and_onto_itself_leaves_the_cell_empty()
    {
        Build("1 .");
        var tile = T(0, 0);
        P(0, 0).MoveTileTo(P(0, 1));
        Assert.Equal(". 1", demo.Picture());
        Assert.Same(P(0, 1), tile.BoardPiece);
        // The move does not treat source and target being the same as a special case: the tile is
        // gone from the cell afterwards. A caller that wants to keep it must compare the cells
        // first.
        P(0, 1).MoveTileTo(P(0, 1));
        Assert.Equal(". .", demo.Picture());
    }

    [Fact]
    public void Destroying_a_tile_on_a_cell_gives_the_cell_points_then_its_event()
    {
        Build("1");
        var order = new List<string>();
        AbstractBoardPiece.OnAddScore += p => order.Add("score " + p);
        P(0, 0).OnTileDestroyed += (c, t) => order.Add("destroyed " + t!.tileColor);
        P(0, 0).RaiseEventTileDestroyed(T(0, 0));
        // The score event is raised even when the cell is worth 0 points, and it comes before the
        // cell's own event.
        Assert.Equal(new[] { "score 0", "destroyed 1" }, order);
    }

    [Fact]
    public void A_cells_destroyed_subscribers_leave_without_making_anything_and_a_copied_cell_keeps_its_own()
    {
        Build("1");
        var cell = P(0, 0);
        var heard = new List<string>();
        // The handlers are kept in locals so that the same instances can be removed later and no
        // delegate is created inside the measured stretch.
        BoardPieceSenderTileDelegate a = (c, t) => heard.Add("a"), b = (c, t) => heard.Add("b"), d = (c, t) => heard.Add("d");
        cell.OnTileDestroyed += a;
        cell.OnTileDestroyed += b;
        cell.OnTileDestroyed += d;
        cell.OnTileDestroyed += b; // twice: leaving takes the last one

        // Copy before anything is removed, so the copy starts with a, b, d, b while the original
        // goes on to lose two of them.
        var copy = host.World.Instantiate(cell.SceneObject).Get<Match3BoardPiece>()!;
        // Removing from an ordinary multicast delegate can build a new one, so demanding zero
        // bytes rules that way of storing subscribers out. Nothing else may run between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        cell.OnTileDestroyed -= b;
        cell.OnTileDestroyed -= a;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        cell.RaiseEventTileDestroyed(null);
        Assert.Equal(new[] { "b", "d" }, heard);

        // The copy came with the original's subscribers and leaves them on its own.
        heard.Clear();
        copy.RaiseEventTileDestroyed(null);
        Assert.Equal(new[] { "a", "b", "d", "b" }, heard);
        copy.OnTileDestroyed -= d;
        heard.Clear();
        copy.RaiseEventTileDestroyed(null);
        cell.RaiseEventTileDestroyed(null);
        // The copy lost only d and gives a, b, b; the original still gives b, d. Removing from one
        // therefore never touched the other's list.
        Assert.Equal(new[] { "a", "b", "b", "b", "d" }, heard);
    }

    [Fact]
    public void Reservations_are_released_only_by_their_holder_and_by_the_tile_dying()
    {
        Build("1 2 .");
        var cell = P(0, 2);
        var holder = new object();
        var other = new object();

        cell.ReservePiece(holder, T(0, 0));
        cell.ReservePiece(holder, T(0, 1)); // already reserved: unchanged
        Assert.Same(T(0, 0), cell.ReservedByTile);

        cell.UnreservePiece(other);
        Assert.True(cell.IsReserved);
        cell.UnreservePiece(null);
        Assert.True(host.Log.Contains("A null Sender is trying to UnReserve piece"));
        cell.UnreservePiece(holder);
        Assert.False(cell.IsReserved);
        Assert.Null(cell.ReservedByTile);

        // The cell is free at this point, so staying unreserved shows that a null sender is
        // refused and not just logged.
        cell.ReservePiece(null, T(0, 0));
        Assert.True(host.Log.Contains("A null Sender is trying to Reserve piece"));
        Assert.False(cell.IsReserved);

        cell.ReservePiece(holder, T(0, 1));
        // ReservePiece keeps an existing reservation, but the forced form replaces it even for a
        // different sender.
        cell.ForceReservePiece(other, T(0, 0));
        Assert.Same(T(0, 0), cell.ReservedByTile);

        // Nobody calls UnreservePiece here: the death of the reserved tile alone must free the
        // cell by the next frame.
        T(0, 0).DestroyGameObject();
        host.Step();
        Assert.False(cell.IsReserved);
    }

    [Fact]
    public void A_spawner_cell_is_listed_once()
    {
        Build("1S .");
        var spawners = demo.manager.logic!.tileSpawners;
        Assert.Equal(new[] { P(0, 0) }, spawners);
        // The S mark has already listed the cell, so setting true again must not add a second
        // entry. The same list object is read throughout.
        P(0, 0).IsTileSpawner = true;
        Assert.Single(spawners);
        P(0, 0).IsTileSpawner = false;
        Assert.Empty(spawners);
    }

    /// <summary>
    /// Taking the cell out cuts the links its neighbours hold to it, and bringing it back joins
    /// both directions again. Borders are recalculated once for each call, hence the counts 1 and
    /// then 2.
    /// </summary>
    [Fact]
    public void DisableBoardPiece_takes_the_cell_out_and_ReEnableBoardPiece_brings_it_back()
    {
        Build( // a board with a possible move, which its set-up preparation leaves as it is
            "1 2 3 4",
            "4 5S 6 1",
            "7 1 1 2");
        var cell = P(1, 1);
        var spawner = cell.Get<TileSpawnerBehavior>()!; // the "S" cell carries one
        var tile = cell.Tile!;
        var borders = 0;
        Match3BoardRenderer.OnBordersNeedRecalculation += () => borders++;

        cell.DisableBoardPiece(destroyTiles: true);
        host.Step();

        Assert.Equal("1 2 3 4\n4 # 6 1\n7 1 1 2", demo.Picture());
        Assert.False(tile.IsAlive());
        Assert.True(spawner.isSpawnerDestroying);
        Assert.Empty(demo.manager.logic!.tileSpawners);
        Assert.Null(P(0, 1).BottomLink);
        Assert.Null(P(2, 1).TopLink);
        Assert.DoesNotContain(cell, P(1, 0).neighbors);
        Assert.Same(P(0, 1), cell.neighbors[0]); // the cell's own arrays are kept
        Assert.Equal(1, borders);

        cell.ReEnableBoardPiece();
        Assert.False(cell.IsEmpty);
        Assert.True(cell.AllowTileFalling);
        // Coming back does not restore everything: the cell was a spawner before it was disabled
        // and no longer is.
        Assert.False(cell.IsTileSpawner);
        Assert.Contains(cell, P(1, 0).neighbors);
        Assert.Same(P(2, 1), cell.BottomLink);
        Assert.Same(cell, P(2, 1).TopLink);
        Assert.Same(cell, P(0, 1).BottomLink);
        Assert.Equal(2, borders);
    }

    [Fact]
    public void ResetToInitialCachedData_restores_the_chosen_values()
    {
        Build(".");
        var cell = P(0, 0);
        cell.IsEmpty = true;
        cell.isBlocked = true;
        cell.AllowTileFalling = false;
        // The flags stand for empty, blocked and tile falling in that order. The middle one is
        // false, so isBlocked keeps its changed value while the other two return to their starting
        // ones.
        cell.ResetToInitialCachedData(true, false, true);
        Assert.False(cell.IsEmpty);
        Assert.True(cell.isBlocked);
        Assert.True(cell.AllowTileFalling);
    }

    [Fact]
    public void Cell_kinds_are_playable_cells_and_empty_kinds_share_a_base()
    {
        Build("1 o");
        Assert.IsAssignableFrom<EmptyBoardPiece>(P(0, 1));
        var character = new SceneObject("CharacterBoardPiece").Add<CharacterEmptyBoardPiece>();
        Assert.IsAssignableFrom<EmptyBoardPiece>(character);
        var normal = demo.renderer.SpawnBoardPiece<QuorCasual.Game.Match3Engine.BoardPieces.NormalEmptyTileBoardPiece>(0, 0);
        Assert.IsAssignableFrom<QuorCasual.Game.Match3Engine.BoardPieces.NormalBoardPiece>(normal);
        // A cell has no collider of its own: touches and effects reach the tile's collider only.
        Assert.Null(normal.Get<Quor.Engine.Physics.Collider>());
    }
}
