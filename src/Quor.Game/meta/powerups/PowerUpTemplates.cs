/*
 * Builds power-up actions and their HUD parts in code, and places the robot's button in the bar.
 * ActionFor turns a key into a template that configures an action component, and keeps it for
 * later requests. The pop-up, the selection frame and the drawer are assembled from widgets, with
 * animator controllers whose triggers are fired by the components that drive them.
 * PowerUpLoaderByPlanet picks the robot from the chapter at its start, instantiates the button,
 * dresses it with the pop-up, replaces its action, adds it to the HUD's arrays and only then
 * initialises it.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The power-up actions as built in code, one per power-up key, and the HUD's power-up parts: the selection pop-up,
/// the drawer toggle and the robot power-up's button.
/// </summary>
public static class PowerUpTemplates
{
    /// <summary>
    /// Both robots' buttons are built with this key; the second robot differs only in its action
    /// and pop-up texts.
    /// </summary>
    public const string MEKKAN = "Mekkan";

    /// <summary>
    /// One template per key, filled on first request, so repeated requests share the same template.
    /// </summary>
    private static readonly Dictionary<string, ObjectTemplate> actions = new();

    /// <summary>
    /// Hands the registry a way to empty the cache; the next request for a key then builds its
    /// template anew.
    /// </summary>
    static PowerUpTemplates() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => actions.Clear());

    /// <summary>
    /// "Blaster" gives "powerup_blaster_title". Invariant lowering keeps the key the same under
    /// every system language.
    /// </summary>
    public static string TitleKey(string powerUpKey) => "powerup_" + powerUpKey.ToLowerInvariant() + "_title";

    public static string TextKey(string powerUpKey) => "powerup_" + powerUpKey.ToLowerInvariant() + "_text";

    /// <summary>The action template of a power-up key; none for a key without one.</summary>
    public static ObjectTemplate? ActionFor(string powerUpKey)
    {
        // Keys are matched with their exact case. An unknown key gives null and is not cached.
        if (actions.TryGetValue(powerUpKey, out var known)) return known;
        Action<SceneObject>? build = powerUpKey switch
        {
            "Blaster" => root => Effect(root, BlasterTemplates.Effect, e =>
            {
                // Tightens the tap rules: indestructible tiles are refused, and a cell without a
                // tile must have a detector or layers left.
                e.isBlaster = true;
                e.effectSound.Add(new PUPSoundEvent { audioEvent = "Board_Powerup_Blaster" });
                e.firstTimeV7LAAudio = FirstUseLine("Blaster");
            }),
            "Motivator" => root => root.Add<PowerUpMoreMoves>(),
            "Saw" => root => Effect(root, SawTemplates.Cross, e =>
            {
                e.effectSound.Add(new PUPSoundEvent { audioEvent = "Board_Powerup_Saw" });
                e.firstTimeV7LAAudio = FirstUseLine("Saw");
            }),
            "Ray" => root => Effect(root, OneColorTemplates.Effect, e =>
            {
                // Taps count only on tiles that can hold a colour or on a colour bomb, and cages
                // are refused.
                e.tappedTileNeedsColor = true;
                e.firstTimeV7LAAudio = FirstUseLine("Ray");
            }),
            MEKKAN => root => Effect(root, LinkAndDestroyTemplates.Effect, e =>
            {
                e.firstTimeV7LAAudio = FirstUseLine(MEKKAN);
                // The two flags work together: the first spawns the effect on selection without a
                // tap, the second delays completion until that effect finishes.
                e.needsInstantiation = true;
                e.needsInstantiationOnTileTap = true;
            }),
            _ => null,
        };
        if (build == null) return null;
        var template = new ObjectTemplate("PowerUpAction_" + powerUpKey, build);
        actions[powerUpKey] = template;
        return template;
    }

    /// <summary>
    /// Kept outside the key table because "T5K9" is no key of ActionFor, which would return null
    /// for it. Made on first request and then reused.
    /// </summary>
    private static ObjectTemplate? robotBombAction;

    /// <summary>The robot power-up's action: the chain for the first robot, the robot bomb for the second.</summary>
    public static ObjectTemplate? RobotActionFor(MekkanEnum robot) => robot == MekkanEnum.T5K9
        ? robotBombAction ??= new ObjectTemplate("PowerUpAction_T5K9", root => Effect(root, CombinationEmulationTemplates.RobotBomb, e => e.firstTimeV7LAAudio = FirstUseLine("T5K9")))
        : ActionFor(MEKKAN);

    /// <summary>The narrator's line for the first use of a power-up on the board.</summary>
    public static string FirstUseLine(string powerUp) => "KESTRO_VO_7VLA_FirstUse_" + powerUp;

    private static void Effect(SceneObject root, ObjectTemplate? effect, Action<PowerUpEffect> set)
    {
        // The template is assigned before the callback runs, so the callback may adjust any field,
        // including the effect.
        var e = root.Add<PowerUpEffect>();
        e.effect = effect;
        set(e);
    }

    // ---- HUD parts ----

    /// <summary>The hidden selection pop-up above the bar: the power-up's picture, title and text.</summary>
    public static PowerUpPopUpController BuildPopUp(SceneObject bar)
    {
        var panel = WindowCatalogue.Element<Image>("Power-Up Pop-Up", bar);
        panel.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.16f, 0.2f, 0.34f, 0.94f);
        // The panel and picture take no pointer input, so they do not block taps meant for what
        // lies behind them.
        panel.RaycastTarget = false;
        panel.RectTransform.SizeDelta = new Vector2(900, 230);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 260);
        var picture = WindowCatalogue.Element<Image>("Picture", panel.SceneObject);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.SizeDelta = new Vector2(170, 170);
        // With centred anchors and pivots, the picture spans -425 to -255 across the 900-wide
        // panel and the texts -230 to 410, which leaves a gap of 25 between them.
        picture.RectTransform.AnchoredPosition = new Vector2(-340, 0);
        var title = WindowCatalogue.Text("Title", panel.SceneObject, "", 52);
        // Title and text are written by PowerUpPopUpController.InitComponent; the localiser is
        // switched off so that it does not overwrite them.
        title.Get<Localize>()!.Enabled = false;
        title.RectTransform.SizeDelta = new Vector2(640, 70);
        title.RectTransform.AnchoredPosition = new Vector2(90, 55);
        title.Color = HudWidgets.GlowColor;
        var text = WindowCatalogue.Text("Text", panel.SceneObject, "", 36);
        text.Get<Localize>()!.Enabled = false;
        text.RectTransform.SizeDelta = new Vector2(640, 110);
        text.RectTransform.AnchoredPosition = new Vector2(90, -40);
        var controller = panel.SceneObject.Add<PowerUpPopUpController>();
        controller.powerUpImage = picture;
        controller.powerUpTitle = title;
        controller.powerUpText = text;
        // Starts hidden. InitComponent fills the pop-up and subscribes it but does not activate
        // the object, so whoever shows it must do that as well.
        panel.SceneObject.SetActive(false);
        return controller;
    }

    public const float MODE_FADE_IN = 0.25f;
    /// <summary>
    /// Must stay shorter than PowerUpModeEffects.timeToDeactivate, 2 by default, or the frame is
    /// hidden before it has faded out.
    /// </summary>
    public const float MODE_FADE_OUT = 0.35f;
    public const float MODE_PULSE = 1.2f;

    /// <summary>
    /// The full-screen selection effect: a glowing frame round the screen that fades in, pulses while the power-up
    /// is selected and fades out on "Exit"; hidden until a selection. Drawn behind the HUD's widgets.
    /// </summary>
    public static PowerUpModeEffects BuildModeEffects(SceneObject hud)
    {
        var holder = RectTransform.Create("Power-Up Mode Effects", hud.Transform);
        holder.StretchToParent();
        holder.Transform.SetAsFirstSibling();
        var mode = RectTransform.Create("Power-Up Mode", holder.Transform);
        mode.StretchToParent();
        var group = mode.SceneObject.Add<CanvasGroup>();
        // Matches the first key of the "Enter" fade, so the frame does not flash when it appears.
        group.Alpha = 0f;
        // The frame's rectangle covers the whole screen; without this it could catch touches meant
        // for the board.
        group.Interactable = group.BlocksRaycasts = false;
        // Wide faint bars come first and narrow bright ones over them, which makes the glow. With
        // ordinary blending the outer 16 units reach about 0.97 opacity (1 - 0.86 × 0.72 × 0.05),
        // the band out to 44 about 0.38, and the rest 0.14.
        foreach (var (width, alpha) in new[] { (90f, 0.14f), (44f, 0.28f), (16f, 0.95f) }) Frame(mode.SceneObject, width, new Color(1f, 0.9f, 0.45f, alpha));
        var controller = new AnimatorController("Power-Up Mode");
        controller.AddParameter(PowerUpModeEffects.EXIT_TRIGGER, AnimatorParameterType.Trigger);
        var enter = controller.AddState("Enter", Fade("Enter", MODE_FADE_IN, 0f, 1f));
        controller.BaseLayer.DefaultState = enter;
        var pulse = new AnimationClip("Pulse", MODE_PULSE, loop: true);
        // Starts at 1, where the fade-in ends, dips to 0.55 at 0.6 and is back at 1 at 1.2, so
        // neither the handover nor the loop jumps.
        pulse.Add(GroupAlpha().Key(0f, 1f).Key(MODE_PULSE * 0.5f, 0.55f).Key(MODE_PULSE, 1f));
        var selected = controller.AddState("Selected", pulse);
        enter.AddTransition(selected).AtExitTime();
        var exit = controller.AddState("Exit", Fade("Exit", MODE_FADE_OUT, 1f, 0f));
        // Both states can exit, so a launch or cancel during the fade-in is not missed. "Exit"
        // leads nowhere further: the frame rests at alpha 0 until it is deactivated.
        enter.AddTransition(exit).When(PowerUpModeEffects.EXIT_TRIGGER);
        selected.AddTransition(exit).When(PowerUpModeEffects.EXIT_TRIGGER);
        mode.SceneObject.Add<Animator>().Controller = controller;
        mode.SceneObject.SetActive(false);
        // Sits on the holder, which stays active, and not on the frame it switches off; it has to
        // hear selections and run its hiding wait while the frame is hidden.
        var effects = holder.SceneObject.Add<PowerUpModeEffects>();
        effects.powerUpMode = mode.SceneObject;
        return effects;
    }

    private static AnimationClip Fade(string name, float length, float from, float to)
    {
        var clip = new AnimationClip(name, length);
        clip.Add(GroupAlpha().Key(0f, from).Key(length, to));
        return clip;
    }

    /// <summary>
    /// Writes and reads the alpha of the animated object's own CanvasGroup. An object without one
    /// is left alone and reads as 1.
    /// </summary>
    private static FloatTrack GroupAlpha() => new((o, v) =>
    {
        if (o.Get<CanvasGroup>() is { } g) g.Alpha = v;
    }, o => o.Get<CanvasGroup>()?.Alpha ?? 1f);

    /// <summary>Four bars of <paramref name="width"/> along the screen's edges.</summary>
    private static void Frame(SceneObject parent, float width, Color color)
    {
        (Vector2 Min, Vector2 Max, Vector2 Size)[] edges =
        {
            (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, width)),
            (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, width)),
            (new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, 0)),
            (new Vector2(1, 0), new Vector2(1, 1), new Vector2(width, 0)),
        };
        foreach (var (min, max, size) in edges)
        {
            var bar = WindowCatalogue.Element<Image>("Edge", parent);
            bar.Color = color;
            bar.RaycastTarget = false;
            bar.RectTransform.AnchorMin = min;
            bar.RectTransform.AnchorMax = max;
            // On an axis where both anchors meet, the pivot sits on that same edge, so the bar
            // grows inward; elsewhere it is centred. The top bar has anchors (0,1) and (1,1),
            // hence pivot (0.5, 1), and hangs down from the top by its width.
            bar.RectTransform.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            // On the stretched axis the size is 0, meaning no change from the parent's full
            // length.
            bar.RectTransform.SizeDelta = size;
            bar.RectTransform.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Gives a bar button its action, its selected look with the pop-up's texts, and the pop-up.</summary>
    public static void Dress(CommonPowerUp powerUp, ButtonGraphicSwaper look, PowerUpPopUpController popUp)
    {
        // Null when the key has no action.
        powerUp.powerUpActionPrefab = ActionFor(powerUp.powerUpKey);
        // Only fills a gap: a highlight sprite set beforehand is kept.
        look.highlightSprite ??= look.normalSprite;
        look.popUp = popUp.SceneObject;
        look.popUpController = popUp;
        // Text keys are stored here, not finished texts.
        look.popUpTitleText = TitleKey(powerUp.powerUpKey);
        look.popUpText = TextKey(powerUp.powerUpKey);
    }

    /// <summary>The drawer: a toggle that slides the row of buttons in and out ("ShowButtons", "HideButtons").</summary>
    public static PowerUpsUiButton BuildDrawer(SceneObject bar, RectTransform row, Vector2 at)
    {
        var toggle = WindowCatalogue.Element<Image>("Power-Ups Toggle", bar);
        toggle.Sprite = GameArt.Get(PowerUpArt.PicturePath("Blaster"));
        toggle.Color = new Color(0.75f, 0.85f, 1f);
        toggle.RaycastTarget = true;
        toggle.PreserveAspect = true;
        toggle.RectTransform.SizeDelta = new Vector2(130, 130);
        toggle.RectTransform.AnchoredPosition = at;
        var button = toggle.SceneObject.Add<Button>();
        button.TargetGraphic = toggle;
        toggle.Add<Audio.ButtonClickSound>().button = button;
        var group = row.SceneObject.Get<CanvasGroup>() ?? row.SceneObject.Add<CanvasGroup>();
        // The drawer's "Hidden" state has no clip, so the closed look has to be set by hand before
        // the first opening.
        group.Alpha = 0f;
        group.Interactable = group.BlocksRaycasts = false;
        var animator = row.SceneObject.Add<Animator>();
        // The row's present position becomes the open position, so the row must be placed before
        // this call.
        animator.Controller = DrawerController(row.AnchoredPosition);
        var drawer = toggle.SceneObject.Add<PowerUpsUiButton>();
        // The animator is on the row and the drawer on the toggle, so the drawer's own lookup on
        // its object would not find it.
        drawer.animator = animator;
        button.OnClick.AddListener(drawer.PressDrawerButton);
        return drawer;
    }

    /// <summary>
    /// Length of both clips and the time of their last keys; the tracks below rely on it being
    /// shared.
    /// </summary>
    public const float DRAWER_SLIDE = 0.2f;

    private static AnimatorController DrawerController(Vector2 shown)
    {
        var controller = new AnimatorController("Power-Ups Drawer");
        controller.AddParameter(PowerUpsUiButton.SHOW_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(PowerUpsUiButton.HIDE_TRIGGER, AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden");
        controller.BaseLayer.DefaultState = hidden;
        var show = new AnimationClip("Show", DRAWER_SLIDE);
        show.Add(Group(0f, 1f));
        show.Add(Offset(shown, -120f, 0f));
        // The value is 1 throughout, so the buttons take input from the start of the slide. The
        // "Hide" clip holds 0 in the same way, which shuts them off before they have left.
        show.Add(new FloatTrack((o, v) => SetOpen(o, v > 0.5f), _ => 0f).Key(0f, 1f).Key(DRAWER_SLIDE, 1f));
        var hide = new AnimationClip("Hide", DRAWER_SLIDE);
        hide.Add(Group(1f, 0f));
        hide.Add(Offset(shown, 0f, -120f));
        hide.Add(new FloatTrack((o, v) => SetOpen(o, v > 0.5f), _ => 0f).Key(0f, 0f).Key(DRAWER_SLIDE, 0f));
        var showing = controller.AddState("Showing", show);
        var hiding = controller.AddState("Hiding", hide);
        // Opening works from the initial state and from "Hiding". Nothing returns to "Hidden",
        // because the end of the "Hide" clip already looks the same.
        hidden.AddTransition(showing).When(PowerUpsUiButton.SHOW_TRIGGER);
        hiding.AddTransition(showing).When(PowerUpsUiButton.SHOW_TRIGGER);
        showing.AddTransition(hiding).When(PowerUpsUiButton.HIDE_TRIGGER);
        return controller;
    }

    private static void SetOpen(SceneObject o, bool open)
    {
        if (o.Get<CanvasGroup>() is not { } g) return;
        // Both flags change together, so a closed row neither reacts nor blocks what is under it.
        g.Interactable = g.BlocksRaycasts = open;
    }

    private static FloatTrack Group(float from, float to) =>
        new FloatTrack((o, v) =>
        {
            if (o.Get<CanvasGroup>() is { } g) g.Alpha = v;
        }, o => o.Get<CanvasGroup>()?.Alpha ?? 1f).Key(0f, from).Key(DRAWER_SLIDE, to);

    /// <summary>
    /// The animated value is a vertical distance from the open position: with the row open at Y
    /// 100, -120 puts it at -20 and 0 back at 100. The reader does the reverse, and X stays that of
    /// the open position.
    /// </summary>
    private static FloatTrack Offset(Vector2 shown, float from, float to) =>
        new FloatTrack((o, v) =>
        {
            if (o.Get<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(shown.X, shown.Y + v);
        }, o => (o.Get<RectTransform>()?.AnchoredPosition.Y ?? shown.Y) - shown.Y).Key(0f, from).Key(DRAWER_SLIDE, to);
}

/// <summary>
/// Puts the robot power-up's button where it stands in the bar: the current chapter's robot names the template
/// ("MekkanPUP" of the robot); a robot without one gets no button. The button is registered with the HUD after its
/// own buttons and initialised.
/// </summary>
public sealed class PowerUpLoaderByPlanet : Component
{
    /// <summary>
    /// Within this class it appears only in the log line of OnStart; the button itself comes from
    /// builtIn.
    /// </summary>
    public const string prefabName = "MekkanPUP";

    /// <summary>
    /// Has to be set before OnStart. Without it the button still gets its action but no pop-up or
    /// highlight.
    /// </summary>
    public PowerUpPopUpController? popUp;

    /// <summary>The robot button templates that are built into the game, by robot.</summary>
    public static readonly Dictionary<MekkanEnum, Func<ObjectTemplate>> builtIn = new()
    {
        [MekkanEnum.KJ7] = () => HudWidgets.RobotPowerUpButton(PowerUpTemplates.MEKKAN),
        [MekkanEnum.T5K9] = () => HudWidgets.RobotPowerUpButton(PowerUpTemplates.MEKKAN),
    };

    /// <summary>
    /// Set by OnStart before Create, which reads it to choose the action and texts.
    /// </summary>
    public MekkanEnum robot;

    /// <summary>
    /// Stays null when the robot has no template.
    /// </summary>
    public SceneObject? button;

    protected override void OnStart()
    {
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var played = QuorCasual.blackBoard.BlackBoard.Instance?.chapterName;
        // The chapter being played wins; the user's current map is used only when that name is
        // null or empty.
        var chapter = string.IsNullOrEmpty(played) ? manager?.memoryCard?.user?.GetCurrentMap() : played;
        // No chapter, or one missing from the game's chapters, falls back to KJ7.
        var robot = chapter != null && manager!.gameChapters.TryGetValue(chapter, out var record) ? (MekkanEnum)record.mekkan : MekkanEnum.KJ7;
        if (!builtIn.TryGetValue(robot, out var template))
        {
            Debug.Log("[PowerUpLoaderByPlanet] no " + prefabName + " for powerups/" + robot.ToString().ToLowerInvariant(), this, Debug.Priority.Low);
            return;
        }
        this.robot = robot;
        Create(template());
    }

    private void Create(ObjectTemplate template)
    {
        var made = World.Current.Instantiate(template, Transform);
        // Resets the pose relative to this object, so the button stands exactly where the loader
        // was placed in the bar.
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalScale = Vector3.One;
        made.Transform.LocalRotation = Quaternion.Identity;
        button = made;
        var powerUp = made.GetInChildren<CommonPowerUp>(true);
        var look = made.GetInChildren<ButtonGraphicSwaper>(true);
        var animator = made.GetInChildren<Animator>(true);
        var text = animator?.SceneObject.FindChild(HudWidgets.SELECTED_QUANTITY)?.Get<Label>();
        // All four parts are required; if one is missing the button stays in the scene but is
        // neither dressed, registered nor initialised.
        if (powerUp == null || look == null || animator == null || text == null) return;
        if (popUp != null) PowerUpTemplates.Dress(powerUp, look, popUp);
        // Must follow Dress, which sets the action from the key and would give the second robot
        // the first one's chain.
        powerUp.powerUpActionPrefab = PowerUpTemplates.RobotActionFor(robot);
        if (robot == MekkanEnum.T5K9)
        {
            // Replaces the keys from Dress, so the pop-up uses "powerup_t5k9_title" and its
            // matching text; the first robot keeps the "mekkan" ones.
            look.popUpTitleText = PowerUpTemplates.TitleKey("T5K9");
            look.popUpText = PowerUpTemplates.TextKey("T5K9");
        }
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        if (hud != null)
        {
            // The three arrays each gain one entry, so if they were equally long, one index still
            // means one button in all of them.
            hud.powerUpsObjects = Append(hud.powerUpsObjects, powerUp.SceneObject);
            hud.powerUpsSelectedTexts = Append(hud.powerUpsSelectedTexts, text);
            hud.powerUpsSelectedAnimators = Append(hud.powerUpsSelectedAnimators, animator);
        }
        // Comes last, once the action, look and HUD entries are in place; it also runs when there
        // is no HUD.
        powerUp.InitComponent();
    }

    /// <summary>
    /// Returns a new array and leaves the old one untouched, so the result must be assigned back.
    /// Null counts as empty; with 4 entries the item lands at index 4.
    /// </summary>
    private static T?[] Append<T>(T?[]? array, T item) where T : class
    {
        var list = array == null ? new List<T?>() : new List<T?>(array);
        list.Add(item);
        return list.ToArray();
    }
}
