/*
 * Holds the values of one catalogue record and nothing else; the window manager switches on
 * windowType to build a screen or a pop-up object from it, then reads connections in a second pass
 * to link the screens.
 */
namespace QuorCasual.UI;

/// <summary>
/// The catalogue record of one window: screen or pop-up, its template, its animations, its flow-chart place
/// (navigation windows) and its restrictions (pop-ups). Read-only at run time.
/// </summary>
[Serializable]
public sealed class WindowData
{
    public WindowType windowType;
    public string templatePath;
    public WindowId windowId;
    public List<GUIAnimation> animations = new();
    /// <summary>
    /// May be null: the manager then links nothing for this record. Ids that do not lead to a
    /// screen are left out of the links.
    /// </summary>
    public List<WindowId> connections;
    public int level;
    public bool cantGoBack;
    public bool clearHistory;
    public bool resetAtHide;
    public List<WindowId> specificPreload = new();
    public int priority;
    public bool canBeDismissed;
    public List<WindowId> allowedWindows = new();
    public List<WindowId> forbiddenWindows = new();
    public NavigationQueueAction NavigationQueueAction;
    public string? effect;

    /// <summary>
    /// The lists are kept by reference, so a caller that changes one afterwards changes the record
    /// too. The arguments also replace the empty lists of the field initialisers, so a null passed
    /// here stays null.
    /// </summary>
    public WindowData(WindowType windowType, string templatePath, WindowId windowId, List<GUIAnimation> animations,
        List<WindowId> connections, int level, bool cantGoBack, bool clearHistory, bool resetAtHide,
        List<WindowId> specificPreload, int priority, bool canBeDismissed, List<WindowId> allowedWindows,
        List<WindowId> forbiddenWindows, NavigationQueueAction navigationQueueAction, string? effect)
    {
        this.windowType = windowType;
        this.templatePath = templatePath;
        this.windowId = windowId;
        this.animations = animations;
        this.connections = connections;
        this.level = level;
        this.cantGoBack = cantGoBack;
        this.clearHistory = clearHistory;
        this.resetAtHide = resetAtHide;
        this.specificPreload = specificPreload;
        this.priority = priority;
        this.canBeDismissed = canBeDismissed;
        this.allowedWindows = allowedWindows;
        this.forbiddenWindows = forbiddenWindows;
        NavigationQueueAction = navigationQueueAction;
        this.effect = effect;
    }
}
