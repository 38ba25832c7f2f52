/*
 * Tests a spawner that hands its rule to the board's spawner cells when a destroyed tile leaves
 * room for another target tile, and the drop goal that listens to it. Most tests build a board
 * with three spawner cells in the top row, create the controller through Spawner and call
 * HandleOnLevelLoaded so that it counts the target tiles present. They then call its spawn and
 * destroy handlers directly. Two limits govern a grant: the total to spawn and the number on the
 * board at once.
 */
using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

namespace Quor.Game.Tests.Board.Mechanics;

public class TargetTileSpawnerTests : BoardFixture
{
    private const int DROP = 7;

    private BasicSpawnerController Spawner(int total, int maxOnBoard, params int[] types)
    {
        var c = new SceneObject("Target Spawner").Add<BasicSpawnerController>();
        c.ammountTilesToSpawn = total;
        c.maxTilesOnBoard = maxOnBoard;
        c.spawnRule = new TileSpawnRule();
        foreach (var t in types) c.spawnRule.ruleEntries.Add(new RuleEntry(t));
        // The tracked types come from the rule's entries, so this has to follow the loop that adds
        // them.
        c.LoadTileTypes();
        return c;
    }

    private DropTile Drop(int r, int c) => Spawn<DropTile>(r, c, DROP, 0);

    // total, spawned so far, max on board, target tiles on the board (the destroyed one among them) → granted
    public static TheoryData<int, int, int, int, bool> Grants => new()
    {
        { 5, 0, 2, 1, true },    // room left on the board and in the total
        { 5, 0, 1, 1, false },   // the count still holds the tile being destroyed: the grant waits for the next one
        { 5, 0, 1, 0, true },    // a destroyed tile of another kind with no target on the board
        { 0, 0, 3, 0, false },   // a total of 0 never grants
        { 3, 3, 3, 0, false },   // the total has been spawned
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_destroyed_tile_grants_the_rule_only_within_the_limits(int total, int spawned, int max, int onBoard, bool granted)
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var c = Spawner(total, max, DROP);
        c.HandleOnLevelLoaded();
        c.spawnedTiles = spawned;
        // With no target on the board, this ordinary tile is the one destroyed; otherwise the loop
        // replaces it with the last drop placed.
        AbstractTile destroyed = T(2, 2);
        for (var i = 0; i < onBoard; i++)
        {
            destroyed = Drop(1, i);
            c.HandleOnSpawnedTile(destroyed);
        }
        // HandleOnSpawnedTile raises spawnedTiles for each drop, so the case's own value is put
        // back before the destruction is judged.
        c.spawnedTiles = spawned;
        c.TileDestroyed(destroyed);
        Assert.Equal(granted, c.canSpawn);
        Assert.Equal(granted, ReferenceEquals(P(0, 0).Get<TileSpawnerBehavior>()!.specialSpawnRule, c.spawnRule));
    }

    /// <summary>
    /// The first drop is tracked by the count at level load, the second by the spawn handler. Four
    /// destructions give two reports, as the ordinary tile and the repeat of the first drop add
    /// none. The total of 0 rules out grants but not reports.
    /// </summary>
    [Fact]
    public void Each_tracked_tile_reports_its_destruction_once_and_other_tiles_nothing()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var first = Drop(1, 0);
        var c = Spawner(0, 4, DROP);
        c.HandleOnLevelLoaded();
        var second = Drop(1, 1);
        c.HandleOnSpawnedTile(second);
        var reports = new List<int>();
        c.OnTargetTileDestroyed += reports.Add;
        c.TileDestroyed(T(2, 2));
        c.TileDestroyed(first);
        c.TileDestroyed(first);
        c.TileDestroyed(second);
        Assert.Equal(new[] { DROP, DROP }, reports);
        Assert.Equal(0, c.GetSpawnedTilesCount());
    }

    [Fact]
    public void A_spawned_target_tile_ends_the_grant_until_the_next_destroyed_tile()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var c = Spawner(4, 3, DROP);
        c.HandleOnLevelLoaded();
        // An ordinary tile's destruction is enough for a grant, as 0 of 3 are on the board and 0
        // of 4 spawned. The later one also grants, at 1 of 3 and 1 of 4.
        c.TileDestroyed(T(2, 0));
        Assert.True(c.canSpawn);
        c.HandleOnSpawnedTile(T(2, 1));   // a Normal tile is not one of its kind
        Assert.True(c.canSpawn);
        c.HandleOnSpawnedTile(Drop(1, 0));
        Assert.False(c.canSpawn);
        Assert.Equal(1, c.spawnedTiles);
        c.TileDestroyed(T(2, 2));
        Assert.True(c.canSpawn);
    }

    [Fact]
    public void The_cells_not_allowed_get_their_own_first_rule_back()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var c = Spawner(4, 3, DROP);
        c.spawnersAllowed!.AddRange(new[] { P(0, 0), P(0, 2) });
        var own = P(0, 1).Get<TileSpawnerBehavior>()!;
        // This fresh rule is a marker: the cell must lose it and fall back to the first of its
        // tileSpawnRules, as it is not in spawnersAllowed.
        own.specialSpawnRule = new TileSpawnRule();
        c.SetAllSpawnersSpecialSpawnRule();
        Assert.Same(c.spawnRule, P(0, 0).Get<TileSpawnerBehavior>()!.specialSpawnRule);
        Assert.Same(c.spawnRule, P(0, 2).Get<TileSpawnerBehavior>()!.specialSpawnRule);
        Assert.Same(own.tileSpawnRules[0], own.specialSpawnRule);
    }

    [Fact]
    public void The_board_is_counted_once_at_level_load_and_a_rule_without_tiles_tracks_nothing()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        Drop(1, 0);
        Drop(2, 2);
        var c = Spawner(0, 4, DROP);
        c.HandleOnLevelLoaded();
        Assert.Equal(2, c.GetSpawnedTilesCount());
        Drop(1, 1);
        c.HandleOnLevelLoaded();   // it no longer follows the event, and a second call counts anew
        // Adding to the earlier count would give 2 + 3 = 5.
        Assert.Equal(3, c.GetSpawnedTilesCount());

        var none = new SceneObject("Empty Rule").Add<BasicSpawnerController>();
        none.spawnRule = new TileSpawnRule { ruleEntries = { new RuleEntry() } };
        // An entry with spawn type -1 names no tile, so it must not end up in tileTypes.
        none.spawnRule.ruleEntries[0].spawnType = -1;
        none.HandleOnLevelLoaded();
        Assert.Empty(none.tileTypes);
        Assert.Equal(0, none.GetSpawnedTilesCount());
    }

    /// <summary>
    /// The spawner has to exist before the goal's InitComponent, which finds it. The report of a
    /// drop raises the last matching entry from 2 to 3, leaving 5 - 3 = 2; the first entry would
    /// have shown 8. The report of a normal tile matches no entry and changes nothing.
    /// </summary>
    [Fact]
    public void The_older_drop_goal_shows_what_is_left_of_the_last_entry_of_the_reported_type()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var c = Spawner(0, 4, DROP);
        var goal = new SceneObject("Drops").Add<DropWinCondition>();
        goal.destroyTiles = new[]
        {
            new DestroyTilesPair { tileType = DROP, number = 9 },
            new DestroyTilesPair { tileType = DROP, number = 5, current = 2 },
        };
        goal.InitComponent();
        Assert.Same(c, goal.spawner);
        var values = new List<(int, int)>();
        goal.OnGoalValueChanged += (t, v) => values.Add((t, v));
        c.SendTileDestroyedEvent(DROP);
        c.SendTileDestroyedEvent(TileTypeAsset.NORMAL);
        Assert.Equal(new[] { (DROP, 2) }, values);
        Assert.False(goal.CheckErrors());
    }
}
