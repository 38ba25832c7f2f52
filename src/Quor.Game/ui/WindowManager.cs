using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

// Minimal for now, with the members of the window framework that the foundation's input reaches: initialised and
// ready at once; opening a pop-up makes it the current pop-up, closing it or going back clears it. The window
// framework replaces it.
public sealed class WindowManager : PersistentSingleton<WindowManager>
{
    public delegate void WindowManagerStateHandler(bool state);

    public bool Initialized { get; set; } = true;

    public bool IsReady => true;

    public Window? CurrentWindow { get; set; }

    public Window? CurrentPopup { get; set; }

    public event WindowManagerStateHandler? OnStateChanged;

    public bool NavigateTo(WindowId windowId, WindowViewConfiguration? configuration, NavigationActionPriority priority)
    {
        if (windowId != WindowId.DialogPopup && windowId != WindowId.DialogOkPopup) return true;
        var view = new Quor.Engine.Objects.SceneObject(windowId.ToString()).Add<PlainWindowViewConfigurator>();
        view.Configuration = configuration;
        CurrentPopup = new Window { WindowId = windowId, SceneObject = view.SceneObject, WindowViewConfigurator = view };
        return true;
    }

    public void ClosePopup(WindowId windowId, NavigationActionPriority priority)
    {
        if (CurrentPopup == null || CurrentPopup.WindowId != windowId) return;
        CurrentPopup.SceneObject?.Destroy();
        CurrentPopup = null;
    }

    public void Back(bool force, NavigationActionPriority priority) => CurrentPopup = null;

    /// <summary>Reports readiness as the window framework does when it starts and ends a transition.</summary>
    public void RaiseStateChanged(bool ready) => OnStateChanged?.Invoke(ready);
}
