/*
 * Turns the saved settings of a level's controllers into controller objects under a parent. The
 * record's id picks a builder from a table. The builder checks that its settings are there, takes
 * a copy of the template of the same id, and copies the settings into the copy's controller
 * component, with the small record classes converting panels, belts, symbols and groups on the
 * way. The templates have to be registered before a record is built. The grid has to be filled by
 * then too, because irregular panels and spawners look up components in its cells. A null result
 * means that nothing was built.
 */
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

namespace LevelLayoutEditor.Data;

/// <summary>
/// A bare row and column with no range check of its own. Code that indexes the grid with it tests
/// the bounds first, while the tunnel builder copies it as it stands.
/// </summary>
public class CellPos
{
    public int Row;
    public int Col;
}

public class BurriedSymbolInfo
{
    public int OriginRow, OriginCol, HorizontalSize, VerticalSize, Variant;

    /// <summary>
    /// Stored sizes count the cells beyond the origin, hence the + 1: HorizontalSize 2 with
    /// VerticalSize 0 becomes 1 row by 3 columns. ToGameObject_BurriedSymbolCreator repeats this
    /// conversion inline, so change both together.
    /// </summary>
    public SymbolCreation ToGameOject() => new() { row = OriginRow, column = OriginCol, rowSize = VerticalSize + 1, columnSize = HorizontalSize + 1, variant = Variant };
}

public class SquarePanelInfo
{
    public int OriginRow, OriginCol, HorizontalSize, VerticalSize, Lives, Layer;
    public bool IsMagnetPriority;
    public int Variant;

    /// <summary>
    /// Both sizes grow by one as for buried symbols, so a stored 0 by 0 panel covers one cell.
    /// Nothing is checked against the board here; ToGameObject_PanelCreator tests the origin before
    /// it calls this.
    /// </summary>
    public CagePanelConfiguration ToGameOject() => new()
    {
        originRow = OriginRow, originColumn = OriginCol, horizontalSize = HorizontalSize + 1, verticalSize = VerticalSize + 1,
        lives = Lives, layer = Layer, isMagnetPriority = IsMagnetPriority, variant = Variant,
    };
}

public class IrregularPanelInfo
{
    /// <summary>
    /// The bounds are stored values copied as they are, not worked out from Cells, so an edit to
    /// the cells must keep them in step.
    /// </summary>
    public int MinRow, MinCol, MaxRow, MaxCol, Lives, Layer;
    public float CounterPositionOffset_X, CounterPositionOffset_Y, CounterPositionOffset_Z;
    public List<CellPos>? Cells;

    /// <summary>
    /// A view over the three floats above, which hold the actual state: reading builds a new vector
    /// and setting spreads one back into them.
    /// </summary>
    [NotAKey]
    public Vector3 CounterPositionOffset
    {
        get => new(CounterPositionOffset_X, CounterPositionOffset_Y, CounterPositionOffset_Z);
        set => (CounterPositionOffset_X, CounterPositionOffset_Y, CounterPositionOffset_Z) = (value.X, value.Y, value.Z);
    }

    /// <summary>
    /// Collects the board pieces now standing on the listed cells, so the pieces must be in the
    /// grid before this runs. The result holds references to those pieces, not their coordinates.
    /// </summary>
    public IrregularCagePanelConfiguration? ToGameOject(SceneObject?[,] grid)
    {
        // Without cells there is no panel. The caller stores this null in its list rather than
        // dropping the entry.
        if (Cells == null || Cells.Count == 0) return null;
        var config = new IrregularCagePanelConfiguration
        {
            useZones = false, minRow = MinRow, maxRow = MaxRow, minCol = MinCol, maxCol = MaxCol, lives = Lives, layer = Layer,
            uiCounterPositionOffset = CounterPositionOffset,
        };
        foreach (var cell in Cells)
        {
            // The grid is indexed row first, so dimension 0 bounds Row and dimension 1 bounds Col.
            // A null or outside cell is passed over and the rest of the panel is still built.
            if (cell == null || cell.Row < 0 || cell.Col < 0 || cell.Row >= grid.GetLength(0) || cell.Col >= grid.GetLength(1)) continue;
            // An empty cell, or an object without a board piece, adds nothing, so the panel may
            // end up with fewer pieces than cells, or none.
            if (grid[cell.Row, cell.Col]?.Get<AbstractBoardPiece>() is { } piece) config.pieces.Add(piece);
        }
        return config;
    }
}

public class ConveyorBeltCellInfo
{
    /// <summary>
    /// A link of -1 means no neighbour on that side. Zero cannot serve as that mark, since row 0
    /// and column 0 are real positions.
    /// </summary>
    public int Row, Col, NextRow = -1, NextCol = -1, PrevRow = -1, PrevCol = -1, Sense;
    public bool IsTeleport, CanBeTeleport;

    /// <summary>
    /// Column is x and row is y: row 2, column 5 gives (5, 2). The tunnel builder puts the row
    /// first, so the two kinds of vector must not be mixed.
    /// </summary>
    [NotAKey]
    public Vector2 Pos => new(Col, Row);

    /// <summary>
    /// True when the cell is linked on both sides and has a sense. A cell at the open end of a
    /// belt, with its next or previous link still -1, does not pass.
    /// </summary>
    [NotAKey]
    public bool IsValid => NextRow != -1 && NextCol != -1 && PrevRow != -1 && PrevCol != -1 && Sense != 0;

    /// <summary>A sense outside the enumeration reads as none.</summary>
    public ConveyorBeltConfiguration.ConveyorBeltCellConfiguration ToGameOject() => new()
    {
        Row = Row, Col = Col, NextRow = NextRow, NextCol = NextCol, PrevRow = PrevRow, PrevCol = PrevCol, IsTeleport = IsTeleport,
        Sense = Enum.IsDefined((ConveyorBeltController.ConveyorBeltSense)Sense) ? (ConveyorBeltController.ConveyorBeltSense)Sense : ConveyorBeltController.ConveyorBeltSense.None,
    };
}

public class ConveyorBeltInfo
{
    public List<ConveyorBeltCellInfo>? cells;
    public int cont;

    /// <summary>
    /// Picks the colour from cont alone. Case 8 shares its three zeros with the default and differs
    /// by its fourth component, also 0; negative numbers and those above 8 get the default.
    /// </summary>
    public Quor.Engine.Maths.Color GetColor() => cont switch
    {
        0 => new(1, 0, 0),
        1 => new(0, 1, 0),
        2 => new(1, 0.92f, 0.016f),
        3 => new(0, 0, 1),
        4 => new(1, 0, 1),
        5 => new(1, 1, 1),
        6 => new(0, 1, 1),
        7 => new(0.5f, 0.5f, 0.5f),
        8 => new(0, 0, 0, 0),
        _ => new(0, 0, 0),
    };

    public ConveyorBeltConfiguration ToGameOject()
    {
        var config = new ConveyorBeltConfiguration();
        // A missing cell list counts as an empty one, so the result is a belt without cells and
        // not null. Cell order is kept.
        foreach (var c in cells ?? new List<ConveyorBeltCellInfo>()) config.cells.Add(c.ToGameOject());
        return config;
    }
}

/// <summary>
/// Both counts start at 1, so a record that leaves them out still regenerates with one layer after
/// one turn. The type number is passed on unchecked.
/// </summary>
public class RegeneratorGroupInfo
{
    public int TypeToRegenerate;
    public int LayersToRegenerate = 1;
    public int TurnsBeforeRegenerating = 1;

    public RegenerationGroup ToGameOject() => new()
    {
        typeToRegenerate = TypeToRegenerate, layersToRegenerateWith = LayersToRegenerate, turnsBeforeRegenerating = TurnsBeforeRegenerating,
    };
}

/// <summary>
/// Serves the plain and the layered replicator alike; the two kinds differ in the list of
/// ControllerInfo that their builder reads.
/// </summary>
public class ReplicatorGroupInfo
{
    public int TypeToReplicate;
    public int LayersToReplicateWith = 1;
    public int TurnsBeforeReplicating = 1;

    public ReplicationGroup ToGameOject() => new()
    {
        typeToReplicate = TypeToReplicate, layersToReplicateWith = LayersToReplicateWith, turnsBeforeReplicating = TurnsBeforeReplicating,
    };
}

/// <summary>
/// One level controller of a board: its <see cref="Id"/> is both the name of its template and its kind; the
/// settings of every kind live in this one record and are copied into the kind's controller component.
/// </summary>
public class ControllerInfo
{
    /// <summary>
    /// ToGameObject_Battle does not clamp to these ranges: a Difficulty of 150 reaches the
    /// controller as 150. The field defaults do lie inside them, MaxExtraMoves at its minimum and
    /// Difficulty at its maximum.
    /// </summary>
    public const int MIN_EXTRA_MOVES_TOKEN = -1, MAX_EXTRA_MOVES_TOKEN = 15;
    public const float MIN_DIFFICULTY_TOKEN = 0f, MAX_DIFFICULTY_TOKEN = 100f;
    public const float MIN_CHANCE_2_CREATE_TRIGGER_TOKEN = 0f, MAX_CHANCE_2_CREATE_TRIGGER_TOKEN = 100f;
    public const float MIN_CHANCE_2_INCLUDE_TRIGGER_TOKEN = 0f, MAX_CHANCE_2_INCLUDE_TRIGGER_TOKEN = 100f;
    public const string DEFAULT_ID_TOKEN = "";

    /// <summary>
    /// These strings are compared with the Id of level records and also name the templates.
    /// Changing one stops records that carry the old text from matching a kind.
    /// </summary>
    public const string IRREGULAR_PANEL_CREATOR_TOKEN = "QuorPanelCreator_IrregularController";
    public const string PANEL_CREATOR_TOKEN = "QuorPanelCreatorController";
    /// <summary>
    /// Has the same builder and component type as the plain panel creator, but its own id and
    /// therefore its own template.
    /// </summary>
    public const string PANEL_CREATOR_ALT_TOKEN = "QuorPanelCreator_AltController";
    public const string REPLICATOR_TOKEN = "QuorReplicatorController";
    public const string REPLICATOR_LAYERED_TOKEN = "QuorReplicatorLayeredController";
    public const string REGENERATOR_TOKEN = "QuorRegeneratorController";
    public const string DROPPERSPAWNER_TOKEN = "QuorDropperSpawnerController";
    public const string CONNECTIONSPAWNER_TOKEN = "QuorConnectionSpawnerController";
    public const string SPAWNER_TOKEN = "QuorSpawnerController";
    public const string BATTLE_TOKEN = "QuorBattleController";
    public const string PANEL_TUNNELTHROUGH_TOKEN = "QuorTunnelThroughController";
    public const string BURRIED_SYMBOL_CREATOR_TOKEN = "QuorBurriedSymbolCreatorController";
    public const string PANEL_CONVEYORBELT_TOKEN = "QuorConveyorBeltController";

    public int TurnsBeforeActing = 1;
    public int BattleInitialTurnsDelay;
    public float DelayBeforeAction = 1f;
    public int MaxExtraMoves = -1;
    public float Difficulty = 100f;
    public float ChanceToCreateTrigger;
    public int ConsecutiveTurnsEnemyCanCreateTriggers = -1;
    public float ChanceToIncludeTriggers;
    /// <summary>
    /// The outer list holds groups and the inner one the symbols of a group. The grouping is
    /// carried over to the controller.
    /// </summary>
    public List<List<BurriedSymbolInfo>>? BurriedSymbols;
    public int minTilesToDestroy = 3;
    public List<ConveyorBeltInfo>? ConveyorBelts;
    public string Id = DEFAULT_ID_TOKEN;
    public List<IrregularPanelInfo>? IrregularPanels;
    public List<SquarePanelInfo>? Panels;
    public List<RegeneratorGroupInfo>? RegenerationGroups;
    public List<ReplicatorGroupInfo>? ReplicationGroups;
    public bool CanGrowOnBlankPieces;
    public List<ReplicatorGroupInfo>? ReplicationLayeredGroups;
    public bool CanGrowOnBlankPieces_Layered;
    public bool autoCalculeByWinCondition;
    public bool loadTempSpawnersToIgnore = true;
    public bool IsInfiniteSpawner;
    public int TotalTilesToSpawn = 1;
    /// <summary>
    /// Despite its name, this delay goes to all three spawner kinds, because they share
    /// SpawnerKind.
    /// </summary>
    public int DropperSpawnerInitialTurnsDelay;
    public int TurnsDelayAfterDropperDestruction;
    public int TurnsToSpawn = 1;
    public int MaxTilesToSpawnPerTurn;
    public int MaxTilesOnBoard;
    /// <summary>
    /// The cells that may spawn. The controller is given the reverse, the spawners to ignore, which
    /// SpawnerKind works out from the grid.
    /// </summary>
    public List<CellPos>? Spawners;
    public List<CellPos>? DeSpawners;
    public SpawnerRuleInfo? SpawnRule;
    public List<CellPos>? Entries;
    public List<CellPos>? Exits;
    public DirectionToMoveTile Direction = DirectionToMoveTile.None;

    /// <summary>
    /// One signature for all builders, so that a single table can hold them. Each entry passes on
    /// just the arguments its builder takes.
    /// </summary>
    private delegate SceneObject? Builder(ControllerInfo info, SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors);

    /// <summary>The closed registry of kinds, in the order their ids are compared.</summary>
    private static readonly (string Id, Builder Build)[] kinds =
    {
        (IRREGULAR_PANEL_CREATOR_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_IrregularPanelCreator(p, g)),
        (PANEL_CREATOR_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_PanelCreator(p, r, c)),
        (PANEL_CREATOR_ALT_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_PanelCreator(p, r, c)),
        (REPLICATOR_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_Replicator(p)),
        (REPLICATOR_LAYERED_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_Replicator_Layered(p)),
        (REGENERATOR_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_Regenerator(p)),
        (DROPPERSPAWNER_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_DropperSpanwer(p, r, c, g, t, rc)),
        (CONNECTIONSPAWNER_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_ConnectionSpanwer(p, r, c, g, t, rc)),
        (SPAWNER_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_Spanwer(p, r, c, g, t, rc)),
        (BATTLE_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_Battle(p)),
        (PANEL_TUNNELTHROUGH_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_TunnelThrough(p)),
        (BURRIED_SYMBOL_CREATOR_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_BurriedSymbolCreator(p)),
        (PANEL_CONVEYORBELT_TOKEN, (i, p, r, c, g, t, rc) => i.ToGameObject_ConveyorBelt(p)),
    };

    /// <summary>
    /// Yields the ids in table order, reading the same table that ToGameObject searches, so a new
    /// kind shows up here without further work.
    /// </summary>
    public static IEnumerable<string> KindIds
    {
        get
        {
            foreach (var (id, _) in kinds) yield return id;
        }
    }

    /// <summary>Builds the controller of this record's kind under the parent; an id of no kind builds nothing.</summary>
    public SceneObject? ToGameObject(SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        Debug.Log("Entra como: " + Id);
        foreach (var (id, build) in kinds)
        {
            // The match is exact, including case. The first entry with the id decides, and its
            // result is returned even when it is null.
            if (id != Id) continue;
            Debug.Log("Sale como: " + Id);
            return build(this, parent, rows, cols, grid, tileTemplates, runtimeColors);
        }
        // Reached for an unknown id alone. A known kind whose settings are missing also gives
        // null, but without this warning.
        Debug.LogWarning("[ControllerInfo] - ToGameObject: no controller kind is named " + Id);
        return null;
    }

    /// <summary>
    /// Copies the template named by Id under the parent and finds its controller. Component and obj
    /// come back either both set or both null, so builders test the component and then return obj.
    /// </summary>
    private T? Instance<T>(SceneObject parent, out SceneObject? obj) where T : Component
    {
        obj = Utils.GetInstanceForPrefabByNameAsChildOf(Id, Id, parent);
        var component = obj?.Get<T>();
        if (obj != null && component == null)
        {
            // A template without the expected component would leave an object under the parent
            // that controls nothing, so the copy is destroyed and obj cleared before returning.
            Debug.LogError("[ControllerInfo] - the template " + Id + " has no " + typeof(T).Name);
            obj.Destroy();
            obj = null;
        }
        return component;
    }

    /// <summary>
    /// Builders call this before Instance, so a record without settings leaves no object behind.
    /// The compiler learns nothing about null from it, which is why the callers write ! on the list
    /// afterwards.
    /// </summary>
    private static bool IsEmpty<T>(List<T>? list) => list == null || list.Count == 0;

    public SceneObject? ToGameObject_IrregularPanelCreator(SceneObject parent, SceneObject?[,] grid)
    {
        if (IsEmpty(IrregularPanels)) return null;
        var c = Instance<IrregularPanelCreatorController>(parent, out var obj);
        if (c == null) return null;
        // Null entries stay in the list, so positions match the record: three panels of which the
        // second has no cells give three entries with null at index 1.
        c.cagePanels = new List<IrregularCagePanelConfiguration?>(IrregularPanels!.Count);
        foreach (var panel in IrregularPanels) c.cagePanels.Add(panel.ToGameOject(grid));
        return obj;
    }

    public SceneObject? ToGameObject_PanelCreator(SceneObject parent, int rows, int cols)
    {
        if (IsEmpty(Panels)) return null;
        var c = Instance<PanelCreatorController>(parent, out var obj);
        if (c == null) return null;
        foreach (var panel in Panels!)
        {
            // Just the origin is tested, not how far the panel reaches. With 9 columns, origin
            // column 8 passes and 9 is refused. A refused panel is logged and skipped, and the
            // object is returned even if none is left.
            if (panel.OriginCol < 0 || panel.OriginCol >= cols || panel.OriginRow < 0 || panel.OriginRow >= rows)
            {
                Debug.LogError("[ControllerInfo] - ToGameObject_PanelCreator: There is an invalid Panel in the level!");
                continue;
            }
            c.cagePanels.Add(panel.ToGameOject());
        }
        return obj;
    }

    public SceneObject? ToGameObject_Replicator(SceneObject parent)
    {
        if (IsEmpty(ReplicationGroups)) return null;
        var c = Instance<ReplicatorController>(parent, out var obj);
        if (c == null) return null;
        c.canGrowOnBlankPieces = CanGrowOnBlankPieces;
        foreach (var g in ReplicationGroups!) c.replicationGroups.Add(g.ToGameOject());
        return obj;
    }

    /// <summary>
    /// Reads its own list and its own blank-piece flag, so the settings of the plain replicator in
    /// the same record have no effect here.
    /// </summary>
    public SceneObject? ToGameObject_Replicator_Layered(SceneObject parent)
    {
        if (IsEmpty(ReplicationLayeredGroups)) return null;
        var c = Instance<QuorReplicatorLayeredController>(parent, out var obj);
        if (c == null) return null;
        c.canGrowOnBlankPieces = CanGrowOnBlankPieces_Layered;
        foreach (var g in ReplicationLayeredGroups!) c.replicationGroups.Add(g.ToGameOject());
        return obj;
    }

    public SceneObject? ToGameObject_Regenerator(SceneObject parent)
    {
        if (IsEmpty(RegenerationGroups)) return null;
        var c = Instance<RegeneratorController>(parent, out var obj);
        if (c == null) return null;
        foreach (var g in RegenerationGroups!) c.regenerationGroups.Add(g.ToGameOject());
        return obj;
    }

    public SceneObject? ToGameObject_DropperSpanwer(SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors) =>
        SpawnerKind<DroppersTileSpawnerController>(parent, rows, cols, grid, tileTemplates, runtimeColors, null);

    /// <summary>
    /// The callback is typed to the concrete spawner, which lets it set the one value the shared
    /// copy in SpawnerKind does not handle.
    /// </summary>
    public SceneObject? ToGameObject_ConnectionSpanwer(SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors) =>
        SpawnerKind<QuorConnectionSpawner>(parent, rows, cols, grid, tileTemplates, runtimeColors, c => c.minTilesToDestroy = minTilesToDestroy);

    public SceneObject? ToGameObject_Spanwer(SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors) =>
        SpawnerKind<SpecificTileSpawnerController>(parent, rows, cols, grid, tileTemplates, runtimeColors, null);

    /// <summary>
    /// The spawner copy. A spawner record without its cell lists or rule is not built. The leave cells of a drop
    /// spawner get a drop-tile despawner; those of a connection spawner get nothing, since connection tiles leave the
    /// board by being collected (a second connection spawner there would collect the same groups again).
    /// </summary>
    private SceneObject? SpawnerKind<T>(SceneObject parent, int rows, int cols, SceneObject?[,] grid,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors, Action<T>? first) where T : SpecificTileSpawnerController
    {
        // Null is refused but an empty list is accepted, unlike in the other builders. With an
        // empty Spawners list, all spawners found on the board are ignored.
        if (Spawners == null || DeSpawners == null || SpawnRule == null) return null;
        var c = Instance<T>(parent, out var obj);
        if (c == null) return null;
        first?.Invoke(c);
        c.autoCalculeByWinCondition = autoCalculeByWinCondition;
        c.isInfiniteSpawner = IsInfiniteSpawner;
        c.totalTilesToSpawn = TotalTilesToSpawn;
        c.initialTurnsDelay = DropperSpawnerInitialTurnsDelay;
        c.turnsToSpawn = TurnsToSpawn;
        c.maxTilesToSpawnPerTurn = MaxTilesToSpawnPerTurn;
        c.maxTilesOnBoard = MaxTilesOnBoard;
        // Turns the allowed cells into the ignored ones. With spawners at columns 0, 1 and 2 of
        // row 0 and just (0, 1) listed, those at columns 0 and 2 are added. The grid must measure
        // at least rows by cols.
        for (var r = 0; r < rows; r++)
            for (var col = 0; col < cols; col++)
            {
                var behaviour = grid[r, col]?.Get<TileSpawnerBehavior>();
                if (behaviour == null || Lists(Spawners, r, col)) continue;
                c.spawnersToIgnore.Add(behaviour);
            }
        c.spawnRule = SpawnRule.ToGameObject(tileTemplates, runtimeColors);
        foreach (var cell in DeSpawners)
        {
            if (cell == null || cell.Row < 0 || cell.Col < 0 || cell.Row >= rows || cell.Col >= cols) continue;
            var piece = grid[cell.Row, cell.Col];
            if (piece == null) continue;
            // Tests the component's actual type, so the plain spawner gets despawners as the drop
            // spawner does, while types derived from the connection spawner get none.
            if (c is not QuorConnectionSpawner) piece.Add<DropTileDespawnerBehaviour>();
        }
        return obj;
    }

    /// <summary>
    /// A linear search that tolerates null entries and duplicates. It runs once for each grid cell
    /// that has a spawner.
    /// </summary>
    private static bool Lists(List<CellPos> cells, int row, int col)
    {
        foreach (var p in cells)
            if (p != null && p.Row == row && p.Col == col) return true;
        return false;
    }

    /// <summary>
    /// Needs no list, so there is no check for missing settings; null comes back only when Instance
    /// fails.
    /// </summary>
    public SceneObject? ToGameObject_Battle(SceneObject parent)
    {
        var c = Instance<BattleMatcherController>(parent, out var obj);
        if (c == null) return null;
        c.turnsBeforeActing = TurnsBeforeActing;
        c.initialTurnsDelay = BattleInitialTurnsDelay;
        c.delayBeforeAction = DelayBeforeAction;
        c.maxEnemyExtraMoves = MaxExtraMoves;
        c.difficulty = Difficulty;
        c.chanceToCreateTrigger = ChanceToCreateTrigger;
        c.consecutiveTurnsEnemyCanCreateTriggers = ConsecutiveTurnsEnemyCanCreateTriggers;
        c.chanceToIncludeTriggers = ChanceToIncludeTriggers;
        return obj;
    }

    public SceneObject? ToGameObject_TunnelThrough(SceneObject parent)
    {
        // A tunnel needs at least one entry and one exit. Their counts are not compared, and both
        // lists keep the record's order.
        if (IsEmpty(Entries) || IsEmpty(Exits)) return null;
        var c = Instance<TunnelThroughConfiguratorController>(parent, out var obj);
        if (c == null) return null;
        // Here x is the row and y the column: row 2, column 5 gives (2, 5), the reverse of
        // ConveyorBeltCellInfo.Pos.
        foreach (var e in Entries!) c.entryBoardPieces.Add(new Vector2(e.Row, e.Col));
        foreach (var e in Exits!) c.exitBoardPieces.Add(new Vector2(e.Row, e.Col));
        c.direction = Direction;
        return obj;
    }

    public SceneObject? ToGameObject_BurriedSymbolCreator(SceneObject parent)
    {
        if (IsEmpty(BurriedSymbols)) return null;
        var c = Instance<BurriedSymbolCreatorController>(parent, out var obj);
        if (c == null) return null;
        foreach (var group in BurriedSymbols!)
        {
            var symbols = new List<SymbolCreation>();
            // A null group still adds an empty list, so group positions in the controller match
            // those in the record.
            foreach (var s in group ?? new List<BurriedSymbolInfo>())
                symbols.Add(new SymbolCreation { row = s.OriginRow, column = s.OriginCol, rowSize = s.VerticalSize + 1, columnSize = s.HorizontalSize + 1, variant = s.Variant });
            c.symbolsToCreate.Add(symbols);
        }
        return obj;
    }

    public SceneObject? ToGameObject_ConveyorBelt(SceneObject parent)
    {
        if (IsEmpty(ConveyorBelts)) return null;
        var c = Instance<ConveyorBeltController>(parent, out var obj);
        if (c == null) return null;
        foreach (var belt in ConveyorBelts!) c.conveyorBeltsData.Add(belt.ToGameOject());
        return obj;
    }
}

/// <summary>The controller templates, one per kind, registered under the kind's id.</summary>
public static class ControllerTemplates
{
    /// <summary>
    /// Has to stay in step with the kinds table: a new kind needs an entry in both, and the
    /// component added here must be the one its builder asks Instance for, or the copy is
    /// destroyed.
    /// </summary>
    private static readonly (string Id, Action<SceneObject> Build)[] templates =
    {
        (ControllerInfo.IRREGULAR_PANEL_CREATOR_TOKEN, o => o.Add<IrregularPanelCreatorController>()),
        (ControllerInfo.PANEL_CREATOR_TOKEN, o => o.Add<PanelCreatorController>()),
        (ControllerInfo.PANEL_CREATOR_ALT_TOKEN, o => o.Add<PanelCreatorController>()),
        (ControllerInfo.REPLICATOR_TOKEN, o => o.Add<ReplicatorController>()),
        (ControllerInfo.REPLICATOR_LAYERED_TOKEN, o => o.Add<QuorReplicatorLayeredController>()),
        (ControllerInfo.REGENERATOR_TOKEN, o => o.Add<RegeneratorController>()),
        (ControllerInfo.DROPPERSPAWNER_TOKEN, o => o.Add<DroppersTileSpawnerController>()),
        (ControllerInfo.CONNECTIONSPAWNER_TOKEN, o => o.Add<QuorConnectionSpawner>()),
        (ControllerInfo.SPAWNER_TOKEN, o => o.Add<SpecificTileSpawnerController>()),
        (ControllerInfo.BATTLE_TOKEN, o => o.Add<BattleMatcherController>()),
        (ControllerInfo.PANEL_TUNNELTHROUGH_TOKEN, o => o.Add<TunnelThroughConfiguratorController>()),
        (ControllerInfo.BURRIED_SYMBOL_CREATOR_TOKEN, o => o.Add<BurriedSymbolCreatorController>()),
        (ControllerInfo.PANEL_CONVEYORBELT_TOKEN, o => o.Add<ConveyorBeltController>()),
    };

    public static void RegisterAll()
    {
        // An id already registered is left alone, so calling this again changes nothing and a
        // template registered earlier under the same id stays in force.
        foreach (var (id, build) in templates)
            if (!ResourceLibrary.Exists(id)) ResourceLibrary.Register(id, new ObjectTemplate(id, build));
    }
}
