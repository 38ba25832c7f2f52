/*
 * Carries out the effects a character's action ends in: spawning, destroying or shooting at tiles,
 * resetting another character's count, marking targets, trimming spawner rules and switching a
 * behaviour off. The helpers sign up for an event in OnCreate and sign off in OnDestroy, so the
 * steps that raise the events need no reference to them. The events declared on the behaviour and
 * target-selection classes are static and reach the helpers of all characters, so a handler meant
 * for one character first tests the sender. Helpers that look up a step or another helper do so in
 * OnCreate or OnStart, so it has to be added before then.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>Spawns its tile in the target cell; the tile that sat there goes without effect (or is caged by a metal-gem cage).</summary>
public class SpawnTileAtBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    /// <summary>
    /// While alive, it takes precedence over tileTypeToSpawn and tileColorToSpawn.
    /// </summary>
    public AbstractTile? prefab;
    /// <summary>
    /// Any negative value means no type is named; without a live prefab the helper then has nothing
    /// to spawn.
    /// </summary>
    public int tileTypeToSpawn = -1;
    public int tileColorToSpawn;
    public string audioKeyOnSpawned = "";
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        GetTilePrefab();
        BaseBehaviour.OnTileSpawnNeeded += HandleOnTileSpawnNeeded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) BaseBehaviour.OnTileSpawnNeeded -= HandleOnTileSpawnNeeded;
        subscribed = false;
    }

    /// <summary>The tile template, when the character's template gives one.</summary>
    public AbstractTile? GetTilePrefab() => prefab.IsAlive() ? prefab : null;

    /// <summary>The type and colour spawned: the template's, or the helper's own when it names a type without a template.</summary>
    public (int Type, int Color)? SpawnKind()
    {
        // With no live prefab, type 5 and colour 2 give (5, 2), while type -1 gives null, which
        // SpawnTileOnBoard reports as an error.
        if (GetTilePrefab() is { } tile) return (tile.tileType, tile.tileColor);
        return tileTypeToSpawn >= 0 ? (tileTypeToSpawn, tileColorToSpawn) : null;
    }

    private void HandleOnTileSpawnNeeded(BaseBehaviour behaviour, AbstractBoardPiece? cell)
    {
        if (IsOwn(behaviour) && cell != null) SpawnTileOnBoard(cell);
    }

    public void SpawnTileOnBoard(AbstractBoardPiece cell)
    {
        var kind = SpawnKind();
        var renderer = BoardEngineLinks.Manager?.ActiveBoard?.boardRenderer;
        // The board's renderer must list the type; otherwise the error is logged and the cell
        // keeps its tile, as this test comes before any change.
        if (kind == null || renderer == null || !renderer.ListsTileType(kind.Value.Type))
        {
            Debug.LogError("[SpawnTileAtBaseBehaviourHelper] " + SceneObject.Name + " has no tile to spawn on this board");
            return;
        }
        // Read before the spawn, because afterwards the cell may already hold the new tile and the
        // old one could no longer be reached through it.
        var old = cell.Tile;
        var spawned = renderer.SpawnSpecificTileAt(cell.BoardPosition, kind.Value.Type, kind.Value.Color, false, false);
        // There is nothing to clear away if the cell was empty, the spawn returned the same tile,
        // or the old tile's object is already gone.
        if (!old.IsAlive() || ReferenceEquals(old, spawned) || !old!.SceneObject.IsAlive()) return;
        // A cage takes the old tile inside it, so that tile has to stay alive; for other spawned
        // tiles its object is destroyed directly, bypassing the tile's own Destroy.
        if (spawned is MetalGemBlockerTile cage) cage.ForceInnerTileToCage(old);
        else old.SceneObject.Destroy();
        if (audioKeyOnSpawned.Length > 0) AudioEventsBroadcaster.SendAudioEvent(audioKeyOnSpawned, EventOption.PLAY, null);
    }
}

/// <summary>Destroys the target cell's tile: the ordinary way, or removed at once without effect, points or sound.</summary>
public class DestroyTileAtBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    public bool isNormalDestruction;
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        BaseBehaviour.OnTileDestructionNeeded += HandleOnTileDestructionNeeded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) BaseBehaviour.OnTileDestructionNeeded -= HandleOnTileDestructionNeeded;
        subscribed = false;
    }

    private void HandleOnTileDestructionNeeded(BaseBehaviour behaviour, AbstractBoardPiece? cell)
    {
        // An empty cell is passed over like a missing one, so a request for a tile that has
        // already gone does nothing.
        if (!IsOwn(behaviour) || cell?.Tile is not { } tile) return;
        if (isNormalDestruction) tile.Destroy(true, true, true, true);
        else tile.DestroyGameObject();
    }
}

/// <summary>Flies a shot from the origin to the cell, then destroys (or replaces) its tile and shows the impact.</summary>
public class SteppedShotBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    public const float IMPACT_SECONDS = 5f;

    /// <summary>
    /// When null, a bare object flies instead, so the hit still comes after the same flight time.
    /// </summary>
    public ObjectTemplate? shotPrefab;
    public ObjectTemplate? impactEffectPrefab;
    /// <summary>
    /// Distance per second, as the tween is speed based: at 10, a cell 5 units away is reached in
    /// about half a second. Shoot raises anything below 0.01 to 0.01, so zero or a negative speed
    /// still gives a valid, very slow flight.
    /// </summary>
    public float shotAnimSpeed = 10f;
    public Curve? shotAnimCurve;
    public string shotAudioEvent = "";
    public string aimAudioEvent = "";
    public bool ReplaceInsteadOfDestroy;
    public DestroyTilesPair replaceTile = new();
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        BaseBehaviour.OnSteppedShotNeeded += HandleOnSteppedShotNeeded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) BaseBehaviour.OnSteppedShotNeeded -= HandleOnSteppedShotNeeded;
        subscribed = false;
        StopAllRoutines();
    }

    private void HandleOnSteppedShotNeeded(BaseBehaviour behaviour, AbstractBoardPiece? cell, Vector3 origin)
    {
        if (IsOwn(behaviour) && cell != null) Shoot(cell, origin);
    }

    /// <summary>
    /// Launches the shot and leaves the board untouched until the tween completes and calls Hit.
    /// The cell's position is read once at launch, so the shot does not follow a cell that moves
    /// during the flight.
    /// </summary>
    public void Shoot(AbstractBoardPiece cell, Vector3 origin)
    {
        var pool = BoardEngineLinks.Manager?.fxPool;
        var shot = shotPrefab != null ? World.Current.Instantiate(shotPrefab, pool, origin) : new SceneObject("Shot", pool);
        shot.Transform.Position = origin;
        if (aimAudioEvent.Length > 0) AudioEventsBroadcaster.SendAudioEvent(aimAudioEvent, EventOption.PLAY, null);
        var tween = shot.Transform.MoveTo(cell.Transform.Position, Math.Max(0.01f, shotAnimSpeed)).SpeedBased();
        if (shotAnimCurve != null) tween.WithEase(shotAnimCurve);
        tween.OnComplete(() => Hit(cell, shot));
    }

    /// <summary>
    /// Runs a flight later than Shoot, so the cell and the shot are tested again for being alive.
    /// The impact effect needs only a live cell: it also shows over an empty cell or an
    /// indestructible tile.
    /// </summary>
    private void Hit(AbstractBoardPiece cell, SceneObject shot)
    {
        // Holds on to the old tile before a replacement is spawned into its cell. An empty cell or
        // an indestructible tile skips the whole block, so no replacement appears there either.
        if (cell.IsAlive() && cell.Tile is { isDestructible: true } old)
        {
            var renderer = BoardEngineLinks.Manager?.ActiveBoard?.boardRenderer;
            // If the board does not list the replacement type, nothing is spawned and the old tile
            // is still destroyed below.
            if (ReplaceInsteadOfDestroy && renderer != null && renderer.ListsTileType(replaceTile.tileType))
                renderer.SpawnSpecificTileAt(cell.BoardPosition, replaceTile.tileType, replaceTile.tileColor, false, false);
            // Asked for while the tile still exists, since the next call removes the tile's
            // object.
            old.tileGraphicController?.SpawnDestroyRenderer();
            old.DestroyGameObject();
        }
        if (cell.IsAlive() && impactEffectPrefab != null)
        {
            var impact = World.Current.Instantiate(impactEffectPrefab, BoardEngineLinks.Manager?.fxPool, cell.Transform.Position);
            // The effect may have been destroyed by other means during the wait, hence the test
            // inside the callback.
            QuorCasual.Utils.HalvaneUtils.Instance?.DoAfterSeconds(IMPACT_SECONDS, () => { if (impact.IsAlive()) impact.Destroy(); });
        }
        if (shotAudioEvent.Length > 0) AudioEventsBroadcaster.SendAudioEvent(shotAudioEvent, EventOption.PLAY, null);
        if (shot.IsAlive()) shot.Destroy();
    }
}

/// <summary>Resets the counter of the character its shoot-at-character step last hit and cancels that character's queued turn; it answers any behaviour's request.</summary>
public class ResetTagetUICountBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    /// <summary>
    /// Decides whose counter is reset, whatever behaviour sent the request; while it is null or
    /// dead, requests are ignored.
    /// </summary>
    public BaseBehaviour? targetBehaviour;
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        BaseBehaviour.OnResetTargetUICounter += HandleOnResetTargetUICounter;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) BaseBehaviour.OnResetTargetUICounter -= HandleOnResetTargetUICounter;
        subscribed = false;
    }

    private void HandleOnResetTargetUICounter(BaseBehaviour behaviour)
    {
        if (!targetBehaviour.IsAlive() || targetBehaviour!.Get<AbstractActionController>() is not { } controller) return;
        controller.ResetCounterData();
        var pool = QuorGame.IsInstanceValid ? QuorGame.Instance?.Characters?.actionsReservedPool : null;
        var own = controller.GetBehaviour();
        // Matches the queued turn by the identity of the controller's behaviour. A missing pool
        // gives -1, the same as no match, and only the first match is removed.
        var queued = pool?.FindIndex(r => ReferenceEquals(r.behaviour, own)) ?? -1;
        if (queued >= 0) pool!.RemoveAt(queued);
    }
}

/// <summary>
/// Marks every selected target tile of any character with its targeting effect, which lives as long as the tile. The
/// marks come back for later selections; spares of them are made as the character starts.
/// </summary>
public class SpawnTargettingEffectBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    /// <summary>Marks made ahead for each target of the own selection: a mark stays while its tile waits (a cell taken off for some moves).</summary>
    public const int SPARE_MARKS_PER_TARGET = 3;

    public ObjectTemplate? targettingEffectPrefab;
    private bool subscribed;

    protected override void OnStart()
    {
        if (targettingEffectPrefab == null) return;
        // Two targets reserve 3 * 2 = 6 marks; with no selection step, or a count of zero, the
        // minimum of one target reserves 3.
        var targets = Math.Max(1, Get<SelectTargetsBaseBehaviourActor>()?.ammountOfTargets ?? 0);
        World.Current.ReserveRecycledSpares(targettingEffectPrefab, SPARE_MARKS_PER_TARGET * targets, BoardEngineLinks.Manager?.fxPool ?? Transform);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SelectTargetsBaseBehaviourActor.OnTargetsSelected += HandleOnTargetsSelected;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) SelectTargetsBaseBehaviourActor.OnTargetsSelected -= HandleOnTargetsSelected;
        subscribed = false;
    }

    private void HandleOnTargetsSelected(List<AbstractBoardPiece> cells)
    {
        if (targettingEffectPrefab == null) return;
        foreach (var cell in cells)
        {
            if (cell.Tile is not { } tile) continue;
            // The tile is the parent, so the mark moves with it. The position is set separately
            // because a recycled mark may still carry the one from its last use.
            var effect = World.Current.InstantiateRecycled(targettingEffectPrefab, tile.Transform);
            effect.Transform.Position = tile.Transform.Position;
        }
    }
}

/// <summary>When the collect step starts collecting, the collected kinds leave every spawner's rules on the current board.</summary>
public class RemoveRuleFromSpawnersBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    /// <summary>
    /// Read when collecting starts, not at creation, so a template may fill it after adding the
    /// helper.
    /// </summary>
    public List<SpecificSenderData> toRemoveFromSpawnersData = new();
    public RecolectTilesOfTypeBaseBehaviourActor? recollect;
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that was added; null means OnCreate has not
    /// run, which does the work of a subscribed flag.
    /// </summary>
    private Action? handler;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A step assigned beforehand is kept; otherwise it is looked up on the helper's own
        // object, and without one nothing is ever triggered.
        recollect ??= Get<RecolectTilesOfTypeBaseBehaviourActor>();
        handler = RemoveRuleEntriesFromSpawners;
        recollect?.OnRecollect.Add(handler);
    }

    protected override void OnDestroy()
    {
        if (handler != null) recollect?.OnRecollect.Remove(handler);
    }

    public void RemoveRuleEntriesFromSpawners()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        // Walks a copy, so a spawner joining or leaving the shared list meanwhile cannot break the
        // loop.
        foreach (var spawner in TileSpawnerBehavior.allTileSpawners.ToArray())
        {
            var cell = spawner.boardPiece;
            // The list is shared by all spawners, so one counts only if the current grid holds
            // that very cell at its position; a cell of another board with the same row and column
            // fails the reference test.
            if (grid == null || cell == null || !grid.IsValidPos(cell.BoardPosition.row, cell.BoardPosition.col)
                || !ReferenceEquals(grid[cell.BoardPosition.row, cell.BoardPosition.col], cell)) continue;
            foreach (var kind in toRemoveFromSpawnersData)
                foreach (var rule in spawner.tileSpawnRules)
                    for (var i = rule.ruleEntries.Count - 1; i >= 0; i--)
                    {
                        var entry = rule.ruleEntries[i];
                        // Type -1 marks an entry not yet initialised; it has to be set up first,
                        // or the comparison below would use the placeholder instead of the real
                        // type and colour.
                        if (entry.spawnType == -1) entry.InitRuleEntry();
                        // Follows the same rule as SpecificSenderData.Matches, applied to a spawn
                        // entry instead of a tile; a change to one needs the same change in the
                        // other.
                        var remove = kind.isByColor
                            ? entry.RuleTileColor == kind.specificColor && (!kind.ifByColorOnlyNormals || entry.spawnType == TileTypeAsset.NORMAL)
                            : entry.spawnType == kind.tileType;
                        // Going from the end keeps the index right after a removal: of entries 0
                        // to 3, removing 2 moves 3 into its place, and the loop goes on with 1.
                        if (remove) rule.ruleEntries.RemoveAt(i);
                    }
        }
    }
}

/// <summary>Switches its behaviour off for good once the drops on the board and those its action will spawn cover the drop goal.</summary>
public class DroppersSelectorLimiterBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    public SelectTargetsBaseBehaviourActor? selectTargetsBaseBehaviourActor;
    public SpawnTileAtBaseBehaviourHelper? spawnTileAtBaseBehaviourHelper;
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        selectTargetsBaseBehaviourActor ??= Get<SelectTargetsBaseBehaviourActor>();
        spawnTileAtBaseBehaviourHelper ??= Get<SpawnTileAtBaseBehaviourHelper>();
        var drop = TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME);
        // The spawned kind is read once, here, so the spawn helper must have its prefab or type by
        // now; a later change does not alter whether this helper listens.
        var spawns = spawnTileAtBaseBehaviourHelper?.SpawnKind();
        // A character that spawns something other than drops never subscribes, and the limiter
        // stays idle for it.
        if (spawns == null || spawns.Value.Type != drop) return;
        AbstractBaseBehaviour.OnActionStarted += HandleOnActionStarted;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) AbstractBaseBehaviour.OnActionStarted -= HandleOnActionStarted;
        subscribed = false;
    }

    private void HandleOnActionStarted(AbstractBaseBehaviour behaviour)
    {
        if (!ReferenceEquals(behaviour, baseBehaviour)) return;
        var goals = BoardEngineLinks.Manager?.WinConditions as MultipleWinConditions;
        // Looks only at the first win condition: a drop goal further down the list does not switch
        // the behaviour off.
        if (goals is not { winConditionsList.Count: > 0 } || goals.winConditionsList[0] is not QuorDropWinCondition) return;
        if (selectTargetsBaseBehaviourActor != null && selectTargetsBaseBehaviourActor.HasPendingSpawn()) baseBehaviour!.DisableBehaviour();
    }
}
