/*
 * Shows the rules content from the event's bundle. The base classes do the work: one fills the
 * pop-up, the other closes it and opens the next level's information.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventRulesPopupWindowConfigurator : EventContentConfigurator
{
    protected override ObjectTemplate? Content => EventWindows.Events?.eventRulesContent;

    protected override string MissingMessage => "There is no event rules content in event bundle.";
}

public sealed class EventRulesPopupWindowLogic : EventNoticeThenLevelLogic
{
    protected override WindowId Own => WindowId.EventRulesPopup;
}
