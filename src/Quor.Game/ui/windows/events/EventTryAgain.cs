/*
 * Shows the try-again content from the event's bundle. Closing it opens the next level's
 * information, with the notice marked as seen so that it does not come straight back.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventTryAgainPopupWindowConfigurator : EventContentConfigurator
{
    protected override ObjectTemplate? Content => EventWindows.Events?.eventTryAgainContent;

    protected override string MissingMessage => "There is no event try again content in event bundle.";
}

public sealed class EventTryAgainPopupWindowLogic : EventNoticeThenLevelLogic
{
    protected override WindowId Own => WindowId.EventTryAgainPopup;
}
