using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// What a board's load makes ready for the effects of play: the effects of the combinations its special tiles can
/// make, the tile events' handler of the effects' claims, and the room of a blast's routines; and a crystal bomb's
/// effect brought back, which ends through its own handler as a new one does.
/// </summary>
public class EffectsMadeAtLoadTests : EffectsFixture
{
    [Fact]
    public void Every_combination_of_the_board_has_its_effect_made_ahead_and_none_of_them_lived()
    {
        Start();
        var table = demo.manager.triggersCombinedController!;
        Assert.NotEmpty(table.triggersCombined);
        Assert.All(table.triggersCombined, h =>
            Assert.True(Waiting(h.destroyEffectPrefab!) >= TriggersCombinedController.COMBINATION_EFFECTS_AHEAD, h.GetType().Name));
        // Asked again, nothing is missing.
        Assert.Equal(0, table.MakeEffectsAhead(demo.renderer.tilesPrefabs));
        Assert.Empty(created);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void A_board_without_special_tiles_makes_no_combination_effect()
    {
        Start();
        var table = demo.manager.triggersCombinedController!;
        var plain = demo.renderer.tilesPrefabs.Where(p => p != null && p.tileType == TileTypeAsset.NORMAL).ToArray();
        Assert.NotEmpty(plain);
        var cross = Waiting(EffectTemplates.Cross);
        Assert.Equal(0, table.MakeEffectsAhead(plain));
        Assert.Equal(cross, Waiting(EffectTemplates.Cross));
    }

    /// <summary>
    /// The handler that drops the effects' claims on a tile that goes is on the tile events from the load on: the
    /// claims of the board's first effect go with their tiles, and a tile that goes while no effect lives keeps the
    /// claims of none (there are none to drop).
    /// </summary>
    [Fact]
    public void The_claims_of_the_first_effect_of_a_board_go_with_the_tiles_that_go()
    {
        Start();
        var sweep = Put(3, 3, TileTypeAsset.DIRECTIONAL_HOR, 5);
        Run(0.2f);
        var effect = DestroyEffect.Make(EffectTemplates.Line, null, sweep.Transform.Position).Get<QuorDestroyEffect_Directional>()!;
        var (kept, gone) = (T(0, 1), T(0, 0));
        effect.OnTileEnteredDirectionalTrigger(gone);
        effect.OnTileEnteredDirectionalTrigger(kept);
        Assert.Contains(gone, QuorDestroyEffect.alreadyHitByEffectTile);
        World.Current.DestroyImmediate(gone.SceneObject);
        Assert.DoesNotContain(gone, QuorDestroyEffect.alreadyHitByEffectTile);
        Assert.Contains(kept, QuorDestroyEffect.alreadyHitByEffectTile);
    }

    /// <summary>A blast shakes each tile it claims after a wait of its own: its whole square of them grows no list.</summary>
    [Fact]
    public void The_first_blast_of_a_board_claims_its_whole_square_without_growing_anything()
    {
        Start();
        var bomb = Put(3, 3, TileTypeAsset.BOMB, 5);
        ((BombTile)bomb).spawnTimeBomb = false;
        Run(0.2f);
        bomb.Destroy(true, true, true, true);
        var blast = created.OfType<QuorDestroyEffect_Bomb>().Last();
        // The tiles of its square around its owner, none yet reached by its box: with its growth, more routines than a
        // host has room for unless made ahead.
        var tiles = (from r in Enumerable.Range(2, 3) from c in Enumerable.Range(2, 3) where (r, c) != (3, 3) select T(r, c)).ToArray();
        Assert.Equal(8, tiles.Length);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in tiles) blast.OnTileEnteredBombTrigger(tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.All(tiles, t => Assert.Contains(t, blast.tilesToDestroy));
    }

    [Fact]
    public void A_crystal_bomb_effect_brought_back_ends_through_its_own_handler_as_a_new_one_does()
    {
        Start();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        var template = ((TriggerTile)Put(0, 0, TileTypeAsset.CRYSTALBOMB, 5)).triggerEffect!;
        Run(0.2f);
        for (var round = 0; round < 2; round++)
        {
            var owner = Put(3, 3, TileTypeAsset.CRYSTALBOMB, 5);
            Run(0.2f);
            owner.useDestroyEffect = false;
            var waiting = Waiting(template);
            var effect = DestroyEffect.Make(template, null, owner.Transform.Position).Get<DestroyEffect>()!;
            Assert.Equal(waiting - 1, Waiting(template));
            Assert.Same(effect, effect.OnEffectFinished!.Target);
            effect.InitAndLaunchEffect(owner, Flat);
            Run(6f);
            Assert.False(effect.IsAlive());
            Assert.Equal(0, DestroyEffect.LivingEffects);
            host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        }
    }
}
