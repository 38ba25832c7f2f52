/*
 * Feeds pointer states to an EventSystem and checks which components hear about them, covering hit
 * order, canvas groups, masks, buttons, drags, toggles and copied objects. Each test creates a
 * HeadlessHost, gets its event system from Events(), builds a canvas, runs Layout() and then sends
 * points in screen coordinates. Recorder and DragRecorder write to one static list, so comparing
 * that list checks the order of events across objects too. Events() empties the list, so it has to
 * run before a test taps anything.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using static Quor.Engine.Tests.UI.UiFixture;

namespace Quor.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Records every pointer event it gets, as "name:kind".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Static, so its entries outlive a test and stay until Events() clears them. xUnit runs
        /// the tests of one class one after another, which keeps two tests from writing here at
        /// once.
        /// </summary>
        public static readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData data) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData data) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData data) => Log.Add($"{Name}:click");
    }

    /// <summary>
    /// Handles no press or click, so the object that takes the drag can be told apart from the one
    /// that was pressed.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData data) => Recorder.Log.Add($"{Name}:begin");
        public void OnDrag(PointerEventData data) => Recorder.Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData data) => Recorder.Log.Add($"{Name}:end");
    }

    private static EventSystem Events()
    {
        Recorder.Log.Clear();
        return new SceneObject("EventSystem").Add<EventSystem>();
    }

    /// <summary>
    /// Presses and releases at one point in two Feed calls. The pointer does not move between them,
    /// so a tap cannot turn into a drag.
    /// </summary>
    private static void Tap(EventSystem es, float x, float y)
    {
        es.Feed(true, new Vector2(x, y));
        es.Feed(false, new Vector2(x, y));
    }

    [Fact]
    public void The_topmost_element_gets_the_press_and_the_ray_cast_lists_hits_topmost_first()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        // Box takes the centre and then the size: Back covers 50 to 150 on both axes and Front 70
        // to 170. The point (130, 130) is in both, while (60, 60) is in Back alone.
        var back = Box("Back", canvas.Transform, 100, 100, 100, 100);
        var front = Box("Front", canvas.Transform, 120, 120, 100, 100);
        back.Add<Recorder>();
        front.Add<Recorder>();
        Layout();
        Tap(es, 130, 130);
        Tap(es, 60, 60);
        Assert.Equal(new[] { "Front:down", "Front:up", "Front:click", "Back:down", "Back:up", "Back:click" }, Recorder.Log);

        var hits = new List<RaycastResult>();
        es.RaycastAll(new Vector2(130, 130), hits);
        Assert.Equal(new[] { "Front", "Back" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 0, 1 }, hits.Select(h => h.Depth));
        // The list still holds two hits from the call above, so finding it empty also shows that
        // RaycastAll replaces the old contents.
        es.RaycastAll(new Vector2(300, 250), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        using var host = new HeadlessHost();
        var es = Events();
        // The high canvas is made first, so if the later canvas simply won, OnLow would get the
        // press. Both boxes cover the same square, 75 to 125.
        var high = Canvas("High", sortingOrder: 5);
        var low = Canvas("Low", sortingOrder: 1);
        Box("OnHigh", high.Transform, 100, 100, 50, 50).Add<Recorder>();
        Box("OnLow", low.Transform, 100, 100, 50, 50).Add<Recorder>();
        Layout();
        Tap(es, 100, 100);
        Assert.Equal("OnHigh:down", Recorder.Log[0]);
    }

    [Fact]
    public void An_event_goes_to_the_nearest_ancestor_that_handles_it()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        var panel = Box("Panel", canvas.Transform, 100, 100, 100, 100);
        panel.Add<Recorder>();
        var icon = Box("Icon", panel.Transform, 50, 50, 20, 20); // child anchored at the panel's centre
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.RectTransform.AnchoredPosition = Vector2.Zero;
        Layout();
        var hits = new List<RaycastResult>();
        // The ray cast reports the icon, which has no handler, so the tap that follows has to
        // climb to the panel.
        es.RaycastAll(new Vector2(100, 100), hits);
        Assert.Equal("Icon", hits[0].SceneObject.Name);
        Tap(es, 100, 100);
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, Recorder.Log);
    }

    [Theory]
    [InlineData(true, "Front:down")]
    [InlineData(false, "Back:down")]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through(bool blocks, string first)
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        Box("Back", canvas.Transform, 100, 100, 100, 100).Add<Recorder>();
        // Anchors from zero to one with no size offset stretch Holder over the canvas, and Inner
        // likewise, so Front covers the same screen square as Back.
        var holder = Rect("Holder", canvas.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var group = holder.Add<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        var inner = Rect("Inner", holder.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        inner.Add<CanvasGroup>(); // a nested group cannot turn blocking back on
        Box("Front", inner.Transform, 100, 100, 100, 100).Add<Recorder>();
        Layout();
        Tap(es, 100, 100);
        Assert.Equal(first, Recorder.Log[0]);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        Box("Back", canvas.Transform, 100, 100, 100, 100).Add<Recorder>();
        var holder = Rect("Holder", canvas.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        holder.Add<CanvasGroup>().BlocksRaycasts = false;
        var front = Box("Front", holder.Transform, 100, 100, 100, 100);
        front.Add<Recorder>();
        // BlocksRaycasts stays at its default on Front's own group, and the expected press shows
        // that this default blocks.
        front.Add<CanvasGroup>().IgnoreParentGroups = true;
        Layout();
        Tap(es, 100, 100);
        Assert.Equal("Front:down", Recorder.Log[0]);
    }

    [Fact]
    public void Buttons_click_only_when_interactable_and_released_over_themselves()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        // The button covers x 60 to 140 and y 80 to 120, so (105, 150) lies 30 units above its top
        // edge.
        var image = Box("Button", canvas.Transform, 100, 100, 80, 40);
        var button = image.Add<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Layout();

        es.Feed(true, new Vector2(100, 100));
        Assert.Equal(button.PressedColor, image.Tint);
        es.Feed(false, new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, image.Tint);

        es.Feed(true, new Vector2(100, 100));
        es.Feed(true, new Vector2(105, 150)); // slides off (no drag receiver: no drag)
        es.Feed(false, new Vector2(105, 150));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(es, 100, 100);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);

        button.Interactable = true;
        // The button's own flag is on again, so here it is the group that has to stop the click.
        image.Add<CanvasGroup>().Interactable = false;
        Tap(es, 100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_past_the_threshold_goes_to_the_drag_receiver_and_cancels_the_click()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        // List covers 0 to 200 and Item is centred on it, so the press lands on Item while List is
        // the one that can take the drag.
        var list = Box("List", canvas.Transform, 100, 100, 200, 200);
        list.Add<DragRecorder>();
        Box("Item", list.Transform, 100, 100, 100, 30).Add<Recorder>();
        Layout();
        es.Feed(true, new Vector2(100, 100));
        es.Feed(true, new Vector2(100, 105)); // under the threshold
        // At 15 units from the press point this passes the threshold: List gets begin, Item gets
        // its up early, and List gets the first drag, all in this one call. The next move adds a
        // second drag, and the release gives just the end.
        es.Feed(true, new Vector2(100, 115));
        es.Feed(true, new Vector2(100, 125));
        es.Feed(false, new Vector2(100, 125));
        Assert.Equal(new[] { "Item:down", "List:begin", "Item:up", "List:drag", "List:drag", "List:end" }, Recorder.Log);
    }

    [Fact]
    public void The_switch_turns_pointer_events_off_and_drops_a_press()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        Box("Box", canvas.Transform, 100, 100, 50, 50).Add<Recorder>();
        Layout();
        Assert.Same(es, EventSystem.Current);
        es.Feed(true, new Vector2(100, 100));
        // Disabling in the middle of a press drops it without an up event. That is why the
        // expected log has two downs in a row: one from before the switch, one from the tap after
        // it is back on.
        es.Enabled = false;
        Assert.Null(EventSystem.Current);
        es.Feed(false, new Vector2(100, 100));
        Tap(es, 100, 100);
        es.Enabled = true;
        Tap(es, 100, 100);
        Assert.Equal(new[] { "Box:down", "Box:down", "Box:up", "Box:click" }, Recorder.Log);
    }

    [Fact]
    public void Masks_and_inactive_or_non_target_graphics_are_not_hit()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        var view = Box("View", canvas.Transform, 100, 100, 100, 100);
        view.Add<Mask>();
        // With the flag off, View stays out of the hits although (120, 100) lies inside it, yet
        // its mask still clips its children.
        view.RaycastTarget = false;
        // Spans x -50 to 250 on screen, while the mask lets through x 50 to 150.
        var inside = Box("Inside", view.Transform, 50, 50, 300, 20); // sticks out of the mask
        var hidden = Box("Hidden", canvas.Transform, 300, 200, 50, 50);
        hidden.SceneObject.SetActive(false);
        Layout();
        var hits = new List<RaycastResult>();
        es.RaycastAll(new Vector2(120, 100), hits);
        Assert.Equal(new[] { "Inside" }, hits.Select(h => h.SceneObject.Name));
        es.RaycastAll(new Vector2(200, 100), hits); // on the strip but outside the mask
        Assert.Empty(hits);
        es.RaycastAll(new Vector2(300, 200), hits);
        Assert.Empty(hits);
        _ = inside;
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        var group = canvas.Add<ToggleGroup>();
        var a = Box("A", canvas.Transform, 50, 50, 40, 40).Add<Toggle>();
        var b = Box("B", canvas.Transform, 150, 50, 40, 40).Add<Toggle>();
        a.Group = group;
        b.Group = group;
        // Set before the listeners are attached, so this change does not appear in the list of
        // changes.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A {v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B {v}"));
        Layout();
        Tap(es, 150, 50);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Tap(es, 150, 50); // the group does not allow switching the last one off
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        Tap(es, 150, 50);
        Assert.False(b.IsOn);
        // The group turns the others off before the new one reports.
        Assert.Equal(new[] { "A False", "B True", "B False" }, changes);
    }

    [Fact]
    public void A_copied_panel_has_its_own_listeners_text_and_toggle_group()
    {
        using var host = new HeadlessHost();
        var es = Events();
        var canvas = Canvas();
        // The lower-left corner sits at the canvas origin, so child positions here are screen
        // positions. The copy shifts them by (200, 150): its button is at (250, 200) and its B at
        // (350, 220).
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        var group = panel.Add<ToggleGroup>();
        var image = Box("Button", panel.Transform, 50, 50, 80, 40);
        var button = image.Add<Button>();
        var label = Rect("Label", image.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero).Add<Label>();
        label.Text = "Original";
        var toggleA = Box("A", panel.Transform, 150, 30, 20, 20).Add<Toggle>();
        var toggleB = Box("B", panel.Transform, 150, 70, 20, 20).Add<Toggle>();
        toggleA.Group = toggleB.Group = group;
        toggleA.IsOn = true;
        var originalClicks = 0;
        // Attached before the copy is made, so the expected (0, 1) shows that the copied button
        // does not call the original's listener.
        button.OnClick.AddListener(() => originalClicks++);

        var copy = World.Current.Instantiate(panel.SceneObject, canvas.Transform);
        copy.Get<RectTransform>()!.AnchoredPosition = new Vector2(200, 150);
        var copyButton = copy.FindChild("Button")!.Get<Button>()!;
        var copyClicks = 0;
        copyButton.OnClick.AddListener(() => copyClicks++);
        copy.FindChild("Button/Label")!.Get<Label>()!.Text = "Copy";
        Layout();

        Tap(es, 250, 200);
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        // If this reference still led to the original's image, pressing the copy would tint the
        // wrong button.
        Assert.Same(copyButton.SceneObject.Get<Image>(), copyButton.TargetGraphic);
        Assert.Equal("Original", label.Text);

        var copyGroup = copy.Get<ToggleGroup>()!;
        var copyB = copy.FindChild("B")!.Get<Toggle>()!;
        Assert.Same(copyGroup, copyB.Group);
        Tap(es, 350, 220); // the copy's B
        Assert.True(copyB.IsOn);
        Assert.False(copy.FindChild("A")!.Get<Toggle>()!.IsOn);
        Assert.True(toggleA.IsOn); // the original group is untouched
        // A count of four here would mean that the copied toggles had registered with the original
        // group.
        Assert.Equal(2, group.Toggles.Count);
        Assert.Equal(2, copyGroup.Toggles.Count);
    }
}
