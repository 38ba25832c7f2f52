using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.Audio;

/// <summary>
/// The metal gem cage's look: one object per layer count (bars, straps, armoured corners), shown from the bottom up
/// or one at a time; idle motes while the cage stands, a break burst on every lost layer, and its sounds.
/// </summary>
public class MetalGemBlockerRenderer : AbstractBlockerRenderer
{
    public SceneObject?[] renderersArray = Array.Empty<SceneObject?>();
    public bool swapsRenderers;
    public bool useDestroyEffectOnLoseLayer;
    public SceneObject? particleIdle;
    public SceneObject? particleBreak;
    public ObjectTemplate?[] multiParticleBreak = Array.Empty<ObjectTemplate?>();
    public int layers;
    public string hit_AudioEvent = "";
    public string destroy_AudioEvent = "";
    public string regen_AudioEvent = "";

    /// <summary>The layer objects start invisible when the cage fades in; the single-sprite set-up does not apply.</summary>
    protected override void OnCreate()
    {
        if (appearTime > maxAppearTime) maxAppearTime = appearTime;
        if (!hasAppearEffect) return;
        foreach (var obj in renderersArray)
            if (LayerSprite(obj) is { } sprite) sprite.Color = sprite.Color.WithAlpha(0f);
    }

    private static SpriteRenderer? LayerSprite(SceneObject? layer) => layer.IsAlive() ? layer!.Get<SpriteRenderer>() : null;

    /// <summary>Parameters: the layer count, then the cage tile.</summary>
    public override void Init(object[] initParameters)
    {
        layers = LayersFrom(initParameters);
        if (initParameters.Length > 1) ownerTile = initParameters[1] as AbstractTile;
        ShowLayers();
    }

    public void ShowLayers()
    {
        for (var i = 0; i < renderersArray.Length; i++)
        {
            var obj = renderersArray[i];
            if (!obj.IsAlive()) continue;
            obj!.SetActive(swapsRenderers ? layers == i + 1 : i < layers);
        }
    }

    public override void ExecuteAppearEffect()
    {
        base.ExecuteAppearEffect();
        if (particleIdle.IsAlive())
        {
            particleIdle!.SetActive(true);
            particleIdle.Get<ParticleSystem>()?.Play();
        }
        foreach (var obj in renderersArray)
            if (LayerSprite(obj) is { } sprite) FadeIn(sprite, appearTime);
    }

    public override void HitBlocker()
    {
        layers -= 1;
        ShowLayers();
        if (useDestroyEffectOnLoseLayer) DestroyEffect();
        DestroyEffect();
        var sound = layers >= 1 ? hit_AudioEvent : string.IsNullOrEmpty(destroy_AudioEvent) ? hit_AudioEvent : destroy_AudioEvent;
        if (!string.IsNullOrEmpty(sound)) AudioEventsBroadcaster.SendAudioEvent(sound, EventOption.PLAY, null);
    }

    public override void RegenBlocker()
    {
        layers += 1;
        ShowLayers();
        if (!string.IsNullOrEmpty(regen_AudioEvent)) AudioEventsBroadcaster.SendAudioEvent(regen_AudioEvent, EventOption.PLAY, null);
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        layers = newLayers;
        ShowLayers();
    }

    public void WinLayerEffect() => ShowLayers();

    public void LoseLayerEffect()
    {
        ShowLayers();
        if (useDestroyEffectOnLoseLayer) DestroyEffect();
    }

    /// <summary>The break burst at the cage: the one reused object, or a copy of the template for the layers left (gone after 3 s).</summary>
    public virtual void DestroyEffect()
    {
        var fx = BoardEngineLinks.Manager?.fxPool;
        if (particleBreak.IsAlive())
        {
            if (fx != null) particleBreak!.Transform.SetParent(fx, true);
            particleBreak!.Transform.Position = Transform.Position;
            particleBreak.SetActive(true);
            particleBreak.Get<ParticleSystem>()?.Play();
            return;
        }
        if (layers < 0 || layers >= multiParticleBreak.Length || multiParticleBreak[layers] is not { } template) return;
        var copy = World.Current.Instantiate(template, fx, Transform.Position, Quaternion.Identity);
        copy.Transform.LocalScale = Transform.LocalScale;
        copy.SetActive(true);
        copy.Get<ParticleSystem>()?.Play();
        copy.Destroy(3f);
    }
}
