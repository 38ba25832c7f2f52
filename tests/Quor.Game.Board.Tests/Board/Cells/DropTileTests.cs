/*
 * Checks when a drop tile counts as arrived, what happens between arrival and destruction, and how
 * the drop goal counts it. Drop puts such a tile on a laid-out board with three switchable limit
 * rules. HasTileReachedDestination applies the rules, DoAction then runs the actions registered
 * for the arrival, and destruction waits until they are finished. In the test that uses Play,
 * stepping frames drives this whole path by itself.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

public class DropTileTests : PlayFixture
{
    private DropTile Drop(int r, int c, bool board = true, bool column = true, bool manual = false) =>
        Spawn<DropTile>(r, c, FloorTemplates.DROP_TYPE, 0, t =>
        {
            // The common setup runs first so that the flags passed in have the last word.
            FloorTemplates.ConfigureDrop(t);
            t.destroyOnBoardLimit = board;
            t.destroyOnColumnLimit = column;
            t.destroyOnManualLimit = manual;
        });

    // Rows top first; the drop tile replaces the tile at (row, col). Flags: board limit, column limit, manual limit.
    public static TheoryData<string[], int, int, bool, bool, bool, bool> Arrivals => new()
    {
        { new[] { "1", "2", "3" }, 2, 0, true, false, false, true },          // lower edge of the board
        { new[] { "1", "2", "3" }, 1, 0, true, true, false, false },          // a playable cell below
        { new[] { "1 1", "2 #", "3 #" }, 0, 1, true, true, false, true },     // only holes below: the column limit
        { new[] { "1 1", "2 #E", "3 #" }, 0, 1, true, true, false, false },   // a dormant expandable cell below stops it
        { new[] { "1G", "2", "3" }, 2, 0, false, false, true, true },         // a goal cell above in the column
        { new[] { "1", "2G", "3" }, 0, 0, false, false, true, false },        // the goal lies below: not by this rule
        { new[] { "1G", "2", "3" }, 0, 0, false, false, true, false },        // on a goal cell with nothing above it
        { new[] { "1", "2G", "3" }, 1, 0, false, false, true, true },         // on a goal cell with a cell above
        { new[] { "1", "2", "3" }, 2, 0, false, false, false, false },        // every rule off
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void The_arrival_rules(string[] rows, int r, int c, bool board, bool column, bool manual, bool arrives)
    {
        Build(rows);
        var drop = Drop(r, c, board, column, manual);
        // The method is asked before the property, which must then show the same answer.
        Assert.Equal(arrives, drop.HasTileReachedDestination());
        Assert.Equal(arrives, drop.HasReachedDestination);
    }

    [Fact]
    public void A_drop_despawner_takes_it_with_every_rule_off()
    {
        Build("1", "2", "3");
        // The despawner sits in the middle of the column, where a playable cell lies below and no
        // limit rule is on, so it alone can cause the arrival.
        P(1, 0).tileDespawnerBehaviourRef = P(1, 0).SceneObject.Add<DropTileDespawnerBehaviour>();
        Assert.True(Drop(1, 0, false, false, false).HasTileReachedDestination());
    }

    [Fact]
    public void Destroy_requests_and_hits_are_ignored_until_it_arrives_then_it_goes_without_effect_with_points()
    {
        Build("1", "2", "3");
        var drop = Drop(0, 0);
        // The drop is in the top row and has not arrived, so the ordinary ways to destroy it are
        // refused.
        drop.TileDestroy(true, true, true, true);
        Assert.False(drop.BreakGem(true));
        Assert.False(drop.isDestroying);
        var reached = new List<DropTile>();
        DropTile.OnDropTileReachedDestination += reached.Add;
        // The forced call skips the arrival test: the drop never left the top row, yet it is
        // destroyed and reported as having reached its destination.
        drop.ForceTileDestroy(true, false, false, false);
        Assert.True(drop.isDestroying);
        Assert.Equal(new[] { drop }, reached);
    }

    [Fact]
    public void The_arrival_actions_run_once_however_often_the_test_passes_again()
    {
        Build("1", "2", "3");
        var drop = Drop(2, 0);
        var calls = 0;
        drop.AddActionBeforeDestroy(_ => { calls++; return false; });
        drop.AddActionBeforeDestroy(_ => { calls++; return true; });
        // The arrival test is asked three times, as it may be on successive frames. Each of the
        // two actions must still run just once, giving 2 calls and not 6.
        for (var i = 0; i < 3; i++)
            if (drop.HasTileReachedDestination()) drop.DoAction();
        Assert.Equal(2, calls);
        Assert.False(drop.IsUserMoveable);
        // One of the two actions is still outstanding, so the drop can no longer be moved but is
        // not being destroyed either. A single finish call completes it.
        Assert.False(drop.isDestroying);
        drop.FinishOneActionBeforeDestroy();
        Assert.True(drop.isDestroying);
    }

    [Fact]
    public void Without_actions_an_arrived_drop_is_collected_and_counted_by_the_drop_goal()
    {
        Play("1", "2", "3");
        var goal = new SceneObject("Goal").Add<QuorDropWinCondition>();
        goal.destroyTiles = new[] { new DestroyTilesPair { tileType = FloorTemplates.DROP_TYPE, number = 1 } };
        // The goal is set up before the drop exists, so it is already in place when the drop is
        // collected from the bottom row.
        goal.InitComponent();
        Drop(2, 0);
        for (var i = 0; i < 120; i++) host.Step();
        Assert.Equal(1, goal.destroyTiles[0].current);
        Assert.Equal(0, DropTile.aliveDropTiles);
        Assert.False(goal.CheckErrors());
    }

    [Fact]
    public void Progress_counts_collected_drops_as_the_row_count_and_others_by_depth()
    {
        Build("1", "1", "1", "1", "1", "1", "1", "1");
        Drop(3, 0);
        Drop(7, 0);
        var goal = new SceneObject("Goal").Add<QuorDropWinCondition>();
        goal.destroyTiles = new[] { new DestroyTilesPair { tileType = FloorTemplates.DROP_TYPE, number = 2 } };
        // With 8 rows and 2 drops wanted, the full measure is 16. The drop in row 3 gives 4 and
        // the one in row 7 gives 8, so 12 / 16 = 0.75.
        Assert.Equal(0.75f, goal.CalculateObjectiveProgress(), 4);
    }

    [Fact]
    public void A_goal_naming_another_tile_is_an_error()
    {
        var goal = new SceneObject("Goal").Add<QuorDropWinCondition>();
        // A goal with no tiles assigned is an error too, not only one that names a tile other than
        // a drop.
        Assert.True(goal.CheckErrors());
        goal.destroyTiles = new[] { new DestroyTilesPair { tileType = 3, number = 2 } };
        Assert.True(goal.CheckErrors());
        Assert.Equal("ERROR: Every tile must be a DropTile", goal.messageError);
    }
    // The chosen look's index, the count of effect pairs, and which pairs end up on.
    public static TheoryData<int, int, bool[]> EffectSwitching => new()
    {
        { 1, 3, new[] { false, true, false } },
        { 0, 3, new[] { true, false, false } },
        { 3, 3, new[] { true, true, true } },      // the fourth look has no pair: nothing is switched
    };

    [Theory]
    [MemberData(nameof(EffectSwitching))]
    public void A_drop_look_switches_on_its_own_effect_pair_and_off_the_others(int chosen, int pairs, bool[] on)
    {
        var renderer = new SceneObject("Drop look").Add<DropRenderer>();
        for (var i = 0; i < pairs; i++)
            renderer.effectOptions.Add(new DoubleParticles(new SceneObject("Glow" + i), new SceneObject("Shine" + i)));
        // There are four looks but only three pairs, so index 3 is a valid look without a pair.
        // Scene objects start active, which is why that case expects all of them on.
        for (var i = 0; i < 4; i++) renderer.spriteOptions.Add(null);
        renderer.randomIndex = chosen;

        renderer.ShowChosenEffect();

        Assert.Equal(on, renderer.effectOptions.Select(p => p.partGlow!.ActiveSelf).ToArray());
        // Glow and shine of a pair must switch together, so both are held against the same
        // expected row.
        Assert.Equal(on, renderer.effectOptions.Select(p => p.effectShine!.ActiveSelf).ToArray());
    }
}
