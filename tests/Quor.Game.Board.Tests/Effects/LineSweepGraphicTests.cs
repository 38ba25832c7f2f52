/*
 * Follows the pooled graphic of a line sweep from the frame it appears until it is back in its
 * pool. Start gives a settled board without gravity, and Sweep destroys a line tile there and
 * returns its effect with the graphic still among its children. That parentage lasts only until
 * the next frame, so a test that needs it must act before it steps the host. The tests then check
 * the move and the end time, a second use of the copy, a clone of a started graphic, and a sweep
 * that dies before the move.
 */
using Core.Pools.JevvoPool;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Special;
using QuorCasual.Game.Feedback;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>A line sweep's graphic: shown under the sweep, moved out the next frame, gone 5 s later, and the next sweep's is the same copy made as new.</summary>
public class LineSweepGraphicTests : SpecialFixture
{
    /// <summary>
    /// Gravity is frozen last, once the board has settled, so cells emptied later stay empty.
    /// </summary>
    private void Start()
    {
        PlaySpecial(false, EffectBoards.NoMatch7());
        Settle();
        FreezeGravity();
    }

    /// <summary>
    /// No frame passes between Destroy and the search, so the graphic is still a child of the
    /// sweep. Single also fails the test if the sweep holds two pooled children or none. Last picks
    /// the newest effect, as created keeps those of earlier sweeps in the same test.
    /// </summary>
    private (QuorDestroyEffect_Directional sweep, SceneObject graphic) Sweep(int row, int type, int color)
    {
        var line = Put(row, 3, type, color);
        Run(0.2f);
        line.Destroy(true, true, true, true);
        var sweep = created.OfType<QuorDestroyEffect_Directional>().Last();
        var graphic = sweep.Transform.Children.Select(c => c.Owner).Single(o => o.Get<PooledEffect>() != null);
        return (sweep, graphic);
    }

    [Fact]
    public void The_graphic_moves_out_of_the_sweep_the_next_frame_and_goes_five_seconds_later()
    {
        Start();
        var (sweep, graphic) = Sweep(3, TileTypeAsset.DIRECTIONAL_VER, 5);
        Assert.True(graphic.ActiveSelf);
        Assert.Equal(90f, graphic.Transform.LocalEulerAngles.Y, 2);
        host.Step(1);
        Assert.Same(demo.manager.fxPool, graphic.Parent!.Transform);
        Assert.True(graphic.ActiveSelf);
        var until = graphic.Get<PooledEffect>()!.Until;
        Assert.Equal(Quor.Engine.Loop.World.Current.Clock.NowPrecise + 5.0, until, 3);
        // Until lies 5 s ahead here, so 4.9 s stops just short of it and the next 0.2 s, 5.1 s in
        // all, passes it.
        Run(4.9f);
        Assert.True(graphic.ActiveSelf);
        Run(0.2f);
        Assert.False(graphic.ActiveSelf);
    }

    /// <summary>The second sweep shows the first one's copy again, started anew: coloured after its own sweep, turned for its own line.</summary>
    [Fact]
    public void The_next_sweep_shows_the_same_copy_started_as_a_new_one()
    {
        Start();
        var (_, first) = Sweep(3, TileTypeAsset.DIRECTIONAL_VER, 5);
        host.Step(2);
        // This reference stays valid for the second sweep because the same copy comes back, so its
        // particles and colours can be compared across both uses.
        var changer = first.Get<QuorParticlesColorChanger>()!;
        var particles = changer.particles;
        var firstColor = changer.colorToSet;
        Run(6f);
        Assert.False(first.ActiveSelf);

        var (sweep, second) = Sweep(1, TileTypeAsset.DIRECTIONAL_HOR, 2);
        Assert.Same(first, second);
        Assert.Equal(0f, second.Transform.LocalEulerAngles.Y, 2);
        host.Step(2);
        Assert.Same(particles, changer.particles);
        Assert.Equal(second.GetAllInChildren<ParticleSystem>(true), changer.particles);
        Assert.Equal(sweep.destroyColor, changer.effectColor);
        Assert.NotEqual(firstColor, changer.colorToSet);
        Assert.All(changer.particles, p => Assert.Equal(changer.colorToSet, p.StartColor));
    }

    [Fact]
    public void A_copy_of_a_started_graphic_colours_its_own_particles_and_leaves_the_original_list_alone()
    {
        Start();
        var (_, graphic) = Sweep(3, TileTypeAsset.DIRECTIONAL_VER, 5);
        host.Step(2);
        var original = graphic.Get<QuorParticlesColorChanger>()!;
        // ToList takes a snapshot; comparing the live list with itself would hide a change made by
        // the copy.
        var before = original.particles.ToList();
        var copy = Quor.Engine.Loop.World.Current.Instantiate(graphic, demo.manager.fxPool);
        host.Step(2);
        var copied = copy.Get<QuorParticlesColorChanger>()!;
        Assert.Equal(before, original.particles);
        Assert.NotSame(original.particles, copied.particles);
        Assert.Equal(copy.GetAllInChildren<ParticleSystem>(true), copied.particles);
    }

    [Fact]
    public void A_graphic_that_goes_with_its_sweep_before_its_move_goes_back_and_the_move_leaves_it()
    {
        Start();
        var (sweep, graphic) = Sweep(3, TileTypeAsset.DIRECTIONAL_HOR, 5);
        // No step comes first, so the sweep goes while the graphic's move is still pending. The
        // two frames below give that move its chance to run, and the parent must stay the one
        // noted in home.
        Quor.Engine.Loop.World.Current.DestroyImmediate(sweep.SceneObject);
        Assert.True(graphic.IsAlive());
        Assert.False(graphic.ActiveSelf);
        var home = graphic.Parent;
        host.Step(2);
        Assert.Same(home, graphic.Parent);
        Assert.False(graphic.ActiveSelf);
    }
}
