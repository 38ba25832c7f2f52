using System.Collections;
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

/// <summary>
/// A component that holds the sound-event names of one thing (a tile, the board, the HUD, a map), as its template
/// sets them, and plays them through <see cref="AudioEventsBroadcaster"/> when game code calls its Reproduce
/// operations. Every play is a PLAY or STOP without a callback, so an empty name plays nothing.
/// </summary>
public abstract class AbstractAudioLibrary : Component
{
    /// <summary>Class-wide lists shared by every library.</summary>
    public static class StaticFieldList
    {
        public static Dictionary<AudioClip, bool> list = new();
        public static List<PlayQueue> playQueues = new();
    }

    protected static EndOfFrameWait? waitForEndOfFrame;

    static AbstractAudioLibrary() => StaticStateRegistry.Register(() =>
    {
        StaticFieldList.list = new Dictionary<AudioClip, bool>();
        StaticFieldList.playQueues = new List<PlayQueue>();
        waitForEndOfFrame = null;
    });

    /// <summary>Every library's creation step: a new play-queue list and the shared end-of-frame wait.</summary>
    protected override void OnCreate()
    {
        // Only this field holds the list: emptying it is as good as a new one.
        StaticFieldList.playQueues.Clear();
        waitForEndOfFrame ??= Wait.EndOfFrame;
    }

    protected static void Send(string? eventName, EventOption option = EventOption.PLAY) => AudioEventsBroadcaster.SendAudioEvent(eventName, option, null);

    /// <summary>Asks the clip's queue (found among the live ones, or made on this object) to take one more request.</summary>
    public void PlayQueued(AudioClip clip, float minDelay, float maxDelay)
    {
        PlayQueue.Request(StaticFieldList.playQueues, this, clip, minDelay, maxDelay);
    }

    /// <summary>Marks the clip as played this frame until the frame ends.</summary>
    public IEnumerator PlayOnEndOfFrame(AudioClip clip)
    {
        StaticFieldList.list[clip] = true;
        yield return waitForEndOfFrame ?? Wait.EndOfFrame;
        StaticFieldList.list[clip] = false;
    }

    protected void LogError(string methodName)
    {
        var debug = DebugController.IsInstanceValid ? DebugController.Instance : null;
        if (debug == null || !debug.ShowLogs(DebugLogConfiguratorAsset.KEYS.AudioLibrary)) return;
        global::Debug.Log(string.Format("No sound assigned for {0} on {1}", methodName, SceneObject.Name), Quor.Engine.Maths.Color.Yellow, global::Debug.Priority.Moderate);
    }
}

/// <summary>
/// A tile's sounds: created, activated, destroyed, matched and falling, with free-fall variants played while the
/// board is in the free fall after a won level. With <see cref="playAfterStartGame"/> a tile stays silent until
/// the level's game has started. Empty free-fall events take the normal ones; events still empty take the
/// per-tile-type defaults of the audio manager (created, activated and destroyed, plain and free fall). The
/// events are completed on the first sound or when the tile starts, whichever comes first, so the tile's type is
/// known by then.
/// </summary>
public class BasicTileAudioLibrary : AbstractAudioLibrary
{
    public string created = "", activated = "", destroyed = "", matched = "", falling = "";
    public string freeFallCreated = "", freeFallActivated = "", freeFallDestroyed = "", freeFallMatched = "", freeFallFalling = "";
    public bool playAfterStartGame = true;
    /// <summary>The tile on the object, found when the events are completed; kept by a library brought back (its tree is as built).</summary>
    [KeptOnReuse] public AbstractTile? tile;
    public QuorCasual.Audio.AutoAssignAudioEvents? autoEvents;
    public bool gameStarted;

    private bool subscribed;
    private bool completed;
    // Made with the library, so leaving the start of the game makes no delegate.
    private readonly Action<int> startGame;

    public BasicTileAudioLibrary() => startGame = HandleOnStartGame;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (BoardEngineLinks.Logic is { isMatch3EngineGameStarted: true }) gameStarted = true;
        else
        {
            Match3Logic.OnStartGame += startGame;
            subscribed = true;
        }
    }

    protected override void OnStart() => CompleteEvents();

    protected override void OnDestroy()
    {
        if (subscribed) Match3Logic.OnStartGame -= startGame;
        subscribed = false;
    }

    // The library stays subscribed until it goes: leaving in the middle of the start of the game made the event copy its
    // list of handlers, one for each tile of the board. Starting again later (the next board) finds it started already.
    private void HandleOnStartGame(int board) => gameStarted = true;

    /// <summary>Fills the free-fall events from the normal ones, then empty events from the tile type's defaults.</summary>
    public void CompleteEvents()
    {
        if (completed) return;
        completed = true;
        tile ??= Get<AbstractTile>();
        if (autoEvents == null && QuorCasual.Audio.MasterSoundManager.IsInstanceValid)
            autoEvents = QuorCasual.Audio.MasterSoundManager.Instance?.autoAssignAudioEvents;
        if (freeFallCreated.Length == 0) freeFallCreated = created;
        if (freeFallActivated.Length == 0) freeFallActivated = activated;
        if (freeFallDestroyed.Length == 0) freeFallDestroyed = destroyed;
        if (freeFallMatched.Length == 0) freeFallMatched = matched;
        if (freeFallFalling.Length == 0) freeFallFalling = falling;
        if (autoEvents == null || tile == null) return;
        var type = tile.GetTileType();
        foreach (var record in autoEvents.specialTilesAudioEvents)
        {
            if (record.tileType != type) continue;
            if (created.Length == 0) created = record.created;
            if (activated.Length == 0) activated = record.activated;
            if (destroyed.Length == 0) destroyed = record.destroyed;
            if (freeFallCreated.Length == 0) freeFallCreated = record.freeFallCreated;
            if (freeFallActivated.Length == 0) freeFallActivated = record.freeFallActivated;
            if (freeFallDestroyed.Length == 0) freeFallDestroyed = record.freeFallDestroyed;
        }
    }

    private enum Kind { Created, Matched, Falling, Activated, Destroyed }

    public void ReproduceCreatedAudio() => ReproduceAudio(Kind.Created);
    public void ReproduceMatchAudio() => ReproduceAudio(Kind.Matched);
    public void ReproduceFallAudio() => ReproduceAudio(Kind.Falling);
    public void ReproduceActivatedAudio() => ReproduceAudio(Kind.Activated);
    public void ReproducDestroyedAudio() => ReproduceAudio(Kind.Destroyed);

    private void ReproduceAudio(Kind kind)
    {
        if (playAfterStartGame && !gameStarted) return;
        CompleteEvents();
        var freeFall = BoardEngineLinks.Logic?.IsFreeFall ?? false;
        Play(kind switch
        {
            Kind.Created => freeFall ? freeFallCreated : created,
            Kind.Matched => freeFall ? freeFallMatched : matched,
            Kind.Falling => freeFall ? freeFallFalling : falling,
            Kind.Activated => freeFall ? freeFallActivated : activated,
            _ => freeFall ? freeFallDestroyed : destroyed,
        });
    }

    private void Play(string name)
    {
        if (name.Length == 0)
        {
            LogError("ReproduceAudio");
            return;
        }
        Send(name);
    }
}

/// <summary>A special tile's sounds; it behaves as a plain tile's library.</summary>
public class SpecialTileAudioLibrary : BasicTileAudioLibrary { }

/// <summary>A board's music name.</summary>
public class BoardAudioLibrary : AbstractAudioLibrary
{
    public string levelMusic = "";

    /// <summary>Plays the level music as a sound event.</summary>
    public void ReproduceMusicClip() => Send(levelMusic);
}

/// <summary>A map's library: the projector clips and trigger clips of the map; no behaviour plays them.</summary>
public class MapAudioLibrary : BoardAudioLibrary
{
    public AudioClip? projectorFirstPass, projectorLoop;
    public AudioClip[] triggers = [];
    public AudioSource? projectorLoopSource;

    public void ReproduceTriggerClip(int index) { }
}

/// <summary>The board engine's sounds: the board appearing, combos, the reshuffle and the two swap directions.</summary>
public class Match3BoardAudioLibrary : AbstractAudioLibrary
{
    public string boardAppearAudioEvent = "";
    public string[] matchCombosAudioEvents = [];
    public string boardShuffleAudioEvent = "";
    public string switchForwardAudioEvent = "";
    public string switchBackAudioEvent = "";
    public string freeFallTileCreatedAudioEvent = "";

    public void ReproduceAppearClip() => Send(boardAppearAudioEvent);

    /// <summary>Entry <paramref name="combo"/> of the combo events, the last one past the end.</summary>
    public virtual void ReproduceComboClip(int combo)
    {
        if (matchCombosAudioEvents.Length == 0) return;
        Send(matchCombosAudioEvents[Math.Clamp(combo, 0, matchCombosAudioEvents.Length - 1)]);
    }

    public void ReproduceShuffleClip() => Send(boardShuffleAudioEvent);
    public void ReproduceSwitchForwardClip() => Send(switchForwardAudioEvent);
    public void ReproduceSwitchBackClip() => Send(switchBackAudioEvent);
    public void ReproduceSFreeFallTileCreatedClip() => Send(freeFallTileCreatedAudioEvent);

    /// <summary>A reached star tier makes no sound.</summary>
    public void ReproduceAchieveStarsClip(int star) { }
}

/// <summary>The HUD's sounds: the repeated count-up sound of the win windows and the goal-reached sound.</summary>
public class GameUiAudioLibrary : AbstractAudioLibrary
{
    public string goalReachedAudioEvent = "";

    public void StartRepetitiveSound(string name) => Send(name);
    public void StopRepetitiveSound(string name) => Send(name, EventOption.STOP);
    public void ReproduceRepetitiveClip(string name) => Send(name);
    public void ReproduceGoalReachedClip() => Send(goalReachedAudioEvent);
}
