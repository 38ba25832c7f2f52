// Stand-ins for the level features beyond blockers (cages, layered cells, buried symbols, conveyor belts, portals,
// spreading blockers, drops, tunnels and the versus mode): the members the board model, the layout builder and the
// objective readers use.
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: a portal cell, a kind of empty cell (it holds no tile); teleports nothing yet.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class PortalBoardPiece : EmptyBoardPiece
{
    public virtual bool IsAllowedToTeleport => false;
}

/// <summary>Stand-in: a rectangle of cells, both ends included; -1 in an origin switches the zone off.</summary>
[Serializable]
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public sealed class BoardZone
{
    public int rangeOriginRow = -1;
    public int rangeOriginCol = -1;
    public int rangeEndRow = -1;
    public int rangeEndCol = -1;

    public BoardZone() { }

    public BoardZone(int rangeOriginRow, int rangeOriginCol, int rangeEndRow, int rangeEndCol)
    {
        this.rangeOriginRow = rangeOriginRow;
        this.rangeOriginCol = rangeOriginCol;
        this.rangeEndRow = rangeEndRow;
        this.rangeEndCol = rangeEndCol;
    }
}

/// <summary>Stand-in: an irregular cage panel with lives.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class IrregularCagePanel : Component
{
    public int lives = 1;

    public int GetLivesLeft() => lives;
}

/// <summary>Stand-in: owner of a versus-mode cell.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class BattleBoardPiece : Match3BoardPiece
{
    public enum PieceOwnedBy { none = 0, player = 1, enemy = 2 }

    public PieceOwnedBy ownedBy;
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class IrregularCagePanelConfiguration
{
    public bool useZones;
    public int minRow, maxRow, minCol, maxCol, lives, layer;
    public Vector3 counterPositionOffset;
    public List<AbstractBoardPiece> pieces = new();
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class ConveyorBeltCellConfiguration
{
    public int Row, Col, NextRow, NextCol, PrevRow, PrevCol, Sense;
    public bool IsTeleport;
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class ConveyorBeltConfiguration
{
    public List<ConveyorBeltCellConfiguration> cells = new();
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class IrregularPanelCreatorController : AbstractBoardController
{
    public List<IrregularCagePanelConfiguration?> cagePanels = new();
    public override void InitComponent() { }
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class BattleMatcherController : AbstractBoardController
{
    public int turnsBeforeActing, initialTurnsDelay, maxEnemyExtraMoves, consecutiveTurnsEnemyCanCreateTriggers;
    public float delayBeforeAction, difficulty, chanceToCreateTrigger, chanceToIncludeTriggers;
    public override void InitComponent() { }
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class TunnelThroughConfiguratorController : AbstractBoardController
{
    public List<Vector2> entryBoardPieces = new();
    public List<Vector2> exitBoardPieces = new();
    public DirectionToMoveTile direction;
    public override void InitComponent() { }
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class ConveyorBeltController : AbstractBoardController
{
    public enum ConveyorBeltSense { None = 0, Left = 1, Top = 2, Right = 3, Bottom = 4 }

    public List<ConveyorBeltConfiguration> conveyorBeltsData = new();
    public override void InitComponent() { }
}

/// <summary>Stand-in: the root component of a built level, holding its boards in play order.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class MultiBoardLevel : Component
{
    public List<Board> boards = new();
}

/// <summary>Stand-in: the versus goal; never met.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class QuorBattleModeWinCondition : AbstractWinCondition
{
    public int battlePiecesToOwn;
    public Sprite? goalThumbnail;
    public string player01Key = "";
    public string player02Key = "";

    public override string messageError => "";
    public override bool CheckErrors() => false;
    public override AbstractWinCondition[] GetWinConditions() => new AbstractWinCondition[] { this };
    public override object?[] GetCondition() => new object?[] { battlePiecesToOwn };
    public override Sprite? GetThumbnail(int index) => goalThumbnail;
    public override float CalculateObjectiveProgress() => 0f;
    public override void UpdateMinimumWinRequirement() { }
    public override bool Check() => false;
}

/// <summary>Stand-in: a hidden cell that the board extender wakes.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class ExpandableBoardPiece : Component
{
}

/// <summary>Stand-in: the board extender; it announces the cells it is about to wake.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public static class BoardExtenderController
{
    public static event Action<List<ExpandableBoardPiece>>? OnPreAwakeAllExpandableBoardPieces;

    static BoardExtenderController() => StaticStateRegistry.Register(() => OnPreAwakeAllExpandableBoardPieces = null);

    public static void RaisePreAwake(List<ExpandableBoardPiece> pieces) => OnPreAwakeAllExpandableBoardPieces?.Invoke(pieces);
}
