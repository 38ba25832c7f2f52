using System.Numerics;
using Core.Json;
using Quor.Engine.Objects;
using Quor.Game.Tests.Foundation;
using QuorCasual.Maps.Cameras;

namespace Quor.Game.Tests.Map;

/// <summary>The path camera's release and drag steps, its automatic moves and its counted switch-off, on a path of 200 units.</summary>
public sealed class MapCameraTests : FoundationTest
{
    private const float Dt = 1f / 60f;

    private MovePathCameraBehaviour Mover(float at, float min = 0f, float max = 100f)
    {
        host.Step(); // a frame has run: the frame time is 1/60 s
        var o = new SceneObject("Path");
        var path = o.Add<CameraPath>();
        path.SetNodes(new[] { new MapNodePosition { distance = 0f }, new MapNodePosition { distance = 200f, zPos = 200f } }, 200f);
        var animator = o.Add<CameraPathAnimator>();
        animator.cameraPath = path;
        animator.animatedObject = new SceneObject("Camera").Transform;
        var mover = o.Add<MovePathCameraBehaviour>();
        mover.pathAnimator = animator;
        mover.T_MinDistance = min;
        mover.T_maxDistance = max;
        mover.T_CurrentDistance = at;
        return mover;
    }

    public static IEnumerable<object[]> Releases()
    {
        // because: 10 beyond the top springs back by Lerp(-25, 0, 1/35) a second
        yield return new object[] { 110f, 0f, 100f, -25f * (34f / 35f) * Dt, false };
        // because: 10 below the bottom springs forward by Lerp(25, 0, 1/35) a second
        yield return new object[] { -10f, 0f, 100f, 25f * (34f / 35f) * Dt, false };
        // because: inside the limits the default damping kills the inertia in the first frame
        yield return new object[] { 50f, 0f, 100f, 0f, false };
        // because: with damping 10 the inertia keeps 5/6 and moves 5/6 · 25 a second
        yield return new object[] { 50f, 0f, 100f, (5f / 6f) * 25f * Dt, true };
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_frame_springs_back_beyond_a_limit_or_glides_inside(float at, float min, float max, float expected, bool lowDamping)
    {
        var mover = Mover(at, min, max);
        mover.T_inertia = 1f;
        if (lowDamping) mover.T_inertiaDamp = 10f;
        mover.EndTouching();
        Assert.Equal(expected, mover.T_displacement, 4);
        if (at > max || at < min) Assert.Equal(0f, mover.T_inertia);
    }

    [Theory]
    [InlineData(50f, 0.1f, 52.5f)] // because: a tenth of the screen is 2.5 units with sensitivity 25
    [InlineData(99f, 0.1f, 99.125f)] // because: past the top the step is the border step, 0.1 · 1.25
    [InlineData(110f, 0.2f, 110.0244f)] // because: far past the top the border step is damped by 1/|110.25 − 100|
    [InlineData(1f, -0.1f, 0.8889f)] // because: past the bottom the border step is damped by 1/|1 + 0.125 − 0|
    public void A_drag_step_moves_by_the_sensitivity_and_softly_beyond_the_limits(float at, float delta, float expected)
    {
        var mover = Mover(at);
        mover.StartTouching(delta);
        Assert.Equal(expected, mover.T_CurrentDistance, 3);
        Assert.Equal(expected - at, mover.T_inertia, 3);
    }

    [Fact]
    public void The_upper_limit_only_rises_and_the_switch_off_is_counted()
    {
        var mover = Mover(0f, max: 30f);
        mover.SetMaxDistance(0); // no configuration: node distances are 0
        Assert.Equal(30f, mover.T_maxDistance);
        mover.Enabled = true;
        mover.DisablePathBehaviour(this);
        mover.DisablePathBehaviour(this);
        mover.EnablePathBehaviour(this);
        Assert.False(mover.Enabled);
        mover.EnablePathBehaviour(this);
        mover.EnablePathBehaviour(this);
        Assert.True(mover.Enabled);
        Assert.Equal(0, mover.pathDisableLock);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_automatic_move_ends_at_its_destination_unless_a_touch_interrupts_it(bool touch, bool interrupted)
    {
        var mover = Mover(0f, max: 200f);
        mover.Enabled = true;
        bool? ended = null;
        MovePathCameraBehaviour.OnAutoMovingEnded += i => ended = i;
        mover.StartAutoMove(60f, 1f);
        host.Step(20);
        if (touch) mover.isAutoMoving = false; // what a finger down does
        host.Step(60);
        Assert.Equal(interrupted, ended);
        if (!touch) Assert.Equal(60f, mover.T_CurrentDistance, 3);
        else Assert.InRange(mover.T_CurrentDistance, 15f, 25f);
    }

    [Fact]
    public void A_second_tween_kills_the_first_without_its_end_event()
    {
        var mover = Mover(0f, max: 200f);
        var ends = 0;
        MovePathCameraBehaviour.OnAutoMovingEnded += _ => ends++;
        mover.StartAutoMoveTween(50f, 1f, false, Quor.Engine.Tweens.Ease.Linear);
        host.Step(10);
        mover.StartAutoMoveTween(80f, 0.5f, false, Quor.Engine.Tweens.Ease.Linear);
        host.Step(90);
        Assert.Equal(1, ends);
        Assert.Equal(80f, mover.T_CurrentDistance, 3);
    }

    [Fact]
    public void The_path_places_the_camera_between_its_control_points_by_distance()
    {
        var mover = Mover(50f);
        mover.Seek();
        Assert.Equal(new Vector3(0f, 0f, 50f), mover.pathAnimator!.animatedObject!.Position);
        Assert.Equal(0.25f, mover.pathAnimator.CurrentTime, 4);
        mover.UpdateDisplacement(500f);
        Assert.Equal(200f, mover.T_CurrentDistance);
    }
}
