/*
 * Shows the picture notice for an event that is over; its button leaves the event rather than just
 * closing the pop-up.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Events;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventTimeUpViewConfigurator : EventPictureConfigurator { }

public sealed class EventTimeUpWindowLogic : WindowLogic
{
    public void Exit() => EventsController.ExitEvent();
}
