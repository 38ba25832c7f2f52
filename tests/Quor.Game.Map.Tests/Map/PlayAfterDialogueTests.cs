/*
 * Checks that a tap on a level pop-up's Play cannot start the level while the missions sequence is
 * still running over the map. The test opens the pop-up for level 4, starts the sequence, taps the
 * character dialogue to its end and then keeps tapping Play until the missions list is on top.
 * During that gap Play must report itself as not live and must load nothing. Once the sequence has
 * ended and the list is closed, the same pop-up has to return with a working Play.
 */
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Missions;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>
/// A level pop-up open while the missions sequence announces a new mission: from the dialogue's last tap until the
/// missions list has slid over, a tap on the pop-up's Play either plays or finds Play not live.
/// </summary>
public sealed class PlayAfterDialogueTests : MapFingerTest
{
    [Fact]
    public void Between_the_dialogue_and_the_missions_list_Play_is_shown_not_live_and_answers_once_the_sequence_ends()
    {
        var map = OpenMapWithLevelsWon(3);
        var view = QuorManager.Instance!.missionsManager!.missionsViewController;
        TapNode(map, 4);
        Assert.True(host.RunUntil(() => LevelPopupOnTop()?.levelNumber == 4 && Windows.IsReady, 300));
        var level = LevelPopupOnTop()!;
        var play = Find(level.SceneObject.Transform, "Play")!.Get<Button>()!;
        Assert.True(play.IsInteractable());

        view.ExecuteMapMissionsProcess("", "", "Sovri_Collect_1", "", "");
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 900), "no dialogue");
        var dialogue = (CharacterDialoguePopupWindowLogic)Windows.CurrentPopup!.WindowLogic!;
        // The dialogue may need several taps, so the loop stops as soon as it starts leaving; the
        // cap of 10 keeps a stuck dialogue from looping for ever.
        for (var i = 0; i < 10 && !dialogue.isLeaving; i++)
        {
            host.Step(30);
            Tap(Windows.CurrentPopup!.SceneObject!, "Tap Zone");
        }
        Assert.True(dialogue.isLeaving, "the dialogue's taps did not end it");

        var taps = 0;
        for (var frame = 0; frame < 600 && !(Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady); frame += 12)
        {
            // Liveness is read before the tap, so the assertion judges the state the button had
            // when it was tapped.
            var live = play.IsInteractable();
            Tap(play.SceneObject);
            taps++;
            Assert.False(LoadingALevel, "Play started the level in the middle of the sequence");
            Assert.False(live, "Play looked live " + frame + " frames after the dialogue's last tap, and the tap was lost");
            host.Step(10);
        }
        // Without this check the test would pass untested if the missions list were already on top
        // and the loop body hardly ran.
        Assert.True(taps >= 5, "the gap was not reached: " + taps + " taps");

        Assert.True(host.RunUntil(() => !view._executingMapMissionsProcess, 900), "the sequence did not end");
        Assert.True(host.RunUntil(() => Windows.IsReady, 300));
        Tap(Windows.CurrentPopup!.SceneObject!, "Close");
        Assert.True(host.RunUntil(() => LevelPopupOnTop() == level && Windows.IsReady, 300), "closing the missions list did not bring back the level pop-up");
        Assert.True(play.IsInteractable());
        Tap(play.SceneObject);
        Assert.True(LoadingALevel, "Play did nothing once the sequence had ended");
    }
}
