using System.Collections;
using System.Globalization;
using System.Numerics;
using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// A spawner on a board cell. Whenever its cell is empty, the tile in it starts to fall away, or a tile of its cell
/// is destroyed, it creates one new tile at a spawn point one cell against the cell's gravity, hidden behind a mask,
/// and hands it to gravity, which moves it into the cell. What it creates comes from first-time rules (each used
/// once, in order), then the normal rules in turn; a rule of the level's common list is taken first when it holds a
/// special type this spawner is set up for. At most one spawned tile is on its way into the cell at a time.
/// Lifecycle: added to a cell when the level is built; <see cref="InitComponent"/> when its board initialises its
/// spawners; unsubscribed when the board is hidden or the spawner destroyed.
/// </summary>
public class TileSpawnerBehavior : Component
{
    public const string DEFAULT_MASK_PATH = "Match3Engine/Board/BoardPieces/TileSpawnerMask";

    /// <summary>Every initialised spawner.</summary>
    public static List<TileSpawnerBehavior> allTileSpawners = new();
    /// <summary>Set and cleared by spawner controllers; not read here.</summary>
    public static bool isSpecialSpawn;
    /// <summary>While true no spawner spawns.</summary>
    public static bool forceStopSpawn;

    public static event Action<AbstractTile>? OnSpawnedTile;
    public static event Action<TileSpawnerBehavior>? OnTileSpawnerDetected;

    static TileSpawnerBehavior() => StaticStateRegistry.Register(() =>
    {
        allTileSpawners = new List<TileSpawnerBehavior>();
        isSpecialSpawn = false;
        forceStopSpawn = false;
    });

    public static void RaiseSpawnedTile(AbstractTile tile) => OnSpawnedTile?.Invoke(tile);

    public List<TileSpawnRule> firstTimeSpawnRules = new();
    public List<TileSpawnRule> tileSpawnRules = new();
    public int currentSpawnRuleIdx;
    public TileSpawnRule specialSpawnRule = new();
    public bool canSpawnMissionTiles = true;
    public bool isSpawnerDestroying;
    public Match3BoardPiece? boardPiece;
    public Vector3 spawnPoint;
    public string prefabTopSpawnMaskPath = DEFAULT_MASK_PATH;
    public Vector3 maskOffset = new(0f, 1f, 1.5f);
    public Transform? topSpawnMaskTransform;
    public AbstractTile? lastSpawnedTile;
    public bool isWaitingToSpawn;
    public bool isSpawnerInit;
    /// <summary>Room for the tiles of one cell destroyed in a turn and not yet gone, so that a turn's first blasts add none.</summary>
    private const int AVOID_ROOM = 8;

    public List<AbstractTile> avoidList = new();
    public bool isShuffeling;
    public readonly Quor.Engine.Routines.EndOfFrameWait waitForEndOfFrameIfNeeded = BoardFrameOrder.SpawnersWait;
    public TileSpawnerController? tileSpawnerController;
    public int localNormalTilesCountBeforeSpawn;
    public bool isFirstSpecialSpawnInThisTurn = true;

    private bool spawning;
    private bool subscribed;
    private Match3TurnDirector.TurnAction? onDestroyTurn;

    public bool isSpawning { get => spawning; set => spawning = value; }

    // ---- Set-up ----

    public void InitComponent()
    {
        Reset();
        if (!allTileSpawners.Contains(this)) allTileSpawners.Add(this);
        Subscribe();
        avoidList = new List<AbstractTile>(AVOID_ROOM);
        boardPiece = Get<Match3BoardPiece>();
        isSpawning = false;
        isShuffeling = false;
        isSpawnerInit = true;
        if (boardPiece == null)
        {
            Debug.LogError("[TileSpawnerBehavior] " + Name + " is not on a board cell");
            return;
        }
        boardPiece.IsTileSpawner = true;

        var renderer = BoardEngineLinks.ActiveRenderer;
        var vert = renderer?.verticalTileDistance ?? 1.008f;
        var hor = renderer?.horizontalTileDistance ?? 1.008f;
        var sign = boardPiece.GravitySign;
        var p = boardPiece.Transform.LocalPosition;
        p.Z = 3f;
        p.Y -= vert / 10f;
        float cellDistance;
        if (boardPiece.gravityDirection is TileGravityDirection.Left or TileGravityDirection.Right)
        {
            cellDistance = hor;
            p.X += hor * sign;
            maskOffset = new Vector3(1f, 0f, 1.5f);
        }
        else
        {
            cellDistance = vert;
            p.Y += vert * sign;
            maskOffset = new Vector3(0f, 0.85f, 1.5f);
        }
        spawnPoint = p;

        var template = ResourceLibrary.LoadTemplate(prefabTopSpawnMaskPath);
        if (template != null && topSpawnMaskTransform == null)
        {
            var mask = World.Current.Instantiate(template, Transform.Parent);
            mask.Name = string.Format(CultureInfo.InvariantCulture, "SpawnMask_{0}", SceneObject.Name);
            mask.Transform.LocalPosition = Transform.LocalPosition + maskOffset * cellDistance * sign;
            topSpawnMaskTransform = mask.Transform;
        }
        tileSpawnerController = BoardEngineLinks.Manager?.tileSpawnerController;
        EnlargeMask();
        Restart();
        OnTileSpawnerDetected?.Invoke(this);
    }

    public void EnlargeMask()
    {
        if (topSpawnMaskTransform == null || boardPiece == null) return;
        var vert = BoardEngineLinks.ActiveRenderer?.verticalTileDistance ?? 1.008f;
        topSpawnMaskTransform.LocalPosition += new Vector3(0f, vert / 10f, 0f) * boardPiece.GravitySign;
        var s = topSpawnMaskTransform.LocalScale;
        topSpawnMaskTransform.LocalScale = new Vector3(s.X * 0.9f, s.Y * 0.807f, s.Z);
    }

    /// <summary>Makes sure of a normal rule: with none, one random-colour normal tile.</summary>
    public void Reset()
    {
        boardPiece = Get<Match3BoardPiece>();
        if (tileSpawnRules == null || tileSpawnRules.Count == 0)
        {
            var rule = new TileSpawnRule();
            rule.ruleEntries.Add(new RuleEntry());
            tileSpawnRules = new List<TileSpawnRule> { rule };
        }
    }

    public void Restart()
    {
        tileSpawnRules ??= new List<TileSpawnRule>();
        if (tileSpawnRules.Count == 0) tileSpawnRules.Add(new TileSpawnRule(tileSpawnRules));
        for (var i = 0; i < tileSpawnRules.Count; i++) tileSpawnRules[i].ownerList ??= tileSpawnRules;
    }

    public Transform? GetSpawnerMask() => topSpawnMaskTransform;

    // ---- Subscriptions ----

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        // Made as the spawner subscribes (a copy makes its own), so that locking a destroy turn in play makes nothing.
        if (!ReferenceEquals(onDestroyTurn?.Target, this)) onDestroyTurn = RequestSpawn;
        TileGravityController.OnTileStartedLeavingBoardPiece += HandleOnTileStartedLeavingBoardPiece;
        TileGravityController.OnTileLandedOnFirstPiece += HandleOnTileLandedOnFirstPiece;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        AbstractTile.OnAnyTileGameObjDestroyed += HandleOnAnyTileGameObjDestroyed;
        Match3Logic.OnHideBoard += HandleOnHideBoard;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3Logic.OnWinGame += HandleOnWinGame;
        BoardShuffleController.OnBoardShuffleRequired += HandleOnBoardShuffleRequired;
        BoardShuffleController.OnBoardShuffleFinished += HandleOnBoardShuffleFinished;
    }

    private void Unsubscribe()
    {
        allTileSpawners.Remove(this);
        if (subscribed)
        {
            subscribed = false;
            TileGravityController.OnTileStartedLeavingBoardPiece -= HandleOnTileStartedLeavingBoardPiece;
            TileGravityController.OnTileLandedOnFirstPiece -= HandleOnTileLandedOnFirstPiece;
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            AbstractTile.OnAnyTileGameObjDestroyed -= HandleOnAnyTileGameObjDestroyed;
            Match3Logic.OnHideBoard -= HandleOnHideBoard;
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
            Match3Logic.OnWinGame -= HandleOnWinGame;
            BoardShuffleController.OnBoardShuffleRequired -= HandleOnBoardShuffleRequired;
            BoardShuffleController.OnBoardShuffleFinished -= HandleOnBoardShuffleFinished;
        }
        StopAllRoutines();
    }

    protected override void OnDestroy() => Unsubscribe();

    // ---- Spawn requests ----

    public bool CanSpawn()
    {
        if (forceStopSpawn || isSpawning || isWaitingToSpawn) return false;
        var cell = boardPiece;
        if (cell == null || !cell.AllowTileFalling || cell.IsBlocked || cell.IsReserved || HoldsRestingTile(cell)) return false;
        return !isShuffeling;
    }

    /// <summary>A tile that stays in the cell (not one on its way out) leaves no room for a new one.</summary>
    private static bool HoldsRestingTile(Match3BoardPiece cell) => cell.Tile is { IsMoving: false };

    private void RequestSpawn()
    {
        if (isSpawnerInit && subscribed && CanSpawn()) RunRoutine(WaitToSpawnIfNeeded());
    }

    protected override void OnUpdate()
    {
        if (boardPiece != null && boardPiece.Tile == null) RequestSpawn();
    }

    private void HandleOnTileStartedLeavingBoardPiece(Match3BoardPiece? piece, AbstractTile tile)
    {
        if (ReferenceEquals(piece, boardPiece) && lastSpawnedTile == null) RequestSpawn();
    }

    private void HandleOnTileLandedOnFirstPiece(Match3BoardPiece? piece, AbstractTile tile)
    {
        if (ReferenceEquals(piece, boardPiece) && ReferenceEquals(tile, lastSpawnedTile)) FreeLastSpawnedTile();
    }

    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        var cell = boardPiece;
        if (cell == null) return;
        var isLast = ReferenceEquals(tile, lastSpawnedTile);
        var inCell = ReferenceEquals(tile.BoardPiece, cell) && lastSpawnedTile == null;
        if (!(inCell || isLast) || isWaitingToSpawn || !cell.AllowTileFalling) return;
        avoidList.Add(tile);
        if (isLast) FreeLastSpawnedTile();
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, onDestroyTurn!);
    }

    private void HandleOnAnyTileGameObjDestroyed(AbstractTile tile)
    {
        var isLast = ReferenceEquals(tile, lastSpawnedTile);
        // A tile whose object has gone is on its way nowhere.
        if (isLast) lastSpawnedTile = null;
        if (avoidList.Remove(tile)) return;
        var cell = boardPiece;
        if (cell == null) return;
        var inCell = ReferenceEquals(tile.BoardPiece, cell) && cell.Tile == null && lastSpawnedTile == null;
        if (!(inCell || isLast) || isWaitingToSpawn || isShuffeling || !cell.AllowTileFalling) return;
        RequestSpawn();
    }

    private void HandleOnStableBoard() => isFirstSpecialSpawnInThisTurn = true;

    /// <summary>After a won level every spawner makes random-colour normal tiles only.</summary>
    private void HandleOnWinGame()
    {
        firstTimeSpawnRules.Clear();
        tileSpawnRules.Clear();
        currentSpawnRuleIdx = 0;
        Reset();
    }

    private void HandleOnBoardShuffleRequired() => isShuffeling = true;
    private void HandleOnBoardShuffleFinished() => isShuffeling = false;

    private void HandleOnHideBoard(float delay, float duration)
    {
        if (isSpawnerInit) Unsubscribe();
    }

    /// <summary>At the end of the frame (spawner slot): spawn once the cell takes tiles; the first routine to get there wins.</summary>
    public IEnumerator WaitToSpawnIfNeeded() => SpawnWait.For(this);

    /// <summary>Makes the steps of <paramref name="count"/> spawn waits ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveSpawnWaits(int count) => SpawnWait.Reserve(count);

    // Hand-written steps: an empty spawner cell's spawn request, on the per-tile path of play that must not allocate.
    /// <summary>The steps of <see cref="WaitToSpawnIfNeeded"/>, reused from one spawn to the next.</summary>
    private sealed class SpawnWait : PooledSteps<SpawnWait, TileSpawnerBehavior>
    {
        private Match3BoardPiece? cell;

        protected override bool Step()
        {
            var spawner = Owner;
            if (StepIndex == 0)
            {
                Current = spawner.waitForEndOfFrameIfNeeded;
                return true;
            }
            if (StepIndex == 1)
            {
                cell = spawner.boardPiece;
                if (cell == null || cell.IsReserved) return false;
                spawner.isWaitingToSpawn = true;
            }
            if (cell!.AllowTileFalling && !cell.IsBlocked)
            {
                spawner.isWaitingToSpawn = false;
                if (spawner.lastSpawnedTile == null && !HoldsRestingTile(cell)) spawner.LaunchSpawn();
                return false;
            }
            return true;
        }

        protected override void Clear() => cell = null;
    }

    // ---- Spawning ----

    public void LaunchSpawn()
    {
        if (isSpawnerDestroying) return;
        if (!SpawnByCommonSpawnerRule()) SpawnByNormalSpawnerRule();
    }

    public bool ContainsSpecialSpawnTileType(int tileType)
    {
        var entries = specialSpawnRule.ruleEntries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].RuleTileType == tileType) return true;
        return false;
    }

    public bool SpawnByCommonSpawnerRule()
    {
        var rule = tileSpawnerController?.GetFirstTileSpawnRule();
        if (rule == null) return false;
        for (var i = 0; i < rule.ruleEntries.Count; i++)
        {
            var entry = rule.ruleEntries[i];
            if (!(isFirstSpecialSpawnInThisTurn || localNormalTilesCountBeforeSpawn >= entry.normalTilesSpawnedBeforeSpawnInSameTurn)) continue;
            // An entry read from a layout document names its tile by type rather than by a template object.
            var type = entry.tileToSpawn != null ? entry.tileToSpawn.tileType : entry.spawnType;
            if (type < 0 || !ContainsSpecialSpawnTileType(type)) continue;
            var spawned = SpawnNewTile(rule);
            if (spawned)
            {
                localNormalTilesCountBeforeSpawn = 0;
                tileSpawnerController!.RemoveFirstTileSpawnRule();
                isFirstSpecialSpawnInThisTurn = false;
            }
            return spawned;
        }
        return false;
    }

    /// <summary>
    /// The head first-time rule, or else the current normal rule. A rule that runs out leaves its list by itself while
    /// it spawns; the spawner then neither removes another rule in its place nor steps past the rule that moved up.
    /// </summary>
    public bool SpawnByNormalSpawnerRule()
    {
        if (firstTimeSpawnRules.Count > 0)
        {
            var rule = firstTimeSpawnRules[0];
            var before = firstTimeSpawnRules.Count;
            if (!SpawnNewTile(rule)) return false;
            if (firstTimeSpawnRules.Count == before) RemoveRule(firstTimeSpawnRules, rule);
        }
        else
        {
            if (tileSpawnRules.Count == 0) return false;
            if (currentSpawnRuleIdx >= tileSpawnRules.Count) currentSpawnRuleIdx = 0;
            var before = tileSpawnRules.Count;
            if (!SpawnNewTile(tileSpawnRules[currentSpawnRuleIdx])) return false;
            if (tileSpawnRules.Count == before) currentSpawnRuleIdx++; // else the next rule has moved into this place
            if (currentSpawnRuleIdx >= tileSpawnRules.Count) currentSpawnRuleIdx = 0;
        }
        localNormalTilesCountBeforeSpawn++;
        return true;
    }

    private static void RemoveRule(List<TileSpawnRule> list, TileSpawnRule rule)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], rule))
            {
                list.RemoveAt(i);
                return;
            }
    }

    public bool SpawnNewTile(TileSpawnRule spawnRule)
    {
        // Before the game has started nothing is made, and nothing counts: no rule, queue head or index is used up.
        if (BoardEngineLinks.Logic is not { isMatch3EngineGameStarted: true }) return false;
        isSpawning = true;
        var tile = spawnRule.SpawnNewTile(false);
        if (tile == null)
        {
            if (!canSpawnMissionTiles)
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "[TileSpawnerBehavior] - SpawnNewTileInQueue: Error spawning new Tile! {0}", boardPiece?.BoardPosition));
            isSpawning = false;
            return false;
        }
        tile.Transform.LocalPosition = spawnPoint;
        lastSpawnedTile = tile;
        EndTileQueue(tile);
        return true;
    }

    public void EndTileQueue(AbstractTile nextTile)
    {
        nextTile.isBehindMaskSpawner = true;
        nextTile.PutBehindMask();
        nextTile.DeactivateCollider();
        if (nextTile.gravity != null)
        {
            nextTile.gravity.justSpawned = true;
            nextTile.gravity.isFirstTrip = true;
        }
        nextTile.IsMoving = true;
        if (nextTile.gravity != null) nextTile.gravity.toSpawnToPiece = boardPiece;
        isSpawning = false;
        OnSpawnedTile?.Invoke(nextTile);
    }

    /// <summary>
    /// The spawned tile has landed in the cell or has been destroyed: no tile is on its way any more. Only a tile that
    /// still holds the cell's reservation and is not being destroyed is still on its way; a reservation another tile
    /// or a rolling robot holds keeps the spawner from spawning by itself (<see cref="CanSpawn"/>).
    /// </summary>
    public void FreeLastSpawnedTile()
    {
        var last = lastSpawnedTile;
        if (last.IsAlive() && !last.isDestroying && boardPiece != null && ReferenceEquals(boardPiece.ReservedByTile, last)) return;
        lastSpawnedTile = null;
    }
}
