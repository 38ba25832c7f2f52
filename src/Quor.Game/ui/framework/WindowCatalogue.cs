using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// The one place where the window catalogue is made: the settings asset, the database (one record per
/// <see cref="WindowId"/>, screens joined as the game navigates), the canvas template and every window's template
/// with its animator. A window template is a full-screen root (rectangle, canvas group, animator) with a base look
/// (a backdrop for screens; a dimmed, capture-ready background and a centred panel for pop-ups); the game's windows
/// plug their own content, logic and configurator in through <see cref="SetContent"/> and never touch the rest.
/// </summary>
public static class WindowCatalogue
{
    public const string CanvasPath = "WindowManager/Canvas";
    public const string WindowsFolder = "Windows/";
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public const float ScreenLength = 0.3f;
    public const float PopupInLength = 0.25f;
    public const float PopupOutLength = 0.2f;

    /// <summary>The screens of the game and their depth in the flow chart.</summary>
    private static readonly (WindowId Id, int Level, bool CantGoBack, bool ClearHistory)[] screens =
    {
        (WindowId.Splash, 0, true, false),
        (WindowId.AgeConfirmMain, 0, true, true),
        (WindowId.Empty, 0, true, false),
        (WindowId.HomeMain, 1, false, true),
        (WindowId.MekkanBayMain, 2, false, false),
        (WindowId.MapMain, 3, false, false),
        (WindowId.EventMain, 3, false, false),
        (WindowId.GameMain, 4, true, false),
    };

    /// <summary>
    /// Pop-ups that only make sense over a level. The event map's own pop-ups (try again, keep playing) are not among
    /// them: the map's flow opens them and waits for them to hide.
    /// </summary>
    private static readonly WindowId[] levelPopups =
    {
        WindowId.PausePopup, WindowId.ObjectivePopup, WindowId.FreeFallPopup, WindowId.WinPopup, WindowId.LosePopup,
        WindowId.SoftLosePopup, WindowId.SoftLosePopupConsumable, WindowId.LoseMissionExpertPopup, WindowId.QuitLevelPopup,
        WindowId.EventWinPopup, WindowId.EventLosePopup, WindowId.EventSoftLosePopup,
    };

    /// <summary>The pop-ups that only make sense over a level, in the order the catalogue lists them.</summary>
    public static IReadOnlyList<WindowId> LevelPopups => levelPopups;

    /// <summary>Pop-ups that a plain back must not close: they end a level or need an answer.</summary>
    private static readonly WindowId[] notDismissable =
    {
        WindowId.ObjectivePopup, WindowId.FreeFallPopup, WindowId.WinPopup, WindowId.LosePopup, WindowId.SoftLosePopup,
        WindowId.SoftLosePopupConsumable, WindowId.LoseMissionExpertPopup, WindowId.EventWinPopup, WindowId.EventLosePopup,
        WindowId.EventSoftLosePopup, WindowId.DataConflictPopup, WindowId.LoadingPopup, WindowId.ConnectionLostPopup,
        WindowId.InterstitialPopup,
    };

    private static readonly Dictionary<WindowId, Action<SceneObject>> contents = new();
    private static readonly Dictionary<WindowId, List<GUIAnimation>> customAnimations = new();

    static WindowCatalogue() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () =>
    {
        contents.Clear();
        customAnimations.Clear();
    });

    /// <summary>
    /// Plugs a window's own content (views, logic, configurator) into its template. A window takes one content: the
    /// same content again changes nothing, another one is refused (<see cref="ReplaceContent"/> swaps it on purpose).
    /// </summary>
    public static void SetContent(WindowId window, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (contents.TryGetValue(window, out var existing))
        {
            if (existing.Equals(build)) return;
            throw new InvalidOperationException("The window " + window + " already has its content (" + existing.Method.Name + "); it is not replaced by " + build.Method.Name);
        }
        contents[window] = build;
    }

    /// <summary>Puts another content into a window in place of the one it had (a demo dressing the game's windows).</summary>
    public static void ReplaceContent(WindowId window, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        contents[window] = build;
    }

    /// <summary>Replaces the default animation records of a window (before the database is made).</summary>
    public static void SetAnimations(WindowId window, List<GUIAnimation> animations) => customAnimations[window] = animations;

    public static string TemplatePathOf(WindowId window) => WindowsFolder + window;

    public static bool IsScreen(WindowId window)
    {
        foreach (var s in screens)
            if (s.Id == window) return true;
        return false;
    }

    /// <summary>Registers the settings, the database, the canvas and the window templates when they are not registered yet.</summary>
    public static void EnsureInstalled()
    {
        if (!ResourceLibrary.Exists(WindowManagerSettingsManager.SettingsAssetName))
            ResourceLibrary.RegisterFactory(WindowManagerSettingsManager.SettingsAssetName, static () => CreateSettings());
        if (ResourceLibrary.Exists(WindowManagerDatabase.AssetName)) return;
        ResourceLibrary.RegisterFactory(WindowManagerDatabase.AssetName, static () => CreateDatabase());
    }

    public static WindowManagerSettings CreateSettings() => new()
    {
        databasePath = WindowManagerDatabase.AssetName,
        canvasPath = CanvasPath,
        windowsPath = WindowsFolder,
        initPosition = Vector3.Zero,
        // The screens around the current one load as soon as it is shown, and every window stays loaded once
        // loaded: the whole catalogue is small.
        preloadManagement = new MemoryManagement(WindowCategory.Connected, -1f),
        unloadManagement = new MemoryManagement(WindowCategory.All, -1f),
        effectDownSampleFactor = 2,
        stopAllRoutines = true,
        cancelAllInvokes = true,
    };

    /// <summary>The database: the canvas template and one record per window id, screens first, then pop-ups in id order.</summary>
    public static WindowManagerDatabase CreateDatabase()
    {
        ResourceLibrary.Register(CanvasPath, new ObjectTemplate("Canvas", BuildCanvas));
        var database = new WindowManagerDatabase { canvas = ResourceLibrary.LoadTemplate(CanvasPath) };
        foreach (var s in screens)
        {
            var connections = new List<WindowId>();
            foreach (var other in screens)
                if (other.Id != s.Id) connections.Add(other.Id);
            var record = new WindowData(WindowType.Navigation, TemplatePathOf(s.Id), s.Id, AnimationsOf(s.Id, true), connections,
                s.Level, s.CantGoBack, s.ClearHistory, false, new List<WindowId>(), 0, false, new List<WindowId>(),
                new List<WindowId>(), NavigationQueueAction.Enqueue, null);
            database.WindowsData.Add(record);
        }
        foreach (var id in Enum.GetValues<WindowId>())
        {
            if (id == WindowId.None || IsScreen(id)) continue;
            var allowed = Array.IndexOf(levelPopups, id) >= 0 ? new List<WindowId> { WindowId.GameMain } : new List<WindowId>();
            var record = new WindowData(WindowType.Popup, TemplatePathOf(id), id, AnimationsOf(id, false), new List<WindowId>(),
                0, false, false, false, new List<WindowId>(), 0, Array.IndexOf(notDismissable, id) < 0, allowed,
                new List<WindowId>(), NavigationQueueAction.Enqueue, null);
            database.WindowsData.Add(record);
        }
        foreach (var record in database.WindowsData)
        {
            var r = record;
            ResourceLibrary.Register(r.templatePath, new ObjectTemplate(r.windowId.ToString(), root => BuildWindow(root, r)));
        }
        return database;
    }

    /// <summary>The default records: screens slide and fade, pop-ups pop; all of them hold still while open.</summary>
    public static List<GUIAnimation> AnimationsOf(WindowId id, bool screen)
    {
        if (customAnimations.TryGetValue(id, out var custom)) return custom;
        static string Name(GUIAnimationContext c) => c + "_" + WindowId.None;
        if (id == WindowId.Splash)
        {
            return new List<GUIAnimation>
            {
                new(GUIAnimationContext.Entry, WindowClips.FadeIn(Name(GUIAnimationContext.Entry), 0.5f), 0f),
                new(GUIAnimationContext.Loop, WindowClips.Hold(Name(GUIAnimationContext.Loop), 2f), 0f),
                new(GUIAnimationContext.Exit, WindowClips.FadeOut(Name(GUIAnimationContext.Exit), 0.4f), 0f),
            };
        }
        if (screen)
        {
            return new List<GUIAnimation>
            {
                new(GUIAnimationContext.Entry, WindowClips.ScreenIn(Name(GUIAnimationContext.Entry), ScreenLength, fromLeft: false), 0f),
                new(GUIAnimationContext.EntryReturning, WindowClips.ScreenIn(Name(GUIAnimationContext.EntryReturning), ScreenLength, fromLeft: true), 0f),
                new(GUIAnimationContext.Loop, WindowClips.Hold(Name(GUIAnimationContext.Loop), 3f), 0f),
                new(GUIAnimationContext.Exit, WindowClips.ScreenOut(Name(GUIAnimationContext.Exit), ScreenLength, toRight: false), 0f),
                new(GUIAnimationContext.ExitReturning, WindowClips.ScreenOut(Name(GUIAnimationContext.ExitReturning), ScreenLength, toRight: true), 0f),
            };
        }
        return new List<GUIAnimation>
        {
            new(GUIAnimationContext.Entry, WindowClips.PopupIn(Name(GUIAnimationContext.Entry), PopupInLength), 0f),
            new(GUIAnimationContext.Loop, WindowClips.Hold(Name(GUIAnimationContext.Loop), 2.5f), 0f),
            new(GUIAnimationContext.Exit, WindowClips.PopupOut(Name(GUIAnimationContext.Exit), PopupOutLength), 0f),
        };
    }

    public const string ContentPath = "Content";

    // ---- Templates ----

    private static void BuildCanvas(SceneObject root)
    {
        root.Add<RectTransform>();
        var canvas = root.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        CanvasScalerController.KeepReferenceWhole(root);
        // The windows' buttons take the finger wherever the game is: the canvas outlives every scene.
        new SceneObject("EventSystem", root.Transform).Add<EventSystem>();
    }

    private static void BuildWindow(SceneObject root, WindowData record)
    {
        var rect = root.Add<RectTransform>();
        rect.StretchToParent();
        root.Add<CanvasGroup>();
        if (record.windowId == WindowId.Empty) BuildEmptyLook(root);
        else if (record.windowType == WindowType.Navigation) BuildScreenLook(root);
        else BuildPopupLook(root);
        WindowClips.AddAnimator(root, record.windowId, record.animations);
        if (contents.TryGetValue(record.windowId, out var content)) content(root);
        else if (record.windowId == WindowId.Splash) BuildSplash(root);
        else if (record.windowId != WindowId.Empty) BuildPlaceholder(root, record);
    }

    public static readonly Color ScreenColor = new(0.07f, 0.09f, 0.15f);
    public static readonly Color PanelColor = new(0.18f, 0.22f, 0.34f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);

    private static void BuildScreenLook(SceneObject root)
    {
        var backdrop = Element<Image>("Backdrop", root);
        backdrop.RectTransform.StretchToParent();
        backdrop.Color = ScreenColor;
        var content = RectTransform.Create(ContentPath, root.Transform);
        content.StretchToParent();
    }

    /// <summary>The screen shown while nothing is: it covers nothing, so the scene behind stays visible.</summary>
    private static void BuildEmptyLook(SceneObject root)
    {
        var content = RectTransform.Create(ContentPath, root.Transform);
        content.StretchToParent();
    }

    private static void BuildPopupLook(SceneObject root)
    {
        var dim = Element<Image>("Dim", root);
        dim.RectTransform.StretchToParent();
        dim.Color = DimColor;
        var capture = Element<RawImage>("Background Effect", root);
        capture.RectTransform.StretchToParent();
        capture.Color = new Color(1f, 1f, 1f, 0f);
        capture.RaycastTarget = false;
        root.Add<PopupWindowView>().backgroundEffectImage = capture;
        var panel = Element<Image>(WindowClips.PanelPath, root);
        panel.Color = PanelColor;
        panel.RectTransform.SizeDelta = new Vector2(880, 720);
    }

    /// <summary>
    /// The splash until the start-up sequence brings its own: the game's name over a calm backdrop, shown for
    /// <see cref="SplashPlaceholder.ShowSeconds"/>, then the empty screen lets the scene behind be seen.
    /// </summary>
    private static void BuildSplash(SceneObject root)
    {
        root.Add<SplashPlaceholder>();
        var content = root.FindChild(ContentPath)!;
        var title = Text("Title", content, "splash_title", 120);
        title.RectTransform.AnchoredPosition = new Vector2(0, 120);
        title.Color = new Color(0.55f, 0.85f, 1f);
        var subtitle = Text("Subtitle", content, "splash_subtitle", 44);
        subtitle.RectTransform.AnchoredPosition = new Vector2(0, -60);
        subtitle.Color = new Color(0.8f, 0.85f, 0.95f);
    }

    /// <summary>A plain (every script) centred label that translates its key.</summary>
    public static Label Text(string name, SceneObject parent, string key, float size)
    {
        var label = Element<Label>(name, parent);
        label.RichText = false;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectTransform.SizeDelta = new Vector2(960, size * 1.6f);
        label.Add<Localize>().key = key;
        return label;
    }

    /// <summary>What a window shows until its own issue plugs real content in.</summary>
    private static void BuildPlaceholder(SceneObject root, WindowData record)
    {
        var parent = record.windowType == WindowType.Navigation ? root.FindChild(ContentPath)! : root.FindChild(WindowClips.PanelPath)!;
        Text("Title", parent, "window_coming_soon", 56);
        root.Add<PlaceholderConfigurator>();
        // A way back out of a window that has nothing else yet; a pop-up closes even when it cannot be dismissed.
        var popup = record.windowType != WindowType.Navigation;
        var at = popup ? new Vector2(0, -220) : new Vector2(0, -600);
        var back = Windows.WindowViews.Button(parent, "Back", "window_back", at, new Vector2(360, 140), "Blue", () => { });
        var target = back.SceneObject.Add<BackButton>();
        target.force = popup;
        back.OnClick.AddListener(target.Back);
        // The back key closes such a pop-up; a screen's back key stays with the screens around it.
        if (popup) Windows.WindowViews.AnswerBackKey(back);
    }

    /// <summary>Keeps what the opener of a placeholder window passed, as the window's own configurator will.</summary>
    public sealed class PlaceholderConfigurator : WindowViewConfigurator
    {
    }

    /// <summary>A UI element of type T on a new child object.</summary>
    public static T Element<T>(string name, SceneObject parent) where T : Component, new()
    {
        var rt = RectTransform.Create(name, parent.Transform);
        return rt.SceneObject.Add<T>();
    }
}
