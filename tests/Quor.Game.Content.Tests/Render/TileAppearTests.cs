/*
 * Tests how tiles fade in when a board appears: the hold that keeps them invisible, the countdown
 * that ends in one OnAppearEffectsFinished, and the alpha of single renderers. The board tests
 * build a level from text rows and run the host through time, while the others put a renderer on a
 * bare object or a template. The event and maxAppearTime are static on AbstractTileRenderer, so
 * the expected wait is computed from the current maximum, and the test that raises the maximum
 * puts it back.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Layout;

namespace Quor.Game.Tests.Render;

public class TileAppearTests : LayoutFixture
{
    private (global::Board Board, Match3BoardRenderer Renderer) Board(params string[] rows)
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, rows))!, manager);
        return (board, board.boardRenderer!);
    }

    private static List<SpriteRenderer> Gems(global::Board board) =>
        board.GetAllInChildren<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorNormalRenderer>().Select(r => r.spriteRenderer!).ToList();

    [Fact]
    public void Tiles_stay_invisible_while_the_hold_is_on_and_fade_in_once_it_is_released()
    {
        var (board, renderer) = Board(". . .", ". . .");
        var finished = 0;
        AbstractTileRenderer.OnAppearEffectsFinished += () => finished++;
        host.Step(120);
        Assert.All(Gems(board), g => Assert.Equal(0f, g.Color.A));
        Assert.Equal(0, finished);

        renderer.HasToWaitToDoAppearEffect = false;
        // The countdown is the largest delay plus the largest appear time. Checking 0.1 seconds
        // before it and 0.1 seconds after it pins the event to that 0.2 second window.
        var countdown = renderer.maxTimeDelayedForTilesToAppear + AbstractTileRenderer.maxAppearTime;
        host.RunSeconds(countdown - 0.1f);
        Assert.Equal(0, finished);
        host.RunSeconds(0.2f);
        Assert.Equal(1, finished);
        Assert.All(Gems(board), g => Assert.Equal(1f, g.Color.A));
        // Three more seconds show that the event is not raised a second time.
        host.RunSeconds(3f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Releasing_the_hold_twice_starts_one_countdown()
    {
        var (_, renderer) = Board(". .");
        var finished = 0;
        AbstractTileRenderer.OnAppearEffectsFinished += () => finished++;
        renderer.HasToWaitToDoAppearEffect = false;
        // The repeated release must not start a second countdown, and putting the hold back on
        // does not cancel the one already running, so the count after four seconds is exactly 1.
        renderer.HasToWaitToDoAppearEffect = false;
        renderer.HasToWaitToDoAppearEffect = true;
        host.RunSeconds(4f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_board_set_up_with_the_hold_off_finishes_after_its_longest_appear_time()
    {
        var manager = MakeEngine();
        var level = BuildLevel(Document(4, null, ". ."))!;
        var board = level.Get<MultiBoardLevel>()!.boards[0];
        board.boardRenderer!.HasToWaitToDoAppearEffect = false;
        // This step runs before the handler is added, so nothing raised during it can enter the
        // count.
        host.Step();
        var finished = 0;
        AbstractTileRenderer.OnAppearEffectsFinished += () => finished++;
        manager.gameLoader!.SetActiveBoard(board, false);
        board.Initialize();
        // With the hold off from the start, the wait is this board's own longest appear time. The
        // checks at 0.55 and 0.65 seconds lie on either side of 0.6.
        Assert.Equal(0.6f, board.boardRenderer.GetLongestAppearEffect());
        host.RunSeconds(0.55f);
        Assert.Equal(0, finished);
        host.RunSeconds(0.1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_run_long_maximum_appear_time_only_rises()
    {
        // Working from the current value makes before + 2 a new maximum whatever ran earlier. The
        // later renderer with 0.1 must not pull it down.
        var before = AbstractTileRenderer.maxAppearTime;
        var slow = new SceneObject("Slow");
        slow.Add<SpriteRenderer>();
        Quor.Engine.Loop.World.Current.RunBatched(() => slow.Add<NormalRenderer>().appearTime = before + 2f);
        var fast = new SceneObject("Fast");
        Quor.Engine.Loop.World.Current.RunBatched(() => fast.Add<NormalRenderer>().appearTime = 0.1f);
        Assert.Equal(before + 2f, AbstractTileRenderer.maxAppearTime);
        Tidy(before);
    }

    private static void Tidy(float before) => AbstractTileRenderer.maxAppearTime = before;

    [Fact]
    public void A_renderer_without_an_appear_effect_shows_at_full_alpha_from_its_first_frame()
    {
        var obj = new SceneObject("Plain");
        var sprite = obj.Add<SpriteRenderer>();
        // Alpha starts at 0.2, so a value of 1 after one step shows that the renderer wrote it.
        sprite.Color = new Quor.Engine.Maths.Color(1, 1, 1, 0.2f);
        obj.Add<NormalRenderer>();
        host.Step();
        Assert.Equal(1f, sprite.Color.A);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_special_tiles_renderer_fades_in_after_the_first_eighth_and_without_an_appear_template_stays_invisible(bool withTemplate)
    {
        var obj = host.World.Instantiate(new ObjectTemplate("Special", root =>
        {
            root.Add<SpriteRenderer>();
            var special = root.Add<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorTriggerRenderer>();
            special.hasAppearEffect = true;
            special.appearTime = 0.8f;
            if (withTemplate) special.appearParticlesPrefab = new ObjectTemplate("Sparks", _ => { });
        }));
        var sprite = obj.Get<SpriteRenderer>()!;
        var renderer = obj.Get<QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorTriggerRenderer>()!;
        host.Step();
        Assert.Equal(0f, sprite.Color.A);
        // An eighth of the 0.8 second appear time is 0.1 seconds, so the sprite is still invisible
        // here. The next 0.9 seconds go past the end of the fade.
        host.RunSeconds(0.08f);
        Assert.Equal(0f, sprite.Color.A);
        host.RunSeconds(0.9f);
        // hasAppearEffect is true in both cases. Without a particles template the fade never
        // begins in this time, so alpha stays 0 and no particles exist.
        Assert.Equal(withTemplate ? 1f : 0f, sprite.Color.A);
        Assert.Equal(withTemplate, renderer.appearParticles != null);
    }
}
