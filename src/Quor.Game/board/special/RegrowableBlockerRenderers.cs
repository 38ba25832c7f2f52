using System.Collections;
using System.Globalization;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Utils;
using Core.Pools.JevvoPool;
using TamblinGames.Core.Utils;

/// <summary>
/// What the regrowable looks share: a regrowable top part worn first (sand or fire) over rocks that only wear down.
/// The owner is a <see cref="MetalBlockerTile"/> whose parameters give the total layers (0), the rock count (2) and
/// itself (3). One move before a regrowth the renderer shows warning particles; a regrown top that is full again fades
/// in over a second through the overlay's "_Alpha" before the real picture takes over.
/// </summary>
public abstract class RegrowableBlockerRenderer : AbstractBlockerRenderer, IEffectHolder
{
    public const float PARTICLE_LIFE = 3f;

    public Sprite?[] nonRegenSprites = Array.Empty<Sprite?>();
    public SpriteRenderer?[] nonRegenSpriteRenderers = Array.Empty<SpriteRenderer?>();
    public ObjectTemplate? regenHitParticle;
    public ObjectTemplate? nonRegenHitParticle;
    public ObjectTemplate? regenParticle;
    public ObjectTemplate? readyToRegenParticle;
    public ObjectTemplate? destroyEffectParticle;
    public float topLayerRegenAnimTime = 0.2f;
    public SpriteRenderer? topLayerAppearRenderer;
    public int layersRegen;
    public int layersNonRegen;
    public int totalLayers;
    public SceneObject? preRegenPart;

    private bool listening;
    // Made with the look, so leaving the announcements makes no delegate.
    private readonly Action<BlockerTile> oneTurnToRegen;

    protected RegrowableBlockerRenderer() => oneTurnToRegen = HandleOnBlockerIsOneTurnToRegen;

    /// <summary>False while the board still holds the tiles' appear effect (only with an appear effect).</summary>
    protected bool appeared = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!hasAppearEffect) return;
        appeared = false;
        foreach (var rock in nonRegenSpriteRenderers)
            if (rock != null) rock.Color = rock.Color.WithAlpha(0f);
    }

    /// <summary>The top part fades in as the base does; the rocks fade with it and a fire look is switched on.</summary>
    public override void ExecuteAppearEffect()
    {
        base.ExecuteAppearEffect();
        appeared = true;
        foreach (var rock in nonRegenSpriteRenderers)
        {
            if (rock != null) FadeIn(rock, appearTime);
        }
        if (layersRegen >= 1) ShowTop();
    }

    /// <summary>The number of top layers the look can show; the top-layer animation plays when a regrowth fills it.</summary>
    protected abstract int TopLayerCount { get; }

    /// <summary>Shows the top part for <see cref="layersRegen"/> (at least 1).</summary>
    protected abstract void ShowTop();

    /// <summary>The sound of a hit on a rock or on the top part.</summary>
    protected abstract string HitAudioEvent(bool rock);

    public override void Init(object[] initParameters)
    {
        totalLayers = LayersFrom(initParameters);
        layersNonRegen = initParameters.Length > 2 && initParameters[2] is int rocks ? rocks : 0;
        if (initParameters.Length > 3) ownerTile = initParameters[3] as AbstractTile;
        preRegenPart = null;
        layersRegen = totalLayers - layersNonRegen;
        if (totalLayers < layersNonRegen) layersNonRegen = totalLayers;
        PickRockLooks();
        for (var i = nonRegenSpriteRenderers.Length - 1; i >= 0; i--)
        {
            var rock = nonRegenSpriteRenderers[i];
            if (i >= layersNonRegen && rock != null && rock.SceneObject.ActiveSelf) rock.SceneObject.SetActive(false);
        }
        SetGraphicToShow();
        ReserveParticles();
        if (listening) return;
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen += oneTurnToRegen;
        listening = true;
    }

    /// <summary>Each rock takes one of its two looks (entries i and i + 3) at random.</summary>
    protected virtual void PickRockLooks()
    {
        for (var i = 0; i < nonRegenSpriteRenderers.Length; i++)
        {
            var rock = nonRegenSpriteRenderers[i];
            if (rock == null) continue;
            var index = SharedRandom.Range(0, 10000) % 2 == 1 ? i + 3 : i;
            if (index < nonRegenSprites.Length) rock.Sprite = nonRegenSprites[index];
        }
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen -= oneTurnToRegen;
        listening = false;
    }

    /// <summary>The top part when there is one; else the top picture goes first, then the rocks beyond the count.</summary>
    public void SetGraphicToShow()
    {
        if (layersRegen >= 1)
        {
            ShowTop();
            return;
        }
        if (spriteRenderer != null && spriteRenderer.Enabled)
        {
            HideTop();
            return;
        }
        for (var i = nonRegenSpriteRenderers.Length - 1; i >= 0; i--)
        {
            var rock = nonRegenSpriteRenderers[i];
            if (i >= layersNonRegen && rock != null && rock.SceneObject.ActiveSelf) rock.SceneObject.SetActive(false);
        }
    }

    protected virtual void HideTop()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
    }

    public override void HitBlocker()
    {
        var rock = layersRegen < 1;
        if (rock)
        {
            LaunchHitParticle(true);
            layersNonRegen -= 1;
            if (layersNonRegen == 0) LaunchParticle(destroyEffectParticle);
        }
        else
        {
            LaunchHitParticle(false);
            layersRegen -= 1;
        }
        AudioEventsBroadcaster.SendAudioEvent(HitAudioEvent(rock), EventOption.PLAY, null);
        if (layersRegen + layersNonRegen > 0) SetGraphicToShow();
        StopWarning();
        AfterHit();
    }

    protected virtual void LaunchHitParticle(bool rock) => LaunchParticle(rock ? nonRegenHitParticle : regenHitParticle);

    protected virtual void AfterHit() { }

    /// <summary>A copy of the template under the board's effects at the renderer's position, gone after three seconds.</summary>
    protected SceneObject? LaunchParticle(ObjectTemplate? template)
    {
        if (template == null) return null;
        var obj = EffectPools.Spawn(template, BoardEngineLinks.Manager?.fxPool, Transform.Position, Transform.Rotation, PARTICLE_LIFE, null);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Copies of each hit particle held ahead for every blocker of a kind on the board: hits come faster than a burst's three seconds.</summary>
    public const int HIT_PARTICLES_PER_BLOCKER = 2;

    /// <summary>
    /// Makes ahead in the scene's effect pools, as the blockers of the board are set up, the copies of the look's
    /// particles that all the blockers of its kind (the owner's type) show at once: <see cref="HIT_PARTICLES_PER_BLOCKER"/>
    /// of each hit particle and of the warning (one may fade while the next shows), one destroy burst and one regrowth
    /// each. Blockers made later in play find them ready unless the board holds more of them than ever.
    /// </summary>
    private void ReserveParticles()
    {
        if (EffectPools.Instance is not { } pools || ownerTile == null) return;
        var blockers = 0;
        var tiles = AbstractTile.allInstantiatedTiles;
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i].IsAlive() && tiles[i].tileType == ownerTile.tileType) blockers++;
        Reserve(pools, regenHitParticle, HIT_PARTICLES_PER_BLOCKER * blockers);
        Reserve(pools, nonRegenHitParticle, HIT_PARTICLES_PER_BLOCKER * blockers);
        Reserve(pools, readyToRegenParticle, HIT_PARTICLES_PER_BLOCKER * blockers);
        Reserve(pools, destroyEffectParticle, blockers);
        Reserve(pools, regenParticle, blockers);
    }

    private static void Reserve(EffectPools pools, ObjectTemplate? template, int count)
    {
        if (template != null) pools.Reserve(template, count);
    }

    void IEffectHolder.EffectGone(SceneObject effect)
    {
        if (ReferenceEquals(preRegenPart, effect)) preRegenPart = null;
    }

    /// <summary>The warning for a top part that exists and is not full.</summary>
    public override void OneTurnFromRegenerating()
    {
        if (layersRegen > 0 && layersRegen + layersNonRegen < totalLayers) StartWarning();
    }

    public void HandleOnBlockerIsOneTurnToRegen(BlockerTile blocker)
    {
        if (ReferenceEquals(blocker, ownerTile)) StartWarning();
    }

    protected void StartWarning()
    {
        if (preRegenPart.IsAlive()) return;
        preRegenPart = LaunchWarning();
    }

    private SceneObject? LaunchWarning()
    {
        if (readyToRegenParticle == null) return null;
        var obj = EffectPools.Spawn(readyToRegenParticle, BoardEngineLinks.Manager?.fxPool, Transform.Position, Transform.Rotation, float.PositiveInfinity, this);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>The warning stops emitting (its motes out live on) and is gone three seconds later.</summary>
    protected void StopWarning()
    {
        if (!preRegenPart.IsAlive())
        {
            preRegenPart = null;
            return;
        }
        var warning = preRegenPart!;
        preRegenPart = null;
        StopEmitting(warning);
        EffectPools.ShowFor(warning, PARTICLE_LIFE);
    }

    /// <summary>Every particle system of the object and under it stops emitting; the particles out live on.</summary>
    private static void StopEmitting(SceneObject effect)
    {
        if (effect.Get<ParticleSystem>() is { } root) root.Stop(withChildren: true);
        else
            foreach (var ps in effect.GetAllInChildren<ParticleSystem>(true)) ps.Stop(withChildren: false);
    }

    public bool IsWarning => preRegenPart.IsAlive();

    /// <summary>A top part that is gone does not regrow.</summary>
    public override void RegenBlocker()
    {
        if (layersRegen <= 0) return;
        layersRegen += 1;
        LaunchParticle(regenParticle);
        OnRegrown();
        if (layersRegen == TopLayerCount) RunRoutine(TopLayerFade.For(this));
        else SetGraphicToShow();
        StopWarning();
    }

    protected virtual void OnRegrown() { }

    /// <summary>Makes the steps of <paramref name="count"/> top-layer fades ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveTopLayerFades(int count) => TopLayerFade.Reserve(count);

    // Hand-written steps: a regrown blocker's top layer, on the per-move path of play that must not allocate.
    /// <summary>The overlay fades the new top layer in over one second; the real picture follows after the hold.</summary>
    private sealed class TopLayerFade : PooledSteps<TopLayerFade, RegrowableBlockerRenderer>
    {
        private float start;
        private bool holding;

        protected override bool Step()
        {
            var renderer = Owner;
            if (StepIndex == 0)
            {
                start = GameTime.FixedTime;
                holding = false;
            }
            if (!holding)
            {
                var value = Math.Clamp(GameTime.FixedTime - start, 0f, 1f);
                renderer.SetOverlay(value);
                if (value < 1f) return true;
                holding = true;
                WaitSeconds(renderer.topLayerRegenAnimTime);
                return true;
            }
            if (!Waited) return true;
            renderer.ShowTop();
            renderer.SetOverlay(0f);
            return false;
        }
    }

    private void SetOverlay(float alpha)
    {
        if (topLayerAppearRenderer == null) return;
        topLayerAppearRenderer.Material?.SetFloat("_Alpha", alpha);
        topLayerAppearRenderer.Color = topLayerAppearRenderer.Color.WithAlpha(alpha);
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        layersRegen = newLayers;
        SetGraphicToShow();
        StopWarning();
    }
}

/// <summary>The sand look: a sand sprite per top layer count over the rocks.</summary>
public class QuickSandRenderer : RegrowableBlockerRenderer
{
    public const string QUICKSAND_KEY = "tiles/{0}/quicksand";

    public Sprite?[] sandSprites = Array.Empty<Sprite?>();
    public string removeAudioEvent = "Quicksand_Remove";

    protected override int TopLayerCount => sandSprites.Length;

    protected override void ShowTop()
    {
        if (spriteRenderer == null || sandSprites.Length == 0) return;
        spriteRenderer.Enabled = true;
        spriteRenderer.Sprite = sandSprites[Math.Clamp(layersRegen - 1, 0, sandSprites.Length - 1)];
    }

    protected override string HitAudioEvent(bool rock) => removeAudioEvent;
}

/// <summary>The sand look with one hit particle per layer position, bottom first, used for both parts.</summary>
public class QuickSandRendererByLayers : QuickSandRenderer
{
    public int currentHitParticle;
    public List<ObjectTemplate?> hitParticles = new();

    public override void Init(object[] initParameters)
    {
        base.Init(initParameters);
        currentHitParticle = totalLayers - 1;
    }

    protected override void LaunchHitParticle(bool rock)
    {
        currentHitParticle = Math.Min(currentHitParticle, hitParticles.Count - 1);
        if (currentHitParticle >= 0 && currentHitParticle < hitParticles.Count) LaunchParticle(hitParticles[currentHitParticle]);
    }

    protected override void AfterHit() => currentHitParticle = Math.Max(0, currentHitParticle - 1);

    public override void RegenBlocker()
    {
        base.RegenBlocker();
        currentHitParticle += 1;
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        base.SilentChangeOfLayers(newLayers);
        currentHitParticle = newLayers - 1;
    }
}

/// <summary>
/// The fire look: a low fire for one top layer and a high one for two, copies of templates drawn from the two lists;
/// particles may be replaced from the chapter's quicksand bundle. A hit on a top part that is not full shows the
/// warning again at once.
/// </summary>
public class QuorGrowerRegenerableRenderer : RegrowableBlockerRenderer
{
    public ObjectTemplate?[] HI_Prefabs = Array.Empty<ObjectTemplate?>();
    public ObjectTemplate?[] LOW_Prefabs = Array.Empty<ObjectTemplate?>();
    public SceneObject?[] regenPrefabs = Array.Empty<SceneObject?>();
    public string rockHitAudioEvent = "Board_Effect_RemoveRock_Quicksand";
    public string sandHitAudioEvent = "Board_Effect_RemoveSand_Quicksand";
    public string bundlePath = QuickSandRenderer.QUICKSAND_KEY;
    public string growAudioEvent = string.Empty;
    public List<SceneObject> regenGOs = new();
    public SceneObject? currentGO;

    protected override int TopLayerCount => regenPrefabs.Length;

    public override void Init(object[] initParameters)
    {
        StartRoutine(ReloadParticles());
        base.Init(initParameters);
    }

    /// <summary>Rocks whose alternative look is missing keep their picture, and the gap is logged.</summary>
    protected override void PickRockLooks()
    {
        for (var i = 0; i < nonRegenSpriteRenderers.Length; i++)
        {
            var rock = nonRegenSpriteRenderers[i];
            if (rock == null) continue;
            if (SharedRandom.Range(0, 10000) % 2 == 0)
            {
                if (i < nonRegenSprites.Length) rock.Sprite = nonRegenSprites[i];
                continue;
            }
            if (i + 3 < nonRegenSprites.Length && nonRegenSprites[i + 3] != null) rock.Sprite = nonRegenSprites[i + 3];
            else Debug.LogError("COULD NOT UPDATE nonRegenSpriteRenderers[" + i + "].sprite");
        }
        MakeFires();
    }

    private void MakeFires()
    {
        foreach (var go in regenGOs)
            if (go.IsAlive()) go.Destroy();
        regenGOs.Clear();
        regenPrefabs = new SceneObject?[2];
        regenPrefabs[0] = MakeFire(LOW_Prefabs);
        regenPrefabs[1] = MakeFire(HI_Prefabs);
        foreach (var fire in regenPrefabs)
            if (fire != null) regenGOs.Add(fire);
    }

    private SceneObject? MakeFire(ObjectTemplate?[] templates)
    {
        if (templates.Length == 0) return null;
        var template = templates[SharedRandom.Range(0, templates.Length)];
        if (template == null) return null;
        var fire = World.Current.Instantiate(template, Transform);
        fire.SetActive(false);
        return fire;
    }

    /// <summary>The fire for the owner's layer count.</summary>
    protected override void ShowTop()
    {
        if (regenGOs.Count == 0 || !appeared) return;
        var count = ownerTile is MetalBlockerTile owner ? owner.NumLayers : layersRegen;
        var low = regenPrefabs.Length > 0 ? regenPrefabs[0] : null;
        var high = regenPrefabs.Length > 1 ? regenPrefabs[1] : null;
        currentGO = count == 1 ? low : count == 2 ? high : currentGO;
        low?.SetActive(count == 1);
        high?.SetActive(count == 2);
    }

    protected override void HideTop()
    {
        base.HideTop();
        foreach (var fire in regenGOs)
            if (fire.IsAlive()) fire.SetActive(false);
    }

    protected override string HitAudioEvent(bool rock) => rock ? rockHitAudioEvent : sandHitAudioEvent;

    protected override void AfterHit()
    {
        SetGraphicToShow();
        OneTurnFromRegenerating();
    }

    public override void OneTurnFromRegenerating()
    {
        if (readyToRegenParticle != null) base.OneTurnFromRegenerating();
    }

    protected override void OnRegrown() => AudioEventsBroadcaster.SendAudioEvent(growAudioEvent, EventOption.PLAY, null);

    /// <summary>The particle templates are replaced by the chapter bundle's objects of the same names, unless kept out of bundles.</summary>
    private IEnumerator ReloadParticles()
    {
        var bundle = string.Format(CultureInfo.InvariantCulture, bundlePath, SaveGame.QuorMemoryCard.CurrentMap.ToLowerInvariant());
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle)) yield break;
        if (!HalvaneUtils.IsInstanceValid) yield break;
        var utils = HalvaneUtils.Instance!;
        if (regenParticle != null) yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, regenParticle.Name, t => { if (t != null) regenParticle = t; });
        if (regenHitParticle != null) yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, regenHitParticle.Name, t => { if (t != null) regenHitParticle = t; });
        if (nonRegenHitParticle != null) yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, nonRegenHitParticle.Name, t => { if (t != null) nonRegenHitParticle = t; });
        if (readyToRegenParticle != null) yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, readyToRegenParticle.Name, t => { if (t != null) readyToRegenParticle = t; });
        if (destroyEffectParticle != null) yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, destroyEffectParticle.Name, t => { if (t != null) destroyEffectParticle = t; });
    }
}
