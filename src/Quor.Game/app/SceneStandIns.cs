// Thin stand-ins for the board scene's singleton and the hub's state machine, with the members the loading
// screen reads. Each is replaced, never duplicated, when its part lands.
using TamblinGames.Core.Utils;

namespace QuorCasual.Game
{
    /// <summary>Stand-in: the board scene's singleton; <see cref="layoutLoaded"/> tells the loading screen the world layout is in place.</summary>
    public sealed class QuorGame : Singleton<QuorGame>
    {
        public bool layoutLoaded;
    }
}

namespace QuorCasual.MekkanBay
{
    /// <summary>Stand-in: the hub's state machine.</summary>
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
