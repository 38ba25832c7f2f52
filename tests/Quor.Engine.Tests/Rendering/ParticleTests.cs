/*
 * Exercises particle systems through their public calls: playing, stopping, emission counts,
 * reading and writing particles, drawing, seeding and reuse. Most tests take a quiet system from
 * Burst, switch on what they need, and advance time with the fixture's host, since particles age
 * and move only as it steps. The allocation tests first run the same work once to warm it up, then
 * compare the thread's allocated byte count before and after. The seeding tests rewind the static
 * seedCounter, so that a reused system and a new one start from the same seed and can be compared
 * particle by particle.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Makes a system that does nothing by itself: no play on awake, no rate, no bursts and no
    /// loop. Tests add emission on top and rely on the one-second duration and half-second
    /// lifetime. Callers create the RenderFixture first, so the object has a world to live in.
    /// </summary>
    private static ParticleSystem Burst(string name = "Burst", Transform? parent = null)
    {
        var ps = new SceneObject(name, parent).Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0;
        ps.StartLifetime = 0.5f;
        ps.StartSpeed = 2f;
        return ps;
    }

    [Fact]
    public void A_burst_plays_emits_and_dies_out()
    {
        using var f = new RenderFixture();
        var ps = Burst();
        ps.Bursts.Add((0f, 12));
        Assert.True(ps.IsStopped);
        ps.Play();
        Assert.True(ps.IsPlaying);
        // The burst at time 0 is emitted inside Play, before any step has run.
        Assert.Equal(12, ps.ParticleCount);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount); // lifetime 0.5 s
        Assert.True(ps.IsPlaying);         // the one-second play is still running
        // Brings the total to 1.1 s, past the one-second duration, so the play ends by itself.
        f.Host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Emission_rate_emits_over_time_and_looping_goes_on()
    {
        using var f = new RenderFixture();
        var ps = Burst();
        ps.EmissionRate = 60;
        ps.StartLifetime = 10f;
        ps.Looping = true;
        ps.Duration = 0.5f;
        ps.Play();
        f.Host.RunSeconds(1.5f);
        // 60 per second for 1.5 s gives 90, and the 10 s lifetime keeps them all alive; the range
        // leaves room for frame rounding. A system that stopped after its 0.5 s duration would
        // hold only about 30.
        Assert.InRange(ps.ParticleCount, 88, 91);
        Assert.True(ps.IsEmitting);
    }

    /// <summary>rate per second, lifetime, looping, duration, burst: a play's buffer is made at its start for what it emits.</summary>
    [Theory]
    [InlineData(60f, 1f, true, 0.5f, 0)]
    [InlineData(120f, 0.8f, false, 0.6f, 20)]
    [InlineData(0f, 0.5f, false, 0.2f, 40)]
    public void A_playing_system_does_not_grow_its_buffer_frame_by_frame(float rate, float life, bool looping, float duration, int burst)
    {
        using var f = new RenderFixture();
        ParticleSystem Make()
        {
            var ps = Burst();
            ps.EmissionRate = rate;
            ps.StartLifetime = life;
            ps.Looping = looping;
            ps.Duration = duration;
            if (burst > 0) ps.Bursts.Add((0f, burst));
            ps.Play();
            return ps;
        }
        // The frames themselves, warmed up on a first system.
        Make();
        f.Host.RunSeconds(1.5f);
        var ps = Make();
        // The first step of the new system stays outside the measurement, which covers only the
        // running frames.
        f.Host.Step();
        // The count belongs to this thread, so tests running on other threads don't add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunSeconds(1.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The looping case settles near 60 live particles (60 per second, each living 1 s). The
        // others need at most 0.6 + 0.8 = 1.4 s to finish, less than the 1.6 s run.
        Assert.True(looping ? ps.ParticleCount > 40 : ps.IsStopped);
    }

    /// <summary>The first play on a thread (a footstep's dust, the first effect of a level) finds the list it gathers the family in made.</summary>
    [Fact]
    public void The_first_play_of_a_thread_s_first_system_allocates_nothing()
    {
        // Starts at -1 so that a measurement that was not taken can't pass for zero.
        long bytes = -1;
        var count = 0;
        // A new thread starts with empty thread-static state. On the test's own thread an earlier
        // play could already have made the list, and the check would prove nothing.
        var thread = new Thread(() =>
        {
            using var f = new RenderFixture();
            var template = new Quor.Engine.Assets.ObjectTemplate("Dust", root =>
            {
                var ps = Burst("Dust", root.Transform);
                ps.Bursts.Add((0f, 6));
                // The child system gives Play a family of two to gather, instead of a lone system.
                Burst("Puff", ps.Transform).Bursts.Add((0f, 3));
            });
            var dust = World.Current.Instantiate(template).GetInChildren<ParticleSystem>()!;
            var before = GC.GetAllocatedBytesForCurrentThread();
            dust.Play();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Host.Step();
            count = dust.ParticleCount;
        });
        thread.Start();
        // Join must come before the asserts: bytes and count are written by the other thread.
        thread.Join();
        Assert.Equal(0, bytes);
        // Only the system's own burst of 6 is counted, not the 3 of its child.
        Assert.Equal(6, count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_made_from_a_template_starts_and_plays_without_allocating(bool playOnAwake)
    {
        using var f = new RenderFixture();
        var sparks = new Quor.Engine.Assets.ObjectTemplate("Sparks", root =>
        {
            var ps = root.Add<ParticleSystem>();
            ps.PlayOnAwake = playOnAwake;
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.EmissionRate = 40f;
            ps.StartLifetime = 0.4f;
            ps.Bursts.Add((0f, 16));
        });
        // A first copy runs its whole life as a warm-up: 0.5 s of emission plus 0.4 s of lifetime
        // fits into the one second.
        World.Current.Instantiate(sparks).Get<ParticleSystem>()!.Play();
        f.Host.RunSeconds(1f);
        // Instantiated before the count is read, so the cost of making the objects is left out and
        // only starting and playing are measured.
        var effect = World.Current.Instantiate(sparks).Get<ParticleSystem>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // One made to wait plays later, when it is called for (a footstep's dust).
        if (!playOnAwake) effect.Play();
        f.Host.Step();
        var started = effect.ParticleCount;
        f.Host.RunSeconds(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The burst gives 16 in the first frame, and the rate of 40 per second may add to it.
        Assert.True(started >= 16);
        Assert.True(effect.IsStopped);
    }

    [Fact]
    public void Stop_ends_emission_but_keeps_particles_unless_cleared()
    {
        using var f = new RenderFixture();
        var ps = Burst();
        ps.EmissionRate = 100;
        ps.StartLifetime = 5f;
        ps.Play();
        f.Host.Step(10);
        // With a 5 s lifetime nothing dies during the next ten steps, so any change in the count
        // would have to come from further emission.
        var n = ps.ParticleCount;
        ps.Stop();
        f.Host.Step(10);
        Assert.Equal(n, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_stop_and_pause_reach_child_systems_when_asked()
    {
        using var f = new RenderFixture();
        var parent = Burst("Parent");
        var child = Burst("Child", parent.Transform);
        // Children are included by default, so this call has to opt out; the plain Play, Pause and
        // Stop below all reach the child.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Pause();
        Assert.True(child.IsPaused);
        Assert.False(child.IsPlaying);
        // A paused system's clock must stand still while the host keeps stepping.
        var t = child.Time;
        f.Host.Step(5);
        Assert.Equal(t, child.Time);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void Live_particles_can_be_read_moved_and_written_back()
    {
        using var f = new RenderFixture();
        var ps = Burst();
        ps.StartLifetime = 5f;
        ps.StartSpeed = 0f;
        ps.StartColor = new Color(1, 0, 0);
        ps.Emit(3);
        var buffer = new Particle[8];
        // The return value is the number of particles written, not the buffer's length, so the
        // slots from index 3 on hold no live particle.
        Assert.Equal(3, ps.GetParticles(buffer));
        Assert.All(buffer[..3], p => Assert.Equal(new Color32(255, 0, 0), p.StartColor));
        buffer[1].Position = new Vector3(4, 0, 0);
        buffer[2].RemainingLifetime = 0f;
        // Only the first three entries are written back. Zero start speed keeps the moved particle
        // exactly where it was put, which allows the exact position check below.
        ps.SetParticles(buffer, 3);
        f.Host.Step();
        // The one with no life left dies at the next step; the others keep their order.
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(new Vector3(4, 0, 0), buffer[1].Position);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_local_particles_follow_their_object()
    {
        using var f = new RenderFixture();
        var ps = Burst();
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.GravityModifier = 1f;
        ps.Emit(1);
        f.Host.RunSeconds(0.5f);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        // Falling at about 9.81 for 0.5 s gives a speed of 4.9 and a drop of about 1.23; the
        // ranges allow for the error of moving in whole frames.
        Assert.InRange(buffer[0].Position.Y, -1.35f, -1.1f);
        Assert.InRange(buffer[0].Velocity.Y, -5f, -4.8f);
    }

    [Fact]
    public void Particles_draw_as_camera_facing_quads_of_their_size_and_colour()
    {
        using var f = new RenderFixture();
        f.Camera();
        var ps = Burst();
        ps.StartSpeed = 0f;
        ps.StartSize = 2f;
        ps.StartLifetime = 5f;
        ps.StartColor = new Color(0, 1, 0, 0.5f);
        ps.Emit(1);
        f.Host.Step();
        var v = f.List.Vertices.ToArray();
        Assert.Equal(4, v.Length);
        // The particle sits at the screen's centre (100, 50) and its size of 2 units spans 20
        // pixels, so opposite corners lie 10 pixels either way: (90, 40) and (110, 60).
        Assert.Equal(new Vector2(90, 40), v[0].Position);
        Assert.Equal(new Vector2(110, 60), v[2].Position);
        Assert.Equal(new Color32(0, 255, 0, 128), v[0].Color);
        Assert.Same(ParticleTextures.SoftDot, f.List.Batches[0].Texture);
    }

    [Fact]
    public void Particle_effects_leave_the_shared_random_sequence_alone()
    {
        using var f = new RenderFixture();
        SharedRandom.Seed(7);
        var expected = SharedRandom.NextUInt();
        SharedRandom.Seed(7);
        var ps = Burst();
        // A speed range makes each emitted particle need a random value; with a fixed speed the
        // test could pass without any being drawn.
        ps.StartSpeed = new ParticleRange(1, 5);
        ps.Emit(50);
        f.Host.Step(3);
        Assert.Equal(expected, SharedRandom.NextUInt());
    }

    [Fact]
    public void A_renewed_system_emits_what_a_new_one_made_then_would_and_a_copy_has_its_own_particles()
    {
        using var f = new RenderFixture();
        // The field is looked up by name, so renaming it makes GetField return null and breaks the
        // tests that use it.
        var counter = typeof(ParticleSystem).GetField("seedCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // Returns every live particle, not just the n new ones; with n = 0 it only reads what is
        // there.
        static Particle[] Emitted(ParticleSystem ps, int n)
        {
            ps.Emit(n);
            var buffer = new Particle[ps.ParticleCount];
            ps.GetParticles(buffer);
            return buffer;
        }
        var used = Burst("used");
        used.StartSpeed = new ParticleRange(1, 5);
        // Moves the system's own random state on, so Renew has something to reset. The Clear that
        // follows removes these 40, leaving just the 6 emitted after Renew to compare.
        Emitted(used, 40);
        used.Clear();
        var before = counter.GetValue(null)!;
        used.Renew();
        var renewed = Emitted(used, 6);
        // Puts the counter back to its value before Renew, so the fresh system takes the same seed
        // the renewed one took.
        counter.SetValue(null, before);
        var fresh = Burst("fresh");
        fresh.StartSpeed = new ParticleRange(1, 5);
        Assert.Equal(Emitted(fresh, 6), renewed);

        var copy = World.Current.Instantiate(used.SceneObject).Get<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Emitted(copy, 6);
        // Emitting from the copy must leave the source's 6 particles untouched, which would fail
        // if the two shared a buffer.
        Assert.Equal(renewed, Emitted(used, 0));
    }

    /// <summary>
    /// A tree holding a particle system (with a second start colour, an optional value) is brought back, and emits what
    /// a new system made at that moment would, from the buffer it kept: however many particles its last life left,
    /// bringing it back and playing it again allocates nothing.
    /// </summary>
    [Fact]
    public void A_brought_back_system_emits_as_a_new_one_would_in_the_buffer_it_kept()
    {
        using var f = new RenderFixture();
        // With no delay, a destroyed tree can be brought back after the two steps in the loop
        // below.
        f.Host.World.RecycleDelay = 0;
        var counter = typeof(ParticleSystem).GetField("seedCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var sparks = new Quor.Engine.Assets.ObjectTemplate("Sparks", root =>
        {
            var ps = root.Add<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.EmissionRate = 0;
            ps.StartSpeed = new ParticleRange(1, 5);
            ps.StartColorMax = Color.Red;
            ps.Bursts.Add((0f, 8));
        });
        // Runs the same play, step and read as the recycled system goes through, so both sets of
        // particles have the same age when compared.
        Particle[] Played(ParticleSystem ps)
        {
            ps.Play();
            f.Host.Step();
            var buffer = new Particle[ps.ParticleCount];
            ps.GetParticles(buffer);
            return buffer;
        }
        var o = f.Host.World.InstantiateRecycled(sparks);
        for (var life = 0; life < 3; life++)
        {
            var last = o.Get<ParticleSystem>()!;
            // More than the buffer made for a play holds.
            last.Emit(100);
            f.Host.Step();
            o.Destroy();
            f.Host.Step(2);
            // Taken before the tree is brought back, since that is where a new seed may be drawn;
            // it is restored below before the fresh system is made.
            var seed = counter.GetValue(null)!;
            var before = GC.GetAllocatedBytesForCurrentThread();
            o = f.Host.World.InstantiateRecycled(sparks);
            var ps = o.Get<ParticleSystem>()!;
            ps.Play();
            f.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The same instance shows that the tree was reused; a newly made one could match in
            // its particles as well.
            Assert.Same(last, ps);
            // The first life serves as warm-up, so allocations are checked from the second on.
            if (life > 0) Assert.Equal(0, bytes);
            // Eight is the burst alone: none of the 100 particles from the last life may carry
            // over.
            Assert.Equal(8, ps.ParticleCount);
            var again = new Particle[8];
            ps.GetParticles(again);
            ps.Clear();
            counter.SetValue(null, seed);
            var fresh = World.Current.Instantiate(sparks);
            Assert.Equal(Played(fresh.Get<ParticleSystem>()!), again);
            fresh.Destroy();
        }
    }
}
