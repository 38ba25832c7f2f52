/*
 * Opens the Orvessa map, shows a rewards pop-up with five hard coins and taps it until a particle
 * sender appears in the world. It then reads the live particles and projects each one through the
 * map's view camera, to prove that it lies between the clip planes and inside the screen. Last, it
 * waits for the sender to go. The order matters: the particles can only be read between the
 * sender's appearance and its removal.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>A gems reward collected on the map: its gems fly as particles where the player sees the map.</summary>
public sealed class MapGemsFlightTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    [Fact]
    public void The_gems_of_a_reward_collected_on_the_map_fly_in_sight_of_the_camera_that_draws_the_map()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.ORVESSA_MAP);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        Assert.True(MapPlayer.RunFlow(host));
        var rewards = new List<Reward> { new(QuorManager.HARD_COIN_KEY, 5, "Currency") };
        Windows.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { "rewards_title", rewards }), NavigationActionPriority.ExecuteWhenReady);
        QuorCasual.Utils.SendParticleToUI? sender = null;
        // Stops at the first sender found, or after 1800 frames, in which case the null check
        // below fails the test.
        for (var f = 0; f < 1800 && sender == null; f++)
        {
            // Taps at frames 29, 59, 89 and so on, and only while the pop-up's tap area is
            // interactable. The tap is repeated because one made at a given frame need not be the
            // one that releases the gems.
            if (Windows.GetActiveWindow(WindowId.RewardsPopup)?.SceneObject?.Get<QuorCasual.UI.PopUps.RewardsPopupWindowView>() is { tapToOpen: { Interactable: true } } view && f % 30 == 29) view.TapZone();
            sender = host.World.FindFirst<QuorCasual.Utils.SendParticleToUI>();
            host.Step();
        }
        Assert.NotNull(sender);
        Assert.Null(Windows.CurrentPopup); // because: no pop-up is drawn over the world while the gems fly
        var camera = MapController.Instance!.ViewCamera!;
        var system = sender.SceneObject.GetInChildren<ParticleSystem>()!;
        // A few frames give the system time to emit; an empty one would leave the loop below
        // nothing to check.
        host.Step(6);
        var buffer = new Particle[system.MaxParticles];
        // Only the first live entries of the buffer are filled, so the loop must stop there and
        // not at MaxParticles.
        var live = system.GetParticles(buffer);
        Assert.True(live > 0);
        Assert.True(camera.IsActiveAndEnabled && camera.DrawsLayer(system.SceneObject.Layer));
        var screen = EngineServices.Screen;
        for (var i = 0; i < live; i++)
        {
            // Particles simulated in local space hold positions relative to their system and need
            // its matrix first; the others are in world space already.
            var world = system.SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(buffer[i].Position, system.Transform.LocalToWorld) : buffer[i].Position;
            var at = camera.WorldToScreenPoint(world);
            // Z is the depth from the camera. It is checked too, because a point behind the camera
            // can still project to X and Y values inside the screen.
            Assert.InRange(at.Z, camera.NearClip, camera.FarClip);
            Assert.InRange(at.X, 0, screen.Width);
            Assert.InRange(at.Y, 0, screen.Height);
        }
        Assert.True(host.RunUntil(() => !sender.IsAlive(), 300)); // because: the flight ends and removes itself
    }
}
