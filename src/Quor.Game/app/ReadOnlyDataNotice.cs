using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace QuorCasual.AppManager;

/// <summary>
/// A strip across the top of every screen, for the whole run, telling the player that the data folder cannot be
/// written and that nothing is saved. It lives under the application manager, so scene changes keep it, and it
/// takes no touches.
/// </summary>
public sealed class ReadOnlyDataNotice : Component
{
    public Label? label;

    public static ReadOnlyDataNotice Show(SceneObject owner, string text)
    {
        var canvas = Canvas.Create("Read-only data notice");
        canvas.SortingOrder = 150;
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        canvas.SceneObject.Transform.SetParent(owner.Transform, false);
        var strip = WindowCatalogue.Element<Image>("Strip", canvas.SceneObject);
        strip.RaycastTarget = false;
        strip.Color = new Color(0.42f, 0.07f, 0.1f, 0.92f);
        strip.RectTransform.AnchorMin = new Vector2(0f, 1f);
        strip.RectTransform.AnchorMax = new Vector2(1f, 1f);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
        strip.RectTransform.SizeDelta = new Vector2(0f, 230f);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        var message = WindowCatalogue.Element<Label>("Message", strip.SceneObject);
        message.RaycastTarget = false;
        message.RectTransform.StretchToParent();
        message.RectTransform.SizeDelta = new Vector2(-60f, -20f);
        message.Text = text;
        message.FontSize = 36;
        message.Color = new Color(1f, 0.95f, 0.9f);
        message.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        message.HorizontalOverflow = Quor.Engine.Text.HorizontalWrapMode.Wrap;
        var notice = canvas.SceneObject.Add<ReadOnlyDataNotice>();
        notice.label = message;
        return notice;
    }
}
