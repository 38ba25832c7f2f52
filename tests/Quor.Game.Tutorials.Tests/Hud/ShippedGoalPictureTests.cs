/*
 * Checks the goals of the level catalogue from the data to the screen. ShippedLevels reads
 * Levels.json and yields one case for each level of each chapter. The test first loads the level's
 * data and checks the listed goals, then opens the level and measures the goal frames of the live
 * HUD with Box. Each failure message carries the chapter and number, since the same assertions run
 * for many levels.
 */
using System.Globalization;
using Core.Json.Levels;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Hud;

/// <summary>
/// Every shipped level, opened as the player opens it: each goal the level pop-up and the objective panel list has
/// a picture and a number, and each goal frame of the HUD has a picture and a count that fits it.
/// </summary>
public sealed class ShippedGoalPictureTests : BoardSceneTest
{
    /// <summary>
    /// A chapter's level count is the length of its coreMemories array, and the numbers start at 1:
    /// an array of three gives levels 1, 2 and 3. New entries in the catalogue become cases without
    /// a change here.
    /// </summary>
    public static TheoryData<string, int> ShippedLevels()
    {
        var data = new TheoryData<string, int>();
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        foreach (var chapter in catalogue.RootElement.GetProperty("chapter").EnumerateObject())
        {
            var count = chapter.Value.GetProperty("coreMemories").GetArrayLength();
            for (var n = 1; n <= count; n++) data.Add(chapter.Name, n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_goal_of_a_shipped_level_shows_its_picture_and_its_number(string chapter, int number)
    {
        var where = chapter + " " + number;
        // TryLoadLevel counts from 0, while the case and Open below count from 1.
        Assert.True(LevelDataController.TryLoadLevel(chapter, number - 1, out var level), where);
        var listed = HalvaneUtils.GetLevelGoals(chapter, level);
        Assert.NotEmpty(listed);
        foreach (var (board, goals) in listed)
        {
            Assert.NotEmpty(goals);
            foreach (var goal in goals)
            {
                Assert.True(goal.goals.Count > 0, where + " board " + board + ": the goal " + goal.title + " lists nothing");
                foreach (var item in goal.goals)
                {
                    Assert.True(item.sprite != null, where + " board " + board + ": a " + goal.title + " goal has no picture");
                    // The quantity is text, so it is parsed in the invariant culture: "12" passes,
                    // while "0", an empty text or "x12" fails.
                    Assert.True(int.TryParse(item.quantity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var quantity) && quantity > 0,
                        where + " board " + board + ": a " + goal.title + " goal has no number (" + item.quantity + ")");
                }
            }
        }

        Open(chapter, number, DifficultEnum.Normal);
        var hud = QuorGame.Instance!.UI!;
        // Without this a HUD with no goals would pass, as the loop below would have nothing to
        // check.
        Assert.True(hud.goalsObjects.Count > 0, where + ": the HUD shows no goal");
        foreach (var frame in host.World.FindAll<GoalFrame>())
        {
            Assert.True(frame.image?.Sprite != null, where + ": a goal frame of " + frame.winCondition?.GetType().Name + " has no picture");
            Assert.False(string.IsNullOrEmpty(frame.label?.Text), where + ": a goal frame of " + frame.winCondition?.GetType().Name + " has no count");
            // One unit of slack allows for rounding in the measured text width.
            Assert.True(frame.label!.PreferredWidth <= frame.label.RectTransform.Rect.Size.X + 1f, where + ": the count " + frame.label.Text + " is wider than its box");
            var (panelMin, panelMax) = Box(frame.Get<Quor.Engine.UI.RectTransform>()!);
            var (countMin, countMax) = Box(frame.label.RectTransform);
            var (iconMin, iconMax) = Box(frame.image!.RectTransform);
            Assert.True(countMin.X >= panelMin.X && countMax.X <= panelMax.X && countMin.Y >= panelMin.Y && countMax.Y <= panelMax.Y,
                where + ": the count " + frame.label.Text + " reaches out of its goal frame");
            Assert.True(iconMin.X >= panelMin.X && iconMax.X <= panelMax.X, where + ": the picture of a goal frame reaches out of it");
            // The two may stand in either order and may touch: a picture from 0 to 40 and a count
            // from 40 to 70 pass, a count from 35 to 70 does not.
            Assert.True(iconMax.X <= countMin.X || countMax.X <= iconMin.X, where + ": the count " + frame.label.Text + " lies over its goal's picture");
        }
    }

    /// <summary>
    /// Takes the smallest and largest X and Y of the four corners, so the order of the corners does
    /// not matter. World corners make rectangles with different parents comparable.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Box(Quor.Engine.UI.RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        return (new(corners.Min(c => c.X), corners.Min(c => c.Y)), new(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }
}
