/*
 * Watches for settled boards without a move and runs the reshuffle as a chain of timed steps. A
 * stable board starts one PossibleMatchesCheck, which polls MustWait and calls ShuffleRequired
 * when the search finds nothing; that runs the registered actions, then InitReshuffle collects the
 * cells and the Reshuffle routine shrinks, trades and regrows their tiles.
 * RaiseBoardShuffleFinishedEvent closes each reshuffle by undoing the locks ShuffleRequired took
 * and asking for a new stability check, which can start the cycle again. piecesToReshuffle carries
 * the cells through these steps. InitComponent must run first to subscribe, and LoadBoard or
 * ResetShuffle makes the helpers for the current board.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Keeps the board playable. On every stable board it asks the possible-move search whether the player has a move;
/// when none, it reshuffles: the movable tiles shrink away, trade places at random, the board is cleaned of ready
/// matches and given a possible move (with the generator when needed), and the tiles grow back. The same cleaning
/// runs once when a board is set up. After <see cref="maxConsecutiveShuffles"/> reshuffles without a player move it
/// gives up and tells the HUD. The counting lock <see cref="BlockShuffle"/>/<see cref="UnblockShuffle"/> has no
/// floor: every holder pairs its calls (a release that takes it below zero is logged as an error).
/// </summary>
public class BoardShuffleController : Component
{
    public delegate bool ShuffleAction();

    // Every blocker and spawner heeds it: kept in a list that changes without copying.
    internal static readonly HandlerList<Action> onBoardShuffleRequired = new();
    public static event Action? OnBoardShuffleRequired
    {
        add => onBoardShuffleRequired.Add(value);
        remove => onBoardShuffleRequired.Remove(value);
    }
    public static event Action? OnBoardShuffleFinished;
    /// <summary>
    /// Carries possibleMatchExists, so it is false when the reshuffle found no tile to move or
    /// could not produce a move.
    /// </summary>
    public static event Action<bool>? OnBoardShuffleWithMatch;
    /// <summary>
    /// Raised after the tiles have traded places and after a set-up preparation, also when no
    /// possible move could be made.
    /// </summary>
    public static event Action? OnBoardPreparedToWork;
    public static event Action? OnBoardShuffleFailed;

    public ObjectTemplate? effectTemplate;
    public bool checkDirtyBoardOnStart;
    public float tweensDuration = 0.5f;
    public int maxConsecutiveShuffles = 5;
    public SceneObject? effectReshuffle;
    public ParticleSystem? cachedParticleSystem;
    public MatchesUndoer? matchesUndoer;
    public PossibleMatchGenerator? possibleMatchGenerator;
    public SecondsWait? waitPollTime;
    // The waits of a reshuffle: the check's for the whole of it, the steps' for each of its tweens.
    private SecondsWait? shuffleWait, tweensWait;
    // Where each shrinking tile's particles are emitted, one for each tile of the board (see ReserveForBoard).
    private readonly List<ShrinkEmit> shrinkEmits = new();
    /// <summary>
    /// True from the stable board that starts a check until that check ends, so further stable
    /// boards do not start a second one.
    /// </summary>
    public bool hasPossibleMatchesCheckPending;
    public bool possibleMatchExists;
    public int minNumParticles = 5;
    public int maxNumParticles = 10;
    public int maxShuffleRetries = 20;
    /// <summary>
    /// Holds cells, not tiles: after the trade, reading piece.Tile gives the tile that now stands
    /// there. InitReshuffle fills it and the end of the reshuffle clears it.
    /// </summary>
    public List<AbstractBoardPiece> piecesToReshuffle = new(32);
    public bool isBoardReshuffling;
    /// <summary>
    /// While true, disabled tiles still count as moveable for the move search. InitReshuffle
    /// disables the tiles it collects, so without this flag the search would not accept them as
    /// moved tiles.
    /// </summary>
    public bool isBoardPostShuffleStabilizing;
    public Vector3 originalTileScale = Vector3.One;
    private List<ShuffleAction>? actionsBeforeShuffle;
    private List<bool>? actionsBeforeShuffleFinished;
    public int consecutiveShuffles;
    public int shuffleBlock;
    /// <summary>
    /// True while this controller itself holds one count of shuffleBlock after giving up.
    /// HandleOnStableBoardEvent releases that count once.
    /// </summary>
    public bool shuffleHasFailed;

    private bool subscribed;

    public bool IsBoardReshuffling => isBoardReshuffling;
    public bool IsBoardPostShuffleStabilizing => isBoardPostShuffleStabilizing;
    public int ShuffleBlock => shuffleBlock;
    public List<ShuffleAction> ActionsBeforeShuffle => actionsBeforeShuffle ??= new List<ShuffleAction>();
    public List<bool> ActionsBeforeShuffleFinished => actionsBeforeShuffleFinished ??= new List<bool>();

    private static Match3Manager? Manager => BoardEngineLinks.Manager;
    private static Match3Logic? Logic => BoardEngineLinks.Logic;
    private static BoardData? Grid => Manager?.boardData;

    public virtual void InitComponent()
    {
        waitPollTime = Wait.Seconds(0.5f);
        shuffleWait ??= Wait.Seconds(0f);
        tweensWait ??= Wait.Seconds(0f);
        // The steps of the check a stable board starts, made with the board rather than by the first stable board.
        PossibleMatchesCheck.Reserve(1);
        checkDirtyBoardOnStart = false;
        consecutiveShuffles = 0;
        shuffleBlock = 0;
        // The counters above are reset on every call, but the static events are subscribed only
        // once; a second subscription would handle each event twice.
        if (subscribed) return;
        subscribed = true;
        Match3Logic.OnStableBoard += HandleOnStableBoardEvent;
        Match3TurnDirector.OnNewMove += HandleNewMove;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            // The events are static and would keep calling, and keep alive, a destroyed
            // controller.
            Match3Logic.OnStableBoard -= HandleOnStableBoardEvent;
            Match3TurnDirector.OnNewMove -= HandleNewMove;
            subscribed = false;
        }
        StopAllRoutines();
    }

    /// <summary>
    /// Only reshuffles with no move between them add up towards maxConsecutiveShuffles.
    /// </summary>
    private void HandleNewMove(AbstractTile? a, AbstractTile? b) => consecutiveShuffles = 0;

    public virtual void LoadBoard()
    {
        NewHelpers();
        if (checkDirtyBoardOnStart) TryUndoMatchesAndEnsurePossibleMatch(true);
    }

    public void ResetShuffle()
    {
        NewHelpers();
        TryUndoMatchesAndEnsurePossibleMatch(true);
    }

    /// <summary>
    /// The helpers are tied to one board's data, so a new board needs new ones. Marking the islands
    /// dirty makes the next preparation rebuild them for this board.
    /// </summary>
    private void NewHelpers()
    {
        var grid = Grid;
        matchesUndoer = new MatchesUndoer(grid);
        possibleMatchGenerator = grid != null ? new PossibleMatchGenerator(grid) : null;
        BoardColorIslandsSeparator.Instance.isDirty = true;
        if (grid != null) ReserveForBoard(grid.numRows * grid.numColumns);
    }

    /// <summary>Room for a reshuffle of every cell of a board of <paramref name="cells"/> cells, so that one in play grows nothing.</summary>
    public void ReserveForBoard(int cells)
    {
        piecesToReshuffle.EnsureCapacity(cells);
        shrinkEmits.EnsureCapacity(cells);
        while (shrinkEmits.Count < cells) shrinkEmits.Add(new ShrinkEmit(this));
    }

    public void TryUndoMatchesAndEnsurePossibleMatch(bool isBoardSetup) => TryUndoMatchesAndEnsurePossibleMatch(isBoardSetup, Grid);

    /// <summary>
    /// Only starts the routine, so the board is not yet prepared when this returns;
    /// OnBoardPreparedToWork tells when it is.
    /// </summary>
    public void TryUndoMatchesAndEnsurePossibleMatch(bool isBoardSetup, BoardData? boardData)
    {
        if (boardData != null) StartRoutine(PrepareBoardRoutine(isBoardSetup, boardData));
    }

    // ---- The lock ----

    public void BlockShuffle(object? sender)
    {
        shuffleBlock++;
        LogLock("BLOCK SHUFFLE value is: ", sender);
    }

    public void UnblockShuffle(object? sender)
    {
        shuffleBlock--;
        LogLock("UNBLOCK SHUFFLE value is: ", sender);
        if (shuffleBlock < 0) Debug.LogError("[BoardShuffleController] UnblockShuffle took the shuffle block below zero (" + shuffleBlock + ") for " + sender);
    }

    private void LogLock(string text, object? sender)
    {
        if (!DebugController.IsInstanceValid || DebugController.Instance?.ShowLogs("Shuffle") != true) return;
        Debug.Log(text + shuffleBlock + " Time: " + GameTime.RealSinceStart, Quor.Engine.Maths.Color.Green, sender, Debug.Priority.Moderate);
    }

    // ---- Actions before the tiles move ----

    public void AddActionBeforeReshuffle(ShuffleAction action)
    {
        // Actions and flags are matched by count, so both lists must grow together. Actions stay
        // registered for later reshuffles.
        ActionsBeforeShuffle.Add(action);
        ActionsBeforeShuffleFinished.Add(false);
    }

    /// <summary>
    /// Marks the first open flag, whichever action has finished, so this counts completions rather
    /// than tracking them. With three actions, the first two calls only set flags; the third sets
    /// the last one, clears them all for the next reshuffle and starts InitReshuffle.
    /// </summary>
    public void FinishOneActionBeforeReshuffle()
    {
        var flags = ActionsBeforeShuffleFinished;
        for (var i = 0; i < flags.Count; i++)
        {
            if (flags[i]) continue;
            flags[i] = true;
            if (i == flags.Count - 1)
            {
                ResetActionBeforeReshuffle();
                InitReshuffle();
            }
            return;
        }
    }

    public void ResetActionBeforeReshuffle()
    {
        var flags = ActionsBeforeShuffleFinished;
        for (var i = 0; i < flags.Count; i++) flags[i] = false;
    }

    // ---- The check ----

    private void HandleOnStableBoardEvent()
    {
        var search = Manager?.matchesController;
        var found = search != null && search.IsThereFirstPossibleMatch(true);
        if (!hasPossibleMatchesCheckPending)
        {
            hasPossibleMatchesCheckPending = true;
            RunRoutine(DoPossibleMatchesCheck());
        }
        // After giving up, the controller's own block keeps checks polling. Once a stable board
        // has a move again, for instance through a changed tile, the block is released.
        if (shuffleHasFailed && found)
        {
            UnblockShuffle(this);
            shuffleHasFailed = false;
        }
    }

    /// <summary>
    /// True means poll again later: the controller is off, the game has not started, the board is
    /// unstable or being checked, a reshuffle runs, someone holds the lock, or a live tile is in
    /// the middle of a switch.
    /// </summary>
    private bool MustWait()
    {
        var logic = Logic;
        if (!Enabled || logic == null || !logic.isMatch3EngineGameStarted || logic.isCheckingStableBoard) return true;
        if (isBoardReshuffling || shuffleBlock > 0 || !logic.IsBoardStable) return true;
        var tiles = AbstractTile.allInstantiatedTiles;
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i].IsAlive() && tiles[i].isTileSwitching) return true;
        return false;
    }

    private IEnumerator DoPossibleMatchesCheck() => PossibleMatchesCheck.For(this);

    // Hand-written steps: the possible-move check after each settled board, on the per-move path of play that must not allocate.
    /// <summary>
    /// From the next frame, polls until the board may be checked; then, without a possible move, reshuffles and waits for
    /// the reshuffle's tweens. The steps are reused by later checks.
    /// </summary>
    private sealed class PossibleMatchesCheck : PooledSteps<PossibleMatchesCheck, BoardShuffleController>
    {
        private bool shuffled;

        protected override bool Step()
        {
            var o = Owner;
            if (StepIndex == 0)
            {
                // The steps object is reused, so the flag left by an earlier check must be
                // cleared.
                shuffled = false;
                return true;
            }
            // Reached after the wait for both tweens. Only now may a new stable board start
            // another check.
            if (shuffled)
            {
                o.hasPossibleMatchesCheckPending = false;
                return false;
            }
            if (o.MustWait())
            {
                Current = o.waitPollTime ??= Wait.Seconds(0.5f);
                return true;
            }
            // The search is repeated here because the board may have changed while the check was
            // polling.
            if (Manager?.matchesController?.IsThereFirstPossibleMatch(true) == true)
            {
                o.hasPossibleMatchesCheckPending = false;
                return false;
            }
            Debug.Log("[ISSUES] ShuffleRequired ");
            o.ShuffleRequired();
            // Two tween lengths cover shrinking and growing: 2 * 0.5 = 1 second by default. The
            // wait is a separate object from tweensWait because the Reshuffle routine waits on
            // that one during the same time.
            Current = (o.shuffleWait ??= Wait.Seconds(0f)).For(2f * o.tweensDuration);
            shuffled = true;
            return true;
        }
    }

    // ---- The reshuffle ----

    public void ShuffleRequired()
    {
        var logic = Logic;
        // This lock, the disabled input and isBoardReshuffling are all undone in
        // RaiseBoardShuffleFinishedEvent, so every path from here must end there.
        if (logic != null) logic.UnstableLock += 1;
        Manager?.tileSwitchInput?.DisableInput(this);
        isBoardReshuffling = true;
        Manager?.hintsController?.StopHintTiles(this, false);
        using (var call = onBoardShuffleRequired.Begin())
            foreach (var handler in call.Handlers) handler();
        var actions = ActionsBeforeShuffle;
        if (actions.Count == 0)
        {
            InitReshuffle();
            return;
        }
        for (var i = 0; i < actions.Count; i++)
            if (actions[i]()) FinishOneActionBeforeReshuffle();
    }

    public void InitReshuffle()
    {
        Debug.Log("[ISSUES] InitReshuffle!!!! ");
        consecutiveShuffles++;
        piecesToReshuffle.Clear();
        var grid = Grid;
        if (grid?.grid != null)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    // Takes only cells whose tile can really be traded: the cell is not empty or
                    // blocked, and the tile is alive, active, shuffleable, matchable, moveable and
                    // not being destroyed.
                    if (grid[r, c] is not Match3BoardPiece piece || piece.IsEmpty || piece.IsBlocked) continue;
                    var tile = piece.Tile;
                    if (tile == null || !tile.IsAlive() || !tile.canBeShuffled || tile.isDestroying || !tile.CanBeMatched || !tile.IsUserMoveable) continue;
                    if (!tile.SceneObject.ActiveInHierarchy) continue;
                    piecesToReshuffle.Add(piece);
                    // Must follow the moveable test above, since a disabled tile would fail it.
                    tile.Enabled = false;
                }
        // With nothing to move, the reshuffle still ends through the finishing step, which
        // releases the locks. It has been counted, so repeated empty reshuffles also reach the
        // limit.
        if (piecesToReshuffle.Count == 0)
        {
            possibleMatchExists = false;
            RaiseBoardShuffleFinishedEvent();
            return;
        }
        RunRoutine(Reshuffle());
    }

    /// <summary>
    /// One wait object is set again for each tween, so the two waits of a reshuffle must not
    /// overlap.
    /// </summary>
    private SecondsWait TweensWait => (tweensWait ??= Wait.Seconds(0f)).For(tweensDuration);

    /// <summary>The tiles shrink away; after the tweens' length they trade places and grow back, and after another the reshuffle ends.</summary>
    private IEnumerator Reshuffle()
    {
        StartReshuffleTilesAnim();
        yield return TweensWait;
        // The trade happens while the tiles are shrunk, so the player does not see them jump to
        // their new cells.
        ReshuffleTiles();
        ShowHiddenTiles();
        yield return TweensWait;
        RaiseBoardShuffleFinishedEvent();
    }

    /// <summary>Emits the reshuffle's particles where one shrinking tile stood, as its shrinking starts.</summary>
    private sealed class ShrinkEmit
    {
        public Vector3 at;
        /// <summary>
        /// Made once per object and reused, so handing it to a tween in a later reshuffle creates
        /// no new delegate.
        /// </summary>
        public readonly Action emit;

        public ShrinkEmit(BoardShuffleController owner) => emit = () => owner.EmitAt(at);
    }

    private void StartReshuffleTilesAnim()
    {
        var container = Manager?.boardVisualContainer;
        if (effectTemplate != null)
        {
            effectReshuffle = World.Current.Instantiate(effectTemplate, container);
            cachedParticleSystem = effectReshuffle.Get<ParticleSystem>() ?? effectReshuffle.GetInChildren<ParticleSystem>();
            effectReshuffle.Destroy(4f);
        }
        Manager?.boardAudioLibrary?.ReproduceShuffleClip();
        originalTileScale = Vector3.One;
        var shrinking = 0;
        foreach (var piece in piecesToReshuffle)
        {
            var tile = piece.Tile;
            if (tile == null || !tile.canBeShuffled) continue;
            var parts = tile.tileGraphicController?.GetTileParticlesAndScales();
            if (parts != null)
                foreach (var part in parts)
                    if (part.particle.IsAlive()) part.particle.Transform.ScaleTo(new Vector3(0.01f), tweensDuration).WithEase(Ease.OutQuad).SetTarget(part.particle.SceneObject);
            var model = tile.tileModelTransform;
            if (model == null) continue;
            // The counter advances only for tiles with a model, so it gives each of them its own
            // record. Sharing one would emit at the last position stored, since the tween reads it
            // when it starts.
            if (shrinking == shrinkEmits.Count) shrinkEmits.Add(new ShrinkEmit(this));
            var emit = shrinkEmits[shrinking++];
            emit.at = tile.Transform.Position - Vector3.UnitZ;
            model.ScaleTo(new Vector3(0.01f), tweensDuration).WithEase(Ease.OutQuad).SetTarget(model.Owner)
                .OnStart(emit.emit);
        }
    }

    private void EmitAt(Vector3 position)
    {
        // Without an effect template, or once the effect has been destroyed, the tiles shrink
        // without particles.
        if (!cachedParticleSystem.IsAlive()) return;
        cachedParticleSystem!.Transform.Position = position;
        // The upper bound is left out, as in the index draws with Range(0, n), so the defaults 5
        // and 10 give 5 to 9 particles.
        cachedParticleSystem.Emit(Quor.Engine.Maths.SharedRandom.Range(minNumParticles, maxNumParticles));
    }

    private void ReshuffleTiles()
    {
        SwitchTilesRandomly();
        isBoardPostShuffleStabilizing = true;
        possibleMatchExists = false;
        var search = Manager?.matchesController;
        var attempts = 0;
        var secured = false;
        // Each attempt first undoes ready matches; if any were found, the next attempt looks
        // again. On a clean board the search ends the loop or the generator makes a move, which
        // the next attempt verifies. For example, attempt 1 undoes a match, 2 generates a move,
        // and 3 finds the board clean with a move and stops.
        for (var attempt = 1; attempt <= maxShuffleRetries; attempt++)
        {
            attempts = attempt;
            if (matchesUndoer != null && matchesUndoer.FindMatchesAndUndo(false)) continue;
            possibleMatchExists = search != null && search.IsThereFirstPossibleMatch(true);
            if (possibleMatchExists)
            {
                secured = true;
                break;
            }
            // The second argument is true only on the last attempt, whose result is kept without
            // another pass. The error below is then logged even if the generator succeeded.
            possibleMatchExists = possibleMatchGenerator != null && possibleMatchGenerator.GenerateMatch(false, attempt == maxShuffleRetries, piecesToReshuffle);
        }
        if (!secured)
            Debug.Log("ERROR ERROR: Max Shuffle Retries reached (" + attempts + "). There are errors in the given board. Maybe you need to use more types of tiles in this board",
                Quor.Engine.Maths.Color.Red, Debug.Priority.Important);
        isBoardPostShuffleStabilizing = false;
        if (!possibleMatchExists) Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Creating possible match failed after {0} retries", attempts));
        OnBoardPreparedToWork?.Invoke();
    }

    /// <summary>For each cell in order, exchanges its tile with a uniformly drawn cell of the list.</summary>
    public void SwitchTilesRandomly()
    {
        var n = piecesToReshuffle.Count;
        for (var i = 0; i < n; i++)
        {
            var j = Quor.Engine.Maths.SharedRandom.Range(0, n);
            if (j == i) continue;
            var a = piecesToReshuffle[i];
            var b = piecesToReshuffle[j];
            // Both tiles are read before either cell is written, or the first assignment would
            // lose one. With tiles A, B, C and i = 0, a draw of 2 gives C, B, A; a draw of i
            // itself leaves the cell as it is.
            var ta = a.Tile;
            var tb = b.Tile;
            a.Tile = tb;
            b.Tile = ta;
        }
    }

    private void ShowHiddenTiles()
    {
        foreach (var piece in piecesToReshuffle)
        {
            var tile = piece.Tile;
            if (tile == null) continue;
            // The trade changed which cell holds the tile; this brings the tile to the place of
            // its new cell before it grows.
            piece.ResetTilePosition();
            if (!tile.canBeShuffled) continue;
            var parts = tile.tileGraphicController?.GetTileParticlesAndScales();
            if (parts != null)
                foreach (var part in parts)
                    if (part.particle.IsAlive()) part.particle.Transform.ScaleTo(part.originalScale, tweensDuration).WithEase(Ease.OutQuad).SetTarget(part.particle.SceneObject);
            var model = tile.tileModelTransform;
            if (model == null) continue;
            // Set outright, because undoing matches or generating a move may have left a tile here
            // that was never shrunk.
            model.LocalScale = new Vector3(0.01f);
            model.ScaleTo(originalTileScale, tweensDuration).WithEase(Ease.OutQuad).SetTarget(model.Owner);
        }
    }

    private void RaiseBoardShuffleFinishedEvent()
    {
        var logic = Logic;
        if (logic != null) logic.UnstableLock -= 1;
        // Listeners run while the tiles are still disabled and isBoardReshuffling is still true.
        OnBoardShuffleFinished?.Invoke();
        OnBoardShuffleWithMatch?.Invoke(possibleMatchExists);
        foreach (var piece in piecesToReshuffle)
        {
            var tile = piece.Tile;
            if (tile.IsAlive())
            {
                tile!.Enabled = true;
                // Sets the full size directly, so a growing tween that has not quite finished
                // leaves no tile small.
                if (tile.tileModelTransform != null) tile.tileModelTransform.LocalScale = originalTileScale;
            }
        }
        // With the default of 5, the fifth reshuffle in a row without a player move takes the
        // lock, and MustWait then holds back further checks.
        if (consecutiveShuffles >= maxConsecutiveShuffles)
        {
            Debug.LogError("Numero de shuffle consecutivos alcanzado");
            shuffleHasFailed = true;
            BlockShuffle(this);
            OnBoardShuffleFailed?.Invoke();
        }
        piecesToReshuffle.Clear();
        isBoardReshuffling = false;
        Manager?.tileSwitchInput?.EnableInput(this);
        if (logic != null)
        {
            // Stability is withdrawn first so that the check judges the board afresh; a stable
            // result leads back to HandleOnStableBoardEvent.
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
        }
    }

    // ---- Board preparation at set-up ----

    private IEnumerator PrepareBoardRoutine(bool isBoardSetup, BoardData board)
    {
        // Waits one step before touching the board, so the code that started the routine finishes
        // first.
        yield return null;
        var islands = BoardColorIslandsSeparator.Instance;
        // At set-up the islands come from the cells' initial rules, otherwise from the spawners.
        if (islands.isDirty || !islands.HasIslands) islands.ResetColorIslandsConfiguration(board, isBoardSetup);
        possibleMatchExists = false;
        var dirty = false;
        // As in a reshuffle, lets the search accept disabled tiles as moveable; it is lowered
        // again once the attempts are over.
        isBoardPostShuffleStabilizing = true;
        var undoer = matchesUndoer ??= new MatchesUndoer(board);
        var generator = possibleMatchGenerator ??= new PossibleMatchGenerator(board);
        var search = Manager?.matchesController;
        // Runs until a move exists on a board that the last pass found clean. If attempt 1
        // generates a move, dirty is set and attempt 2 checks for ready matches; if it finds none
        // and the search sees a move, the loop ends.
        for (var attempt = 1; attempt <= maxShuffleRetries && (!possibleMatchExists || dirty); attempt++)
        {
            dirty = undoer.FindMatchesAndUndo(isBoardSetup);
            if (dirty) continue;
            possibleMatchExists = search != null && search.IsThereFirstPossibleMatch(true);
            if (!possibleMatchExists)
            {
                possibleMatchExists = generator.GenerateMatch(isBoardSetup, attempt == maxShuffleRetries, piecesToReshuffle);
                dirty = true;
            }
        }
        // Still dirty means the attempts ran out before a clean pass, which includes a move
        // generated on the last attempt.
        if (dirty)
            Debug.Log("ERROR ERROR: Max Shuffle Retries reached (" + maxShuffleRetries + "). There are errors in the given board. Maybe you need to use more types of tiles in this board",
                Quor.Engine.Maths.Color.Red, Debug.Priority.Important);
        isBoardPostShuffleStabilizing = false;
        if (!possibleMatchExists) Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Creating possible match failed after {0} retries", maxShuffleRetries));
        OnBoardPreparedToWork?.Invoke();
    }
}
