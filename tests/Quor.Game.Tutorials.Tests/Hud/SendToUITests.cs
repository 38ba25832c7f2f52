/*
 * Tests for the senders that fly objects or particles to a point of the UI. Sender() builds a
 * sender with its final particle and its objects made from templates, and Fly() starts the MoveTo
 * routine, whose callback writes the game time of each arrival into a list. The tests then run the
 * host for measured spans and read from that list how often and when the caller was told. A sender
 * that has told its caller removes itself about a second later, so whether it is still alive is
 * checked as well.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Hud;

public sealed class SendToUITests : IDisposable
{
    private readonly Quor.Engine.Hosting.HeadlessHost host = new(0.05f);
    private readonly Vector3 destination = new(6f, 4f, 0f);

    /// <summary>
    /// The host is a field and so exists before this body runs. The screen is fixed at 540 by 960
    /// because the corner test uses exactly those pixels.
    /// </summary>
    public SendToUITests() => EngineServices.Screen = new FixedScreen(540, 960);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An object with nothing added to it; the flight needs only its transform.
    /// </summary>
    private static ObjectTemplate Coin(string name) => new(name, _ => { });

    /// <summary>
    /// One burst of still particles: with an emission rate of 0 the count is exact, and a life of
    /// 20 s outlasts the flights here. A count of 0 adds no burst, while the capacity stays at
    /// least 1.
    /// </summary>
    private static ObjectTemplate Sparks(int count) => new("Sparks", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 20f;
        ps.MaxParticles = Math.Max(1, count);
        if (count > 0) ps.Bursts.Add((0f, count));
    });

    /// <summary>
    /// The final particle does not play on awake, so finding it playing later means that the sender
    /// started it. The returned list is empty until Fly hands it to the callback.
    /// </summary>
    private (T Sender, SceneObject Final, List<float> Calls) Sender<T>(params ObjectTemplate[] templates) where T : SendObjectToUI, new()
    {
        var obj = new SceneObject("Sender");
        var sender = obj.Add<T>();
        var final = new SceneObject("Final", obj.Transform);
        sender.finalParticle = final.Add<ParticleSystem>();
        sender.finalParticle.PlayOnAwake = false;
        sender.InstantiateObjects(templates);
        return (sender, final, new List<float>());
    }

    private void Fly(SendObjectToUI sender, List<float> calls) =>
        sender.StartRoutine(sender.MoveTo(destination, () => calls.Add(Quor.Engine.Loop.GameTime.Now)));

    [Fact]
    public void One_object_flies_to_the_destination_then_the_final_particle_plays_the_caller_is_told_once_and_the_sender_goes_a_second_later()
    {
        var (sender, final, calls) = Sender<SendObjectToUI>(Coin("Coin"));
        var coin = sender.objects[0]!;
        Assert.Same(sender.Transform, coin.Parent);
        Fly(sender, calls);
        // The flight takes about 0.9 s: nothing has arrived at 0.85 s, and everything has at 0.95
        // s.
        host.RunSeconds(0.85f);
        Assert.Empty(calls);
        host.RunSeconds(0.1f);
        Assert.Single(calls);
        Assert.True(Vector3.Distance(destination, coin.Position) < 1e-3f);
        Assert.Equal(Vector3.Zero, coin.LocalScale);
        Assert.Equal(destination, final.Transform.Position);
        Assert.True(final.Get<ParticleSystem>()!.IsPlaying);
        // Brings the time to 1.85 s, short of the arrival plus one second at about 1.9 s; the next
        // 0.2 s pass that point.
        host.RunSeconds(0.9f);
        Assert.True(sender.IsAlive());
        host.RunSeconds(0.2f);
        Assert.False(sender.IsAlive());
        Assert.Single(calls);
    }

    [Fact]
    public void Several_objects_leave_a_fifth_of_a_second_apart_and_the_caller_hears_once_when_the_last_lands()
    {
        var (sender, _, calls) = Sender<SendObjectToUI>(Coin("A"), Coin("B"), Coin("C"));
        // B is destroyed and a frame run before the flight, so the sender meets a dead entry in
        // the middle of its list.
        sender.objects[1]!.Owner.Destroy();
        host.Step();
        var start = Quor.Engine.Loop.GameTime.Now;
        Fly(sender, calls);
        host.RunSeconds(1.5f);
        // Expected is 0.2 + 0.9 = 1.1 s. Had the missing B cost a wait too, the call would come at
        // about 1.3 s and fall outside the range.
        var call = Assert.Single(calls);
        // A leaves at once, B is gone and skipped without a wait, C leaves 0.2 s later and lands 0.9 s after that.
        Assert.InRange(call - start, 1.05f, 1.2f);
    }

    [Fact]
    public void An_empty_list_ends_at_once_without_arrival()
    {
        var (sender, final, calls) = Sender<SendObjectToUI>();
        Fly(sender, calls);
        // Longer than a flight and the second after it together, so a late arrival or removal
        // would show.
        host.RunSeconds(3f);
        Assert.Empty(calls);
        Assert.True(sender.IsAlive());
        Assert.False(final.Get<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void Particles_close_in_on_the_destination_are_parked_there_and_the_caller_is_told_once()
    {
        var (sender, _, calls) = Sender<SendParticleToUI>(Sparks(12));
        // The burst is emitted once the world steps; without this frame there would be no
        // particles to count or to send.
        host.Step();
        var system = sender.objects[0]!.Owner.Get<ParticleSystem>()!;
        Assert.Equal(12, system.ParticleCount);
        Fly(sender, calls);
        host.RunSeconds(sender.duration + 0.1f);
        Assert.Single(calls);
        var buffer = new Particle[12];
        // GetParticles fills the buffer and returns how many are live; only that many entries are
        // meaningful.
        var live = system.GetParticles(buffer);
        Assert.All(buffer.Take(live), p => Assert.Equal(SendParticleToUI.PARKED, p.Position));
        host.RunSeconds(1.1f);
        Assert.False(sender.IsAlive());
    }

    [Theory]
    [InlineData("no particles")]
    [InlineData("system destroyed")]
    [InlineData("too little time")]
    public void A_particle_flight_that_cannot_arrive_still_tells_the_caller_when_its_time_is_over(string because)
    {
        var (sender, _, calls) = Sender<SendParticleToUI>(Sparks(because == "no particles" ? 0 : 6));
        host.Step();
        // Has to be set before the flight starts, and the waiting time below is taken from the
        // same value.
        if (because == "too little time") sender.duration = 0.25f;
        Fly(sender, calls);
        // Destroys only the particle system, after the routine has started; the object that
        // carried it remains.
        if (because == "system destroyed") Quor.Engine.Loop.World.Current.Destroy(sender.objects[0]!.Owner.Get<ParticleSystem>());
        host.RunSeconds(sender.duration + 0.2f);
        Assert.True(calls.Count == 1, because);
        // Two more seconds would reveal a second call, and they cover the second after which the
        // sender goes.
        host.RunSeconds(2f);
        Assert.True(calls.Count == 1, because);
        Assert.False(sender.IsAlive());
    }

    [Fact]
    public void A_destination_at_the_screens_corner_is_reached_at_the_world_point_this_camera_shows_there()
    {
        var ui = new SceneObject("UI Camera").Add<Camera>();
        ui.Orthographic = true;
        // The two cameras stand 100 units apart, so the same screen corner is a different world
        // point for each. A conversion that returned its input would miss by that distance.
        ui.Transform.Position = new Vector3(100, 0, -10);
        var world = new SceneObject("World Camera").Add<Camera>();
        world.Orthographic = true;
        world.Transform.Position = new Vector3(0, 0, -10);
        var (sender, _, _) = Sender<SendObjectToUI>();
        // The depth of 10 is the distance from a camera at Z -10 to the plane at Z 0.
        var corner = ui.ScreenToWorldPoint(new Vector3(540, 960, 10));
        var got = sender.ToThisCamera(corner, world, ui);
        var expected = world.ScreenToWorldPoint(new Vector3(540, 960, 10));
        Assert.True(Vector3.Distance(expected, got) < 1e-3f);
    }

    [Fact]
    public void Buffers_are_made_at_the_systems_capacity_with_timers_between_minus_seven_tenths_and_zero_and_kept_when_big_enough()
    {
        var (sender, _, _) = Sender<SendParticleToUI>();
        var system = new SceneObject("PS").Add<ParticleSystem>();
        system.MaxParticles = 40;
        Particle[]? buffer = null;
        float[]? timers = null;
        // Null buffers are replaced through the ref parameters, with the length taken from
        // MaxParticles and not from the number of live particles.
        sender.InitializeIfNeeded(ref buffer, ref timers, system);
        Assert.Equal((40, 40), (buffer!.Length, timers!.Length));
        Assert.All(timers, t => Assert.InRange(t, -0.7f, 0f));
        var kept = buffer;
        // The second call finds 40 entries for a capacity of 40 and has to leave the same array in
        // place.
        sender.InitializeIfNeeded(ref buffer, ref timers, system);
        Assert.Same(kept, buffer);
    }
}
