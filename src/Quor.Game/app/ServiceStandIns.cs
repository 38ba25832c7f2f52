// Stand-ins for the controllers the application manager owns (tutorials, first-play tweaks, promotions,
// cheats). Each keeps only what the start-up needs and records its initialisation in
// StartupRecord, so the start-up order can be checked.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager
{
    /// <summary>The initialisations of the manager's controllers in the order they ran (kept for checks of the start-up).</summary>
    public static class StartupRecord
    {
        private static readonly List<string> calls = new();

        static StartupRecord() => StaticStateRegistry.Register(calls.Clear);

        public static IReadOnlyList<string> Calls => calls;

        public static void Add(string call) => calls.Add(call);
    }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class TutorialsManager : Component
    {
        public bool initialized;
        public void InitComponent() { initialized = true; StartupRecord.Add("tutorialsManager.InitComponent"); }

        /// <summary>Raised when the map tutorials have run.</summary>
        public static event Action? OnFinishRunningTutorials;

        static TutorialsManager() => StaticStateRegistry.Register(static () => OnFinishRunningTutorials = null);

        public bool HasMapTutorialsToShow => false;

        public void ExecuteMapTutorials() => OnFinishRunningTutorials?.Invoke();
    }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class TutorialsItemsGenerator : Component
    {
        public bool isActive;
        public void InitComponent() { isActive = true; StartupRecord.Add("tutorialsItemsGenerator.InitComponent"); }
    }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class FTUEController : Component
    {
        public void InitComponent() => StartupRecord.Add("FTUEController.InitComponent");
    }
}
