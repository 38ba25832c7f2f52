using System.Globalization;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>The lose pop-up's headline: why the level was lost, by the context it was opened with.</summary>
public sealed class LosePanelWindowConfigurator : WindowViewConfigurator
{
    public Label? upperText;
    public Label? upperTextNonRomanic;
    public string youQuitText = "losepopup_you_quit";
    public string outOfMovesText = "losepopup_out_of_moves";

    /// <summary>The headline key of a context: out of moves, quit, or none.</summary>
    public static string HeadlineKey(WindowContext context, string outOfMoves, string youQuit) => context switch
    {
        WindowContext.Lose_OutOfMoves => outOfMoves,
        WindowContext.Lose_QuitLevel => youQuit,
        _ => "",
    };

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var key = HeadlineKey(configuration.Context, outOfMovesText, youQuitText);
        var text = key.Length == 0 ? "" : LevelWindows.Table.Get(key);
        var latin = LocalizedTexts.IsRomanic();
        if (upperText != null)
        {
            upperText.Text = text;
            upperText.SceneObject.SetActive(latin);
        }
        if (upperTextNonRomanic != null)
        {
            upperTextNonRomanic.Text = text;
            upperTextNonRomanic.SceneObject.SetActive(!latin);
        }
    }
}

/// <summary>
/// The lose pop-up of a planet level: the headline, what was left of the goals, the lives display, the chapter's
/// robot and the hard-level ribbon; Retry loads the level again, Exit ends it as lost and leaves for the hub once
/// the pop-up has hidden.
/// </summary>
public sealed class LosePanelWindowLogic : GamePanelWindowLogic
{
    public const string KJ7_TEMPLATE = "LosePopup/KJ7-LosePopup";
    public const string T5K9_TEMPLATE = "LosePopup/T5K9-LosePopup";

    public SceneObject? lostBatteryLife;
    public SceneObject? infiniteBatteryLife;
    public SceneObject? hardRibbon;
    public Transform? mekkanPlacement;
    public RemainGoalUIConfigurator? remainGoalUIConfigurator;
    public FailedObjectiveUi? failedObjectiveUi;
    private SceneObject? mekkan;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public void Initialize()
    {
        // Opened from the lose moment, the flow already waits for the HUD's entry; the pop-up adds its own only when
        // opened another way (a quit), so that its exit is the report that ends the level.
        if (LevelWindows.Flow is { } flow && flow.inGameState.ActionsLoseConditionReachedFinished.Count == 0)
            flow.AddActionLoseConditionReached(static () => false);
        if (remainGoalUIConfigurator != null)
        {
            LevelWindows.ClearChildren(remainGoalUIConfigurator.goalsContent);
            remainGoalUIConfigurator.InitComponent();
        }
        failedObjectiveUi?.InitComponent();
        var unlimited = LevelWindows.UnlimitedLives();
        infiniteBatteryLife?.SetActive(unlimited);
        lostBatteryLife?.SetActive(!unlimited);
        PlaceMekkan();
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
    }

    /// <summary>The robot of the current map's chapter, made anew at each showing (the previous one removed).</summary>
    private void PlaceMekkan()
    {
        if (mekkan.IsAlive()) World.Current.Destroy(mekkan!);
        mekkan = null;
        if (mekkanPlacement == null) return;
        var path = LevelWindows.MekkanOfCurrentMap() == MekkanEnum.T5K9 ? T5K9_TEMPLATE : KJ7_TEMPLATE;
        if (ResourceLibrary.LoadTemplate(path) is not { } template) return;
        mekkan = World.Current.Instantiate(template, mekkanPlacement);
        mekkan.Name = mekkan.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        mekkan.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        mekkan.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        mekkan.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>With lives (always, lives being unlimited) the level scene loads again as a restart.</summary>
    public override void Retry()
    {
        base.Retry();
        HalvaneUtils.Instance?.ExecuteIfHasLives(LevelWindows.ReloadLevel);
    }

    public override void Exit()
    {
        base.Exit();
        if (BlackBoard.Instance is { } context) context.cameFromGame = true;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        exitAction = static () => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        ForceBack();
    }
}

/// <summary>
/// The warning before the lose pop-up when the level's collect-tiles mission would lose the tiles collected in it:
/// "-n" of the mission's tile; its button leads on to the lose pop-up.
/// </summary>
public sealed class LoseMissionExpertWindowLogic : GamePanelWindowLogic
{
    public Label? missionTileAmountLabel;
    public Image? missionTileIcon;

    public static event Action? OnLoseGame;

    public override void WindowPreShow(Window window, bool forward)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var (mission, tile) = LevelWindows.MissionOfLevel(context?.LevelNumber ?? 0, ignoreCompleted: true);
        if (mission != null && tile != null)
        {
            if (missionTileAmountLabel != null) missionTileAmountLabel.Text = "-" + HudNumbers.Plain(LevelWindows.MissionTilesNotSaved());
            if (missionTileIcon != null) missionTileIcon.Sprite = LevelWindows.GameSprite(tile.icon + ".png");
        }
        base.WindowPreShow(window, forward);
    }

    public void OpenLosePopup()
    {
        DisableButtons();
        ForceBack();
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null;
        WindowManager.Instance?.NavigateTo(WindowId.LosePopup, new WindowViewConfiguration(WindowContext.Lose_OutOfMoves, new List<object?> { level }), NavigationActionPriority.ExecuteWhenReady);
        OnLoseGame?.Invoke();
    }
}

/// <summary>
/// What was left of the level's goals, in a fixed group of one, two or three goal pictures with their counts, or
/// one number for a score or versus goal. A lose pop-up's template carries it.
/// </summary>
public sealed class FailedObjectiveUi : Component
{
    public bool autoInit;
    public SceneObject? goalsGroup1;
    public Label? goalsGroup1count0;
    public Image? goalsGroup1image0;
    public SceneObject? goalsGroup2;
    public Label? goalsGroup2count0;
    public Label? goalsGroup2count1;
    public Image? goalsGroup2image0;
    public Image? goalsGroup2image1;
    public SceneObject? goalsGroup3;
    public Label? goalsGroup3count0;
    public Label? goalsGroup3count1;
    public Label? goalsGroup3count2;
    public Image? goalsGroup3image0;
    public Image? goalsGroup3image1;
    public Image? goalsGroup3image2;
    public SceneObject? goalScoreGroup;
    public Label? goalScoreGroupCount;
    public Image? goalScoreGroupImage;

    protected override void OnCreate() => HideGroups();

    protected override void OnStart()
    {
        if (autoInit) ShowRemainingGoals();
    }

    public void InitComponent() => ShowRemainingGoals();

    /// <summary>Fills the summary from the HUD's current goals and goal frames.</summary>
    public void ShowRemainingGoals()
    {
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        if (hud == null) return;
        ShowRemainingGoals(hud.CurrentWinConditions, hud.goalFrames);
    }

    /// <summary>
    /// The first goal decides: a score goal shows its target less its best score, a versus goal its tiles still to
    /// reach; any other goal fills the group of as many goals as there are frames (one to three).
    /// </summary>
    public void ShowRemainingGoals(IReadOnlyList<AbstractWinCondition> conditions, IReadOnlyList<SceneObject?> frames)
    {
        HideGroups();
        if (conditions.Count == 0) return;
        var first = conditions[0];
        if (ScoreLeft(first) is { } single)
        {
            goalScoreGroup?.SetActive(true);
            if (goalScoreGroupCount != null) goalScoreGroupCount.Text = single.ToString(CultureInfo.InvariantCulture);
            return;
        }
        ShowGoalFrames(first, frames);
    }

    /// <summary>The one number of a score or versus goal; none for other goals.</summary>
    public static int? ScoreLeft(AbstractWinCondition condition) => condition switch
    {
        QuorWinScore score => score.targetScore - score.bestScore,
        WinScore score => score.targetScore - score.bestScore,
        QuorBattleModeWinCondition versus => versus.GetCurrentTilesToReach(),
        _ => null,
    };

    /// <summary>Up to three counts left: one per tile goal of a drop or collect goal, or the illuminations left.</summary>
    public static int?[] CountsLeft(AbstractWinCondition condition)
    {
        var counts = new int?[3];
        var tiles = condition switch
        {
            QuorDropWinCondition drop => drop.destroyTiles,
            WinCollectTilesSequential sequential => sequential.destroyTiles,
            WinCollectTiles collect => collect.destroyTiles,
            _ => null,
        };
        if (tiles != null)
            for (var i = 0; i < tiles.Length && i < counts.Length; i++)
                counts[i] = tiles[i].number - tiles[i].current;
        else if (condition is WinIlluminablesOn lights)
            counts[0] = lights.targetIlluminations - lights.currentIlluminations;
        return counts;
    }

    private void ShowGoalFrames(AbstractWinCondition condition, IReadOnlyList<SceneObject?> frames)
    {
        var counts = CountsLeft(condition);
        var texts = new string?[3];
        for (var i = 0; i < counts.Length; i++)
            texts[i] = counts[i]?.ToString(CultureInfo.InvariantCulture);
        Write(texts[0], goalsGroup1count0, goalsGroup2count0, goalsGroup3count0);
        Write(texts[1], goalsGroup2count1, goalsGroup3count1);
        Write(texts[2], goalsGroup3count2);
        // The HUD's tile goal frames; a frame of another kind there (a score target's) has no tile picture to show.
        var goalFrames = new List<GoalFrame>(frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            if (!frames[i].IsAlive())
            {
                Debug.LogError("Goal Frame " + i.ToString(CultureInfo.InvariantCulture) + " is null");
                return;
            }
            if (frames[i]!.Get<GoalFrame>() is { } frame) goalFrames.Add(frame);
        }
        var (group, groupCounts, groupImages) = goalFrames.Count switch
        {
            1 => (goalsGroup1, new[] { goalsGroup1count0 }, new[] { goalsGroup1image0 }),
            2 => (goalsGroup2, new[] { goalsGroup2count0, goalsGroup2count1 }, new[] { goalsGroup2image0, goalsGroup2image1 }),
            3 => (goalsGroup3, new[] { goalsGroup3count0, goalsGroup3count1, goalsGroup3count2 }, new[] { goalsGroup3image0, goalsGroup3image1, goalsGroup3image2 }),
            _ => (null, Array.Empty<Label?>(), Array.Empty<Image?>()),
        };
        if (groupCounts.Length == 0) return;
        for (var i = 0; i < goalFrames.Count; i++)
        {
            if (groupImages[i] != null) groupImages[i]!.Sprite = goalFrames[i].image?.Sprite;
            if (condition is WinDestroyTiles && groupCounts[i] != null) groupCounts[i]!.Text = goalFrames[i].label?.Text ?? "";
        }
        group?.SetActive(true);
    }

    private static void Write(string? text, params Label?[] labels)
    {
        if (text == null) return;
        foreach (var label in labels)
            if (label != null) label.Text = text;
    }

    private void HideGroups()
    {
        goalsGroup1?.SetActive(false);
        goalsGroup2?.SetActive(false);
        goalsGroup3?.SetActive(false);
        goalScoreGroup?.SetActive(false);
    }
}
