/*
 * Checks layered floor cells: what takes a layer away and which events, points, pictures and
 * sounds follow. Play gives a cell one layer for each L, and Layered casts the cell to its layered
 * type. Count subscribes to the static hit and cleared events, so it must run before the action
 * being counted. HitPiece takes effect at once, while a destroyed tile needs Settle or a step
 * before the layers are read.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

public class LayeredCellTests : PlayFixture
{
    /// <summary>
    /// xUnit makes a new instance for each case, so both counters start at zero.
    /// </summary>
    private int hits, cleared;

    private LayeredBoardPiece Layered(int r, int c) => (LayeredBoardPiece)P(r, c);

    private void Count()
    {
        LayeredBoardPiece.OnLayeredBoardPieceHit += _ => hits++;
        LayeredBoardPiece.OnLayeredBoardPieceHasNoLayersLeft += _ => cleared++;
    }

    // Steps: "t" destroys the tile on the cell and lets the board settle (a tile falls in again), "h" an effect hit.
    [Theory]
    [InlineData(2, "t", 1, 1, 0)]
    [InlineData(2, "t t", 0, 2, 1)]
    [InlineData(2, "t t t", 0, 2, 1)]
    [InlineData(1, "h t", 0, 1, 1)]
    [InlineData(3, "h h", 1, 2, 0)]
    [InlineData(1, "h h", 0, 1, 1)]
    public void Each_destroyed_tile_or_hit_takes_one_layer_down_to_zero(int layers, string steps, int left, int hitEvents, int clearedEvents)
    {
        // The layered cell is at the bottom with three tiles above it, so a new tile can fall in
        // for each further destruction.
        Play("1", "2", "3", "4" + new string('L', layers));
        Count();
        foreach (var step in steps.Split(' '))
        {
            if (step == "h") Layered(3, 0).HitPiece();
            else
            {
                T(3, 0).Destroy(true, true, true, true);
                Settle();
            }
        }
        Assert.Equal(left, Layered(3, 0).GetLayersLeft());
        Assert.Equal(hitEvents, hits);
        // Going on after the last layer changes nothing: three tiles on two layers give 2 hits and
        // 1 clearing.
        Assert.Equal(clearedEvents, cleared);
        Assert.Equal(layers, Layered(3, 0).InitialNumLayers);
    }

    [Fact]
    public void Two_tiles_on_a_one_layer_cell_in_one_destroy_turn_clear_it_once()
    {
        Play("1", "2L");
        Count();
        var cell = Layered(1, 0);
        var tile = T(1, 0);
        // The tile is reported by hand and then really destroyed before a frame runs, so both land
        // in the same turn and may cost only one layer.
        cell.HandleOnAnyTileDestroyed(tile);
        tile.Destroy(true, true, true, true);
        host.Step();
        Assert.Equal(0, cell.NumLayers);
        Assert.Equal(1, hits);
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void A_blocker_destroyed_on_the_cell_takes_no_layer()
    {
        Play("1", "2L");
        var blocker = new SceneObject("Blocker").Add<BlockerTile>();
        // The blocker claims to stand on this very cell, so it is its kind and not its position
        // that spares the layer.
        blocker.BoardPieceRef = P(1, 0);
        Layered(1, 0).HandleOnAnyTileDestroyed(blocker);
        host.Step();
        Assert.Equal(1, Layered(1, 0).NumLayers);
    }

    [Fact]
    public void Setting_the_layers_by_hand_raises_no_hit_and_clears_only_once()
    {
        Play("1", "2", "3LL");
        Count();
        var cell = Layered(2, 0);
        cell.ManualSetLayers(0);
        Assert.Equal((0, 1), (hits, cleared));
        // Layers can be put back after clearing. The next two tiles count as hits again, but the
        // cleared event stays at one for the cell, even when ForceDestroy later empties it once
        // more.
        cell.ManualSetLayers(2);
        T(2, 0).Destroy(true, true, true, true);
        Settle();
        T(2, 0).Destroy(true, true, true, true);
        Settle();
        Assert.Equal(0, cell.NumLayers);
        Assert.Equal((2, 1), (hits, cleared));
        cell.ManualSetLayers(1);
        cell.ForceDestroy();
        Assert.Equal(0, cell.GetLayersLeft());
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void Only_the_tile_on_the_last_layer_scores_the_cell()
    {
        Play("1", "2", "3LL");
        var scored = new List<int>();
        var cell = Layered(2, 0);
        cell.pointsOnTileDestroyed = 100;
        AbstractBoardPiece.OnAddScore += p => scored.Add(p);
        // Two layers are left, so this call scores nothing. After one is removed the same call
        // gives the 100 points.
        cell.LaunchAddScore();
        cell.RemoveLayer();
        cell.LaunchAddScore();
        Assert.Equal(new[] { 100 }, scored);
    }

    [Fact]
    public void The_hologram_shows_the_layer_of_the_count_and_sounds_every_change()
    {
        var sounds = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        Play("1", "2", "3LLL");
        var obj = new SceneObject("Floor");
        var sr = obj.Add<SpriteRenderer>();
        var renderer = obj.Add<LayeredBoardPieceRenderer>();
        renderer.sprites = LayeredBoardPieceRenderer.PaintedLayers();
        renderer.spriteRenderer = sr;
        var cell = Layered(2, 0);
        cell.pieceRenderer = renderer;
        // Draw once by hand, because the renderer was attached after the cell was set up.
        cell.UpdateGraphics();
        var shown = new List<Sprite?> { sr.Sprite };
        cell.HitPiece();
        shown.Add(sr.Sprite);
        cell.HitPiece();
        shown.Add(sr.Sprite);
        cell.HitPiece();
        // The picture index is the layer count less one: 3, 2 and 1 layers show sprites 2, 1 and
        // 0. At zero the renderer is switched off instead.
        Assert.Equal(new[] { renderer.sprites[2], renderer.sprites[1], renderer.sprites[0] }, shown);
        Assert.False(sr.Enabled);
        // The last hit sends two sounds, the hit and then the break. Other sounds are filtered out
        // by their prefix.
        Assert.Equal(new[] { "Board_HoloTileHit", "Board_HoloTileHit", "Board_HoloTileHit", "Board_HoloTileBreak" }, sounds.Where(s => s.StartsWith("Board_Holo", StringComparison.Ordinal)));
    }
}
