using Quor.Engine.Rendering;

/// <summary>
/// The versus goal: own at least <see cref="battlePiecesToOwn"/> battle cells. Reaching the target in a cascade does
/// not win at once: the win is confirmed by the next stable board, or at once when no moves are left.
/// Lifecycle: made with the level's goals; counts at initialisation and on every owner change of any battle cell.
/// </summary>
public class QuorBattleModeWinCondition : AbstractWinCondition
{
    public int battlePiecesToOwn;
    public string player01Key = "";
    public string player02Key = "";
    public Sprite? goalThumbnail;
    public int playerPieces;
    public int oldPlayerPieces;
    public bool needLastMove;
    public bool canWin;

    private readonly Action<BattleBoardPiece> ownerHandler;
    private readonly Action stableHandler;
    private bool subscribed;

    public QuorBattleModeWinCondition()
    {
        ownerHandler = HandleOnBattelBoardPieceOwnerChanged;
        stableHandler = HandleOnStableBoard;
    }

    public override string messageError => "";

    public override bool CheckErrors() => false;

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override object?[] GetCondition() => new object?[] { battlePiecesToOwn - playerPieces };

    public override Sprite? GetThumbnail(int index) => goalThumbnail;

    public override float CalculateObjectiveProgress() => battlePiecesToOwn == 0 ? 1f : (float)playerPieces / battlePiecesToOwn;

    public override void UpdateMinimumWinRequirement() { }

    public int GetCurrentTilesToReach() => battlePiecesToOwn - playerPieces;

    public override void InitComponent()
    {
        base.InitComponent();
        CountPieces();
        CustomUpdateGoalInfo();
        needLastMove = false;
        canWin = false;
        if (subscribed) return;
        BattleBoardPiece.OnBattelBoardPieceOwnerChanged += ownerHandler;
        Match3Logic.OnStableBoard += stableHandler;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        BattleBoardPiece.OnBattelBoardPieceOwnerChanged -= ownerHandler;
        Match3Logic.OnStableBoard -= stableHandler;
        subscribed = false;
    }

    /// <summary>Counts the player's battle cells over the whole grid, keeping the previous count.</summary>
    public void CountPieces()
    {
        var count = 0;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid != null)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                    if (grid[r, c] is BattleBoardPiece { ownedBy: BattleBoardPiece.PieceOwnedBy.player }) count++;
        oldPlayerPieces = playerPieces;
        playerPieces = count;
    }

    /// <summary>The cells still to take, and the change as the HUD shows it: "-2" when the player gained two, "+1" when the enemy took one.</summary>
    public void CustomUpdateGoalInfo()
    {
        var d = playerPieces - oldPlayerPieces;
        var decrement = (d >= 0 ? "-" : "+") + Text(Math.Abs(d));
        UpdateGoalInfo(this, Text(battlePiecesToOwn - playerPieces), decrement, null);
    }

    public void HandleOnBattelBoardPieceOwnerChanged(BattleBoardPiece piece)
    {
        CountPieces();
        CustomUpdateGoalInfo();
    }

    public void HandleOnStableBoard()
    {
        if (needLastMove || playerPieces >= battlePiecesToOwn) canWin = true;
        if (!isConditionAchieved) CheckWin();
    }

    /// <summary>The target reached, and confirmed by a stable board or by the last move having been played.</summary>
    public override bool Check()
    {
        if (playerPieces < battlePiecesToOwn) return false;
        return canWin || NoMovesLeft();
    }

    private static bool NoMovesLeft() => BoardEngineLinks.Manager?.LoseCondition is LoseMoves { RemainingMoves: <= 0 };

    public override void InitializeGoalInfo()
    {
        base.InitializeGoalInfo();
        CreateAndInitializeGoalInfo(goalThumbnail, "", false, null);
    }

    public override WinConditionStatusData GetWinConditionStatus()
    {
        var status = new WinConditionStatusData(1);
        status.isTile[0] = false;
        status.boardPieceType[0] = typeof(BattleBoardPiece);
        var left = battlePiecesToOwn - playerPieces;
        status.remaining[0] = left > 0 ? left : canWin || NoMovesLeft() ? 0 : left;
        return status;
    }
}
