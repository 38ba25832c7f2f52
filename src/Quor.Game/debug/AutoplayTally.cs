using System.Globalization;
using System.Text;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace QuorCasual.DevTools;

/// <summary>
/// What happened on the board during one automatic play, for the every-level sweep: per kind of strike (each special
/// tile's and power-up's effect, by the tag its strikes leave on the tiles they destroy) how often it fired and how many
/// tiles it destroyed besides its own tile; per level mechanic the level carries, how often it acted (cages broken,
/// covered cells cleared, belt moves, drop tiles delivered, robots pushed); and the cells that the
/// <see cref="SettledBoardWatch"/> beside it found left empty on a settled board. <see cref="Line"/> is the one log
/// line the driver writes after the level's result.
/// Lifecycle: on the board scene's owner object beside the driver; one play per scene.
/// </summary>
public sealed class AutoplayTally : Component
{
    /// <summary>Frames between two looks at the board's cells.</summary>
    public const int SCAN_EVERY = 5;

    public sealed class Strikes
    {
        public int fired;
        public int destroyed;
    }

    /// <summary>Per strike tag, in name order.</summary>
    public readonly SortedDictionary<string, Strikes> strikes = new(StringComparer.Ordinal);

    /// <summary>Per mechanic the level carries (its name), how often it acted; a mechanic the level lacks is absent.</summary>
    public readonly SortedDictionary<string, int> mechanics = new(StringComparer.Ordinal);

    public const string CAGES = "cages broken";
    public const string COVERS = "covers cleared";
    public const string BELTS = "belt moves";
    public const string DROPS = "drops delivered";
    public const string ROBOTS = "robots pushed";

    private readonly List<DestroyEffect> created = new();
    private readonly Dictionary<AbstractTile, int> firingTiles = new();
    private readonly HashSet<AbstractBoardPiece> coveredCells = new();
    private readonly Dictionary<VQKMekkanTile, (int Life, int Row, int Col)> robots = new();
    private readonly List<VQKMekkanTile> robotsFound = new();
    private int frame;

    private Action<DestroyEffect>? createdHandler;
    private Action<AbstractTile>? destroyedHandler;
    private Action<CagePanel>? cageHandler;
    private Action<IrregularCagePanel>? irregularHandler;
    private Action<DropTile>? dropHandler;

    protected override void OnCreate()
    {
        createdHandler = created.Add;
        destroyedHandler = HandleOnAnyTileDestroyed;
        cageHandler = _ => Count(CAGES);
        irregularHandler = _ => Count(CAGES);
        dropHandler = _ => Count(DROPS);
        DestroyEffect.OnDestroyEffectCreated += createdHandler;
        Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        CagePanel.OnDie += cageHandler;
        IrregularCagePanel.OnIrregularCagePanelDestroyed += irregularHandler;
        DropTile.OnDropTileReachedDestination += dropHandler;
    }

    protected override void OnDestroy()
    {
        DestroyEffect.OnDestroyEffectCreated -= createdHandler;
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        CagePanel.OnDie -= cageHandler;
        IrregularCagePanel.OnIrregularCagePanelDestroyed -= irregularHandler;
        DropTile.OnDropTileReachedDestination -= dropHandler;
    }

    private void Count(string mechanic) => mechanics[mechanic] = mechanics.GetValueOrDefault(mechanic) + 1;

    private void Carried(string mechanic) => mechanics.TryAdd(mechanic, 0);

    private Strikes StrikesOf(string tag)
    {
        if (!strikes.TryGetValue(tag, out var s)) strikes[tag] = s = new Strikes();
        return s;
    }

    /// <summary>
    /// A tile destroyed by a strike counts for the strike's kind, unless it is a special tile that fired. Tiles that
    /// the characters destroy carry the character's name: those are counted too, under names that never fire.
    /// </summary>
    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (firingTiles.Remove(tile, out var life) && life == tile.InstanceId) return;
        if (!string.IsNullOrEmpty(tile.destroyedBy)) StrikesOf(tile.destroyedBy).destroyed++;
    }

    protected override void OnLateUpdate()
    {
        // The effects made this frame have been launched by now, their owner and tag set.
        foreach (var effect in created)
        {
            var tag = effect.StrikeTag;
            if (tag.Length == 0) continue;
            StrikesOf(tag).fired++;
            // A special tile's own destruction is not one of its strikes; a power-up's owner is the tile it strikes.
            if (effect.ownerTile is TriggerTile owner) firingTiles[owner] = owner.InstanceId;
        }
        created.Clear();
        if (frame++ % SCAN_EVERY != 0) return;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        LookAtRobots();
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c] is not Match3BoardPiece cell) continue;
                LookAtCover(cell);
            }
        if (World.Current.FindFirst<ConveyorBeltBehavior>() != null) Carried(BELTS);
        if (World.Current.FindFirst<DropTile>() != null) Carried(DROPS);
        if (World.Current.FindFirst<CagePanel>() != null || World.Current.FindFirst<IrregularCagePanel>() != null) Carried(CAGES);
    }

    private void LookAtCover(Match3BoardPiece cell)
    {
        if (cell.coveredBy != null)
        {
            Carried(COVERS);
            coveredCells.Add(cell);
        }
        else if (coveredCells.Remove(cell)) Count(COVERS);
    }

    /// <summary>A robot that left its cell sideways or upwards was pushed (a fall goes straight down).</summary>
    private void LookAtRobots()
    {
        World.Current.FindAll(robotsFound);
        foreach (var robot in robotsFound)
        {
            Carried(ROBOTS);
            if (robot.BoardPiece is not { } at) continue;
            var now = (robot.InstanceId, at.BoardPosition.row, at.BoardPosition.col);
            if (robots.TryGetValue(robot, out var was) && was.Life == now.InstanceId && (was.Col != now.col || now.row < was.Row)) Count(ROBOTS);
            robots[robot] = now;
        }
    }

    /// <summary>The belts' moves so far, once the level is seen to carry belts.</summary>
    private void CountBelts()
    {
        if (!mechanics.ContainsKey(BELTS)) return;
        var moves = 0;
        foreach (var belts in World.Current.FindAll<ConveyorBeltController>()) moves += belts.beltMovesStarted;
        mechanics[BELTS] = moves;
    }

    /// <summary>
    /// "[Autoplay] Tally strike:TAG=FIRED/DESTROYED … mechanic:NAME=COUNT … empty:N [r,c …]", the kinds and mechanics
    /// in name order (a mechanic's spaces written as dashes).
    /// </summary>
    public string Line()
    {
        CountBelts();
        var text = new StringBuilder("[Autoplay] Tally");
        foreach (var (tag, s) in strikes)
            text.Append(" strike:").Append(tag).Append('=').Append(s.fired.ToString(CultureInfo.InvariantCulture)).Append('/').Append(s.destroyed.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, count) in mechanics)
            text.Append(" mechanic:").Append(name.Replace(' ', '-')).Append('=').Append(count.ToString(CultureInfo.InvariantCulture));
        var empty = Get<SettledBoardWatch>()?.LeftEmpty;
        text.Append(" empty:").Append((empty?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        if (empty is { Count: > 0 }) text.Append(" [").AppendJoin(' ', empty).Append(']');
        return text.ToString();
    }
}
