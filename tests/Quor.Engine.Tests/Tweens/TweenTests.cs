/*
 * Runs tweens and sequences frame by frame in a headless host and checks their values, callbacks,
 * handles and reuse. A new tween spends its first frame applying its start, so playing n/64 s
 * takes 1 + n frames; that is where counts such as 1 + 16 or 33 come from. Tweening's static calls
 * work on the current world, so a host must exist first. Ended tweens go back to a pool and return
 * as new ones, so the tests keep a TweenHandle when they need to ask about a tween after its end.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;

namespace Quor.Engine.Tests.TweenTesting;

public class TweenTests
{
    // 1/64 s frames keep every time in these tests exact in binary.
    private const float Frame = 1f / 64f;
    /// <summary>
    /// Makes the host with the fixed frame time, so that a number of steps stands for an exact
    /// stretch of time.
    /// </summary>
    private static HeadlessHost NewHost() => new(frameDelta: Frame);

    /// <summary>
    /// A value on the heap that getter and setter lambdas can share, standing in for a property
    /// being animated.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    public static TheoryData<string, float> SpeedCases => new()
    {
        { "position 5 units at 5/s", 1f },
        { "float 0 to 10 at 4/s", 2.5f },
        { "rotation 90 degrees at 45/s", 2f },
        { "linear path of 4 units at 2/s", 2f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Speed_based_tweens_take_distance_over_speed(string name, float expectedSeconds)
    {
        using var host = NewHost();
        var o = new SceneObject("mover");
        var box = new Box();
        // The keys must match those in SpeedCases, and an unknown one falls through to the path
        // case. The move ends 5 units away, as (3, 4, 0) has length 5, and the path is 2 units up
        // plus 2 across.
        Tweener t = name switch
        {
            "position 5 units at 5/s" => o.Transform.MoveTo(new Vector3(3, 4, 0), 5f),
            "float 0 to 10 at 4/s" => Tweening.Float(() => box.Value, v => box.Value = v, 10f, 4f, o),
            "rotation 90 degrees at 45/s" => o.Transform.RotateTo(new Vector3(0, 0, 90), 45f),
            _ => o.Transform.MoveAlongPath(new[] { new Vector3(0, 2, 0), new Vector3(2, 2, 0) }, 2f, PathKind.Linear),
        };
        // SpeedBased makes the last number given above count as units per second instead of
        // seconds.
        t.SpeedBased().WithEase(Ease.Linear);
        TweenHandle h = t;
        host.Step(); // the first pass applies the start
        Assert.Equal(expectedSeconds, t.Duration, 4);
        // A duration of 2.5 s, for example, is 160 frames. The tween must still play after 159 of
        // them and be gone after the last.
        var frames = (int)MathF.Round(expectedSeconds / Frame);
        host.Step(frames - 1);
        Assert.True(h.IsPlaying);
        host.Step();
        Assert.False(h.IsActive); // completed and killed
    }

    /// <summary>
    /// Going from 1 to 3 in 0.5 s takes 32 frames after the first, so 16 frames give 2 and 32 give
    /// 3. The five extra frames show that the completion isn't called again.
    /// </summary>
    [Fact]
    public void A_new_tween_applies_its_start_in_the_first_pass_and_ends_after_its_duration()
    {
        using var host = NewHost();
        var o = new SceneObject("mover");
        o.Transform.Position = new Vector3(1, 0, 0);
        var completed = 0;
        o.Transform.MoveTo(new Vector3(3, 0, 0), 0.5f).WithEase(Ease.Linear).OnComplete(() => completed++);
        host.Step();
        Assert.Equal(1f, o.Transform.Position.X, 5);
        host.Step(16);
        Assert.Equal(2f, o.Transform.Position.X, 4);
        host.Step(16);
        Assert.Equal(3f, o.Transform.Position.X, 5);
        Assert.Equal(1, completed);
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Theory]
    // time (s), a, b: a runs 0..0.25, an interval to 0.5, b runs 0.5..1.0; two restarting loops.
    [InlineData(0.125f, 0.5f, 0f)]
    [InlineData(0.375f, 1f, 0f)]
    [InlineData(0.75f, 1f, 0.5f)]
    [InlineData(1.125f, 0.5f, 0f)]
    [InlineData(1.75f, 1f, 0.5f)]
    [InlineData(2.5f, 1f, 1f)]
    public void Sequence_with_restarting_loops_plays_each_step_in_its_slot(float time, float a, float b)
    {
        using var host = NewHost();
        var va = new Box();
        var vb = new Box();
        var seq = Tweening.Sequence()
            .Append(Tweening.Float(() => va.Value, v => va.Value = v, 1f, 0.25f).WithEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(Tweening.Float(() => vb.Value, v => vb.Value = v, 1f, 0.5f).WithEase(Ease.Linear));
        seq.WithLoops(2);
        // Duration is that of a single loop, 0.25 + 0.25 + 0.5, even though two loops are already
        // set.
        Assert.Equal(1f, seq.Duration);
        host.Step(); // start
        // The division is exact: 1.125 s is 72 frames. That is 0.125 s into the second loop, so a
        // is back at 0.5 and b has been reset to 0 although it ended the first loop at 1.
        host.Step((int)(time / Frame));
        // At 2.5 s both loops, 2 s in all, are over, and the values stay at the end of the last
        // one.
        Assert.Equal(a, va.Value, 4);
        Assert.Equal(b, vb.Value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float[] quarterValues)
    {
        using var host = NewHost();
        var box = new Box();
        Tweening.Float(() => box.Value, v => box.Value = v, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(2, type);
        host.Step();
        var seen = new List<float>();
        // The second sample falls on the loop boundary, where Restart is back at 0 while Yoyo is
        // at its peak of 1. The fourth is the end of the tween, so Yoyo finishes at 0, where it
        // began.
        for (var q = 0; q < 4; q++)
        {
            host.Step(16);
            seen.Add(box.Value);
        }
        // 16 frames are a quarter second; the restart lands on 0 at the loop boundary.
        Assert.Equal(quarterValues, seen.ToArray());
    }

    [Fact]
    public void A_fill_amount_stays_within_0_and_1_makes_nothing_once_warm_and_leaves_a_later_float_unclamped()
    {
        using var host = NewHost();
        var box = new Box();
        // Both delegates are made once and kept, because a lambda written at the measured call
        // could allocate and be blamed on the tween.
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        var seen = new List<float>();
        // Plays one fill for 20 frames, past the 17 it needs, so its tweener is back in the pool
        // before the next call. OutBack would carry the value beyond the target if nothing held
        // it.
        void Fill(float to)
        {
            Tweening.FillAmount(get, set, to, 0.25f).WithEase(Ease.OutBack);
            for (var i = 0; i < 20; i++)
            {
                host.Step();
                seen.Add(box.Value);
            }
        }
        Fill(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tweening.FillAmount(get, set, 0f, 0.25f);
        // Only the making of the tween is measured. The first Fill has already compiled the code
        // and left a tweener to reuse.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step(20);
        Fill(2f); // a target past the end is the end
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1f, box.Value);

        // A plain float tween taking the pooled tweener overshoots as its ease says.
        box.Value = 0f;
        var max = 0f;
        Tweening.Float(get, set, 1f, 0.25f).WithEase(Ease.OutBack);
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            max = MathF.Max(max, box.Value);
        }
        // If the limit of 0 to 1 stayed behind on the recycled tweener, this overshoot would be
        // cut off at 1.
        Assert.True(max > 1f);
    }

    [Fact]
    public void Sequence_callbacks_fire_once_per_loop_and_complete_fires_at_the_end()
    {
        using var host = NewHost();
        var calls = new List<string>();
        var seq = Tweening.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("mid@" + host.World.Clock.FrameCount))
            .AppendInterval(0.25f);
        // Completion belongs to the sequence as a whole, so it comes once after the third loop,
        // while the callback inside the timeline fires in all three.
        seq.WithLoops(3).OnComplete(() => calls.Add("done@" + host.World.Clock.FrameCount));
        host.Step(1 + 3 * 32);
        // Frame 1 starts the clock; 0.25 s is 16 frames later; each loop is 32 frames.
        Assert.Equal(new[] { "mid@17", "mid@49", "mid@81", "done@97" }, calls);
    }

    [Fact]
    public void Endless_shake_sequence_rewound_puts_the_object_back_at_rest()
    {
        using var host = NewHost();
        var o = new SceneObject("tile");
        var rest = new Vector3(2, 3, 0);
        o.Transform.LocalPosition = rest;
        var seq = Tweening.Sequence();
        // Each step lasts 0.02 s, which is 1.28 frames, so steps and loops end between frames and
        // the leftover time has to carry over.
        for (var i = 0; i < 4; i++) seq.Append(o.Transform.MoveLocalTo(rest + SharedRandom.InsideUnitSphere * 0.05f, 0.02f));
        seq.WithLoops(-1);
        TweenHandle h = seq;
        // After the first frame 36 are left, 0.5625 s. A loop lasts 0.08 s, so this is seven loops
        // and 0.0025 s into the next.
        host.Step(37); // many loops, stopped mid-step
        Assert.True(h.IsPlaying);
        Assert.NotEqual(rest, o.Transform.LocalPosition);
        // Rewinding has to return to the start of the first step, not of the step being played, or
        // the tile would stay slightly off its place.
        h.Rewind();
        Assert.Equal(rest, o.Transform.LocalPosition);
        // A plain kill leaves the value as it is, so the object keeps the rest position that the
        // rewind gave it.
        h.Kill();
        host.Step(3);
        Assert.Equal(rest, o.Transform.LocalPosition);
        Assert.False(h.IsActive);
    }

    /// <summary>
    /// Public because the public test method below takes it as a parameter.
    /// </summary>
    public enum Stop { Kill, KillCompleting, Complete }

    [Theory]
    [InlineData(Stop.Kill, 0.5f, 0, 1)]
    [InlineData(Stop.KillCompleting, 1f, 1, 1)]
    [InlineData(Stop.Complete, 1f, 1, 1)]
    public void Kill_leaves_the_value_and_complete_jumps_to_the_end(Stop stop, float value, int completes, int kills)
    {
        using var host = NewHost();
        var box = new Box();
        int completed = 0, killed = 0;
        TweenHandle h = Tweening.Float(() => box.Value, v => box.Value = v, 1f, 1f).WithEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        // One frame for the start and 32 of the 64 that the tween lasts, which leaves the value at
        // 0.5.
        host.Step(33);
        Assert.Equal(0.5f, box.Value, 4);
        switch (stop)
        {
            case Stop.Kill: h.Kill(); break;
            case Stop.KillCompleting: h.Kill(complete: true); break;
            default: h.Complete(); break;
        }
        // Runs well past the natural end, so a tween that was still alive would change the value
        // or call back a second time. Complete also counts one kill, since a completed tween is
        // killed by default.
        host.Step(64);
        Assert.Equal(value, box.Value, 4);
        Assert.Equal(completes, completed);
        Assert.Equal(kills, killed);
        Assert.False(h.IsActive);
    }

    public static TheoryData<string, int> ArgumentCompletions => new()
    {
        { "runs out", 1 }, { "complete", 1 }, { "kill completing", 1 }, { "kill", 0 }, { "replaced by a plain callback", 0 },
    };

    [Theory]
    [MemberData(nameof(ArgumentCompletions))]
    public void A_completion_with_an_argument_is_called_as_a_plain_one_would_be(string how, int calls)
    {
        using var host = NewHost();
        var box = new Box();
        var seen = new List<object>();
        var plain = 0;
        // The argument is handed over with the callback, and the list's own Add receives it, so
        // seen records both the number of calls and what was passed.
        var tw = Tweening.Float(() => box.Value, v => box.Value = v, 1f, 1f).OnComplete(seen.Add, box);
        // A tween holds one completion: setting the plain one must drop the callback with the
        // argument.
        if (how == "replaced by a plain callback") tw.OnComplete(() => plain++);
        TweenHandle h = tw;
        host.Step(10);
        // The two cases without a branch here are left to run out: 10 + 70 frames are more than
        // the 65 needed.
        switch (how)
        {
            case "complete": h.Complete(); break;
            case "kill completing": h.Kill(complete: true); break;
            case "kill": h.Kill(); break;
        }
        host.Step(70);
        Assert.Equal(calls, seen.Count);
        Assert.All(seen, o => Assert.Same(box, o));
        Assert.Equal(how == "replaced by a plain callback" ? 1 : 0, plain);
        // The recycled tween forgets the callback.
        Tweening.Float(() => box.Value, v => box.Value = v, 0f, 0.1f);
        // The new tween takes about 7 frames of play, so it completes here. A callback left on the
        // recycled object would be called and raise the count.
        host.Step(10);
        Assert.Equal(calls, seen.Count);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_target()
    {
        using var host = NewHost();
        var o = new SceneObject("doomed");
        var box = new Box();
        var callbacks = 0;
        var setsAfterDeath = 0;
        var dead = false;
        // The setter counts its calls only once dead is set, which separates normal updates from
        // any made after the target is gone.
        TweenHandle h = Tweening.Float(() => box.Value, v => { box.Value = v; if (dead) setsAfterDeath++; }, 1f, 1f, o)
            .OnComplete(() => callbacks++).OnKill(() => callbacks++);
        TweenHandle move = o.Transform.MoveTo(Vector3.One, 1f);
        host.Step(10);
        // Destruction takes effect at the end of a frame, so one more step runs before the
        // counting begins.
        o.Destroy();
        host.Step(); // destroyed at the end of this frame
        dead = true;
        host.Step(80);
        Assert.False(h.IsActive);
        Assert.False(move.IsActive);
        // Losing the target calls neither OnComplete nor OnKill, unlike an explicit Kill, which
        // calls OnKill.
        Assert.Equal(0, callbacks);
        Assert.Equal(0, setsAfterDeath);
        Assert.Empty(host.Log.Lines);
        // The transform's own move must be gone as well, not just the float tween that was given
        // the object as its target.
        Assert.Equal(0, TweenSystem.Of(host.World).ActiveCount);
    }

    [Fact]
    public void A_sequence_killed_in_the_frame_it_was_made_gives_each_of_its_tweens_back_once()
    {
        using var host = NewHost();
        var shaken = new SceneObject("shaken");
        var seq = Tweening.Sequence();
        seq.Append(shaken.Transform.MoveLocalTo(Vector3.UnitX, 0.25f)).Append(shaken.Transform.MoveLocalTo(Vector3.Zero, 0.25f));
        seq.AppendCallback(() => { });
        // The tweens are held by the sequence and have not yet been through a pass. If both the
        // sequence and the system handed them back, the pool would hold the same object twice.
        seq.Kill(); // before the pass that first sees its tweens
        host.Step();
        // Each pooled tween comes out once: two new moves are two tweens, and both arrive.
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var toA = a.Transform.MoveTo(new Vector3(1, 2, 0), 0.25f);
        var toB = b.Transform.MoveTo(new Vector3(3, 4, 0), 0.25f);
        var third = Tweening.Sequence().Append(a.Transform.ScaleTo(2f, 0.25f)).Append(b.Transform.ScaleTo(3f, 0.25f));
        // With a double entry in the pool, both moves would get one object and the second would
        // overwrite the first.
        Assert.NotSame(toA, toB);
        // The sequence is the longest, at 0.5 s or 32 frames after the first, so 40 frames finish
        // all four tweens.
        host.Step(40);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 0), b.Transform.Position);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.Equal(new Vector3(3f), b.Transform.LocalScale);
        Assert.False(((TweenHandle)third).IsActive);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_object()
    {
        using var host = NewHost();
        var a = new Box();
        var first = Tweening.Float(() => a.Value, v => a.Value = v, 1f, 0.25f);
        TweenHandle old = first;
        // 0.25 s is 16 frames after the first, so 20 are enough to complete the tween and return
        // it to the pool.
        host.Step(20); // completed and recycled
        var second = Tweening.Float(() => a.Value, v => a.Value = v, 5f, 1f);
        Assert.Same(first, second); // pooled
        TweenHandle fresh = second;
        // Both handles refer to the same object, so the reference alone cannot tell them apart.
        // The old one has to notice that its tween has ended and do nothing.
        old.Kill();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
    }

    /// <summary>Ten moves of <paramref name="o"/>, one step right and back five times, 1/8 s each, looping without end.</summary>
    private static Sequence TenSteps(SceneObject o)
    {
        var seq = Tweening.Sequence();
        // Even steps go to x = 1 and odd ones back to 0. At 8 frames each, a loop is 80 frames.
        for (var i = 0; i < 10; i++) seq.Append(o.Transform.MoveLocalTo(i % 2 == 0 ? Vector3.UnitX : Vector3.Zero, 0.125f).WithEase(Ease.Linear));
        seq.WithLoops(-1).SetTarget(o);
        return seq;
    }

    [Fact]
    public void Reserved_sequences_take_long_timelines_without_growing_and_a_stale_handle_leaves_the_reuse_alone()
    {
        using var host = NewHost();
        var system = TweenSystem.Of(host.World);
        system.Reserve(20);
        // Room for two sequences of ten entries, matching the 20 tweens reserved above.
        system.ReserveSequences(2, 10);
        var o = new SceneObject("wiggled");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = TenSteps(o);
        // Nothing has been tweened yet in this world, so the zero rests on the reserve alone: the
        // sequence, its ten tweens and its timeline all have to come from it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        TweenHandle old = first;
        // Four frames after the start are half of the first 8-frame step, so the rewind has a real
        // offset to undo.
        host.Step(1 + 4);
        first.Rewind();
        first.Kill();
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // A killed sequence is handed back during a later pass, so one frame has to run before it
        // can be reused.
        host.Step(); // recycled

        var second = TenSteps(o);
        Assert.Same(first, second);
        TweenHandle fresh = second;
        // Kill, Rewind and Pause through the old handle must each be ignored; any of them getting
        // through would stop or move the new sequence.
        old.Kill();
        old.Rewind();
        old.Pause();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        // It plays as a new one: 1/16 s into its third step (on its way right again), then the same in its second loop.
        host.Step(1 + 20);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), o.Transform.LocalPosition);
        host.Step(80);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), o.Transform.LocalPosition);

        // Sequences made after the reserve ran out have the same room.
        var third = TenSteps(new SceneObject("other"));
        // The first and second sequence are one object, so second and third use up the two
        // reserved, and this one is made beyond them.
        var fourth = Tweening.Sequence();
        Assert.All(new[] { second, third, fourth }, s => Assert.True(s.Room >= 10, $"room for {s.Room}"));
    }

    [Theory]
    [InlineData(true, 0f)]   // the delay runs again: still at the start 0.25 s after play
    [InlineData(false, 0.5f)]
    public void Rewind_with_or_without_the_delay(bool includeDelay, float valueAfterQuarter)
    {
        using var host = NewHost();
        var box = new Box();
        // Without AutoKill(false) the tween would be recycled on completing, and the handle could
        // no longer rewind it.
        TweenHandle h = Tweening.Float(() => box.Value, v => box.Value = v, 1f, 0.5f).WithEase(Ease.Linear).WithDelay(0.5f).AutoKill(false);
        // Delay and duration are 0.5 s each, 64 frames together after the first.
        host.Step(1 + 64);
        Assert.True(h.IsComplete);
        Assert.Equal(1f, box.Value);
        h.Rewind(includeDelay);
        Assert.Equal(0f, box.Value);
        // Rewinding also pauses, so nothing moves until Play is called.
        Assert.False(h.IsPlaying);
        h.Play();
        // 16 frames are 0.25 s. If the delay runs again, that is only half of it and the value
        // stays 0; if not, it is half of the tween. No extra start frame is needed, as the start
        // was taken earlier.
        host.Step(16);
        Assert.Equal(valueAfterQuarter, box.Value, 4);
    }

    [Fact]
    public void Restart_from_the_current_value_takes_a_new_start()
    {
        using var host = NewHost();
        var box = new Box();
        TweenHandle h = Tweening.Float(() => box.Value, v => box.Value = v, 1f, 0.5f).WithEase(Ease.Linear).AutoKill(false);
        host.Step(1 + 32);
        box.Value = 0.6f;
        // The new run goes from 0.6 to 1, and halfway through it stands at 0.8. Starting from the
        // old 0 would give 0.5.
        h.Restart(fromCurrentValue: true);
        host.Step(1 + 16);
        Assert.Equal(0.8f, box.Value, 4);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_unscaled_ones_do_not()
    {
        using var host = NewHost();
        var scaled = new Box();
        var unscaled = new Box();
        Tweening.Float(() => scaled.Value, v => scaled.Value = v, 1f, 1f).WithEase(Ease.Linear);
        Tweening.Float(() => unscaled.Value, v => unscaled.Value = v, 1f, 1f).WithEase(Ease.Linear).UseUnscaledTime();
        host.World.Clock.TimeScale = 0f;
        // Frames go on while the scaled clock stands still: 32 of them after the first bring the
        // unscaled tween to 0.5.
        host.Step(33);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_point_and_ends_on_the_last()
    {
        using var host = NewHost();
        var o = new SceneObject("flyer");
        var points = new[] { new Vector3(1, 2, 0), new Vector3(3, 0, 1), new Vector3(4, 4, 0) };
        o.Transform.MoveAlongPath(points, 1f, PathKind.CatmullRom, resolution: 20).WithEase(Ease.Linear);
        var closest = new float[points.Length];
        // Starts each entry at the largest float, so the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        for (var f = 0; f < 70; f++)
        {
            host.Step();
            // Keeps the smallest distance seen to each point, since the frame in which the object
            // passes it is not known in advance.
            for (var i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(points[i], o.Transform.Position));
        }
        // The position is only seen once a frame. Straight lines through the points already add up
        // to about 9.5 units over 64 frames, or 0.15 a frame, so an exact hit cannot be expected.
        // The last point is different and must be reached exactly.
        Assert.All(closest, d => Assert.True(d < 0.15f, $"missed a point by {d}"));
        Assert.Equal(points[^1], o.Transform.Position);
    }

    [Fact]
    public void Punch_swings_and_returns_to_the_start()
    {
        using var host = NewHost();
        var o = new SceneObject("gem");
        var maxScale = 0f;
        o.Transform.PunchScale(new Vector3(0.3f), 0.5f, vibrato: 6, elasticity: 0.5f);
        for (var f = 0; f < 40; f++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, o.Transform.LocalScale.X);
        }
        // The upper limit is the resting scale of 1 plus the full punch of 0.3; the lower one
        // proves that there was a visible swing at all.
        Assert.InRange(maxScale, 1.1f, 1.3f);
        // The 40 frames outlast the 0.5 s punch, and the scale has to be exactly 1 again, or
        // repeated punches would add up to a drift.
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Colour_and_alpha_tweens_go_through_getter_and_setter()
    {
        using var host = NewHost();
        var colour = Color.White;
        var faded = new Color(1, 0, 0, 1);
        Tweening.Color(() => colour, c => colour = c, Color.Black, 0.5f).WithEase(Ease.Linear);
        Tweening.Alpha(() => faded, c => faded = c, 0f, 0.5f).WithEase(Ease.Linear);
        host.Step(1 + 16);
        Assert.Equal(0.5f, colour.R, 4);
        // Only the alpha may change: red, green and blue are compared exactly along with the
        // halved alpha.
        Assert.Equal(new Color(1, 0, 0, 0.5f), faded);
    }

    [Fact]
    public void Find_by_target_and_kill_all()
    {
        using var host = NewHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.MoveTo(Vector3.One, 1f);
        a.Transform.ScaleTo(2f, 1f);
        b.Transform.MoveTo(Vector3.One, 1f);
        var found = new List<Tween>();
        Assert.Equal(2, Tweening.FindByTarget(a, found));
        Assert.True(Tweening.IsTweening(b));
        // Returns how many tweens it ended, here the move and the scale. With complete set they
        // jump to their ends, so the position is already final without a step.
        Assert.Equal(2, Tweening.KillAll(a, complete: true));
        Assert.Equal(Vector3.One, a.Transform.Position);
        Assert.False(Tweening.IsTweening(a));
        Assert.True(Tweening.IsTweening(b));
    }

    [Fact]
    public void Each_world_keeps_its_own_tween_system_whichever_was_asked_for_last()
    {
        using var first = NewHost();
        var firstWorld = Quor.Engine.Loop.World.Current;
        var firstSystem = TweenSystem.Current;
        Assert.Same(firstSystem, TweenSystem.Of(firstWorld));
        // Making a second host makes its world the current one while the first host is still
        // alive.
        using var second = NewHost();
        var secondSystem = TweenSystem.Current;
        Assert.NotSame(firstSystem, secondSystem);
        // Asks for the older world after the newer one was used, so a lookup that merely
        // remembered the last system would give the wrong answer.
        Assert.Same(firstSystem, TweenSystem.Of(firstWorld));
        Assert.Same(secondSystem, TweenSystem.Of(Quor.Engine.Loop.World.Current));
        var box = new Box();
        // The tween has no target to take a world from, so it goes to the current one, the second.
        Tweening.Float(() => box.Value, v => box.Value = v, 1f, 1f);
        Assert.Equal(1, secondSystem.ActiveCount);
        Assert.Equal(0, firstSystem.ActiveCount);
    }

    /// <summary>Kills at the front, in the middle and at the end of the tween list, some in one frame, some in the next.</summary>
    [Theory]
    [InlineData(new[] { 0 }, new int[0])]
    [InlineData(new[] { 2 }, new[] { 4 })]
    [InlineData(new[] { 1, 3 }, new[] { 0 })]
    [InlineData(new[] { 4 }, new[] { 2, 3 })]
    public void Tweens_left_after_kills_keep_their_order_and_the_killed_ones_go_back_once(int[] first, int[] second)
    {
        using var host = NewHost();
        var system = TweenSystem.Current;
        var order = new List<int>();
        var tweens = new List<Tweener>();
        for (var i = 0; i < 5; i++)
        {
            // All passes of a for loop share the one variable i, so each callback needs its own
            // copy to report the right number.
            var k = i;
            var box = new Box();
            // At 10 s no tween can end by itself during the test, so those missing later were all
            // killed.
            tweens.Add(Tweening.Float(() => box.Value, v => box.Value = v, 1f, 10f).OnUpdate(() => order.Add(k)));
        }
        host.Step();
        foreach (var i in first) tweens[i].Kill();
        host.Step();
        foreach (var i in second) tweens[i].Kill();
        host.Step();
        // Drops what the earlier frames recorded, so the list shows the update order of the last
        // frame alone.
        order.Clear();
        host.Step();
        // Killing 1 and 3, then 0, must leave 2 and 4 in that order. Closing the gaps by moving
        // the last tween forward would keep the count but change the order.
        var left = Enumerable.Range(0, 5).Except(first).Except(second).ToArray();
        Assert.Equal(left, order);
        Assert.Equal(left.Length, system.ActiveCount);
        // The count is exact, so a killed tween that was put back twice, or not at all, fails
        // here.
        Assert.Equal(first.Length + second.Length, system.PooledCount);
    }

    [Fact]
    public void Steady_tweening_allocates_nothing()
    {
        using var host = NewHost();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            objects.Add(o);
            // Endless loops keep all 100 tweens running, so that loop restarts are measured along
            // with ordinary updates.
            o.Transform.MoveTo(new Vector3(i, 1, 0), 2f).WithLoops(-1, LoopType.Yoyo);
            o.Transform.PunchScale(Vector3.One, 1f).WithLoops(-1);
        }
        // The first frames take the start values and compile the update code, neither of which
        // belongs to the steady state.
        host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 100 tweens over 60 frames make 6000 updates, so even one small object per update would
        // go far past this limit, while a stray allocation elsewhere in the frame is tolerated.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 60 frames");
    }
}
