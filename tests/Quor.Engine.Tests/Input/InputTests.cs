/*
 * Tests the input system on a headless host, fed by a virtual source or asked directly for picks.
 * Presses, moves and keys are queued on the source and become events and readable state when the
 * host steps, so the tests alternate between the two. Picking goes through registered cameras,
 * whose rays are tested against colliders, and through registered pickers, whose answers compete
 * by distance. The small camera and picker classes here give fixed, easily computed answers for
 * that.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Tests.InputTesting;

public class InputTests
{
    /// <summary>An orthographic camera: 100 pixels per unit, looking along +z from z = -10.</summary>
    private sealed class OrthoCamera : IRayCamera
    {
        public int CullingMask { get; set; } = ~0;
        public float Depth { get; set; }
        public bool IsUsable { get; set; } = true;
        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3(p.X / 100f, p.Y / 100f, -10f), Vector3.UnitZ);
    }

    /// <summary>
    /// Gives the same object and distance for any camera, point or mask, so whether it wins depends
    /// only on being registered and on how near it claims to be.
    /// </summary>
    private sealed class FixedPicker(SceneObject answer, float distance) : IScreenPicker
    {
        public bool Pick(IRayCamera camera, Vector2 screenPoint, int layerMask, out SceneObject? picked, out float d)
        {
            picked = answer;
            d = distance;
            return true;
        }
    }

    [Fact]
    public void A_drag_raises_down_moves_and_up_with_start_and_current_positions()
    {
        using var host = new HeadlessHost();
        var finger = VirtualInputSource.Install(host.World);
        var input = InputSystem.Of(host.World);
        var events = new List<string>();
        input.FingerDown += f => events.Add($"down {f.Position}");
        input.FingerMove += f => events.Add($"move {f.SwipeDelta}");
        input.FingerUp += f => events.Add($"up {f.StartPosition}->{f.Position}");
        // Sampled after each step: the press and the four moves count one touch, and the frame of
        // the release already counts none.
        var touches = new List<int>();
        finger.Press(new Vector2(100, 100));
        host.Step();
        touches.Add(input.TouchCount);
        for (var i = 1; i <= 4; i++)
        {
            // Moves 25 pixels a frame, yet the swipes read 25, 50, 75 and 100, because they are
            // measured from the start and not from the frame before.
            finger.MoveTo(new Vector2(100 + 25 * i, 100));
            host.Step();
            touches.Add(input.TouchCount);
        }
        finger.Release();
        host.Step();
        touches.Add(input.TouchCount);
        Assert.Equal(new[]
        {
            "down <100, 100>", "move <25, 0>", "move <50, 0>", "move <75, 0>", "move <100, 0>", "up <100, 100>-><200, 100>",
        }, events);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0 }, touches);
        Assert.False(input.Finger.IsHeld);
    }

    [Fact]
    public void A_finger_held_still_is_stationary_and_a_quick_tap_is_down_and_up_in_one_frame()
    {
        using var host = new HeadlessHost();
        var finger = VirtualInputSource.Install(host.World);
        var input = InputSystem.Of(host.World);
        var events = new List<string>();
        input.FingerDown += f => events.Add("down@" + host.World.Clock.FrameCount);
        input.FingerStationary += f => events.Add("still@" + host.World.Clock.FrameCount);
        input.FingerUp += f => events.Add("up@" + host.World.Clock.FrameCount);
        finger.Press(new Vector2(10, 10));
        host.Step(3);
        finger.Release();
        host.Step();
        // Tap steps the host itself, so no step follows; both of its events carry frame 5.
        finger.Tap(host, new Vector2(20, 20));
        Assert.Equal(new[] { "down@1", "still@2", "still@3", "up@4", "down@5", "up@5" }, events);
        // A tap sets both flags in the same frame, so code that treats them as exclusive would
        // miss one of them.
        Assert.True(input.Finger.IsDown && input.Finger.IsUp);
    }

    [Theory]
    [InlineData(0, "gem")]          // the collider under the finger
    [InlineData(1 << 3, null)]      // its layer ignored
    public void The_object_under_the_finger_at_down_is_picked_through_the_cameras(int ignoreMask, string? expected)
    {
        using var host = new HeadlessHost();
        var finger = VirtualInputSource.Install(host.World);
        var input = InputSystem.Of(host.World);
        input.AddCamera(new OrthoCamera());
        // A set bit removes that layer from picking. The gem is on layer 3, so 1 << 3 hides it
        // although the camera's own mask includes all layers.
        input.IgnoreMask = ignoreMask;
        var gem = new SceneObject("gem") { Layer = 3 };
        gem.Transform.Position = new Vector3(1, 1, 0);
        gem.Add<BoxCollider>();
        // The ray passes through (1.1, 0.9), slightly off the centre of the gem at (1, 1) but
        // still inside its box.
        finger.Press(new Vector2(110, 90));
        host.Step();
        Assert.Equal(expected, input.Finger.StartSelection?.Name);
    }

    /// <summary>
    /// Cameras and pickers come and go with the windows that own them (a celebration's camera): adding and removing
    /// them allocates nothing, a second add of one changes nothing, and picking after them sees the rest.
    /// </summary>
    [Fact]
    public void Cameras_and_pickers_coming_and_going_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.World);
        var box = new SceneObject("box");
        box.Add<BoxCollider>();
        var cameras = new[] { new OrthoCamera { Depth = 1 }, new OrthoCamera { Depth = 2 }, new OrthoCamera { Depth = 3 } };
        var picker = new FixedPicker(new SceneObject("sprite"), 1f);
        // Leaves only the middle camera registered. The cameras are removed out of the order they
        // were added in, so removal from either end is covered.
        void Cycle()
        {
            foreach (var c in cameras) input.AddCamera(c);
            input.AddCamera(cameras[1]);
            input.AddPicker(picker);
            input.AddPicker(picker);
            input.RemovePicker(picker);
            input.RemoveCamera(cameras[2]);
            input.RemoveCamera(cameras[0]);
        }
        Cycle();
        // Empties the registry so that the measured cycle starts as the first one did; that first
        // run has already paid for any one-time allocation.
        input.RemoveCamera(cameras[1]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(cameras[1], Assert.Single(input.Cameras));
        // The picker was added twice and removed once. Had the second add counted, its answer at
        // distance 1 would beat the box and "sprite" would be picked.
        Assert.Equal("box", input.Pick(Vector2.Zero)?.Name);
    }

    [Fact]
    public void Deeper_cameras_pick_first_and_a_nearer_picker_answer_beats_a_collider()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.World);
        var back = new SceneObject("back");
        back.Add<BoxCollider>();
        var ui = new SceneObject("button") { Layer = 5 };
        var sprite = new SceneObject("sprite");
        // A mask of 1 is layer 0 alone and 1 << 5 is layer 5 alone, so the board camera never sees
        // the button, nor the overlay camera the other box.
        var board = new OrthoCamera { Depth = 0, CullingMask = 1 };
        var overlay = new OrthoCamera { Depth = 5, CullingMask = 1 << 5 };
        input.AddCamera(board);
        input.AddCamera(overlay);
        Assert.Equal("back", input.Pick(Vector2.Zero)?.Name); // the overlay sees nothing there
        ui.Add<BoxCollider>();
        // Both boxes stand in the same place at the same distance, so the button wins only because
        // its camera has the greater depth.
        Assert.Equal("button", input.Pick(Vector2.Zero)?.Name);
        overlay.IsUsable = false;
        // The ray starts at z = -10 and the box's face is at -0.5, hence 9.5. The overlay is
        // switched off first so that the board camera decides.
        input.AddPicker(new FixedPicker(sprite, 1f)); // nearer than the box face at 9.5
        Assert.Equal("sprite", input.Pick(Vector2.Zero)?.Name);
    }

    [Fact]
    public void Keys_read_down_held_and_up_and_digits_come_from_both_rows()
    {
        using var host = new HeadlessHost();
        var keys = VirtualInputSource.Install(host.World);
        var input = InputSystem.Of(host.World);
        keys.PressKey(Key.Escape);
        host.Step();
        Assert.True(input.BackPressed);
        Assert.True(input.GetKey(Key.Escape));
        host.Step();
        // The press counts for one frame only, while GetKey goes on reporting the key as held
        // until it is released.
        Assert.False(input.BackPressed);
        Assert.True(input.GetKey(Key.Escape));
        keys.ReleaseKey(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));

        var digits = new List<int>();
        // Backspace is not a digit and has to give -1, because 0 is a real answer, as the last key
        // shows.
        foreach (var k in new[] { Key.Digit5, Key.Keypad7, Key.Backspace, Key.Digit0 })
        {
            keys.TapKey(k);
            host.Step();
            digits.Add(input.DigitDown());
        }
        Assert.Equal(new[] { 5, 7, -1, 0 }, digits);
        keys.TapKey(Key.Enter);
        keys.Scroll(2f);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Enter) && input.GetKeyUp(Key.Enter));
        Assert.Equal(2f, input.Wheel);
        // An idle frame: the wheel has to fall back to 0 by itself, as it holds one frame's
        // scrolling and not a running total.
        host.Step();
        Assert.Equal(0f, input.Wheel);
        Assert.False(input.AnyKeyDown);
    }
}
