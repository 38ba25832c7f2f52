using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace TamblinGames.Engine.Particles;

/// <summary>
/// Exactly one live copy per particle-effect template, moved and replayed on demand. Copies live under the board's
/// effects container (or under this manager when there is no board). A play starts at the end of the frame, so
/// several plays of one effect in a frame play its one copy once, at the last position asked for; an effect played
/// again later moves that same copy. Emitting uses each system's <see cref="ParticleBurstQuantity"/>.
/// Playing and emitting a cached effect allocates nothing.
/// </summary>
public sealed class ParticleSystemManager : Singleton<ParticleSystemManager>
{
    /// <summary>What is kept of one cached effect.</summary>
    public sealed class ParticleCacheData
    {
        public required SceneObject instantiatedGameObject;
        /// <summary>Every system of the copy and its descendants, in hierarchy order, the copy's own first.</summary>
        public required ParticleSystem[] cachedParticleSystem;
        /// <summary>Every burst count of the copy and its descendants, in the same order.</summary>
        public required ParticleBurstQuantity[] burstQuantity;
        public required Transform cachedTransform;
        public Quaternion originalRotation;
    }

    /// <summary>When set, every cached effect is a copy of this instead of the template asked for.</summary>
    public ObjectTemplate? debugParticle;

    public readonly Dictionary<ObjectTemplate, ParticleCacheData> particleObjectReferences = new();

    private readonly List<ParticleSystem> playAtFrameEnd = new();
    private Routine? frameEndPlayer;

    /// <summary>Makes (and deactivates) the template's copy; none when the template is already cached.</summary>
    public SceneObject? CacheParticleSystem(ObjectTemplate _particleGameObject)
    {
        if (IsCached(_particleGameObject)) return null;
        var copy = World.Current.Instantiate(debugParticle ?? _particleGameObject, EffectsContainer());
        return Cache(_particleGameObject, copy);
    }

    /// <summary>Caches an object already made as the template's copy; none when the template is already cached.</summary>
    public SceneObject? CacheParticleSystem(ObjectTemplate _particleGameObject, SceneObject _instance)
    {
        if (IsCached(_particleGameObject)) return null;
        _instance.SetParent(EffectsContainer().Owner, keepWorld: true);
        return Cache(_particleGameObject, _instance);
    }

    /// <summary>Plays at a position with the copy's cached rotation.</summary>
    public void Play(ObjectTemplate _particleGameObject, Vector3 _position, bool _autoCache) =>
        Play(_particleGameObject, _position, Vector3.Zero, true, _autoCache);

    /// <summary>Plays at a position, turned to look along the direction <paramref name="_rotation"/>.</summary>
    public void Play(ObjectTemplate _particleGameObject, Vector3 _position, Vector3 _rotation, bool _autoCache) =>
        Play(_particleGameObject, _position, _rotation, false, _autoCache);

    public void Play(ObjectTemplate _particleGameObject, Vector3 _position, Vector3 _rotation, bool _useDefaultRotation, bool _autoCache)
    {
        var data = Prepare(_particleGameObject, _position, _rotation, _useDefaultRotation, _autoCache);
        if (data == null || data.cachedParticleSystem.Length == 0) return;
        var first = data.cachedParticleSystem[0];
        if (!IsQueued(first)) playAtFrameEnd.Add(first);
        if (frameEndPlayer == null || frameEndPlayer.IsDone) frameEndPlayer = StartRoutine(PlayAtFrameEnds());
    }

    /// <summary>Emits each system's burst count, with the cached rotation.</summary>
    public void Emit(ObjectTemplate _particleGameObject, Vector3 _position, bool _autoCache) =>
        Emit(_particleGameObject, _position, Vector3.Zero, 0, true, _autoCache);

    /// <summary>Emits each system's burst count, looking along <paramref name="_rotation"/>.</summary>
    public void Emit(ObjectTemplate _particleGameObject, Vector3 _position, Vector3 _rotation, bool _autoCache) =>
        Emit(_particleGameObject, _position, _rotation, 0, false, _autoCache);

    /// <summary>Emits <paramref name="_quantity"/> particles from every system (0: each system's burst count).</summary>
    public void Emit(ObjectTemplate _particleGameObject, Vector3 _position, int _quantity, bool _autoCache) =>
        Emit(_particleGameObject, _position, Vector3.Zero, _quantity, true, _autoCache);

    public void Emit(ObjectTemplate _particleGameObject, Vector3 _position, Vector3 _rotation, int _quantity, bool _autoCache) =>
        Emit(_particleGameObject, _position, _rotation, _quantity, false, _autoCache);

    private void Emit(ObjectTemplate template, Vector3 position, Vector3 direction, int quantity, bool useDefaultRotation, bool autoCache)
    {
        var data = Prepare(template, position, direction, useDefaultRotation, autoCache);
        if (data == null) return;
        var systems = data.cachedParticleSystem;
        var bursts = data.burstQuantity;
        // An effect not fully set up for emitting is also played, turned the same way as the emit.
        if (bursts.Length != systems.Length) Play(template, position, direction, useDefaultRotation, autoCache);
        for (var i = 0; i < systems.Length; i++)
        {
            if (quantity != 0)
            {
                systems[i].Emit(quantity);
                continue;
            }
            if (i >= bursts.Length)
            {
                Debug.LogError("No burst quantity index for: " + Name + " " + i);
                continue;
            }
            systems[i].Emit(bursts[i].burstQuantity);
        }
    }

    private bool IsCached(ObjectTemplate template)
    {
        if (!particleObjectReferences.TryGetValue(template, out var data)) return false;
        if (data.instantiatedGameObject.IsAlive()) return true;
        // The copy went with its container (a scene change): cache afresh.
        particleObjectReferences.Remove(template);
        return false;
    }

    private Transform EffectsContainer()
    {
        if (Singleton<Match3Manager>.IsInstanceValid && Match3Manager.Instance?.fxPool is { } fx && fx.Owner.IsAlive()) return fx;
        return Transform;
    }

    private SceneObject Cache(ObjectTemplate template, SceneObject copy)
    {
        var data = new ParticleCacheData
        {
            instantiatedGameObject = copy,
            cachedParticleSystem = copy.GetAllInChildren<ParticleSystem>(includeInactive: true).ToArray(),
            burstQuantity = copy.GetAllInChildren<ParticleBurstQuantity>(includeInactive: true).ToArray(),
            cachedTransform = copy.Transform,
            originalRotation = copy.Transform.Rotation,
        };
        if (data.cachedParticleSystem.Length != data.burstQuantity.Length)
            Debug.LogWarning("You have forgot to add the ParticleBurstQuantity script on the particleSystem: " + copy.Name + " you should only use Emit");
        particleObjectReferences[template] = data;
        copy.SetActive(false);
        return copy;
    }

    private ParticleCacheData? Prepare(ObjectTemplate template, Vector3 position, Vector3 direction, bool useDefaultRotation, bool autoCache)
    {
        if (autoCache) CacheParticleSystem(template);
        if (!IsCached(template))
        {
            Debug.LogError(string.Format("You are trying to emit from {0} without having caching it before", template.Name));
            return null;
        }
        var data = particleObjectReferences[template];
        data.cachedTransform.Position = position;
        // A zero direction has nothing to look along: the cached rotation is kept.
        data.cachedTransform.Rotation = useDefaultRotation || direction.LengthSquared() < 1e-12f
            ? data.originalRotation
            : Rotations.LookRotation(direction, Vector3.UnitY);
        data.instantiatedGameObject.SetActive(true);
        return data;
    }

    private bool IsQueued(ParticleSystem system)
    {
        for (var i = 0; i < playAtFrameEnd.Count; i++)
            if (ReferenceEquals(playAtFrameEnd[i], system)) return true;
        return false;
    }

    private IEnumerator PlayAtFrameEnds()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            for (var i = 0; i < playAtFrameEnd.Count; i++)
                if (playAtFrameEnd[i].IsAlive()) playAtFrameEnd[i].Play(true);
            playAtFrameEnd.Clear();
        }
    }
}

/// <summary>How many particles a system of an effect sends out when the effect is emitted by burst.</summary>
public sealed class ParticleBurstQuantity : Component
{
    public int burstQuantity;
}

/// <summary>
/// A button that plays an effect 6 units in front of the main camera, somewhere inside a unit sphere around that
/// point. The effect is cached when this is created.
/// </summary>
public sealed class ParticleSystemManagerDemo : Component
{
    public ObjectTemplate? particlesPrefab;
    public Button? button;

    private Action? onClick;

    protected override void OnCreate()
    {
        if (particlesPrefab != null) ParticleSystemManager.Instance?.CacheParticleSystem(particlesPrefab);
    }

    protected override void OnEnable()
    {
        if (!button.IsAlive()) return;
        onClick ??= PlayInFrontOfCamera;
        button.OnClick.AddListener(onClick);
    }

    protected override void OnDisable()
    {
        if (button.IsAlive() && onClick != null) button.OnClick.RemoveListener(onClick);
    }

    public void PlayInFrontOfCamera()
    {
        var camera = Camera.Main;
        if (particlesPrefab == null || camera == null) return;
        var t = camera.Transform;
        var at = t.Position + t.Forward * 6f + SharedRandom.InsideUnitSphere;
        ParticleSystemManager.Instance?.Play(particlesPrefab, at, false);
    }
}
