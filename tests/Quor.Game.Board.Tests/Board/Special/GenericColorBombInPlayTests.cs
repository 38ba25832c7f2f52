using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.Game.Effects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The generic family's effects on a shipped level that carries them (Orvessa 16 and 21 to 30).</summary>
public sealed class GenericColorBombInPlayTests : ShippedBoardTest
{
    [Fact]
    public void A_listed_tile_that_goes_during_two_colour_bombs_strikes_is_not_brought_back_and_no_new_tile_is_struck()
    {
        OpenSettled("Orvessa", 21);
        // Nothing falls, so the cell of the tile taken away stays free for a new tile.
        Director.updateGravity = false;
        var cell = host.World.FindAll<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL });
        Put(cell, TileTypeAsset.COLORBOMB, 2);
        host.Step(3);
        Assert.True(VirtualTilesCombiner.CombineWithVirtualTile(cell, TileTypeAsset.COLORBOMB, 3));
        var effect = host.World.FindFirst<ColorBombColorBombDestroyEffect>()!;
        Assert.NotNull(effect);
        Assert.True(host.RunUntil(() => effect.tilesToDestroy.Count > 0, 300), "the tiles are listed");

        // The last tile listed goes at once (a match, say). The trails leave one by one, each wait ending on a whole
        // frame: the last one's strike is due some 3.4 s after the listing on this board, past the 3 s a gone tile's
        // object waits before a new tile may reuse it.
        var listed = effect.tilesToDestroy[^1];
        var place = (Match3BoardPiece)listed.BoardPiece!;
        place.Tile = null;
        listed.DestroyGameObject();
        host.RunSeconds(3.05f);

        var made = new List<AbstractTile>();
        for (var i = 0; i < 100; i++) made.Add(Renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false));
        Assert.DoesNotContain(listed, made);
        var newcomer = made[0];
        Renderer.AttachTileToBoardAt(place, newcomer, false, false, true);
        host.RunSeconds(1.5f);

        Assert.True(effect.tilesToDestroy.Count > 0 && !effect.IsAlive(), "the strikes are over");
        Assert.True(newcomer.IsAlive(), "the new tile in the gone tile's cell is spared");
        Assert.DoesNotContain(newcomer, destroyed);
        foreach (var tile in made.Skip(1)) tile.DestroyGameObject();
    }
}
