/*
 * Shows the picture notice for a pass that has run out; its button only closes the pop-up and does
 * not leave the event.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventPassTimeUpPopupConfigurator : EventPictureConfigurator { }

public sealed class EventPassTimeUpPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventPassTimeUpPopup, NavigationActionPriority.ExecuteWhenReady);
}
