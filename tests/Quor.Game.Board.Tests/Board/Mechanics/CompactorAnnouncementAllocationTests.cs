using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>The compactor's steam and sparks start from steps made when it starts, not from steps made in play.</summary>
public sealed class CompactorAnnouncementAllocationTests : EngineFixture
{
    /// <summary>A board with a compactor, its routine records made ahead as a board of play makes them.</summary>
    private SteamParticlesController Compactor()
    {
        Build("1 2 3");
        var controllers = new SceneObject("Controllers", demo.board.Transform);
        ShrinkerTemplates.AddCompactor(controllers, new WallController.WallConfig { firstWallIncrement = 1f, wallIncrement = 0.01f, lastStep = 2f });
        host.Step();
        Quor.Engine.Loop.World.Current.Routines.Reserve(256, 64);
        var steam = controllers.GetInChildren<SteamParticlesController>()!;
        // A trash emitter's first play sizes its particles; that is the particle system's, not the launches'.
        foreach (var trash in steam.trashParticleEmisors) trash?.Get<Quor.Engine.Rendering.ParticleSystem>()?.Play(true);
        return steam;
    }

    [Fact]
    public void The_first_announcement_starts_its_delayed_launches_without_allocating_and_each_still_shows()
    {
        var steam = Compactor();
        var markers = steam.leftSparksParticleEmisors.Concat(steam.rightSparksParticleEmisors).ToList();
        Quor.Engine.Maths.SharedRandom.Seed(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        steam.LaunchParticles();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunSeconds(steam.maximumDelayForSparks + 0.1f);

        Assert.Equal(0, bytes);
        Assert.All(markers, m => Assert.Contains(m!.Parent!.Transform.Children, c => c.Owner.Name == "CompactorSparks(Clone)"
            && c.Owner.ActiveSelf && Vector3.Distance(c.Position, m.Transform.Position) < 1e-4f));
    }

    [Fact]
    public void Announcements_close_together_show_all_their_sparks_without_allocating()
    {
        var steam = Compactor();
        // Warm: one announcement played out, so the sparks' code has run once.
        steam.LaunchParticles();
        host.RunSeconds(steam.maximumDelayForSparks + 0.1f);
        var parent = steam.leftSparksParticleEmisors.First(m => m != null)!.Parent!.Transform;
        var shownBefore = parent.Children.Count(c => c.Owner.Name == "CompactorSparks(Clone)" && c.Owner.ActiveSelf);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            steam.LaunchParticles();
            host.Step();
        }
        host.RunSeconds(steam.maximumDelayForSparks + 0.1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(parent.Children.Count(c => c.Owner.Name == "CompactorSparks(Clone)" && c.Owner.ActiveSelf) > shownBefore);
    }
}
