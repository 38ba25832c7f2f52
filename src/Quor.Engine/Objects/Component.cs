using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Quor.Engine.Loop;
using Quor.Engine.Routines;

namespace Quor.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle:
/// created (<see cref="OnCreate"/>, synchronously inside add or instantiate), then enabled (<see cref="OnEnable"/>)
/// whenever it is enabled and its object active in the hierarchy, then started (<see cref="OnStart"/>, once,
/// at the start of the next frame and always before its first update), then per-frame callbacks while enabled
/// and active, disabled (<see cref="OnDisable"/>) when it stops being either, and destroyed (<see cref="OnDestroy"/>)
/// at the end of the frame in which a destroy was asked for. A disabled component or one on an inactive
/// object gets no per-frame calls.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool live; // enabled, created and its object active in the hierarchy
    internal bool startQueued;
    internal bool dying;
    // Whether the routine scheduler holds routines of this host (so components without any cost no look-up there).
    internal bool hasRoutines;
    // While it hosts routines, their list, and its place among the scheduler's hosts. Without routines, the list the
    // scheduler grew for this host, kept so that it need not grow again (or none).
    internal List<Routine>? routineList;
    internal int routineHostSlot = -1;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    // Its place in the world's list of its class, -1 outside it, and that list (a class keeps its list in a world).
    internal int typeSlot = -1;
    internal Loop.ComponentsOfType? typeList;
    internal CallbackMask mask;
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("a component is used before it was added to an object");
    public Transform Transform => SceneObject.Transform;
    public string Name { get => owner?.Name ?? GetType().Name; set => SceneObject.Name = value; }
    public string Tag => SceneObject.Tag;
    public bool HasStarted => started;

    /// <summary>Whether the component wants callbacks. Turning it off calls <see cref="OnDisable"/> when it was live.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>
    /// Destroyed and not kept to be brought back (its tree is not parked for reuse): it will never be alive again. A
    /// component of a parked tree is not gone for good, as a later instance of its template may bring it back.
    /// </summary>
    public bool IsGoneForGood => IsDestroyed && owner?.recycledTree is not { Parked: true };

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        mask = CallbackMaskOf(GetType());
    }

    // Callbacks. Each runs with the engine having caught exceptions, which are logged with the object's name.

    /// <summary>The component has just been added; sibling components added in the same instantiate exist.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>The component is enabled and its object active; runs after <see cref="OnCreate"/> and on every re-enable.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>The component stopped being live (disabled, object deactivated, or about to be destroyed).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first update of the component.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    /// <summary>At each fixed step; <see cref="GameTime.Delta"/> reads the fixed delta here.</summary>
    protected internal virtual void OnFixedUpdate() { }
    /// <summary>After every update and animation of the frame.</summary>
    protected internal virtual void OnLateUpdate() { }
    /// <summary>The object or component is being destroyed; its children are still reachable.</summary>
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Asked when the tree of a recycled instance (<see cref="World.InstantiateRecycled(Assets.ObjectTemplate, Transform?)"/>) has just been destroyed:
    /// false when something may still hold this component and would take a later instance for this one; the tree is
    /// then destroyed for good. A reused component gets every field back as its builder left it, except the fields
    /// marked <see cref="Recycling.KeptOnReuseAttribute"/>, which keep their value (see there for what a new field needs).
    /// </summary>
    protected internal virtual bool CanBeReused => true;
    protected internal virtual void OnApplicationQuit() { }

    // Look-ups on the owning object.
    public T? Get<T>() where T : class => SceneObject.Get<T>();
    public bool TryGet<T>(out T result) where T : class => SceneObject.TryGet(out result);
    public T Add<T>() where T : Component, new() => SceneObject.Add<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetInChildren<T>(includeInactive);
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetAllInChildren<T>(includeInactive);
    public T? GetInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetInParent<T>(includeInactive);

    // Routines.

    /// <summary>Starts a step-wise routine hosted by this component; the first step runs now.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Current.Routines.Start(this, steps);
    /// <summary>Starts a routine in the record of an ended one only the caller holds (see <see cref="RoutineScheduler.Start(Component, IEnumerator, Routine?)"/>).</summary>
    public Routine StartRoutine(IEnumerator steps, Routine? reuse) => World.Current.Routines.Start(this, steps, reuse);
    /// <summary>Starts a routine no one holds (see <see cref="RoutineScheduler.Run"/>); it ends by itself or with this component's routines.</summary>
    public void RunRoutine(IEnumerator steps) => World.Current.Routines.Run(this, steps);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    // Timed calls by method name, in scaled time, through the class's registered methods.

    public void Schedule(string methodName, float delay) => World.Current.TimedCalls.Schedule(this, methodName, delay, -1f);
    public void ScheduleRepeating(string methodName, float delay, float rate) => World.Current.TimedCalls.Schedule(this, methodName, delay, rate);
    public void CancelScheduled(string methodName) => World.Current.TimedCalls.Cancel(this, methodName);
    public void CancelAllScheduled() => World.Current.TimedCalls.Cancel(this, null);
    public bool IsScheduled(string methodName) => World.Current.TimedCalls.IsScheduled(this, methodName);
    public bool IsAnyScheduled() => World.Current.TimedCalls.IsScheduled(this, null);

    /// <summary>
    /// In a spare tree (built ahead and parked without a life, see <see cref="Recycling.TreeRecycler.ReserveSpares"/>):
    /// makes what the component would make in its first life and keep for its later ones, so a spare's first life makes
    /// no more than a tree that lived before.
    /// </summary>
    internal virtual void MakeAheadInSpare() { }

    /// <summary>
    /// After an object copy: references held by this copied component can be re-pointed to their copies
    /// (the map answers the copy of an object of the copied tree, or the object itself).
    /// </summary>
    protected internal virtual void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) { }

    /// <summary>A field-by-field copy with fresh engine state, for copying live objects.</summary>
    internal Component CopyForInstantiate()
    {
        var c = (Component)MemberwiseClone();
        c.ResetEngineState();
        c.OwnCopiedState();
        return c;
    }

    /// <summary>
    /// In a component just copied field by field, before its creation calls: makes its own what the copy would
    /// otherwise share with the original and change under it (the running state of an engine component).
    /// </summary>
    internal virtual void OwnCopiedState() { }

    private void ResetEngineState()
    {
        owner = null;
        routineList = null;
        routineHostSlot = -1;
        typeList = null;
        created = started = live = startQueued = dying = hasRoutines = false;
        updateSlot = fixedSlot = lateSlot = typeSlot = -1;
        IsDestroyed = IsDestroyPending = false;
        // A copy owns nothing of the original's yet, also when the original was brought back.
        IsBroughtBack = false;
        IsReusedCopy = false;
        CopyIdentity();
    }

    /// <summary>
    /// A destroyed component of a kept copy (see <see cref="World.InstantiateRecycled(SceneObject, Transform?, int)"/>)
    /// made a new copy of <paramref name="original"/>: its fields as a field-by-field copy leaves them (marked ones
    /// keep their value), a new identity (<paramref name="id"/>, taken for it) and no engine state yet.
    /// </summary>
    internal void ReviveAsCopyOf(Component original, int id)
    {
        Recycling.CopiedFields.Copy(original, this);
        ReviveFlags(original.enabled);
        IsBroughtBack = false;
        IsReusedCopy = true;
        TakeIdentity(id);
        OwnCopiedState();
    }

    /// <summary>
    /// Whether this component is a copy of a live one written into a kept copy of a tree of the same shape (see
    /// <see cref="World.InstantiateRecycled(SceneObject, Transform?, int)"/>): its fields are the original's, except
    /// those marked <see cref="Recycling.KeptOnReuseAttribute"/>, which hold what they held in its last life as a copy,
    /// so copy code may fill those again instead of making new ones.
    /// </summary>
    protected internal bool IsReusedCopy { get; private set; }

    /// <summary>
    /// Whether this component comes back from an earlier life of its own (<see cref="IsBroughtBack"/> or
    /// <see cref="IsReusedCopy"/>): the fields marked <see cref="Recycling.KeptOnReuseAttribute"/> hold what they held
    /// then, and nothing else holds what they point to, so creation code may fill those again instead of making new ones.
    /// </summary>
    protected internal bool KeepsLastLife => IsBroughtBack || IsReusedCopy;

    /// <summary>
    /// Whether this component belongs to an instance that <see cref="World.InstantiateRecycled(Assets.ObjectTemplate, Transform?)"/> brought back:
    /// its fields are as the builder left them, and the lists and arrays it owned then hold what they held then. Nothing
    /// else holds those, so creation code may fill them again instead of making new ones.
    /// </summary>
    protected bool IsBroughtBack { get; private set; }

    /// <summary>A destroyed component of a recorded tree made new again on its object: a new identity, no engine state yet.</summary>
    internal void ReviveEngineState(bool enabledAsBuilt)
    {
        ReviveFlags(enabledAsBuilt);
        CopyIdentity();
    }

    /// <summary><see cref="ReviveEngineState(bool)"/> with an id taken for it (<see cref="EngineObject.TakeIds"/>).</summary>
    internal void ReviveEngineState(bool enabledAsBuilt, int id)
    {
        ReviveFlags(enabledAsBuilt);
        TakeIdentity(id);
    }

    private void ReviveFlags(bool enabledAsBuilt)
    {
        IsBroughtBack = true;
        IsReusedCopy = false;
        created = started = live = startQueued = dying = hasRoutines = false;
        updateSlot = fixedSlot = lateSlot = typeSlot = -1;
        IsDestroyed = IsDestroyPending = false;
        enabled = enabledAsBuilt;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    [Flags]
    internal enum CallbackMask : byte { None = 0, Update = 1, Fixed = 2, Late = 4 }

    private static readonly ConcurrentDictionary<Type, CallbackMask> masks = new();

    /// <summary>Which per-frame callbacks a class overrides, so idle components cost nothing per frame.</summary>
    private static CallbackMask CallbackMaskOf(Type type) =>
        masks.TryGetValue(type, out var m) ? m : masks.GetOrAdd(type, static t => FindCallbackMask(t));

    private static CallbackMask FindCallbackMask(Type type)
    {
        var m = CallbackMask.None;
        if (Overrides(type, nameof(OnUpdate))) m |= CallbackMask.Update;
        if (Overrides(type, nameof(OnFixedUpdate))) m |= CallbackMask.Fixed;
        if (Overrides(type, nameof(OnLateUpdate))) m |= CallbackMask.Late;
        return m;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
