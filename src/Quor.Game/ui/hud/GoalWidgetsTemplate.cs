/*
 * Assembles three HUD widgets in code, creating their rects, images and labels and wiring them to
 * the components that run them. Build is the entry point: it gives the controller the shared
 * sequence template, hangs the pipe counter on the moves box and stores the finished versus panel.
 * Those last two exist once Build returns but start hidden, while a sequence panel comes from
 * instantiating the template. Each builder creates parents before children and fills a component's
 * references only when the parts exist. Every image and label has RaycastTarget off, so none of
 * them catches touches.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's widgets for goals the goal frames do not show, as built in code: the sequence goal's text panel
/// (a template the HUD instantiates in a goal frame's place) and the pipe counter under the moves box.
/// </summary>
public static class GoalWidgetsTemplate
{
    /// <summary>
    /// One template serves every Build call, whereas the versus panel and pipe counter are built
    /// anew each time. BuildSequencePanel is passed as the builder and fills the root object it is
    /// given.
    /// </summary>
    public static readonly ObjectTemplate SequencePanelTemplate = new("Sequence Panel", BuildSequencePanel);

    /// <summary>Adds the widgets to the HUD; the moves box carries the pipe counter, the HUD the hidden versus panel.</summary>
    public static void Build(GameUiController controller, SceneObject movesBox, SceneObject hud)
    {
        controller.SequenceUIPanelTemplate = SequencePanelTemplate;
        BuildPipeCounter(movesBox);
        controller.VersusUIPanel = BuildVersusPanel(hud);
    }

    /// <summary>The player's robot on the left and the rival's on the right, lit by turn, with the cells still to own between them.</summary>
    private static VersusGoalFrameUI BuildVersusPanel(SceneObject hud)
    {
        var rt = RectTransform.Create("Versus Panel", hud.Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(GameUiTemplate.GOAL_SPACING * 3.2f, GameUiTemplate.GOAL_ROW_HEIGHT);
        // Measured down from the HUD's top centre, hence the minus signs. Half the row height is
        // included because the position refers to the panel's middle, so its top edge lands at
        // margin plus top bar plus 8; a different panel height needs that half changed too.
        rt.AnchoredPosition = new Vector2(0, -GameUiTemplate.MARGIN - GameUiTemplate.TOP_BAR_HEIGHT - 8 - GameUiTemplate.GOAL_ROW_HEIGHT * 0.5f);
        var back = WindowCatalogue.Element<Image>("Back", rt.SceneObject);
        back.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        back.Color = GameUiTemplate.BoxTint;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.StretchToParent();
        // Builds one player's half and returns the references the panel component needs. The sides
        // are 150 wide at x -170 and 170, so the left one spans -245 to -95 and leaves a gap of 15
        // to the 160 wide count in the middle.
        VersusPlayerConfig Side(string name, float x, string robot, Color lit)
        {
            var side = RectTransform.Create(name, rt.Transform);
            side.SizeDelta = new Vector2(150, 120);
            side.AnchoredPosition = new Vector2(x, 0);
            // Both states fill the same rect of the side, so they are alternatives for one place:
            // the On ring takes the player's colour, the Off ring a fixed grey.
            SceneObject State(string state, bool on)
            {
                var holder = RectTransform.Create(state, side.Transform);
                holder.StretchToParent();
                var ring = WindowCatalogue.Element<Image>("Ring", holder.SceneObject);
                ring.Sprite = GameArt.Get("Sprites/UI/FrameRound");
                ring.Color = on ? lit : new Color(0.35f, 0.38f, 0.5f, 0.8f);
                ring.RaycastTarget = false;
                ring.RectTransform.StretchToParent();
                return holder.SceneObject;
            }
            var objectOn = State("On", true);
            var objectOff = State("Off", false);
            // Each state owns its portrait, so switching the state object switches ring and
            // picture together; the Off copy is the same robot at 0.55 opacity.
            Image Portrait(SceneObject parent, float alpha)
            {
                var image = WindowCatalogue.Element<Image>("Portrait", parent);
                image.Sprite = GameArt.Get(GameArt.RobotPath(robot));
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                image.Color = new Color(1f, 1f, 1f, alpha);
                image.RectTransform.SizeDelta = new Vector2(96, 110);
                return image;
            }
            return new VersusPlayerConfig { objectOn = objectOn, objectOff = objectOff, portraitOn = Portrait(objectOn, 1f), portraitOff = Portrait(objectOff, 0.55f) };
        }
        var player = Side("Player", -170, RobotArt.Looks[0].Name, new Color(0.35f, 0.7f, 1f));
        // Index 2 requires RobotArt.Looks to hold at least three entries; with fewer, building the
        // HUD throws here.
        var enemy = Side("Enemy", 170, RobotArt.Looks[2].Name, new Color(1f, 0.35f, 0.3f));
        var count = WindowCatalogue.Element<Label>("Cells Left", rt.SceneObject);
        count.RichText = false;
        count.FontSize = 56;
        count.Alignment = TextAnchor.MiddleCenter;
        count.RaycastTarget = false;
        count.Color = GameUiTemplate.MovesColor;
        count.RectTransform.SizeDelta = new Vector2(160, 80);
        var tick = WindowCatalogue.Element<Image>("Tick", rt.SceneObject);
        tick.Sprite = GameArt.Get(GameArt.IconPath("Check"));
        tick.PreserveAspect = true;
        tick.RaycastTarget = false;
        tick.RectTransform.SizeDelta = new Vector2(80, 80);
        // The tick sits in the same central spot as the count, so it starts hidden to keep the
        // number readable.
        tick.SceneObject.SetActive(false);
        var icon = WindowCatalogue.Element<Image>("Tile Icon", rt.SceneObject);
        // No sprite or size is set here, so the icon stays inactive until it has a picture to
        // show.
        icon.RaycastTarget = false;
        icon.SceneObject.SetActive(false);
        var panel = rt.SceneObject.Add<VersusGoalFrameUI>();
        panel.playersConfig = new[] { player, enemy };
        panel.playerTilesRemainingCount = count;
        panel.tickCompleted = tick;
        panel.tileIcon = icon;
        // Deactivating the root hides the whole panel, while the children keep their own active
        // flags for when it is shown.
        rt.SceneObject.SetActive(false);
        return panel;
    }

    private static void BuildSequencePanel(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(GameUiTemplate.GOAL_SPACING - 10, GameUiTemplate.GOAL_ROW_HEIGHT);
        // The HUD sizes the panel like a goal frame; its body is wider and grows rightwards from the frame's left edge.
        var body = RectTransform.Create("Body", root.Transform);
        body.AnchorMin = body.AnchorMax = new Vector2(0f, 0.5f);
        // Anchor and pivot are both at the left middle, so position zero makes the two left edges
        // coincide. With spacing S the body is 1.8 S wide against the root's S - 10, and the extra
        // 0.8 S + 10 all goes to the right.
        body.Pivot = new Vector2(0f, 0.5f);
        body.SizeDelta = new Vector2(GameUiTemplate.GOAL_SPACING * 1.8f, GameUiTemplate.GOAL_ROW_HEIGHT);
        body.AnchoredPosition = Vector2.Zero;
        var back = WindowCatalogue.Element<Image>("Back", body.SceneObject);
        back.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        back.Color = GameUiTemplate.BoxTint;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.StretchToParent();
        var label = WindowCatalogue.Element<Label>("Text", body.SceneObject);
        label.RichText = false;
        label.FontSize = 34;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.Color = GameUiTemplate.MovesColor;
        label.RectTransform.StretchToParent();
        // The component goes on the root, so it can be fetched directly from an instantiated
        // panel.
        root.Add<SequenceWinCondUI>().text = label;
    }

    /// <summary>A pipe badge with "x" and the delayed moves, hidden until pipes are matched.</summary>
    private static void BuildPipeCounter(SceneObject movesBox)
    {
        var holder = RectTransform.Create("Pipe Counter", movesBox.Transform);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0f);
        holder.SizeDelta = new Vector2(190, 70);
        // Anchored to the box's bottom edge: at height 70 and offset -44 the counter spans from 9
        // to 79 below it.
        holder.AnchoredPosition = new Vector2(0, -44);
        var badge = RectTransform.Create("Counter", holder.Transform);
        badge.StretchToParent();
        var back = WindowCatalogue.Element<Image>("Back", badge.SceneObject);
        back.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        back.Color = new Color(0.2f, 0.55f, 0.45f);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.StretchToParent();
        var icon = WindowCatalogue.Element<Image>("Icon", badge.SceneObject);
        icon.Sprite = GameArt.Get(PipeArt.PipePath(0));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(64, 64);
        icon.RectTransform.AnchoredPosition = new Vector2(-50, 0);
        var locked = WindowCatalogue.Element<Image>("Locked", badge.SceneObject);
        locked.Sprite = GameArt.Get(GameArt.IconPath("Lock"));
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;
        locked.RectTransform.SizeDelta = new Vector2(34, 34);
        // The lock marks the badge's upper left corner: 34 wide at x -78, its left edge falls at
        // -95, exactly that of the 190 wide badge.
        locked.RectTransform.AnchoredPosition = new Vector2(-78, 22);
        var text = WindowCatalogue.Element<Label>("Text", badge.SceneObject);
        text.RichText = false;
        text.FontSize = 44;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.RectTransform.SizeDelta = new Vector2(110, 60);
        text.RectTransform.AnchoredPosition = new Vector2(30, 0);
        var counter = badge.SceneObject.Add<GenericCounter>();
        counter.uiText = text;
        counter.lockedImage = locked.SceneObject;
        counter.iconImage = icon;
        locked.SceneObject.SetActive(false);
        // Only the badge is switched off. The holder stays active, so the controller added to it
        // next is not deactivated along with the picture; moving it onto the badge would tie the
        // two together.
        badge.SceneObject.SetActive(false);
        holder.SceneObject.Add<PipeCounterController>();
    }
}
