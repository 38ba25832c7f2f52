/*
 * Builds the missions pop-up's object tree and the templates for its entries. Build works on a
 * root that already holds the window's panel: it adds the logic and the configurator, lays out
 * title, badge, scroll list, groups and close button, and stores in the configurator the
 * references needed to fill the list. The entry templates carry callbacks to BuildEntry, which
 * lays out one entry around the given controller type and wires its tap. Entries share one lazily
 * made animator controller whose tracks find children by name, so the names "Done", "Check" and
 * "Action" must agree in BuildEntry and BuildEntryAnimator.
 */
using System.Numerics;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Missions;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The one place where the missions pop-up's template and its entry templates are built: a tall panel with its
/// title, the badge of completed missions, a masked scroll list of one group per mission type (each group starts
/// with its own header), and the close button; entries show the character's coin, the description, the XP, a
/// progress bar with its text and the goal's picture, and animate through "Appear", "Complete",
/// "RushComplete", "TapComplete" and "Available".
/// </summary>
public static class MissionsPopupTemplate
{
    /// <summary>
    /// Entry width depends on this: the list is inset by 30 on both sides and the content padded by
    /// 10, so 980 - 60 - 20 = 900, the same as PANEL_WIDTH - 80 in BuildEntry. Change the insets,
    /// the padding and that 80 together.
    /// </summary>
    public const float PANEL_WIDTH = 980f;
    /// <summary>
    /// The list's insets leave 1760 - 200 - 150 = 1410 of visible height. One group with three
    /// entries takes 10 + 40 + 3 * (30 + 420) + 10 = 1410, so it just fits without scrolling.
    /// </summary>
    public const float TEMPLATE_HEIGHT = 1760f;
    public const float ENTRY_HEIGHT = 420f;
    public const float ENTRY_SPACING = 30f;
    public const float GROUP_HEADER_HEIGHT = 40f;

    /// <summary>Display order of the groups.</summary>
    public static readonly MissionType[] GroupOrder =
    {
        MissionType.NEXT_PLANET, MissionType.PROGRESS, MissionType.COLLECT_TILES, MissionType.MASTER, MissionType.PROGRESS_EVENT, MissionType.VIDEO_REWARD,
    };

    /// <summary>
    /// Used twice: as the face's starting colour and as the colour the animator's Done track
    /// restores below its threshold.
    /// </summary>
    private static readonly Color EntryTint = new(0.82f, 0.9f, 1f);
    private static readonly Color DoneTint = new(0.75f, 1f, 0.78f);
    private static readonly Color Ink = new(0.1f, 0.15f, 0.35f);
    /// <summary>
    /// Made on the first read of EntryAnimator and then shared, so a change to its states or clips
    /// reaches the entries of all four templates.
    /// </summary>
    private static AnimatorController? entryAnimator;

    /// <summary>
    /// The root must already have a child with an Image at WindowClips.PanelPath; without it the
    /// null-forgiving lookups fail here.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var logic = root.Add<MissionsPopupWindowLogic>();
        var view = root.Add<MissionsPopupConfigurator>();
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        panel.Sprite = GameArt.Get("Sprites/UI/Panel");
        panel.Type = ImageType.Sliced;
        panel.Color = Color.White;
        panel.RectTransform.SizeDelta = new Vector2(PANEL_WIDTH, TEMPLATE_HEIGHT);
        view.expandableBackground = panel.RectTransform;
        // Copied after the size is set above; taken earlier, it would record the panel's previous
        // size as the original.
        view.originalExpandableBackgroundSizeDelta = panel.RectTransform.SizeDelta;

        var title = WindowCatalogue.Text("Title", panel.SceneObject, "missions_title", 68);
        Top(title.RectTransform, -80f, new Vector2(700, 110));
        title.Color = WindowViews.TitleColor;

        var badge = WindowViews.Icon(panel.SceneObject, "Badge", "Heart", Vector2.Zero, 90);
        badge.Sprite = GameArt.Get(GameArt.ButtonPath("Red"));
        Top(badge.RectTransform, -80f, new Vector2(90, 90));
        // Top centres its element horizontally, so x is replaced afterwards: -980 / 2 + 90 = -400,
        // which is 90 in from the panel's left edge.
        badge.RectTransform.AnchoredPosition = new Vector2(-PANEL_WIDTH / 2 + 90, -80f);
        view.notificationContent = badge.SceneObject;
        view.notificationCountText = WindowViews.Written(badge.SceneObject, "Count", 46, Vector2.Zero, 90);
        // Hidden until there is a count to show; the count text is a child and disappears with it.
        badge.SceneObject.SetActive(false);

        var list = WindowCatalogue.Element<Image>("Scroll View", panel.SceneObject);
        list.Color = new Color(0f, 0f, 0f, 0.18f);
        var lr = list.RectTransform;
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        // With stretched anchors these offsets are margins. The 200 at the bottom clears the close
        // button, which is centred at 90 and 120 high and so reaches 150; the 150 at the top
        // clears the title, which reaches 135.
        lr.OffsetMin = new Vector2(30, 200);
        lr.OffsetMax = new Vector2(-30, -150);
        list.Add<Mask>();
        view.mask = list.SceneObject;
        var scroll = list.Add<ScrollRect>();
        scroll.Horizontal = false;
        view.scrollRect = scroll;
        // Dragging the list over the map scrolls the list only.
        list.Add<QuorCasual.Maps.Cameras.ScrollRectMapInput>();
        var content = RectTransform.Create("Content", list.Transform);
        // Anchored to the list's top edge with its pivot there too, the content grows downwards as
        // groups are filled. Zero SizeDelta gives it the list's width, and the fitter below sets
        // its height from the children.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.Add<VerticalLayoutGroup>();
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.Spacing = ENTRY_SPACING;
        column.ChildForceExpandHeight = false;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        // The layout places children in creation order, so GroupOrder decides what the player sees
        // from top to bottom. A mission type absent from that array gets no container.
        foreach (var type in GroupOrder)
            view.missionsContentsByType.Add(new MissionsContentByType(type, Group(content, type)));

        WindowViews.AnswerBackKey(WindowViews.Button(panel.SceneObject, "Close", "window_back", Vector2.Zero, new Vector2(360, 120), "Blue", logic.ExitButton))
            .Get<RectTransform>()!.Let(r => Bottom(r, 90f, new Vector2(360, 120)));

        view.defautlMissionPrefab = new ObjectTemplate("MissionButton", r => BuildEntry<MissionButtonController>(r, "Orange"));
        view.goToEventMissionPrefab = new ObjectTemplate("GoToEventMissionButton", r => BuildEntry<MissionButtonController>(r, "Purple"));
        view.videoRewardMissionPrefab = new ObjectTemplate("VideoRewardMissionButton", r => BuildEntry<VideoRewardButtonController>(r, "Green"));
        view.nextPlanetPrefab = new ObjectTemplate("NextPlanetButton", r => BuildEntry<NextPlanetButtonController>(r, "Green"));
    }

    /// <summary>
    /// Lets a call chain configure a value in place and still yield that value.
    /// </summary>
    private static T Let<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }

    /// <summary>
    /// Pins an element to the middle of its parent's top edge. Both anchors coincide, so SizeDelta
    /// is the actual size, and a negative y moves down into the parent.
    /// </summary>
    private static void Top(RectTransform r, float y, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.SizeDelta = size;
        r.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// The counterpart for the bottom edge, where a positive y moves up into the parent.
    /// </summary>
    private static void Bottom(RectTransform r, float y, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
        r.SizeDelta = size;
        r.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>A group's container: a column whose first child is the group's header.</summary>
    private static RectTransform Group(RectTransform content, MissionType type)
    {
        var group = RectTransform.Create("Group " + type, content.Transform);
        var column = group.Add<VerticalLayoutGroup>();
        column.Spacing = ENTRY_SPACING;
        column.ChildForceExpandHeight = false;
        group.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var header = WindowCatalogue.Text("Header", group.SceneObject, "missions_group_" + type.ToString().ToLowerInvariant(), 34);
        header.Color = WindowViews.SoftColor;
        header.Add<LayoutElement>().PreferredHeight = GROUP_HEADER_HEIGHT;
        return group;
    }

    private static void BuildEntry<T>(SceneObject root, string buttonColor) where T : MissionButtonController, new()
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(PANEL_WIDTH - 80, ENTRY_HEIGHT);
        root.Add<LayoutElement>().PreferredHeight = ENTRY_HEIGHT;
        root.Add<CanvasGroup>();
        var face = root.Add<Image>();
        face.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        face.Type = ImageType.Sliced;
        face.Color = EntryTint;
        var button = root.Add<Button>();
        button.TargetGraphic = face;
        root.Add<Audio.ButtonClickSound>().button = button;
        var entry = root.Add<T>();
        button.OnClick.AddListener(entry.TapButton);

        entry.iconImage = WindowViews.Icon(root, "Coin", "Star", new Vector2(-320, 50), 190);
        entry.descriptionText = WindowViews.Written(root, "Description", 38, new Vector2(80, 110), 520, 3);
        entry.descriptionText.Color = Ink;
        entry.rewardXPText = WindowViews.Written(root, "XP", 46, new Vector2(-320, -115), 220);
        entry.rewardXPText.Color = new Color(0.55f, 0.3f, 0f);
        var bar = WindowViews.Bar(root, "Progress", new Vector2(100, -20), new Vector2(560, 48));
        bar.FillAmount = 0f;
        // Both controller fields refer to the same image, so a write through either moves the one
        // bar.
        entry.progressBarImage = bar;
        entry.fillBarImage = bar;
        entry.percentageCompletedText = WindowViews.Written(root, "Progress Text", 44, new Vector2(160, -100), 300);
        entry.percentageCompletedText.Color = Ink;
        entry.progressGoalIconImage = WindowViews.Icon(root, "Goal Icon", "Star", new Vector2(-20, -100), 84);

        var action = WindowViews.Sliced("Action", root, GameArt.ButtonPath(buttonColor), new Vector2(320, -150), new Vector2(200, 80));
        // Clicks pass through this picture to the entry's face, which is the target of the entry's
        // button; the same holds for "Done" below.
        action.RaycastTarget = false;
        // The exact type is compared, so the default and event entries read "missions_go" while
        // entries with a derived controller read "missions_open".
        var go = WindowViews.Text(action.SceneObject, "Label", typeof(T) == typeof(MissionButtonController) ? "missions_go" : "missions_open", 38, Vector2.Zero, 200);
        go.Color = Color.White;
        // Occupies the same place as "Action"; the animator's Done track shows one and hides the
        // other.
        var done = WindowViews.Sliced("Done", root, GameArt.ButtonPath("Green"), new Vector2(320, -150), new Vector2(200, 80));
        done.RaycastTarget = false;
        WindowViews.Text(done.SceneObject, "Label", "missions_collect", 38, Vector2.Zero, 200).Color = Color.White;
        WindowViews.Icon(root, "Check", "Check", new Vector2(400, 160), 90);
        root.FindChild("Check")!.SetActive(false);
        // "Done" and "Check" start hidden to agree with the Idle state, whose Done value is 0.
        done.SceneObject.SetActive(false);

        entry.myAnimator = root.Add<Animator>();
        entry.myAnimator.Controller = EntryAnimator;
    }

    /// <summary>
    /// Idle, a pop-in "Appear", a green "Complete" into the completed look (which "RushComplete" reaches at once),
    /// a squeeze for "TapComplete" and a pulse for "Available"; every one-shot state leaves by its end.
    /// </summary>
    public static AnimatorController EntryAnimator => entryAnimator ??= BuildEntryAnimator();

    private static AnimatorController BuildEntryAnimator()
    {
        var c = new AnimatorController("MissionButton");
        foreach (var trigger in new[] { MissionButtonController.APPEAR_TRIGGER, MissionButtonController.COMPLETE_TRIGGER, MissionButtonController.RUSH_COMPLETE_TRIGGER,
                     MissionButtonController.TAP_COMPLETE_TRIGGER, MissionButtonController.AVAILABLE_TRIGGER })
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        // A local function rather than a shared track, because keys are added per clip and each
        // call must give a fresh one.
        FloatTrack Scale() => new(static (o, s) => o.Transform.LocalScale = new Vector3(s, s, 1f));
        // Turns a number into a switch at 0.5: above it the entry has the completed look, at or
        // below it the open look. Complete runs from 0 to 1 in its first 0.2 seconds, so the look
        // flips during the swelling, not at its end.
        FloatTrack Done() => new(static (o, v) =>
        {
            o.FindChild("Done")?.SetActive(v > 0.5f);
            o.FindChild("Check")?.SetActive(v > 0.5f);
            o.FindChild("Action")?.SetActive(v <= 0.5f);
            if (o.Get<Image>() is { } face) face.Color = v > 0.5f ? DoneTint : EntryTint;
        });
        // Idle writes Done as 0, so any path into it, Appear's included, ends in the open look.
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true).Add(Scale().Key(0f, 1f)).Add(Done().Key(0f, 0f)));
        c.BaseLayer.DefaultState = idle;
        var appear = c.AddState("Appear", new AnimationClip("Appear", 0.45f).Add(Scale().Key(0f, 0.6f).Key(0.3f, 1.06f).Key(0.45f, 1f)));
        var complete = c.AddState("Complete", new AnimationClip("Complete", 0.5f).Add(Scale().Key(0f, 1f).Key(0.2f, 1.1f).Key(0.5f, 1f)).Add(Done().Key(0f, 0f).Key(0.2f, 1f)));
        var completed = c.AddState("Completed", new AnimationClip("Completed", 1f, loop: true).Add(Scale().Key(0f, 1f)).Add(Done().Key(0f, 1f)));
        // Done is held at 1 from the first frame, so the squeeze plays on the completed look and
        // hands over to Completed without a flicker.
        var tap = c.AddState("TapComplete", new AnimationClip("TapComplete", 0.35f).Add(Scale().Key(0f, 1f).Key(0.12f, 0.9f).Key(0.35f, 1f)).Add(Done().Key(0f, 1f)));
        // Loops with no exit of its own, so it pulses until another trigger takes over. It has no
        // Done track and leaves that look as it finds it.
        var available = c.AddState("Available", new AnimationClip("Available", 1.2f, loop: true).Add(Scale().Key(0f, 1f).Key(0.6f, 1.05f).Key(1.2f, 1f)));
        appear.AddTransition(idle).AtExitTime(1f);
        complete.AddTransition(completed).AtExitTime(1f);
        tap.AddTransition(completed).AtExitTime(1f);
        // These start from any state, so a trigger can interrupt a clip that is still playing.
        c.BaseLayer.AddAnyStateTransition(appear).When(MissionButtonController.APPEAR_TRIGGER);
        c.BaseLayer.AddAnyStateTransition(complete).When(MissionButtonController.COMPLETE_TRIGGER);
        c.BaseLayer.AddAnyStateTransition(completed).When(MissionButtonController.RUSH_COMPLETE_TRIGGER);
        c.BaseLayer.AddAnyStateTransition(tap).When(MissionButtonController.TAP_COMPLETE_TRIGGER);
        c.BaseLayer.AddAnyStateTransition(available).When(MissionButtonController.AVAILABLE_TRIGGER);
        return c;
    }
}
