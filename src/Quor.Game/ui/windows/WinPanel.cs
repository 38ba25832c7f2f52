/*
 * Presents the result of a won level: WindowPreShow runs Initialize, which chooses one layout by
 * id, fills it in and starts a routine that counts the score up. The chosen layout stays in
 * appliedPanel, which the count-up and the animator trigger in WindowShown read, so the choice has
 * to come first. The running routine and its sound are tracked by counting and incrementing, and
 * StopCounting ends both when the pop-up begins to hide, when the object is destroyed and before a
 * new count starts. Exit leaves by storing an exit action and then calling ForceBack.
 */
using System.Collections;
using Core.Json.Levels;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>One layout of the win pop-up: the normal one or the one with a mission block.</summary>
public sealed class WinPanelReferences
{
    /// <summary>
    /// Compared with NORMAL_PANEL_ID or MISSION_PANEL_ID when the pop-up opens; if two layouts
    /// share an id, the first in winPanels is used.
    /// </summary>
    public string id = "";
    public SceneObject? panelGO;
    public LocalizeNonRomanicSelector? levelCompleteLabel;
    public Label? tierLabel;
    public Label? scoreCounter;
    public Animator? buttonCollectAnimator;
    /// <summary>
    /// Paired by index with rewardsIcon: slot i is one text and one icon, and slots beyond the
    /// shorter array are never filled.
    /// </summary>
    public Label[] rewardsText = Array.Empty<Label>();
    public Image[] rewardsIcon = Array.Empty<Image>();
    public Label? singleRewardText;
    public Label? noRewardText;
    public Image? singleRewardIcon;
    public SceneObject? separator;
}

/// <summary>
/// The win pop-up of a planet level: the level number, the tier won, the score counting up over about two seconds,
/// the tier's rewards (or "no rewards" on a replay) and the mission tiles gained; its collect button leaves for the
/// hub once the pop-up has hidden (or lets a level with its own exit take over).
/// </summary>
public sealed class WinPanelWindowLogic : GamePanelWindowLogic
{
    public const string NORMAL_PANEL_ID = "NORMAL_PANEL";
    public const string MISSION_PANEL_ID = "MISSION_PANEL";
    public const string LEVEL_COMPLETE_KEY = "game_level_complete";
    /// <summary>
    /// Share of the final score added per second; 0.5 gives 1 / 0.5 = 2 seconds for the whole
    /// count.
    /// </summary>
    public const float COUNT_RATE = 0.5f;

    public WinPanelReferences[] winPanels = Array.Empty<WinPanelReferences>();
    public SceneObject? hardRibbon;
    public SceneObject? missionGO;
    public Label? missionTileAmountLabel;
    public Image? missionTileIcon;
    public string noRewardStringText = "winpopup_no_rewards";
    public ObjectTemplate? confettiTemplate;
    public Transform? confetiPosition;
    public SceneObject? doubleRewardAnimator, doubleRewardButton, doubleRewardAnimatorExpert, doubleRewardButtonExpert;
    public string myCountAudioEvent = "UI_Counting";
    public WinPanelReferences? appliedPanel;
    public bool hasMission;
    public int auxScore;
    /// <summary>
    /// True from the first step of the count-up until it ends or is stopped; it tells StopCounting
    /// whether there is a sound to silence.
    /// </summary>
    public bool incrementing;
    private Routine? counting;

    public static event Action? OnWinPopupShowed;
    public static event Action? OnWinExit;
    public static event Action? OnWinCustom;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public override void WindowShown(Window window)
    {
        appliedPanel?.buttonCollectAnimator?.SetTrigger("Loop");
        base.WindowShown(window);
        OnWinPopupShowed?.Invoke();
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        StopCounting();
    }

    public override void WindowOnForeground(Window window)
    {
        HideDoubleReward();
        base.WindowOnForeground(window);
    }

    protected override void OnDestroy() => StopCounting();

    public override void Retry()
    {
        base.Retry();
        ForceBack();
    }

    /// <summary>The collect button: the hub once hidden, unless the level leaves by itself.</summary>
    public override void Exit()
    {
        base.Exit();
        // Read before ForceBack, so the event below follows the flag as it was at the press. The
        // action reads the flag again when it runs, and a game instance that is gone by then
        // counts as having no custom exit.
        var custom = QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true };
        exitAction = () =>
        {
            if (!(QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true })) HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        };
        // The exit action must be stored before this call, which starts the way out that ends in
        // it.
        ForceBack();
        if (custom) OnWinCustom?.Invoke();
        OnWinExit?.Invoke();
    }

    public void ShowVideoRewardPopup() =>
        WindowManager.Instance?.NavigateTo(WindowId.VideoRewardPopup, new WindowViewConfiguration(WindowContext.VideoRewardPopup_watchVideo, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    private void HideDoubleReward()
    {
        doubleRewardAnimator?.SetActive(false);
        doubleRewardButton?.SetActive(false);
        doubleRewardAnimatorExpert?.SetActive(false);
        doubleRewardButtonExpert?.SetActive(false);
    }

    public void Initialize()
    {
        Debug.Log("InitDoubleReward");
        HideDoubleReward();
        // Without a play context the pop-up still fills in, as level 0, Normal difficulty and not
        // completed before.
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var levelNumber = context?.LevelNumber ?? 0;
        var mission = LevelWindows.MissionOfLevel(levelNumber, ignoreCompleted: false);
        // Both parts are needed: a mission for the level and tiles not yet saved. This also
        // guarantees that mission.Mission is not null where ShowMission is called.
        hasMission = mission.Mission != null && LevelWindows.MissionTilesNotSaved() > 0;
        var wanted = hasMission ? MISSION_PANEL_ID : NORMAL_PANEL_ID;
        // Cleared first, so a layout from an earlier showing cannot survive when no id matches.
        appliedPanel = null;
        foreach (var panel in winPanels)
            if (panel.id == wanted && appliedPanel == null) appliedPanel = panel;
        foreach (var panel in winPanels) panel.panelGO?.SetActive(ReferenceEquals(panel, appliedPanel));
        // With no matching layout every panel is now hidden, and the rest of the filling,
        // including the count-up, is skipped.
        if (appliedPanel == null) return;
        ShowRewards(appliedPanel, RewardsOf(context?.Level, context?.Difficulty ?? DifficultEnum.Normal), context?.wasAlreadyCompleted ?? false);
        // The window object outlives the level: each showing counts from 0.
        auxScore = 0;
        StartCounting();
        if (appliedPanel.levelCompleteLabel != null)
            appliedPanel.levelCompleteLabel.text = LevelWindows.Table.GetFormatted(LEVEL_COMPLETE_KEY, (object)LevelWindows.DisplayNumber(context));
        if (appliedPanel.tierLabel != null) appliedPanel.tierLabel.Text = TierLine(context?.Difficulty ?? DifficultEnum.Normal);
        if (appliedPanel.noRewardText != null) appliedPanel.noRewardText.Text = LevelWindows.Table.Get(noRewardStringText);
        LevelWindows.ShowConfetti(confettiTemplate, confetiPosition);
        if (hasMission) ShowMission(mission.Mission!, mission.Tile);
        else missionGO?.SetActive(false);
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
    }

    /// <summary>The tier's rewards for a difficulty (Master and beyond take the third), those of quantity 0 dropped.</summary>
    public static List<Reward> RewardsOf(AbstractLevel? level, DifficultEnum difficulty)
    {
        // A level that is not a planet level, or a tier without a list, gives an empty list rather
        // than null, so callers can use Count directly.
        var result = new List<Reward>();
        if (level is not PlanetLevel planet) return result;
        var tier = difficulty switch
        {
            DifficultEnum.Normal => planet.tier1,
            DifficultEnum.Expert => planet.tier2,
            _ => planet.tier3,
        };
        if (tier == null) return result;
        foreach (var reward in tier)
            if (reward != null && reward.quantity != 0) result.Add(new Reward(reward.name, reward.quantity, reward.family));
        return result;
    }

    /// <summary>The translated tier in upper case: empty for a difficulty beyond Master.</summary>
    public static string TierLine(DifficultEnum difficulty)
    {
        var key = difficulty switch
        {
            DifficultEnum.Normal => QuorGame.GAME_DIFFICULTY_TIER1,
            DifficultEnum.Expert => QuorGame.GAME_DIFFICULTY_TIER2,
            DifficultEnum.Master => QuorGame.GAME_DIFFICULTY_TIER3,
            _ => null,
        };
        return key == null ? "" : LevelWindows.Table.Get(key).ToUpperInvariant();
    }

    /// <summary>What the reward slots show: "no rewards" on a replay, else one slot per reward (the single slot for one).</summary>
    public static void ShowRewards(WinPanelReferences panel, List<Reward> rewards, bool alreadyCompleted)
    {
        // Every slot is hidden first because the same panel is filled again for later levels; only
        // the slots needed now are switched back on.
        panel.singleRewardText?.SceneObject.SetActive(false);
        panel.singleRewardIcon?.SceneObject.SetActive(false);
        foreach (var t in panel.rewardsText) t.SceneObject.SetActive(false);
        foreach (var i in panel.rewardsIcon) i.SceneObject.SetActive(false);
        panel.noRewardText?.SceneObject.SetActive(false);
        if (rewards.Count >= 2)
        {
            panel.separator?.SetActive(!alreadyCompleted);
            if (alreadyCompleted)
            {
                panel.noRewardText?.SceneObject.SetActive(true);
                return;
            }
            // Stops at the shortest of the three: 3 rewards with 2 texts and 3 icons show the
            // first 2.
            for (var i = 0; i < rewards.Count && i < panel.rewardsText.Length && i < panel.rewardsIcon.Length; i++)
                ShowReward(panel.rewardsText[i], panel.rewardsIcon[i], rewards[i]);
            return;
        }
        panel.separator?.SetActive(false);
        if (alreadyCompleted)
        {
            panel.noRewardText?.SceneObject.SetActive(true);
            return;
        }
        // With no rewards on a first win, the slots and the "no rewards" text all stay hidden.
        if (rewards.Count == 1 && panel.singleRewardText != null && panel.singleRewardIcon != null)
            ShowReward(panel.singleRewardText, panel.singleRewardIcon, rewards[0]);
    }

    private static void ShowReward(Label text, Image icon, Reward reward)
    {
        text.SceneObject.SetActive(true);
        icon.SceneObject.SetActive(true);
        text.Text = HudNumbers.Plain(reward.quantity);
        icon.Sprite = LevelWindows.RewardSprite(reward.name);
    }

    private void ShowMission(MissionCollectTiles mission, CollectTileData? tile)
    {
        var now = mission.GetTileTypesCollected();
        var before = mission.GetPreviousTileTypesCollected();
        // Only the first tile type of each list counts, and a missing or empty earlier list counts
        // as 0: 12 now and 5 before give a gain of 7.
        var gain = (now.Count > 0 ? now[0].count : 0) - (before is { Count: > 0 } ? before[0].count : 0);
        if (tile == null || gain <= 0)
        {
            missionGO?.SetActive(false);
            return;
        }
        missionGO?.SetActive(true);
        if (missionTileAmountLabel != null) missionTileAmountLabel.Text = "+" + HudNumbers.Plain(gain);
        if (missionTileIcon != null) missionTileIcon.Sprite = LevelWindows.GameSprite(tile.icon + ".png");
    }

    // ---- Score count-up ----

    private int Score => BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;

    private void StartCounting()
    {
        // Ends any earlier count, so two routines never write to the same label.
        StopCounting();
        counting = StartRoutine(CountScore());
    }

    private void StopCounting()
    {
        if (counting != null) StopRoutine(counting);
        counting = null;
        // A routine stopped from outside does not reach its own clean-up after the loop, so the
        // flag and the sound are reset here. When nothing is counting, no stop is sent.
        if (!incrementing) return;
        incrementing = false;
        Hud?.audioLibrary?.StopRepetitiveSound(myCountAudioEvent);
        AudioEventsBroadcaster.SendAudioEvent("UI_Counting", EventOption.STOP, null);
    }

    /// <summary>Each frame the shown score grows by half the score per second (rounded up), so any score takes about two seconds.</summary>
    public static int NextCount(int shown, int score, float deltaSeconds) =>
        Math.Clamp(shown + (int)MathF.Ceiling(score * deltaSeconds * COUNT_RATE), 0, Math.Max(0, score));

    private IEnumerator CountScore()
    {
        incrementing = true;
        Hud?.audioLibrary?.StartRepetitiveSound(myCountAudioEvent);
        // Read once, so the target stays fixed even if the score system changes during the count.
        var score = Score;
        ShowCount(auxScore);
        do
        {
            yield return Wait.NextFrame;
            // With a score of 1000 and a frame of 0.03125 s the step is 15.625, rounded up to 16;
            // after 62 frames 992 is shown and the next step is clamped to 1000. Rounding up adds
            // at least 1 per frame of positive length, so small scores also reach the end.
            auxScore = NextCount(auxScore, score, GameTime.Delta);
            ShowCount(auxScore);
        }
        while (auxScore < score);
        ShowCount(score);
        incrementing = false;
        Hud?.audioLibrary?.StopRepetitiveSound(myCountAudioEvent);
        // The loop yields before its first test, so even a score of 0 waits one frame before the
        // handle is cleared here.
        counting = null;
    }

    private void ShowCount(int value)
    {
        if (appliedPanel?.scoreCounter != null) HudNumbers.ShowFormatted(appliedPanel.scoreCounter, value);
    }
}
