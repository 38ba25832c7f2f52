/*
 * Plays a level through simulated input: Escape raises the pause pop-up, a tap on its Exit button
 * raises the quit question, and a second Escape must dismiss that question and leave the board
 * playing.
 */
using Quor.Engine.Input;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The back key over the questions a level asks, pressed as the player presses it.</summary>
public sealed class BackKeyOverLevelDialogsTests : FirstPlayFingerTest
{
    [Fact]
    public void Back_over_the_leave_the_level_question_closes_it_and_play_goes_on()
    {
        StartPlayingLevel("Orvessa:1");
        finger.TapKey(Key.Escape);
        Assert.True(PopupShown(WindowId.PausePopup, 300), "Escape opened no pause pop-up");
        var exit = Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Button>().Single(b => b.SceneObject.Name == "Exit");
        Tap(exit.SceneObject);
        Assert.True(PopupShown(WindowId.QuitLevelPopup, 300), "Exit did not ask whether to leave the level");

        finger.TapKey(Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left the question open: " + Windows.CurrentPopup?.WindowId);
        // Thirty more frames give a late pop-up or scene change time to appear, so the checks
        // below judge a settled state and not the first ready frame.
        host.Step(30);
        Assert.True(BackKeyServices.IsBoardPlaying(), "play did not go on");
        Assert.Equal(QuorBoardScene.GAME_SCENE, Active);
        Assert.Null(Windows.CurrentPopup);
    }
}
