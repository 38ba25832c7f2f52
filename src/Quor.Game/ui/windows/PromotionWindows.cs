/*
 * Hands the window catalogue one content builder for each of the three promotion-related windows.
 * The two builders written here work alike: each takes the window's root, sizes and paints its
 * ready-made panel through a shared helper, then adds a logic component and a view component to
 * the root. The texts, buttons and containers they create are stored in the view's fields, while
 * button presses go to the logic's methods. The products window is built by its own configurator.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Promotions;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The interstitial pop-up, which shows promotions one after another, the video reward pop-up, which has no video
/// service here, and the publisher products window.
/// </summary>
public static class PromotionWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.InterstitialPopup, BuildInterstitial);
        WindowCatalogue.SetContent(WindowId.VideoRewardPopup, BuildVideoReward);
        WindowCatalogue.SetContent(WindowId.MorrowProductsWindow, MorrowProductsWindowConfigurator.Build);
    }

    private static SceneObject Panel(SceneObject root, Vector2 size)
    {
        // Both null-forgiving marks are a precondition: the root must already hold a child at this
        // path with an Image on it, otherwise the next line that uses the panel throws.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, Vector2.Zero);
        return panel.SceneObject;
    }

    private static void BuildInterstitial(SceneObject root)
    {
        var panel = Panel(root, new Vector2(900, 1200));
        var logic = root.Add<InterstitialPopupWindowLogic>();
        var view = root.Add<InterstitialPopupConfigurator>();
        var container = RectTransform.Create("Container", panel.Transform);
        container.StretchToParent();
        view.container = container.Transform;
        WindowViews.CloseButton(panel, new Vector2(385, 535), 110, logic.ClosePopup);
    }

    private static void BuildVideoReward(SceneObject root)
    {
        var panel = Panel(root, new Vector2(880, 900));
        var logic = root.Add<VideoRewardWindowLogic>();
        var view = root.Add<VideoRewardWindowConfigurator>();
        view.headline = WindowViews.Text(panel, "Headline", "videoreward_title", 60, new Vector2(0, 330), 760);
        view.headline.Color = WindowViews.TitleColor;
        var watchVideo = WindowViews.Text(panel, "Watch Video", "videoreward_text", 42, new Vector2(0, 60), 760);
        // Sets the text box explicitly to 760 wide and 42 × 1.6 × 2 = 134.4 high.
        watchVideo.RectTransform.SizeDelta = new Vector2(760, 42 * 1.6f * 2);
        view.watchVideoText = watchVideo.SceneObject;
        view.playButton = WindowViews.Button(panel, "Play", "event_play", new Vector2(0, -250), new Vector2(420, 130), "Green", logic.ShowVideo).SceneObject;
        // Shares the exact position and size of the Play button, so the two cover each other when
        // both are active; the view gets both objects to switch between them.
        view.okButton = WindowViews.Button(panel, "OK", "window_ok", new Vector2(0, -250), new Vector2(420, 130), "Blue", logic.ClosePopup).SceneObject;
        var group = RectTransform.Create("Count Down", panel.Transform);
        view.countDownGroup = group.SceneObject;
        view.countDownText = WindowViews.Written(group.SceneObject, "Text", 48, new Vector2(0, 60), 600);
        WindowViews.CloseButton(panel, new Vector2(365, 385), 110, logic.ClosePopup);
    }
}
