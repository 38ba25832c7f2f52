/*
 * Drives the moving props of one map scene: a ship, a worm, a speeder and a pecking creature, each
 * a component that shares no state with the others. Three of them register delegates under their
 * method names in a static constructor, so renaming a method also changes the name it is
 * registered under. Only the ship has a sequence that spans calls: TakeOff locks input,
 * WaitAndShowCommingSoon starts a timed routine, and ShowCommingSoon unlocks and reports the end.
 * The speeder reacts to its renderer's visibility event instead.
 */
using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Cinematics;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.Maps.Orvessa;

/// <summary>The first chapter's ship: takes off under a map input lock and reports its cinematic's end, which releases the lock.</summary>
public sealed class BrastovaController : Component
{
    public Animator? ship, shadow, cloth;
    public ParticleSystem? sandParticle;
    public GlowLooper? glowLooper;
    public float waitTimeUntilNextPlanetPopup = 1f;
    public CinematicActor? cinematicActor;
    /// <summary>
    /// True from the moment TakeOff disables map input until ReleaseLock, so each DisableInput is
    /// matched by a single EnableInput.
    /// </summary>
    private bool inputLocked;
    private Routine? waiting;

    static BrastovaController()
    {
        MethodRegistry.Register<BrastovaController>(nameof(TakeOff), static c => c.TakeOff());
        MethodRegistry.Register<BrastovaController>(nameof(ShowCommingSoon), static c => c.ShowCommingSoon());
        MethodRegistry.Register<BrastovaController>(nameof(WaitAndShowCommingSoon), static c => c.WaitAndShowCommingSoon());
        MethodRegistry.Register<BrastovaController>(nameof(PlayParticle), static c => c.PlayParticle());
        MethodRegistry.Register<BrastovaController>(nameof(StopParticle), static c => c.StopParticle());
        MethodRegistry.Register<BrastovaController>(nameof(StartEngine), static c => c.StartEngine());
        MethodRegistry.Register<BrastovaController>(nameof(Disable), static c => c.Disable());
    }

    protected override void OnStart()
    {
        cinematicActor = Get<CinematicActor>();
        // The glow stays dark until StartEngine enables the same renderer again.
        if (glowLooper?._renderer is { } r) r.Enabled = false;
    }

    public void TakeOff()
    {
        ship?.SetTrigger("TakeOff");
        shadow?.SetTrigger("TakeOff");
        cloth?.SetTrigger("TakeOff");
        // A second TakeOff while the lock is held replays the triggers but does not request the
        // lock again. The component passes itself as the key, and ReleaseLock must pass the same
        // object.
        if (MapController.IsInstanceValid && !inputLocked)
        {
            MapController.Instance?.DisableInput(this);
            inputLocked = true;
        }
        if (MainView is { } view)
        {
            view.DisableTopButtons(this);
            view.HideMissionPopup(false);
        }
    }

    /// <summary>
    /// Looked up afresh on each use because the current window can change between take-off and
    /// release; null when there is no window or it has no such component, and callers then skip the
    /// view.
    /// </summary>
    private static MapMainViewConfigurator? MainView => WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>();

    /// <summary>Reports the take-off cinematic as completed and gives back the input lock and top buttons it took.</summary>
    public void ShowCommingSoon()
    {
        // Unlocking comes first, so whatever reacts to the completion report finds this ship's
        // lock already gone. It also happens when there is no cinematic actor to report to.
        ReleaseLock();
        cinematicActor?.CallToOnActionCompleted();
    }

    public void WaitAndShowCommingSoon()
    {
        // A repeated call restarts the wait instead of adding a second report: with a wait of 1
        // second, calls at 0 and 0.6 give one report at about 1.6.
        waiting?.Stop();
        waiting = StartRoutine(WaitAndShow());
    }

    private IEnumerator WaitAndShow()
    {
        yield return Wait.Seconds(waitTimeUntilNextPlanetPopup);
        ShowCommingSoon();
    }

    private void ReleaseLock()
    {
        if (!inputLocked) return;
        // Cleared before calling out, so a nested or later call, such as the one from OnDestroy
        // after a normal finish, returns at the check above.
        inputLocked = false;
        if (MapController.IsInstanceValid) MapController.Instance?.EnableInput(this);
        MainView?.EnableTopButtons(this);
    }

    public void PlayParticle() => sandParticle?.Play(true);

    public void StopParticle() => sandParticle?.Stop(true);

    public void StartEngine()
    {
        if (glowLooper == null) return;
        if (glowLooper._renderer is { } r) r.Enabled = true;
        glowLooper.InitComponent();
    }

    public void Disable()
    {
        ship?.SceneObject.SetActive(false);
        shadow?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Stops the pending wait so it cannot report for a destroyed ship, then releases the lock so
    /// that removal in mid-flight does not leave map input disabled. Completion is not reported on
    /// this path.
    /// </summary>
    protected override void OnDestroy()
    {
        waiting?.Stop();
        ReleaseLock();
    }
}

/// <summary>The giant worm: its sand bursts alternate the in and out sounds.</summary>
public sealed class VorlaganWormController : Component
{
    public ParticleSystem? sandParticle;
    public SceneObject? shadow;
    public string wormInAudioEvent = "OrvessaLayout_Worm_in";
    public string wormOutAudioEvent = "OrvessaLayout_Worm_out";
    /// <summary>
    /// Selects the sound of the next burst and flips after each one: starting at true, three bursts
    /// play in, out, in. An extra or missing EmitParticle call therefore swaps the sounds of later
    /// bursts.
    /// </summary>
    public bool wormInAnim = true;

    static VorlaganWormController()
    {
        MethodRegistry.Register<VorlaganWormController>(nameof(EmitParticle), static c => c.EmitParticle());
        MethodRegistry.Register<VorlaganWormController>(nameof(ShowShadow), static c => c.ShowShadow());
        MethodRegistry.Register<VorlaganWormController>(nameof(HideShadow), static c => c.HideShadow());
    }

    public void EmitParticle()
    {
        sandParticle?.Play(true);
        AudioEventsBroadcaster.Send3DAudioEvent(wormInAnim ? wormInAudioEvent : wormOutAudioEvent, SceneObject, EventOption.PLAY);
        wormInAnim = !wormInAnim;
    }

    public void ShowShadow() => shadow?.SetActive(true);

    public void HideShadow() => shadow?.SetActive(false);
}

/// <summary>The speeder: its engine loop plays each time a camera starts to draw it.</summary>
public sealed class SovriSpeederController : Component
{
    public const string SPEEDER_LOOP = "OrvessaLayout_Speeder_loop";
    public AudioSource? audioSource;
    /// <summary>
    /// Remembered so that OnDestroy unsubscribes from the very renderer OnStart subscribed to.
    /// </summary>
    private Renderer? watched;

    protected override void OnStart()
    {
        audioSource ??= Get<AudioSource>();
        watched = Get<Renderer>();
        if (watched != null) watched.VisibilityChanged += HandleVisibilityChanged;
    }

    private void HandleVisibilityChanged(Renderer renderer, bool visible)
    {
        // Only the change to visible sends the loop event; becoming invisible sends nothing.
        if (visible) OnBecameVisible();
    }

    public void OnBecameVisible() => AudioEventsBroadcaster.Send3DAudioEvent(SPEEDER_LOOP, audioSource);

    protected override void OnDestroy()
    {
        if (watched != null) watched.VisibilityChanged -= HandleVisibilityChanged;
    }
}

/// <summary>The pecking creature: its shadow shows once it has landed; its bite sparks and sounds.</summary>
public sealed class SkrevvitController : Component
{
    public ParticleSystem? spark;
    public SceneObject? shadow;
    public string biteAudioEvent = "OrvessaLayout_Pecker_bite";

    static SkrevvitController()
    {
        MethodRegistry.Register<SkrevvitController>(nameof(OnLand), static c => c.OnLand());
        // A missing or non-integer argument becomes 0, the one value that LaunchTriggerEvent acts
        // on.
        MethodRegistry.Register<SkrevvitController>(nameof(LaunchTriggerEvent), static (c, a) => c.LaunchTriggerEvent(a is int i ? i : 0));
    }

    protected override void OnStart() => shadow?.SetActive(false);

    public void OnLand() => shadow?.SetActive(true);

    public void LaunchTriggerEvent(int trigger)
    {
        // Trigger 0 is the bite; a call with 3, for example, ends here without sound or spark.
        if (trigger != 0) return;
        AudioEventsBroadcaster.Send3DAudioEvent(biteAudioEvent, SceneObject, EventOption.PLAY);
        spark?.Play(true);
    }
}
