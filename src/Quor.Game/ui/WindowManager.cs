using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

// Minimal for now: always ready, no pop-up, navigation does nothing; the window framework replaces it.
public sealed class WindowManager : PersistentSingleton<WindowManager>
{
    public bool IsReady => true;

    public Window? CurrentPopup => null;

    public void NavigateTo(WindowId windowId, WindowViewConfiguration? configuration, NavigationActionPriority priority) { }
}
