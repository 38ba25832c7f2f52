/*
 * Plays a map cinematic: a director fires timed actions by the scene clock, and actors carry out
 * those aimed at them. A loader creates the run-time actors one after another and announces each,
 * so that the proxy named in its entry binds to the new actor. When the last entry is dealt with,
 * the loader raises its completion event, and that lets the director begin. The director reaches
 * placed actors and proxies through one abstract class, and text messages go on to operations held
 * in MethodRegistry. The key reported at the end releases the custom action listener, which
 * otherwise waits until its timeout.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using QuorCasual.Utils;

namespace QuorCasual.Maps.Cinematics;

/// <summary>
/// Plays a timeline of timed actions (actors, animation parameters, messages, cameras, opening a level) once its
/// actors are loaded, each action on its own timer; disabling it stops the pending ones.
/// </summary>
public sealed class SceneDirector : Component
{
    public enum ActionOptions
    {
        None = 0, ActivateActor = 1, DeactivateActor = 2, SendTrigger = 3, SendMessage = 4, OpenLevelScreen = 5, ActionCompleted = 6,
        CameraLookAt = 7, SetActive = 8, CameraShake = 9, SetBool = 10, CameraDoPath = 11,
    }

    /// <summary>The camera components and values of the director's camera actions.</summary>
    public sealed class CameraConfig
    {
        /// <summary>
        /// A camera component left null here is searched for when its action first runs, and the
        /// one found is kept in this field for later runs.
        /// </summary>
        public CameraLookAt? cameraLookAt;
        public CameraPathShake? cameraShake;
        public CameraCinematicPath? cameraPath;
        public Transform? target;
        public float zoom = 10f, zoomInTime = 1f, lookingTime = 2f, zoomOutTime = 1f;
        public float shakeTime, shakeAmount = 0.7f;
        public int vibrato = 10;
        public List<Transform> path = new();
        public float moveInTime = 1f, waitingMoveTime = 2f, moveBackTime = 1f, lookAtSmoothTransitionTime = 2f;
    }

    public sealed class SceneAction
    {
        /// <summary>
        /// Seconds after the start of the timeline. Zero or less runs inside the starting call
        /// itself; anything above zero waits for a later frame, however small it is.
        /// </summary>
        public float timeline;
        /// <summary>
        /// Keeps an action from running twice in one run of the timeline; cleared for the whole
        /// list when the timeline starts again.
        /// </summary>
        internal bool performed;
        public ActionOptions action;
        public CinematicActorAbstract? actor;
        /// <summary>
        /// Read according to the action: the trigger or parameter name, the message, the level
        /// index as text, or the on/off word of SetActive.
        /// </summary>
        public string data = "";
        /// <summary>
        /// The value for SetBool, whose parameter name is in data.
        /// </summary>
        public string data2 = "";
        public SceneObject? gameObject;
        public CameraConfig config = new();
    }

    public List<SceneAction> sceneActions = new();
    public CinematicActorsLoader? loader;
    public string sceneKey = "";
    /// <summary>
    /// Stays true after the last action has run, so a further start request does nothing until the
    /// director has been disabled and enabled again.
    /// </summary>
    public bool executing;
    /// <summary>
    /// The loader whose event was really subscribed to, kept apart from the public field so that
    /// unsubscribing reaches the same object. Null also tells OnEnable that OnStart has not
    /// subscribed yet.
    /// </summary>
    private CinematicActorsLoader? subscribedLoader;
    // When the timeline began (its actions come due that many seconds of scaled time later, from the next frame on) and
    // how many of its actions wait still.
    private double startedAt;
    private int startedFrame, waiting;
    private readonly Action tryExecuteActions;

    public SceneDirector() => tryExecuteActions = TryExecuteActions;

    public void AssignKey(string key) => sceneKey = key;

    protected override void OnStart()
    {
        // The loader is found once the scene data has set it, at the director's first frame.
        loader ??= Get<CinematicActorsLoader>();
        // Without a loader on this field or on the same object there is no subscription, and the
        // timeline does not start.
        if (loader != null)
        {
            loader.OnAllActorsLoaded += tryExecuteActions;
            subscribedLoader = loader;
        }
        // The loader may have finished before this subscription, and its event is not repeated, so
        // the state is also checked directly.
        TryExecuteActions();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before OnStart has subscribed and leaves the start to it. Later
        // enablings replay the timeline from its beginning, not from where it stopped.
        if (subscribedLoader != null) TryExecuteActions();
    }

    protected override void OnDisable()
    {
        // Clearing both values also ends a loop that is under way when one of the director's own
        // actions disables it.
        waiting = 0;
        executing = false;
    }

    protected override void OnDestroy()
    {
        if (subscribedLoader.IsAlive()) subscribedLoader.OnAllActorsLoaded -= tryExecuteActions;
        subscribedLoader = null;
    }

    /// <summary>
    /// Starts the whole timeline when the actors are loaded and it is not already running: the actions at 0 s at once,
    /// in their order, the others from the frame their time has come.
    /// </summary>
    public void TryExecuteActions()
    {
        // The loader's event can arrive while the director is disabled or its object inactive.
        // Nothing is remembered then; OnEnable asks again.
        if (loader == null || !loader.AllActorsLoaded || executing || !Enabled || !SceneObject.ActiveInHierarchy) return;
        executing = true;
        var clock = World.Current.Clock;
        // Due times are measured from here: with a start at 10.0, an action at 2.5 runs in the
        // first later frame whose clock reaches 12.5.
        startedAt = clock.NowPrecise;
        startedFrame = clock.FrameCount;
        waiting = sceneActions.Count;
        // All flags are cleared before the first action runs, because a replay finds them still
        // set from the previous run.
        for (var i = 0; i < sceneActions.Count; i++) sceneActions[i].performed = false;
        // Executing is tested on each pass because an action can disable this director, and the
        // remaining ones must then not run.
        for (var i = 0; i < sceneActions.Count && executing; i++)
            if (sceneActions[i].timeline <= 0f) Perform(sceneActions[i]);
    }

    protected override void OnUpdate()
    {
        if (waiting == 0 || !executing) return;
        var clock = World.Current.Clock;
        // Leaves the starting frame to the actions at zero, even if this update comes after the
        // start within the same frame.
        if (clock.FrameCount == startedFrame) return;
        // Actions that come due in the same frame run in list order, not by their times: 0.52
        // listed before 0.51 runs first if one frame passes both.
        for (var i = 0; i < sceneActions.Count && executing; i++)
        {
            var action = sceneActions[i];
            // The small margin absorbs rounding, since the float 0.1 widens to about 0.1000000015.
            // With a start at 2.0 and a clock at 2.1, the action would otherwise slip to the next
            // frame.
            if (!action.performed && clock.NowPrecise + 1e-7 >= startedAt + action.timeline) Perform(action);
        }
    }

    private void Perform(SceneAction action)
    {
        // Marked and counted before it runs. An action that throws is therefore not retried, and
        // one that disables the director leaves the count at the zero set by OnDisable instead of
        // lowering it below zero.
        action.performed = true;
        waiting--;
        try
        {
            Execute(action);
        }
        catch (Exception e)
        {
            // The exception stops here, so the later actions of the timeline still get their turn.
            Debug.LogError("[SceneDirector] An action failed. Scene: " + SceneObject.Name + ": " + e);
        }
    }

    /// <summary>Performs one action; a bad piece of data fails that action only.</summary>
    public void Execute(SceneAction a)
    {
        var name = SceneObject.Name;
        switch (a.action)
        {
            // These five use the actor without a further null test in the second switch, so a
            // missing one is reported here once for them all.
            case ActionOptions.ActivateActor:
            case ActionOptions.DeactivateActor:
            case ActionOptions.SendMessage:
            case ActionOptions.SendTrigger:
            case ActionOptions.SetBool:
                if (a.actor == null)
                {
                    Debug.LogError("[SceneDirector] Selected actor is null. Scene: " + name);
                    return;
                }
                break;
        }
        switch (a.action)
        {
            case ActionOptions.ActivateActor: a.actor!.ActivateActor(); break;
            case ActionOptions.DeactivateActor: a.actor!.DeactivateActor(); break;
            case ActionOptions.SendTrigger:
                // An unloaded proxy also returns a null animator, so its trigger is dropped with
                // this error in addition to the proxy's own warning.
                if (a.actor!.GetAnimator() is not { } trigger) Debug.LogError("[SceneDirector] Selected animator is null. Scene: " + name);
                else a.actor.SetTrigger(a.data);
                break;
            case ActionOptions.SendMessage: a.actor!.ActorSendMessage(a.data); break;
            case ActionOptions.OpenLevelScreen:
                // The text is an index counted from zero, one less than the level number: "4"
                // opens level 5.
                if (!int.TryParse(a.data, out var index))
                {
                    Debug.LogError("[SceneDirector] Not a level index: " + a.data + ". Scene: " + name);
                    return;
                }
                OpenLevelScreen(index);
                break;
            // The listener compares this key with the action's key exactly, letter case included.
            // A different key does not end its wait, which then runs to the timeout.
            case ActionOptions.ActionCompleted: CustomActionEnterMapListener.CallOnActionCompleted(sceneKey); break;
            case ActionOptions.CameraLookAt:
                // A failed search leaves the field null, so this action does nothing and the next
                // run searches again.
                a.config.cameraLookAt ??= FindCamera<CameraLookAt>("CameraLookAt");
                a.config.cameraLookAt?.LookAt(a.config.target, a.config.zoom, a.config.zoomInTime, a.config.lookingTime, a.config.zoomOutTime);
                break;
            case ActionOptions.SetActive:
                // Only "true" in any letter case or "1" switches the object on. Any other text,
                // such as "yes" or an empty string, switches it off.
                a.gameObject?.SetActive(string.Equals(a.data, "true", StringComparison.OrdinalIgnoreCase) || a.data == "1");
                break;
            case ActionOptions.CameraShake:
                a.config.cameraShake ??= FindCamera<CameraPathShake>("CameraPathShake");
                a.config.cameraShake?.Shake(a.config.shakeTime, a.config.shakeAmount, a.config.vibrato);
                break;
            case ActionOptions.SetBool:
                // Stricter than SetActive: "True" and "false" are accepted, but "1" is an error
                // and leaves the parameter as it was.
                if (!bool.TryParse(a.data2, out var value))
                {
                    Debug.LogError("[SceneDirector] Not a boolean: " + a.data2 + ". Scene: " + name);
                    return;
                }
                if (a.actor!.GetAnimator() == null) Debug.LogError("[SceneDirector] Selected animator is null. Scene: " + name);
                else a.actor.SetBool(a.data, value);
                break;
            case ActionOptions.CameraDoPath:
                a.config.cameraPath ??= FindCamera<CameraCinematicPath>("CameraCinematicPath");
                // The path component receives the whole configuration and takes its points and
                // times from there.
                a.config.cameraPath?.DoPath(a.config);
                break;
        }
    }

    /// <summary>Marks a level's button unlocked, animates the path line and opens the level's information.</summary>
    public static void OpenLevelScreen(int levelIndex)
    {
        // A missing map controller, a missing path drawer and an unknown index all end in the same
        // error below, before anything on the map has changed.
        var drawer = MapController.IsInstanceValid ? MapController.Instance?.pathDrawer : null;
        if (drawer?.GetAbstractLevelButtonFromLevelIndex(levelIndex) is not { } button)
        {
            Debug.LogError("[SceneDirector] No level button at index " + levelIndex);
            return;
        }
        button.SetUnlockedWithoutAnimation();
        drawer.StartPathLineAnimation();
        button.OpenButtonLevelInfo();
    }

    private T? FindCamera<T>(string kind) where T : class
    {
        if (Debug.enableDebug) Debug.LogWarning("[" + SceneObject.Name + "] " + kind + " Component not found. Finding it on scene");
        return FindInScene<T>();
    }

    /// <summary>The first component of a kind in the map scene (under the map controller), else in the scene's roots.</summary>
    public static T? FindInScene<T>() where T : class
    {
        // The map's own component wins; the roots of the loaded scenes are searched only when the
        // map holds none, and null means that neither has one.
        if (MapController.IsInstanceValid && MapController.Instance?.SceneObject.GetInChildren<T>(true) is { } found) return found;
        foreach (var root in World.Current.Scenes.Loaded.SelectMany(scene => scene.GetRootObjects()))
            if (root.GetInChildren<T>(true) is { } c) return c;
        return null;
    }
}

/// <summary>An actor of a cinematic: activated, deactivated, animated, sent messages, and able to report the cinematic's end.</summary>
public abstract class CinematicActorAbstract : Component
{
    public abstract void AssignKey(string key);
    public abstract void CallToOnActionCompleted();
    public abstract void ActivateActor();
    public abstract void DeactivateActor();
    public abstract void SetTrigger(string name);
    public abstract void SetBool(string name, bool value);
    public abstract Animator? GetAnimator();
    public abstract void ActorSendMessage(string message);
}

/// <summary>An actor placed in the scene, optionally appearing and vanishing as a hologram.</summary>
public class CinematicActor : CinematicActorAbstract
{
    public Animator? myAnimator;
    public QuorCasual.Maps.Effects.HoloFxController? fxController;
    public string sceneKey = "";

    private bool defaultsTaken;

    public override void AssignKey(string key) => sceneKey = key;

    public override void CallToOnActionCompleted() => CustomActionEnterMapListener.CallOnActionCompleted(sceneKey);

    protected override void OnStart() => TakeDefaults();

    /// <summary>
    /// Once, at the first frame or the first call, whichever comes first: an animator or hologram effect the scene
    /// left unset is the first one on the actor's object or among its children.
    /// </summary>
    private void TakeDefaults()
    {
        if (defaultsTaken) return;
        // Set before the search, so an actor without an animator or effect is searched once only
        // and those fields stay null.
        defaultsTaken = true;
        myAnimator ??= GetInChildren<Animator>(true);
        fxController ??= GetInChildren<QuorCasual.Maps.Effects.HoloFxController>(true);
    }

    public override void ActivateActor()
    {
        // An actor that begins inactive can be activated before its OnStart has run, so the
        // defaults must be taken here too.
        TakeDefaults();
        SceneObject.SetActive(true);
        fxController?.PlayAppearEffect(null);
    }

    public override void DeactivateActor()
    {
        TakeDefaults();
        // With an effect, the object is not switched off here: Deactivate is handed over as the
        // effect's callback. Without one it vanishes at once.
        if (fxController != null) fxController.PlayDisappearEffect(deactivate);
        else Deactivate();
    }

    // The end of the actor's disappearance, made with it.
    private readonly Action deactivate;

    public CinematicActor() => deactivate = Deactivate;

    private void Deactivate() => SceneObject.SetActive(false);

    public override void SetTrigger(string name)
    {
        TakeDefaults();
        myAnimator?.SetTrigger(name);
    }

    public override void SetBool(string name, bool value)
    {
        TakeDefaults();
        myAnimator?.SetBool(name, value);
    }

    public override Animator? GetAnimator()
    {
        TakeDefaults();
        return myAnimator;
    }

    /// <summary>Calls the registered operation of that name on every component of the actor's object.</summary>
    public override void ActorSendMessage(string message)
    {
        // The components are listed in a kept list (a message sent on from inside a call lists them in a new one).
        var components = spareComponents ?? new List<Component>();
        // Taking the list out of the field marks it as in use. A message sent from inside a call
        // then gets its own list and cannot clear the one being walked.
        spareComponents = null;
        var handled = false;
        try
        {
            SceneObject.GetAll(components);
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Looked up by the component's run-time type; components without such an operation
                // are passed over, and every one that has it is called, not just the first.
                if (!MethodRegistry.TryGet(c.GetType(), message, out var call)) continue;
                call(c, null);
                handled = true;
            }
        }
        finally
        {
            // Also reached when a call throws: the list is emptied and given back, the remaining
            // components are not called, and the exception goes on to the caller.
            components.Clear();
            spareComponents = components;
        }
        if (!handled) Debug.LogWarning("[CinematicActor] " + SceneObject.Name + " has no message " + message);
    }

    // Room for the components of an actor, made with it.
    private List<Component>? spareComponents = new(8);
}

/// <summary>Stands for an actor loaded at run time; until it is loaded every call is logged and ignored.</summary>
public sealed class CinematicActorProxy : CinematicActorAbstract
{
    public CinematicActor? actorInstance;
    private bool subscribed;

    protected override void OnCreate()
    {
        // The event is static and shared by all loaders, so it must be released in OnDestroy or it
        // would keep holding this proxy.
        CinematicActorsLoader.OnActorLoadedStatic += HandleOnActorLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) CinematicActorsLoader.OnActorLoadedStatic -= HandleOnActorLoaded;
        subscribed = false;
    }

    private void HandleOnActorLoaded(CinematicActorProxy? proxy, SceneObject instance)
    {
        // Each proxy hears of every loaded actor and takes only the one whose load entry names it.
        if (proxy != this) return;
        // When the instance holds no CinematicActor this stays null, and the proxy goes on
        // treating its actor as not loaded.
        actorInstance = instance.GetInChildren<CinematicActor>(true);
    }

    private bool Bound(string operation)
    {
        // Tested at each call, so a proxy whose actor has since been destroyed goes back to
        // logging and ignoring.
        if (actorInstance.IsAlive()) return true;
        Debug.LogWarning("[CinematicActorProxy] " + operation + " Actor not yet loaded. " + SceneObject.Name);
        return false;
    }

    /// <summary>
    /// A key assigned before the actor is loaded is not kept for later, so it has to be assigned
    /// after loading to reach the actor.
    /// </summary>
    public override void AssignKey(string key) { if (Bound("AssignKey ")) actorInstance!.AssignKey(key); }
    public override void CallToOnActionCompleted() { if (Bound("CallToOnActionCompleted")) actorInstance!.CallToOnActionCompleted(); }
    public override void ActivateActor() { if (Bound("ActivateActor")) actorInstance!.ActivateActor(); }
    public override void DeactivateActor() { if (Bound("DeactivateActor")) actorInstance!.DeactivateActor(); }
    public override void SetTrigger(string name) { if (Bound("SetTrigger")) actorInstance!.SetTrigger(name); }
    public override void SetBool(string name, bool value) { if (Bound("SetBool")) actorInstance!.SetBool(name, value); }
    public override Animator? GetAnimator() => Bound("GetAnimator") ? actorInstance!.GetAnimator() : null;
    public override void ActorSendMessage(string message) { if (Bound("ActorSendMessage")) actorInstance!.ActorSendMessage(message); }
}

/// <summary>Loads the actor templates of a map scene one by one, from asset bundles or the built-in resources.</summary>
public sealed class CinematicActorsLoader : Component
{
    public sealed class ActorLoadInfo
    {
        public string bundle = "";
        public string prefabName = "";
        public Transform? sceneParent;
        public CinematicActorProxy? proxy;
    }

    private static Action<CinematicActorProxy?, SceneObject>? onActorLoadedStatic;

    public static event Action<CinematicActorProxy?, SceneObject>? OnActorLoadedStatic
    {
        add => onActorLoadedStatic += value;
        remove => onActorLoadedStatic -= value;
    }

    public List<ActorLoadInfo> actorLoadInfo = new();
    public Action<CinematicActorProxy?, SceneObject>? onActorLoaded;
    /// <summary>
    /// Means that every entry has been dealt with, not that each succeeded: an entry whose template
    /// is missing is logged and counts as done.
    /// </summary>
    public bool AllActorsLoaded { get; private set; }
    public event Action? OnAllActorsLoaded;

    protected override void OnStart()
    {
        if (actorLoadInfo.Count > 0) StartRoutine(LoadAll());
        else AllLoaded();
    }

    private void AllLoaded()
    {
        // Set before the event, because the director's handler reads this flag and would otherwise
        // refuse to start.
        AllActorsLoaded = true;
        OnAllActorsLoaded?.Invoke();
    }

    private IEnumerator LoadAll()
    {
        foreach (var entry in actorLoadInfo.ToArray())
        {
            var done = false;
            // A built-in template calls back before Load returns, so the wait below is skipped and
            // the next entry follows in the same frame. A bundle may call back later.
            Load(entry, () => done = true);
            while (!done) yield return Wait.NextFrame;
        }
        AllLoaded();
    }

    private void Load(ActorLoadInfo entry, Action done)
    {
        var bundle = entry.bundle.ToLowerInvariant();
        var assets = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        // Only a plain false from the exclusion test leads to the bundle. Without a configuration
        // the result is null, which differs from false, so the actor comes from the built-in
        // resources, as it does when excluded or when HalvaneUtils is not available.
        if (assets?.IsCharacterExcluded(bundle) != false || !HalvaneUtils.IsInstanceValid)
        {
            var template = ResourceLibrary.LoadTemplate(entry.prefabName);
            if (template == null)
            {
                Debug.LogError("Actor " + entry.prefabName + " doesn't loaded");
                done();
                return;
            }
            CreateInstance(entry, template);
            done();
            return;
        }
        HalvaneUtils.Instance!.GetAssetFromBundleAsync<ObjectTemplate>(bundle, entry.prefabName, template =>
        {
            if (template == null) Debug.LogError("Actor " + entry.prefabName + " doesn't loaded from " + bundle);
            else CreateInstance(entry, template);
            // Called after a failure as well, or the loader would wait on this entry and the
            // director would not start.
            done();
        });
    }

    private void CreateInstance(ActorLoadInfo entry, ObjectTemplate template)
    {
        // Created at the loader's own position and rotation, which remain in force only when the
        // entry has no scene parent.
        var instance = World.Current.Instantiate(template, null, Transform.Position, Transform.Rotation);
        instance.Name = instance.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        if (entry.sceneParent != null)
        {
            instance.Transform.SetParent(entry.sceneParent, false);
            SetLayer(instance, entry.sceneParent.Owner.Layer);
            // The local values are reset after the parenting, so the actor ends up exactly at its
            // parent's place whatever the template held.
            instance.Transform.LocalScale = Vector3.One;
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
        }
        else Debug.LogWarning("[MapActorsLoader " + SceneObject.Name + "]: Not defined SceneParent for actor " + entry.prefabName);
        // The static event goes first, so a listener of the loader's own callback finds the proxy
        // already bound.
        onActorLoadedStatic?.Invoke(entry.proxy, instance);
        onActorLoaded?.Invoke(entry.proxy, instance);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        // Goes down the whole hierarchy, giving each descendant the same layer as the actor's
        // root.
        o.Layer = layer;
        foreach (var child in o.Transform.Children.ToArray()) SetLayer(child.Owner, layer);
    }
}

/// <summary>A hologram character of an event map: appears, vanishes and flickers on messages.</summary>
public sealed class ImbrelEventCinematicActor : CinematicActor
{
    /// <summary>
    /// A static constructor runs before the first instance is made, so the names are registered
    /// before a message can reach one. They must match the message text in the timeline's data.
    /// </summary>
    static ImbrelEventCinematicActor()
    {
        MethodRegistry.Register<ImbrelEventCinematicActor>("DoAppear", static a => a.DoAppear());
        MethodRegistry.Register<ImbrelEventCinematicActor>("Disappear", static a => a.Disappear());
        MethodRegistry.Register<ImbrelEventCinematicActor>("Flick", static a => a.Flick());
    }

    public void DoAppear() => myAnimator?.SetBool("Appear", true);
    public void Disappear() => myAnimator?.SetBool("Appear", false);
    public void Flick() => myAnimator?.SetTrigger("Flick");
}

/// <summary>The companion robot of an event map, switching its projector light on and off on messages.</summary>
public sealed class T5K9EventCinematicActor : CinematicActor
{
    /// <summary>
    /// Not among the defaults the base class looks up, so the scene has to set it. While it is null
    /// the messages do nothing, yet still count as handled and give no warning.
    /// </summary>
    public Animator? projectorLightAnimator;

    static T5K9EventCinematicActor()
    {
        MethodRegistry.Register<T5K9EventCinematicActor>("DoProject", static a => a.DoProject());
        MethodRegistry.Register<T5K9EventCinematicActor>("QuitProject", static a => a.QuitProject());
    }

    public void DoProject() => projectorLightAnimator?.SetBool("Project", true);
    public void QuitProject() => projectorLightAnimator?.SetBool("Project", false);
}
