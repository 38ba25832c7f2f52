using Quor.Engine.Objects;

namespace QuorCasual.Events;

/// <summary>Stand-in: the events controller; the player is never in an event.</summary>
[StandIn(StandInOwner.EVENTS)]
public sealed class EventsController : Component
{
    public static bool InEvent => false;

    /// <summary>The event chosen for loading; none is ever chosen, so the player's current map.</summary>
    public static string CurrentEventChapterName => SaveGame.QuorMemoryCard.CurrentMap;

    /// <summary>Whether the running event's cards in the album offer a way into it; no event runs.</summary>
    public static bool IsEventActiveForAlbum => false;

    public static void GoToEventScene() { }

    public static void ExitEvent() { }

    public void ResetEventProgressionByLose() { }

    public void InitComponent() => QuorCasual.AppManager.StartupRecord.Add("eventsController.InitComponent");
}
