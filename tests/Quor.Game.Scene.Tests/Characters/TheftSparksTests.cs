/*
 * Checks how long the sparks over a robbed cell stay and that the effect pool hands the same
 * object out again. Steal starts a theft and notes the sparks and their count one frame later; Run
 * lets time pass, and ExitActionState ends the theft.
 */
using Core.Pools.JevvoPool;
using Quor.Engine.Objects;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Characters;

/// <summary>The sparks over the cell a thief robs, from the scene's effect pools: shown for their life or until the theft ends, whichever comes first.</summary>
public class TheftSparksTests : ThiefFixture
{
    private StealerBehaviour ThiefWithSparks()
    {
        var thief = Thief();
        thief.targetTileParticlePrefab = CharacterTemplates.SparkleShown("Theft Sparks", Color.White);
        // One copy is put in the pool ahead, so a theft can take it from there.
        EffectPools.Instance!.Reserve(thief.targetTileParticlePrefab, 1);
        return thief;
    }

    /// <summary>A theft: the sparks it shows and how many sparks fly a frame later.</summary>
    private (SceneObject sparks, int flying) Steal(StealerBehaviour thief)
    {
        // The sparks are read right away, since the thief's field goes back to null once they are
        // gone.
        thief.EnterActionState(null);
        var sparks = thief.targetTileParticle!;
        host.Step();
        return (sparks, sparks.Get<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>
    /// The expected state follows from comparing the theft's length with the sparks' life: still
    /// shown if shorter, already gone if not. ExitActionState must cope with both.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Sparks_go_at_the_theft_s_end_or_after_their_life_and_the_next_theft_shows_them_as_new(float theft)
    {
        var thief = ThiefWithSparks();
        var (sparks, flying) = Steal(thief);
        Assert.True(flying > 0);
        Run(theft);
        var life = CharacterTemplates.SPARKLE_LIFE;
        Assert.Equal(theft < life, sparks.ActiveSelf);
        Assert.Equal(theft < life, thief.targetTileParticle != null);
        thief.ExitActionState(null);
        host.Step();
        Assert.False(sparks.ActiveSelf);
        Assert.Null(thief.targetTileParticle);
        var again = Steal(thief);
        Assert.Same(sparks, again.sparks);
        // An equal count after one frame shows the effect began anew and kept no particles from
        // the first theft.
        Assert.Equal(flying, again.flying);
        Run(life + 0.1f);
        Assert.False(sparks.ActiveSelf);
    }

    [Fact]
    public void A_theft_s_end_allocates_nothing_once_warm()
    {
        var thief = ThiefWithSparks();
        for (var i = 0; i < 2; i++)
        {
            Steal(thief);
            Run(0.5f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            thief.ExitActionState(null);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first pass only warms things up and is not judged.
            if (i > 0) Assert.Equal(0, bytes);
            Run(2f);
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes.
    /// </summary>
    private void Run(float seconds) => host.Step((int)MathF.Ceiling(seconds / host.FrameDelta));
}
