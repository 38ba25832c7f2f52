using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Audio;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The rolling robot: it stands on the board like a blocker and is never destroyed. A match beside it, a destroy
/// request or a bump from another rolling robot pushes it up to <see cref="movement"/> cells in a straight line,
/// destroying the tiles in its way; a blocked cell ahead turns it back once (a cover there is hit, a rolling robot
/// there is pushed on), and when it stops it is an ordinary tile the player may swap again. Directions are board
/// vectors: x the row, y the column.
/// Lifecycle: created from its template, initialised (its renderer set up once the graphics exist), started (the
/// near-match counter made), attached to its cell like any blocker; pushes arrive through the handlers below.
/// While a push runs the board counts as unstable (one hold on the unstable lock), so no stable-board check can end
/// the turn between two of its steps.
/// </summary>
public class VQKMekkanTile : BlockerTile
{
    public const string TILE_NAME = "VQKMekkan";
    public const string PUSH_AUDIO = "VQKMekkan";

    public enum NextPieceState { NotSet = 0, IsVQKMekkan = 10, IsCovered = 20, IsDestructible = 30, Other = 40 }

    public int numMatches = 1;
    public int movement = 5;
    public float velocity = 6f;
    public bool isMovingToPiece;
    public bool isMovingMekkan;
    public Vector2 currentDir = new(0, 1);
    public Vector2 lastDir = new(0, 1);
    public Vector3 startPosition;
    public Vector3 intendedPosition;
    public QuorVQKMekkanRenderer? mekkanRenderer;
    public NearListenerHelper? nearMatch;
    public bool tryAgain = true;

    private bool holdsUnstableLock;

    // From a push until its stop: a bump from another robot in that time is not a new push. Two robots side by side,
    // each refused by the cell beyond it, would otherwise push each other back and forth for ever within one frame.
    private bool pushing;

    /// <summary>The rolling robot's tile type in the shipped registry (looked up by name).</summary>
    public static int ShippedType => TypeByName(TILE_NAME);

    internal static int TypeByName(string name)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        var type = types?.GetTileByName(name) ?? -1;
        return type >= 0 ? type : TileTypeAsset.CreateShipped().GetTileByName(name);
    }

    /// <summary>The renderer, when the tile's renderer is a rolling robot's; otherwise none (the tile rolls unseen).</summary>
    public QuorVQKMekkanRenderer? MekkanRenderer =>
        mekkanRenderer.IsAlive() ? mekkanRenderer : mekkanRenderer = tileGraphicController?.GetRendererComponent() as QuorVQKMekkanRenderer;

    /// <summary>It never counts quiet moves: it has no layers to regrow.</summary>
    protected override bool CountsMoves => false;

    public override bool CheckCustomBlock() => true;

    public override void InitComponent()
    {
        base.InitComponent();
        lastDir = currentDir = new Vector2(0, 1);
        StartRoutine(InitRendererWhenLoaded());
    }

    private IEnumerator InitRendererWhenLoaded()
    {
        while (tileGraphicController == null || !tileGraphicController.AreGraphicsLoaded) yield return Wait.NextFrame;
        tileGraphicController.GetRendererComponent()?.Init(new object[] { this });
    }

    protected override void OnStart()
    {
        base.OnStart();
        nearMatch = new NearListenerHelper(this, numMatches);
        nearMatch.OnNearMatchReceived += HandleOnNearMatchReceived;
    }

    /// <summary>The renderer lives outside the tile's object, so it goes with the tile; a hold on the board is given back.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (nearMatch != null)
        {
            nearMatch.OnNearMatchReceived -= HandleOnNearMatchReceived;
            nearMatch.Dispose();
        }
        ReleaseBoard();
        if (mekkanRenderer.IsAlive()) mekkanRenderer.SceneObject.Destroy();
    }

    // ---- What pushes it ----

    public void HandleOnNearMatchReceived(AbstractTile tile) => PushedByMatch(tile, true);

    public override void HandleOnNeighborTileMatched(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile) => PushedByMatch(tile, true);

    public override void HandleOnNeighborTileForcesEventLaunch(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile) => PushedByMatch(tile, false);

    private void PushedByMatch(AbstractTile? tile, bool mustBeMatched)
    {
        if (isMovingMekkan || tile == null || !hasColateralHits || IsCovered) return;
        if (mustBeMatched && (!tile.IsMatched || tile.matchedWithTiles.Count <= 2 || FamilyOf(tile) == BLOCKER_FAMILY)) return;
        ReactToMatch(tile);
    }

    /// <summary>A destroy request never destroys it: it rolls away from a random side instead.</summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (isMovingMekkan) return;
        var alongColumns = Quor.Engine.Maths.SharedRandom.Range(0, 2) == 1;
        var sign = Quor.Engine.Maths.SharedRandom.Range(0, 2) == 0 ? 1f : -1f;
        var random = alongColumns ? new Vector2(0, sign) : new Vector2(sign, 0);
        ReactToTileDestroy(random);
    }

    /// <summary>Forced destruction is a destroy request like any other.</summary>
    public override void ForceTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound) =>
        TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);

    public void ReactToMatch(AbstractTile tile)
    {
        if (BoardPiece == null || tile.BoardPiece == null) return;
        Push(Position(BoardPiece) - Position(tile.BoardPiece), true);
    }

    public void ReactToTileDestroy(Vector2 direction) => Push(-direction, true);

    /// <summary>Another rolling robot bumped into this one from <paramref name="piece"/>; ignored while its own push runs.</summary>
    public void ReceiveHitFrom(AbstractBoardPiece piece)
    {
        if (isMovingMekkan || pushing || BoardPiece == null) return;
        Push(Position(BoardPiece) - Position(piece), false);
    }

    private void Push(Vector2 direction, bool loud)
    {
        if (BoardPiece == null || isMovingToPiece) return;
        pushing = true;
        tryAgain = true;
        // Pushed while it falls: the roll takes over from the cell it was leaving, gravity lets it go.
        gravity?.CancelFall();
        HoldBoard();
        if (loud && BoardEngineLinks.Logic is { } logic) logic.IsBoardStable = false;
        MoveToDir(direction, movement, false, false);
        MekkanRenderer?.ShowHitEffect();
        if (loud) AudioEventsBroadcaster.SendAudioEvent(PUSH_AUDIO, EventOption.PLAY, null);
    }

    // ---- Rolling ----

    /// <summary>One step of a push with <paramref name="pending"/> steps left; a blocked way turns it back or stops it.</summary>
    public void MoveToDir(Vector2 dir, int pending, bool opposite, bool keepVelocity)
    {
        if (isMovingToPiece || BoardPiece == null) return;
        SetPendingAction(true);
        currentDir = dir;
        var own = Position(BoardPiece);
        var nextAt = own + dir;
        var next = PieceAt(nextAt);
        if (IsInside(nextAt) && CanMove(next))
        {
            StartStep(next!, dir, pending, keepVelocity);
            return;
        }
        var backAt = own - dir;
        if (!IsInside(backAt) || !CanMove(PieceAt(backAt))) Stop();
        else if (IsInside(nextAt)) CustomInteractionWithPiece(next);
        if (opposite || !tryAgain)
        {
            Stop();
            return;
        }
        tryAgain = false;
        MoveToOppositeDir(dir, pending, keepVelocity);
    }

    /// <summary>
    /// Turns the push around. The flag given marks the way back as a turn (after a step, so a blocked cell then stops
    /// it); the way back starts from where the robot stands, without the speed of the last step: the point that speed
    /// would carry it to lies the wrong way, off the board at its edge, and nowhere at all before its first step.
    /// </summary>
    public void MoveToOppositeDir(Vector2 dir, int pending, bool keepVelocity) => MoveToDir(-dir, pending, keepVelocity, false);

    private void StartStep(AbstractBoardPiece next, Vector2 dir, int pending, bool keepVelocity)
    {
        isMovingToPiece = true;
        MekkanRenderer?.Animate(dir);
        StartRoutine(MoveAndDestroy(next, pending, keepVelocity, moved =>
        {
            pending -= 1;
            isMovingToPiece = false;
            if (pending < 1) Stop();
            else if (moved) MoveToDir(dir, pending, false, true);
            else MoveToOppositeDir(dir, pending, true);
        }));
    }

    /// <summary>
    /// One step into <paramref name="nextPiece"/>: a tile there that will not be destroyed (or is a blocker) only gets
    /// a hit and the step is refused; otherwise what stands or falls there is destroyed, the cell is reserved, the
    /// robot turns, rolls there and takes the cell. Reports whether it moved.
    /// </summary>
    public IEnumerator MoveAndDestroy(AbstractBoardPiece nextPiece, int pending, bool keepVelocity, Action<bool> onFinish)
    {
        var cell = nextPiece as Match3BoardPiece;
        var held = nextPiece.Tile;
        var reserver = cell?.ReservedByTile;
        var enterable = held != null
            ? held.WillBeDestroyed() && held is not BlockerTile
            : reserver == null || (reserver.WillBeDestroyed() && reserver is not BlockerTile);
        if (!enterable)
        {
            held?.Destroy(true, true, true, true);
            onFinish(false);
            yield break;
        }
        isMovingMekkan = true;
        if (keepVelocity) Transform.Position = intendedPosition;
        if (reserver != null && !ReferenceEquals(reserver, this) && !reserver.IsBlocker) reserver.Destroy(true, true, true, true);
        if (held != null && !held.IsBlocker) held.Destroy(true, true, true, true);
        cell?.ReservePiece(this, this);

        var arrived = false;
        void Roll()
        {
            if (!this.IsAlive() || !nextPiece.IsAlive()) return;
            if (BoardPiece != null && ReferenceEquals(BoardPiece.Tile, this)) BoardPiece.Tile = null;
            startPosition = Transform.Position;
            var to = nextPiece.Transform.Position;
            Transform.MoveTo(to, velocity).SpeedBased().WithEase(Ease.Linear).OnComplete(() =>
            {
                intendedPosition = Transform.Position + Ahead(Transform.Position - startPosition) * velocity * GameTime.Delta;
                arrived = true;
            });
            MekkanRenderer?.DoMove(to, velocity, Ease.Linear, keepVelocity);
        }
        if (MekkanRenderer is { } renderer) renderer.DoRotate(lastDir, currentDir, Roll);
        else Roll();
        while (!arrived) yield return Wait.NextFrame;

        lastDir = currentDir;
        var standing = nextPiece.Tile;
        if (standing != null && !ReferenceEquals(standing, this)) standing.Destroy(true, true, true, true);
        var late = cell?.ReservedByTile;
        if (late != null && !ReferenceEquals(late, this) && !late.IsBlocker) late.Destroy(true, true, true, true);
        nextPiece.Tile = this;
        cell?.UnreservePiece(this);
        onFinish(true);
    }

    /// <summary>
    /// At rest again: targetable and swappable, back in its cell, the board asked to settle. A swap the push cut short
    /// (its roll took the tile's movement over) leaves it neither moving nor switching.
    /// </summary>
    public void Stop()
    {
        pushing = false;
        isMovingMekkan = false;
        IsMoving = false;
        isTileSwitching = false;
        cantBeTarget = false;
        IsUserMoveable = true;
        MekkanRenderer?.Animate(Vector2.Zero);
        if (BoardPiece is { } cell)
        {
            var there = cell.Tile;
            if (there != null && !ReferenceEquals(there, this)) there.Destroy(true, true, true, true);
            if (!ReferenceEquals(cell.Tile, this)) cell.Tile = this;
        }
        SetPendingAction(false);
        ReleaseBoard();
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }

    /// <summary>The cell can be entered: inside the board, and a tile can roll in.</summary>
    public bool CanMove(AbstractBoardPiece? nextPiece) =>
        nextPiece != null && IsInside(Position(nextPiece)) && GetInteraction(nextPiece) == NextPieceState.IsDestructible;

    public NextPieceState GetInteraction(AbstractBoardPiece? nextPiece)
    {
        if (nextPiece != null && !IsInside(Position(nextPiece))) return NextPieceState.NotSet;
        if (nextPiece == null || ReferenceEquals(nextPiece.Tile, this)) return NextPieceState.Other;
        if (nextPiece.IsCovered) return NextPieceState.IsCovered;
        if (nextPiece.Tile is VQKMekkanTile) return NextPieceState.IsVQKMekkan;
        if (nextPiece.IsEmpty) return NextPieceState.Other;
        return nextPiece.Tile is { isDestructible: false } ? NextPieceState.Other : NextPieceState.IsDestructible;
    }

    /// <summary>A cover on the cell ahead takes one hit; a rolling robot there is pushed away from this one.</summary>
    public void CustomInteractionWithPiece(AbstractBoardPiece? nextPiece)
    {
        if (nextPiece == null || BoardPiece == null) return;
        switch (GetInteraction(nextPiece))
        {
            case NextPieceState.IsCovered:
                nextPiece.coveredBy?.HitCover();
                break;
            case NextPieceState.IsVQKMekkan:
                ((VQKMekkanTile)nextPiece.Tile!).ReceiveHitFrom(BoardPiece);
                break;
        }
    }

    // ---- Board geometry ----

    public static Vector2 Position(AbstractBoardPiece piece) => new(piece.BoardPosition.row, piece.BoardPosition.col);

    private BoardData? Grid => board ?? BoardEngineLinks.Manager?.boardData;

    private bool IsInside(Vector2 at)
    {
        var grid = Grid;
        var (r, c) = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        return grid != null && r >= 0 && c >= 0 && r < grid.numRows && c < grid.numColumns;
    }

    private AbstractBoardPiece? PieceAt(Vector2 at) =>
        IsInside(at) ? Grid![(int)MathF.Round(at.X), (int)MathF.Round(at.Y)] : null;

    private static Vector3 Ahead(Vector3 travelled) => travelled.LengthSquared() > 1e-8f ? Vector3.Normalize(travelled) : Vector3.Zero;

    private void HoldBoard()
    {
        if (holdsUnstableLock || BoardEngineLinks.Logic is not { } logic) return;
        logic.UnstableLock += 1;
        holdsUnstableLock = true;
    }

    private void ReleaseBoard()
    {
        if (!holdsUnstableLock) return;
        holdsUnstableLock = false;
        if (BoardEngineLinks.Logic is { } logic) logic.UnstableLock -= 1;
    }
}
