using System.Collections;
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

namespace QuorCasual.Game.WorldRepresentation;

/// <summary>Fires a new self-moving shot from its cannon at its target.</summary>
public class Shooter : Component
{
    public ObjectTemplate? shotTemplate;
    public float speed = 1f;
    public Transform? cannon;
    public Transform? target;

    static Shooter() => MethodRegistry.Register<Shooter>(nameof(Shoot), static c => c.Shoot());

    public void Shoot()
    {
        if (shotTemplate == null || cannon == null || target == null) return;
        var shot = World.Current.Instantiate(shotTemplate, null, cannon.Position, Quaternion.Identity);
        shot.Get<SelfMoveShotController>()?.StartMovingToTarget(cannon, target, speed);
    }
}

/// <summary>
/// Fires pooled shots from its cannons, each flying a fixed distance along its cannon's forward direction. Shots and
/// impacts for <see cref="SHOTS_AHEAD"/> flying at once are made at its start; one of those is handed out only where
/// the pool would have made a new copy, and its particle systems then take their seeds, as that new copy would have.
/// </summary>
public class ShooterController : Component
{
    /// <summary>Shots, and their impacts, made at the start: those of a volley in flight together.</summary>
    public const int SHOTS_AHEAD = 4;

    public enum NextCannonMethod { None = 0, Random = 1, Lineal = 2 }

    public bool canShot = true;
    public ObjectTemplate? shotTemplate;
    public ObjectTemplate? impactTemplate;
    public Transform[] cannons = Array.Empty<Transform>();
    public int currentCannonIndex;
    public float shotSpeed = 200f;
    public float shotDistance = 200f;
    public NextCannonMethod nextCannonMethod;
    public string shotSound = "";
    public bool sound3D;

    static ShooterController() => MethodRegistry.Register<ShooterController>(nameof(Shoot), static c => c.Shoot());

    // The copies made at the start and not handed out yet; a copy handed out before goes out ahead of them.
    private readonly HashSet<Poolable> madeAhead = new();
    // The first copies of a pool registered at the start, which the first shot of its template would have made.
    private readonly Dictionary<ObjectTemplate, List<Poolable>> registeredAhead = new();
    private Predicate<Poolable>? handedOutBefore;
    private Action<object>? shotArrived;
    private readonly List<ParticleSystem> systems = new();

    protected override void OnStart()
    {
        handedOutBefore = e => !madeAhead.Contains(e);
        shotArrived = ShotArrived;
        MakeAhead(shotTemplate);
        MakeAhead(impactTemplate);
    }

    /// <summary>
    /// The template's pool, registered now if it is not yet, and copies of the template made in it until it holds
    /// <see cref="SHOTS_AHEAD"/> (for a pool that grows when all its copies are busy); making them takes no particle seed.
    /// </summary>
    private void MakeAhead(ObjectTemplate? template)
    {
        if (template == null || PoolManager.Instance is not { } pools) return;
        var seeds = ParticleSystem.SeedSequence;
        try
        {
            var registered = pools.IsRegister(template);
            var pool = pools.GetPool(template, true)!;
            madeAhead.EnsureCapacity(madeAhead.Count + SHOTS_AHEAD + pool.pooledElements.Count);
            if (!registered)
            {
                var first = new List<Poolable>(pool.pooledElements.Count);
                foreach (var copy in pool.pooledElements)
                {
                    first.Add(copy);
                    madeAhead.Add(copy);
                    copy.SceneObject.GetAllInChildren(systems, true);
                    systems.EnsureCapacity(systems.Count);
                    systems.Clear();
                }
                registeredAhead[template] = first;
            }
            if (pool.actionWhenEmpty != Poolable.ACTION_WHEN_EMPTY.CREATE_NEW) return;
            while (pool.pooledElements.Count < SHOTS_AHEAD)
            {
                var made = pool.AddNewInstance(pool.initMethod);
                madeAhead.Add(made);
                made.SceneObject.GetAllInChildren(systems, true);
                systems.EnsureCapacity(systems.Count);
                systems.Clear();
            }
        }
        finally
        {
            ParticleSystem.SeedSequence = seeds;
        }
    }

    public void Shoot()
    {
        if (!canShot) return;
        if (shotTemplate == null)
        {
            Debug.LogError("SHOT NOT DEFINED FOR " + SceneObject.Name);
            return;
        }
        var cannon = GetNextCannon(nextCannonMethod);
        if (cannon == null) return;
        var shot = TakeFromPool(shotTemplate, cannon.Position);
        if (shot != null)
        {
            var end = cannon.Position + cannon.Forward * shotDistance;
            shot.Transform.MoveTo(end, shotSpeed).SpeedBased().WithEase(Ease.Linear).OnComplete(shotArrived ??= ShotArrived, shot);
        }
        if (sound3D) AudioEventsBroadcaster.Send3DAudioEvent(shotSound, cannon.Owner, EventOption.PLAY);
        else AudioEventsBroadcaster.SendAudioEvent(shotSound, EventOption.PLAY, null);
    }

    private void ShotArrived(object arrived)
    {
        var shot = (SceneObject)arrived;
        if (!shot.IsAlive()) return;
        shot.SetActive(false);
        if (impactTemplate != null) TakeFromPool(impactTemplate, shot.Transform.Position);
    }

    private SceneObject? TakeFromPool(ObjectTemplate template, Vector3 at)
    {
        if (PoolManager.Instance?.GetPool(template, true) is not { } pool) return null;
        if (registeredAhead.Remove(template, out var first))
        {
            // Where the pool would have been registered, making its first copies.
            foreach (var copy in first)
                if (madeAhead.Remove(copy) && copy.IsAlive()) Renew(copy.SceneObject);
        }
        var element = pool.GetElement(handedOutBefore ??= e => !madeAhead.Contains(e));
        if (element == null) return null;
        element.Transform.Position = at;
        element.Transform.Rotation = Quaternion.Identity;
        var o = element.SceneObject;
        // Where the pool would have made this copy now.
        if (madeAhead.Remove(element)) Renew(o);
        o.SetActive(true);
        o.Transform.Position = at;
        o.SetLayerRecursively(SceneObject.Layer);
        return o;
    }

    /// <summary>The particle systems of a copy made ahead take their seeds, in the order a new copy's do.</summary>
    private void Renew(SceneObject copy)
    {
        copy.GetAllInChildren(systems, true);
        foreach (var ps in systems) ps.Renew();
        systems.Clear();
    }

    /// <summary>The cannon to fire from: a random one, the next one in turn, or the current one.</summary>
    public Transform? GetNextCannon(NextCannonMethod _method)
    {
        if (cannons.Length == 0) return null;
        switch (_method)
        {
            case NextCannonMethod.Random:
                currentCannonIndex = SharedRandom.Range(0, cannons.Length);
                break;
            case NextCannonMethod.Lineal:
                currentCannonIndex++;
                if (currentCannonIndex >= cannons.Length) currentCannonIndex = 0;
                break;
        }
        currentCannonIndex = Math.Clamp(currentCannonIndex, 0, cannons.Length - 1);
        return cannons[currentCannonIndex];
    }
}

/// <summary>A shot: told to go, its particles stop and it is removed one second later, so its trail fades out.</summary>
public class ShotController : Component
{
    public const float FADE_SECONDS = 1f;

    public ParticleSystem? particle;

    public virtual void Reset() => particle = GetInChildren<ParticleSystem>(true);

    public void Destroy()
    {
        particle?.Stop(true);
        StartRoutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(FADE_SECONDS);
        World.Current.Destroy(SceneObject);
    }
}

/// <summary>A shot that flies by itself from where its cannon was to where its target was when it was fired.</summary>
public class SelfMoveShotController : ShotController
{
    public const float MIN_CURVE_SPEED = 0.01f;

    public Vector3 origin;
    public Vector3 target;
    public float speed;
    public Curve? speedCurve;
    public ObjectTemplate? explosionTemplate;

    public void StartMovingToTarget(Transform _origin, Transform _target, float _speed)
    {
        origin = _origin.Position;
        target = _target.Position;
        speed = _speed;
        StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        var a = 0f;
        while (a < 1f)
        {
            var c = speedCurve?.Evaluate(a) ?? 1f;
            if (c == 0f) c = MIN_CURVE_SPEED;
            a += speed * c * GameTime.Delta;
            Transform.Position = Vector3.Lerp(origin, target, MathF.Min(a, 1f));
            yield return null;
        }
        if (explosionTemplate != null) World.Current.Instantiate(explosionTemplate, null, Transform.Position, Quaternion.Identity);
        World.Current.Destroy(SceneObject);
    }
}
