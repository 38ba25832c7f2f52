using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace QuorCasual.Demo;

/// <summary>
/// A tour of the window framework: three connected screens (home, robot bay, planet map) with "next" and "back"
/// buttons, and pop-ups that stack over them (options, then about) and close again, all with their clips.
/// </summary>
public static class WindowsDemo
{
    public const string SceneName = "Windows";

    [DemoScene(SceneName, Order = 10)]
    public static void Build(Scene scene)
    {
        InstallContent();
        // Windows are driven from the first frame, once the scene's objects exist.
        _ = new SceneObject("Windows Demo").Add<Starter>();
    }

    private sealed class Starter : Component
    {
        protected override void OnStart()
        {
            var manager = WindowManager.Instance!;
            if (!manager.Initialized) manager.Init(WindowId.HomeMain);
            else manager.NavigateTo(WindowId.HomeMain, null, NavigationActionPriority.ExecuteWhenReady);
        }
    }

    /// <summary>Puts the tour's content into the catalogue's windows in place of the game's (before they are first loaded).</summary>
    public static void InstallContent()
    {
        WindowCatalogue.ReplaceContent(WindowId.HomeMain, root => Screen(root, "demo_windows_home", WindowId.MekkanBayMain));
        WindowCatalogue.ReplaceContent(WindowId.MekkanBayMain, root => Screen(root, "demo_windows_hub", WindowId.MapMain));
        WindowCatalogue.ReplaceContent(WindowId.MapMain, root => Screen(root, "demo_windows_map", WindowId.None));
        WindowCatalogue.ReplaceContent(WindowId.OptionsPopup, root => Popup(root, "demo_windows_options", WindowId.AboutPopup));
        WindowCatalogue.ReplaceContent(WindowId.AboutPopup, root => Popup(root, "demo_windows_about", WindowId.None));
    }

    private static void Screen(SceneObject root, string titleKey, WindowId next)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        var title = WindowCatalogue.Text("Title", content, titleKey, 96);
        title.RectTransform.AnchoredPosition = new Vector2(0, 560);
        var y = 120f;
        if (next != WindowId.None)
        {
            Button(content, "Next", "demo_windows_next", y).Add<NavigateTo>().windowId = next;
            y -= 200;
        }
        Button(content, "Popup", "demo_windows_popup", y).Add<NavigateTo>().windowId = WindowId.OptionsPopup;
        y -= 200;
        BackInput(Button(content, "Back", "demo_windows_back", y));
    }

    private static void Popup(SceneObject root, string titleKey, WindowId stack)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!;
        var title = WindowCatalogue.Text("Title", panel, titleKey, 64);
        title.RectTransform.AnchoredPosition = new Vector2(0, 240);
        var y = 40f;
        if (stack != WindowId.None)
        {
            Button(panel, "Stack", "demo_windows_stack", y).Add<NavigateTo>().windowId = stack;
            y -= 180;
        }
        BackInput(Button(panel, "Close", "demo_windows_close", y));
    }

    /// <summary>A back button that the device back key (Escape) presses too.</summary>
    private static void BackInput(SceneObject button)
    {
        var input = button.Add<InputWindowNavigation>();
        input.backButton = true;
        input.isBackButton = true;
    }

    /// <summary>A button whose click calls the navigation component added to it (bound once it is added).</summary>
    private static SceneObject Button(SceneObject parent, string name, string key, float y)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Color = new Color(0.25f, 0.55f, 0.85f);
        image.RectTransform.SizeDelta = new Vector2(560, 140);
        image.RectTransform.AnchoredPosition = new Vector2(0, y);
        var button = image.Add<Button>();
        button.TargetGraphic = image;
        var label = WindowCatalogue.Text("Label", image.SceneObject, key, 52);
        label.RectTransform.SizeDelta = new Vector2(540, 120);
        label.RaycastTarget = false;
        image.Add<ClickBinder>().button = button;
        return image.SceneObject;
    }

    /// <summary>Binds a button's click to the navigation component on the same object when it starts.</summary>
    private sealed class ClickBinder : Component
    {
        public Button? button;

        protected override void OnStart()
        {
            if (button == null) return;
            if (Get<NavigateTo>() is { } nav) button.OnClick.AddListener(nav.navigateTo);
            if (Get<BackButton>() is { } back) button.OnClick.AddListener(back.Back);
        }
    }
}
