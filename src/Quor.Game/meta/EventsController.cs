namespace QuorCasual.Events;

// Minimal for now: never in an event; the events controller replaces it.
public static class EventsController
{
    public static bool InEvent => false;

    public static void GoToEventScene() { }
}
