/*
 * Supplies the board steps of a character script: choosing a cell, choosing a size, and closing or
 * reopening an area. They cooperate through temporal data: SelectBoardPieceAction publishes the
 * route and its cells, SelectSizeOnBoardAction publishes a size, and LockUnlockBoardAction reads
 * its corner from there but takes the size from its own record. Each step works on a copy of its
 * editor data made in InitData, and InitComponent then completes the set-up. SizeOnBoard.Compute
 * is the one place where a size type becomes columns and rows. The set of closed cells is static
 * and shared by all lock steps.
 */
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// Walks a fixed route of cells from the level: each run publishes the next cell as the character's current cell,
/// with the one before and the one after it. Without looping, the run after the last cell publishes "no cell" and
/// the next one starts again; with "random" every pass walks a new order.
/// </summary>
public class SelectBoardPieceAction : AbstractAction
{
    public SelectBoardPieceActionData editorData = new();
    /// <summary>
    /// Position of the cell published last; -1 means that no pass is under way, so the next run
    /// begins at index 0.
    /// </summary>
    public int currentPositionIndex = -1;

    public SelectBoardPieceActionData Data => (SelectBoardPieceActionData)data;

    public override void InitData()
    {
        // The copy comes before the shuffle, so a random order changes only the running route and
        // leaves editorData in its stored order.
        data = new SelectBoardPieceActionData(editorData);
        GeneratePositionList();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        // Published at set-up, before any run of this step, so that a step working on the whole
        // route can read it without waiting for a cell to be chosen.
        SetTemporalData(boardPathKey, Data.positionsOnBoard);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        SelectNext();
        RaiseOnFinishAction();
    }

    private void GeneratePositionList()
    {
        if (Data.random) Data.positionsOnBoard.Shuffle();
    }

    /// <summary>
    /// With three cells, index -1 gives 0 and 0 gives 1; after 2 it gives 0 when looping and -1
    /// otherwise. An empty route would give 0 when looping, which is why SelectNext handles that
    /// case first.
    /// </summary>
    public int GetNextIndex(int index) => index + 1 < Data.positionsOnBoard.Count ? index + 1 : Data.loop ? 0 : -1;

    /// <summary>
    /// Any index outside the route, including -1 from GetNextIndex, gives the "no cell" value, so
    /// the last cell of a route that does not loop has no successor.
    /// </summary>
    public Vector2 GetBoardPieceInList(int index) =>
        index >= 0 && index < Data.positionsOnBoard.Count ? Data.positionsOnBoard[index] : defaultVector;

    /// <summary>Publishes the next cell; false when it published "no cell".</summary>
    public bool SelectNext()
    {
        var list = Data.positionsOnBoard;
        if (list.Count == 0)
        {
            // An empty route has no pass to begin: every run publishes "no cell".
            currentPositionIndex = -1;
            SetTemporalData(prevBoardPieceKey, defaultVector);
            SetTemporalData(boardPieceKey, defaultVector);
            return false;
        }
        // For the route A, B without looping, the runs publish A, B, "no cell" and A again. On the
        // second run the previous cell is A and the next one is "no cell"; on the third the
        // previous cell is B.
        currentPositionIndex = GetNextIndex(currentPositionIndex);
        if (currentPositionIndex == -1)
        {
            // The index stays at -1 after this branch, which makes the following run start the
            // route again.
            SetTemporalData(prevBoardPieceKey, list[^1]);
            SetTemporalData(boardPieceKey, defaultVector);
            return false;
        }
        // Must come before the cell is read below, so that the first cell of a pass already
        // belongs to the new order.
        if (currentPositionIndex == 0) GeneratePositionList();
        // Must come before the next line, which overwrites the same key. After a "no cell" run,
        // the previous cell of the new pass is therefore "no cell" too.
        if (GetTemporalData(boardPieceKey) is Vector2 current) SetTemporalData(prevBoardPieceKey, current);
        SetTemporalData(boardPieceKey, list[currentPositionIndex]);
        SetTemporalData(nextBoardPieceKey, GetBoardPieceInList(GetNextIndex(currentPositionIndex)));
        return true;
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(SelectBoardPieceAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new SelectBoardPieceActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class SelectBoardPieceActionData : AbstractActionData
    {
        public bool loop;
        public bool random;
        public List<Vector2> positionsOnBoard = new();

        public SelectBoardPieceActionData() { }

        public SelectBoardPieceActionData(SelectBoardPieceActionData other) : base(other)
        {
            loop = other.loop;
            random = other.random;
            positionsOnBoard = new List<Vector2>(other.positionsOnBoard);
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["loop"] = loop;
            map["random"] = random;
            // An empty route is stored as the single cell (0, 0), so the written array has at
            // least one entry.
            var positions = positionsOnBoard.Count == 0 ? new List<Vector2> { Vector2.Zero } : positionsOnBoard;
            map["positionsOnBoard"] = positions.Select(p => (object?)new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                // Cells are stored as whole numbers; the cast cuts off a fraction, so 2.7 becomes
                // 2.
                ["x"] = (int)p.X,
                ["y"] = (int)p.Y,
            }).ToList();
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            loop = RecordValues.Flag(map, "loop");
            random = RecordValues.Flag(map, "random");
            // Starts a new list, so reading a second record replaces the route instead of
            // extending it.
            positionsOnBoard = new List<Vector2>();
            if (!map.ContainsKey("positionsOnBoard"))
            {
                Debug.LogError("[SelectBoardPieceAction] The record " + GetName() + " has no \"positionsOnBoard\"; its route is empty");
                return;
            }
            // A value that is not an array of objects gives an empty route without a log entry. A
            // missing or unreadable coordinate becomes 1: an entry holding only x = 4 gives the
            // cell (4, 1).
            foreach (var e in RecordValues.Objects(map["positionsOnBoard"]) ?? Array.Empty<OrderedDictionary<string, object?>>())
                positionsOnBoard.Add(new Vector2(RecordValues.Int(e, "x", 1), RecordValues.Int(e, "y", 1)));
        }
    }
}

/// <summary>A size on the board: the whole board, the character's footprint or a given number of columns and rows.</summary>
[Serializable]
public sealed class SizeOnBoard
{
    public enum SelectTypes { BoardSize = 0, CharacterSize = 1, SpecificSize = 2 }

    public const string NO_CHARACTER = "SizeOnBoard - Can not set the character size because character is null";

    public SelectTypes type;
    public int xSize;
    public int ySize;
    /// <summary>
    /// Needed only for CharacterSize. It belongs to the running step and is neither stored in the
    /// record nor taken over by the copy constructor.
    /// </summary>
    public Character? character;

    public SizeOnBoard() { }

    /// <summary>
    /// The copy has no character; its owner must call SetCharacter before asking for a
    /// CharacterSize.
    /// </summary>
    public SizeOnBoard(SizeOnBoard other)
    {
        type = other.type;
        xSize = other.xSize;
        ySize = other.ySize;
    }

    public void SetCharacter(Character? owner) => character = owner;

    /// <summary>(columns, rows) of the described size; (1, 1) for an unknown type or a missing character.</summary>
    public Vector2 GetSize() => Compute(type, xSize, ySize, character);

    /// <summary>
    /// Static and fed with plain values, so SelectSizeOnBoardAction can use the same rules without
    /// holding a SizeOnBoard.
    /// </summary>
    internal static Vector2 Compute(SelectTypes type, int xSize, int ySize, Character? character)
    {
        switch (type)
        {
            case SelectTypes.BoardSize:
                var grid = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.boardData : null;
                // Without a board the size is (0, 0), not the (1, 1) of the other fallbacks.
                return grid == null ? Vector2.Zero : new Vector2(grid.numColumns, grid.numRows);
            case SelectTypes.CharacterSize:
                // A character without an animator is treated like a missing character: the error
                // is logged and the size is one cell.
                if (character?.Animator is { } animator) return animator.sizeOnBoard;
                Debug.LogError(NO_CHARACTER);
                return Vector2.One;
            case SelectTypes.SpecificSize:
                // Passed on unchecked, so zero or negative numbers reach the caller as they are.
                return new Vector2(xSize, ySize);
            default:
                return Vector2.One;
        }
    }

    public OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal)
    {
        ["type"] = (int)type,
        ["xSize"] = xSize,
        ["ySize"] = ySize,
    };

    /// <summary>Reads the "size" object of a step's record; each missing key is 0.</summary>
    public void Deserialize(IDictionary<string, object?> record)
    {
        if (!record.TryGetValue("size", out var value) || value is not IDictionary<string, object?> map)
        {
            Debug.LogError("[SizeOnBoard] The record has no \"size\"; the size is the whole board");
            // Leaves the fields untouched. The message holds for a new object, whose type is 0,
            // BoardSize; LockUnlockBoardActionData creates one just before each read.
            return;
        }
        type = (SelectTypes)RecordValues.Int(map, "type");
        xSize = RecordValues.Int(map, "xSize");
        ySize = RecordValues.Int(map, "ySize");
    }
}

/// <summary>Publishes a size under "sizeOnBoard" for the area steps, once the board has been shown.</summary>
public class SelectSizeOnBoardAction : AbstractAction
{
    public SelectSizeOnBoardActionData editorData = new();
    /// <summary>
    /// Stays true once the board has been shown, so a later entry of the step publishes at its next
    /// update without waiting for the event again.
    /// </summary>
    public bool boardInitied;
    private bool subscribed;

    public SelectSizeOnBoardActionData Data => (SelectSizeOnBoardActionData)data;

    public override void InitData() => data = new SelectSizeOnBoardActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        // InitComponent may run more than once; a second subscription would survive the single
        // removal in DestroyComponent.
        if (subscribed) return;
        // Subscribed at set-up and not on entry, because the board may be shown before the script
        // reaches this step, and the event would then be missed.
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        subscribed = true;
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        if (!subscribed) return;
        // The event belongs to the class, not to an instance, so a handler left on it would keep
        // this step reachable and called after its end.
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        subscribed = false;
    }

    private void HandleOnShowBoard(float _, float __) => boardInitied = true;

    /// <summary>
    /// Waits by polling: until the board is shown nothing is published and the step does not
    /// finish. The size is computed only then, when the columns and rows of the board can be read.
    /// </summary>
    public override void OnUpdate()
    {
        if (!boardInitied) return;
        SetSizeOnTemporalData();
        RaiseOnFinishAction();
    }

    public void SetSizeOnTemporalData() =>
        SetTemporalData(sizeOnBoardKey, SizeOnBoard.Compute(Data.type, Data.xSize, Data.ySize, Character));

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(SelectSizeOnBoardAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new SelectSizeOnBoardActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    /// <summary>
    /// Keeps the size as flat keys of its own record, unlike LockUnlockBoardActionData, which nests
    /// them under "size".
    /// </summary>
    public class SelectSizeOnBoardActionData : AbstractActionData
    {
        public SizeOnBoard.SelectTypes type;
        public int xSize;
        public int ySize;

        public SelectSizeOnBoardActionData() { }

        public SelectSizeOnBoardActionData(SelectSizeOnBoardActionData other) : base(other)
        {
            type = other.type;
            xSize = other.xSize;
            ySize = other.ySize;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["type"] = (int)type;
            map["xSize"] = xSize;
            map["ySize"] = ySize;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            type = (SizeOnBoard.SelectTypes)RecordValues.Int(map, "type");
            xSize = RecordValues.Int(map, "xSize");
            ySize = RecordValues.Int(map, "ySize");
        }
    }
}

/// <summary>
/// Closes a rectangle of cells (no tile falls into them, optionally they become empty cells) or reopens it to the
/// flags the cells had when the board was built. The rectangle's top-left cell comes from temporal data.
/// </summary>
public class LockUnlockBoardAction : AbstractAction
{
    /// <summary>
    /// Holds a cell once, however many steps closed it, so the first step that reopens the cell
    /// removes it.
    /// </summary>
    private static readonly HashSet<Match3BoardPiece> closedByCharacters = new();

    /// <summary>
    /// Static state outlives a single step and board, so its clearing is handed to the registry,
    /// which can then empty the set without knowing this class.
    /// </summary>
    static LockUnlockBoardAction() => StaticStateRegistry.Register(closedByCharacters.Clear);

    /// <summary>Whether a character's step has closed the cell to falling tiles and not reopened it yet.</summary>
    public static bool IsClosedByCharacter(Match3BoardPiece cell) => closedByCharacters.Contains(cell);

    /// <summary>The cells that characters' steps hold closed.</summary>
    internal static IReadOnlyCollection<Match3BoardPiece> ClosedCells => closedByCharacters;

    public LockUnlockBoardActionData editorData = new();

    public LockUnlockBoardActionData Data => (LockUnlockBoardActionData)data;

    public override void InitData() => data = new LockUnlockBoardActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        // Must follow InitData, whose copy of the size carries no character; without this a
        // CharacterSize would fall back to one cell.
        Data.size.SetCharacter(Character);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        if (Data.unlock) UnlockBoard();
        else LockBoard();
        // Raised after the flags have changed, so that borders recalculated in response see the
        // new state of the cells.
        if (Data.updateRender) Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        RaiseOnFinishAction();
    }

    /// <summary>The key of the top-left cell, the same for closing and reopening: the record's own key, else the chosen board key.</summary>
    public string CornerKey => string.IsNullOrEmpty(data.keyForManageData) ? GetKeyString(Data.boardPieceKey) : data.keyForManageData;

    /// <summary>
    /// Worked out anew on each run from the corner and size of that moment. To reopen the same
    /// cells, the corner under the key and the size must be the same as when they were closed.
    /// Positions without a cell are dropped, and without a HalvaneUtils instance the list is empty.
    /// </summary>
    private List<Match3BoardPiece> Rectangle()
    {
        var corner = GetTemporalData(CornerKey, defaultVector);
        var pieces = HalvaneUtils.Instance?.GetBoardPieces(corner, Data.size.GetSize()) ?? new List<Match3BoardPiece?>();
        return pieces.Where(p => p != null).Select(p => p!).ToList();
    }

    public void LockBoard()
    {
        // Cells of a board left while they were closed go, so that the record holds no board but the one in play.
        closedByCharacters.RemoveWhere(static c => !c.IsAlive());
        foreach (var piece in Rectangle())
        {
            if (Data.setEmpty) piece.IsEmpty = true;
            // The two switches are independent: a cell that is only made empty keeps its falling
            // flag and does not enter the set of closed cells.
            if (!Data.setAllowFall) continue;
            piece.AllowTileFalling = false;
            closedByCharacters.Add(piece);
        }
    }

    public void UnlockBoard()
    {
        foreach (var piece in Rectangle())
        {
            // The same switches choose what is restored, so a reopening record needs those the
            // closing one used; a cell closed with both and reopened with setEmpty alone stays
            // closed to falling tiles.
            piece.ResetToInitialCachedData(Data.setEmpty, false, Data.setAllowFall);
            if (Data.setAllowFall) closedByCharacters.Remove(piece);
            // Comes after the reset, so the piece wakes with its restored flags.
            if (Data.updateRender && piece is ExpandableBoardPiece expandable) expandable.AwakeBoardPiece();
        }
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(LockUnlockBoardAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new LockUnlockBoardActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class LockUnlockBoardActionData : AbstractActionData
    {
        public SizeOnBoard size = new();
        public ActionKey boardPieceKey = ActionKey.currentBoardPiece;
        public bool unlock;
        public bool setAllowFall = true;
        public bool setEmpty;
        public bool updateRender = true;

        public LockUnlockBoardActionData() { }

        public LockUnlockBoardActionData(LockUnlockBoardActionData other) : base(other)
        {
            // A separate size object, so that setting the character on the running copy does not
            // touch the editor data.
            size = new SizeOnBoard(other.size);
            boardPieceKey = other.boardPieceKey;
            unlock = other.unlock;
            setAllowFall = other.setAllowFall;
            setEmpty = other.setEmpty;
            updateRender = other.updateRender;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["size"] = size.Serialize();
            map["boardPieceKey"] = (int)boardPieceKey;
            map["unlock"] = unlock;
            map["setAllowFall"] = setAllowFall;
            map["setEmpty"] = setEmpty;
            map["updateRender"] = updateRender;
            return map;
        }

        /// <summary>
        /// setAllowFall is false when its key is missing, although a new object starts with true,
        /// so a record must name it to affect falling tiles. updateRender stays true when missing.
        /// </summary>
        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            // A new object, so a record without "size" means the whole board and not a size left
            // from an earlier read.
            size = new SizeOnBoard();
            size.Deserialize(map);
            boardPieceKey = (ActionKey)RecordValues.Int(map, "boardPieceKey");
            unlock = RecordValues.Flag(map, "unlock");
            setAllowFall = RecordValues.Flag(map, "setAllowFall");
            setEmpty = RecordValues.Flag(map, "setEmpty");
            updateRender = RecordValues.Flag(map, "updateRender", true);
        }
    }
}
