using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>
/// Putting the lesson on the board: the lesson tiles are spawned in one colour, the Normal tiles around them that
/// share the lesson's or the partner's colour are recoloured with the colour least frequent around them, and every
/// match already on the board is broken up.
/// </summary>
public sealed partial class TutorialBoardController
{
    /// <summary>How many times a pass may try to break up the board's matches before it leaves them.</summary>
    public const int MAX_MATCH_BREAK_TRIES = 20;

    private static Match3BoardRenderer? Renderer => Engine?.ActiveBoard?.boardRenderer;

    private static int BoardColors => Math.Max(1, Renderer?.maximumNumBoardColors ?? 1);

    public void SpawnAndProtectTutorialMatch(TutorialBoardConfig config)
    {
        if (!InitializeBoard(config) || ReferenceEquals(config, lastSpawnedTutorialBoardConfig)) return;
        lastSpawnedTutorialBoardConfig = config;
        var renderer = Renderer;
        if (renderer == null || config.tutorialTileToMove is not { } move) return;
        var extraTiles = new List<AbstractTile>();
        foreach (var e in config.extraTilesToHighlight)
            if (TileAt(e.row, e.col) is { } extra) extraTiles.Add(extra);
        tutorialColor = config.useRandomColor ? SharedRandom.Range(1, BoardColors + 1) : config.specificColor;
        var permanent = new List<AbstractTile>();
        if (config.spawnsTilesForTutorials)
        {
            foreach (var t in config.tutorialTiles)
                if (Respawn(renderer, t.row, t.col, t.tileType, tutorialColor) is { } spawned)
                {
                    if (spawned is BlockerTile blocker && t.layers > 0) blocker.tileLayers = t.layers;
                    if (spawned is MetalGemBlockerTile cage) PrepareCage(cage, tutorialColor);
                    permanent.Add(spawned);
                }
            if (Respawn(renderer, move.row, move.col, move.tileType, tutorialColor) is { } moving) permanent.Add(moving);
        }
        else
        {
            foreach (var t in config.tutorialTiles)
                if (TileAt(t.row, t.col) is { } tile) permanent.Add(tile);
            if (TileAt(move.row, move.col) is { } moving) permanent.Add(moving);
        }
        // The partner is found again among the tiles now on the board.
        auxMatchTile = SetAuxiliarTileForMatch(config);
        if (auxMatchTile == null)
        {
            Debug.LogWarning("[TutorialBoardController] Wrong config aux match tile null");
            return;
        }
        auxTileColor = auxMatchTile.tileColor;
        if (!config.hasAutoCorrectNeighborTiles) return;
        if (auxMatchTile.tileColor == tutorialColor && auxMatchTile.BoardPiece is { } auxPiece)
        {
            auxTileColor = OtherColor(tutorialColor, BoardColors);
            var at = auxPiece.BoardPosition;
            var type = auxMatchTile.tileType;
            World.Current.DestroyImmediate(auxMatchTile.SceneObject);
            auxMatchTile = renderer.SpawnSpecificTileAt(at, type, auxTileColor, false);
        }
        permanent.Add(auxMatchTile);
        AutoCorrectNeighborTilesOfMatchIterate(config, permanent, extraTiles, AUTO_CORRECT_NEIGHBOUR_ITERATIONS);
    }

    /// <summary>A spawned lesson cage takes the lesson's colour, and holds a Normal tile of it.</summary>
    public static void PrepareCage(MetalGemBlockerTile cage, int color)
    {
        cage.tileColor = color;
        if (cage.usesLevelEditorLogic)
        {
            cage.hasInnerTileData = true;
            cage.spawnData = new TileSpawnData { toSpawnType = 0, toSpawnColor = color };
        }
        else cage.defaultTileColor = color;
    }

    private AbstractTile? Respawn(Match3BoardRenderer renderer, int row, int col, int type, int color)
    {
        if (GetBoardPiece(row, col) is not { } piece) return null;
        if (piece.Tile is { } old && old.IsAlive()) World.Current.DestroyImmediate(old.SceneObject);
        return renderer.SpawnSpecificTileAt(row, col, type, color, false, false);
    }

    /// <summary>A colour from 1 to the board's count other than the one given; the one given when the board has one colour.</summary>
    public static int OtherColor(int avoid, int colors)
    {
        if (colors < 2) return avoid;
        var pick = SharedRandom.Range(1, colors);
        return pick >= avoid ? pick + 1 : pick;
    }

    public void AutoCorrectNeighborTilesOfMatchIterate(TutorialBoardConfig config, List<AbstractTile> permanentTiles, List<AbstractTile> extraTiles, int iterations)
    {
        for (var i = 0; i < iterations; i++) AutoCorrectNeighborTilesOfMatch(config, permanentTiles, extraTiles);
    }

    private static readonly LinkType[] Orthogonal = { LinkType.Top, LinkType.Right, LinkType.Bottom, LinkType.Left };

    public void AutoCorrectNeighborTilesOfMatch(TutorialBoardConfig config, List<AbstractTile> permanentTiles, List<AbstractTile> extraTiles)
    {
        var move = config.tutorialTileToMove;
        AutoCorrectNeighborTiles(move != null ? TileAt(move.row, move.col) : null, auxMatchTile, tutorialColor, auxTileColor, permanentTiles, extraTiles);
    }

    /// <summary>
    /// One pass of the protection around a lesson match of the given colours: the qualifying neighbours of the lesson
    /// tiles and of the partner are recoloured, then the board's matches are broken up.
    /// </summary>
    public void AutoCorrectNeighborTiles(AbstractTile? tileToMove, AbstractTile? auxTile, int color, int auxColor, List<AbstractTile> permanentTiles, List<AbstractTile> extraTiles)
    {
        bool Qualifies(AbstractTile? t) => t.IsAlive() && !permanentTiles.Contains(t) && (t.tileColor == color || t.tileColor == auxColor)
            && t.tileType == TileTypeAsset.NORMAL && !extraTiles.Contains(t);
        foreach (var tile in permanentTiles.ToArray())
        {
            if (tile == auxTile) continue;
            if (!tile.IsAlive() || tile.BoardPiece is not Match3BoardPiece piece || !tile.canHaveColor)
            {
                Debug.Log("There is a floating tile: " + tile, this, Debug.Priority.Low);
                continue;
            }
            foreach (var link in Orthogonal)
            {
                var neighbour = piece.GetNeighbor(link)?.Tile;
                if (!Qualifies(neighbour)) continue;
                if (tile != tileToMove && neighbour!.tileColor == color) ReplaceTileWithOtherColorTile(neighbour, color, -1);
                else ReplaceTileWithOtherColorTile(neighbour!, color, auxColor);
            }
        }
        if (auxTile.IsAlive() && auxTile!.BoardPiece is Match3BoardPiece auxPiece && auxTile.canHaveColor)
            foreach (var link in Orthogonal)
            {
                var neighbour = auxPiece.GetNeighbor(link)?.Tile;
                if (Qualifies(neighbour)) ReplaceTileWithOtherColorTile(neighbour!, color, auxColor);
            }
        BreakMatches(permanentTiles, extraTiles, color, auxColor);
    }

    /// <summary>
    /// Breaks up the board's matches by recolouring one tile of each (two of a match of four or more), never a lesson
    /// tile or an extra tile. The tries are bounded: a match none of whose tiles can take another colour stays.
    /// </summary>
    private void BreakMatches(List<AbstractTile> permanentTiles, List<AbstractTile> extraTiles, int color, int auxColor)
    {
        var finder = Engine?.logic?.matchesFinder;
        if (finder == null) return;
        for (var tries = 0; tries < MAX_MATCH_BREAK_TRIES && finder.FindMatches(true); tries++)
        {
            var matches = finder.lastFoundAllMatchesCollection.Select(m => m.ToList()).ToList();
            foreach (var found in matches)
            {
                var match = found.Where(t => t.IsAlive() && !permanentTiles.Contains(t) && !extraTiles.Contains(t)).ToList();
                if (match.Count == 0) continue;
                if (found.Count < 4 || match.Count < 2)
                {
                    ReplaceTileWithOtherColorTile(match[SharedRandom.Range(0, match.Count)], color, auxColor);
                    continue;
                }
                var first = SharedRandom.Range(0, match.Count);
                var second = SharedRandom.Range(0, match.Count - 1);
                if (second >= first) second++;
                ReplaceTileWithOtherColorTile(match[first], color, auxColor);
                ReplaceTileWithOtherColorTile(match[second], color, auxColor);
            }
        }
    }

    /// <summary>
    /// The colour for a cell: walking the colours upward from 1, the first with the fewest tiles around the cell that
    /// is neither colour to avoid (-1 avoids nothing); 0 when none qualifies. Ties keep the lower colour.
    /// </summary>
    public static int LeastFrequentColor(IReadOnlyList<int> countsByColor, int colorToAvoid, int secondaryColorToAvoid, out int count)
    {
        var best = 0;
        count = 10;
        for (var i = 0; i < countsByColor.Count; i++)
        {
            var color = i + 1;
            if (color == colorToAvoid || color == secondaryColorToAvoid || countsByColor[i] >= count) continue;
            best = color;
            count = countsByColor[i];
        }
        return best;
    }

    /// <summary>Replaces the tile with a Normal tile of the least frequent colour around it, when that colour is there at most once.</summary>
    public void ReplaceTileWithOtherColorTile(AbstractTile tile, int colorToAvoid, int secondaryColorToAvoid)
    {
        if (!tile.IsAlive() || tile.BoardPiece is not Match3BoardPiece piece || Renderer is not { } renderer) return;
        var counters = CountColors(piece);
        var color = LeastFrequentColor(counters.Select(c => c.count).ToList(), colorToAvoid, secondaryColorToAvoid, out var count);
        if (color == 0 || count > 1) return;
        var at = piece.BoardPosition;
        World.Current.DestroyImmediate(tile.SceneObject);
        renderer.SpawnSpecificTileAt(at, TileTypeAsset.NORMAL, color, false);
    }

    public List<ColorCounter> CountColors(Match3BoardPiece piece)
    {
        var counters = new List<ColorCounter>();
        for (var c = 1; c <= BoardColors; c++) counters.Add(new ColorCounter(c));
        foreach (var link in Orthogonal)
            if (piece.GetNeighbor(link)?.Tile is { } t && t.IsAlive() && t.tileColor >= 1 && t.tileColor <= counters.Count)
                counters[t.tileColor - 1].tilesOfColor.Add(t);
        return counters;
    }
}
