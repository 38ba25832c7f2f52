/*
 * Runs map-entry steps that either play queued custom actions or reveal the map as a hologram. For
 * the queued actions, Init picks those whose context the concrete step takes, Condition skips the
 * step when none match, and Action starts them together. Their reports come back through a static
 * event, and the step ends on the last report or on the timeout. The hologram step instead grows
 * camera and shader values frame by frame in one routine, reports completion when they are full,
 * and then keeps a second routine running for the projector beam and the far plane.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cinematics;
using QuorCasual.Maps.Effects;
using QuorCasual.MekkanBay;
using TamblinGames.Core.Utils;

namespace QuorCasual.Maps.Flow;

/// <summary>
/// Plays the custom map actions queued for this entry under the map flow input lock and completes when each has
/// reported its key; an action that never reports is given up after a while with a log line.
/// </summary>
public abstract class CustomActionsFlowAction : PathFlowAction
{
    // Room for the few actions a map queues, made with the step.
    public List<CustomActionEnterMapListener.CustomActionEnterMap> animationsToPlay = new(4);
    /// <summary>
    /// Keys still awaited, one entry per started action, so two actions sharing a key need two
    /// reports.
    /// </summary>
    public List<string> animationsPlaying = new(4);
    /// <summary>Seconds the step waits for the started actions before it goes on without them.</summary>
    public float timeout = CustomActionEnterMapListener.ACTION_TIMEOUT;
    /// <summary>
    /// The subscribed flag also marks the step as running: OnUpdate and Finish return at once
    /// without it, so one Action leads to at most one completion. The locked flag pairs the input
    /// lock with a single unlock.
    /// </summary>
    private bool subscribed, locked;
    private float waited;
    // The handler of the actions' reports and the actions being started, made with the step.
    private readonly Action<string> actionCompleted;
    private readonly List<CustomActionEnterMapListener.CustomActionEnterMap> starting = new(4);

    /// <summary>
    /// One delegate instance is kept so that adding and removing the handler use the same object.
    /// </summary>
    protected CustomActionsFlowAction() => actionCompleted = HandleOnActionCompleted;

    /// <summary>
    /// Decides in Init whether a queued action belongs to this step.
    /// </summary>
    protected abstract bool Takes(MapFlowContext context);

    /// <summary>
    /// Contexts removed from the map's queue when the step finishes. The list may be narrower than
    /// what Takes accepts.
    /// </summary>
    protected abstract MapFlowContext[] ContextsCleared { get; }

    /// <summary>
    /// Runs once input is locked and before the first action is invoked.
    /// </summary>
    protected virtual void BeforeStart() { }

    /// <summary>
    /// Rebuilds both lists so nothing carries over from an earlier run. Without a map they stay
    /// empty and Condition is false.
    /// </summary>
    public override void Init()
    {
        animationsToPlay.Clear();
        animationsPlaying.Clear();
        if (Map == null) return;
        var queued = Map.QueuedCustomActions;
        for (var i = 0; i < queued.Count; i++)
            if (Takes(queued[i].progresionValidation.flowAction)) animationsToPlay.Add(queued[i]);
    }

    protected override bool Condition() => animationsToPlay.Count > 0;

    public override void Action()
    {
        // Subscribing comes before the loop because an action may report from inside its own
        // Invoke.
        CustomActionEnterMapListener.OnActionCompleted += actionCompleted;
        subscribed = true;
        LockInput();
        locked = true;
        BeforeStart();
        waited = 0f;
        // The loop walks a copy, so a change to animationsToPlay during an Invoke cannot shift its
        // indexes.
        starting.Clear();
        starting.AddRange(animationsToPlay);
        for (var i = 0; i < starting.Count; i++)
        {
            // The key is stored before Invoke. Otherwise a report made during the call would find
            // nothing to remove, and the step would wait for the timeout.
            animationsPlaying.Add(starting[i].custom_action_key);
            starting[i].prendelEvent.Invoke();
        }
        starting.Clear();
        // If a report during the loop has already finished the step, Finish sees subscribed as
        // false and does nothing.
        if (animationsPlaying.Count == 0) Finish();
    }

    private void HandleOnActionCompleted(string key)
    {
        // Keys that are not awaited are ignored. With "a" and "b" awaited, the report of "a"
        // leaves one entry and returns, and the report of "b" empties the list and finishes.
        if (!animationsPlaying.Remove(key) || animationsPlaying.Count > 0) return;
        Finish();
    }

    protected override void OnUpdate()
    {
        if (!subscribed) return;
        // One clock covers the whole group: it starts in Action and a report does not restart it.
        waited += GameTime.Delta;
        if (waited < timeout) return;
        Debug.LogWarning("[" + GetType().Name + "] custom actions " + string.Join(", ", animationsPlaying) + " did not report their end; going on");
        animationsPlaying.Clear();
        Finish();
    }

    /// <summary>
    /// Ends the step for both reports and timeout. ActionCompleted comes last, so the flow moves on
    /// only after the handler is gone, the queue is cleared and input is unlocked.
    /// </summary>
    private void Finish()
    {
        if (!subscribed) return;
        CustomActionEnterMapListener.OnActionCompleted -= actionCompleted;
        subscribed = false;
        Map?.ClearQueuedCustomActions(ContextsCleared);
        if (locked) UnlockInput();
        locked = false;
        ActionCompleted();
    }

    /// <summary>
    /// A step destroyed while playing gives back the input lock and leaves the static event, which
    /// would otherwise keep a reference to it. It does not report completion.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed) CustomActionEnterMapListener.OnActionCompleted -= actionCompleted;
        if (locked) UnlockInput();
        subscribed = locked = false;
    }
}

/// <summary>Plays the queued custom actions of the planet, event and free contexts (the free ones stay queued).</summary>
public sealed class MapAnimation : CustomActionsFlowAction
{
    private static readonly MapFlowContext[] cleared = { MapFlowContext.Planet, MapFlowContext.Event };

    /// <summary>
    /// The exact opposite of the test in ShowEventCompleteAnimation, so a queued action is taken by
    /// one of the two steps and not by both.
    /// </summary>
    protected override bool Takes(MapFlowContext context) => context != MapFlowContext.EventComplete;

    protected override MapFlowContext[] ContextsCleared => cleared;
}

/// <summary>Hides the path and plays the queued custom actions of a completed event; the path stays hidden.</summary>
public sealed class ShowEventCompleteAnimation : CustomActionsFlowAction
{
    private static readonly MapFlowContext[] cleared = { MapFlowContext.EventComplete };

    protected override bool Takes(MapFlowContext context) => context == MapFlowContext.EventComplete;

    protected override MapFlowContext[] ContextsCleared => cleared;

    protected override void BeforeStart() => Map?.pathDrawer?.SetPathDrawerActive(false);
}

/// <summary>
/// Reveals the map as a hologram: the map camera's far clip plane, the shader distances of floor and buildings
/// and the nodes' falloff grow from nothing over <see cref="timeToFillMap"/>; then the projector beam follows the
/// chapter robot's projector point and keeps updating for the life of the step.
/// </summary>
public sealed class MapHologramEffect : PathFlowAction
{
    public const string DISTANCE = "_Distance", FADE_DISTANCE = "_FadeDistance";
    /// <summary>
    /// Final fade distance for the buildings when the floor is gone or its material lacks the fade
    /// property.
    /// </summary>
    public const float FLOOR_FADE_WITHOUT_PROPERTY = 177f;

    public List<Renderer> buildsRenderer = new();
    public Renderer? floorRenderer;
    public ObjectTemplate? projectorEffectPrefab;
    public Transform? mekkanProjector;
    public ProjectorBeamController? projectorBeam;
    public Curve? maxFadeDistanceHologramCurve;
    public float timeToFillMap = 2f;
    public float maxHologramDistance = 85f;
    public float minHologramFadeDistance = 5f;
    public float maxHologramFloorDistance = 85f;
    public float finalFarPlane = 300f;
    /// <summary>
    /// Controls only the spawned projector effect. The beam in projectorBeam is switched on after
    /// the scan either way.
    /// </summary>
    public bool isProjectorEnabled = true;

    public float delay = 0.3f;
    public bool isScanning, scanningWasFinished;
    /// <summary>
    /// Progress of the scan as a fraction from 0 to 1, not a time in seconds.
    /// </summary>
    public float scanningTimer;
    public float farPlane, currentFarPanel, currentFloorHologramDistance, maxHologramFadeDistance, fadeDistance;
    public List<PlanetLevelButton> bases = new();
    public List<HeroicLevelButton> heroics = new();
    public float baseFinalFallof;
    public SceneObject? projectorEffect;
    public ProjectorFxController? projectorController;
    private Routine? scan;

    private Camera? MapCamera => Map?.ViewCamera;

    public override void Action()
    {
        StartRoutine(InitNodesLater());
        StartScan();
        if (isProjectorEnabled) CreateProjectorEffect();
    }

    private IEnumerator InitNodesLater()
    {
        yield return Wait.Seconds(delay);
        Map?.pathDrawer?.InitNodes();
    }

    /// <summary>Sets a float of the floor's material, when the floor is there, and, with <paramref name="buildings"/>, of every building's.</summary>
    private void SetHologramFloat(string property, float value, bool floor, bool buildings)
    {
        if (floor && floorRenderer.IsAlive()) floorRenderer.Material.SetFloat(property, value);
        if (!buildings) return;
        for (var i = 0; i < buildsRenderer.Count; i++)
            if (buildsRenderer[i].IsAlive()) buildsRenderer[i].Material.SetFloat(property, value);
    }

    /// <summary>
    /// Reads each end value before the scan overwrites it: the camera's far plane, the floor's fade
    /// distance and the nodes' falloff. Changing that order would make the starting values the
    /// targets.
    /// </summary>
    private void StartScan()
    {
        farPlane = MapCamera?.FarClip ?? finalFarPlane;
        scanningTimer = 0f;
        if (Map?.moveCameraBehaviour is { } mover) mover.Enabled = true;
        SetHologramFloat(DISTANCE, 0.1f, floor: true, buildings: false);
        // The floor's own fade distance is saved here because the next call replaces it. EndScan
        // gives it to the buildings.
        maxHologramFadeDistance = floorRenderer.IsAlive() && floorRenderer.Material.HasProperty(FADE_DISTANCE) ? floorRenderer.Material.GetFloat(FADE_DISTANCE) : FLOOR_FADE_WITHOUT_PROPERTY;
        SetHologramFloat(FADE_DISTANCE, minHologramFadeDistance, floor: true, buildings: false);
        SetHologramFloat(DISTANCE, 0.1f, floor: false, buildings: true);
        SetHologramFloat(FADE_DISTANCE, minHologramFadeDistance, floor: false, buildings: true);
        bases = Map?.pathDrawer?.levelsButtons.OfType<PlanetLevelButton>().ToList() ?? new List<PlanetLevelButton>();
        heroics = Map?.pathDrawer?.levelsButtons.OfType<HeroicLevelButton>().ToList() ?? new List<HeroicLevelButton>();
        // The first planet button's falloff becomes the target for planet and heroic buttons
        // alike, or 0 when there is no planet button.
        baseFinalFallof = bases.Count > 0 ? bases[0].fallof : 0f;
        AudioEventsBroadcaster.SendAudioEvent("OrvessaMap_ProjectionStarts", EventOption.PLAY, null);
        // Must be set before the routine starts, since Scan loops only while it is true.
        isScanning = true;
        scan = StartRoutine(Scan());
    }

    private IEnumerator Scan()
    {
        while (isScanning)
        {
            // With timeToFillMap at 2, a frame of 0.5 seconds adds 0.25, so a far plane of 300
            // stands at 75 after it. A duration of zero or less fills the map in one step.
            scanningTimer += timeToFillMap > 0f ? GameTime.Delta / timeToFillMap : 1f;
            currentFarPanel = QMath.Lerp(0f, farPlane, scanningTimer);
            currentFloorHologramDistance = QMath.Lerp(0f, maxHologramFloorDistance, scanningTimer);
            var fallof = QMath.Lerp(0f, baseFinalFallof, scanningTimer);
            foreach (var b in bases) if (b.IsAlive()) b.fallof = fallof;
            foreach (var h in heroics) if (h.IsAlive()) h.fallof = fallof;
            // Keeps the far clip above zero while progress is still at or near 0.
            if (MapCamera is { } camera) camera.FarClip = Math.Max(0.01f, currentFarPanel);
            SetHologramFloat(DISTANCE, currentFloorHologramDistance, floor: true, buildings: true);
            if (scanningTimer >= 1f)
            {
                EndScan();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Writes the exact end values, since the last frame can carry the timer past 1. Buildings get
    /// their final fade distance here, while the floor's is left to the curve in Projector.
    /// </summary>
    private void EndScan()
    {
        if (MapCamera is { } camera) camera.FarClip = farPlane;
        SetHologramFloat(DISTANCE, maxHologramDistance, floor: true, buildings: true);
        SetHologramFloat(FADE_DISTANCE, maxHologramFadeDistance, floor: false, buildings: true);
        isScanning = false;
        scanningWasFinished = true;
        // The flow is released here, while the beam and the far plane go on in their own routine.
        ActionCompleted();
        ActivateProjector();
    }

    private void CreateProjectorEffect()
    {
        if (projectorEffectPrefab == null || Map == null) return;
        projectorEffect = World.Current.Instantiate(projectorEffectPrefab, Map.Transform, Vector3.Zero, Quaternion.Identity);
        projectorController = projectorEffect.GetInChildren<ProjectorFxController>(true);
        var hub = MekkanBayFSM.IsInstanceValid ? MekkanBayFSM.Instance : null;
        // The hub's main camera is used when a hub exists, otherwise the map camera fills both
        // places. Passing timeToFillMap gives the effect the same duration as the scan.
        projectorController?.Initialize(hub != null ? hub.MainCamera : MapCamera, MapCamera, MapCamera?.Transform, mekkanProjector, timeToFillMap);
    }

    private void ActivateProjector()
    {
        var hub = MekkanBayFSM.IsInstanceValid ? MekkanBayFSM.Instance : null;
        // Without a hub the beam is still activated, but it gets no point to follow here.
        if (hub != null && projectorBeam != null) projectorBeam.FollowTransform(hub.CurrentMemoryData.projectorPoint);
        projectorBeam?.SceneObject.SetActive(true);
        StartRoutine(Projector());
    }

    private IEnumerator Projector()
    {
        while (true)
        {
            // Widens the view by 20 units per second up to finalFarPlane: from 100 to 300 takes 10
            // seconds. A camera already at or beyond that value is left alone.
            if (MapCamera is { } camera && camera.FarClip < finalFarPlane) camera.FarClip = Math.Min(finalFarPlane, camera.FarClip + 20f * GameTime.Delta);
            var mover = Map?.moveCameraBehaviour;
            if (maxFadeDistanceHologramCurve != null && mover != null)
            {
                var fade = maxFadeDistanceHologramCurve.Evaluate(mover.T_CurrentDistance);
                // The material is written only when the curve's value changes, not on every frame.
                if (fade != fadeDistance)
                {
                    fadeDistance = fade;
                    if (floorRenderer.IsAlive()) floorRenderer.Material.SetFloat(FADE_DISTANCE, fade);
                }
            }
            if (mover != null) projectorBeam?.UpdateSpeed(mover.DiffTime);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnDestroy() => scan?.Stop();
}
