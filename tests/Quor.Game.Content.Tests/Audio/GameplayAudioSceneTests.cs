/*
 * Opens shipped levels with the automatic player on and compares how often a board event is raised
 * with how often its sound goes through AudioEventsBroadcaster. Both counts grow from live events
 * while host.RunUntil steps the game, so the tests wait for a minimum number of events and then
 * ask for equal counts.
 */
using Quor.Game.Tests.Board.Flow;
using QuorCasual.Audio;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Audio;

/// <summary>The gameplay sounds of the board scene the game builds, heard while the automatic player plays a shipped level.</summary>
public sealed class GameplayAudioSceneTests : BoardSceneTest
{
    [Fact]
    public void On_Orvessa_2_every_swap_sounds_once_and_the_board_has_one_set_of_game_sounds()
    {
        UseAutoplay();
        Open("Orvessa", 2, DifficultEnum.Normal);
        Assert.Single(host.World.FindAll<QuorGameplayAudioEventsBroadcaster>());
        Assert.IsType<QuorMatch3BoardAudioLibrary>(Engine.boardAudioLibrary);

        var swaps = 0;
        var forward = 0;
        BoardAnimations.OnUserStartedTilesSwitch += (_, _) => swaps++;
        AudioEventsBroadcaster.EventSent += (name, _) => { if (name == "Board_Switch_Forward") forward++; };
        host.RunUntil(() => swaps >= 5, 3000);
        Assert.True(swaps >= 5, "the automatic player made " + swaps + " swaps");
        // Equality catches a missing sound as well as a doubled one, which a second set of
        // bindings would cause.
        Assert.Equal(swaps, forward);
    }

    [Fact]
    public void On_a_versus_level_every_turn_change_sounds_once()
    {
        UseAutoplay();
        var turns = 0;
        var sounded = 0;
        // Both counters are attached before the level opens, so a turn change raised during the
        // opening is counted on both sides.
        BattleController.OnTurnChanged += _ => turns++;
        AudioEventsBroadcaster.EventSent += (name, _) => { if (name == "UI_ChangeTurn") sounded++; };
        Open("Velmoran", 13, DifficultEnum.Normal);
        host.RunUntil(() => turns >= 3, 3000);
        Assert.True(turns >= 3, "the turn changed " + turns + " times");
        Assert.Equal(turns, sounded);
    }
}
