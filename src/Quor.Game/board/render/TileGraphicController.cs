using System.Collections;
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;
using TamblinGames.Core.Utils;

/// <summary>One particle system of a tile's graphics and its local scale when recorded.</summary>
public sealed class TileParticleAndScales
{
    public TileParticleAndScales(ParticleSystem particle, float x, float y, float z)
    {
        this.particle = particle;
        originalScale = new Vector3(x, y, z);
    }

    public ParticleSystem particle;
    public Vector3 originalScale;
}

/// <summary>The colour table of a tile's graphics templates, indexed by colour minus 1.</summary>
public class RendererController : Component
{
    public ObjectTemplate?[] tileRenderers = Array.Empty<ObjectTemplate?>();
    public ObjectTemplate?[] hitByTriggerRenderers = Array.Empty<ObjectTemplate?>();
    public ObjectTemplate?[] tileDestroyRenderers = Array.Empty<ObjectTemplate?>();

    public void ChangeColor(int color, ref ObjectTemplate? renderer, ref ObjectTemplate? hit, ref ObjectTemplate? destroy)
    {
        renderer = Pick(tileRenderers, color);
        hit = Pick(hitByTriggerRenderers, color);
        destroy = Pick(tileDestroyRenderers, color);
    }

    private static ObjectTemplate? Pick(ObjectTemplate?[] table, int color) =>
        color > 0 && color - 1 < table.Length ? table[color - 1] : null;
}

/// <summary>
/// A tile's graphics companion. The tile is only logic; this creates what the player sees of it under the tile's
/// "Model": the renderer for the tile's colour (once), the hit-by-special graphic (while a struck tile waits to be
/// destroyed) and the destroy graphic left behind when the tile dies.
/// Lifecycle: created with the tile (the tile's creation step sets <see cref="tile"/>); graphics made by
/// <see cref="UpdateGraphics"/> during board set-up or the tile's initialisation; gone with the tile.
/// </summary>
public class TileGraphicController : Component, IEffectHolder
{
    /// <summary>Name of the hit-by-special graphic's template (and so of its instances).</summary>
    public const string HIT_BY_TRIGGER_NAME = "HitByTriggerRenderer";

    public ObjectTemplate? tileRendererPrefab;
    public ObjectTemplate? tileHitByTriggerRendererPrefab;
    public ObjectTemplate? tileDestroyRendererPrefab;
    /// <summary>The colour table on the tile, found at creation; kept by a controller brought back (its tree is as built).</summary>
    [KeptOnReuse] public RendererController? rendererController;
    public AbstractTile? tile;
    public Sprite? targetThumbnail;
    public SceneObject? tileRenderer;
    public SceneObject? tileHitByTriggerRenderer;
    public SceneObject? tileDestroyRenderer;
    protected bool areGraphicsLoaded;
    public List<TileParticleAndScales> tileParticlesAndScales = new();
    public ObjectTemplate? tileDestroyRendererPrefabTransform;

    public bool AreGraphicsLoaded => areGraphicsLoaded;

    protected override void OnCreate()
    {
        tileRenderer = null;
        tileHitByTriggerRenderer = null;
        tileDestroyRenderer = null;
        areGraphicsLoaded = false;
        // Filled by UpdateGraphics; a controller brought back has the list it was built with, empty.
        if (!IsBroughtBack) tileParticlesAndScales = new List<TileParticleAndScales>();
        rendererController ??= Get<RendererController>();
    }

    protected override void OnDestroy()
    {
        // The hit graphic went with the tile and may come back under another one; a tile gone for good holds none.
        tileHitByTriggerRenderer = null;
    }

    private Transform Model => tile?.tileModelTransform ?? Transform.Find("Model") ?? Transform;

    /// <summary>Creates the renderer for a colour, once; a tile that can have a colour takes it.</summary>
    public virtual void UpdateGraphics(int tileColorType)
    {
        if (areGraphicsLoaded) return;
        if (tile != null && tile.canHaveColor) tile.tileColor = tileColorType;
        if (rendererController != null)
        {
            rendererController.ChangeColor(tileColorType, ref tileRendererPrefab, ref tileHitByTriggerRendererPrefab, ref tileDestroyRendererPrefab);
            if (tileDestroyRendererPrefab != null) tileDestroyRendererPrefabTransform = tileDestroyRendererPrefab;
        }

        if (tileRenderer.IsAlive()) World.Current.DestroyImmediate(tileRenderer);
        tileRenderer = null;
        if (tileRendererPrefab != null)
        {
            var model = Model;
            tileRenderer = tile != null && Match3BoardRenderer.IsRecycledTileType(tile.tileType)
                ? World.Current.InstantiateRecycled(tileRendererPrefab, model)
                : World.Current.Instantiate(tileRendererPrefab, model);
            tileRenderer.Name = tileRendererPrefab.Name;
            tileRenderer.Transform.LocalPosition = Vector3.Zero;
            var sprite = tileRenderer.Get<SpriteRenderer>();
            if (sprite != null) targetThumbnail = sprite.Sprite;
        }

        tileParticlesAndScales.Clear();
        var particles = GenericListPool<ParticleSystem>.GetList();
        Model.Owner.GetAllInChildren(particles, true);
        foreach (var p in particles)
        {
            var s = p.Transform.LocalScale;
            tileParticlesAndScales.Add(new TileParticleAndScales(p, s.X, s.Y, s.Z));
        }
        GenericListPool<ParticleSystem>.RecycleList(particles);
        areGraphicsLoaded = true;
    }

    /// <summary>Drops the renderer and creates it again for a new colour (a tile that changes colour).</summary>
    public void ForceUpdateGraphics(int tileColorType)
    {
        DestroyTileRenderer();
        tileRenderer = null;
        areGraphicsLoaded = false;
        UpdateGraphics(tileColorType);
    }

    /// <summary>
    /// Hit graphics made as a board of <paramref name="cells"/> cells loads, so that a line or a bomb striking much of
    /// the board brings them back instead of building them: for each hit graphic the tiles use, trees are built under
    /// an inactive holder below <paramref name="boardObject"/> (nothing of them shows, is enabled or starts) and go at
    /// the frame's end, until they and the spares the recycler builds with the board for each of them
    /// (<see cref="Board.SpareTilesPerTileInUse"/>) give one waiting for each cell. Answers how many were built.
    /// </summary>
    public static int PrepareHitGraphics(IReadOnlyList<AbstractTile> tiles, SceneObject boardObject, int cells)
    {
        var templates = new List<ObjectTemplate>();
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].IsAlive() && tiles[i].tileGraphicController is { tileHitByTriggerRendererPrefab: { } template } && !templates.Contains(template))
                templates.Add(template);
        }
        var world = World.Current;
        SceneObject? holder = null;
        var built = 0;
        foreach (var template in templates) built += PrepareHitGraphic(world, template, boardObject, ref holder, cells);
        if (holder != null) world.Destroy(holder);
        return built;
    }

    /// <summary>How many appear sparkles a board holds ahead for each of its cells: the board's first appear and the tiles that come in within the sparkle's 5 seconds.</summary>
    public const int APPEAR_SPARKLES_PER_CELL = 2;

    /// <summary>How many cells of a board share one destroy graphic of each colour held ahead: a colour's tiles destroyed within the graphic's 5 seconds.</summary>
    public const int CELLS_PER_DESTROY_GRAPHIC = 3;

    /// <summary>
    /// The effects tiles show from the scene's effect pools made as a board of <paramref name="cells"/> cells loads
    /// (<see cref="EffectPools.Reserve"/>), so that play takes no new copy of them: the appear sparkles of the tiles'
    /// renderers (<see cref="APPEAR_SPARKLES_PER_CELL"/> a cell) and the destroy graphic of each colour on the board
    /// (one for <see cref="CELLS_PER_DESTROY_GRAPHIC"/> cells), with room in the effects container to show every destroy
    /// graphic at once. Answers how many copies were made.
    /// </summary>
    public static int PrepareEffects(IReadOnlyList<AbstractTile> tiles, int cells)
    {
        if (cells <= 0 || EffectPools.Instance is not { } pools) return 0;
        var appear = new List<ObjectTemplate>();
        var destroy = new List<ObjectTemplate>();
        for (var i = 0; i < tiles.Count; i++)
        {
            if (!tiles[i].IsAlive() || tiles[i].tileGraphicController is not { } graphics) continue;
            var shown = graphics.tileRenderer.IsAlive() ? graphics.tileRenderer : null;
            var sparkle = shown?.Get<QuorNormalRenderer>()?.appearParticlesPrefab ?? shown?.Get<QuorTriggerRenderer>()?.appearParticlesPrefab;
            if (sparkle != null && !appear.Contains(sparkle)) appear.Add(sparkle);
            // A destroy graphic that is a destroy effect is made ahead as effects are (it would hold the board from its pool).
            if (graphics.tileDestroyRendererPrefab is { } burst && !DestroyEffect.IsRecycled(burst) && !destroy.Contains(burst)) destroy.Add(burst);
        }
        var made = 0;
        foreach (var template in appear) made += pools.Reserve(template, cells * APPEAR_SPARKLES_PER_CELL);
        var destroyCopies = (cells + CELLS_PER_DESTROY_GRAPHIC - 1) / CELLS_PER_DESTROY_GRAPHIC;
        foreach (var template in destroy) made += pools.Reserve(template, destroyCopies);
        // The destroy graphics show in the effects container: room there for all of them at once.
        if (BoardEngineLinks.Manager?.fxPool is { } container) container.EnsureChildCapacity(container.ChildCount + destroy.Count * destroyCopies);
        return made;
    }

    private static int PrepareHitGraphic(World world, ObjectTemplate template, SceneObject boardObject, ref SceneObject? holder, int cells)
    {
        var missing = cells - world.ParkedCount(template) - world.SpareCount(template);
        if (missing <= 0) return 0;
        // Each tree built gives the recycler a tree in use to build its spares after.
        var trees = (missing + Board.SpareTilesPerTileInUse) / (1 + Board.SpareTilesPerTileInUse);
        if (holder == null)
        {
            holder = new SceneObject("Hit graphics made ahead", boardObject.Transform);
            holder.SetActive(false);
        }
        for (var i = 0; i < trees; i++) world.Destroy(world.InstantiateRecycled(template, holder.Transform));
        return trees;
    }

    public void SpawnHitByTriggerRenderer()
    {
        if (tileHitByTriggerRendererPrefab == null || tileHitByTriggerRenderer.IsAlive()) return;
        var model = Model;
        // It goes with its tile, so a later hit anywhere can bring it back.
        tileHitByTriggerRenderer = World.Current.InstantiateRecycled(tileHitByTriggerRendererPrefab, model);
        tileHitByTriggerRenderer.Name = tileHitByTriggerRendererPrefab.Name;
        tileHitByTriggerRenderer.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The destroy graphic at the tile's position: from the pool manager when it has a pool for the template, else under
    /// the effects container for 5 seconds, from the scene's effect pools.
    /// </summary>
    public virtual void SpawnDestroyRenderer()
    {
        if (tileDestroyRendererPrefab == null || tileDestroyRenderer.IsAlive()) return;
        if (DestroyEffect.IsRecycled(tileDestroyRendererPrefab))
        {
            // A destruction graphic that is a destroy effect is made as effects are and told whose it is.
            var made = DestroyEffect.Make(tileDestroyRendererPrefab, BoardEngineLinks.Manager?.fxPool, Transform.Position);
            made.Transform.Rotation = Transform.Rotation;
            if (made.Get<TileDestroyEffect>() is { } graphic)
            {
                graphic.ownerTile = tile;
                graphic.UpdateMaterial(tile?.tileColor ?? 0);
            }
            return;
        }
        if (tileDestroyRendererPrefabTransform != null && Singleton<PoolManager>.IsInstanceValid && PoolManager.Instance!.IsRegister(tileDestroyRendererPrefab))
        {
            PoolManager.Instance.Instantiate(tileDestroyRendererPrefab, Transform.Position, Quaternion.Identity, Vector3.One);
            return;
        }
        tileDestroyRenderer = EffectPools.Spawn(tileDestroyRendererPrefab, BoardEngineLinks.Manager?.fxPool, Transform.Position, null, 5f, this);
    }

    void IEffectHolder.EffectGone(SceneObject effect)
    {
        if (ReferenceEquals(tileDestroyRenderer, effect)) tileDestroyRenderer = null;
    }

    public virtual void ShowRenderer() => SetVisible(true);

    public virtual void HideRenderer() => SetVisible(false);

    public virtual void SetVisible(bool visible)
    {
        if (tileRenderer.IsAlive()) tileRenderer.SetActive(visible);
    }

    public void DestroyTileRenderer()
    {
        if (tileRenderer.IsAlive()) tileRenderer.Destroy();
    }

    public void DestroyHitByTriggerRenderer()
    {
        if (tileHitByTriggerRenderer.IsAlive()) tileHitByTriggerRenderer.Destroy();
        // A graphic brought back for another tile tests as alive again: this tile must not take it for its own.
        tileHitByTriggerRenderer = null;
    }

    public void DestroyDestroyRenderer()
    {
        if (tileDestroyRenderer.IsAlive()) tileDestroyRenderer.Destroy();
    }

    public void TryDestroyCurrentRenderer(bool findIt)
    {
        if (findIt)
        {
            var found = GetInChildren<AbstractTileRenderer>(true);
            if (found != null) tileRenderer = found.SceneObject;
        }
        if (tileRenderer.IsAlive()) tileRenderer.Destroy();
        tileRenderer = null;
    }

    public void NullifyTileRenderer() => tileRenderer = null;

    public void NullifyDestroyRendererPrefab() => tileDestroyRendererPrefab = null;

    public bool IsTileRendererInstantiated() => tileRenderer.IsAlive();

    public bool IsTileHitByTriggerRendererInstantiated() => tileHitByTriggerRenderer.IsAlive();

    public bool IsTileDestroyRendererInstantiated() => tileDestroyRenderer.IsAlive();

    public TileSpriteRenderer? GetRendererComponent() => tileRenderer.IsAlive() ? tileRenderer.Get<TileSpriteRenderer>() : null;

    public List<TileParticleAndScales> GetTileParticlesAndScales() => tileParticlesAndScales;
}
