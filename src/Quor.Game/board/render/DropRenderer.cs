using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The drop tile's look: one of its sprite options, drawn at random per tile, with the glow and shine of that
/// option (<see cref="effectOptions"/>, index-aligned with the sprites) switched on and the others off; with an
/// appear effect the switching waits until the sprite has faded in.
/// </summary>
public class DropRenderer : TileSpriteRenderer
{
    public List<Sprite?> spriteOptions = new();
    public List<DoubleParticles> effectOptions = new();
    public int randomIndex;

    public override void Init(object[] initParameters)
    {
        ownerTile = OwnerFrom(initParameters);
        InitEffectsControllers();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        PickSprite();
        if (!hasAppearEffect) ShowChosenEffect();
    }

    /// <summary>Chooses the variant and shows its sprite.</summary>
    public void PickSprite()
    {
        spriteRenderer ??= Get<SpriteRenderer>();
        if (spriteOptions.Count == 0) return;
        randomIndex = SharedRandom.Range(0, spriteOptions.Count);
        if (spriteRenderer != null) spriteRenderer.Sprite = spriteOptions[randomIndex];
    }

    /// <summary>The chosen variant's effect pair on, every other pair off; nothing when the variant has no pair.</summary>
    public void ShowChosenEffect()
    {
        if (randomIndex >= effectOptions.Count) return;
        for (var i = 0; i < effectOptions.Count; i++)
            if (i != randomIndex) effectOptions[i].SetInactive();
        effectOptions[randomIndex].SetActive();
    }

    public override void ExecuteAppearEffect()
    {
        if (spriteRenderer == null) return;
        FadeIn(appearTime, 0f).OnComplete(static r => ((DropRenderer)r).ShowChosenEffect(), this);
    }
}

/// <summary>
/// The game's drop look: its sprite options name pictures of the game atlas, and the particles named in
/// <see cref="particles"/> come from the chapter's dropper bundle, or from the built-in resources when the
/// configuration keeps that bundle out of the bundles; they are switched on once the sprite has faded in.
/// </summary>
public class QuorDropRenderer : DropRenderer
{
    public const string DROPPER_KEY = "tiles/{0}/dropper";

    public string[] particles = Array.Empty<string>();
    public SceneObject?[] particleArray = Array.Empty<SceneObject?>();

    // The dropper bundle still to wait for, when the renderer was made inactive (it waits once it starts).
    private string? bundleToWaitFor;

    protected override void OnCreate()
    {
        UpdateSprites();
        UpdateParticles();
        base.OnCreate();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (bundleToWaitFor is not { } bundle) return;
        bundleToWaitFor = null;
        StartRoutine(WaitForBundleParticles(bundle));
    }

    /// <summary>Each sprite option is replaced by the atlas picture of its name; one the atlas lacks stays as it is.</summary>
    public void UpdateSprites()
    {
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        if (atlas == null) return;
        for (var i = 0; i < spriteOptions.Count; i++)
            if (spriteOptions[i] is { } option && atlas.GetGameSpriteFromAtlas(option.Name) is { } found) spriteOptions[i] = found;
    }

    /// <summary>
    /// One slot per particle name, filled in order as each template is found: at once from the built-in resources
    /// when the configuration keeps the chapter's dropper bundle out of the bundles, else as the bundle delivers them;
    /// a template not found leaves its slot empty.
    /// </summary>
    public void UpdateParticles()
    {
        particleArray = new SceneObject?[particles.Length];
        var bundle = string.Format(CultureInfo.InvariantCulture, DROPPER_KEY, SaveGame.QuorMemoryCard.CurrentMap.ToLowerInvariant());
        var builtIn = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle);
        if (builtIn)
        {
            for (var i = 0; i < particles.Length; i++)
                if (ResourceLibrary.LoadTemplate(particles[i]) is { } template) particleArray[i] = Place(template);
        }
        else if (particles.Length > 0)
        {
            if (SceneObject.ActiveInHierarchy) StartRoutine(WaitForBundleParticles(bundle));
            else bundleToWaitFor = bundle;
        }
    }

    /// <summary>Asks the bundle for each name in turn, the next only once the previous one was delivered.</summary>
    private IEnumerator WaitForBundleParticles(string bundle)
    {
        if (!HalvaneUtils.IsInstanceValid || HalvaneUtils.Instance is not { } utils) yield break;
        var slots = particleArray;
        for (var i = 0; i < particles.Length; i++)
        {
            ObjectTemplate? delivered = null;
            yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, particles[i], t => delivered = t);
            if (delivered != null) slots[i] = Place(delivered);
        }
    }

    private SceneObject Place(ObjectTemplate template)
    {
        var particle = World.Current.Instantiate(template, Transform);
        particle.Transform.LocalPosition = Vector3.Zero;
        return particle;
    }

    public override void ExecuteAppearEffect()
    {
        if (spriteRenderer == null) return;
        FadeIn(appearTime, 0f).OnComplete(static r => ((QuorDropRenderer)r).ShowParticles(), this);
    }

    /// <summary>Every particle loaded so far on; empty slots are skipped.</summary>
    public void ShowParticles()
    {
        foreach (var particle in particleArray)
            if (particle.IsAlive()) particle!.SetActive(true);
    }
}
