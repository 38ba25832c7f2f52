using System.Globalization;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>Builds the goal groups of a goal list under its content, separated, and fits the row spacing to the row count.</summary>
public sealed class TargetGoalUIConfigurator : Component
{
    public TargetGoalUIConfig[] goalsConfig = Array.Empty<TargetGoalUIConfig>();
    public ObjectTemplate? separatorTemplate;
    public Transform? contentTransform;
    public Label? goalLocalization;
    public HorizontalLayoutGroup? horizontalLayoutGroup;
    public bool adjustHorizontalSpacing;
    public readonly List<SceneObject> goalsList = new();

    /// <summary>Adds one group with the template of <paramref name="configId"/>; nothing without a template or content.</summary>
    public void AddGoalType(string configId, string title, List<QuantitySprite> items)
    {
        ObjectTemplate? template = null;
        foreach (var config in goalsConfig)
            if (config.id == configId)
            {
                template = config.goalTemplate;
                break;
            }
        if (template == null || contentTransform == null) return;
        if (goalsList.Count > 0 && separatorTemplate != null) World.Current.Instantiate(separatorTemplate, contentTransform);
        var group = World.Current.Instantiate(template, contentTransform);
        group.Transform.LocalScale = System.Numerics.Vector3.One;
        if (group.Get<TargetGoalUIBundleItem>() is not { } bundle)
        {
            World.Current.Destroy(group);
            return;
        }
        bundle.Configure(title, items);
        goalsList.Add(group);
    }

    /// <summary>45 for 3 rows, 65 for 2, 25 for 4 or more; 0 or 1 rows keep the spacing.</summary>
    public static float? SpacingFor(int rows) => rows switch
    {
        3 => 45f,
        2 => 65f,
        >= 4 => 25f,
        _ => null,
    };

    public void AdjustHorizontalSpacing()
    {
        if (!adjustHorizontalSpacing || horizontalLayoutGroup == null) return;
        var rows = 0;
        foreach (var row in GetAllInChildren<GoalUIItem>())
            if (row.SceneObject.ActiveInHierarchy) rows++;
        if (SpacingFor(rows) is not { } spacing) return;
        horizontalLayoutGroup.Spacing = spacing;
        Debug.Log("[TargetGoalUIConfigurator] spacing " + spacing.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The goal list of a board, read from the play context's goal groups.</summary>
public sealed class TargetGoalUIWrapper : Component
{
    public const string GOAL_TYPE_SINGLE = "single";
    public const string GOAL_TYPE_MULTI = "multi";
    public const string GOALS_KEY = "goals";

    public TargetGoalUIConfigurator? goalsConfigurator;

    public void ShowGoals(int boardIndex)
    {
        goalsConfigurator = Get<TargetGoalUIConfigurator>();
        if (goalsConfigurator == null) return;
        if (goalsConfigurator.goalLocalization != null) goalsConfigurator.goalLocalization.Text = LocalizedTexts.Translate(GOALS_KEY);
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (context?.goals != null && context.goals.TryGetValue(boardIndex, out var groups))
            foreach (var group in groups)
                goalsConfigurator.AddGoalType(group.id, group.title, CopyQuantities(group.goals, SaveGame.QuorMemoryCard.CurrentMap, context.LevelNumber, boardIndex));
        goalsConfigurator.AdjustHorizontalSpacing();
        FitToWidth();
    }

    /// <summary>Room kept on both sides of a group's title or rows when groups are narrowed to fit.</summary>
    public const float GROUP_MARGIN = 20f;

    /// <summary>
    /// Fits the groups side by side into the list's width: each group is widened to its rows; when they are wider
    /// than the list, each is narrowed to what its title and rows take; when they still are, the list shrinks evenly.
    /// Three groups, or a group of many goals, would otherwise run past the pop-up's edges.
    /// </summary>
    public void FitToWidth()
    {
        var layout = goalsConfigurator?.horizontalLayoutGroup;
        var rect = Get<RectTransform>();
        if (goalsConfigurator == null || layout == null || rect == null) return;
        var room = rect.SizeDelta.X;
        foreach (var group in goalsConfigurator.goalsList)
            if (Rows(group) is { } rows && rows.PreferredWidth > WidthOf(group)) SetWidth(group, rows, rows.PreferredWidth);
        if (layout.PreferredWidth > room)
            foreach (var group in goalsConfigurator.goalsList)
                if (Rows(group) is { } rows) SetWidth(group, rows, Math.Min(WidthOf(group), Math.Max(rows.PreferredWidth, TitleWidth(group)) + 2 * GROUP_MARGIN));
        var width = layout.PreferredWidth;
        var scale = width > room && width > 0f ? room / width : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    private static HorizontalLayoutGroup? Rows(SceneObject group) =>
        group.IsAlive() ? group.Get<TargetGoalUIBundleItem>()?.contentTransform?.Owner.Get<HorizontalLayoutGroup>() : null;

    private static float WidthOf(SceneObject group) => group.Get<RectTransform>()?.SizeDelta.X ?? 0f;

    private static float TitleWidth(SceneObject group)
    {
        var bundle = group.Get<TargetGoalUIBundleItem>();
        var title = bundle?.titleText is { } t && t.SceneObject.ActiveSelf ? t : bundle?.titleTextNonRomanic;
        return title?.PreferredWidth ?? 0f;
    }

    private static void SetWidth(SceneObject group, HorizontalLayoutGroup rows, float width)
    {
        if (group.Get<RectTransform>() is { } box) box.SizeDelta = new System.Numerics.Vector2(width, box.SizeDelta.Y);
        rows.RectTransform.SizeDelta = new System.Numerics.Vector2(width, rows.RectTransform.SizeDelta.Y);
    }

    /// <summary>Copies of a group's records; level 27 of "Velmoran", board 0, reads 14 in the first and 9 in the third.</summary>
    public static List<QuantitySprite> CopyQuantities(List<QuantitySprite> records, string map, int levelNumber, int boardIndex)
    {
        var fixedQuantities = map == "Velmoran" && levelNumber == 27 && boardIndex == 0;
        var copies = new List<QuantitySprite>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var quantity = records[i].quantity;
            if (fixedQuantities && i == 0) quantity = "14";
            else if (fixedQuantities && i == 2) quantity = "9";
            copies.Add(new QuantitySprite(quantity, records[i].sprite));
        }
        return copies;
    }
}

/// <summary>
/// What is left of each HUD goal, one row per goal as "done/target": the targets come from the play context's goal
/// groups, the counts from the HUD's goal frames.
/// </summary>
public sealed class RemainGoalUIConfigurator : Component
{
    public const float GOAL_TEXT_PROGRESS = 0.5f;

    public RemainGoalTemplateByGoalNumConfig[] rowTemplates = Array.Empty<RemainGoalTemplateByGoalNumConfig>();
    public ObjectTemplate? separatorTemplate;
    public Transform? goalsContent;
    public Label? goalText;
    public List<int> targetQuantities = new();
    public int targetQuantityIndex;
    public ObjectTemplate? appliedRowTemplate;

    public void InitComponent()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var manager = BoardEngineLinks.Manager;
        var board = manager?.ActiveBoard?.levelPosition ?? 0;
        targetQuantities = context?.goals != null && context.goals.TryGetValue(board, out var groups) ? TargetsOf(groups) : new List<int>();
        targetQuantityIndex = 0;
        var progress = manager?.WinConditions?.CalculateObjectiveProgress() ?? 0f;
        goalText?.SceneObject.SetActive(progress >= GOAL_TEXT_PROGRESS);
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        var goals = hud?.goalsObjects ?? new List<SceneObject>();
        appliedRowTemplate = null;
        foreach (var config in rowTemplates)
            if (config.goalNum == goals.Count)
            {
                appliedRowTemplate = config.goalTemplate;
                break;
            }
        for (var i = 0; i < goals.Count; i++)
        {
            if (i > 0 && separatorTemplate != null && goalsContent != null) World.Current.Instantiate(separatorTemplate, goalsContent);
            AddRow(goals[i]);
        }
    }

    /// <summary>Every quantity of every group in order, as an integer (0 for a text that is not a number).</summary>
    public static List<int> TargetsOf(List<GoalWinConditionData> groups)
    {
        var list = new List<int>();
        foreach (var group in groups)
            foreach (var record in group.goals)
                list.Add(ParseNumber(record.quantity));
        return list;
    }

    public static int ParseNumber(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// The count a HUD label stands for: "x/..." is the target less x, a plain number is the count itself; a count
    /// above the target, or below 0 (a goal gone past its target), is 0.
    /// </summary>
    public static int CountFromLabel(string? label, int target)
    {
        label ??= "";
        var slash = label.IndexOf('/');
        var count = slash >= 0 ? target - ParseNumber(label[..slash]) : ParseNumber(label);
        return count > target || count < 0 ? 0 : count;
    }

    public int GetNextTargetQuantity()
    {
        if (targetQuantityIndex < targetQuantities.Count) return targetQuantities[targetQuantityIndex++];
        var message = "GetNextTargetQuantity Out of range " + targetQuantityIndex;
        Debug.LogError(message);
        QuorCasual.AppManager.ApteligentController.SendBreadCrum(message);
        targetQuantityIndex++;
        return 0;
    }

    private void AddRow(SceneObject? hudGoal)
    {
        if (!hudGoal.IsAlive() || appliedRowTemplate == null || goalsContent == null) return;
        var row = World.Current.Instantiate(appliedRowTemplate, goalsContent);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        if (row.Get<GoalUIItem>() is not { } item)
        {
            World.Current.Destroy(row);
            return;
        }
        if (hudGoal!.Get<GoalFrame>() is { } frame)
        {
            // A goal the play context's groups do not list (one a level feature adds, as a canister's) has its own target.
            var target = targetQuantityIndex >= targetQuantities.Count && frame.tilePair != null ? frame.tilePair.number : GetNextTargetQuantity();
            item.Configure(frame.image?.Sprite, CountFromLabel(frame.label?.Text, target), target, true);
            return;
        }
        // A versus level's goal: the cells the player still has to own, of the cells to own.
        if (hudGoal.Get<VersusGoalFrameUI>() is { } versus)
        {
            var target = GetNextTargetQuantity();
            var left = ParseNumber(versus.playerTilesRemainingCount?.Text);
            item.Configure(versus.tileIcon?.Sprite, left > target ? 0 : left, target, true);
        }
    }
}
