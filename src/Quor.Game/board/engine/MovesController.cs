using System.Collections;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;
using static Match3TurnDirector;

/// <summary>
/// Runs one move through its four phases, PreBasic, Basic, PosBasic and Lose, in that order. Listeners register an
/// action for a phase when the move is announced; each registration holds its phase open until its registrant
/// releases it, and a phase ends in the first frame update in which no registration holds it. Locks are not reset
/// between moves: a registrant that never releases holds every later move too.
/// Lifecycle: set up by the turn director's InitComponent; the move machine then rests in Idle between moves. The
/// registrations are reused from move to move once they have left the list.
/// </summary>
public sealed class MovesController : Component
{
    public FSM? fsm;
    public IdleMoveState idleMoveState = new();
    public PreBasicMoveState preBasicMoveState = new();
    public BasicMoveState basicMoveState = new();
    public PosBasicMoveState posBasicMoveState = new();
    public LoseMoveState loseMoveState = new();
    public bool isCompleted;
    public List<Turn>? movesPritority;
    public int lockPreBasicTurn;
    public int lockBasicTurn;
    public int lockPostBasicTurn;
    public int lockLoseTurn;
    private readonly Stack<Turn> spareTurns = new();
    // The order of PriorityComparer as one delegate: sorting with the comparer itself makes a new one every time.
    private static readonly Comparison<Turn> byPriority = PriorityComparer.Instance.Compare;

    public bool IsPreBasicMoveTurnLock => lockPreBasicTurn > 0;
    public bool IsBasicMoveTurnLock => lockBasicTurn > 0;
    public bool IsPosBasicMoveTurnLock => lockPostBasicTurn > 0;
    public bool IsLoseMoveTurnLock => lockLoseTurn > 0;

    public void InitComponent(Match3TurnDirector director)
    {
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = " Moves FSM";
        fsm.AddFSMState(new FSM.FSMState[] { idleMoveState, preBasicMoveState, basicMoveState, posBasicMoveState, loseMoveState });
        fsm.ChangeState(idleMoveState, null);
        movesPritority ??= new List<Turn>(TurnsAhead);
        if (spareTurns.Count == 0) MakeTurnsAhead();
    }

    /// <summary>Registrations made, and room for them, with the machine for the first moves' listeners, each of which registers a few.</summary>
    public const int TurnsAhead = 8;

    private static readonly TurnAction noAction = static () => { };

    private void MakeTurnsAhead()
    {
        var ahead = new List<Turn>(TurnsAhead);
        for (var i = 0; i < TurnsAhead; i++) ahead.Add(new Turn(TurnStates.PreBasic, TurnsAhead - i, noAction));
        // Sorted once here, so that the runtime sets up its first sort of registrations now rather than at the first move.
        ahead.Sort(byPriority);
        spareTurns.EnsureCapacity(TurnsAhead);
        Turn.GiveBack(spareTurns, ahead, ahead.Count);
    }

    private List<Turn> Registered => movesPritority ??= new List<Turn>();

    /// <summary>Adds one to the phase's lock and appends the action; a value outside the four phases is appended without a lock.</summary>
    public void LockMoveTurn(object? sender, TurnStates turnType, int priority, TurnAction action)
    {
        switch (turnType)
        {
            case TurnStates.PreBasic: lockPreBasicTurn++; break;
            case TurnStates.Basic: lockBasicTurn++; break;
            case TurnStates.PosBasic: lockPostBasicTurn++; break;
            case TurnStates.Lose: lockLoseTurn++; break;
        }
        Registered.Add(Turn.Take(spareTurns, turnType, priority, action));
    }

    /// <summary>Takes the first <paramref name="count"/> registrations off the list, kept for later registrations.</summary>
    private void DropRegistrations(int count) => Turn.GiveBack(spareTurns, Registered, count);

    /// <summary>Removes one from the phase's lock, never below 0.</summary>
    public void UnlockMoveTurn(object? sender, TurnStates turnType)
    {
        switch (turnType)
        {
            case TurnStates.PreBasic: lockPreBasicTurn = Math.Max(0, lockPreBasicTurn - 1); break;
            case TurnStates.Basic: lockBasicTurn = Math.Max(0, lockBasicTurn - 1); break;
            case TurnStates.PosBasic: lockPostBasicTurn = Math.Max(0, lockPostBasicTurn - 1); break;
            case TurnStates.Lose: lockLoseTurn = Math.Max(0, lockLoseTurn - 1); break;
        }
    }

    /// <summary>Makes the steps of one start ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveStartSteps() => WaitThen<MovesController, object?>.Reserve(1);

    /// <summary>Marks the move not completed, waits one frame and enters PreBasic.</summary>
    public IEnumerator StartMovesController() => WaitThen.Call(this, enterPreBasic).First(markNotCompleted).AfterFrames(1);

    // Made with the controller rather than at the first move, which is in play.
    private readonly Action<MovesController> markNotCompleted = static m => m.isCompleted = false;
    private readonly Action<MovesController> enterPreBasic = static m => m.ChangeStateToPreBasic(null);

    private void Change(FSM.FSMState state, Hashtable? parameters)
    {
        if (fsm == null) throw new InvalidOperationException("MovesController is used before InitComponent made its machine");
        fsm.ChangeState(state, parameters);
    }

    public void ChangeStateToIdle(Hashtable? parameters) => Change(idleMoveState, parameters);
    public void ChangeStateToPreBasic(Hashtable? parameters) => Change(preBasicMoveState, parameters);
    public void ChangeStateToBasic(Hashtable? parameters) => Change(basicMoveState, parameters);
    public void ChangeStateToPostBasic(Hashtable? parameters) => Change(posBasicMoveState, parameters);
    public void ChangeStateToLose(Hashtable? parameters) => Change(loseMoveState, parameters);

    /// <summary>
    /// Runs, in list order, the actions of the phase among the entries present now, then drops the entries up to the
    /// last one run from the front. Entries appended by the actions are not run by this call.
    /// </summary>
    public void InvokeActions(TurnStates turnType)
    {
        var list = Registered;
        var count = list.Count;
        if (count == 0) return;
        var after = -1;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var turn = list[i];
            if (turn.turnType != turnType) continue;
            after = i + 1;
            turn.action();
        }
        if (after > 0) DropRegistrations(Math.Min(after, list.Count));
    }

    /// <summary>Base of the four phase states: keeps the controller, tests its phase's lock every frame.</summary>
    public abstract class PhaseState : FSM.FSMState
    {
        public MovesController? myOwner;

        protected MovesController Moves => myOwner ?? throw new InvalidOperationException(GetType().Name + " has no moves controller");

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            myOwner = owner as MovesController;
        }
    }

    public sealed class IdleMoveState : FSM.FSMState
    {
    }

    public sealed class PreBasicMoveState : PhaseState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Moves.Registered.Sort(byPriority);
            Moves.InvokeActions(TurnStates.PreBasic);
        }

        public override void OnUpdate()
        {
            if (Moves.lockPreBasicTurn < 1) Moves.ChangeStateToBasic(null);
        }
    }

    public sealed class BasicMoveState : PhaseState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Moves.InvokeActions(TurnStates.Basic);
        }

        public override void OnUpdate()
        {
            if (Moves.lockBasicTurn < 1) Moves.ChangeStateToPostBasic(null);
        }
    }

    public sealed class PosBasicMoveState : PhaseState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Moves.InvokeActions(TurnStates.PosBasic);
        }

        public override void OnUpdate()
        {
            if (Moves.lockPostBasicTurn < 1) Moves.ChangeStateToLose(null);
        }
    }

    public sealed class LoseMoveState : PhaseState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Moves.InvokeActions(TurnStates.Lose);
            Moves.DropRegistrations(Moves.Registered.Count);
        }

        public override void OnUpdate()
        {
            if (Moves.lockLoseTurn >= 1) return;
            Moves.isCompleted = true;
            Moves.ChangeStateToIdle(null);
        }
    }
}
