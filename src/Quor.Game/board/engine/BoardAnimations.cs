using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>The four swap directions; <see cref="Count"/> also stands for no direction.</summary>
public enum TileMoveDirection { Left = 0, Top = 1, Right = 2, Bottom = 3, Count = 4 }

public delegate void TileSwitchEvent(AbstractTile tile, AbstractTile? otherTile);

/// <summary>
/// Carries out every move the player asks for: a swap of two neighbouring tiles, or the move of one tile into an
/// empty neighbouring cell. It checks the move, animates it, and when the animation ends decides the outcome: the
/// move counts when a match involves a moved tile (then it goes to the turn director and the matches are destroyed);
/// otherwise the tiles go back, or, for tiles that may not go back, stay without counting.
/// Lifecycle: one per board scene (<c>Match3Manager.boardAnimations</c>); the directions and the sorting-mover list
/// are made when the component is created.
/// </summary>
public class BoardAnimations : Component
{
    public float minTileSwitchAnimDuration = 0.2f;
    public float maxTileSwitchAnimDuration = 0.2f;
    public float fallBackSwitchAnimDuration = 0.2f;
    public float scaleUpMultiplier = 1.55f;
    public float scaleDownMultiplier = 0.9f;
    public bool isQuorAnimations;
    public List<TileGraphicsSortingMover> sortingMovers = new();
    // Movers let go of, kept for the next tile lifted: a swap or a drag makes no mover once a few have been used.
    private Stack<TileGraphicsSortingMover> spareMovers = new();
    public float tileSwitchAnimDelay = 0.2f;
    public float originalTileSwitchAnimDelay;

    public BoardCoord[] tilesMoveDirections { get; private set; } = MakeDirections();

    private bool sendHome;

    // Every tile's effects subscribe to these three, so they are kept in lists that change without copying.
    internal static readonly HandlerList<TileSwitchEvent> onUserStartedTilesSwitch = new();
    internal static readonly HandlerList<Action<AbstractTile, TileMoveDirection>> onUserStartedTileSwitchToBlankPiece = new();
    internal static readonly HandlerList<TileSwitchEvent> onUserTilesSwitchBad = new();

    public static event TileSwitchEvent? OnUserTrySwitchTiles;
    public static event TileSwitchEvent? OnUserStartedTilesSwitch
    {
        add => onUserStartedTilesSwitch.Add(value);
        remove => onUserStartedTilesSwitch.Remove(value);
    }
    public static event Action<AbstractTile, TileMoveDirection>? OnUserStartedTileSwitchToBlankPiece
    {
        add => onUserStartedTileSwitchToBlankPiece.Add(value);
        remove => onUserStartedTileSwitchToBlankPiece.Remove(value);
    }
    public static event TileSwitchEvent? OnUserTilesSwitchBad
    {
        add => onUserTilesSwitchBad.Add(value);
        remove => onUserTilesSwitchBad.Remove(value);
    }
    public static event TileSwitchEvent? OnUserTilesSwitchReturned;
    public static event TileSwitchEvent? OnUserPerformedNewMove;

    /// <summary>Announces a player's move that made a match (a move into an empty cell has no destination tile).</summary>
    public static void LaunchOnUserPerformedNewMove(AbstractTile source, AbstractTile? destination) => OnUserPerformedNewMove?.Invoke(source, destination);

    private static void RaiseSwitch(HandlerList<TileSwitchEvent> handlers, AbstractTile tile, AbstractTile? otherTile)
    {
        using var call = handlers.Begin();
        foreach (var handler in call.Handlers) handler(tile, otherTile);
    }

    private static BoardCoord[] MakeDirections() => new[] { new BoardCoord(0, -1), new BoardCoord(-1, 0), new BoardCoord(0, 1), new BoardCoord(1, 0) };

    protected override void OnCreate()
    {
        tilesMoveDirections = MakeDirections();
        originalTileSwitchAnimDelay = tileSwitchAnimDelay;
        sortingMovers = new List<TileGraphicsSortingMover>();
        spareMovers = new Stack<TileGraphicsSortingMover>();
    }

    protected override void OnDestroy() => StopAllRoutines();

    // ---- Durations ----

    public float TileSwitchAnimDuration => tileSwitchAnimDelay;

    public void SetNewTileSwitchAnimDuration(float rangeModifier)
    {
        var t = Math.Clamp(MathF.Min(rangeModifier, 1f), 0f, 1f);
        tileSwitchAnimDelay = minTileSwitchAnimDuration + (maxTileSwitchAnimDuration - minTileSwitchAnimDuration) * t;
    }

    public void SetMinAnimDuration() => tileSwitchAnimDelay = minTileSwitchAnimDuration;
    public void SetMaxAnimDuration() => tileSwitchAnimDelay = maxTileSwitchAnimDuration;
    public void SetOriginalAnimDuration() => tileSwitchAnimDelay = originalTileSwitchAnimDelay;

    /// <summary>The axis of the larger component wins, ties go to the horizontal; screen y grows upwards.</summary>
    public static TileMoveDirection GetTileMoveDirection(Vector2 swipeTotalAmount)
    {
        if (MathF.Abs(swipeTotalAmount.X) >= MathF.Abs(swipeTotalAmount.Y))
            return swipeTotalAmount.X >= 0f ? TileMoveDirection.Right : TileMoveDirection.Left;
        return swipeTotalAmount.Y >= 0f ? TileMoveDirection.Top : TileMoveDirection.Bottom;
    }

    private static BoardData? Grid => BoardEngineLinks.Manager?.boardData;

    // ---- Requests ----

    public bool TryToMoveTile(AbstractTile? tile, TileMoveDirection moveDirection)
    {
        if (tile == null || tile.BoardPiece == null || moveDirection == TileMoveDirection.Count) return false;
        var grid = Grid ?? tile.board;
        if (grid == null) return false;
        var coord = tile.BoardPiece.BoardPosition;
        coord.OffsetByAndClamp(tilesMoveDirections[(int)moveDirection], grid.numRows - 1, grid.numColumns - 1);
        var target = grid[coord];
        if (target == null) return false;
        OnUserTrySwitchTiles?.Invoke(tile, target.Tile);
        if (target.Tile == null && !target.IsEmpty && target is Match3BoardPiece { AllowTileFalling: true, IsReserved: false })
            return TryToMoveTileToBlankSpace(tile, target, moveDirection);
        return TryToMoveTile(tile, target.Tile);
    }

    public virtual bool CanMoveTile(AbstractTile tile, AbstractBoardPiece? targetBoardPiece)
    {
        if (targetBoardPiece == null || ReferenceEquals(targetBoardPiece, tile.BoardPiece) || targetBoardPiece.IsEmpty) return false;
        if (targetBoardPiece.Tile == null && targetBoardPiece is Match3BoardPiece { AllowTileFalling: false }) return false;
        var other = targetBoardPiece.Tile;
        return tile.CanMoveAt(targetBoardPiece) && other != null && other.CanMoveAt(tile.BoardPiece);
    }

    public bool TryToMoveTile(AbstractTile? srcTile, AbstractTile? dstTile)
    {
        if (srcTile == null || dstTile == null || ReferenceEquals(srcTile, dstTile)) return false;
        if (!CanMoveTile(srcTile, dstTile.BoardPiece)) return false;
        BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceSwitchForwardClip();
        RaiseSwitch(onUserStartedTilesSwitch, srcTile, dstTile);
        srcTile.RaiseEventTileTappedFirst();
        srcTile.isTileSwitching = true;
        dstTile.isTileSwitching = true;
        PrepareMover(srcTile);
        PrepareMover(dstTile);
        SwitchTilesAnim(true, srcTile, dstTile, null, false);
        return true;
    }

    private void PrepareMover(AbstractTile tile)
    {
        ForgetMoversGoneForGood();
        for (var i = 0; i < sortingMovers.Count; i++)
            if (ReferenceEquals(sortingMovers[i].tile, tile))
            {
                sortingMovers[i].ResetGraphicsSortings();
                return;
            }
        AddMover(tile);
    }

    /// <summary>Starts a mover of <paramref name="tile"/>'s renderers, recording their sortings as they are now.</summary>
    public TileGraphicsSortingMover AddMover(AbstractTile tile)
    {
        var mover = spareMovers.TryPop(out var spare) ? spare.Record(tile) : new TileGraphicsSortingMover(tile);
        sortingMovers.Add(mover);
        return mover;
    }

    /// <summary>
    /// Makes spare movers until <paramref name="count"/> are made in all, each with room for <paramref name="renderers"/>
    /// renderers of each kind, so the first swap of a tile makes none in play.
    /// </summary>
    public void ReserveMovers(int count, int renderers)
    {
        spareMovers.EnsureCapacity(count);
        sortingMovers.EnsureCapacity(count);
        while (spareMovers.Count + sortingMovers.Count < count) spareMovers.Push(new TileGraphicsSortingMover(renderers));
    }

    /// <summary>Makes the records of <paramref name="count"/> switch animations running at once ahead, so swaps in play make none.</summary>
    public static void ReserveSwitches(int count) => SwitchCompletion.Reserve(count);

    /// <summary>Drops the mover at <paramref name="index"/> of <see cref="sortingMovers"/> (its sortings as they are) and keeps it for a later tile.</summary>
    public void RemoveMoverAt(int index)
    {
        var mover = sortingMovers[index];
        sortingMovers.RemoveAt(index);
        mover.Forget();
        spareMovers.Push(mover);
    }

    public bool CanSwapTiles(AbstractTile srcTile, AbstractTile dstTile)
    {
        if (srcTile.tileType == TileTypeAsset.COLORBOMB && dstTile.canHaveColor && dstTile.tileColor != 0) return false;
        if (dstTile.tileType == TileTypeAsset.COLORBOMB && srcTile.canHaveColor && srcTile.tileColor != 0) return false;
        if (isQuorAnimations && srcTile.isTrigger && dstTile.isTrigger && dstTile.tileType == TileTypeAsset.CRYSTALBOMB
            && srcTile.tileType is TileTypeAsset.BOMB or TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER)
            return false;
        return true;
    }

    // ---- Animations ----

    private static bool InPlace(AbstractTile t) => !t.isDestroying && t.BoardPiece != null && ReferenceEquals(t.BoardPiece.Tile, t);

    private static bool IsColorBombPair(AbstractTile a, AbstractTile b) =>
        a.tileType == TileTypeAsset.COLORBOMB && b.IsUserMoveable && b.canHaveColor && b.canInteractWithTriggerTiles;

    public void SwitchTilesAnim(bool canRaiseGlobalSwitchEvent, AbstractTile? src, AbstractTile? dst,
        Action<BoardAnimations, AbstractTile, AbstractTile>? onAnimFinished, bool inverTiles)
    {
        if (src == null || dst == null)
        {
            SwitchOneTileBackToPlace(src, dst);
            return;
        }
        src.IsMoving = true;
        dst.IsMoving = true;
        var a = InPlace(src);
        var b = InPlace(dst);
        var srcCell = src.BoardPiece?.Transform.LocalPosition ?? src.Transform.LocalPosition;
        var dstCell = dst.BoardPiece?.Transform.LocalPosition ?? dst.Transform.LocalPosition;
        Tweener? moveA = null, moveB = null;
        var up = new Vector3(scaleUpMultiplier);
        var down = new Vector3(scaleDownMultiplier);

        if (isQuorAnimations && ((src.isTrigger && dst.isTrigger) || IsColorBombPair(src, dst) || IsColorBombPair(dst, src)))
        {
            if (a)
            {
                if (src.gravity != null) src.gravity.AffectsGravity = false;
                if (dst.gravity != null) dst.gravity.AffectsGravity = false;
                moveA = TweenTileScaleAndMove(src, up, dstCell, true);
                moveB = TweenTileScaleAndMove(dst, down, dstCell, false);
                StartRoutine(DelayedQuorTriggerCombinedLogic(null, null, src, dst));
            }
        }
        else if (!isQuorAnimations && src.isTrigger && dst.isTrigger && !IsPlainPowerPair(src, dst))
        {
            var mid = (srcCell + dstCell) * 0.5f;
            if (a) moveA = TweenTileScaleAndMove(src, up, mid, true);
            if (b) moveB = TweenTileScaleAndMove(dst, down, mid, false);
        }
        else if (a && b && !sendHome)
        {
            moveA = TweenTileScaleAndMove(src, up, dstCell, true);
            moveB = TweenTileScaleAndMove(dst, down, srcCell, false);
        }
        else
        {
            if (a) moveA = TweenTileScaleAndMove(src, up, srcCell, true);
            if (b) moveB = TweenTileScaleAndMove(dst, up, dstCell, true);
        }

        var completion = SwitchCompletion.Rent(this, canRaiseGlobalSwitchEvent, src, dst, onAnimFinished,
            (moveA != null ? 1 : 0) + (moveB != null ? 1 : 0));
        moveA?.OnComplete(SwitchCompletion.Called, completion);
        moveB?.OnComplete(SwitchCompletion.Called, completion);
        if (a) src.RaiseEventTileSwitchAnimBegan(dst);
        if (b) dst.RaiseEventTileSwitchAnimBegan(src);
        // No movement tween (a slide whose dragged tile left its cell, a meeting with neither tile in place): nothing
        // would ever complete the move, and the tiles would stay marked as switching. It completes at once.
        if (moveA == null && moveB == null) completion.Run();
    }

    /// <summary>
    /// The end of one switch animation: the first of its movement tweens to complete runs it, once. The record is
    /// taken back for a later switch only when every tween it was given to has called it (a tween killed before its
    /// end never does, and then its record is simply dropped), so no tween of an earlier switch can reach a later one.
    /// </summary>
    private sealed class SwitchCompletion
    {
        public static readonly Action<object> Called = static state => ((SwitchCompletion)state).Run();

        private static readonly Stack<SwitchCompletion> spare = new();

        static SwitchCompletion() => StaticStateRegistry.Register(() => spare.Clear());

        private BoardAnimations? animations;
        private AbstractTile? src, dst;
        private Action<BoardAnimations, AbstractTile, AbstractTile>? onAnimFinished;
        private bool canRaiseGlobalSwitchEvent, done;
        private int holders;

        /// <summary>Makes records until <paramref name="count"/> are spare, with room to take back that many.</summary>
        public static void Reserve(int count)
        {
            spare.EnsureCapacity(count);
            while (spare.Count < count) spare.Push(new SwitchCompletion());
        }

        public static SwitchCompletion Rent(BoardAnimations animations, bool canRaiseGlobalSwitchEvent, AbstractTile src,
            AbstractTile dst, Action<BoardAnimations, AbstractTile, AbstractTile>? onAnimFinished, int holders)
        {
            var c = spare.Count > 0 ? spare.Pop() : new SwitchCompletion();
            c.animations = animations;
            c.canRaiseGlobalSwitchEvent = canRaiseGlobalSwitchEvent;
            c.src = src;
            c.dst = dst;
            c.onAnimFinished = onAnimFinished;
            c.holders = holders;
            c.done = false;
            return c;
        }

        /// <summary>Called by each tween it was given to, or once directly when there is none; only the first call completes the switch.</summary>
        public void Run()
        {
            holders--;
            if (!done)
            {
                done = true;
                var owner = animations!;
                var a = src!;
                var b = dst!;
                onAnimFinished?.Invoke(owner, a, b);
                owner.RaiseEventTilesSwitchAnimFinished(canRaiseGlobalSwitchEvent, owner, a, b);
                a.RaiseEventTileSwitchAnimEnded(b);
                b.RaiseEventTileSwitchAnimEnded(a);
            }
            if (holders > 0) return;
            animations = null;
            src = dst = null;
            onAnimFinished = null;
            spare.Push(this);
        }
    }

    /// <summary>Directional with directional, bomb with bomb, or directional with bomb: these meet as a plain swap.</summary>
    private static bool IsPlainPowerPair(AbstractTile x, AbstractTile y)
    {
        var xd = TileTypeAsset.isDirectional(x);
        var yd = TileTypeAsset.isDirectional(y);
        var xb = x.tileType == TileTypeAsset.BOMB;
        var yb = y.tileType == TileTypeAsset.BOMB;
        return (xd && yd) || (xb && yb) || (xd && yb) || (xb && yd);
    }

    /// <summary>
    /// Moves the tile to the position when one is given (null is no move: a cell may lie at the board's origin, so
    /// the zero position cannot stand for "no move") and pulses its art.
    /// </summary>
    public Tweener? TweenTileScaleAndMove(AbstractTile tile, Vector3 scaleTween, Vector3? localPositionTween, bool isOnTop)
    {
        Tweener? move = null;
        if (localPositionTween is { } to)
            move = tile.Transform.MoveLocalTo(to, tileSwitchAnimDelay).WithEase(Ease.InSine);
        var pulse = isQuorAnimations ? tileSwitchAnimDelay * 0.5f : tileSwitchAnimDelay;
        MoveTileRenderers(tile, isOnTop);
        var art = tile.tileModelTransform;
        if (art != null)
        {
            var grow = art.ScaleTo(scaleTween, pulse).WithEase(Ease.InSine);
            grow.OnComplete(ScaleBack, grow);
        }
        return move;
    }

    /// <summary>Ends a pulse: the art its tween scaled goes back to its own size in the pulse's time, if still there.</summary>
    private static readonly Action<object> ScaleBack = tween =>
    {
        var grow = (Tweener)tween;
        if (grow.Target is SceneObject art && art.IsAlive()) art.Transform.ScaleTo(Vector3.One, grow.Duration).WithEase(Ease.InSine);
    };

    public void MoveTileRenderers(AbstractTile tile, bool isOnTop)
    {
        var mover = LastMover(tile);
        if (mover == null) return;
        var layer = isOnTop ? "TileFront" : "Tiles";
        if (Quor.Engine.Rendering.SortingLayers.IndexOf(layer) >= 0)
        {
            mover.ChangeSortingLayerOnSprites(layer);
            mover.ChangeSortingLayerOnMeshes(layer);
            mover.ChangeSortingLayerOnParticles(layer);
        }
        mover.PushSortingOrdersOnSprites(5);
        mover.PushSortingOrdersOnMeshes(20);
        mover.PushSortingOrdersOnParticles(20);
    }

    public void RestoreTileRenderers(AbstractTile tile)
    {
        var index = LastMoverIndex(tile);
        if (index < 0) return;
        sortingMovers[index].ResetGraphicsSortings();
        RemoveMoverAt(index);
    }

    /// <summary>
    /// Drops the movers of tiles gone for good (destroyed and not kept to be brought back) whose renderers are none
    /// alive. A mover is found only through its tile, and such a tile is in no cell, so no swap, drag or move back
    /// names it again; without this the list would keep every matched tile that a level does not reuse. Movers of
    /// tiles that may come back stay, in their order, for the return.
    /// </summary>
    private void ForgetMoversGoneForGood()
    {
        var kept = 0;
        for (var i = 0; i < sortingMovers.Count; i++)
        {
            var mover = sortingMovers[i];
            if (mover.IsGoneForGood)
            {
                mover.Forget();
                spareMovers.Push(mover);
                continue;
            }
            sortingMovers[kept++] = mover;
        }
        if (kept < sortingMovers.Count) sortingMovers.RemoveRange(kept, sortingMovers.Count - kept);
    }

    private TileGraphicsSortingMover? LastMover(AbstractTile tile)
    {
        var index = LastMoverIndex(tile);
        return index < 0 ? null : sortingMovers[index];
    }

    private int LastMoverIndex(AbstractTile tile)
    {
        for (var i = sortingMovers.Count - 1; i >= 0; i--)
            if (ReferenceEquals(sortingMovers[i].tile, tile)) return i;
        return -1;
    }

    public void RaiseEventTilesSwitchAnimFinished(bool canRaiseGlobalSwitchEvent, BoardAnimations sender, AbstractTile src, AbstractTile dst)
    {
        src.IsMoving = false;
        dst.IsMoving = false;
        if (canRaiseGlobalSwitchEvent) OnTilesSwitchAnimFinished(sender, src, dst);
    }

    // ---- Outcome ----

    public void OnTilesSwitchAnimFinished(BoardAnimations sender, AbstractTile srcTile, AbstractTile dstTile)
    {
        var grid = srcTile.board ?? Grid;
        var exchanged = InPlace(srcTile) && InPlace(dstTile) && CanSwapTiles(srcTile, dstTile) && grid != null;
        if (exchanged) grid!.SwitchTiles(srcTile, dstTile);
        var logic = BoardEngineLinks.Logic;
        var found = logic?.matchesFinder?.FindMatchesAfterSwap(srcTile, dstTile) ?? false;
        var matched = srcTile.IsMatched || dstTile.IsMatched;
        if ((found && matched) || !srcTile.canSwitchBackOnMatchFail || !dstTile.canSwitchBackOnMatchFail)
        {
            srcTile.isTileSwitching = false;
            dstTile.isTileSwitching = false;
            if (matched)
            {
                LaunchOnUserPerformedNewMove(srcTile, dstTile);
                BoardEngineLinks.TurnDirector?.NewMove(srcTile, dstTile);
            }
        }
        else
        {
            BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceSwitchBackClip();
            RaiseSwitch(onUserTilesSwitchBad, srcTile, dstTile);
            srcTile.isTileSwitching = true;
            dstTile.isTileSwitching = true;
            var first = srcTile;
            var second = dstTile;
            if (isQuorAnimations)
            {
                first = dstTile;
                second = srcTile;
                tileSwitchAnimDelay = fallBackSwitchAnimDuration;
            }
            sendHome = !exchanged; // tiles never exchanged go back to their own cells
            SwitchBack(first, second, exchanged);
            sendHome = false;
        }
        logic?.DestroyLastFoundMatches();
    }

    // The way back ends through one of two shared calls, by whether the swap made an exchange (the animations that
    // ran the way back are handed to it), so that going back makes no closure.
    private void SwitchBack(AbstractTile first, AbstractTile second, bool exchanged) =>
        SwitchTilesAnim(false, first, second, exchanged ? returnedAfterExchange : returnedWithoutExchange, false);

    private static readonly Action<BoardAnimations, AbstractTile, AbstractTile> returnedAfterExchange = static (b, f, s) => b.OnReturned(f, s, true);
    private static readonly Action<BoardAnimations, AbstractTile, AbstractTile> returnedWithoutExchange = static (b, f, s) => b.OnReturned(f, s, false);

    /// <summary>
    /// After the way back: the grid exchange is undone, but only when the swap made one (a colour bomb and a coloured
    /// tile are never exchanged, and exchanging them on the way back would leave each in the other's cell).
    /// </summary>
    private void OnReturned(AbstractTile first, AbstractTile second, bool exchanged)
    {
        OnUserTilesSwitchReturned?.Invoke(first, second);
        RestoreTileRenderers(first);
        RestoreTileRenderers(second);
        if (InPlace(first) && InPlace(second))
        {
            if (exchanged) (first.board ?? Grid)?.SwitchTiles(first, second);
        }
        else SwitchTilesAnim(false, first, second, null, false);
        first.isTileSwitching = false;
        second.isTileSwitching = false;
    }

    public void SwitchOneTileBackToPlace(AbstractTile? src, AbstractTile? dst)
    {
        if ((src == null) == (dst == null)) return;
        var tile = src ?? dst!;
        var cell = tile.BoardPiece;
        if (cell == null) return;
        var move = TweenTileScaleAndMove(tile, new Vector3(scaleDownMultiplier), cell.Transform.LocalPosition, src != null);
        void Back()
        {
            OnUserTilesSwitchReturned?.Invoke(src!, dst);
            RestoreTileRenderers(tile);
            tile.isTileSwitching = false;
        }
        if (move != null) move.OnComplete(Back);
        else Back();
    }

    public IEnumerator DelayedQuorTriggerCombinedLogic(Match3BoardPiece? movedFromPiece, Match3BoardPiece? movedToPiece, AbstractTile srcTile, AbstractTile dstTile)
    {
        if (srcTile.tileType == TileTypeAsset.BOMB && dstTile.tileType == TileTypeAsset.BOMB && dstTile is BombTile bomb) bomb.spawnTimeBomb = false;
        yield return Wait.Seconds(tileSwitchAnimDelay);
        AbstractTile? hide = null;
        if (srcTile.tileType == TileTypeAsset.COLORBOMB || dstTile.tileType == TileTypeAsset.COLORBOMB)
            hide = srcTile.tileType == TileTypeAsset.COLORBOMB ? dstTile : srcTile;
        else if (srcTile.tileType == TileTypeAsset.CRYSTALBOMB || dstTile.tileType == TileTypeAsset.CRYSTALBOMB)
            hide = srcTile.tileType == TileTypeAsset.CRYSTALBOMB ? dstTile : srcTile;
        else if (TileTypeAsset.isDirectional(srcTile) || TileTypeAsset.isDirectional(dstTile))
            hide = TileTypeAsset.isDirectional(srcTile) ? dstTile : srcTile;
        if (hide.IsAlive() && hide.tileModelTransform != null) hide.tileModelTransform.Owner.SetActive(false);
    }

    // ---- Move into an empty cell ----

    public bool TryToMoveTileToBlankSpace(AbstractTile? tile, AbstractBoardPiece? targetPiece, TileMoveDirection moveDirection)
    {
        if (tile == null || targetPiece is not Match3BoardPiece target || target.Tile != null || target.IsEmpty
            || !target.AllowTileFalling || target.IsReserved) return false;
        if (tile.BoardPiece is not Match3BoardPiece origin) return false;
        BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceSwitchForwardClip();
        RaiseSwitch(onUserStartedTilesSwitch, tile, null);
        using (var call = onUserStartedTileSwitchToBlankPiece.Begin())
            foreach (var handler in call.Handlers) handler(tile, moveDirection);
        tile.RaiseEventTileTappedFirst();
        tile.isTileSwitching = true;
        PrepareMover(tile);
        tile.RaiseEventTileSwitchAnimBegan(null);
        tile.IsMoving = true;
        target.ReservePiece(this, tile);
        TweenTileScaleAndMove(tile, new Vector3(scaleUpMultiplier), null, true);
        tile.Transform.MoveLocalTo(target.Transform.LocalPosition, tileSwitchAnimDelay).WithEase(Ease.InSine)
            .OnComplete(() => ArrivedInBlankSpace(tile, origin, target));
        return true;
    }

    private void ArrivedInBlankSpace(AbstractTile tile, Match3BoardPiece origin, Match3BoardPiece target)
    {
        tile.RaiseEventTileSwitchAnimEnded(null);
        origin.AllowTileFalling = false;
        if (ReferenceEquals(origin.Tile, tile)) origin.Tile = null;
        target.Tile = tile;
        tile.isTileSwitching = false;
        tile.IsMoving = false;
        var logic = BoardEngineLinks.Logic;
        var found = logic?.matchesFinder?.FindMatchesAfterSwap(tile, null) ?? false;
        if (!found || (!tile.IsMatched && tile.canSwitchBackOnMatchFail))
        {
            BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceSwitchBackClip();
            tile.isTileSwitching = true;
            RaiseSwitch(onUserTilesSwitchBad, tile, null);
            if (isQuorAnimations) tileSwitchAnimDelay = fallBackSwitchAnimDuration;
            target.UnreservePiece(this);
            tile.RaiseEventTileSwitchAnimBegan(null);
            tile.isTileSwitching = true;
            tile.IsMoving = true;
            origin.ReservePiece(this, tile);
            tile.Transform.MoveLocalTo(origin.Transform.LocalPosition, tileSwitchAnimDelay).WithEase(Ease.InSine)
                .OnComplete(() => BackAtOrigin(tile, origin, target));
        }
        else
        {
            target.UnreservePiece(this);
            tile.IsMoving = false;
            tile.isTileSwitching = false;
            origin.AllowTileFalling = true;
            if (tile.IsMatched)
            {
                LaunchOnUserPerformedNewMove(tile, null);
                BoardEngineLinks.TurnDirector?.NewMove(tile, null);
            }
        }
        logic?.DestroyLastFoundMatches();
    }

    private void BackAtOrigin(AbstractTile tile, Match3BoardPiece origin, Match3BoardPiece target)
    {
        RestoreTileRenderers(tile);
        tile.RaiseEventTileSwitchAnimEnded(null);
        origin.UnreservePiece(this);
        tile.isTileSwitching = false;
        tile.IsMoving = false;
        if (ReferenceEquals(target.Tile, tile)) target.Tile = null;
        origin.AllowTileFalling = true;
        origin.Tile = tile;
        OnUserTilesSwitchReturned?.Invoke(tile, null);
    }
}
