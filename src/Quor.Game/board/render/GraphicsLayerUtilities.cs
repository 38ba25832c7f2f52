using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// Moves the graphics of one object to another render layer (the object layer that decides which camera draws
/// it) and back. The elements and their layers are remembered at construction, index-aligned, so elements
/// destroyed since are skipped and the others go back to their own layers.
/// </summary>
public class GameObjectGraphicsLayerMover
{
    public readonly SceneObject obj;
    public readonly List<SpriteRenderer> sprs;
    public readonly List<MeshRenderer> meshes;
    public readonly List<ParticleSystem> parts;
    public readonly List<string> originalSpritesLayers = new();
    public readonly List<string> originalMeshesLayers = new();
    public readonly List<string> originalParticlesLayers = new();

    public GameObjectGraphicsLayerMover(SceneObject obj)
    {
        this.obj = obj;
        sprs = obj.GetAllInChildren<SpriteRenderer>(true);
        meshes = obj.GetAllInChildren<MeshRenderer>(true);
        parts = obj.GetAllInChildren<ParticleSystem>(true);
        foreach (var s in sprs) originalSpritesLayers.Add(Layers.LayerToName(s.SceneObject.Layer));
        foreach (var m in meshes) originalMeshesLayers.Add(Layers.LayerToName(m.SceneObject.Layer));
        foreach (var p in parts) originalParticlesLayers.Add(Layers.LayerToName(p.SceneObject.Layer));
    }

    public void ChangeLayers(string layer)
    {
        ChangeLayerOnSprites(layer);
        ChangeLayerOnMeshes(layer);
        ChangeLayerOnParticles(layer);
    }

    public void ChangeLayerOnSprites(string layer) => Move(sprs, layer);

    /// <summary>Mesh renderers (the engine has no separate skinned meshes).</summary>
    public void ChangeLayerOnMeshes(string layer) => Move(meshes, layer);

    public void ChangeLayerOnParticles(string layer) => Move(parts, layer);

    public void ResetLayers()
    {
        Restore(sprs, originalSpritesLayers);
        Restore(meshes, originalMeshesLayers);
        Restore(parts, originalParticlesLayers);
    }

    private static void Move<T>(List<T> list, string layer) where T : Component
    {
        var index = Layers.NameToLayer(layer);
        if (index < 0) return;
        foreach (var r in list)
            if (r.IsAlive()) r.SceneObject.Layer = index;
    }

    private static void Restore<T>(List<T> list, List<string> layers) where T : Component
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive()) continue;
            var index = Layers.NameToLayer(layers[i]);
            if (index >= 0) list[i].SceneObject.Layer = index;
        }
    }
}

/// <summary>Two particle objects shown and hidden together, one on each side of a picture.</summary>
public sealed class DoubleParticle
{
    public SceneObject? particleLeft;
    public SceneObject? particleRight;

    public DoubleParticle() { }

    public DoubleParticle(SceneObject? left, SceneObject? right)
    {
        particleLeft = left;
        particleRight = right;
    }

    public void SetActive(bool active)
    {
        if (particleLeft.IsAlive()) particleLeft!.SetActive(active);
        if (particleRight.IsAlive()) particleRight!.SetActive(active);
    }
}

/// <summary>The glow and the shine of one drop-tile look, shown and hidden together.</summary>
public sealed class DoubleParticles
{
    public SceneObject? partGlow;
    public SceneObject? effectShine;

    public DoubleParticles() { }

    public DoubleParticles(SceneObject? glow, SceneObject? shine)
    {
        partGlow = glow;
        effectShine = shine;
    }

    public void SetActive() => Show(true);

    public void SetInactive() => Show(false);

    private void Show(bool active)
    {
        if (partGlow.IsAlive()) partGlow!.SetActive(active);
        if (effectShine.IsAlive()) effectShine!.SetActive(active);
    }
}

/// <summary>Puts the trail renderer of its object among the tiles' particles, at its sorting order, when the object starts.</summary>
public class TrailRendererForceSortingLayer : Component
{
    public int sortingOrder;

    protected override void OnStart()
    {
        if (Get<TrailRenderer>() is not { } trail) return;
        trail.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        trail.SortingOrder = sortingOrder;
    }
}
