/*
 * Drives the sound manager and its bank backend through loading, unloading, playing, finish
 * callbacks and unknown names, then checks the shipped bank data, the clips and the note parser.
 * The behaviour tests mostly take a manager holding just the banks they name, send through it or
 * through the broadcaster, step the host, and read the device's start count, IsPlaying or the log.
 * Two tests change the static Debug.DevelopmentLogs switch and restore it in a finally block, so
 * that a failed assertion can't leak the setting into other tests. The data tests need no manager,
 * because they call the bank library, the path helper or the synthesiser directly.
 */
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

public class SoundBankTests : AudioFixture
{
    [Fact]
    public void A_loaded_bank_is_asked_for_again_at_once_and_an_essential_bank_is_never_unloaded()
    {
        var (manager, backend) = Manager(Bank("Game_Common", essential: true), Bank("UI_Common"));
        Assert.True(manager.IsAssetLoaded("Game_Common", out _));
        var calls = 0;
        manager.LoadAsset("Game_Common", () => calls++);
        // No step lies between the request and this check, so for a loaded bank the callback has
        // to run inside LoadAsset itself. The next line makes sure that the repeat didn't build a
        // second bank object.
        Assert.Equal(1, calls);
        Assert.Single(backend.Middleware.SceneObject.GetAllInChildren<OrchelBank>(includeInactive: true), b => b.bankName == "Game_Common");

        manager.UnloadAsset("Game_Common");
        Assert.True(manager.IsAssetLoaded("Game_Common", out _));

        manager.LoadAsset("UI_Common", null);
        manager.UnloadAsset("UI_Common");
        // Unloading a bank that is already gone must do no harm, hence the repeated call.
        manager.UnloadAsset("UI_Common");
        Assert.False(manager.IsAssetLoaded("UI_Common", out _));
        Assert.False(manager.ExistAudioEvent("UI_Button_click"));
        // The backend's name list still holds UI_Common after its unload. Ask IsAssetLoaded, not
        // this list, whether a bank can be used now.
        Assert.Equal(["Game_Common", "UI_Common"], backend.GetLoadedAssetsNames()!);
    }

    [Fact]
    public void A_sound_plays_through_its_bank_on_the_board_group_and_a_burst_in_one_frame_sounds_once()
    {
        var (manager, _) = Manager(Bank("Game_Common", essential: true));
        var before = Device.StartCount;
        // Five sends without a step between them fall in one frame and start one voice. After the
        // step the same event may start again, which brings the count to before + 2.
        for (var i = 0; i < 5; i++) AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, null);
        Assert.Equal(before + 1, Device.StartCount);
        Assert.True(manager.IsPlaying("Tile_Match"));
        host.Step();
        AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, null);
        Assert.Equal(before + 2, Device.StartCount);
        var e = (OrchelEvent)((SoundManagerOrchel)manager.curSoundMgr!).GetOrchelComponent("Tile_Match")!;
        Assert.Equal("BoardSfx", e.mixerGroup!.Name);
        // Sixty frames are about one second, long enough for the match clip to run out.
        host.Step(60);
        Assert.False(manager.IsPlaying("Tile_Match"));
    }

    [Fact]
    public void Finish_callbacks_come_once_per_event_and_not_for_an_event_no_bank_holds()
    {
        var (manager, _) = Manager(Bank("Game_Common", essential: true));
        var calls = new List<string>();
        manager.SendSoundEvent("Board_Appear", EventOption.PLAY, () => calls.Add("first"));
        // The event is already playing when this request comes, and its callback is dropped: after
        // 120 frames the list holds "first" alone. Code that waits on a callback can't count on
        // one for a repeated PLAY.
        manager.SendSoundEvent("Board_Appear", EventOption.PLAY, () => calls.Add("second"));
        manager.SendSoundEvent("Nowhere", EventOption.PLAY, () => calls.Add("nowhere"));
        host.Step(120);
        Assert.Equal(["first"], calls);
        manager.SendSoundEvent("Board_Appear", EventOption.PLAY, () => calls.Add("third"));
        // No step follows, so STOP has to run the pending "third" callback before it returns.
        manager.SendSoundEvent("Board_Appear", EventOption.STOP, null);
        Assert.Equal(["first", "third"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_development_run_logs_each_unknown_event_once_and_never_a_known_one(bool development)
    {
        var before = global::Debug.DevelopmentLogs;
        global::Debug.DevelopmentLogs = development;
        try
        {
            var (manager, _) = Manager(Bank("Game_Common", essential: true));
            // Four sends hold two different unknown names, so a development run expects two lines,
            // in the order the names were first met. The later STOP for "Nowhere" adds none.
            foreach (var name in new[] { "Nowhere", "Tile_Match", "Nowhere", "Elsewhere" })
                AudioEventsBroadcaster.SendAudioEvent(name, EventOption.PLAY, null);
            manager.SendSoundEvent("Nowhere", EventOption.STOP, () => { });
            var lines = host.Log.Lines.Where(l => l.Text.Contains("unknown sound event")).Select(l => l.Text).ToList();
            if (!development) Assert.Empty(lines);
            else Assert.Equal(["[Orchel] unknown sound event 'Nowhere'", "[Orchel] unknown sound event 'Elsewhere'"], lines);
        }
        finally
        {
            global::Debug.DevelopmentLogs = before;
        }
    }

    [Fact]
    public void A_music_state_asked_for_before_any_bank_is_loaded_is_not_called_unknown_and_sounds_once_its_bank_comes_in()
    {
        var before = global::Debug.DevelopmentLogs;
        global::Debug.DevelopmentLogs = true;
        try
        {
            var manager = MasterSoundManager.Instance!;
            var backend = (SoundManagerOrchel)manager.curSoundMgr!;
            // The banks are only listed here; nothing is loaded until Init below. The requests in
            // between therefore meet a backend that can't yet tell an unknown name from one whose
            // bank is still to come.
            backend.configuredBanks = [Bank("Music_Common", SoundManagerOrchel.OrchelChannels.Music, essential: true), Bank("Game_Common", essential: true)];
            // The home window, loaded ahead by the splash, switches its music before the start-up loads the banks.
            manager.ChangeMusicState("MusicSplash", EventOption.SWITCH, null);
            AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, null);
            host.Step();
            Assert.False(manager.IsPlaying("MusicSplash"));

            manager.Init();
            host.Step(2);

            // The switch asked for before Init was kept and is carried out without being sent
            // again.
            Assert.True(manager.IsPlaying("MusicSplash"));
            AudioEventsBroadcaster.SendAudioEvent("Nowhere", EventOption.PLAY, null);
            // "Tile_Match", sent while no bank was loaded, must leave no line, whereas "Nowhere",
            // sent after loading, must leave one.
            Assert.Equal(["[Orchel] unknown sound event 'Nowhere'"], host.Log.Lines.Where(l => l.Text.Contains("unknown sound event")).Select(l => l.Text));
        }
        finally
        {
            global::Debug.DevelopmentLogs = before;
        }
    }

    /// <summary>
    /// Only the first word of "Orvessa Level 0" goes in, and the result is lower case, so "sfx_%"
    /// gives "sfx_orvessa". Both percents of the second path are replaced, and a path without one
    /// ignores the map.
    /// </summary>
    [Theory]
    [InlineData("sfx_%", "Orvessa Level 0", "sfx_orvessa")]
    [InlineData("SFX_%_%", "Orvessa", "sfx_orvessa_orvessa")]
    [InlineData("Sfx_Common", "Velmoran", "sfx_common")]
    public void A_percent_in_a_bank_path_stands_for_the_current_map(string path, string map, string bundle) =>
        Assert.Equal(bundle, SoundManagerOrchel.BundleNameOf(new SoundManagerOrchel.AudioAssetData { assetPath = path }, map));

    /// <summary>
    /// Build answers null for a name with a folder part, an empty name and a name with no document,
    /// and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("../Game_Common")]
    [InlineData("Audio/Game_Common")]
    [InlineData("")]
    [InlineData("Missing_Bank")]
    public void Only_plain_names_of_existing_documents_build_a_bank(string name) => Assert.Null(SoundBankLibrary.Build(name, "SFX"));

    /// <summary>
    /// Every shipped bank the configuration lists reads and every event names clips that exist; no event name repeats
    /// within a bank or shadows one of an essential bank (chapter banks, loaded one chapter at a time, may share names).
    /// </summary>
    [Fact]
    public void Every_configured_bank_reads_and_every_event_has_its_clips()
    {
        var config = Core.Json.DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json")));
        var banks = config.assetBundles!.SFXBundles!;
        Assert.NotEmpty(banks);
        var names = new HashSet<string>();
        var essential = new HashSet<string>();
        // True sorts after false, so descending order puts the essential banks first. Their set of
        // names is then complete before any chapter bank is compared with it.
        foreach (var record in banks.OrderByDescending(b => b.isEssential))
        {
            var bank = SoundBankLibrary.Build(record.assetName!, record.channel!);
            Assert.True(bank != null, record.assetName);
            var own = new HashSet<string>();
            foreach (var e in bank!.GetAllInChildren<OrchelEvent>())
            {
                // An essential bank adds its names to the shared set, so two essential banks can't
                // use the same one. A chapter bank only looks names up there, which leaves two
                // chapter banks free to share.
                Assert.True(own.Add(e.ObjectName) && (record.isEssential ? essential.Add(e.ObjectName) : !essential.Contains(e.ObjectName)), "two events are named " + e.ObjectName);
                names.Add(e.ObjectName);
                // A switch event may have no clip of its own; any other event needs at least one.
                Assert.True(e.isSwitch || e.clipSources.Count > 0, e.ObjectName + " has no clip");
                foreach (var clip in e.clipSources) Assert.True(clip.Value.Length > 0.01f, e.ObjectName);
            }
        }
        Assert.False(host.Log.Contains("unknown clip"));
        foreach (var needed in new[] { "Music", "Board_Switch_Forward", "Board_Switch_Back", "Tile_Match", "Tile_Special_Created", "Tile_FreeFall_Pop", "UI_Win_Music", "MusicSplash", "Orvessa_Board_Music_1", "Velmoran_Board_Music_2" })
            Assert.Contains(needed, names);
    }

    [Fact]
    public void Swap_match_and_win_sound_apart()
    {
        var (_, orchel) = WithMusic();
        var made = new[] { "Board_Switch_Forward", "Tile_Match", "UI_Win_Music" }.Select(n => ((OrchelEvent)orchel.GetOrchelComponent(n)!).clipSources[0].Value).ToArray();
        // Lengths are rounded to hundredths of a second, so clips that differ by less can count as
        // equal and fail the test.
        Assert.Equal(3, made.Select(c => Math.Round(c.Length, 2)).Distinct().Count());
        Assert.True(made[2].Length > 1f && made[0].Length < 0.2f);
    }

    /// <summary>
    /// Precision 0 compares whole hertz: 261.63 and the computed pitch of C4 both round to 262.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    public void Note_names_give_their_pitch(string note, float hz) => Assert.Equal(hz, ClipSynth.Frequencies(note).Single(), 0);

    /// <summary>
    /// A plus sign joins the notes of a chord. A rest and an unreadable name both give an empty
    /// list, so a caller can't tell them apart by the result.
    /// </summary>
    [Fact]
    public void Chords_give_every_note_and_rests_or_bad_names_give_none()
    {
        Assert.Equal(3, ClipSynth.Frequencies("C4+E4+G4").Count);
        Assert.Empty(ClipSynth.Frequencies("-"));
        Assert.Empty(ClipSynth.Frequencies("H9"));
    }
}
