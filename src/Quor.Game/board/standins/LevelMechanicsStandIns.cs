// Stand-ins for the specific-tile spawners: the members the layout builder and the objective readers use.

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
