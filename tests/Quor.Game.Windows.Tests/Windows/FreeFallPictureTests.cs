/*
 * Checks how the free-fall pop-up finds and places its chapter picture, and how a goal check box
 * shows its state and text. The picture tests go through FreeFall, which writes the chapter name
 * to the shared BlackBoard and then builds the logic with a panel to hold the picture. The name
 * becomes a resource path, and InstantiateFreeFallPicture loads from that path or logs a failure.
 * The check box is put together by hand from scene objects.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Content;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>The free-fall pop-up's chapter picture and the goal check box.</summary>
public sealed class FreeFallPictureTests : ContentTest
{
    private FreeFallPanelWindowLogic FreeFall(string? chapter)
    {
        BlackBoard.Instance!.chapterName = chapter;
        var root = new SceneObject("FreeFallPopup");
        var logic = root.Add<FreeFallPanelWindowLogic>();
        logic.panelTransform = new SceneObject("Panel", root.Transform).Transform;
        return logic;
    }

    /// <summary>
    /// The name is cut at its first space, so "Velmoran Depths" gives the folder "Velmoran". Null
    /// and an empty name give the same path, with nothing between the two slashes.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", "Game/Puzzles/Panels/Orvessa/FreeFall")]
    [InlineData("Velmoran Depths", "Game/Puzzles/Panels/Velmoran/FreeFall")]
    [InlineData("", "Game/Puzzles/Panels//FreeFall")]
    [InlineData(null, "Game/Puzzles/Panels//FreeFall")]
    public void The_picture_is_named_by_the_chapter_up_to_its_first_space(string? chapter, string path) =>
        Assert.Equal(path, FreeFallPanelWindowLogic.FreeFallPicturePath(chapter));

    [Fact]
    public void A_chapters_picture_is_placed_under_the_panel_at_scale_one_and_made_anew_at_each_call()
    {
        const string path = "Game/Puzzles/Panels/Testland/FreeFall";
        // The template is registered under the path that "Testland 2" yields after the cut at the
        // space. The library is shared static state, so the finally block has to take the entry
        // out again for later tests.
        ResourceLibrary.Register(path, new ObjectTemplate("FreeFall", root => root.Add<RectTransform>()));
        try
        {
            var logic = FreeFall("Testland 2");
            logic.InstantiateFreeFallPicture();
            var first = logic.freeFallPicture!;
            Assert.Same(logic.panelTransform, first.Transform.Parent);
            Assert.Equal(System.Numerics.Vector3.One, first.Transform.LocalScale);
            logic.InstantiateFreeFallPicture();
            // The replaced picture is checked after a step, which gives its removal a frame to
            // take effect.
            host.Step();
            Assert.False(first.IsAlive());
            Assert.True(logic.freeFallPicture.IsAlive());
        }
        finally
        {
            ResourceLibrary.Unregister(path);
        }
    }

    /// <summary>
    /// A name with no registered picture and a name with a step up the folders end alike: the same
    /// log line, and the picture field stays null.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../Orvessa")]
    public void A_chapter_without_a_picture_or_with_an_unsafe_name_logs_and_places_nothing(string chapter)
    {
        var logic = FreeFall(chapter);
        logic.InstantiateFreeFallPicture();
        Assert.Null(logic.freeFallPicture);
        Assert.True(Logged("Could not load Objective Panel picture "));
    }

    [Fact]
    public void A_goal_check_box_shows_one_mark_and_writes_the_latin_text_at_the_width_asked()
    {
        var box = new SceneObject("Goal").Add<CheckBoxGoals>();
        box.successGoalCheck = new SceneObject("Met", box.Transform);
        box.nonSuccessGoalCheck = new SceneObject("Unmet", box.Transform);
        box.goalText = new SceneObject("Rich", box.Transform).Add<Label>();
        box.goalText.RectTransform.SizeDelta = new System.Numerics.Vector2(100, 40);
        box.goalTextNonRomanic = new SceneObject("Plain", box.Transform).Add<Label>();
        // Running both values on one box shows that each call sets both marks and leaves nothing
        // over from the call before.
        foreach (var met in new[] { true, false })
        {
            box.CheckGoal(met);
            Assert.Equal((met, !met), (box.successGoalCheck.ActiveSelf, box.nonSuccessGoalCheck.ActiveSelf));
        }
        box.SetText("Finish levels 1 to 9");
        Assert.Equal("Finish levels 1 to 9", box.goalText.Text);
        Assert.False(box.goalTextNonRomanic.SceneObject.ActiveSelf);
        box.SetSizeText(new System.Numerics.Vector2(520, 520));
        // Only the width is taken from the size passed in: 100 by 40 asked for 520 by 520 becomes
        // 520 by 40.
        Assert.Equal(new System.Numerics.Vector2(520, 40), box.goalText.RectTransform.SizeDelta);
    }
}
