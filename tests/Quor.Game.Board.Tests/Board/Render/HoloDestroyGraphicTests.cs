using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using Xunit;

namespace Quor.Game.Tests.Board.Render;

/// <summary>The game's special tiles leave their colour's burst through the holo destruction graphic, which holds the board for no longer than a frame.</summary>
public sealed class HoloDestroyGraphicTests : BoardSceneTest
{
    /// <summary>
    /// A board that loads while special tiles of the game's family exist (the next board of a level, after the first made
    /// some) makes its tiles' effects ahead: the holo graphics among them hold nothing, and the board still settles.
    /// </summary>
    [Fact]
    public void The_effects_made_ahead_for_a_later_board_leave_it_free_to_settle()
    {
        Open("Orvessa", 2, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 600), "the board never settled");
        var renderer = (Match3BoardRenderer)Engine.BoardRenderer!;
        renderer.SpawnSpecificTile(TileTypeAsset.BOMB, 3, false);
        host.Step();
        TileGraphicController.PrepareEffects(AbstractTile.allInstantiatedTiles, 81);
        host.Step(2);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, Engine.logic!.UnstableLock);
    }

    [Theory]
    [InlineData(TileTypeAsset.BOMB, 2)]
    [InlineData(TileTypeAsset.CRYSTALBOMB, 4)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 1)]
    public void A_special_tile_dying_leaves_the_burst_of_its_colour_where_it_stood(int type, int colour)
    {
        Open("Orvessa", 2, DifficultEnum.Normal);
        // The graphics made ahead as the board loads hold nothing: the board settles and no effect lives.
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 600), "the board never settled");
        Assert.Equal(0, DestroyEffect.LivingEffects);
        var tile = ((Match3BoardRenderer)Engine.BoardRenderer!).SpawnSpecificTile(type, colour, false);
        tile.Transform.Position = new System.Numerics.Vector3(1.5f, -2f, 0f);
        host.Step();
        var living = DestroyEffect.LivingEffects;
        var locks = Engine.logic!.UnstableLock;
        tile.tileGraphicController!.SpawnDestroyRenderer();
        var holo = Assert.Single(host.World.FindAll<HoloTriggerDestroyEffectController>());
        Assert.Same(tile, holo.ownerTile);
        Assert.Equal(locks + 1, Engine.logic.UnstableLock);
        host.Step(2);
        Assert.False(holo.IsAlive() && holo.SceneObject.ActiveInHierarchy, "the holo graphic outlived its first frame");
        Assert.Equal(living, DestroyEffect.LivingEffects);
        Assert.Equal(locks, Engine.logic.UnstableLock);
        var burstName = TileTemplates.GemBursts()[colour - 1]!.Name;
        var burst = host.World.FindAll<Quor.Engine.Rendering.ParticleSystem>().Select(p => p.SceneObject)
            .FirstOrDefault(o => o.Name.StartsWith(burstName, StringComparison.Ordinal) && o.ActiveInHierarchy
                && System.Numerics.Vector3.Distance(o.Transform.Position, new System.Numerics.Vector3(1.5f, -2f, 0f)) < 0.01f);
        Assert.NotNull(burst);
    }
}
