/*
 * Measures the bytes the test thread allocates while a sound is sent, and compares them with the
 * cost of the voices the engine started. Start chooses and fills a backend, and SendOnce carries
 * out one kind of send and steps the host until it has had its effect. The large theory warms a
 * case up, sends once for reference and once under measurement, then compares bytes, voice starts,
 * posts and finish calls. The constructor's two delegates feed the shared counters, so a test
 * reads a counter before and after a send and uses the difference. Anything the test itself needs
 * has to be made outside the measured stretch, or it would be counted too.
 */
using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.Audio;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using TamblinGames.Engine.Audio;
using AudioChannel = TamblinGames.Engine.Audio.AudioChannel;

namespace Quor.Game.Tests.Audio;

/// <summary>
/// A sound event met before is sent again without making anything new, on both backends: plain, delayed, with a
/// finish callback, positional and as a music switch. The engine's audio source makes a record for every voice it
/// starts; a send may cost exactly that and nothing more. What is posted and heard on the repeat is what the first
/// send posted and made heard.
/// </summary>
public sealed class SoundEventAllocationTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>The middleware's posts, kept without making anything, so a measured send can be checked afterwards.</summary>
    private readonly OrchelPost[] posted = new OrchelPost[32];
    /// <summary>
    /// Goes on rising when the array is full, so differences stay right, but only the first 32
    /// posts are kept and a slice reaching beyond them would throw.
    /// </summary>
    private int postCount;
    private readonly Action<OrchelPost> record;
    private int finished;
    private V7LAAudiosManager? narrator;
    /// <summary>
    /// Made once and reused. A lambda written at the send would capture this object and be
    /// allocated inside the measured stretch.
    /// </summary>
    private readonly Action onFinish;

    public SoundEventAllocationTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        record = p =>
        {
            if (postCount < posted.Length) posted[postCount] = p;
            postCount++;
        };
        onFinish = () => finished++;
        OrchelMiddleware.OnPosted += record;
    }

    public void Dispose()
    {
        // The large theory turns this static switch off, and here it is set back to true whichever
        // test ran.
        global::Debug.enableDebug = true;
        StaticStateRegistry.ResetAll();
        host.Dispose();
    }

    private SilentAudioDevice Device => (SilentAudioDevice)EngineServices.Audio;

    /// <summary>
    /// Some cases belong to one backend: PositionalSource and EntryDelayed run only on the plain
    /// one, while WithFinish, Positional and the narrator cases run only on the bank one.
    /// </summary>
    public enum Send { Plain, Delayed, DelayedVoiceOver, WithFinish, Positional, PositionalSource, MusicSwitch, MusicStop, Stop, EntryDelayed, Narrator, NarratorDelayed }

    /// <summary>
    /// In seconds, about six frames at 60 frames a second. Waits are written as multiples of it, so
    /// they follow if it changes.
    /// </summary>
    private const float DELAY = 0.1f;

    private void Start(bool plain)
    {
        // The option has to be in place before the manager is first read below, because it decides
        // which backend the manager holds.
        if (plain) EngineServices.Options = new Dictionary<string, string> { [AudioTemplates.BACKEND_OPTION] = AudioTemplates.PLAIN_BACKEND };
        // Read only for its effect. Delayed sends run as routines on this object, so it should
        // exist before anything is measured.
        _ = HalvaneUtils.Instance;
        var manager = MasterSoundManager.Instance!;
        if (manager.curSoundMgr is SoundManagerOrchel orchel)
        {
            orchel.configuredBanks =
            [
                new() { assetName = "Game_Common", channel = SoundManagerOrchel.OrchelChannels.SFX, isExcluded = true, isEssential = true },
                new() { assetName = "Music_Common", channel = SoundManagerOrchel.OrchelChannels.Music, isExcluded = true, isEssential = true },
                new() { assetName = "VO_Common", channel = SoundManagerOrchel.OrchelChannels.VO, isExcluded = true, isEssential = true },
            ];
            manager.Init();
        }
        else if (manager.curSoundMgr is SoundManagerPrendel prendel)
        {
            // An entry that waits before it plays.
            var later = new SoundEvent { keyName = "Tile_Later", audioClip = SoundBankLibrary.Clip("Game_Common/match"), timeDelay = DELAY, audioChannel = AudioChannel.ChannelType.BoardSfx };
            // The entry is stored under its keyName, the name that EntryDelayed sends. The "Tile"
            // pack must already exist, since a failed Find would throw here.
            prendel.soundEventPacks.Find(p => p.context == "Tile")!.soundEvents[later.keyName] = later;
        }
    }

    /// <summary>Sends once the way the case says, and steps the frames it needs to be heard (and finished, with a callback).</summary>
    private void SendOnce(Send send, SceneObject where, AudioSource source, string music)
    {
        switch (send)
        {
            case Send.Plain:
                AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, null);
                break;
            case Send.Delayed:
                AudioEventsBroadcaster.SendAudioEvent("Tile_Match", DELAY, EventOption.PLAY);
                // Twice the delay leaves time for the send to come due and be heard within this
                // call, and so within the caller's measurement.
                host.RunSeconds(DELAY * 2f);
                break;
            case Send.DelayedVoiceOver:
                AudioEventsBroadcaster.SendVOEvent("Tile_Match", DELAY, EventOption.PLAY, onFinish);
                host.RunSeconds(DELAY * 2f);
                break;
            case Send.WithFinish:
                AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, onFinish);
                host.RunSeconds(2f);
                break;
            case Send.Positional:
                AudioEventsBroadcaster.Send3DAudioEvent("Tile_Match", where, EventOption.PLAY);
                break;
            case Send.PositionalSource:
                AudioEventsBroadcaster.Send3DAudioEvent("Tile_Match", source);
                break;
            case Send.MusicSwitch:
                AudioEventsBroadcaster.SendMusicEvent(music, EventOption.SWITCH, null);
                host.RunSeconds(2f); // the cross-fade ends before the next switch
                break;
            case Send.EntryDelayed:
                AudioEventsBroadcaster.SendAudioEvent("Tile_Later", EventOption.PLAY, null);
                host.RunSeconds(DELAY * 2f);
                break;
            case Send.MusicStop:
                // The music is started first so that the STOP has something to end. One call of
                // this case therefore covers a switch and a stop.
                AudioEventsBroadcaster.SendMusicEvent(music, EventOption.SWITCH, null);
                host.RunSeconds(2f);
                AudioEventsBroadcaster.SendMusicEvent(music, EventOption.STOP, null);
                host.RunSeconds(2f);
                break;
            case Send.Narrator:
                // Made on the first warm-up send and reused after that, so a measured send doesn't
                // pay for building the narrator.
                narrator ??= new SceneObject("narrator").Add<V7LAAudiosManager>();
                narrator.Play(V7LAAudiosManager.VO_BEATS_A_LEVEL);
                host.RunSeconds(2f);
                break;
            case Send.NarratorDelayed:
                narrator ??= new SceneObject("narrator").Add<V7LAAudiosManager>();
                narrator.Play(V7LAAudiosManager.VO_BEATS_A_LEVEL, DELAY);
                host.RunSeconds(2f);
                break;
            case Send.Stop:
                AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.PLAY, null);
                AudioEventsBroadcaster.SendAudioEvent("Tile_Match", EventOption.STOP, null);
                break;
        }
        // Closes the frame for every case. Without it, the next send of the same event could fall
        // in the same frame and be swallowed as part of a burst.
        host.Step();
    }

    /// <summary>What the engine makes for one voice it starts, measured on a bare source after a warm-up.</summary>
    private static long VoiceRecordBytes()
    {
        var source = new SceneObject("bare").Add<AudioSource>();
        var clip = AudioClip.Create("bare", new float[100], 1, 100);
        // Two rounds of play and stop come first, so one-time costs such as compilation and list
        // growth are paid before the third play is measured.
        source.PlayOneShot(clip);
        source.Stop();
        source.PlayOneShot(clip);
        source.Stop();
        var before = GC.GetAllocatedBytesForCurrentThread();
        source.PlayOneShot(clip);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        source.Stop();
        return bytes;
    }

    [Theory]
    [InlineData(false, Send.Plain)]
    [InlineData(false, Send.Delayed)]
    [InlineData(false, Send.DelayedVoiceOver)]
    [InlineData(false, Send.WithFinish)]
    [InlineData(false, Send.Positional)]
    [InlineData(false, Send.MusicSwitch)]
    [InlineData(false, Send.MusicStop)]
    [InlineData(false, Send.Stop)]
    [InlineData(false, Send.Narrator)]
    [InlineData(false, Send.NarratorDelayed)]
    [InlineData(true, Send.Plain)]
    [InlineData(true, Send.Delayed)]
    [InlineData(true, Send.DelayedVoiceOver)]
    [InlineData(true, Send.PositionalSource)]
    [InlineData(true, Send.MusicSwitch)]
    [InlineData(true, Send.MusicStop)]
    [InlineData(true, Send.Stop)]
    [InlineData(true, Send.EntryDelayed)]
    public void A_repeated_send_makes_nothing_but_the_engine_voices_and_posts_and_sounds_as_the_first(bool plain, Send send)
    {
        Start(plain);
        // The finish callback's log line is text made for the log; in play the log is off.
        global::Debug.enableDebug = false;
        // The yardstick is taken in the same run, not written down as a number, so a change in the
        // engine's voice record doesn't break the test.
        var voice = VoiceRecordBytes();
        var where = new SceneObject("tile");
        var source = where.Add<AudioSource>();
        // Keeps the source from starting a voice by itself, which would add to the start count.
        source.PlayOnActivation = false;
        // Two music states taken in turns, so every switch is a real change.
        // Warmed until every source of the plain effects pool has played once, so no list of the engine grows later.
        for (var i = 0; i < 6; i++)
        {
            SendOnce(send, where, source, "Orvessa_Board_Music_1");
            SendOnce(send, where, source, "Orvessa_Board_Music_2");
            host.RunSeconds(2f);
        }
        // Makes room in the 32-slot array, which the warm-up's posts may have filled. The slices
        // below need their posts to be stored.
        postCount = 0;

        var firstPosts = postCount;
        var firstStarts = Device.StartCount;
        var firstFinished = finished;
        SendOnce(send, where, source, "Orvessa_Board_Music_1");
        var oncePosts = postCount - firstPosts;
        var onceStarts = Device.StartCount - firstStarts;
        var onceFinished = finished - firstFinished;
        // The slice is a copy, taken before the measured stretch so that its own allocation isn't
        // counted.
        var expected = posted[firstPosts..postCount].ToArray();
        host.RunSeconds(2f);

        var beforePosts = postCount;
        var beforeStarts = Device.StartCount;
        var beforeFinished = finished;
        // Read last, just before the send, and read again straight after it, so that little else
        // lies between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The reference send left the first music state active, so the second makes this a real
        // switch. The other cases ignore the name.
        SendOnce(send, where, source, "Orvessa_Board_Music_2");
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var starts = Device.StartCount - beforeStarts;

        // Exact equality: a send that starts one voice may cost one voice record, and a send that
        // starts none may cost nothing.
        Assert.Equal(voice * starts, bytes);
        Assert.Equal(onceStarts, starts);
        Assert.Equal(oncePosts, postCount - beforePosts);
        Assert.Equal(onceFinished, finished - beforeFinished);
        // The music cases use a different state in each send, so their posts differ by name and
        // only the counts are compared.
        if (send is not (Send.MusicSwitch or Send.MusicStop)) Assert.Equal(expected, posted[beforePosts..postCount]);
        // Without this, a case that did nothing at all would pass with zero bytes and zero starts.
        Assert.True(onceStarts > 0, "the send is heard");
    }

    [Fact]
    public void A_delayed_send_stopped_on_the_way_is_never_heard_and_the_kept_steps_serve_the_next_send_once()
    {
        Start(plain: false);
        var sent = new List<string>();
        // Keeps the frame beside the name, as in "Tile_Match@12", so the delay can be worked out
        // afterwards by splitting at the sign.
        AudioEventsBroadcaster.EventSent += (name, _) => sent.Add(name + "@" + host.World.Clock.FrameCount);
        AudioEventsBroadcaster.SendAudioEvent("Tile_Match", DELAY, EventOption.PLAY);
        host.Step();
        // One frame has passed, so the delayed send is under way but not yet due. Stopping the
        // routines has to cancel it for good, which the wait past its due time confirms.
        HalvaneUtils.Instance!.StopAllRoutines();
        host.RunSeconds(DELAY * 2f);
        Assert.Empty(sent);

        var asked = host.World.Clock.FrameCount;
        AudioEventsBroadcaster.SendAudioEvent("Board_Appear", DELAY, EventOption.PLAY);
        AudioEventsBroadcaster.SendVOEvent("Tile_Match", DELAY * 3f, EventOption.PLAY, onFinish);
        host.RunSeconds(DELAY * 5f);
        // Exactly two entries: the cancelled send must not come back when its kept steps are used
        // again, and neither new send may fire twice.
        Assert.Equal(2, sent.Count);
        Assert.StartsWith("Board_Appear@", sent[0]);
        Assert.StartsWith("Tile_Match@", sent[1]);
        // A delay of 0.1 s is 6 frames at 60 a second, and 0.3 s is 18. Each range allows one
        // frame either way for rounding.
        Assert.InRange(int.Parse(sent[0].Split('@')[1]) - asked, 5, 7);
        Assert.InRange(int.Parse(sent[1].Split('@')[1]) - asked, 17, 19);
    }

    [Fact]
    public void A_loaded_bank_gives_its_events_their_sources_so_a_first_send_makes_only_what_the_engine_makes_for_a_voice()
    {
        Start(plain: false);
        var backend = (SoundManagerOrchel)MasterSoundManager.Instance!.curSoundMgr!;
        var events = backend.loadedAssets.SelectMany(r => r.audioEvents).OfType<OrchelEvent>().ToList();
        Assert.NotEmpty(events);
        foreach (var e in events)
        {
            var source = e.SceneObject.Get<AudioSource>();
            // The condition covers both tests before the question mark: a switch event or one
            // without clips must have no source, and any other must have one that is idle and
            // won't start by itself.
            Assert.True(e.isSwitch || e.clipSources.Count == 0 ? source == null : source is { IsPlaying: false, PlayOnActivation: false }, e.ObjectName);
        }

        // The first ever one-shot of a source also gives the engine's list of one-shots its room.
        var clip = AudioClip.Create("bare", new float[100], 1, 100);
        // This source takes the costs that come only once in a run. The next one then shows what a
        // first one-shot costs on a fresh source.
        new SceneObject("bare").Add<AudioSource>().PlayOneShot(clip);
        var bare = new SceneObject("bare").Add<AudioSource>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        bare.PlayOneShot(clip);
        var engineFirst = GC.GetAllocatedBytesForCurrentThread() - before;
        // Gives the routine lists their room beforehand, so that starting the delayed send doesn't
        // make them grow during the measurement.
        host.World.Routines.Reserve(DelayedCallsAtOnce, DelayedCallsAtOnce);

        var starts = Device.StartCount;
        before = GC.GetAllocatedBytesForCurrentThread();
        AudioEventsBroadcaster.SendAudioEvent("Board_Appear", EventOption.PLAY, null);
        // Only scheduled here and not heard yet. The two sends together may cost just the one
        // voice of "Board_Appear", so the scheduling itself must allocate nothing.
        AudioEventsBroadcaster.SendAudioEvent("Tile_Match", DELAY, EventOption.PLAY);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(starts + 1, Device.StartCount);
        Assert.Equal(engineFirst, bytes);
        host.RunSeconds(DELAY * 2f);
        // The second start is the delayed "Tile_Match", heard once its wait is over and outside
        // the measured stretch.
        Assert.Equal(starts + 2, Device.StartCount);
    }

    /// <summary>
    /// Must be at least the number of delayed sends the test above has waiting at once, which is
    /// one.
    /// </summary>
    private const int DelayedCallsAtOnce = 4;
}
