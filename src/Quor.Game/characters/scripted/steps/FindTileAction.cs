/*
 * Chooses one board tile for a scripted character and requests the finish in the same call that
 * enters the step. Entering clears the last pick, gathers candidates through up to three searches,
 * each tried when the one before came back empty, draws one at random, marks it with cantBeTarget
 * and stores its cell in the temporal data, where another step can read it. Finishing starts a
 * routine that lifts the mark at the end of the frame. The derived step overrides the first search
 * and the handling of its record, and inherits the rest. The record must be in editorData before
 * InitData makes the working copy.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// Picks the board tile that the character's next steps act on: tiles of the described kind, else the tiles of the
/// level's collect goals, else plain tiles, each narrowed to the tiles a possible move would match when asked. The
/// pick is reserved until the end of the frame, so a second character searching in the same frame takes another
/// tile, and its cell is published as (column, row) under the step's key; (-1, -1) when nothing was found.
/// </summary>
public class FindTileAction : AbstractAction
{
    public const string NOT_FOUND = "FIND TILES ACTION - TILE NOT FOUND";

    public FindTileActionData editorData = new();
    /// <summary>
    /// The tile that this step itself marked, or null when the last search found nothing or drew a
    /// tile that already carried the mark. The release routine looks only here, so a mark this step
    /// did not set is left to whoever set it.
    /// </summary>
    public AbstractTile? cachedTile;

    public FindTileActionData Data => (FindTileActionData)data;

    /// <summary>The key of the published cell: the record's own key, else "boardPiece".</summary>
    public string PositionKey => string.IsNullOrEmpty(data.keyForManageData) ? boardPieceKey : data.keyForManageData;

    public override void InitData() => data = new FindTileActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        // The search has to precede the finish: finishing reads cachedTile to learn which mark to
        // lift, and a step that runs afterwards needs the cell to be published already.
        FindTiles();
        RaiseOnFinishAction();
    }

    public override void RaiseOnFinishAction()
    {
        // Started ahead of the base call, so the release is arranged before the base class handles
        // the finish. A step that is no longer alive starts no routine.
        if (this.IsAlive()) StartRoutine(CheckTileCantBeTarget());
        base.RaiseOnFinishAction();
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        StopAllRoutines();
    }

    private IEnumerator CheckTileCantBeTarget()
    {
        if (cachedTile == null) yield break;
        // Kept in a local because the step may run again before the frame ends; FindTiles would
        // then replace cachedTile while this routine waits, and the earlier tile would keep its
        // mark.
        var reserved = cachedTile;
        yield return Quor.Engine.Routines.Wait.EndOfFrame;
        // The tile may have been destroyed, or its mark lifted, during the wait, so both are
        // checked again.
        if (reserved.IsAlive() && reserved.cantBeTarget) reserved.cantBeTarget = false;
    }

    public void FindTiles()
    {
        // Without this reset, a run that marks nothing would still hold the tile of an earlier run
        // and release it at the finish.
        cachedTile = null;
        var candidates = FindValidTiles(Data.tileInfo);
        var position = defaultVector;
        if (candidates.Count > 0)
        {
            var tile = candidates[SharedRandom.Range(0, candidates.Count)];
            // X is the column and Y the row: a tile at row 2, column 5 is published as (5, 2). A
            // tile without a board piece leaves the position at (-1, -1).
            if (tile.BoardPiece is { } piece) position = new Vector2(piece.BoardPosition.col, piece.BoardPosition.row);
            // A drawn tile that is already marked still has its cell published, but it is not
            // cached, so this run does not lift that mark.
            if (!tile.cantBeTarget)
            {
                tile.cantBeTarget = true;
                cachedTile = tile;
            }
        }
        else Debug.Log(NOT_FOUND);
        // Written on failure too, which overwrites the cell of an earlier run; an area step
        // reading (-1, -1) under this key then finishes without touching the board.
        SetTemporalData(PositionKey, position);
    }

    /// <summary>
    /// The description steers the two fallback searches only; the first search reads the step's own
    /// record through GetTiles. If that gives 0 tiles and the goal search gives 4, those 4 are
    /// returned shuffled and the plain search does not run.
    /// </summary>
    public List<AbstractTile> FindValidTiles(TileSpawnInfo description)
    {
        var list = FindByUserDefine();
        Debug.Log(" - FindByUserDefine: " + list.Count);
        if (list.Count == 0)
        {
            list = FindByWinCondition(description);
            if (list.Count > 0) Debug.Log(" - FindByWinCondition: " + list.Count);
            else
            {
                list = FindOtherNormal(description);
                Debug.Log(" - FindOtherNormal: " + list.Count);
            }
        }
        return HalvaneUtils.Instance is { } utils ? utils.ShuffleList(list) : list;
    }

    /// <summary>
    /// GetTiles is virtual, so a derived step's own selection passes through the same narrowing to
    /// possible moves.
    /// </summary>
    public List<AbstractTile> FindByUserDefine()
    {
        var list = GetTiles();
        return list.Count > 0 && Data.priorizePossibleMatches ? FindByPosibbleMatches(list) : list;
    }

    /// <summary>The board tiles that fit the description and lie outside every exclude zone.</summary>
    public virtual List<AbstractTile> GetTiles() =>
        HalvaneUtils.Instance is { } utils ? utils.GetTilesOnBoard(Data.tileInfo, Data.excludeZones) : new List<AbstractTile>();

    /// <summary>The tiles of the first goal entry of the level's collect goals that has any on the board.</summary>
    public List<AbstractTile> FindByWinCondition(TileSpawnInfo description)
    {
        // Goals are read only from a MultipleWinConditions object; with another kind, or none, the
        // result is empty and the caller goes on to plain tiles.
        if (BoardEngineLinks.Manager?.WinConditions is not MultipleWinConditions all || HalvaneUtils.Instance is not { } utils) return new List<AbstractTile>();
        foreach (var condition in all.winConditionsList)
        {
            if (condition is not WinCollectTiles collect) continue;
            foreach (var entry in collect.destroyTiles)
            {
                // Kind and colour come from the goal entry and the blocked, empty and trigger
                // filters from the description, while excludeTileTargets is switched on whatever
                // the description says.
                var goal = new TileSpawnInfo(entry.tileType, entry.isByColor, entry.tileColor, description.excludeBlocked, description.excludeEmpty,
                    description.findTriggersIfColor, excludeTileTargets: true);
                var tiles = utils.GetTilesOnBoard(goal, Data.excludeZones);
                if (tiles.Count > 0) return Data.priorizePossibleMatches ? FindByPosibbleMatches(tiles) : tiles;
            }
        }
        return new List<AbstractTile>();
    }

    public List<AbstractTile> FindOtherNormal(TileSpawnInfo description)
    {
        if (HalvaneUtils.Instance is not { } utils) return new List<AbstractTile>();
        // Type 0 with matching by colour turned off stands for a plain tile; unlike the goal
        // search, this one keeps the description's own excludeTileTargets.
        var normal = new TileSpawnInfo(0, false, 0, description.excludeBlocked, description.excludeEmpty, description.findTriggersIfColor, description.excludeTileTargets);
        var tiles = utils.GetTilesOnBoard(normal, Data.excludeZones);
        return Data.priorizePossibleMatches ? FindByPosibbleMatches(tiles) : tiles;
    }

    /// <summary>The tiles of the list that some possible move would match; the whole list when none would.</summary>
    public static List<AbstractTile> FindByPosibbleMatches(List<AbstractTile> tiles)
    {
        if (tiles.Count == 0) return tiles;
        var finder = BoardEngineLinks.Manager?.matchesController;
        if (finder == null) return tiles;
        var moves = GenericListPool<PossibleMatch>.GetList();
        finder.FindPossibleMatches(moves, true);
        // ToList forces the filter to run now. Left lazy, it would read the moves after they had
        // been disposed and their list recycled.
        var kept = tiles.Where(t => moves.Any(m => m.matcheableTiles != null && m.matcheableTiles.Contains(t))).ToList();
        // The moves are disposed before the list goes back to the pool, because recycling gives up
        // the list through which they are reached.
        PossibleMatch.DisposePossibleMatchList(moves);
        GenericListPool<PossibleMatch>.RecycleList(moves);
        return kept.Count > 0 ? kept : tiles;
    }

    /// <summary>
    /// The key is the runtime type's name, so a derived step is written under its own name without
    /// overriding this method.
    /// </summary>
    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [GetType().Name] = data.Serialize() };

    /// <summary>
    /// After loading, data and editorData are the same object; they part when InitData replaces
    /// data with a copy.
    /// </summary>
    public override void Deserialize(object? value)
    {
        editorData = new FindTileActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class FindTileActionData : AbstractActionData
    {
        public int number = 1;
        public bool priorizePossibleMatches = true;
        public bool findTileTypeByWinConditionIfNotExist = true;
        public bool findNormalTilesIfNotExist = true;
        public TileSpawnInfo tileInfo = new();
        public List<BoardZone> excludeZones = new();

        public FindTileActionData() { }

        /// <summary>
        /// The copy is shallow for tileInfo and excludeZones: both records refer to the same
        /// objects, so an in-place change to either shows in both.
        /// </summary>
        public FindTileActionData(FindTileActionData other) : base(other)
        {
            number = other.number;
            priorizePossibleMatches = other.priorizePossibleMatches;
            findTileTypeByWinConditionIfNotExist = other.findTileTypeByWinConditionIfNotExist;
            findNormalTilesIfNotExist = other.findNormalTilesIfNotExist;
            tileInfo = other.tileInfo;
            excludeZones = other.excludeZones;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        /// <summary>A record without exclude zones is written with the top row as its zone.</summary>
        public override OrderedDictionary<string, object?> Serialize()
        {
            // The numbers are origin row, origin column, end row and end column, so this is row 0
            // from column 0 to 8. The zone stays in the record's list after the call, and a second
            // call adds no other.
            if (excludeZones.Count == 0) excludeZones.Add(new BoardZone(0, 0, 0, 8));
            var map = base.Serialize();
            map["number"] = number;
            map["priorizePossibleMatches"] = priorizePossibleMatches;
            map["findTileTypeByWinConditionIfNotExist"] = findTileTypeByWinConditionIfNotExist;
            map["findNormalTilesIfNotExist"] = findNormalTilesIfNotExist;
            map["tileInfo"] = tileInfo.Serialize();
            map["excludeZones"] = excludeZones.Select(z => (object?)new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["rangeOriginRow"] = z.rangeOriginRow,
                ["rangeOriginCol"] = z.rangeOriginCol,
                ["rangeEndRow"] = z.rangeEndRow,
                ["rangeEndCol"] = z.rangeEndCol,
            }).ToList();
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            number = RecordValues.Int(map, "number", 1);
            priorizePossibleMatches = RecordValues.Flag(map, "priorizePossibleMatches", true);
            findTileTypeByWinConditionIfNotExist = RecordValues.Flag(map, "findTileTypeByWinConditionIfNotExist", true);
            findNormalTilesIfNotExist = RecordValues.Flag(map, "findNormalTilesIfNotExist", true);
            tileInfo = new TileSpawnInfo();
            if (map.TryGetValue("tileInfo", out var info) && info is IDictionary<string, object?>) tileInfo.Deserialize(info);
            else Debug.LogError("[FindTileAction] The record " + GetName() + " has no \"tileInfo\"; it looks for normal tiles");
            excludeZones = ReadZones(map);
        }

        /// <summary>The zones of "excludeZones": stored objects (each key -1 when missing) or zones in memory; an empty array is no zone.</summary>
        private static List<BoardZone> ReadZones(IDictionary<string, object?> map)
        {
            var zones = new List<BoardZone>();
            if (!map.TryGetValue("excludeZones", out var value) || value == null) return zones;
            if (value is IEnumerable<BoardZone> built)
            {
                // Each zone is rebuilt, so the record does not share zone objects with the list it
                // was read from.
                foreach (var z in built) zones.Add(new BoardZone(z.rangeOriginRow, z.rangeOriginCol, z.rangeEndRow, z.rangeEndCol));
                return zones;
            }
            if (RecordValues.Objects(value) is not { } entries) return zones;
            foreach (var e in entries)
                zones.Add(new BoardZone(RecordValues.Int(e, "rangeOriginRow", -1), RecordValues.Int(e, "rangeOriginCol", -1),
                    RecordValues.Int(e, "rangeEndRow", -1), RecordValues.Int(e, "rangeEndCol", -1)));
            return zones;
        }
    }
}

/// <summary>The find step with a list of tile descriptions, each candidate also kept only when it fits every description of a second list.</summary>
public class FindMultiTilesAction : FindTileAction
{
    public FindMultiTilesActionData MultiData => (FindMultiTilesActionData)data;

    /// <summary>
    /// The cast needs editorData to hold a FindMultiTilesActionData already. The inherited field
    /// starts with the base record type, so Deserialize or an assignment has to come first;
    /// otherwise the cast throws.
    /// </summary>
    public override void InitData() => data = new FindMultiTilesActionData((FindMultiTilesActionData)editorData);

    public override List<AbstractTile> GetTiles()
    {
        var list = new List<AbstractTile>();
        if (HalvaneUtils.Instance is not { } utils) return list;
        // A tile that fits two descriptions is listed once, which gives it the same chance in the
        // random draw as a tile that fits one.
        foreach (var info in MultiData.tilesInfo)
            foreach (var tile in utils.GetTilesOnBoard(info, MultiData.excludeTilesInfo, Data.excludeZones))
                if (!list.Contains(tile)) list.Add(tile);
        return list;
    }

    /// <summary>
    /// Replaces the base version because the record must be of the derived type for MultiData and
    /// InitData to cast it.
    /// </summary>
    public override void Deserialize(object? value)
    {
        var record = new FindMultiTilesActionData();
        record.Deserialize(value);
        editorData = record;
        data = record;
    }

    public class FindMultiTilesActionData : FindTileActionData
    {
        public List<TileSpawnInfo> tilesInfo = new();
        public List<TileSpawnInfo> excludeTilesInfo = new();

        public FindMultiTilesActionData() { }

        public FindMultiTilesActionData(FindMultiTilesActionData other) : base(other)
        {
            tilesInfo = other.tilesInfo;
            excludeTilesInfo = other.excludeTilesInfo;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["tilesInfo"] = tilesInfo.Select(t => (object?)t.Serialize()).ToList();
            map["excludeTilesInfo"] = excludeTilesInfo.Select(t => (object?)t.Serialize()).ToList();
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            // New lists are made before filling, so loading twice does not pile entries up and a
            // list shared with a copied record is not altered.
            tilesInfo = new List<TileSpawnInfo>();
            excludeTilesInfo = new List<TileSpawnInfo>();
            TileSpawnInfo.DeserializeToList(map, "tilesInfo", tilesInfo);
            TileSpawnInfo.DeserializeToList(map, "excludeTilesInfo", excludeTilesInfo);
        }
    }
}
