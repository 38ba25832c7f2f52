using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Audio;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The root of a board character beside the board: its animation controller, voices, life condition, behaviour and
/// board. The world layout creates it from its template, initialises its behaviours and then calls
/// <see cref="SetBoard"/>. It is enabled or disabled on each change of the active board (never before the HUD
/// exists), and from the free fall or a lost level on it can no longer die. Its static events carry the character;
/// every subscriber compares it with its own.
/// </summary>
public class CharacterBehaviour : Component
{
    public const string HIT_TRIGGER = "Hit";
    public const string DIE_TRIGGER = "Die";

    static CharacterBehaviour() => MethodRegistry.Register<CharacterBehaviour>(nameof(DoSound), static c => c.DoSound());

    public string voiceAudioEvent = "";
    public string hitVoiceAudioEvent = "";
    public string dieVoiceAudioEvent = "";
    public bool charBlocksInput = true;
    public Animator? myAnimator;
    private CharacterDestroyTilesCondition? destroyTilesConditionRef;
    public bool canDie = true;
    public AbstractBaseBehaviour? behaviour;
    public Board? myBoard;
    public bool isEnabled;
    private bool subscribed;

    /// <summary>A behaviour's action is over, or its behaviour entered Dead or Disable.</summary>
    public static event Action<CharacterBehaviour>? OnCharacterDone;
    public static event Action<CharacterBehaviour>? OnDead;
    public static new event Action<CharacterBehaviour>? OnEnable;
    public static new event Action<CharacterBehaviour>? OnDisable;
    /// <summary>The HUD has loaded: the character, the tiles left of its life (0 when immortal) and its tile colour.</summary>
    public static event Action<CharacterBehaviour, int, int>? OnDestroyConditionInitialized;
    /// <summary>The character, its life left, whether at once, and how many tiles the update stands for.</summary>
    public static event Action<CharacterBehaviour, int, bool, int>? OnUpdateTileCounter;

    /// <summary>The life condition: the one set, else the one on this object.</summary>
    public CharacterDestroyTilesCondition? destroyTilesCondition
    {
        get => destroyTilesConditionRef.IsAlive() ? destroyTilesConditionRef : destroyTilesConditionRef = Get<CharacterDestroyTilesCondition>();
        set => destroyTilesConditionRef = value;
    }

    /// <summary>The character's behaviour: the first on the object or its children.</summary>
    public AbstractBaseBehaviour? Behaviour => behaviour.IsAlive() ? behaviour : behaviour = GetInChildren<AbstractBaseBehaviour>(true);

    public bool IsEnabled => isEnabled;

    public bool CanDie => canDie;

    /// <summary>
    /// The template's parts may be added after this one, so the references are looked up again when missing.
    /// </summary>
    protected override void OnCreate()
    {
        myAnimator ??= GetInChildren<Animator>(true);
        Match3Logic.OnLoseGame += HandleOnLoseGame;
        Match3Logic.OnFreeFall += HandleOnFreeFall;
        AbstractMatch3Loader.OnActiveBoardChange += HandleOnActiveBoardChange;
        GameUiController.OnGameUiLoaded += HandleOnGameUiLoaded;
        subscribed = true;
    }

    protected override void OnStart()
    {
        myAnimator ??= GetInChildren<Animator>(true);
        _ = Behaviour;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        Match3Logic.OnLoseGame -= HandleOnLoseGame;
        Match3Logic.OnFreeFall -= HandleOnFreeFall;
        AbstractMatch3Loader.OnActiveBoardChange -= HandleOnActiveBoardChange;
        GameUiController.OnGameUiLoaded -= HandleOnGameUiLoaded;
    }

    public void SetBoard(Board? board) => myBoard = board;

    public virtual void RaiseOnCharacterDone() => OnCharacterDone?.Invoke(this);

    public virtual void Hit()
    {
        if (Animator() is { } animator) animator.SetTrigger(HIT_TRIGGER);
    }

    /// <summary>The death's voice and animation; the character's object stays (its behaviour sits in Dead).</summary>
    public virtual void Die()
    {
        AudioEventsBroadcaster.SendAudioEvent(dieVoiceAudioEvent, MasterSoundManager.EventOption.PLAY, null);
        if (Animator() is { } animator) animator.SetTrigger(DIE_TRIGGER);
        OnDead?.Invoke(this);
    }

    public virtual void UpdateTileCounter(int count, bool inmediate, int tilesCount) => OnUpdateTileCounter?.Invoke(this, count, inmediate, tilesCount);

    public void DoSound() => AudioEventsBroadcaster.SendAudioEvent(voiceAudioEvent, MasterSoundManager.EventOption.PLAY, null);

    public void PlayHitVoice() => AudioEventsBroadcaster.SendAudioEvent(hitVoiceAudioEvent, MasterSoundManager.EventOption.PLAY, null);

    public void BecomeInmortal() => canDie = false;

    public void UpdateState(bool enable)
    {
        isEnabled = enable;
        if (enable) OnEnable?.Invoke(this);
        else OnDisable?.Invoke(this);
    }

    private Animator? Animator() => myAnimator.IsAlive() ? myAnimator : myAnimator = GetInChildren<Animator>(true);

    private void HandleOnActiveBoardChange(Board activeBoard) => StartRoutine(WaitForGameUiInitialized(() => UpdateState(ReferenceEquals(activeBoard, myBoard))));

    /// <summary>Calls back as soon as the level scene's HUD exists: at once, or on a later frame.</summary>
    private static IEnumerator WaitForGameUiInitialized(Action onDone)
    {
        while (!(QuorGame.IsInstanceValid && QuorGame.Instance?.UI != null)) yield return null;
        onDone();
    }

    private void HandleOnGameUiLoaded()
    {
        var condition = destroyTilesCondition;
        var pair = condition?.tilePair;
        if (condition == null || pair == null || condition.inmortal) OnDestroyConditionInitialized?.Invoke(this, 0, 0);
        else OnDestroyConditionInitialized?.Invoke(this, pair.number - pair.current, pair.tileColor);
        UpdateTileCounter(condition?.CurrentLife ?? 0, true, 0);
    }

    private void HandleOnFreeFall() => canDie = false;

    private void HandleOnLoseGame() => canDie = false;
}

/// <summary>The base of a character's death condition: it asks for the death with the character's object.</summary>
public abstract class CharacterDeathCondition : Component
{
    public static event Action<SceneObject>? OnCharacterDeathNeeded;

    public void TriggerOnCharacterDeathNeeded() => OnCharacterDeathNeeded?.Invoke(SceneObject);
}

// Hand-written steps: each counted tile's wait for its copy to reach the HUD, on the per-tile path of play that must not allocate.
/// <summary>
/// A counted tile whose flying copy has not reached the HUD yet, and the wait for it: listed in its condition's
/// <see cref="CharacterDestroyTilesCondition.waitingTiles"/> while it waits, it moves the counter once the copy has
/// arrived. The records are kept and used again for later tiles; one stopped while waiting leaves the list.
/// </summary>
public sealed class WaitingTile : PooledSteps<WaitingTile, CharacterDestroyTilesCondition>
{
    public AbstractTile tile = null!;
    public bool isWaiting;
    private List<WaitingTile>? listedIn;

    /// <summary>Starts the wait for <paramref name="tile"/> on <paramref name="condition"/>.</summary>
    public static void Run(CharacterDestroyTilesCondition condition, AbstractTile tile)
    {
        var entry = For(condition);
        entry.tile = tile;
        entry.isWaiting = true;
        condition.RunRoutine(entry);
    }

    protected override bool Step()
    {
        var condition = Owner;
        if (StepIndex == 0)
        {
            listedIn = condition.waitingTiles;
            listedIn.Add(this);
            return true;
        }
        if (isWaiting) return true;
        listedIn!.Remove(this);
        listedIn = null;
        condition.UpdateDestroyTileCondition(tile);
        return false;
    }

    protected override void Clear()
    {
        listedIn?.Remove(this);
        listedIn = null;
        tile = null!;
        isWaiting = false;
    }
}

/// <summary>
/// A character's life: a number of tiles of one type or one colour that the player must destroy. Each destroyed
/// tile is counted in the turn director's destroy turn that follows its removal (its tile value at once), and the
/// death is asked for when the count is reached. The counter is updated once per match group, optionally only once
/// the group's flying copies have reached the HUD.
/// </summary>
public class CharacterDestroyTilesCondition : CharacterDeathCondition
{
    public DestroyTilesPair tilePair = new() { number = 1 };
    public bool waitForAnimation;
    public bool inmortal;
    private CharacterBehaviour? characterBehaviourRef;
    public bool isOperative;
    /// <summary>Room made ahead for the tiles counted at once (a large cascade), so that the lists do not grow in play.</summary>
    public const int COUNTED_TILES_ROOM = 64;

    public List<List<AbstractTile>> matchesList = new(COUNTED_TILES_ROOM);
    public List<AbstractTile> tilesMatchedList = new(COUNTED_TILES_ROOM);
    public List<WaitingTile> waitingTiles = new(COUNTED_TILES_ROOM);
    private bool countingDestroyed;
    private bool followingReached;
    private bool subscribed;
    private readonly Action<AbstractTile> tileDestroyed;
    // Made once: the life leaves the destroyed-tile listeners at its character's death, and joins again when it comes back.
    private readonly Action<AbstractTile> anyTileDestroyed;

    /// <summary>Raised after each counted tile.</summary>
    public static event Action<DestroyTilesPair>? OnConditionTilesDestroyed;

    public CharacterBehaviour? characterBehaviour
    {
        get => characterBehaviourRef.IsAlive() ? characterBehaviourRef : characterBehaviourRef = Get<CharacterBehaviour>();
        set => characterBehaviourRef = value;
    }

    public CharacterDestroyTilesCondition()
    {
        tileDestroyed = TileDestroyed;
        anyTileDestroyed = HandleOnAnyTileDestroyed;
    }

    public int CurrentLife => tilePair.number - tilePair.current;

    public float CurrentLifePercentage => tilePair.number == 0 ? 0f : tilePair.current / (float)tilePair.number;

    protected override void OnCreate()
    {
        isOperative = true;
        CharacterBehaviour.OnEnable += HandleOnEnable;
        CharacterBehaviour.OnDisable += HandleOnDisable;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            CharacterBehaviour.OnEnable -= HandleOnEnable;
            CharacterBehaviour.OnDisable -= HandleOnDisable;
            subscribed = false;
        }
        DisableCounting();
    }

    private void HandleOnEnable(CharacterBehaviour character)
    {
        if (!ReferenceEquals(character, characterBehaviour)) return;
        if (!inmortal && !countingDestroyed)
        {
            Match3TurnDirector.OnAnyTileDestroyed += anyTileDestroyed;
            countingDestroyed = true;
        }
        if (waitForAnimation && !followingReached)
        {
            WaitingTile.Reserve(COUNTED_TILES_ROOM);
            QuorCasual.Game.Match3Engine.LevelControllers.SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
            followingReached = true;
        }
    }

    private void HandleOnDisable(CharacterBehaviour character)
    {
        if (ReferenceEquals(character, characterBehaviour)) DisableCounting();
    }

    private void DisableCounting()
    {
        StopDestroyedCount();
        if (followingReached)
        {
            QuorCasual.Game.Match3Engine.LevelControllers.SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
            followingReached = false;
        }
        StopAllRoutines();
    }

    private void StopDestroyedCount()
    {
        if (!countingDestroyed) return;
        Match3TurnDirector.OnAnyTileDestroyed -= anyTileDestroyed;
        countingDestroyed = false;
    }

    /// <summary>Counting waits for the destroy turn that follows the removal of destroyed tiles.</summary>
    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        var director = BoardEngineLinks.TurnDirector;
        if (director == null)
        {
            TileDestroyed(tile);
            return;
        }
        director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, tileDestroyed, tile);
    }

    /// <summary>Counts a tile of the life's kind (only the colour, or only the type, is compared).</summary>
    public void TileDestroyed(AbstractTile tile)
    {
        if (!isOperative || !Counts(tile)) return;
        tilePair.current += tile.TileValue;
        CheckConditionAccomplished();
        if (waitForAnimation) WaitingTile.Run(this, tile);
        else UpdateDestroyTileCondition(tile);
    }

    private bool Counts(AbstractTile tile) => tilePair.isByColor ? tile.tileColor == tilePair.tileColor : tile.tileType == tilePair.tileType;

    private void CheckConditionAccomplished()
    {
        if (tilePair.current < tilePair.number) return;
        TriggerOnCharacterDeathNeeded();
        StopDestroyedCount();
    }

    private void HandleOnSpecificTileReachedUI(QuorCasual.Game.Match3Engine.LevelControllers.SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!Counts(tile)) return;
        foreach (var entry in waitingTiles)
            if (ReferenceEquals(entry.tile, tile)) entry.isWaiting = false;
    }

    /// <summary>One counter update per complete match group; a tile destroyed by an effect updates it at once.</summary>
    public void UpdateDestroyTileCondition(AbstractTile tile)
    {
        var character = characterBehaviour;
        if (tile.IsMatched)
        {
            tilesMatchedList.Add(tile);
            var group = tile.KeepMatchedWithTiles();
            if (!Holds(matchesList, group)) matchesList.Add(group);
            List<AbstractTile>? lastComplete = null;
            foreach (var g in matchesList)
            {
                if (g.Count == 0 || !AllCounted(g)) continue;
                character?.UpdateTileCounter(CurrentLife, false, 1);
                lastComplete = g;
            }
            if (lastComplete != null)
            {
                foreach (var t in lastComplete)
                    if (IndexOfSame(tilesMatchedList, t) is var at and >= 0) tilesMatchedList.RemoveAt(at);
                matchesList.RemoveAt(IndexOfSame(matchesList, lastComplete));
            }
        }
        else character?.UpdateTileCounter(CurrentLife, false, 1);
        OnConditionTilesDestroyed?.Invoke(tilePair);
    }

    private static bool Holds(List<List<AbstractTile>> groups, List<AbstractTile> group)
    {
        foreach (var g in groups)
            if (ReferenceEquals(g, group)) return true;
        return false;
    }

    private bool AllCounted(List<AbstractTile> group)
    {
        foreach (var t in group)
            if (IndexOfSame(tilesMatchedList, t) < 0) return false;
        return true;
    }

    // Found by reference, as the lists' own searches would: those make their comparer at the first tile counted.
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}

/// <summary>Hides a character's pictures until the HUD's blurred background picture has been taken.</summary>
public class WaitForBlurToRender : Component
{
    public Renderer[] renderers = Array.Empty<Renderer>();
    public bool rendering = true;
    private bool subscribed;

    protected override void OnStart()
    {
        if (renderers.Length == 0) renderers = GetAllInChildren<Renderer>(true).ToArray();
        ScreenShotForBlur.OnBlurScreenshotTaken += HandleOnBlurScreenshotTaken;
        subscribed = true;
        foreach (var r in renderers)
            if (r.IsAlive()) r.Enabled = false;
        rendering = false;
    }

    protected override void OnDestroy()
    {
        if (subscribed) ScreenShotForBlur.OnBlurScreenshotTaken -= HandleOnBlurScreenshotTaken;
        subscribed = false;
    }

    private void HandleOnBlurScreenshotTaken()
    {
        foreach (var r in renderers)
            if (r.IsAlive()) r.Enabled = true;
        rendering = true;
    }
}
