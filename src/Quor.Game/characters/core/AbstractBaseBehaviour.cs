using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;
using TamblinGames.StatesMachine;

/// <summary>
/// The base of every board character behaviour: what the character does to the board when its turn comes. It sits
/// on the character's object (or a child) beside its action trigger, its counter-panel configurator and an optional
/// animation behaviour. The world layout calls <see cref="InitComponent"/> once, right after placing the character;
/// from then on a four-state machine (Idle, Action, Dead which is final, Disable) follows the character: enabled
/// with its board, acting when the director gives it the turn, dying when its life condition asks and the moment
/// allows (at once when idle, at the end of the frame of its action's end otherwise).
/// </summary>
public abstract class AbstractBaseBehaviour : Component
{
    public const string NO_ACTIONS_FOR_GOALS = "There are not Actions for these Win Conditions";
    public const string NO_TILE_SELECTED = "NO CURRENT TILE SELECTED";

    public FSM? fsm;
    public readonly IdleState idleState = new();
    public readonly DeadState deadState = new();
    public readonly ActionState actionState = new();
    public readonly DisableState disableState = new();
    public AssetActionForWinCondition? winConditionAction;
    private AbstractActionForWinCondition? picker;
    private string? pickerName;
    public AbstractTile? currentTile;
    public AbstractActionController? actionController;
    public UICounterPanel? uiCounterPanel;
    public UICounterPanelConfigurator? uICounterPanelConfigurator;
    public Animator? myAnimator;
    public string actionTrigger = "";
    public CharacterBehaviour? characterBehaviour;
    public AbstractAnimationBehaviour? animationBehaviour;
    public bool pendingDeath;
    private bool baseSubscribed;
    private bool turnSubscribed;
    private Action? subscribedAction;

    public static event Action<AbstractBaseBehaviour>? OnActionStarted;
    public static event Action<AbstractBaseBehaviour>? OnActionFinished;

    public CharacterBehaviour? myCharacterBehaviour => characterBehaviour;

    public bool WaitForStableBoardToDoAction => actionController != null && actionController.invokeDoActionAfterStableBoard;

    /// <summary>Whether the behaviour's turn is subscribed: its trigger's delegate holds its action and it hears deaths.</summary>
    public bool IsSubscribed => turnSubscribed;

    // ---- What a concrete behaviour fills ----

    /// <summary>Chooses <see cref="currentTile"/> from candidate groups in decreasing preference.</summary>
    public abstract void SeekTarget(List<List<AbstractTile>> candidates);

    /// <summary>The character's action: what the director finally invokes.</summary>
    public abstract void DoAction();

    public abstract void InitActionState();

    public abstract void UpdateActionState();

    public abstract void EnterActionState(Hashtable? parameters);

    public abstract void ExitActionState(FSM.FSMState? nextState);

    public virtual void DisableBehaviour() { }

    // ---- Set-up ----

    /// <summary>Finds its companions, builds the machine, subscribes, reads the record and has its counter panel made.</summary>
    public virtual void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        characterBehaviour = GetInParent<CharacterBehaviour>();
        actionController = Get<AbstractActionController>();
        animationBehaviour = Get<AbstractAnimationBehaviour>();
        uICounterPanelConfigurator = Get<UICounterPanelConfigurator>();
        InitFSM();
        if (!baseSubscribed)
        {
            CharacterBehaviour.OnEnable += HandleOnEnable;
            CharacterBehaviour.OnDisable += HandleOnDisable;
            UICounterPanelConfigurator.OnUICounterPanelCreated += HandleOnUICounterPanelCreated;
            baseSubscribed = true;
        }
        Subscribe();
        UpdateFromJson(jsonData, boardNumber);
        uICounterPanelConfigurator?.InitComponent();
        // The record may have set the turn's priority and manner.
        actionController?.MakeReservationAhead();
    }

    /// <summary>
    /// The picker the level's goals name, made when the character is enabled with its board and given room for the
    /// board's tiles, so that the character's first turns make no picker and grow no list. Without goals yet, the
    /// first turn makes it.
    /// </summary>
    private void MakePickerAhead()
    {
        var made = PickerFor(GetActionFromWinCondition(out var condition));
        if (made != null && BoardEngineLinks.Manager?.boardData is { } grid) made.MakeRoom(grid.numRows * grid.numColumns, condition);
    }

    public void InitFSM()
    {
        deadState.finalState = true;
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = SceneObject.Name + " behaviour";
        fsm.AddFSMState(new FSM.FSMState[] { idleState, actionState, deadState, disableState });
        fsm.initialState = disableState;
    }

    protected override void OnDestroy()
    {
        if (baseSubscribed)
        {
            CharacterBehaviour.OnEnable -= HandleOnEnable;
            CharacterBehaviour.OnDisable -= HandleOnDisable;
            UICounterPanelConfigurator.OnUICounterPanelCreated -= HandleOnUICounterPanelCreated;
            baseSubscribed = false;
        }
        Unsubscribe();
    }

    /// <summary>Puts the action (or the preparatory animation first) into the trigger's delegate and listens for turns' ends and deaths.</summary>
    public virtual void Subscribe()
    {
        if (turnSubscribed) return;
        if (actionController != null)
        {
            if (animationBehaviour != null)
            {
                if (subscribedAction == null) animationBehaviour.InitComponent();
                animationBehaviour.OnAnimationActionDone += HandleOnAnimationActionDone;
                subscribedAction = DoPreAction;
            }
            else subscribedAction = DoAction;
            actionController.DoAction += subscribedAction;
            actionController.MakeReservationAhead();
        }
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDone;
        CharacterDeathCondition.OnCharacterDeathNeeded += HandleOnCharacterDeathNeeded;
        turnSubscribed = true;
    }

    /// <summary>Takes the action out of the trigger's delegate, stops listening and stops the behaviour's routines (a pending death is dropped).</summary>
    public virtual void Unsubscribe()
    {
        if (turnSubscribed)
        {
            if (actionController != null && subscribedAction != null)
            {
                actionController.DoAction -= subscribedAction;
                if (animationBehaviour != null) animationBehaviour.OnAnimationActionDone -= HandleOnAnimationActionDone;
            }
            CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDone;
            CharacterDeathCondition.OnCharacterDeathNeeded -= HandleOnCharacterDeathNeeded;
            turnSubscribed = false;
        }
        StopAllRoutines();
    }

    /// <summary>
    /// Copies the scheduling fields of the record to the trigger, and a turn record's rhythm (when it gives one) to a
    /// turn trigger; subclasses read their own fields after it.
    /// </summary>
    public virtual void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        if (actionController == null) return;
        actionController.invokeDoActionAfterStableBoard = jsonData.invokeOnStableBoard;
        actionController.actsAlone = jsonData.actsAlone;
        actionController.priority = jsonData.priority;
        if (jsonData is CharacterTurnSerializer { doActionAfterTurns: > 0 } turns && actionController is TurnActionController trigger)
            trigger.SetSettings(turns.doActionAfterTurns, turns.waitNturnsBeforeFirstActionInvocation, turns.repeatActionInvokeMaxTimes);
    }

    /// <summary>The base of a death: the trigger stops and the pending death is cleared.</summary>
    public virtual void Die()
    {
        actionController?.Disable();
        pendingDeath = false;
    }

    // ---- States ----

    public bool IsIdle() => fsm?.GetCurrentState() == idleState;

    public bool IsDead() => fsm?.GetCurrentState() == deadState;

    public virtual void ChangeStateToIdle(Hashtable? parameters = null) => fsm?.ChangeState(idleState, parameters);

    public virtual void ChangeStateToDead(Hashtable? parameters = null) => fsm?.ChangeState(deadState, parameters);

    public virtual void ChangeStateToAction(Hashtable? parameters = null) => fsm?.ChangeState(actionState, parameters);

    public virtual void ChangeStateToDisable(Hashtable? parameters = null) => fsm?.ChangeState(disableState, parameters);

    /// <summary>A turn given while the behaviour cannot act (dead, switched off, its trigger stopped by the level's end) is handed back at once.</summary>
    protected void ChangeStateToActionOrHandBack()
    {
        if (IsIdle() && actionController is { isEnabled: true }) ChangeStateToAction();
        else if (fsm?.GetCurrentState() != actionState) characterBehaviour?.RaiseOnCharacterDone();
    }

    // ---- Handlers ----

    /// <summary>The character's board became active: Idle, and subscribed again when a disable had unsubscribed it.</summary>
    private void HandleOnEnable(CharacterBehaviour character)
    {
        if (!ReferenceEquals(character, characterBehaviour) || IsDead()) return;
        MakePickerAhead();
        ChangeStateToIdle();
        Subscribe();
    }

    private void HandleOnDisable(CharacterBehaviour character)
    {
        if (!ReferenceEquals(character, characterBehaviour)) return;
        Unsubscribe();
        ChangeStateToDisable();
    }

    private void HandleOnUICounterPanelCreated(SceneObject owner, UICounterPanel panel)
    {
        if (!ReferenceEquals(owner, SceneObject)) return;
        uiCounterPanel = panel;
        UICounterPanelConfigurator.OnUICounterPanelCreated -= HandleOnUICounterPanelCreated;
    }

    private void HandleOnCharacterDeathNeeded(SceneObject condition)
    {
        var character = characterBehaviour;
        if (character == null || !ReferenceEquals(condition, character.SceneObject) || !character.CanDie) return;
        var state = fsm?.GetCurrentState();
        if (state == idleState) Die();
        else if (state == deadState || state == disableState) return;
        else pendingDeath = true;
    }

    private void HandleOnCharacterDone(CharacterBehaviour character)
    {
        if (!ReferenceEquals(character, characterBehaviour)) return;
        // Entering Dead reports done too; a dead character has no action to follow up and never acts again.
        if (!IsDead()) animationBehaviour?.DoActionAfterBehaviour();
        if (pendingDeath) StartRoutine(WaitForEndOfFrame(DieIfStillAllowed));
    }

    /// <summary>A free fall or a loss that began in the frame of the action's end keeps the character alive.</summary>
    private void DieIfStillAllowed()
    {
        if (characterBehaviour != null && characterBehaviour.CanDie && !IsDead()) Die();
        else pendingDeath = false;
    }

    private void HandleOnAnimationActionDone(AbstractAnimationBehaviour animation)
    {
        if (ReferenceEquals(animation, animationBehaviour)) DoAction();
    }

    public void DoPreAction() => animationBehaviour?.DoAnimationAction();

    public void DoAnimation()
    {
        if (myAnimator.IsAlive() && actionTrigger.Length > 0) myAnimator!.SetTrigger(actionTrigger);
    }

    protected IEnumerator WaitForEndOfFrame(Action onDone)
    {
        yield return Wait.EndOfFrame;
        onDone();
    }

    // ---- Targets by goal ----

    /// <summary>
    /// The first pair of the table whose goal class the level has: that goal's data and the pair's picker name; the
    /// empty name when none matches.
    /// </summary>
    public string GetActionFromWinCondition(out object? condition)
    {
        condition = null;
        var composite = BoardEngineLinks.Manager?.WinConditions;
        if (composite == null || winConditionAction == null) return "";
        var goals = composite.GetWinConditions();
        foreach (var pair in winConditionAction.pairs)
        {
            var at = -1;
            for (var i = 0; i < goals.Length && at < 0; i++)
                if ((goals[i]?.GetType().Name ?? "") == pair.winCondition) at = i;
            if (at < 0) continue;
            var data = composite.GetCondition();
            condition = at < data.Length ? data[at] : null;
            return pair.action;
        }
        return "";
    }

    /// <summary>The picker of that class name, made on the first ask and kept for the next ones.</summary>
    protected AbstractActionForWinCondition? PickerFor(string name)
    {
        if (name.Length == 0) return null;
        if (picker == null || pickerName != name)
        {
            picker = AssetActionForWinCondition.Create(name);
            pickerName = name;
        }
        return picker;
    }

    /// <summary>
    /// Chooses <see cref="currentTile"/> by the level's goals through the picker the table names. Without a picker
    /// for the level's goals the error is logged and false answered, so the caller can end its turn.
    /// </summary>
    public bool SelectCandidateTile()
    {
        var name = GetActionFromWinCondition(out var condition);
        var picker = PickerFor(name);
        if (picker == null)
        {
            Debug.LogError("[" + GetType().Name + "] SelectCandidateTile: " + NO_ACTIONS_FOR_GOALS + (name.Length > 0 ? " (no picker \"" + name + "\")" : ""));
            return false;
        }
        SeekTarget(picker.GetTargets(condition));
        if (currentTile == null) Debug.LogError("[" + GetType().Name + "] SelectCandidateTile: " + NO_TILE_SELECTED);
        return true;
    }

    // ---- The states ----

    public sealed class IdleState : FSM.FSMState
    {
    }

    public sealed class ActionState : FSM.FSMState
    {
        public AbstractBaseBehaviour? myOwner;

        public override void Init()
        {
            base.Init();
            myOwner = owner as AbstractBaseBehaviour;
            myOwner?.InitActionState();
        }

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            if (myOwner == null) return;
            OnActionStarted?.Invoke(myOwner);
            myOwner.EnterActionState(parameters);
        }

        public override void OnUpdate()
        {
            base.OnUpdate();
            myOwner?.UpdateActionState();
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            if (myOwner == null) return;
            OnActionFinished?.Invoke(myOwner);
            myOwner.ExitActionState(nextState);
        }
    }

    public sealed class DeadState : FSM.FSMState
    {
        public AbstractBaseBehaviour? myOwner;

        public override void Init() => myOwner = owner as AbstractBaseBehaviour;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            myOwner?.characterBehaviour?.RaiseOnCharacterDone();
            myOwner?.actionController?.Disable();
        }
    }

    public sealed class DisableState : FSM.FSMState
    {
        public AbstractBaseBehaviour? myOwner;

        public override void Init() => myOwner = owner as AbstractBaseBehaviour;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            myOwner?.characterBehaviour?.RaiseOnCharacterDone();
        }
    }
}
