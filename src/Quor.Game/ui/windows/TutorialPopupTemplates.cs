using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The tutorial pop-ups' templates. Each is a text box beside the narrator robot, placed where its name says (up,
/// up two, middle, down), over a light veil that lets the screen behind be seen and touched: the pointing hand and
/// its ring (the see-through hole) are placed over the thing to tap, and the button layer receives a lifted
/// screen button over its own darkening. The character pop-up adds a character model and a leaving background.
/// The older tutorials' pop-up is filled from a plain list.
/// </summary>
public static class TutorialPopupTemplates
{
    public const string HOLE_SPRITE = "Sprites/UI/FrameRound";
    /// <summary>The painted robot that stands for the narrator beside the text.</summary>
    public const string NARRATOR_LOOK = "Helper";
    public static readonly Color VeilColor = new(0f, 0f, 0f, 0.3f);

    /// <summary>The record-driven pop-ups and the height of their text box on the reference canvas.</summary>
    public static readonly (WindowId Id, float BoxY)[] Boxes =
    {
        (WindowId.V7LATutorialPopup, -560), (WindowId.BoxUpTutorialPopup, 600), (WindowId.BoxDownTutorialPopup, -600),
        (WindowId.BoxUptwoTutorialPopup, 380), (WindowId.V7LATutorialPopup_alternative, -380),
        (WindowId.BoxMiddleTutorialPopup, 0), (WindowId.BoxUptwoLevel0TutorialPopup, 380),
    };

    private static AnimatorController? leavingBackground;

    // One builder per pop-up, made once: the catalogue takes the same content again without complaint.
    private static readonly Action<SceneObject>[] boxBuilders = Boxes.Select(b => (Action<SceneObject>)(root => BuildBox(root, b.BoxY))).ToArray();

    public static void Install()
    {
        for (var i = 0; i < Boxes.Length; i++)
        {
            WindowCatalogue.SetContent(Boxes[i].Id, boxBuilders[i]);
            WindowCatalogue.SetAnimations(Boxes[i].Id, ShowingItem(WindowCatalogue.AnimationsOf(Boxes[i].Id, screen: false)));
        }
        WindowCatalogue.SetContent(WindowId.CharacterTutorialPopup, BuildCharacter);
        WindowCatalogue.SetContent(WindowId.TutorialPopup, BuildOlder);
    }

    /// <summary>A text box's animations: its entry puts the step's item picture (if any) under the item place as it starts.</summary>
    private static List<GUIAnimation> ShowingItem(List<GUIAnimation> animations)
    {
        foreach (var a in animations)
            if (a.animationContext == GUIAnimationContext.Entry) a.animation?.AddEventAtSeconds(0f, nameof(UITutorialViewConfigurator.LoadItem));
        return animations;
    }

    private static void BuildBox(SceneObject root, float boxY) =>
        Fill(root.Add<TutorialPanelWindowLogic>(), root.Add<UITutorialViewConfigurator>(), root, boxY);

    private static void BuildCharacter(SceneObject root)
    {
        var logic = root.Add<CharacterTutorialWindowLogic>();
        var view = root.Add<CharacterTutorialViewConfigurator>();
        var glow = WindowCatalogue.Element<Image>("Character Background", root);
        glow.Sprite = GameArt.Get(HOLE_SPRITE);
        glow.RectTransform.SizeDelta = new Vector2(620, 620);
        glow.RectTransform.AnchoredPosition = new Vector2(0, 180);
        glow.RaycastTarget = false;
        glow.Color = new Color(0.55f, 0.85f, 1f, 0.8f);
        view.backgroundAnimator = glow.Add<Animator>();
        view.backgroundAnimator.Controller = leavingBackground ??= LeavingBackground();
        var place = RectTransform.Create("Character", root.Transform);
        place.AnchoredPosition = new Vector2(0, 180);
        view.characterPlaceholder = place.Transform;
        Fill(logic, view, root, -560);
    }

    /// <summary>The character's glow: it stays until "Exit" fades and shrinks it.</summary>
    private static AnimatorController LeavingBackground()
    {
        var c = new AnimatorController("TutorialCharacterBackground");
        c.AddParameter("Exit", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One)));
        var exit = c.AddState("Exit", new AnimationClip("Exit", 0.6f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.6f, new Vector3(0.1f, 0.1f, 1f))));
        c.BaseLayer.DefaultState = idle;
        idle.AddTransition(exit).When("Exit");
        return c;
    }

    private static void Fill(TutorialPanelWindowLogic logic, UITutorialViewConfigurator view, SceneObject root, float boxY)
    {
        var veil = root.FindChild("Dim")!.Get<Image>()!;
        veil.Color = VeilColor;
        veil.RaycastTarget = false;
        view.background = veil.SceneObject;

        var fill = WindowCatalogue.Element<Image>("Buttons Layer", root);
        fill.RectTransform.StretchToParent();
        fill.Color = WindowCatalogue.DimColor;
        fill.RaycastTarget = true;
        fill.SceneObject.SetActive(false);
        view.fillForButtonsContent = fill.SceneObject;

        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(960, 420), new Vector2(0, boxY));
        view.tutorialTextPanel = panel.SceneObject;
        var narrator = WindowViews.Icon(panel.SceneObject, "Narrator", "Play", new Vector2(-360, 40), 180);
        narrator.Sprite = GameArt.Get(GameArt.RobotPath(NARRATOR_LOOK)) ?? narrator.Sprite;
        var text = WindowViews.Written(panel.SceneObject, "Text", 46, new Vector2(100, 60), 680, 4);
        view.tutorialText = text;
        var next = WindowViews.AnswerBackKey(WindowViews.Button(panel.SceneObject, "Continue", "tutorial_continue", new Vector2(180, -130), new Vector2(380, 110), "Green", logic.NextDialogOrExit));
        view.continueButton = next.SceneObject;

        var item = RectTransform.Create("Item", root.Transform);
        item.AnchoredPosition = new Vector2(0, boxY + 380);
        view.itemTransform = item.Transform;

        var place = RectTransform.Create("Hand", root.Transform);
        view.handPlaceholder = place.Transform;
        var hole = WindowCatalogue.Element<Image>("Hole", place.SceneObject);
        hole.Sprite = GameArt.Get(HOLE_SPRITE);
        hole.RectTransform.SizeDelta = new Vector2(240, 240);
        hole.RaycastTarget = false;
        hole.Color = new Color(1f, 0.92f, 0.45f, 1f);
        view.handHoleImage = hole.SceneObject;
        var content = RectTransform.Create("Content", place.Transform);
        view.handContent = content.Transform;
        var hand = WindowCatalogue.Element<Image>("Finger", content.SceneObject);
        hand.Sprite = GameArt.Get(TutorialHandTemplate.HAND_SPRITE);
        hand.RectTransform.SizeDelta = new Vector2(170, 170);
        // The painted fingertip is at the picture's upper left: that corner sits on the point.
        hand.RectTransform.AnchoredPosition = new Vector2(60, -60);
        hand.RaycastTarget = false;
        view.handGameObject = hand.SceneObject;
        place.SceneObject.SetActive(false);
    }

    private static void BuildOlder(SceneObject root)
    {
        var logic = root.Add<TutorialPanelWindowLogic>();
        var view = root.Add<TutorialViewConfigurator>();
        var dim = root.FindChild("Dim")!.Get<Image>()!;
        dim.Color = VeilColor;
        view.background = dim;
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(960, 560), new Vector2(0, -520));
        view.v7laPanelImage = panel;
        var narrator = WindowViews.Icon(panel.SceneObject, "Narrator", "Play", new Vector2(-360, 110), 180);
        narrator.Sprite = GameArt.Get(GameArt.RobotPath(NARRATOR_LOOK)) ?? narrator.Sprite;
        view.v7laCharacterGameObject = narrator.SceneObject;
        view.tutorialText = WindowViews.Written(panel.SceneObject, "Text", 46, new Vector2(100, 130), 680, 3);
        var second = RectTransform.Create("Secondary", panel.Transform);
        second.AnchoredPosition = new Vector2(0, -40);
        view.secondaryTutorialTextContainer = second.SceneObject;
        view.secondaryTutorialText = WindowViews.Written(second.SceneObject, "Text", 40, Vector2.Zero, 820, 2);
        second.SceneObject.SetActive(false);
        view.continueButton = WindowViews.AnswerBackKey(WindowViews.Button(panel.SceneObject, "Continue", "tutorial_continue", new Vector2(0, -200), new Vector2(400, 110), "Green", logic.Continue)).SceneObject;
        var darkTop = WindowCatalogue.Element<Image>("Dark", root);
        darkTop.RectTransform.StretchToParent();
        darkTop.Color = WindowCatalogue.DimColor;
        darkTop.RaycastTarget = false;
        darkTop.SceneObject.Transform.SetAsFirstSibling();
        darkTop.SceneObject.SetActive(false);
        view.darkBackgroundPowerup.Add(darkTop.SceneObject);
        var hand = WindowViews.Icon(root, "Helper Hand", "Play", new Vector2(0, -120), 160);
        hand.Sprite = GameArt.Get(TutorialHandTemplate.HAND_SPRITE) ?? hand.Sprite;
        hand.SceneObject.SetActive(false);
        view.helperHand = hand.SceneObject;
    }
}
