using DebugTools;
using Quor.Engine.Objects;

namespace QuorCasual.UI;

/// <summary>
/// What a window does (buttons, timers, reactions to showing and hiding): a component on the window's scene
/// object. It is subscribed to its window's logic channel from every show until the end of the following hide;
/// subclasses override the hooks (calling the base first).
/// </summary>
public abstract class WindowLogic : Component
{
    public Window? Window { get; set; }

    public virtual void WindowPreShow(Window window, bool forward) { }
    public virtual void WindowPreHide(Window window, bool forward) { }
    public virtual void WindowAnimationStarted(Window window, GUIAnimationContext guiAnimationContext) { }
    public virtual void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext) { }
    public virtual void WindowShown(Window window) { }
    public virtual void WindowHidden(Window window) { }
    public virtual void WindowOnForeground(Window window) { }
    public virtual void WindowOnBackground(Window window) { }

    public void Init(Window window)
    {
        Window = window;
        SubscribeToWindowEvents(window);
    }

    public void SubscribeToWindowEvents(Window window)
    {
        // Removing first keeps one subscription per hook even if a show is repeated without a hide.
        UnsubscribeToWindowsEvents(window);
        var h = Handlers;
        window.OnPreShowLogic += h.preShow;
        window.OnPreHideLogic += h.preHide;
        window.OnAnimationStartLogic += h.animationStarted;
        window.OnAnimationEndLogic += h.animationEnded;
        window.OnShowLogic += h.shown;
        window.OnHideLogic += h.hidden;
        window.OnVisibilityChangedLogic += h.visibility;
    }

    public void UnsubscribeToWindowsEvents(Window window)
    {
        var h = Handlers;
        window.OnPreShowLogic -= h.preShow;
        window.OnPreHideLogic -= h.preHide;
        window.OnAnimationStartLogic -= h.animationStarted;
        window.OnAnimationEndLogic -= h.animationEnded;
        window.OnShowLogic -= h.shown;
        window.OnHideLogic -= h.hidden;
        window.OnVisibilityChangedLogic -= h.visibility;
    }

    /// <summary>
    /// The logic's handlers of its window's events, made once: every show and hide (un)subscribes the same ones. A copy
    /// of the component starts with the handlers of the one it was copied from, so those are made again for it.
    /// </summary>
    private LogicHandlers Handlers => handlers is { } h && ReferenceEquals(h.logic, this) ? h : handlers = new LogicHandlers(this);
    private LogicHandlers? handlers;

    private sealed class LogicHandlers
    {
        public readonly Window.LogicHandler preShow, preHide;
        public readonly Window.AnimationHandler animationStarted, animationEnded;
        public readonly Window.ViewHandler shown, hidden;
        public readonly Window.VisibilityHandler visibility;
        public readonly WindowLogic logic;

        public LogicHandlers(WindowLogic logic)
        {
            this.logic = logic;
            preShow = logic.WindowPreShow;
            preHide = logic.WindowPreHide;
            animationStarted = logic.WindowAnimationStarted;
            animationEnded = logic.WindowAnimationEnded;
            shown = logic.WindowShown;
            hidden = logic.WindowHidden;
            visibility = logic.VisibilityChanged;
        }
    }

    public void VisibilityChanged(Window window, Window.WindowVisibility visibility)
    {
        if (visibility == Window.WindowVisibility.Background) WindowOnBackground(window);
        else WindowOnForeground(window);
    }

    public void Terminate(Window window)
    {
        var settings = WindowManagerSettingsManager.Settings;
        if (settings is { stopAllRoutines: true })
        {
            Debugger.LogInfo($"Stopping all routines of the window logic of {window.WindowId}");
            StopAllRoutines();
        }
        if (settings is { cancelAllInvokes: true })
        {
            Debugger.LogInfo($"Cancelling all delayed calls of the window logic of {window.WindowId}");
            CancelAllScheduled();
        }
        UnsubscribeToWindowsEvents(window);
    }
}

/// <summary>
/// How a window's view is filled in from what its opener passed: <see cref="StaticConfigure"/> at every show,
/// then <see cref="DynamicConfigure"/> when the opening gave a configuration.
/// </summary>
public abstract class WindowViewConfigurator : Component
{
    public Window? Window { get; set; }
    public WindowViewConfiguration? Configuration { get; set; }

    public virtual void DynamicConfigure(WindowViewConfiguration configuration) { }
    public virtual void StaticConfigure() { }

    public void Init(Window window) => Window = window;

    public void SetConfiguration(WindowViewConfiguration configuration)
    {
        Configuration = configuration;
        try
        {
            DynamicConfigure(configuration);
        }
        catch (Exception e)
        {
            Debugger.LogError($"Error in window configurator, please check the Configure() method in: {Name} ({GetType().Name})\n{e}");
        }
    }

    public void Terminate(Window window)
    {
        var settings = WindowManagerSettingsManager.Settings;
        if (settings is { stopAllRoutines: true })
        {
            Debugger.LogInfo("Stopping all routines of the window view configurator");
            StopAllRoutines();
        }
        if (settings is { cancelAllInvokes: true })
        {
            Debugger.LogInfo("Cancelling all delayed calls of the window view configurator");
            CancelAllScheduled();
        }
        Configuration = null;
    }
}
