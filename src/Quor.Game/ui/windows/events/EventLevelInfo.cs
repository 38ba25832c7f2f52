/*
 * Runs the pop-up that introduces an event level and starts it. Configuring copies the level's
 * number, offset and difficulty from the play context, picks a panel, writes title and goals, and
 * builds the strip, keeping the wide node in nodeToAnimate. The window logic then animates that
 * node once the window is shown, so configuration has to come first. Play passes several guards
 * and the lives check before it loads the game scene.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Menu.Loading;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventLevelInfoPopupWindowLogic : HalvaneWindowLogic
{
    public string rewardsAudioEvent = "UI_RewardCards";
    public float timeToSendRewardAudioEvent = 0.5f;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        var sound = rewardsAudioEvent;
        // The delayed call uses a local copy of the name, so changing the field after the pop-up
        // opens does not alter the sound already scheduled.
        HalvaneUtils.Instance?.DoAfterSeconds(timeToSendRewardAudioEvent, () => AudioEventsBroadcaster.SendAudioEvent(sound, EventOption.PLAY, null));
    }

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        if (Get<EventLevelInfoPopupWindowConfigurator>() is { } view) view.SetNodeAnimation();
    }
}

/// <summary>The event level's pop-up: the level's title and goals, the checkpoint segment as a strip of nodes, play and close.</summary>
public sealed class EventLevelInfoPopupWindowConfigurator : WindowViewConfigurator
{
    public const string NORMAL_PANEL_ID = "NORMAL_LEVEL_INFO";
    public const string MISSION_PANEL_ID = "MISSION_LEVEL_INFO";

    /// <summary>
    /// Looked up by id in Find, so the order of the entries matters only when two share an id: the
    /// first one wins.
    /// </summary>
    public LevelInfoPanelReferences[] levelInfoPanels = Array.Empty<LevelInfoPanelReferences>();
    public Transform? nodesParent;
    public bool hasMission;
    public string chapterName = "";
    public string progressionKey = QuorManager.CORE_MEMORY_KEY;
    public int levelNumber;
    /// <summary>
    /// Offset added for the title only; the play guard and OnPlayLevel use levelNumber alone. Level
    /// 3 with an offset of 10 is titled 13.
    /// </summary>
    public int levelNumberToStart;
    public int levelDifficulty;
    public LevelInfoPanelReferences? appliedLevelInfoPanel;
    public EventNodeUIController? nodeToAnimate;
    public string sceneToLoad = QuorManager.GAME_SCENE;

    /// <summary>
    /// Raised with levelNumber after the scene load was requested. The event is static, so
    /// subscribers stay referenced until they unsubscribe.
    /// </summary>
    public static event Action<int>? OnPlayLevel;

    public override void DynamicConfigure(WindowViewConfiguration configuration) => Configure();

    public void Configure()
    {
        chapterName = QuorMemoryCard.CurrentMap;
        progressionKey = QuorManager.CORE_MEMORY_KEY;
        // Without a play context the pop-up falls back to level 1, offset 0 and normal difficulty.
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        levelNumber = context?.LevelNumber ?? 1;
        levelNumberToStart = context?.LevelNumberToStart ?? 0;
        levelDifficulty = (int)(context?.Difficulty ?? DifficultEnum.Normal);
        ConfigurePanel();
        if (appliedLevelInfoPanel is { } panel) ShowLevelinfo(panel);
    }

    private LevelInfoPanelReferences? Find(string id) => levelInfoPanels.FirstOrDefault(p => !string.IsNullOrEmpty(p.id) && p.id == id);

    private void ConfigurePanel()
    {
        var normal = Find(NORMAL_PANEL_ID);
        var mission = Find(MISSION_PANEL_ID);
        normal?.panelGO?.SetActive(!hasMission);
        mission?.panelGO?.SetActive(hasMission);
        // Null when no panel carries the wanted id; Configure then writes no title, goals or
        // strip.
        appliedLevelInfoPanel = hasMission ? mission : normal;
    }

    private void ShowLevelinfo(LevelInfoPanelReferences panel)
    {
        var title = LevelWindows.Table.GetFormatted(LevelInfoWindows.LEVEL_KEY, (object)(levelNumber + levelNumberToStart));
        // Both labels get the same title, but only the one suited to the current language's script
        // is active.
        var latin = LocalizedTexts.IsRomanic();
        if (panel.levelLabel != null) panel.levelLabel.Text = title;
        if (panel.levelLabelNonRomanic != null) panel.levelLabelNonRomanic.Text = title;
        panel.levelLabel?.SceneObject.SetActive(latin);
        panel.levelLabelNonRomanic?.SceneObject.SetActive(!latin);
        if (panel.goalsWrapper != null)
        {
            // The goal list is emptied first, as the same panel is filled again at the next
            // configuration.
            LevelWindows.ClearGoalList(panel.goalsWrapper);
            panel.goalsWrapper.ShowGoals(0);
        }
        ShowProgression();
    }

    public void ShowProgression()
    {
        var c = EventWindows.NextLevelIndex;
        if (EventWindows.Segment(c) is not { } segment) return;
        nodeToAnimate = EventWindows.BuildStrip(nodesParent, EventWindows.Strip(segment[0], segment[1], c));
    }

    public void SetNodeAnimation() => nodeToAnimate?.AnimateNode(EventNodeState.Unlocked);

    public void PlayLevel()
    {
        var progression = QuorMemoryCard.Current?.eventProgression;
        if (progression == null || !progression.ExistProgression(chapterName, progressionKey)) return;
        // levelNumber counts from 1 and the farthest finished level from 0, so one level past the
        // farthest is allowed: with farthest 4, level 6 passes (5 > 5 is false) and level 7 is
        // refused.
        if (levelNumber - 1 > progression.FarthestLevelFinished(chapterName, progressionKey) + 1) return;
        // A load already under way makes a second press do nothing.
        if (BlackBoard.isLoadingLevel) return;
        if (!QuorCasual.MekkanBay.MekkanBayFSM.IsInstanceValid && QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        HalvaneUtils.Instance?.ExecuteIfHasLives(() =>
        {
            void Load()
            {
                BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(sceneToLoad, ScreenOrientation.Portrait, -1, true, true);
                WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);
                OnPlayLevel?.Invoke(levelNumber);
            }
            // With an events controller, Load is handed to the sound reload as its callback;
            // without one it runs at once.
            if (EventsController.Instance is { } events) events.ReloadSoundAssets(MasterSoundManager.SoundLocationType.GAME, Load);
            else Load();
        });
    }

    public void BackButton()
    {
        if (appliedLevelInfoPanel == null) return;
        // Leaving without playing clears the farthest-level mark in the play context.
        if (BlackBoard.Instance is { } context) context.isFarthestLevel = false;
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
        foreach (var container in appliedLevelInfoPanel.rewardContainers) container.Exit();
    }
}

// ---- Result panels ----
