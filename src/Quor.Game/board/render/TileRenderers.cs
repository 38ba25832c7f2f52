using System.Collections;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of the visible object of one tile, created by the tile's graphics controller under the tile's "Model".
/// Lifecycle: created (sprite and particles found; with an appear effect it starts invisible), started (owner
/// tile found; the appear effect plays now, or waits for the board's appear hold to be released), then lives as
/// long as the tile's graphics.
/// </summary>
public abstract class AbstractTileRenderer : Component
{
    /// <summary>The longest appear time of any sprite renderer created so far; only ever raised.</summary>
    public static float maxAppearTime;

    /// <summary>Raised by the board renderer's countdown once the tiles' appear effects are over.</summary>
    public static event Action? OnAppearEffectsFinished;

    // The run-long maximum is kept as the game keeps it (never lowered), so only the event is cleared between scenes.
    public bool hasAppearEffect;
    public float appearTime = 1.25f;
    public AbstractTile? ownerTile;

    public abstract void Init(object[] initParameters);

    public abstract void Reset();

    protected override void OnStart() => ownerTile = GetInParent<AbstractTile>(true);

    /// <summary>A renderer comes back for a later tile only after a tile that went without effects (which may hold its look).</summary>
    /// <summary>A copy of a live renderer (a tile's look copied for an animation) is held by no effect.</summary>
    protected override bool CanBeReused => copiedFromLive || (ownerTile?.WentWithoutEffects ?? DestroyEffect.LivingEffects == 0);

    // Whether this renderer is a copy of a live one.
    private bool copiedFromLive;

    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => copiedFromLive = true;

    public abstract void ExecuteAppearEffect();

    public abstract void DelayedExecuteAppearEffect();

    public static void TriggerOnAppearEffectsFinished() => OnAppearEffectsFinished?.Invoke();

    /// <summary>The active board's renderer, which owns the appear hold; none outside a board.</summary>
    protected static Match3BoardRenderer? ActiveBoardRenderer => BoardEngineLinks.ActiveRenderer;

    protected static bool BoardHoldsAppear => ActiveBoardRenderer is { HasToWaitToDoAppearEffect: true };
}

/// <summary>Base of the tile effects controllers on a tile's renderer or an effect's graphics.</summary>
public abstract class AbstractEffectsController : Component
{
    public AbstractTile? ownerTile;

    public abstract void InitComponent(AbstractTile? ownerTile, bool overrideDir, Direction newDir);
}

/// <summary>Sprite-based tile renderers: the base of every concrete tile renderer.</summary>
public abstract class TileSpriteRenderer : AbstractTileRenderer
{
    public SpriteRenderer? spriteRenderer;
    public ObjectTemplate? particlesObject;
    /// <summary>The particle systems of the renderer's tree, found at creation; a renderer brought back keeps them (its tree is as built).</summary>
    [KeptOnReuse] public List<ParticleSystem> tileParticles = new();
    public Color color = Color.White;
    // From the start of a wait for the board's appear hold until its effect (or the wait's stop).
    private bool waitingToAppear;

    public override void Reset()
    {
        spriteRenderer = Get<SpriteRenderer>();
        if (spriteRenderer != null) color = spriteRenderer.Color;
    }

    protected override void OnCreate()
    {
        Reset();
        if (!KeepsLastLife) tileParticles = GetAllInChildren<ParticleSystem>(true);
        if (appearTime > maxAppearTime) maxAppearTime = appearTime;
        if (hasAppearEffect)
        {
            SetParticlesActive(false);
            if (spriteRenderer != null) spriteRenderer.Color = color.WithAlpha(0f);
        }
        else SetParticlesActive(true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (hasAppearEffect)
        {
            if (BoardHoldsAppear) DelayedExecuteAppearEffect();
            else ExecuteAppearEffect();
        }
        else if (spriteRenderer != null) spriteRenderer.Color = color.WithAlpha(1f);
    }

    protected void SetParticlesActive(bool active)
    {
        foreach (var p in tileParticles)
            if (p.IsAlive()) p.SceneObject.SetActive(active);
    }

    public override void ExecuteAppearEffect()
    {
        if (spriteRenderer == null) return;
        FadeIn(appearTime, 0f).OnComplete(showParticles, this);
    }

    private static readonly Action<object> showParticles = static r => ((TileSpriteRenderer)r).SetParticlesActive(true);
    private static readonly Func<object, Color> spriteColor = static s => ((SpriteRenderer)s).Color;
    private static readonly Action<object, Color> setSpriteColor = static (s, c) => ((SpriteRenderer)s).Color = c;

    protected Tweener FadeIn(float duration, float delay) => FadeIn(spriteRenderer!, duration).WithDelay(delay);

    /// <summary>Fades <paramref name="sprite"/> in to full alpha through shared callbacks, so no closure is made per sprite.</summary>
    protected static Tweener FadeIn(SpriteRenderer sprite, float duration) =>
        Tweening.Alpha(sprite, spriteColor, setSpriteColor, 1f, duration, sprite);

    public override void DelayedExecuteAppearEffect()
    {
        if (waitingToAppear) return;
        waitingToAppear = true;
        RunRoutine(WaitForHoldThenAppear());
    }

    /// <summary>Checks every frame, from now, whether the hold is released; then a random delay up to the board's maximum, then the effect.</summary>
    protected IEnumerator WaitForHoldThenAppear() => AppearWait.For(this);

    /// <summary>Makes the steps of <paramref name="count"/> appear waits ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveAppearWaits(int count) => AppearWait.Reserve(count);

    // Hand-written steps: a tile waiting for its board's appear hold, on the per-tile path that must not allocate.
    /// <summary>The steps of <see cref="WaitForHoldThenAppear"/>, reused by the tiles of later boards once a wait has ended or stopped.</summary>
    private sealed class AppearWait : PooledSteps<AppearWait, TileSpriteRenderer>
    {
        private TileSpriteRenderer? renderer;
        private bool delaying;

        protected override bool Step()
        {
            var r = renderer = Owner;
            if (!delaying)
            {
                if (BoardHoldsAppear) return true;
                var board = ActiveBoardRenderer;
                var maxDelay = board != null ? board.maxTimeDelayedForTilesToAppear : 1f;
                WaitSeconds(SharedRandom.Range(0f, maxDelay));
                delaying = true;
                return true;
            }
            if (!Waited) return true;
            r.waitingToAppear = false;
            r.ExecuteAppearEffect();
            return false;
        }

        protected override void Clear()
        {
            if (renderer != null) renderer.waitingToAppear = false;
            renderer = null;
            delaying = false;
        }
    }

    /// <summary>Every tile effects controller of this object, with the owner tile, no direction override and horizontal.</summary>
    protected void InitEffectsControllers()
    {
        // Found in the first life; a renderer brought back has the same components on its object. A spare built ahead
        // comes back for its first life with the list made with it, empty.
        var found = effectsControllers;
        if (!IsBroughtBack || found.Count == 0)
        {
            found.Clear();
            SceneObject.GetAll(found);
        }
        foreach (var c in found) c.InitComponent(ownerTile, false, Direction.Horizontal);
    }

    /// <summary>
    /// Room for the effects controllers a renderer has (a line tile's has two: its feedback and its trails), made with it
    /// so that finding them grows nothing.
    /// </summary>
    [KeptOnReuse] private List<AbstractEffectsController> effectsControllers = new(EffectsControllersAhead);

    private const int EffectsControllersAhead = 2;

    /// <summary>A copy of a live renderer finds its own controllers, in the list of its last life when it has one.</summary>
    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        if (!IsReusedCopy) effectsControllers = new(EffectsControllersAhead);
    }

    protected static AbstractTile? OwnerFrom(object[] initParameters) =>
        initParameters.Length > 0 ? initParameters[0] as AbstractTile : null;

    /// <summary>
    /// Shows the appear particles at the renderer under the owner's model (or the sprite's object) for 5 seconds, from
    /// the scene's effect pools; <paramref name="holder"/> is told when they go.
    /// </summary>
    protected SceneObject SpawnAppearParticles(ObjectTemplate template, IEffectHolder holder)
    {
        var parent = ownerTile?.tileModelTransform ?? spriteRenderer?.Transform ?? Transform;
        return EffectPools.Spawn(template, parent, Transform.Position, Transform.Rotation, 5f, holder);
    }
}

/// <summary>The plain renderers: sprite renderers whose initialisation does nothing; they fade in as every sprite renderer does.</summary>
public class NormalRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters) { }
}

/// <summary>The plain renderer of the generic family's colour bombs.</summary>
public class ColorBombRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters) { }
}

/// <summary>The plain renderer of the generic family's crystal bombs.</summary>
public class CrystalBombRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters) { }
}

/// <summary>The plain renderer of the generic family's other special tiles (bombs, time bombs).</summary>
public class TriggerRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters) { }
}

namespace QuorCasual.Game.Match3Engine.Tiles.Renderers
{
    /// <summary>The game's normal tile renderer: appear particles, then a fade over seven eighths of the appear time.</summary>
    public class QuorNormalRenderer : TileSpriteRenderer, IEffectHolder
    {
        public ObjectTemplate? appearParticlesPrefab;
        public SceneObject? appearParticles;
        public SceneObject? travelParticles;
        [KeptOnReuse] public MeshRenderer[]? meshRenderers;

        public override void Init(object[] initParameters)
        {
            ownerTile = OwnerFrom(initParameters);
            InitEffectsControllers();
            if (!hasAppearEffect) return;
            // A renderer brought back has its tree as built (nothing else is under it yet): the same renderers as in its
            // last life, kept in that array.
            if (!IsBroughtBack || meshRenderers == null)
            {
                var found = GenericListPool<MeshRenderer>.GetList();
                SceneObject.GetAllInChildren(found, true);
                if (!SameRenderers(found, meshRenderers)) meshRenderers = found.ToArray();
                GenericListPool<MeshRenderer>.RecycleList(found);
            }
            foreach (var m in meshRenderers) m.Enabled = false;
        }

        private static bool SameRenderers(List<MeshRenderer> found, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] MeshRenderer[]? kept)
        {
            if (kept == null || kept.Length != found.Count) return false;
            for (var i = 0; i < kept.Length; i++)
                if (!ReferenceEquals(kept[i], found[i])) return false;
            return true;
        }

        void IEffectHolder.EffectGone(SceneObject effect)
        {
            if (ReferenceEquals(appearParticles, effect)) appearParticles = null;
        }

        public override void ExecuteAppearEffect()
        {
            if (appearParticlesPrefab != null)
            {
                appearParticles = SpawnAppearParticles(appearParticlesPrefab, this);
                SetParticlesActive(true);
                if (spriteRenderer != null) FadeIn(appearTime * 0.875f, 0f);
            }
            else
            {
                base.ExecuteAppearEffect();
                Debug.Log("Missing normal tile appear prefab, doing default entry effect", this, Debug.Priority.Low);
            }
            if (meshRenderers != null)
                foreach (var m in meshRenderers)
                    if (m.IsAlive()) m.Enabled = true;
        }
    }

    /// <summary>
    /// The renderer of the special (trigger) tiles: its appear particles come at once and the sprite fades in over seven
    /// eighths of the appear time after the first eighth; without an appear template it does not appear at all.
    /// </summary>
    public class QuorTriggerRenderer : TileSpriteRenderer, IEffectHolder
    {
        public const string MISSING_APPEAR = "Missing normal tile appear prefab, canceled entry effect";

        public ObjectTemplate? appearParticlesPrefab;
        public SceneObject? appearParticles;

        public override void Init(object[] initParameters)
        {
            ownerTile = OwnerFrom(initParameters);
            InitEffectsControllers();
        }

        void IEffectHolder.EffectGone(SceneObject effect)
        {
            if (ReferenceEquals(appearParticles, effect)) appearParticles = null;
        }

        public override void ExecuteAppearEffect()
        {
            if (appearParticlesPrefab == null)
            {
                Debug.LogError(MISSING_APPEAR);
                return;
            }
            appearParticles = SpawnAppearParticles(appearParticlesPrefab, this);
            SetParticlesActive(true);
            if (spriteRenderer != null) FadeIn(appearTime * 0.875f, appearTime * 0.125f);
        }
    }

    /// <summary>
    /// A tile drawn by meshes under <see cref="root"/> with an animator instead of a sprite: it appears by switching the
    /// meshes' root and the animator on. Its creation hides and raises nothing, and its owner comes only from
    /// <see cref="Init"/>; with an appear effect it waits for the board's appear hold like the sprite renderers.
    /// </summary>
    public class WithAnimatorAndMeshesRenderer : TileSpriteRenderer
    {
        public Quor.Engine.Animation.Animator? animator;
        public SceneObject? root;

        public override void Init(object[] initParameters)
        {
            ownerTile = OwnerFrom(initParameters);
            InitEffectsControllers();
        }

        public override void Reset() { }

        protected override void OnCreate() { }

        protected override void OnStart()
        {
            if (hasAppearEffect && BoardHoldsAppear) DelayedExecuteAppearEffect();
            else ExecuteAppearEffect();
        }

        public override void ExecuteAppearEffect()
        {
            if (root.IsAlive()) root.SetActive(true);
            if (animator.IsAlive()) animator.Enabled = true;
        }
    }
}
