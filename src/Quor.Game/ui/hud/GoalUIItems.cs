using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>The goal row template a goals-left pop-up uses for a number of HUD goals.</summary>
public sealed class RemainGoalTemplateByGoalNumConfig
{
    public int goalNum;
    public ObjectTemplate? goalTemplate;
}

/// <summary>The titled group template a level-goals pop-up uses for a goal's configuration identifier.</summary>
public sealed class TargetGoalUIConfig
{
    public string id = "";
    public ObjectTemplate? goalTemplate;
}

/// <summary>One goal row of a pop-up: the goal's picture, its count or text, and a done or not-done mark.</summary>
public sealed class GoalUIItem : Component
{
    public Image? image;
    public Label? countRichText;
    public SceneObject? completedImage;
    public SceneObject? notCompletedImage;

    /// <summary>A count row "n/target": n is what is left when <paramref name="remainCount"/> is set, the count otherwise; done once n reaches the target.</summary>
    public void Configure(Sprite? sprite, int currentCount, int targetCount, bool remainCount)
    {
        if (image != null) image.Sprite = sprite;
        var n = remainCount ? targetCount - currentCount : currentCount;
        if (countRichText != null) countRichText.Text = HudNumbers.Plain(n) + "/" + HudNumbers.Plain(targetCount);
        Mark(n >= targetCount);
    }

    /// <summary>A text row of the level's goal list.</summary>
    public void Configure(Sprite? sprite, string text, bool completed)
    {
        if (image != null) image.Sprite = sprite;
        if (countRichText != null) countRichText.Text = text;
        Mark(completed);
    }

    private void Mark(bool completed)
    {
        completedImage?.SetActive(completed);
        notCompletedImage?.SetActive(!completed);
    }

    /// <summary>A row copied from a live template row points at its own picture, text and marks.</summary>
    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        image = map(image) as Image;
        countRichText = map(countRichText) as Label;
        completedImage = map(completedImage) as SceneObject;
        notCompletedImage = map(notCompletedImage) as SceneObject;
    }
}

/// <summary>A titled group of goal rows: the translated title (the plain text in scripts the rich text cannot show) and one row per goal.</summary>
public sealed class TargetGoalUIBundleItem : Component
{
    public GoalUIItem? singleGoalTemplate;
    public Label? titleText;
    public Label? titleTextNonRomanic;
    public Transform? contentTransform;

    protected override void OnCreate() => contentTransform ??= Transform;

    public void Configure(string title, List<QuantitySprite> itemsData)
    {
        var translated = LocalizedTexts.Translate(title);
        var latin = LocalizedTexts.IsRomanic();
        var shown = latin ? titleText : titleTextNonRomanic;
        var hidden = latin ? titleTextNonRomanic : titleText;
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            shown.Text = translated;
        }
        hidden?.SceneObject.SetActive(false);
        var template = singleGoalTemplate.OrNull()?.SceneObject;
        foreach (var item in itemsData) AddGoalItem(template, item);
    }

    /// <summary>One row under the content; nothing for a missing item, template, picture or quantity.</summary>
    public void AddGoalItem(SceneObject? goalItemTemplate, QuantitySprite? itemData)
    {
        if (itemData == null || goalItemTemplate == null || itemData.sprite == null || string.IsNullOrEmpty(itemData.quantity)) return;
        var row = World.Current.Instantiate(goalItemTemplate, contentTransform ?? Transform);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        if (row.Get<GoalUIItem>() is not { } goal)
        {
            World.Current.Destroy(row);
            return;
        }
        goal.Configure(itemData.sprite, itemData.quantity, false);
    }
}
