/*
 * Covers how pointer input becomes board directions and taps. The first class feeds drag vectors
 * to DragDirectionDetector, directly and through the static drag event, and compares the result
 * with the links of a 3 x 3 board's centre piece. The second calls TapReceiver's pointer handlers
 * by hand and reads the order of its events from a shared log, for each kind of validation, then
 * checks that events pass on to the UI element underneath. As the handlers are called directly, a
 * test must send up and click itself.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board;
using Quor.Game.Tests.Foundation;
using Xunit;

namespace Quor.Game.Tests.Input;

public sealed class DragDirectionTests : BoardFixture
{
    /// <summary>
    /// Sine goes to X and cosine to Y, so angles run clockwise from up: 0 gives (0, 1), 90 gives
    /// (1, 0) and -90 gives (-1, 0).
    /// </summary>
    private static Vector2 RightOfUp(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// Without diagonals a direction covers 90 degrees around its axis: 44 is still Top, 46 is
    /// Right, and 135 itself still counts as Right while 136 is Bottom. With diagonals the sectors
    /// are narrower, so 33 and 50 become TopRight while 20 stays Top.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, LinkType.Top)]
    [InlineData(false, 44f, LinkType.Top)]
    [InlineData(false, 46f, LinkType.Right)]
    [InlineData(false, 90f, LinkType.Right)]
    [InlineData(false, 135f, LinkType.Right)]
    [InlineData(false, 136f, LinkType.Bottom)]
    [InlineData(false, 180f, LinkType.Bottom)]
    [InlineData(false, -90f, LinkType.Left)]
    [InlineData(false, -44f, LinkType.Top)]
    [InlineData(true, 20f, LinkType.Top)]
    [InlineData(true, 33f, LinkType.TopRight)]
    [InlineData(true, 50f, LinkType.TopRight)]
    [InlineData(true, 135f, LinkType.BottomRight)]
    [InlineData(true, 200f, LinkType.Bottom)]
    [InlineData(true, -135f, LinkType.BottomLeft)]
    [InlineData(true, -40f, LinkType.TopLeft)]
    public void DragAnglesPickTheirLink(bool diagonals, float degreesRightOfUp, LinkType expected)
    {
        // The centre of a 3 x 3 board has a neighbour on all eight sides, so a link exists for
        // whichever direction is expected.
        Build("1 2 3", "2 3 1", "3 1 2");
        var centre = P(1, 1);
        var detector = new DragDirectionDetector { allowDiagonals = diagonals };
        // The factor 37 makes the drag longer than a unit vector; the link must depend on the
        // angle alone.
        var found = detector.GetBoardPieceByDragVector(centre, RightOfUp(degreesRightOfUp) * 37f);
        Assert.NotNull(found);
        Assert.Same(centre.GetLink(expected), found);
    }

    [Fact]
    public void ANullOrStillDragGivesNothing()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var detector = new DragDirectionDetector { allowDiagonals = true };
        Assert.Null(detector.GetBoardPieceByDragVector(P(1, 1), Vector2.Zero));
        Assert.Null(detector.GetBoardPieceByDragVector(null, Vector2.UnitY));
    }

    [Fact]
    public void OnlyDragsOfTheStartedTileAreReported()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        var detector = new DragDirectionDetector();
        var found = new List<AbstractBoardPiece>();
        detector.OnDirectionDetected += found.Add;
        // Init ties the detector to tile (1, 1). Of the three drags raised below, the first
        // belongs to another tile and the last comes after Destroy, so just the middle one may
        // reach the list.
        detector.Init(T(1, 1), false);
        AbstractTileSwitchInput.RaiseTileDragged(T(0, 0), Vector2.UnitX);
        AbstractTileSwitchInput.RaiseTileDragged(T(1, 1), Vector2.UnitX);
        detector.Destroy();
        AbstractTileSwitchInput.RaiseTileDragged(T(1, 1), Vector2.UnitX);
        Assert.Equal(new AbstractBoardPiece[] { P(1, 1).GetLink(LinkType.Right)! }, found);
    }
}

public sealed class TapReceiverTests : FoundationTest
{
    private readonly PointerEventData data = new();

    /// <summary>
    /// The three listeners write to one list, so a test can check the order of the events as well
    /// as their number.
    /// </summary>
    private TapReceiver Make(TapReceiver.TypeOfBehavoir validation, List<string> log)
    {
        var receiver = new SceneObject("Cell").Add<TapReceiver>();
        receiver.typeOfValidation = validation;
        receiver.OnDown.AddListener(() => log.Add("down"));
        receiver.OnUp.AddListener(() => log.Add("up"));
        receiver.OnTap.AddListener(() => log.Add("tap"));
        return receiver;
    }

    /// <summary>
    /// With NONE, up raises a tap and click raises another, so a full press logs "tap" twice and
    /// ends in IDLE.
    /// </summary>
    [Fact]
    public void WithoutValidationUpAndClickBothTap()
    {
        var log = new List<string>();
        var r = Make(TapReceiver.TypeOfBehavoir.NONE, log);
        host.Step();
        r.OnPointerDown(data);
        Assert.Equal(TapReceiver.TapState.POTENTIAL_TAP, r.state);
        r.OnPointerUp(data);
        r.OnPointerClick(data);
        Assert.Equal(new[] { "down", "up", "tap", "tap" }, log);
        Assert.Equal(TapReceiver.TapState.IDLE, r.state);
    }

    /// <summary>
    /// The time limit applies to the tap raised on up: 0.5 seconds passes and 1.0 already fails.
    /// The click taps in all three cases, which is why a long press still logs one "tap".
    /// </summary>
    [Theory]
    [InlineData(0.5f, "down,up,tap,tap")]
    [InlineData(1.0f, "down,up,tap")]
    [InlineData(1.5f, "down,up,tap")]
    public void ByTimeALongPressTapsOnlyOnTheClick(float held, string expected)
    {
        var log = new List<string>();
        var r = Make(TapReceiver.TypeOfBehavoir.TIME, log);
        host.Step();
        r.OnPointerDown(data);
        host.RunSeconds(held);
        r.OnPointerUp(data);
        r.OnPointerClick(data);
        Assert.Equal(expected, string.Join(",", log));
    }

    /// <summary>
    /// The movement counts along the chosen axis only, so a vertical shift of 0.5 still taps under
    /// HORIZONTAL. The vertical cases fit a limit taken from the screen's width: 0.1 of 540 is 54
    /// pixels, and 54 / 960 is 0.05625, so 0.05 taps and 0.0563 does not.
    /// </summary>
    [Theory]
    [InlineData(TapReceiver.Direction.HORIZONTAL, 0.09f, 0f, 0.1f, true)]
    [InlineData(TapReceiver.Direction.HORIZONTAL, 0.1f, 0f, 0.1f, false)]
    [InlineData(TapReceiver.Direction.HORIZONTAL, 0f, 0.5f, 0.1f, true)]
    [InlineData(TapReceiver.Direction.VERTICAL, 0f, 0.05f, 0.1f, true)]
    [InlineData(TapReceiver.Direction.VERTICAL, 0f, 0.0563f, 0.1f, false)]
    public void ByPixelsTheElementMustMoveLessThanTheThreshold(TapReceiver.Direction axis, float dxViewport, float dyViewport, float threshold, bool taps)
    {
        // This size gives an aspect of 0.5625, so the camera sees 5.625 world units across, and a
        // viewport step of 0.09 moves the element by about 0.506.
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(540, 960);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var log = new List<string>();
        var r = Make(TapReceiver.TypeOfBehavoir.PIXELS, log);
        r.scrollDirection = axis;
        r.maxPercentagePixelsMove = threshold;
        host.Step();
        r.OnPointerDown(data);
        // Viewport units to world units of this camera: the view is 10 high and 10 x aspect wide.
        r.Transform.Position += new Vector3(dxViewport * 10f * cam.Aspect, dyViewport * 10f, 0f);
        r.OnPointerUp(data);
        Assert.Equal(taps, log.Contains("tap"));
    }

    /// <summary>
    /// Stands on the lower element and notes which events arrive there, in order.
    /// </summary>
    private sealed class ClickRecorder : Component, IPointerClickHandler, IPointerDownHandler
    {
        public readonly List<string> got = new();
        public void OnPointerClick(PointerEventData d) => got.Add("click");
        public void OnPointerDown(PointerEventData d) => got.Add("down");
    }

    [Fact]
    public void PropagationReachesTheElementBelowButNotPastTheLast()
    {
        _ = new SceneObject("EventSystem").Add<EventSystem>();
        var canvas = Canvas.Create("Canvas");
        var below = RectTransform.Create("Below", canvas.Transform);
        below.StretchToParent();
        below.SceneObject.Add<Image>();
        var recorder = below.SceneObject.Add<ClickRecorder>();
        var top = RectTransform.Create("Top", canvas.Transform);
        top.StretchToParent();
        top.SceneObject.Add<Image>();
        var receiver = top.SceneObject.Add<TapReceiver>();
        receiver.propagate = true;
        var bottomReceiver = below.SceneObject.Add<TapReceiver>();
        bottomReceiver.propagate = true;
        host.Step();
        // The layout is computed before any event is passed on, so that both stretched elements
        // cover the point (270, 480), the middle of the screen.
        UiSystem.Current.UpdateLayout(540, 960);
        data.Position = new Vector2(270, 480);
        receiver.OnPointerClick(data);
        receiver.OnPointerDown(data);
        Assert.Equal(new[] { "click", "down" }, recorder.got);
        var before = recorder.got.Count;
        // Nothing lies under this element. The recorder sits on the same object as the receiver,
        // so an unchanged count also shows that the event is not handed back to its own object.
        bottomReceiver.PropagateEvent(TapReceiver.TypeOfEventHandler.POINTER_CLICK, data);
        Assert.Equal(before, recorder.got.Count);
    }
}
