/*
 * Follows tiles through vertical tunnel runs whose first cell, the leader, decides how many may
 * enter. Showing the board forms the runs; the leader then measures the free cells below, opens
 * for that many tiles and closes the whole run behind the last. Some tests read this setup
 * directly, others play the board until it settles and check that gates, cells and tile marks are
 * back at rest. The last one feeds hand-made owners to the static conflict list.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

/// <summary>Tunnel runs ("t" cells): gates that open for the free cells below the run and shut behind the last tile.</summary>
public class TunnelCellTests : PlayFixture
{
    private EmptyTunnelBoardPiece Tunnel(int r, int c) => (EmptyTunnelBoardPiece)P(r, c);

    /// <summary>
    /// Closed takes both conditions: the cell is blocked and it lets no tile fall.
    /// </summary>
    private static bool Closed(Match3BoardPiece cell) => cell.IsBlocked && !cell.AllowTileFalling;

    /// <summary>
    /// Each board is one column with the run starting in row 1. In the third row only the free cell
    /// between the two runs counts, because the lower run ends the area, so the allowance is 1 and
    /// not 2.
    /// </summary>
    public static TheoryData<string[], int, string> Areas => new()
    {
        { new[] { "1", "t", ".", ".", "." }, 3, "three free cells" },
        { new[] { "1", "t", "2", ".", "." }, 2, "free cells below a filled one count" },
        { new[] { "1", "t", ".", "t", "." }, 1, "a second run lower in the column ends the area" },
        { new[] { "1", "t", "t", "2" }, 0, "nothing free below" },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_allowance_is_the_free_cells_below_the_run_in_its_column(string[] rows, int allowance, string because)
    {
        Build(rows);
        Logic.ChangeStateToShowBoard(0f, 0f);
        var leader = Tunnel(1, 0);
        Assert.True(leader.isTunnelLeader, because);
        // The area has to be gathered first, since the allowance is counted from it.
        leader.SetAreaOfEffectGroup();
        Assert.Equal(allowance, leader.GetAmmountOfSlotsForTunnel());
    }

    [Fact]
    public void The_run_knows_its_leader_its_cells_and_its_tail_once_however_often_it_is_shown()
    {
        Build("1", "t", "t", "t", ".");
        Logic.ChangeStateToShowBoard(0f, 0f);
        // Shown a second time on purpose: if the run were collected again on top of the first, the
        // group would hold six entries and not three.
        Logic.ChangeStateToShowBoard(0f, 0f);
        var leader = Tunnel(1, 0);
        Assert.True(leader.isTunnelLeader);
        Assert.False(Tunnel(2, 0).isTunnelLeader);
        Assert.Equal(new[] { P(1, 0), P(2, 0), P(3, 0) }, leader.tunnelGroup.Cast<Match3BoardPiece>());
        Assert.Same(P(4, 0), leader.tailPiece);
        Assert.Same(P(3, 0), leader.LastPiece);
        Assert.All(leader.tunnelGroup, c => Assert.True(Closed(c)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void The_gates_open_for_the_free_cells_below_and_shut_behind_the_last_tile(int runLength, int freeBelow)
    {
        // Four tiles fill rows 0 to 3, so the run starts in row 4 and the first free cell below it
        // is row 4 + runLength.
        var rows = new List<string> { "1", "2", "3", "4" };
        for (var i = 0; i < runLength; i++) rows.Add("t");
        for (var i = 0; i < freeBelow; i++) rows.Add(".");
        Play(rows.ToArray());
        var leader = Tunnel(4, 0);
        var openedFor = new List<int>();
        var passed = 0;
        var wasOpen = false;
        TileGravityController.OnTileStartedLeavingBoardPiece += (piece, _) =>
        {
            // Only departures from the leader are counted, so a tile counts once however long the
            // run is.
            if (ReferenceEquals(piece, leader)) passed++;
        };
        var inside = new List<bool>();
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            // Notes the allowance only at the step where the gates go from shut to open, not on
            // each step they stay open.
            if (leader.AllowTileFalling && !wasOpen) openedFor.Add(leader.maxTilesToAllowEntry);
            wasOpen = leader.AllowTileFalling;
            for (var c = 0; c < runLength; c++)
                if (P(4 + c, 0).Tile is { } t) inside.Add(t.cantBeTarget);
        }
        Settle();
        Assert.Equal(freeBelow, openedFor[0]);
        // No more than the four tiles above can pass. With 2 free cells, two pass and two stay
        // waiting above the run.
        Assert.Equal(Math.Min(4, freeBelow), passed);
        // A run of one cell gives the mark back at the moment the tile arrives (it leaves the run at once).
        if (runLength > 1) Assert.Contains(true, inside);
        Assert.All(leader.tunnelGroup, c => Assert.True(Closed(c)));
        Assert.False(leader.hasOpenGates);
        Assert.False(leader.isClosingGates);
        // An empty cache, together with no tile left untargetable, shows that each mark taken on
        // entry was given back.
        Assert.Empty(leader.cachedCantBeTarget);
        for (var r = 0; r < freeBelow; r++) Assert.NotNull(P(4 + runLength + r, 0).Tile);
        for (var c = 0; c < runLength; c++) Assert.Null(P(4 + c, 0).Tile);
        Assert.All(AbstractTile.allInstantiatedTiles, t => Assert.False(t.cantBeTarget));
    }

    [Fact]
    public void A_tile_that_was_untargetable_before_it_entered_stays_so()
    {
        Play("1", "t", ".");
        var tile = T(0, 0);
        // Set before the first step, so the tile enters already marked. On leaving it must get
        // back its own earlier value, not simply false.
        tile.cantBeTarget = true;
        Settle();
        Assert.Same(tile, P(2, 0).Tile);
        Assert.True(tile.cantBeTarget);
    }

    [Fact]
    public void A_closed_run_whose_tail_holds_a_resting_tile_opens_when_that_tile_goes()
    {
        Play("1", "t", "2");
        Settle();
        var leader = Tunnel(1, 0);
        Assert.Equal(1, T(0, 0).tileColor);
        Assert.Equal(2, T(2, 0).tileColor);
        Assert.True(Closed(leader));
        // Frees the tail cell, which should make the shut run open for one tile and close again
        // after it.
        T(2, 0).Destroy(true, true, true, true);
        Settle();
        Assert.Equal(1, T(2, 0).tileColor);
        Assert.Null(P(0, 0).Tile);
        Assert.True(Closed(leader));
    }

    /// <summary>
    /// Each row gives the allowances, the owners left and the allowances afterwards. For 2 and 4
    /// the larger drops to 3; among equals the first gives way, so 5, 5, 5 becomes 4, 5, 5. One
    /// owner leaves the record each time, so three become two.
    /// </summary>
    public static TheoryData<int[], int, int[]> Conflicts => new()
    {
        { new[] { 3, 3 }, 1, new[] { 2, 3 } },
        { new[] { 2, 4 }, 1, new[] { 2, 3 } },
        { new[] { 5, 5, 5 }, 2, new[] { 4, 5, 5 } },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void Solving_a_shared_cell_lowers_the_largest_allowance_first_and_one_owner_leaves_per_call(int[] allowances, int ownersLeft, int[] after)
    {
        Build("1");
        var owners = allowances.Select((a, i) =>
        {
            var t = new SceneObject("Tunnel" + i).Add<EmptyTunnelBoardPiece>();
            t.maxTilesToAllowEntry = a;
            return t;
        }).ToList();
        var record = new EmptyTunnelBoardPiece.Conflict(owners[0], P(0, 0));
        foreach (var o in owners.Skip(1)) record.AddOwner(o);
        // SolveConflicts takes no argument and works on this static list, so the record has to be
        // in it before the call.
        EmptyTunnelBoardPiece.conflicts.Add(record);
        EmptyTunnelBoardPiece.SolveConflicts();
        Assert.Equal(ownersLeft, record.myOwners.Count);
        Assert.Equal(after, owners.Select(o => o.maxTilesToAllowEntry));
    }
}
