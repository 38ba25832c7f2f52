using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Menu;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;
using TamblinGames.Engine.Splashes;

namespace QuorCasual.AppManager;

/// <summary>
/// The game's scenes in build order ("Permissions" is 0, "0_Splash" 1, as the permissions step expects), each
/// with the builder that makes its objects. Scenes whose content comes later show a titled placeholder (a
/// painted background and the scene's name) so the road through them can be walked.
/// </summary>
public static class SceneCatalogue
{
    public static readonly string[] Names =
    {
        QuorManager.PERMISSIONS_SCENE, QuorManager.SPLASH_SCENE, QuorManager.AGEGATE_SCENE, QuorManager.MAIN_SCENE,
        QuorManager.MEKKANBAY_SCENE, QuorManager.MEKKANBAY_SCENE_FTUE, QuorManager.GAME_SCENE, QuorManager.EVENT_SCENE,
        QuorManager.GAME_EMPTY, QuorManager.GAME_UI_SCENE,
    };

    /// <summary>Registers the scenes not registered yet, in build order, and the templates they use.</summary>
    public static void Register(World world)
    {
        AppArt.EnsureBuilt();
        QuorManagerTemplate.EnsureRegistered();
        LoadingScreenTemplate.EnsureRegistered();
        QuorCasual.UI.Windows.DialogWindows.Install();
        QuorCasual.UI.Windows.InfoPopups.Install();
        TamblinGames.Engine.Audio.SoundManager.RegisterTemplate();
        QuorCasual.UI.Windows.FrontEndWindows.Install();
        QuorCasual.UI.Windows.PowerUpPopups.Install();
        QuorCasual.UI.Windows.StoreWindows.Install();
        QuorCasual.RewardsSystem.RewardTemplates.Install();
        QuorCasual.UI.Windows.CharacterPopupTemplates.Install();
        QuorCasual.UI.Windows.EventWindows.Install();
        QuorCasual.UI.Windows.PromotionWindows.Install();
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        Add(world, QuorManager.PERMISSIONS_SCENE, BuildPermissions);
        Add(world, QuorManager.SPLASH_SCENE, BuildSplash);
        Add(world, QuorManager.AGEGATE_SCENE, s => { EnsureEventSystem(); _ = new SceneObject("Age Gate").Add<AgeGateFSM>(); });
        Add(world, QuorManager.MAIN_SCENE, s => { EnsureEventSystem(); _ = new SceneObject("Main").Add<MainFSM>(); });
        Add(world, QuorManager.MEKKANBAY_SCENE, _ => BuildHub(false));
        Add(world, QuorManager.MEKKANBAY_SCENE_FTUE, _ => BuildHub(true));
        Add(world, QuorManager.GAME_SCENE, QuorBoardScene.BuildScene);
        Add(world, QuorManager.EVENT_SCENE, _ =>
        {
            EnsureEventSystem();
            var eventScene = new SceneObject("Event Scene");
            eventScene.Add<QuorCasual.Events.EventSceneManager>();
            // The event map's voice-over lines by level; the shipped events give none, so it plays nothing yet.
            eventScene.Add<QuorCasual.Audio.VOAudioController>();
        });
        Add(world, QuorManager.GAME_EMPTY, _ => { });
        Add(world, QuorManager.GAME_UI_SCENE, QuorCasual.UI.GameUiTemplate.Build);
        foreach (var map in QuorCasual.Maps.MapScenes.Maps) Add(world, map, _ => QuorCasual.Maps.MapScenes.BuildMap(map));
    }

    private static void Add(World world, string name, Action<Scene> build)
    {
        if (!world.Scenes.IsRegistered(name)) world.Scenes.Register(name, build);
    }

    public static void EnsureEventSystem()
    {
        if (World.Current.FindFirst<EventSystem>(includeInactive: true) == null) _ = new SceneObject("EventSystem").Add<EventSystem>();
    }

    /// <summary>The hub: its world and state machine, which opens the hub window.</summary>
    private static void BuildHub(bool firstPlay)
    {
        EnsureEventSystem();
        QuorCasual.Maps.MapScenes.BuildHub(firstPlay);
    }

    private static void BuildPermissions(Scene scene)
    {
        EnsureEventSystem();
        Placeholder("", "Home");
        var root = new SceneObject("Permissions");
        // Shown before the translation table is read: each text carries its translations, taken from the table's rows.
        var table = QuorCasual.RewardsSystem.BuiltInResources.LoadText(Localization.BuiltInPath) ?? "";
        var texts = new SceneObject("Texts");
        texts.Transform.SetParent(root.Transform, false);
        texts.SetActive(false);
        FastLocalize Text(string key)
        {
            var text = WindowCatalogue.Element<Label>(key, texts).SceneObject.Add<FastLocalize>();
            text.textToTranslate = text.Get<Label>();
            text.TakeRow(table, key);
            return text;
        }
        var presenter = root.Add<DeviceDialogPresenter>();
        presenter.yesText = Text("dialog_yes");
        presenter.noText = Text("dialog_no");
        presenter.okText = Text("window_ok");
        var permissions = root.Add<AndroidPermissions>();
        permissions.requestedPermissionsFailedTranslation = Text("permissions_failed");
        permissions.notificationsRequestTranslation = Text("notifications_request");
    }

    private static void BuildSplash(Scene scene)
    {
        EnsureEventSystem();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Add<Camera>();
        var canvas = Canvas.Create("Splashes");
        canvas.SortingOrder = 20;
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        // Started before the launcher: the window manager opens on the splash window, and from then on the
        // framework's developer log keeps errors only.
        new SceneObject("Window Manager Init").Add<InitWindowManager>().initWindow = WindowId.Splash;
        var launcherObject = new SceneObject("Splashes Launcher");
        var studio = MakeSplash(canvas.SceneObject, "Studio", AppArt.SPLASH_STUDIO, new Vector2(520, 520), "Tamblin Games", new Color(0.02f, 0.02f, 0.05f), 120);
        var game = MakeSplash(canvas.SceneObject, "Game", AppArt.SPLASH_GAME, new Vector2(800, 500), "Quor", new Color(0.04f, 0.05f, 0.16f), 120);
        var launcher = launcherObject.Add<SplashesLauncher>();
        launcher.splashes = new[] { studio, game };
        launcher.loadingObject = BuildLaunchSplash();
        // The application manager lives from here on; creating it starts the start-up.
        _ = QuorManager.Instance;
    }

    /// <summary>
    /// The badge shown while the splash waits for its next scene: the game's logo fading in small at the bottom,
    /// which outlives the splash scene and fades out over the scene that follows. It loads nothing itself.
    /// </summary>
    private static SceneObject BuildLaunchSplash()
    {
        var canvas = Canvas.Create("Launch Splash");
        canvas.SortingOrder = 30;
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        var image = WindowCatalogue.Element<Image>("Badge", canvas.SceneObject);
        image.RectTransform.SizeDelta = new Vector2(320, 200);
        image.RectTransform.AnchoredPosition = new Vector2(0, -760);
        image.RaycastTarget = false;
        image.Color = Color.White.WithAlpha(0f);
        var root = canvas.SceneObject;
        root.SetActive(false);
        var controller = new Quor.Engine.Animation.AnimatorController("Launch Splash");
        controller.AddParameter("in", Quor.Engine.Animation.AnimatorParameterType.Trigger);
        controller.AddParameter("out", Quor.Engine.Animation.AnimatorParameterType.Trigger);
        var fadeIn = controller.AddState("In", Fade("In", 0f, 1f, nameof(global::UI.LaunchSplash.AnimationInEnded)));
        var fadeOut = controller.AddState("Out", Fade("Out", 1f, 0f, nameof(global::UI.LaunchSplash.AnimationOutEnded)));
        controller.BaseLayer.DefaultState = fadeIn;
        fadeIn.AddTransition(fadeOut).When("out");
        fadeOut.AddTransition(fadeIn).When("in");
        root.Add<Quor.Engine.Animation.Animator>().Controller = controller;
        var splash = root.Add<global::UI.LaunchSplash>();
        splash.splashImage = image;
        splash.textures.Add(AppArt.Get(AppArt.SPLASH_GAME)!);
        return root;
    }

    private static Quor.Engine.Animation.AnimationClip Fade(string name, float from, float to, string endEvent)
    {
        const float length = 0.4f;
        static void Set(SceneObject o, float a)
        {
            if (o.Get<Image>() is { } i) i.Color = i.Color.WithAlpha(a);
        }
        return new Quor.Engine.Animation.AnimationClip(name, length)
            .Add(new Quor.Engine.Animation.FloatTrack(Set) { Path = "Badge" }.Key(0f, from).Key(length, to))
            .AddEvent(1f, endEvent);
    }

    private static Splash MakeSplash(SceneObject canvas, string name, string picture, Vector2 size, string caption, Color background, float y)
    {
        var holder = RectTransform.Create("Splash " + name, canvas.Transform);
        holder.StretchToParent();
        var back = holder.SceneObject.Add<Image>();
        back.Color = background;
        var image = WindowCatalogue.Element<Image>("Logo", holder.SceneObject);
        image.Sprite = AppArt.Get(picture);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = new Vector2(0, y);
        var label = WindowCatalogue.Element<Label>("Caption", holder.SceneObject);
        label.Text = caption;
        label.FontSize = 72;
        label.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        label.RectTransform.SizeDelta = new Vector2(960, 120);
        label.RectTransform.AnchoredPosition = new Vector2(0, -300);
        var splash = holder.SceneObject.Add<Splash>();
        splash.image = image;
        splash.backgroundColor = background;
        // The backdrop and caption follow the logo's fade.
        holder.SceneObject.Add<SplashFollower>().Init(image, back, label);
        return splash;
    }

    /// <summary>A canvas with a painted background (or none) and a title.</summary>
    public static SceneObject Placeholder(string title, string? background)
    {
        EnsureEventSystem();
        var canvas = Canvas.Create("Placeholder");
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        if (background != null)
        {
            var bg = WindowCatalogue.Element<Image>("Background", canvas.SceneObject);
            bg.Sprite = GameArt.Get(GameArt.BackgroundPath(background));
            bg.RectTransform.StretchToParent();
            bg.RaycastTarget = false;
        }
        if (title.Length > 0)
        {
            var label = WindowCatalogue.Element<Label>("Title", canvas.SceneObject);
            label.Text = title;
            label.FontSize = 96;
            label.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
            label.RectTransform.SizeDelta = new Vector2(1000, 160);
            label.RectTransform.AnchoredPosition = new Vector2(0, 500);
        }
        return canvas.SceneObject;
    }
}

/// <summary>Gives a splash's backdrop and caption the alpha of its logo.</summary>
public sealed class SplashFollower : Component
{
    private Image? logo;
    private Graphic[] followers = Array.Empty<Graphic>();

    public void Init(Image logo, params Graphic[] followers)
    {
        this.logo = logo;
        this.followers = followers;
    }

    protected override void OnLateUpdate()
    {
        if (logo == null) return;
        var a = logo.Color.A;
        for (var i = 0; i < followers.Length; i++) followers[i].Color = followers[i].Color.WithAlpha(a);
    }
}
