using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>The objects that remove themselves a while after they start: a later one allocates nothing to start its wait and goes as the first did.</summary>
public sealed class TimedRemovalAllocationTests : IDisposable
{
    private readonly HeadlessHost host;

    public TimedRemovalAllocationTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        GameTime.TimeScale = 1f;
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    private static Component Make(bool celebration)
    {
        var o = new SceneObject(celebration ? "Celebration" : "Objective Anim");
        return celebration ? o.Add<WinCelebrationController>() : o.Add<ObjectivePanelAnimController>();
    }

    /// <summary>Makes one, runs the frame it starts in (answering its bytes), then answers the frames it lives.</summary>
    private (long StartBytes, int Frames) Live(bool celebration, float timeScale)
    {
        var removed = Make(celebration);
        GameTime.TimeScale = timeScale;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var frames = 1;
        while (removed.IsAlive() && frames < 30 * 60)
        {
            host.Step();
            frames++;
        }
        GameTime.TimeScale = 1f;
        return (bytes, frames);
    }

    [Theory]
    [InlineData(true, 1f)]   // the win celebration, ten seconds of real time
    [InlineData(true, 0.5f)] // ... whatever the time scale
    [InlineData(false, 1f)]  // the objective's entrance, ten seconds of game time
    [InlineData(false, 2f)]  // ... which runs faster with the time scale
    public void A_later_one_starts_its_wait_without_allocating_and_lives_as_long_as_the_first(bool celebration, float timeScale)
    {
        var first = Live(celebration, timeScale);
        var expected = (int)MathF.Round(WinCelebrationController.LIFETIME_SECONDS * 60 / (celebration ? 1f : timeScale));
        Assert.InRange(first.Frames, expected - 1, expected + 2);
        for (var again = 0; again < 2; again++)
        {
            var later = Live(celebration, timeScale);
            Assert.Equal(0, later.StartBytes);
            Assert.Equal(first.Frames, later.Frames);
        }
    }

    [Fact]
    public void Two_alive_at_once_each_go_after_their_own_lifetime()
    {
        var early = Make(celebration: false);
        host.Step(60);
        var late = Make(celebration: false);
        host.Step(9 * 60 + 30);
        Assert.False(early.IsAlive());
        Assert.True(late.IsAlive());
        host.Step(60);
        Assert.False(late.IsAlive());
    }
}
