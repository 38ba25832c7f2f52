/*
 * Builds in code the object trees and animator controllers of three character windows, and
 * registers them by path or window id. Install is the entry: it registers model builders for each
 * character, then gives BuildDetail, BuildDialogue and BuildProgress to the window catalogue. Each
 * of those adds the window's logic and view to the root first, then creates the children and wires
 * them into those two components. Controllers are built at first use and kept in static fields, so
 * models of one kind share one. The trigger names declared here must match the strings set by the
 * code that plays the animations.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.UI.Album;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The one place where the character pop-ups' templates are made: the detail pop-up with its level rows, the
/// dialogue pop-up with its tap zone and leaving background, the progress pop-up with its bar, hologram light and
/// level-up, and the characters' models. A model is the character's painted robot on the canvas with an animator:
/// the detail model idles, the progress model fades in, out and jumps on a level-up, and a dialogue model
/// enters, idles and leaves ("Entry", "QuickEntry", "QuickExit", "Exit").
/// </summary>
public static class CharacterPopupTemplates
{
    /// <summary>
    /// BuildDetail makes this many rows at a fixed spacing. A sixth would land at 140 - 5 * 165 =
    /// -685, on top of the Close button at -690, so a larger count needs a new layout.
    /// </summary>
    public const int DETAIL_ROWS = 5;
    /// <summary>
    /// Goes after the character's key, while DIALOG_POSTFIX goes after the id. Code that loads a
    /// model must build its path from the same one of the two.
    /// </summary>
    public const string PROGRESS_POSTFIX = "-CharacterProgress";
    public const string DIALOG_POSTFIX = "_Dialog";

    private static readonly Color Ink = AlbumTemplates.Ink;
    /// <summary>
    /// Null until the property of the same name is first read, then kept for the life of the
    /// program. A change to one of these controllers therefore reaches all objects that were given
    /// it.
    /// </summary>
    private static AnimatorController? detailModel, progressModel, dialogueModel, background, holoLight, levelUpUi, levelUpEffect;

    /// <summary>
    /// Registers up to three models per character and sets the content of three windows. Nothing is
    /// built here: the lambdas and method references run later, when a template or window is made.
    /// </summary>
    public static void Install()
    {
        AlbumTemplates.Install();
        // The three values are new variables in each turn of the loop, so each lambda below keeps
        // its own character even though it runs after the loop has ended.
        foreach (var (id, key, look) in AlbumTemplates.Characters)
        {
            // DetailModel is read inside the lambda, so its controller is created with the first
            // detail model and not during Install. The same holds for the two registrations below.
            Register(key + CharacterDetailWindowConfigurator.PREFAB_POSTFIX, root => Model(root, look, new Vector2(360, 450), DetailModel));
            Register(key + PROGRESS_POSTFIX, root => Model(root, look, new Vector2(340, 425), ProgressModel));
            Register(id + DIALOG_POSTFIX, root =>
            {
                var animator = Model(root, look, new Vector2(420, 525), DialogueModel);
                // The dialogue model alone gets a controller component, which is handed the
                // animator that Model returned, so both sit on the same root.
                root.Add<CharacterDialogueController>().animator = animator;
            });
        }
        WindowCatalogue.SetContent(WindowId.CharacterDetailPopup, BuildDetail);
        WindowCatalogue.SetContent(WindowId.CharacterDialoguePopup, BuildDialogue);
        WindowCatalogue.SetContent(WindowId.CharacterProgressPopup, BuildProgress);
    }

    /// <summary>
    /// A path that already exists is left as it is. An asset registered earlier under the same name
    /// wins, and a repeated Install does not replace a template.
    /// </summary>
    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(path, build));
    }

    // ---- Models ----

    /// <summary>A character model: the painted robot in a frame of the given size, with its animator.</summary>
    private static Animator Model(SceneObject root, string look, Vector2 size, AnimatorController controller)
    {
        // The root carries the animator and stays where it is placed. The picture goes on a child,
        // so that clips can move and scale it without disturbing that placement.
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = size;
        // The clips find this child by the path "Figure". Renaming it here means renaming it in
        // Bob and in the tracks of the model controllers too.
        var figure = RectTransform.Create("Figure", root.Transform);
        figure.SizeDelta = size;
        var image = figure.SceneObject.Add<Image>();
        image.Sprite = GameArt.Get(GameArt.RobotPath(look));
        // The frame is 4 wide to 5 high in all three models (360 by 450, 340 by 425, 420 by 525).
        // A sprite of another shape is fitted inside it, not stretched.
        image.PreserveAspect = true;
        // The picture takes no taps, so a model standing over a button or tap zone does not block
        // it.
        image.RaycastTarget = false;
        var animator = root.Add<Animator>();
        // Unscaled time keeps the model moving while game time is slowed or stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    // The pictures found by the opacity track, reused from frame to frame (tracks are sampled on the main thread).
    private static readonly List<Graphic> alphaGraphics = new();

    /// <summary>Every picture of the model at one opacity; fully clear ones are switched off.</summary>
    private static FloatTrack Alpha() => new(static (o, a) =>
    {
        // The list is shared by all opacity tracks, so it is emptied before use, or pictures of
        // another model would be changed as well.
        alphaGraphics.Clear();
        o.GetAllInChildren(alphaGraphics, true);
        foreach (var g in alphaGraphics)
        {
            // Up to 0.01 the picture is switched off and not just drawn clear. The colour is
            // written in either case, so it is right when the picture comes back on.
            g.Enabled = a > 0.01f;
            // The track's value replaces the picture's own alpha and does not scale it, so a
            // translucent picture under such an animator takes the track's opacity.
            g.Color = g.Color.WithAlpha(a);
        }
        // Emptied again at once, so that the static list does not hold on to the pictures of a
        // model that is later destroyed.
        alphaGraphics.Clear();
    });

    /// <summary>
    /// One rise and fall in two seconds. The first and last keys are equal, so a clip of the same
    /// length loops without a jump.
    /// </summary>
    private static TransformTrack Bob(float height) => new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }
        .Key(0f, Vector3.Zero).Key(1f, new Vector3(0, height, 0)).Key(2f, Vector3.Zero);

    /// <summary>
    /// An empty path aims at the animator's own object, as the background, light and panel clips
    /// do. "Figure" aims at the picture inside a model.
    /// </summary>
    private static TransformTrack Scale(string path = "") => new(TransformChannel.LocalScale) { Path = path };

    /// <summary>
    /// The clip's length must stay equal to the last key of Bob. The constant opacity of 1 keeps
    /// the model visible when this state follows a fade or is the first one played.
    /// </summary>
    private static AnimationClip Idle(string name) => new AnimationClip(name, 2f, loop: true).Add(Bob(12f)).Add(Alpha().Key(0f, 1f));

    private static AnimatorController DetailModel => detailModel ??= BuildDetailModel();

    /// <summary>
    /// A single looping state and no parameters: the detail model has nothing to react to.
    /// </summary>
    private static AnimatorController BuildDetailModel()
    {
        var c = new AnimatorController("CharacterPopUpDetail");
        c.BaseLayer.DefaultState = c.AddState("Idle", Idle("Idle"));
        return c;
    }

    private static AnimatorController ProgressModel => progressModel ??= BuildProgressModel();

    /// <summary>
    /// The states run Hidden, Fade In, Visible, Fade Out and back to Hidden, with LevelUp as a
    /// detour that returns to Visible. The progress view sets the triggers by these exact names,
    /// including the space in "Fade In" and "Fade Out".
    /// </summary>
    private static AnimatorController BuildProgressModel()
    {
        var c = new AnimatorController("CharacterProgress");
        foreach (var t in new[] { "Fade In", "Fade Out", "LevelUp" }) c.AddParameter(t, AnimatorParameterType.Trigger);
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true).Add(Alpha().Key(0f, 0f)));
        var fadeIn = c.AddState("Fade In", new AnimationClip("Fade In", 0.5f).Add(Alpha().Key(0f, 0f).Key(0.5f, 1f))
            .Add(Scale("Figure").Key(0f, new Vector3(0.8f, 0.8f, 1f)).Key(0.5f, Vector3.One)));
        var visible = c.AddState("Visible", Idle("Visible"));
        var fadeOut = c.AddState("Fade Out", new AnimationClip("Fade Out", 0.5f).Add(Alpha().Key(0f, 1f).Key(0.5f, 0f)));
        // The jump and swell peak together at 0.3 s and are over at 0.6 s. The remaining 0.4 s
        // hold the figure still before Visible starts, whose bob also begins at zero, so the
        // change does not show.
        var levelUp = c.AddState("LevelUp", new AnimationClip("LevelUp", 1f).Add(Alpha().Key(0f, 1f))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }.Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 70, 0)).Key(0.6f, Vector3.Zero))
            .Add(Scale("Figure").Key(0f, Vector3.One).Key(0.3f, new Vector3(1.15f, 1.15f, 1f)).Key(0.6f, Vector3.One)));
        // Hidden is the start, so a newly placed model is not seen until "Fade In" is triggered.
        c.BaseLayer.DefaultState = hidden;
        // Transitions from any state let a trigger cut in at once: a fade-out can begin while the
        // fade-in or the jump is still playing.
        c.BaseLayer.AddAnyStateTransition(fadeIn).When("Fade In");
        c.BaseLayer.AddAnyStateTransition(fadeOut).When("Fade Out");
        c.BaseLayer.AddAnyStateTransition(levelUp).When("LevelUp");
        // Exit time is a share of the clip, so 1 means after one full play: 0.5 s for Fade In and
        // 1 s for LevelUp.
        fadeIn.AddTransition(visible).AtExitTime(1f);
        levelUp.AddTransition(visible).AtExitTime(1f);
        fadeOut.AddTransition(hidden).AtExitTime(1f);
        return c;
    }

    private static AnimatorController DialogueModel => dialogueModel ??= BuildDialogueModel();

    /// <summary>
    /// Two ways in and two ways out, each started by its own trigger. Both entries end in Idle and
    /// both exits in Hidden, so the model can be brought in again afterwards.
    /// </summary>
    private static AnimatorController BuildDialogueModel()
    {
        var c = new AnimatorController("CharacterDialog");
        foreach (var t in new[] { "Entry", "QuickEntry", "QuickExit", "Exit" }) c.AddParameter(t, AnimatorParameterType.Trigger);
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true).Add(Alpha().Key(0f, 0f)));
        // The full entry starts 160 units below the resting place and rises for 0.6 s. It is
        // opaque by 0.4 s, so the last part of the rise is seen clearly.
        var slide = new Vector3(0, -160, 0);
        var entry = c.AddState("Entry", new AnimationClip("Entry", 0.6f).Add(Alpha().Key(0f, 0f).Key(0.4f, 1f))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }.Key(0f, slide).Key(0.6f, Vector3.Zero)));
        // The quick entry comes in from 180 units on the right, and the quick exit leaves by the
        // same distance on the left, so a change of speaker reads as one movement across the
        // screen.
        var quickEntry = c.AddState("QuickEntry", new AnimationClip("QuickEntry", 0.3f).Add(Alpha().Key(0f, 0f).Key(0.3f, 1f))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }.Key(0f, new Vector3(180, 0, 0)).Key(0.3f, Vector3.Zero)));
        var idle = c.AddState("Idle", Idle("Idle"));
        var quickExit = c.AddState("QuickExit", new AnimationClip("QuickExit", 0.25f).Add(Alpha().Key(0f, 1f).Key(0.25f, 0f))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }.Key(0f, Vector3.Zero).Key(0.25f, new Vector3(-180, 0, 0))));
        // The figure swells slightly until 0.2 s, then is squeezed to a fifth of its width and 1.4
        // times its height while it fades.
        var exit = c.AddState("Exit", new AnimationClip("Exit", 0.6f).Add(Alpha().Key(0f, 1f).Key(0.6f, 0f))
            .Add(Scale("Figure").Key(0f, Vector3.One).Key(0.2f, new Vector3(1.1f, 1.1f, 1f)).Key(0.6f, new Vector3(0.2f, 1.4f, 1f))));
        c.BaseLayer.DefaultState = hidden;
        // State and trigger are paired here by hand. A new state needs an entry in this list and
        // its trigger in the parameter list above.
        foreach (var (state, trigger) in new[] { (entry, "Entry"), (quickEntry, "QuickEntry"), (quickExit, "QuickExit"), (exit, "Exit") })
            c.BaseLayer.AddAnyStateTransition(state).When(trigger);
        entry.AddTransition(idle).AtExitTime(1f);
        quickEntry.AddTransition(idle).AtExitTime(1f);
        quickExit.AddTransition(hidden).AtExitTime(1f);
        exit.AddTransition(hidden).AtExitTime(1f);
        return c;
    }

    // ---- Shared parts ----

    private static Image Panel(SceneObject root, Vector2 size, Vector2 at)
    {
        // The window's panel must already exist at this path when the content is built; a missing
        // one fails here and not later.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, at);
        return panel;
    }

    /// <summary>
    /// Makes two labels at the same place, one for romanic text and one for the rest. Only one is
    /// meant to be visible at a time, so both get the same size, width and colour.
    /// </summary>
    private static LocalizeNonRomanicSelector Selector(SceneObject parent, string name, float size, Vector2 at, float width, Color color)
    {
        var holder = RectTransform.Create(name, parent.Transform);
        var selector = holder.SceneObject.Add<LocalizeNonRomanicSelector>();
        selector.romanic = WindowViews.Written(holder.SceneObject, "Text", size, at, width);
        selector.nonRomanic = WindowViews.Written(holder.SceneObject, "Text Plain", size, at, width);
        // Markup is off for the plain label, so angle brackets in its text are shown as written.
        selector.nonRomanic.RichText = false;
        selector.romanic.Color = selector.nonRomanic.Color = color;
        return selector;
    }

    /// <summary>A soft glow under a model: its hologram light or base.</summary>
    private static Image Glow(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var glow = WindowCatalogue.Element<Image>(name, parent);
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.RectTransform.SizeDelta = size;
        glow.RectTransform.AnchoredPosition = at;
        glow.Color = color;
        // A glow can cover a wide area, so it is kept from catching taps meant for what lies
        // around it.
        glow.RaycastTarget = false;
        return glow;
    }

    // ---- Detail ----

    private static void BuildDetail(SceneObject root)
    {
        var logic = root.Add<CharacterDetailPopupWindowLogic>();
        logic.albumSprite = AlbumTemplates.RewardSprites();
        var view = root.Add<CharacterDetailWindowConfigurator>();
        var panel = Panel(root, new Vector2(960, 1560), new Vector2(0, -40)).SceneObject;
        var anchor = RectTransform.Create("Base Position", panel.Transform);
        anchor.AnchoredPosition = new Vector2(0, 480);
        logic.basePosition2D = anchor;
        logic.baseReference = Glow(panel, "Base", new Vector2(0, 380), new Vector2(420, 120), new Color(0.5f, 0.9f, 1f, 0.7f)).Transform;
        // An empty anchor handed to the logic as the model's place. It is 180 units above the base
        // glow at 380, so the glow lies near the model's feet.
        var reference = RectTransform.Create("Character Reference", panel.Transform);
        reference.AnchoredPosition = new Vector2(0, 560);
        logic.characterReference = reference.Transform;
        view.characterNameSelector = Selector(panel, "Name", 60, new Vector2(0, 255), 800, WindowViews.TitleColor);

        var rows = new CharacterDetailLevelSlot[DETAIL_ROWS];
        // Each row has three complete faces stacked in the same place, and the slot keeps a
        // reference to each.
        for (var i = 0; i < DETAIL_ROWS; i++)
        {
            var row = RectTransform.Create("Level " + (i + 1), panel.Transform);
            row.SizeDelta = new Vector2(860, 150);
            // Rows are 150 high and 165 apart, which leaves gaps of 15. Their centres are at 140,
            // -25, -190, -355 and -520. The last one ends at -595, above the Close button's top
            // edge at -630.
            row.AnchoredPosition = new Vector2(0, 140 - i * 165);
            var slot = row.SceneObject.Add<CharacterDetailLevelSlot>();
            slot.lockedItem = Row(row.SceneObject, "Locked", new Color(0.55f, 0.6f, 0.72f), withProgress: false);
            slot.unlockedItem = Row(row.SceneObject, "Unlocked", new Color(1f, 0.95f, 0.75f), withProgress: true);
            slot.completedItem = Row(row.SceneObject, "Completed", new Color(0.78f, 1f, 0.8f), withProgress: false);
            rows[i] = slot;
        }
        view.characterLevelsSlots = rows;
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Close", "window_back", new Vector2(0, -690), new Vector2(360, 120), "Blue", logic.ExitButton));
    }

    /// <summary>
    /// Makes one face of a level row. The lock and check icons depend on the name passed in, so
    /// "Locked" and "Completed" work as switches here as well as object names.
    /// </summary>
    private static CharacterDetailLevelSlotItem Row(SceneObject row, string name, Color tint, bool withProgress)
    {
        var face = WindowViews.Sliced(name, row, "Sprites/UI/PanelLight", Vector2.Zero, new Vector2(860, 150));
        face.Color = tint;
        face.RaycastTarget = false;
        var item = face.Add<CharacterDetailLevelSlotItem>();
        // The level text moves up by 30 when there is a bar, which takes the lower part of the row
        // at -32. Otherwise it is centred.
        item.levelText = WindowViews.Written(face.SceneObject, "Level", 40, new Vector2(-230, withProgress ? 30 : 0), 220);
        item.levelText.Color = Ink;
        var rewards = RectTransform.Create("Rewards", face.Transform);
        rewards.AnchoredPosition = new Vector2(250, 0);
        item.rewardPlaceholder = rewards.Transform;
        if (name == "Locked") WindowViews.Icon(face.SceneObject, "Lock", "Lock", new Vector2(-390, 0), 50);
        if (name == "Completed") WindowViews.Icon(face.SceneObject, "Done", "Check", new Vector2(-390, 0), 56);
        // Portrait, bar and progress text are set for the unlocked face alone. On the other two
        // those fields are not assigned here, so code that reads them must allow for that.
        if (withProgress)
        {
            item.characterPortrait = WindowViews.Icon(face.SceneObject, "Portrait", "Star", new Vector2(-390, 0), 80);
            item.progressBar = WindowViews.Bar(face.SceneObject, "Bar", new Vector2(-130, -32), new Vector2(320, 30));
            item.progressBar.FillAmount = 0f;
            item.progressText = WindowViews.Written(face.SceneObject, "Progress", 34, new Vector2(-20, 30), 200);
            item.progressText.Color = Ink;
        }
        // All three faces start switched off, or they would be drawn over each other until one is
        // chosen.
        face.SceneObject.SetActive(false);
        return item;
    }

    // ---- Dialogue ----

    private static void BuildDialogue(SceneObject root)
    {
        var logic = root.Add<CharacterDialoguePopupWindowLogic>();
        var view = root.Add<CharacterDialogueWindowConfigurator>();
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        // The panel stays in the tree, clear and at full size, because it is part of the window
        // that the content is built into.
        panel.Color = new Color(0f, 0f, 0f, 0f);
        panel.RectTransform.SizeDelta = new Vector2(1080, 1920);
        // The zone is created before the background group and beside it. It therefore lies
        // underneath, and the opacity track on the group, which switches clear pictures off, does
        // not reach it.
        var tap = WindowCatalogue.Element<Image>("Tap Zone", root);
        tap.RectTransform.StretchToParent();
        tap.Color = new Color(0f, 0f, 0f, 0f);
        var button = tap.Add<Button>();
        button.TargetGraphic = tap;
        button.OnClick.AddListener(logic.ChangeDialog);
        // The back key does the same as a tap: it calls ChangeDialog and moves the dialogue on.
        WindowViews.AnswerBackKey(button);

        var backgroundRoot = RectTransform.Create("Background", root.Transform);
        backgroundRoot.StretchToParent();
        var holo = Glow(backgroundRoot.SceneObject, "Hologram", new Vector2(0, -60), new Vector2(620, 200), new Color(0.45f, 0.9f, 1f, 0.75f));
        var reference = RectTransform.Create("Character Reference", backgroundRoot.Transform);
        reference.AnchoredPosition = new Vector2(0, 200);
        logic.characterReference = reference.Transform;
        var box = WindowViews.Sliced("Message Box", backgroundRoot.SceneObject, "Sprites/UI/Panel", new Vector2(0, -330), new Vector2(940, 360));
        // The box lies over the tap zone, so it must let taps through, or touching the message
        // would not advance the dialogue.
        box.RaycastTarget = false;
        var text = WindowViews.Written(box.SceneObject, "Message", 46, new Vector2(0, 20), 860, 4);
        text.RichText = false;
        // Logic and view hold the same label, so a text written by either is the one on screen.
        logic.messageText = text;
        view.messageText = text;
        WindowViews.Text(box.SceneObject, "Hint", "dialog_tap_to_continue", 30, new Vector2(0, -140), 860).Color = WindowViews.SoftColor;
        // First among its siblings means drawn first, so the glow stays behind the model and the
        // message box.
        holo.Transform.SetAsFirstSibling();
        // The animator sits on the group and not on the window root, so "Exit" flattens and fades
        // the background while the tap zone stays as it is.
        view.backgroundAnimator = backgroundRoot.SceneObject.Add<Animator>();
        view.backgroundAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        view.backgroundAnimator.Controller = Background;
    }

    /// <summary>The dialogue's background holds while the lines play and slides away on "Exit".</summary>
    private static AnimatorController Background => background ??= BuildBackground();

    private static AnimatorController BuildBackground()
    {
        var c = new AnimatorController("DialogueBackground");
        c.AddParameter("Exit", AnimatorParameterType.Trigger);
        var shown = c.AddState("Shown", new AnimationClip("Shown", 1f, loop: true).Add(Alpha().Key(0f, 1f)).Add(Scale().Key(0f, Vector3.One)));
        // The fade lasts 0.5 s while the group is flattened to a fifth of its height. Gone then
        // holds it at zero opacity, so it does not return to Shown by itself.
        var exit = c.AddState("Exit", new AnimationClip("Exit", 0.5f).Add(Alpha().Key(0f, 1f).Key(0.5f, 0f)).Add(Scale().Key(0f, Vector3.One).Key(0.5f, new Vector3(1f, 0.2f, 1f))));
        var gone = c.AddState("Gone", new AnimationClip("Gone", 1f, loop: true).Add(Alpha().Key(0f, 0f)));
        c.BaseLayer.DefaultState = shown;
        c.BaseLayer.AddAnyStateTransition(exit).When("Exit");
        exit.AddTransition(gone).AtExitTime(1f);
        return c;
    }

    // ---- Progress ----

    private static void BuildProgress(SceneObject root)
    {
        var logic = root.Add<CharacterProgressPopupWindowLogic>();
        var view = root.Add<CharacterProgressWindowConfigurator>();
        var panel = Panel(root, new Vector2(920, 1200), new Vector2(0, -40)).SceneObject;

        var light = Glow(panel, "Holo Light", new Vector2(0, 240), new Vector2(520, 160), new Color(0.45f, 0.9f, 1f, 0.8f));
        view.holoLightAnimator = light.Add<Animator>();
        view.holoLightAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        view.holoLightAnimator.Controller = HoloLight;
        var reference = RectTransform.Create("Character Reference", panel.Transform);
        reference.AnchoredPosition = new Vector2(0, 420);
        logic.characterReference = reference.Transform;

        var name = Selector(panel, "Name", 60, new Vector2(0, 130), 800, WindowViews.TitleColor);
        // The view receives the two labels themselves and chooses between them whenever it writes
        // a name or level.
        view.characterNameText = name.romanic;
        view.characterNameTextNonRomanic = name.nonRomanic;

        var levelPanel = RectTransform.Create("Level Panel", panel.Transform);
        levelPanel.SizeDelta = new Vector2(860, 420);
        levelPanel.AnchoredPosition = new Vector2(0, -150);
        var level = Selector(levelPanel.SceneObject, "Level", 50, new Vector2(0, 150), 700, WindowViews.SoftColor);
        view.currentLevelText = level.romanic;
        view.currentLevelTextNonRomanic = level.nonRomanic;
        view.iconImage = WindowViews.Icon(levelPanel.SceneObject, "Coin", "Star", new Vector2(-380, 20), 100);
        view.coinsProgress = WindowViews.Bar(levelPanel.SceneObject, "Bar", new Vector2(40, 20), new Vector2(680, 56));
        view.coinsProgress.FillAmount = 0f;
        // The spark starts at the left end of the empty bar. The view moves only its x, so the
        // height set here stays.
        var spark = Glow(levelPanel.SceneObject, "Bar Spark", new Vector2(-300, 20), new Vector2(90, 90), new Color(1f, 0.95f, 0.6f, 0.9f));
        view.particleProgressUi = spark.RectTransform;
        // These are the two ends of the bar: it is centred at 40 and 680 wide, so it runs from 40
        // - 340 = -300 to 40 + 340 = 380. Moving or resizing the bar means changing these values
        // and the spark's start.
        view.minMaxParticleProgressX = new Vector2(-300f, 380f);
        view.characterCoinsCounter = WindowViews.Written(levelPanel.SceneObject, "Counter", 46, new Vector2(40, 78), 400);
        view.characterCoinsCounter.RichText = false;
        view.characterCoinsCounter.Color = WindowViews.SoftColor;
        view.experienceWonText = WindowViews.Written(levelPanel.SceneObject, "Experience Won", 56, new Vector2(0, -90), 400);
        view.experienceWonText.Color = new Color(1f, 0.85f, 0.3f);
        // The relay goes on the object that has the animator, because the LevelUp clip calls
        // methods by name there. It passes the calls on to the view on the window root.
        levelPanel.SceneObject.Add<ChangeCurrentLevelTextFromAnimation>();
        view.levelUpUIAnimator = levelPanel.SceneObject.Add<Animator>();
        view.levelUpUIAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        view.levelUpUIAnimator.Controller = LevelUpUi;

        var burst = RectTransform.Create("Level Up", panel.Transform);
        burst.AnchoredPosition = new Vector2(0, 420);
        Glow(burst.SceneObject, "Flash", Vector2.Zero, new Vector2(700, 700), new Color(1f, 0.9f, 0.45f, 0.85f));
        // Between the robot and its name, clear of the name even at the burst's largest scale.
        var banner = WindowViews.Text(burst.SceneObject, "Banner", "character_level_up", 90, new Vector2(0, -110), 800);
        banner.Color = new Color(1f, 0.92f, 0.4f);
        // Zero scale hides the burst from the start, before its animator has applied the Idle
        // state, which holds the same value.
        burst.Transform.LocalScale = Vector3.Zero;
        view.levelUpAnimator = burst.SceneObject.Add<Animator>();
        view.levelUpAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        view.levelUpAnimator.Controller = LevelUpEffect;

        var go = WindowViews.AnswerBackKey(WindowViews.Button(panel, "Continue", "level_panel_continue", new Vector2(0, -500), new Vector2(360, 120), "Green", logic.ContinueLogic));
        view.continueButton = go.SceneObject;
        // The button starts hidden. The view shows it when the window is opened for show.
        go.SceneObject.SetActive(false);
    }

    private static AnimatorController HoloLight => holoLight ??= BuildHoloLight();

    /// <summary>
    /// Off, Open, On and Close change the width alone: the light spreads from a line in 0.4 s,
    /// breathes by 6 percent every 1.6 s, and closes in 0.4 s.
    /// </summary>
    private static AnimatorController BuildHoloLight()
    {
        var c = new AnimatorController("HoloLight");
        c.AddParameter("Open", AnimatorParameterType.Trigger);
        c.AddParameter("Close", AnimatorParameterType.Trigger);
        var off = c.AddState("Off", new AnimationClip("Off", 1f, loop: true).Add(Scale().Key(0f, new Vector3(0f, 1f, 1f))));
        var open = c.AddState("Open", new AnimationClip("Open", 0.4f).Add(Scale().Key(0f, new Vector3(0f, 1f, 1f)).Key(0.4f, Vector3.One)));
        var on = c.AddState("On", new AnimationClip("On", 1.6f, loop: true).Add(Scale().Key(0f, Vector3.One).Key(0.8f, new Vector3(1.06f, 1f, 1f)).Key(1.6f, Vector3.One)));
        var close = c.AddState("Close", new AnimationClip("Close", 0.4f).Add(Scale().Key(0f, Vector3.One).Key(0.4f, new Vector3(0f, 1f, 1f))));
        c.BaseLayer.DefaultState = off;
        c.BaseLayer.AddAnyStateTransition(open).When("Open");
        c.BaseLayer.AddAnyStateTransition(close).When("Close");
        open.AddTransition(on).AtExitTime(1f);
        close.AddTransition(off).AtExitTime(1f);
        return c;
    }

    /// <summary>
    /// The progress interface: "Progress" brings the bar in (1.2 s), "LevelUp" pulses it and calls, through the
    /// relay, the level text's change at 0.8 s and the bar's move to the next level at 1 s.
    /// </summary>
    private static AnimatorController LevelUpUi => levelUpUi ??= BuildLevelUpUi();

    private static AnimatorController BuildLevelUpUi()
    {
        var c = new AnimatorController("CharacterProgressUI");
        c.AddParameter("Progress", AnimatorParameterType.Trigger);
        c.AddParameter("LevelUp", AnimatorParameterType.Trigger);
        // The panel waits at 0.9 of its size, the value the Progress clip starts from, so there is
        // no jump when that begins.
        var waiting = c.AddState("Waiting", new AnimationClip("Waiting", 1f, loop: true).Add(Scale().Key(0f, new Vector3(0.9f, 0.9f, 1f))));
        // The growth is over at 0.4 s but the clip lasts 1.2 s. The view reads this length to time
        // the bar, so changing it moves the start of the filling.
        var progress = c.AddState("Progress", new AnimationClip("Progress", 1.2f).Add(Scale().Key(0f, new Vector3(0.9f, 0.9f, 1f)).Key(0.4f, Vector3.One)));
        var shown = c.AddState("Shown", new AnimationClip("Shown", 1f, loop: true).Add(Scale().Key(0f, Vector3.One)));
        var levelUp = c.AddState("LevelUp", new AnimationClip("LevelUp", 1.6f)
            .Add(Scale().Key(0f, Vector3.One).Key(0.8f, new Vector3(1.12f, 1.12f, 1f)).Key(1.6f, Vector3.One))
            .AddEventAtSeconds(0.8f, nameof(ChangeCurrentLevelTextFromAnimation.ChangeCurrentLevelText))
            .AddEventAtSeconds(1f, nameof(ChangeCurrentLevelTextFromAnimation.BarAnimationsFinished)));
        c.BaseLayer.DefaultState = waiting;
        c.BaseLayer.AddAnyStateTransition(progress).When("Progress");
        c.BaseLayer.AddAnyStateTransition(levelUp).When("LevelUp");
        progress.AddTransition(shown).AtExitTime(1f);
        levelUp.AddTransition(shown).AtExitTime(1f);
        return c;
    }

    /// <summary>The level-up burst: a flash and the banner grow in on "Enter" (2 s) and go.</summary>
    private static AnimatorController LevelUpEffect => levelUpEffect ??= BuildLevelUpEffect();

    private static AnimatorController BuildLevelUpEffect()
    {
        var c = new AnimatorController("CharacterLevelUp");
        c.AddParameter("Enter", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true).Add(Scale().Key(0f, Vector3.Zero)));
        // The burst overshoots to 1.2 at 0.35 s, settles, holds from 0.6 to 1.7 s and shrinks away
        // by 2 s. At the peak the banner's centre is at 420 - 110 * 1.2 = 288, with the name at
        // 130. The view waits for this clip's length before it closes.
        var enter = c.AddState("Enter", new AnimationClip("Enter", 2f)
            .Add(Scale().Key(0f, Vector3.Zero).Key(0.35f, new Vector3(1.2f, 1.2f, 1f)).Key(0.6f, Vector3.One).Key(1.7f, Vector3.One).Key(2f, Vector3.Zero)));
        c.BaseLayer.DefaultState = idle;
        c.BaseLayer.AddAnyStateTransition(enter).When("Enter");
        enter.AddTransition(idle).AtExitTime(1f);
        return c;
    }
}
