using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;
using Xunit;

namespace Quor.Game.Tests.Board.Render;

/// <summary>Which renderer draws the special tiles a board makes in play: the game's trigger renderer, or the plain renderers of the generic family.</summary>
public sealed class SpecialTileRendererTests : BoardSceneTest
{
    public static TheoryData<string, int, int, Type> Cases => new()
    {
        // Orvessa 16 plays the generic family of effects, Orvessa 2 the game's own.
        { "Orvessa", 16, TileTypeAsset.COLORBOMB, typeof(ColorBombRenderer) },
        { "Orvessa", 16, TileTypeAsset.CRYSTALBOMB, typeof(CrystalBombRenderer) },
        { "Orvessa", 16, TileTypeAsset.BOMB, typeof(TriggerRenderer) },
        { "Orvessa", 16, TileTypeAsset.TIMEBOMB, typeof(TriggerRenderer) },
        { "Orvessa", 2, TileTypeAsset.COLORBOMB, typeof(QuorTriggerRenderer) },
        { "Orvessa", 2, TileTypeAsset.CRYSTALBOMB, typeof(QuorTriggerRenderer) },
        { "Orvessa", 2, TileTypeAsset.BOMB, typeof(QuorTriggerRenderer) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_tile_made_in_play_is_drawn_by_its_familys_renderer(string chapter, int level, int type, Type renderer)
    {
        Open(chapter, level, DifficultEnum.Normal);
        var tile = ((Match3BoardRenderer)Engine.BoardRenderer!).SpawnSpecificTile(type, 2, false);
        host.Step(60);
        var drawn = tile.tileGraphicController!.GetRendererComponent();
        Assert.NotNull(drawn);
        Assert.Equal(renderer, drawn!.GetType());
        // A plain renderer fades in like every sprite renderer: the gem is fully shown once its appear time is over.
        Assert.Equal(1f, drawn.spriteRenderer!.Color.A, 2);
        Assert.Same(tile, drawn.ownerTile);
    }
}
