/*
 * Drives TapGestureReceiver from a virtual mouse through a raycaster and a gesture recogniser that
 * sit on an object of their own. The constructor builds the screen, mouse, camera and recogniser
 * and steps the host once; each test then adds its receivers and counts OnTap calls. Tap positions
 * are computed from world points through the same camera, so they follow the collider wherever it
 * stands.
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

/// <summary>A tap of the mouse through the gesture recogniser, tested against a collider away from the screen's centre.</summary>
public sealed class TapGestureReceiverTests : FoundationTest
{
    private readonly VirtualInputSource mouse;
    private readonly Camera cam;
    private readonly SceneObject input;

    public TapGestureReceiverTests()
    {
        // The screen is set before anything turns world points into pixels, since that result
        // depends on its size.
        EngineServices.Screen = new FixedScreen(540, 960);
        mouse = VirtualInputSource.Install(host.World);
        cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        input = new SceneObject("Gestures");
        input.Add<ScreenRaycaster>().Cameras = new Camera?[] { cam };
        input.Add<GestureRecognizer>();
        host.Step();
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        // The screen point also carries a Z, which a mouse position has no use for.
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_tap_inside_the_collider_raises_OnTap_and_logs_the_selection_while_one_beside_it_does_not()
    {
        var at = new Vector3(3f, 2f, 0f);
        var button = new SceneObject("Button");
        button.Transform.Position = at;
        button.Add<BoxCollider>().Size = Vector3.One;
        var receiver = AddReceiver(button);
        var taps = 0;
        receiver.OnTap.AddListener(() => taps++);

        // The box is one unit wide around (3, 2), so it spans 2.5 to 3.5 across. This tap lands at
        // x = 3.3, inside it; the second, at x = 4.2, lies outside and must leave the count at 1.
        mouse.Tap(host, ScreenOf(at + new Vector3(0.3f, -0.3f, 0f)));
        Assert.Equal(1, taps);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains(TapGestureReceiver.DASHES + ": Button", StringComparison.Ordinal));

        mouse.Tap(host, ScreenOf(at + new Vector3(1.2f, 0f, 0f)));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Without_a_collider_or_after_destruction_no_tap_is_raised()
    {
        var bare = new SceneObject("Bare");
        var receiver = AddReceiver(bare);
        var taps = 0;
        receiver.OnTap.AddListener(() => taps++);
        // The tap is aimed at the origin, where the object was left, so only the lack of a
        // collider can keep it silent.
        mouse.Tap(host, ScreenOf(Vector3.Zero));
        Assert.Equal(0, taps);

        var button = new SceneObject("Button");
        button.Add<BoxCollider>().Size = Vector3.One;
        var gone = AddReceiver(button);
        gone.OnTap.AddListener(() => taps++);
        button.Destroy();
        // The host steps between Destroy and the tap. Both listeners add to the same counter, so a
        // zero at the end covers both receivers.
        host.Step();
        mouse.Tap(host, ScreenOf(Vector3.Zero));
        Assert.Equal(0, taps);
    }

    [Fact]
    public void The_recogniser_and_collider_default_to_the_ones_on_its_own_object()
    {
        var own = new SceneObject("Own");
        own.Add<ScreenRaycaster>().Cameras = new Camera?[] { cam };
        var recogniser = own.Add<GestureRecognizer>();
        var box = own.Add<BoxCollider>();
        // The receiver is added last and with neither reference set, so it has to find the
        // recogniser and the box already on its object.
        var receiver = own.Add<TapGestureReceiver>();
        Assert.Same(recogniser, receiver.tapRecognizer);
        Assert.Same(box, receiver.colliderToApply);
    }

    /// <summary>Adds the receiver listening to the scene's recogniser: the template's reference is set before creation.</summary>
    private TapGestureReceiver AddReceiver(SceneObject obj)
    {
        var recogniser = input.Get<GestureRecognizer>()!;
        return obj.Add(new TapGestureReceiver { tapRecognizer = recogniser });
    }
}
