using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.RewardsSystem;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's goal frame, in-board message banner and power-up bar as built in code, with their animations: the
/// banner's entry (it frees itself for the next message one second in) and each power-up button's selected glow.
/// Sizes are in the 1080 by 1920 reference.
/// </summary>
public static class HudWidgets
{
    public const float GOAL_FRAME_WIDTH = 160f;
    public const float GOAL_ICON_SIZE = 76f;
    public const float GOAL_COUNT_WIDTH = 68f;
    public const float BANNER_HEIGHT = 170f;
    public const float BANNER_LENGTH = 1.6f;
    public const float POWER_UP_BAR_HEIGHT = 200f;
    public const float POWER_UP_SIZE = 170f;
    public const float POWER_UP_SPACING = 220f;
    public const float GLOW_PERIOD = 0.9f;
    /// <summary>The largest scale of the selected glow's pulse.</summary>
    public const float GLOW_PULSE_SCALE = 1.08f;
    public const string GLOW_STATE = "Glowing";
    public const string SELECTED_QUANTITY = "Selected Quantity";
    public const float DRAWER_TOGGLE_X = -460f;

    public static readonly Color GlowColor = new(1f, 0.85f, 0.3f);

    // ---- Goal frame ----

    /// <summary>A goal frame: a panel with the goal's picture, the count left (the tick replaces it once done) and its tile sender.</summary>
    public static void BuildGoalFrame(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(GOAL_FRAME_WIDTH, GameUiTemplate.GOAL_ROW_HEIGHT);
        var back = Picture("Back", root, "Sprites/UI/PanelLight");
        back.Color = GameUiTemplate.BoxTint;
        back.Type = ImageType.Sliced;
        back.RectTransform.StretchToParent();
        // The picture on the left, the count on the right, side by side inside the panel's rim: a count too wide for
        // its box (a score target of four or five digits) is written smaller (GoalFrame.FitLabel).
        var icon = Picture("Icon", root, null);
        icon.PreserveAspect = true;
        icon.RectTransform.SizeDelta = new Vector2(GOAL_ICON_SIZE, GOAL_ICON_SIZE);
        icon.RectTransform.AnchoredPosition = new Vector2(-36, 0);
        var count = Number("Count", root, 48, GameUiTemplate.MovesColor);
        count.RectTransform.SizeDelta = new Vector2(GOAL_COUNT_WIDTH, 60);
        count.RectTransform.AnchoredPosition = new Vector2(38, 0);
        var tick = Picture("Tick", root, GameArt.IconPath("Check"));
        tick.RectTransform.SizeDelta = new Vector2(64, 64);
        tick.RectTransform.AnchoredPosition = new Vector2(40, 0);
        tick.SceneObject.SetActive(false);
        var sender = root.Add<SendSpecificTileToUI>();
        sender.specificTargetToFlyTo = icon.Transform;
        // The frame's count plays the goal-reached sound on each arrival, so the flight has a launch sound only.
        root.Add<SendSpecificTileToUISound>().tileLaunchedClipAudioEvent = SendSpecificTileToUISound.TILE_LAUNCHED_AUDIO_EVENT;
        var frame = root.Add<GoalFrame>();
        frame.label = count;
        frame.image = icon;
        frame.tickComplete = tick.SceneObject;
        frame.sendSpecificTileToUI = sender;
    }

    // ---- In-board message banner ----

    /// <summary>The message banner across the board's middle, hidden until a message plays; kept inside the screen.</summary>
    public static InBoardMessageController BuildMessageBanner(SceneObject parent)
    {
        var banner = RectTransform.Create("In-Board Message", parent.Transform);
        banner.AnchorMin = new Vector2(0, 0.5f);
        banner.AnchorMax = new Vector2(1, 0.5f);
        banner.SizeDelta = new Vector2(0, BANNER_HEIGHT);
        banner.AnchoredPosition = new Vector2(0, 40);
        banner.SceneObject.Add<CanvasGroup>().Alpha = 0f;
        var background = Picture("Background", banner.SceneObject, "Sprites/UI/PanelLight");
        background.Type = ImageType.Sliced;
        background.RectTransform.StretchToParent();
        var shadow = Written("Shadow", banner.SceneObject, new Color(0f, 0f, 0.1f, 0.6f), new Vector2(5, -5));
        var front = Written("Text", banner.SceneObject, Color.White, Vector2.Zero);
        var animator = banner.SceneObject.Add<Animator>();
        animator.Controller = BannerController();
        banner.SceneObject.Add<InScreenKeeper>().rect = banner;
        var controller = banner.SceneObject.Add<InBoardMessageController>();
        controller.messageAnimator = animator;
        controller.backgroundImage = background;
        controller.text = front;
        controller.text2 = shadow;
        return controller;
    }

    private static LocalizeNonRomanicSelector Written(string name, SceneObject parent, Color color, Vector2 offset)
    {
        var holder = RectTransform.Create(name, parent.Transform);
        holder.StretchToParent();
        holder.AnchoredPosition = offset;
        var selector = holder.SceneObject.Add<LocalizeNonRomanicSelector>();
        selector.romanic = Number("Latin", holder.SceneObject, 72, color);
        selector.nonRomanic = Number("Other Scripts", holder.SceneObject, 72, color);
        selector.romanic.RectTransform.StretchToParent();
        selector.nonRomanic.RectTransform.StretchToParent();
        return selector;
    }

    /// <summary>Idle until "Entry" plays (or a side's trigger fires): the banner fades and grows in, holds, fades out.</summary>
    public static AnimatorController BannerController()
    {
        var controller = new AnimatorController("In-Board Message Animator");
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        var entry = controller.AddState(InBoardMessageController.ENTRY_STATE, BannerClip(InBoardMessageController.ENTRY_STATE));
        entry.AddTransition(idle).AtExitTime();
        foreach (var mode in Enum.GetValues<MotivatorAnimationMode>())
        {
            if (InBoardMessageController.TriggerOf(mode) is not { } trigger) continue;
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
            var side = controller.AddState(trigger, BannerClip(trigger));
            idle.AddTransition(side).When(trigger);
            side.AddTransition(idle).AtExitTime();
        }
        return controller;
    }

    private static AnimationClip BannerClip(string name)
    {
        var clip = new AnimationClip(name, BANNER_LENGTH);
        clip.Add(Alpha().Key(0f, 0f).Key(0.15f, 1f).Key(1.25f, 1f).Key(BANNER_LENGTH * 0.94f, 0f).Key(BANNER_LENGTH, 0f));
        clip.Add(new TransformTrack(TransformChannel.LocalScale)
            .Key(0f, new Vector3(0.6f, 0.6f, 1f)).Key(0.18f, new Vector3(1.06f, 1.06f, 1f)).Key(0.3f, Vector3.One).Key(BANNER_LENGTH, Vector3.One));
        clip.AddEventAtSeconds(InBoardMessageController.RESHUFFLE_WAIT, nameof(InBoardMessageController.OnMessageAvailable));
        return clip;
    }

    private static FloatTrack Alpha() => new((o, v) =>
    {
        if (o.Get<CanvasGroup>() is { } g) g.Alpha = v;
    }, o => o.Get<CanvasGroup>()?.Alpha ?? 1f);

    // ---- Power-up bar ----

    /// <summary>
    /// The bottom bar: the drawer toggle, the row of power-up buttons (each with its picture, its uses and its glow
    /// with the quantity), the robot power-up's place after them, the selection pop-up and the cancel button.
    /// </summary>
    public static void BuildPowerUpBar(GameUiController controller, SceneObject hud)
    {
        var bar = RectTransform.Create("Power-Ups", hud.Transform);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, POWER_UP_BAR_HEIGHT);
        bar.AnchoredPosition = new Vector2(0, GameUiTemplate.MARGIN);
        controller.bottomContainer = bar.SceneObject;
        var row = RectTransform.Create("Buttons", bar.Transform);
        row.StretchToParent();
        var names = PowerUpArt.Names;
        var slots = names.Count + PowerUpArt.RobotNames.Count;
        var popUp = PowerUpTemplates.BuildPopUp(bar.SceneObject);
        var buttons = new SceneObject?[names.Count];
        var glows = new Animator?[names.Count];
        var quantities = new Label?[names.Count];
        float X(int i) => DRAWER_TOGGLE_X + 160f + i * ((1080f * 0.5f - 100f - (DRAWER_TOGGLE_X + 160f)) / Math.Max(1, slots - 1));
        for (var i = 0; i < names.Count; i++)
        {
            (buttons[i], glows[i], quantities[i]) = PowerUpButton(row.SceneObject, names[i], new Vector2(X(i), 0));
            PowerUpTemplates.Dress(buttons[i]!.Get<CommonPowerUp>()!, buttons[i]!.Get<ButtonGraphicSwaper>()!, popUp);
        }
        controller.powerUpsObjects = buttons;
        controller.powerUpsSelectedAnimators = glows;
        controller.powerUpsSelectedTexts = quantities;
        var robot = RectTransform.Create("Robot Power-Up", row.Transform);
        robot.AnchoredPosition = new Vector2(X(names.Count), 0);
        robot.SceneObject.Add<PowerUpLoaderByPlanet>().popUp = popUp;
        PowerUpTemplates.BuildDrawer(bar.SceneObject, row, new Vector2(DRAWER_TOGGLE_X, 0));

        var cancel = Picture("Cancel", bar.SceneObject, GameArt.IconPath("Close"));
        cancel.RaycastTarget = true;
        cancel.RectTransform.SizeDelta = new Vector2(120, 120);
        cancel.RectTransform.AnchoredPosition = new Vector2(380, 260 + 60);
        var button = cancel.Add<Button>();
        button.TargetGraphic = cancel;
        button.OnClick.AddListener(popUp.PressCancelButton);
        cancel.Add<Audio.ButtonClickSound>().button = button;
        cancel.SceneObject.SetActive(false);
        controller.powerUpsCancelButton = button;
    }

    /// <summary>The robot power-up's button with its glow, centred on its object.</summary>
    public static ObjectTemplate RobotPowerUpButton(string name) => new("MekkanPUP", root =>
    {
        root.Add<RectTransform>();
        PowerUpButton(root, name, Vector2.Zero);
    });

    /// <summary>
    /// One power-up button: its picture with the uses badge, and over it the selected glow, a ring whose own lit badge
    /// with the quantity covers the uses badge: a selected power-up shows its count once, lit.
    /// </summary>
    private static (SceneObject, Animator, Label) PowerUpButton(SceneObject bar, string name, Vector2 at)
    {
        var picture = GameArt.Get(PowerUpArt.PicturePath(name));
        var image = Picture("Power-Up " + name, bar, null);
        image.Sprite = picture;
        image.RaycastTarget = true;
        image.PreserveAspect = true;
        image.RectTransform.SizeDelta = new Vector2(POWER_UP_SIZE, POWER_UP_SIZE);
        image.RectTransform.AnchoredPosition = at;
        var button = image.Add<Button>();
        button.TargetGraphic = image;
        image.Add<Audio.ButtonClickSound>().button = button;
        image.Add<TutorialButton>().buttonId = TutorialButtonIds.PowerUp(name);
        var badge = Badge("Counter", image.SceneObject, new Color(0.2f, 0.25f, 0.45f));
        var uses = Number("Uses", badge.SceneObject, 40, Color.White);
        uses.Text = HudNumbers.Plain(0);
        uses.RectTransform.StretchToParent();
        var powerUp = image.Add<CommonPowerUp>();
        powerUp.powerUpKey = name;
        powerUp.usesText = uses;
        var look = new ButtonGraphicSwaper
        {
            normalSprite = picture,
            disabledSprite = picture,
            lockedSprite = GameArt.Get(GameArt.IconPath("Lock")),
            powerUpCounter = badge.SceneObject,
        };
        image.SceneObject.Add(look);
        powerUp.look = look;

        var glowImage = Picture("Glow " + name, bar, "Sprites/UI/FrameRound");
        glowImage.Color = GlowColor;
        glowImage.RectTransform.SizeDelta = new Vector2(POWER_UP_SIZE + 36, POWER_UP_SIZE + 36);
        glowImage.RectTransform.AnchoredPosition = at;
        glowImage.Add<CanvasGroup>().Alpha = 0f;
        // A little larger than the uses badge, so that it covers it all through the pulse.
        var litBadge = Badge("Selected Badge", glowImage.SceneObject, new Color(0.45f, 0.32f, 0.05f));
        litBadge.RectTransform.SizeDelta += new Vector2(8, 8);
        var quantity = Number(SELECTED_QUANTITY, glowImage.SceneObject, 40, GlowColor);
        quantity.RectTransform.SizeDelta = litBadge.RectTransform.SizeDelta;
        quantity.RectTransform.AnchoredPosition = litBadge.RectTransform.AnchoredPosition;
        var glow = glowImage.Add<Animator>();
        glow.Controller = GlowController();
        return (image.SceneObject, glow, quantity);
    }

    /// <summary>A count badge at the lower right of a power-up button's picture.</summary>
    private static Image Badge(string name, SceneObject parent, Color tint)
    {
        var badge = Picture(name, parent, "Sprites/UI/PanelLight");
        badge.Type = ImageType.Sliced;
        badge.Color = tint;
        badge.RectTransform.SizeDelta = new Vector2(76, 62);
        badge.RectTransform.AnchoredPosition = new Vector2(POWER_UP_SIZE * 0.36f, -POWER_UP_SIZE * 0.36f);
        return badge;
    }

    /// <summary>"Glow" starts a pulsing ring; "DisableGlow" fades it out.</summary>
    public static AnimatorController GlowController()
    {
        var controller = new AnimatorController("Power-Up Glow Animator");
        controller.AddParameter(GameUiController.POWER_UPS_GLOW_ANIMATOR_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(GameUiController.POWER_UPS_DISABLE_GLOW_ANIMATOR_TRIGGER, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        var pulse = new AnimationClip(GLOW_STATE, GLOW_PERIOD, loop: true);
        pulse.Add(Alpha().Key(0f, 0.55f).Key(GLOW_PERIOD * 0.5f, 1f).Key(GLOW_PERIOD, 0.55f));
        pulse.Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(GLOW_PERIOD * 0.5f, new Vector3(GLOW_PULSE_SCALE, GLOW_PULSE_SCALE, 1f)).Key(GLOW_PERIOD, Vector3.One));
        var glowing = controller.AddState(GLOW_STATE, pulse);
        var fade = new AnimationClip("Off", 0.15f);
        fade.Add(Alpha().Key(0f, 0.55f).Key(0.15f, 0f));
        fade.Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.15f, Vector3.One));
        var off = controller.AddState("Off", fade);
        idle.AddTransition(glowing).When(GameUiController.POWER_UPS_GLOW_ANIMATOR_TRIGGER);
        off.AddTransition(glowing).When(GameUiController.POWER_UPS_GLOW_ANIMATOR_TRIGGER);
        glowing.AddTransition(off).When(GameUiController.POWER_UPS_DISABLE_GLOW_ANIMATOR_TRIGGER);
        return controller;
    }

    // ---- Pieces ----

    private static Image Picture(string name, SceneObject parent, string? sprite)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        if (sprite != null) image.Sprite = GameArt.Get(sprite);
        image.RaycastTarget = false;
        return image;
    }

    private static Label Number(string name, SceneObject parent, float size, Color color) => GameUiTemplate.Number(name, parent, size, color, Vector2.Zero);
}
