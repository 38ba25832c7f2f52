using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Render;

/// <summary>Spawner caps follow the board's showing, and leave it without allocating when they go, the others still following.</summary>
public sealed class SpawnerCapTests : BoardFixture
{
    [Fact]
    public void Caps_going_leave_the_boards_showing_without_allocating_and_the_rest_still_follow_it()
    {
        var caps = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Cap " + i);
            caps.Add(o.Add<SpriteRenderer>());
            o.Add<SpawnerMaskRenderer>();
        }
        host.Step();
        Match3Logic.RaiseShowBoard(0f, 0f);
        Assert.All(caps, c => Assert.True(c.Enabled));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < caps.Count; i += 2) caps[i].SceneObject.SetActive(false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        // Hiding the board hides the caps still following it; those gone keep what they showed.
        Build("1 2", "2 1").manager.logic!.ChangeStateToHideBoard(0f, 0f);
        for (var i = 0; i < caps.Count; i++) Assert.Equal(i % 2 == 0, caps[i].Enabled);
    }
}
