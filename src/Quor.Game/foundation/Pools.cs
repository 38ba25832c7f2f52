using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace Core.Pools.JevvoPool;

/// <summary>
/// The scene's pools, one per object template, kept as children of the manager's object. Copies are made up front
/// and recycled by their active flag: a user activates what it gets and deactivates it to give it back.
/// Handing out an element in steady state allocates nothing.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    public readonly Dictionary<ObjectTemplate, Pool> pools = new();

    public Pool Register(ObjectTemplate prefab, Pool.InitFunc? _initMethod)
    {
        if (pools.TryGetValue(prefab, out var existing)) return existing;
        var obj = new SceneObject("Pool " + prefab.Name, Transform);
        var pool = obj.Add<Pool>();
        var size = 0;
        var action = Poolable.ACTION_WHEN_EMPTY.CREATE_NEW;
        var poolableType = typeof(Poolable);
        if (Pool.TemplatePoolable(prefab) is { } settings)
        {
            size = settings.poolSize;
            action = settings.actionWhenEmpty;
            poolableType = settings.GetType();
        }
        pools[prefab] = pool;
        pool.Init(prefab, size, action, _initMethod, poolableType);
        return pool;
    }

    public Pool? GetPool(ObjectTemplate prefab, bool registerIfNotYetRegistered)
    {
        if (pools.TryGetValue(prefab, out var pool)) return pool;
        return registerIfNotYetRegistered ? Register(prefab, null) : null;
    }

    public bool IsRegister(ObjectTemplate prefab) => pools.ContainsKey(prefab);

    public virtual SceneObject? Instantiate(ObjectTemplate _prefab) => Instantiate(_prefab, Vector3.Zero, Quaternion.Identity);

    public virtual SceneObject? Instantiate(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation) =>
        GetPool(_prefab, true)!.GetElement(_position, _rotation)?.SceneObject;

    public virtual SceneObject? Instantiate(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation, Vector3 _scale) =>
        GetPool(_prefab, true)!.GetElement(_position, _rotation, _scale)?.SceneObject;

    public virtual SceneObject? Instantiate(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation, bool getEnabled) =>
        GetPool(_prefab, true)!.GetElement(_position, _rotation, getEnabled)?.SceneObject;

    public virtual T? Instantiate<T>(ObjectTemplate _prefab) where T : class => Instantiate(_prefab)?.Get<T>();

    public virtual T? Instantiate<T>(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation) where T : class =>
        Instantiate(_prefab, _position, _rotation)?.Get<T>();

    public virtual T? Instantiate<T>(ObjectTemplate _prefab, Vector3 _position, Quaternion _rotation, bool getEnabled) where T : class =>
        Instantiate(_prefab, _position, _rotation, getEnabled)?.Get<T>();
}

/// <summary>
/// Copies of one template, ordered from least to most recently handed out. The pool never deactivates or destroys
/// anything, and only forgets copies that were destroyed; with <see cref="Poolable.ACTION_WHEN_EMPTY.CREATE_NEW"/> it grows by one copy whenever all are busy.
/// </summary>
public class Pool : Component
{
    public delegate void InitFunc(Poolable element);

    public readonly LinkedList<Poolable> pooledElements = new();
    public ObjectTemplate? prefab;
    public Poolable.ACTION_WHEN_EMPTY actionWhenEmpty;
    public Type poolableType = typeof(Poolable);
    public InitFunc? initMethod;

    private static readonly InitFunc defaultInit = SetActiveFalse;

    public void Init(ObjectTemplate _prefab, int _maxSize, Poolable.ACTION_WHEN_EMPTY _actionWhenEmpty, InitFunc? _initMethod) =>
        Init(_prefab, _maxSize, _actionWhenEmpty, _initMethod, TemplatePoolable(_prefab)?.GetType() ?? typeof(Poolable));

    internal void Init(ObjectTemplate _prefab, int _maxSize, Poolable.ACTION_WHEN_EMPTY _actionWhenEmpty, InitFunc? _initMethod, Type _poolableType)
    {
        prefab = _prefab;
        actionWhenEmpty = _actionWhenEmpty;
        poolableType = _poolableType;
        initMethod = _initMethod;
        pooledElements.Clear();
        for (var i = 0; i < _maxSize; i++) AddNewInstance(_initMethod);
    }

    public Poolable AddNewInstance(InitFunc? _initMethod)
    {
        var obj = World.Current.Instantiate(prefab ?? throw new InvalidOperationException("the pool has no template; call Init first"), null, Vector3.Zero, Quaternion.Identity);
        var element = obj.Get<Poolable>() ?? obj.Add((Poolable)Activator.CreateInstance(poolableType)!);
        pooledElements.AddLast(element);
        obj.SetParent(SceneObject, keepWorld: true);
        (_initMethod ?? defaultInit)(element);
        return element;
    }

    public Poolable? GetElement() => GetElement(null);

    /// <summary>
    /// The least recently handed out free copy, or with <paramref name="preferred"/> the least recently handed out free
    /// one it accepts, else the first free one.
    /// </summary>
    public Poolable? GetElement(Predicate<Poolable>? preferred)
    {
        Poolable? taken = null;
        LinkedListNode<Poolable>? firstFree = null;
        LinkedListNode<Poolable>? node = pooledElements.First;
        while (node != null)
        {
            var next = node.Next;
            // A copy destroyed with whatever it was put under is dropped, so the list does not fill with the dead.
            if (!node.Value.IsAlive()) pooledElements.Remove(node);
            else if (node.Value.IsAvailable())
            {
                firstFree ??= node;
                if (preferred == null || preferred(node.Value))
                {
                    taken = node.Value;
                    break;
                }
            }
            node = next;
        }
        if (taken == null && firstFree != null)
        {
            node = firstFree;
            taken = node.Value;
        }
        if (taken == null)
        {
            switch (actionWhenEmpty)
            {
                case Poolable.ACTION_WHEN_EMPTY.CREATE_NEW:
                    taken = AddNewInstance(initMethod);
                    node = pooledElements.Last;
                    break;
                case Poolable.ACTION_WHEN_EMPTY.RETURN_OLDEST:
                    node = pooledElements.First;
                    taken = node?.Value;
                    break;
            }
        }
        if (node != null && node != pooledElements.Last)
        {
            // Moving the node itself keeps the list allocation-free.
            pooledElements.Remove(node);
            pooledElements.AddLast(node);
        }
        return taken;
    }

    public Poolable? GetElement(Vector3 _position)
    {
        var e = GetElement();
        if (e != null) e.Transform.Position = _position;
        return e;
    }

    public Poolable? GetElement(Vector3 _position, Quaternion _rotation)
    {
        var e = GetElement(_position);
        if (e != null) e.Transform.Rotation = _rotation;
        return e;
    }

    public Poolable? GetElement(Vector3 _position, Quaternion _rotation, Vector3 _scale)
    {
        var e = GetElement(_position, _rotation);
        if (e != null) e.Transform.LocalScale = _scale;
        return e;
    }

    public Poolable? GetElement(Vector3 _position, Quaternion _rotation, bool getEnabled)
    {
        var e = GetElement(_position, _rotation);
        e?.SceneObject.SetActive(getEnabled);
        return e;
    }

    public void Initialize(InitFunc _initMethod)
    {
        foreach (var e in pooledElements) _initMethod(e);
    }

    public static void SetActiveFalse(Poolable _element) => _element.SceneObject.SetActive(false);

    /// <summary>The pool settings a template carries: the <see cref="Poolable"/> its build adds to the root, if any.</summary>
    internal static Poolable? TemplatePoolable(ObjectTemplate template) => TemplateSettings.Of(template);

    /// <summary>
    /// Templates are code that builds a tree, so their pool settings are read from one probe copy, built under an
    /// inactive holder (nothing of it is enabled or started) and destroyed at once; the answer is kept per template.
    /// </summary>
    private static class TemplateSettings
    {
        private sealed class Box(Poolable? settings) { public readonly Poolable? Settings = settings; }

        private static readonly ConditionalWeakTable<ObjectTemplate, Box> cache = new();

        static TemplateSettings() => StaticStateRegistry.Register(cache.Clear);

        public static Poolable? Of(ObjectTemplate template)
        {
            if (cache.TryGetValue(template, out var box)) return box.Settings;
            var holder = new SceneObject("Pool template probe");
            holder.SetActive(false);
            var copy = World.Current.Instantiate(template, holder.Transform);
            var found = copy.Get<Poolable>();
            Poolable? settings = null;
            if (found != null)
            {
                settings = (Poolable)Activator.CreateInstance(found.GetType())!;
                settings.poolSize = found.poolSize;
                settings.actionWhenEmpty = found.actionWhenEmpty;
            }
            World.Current.DestroyImmediate(holder);
            cache.Add(template, new Box(settings));
            return settings;
        }
    }
}

/// <summary>
/// On each pooled copy: free while its object is inactive. <see cref="poolSize"/> and <see cref="actionWhenEmpty"/>
/// are read from the template's own copy when its pool is made.
/// </summary>
public class Poolable : Component
{
    public enum ACTION_WHEN_EMPTY { RETURN_NULL = 0, RETURN_OLDEST = 1, CREATE_NEW = 2 }

    public int poolSize;
    public ACTION_WHEN_EMPTY actionWhenEmpty = ACTION_WHEN_EMPTY.CREATE_NEW;

    public virtual bool IsAvailable() => !SceneObject.ActiveSelf;
}

/// <summary>Registers its templates with the scene's pool manager when it starts.</summary>
public class PoolInitializer : Component
{
    public ObjectTemplate[] prefabsToRegister = Array.Empty<ObjectTemplate>();

    protected override void OnStart() => RegisterPrefabs();

    public virtual void RegisterPrefabs()
    {
        var manager = PoolManager.Instance;
        if (manager == null) return;
        foreach (var p in prefabsToRegister) manager.Register(p, null);
    }
}

/// <summary>Gives its copy back (deactivates it) <see cref="disableTime"/> seconds of game time after each activation.</summary>
public class DisableOnTime : Component
{
    public float disableTime = 5f;

    static DisableOnTime() => MethodRegistry.Register<DisableOnTime>(nameof(Disable), static c => c.Disable());

    protected override void OnEnable() => Schedule(nameof(Disable), disableTime);

    protected override void OnDisable() => CancelScheduled(nameof(Disable));

    public void Disable() => SceneObject.SetActive(false);
}
