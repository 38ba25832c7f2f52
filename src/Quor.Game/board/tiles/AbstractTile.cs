using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using TamblinGames.Core.Utils;

public delegate void TileDestroyed(AbstractTile tile);
public delegate void AbstractTileEventHandler(AbstractTile tile);
public delegate void TileEventHandler(AbstractTile sender);

/// <summary>
/// Base of every tile that can sit in a board cell. A tile object carries one subclass of this with three companions
/// (graphics <see cref="TileGraphicController"/>, gravity <see cref="TileGravityController"/>, sounds
/// <see cref="BasicTileAudioLibrary"/>) and a child "Model" with the visible art.
/// Lifecycle: created from its template (creation hook: companions found, run-time state reset, listed in
/// <see cref="allInstantiatedTiles"/>), given a colour, initialised (<see cref="InitComponent"/>), placed in a cell
/// (cell-change events), then moved, swapped, matched, broken and asked to be destroyed; the turn director takes it
/// off its cell and destroys its object (destruction hook: cell emptied, unlisted, destroyed events).
/// The destroy protocol is in the other half of this class.
/// </summary>
public abstract partial class AbstractTile : Component
{
    // ---- Identity and capabilities (set on the template) ----
    public int tileType;
    public int tileColor;
    public int numPoints;
    public bool isDestructible = true;
    public bool canBeTileMatched = true;
    public bool canSwitchBackOnMatchFail = true;
    public bool isTileUserMoveable = true;
    public bool cantBeTarget;
    public bool canHaveColor = true;
    public bool canInteractWithTriggerTiles;
    public bool canBeSquareMatched = true;
    public bool canSpawnTriggers = true;
    public bool canBeShuffled;
    public bool canDragTileOnBadSwitch = true;
    public int groupIndex;
    public string editorModeIconName = string.Empty;
    public string editorModeIconExtension = "psd";

    // ---- Links and bookkeeping (run time) ----
    // The companions, found at creation; a tile brought back keeps them (its tree is as built).
    [KeptOnReuse] public TileGraphicController? tileGraphicController;
    [KeptOnReuse] public TileGravityController? gravity;
    [KeptOnReuse] public BasicTileAudioLibrary? audioLibrary;
    public Transform? tileModelTransform;
    public BoardData? board;
    public AbstractTile? theOtherTileSwitched;
    /// <summary>The tile's collider, found at creation; a tile brought back keeps it (its tree is as built).</summary>
    [KeptOnReuse] public Quor.Engine.Physics.BoxCollider? cachedCollider;
    /// <summary>
    /// The tiles this tile was matched with: its own list, or the merged group it belongs to. A holder that keeps the
    /// list past its frame asks for it through <see cref="KeepMatchedWithTiles"/>.
    /// </summary>
    [KeptOnReuse] public List<AbstractTile> matchedWithTiles = new();
    // The tile's own matched-with list, made with the tile: a brought-back tile empties it and goes on with it (its
    // room kept), unless a holder kept it.
    [KeptOnReuse] private MatchGroup ownMatchedWith = new(MatchGroup.Room);
    public int[] matchCount = new int[4];
    public bool wasInitialized;
    public bool isDestroying;
    public bool useDestroyEffect = true;
    public bool isTileIgnoredByMatchSystems;
    public bool isTileSwitching;
    public bool movedByInput;
    public bool outOfCamera;
    public bool wasTappedFirst;
    public bool isBehindMaskSpawner;
    public float timeStoppedMoving;
    public bool isScoreSpawned;
    public bool isTrigger;
    public bool willSpawnTrigger;
    public bool isCreatedByPlayer;
    public NeighbourMatchesListener? cachedNeighboursListener;
    public string destroyedBy = string.Empty;
    protected AbstractBoardPiece? boardPiece;
    protected bool isMatched;
    public bool isBlockingShuffle;
    protected bool isMoving;
    public bool isInFinalDestroyStage;
    /// <summary>Set once a power tile's effect was alive while the tile was destroyed, or struck it.</summary>
    private bool touchedByEffect;
    public Transform? cachedTransform;
    protected int tileValue = 1;
    protected bool hasPendingAction;
    public bool managedPendingActionExit;

    /// <summary>Every tile object that exists: added at creation, removed at destruction.</summary>
    public static List<AbstractTile> allInstantiatedTiles = new();

    // ---- Class-wide events ----
    public static event TileDestroyed? OnAnyTileGameObjDestroyed;
    public static event TileDestroyed? OnAnyTileGameObjDeactivated;
    public static event AbstractTileEventHandler? OnTileInitAfterAttachedToBoard;
    public static event TileEventHandler? OnTileTap;
    public static event TileEventHandler? OnTileMovingChanged;
    // Every blocker's neighbour listener heeds the two: kept in lists that change without copying.
    internal static readonly HandlerList<TileEventHandler> onBoardPieceWillChange = new();
    public static event TileEventHandler? OnBoardPieceWillChange
    {
        add => onBoardPieceWillChange.Add(value);
        remove => onBoardPieceWillChange.Remove(value);
    }
    public static event TileEventHandler? OnGlobalBoardPieceWillChange;
    internal static readonly HandlerList<TileEventHandler> onBoardPieceChanged = new();
    public static event TileEventHandler? OnBoardPieceChanged
    {
        add => onBoardPieceChanged.Add(value);
        remove => onBoardPieceChanged.Remove(value);
    }
    public static event TileEventHandler? OnGlobalBoardPieceChanged;
    public static event Action<int>? OnAddScore;
    public static event Action<AbstractTile, AbstractTile?>? OnTileSwitchAnimBegan;
    public static event Action<AbstractTile, AbstractTile?>? OnTileSwitchAnimEnded;
    // Every tile's effects subscribe, so the subscribers are kept in a list that changes without copying.
    internal static readonly HandlerList<Action<AbstractTile>> onBreakGemEvent = new();
    public static event Action<AbstractTile>? OnBreakGemEvent
    {
        add => onBreakGemEvent.Add(value);
        remove => onBreakGemEvent.Remove(value);
    }

    // ---- Per-tile events ----
    public event Action? OnTileMatched;
    public event Action? OnTileDestroyed;

    static AbstractTile() => StaticStateRegistry.Register(() =>
    {
        allInstantiatedTiles = new List<AbstractTile>();
        spareOwnGroups.Clear();
    });

    /// <summary>New own matched-with lists made ahead, for tiles brought back after a holder kept the list of their last life.</summary>
    private static readonly Stack<MatchGroup> spareOwnGroups = new();

    /// <summary>
    /// Makes own matched-with lists ahead until <paramref name="count"/> wait (a board's cells' worth as it loads), so
    /// that a tile brought back whose last list a holder kept takes a waiting one instead of making it.
    /// </summary>
    public static void ReserveOwnMatchGroups(int count)
    {
        while (spareOwnGroups.Count < count) spareOwnGroups.Push(new MatchGroup(MatchGroup.Room));
    }

    // ---- Properties ----

    public int TileValue { get => tileValue; set => tileValue = value; }

    /// <summary>The cell, written without events.</summary>
    public AbstractBoardPiece? BoardPieceRef { get => boardPiece; set => boardPiece = value; }

    public bool IsCovered => boardPiece != null && boardPiece.IsCovered;

    public bool hasNeighboursListeners => HasNeighboursListener();

    /// <summary>Writing true while the raw flag is false plays the match sound and raises <see cref="OnTileMatched"/> first.</summary>
    public bool IsMatched
    {
        get => GetMached();
        set
        {
            if (value && !isMatched) RaiseOnTileMatched();
            isMatched = value;
        }
    }

    public bool CanBeMatched { get => GetCanBeMatched(); set => canBeTileMatched = value; }

    public bool IsUserMoveable { get => GetIsUserMoveable(); set => isTileUserMoveable = value; }

    /// <summary>Struck by a power tile's effect: the hit-by-special graphic exists; the tile only waits to be destroyed.</summary>
    public bool isBroken => tileGraphicController != null && tileGraphicController.IsTileHitByTriggerRendererInstantiated();

    public bool IsMoving { get => isMoving; set => SetIsMoving(value); }

    public AbstractBoardPiece? BoardPiece { get => boardPiece; set => SetBoardPiece(value); }

    public AbstractBoardRenderer? boardRenderer => BoardEngineLinks.Manager?.BoardRenderer;

    public bool IsBlocker => CheckBlock() || CheckCustomBlock();

    // ---- Engine callbacks ----

    /// <summary>Fetches the companions that are not set yet from the tile object.</summary>
    public virtual void GetComponentsReferences()
    {
        tileGraphicController ??= Get<TileGraphicController>();
        gravity ??= Get<TileGravityController>();
        audioLibrary ??= Get<BasicTileAudioLibrary>();
    }

    /// <summary>The template's tree exists (companions and "Model" included); subclasses run this first.</summary>
    protected override void OnCreate()
    {
        GetComponentsReferences();
        wasInitialized = false;
        isScoreSpawned = false;
        useDestroyEffect = true;
        // A tile brought back has its counters as built: zeros.
        if (!IsBroughtBack) matchCount = new int[4];
        timeStoppedMoving = GameTime.FixedTime;
        if (IsBroughtBack) MatchGroup.LetGo(matchedWithTiles);
        if (ownMatchedWith.kept) ownMatchedWith = spareOwnGroups.Count > 0 ? spareOwnGroups.Pop() : new MatchGroup(MatchGroup.Room);
        else ownMatchedWith.Clear();
        matchedWithTiles = ownMatchedWith;
        if (!IsBroughtBack || cachedCollider == null) cachedCollider = Get<Quor.Engine.Physics.BoxCollider>();
        tileModelTransform = Transform.Find("Model");
        theOtherTileSwitched = null;
        isDestroying = false;
        isMoving = false;
        if (tileGraphicController != null) tileGraphicController.tile = this;
        willSpawnTrigger = false;
        allInstantiatedTiles.Add(this);
        cachedTransform = Transform;
    }

    protected override void OnStart() { }

    /// <summary>
    /// <see cref="matchedWithTiles"/> for a holder that keeps it after this frame: that list is then never emptied or
    /// used for other tiles (a brought-back tile starts a list of its own).
    /// </summary>
    public List<AbstractTile> KeepMatchedWithTiles()
    {
        if (matchedWithTiles is MatchGroup group) group.kept = true;
        return matchedWithTiles;
    }

    /// <summary>The tile object is being destroyed: its cell forgets it, then the destroyed events are raised.</summary>
    protected override void OnDestroy()
    {
        if (boardPiece != null && ReferenceEquals(boardPiece.Tile, this)) boardPiece.Tile = null;
        // The first place holding this tile, found by reference (the list's own search asks each tile for equality).
        var tiles = allInstantiatedTiles;
        for (var i = 0; i < tiles.Count; i++)
            if (ReferenceEquals(tiles[i], this))
            {
                tiles.RemoveAt(i);
                break;
            }
        CachedTileProperties.Forget(this);
        OnTileDestroyed?.Invoke();
        OnAnyTileGameObjDestroyed?.Invoke(this);
        StopAllRoutines();
    }

    /// <summary>The tile object was deactivated (or is about to be destroyed).</summary>
    protected override void OnDisable()
    {
        OnAnyTileGameObjDeactivated?.Invoke(this);
        if (!isBlockingShuffle) return;
        var shuffle = BoardEngineLinks.ShuffleController;
        if (BoardEngineLinks.Manager != null && shuffle != null)
        {
            shuffle.UnblockShuffle(this);
            isBlockingShuffle = false;
        }
    }

    // ---- Virtual operations ----

    /// <summary>Initialises the tile: graphics for its colour, counters reset, reported to the turn director as created.</summary>
    public virtual void InitComponent()
    {
        wasTappedFirst = false;
        wasInitialized = true;
        if (tileGraphicController != null && !tileGraphicController.AreGraphicsLoaded) tileGraphicController.UpdateGraphics(tileColor);
        ResetMatchCountDirections();
        BoardEngineLinks.TurnDirector?.NewTileCreated(this);
    }

    public virtual bool WillBeDestroyed() => isDestructible;

    /// <summary>The type the tile counts as when tiles are counted by type.</summary>
    public virtual int GetFinalTileType() => tileType;

    public virtual bool CheckCustomBlock() => false;

    public virtual void InitAfterAttachedToBoard()
    {
        audioLibrary?.ReproduceCreatedAudio();
        OnTileInitAfterAttachedToBoard?.Invoke(this);
    }

    public virtual void RaiseEventTileTap() => OnTileTap?.Invoke(this);

    public virtual void RaiseEventTileTappedFirst() => wasTappedFirst = true;

    public virtual void RaiseEventTileMovingChanged()
    {
        audioLibrary?.ReproduceFallAudio();
        OnTileMovingChanged?.Invoke(this);
    }

    public virtual void RaiseOnGlobalBoardPieceWillChange() => OnGlobalBoardPieceWillChange?.Invoke(this);
    public virtual void RaiseOnGlobalBoardPieceChanged() => OnGlobalBoardPieceChanged?.Invoke(this);
    public virtual void RaiseOnBoardPieceChanged()
    {
        using var call = onBoardPieceChanged.Begin();
        foreach (var handler in call.Handlers) handler(this);
    }

    public virtual void RaiseOnBoardPieceWillChange()
    {
        using var call = onBoardPieceWillChange.Begin();
        foreach (var handler in call.Handlers) handler(this);
    }

    public virtual void RaiseOnTileMatched()
    {
        audioLibrary?.ReproduceMatchAudio();
        OnTileMatched?.Invoke();
    }

    /// <summary>
    /// Swap animation starts: the other tile is remembered and the tile holds one reshuffle block. A tile swapped
    /// again before its first swap ended keeps the one block it holds, because its end releases only one.
    /// </summary>
    public virtual void RaiseEventTileSwitchAnimBegan(AbstractTile? neighborTile)
    {
        OnTileSwitchAnimBegan?.Invoke(this, neighborTile);
        theOtherTileSwitched = neighborTile;
        movedByInput = true;
        if (isBlockingShuffle) return;
        isBlockingShuffle = true;
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
    }

    /// <summary>Swap animation ends: a tile that did not end up matched forgets it was moved; the reshuffle block is released.</summary>
    public virtual void RaiseEventTileSwitchAnimEnded(AbstractTile? neighborTile)
    {
        OnTileSwitchAnimEnded?.Invoke(this, neighborTile);
        if (!GetMached())
        {
            movedByInput = false;
            wasTappedFirst = false;
        }
        // Released only when still held: a tile disabled during its swap has released it already.
        if (!isBlockingShuffle) return;
        isBlockingShuffle = false;
        BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
    }

    public virtual void RaiseEventSwitchBackOnFail(AbstractTile? neighborTile) { }

    public virtual void RaiseEventSwitchSuccess(AbstractTile? neighborTile) { }

    public virtual int GetTileType() => tileType;

    /// <summary>
    /// Disables the collider; a tile whose gravity is off at that moment gets a delayed enabler that turns it back on.
    /// </summary>
    public virtual void DeactivateCollider()
    {
        if (cachedCollider != null) cachedCollider.Enabled = false;
        if (gravity != null && gravity.AffectsGravity) return;
        var enabler = Add<TileDelayedCollisionEnabler>();
        enabler.tile = this;
        enabler.initialPosition = Transform.LocalPosition;
    }

    public virtual void ActivateCollider()
    {
        if (cachedCollider != null) cachedCollider.Enabled = true;
    }

    public virtual void PutBehindMask()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 3f);
    }

    public virtual void PutAheadOfMask()
    {
        isBehindMaskSpawner = false;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    public virtual bool CanCountForWinCondition() => true;

    // ---- Queries ----

    /// <summary>The raw flag, or a run of at least three through the tile (vertical or horizontal counters).</summary>
    public bool GetMached() =>
        isMatched || matchCount[1] + matchCount[3] >= 2 || matchCount[0] + matchCount[2] >= 2;

    public bool GetCanBeMatched()
    {
        if (!canBeTileMatched || tileColor == 0) return false;
        if (isMoving || isDestroying || outOfCamera) return false;
        return !isBroken;
    }

    /// <summary>A disabled tile stays draggable only while the board settles after a reshuffle.</summary>
    public bool GetIsUserMoveable()
    {
        var shuffle = BoardEngineLinks.ShuffleController;
        if (shuffle != null)
        {
            if (!isTileUserMoveable) return false;
            if (Enabled) return true;
            return shuffle.IsBoardPostShuffleStabilizing;
        }
        return isTileUserMoveable && Enabled;
    }

    public bool CheckBlock()
    {
        if (isMoving) return false;
        if (gravity != null && gravity.AffectsGravity) return false;
        if (isDestroying) return false;
        return !isBroken;
    }

    public bool HasNeighboursListener() => cachedNeighboursListener != null;

    /// <summary>Records the stop time when a change (as left by the handlers) ends a movement.</summary>
    public void SetIsMoving(bool value)
    {
        var old = isMoving;
        isMoving = value;
        if (old != value) RaiseEventTileMovingChanged();
        if (isMoving != old && !isMoving) timeStoppedMoving = GameTime.FixedTime;
    }

    /// <summary>A different cell raises will-change (own, global), stores it, then changed (own, global); the same cell raises nothing.</summary>
    public void SetBoardPiece(AbstractBoardPiece? piece)
    {
        if (ReferenceEquals(piece, boardPiece))
        {
            boardPiece = piece;
            return;
        }
        RaiseOnBoardPieceWillChange();
        RaiseOnGlobalBoardPieceWillChange();
        boardPiece = piece;
        RaiseOnBoardPieceChanged();
        RaiseOnGlobalBoardPieceChanged();
    }

    /// <summary>Whether the tile may be swapped towards the target: free to move, adjacent, and the target holds a tile.</summary>
    public bool CanMoveAt(AbstractBoardPiece? targetBoardPiece)
    {
        if (board == null) Debug.LogError("Tile " + Name + " has no BoardData reference!");
        if (targetBoardPiece == null || isMoving || !GetIsUserMoveable()) return false;
        if (boardPiece == null || !boardPiece.IsAdjacentTo(targetBoardPiece)) return false;
        if (isDestroying || isBroken || outOfCamera) return false;
        return targetBoardPiece.Tile != null;
    }

    /// <summary>Same colour, both matchable, and neither a power tile taken by a two-power-tile combination.</summary>
    public bool IsMatchWith(AbstractTile? otherTile)
    {
        if (otherTile == null || !GetCanBeMatched() || !otherTile.GetCanBeMatched()) return false;
        if (tileColor != otherTile.tileColor) return false;
        if (otherTile is TriggerTile { isTriggerCombined: true }) return false;
        if (this is not TriggerTile self) return true;
        return !self.isTriggerCombined;
    }

    public void ResetMatchCountDirections()
    {
        matchCount[0] = 0;
        matchCount[1] = 0;
        matchCount[2] = 0;
        matchCount[3] = 0;
    }

    /// <summary>A uniformly random colour number in [0, the active board's colour count).</summary>
    public int RandomColor()
    {
        var colors = BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 7;
        return Quor.Engine.Maths.SharedRandom.Range(0, colors);
    }
}
