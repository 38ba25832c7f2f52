// Stand-in for the hub's state machine, with the member the loading screen uses.
using TamblinGames.Core.Utils;

namespace QuorCasual.MekkanBay
{
    /// <summary>Stand-in: the hub's state machine.</summary>
    [StandIn(StandInOwner.HUB)]
    public sealed class MekkanBayFSM : Singleton<MekkanBayFSM>
    {
        public int gameSoundReloads;

        /// <summary>Has the hub reload the board's sound banks when the hub exists (there are no banks yet).</summary>
        public static void ReloadGameSoundsIfPresent()
        {
            if (IsInstanceValid && Instance is { } hub) hub.gameSoundReloads++;
        }
    }
}
