using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// The layered blocker whose renderer hears every hit and regrowth. It hands its renderer the layer count, the
/// floor settings and itself once its graphics exist; the regrowable sand, rock and fire looks read the same list.
/// </summary>
public class MetalBlockerTile : BlockerTile
{
    // The renderer's parameters, filled at each start: a blocker thrown or spread in play comes back for later ones.
    private readonly object?[] rendererParameters = new object?[4];

    public override void InitComponent()
    {
        base.InitComponent();
        RunRoutine(WaitThen.For(this, static b => b.tileGraphicController is { AreGraphicsLoaded: true }, static b => b.InitRenderer()));
    }

    /// <summary>Hands the renderer the layer count, the regrowth floor settings and the tile, once its graphics exist.</summary>
    private void InitRenderer()
    {
        var renderer = tileGraphicController!.GetRendererComponent();
        if (renderer == null) return;
        renderer.Transform.LocalRotation = Quaternion.Identity;
        rendererParameters[0] = Boxed(NumLayers);
        rendererParameters[1] = Boxed(canStopRegen);
        rendererParameters[2] = Boxed(finishRegenAt);
        rendererParameters[3] = this;
        renderer.Init(rendererParameters!);
    }

    public override void HittingTile()
    {
        base.HittingTile();
        (tileGraphicController?.GetRendererComponent() as AbstractBlockerRenderer)?.HitBlocker();
    }

    /// <summary>A layer that regrew before the renderer exists is shown once it does.</summary>
    public override void RegenTile()
    {
        base.RegenTile();
        if (!isRegenerating) return;
        RunRoutine(WaitThen.For<MetalBlockerTile>(this, static b => b.tileGraphicController?.GetRendererComponent() != null, static b =>
        {
            (b.tileGraphicController!.GetRendererComponent() as AbstractBlockerRenderer)?.RegenBlocker();
            b.isRegenerating = false;
        }));
    }

    /// <summary>
    /// Makes the steps of <paramref name="count"/> regrowths, or starts of blockers, waiting for their renderer ahead
    /// (see <see cref="PooledSteps{T, TOwner}.Reserve"/>); a start waits a frame at the most.
    /// </summary>
    public static void ReserveRegrowths(int count) => WaitThen<MetalBlockerTile, object?>.Reserve(count);
}

/// <summary>
/// The metal look: a stack of plate objects, bottom first, of which the first <see cref="layers"/> show (the bottom
/// plate always stays); hit particles on a lost plate, destroy particles when the last one goes.
/// </summary>
public class MetalBlockerRenderer : AbstractBlockerRenderer
{
    public List<SceneObject> texLayerGraphics = new();
    public List<MultipleLayerSprites> multipleLayerSprites = new();
    public SceneObject? hitParticles;
    public SceneObject? destroyParticles;
    public int layers;
    public List<SpriteRenderer> allRelevantSpriteRenderers = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        allRelevantSpriteRenderers.Clear();
        foreach (var plate in texLayerGraphics)
        {
            var sprite = plate.Get<SpriteRenderer>();
            if (sprite == null) continue;
            allRelevantSpriteRenderers.Add(sprite);
            if (hasAppearEffect) sprite.Color = sprite.Color.WithAlpha(0f);
        }
    }

    public override void Init(object[] initParameters)
    {
        layers = LayersFrom(initParameters);
        if (initParameters.Length > 3) ownerTile = initParameters[3] as AbstractTile;
        MixSprites();
        InitGraphicToShow();
    }

    /// <summary>Each plate draws its own set, so one blocker's plates may mix sprites of different sets.</summary>
    private void MixSprites()
    {
        if (multipleLayerSprites.Count == 0) return;
        for (var i = 0; i < allRelevantSpriteRenderers.Count; i++)
        {
            var set = multipleLayerSprites[SharedRandom.Range(0, multipleLayerSprites.Count)];
            if (i < set.layerSprites.Count) allRelevantSpriteRenderers[i].Sprite = set.layerSprites[i];
        }
    }

    public void InitGraphicToShow() => SetGraphicToShow();

    public void SetGraphicToShow()
    {
        for (var i = 0; i < texLayerGraphics.Count; i++)
        {
            var plate = texLayerGraphics[i];
            if (i < layers && !plate.ActiveSelf) plate.SetActive(true);
            else if (i >= layers && plate.ActiveSelf && i != 0) plate.SetActive(false);
        }
    }

    public override void ExecuteAppearEffect()
    {
        foreach (var sprite in allRelevantSpriteRenderers) FadeIn(sprite, appearTime);
    }

    public override void HitBlocker()
    {
        layers -= 1;
        if (layers < 1)
        {
            DestroyEffect();
            return;
        }
        LoseLayerEffect();
    }

    public void LoseLayerEffect()
    {
        if (SceneObject.ActiveInHierarchy && Enabled && hitParticles != null) LaunchParticles(hitParticles, false);
        SetGraphicToShow();
    }

    public void WinLayerEffect() => SetGraphicToShow();

    public void DestroyEffect()
    {
        if (destroyParticles != null && SceneObject.ActiveInHierarchy) LaunchParticles(destroyParticles, true);
    }

    /// <summary>Plays a particle object for its duration; a detached one moves to the board's effects and is gone after twice that.</summary>
    private void LaunchParticles(SceneObject particles, bool detach)
    {
        var system = particles.Get<ParticleSystem>();
        var duration = system?.Duration ?? 1f;
        if (detach)
        {
            var fx = BoardEngineLinks.Manager?.fxPool;
            var position = Transform.Position;
            if (fx != null) particles.Transform.SetParent(fx, true);
            particles.Transform.Position = position;
            particles.Destroy(duration * 2f);
        }
        var local = particles.Transform.LocalPosition;
        particles.Transform.LocalPosition = new Vector3(local.X, local.Y, local.Z - 5f);
        particles.SetActive(true);
        system?.Play();
        RunRoutine(WaitThen.Call(this, particles, hideParticles).AfterSeconds(duration));
    }

    // Made with the renderer rather than at the first plate lost, which is in play.
    private readonly Action<MetalBlockerRenderer, SceneObject> hideParticles = static (_, particles) =>
    {
        if (particles.IsAlive()) particles.SetActive(false);
    };

    /// <summary>Makes the particles' waits of <paramref name="count"/> plates lost at once ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveParticleWaits(int count) => WaitThen<MetalBlockerRenderer, SceneObject>.Reserve(count);

    public override void RegenBlocker()
    {
        layers += 1;
        SetGraphicToShow();
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        layers = newLayers;
        SetGraphicToShow();
    }
}

/// <summary>One set of alternative sprites for a layered look, one sprite per layer, bottom first.</summary>
public class MultipleLayerSprites
{
    public List<Sprite> layerSprites = new();
}
