using Quor.Engine.Objects;

namespace QuorCasual.HealthSystem;

// Minimal for now: lives are unlimited in this game; the lives controller replaces it.
public sealed class HealthController : Component
{
    public bool initialized;

    public static int GetLivesLeft() => 10;

    public static bool IsInfiniteLivesActive => true;

    /// <summary>Takes no life (lives are unlimited); false until the application manager is ready.</summary>
    public bool ConsumeLife() => QuorCasual.AppManager.QuorManager.isReady;

    public bool UndoConsumeLife() => false;

    public void InitComponent()
    {
        initialized = true;
        QuorCasual.AppManager.StartupRecord.Add("healthController.InitComponent");
    }
}
