/*
 * Checks how the board is divided into colour islands, groups of cells that share the same set of
 * possible spawn entries, called a signature. A test builds a board, gives cells or spawners their
 * rules, and only then calls ResetColorIslandsConfiguration, since the islands are worked out from
 * the rules found at that moment. Passing true reads the initial rules of the cells, false floods
 * downwards from the spawners. The results are read back by asking whether two cells share an
 * island and which entries a cell has.
 */
namespace Quor.Game.Tests.Board.Mechanics;

public class ColorIslandsTests : MechanicsFixture
{
    /// <summary>
    /// Colour numbers in these tests start at 1 and the enum at 0, hence the subtraction;
    /// RuleTileColor gives the number back, so Fixed(1) reads as 1 in Colours.
    /// </summary>
    private static RuleEntry Fixed(int color) => new(TileTypeAsset.NORMAL, ColorSelectionMethod.ColorBased, (GenericColorType)(color - 1), false);

    private static RuleEntry Random() => new(TileTypeAsset.NORMAL, ColorSelectionMethod.Generic, GenericColorType.GenericColor1, true);

    /// <summary>
    /// Uses the spawner of a cell marked S or adds one, and replaces its whole rule list, so rules
    /// from the board set-up cannot mix into the signature.
    /// </summary>
    private void SpawnerRule(int row, int col, params RuleEntry[] entries)
    {
        var obj = P(row, col).SceneObject;
        var spawner = obj.Get<TileSpawnerBehavior>() ?? obj.Add<TileSpawnerBehavior>();
        var rule = new TileSpawnRule();
        rule.ruleEntries.AddRange(entries);
        spawner.tileSpawnRules = new List<TileSpawnRule> { rule };
    }

    private static BoardColorIslandsSeparator Islands => BoardColorIslandsSeparator.Instance;

    /// <summary>
    /// Joins the entries in the order the island holds them; a cell that belongs to no island gives
    /// an empty string.
    /// </summary>
    private string Colours(int row, int col) =>
        string.Join(",", Islands.GetBoardPieceAvailableRuleEntries(P(row, col)).Select(e => e.randomColor ? "random" : e.RuleTileColor.ToString()));

    [Fact]
    public void From_the_initial_rules_equal_signatures_form_one_island_wherever_they_lie()
    {
        Build("1 2 1");
        P(0, 0).initialTileSpawnRule!.ruleEntries = new List<RuleEntry> { Fixed(1), Fixed(2) };
        // The same two colours as in (0,0), in reverse order and with a different cell between
        // them: neither order nor distance may split the island.
        P(0, 2).initialTileSpawnRule!.ruleEntries = new List<RuleEntry> { Fixed(2), Fixed(1) };
        P(0, 1).initialTileSpawnRule!.ruleEntries = new List<RuleEntry>(); // gets the default random entry
        Islands.ResetColorIslandsConfiguration(demo.grid, true);
        Assert.True(Islands.AreBoardPiecesInSameIsland(P(0, 0), P(0, 2)));
        Assert.False(Islands.AreBoardPiecesInSameIsland(P(0, 0), P(0, 1)));
        Assert.Equal("1,2", Colours(0, 0));
        Assert.Equal("random", Colours(0, 1));
        // The default entry was written into the cell's own rule, not just used for the signature.
        Assert.Single(P(0, 1).initialTileSpawnRule!.ruleEntries);
        Assert.True(Islands.isDirty);
    }

    [Fact]
    public void A_portal_cell_is_empty_and_stays_out_of_every_island()
    {
        Build("1 2 1");
        // The portal gets a random rule, which would form a second signature if the cell were not
        // left out.
        var portal = demo.renderer.SpawnBoardPiece<PortalBoardPiece>(0, 1, p => p.initialTileSpawnRule = BoardTemplates.RandomTileRule());
        P(0, 0).initialTileSpawnRule!.ruleEntries = new List<RuleEntry> { Fixed(1) };
        P(0, 2).initialTileSpawnRule!.ruleEntries = new List<RuleEntry> { Fixed(1) };
        Islands.ResetColorIslandsConfiguration(demo.grid, true);
        Assert.IsAssignableFrom<EmptyBoardPiece>(portal);
        Assert.Equal("", Colours(0, 1));
        Assert.True(Islands.AreBoardPiecesInSameIsland(P(0, 0), P(0, 2)));
        Assert.Single(Islands.islandsSignatures);
    }

    [Fact]
    public void Spawners_flood_the_cells_their_tiles_reach_and_stop_at_another_island_index()
    {
        Build("1S 2S", "3 4", "5 6");
        // Marks the right column and the bottom row with indices of their own, so the flood from
        // (0,0) can reach (1,0) but neither (1,1) nor (2,0).
        P(0, 1).colorIslandIndex = P(1, 1).colorIslandIndex = 1;
        P(2, 0).colorIslandIndex = P(2, 1).colorIslandIndex = 2;
        SpawnerRule(0, 0, Random(), Fixed(3));
        SpawnerRule(0, 1, Fixed(5));
        Islands.ResetColorIslandsConfiguration(demo.grid, false);
        Assert.Equal("random", Colours(1, 0)); // a random entry is the whole signature
        Assert.Equal("5", Colours(1, 1));
        Assert.False(Islands.AreBoardPiecesInSameIsland(P(0, 0), P(0, 1)));
        Assert.Equal("", Colours(2, 0)); // no spawner reaches it
        Assert.False(Islands.AreBoardPiecesInSameIsland(P(2, 0), P(0, 0)));
        // Asking about a cell without an island logs the missing key and answers false instead of
        // throwing.
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("KeyNotFound: The given key "));
        Assert.False(Islands.isDirty);
    }

    [Theory]
    [InlineData(false, "1,2")]   // the second spawner's entries join the first island's signature
    [InlineData(true, "random")] // a random signature cannot be narrowed
    public void A_spawner_already_reached_merges_its_entries_and_makes_no_island(bool firstRandom, string expected)
    {
        // The flood from the top spawner runs down the column through the second spawner's cell,
        // so that spawner is already in an island when its turn comes.
        Build("1S", "2S", "3");
        SpawnerRule(0, 0, firstRandom ? Random() : Fixed(1));
        SpawnerRule(1, 0, Fixed(2));
        Islands.ResetColorIslandsConfiguration(demo.grid, false);
        Assert.Equal(expected, Colours(2, 0));
        Assert.Single(Islands.islandsSignatures);
        Assert.True(Islands.AreBoardPiecesInSameIsland(P(0, 0), P(2, 0)));
    }

    [Fact]
    public void Cells_only_a_blocked_spawner_reaches_get_an_island_in_the_second_pass()
    {
        Build("1S 2S", "3 4");
        // Without this separate index the flood from (0,0) might claim the right column, and
        // nothing would be left for the second pass.
        P(0, 1).colorIslandIndex = P(1, 1).colorIslandIndex = 1;
        SpawnerRule(0, 0, Fixed(1));
        SpawnerRule(0, 1, Fixed(4));
        P(0, 1).isBlocked = true;
        Islands.ResetColorIslandsConfiguration(demo.grid, false);
        Assert.Equal("4", Colours(1, 1));
        Assert.Equal("1", Colours(1, 0));
    }

    [Fact]
    public void Equal_signatures_from_separate_spawners_share_one_island()
    {
        Build("1S 2S", "3 4");
        P(0, 1).colorIslandIndex = P(1, 1).colorIslandIndex = 1;
        SpawnerRule(0, 0, Fixed(1), Fixed(2));
        SpawnerRule(0, 1, Fixed(2), Fixed(1));
        Islands.ResetColorIslandsConfiguration(demo.grid, false);
        Assert.True(Islands.AreBoardPiecesInSameIsland(P(1, 0), P(1, 1)));
        Assert.Equal(2, Islands.islandsSignatures.Count); // the second index stays registered without cells
        var byIsland = Islands.GetBoardPiecesToReshuffleByColorIsland(new List<AbstractBoardPiece> { P(0, 0), P(1, 1) }, demo.grid);
        // Both cells are listed under the first island, so tiles from the two columns may be
        // exchanged in a reshuffle.
        Assert.Equal(2, byIsland[0].Count);
    }
}
