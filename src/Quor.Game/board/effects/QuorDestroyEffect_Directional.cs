using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// The line tiles' sweep: locks the owner's row or column against falling tiles, grows two trigger colliders
/// outward from the owner's cell along the line, and destroys each tile a collider reaches 0.2 s later. It ends at
/// the first frame after the growth time (0.8 s) with no destruction pending, unlocks the cells and removes itself.
/// The orientation follows the owner's direction at launch (Vertical sweeps the column, otherwise the row). Its
/// graphic, from the scene's effect pools, shows under the sweep for its first frame, then under the effects container
/// for 5 s more.
/// </summary>
public class QuorDestroyEffect_Directional : QuorDestroyEffect, IEffectHolder
{
    public ObjectTemplate? graphicEffectPrefab;
    public float effectDuration = 0.8f;
    public float tileDestructionDelay = 0.2f;
    public float collidersMovementSpeed = 1f;
    public TilesTriggerListener? triggerListenerA;
    public TilesTriggerListener? triggerListenerB;

    public Direction dir;
    public bool stopColliderMovement;
    public int tilesToDestroyCount;
    [KeptOnReuse] public List<Match3BoardPiece> toUnlockPieces = new();
    /// <summary>The tiles reached whose gravity and targeting the sweep took; a tile that survives its hit gets them back.</summary>
    [KeptOnReuse] public List<AbstractTile> gravityTakenTiles = new();
    private SceneObject? graphic;

    /// <summary>How many cells a sweep can lock: those of the board last loaded (see <see cref="ReserveSteps"/>).</summary>
    private static int unlockRoom;

    // The handlers given to the listeners and the list of cells to unlock, made once for this effect and kept when it
    // comes back, so that a sweep made again makes none (made anew when the effect is a copy of another one, whose
    // handlers and list they would be).
    [KeptOnReuse] private Action<AbstractTile>? tileEntered;
    [KeptOnReuse] private Action<DestroyEffectDetector>? detectorEnter, detectorStay, detectorExit;
    [KeptOnReuse] private Action<DestroyEffect>? finished;

    protected override void OnCreate()
    {
        base.OnCreate();
        stopColliderMovement = false;
        tilesToDestroyCount = 0;
        destroyEffectType = TAG_DIRECTIONAL;
        if (triggerListenerA == null || triggerListenerB == null)
        {
            var listeners = GetAllInChildren<TilesTriggerListener>(true);
            if (listeners.Count > 0) triggerListenerA ??= listeners[0];
            if (listeners.Count > 1) triggerListenerB ??= listeners[1];
        }
        // Room for every cell of the board, so that locking the cells the sweep reaches in later frames adds none; a
        // sweep that comes back empties its own list.
        if (ReferenceEquals(finished?.Target, this))
        {
            toUnlockPieces.Clear();
            toUnlockPieces.EnsureCapacity(unlockRoom);
            gravityTakenTiles.Clear();
            gravityTakenTiles.EnsureCapacity(unlockRoom);
        }
        else
        {
            toUnlockPieces = new List<Match3BoardPiece>(unlockRoom);
            gravityTakenTiles = new List<AbstractTile>(unlockRoom);
            tileEntered = OnTileEnteredDirectionalTrigger;
            detectorEnter = d => { if (d.IsAlive()) d.RaiseDestroyEffectEnter(this); };
            detectorStay = d => { if (d.IsAlive()) d.RaiseDestroyEffectStay(this); };
            detectorExit = d => { if (d.IsAlive()) d.RaiseDestroyEffectExit(this); };
            finished = OnDirectionalDestroyEffectFinished;
        }
        Bind(triggerListenerA);
        Bind(triggerListenerB);
        OnEffectFinished = finished;
        // Each tile the sweep reaches waits for its destruction in a routine of its own: room for a whole board of
        // them, kept with the effect when it comes back, so that a long sweep grows nothing in play.
        World.Current.Routines.ReserveHost(this, unlockRoom + SweepRoutines);
    }

    // The routines of the sweep itself beside its tiles' waits (graphic, owner, collider, end).
    private const int SweepRoutines = 4;

    private void Bind(TilesTriggerListener? listener)
    {
        if (listener == null) return;
        listener.OnTileEntered = tileEntered;
        listener.OnDetectorEnter += detectorEnter;
        listener.OnDetectorStay += detectorStay;
        listener.OnDetectorExit += detectorExit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (triggerListenerA != null) triggerListenerA.OnTileEntered = null;
        if (triggerListenerB != null) triggerListenerB.OnTileEntered = null;
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null)
        {
            // Nothing to sweep: the effect removes itself so that its lock and reshuffle block are released.
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        var cell = CellOf(owner);
        if (cell != null) Transform.Position = cell.Transform.Position;
        var ownerDirection = owner is DirectionalDestroyTile d ? d.direction : Direction.Horizontal;
        dir = ownerDirection == Direction.Vertical ? Direction.Vertical : Direction.Horizontal;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(dir == Direction.Vertical ? 90f : 0f, e.Y, e.Z);
        LockFullRowOrCollumn(ownerDirection, cell);
        PlaceUnderFxPool();
        SpawnGraphicEffect(dir == Direction.Vertical ? 90f : 0f);
        Launch();
    }

    /// <summary>Closes the owner's line (both lines for Cross) to falling tiles.</summary>
    public void LockFullRowOrCollumn(Direction lineDirection, Match3BoardPiece? originPiece)
    {
        if (originPiece == null) return;
        var start = toUnlockPieces.Count;
        if (originPiece.AllowTileFalling) toUnlockPieces.Add(originPiece);
        switch (lineDirection)
        {
            case Direction.Vertical:
                AddLineOfPieces(0, originPiece);
                AddLineOfPieces(4, originPiece);
                break;
            case Direction.Horizontal:
                AddLineOfPieces(2, originPiece);
                AddLineOfPieces(6, originPiece);
                break;
            default:
                AddLineOfPieces(0, originPiece);
                AddLineOfPieces(2, originPiece);
                AddLineOfPieces(4, originPiece);
                AddLineOfPieces(6, originPiece);
                break;
        }
        for (var i = start; i < toUnlockPieces.Count; i++) toUnlockPieces[i].AllowTileFalling = false;
    }

    /// <summary>Adds to the cells to unlock those that allow falling along one neighbour direction from the origin, up to the board's edge.</summary>
    private void AddLineOfPieces(int neighbourIndex, Match3BoardPiece originPiece)
    {
        var piece = originPiece.neighbors[neighbourIndex];
        while (piece != null)
        {
            if (piece.AllowTileFalling) toUnlockPieces.Add(piece);
            piece = piece.neighbors[neighbourIndex];
        }
    }

    /// <summary>
    /// Shows the graphic under the sweep, turned by <paramref name="angle"/>; the next frame moves it (still showing)
    /// under the effects container for 5 s more. Gone with the sweep before that, it goes back to its pool.
    /// </summary>
    private void SpawnGraphicEffect(float angle)
    {
        if (graphicEffectPrefab == null) return;
        // Its time starts at the move; until then it lasts as long as the sweep keeps it.
        graphic = EffectPools.Spawn(graphicEffectPrefab, Transform, Transform.Position, null, float.PositiveInfinity, this);
        var e = graphic.Transform.LocalEulerAngles;
        graphic.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + angle, e.Z);
        RunRoutine(WaitThen.Call(this, graphicToPool).AfterFrames(1));
    }

    // Made with the sweep rather than at the first line tile fired, which is in play.
    private readonly Action<QuorDestroyEffect_Directional> graphicToPool = static effect =>
    {
        if (effect.graphic is not { } shown || !shown.IsAlive()) return;
        effect.graphic = null;
        shown.Transform.SetParent(FxPool, true);
        EffectPools.ShowFor(shown, 5f);
    };
    private readonly Action<QuorDestroyEffect_Directional, AbstractTile?> lockOwnersCell = static (e, owner) => e.LockCellOf(owner);
    private readonly Action<QuorDestroyEffect_Directional, AbstractTile?> destroyOwner = static (_, owner) => DestroyOwner(owner);
    private readonly Action<QuorDestroyEffect_Directional, AbstractTile> countReached = static (e, _) => e.tilesToDestroyCount++;
    private readonly Action<QuorDestroyEffect_Directional, AbstractTile> destroyReached = static (e, t) => e.DestroyReached(t);

    void IEffectHolder.EffectGone(SceneObject effect)
    {
        if (ReferenceEquals(graphic, effect)) graphic = null;
    }

    /// <summary>How many line graphics a board holds ahead: those of the sweeps shown within a graphic's 5 seconds.</summary>
    public const int GRAPHICS_AHEAD = 12;

    // The special tiles of the board being loaded, whose effects ReserveSteps makes ahead once the board's size is known.
    private static IReadOnlyList<TilePrefab?>? tilesToPrepare;

    /// <summary>
    /// The line sweeps' graphics made in the scene's effect pools as a board loads (<see cref="EffectPools.Reserve"/>),
    /// when the board makes line tiles, so that the sweeps of play take no new copy. The effects the tiles fire are
    /// made ahead by the <see cref="ReserveSteps"/> that follows, with room for the board's cells. Answers how many
    /// graphic copies were made.
    /// </summary>
    public static int PrepareGraphics(IReadOnlyList<TilePrefab?> tiles)
    {
        tilesToPrepare = tiles;
        if (EffectPools.Instance is not { } pools) return 0;
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i] is { tileType: TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER })
                return pools.Reserve(EffectTemplates.LineGraphic, GRAPHICS_AHEAD);
        return 0;
    }

    /// <summary>
    /// Makes ahead, as a board of <paramref name="cells"/> cells loads, the steps of as many sweeps running at once and
    /// of as many tiles waiting for their destruction, so that the sweeps of play take none new; and the effects of the
    /// special tiles given to the <see cref="PrepareGraphics"/> before (<see cref="EffectTemplates.MakeEffectsAhead"/>).
    /// </summary>
    public static void ReserveSteps(int cells)
    {
        unlockRoom = cells;
        if (tilesToPrepare is { } tiles)
        {
            tilesToPrepare = null;
            EffectTemplates.MakeEffectsAhead(tiles);
        }
        WaitThen<QuorDestroyEffect_Directional, object?>.Reserve(cells);
        // The owners' destructions and the reached tiles' destructions.
        WaitThen<QuorDestroyEffect_Directional, AbstractTile?>.Reserve(2 * cells);
        ColliderGrowth.Reserve(cells);
        SweepEnd.Reserve(cells);
    }

    public void Launch()
    {
        if (ownerTile is DirectionalDestroyTile line) line.dontLaunchEffect = true;
        // The owner's cell is locked at once and the owner destroyed when the destruction delay is over.
        RunRoutine(WaitThen.Call(this, ownerTile, destroyOwner).First(lockOwnersCell).AfterSeconds(tileDestructionDelay));
        RequestSFX(0);
        if (ownerTile?.gravity != null) ownerTile.gravity.AffectsGravity = false;
        RunRoutine(ColliderGrowth.For(this));
        RunRoutine(SweepEnd.For(this));
        SceneObject.SetActive(true);
    }

    private void LockCellOf(AbstractTile? owner)
    {
        if (owner == null) return;
        var cell = CellOf(owner);
        if (cell == null || !cell.AllowTileFalling) return;
        cell.AllowTileFalling = false;
        toUnlockPieces.Add(cell);
    }

    private static void DestroyOwner(AbstractTile? owner)
    {
        if (owner is TriggerTile trigger && trigger.IsAlive()) trigger.FinishDestruction();
        else if (owner.IsAlive()) owner!.Destroy(false, true, true, true);
    }

    // Hand-written steps: a line sweep, on the per-move path of play that must not allocate.
    /// <summary>Grows both colliders along the line each frame until the sweep stops them.</summary>
    private sealed class ColliderGrowth : PooledSteps<ColliderGrowth, QuorDestroyEffect_Directional>
    {
        protected override bool Step()
        {
            var effect = Owner;
            if (effect.stopColliderMovement) return false;
            effect.Grow(effect.triggerListenerA);
            effect.Grow(effect.triggerListenerB);
            return true;
        }
    }

    private void Grow(TilesTriggerListener? listener)
    {
        if (listener == null) return;
        listener.Transform.LocalScale += Vector3.UnitZ * (collidersMovementSpeed * GameTime.Delta);
    }

    // Hand-written steps: a line sweep, on the per-move path of play that must not allocate.
    /// <summary>Stops the colliders once the sweep's time is over, then ends the sweep at the first frame with no destruction pending.</summary>
    private sealed class SweepEnd : PooledSteps<SweepEnd, QuorDestroyEffect_Directional>
    {
        private bool stopped;

        protected override bool Step()
        {
            var effect = Owner;
            if (StepIndex == 0)
            {
                stopped = false;
                WaitSeconds(effect.effectDuration);
                return true;
            }
            if (!stopped)
            {
                if (!Waited) return true;
                stopped = true;
                effect.stopColliderMovement = true;
            }
            if (effect.tilesToDestroyCount >= 1) return true;
            effect.RaiseEffectFinished();
            return false;
        }
    }

    public void OnTileEnteredDirectionalTrigger(AbstractTile tile)
    {
        var broke = tile.BreakGem(false);
        var isLine = tile.tileType is 3 or 4;
        if (!tile.isDestructible || (!broke && !isLine) || tile.outOfCamera || IsOnOtherBoard(tile) || IsDropper(tile)) return;
        if (tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
        var cell = CellOf(tile);
        if (cell != null && cell.AllowTileFalling && !toUnlockPieces.Contains(cell))
        {
            cell.AllowTileFalling = false;
            toUnlockPieces.Add(cell);
        }
        if (tile.gravity != null && tile.gravity.AffectsGravity)
        {
            tile.cantBeTarget = true;
            tile.gravity.AffectsGravity = false;
            gravityTakenTiles.Add(tile);
        }
        alreadyHitByEffectTile.Add(tile);
        // Counted pending at once, destroyed once the destruction delay is over.
        RunRoutine(WaitThen.Call(this, tile, destroyReached).First(countReached).AfterSeconds(tileDestructionDelay));
    }

    /// <summary>
    /// Destroys a tile the sweep reached, once the destruction delay is over. A tile the request does not destroy (a
    /// rolling robot rolls away instead, a tile turned indestructible meanwhile) gets back the gravity and the
    /// targeting the sweep took from it: it is an ordinary tile on the board again.
    /// </summary>
    private void DestroyReached(AbstractTile t)
    {
        var taken = gravityTakenTiles.RemoveSame(t);
        if (t.IsAlive())
        {
            t.destroyedBy = destroyEffectType;
            // A line tile that this sweep was told to pass over completes without firing.
            if (t is DirectionalDestroyTile { dontLaunchEffect: true } line) line.FinishDestruction();
            else t.Destroy(true, true, true, true);
            alreadyHitByEffectTile.Remove(t);
            if (taken && t.IsAlive() && !t.isDestroying && !t.isInFinalDestroyStage && t.gravity != null)
            {
                t.gravity.AffectsGravity = true;
                t.cantBeTarget = false;
            }
        }
        tilesToDestroyCount--;
    }

    public void OnDirectionalDestroyEffectFinished(DestroyEffect sender)
    {
        RequestSFX(1);
        for (var i = 0; i < toUnlockPieces.Count; i++)
            if (toUnlockPieces[i].IsAlive()) toUnlockPieces[i].AllowTileFalling = true;
        SceneObject.Destroy();
    }
}
