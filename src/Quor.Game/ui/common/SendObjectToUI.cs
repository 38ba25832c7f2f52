using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

namespace QuorCasual.Utils;

/// <summary>
/// Flies objects from the world to an element of the interface: the objects are made from templates under the
/// component, then launched one after another along a bent path while they shrink to <see cref="finalScale"/>.
/// When the last one lands, the final particle plays there, the caller is told, and the component's object goes
/// <see cref="destroyTime"/> seconds later (taking the objects with it).
/// </summary>
public class SendObjectToUI : Component
{
    public ParticleSystem? finalParticle;
    public Transform?[] objects = Array.Empty<Transform?>();
    public float duration = 0.9f;
    public Vector3 finalScale = Vector3.Zero;
    public Ease movementCurve = Ease.InCubic;
    public Ease scaleCurve = Ease.InCubic;
    public float durationBetweenObjects = 0.2f;
    public float destroyTime = 1f;

    /// <summary>Makes one object per template under the component, at its origin, in the templates' order.</summary>
    public virtual void InstantiateObjects(IReadOnlyList<ObjectTemplate> templates)
    {
        var made = new Transform?[templates.Count];
        for (var i = 0; i < templates.Count; i++)
        {
            var obj = World.Current.Instantiate(templates[i], Transform);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            made[i] = obj.Transform;
        }
        objects = made;
    }

    /// <summary>
    /// Starts the flight to the destination: its point on the destination camera's screen (its own position on an
    /// overlay interface, without a camera) taken back into the world through this camera. Returns at once.
    /// </summary>
    public virtual void MoveObject(Transform destination, Camera? thisCamera, Camera? destinationCamera, Action? onComplete)
    {
        var world = ToThisCamera(destination.Position, thisCamera, destinationCamera);
        StartRoutine(MoveTo(world, onComplete));
    }

    /// <summary>The world point under this camera that shows where the destination camera shows <paramref name="destination"/>.</summary>
    public Vector3 ToThisCamera(Vector3 destination, Camera? thisCamera, Camera? destinationCamera)
    {
        var screen = destinationCamera != null ? destinationCamera.WorldToScreenPoint(destination) : destination;
        if (thisCamera == null) return destination;
        if (destinationCamera == null) screen.Z = thisCamera.WorldToScreenPoint(Transform.Position).Z;
        return thisCamera.ScreenToWorldPoint(screen);
    }

    public virtual IEnumerator MoveTo(Vector3 destination, Action? onComplete)
    {
        Transform? last = null;
        foreach (var o in objects)
            if (o != null && o.Owner.IsAlive()) last = o;
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o == null || !o.Owner.IsAlive()) continue;
            var start = o.Position;
            var path = new[] { start, Vector3.Lerp(start, destination, 0.5f), destination };
            o.MoveAlongPath(path, duration, PathKind.CatmullRom, 10).WithEase(movementCurve).SetTarget(o.Owner);
            var scale = o.ScaleTo(finalScale, duration).WithEase(scaleCurve).SetTarget(o.Owner);
            if (ReferenceEquals(o, last)) scale.OnComplete(() => Arrived(destination, onComplete));
            yield return Wait.Seconds(durationBetweenObjects);
        }
    }

    private void Arrived(Vector3 destination, Action? onComplete)
    {
        if (!this.IsAlive()) return;
        if (finalParticle.IsAlive())
        {
            finalParticle.Transform.Position = destination;
            finalParticle.Play(true);
        }
        onComplete?.Invoke();
        StartRoutine(DestroyThis(destroyTime));
    }

    public virtual IEnumerator DestroyThis(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        SceneObject.Destroy();
    }

    /// <summary>A particle buffer of the system's capacity and a timer per slot, each starting between −0.7 and 0; kept when big enough.</summary>
    public virtual void InitializeIfNeeded(ref Particle[]? buffer, ref float[]? timers, ParticleSystem system)
    {
        if (buffer != null && buffer.Length >= system.MaxParticles) return;
        buffer = new Particle[system.MaxParticles];
        timers = new float[system.MaxParticles];
        for (var i = 0; i < timers.Length; i++) timers[i] = SharedRandom.Range(-0.7f, 0f);
    }
}

/// <summary>
/// Flies the particles of its objects instead of the objects: each particle, after its own random delay, closes a
/// growing share of its distance to the destination every frame and is parked out of sight once there. The caller
/// is told once per object: when that object's last particle arrives, or, should none arrive, when the flight's
/// time is over, so a caller never waits for ever.
/// </summary>
public class SendParticleToUI : SendObjectToUI
{
    public static readonly Vector3 PARKED = new(1000f, 1000f, 1000f);
    public const float ARRIVED_SQUARED_DISTANCE = 0.9f;

    public override IEnumerator MoveTo(Vector3 destination, Action? onComplete)
    {
        foreach (var o in objects)
        {
            if (o == null || !o.Owner.IsAlive()) continue;
            StartRoutine(MoveParticles(o, destination - o.Position, onComplete));
        }
        yield return Wait.NextFrame;
    }

    public IEnumerator MoveParticles(Transform obj, Vector3 destination, Action? onComplete)
    {
        var system = obj.Owner.IsAlive() ? obj.Owner.GetInChildren<ParticleSystem>(true) : null;
        if (system == null) yield break;
        Particle[]? buffer = null;
        float[]? timers = null;
        InitializeIfNeeded(ref buffer, ref timers, system);
        var elapsed = 0f;
        var reported = false;
        void Report()
        {
            if (reported) return;
            reported = true;
            onComplete?.Invoke();
            StartRoutine(DestroyThis(destroyTime));
        }
        var rate = 1f / MathF.Max(duration - 0.2f, 1e-3f);
        while (elapsed < duration && system.IsAlive())
        {
            var dt = GameTime.Delta;
            elapsed += dt;
            for (var i = 0; i < timers!.Length; i++) timers[i] += dt * rate;
            var live = system.GetParticles(buffer!);
            for (var i = 0; i < live; i++)
            {
                ref var p = ref buffer![i];
                if (timers[i] < 0f) continue;
                p.Position = Vector3.Lerp(p.Position, destination, MathF.Min(timers[i], 1f));
                if (Vector3.DistanceSquared(p.Position, destination) >= ARRIVED_SQUARED_DISTANCE) continue;
                if (i + 1 == live) Report();
                timers[i] = -4000f;
                p.Position = PARKED;
            }
            system.SetParticles(buffer!, live);
            yield return Wait.NextFrame;
        }
        // The flight's time is over (or its particles went) before the last particle arrived: report all the same.
        Report();
    }
}
