// Stand-ins for the level features beyond blockers (cages, layered cells, buried symbols, spreading blockers and
// drops): the members the board model, the layout builder and the
// objective readers use.
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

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

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class IrregularCagePanelConfiguration
{
    public bool useZones;
    public int minRow, maxRow, minCol, maxCol, lives, layer;
    public Vector3 counterPositionOffset;
    public List<AbstractBoardPiece> pieces = new();
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class IrregularPanelCreatorController : AbstractBoardController
{
    public List<IrregularCagePanelConfiguration?> cagePanels = new();
    public override void InitComponent() { }
}

/// <summary>Stand-in: base of the controllers that spawn special tiles from listed cell spawners.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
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

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class DroppersTileSpawnerController : SpecificTileSpawnerController
{
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class QuorConnectionSpawner : SpecificTileSpawnerController
{
    public int minTilesToDestroy = 5;
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class TunnelThroughConfiguratorController : AbstractBoardController
{
    public List<Vector2> entryBoardPieces = new();
    public List<Vector2> exitBoardPieces = new();
    public DirectionToMoveTile direction;
    public override void InitComponent() { }
}

/// <summary>Stand-in: the root component of a built level, holding its boards in play order.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class MultiBoardLevel : Component
{
    public List<Board> boards = new();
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
