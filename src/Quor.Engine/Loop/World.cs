using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;

namespace Quor.Engine.Loop;

/// <summary>
/// The running engine: objects, components, scenes, clocks, routines and the frame loop.
/// One world is current at a time (<see cref="Current"/>); hosts make a new one per run or test.
///
/// One frame (<see cref="Step"/>):
///  0. pending scene loads and unloads;
///  1. <see cref="FramePhase.Input"/>;
///  2. start calls for components that became live since the last frame;
///  3. fixed steps at <see cref="GameClock.FixedDelta"/>: fixed updates, <see cref="FramePhase.AfterFixedStep"/>
///     (the trigger pass), fixed-step routines;
///  4. updates;
///  5. routines waiting for a frame, a time or a condition; timed calls;
///  6. <see cref="FramePhase.Animate"/> (animators and tweens);
///  7. late updates;
///  8. <see cref="FramePhase.Render"/>;
///  9. end-of-frame routines, then <see cref="FramePhase.EndOfFrame"/>;
/// 10. deferred and due delayed destroys.
/// An exception in any callback is logged with the object's name and the frame goes on.
/// </summary>
public sealed class World
{
    private static World? current;

    private readonly CallbackList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    // Components waiting for their start call, in the order they became live (an array: added to for every
    // component that comes to life, so without the store check of a list of a base class).
    private Component[] startQueue = new Component[64];
    private int startCount;
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> delayedDestroys = new();
    // Keyed by the class's type handle, which hashes and compares as a number.
    private readonly Dictionary<nint, ComponentsOfType> byType = new();
    // The same lists in the order their classes first appeared, and per asked-for class those it can hold.
    private readonly List<ComponentsOfType> typeOrder = new();
    private readonly Dictionary<Type, AssignableLists> assignable = new();
    private readonly List<Action>[] phaseHandlers;
    private readonly List<Component> pendingCreation = new();
    private readonly Dictionary<ObjectTemplate, List<RecycledTree>> parkedTrees = new(ReferenceEqualityComparer.Instance);
    // Recorded trees of each template that may still be parked (in play or parked): the room its parked list keeps.
    private readonly Dictionary<ObjectTemplate, int> keptTrees = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ObjectTemplate, FieldSnapshot.Blueprint?> blueprints = new(ReferenceEqualityComparer.Instance);
    /// <summary>Copies of the constructed state of the components that recorded trees' creation calls add, per class.</summary>
    internal Dictionary<Type, FieldSnapshot.Blueprint?> ConstructedStates { get; } = new();
    /// <summary>The world's render pipeline, made on first use (<see cref="Rendering.RenderPipeline.For"/>).</summary>
    internal Rendering.RenderPipeline? renderPipeline;
    /// <summary>The world's physics, made on first use (<see cref="Physics.PhysicsWorld.Of"/>).</summary>
    internal Physics.PhysicsWorld? physicsWorld;
    /// <summary>The world's animators, made on first use (<see cref="Animation.AnimatorSystem.Of"/>).</summary>
    internal Animation.AnimatorSystem? animatorSystem;
    private int batchDepth;
    private readonly List<bool> batchIsInstantiate = new();
    private int walkDepth;
    private readonly Stopwatch realClock = Stopwatch.StartNew();

    public World()
    {
        Clock = new GameClock();
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        phaseHandlers = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < phaseHandlers.Length; i++) phaseHandlers[i] = new List<Action>();
        Scenes.SceneUnloaded += DropParked;
        current = this;
    }

    /// <summary>The world that engine calls act on; the newest world unless another was made current.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no engine world exists; make a World (or a host) first");

    public static bool HasCurrent => current != null;

    public void MakeCurrent() => current = this;

    public GameClock Clock { get; }
    public SceneSystem Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TimedCallScheduler TimedCalls { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Ticks (Stopwatch) of the last frame's work outside rendering, and of its rendering.</summary>
    public long LastUpdateTicks { get; private set; }
    public long LastRenderTicks { get; private set; }

    public int LiveComponentCount { get; private set; }

    /// <summary>Registers a system to run at a point of every frame, after those registered before it.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Add(handler);
    public void RemovePhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Remove(handler);

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        if (InFrame) throw new InvalidOperationException("a frame cannot start inside another frame");
        MakeCurrent();
        InFrame = true;
        var t0 = Stopwatch.GetTimestamp();
        long renderTicks = 0;
        try
        {
            Clock.Advance(realDelta);
            Scenes.ProcessPending();
            RunPhase(FramePhase.Input);
            RunStarts();
            RunFixedSteps();
            RunStarts();
            Walk(updates, 0);
            Routines.RunFramePhase();
            TimedCalls.Run();
            RunPhase(FramePhase.Animate);
            Walk(lateUpdates, 2);
            var r0 = Stopwatch.GetTimestamp();
            RunPhase(FramePhase.Render);
            renderTicks = Stopwatch.GetTimestamp() - r0;
            Routines.RunEndOfFramePhase();
            RunPhase(FramePhase.EndOfFrame);
            RunDestroys();
        }
        finally
        {
            InFrame = false;
            LastRenderTicks = renderTicks;
            LastUpdateTicks = Stopwatch.GetTimestamp() - t0 - renderTicks;
        }
    }

    /// <summary>Steps with the real time since the last call.</summary>
    public void StepRealTime()
    {
        var elapsed = realClock.Elapsed.TotalSeconds;
        realClock.Restart();
        Step((float)elapsed);
    }

    private void RunPhase(FramePhase phase)
    {
        var list = phaseHandlers[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Error($"Engine {phase} pass failed: {e}"); }
        }
    }

    private void RunFixedSteps()
    {
        Clock.fixedAccumulator += Clock.delta;
        var steps = 0;
        while (Clock.fixedAccumulator + 1e-7 >= Clock.FixedDelta && steps < Clock.MaxFixedStepsPerFrame)
        {
            Clock.fixedAccumulator -= Clock.FixedDelta;
            Clock.fixedTime += Clock.FixedDelta;
            steps++;
            Clock.inFixedStep = true;
            try
            {
                Walk(fixedUpdates, 1);
                RunPhase(FramePhase.AfterFixedStep);
                Routines.RunFixedStepPhase();
            }
            finally
            {
                Clock.inFixedStep = false;
            }
        }
        if (steps == Clock.MaxFixedStepsPerFrame && Clock.fixedAccumulator > Clock.FixedDelta) Clock.fixedAccumulator = 0;
    }

    private void RunStarts()
    {
        for (var i = 0; i < startCount; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            try { c.OnStart(); }
            catch (Exception e) { LogCallbackError("OnStart", c, e); }
        }
        Array.Clear(startQueue, 0, startCount);
        startCount = 0;
    }

    private void Walk(CallbackList list, int kind)
    {
        walkDepth++;
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null || !c.started || !c.live) continue;
                try
                {
                    switch (kind)
                    {
                        case 0: c.OnUpdate(); break;
                        case 1: c.OnFixedUpdate(); break;
                        default: c.OnLateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    LogCallbackError(kind switch { 0 => "OnUpdate", 1 => "OnFixedUpdate", _ => "OnLateUpdate" }, c, e);
                }
            }
        }
        finally
        {
            walkDepth--;
        }
        if (walkDepth == 0) list.Compact();
    }

    private static void LogCallbackError(string callback, Component c, Exception e) =>
        EngineLog.Error($"{callback} of {c.GetType().Name} on '{c.Name}' failed: {e}", c);

    /// <summary>Calls a registered method with the engine's exception guard.</summary>
    internal void Invoke(Component c, Action<Component, object?> call, object? arg, string what)
    {
        try { call(c, arg); }
        catch (Exception e) { LogCallbackError(what, c, e); }
    }

    private static void Guard(string callback, Component c, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { LogCallbackError(callback, c, e); }
    }

    // ---- Objects and components ----

    internal void AttachRoot(SceneObject o, Scene scene)
    {
        o.scene = scene;
        scene.roots.Add(o);
    }

    internal void AttachChild(SceneObject child, SceneObject parent, bool keepWorld) => Reparent(child, parent, keepWorld);

    internal void Reparent(SceneObject o, SceneObject? parent, bool keepWorld)
    {
        if (o.IsDestroyed) return;
        if (o.recycledTree is { Parked: false } tree && tree.Root != o) tree.Spoiled = true;
        if (parent != null && (parent.IsDestroyed || parent.Transform.IsChildOf(o.Transform)))
            throw new InvalidOperationException($"'{o.Name}' cannot be put under '{parent.Name}'");
        var t = o.Transform;
        if (t.Parent?.Owner == parent && (parent != null || o.scene != null && o.scene.roots.Contains(o))) return;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        var hadPlacement = o.scene != null;
        if (keepWorld && hadPlacement)
        {
            wp = t.Position;
            wr = t.Rotation;
            ws = t.LossyScale;
        }
        if (t.Parent != null) t.Parent.children.RemoveSame(t);
        else o.scene?.roots.RemoveSame(o);
        if (parent != null)
        {
            t.Parent = parent.Transform;
            parent.Transform.children.Add(t);
            SetSceneRecursive(o, parent.scene);
        }
        else
        {
            t.Parent = null;
            var scene = o.scene ?? Scenes.ActiveSceneForNewObjects;
            SetSceneRecursive(o, scene);
            scene.roots.Add(o);
        }
        if (keepWorld && hadPlacement)
        {
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            var ls = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
            var lp = parent == null ? wp : Vector3.Transform(wp, parent.Transform.WorldToLocal);
            var lr = parent == null ? wr : Quaternion.Inverse(parent.Transform.Rotation) * wr;
            t.SetLocalRaw(lp, Quaternion.Normalize(lr), ls);
        }
        else t.MarkDirty();
        RefreshActive(o);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.scene = scene;
        foreach (var c in o.Transform.children) SetSceneRecursive(c.Owner, scene);
    }

    /// <summary>Moves a root object (with its children) to the persistent scene, which single loads leave alone.</summary>
    public void MarkPersistent(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        if (root != o) EngineLog.Warning($"'{o.Name}' is not a root object; its root '{root.Name}' is kept instead", o);
        if (root.scene == Scenes.Persistent) return;
        root.scene?.roots.RemoveSame(root);
        SetSceneRecursive(root, Scenes.Persistent);
        Scenes.Persistent.roots.Add(root);
    }

    internal void AddComponent(SceneObject o, Component c)
    {
        if (c.created || c.IsDestroyed) throw new InvalidOperationException("a component can be added once only");
        // A component that the tree's own creation calls add is made again by them when the tree comes back.
        if (o.recycledTree is { Creating: false } tree) tree.Spoiled = true;
        c.Attach(o);
        o.components.Add(c);
        o.ComponentsChanged();
        IndexByType(c);
        if (batchDepth > 0)
        {
            pendingCreation.Add(c);
            return;
        }
        Create(c);
    }

    private void IndexByType(Component c)
    {
        var list = ListOfClass(c);
        list.Add(c);
        c.typeList = list;
    }

    /// <summary>The list of the components of <paramref name="c"/>'s class (made on first use, kept for the world's life).</summary>
    private ComponentsOfType ListOfClass(Component c)
    {
        if (!byType.TryGetValue(ClassKey(c), out var list))
        {
            byType[ClassKey(c)] = list = new ComponentsOfType(c.GetType());
            typeOrder.Add(list);
        }
        return list;
    }

    private static nint ClassKey(Component c) => Type.GetTypeHandle(c).Value;

    private void Create(Component c)
    {
        if (c.IsDestroyed) return;
        c.created = true;
        try { c.OnCreate(); }
        catch (Exception e) { LogCallbackError("OnCreate", c, e); }
        RefreshLive(c);
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation callbacks held back, then creates every component it added
    /// in order of addition (each gets its create call, then its enable call), so that a component's creation
    /// code sees the whole tree. Creation code that adds or instantiates runs its own creation at once.
    /// Nested inside another batch, the components wait for the outer batch, with one exception: an instantiate
    /// directly inside another template's builder (<paramref name="isInstantiate"/> within an instantiate) creates
    /// its instance's components when it ends, before the outer tree's own, so a builder gets a finished instance.
    /// An instantiate inside a scene's builder (or any other batch) still waits for that batch, so the scene's
    /// creation code sees the whole scene.
    /// </summary>
    public void RunBatched(Action build) => RunBatched(build, isInstantiate: false);

    private void RunBatched(Action build, bool isInstantiate) => RunBatched(build, static (_, b) => b(), isInstantiate);

    private void RunBatched<TState>(TState state, Action<World, TState> build, bool isInstantiate)
    {
        var startIndex = pendingCreation.Count;
        var insideInstantiate = batchDepth > 0 && batchIsInstantiate[batchDepth - 1];
        if (batchIsInstantiate.Count <= batchDepth) batchIsInstantiate.Add(false);
        batchIsInstantiate[batchDepth] = isInstantiate;
        batchDepth++;
        try
        {
            build(this, state);
        }
        finally
        {
            batchDepth--;
        }
        if (batchDepth > 0 && !(isInstantiate && insideInstantiate)) return;
        // Creation callbacks run outside the batch, so nested adds create synchronously.
        var n = pendingCreation.Count - startIndex;
        var toCreate = creationCopies.Take(n);
        pendingCreation.CopyTo(startIndex, toCreate, 0, n);
        pendingCreation.RemoveRange(startIndex, n);
        try
        {
            for (var i = 0; i < n; i++) Create(toCreate[i]);
        }
        finally
        {
            creationCopies.Give(toCreate, n);
        }
    }

    internal void RefreshActive(SceneObject o)
    {
        var parentActive = o.Parent?.ActiveInHierarchy ?? true;
        SetHierarchyActive(o, parentActive && o.ActiveSelf);
    }

    private void SetHierarchyActive(SceneObject o, bool value)
    {
        if (o.ActiveInHierarchy == value) return;
        o.ActiveInHierarchy = value;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        if (!value) Routines.StopAllOn(o);
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            SetHierarchyActive(child, value && child.ActiveSelf);
        }
    }

    internal void RefreshLive(Component c)
    {
        var o = c.SceneObject;
        var shouldLive = c.created && c.Enabled && o.ActiveInHierarchy && !c.IsDestroyed && !c.dying;
        if (shouldLive == c.live) return;
        c.live = shouldLive;
        if (shouldLive)
        {
            LiveComponentCount++;
            if ((c.mask & Component.CallbackMask.Update) != 0) updates.Add(c, ref c.updateSlot);
            if ((c.mask & Component.CallbackMask.Fixed) != 0) fixedUpdates.Add(c, ref c.fixedSlot);
            if ((c.mask & Component.CallbackMask.Late) != 0) lateUpdates.Add(c, ref c.lateSlot);
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                if (startCount == startQueue.Length) Array.Resize(ref startQueue, startCount * 2);
                Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(startQueue), startCount++) = c;
            }
            try { c.OnEnable(); }
            catch (Exception e) { LogCallbackError("OnEnable", c, e); }
        }
        else
        {
            LiveComponentCount--;
            updates.Remove(ref c.updateSlot);
            fixedUpdates.Remove(ref c.fixedSlot);
            lateUpdates.Remove(ref c.lateSlot);
            try { c.OnDisable(); }
            catch (Exception e) { LogCallbackError("OnDisable", c, e); }
        }
    }

    /// <summary>
    /// Makes every component of an inactive object tree wait for a start call again, as the components of a new copy
    /// do: once the tree is active, each gets its start call at the next start pass and no per-frame call before it.
    /// Pools call it before they hand out a used copy as a new one.
    /// </summary>
    public void ResetStarts(SceneObject root)
    {
        if (root.ActiveInHierarchy) throw new InvalidOperationException($"'{root.Name}' is active; only an inactive tree can start again");
        var comps = root.components;
        for (var i = 0; i < comps.Count; i++) comps[i].started = false;
        var children = root.Transform.children;
        for (var i = 0; i < children.Count; i++) ResetStarts(children[i].Owner);
    }

    // ---- Destroying ----

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        // Outside a frame the object goes at the end of the next frame.
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys now. Safe from callbacks: lists being walked skip the holes it leaves.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Clock.time + 1e-7;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                var (obj, at) = delayedDestroys[i];
                if (at > now) continue;
                delayedDestroys.RemoveAt(i--);
                if (obj.IsAlive() && !obj.IsDestroyPending)
                {
                    obj.IsDestroyPending = true;
                    destroyQueue.Add(obj);
                }
            }
        }
        for (var i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.recycledTree is { } tree && tree.Root != o) tree.Spoiled = true;
        ReleaseLent(o);
        MarkDying(o);
        // Disable everything first (children are still reachable), then the destroy calls, parent first.
        DisableTree(o);
        CallDestroyTree(o);
        var t = o.Transform;
        if (t.Parent != null) t.Parent.children.RemoveSame(t);
        else o.scene?.roots.RemoveSame(o);
        t.Parent = null;
        FinishTree(o);
    }

    /// <summary>Lets the objects lent to a tree that is going (<see cref="SceneObject.OnHostDestroy"/>) leave it first.</summary>
    private static void ReleaseLent(SceneObject host)
    {
        var children = host.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i].Owner;
            if (child.OnHostDestroy is not { } leave)
            {
                ReleaseLent(child);
                continue;
            }
            try { leave(child); }
            catch (Exception e) { EngineLog.Error($"Releasing '{child.Name}' from '{host.Name}' failed: {e}", child); }
        }
    }

    private static void MarkDying(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) comps[i].dying = true;
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) MarkDying(children[i].Owner);
    }

    private void DisableTree(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        var children = o.Transform.children;
        if (children.Count <= 1)
        {
            if (children.Count == 1) DisableTree(children[0].Owner);
            return;
        }
        var copy = CopyChildren(o, out var n);
        try
        {
            for (var i = 0; i < n; i++) DisableTree(copy[i].Owner);
        }
        finally
        {
            ReturnChildren(copy, n);
        }
    }

    private void CallDestroyTree(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.created) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { LogCallbackError("OnDestroy", c, e); }
        }
        var children = o.Transform.children;
        if (children.Count <= 1)
        {
            if (children.Count == 1) CallDestroyTree(children[0].Owner);
            return;
        }
        var copy = CopyChildren(o, out var n);
        try
        {
            for (var i = 0; i < n; i++) CallDestroyTree(copy[i].Owner);
        }
        finally
        {
            ReturnChildren(copy, n);
        }
    }

    private readonly CopyBuffers<Transform> childCopies = new();
    // The components a batch creates, one array per depth of nested batches.
    private readonly CopyBuffers<Component> creationCopies = new();

    /// <summary>A copy of the object's children, as the callbacks may change them; in kept arrays, since objects go every frame.</summary>
    private Transform[] CopyChildren(SceneObject o, out int count)
    {
        var children = o.Transform.children;
        count = children.Count;
        var copy = childCopies.Take(count);
        children.CopyTo(copy);
        return copy;
    }

    private void ReturnChildren(Transform[] copy, int count) => childCopies.Give(copy, count);

    private void FinishTree(SceneObject o)
    {
        var scene = o.scene;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++) ForgetComponent(comps[i]);
        comps.Clear();
        o.ComponentsChanged();
        o.IsDestroyed = true;
        o.IsDestroyPending = true;
        o.ActiveInHierarchy = false;
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) FinishTree(children[i].Owner);
        children.Clear();
        o.scene = null;
        if (o.recycledTree is { } tree && tree.Root == o) Park(tree, scene);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.SceneObject.recycledTree is { } tree) tree.Spoiled = true;
        c.dying = true;
        RefreshLive(c);
        if (c.created)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { LogCallbackError("OnDestroy", c, e); }
        }
        ForgetComponent(c);
        c.SceneObject.components.Remove(c);
        c.SceneObject.ComponentsChanged();
    }

    private void ForgetComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        TimedCalls.CancelAll(c);
        if (c.live) RefreshLive(c);
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
        c.typeList?.Remove(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = true;
    }

    // ---- Scene-wide look-ups ----

    /// <summary>The first component assignable to T on an object of a loaded scene, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var lists = ListsAssignableTo(typeof(T));
        for (var k = 0; k < lists.Count; k++)
        {
            var list = lists[k];
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } c && Eligible(c, includeInactive)) return c as T;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var lists = ListsAssignableTo(typeof(T));
        for (var k = 0; k < lists.Count; k++)
        {
            var list = lists[k];
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } c && Eligible(c, includeInactive)) result.Add((c as T)!);
        }
        return result;
    }

    public int Count<T>(bool includeInactive = false) where T : class
    {
        var n = 0;
        var lists = ListsAssignableTo(typeof(T));
        for (var k = 0; k < lists.Count; k++)
        {
            var list = lists[k];
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } c && Eligible(c, includeInactive)) n++;
        }
        return n;
    }

    private static bool Eligible(Component c, bool includeInactive) =>
        c.created && !c.IsDestroyed && (includeInactive || c.live) && c.SceneObject.scene is not { IsLoaded: false };

    /// <summary>The lists of the classes assignable to <paramref name="type"/>, in the order the classes first appeared.</summary>
    private List<ComponentsOfType> ListsAssignableTo(Type type)
    {
        if (!assignable.TryGetValue(type, out var a)) assignable[type] = a = new AssignableLists();
        for (; a.Seen < typeOrder.Count; a.Seen++)
            if (type.IsAssignableFrom(typeOrder[a.Seen].Type)) a.Lists.Add(typeOrder[a.Seen]);
        return a.Lists;
    }

    /// <summary>The lists found so far for one asked-for class, and how many classes were looked at.</summary>
    private sealed class AssignableLists
    {
        public readonly List<ComponentsOfType> Lists = new();
        public int Seen;
    }

    /// <summary>An active object with this name, searched depth-first over the loaded scenes (persistent last).</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.roots)
                if (FindIn(r, o => o.Name == name) is { } hit) return hit;
        foreach (var r in Scenes.Persistent.roots)
            if (FindIn(r, o => o.Name == name) is { } hit) return hit;
        return null;
    }

    public SceneObject? FindByTag(string tag)
    {
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.roots)
                if (FindIn(r, o => o.Tag == tag) is { } hit) return hit;
        foreach (var r in Scenes.Persistent.roots)
            if (FindIn(r, o => o.Tag == tag) is { } hit) return hit;
        return null;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        void Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.Tag == tag) list.Add(o);
            foreach (var c in o.Transform.children) Visit(c.Owner);
        }
        foreach (var s in Scenes.Loaded) foreach (var r in s.roots) Visit(r);
        foreach (var r in Scenes.Persistent.roots) Visit(r);
        return list;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.children)
            if (FindIn(c.Owner, match) is { } hit) return hit;
        return null;
    }

    // ---- Templates and copies ----

    /// <summary>Builds a template's object tree; the instance is named after the template with "(Clone)".</summary>
    /// <summary>
    /// Builds an instance of the template; its components' creation (then enable) calls have run when it returns,
    /// also when called from inside another template's builder or a scene's builder.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var job = instantiateJobs.Count > 0 ? instantiateJobs.Pop() : new InstantiateJob();
        job.Template = template;
        job.Parent = parent;
        job.Position = position;
        job.Rotation = rotation;
        try
        {
            RunBatched(job.Build, isInstantiate: true);
            var root = job.Root!;
            template.RootComponents = root.components.Count;
            return root;
        }
        finally
        {
            job.Template = null;
            job.Parent = null;
            job.Root = null;
            instantiateJobs.Push(job);
        }
    }

    /// <summary>What one template instantiate builds, kept for the next one (instantiates nest, so there is a stack of them).</summary>
    private sealed class InstantiateJob
    {
        public readonly Action Build;
        public ObjectTemplate? Template;
        public Transform? Parent;
        public Vector3? Position;
        public Quaternion? Rotation;
        public SceneObject? Root;

        public InstantiateJob() => Build = Run;

        private void Run()
        {
            var template = Template!;
            var root = Root = new SceneObject(template.InstanceName, Parent);
            if (template.RootComponents > 0) root.components.Capacity = template.RootComponents;
            template.Build(root);
            if (Position.HasValue) root.Transform.Position = Position.Value;
            if (Rotation.HasValue) root.Transform.Rotation = Rotation.Value;
        }
    }

    private readonly Stack<InstantiateJob> instantiateJobs = new();

    /// <summary>
    /// Like <see cref="Instantiate(ObjectTemplate, Transform?, Vector3?, Quaternion?)"/>, but the tree is recorded and,
    /// once destroyed, kept: a later call for the same template brings it back instead of building anew, with every
    /// component in the state the builder left it and the same creation, enable and start calls as a new instance.
    /// A kept tree is reused only once it has been destroyed for <see cref="RecycleDelay"/> seconds of scaled time and
    /// at least one frame (so that what still holds it, such as an effect working through a list of targets, has seen
    /// it destroyed), only in the scene it was destroyed in, and is dropped when that scene unloads.
    /// </summary>
    public SceneObject InstantiateRecycled(ObjectTemplate template, Transform? parent = null)
    {
        var scene = parent?.Owner.scene ?? Scenes.ActiveSceneForNewObjects;
        var tree = TakeParked(template, scene);
        if (tree != null)
        {
            tree.Creating = true;
            try
            {
                RunBatched((tree, parent), static (world, s) =>
                {
                    s.tree.Restore(world, s.parent?.Owner);
                    var order = s.tree.CreationOrder;
                    // Each component's class list is the one of its last life (the tree lives and dies in this world).
                    foreach (var c in order)
                    {
                        var list = c.typeList ??= world.ListOfClass(c);
                        list.Add(c);
                    }
                    world.pendingCreation.AddRange(new ReadOnlySpan<Component>(order));
                }, isInstantiate: true);
            }
            finally
            {
                tree.Creating = false;
            }
            return tree.Root;
        }
        return BuildRecorded(template, parent);
    }

    /// <summary>Builds an instance and records its tree (kept apart so that reusing allocates nothing).</summary>
    private SceneObject BuildRecorded(ObjectTemplate template, Transform? parent)
    {
        RecycledTree? tree = null;
        SceneObject? root = null;
        try
        {
            RunBatched(() =>
            {
                var start = pendingCreation.Count;
                root = new SceneObject(template.InstanceName, parent);
                template.Build(root);
                // Only a tree whose every component waits for its creation here can be brought back the same way.
                var count = pendingCreation.Count - start;
                if (count != CountComponents(root)) return;
                for (var i = start; i < pendingCreation.Count; i++)
                    if (pendingCreation[i].SceneObject != root && !pendingCreation[i].Transform.IsChildOf(root.Transform))
                        return;
                var built = new Component[count];
                pendingCreation.CopyTo(start, built, 0, count);
                blueprints.TryGetValue(template, out var blueprint);
                tree = new RecycledTree(template, root, built, ref blueprint) { Creating = true };
                blueprints[template] = blueprint;
            }, isInstantiate: true);
        }
        finally
        {
            if (tree != null)
            {
                tree.Creating = false;
                MakeParkingRoom(template);
            }
        }
        return root!;
    }

    private static int CountComponents(SceneObject o)
    {
        var n = o.components.Count;
        foreach (var ch in o.Transform.children) n += CountComponents(ch.Owner);
        return n;
    }

    private RecycledTree? TakeParked(ObjectTemplate template, Scene scene)
    {
        if (!parkedTrees.TryGetValue(template, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            var tree = list[i];
            if (tree.ParkedFrame >= Clock.FrameCount || Clock.time - tree.ParkedTime < RecycleDelay || tree.ParkedScene != scene) continue;
            list.RemoveAt(i);
            return tree;
        }
        return null;
    }

    /// <summary>
    /// Room in the template's parked list for every tree recorded from it that may come to be parked, made in the frame
    /// that builds a tree (so that parking grows no list in play).
    /// </summary>
    private void MakeParkingRoom(ObjectTemplate template)
    {
        keptTrees.TryGetValue(template, out var kept);
        keptTrees[template] = ++kept;
        if (!parkedTrees.TryGetValue(template, out var list)) parkedTrees[template] = list = new List<RecycledTree>();
        list.EnsureCapacity(kept);
    }

    /// <summary>A recorded tree that will never be parked again no longer needs room in its template's parked list.</summary>
    private void ForgetKept(ObjectTemplate template, int trees)
    {
        if (trees > 0 && keptTrees.TryGetValue(template, out var kept)) keptTrees[template] = Math.Max(0, kept - trees);
    }

    private void Park(RecycledTree tree, Scene? scene)
    {
        if (tree.Spoiled || scene is not { IsLoaded: true } || !tree.AllDestroyed())
        {
            ForgetKept(tree.Template, 1);
            return;
        }
        foreach (var c in tree.CreationOrder)
        {
            bool reusable;
            try { reusable = c.CanBeReused; }
            catch (Exception e)
            {
                LogCallbackError("CanBeReused", c, e);
                reusable = false;
            }
            if (!reusable)
            {
                ForgetKept(tree.Template, 1);
                return;
            }
        }
        tree.Parked = true;
        tree.ParkedFrame = Clock.FrameCount;
        tree.ParkedTime = Clock.time;
        tree.ParkedScene = scene;
        if (!parkedTrees.TryGetValue(tree.Template, out var list)) parkedTrees[tree.Template] = list = new List<RecycledTree>();
        list.Add(tree);
    }

    private void DropParked(Scene scene)
    {
        foreach (var (template, list) in parkedTrees) ForgetKept(template, list.RemoveAll(t => t.ParkedScene == scene));
        // The copies of built states point at objects of the scene; the next instances make new ones.
        blueprints.Clear();
        ConstructedStates.Clear();
    }

    /// <summary>Seconds of scaled time a destroyed tree waits before <see cref="InstantiateRecycled"/> may bring it back.</summary>
    public double RecycleDelay { get; set; } = 3.0;

    /// <summary>How many destroyed trees of the template are kept for reuse.</summary>
    public int ParkedCount(ObjectTemplate template) => parkedTrees.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// Copies a live object tree: names, flags, layers, tags, placements and components (each component copied
    /// field by field, then told to re-point references through <see cref="Component.RemapAfterCopy"/>).
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject? copy = null;
        RunBatched(() =>
        {
            copy = CopyTree(original, parent, map, original.Name + "(Clone)");
            if (parent == null) copy.SetLocalPlacement(original.Transform.Position, original.Transform.Rotation, original.Transform.LossyScale);
        }, isInstantiate: true);
        EngineObject? Map(EngineObject? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (from, to) in map)
            if (to is Component c && from is Component) Guard("RemapAfterCopy", c, x => x.RemapAfterCopy(Map));
        return copy!;
    }

    private SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, string name)
    {
        var dst = new SceneObject(name, parent) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        dst.SetLocalPlacement(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        dst.SetActive(src.ActiveSelf);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyForInstantiate();
            map[c] = cc;
            AddComponent(dst, cc);
        }
        foreach (var ch in src.Transform.children) CopyTree(ch.Owner, dst.Transform, map, ch.Owner.Name);
        return dst;
    }

    // ---- Application events ----

    /// <summary>Tells every live component the application paused or resumed; components a handler adds meanwhile are not told.</summary>
    public void NotifyPause(bool paused)
    {
        foreach (var list in typeOrder.ToArray())
            foreach (var c in list.ToArray())
                if (c.live) Guard("OnApplicationPause", c, x => x.OnApplicationPause(paused));
    }

    /// <summary>
    /// Set when the game asks to quit (<see cref="RequestQuit"/>). The host honours it after the current frame:
    /// the desktop loop stops and calls <see cref="Quit"/>; a headless host only records it.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame (the device's "close the application").</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live component the application is quitting. Runs once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var list in typeOrder)
            foreach (var c in list.ToArray())
                if (c.live) Guard("OnApplicationQuit", c, static x => x.OnApplicationQuit());
    }
}
