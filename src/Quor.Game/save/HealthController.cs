using Quor.Engine.Objects;

namespace QuorCasual.HealthSystem;

// Minimal for now: lives are unlimited in this game; the lives controller replaces it.
[StandIn(StandInOwner.ECONOMY)]
public sealed class HealthController : Component
{
    public bool initialized;

    public static int GetLivesLeft() => 10;

    public static bool IsInfiniteLivesActive => true;

    public void InitComponent()
    {
        initialized = true;
        QuorCasual.AppManager.StartupRecord.Add("healthController.InitComponent");
    }
}
