/*
 * Tests how new tiles are chosen, both from the common list of spawn rules and from generic
 * colours weighted by their rarity on the board. The list test needs only a bare scene object,
 * while the colour tests build a board, set the colour limits and then call GenericColours. That
 * call restarts the counts, so tiles already laid must go through InitAfterAttachedToBoard again
 * before weights are checked. Slots count from 0 and colours from 1, so slot 0 stands for colour
 * 1.
 */
using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Mechanics;

public class SpawnRulesTests : MechanicsFixture
{
    /// <summary>
    /// Entry types run from 20 upwards, so two calls with the same count give rules alike in
    /// content but distinct as objects.
    /// </summary>
    private static TileSpawnRule Rule(int entries)
    {
        var rule = new TileSpawnRule();
        for (var i = 0; i < entries; i++) rule.ruleEntries.Add(new RuleEntry(20 + i));
        return rule;
    }

    [Fact]
    public void The_common_list_keeps_the_order_of_the_calls_and_counts_by_identity()
    {
        var list = new Quor.Engine.Objects.SceneObject("Spawn list").Add<TileSpawnerController>();
        var a = Rule(1);
        var b = Rule(1);
        var equalToA = Rule(1);
        list.AddCommonTileSpawnRule(a, 2);
        list.AddCommonTileSpawnRule(b, 1);
        list.AddCommonTileSpawnRule(a, 1);
        list.AddCommonTileSpawnRule(Rule(0), 3); // no entries
        list.AddCommonTileSpawnRule(null, 3);
        list.AddCommonTileSpawnRule(b, 0);
        list.AddCommonTileSpawnRule(b, -2);
        // The first three effective calls append a twice, b once and a once; the empty rule, the
        // null and the counts of 0 and -2 add nothing.
        Assert.Equal(new[] { a, a, b, a }, list.CommonSpawnList);
        Assert.Equal(3, list.GetCommonTileSpawnRuleCount(a));
        Assert.Equal(1, list.GetCommonTileSpawnRuleCount(b));
        Assert.Equal(0, list.GetCommonTileSpawnRuleCount(equalToA));
        Assert.Same(a, list.GetFirstTileSpawnRule());
        list.RemoveFirstTileSpawnRule();
        list.RemoveFirstTileSpawnRule();
        Assert.Same(b, list.GetFirstTileSpawnRule());
        list.CommonSpawnList.Clear();
        // Removing from an empty list must not throw, and the first rule then reads as null.
        list.RemoveFirstTileSpawnRule();
        Assert.Null(list.GetFirstTileSpawnRule());
    }

    private ProbabilisticSpawnController Colours => demo.manager.probabilisticSpawnController!;

    /// <summary>The board's generic colours chosen again (slots in colour order), which restarts the counts.</summary>
    private void GenericColours()
    {
        demo.renderer.isRandomColor = false;
        demo.renderer.InitializeRandomGenericColors();
    }

    [Fact]
    public void Rare_colours_weigh_more()
    {
        // 4 board colours; 40 normal tiles: 20 of slot 0's colour, 10 each of slots 1 and 2, none of slot 3.
        var rows = new List<string>();
        for (var r = 0; r < 4; r++)
        {
            var row = new List<string>();
            for (var c = 0; c < 10; c++)
            {
                var i = r * 10 + c;
                row.Add(i < 20 ? "1" : i < 30 ? "2" : "3");
            }
            rows.Add(string.Join(" ", row));
        }
        Build(rows.ToArray());
        demo.renderer.maximumNumBoardColors = 4;
        demo.renderer.maxNumFreeFallBoardColors = 4;
        GenericColours();
        foreach (var t in AbstractTile.allInstantiatedTiles) t.InitAfterAttachedToBoard();
        Assert.Equal(40f, Colours.TileTotalCount);
        // Each weight is 1 minus the colour's share of the total: 1 - 20/40 = 0.5, 1 - 10/40 =
        // 0.75, and 1 for the colour with no tiles.
        Assert.Equal(new[] { 0.5f, 0.75f, 0.75f, 1f }, Colours.colorProbability);
        Assert.Equal(20, Colours.NumTilesOfColor(1));

        Colours.isEnabled = true;
        // A fixed seed makes the 6000 draws repeatable. With weights summing to 3, slot 3 is
        // expected at 1/3 and slot 0 at 0.5/3; the ranges below leave room for sampling noise.
        Quor.Engine.Maths.SharedRandom.Seed(7);
        var hits = new int[4];
        for (var i = 0; i < 6000; i++) hits[Colours.GetRandomTileColor()]++;
        Assert.Equal(3f, Colours.colorProbabilitySum, 3);
        Assert.InRange(hits[3] / 6000f, 0.30f, 0.37f); // one third
        Assert.InRange(hits[0] / 6000f, 0.14f, 0.19f); // one sixth

        var destroyed = T(0, 0);
        destroyed.Destroy(false, false, false, false); // the engine's notice, then the object's end: counted once
        host.Step(3);
        Assert.False(destroyed.IsAlive());
        Assert.Equal(19, Colours.NumTilesOfColor(1));
        Assert.Equal(39f, Colours.TileTotalCount);
    }

    public static IEnumerable<object[]> WaysToLeave() => new[]
    {
        new object[] { "destroyed by the engine", (Action<AbstractTile>)(t => t.Destroy(false, false, false, false)) },
        new object[] { "object destroyed", (Action<AbstractTile>)(t => t.DestroyGameObject()) },
    };

    /// <summary>
    /// Tiles that change colour on the board (as a colour-changing creature makes them) leave the count they were
    /// counted in: no colour's count outgrows the total, so no weight falls below 0 and every board colour still comes.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_tile_that_changed_colour_leaves_the_count_it_was_counted_in(string how, Action<AbstractTile> leave)
    {
        Build("1 2 1 3 1");
        demo.renderer.maximumNumBoardColors = 4;
        demo.renderer.maxNumFreeFallBoardColors = 4;
        GenericColours();
        foreach (var t in AbstractTile.allInstantiatedTiles) t.InitAfterAttachedToBoard();
        var changed = new[] { T(0, 0), T(0, 2), T(0, 4) };
        // All three tiles were counted as colour 1. If leaving took them off colour 4 instead,
        // colour 1 would keep 3 of a total of 2 and weigh 1 - 3/2 = -0.5.
        foreach (var t in changed) t.tileColor = 4;
        foreach (var t in changed) leave(t);
        host.Step(3);

        Assert.All(changed, t => Assert.False(t.IsAlive(), how));
        Assert.Equal(2f, Colours.TileTotalCount);
        Assert.Equal(new[] { 0, 1, 1, 0 }, new[] { 1, 2, 3, 4 }.Select(Colours.NumTilesOfColor));
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 1f }, Colours.colorProbability);
    }

    /// <summary>
    /// The draw takes the first slot whose running sum of weights exceeds r. For 0.5, 0.75, 0.75
    /// the sums are 0.5, 1.25 and 2, so 0.4 gives slot 0 and 0.6 gives slot 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 2.9f, 2)]
    [InlineData(new[] { 0.5f, 0.75f, 0.75f }, 0.4f, 0)]
    [InlineData(new[] { 0.5f, 0.75f, 0.75f }, 0.6f, 1)]
    [InlineData(new[] { 0.5f, 0.75f, 0.75f }, 2f, 0)] // r equal to the sum: slot 0
    public void A_draw_walks_the_weights(float[] weights, float r, int slot) =>
        Assert.Equal(slot, ProbabilisticSpawnController.PickSlot(weights, weights.Length, r));

    [Fact]
    public void Draws_are_uniform_until_the_board_is_set_up_and_free_fall_widens_them()
    {
        Build("1 2 3");
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.maxNumFreeFallBoardColors = 7;
        GenericColours();
        // With weighting off, draws must reach all 5 board slots and none beyond, although free
        // fall may go up to 7.
        Colours.isEnabled = false;
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(Colours.GetRandomTileColor());
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.OrderBy(x => x));

        Colours.isEnabled = true;
        // RaiseFreeFall is not public, so reflection raises the notice without a real fall. Each
        // wait of 2.1 seconds then adds one colour, until maxNumFreeFallBoardColors stops it at 7.
        typeof(Match3Logic).GetMethod("RaiseFreeFall", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);
        Assert.Equal(5, Colours.MaxFreeFallColors);
        host.RunSeconds(2.1f);
        Assert.Equal(6, Colours.MaxFreeFallColors);
        host.RunSeconds(2.1f);
        Assert.Equal(7, Colours.MaxFreeFallColors);
        host.RunSeconds(3f);
        Assert.Equal(7, Colours.MaxFreeFallColors);
    }
}
