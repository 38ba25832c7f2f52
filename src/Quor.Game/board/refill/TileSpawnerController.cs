namespace Extensions.Match3Engine.Match3Code.Spawn;

/// <summary>
/// The board-wide queue of specific tiles to spawn (droppers, mission and connection tiles): specific-tile spawners
/// append copies of their rule; a spawner cell that may take the head rule spawns one tile of it and removes it.
/// The same rule object may appear many times; counts are by identity.
/// </summary>
public class TileSpawnerController : AbstractBoardController
{
    private readonly List<TileSpawnRule> commonSpawnList = new();

    public List<TileSpawnRule> CommonSpawnList => commonSpawnList;

    public override void InitComponent() { }

    /// <summary>Appends <paramref name="number"/> references to the rule when it has at least one entry.</summary>
    public void AddCommonTileSpawnRule(TileSpawnRule? rule, int number)
    {
        if (rule?.ruleEntries == null || rule.ruleEntries.Count == 0) return;
        for (var i = 0; i < number; i++) commonSpawnList.Add(rule);
    }

    public TileSpawnRule? GetFirstTileSpawnRule() => commonSpawnList.Count > 0 ? commonSpawnList[0] : null;

    public void RemoveFirstTileSpawnRule()
    {
        if (commonSpawnList.Count > 0) commonSpawnList.RemoveAt(0);
    }

    /// <summary>How many queued elements are that very rule object.</summary>
    public int GetCommonTileSpawnRuleCount(TileSpawnRule? rule)
    {
        var n = 0;
        for (var i = 0; i < commonSpawnList.Count; i++)
            if (ReferenceEquals(commonSpawnList[i], rule)) n++;
        return n;
    }
}
