/*
 * Checks which events a NeighbourMatchesListener raises when tiles beside its cell are matched or
 * destroyed, both for a listener fixed to a cell and for one carried by a tile. Listen turns each
 * event into a short text in events, and the tests compare that list with the expected texts.
 * Matches are passed straight to OnDestroyMatch, whereas single destructions go through the tile's
 * Destroy and a host step.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

/// <summary>Events of the neighbour match listener, on a cell and on a tile.</summary>
public class NeighbourListenerTests : BoardFixture
{
    private readonly List<string> events = new();

    /// <summary>
    /// Records matched events by the tile's own cell and the others by the cell the event names, so
    /// both kinds can be read as "row,column".
    /// </summary>
    private NeighbourMatchesListener Listen(SceneObject on)
    {
        var listener = on.Add<NeighbourMatchesListener>();
        listener.OnNeighborTileMatched += (_, cell, tile) => events.Add("matched " + At(tile!.BoardPiece));
        listener.OnNeighborNewMatch += (_, match) => events.Add("match " + match.Count);
        listener.OnNeighborTileDestroy += (_, cell, tile) => events.Add("destroyed " + At(cell));
        listener.OnNeighborTileForcesEventLaunch += (_, cell, tile) => events.Add("forced " + At(cell));
        return listener;
    }

    /// <summary>
    /// For a listener on 1,1 the sides are 0,1, 2,1, 1,0 and 1,2. The second case lists 0,1 1,0 2,1
    /// but expects 0,1 2,1 1,0: events follow the listener's order of sides, not the group's. Two
    /// tiles give no whole-match event, and a group touching no side gives none of either kind.
    /// </summary>
    public static TheoryData<string, string[], string[]> MatchCases => new()
    {
        // listener on cell 1,1 of a 3x4 board; the destroyed group; events in order
        { "row ending beside it", new[] { "1,2", "1,3", "0,3" }, new[] { "matched 1,2", "match 3" } },
        { "two neighbours in one group", new[] { "0,1", "1,0", "2,1" }, new[] { "matched 0,1", "matched 2,1", "matched 1,0", "match 3" } },
        { "fewer than three tiles", new[] { "1,0", "2,0" }, new[] { "matched 1,0" } },
        { "diagonals only", new[] { "0,0", "0,2", "2,2" }, System.Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void A_destroyed_match_raises_one_event_per_touched_neighbour_then_the_whole_match(string name, string[] group, string[] expected)
    {
        _ = name;
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        Listen(P(1, 1).SceneObject);
        // Reads "1,2" as row 1, column 2 from characters 0 and 2, so only single-digit cells work.
        var match = group.Select(g => T(g[0] - '0', g[2] - '0')).ToList();
        Match3LogicRaise(match);
        Assert.Equal(expected, events);
    }

    /// <summary>
    /// Hands the match to each listener in the world directly, without destroying any tile, so the
    /// board stays as built between calls.
    /// </summary>
    private void Match3LogicRaise(List<AbstractTile> match)
    {
        foreach (var l in host.World.FindAll<NeighbourMatchesListener>()) l.OnDestroyMatch(match);
    }

    [Fact]
    public void Watched_cells_are_the_screen_sides_whatever_the_gravity()
    {
        // The "<" gives the centre cell a sideways gravity. Sides taken relative to gravity would
        // be turned, yet the four screen sides must still be heard.
        Build("1 2 3", "2 3< 1", "3 1 2");
        Listen(P(1, 1).SceneObject);
        Match3LogicRaise(new List<AbstractTile> { T(0, 1) });
        Match3LogicRaise(new List<AbstractTile> { T(1, 2) });
        Match3LogicRaise(new List<AbstractTile> { T(2, 1) });
        Match3LogicRaise(new List<AbstractTile> { T(1, 0) });
        Assert.Equal(new[] { "matched 0,1", "matched 1,2", "matched 2,1", "matched 1,0" }, events);
    }

    [Fact]
    public void Destructions_by_an_excluded_destroyer_are_ignored_and_an_empty_destroyer_always_counts()
    {
        Build("1 2 3", "2 3 1");
        var listener = Listen(P(1, 1).SceneObject);
        // Matched against destroyedBy of the destroyed tile: 0,1 is dropped, 1,0 has another
        // destroyer, and 1,2 has none set and so cannot be excluded.
        listener.excludeByDestroyEffect.Add("ColorBomb");
        T(0, 1).destroyedBy = "ColorBomb";
        T(0, 1).Destroy(false, false, false, false);
        T(1, 0).destroyedBy = "CrystalBomb";
        T(1, 0).Destroy(false, false, false, false);
        T(1, 2).Destroy(false, false, false, false);
        T(0, 0).Destroy(false, false, false, false);   // diagonal
        host.Step();
        // Sorted, since the test is about which cells are heard and not in what order.
        Assert.Equal(new[] { "destroyed 1,0", "destroyed 1,2" }, events.OrderBy(e => e));
    }

    [Fact]
    public void A_tile_listener_follows_its_tile_and_its_whole_match_event_obeys_its_own_tile_exclusion()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var tile = T(0, 0);
        var listener = Listen(tile.SceneObject);
        // One frame lets the listener attach itself to the tile before cachedNeighboursListener is
        // read.
        host.Step();
        Assert.Same(listener, tile.cachedNeighboursListener);
        Assert.False(listener.isPieceListener);

        // Move the tile to the centre: it leaves 0,1 and 1,0 and hears 1,1's neighbours.
        P(0, 0).Tile = null;
        // The tile's cell and the cell's tile are both set, so the two sides of the link agree
        // before the match is raised.
        tile.BoardPiece = P(1, 1);
        P(1, 1).Tile = tile;
        // Only 1,2 is beside the centre; 0,2 and 2,2 are diagonal to it but still count towards
        // the match of 3.
        var match = new List<AbstractTile> { T(1, 2), T(0, 2), T(2, 2) };
        listener.OnDestroyMatch(match);
        Assert.Equal(new[] { "matched 1,2", "match 3" }, events);

        events.Clear();
        listener.excludeByDestroyEffect.Add("Saw");
        // Marks the listener's own tile, not a neighbour. The whole-match event is silenced by it,
        // while 1,2 has a different destroyer and is still reported.
        tile.destroyedBy = "Saw";
        listener.OnDestroyMatch(match);
        Assert.Equal(new[] { "matched 1,2" }, events);
    }

    /// <summary>
    /// In "one step" the tile ends on 0,1 and hears 0,0, 0,2 and 1,1, while the cell listener hears
    /// 0,0, 1,1 and 2,0. The moving tile is never destroyed, so when it ends on 0,0 or 1,1 the cell
    /// listener does not report that cell.
    /// </summary>
    public static TheoryData<string, string[], string[]> MovingTileCases => new()
    {
        // a listening tile starting on 0,0 of a 3x3 board, beside a cell listener on 1,0; the cells it is swapped into
        // in turn; what each hears when every other tile is destroyed
        { "never moved", System.Array.Empty<string>(), new[] { "cell 1,1", "cell 2,0", "tile 0,1", "tile 1,0" } },
        { "one step", new[] { "0,1" }, new[] { "cell 0,0", "cell 1,1", "cell 2,0", "tile 0,0", "tile 0,2", "tile 1,1" } },
        { "to the centre", new[] { "0,1", "1,1" }, new[] { "cell 0,0", "cell 2,0", "tile 0,1", "tile 1,0", "tile 1,2", "tile 2,1" } },
        { "there and back", new[] { "0,1", "1,1", "0,1", "0,0" }, new[] { "cell 1,1", "cell 2,0", "tile 0,1", "tile 1,0" } },
        { "onto the cell listener", new[] { "1,0" }, new[] { "cell 0,0", "cell 1,1", "cell 2,0", "tile 0,0", "tile 1,1", "tile 2,0" } },
        { "off it again", new[] { "1,0", "0,0" }, new[] { "cell 1,1", "cell 2,0", "tile 0,1", "tile 1,0" } },
    };

    /// <summary>
    /// A tile listener leaves its sides' destroy events and joins the new ones at every move: it hears only the cells
    /// beside where it ends, a cell it left and joined again is heard once, and the cell listener sharing those
    /// events keeps hearing its own sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(MovingTileCases))]
    public void A_moving_tile_listener_hears_the_destroyed_tiles_beside_its_last_cell_only(string name, string[] path, string[] expected)
    {
        _ = name;
        Build("1 2 3", "2 3 1", "3 1 2");
        var tile = T(0, 0);
        P(1, 0).SceneObject.Add<NeighbourMatchesListener>().OnNeighborTileDestroy += (_, cell, _) => events.Add("cell " + At(cell));
        tile.SceneObject.Add<NeighbourMatchesListener>().OnNeighborTileDestroy += (_, cell, _) => events.Add("tile " + At(cell));
        host.Step();
        foreach (var step in path)
        {
            // Read again at each step, so the walk relies on the previous swap having updated the
            // tile's BoardPiece.
            var from = (Match3BoardPiece)tile.BoardPiece!;
            var to = P(step[0] - '0', step[2] - '0');
            var other = to.Tile;
            // The displaced tile goes back into the cell just left, so the board stays full and
            // each other cell has a tile to destroy.
            from.Tile = other;
            to.Tile = tile;
        }
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                if (!ReferenceEquals(T(r, c), tile)) T(r, c).Destroy(false, false, false, false);
        host.Step();
        // Sorting removes the order of destruction but keeps duplicates, so a cell joined twice
        // and heard twice would fail here.
        Assert.Equal(expected, events.OrderBy(e => e, System.StringComparer.Ordinal));
    }
}
