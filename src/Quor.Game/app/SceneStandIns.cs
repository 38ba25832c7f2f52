// Stand-in for the hub's state machine, with the members the loading screen and the hub scene use.
using QuorCasual.AppManager;
using QuorCasual.Audio;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.MekkanBay
{
    /// <summary>Stand-in: the hub's state machine. When the hub starts it loads the chapter's map banks, plays the chapter's map music and refreshes the chapter's missions as its map does.</summary>
    [StandIn(StandInOwner.HUB)]
    public sealed class MekkanBayFSM : Singleton<MekkanBayFSM>
    {
        /// <summary>Raised with the chapter's name when the hub starts loading a planet.</summary>
        public static event Action<string>? OnStartLoadingPlanet;

        static MekkanBayFSM() => StaticStateRegistry.Register(() => OnStartLoadingPlanet = null);

        /// <summary>The music state of a chapter's map.</summary>
        public static string ChapterMusic(string chapter) => chapter.Replace(" ", "", StringComparison.Ordinal) + "_Map_Music";

        protected override void OnStart()
        {
            var map = QuorMemoryCard.CurrentMap;
            OnStartLoadingPlanet?.Invoke(map);
            if (MasterSoundManager.Instance is { } sound) StartRoutine(sound.PreLoadSoundEventLists([map + "Map"]));
            PlayPlanetMusic();
            // The chapter's map refreshes its missions when it opens.
            if (QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } missions) missions.UpdateMissionsUI();
        }

        /// <summary>Has the hub reload the board's sound banks when the hub exists.</summary>
        public static void ReloadGameSoundsIfPresent()
        {
            if (IsInstanceValid && Instance is { } hub) hub.ForceReloadSoundAssets(MasterSoundManager.SoundLocationType.GAME, null);
        }

        /// <summary>Reloads the banks the selected chapter lists for its map or its levels, then calls back; nothing when it lists none.</summary>
        public void ForceReloadSoundAssets(MasterSoundManager.SoundLocationType location, Action? onReloaded)
        {
            var chapter = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetChapterInfo(QuorMemoryCard.CurrentMap) : null;
            var banks = location == MasterSoundManager.SoundLocationType.MAP ? chapter?.soundsNeededInMap : chapter?.soundsNeededInGame;
            MasterSoundManager.Instance?.ForceReloadSoundAssets(banks, onReloaded);
        }

        public void PlayPlanetMusic() =>
            ForceReloadSoundAssets(MasterSoundManager.SoundLocationType.MAP, () => AudioEventsBroadcaster.SendMusicEvent(ChapterMusic(QuorMemoryCard.CurrentMap), EventOption.SWITCH, null));
    }
}
