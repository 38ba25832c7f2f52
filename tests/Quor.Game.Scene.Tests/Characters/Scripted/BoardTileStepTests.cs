/*
 * Runs the steps that destroy, spawn and replace tiles and compares the board before and after.
 * Start deals the board, freezes gravity, makes a character whose list is the tested step followed
 * by a manual "After", and publishes the target and size. Enter then starts the list and waits for
 * "After" to become current. Extra tiles, templates and snapshots belong between the two calls,
 * since Start deals the board and Enter changes it. The tests of colour and entry choice skip
 * Enter and call UpdateTileInfoToSpawn on the step directly.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Special;
using static Quor.Game.Tests.Characters.Scripted.ScriptedStepFixture;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The steps that destroy, spawn and replace tiles on a playing board with special tiles.</summary>
public sealed class BoardTileStepTests : SpecialFixture
{
    /// <summary>
    /// The replace records ask for this tile type and AddTemplate registers the blocker under it,
    /// so both have to use the same number.
    /// </summary>
    private const int BLOCKER = 17;

    /// <summary>
    /// Eight rows of six, each shifted by one colour, so that no two neighbouring cells match and
    /// the layout itself holds no run that could clear tiles. The array is shared by the tests and
    /// must not be edited in place.
    /// </summary>
    private static readonly string[] Board =
    {
        "1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3", "4 5 1 2 3 4",
        "5 1 2 3 4 5", "1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3",
    };

    public BoardTileStepTests()
    {
        ProbeAction.Register();
        // The probe's log is static and outlives a test, so it is emptied before the next one.
        ProbeAction.Log.Clear();
    }

    /// <summary>
    /// Target and size are published only when given; leaving them out produces the "no target"
    /// cases. The board has to be dealt before the character is made, and the character is kept in
    /// current for Enter to watch.
    /// </summary>
    private Character Start(string step, Vector2? target, Vector2? size = null, string[]? rows = null)
    {
        PlaySpecial(false, rows ?? Board);
        FreezeGravity();
        var character = MakeCharacter("Smasher", step, ActionListTests.Step("After", ",\"manual\":true"));
        if (target is { } t) character.Actions!.SetTemporalData("boardPiece", t);
        if (size is { } s) character.Actions!.SetTemporalData("sizeOnBoard", s);
        current = character;
        return character;
    }

    /// <summary>
    /// Set by Start and read by Enter; while it is null the wait condition is false and Enter runs
    /// to its limit.
    /// </summary>
    private Character? current;

    /// <summary>Starts the list and runs until the step has finished (at most a few seconds).</summary>
    private void Enter()
    {
        Match3Logic.RaiseLevelLoaded();
        // Reaching the limit does not fail here, which is why tests that care about finishing
        // assert "After" themselves.
        host.RunUntil(() => current?.Actions?.CurrentAction?.GetName() == "After", 300);
        host.Step();
    }

    /// <summary>Gives the board a tile template of the class and type.</summary>
    private void AddTemplate<TTile>(int tileType) where TTile : AbstractTile, new() =>
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(TileTemplates.Prefab<TTile>(typeof(TTile).Name, tileType, 0, null)).ToArray();

    /// <summary>"x" where the cell's tile of the start is gone, "." where it stays.</summary>
    private string Gone(AbstractTile?[,] before)
    {
        var rows = new List<string>();
        // Looks at the tile objects from the start, not at what lies in the cell now, so a
        // replaced tile counts as gone. A cell that had no tile prints ".".
        for (var r = 0; r < demo.grid.numRows; r++)
            rows.Add(string.Concat(Enumerable.Range(0, demo.grid.numColumns).Select(c => before[r, c] is { } t && !t.IsAlive() ? "x" : ".")));
        return string.Join("/", rows);
    }

    /// <summary>
    /// Keeps references to the tiles themselves. It must be taken after Start and before Enter,
    /// otherwise there is nothing to compare with.
    /// </summary>
    private AbstractTile?[,] Snapshot()
    {
        var tiles = new AbstractTile?[demo.grid.numRows, demo.grid.numColumns];
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++) tiles[r, c] = demo.grid[r, c]?.Tile;
        return tiles;
    }

    /// <summary>
    /// Rows are hit without delay and without points. The extra keys are appended as text and must
    /// begin with a comma.
    /// </summary>
    private static string Destroy(string keys) =>
        Stored("DestroyTilesAction", "\"actionName\":\"Smash\",\"delayBetweenRows\":0,\"destroyWithPoints\":false" + keys);

    /// <summary>
    /// The usual hit of one wave and one layer; the "no wave" row leaves the wave out and must
    /// destroy nothing.
    /// </summary>
    private const string Square = ",\"waves\":1,\"layersToDestroy\":1";

    public static TheoryData<string, string, Vector2?, string> Rectangles() => new()
    {
        // case, record keys, target (column, row), cells gone
        { "2 by 2 at column 3, row 5", Square, new Vector2(3, 5), "....../....../....../....../....../...xx./...xx./......" },
        { "shifted left and widened", Square + ",\"offsetPositionX\":-1,\"offsetSizeX\":2", new Vector2(3, 5), "....../....../....../....../....../..xxxx/..xxxx/......" },
        { "one cell", Square + ",\"forceSizeOne\":true", new Vector2(3, 5), "....../....../....../....../....../...x../....../......" },
        { "one cell grown down", Square + ",\"forceSizeOne\":true,\"offsetSizeY\":2", new Vector2(3, 5), "....../....../....../....../....../...x../...x../...x.." },
        { "clipped at the corner", Square, new Vector2(5, 7), "....../....../....../....../....../....../....../.....x" },
        { "no target", Square, null, "....../....../....../....../....../....../....../......" },
        { "no wave", ",\"layersToDestroy\":1", new Vector2(3, 5), "....../....../....../....../....../....../....../......" },
    };

    /// <summary>
    /// The rectangle starts at the target plus the position offset and spans the size plus the size
    /// offset. From (3,5) with size 2 by 2, an offset of -1 and a widening of 2 give columns 2 to 5
    /// in rows 5 and 6. With forceSizeOne the published size is ignored, and growing down by 2
    /// gives rows 5 to 7 of column 3. Parts beyond the edge are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rectangles))]
    public void A_destroy_step_hits_its_rectangle_from_the_published_cell_and_always_finishes(string _, string keys, Vector2? target, string gone)
    {
        var character = Start(Destroy(keys), target, new Vector2(2, 2));
        var before = Snapshot();
        Enter();
        Assert.Equal(gone, Gone(before));
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    public static TheoryData<float, int> Layers() => new()
    {
        { 0f, 3 },
        { 1f, 2 },
        { 1.5f, 1 },
        { 2f, 1 },
    };

    /// <summary>
    /// A fraction costs a further layer: 1.5 takes two of the three layers and leaves 1, just as 2
    /// does. At 0 the blocker is untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_whole_layer_to_destroy_takes_one_layer_off_a_blocker(float layers, int left)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's culture would
        // break the record's number.
        Start(Stored("DestroyTilesAction", "\"actionName\":\"Smash\",\"delayBetweenRows\":0,\"waves\":1,\"forceSizeOne\":true,\"layersToDestroy\":" + layers.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(2, 1));
        // Placed after Start has dealt the board, at row 1, column 2, which is the target (2,1).
        var blocker = Spawn<BlockerTile>(1, 2, BLOCKER, 0, b => b.NumLayers = 3);
        Enter();
        Assert.Equal(left, blocker.NumLayers);
        // The blocker learns the character's name only when it is really hit; an unset name is
        // compared as empty text.
        Assert.Equal(layers > 0f ? "Smasher" : "", blocker.destroyedBy ?? "");
    }

    [Fact]
    public void A_layered_floor_loses_a_layer_where_no_tile_was_destroyed()
    {
        // Works on a copy, because Board is shared with the other tests.
        var rows = (string[])Board.Clone();
        rows[1] = "2 3LL 4 5 1 2";
        // The filter accepts tile type 1 only. The tile in the cell does not fit and survives, so
        // the hit goes to the floor beneath it, which is left with one layer.
        var character = Start(Stored("DestroyTilesAction", "\"actionName\":\"Smash\",\"delayBetweenRows\":0,\"waves\":1,\"forceSizeOne\":true,\"specificType\":true,\"tileType\":1"), new Vector2(1, 1), null, rows);
        var floor = (LayeredBoardPiece)P(1, 1);
        Enter();
        Assert.Equal(1, floor.NumLayers);
        Assert.True(T(1, 1).IsAlive());
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    /// <summary>
    /// Builds the record of a spawn step; the last parameter switches it to the multi spawn, whose
    /// entries arrive through the extra keys.
    /// </summary>
    private static string Spawn(string info, string extra = "", string step = "SpawnTileOnBoardAction") =>
        Stored(step, "\"actionName\":\"Throw\",\"tileToSpawn\":" + info + extra);

    public static TheoryData<bool, int, bool, int> SingleColours() => new()
    {
        // isByColor, tileColor, random expected, colour expected when not random
        { true, 0, true, 0 },
        { false, 0, false, 0 },
        { true, 3, false, 3 },
        { false, 3, false, 3 },
    };

    [Theory]
    [MemberData(nameof(SingleColours))]
    public void The_single_spawn_draws_a_colour_only_for_colour_0_by_colour(bool byColor, int color, bool random, int expected)
    {
        var character = Start(Spawn(Tile(color, 1, byColor)), null);
        var step = StepOf<SpawnTileOnBoardAction>(character);
        // Sixty draws make it very unlikely that a random choice shows a single colour, while a
        // fixed one must give the same colour throughout.
        var drawn = Enumerable.Range(0, 60).Select(_ => { step.UpdateTileInfoToSpawn(); return step.tileColor; }).ToHashSet();
        AssertColours(drawn, random, expected);
        Assert.Equal(1, step.tileType);
    }

    private static void AssertColours(HashSet<int> drawn, bool random, int expected)
    {
        if (!random)
        {
            Assert.Equal(new HashSet<int> { expected }, drawn);
            return;
        }
        Assert.True(drawn.Count > 1, "one colour only: " + string.Join(",", drawn));
        Assert.All(drawn, c => Assert.Contains(c, RuleEntry.genericColors));
    }

    public static TheoryData<bool, int, bool, int> MultiColours() => new()
    {
        { true, 3, true, 0 },
        { false, 0, true, 0 },
        { false, 3, false, 3 },
    };

    /// <summary>
    /// The rule is looser than for the single spawn: colour 3 by colour and colour 0 not by colour
    /// are kept there but drawn at random here. Only an entry with its own colour and no "by
    /// colour" stays fixed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MultiColours))]
    public void The_multi_spawn_draws_a_colour_for_any_entry_by_colour_or_of_colour_0(bool byColor, int color, bool random, int expected)
    {
        // The plain tileToSpawn has colour 0, so a fixed result of 3 can only have come from the
        // entry in tilesInfo.
        var character = Start(Spawn(Tile(0), ",\"tilesInfo\":[" + Tile(color, 1, byColor) + "]", "SpawnMultiTileOnBoardAction"), null);
        var step = StepOf<SpawnMultiTileOnBoardAction>(character);
        var drawn = Enumerable.Range(0, 60).Select(_ => { step.UpdateTileInfoToSpawn(); return step.tileColor; }).ToHashSet();
        AssertColours(drawn, random, expected);
    }

    [Theory]
    [InlineData(false, "1 3 4 1 3 4")]
    [InlineData(true, "")]
    public void The_multi_spawn_takes_its_entries_in_turn_or_at_random(bool random, string expected)
    {
        // The entries share a colour and differ in type, so the type tells which entry was taken.
        var list = "[" + Tile(2, 1, false) + "," + Tile(2, 3, false) + "," + Tile(2, 4, false) + "]";
        var character = Start(Spawn(Tile(0), ",\"random\":" + (random ? "true" : "false") + ",\"tilesInfo\":" + list, "SpawnMultiTileOnBoardAction"), null);
        var step = StepOf<SpawnMultiTileOnBoardAction>(character);
        // Six draws go through the three entries twice and show the wrap back to the first; the
        // random case draws sixty times so that each entry should turn up.
        var types = Enumerable.Range(0, random ? 60 : 6).Select(_ => { step.UpdateTileInfoToSpawn(); return step.tileType; }).ToList();
        if (random) Assert.Equal(new HashSet<int> { 1, 3, 4 }, types.ToHashSet());
        else Assert.Equal(expected, string.Join(" ", types));
    }

    [Fact]
    public void A_spawn_replaces_the_cell_tile_without_points_and_unsettles_the_board()
    {
        var character = Start(Spawn(Tile(2, 1, false)), new Vector2(4, 2));
        // Held from before the step, because the same cell contains another tile afterwards.
        var old = T(2, 4);
        // A board without a score system counts as 0 on both sides, so the comparison works either
        // way.
        var score = demo.manager.scoreSystem?.Score ?? 0;
        Enter();
        Assert.False(old.IsAlive());
        Assert.Equal(1, T(2, 4).tileType);
        Assert.Equal(2, T(2, 4).tileColor);
        Assert.Equal(score, demo.manager.scoreSystem?.Score ?? 0);
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1f)]
    [InlineData(9f)]
    public void A_spawn_without_a_cell_to_spawn_on_finishes_at_once(float? column)
    {
        // Three ways to have no cell: nothing published, the position (-1,-1), and column 9 on a
        // board of six columns.
        var character = Start(Spawn(Tile(2, 1, false)), column is { } c ? new Vector2(c, c < 0 ? -1 : 2) : null);
        var before = Snapshot();
        Enter();
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
        Assert.DoesNotContain("x", Gone(before));
    }

    [Fact]
    public void A_spawn_on_a_power_tile_fires_the_combination_and_leaves_the_power_tile_to_it()
    {
        var character = Start(Spawn(Tile(2, 1, false), ",\"forceTriggerIfDropOnSpecial\":true"), new Vector2(4, 2));
        // Put at row 2, column 4, the step's target, once the board is dealt, so the spawn meets a
        // power tile instead of an ordinary one.
        var power = Put(2, 4, TileTypeAsset.DIRECTIONAL_HOR, 3);
        Enter();
        // The two log texts tell the branches apart: the combination was fired and the ordinary
        // placing of a tile was not reached.
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("TRIGGERING!!!!", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("SPAWNED!!!!", StringComparison.Ordinal));
        Assert.True(power.isDestroying || power.IsAlive());
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    /// <summary>
    /// The record asks for two layers, a number that matters only for tile classes with layers,
    /// such as the blocker.
    /// </summary>
    private static string Replace(string keys) =>
        Stored("ReplaceTilesAction", "\"actionName\":\"Wall\",\"tileType\":" + Tile(0, BLOCKER, false) + ",\"waves\":1,\"delayBetweenRows\":0,\"numLayersIfTypeCan\":2" + keys);

    [Theory]
    [InlineData("", "2,5 3,5 2,6 3,6")]
    [InlineData(",\"forceSizeOne\":true", "2,5")]
    public void A_replace_step_turns_its_rectangle_into_blockers_with_their_layers(string keys, string cells)
    {
        // From column 2, row 5 a 2 by 2 size covers columns 2 and 3 in rows 5 and 6; forceSizeOne
        // cuts this down to the first cell.
        var character = Start(Replace(keys), new Vector2(2, 5), new Vector2(2, 2));
        // The template has to be on the renderer before Enter, when the step creates its blockers.
        AddTemplate<BlockerTile>(BLOCKER);
        var before = Snapshot();
        Enter();
        var replaced = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c]?.Tile is BlockerTile b)
                {
                    replaced.Add(c + "," + r);
                    Assert.Equal(2, b.NumLayers);
                    Assert.False(before[r, c].IsAlive());
                    // Falling must be allowed again once the step is over, or the cell would stay
                    // shut to tiles from above.
                    Assert.True(P(r, c).AllowTileFalling);
                }
        Assert.Equal(cells, string.Join(" ", replaced.OrderBy(x => int.Parse(x.Split(',')[1])).ThenBy(x => x)));
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
    }

    [Theory]
    [InlineData(",\"useReplacedColor\":true", true)]
    [InlineData("", false)]
    public void Replaced_tiles_keep_the_old_colour_only_when_asked(string keys, bool keep)
    {
        // The new tile is stored with colour 4, so without useReplacedColor both cells end as 4;
        // with it they show the colours read before the step.
        Start(Stored("ReplaceTilesAction", "\"actionName\":\"Recolour\",\"tileType\":" + Tile(4, 0, false) + ",\"waves\":1,\"delayBetweenRows\":0" + keys), new Vector2(0, 0), new Vector2(2, 1));
        var before = new[] { T(0, 0).tileColor, T(0, 1).tileColor };
        Enter();
        var after = new[] { T(0, 0).tileColor, T(0, 1).tileColor };
        Assert.Equal(keep ? before : new[] { 4, 4 }, after);
    }

    [Fact]
    public void A_replace_step_with_no_wave_finishes_and_leaves_the_cells_open()
    {
        // With no waves in the record nothing is replaced, so no blocker template is needed; the
        // step must still end and leave falling allowed.
        var character = Start(Stored("ReplaceTilesAction", "\"actionName\":\"Wall\",\"tileType\":" + Tile(4, BLOCKER, false)), new Vector2(0, 0), new Vector2(2, 2));
        Enter();
        Assert.Equal("After", character.Actions!.CurrentAction!.GetName());
        Assert.True(P(0, 0).AllowTileFalling && P(1, 1).AllowTileFalling);
        Assert.IsNotType<BlockerTile>(T(0, 0));
    }
}
