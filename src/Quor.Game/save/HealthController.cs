namespace QuorCasual.HealthSystem;

// Minimal for now: lives are unlimited in this game; the lives controller replaces it.
public static class HealthController
{
    public static int GetLivesLeft() => 10;

    public static bool IsInfiniteLivesActive => true;
}
