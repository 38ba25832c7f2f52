using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace TamblinGames.StatesMachine;

/// <summary>
/// A finite state machine component on its owner's object. Its states are plain objects (<see cref="FSMState"/>)
/// with enter and exit operations, per-frame hooks and three flags. A change hands a table of parameters to the
/// entered state and runs at once: a change asked for from inside Enter, Exit or a change handler nests inside the
/// one under way (nothing is queued). A state's sub-machines are enabled only while it is current.
/// Time in state grows by the engine's fixed step once per frame, so it counts frames, not the frame's duration.
/// </summary>
public class FSM : Component
{
    public delegate void ChangeStateHandler(FSMState? oldState, FSMState? newState);

    public Component? Owner;
    public string fsmName = "Finite state machine";
    public event ChangeStateHandler? OnStateChange;
    public FSMState? initialState;
    public FSMState? CurrentState;
    public FSMState? PreviousState;
    public FSMState? NextStateVolatile;
    public float timeInCurrentState;
    public List<FSMState> states = new();

    /// <summary>Adds a reset machine to the owner's object.</summary>
    public static FSM CreateFSM(Component owner)
    {
        var fsm = owner.SceneObject.Add<FSM>();
        fsm.ResetFSM(false);
        fsm.Owner = owner;
        return fsm;
    }

    public void AddFSMState(FSMState state)
    {
        state.owner = Owner;
        state.fsm = this;
        state.Init();
        states.Add(state);
    }

    public void AddFSMState(FSMState[] newStates)
    {
        foreach (var s in newStates) AddFSMState(s);
    }

    public void ChangeState(FSMState? NewState, Hashtable? parameters = null)
    {
        if (CurrentState != null && (NewState == CurrentState && !CurrentState.recursiveState || CurrentState.finalState)) return;
        if (NewState == null || !states.Contains(NewState))
            global::Debug.LogError((NewState?.ToString() ?? "") + " isn't containe in the current FSM: " + Name + " add it before changing state");
        PreviousState = CurrentState;
        timeInCurrentState = 0f;
        if (!IsSubState(NewState)) CurrentState?.Exit(NewState);
        CurrentState = NewState;
        NewState?.Enter(parameters);
        OnStateChange?.Invoke(PreviousState, CurrentState);
        NextStateVolatile = NewState;
    }

    public void RevertToPreviousState()
    {
        if (PreviousState != null) ChangeState(PreviousState, null);
    }

    public void ResetFSM(bool nextLevelReset)
    {
        CurrentState = null;
        PreviousState = null;
        NextStateVolatile = null;
        timeInCurrentState = 0f;
        for (var i = 0; i < states.Count; i++) states[i].MyReset(nextLevelReset);
    }

    public FSMState? GetCurrentState() => CurrentState;
    public FSMState? GetPreviousState() => PreviousState;
    public List<FSMState> GetStates() => states;
    public float GetTimeInCurrentState() => timeInCurrentState;
    public int GetCurrentStateIndex() => CurrentState == null ? -1 : states.IndexOf(CurrentState);

    public FSMState? GetStateFromIndex(int _index)
    {
        if (_index >= states.Count)
            global::Debug.LogError("_index : " + _index + " out of range for this state machine with: " + states.Count + " states in: " + Name);
        return (uint)_index < (uint)states.Count ? states[_index] : null;
    }

    public bool HasState() => CurrentState != null;
    public bool IsGoingToChangeStateAtFrame() => NextStateVolatile != null;

    public bool IsSubState(FSMState? _newState)
    {
        if (CurrentState == null) return false;
        var subs = CurrentState.subFSMList;
        for (var i = 0; i < subs.Count; i++)
            if (_newState != null && subs[i].states.Contains(_newState)) return true;
        return false;
    }

    /// <summary>Enters the first state flagged initial, with no parameters.</summary>
    protected override void OnStart()
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (!states[i].initialState) continue;
            ChangeState(states[i], null);
            return;
        }
    }

    protected override void OnUpdate()
    {
        CurrentState?.OnUpdate();
        NextStateVolatile = null;
        timeInCurrentState += GameTime.FixedDelta;
    }

    protected override void OnFixedUpdate()
    {
        CurrentState?.OnFixedUpdate();
        NextStateVolatile = null;
    }

    protected override void OnLateUpdate() => CurrentState?.OnLateUpdate();

    protected override void OnDestroy() => CurrentState?.OnDestroy();

    /// <summary>
    /// A state of a machine: added once (<see cref="Init"/>), then entered and exited by changes; its per-frame hooks
    /// run only while it is current. Overrides call the base version where they rely on sub-machines.
    /// </summary>
    public abstract class FSMState
    {
        public Component? owner;
        public FSM? fsm;
        public List<FSM> subFSMList = new();
        public bool initialState;
        public bool recursiveState;
        public bool finalState;

        /// <summary>The state has become current; its sub-machines are enabled here.</summary>
        public virtual void Enter(Hashtable? parameters)
        {
            if (fsm == null || !fsm.states.Contains(this))
                global::Debug.LogError(string.Format("[ERROR] You must add the current state: {0}", this));
            EnableSubFSM();
        }

        public virtual void Init() { }
        public virtual void OnUpdate() { }
        public virtual void OnFixedUpdate() { }
        public virtual void OnLateUpdate() { }
        public virtual void OnDestroy() { }

        /// <summary>The state stops being current: each sub-machine leaves its state, is reset and disabled.</summary>
        public virtual void Exit(FSMState? nextState)
        {
            for (var i = 0; i < subFSMList.Count; i++)
            {
                var sub = subFSMList[i];
                sub.CurrentState?.Exit(nextState);
                sub.ResetFSM(false);
                sub.Enabled = false;
            }
        }

        public virtual void MyReset(bool nextLevelReset)
        {
            for (var i = 0; i < subFSMList.Count; i++) subFSMList[i].ResetFSM(nextLevelReset);
        }

        public void ChangeState(FSMState? _newState, Hashtable? _parameters = null) => fsm?.ChangeState(_newState, _parameters);

        public FSM CreateSubFSM(Component _owner)
        {
            var sub = _owner.SceneObject.Add<FSM>();
            sub.ResetFSM(false);
            sub.Owner = _owner;
            subFSMList.Add(sub);
            return sub;
        }

        public void EnableSubFSM()
        {
            for (var i = 0; i < subFSMList.Count; i++) subFSMList[i].Enabled = true;
        }
    }
}
