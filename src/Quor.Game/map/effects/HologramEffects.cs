/*
 * Animates the map's holograms by writing shader floats, sprite colours, positions and particle
 * schedules, mostly from per-frame updates. The components work independently, with two
 * exceptions: HoloFxController hands its values to the static HologramPaint, and ParticlesTimer
 * schedules and cancels the ParticleSystemTiming components below it. HoloFxController and the
 * initial fill of ProjectorFxController run on elapsed time, while HoloMaterializationEffect
 * follows the camera's distance. Some parts wait for a caller: the appear and disappear effects
 * are requested, ProjectorFxController does nothing until Initialize, and the beam's animation
 * speed changes through UpdateSpeed.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.MekkanBay;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Maps.Effects;

/// <summary>Blends one shader value over an object's renderers so that a cinematic actor appears or vanishes as a hologram.</summary>
public sealed class HoloFxController : Component
{
    /// <summary>
    /// One end point of a blend: the shader property to drive, the value to reach and the seconds
    /// to take. The controller picks states by array position; name is not read here.
    /// </summary>
    public sealed class FxState
    {
        public string name = "";
        public string parameterName1 = "";
        public float parameterValue1;
        public float blendTime = 1f;
        /// <summary>
        /// Marks the state applied without a blend at first use; when several are marked, the first
        /// in the array wins.
        /// </summary>
        public bool initialState;
    }

    public List<Renderer> myRenderers = new();
    /// <summary>
    /// Order matters: index 0 is the target when disappearing and index 1 when appearing.
    /// </summary>
    public FxState[] states = DefaultStates();
    public bool playAppearParticle = true;
    public ObjectTemplate? appearParticlePrefab;
    public Vector3 particleOffset;
    // The blend under way: towards its state from its start value, timed from the frame after it began.
    private FxState? blendTarget;
    /// <summary>
    /// Called once when the blend completes; dropped when another blend replaces it or the object
    /// is switched off.
    /// </summary>
    private Action? blendEnd;
    private float blendStart, blendTimer;
    private int blendFrame;

    public static FxState[] DefaultStates() => new[]
    {
        new FxState { name = "NoVisible", parameterName1 = "_Offset_Y", parameterValue1 = -10f, blendTime = 1f, initialState = true },
        new FxState { name = "Visible", parameterName1 = "_Offset_Y", parameterValue1 = -5f, blendTime = 1f },
    };

    private bool initialStateApplied;

    protected override void OnStart() => ApplyInitialState();

    /// <summary>
    /// Once, before the first blend or at the first frame, whichever comes first: the renderers and states take
    /// their defaults and the initial state is set, so a blend asked for on the frame the object is switched on
    /// starts from the initial value.
    /// </summary>
    private void ApplyInitialState()
    {
        if (initialStateApplied) return;
        // Set before the work, so a later OnStart cannot reset the shader value after a blend has
        // already begun.
        initialStateApplied = true;
        if (myRenderers.Count == 0) myRenderers = GetAllInChildren<Renderer>(true);
        // Both effects index states 0 and 1 directly, so a shorter array is replaced as a whole,
        // including any state it held.
        if (states.Length < 2) states = DefaultStates();
        for (var i = 0; i < states.Length; i++)
        {
            if (!states[i].initialState) continue;
            SetAll(states[i].parameterName1, states[i].parameterValue1);
            break;
        }
    }

    public void PlayAppearEffect(Action? postAction)
    {
        // Must come before Blend, which reads its start value from the material; otherwise the
        // blend would start from whatever the material was authored with.
        ApplyInitialState();
        Blend(states[1], postAction);
        // The blend is already running here, so a missing template costs only the particle and
        // postAction is still called at the end.
        if (!playAppearParticle) return;
        if (appearParticlePrefab == null)
        {
            Debug.LogError("[HoloFxController] " + SceneObject.Name + " has no appear particle template");
            return;
        }
        var particle = Quor.Engine.Loop.World.Current.Instantiate(appearParticlePrefab, Transform);
        particle.Transform.LocalPosition = particleOffset;
    }

    public void PlayDisappearEffect(Action? postAction)
    {
        ApplyInitialState();
        Blend(states[0], postAction);
    }

    /// <summary>Starts blending towards <paramref name="target"/> in place of any blend under way, whose end is not called.</summary>
    private void Blend(FxState target, Action? post)
    {
        blendTarget = target;
        blendEnd = post;
        // The first renderer speaks for the whole list: its current value becomes the common
        // start, so reversing halfway continues from there. A disappearance asked for at -7.5 runs
        // from -7.5 to -10, still over the full blendTime.
        blendStart = myRenderers.Count > 0 ? myRenderers[0].Material.GetFloat(target.parameterName1) : 0f;
        blendTimer = 0f;
        blendFrame = Quor.Engine.Loop.World.Current.Clock.FrameCount;
        // Brings every living renderer to the common start at once. With a blendTime of 0 or less
        // this already writes the target value, but the end action still waits for a later
        // OnUpdate.
        SetAll(target.parameterName1, BlendValue(target));
    }

    /// <summary>
    /// Linear in time: from -10 to -5 over 1 second, 0.5 seconds gives -7.5. A blendTime of 0 or
    /// less counts as finished, which also avoids the division.
    /// </summary>
    private float BlendValue(FxState target) =>
        QMath.Lerp(blendStart, target.parameterValue1, target.blendTime > 0f ? blendTimer / target.blendTime : 1f);

    protected override void OnUpdate()
    {
        // The frame that started the blend is skipped, so its delta, which passed before the
        // request, does not shorten the blend.
        if (blendTarget is not { } target || Quor.Engine.Loop.World.Current.Clock.FrameCount == blendFrame) return;
        blendTimer += GameTime.Delta;
        if (blendTimer <= target.blendTime)
        {
            SetAll(target.parameterName1, BlendValue(target));
            return;
        }
        // The end action is copied and the fields cleared before it is called, because it may
        // start another blend; clearing afterwards would wipe out that new one.
        var post = blendEnd;
        blendTarget = null;
        blendEnd = null;
        // The timer has passed blendTime by now, so the exact target is written instead of an
        // interpolated value.
        SetAll(target.parameterName1, target.parameterValue1);
        post?.Invoke();
    }

    // Switched off, the object gives up its blend and the blend's end.
    protected override void OnDisable()
    {
        blendTarget = null;
        blendEnd = null;
    }

    private void SetAll(string property, float value)
    {
        foreach (var r in myRenderers)
        {
            // Renderers destroyed since the list was gathered stay in it and are passed over.
            if (!r.IsAlive()) continue;
            r.Material.SetFloat(property, value);
            HologramPaint.Apply(r, property, value);
        }
    }
}

/// <summary>
/// How the painted map shows the hologram values: a sprite's opacity follows the actor's vertical offset
/// (fully hidden at −10, fully shown at −5 and above).
/// </summary>
public static class HologramPaint
{
    public const float HIDDEN_OFFSET = -10f, SHOWN_OFFSET = -5f;

    /// <summary>
    /// Maps the offset linearly to alpha and keeps the sprite's red, green and blue: -7.5 gives
    /// (−7.5 + 10) / 5 = 0.5. Values outside the range are clamped; other properties and renderers
    /// that are not sprites are left alone.
    /// </summary>
    public static void Apply(Renderer renderer, string property, float value)
    {
        if (property != "_Offset_Y" || renderer is not SpriteRenderer sprite) return;
        var c = sprite.Color;
        sprite.Color = new Color(c.R, c.G, c.B, Math.Clamp((value - HIDDEN_OFFSET) / (SHOWN_OFFSET - HIDDEN_OFFSET), 0f, 1f));
    }
}

/// <summary>Turns a hologram item into its solid version as the map camera comes close, with random interference flickers.</summary>
public sealed class HoloMaterializationEffect : Component
{
    public Transform? mapCamera;
    public SceneObject? materializedItem, holoItem, holoOuterItem;
    public float threshold = 5f;
    public bool hasInterferences;
    public bool start;
    /// <summary>
    /// Holds the blend progress from 0 to 1 taken from the camera distance, not a duration.
    /// </summary>
    public float timePassed;
    public float interferenceTime;
    private Renderer? solid, holo, outer;
    private Routine? interference;

    protected override void OnStart()
    {
        // Looked up once, so items assigned after the start are not picked up. An absent item
        // leaves null, and its writes are skipped.
        solid = materializedItem?.Get<Renderer>();
        holo = holoItem?.Get<Renderer>();
        outer = holoOuterItem?.Get<Renderer>();
        Materialize();
        if (hasInterferences) interference = StartRoutine(Interferences());
    }

    public void Materialize()
    {
        start = true;
        timePassed = 0f;
    }

    public bool ThresholdReached() => mapCamera != null && materializedItem != null && Vector3.Distance(mapCamera.Position, materializedItem.Transform.Position) >= threshold;

    /// <summary>0 at threshold + 1 or farther, 1 at threshold or nearer.</summary>
    public static float Progress(float distance, float threshold) => 1f - Math.Clamp(distance - threshold, 0f, 1f);

    protected override void OnUpdate()
    {
        if (!start || mapCamera == null || materializedItem == null) return;
        // Recomputed from the distance each frame, so the change reverses when the camera moves
        // away. At threshold 5, a distance of 5.25 gives 0.75: _Alpha 0.75, _Cutoff 0.825 and
        // _MMultiplier 0.105.
        timePassed = Progress(Vector3.Distance(mapCamera.Position, materializedItem.Transform.Position), threshold);
        var t = timePassed;
        solid?.Material.SetFloat("_Alpha", QMath.Lerp(0f, 1f, t));
        holo?.Material.SetFloat("_Cutoff", QMath.Lerp(0f, 1.1f, t));
        outer?.Material.SetFloat("_MMultiplier", QMath.Lerp(0.42f, 0f, t));
        // The exact comparison works because Progress clamps: at threshold + 1 or farther it
        // yields exactly 0.
        holo?.Material.SetFloat("_Amplitude", t == 0f ? 0.004f : 0f);
        // Sprites also get the progress as opacity, the solid one fading in as the hologram fades
        // out.
        if (solid is SpriteRenderer s) s.Color = s.Color with { A = t };
        if (holo is SpriteRenderer h) h.Color = h.Color with { A = 1f - t };
    }

    /// <summary>
    /// Endless routine, ended by OnDestroy: it waits a random 2 to 10 seconds, then raises
    /// _Amplitude from 0.004 towards 0.1 and drops it back.
    /// </summary>
    private IEnumerator Interferences()
    {
        while (true)
        {
            yield return Wait.Seconds(SharedRandom.Range(2f, 10f));
            while (true)
            {
                // The factor 15 makes a flicker last about 1/15 second, roughly four frames at 60
                // per second.
                interferenceTime += GameTime.Delta * 15f;
                if (interferenceTime >= 1f)
                {
                    interferenceTime = 0f;
                    holo?.Material.SetFloat("_Amplitude", 0.004f);
                    break;
                }
                holo?.Material.SetFloat("_Amplitude", QMath.Lerp(0.004f, 0.1f, interferenceTime));
                yield return Wait.NextFrame;
            }
        }
    }

    protected override void OnDestroy() => interference?.Stop();
}

/// <summary>The beam from the hub robot to the map: follows a node and speeds its animation with the camera's motion.</summary>
public sealed class ProjectorBeamController : Component
{
    public Animator? myAnimator;
    public Curve? speedCurve;
    public float maxDeltaSensibility = 1f, maxAnimatorSpeed = 1f, lerpPower = 1f;
    public Transform? followedTransform;

    protected override void OnStart() => myAnimator ??= Get<Animator>();

    public void FollowTransform(Transform? node) => followedTransform = node;

    protected override void OnUpdate()
    {
        if (followedTransform != null) Transform.Position = followedTransform.Position;
    }

    /// <summary>
    /// Eases the animator towards a speed read from the curve at diff / maxDeltaSensibility, so a
    /// diff of 0.5 with a sensibility of 2 reads the curve at 0.25. Without a curve the target is
    /// 0. The step scales with the frame's delta, so it expects one call per frame.
    /// </summary>
    public void UpdateSpeed(float diff)
    {
        if (myAnimator == null) return;
        var curve = speedCurve?.Evaluate(maxDeltaSensibility != 0f ? diff / maxDeltaSensibility : 0f) ?? 0f;
        myAnimator.Speed = QMath.Lerp(myAnimator.Speed, curve * maxAnimatorSpeed, lerpPower * GameTime.Delta);
    }
}

/// <summary>The projection planes of the map: placed where the hub robot's projector shows on screen, filling in at first.</summary>
public sealed class ProjectorFxController : Component
{
    public Transform? projectorPanels, projectorOrigin, projectorFollowed;
    public float planesZetaOffset;
    public Camera? mekkanbayCamera, mapCamera;
    public Transform? mekkanProjector;
    public float timeOfInitialFill;
    public bool initialized, initialFill;
    public float currentFillTime;
    /// <summary>
    /// The full offset, kept apart because planesZetaOffset itself is overwritten during the fill.
    /// </summary>
    public float initialPlanesZetaOffset;
    public float projectorZetaOffset;
    public Vector3 screenPositionFromMekkanBay;

    protected override void OnCreate() => initialPlanesZetaOffset = planesZetaOffset;

    public void Initialize(Camera? _mekkanbayCamera, Camera? _mapCamera, Transform? _projectorFollowed, Transform? _mekkanProjector, float _timeOfInitialFill)
    {
        initialPlanesZetaOffset = planesZetaOffset;
        mekkanbayCamera = _mekkanbayCamera;
        mapCamera = _mapCamera;
        projectorFollowed = _projectorFollowed;
        mekkanProjector = _mekkanProjector;
        timeOfInitialFill = _timeOfInitialFill;
        initialized = true;
        initialFill = true;
    }

    protected override void OnStart()
    {
        // A projector point known to the bay's state machine replaces one that Initialize set
        // earlier; without it the present value stays.
        if (MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance?.CurrentMemoryData.projectorPoint is { } point) mekkanProjector = point;
    }

    protected override void OnUpdate()
    {
        if (!initialized || !MekkanBayFSM.IsInstanceValid || mapCamera == null) return;
        if (initialFill)
        {
            // The fill runs even while the bay camera or projector is still missing, as those are
            // checked further down. For an offset of 4 and a fill of 2 seconds, 0.5 seconds gives
            // 1.
            currentFillTime += GameTime.Delta;
            planesZetaOffset = QMath.Lerp(0f, initialPlanesZetaOffset, timeOfInitialFill > 0f ? currentFillTime / timeOfInitialFill : 1f);
            // Taken from the camera only during the fill; afterwards the last value read stays in
            // use.
            projectorZetaOffset = mapCamera.FarClip;
            if (currentFillTime >= timeOfInitialFill) initialFill = false;
        }
        if (mekkanbayCamera == null || mekkanProjector == null) return;
        screenPositionFromMekkanBay = mekkanbayCamera.WorldToScreenPoint(mekkanProjector.Position);
        // Carries the projector's screen position from the bay camera over to the map camera, at
        // the depth stored above.
        if (projectorOrigin != null) projectorOrigin.Position = mapCamera.ScreenToWorldPoint(new Vector3(screenPositionFromMekkanBay.X, screenPositionFromMekkanBay.Y, projectorZetaOffset));
        if (projectorPanels != null && projectorFollowed != null)
        {
            var p = projectorPanels.Position;
            // Only z follows the tracked transform; x and y stay as placed.
            projectorPanels.Position = new Vector3(p.X, p.Y, projectorFollowed.Position.Z + planesZetaOffset);
        }
    }
}

/// <summary>Feeds six glitch values to the materials of a renderer every frame.</summary>
public sealed class ShaderGlicthController : Component
{
    public Renderer? skinnedMeshRenderer;
    public float multiplicador = 90f, velocity = 1f, fresnel = 3.2f, distance = 85f, fadeDistance = 177f, fallOff = 2.9f;

    protected override void OnStart() => skinnedMeshRenderer ??= Get<Renderer>();

    protected override void OnUpdate()
    {
        // Values are sent again each frame, so changing a field at run time shows on the next
        // update.
        if (skinnedMeshRenderer == null) return;
        var m = skinnedMeshRenderer.Material;
        m.SetFloat("_Multiplicador", multiplicador);
        m.SetFloat("_Velocity", velocity);
        m.SetFloat("_Fresnel", fresnel);
        m.SetFloat("_Distance", distance);
        m.SetFloat("_FadeDistance", fadeDistance);
        m.SetFloat("_FallOff", fallOff);
    }
}

/// <summary>A particle emission at a set time, once or repeating, with a positional sound.</summary>
public sealed class ParticleSystemTiming : Component
{
    public ParticleSystem? particle;
    public float firstEmission, emissionRate = 1f;
    public bool emitOnce;
    public string windAudioEvents = "";
    public int plays;

    /// <summary>
    /// Ties the name "Play" to a delegate before the first instance exists; renaming the method
    /// changes the registered name too.
    /// </summary>
    static ParticleSystemTiming() => MethodRegistry.Register<ParticleSystemTiming>(nameof(Play), static p => p.Play());

    protected override void OnStart() => particle ??= Get<ParticleSystem>();

    public void ProgramEmit()
    {
        if (!HalvaneUtils.IsInstanceValid || HalvaneUtils.Instance is not { } utils) return;
        // firstEmission is the delay in both cases; emissionRate is used only when repeating.
        if (emitOnce) utils.Invoke(this, Play, firstEmission, false);
        else utils.InvokeRepeating(this, Play, firstEmission, emissionRate);
    }

    public void CancelEmit()
    {
        // Cancels by the same pair of component and method that ProgramEmit scheduled, so the two
        // must stay in step.
        if (HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils && this.IsAlive()) utils.CancelInvoke(this, Play);
    }

    public void Play()
    {
        // Counts calls, including those made with no particle system, where the sound event is
        // still sent.
        plays++;
        particle?.Play(true);
        AudioEventsBroadcaster.Send3DAudioEvent(windAudioEvents, SceneObject, EventOption.PLAY);
    }
}

/// <summary>Schedules the timed emissions of its children at start and cancels them when destroyed.</summary>
public sealed class ParticlesTimer : Component
{
    public List<ParticleSystemTiming>? particlesTiming;

    protected override void OnStart()
    {
        // Gathered once, and only when no list was assigned; children added later are not
        // scheduled.
        particlesTiming ??= GetAllInChildren<ParticleSystemTiming>(true);
        ProgramEmissions();
    }

    public void ProgramEmissions()
    {
        foreach (var p in particlesTiming ?? new List<ParticleSystemTiming>())
            if (p.IsAlive()) p.ProgramEmit();
    }

    public void CancelEmissions()
    {
        foreach (var p in particlesTiming ?? new List<ParticleSystemTiming>())
            if (p.IsAlive()) p.CancelEmit();
    }

    protected override void OnDestroy() => CancelEmissions();
}
