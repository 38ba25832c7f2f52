/*
 * Shows the event's picture notice with nothing added; its logic asks the window manager to close
 * the pop-up once it is ready.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventKeepPlayingPopupWindowViewConfigurator : EventPictureConfigurator { }

public sealed class EventKeepPlayingPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventKeepPlayingPopup, NavigationActionPriority.ExecuteWhenReady);
}
