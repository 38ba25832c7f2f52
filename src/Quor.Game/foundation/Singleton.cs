using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Debug;

namespace TamblinGames.Core.Utils;

/// <summary>
/// One shared instance of a component class X deriving from <c>Singleton&lt;X&gt;</c>, reached through
/// <see cref="Instance"/>: an instance already in the loaded scenes is found, otherwise one is made from the template
/// "Singleton/X" or as a bare object, on first use. Once the application quits the class is closed: nothing is found
/// or made again. Destroy and unsubscribe code asks <see cref="IsInstanceValid"/> first so shutting down never makes one.
/// Each closed class has its own statics and its own re-entrant lock (creation code may ask for the instance again).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;
    private static bool disallowToCreate;
    private static readonly object _lock = new();
    private static float lastTimeExistenceCheck = -99999f;
    private static bool exist;

    static Singleton() => StaticStateRegistry.Register(ResetStatics);

    private static void ResetStatics()
    {
        lock (_lock)
        {
            instance = null;
            disallowToCreate = false;
            lastTimeExistenceCheck = -99999f;
            exist = false;
        }
    }

    /// <summary>Callbacks run just before the application quits, on the instance.</summary>
    public Action? OnBeforeApplicationQuit;

    public static T? Instance
    {
        get
        {
            // The common case, a live instance, needs no lock: the statics are only written under it.
            var current = instance;
            if (!Volatile.Read(ref disallowToCreate) && current.IsAlive()) return current;
            lock (_lock)
            {
                if (disallowToCreate)
                {
                    Logger.LogWarning("[Singleton] Instance '{0}' already destroyed on application quit. Won't create again - returning null.", typeof(T).FullName);
                    return null;
                }
                if (!instance.IsAlive())
                {
                    instance = null;
                    var found = FindActive(out var count);
                    instance = found;
                    if (count > 1)
                        throw new InvalidOperationException("[Singleton] " + typeof(T).Name + "  Something went really wrong - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    if (instance == null) instance = Create();
                }
                return instance;
            }
        }
    }

    public static bool IsInstanceValid
    {
        get
        {
            var current = instance;
            if (!Volatile.Read(ref disallowToCreate))
            {
                if (current.IsAlive()) return true;
                // With no instance, the search made at this game time answers for it, as it would under the lock.
                if (lastTimeExistenceCheck >= GameTime.Now) return exist;
            }
            lock (_lock)
            {
                if (disallowToCreate) return false;
                if (instance.IsAlive()) return true;
                return ExistObjectOfThisType;
            }
        }
    }

    /// <summary>
    /// The instance when <see cref="IsInstanceValid"/> holds, else null; never makes one. The same as asking the two in
    /// turn, with one reading of the statics when the instance is live.
    /// </summary>
    public static T? ValidInstance
    {
        get
        {
            var current = instance;
            if (!Volatile.Read(ref disallowToCreate) && current.IsAlive()) return current;
            return IsInstanceValid ? Instance : null;
        }
    }

    public static bool AppIsQuitting
    {
        get { lock (_lock) return disallowToCreate; }
    }

    /// <summary>Whether a loaded object carries a component of this class; searched at most once per game-time value.</summary>
    public static bool ExistObjectOfThisType
    {
        get
        {
            var now = GameTime.Now;
            if (lastTimeExistenceCheck < now)
            {
                lastTimeExistenceCheck = now;
                exist = World.Current.FindFirst<T>(includeInactive: true) != null;
            }
            return exist;
        }
    }

    /// <summary>
    /// The first component of the class whose object is active and which is enabled, and how many there are.
    /// Activity is read from the flags (not from the engine's live state) so that a component inside its own
    /// creation call, which asks for the instance again, is found.
    /// </summary>
    private static T? FindActive(out int count)
    {
        T? first = null;
        count = 0;
        var all = World.Current.FindAll<T>(includeInactive: true);
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            first ??= c;
            count++;
        }
        return first;
    }

    private static T? Create()
    {
        var name = typeof(T).Name;
        var template = ResourceLibrary.LoadTemplate("Singleton/" + name);
        if (template != null)
        {
            var copy = World.Current.Instantiate(template);
            copy.Name = name;
            return copy.Get<T>();
        }
        var obj = new SceneObject(name);
        return obj.Add<T>();
    }

    /// <summary>The object is being destroyed: the class has no instance until it is searched for again.</summary>
    protected override void OnDestroy()
    {
        lock (_lock) instance = null;
    }

    /// <summary>The application quits: the quit callbacks run, then the class is closed for the rest of the run.</summary>
    protected override void OnApplicationQuit()
    {
        OnBeforeApplicationQuit?.Invoke();
        lock (_lock) disallowToCreate = true;
    }
}
