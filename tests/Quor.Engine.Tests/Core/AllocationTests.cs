/*
 * Checks that frames allocate no managed memory on the stepping thread once 200 updating objects
 * and their idle routines have settled.
 */
using System.Collections;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace Quor.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += 1f;
        protected internal override void OnLateUpdate() => Angle -= 0.5f;
        protected internal override void OnFixedUpdate() => Angle += 0.25f;
    }

    /// <summary>
    /// Never ends, so its routine stays live through the measured frames.
    /// </summary>
    private static IEnumerator Idle()
    {
        while (true) yield return null;
    }

    [Fact]
    public void AnIdleFrameAllocatesNothingInSteadyState()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("s" + i);
            o.Add<Spinner>();
            // Ten of the 200 objects, every twentieth, also carry a routine.
            if (i % 20 == 0) o.Get<Spinner>()!.StartRoutine(Idle());
        }
        // Lets starts and first-time growth happen before the count is taken.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
