using Quor.Engine.Objects;

/// <summary>Stand-in: the level's shared spawn controller. Minimal for now: a common spawn list that nothing fills.</summary>
public class TileSpawnerController : Component
{
    public List<TileSpawnRule> commonSpawnRules = new();

    public TileSpawnRule? GetFirstTileSpawnRule() => commonSpawnRules.Count > 0 ? commonSpawnRules[0] : null;

    public void RemoveFirstTileSpawnRule()
    {
        if (commonSpawnRules.Count > 0) commonSpawnRules.RemoveAt(0);
    }
}
