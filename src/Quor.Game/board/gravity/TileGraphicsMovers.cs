using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// The renderers of one tile and one recorded name per renderer, kept for reuse: <see cref="Forget"/> lets go of the
/// tile and keeps the lists' room for the next tile recorded.
/// </summary>
public abstract class TileRenderersSnapshot
{
    public AbstractTile tile = null!;
    public readonly List<SpriteRenderer> sprs = new();
    public readonly List<MeshRenderer> meshes = new();
    public readonly List<ParticleSystem> parts = new();
    public readonly List<string> originalSpritesLayers = new();
    public readonly List<string> originalMeshesLayers = new();
    public readonly List<string> originalSkinnedMeshesLayers = new();
    public readonly List<string> originalParticlesLayers = new();

    protected TileRenderersSnapshot() { }

    /// <summary>Room for <paramref name="renderers"/> renderers of each kind.</summary>
    protected TileRenderersSnapshot(int renderers)
    {
        sprs.Capacity = meshes.Capacity = parts.Capacity = renderers;
        originalSpritesLayers.Capacity = originalMeshesLayers.Capacity = originalParticlesLayers.Capacity = renderers;
    }

    /// <summary>Forgets what was recorded before and collects the renderers of <paramref name="tile"/>, inactive ones too.</summary>
    protected void Collect(AbstractTile tile)
    {
        Forget();
        this.tile = tile;
        tile.SceneObject.GetAllInChildren(sprs, true);
        tile.SceneObject.GetAllInChildren(meshes, true);
        tile.SceneObject.GetAllInChildren(parts, true);
    }

    /// <summary>Lets go of the tile and the renderers recorded, keeping the lists' room for the next record.</summary>
    public virtual void Forget()
    {
        tile = null!;
        sprs.Clear();
        meshes.Clear();
        parts.Clear();
        originalSpritesLayers.Clear();
        originalMeshesLayers.Clear();
        originalParticlesLayers.Clear();
    }
}

/// <summary>
/// Moves every renderer of one tile to another object layer and puts each back on its recorded layer afterwards;
/// renderers destroyed in between are skipped.
/// </summary>
public sealed class TileGraphicsLayerMover : TileRenderersSnapshot
{
    public TileGraphicsLayerMover(AbstractTile tile) => Record(tile);

    /// <summary>A mover made ahead for no tile yet, with room for <paramref name="renderers"/> renderers of each kind.</summary>
    public TileGraphicsLayerMover(int renderers) : base(renderers) { }

    /// <summary>
    /// Records the renderers of <paramref name="tile"/> and their layers as they are now, forgetting what it recorded
    /// before: a mover let go of (see <see cref="TileRenderersSnapshot.Forget"/>) serves a later tile as a new one would.
    /// </summary>
    public TileGraphicsLayerMover Record(AbstractTile tile)
    {
        Collect(tile);
        Record(sprs, originalSpritesLayers);
        Record(meshes, originalMeshesLayers);
        Record(parts, originalParticlesLayers);
        return this;
    }

    private static void Record<T>(List<T> renderers, List<string> into) where T : Component
    {
        for (var i = 0; i < renderers.Count; i++) into.Add(Layers.LayerToName(renderers[i].SceneObject.Layer));
    }

    private static void Apply<T>(List<T> renderers, string layer) where T : Component
    {
        var index = Layers.NameToLayer(layer);
        if (index < 0) return;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive()) renderers[i].SceneObject.Layer = index;
    }

    private static void Restore<T>(List<T> renderers, List<string> layers) where T : Component
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var index = Layers.NameToLayer(layers[i]);
            if (renderers[i].IsAlive() && index >= 0) renderers[i].SceneObject.Layer = index;
        }
    }

    public void ChangeLayers(string layer)
    {
        ChangeLayerOnSprites(layer);
        ChangeLayerOnMeshes(layer);
        ChangeLayerOnParticles(layer);
    }

    public void ChangeLayerOnSprites(string layer) => Apply(sprs, layer);
    public void ChangeLayerOnMeshes(string layer) => Apply(meshes, layer);
    public void ChangeLayerOnParticles(string layer) => Apply(parts, layer);

    public void ResetLayers()
    {
        Restore(sprs, originalSpritesLayers);
        Restore(meshes, originalMeshesLayers);
        Restore(parts, originalParticlesLayers);
    }
}

/// <summary>
/// Raises or re-layers the drawing of every renderer of one tile (to lift it above the others while it is swapped or
/// highlighted) and restores exactly the recorded sorting layers and orders; renderers destroyed in between are skipped.
/// </summary>
public sealed class TileGraphicsSortingMover : TileRenderersSnapshot
{
    public readonly List<int> originalSpritesOrder = new();
    public readonly List<int> originalMeshesOrder = new();
    public readonly List<int> originalSkinnedMeshesOrder = new();
    public readonly List<int> originalParticlesOrder = new();

    public TileGraphicsSortingMover(AbstractTile tile) => Record(tile);

    /// <summary>A mover made ahead for no tile yet, with room for <paramref name="renderers"/> renderers of each kind.</summary>
    public TileGraphicsSortingMover(int renderers) : base(renderers)
    {
        originalSpritesOrder.Capacity = originalMeshesOrder.Capacity = originalParticlesOrder.Capacity = renderers;
    }

    /// <summary>
    /// Records the renderers of <paramref name="tile"/> and their sortings as they are now, forgetting what it recorded
    /// before: a mover let go of (see <see cref="Forget"/>) serves a later tile as a new one would.
    /// </summary>
    public TileGraphicsSortingMover Record(AbstractTile tile)
    {
        Collect(tile);
        Record(sprs, originalSpritesLayers, originalSpritesOrder);
        Record(meshes, originalMeshesLayers, originalMeshesOrder);
        Record(parts, originalParticlesLayers, originalParticlesOrder);
        return this;
    }

    /// <summary>Lets go of the tile, the renderers and the sortings recorded, keeping the lists' room for the next <see cref="Record"/>.</summary>
    public override void Forget()
    {
        base.Forget();
        originalSpritesOrder.Clear();
        originalMeshesOrder.Clear();
        originalParticlesOrder.Clear();
    }

    private static void Record<T>(List<T> renderers, List<string> layers, List<int> orders) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            layers.Add(renderers[i].SortingLayerName);
            orders.Add(renderers[i].SortingOrder);
        }
    }

    private static void Push<T>(List<T> renderers, int amount) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive()) renderers[i].SortingOrder += amount;
    }

    private static void Layer<T>(List<T> renderers, string layer) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive()) renderers[i].SortingLayerName = layer;
    }

    private static void Restore<T>(List<T> renderers, List<string> layers, List<int> orders) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            if (!renderers[i].IsAlive()) continue;
            renderers[i].SortingLayerName = layers[i];
            renderers[i].SortingOrder = orders[i];
        }
    }

    /// <summary>
    /// Its tile is gone for good (destroyed and not kept to be brought back) and none of the renderers it recorded is
    /// alive: nothing it does now changes a sorting, and nothing reaches it but through that tile, which is in no cell.
    /// </summary>
    public bool IsGoneForGood => tile.IsGoneForGood && NoneAlive(sprs) && NoneAlive(meshes) && NoneAlive(parts);

    private static bool NoneAlive<T>(List<T> renderers) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive()) return false;
        return true;
    }

    public void PushSortingOrdersOnSprites(int incrementAmmountOrder) => Push(sprs, incrementAmmountOrder);
    public void PushSortingOrdersOnMeshes(int incrementAmmountOrder) => Push(meshes, incrementAmmountOrder);
    public void PushSortingOrdersOnParticles(int incrementAmmountOrder) => Push(parts, incrementAmmountOrder);

    public void PushAllSortingOrders(int incrementAmmountOrder)
    {
        PushSortingOrdersOnSprites(incrementAmmountOrder);
        PushSortingOrdersOnMeshes(incrementAmmountOrder);
        PushSortingOrdersOnParticles(incrementAmmountOrder);
    }

    public void ChangeSortingLayerOnSprites(string newSortingLayer) => Layer(sprs, newSortingLayer);
    public void ChangeSortingLayerOnMeshes(string newSortingLayer) => Layer(meshes, newSortingLayer);
    public void ChangeSortingLayerOnParticles(string newSortingLayer) => Layer(parts, newSortingLayer);

    public void ResetGraphicsSortings()
    {
        Restore(sprs, originalSpritesLayers, originalSpritesOrder);
        Restore(meshes, originalMeshesLayers, originalMeshesOrder);
        Restore(parts, originalParticlesLayers, originalParticlesOrder);
    }
}
