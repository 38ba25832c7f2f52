using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Scenes;

/// <summary>
/// The catalogue of scenes and the loaded ones. Loads happen at a safe point, the start of a frame:
/// a synchronous load asked for during a frame completes at the start of the next one. A single load
/// destroys the objects of every loaded scene but the persistent one (their destroy callbacks run), raises
/// <see cref="SceneUnloaded"/> for each, builds the new scene, makes it active and raises
/// <see cref="ActiveSceneChanged"/> and then <see cref="SceneLoaded"/>.
/// </summary>
public sealed class SceneSystem
{
    private readonly World world;
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly List<SceneDefinition> byIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pending = new();
    private Scene? active;
    internal Scene? building;

    /// <summary>
    /// Whether a single load collects the memory of the scenes it unloaded before it builds the new one: a full,
    /// compacting collection, so that the pictures, sounds and objects only they held go at once (and the window's
    /// copies of those pictures with them) rather than at some later collection, which a game that allocates nothing
    /// in play may not reach for many levels. Off by default (a headless test loads scenes by the thousand); the
    /// program turns it on. The pause falls behind the loading screen.
    /// </summary>
    public bool CollectOnSingleLoad { get; set; }

    /// <summary>Full collections made by single loads so far.</summary>
    public int LoadCollections { get; private set; }

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    public int SimulatedLoadFrames { get; set; } = 3;

    internal SceneSystem(World world)
    {
        this.world = world;
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
        Untitled = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(Untitled);
        active = Untitled;
    }

    /// <summary>Holds objects that survive single loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene that exists before any registered scene was loaded.</summary>
    public Scene Untitled { get; }

    public Scene ActiveScene => active ?? Untitled;
    public IReadOnlyList<Scene> Loaded => loaded;
    public int LoadedCount => loaded.Count;
    public IReadOnlyList<SceneDefinition> Catalogue => byIndex;
    public bool IsBusy => pending.Count > 0;

    internal Scene ActiveSceneForNewObjects => building ?? ActiveScene;

    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public SceneDefinition Register(string name, Action<Scene> build)
    {
        if (byName.ContainsKey(name)) throw new InvalidOperationException($"the scene '{name}' is registered already");
        var def = new SceneDefinition(name, byIndex.Count, build);
        byName[name] = def;
        byIndex.Add(def);
        return def;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);

    public string? NameOfIndex(int buildIndex) => (uint)buildIndex < (uint)byIndex.Count ? byIndex[buildIndex].Name : null;

    public Scene? GetLoaded(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        if (scene == active) return true;
        var old = ActiveScene;
        active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Loads at the start of the next frame (at once when no frame is running).</summary>
    public SceneLoadOperation? Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!byName.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not in the scene catalogue");
            return null;
        }
        var op = new SceneLoadOperation(name, mode, isUnload: false) { framesLoading = int.MaxValue };
        if (!world.InFrame)
        {
            // No frame is running, so this is a safe point: load now, leaving other pending operations alone.
            op.Scene = Activate(byName[name], mode);
            op.Complete();
            return op;
        }
        pending.Add(op);
        return op;
    }

    public SceneLoadOperation? Load(int buildIndex, LoadMode mode = LoadMode.Single) =>
        NameOfIndex(buildIndex) is { } n ? Load(n, mode) : LogMissingIndex(buildIndex);

    /// <summary>Loads over several frames; progress waits at 0.9 while activation is not allowed.</summary>
    public SceneLoadOperation? LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        if (!byName.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not in the scene catalogue");
            return null;
        }
        var op = new SceneLoadOperation(name, mode, isUnload: false);
        pending.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) =>
        NameOfIndex(buildIndex) is { } n ? LoadAsync(n, mode) : LogMissingIndex(buildIndex);

    private static SceneLoadOperation? LogMissingIndex(int i)
    {
        EngineLog.Error($"No scene has build index {i}");
        return null;
    }

    public SceneLoadOperation? UnloadAsync(string name) => GetLoaded(name) is { } s ? UnloadAsync(s) : null;

    public SceneLoadOperation? UnloadAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) return null;
        var op = new SceneLoadOperation(scene.Name, LoadMode.Additive, isUnload: true) { unloadTarget = scene };
        pending.Add(op);
        return op;
    }

    /// <summary>Advances pending operations; runs at the start of every frame.</summary>
    internal void ProcessPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.IsUnload)
            {
                pending.RemoveAt(i--);
                Unload(op.unloadTarget!);
                op.Complete();
                continue;
            }
            if (op.framesLoading < SimulatedLoadFrames)
            {
                op.framesLoading++;
                op.Progress = 0.9f * op.framesLoading / Math.Max(1, SimulatedLoadFrames);
                continue;
            }
            op.Progress = 0.9f;
            if (!op.AllowActivation) continue;
            pending.RemoveAt(i--);
            op.Scene = Activate(byName[op.SceneName], op.Mode);
            op.Complete();
        }
    }

    private Scene Activate(SceneDefinition def, LoadMode mode)
    {
        var old = ActiveScene;
        if (mode == LoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s, raiseActiveChange: false);
            if (CollectOnSingleLoad) CollectUnloaded();
        }
        var scene = new Scene(def.Name, def.BuildIndex) { IsLoaded = true };
        loaded.Add(scene);
        var previousBuilding = building;
        building = scene;
        try
        {
            world.RunBatched(() => def.Build(scene));
        }
        catch (Exception e)
        {
            EngineLog.Error($"Building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            building = previousBuilding;
        }
        if (mode == LoadMode.Single)
        {
            world.Clock.sceneLoadTime = world.Clock.time;
            active = scene;
            ActiveSceneChanged?.Invoke(old, scene);
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void CollectUnloaded()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        LoadCollections++;
    }

    /// <summary>Passes over a dying scene's roots before giving up on destroy callbacks that keep creating objects.</summary>
    public const int MaxUnloadPasses = 16;

    /// <summary>
    /// Destroys the scene's objects. Destroy callbacks that create objects while the scene is the active one put
    /// them in this dying scene, so they are destroyed with it in a further pass (an object moved to the
    /// persistent scene, or created while another scene is active, lives on there). Look-ups never return an
    /// object of an unloaded scene.
    /// </summary>
    private void Unload(Scene scene, bool raiseActiveChange = true)
    {
        if (!scene.IsLoaded) return;
        for (var pass = 0; scene.roots.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                EngineLog.Error($"Unloading scene '{scene.Name}': destroy callbacks kept creating objects; {scene.roots.Count} left behind");
                break;
            }
            foreach (var root in scene.roots.ToArray()) world.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
        {
            active = loaded.Count > 0 ? loaded[0] : null;
            if (active != null && raiseActiveChange) ActiveSceneChanged?.Invoke(scene, active);
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal void Clear()
    {
        pending.Clear();
    }
}
