using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Maths;

namespace QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

/// <summary>
/// Brings tiles of the kinds of its spawn rule onto the board through the common spawn list: it grants its tile
/// types to the spawner cells it may use and, when an attempt is due, queues copies of its rule within its limits
/// (a total over the level or none, a pause in moves, a first delay, a per-turn amount, a maximum on the board).
/// An attempt becomes due after the move that completes its pause and is made at the next destroyed tile; until
/// the first attempt that passes, every destroyed tile makes one. Switched off for good by the free fall.
/// </summary>
public class SpecificTileSpawnerController : AbstractBoardController
{
    public bool autoCalculeByWinCondition;
    public bool isInfiniteSpawner;
    public int totalTilesToSpawn;
    public int initialTurnsDelay;
    public int turnsToSpawn = 1;
    public int maxTilesToSpawnPerTurn;
    public int maxTilesOnBoard;
    public bool forceTrySpanwnOnNextMove = true;
    public List<TileSpawnerBehavior> spawnersToIgnore = new();
    public TileSpawnRule? spawnRule;
    public List<int> tileTypes = new();
    public bool canSpawn;
    public int tileTypeCount;
    public List<int> toIgnoreTypes = new();
    public int initialTilesTypeCount;
    public int totalTilesDestroyed;
    public List<TileSpawnerBehavior> spawners = new();
    public TileSpawnerController? tileSpawnerController;
    public int generalTurnCounter;
    public int localTurnCounter;

    private bool subscribed;
    private Action<float, float>? showBoardHandler;
    private Action<AbstractTile?, AbstractTile?>? newMoveHandler;
    private Action<AbstractTile>? destroyedHandler;
    private TileSwitchEvent? switchHandler;
    private Action? spawnersMovedHandler;
    private Action? freeFallHandler;
    private Action<QuorCasual.RewardsSystem.AbstractPowerUp>? powerUpHandler;

    public override void InitComponent()
    {
        Subscribe();
        tileTypes.Clear();
        spawners.Clear();
        toIgnoreTypes.Clear();
        canSpawn = false;
        tileTypeCount = 0;
        generalTurnCounter = 0;
        localTurnCounter = 0;
        tileSpawnerController = BoardEngineLinks.Manager?.tileSpawnerController;
        if (spawnRule == null) return;
        foreach (var entry in spawnRule.ruleEntries) tileTypes.Add(entry.RuleTileType);
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        showBoardHandler ??= HandleOnShowBoard;
        newMoveHandler ??= HandleOnNewMove;
        destroyedHandler ??= HandleOnAnyTileDestroyed;
        switchHandler ??= HandleOnUserStartedTilesSwitch;
        spawnersMovedHandler ??= HandleOnTileSpawnersMoved;
        freeFallHandler ??= HandleOnFreeFall;
        powerUpHandler ??= CommonPowerUp_OnLaunchedPowerUp;
        QuorCasual.RewardsSystem.AbstractPowerUp.OnLaunchedPowerUp += powerUpHandler;
        Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        Match3Logic.OnTileSpawnersMoved += spawnersMovedHandler;
        Match3Logic.OnFreeFall += freeFallHandler;
        BoardAnimations.OnUserStartedTilesSwitch += switchHandler;
        Match3TurnDirector.OnNewMove += newMoveHandler;
        Match3Logic.OnShowBoard += showBoardHandler;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        QuorCasual.RewardsSystem.AbstractPowerUp.OnLaunchedPowerUp -= powerUpHandler;
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        Match3Logic.OnTileSpawnersMoved -= spawnersMovedHandler;
        Match3Logic.OnFreeFall -= freeFallHandler;
        BoardAnimations.OnUserStartedTilesSwitch -= switchHandler;
        Match3TurnDirector.OnNewMove -= newMoveHandler;
        Match3Logic.OnShowBoard -= showBoardHandler;
    }

    /// <summary>Switching the controller off releases every event it follows.</summary>
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    // ---- Events ----

    public void HandleOnShowBoard(float delay, float duration)
    {
        LoadAllSpawners();
        tileTypeCount = initialTilesTypeCount = TileTypeCount();
        if (autoCalculeByWinCondition) CalculateTotalFromGoals();
    }

    /// <summary>The total from the first collect-goal entry of one of its kinds, less what the board starts with.</summary>
    private void CalculateTotalFromGoals()
    {
        foreach (var goal in Goals())
        {
            if (goal is not WinCollectTiles collect) continue;
            foreach (var entry in collect.destroyTiles)
            {
                if (!ContainsSpawnTileType(entry.tileType)) continue;
                totalTilesToSpawn = entry.number - initialTilesTypeCount;
                return;
            }
        }
        autoCalculeByWinCondition = false;
        if (totalTilesToSpawn == 0) isInfiniteSpawner = true;
    }

    private static IEnumerable<AbstractWinCondition> Goals()
    {
        var goals = BoardEngineLinks.Manager?.WinConditions;
        if (goals is MultipleWinConditions multiple) return multiple.winConditionsList;
        return goals != null ? new[] { goals } : Array.Empty<AbstractWinCondition>();
    }

    public void HandleOnNewMove(AbstractTile? a, AbstractTile? b)
    {
        var director = BoardEngineLinks.TurnDirector;
        if (director == null) NewMove();
        else director.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, NewMove);
    }

    /// <summary>A launched power-up counts as a move (it has no move phase to hold).</summary>
    public void CommonPowerUp_OnLaunchedPowerUp(QuorCasual.RewardsSystem.AbstractPowerUp powerUp) => CountMove();

    /// <summary>Counts the move, then lets the move's Basic phase go on.</summary>
    public void NewMove()
    {
        CountMove();
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    /// <summary>An attempt becomes due when the pause is over (and the first delay, unless none of its tiles is on the board).</summary>
    private void CountMove()
    {
        generalTurnCounter++;
        localTurnCounter++;
        if ((generalTurnCounter >= initialTurnsDelay || tileTypeCount == 0) && localTurnCounter >= turnsToSpawn)
        {
            canSpawn = true;
            localTurnCounter = 0;
        }
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        var director = BoardEngineLinks.TurnDirector;
        if (director == null) TileDestroyed(tile);
        else director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => TileDestroyed(tile));
    }

    /// <summary>The attempt: grant the spawner cells, count, and when the tests pass queue a clamped number of copies.</summary>
    public void TileDestroyed(AbstractTile tile)
    {
        if (ContainsSpawnTileType(tile.tileType)) totalTilesDestroyed++;
        if (forceTrySpanwnOnNextMove) canSpawn = true;
        else if (!canSpawn) return;
        foreach (var type in tileTypes)
            if (toIgnoreTypes.Contains(type)) return;
        CheckSpawners();
        tileTypeCount = TileTypeCount();
        if (CanSpawn())
        {
            forceTrySpanwnOnNextMove = false;
            var queued = tileSpawnerController?.GetCommonTileSpawnRuleCount(spawnRule) ?? 0;
            var number = NumberToSpawn(queued);
            if (number > 0) tileSpawnerController?.AddCommonTileSpawnRule(spawnRule, number);
        }
        canSpawn = false;
    }

    /// <summary>
    /// clamp(p, 1, |q − p|), then (unless infinite) clamp(that, 1, total + start − |q + on board + destroyed|); may be
    /// 0 or less, and then nothing is queued. A first clamp of 0 or less stays so: the second one would raise it to 1
    /// and queue a copy beyond the one already waiting for this turn.
    /// </summary>
    public int NumberToSpawn(int queued)
    {
        var p = maxTilesToSpawnPerTurn;
        var number = Clamp(p, 1, Math.Abs(queued - p));
        if (number <= 0 || isInfiniteSpawner) return number;
        return Clamp(number, 1, totalTilesToSpawn + initialTilesTypeCount - Math.Abs(queued + tileTypeCount + totalTilesDestroyed));
    }

    /// <summary>The lower bound first: lo when v &lt; lo, else hi when v &gt; hi, else v.</summary>
    public static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;

    public void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? other) => tileTypeCount = TileTypeCount();

    public void HandleOnTileSpawnersMoved() => LoadAllSpawners();

    public void HandleOnFreeFall() => Enabled = false;

    // ---- Tests ----

    public virtual void CheckSpawners()
    {
        foreach (var spawner in spawners)
            if (!spawnersToIgnore.Contains(spawner)) AddSpecialSpawnRule(spawner);
    }

    public virtual bool CanSpawn()
    {
        var queued = tileSpawnerController?.GetCommonTileSpawnRuleCount(spawnRule) ?? 0;
        return CanByNumber(queued) && CanByMaxOnBoard(queued);
    }

    public virtual bool CanByNumber(int queued) =>
        isInfiniteSpawner || Math.Abs(queued + tileTypeCount + totalTilesDestroyed) < totalTilesToSpawn + initialTilesTypeCount;

    public virtual bool CanByMaxOnBoard(int queued) => Math.Abs(queued + tileTypeCount) < maxTilesOnBoard;

    // ---- Queries ----

    /// <summary>Every spawner cell of the board, in board order.</summary>
    public void LoadAllSpawners()
    {
        spawners.Clear();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c]?.Get<TileSpawnerBehavior>() is { } spawner) spawners.Add(spawner);
    }

    /// <summary>For every tile on the board, one for each of its kinds equal to the tile's final type.</summary>
    public int TileTypeCount()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return 0;
        var count = 0;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c]?.Tile is not { } tile) continue;
                var type = tile.GetFinalTileType();
                foreach (var t in tileTypes)
                    if (t == type) count++;
            }
        return count;
    }

    public bool ContainsSpawnTileType(int type)
    {
        if (spawnRule == null) return false;
        foreach (var entry in spawnRule.ruleEntries)
            if (entry.RuleTileType == type) return true;
        return false;
    }

    /// <summary>Each entry of the rule joins the spawner's special rule unless an equal entry is there already.</summary>
    public void AddSpecialSpawnRule(TileSpawnerBehavior spawner)
    {
        if (spawnRule == null) return;
        var special = spawner.specialSpawnRule.ruleEntries;
        foreach (var entry in spawnRule.ruleEntries)
            if (!special.Contains(entry)) special.Add(entry);
    }

    public void AddToIgnoreTypesList(int type)
    {
        if (!toIgnoreTypes.Contains(type)) toIgnoreTypes.Add(type);
    }

    public void RemoveFromIgnoreTypesList(int type) => toIgnoreTypes.Remove(type);
}

/// <summary>A specific-tile spawner whose passing attempts also need a draw against its chance.</summary>
public class ProbabilitySpawnerController : SpecificTileSpawnerController
{
    public int probability = 100;

    /// <summary>The draw is made only when the base tests pass.</summary>
    public override bool CanSpawn() => base.CanSpawn() && CanSpawnByProbability();

    /// <summary>A uniform integer from 1 to 99 at most the probability: 99 and above always, 0 never.</summary>
    public virtual bool CanSpawnByProbability() => SharedRandom.Range(1, 100) <= probability;
}

/// <summary>The probability spawner of drop tiles.</summary>
public class DroppersTileSpawnerController : ProbabilitySpawnerController
{
}
