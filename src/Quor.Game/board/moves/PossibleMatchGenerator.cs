/*
 * Rearranges a board so that at least one move exists, using a fixed table of cell patterns around
 * a pivot. GenerateMatch scans the board into lists, finds a pivot and pattern whose cells are
 * usable, picks a colour, recolours tiles if there are too few, and exchanges tiles into the
 * slots. The steps pass their results through the instance's lists and flags, which GenerateMatch
 * resets at the start, so the helpers rely on its order of calls. Colour choice and sources also
 * depend on BoardColorIslandsSeparator.
 */
using Quor.Engine.Maths;

/// <summary>The sixteen cell patterns tried by the possible-match generator: for a pivot, three cells that make a line of three with it moved.</summary>
public static class PossibleShapesFinder
{
    public enum NeighborTypes { TopLeftMost = 0, BottomRightMost = 1, Different = 2, Count = 3 }

    public enum ShapeTypes { ToTheRight = 0, ToTheMiddle = 1, ToTheLeft = 2, ToTheBottom = 3, Count = 4 }

    public const int PatternCount = 16;

    /// <summary>
    /// Must stay above shapeOffsets: static initialisers run in textual order, and Build reads this
    /// array.
    /// </summary>
    private static readonly LinkType[] directions = { LinkType.Top, LinkType.Right, LinkType.Bottom, LinkType.Left };

    /// <summary>
    /// The three lists run in parallel: index k in each belongs to the same pattern, with k =
    /// position in directions * 4 + shape. For k=5 (Right, ToTheMiddle) they hold (-1,1), (1,1) and
    /// (0,1) as row and column steps from the pivot.
    /// </summary>
    public static readonly Dictionary<NeighborTypes, List<BoardCoord>> shapeOffsets = Build();

    private static Dictionary<NeighborTypes, List<BoardCoord>> Build()
    {
        var map = new Dictionary<NeighborTypes, List<BoardCoord>>
        {
            [NeighborTypes.TopLeftMost] = new(PatternCount),
            [NeighborTypes.BottomRightMost] = new(PatternCount),
            [NeighborTypes.Different] = new(PatternCount),
        };
        foreach (var dir in directions)
            for (var shape = 0; shape < (int)ShapeTypes.Count; shape++)
                for (var n = 0; n < (int)NeighborTypes.Count; n++)
                    map[(NeighborTypes)n].Add(GetNeighborPosition(dir, (ShapeTypes)shape, (NeighborTypes)n));
        return map;
    }

    /// <summary>One cell of a pattern, from the direction's factors (see the table of the generator's tests).</summary>
    public static BoardCoord GetNeighborPosition(LinkType direction, ShapeTypes shape, NeighborTypes neighbor)
    {
        // f1 steps from the pivot in the given direction and f2 steps across it. Top with
        // ToTheRight gives Different (-1,0), TopLeftMost (-1,-2) and BottomRightMost (-1,-1), so a
        // pivot moved up one row ends a line of three. ToTheBottom puts the other two straight
        // ahead, 3 and 2 steps away.
        int f1, f2;
        bool rowFirst;
        switch (direction)
        {
            case LinkType.Top: f1 = -1; f2 = -1; rowFirst = true; break;
            case LinkType.Bottom: f1 = 1; f2 = 1; rowFirst = true; break;
            case LinkType.Right: f1 = 1; f2 = -1; rowFirst = false; break;
            case LinkType.Left: f1 = -1; f2 = 1; rowFirst = false; break;
            default:
                Debug.LogError("[PossibleShapesFinder] GetFirstNeighborPosition method should only be called for orthogonal directions");
                return new BoardCoord(-1, -1);
        }
        (int a, int b) v = neighbor switch
        {
            NeighborTypes.Different => (f1, 0),
            NeighborTypes.TopLeftMost => shape switch
            {
                ShapeTypes.ToTheRight => (f1, 2 * f2),
                ShapeTypes.ToTheMiddle => (f1, f2),
                ShapeTypes.ToTheLeft => (f1, -f2),
                _ => (3 * f1, 0),
            },
            _ => shape switch
            {
                ShapeTypes.ToTheRight => (f1, f2),
                ShapeTypes.ToTheMiddle => (f1, -f2),
                ShapeTypes.ToTheLeft => (f1, -2 * f2),
                _ => (2 * f1, 0),
            },
        };
        return rowFirst ? new BoardCoord(v.a, v.b) : new BoardCoord(v.b, v.a);
    }
}

/// <summary>
/// Arranges a possible move on a board that has none: picks a pivot tile and a pattern of three cells, chooses a colour
/// its colour island allows, recolours tiles of other colours when that colour has fewer than three, and moves tiles
/// of the colour into the slots, each from the slot's own island when it can.
/// </summary>
public sealed class PossibleMatchGenerator
{
    public static event Action<AbstractTile>? OnNewTileSpawnedFromPossibleMatchGenerator;

    private readonly BoardData board;
    /// <summary>
    /// Filled by colour index, then sorted by length in GenerateMatch; from then on an index no
    /// longer tells the colour, which is read from the first tile of a list instead.
    /// </summary>
    public List<AbstractTile>[] tilesBuffers;
    public List<AbstractTile> normalTiles = new(32);
    public List<AbstractTile> triggerTiles = new(32);
    public List<AbstractBoardPiece> piecesToReshuffle = new();
    public bool allowUsingTriggerTiles;
    public bool isBoardSetup;
    public List<AbstractBoardPiece> possibleMatchSlots = new(4);
    private readonly List<AbstractTile> sourceTiles = new(4);

    public PossibleMatchGenerator(BoardData board)
    {
        this.board = board;
        var colors = BoardEngineLinks.Manager?.colorsAsset?.GetNames().Count ?? 8;
        tilesBuffers = new List<AbstractTile>[Math.Max(1, colors)];
        for (var i = 0; i < tilesBuffers.Length; i++) tilesBuffers[i] = new List<AbstractTile>(10);
    }

    public BoardData Board => board;

    private static readonly Comparison<List<AbstractTile>> longestFirst = (a, b) => b.Count.CompareTo(a.Count);

    /// <summary>
    /// Returns true once the tiles are in place. Failures before a colour is chosen leave the board
    /// as it was; the last check comes after recolouring, whose changes remain.
    /// </summary>
    public bool GenerateMatch(bool isBoardSetup, bool allowUsingTriggerTiles, List<AbstractBoardPiece>? piecesToReshuffle)
    {
        this.isBoardSetup = isBoardSetup;
        this.allowUsingTriggerTiles = allowUsingTriggerTiles;
        // The caller's own list is kept, so slots added during the search reach the caller.
        this.piecesToReshuffle = piecesToReshuffle ?? new List<AbstractBoardPiece>();
        normalTiles.Clear();
        triggerTiles.Clear();
        foreach (var b in tilesBuffers) b.Clear();
        possibleMatchSlots.Clear();

        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                if (board[r, c] is not Match3BoardPiece piece || piece.IsEmpty || piece.IsBlocked) continue;
                var tile = piece.Tile;
                if (tile == null || !tile.CanBeMatched || !tile.IsUserMoveable) continue;
                if (isBoardSetup && tile.isTileIgnoredByMatchSystems) continue;
                // Power tiles stay out of the colour buffers, so they may serve as pivot or slot
                // but are not used as a source for the slots.
                if (tile.isTrigger) triggerTiles.Add(tile);
                else if (tile.tileType == TileTypeAsset.NORMAL)
                {
                    normalTiles.Add(tile);
                    if (tile.tileColor >= 0 && tile.tileColor < tilesBuffers.Length) tilesBuffers[tile.tileColor].Add(tile);
                }
            }
        if (normalTiles.Count == 0) return false;

        // With the longest list first, the colour search can stop at the first allowed colour and
        // have the commonest one.
        Array.Sort(tilesBuffers, longestFirst);
        if (!FindPossibleMatchLocation(normalTiles) && !(allowUsingTriggerTiles && FindPossibleMatchLocation(triggerTiles))) return false;

        var chosen = tilesBuffers[GetColorBufferIndex()];
        if (chosen.Count <= 2) SpawnTilesToMake3ForNeededColor(chosen);
        // Fewer than three tiles of the colour even after recolouring: there is nothing to move into the slots.
        if (chosen.Count < possibleMatchSlots.Count) return false;
        SwitchTilesToGenerateMatch(chosen);
        return true;
    }

    private bool FindPossibleMatchLocation(List<AbstractTile> candidates)
    {
        // Draws without putting back, so each candidate is tested at most once and the loop ends;
        // the list is used up as it goes.
        while (candidates.Count > 0)
        {
            var i = SharedRandom.Range(0, candidates.Count);
            if (candidates[i].BoardPiece is { } pivot && LookupPossibleNeighborSlotsFor(pivot)) return true;
            candidates.RemoveAt(i);
        }
        return false;
    }

    /// <summary>The first of the sixteen patterns whose three cells are usable gives the slots [pivot, top-left-most, bottom-right-most].</summary>
    public bool LookupPossibleNeighborSlotsFor(AbstractBoardPiece pivot)
    {
        possibleMatchSlots.Clear();
        var p = pivot.BoardPosition;
        var tl = PossibleShapesFinder.shapeOffsets[PossibleShapesFinder.NeighborTypes.TopLeftMost];
        var br = PossibleShapesFinder.shapeOffsets[PossibleShapesFinder.NeighborTypes.BottomRightMost];
        var df = PossibleShapesFinder.shapeOffsets[PossibleShapesFinder.NeighborTypes.Different];
        for (var k = 0; k < PossibleShapesFinder.PatternCount; k++)
        {
            // The Different cell must be usable because the player's move takes the pivot into it,
            // but it is not a slot. For a pivot at (5,5) and k=0, cells (4,4), (4,5) and (4,3) are
            // checked and the slots become (5,5), (4,3), (4,4); moving the pivot up then completes
            // the line in row 4.
            if (!CheckNeighbor(p + br[k]) || !CheckNeighbor(p + df[k]) || !CheckNeighbor(p + tl[k])) continue;
            possibleMatchSlots.Add(pivot);
            possibleMatchSlots.Add(board[p + tl[k]]!);
            possibleMatchSlots.Add(board[p + br[k]]!);
            if (allowUsingTriggerTiles)
                foreach (var slot in possibleMatchSlots)
                    if (!piecesToReshuffle.Contains(slot) && !slot.IsEmpty && slot is Match3BoardPiece { IsBlocked: false }) piecesToReshuffle.Add(slot);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Mirrors the tile tests of the scan in GenerateMatch, with a bounds check first and power
    /// tiles accepted only when allowed. Both flags must be set beforehand.
    /// </summary>
    public bool CheckNeighbor(BoardCoord pos)
    {
        if (!board.IsValidPos(pos.row, pos.col)) return false;
        if (board[pos] is not Match3BoardPiece piece || piece.IsEmpty || piece.IsBlocked) return false;
        var tile = piece.Tile;
        if (tile == null) return false;
        if (tile.tileType != TileTypeAsset.NORMAL && !(allowUsingTriggerTiles && tile.isTrigger)) return false;
        if (isBoardSetup && tile.isTileIgnoredByMatchSystems) return false;
        return tile.CanBeMatched && tile.IsUserMoveable;
    }

    private int GetColorBufferIndex()
    {
        // The rules are those of the pivot's cell. The buffers are sorted by now, so with lists of
        // 7, 5 and 3 tiles and a rule naming only the second colour the result is 1; a
        // random-colour rule, or no match, gives 0, the longest list.
        var entries = BoardColorIslandsSeparator.Instance.GetBoardPieceAvailableRuleEntries(possibleMatchSlots[0]);
        foreach (var e in entries)
            if (e.randomColor) return 0;
        for (var i = 0; i < tilesBuffers.Length; i++)
        {
            var list = tilesBuffers[i];
            if (list.Count == 0) continue;
            foreach (var e in entries)
                if (list[0].tileColor == e.RuleTileColor) return i;
        }
        return 0;
    }

    private void SpawnTilesToMake3ForNeededColor(List<AbstractTile> needed)
    {
        // The colour is read from an existing tile, so an empty list cannot be filled, and
        // GenerateMatch then returns false.
        if (needed.Count == 0) return;
        var color = needed[0].tileColor;
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return;
        foreach (var other in tilesBuffers)
        {
            if (ReferenceEquals(other, needed)) continue;
            for (var i = 0; i < other.Count && needed.Count < 3; i++)
            {
                var old = other[i];
                if (old == null || old.BoardPiece is not { } cell) continue;
                // The entry is blanked rather than removed so that index i stays in step. The cell
                // was taken from the old tile before its destruction, as the new tile is spawned
                // there.
                other[i] = null!;
                Quor.Engine.Loop.World.Current.DestroyImmediate(old.SceneObject);
                var fresh = renderer.SpawnSpecificTileAt(cell.BoardPosition, TileTypeAsset.NORMAL, color, false, isBoardSetup);
                if (!isBoardSetup)
                {
                    var sprite = fresh.tileGraphicController?.GetRendererComponent();
                    if (sprite != null) sprite.hasAppearEffect = false;
                }
                OnNewTileSpawnedFromPossibleMatchGenerator?.Invoke(fresh);
                needed.Add(fresh);
                Debug.Log("[PossibleMatchGenerator] Creating needed color: " + fresh);
            }
            if (needed.Count >= 3) break;
        }
    }

    /// <summary>
    /// Each slot in order receives one tile of the colour, from the slot's own island when it can (in board order),
    /// else the colour's first tiles. A source is followed as a tile, wherever earlier exchanges put it, so a tile
    /// already placed in a slot is never taken away again.
    /// </summary>
    private void SwitchTilesToGenerateMatch(List<AbstractTile> colorTiles)
    {
        sourceTiles.Clear();
        // The cursor only moves forward, so no tile is given to two slots, and one passed over for
        // a slot is not offered to later ones.
        var cursor = 0;
        var islands = BoardColorIslandsSeparator.Instance;
        foreach (var slot in possibleMatchSlots)
        {
            while (cursor < colorTiles.Count)
            {
                var tile = colorTiles[cursor++];
                var cell = tile.BoardPiece;
                if (cell != null && (!islands.HasIslands || islands.AreBoardPiecesInSameIsland(cell, slot)))
                {
                    sourceTiles.Add(tile);
                    break;
                }
            }
        }
        // One slot without a source discards the whole choice, and the first tiles are used
        // regardless of island. GenerateMatch has checked that there are at least as many tiles as
        // slots, so the index stays in range.
        if (sourceTiles.Count < possibleMatchSlots.Count)
        {
            sourceTiles.Clear();
            for (var i = 0; i < possibleMatchSlots.Count; i++) sourceTiles.Add(colorTiles[i]);
        }
        for (var k = 0; k < possibleMatchSlots.Count; k++)
        {
            var slot = possibleMatchSlots[k];
            var incoming = sourceTiles[k];
            // The source cell is read at its turn, as an earlier exchange may have moved the tile:
            // if the second source lies in the first slot, step one sends it to the first source's
            // old cell, and step two fetches it from there.
            var source = incoming.BoardPiece;
            if (source == null || slot.Tile == incoming) continue;
            var outgoing = slot.Tile;
            slot.Tile = incoming;
            source.Tile = outgoing;
            source.ResetTilePosition();
            slot.ResetTilePosition();
        }
    }
}
