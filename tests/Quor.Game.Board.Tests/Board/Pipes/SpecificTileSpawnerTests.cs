using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

namespace Quor.Game.Tests.Board.Pipes;

public class SpecificTileSpawnerTests : BoardFixture
{
    private static SpecificTileSpawnerController Spawner(int perTurn, int total, int start, int onBoard, int destroyed, int maxOnBoard = 4, bool infinite = false)
    {
        var c = new SceneObject("Spawner").Add<SpecificTileSpawnerController>();
        c.maxTilesToSpawnPerTurn = perTurn;
        c.totalTilesToSpawn = total;
        c.initialTilesTypeCount = start;
        c.tileTypeCount = onBoard;
        c.totalTilesDestroyed = destroyed;
        c.maxTilesOnBoard = maxOnBoard;
        c.isInfiniteSpawner = infinite;
        return c;
    }

    // p per turn, q queued, total, start count, on board, destroyed, infinite → copies appended (0 or less: none).
    public static TheoryData<int, int, int, int, int, int, bool, int> Clamps => new()
    {
        { 2, 0, 10, 3, 3, 0, false, 2 },   // nothing queued: the per-turn amount
        { 1, 1, 10, 3, 3, 0, false, 0 },   // clamp(1, 1, |1 − 1|) is 0: nothing, the attempt still counts
        { 2, 3, 10, 3, 3, 0, false, 1 },   // |3 − 2| = 1 more
        { 0, 0, 10, 3, 3, 0, false, 1 },   // the lower bound raises 0 to 1
        { 2, 0, 2, 3, 5, 0, false, 0 },    // the total reached: on board and destroyed add up to total plus start
        { 3, 0, 4, 0, 1, 2, false, 1 },    // one left of the total
        { 2, 0, 0, 0, 50, 50, true, 2 },   // an infinite spawner never stops for the total
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void The_number_queued_is_clamped_by_the_queue_and_the_total(int p, int q, int total, int start, int onBoard, int destroyed, bool infinite, int expected) =>
        Assert.Equal(expected, Math.Max(0, Spawner(p, total, start, onBoard, destroyed, infinite: infinite).NumberToSpawn(q)));

    // max on board, queued, on board → passes
    [Theory]
    [InlineData(4, 0, 3, true)]
    [InlineData(4, 1, 3, false)]
    [InlineData(0, 0, 0, false)]   // the entry's default of 0 never passes, so such a spawner never queues
    public void The_on_board_test(int max, int queued, int onBoard, bool passes) =>
        Assert.Equal(passes, Spawner(1, 10, 0, onBoard, 0, max).CanByMaxOnBoard(queued));

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, true)]
    [InlineData(0, false)]
    public void A_probability_of_99_and_above_always_passes_and_0_never(int probability, bool always)
    {
        SharedRandom.Seed(7);
        var c = new SceneObject("Spawner").Add<ProbabilitySpawnerController>();
        c.probability = probability;
        for (var i = 0; i < 200; i++) Assert.Equal(always, c.CanSpawnByProbability());
    }

    [Fact]
    public void Attempts_become_due_every_third_move_without_a_first_delay()
    {
        var c = Spawner(1, 10, 0, 2, 0);
        c.turnsToSpawn = 3;
        var due = new List<int>();
        for (var move = 1; move <= 9; move++)
        {
            c.NewMove();
            if (!c.canSpawn) continue;
            due.Add(move);
            c.canSpawn = false;
        }
        Assert.Equal(new[] { 3, 6, 9 }, due);
    }

    [Fact]
    public void A_launched_power_up_counts_as_a_move()
    {
        var c = Spawner(1, 10, 0, 2, 0);
        c.turnsToSpawn = 2;
        c.InitComponent();
        var powerUp = new SceneObject("Power-up").Add<QuorCasual.RewardsSystem.CommonPowerUp>();
        c.NewMove();
        Assert.False(c.canSpawn);
        powerUp.LaunchedPowerUp();
        Assert.True(c.canSpawn); // because: the move and the power-up make the pause of two moves
        Assert.Equal(2, c.generalTurnCounter);
    }

    [Theory]
    [InlineData(2, 5)]   // its tiles on the board: nothing before the fifth move
    [InlineData(0, 1)]   // none of its tiles on the board: the first delay does not hold
    public void The_first_delay_holds_only_while_its_tiles_are_on_the_board(int onBoard, int firstDue)
    {
        var c = Spawner(1, 10, 0, onBoard, 0);
        c.initialTurnsDelay = 5;
        var move = 0;
        while (!c.canSpawn && move < 10)
        {
            move++;
            c.NewMove();
        }
        Assert.Equal(firstDue, move);
    }

    [Theory]
    [InlineData(true, 8, false)]    // a goal of 12 of its kind with 4 on the board at the start
    [InlineData(false, 0, true)]    // no collect goal of its kind and no total: it turns infinite
    public void The_total_can_come_from_the_collect_goal(bool ofItsKind, int total, bool infinite)
    {
        Build("1 2 3 1");
        var c = Spawner(1, 0, 0, 0, 0);
        c.spawnRule = new TileSpawnRule { ruleEntries = { new RuleEntry(TileTypeAsset.NORMAL) } };
        c.InitComponent();
        c.autoCalculeByWinCondition = true;
        var collect = new SceneObject("Collect").Add<WinCollectTiles>();
        collect.destroyTiles = new[]
        {
            new DestroyTilesPair { tileType = PipeTemplates.PIPE_TYPE, number = 5 },
            new DestroyTilesPair { tileType = ofItsKind ? TileTypeAsset.NORMAL : PipeTemplates.COIN_TYPE, number = 12 },
        };
        ((MultipleWinConditions)demo.renderer.winConditions!).winConditionsList.Add(collect);
        c.HandleOnShowBoard(0f, 0f);
        Assert.Equal(4, c.initialTilesTypeCount);
        Assert.Equal(total, c.totalTilesToSpawn);
        Assert.Equal(infinite, c.isInfiniteSpawner);
    }

    [Fact]
    public void A_due_attempt_grants_the_listed_spawners_and_queues_its_copies_once()
    {
        Build("1S 2S 3S", "2 3 1", "3 1 2");
        var list = new SceneObject("Spawn list").Add<TileSpawnerController>();
        var c = new SceneObject("Spawner").Add<SpecificTileSpawnerController>();
        c.spawnRule = new TileSpawnRule { ruleEntries = { new RuleEntry(PipeTemplates.COIN_TYPE) } };
        c.maxTilesToSpawnPerTurn = 2;
        c.maxTilesOnBoard = 4;
        c.totalTilesToSpawn = 10;
        c.InitComponent();
        c.tileSpawnerController = list;
        c.HandleOnShowBoard(0f, 0f);
        var ignored = c.spawners[1];
        c.spawnersToIgnore.Add(ignored);
        c.TileDestroyed(T(2, 2));
        Assert.Equal(2, list.GetCommonTileSpawnRuleCount(c.spawnRule));
        Assert.False(c.forceTrySpanwnOnNextMove);
        Assert.True(c.spawners[0].ContainsSpecialSpawnTileType(PipeTemplates.COIN_TYPE));
        Assert.False(ignored.ContainsSpecialSpawnTileType(PipeTemplates.COIN_TYPE));
        c.TileDestroyed(T(2, 1));   // not due any more: nothing further
        Assert.Equal(2, list.GetCommonTileSpawnRuleCount(c.spawnRule));
        c.AddToIgnoreTypesList(PipeTemplates.COIN_TYPE);
        c.canSpawn = true;
        c.TileDestroyed(T(2, 0));   // suspended: the due attempt stays due
        Assert.True(c.canSpawn);
    }
}
