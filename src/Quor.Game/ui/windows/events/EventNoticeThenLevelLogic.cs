using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>Closes its pop-up, then opens the pop-up of the next level to play.</summary>
public abstract class EventNoticeThenLevelLogic : HalvaneWindowLogic
{
    protected abstract WindowId Own { get; }

    public void ClosePopup()
    {
        WindowManager.Instance?.ClosePopup(Own, NavigationActionPriority.ExecuteWhenReady);
        EventWindows.OpenNextLevelInfo(Own);
    }
}
