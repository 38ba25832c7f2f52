/*
 * Sends tiles through a pair of linked portals and checks the links, the conditions for passing,
 * the travel and the art. Most tests play the Pair board, where the portal at 1,1 does the work:
 * it takes the tile waiting above its partner at 1,0 and lets it fall down its own column. Tests
 * of the whole trip let the board settle, while the others question a portal, its speed rule or
 * its renderer directly.
 */
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

/// <summary>Portal pairs: "V" is an exit portal taking the tile above it, "A" its entry portal bringing it in below itself.</summary>
public class PortalCellTests : PlayFixture
{
    private PortalBoardPiece Portal(int r, int c) => (PortalBoardPiece)P(r, c);

    /// <summary>
    /// The only tile starts at 0,0 above the V at 1,0. The A at 1,1 has two free cells below it, so
    /// a tile that passes comes to rest at 3,1.
    /// </summary>
    private static readonly string[] Pair = { "1 # #", "V A #", "# . #", "# . #" };

    [Fact]
    public void A_tile_above_the_exit_comes_out_below_the_entry_keeping_its_object_and_its_speed()
    {
        Play(Pair);
        var tile = T(0, 0);
        var destroyed = 0;
        Match3TurnDirector.OnAnyTileDestroyed += _ => destroyed++;
        var order = new List<string>();
        // Both handlers write into one list, so the order is checked as well as the cells: the
        // portal at 1,1 reports first, then its partner at 1,0.
        Portal(1, 1).OnTeleportFrom += (t, from, to) => order.Add("from " + At(from) + " to " + At(to));
        Portal(1, 0).OnTeleportTo += (t, from, to) => order.Add("to " + At(from));
        Settle();
        Assert.Null(P(0, 0).Tile);
        Assert.Same(tile, P(3, 1).Tile);
        Assert.Same(P(3, 1), tile.BoardPiece);
        Assert.Equal(new[] { "from 1,1 to 1,0", "to 1,0" }, order);
        // The trip must not pass for a destruction, so neither the destroyed event nor the score
        // may react.
        Assert.Equal(0, destroyed);
        Assert.Equal(0, Score.Score);
        Assert.True(tile.isDestructible);
    }

    [Fact]
    public void Nothing_passes_while_the_cell_below_the_entry_holds_a_resting_tile()
    {
        Play("1 # #", "V A #", "# 2 #");
        var first = T(0, 0);
        Settle();
        Assert.Same(first, P(0, 0).Tile);
        Assert.Equal(2, T(2, 1).tileColor);
        Assert.False(Portal(1, 1).CanTeleport());
    }

    public static TheoryData<bool, bool, bool, string> Marks => new()
    {
        { false, false, true, "a plain tile passes" },
        { true, false, false, "an untargetable tile stays" },
        { true, true, true, "an untargetable time bomb still passes" },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Untargetable_tiles_pass_only_when_they_are_time_bombs(bool untargetable, bool timeBomb, bool passes, string because)
    {
        Play(Pair);
        var entry = Portal(1, 1);
        AbstractTile tile = timeBomb ? Spawn<TimeBombTile>(0, 0, TileTypeAsset.TIMEBOMB, 1) : T(0, 0);
        tile.cantBeTarget = untargetable;
        // This check looks at the cell below and holds for each row, so the different outcomes
        // come from the tile check alone.
        Assert.True(entry.IsValidTeleportTO(P(2, 1)), because);
        Assert.Equal(passes, entry.IsValidTileToTeleport(tile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tile_cannot_be_destroyed_on_its_way_and_gets_its_own_mark_back(bool destructible)
    {
        Play(Pair);
        var tile = T(0, 0);
        tile.isDestructible = destructible;
        var seenIndestructible = false;
        // The board is stepped by hand because the temporary mark can be seen only during the
        // trip; the loop ends on arrival at 3,1 or after 60 steps.
        for (var i = 0; i < 60 && !ReferenceEquals(tile.BoardPiece, P(3, 1)); i++)
        {
            host.Step();
            // An empty start cell while the tile still has a board piece means it is under way. In
            // the row with false the tile is indestructible from the start, so there the last
            // assertion matters: arrival must not switch the mark to true.
            if (P(0, 0).Tile == null && tile.BoardPiece is not null && !tile.isDestructible) seenIndestructible = true;
        }
        Settle();
        Assert.True(seenIndestructible);
        Assert.Same(tile, P(3, 1).Tile);
        Assert.Equal(destructible, tile.isDestructible);
    }

    /// <summary>
    /// Each row gives the falling speed, the speed before the stop and the expected result. Zero
    /// counts as no speed: 0 and 9 give 9, and two zeros fall back to 13.
    /// </summary>
    public static TheoryData<float, float, float> Speeds => new()
    {
        { 6f, 0f, 6f },
        { 0f, 9f, 9f },
        { 0f, 0f, 13f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_tile_travels_at_its_falling_speed_else_its_last_speed_else_the_top_speed(float falling, float beforeStop, float expected)
    {
        Play(Pair);
        var gravity = T(0, 0).gravity!;
        gravity.fallingSpeed = falling;
        gravity.fallingSpeedBeforeStop = beforeStop;
        Assert.Equal(expected, PortalBoardPiece.TeleportSpeed(gravity));
    }

    [Fact]
    public void An_entry_whose_partner_is_no_portal_never_teleports()
    {
        // The A has no V beside it, so no partner is found and both the tile and the free cell
        // stay as they are.
        Play("1 # #", "# A #", "# . #");
        Assert.Null(Portal(1, 1).connectedTo);
        Settle();
        Assert.Equal(1, T(0, 0).tileColor);
        Assert.Null(P(2, 1).Tile);
    }

    [Fact]
    public void The_pair_is_found_when_the_board_is_set_up_and_only_the_entry_acts()
    {
        Play(Pair);
        Assert.Same(Portal(1, 0), Portal(1, 1).connectedTo);
        Assert.Same(Portal(1, 1), Portal(1, 0).connectedTo);
        // The bottom links follow the path of a tile: from 0,0 into the V, and from the A to the
        // cell beneath it.
        Assert.Same(Portal(1, 0), P(0, 0).BottomLink);
        Assert.Same(P(2, 1), Portal(1, 1).BottomLink);
        Assert.False(Portal(1, 0).CanTeleport());
        Assert.True(Portal(1, 1).CanTeleport());
    }

    [Fact]
    public void The_renderer_shows_the_end_of_its_kind_and_flashes_on_each_teleport()
    {
        Play(Pair);
        var obj = new Quor.Engine.Objects.SceneObject("PortalArt");
        var renderer = obj.Add<PortalBoardPieceRenderer>();
        renderer.topGO = new Quor.Engine.Objects.SceneObject("Top", obj.Transform);
        renderer.bottomGO = new Quor.Engine.Objects.SceneObject("Bottom", obj.Transform);
        renderer.effectFromGO = new Quor.Engine.Objects.SceneObject("From", obj.Transform);
        // Switched off beforehand, so that finding it active later proves the teleport event
        // turned it on.
        renderer.effectFromGO.SetActive(false);
        var sounds = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        renderer.Init(Portal(1, 1));
        Assert.False(renderer.topGO.ActiveSelf);
        Assert.True(renderer.bottomGO.ActiveSelf);
        Portal(1, 1).RaiseOnTeleportFrom(T(0, 0));
        Assert.True(renderer.effectFromGO.ActiveSelf);
        Assert.Contains(PortalBoardPieceRenderer.PORTAL_AUDIO_EVENT, sounds);
        // Forty steps are enough for the flash to run out and switch its object off again.
        for (var i = 0; i < 40; i++) host.Step();
        Assert.False(renderer.effectFromGO.ActiveSelf);
    }
}
