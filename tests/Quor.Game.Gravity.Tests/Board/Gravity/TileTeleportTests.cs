/*
 * Checks when a hop is accepted, when it ends and where the tile then stands. Hop builds the
 * behaviour between two cells of the board, TryTeleport starts it and returns whether it was
 * accepted, and Run supplies the frames in which it proceeds. The callback tells that a hop is
 * over, not that the tile has moved, so the tests also look at both cells.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>The tile hop from one cell to another, on a board that is built but not started (nothing falls).</summary>
public class TileTeleportTests : PlayFixture
{
    private TeleportTileBehavior Hop(int fromRow, int fromCol, int toRow, int toCol, bool wait)
    {
        var hop = new SceneObject("Teleport").Add<TeleportTileBehavior>();
        hop.Init(new TeleportTileBehavior.TeleportInfo(P(fromRow, fromCol), new Vector3(0f, -0.3f, 0f)),
            new TeleportTileBehavior.TeleportInfo(P(toRow, toCol), new Vector3(0f, 0.3f, 0f)), wait);
        return hop;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) host.Step();
    }

    /// <summary>
    /// The expected times fit 0.5 divided by the speed, with 0.1 s as the longest: 0.5 / 13 is
    /// 0.0385 and 0.5 / 5 is 0.1. Speed 0 also gives 0.1, so a tile that has not fallen can hop.
    /// </summary>
    [Theory]
    [InlineData(13f, 0.0385f)]
    [InlineData(0f, 0.1f)]
    [InlineData(5f, 0.1f)]
    public void Each_half_of_the_hop_is_faster_the_faster_the_tile_last_fell(float speed, float seconds) =>
        Assert.Equal(seconds, TeleportTileBehavior.HalfDuration(speed), 3);

    [Fact]
    public void The_tile_hops_into_the_empty_cell_and_the_from_cell_lets_it_go()
    {
        Build("1 2", "3 .");
        var tile = T(0, 0);
        var scale = tile.Transform.LocalScale;
        var hop = Hop(0, 0, 1, 1, false);
        var finished = 0;
        Assert.True(hop.TryTeleport(() => finished++));
        Assert.True(hop.IsTeleporting);
        // A second start during the hop is refused and its callback dropped, which is why finished
        // is 1 and not 2 at the end.
        Assert.False(hop.TryTeleport(() => finished++));
        Run(30);
        Assert.Equal(1, finished);
        Assert.False(hop.IsTeleporting);
        Assert.Same(tile, P(1, 1).Tile);
        Assert.Same(P(1, 1), tile.BoardPiece);
        Assert.Null(P(0, 0).Tile);
        Assert.Equal(P(1, 1).Transform.LocalPosition, tile.Transform.LocalPosition);
        Assert.Equal(scale, tile.Transform.LocalScale);
    }

    [Fact]
    public void A_standing_tile_at_the_to_end_ends_the_hop_unless_it_waits_for_the_cell_to_empty()
    {
        Build("1 2", "3 4");
        var tile = T(0, 0);
        var givenUp = 0;
        // The hop is accepted although the target is occupied; it gives up during the frames that
        // follow, calls back and leaves the tile where it was.
        Assert.True(Hop(0, 0, 1, 1, false).TryTeleport(() => givenUp++));
        Run(10);
        Assert.Equal(1, givenUp);
        Assert.Same(tile, P(0, 0).Tile);

        var waiting = Hop(0, 0, 1, 1, true);
        Assert.True(waiting.TryTeleport(null));
        Run(10);
        Assert.Same(tile, P(0, 0).Tile);
        Assert.True(waiting.IsTeleporting);
        P(1, 1).Tile!.DestroyGameObject();
        // The cell is cleared by hand along with destroying its tile, so that the waiting hop
        // finds it empty.
        P(1, 1).Tile = null;
        Run(30);
        Assert.Same(tile, P(1, 1).Tile);
        Assert.False(waiting.IsTeleporting);
    }

    [Fact]
    public void A_tile_that_may_not_go_is_refused()
    {
        Build("1 2", "3 .");
        T(0, 0).cantBeTarget = true;
        // The first hop is refused for the mark on its tile, the second because its from cell
        // holds no tile.
        Assert.False(Hop(0, 0, 1, 1, false).TryTeleport(null));
        Assert.False(Hop(1, 1, 0, 0, false).TryTeleport(null));
    }
}
