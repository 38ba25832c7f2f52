/*
 * Checks how a crystal bomb's targets follow from the level's goals. AssetActionForCrystalBomb
 * first maps the goals to action names and goal data, and falls back to the basic action when no
 * pair fits. The named action then fills a list of tiers, each a list of candidate tiles. The
 * tests build a small board, hand goals or entries straight to these steps, and compare the tiers
 * as cell names. Tier order and tile order are part of what is checked.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Effects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The goal actions beside the crystal bomb's target search: the goal mapping, the tiers and the battle filter.</summary>
public class CrystalBombActionTests : BoardFixture
{
    private static readonly string[] Board4 =
    {
        "1 2 3 4",
        "3 4 1 2",
        "1 2 3 4",
        "3 4 1 2",
    };

    /// <summary>
    /// Keeps the goals in the order given, which matters because the mapping takes the first
    /// fitting goal.
    /// </summary>
    private MultipleWinConditions Goals(params AbstractWinCondition[] goals)
    {
        var holder = new SceneObject("Goals").Add<MultipleWinConditions>();
        holder.winConditionsList.AddRange(goals);
        return holder;
    }

    /// <summary>
    /// Entries are stored only for collect and destroy goals; for another goal type they would be
    /// dropped silently.
    /// </summary>
    private static T Goal<T>(params DestroyTilesPair[] entries) where T : AbstractWinCondition, new()
    {
        var goal = new SceneObject(typeof(T).Name).Add<T>();
        switch (goal)
        {
            case WinCollectTiles c: c.destroyTiles = entries; break;
            case WinDestroyTiles d: d.destroyTiles = entries; break;
        }
        return goal;
    }

    [Fact]
    public void Goals_that_match_no_pair_map_to_the_basic_action_with_the_first_goals_data_and_it_yields_no_tier()
    {
        Build(Board4);
        var first = new DestroyTilesPair(0, true, 1, 5, 0, null);
        var asset = new AssetActionForCrystalBomb();
        // The one pair names a battle goal while the level has only a collect goal, so nothing
        // matches and the fallback is used.
        asset.pairs.Add(new PairWinConditionAction { winCondition = "WinBattleMode", action = nameof(CrystalActionWinBattleMode) });
        var conditions = new List<object?[]?>();
        var actions = new List<string>();
        asset.GetActionFromWinCondition(Goals(Goal<WinCollectTiles>(first)), conditions, actions);
        Assert.Equal(new[] { nameof(CrystalActionBasicTiles) }, actions);
        Assert.Same(first, ((DestroyTilesPair[])conditions[0]![0]!)[0]);
        // Starts with one empty tier on purpose: the final check passes only if the action removes
        // it.
        var candidates = new List<List<AbstractTile>> { new() };
        AssetActionForCrystalBomb.Actions[actions[0]]().GetGoalTargets(conditions[0], null, candidates);
        Assert.Empty(candidates);
    }

    [Fact]
    public void Each_matching_pair_takes_its_first_goal()
    {
        Build(Board4);
        var asset = new AssetActionForCrystalBomb();
        asset.pairs.Add(new PairWinConditionAction { winCondition = nameof(WinDestroyTiles), action = nameof(CrystalActionWinDestroyTiles) });
        asset.pairs.Add(new PairWinConditionAction { winCondition = nameof(WinCollectTiles), action = nameof(CrystalActionWinCollectTiles) });
        var conditions = new List<object?[]?>();
        var actions = new List<string>();
        // The answer follows the order of the pairs and not of the goals, so destroy comes first
        // although a collect goal leads the list. The second collect goal adds no second action.
        asset.GetActionFromWinCondition(Goals(Goal<WinCollectTiles>(), Goal<WinDestroyTiles>(), Goal<WinCollectTiles>()), conditions, actions);
        Assert.Equal(new[] { nameof(CrystalActionWinDestroyTiles), nameof(CrystalActionWinCollectTiles) }, actions);
    }

    // entry by colour?, colour or type, current, number, collect tier, destroy tier (cells on the 4x4 board)
    [Theory]
    [InlineData(true, 1, 0, 5, "0,0 2,0 1,2 3,2", "0,0 2,0 1,2 3,2")]
    [InlineData(true, 1, 5, 5, "", "0,0 2,0 1,2 3,2")]
    [InlineData(false, TileTypeAsset.BOMB, 0, 2, "1,1", "1,1")]
    [InlineData(true, 4, 0, 3, "3,1 0,3 2,3", "3,1 0,3 2,3")]
    public void The_collect_and_destroy_actions_rank_the_tiles_that_serve_their_entries(bool byColor, int key, int current, int number, string collect, string destroy)
    {
        Build(Board4);
        // The normal tile at (1,1) has colour 4 and is replaced by a bomb of the same colour. The
        // bomb answers to its type in the third case, but is missing from the colour 4 tier in the
        // last.
        var old = T(1, 1);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles(EffectFamily.Generic)).ToArray();
        demo.renderer.SpawnSpecificTileAt(new BoardCoord(1, 1), TileTypeAsset.BOMB, 4, false);
        old.DestroyGameObject();
        host.Step(2);
        // With 5 of 5 already collected the entry is complete: the collect tier is then empty,
        // while the destroy tier still lists all four tiles of colour 1.
        var condition = new object?[] { new[] { new DestroyTilesPair(byColor ? 0 : key, byColor, byColor ? key : 0, number, current, null) } };
        string Tier(AbstractActionForCrystalBomb action)
        {
            var candidates = new List<List<AbstractTile>>();
            action.GetGoalTargets(condition, null, candidates);
            // Single also checks that the action gave exactly one tier.
            return string.Join(" ", candidates.Single().Select(t => At(t.BoardPiece)));
        }
        Assert.Equal(collect, Tier(new CrystalActionWinCollectTiles()));
        Assert.Equal(destroy, Tier(new CrystalActionWinDestroyTiles()));
    }

    // list, filter, second filter (tile names a..d), result
    [Theory]
    [InlineData("", "a", "b", "")]
    [InlineData("a b c", "b", "c", "b")]
    [InlineData("a b c", "d", "c", "c")]
    [InlineData("a b c", "d", "d", "a b c")]
    public void The_battle_filter_falls_back_from_the_owner_filter_to_unowned_cells_and_then_to_the_whole_list(string list, string filter, string second, string result)
    {
        Build(Board4);
        var tiles = new Dictionary<string, AbstractTile> { ["a"] = T(0, 0), ["b"] = T(0, 1), ["c"] = T(0, 2), ["d"] = T(0, 3) };
        List<AbstractTile> Of(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => tiles[n]).ToList();
        // From "a b c", filter "b" keeps b. Filter "d" keeps nothing, so the second filter "c" is
        // tried and gives c. When both are "d" the whole list comes back, and an empty list stays
        // empty.
        var answer = CrystalActionWinBattleMode.BattleFilter(Of(list), Of(filter), Of(second));
        Assert.Equal(Of(result), answer);
    }

    [Fact]
    public void Without_a_drop_tile_under_active_gravity_every_drop_tier_is_empty()
    {
        Build(Board4);
        var candidates = new List<List<AbstractTile>>();
        new CrystalActionQuorWinDropTiles().GetGoalTargets(null, null, candidates);
        // The six tiers must be there even when empty, so a tier's position does not depend on
        // what the board holds.
        Assert.Equal(6, candidates.Count);
        Assert.All(candidates, Assert.Empty);
    }

    [Fact]
    public void The_generic_tiers_rank_blockers_before_normal_tiles()
    {
        Build(Board4);
        var candidates = new List<List<AbstractTile>>();
        new CrystalActionBasicTiles().GetGenericTargets(candidates);
        Assert.Equal(5, candidates.Count);
        // The 4 by 4 board holds only normal tiles, so all 16 land in the last tier.
        Assert.Equal(16, candidates[4].Count);
        Assert.Empty(candidates[2]);
        Assert.Equal("0,0 1,0 2,0 3,0", string.Join(" ", candidates[4].Take(4).Select(t => At(t.BoardPiece))));   // column by column
    }
}
