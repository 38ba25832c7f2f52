using Quor.Engine.Objects;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

// Minimal for now: only the members the foundation and the window framework reach; the application manager replaces it.
public sealed class QuorManager : PersistentSingleton<QuorManager>
{
    public Localization? localization;
    public ExternalDataController? externalDataController;
    /// <summary>Use <see cref="languangesAvailables"/> instead of the device locale (set only by the cheat panel).</summary>
    public bool forceLanguage;
    public Localization.ForceLanguagesEnum languangesAvailables;

    /// <summary>True once start-up has finished; this stand-in has no start-up, so it is ready at once.</summary>
    public static bool isReady = true;
    public static event Action? OnQuorManagerReady;

    static QuorManager() => StaticStateRegistry.Register(static () =>
    {
        isReady = true;
        OnQuorManagerReady = null;
    });

    /// <summary>The translation table lives on the manager's object.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        localization ??= Get<Localization>() ?? Add<Localization>();
    }

    public void InitQuorManager()
    {
        if (localization.IsAlive()) localization.InitComponent(false);
        if (isReady) OnQuorManagerReady?.Invoke();
    }
}
