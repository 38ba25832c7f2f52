/*
 * Tests how ChangeMusicState turns a state name and an option into posts on the music channel. The
 * outcome depends on the last state and on whether it still plays, so most sequences first bring
 * the manager into a situation and then compare only the posts of the final step. The other tests
 * let the music really sound and look at IsPlaying, the backend and the device's voices.
 */
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

public class MusicStateTests : AudioFixture
{
    /// <summary>
    /// Each row holds the reason shown on failure, the steps, and the expected posts joined with "
    /// | ". An empty expectation means that the last step must post nothing.
    /// </summary>
    public static TheoryData<string, string[], string> Sequences() => new()
    {
        {
            "a fresh switch sets the state, posts, plays the state and posts again",
            ["Orvessa_Board_Music_1 SWITCH"],
            "Music SetSwitch Orvessa_Board_Music_1 | Music Play | Music Play Orvessa_Board_Music_1 | Music Play"
        },
        {
            "the same switch again posts nothing",
            ["Orvessa_Board_Music_1 SWITCH", "Orvessa_Board_Music_1 SWITCH"],
            "Music SetSwitch Orvessa_Board_Music_1 | Music Play | Music Play Orvessa_Board_Music_1 | Music Play"
        },
        {
            "a switch to another state while one plays sets it and posts once",
            ["Orvessa_Board_Music_1 SWITCH", "*", "UI_Win_Music SWITCH"],
            "Music SetSwitch UI_Win_Music | Music Play"
        },
        {
            "a stop of the playing last state stops it and posts",
            ["Orvessa_Board_Music_1 SWITCH", "*", "Orvessa_Board_Music_1 STOP"],
            "Music Stop Orvessa_Board_Music_1 | Music Play"
        },
        {
            "a stop of the last state that no longer plays posts nothing",
            ["Orvessa_Board_Music_1 SWITCH", "Orvessa_Board_Music_1 STOP", "*", "Orvessa_Board_Music_1 STOP"],
            ""
        },
        {
            "a switch back to a stopped last state plays it again",
            ["Orvessa_Board_Music_1 SWITCH", "Orvessa_Board_Music_1 STOP", "*", "Orvessa_Board_Music_1 SWITCH"],
            "Music Play Orvessa_Board_Music_1 | Music Play"
        },
    };

    /// <summary>Each step is "state OPTION"; "*" clears the record, so only what follows it is compared.</summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Music_requests_post_the_expected_sequence(string because, string[] steps, string expected)
    {
        var (manager, _) = WithMusic();
        foreach (var step in steps)
        {
            if (step == "*")
            {
                // The manager keeps its state here and only the record is emptied. In the third
                // row this hides the four posts of the first switch and leaves the two made by
                // UI_Win_Music.
                posts.Clear();
                continue;
            }
            var parts = step.Split(' ');
            // A step splits at its space, so a state name must not contain one, and the option
            // must be spelled as in EventOption.
            manager.ChangeMusicState(parts[0], Enum.Parse<EventOption>(parts[1]), null);
        }
        Assert.True(expected == string.Join(" | ", posts), because + ": " + string.Join(" | ", posts));
    }

    [Fact]
    public void A_switch_sounds_the_state_and_a_stop_ends_it_so_the_level_flow_can_ask_whether_it_plays()
    {
        var (manager, backend) = WithMusic();
        manager.ChangeMusicState("Orvessa_Board_Music_1", EventOption.SWITCH, null);
        // The checks on what plays come after a frame, which gives the switch time to reach the
        // backend.
        host.Step();
        Assert.True(manager.IsPlaying("Orvessa_Board_Music_1"));
        Assert.False(backend.stopped);

        manager.ChangeMusicState("UI_Win_Music", EventOption.SWITCH, null);
        host.Step();
        // There is one music state at a time: the new switch ends the old state without a separate
        // stop.
        Assert.False(manager.IsPlaying("Orvessa_Board_Music_1"));
        Assert.True(manager.IsPlaying("UI_Win_Music"));

        manager.ChangeMusicState("UI_Win_Music", EventOption.STOP, null);
        // No frame is needed after a stop; the state and the backend both report it at once.
        Assert.False(manager.IsPlaying("UI_Win_Music"));
        Assert.True(backend.stopped);
    }

    [Fact]
    public void The_music_plays_on_the_music_group_and_a_muted_music_switch_silences_it()
    {
        var (manager, _) = WithMusic();
        manager.ChangeMusicState("MusicSplash", EventOption.SWITCH, null);
        host.Step(2);
        // A looping voice must be heard first, otherwise the silence checked after the mute would
        // prove nothing.
        Assert.Contains(Device.Voices.Values, v => v.Loop && v.Volume > 0f);
        manager.SetMusicMute(true);
        host.Step();
        Assert.All(Device.Voices.Values.Where(v => v.Loop), v => Assert.Equal(0f, v.Volume));
    }
}
