using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The publisher's products window: a panel that shows its template as it is, the title, a line about the
/// publisher's other games and a close button. Configuring it changes nothing, whatever the opener passes.
/// </summary>
public sealed class MorrowProductsWindowConfigurator : WindowViewConfigurator
{
    public const string TITLE_KEY = "morrow_products_title";
    public const string TEXT_KEY = "morrow_products_text";

    /// <summary>The window's template: its panel, texts and close button.</summary>
    public static void Build(SceneObject root)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(880, 820), Vector2.Zero);
        var holder = panel.SceneObject;
        root.Add<HalvaneWindowLogic>();
        root.Add<MorrowProductsWindowConfigurator>();
        WindowViews.Text(holder, "Title", TITLE_KEY, 64, new Vector2(0, 300), 700).Color = WindowViews.TitleColor;
        var text = WindowViews.Text(holder, "Text", TEXT_KEY, 42, new Vector2(0, 40), 720);
        text.RectTransform.SizeDelta = new Vector2(720, 42 * 1.6f * 3);
        text.Color = WindowViews.SoftColor;
        WindowViews.Button(holder, "OK", "window_ok", new Vector2(0, -270), new Vector2(420, 130), "Blue", Close);
        WindowViews.CloseButton(holder, new Vector2(365, 335), 110, Close);
    }

    private static void Close() => WindowManager.Instance?.ClosePopup(WindowId.MorrowProductsWindow, NavigationActionPriority.ExecuteWhenReady);
}
