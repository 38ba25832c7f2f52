using DebugTools.Demo;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board;

namespace Quor.Game.Tests.Board.Render;

/// <summary>
/// The wait of a tile renderer made while its board holds the appear effects: invisible while the hold is on, then a
/// random delay up to the board's maximum, then the fade. Its steps are reused from board to board.
/// </summary>
public class AppearWaitTests : BoardFixture
{
    private const float AppearTime = 0.5f;

    /// <summary>The demo board, started and settled, holding its tiles' appear effects again.</summary>
    private void HeldBoard()
    {
        StartSettledBoard(BoardModelDemo.DefaultRows);
        demo.renderer.HasToWaitToDoAppearEffect = true;
        demo.renderer.maxTimeDelayedForTilesToAppear = 1f;
    }

    private readonly ObjectTemplate gem = new("Gem", root =>
    {
        root.Add<SpriteRenderer>();
        var r = root.Add<NormalRenderer>();
        r.hasAppearEffect = true;
        r.appearTime = AppearTime;
    });

    /// <summary><paramref name="count"/> renderers made now under the board, started by the next frame.</summary>
    private List<NormalRenderer> Make(int count)
    {
        var made = new List<NormalRenderer>();
        for (var i = 0; i < count; i++) made.Add(host.World.Instantiate(gem, demo.board.Transform).Get<NormalRenderer>()!);
        host.Step();
        return made;
    }

    private static float Alpha(NormalRenderer r) => r.spriteRenderer!.Color.A;

    /// <summary>Invisible for as long as the board holds them; once it lets go, shown within the longest delay and fade.</summary>
    private void HeldThenShown(List<NormalRenderer> renderers)
    {
        host.RunSeconds(2f);
        Assert.All(renderers, r => Assert.Equal(0f, Alpha(r)));
        demo.renderer.HasToWaitToDoAppearEffect = false;
        // Each waits a random time within the board's maximum, then fades in over its appear time.
        host.RunSeconds(demo.renderer.maxTimeDelayedForTilesToAppear + AppearTime + 0.05f);
        Assert.All(renderers, r => Assert.Equal(1f, Alpha(r)));
    }

    [Fact]
    public void Held_tiles_stay_invisible_then_each_fades_in_after_its_delay_and_a_later_board_waits_alike()
    {
        HeldBoard();
        for (var round = 0; round < 2; round++)
        {
            var renderers = Make(12);
            HeldThenShown(renderers);
            foreach (var r in renderers) r.SceneObject.Destroy();
            demo.renderer.HasToWaitToDoAppearEffect = true;
            host.Step();
        }
    }

    [Fact]
    public void A_wait_stopped_with_its_renderer_leaves_nothing_behind_for_the_next_one()
    {
        HeldBoard();
        var gone = Make(3);
        demo.renderer.HasToWaitToDoAppearEffect = false;
        host.Step(10);
        // Destroyed in the middle of their delays: their steps go back to be reused.
        foreach (var r in gone) r.SceneObject.Destroy();
        demo.renderer.HasToWaitToDoAppearEffect = true;
        host.Step();
        HeldThenShown(Make(3));
    }

    [Fact]
    public void Once_warm_the_waits_allocate_nothing_from_their_start_until_their_fades_begin()
    {
        HeldBoard();
        // The hint of an idle board would come up meanwhile.
        demo.manager.hintsController?.StopHintTiles(this, true);
        long Round()
        {
            var renderers = new List<NormalRenderer>();
            for (var i = 0; i < 20; i++) renderers.Add(host.World.Instantiate(gem, demo.board.Transform).Get<NormalRenderer>()!);
            var bytes = 0L;
            void Measure(int frames)
            {
                for (var f = 0; f < frames; f++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            // The renderers start (and their waits with them), then wait while the board holds them.
            Measure(30);
            Assert.All(renderers, r => Assert.Equal(0f, Alpha(r)));
            demo.renderer.HasToWaitToDoAppearEffect = false;
            // Every delay is over within the board's maximum (1 s) and every fade has begun; the board's own countdown
            // to the end of the appear effects, which tells the level flow, ends later.
            Measure(70);
            Assert.All(renderers, r => Assert.True(Alpha(r) > 0f));
            host.RunSeconds(3f);
            Assert.All(renderers, r => Assert.Equal(1f, Alpha(r)));
            foreach (var r in renderers) r.SceneObject.Destroy();
            demo.renderer.HasToWaitToDoAppearEffect = true;
            host.Step();
            return bytes;
        }
        Round();
        Assert.Equal(0L, Round());
    }

    [Fact]
    public void Letting_go_of_the_hold_tells_the_end_of_the_appear_effects_once_after_the_longest_wait_and_makes_nothing_once_warm()
    {
        HeldBoard();
        demo.manager.hintsController?.StopHintTiles(this, true);
        var told = new List<int>(4);
        Action tell = () => told.Add(host.World.Clock.FrameCount);
        AbstractTileRenderer.OnAppearEffectsFinished += tell;
        try
        {
            var delay = demo.renderer.maxTimeDelayedForTilesToAppear + AbstractTileRenderer.maxAppearTime;
            // The countdown begun when the board was first shown runs out first.
            host.RunSeconds(delay + 0.1f);
            long Round()
            {
                told.Clear();
                var start = host.World.Clock.FrameCount;
                var before = GC.GetAllocatedBytesForCurrentThread();
                demo.renderer.HasToWaitToDoAppearEffect = false;
                host.RunSeconds(delay - 0.05f);
                var early = told.Count;
                host.RunSeconds(0.1f);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, early);
                Assert.Single(told);
                Assert.InRange(told[0] - start, (int)(delay * 60f) - 1, (int)(delay * 60f) + 2);
                demo.renderer.HasToWaitToDoAppearEffect = true;
                return bytes;
            }
            Round();
            Assert.Equal(0L, Round());
        }
        finally
        {
            AbstractTileRenderer.OnAppearEffectsFinished -= tell;
        }
    }
}
