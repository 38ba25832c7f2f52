/*
 * Checks the state machine that moves a robot graphic to its place beside the board. Robot
 * instantiates the character template and shifts the graphic to the left, after which the host's
 * steps drive the walk from moving-to-destination to idle. The tests call the increment and
 * visibility handlers directly and read the result through State, Walking and Away. Static state
 * is shared between tests, so it is reset both before and after each one.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace Quor.Game.Tests.Characters;

/// <summary>The walking robot beside the board: its walk to its place, its stops for charges and its free walk off the screen.</summary>
public sealed class WalkingRobotTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private DrubbMekkanAnimationBehaviour walk = null!;
    private TileValueIncrementerBehaviour incrementer = null!;

    public WalkingRobotTests()
    {
        // The reset comes first so that the character templates are registered into a clean state.
        StaticStateRegistry.ResetAll();
        CharacterTemplates.RegisterResources();
    }

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
    }

    /// <summary>The shipped character, its walker <paramref name="away"/> world units left of its place (0: at its place).</summary>
    private void Robot(float away)
    {
        var root = ResourceLibrary.Instantiate("drubbmekkan-character")!;
        walk = root.Get<DrubbMekkanAnimationBehaviour>()!;
        incrementer = root.Get<TileValueIncrementerBehaviour>()!;
        // Wired by hand, because the charge tests switch this controller off and watch for it to
        // come back on.
        incrementer.actionController = root.Get<AbstractActionController>();
        walk.graphicReference!.Position = walk.parentReference!.Position - new Vector3(away, 0, 0);
    }

    private FSM.FSMState? State => walk.fsm!.GetCurrentState();

    private bool Walking => walk.myAnimator!.GetBool(walk.walkTrigger);

    /// <summary>
    /// Distance between the graphic and its place; below 0.1 counts as having arrived.
    /// </summary>
    private float Away => Vector3.Distance(walk.graphicReference!.Position, walk.parentReference!.Position);

    [Fact]
    public void At_its_place_from_the_start_it_stands_and_never_walks()
    {
        Robot(0f);
        host.Step(5);
        Assert.Same(walk.idleState, State);
        Assert.False(Walking);
        Assert.True(Away < 0.1f);
    }

    [Fact]
    public void It_walks_to_its_place_and_stops_there()
    {
        Robot(2f);
        host.Step(3);
        Assert.Same(walk.movingToDestinationState, State);
        Assert.True(Walking);
        Assert.True(host.RunUntil(() => State == walk.idleState, 600));
        Assert.True(Away < 0.1f);
        Assert.False(Walking);
    }

    // Each case: how far from its place the charge finds it, and whether it walks on two seconds later.
    [Theory]
    [InlineData("while it walks: it stops, charges and walks on 2 s later", 2f, true)]
    [InlineData("at its place: it charges only", 0f, false)]
    public void An_incrementer_starting_stops_it_for_a_charge(string because, float away, bool walksOn)
    {
        Robot(away);
        host.Step(3);
        // The handler is called without a real turn, so the test itself switches the controller
        // off, as it would be when an increment starts.
        incrementer.actionController!.Disable();
        var before = walk.graphicReference!.LocalPosition;
        walk.HandleOnIncrementStart(incrementer);
        Assert.Same(walk.idleState, State);
        // The trigger may still be pending or already consumed by the animator, so either sign of
        // the charge is accepted.
        Assert.True(walk.myAnimator!.GetTrigger(walk.chargeTrigger) || walk.myAnimator.GetCurrentStateInfo(0).IsName("Electrify"), because);
        // The checks at 1.9 and 2.2 seconds bracket the two-second pause: the robot stands still
        // at the first and has moved on by the second.
        host.RunSeconds(1.9f);
        Assert.Same(walk.idleState, State);
        Assert.Equal(before, walk.graphicReference.LocalPosition);
        Assert.False(incrementer.actionController.isEnabled);
        host.RunSeconds(0.3f);
        Assert.Equal(walksOn, State == walk.movingToDestinationState);
        // The controller comes back on together with the resumed walk; a robot charged at its
        // place does not walk, and here the controller stays off.
        Assert.Equal(walksOn, incrementer.actionController.isEnabled);
    }

    [Fact]
    public void Two_charges_a_second_apart_make_two_walk_requests_and_the_second_changes_nothing()
    {
        Robot(3f);
        host.Step(3);
        walk.HandleOnIncrementStart(incrementer);
        // The second charge comes at 1 s. At 1.9 s the robot is still idle, and at 2.1 s the first
        // request has set it walking. The second request falls due at about 3 s, inside the last
        // wait, which ends at 3.1 s.
        host.RunSeconds(1f);
        walk.HandleOnIncrementStart(incrementer);
        host.RunSeconds(0.9f);
        Assert.Same(walk.idleState, State);
        host.RunSeconds(0.2f);
        Assert.Same(walk.movingToDestinationState, State);
        var walked = walk.graphicReference!.LocalPosition;
        host.RunSeconds(1f);
        Assert.Same(walk.movingToDestinationState, State);
        Assert.True(walk.graphicReference.LocalPosition.X > walked.X, "it kept walking through the second request");
    }

    [Fact]
    public void Only_the_free_walk_going_out_of_sight_sends_it_round_to_come_back_two_seconds_later()
    {
        Robot(2f);
        host.Step(3);
        // Going out of sight on the way to its place changes nothing. In the free walk, another
        // object's broadcaster and a report of becoming visible are ignored too; only its own
        // broadcaster reporting false leads off the screen.
        walk.HandleOnVisibleChanged(false, walk.visibilityBroadcaster!);
        Assert.Same(walk.movingToDestinationState, State);
        walk.ChangeStateToMoving();
        walk.HandleOnVisibleChanged(false, new SceneObject("Other").Add<VisibilityBroadcaster>());
        Assert.Same(walk.movingState, State);
        walk.HandleOnVisibleChanged(true, walk.visibilityBroadcaster!);
        Assert.Same(walk.movingState, State);
        walk.HandleOnVisibleChanged(false, walk.visibilityBroadcaster!);
        Assert.Same(walk.outScreenState, State);
        Assert.False(Walking);
        host.RunSeconds(2.1f);
        Assert.Same(walk.movingToDestinationState, State);
        Assert.True(Walking);
    }
}
