using Quor.Engine.Objects;

namespace QuorCasual.Events;

// Minimal for now: never in an event; the events controller replaces it.
public sealed class EventsController : Component
{
    public static bool InEvent => false;

    public static void GoToEventScene() { }

    public void ResetEventProgressionByLose() { }

    public void InitComponent() => QuorCasual.AppManager.StartupRecord.Add("eventsController.InitComponent");
}
