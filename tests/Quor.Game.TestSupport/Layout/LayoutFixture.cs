using LevelLayoutEditor.Data;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Art;
using TamblinGames.Core.Utils;
using LayoutUtils = LevelLayoutEditor.Data.Utils;

namespace Quor.Game.Tests.Layout;

/// <summary>A headless world with the board templates registered, and helpers to write small layout documents as text rows.</summary>
public abstract class LayoutFixture : IDisposable
{
    protected readonly HeadlessHost host;

    protected LayoutFixture()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        Debug.enableDebug = true;
        GameArt.EnsureBuilt();
        BoardTemplates.RegisterAll();
    }

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A one-board document from rows: "." random tile, "#" hole, "e" empty cell, a digit a normal tile of that
    /// colour slot, "S" suffix a spawner.
    /// </summary>
    protected static string Document(int colors, bool[]? generic, params string[] rows)
    {
        var cells = new List<string>();
        var cols = 0;
        foreach (var row in rows)
        {
            var tokens = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            cols = tokens.Length;
            foreach (var t in tokens)
            {
                var piece = t[0] == '#' ? BoardTemplates.HOLE_PIECE : BoardTemplates.NORMAL_PIECE;
                var tile = t[0] switch
                {
                    '#' or 'e' => "{\"Id\":\"QuorTile_Empty\"}",
                    '.' => "{\"Id\":\"QuorTile_Random\"}",
                    _ => "{\"Id\":\"QuorNormalTile\",\"Properties\":{\"Properties\":[{\"Name\":\"tileColor\",\"RawValue\":" + t[0] + ",\"ValueType\":\"INTEGER\"}]}}",
                };
                var spawner = t.EndsWith('S')
                    ? "{\"Id\":\"QuorTileSpawner\",\"FirstTimeSpawnRules\":[],\"TileSpawnRules\":[{\"ruleEntries\":[{\"tileToSpawn\":\";-1;0\"}]}]}"
                    : "{}";
                cells.Add("{\"BoardPiece\":{\"Id\":\"" + piece + "\"},\"Tile\":" + tile + ",\"Spawner\":" + spawner + "}");
            }
        }
        var genericText = generic == null ? "" : ",\"GenericColors\":[" + string.Join(",", generic.Select(g => g ? "true" : "false")) + "]";
        return "{\"boards\":[{\"NumRows\":" + rows.Length + ",\"NumCols\":" + cols + ",\"MaxBoardColors\":" + colors + genericText +
               ",\"Cells\":[" + string.Join(",", cells) + "],\"Controllers\":[],\"BoardPiecePrefabNames\":[\"QuorNormalBoardPiece\",\"QuorEmptyBoardPiece\"]," +
               "\"TilePrefabNames\":[\"QuorNormalTile\",\"QuorTile_Random\",\"QuorTile_Empty\"],\"Confs\":[null]}]}";
    }

    /// <summary>Parses and builds a document the way the level loader does.</summary>
    protected static SceneObject? BuildLevel(string text, string name = "Level")
    {
        var layout = LevelInfo.CreateLevelFromString(text);
        if (layout == null) return null;
        var templates = LayoutUtils.CreatePrefabsFromNames(layout.GetRequiredPrefabs())!;
        return layout.ToGameObject(name, templates);
    }

    /// <summary>The board engine for a built board, the board made active and initialised.</summary>
    protected static Match3Manager MakeEngine()
    {
        BoardRegistries.RegisterResources();
        return BoardEngineTemplate.Build<BasicLevelLoader>(gameSounds: false);
    }

    protected static global::Board InitBoard(SceneObject level, Match3Manager manager)
    {
        var board = level.Get<MultiBoardLevel>()!.boards[0];
        manager.gameLoader!.SetActiveBoard(board, false);
        board.Initialize();
        return board;
    }
}
