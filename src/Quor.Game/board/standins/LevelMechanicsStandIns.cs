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

/// <summary>Stand-in: owner of a versus-mode cell.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class BattleBoardPiece : Match3BoardPiece
{
    public enum PieceOwnedBy { none = 0, player = 1, enemy = 2 }

    public PieceOwnedBy ownedBy;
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
public class BattleMatcherController : AbstractBoardController
{
    public int turnsBeforeActing, initialTurnsDelay, maxEnemyExtraMoves, consecutiveTurnsEnemyCanCreateTriggers;
    public float delayBeforeAction, difficulty, chanceToCreateTrigger, chanceToIncludeTriggers;
    public override void InitComponent() { }
}

[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class ConveyorBeltController : AbstractBoardController
{
    public enum ConveyorBeltSense { None = 0, Left = 1, Top = 2, Right = 3, Bottom = 4 }

    public List<ConveyorBeltConfiguration> conveyorBeltsData = new();
    public override void InitComponent() { }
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

