using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>Tiles of one colour, as counted around a cell.</summary>
public sealed class ColorCounter
{
    public int color;
    public List<AbstractTile> tilesOfColor = new();

    public ColorCounter(int color) => this.color = color;

    public int count => tilesOfColor.Count;
}

/// <summary>
/// A layered blocker that holds a tile: the caged tile sits in the cage's cell, drawn inside it, but cannot be
/// matched, destroyed, targeted, moved or pulled down while caged; the cage carries its colour. When the last layer
/// goes the cage releases the tile into its cell (or destroys it when something else blocks the cell), makes it
/// briefly immune, and is itself destroyed. Filling itself, the cage picks a colour that is rare around it.
/// </summary>
public class MetalGemBlockerTile : BlockerTile
{
    public TileSpawnData? spawnData;
    public bool hasInnerTileData;
    public int defaultTileColor;
    public bool usesLevelEditorLogic;
    public AbstractTile? spawnedTile;
    public bool originalIsDestructible;
    public bool originalCanBeMatched;
    public bool originalCantBeTarget;
    public bool originalAffectsGravity;
    public Vector3 originalSpawnedTileScale = Vector3.One;
    public Random random = new();

    /// <summary>Raised when the cage releases its tile.</summary>
    public static event Action<MetalGemBlockerTile>? OnMetalGemBlockerTileDestroyed;

    static MetalGemBlockerTile() => StaticStateRegistry.Register(() => OnMetalGemBlockerTileDestroyed = null);

    private bool forcedInnerTile;

    /// <summary>The caged tile's type while there is one, else the cage's own.</summary>
    public override int GetFinalTileType() => spawnedTile != null ? spawnedTile.tileType : tileType;

    public AbstractTile? GetInnerTileInCage() => spawnedTile;

    public override void InitComponent()
    {
        base.InitComponent();
        StartRoutine(Fill());
    }

    /// <summary>Puts an existing tile in the empty cage; a cage already holding one logs and keeps it.</summary>
    public void ForceInnerTileToCage(AbstractTile tile)
    {
        if (spawnedTile != null)
        {
            Debug.Log("ForceInnerTileToCage was called in the wrong moment", this, Debug.Priority.Low);
            return;
        }
        spawnedTile = tile;
        tile.BoardPiece = null;
        forcedInnerTile = true;
    }

    public void ForceChangeLayer(int layer)
    {
        NumLayers = layer;
        (tileGraphicController?.GetRendererComponent() as AbstractBlockerRenderer)?.SilentChangeOfLayers(layer);
    }

    private IEnumerator Fill()
    {
        while (tileGraphicController?.GetRendererComponent() == null || BoardEngineLinks.Logic?.matchesFinder == null) yield return null;
        yield return null;
        yield return null;
        if (usesLevelEditorLogic) SpawnTrappedTile();
        else if (!forcedInnerTile)
        {
            tileColor = defaultTileColor != 0 ? defaultTileColor : InnerGemRandomColor();
            SpawnTrappedTile();
        }
        if (spawnedTile != null) Cage(spawnedTile);
        yield return null;
    }

    private int MaxColors => Math.Max(1, (boardRenderer as Match3BoardRenderer)?.maximumNumBoardColors ?? 5);

    public void SpawnTrappedTile()
    {
        int type, color;
        if (usesLevelEditorLogic)
        {
            (type, color) = hasInnerTileData && spawnData != null ? (spawnData.toSpawnType, spawnData.toSpawnColor) : (0, random.Next(1, MaxColors + 1));
        }
        else
        {
            color = defaultTileColor != 0 ? defaultTileColor : InnerGemRandomColor();
            type = 0;
        }
        tileColor = color;
        if (boardRenderer is not Match3BoardRenderer renderer) return;
        spawnedTile = renderer.SpawnSpecificTile(type, color, false);
    }

    private void Cage(AbstractTile tile)
    {
        var model = tileModelTransform ?? Transform;
        tile.Transform.SetParent(model, false);
        tile.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        foreach (var sprite in tile.SceneObject.GetAllInChildren<SpriteRenderer>(true)) sprite.SortingOrder = 5;
        tileColor = tile.tileColor;
        tile.DeactivateCollider();
        originalIsDestructible = tile.isDestructible;
        tile.isDestructible = false;
        originalCanBeMatched = tile.canBeTileMatched;
        tile.canBeTileMatched = false;
        originalCantBeTarget = tile.cantBeTarget;
        tile.cantBeTarget = true;
        originalAffectsGravity = tile.gravity != null && tile.gravity.AffectsGravity;
        if (tile.gravity != null) tile.gravity.AffectsGravity = false;
        originalSpawnedTileScale = model.LocalScale;
    }

    /// <summary>
    /// A colour that is rare around the cage: the side cells and the cells beyond them are counted, and colours seen
    /// at most once are the candidates. With every colour seen at least twice there is no candidate; a board colour
    /// is drawn then.
    /// </summary>
    public int InnerGemRandomColor() => InnerGemRandomColor(BoardPiece as Match3BoardPiece, MaxColors, random);

    public static int InnerGemRandomColor(Match3BoardPiece? cell, int maxColors, Random random)
    {
        var counts = new int[8];
        if (cell != null)
            foreach (var slot in new[] { 0, 2, 4, 6 })
            {
                var near = cell.neighbors[slot];
                if (near?.Tile == null) continue;
                Count(counts, near.Tile.tileColor);
                var far = near.neighbors[slot];
                if (far?.Tile != null) Count(counts, far.Tile.tileColor);
            }
        var candidates = new List<int>();
        for (var c = 1; c <= maxColors && c < counts.Length; c++)
            if (counts[c] <= 1) candidates.Add(c);
        if (candidates.Count == 0) return random.Next(1, maxColors + 1);
        if (candidates.Count < maxColors) return candidates[random.Next(0, candidates.Count)];
        return candidates[random.Next(0, Math.Max(1, maxColors - 1))];
    }

    private static void Count(int[] counts, int color)
    {
        if (color >= 0 && color < counts.Length) counts[color]++;
    }

    public override void HittingTile()
    {
        (tileGraphicController?.GetRendererComponent() as AbstractBlockerRenderer)?.HitBlocker();
        base.HittingTile();
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (NumLayers <= 0 && spawnedTile != null) Release(spawnedTile);
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    public override void ForceTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        var inner = spawnedTile;
        base.ForceTileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
        if (inner.IsAlive()) inner.ForceTileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    private void Release(AbstractTile tile)
    {
        spawnedTile = null;
        var cell = BoardPiece as Match3BoardPiece;
        var destroyAtEnd = cell != null && cell.IsBlocked && !ReferenceEquals(cell.Tile, this);
        (tileModelTransform ?? Transform).LocalScale = originalSpawnedTileScale;
        tile.isDestructible = originalIsDestructible;
        tile.canBeTileMatched = originalCanBeMatched;
        tile.cantBeTarget = originalCantBeTarget;
        var boardObject = BoardEngineLinks.Manager?.ActiveBoard?.Transform;
        if (!destroyAtEnd && cell != null)
        {
            tile.BoardPiece = cell;
            cell.Tile = tile;
        }
        for (var i = 0; i < matchCount.Length && i < tile.matchCount.Length; i++) tile.matchCount[i] = matchCount[i];
        tile.ActivateCollider();
        tile.Transform.SetParent(boardObject, true);
        if (cell != null) tile.Transform.Position = cell.Transform.Position;
        if (destroyAtEnd)
        {
            tile.Destroy(true, true, true, true);
        }
        else
        {
            BoardPiece = null;
            tile.MakeTemporallyImmune();
            if (originalAffectsGravity)
            {
                if (tile.gravity != null) tile.gravity.AffectsGravity = true;
                tile.ReactivateGravityWhenPieceAllowesTilesFalling();
            }
        }
        OnMetalGemBlockerTileDestroyed?.Invoke(this);
    }
}
