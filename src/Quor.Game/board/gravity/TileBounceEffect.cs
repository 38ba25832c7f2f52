using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// The short bounce of a tile's art when the tile comes to rest after a fall: the art lifts against the cell's
/// gravity and drops back with a bounce. Only the art moves; the tile object stays on its cell. A bounce that is
/// already playing refuses a new one. Every tile object has one (added by its gravity controller when missing).
/// </summary>
public class TileBounceEffect : Component
{
    public const float FIRST_HALF_FACTOR = 0.4f;

    /// <summary>Raised when a bounce animation starts.</summary>
    public static event Action<TileBounceEffect>? OnTileBounced;

    public bool isBouncing { get; private set; }
    public bool fallBounceAnimEnabled;
    /// <summary>Made on the first bounce and reused, so it keeps the first bounce's duration.</summary>
    public SecondsWait? fallBounceWait;

    public void CallBounceEffect(AbstractTile match3Tile)
    {
        if (fallBounceAnimEnabled) return;
        isBouncing = true;
        var config = BoardEngineLinks.Manager?.configuration;
        var stiffness = config?.tileBounce_fallBounceStiffness ?? 0.2f;
        var power = config?.tileBounce_fallBouncePower ?? 0.075f;
        RunRoutine(BounceSteps.For(this, stiffness, power, LiftDirection(match3Tile), match3Tile, FIRST_HALF_FACTOR));
    }

    /// <summary>
    /// Makes the steps of <paramref name="count"/> bounces ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>), and
    /// the wait of the engine's configured bounce, so the first bounce makes nothing either.
    /// </summary>
    public static void ReserveBounces(int count)
    {
        BounceSteps.Reserve(count);
        var config = BoardEngineLinks.Manager?.configuration;
        BounceSteps.WaitOf((config?.tileBounce_fallBounceStiffness ?? 0.2f) * FIRST_HALF_FACTOR);
    }

    /// <summary>Against the gravity of the tile's cell: Bottom lifts up, Top down, Left right, Right left.</summary>
    public static Vector3 LiftDirection(AbstractTile tile) =>
        (tile.BoardPiece as Match3BoardPiece)?.gravityDirection switch
        {
            TileGravityDirection.Top => -Vector3.UnitY,
            TileGravityDirection.Left => Vector3.UnitX,
            TileGravityDirection.Right => -Vector3.UnitX,
            _ => Vector3.UnitY,
        };

    // Hand-written steps: a landing tile's bounce, on the per-tile path of play that must not allocate.
    /// <summary>Lifts the art, waits a share of the stiffness, then drops it back with a bounce that ends in <see cref="Finish"/>.</summary>
    private sealed class BounceSteps : PooledSteps<BounceSteps, TileBounceEffect>
    {
        private static readonly Action<object> finish = static e => ((TileBounceEffect)e).Finish();
        private static SecondsWait? lastWait;

        static BounceSteps() => StaticStateRegistry.Register(() => lastWait = null);

        private AbstractTile? tile;
        private Transform? art;
        private float stiffness, power, factor;
        private Vector3 direction;

        public static BounceSteps For(TileBounceEffect effect, float stiffness, float power, Vector3 direction, AbstractTile tile, float factor)
        {
            var s = For(effect);
            s.stiffness = stiffness;
            s.power = power;
            s.direction = direction;
            s.tile = tile;
            s.factor = factor;
            return s;
        }

        protected override bool Step()
        {
            var e = Owner;
            if (StepIndex == 0)
            {
                if (e.fallBounceAnimEnabled) return false;
                e.fallBounceAnimEnabled = true;
                OnTileBounced?.Invoke(e);
                art = tile!.tileModelTransform;
                if (art == null)
                {
                    e.Finish();
                    return false;
                }
                art.LocalPosition = Vector3.Zero;
                art.MoveLocalTo(direction * power, stiffness).WithEase(Quor.Engine.Tweens.Ease.OutExpo);
                e.fallBounceWait ??= WaitOf(stiffness * factor);
                Current = e.fallBounceWait;
                return true;
            }
            if (!art!.Owner.IsAlive())
            {
                e.Finish();
                return false;
            }
            art.MoveLocalTo(Vector3.Zero, stiffness).WithEase(Quor.Engine.Tweens.Ease.OutBounce).OnComplete(finish, e);
            return false;
        }

        /// <summary>Waits are read only when filed, so one wait serves every bounce of the same length.</summary>
        internal static SecondsWait WaitOf(float seconds)
        {
            if (lastWait == null || lastWait.Seconds != seconds) lastWait = Wait.Seconds(seconds);
            return lastWait;
        }

        protected override void Clear()
        {
            tile = null;
            art = null;
        }
    }

    private void Finish()
    {
        isBouncing = false;
        fallBounceAnimEnabled = false;
    }
}

/// <summary>
/// Turns a tile's collider back on, and shows the tile in front of the spawner masks, once the tile (moved without
/// gravity) has travelled three quarters of a cell from where its collider was turned off.
/// </summary>
public class TileDelayedCollisionEnabler : Component
{
    public const float DISTANCE_UNTIL_ACTIVATE_COLLIDER = 0.75f;

    public AbstractTile? tile;
    public Vector3 initialPosition;
    public float sqrDistanceUntilEnable;

    protected override void OnStart()
    {
        var d = BoardEngineLinks.ActiveRenderer?.verticalTileDistance ?? 1.008f;
        sqrDistanceUntilEnable = DISTANCE_UNTIL_ACTIVATE_COLLIDER * DISTANCE_UNTIL_ACTIVATE_COLLIDER * d * d;
    }

    protected override void OnUpdate()
    {
        if (tile == null) return;
        var p = tile.Transform.LocalPosition;
        var dx = p.X - initialPosition.X;
        var dy = p.Y - initialPosition.Y;
        if (dx * dx + dy * dy >= sqrDistanceUntilEnable)
        {
            tile.ActivateCollider();
            tile.PutAheadOfMask();
            Quor.Engine.Loop.World.Current.Destroy(this);
            return;
        }
        tile.PutBehindMask();
    }
}

/// <summary>A cell's despawner: tells whether a tile reaching the cell leaves the board there.</summary>
public abstract class TileDespawnerBehaviour : Component
{
    public abstract bool WillConsumeTile(AbstractTile? tile);
}

/// <summary>Takes drop tiles, and nothing else.</summary>
public class DropTileDespawnerBehaviour : TileDespawnerBehaviour
{
    public override bool WillConsumeTile(AbstractTile? tile) => tile is DropTile;
}
