using System.Collections;
using System.Numerics;
using Core.Performance;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.Feedback;

/// <summary>
/// The touch and match feedback of a normal tile, on its renderer object. While a finger rests on the tile it grows
/// by <see cref="scaleMultiplier"/> and glows; when a swap is about to make a match (on the High and VeryHigh quality
/// settings) every tile of the predicted match glows and grows; a broken tile glows for good; a failed swap plays
/// "FailSwitch". Every instance hears every event and reacts only when its owner is concerned. A permanent glow
/// drops all subscriptions for the rest of the controller's life; a cancel watch takes a predicted glow off again
/// when one of the predicted tiles starts to fall.
/// Lifecycle: created with the renderer (quality read once for all instances), bound to its tile by
/// <see cref="InitComponent"/> (which subscribes), unsubscribed when its object goes.
/// </summary>
public class QuorNormal_EffectsController : AbstractEffectsController
{
    public const string IDLE_NOT_GLOWING = "IdleNotGlowing";
    public const string GLOW_BACKWARD = "GlowBackward";
    public const string GLOW_FORWARD = "GlowForward";
    public const string FAIL_SWITCH = "FailSwitch";
    public const string PUNCH_LOG = "ActivateGlowsForTilesThatWillBeMatched LaunchScalePunch ";
    /// <summary>Prediction runs only above this quality level (High and VeryHigh).</summary>
    public const int MIN_PREDICTION_LEVEL = 31;

    public float scaleMultiplier = 1.1f;
    public float scaleAnimDuration = 0.25f;
    /// <summary>The renderer's animator and whether it is a normal renderer, found at creation; kept by a controller brought back (its tree is as built).</summary>
    [KeptOnReuse] public Animator? rendererAnimator;
    [KeptOnReuse] public bool isNormalRenderer;
    public bool isGlowing;
    public bool isSwitching;
    public bool isBlockingScalePunch;
    public Vector3 originalScale;
    public TweenHandle scaleTween;

    /// <summary>The quality level, read by the first instance created after a reset.</summary>
    public static QualityConfig.DeviceLevel deviceLevel = QualityConfig.DeviceLevel.NotSet;

    private bool subscribed;
    // The break-gem subscription outlives the others until the object goes (see Desubscribe).
    private bool breakGemSubscribed;
    private TamblinInputManager? input;
    /// <summary>Made on the first subscription and kept, also when the controller is brought back for another tile.</summary>
    [KeptOnReuse] private Handlers? handlers;
    // The tickets of the handlers' subscriptions.
    private int fingerDownTicket, fingerUpTicket, startedSwitchTicket, startedSwitchToBlankTicket, switchBadTicket, newMoveTicket, breakGemTicket, scalePunchTicket;
    private Routine? cancelWatch;
    /// <summary>This controller's copy of its predicted match, kept for the cancel watch (filled, never reallocated).</summary>
    private readonly List<AbstractTile> futureMatch = new();

    /// <summary>
    /// Made with its handlers, so that a renderer built ahead as a spare (which gets no creation call until it is
    /// brought back) has them from its build, and its first life subscribes without making them.
    /// </summary>
    public QuorNormal_EffectsController() => handlers = new Handlers(this);

    static QuorNormal_EffectsController() => StaticStateRegistry.Register(() => deviceLevel = QualityConfig.DeviceLevel.NotSet);

    protected override void OnCreate()
    {
        if (deviceLevel == QualityConfig.DeviceLevel.NotSet) deviceLevel = QualityConfig.GetDeviceLevel();
        // A spare built ahead comes back for its first life without them.
        if (!IsBroughtBack || rendererAnimator == null)
        {
            rendererAnimator = Get<Animator>();
            if (rendererAnimator != null) isNormalRenderer = Get<QuorNormalRenderer>() != null;
        }
        scaleTween = default;
        isBlockingScalePunch = false;
        // A copy must not carry the original's handlers, nor take the original's subscriptions for its own: it is in
        // no list, so it has nothing to drop when it goes. A reused copy holds its own handlers (or none), but the
        // original's subscriptions all the same.
        var copiedHandlers = handlers != null && !ReferenceEquals(handlers.owner, this);
        if (copiedHandlers || IsReusedCopy)
        {
            if (copiedHandlers) handlers = null;
            breakGemSubscribed = false;
            subscribed = false;
            input = null;
        }
    }

    protected override void OnDestroy()
    {
        Desubscribe();
        if (!breakGemSubscribed || handlers == null) return;
        AbstractTile.onBreakGemEvent.Remove(handlers.breakGem, breakGemTicket);
        breakGemSubscribed = false;
    }

    private bool HasNormalAnimator => rendererAnimator != null && isNormalRenderer;

    private Transform? Model => ownerTile?.tileModelTransform;

    public override void InitComponent(AbstractTile? ownerTile, bool overrideDir, Direction newDir)
    {
        this.ownerTile = ownerTile;
        if (Model != null) originalScale = Model.LocalScale;
        Subscribe();
    }

    /// <summary>Subscriptions to each event the tiles heed that a board holds at once, for each cell: its tiles, and as many falling in or going.</summary>
    public const int SUBSCRIPTIONS_PER_CELL = 2;

    /// <summary>
    /// Makes room in every event a tile's controller heeds for the tiles of a board of <paramref name="cells"/> cells
    /// (<see cref="SUBSCRIPTIONS_PER_CELL"/> a cell), as the board loads, so that tiles subscribing in play grow none;
    /// the taps a line tile's look heeds (<see cref="QuorCasual.Game.Feedback.LaunchAnimOnTileTap"/>) get the same room.
    /// </summary>
    public static void ReserveSubscriptions(int cells)
    {
        var room = cells * SUBSCRIPTIONS_PER_CELL;
        if (TamblinInputManager.ValidInstance is { } input)
        {
            input.fingerDown.EnsureCapacity(room);
            input.fingerUp.EnsureCapacity(room);
            input.tap.EnsureCapacity(room);
        }
        BoardAnimations.onUserStartedTilesSwitch.EnsureCapacity(room);
        BoardAnimations.onUserStartedTileSwitchToBlankPiece.EnsureCapacity(room);
        BoardAnimations.onUserTilesSwitchBad.EnsureCapacity(room);
        Match3TurnDirector.onNewMove.EnsureCapacity(room);
        // A spreading blocker's renderer heeds tiles made and destroyed, and subscribes as the blocker grows.
        Match3TurnDirector.onTileCreated.EnsureCapacity(room);
        Match3TurnDirector.onAnyTileDestroyed.EnsureCapacity(room);
        AbstractTile.onBreakGemEvent.EnsureCapacity(room);
        QuorDestroyEffect.onTileScalePunchDisable.EnsureCapacity(room);
    }

    private void Subscribe()
    {
        if (subscribed) return;
        var h = handlers ??= new Handlers(this);
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        // Each subscription's ticket is kept, so that unsubscribing finds it without walking every tile's handlers.
        // Every handler is one of this controller's methods: the lists are given it as the target.
        if (input != null)
        {
            fingerDownTicket = input.fingerDown.AddTicketed(h.fingerDown, this);
            fingerUpTicket = input.fingerUp.AddTicketed(h.fingerUp, this);
        }
        startedSwitchTicket = BoardAnimations.onUserStartedTilesSwitch.AddTicketed(h.startedSwitch, this);
        startedSwitchToBlankTicket = BoardAnimations.onUserStartedTileSwitchToBlankPiece.AddTicketed(h.startedSwitchToBlank, this);
        switchBadTicket = BoardAnimations.onUserTilesSwitchBad.AddTicketed(h.switchBad, this);
        newMoveTicket = Match3TurnDirector.onNewMove.AddTicketed(h.newMove, this);
        if (!breakGemSubscribed) breakGemTicket = AbstractTile.onBreakGemEvent.AddTicketed(h.breakGem, this);
        breakGemSubscribed = true;
        scalePunchTicket = QuorDestroyEffect.onTileScalePunchDisable.AddTicketed(h.scalePunch, this);
        subscribed = true;
    }

    /// <summary>
    /// Stops heeding every event; the input manager's subscription is dropped only while it still exists, and the
    /// break-gem one only when the object goes.
    /// </summary>
    public void Desubscribe()
    {
        if (!subscribed) return;
        // The handlers given when subscribing, so that unsubscribing makes no new delegates.
        var h = handlers ??= new Handlers(this);
        if (input != null && TamblinInputManager.IsInstanceValid)
        {
            input.fingerDown.Remove(h.fingerDown, fingerDownTicket);
            input.fingerUp.Remove(h.fingerUp, fingerUpTicket);
        }
        input = null;
        BoardAnimations.onUserStartedTilesSwitch.Remove(h.startedSwitch, startedSwitchTicket);
        BoardAnimations.onUserStartedTileSwitchToBlankPiece.Remove(h.startedSwitchToBlank, startedSwitchToBlankTicket);
        BoardAnimations.onUserTilesSwitchBad.Remove(h.switchBad, switchBadTicket);
        Match3TurnDirector.onNewMove.Remove(h.newMove, newMoveTicket);
        // A struck tile unsubscribes from inside the break-gem call, where taking a handler out would copy every
        // tile's subscriptions: that one stays until the object goes, and its handler heeds nothing meanwhile.
        QuorDestroyEffect.onTileScalePunchDisable.Remove(h.scalePunch, scalePunchTicket);
        subscribed = false;
    }

    /// <summary>This controller's event handlers and its move's phase call, made on its first subscription.</summary>
    private sealed class Handlers(QuorNormal_EffectsController c)
    {
        public readonly QuorNormal_EffectsController owner = c;
        public readonly Action<InputFingerEventArgs> fingerDown = c.HandleOnFingerDown;
        public readonly Action<InputFingerEventArgs> fingerUp = c.HandleOnFingerUp;
        public readonly TileSwitchEvent startedSwitch = c.HandleOnUserStartedTilesSwitch;
        public readonly Action<AbstractTile, TileMoveDirection> startedSwitchToBlank = c.HandleOnUserStartedTileSwitchToBlankPiece;
        public readonly TileSwitchEvent switchBad = c.HandlerOnUserTilesSwitchBad;
        public readonly Action<AbstractTile?, AbstractTile?> newMove = c.HandleOnNewMove;
        public readonly Action<AbstractTile> breakGem = c.HandleOnBreakGemEvent;
        public readonly Action<AbstractTile> scalePunch = c.HandleOnBlockTileScalePunchNeeded;
        public readonly Match3TurnDirector.TurnAction basicPhase = c.OnBasicPhase;
    }

    public bool IsSubscribed => subscribed;

    // ---- Finger ----

    public void HandleOnFingerDown(InputFingerEventArgs? e)
    {
        var selected = e?.fingerEvent.Selection;
        if (selected == null || ownerTile == null) return;
        if (BoardEngineLinks.Manager?.tileSwitchInput is not { IsEnabled: true }) return;
        if (!ReferenceEquals(selected, ownerTile.SceneObject) || isGlowing || rendererAnimator == null) return;
        var state = rendererAnimator.GetCurrentStateInfo(0);
        if (!state.IsName(IDLE_NOT_GLOWING) && !state.IsName(GLOW_BACKWARD)) return;
        var model = Model;
        // Started without stopping a running tween, as the grow of a finger always is.
        if (model != null) scaleTween = StartScaleTween(model, model.LocalScale * scaleMultiplier);
        DoGlow();
    }

    public void HandleOnFingerUp(InputFingerEventArgs? e)
    {
        if (!isGlowing || isSwitching) return;
        ScaleBack();
        UndoGlow();
    }

    /// <summary>Replaces a grow by a tween back to the scale the tile had when bound.</summary>
    private void ScaleBack()
    {
        if (scaleTween == default) return;
        scaleTween.Kill();
        var model = Model;
        scaleTween = model != null ? StartScaleTween(model, originalScale) : default;
    }

    public void DoGlow()
    {
        isGlowing = true;
        SetAnimatorTrigger(GLOW_FORWARD);
    }

    public void UndoGlow()
    {
        isGlowing = false;
        SetAnimatorTrigger(GLOW_BACKWARD);
    }

    private void SetAnimatorTrigger(string trigger)
    {
        if (!HasNormalAnimator) return;
        rendererAnimator!.Enabled = true;
        rendererAnimator.SetTrigger(trigger);
    }

    // ---- Swaps ----

    public void HandleOnUserStartedTilesSwitch(AbstractTile dragged, AbstractTile? other)
    {
        if (ReferenceEquals(ownerTile, dragged))
        {
            isSwitching = true;
            scaleTween.Pause();
        }
        if (dragged != null && other != null && (ReferenceEquals(ownerTile, dragged) || ReferenceEquals(ownerTile, other)))
            ActivateGlowsForTilesThatWillBeMatched(dragged, other);
    }

    public void HandleOnUserStartedTileSwitchToBlankPiece(AbstractTile tile, TileMoveDirection moveDirection)
    {
        if (!ReferenceEquals(ownerTile, tile)) return;
        isSwitching = true;
        scaleTween.Pause();
        ActivateGlowsForTilesThatWillBeMatched(tile, moveDirection);
    }

    public void HandlerOnUserTilesSwitchBad(AbstractTile dragged, AbstractTile? other)
    {
        if (ownerTile == null || (!ReferenceEquals(ownerTile, dragged) && !ReferenceEquals(ownerTile, other))) return;
        isSwitching = false;
        if (ReferenceEquals(ownerTile, dragged) && isGlowing)
        {
            // The finger left during the swap, when its release was not heard: the grow is taken back here.
            ScaleBack();
            UndoGlow();
        }
        SetAnimatorTrigger(FAIL_SWITCH);
    }

    public void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other)
    {
        if (ownerTile == null || (!ReferenceEquals(ownerTile, dragged) && !ReferenceEquals(ownerTile, other)) || ownerTile.IsMatched) return;
        var director = BoardEngineLinks.TurnDirector;
        if (director == null) return;
        director.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, (handlers ??= new Handlers(this)).basicPhase);
    }

    private void OnBasicPhase()
    {
        if (isGlowing)
        {
            ScaleBack();
            UndoGlow();
        }
        isSwitching = false;
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    // ---- Prediction ----

    /// <summary>Whether a swap of A and B may be predicted at all by this controller.</summary>
    public bool CanPredict(AbstractTile a, AbstractTile b) =>
        (int)deviceLevel >= MIN_PREDICTION_LEVEL
        && !(a.isTrigger && b.isTrigger)
        && (ReferenceEquals(ownerTile, a) || ReferenceEquals(ownerTile, b))
        && a.tileType != TileTypeAsset.COLORBOMB && b.tileType != TileTypeAsset.COLORBOMB;

    public void ActivateGlowsForTilesThatWillBeMatched(AbstractTile a, AbstractTile b)
    {
        if (!CanPredict(a, b)) return;
        var finder = BoardEngineLinks.Manager?.matchesController;
        if (finder == null) return;
        var moves = GenericListPool<PossibleMatch>.GetList();
        finder.FindPossibleMatches(moves, true);
        var forA = DirectionBetween(a, b);
        var forB = DirectionBetween(b, a);
        PickCandidates(moves, a, forA, b, forB, out var candidateA, out var candidateB);
        if ((candidateA != null || candidateB != null) && (Contains(candidateA, ownerTile) || Contains(candidateB, ownerTile)))
        {
            if (candidateA != null) GlowMatch(candidateA, false);
            if (candidateB != null) GlowMatch(candidateB, false);
        }
        PossibleMatch.DisposePossibleMatchList(moves);
        GenericListPool<PossibleMatch>.RecycleList(moves);
    }

    public void ActivateGlowsForTilesThatWillBeMatched(AbstractTile tile, TileMoveDirection moveDirection)
    {
        if ((int)deviceLevel < MIN_PREDICTION_LEVEL || !ReferenceEquals(ownerTile, tile) || tile.tileType == TileTypeAsset.COLORBOMB) return;
        var finder = BoardEngineLinks.Manager?.matchesController;
        if (finder == null) return;
        var moves = GenericListPool<PossibleMatch>.GetList();
        finder.FindPossibleMatches(moves, true);
        var direction = ToMoveDirection(moveDirection);
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (!ReferenceEquals(m.toMoveTile, tile) || m.directionToMove != direction) continue;
            if (Contains(m, ownerTile)) GlowMatch(m, true);
            break;
        }
        PossibleMatch.DisposePossibleMatchList(moves);
        GenericListPool<PossibleMatch>.RecycleList(moves);
    }

    /// <summary>
    /// Scans the moves in order: a move of A towards B is a candidate for A, one of B towards A a candidate for B;
    /// a candidate with more matchable tiles replaces the one held (a tie keeps the earlier); the scan stops right
    /// after the move at which both sides hold one.
    /// </summary>
    public static void PickCandidates(List<PossibleMatch> moves, AbstractTile a, DirectionToMoveTile aToB, AbstractTile b, DirectionToMoveTile bToA,
        out PossibleMatch? candidateA, out PossibleMatch? candidateB)
    {
        candidateA = null;
        candidateB = null;
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (ReferenceEquals(m.toMoveTile, a) && m.directionToMove == aToB && Count(m) > Count(candidateA)) candidateA = m;
            if (ReferenceEquals(m.toMoveTile, b) && m.directionToMove == bToA && Count(m) > Count(candidateB)) candidateB = m;
            if (candidateA != null && candidateB != null) break;
        }
    }

    private static int Count(PossibleMatch? m) => m?.matcheableTiles?.Count ?? -1;

    private static bool Contains(PossibleMatch? m, AbstractTile? tile) => tile != null && m?.matcheableTiles != null && m.matcheableTiles.Contains(tile);

    /// <summary>Same column: Up when Q's row is smaller, else Down; otherwise Left when Q's column is smaller, else Right.</summary>
    public static DirectionToMoveTile GetDirection(BoardCoord p, BoardCoord q)
    {
        if (p.col == q.col) return q.row < p.row ? DirectionToMoveTile.Up : DirectionToMoveTile.Down;
        return q.col < p.col ? DirectionToMoveTile.Left : DirectionToMoveTile.Right;
    }

    private static DirectionToMoveTile DirectionBetween(AbstractTile from, AbstractTile to)
    {
        var p = from.BoardPiece?.BoardPosition;
        var q = to.BoardPiece?.BoardPosition;
        return p is { } pp && q is { } qq ? GetDirection(pp, qq) : DirectionToMoveTile.None;
    }

    public static DirectionToMoveTile ToMoveDirection(TileMoveDirection d) => d switch
    {
        TileMoveDirection.Left => DirectionToMoveTile.Left,
        TileMoveDirection.Top => DirectionToMoveTile.Up,
        TileMoveDirection.Right => DirectionToMoveTile.Right,
        TileMoveDirection.Bottom => DirectionToMoveTile.Down,
        _ => DirectionToMoveTile.None,
    };

    /// <summary>Every tile of the move glows for good with the move as its future match; all but the moved tile grow.</summary>
    private static void GlowMatch(PossibleMatch move, bool logPunch)
    {
        var tiles = move.matcheableTiles!;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (tile.tileGraphicController?.tileRenderer is not { } renderer || !renderer.IsAlive()) continue;
            var controller = renderer.Get<QuorNormal_EffectsController>();
            if (controller == null) continue;
            controller.ActivateGlowPermanently(tiles);
            if (ReferenceEquals(tile, move.toMoveTile)) continue;
            if (logPunch) Debug.Log(PUNCH_LOG + tile.Name);
            controller.LaunchScalePunch();
        }
    }

    /// <summary>Glows for good and stops reacting to events; with a future match, watches it for a tile that starts to fall.</summary>
    public void ActivateGlowPermanently(List<AbstractTile>? match)
    {
        if (isGlowing) return;
        DoGlow();
        Desubscribe();
        if (match == null) return;
        futureMatch.Clear();
        futureMatch.AddRange(match);
        cancelWatch = StartRoutine(CancelPermaGlowIfNeeded(futureMatch));
    }

    /// <summary>From the next frame on, once per frame: the first predicted tile that moves outside a swap cancels the glow.</summary>
    public IEnumerator CancelPermaGlowIfNeeded(List<AbstractTile> match)
    {
        yield return null;
        while (true)
        {
            for (var i = 0; i < match.Count; i++)
            {
                var tile = match[i];
                if (!tile.IsAlive() || !tile.IsMoving || tile.isTileSwitching) continue;
                UndoGlow();
                if (scaleTween != default)
                {
                    scaleTween.Rewind();
                    scaleTween.Kill();
                    scaleTween = default;
                }
                cancelWatch = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Whether the cancel watch runs.</summary>
    public bool IsWatching => cancelWatch is { IsRunning: true };

    public void LaunchScalePunch()
    {
        if (isBlockingScalePunch) return;
        var model = Model;
        if (model == null) return;
        scaleTween.Kill();
        scaleTween = StartScaleTween(model, model.LocalScale * scaleMultiplier);
    }

    private Tweener StartScaleTween(Transform model, Vector3 to) =>
        // Kept after completing, so that a cancelled prediction can rewind it to where its grow began.
        model.ScaleTo(to, scaleAnimDuration).AutoKill(false).SetTarget(model.Owner);

    // ---- Other tiles' events ----

    public void HandleOnBreakGemEvent(AbstractTile tile)
    {
        if (!subscribed || !ReferenceEquals(tile, ownerTile)) return;
        ActivateGlowPermanently(null);
        LaunchScalePunch();
    }

    public void HandleOnBlockTileScalePunchNeeded(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) isBlockingScalePunch = true;
    }
}
