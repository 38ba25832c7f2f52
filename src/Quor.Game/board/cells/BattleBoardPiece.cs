using System.Collections;

/// <summary>
/// A cell of a versus level, owned by nobody, the player or the enemy. Whenever a tile is destroyed on it (in the
/// destroy turn) or an effect hits it, it passes to the side whose turn it is by the board's battle controller; on a
/// board without one it keeps its starting owner.
/// Lifecycle: set up with the board; one frame later it finds the battle controller and applies its starting owner
/// (raising the owner event once); after the win it stops listening to destroyed tiles.
/// </summary>
public class BattleBoardPiece : Match3BoardPiece
{
    public enum PieceOwnedBy { none = 0, player = 1, enemy = 2 }

    public PieceOwnedBy ownedBy;
    public BattleController? battleController;

    /// <summary>Raised every time a cell's owner is set, also when it stays the same.</summary>
    public static event Action<BattleBoardPiece>? OnBattelBoardPieceOwnerChanged;

    private readonly Action<AbstractTile> destroyedHandler;
    private readonly Action winHandler;
    private bool listeningDestroyed;
    private bool listeningWin;

    public BattleBoardPiece()
    {
        destroyedHandler = HandleOnAnyTileDestroyed;
        winHandler = HandleOnWinGame;
    }

    public BattleBoardPieceRenderer? BattleRenderer => pieceRenderer as BattleBoardPieceRenderer;

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        base.InitComponent(boardRenderer);
        StartRoutine(DelayedInit());
        if (!listeningDestroyed) Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        if (!listeningWin) Match3Logic.OnWinGame += winHandler;
        listeningDestroyed = listeningWin = true;
    }

    protected override void OnDestroy()
    {
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        Match3Logic.OnWinGame -= winHandler;
        listeningDestroyed = listeningWin = false;
        base.OnDestroy();
    }

    private IEnumerator DelayedInit()
    {
        yield return null;
        if (BoardEngineLinks.Manager?.ActiveBoard is { } board)
            foreach (var controller in board.abstractBoardControllers)
                if (controller is BattleController battle) battleController = battle;
        switch (ownedBy)
        {
            case PieceOwnedBy.player: SetOwnedByPlayer(); break;
            case PieceOwnedBy.enemy: SetOwnedByEnemy(); break;
            default: SetOwnedByNone(); break;
        }
    }

    public void SetOwnedByPlayer() => SetOwner(PieceOwnedBy.player);

    public void SetOwnedByEnemy() => SetOwner(PieceOwnedBy.enemy);

    public void SetOwnedByNone() => SetOwner(PieceOwnedBy.none);

    private void SetOwner(PieceOwnedBy owner)
    {
        ownedBy = owner;
        var renderer = BattleRenderer;
        if (renderer != null)
            renderer.AssignMaterial(owner switch { PieceOwnedBy.player => renderer.playerMat, PieceOwnedBy.enemy => renderer.enemyMat, _ => renderer.emptyMat });
        OnBattelBoardPieceOwnerChanged?.Invoke(this);
    }

    /// <summary>An effect passed over the cell: it becomes the side's whose turn it is.</summary>
    public override void HitPiece() => CaptureByTurn();

    private void CaptureByTurn()
    {
        if (battleController == null) return;
        switch (battleController.turn)
        {
            case BattleController.TurnStates.playerTurn: SetOwnedByPlayer(); break;
            case BattleController.TurnStates.enemyTurn: SetOwnedByEnemy(); break;
        }
    }

    public override bool HasLayers() => true;

    /// <summary>A rank from the player's side: 0 the player's own, 1 unowned, 2 the enemy's.</summary>
    public override int GetLayersLeft() => ownedBy switch { PieceOwnedBy.player => 0, PieceOwnedBy.none => 1, _ => 2 };

    /// <summary>Registers the capture for the destroy turn; tiles of other cells are passed over at once, which registers nothing for them.</summary>
    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (!ReferenceEquals(tile.BoardPiece, this)) return;
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => OnAnyTileDestroyed(tile));
    }

    public void OnAnyTileDestroyed(AbstractTile tile)
    {
        if (battleController == null || !ReferenceEquals(tile.BoardPiece, this)) return;
        CaptureByTurn();
    }

    public void HandleOnWinGame()
    {
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        listeningDestroyed = false;
    }
}
