using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>The goals' decrement texts made with the HUD: play shows them without making any, and a text shown again looks like one never shown.</summary>
public sealed class DecrementLabelsMadeAheadTests : BoardSceneTest
{
    private GameUiController Hud => QuorGame.Instance!.UI!;

    /// <summary>
    /// Waits for the main window with no popup and for the playing state together, so that opening
    /// work does not fall into a later measurement.
    /// </summary>
    private QuorFloatingLabelManager OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.GameMain && windows.CurrentPopup == null && windows.IsReady
            && Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
        return Hud.scoreSpawner!.floatingLabelManager!;
    }

    /// <summary>HUD elements standing where the first goal stands.</summary>
    private Transform[] Elements(int count)
    {
        // Each element is an object of its own, and so a separate key for the manager, though all
        // share the goal's parent and position.
        var goal = Hud.goalFrames[0].Transform;
        return Enumerable.Range(0, count).Select(i =>
        {
            var t = new SceneObject("Counter " + i, goal.Parent).Transform;
            t.Position = goal.Position;
            return t;
        }).ToArray();
    }

    private static void Show(QuorFloatingLabelManager manager, Transform element, string text) =>
        manager.ManageDecrementLabel(text, element, 1f, null, QuorFloatingLabelManager.DECREMENT_TEMPLATE);

    [Theory]
    [InlineData(1)]
    [InlineData(GameUiTemplate.DecrementLabelsMadeAhead)]
    public void The_first_decrements_of_play_and_those_after_them_make_nothing(int elements)
    {
        var manager = OpenPlaying();
        var made = host.World.FindAll<DecrementScoreTextController>(includeInactive: true).Count;
        Assert.Equal(GameUiTemplate.DecrementLabelsMadeAhead, made);
        var shown = Elements(elements);
        // The first round shows texts never used before, the second the ones that went back after
        // it.
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var element in shown) Show(manager, element, "-1");
            // The second call on an element changes the text it already shows: with one element
            // there is still one active controller, now reading "-2".
            foreach (var element in shown) Show(manager, element, "-2");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(elements, host.World.FindAll<DecrementScoreTextController>().Count);
            Assert.All(host.World.FindAll<DecrementScoreTextController>(), d => Assert.Equal("-2", d.text!.Text));
            host.RunSeconds(1.1f);
            Assert.Empty(host.World.FindAll<DecrementScoreTextController>());
            Assert.Empty(manager.decrementLabelDictionary);
        }
        // Inactive texts count here too, so one made during either round would raise the total.
        Assert.Equal(made, host.World.FindAll<DecrementScoreTextController>(includeInactive: true).Count);
    }

    [Fact]
    public void A_decrement_text_shown_again_looks_like_one_never_shown()
    {
        var manager = OpenPlaying();
        var elements = Elements(2);
        Show(manager, elements[0], "-3");
        var used = Assert.Single(host.World.FindAll<DecrementScoreTextController>());
        host.RunSeconds(1.1f);
        Show(manager, elements[0], "-1");
        // The first element gets the used text back while the second, asking while that one is
        // out, must get another. Both start in the same frame, which lets them be compared step by
        // step.
        Show(manager, elements[1], "-1");
        var again = manager.decrementLabelDictionary[elements[0]];
        var fresh = manager.decrementLabelDictionary[elements[1]];
        Assert.Same(used, again);
        Assert.NotSame(again, fresh);
        // The step comes last in the loop, so the first comparison sees both texts as they were
        // just shown, before any frame has run.
        for (var frame = 0; frame < 70; frame++)
        {
            again.Get<RectTransform>()!.SyncChain();
            fresh.Get<RectTransform>()!.SyncChain();
            Assert.Equal(fresh.Transform.Position, again.Transform.Position);
            Assert.Equal(fresh.text!.Text, again.text!.Text);
            Assert.Equal(fresh.text.Color, again.text.Color);
            Assert.Equal(fresh.SceneObject.ActiveSelf, again.SceneObject.ActiveSelf);
            Assert.Equal(fresh.time, again.time);
            host.Step(1);
        }
    }
}
