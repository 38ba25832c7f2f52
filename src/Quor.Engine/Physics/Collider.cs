using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Physics;

/// <summary>
/// A shape in 3D world space placed, turned and scaled by its object's transform. A trigger reports overlaps;
/// two solid colliders report touches. A disabled collider (or one on an inactive object) takes part in nothing:
/// its overlaps end (with exit calls) at the next pass and ray casts miss it.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private int cachedVersion = int.MinValue;
    internal Bounds bounds;
    internal PhysicsWorld? physics;
    /// <summary>The physics pass that collected this collider, and the one that placed it in the sweep order.</summary>
    internal int collectedPass;
    internal int placedPass;
    /// <summary>Its place in its physics world's list of colliders, or -1.</summary>
    internal int physicsSlot = -1;
    private int listenerScanCount = -1;
    private Component? listenerScanLast;
    private bool hasTriggerListener, hasCollisionListener;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The world-space box around the shape, as placed now.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return bounds;
        }
    }

    protected internal override void OnCreate()
    {
        physics = PhysicsWorld.Of(World.Current);
        physics.Register(this);
    }

    protected internal override void OnDestroy() => physics?.Unregister(this);

    /// <summary>Shape settings changed; the world shape is worked out again when next needed.</summary>
    protected void ShapeChanged() => cachedVersion = int.MinValue;

    internal void Refresh()
    {
        if (!IsCreatedOnObject) return;
        var v = Transform.Version;
        if (v == cachedVersion) return;
        cachedVersion = v;
        UpdateWorldShape();
    }

    private bool IsCreatedOnObject => physics != null;

    /// <summary>
    /// Whether the object has any trigger (or collision) listener; the pass skips objects without. The scan is
    /// kept while the object's component count and last component stay the same.
    /// </summary>
    internal bool HasListener(bool trigger)
    {
        var comps = SceneObject.Components;
        var last = comps.Count > 0 ? comps[^1] : null;
        if (comps.Count != listenerScanCount || !ReferenceEquals(last, listenerScanLast))
        {
            listenerScanCount = comps.Count;
            listenerScanLast = last;
            hasTriggerListener = hasCollisionListener = false;
            for (var i = 0; i < comps.Count; i++)
            {
                hasTriggerListener |= comps[i] is ITriggerListener;
                hasCollisionListener |= comps[i] is ICollisionListener;
            }
        }
        return trigger ? hasTriggerListener : hasCollisionListener;
    }

    /// <summary>Works out the world shape and <see cref="bounds"/> from the transform.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Distance along the ray to the shape's surface, when the ray starts outside it and meets it within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastShape(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);
}
