using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

namespace Core.Pools.JevvoPool;

/// <summary>
/// The scene's pools of short-lived effects (sparks and bursts shown for a few seconds), one <see cref="Pool"/> per
/// template under this object. A copy is handed out the way a new instance of the template is made: under the parent
/// given, at the position given, its particle systems seeded as a new one's would be and its components started at the
/// next start pass. It stays there for its lifetime and goes back to its pool at the end of the frame in which the
/// lifetime is over, where a new instance would have been destroyed. So a reused effect looks and behaves like a new
/// one at every frame, and a steady stream of effects allocates nothing. The pools go with their scene.
/// </summary>
public sealed class EffectPools : Singleton<EffectPools>
{
    private readonly Dictionary<ObjectTemplate, Pool> pools = new();
    private readonly List<PooledEffect> showing = new();
    private Action? giveBackDue;

    protected override void OnCreate()
    {
        base.OnCreate();
        giveBackDue = GiveBackDue;
        World.Current.AddPhaseHandler(FramePhase.EndOfFrame, giveBackDue);
    }

    protected override void OnDestroy()
    {
        if (giveBackDue != null) World.Current.RemovePhaseHandler(FramePhase.EndOfFrame, giveBackDue);
        // Copies showing outside this object's scene go when their time is up, as new instances would.
        var now = World.Current.Clock.NowPrecise;
        foreach (var effect in showing)
            if (effect.IsAlive())
                effect.SceneObject.Destroy((float)Math.Max(effect.Until - now, 0.0));
        showing.Clear();
        base.OnDestroy();
    }

    /// <summary>
    /// Shows a copy of <paramref name="template"/> under <paramref name="parent"/> at the world position (and rotation)
    /// given, for <paramref name="lifetime"/> seconds of game time, and answers it. A holder that keeps the copy is told
    /// when it goes back (and must then forget it), at the moment a new instance would have been destroyed. Without
    /// pools (the application is quitting) the copy is a new instance, destroyed after the lifetime. An endless
    /// lifetime lasts until <see cref="ShowFor"/> gives it an end (or what it is shown under goes).
    /// </summary>
    public static SceneObject Spawn(ObjectTemplate template, Transform? parent, Vector3 position, Quaternion? rotation, float lifetime, IEffectHolder? holder)
    {
        if (Instance is { } pools) return pools.Show(template, parent, position, rotation, lifetime, holder);
        var made = World.Current.Instantiate(template, parent, position, rotation);
        if (!float.IsPositiveInfinity(lifetime)) made.Destroy(lifetime);
        return made;
    }

    /// <summary>
    /// Ends the showing of a copy that <see cref="Spawn"/> answered <paramref name="lifetime"/> seconds of game time from
    /// now, where a new instance would have been destroyed with that delay (as a new instance is, without pools).
    /// </summary>
    public static void ShowFor(SceneObject effect, float lifetime)
    {
        if (effect.Get<PooledEffect>() is { showingIndex: >= 0 } pooled) pooled.Until = World.Current.Clock.NowPrecise + lifetime;
        else effect.Destroy(lifetime);
    }

    /// <summary>
    /// Ends the showing of a copy that <see cref="Spawn"/> answered at once (deactivated and back in its pool), where a
    /// new instance would have been destroyed immediately (as a new instance is, without pools).
    /// </summary>
    public static void EndNow(SceneObject effect)
    {
        // A pooled copy that is not showing is back already.
        if (effect.Get<PooledEffect>() is { } pooled) pooled.GoBackNow();
        else World.Current.DestroyImmediate(effect);
    }

    /// <summary>The template's pool, made empty on first use (copies are made as they are asked for).</summary>
    public Pool PoolOf(ObjectTemplate template)
    {
        if (pools.TryGetValue(template, out var pool) && pool.IsAlive()) return pool;
        pool = new SceneObject("Pool " + template.Name, Transform).Add<Pool>();
        pool.Init(template, 0, Poolable.ACTION_WHEN_EMPTY.CREATE_NEW, null, typeof(PooledEffect));
        pools[template] = pool;
        return pool;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead, as a level loads, until its pool holds
    /// <paramref name="count"/>, so that as many shown at once take no new copy in play. Making them takes no seed of
    /// the particle systems' sequence (it is put back after them): each copy takes its seeds, and waits for its start
    /// calls, when it is first handed out, as a new instance made then would. Answers how many were made.
    /// </summary>
    public int Reserve(ObjectTemplate template, int count)
    {
        var pool = PoolOf(template);
        var seeds = ParticleSystem.SeedSequence;
        var made = 0;
        try
        {
            for (; pool.pooledElements.Count < count; made++)
            {
                if (pool.AddNewInstance(null) is not PooledEffect effect)
                    throw OwnPoolElement(template);
                effect.madeAhead = true;
            }
        }
        finally
        {
            ParticleSystem.SeedSequence = seeds;
        }
        // Room to show every copy made ahead at once, so that a busy moment of play grows no list either.
        reserved += made;
        showing.EnsureCapacity(reserved);
        return made;
    }

    // Copies made ahead by Reserve, over every template.
    private int reserved;

    // A copy that showed before goes out again ahead of one made ahead, which waits for a moment that needs more copies
    // (both start as a new copy would). Made with the pools, as the scene loads, rather than at the first showing.
    private readonly Predicate<Poolable> shownBefore = static e => e is PooledEffect { HandOuts: > 0 };

    private static InvalidOperationException OwnPoolElement(ObjectTemplate template) =>
        new($"the effect template '{template.Name}' carries a pool element of its own; effects are pooled with {nameof(PooledEffect)}");

    /// <summary>How many copies are showing now.</summary>
    public int ShowingCount => showing.Count;

    private SceneObject Show(ObjectTemplate template, Transform? parent, Vector3 position, Quaternion? rotation, float lifetime, IEffectHolder? holder)
    {
        var pool = PoolOf(template);
        if (pool.GetElement(shownBefore) is not PooledEffect effect)
            throw OwnPoolElement(template);
        effect.HandOut(this, pool, holder, parent, position, rotation, World.Current.Clock.NowPrecise + lifetime);
        effect.showingIndex = showing.Count;
        showing.Add(effect);
        return effect.SceneObject;
    }

    /// <summary>Gives a copy back before its time: what it was shown under is being destroyed.</summary>
    internal void Release(PooledEffect effect)
    {
        var i = effect.showingIndex;
        if (i < 0 || i >= showing.Count || !ReferenceEquals(showing[i], effect)) return;
        RemoveShowing(i);
        effect.GiveBack();
    }

    private void RemoveShowing(int i)
    {
        showing[i].showingIndex = -1;
        var last = showing.Count - 1;
        if (i != last)
        {
            showing[i] = showing[last];
            showing[i].showingIndex = i;
        }
        showing.RemoveAt(last);
    }

    /// <summary>Gives back the copies whose time is up, by the rule that destroys delayed objects right after this phase.</summary>
    private void GiveBackDue()
    {
        var now = World.Current.Clock.NowPrecise + 1e-7;
        for (var i = showing.Count - 1; i >= 0; i--)
        {
            var effect = showing[i];
            // A copy destroyed with what it was put under is gone; its pool forgets it.
            if (effect.IsAlive() && effect.Until > now) continue;
            RemoveShowing(i);
            if (effect.IsAlive()) effect.GiveBack();
        }
    }
}

/// <summary>
/// A copy of an effect in the scene's <see cref="EffectPools"/>: busy from its hand-out until its pools give it back
/// (deactivated, under its pool again), at the end of its lifetime or when what it was shown under is destroyed. At each
/// hand-out the root's local placement is put back to that of a new copy (tweens may have moved or scaled it). A copy of
/// it made by copying a live object tree belongs to no pool.
/// </summary>
public sealed class PooledEffect : Poolable
{
    private Pool? home;
    private EffectPools? pools;
    [KeptOnReuse] private Action<SceneObject>? leave;
    private IEffectHolder? holder;
    internal int showingIndex = -1;
    // Made ahead by its pools: it took no seeds then, and takes them at its first hand-out.
    internal bool madeAhead;
    [KeptOnReuse] private ParticleSystem[] systems = Array.Empty<ParticleSystem>();
    private Vector3 madePosition;
    private Quaternion madeRotation;
    private Vector3 madeScale;

    /// <summary>How many times the copy was handed out.</summary>
    public int HandOuts { get; private set; }

    /// <summary>The game time at which it goes back.</summary>
    public double Until { get; internal set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        home = null;
        pools = null;
        holder = null;
        showingIndex = -1;
        HandOuts = 0;
        madeAhead = false;
        // Made in the first life: the same component on the same tree later.
        if (!KeepsLastLife || leave == null)
        {
            leave = _ => pools?.Release(this);
            // Hierarchy order, which is the order a template's builder creates them in when it builds from the root down.
            systems = SceneObject.GetAllInChildren<ParticleSystem>(true).ToArray();
        }
        var t = Transform;
        madePosition = t.LocalPosition;
        madeRotation = t.LocalRotation;
        madeScale = t.LocalScale;
    }

    internal void HandOut(EffectPools owner, Pool pool, IEffectHolder? holder, Transform? parent, Vector3 position, Quaternion? rotation, double until)
    {
        pools = owner;
        home = pool;
        this.holder = holder;
        Until = until;
        var o = SceneObject;
        if (HandOuts++ > 0 || madeAhead)
        {
            // A new copy took its seeds and queued its start calls when it was made, just now.
            madeAhead = false;
            World.Current.ResetStarts(o);
            foreach (var ps in systems) ps.Renew();
        }
        o.SetParent(parent?.Owner, keepWorld: false);
        var t = Transform;
        t.LocalPosition = madePosition;
        t.LocalRotation = madeRotation;
        t.LocalScale = madeScale;
        t.Position = position;
        if (rotation is { } r) t.Rotation = r;
        // Shown under a tile, it leaves the tile's tree when the tile goes, where a new instance would go with it.
        o.OnHostDestroy = leave;
        o.SetActive(true);
    }

    /// <summary>Goes back to its pools now when it is showing.</summary>
    internal void GoBackNow()
    {
        if (showingIndex >= 0) pools?.Release(this);
    }

    /// <summary>Deactivates the copy and puts it back under its pool; with the pool gone it stays, and goes with its tree.</summary>
    internal void GiveBack()
    {
        var o = SceneObject;
        o.OnHostDestroy = null;
        var told = holder;
        holder = null;
        told?.EffectGone(o);
        o.SetActive(false);
        if (home.IsAlive()) o.SetParent(home.SceneObject, keepWorld: false);
    }
}

/// <summary>Something that keeps a pooled effect it spawned, told when the effect goes back to its pool.</summary>
public interface IEffectHolder
{
    /// <summary>The effect went back and may be handed out again: forget it.</summary>
    void EffectGone(SceneObject effect);
}
