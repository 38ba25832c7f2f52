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
