using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// The sweeps and blasts made ahead as a board loads and brought back once destroyed: made ahead they never lived (no
/// count, event, lock or seed); brought back they look and work as new ones, and launching one allocates nothing.
/// </summary>
public class EffectsBroughtBackTests : EffectsFixture
{
    /// <summary>Fires a special tile as the tile itself does, with its effect brought back.</summary>
    private static DestroyEffect Fire(AbstractTile tile)
    {
        var template = ((TriggerTile)tile).triggerEffect!;
        tile.useDestroyEffect = false;
        var effect = DestroyEffect.Make(template, null, tile.Transform.Position).Get<DestroyEffect>()!;
        effect.InitAndLaunchEffect(tile, Flat);
        return effect;
    }

    [Fact]
    public void A_loaded_board_has_its_sweeps_and_blasts_made_ahead_and_none_of_them_lived()
    {
        Start();
        Assert.Equal(QuorDestroyEffect_Directional.GRAPHICS_AHEAD, Waiting(EffectTemplates.Line));
        Assert.Equal(EffectTemplates.BLASTS_AHEAD, Waiting(EffectTemplates.Bomb));
        Assert.Empty(created);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Null(World.Current.FindByName("Effects made ahead"));

        var seeds = ParticleSystem.SeedSequence;
        var lock0 = Logic.UnstableLock;
        var finished = 0;
        DestroyEffect.OnDestroyEffectFinished += _ => finished++;
        Assert.Equal(0, DestroyEffect.MakeAhead(EffectTemplates.Line, QuorDestroyEffect_Directional.GRAPHICS_AHEAD));
        // The board's combinations have theirs made ahead already: the rest up to two are made.
        Assert.Equal(2 - Waiting(EffectTemplates.Cross), DestroyEffect.MakeAhead(EffectTemplates.Cross, 2));
        // A template that is not brought back is never made ahead.
        Assert.Equal(0, DestroyEffect.MakeAhead(QuorCasual.Game.Effects.GenericEffectTemplates.Bomb, 2));
        Assert.Equal(2, Waiting(EffectTemplates.Cross));
        Assert.Equal((seeds, lock0, 0, 0), (ParticleSystem.SeedSequence, Logic.UnstableLock, finished, DestroyEffect.LivingEffects));
        Assert.Empty(created);
    }

    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR)]
    [InlineData(TileTypeAsset.BOMB)]
    public void An_effect_brought_back_is_made_as_a_new_one_of_its_template(int type)
    {
        Start();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        var template = type == TileTypeAsset.BOMB ? EffectTemplates.Bomb : EffectTemplates.Line;
        var waiting = Waiting(template);
        var back = DestroyEffect.Make(template, null, new Vector3(1f, 2f, 0f));
        Assert.Equal(waiting - 1, Waiting(template));
        var fresh = World.Current.Instantiate(template, null, new Vector3(1f, 2f, 0f));
        GraphComparer.AssertSameButBroughtBack(fresh, back);
        Assert.Equal(2, DestroyEffect.LivingEffects);
    }

    /// <summary>A sweep brought back locks its line, destroys its owner after the delay and ends unlocking the line, as a new one does.</summary>
    [Fact]
    public void A_sweep_brought_back_clears_its_line_and_unlocks_it_as_a_new_one_does()
    {
        Start();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        for (var round = 0; round < 2; round++)
        {
            var row = 1 + 3 * round;
            var owner = Put(row, 2, TileTypeAsset.DIRECTIONAL_HOR, 5);
            Run(0.2f);
            var sweep = (QuorDestroyEffect_Directional)Fire(owner);
            var line = Enumerable.Range(0, 7).Select(c => (Match3BoardPiece)demo.grid[row, c]!).ToList();
            Assert.All(line, p => Assert.False(p.AllowTileFalling));
            Assert.Equal(line.Count, sweep.toUnlockPieces.Count);
            Run(1.5f);
            Assert.False(sweep.IsAlive());
            Assert.All(line, p => Assert.True(p.AllowTileFalling));
            Assert.All(line, p => Assert.Null(p.Tile));
            Assert.All(Enumerable.Range(0, 7), c => Assert.NotNull(demo.grid[row + 1, c]!.Tile));
            Assert.Equal(0, DestroyEffect.LivingEffects);
        }
    }

    /// <summary>
    /// A sweep and a blast fired once each warm the board's records; fired again, each brought back, their launch makes
    /// nothing (the frames of their work are measured in <see cref="SweepAndBlastStepsTests"/>), and the blast's graphic
    /// comes from the scene's pools and goes back with it.
    /// </summary>
    [Fact]
    public void Sweeps_and_blasts_brought_back_are_launched_without_allocating()
    {
        Start();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        // The fixture's own record of the effects made grows nothing while measuring.
        created.Capacity = 64;
        var bytes = new List<long>(5);
        for (var round = 0; round < 5; round++)
        {
            var line = Put(1, 1, TileTypeAsset.DIRECTIONAL_HOR, 5);
            var bomb = Put(4, 4, TileTypeAsset.BOMB, 5);
            ((BombTile)bomb).spawnTimeBomb = false;
            Run(0.2f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sweep = Fire(line);
            var blast = Fire(bomb);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            var graphic = blast.GetInChildren<Core.Pools.JevvoPool.PooledEffect>()!;
            Assert.True(graphic.SceneObject.ActiveInHierarchy);
            Run(1.5f);
            Assert.False(sweep.IsAlive());
            Assert.False(blast.IsAlive());
            Assert.True(graphic.IsAlive() && !graphic.SceneObject.ActiveInHierarchy);
            Assert.Null(demo.grid[3, 3]!.Tile);
        }
        Assert.Equal(new long[] { 0, 0, 0, 0 }, bytes.Skip(1));
        // Every effect came back from those made ahead: none was built in play.
        Assert.Equal(QuorDestroyEffect_Directional.GRAPHICS_AHEAD, Waiting(EffectTemplates.Line));
        Assert.Equal(EffectTemplates.BLASTS_AHEAD, Waiting(EffectTemplates.Bomb));
    }

    /// <summary>
    /// Sweeps brought back, as many going at once as the board made ahead can take, join the lists their components
    /// go in without growing them: those lists kept room for all the sweeps made ahead.
    /// </summary>
    [Fact]
    public void Many_sweeps_brought_back_at_once_are_launched_without_allocating()
    {
        Start();
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        created.Capacity = 64;
        // One sweep fired and gone warms the board's records.
        Fire(Put(0, 0, TileTypeAsset.DIRECTIONAL_VER, 5));
        Run(1.5f);
        host.RunSeconds((float)World.Current.RecycleDelay + 0.5f);
        const int atOnce = 6;
        var lines = new AbstractTile[atOnce];
        for (var i = 0; i < atOnce; i++) lines[i] = Put(i, i, TileTypeAsset.DIRECTIONAL_VER, 5);
        Run(0.2f);
        var sweeps = new DestroyEffect[atOnce];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < atOnce; i++) sweeps[i] = Fire(lines[i]);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(sweeps, s => Assert.True(s.IsAlive()));
        Assert.Equal(0, bytes);
    }
}
