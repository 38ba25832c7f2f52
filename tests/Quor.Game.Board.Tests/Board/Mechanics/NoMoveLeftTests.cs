using System.Text.Json.Nodes;
using LevelLayoutEditor.Data;
using Quor.Engine.Hosting;
using Quor.Game.Tests.DevTools;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>
/// Boards with no move and none a reshuffle can make: Velmoran 5 with spawners that drop nothing (matched cells stay
/// empty until no move is left), and a board of 64 by 64 plain cells (the largest accepted) without a tile. The
/// reshuffle gives up, the no-possible-moves dialog opens, and the program's automatic player ends the level from it
/// (lost) instead of waiting for ever.
/// </summary>
public sealed class NoMoveLeftTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-no-move-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>A layout of one board of <paramref name="side"/> by <paramref name="side"/> plain cells without tiles or spawners.</summary>
    private static JsonNode EmptyBoard(int side)
    {
        var cells = new JsonArray();
        for (var i = 0; i < side * side; i++)
            cells.Add(JsonNode.Parse("{\"BoardPiece\":{\"Id\":\"QuorNormalBoardPiece\"},\"Tile\":{\"Id\":\"QuorTile_Empty\"},\"Spawner\":{}}"));
        var board = JsonNode.Parse("{\"MaxBoardColors\":5,\"MaxFreeFallBoardColors\":5,\"Controllers\":[],\"BoardPiecePrefabNames\":[\"QuorNormalBoardPiece\"]," +
                                   "\"TilePrefabNames\":[\"QuorNormalTile\",\"QuorTile_Random\",\"QuorTile_Empty\"],\"Confs\":[null]}")!;
        board["NumRows"] = side;
        board["NumCols"] = side;
        board["Cells"] = cells;
        return new JsonObject { ["boards"] = new JsonArray(board) };
    }

    [Theory]
    [InlineData("Velmoran", 5, "spawners that drop nothing")]
    [InlineData("Orvessa", 2, "an empty board of 64 by 64")]
    public async Task A_board_left_without_moves_ends_the_level_through_the_dialog(string chapter, int number, string board)
    {
        var content = Path.Combine(root, "content");
        Copy(HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!, content);
        var layout = Path.Combine(content, "Levels", chapter, "src", chapter + "_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".json");
        var document = JsonNode.Parse(File.ReadAllText(layout))!;
        if (board == "spawners that drop nothing")
            foreach (var cell in document["boards"]![0]!["Cells"]!.AsArray())
                foreach (var rule in cell!["Spawner"]?["TileSpawnRules"]?.AsArray() ?? new JsonArray())
                    rule!["ruleEntries"] = new JsonArray();
        else document = EmptyBoard(BoardInfo.MAX_SIDE);
        File.WriteAllText(layout, document.ToJsonString());
        var level = chapter + ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var (exitCode, log) = await AutoplayRun.Play(level, 1, 30000, Path.Combine(root, "data"), content);
        var tail = string.Join("\n", log.Split('\n').TakeLast(20));
        Assert.True(exitCode == 0, "exited with " + exitCode + "\n" + tail);
        Assert.Contains("Numero de shuffle consecutivos alcanzado", log);
        Assert.Contains("[Autoplay] The board has no possible move left: the level is ended from its dialog", log);
        Assert.Matches(@"\[Autoplay\] Level " + chapter + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + @" lost after \d+ moves", log);
    }
}
