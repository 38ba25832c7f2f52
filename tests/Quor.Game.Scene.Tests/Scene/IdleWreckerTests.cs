/*
 * Builds the idle wrecker by hand and follows its two animators, the background figure and the
 * board figure, through one board expansion. The wrecker is activated, initialised and stepped
 * before the event is raised, and the states seen over 300 frames are reduced to an ordered list
 * of phases.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board;

namespace Quor.Game.Tests.Scene;

/// <summary>The cage breaker standing as an idle actor of a layout whose board expands.</summary>
public sealed class IdleWreckerTests : BoardFixture
{
    private static bool In(Animator animator, string state) => animator.GetCurrentStateInfo().IsName(state);

    [Fact]
    public void The_board_expanding_sends_the_figure_out_brings_the_board_figure_in_and_the_figure_back()
    {
        var root = new SceneObject("Layout");
        var wrecker = CharacterTemplates.BuildIdleWrecker(root.Transform, Vector3.Zero, new Vector3(2f, -1f, 0f));
        Assert.False(wrecker.SceneObject.ActiveSelf);
        wrecker.SceneObject.SetActive(true);
        wrecker.InitComponent();
        host.Step(2);
        var background = wrecker.backgroundSovriAnimator!;
        var board = wrecker.boardSovriAnimator!;
        Assert.True(In(background, "Idle"));
        Assert.True(In(board, "Hidden"));

        BoardExtenderController.RaisePreAwake(new List<ExpandableBoardPiece>());
        var seen = new List<string>();
        for (var frame = 0; frame < 300; frame++)
        {
            host.Step(1);
            // The middle phase counts only when both animators agree; frames matching no phase
            // give an empty string and are skipped.
            var state = In(background, "Away") && In(board, "Smash") ? "board figure out"
                : In(background, "Return") ? "figure back" : In(background, "Exit") ? "figure leaving" : "";
            // Only changes are recorded, so a phase lasting forty frames adds one entry.
            if (state.Length > 0 && (seen.Count == 0 || seen[^1] != state)) seen.Add(state);
        }
        Assert.Equal(new[] { "figure leaving", "board figure out", "figure back" }, seen);
        Assert.True(In(background, "Idle"));
    }
}
