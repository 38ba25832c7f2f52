/*
 * Tests the links between neighbouring coin tiles and the spawner that collects large linked
 * groups. Coins lays out a board and replaces marked cells with coins; GetNearConnectionTiles then
 * finds a coin's group and lights the links, which Links reads back as text. The spawner tests
 * begin with Controller and Start, which runs the group check on a stable board, and then step the
 * host while the collection plays out. The spawner's events are static, and its Collecting set
 * carries over from one check to the next.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using Sense = QuorConnectionTile.Sense;

namespace Quor.Game.Tests.Board.Pipes;

public class ConnectionTileTests : BoardFixture
{
    /// <summary>Coins where the rows say "c"; other cells keep their colour tile.</summary>
    private Dictionary<(int, int), CoinTile> Coins(params string[] rows)
    {
        // Each "c" first gets a plain colour by its column, so "c c 3" is built as "1 2 3". The
        // board is thus complete before the coins take those cells.
        var colours = rows.Select(r => string.Join(" ", r.Split(' ').Select((k, i) => k == "c" ? ((i % 3) + 1).ToString() : k))).ToArray();
        Build(colours);
        // The coin prefab has to be known to the renderer before the spawn calls below ask for its
        // type.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(PipeTemplates.Coin(PipeTemplates.COIN_TILE)).ToArray();
        var coins = new Dictionary<(int, int), CoinTile>();
        for (var r = 0; r < rows.Length; r++)
        {
            var keys = rows[r].Split(' ');
            for (var c = 0; c < keys.Length; c++)
                if (keys[c] == "c") coins[(r, c)] = (CoinTile)demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), PipeTemplates.COIN_TYPE, 0, false);
        }
        host.Step();
        return coins;
    }

    /// <summary>
    /// Names the lit links in the numeric order of Sense, which is why expected texts put
    /// BottomRight before Bottom and Top before Right.
    /// </summary>
    private static string Links(QuorConnectionTile tile) =>
        string.Join(" ", Enumerable.Range(0, 8).Select(s => (Sense)s).Where(s => tile.Renderer!.GetConnection(s)!.ActiveSelf));

    /// <summary>
    /// The coins lie on 0,0, 1,0 and 1,1. Without diagonals 0,0 reaches 1,1 only through the corner
    /// 1,0; with them it also links to it directly, adding BottomRight at one end and TopLeft at
    /// the other. The group is 3 either way.
    /// </summary>
    [Theory]
    [InlineData(false, "Bottom", "Top Right", "Left")]
    [InlineData(true, "BottomRight Bottom", "Top Right", "Left TopLeft")]
    public void An_L_of_three_links_each_neighbour_and_with_diagonals_the_two_ends(bool diagonals, string top, string corner, string end)
    {
        var coins = Coins("c 1 2", "c c 3", "2 3 1");
        var group = coins[(0, 0)].GetNearConnectionTiles(diagonals);
        Assert.Equal(3, group.Count);
        Assert.Equal(top, Links(coins[(0, 0)]));
        Assert.Equal(corner, Links(coins[(1, 0)]));
        Assert.Equal(end, Links(coins[(1, 1)]));
        Assert.All(coins.Values, t => Assert.True(t.IsConnected));
    }

    [Fact]
    public void Connected_and_disconnected_are_raised_only_when_the_state_changes()
    {
        var coins = Coins("c c 1", "2 3 1", "1 2 3");
        var events = new List<string>();
        foreach (var ((r, c), t) in coins)
        {
            t.OnConnected += () => events.Add("on " + r + "," + c);
            t.OnDisconnected += () => events.Add("off " + r + "," + c);
        }
        coins[(0, 0)].GetNearConnectionTiles(false);
        // The neighbour reports before the tile that was asked, so the order is part of what is
        // checked.
        Assert.Equal(new[] { "on 0,1", "on 0,0" }, events);
        events.Clear();
        coins[(0, 0)].GetNearConnectionTiles(false);
        Assert.Empty(events);   // an unchanged board re-lights the same links silently
        // Leaves 0,0 alone. The change is reported at the next query, and only by the coin that
        // remains.
        P(0, 1).RemoveTile();
        coins[(0, 0)].GetNearConnectionTiles(false);
        Assert.Equal(new[] { "off 0,0" }, events);
    }

    [Fact]
    public void A_lone_coin_that_was_never_connected_reports_nothing()
    {
        var coins = Coins("c 1 2", "2 3 1", "1 2 3");
        var events = 0;
        coins[(0, 0)].OnDisconnected += () => events++;
        // A lone tile is still returned as a group of one, so callers never get an empty group for
        // a valid coin.
        Assert.Single(coins[(0, 0)].GetNearConnectionTiles(true));
        Assert.Equal(0, events);
    }

    [Fact]
    public void Coins_do_not_link_into_or_out_of_a_blocked_cell()
    {
        var coins = Coins("c c 1", "2 3 1", "1 2 3");
        P(0, 1).isBlocked = true;
        Assert.Single(coins[(0, 0)].GetNearConnectionTiles(false));
        Assert.Equal(0, coins[(0, 0)].Renderer!.GetNumConnections());
        // Asked from the blocked side as well, since a one-way check could still let the blocked
        // coin reach its neighbour.
        Assert.Single(coins[(0, 1)].GetNearConnectionTiles(false));
    }

    [Fact]
    public void Resetting_one_tile_clears_the_links_of_its_whole_group_and_a_move_resets_it()
    {
        var coins = Coins("c c c", "2 3 c", "1 2 3");
        coins[(0, 0)].GetNearConnectionTiles(false);
        Assert.All(coins.Values, t => Assert.True(t.Renderer!.GetNumConnections() > 0));
        // Raised on the last coin of the chain 0,0 - 0,1 - 0,2 - 1,2, so the reset has to travel
        // through the whole group to clear 0,0.
        coins[(1, 2)].RaiseOnGlobalBoardPieceWillChange();
        Assert.All(coins.Values, t => Assert.Equal(0, t.Renderer!.GetNumConnections()));
        coins[(0, 0)].GetNearConnectionTiles(false);
        // The middle coin has its left and right links again, so a reset does not stop the group
        // from being linked later.
        Assert.Equal(2, coins[(0, 1)].Renderer!.GetNumConnections());
    }

    [Theory]
    [InlineData(Sense.Left, Sense.Right)]
    [InlineData(Sense.TopLeft, Sense.BottomRight)]
    [InlineData(Sense.Top, Sense.Bottom)]
    [InlineData(Sense.BottomLeft, Sense.TopRight)]
    [InlineData(Sense.Count, Sense.Count)]
    public void Opposite_senses(Sense sense, Sense opposite)
    {
        Assert.Equal(opposite, QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorConnectionRenderer.GetOppositeSense(sense));
        // Count maps to itself, so the way back would only repeat the first check.
        if (sense != Sense.Count) Assert.Equal(sense, QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorConnectionRenderer.GetOppositeSense(opposite));
    }

    // ---- The connection spawner ----

    private QuorConnectionSpawner Controller(int min)
    {
        var c = new SceneObject("Coins").Add<QuorConnectionSpawner>();
        c.minTilesToDestroy = min;
        c.InitComponentPreLevel();
        return c;
    }

    /// <summary>
    /// Sets the board stable, then starts the check. The tests assert straight after this call
    /// without a step, so they rely on the routine running at once up to its first wait.
    /// </summary>
    private void Start(QuorConnectionSpawner spawner)
    {
        demo.manager.logic!.IsBoardStable = true;
        spawner.StartRoutine(spawner.CheckTilesGroup());
    }

    [Fact]
    public void Groups_are_announced_per_tile_and_large_ones_collected_bottom_row_first_then_destroyed_together()
    {
        var spawner = Controller(4);
        var coins = Coins("1 2 3 1", "c c 1 2", "c c 2 3");
        var connected = new List<int>();
        QuorConnectionSpawner.OnTilesConnected += g => connected.Add(g.Count);
        var collected = 0;
        QuorConnectionSpawner.OnTilesCollected += () => collected++;
        Start(spawner);
        // The group of four is announced once for each of its tiles, each time with the full size.
        Assert.Equal(new[] { 4, 4, 4, 4 }, connected);
        Assert.All(coins.Values, t => Assert.True(t.isDestroying && !t.IsUserMoveable));
        // A cell under collection takes no falling tile, so the group is not refilled while it
        // waits to be destroyed.
        Assert.False(P(1, 0).AllowTileFalling);
        var frames = 0;
        // A tile leaves the loop's count when it dies or enters its final stage; 600 frames bounds
        // the wait if that never happens.
        while (coins.Values.Any(t => t.IsAlive() && !t.isInFinalDestroyStage) && frames < 600)
        {
            host.Step();
            frames++;
        }
        // 1 s before the first exit effect and 0.4 s per tile, at 60 frames a second.
        Assert.InRange(frames, 155, 165);
        Assert.Equal(1, collected);
        Assert.Empty(spawner.connectionTiles);
        Assert.Empty(spawner.Collecting);
    }

    [Fact]
    public void Three_linked_coins_with_a_minimum_of_four_are_announced_and_left()
    {
        var spawner = Controller(4);
        var coins = Coins("c c c", "1 2 3", "2 3 1");
        var connected = 0;
        QuorConnectionSpawner.OnTilesConnected += _ => connected++;
        Start(spawner);
        // Three coins are under the minimum of 4: announced once per tile like a large group, but
        // none is marked for destruction.
        Assert.Equal(3, connected);
        Assert.All(coins.Values, t => Assert.False(t.isDestroying));
    }

    [Fact]
    public void Tiles_of_a_running_collection_are_kept_out_of_a_later_check()
    {
        var spawner = Controller(4);
        var coins = Coins("c c c c", "1 2 3 1");
        Start(spawner);
        Assert.Equal(4, spawner.Collecting.Count);
        var connected = 0;
        QuorConnectionSpawner.OnTilesConnected += _ => connected++;
        Start(spawner);
        // All four coins are held in Collecting, so the second check finds no group to announce,
        // and they are not collected twice.
        Assert.Equal(0, connected);
        // 240 frames are 4 s, well past the 156 or so that four tiles take, so the first
        // collection ends despite the second check.
        for (var i = 0; i < 240; i++) host.Step();
        Assert.All(coins.Values, t => Assert.False(t.IsAlive() && !t.isInFinalDestroyStage));
    }

    [Fact]
    public void The_exit_order_is_bottom_row_first_and_from_the_left()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        // Given out of order on purpose. The tile is null because the order is worked out from the
        // cell alone.
        var marked = new[] { (0, 2), (2, 1), (1, 0), (2, 0), (0, 0) }
            .Select(p => new QuorConnectionSpawner.TileAndBoard(null!, P(p.Item1, p.Item2))).ToList();
        // Row 2 is the bottom one and comes first; within a row the smaller column leads, so 0,0
        // goes before 0,2.
        Assert.Equal("2,0 2,1 1,0 0,0 0,2", string.Join(" ", QuorConnectionSpawner.ExitOrder(marked).Select(e => At(e.piece))));
    }
}
