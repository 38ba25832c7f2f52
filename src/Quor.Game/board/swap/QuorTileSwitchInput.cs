using System.Collections;
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of the swap inputs: the counting lock through which the rest of the game switches swap input off and on.
/// Any sender undoes any other's disable; the count never drops below 0.
/// </summary>
public abstract class AbstractTileSwitchInput : Component
{
    /// <summary>
    /// A tile is being dragged: raised by the drag input at each evaluation of a drag whose screen offset is longer
    /// than its near distance, with the tile and the screen offset (y up). The foundation's drag-direction detector follows it.
    /// </summary>
    public static event Action<AbstractTile?, Vector2>? OnTileDragged;

    public static void RaiseTileDragged(AbstractTile? tile, Vector2 drag) => OnTileDragged?.Invoke(tile, drag);

    public bool isActive = true;
    public int inputDisableLock;

    public bool IsEnabled => isActive && SceneObject.ActiveInHierarchy;

    public virtual void DisableInput(object? Sender)
    {
        inputDisableLock++;
        if (inputDisableLock >= 1) isActive = false;
    }

    public virtual void EnableInput(object? Sender)
    {
        inputDisableLock--;
        if (inputDisableLock <= 0)
        {
            inputDisableLock = 0;
            isActive = true;
        }
    }

    public bool IsInputEnabled() => inputDisableLock <= 0;

    public abstract void InitComponent();
}

/// <summary>
/// The drag input: the touched tile's art follows the finger (at most <see cref="farDistance"/> from its cell), and
/// the drag becomes a swap with the neighbour once the finger is more than <see cref="farDistance"/> from where it
/// touched down, in a direction within the distance's angle tolerance of an axis. Finger events come from the
/// scene's input manager (<see cref="TamblinInputManager"/>, so its scene-touch switch holds); distances are world
/// units through the game camera.
/// </summary>
public class QuorTileSwitchInput : AbstractTileSwitchInput
{
    public float minAngle = 5f;
    public float maxAngle = 18f;
    public float nearDistance = 0.1f;
    public float farDistance = 0.15f;
    public float followInputAnimDuration = 0.05f;
    public bool showGUI;
    public bool isDragging;
    public float angleTolerance;
    public AbstractTile? dragSelectedTile;
    public TileMoveDirection moveDirection = TileMoveDirection.Left;
    public TweenHandle followInputTween;
    public bool hasStartedSwap;
    public bool isBoardShuffling;
    public bool isBlockingShuffle;
    public Vector3 screenToWorldAuxVector;
    public Vector2 initialFingerPosition;

    private TamblinInputManager? input;
    private bool subscribed;

    private static Match3Manager? Manager => BoardEngineLinks.Manager;

    public override void InitComponent()
    {
        isDragging = false;
        hasStartedSwap = false;
        isBoardShuffling = false;
        followInputTween = default;
        if (subscribed) return;
        input = TamblinInputManager.Instance;
        if (input != null)
        {
            input.FingerDown += HandleOnFingerDown;
            input.FingerUp += HandleOnFingerUp;
        }
        BoardAnimations.OnUserStartedTilesSwitch += HandleOnUserStartedTilesSwitch;
        BoardShuffleController.OnBoardShuffleRequired += HandleOnBoardShuffleRequired;
        BoardShuffleController.OnBoardShuffleFinished += HandleOnBoardShuffleFinished;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            if (input != null && TamblinInputManager.IsInstanceValid)
            {
                input.FingerDown -= HandleOnFingerDown;
                input.FingerUp -= HandleOnFingerUp;
            }
            BoardAnimations.OnUserStartedTilesSwitch -= HandleOnUserStartedTilesSwitch;
            BoardShuffleController.OnBoardShuffleRequired -= HandleOnBoardShuffleRequired;
            BoardShuffleController.OnBoardShuffleFinished -= HandleOnBoardShuffleFinished;
            subscribed = false;
        }
        StopAllRoutines();
    }

    /// <summary>The game camera (the manager's camera object, else the main camera).</summary>
    public static Camera? GameCamera => Manager?.gameCamera?.Get<Camera>() ?? Camera.Main;

    private static Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = GameCamera;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    // ---- Finger events ----

    public void HandleOnFingerDown(InputFingerEventArgs e)
    {
        if (isBoardShuffling) return;
        isDragging = true;
        if (!isActive) return;
        var finger = e.fingerEvent.Finger;
        var tile = TileUnderFinger(e.fingerEvent.Selection ?? finger.StartSelection, finger);
        if (tile == null) return;
        StopFollowTween();
        RunRoutine(DragSteps.For(this, finger, tile));
    }

    /// <summary>The tile of the object picked under the finger, else the tile of the cell under the finger's world point.</summary>
    private static AbstractTile? TileUnderFinger(SceneObject? picked, Finger finger)
    {
        if (picked.IsAlive())
        {
            var t = picked.Get<AbstractTile>() ?? picked.GetInParent<AbstractTile>();
            if (t != null) return t;
        }
        return TileAtWorldPoint(ScreenToWorld(finger.StartPosition));
    }

    public static AbstractTile? TileAtWorldPoint(Vector2 world)
    {
        var grid = Manager?.boardData;
        if (grid?.grid == null) return null;
        var best = (AbstractTile?)null;
        var bestDistance = float.MaxValue;
        var half = (BoardEngineLinks.ActiveRenderer?.verticalTileDistance ?? 1.008f) * 0.5f;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var cell = grid[r, c];
                if (cell?.Tile == null) continue;
                var p = cell.Transform.Position;
                var dx = MathF.Abs(p.X - world.X);
                var dy = MathF.Abs(p.Y - world.Y);
                if (dx > half || dy > half || dx + dy >= bestDistance) continue;
                best = cell.Tile;
                bestDistance = dx + dy;
            }
        return best;
    }

    // Hand-written steps: a pressed tile's drag, on the per-move path of play that must not allocate.
    /// <summary>
    /// The drag of a pressed tile, on reused steps: the tile is taken (and lifted above the others) unless it cannot move
    /// now, the finger is followed every frame while it drags it, and a frame after the drag ends the hint may show again.
    /// </summary>
    private sealed class DragSteps : PooledSteps<DragSteps, QuorTileSwitchInput>
    {
        private Finger? finger;
        private AbstractTile? tile;
        private bool over;

        public static DragSteps For(QuorTileSwitchInput input, Finger finger, AbstractTile tile)
        {
            var s = For(input);
            s.finger = finger;
            s.tile = tile;
            return s;
        }

        protected override bool Step()
        {
            var input = Owner;
            if (StepIndex == 0) input.TakeDraggedTile(finger!, tile);
            if (over)
            {
                Manager?.hintsController?.ShowHint(input, true);
                return false;
            }
            if (input.isDragging && input.dragSelectedTile != null)
            {
                input.DraggingLogic(finger!);
                return true;
            }
            over = true;
            return true;
        }

        protected override void Clear()
        {
            finger = null;
            tile = null;
            over = false;
        }
    }

    private void TakeDraggedTile(Finger finger, AbstractTile? tile)
    {
        screenToWorldAuxVector = Vector3.Zero;
        initialFingerPosition = Vector2.Zero;
        Manager?.hintsController?.StopHintTiles(this, true);
        dragSelectedTile = tile;
        if (tile != null && (!tile.IsUserMoveable || tile.isTileSwitching || tile.isDestroying || tile.IsMoving)) dragSelectedTile = null;
        if (dragSelectedTile != null)
        {
            Manager?.boardShuffleController?.BlockShuffle(this);
            isBlockingShuffle = true;
            AudioEventsBroadcaster.SendAudioEvent("Board_Tile_Press", EventOption.PLAY, null);
            // Lifted above the others and held there while the finger drags it and no swap has started; a swap started
            // by the drag is then taken as seen.
            RunRoutine(WaitThen.For(this, static i => !i.isDragging || i.hasStartedSwap, static i =>
            {
                if (i.isDragging && i.hasStartedSwap) i.hasStartedSwap = false;
            }).First(static i => i.LiftDraggedTile()));
        }
        initialFingerPosition = ScreenToWorld(finger.StartPosition);
    }

    public void DraggingLogic(Finger finger) =>
        Evaluate(finger.Position - finger.StartPosition, ScreenToWorld(finger.Position));

    /// <summary>One evaluation of a drag: the screen offset (pixels) gives the direction, the finger's world point the distance.</summary>
    public void Evaluate(Vector2 screenOffset, Vector2 worldPoint)
    {
        var tile = dragSelectedTile;
        if (tile == null) return;
        if (screenOffset.Length() > nearDistance) RaiseTileDragged(tile, screenOffset);
        screenToWorldAuxVector = new Vector3(worldPoint, 0f);
        var worldOffset = worldPoint - initialFingerPosition;
        var distance = worldOffset.Length();
        var angle = SetToleranceAndMoveDirection(screenOffset, distance);
        var follow = distance <= farDistance ? worldOffset : worldOffset * (farDistance / distance);
        var target = tile.Transform.Position + new Vector3(follow, 0f);
        if (tile.canDragTileOnBadSwitch) FollowTo(tile, target);
        if (angle > angleTolerance || distance <= farDistance) return;

        var animations = Manager?.boardAnimations;
        if (animations == null) return;
        animations.SetNewTileSwitchAnimDuration(angle < minAngle ? 0f : angle / maxAngle);
        StopFollowTween();
        if (animations.TryToMoveTile(tile, moveDirection))
        {
            isDragging = false;
            ReleaseShuffleBlock();
            if (tile.tileModelTransform != null)
                followInputTween = tile.tileModelTransform.MoveLocalTo(Vector3.Zero, followInputAnimDuration);
        }
        else if (tile.canDragTileOnBadSwitch) FollowTo(tile, target);
    }

    private void FollowTo(AbstractTile tile, Vector3 worldTarget)
    {
        var art = tile.tileModelTransform;
        if (art == null) return;
        StopFollowTween();
        followInputTween = art.MoveTo(worldTarget, followInputAnimDuration);
    }

    private void StopFollowTween()
    {
        followInputTween.Kill();
        followInputTween = default;
    }

    private void ReleaseShuffleBlock()
    {
        if (!isBlockingShuffle) return;
        Manager?.boardShuffleController?.UnblockShuffle(this);
        isBlockingShuffle = false;
    }

    /// <summary>
    /// The first of up, right, down and left within 45° of the drag becomes the direction and its angle is returned;
    /// the tolerance grows from <see cref="minAngle"/> to <see cref="maxAngle"/> with the distance.
    /// </summary>
    public float SetToleranceAndMoveDirection(Vector2 draggedVector, float distance)
    {
        var result = 0f;
        Span<TileMoveDirection> order = stackalloc TileMoveDirection[] { TileMoveDirection.Top, TileMoveDirection.Right, TileMoveDirection.Bottom, TileMoveDirection.Left };
        for (var i = 0; i < order.Length; i++)
        {
            var a = AngleTo(draggedVector, order[i]);
            if (a > 45f + 1e-3f) continue;
            moveDirection = order[i];
            result = MathF.Min(a, 45f);
            break;
        }
        if (distance < nearDistance) angleTolerance = minAngle;
        else if (distance <= farDistance) angleTolerance = minAngle + (maxAngle - minAngle) * (distance / farDistance);
        else angleTolerance = maxAngle;
        return result;
    }

    private static float AngleTo(Vector2 v, TileMoveDirection d)
    {
        if (v == Vector2.Zero) return d == TileMoveDirection.Top ? 0f : 90f;
        var axis = d switch
        {
            TileMoveDirection.Top => Vector2.UnitY,
            TileMoveDirection.Right => Vector2.UnitX,
            TileMoveDirection.Bottom => -Vector2.UnitY,
            _ => -Vector2.UnitX,
        };
        var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(v), axis), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public void HandleOnFingerUp(InputFingerEventArgs e)
    {
        var finger = e.fingerEvent.Finger;
        if (isDragging)
        {
            var tile = dragSelectedTile;
            if (tile != null) DraggingLogic(finger);
            isDragging = false;
            if (tile != null)
            {
                StopFollowTween();
                var art = tile.tileModelTransform;
                if (art != null && art.LocalPosition != Vector3.Zero) followInputTween = art.MoveLocalTo(Vector3.Zero, followInputAnimDuration);
                var animations = Manager?.boardAnimations;
                if (!tile.isTileSwitching && animations != null)
                {
                    var movers = animations.sortingMovers;
                    for (var i = 0; i < movers.Count; i++)
                        if (ReferenceEquals(movers[i].tile, tile))
                        {
                            movers[i].ResetGraphicsSortings();
                            animations.RemoveMoverAt(i);
                            break;
                        }
                }
            }
        }
        dragSelectedTile = null;
        ReleaseShuffleBlock();
    }

    private void LiftDraggedTile()
    {
        var tile = dragSelectedTile;
        var animations = Manager?.boardAnimations;
        if (tile == null || animations == null) return;
        animations.AddMover(tile);
        animations.MoveTileRenderers(tile, true);
    }

    public void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? other)
    {
        if (dragSelectedTile != null && (ReferenceEquals(tile, dragSelectedTile) || ReferenceEquals(other, dragSelectedTile))) hasStartedSwap = true;
    }

    public void HandleOnBoardShuffleRequired()
    {
        isBoardShuffling = true;
        if (!isDragging) return;
        isDragging = false;
        var tile = dragSelectedTile;
        if (tile == null) return;
        StopFollowTween();
        var art = tile.tileModelTransform;
        if (art != null && art.LocalPosition != Vector3.Zero) art.MoveLocalTo(Vector3.Zero, followInputAnimDuration);
        dragSelectedTile = null;
    }

    public void HandleOnBoardShuffleFinished() => isBoardShuffling = false;
}
