// Thin stand-in for the hub's state machine: the chapters of the hub, the selected one, the four states and the
// members the loading screen and the hub window use; loading a chapter's map passes through the loading state to
// the planet state (the map window's screen) and back through unloading; the chapter's map banks, music and missions.
// Replaced, never duplicated, when the hub lands.
using Core.Json;
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.MekkanBay
{
    /// <summary>Stand-in: one chapter of the hub: its name (as configuration and save game use it), description and display-name key.</summary>
    [StandIn(StandInOwner.HUB)]
    public sealed class MekkanMemoryData
    {
        public string memoryName = "";
        public string memoryDescription = "";
        public string memoryLocalizationKey = "";

        /// <summary>Locked when its settings say coming soon, else when its planet progression is locked (one is added, locked, when missing).</summary>
        public bool Locked
        {
            get
            {
                if (Settings()?.isComingSoon == true) return true;
                if (QuorMemoryCard.Current?.planetProgression is not { } progression) return true;
                if (!progression.ExistProgression(memoryName, QuorManager.CORE_MEMORY_KEY))
                {
                    progression.AddProgression(memoryName, QuorManager.CORE_MEMORY_KEY);
                    progression.LockProgression(memoryName, QuorManager.CORE_MEMORY_KEY, true);
                }
                return progression.IsLockedProgression(memoryName, QuorManager.CORE_MEMORY_KEY);
            }
        }

        public ChapterSettings? Settings() =>
            QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetChapterInfo(memoryName) : null;
    }

    /// <summary>Stand-in: the hub's state machine.</summary>
    [StandIn(StandInOwner.HUB)]
    public sealed class MekkanBayFSM : Singleton<MekkanBayFSM>
    {
        public enum HubState { MekkanBay = 0, Loading = 1, Planet = 2, Unloading = 3 }

        /// <summary>How long the stand-in's loading and unloading states last, in seconds.</summary>
        public const float TRANSITION_SECONDS = 0.6f;

        public List<MekkanMemoryData> memories = DefaultMemories();
        public int currentMemoryIndex;
        public HubState state = HubState.MekkanBay;
        private float stateTime;
        private Action? onUnloaded;
        private bool subscribed;

        private static Action? onChangedState;

        /// <summary>Raised with the chapter's name when the hub starts loading a planet.</summary>
        public static event Action<string>? OnStartLoadingPlanet;

        static MekkanBayFSM() => StaticStateRegistry.Register(static () =>
        {
            onChangedState = null;
            OnStartLoadingPlanet = null;
        });

        /// <summary>The music state of a chapter's map.</summary>
        public static string ChapterMusic(string chapter) => chapter.Replace(" ", "", StringComparison.Ordinal) + "_Map_Music";

        /// <summary>Raised on entering each of the four states.</summary>
        public static event Action? OnMekkanBayFSMChangedState
        {
            add => onChangedState += value;
            remove => onChangedState -= value;
        }

        public static List<MekkanMemoryData> DefaultMemories() => new()
        {
            new MekkanMemoryData { memoryName = QuorManager.ORVESSA_MAP, memoryDescription = "memory_orvessa_description", memoryLocalizationKey = "memory_orvessa" },
            new MekkanMemoryData { memoryName = QuorManager.VELMORAN_MAP, memoryDescription = "memory_velmoran_description", memoryLocalizationKey = "memory_velmoran" },
        };

        public MekkanMemoryData CurrentMemoryData => memories[QMathIndex(currentMemoryIndex)];

        public bool IsFsmInMekkanBayState() => state == HubState.MekkanBay;
        public bool IsFsmInLoadingState() => state == HubState.Loading;
        public bool IsFsmInPlanetState() => state == HubState.Planet;
        public bool IsFsmInUnloadingState() => state == HubState.Unloading;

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

        protected override void OnStart()
        {
            if (QuorManager.IsInstanceValid && QuorManager.isReady)
            {
                InitComponent();
                return;
            }
            QuorManager.OnQuorManagerReady += InitComponent;
            subscribed = true;
            QuorManager.Instance?.InitQuorManager();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (subscribed) QuorManager.OnQuorManagerReady -= InitComponent;
        }

        /// <summary>Selects the save game's current map (the first chapter when it is none of the hub's) and opens the hub window.</summary>
        public void InitComponent()
        {
            var current = QuorMemoryCard.CurrentMap;
            currentMemoryIndex = Math.Max(0, memories.FindIndex(m => m.memoryName == current));
            ChangeState(HubState.MekkanBay);
            if (MasterSoundManager.Instance is { } sound) StartRoutine(sound.PreLoadSoundEventLists([current + "Map"]));
            PlayPlanetMusic();
            // The chapter's map refreshes its missions when it opens.
            if (QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } missions) missions.UpdateMissionsUI();
            if (LoadingScreen.isInstanced()) LoadingScreen.Instance?.SetSceneReady();
            var windows = WindowManager.Instance;
            if (windows == null) return;
            if (!windows.Initialized) windows.Init(WindowId.Empty);
            windows.NavigateTo(WindowId.MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        }

        public void SelectNextMemory() => Select(currentMemoryIndex + 1 >= memories.Count ? 0 : currentMemoryIndex + 1);

        public void SelectPreviousMemory() => Select(currentMemoryIndex - 1 < 0 ? memories.Count - 1 : currentMemoryIndex - 1);

        private void Select(int index)
        {
            currentMemoryIndex = index;
            SetCurrentMapByMemory();
            if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        }

        /// <summary>Stores the selected chapter as the save game's current map (not saved).</summary>
        public void SetCurrentMapByMemory() => QuorMemoryCard.Current?.user.SetCurrentMap(CurrentMemoryData.memoryName);

        /// <summary>Starts loading a chapter's map; with avoidState it is ignored outside chapter selection.</summary>
        public void StartLoadingPlanet(string planet, bool avoidState, bool reloadSoundAssets)
        {
            if (avoidState && state != HubState.MekkanBay) return;
            ChangeState(HubState.Loading);
            OnStartLoadingPlanet?.Invoke(planet);
        }

        /// <summary>In the planet state, unloads the map and then calls back; in any other state ends without calling back.</summary>
        public void UnloadCurrentPlanet(Action callback)
        {
            if (state != HubState.Planet) return;
            onUnloaded = callback;
            ChangeState(HubState.Unloading);
        }

        /// <summary>The share of stars won in the selected chapter, 0 to 1 (a nearly finished first chapter counts as finished).</summary>
        public float GetPercentageOfStarsArchievedForCurrentMemory()
        {
            var chapter = CurrentMemoryData.memoryName;
            var maxTier = LevelDataController.GetChapterMaxTierInt(chapter);
            var nodes = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(chapter) ?? 0 : 0;
            var stars = QuorMemoryCard.Current?.planetProgression.GetStarsAchievedUntilFarthestLevel(chapter, QuorManager.CORE_MEMORY_KEY) ?? 0;
            var share = maxTier * nodes > 0 ? (float)stars / (maxTier * nodes) : 0f;
            if (chapter.ToLowerInvariant() == "orvessa" && share >= 0.98f) return 1f;
            return share;
        }

        protected override void OnUpdate()
        {
            // The back key leaves the chapter's map for the hub.
            if (state == HubState.Planet && Quor.Engine.Input.InputSystem.Current.BackPressed && WindowManager.Instance is { IsReady: true } windows)
                windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            if (state is not (HubState.Loading or HubState.Unloading)) return;
            stateTime += Quor.Engine.Loop.GameTime.Delta;
            if (stateTime < TRANSITION_SECONDS) return;
            if (state == HubState.Loading)
            {
                ChangeState(HubState.Planet);
                return;
            }
            ChangeState(HubState.MekkanBay);
            var callback = onUnloaded;
            onUnloaded = null;
            callback?.Invoke();
        }

        private void ChangeState(HubState next)
        {
            state = next;
            stateTime = 0f;
            onChangedState?.Invoke();
        }

        private int QMathIndex(int index) => index < 0 || index >= memories.Count ? 0 : index;
    }
}
