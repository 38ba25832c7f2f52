/*
 * Starts the whole program on one level and records the event name of each sound OrchelMiddleware
 * posts while the board is played. It then checks that the creature's own peck is among them, that
 * no post has an empty name, and that no unknown sound was logged.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.Audio;
using QuorCasual.UI;

namespace Quor.Game.Tests.Audio;

/// <summary>The sounds of the creatures around the board, in a level the program opens.</summary>
public sealed class LayoutActorSoundTests : AppTest
{
    [Fact]
    public void On_Orvessa_40_the_pecking_creature_pecks_with_its_own_sound_and_nothing_posts_a_nameless_one()
    {
        var posts = new List<string>();
        // Attached before the boot, so posts made during the start and the level's opening are
        // checked too.
        OrchelMiddleware.OnPosted += p => posts.Add(p.EventName);
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa:40" };
        GameBoot.Start(host.World);
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && Match3Manager.Instance!.logic?.CurrentState is Match3Logic.PlayingGameState, 3000), "Orvessa 40 did not start: " + Active);
        // The creature pecks every 2.4 s.
        host.RunSeconds(5f);
        Assert.DoesNotContain("", posts);
        // The five seconds cover two pecks at 2.4 s apart, so one late peck does not fail the
        // test.
        Assert.Contains("OrvessaLayout_Skrevvit_Peck", posts);
        Assert.False(Logged("unknown sound event"), "a sound the banks do not hold was asked for");
    }
}
