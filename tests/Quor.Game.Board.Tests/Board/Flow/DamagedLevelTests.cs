/*
 * Feeds the board scene numbers outside their permitted range and checks both the outcome and the
 * logged errors. One test writes an altered layout file to the persistent levels folder and lets
 * autoplay finish the level. The other alters the catalogue in memory, hands it to the manager and
 * waits for the loader to report an error.
 */
using System.Text.Json.Nodes;
using Core.Json.Levels;
using LevelLayoutEditor.Data;
using Quor.Engine.Hosting;
using Quor.Engine.Json;
using Quor.Engine.Maths;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>
/// Orvessa 1 opened in the board scene from a damaged copy of its documents in the data folder: a layout whose
/// colour count no board can be dealt with, and a catalogue whose goal asks for more tiles than a goal may count.
/// </summary>
public sealed class DamagedLevelTests : BoardSceneTest
{
    /// <summary>
    /// Parses the file anew on each call, so a case can edit its tree without touching another's.
    /// </summary>
    private static JsonNode ShippedLayout() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!, "Levels", "Orvessa", "src", "Orvessa_01.json")))!;

    /// <summary>
    /// Filters the log as it stands at the moment of the call, so call it after the action under
    /// test.
    /// </summary>
    private string[] Errors() => host.Log.Lines.Where(l => l.Level >= Quor.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text).ToArray();

    // colours in the layout, colours the board plays with
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(-3, 4)]
    [InlineData(3, 4)]
    [InlineData(8, 7)]
    public void A_layout_whose_colour_count_is_outside_4_to_7_plays_to_its_end_with_the_count_brought_within(int colors, int played)
    {
        var layout = ShippedLayout();
        // Counts below 4 are raised to 4 and those above 7 lowered to 7: -3 plays with 4, 8 with
        // 7.
        layout["boards"]![0]!["MaxBoardColors"] = colors;
        var folder = QuorManager.LEVELS_PERSISTENT_FULL_PATH + "Orvessa";
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Orvessa_01.json"), layout.ToJsonString());
        UseAutoplay();
        // A fixed seed keeps the random choices alike between runs, so whether the level ends
        // within the limit does not vary.
        SharedRandom.Seed(8);

        Open("Orvessa", 1, DifficultEnum.Normal);

        Assert.Equal(played, ((Match3BoardRenderer)Engine.BoardRenderer!).maximumNumBoardColors);
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 6000), "the level did not end");
        var line = "[BoardInfo] - ToGameObject: Orvessa_01 board 1 has MaxBoardColors " + colors + "; a board has 4 to 7 tile colours, so it plays with " + played;
        // Comparing the whole list means the correction is logged exactly once and nothing else
        // logs an error.
        Assert.Equal([line], Errors());
    }

    /// <summary>
    /// MAX_NUMBER + 1 and -1 lie just outside the two ends of the permitted range.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(20_000_000)]
    [InlineData(DestroyTilesPair.MAX_NUMBER + 1)]
    [InlineData(-1)]
    public void A_goal_past_the_count_a_goal_may_have_leaves_the_level_unread_and_its_opening_fails_with_a_line(int number)
    {
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!;
        var board = catalogue["chapter"]!["Orvessa"]!["coreMemories"]![0]!["puzzle"]![0]!;
        // All three tiers are damaged, so no difficulty is left with a readable goal.
        foreach (var tier in new[] { "objectives", "objectivesExpert", "objectivesMaster" })
            foreach (var goal in board[tier]!.AsObject())
                foreach (var entry in goal.Value!["destroyTiles"]!.AsArray())
                    entry!["number"] = number;
        manager.SetGameLevels(JsonTree.ParseObject(catalogue.ToJsonString())!);

        QuorBoardScene.FillPlayContext("Orvessa", 1, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        // The engine or its loader may not exist yet in the first frames after the load, hence the
        // null-tolerant test.
        Assert.True(host.RunUntil(() => (Engine?.gameLoader as QuorLevelLoader)?.LoadError != null, 900), "the opening did not fail");

        Assert.Equal("Level 1 of Orvessa is not in the level catalogue", ((QuorLevelLoader)Engine.gameLoader!).LoadError);
        Assert.Contains("[LevelDataController] Level 1 of Orvessa does not read: number: \"number\" is " + number + "; a goal counts 0 to 9999 tiles", Errors());
        Assert.DoesNotContain(Errors(), e => e.Contains("failed", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
        // One bad level must not spoil its neighbours in the same catalogue.
        Assert.True(LevelDataController.TryLoadLevel("Orvessa", 1, out _), "the next level no longer reads");
    }
}
