using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

// Minimal for now: only the members the foundation reaches; the application manager replaces it.
public sealed class QuorManager : PersistentSingleton<QuorManager>
{
    public Localization? localization;
    public ExternalDataController? externalDataController;
}
