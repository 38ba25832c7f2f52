/*
 * Drives the state machine through journalling states, so that the order of exits, enters and
 * change events can be compared as text. The FsmTests constructor gives each test a new machine
 * holding a, b and c, and its OnStateChange handler writes to the same journal as the states.
 * ChangeState acts inside the call, while the initial state, the change flag and the time in state
 * need host steps. FsmClockTests makes its own host in order to vary the frame length.
 */
using System.Collections;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace Quor.Game.Tests.Foundation;

/// <summary>
/// Empty on purpose: CreateFSM takes a component as owner, and the name of its scene object,
/// "owner", turns up in the logged errors.
/// </summary>
public sealed class MachineOwner : Component { }

/// <summary>A state that writes what happens to it into a shared journal.</summary>
public sealed class JournalState(string name, List<string> journal) : FSM.FSMState
{
    /// <summary>
    /// Overwritten on each Enter, null included, so it shows what the latest entry received and not
    /// what an earlier one did.
    /// </summary>
    public Hashtable? lastParameters;
    public Action? onEnter;

    public override void Enter(Hashtable? parameters)
    {
        base.Enter(parameters);
        lastParameters = parameters;
        journal.Add("enter " + name);
        // Runs after the journal line, so whatever a nested change writes comes after this state's
        // own "enter".
        onEnter?.Invoke();
    }

    public override void Exit(FSM.FSMState? nextState)
    {
        // Written before base.Exit, so this line precedes anything the base call causes to be
        // journalled.
        journal.Add("exit " + name);
        base.Exit(nextState);
    }

    public override string ToString() => name;
}

public sealed class FsmTests : FoundationTest
{
    private readonly List<string> journal = new();
    private readonly FSM fsm;
    private readonly JournalState a, b, c;

    public FsmTests()
    {
        var owner = new SceneObject("owner").Add<MachineOwner>();
        fsm = FSM.CreateFSM(owner);
        a = new JournalState("A", journal);
        b = new JournalState("B", journal);
        c = new JournalState("C", journal);
        fsm.AddFSMState(new FSM.FSMState[] { a, b, c });
        // A missing state is written as "-", so the first change to A reads "change ->A".
        fsm.OnStateChange += (o, n) => journal.Add($"change {o?.ToString() ?? "-"}>{n?.ToString() ?? "-"}");
    }

    [Fact]
    public void A_change_to_the_current_state_is_ignored_unless_it_is_recursive()
    {
        fsm.ChangeState(a);
        journal.Clear();
        fsm.ChangeState(a);
        Assert.Empty(journal);
        a.recursiveState = true;
        fsm.ChangeState(a);
        // The event comes last, after both the exit and the enter, and names A on both sides.
        Assert.Equal(new[] { "exit A", "enter A", "change A>A" }, journal);
    }

    [Fact]
    public void Nothing_leaves_a_final_state()
    {
        fsm.ChangeState(a);
        b.finalState = true;
        fsm.ChangeState(b);
        fsm.ChangeState(c);
        fsm.RevertToPreviousState();
        Assert.Same(b, fsm.GetCurrentState());
    }

    [Fact]
    public void Revert_enters_the_previous_state_without_parameters()
    {
        // With no previous state a revert does nothing and doesn't throw.
        fsm.RevertToPreviousState();
        Assert.False(fsm.HasState());
        fsm.ChangeState(a, new Hashtable { ["k"] = 1 });
        fsm.ChangeState(b);
        fsm.RevertToPreviousState();
        Assert.Same(a, fsm.GetCurrentState());
        Assert.Same(b, fsm.GetPreviousState());
        // The first entry of a received the table with "k", so null here proves that the revert
        // entered it anew without replaying those parameters.
        Assert.Null(a.lastParameters);
    }

    [Fact]
    public void Parameters_reach_enter_unchanged()
    {
        var table = new Hashtable { ["level"] = 3 };
        fsm.ChangeState(b, table);
        Assert.Same(table, b.lastParameters);
    }

    [Fact]
    public void Changes_asked_for_inside_enter_run_at_once_nested()
    {
        a.onEnter = () => fsm.ChangeState(b);
        fsm.ChangeState(a);
        Assert.Same(b, fsm.GetCurrentState());
        Assert.Same(a, fsm.GetPreviousState());
        // Entering A triggers a complete change to B, which writes "exit A", "enter B" and "change
        // A>B". The outer call then raises its own event, and by that time the previous and
        // current states are A and B, so the same line appears twice.
        Assert.Equal(new[] { "enter A", "exit A", "enter B", "change A>B", "change A>B" }, journal);
    }

    [Fact]
    public void Only_the_first_initial_state_is_entered_at_start_without_parameters()
    {
        b.initialState = true;
        c.initialState = true;
        // Setting the flag enters nothing by itself; the step does. Both b and c are flagged, and
        // b was added first.
        host.Step();
        Assert.Same(b, fsm.GetCurrentState());
        Assert.Null(b.lastParameters);
        Assert.DoesNotContain("enter C", journal);
    }

    [Fact]
    public void The_change_flag_lasts_until_the_next_pass()
    {
        host.Step();
        fsm.ChangeState(a);
        Assert.True(fsm.IsGoingToChangeStateAtFrame());
        host.Step();
        Assert.False(fsm.IsGoingToChangeStateAtFrame());
    }

    [Fact]
    public void Unknown_states_and_indices_log_the_errors_and_the_change_goes_on()
    {
        // Never added to the machine: the change logs errors, yet stray still becomes the current
        // state.
        var stray = new JournalState("Stray", journal);
        fsm.ChangeState(a);
        fsm.ChangeState(stray);
        Assert.True(Logged("Stray isn't containe in the current FSM: owner add it before changing state"));
        Assert.True(Logged("[ERROR] You must add the current state: Stray"));
        Assert.Same(stray, fsm.GetCurrentState());
        fsm.ChangeState(null);
        // A null target has no name to print, so the message begins at the space. The expected
        // texts must keep the logged spelling letter for letter.
        Assert.True(Logged(" isn't containe in the current FSM: owner add it before changing state"));
        Assert.False(fsm.HasState());
        Assert.Null(fsm.GetStateFromIndex(3));
        Assert.True(Logged("_index : 3 out of range for this state machine with: 3 states in: owner"));
        Assert.Equal(-1, fsm.GetCurrentStateIndex());
    }

    [Fact]
    public void A_change_onto_a_state_of_a_sub_machine_keeps_the_parent_state()
    {
        var inner = new JournalState("Inner", journal);
        var sub = a.CreateSubFSM(fsm.Owner!);
        sub.AddFSMState(inner);
        fsm.ChangeState(a);
        sub.ChangeState(inner);
        Assert.True(fsm.IsSubState(inner));
        journal.Clear();
        // The parent is asked for a state that belongs to a's sub machine. It must not exit a,
        // whose exit would disable that sub machine.
        fsm.ChangeState(inner);
        Assert.DoesNotContain("exit A", journal);
        Assert.True(sub.Enabled);
    }

    [Fact]
    public void Leaving_a_state_exits_resets_and_disables_its_sub_machines()
    {
        var inner = new JournalState("Inner", journal);
        var sub = a.CreateSubFSM(fsm.Owner!);
        sub.AddFSMState(inner);
        fsm.ChangeState(a);
        sub.ChangeState(inner);
        fsm.ChangeState(b);
        // Leaving a reaches down into its sub machine: inner is exited, the current state is
        // dropped and the machine is switched off. Entering a again switches it back on.
        Assert.Contains("exit Inner", journal);
        Assert.False(sub.HasState());
        Assert.False(sub.Enabled);
        fsm.ChangeState(a);
        Assert.True(sub.Enabled);
    }

    [Fact]
    public void Time_in_state_restarts_at_accepted_changes_only()
    {
        fsm.ChangeState(a);
        host.Step(10);
        fsm.ChangeState(a); // ignored
        // Ten steps of 0.02 make 0.2; had the ignored change restarted the clock, this would be 0.
        // The accepted change to b resets it at once, without a step.
        Assert.Equal(0.2f, fsm.GetTimeInCurrentState(), 4);
        fsm.ChangeState(b);
        Assert.Equal(0f, fsm.GetTimeInCurrentState());
    }
}

public sealed class FsmClockTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Time_in_state_counts_the_fixed_step_per_frame_whatever_the_frame_rate(float frameDelta)
    {
        // There is no FoundationTest base here, so static state is cleared by hand before the host
        // is made.
        StaticStateRegistry.ResetAll();
        using var host = new HeadlessHost(frameDelta);
        var owner = new SceneObject("owner").Add<MachineOwner>();
        var fsm = FSM.CreateFSM(owner);
        var state = new JournalState("A", new List<string>());
        fsm.AddFSMState(state);
        fsm.ChangeState(state);
        host.Step(60);
        // Sixty frames of 0.02 give 1.2 at each rate, although 60 frames last 2 s at 30 per second
        // and about 0.42 s at 144.
        Assert.Equal(1.2f, fsm.GetTimeInCurrentState(), 3);
    }
}
