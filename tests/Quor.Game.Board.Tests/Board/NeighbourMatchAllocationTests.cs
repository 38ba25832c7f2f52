/*
 * Measures what NeighbourMatchesListener allocates when it passes on a match and when its tile
 * moves. Each measurement follows a warm-up of the same calls on the same thread, so one-time
 * costs are left out and the expected figure is exactly zero. The remaining test covers the case
 * where a list must be made, and checks that it is handed over fresh.
 */
namespace Quor.Game.Tests.Board;

/// <summary>A neighbour listener passing on a destroyed match makes the whole-match list only for its listeners.</summary>
public sealed class NeighbourMatchAllocationTests : BoardFixture
{
    [Theory]
    [InlineData("1,2 1,3 0,3")] // a row ending beside the cell
    [InlineData("0,1 1,0 2,1")] // three neighbours in one group
    [InlineData("1,0 2,0")]
    public void A_match_beside_a_listener_without_a_whole_match_listener_makes_nothing(string group)
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var listener = P(1, 1).SceneObject.Add<NeighbourMatchesListener>();
        var matched = 0;
        // Only the per-tile event has a handler; OnNeighborNewMatch is left without one, which is
        // the condition under test.
        listener.OnNeighborTileMatched += (_, _, _) => matched++;
        var match = group.Split(' ').Select(g => T(g[0] - '0', g[2] - '0')).ToList();
        // Warm-up call with the same match, outside the measurement.
        listener.OnDestroyMatch(match);
        var before = GC.GetAllocatedBytesForCurrentThread();
        listener.OnDestroyMatch(match);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would also be seen if the listener had
        // ignored the match.
        Assert.True(matched > 0);
    }

    [Fact]
    public void Each_whole_match_listener_call_gets_a_list_of_its_own_with_the_groups_distinct_tiles()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var listener = P(1, 1).SceneObject.Add<NeighbourMatchesListener>();
        var lists = new List<List<AbstractTile>>();
        listener.OnNeighborNewMatch += (_, m) => lists.Add(m);
        var match = new List<AbstractTile> { T(0, 1), T(1, 0), T(2, 1) };
        listener.OnDestroyMatch(match);
        listener.OnDestroyMatch(match);
        Assert.Equal(2, lists.Count);
        // A handler may keep or change its list, so neither a later call nor the caller's own
        // match may share it.
        Assert.NotSame(lists[0], lists[1]);
        Assert.NotSame(match, lists[0]);
        // Equal in content and order to the match passed in, although it is another list.
        Assert.Equal(match, lists[0]);
        Assert.Equal(match, lists[1]);
    }

    [Fact]
    public void A_listening_tile_moving_beside_other_listeners_leaves_and_joins_their_cells_without_allocating()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        // Cells 0,0, 0,2 and 1,1 are heeded by the two cell listeners and, from 0,1, by the tile's.
        P(1, 0).SceneObject.Add<NeighbourMatchesListener>();
        P(1, 2).SceneObject.Add<NeighbourMatchesListener>();
        var tile = T(1, 1);
        tile.SceneObject.Add<NeighbourMatchesListener>();
        host.Step();
        // One round trip before measuring, so that both cells have already been joined and left
        // once.
        tile.BoardPiece = P(0, 1);
        tile.BoardPiece = P(1, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Six moves in all, so a cost that appears only on some of them still shows in the total.
        for (var i = 0; i < 3; i++)
        {
            tile.BoardPiece = P(0, 1);
            tile.BoardPiece = P(1, 1);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
