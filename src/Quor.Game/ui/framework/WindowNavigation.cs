using DebugTools;
using Quor.Engine.Objects;
using QuorCasual.Maps;

namespace QuorCasual.UI;

/// <summary>A button's click target that opens a window.</summary>
public sealed class NavigateTo : Component
{
    public WindowId windowId;

    static NavigateTo() => MethodRegistry.Register<NavigateTo>(nameof(navigateTo), static c => c.navigateTo());

    /// <summary>
    /// Opens the window; when a map scene is up and the navigation was accepted, the map's input is locked (the
    /// map releases it). A refused click leaves the map's input alone.
    /// </summary>
    public void navigateTo()
    {
        var manager = WindowManager.Instance;
        if (manager == null) return;
        var accepted = manager.NavigateTo(windowId, null, NavigationActionPriority.ExecuteIfReady);
        if (accepted && MapController.IsInstanceValid) MapController.Instance?.DisableInput(this);
    }
}

/// <summary>A button's click target that goes back (forcing a pop-up that cannot be dismissed when set).</summary>
public sealed class BackButton : Component
{
    public bool force;

    static BackButton() => MethodRegistry.Register<BackButton>(nameof(Back), static c => c.Back());

    public void Back() => WindowManager.Instance?.Back(force, NavigationActionPriority.ExecuteIfReady);
}

/// <summary>A button input that opens a window or goes back, also on the device back key when marked as a back button.</summary>
public sealed class InputWindowNavigation : GUIInput
{
    public WindowId windowId;
    public bool backButton;

    public override void Action()
    {
        if (backButton)
        {
            Debugger.LogVerbose("Input go back.");
            WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
            return;
        }
        if (windowId == WindowId.None) return;
        Debugger.LogVerbose($"Navigate to: {windowId}");
        WindowManager.Instance?.NavigateTo(windowId, null, NavigationActionPriority.ExecuteIfReady);
    }
}

/// <summary>Starts the window manager on its scene's first window, then keeps only errors in the developer log.</summary>
public sealed class InitWindowManager : Component
{
    public WindowId initWindow;

    protected override void OnStart()
    {
        WindowManager.Instance?.Init(initWindow);
        Debugger.LogLevel = LogLevel.Error;
    }
}
