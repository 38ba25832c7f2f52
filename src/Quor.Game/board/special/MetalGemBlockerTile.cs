using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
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
public class MetalGemBlockerTile : HoldingBlockerTile
{
    public TileSpawnData? spawnData;
    public bool hasInnerTileData;
    public int defaultTileColor;
    public bool usesLevelEditorLogic;
    /// <summary>Template of the tile to cage, set on the cage's template; none cages a normal tile.</summary>
    public Quor.Engine.Assets.ObjectTemplate? cagedTile;
    /// <summary>What <see cref="cagedTile"/> was made with (its type and whether it takes a colour).</summary>
    public TilePrefab? toSpawnTile;
    public AbstractTile? spawnedTile;
    public bool originalIsDestructible;
    public bool originalCanBeMatched;
    public bool originalCantBeTarget;
    public bool originalAffectsGravity;
    public Vector3 originalSpawnedTileScale = Vector3.One;
    /// <summary>
    /// Seeded from the game's random source at its first use on a board, so that <c>--seed</c> replays the inner tiles'
    /// colours. Not at construction: templates are built once per run and probed with throwaway instances, and a draw
    /// there would shift the level's random sequence by whether an earlier level already built them.
    /// </summary>
    private Random? random;

    public Random Random => random ??= new(SharedRandom.Range(int.MinValue, int.MaxValue));

    /// <summary>Raised when the cage releases its tile.</summary>
    public static event Action<MetalGemBlockerTile>? OnMetalGemBlockerTileDestroyed;

    private bool forcedInnerTile;

    /// <summary>The caged tile's type while there is one, else the cage's own.</summary>
    public override int GetFinalTileType() => spawnedTile != null ? spawnedTile.tileType : tileType;

    public AbstractTile? GetInnerTileInCage() => spawnedTile;

    public override void InitComponent()
    {
        base.InitComponent();
        GetInChildren<ImitateTileModelTransformActivity>(true)?.InitComponent();
        StartRoutine(InitRenderer());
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
        (tileGraphicController?.GetRendererComponent() as MetalGemBlockerRenderer)?.SilentChangeOfLayers(layer);
    }

    /// <summary>Waits, frame by frame from now, for the graphics and the matches finder; then sets up the renderer and fills the cage.</summary>
    private IEnumerator InitRenderer()
    {
        while (tileGraphicController?.GetRendererComponent() == null || BoardEngineLinks.Logic?.matchesFinder == null) yield return null;
        var renderer = tileGraphicController.GetRendererComponent()!;
        renderer.Init(new object[] { NumLayers, this });
        renderer.Transform.SetParent(Transform, true);
        renderer.Get<ImitateTileModelTransformActivity>()?.InitComponent();
        yield return null;
        yield return null;
        if (usesLevelEditorLogic) SpawnTrappedTile();
        else if (!forcedInnerTile)
        {
            tileColor = defaultTileColor != 0 ? defaultTileColor : InnerGemRandomColor();
            if (cagedTile != null) toSpawnTile = TileTemplates.Describe(cagedTile);
            SpawnTrappedTile();
        }
        if (spawnedTile != null) Cage(spawnedTile);
        yield return null;
    }

    private int MaxColors => Math.Max(1, (boardRenderer as Match3BoardRenderer)?.maximumNumBoardColors ?? 5);

    /// <summary>Creates the caged tile off the board: from the layout's data, from the caged template, or a normal tile.</summary>
    public void SpawnTrappedTile()
    {
        int type, color;
        if (usesLevelEditorLogic)
        {
            (type, color) = hasInnerTileData && spawnData != null ? (spawnData.toSpawnType, spawnData.toSpawnColor) : (0, Random.Next(1, MaxColors + 1));
        }
        else if (toSpawnTile != null)
        {
            if (toSpawnTile.canHaveColor && defaultTileColor == 0) defaultTileColor = InnerGemRandomColor();
            type = toSpawnTile.tileType;
            color = defaultTileColor;
        }
        else
        {
            color = defaultTileColor != 0 ? defaultTileColor : InnerGemRandomColor();
            tileColor = color;
            type = 0;
        }
        if (boardRenderer is not Match3BoardRenderer renderer) return;
        if (!EnsureTileTemplate(renderer, type, usesLevelEditorLogic ? null : toSpawnTile))
        {
            Debug.LogError("[MetalGemBlockerTile] SpawnTrappedTile: the board has no tile template of type " + type);
            return;
        }
        spawnedTile = renderer.SpawnSpecificTile(type, color, false);
        if (spawnedTile != null) MatchesUndoerForCage();
    }

    /// <summary>
    /// Recolours one tile of every line that the cage's new colour would complete, so the board does not start with a
    /// match through the cage. The cage counts as matchable for this search only.
    /// </summary>
    public void MatchesUndoerForCage()
    {
        var finder = BoardEngineLinks.Logic?.matchesFinder;
        if (finder == null) return;
        var matchable = canBeTileMatched;
        var colour = tileColor;
        canBeTileMatched = true;
        if (spawnedTile != null) tileColor = spawnedTile.tileColor;
        bool found;
        List<List<AbstractTile>> matches;
        try
        {
            found = finder.FindMatches(true);
            matches = finder.lastFoundAllMatchesCollection.Select(m => new List<AbstractTile>(m)).ToList();
        }
        finally
        {
            canBeTileMatched = matchable;
            tileColor = colour;
        }
        if (!found) return;
        foreach (var match in matches)
            if (match.Contains(this)) BreakMatchWithCare(match);
    }

    /// <summary>Gives the first tile of the match that has at most one side neighbour of some other colour that colour.</summary>
    public void BreakMatchWithCare(List<AbstractTile> match)
    {
        var avoid = spawnedTile?.tileColor ?? tileColor;
        var bestCount = 10;
        ColorCounter? best = null;
        var cageType = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName("MetalGemBlocker") ?? TileTemplates.METAL_GEM_BLOCKER_TYPE;
        foreach (var tile in match)
        {
            if (ReferenceEquals(tile, this) || !tile.IsAlive()) continue;
            if (tile.tileType == cageType && tile is MetalGemBlockerTile other && (usesLevelEditorLogic ? other.hasInnerTileData : other.cagedTile != null)) continue;
            if (tile.BoardPiece is not Match3BoardPiece cell) continue;
            foreach (var counter in CountColors(cell, MaxColors))
            {
                if (counter.count >= bestCount || counter.color == avoid) continue;
                best = counter;
                bestCount = counter.count;
            }
            if (best == null || best.count > 1) continue;
            var type = tile.tileType;
            var at = cell.BoardPosition;
            tile.DestroyGameObject();
            (boardRenderer as Match3BoardRenderer)?.SpawnSpecificTileAt(at, type, best.color, false, false);
            return;
        }
        Debug.LogError("[MetalGemBlockerTile] MatchesUndoerForCage: the cage could not break a match through it");
    }

    /// <summary>One counter per board colour, in colour order, with the tiles of that colour in the four side cells.</summary>
    public static List<ColorCounter> CountColors(Match3BoardPiece cell, int maxColors)
    {
        var counters = new List<ColorCounter>();
        for (var c = 1; c <= maxColors; c++) counters.Add(new ColorCounter(c));
        foreach (var slot in new[] { 0, 2, 4, 6 })
        {
            var tile = cell.neighbors[slot]?.Tile;
            if (tile == null || tile.tileColor < 1 || tile.tileColor > maxColors) continue;
            counters[tile.tileColor - 1].tilesOfColor.Add(tile);
        }
        return counters;
    }

    private void Cage(AbstractTile tile)
    {
        var model = HoldInModel(tile);
        foreach (var sprite in tile.SceneObject.GetAllInChildren<SpriteRenderer>(true)) sprite.SortingOrder = 5;
        tileColor = tile.tileColor;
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
    public int InnerGemRandomColor() => InnerGemRandomColor(BoardPiece as Match3BoardPiece, MaxColors, Random);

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
        HandOver(tile, cell, !destroyAtEnd);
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
