/*
 * Drives a window through its life: Load ties it to a scene object, Show and Hide each start one
 * step, and UnLoad lets go again. Both steps run through PlayAnimation, which plays a matching
 * clip or, lacking a usable one, goes straight to EndPointAnimation. A played clip gets there
 * later, through the animator's end event and WindowAnimatorOnAnimationEnd. EndPointAnimation then
 * finishes the step: an entry moves on to the loop, an exit terminates the components and
 * deactivates the object. CurrentAnimation is the state these methods share. Load must come before
 * Show, since Show uses the scene object without checking for it.
 */
using System.Numerics;
using DebugTools;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// One screen or pop-up as the window manager sees it: a plain object built once per catalogue record, that
/// outlives the scene object which shows it. States: unloaded (no scene object), loaded and inactive (after
/// <see cref="Load"/>), entering (<see cref="Show"/> until the entry ends), shown (<see cref="CurrentAnimation"/>
/// Loop or None), leaving (<see cref="Hide"/> until the exit ends), hidden (inactive, components terminated).
/// A step without an animation passes within the call. Events come in three channels, raised in the order
/// manager, logic, external: the manager's bookkeeping, the window's <see cref="UI.WindowLogic"/>, and what the
/// manager forwards to the rest of the game.
/// </summary>
public abstract class Window
{
    /// <summary>
    /// Foreground is 0 and so the starting value: asking a new window for Foreground raises no
    /// visibility event, and its first change can only be to Background.
    /// </summary>
    public enum WindowVisibility { Foreground = 0, Background = 1 }

    /// <summary>
    /// The flag is the forwardContext given to Show or Hide. When it is false, the returning
    /// variants of the entry and exit animations are tried first.
    /// </summary>
    public delegate void LogicHandler(Window window, bool forward);
    public delegate void AnimationHandler(Window window, GUIAnimationContext animation);
    public delegate void ViewHandler(Window window);
    public delegate void VisibilityHandler(Window window, WindowVisibility visibility);

    public string TemplatePath { get; set; }
    public WindowId WindowId { get; set; }
    public List<GUIAnimation> Animations { get; set; }
    public bool ResetAtHide { get; set; }
    /// <summary>
    /// PlayAnimation sets this when a clip starts, and the clip's end puts it back to None. An
    /// entry goes on to the loop only while it is None.
    /// </summary>
    public GUIAnimationContext CurrentAnimation { get; set; }
    public SceneObject? SceneObject { get; set; }
    public WindowLogic? WindowLogic { get; set; }
    public WindowViewConfigurator? WindowViewConfigurator { get; set; }
    public WindowVisibility Visibility { get; set; }
    /// <summary>
    /// Filled on demand by GetOrCreateWindowAnimator, so it stays null until a first animation
    /// needs it.
    /// </summary>
    protected WindowAnimator? windowAnimator;
    protected RectTransform? rectTransform;

    /// <summary>Set when the template could not be loaded; the manager refuses to show a broken window.</summary>
    public bool IsBroken { get; internal set; }

    public event LogicHandler? OnPreShowWindowManager, OnPreShowLogic, OnPreShowExternal;
    public event LogicHandler? OnPreHideWindowManager, OnPreHideLogic, OnPreHideExternal;
    /// <summary>
    /// Start and end events come only with a clip that really plays. A step that passes without one
    /// raises its pre-show or pre-hide and its show or hide events, but none of these.
    /// </summary>
    public event AnimationHandler? OnAnimationStartWindowManager, OnAnimationStartLogic, OnAnimationStartExternal;
    public event AnimationHandler? OnAnimationEndWindowManager, OnAnimationEndLogic, OnAnimationEndExternal;
    /// <summary>
    /// Show and hide have no external channel; only the manager and the logic hear that a step is
    /// complete.
    /// </summary>
    public event ViewHandler? OnShowWindowManager, OnShowLogic;
    public event ViewHandler? OnHideWindowManager, OnHideLogic;
    public event VisibilityHandler? OnVisibilityChangedWindowManager, OnVisibilityChangedLogic, OnVisibilityChangedExternal;

    /// <summary>
    /// Copies the record's settings and touches no scene object, so the window counts as unloaded
    /// until Load. A record without animations gets an empty list, which lets the lookups loop
    /// without a null check.
    /// </summary>
    protected Window(WindowData data)
    {
        WindowId = data.windowId;
        TemplatePath = data.templatePath;
        Animations = data.animations ?? new List<GUIAnimation>();
        ResetAtHide = data.resetAtHide;
        CurrentAnimation = GUIAnimationContext.None;
    }

    /// <summary>
    /// Tests for a living object and not just a set reference, so a window whose object has died
    /// counts as unloaded even before UnLoad clears the field.
    /// </summary>
    public bool IsLoaded => SceneObject.IsAlive();
    public bool IsActive => IsLoaded && SceneObject!.ActiveSelf;
    public RectTransform? RectTransform => rectTransform;

    // ---- Loading ----

    /// <summary>Adopts a template instance: named after the id, first child of the canvas, stretched, components found, inactive.</summary>
    public void Load(SceneObject windowInstance, SceneObject canvas)
    {
        SceneObject = windowInstance;
        rectTransform = windowInstance.Get<RectTransform>();
        if (rectTransform == null) Debugger.LogError($"The template of window {WindowId} has no UI rectangle.");
        windowInstance.Name = WindowId.ToString();
        windowInstance.SetParent(canvas, keepWorld: true);
        windowInstance.SetSiblingIndex(0);
        // Parenting with the world placement kept can leave an offset or scale in the local
        // values; this overwrites them, so it has to follow SetParent.
        ResetPosition();
        CheckComponents();
        windowInstance.SetActive(false);
    }

    /// <summary>Forgets logic, configurator and scene object; the manager has destroyed them.</summary>
    public virtual void UnLoad()
    {
        WindowLogic = null;
        WindowViewConfigurator = null;
        SceneObject = null;
        windowAnimator = null;
        rectTransform = null;
    }

    /// <summary>
    /// Ask for this list before UnLoad, which clears the same references. Entries may be null, as
    /// logic and configurator are optional.
    /// </summary>
    public virtual List<EngineObject?> GetObjectsToDestroy() => new() { WindowLogic, WindowViewConfigurator, SceneObject };

    /// <summary>
    /// Puts a loaded window back to the resting place Load gave it: inactive, first sibling,
    /// stretched. It raises no events and terminates no components; an unloaded window is left
    /// alone.
    /// </summary>
    public void PostReload()
    {
        if (!IsLoaded) return;
        SceneObject!.SetActive(false);
        SceneObject.SetSiblingIndex(0);
        ResetPosition();
    }

    /// <summary>Stretches the window over its parent.</summary>
    public void ResetPosition()
    {
        if (SceneObject == null) return;
        SceneObject.Transform.LocalPosition = Vector3.Zero;
        if (rectTransform.IsAlive())
        {
            // Anchors at (0,0) and (1,1) with zero offsets make the rectangle equal to its
            // parent's: under a parent of 800 by 600 the window is 800 by 600 too.
            rectTransform.AnchorMin = Vector2.Zero;
            rectTransform.AnchorMax = Vector2.One;
            rectTransform.OffsetMax = Vector2.Zero;
            rectTransform.OffsetMin = Vector2.Zero;
            rectTransform.AnchoredPosition = Vector2.Zero;
        }
        SceneObject.Transform.LocalScale = Vector3.One;
    }

    // ---- Show and hide ----

    public void Show(bool forwardContext, Window? referenceWindow, WindowViewConfiguration? configuration)
    {
        Debugger.LogVerbose($"Executing show logic: {WindowId}");
        // Comes first so that logic and configurator are initialised before the view is configured
        // and the pre-show events reach them. A pop-up hands its RenderedEffect to its view here,
        // so a capture must be set before Show.
        InitComponents();
        // Asks for the highest place among the siblings, the opposite of the 0 given by Load and
        // PostReload.
        SceneObject!.SetSiblingIndex(int.MaxValue);
        if (WindowViewConfigurator.IsAlive()) ReconfigureView(configuration);
        // Must precede PlayAnimation, which ends the entry at once when the animator is not active
        // and enabled.
        SceneObject.SetActive(true);
        OnPreShowWindowManager?.Invoke(this, forwardContext);
        OnPreShowLogic?.Invoke(this, forwardContext);
        OnPreShowExternal?.Invoke(this, forwardContext);
        // The returning entry needs a record that fits the reference window. If the only
        // EntryReturning record names Splash and the window is re-entered from Empty, the lookup
        // gives null and the plain Entry is used.
        var context = !forwardContext && GetAnimationOfContext(GUIAnimationContext.EntryReturning, referenceWindow) != null
            ? GUIAnimationContext.EntryReturning
            : GUIAnimationContext.Entry;
        PlayAnimation(context, referenceWindow);
    }

    /// <summary>
    /// Only begins the exit. The components stay initialised and the object active while an exit
    /// clip plays; EndPointAnimation shuts them down, within this call when there is no clip to
    /// wait for.
    /// </summary>
    public void Hide(bool forwardContext, Window? referenceWindow)
    {
        Debugger.LogVerbose($"Executing hide logic: {WindowId}");
        OnPreHideWindowManager?.Invoke(this, forwardContext);
        OnPreHideLogic?.Invoke(this, forwardContext);
        OnPreHideExternal?.Invoke(this, forwardContext);
        var context = !forwardContext && GetAnimationOfContext(GUIAnimationContext.ExitReturning, referenceWindow) != null
            ? GUIAnimationContext.ExitReturning
            : GUIAnimationContext.Exit;
        PlayAnimation(context, referenceWindow);
    }

    /// <summary>
    /// Also usable on a window already shown. The static part runs on each call; a null
    /// configuration skips only SetConfiguration. Without a living configurator nothing happens.
    /// </summary>
    public void ReconfigureView(WindowViewConfiguration? windowViewConfiguration)
    {
        var configurator = WindowViewConfigurator;
        if (!configurator.IsAlive()) return;
        configurator.StaticConfigure();
        if (windowViewConfiguration != null) configurator.SetConfiguration(windowViewConfiguration);
    }

    public void SetVisibility(WindowVisibility visibility)
    {
        if (visibility == Visibility) return;
        // Stored before the events, so a handler that reads Visibility sees the new value.
        Visibility = visibility;
        OnVisibilityChangedWindowManager?.Invoke(this, visibility);
        OnVisibilityChangedLogic?.Invoke(this, visibility);
        OnVisibilityChangedExternal?.Invoke(this, visibility);
    }

    // ---- Animations ----

    public bool HasAnimationOfContext(GUIAnimationContext context)
    {
        // The first record of the context decides: if it has no clip the answer is false, and
        // later records are not looked at.
        for (var i = 0; i < Animations.Count; i++)
        {
            var a = Animations[i];
            if (a.animationContext != context) continue;
            if (a.animation != null) return true;
            Debugger.LogWarning($"{WindowId} has an context with context {context} but doesn't have any animation attached. Ignoring animation context.");
            return false;
        }
        return false;
    }

    /// <summary>
    /// A record for exactly this reference window beats the general one. With Entry_None and
    /// Entry_Splash, coming from Splash gives Entry_Splash and from Empty gives Entry_None. Without
    /// a reference window the first record of the context is taken, whatever its id. Null means
    /// that nothing fits.
    /// </summary>
    public GUIAnimation? GetAnimationOfContext(GUIAnimationContext context, Window? referenceWindow)
    {
        if (!HasAnimationOfContext(context)) return null;
        GUIAnimation? specific = null, general = null;
        for (var i = 0; i < Animations.Count; i++)
        {
            var a = Animations[i];
            if (a.animationContext != context) continue;
            if (referenceWindow == null) return a;
            if (a.windowId == referenceWindow.WindowId) specific = a;
            if (a.windowId == WindowId.None) general = a;
        }
        return specific ?? general;
    }

    public void PlayAnimation(GUIAnimationContext context, Window? referenceWindow)
    {
        var record = GetAnimationOfContext(context, referenceWindow);
        if (record != null)
        {
            var animator = GetOrCreateWindowAnimator();
            // A clip that nothing can finish (no animator, no state, or no end event) would hold the manager busy
            // for ever; such a step ends at once, as if the window had no animation for it.
            // So would an animator that does not run yet (a window shown while its scene is still being built).
            if (animator == null || !animator.IsActiveAndEnabled || !animator.CanFinish(record))
            {
                Debugger.LogWarning($"Window {WindowId}: the animation {record.GetGUIAnimationName()} has no animator or no end event. Ending it at once.");
                // A loop has no end point, so one that cannot play is simply dropped, while an
                // entry or exit completes now and the flow goes on.
                if (context != GUIAnimationContext.Loop) EndPointAnimation(context);
                return;
            }
            // A loop is not subscribed: its end completes no step and must not reach
            // EndPointAnimation.
            if (context != GUIAnimationContext.Loop) animator.OnAnimationEnd += AnimationEndHandler;
            // Play is given the context that was current until now, so CurrentAnimation may change
            // only after this call.
            animator.Play(CurrentAnimation, record);
            CurrentAnimation = record.animationContext;
            OnAnimationStartWindowManager?.Invoke(this, record.animationContext);
            OnAnimationStartLogic?.Invoke(this, record.animationContext);
            OnAnimationStartExternal?.Invoke(this, record.animationContext);
            return;
        }
        if (context != GUIAnimationContext.Loop) EndPointAnimation(context);
    }

    /// <summary>The handler of the animator's end, made once: each animation subscribes and unsubscribes the same one.</summary>
    private WindowAnimator.AnimationDelegate AnimationEndHandler => animationEndHandler ??= WindowAnimatorOnAnimationEnd;
    private WindowAnimator.AnimationDelegate? animationEndHandler;

    public void WindowAnimatorOnAnimationEnd(GUIAnimation animation)
    {
        // Undoes the subscription made in PlayAnimation. If it stayed, the next clip would add a
        // second one and its end would be handled twice.
        if (windowAnimator.IsAlive()) windowAnimator.OnAnimationEnd -= AnimationEndHandler;
        OnAnimationEndWindowManager?.Invoke(this, animation.animationContext);
        OnAnimationEndLogic?.Invoke(this, animation.animationContext);
        OnAnimationEndExternal?.Invoke(this, animation.animationContext);
        // The end handlers above still read the finished context. It must be None before the next
        // call, or a finished entry would not start its loop.
        CurrentAnimation = GUIAnimationContext.None;
        EndPointAnimation(animation.animationContext);
    }

    public void EndPointAnimation(GUIAnimationContext context)
    {
        switch (context)
        {
            case GUIAnimationContext.Loop:
                return;
            case GUIAnimationContext.Exit:
            case GUIAnimationContext.ExitReturning:
                // The logic hears of the hiding while its components are still initialised. The
                // manager hears last, when the window is already inactive and back in position.
                OnHideLogic?.Invoke(this);
                TerminateComponents();
                SceneObject?.SetActive(false);
                ResetPosition();
                OnHideWindowManager?.Invoke(this);
                return;
            case GUIAnimationContext.Entry:
            case GUIAnimationContext.EntryReturning:
                OnShowWindowManager?.Invoke(this);
                OnShowLogic?.Invoke(this);
                // If a show handler has already started another clip, such as an exit,
                // CurrentAnimation is no longer None and the loop must not replace it. The null
                // reference picks the first loop record, whatever window it names.
                if (CurrentAnimation == GUIAnimationContext.None) PlayAnimation(GUIAnimationContext.Loop, null);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(context), context, "only entry, loop and exit contexts end a window step");
        }
    }

    /// <summary>
    /// Gives null only for an unloaded window; otherwise it reuses the living animator, finds one
    /// on the object or adds one. UnLoad clears the field, so a newly loaded object gets its own
    /// lookup.
    /// </summary>
    public WindowAnimator? GetOrCreateWindowAnimator()
    {
        if (!IsLoaded) return null;
        if (windowAnimator.IsAlive()) return windowAnimator;
        windowAnimator = SceneObject!.Get<WindowAnimator>() ?? SceneObject.Add<WindowAnimator>();
        return windowAnimator;
    }

    // ---- Components ----

    public virtual void CheckComponents()
    {
        // Needs SceneObject to be set, as Load does just before. Both components are optional: a
        // missing one is only logged, and later steps skip it.
        WindowLogic = SceneObject!.Get<WindowLogic>();
        WindowViewConfigurator = SceneObject.Get<WindowViewConfigurator>();
        if (WindowLogic == null) Debugger.LogInfo($"{WindowId} hasn't a WindowLogic component attached to it.");
        if (WindowViewConfigurator == null) Debugger.LogInfo($"{WindowId} hasn't a PopupConfigurator component attached to it.");
    }

    /// <summary>
    /// Runs at each Show and is paired with TerminateComponents at the end of the exit. An override
    /// should call this base version, which initialises the logic before the configurator.
    /// </summary>
    public virtual void InitComponents()
    {
        Debugger.LogVerbose($"Initializing components: {WindowId}");
        if (WindowLogic.IsAlive()) WindowLogic.Init(this);
        if (WindowViewConfigurator.IsAlive()) WindowViewConfigurator.Init(this);
    }

    public virtual void TerminateComponents()
    {
        Debugger.LogVerbose($"Terminating components: {WindowId}");
        if (WindowLogic.IsAlive()) WindowLogic.Terminate(this);
        if (WindowViewConfigurator.IsAlive()) WindowViewConfigurator.Terminate(this);
    }

    // ---- Typed access ----

    public T? GetWindowLogic<T>() where T : WindowLogic
    {
        if (!WindowLogic.IsAlive())
        {
            Debugger.LogWarning($"Window: {WindowId} has no window logic attached to it. Returning null.");
            return null;
        }
        // The type must match exactly; a base class does not count. For a window with
        // SplashPlaceholder logic, asking for SplashPlaceholder returns it, while asking for
        // WindowLogic logs a warning and returns null.
        if (WindowLogic.GetType() == typeof(T)) return (T)WindowLogic;
        Debugger.LogWarning($"Window: {WindowId} has no window logic of type {typeof(T).Name}. Returning null.");
        return null;
    }

    public T? GetWindowViewConfigurator<T>() where T : WindowViewConfigurator
    {
        if (!WindowViewConfigurator.IsAlive())
        {
            Debugger.LogWarning($"Window: {WindowId} has no window view configurator attached to it. Returning null.");
            return null;
        }
        if (WindowViewConfigurator.GetType() == typeof(T)) return (T)WindowViewConfigurator;
        Debugger.LogWarning($"Window: {WindowId} has no window view configurator of type {typeof(T).Name}. Returning null.");
        return null;
    }

    /// <summary>
    /// Chooses the logic or the configurator by the base class of T, then asks for the exact type.
    /// The two base classes themselves match neither branch and end in the last warning with null,
    /// as does any unrelated component type.
    /// </summary>
    public T? GetWindowComponent<T>() where T : Component
    {
        var t = typeof(T);
        if (t != typeof(WindowLogic) && t.IsSubclassOf(typeof(WindowLogic)))
            return WindowLogic.IsAlive() && WindowLogic.GetType() == t ? WindowLogic as T : WarnLogic<T>();
        if (t != typeof(WindowViewConfigurator) && t.IsSubclassOf(typeof(WindowViewConfigurator)))
            return WindowViewConfigurator.IsAlive() && WindowViewConfigurator.GetType() == t ? WindowViewConfigurator as T : WarnConfigurator<T>();
        Debugger.LogWarning($"Window: {WindowId} has no component of type {t.Name}. Returning null.");
        return null;
    }

    /// <summary>
    /// Returns null in the type the caller needs, so it can stand as the failing branch of the
    /// conditional. The message tells a missing logic from one of another type.
    /// </summary>
    private T? WarnLogic<T>() where T : Component
    {
        Debugger.LogWarning(WindowLogic.IsAlive()
            ? "Window: " + WindowId + " has no window logic of type " + typeof(T).Name + ". Returning null."
            : "Window: " + WindowId + " has no window logic attached to it. Returning null.");
        return null;
    }

    private T? WarnConfigurator<T>() where T : Component
    {
        Debugger.LogWarning(WindowViewConfigurator.IsAlive()
            ? "Window: " + WindowId + " has no window view configurator of type " + typeof(T).Name + ". Returning null."
            : "Window: " + WindowId + " has no window view configurator attached to it. Returning null.");
        return null;
    }
}
