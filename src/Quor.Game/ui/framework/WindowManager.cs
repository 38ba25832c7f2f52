/*
 * Turns navigation requests into windows shown and hidden. NavigateTo, Back and ClosePopup check
 * the state, then act at once, put the request in NavigationQueue or refuse it; SetWindow swaps
 * screens and edits the history, while SetPopup and ClosePopupInternal change the pop-up stack.
 * Both ways of opening end in ShowWindow, which subscribes the manager to the window's events.
 * Those events come back to keep the busy state current, run the memory policies and replay the
 * queue. Init has to complete before requests are accepted.
 */
using System.Collections;
using DebugTools;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// Opens and closes every screen and pop-up of the game. A persistent singleton: the windows, their canvas and
/// the navigation state survive scene loads. It owns one window object per catalogue record, the current screen
/// and its history (newest first), the pop-up stack (index 0 on top) and the queue of requests made while it was
/// busy. Busy means a watched window plays an animation other than a loop, or a pop-up is being prepared; ready
/// means not busy with an empty queue. Loading, unloading and the pop-up background capture are in the memory
/// half of this class.
/// </summary>
public sealed partial class WindowManager : PersistentSingleton<WindowManager>
{
    /// <summary>
    /// Says how SetWindow edits the history, and with it the direction passed to the windows: Add
    /// and ClearByConfiguration count as forward, the other three as backward.
    /// </summary>
    public enum HistoryAction { Add = 0, NoAdd = 1, ClearAndAdd = 2, Trim = 3, ClearByConfiguration = 4 }
    public enum BackResult { NavigationCantGoBack = 0, NavigationBack = 1, PopupCantBeDissmissed = 2, PopupBack = 3 }

    public delegate void WindowManagerStateHandler(bool state);
    /// <summary>
    /// When going back is refused, lastWindowId is None and currentWindowId is the screen or pop-up
    /// that stays.
    /// </summary>
    public delegate void WindowManagerBackHandler(BackResult result, WindowId lastWindowId, WindowId currentWindowId);
    public delegate void DaemonFinishedHandler();

    public bool Initialized { get; set; }
    public SceneObject? canvasGO;
    public Canvas? Canvas { get; set; }
    public WindowManagerDatabase? database;
    public List<Window> windows = new();
    public NavigationWindow? CurrentWindow { get; set; }
    public List<WindowId> WindowHistory { get; set; } = new();
    /// <summary>
    /// Kept equal to PopupStack[0], or null when the stack is empty; AddToPopupStack and
    /// RemoveFromPopupStack change the two together.
    /// </summary>
    public PopupWindow? CurrentPopup { get; set; }
    public List<PopupWindow> PopupStack { get; set; } = new();
    public List<WindowAndNavigationAction> NavigationQueue { get; set; } = new();
    /// <summary>
    /// Derived from windowsInAnimation by RecomputeAnimating, which overwrites it at each animation
    /// start or end of a watched window.
    /// </summary>
    private bool isAnimating;
    /// <summary>
    /// True from the moment a pop-up is put on the stack until its showing begins, which covers the
    /// frames spent on the background capture, when no animation is running yet.
    /// </summary>
    private bool isProcessingPopup;
    /// <summary>
    /// Set while CheckNavigationQueue is looping, so that a replayed request that calls it again
    /// does not start a second loop inside the first.
    /// </summary>
    private bool replayingQueue;
    /// <summary>
    /// Windows between an animation start and its end, each at most once. A window playing a loop
    /// stays in the list but does not make the manager busy.
    /// </summary>
    private readonly List<Window> windowsInAnimation = new();
    private WindowHandlers? handlers;

    public event Window.LogicHandler? OnWindowPreShow;
    public event Window.LogicHandler? OnWindowPreHide;
    public event Window.AnimationHandler? OnWindowAnimationStart;
    public event Window.AnimationHandler? OnWindowAnimationEnd;
    public event Window.ViewHandler? OnWindowShown;
    public event Window.ViewHandler? OnWindowHidden;
    public event Window.VisibilityHandler? OnVisibilityChanged;
    public event WindowManagerStateHandler? OnStateChanged;
    public event WindowManagerBackHandler? OnBack;
    /// <summary>A pop-up asked for (at once or from the queue) was discarded: the current screen cannot show it.</summary>
    public static event Action<WindowId>? OnPopupDiscarded;

    public bool IsAnimating
    {
        get => isAnimating;
        set
        {
            isAnimating = value;
            StateChangeNotifier();
        }
    }

    public bool IsProcessingPopup
    {
        get => isProcessingPopup;
        set
        {
            isProcessingPopup = value;
            StateChangeNotifier();
        }
    }

    /// <summary>
    /// Requests test this and not IsReady: with two entries queued and no animation running, Busy
    /// is false while IsReady is also false, and the replay must still be able to run them.
    /// </summary>
    private bool Busy => isAnimating || isProcessingPopup;

    /// <summary>
    /// The waiting queue counts too, so listeners and the background memory routines do not see a
    /// ready manager between two replayed requests.
    /// </summary>
    public bool IsReady => !Busy && NavigationQueue.Count == 0;

    public IReadOnlyList<Window> Windows => windows;

    // ---- Initialisation ----

    public void Init(WindowId windowToStart)
    {
        // Initialized is set only near the end, so a call that returned early for lack of
        // settings, database or canvas can be repeated.
        if (Initialized)
        {
            Debugger.LogWarning("Window manager already initialized. Skipping.");
            return;
        }
        WindowCatalogue.EnsureInstalled();
        WindowManagerSettingsManager.LoadSettings();
        var settings = WindowManagerSettingsManager.Settings;
        if (settings == null) return;
        SceneObject.Transform.Position = settings.initPosition;
        preLoadManagement = settings.preloadManagement;
        unLoadManagement = settings.unloadManagement;
        // A setting of 0 or less becomes 1, which means a capture at full screen size.
        effectDownsampleFactor = Math.Max(1, settings.effectDownSampleFactor);

        database = ResourceLibrary.Load<WindowManagerDatabase>(WindowManagerDatabase.AssetName);
        if (database == null)
        {
            Debugger.LogError($"Database not found please check the path: '{settings.databasePath}' or use Update database in WindowManager menu.");
            return;
        }
        // An existing canvas is reused, so repeating an unfinished Init does not add a second one.
        if (!canvasGO.IsAlive())
        {
            if (database.canvas == null)
            {
                Debugger.LogError($"Canvas not found please check the path: '{settings.canvasPath}' or use Update database in WindowManager menu.");
                return;
            }
            canvasGO = Quor.Engine.Loop.World.Current.Instantiate(database.canvas, SceneObject.Transform);
            Canvas = canvasGO.Get<Canvas>();
        }
        GenerateWindowsFromDatabase();
        WindowHistory.Clear();
        // Uses SetWindow because NavigateTo would refuse: Initialized is still false, and there is
        // no current screen for the start window to be connected to. Requests made by handlers
        // while this call runs are refused for the first of these reasons.
        SetWindow(windowToStart, HistoryAction.Add);
        Initialized = true;
        // Bookkeeping only: the start window, loaded on demand above, stays registered as loaded.
        foreach (var w in windows)
            if (!w.IsLoaded && !windowsUnloaded.Contains(w)) windowsUnloaded.Add(w);
        CheckWindowsToLoad();
    }

    private void GenerateWindowsFromDatabase()
    {
        windows.Clear();
        // Adds one window per record in record order; the linking pass below relies on windows[i]
        // belonging to WindowsData[i].
        foreach (var data in database!.WindowsData)
        {
            windows.Add(data.windowType switch
            {
                WindowType.Navigation => new NavigationWindow(data),
                WindowType.Popup => new PopupWindow(data),
                _ => throw new ArgumentOutOfRangeException(nameof(data.windowType), data.windowType, "a window record is a screen or a pop-up"),
            });
            // Made with the window, so that its first showing in play makes no log line.
            ShownLine(data.windowId);
        }
        // Linking needs a second pass, because a screen may name one whose record comes later and
        // whose object did not exist during the first.
        for (var i = 0; i < database.WindowsData.Count; i++)
        {
            if (windows[i] is not NavigationWindow nav) continue;
            var connections = database.WindowsData[i].connections;
            if (connections == null) continue;
            // An unknown id makes GetWindow log an error and return null; the type test then drops
            // it, and drops pop-ups as well, so only screens become connections.
            foreach (var id in connections)
                if (GetWindow(id) is NavigationWindow target) nav.AddConnection(target);
            nav.ReorderConnectedWindows();
        }
    }

    // ---- Look-ups ----

    public Window? GetWindow(WindowId windowId)
    {
        // A linear walk that returns the first match, so of two records with the same id the later
        // one cannot be reached by id.
        for (var i = 0; i < windows.Count; i++)
            if (windows[i].WindowId == windowId) return windows[i];
        Debugger.LogError("Window not found in windowId list. Did you added it to the flow chart?");
        return null;
    }

    /// <summary>
    /// Same walk as GetWindow but without the error, for callers that give their own message or for
    /// which a missing window is an ordinary answer.
    /// </summary>
    private Window? FindWindow(WindowId windowId)
    {
        for (var i = 0; i < windows.Count; i++)
            if (windows[i].WindowId == windowId) return windows[i];
        return null;
    }

    /// <summary>
    /// Keeps the length and order of WindowHistory, newest first, and puts null where an id leads
    /// to no screen, so positions in both lists match.
    /// </summary>
    public List<NavigationWindow?> GetWindowHistory()
    {
        var list = new List<NavigationWindow?>(WindowHistory.Count);
        foreach (var id in WindowHistory) list.Add(FindWindow(id) as NavigationWindow);
        return list;
    }

    public Window? GetActiveWindow(WindowId windowId)
    {
        var window = ActiveWindow(windowId);
        if (window == null) Debugger.LogWarning($"There is no active window: {windowId}. Returning null.");
        return window;
    }

    /// <summary>Whether the window is the current one or an open pop-up; asked often, so it says nothing when it is not.</summary>
    public bool IsWindowActive(WindowId windowId) => ActiveWindow(windowId) != null;

    /// <summary>
    /// The current screen stays active while pop-ups cover it, and a pop-up counts wherever it is
    /// on the stack, not only on top.
    /// </summary>
    private Window? ActiveWindow(WindowId windowId)
    {
        if (CurrentWindow != null && CurrentWindow.WindowId == windowId) return CurrentWindow;
        foreach (var p in PopupStack)
            if (p.WindowId == windowId) return p;
        return null;
    }

    // ---- Requests ----

    /// <summary>
    /// Opens a screen connected to the current one, or a pop-up. Answers whether the request was accepted: the
    /// window started to open (or opened), or the request was queued.
    /// </summary>
    public bool NavigateTo(WindowId windowId, WindowViewConfiguration? configuration, NavigationActionPriority navigationActionPriority)
    {
        if (!Initialized)
        {
            Debugger.LogError("Window manager not in initialized. Please use Init() before navigating.");
            return false;
        }
        Debugger.LogDebug($"Navigate to: {windowId} with priority: {navigationActionPriority}");
        var window = GetWindow(windowId);
        if (window == null) return false;
        // Runs before the busy test, so even a request that will only be queued loads its window
        // now, and one with a broken template is refused instead of entering the queue.
        if (!CanBeUsed(window)) return false;
        if (window is PopupWindow popup)
        {
            if (popup == CurrentPopup)
            {
                Debugger.LogWarning($"Window manager is already in popup: {windowId}. Skipping.");
                return false;
            }
            if (Busy)
            {
                // Whether the current screen allows the pop-up is not tested yet; SetPopup does
                // that at replay, against the screen that is current by then.
                if (navigationActionPriority == NavigationActionPriority.ExecuteWhenReady)
                    return EnqueueNavigationAction(new WindowAndNavigationAction(NavigationAction.NavigateTo, new WindowAndConfiguration(window, configuration)));
                Debugger.LogWarning("Window manager not in stable condition. Aborting popup.");
                return false;
            }
            return SetPopup(popup, configuration);
        }
        var nav = (NavigationWindow)window;
        if (nav == CurrentWindow)
        {
            Debugger.LogWarning($"Window manager is already in window: {windowId}. Skipping.");
            return false;
        }
        if (Busy)
        {
            // Queued before the connection test on purpose of order: the replay calls NavigateTo
            // again, so the test uses the screen that is current at that time and may still refuse
            // the request.
            if (navigationActionPriority == NavigationActionPriority.ExecuteWhenReady)
                return EnqueueNavigationAction(new WindowAndNavigationAction(NavigationAction.NavigateTo, new WindowAndConfiguration(window, configuration)));
            Debugger.LogWarning("Window manager not in stable condition. Aborting navigation.");
            return false;
        }
        if (CurrentWindow != null && CurrentWindow.IsConnectedTo(nav))
        {
            // With history B, A and a move to C, Add gives C, B, A; if C has ClearHistory set, the
            // history becomes C alone.
            SetWindow(windowId, nav.ClearHistory ? HistoryAction.ClearByConfiguration : HistoryAction.Add);
            return true;
        }
        Debugger.LogError($"{windowId} is not connected to {(CurrentWindow?.WindowId ?? WindowId.None)}. Is your flow chart correct?");
        return false;
    }

    public void Back(bool force, NavigationActionPriority navigationActionPriority)
    {
        if (!Initialized)
        {
            Debugger.LogError("Window manager not in initialized. Please use Init() before navigating.");
            return;
        }
        if (Busy)
        {
            // The entry does not carry the force argument; see the replay in
            // ProcessNavigationAction for the value used instead.
            if (navigationActionPriority == NavigationActionPriority.ExecuteWhenReady)
                EnqueueNavigationAction(new WindowAndNavigationAction(NavigationAction.Back, null));
            else Debugger.LogWarning("Window manager not in stable condition. Aborting back.");
            return;
        }
        Debugger.LogDebug("Back");
        // An open pop-up takes the request first; screens go back only when the stack is empty,
        // and force has no effect on them.
        if (PopupStack.Count > 0) PopupBack(force);
        else BackNavigation();
    }

    public void ClosePopup(WindowId windowId, NavigationActionPriority navigationActionPriority)
    {
        if (!Initialized)
        {
            Debugger.LogError("Window manager not in initialized. Please use Init() before navigating.");
            return;
        }
        // A missing window gives null and fails this test too, so an unknown id ends in the same
        // warning as a screen.
        if (FindWindow(windowId) is not PopupWindow popup)
        {
            Debugger.LogWarning($"{windowId} isn't a popup. Skipping close.");
            return;
        }
        Debugger.LogDebug($"Close popup: {windowId} with priority: {navigationActionPriority}");
        if (Busy)
        {
            if (navigationActionPriority == NavigationActionPriority.ExecuteWhenReady)
                EnqueueNavigationAction(new WindowAndNavigationAction(NavigationAction.ClosePopup, new WindowAndConfiguration(popup, null)));
            else Debugger.LogWarning("Window manager not in stable condition. Aborting closing popup.");
            return;
        }
        // The pop-up may be anywhere on the stack, not just on top; closing a lower one leaves the
        // top one in place.
        if (StackPlace(popup) >= 0)
        {
            ClosePopupInternal(popup);
            return;
        }
        Debugger.LogWarning($"Popup: {windowId} isn't in popup stack. Skipping close.");
        // Nothing was hidden, so no hide event will come to replay waiting requests; the queue is
        // checked here instead.
        CheckNavigationQueue();
    }

    public void Reconfigure(WindowId windowId, WindowViewConfiguration? configuration)
    {
        if (!Initialized)
        {
            Debugger.LogError("Window manager not in initialized. Please use Init() before navigating.");
            return;
        }
        // While a pop-up is open only the top one can be reconfigured; a request for the screen
        // beneath it, or for a lower pop-up, ends in a warning.
        if (CurrentPopup != null)
        {
            if (CurrentPopup.WindowId == windowId)
            {
                CurrentPopup.ReconfigureView(configuration);
                Debugger.LogInfo($"Reconfiguring popup: {windowId}");
            }
            else Debugger.LogWarning($"The current popup is: {CurrentPopup.WindowId} and not {windowId} Skipping.");
            return;
        }
        if (CurrentWindow != null && CurrentWindow.WindowId == windowId)
        {
            CurrentWindow.ReconfigureView(configuration);
            Debugger.LogInfo($"Reconfiguring window: {windowId}");
        }
        else Debugger.LogWarning($"The current window is: {(CurrentWindow?.WindowId ?? WindowId.None)} and not {windowId} Skipping.");
    }

    // ---- Screens ----

    public void SetWindow(WindowId windowId, HistoryAction historyAction)
    {
        if (FindWindow(windowId) is not NavigationWindow target)
        {
            Debugger.LogError($"Window {windowId} is not a navigation window. Please check the flow chart.");
            return;
        }
        // Tested before the history or the current screen is touched, so a window that cannot be
        // loaded leaves both as they were in this method.
        if (!CanBeUsed(target)) return;
        bool forward;
        switch (historyAction)
        {
            case HistoryAction.Add:
                // The newest entry is compared first, so showing the screen that already heads the
                // history does not enter it twice in a row.
                if (WindowHistory.Count == 0) WindowHistory.Add(windowId);
                else if (WindowHistory[0] != windowId) WindowHistory.Insert(0, windowId);
                forward = true;
                break;
            case HistoryAction.NoAdd:
                forward = false;
                break;
            case HistoryAction.ClearAndAdd:
                WindowHistory.Clear();
                WindowHistory.Add(windowId);
                forward = false;
                break;
            case HistoryAction.Trim:
                // Cuts back to the oldest entry of the target: with C, A, B, A and target A, last
                // is 3, the first three entries go and A alone remains. A result of 0 or -1 means
                // there is nothing to cut, and the history stays whole.
                var last = WindowHistory.LastIndexOf(windowId);
                if (last > 0) WindowHistory.RemoveRange(0, last);
                forward = false;
                break;
            case HistoryAction.ClearByConfiguration:
                Debugger.LogInfo($"Cleaning history by {windowId} window configuration");
                WindowHistory.Clear();
                WindowHistory.Add(windowId);
                forward = true;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(historyAction), historyAction, null);
        }
        var reference = CurrentWindow;
        // The old screen starts hiding while it is still CurrentWindow, and learns its successor
        // from the argument. At the very first screen there is nothing to hide.
        reference?.Hide(forward, target);
        CurrentWindow = target;
        ShowWindow(target, forward, reference, null);
    }

    // ---- Pop-ups ----

    private bool SetPopup(PopupWindow popup, WindowViewConfiguration? configuration)
    {
        // Without a current screen the pop-up is checked against None.
        var screen = CurrentWindow?.WindowId ?? WindowId.None;
        if (!popup.CanBeShownInWindow(screen))
        {
            Debugger.LogInfo($"Popup: {popup.WindowId} can't be shown in {screen} discarding.");
            OnPopupDiscarded?.Invoke(popup.WindowId);
            CheckNavigationQueue();
            return false;
        }
        if (popup == CurrentPopup)
        {
            Debugger.LogInfo($"The popup: {popup.WindowId} is already shown.");
            return false;
        }
        // Opened already, below the top: pushing it again would put one window twice on the stack.
        if (StackPlace(popup) >= 0)
        {
            Debugger.LogWarning($"The popup: {popup.WindowId} is already open below the top popup. Skipping.");
            CheckNavigationQueue();
            return false;
        }
        // Only the window that was on top until now goes to the background; those below it were
        // sent there when they were covered.
        if (CurrentPopup != null) CurrentPopup.SetVisibility(Window.WindowVisibility.Background);
        else CurrentWindow?.SetVisibility(Window.WindowVisibility.Background);
        // A pop-up closed while it was below another one kept its background mark; it opens on top.
        popup.Visibility = Window.WindowVisibility.Foreground;
        AddToPopupStack(popup);
        // Writes the field and not the property, so OnStateChanged is not raised here. From this
        // point other requests find the manager busy and are queued or refused.
        isProcessingPopup = true;
        // The picture of the screen behind the pop-up is taken first when it has a background effect.
        var showing = WaitThen.Call(this, (popup, configuration), static (o, p) =>
        {
            // Cleared before the window is shown: were it still set when the shown event arrives,
            // CheckNavigationQueue would find the manager busy and leave the queue waiting. The
            // static lambda captures nothing; the manager and the pop-up come in as arguments.
            o.isProcessingPopup = false;
            o.ShowWindow(p.popup, true, null, p.configuration);
        });
        if (popup.EffectPath != null)
        {
            Debugger.LogDebug($"{popup.WindowId} has background effect.");
            // The capture is attached before the showing is run, so that the showing waits for it.
            // Without an effect path there is nothing to wait for.
            showing.After(StartRoutine(TakeScreenToTexture(popup)));
        }
        RunRoutine(showing);
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The steps of a pop-up's showing are ready before the first one.
        WaitThen<WindowManager, (PopupWindow, WindowViewConfiguration?)>.Reserve(1);
    }

    /// <summary>
    /// The pop-up's place on the stack (-1: not on it), found by reference: a plain walk, as the default comparer of
    /// windows would be made at the first close in play.
    /// </summary>
    private int StackPlace(PopupWindow popup)
    {
        for (var i = 0; i < PopupStack.Count; i++)
            if (ReferenceEquals(PopupStack[i], popup)) return i;
        return -1;
    }

    private void AddToPopupStack(PopupWindow popup)
    {
        PopupStack.Insert(0, popup);
        CurrentPopup = popup;
    }

    private bool RemoveFromPopupStack(PopupWindow popup)
    {
        var place = StackPlace(popup);
        if (place < 0)
        {
            Debugger.LogError($"Popup: {popup} not found in popup stack.");
            CheckNavigationQueue();
            return false;
        }
        PopupStack.RemoveAt(place);
        // With stack P2, P1, removing P2 makes P1 current; removing P1 leaves P2 current. When the
        // last pop-up goes, the screen becomes the foreground window again.
        CurrentPopup = PopupStack.Count > 0 ? PopupStack[0] : null;
        if (CurrentPopup != null) CurrentPopup.SetVisibility(Window.WindowVisibility.Foreground);
        else CurrentWindow?.SetVisibility(Window.WindowVisibility.Foreground);
        return true;
    }

    private void PopupBack(bool force)
    {
        if (CurrentPopup == null)
        {
            Debugger.LogWarning("There are no popup in stack, nothing to close. Skipping.");
            return;
        }
        if (force)
        {
            Debugger.LogInfo($"Force closing popup: {CurrentPopup.WindowId}");
            ClosePopupInternal(CurrentPopup);
            return;
        }
        // A pop-up that may not be dismissed stays open, but listeners of OnBack still hear of the
        // attempt.
        if (CurrentPopup.CanBeDismissed)
        {
            ClosePopupInternal(CurrentPopup);
            return;
        }
        Debugger.LogInfo("Current popup can't be dismissed");
        BackEvent(BackResult.PopupCantBeDissmissed, WindowId.None, CurrentPopup.WindowId);
    }

    private void ClosePopupInternal(PopupWindow popup)
    {
        // Read first, because the removal changes CurrentPopup. With stack P2, P1 and P2 closing,
        // the event reports P2 as the last window and P1 as the current one.
        var last = CurrentPopup?.WindowId ?? WindowId.None;
        if (!RemoveFromPopupStack(popup)) return;
        // The stack is already updated here, so a handler that runs during the hide sees the
        // window beneath as the current one.
        popup.Hide(false, null);
        BackEvent(BackResult.PopupBack, last, CurrentPopup?.WindowId ?? CurrentWindow?.WindowId ?? WindowId.None);
    }

    // ---- Going back ----

    private void BackNavigation()
    {
        var current = CurrentWindow;
        if (current == null) return;
        if (current.CantGoBack)
        {
            Debugger.LogInfo("Current has blocked back action, can't go back.");
            BackEvent(BackResult.NavigationCantGoBack, WindowId.None, current.WindowId);
            return;
        }
        if (current.GetInmediateBackWindows() == null)
        {
            Debugger.LogInfo("No Window to go back");
            OnBack?.Invoke(BackResult.NavigationCantGoBack, WindowId.None, current.WindowId);
            return;
        }
        // The history entries that the flow chart accepts as a way back from here, newest first
        // and without repeats.
        var candidates = new List<WindowId>();
        foreach (var id in WindowHistory)
            if (current.IsBackWindow(id) && !candidates.Contains(id)) candidates.Add(id);
        // With history C, B, A and B a back window of C, the first candidate B equals entry 1: C
        // is removed and B is shown with NoAdd, as it now heads the history. The count test
        // protects the read of entry 1.
        if (candidates.Count > 0 && WindowHistory.Count >= 2 && candidates[0] == WindowHistory[1])
        {
            Debugger.LogDebug("Going back to last windowId in HistoryAction");
            WindowHistory.RemoveAt(0);
            // Raised after the history is cut but before the switch, so listeners find
            // CurrentWindow still on the screen being left.
            BackEvent(BackResult.NavigationBack, current.WindowId, WindowHistory[0]);
            SetWindow(WindowHistory[0], HistoryAction.NoAdd);
            return;
        }
        // With history C, B, A and only A a back window of C, candidate A is not entry 1; Trim
        // then removes C and B, so the history is A.
        if (candidates.Count > 0)
        {
            Debugger.LogDebug("Going back using last match in history, jumping in HistoryAction");
            var target = current.GetBackWindowByHistory(GetWindowHistory());
            BackEvent(BackResult.NavigationBack, current.WindowId, target);
            SetWindow(target, HistoryAction.Trim);
            return;
        }
        Debugger.LogDebug("Going back using flow chart to a windowId not in HistoryAction");
        // No history entry fits, so the first back window of the flow chart is taken, and
        // ClearAndAdd starts a new history holding only that screen.
        var byChart = current.GetBackWindows()[0].WindowId;
        BackEvent(BackResult.NavigationBack, current.WindowId, byChart);
        SetWindow(byChart, HistoryAction.ClearAndAdd);
    }

    private void BackEvent(BackResult result, WindowId lastWindow, WindowId currentWindow)
    {
        Debugger.LogVerbose($"Back result: {result} Last window: {lastWindow} Current Window: {currentWindow}", LogColor.Black);
        OnBack?.Invoke(result, lastWindow, currentWindow);
    }

    // ---- The navigation queue ----

    private bool EnqueueNavigationAction(WindowAndNavigationAction entry)
    {
        // Only a NavigateTo equal to the last entry is left out. Two Back requests in a row are
        // both kept, since each one goes a step further. A skipped duplicate still answers true,
        // because an equal request is already waiting.
        if (NavigationQueue.Count > 0 && entry.NavigationAction == NavigationAction.NavigateTo && entry == NavigationQueue[NavigationQueue.Count - 1])
        {
            Debugger.LogWarning($"Already in navigation queue in last position: {entry} Skipping.");
            return true;
        }
        NavigationQueue.Add(entry);
        Debugger.LogInfo($"Added to NavigationQueue: {entry}");
        return true;
    }

    /// <summary>
    /// Replays queued requests while the manager is idle. A replayed request that neither shows nor hides a
    /// window leaves the manager idle, so the next entry is replayed at once instead of waiting (with input locked)
    /// for a show or hide that would never come.
    /// </summary>
    private void CheckNavigationQueue()
    {
        if (replayingQueue) return; // the replay loop below goes on with the next entry
        if (Busy)
        {
            Debugger.LogDebug("Skipping check navigation queue, not in stable condition.");
            return;
        }
        Debugger.LogDebug("Checking navigation queue.");
        if (NavigationQueue.Count == 0) Debugger.LogDebug("Navigation queue empty.");
        replayingQueue = true;
        try
        {
            // Example: the queue holds a pop-up the screen does not allow, then a ClosePopup. The
            // first is discarded and the manager stays idle, so the second follows in the same
            // loop. Once a request makes the manager busy the loop ends, and the next shown or
            // hidden event takes it up again.
            while (!Busy && NavigationQueue.Count > 0)
            {
                var entry = NavigationQueue[0];
                // Removed before it is processed, because the request may itself change the queue:
                // refusing a broken window deletes that window's entries.
                NavigationQueue.RemoveAt(0);
                ProcessNavigationAction(entry);
            }
        }
        finally
        {
            // In a finally block because a request that throws would otherwise leave the flag set,
            // and each later check would return at its first line.
            replayingQueue = false;
        }
        // The queue has become shorter without passing through a property, so listeners are told
        // the resulting state here.
        StateChangeNotifier();
    }

    private void ProcessNavigationAction(WindowAndNavigationAction entry)
    {
        switch (entry.NavigationAction)
        {
            case NavigationAction.NavigateTo:
                Debugger.LogDebug($"Processing navigation queue: {entry}");
                // ExecuteIfReady keeps a replayed request from queuing itself again; the loop has
                // just seen that the manager is idle.
                NavigateTo(entry.WindowAndConfiguration!.Window.WindowId, entry.WindowAndConfiguration.Configuration, NavigationActionPriority.ExecuteIfReady);
                break;
            case NavigationAction.Back:
                Debugger.LogDebug("Processing navigation queue: Back");
                // Replayed with force, so a queued Back closes the top pop-up even when it cannot
                // be dismissed.
                Back(true, NavigationActionPriority.ExecuteIfReady);
                break;
            case NavigationAction.ClosePopup:
                Debugger.LogDebug($"Processing navigation queue: {entry}");
                ClosePopup(entry.WindowAndConfiguration!.Window.WindowId, NavigationActionPriority.ExecuteIfReady);
                break;
        }
    }

    private void StateChangeNotifier() => OnStateChanged?.Invoke(IsReady);

    // ---- Showing a window and watching it ----

    private void ShowWindow(Window window, bool forwardContext, Window? referenceWindow, WindowViewConfiguration? configuration)
    {
        if (!window.IsLoaded)
        {
            Debugger.LogInfo($"Window: {window.WindowId}It's not currently loaded, it will be loaded by demand.");
            LoadWindow(window);
        }
        // A window still waiting to be unloaded is taken off that queue, so that the unload
        // routine does not pick up an instance about to be shown.
        if (windowsToUnload.Contains(window))
        {
            Debugger.LogDebug($"Window: {window.WindowId} will be used, removing from windows to unload.");
            windowsToUnload.Remove(window);
        }
        // Reached when the load on demand failed; the window is then refused without subscribing
        // to its events.
        if (!window.IsLoaded)
        {
            RefuseBroken(window);
            return;
        }
        // Has to come before Show, since the events raised during the showing are what drive the
        // busy state and the queue.
        SubscribeToWindow(window);
        window.Show(forwardContext, referenceWindow, configuration);
    }

    private void SubscribeToWindow(Window window)
    {
        Debugger.LogVerbose($"Subscribing  to: {window.WindowId}");
        // Removing first keeps one subscription per event when a window is shown again before its
        // hide has finished. Removing a handler that is not there does nothing.
        UnsubscribeHandlers(window);
        var h = Handlers;
        window.OnPreShowWindowManager += h.preShow;
        window.OnPreHideWindowManager += h.preHide;
        window.OnAnimationStartWindowManager += h.animationStart;
        window.OnAnimationEndWindowManager += h.animationEnd;
        window.OnShowWindowManager += h.shown;
        window.OnHideWindowManager += h.hidden;
        window.OnVisibilityChangedWindowManager += h.visibility;
        // The external events only pass through to the manager's own public events. Shown and
        // hidden have no such pair: WindowOnShown and WindowOnHidden raise the public event
        // themselves, at a fixed point among their other steps.
        window.OnPreShowExternal += h.forwardPreShow;
        window.OnPreHideExternal += h.forwardPreHide;
        window.OnAnimationStartExternal += h.forwardAnimationStart;
        window.OnAnimationEndExternal += h.forwardAnimationEnd;
        window.OnVisibilityChangedExternal += h.forwardVisibility;
    }

    private void UnsubscribeFromWindow(Window window)
    {
        Debugger.LogVerbose($"Unsubscribing  to: {window.WindowId}");
        UnsubscribeHandlers(window);
    }

    private void UnsubscribeHandlers(Window window)
    {
        var h = Handlers;
        window.OnPreShowWindowManager -= h.preShow;
        window.OnPreHideWindowManager -= h.preHide;
        window.OnAnimationStartWindowManager -= h.animationStart;
        window.OnAnimationEndWindowManager -= h.animationEnd;
        window.OnShowWindowManager -= h.shown;
        window.OnHideWindowManager -= h.hidden;
        window.OnVisibilityChangedWindowManager -= h.visibility;
        window.OnPreShowExternal -= h.forwardPreShow;
        window.OnPreHideExternal -= h.forwardPreHide;
        window.OnAnimationStartExternal -= h.forwardAnimationStart;
        window.OnAnimationEndExternal -= h.forwardAnimationEnd;
        window.OnVisibilityChangedExternal -= h.forwardVisibility;
    }

    /// <summary>The manager's handlers of a window's events, made once: every showing subscribes the same ones.</summary>
    private WindowHandlers Handlers => handlers ??= new WindowHandlers(this);
    private readonly Dictionary<WindowId, string> shownLines = new();

    /// <summary>
    /// Turning a method into a delegate creates an object each time, so the twelve delegates are
    /// made once and kept for all windows.
    /// </summary>
    private sealed class WindowHandlers
    {
        public readonly Window.LogicHandler preShow, preHide, forwardPreShow, forwardPreHide;
        public readonly Window.AnimationHandler animationStart, animationEnd, forwardAnimationStart, forwardAnimationEnd;
        public readonly Window.ViewHandler shown, hidden;
        public readonly Window.VisibilityHandler visibility, forwardVisibility;

        public WindowHandlers(WindowManager manager)
        {
            preShow = manager.WindowOnPreShow;
            preHide = manager.WindowOnPreHide;
            animationStart = manager.WindowOnAnimationStart;
            animationEnd = manager.WindowOnAnimationEnd;
            shown = manager.WindowOnShown;
            hidden = manager.WindowOnHidden;
            visibility = manager.WindowOnVisibilityChanged;
            forwardPreShow = manager.ForwardPreShow;
            forwardPreHide = manager.ForwardPreHide;
            forwardAnimationStart = manager.ForwardAnimationStart;
            forwardAnimationEnd = manager.ForwardAnimationEnd;
            forwardVisibility = manager.ForwardVisibility;
        }
    }

    private void WindowOnPreShow(Window window, bool forward) =>
        Debugger.LogDebug($"Window: {window.WindowId} OnEnter, forward context: {(forward ? "True" : "False")}");

    private void WindowOnPreHide(Window window, bool forward) =>
        Debugger.LogDebug($"Window: {window.WindowId} OnExit, forward context: {(forward ? "True" : "False")}");

    private void WindowOnVisibilityChanged(Window window, Window.WindowVisibility visibility) =>
        Debugger.LogDebug($"Window visibility changed: {window.WindowId} {visibility}");

    private void WindowOnAnimationStart(Window window, GUIAnimationContext context)
    {
        Debugger.LogDebug($"{window.WindowId} started animation {context}");
        // One entry per window is enough and needed: the end event removes a single entry, so a
        // second one would keep the window in the list.
        if (windowsInAnimation.Contains(window)) Debugger.LogDebug($"Window {window.GetType().Name} was already in the animation window list");
        else
        {
            Debugger.LogDebug($"Adding window in animation: {window.GetType().Name}");
            windowsInAnimation.Add(window);
        }
        RecomputeAnimating();
    }

    private void WindowOnAnimationEnd(Window window, GUIAnimationContext context)
    {
        Debugger.LogDebug($"{window.WindowId} finished animation {context}");
        if (windowsInAnimation.Remove(window)) Debugger.LogDebug($"Removing window in animation: {window.WindowId}");
        else Debugger.LogDebug($"Window {window.WindowId} wasn't in animation window list");
        RecomputeAnimating();
    }

    private void RecomputeAnimating()
    {
        var any = false;
        // With A in Loop and B in Entry the manager is busy; when B ends and leaves the list, only
        // the loop remains and it is idle. Any context other than Loop counts as busy, None
        // included.
        for (var i = 0; i < windowsInAnimation.Count; i++)
            if (windowsInAnimation[i].CurrentAnimation != GUIAnimationContext.Loop) any = true;
        isAnimating = any;
        StateChangeNotifier();
    }

    private void WindowOnShown(Window window)
    {
        // Taken off at once, so one showing is handled once; the next ShowWindow subscribes it
        // again.
        window.OnShowWindowManager -= Handlers.shown;
        Debugger.LogDebug($"Window showed: {window.WindowId}");
        // Written in every build: tools that drive the program from outside wait for this line.
        Quor.Engine.Diagnostics.EngineLog.Info(ShownLine(window.WindowId));
        OnWindowShown?.Invoke(window);
        // The policies run after the listeners and before the queue, so they work with the screen
        // just shown and not with one that a replayed request may open.
        CheckWindowsToKeepInMemory();
        CheckWindowsToLoad();
        CheckNavigationQueue();
    }

    private void WindowOnHidden(Window window)
    {
        window.OnHideWindowManager -= Handlers.hidden;
        // A hidden window is no longer watched at all; ShowWindow subscribes it anew when it is
        // next opened.
        UnsubscribeFromWindow(window);
        Debugger.LogDebug($"Window hided: {window.WindowId}");
        // Only screens are reset when hidden; a pop-up's ResetAtHide is not looked at here.
        if (window is not PopupWindow && window.ResetAtHide)
        {
            ReloadWindow(window);
            window.PostReload();
        }
        OnWindowHidden?.Invoke(window);
        CheckWindowsToKeepInMemory();
        CheckWindowsToLoad();
        CheckNavigationQueue();
    }

    /// <summary>The log line of a window shown, made once per window when the windows are made.</summary>
    private string ShownLine(WindowId id)
    {
        // GenerateWindowsFromDatabase has already filled the cache for each record, so in play
        // this is a look-up that builds no string.
        if (shownLines.TryGetValue(id, out var line)) return line;
        line = "[Windows] shown " + id;
        shownLines[id] = line;
        return line;
    }

    private void ForwardPreShow(Window window, bool forward) => OnWindowPreShow?.Invoke(window, forward);
    private void ForwardPreHide(Window window, bool forward) => OnWindowPreHide?.Invoke(window, forward);
    private void ForwardAnimationStart(Window window, GUIAnimationContext context) => OnWindowAnimationStart?.Invoke(window, context);
    private void ForwardAnimationEnd(Window window, GUIAnimationContext context) => OnWindowAnimationEnd?.Invoke(window, context);
    private void ForwardVisibility(Window window, Window.WindowVisibility visibility) => OnVisibilityChanged?.Invoke(window, visibility);

    public bool SetWindowVisibility(bool addingPopup)
    {
        // The cast gives both sides of the ?? operator a common type. The top pop-up is preferred
        // over the screen, and false is returned only when neither exists.
        var top = (Window?)CurrentPopup ?? CurrentWindow;
        top?.SetVisibility(addingPopup ? Window.WindowVisibility.Background : Window.WindowVisibility.Foreground);
        return top != null;
    }
}
