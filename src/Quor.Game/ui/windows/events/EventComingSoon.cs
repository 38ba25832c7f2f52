using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Events;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventComingSoonViewConfigurator : EventCountdownConfigurator
{
    public string translationKey = "event_coming_soon";

    /// <summary>
    /// Every showing starts without a forced exit, also one opened with no configuration at all (a coming-soon node):
    /// a forced exit of an earlier opening does not stay with the kept pop-up.
    /// </summary>
    public override void StaticConfigure()
    {
        base.StaticConfigure();
        if (Get<EventComingSoonWindowLogic>() is { } logic) logic.forceExitEvent = false;
    }

    /// <summary>Opened with [true] (outside the event's dates), leaving the pop-up leaves the event.</summary>
    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (Get<EventComingSoonWindowLogic>() is { } logic) logic.forceExitEvent = configuration.parameters is { Count: > 0 } p && p[0] is true;
    }

    protected override TimeSpan? TimeLeft(EventChapter chapter) => chapter.GetTimeUntilNextIntervalActivation(EventWindows.Now);

    protected override string Text(string time) => LevelWindows.Table.Get(translationKey.ToLowerInvariant()) + " " + time;
}

public sealed class EventComingSoonWindowLogic : WindowLogic
{
    public bool forceExitEvent;

    public void SetForceExit() => forceExitEvent = true;

    public void Exit()
    {
        if (forceExitEvent) EventsController.ExitEvent();
        else WindowManager.Instance?.ClosePopup(WindowId.EventComingSoonPopup, NavigationActionPriority.ExecuteWhenReady);
    }
}
