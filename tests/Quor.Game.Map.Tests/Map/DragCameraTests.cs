/*
 * Checks how a drag moves a value inside soft borders, in three layers. The theories feed
 * StartTouching and EndTouching literal rows and compare the returned vector, the running value
 * and the inertia with hand-worked numbers. The last test runs the whole path: a virtual finger
 * goes through the input objects to the drag component, which moves its node frame by frame. Every
 * test gets its own headless host, with the static registry reset before and after it.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Maps.Cameras;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Map;

/// <summary>The drag behaviours of the map scenes: one drag step and one free frame by the numbers, and a finger dragging a node that coasts and springs back.</summary>
public sealed class DragCameraTests : IDisposable
{
    private readonly HeadlessHost host;

    public DragCameraTests()
    {
        // The reset comes before the host is built, so that the host starts from reset static
        // state rather than what an earlier test left.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host goes first; a reset before it would miss static state written while the host
        // shuts down.
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Inside the borders the step is delta times 25, so 0.1 gives 2.5. Near or past a border it is
    /// delta times 1.25, so 0.125, divided beyond the border by a distance: at 105 that is 5 +
    /// 0.125 for an outward drag and 5 - 0.125 for one pulling back.
    /// </summary>
    public static TheoryData<string, float, float, float, float> DragSteps => new()
    {
        // because, current, delta (screen heights), expected step, expected inertia (sensibility 25, borders 1.25, -100..100)
        { "inside the borders the full step", 0f, 0.1f, 2.5f, 2.5f },
        { "within one unit of the border the full border step", 99.5f, 0.1f, 0.125f, 0.125f },
        { "past the border the border step shrinks with the distance", 105f, 0.1f, 0.125f / 5.125f, 0.125f / 5.125f },
        { "below the lower border the distance is measured the other way round", -105f, -0.1f, -0.125f / 4.875f, -0.125f / 4.875f },
        { "pulling back from beyond the border is damped too", 105f, -0.1f, -0.125f / 4.875f, -0.125f / 4.875f },
        { "no drag keeps the last inertia", 0f, 0f, 0f, 7f },
    };

    [Theory]
    [MemberData(nameof(DragSteps))]
    public void A_drag_step_slows_down_past_a_border(string because, float current, float delta, float step, float inertia)
    {
        var value = current;
        // Seeded with 7 so that the row without a drag can show the inertia left untouched; the
        // other rows expect it overwritten by the step.
        var kept = 7f;
        var moved = MoveCameraBehaviour.StartTouching(Vector3.UnitY, delta, 25f, 1.25f, -100f, 100f, ref value, ref kept);
        Assert.True(MathF.Abs(step - moved.Y) < 1e-5f && MathF.Abs(current + step - value) < 1e-4f && MathF.Abs(inertia - kept) < 1e-5f,
            because + ": step " + moved.Y + ", value " + value + ", inertia " + kept);
        Assert.Equal(0f, moved.X);
    }

    /// <summary>
    /// Past a border the speed is 25 * (1 - 1 / (distance + sensibility)): at 103 the divisor is 3
    /// + 25 = 28, giving about -0.402 in one frame. At 100.9 with sensibility 0.1 the divisor is 1,
    /// so the speed is zero. With damp 100 the decay factor 1 - 100/60 is negative and held at 0,
    /// so that coasting row expects no movement.
    /// </summary>
    public static TheoryData<string, float, float, float, float> FreeFrames => new()
    {
        // because, sensibility, current, inertia before, expected step (one frame of 1/60 s, spring-back speed 1, damp 100, -100..100)
        { "beyond the border it springs back", 25f, 103f, 4f, -25f * (1f - 1f / 28f) / 60f },
        { "below the border it springs up", 25f, -103f, 4f, 25f * (1f - 1f / 28f) / 60f },
        { "at 1 - sensibility past the border it rests", 0.1f, 100.9f, 0f, 0f },
        { "inside the borders it coasts on the decaying inertia", 25f, 10f, 0.6f, 0.6f * (1f - 100f / 60f < 0f ? 0f : 1f - 100f / 60f) * 25f / 60f },
        { "a slow damping leaves most of the inertia", 25f, 10f, 0.6f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(FreeFrames))]
    public void A_free_frame_springs_back_into_the_borders_or_coasts(string because, float sensibility, float current, float inertia, float step)
    {
        host.Step(); // a frame has run: the frame time is 1/60 s
        var value = current;
        var kept = inertia;
        var displacement = Vector3.Zero;
        // NaN marks the row that uses damp 6: the factor is 1 - 6/60 = 0.9, so the step is 0.6 *
        // 0.9 * 25 / 60 = 0.225.
        var damp = float.IsNaN(step) ? 6f : 100f;
        if (float.IsNaN(step)) step = 0.6f * (1f - 6f / 60f) * 25f / 60f;
        var moved = MoveCameraBehaviour.EndTouching(Vector3.UnitZ, 0f, damp, sensibility, 1.25f, 1f, -100f, 100f, ref value, ref displacement, ref kept);
        Assert.True(MathF.Abs(step - moved.Z) < 1e-5f && MathF.Abs(current + step - value) < 1e-4f, because + ": step " + moved.Z);
        Assert.Equal(moved, displacement);
        // Beyond a border the inertia of 4 must be dropped, or it would carry on once the value is
        // back inside.
        if (MathF.Abs(current) > 100f) Assert.Equal(0f, kept);
    }

    [Fact]
    public void A_finger_drag_moves_the_node_along_its_local_z_past_the_border_and_it_springs_back_on_release()
    {
        var input = new SceneObject("Input");
        input.Add<ScreenRaycaster>();
        input.Add<TamblinInputManager>();
        var node = new SceneObject("Sky");
        // A quarter turn about y separates local from world axes, so a move along world z would
        // fail the position checks below.
        node.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var drag = node.Add<MoveCameraBehaviour_old>();
        drag.cameraTransform = node.Transform;
        drag.minY = -1f;
        drag.maxY = 1f;
        var finger = VirtualInputSource.Install(host.World);
        host.Step();
        var height = Quor.Engine.Platform.EngineServices.Screen.Height;
        finger.Press(new Vector2(100, 700));
        host.Step(2);
        for (var i = 1; i <= 10; i++)
        {
            finger.MoveTo(new Vector2(100, 700 - i * height * 0.02f));
            host.Step();
        }
        // Dragged up by a fifth of the screen: 5 units without borders, held near the upper one by them.
        Assert.InRange(drag.totalY, 1f, 2.5f);
        // The node's local z is the world x here.
        Assert.True(MathF.Abs(node.Transform.Position.X - drag.totalY) < 1e-3f && MathF.Abs(node.Transform.Position.Z) < 1e-3f);
        finger.Release();
        // Three seconds leave time for the spring-back; the resting value must lie inside the
        // upper border of 1 but still well away from the start.
        host.RunSeconds(3f);
        Assert.True(drag.totalY is > 0.5f and <= 1f, "rests at " + drag.totalY);
        Assert.Equal(drag.totalY, node.Transform.Position.X, 3);
        Assert.False(drag.touching);
    }
}
