/*
 * Starts the game through GameBoot and follows its sound into the hub, a chapter map and a level.
 * Stored switches and EngineServices.Options are set before the start, because the start-up is
 * what has to apply them. The tests then run the host until a scene, window or piece of music is
 * there, each wait with a limit, and ask MasterSoundManager what is playing or muted. One test
 * runs the hub on the plain backend and looks into its music pool directly.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

/// <summary>The game's own road: the hub's and the board's music, with the player's stored switches.</summary>
public class AudioInGameTests : AppTest
{
    /// <summary>
    /// Validity is checked first because reading Instance can create the manager, and a mere
    /// question should not.
    /// </summary>
    private static bool Playing(string state) => MasterSoundManager.IsInstanceValid && MasterSoundManager.Instance!.IsPlaying(state);

    [Fact]
    public void The_hub_loads_the_chapter_map_bank_and_plays_the_chapter_music_and_the_narrator_welcomes_once()
    {
        var lines = new List<string>();
        // Subscribed before the start, so that a line sent too early would be caught by the Empty
        // check further down.
        AudioEventsBroadcaster.EventSent += (n, _) => { if (n.StartsWith("KESTRO", StringComparison.Ordinal)) lines.Add(n); };
        GameBoot.Start(host.World, "2_MekkanBay");
        Assert.True(host.RunUntil(() => Active == "2_MekkanBay", 3000));
        Assert.True(host.RunUntil(() => Playing("Orvessa_Map_Music"), 300));
        Assert.True(MasterSoundManager.Instance!.IsAssetLoaded("Map_Orvessa", out _));
        Assert.False(MasterSoundManager.Instance.IsMusicMute());
        // The narrator welcomes the player when the chapter's map starts loading, and only the first time.
        Assert.Empty(lines);
        var windows = QuorCasual.UI.WindowManager.Instance!;
        // Being the current window is not enough; the manager must also be ready before the hub is
        // used.
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == QuorCasual.UI.WindowId.MekkanBayMain && windows.IsReady, 600));
        var hub = windows.CurrentWindow!.SceneObject!.Get<QuorCasual.UI.Windows.MekkanBayWindowLogic>()!;
        hub.GoToPlanet();
        // The line is out as soon as GoToPlanet returns, with no frame stepped in between.
        Assert.Equal(["KESTRO_VO_7VLA_Orvessa"], lines);
        Assert.Equal(1, host.Settings.GetInt("FirstTime_Planet_Orvessa"));
        var fsm = QuorCasual.MekkanBay.MekkanBayFSM.Instance!;
        Assert.True(host.RunUntil(() => fsm.IsFsmInPlanetState(), 300));
        fsm.UnloadCurrentPlanet(() => { });
        Assert.True(host.RunUntil(() => fsm.IsFsmInMekkanBayState(), 300));
        // The second visit is a full one, after the map was unloaded and the hub state reached
        // again. The list still holds one line, since the first visit stored its flag in the
        // settings.
        hub.GoToPlanet();
        Assert.Single(lines);
    }

    [Fact]
    public void A_stored_voice_over_switch_holds_after_the_start_up_applies_the_effects_switch()
    {
        host.Settings.SetInt(V7LAAudiosManager.PLAYER_PREFS_KEY_VO, 0);
        GameBoot.Start(host.World, "2_MekkanBay");
        Assert.True(host.RunUntil(() => Active == "2_MekkanBay", 3000));
        // The effects are on and the voice-over is off, so applying the effects switch at start-up
        // has not switched the narrator back on.
        Assert.True(MasterSoundManager.Instance!.IsVOMute());
        Assert.False(MasterSoundManager.Instance.IsSFXMute());
    }

    [Fact]
    public void A_level_plays_its_board_music_and_a_stored_music_switch_keeps_it_muted()
    {
        host.Settings.SetInt(MasterSoundManager.PLAYER_PREFS_KEY_MUSIC, 0);
        EngineServices.Options = new Dictionary<string, string> { ["level"] = "Orvessa:1" };
        GameBoot.Start(host.World);
        // The board may pick either of its two tracks, so both are accepted.
        Assert.True(host.RunUntil(() => Playing("Orvessa_Board_Music_1") || Playing("Orvessa_Board_Music_2"), 3000));
        // Muted music still counts as playing: the switch silences the track and does not keep it
        // from starting.
        Assert.True(MasterSoundManager.Instance!.IsMusicMute());
        Assert.False(MasterSoundManager.Instance.IsSFXMute());
    }

    [Fact]
    public void With_the_plain_backend_the_hub_music_fades_in_on_the_music_pool_without_errors()
    {
        EngineServices.Options = new Dictionary<string, string> { [AudioTemplates.BACKEND_OPTION] = AudioTemplates.PLAIN_BACKEND };
        GameBoot.Start(host.World, "2_MekkanBay");
        Assert.True(host.RunUntil(() => Active == "2_MekkanBay", 3000));
        var clip = SoundBankLibrary.Clip("Music_Common/Orvessa_Map_Music")!;
        // The conditions go from the outside in, as the sound manager and its pool may not exist
        // in the first frames. The pool must also be the music one and be playing this very clip.
        Assert.True(host.RunUntil(() => TamblinGames.Engine.Audio.SoundManager5.IsInstanceValid
            && TamblinGames.Engine.Audio.SoundManager5.Instance!.musicChannel!.audioPoolManager is TamblinGames.Engine.Audio.MusicPoolManager music
            && music.IsMusicPlaying(clip), 300));
        Assert.IsType<SoundManagerPrendel>(MasterSoundManager.Instance!.curSoundMgr);
        // Contains minds upper and lower case, hence "audio" in both spellings.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Quor.Engine.Diagnostics.LogLevel.Error && (l.Text.Contains("Sound") || l.Text.Contains("audio") || l.Text.Contains("Audio")));
    }
}
