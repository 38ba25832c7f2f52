using System.Collections;
using System.Globalization;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Audio;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.Missions;

/// <summary>Where a tap on an open entry sends the map: the chapter's next level, or the mission's next target.</summary>
public enum GoToLevelType { GoToNextLevel = 0, GoToNextMissionTarget = 1 }

/// <summary>When an entry starts its entry animation by itself.</summary>
public enum MissionPopupEntryAnimationEvent { NONE = 0, ON_OPEN_MISSION_POPUP = 1, ON_ENTER_MISSION_POPUP = 2 }

/// <summary>
/// One mission's entry in the missions pop-up: the character's coin, the description, the XP reward and the
/// progress, which it animates from what the player saw last time to what is true now. A tap collects a completed
/// mission, sends the map to the mission's level, or enters the event of an event mission. Created by the pop-up,
/// then configured; its entry animation runs when the pop-up enters or opens, or when asked.
/// </summary>
public class MissionButtonController : Component
{
    public enum FillType { PERCENTAGE = 0, COLLECT_TILE = 1 }

    public const string APPEAR_TRIGGER = "Appear";
    public const string COMPLETE_TRIGGER = "Complete";
    public const string RUSH_COMPLETE_TRIGGER = "RushComplete";
    public const string TAP_COMPLETE_TRIGGER = "TapComplete";
    public const string AVAILABLE_TRIGGER = "Available";

    public Image? iconImage;
    public Label? rewardXPText;
    public Label? descriptionText;
    public Label? percentageCompletedText;
    public Image? progressBarImage;
    public Image? progressGoalIconImage;
    public Animator? myAnimator;
    public Image? fillBarImage;
    public float fillBarDuration = 0.8f;
    public Ease fillBarAnimCurve = Ease.OutQuad;
    public GoToLevelType goToLevelType = GoToLevelType.GoToNextMissionTarget;
    public MissionPopupEntryAnimationEvent entryAnimationEvent = MissionPopupEntryAnimationEvent.ON_ENTER_MISSION_POPUP;
    public bool entryAnimAuto = true;
    public bool hiddenAfterPopupOpened;
    public bool disableCollectReward;
    public string clickAudioKey = "UI_CollectButton";

    public MissionsPopupConfigurator? missionsPopUpConfigurator;
    public string missionId = "";
    public AbstractMission? missionData;
    public bool iscompleted;
    public bool isConfigured;
    public bool isEntryAnimFinished;
    public bool hasToPlayAppearAnim;
    public List<int> levelsTargetToGo = new();
    public FillType fillType;
    public float initialPercentage;
    public float finalPercentage;
    public int initialCollectedTileCount;
    public int finalCollectedTileCount;
    public int targetTileToCollectCount;

    public static event Action<string>? OnButtonPushed;
    public static event Action<string>? OnEntryAnimationFinished;
    public static event Action<string>? OnMissionButtonNeedsAnimationProgressSave;
    public static event Action<string>? OnMissionButtonCollect;

    private bool listeningOpen;
    private WindowManager? enterSource;

    public string MissionId => missionId;

    private static MissionsManager? Missions =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } m ? m : null;

    protected override void OnCreate()
    {
        switch (entryAnimationEvent)
        {
            case MissionPopupEntryAnimationEvent.ON_OPEN_MISSION_POPUP:
                MissionsPopupWindowLogic.OnOpenMissionsPanel += HandleOnPopupEvent;
                listeningOpen = true;
                break;
            case MissionPopupEntryAnimationEvent.ON_ENTER_MISSION_POPUP:
                if (WindowManager.Instance is { } windows)
                {
                    enterSource = windows;
                    windows.OnWindowPreShow += HandleOnEnter;
                }
                break;
        }
    }

    protected override void OnDestroy()
    {
        StopListening();
        StopAllRoutines();
    }

    private void StopListening()
    {
        if (listeningOpen) MissionsPopupWindowLogic.OnOpenMissionsPanel -= HandleOnPopupEvent;
        listeningOpen = false;
        if (enterSource != null) enterSource.OnWindowPreShow -= HandleOnEnter;
        enterSource = null;
    }

    private void HandleOnEnter(Window window, bool forward)
    {
        if (window.WindowId == WindowId.MissionsPopup) HandleOnPopupEvent();
    }

    private void HandleOnPopupEvent()
    {
        StopListening();
        if (hiddenAfterPopupOpened || !entryAnimAuto) return;
        if (hasToPlayAppearAnim && !iscompleted) Show();
        StartRoutine(OpenPopUpLogicChain());
    }

    // ---- Configuration ----

    public void Configure(AbstractMission? mission, MissionsPopupConfigurator? configurator)
    {
        if (mission == null) return;
        missionsPopUpConfigurator = configurator;
        missionId = mission.id;
        missionData = mission;
        ConfigureMission(mission);
    }

    public virtual void ConfigureMission(AbstractMission mission)
    {
        iscompleted = mission.GetIsCompleted();
        if (iconImage != null && CoinSprite(mission.Character) is { } coin) iconImage.Sprite = coin;
        if (rewardXPText != null) rewardXPText.Text = "+" + mission.XPObtained.ToString(CultureInfo.InvariantCulture);
        if (descriptionText != null) descriptionText.Text = mission.GetDescription() ?? "";
        initialPercentage = MathF.Min(mission.GetPercentagePrevious(), 1f);
        finalPercentage = MathF.Min(mission.GetPercentageCompleted(), 1f);
        if (progressBarImage != null) progressBarImage.FillAmount = initialPercentage;
        if (Missions?.GetMission(mission.id) != null)
        {
            hasToPlayAppearAnim = !mission.GetAppearedInMissionPopup();
            if (hasToPlayAppearAnim && !iscompleted) Hide();
        }
        else hasToPlayAppearAnim = false;
        levelsTargetToGo = mission.GetLevelNumbersToGoInMap() ?? new List<int>();
        if (mission.GetMissionType() == MissionType.COLLECT_TILES && mission is MissionCollectTiles tiles) ConfigureCollectTiles(tiles);
        else ConfigurePercentage();
        isConfigured = true;
        // A completed mission already shown at its end jumps to its completed look; a hidden entry plays its appearance instead.
        if (!RushesToComplete) return;
        if (SceneObject.ActiveInHierarchy) StartRoutine(RushCompleteNextFrame());
        else RushComplete();
    }

    private bool RushesToComplete => iscompleted && SameProgress && !hasToPlayAppearAnim;

    /// <summary>The character's coin: the portrait named by its coin icon, else the character's mission-tile emblem.</summary>
    private static Sprite? CoinSprite(CharacterMission? character)
    {
        if (character == null) return null;
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        if (!string.IsNullOrEmpty(character.coinIcon) && atlas?.GetSpriteFromAtlas(character.coinIcon) is { } portrait) return portrait;
        return GameArt.Get(MissionArt.EmblemPath(character.characterId));
    }

    private void ConfigureCollectTiles(MissionCollectTiles mission)
    {
        var first = mission.tileTypesToCollect.Count > 0 ? mission.tileTypesToCollect[0] : null;
        targetTileToCollectCount = first?.count ?? 0;
        var now = mission.GetTileTypesCollected();
        var before = mission.GetPreviousTileTypesCollected();
        finalCollectedTileCount = now.Count > 0 ? now[0].count : 0;
        initialCollectedTileCount = SameProgress ? finalCollectedTileCount : before is { Count: > 0 } ? before[0].count : 0;
        if (percentageCompletedText != null) percentageCompletedText.Text = TileCountText(initialCollectedTileCount, targetTileToCollectCount);
        if (progressGoalIconImage != null)
        {
            var sprite = string.IsNullOrEmpty(first?.icon) ? null : GoalSprite(first!.icon!);
            if (sprite != null) progressGoalIconImage.Sprite = sprite;
            progressGoalIconImage.SceneObject.SetActive(sprite != null);
        }
        fillType = FillType.COLLECT_TILE;
    }

    private static Sprite? GoalSprite(string icon)
    {
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        return atlas?.GetGameSpriteFromAtlas(icon + ".png") ?? GameArt.Get(MissionArt.PicturePath(MissionArt.LookName(AtlasLoader.CleanSpriteName(icon))));
    }

    private void ConfigurePercentage()
    {
        if (percentageCompletedText != null) percentageCompletedText.Text = PercentText(initialPercentage);
        progressGoalIconImage?.SceneObject.SetActive(false);
        fillType = FillType.PERCENTAGE;
    }

    private bool SameProgress => initialPercentage == finalPercentage;

    /// <summary>round(p × 100) with halves to the even neighbour, then "%".</summary>
    public static string PercentText(float p) =>
        ((int)MathF.Round(p * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    public static string TileCountText(int collected, int target) =>
        collected.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    private IEnumerator RushCompleteNextFrame()
    {
        yield return null;
        if (RushesToComplete) RushComplete();
    }

    private void RushComplete()
    {
        isEntryAnimFinished = true;
        myAnimator?.SetTrigger(RUSH_COMPLETE_TRIGGER);
    }

    // ---- Entry animation ----

    public void ExecuteEntryAnimation() => StartRoutine(OpenPopUpLogicChain());

    public void ShowAvailable() => myAnimator?.SetTrigger(AVAILABLE_TRIGGER);

    public void ShowTapComplete() => myAnimator?.SetTrigger(TAP_COMPLETE_TRIGGER);

    private IEnumerator OpenPopUpLogicChain()
    {
        while (!isConfigured) yield return null;
        if (hasToPlayAppearAnim)
        {
            if (!iscompleted)
            {
                Show();
                yield return StartRoutine(PlayAndWait(APPEAR_TRIGGER, twoStates: true));
            }
            Missions?.SetMissionAsAppearedInMissionsPopup(missionId);
        }
        if (!SameProgress)
        {
            yield return StartRoutine(Fill());
            if (finalPercentage >= 1f) yield return StartRoutine(PlayAndWait(COMPLETE_TRIGGER, twoStates: true));
            OnMissionButtonNeedsAnimationProgressSave?.Invoke(missionId);
        }
        // A completed mission seen for the first time with nothing left to fill still shows its completed look.
        if (iscompleted && SameProgress) myAnimator?.SetTrigger(RUSH_COMPLETE_TRIGGER);
        isEntryAnimFinished = true;
        OnEntryAnimationFinished?.Invoke(missionId);
    }

    /// <summary>Notes the state, fires the trigger and waits until the state changed (and, for two states, changed once more).</summary>
    private IEnumerator PlayAndWait(string trigger, bool twoStates)
    {
        if (myAnimator == null) yield break;
        var noted = myAnimator.GetCurrentStateInfo(0).FullPathHash;
        myAnimator.SetTrigger(trigger);
        while (myAnimator.IsAlive() && myAnimator.GetCurrentStateInfo(0).FullPathHash == noted) yield return null;
        if (!twoStates || !myAnimator.IsAlive()) yield break;
        noted = myAnimator.GetCurrentStateInfo(0).FullPathHash;
        while (myAnimator.IsAlive() && myAnimator.GetCurrentStateInfo(0).FullPathHash == noted) yield return null;
    }

    private IEnumerator Fill()
    {
        var bar = fillBarImage ?? progressBarImage;
        if (bar == null) yield break;
        var done = false;
        Tweening.FillAmount(() => bar.FillAmount, v => bar.FillAmount = v, finalPercentage, fillBarDuration, bar)
            .WithEase(fillBarAnimCurve).OnComplete(() => done = true);
        while (!done && bar.IsAlive())
        {
            WriteProgress(Math.Clamp(bar.FillAmount, 0f, 1f));
            yield return null;
        }
        WriteProgress(1f);
    }

    /// <summary>The text at the bar's fill f: Lerp(earlier, current, f), so 20 % to 60 % reads 40 % at a fill of 0.5.</summary>
    private void WriteProgress(float f)
    {
        if (percentageCompletedText == null) return;
        percentageCompletedText.Text = fillType == FillType.PERCENTAGE
            ? PercentText(initialPercentage + (finalPercentage - initialPercentage) * f)
            : TileCountText((int)MathF.Round(initialCollectedTileCount + (finalCollectedTileCount - initialCollectedTileCount) * f, MidpointRounding.ToEven), targetTileToCollectCount);
    }

    // ---- Tap ----

    public virtual void TapButton()
    {
        if (!string.IsNullOrEmpty(clickAudioKey)) AudioEventsBroadcaster.SendAudioEvent(clickAudioKey, MasterSoundManager.EventOption.PLAY, null);
        if (iscompleted && !isEntryAnimFinished) return;
        OnButtonPushed?.Invoke(missionId);
        if (missionData?.GetMissionType() == MissionType.PROGRESS_EVENT && !string.IsNullOrEmpty(EventsController.CurrentEventChapterName)
            && missionData.Character?.chapterId != QuorMemoryCard.CurrentMap)
        {
            EventsController.GoToEventScene();
            return;
        }
        if (iscompleted) CollectReward();
        else GotoLevel();
    }

    public void CollectReward()
    {
        if (disableCollectReward || string.IsNullOrEmpty(missionId)) return;
        MapScreen.View?.DisableBackButton();
        StartRoutine(CollectRoutine());
    }

    private IEnumerator CollectRoutine()
    {
        if (myAnimator != null)
        {
            var noted = myAnimator.GetCurrentStateInfo(0).FullPathHash;
            myAnimator.SetTrigger(TAP_COMPLETE_TRIGGER);
            while (myAnimator.IsAlive() && myAnimator.GetCurrentStateInfo(0).FullPathHash == noted) yield return null;
            if (myAnimator.IsAlive()) yield return Wait.Seconds(myAnimator.GetCurrentStateInfo(0).Length);
        }
        OnMissionButtonCollect?.Invoke(missionId);
        Missions?.ExecuteRewardsSequenceForMissionId(missionId, true);
    }

    /// <summary>
    /// The node a tap sends the map to: the only target, or the target after the one this mission sent the map to
    /// last time (the first when there is none, it is not a target any more, or it was the last); the chapter's
    /// next level for entries that go to the next level or have no targets. Clamped to the chapter's nodes.
    /// </summary>
    public int ChooseLevelIndex()
    {
        var map = QuorMemoryCard.CurrentMap;
        int index;
        if (goToLevelType == GoToLevelType.GoToNextMissionTarget && levelsTargetToGo.Count > 0)
        {
            int level;
            if (levelsTargetToGo.Count == 1) level = levelsTargetToGo[0];
            else
            {
                var last = Missions?.GetLastLevelNumberGoneByMissionId(missionId) ?? -1;
                var at = last < 0 ? -1 : levelsTargetToGo.IndexOf(last);
                level = at < 0 || at == levelsTargetToGo.Count - 1 ? levelsTargetToGo[0] : levelsTargetToGo[at + 1];
                Missions?.SetLastLevelNumberGoneByMissionId(missionId, level);
            }
            index = level - 1;
        }
        else index = QuorMemoryCard.Current?.GetProgression.GetNextLevelFromChapter(map) ?? 0;
        var nodes = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(map) ?? 0 : 0;
        return Math.Clamp(index, 0, Math.Max(0, nodes - 1));
    }

    /// <summary>The pop-ups of a level that may lie under the missions pop-up on a planet map.</summary>
    public static readonly WindowId[] LevelPopups = { WindowId.LevelInfoPopup, WindowId.LevelInfoPopup_simple, WindowId.HeroicMemoryInfoPopup };

    public void GotoLevel()
    {
        var index = ChooseLevelIndex();
        var map = QuorMemoryCard.CurrentMap;
        var distance = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeDistance(map, index) ?? 0f : 0f;
        ClearTheMap();
        // The move is started from the missions view's object, which outlives the pop-up.
        var host = (Component?)Missions?.missionsViewController ?? this;
        host.StartRoutine(MoveNextFrame(index, distance));
    }

    /// <summary>
    /// The map glides in sight: the missions pop-up closes, and so does a level's pop-up left open beneath it (the
    /// next level's, opened after a win), which would come back on top of the glide and keep the mission's level
    /// from opening its own pop-up when the camera arrives.
    /// </summary>
    private static void ClearTheMap()
    {
        if (WindowManager.Instance is not { } windows) return;
        MapScreen.Logic?.CloseMissionsPopup(false);
        foreach (var id in LevelPopups)
            if (windows.IsWindowActive(id)) windows.ClosePopup(id, NavigationActionPriority.ExecuteWhenReady);
    }

    private static IEnumerator MoveNextFrame(int index, float distance)
    {
        yield return null;
        if (!MapController.IsInstanceValid || MapController.Instance is not { } map) yield break;
        map.MovingToNextLevel(index);
        map.moveCameraBehaviour?.StartAutoMove(distance, 1f);
    }

    public void OpenVideoRewardPopup() =>
        WindowManager.Instance?.NavigateTo(WindowId.VideoRewardPopup, new WindowViewConfiguration(new List<object?>()) { Context = WindowContext.VideoRewardPopup_watchVideo },
            NavigationActionPriority.ExecuteWhenReady);

    public void Show()
    {
        if (Get<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    public void Hide()
    {
        if (Get<CanvasGroup>() is { } group) group.Alpha = 0f;
    }
}

/// <summary>The entry that takes the player to the next planet once every level of this one is finished.</summary>
public sealed class NextPlanetButtonController : MissionButtonController
{
    public string nextPlanetName = "";

    protected override void OnStart()
    {
        nextPlanetName = Core.Json.Levels.LevelDataController.GetNextPlanet(QuorMemoryCard.CurrentMap) ?? "";
        if (descriptionText != null)
            descriptionText.Text = string.Format(CultureInfo.InvariantCulture, WindowViews.Translate("to_to_planet"), WindowViews.Translate(nextPlanetName));
    }

    public override void TapButton()
    {
        if (string.IsNullOrEmpty(nextPlanetName)) return;
        if (MekkanBayFSM.IsInstanceValid) MekkanBayFSM.Instance?.LoadNextChapter(nextPlanetName);
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } missions) missions.HideMissionsPopup();
    }
}

/// <summary>The entry that opens the video-reward pop-up.</summary>
public sealed class VideoRewardButtonController : MissionButtonController
{
    public string watchVideoAdKey = "";

    protected override void OnStart() => RefreshText();

    public void RefreshText()
    {
        if (descriptionText != null && !string.IsNullOrEmpty(watchVideoAdKey)) descriptionText.Text = WindowViews.Translate(watchVideoAdKey);
    }

    public override void TapButton() => OpenVideoRewardPopup();
}

/// <summary>The map screen, when it is the current navigation window.</summary>
internal static class MapScreen
{
    public static MapMainWindowLogic? Logic =>
        WindowManager.Instance?.CurrentWindow?.WindowLogic as MapMainWindowLogic;

    public static MapMainViewConfigurator? View =>
        WindowManager.Instance?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator;
}
