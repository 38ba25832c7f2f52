/*
 * Checks when a tile renderer with an animator and a mesh root shows itself, and where its owner
 * comes from. Make builds the object with root and animator switched off, so Shown can turn true
 * only through the renderer. Without an appear effect that happens in the first host step; with
 * one it waits for the board's hold flag to be cleared. The owner is set by Init, which also
 * passes it on to the effects controller on the same object.
 */
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Game.Tests.Layout;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

namespace Quor.Game.Tests.Render;

public class AnimatedMeshTileRendererTests : LayoutFixture
{
    /// <summary>
    /// Stands in for a real effect: it only counts its initialisations and keeps the owner handed
    /// over, so a test can see how often and with which tile Init reached it.
    /// </summary>
    private sealed class CountingController : AbstractEffectsController
    {
        public int inits;
        public override void InitComponent(AbstractTile? owner, bool overrideDir, Direction newDir)
        {
            ownerTile = owner;
            inits++;
        }
    }

    private WithAnimatorAndMeshesRenderer Make(bool appear, SceneObject? parent = null)
    {
        var obj = host.World.Instantiate(new ObjectTemplate("Animated", r =>
        {
            var meshes = new SceneObject("Meshes", r.Transform);
            meshes.SetActive(false);
            var animator = r.Add<Animator>();
            animator.Enabled = false;
            r.Add<CountingController>();
            var renderer = r.Add<WithAnimatorAndMeshesRenderer>();
            renderer.root = meshes;
            renderer.animator = animator;
            renderer.hasAppearEffect = appear;
            // A high value, so that the shared maxAppearTime would noticeably rise if a renderer
            // without the effect published its time.
            renderer.appearTime = 99f;
        }), parent?.Transform);
        return obj.Get<WithAnimatorAndMeshesRenderer>()!;
    }

    /// <summary>
    /// Both switches count: an active root with a disabled animator is not yet shown.
    /// </summary>
    private static bool Shown(WithAnimatorAndMeshesRenderer r) => r.root!.ActiveSelf && r.animator!.Enabled;

    [Fact]
    public void Without_an_appear_effect_it_switches_root_and_animator_on_at_start_and_raises_no_appear_time()
    {
        var before = AbstractTileRenderer.maxAppearTime;
        var renderer = Make(appear: false);
        Assert.False(Shown(renderer));
        host.Step();
        Assert.True(Shown(renderer));
        Assert.Equal(before, AbstractTileRenderer.maxAppearTime);
    }

    [Fact]
    public void Its_owner_comes_only_from_Init_which_also_initialises_the_effects_controllers()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". ."))!, manager);
        var tile = board.GetAllInChildren<AbstractTile>()[0];
        var renderer = Make(appear: false, tile.SceneObject);
        host.Step();
        // Being a child of the tile's object is not enough, even after a step; the owner stays
        // null until Init receives the tile as its first argument.
        Assert.Null(renderer.ownerTile);
        renderer.Init(new object[] { tile });
        Assert.Same(tile, renderer.ownerTile);
        var controller = renderer.Get<CountingController>()!;
        Assert.Equal((1, tile), (controller.inits, controller.ownerTile));
        // A first argument that is not a tile clears the owner instead of keeping the earlier one.
        renderer.Init(new object[] { "not a tile" });
        Assert.Null(renderer.ownerTile);
    }

    [Fact]
    public void With_an_appear_effect_it_waits_for_the_boards_hold_then_appears_within_the_random_delay()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". ."))!, manager);
        var hold = board.boardRenderer!;
        Assert.True(hold.HasToWaitToDoAppearEffect);
        var renderer = Make(appear: true);
        // Sixty steps pass with the hold still set, which proves that time alone does not start
        // the appearance.
        host.Step(60);
        Assert.False(Shown(renderer));
        hold.HasToWaitToDoAppearEffect = false;
        // The delay is random but bounded by maxTimeDelayedForTilesToAppear, so running that long
        // plus a margin of 0.1 seconds covers every draw.
        host.RunSeconds(hold.maxTimeDelayedForTilesToAppear + 0.1f);
        Assert.True(Shown(renderer));
    }
}
