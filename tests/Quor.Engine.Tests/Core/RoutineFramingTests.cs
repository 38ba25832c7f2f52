/*
 * Starts a routine from each of seven points of a frame with each of four waits, and checks that
 * it resumes exactly one frame after it filed its wait. Starter offers its hooks to StartHere,
 * which lets only the chosen phase through, once; Run then records the frame numbers the test
 * compares. The component is configured while its object is inactive, so no hook can run with the
 * phase or wait unset.
 */
using System.Collections;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace Quor.Engine.Tests.Core;

/// <summary>
/// A routine that waits for a frame, a time or a condition resumes in a later frame than the one it asked in,
/// whichever phase of the frame it asked from.
/// </summary>
public class RoutineFramingTests
{
    /// <summary>Starts one routine from the chosen phase, in the frame <see cref="StartFrame"/>.</summary>
    private sealed class Starter : Component
    {
        public string phase = "";
        public Func<object?> wait = () => null;
        /// <summary>
        /// A value of -1 means that the point was not reached.
        /// </summary>
        public int StartFrame = -1, FiledFrame = -1, ResumedFrame = -1;
        private bool begun;

        private void StartHere(string here)
        {
            if (begun || here != phase || GameTime.FrameCount < 2) return;
            begun = true;
            StartFrame = GameTime.FrameCount;
            StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            // Runs inside StartRoutine, so this is the starting frame. The wait is also created
            // here, in the phase under test.
            FiledFrame = GameTime.FrameCount;
            yield return wait();
            ResumedFrame = GameTime.FrameCount;
        }

        public void FromInput() => StartHere("input");
        public void FromEndOfFrame() => StartHere("end of frame");
        protected internal override void OnStart() => StartHere("start");
        protected internal override void OnFixedUpdate() => StartHere("fixed update");
        protected internal override void OnUpdate()
        {
            StartHere("update");
            // The flag stays false until an Outer resumes, so a further Outer may be started
            // meanwhile; StartHere lets only the first one begin the measured routine.
            if (phase == "routine phase" && !begun && GameTime.FrameCount >= 2) StartRoutine(Outer());
        }

        protected internal override void OnLateUpdate() => StartHere("late update");

        // A routine resumed in the routine phase that starts another there.
        private IEnumerator Outer()
        {
            yield return null;
            StartHere("routine phase");
        }
    }

    public static IEnumerable<object[]> Cases()
    {
        // Seven phases times four waits give 28 cases.
        foreach (var phase in new[] { "input", "start", "fixed update", "update", "routine phase", "late update", "end of frame" })
            foreach (var wait in new[] { "next frame", "seconds 0", "until true", "while false" })
                yield return new object[] { phase, wait };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_wait_resumes_in_the_next_frame_whatever_phase_filed_it(string phase, string wait)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        host.Step(); // frame 1: nothing starts yet
        var obj = new SceneObject("starter");
        obj.SetActive(false);
        var starter = obj.Add<Starter>();
        starter.phase = phase;
        starter.wait = wait switch
        {
            "next frame" => () => null,
            "seconds 0" => () => Wait.Seconds(0f),
            "until true" => () => Wait.Until(() => true),
            _ => () => Wait.While(() => false),
        };
        // Input and end of frame are reached through world handlers, the other phases through
        // component overrides. Both handlers are added in every case, and StartHere ignores the
        // one not chosen.
        host.World.AddPhaseHandler(FramePhase.Input, starter.FromInput);
        host.World.AddPhaseHandler(FramePhase.EndOfFrame, starter.FromEndOfFrame);
        obj.SetActive(true);
        // Four frames leave room for the routine phase case, which needs an extra frame before its
        // routine starts.
        host.Step(4);
        Assert.True(starter.StartFrame >= 2, "the routine was started");
        Assert.Equal(starter.StartFrame, starter.FiledFrame);
        Assert.Equal(starter.FiledFrame + 1, starter.ResumedFrame);
    }
}
