using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;

namespace Quor.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Every animate phase, per layer: the state's time
/// advances (frame delta times <see cref="Speed"/> times the state's speed); events passed on the way are sent
/// by name to the object's components (<see cref="SceneObject.SendMessage"/>); a running cross-fade advances and
/// ends; otherwise the any-state transitions, then the state's own, are tested in order and the first that holds
/// fires; the tracks are applied; state behaviours get their update. Play and cross-fade act at once on the state
/// info, and the next step moves on from there. Enabling the animator (again) puts every layer back in its
/// default state at time 0; parameters keep their values.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private AnimatorParameterSlots parameterSlots = AnimatorParameterSlots.None;
    private float[] parameterValues = [];
    // The behaviours made so far, per state, in the order their states were first entered (an animator meets few).
    // Places past the count are left from behaviours destroyed earlier: their arrays are filled again by later entries,
    // also in an animator brought back for another instance.
    [KeptOnReuse] private (AnimatorState State, StateBehaviour[] Made)[] behaviours = [];
    private int behaviourStates;
    // The object each track animates, found on first use: in a short array while an animator has met few tracks (most
    // meet two or three), in a table beyond that.
    // An animator brought back for another instance keeps the array (its tracks animate the same objects of its tree).
    [KeptOnReuse] private (ClipTrack Track, SceneObject? Target)[] trackTargets = [];
    private int trackCount;
    // Made where the animator is made when its controller has more tracks than the array holds, and kept (emptied)
    // for later controllers and lives; in use from the first track past the array.
    [KeptOnReuse] private Dictionary<ClipTrack, SceneObject?>? trackTable;
    private bool tableInUse;
    private const int TRACK_ARRAY_LIMIT = 8;
    private LayerRun[] layers = Array.Empty<LayerRun>();
    /// <summary>The list that steps this animator and its place there (-1 when in none).</summary>
    [KeptOnReuse] internal AnimatorSystem? system;
    [KeptOnReuse] internal int systemSlot = -1;

    internal override void OwnCopiedState()
    {
        // The copy plays on its own: its layers, its parameters, the behaviours it makes and the objects of its own
        // tree that its tracks animate (found again on first use).
        // A reused copy writes them into the ones it made in its last life as a copy.
        var reuse = IsReusedCopy && copiedLayers.Length == layers.Length && copiedParameters.Length == parameterValues.Length;
        if (!reuse)
        {
            copiedLayers = layers.Length == 0 ? [] : new LayerRun[layers.Length];
            for (var i = 0; i < copiedLayers.Length; i++) copiedLayers[i] = new LayerRun();
            copiedParameters = parameterValues.Length == 0 ? [] : new float[parameterValues.Length];
        }
        for (var i = 0; i < copiedLayers.Length; i++) copiedLayers[i].CopyFrom(layers[i]);
        parameterValues.CopyTo(copiedParameters, 0);
        layers = copiedLayers;
        parameterValues = copiedParameters;
        behaviours = [];
        behaviourStates = 0;
        trackTargets = [];
        trackCount = 0;
        trackTable = null;
        tableInUse = false;
        system = null;
        systemSlot = -1;
    }

    // The layer runs and parameters this animator made as a copy of a live one.
    [KeptOnReuse] private LayerRun[] copiedLayers = [];
    [KeptOnReuse] private float[] copiedParameters = [];

    private sealed class LayerRun
    {
        public void CopyFrom(LayerRun other)
        {
            Layer = other.Layer;
            Current = other.Current;
            CurrentTime = other.CurrentTime;
            CurrentPrev = other.CurrentPrev;
            StepPrev = other.StepPrev;
            Next = other.Next;
            NextTime = other.NextTime;
            NextPrev = other.NextPrev;
            FadeElapsed = other.FadeElapsed;
            FadeDuration = other.FadeDuration;
            Fading = other.Fading;
        }

        public AnimatorLayer Layer = null!;
        public AnimatorState? Current;
        public float CurrentTime; // normalised
        public float CurrentPrev; // time at the end of the last step, or just below the start of a state just entered
        public float StepPrev;    // the previous time during a step, for exit times
        public AnimatorState? Next;
        public float NextTime;
        public float NextPrev;
        public float FadeElapsed, FadeDuration;
        public bool Fading;
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    public bool HasController => controller != null;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            parameterSlots = value?.ParameterSlots ?? AnimatorParameterSlots.None;
            parameterValues = parameterSlots.Defaults.Length == 0 ? [] : (float[])parameterSlots.Defaults.Clone();
            DestroyBehaviours();
            ForgetTrackTargets();
            if (value != null)
            {
                layers = new LayerRun[value.Layers.Count];
                for (var i = 0; i < layers.Length; i++) layers[i] = new LayerRun { Layer = value.Layers[i] };
            }
            else layers = Array.Empty<LayerRun>();
            if (!IsActiveAndEnabled) return;
            ReserveTrackTargets();
            EnterDefaults();
        }
    }

    public int LayerCount => layers.Length;

    protected internal override void OnEnable()
    {
        AnimatorSystem.Of(World.Current).Add(this);
        ReserveTrackTargets();
        EnterDefaults();
    }

    /// <summary>
    /// Makes the places for the objects the controller's tracks animate before the first step, so that the steps
    /// that meet each track for the first time add nothing.
    /// </summary>
    private void ReserveTrackTargets()
    {
        if (controller == null || tableInUse) return;
        var n = 0;
        var controllerLayers = controller.Layers;
        for (var l = 0; l < controllerLayers.Count; l++)
        {
            var states = controllerLayers[l].States;
            for (var i = 0; i < states.Count; i++) n += states[i].Clip?.Tracks.Count ?? 0;
        }
        if (trackTargets.Length < Math.Min(n, TRACK_ARRAY_LIMIT)) Array.Resize(ref trackTargets, Math.Min(n, TRACK_ARRAY_LIMIT));
        if (n <= TRACK_ARRAY_LIMIT) return;
        if (trackTable == null) trackTable = new Dictionary<ClipTrack, SceneObject?>(n);
        else trackTable.EnsureCapacity(n);
    }

    protected internal override void OnDisable() => AnimatorSystem.Of(World.Current).Remove(this);

    private void EnterDefaults()
    {
        foreach (var run in layers)
        {
            run.Fading = false;
            run.Next = null;
            if (run.Layer.DefaultState is { } s) Enter(run, s, 0f, exitOld: true);
        }
    }

    /// <summary>A stable hash of a state name or path (FNV-1a over UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    // ---- Parameters ----

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public bool GetBool(string name) => Get(name) != 0f;
    public bool GetTrigger(string name) => Get(name) != 0f;
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);
    public bool HasParameter(string name) => parameterSlots.Index.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!parameterSlots.Index.TryGetValue(name, out var slot))
        {
            EngineLog.Warning($"Animator on '{Name}': parameter '{name}' does not exist", this);
            return;
        }
        var t = parameterSlots.Types[slot];
        if (t != type && !(t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            EngineLog.Warning($"Animator on '{Name}': parameter '{name}' is a {t}, not a {type}", this);
            return;
        }
        parameterValues[slot] = t == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(string name)
    {
        if (parameterSlots.Index.TryGetValue(name, out var slot)) return parameterValues[slot];
        EngineLog.Warning($"Animator on '{Name}': parameter '{name}' does not exist", this);
        return 0f;
    }

    // ---- State queries ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        (uint)layer < (uint)layers.Length ? new AnimatorStateInfo(layers[layer].Current, layers[layer].CurrentTime) : default;

    /// <summary>The state being faded into, or an empty info when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) =>
        (uint)layer < (uint)layers.Length && layers[layer].Fading ? new AnimatorStateInfo(layers[layer].Next, layers[layer].NextTime) : default;

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)layers.Length && layers[layer].Fading;

    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < layers.Length; i++)
            if (layers[i].Layer.Name == layerName) return i;
        return -1;
    }

    public bool HasState(int layer, string nameOrPath) => (uint)layer < (uint)layers.Length && layers[layer].Layer.Find(nameOrPath) != null;

    // ---- Playing ----

    /// <summary>
    /// Switches to a state now (by name or full path; layer -1 takes the first layer that has it). Without a
    /// normalised time, a state that is already playing goes on and another one starts at 0.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(state, layer, out var run, out var s)) return;
        run.Fading = false;
        run.Next = null;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.Current == s) return;
            normalizedTime = 0f;
        }
        Enter(run, s, normalizedTime, exitOld: true);
    }

    /// <summary>Fades into a state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(string state, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(state, layer, out var run, out var s)) return;
        var len = run.Current?.Length ?? s.Length;
        StartFade(run, s, normalizedDuration * len, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string state, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(state, layer, out var run, out var s)) return;
        StartFade(run, s, seconds, normalizedTimeOffset);
    }

    private bool Resolve(string state, int layer, out LayerRun run, out AnimatorState s)
    {
        run = null!;
        s = null!;
        if (controller == null)
        {
            EngineLog.Warning($"Animator on '{Name}' has no controller; '{state}' is not played", this);
            return false;
        }
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var found = layers[i].Layer.Find(state);
            if (found == null) continue;
            run = layers[i];
            s = found;
            return true;
        }
        EngineLog.Warning($"Animator on '{Name}': state '{state}' could not be found", this);
        return false;
    }

    private void Enter(LayerRun run, AnimatorState s, float normalizedTime, bool exitOld)
    {
        var old = run.Current;
        if (exitOld && old != null) CallBehaviours(old, run, 2, run.CurrentTime);
        run.Current = s;
        run.CurrentTime = normalizedTime;
        run.CurrentPrev = StartMark(normalizedTime);
        CallBehaviours(s, run, 0, normalizedTime);
    }

    private static float StartMark(float t) => t > 0f ? t - 1e-6f : -1f;

    private void StartFade(LayerRun run, AnimatorState to, float seconds, float offset)
    {
        if (run.Current == null || seconds <= 0f)
        {
            run.Fading = false;
            run.Next = null;
            Enter(run, to, offset, exitOld: true);
            return;
        }
        if (run.Fading && run.Next != null) CallBehaviours(run.Next, run, 2, run.NextTime);
        run.Next = to;
        run.NextTime = offset;
        run.NextPrev = StartMark(offset);
        run.FadeElapsed = 0f;
        run.FadeDuration = seconds;
        run.Fading = true;
        CallBehaviours(to, run, 0, offset);
    }

    // ---- Stepping ----

    /// <summary>Advances by <paramref name="dt"/> seconds (before <see cref="Speed"/>); the animate phase calls it.</summary>
    internal void Step(float dt)
    {
        if (controller == null) return;
        var d = dt * Speed;
        for (var li = 0; li < layers.Length; li++)
        {
            var run = layers[li];
            var cur = run.Current;
            if (cur == null) continue;
            var prev = run.CurrentPrev;
            run.CurrentTime += Advance(cur, d);
            run.CurrentPrev = run.CurrentTime;
            run.StepPrev = prev;
            FireEvents(cur, prev, run.CurrentTime);
            if (run.Current != cur) continue; // an event switched state
            if (run.Fading && run.Next is { } next)
            {
                var nPrev = run.NextPrev;
                run.NextTime += Advance(next, d);
                run.NextPrev = run.NextTime;
                FireEvents(next, nPrev, run.NextTime);
                run.FadeElapsed += MathF.Abs(d);
                if (run.Fading && run.Next == next && run.FadeElapsed >= run.FadeDuration)
                {
                    run.Fading = false;
                    CallBehaviours(cur, run, 2, run.CurrentTime);
                    run.Current = next;
                    run.CurrentTime = run.NextTime;
                    run.CurrentPrev = run.NextTime;
                    run.StepPrev = nPrev;
                    run.Next = null;
                }
            }
            if (!run.Fading) TestTransitions(run);
            ApplyTracks(run, li);
            if (run.Current is { } c) CallBehaviours(c, run, 1, run.CurrentTime);
            if (run.Fading && run.Next is { } n2) CallBehaviours(n2, run, 1, run.NextTime);
        }
    }

    private static float Advance(AnimatorState s, float d) => d * s.Speed / s.ClipLength;

    private void FireEvents(AnimatorState s, float prev, float now)
    {
        var clip = s.Clip;
        if (clip == null || clip.Events.Count == 0 || now <= prev) return;
        var events = clip.Events;
        var loop = clip.Loop;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (loop)
            {
                // Every k with prev < time + k <= now.
                var k = MathF.Max(0f, MathF.Floor(prev - e.NormalizedTime) + 1f);
                for (; e.NormalizedTime + k <= now; k++) Send(e);
            }
            else if (prev < e.NormalizedTime && e.NormalizedTime <= now) Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        SceneObject.SendMessage(e.Method, e.Argument, requireReceiver: true);
    }

    private void TestTransitions(LayerRun run)
    {
        var cur = run.Current;
        if (cur == null) return;
        var any = run.Layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == cur) continue;
            if (Holds(t, run)) { Fire(run, t); return; }
        }
        var own = cur.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], run)) { Fire(run, own[i]); return; }
        }
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        if (!t.Usable) return false;
        if (t.HasExitTime)
        {
            var prev = run.StepPrev;
            var now = run.CurrentTime;
            if (now < t.ExitTime || MathF.Floor(now - t.ExitTime) <= MathF.Floor(prev - t.ExitTime)) return false;
        }
        var conds = t.Conditions;
        for (var i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (!parameterSlots.Index.TryGetValue(c.Parameter, out var slot)) return false;
            var v = parameterValues[slot];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(LayerRun run, AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (var i = 0; i < conds.Count; i++)
        {
            if (parameterSlots.Index.TryGetValue(conds[i].Parameter, out var slot) && parameterSlots.Types[slot] == AnimatorParameterType.Trigger) parameterValues[slot] = 0f;
        }
        var seconds = t.FixedDuration ? t.Duration : t.Duration * (run.Current?.Length ?? 0f);
        StartFade(run, t.Destination, seconds, t.Offset);
    }

    private void ApplyTracks(LayerRun run, int layerIndex)
    {
        var weight = layerIndex == 0 ? 1f : run.Layer.Weight;
        if (weight <= 0f) return;
        if (run.Current is { } cur) Apply(cur, run.CurrentTime, weight);
        if (run.Fading && run.Next is { } next)
            Apply(next, run.NextTime, weight * Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f));
    }

    private void Apply(AnimatorState s, float normalized, float weight)
    {
        var clip = s.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        var t = clip.Loop ? (normalized - MathF.Floor(normalized)) * clip.Length : Math.Clamp(normalized, 0f, 1f) * clip.Length;
        if (clip.Loop && normalized > 0f && t == 0f && normalized == MathF.Floor(normalized)) t = clip.Length;
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!TryGetTrackTarget(track, out var target))
            {
                target = track.Path.Length == 0 ? SceneObject : SceneObject.FindChild(track.Path);
                if (target == null) EngineLog.Warning($"Animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is missing", this);
                KeepTrackTarget(track, target);
            }
            if (target.IsAlive()) track.Apply(target, t, weight);
        }
    }

    private bool TryGetTrackTarget(ClipTrack track, out SceneObject? target)
    {
        if (tableInUse) return trackTable!.TryGetValue(track, out target);
        for (var i = 0; i < trackCount; i++)
            if (ReferenceEquals(trackTargets[i].Track, track))
            {
                target = trackTargets[i].Target;
                return true;
            }
        target = null;
        return false;
    }

    private void KeepTrackTarget(ClipTrack track, SceneObject? target)
    {
        if (tableInUse)
        {
            trackTable![track] = target;
            return;
        }
        if (trackCount == TRACK_ARRAY_LIMIT)
        {
            if (trackTable == null) trackTable = new Dictionary<ClipTrack, SceneObject?>(TRACK_ARRAY_LIMIT * 2);
            else trackTable.Clear();
            for (var i = 0; i < trackCount; i++) trackTable[trackTargets[i].Track] = trackTargets[i].Target;
            trackTable[track] = target;
            tableInUse = true;
            Array.Clear(trackTargets, 0, trackCount);
            trackCount = 0;
            return;
        }
        if (trackCount == trackTargets.Length) Array.Resize(ref trackTargets, Math.Max(2, trackTargets.Length * 2));
        trackTargets[trackCount++] = (track, target);
    }

    private void ForgetTrackTargets()
    {
        Array.Clear(trackTargets, 0, trackCount);
        trackCount = 0;
        trackTable?.Clear();
        tableInUse = false;
    }

    protected internal override void OnDestroy() => DestroyBehaviours();

    /// <summary>Tells every state behaviour made so far that it ends, and forgets them.</summary>
    private void DestroyBehaviours()
    {
        if (behaviourStates == 0) return;
        var made = behaviours;
        var count = behaviourStates;
        behaviours = [];
        behaviourStates = 0;
        for (var i = 0; i < count; i++)
            foreach (var b in made[i].Made)
            {
                try { b.OnBehaviourDestroy(); }
                catch (Exception e) { EngineLog.Error($"Animator on '{Name}': a state behaviour failed while it was destroyed: {e.Message}", this); }
            }
        // Unless those calls made behaviours meanwhile, the places serve again.
        if (behaviourStates == 0) behaviours = made;
    }

    private StateBehaviour[]? MadeBehaviours(AnimatorState s)
    {
        for (var i = 0; i < behaviourStates; i++)
            if (ReferenceEquals(behaviours[i].State, s)) return behaviours[i].Made;
        return null;
    }

    /// <summary>
    /// A spare's animator has no earlier life to leave it behaviours or room for its tracks' objects: both are made here,
    /// the places of its controller's states holding the behaviours that entering their state sets up (those that are not
    /// are made on entry, as always).
    /// </summary>
    internal override void MakeAheadInSpare()
    {
        if (controller == null) return;
        ReserveTrackTargets();
        if (behaviourStates > 0) return;
        var places = 0;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                var f = state.BehaviourFactories;
                if (f.Count == 0) continue;
                var made = new StateBehaviour[f.Count];
                for (var i = 0; i < f.Count; i++)
                    if (f[i]() is { IsSetOnEntry: true } b) made[i] = b;
                if (places == behaviours.Length) Array.Resize(ref behaviours, Math.Max(1, behaviours.Length * 2));
                behaviours[places++] = (state, made);
            }
    }

    /// <summary>Swaps the place an earlier life left for the state's behaviours, if any, to the next place to fill.</summary>
    private void BringLeftPlaceForward(AnimatorState s)
    {
        for (var i = behaviourStates; i < behaviours.Length; i++)
        {
            if (!ReferenceEquals(behaviours[i].State, s)) continue;
            if (i != behaviourStates) (behaviours[i], behaviours[behaviourStates]) = (behaviours[behaviourStates], behaviours[i]);
            return;
        }
    }

    private void CallBehaviours(AnimatorState s, LayerRun run, int kind, float normalized)
    {
        if (s.BehaviourFactories.Count == 0) return;
        var list = MadeBehaviours(s);
        if (list == null)
        {
            var f = s.BehaviourFactories;
            if (behaviourStates == behaviours.Length) Array.Resize(ref behaviours, Math.Max(1, behaviours.Length * 2));
            // A life may enter its states in another order than the last one did: the place left for this state moves up.
            if (IsBroughtBack) BringLeftPlaceForward(s);
            var (leftState, left) = behaviours[behaviourStates];
            list = left != null && left.Length == f.Count ? left : new StateBehaviour[f.Count];
            // Brought back, an animator's place for this state holds what the same factories made in an earlier life.
            var broughtBack = IsBroughtBack && ReferenceEquals(list, left) && ReferenceEquals(leftState, s);
            for (var i = 0; i < f.Count; i++)
                if (!broughtBack || list[i] is not { IsSetOnEntry: true }) list[i] = f[i]();
            behaviours[behaviourStates++] = (s, list);
        }
        var info = new AnimatorStateInfo(s, normalized);
        var layer = run.Layer.Index;
        foreach (var b in list)
        {
            try
            {
                switch (kind)
                {
                    case 0: b.OnStateEnter(this, info, layer); break;
                    case 1: b.OnStateUpdate(this, info, layer); break;
                    default: b.OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"State behaviour {b.GetType().Name} of '{s.FullPath}' on '{Name}' failed: {e}", this);
            }
        }
    }
}
