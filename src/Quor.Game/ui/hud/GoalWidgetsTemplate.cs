using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's widgets for goals the goal frames do not show, as built in code: the sequence goal's text panel
/// (a template the HUD instantiates in a goal frame's place) and the pipe counter under the moves box.
/// </summary>
public static class GoalWidgetsTemplate
{
    public static readonly ObjectTemplate SequencePanelTemplate = new("Sequence Panel", BuildSequencePanel);

    /// <summary>Adds the widgets to the HUD; the moves box carries the pipe counter.</summary>
    public static void Build(GameUiController controller, SceneObject movesBox)
    {
        controller.SequenceUIPanelTemplate = SequencePanelTemplate;
        BuildPipeCounter(movesBox);
    }

    private static void BuildSequencePanel(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(GameUiTemplate.GOAL_SPACING - 10, GameUiTemplate.GOAL_ROW_HEIGHT);
        // The HUD sizes the panel like a goal frame; its body is wider and grows rightwards from the frame's left edge.
        var body = RectTransform.Create("Body", root.Transform);
        body.AnchorMin = body.AnchorMax = new Vector2(0f, 0.5f);
        body.Pivot = new Vector2(0f, 0.5f);
        body.SizeDelta = new Vector2(GameUiTemplate.GOAL_SPACING * 1.8f, GameUiTemplate.GOAL_ROW_HEIGHT);
        body.AnchoredPosition = Vector2.Zero;
        var back = WindowCatalogue.Element<Image>("Back", body.SceneObject);
        back.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        back.Color = GameUiTemplate.BoxTint;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.StretchToParent();
        var label = WindowCatalogue.Element<Label>("Text", body.SceneObject);
        label.RichText = false;
        label.FontSize = 34;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.Color = GameUiTemplate.MovesColor;
        label.RectTransform.StretchToParent();
        root.Add<SequenceWinCondUI>().text = label;
    }

    /// <summary>A pipe badge with "x" and the delayed moves, hidden until pipes are matched.</summary>
    private static void BuildPipeCounter(SceneObject movesBox)
    {
        var holder = RectTransform.Create("Pipe Counter", movesBox.Transform);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0f);
        holder.SizeDelta = new Vector2(190, 70);
        holder.AnchoredPosition = new Vector2(0, -44);
        var badge = RectTransform.Create("Counter", holder.Transform);
        badge.StretchToParent();
        var back = WindowCatalogue.Element<Image>("Back", badge.SceneObject);
        back.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        back.Color = new Color(0.2f, 0.55f, 0.45f);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.StretchToParent();
        var icon = WindowCatalogue.Element<Image>("Icon", badge.SceneObject);
        icon.Sprite = GameArt.Get(PipeArt.PipePath(0));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(64, 64);
        icon.RectTransform.AnchoredPosition = new Vector2(-50, 0);
        var locked = WindowCatalogue.Element<Image>("Locked", badge.SceneObject);
        locked.Sprite = GameArt.Get(GameArt.IconPath("Lock"));
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;
        locked.RectTransform.SizeDelta = new Vector2(34, 34);
        locked.RectTransform.AnchoredPosition = new Vector2(-78, 22);
        var text = WindowCatalogue.Element<Label>("Text", badge.SceneObject);
        text.RichText = false;
        text.FontSize = 44;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.RectTransform.SizeDelta = new Vector2(110, 60);
        text.RectTransform.AnchoredPosition = new Vector2(30, 0);
        var counter = badge.SceneObject.Add<GenericCounter>();
        counter.uiText = text;
        counter.lockedImage = locked.SceneObject;
        counter.iconImage = icon;
        locked.SceneObject.SetActive(false);
        badge.SceneObject.SetActive(false);
        holder.SceneObject.Add<PipeCounterController>();
    }
}
