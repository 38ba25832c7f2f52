// Thin stand-ins for the missions view, the mission buttons, the mission-tile spawner of the board and its HUD
// counter, with only what the missions manager calls. Each is replaced, never duplicated, when built.
using Core.Json.Missions;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.Missions
{
    /// <summary>
    /// Stand-in: the missions view. It shows nothing: a map missions sequence ends at once, and a collect sequence
    /// collects the mission at once (as the view does after its pop-ups) and ends.
    /// </summary>
    [StandIn(StandInOwner.MISSIONS)]
    public sealed class MissionsViewController : Component
    {
        public static event Action? OnStartMapMissionsProcess;
        public static event Action? OnFinishMapMissionsProcess;
        public static event Action? OnStartCollectRewardProcess;
        public static event Action<string>? OnFinishCollectRewardProcess;
        public static event Action<string>? OnCharacterRewardShowed;

        static MissionsViewController() => StaticStateRegistry.Register(static () =>
        {
            OnStartMapMissionsProcess = null;
            OnFinishMapMissionsProcess = null;
            OnStartCollectRewardProcess = null;
            OnFinishCollectRewardProcess = null;
            OnCharacterRewardShowed = null;
        });

        public void InitComponent() { }

        public void UpdateUI() { }

        public void ExecuteMapMissionsProcess(string collectTileMissionId, string collectTileSpriteName, string activeMissionId,
            string completedMissionId, string pulsatingMissionId)
        {
            OnStartMapMissionsProcess?.Invoke();
            OnFinishMapMissionsProcess?.Invoke();
        }

        public void ExecuteCollectRewardsProcess(string missionId, bool showMissionsPopupOnFinish)
        {
            OnStartCollectRewardProcess?.Invoke();
            var manager = SceneObject.Get<MissionsManager>();
            manager?.SetMissionAsCollected(missionId);
            OnFinishCollectRewardProcess?.Invoke(manager?.GetMission(missionId)?.Character?.characterName ?? "");
        }

        /// <summary>The view has shown a character's level rewards.</summary>
        public static void RaiseCharacterRewardShowed(string missionId) => OnCharacterRewardShowed?.Invoke(missionId);

        public void ShowMissionsPopup(List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim) { }

        public void HideMissionsPopup() { }

        public void ShowMissionsButton() { }
    }

    /// <summary>Stand-in: a mission button of the missions pop-up; only its request to keep its shown progress.</summary>
    [StandIn(StandInOwner.MISSIONS)]
    public static class MissionButtonController
    {
        public static event Action<string>? OnMissionButtonNeedsAnimationProgressSave;

        static MissionButtonController() => StaticStateRegistry.Register(static () => OnMissionButtonNeedsAnimationProgressSave = null);

        public static void RequestProgressSave(string missionId) => OnMissionButtonNeedsAnimationProgressSave?.Invoke(missionId);
    }
}

namespace QuorCasual.UI
{
    /// <summary>Stand-in: the HUD counter of collected mission tiles.</summary>
    [StandIn(StandInOwner.MISSIONS)]
    public sealed class MissionTileIndicator : Component
    {
        public int total;
        public int current;
        public int initCount;
        public int collectedInLevel;

        public void Init(int current, int total)
        {
            this.current = current;
            initCount = current;
            this.total = total;
        }

        public void SetCount(int count)
        {
            collectedInLevel = count;
            current = initCount + count;
        }
    }
}

/// <summary>The mission-tile goal of a level: the tile, the tiles collected before it and the total asked for.</summary>
public class MissionTileData
{
    public int tileType;
    public int color;
    public int current;
    public int total;
    public string? rendererName;

    public MissionTileData(int tileType, int current, int total, int color = 0, string? rendererName = null)
    {
        this.tileType = tileType;
        this.current = current;
        this.total = total;
        this.color = color;
        this.rendererName = rendererName;
    }
}

/// <summary>
/// Stand-in: the mission-tile spawner of the board. It spawns no tiles; it counts the mission tiles destroyed in the
/// level and, when the won level's free fall ends, reports them once to the missions manager.
/// </summary>
[StandIn(StandInOwner.MISSIONS)]
public sealed class MissionSpawnerController : Component
{
    public MissionTileData? missionTileData;
    public int deletedTiles;
    public bool collected;
    private QuorCasual.UI.MissionTileIndicator? missionIndicator;
    private bool subscribed;

    public int CollectedTiles => deletedTiles;

    public QuorCasual.UI.MissionTileIndicator? MissionTileIndicator => missionIndicator;

    public static int MissionTileType => (QuorCasual.AppManager.QuorManager.Instance?.tileTypeAsset ?? TileTypeAsset.CreateShipped()).GetTileByName("MissionTile");

    public void InitData(MissionTileData data)
    {
        missionTileData = data;
        missionIndicator = SceneObject.Add<QuorCasual.UI.MissionTileIndicator>();
        missionIndicator.Init(data.current, data.total);
        if (subscribed) return;
        subscribed = true;
        Match3TurnDirector.OnAnyTileDestroyed += HandleTileDestroyed;
        Match3Logic.OnFreeFallFinished += HandleFreeFallFinished;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleTileDestroyed;
        Match3Logic.OnFreeFallFinished -= HandleFreeFallFinished;
    }

    private void HandleTileDestroyed(AbstractTile tile)
    {
        if (tile.tileType != MissionTileType) return;
        deletedTiles++;
        missionIndicator?.SetCount(deletedTiles);
    }

    private void HandleFreeFallFinished()
    {
        if (collected) return;
        collected = true;
        QuorCasual.AppManager.QuorManager.Instance?.missionsManager?.CollectTiles(new List<CollectTileData> { new(MissionTileType, 0, deletedTiles) });
    }
}
