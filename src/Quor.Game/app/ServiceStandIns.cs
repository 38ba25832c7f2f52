// Stand-ins for the controllers the application manager owns (promotions, cheats). Each keeps only what the start-up needs and records its initialisation in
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

    [StandIn(StandInOwner.PROMOTIONS)]
    public sealed class PromotionsController : Component
    {
        public void Initcomponent() => StartupRecord.Add("promotionsController.Initcomponent");

        public bool isRequestingMapPromotions;
        public readonly List<object> mapInterstitials = new();

        public void RequestMapPromotions() { }

        public void LaunchMapInterstitials() { }

        public void RecheckPromotions() { }
    }
}
