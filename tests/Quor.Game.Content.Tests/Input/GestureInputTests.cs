/*
 * Checks how raw finger events and gestures are filtered before TamblinInputManager raises its own
 * scene events. GestureFilterTests feeds events straight into the static FingerGestures, with the
 * selection already chosen, and compares the names collected in raised. MouseGestureTests covers
 * the longer path: a virtual mouse moves, the host steps, gestures are recognised, and a raycast
 * picks the selection. The filters depend on layers, on the touch switches of the manager, and on
 * UI clicks and drags that block scene taps for a while, so several tests turn on game time and on
 * the order of calls.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using Xunit;

namespace Quor.Game.Tests.Input;

public sealed class GestureFilterTests : FoundationTest
{
    private const int MESSAGES_LAYER = 9;
    private readonly TamblinInputManager manager;
    private readonly List<string> raised = new();

    public GestureFilterTests() : base(0.05f)
    {
        Layers.SetName(MESSAGES_LAYER, "Messages");
        manager = new SceneObject("Input").Add<TamblinInputManager>();
        // Each handler writes the name of its event, so raised shows which events came through, in
        // what order, and whether one came twice.
        manager.Tap += _ => raised.Add("Tap");
        manager.Drag += _ => raised.Add("Drag");
        manager.Swipe += _ => raised.Add("Swipe");
        manager.Pinch += _ => raised.Add("Pinch");
        manager.CustomGesture += _ => raised.Add("CustomGesture");
        manager.FingerDown += _ => raised.Add("FingerDown");
        manager.FingerUp += _ => raised.Add("FingerUp");
    }

    public override void Dispose()
    {
        // Layer names are static and shared between tests, so the name given in the constructor is
        // taken off again here.
        Layers.SetName(MESSAGES_LAYER, "");
        base.Dispose();
    }

    /// <summary>
    /// Turns the word in a data row into the object a gesture has hit; the layer is what the
    /// filters look at. An unknown word throws, so a misspelt row fails instead of silently testing
    /// a null selection.
    /// </summary>
    private SceneObject? Selection(string on) => on switch
    {
        "none" => null,
        "default" => new SceneObject("Scene thing"),
        "ui" => new SceneObject("Button") { Layer = 5 },
        "messages" => new SceneObject("Message") { Layer = MESSAGES_LAYER },
        _ => throw new ArgumentException(on),
    };

    /// <summary>
    /// The columns are the gesture, what it hit, NotifyNullTap, avoidTouchesInScene, enableTouches
    /// and the events expected. With nothing hit, a tap needs NotifyNullTap, a drag passes
    /// regardless, and swipe, pinch and point cloud are dropped. Touches switched off silence a
    /// gesture that would otherwise pass. Some rows set two flags that pull in different directions
    /// and so pin the order of the filters: a tap on the UI layer is raised when both NotifyNullTap
    /// and the UI block are on. Long presses and twists raise none of the recorded events.
    /// </summary>
    [Theory]
    [InlineData(GestureKind.Tap, "none", false, false, true, "")]
    [InlineData(GestureKind.Tap, "none", true, false, true, "Tap")]
    [InlineData(GestureKind.Tap, "default", false, false, true, "Tap")]
    [InlineData(GestureKind.Tap, "ui", false, false, true, "")]
    [InlineData(GestureKind.Tap, "messages", true, false, true, "")]
    [InlineData(GestureKind.Tap, "default", false, true, true, "")]
    [InlineData(GestureKind.Tap, "ui", true, true, true, "Tap")]
    [InlineData(GestureKind.Tap, "default", true, false, false, "")]
    [InlineData(GestureKind.Drag, "none", false, false, true, "Drag")]
    [InlineData(GestureKind.Drag, "default", false, false, true, "Drag")]
    [InlineData(GestureKind.Drag, "ui", false, false, true, "")]
    [InlineData(GestureKind.Drag, "messages", false, true, true, "Drag")]
    [InlineData(GestureKind.Drag, "default", false, false, false, "")]
    [InlineData(GestureKind.Swipe, "none", true, false, true, "")]
    [InlineData(GestureKind.Swipe, "default", false, false, true, "Swipe")]
    [InlineData(GestureKind.Swipe, "default", false, true, true, "Swipe")]
    [InlineData(GestureKind.Swipe, "ui", false, true, true, "")]
    [InlineData(GestureKind.Pinch, "none", false, false, true, "")]
    [InlineData(GestureKind.Pinch, "default", false, false, true, "Pinch")]
    [InlineData(GestureKind.Pinch, "messages", false, false, true, "")]
    [InlineData(GestureKind.PointCloud, "default", false, false, true, "CustomGesture")]
    [InlineData(GestureKind.PointCloud, "none", false, false, true, "")]
    [InlineData(GestureKind.LongPress, "default", false, false, true, "")]
    [InlineData(GestureKind.Twist, "default", false, false, true, "")]
    public void GesturesPassTheFiltersInOrder(GestureKind kind, string selectedOn, bool notifyNullTap, bool uiBlock, bool touchesOn, string expected)
    {
        manager.NotifyNullTap = notifyNullTap;
        manager.avoidTouchesInScene = uiBlock;
        manager.enableTouches = touchesOn;
        // Raised on the static class and not on the manager, so the manager's own subscription is
        // part of what is tested.
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = kind, Selection = Selection(selectedOn) });
        // Joining the names compares the whole list at once: an extra or repeated event would read
        // "Tap,Tap" and fail.
        Assert.Equal(expected, string.Join(",", raised));
    }

    /// <summary>An element of an overlay canvas centred on a screen point, 200 pixels square; answers that point.</summary>
    private static Vector2 UiElementAt(string kind)
    {
        var at = new Vector2(270, 480);
        // Returns before the canvas is made, so nothing at all lies under the point.
        if (kind == "nothing") return at;
        var canvas = new SceneObject("Canvas");
        canvas.Add<Quor.Engine.UI.RectTransform>();
        canvas.Add<Quor.Engine.UI.Canvas>();
        var element = Quor.Engine.UI.RectTransform.Create("Element", canvas.Transform);
        element.SizeDelta = new Vector2(200, 200);
        var picture = element.SceneObject.Add<Quor.Engine.UI.Image>();
        if (kind is "button" or "greyed button" or "label on a button")
        {
            var button = element.SceneObject.Add<Quor.Engine.UI.Button>();
            // A greyed button still holds the touch, so the check cannot rest on Interactable: a
            // press on a disabled button must not fall through to the scene behind it.
            button.Interactable = kind != "greyed button";
        }
        if (kind == "label on a button")
        {
            var label = Quor.Engine.UI.RectTransform.Create("Label", element.Transform);
            // The label covers the whole button and lies on top, so it is the first thing under
            // the point. The control is found only if the search goes on from the label to its
            // parents.
            label.StretchToParent();
            label.SceneObject.Add<Quor.Engine.UI.Label>().Text = "OK";
        }
        if (kind == "list") element.SceneObject.Add<Quor.Engine.UI.ScrollRect>();
        // A picture is no control with or without this flag; the row shows that an element which
        // ignores raycasts gives the same result as a plain picture.
        if (kind == "see-through picture") picture.RaycastTarget = false;
        return at;
    }

    // what lies under the press, controls hold touches → what the scene hears
    [Theory]
    [InlineData("button", true, "")]
    [InlineData("greyed button", true, "")]
    [InlineData("label on a button", true, "")]
    [InlineData("list", true, "")]
    [InlineData("picture", true, "FingerDown,Tap,Drag")]
    [InlineData("see-through picture", true, "FingerDown,Tap,Drag")]
    [InlineData("nothing", true, "FingerDown,Tap,Drag")]
    [InlineData("button", false, "FingerDown,Tap,Drag")]
    public void APressThatBeginsOnAUiControlIsTheUisAloneWhereControlsHoldTouches(string under, bool hold, string expected)
    {
        manager.uiControlsHoldTouches = hold;
        var at = UiElementAt(under);
        // The same scene object is the selection in all three events, so what lies under the press
        // is the only thing that can hold them back.
        var thing = new SceneObject("Scene thing");
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Position = at, Selection = thing });
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Tap, Selection = thing, StartPosition = at, Position = at });
        // The drag ends 300 pixels up at y = 780, while the element covers only y = 380 to 580. It
        // is still held, so the test is made on StartPosition and not on where the finger is now.
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Drag, Selection = thing, StartPosition = at, Position = at + new Vector2(0, 300) });
        Assert.Equal(expected, string.Join(",", raised));
    }

    [Fact]
    public void ANullTapIsRaisedWithoutASelectionWhenAskedFor()
    {
        manager.NotifyNullTap = true;
        InputEventArgs? got = null;
        manager.Tap += e => got = e;
        // No selection is given. The handler still gets its arguments, so code listening to Tap
        // must expect a null Selection once NotifyNullTap is on.
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Tap });
        Assert.NotNull(got);
        Assert.Null(got!.gesture.Selection);
    }

    /// <summary>
    /// Clicks come at 0 and 0.2 seconds. A tap is dropped at 0.2 and at 0.25, but passes at 0.35,
    /// which is only 0.15 after the second click: the block runs from the first click and the
    /// second does not extend it.
    /// </summary>
    [Fact]
    public void UiClicksBlockSceneTapsUntilThreeTenthsAfterTheEarliest()
    {
        var thing = new SceneObject("Scene thing");
        void Tap() => FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Tap, Selection = thing });
        var clicks = 0;
        manager.UIClick += _ => clicks++;
        host.Step();
        var start = Quor.Engine.Loop.GameTime.Now;
        manager.UIOnClick(new UIInputEventArgs(null, null, Vector2.Zero));
        // Runs to the first frame at or past the wanted time. The small tolerance keeps rounding
        // in the summed frame times from costing a whole extra frame.
        host.RunUntil(() => Quor.Engine.Loop.GameTime.Now - start >= 0.2f - 1e-4f);
        manager.UIOnClick(new UIInputEventArgs(null, null, Vector2.Zero));
        Tap();
        Assert.Empty(raised);
        host.RunUntil(() => Quor.Engine.Loop.GameTime.Now - start >= 0.25f - 1e-4f);
        Tap();
        Assert.Empty(raised);
        host.RunUntil(() => Quor.Engine.Loop.GameTime.Now - start >= 0.35f - 1e-4f);
        Tap();
        Assert.Equal(new[] { "Tap" }, raised);
        // The second click's clearing, 0.5 s after the first, changes nothing.
        host.RunUntil(() => Quor.Engine.Loop.GameTime.Now - start >= 0.55f - 1e-4f);
        Tap();
        Assert.Equal(new[] { "Tap", "Tap" }, raised);
        // Both clicks were announced to UIClick, although the second came while scene taps were
        // still blocked.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ADragShortlyAfterAUiClickPassesEvenOverUi()
    {
        host.Step();
        manager.UIOnClick(new UIInputEventArgs(null, null, Vector2.Zero));
        host.Step();
        // A drag on the UI layer is dropped when no block is on, as the table of filters shows.
        // Shortly after a click the block is on, and then the layer no longer stops a drag.
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Drag, Selection = Selection("ui") });
        Assert.Equal(new[] { "Drag" }, raised);
    }

    [Fact]
    public void AUiDragBlocksWithoutAnEndOfItsOwn()
    {
        host.Step();
        manager.UIOnDrag(new UIInputEventArgs(null, null, new Vector2(3, 0)));
        // Twenty frames pass without clearing the block, so a drag, unlike a click, starts no
        // timer of its own. Only UIOnDragEnd starts the clearing, which is done within the eight
        // frames below.
        host.Step(20);
        Assert.True(manager.avoidTouchesInScene);
        manager.UIOnDragEnd(new UIInputEventArgs(null, null, Vector2.Zero));
        host.Step(8);
        Assert.False(manager.avoidTouchesInScene);
    }

    [Fact]
    public void SwitchingSceneTouchesOffSilencesFingersAndGesturesButNotUi()
    {
        var toggles = new List<bool>();
        manager.ToggleTouchesEnabled += e => toggles.Add(e.enabled);
        var clicks = 0;
        manager.UIClick += _ => clicks++;
        // Goes through the method and not the field, because the method also raises
        // ToggleTouchesEnabled; the list below expects it once, with false.
        manager.EnableTouches(false);
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = new Finger() });
        FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Tap, Selection = new SceneObject("x") });
        manager.UIOnClick(new UIInputEventArgs(null, null, Vector2.Zero));
        Assert.Empty(raised);
        Assert.Equal(new[] { false }, toggles);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FingerEventsAndGesturesReachTheirHandlersWithoutAllocating()
    {
        var finger = new Finger();
        var thing = new SceneObject("Scene thing");
        // Given room for 8 entries in advance, so that adding to it inside the measured part does
        // not make the list grow and count as an allocation.
        var moves = new List<(FingerEventKind Kind, SceneObject? Selection)>(8);
        manager.FingerMove += e => moves.Add((e.fingerEvent.Kind, e.fingerEvent.Selection));
        void Touch()
        {
            FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = finger, Selection = thing });
            FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Move, Finger = finger, Selection = thing });
            FingerGestures.RaiseGestureEvent(new Gesture { Kind = GestureKind.Drag, Selection = thing });
            FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Up, Finger = finger });
        }
        // A first round lets the lists and whatever is made on first use settle. Clear then
        // empties the lists but keeps their capacity, so the measured round adds without
        // allocating.
        Touch();
        raised.Clear();
        moves.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Touch();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "FingerDown", "Drag", "FingerUp" }, raised);
        Assert.Equal(new[] { (FingerEventKind.Move, (SceneObject?)thing) }, moves);
    }

    /// <summary>
    /// The outer handler raises a second event before it reads its own arguments. "inner Up" comes
    /// first because raising is synchronous, and "outer Down Pressed" shows that the nested event
    /// did not overwrite the kind or the selection of the one still being handled. Arguments shared
    /// between events would break this.
    /// </summary>
    [Fact]
    public void AnEventRaisedFromInsideAHandlerLeavesTheOuterHandlersTheirOwn()
    {
        var finger = new Finger();
        var outer = new SceneObject("Pressed");
        var seen = new List<string>();
        manager.FingerDown += e =>
        {
            FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Up, Finger = finger });
            seen.Add("outer " + e.fingerEvent.Kind + " " + e.fingerEvent.Selection?.Name);
        };
        manager.FingerUp += e => seen.Add("inner " + e.fingerEvent.Kind);
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = finger, Selection = outer });
        Assert.Equal(new[] { "inner Up", "outer Down Pressed" }, seen);
    }

    [Fact]
    public void FingerEventsIgnoreTheUiBlockAndLayers()
    {
        manager.avoidTouchesInScene = true;
        // Both things that can hold back a gesture are present, the block and a selection on the
        // UI layer, and the finger event still passes.
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = new Finger(), Selection = Selection("ui") });
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Up, Finger = new Finger() });
        Assert.Equal(new[] { "FingerDown", "FingerUp" }, raised);
    }

    [Fact]
    public void ASecondInitOnlyWarns()
    {
        manager.Init();
        Assert.True(Logged("TamblinInputManger already init. Skipping"));
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = new Finger() });
        // A single FingerDown shows that the second Init did not subscribe the manager again; a
        // double subscription would raise it twice.
        Assert.Equal(new[] { "FingerDown" }, raised);
    }

    [Fact]
    public void IgnoredLayersAreBitsNotCounts()
    {
        var mask = manager.raycaster!.IgnoreMask;
        // Layer 12 is not in the mask yet. Taking it away must leave the mask as it was, which an
        // operation that toggles or subtracts the bit would not do.
        manager.RemoveLayerToIgnore(12);
        Assert.Equal(mask, manager.raycaster.IgnoreMask);
        manager.AddNewLayerToIgnore(12);
        manager.AddNewLayerToIgnore(12);
        // Two adds and one removal leave the bit clear, so an ignored layer has no holder count:
        // whoever removes it removes it for all.
        manager.RemoveLayerToIgnore(12);
        Assert.Equal(0, manager.raycaster.IgnoreMask & (1 << 12));
        // A C# shift of an int uses only the low five bits of the count, so 35 acts as 3 and sets
        // the bit of layer 3, with the value 8.
        manager.AddNewLayerToIgnore(32 + 3);
        Assert.NotEqual(0, manager.raycaster.IgnoreMask & (1 << 3));
    }

    [Fact]
    public void RaycastCamerasAreReplacedArrays()
    {
        var a = new SceneObject("A").Add<Camera>();
        var b = new SceneObject("B").Add<Camera>();
        var c = new SceneObject("C") { Tag = "MapCamera" }.Add<Camera>();
        manager.AddNewCameraForRaycast(a);
        manager.AddNewCameraForRaycast(b);
        host.World.DestroyImmediate(a.SceneObject);
        var before = manager.raycaster!.Cameras;
        // Camera b is already in the list, so the very same array must come back, even though it
        // still holds the destroyed camera a.
        manager.AddNewCameraForRaycast(b);
        Assert.Same(before, manager.raycaster.Cameras);
        manager.AddNewCameraForRaycast(c);
        // Adding a new camera builds a new array and leaves out the destroyed one on the way, so
        // the result is b and c and not a, b and c.
        Assert.Equal(new Camera?[] { b, c }, manager.raycaster.Cameras);
        manager.RemoveCameraForRaycast("MapCamera");
        Assert.Equal(new Camera?[] { b }, manager.raycaster.Cameras);
        // Neither a tag that no camera carries nor a camera already removed is an error; both
        // leave the list as it is.
        manager.RemoveCameraForRaycast("NoSuchTag");
        manager.RemoveCameraForRaycast(c);
        Assert.Equal(new Camera?[] { b }, manager.raycaster.Cameras);
    }
}

/// <summary>The whole road from the virtual mouse through the gesture layer to the scene input's events.</summary>
public sealed class MouseGestureTests : FoundationTest
{
    private readonly VirtualInputSource mouse;
    private readonly TamblinInputManager manager;
    private readonly SceneObject target;
    private readonly List<Gesture> gestures = new();

    public MouseGestureTests()
    {
        // Sets the screen size before the camera and the input exist, because the points used by
        // the tests, Centre above all, hold only for 540 by 960.
        EngineServices.Screen = new FixedScreen(540, 960);
        mouse = VirtualInputSource.Install(host.World);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        // The camera stands 10 units back from the tile at the origin, so a ray through the middle
        // of the screen meets the tile's collider.
        cam.Transform.Position = new Vector3(0, 0, -10);
        target = new SceneObject("Tile");
        target.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        manager = new SceneObject("Input").Add<TamblinInputManager>();
        // The raycaster is given just this camera, so selections depend on nothing else in the
        // world.
        manager.raycaster!.Cameras = new Camera?[] { cam };
        // These four kinds share one list in the order they arrive. Custom gestures are not among
        // them, so the tests of drawn shapes collect those in a list of their own.
        manager.Tap += e => gestures.Add(e.gesture);
        manager.Drag += e => gestures.Add(e.gesture);
        manager.Swipe += e => gestures.Add(e.gesture);
        manager.Pinch += e => gestures.Add(e.gesture);
        host.Step();
    }

    /// <summary>
    /// Half of the 540 by 960 screen, where the tile at the world's origin is seen.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void AClickOnAnObjectIsATapThatSelectsIt()
    {
        mouse.Tap(host, Centre);
        var tap = Assert.Single(gestures);
        Assert.Equal(GestureKind.Tap, tap.Kind);
        Assert.Same(target, tap.Selection);
    }

    [Fact]
    public void ASpriteWithoutAColliderIsSelectedToo()
    {
        var gem = new SceneObject("Gem").Add<SpriteRenderer>();
        gem.Sprite = Sprite.FromTexture(new Texture(100, 100, "gem"), 100f);
        // 100 pixels at 100 to the unit make a sprite one unit wide. At x = 2 it is clear of the
        // tile, whose collider ends at 0.5, so the tap can find only the sprite.
        gem.Transform.Position = new Vector3(2, 0, 0);
        host.Step();
        var cam = manager.raycaster!.Cameras[0]!;
        // The point to tap is worked out from the camera, so it stays right if the view of the
        // camera is changed.
        var at = cam.WorldToScreenPoint(gem.Transform.Position);
        mouse.Tap(host, new Vector2(at.X, at.Y));
        Assert.Same(gem.SceneObject, Assert.Single(gestures).Selection);
    }

    [Fact]
    public void ADrawnShapeStartingOnAnObjectIsACustomGestureNamedByItsShape()
    {
        var custom = new List<Gesture>();
        manager.CustomGesture += e => custom.Add(e.gesture);
        // An L from the object: down 240 pixels, then right 150 (screen y grows upwards).
        mouse.Press(Centre);
        host.Step();
        // One frame passes after each small move, so the recogniser gets a trail of points and not
        // just the corners: 12 moves of 20 pixels down, then 6 of 25 to the right.
        for (var i = 1; i <= 12; i++) { mouse.MoveTo(Centre + new Vector2(0, -20 * i)); host.Step(); }
        for (var i = 1; i <= 6; i++) { mouse.MoveTo(Centre + new Vector2(25 * i, -240)); host.Step(); }
        mouse.Release();
        host.Step();
        var shape = Assert.Single(custom);
        Assert.Equal(GestureKind.PointCloud, shape.Kind);
        Assert.Equal("MatchL", shape.Name);
        // The stroke ends 150 pixels right of and 240 below the tile, so the object it belongs to
        // is taken from where it began.
        Assert.Same(target, shape.StartSelection);
    }

    [Fact]
    public void AShortStraightDragIsNoDrawnShape()
    {
        var custom = new List<Gesture>();
        manager.CustomGesture += e => custom.Add(e.gesture);
        mouse.Drag(host, Centre, Centre + new Vector2(60, 0), frames: 10);
        Assert.Empty(custom);
    }

    [Fact]
    public void AClickOnNothingIsDropped()
    {
        // The point near the corner misses the tile, and NotifyNullTap has not been turned on, so
        // the tap without a selection goes no further.
        mouse.Tap(host, new Vector2(10, 10));
        Assert.Empty(gestures);
    }

    [Fact]
    public void ASlowDragReportsStartProgressAndEndWithoutASwipe()
    {
        // 60 pixels over 30 frames is 2 a frame, too slow for a swipe; the fast drag in the next
        // test covers 50 a frame.
        mouse.Drag(host, Centre, Centre + new Vector2(60, 0), frames: 30);
        Assert.Equal(GestureState.Started, gestures[0].State);
        Assert.Equal(GestureState.Ended, gestures[^1].State);
        Assert.All(gestures, g => Assert.Equal(GestureKind.Drag, g.Kind));
        Assert.All(gestures, g => Assert.Same(target, g.StartSelection));
        // The last report carries the whole way from the press, including whatever was covered
        // before the drag was recognised.
        Assert.Equal(new Vector2(60, 0), gestures[^1].TotalMove);
    }

    [Fact]
    public void AFastDragIsAlsoASwipe()
    {
        mouse.Drag(host, Centre, Centre + new Vector2(0, 200), frames: 4);
        // The list also holds the reports of the drag, so the swipe is picked out by kind and must
        // occur exactly once.
        var swipe = Assert.Single(gestures, g => g.Kind == GestureKind.Swipe);
        Assert.Equal(SwipeDirection.Up, swipe.Direction);
        Assert.DoesNotContain(gestures, g => g.Kind == GestureKind.Tap);
    }

    [Fact]
    public void TheWheelStandsInForAPinch()
    {
        // The wheel has no position of its own: the pointer is put over the tile first so that the
        // pinch selects it.
        mouse.MoveTo(Centre);
        mouse.Scroll(2);
        host.Step(2);
        var pinch = Assert.Single(gestures);
        Assert.Equal(GestureKind.Pinch, pinch.Kind);
        // A scroll of 2 gives 80, which is 40 for each unit of the wheel here.
        Assert.Equal(80f, pinch.Delta);
        Assert.Same(target, pinch.Selection);
    }

    [Fact]
    public void FingerEventsCarryTheirSelection()
    {
        var downs = new List<InputFingerEventArgs>();
        manager.FingerDown += downs.Add;
        mouse.Tap(host, Centre);
        // The virtual mouse supplies only a position, so the selection on the finger event must
        // come from the raycast.
        Assert.Same(target, Assert.Single(downs).fingerEvent.Selection);
    }
}
