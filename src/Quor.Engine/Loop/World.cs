using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quor.Engine.Assets;
using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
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
public sealed partial class World
{
    private static World? current;

    private readonly CallbackList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    // Components waiting for their start call, in the order they became live (an array: added to for every
    // component that comes to life, so without the store check of a list of a base class).
    private Component[] startQueue = new Component[64];
    private int startCount;
    private readonly List<EngineObject> destroyQueue = new();
    // Room for the effects of a busy frame (each particle burst goes a few seconds after it came), so that the first of
    // them grows nothing.
    private readonly List<(EngineObject Obj, double At)> delayedDestroys = new(DelayedDestroysRoom);
    internal const int DelayedDestroysRoom = 64;
    // Keyed by the class's type handle, which hashes and compares as a number.
    private readonly Dictionary<nint, ComponentsOfType> byType = new();
    // The same lists in the order their classes first appeared, and per asked-for class those it can hold.
    private readonly List<ComponentsOfType> typeOrder = new();
    private readonly Dictionary<Type, AssignableLists> assignable = new();
    private readonly List<Action>[] phaseHandlers;
    internal readonly List<Component> pendingCreation = new();
    /// <summary>Keeps destroyed template trees and brings them back (<see cref="InstantiateRecycled(ObjectTemplate, Transform?)"/>).</summary>
    internal TreeRecycler Recycler { get; }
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
        Recycler = new TreeRecycler(this);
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

    internal static void LogCallbackError(string callback, Component c, Exception e) =>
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
        TreeRecycler.Touched(o, TreeRecycler.Change.ObjectMoved);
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
        TreeRecycler.Touched(o, TreeRecycler.Change.ComponentAdded);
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
    internal ComponentsOfType ListOfClass(Component c)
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
    /// directly inside another template's builder (an instantiate within an instantiate) creates
    /// its instance's components when it ends, before the outer tree's own, so a builder gets a finished instance.
    /// An instantiate inside a scene's builder (or any other batch) still waits for that batch, so the scene's
    /// creation code sees the whole scene.
    /// </summary>
    public void RunBatched(Action build) => RunBatched(build, isInstantiate: false);

    internal void RunBatched(Action build, bool isInstantiate) => RunBatched(build, static (_, b) => b(), isInstantiate);

    internal void RunBatched<TState>(TState state, Action<World, TState> build, bool isInstantiate)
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
        FindAll(result, includeInactive);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with what <see cref="FindAll{T}(bool)"/> returns, for a look that runs every few frames.</summary>
    public void FindAll<T>(List<T> result, bool includeInactive = false) where T : class
    {
        result.Clear();
        var lists = ListsAssignableTo(typeof(T));
        for (var k = 0; k < lists.Count; k++)
        {
            var list = lists[k];
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } c && Eligible(c, includeInactive)) result.Add((c as T)!);
        }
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
