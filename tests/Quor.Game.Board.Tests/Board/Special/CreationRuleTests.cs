using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// Shapes to created special tile and anchor. A shape is text rows: "." no tile, a letter a matched tile; the rows
/// give the match counters as the match finder does (runs through each tile). Rest times: "last" came to rest
/// after every other tile (all others at 1 s); "none" leaves every rest time at 0.
/// </summary>
public class CreationRuleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CreationRuleTests() => StaticStateRegistry.ResetAll();

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    // straight runs
    [InlineData("x x x x x", "0,3", null, "2 at 0,3")]
    [InlineData("x x x x x", "0,0", null, "2 at 0,0")]
    [InlineData("x x x x", "0,1", null, "4 at 0,1")]
    [InlineData("x|x|x|x", "2,0", null, "3 at 2,0")]
    [InlineData("x x x", "0,1", null, "none")]
    // L and T of five: a bomb only at the crossing
    [InlineData("x . .|x . .|x x x", "2,0", null, "1 at 2,0")]
    [InlineData("x x x|. x .|. x .", "0,1", null, "1 at 0,1")]
    [InlineData("x . .|x . .|x x x", "2,2", "2,2", "none")] // completed by the player at an arm's end
    [InlineData("x . .|x . .|x x x", "2,2", null, "1 at 2,0")] // fallen: the crossing is the only candidate
    // run of four crossed by a run of three: the bomb rule is asked before the line rule
    [InlineData("x . . .|x . . .|x x x x", "2,0", null, "1 at 2,0")]
    // run of five crossed by a run of four: colour bomb first
    [InlineData("x . . . .|x . . . .|x . . . .|x x x x x", "3,0", null, "2 at 3,0")]
    // 2 by 2 square: crystal bomb at the tile that came to rest last, whoever moved
    [InlineData("x x|x x", "1,1", null, "5 at 1,1")]
    [InlineData("x x|x x", "1,1", "0,0", "5 at 1,1")]
    // no rest times: the dragged tile, else the first candidate
    [InlineData("x x x x", "none", "0,3", "4 at 0,3")]
    [InlineData("x x x x", "none", null, "4 at 0,0")]
    public void A_shape_makes_its_special_tile_at_its_anchor(string shape, string last, string? dragged, string expected)
    {
        var match = Shape(shape, last, dragged, out var at);
        var spawner = new SceneObject("Spawner").Add<TriggerTilesSpawner>();
        spawner.InitComponent();
        var action = spawner.CheckForSpawnPatterns(match);
        Assert.Equal(expected, action == null ? "none" : action.type + " at " + at[action.tile!]);
    }

    [Fact]
    public void An_answer_is_reused_only_after_its_special_tile_was_made_and_then_starts_clean()
    {
        var spawner = new SceneObject("Spawner").Add<TriggerTilesSpawner>();
        spawner.InitComponent();
        var first = spawner.CheckForSpawnPatterns(Shape("x x x x", "0,1", null, out _))!;
        first.isCreatedByUser = true;
        var pending = spawner.CheckForSpawnPatterns(Shape("x|x|x|x", "2,0", null, out _))!;
        Assert.NotSame(first, pending);

        var firstAnchor = first.tile!;
        spawner.TileDestroyed(firstAnchor);
        Assert.Equal(new[] { pending }, spawner.spawnActions);

        var square = Shape("x x|x x", "1,1", null, out var at);
        var next = spawner.CheckForSpawnPatterns(square)!;
        Assert.Same(first, next);
        Assert.Equal("5 at 1,1", next.type + " at " + at[next.tile!]);
        Assert.False(next.isCreatedByUser);
        Assert.Equal(TileTypeAsset.DIRECTIONAL_HOR, pending.type);
    }

    [Fact]
    public void Once_reserved_for_a_board_a_match_covering_it_and_an_answer_for_every_three_cells_allocate_nothing()
    {
        var spawner = new SceneObject("Spawner").Add<TriggerTilesSpawner>();
        spawner.ReserveFor(25);
        spawner.InitComponent(); // rules made after the reservation get room too
        Assert.Null(spawner.CheckForSpawnPatterns(Shape("x x x", "none", null, out _)));
        // Five by five, dragged: every tile is a candidate of every rule.
        var board = Shape("x x x x x|x x x x x|x x x x x|x x x x x|x x x x x", "none", "2,2", out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 25 / 3; i++) Assert.NotNull(spawner.CheckForSpawnPatterns(board));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(25 / 3, spawner.spawnActions.Distinct().Count());
    }

    [Fact]
    public void Ties_in_rest_time_go_to_the_first_tile_in_match_order_and_blockers_never_win_by_rest_time()
    {
        var match = Shape("x x x x", "none", null, out _);
        foreach (var t in match) t.timeStoppedMoving = 2f;
        Assert.Same(match[0], AbstractActionForCombinations.ChooseTileWhichLastMoved(match.Cast<AbstractTile?>().ToList()));

        var blocker = new SceneObject("Blocker").Add<BlockerTile>();
        blocker.timeStoppedMoving = 9f;
        var list = new List<AbstractTile?> { blocker, match[1] };
        Assert.Same(match[1], AbstractActionForCombinations.ChooseTileWhichLastMoved(list));
        blocker.wasTappedFirst = true;
        match[1].timeStoppedMoving = 0f;
        Assert.Same(blocker, AbstractActionForCombinations.ChooseTileWhichLastMoved(list)); // only the dragged-tile fallback picks one
        Assert.Null(AbstractActionForCombinations.ChooseTileWhichLastMoved(new List<AbstractTile?>()));
    }

    [Fact]
    public void The_shipped_rule_order_is_colour_bomb_bomb_crystal_bomb_line()
    {
        Assert.Equal(new[] { "SpawnColorBomb", "SpawnBomb", "SpawnCrystalBomb", "SpawnDirectionalDestroy" },
            AssetPossibleCombinations.CreateShipped().simpleActions.Select(a => a.action));
    }

    private static List<AbstractTile> Shape(string shape, string last, string? dragged, out Dictionary<AbstractTile, string> at)
    {
        var rows = shape.Split('|').Select(r => r.Split(' ')).ToArray();
        bool On(int r, int c) => r >= 0 && r < rows.Length && c >= 0 && c < rows[r].Length && rows[r][c] != ".";
        var match = new List<AbstractTile>();
        at = new Dictionary<AbstractTile, string>();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (!On(r, c)) continue;
                var t = new SceneObject("Tile " + r + "," + c).Add<QuorNormalTile>();
                int Count(int dr, int dc)
                {
                    var n = 0;
                    while (On(r + dr * (n + 1), c + dc * (n + 1))) n++;
                    return n;
                }
                var h = Count(0, -1) + Count(0, 1) >= 2;
                var v = Count(-1, 0) + Count(1, 0) >= 2;
                var square = On(r, c + 1) || On(r, c - 1) ? (On(r + 1, c) || On(r - 1, c)) && !h && !v : false;
                t.matchCount[0] = h || square ? Count(0, -1) : 0;
                t.matchCount[2] = h || square ? Count(0, 1) : 0;
                t.matchCount[1] = v || square ? Count(-1, 0) : 0;
                t.matchCount[3] = v || square ? Count(1, 0) : 0;
                var name = r + "," + c;
                t.timeStoppedMoving = last == "none" ? 0f : name == last ? 2f : 1f;
                t.wasTappedFirst = name == dragged;
                at[t] = name;
                match.Add(t);
            }
        return match;
    }
}
