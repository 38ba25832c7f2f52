using System.Collections;
using DebugTools;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

namespace QuorCasual.UI;

/// <summary>
/// The memory half of the window manager: a window is loaded exactly while its template instance exists. The
/// preload policy says what to load ahead, the unload policy what to keep; both run after every window shown or
/// hidden, through queues that a background routine works off one window per delay, only while the manager is
/// ready (a delay of -1 acts at once).
/// </summary>
public sealed partial class WindowManager
{
    public int effectDownsampleFactor = 1;
    public MemoryManagement preLoadManagement = new(WindowCategory.None, -1f);
    public MemoryManagement unLoadManagement = new(WindowCategory.All, -1f);
    public readonly List<Window> windowsLoaded = new();
    public readonly List<Window> windowsUnloaded = new();
    public readonly List<Window> windowsToLoad = new();
    public readonly List<Window> windowsToUnload = new();
    private bool preLoadDaemonRunning;
    private bool postUoadDaemonRunning;

    public event DaemonFinishedHandler? OnPreloadDaemonCicleFinish;
    public event DaemonFinishedHandler? OnPostUnloadDaemonCicleFinish;

    // ---- Broken windows ----

    /// <summary>False, with an error, for a window whose template cannot be loaded (tried once on demand).</summary>
    private bool CanBeUsed(Window window)
    {
        if (!window.IsLoaded && !window.IsBroken) LoadWindow(window);
        if (!window.IsBroken) return true;
        RefuseBroken(window);
        return false;
    }

    private void RefuseBroken(Window window)
    {
        window.IsBroken = true;
        Debugger.LogError($"Window: {window.WindowId} can't be shown: its template '{window.TemplatePath}' could not be loaded.");
        windowsToLoad.Remove(window);
        windowsToUnload.Remove(window);
        for (var i = NavigationQueue.Count - 1; i >= 0; i--)
            if (NavigationQueue[i].WindowAndConfiguration?.Window == window) NavigationQueue.RemoveAt(i);
    }

    // ---- Load and unload ----

    public void LoadWindow(Window window)
    {
        if (window.IsLoaded)
        {
            Debugger.LogVerbose($"Window: {window.WindowId} already loaded. Skipping");
            RegisterWindowAsLoaded(window);
            windowsToLoad.Remove(window);
            return;
        }
        if (window.IsBroken) return;
        var template = ResourceLibrary.LoadTemplate(window.TemplatePath);
        if (template == null || !canvasGO.IsAlive())
        {
            Debugger.LogError($"Window: {window.WindowId}: the resource at '{window.TemplatePath}' is not an object template (another file of the same name may stand in its folder). The window is marked as broken.");
            window.IsBroken = true;
            windowsToLoad.Remove(window);
            return;
        }
        var instance = World.Current.Instantiate(template, canvasGO.Transform);
        window.Load(instance, canvasGO);
        RegisterWindowAsLoaded(window);
        Debugger.LogVerbose($"Window: {window.WindowId} loaded.", LogColor.Maroon);
        if (windowsToLoad.Remove(window))
            Debugger.LogVerbose($"Window: {window.WindowId} removed from windows to load queue.", LogColor.Orange);
    }

    /// <summary>
    /// Loads the windows of <paramref name="ids"/> that are not loaded yet (a known broken one is left), so that their
    /// first showing builds nothing: a level loads its pop-ups with its HUD.
    /// </summary>
    public void LoadAhead(IReadOnlyList<WindowId> ids)
    {
        for (var i = 0; i < ids.Count; i++)
            if (FindWindow(ids[i]) is { IsLoaded: false, IsBroken: false } window) LoadWindow(window);
    }

    public void UnLoadWindow(Window window)
    {
        if (!windowsLoaded.Contains(window))
        {
            Debugger.LogWarning($"Window: {window.WindowId} wasn't loaded. Skipping");
            return;
        }
        if (!window.IsActive)
        {
            // Destroyed at the end of the frame: an unload may come from inside the window's own animation event.
            foreach (var o in window.GetObjectsToDestroy())
                if (o.IsAlive()) World.Current.Destroy(o);
            window.UnLoad();
            RegisterWindowAsUnloaded(window);
            Debugger.LogVerbose($"Window: {window.WindowId} unloaded.", LogColor.Maroon);
        }
        if (windowsToUnload.Remove(window))
            Debugger.LogVerbose($"Window: {window.WindowId} removed from windows to unload queue.", LogColor.Orange);
    }

    public void ReloadWindow(Window window)
    {
        if (preLoadManagement.Category == WindowCategory.None) return;
        UnLoadWindow(window);
        LoadWindow(window);
        window.PostReload();
        Debugger.LogVerbose($"Window: {window.WindowId} reloaded.", LogColor.Brown);
    }

    public void RegisterWindowAsLoaded(Window window)
    {
        if (!windowsLoaded.Contains(window)) windowsLoaded.Add(window);
        windowsUnloaded.Remove(window);
    }

    public void RegisterWindowAsUnloaded(Window window)
    {
        if (!windowsUnloaded.Contains(window)) windowsUnloaded.Add(window);
        windowsLoaded.Remove(window);
    }

    // ---- Policies ----

    public void CheckWindowsToLoad()
    {
        switch (preLoadManagement.Category)
        {
            case WindowCategory.Specific:
                if (CurrentWindow != null)
                    foreach (var id in CurrentWindow.SpecificPreload)
                        if (id != WindowId.None && GetWindow(id) is { } w) AddWindowToLoadQueue(w);
                break;
            case WindowCategory.Connected:
                if (CurrentWindow != null)
                    foreach (var w in CurrentWindow.ConnectedWindows) AddWindowToLoadQueue(w);
                break;
            case WindowCategory.All:
                foreach (var w in windows) AddWindowToLoadQueue(w);
                break;
        }
        ExecutePreload();
    }

    public void CheckWindowsToKeepInMemory()
    {
        // The walk only queues; the unloading, which changes the loaded list, comes after it.
        switch (unLoadManagement.Category)
        {
            case WindowCategory.None:
                foreach (var w in windowsLoaded)
                    if (!w.IsActive) AddWindowToUnloadQueue(w);
                break;
            case WindowCategory.Specific:
                foreach (var w in windowsLoaded)
                    if (!w.IsActive && (CurrentWindow == null || !CurrentWindow.SpecificPreload.Contains(w.WindowId))) AddWindowToUnloadQueue(w);
                break;
            case WindowCategory.Connected:
                foreach (var w in windowsLoaded)
                {
                    if (w.IsActive) continue;
                    if (w is NavigationWindow nav && CurrentWindow != null && CurrentWindow.IsConnectedTo(nav)) continue;
                    AddWindowToUnloadQueue(w);
                }
                break;
        }
        ExecutePostUnoad();
    }

    public void AddWindowToLoadQueue(Window window)
    {
        if (window.IsBroken) return;
        if (windowsToLoad.Contains(window) || windowsLoaded.Contains(window))
        {
            Debugger.LogVerbose($"Window: {window.WindowId} was already on the load queue or loaded.");
            return;
        }
        windowsToLoad.Add(window);
    }

    public void AddWindowToUnloadQueue(Window window)
    {
        if (windowsToUnload.Contains(window) || !windowsLoaded.Contains(window))
        {
            Debugger.LogVerbose($"Window: {window.WindowId} was already on the unload queue.");
            return;
        }
        windowsToUnload.Add(window);
    }

    public void ExecutePreload()
    {
        if (preLoadManagement.Delay == -1f)
        {
            for (var i = windowsToLoad.Count - 1; i >= 0; i--)
                if (i < windowsToLoad.Count) LoadWindow(windowsToLoad[i]);
            return;
        }
        StartRoutine(PreLoadDaemon());
    }

    public void ExecutePostUnoad()
    {
        if (unLoadManagement.Delay == -1f)
        {
            for (var i = windowsToUnload.Count - 1; i >= 0; i--)
                if (i < windowsToUnload.Count) UnLoadWindow(windowsToUnload[i]);
            return;
        }
        StartRoutine(PostUnLoadDaemon());
    }

    public IEnumerator PreLoadDaemon()
    {
        if (preLoadDaemonRunning) yield break;
        preLoadDaemonRunning = true;
        while (true)
        {
            yield return Wait.Seconds(preLoadManagement.Delay);
            if (windowsToLoad.Count > 0 && IsReady)
            {
                var w = windowsToLoad[0];
                LoadWindow(w);
                windowsToLoad.Remove(w); // a broken template is dropped, not retried for ever
            }
            if (windowsToLoad.Count == 0) break;
        }
        preLoadDaemonRunning = false;
        OnPreloadDaemonCicleFinish?.Invoke();
    }

    public IEnumerator PostUnLoadDaemon()
    {
        if (postUoadDaemonRunning) yield break;
        postUoadDaemonRunning = true;
        var processed = false;
        while (true)
        {
            yield return Wait.Seconds(unLoadManagement.Delay);
            if (windowsToUnload.Count > 0 && IsReady)
            {
                UnLoadWindow(windowsToUnload[0]);
                processed = true;
            }
            if (windowsToUnload.Count == 0) break;
        }
        postUoadDaemonRunning = false;
        if (processed) OnPostUnloadDaemonCicleFinish?.Invoke();
    }

    // ---- Background capture ----

    /// <summary>
    /// Renders the effect template's camera, placed like the main camera, into a texture the size of the screen
    /// divided by the factor, and hands it to the pop-up. The UI toolkit draws canvases over the cameras only,
    /// so the capture holds the scene behind the windows. Without a camera in the template, or a renderer that
    /// can read its pictures back, the pop-up opens without a capture.
    /// </summary>
    public IEnumerator TakeScreenToTexture(PopupWindow popup)
    {
        if (string.IsNullOrEmpty(popup.EffectPath)) yield break;
        Debugger.LogInfo("Taking screenshot");
        var template = ResourceLibrary.LoadTemplate(popup.EffectPath);
        if (template == null)
        {
            Debugger.LogError($"The background effect of {popup.WindowId} at '{popup.EffectPath}' is not an object template; the popup opens without it.");
            yield break;
        }
        var effect = World.Current.Instantiate(template);
        var camera = effect.GetInChildren<Camera>(includeInactive: true);
        if (camera == null)
        {
            Debugger.LogError($"The background effect of {popup.WindowId} has no camera; the popup opens without it.");
            World.Current.DestroyImmediate(effect);
            yield break;
        }
        var (width, height) = CaptureSize(EngineServices.Screen.Width, EngineServices.Screen.Height, effectDownsampleFactor);
        camera.Orthographic = true;
        if (Camera.Main is { } main && main != camera)
        {
            camera.OrthographicSize = main.OrthographicSize;
            camera.Transform.Position = main.Transform.Position;
        }
        var target = new RenderTexture(width, height, popup.WindowId + " capture");
        camera.TargetTexture = target;
        camera.Render();
        yield return Wait.EndOfFrame;
        var picture = new Texture(width, height, popup.WindowId + " background");
        if (target.ReadPixels(picture)) popup.SetRenderedEffect(picture);
        else Debugger.LogInfo($"The renderer can't read pictures back; {popup.WindowId} opens without a background picture.");
        if (camera.IsAlive()) camera.TargetTexture = null;
        World.Current.DestroyImmediate(effect);
    }

    /// <summary>The capture size: the screen size divided by the factor (at least 1), by integer division.</summary>
    public static (int Width, int Height) CaptureSize(int screenWidth, int screenHeight, int factor)
    {
        factor = Math.Max(1, factor);
        return (Math.Max(1, screenWidth / factor), Math.Max(1, screenHeight / factor));
    }
}
