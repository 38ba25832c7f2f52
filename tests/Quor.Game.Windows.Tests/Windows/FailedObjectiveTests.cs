/*
 * Builds the lose pop-up's summary panel on bare scene objects and checks what it displays for
 * different goals. A test makes a panel with Summary, passes ShowRemainingGoals an array of win
 * conditions together with the HUD frames, and then reads the panel's groups, labels and images.
 * Tiles supplies goals with known progress, and Frame supplies frames whose label and sprite can
 * be recognised later. Shown reduces the visibility of the groups to a short string, so one
 * comparison proves both what is visible and what is hidden.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Content;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The lose pop-up's summary of what was left: which group shows, and what its counts and pictures read.</summary>
public sealed class FailedObjectiveTests : ContentTest
{
    private static FailedObjectiveUi Summary() => LevelWindows.FailedObjectives(new SceneObject("Panel"), Vector2.Zero);

    /// <summary>
    /// Each call creates its own sprite and texture, so a later reference comparison can tell which
    /// frame a picture was taken from.
    /// </summary>
    private static SceneObject Frame(string label)
    {
        var frame = new SceneObject("Frame").Add<GoalFrame>();
        frame.label = new SceneObject("Label", frame.Transform).Add<Label>();
        frame.label.Text = label;
        frame.image = new SceneObject("Image", frame.Transform).Add<Image>();
        frame.image.Sprite = new Quor.Engine.Rendering.Sprite(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), Vector2.Zero);
        return frame.SceneObject;
    }

    /// <summary>
    /// A pair is the target and the progress so far, so (10, 4) leaves 6. The other pair arguments
    /// stay the same for all goals, as these tests look just at counts.
    /// </summary>
    private static T Tiles<T>(params (int Number, int Current)[] goals) where T : AbstractWinCondition, new()
    {
        var goal = new SceneObject(typeof(T).Name).Add<T>();
        var pairs = goals.Select(g => new DestroyTilesPair(0, false, 0, g.Number, g.Current, null)).ToArray();
        // The pairs are assigned by runtime type, because they are set through each concrete goal
        // type and not through the common base. A goal type matching none of these checks would be
        // left without its pairs.
        if (goal is WinCollectTiles collect) collect.destroyTiles = pairs;
        if (goal is WinCollectTilesSequential sequential) sequential.destroyTiles = pairs;
        if (goal is WinDestroyTiles destroy) destroy.destroyTiles = pairs;
        return goal;
    }

    /// <summary>
    /// Lists the active groups in a fixed order, so two visible groups would read "1,2" and an
    /// empty string means that all four are hidden.
    /// </summary>
    private static string Shown(FailedObjectiveUi ui) => string.Join(",", new[]
    {
        ("1", ui.goalsGroup1), ("2", ui.goalsGroup2), ("3", ui.goalsGroup3), ("score", ui.goalScoreGroup),
    }.Where(g => g.Item2!.ActiveSelf).Select(g => g.Item1));

    [Fact]
    public void Every_group_starts_hidden()
    {
        var ui = Summary();
        Assert.Equal("", Shown(ui));
        ui.ShowRemainingGoals(Array.Empty<AbstractWinCondition>(), Array.Empty<SceneObject>());
        Assert.Equal("", Shown(ui));
    }

    [Fact]
    public void A_collect_goal_of_two_tile_goals_writes_what_is_left_into_the_two_goal_group_with_the_frames_pictures()
    {
        var ui = Summary();
        var frames = new[] { Frame("4/10"), Frame("5/5") };
        // The first goal leaves 10 - 4 = 6 and the second 5 - 5 = 0. A finished goal keeps its
        // place and reads 0, so the two frames still select the two-goal group.
        ui.ShowRemainingGoals(new AbstractWinCondition[] { Tiles<WinCollectTiles>((10, 4), (5, 5)) }, frames);
        Assert.Equal("2", Shown(ui));
        Assert.Equal(("6", "0"), (ui.goalsGroup2count0!.Text, ui.goalsGroup2count1!.Text));
        // The count is written into the hidden groups too. The theory below depends on this when
        // it reads group 1 while group 3 is the visible one.
        Assert.Equal("6", ui.goalsGroup1count0!.Text);
        Assert.Equal("6", ui.goalsGroup3count0!.Text);
        Assert.Same(frames[0].Get<GoalFrame>()!.image!.Sprite, ui.goalsGroup2image0!.Sprite);
        Assert.Same(frames[1].Get<GoalFrame>()!.image!.Sprite, ui.goalsGroup2image1!.Sprite);
    }

    /// <summary>
    /// The group follows the number of frames and not the number of pairs: the drop goal has one
    /// pair but three frames, so group 3 shows. Four frames match no group. Most rows expect target
    /// less progress, such as 10 - 3 = 7, while the destroy row expects the frame's own label.
    /// </summary>
    [Theory]
    [InlineData("sequential", 1, "1", "7")]
    [InlineData("drop", 3, "3", "7")]
    [InlineData("illuminate", 1, "1", "12")]
    [InlineData("destroy", 1, "1", "frame says 9")]
    [InlineData("collect", 4, "", "")]
    public void The_number_of_frames_picks_the_group_and_a_destroy_goal_reads_the_frames_labels(string kind, int frameCount, string shown, string first)
    {
        var ui = Summary();
        AbstractWinCondition goal = kind switch
        {
            "sequential" => Tiles<WinCollectTilesSequential>((10, 3)),
            "drop" => Tiles<QuorDropWinCondition>((10, 3)),
            "destroy" => Tiles<WinDestroyTiles>((10, 3)),
            "illuminate" => new SceneObject("Lights").Add<WinIlluminablesOn>(),
            _ => Tiles<WinCollectTiles>((10, 3)),
        };
        // The lights goal holds plain numbers instead of pairs, so its progress is set here: 20 -
        // 8 leaves 12.
        if (goal is WinIlluminablesOn lights) (lights.targetIlluminations, lights.currentIlluminations) = (20, 8);
        // The label text differs from any computed count, so it can reach the panel only if the
        // goal's count is copied from the frame.
        var frames = Enumerable.Range(0, frameCount).Select(_ => Frame("frame says 9")).ToArray();
        ui.ShowRemainingGoals(new[] { goal }, frames);
        Assert.Equal(shown, Shown(ui));
        if (shown.Length > 0) Assert.Equal(first, ui.goalsGroup1count0!.Text);
    }

    [Fact]
    public void A_score_goal_shows_its_target_less_its_best_score_and_a_versus_goal_its_tiles_to_reach()
    {
        var ui = Summary();
        var score = new SceneObject("Score").Add<QuorWinScore>();
        (score.targetScore, score.bestScore) = (5000, 4200);
        // The points left are 5000 - 4200 = 800, and the single-goal group stays hidden although
        // one frame is passed.
        ui.ShowRemainingGoals(new AbstractWinCondition[] { score }, new[] { Frame("") });
        Assert.Equal("score", Shown(ui));
        Assert.Equal("800", ui.goalScoreGroupCount!.Text);
        var versus = new SceneObject("Versus").Add<QuorBattleModeWinCondition>();
        (versus.battlePiecesToOwn, versus.playerPieces) = (30, 12);
        // The same panel is used again, so the new count, 30 - 12 = 18, has to overwrite the
        // earlier 800.
        ui.ShowRemainingGoals(new AbstractWinCondition[] { versus }, new[] { Frame("") });
        Assert.Equal("18", ui.goalScoreGroupCount.Text);
    }

    [Fact]
    public void A_missing_frame_is_logged_by_its_place_and_no_group_shows()
    {
        var ui = Summary();
        // The null stands at index 1, and the message counts from zero. One missing frame is
        // enough to keep all groups hidden, even though frame 0 is complete.
        ui.ShowRemainingGoals(new AbstractWinCondition[] { Tiles<WinCollectTiles>((10, 4), (5, 1)) }, new[] { Frame("1"), null! });
        Assert.Equal("", Shown(ui));
        Assert.True(Logged("Goal Frame 1 is null"));
    }

    /// <summary>The HUD row can hold a frame of another kind (a score target's): it is passed over, not taken for a missing one.</summary>
    [Fact]
    public void A_frame_of_another_kind_in_the_row_is_passed_over()
    {
        var ui = Summary();
        // The second object has no GoalFrame component. It is not counted, so two entries select
        // the group for one goal.
        ui.ShowRemainingGoals(new AbstractWinCondition[] { Tiles<WinCollectTiles>((10, 4)) }, new[] { Frame("6"), new SceneObject("Score Target") });
        Assert.Equal("1", Shown(ui));
        Assert.False(Logged("Goal Frame 1 is null"));
    }
}
