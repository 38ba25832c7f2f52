/*
 * Drives a drag from virtual finger to tween without any rendering: a minimal camera turns screen
 * points into rays, which hit the gem's box collider. The input system stores the hit object as
 * the finger's start selection and raises its events, and the component moves the gem by the
 * finger's swipe. On release the component starts a tween back to where the gem was grabbed. The
 * host is stepped by hand with a fixed frame length, which lets the test compare positions
 * exactly.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Tweens;

namespace Quor.Engine.Tests.InputTesting;

/// <summary>Input, ray casts and tweens together: a gem follows the finger and tweens home when let go.</summary>
public class DragBackTests
{
    private sealed class Camera : IRayCamera
    {
        public int CullingMask => ~0;
        public float Depth => 0f;
        public bool IsUsable => true;
        /// <summary>
        /// A hundred pixels make one unit: (100, 100) becomes a ray from (1, 1, -10) along +z,
        /// which meets the gem at (1, 1, 0).
        /// </summary>
        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3(p.X / 100f, p.Y / 100f, -10f), Vector3.UnitZ);
    }

    private sealed class DragBack : Component
    {
        private Vector3 home;
        private bool dragging;
        public TweenHandle Return;

        protected internal override void OnEnable()
        {
            var input = InputSystem.Current;
            input.FingerDown += Down;
            input.FingerMove += Move;
            input.FingerUp += Up;
        }

        protected internal override void OnDisable()
        {
            var input = InputSystem.Current;
            input.FingerDown -= Down;
            input.FingerMove -= Move;
            input.FingerUp -= Up;
        }

        private void Down(Finger f)
        {
            if (f.StartSelection != SceneObject) return;
            Return.Kill();
            home = Transform.Position;
            dragging = true;
        }

        private void Move(Finger f)
        {
            // SwipeDelta is measured from where the finger went down, so it is added to home and
            // not to the current position. A swipe from x = 100 to 250 gives 1 + 1.5 = 2.5 however
            // many frames it takes.
            if (dragging) Transform.Position = home + new Vector3(f.SwipeDelta / 100f, 0f);
        }

        private void Up(Finger f)
        {
            if (!dragging) return;
            dragging = false;
            Return = Transform.MoveTo(home, 0.25f).WithEase(Ease.OutBack);
        }
    }

    [Fact]
    public void A_dragged_gem_follows_the_finger_and_tweens_back_home()
    {
        // A 64th of a second is exact in binary, so the 0.25 second return takes 16 frames with no
        // rounding left over.
        using var host = new HeadlessHost(frameDelta: 1f / 64f);
        var finger = VirtualInputSource.Install(host.World);
        InputSystem.Of(host.World).AddCamera(new Camera());
        var gem = new SceneObject("gem");
        gem.Transform.Position = new Vector3(1, 1, 0);
        gem.Add<BoxCollider>();
        var drag = gem.Add<DragBack>();

        finger.Drag(host, new Vector2(100, 100), new Vector2(250, 100), frames: 5, release: false);
        Assert.Equal(new Vector3(2.5f, 1, 0), gem.Transform.Position);
        finger.Release();
        host.Step();
        Assert.True(drag.Return.IsPlaying);
        host.Step(16);
        Assert.Equal(new Vector3(1, 1, 0), gem.Transform.Position);
        Assert.False(drag.Return.IsActive);

        finger.Drag(host, new Vector2(400, 400), new Vector2(500, 400), frames: 3); // not on the gem
        Assert.Equal(new Vector3(1, 1, 0), gem.Transform.Position);
    }
}
