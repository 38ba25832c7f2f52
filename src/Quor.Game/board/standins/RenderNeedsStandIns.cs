// Thin stand-ins for what the board renderers and the layout builder use of the board engine's win conditions,
// the drop tile and the level mechanics' controllers. Only the members they read or fill; each is replaced,
// never duplicated, when its part is built.
using System.Numerics;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: the drop tile's class-wide exit-graphics event.</summary>
public class DropTile : SpecialTile
{
    public static event Action? OnDropExitGraphicsNeedRecalculation;

    static DropTile() => StaticStateRegistry.Register(() => OnDropExitGraphicsNeedRecalculation = null);

    internal static void RaiseDropExitGraphicsNeedRecalculation() => OnDropExitGraphicsNeedRecalculation?.Invoke();
}

/// <summary>Stand-in: owner of a versus-mode cell.</summary>
public class BattleBoardPiece : Match3BoardPiece
{
    public enum PieceOwnedBy { none = 0, player = 1, enemy = 2 }

    public PieceOwnedBy ownedBy;
}

// ---- Level controllers filled from the layout document ----

public class CagePanelConfiguration
{
    public int originRow, originColumn, horizontalSize, verticalSize, lives, layer, variant;
    public bool isMagnetPriority;
}

public class IrregularCagePanelConfiguration
{
    public bool useZones;
    public int minRow, maxRow, minCol, maxCol, lives, layer;
    public Vector3 counterPositionOffset;
    public List<AbstractBoardPiece> pieces = new();
}

public class ConveyorBeltCellConfiguration
{
    public int Row, Col, NextRow, NextCol, PrevRow, PrevCol, Sense;
    public bool IsTeleport;
}

public class ConveyorBeltConfiguration
{
    public List<ConveyorBeltCellConfiguration> cells = new();
}

public class SymbolCreation
{
    public int row, column, rowSize, columnSize, variant;
}

public class IrregularPanelCreatorController : AbstractBoardController
{
    public List<IrregularCagePanelConfiguration?> cagePanels = new();
    public override void InitComponent() { }
}

public class PanelCreatorController : AbstractBoardController
{
    public List<CagePanelConfiguration> cagePanels = new();
    public override void InitComponent() { }
}

/// <summary>Stand-in: base of the controllers that spawn special tiles from listed cell spawners.</summary>
public class SpecificTileSpawnerController : AbstractBoardController
{
    public bool autoCalculeByWinCondition;
    public bool isInfiniteSpawner;
    public int totalTilesToSpawn;
    public int initialTurnsDelay;
    public int turnsToSpawn;
    public int maxTilesToSpawnPerTurn;
    public int maxTilesOnBoard;
    public List<TileSpawnerBehavior> spawnersToIgnore = new();
    public TileSpawnRule? spawnRule;
    public override void InitComponent() { }
}

public class DroppersTileSpawnerController : SpecificTileSpawnerController
{
}

public class QuorConnectionSpawner : SpecificTileSpawnerController
{
    public int minTilesToDestroy = 5;
}

public class BattleMatcherController : AbstractBoardController
{
    public int turnsBeforeActing, initialTurnsDelay, maxEnemyExtraMoves, consecutiveTurnsEnemyCanCreateTriggers;
    public float delayBeforeAction, difficulty, chanceToCreateTrigger, chanceToIncludeTriggers;
    public override void InitComponent() { }
}

public class TunnelThroughConfiguratorController : AbstractBoardController
{
    public List<Vector2> entryBoardPieces = new();
    public List<Vector2> exitBoardPieces = new();
    public DirectionToMoveTile direction;
    public override void InitComponent() { }
}

public class BurriedSymbolCreatorController : AbstractBoardController
{
    public List<List<SymbolCreation>> symbolsToCreate = new();
    /// <summary>The list of symbols chosen for this level.</summary>
    public int Index;
    public override void InitComponent() { }
}

public class ConveyorBeltController : AbstractBoardController
{
    public enum ConveyorBeltSense { None = 0, Left = 1, Top = 2, Right = 3, Bottom = 4 }

    public List<ConveyorBeltConfiguration> conveyorBeltsData = new();
    public override void InitComponent() { }
}


/// <summary>Stand-in: a box collider on a cell or tile (the engine's colliders replace it).</summary>
public class BoxColliderStandIn : Component
{
    public Vector3 size = Vector3.One;
}

/// <summary>Stand-in: the root component of a built level, holding its boards in play order.</summary>
public class MultiBoardLevel : Component
{
    public List<Board> boards = new();
}

