/*
 * Opens a shipped level that holds an earthquake creature and follows its particles frame by
 * frame: none during 120 idle frames, some two frames after each forced action, and a stopped
 * system 1.5 seconds after the action reports its end.
 */
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Characters;

/// <summary>The earthquake creature of a shipped level on the board scene: its dust comes with its action only.</summary>
public sealed class EarthquakeDustSceneTests : BoardSceneTest
{
    [Fact]
    public void On_Orvessa_33_the_earthquakes_dust_rises_with_each_quake_and_never_before()
    {
        Open("Orvessa", 33, DifficultEnum.Normal);
        var quake = host.World.FindFirst<EarthquakeBehaviour>()!;
        Assert.NotNull(quake);
        var dust = quake.myParticle!;
        Assert.NotNull(dust);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.False(dust.IsPlaying || dust.ParticleCount > 0, "dust before the quake, frame " + i);
        }
        var done = 0;
        // Counts endings of this creature alone, matched by reference, so another character
        // finishing cannot satisfy the wait below. The count equals the round number once that
        // round's quake has ended.
        CharacterBehaviour.OnCharacterDone += c => { if (ReferenceEquals(c, quake.characterBehaviour)) done++; };
        for (var round = 1; round <= 2; round++)
        {
            quake.DoAction();
            host.Step(2);
            Assert.True(dust.ParticleCount > 0, "no dust with quake " + round);
            Assert.True(host.RunUntil(() => done == round, 1200), "quake " + round + " did not end");
            host.RunSeconds(1.5f);
            Assert.True(dust.IsStopped, "the dust goes on after quake " + round);
        }
    }
}
