using LevelLayoutEditor.Data;

namespace Quor.Game.Tests.Layout;

/// <summary>
/// Spawn rules naming a tile the board does not list: the board says so once, naming the tiles, and such entries
/// spawn random plain tiles so the board still fills.
/// </summary>
public class UnknownSpawnTileTests : LayoutFixture
{
    [Fact]
    public void Spawners_naming_unknown_tiles_are_reported_once_per_board_and_spawn_plain_tiles()
    {
        var text = Document(3, null, ".S .S .S", "1 2 3").Replace("\"tileToSpawn\":\";-1;0\"", "\"tileToSpawn\":\"Missing;1;0\"");
        var spawners = BuildLevel(text)!.GetAllInChildren<TileSpawnerBehavior>(true).ToList();
        Assert.NotNull(BuildLevel(text));
        Assert.Equal(3, spawners.Count);
        Assert.All(spawners, s => Assert.True(Assert.Single(Assert.Single(s.tileSpawnRules).ruleEntries).randomColor));
        Assert.Single(host.Log.Lines, l => l.Text.Contains("name tiles it does not have (Missing); a random plain tile is spawned in their place", StringComparison.Ordinal));
    }

    [Fact]
    public void Known_spawn_tiles_are_not_reported()
    {
        Assert.NotNull(BuildLevel(Document(3, null, ".S .S", "1 2").Replace("\"tileToSpawn\":\";-1;0\"", "\"tileToSpawn\":\"QuorNormalTile;1;0\"")));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("name tiles it does not have", StringComparison.Ordinal));
    }
}
