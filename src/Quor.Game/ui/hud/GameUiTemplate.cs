using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.RewardsSystem;

namespace QuorCasual.UI;

/// <summary>
/// The HUD scene "Game UI" as built in code: the HUD camera, and a canvas drawn through it with the top bar (moves,
/// level, score and score bar with its star marks, pause button), the goal row under it, the fast-forward mark and
/// the floating labels. Everything is painted art and the game's font; sizes are in the 1080 by 1920 reference.
/// </summary>
public static class GameUiTemplate
{
    public const float TOP_BAR_HEIGHT = 210f;
    public const float GOAL_ROW_HEIGHT = 130f;
    public const float MARGIN = 16f;
    public const float GOAL_SPACING = 170f;
    public const int MAX_GOALS = 4;
    public const string GOAL_REACHED_AUDIO_EVENT = "UI_Goal_Reached";

    public static readonly Color MovesColor = new(1f, 1f, 1f);
    public static readonly Color LastMovesColor = new(1f, 0.3f, 0.25f);
    /// <summary>The light panel darkened, so white numbers read on it.</summary>
    public static readonly Color BoxTint = new(0.35f, 0.42f, 0.62f);

    /// <summary>The canvas follows the screen's shape: a tall screen matches its width, a squat one its height.</summary>
    public static Curve MatchHeightCurve() => new(new CurveKey(1.3f, 1f), new CurveKey(1.78f, 0.5f), new CurveKey(2.2f, 0f));

    private static readonly ObjectTemplate ScoreLabelTemplate = new("Score Label", BuildScoreLabel);

    /// <summary>
    /// Score texts made with the HUD: each shows for 3 s, and a long cascade on a full board keeps a few dozen
    /// showing at once (32 on an 8×8 board), so play finds them made instead of making them between moves.
    /// </summary>
    public const int ScoreLabelsMadeAhead = 64;
    /// <summary>
    /// Decrement texts made with the HUD: each goal or counter shows at most one at a time, so play finds one made for
    /// every goal and counter that counts down at once.
    /// </summary>
    public const int DecrementLabelsMadeAhead = 8;
    private static readonly ObjectTemplate DecrementTemplate = new("Decrement Label", BuildDecrementLabel);
    private static readonly ObjectTemplate GoalFrameTemplate = new("Goal Frame", HudWidgets.BuildGoalFrame);

    public static void Build(Scene scene)
    {
        GameArt.EnsureBuilt();
        var root = new SceneObject("Game UI") { Tag = "UI" };

        var camera = new SceneObject("UI Camera", root.Transform).Add<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = QuorBoardScene.CAMERA_SIZE;
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Depth = 10;

        var canvasObject = new SceneObject("HUD Canvas", root.Transform);
        canvasObject.Add<RectTransform>();
        var canvas = canvasObject.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5f;
        var scaler = canvasObject.Add<CanvasScaler>();
        scaler.ReferenceResolution = WindowCatalogue.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.Add<CanvasScalerController>().matchHeightCurve = MatchHeightCurve();

        var hud = RectTransform.Create("HUD", canvasObject.Transform);
        hud.StretchToParent();

        // The observer is there for the controller's creation; it watches the HUD's animator once that is built.
        var observer = root.Add<AnimatorObserver>();
        var controller = root.Add<GameUiController>();
        // The controller's creation runs first; its references are filled right after, before anything reads them.
        controller.uiCamera = camera;
        controller.gameUiRoot = hud.SceneObject;
        controller.upperCanvas = canvasObject;
        BuildTopBar(controller, hud.SceneObject);
        BuildGoalRow(controller, hud.SceneObject);
        HudWidgets.BuildPowerUpBar(controller, hud.SceneObject);
        PowerUpTemplates.BuildModeEffects(hud.SceneObject);
        BuildFastForward(controller, hud.SceneObject);
        controller.gameUiAnimator = HudAnimation.AddTo(hud.SceneObject);
        observer.animator = controller.gameUiAnimator;
        observer.states = new[] { controller.animatorIdleState };

        var panels = RectTransform.Create("UI Panels", hud.Transform);
        panels.StretchToParent();
        controller.UIPanelsFather = panels.Transform;
        CounterPanelTemplate.AddTo(controller, panels.SceneObject);

        var labels = RectTransform.Create("Floating Labels", canvasObject.Transform);
        labels.StretchToParent();
        var manager = labels.SceneObject.Add<QuorFloatingLabelManager>();
        manager.floatingLabel = new ObjectTemplate?[] { ScoreLabelTemplate, null, DecrementTemplate };
        manager.labelsMadeAhead = new[] { ScoreLabelsMadeAhead, 0, DecrementLabelsMadeAhead };
        manager.hudCamera = camera;
        var spawner = root.Add<ScoreSpawner>();
        spawner.floatingLabelManager = manager;
        controller.scoreSpawner = spawner;
        controller.audioLibrary = root.Add<global::GameUiAudioLibrary>();
        controller.audioLibrary.goalReachedAudioEvent = GOAL_REACHED_AUDIO_EVENT;
        // On the canvas itself, not under the HUD that the game's panels hide: the reshuffle waits for its banner.
        controller.inBoardMessageController = HudWidgets.BuildMessageBanner(canvasObject);

        // The HUD's blurred background: empty and hidden until a blurred picture of the screen is handed to it.
        var blur = Canvas.Create("Blur Background");
        blur.SceneObject.Transform.SetParent(root.Transform, false);
        var picture = WindowCatalogue.Element<Image>("Picture", blur.SceneObject);
        picture.RectTransform.StretchToParent();
        picture.RaycastTarget = false;
        blur.SceneObject.Add<ScreenShotForBlur>().uiTexture = picture;
        blur.SceneObject.SetActive(false);
    }

    // ---- Top bar ----

    private static void BuildTopBar(GameUiController controller, SceneObject hud)
    {
        var bar = Panel("Top Bar", hud, "Sprites/UI/Panel");
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-2 * MARGIN, TOP_BAR_HEIGHT);
        rt.AnchoredPosition = new Vector2(0, -MARGIN);
        HudScreenShapes.AddTo(rt, hud, MARGIN);

        // Moves, on the left.
        var moves = Panel("Moves", bar.SceneObject, "Sprites/UI/PanelLight");
        moves.Color = BoxTint;
        Anchor(moves.RectTransform, new Vector2(0, 0.5f), new Vector2(24 + 100, 0), new Vector2(200, TOP_BAR_HEIGHT - 36));
        controller.turnsIndicator = moves.SceneObject;
        // Inside the box's rim in every language ("Movimientos" is the longest).
        var caption = WindowCatalogue.Text("Caption", moves.SceneObject, "game_ui_moves", 28);
        caption.RectTransform.SizeDelta = new Vector2(184, 50);
        caption.RectTransform.AnchoredPosition = new Vector2(0, 46);
        caption.Color = new Color(0.75f, 0.85f, 1f);
        controller.remainingMoves = Number("Moves Left", moves.SceneObject, 84, MovesColor, new Vector2(0, -18));
        controller.remainingMovesRed = Number("Moves Left Red", moves.SceneObject, 84, LastMovesColor, new Vector2(0, -18));
        controller.remainingMovesRed.SceneObject.SetActive(false);
        GoalWidgetsTemplate.Build(controller, moves.SceneObject, hud);

        // Level and score, in the middle.
        var middle = RectTransform.Create("Score", bar.Transform);
        middle.AnchorMin = new Vector2(0, 0);
        middle.AnchorMax = new Vector2(1, 1);
        middle.OffsetMin = new Vector2(250, 18);
        middle.OffsetMax = new Vector2(-210, -18);
        var level = Number("Level", middle.SceneObject, 40, new Color(0.75f, 0.85f, 1f), new Vector2(0, 58));
        level.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        level.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        level.RectTransform.SizeDelta = new Vector2(0, 56);
        controller.levelText = level;
        var score = Number("Score Label", middle.SceneObject, 60, new Color(1f, 0.95f, 0.6f), new Vector2(0, 2));
        score.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        score.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        score.RectTransform.SizeDelta = new Vector2(0, 70);
        score.Text = "0";
        var counter = score.SceneObject.Add<CounterTweener>();
        counter.text = score;
        counter.Enabled = false;

        var track = WindowCatalogue.Element<Image>("Score Bar", middle.SceneObject);
        track.Sprite = GameArt.Get("Sprites/UI/BarTrack");
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(-40, 34);
        track.RectTransform.AnchoredPosition = new Vector2(0, -58);
        var fill = WindowCatalogue.Element<Image>("Fill", track.SceneObject);
        fill.Sprite = GameArt.Get("Sprites/UI/BarFill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.RectTransform.StretchToParent();
        var marks = RectTransform.Create("Star Marks", track.Transform);
        marks.StretchToParent();
        for (var i = 1; i <= 3; i++) StarMark(marks.SceneObject, i);

        var scoreGroup = middle.SceneObject.Add<GameUIScoreGamoObject>();
        scoreGroup.ScoreGO = new List<SceneObject> { score.SceneObject, track.SceneObject };
        var configs = new CollectTypeConfig[MAX_GOALS + 1];
        for (var n = 0; n <= MAX_GOALS; n++)
            configs[n] = new CollectTypeConfig { goalNum = n, scoreLabel = counter, progressBarObject = middle.SceneObject, progressBarImage = fill, goalFrameTemplate = GoalFrameTemplate };
        controller.collectTypesConfig = configs;

        // Pause, on the right.
        var pause = WindowCatalogue.Element<Image>("Pause", bar.SceneObject);
        pause.Sprite = GameArt.Get(GameArt.IconPath("Pause"));
        pause.PreserveAspect = true;
        Anchor(pause.RectTransform, new Vector2(1, 0.5f), new Vector2(-24 - 80, 0), new Vector2(160, 160));
        var button = pause.Add<Button>();
        button.TargetGraphic = pause;
        pause.Add<Audio.ButtonClickSound>().button = button;
        var input = pause.Add<PauseButtonInput>();
        input.isPauseButton = true;
        input.checkBack = true;
        controller.pausebuttonContainer = pause.SceneObject;
    }

    private static void StarMark(SceneObject parent, int index)
    {
        var mark = RectTransform.Create("Star " + index, parent.Transform);
        mark.SizeDelta = new Vector2(64, 64);
        mark.AnchorMin = mark.AnchorMax = new Vector2(1, 0.5f);
        foreach (var (name, icon) in new[] { ("Unlit", "StarEmpty"), ("Lit", "Star") })
        {
            var image = WindowCatalogue.Element<Image>(name, mark.SceneObject);
            image.Sprite = GameArt.Get(GameArt.IconPath(icon));
            image.RaycastTarget = false;
            image.RectTransform.StretchToParent();
            if (name == "Lit") image.SceneObject.SetActive(false);
        }
    }

    // ---- Goals, fast forward ----

    private static void BuildGoalRow(GameUiController controller, SceneObject hud)
    {
        var row = RectTransform.Create("Goals", hud.Transform);
        row.AnchorMin = new Vector2(0.5f, 1);
        row.AnchorMax = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(GOAL_SPACING * MAX_GOALS, GOAL_ROW_HEIGHT);
        row.AnchoredPosition = new Vector2(0, -MARGIN - TOP_BAR_HEIGHT - 8 - GOAL_ROW_HEIGHT * 0.5f);
        foreach (var config in controller.collectTypesConfig)
        {
            var group = RectTransform.Create("Goals " + config.goalNum, row.Transform);
            group.StretchToParent();
            for (var i = 0; i < config.goalNum; i++)
            {
                var anchor = RectTransform.Create("Anchor " + i, group.Transform);
                anchor.SizeDelta = new Vector2(GOAL_SPACING - 10, GOAL_ROW_HEIGHT);
                anchor.AnchoredPosition = new Vector2((i - (config.goalNum - 1) * 0.5f) * GOAL_SPACING, 0);
                config.goalFrameAnchors.Add(anchor.Transform);
            }
            group.SceneObject.SetActive(false);
        }
    }

    private static void BuildFastForward(GameUiController controller, SceneObject hud)
    {
        var mark = WindowCatalogue.Element<Image>("Fast Forward", hud);
        mark.Sprite = GameArt.Get(GameArt.IconPath("FastForward"));
        mark.RaycastTarget = false;
        Anchor(mark.RectTransform, new Vector2(1, 0), new Vector2(-110, 110 + HudWidgets.POWER_UP_BAR_HEIGHT), new Vector2(140, 140));
        mark.SceneObject.SetActive(false);
        controller.fastForward = mark.SceneObject;
    }

    // ---- Templates ----

    private static void BuildScoreLabel(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(200, 56);
        rt.Pivot = new Vector2(0f, 0.5f);
        var label = root.Add<Label>();
        label.RichText = false;
        label.FontSize = 38;
        label.Alignment = TextAnchor.MiddleLeft;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        var floating = root.Add<QuorFloatingLabel>();
        // Four digit places start two places left of the group, so four digits sit centred on it.
        floating.targetOffset = new Vector3(-0.36f, 0.25f, 0f);
        root.Add<QuorFloatingScoreTextController>().text = label;
    }

    private static void BuildDecrementLabel(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(140, 64);
        var label = root.Add<Label>();
        label.RichText = false;
        label.FontSize = 54;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        root.Add<QuorFloatingLabel>();
        var decrement = root.Add<DecrementScoreTextController>();
        var fade = new Gradient(
            new[] { new Gradient.ColorKey(0f, new Color(1f, 0.45f, 0.4f)), new Gradient.ColorKey(1f, new Color(1f, 0.3f, 0.25f)) },
            new[] { new Gradient.AlphaKey(0f, 1f), new Gradient.AlphaKey(0.7f, 1f), new Gradient.AlphaKey(1f, 0f) });
        decrement.colorGradients = new Gradient?[] { fade, fade, fade, fade };
        decrement.text = label;
    }

    // ---- Pieces ----

    private static Image Panel(string name, SceneObject parent, string sprite)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Sprite = GameArt.Get(sprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    internal static Label Number(string name, SceneObject parent, float size, Color color, Vector2 at)
    {
        var label = WindowCatalogue.Element<Label>(name, parent);
        label.RichText = false;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        label.Color = color;
        label.RectTransform.SizeDelta = new Vector2(200, size * 1.3f);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }

    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 at, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    }
}

/// <summary>The HUD's pause button: a press (or the back key) toggles the pause pop-up through the HUD.</summary>
public sealed class PauseButtonInput : GUIInput
{
    public override void Action() => (GetInParent<GameUiController>() ?? (QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null))?.TogglePausePanel();
}
