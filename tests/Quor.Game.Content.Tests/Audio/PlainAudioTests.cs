/*
 * Exercises the plain audio path from the bottom up. Pool tests build a small pool by hand and
 * watch which source each play is given, while the backend tests go through Plain(), which sets
 * the backend option and then asks for the manager. Sound is judged by the state of the sources,
 * the number of voices the device has started and the lines in the host's log. Fades, loads and
 * routines move on only when the host steps frames, so the tests step between an action and its
 * check. The last test reads the shipped sound-event lists from the content folder.
 */
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.Audio;
using TamblinGames.Engine.Audio;
using AudioChannel = TamblinGames.Engine.Audio.AudioChannel;

namespace Quor.Game.Tests.Audio;

/// <summary>The plain audio path: pools, fades, the channel manager and the plain backend.</summary>
public class PlainAudioTests : AudioFixture
{
    /// <summary>
    /// The clip holds 100 samples for a second, cut to a whole number: 0.05 seconds gives 5
    /// samples. The length decides how many frames a one-shot stays busy.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, new float[(int)(seconds * 100)], 1, 100);

    /// <summary>
    /// Builds a pool ready to lend: the size and the reference source must be in place before Init,
    /// which sets the pool up from them. Callers that ask for music can cast the result to
    /// MusicPoolManager.
    /// </summary>
    private static AudioPoolManager Pool(int size, bool music = false)
    {
        var o = new SceneObject("pool");
        AudioPoolManager pool = music ? o.Add<MusicPoolManager>() : o.Add<AudioPoolManager>();
        pool.maxAudioSources = size;
        o.Add<AudioSource>(); // the reference source, so the pool has a source to cache
        pool.Init(null);
        return pool;
    }

    /// <summary>
    /// Empty words between underscores are passed over, so "__UI__Click" gives "UI"; a name without
    /// an underscore is its own context, and one with no word at all gives null.
    /// </summary>
    [Theory]
    [InlineData("Board_Switch_Back", "Board")]
    [InlineData("OrvessaBoard_DrubbMekkan_Count", "OrvessaBoard")]
    [InlineData("__UI__Click", "UI")]
    [InlineData("MusicSplash", "MusicSplash")]
    [InlineData("___", null)]
    [InlineData("", null)]
    public void The_context_of_a_name_is_its_first_word(string name, string? context) => Assert.Equal(context, SoundManagerPrendel.GetContextForKey(name));

    /// <summary>
    /// In the expected text, "c3 over c0" means that clip c3 now plays on the source that held c0,
    /// and a bare "c2" that the source had played nothing yet. The test does not read the number in
    /// the third column.
    /// </summary>
    public static TheoryData<string, bool[], int, string> LendingCases() => new()
    {
        { "an idle source is taken first", [false, false], 1, "c2" },
        { "every source busy and none looping: the oldest sound is cut off", [false, false, false], 3, "c3 over c0" },
        { "every source looping: nothing plays", [true, true, true], 3, "none" },
        { "looping sources are passed over for the oldest one-shot", [true, false, true], 3, "c3 over c1" },
    };

    /// <summary>Plays the given clips (true = looping) on a pool of three, then one more; which source the last play got.</summary>
    [Theory]
    [MemberData(nameof(LendingCases))]
    public void A_pool_lends_the_least_recently_used_source(string because, bool[] loops, int _, string expected)
    {
        var pool = Pool(3);
        // ToList makes the plays happen here, in index order, so c0 is the oldest sound when the
        // extra clip is asked for.
        var sources = loops.Select((loop, i) => pool.PlaySound(Clip("c" + i), loop, null)!).ToList();
        // The names are copied before the extra play, because a source that is taken over carries
        // the new clip afterwards.
        var before = sources.ToDictionary(s => s, s => s.Clip!.Name);
        var next = pool.PlaySound(Clip("c" + loops.Length), false, null);
        // For the loops true, false, true the extra clip c3 lands on the source that held c1, the
        // only one-shot, giving "c3 over c1". With two plays on three sources the lent one is not
        // in the dictionary, giving "c2".
        var got = next == null ? "none" : before.TryGetValue(next, out var old) ? next.Clip!.Name + " over " + old : next.Clip!.Name;
        Assert.True(expected == got, because + ": " + got);
        if (next == null) Assert.True(host.Log.Contains("You have run out of audiosources pool in"));
    }

    [Fact]
    public void After_a_sound_ends_the_next_play_takes_the_source_that_has_waited_longest()
    {
        var pool = Pool(3);
        var first = pool.PlaySound(Clip("short", 0.05f), false, null)!;
        var second = pool.PlaySound(Clip("shorter", 0.02f), false, null)!;
        // Ten frames outlast both clips, the longer of which lasts 0.05 seconds.
        host.Step(10);
        Assert.False(first.IsPlaying || second.IsPlaying);
        var third = pool.PlaySound(Clip("next"), false, null)!;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third); // the never-used source waited longest
        // The second clip is the shorter one, yet the first source is lent again before it: the
        // waiting order follows when the sources were played, not when their sounds ended.
        Assert.Same(first, pool.PlaySound(Clip("after"), false, null));
    }

    [Fact]
    public void A_music_cross_fade_brings_the_new_clip_up_over_its_length_and_closes_the_others()
    {
        var music = (MusicPoolManager)Pool(3, music: true);
        var a = Clip("a", 10f);
        var b = Clip("b", 10f);
        var first = music.MusicFadeIn(a, 1f, true, false)!;
        // A step is about a sixtieth of a second, as thirty of them bring a one-second fade near
        // its middle below; seventy therefore finish it.
        host.Step(70);
        Assert.Equal(1f, first.Volume, 3);
        // Asking for the clip that is already playing gives null and leaves it alone; only
        // ignoreCurrentMusic, used at the end, gets a source for it again.
        Assert.Null(music.MusicFadeIn(a, 1f, true, false));
        var second = music.MusicFadeIn(b, 1f, true, false)!;
        Assert.Equal(0f, second.Volume);
        host.Step(30);
        Assert.InRange(second.Volume, 0.4f, 0.6f);
        Assert.InRange(first.Volume, 0.4f, 0.6f);
        // With the thirty frames before, this makes 65, just past the one-second fade. The old
        // source is then stopped and its scene object switched off, not merely silent.
        host.Step(35);
        Assert.Equal(1f, second.Volume, 3);
        Assert.False(first.IsPlaying);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(music.IsMusicPlaying(b) && !music.IsMusicPlaying(a));
        Assert.NotNull(music.MusicFadeIn(b, 1f, true, ignoreCurrentMusic: true));
    }

    [Fact]
    public void A_stop_of_a_clip_stops_only_the_first_source_playing_it()
    {
        var pool = Pool(3);
        var clip = Clip("twice");
        var a = pool.PlaySound(clip, false, null)!;
        var b = pool.PlaySound(clip, false, null)!;
        pool.Stop(clip, null, false);
        // The count accepts either source as the stopped one; what it rules out is that both stop
        // or neither does.
        Assert.Equal(1, new[] { a, b }.Count(s => s.IsPlaying));
    }

    private (MasterSoundManager manager, SoundManagerPrendel backend) Plain()
    {
        // The option has to be set before the instance is asked for, since the backend is chosen
        // when the manager is made. With another backend the cast below would throw.
        EngineServices.Options = new Dictionary<string, string> { [AudioTemplates.BACKEND_OPTION] = AudioTemplates.PLAIN_BACKEND };
        var manager = MasterSoundManager.Instance!;
        return (manager, (SoundManagerPrendel)manager.curSoundMgr!);
    }

    [Fact]
    public void The_option_selects_the_plain_backend_which_loads_its_lists_at_start()
    {
        var (_, backend) = Plain();
        Assert.Contains(backend.soundEventPacks, p => p.context == "Board");
        Assert.True(host.Log.Contains("[SOUND MANAGER PRENDEL] LOADED list. READY TO USE Board"));
        Assert.Contains("Board", backend.ReloadedContexts);
    }

    [Fact]
    public void Music_and_effects_both_muted_silence_the_master_and_either_switch_on_restores_it()
    {
        var (manager, _) = Plain();
        var channels = SoundManager5.Instance!;
        manager.SetMusicMute(true);
        // One mute alone leaves the master at 0. It drops to -80 only while both are on, and
        // lifting the music mute brings master and music back to 0 although the effects stay
        // muted.
        Assert.Equal(0f, channels.GetMasterVolume());
        manager.SetSFXMute(true);
        Assert.Equal(-80f, channels.GetMasterVolume());
        Assert.True(manager.IsMusicMute() && manager.IsSFXMute());
        manager.SetMusicMute(false);
        Assert.Equal(0f, channels.GetMasterVolume());
        Assert.Equal(0f, channels.GetMusicVolume());
        Assert.True(manager.IsSFXMute());
    }

    [Fact]
    public void The_first_request_of_an_unloaded_context_plays_nothing_and_loads_it_and_a_later_one_plays()
    {
        var (manager, backend) = Plain();
        // Tile is removed from the loaded packs so that the next request meets a context that is
        // not there, whatever the start has loaded.
        backend.soundEventPacks.RemoveAll(p => p.context == "Tile");
        var started = Device.StartCount;
        manager.SendSoundEvent("Tile_Match", EventOption.PLAY, null);
        Assert.Equal(started, Device.StartCount);
        // The load triggered by the dropped request completes within these frames. That first
        // sound is not played late, as the final count is just one above the start.
        host.Step(2);
        Assert.Contains(backend.soundEventPacks, p => p.context == "Tile");
        manager.SendSoundEvent("Tile_Match", EventOption.STOP, null); // the option is not used: a Play entry plays
        Assert.Equal(started + 1, Device.StartCount);
    }

    [Fact]
    public void A_music_state_cross_fades_on_the_music_pool_and_a_stop_fades_it_out()
    {
        var (manager, _) = Plain();
        manager.ChangeMusicState("MusicSplash", EventOption.SWITCH, null);
        var pool = (MusicPoolManager)SoundManager5.Instance!.musicChannel!.audioPoolManager!;
        var clip = SoundBankLibrary.Clip("Music_Common/MusicSplash")!;
        Assert.True(pool.IsMusicPlaying(clip));
        // The waits of seventy frames let the fade in, and later the fade out, run to their end;
        // the stop does not cut the music at once.
        host.Step(70);
        manager.ChangeMusicState("MusicSplash", EventOption.STOP, null);
        host.Step(70);
        Assert.False(pool.IsMusicPlaying(clip));
    }

    [Fact]
    public void The_clean_up_drops_lists_whose_life_span_names_no_loaded_scene()
    {
        var (_, backend) = Plain();
        // An empty scene under this name is enough, as the clean-up compares a list's life span
        // with the names of the loaded scenes. Scene.Game stands for "3_Game" here.
        host.World.Scenes.Register("3_Game", _ => { });
        host.World.Scenes.Load("3_Game");
        host.Step();
        // Lists loaded at start are cleared so that the result depends on the three below: one
        // with no life span, one tied to the loaded scene, and one tied to a scene that is not
        // loaded and to an undefined value.
        backend.soundEventPacks.Clear();
        backend.LoadSoundEventList(new SoundEventList { contextName = "Empty", SoundEvents = [new SoundEvent { keyName = "Empty_A" }] });
        backend.LoadSoundEventList(new SoundEventList
        {
            contextName = "Game",
            lifeSpan = [new() { scene = SoundEventList.SceneLifeSpan.Scene.Game }],
            SoundEvents = [new SoundEvent { keyName = "Game_A" }],
        });
        backend.LoadSoundEventList(new SoundEventList
        {
            contextName = "Hub",
            lifeSpan = [new() { scene = SoundEventList.SceneLifeSpan.Scene.MekkanBay }, new() { scene = (SoundEventList.SceneLifeSpan.Scene)77 }],
            SoundEvents = [new SoundEvent { keyName = "Hub_A" }],
        });
        backend.CleanUnusedLists();
        // A list without a life span is dropped as well, and the undefined value 77 is logged and
        // keeps nothing alive.
        Assert.Equal(["Game"], backend.soundEventPacks.Select(p => p.context));
        Assert.True(host.Log.Contains("[SoundEventList] SCENE NOT DEFINED 77"));
    }

    [Fact]
    public void A_list_that_points_to_another_is_stored_under_the_target_and_two_packs_of_one_context_serve_the_first()
    {
        var (_, backend) = Plain();
        backend.soundEventPacks.Clear();
        // The loop flag marks this entry: both packs hold a Real_A, and only the one from the
        // target loops, so the lookup below shows which pack answered.
        var target = new SoundEventList { contextName = "Real", SoundEvents = [new SoundEvent { keyName = "Real_A", loop = true }] };
        Assert.True(backend.LoadSoundEventList(new SoundEventList { contextName = "Alias", pointerToList = target }));
        Assert.True(backend.LoadSoundEventList(new SoundEventList { contextName = "Real", SoundEvents = [new SoundEvent { keyName = "Real_A" }] }));
        Assert.Equal(["Real", "Real"], backend.soundEventPacks.Select(p => p.context));
        Assert.True(backend.SafeGetSoundEvent("Real_A", out var entry) && entry!.loop);
        // A list without entries is refused with false and a log line, and no pack is expected
        // from it.
        Assert.False(backend.LoadSoundEventList(new SoundEventList { contextName = "None", SoundEvents = [] }));
        Assert.True(host.Log.Contains("[SoundManagerPrendel] SoundEventList Empty"));
    }

    [Fact]
    public void A_transition_keeps_a_muted_music_at_minus_80_and_still_moves_the_effects()
    {
        var (manager, _) = Plain();
        var channels = SoundManager5.Instance!;
        manager.SetMusicMute(true);
        channels.ToogleTransitionToSnapshotPause(true, 0.2f);
        // Thirty frames are about half a second, well past the 0.2 second transition, so the
        // values read are final. The mute wins over the snapshot for music, while effects reach
        // the snapshot's -12.
        host.Step(30);
        Assert.Equal(-80f, channels.GetMusicVolume());
        Assert.Equal(-12f, channels.GetSFXVolume(), 3);
        Assert.Equal("Pause", channels.currentSnapshotName);
    }

    [Fact]
    public void A_sender_with_loop_and_no_delay_sends_every_frame_and_its_positional_stop_when_destroyed()
    {
        var sent = new List<string>();
        AudioEventsBroadcaster.EventSent += (n, o) => sent.Add(n);
        var o = new SceneObject("sender");
        var sender = o.Add<AudioSourceEventSender>();
        sender.eventName = "Board_Appear";
        sender.loop = true;
        sender.stopOnDestry = true;
        sender.sendAs3DSound = true;
        host.Step(4);
        // Four frames were run; the range leaves room for one send more or less, depending on
        // whether the first frame counts.
        Assert.InRange(sent.Count(s => s == "Board_Appear"), 3, 5);
        // Immediate destruction sends the stop within this call, so no frame is needed before the
        // last entry is read. The stop is a separate event, named by adding "_Stop".
        host.World.DestroyImmediate(o);
        Assert.Equal("Board_Appear_Stop", sent[^1]);
    }

    [Fact]
    public void Snapshot_records_are_found_by_scene_or_name_and_a_miss_is_reported()
    {
        List<SnapshotData> records = [new() { snapshotName = "Pause", sceneName = "3_Game" }];
        Assert.Same(records[0], SnapshotData.GetSnapshotForScene(records, "3_Game"));
        Assert.Same(records[0], SnapshotData.GetSnapshotDataWithName(records, "Pause"));
        Assert.Null(SnapshotData.GetSnapshotForScene(records, "Nowhere"));
        // A null list is tolerated like a miss: the result is null and the log has its own line
        // for it.
        Assert.Null(SnapshotData.GetSnapshotForScene(null, "x"));
        Assert.True(host.Log.Contains("No SnapshotData found for scene Nowhere") && host.Log.Contains("List null"));
    }

    [Fact]
    public void Calls_to_play_one_clip_at_the_end_of_a_frame_play_it_once_and_queued_plays_share_one_queue_per_clip()
    {
        var (_, backend) = Plain();
        var clip = Clip("end of frame");
        var before = Device.StartCount;
        // Three routines wait for the end of the same frame with the same clip; the step lets them
        // all resume, and the device must count one new voice, not three.
        for (var i = 0; i < 3; i++) backend.StartRoutine(backend.PlayOnEndOfFrame(clip));
        host.Step();
        Assert.Equal(before + 1, Device.StartCount);

        backend.PlayQueued(clip, 0f, 0.5f);
        backend.PlayQueued(clip, 0f, 0.5f);
        backend.PlayQueued(Clip("other"), 0f, 0.5f);
        // Three queued plays of two different clips leave two PlayQueue components on the
        // backend's object: the second play of the same clip joins the queue made by the first.
        Assert.Equal(2, backend.SceneObject.GetAll<PlayQueue>().Count);
    }

    /// <summary>Every shipped sound-event list reads, is named by its context, and every entry has its clip and belongs to it.</summary>
    [Fact]
    public void Every_shipped_list_reads_and_its_entries_have_clips_of_its_context()
    {
        var folder = Path.Combine(host.Paths.ContentPath, SoundBankLibrary.FOLDER, SoundEventListLibrary.FOLDER);
        var files = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var list = SoundEventListLibrary.Load(name);
            Assert.True(list != null && list.contextName == name, name);
            Assert.NotEmpty(list!.SoundEvents!);
            foreach (var e in list.SoundEvents!)
            {
                Assert.True(e.audioClip != null, e.keyName + " has no clip");
                // The backend finds the list to load from the first word of an event's name, so an
                // entry filed under another context could not be found by its key.
                Assert.Equal(name, SoundManagerPrendel.GetContextForKey(e.keyName));
            }
        }
        // Both sides are built from the same folder string, so the paths can be compared as plain
        // text.
        foreach (var preloaded in AudioTemplates.PRELOADED_LISTS) Assert.Contains(Path.Combine(folder, preloaded + ".json"), files);
    }
}
