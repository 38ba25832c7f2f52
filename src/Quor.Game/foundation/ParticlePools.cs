using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Core.Pools.JevvoPool;

/// <summary>
/// A pooled particle effect: free once its particle system has stopped playing (stopped and its last particle
/// gone), whether or not its object is still active. A system on an inactive object never runs, so it counts as
/// stopped. Without any particle system the element follows the plain rule (free while its object is inactive).
/// </summary>
public class ParticlePoolable : Poolable
{
    /// <summary>The effect's system; when not set, the one on this element's own object.</summary>
    public ParticleSystem? particleSystem;

    protected override void OnCreate()
    {
        base.OnCreate();
        particleSystem ??= SceneObject.Get<ParticleSystem>();
    }

    /// <summary>The system the element plays: the one set, else the one on its own object.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (!particleSystem.IsAlive()) particleSystem = SceneObject.Get<ParticleSystem>();
            return particleSystem;
        }
    }

    public override bool IsAvailable()
    {
        var ps = System;
        if (ps == null) return base.IsAvailable();
        return !ps.IsPlaying || !ps.SceneObject.ActiveInHierarchy;
    }
}

/// <summary>
/// The scene's pool manager for particle effects: handing out an effect placed with a scale also plays it (with
/// the systems under it). Being a <see cref="PoolManager"/>, it is the scene's one pool manager when present.
/// </summary>
public class ParticlesPoolManager : PoolManager
{
    public override SceneObject? Instantiate(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation, Vector3 _scale)
    {
        var obj = base.Instantiate(_prefab, _position, _rotation, _scale);
        if (obj?.Get<Poolable>() is ParticlePoolable element && element.System is { } ps) ps.Play(true);
        return obj;
    }
}

/// <summary>Registers its particle templates when it starts; their copies stay active (a stopped system is free).</summary>
public class ParticlesPoolInitializer : PoolInitializer
{
    private static readonly Pool.InitFunc keepAsIs = static _ => { };

    public override void RegisterPrefabs()
    {
        var manager = PoolManager.Instance;
        if (manager == null) return;
        foreach (var p in prefabsToRegister) manager.Register(p, keepAsIs);
    }
}
