/*
 * Checks when animation steps call their animator and finish, how effect steps place and remove
 * board effects, and how an animator observer reports states. The step tests build a character
 * through the inherited fixture, raise the level-loaded event and watch the list reach a manual
 * probe named Next; finding it current proves that the steps before it have finished. The observer
 * tests need no character and put an animator and its controller together by hand.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>An animator whose operations count their calls; only <see cref="Wave"/> is callable from level data.</summary>
public sealed class WavingAnimator : CharacterAnimator
{
    public int waves;
    public int others;

    /// <summary>
    /// A static constructor runs once, before the first instance is created, so Wave is registered
    /// by the time a step looks it up by name.
    /// </summary>
    static WavingAnimator() => AnimatorMethods.Register<WavingAnimator>(nameof(Wave), static a => a.Wave());

    public override void InitCustomRenderer() => wasRendererInitializated = true;

    [AnimatorMethod] public void Wave() => waves++;

    public void Other() => others++;
}

/// <summary>The animation step's start and finish rules, the effect step, and the animator observer.</summary>
public sealed class AnimationStepTests : ScriptedStepFixture
{
    private const string EFFECT = "Tests/Scripted/Effect";

    public AnimationStepTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3", "1 2 3 4");
        // Registers a bare object with a BoardEffect under the name that the effect steps carry in
        // their JSON, so no stored prefab is needed.
        ResourceLibrary.RegisterTemplate(EFFECT, root => root.Add<BoardEffect>());
    }

    private Character Waving(params string[] steps)
    {
        var character = MakeCharacter<WavingAnimator>("W", steps);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        return character;
    }

    private static string Anim(string keys) => Stored("AnimationAction", "\"actionName\":\"A\"," + keys);

    private static string Next => ActionListTests.Step("Next", ",\"manual\":true");

    /// <summary>
    /// A stillRunning of -1 leaves out the check that the step still runs. Delay and time add up:
    /// 0.5 and 1 make the step end between 1.4 and 1.6 seconds after it is entered.
    /// </summary>
    public static TheoryData<string, float, float> FinishRules() => new()
    {
        // record keys, seconds after entering when it must still run, seconds when it must have finished
        { "\"animType\":1,\"methodToCall\":\"Wave\",\"timeToNextAction\":1", 0.9f, 1.1f },
        { "\"animType\":1,\"methodToCall\":\"Wave\"", -1f, 0.05f },
        { "\"animType\":1,\"methodToCall\":\"Wave\",\"delayToStart\":0.5,\"timeToNextAction\":1", 1.4f, 1.6f },
        { "\"animType\":2,\"methodToCall\":\"Wave\",\"normalizedTime\":1", -1f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(FinishRules))]
    public void An_animation_step_finishes_by_its_rule(string keys, float stillRunning, float finished)
    {
        var character = Waving(Anim(keys), Next);
        // Waving has already stepped two frames, so this much is taken off the waits to measure
        // them from the step's entry. For the first row the test waits 0.9 less 0.033 seconds,
        // then 0.2 more to reach 1.1.
        var elapsed = 2f / 60f;
        if (stillRunning > 0f)
        {
            host.RunSeconds(stillRunning - elapsed);
            Assert.Equal("A (Wave)", character.Actions!.CurrentAction!.GetName());
        }
        // When the first wait was left out, Max picks the elapsed time in place of -1, so only
        // 0.05 less 0.033 seconds are run.
        host.RunSeconds(finished - Math.Max(stillRunning, elapsed));
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        Assert.Equal(1, character.GetInChildren<WavingAnimator>()!.waves);
    }

    [Fact]
    public void A_delayed_call_comes_half_a_second_after_entering()
    {
        var character = Waving(Anim("\"animType\":0,\"methodToCall\":\"Wave\",\"delayToStart\":0.5"), Next);
        var animator = character.GetInChildren<WavingAnimator>()!;
        var step = StepOf<AnimationAction>(character);
        host.RunSeconds(0.4f);
        Assert.Equal(0, animator.waves);
        Assert.False(step.AnimationInitiated);
        host.RunSeconds(0.2f);
        Assert.Equal(1, animator.waves);
        Assert.True(step.AnimationInitiated);
        // With animType 0 the step does not end by itself: two seconds after the call it is still
        // current. The animator's manual finish then moves the list on within the call, with no
        // frame stepped.
        host.RunSeconds(2f);
        Assert.Equal("A (Wave)", character.Actions!.CurrentAction!.GetName());
        animator.RaiseManualFinish();
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
    }

    [Fact]
    public void Only_operations_marked_for_level_data_are_called_by_name()
    {
        // An operation that may not be called does not block the list: the step still ends after
        // its 0.1 seconds and Next comes, while the counter stays at 0. Registering it by hand
        // throws, since Other lacks the AnimatorMethod attribute.
        var character = Waving(Anim("\"animType\":1,\"methodToCall\":\"Other\",\"timeToNextAction\":0.1"), Next);
        host.RunSeconds(0.3f);
        Assert.Equal(0, character.GetInChildren<WavingAnimator>()!.others);
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        Assert.Throws<InvalidOperationException>(() => AnimatorMethods.Register<WavingAnimator>(nameof(WavingAnimator.Other), static a => a.Other()));
    }

    private static string Effect(int type) => Stored("DisplayEffectAction", "\"actionName\":\"E\",\"effectPrefabName\":\"" + EFFECT + "\",\"displayType\":" + type);

    private List<BoardEffect> Effects() => host.World.FindAll<BoardEffect>().ToList();

    [Fact]
    public void A_single_effect_with_nothing_published_stands_over_the_first_cell_and_the_screen_type_shows_nothing()
    {
        // Both effect steps finish within the two frames that Waving runs. Type 2 adds no object,
        // so the one effect found belongs to type 0, which falls back to position zero because no
        // earlier step published a cell.
        var character = Waving(Effect(0), Effect(2), Next);
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        var effect = Assert.Single(Effects());
        Assert.Equal(Vector2.Zero, effect.BoardPos);
    }

    [Fact]
    public void Route_effects_are_made_once_per_step_and_go_with_it()
    {
        var route = Stored("SelectBoardPieceAction", "\"actionName\":\"Route\",\"positionsOnBoard\":[{\"x\":1,\"y\":1},{\"x\":2,\"y\":3}]");
        var character = Waving(route, Effect(1), Next);
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        var step = StepOf<DisplayEffectAction>(character);
        // Enters the step a second time by hand: the two published cells must still have two
        // effects, not four.
        step.OnEnter();
        Assert.Equal(2, step.effectsInPath.Count);
        // Both sides must be in the same order, so the found positions are sorted by X, then Y.
        // Vector2 has no ordering of its own, hence the comparer.
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(2, 3) }, Effects().Select(e => e.BoardPos).Order(new VectorOrder()).ToArray());
        character.SceneObject.Destroy();
        host.Step();
        Assert.Empty(Effects());
    }

    [Fact]
    public void An_observer_reports_a_listed_state_once_on_entering_and_again_after_any_other_state()
    {
        var o = new SceneObject("Watched");
        var controller = new AnimatorController("Result");
        controller.AddState("Idle");
        controller.AddState("Win");
        controller.AddState("Lose");
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        var observer = o.Add<AnimatorObserver>();
        observer.animator = animator;
        var layer = controller.BaseLayer.Name;
        // A listed state is written as layer name, dot, state name. Idle and Lose are left out, so
        // entering them reports nothing.
        observer.states = [layer + ".Win"];
        var reports = new List<string>();
        observer.OnStateChange += reports.Add;
        host.Step(2);
        Assert.Empty(reports);
        animator.Play("Win");
        host.Step(3);
        Assert.Equal([layer + ".Win"], reports);
        // Staying in Win for three frames gave one report; passing through an unlisted state is
        // what lets the next entry into Win be reported again.
        animator.Play("Lose");
        host.Step(2);
        animator.Play("Win");
        host.Step(2);
        Assert.Equal([layer + ".Win", layer + ".Win"], reports);
        Assert.Equal(layer + ".Win", observer.CurrentState);
    }

    /// <summary>
    /// The controller has a single layer, so index 1 lies past its end and -1 before its start.
    /// Those rows end up initialised but disabled, while the row without a controller never
    /// initialises.
    /// </summary>
    public static TheoryData<bool, int> BrokenObservers() => new() { { false, 0 }, { true, 1 }, { true, -1 } };

    [Theory]
    [MemberData(nameof(BrokenObservers))]
    public void An_observer_without_a_controller_or_with_a_bad_layer_turns_itself_off(bool withController, int layerIndex)
    {
        var o = new SceneObject("Watched");
        var observer = o.Add<AnimatorObserver>();
        if (withController)
        {
            var controller = new AnimatorController("One layer");
            controller.AddState("Idle");
            observer.animator = o.Add<Animator>();
            observer.animator.Controller = controller;
        }
        observer.layerIndex = layerIndex;
        host.Step(2);
        Assert.False(observer.Enabled);
        Assert.Equal(withController, observer.Initialized);
    }

    private sealed class VectorOrder : IComparer<Vector2>
    {
        public int Compare(Vector2 a, Vector2 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
    }
}
