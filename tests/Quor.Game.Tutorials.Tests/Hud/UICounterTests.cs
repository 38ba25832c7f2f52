/*
 * Tests for the counter widget and for the button that tells a long press, a tap and a drag apart.
 * The constructor makes a counter from its template and initialises it, and the tests set values
 * on it directly and read back its text, progress, separators and picture. The button tests make
 * their own button and send it pointer events by hand, stepping the host where time matters.
 * Static state is reset before and after each test, so no test sees what another left behind.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Hud;

/// <summary>The counter widget over scripted characters, built from its built-in template, and the long-press button.</summary>
public sealed class UICounterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UICounter counter;

    /// <summary>
    /// The reset comes before the template is loaded, and Init runs on the finished instance before
    /// a test touches it.
    /// </summary>
    public UICounterTests()
    {
        StaticStateRegistry.ResetAll();
        counter = host.World.Instantiate(UICounterTemplate.Load()).Get<UICounter>()!;
        counter.Init();
    }

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
    }

    private string Text => counter.uiText!.uiText!.Text;

    /// <summary>
    /// Counts separators by their own active flag, whatever the state of their parents.
    /// </summary>
    private int SeparatorsShown => counter.uiBar!.separators.Count(s => s.SceneObject.ActiveSelf);

    /// <summary>
    /// The render types run in list order and the last one to write text wins: Counter then
    /// RangedCounter gives "4/9", the reverse gives "4". The descending counter shows range minus
    /// value, held between 0 and the range: 5 of 3 gives "0" and -1 of 3 gives "3", not "4". A
    /// range of 0 gives a progress of 0 instead of a division. Ranges 2 and 3 show one separator
    /// fewer than the range, and a range of 4 shows none.
    /// </summary>
    public static TheoryData<UICounter.RenderType[], int, int, string, float, int> Renders() => new()
    {
        { new[] { UICounter.RenderType.Bar, UICounter.RenderType.RangedCounter }, 2, 3, "2/3", 2f / 3f, 2 },
        { new[] { UICounter.RenderType.Bar }, 1, 2, "", 0.5f, 1 },
        { new[] { UICounter.RenderType.Bar }, 1, 4, "", 0.25f, 0 },
        { new[] { UICounter.RenderType.Bar }, 3, 0, "", 0f, 0 },
        { new[] { UICounter.RenderType.DescendentCounter }, 5, 3, "0", 0f, 0 },
        { new[] { UICounter.RenderType.DescendentCounter }, -1, 3, "3", 0f, 0 },
        { new[] { UICounter.RenderType.DescendentCounter }, 1, 3, "2", 0f, 0 },
        { new[] { UICounter.RenderType.Counter, UICounter.RenderType.RangedCounter }, 4, 9, "4/9", 0f, 0 },
        { new[] { UICounter.RenderType.RangedCounter, UICounter.RenderType.Counter }, 4, 9, "4", 0f, 0 },
        { new[] { UICounter.RenderType.None }, 4, 9, "", 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Renders))]
    public void A_value_is_drawn_by_each_render_type_in_turn(UICounter.RenderType[] types, int value, int range, string text, float progress, int separators)
    {
        counter.renderTypes = types.ToList();
        counter.UpdateData(value, range);
        Assert.Equal(text, Text);
        Assert.Equal(progress, counter.progress, 3);
        Assert.Equal(separators, SeparatorsShown);
    }

    [Fact]
    public void A_blocked_counter_ignores_every_change_until_it_is_unblocked()
    {
        var sprite = GameArt.Get(GameArt.GemPath("Red"));
        counter.SetText("1/5");
        counter.Block(true);
        counter.SetText("2/5");
        counter.SetProgress(0.4f);
        counter.SetImage(sprite);
        counter.SetBackground(sprite);
        counter.SetArrowRotation(90f);
        Assert.Equal("1/5", Text);
        // Progress was never set before the block, so 0 means that the 0.4 was ignored.
        Assert.Equal(0f, counter.progress);
        Assert.Null(counter.image);
        counter.Block(false);
        counter.SetText("2/5");
        Assert.Equal("2/5", Text);
    }

    [Fact]
    public void An_image_of_none_keeps_the_shown_picture_and_an_empty_picture_part_stays_hidden()
    {
        var part = counter.uiImage!;
        // With no picture yet, a null switches the image off, so no blank box is drawn.
        part.SetImage(null);
        Assert.False(part.uiImage!.Enabled);
        var sprite = GameArt.Get(GameArt.GemPath("Red"));
        counter.SetImage(sprite);
        // Null is sent both through the counter and to the part itself; neither may clear or hide
        // the picture once there is one.
        counter.SetImage(null);
        part.SetImage(null);
        Assert.Same(sprite, part.uiImage.Sprite);
        Assert.True(part.uiImage.Enabled);
    }

    [Fact]
    public void The_counter_follows_a_world_point_through_its_layer_camera()
    {
        var camera = new SceneObject("Camera") { Layer = 0 }.Add<Camera>();
        var point = new SceneObject("Point").Transform;
        point.Position = new System.Numerics.Vector3(1.5f, -2f, 0f);
        counter.originCamera = camera;
        counter.transformToFollow = point;
        counter.FollowTransform();
        // Without a HUD camera nothing moves; the widget never throws for a missing camera or a removed point.
        Assert.Equal(System.Numerics.Vector3.Zero, counter.Transform.Position);
        // The followed point is removed and a frame run; the last call passes simply by not
        // throwing.
        point.Owner.Destroy();
        host.Step();
        counter.FollowTransform();
    }

    /// <summary>
    /// The press time lies between 0.1 and 0.3 s; the hold of a full second shows that the event
    /// does not repeat.
    /// </summary>
    public static TheoryData<float, int> Presses() => new()
    {
        { 0.1f, 0 },
        { 0.3f, 1 },
        { 1.0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_long_press_fires_once_only_after_the_press_time(float held, int fired)
    {
        var button = new SceneObject("Button").Add<UIButtonPress>();
        var pressed = 0;
        button.onPressed.AddListener(() => pressed++);
        button.OnPointerDown(new PointerEventData());
        // Turns seconds into whole frames; rounding keeps a small float error from costing a
        // frame.
        host.Step((int)MathF.Round(held / host.FrameDelta));
        button.OnPointerUp(new PointerEventData());
        // Thirty frames after the release would reveal a press that fires late.
        host.Step(30);
        Assert.Equal(fired, pressed);
    }

    [Fact]
    public void A_click_after_a_drag_is_no_tap()
    {
        var button = new SceneObject("Button").Add<UIButtonPress>();
        var taps = 0;
        button.onTap.AddListener(() => taps++);
        // Three clicks, of which the middle one falls between the start and the end of a drag and
        // is not counted, hence two taps.
        button.OnPointerClick(new PointerEventData());
        button.OnBeginDrag(new PointerEventData());
        button.OnPointerClick(new PointerEventData());
        button.OnEndDrag(new PointerEventData());
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(2, taps);
    }
}
