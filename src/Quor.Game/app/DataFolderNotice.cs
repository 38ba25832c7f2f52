using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace QuorCasual.AppManager;

/// <summary>
/// A strip across the top of every screen telling the player what became of their data: that the data folder cannot
/// be written and nothing is saved (for the whole run, taking no touches), or that the stored progress could not be
/// read and was kept aside (until the player taps it). It lives under the application manager, so scene changes keep it.
/// </summary>
public sealed class DataFolderNotice : Component
{
    /// <summary>The strip's height in the reference resolution of the windows.</summary>
    public const float HEIGHT = 230f;

    public Label? label;

    /// <summary>Shows a strip holding the text, <paramref name="below"/> strips from the top; a closable one goes away at a tap on it.</summary>
    public static DataFolderNotice Show(SceneObject owner, string text, bool closable = false, int below = 0)
    {
        var canvas = Canvas.Create("Data folder notice");
        canvas.SortingOrder = 150;
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        canvas.SceneObject.Transform.SetParent(owner.Transform, false);
        var strip = WindowCatalogue.Element<Image>("Strip", canvas.SceneObject);
        strip.RaycastTarget = closable;
        strip.Color = closable ? new Color(0.1f, 0.2f, 0.42f, 0.94f) : new Color(0.42f, 0.07f, 0.1f, 0.92f);
        strip.RectTransform.AnchorMin = new Vector2(0f, 1f);
        strip.RectTransform.AnchorMax = new Vector2(1f, 1f);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
        strip.RectTransform.SizeDelta = new Vector2(0f, HEIGHT);
        strip.RectTransform.AnchoredPosition = new Vector2(0f, -HEIGHT * below);
        var message = WindowCatalogue.Element<Label>("Message", strip.SceneObject);
        message.RaycastTarget = false;
        message.RectTransform.StretchToParent();
        message.RectTransform.SizeDelta = new Vector2(-60f, -20f);
        message.Text = text;
        message.FontSize = 36;
        message.Color = new Color(1f, 0.95f, 0.9f);
        message.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        message.HorizontalOverflow = Quor.Engine.Text.HorizontalWrapMode.Wrap;
        var notice = canvas.SceneObject.Add<DataFolderNotice>();
        notice.label = message;
        if (closable) strip.SceneObject.Add<Button>().OnClick.AddListener(notice.Close);
        return notice;
    }

    /// <summary>Takes the strip off the screen.</summary>
    public void Close()
    {
        if (this.IsAlive()) World.Current.Destroy(SceneObject);
    }
}
