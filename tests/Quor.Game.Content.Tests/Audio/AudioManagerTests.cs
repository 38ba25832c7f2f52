/*
 * Checks AudioEventsBroadcaster and MasterSoundManager on their own, without starting the game.
 * The first tests show when a send creates the manager, at once or after a delay. The next follow
 * the music, effects and voice-over switches between the stored settings, the manager and a second
 * manager made after the first is destroyed. The last cover reloading sound banks: which are
 * unloaded and requested, when the callback comes, and what happens when a bank does not answer.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.Audio;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Audio;

public class AudioManagerTests : AudioFixture
{
    [Fact]
    public void An_empty_name_creates_no_manager_and_sends_nothing_also_after_a_delay()
    {
        var sent = new List<string>();
        AudioEventsBroadcaster.EventSent += (n, _) => sent.Add(n);
        _ = HalvaneUtils.Instance;
        AudioEventsBroadcaster.SendAudioEvent("", EventOption.PLAY, null);
        AudioEventsBroadcaster.SendAudioEvent(null, EventOption.PLAY, null);
        AudioEventsBroadcaster.SendMusicEvent("", EventOption.SWITCH, null);
        AudioEventsBroadcaster.SendAudioEvent("", 0.1f, EventOption.PLAY);
        AudioEventsBroadcaster.SendVOEvent(null, 0.1f, EventOption.PLAY, null);
        AudioEventsBroadcaster.Send3DAudioEvent("", new SceneObject("source"), EventOption.PLAY);
        // Thirty frames are well past the 0.1 second delays, about 6 frames at 60 a second, so a
        // delayed empty send would have shown up.
        host.Step(30);
        Assert.Empty(sent);
        // The manager is made on demand, so its absence shows that the empty names were dropped
        // before reaching it.
        Assert.False(MasterSoundManager.IsInstanceValid);
    }

    [Fact]
    public void The_first_request_creates_and_initialises_the_manager_and_a_delayed_send_goes_out_after_its_delay()
    {
        var sent = new List<string>();
        AudioEventsBroadcaster.EventSent += (n, _) => sent.Add(n + "@" + host.World.Clock.FrameCount);
        AudioEventsBroadcaster.SendAudioEvent("Board_Appear", 0.25f, EventOption.PLAY);
        Assert.Empty(sent);
        // 0.25 seconds are 15 frames at 60 a second, so 20 steps are enough for the send to go
        // out.
        host.Step(20);
        Assert.Single(sent);
        Assert.True(MasterSoundManager.IsInstanceValid);
        Assert.True(MasterSoundManager.Instance!.Initialized);
        Assert.IsType<SoundManagerOrchel>(MasterSoundManager.Instance.curSoundMgr);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Init_applies_the_stored_music_switch_where_anything_but_1_is_off(int? stored, bool muted)
    {
        // The null case stores nothing, so it covers a player who has never touched the switch:
        // the music is on.
        if (stored is { } v) host.Settings.SetInt(MasterSoundManager.PLAYER_PREFS_KEY_MUSIC, v);
        var (manager, _) = Manager();
        Assert.Equal(muted, manager.IsMusicMute());
        Assert.False(manager.IsSFXMute());
    }

    [Fact]
    public void The_switches_are_stored_and_hold_across_a_new_manager()
    {
        var (manager, _) = Manager();
        manager.SetMusicMute(true);
        manager.SetSFXMute(true);
        // The default of 1 means "on", so a switch that was never stored would fail here. The last
        // check below uses 0 for the same reason the other way round.
        Assert.Equal(0, host.Settings.GetInt(MasterSoundManager.PLAYER_PREFS_KEY_MUSIC, 1));
        Assert.Equal(0, host.Settings.GetInt(MasterSoundManager.PLAYER_PREFS_KEY_FX, 1));
        Assert.True(manager.IsVOMute()); // the effects switch takes the voice-over with it

        host.World.DestroyImmediate(manager.SceneObject);
        // With the first manager destroyed, Instance makes a new one, which can know the switches
        // only from the settings.
        var again = MasterSoundManager.Instance!;
        Assert.True(again.IsMusicMute() && again.IsSFXMute());
        again.SetSFXMute(false);
        Assert.False(again.IsVOMute());
        Assert.Equal(1, host.Settings.GetInt(MasterSoundManager.PLAYER_PREFS_KEY_FX, 0));
    }

    [Theory]
    [InlineData(0, true)] // because: the player silenced the narrator, and the effects switch must not undo it
    [InlineData(1, false)]
    public void Effects_switched_off_and_on_leave_the_voice_over_as_its_own_switch_says(int storedVoiceOver, bool voiceOverMuted)
    {
        host.Settings.SetInt(V7LAAudiosManager.PLAYER_PREFS_KEY_VO, storedVoiceOver);
        var (manager, _) = Manager();
        Assert.Equal(voiceOverMuted, manager.IsVOMute());
        // The second round would fail if the first had overwritten the voice-over's own switch
        // while the effects were off.
        for (var round = 0; round < 2; round++)
        {
            manager.SetSFXMute(true);
            Assert.True(manager.IsVOMute());
            manager.SetSFXMute(false);
            Assert.False(manager.IsSFXMute());
            Assert.Equal(voiceOverMuted, manager.IsVOMute());
        }
    }

    [Fact]
    public void A_device_mute_leaves_the_backend_and_the_stored_switch_alone()
    {
        var (manager, _) = Manager();
        manager.isMutedByDevice = true;
        manager.SetMusicMute(true);
        // While the device mutes the game, the player's request changes neither the backend nor
        // the setting, which still reads 1.
        Assert.False(manager.IsMusicMute());
        Assert.Equal(1, host.Settings.GetInt(MasterSoundManager.PLAYER_PREFS_KEY_MUSIC));
    }

    [Fact]
    public void Without_a_backend_queries_answer_nothing_and_the_mute_questions_name_the_missing_template()
    {
        var manager = new SceneObject("MasterSoundManager").Add<MasterSoundManager>();
        host.World.DestroyImmediate(manager.curSoundMgr!.SceneObject);
        // Without the template the manager cannot make a new backend in place of the destroyed
        // one.
        manager.soundManagerTemplate = null;
        Assert.False(manager.IsPlaying("Music"));
        Assert.Equal(0f, manager.GetAudioTime("Music"));
        // The out value is set by the call before || reads it, so both the answer and "current"
        // must be false.
        Assert.False(manager.IsAssetLoaded("Game_Common", out var current) || current);
        // Unlike the queries above, this one does not fall back to a plain answer without a
        // backend; it throws.
        var e = Assert.Throws<ArgumentNullException>(() => manager.IsMusicMute());
        Assert.Contains("template is missing", e.Message);
    }

    /// <summary>
    /// Each row gives the known banks, the needed ones, and the expected unload and load lists.
    /// With known A C and needed A B, C is unloaded and A is requested again although it is known.
    /// Null means nothing is known, so nothing is unloaded, and the load list keeps the order of
    /// the needed one.
    /// </summary>
    public static TheoryData<string[]?, string[], string, string> ReloadCases() => new()
    {
        { null, ["A", "B"], "", "A B" },
        { ["A", "C"], ["A", "B"], "C", "A B" },
        { ["A", "B"], ["B", "A"], "", "B A" },
        { ["C", "D"], ["A"], "C D", "A" },
    };

    [Theory]
    [MemberData(nameof(ReloadCases))]
    public void The_reload_unloads_what_is_not_needed_and_requests_every_needed_bank(string[]? known, string[] needed, string unload, string load)
    {
        var (u, l) = MasterSoundManager.ReloadLists(known, needed);
        Assert.Equal((unload, load), (string.Join(" ", u), string.Join(" ", l)));
    }

    [Fact]
    public void A_reload_unloads_the_unneeded_bank_and_calls_back_the_frame_after_the_loads_answer()
    {
        var (manager, backend) = Manager(Bank("Game_Common"), Bank("UI_Common"), Bank("Map_Orvessa"));
        manager.LoadAsset("Game_Common", null);
        manager.LoadAsset("Map_Orvessa", null);
        var calledAt = -1;
        var start = host.World.Clock.FrameCount;
        manager.ForceReloadSoundAssets(["Game_Common", "UI_Common"], () => calledAt = host.World.Clock.FrameCount);
        // Even with the loads requested, the callback must not run inside the call itself.
        Assert.Equal(-1, calledAt);
        host.Step(3);
        // Three frames are stepped, but the recorded one must be exactly the first after the
        // request.
        Assert.Equal(start + 1, calledAt);
        Assert.True(manager.IsAssetLoaded("UI_Common", out _));
        Assert.False(manager.IsAssetLoaded("Map_Orvessa", out _));
        // The backend still remembers that the bank was loaded once, while "current" tells that it
        // no longer is.
        Assert.True(backend.WasAssetLoaded("Map_Orvessa", out var current) && !current);
    }

    [Fact]
    public void An_empty_reload_never_calls_back_and_one_whose_bank_never_answers_gives_up_after_its_time()
    {
        var (manager, _) = Manager(Bank("Game_Common"));
        var calls = 0;
        // An empty list and a null one both leave the callback uncalled, so code waiting for it
        // would wait for ever.
        manager.ForceReloadSoundAssets([], () => calls++);
        manager.ForceReloadSoundAssets(null, () => calls++);
        host.Step(5);
        Assert.Equal(0, calls);

        manager.ForceReloadSoundAssets(["Game_Common", "Not_A_Bank"], () => calls++);
        // One second in, the missing bank has been logged, but the callback is still held back
        // although Game_Common exists.
        host.Step(60);
        Assert.Equal(0, calls);
        Assert.True(host.Log.Contains("The asset 'Not_A_Bank' not found"));
        // The timeout is turned into frames at 60 a second, with 5 more as margin. The reload then
        // gives up and calls back once, so its caller can go on.
        host.Step((int)(MasterSoundManager.RELOAD_TIMEOUT_SECONDS * 60) + 5);
        Assert.Equal(1, calls);
        Assert.True(host.Log.Contains("never answered"));
    }
}
