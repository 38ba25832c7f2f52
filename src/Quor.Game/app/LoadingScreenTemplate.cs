/*
 * Registers the object templates for the loading screen, its two robot figures and one panel per
 * tip name, and holds the code that assembles each of them. EnsureRegistered is the way in: it has
 * the art built, then hands the template library one building method per path. Build assembles the
 * screen's hierarchy, gives LoadingScreen its references and calls Setup last. The controller from
 * MakeController ties the parts together: its tracks write to the CanvasGroup and the AlphaMask
 * that Build adds, and its clip events name LoadingScreen methods.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.UI;

namespace QuorCasual.Menu.Loading;

/// <summary>
/// The object template "Singleton/LoadingScreen", the robot figures and the tip templates. The loading screen's
/// root holds the behaviour, its animator and the wipe; a child canvas draws above the windows: a clipping window
/// ("Cover") with the picture, the robot and the tip inside, and the painted mask edge beside it. The intro clip
/// fades the cover in; the two exit clips sweep it off sideways or upwards. Every clip fires its event at its end.
/// </summary>
public static class LoadingScreenTemplate
{
    public const string IntroState = "Intro";
    public const float IntroLength = 0.35f;
    public const float OutLength = 0.7f;
    /// <summary>
    /// The order counts: Build and MakeController both take index 0 as the sideways exit and index
    /// 1 as the upward one. Each text is also the name of an animator trigger parameter.
    /// </summary>
    public static readonly string[] OutTriggers = { "OutSide", "OutUp" };
    public const float TIP_TEXT_WIDTH = 340f;

    /// <summary>
    /// Checks each path before registering it, so a repeated call keeps the templates already
    /// there.
    /// </summary>
    public static void EnsureRegistered()
    {
        // Comes first because Build and Tip read their textures and sprites from AppArt.
        AppArt.EnsureBuilt();
        if (!ResourceLibrary.Exists(LoadingScreen.TEMPLATE_PATH))
            ResourceLibrary.Register(LoadingScreen.TEMPLATE_PATH, new ObjectTemplate("LoadingScreen", Build));
        if (!ResourceLibrary.Exists("kj7-loading")) ResourceLibrary.Register("kj7-loading", new ObjectTemplate("kj7-loading", r => Robot(r, "robot_kj7")));
        if (!ResourceLibrary.Exists("t5k9-loading")) ResourceLibrary.Register("t5k9-loading", new ObjectTemplate("t5k9-loading", r => Robot(r, "robot_t5k9")));
        foreach (var tip in Enum.GetNames<TipsController.TipsEnum>())
        {
            var path = QuorManager.TIPS_PATH + tip;
            var t = tip;
            if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(tip, r => Tip(r, t)));
        }
    }

    private static void Build(SceneObject root)
    {
        var canvasRect = RectTransform.Create("Canvas", root.Transform);
        var canvas = canvasRect.SceneObject.Add<Canvas>();
        canvas.SortingOrder = 100;
        CanvasScalerController.KeepReferenceWhole(canvasRect.SceneObject);
        var group = canvasRect.SceneObject.Add<CanvasGroup>();
        // Starts transparent, matching the intro clip's first key, so the cover does not show
        // before the fade begins.
        group.Alpha = 0f;

        var cover = RectTransform.Create("Cover", canvasRect.Transform);
        cover.StretchToParent();
        cover.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        cover.SceneObject.Add<Image>().Color = new Color(0.04f, 0.05f, 0.18f);
        var content = RectTransform.Create("Content", cover.Transform);
        content.StretchToParent();
        var picture = WindowCatalogue.Element<Image>("LoadingImage", content.SceneObject);
        picture.RectTransform.StretchToParent();
        picture.SceneObject.Add<CoverParent>();
        var title = WindowCatalogue.Text("Title", content.SceneObject, "loading_title", 72);
        title.RectTransform.AnchoredPosition = new Vector2(0, -160);
        title.Color = new Color(0.85f, 0.92f, 1f);
        var robot = RectTransform.Create("KJ7", content.Transform);
        robot.AnchoredPosition = new Vector2(-300, -560);
        // The holder has the same 640 by 360 size as the panel that Tip builds.
        var tipHolder = RectTransform.Create("Tip", content.Transform);
        tipHolder.AnchoredPosition = new Vector2(120, -560);
        tipHolder.SizeDelta = new Vector2(640, 360);

        // A child of the canvas and not of the cover, so the cover's Mask does not clip it.
        var edge = WindowCatalogue.Element<RawImage>("MaskEdge", canvasRect.SceneObject);
        edge.Texture = AppArt.MaskEdge;
        edge.RectTransform.SizeDelta = new Vector2(220, 4000);
        edge.RaycastTarget = false;

        // Sits on the root because the exit tracks have no Path and look for the AlphaMask on the
        // animated object itself.
        var mask = root.Add<AlphaMask>();
        mask.window = cover;
        mask.content = content;
        mask.edge = edge;

        var animator = root.Add<Animator>();
        // Unscaled time keeps the fades and wipes running when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = MakeController();

        var screen = root.Add<LoadingScreen>();
        screen.KJ7Transform = robot.Transform;
        screen.tipTransform = tipHolder;
        screen.LoadingImage = picture;
        screen.alphaMask = mask;
        screen.transitionAnimator = animator;
        screen.renderLoadingCamera = canvas;
        screen.loadingScreenCanvas = canvasRect.SceneObject;
        // The initial offset (1, -1) equals the first keys of the exit clips: offsetX starts at 1
        // in OutSide and offsetY at -1 in OutUp. Change them together, or the wipe jumps as it
        // starts.
        screen.loadTransitionsOut = new[]
        {
            new LoadTransition { description = "sideways", trigger = OutTriggers[0], alphaMask = AppArt.MaskEdge, initialMaskOffset = new Vector2(1, -1) },
            new LoadTransition { description = "upwards", trigger = OutTriggers[1], alphaMask = AppArt.MaskEdge, initialMaskOffset = new Vector2(1, -1) },
        };
        // Must follow the assignments above, so that Setup finds the references filled in.
        screen.Setup();
    }

    private static AnimatorController MakeController()
    {
        var controller = new AnimatorController("LoadingScreen");
        foreach (var t in OutTriggers) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var intro = new AnimationClip(IntroState, IntroLength);
        intro.Add(new FloatTrack((o, v) => { if (o.Get<CanvasGroup>() is { } g) g.Alpha = v; }) { Path = "Canvas" }.Key(0f, 0f).Key(IntroLength, 1f));
        // The event time is a fraction of the clip, not seconds: 1 means 0.35 s here and 0.7 s in
        // the exit clips.
        intro.AddEvent(1f, nameof(LoadingScreen.EndedIntroTransition));
        var introState = controller.AddState(IntroState, intro);
        var hold = new AnimationClip("Idle", 1f, loop: true);
        // Both keys are 1, so the canvas stays opaque for as long as Idle loops.
        hold.Add(new FloatTrack((o, v) => { if (o.Get<CanvasGroup>() is { } g) g.Alpha = v; }) { Path = "Canvas" }.Key(0f, 1f).Key(1f, 1f));
        var idle = controller.AddState("Idle", hold);
        introState.AddTransition(idle).AtExitTime(1f);
        controller.BaseLayer.DefaultState = introState;
        var side = new AnimationClip("OutSide", OutLength);
        side.Add(new FloatTrack((o, v) => { if (o.Get<AlphaMask>() is { } m) m.offsetX = v; }).Key(0f, 1f).Key(OutLength, -1f));
        side.AddEvent(1f, nameof(LoadingScreen.EndedTransition));
        var up = new AnimationClip("OutUp", OutLength);
        up.Add(new FloatTrack((o, v) => { if (o.Get<AlphaMask>() is { } m) m.offsetY = v; }).Key(0f, -1f).Key(OutLength, 1f));
        up.AddEvent(1f, nameof(LoadingScreen.EndedTransition));
        // Starting from any state lets an exit trigger act during Intro as well as Idle.
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("OutSide", side)).When(OutTriggers[0]);
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("OutUp", up)).When(OutTriggers[1]);
        return controller;
    }

    private static void Robot(SceneObject root, string sprite)
    {
        var image = root.Add<RectTransform>();
        image.SizeDelta = new Vector2(260, 320);
        root.Add<Image>().Sprite = GameArt.GetByName(sprite);
    }

    /// <summary>
    /// The tip's name selects both picture and text; the text key is lowercased, so a tip named
    /// "Abc" would read "tip_abc".
    /// </summary>
    private static void Tip(SceneObject root, string tip)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(640, 360);
        root.Add<Image>().Color = new Color(0.1f, 0.14f, 0.28f, 0.85f);
        var picture = WindowCatalogue.Element<Image>("Picture", root);
        picture.Sprite = AppArt.Get(AppArt.TipPath(tip));
        picture.RectTransform.SizeDelta = new Vector2(240, 240);
        picture.RectTransform.AnchoredPosition = new Vector2(-180, 0);
        // Beside the picture, kept clear of the panel's edges.
        var text = WindowCatalogue.Text("Text", root, "tip_" + tip.ToLowerInvariant(), 40);
        // With centred anchors and pivots, the text spans x from -35 to 305 and the picture from
        // -300 to -60. That leaves 25 units between them and 15 to the panel's right edge at 320,
        // so a wider text needs a new position too.
        text.RectTransform.SizeDelta = new Vector2(TIP_TEXT_WIDTH, 300);
        text.RectTransform.AnchoredPosition = new Vector2(135, 0);
    }
}
