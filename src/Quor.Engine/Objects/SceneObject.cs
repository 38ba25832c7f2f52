using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Scenes;

namespace Quor.Engine.Objects;

/// <summary>
/// A named object in a scene: a transform, ordered children and components. Objects are created in the
/// active scene (or under a parent, in the parent's scene). Destroying an object destroys its children.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private bool activeSelf = true;
    private int layer;
    internal readonly List<Component> components = new();
    internal Scene? scene;
    private static int lastComponentsVersion;

    /// <summary>
    /// Changes whenever a component is added to the object or taken from it, to a number no other object has had,
    /// so look-ups kept beside a component (copied with it) can tell they are out of date.
    /// </summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The last number given by <see cref="ComponentsChanged()"/>: it changes whenever any object's components do.</summary>
    internal static int LastComponentsVersion => Volatile.Read(ref lastComponentsVersion);

    internal void ComponentsChanged() => ComponentsVersion = Interlocked.Increment(ref lastComponentsVersion);

    /// <summary>
    /// Takes the next <paramref name="count"/> component versions at once and answers the first, for objects whose
    /// components change one after another: the same numbers as <paramref name="count"/> <see cref="ComponentsChanged()"/> in a row.
    /// </summary>
    internal static int TakeComponentsVersions(int count) => Interlocked.Add(ref lastComponentsVersion, count) - count + 1;

    /// <summary><see cref="ComponentsChanged()"/> with a number <see cref="TakeComponentsVersions"/> answered.</summary>
    internal void ComponentsChanged(int version) => ComponentsVersion = version;

    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, World.Current) { }

    /// <summary>The recorded tree this object belongs to, when its template's instances are brought back after a destroy.</summary>
    internal RecycledTree? recycledTree;

    /// <summary>A destroyed object of a recorded tree made new again: a new identity (<paramref name="id"/>, taken for it) and the recorded flags, detached and inactive.</summary>
    internal void Revive(string name, string tag, int layer, bool active, int id)
    {
        IsDestroyed = false;
        IsDestroyPending = false;
        TakeIdentity(id);
        Name = name;
        Tag = tag;
        Layer = layer;
        activeSelf = active;
        ActiveInHierarchy = false;
        Transform.Parent = null;
    }

    internal SceneObject(string name, Transform? parent, World world)
    {
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        if (parent != null)
        {
            world.AttachChild(this, parent.Owner, keepWorld: false);
        }
        else
        {
            world.AttachRoot(this, world.Scenes.ActiveSceneForNewObjects);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    public Scene Scene => scene ?? throw new InvalidOperationException("the object is not in a scene");
    public SceneObject? Parent => Transform.Parent?.Owner;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Layer 0..31; objects keep their own layer (children are not changed).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), "a layer is 0..31");
            if (layer == value) return;
            layer = value;
            LayerVersion++;
        }
    }

    /// <summary>Bumped whenever any object moves to another layer.</summary>
    internal static int LayerVersion { get; private set; }

    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in Transform.children) c.Owner.SetLayerRecursively(value);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        World.Current.RefreshActive(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // Components.

    public T Add<T>() where T : Component, new() =>
        Add(recycledTree is { Creating: true } tree ? tree.MadeByCreation<T>(this, World.Current.Recycler.ConstructedStates) : new T());

    /// <summary>Adds a component made by the caller; its creation callback runs before this returns.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to the destroyed object '{Name}'");
        World.Current.AddComponent(this, component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T result) where T : class
    {
        result = Get<T>()!;
        return result != null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>Depth-first: own components first, then each child in order. Inactive objects are skipped unless asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in Transform.children)
        {
            var found = c.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(into);
        foreach (var c in Transform.children) c.Owner.GetAllInChildren(into, includeInactive);
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInParents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var o = this; o != null; o = o.Parent)
            if (includeInactive || o.ActiveInHierarchy) o.GetAll(list);
        return list;
    }

    // Hierarchy.

    /// <summary>
    /// Set on an object lent to another tree (a pooled effect shown under a tile, say): when an ancestor of it is
    /// destroyed, this runs first and may take the object out of that tree, so that it does not go with it.
    /// Destroying the object itself destroys it as usual.
    /// </summary>
    public Action<SceneObject>? OnHostDestroy { get; set; }

    public void SetParent(SceneObject? parent, bool keepWorld = true) => World.Current.Reparent(this, parent, keepWorld);

    public int GetSiblingIndex()
    {
        var list = Transform.Parent?.children;
        if (list != null) return list.IndexOf(Transform);
        return scene?.roots.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Transform.Parent is { } p)
        {
            p.children.RemoveSame(Transform);
            p.children.Insert(Math.Clamp(index, 0, p.children.Count), Transform);
        }
        else if (scene != null)
        {
            scene.roots.RemoveSame(this);
            scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), this);
        }
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    // Messages.

    /// <summary>Calls the registered method <paramref name="method"/> on every live component of this object.</summary>
    public bool SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !MethodRegistry.TryGet(c.GetType(), method, out var call)) continue;
            any = true;
            World.Current.Invoke(c, call, argument, method);
        }
        if (!any && requireReceiver) EngineLog.Warning($"SendMessage {method} has no receiver on '{Name}'", this);
        return any;
    }

    /// <summary>Sends to this object, then to each ancestor.</summary>
    public bool SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        var any = false;
        for (var o = this; o != null; o = o.Parent) any |= o.SendMessage(method, argument);
        if (!any && requireReceiver) EngineLog.Warning($"SendMessageUpwards {method} has no receiver from '{Name}'", this);
        return any;
    }

    /// <summary>Sends to this object and every descendant, depth-first.</summary>
    public bool BroadcastMessage(string method, object? argument = null)
    {
        var any = SendMessage(method, argument);
        for (var i = 0; i < Transform.children.Count; i++) any |= Transform.children[i].Owner.BroadcastMessage(method, argument);
        return any;
    }

    public void Destroy(float delay = 0f) => World.Current.Destroy(this, delay);

    public override string ToString() => Name;

    internal void SetLocalPlacement(Vector3 p, Quaternion r, Vector3 s) => Transform.SetLocalRaw(p, r, s);
}
