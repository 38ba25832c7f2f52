/*
 * Checks that effects taken from EffectPools look like newly made ones, cost no memory once warmed
 * up, and go back to their pool when their showing ends. Kind supplies the templates, and Record
 * writes down an effect's state frame by frame, so that a reused copy can be compared with a new
 * instance as text. The allocation tests first let the pools fill and then measure bytes on the
 * current thread. The last two tests follow the ways a showing can end and what happens to a
 * duplicate of a shown effect. The inherited host drives time throughout.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Foundation;

public sealed class EffectPoolTests : FoundationTest
{
    /// <summary>
    /// This is a private field found by name. The comparison test rewinds it, so that two runs can
    /// start from the same seeds.
    /// </summary>
    private static readonly FieldInfo seedCounter = typeof(ParticleSystem).GetField("seedCounter", BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The game's gem effects, built by the tile templates' own builders, and a two-level looping effect.</summary>
    private static ObjectTemplate Kind(string kind)
    {
        // The builders are private and found by name, so renaming one makes its lookup return null
        // and the tests fail here. Any other kind, such as 'two systems, scaled, looping', falls
        // through to the Twin template.
        var builders = typeof(TileTemplates);
        return kind switch
        {
            "appear sparkle" => new ObjectTemplate("Sparkle", r => builders.GetMethod("BuildAppearSparkle", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [r])),
            "gem burst" => (ObjectTemplate)builders.GetMethod("GemBurst", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, ["Red"])!,
            _ => new ObjectTemplate("Twin", r =>
            {
                // The scale and the child's offset matter: particles of the first system live in
                // world space, so a wrongly restored transform shows up in their positions. The
                // child does not loop and emits only by its burst, which also tests that a reused
                // copy fires it again.
                r.Transform.LocalScale = new Vector3(0.5f);
                var a = r.Add<ParticleSystem>();
                a.Duration = 0.5f;
                a.EmissionRate = 40;
                a.StartLifetime = new Quor.Engine.Rendering.ParticleRange(0.2f, 0.6f);
                a.SimulationSpace = ParticleSimulationSpace.World;
                var child = new SceneObject("Child", r.Transform);
                child.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
                var b = child.Add<ParticleSystem>();
                b.Looping = false;
                b.EmissionRate = 0;
                b.Bursts.Add((0.1f, 7));
                b.StartLifetime = 0.3f;
            }),
        };
    }

    public static TheoryData<string, string> KindsAndPhases()
    {
        // Three kinds in four phases make 12 cases.
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "appear sparkle", "gem burst", "two systems, scaled, looping" })
            foreach (var phase in new[] { "between frames", "update", "start", "routine" })
                data.Add(kind, phase);
        return data;
    }

    /// <summary>Runs <paramref name="show"/> in the phase given (its frame included), then 90 frames, recording the effect's systems every frame.</summary>
    private List<string> Record(string phase, Func<SceneObject> show)
    {
        SceneObject? effect = null;
        // The effect is kept in a captured variable because in most phases it appears only during
        // a later step.
        void Go() => effect = show();
        // The phase decides at which point of the engine's frame the effect is made: outside a
        // frame, in an update, in a start or in a resumed routine. A copy that caught up by a
        // frame too many or too few would differ in one of them.
        switch (phase)
        {
            case "between frames": Go(); break;
            case "update": new SceneObject("caller").Add<Caller>().AtUpdate = Go; break;
            case "start": new SceneObject("caller").Add<Caller>().AtStart = Go; break;
            default: new SceneObject("caller").Add<Caller>().StartRoutine(AfterAFrame(Go)); break;
        }
        var frames = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            // Frames before the effect exists are recorded as well, so a later first frame also
            // counts as a difference.
            frames.Add(effect == null ? "not yet" : Describe(effect));
        }
        return frames;
    }

    private static IEnumerator AfterAFrame(Action a)
    {
        // The pause makes the action run when the routine is resumed, not inside the StartRoutine
        // call.
        yield return null;
        a();
    }

    private static string Describe(SceneObject effect)
    {
        // Everything that could differ goes into one string: activity, transforms, each system's
        // time and each particle. The single floats are written with 'R' in the invariant culture,
        // so even a tiny difference in them changes the text.
        var text = new StringBuilder();
        text.Append(effect.ActiveInHierarchy).Append(' ').Append(effect.Transform.LocalToWorld.ToString());
        foreach (var ps in effect.GetAllInChildren<ParticleSystem>(true))
        {
            text.Append(" | ").Append(ps.IsPlaying).Append(' ').Append(ps.Time.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(ps.Transform.LocalToWorld.ToString());
            // The array is made to fit the current count, so GetParticles fills it completely and
            // no empty entries get into the text.
            var particles = new Particle[ps.ParticleCount];
            ps.GetParticles(particles);
            foreach (var p in particles)
                text.Append(' ').Append(p.Position.ToString()).Append(p.Velocity.ToString()).Append(p.StartSize.ToString("R", CultureInfo.InvariantCulture)).Append(p.StartColor.ToString())
                    .Append(p.RemainingLifetime.ToString("R", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private sealed class Caller : Component
    {
        public Action? AtUpdate, AtStart;

        protected override void OnStart() => AtStart?.Invoke();

        protected override void OnUpdate()
        {
            var a = AtUpdate;
            // The action is cleared before it is called, so the effect is shown once although
            // updates go on for all 90 frames.
            AtUpdate = null;
            a?.Invoke();
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndPhases))]
    public void A_reused_effect_plays_frame_by_frame_as_a_new_instance_does(string kind, string phase)
    {
        var template = Kind(kind);
        // The parent is moved, turned and scaled, so a copy put under it with a wrong local
        // transform would not match the new instance.
        var model = new SceneObject("Model");
        model.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        model.Transform.LocalScale = new Vector3(0.8f);
        var at = new Vector3(1.5f, 2.5f, 0f);
        // The gem burst is shown without a rotation, so the case of a null turn is compared too.
        Quaternion? turn = kind == "gem burst" ? null : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        host.Step();

        // The counter is read before the first recording, because making the new instance may move
        // it on.
        var seed = seedCounter.GetValue(null)!;
        var fresh = Record(phase, () =>
        {
            var o = World.Current.Instantiate(template, model.Transform, at, turn);
            o.Destroy(5f);
            return o;
        });

        // A first use, moved and scaled by someone meanwhile, then back in its pool.
        var first = EffectPools.Spawn(template, model.Transform, at, turn, 5f, null);
        host.Step(2);
        // This leaves the copy with a wrong scale and position, which the next spawn has to undo.
        first.Transform.LocalScale *= 3f;
        first.Transform.LocalPosition += Vector3.One;
        // The showing lasts 5 seconds; 5.1 takes it past the end, and the copy must then be
        // inactive in its pool.
        host.RunSeconds(5.1f);
        Assert.False(first.ActiveSelf);

        // Without this the reused systems would go on from later seeds, and the recordings would
        // differ even if everything else had been reset.
        seedCounter.SetValue(null, seed);
        SceneObject? again = null;
        var reused = Record(phase, () => again = EffectPools.Spawn(template, model.Transform, at, turn, 5f, null));

        Assert.Same(first, again);
        // The first spawn and the reuse make two hand-outs, which confirms that no other one came
        // between.
        Assert.Equal(2, again!.Get<PooledEffect>()!.HandOuts);
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void The_first_showing_of_a_copy_made_ahead_allocates_nothing()
    {
        var sparkle = Kind("appear sparkle");
        // Two copies are made before measuring starts, and the step after it keeps their first
        // frame out of the measurement.
        EffectPools.Instance!.Reserve(sparkle, 2);
        host.Step();
        // The counter covers this thread only. The span measured takes in both the spawn and the
        // whole frame after it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var shown = EffectPools.Spawn(sparkle, null, new Vector3(1f, 2f, 0f), Quaternion.Identity, 5f, null);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(shown.ActiveSelf);
        // Two copies exist but only one is shown, so waiting copies are not counted.
        Assert.Equal(1, EffectPools.Instance.ShowingCount);
    }

    [Fact]
    public void A_steady_stream_of_effects_allocates_nothing_once_the_pools_have_grown()
    {
        var burst = Kind("gem burst");
        var sparkle = Kind("appear sparkle");
        var parent = new SceneObject("FxPool").Transform;
        var model = new SceneObject("Model").Transform;
        void Frame(int i)
        {
            // Each effect comes every six frames, three frames apart from the other. The
            // remainders by 9 and 7 vary the positions, so reuse is not tested at one place only.
            if (i % 6 == 0) EffectPools.Spawn(burst, parent, new Vector3(i % 9, 1f, 0f), null, 5f, null);
            if (i % 6 == 3) EffectPools.Spawn(sparkle, model, new Vector3(i % 7, 2f, 0f), Quaternion.Identity, 5f, null);
            host.Step();
        }
        // These frames show 70 bursts and 70 sparkles, enough for copies to come back and be used
        // again. Measuring earlier would count the growth of the pools.
        for (var i = 0; i < 420; i++) Frame(i);
        var pools = EffectPools.Instance!;
        // The number of copies is noted so that the check at the end can show that the 300
        // measured frames, with 50 more of each effect, were served without a new copy.
        var copies = pools.PoolOf(burst).pooledElements.Count + pools.PoolOf(sparkle).pooledElements.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 420; i < 720; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(copies, pools.PoolOf(burst).pooledElements.Count + pools.PoolOf(sparkle).pooledElements.Count);
    }

    private sealed class Holder : IEffectHolder
    {
        /// <summary>
        /// A list and not a flag, so that being told twice would be noticed.
        /// </summary>
        public readonly List<SceneObject> Gone = new();

        public void EffectGone(SceneObject effect) => Gone.Add(effect);
    }

    public static TheoryData<string, bool, bool> Endings => new()
    {
        // how the showing ends, copy reused by the next spawn, holder told
        { "time up", true, true },
        { "what it was shown under destroyed", true, true },
        { "the copy itself destroyed", false, false },
        { "the pools destroyed", false, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_copy_goes_back_when_its_showing_ends_and_its_holder_is_told(string ending, bool reused, bool told)
    {
        var template = Kind("appear sparkle");
        var tile = new SceneObject("Tile");
        var model = new SceneObject("Model", tile.Transform);
        var holder = new Holder();
        var copy = EffectPools.Spawn(template, model.Transform, Vector3.Zero, null, 5f, holder);
        // The pool is fetched now because one of the endings destroys the pools, and the check on
        // the copy's parent needs the one it came from.
        var pool = EffectPools.Instance!.PoolOf(template);
        host.Step(3);
        Assert.Same(model, copy.Parent);
        switch (ending)
        {
            case "time up": host.RunSeconds(5.1f); break;
            // The tile is two levels above the copy, so the copy has to leave the tree even when
            // an ancestor of its parent is destroyed.
            case "what it was shown under destroyed": tile.Destroy(); host.Step(); break;
            case "the copy itself destroyed": copy.Destroy(); host.Step(); break;
            default: EffectPools.Instance!.SceneObject.Destroy(); host.Step(); break;
        }
        // The holder must hear of the copy exactly once, or not at all when the copy or the pools
        // were destroyed.
        Assert.Equal(told ? new[] { copy } : Array.Empty<SceneObject>(), holder.Gone);
        if (reused)
        {
            Assert.True(copy.IsAlive());
            Assert.False(copy.ActiveSelf);
            Assert.Same(pool.SceneObject, copy.Parent);
        }
        if (ending == "the pools destroyed")
        {
            // Showing elsewhere, it goes when its time is up, as a new instance would.
            host.RunSeconds(4.8f);
            // So far 4 steps and 4.8 seconds have passed, just under the 5 of the showing; the
            // next 0.3 takes it past. The short steps must add up to less than 0.2 seconds for
            // this to hold.
            Assert.True(copy.IsAlive());
            host.RunSeconds(0.3f);
            Assert.False(copy.IsAlive());
        }
        // The model is gone when its tile was destroyed, so the next effect is then shown without
        // a parent. After the pools were destroyed, this spawn also has to work and bring a usable
        // pool back.
        var next = EffectPools.Spawn(template, model.IsAlive() ? model.Transform : null, Vector3.Zero, null, 5f, null);
        Assert.Equal(reused, ReferenceEquals(copy, next));
        // A destroyed copy is forgotten by its pool instead of staying in its list.
        Assert.DoesNotContain(EffectPools.Instance!.PoolOf(template).pooledElements, e => !e.IsAlive());
    }

    [Fact]
    public void A_copy_of_a_tree_holding_a_shown_effect_keeps_its_copy_of_the_effect_out_of_the_pool()
    {
        var template = Kind("appear sparkle");
        var model = new SceneObject("Model");
        var shown = EffectPools.Spawn(template, model.Transform, Vector3.Zero, null, 5f, null);
        host.Step();
        var duplicate = World.Current.Instantiate(model);
        // The shown effect is the model's only child, so child 0 of the duplicate is the copy of
        // that effect.
        var copied = duplicate.Transform.GetChild(0).Owner;
        host.RunSeconds(5.1f);
        Assert.False(shown.ActiveSelf);
        // The showing that ended was the original's. The duplicate's effect was never handed out
        // by the pool, so it stays active where it is and must not appear among the pool's copies,
        // from where a later spawn could take it away.
        Assert.True(copied.ActiveSelf);
        Assert.Same(duplicate, copied.Parent);
        Assert.DoesNotContain(EffectPools.Instance!.PoolOf(template).pooledElements, e => e.SceneObject == copied);
    }
}
