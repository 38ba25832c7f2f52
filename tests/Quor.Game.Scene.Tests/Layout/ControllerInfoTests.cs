/*
 * Checks how controller records in a level document become scene objects with configured
 * components. Read parses a JSON record, and Build hands it to ToGameObject with a parent, a grid
 * of cells and a small template dictionary; the tests then fetch the component and compare its
 * fields. They cover defaults for missing keys, conversions of sizes and positions, and records
 * that must build nothing.
 */
using LevelLayoutEditor.Data;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

namespace Quor.Game.Tests.Layout;

public class ControllerInfoTests : LayoutFixture
{
    private static ControllerInfo Read(string json) => DocumentReader.Read<ControllerInfo>(json)!;

    /// <summary>
    /// Without a grid, the cells are all null, which suits kinds that do not touch them. A null
    /// result is not expected here; the test for incomplete records calls ToGameObject itself.
    /// </summary>
    private SceneObject Build(ControllerInfo info, int rows = 3, int cols = 3, SceneObject?[,]? grid = null)
    {
        var parent = new SceneObject("Controllers");
        return info.ToGameObject(parent, rows, cols, grid ?? new SceneObject?[rows, cols], new Dictionary<string, Quor.Engine.Assets.ObjectTemplate>
        {
            [TileTemplates.NORMAL_TILE] = Quor.Engine.Assets.ResourceLibrary.LoadTemplate(TileTemplates.NORMAL_TILE)!,
        }, new[] { 1, 2, 3 })!;
    }

    [Fact]
    public void A_battle_record_with_only_its_id_copies_the_defaults()
    {
        var c = Build(Read("{\"Id\":\"QuorBattleController\"}")).Get<BattleMatcherController>()!;
        // The record holds nothing but its id, so each of these values comes from the defaults.
        Assert.Equal((1, 0, 1f, -1, 100f, 0f, -1, 0f),
            (c.turnsBeforeActing, c.initialTurnsDelay, c.delayBeforeAction, c.maxEnemyExtraMoves, c.difficulty, c.chanceToCreateTrigger,
                c.consecutiveTurnsEnemyCanCreateTriggers, c.chanceToIncludeTriggers));
    }

    [Fact]
    public void Record_defaults_of_the_lists()
    {
        var info = new ControllerInfo();
        Assert.Equal((3, true, 1, 1, DirectionToMoveTile.None, ""), (info.minTilesToDestroy, info.loadTempSpawnersToIgnore, info.TotalTilesToSpawn, info.TurnsToSpawn, info.Direction, info.Id));
        Assert.Equal((1, 1), (new RegeneratorGroupInfo().LayersToRegenerate, new RegeneratorGroupInfo().TurnsBeforeRegenerating));
        Assert.Equal((1, 1), (new ReplicatorGroupInfo().LayersToReplicateWith, new ReplicatorGroupInfo().TurnsBeforeReplicating));
    }

    [Fact]
    public void Panels_convert_sizes_and_drop_origins_outside_the_board()
    {
        // The first panel's sizes of 0 become 1 by 1. The second starts at column 3 of a board
        // whose columns run from 0 to 2, so it is dropped with a log message and one panel
        // remains.
        var info = Read("{\"Id\":\"QuorPanelCreatorController\",\"Panels\":[" +
                        "{\"OriginRow\":0,\"OriginCol\":0,\"HorizontalSize\":0,\"VerticalSize\":0,\"Lives\":2}," +
                        "{\"OriginRow\":0,\"OriginCol\":3}]}");
        var panels = Build(info).Get<PanelCreatorController>()!.cagePanels;
        var panel = Assert.Single(panels);
        Assert.Equal((1, 1, 2), (panel.horizontalSize, panel.verticalSize, panel.lives));
        Assert.True(host.Log.Contains("There is an invalid Panel in the level!"));
    }

    [Fact]
    public void A_buried_symbol_of_sizes_one_and_two_covers_two_rows_and_three_columns()
    {
        var info = Read("{\"Id\":\"QuorBurriedSymbolCreatorController\",\"BurriedSymbols\":[[{\"OriginRow\":1,\"OriginCol\":0,\"HorizontalSize\":2,\"VerticalSize\":1}]]}");
        var symbol = Build(info).Get<BurriedSymbolCreatorController>()!.symbolsToCreate[0][0];
        // Each size in the record is one less than the cells covered: VerticalSize 1 gives 2 rows
        // and HorizontalSize 2 gives 3 columns.
        Assert.Equal((1, 0, 2, 3), (symbol.row, symbol.column, symbol.rowSize, symbol.columnSize));
    }

    /// <summary>
    /// The cases are a tunnel without exits, a panel creator without panels, a spawner with an
    /// empty list, and an unknown id.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"QuorTunnelThroughController\",\"Entries\":[{\"Row\":0,\"Col\":1}]}")]
    [InlineData("{\"Id\":\"QuorPanelCreatorController\"}")]
    [InlineData("{\"Id\":\"QuorSpawnerController\",\"Spawners\":[]}")]
    [InlineData("{\"Id\":\"NoSuchController\"}")]
    public void A_record_without_what_its_kind_needs_builds_nothing(string json)
    {
        var parent = new SceneObject("Controllers");
        Assert.Null(Read(json).ToGameObject(parent, 3, 3, new SceneObject?[3, 3], new Dictionary<string, Quor.Engine.Assets.ObjectTemplate>(), new[] { 1 }));
        // A null result is not enough: no half-built child may be left under the parent either.
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void A_tunnel_copies_entries_and_exits_as_row_column_vectors()
    {
        var c = Build(Read("{\"Id\":\"QuorTunnelThroughController\",\"Entries\":[{\"Row\":0,\"Col\":2}],\"Exits\":[{\"Row\":2,\"Col\":1}],\"Direction\":\"Down\"}"))
            .Get<TunnelThroughConfiguratorController>()!;
        // The vectors hold the row in X and the column in Y, the reverse of the usual
        // horizontal-first reading.
        Assert.Equal(new System.Numerics.Vector2(0, 2), c.entryBoardPieces[0]);
        Assert.Equal(new System.Numerics.Vector2(2, 1), c.exitBoardPieces[0]);
        Assert.Equal(DirectionToMoveTile.Down, c.direction);
    }

    [Fact]
    public void A_dropper_spawner_ignores_every_cell_spawner_it_does_not_list_and_marks_its_leave_cells()
    {
        var grid = new SceneObject?[1, 4];
        for (var c = 0; c < 4; c++)
        {
            grid[0, c] = new SceneObject("cell " + c);
            // Cells 0, 2 and 3 get a spawner and cell 1 does not. The record lists cell 3 as its
            // own, so the ignored ones are cells 0 and 2; cell 1 has nothing to ignore and becomes
            // the leave cell.
            if (c != 1) grid[0, c]!.Add<TileSpawnerBehavior>();
        }
        var info = Read("{\"Id\":\"QuorDropperSpawnerController\",\"Spawners\":[{\"Row\":0,\"Col\":3}],\"DeSpawners\":[{\"Row\":0,\"Col\":1}]," +
                        "\"SpawnRule\":{\"ruleEntries\":[{\"tileToSpawn\":\"QuorNormalTile;2;0\"}]},\"TotalTilesToSpawn\":4}");
        var controller = Build(info, 1, 4, grid).Get<DroppersTileSpawnerController>()!;
        Assert.Equal(new[] { "cell 0", "cell 2" }, controller.spawnersToIgnore.Select(s => s.Name));
        Assert.Equal(4, controller.totalTilesToSpawn);
        // The colour is the second field of the entry text, so "QuorNormalTile;2;0" yields 2.
        Assert.Equal(2, controller.spawnRule!.ruleEntries[0].RuleTileColor);
        Assert.NotNull(grid[0, 1]!.Get<DropTileDespawnerBehaviour>());
    }

    [Fact]
    public void A_connection_spawner_without_its_key_sets_three_tiles_to_destroy()
    {
        var info = Read("{\"Id\":\"QuorConnectionSpawnerController\",\"Spawners\":[],\"DeSpawners\":[],\"SpawnRule\":{\"ruleEntries\":[]}}");
        // The record leaves out the minimum number of tiles, so the record class's default of 3
        // has to reach the component.
        Assert.Equal(3, Build(info).Get<QuorConnectionSpawner>()!.minTilesToDestroy);
    }

    [Fact]
    public void Every_kind_has_a_template_under_its_id()
    {
        // Walks the list of known ids, so a kind added there without a template fails here.
        foreach (var id in ControllerInfo.KindIds) Assert.NotNull(Quor.Engine.Assets.ResourceLibrary.LoadTemplate(id));
    }
}
