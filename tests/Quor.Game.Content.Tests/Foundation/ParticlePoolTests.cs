/*
 * Exercises two ways of reusing particle effects. ParticlePoolTests covers a pool with several
 * copies per template, where a copy counts as free once its system no longer plays.
 * ParticleSystemManagerTests covers a manager that keeps one cached copy per template, moves it on
 * request and starts it at the end of the frame. Both build their effects in code with automatic
 * play off, so that playing begins just where a test asks for it, and both end with a check that
 * steady reuse allocates nothing.
 */
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Engine.Particles;

namespace Quor.Game.Tests.Foundation;

public sealed class ParticlePoolTests : FoundationTest
{
    private readonly ParticlesPoolManager manager;

    /// <summary>
    /// The manager is put in the scene before the test body runs, because the initializer and
    /// PoolManager.Instance have to find it.
    /// </summary>
    public ParticlePoolTests() => manager = new SceneObject("Particles").Add<ParticlesPoolManager>();

    /// <summary>A one-shot burst: 8 particles living 0.5 s, emitted when played.</summary>
    private static ObjectTemplate Burst(string name, int size, Poolable.ACTION_WHEN_EMPTY action) =>
        new(name, o =>
        {
            var p = o.Add<ParticlePoolable>();
            p.poolSize = size;
            p.actionWhenEmpty = action;
            var ps = o.Add<ParticleSystem>();
            // With automatic play on, preloaded copies would be busy from the start instead of
            // idle.
            ps.PlayOnAwake = false;
            ps.Looping = false;
            // Emission lasts 0.1 s and a particle lives 0.5 s, so a copy left alone is done after
            // about 0.6 s. The run times in Endings are chosen around that figure.
            ps.Duration = 0.1f;
            ps.EmissionRate = 0;
            ps.StartLifetime = 0.5f;
            ps.Bursts.Add((0f, 8));
        });

    private Pool Preload(ObjectTemplate t)
    {
        // The initializer registers its templates when it starts, which takes a frame; before the
        // step there is no pool to look up.
        new SceneObject("init").Add<ParticlesPoolInitializer>().prefabsToRegister = new[] { t };
        host.Step();
        return manager.GetPool(t, false)!;
    }

    /// <summary>
    /// Goes through the overload with a scale, the one that also plays the copy. The result is null
    /// when the pool is exhausted and set to RETURN_NULL.
    /// </summary>
    private SceneObject? Fire(ObjectTemplate t) => manager.Instantiate(t, Vector3.One, Quaternion.Identity, Vector3.One);

    [Fact]
    public void The_particle_manager_is_the_scenes_pool_manager_and_preloaded_copies_stay_active_and_idle()
    {
        var t = Burst("Spark", 3, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        Assert.Same(manager, PoolManager.Instance);
        var pool = Preload(t);
        Assert.Equal(3, pool.pooledElements.Count);
        // Active and available at once: here a copy is busy by playing, not by being active as in
        // the plain pool.
        Assert.All(pool.pooledElements, e => Assert.True(e.SceneObject.ActiveSelf));
        Assert.All(pool.pooledElements, e => Assert.True(e.IsAvailable()));
    }

    /// <summary>
    /// The pool starts with two copies, both playing. A third request adds one, takes back the
    /// oldest, or gets null.
    /// </summary>
    public static TheoryData<Poolable.ACTION_WHEN_EMPTY, int, bool> WhenAllPlay => new()
    {
        // action, copies after a third request, third request answered
        { Poolable.ACTION_WHEN_EMPTY.CREATE_NEW, 3, true },
        { Poolable.ACTION_WHEN_EMPTY.RETURN_OLDEST, 2, true },
        { Poolable.ACTION_WHEN_EMPTY.RETURN_NULL, 2, false },
    };

    [Theory]
    [MemberData(nameof(WhenAllPlay))]
    public void While_every_copy_still_plays_the_empty_action_decides(Poolable.ACTION_WHEN_EMPTY action, int copies, bool answered)
    {
        var t = Burst("Bolt", 2, action);
        var pool = Preload(t);
        // No frame runs between the requests, so both copies are still playing when the third one
        // comes.
        var first = Fire(t)!;
        var second = Fire(t)!;
        Assert.NotSame(first, second);
        Assert.True(first.Get<ParticleSystem>()!.IsPlaying);
        var third = Fire(t);
        Assert.Equal(answered, third != null);
        Assert.Equal(copies, pool.pooledElements.Count);
        if (action == Poolable.ACTION_WHEN_EMPTY.RETURN_OLDEST)
        {
            // The list runs from oldest to newest. Reusing the first copy turns [first, second]
            // into [second, first], which makes second the next to be taken back.
            Assert.Same(first, third);
            Assert.Same(first.Get<Poolable>(), pool.pooledElements.Last!.Value);
        }
    }

    /// <summary>
    /// A plain stop ends emission but lets living particles finish: not free at 0 s, free at 0.6 s,
    /// past their 0.5 s life. Left to itself the effect is still busy at 0.3 s and free at 0.7 s.
    /// Clearing, deactivating and pausing free the copy at once.
    /// </summary>
    public static TheoryData<string, float, bool> Endings => new()
    {
        // how the effect ends, seconds run afterwards, free then
        { "stop and clear", 0f, true },
        { "stop", 0f, false },
        { "stop", 0.6f, true },
        { "finish", 0.3f, false },
        { "finish", 0.7f, true },
        { "deactivate", 0f, true },
        { "pause", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_copy_is_free_once_its_system_stops_playing_and_is_reused_before_a_new_one_is_made(string ending, float after, bool free)
    {
        var t = Burst("Flash", 1, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        var pool = Preload(t);
        var copy = Fire(t)!;
        // One frame runs so that the effect is under way before it is ended.
        host.Step();
        var ps = copy.Get<ParticleSystem>()!;
        Assert.True(ps.IsPlaying);
        // "finish" has no case here: the effect is left to run out by itself.
        switch (ending)
        {
            case "stop and clear": ps.Stop(true, clear: true); break;
            case "stop": ps.Stop(true); break;
            case "deactivate": copy.SetActive(false); break;
            case "pause": ps.Pause(); break;
        }
        if (after > 0) host.RunSeconds(after);
        // Apart from "deactivate", the object stays active, so its freedom cannot come from the
        // active flag.
        if (ending != "deactivate") Assert.True(copy.ActiveSelf);
        Assert.Equal(free, copy.Get<Poolable>()!.IsAvailable());
        var next = Fire(t);
        // A free copy is handed out again and the pool stays at one. A busy one makes CREATE_NEW
        // add a second.
        Assert.Equal(free, ReferenceEquals(copy, next));
        Assert.Equal(free ? 1 : 2, pool.pooledElements.Count);
    }

    [Fact]
    public void Only_the_form_with_a_scale_plays_the_copy_and_a_copy_without_pool_settings_gets_plain_ones()
    {
        var t = Burst("Quiet", 1, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        Preload(t);
        var copy = manager.Instantiate(t, Vector3.One, Quaternion.Identity)!;
        Assert.False(copy.Get<ParticleSystem>()!.IsPlaying);
        // The copy was handed out but not played, so it still counts as free and the next request
        // gets the same one.
        Assert.Same(copy, Fire(t));
        Assert.True(copy.Get<ParticleSystem>()!.IsPlaying);

        var bare = new ObjectTemplate("Bare", o => o.Add<ParticleSystem>().PlayOnAwake = false);
        var made = Fire(bare)!;
        // IsType demands the exact class, so a ParticlePoolable would fail: a template without
        // settings gets the plain Poolable.
        Assert.IsType<Poolable>(made.Get<Poolable>());
    }

    [Fact]
    public void Replaying_pooled_effects_allocates_nothing_in_steady_state()
    {
        var t = Burst("Hot", 2, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW);
        Preload(t);
        // Warm-up rounds include a frame so that first-use costs are paid. The measured loop
        // leaves the frame out, so the work of the engine's loop is not counted.
        void Cycle()
        {
            var ps = Fire(t)!.Get<ParticleSystem>()!;
            host.Step();
            ps.Stop(true, clear: true);
        }
        for (var i = 0; i < 10; i++) Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            var ps = Fire(t)!.Get<ParticleSystem>()!;
            // Clearing frees the copy within the same frame. Without it the requests would find
            // both copies busy, and CREATE_NEW would grow the pool and allocate.
            ps.Stop(true, clear: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, manager.GetPool(t, false)!.pooledElements.Count);
    }
}

public sealed class ParticleSystemManagerTests : FoundationTest
{
    private readonly ParticleSystemManager effects;

    public ParticleSystemManagerTests() => effects = ParticleSystemManager.Instance!;

    /// <summary>A root system with <paramref name="children"/> child systems; the first <paramref name="bursts"/> systems carry burst counts 5, 6, 7...</summary>
    private static ObjectTemplate Effect(string name, int children, int bursts) =>
        new(name, o =>
        {
            // The root comes first and children follow in creation order, so index 0 is the root.
            // With two children and three bursts the counts are 5, 6 and 7; with one burst just
            // the root gets a count.
            var systems = new List<SceneObject> { o };
            for (var i = 0; i < children; i++) systems.Add(new SceneObject("Child " + i, o.Transform));
            for (var i = 0; i < systems.Count; i++)
            {
                var ps = systems[i].Add<ParticleSystem>();
                ps.PlayOnAwake = false;
                ps.Looping = false;
                ps.EmissionRate = 0;
                if (i < bursts) systems[i].Add<ParticleBurstQuantity>().burstQuantity = 5 + i;
            }
        });

    /// <summary>
    /// Keeps the order of the cached array, root first, which the expected arrays in Emits rely on.
    /// </summary>
    private static int[] Counts(ParticleSystemManager.ParticleCacheData data) =>
        data.cachedParticleSystem.Select(p => p.ParticleCount).ToArray();

    [Fact]
    public void Caching_makes_one_inactive_copy_per_template_and_warns_when_burst_counts_are_missing()
    {
        var full = Effect("Full", 1, 2);
        var partial = Effect("Partial", 2, 1);
        var copy = effects.CacheParticleSystem(full)!;
        Assert.False(copy.ActiveSelf);
        Assert.Same(effects.SceneObject, copy.Parent);
        // A template that is already cached yields null, not the existing copy, so callers must
        // not read null as a failure.
        Assert.Null(effects.CacheParticleSystem(full));
        Assert.Equal(2, effects.particleObjectReferences[full].cachedParticleSystem.Length);
        // Full has two systems and two burst counts, so there is no warning. Partial has three
        // systems and one count, which sets it off.
        Assert.False(Logged("You have forgot to add the ParticleBurstQuantity script on the particleSystem: Full(Clone) you should only use Emit"));
        effects.CacheParticleSystem(partial);
        Assert.True(Logged("You have forgot to add the ParticleBurstQuantity script on the particleSystem: Partial(Clone) you should only use Emit"));
    }

    [Fact]
    public void The_debug_effect_replaces_every_cached_copy_and_copies_go_under_the_boards_effects_container()
    {
        var fx = new SceneObject("FX");
        // With a board present, the copy is placed under its fxPool instead of under the manager's
        // own object.
        new SceneObject("Board").Add<Match3Manager>().fxPool = fx.Transform;
        // Must be set before caching: the copy is then made from the debug effect, whatever
        // template was asked for.
        effects.debugParticle = Effect("Debug", 0, 1);
        var copy = effects.CacheParticleSystem(Effect("Real", 0, 1))!;
        Assert.Equal("Debug(Clone)", copy.Name);
        Assert.Same(fx, copy.Parent);
    }

    [Fact]
    public void Two_plays_in_one_frame_play_the_one_copy_at_the_second_position_at_the_frames_end()
    {
        var t = Effect("Pop", 1, 2);
        effects.Play(t, new Vector3(1, 0, 0), true);
        effects.Play(t, new Vector3(0, 2, 0), true);
        var data = effects.particleObjectReferences[t];
        Assert.True(data.instantiatedGameObject.ActiveSelf);
        // Play activates and places the copy at once, but the systems start later in the frame.
        // That is why the second call can still move it, and one effect appears instead of two.
        Assert.False(data.cachedParticleSystem[0].IsPlaying);
        host.Step();
        Assert.Equal(new Vector3(0, 2, 0), data.cachedTransform.Position);
        Assert.All(data.cachedParticleSystem, p => Assert.True(p.IsPlaying));
        Assert.Single(effects.particleObjectReferences);
    }

    [Fact]
    public void Playing_along_a_direction_turns_the_copy_and_the_default_form_restores_its_rotation()
    {
        var t = Effect("Beam", 0, 1);
        effects.Play(t, Vector3.Zero, new Vector3(1, 0, 0), true);
        var data = effects.particleObjectReferences[t];
        // The small tolerance absorbs float rounding when the direction is turned into a rotation
        // and back.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), data.cachedTransform.Forward) < 1e-4f);
        // Without this reset, a copy once aimed along a direction would keep that rotation in
        // later plays.
        effects.Play(t, Vector3.Zero, true);
        Assert.Equal(data.originalRotation, data.cachedTransform.Rotation);
    }

    [Fact]
    public void An_effect_never_cached_logs_and_does_nothing_without_auto_caching()
    {
        var t = Effect("Ghost", 0, 1);
        // The final false turns automatic caching off. Play and Emit both report the same message,
        // hence the count of two, and neither adds an entry.
        effects.Play(t, Vector3.Zero, false);
        effects.Emit(t, Vector3.Zero, 3, false);
        Assert.Equal(2, CountLogged("You are trying to emit from Ghost without having caching it before"));
        Assert.Empty(effects.particleObjectReferences);
    }

    /// <summary>
    /// Quantity 0 means that the burst components decide; any other value here goes to all systems
    /// alike. In the third row the root sends 5, while the child has no count, sends 0 and logs an
    /// error. In the last two rows there are fewer counts than systems, and the effect is also
    /// played.
    /// </summary>
    public static TheoryData<int, int, int, int[], bool, bool> Emits => new()
    {
        // children, burst components, quantity, particles per system, error logged, also played
        { 2, 3, 0, new[] { 5, 6, 7 }, false, false },
        { 2, 3, 4, new[] { 4, 4, 4 }, false, false },
        { 1, 1, 0, new[] { 5, 0 }, true, true },
        { 1, 1, 3, new[] { 3, 3 }, false, true },
    };

    [Theory]
    [MemberData(nameof(Emits))]
    public void Emitting_sends_each_systems_burst_count_or_the_quantity_given(int children, int bursts, int quantity, int[] expected, bool error, bool played)
    {
        var t = Effect("Shower", children, bursts);
        effects.Emit(t, new Vector3(3, 0, 0), quantity, true);
        var data = effects.particleObjectReferences[t];
        // Counts are read before the frame runs, so they hold what Emit sent and nothing from
        // playing.
        Assert.Equal(expected, Counts(data));
        Assert.Equal(new Vector3(3, 0, 0), data.cachedTransform.Position);
        // The trailing 1 is the index of the system without a count, which is the child in the
        // third row.
        Assert.Equal(error, Logged("No burst quantity index for: " + effects.Name + " 1"));
        // Playing starts at the end of the frame, so IsEmitting means something only after the
        // step.
        host.Step();
        Assert.Equal(played, data.cachedParticleSystem[0].IsEmitting);
    }

    [Fact]
    public void Replaying_and_emitting_a_cached_effect_allocates_nothing_in_steady_state()
    {
        var t = Effect("Hot", 1, 2);
        for (var i = 0; i < 5; i++)
        {
            effects.Play(t, Vector3.One, true);
            effects.Emit(t, Vector3.One, new Vector3(0, 1, 0), true);
            host.Step();
            // Clearing the root system each round keeps its particles from piling up over the
            // repeats.
            effects.particleObjectReferences[t].cachedParticleSystem[0].Stop(true, clear: true);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            effects.Play(t, Vector3.One, true);
            effects.Emit(t, Vector3.One, new Vector3(0, 1, 0), true);
            // No frame is run in the measured loop, so the byte count covers Play, Emit and Stop
            // alone.
            effects.particleObjectReferences[t].cachedParticleSystem[0].Stop(true, clear: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
