using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

/// <summary>
/// The behaviour of a board character whose action is put together in its template: on each turn it takes the
/// player's tile input, the shuffle and the hints away, runs its steps one after another (each waits until the one
/// before has finished), counts the action and gives everything back. A step that needs a board effect names it by
/// <see cref="FinalLogic"/>; the behaviour raises the matching event and the helper on the same object does the work.
/// </summary>
public class BaseBehaviour : AbstractBaseBehaviour
{
    /// <summary>The board effect a step asks for when its projectile or character arrives.</summary>
    public enum FinalLogic { SpawnTile = 0, DestroyTile = 1, RemoveBoardPiece = 2, SteppedShot = 3, ExtendBoard = 4, ResetTargetUICounter = 5, None = 10 }

    public List<AbstractBaseBehaviourActor> behaviourActors = new();
    public int maxActionsToExecute = -1;
    public List<AbstractBoardPiece> targetPieces = new();
    public List<SceneObject>? targetCharacters;
    public bool behaviourBlocksInput = true;
    public int turnCount;
    public int position;
    public int currentActionsExecuted;
    public bool isDisabled;
    public bool hasEnabledInputEarly;
    public bool isUIPanelActive = true;
    private Routine? chain;
    // The record of the last chain, started again for the next one; the steps of the running chain, taken as it starts.
    private Routine? chainRecord;
    private readonly List<AbstractBaseBehaviourActor?> chainSteps = new();

    public static event Action<BaseBehaviour>? OnActorActionPreFinished;
    public static event Action<BaseBehaviour>? OnActionDisabled;
    public static event Action<BaseBehaviour>? OnInputEnabledEarly;
    public static event Action<BaseBehaviour, AbstractBoardPiece?>? OnTileSpawnNeeded;
    public static event Action<BaseBehaviour, AbstractBoardPiece?>? OnTileDestructionNeeded;
    public static event Action<BaseBehaviour, AbstractBoardPiece?>? OnBoardPieceRemovalNeeded;
    public static event Action<BaseBehaviour, AbstractBoardPiece?, Vector3>? OnSteppedShotNeeded;
    public static event Action<BaseBehaviour>? OnExtendBoardNeeded;
    public static event Action<BaseBehaviour>? OnResetTargetUICounter;

    public int TurnCount => turnCount;

    /// <summary>Whether an action's chain is running.</summary>
    public bool IsChainRunning => chain is { IsRunning: true };

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        targetPieces = new List<AbstractBoardPiece>();
        currentActionsExecuted = 0;
        isDisabled = false;
        hasEnabledInputEarly = false;
        isUIPanelActive = true;
        foreach (var step in behaviourActors) step?.InitComponent(jsonData, boardNumber);
    }

    /// <summary>The scheduling settings, the goal entries (a collect or multiple-collect record's), the step settings the record switches on and the action limit.</summary>
    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        position = jsonData.position;
        if (jsonData is not (CharacterCollectSerializer or CharacterMultipleCollectSerializer))
            Debug.LogError("[BaseBehaviour] UpdateFromJson: the record of " + SceneObject.Name + " is not a collect record; its goal entry is the template's");
        CreatureRecords.ReadCollect(this, jsonData);
        if (jsonData.selectTargetIsActive) SetSelectTarget(jsonData.characterSelectTarget);
        if (jsonData.moveCharactersAroundIsActive) SetMoveCharactersAround(jsonData.charactersMoveCharactersAround);
        if (jsonData.expandBoardIsActive) SetExpandBoard(jsonData.characterExpandBoardSerializer);
        if (jsonData.throwGraphicAtCharacterIsActive) SetThrowGraphicAtCharacter(jsonData.throwGraphicAtCharacterSerializer);
        maxActionsToExecute = jsonData.maxActionsExecutions;
    }

    public void SetSelectTarget(CharactersSelectTargetSerializer record)
    {
        foreach (var step in behaviourActors)
        {
            if (step is not SelectTargetsBaseBehaviourActor select) continue;
            select.ammountOfTargets = record.ammountOfTarget;
            select.useAllBoard = record.useAllBoard;
            select.priorizeTilesInPossibleMatch = record.priorizeTilesInPossibleMatch;
            select.targetNormalTilesWhenNoTarget = record.targetNormalTilesWhenNoTarget;
            select.seekTargetsData ??= new List<SpecificSenderData>();
            select.seekTargetsData.Clear();
            foreach (var kind in record.seekTargetsData) select.seekTargetsData.Add(kind.Copy());
            select.zoneFilters ??= new List<FilterInZone>();
            select.zoneFilters.Clear();
            foreach (var zone in record.zoneFilters) select.zoneFilters.Add(zone.Copy());
        }
    }

    public void SetMoveCharactersAround(CharactersMoveCharactersAroundSerializer record)
    {
        foreach (var step in behaviourActors)
        {
            if (step is not MoveCharactersAroundBaseBehaviorActor move) continue;
            move.isRandomOrder = record.isRandomOrder;
            move.moveCharacterToCoords ??= new List<PieceCoords>();
            move.moveCharacterToCoords.Clear();
            foreach (var coords in record.moveCharacterToCoords) move.moveCharacterToCoords.Add(coords.Copy());
            move.totalMovements = move.moveCharacterToCoords.Count;
        }
    }

    public void SetExpandBoard(CharactersExpandBoardSerializer record)
    {
        var helper = Get<ExpandBoardBaseBehaviourHelper>();
        if (helper == null)
        {
            Debug.LogError("[BaseBehaviour] SetExpandBoard: " + SceneObject.Name + " expands the board but has no board extension helper");
            return;
        }
        helper.zonesToExpand ??= new List<FilterInZone>();
        helper.zonesToExpand.Clear();
        foreach (var zone in record.zonesToExpand) helper.zonesToExpand.Add(zone.Copy());
    }

    /// <summary>The throwing steps at characters share the record's lists.</summary>
    public void SetThrowGraphicAtCharacter(ThrowGraphicAtCharacterSerializer record)
    {
        foreach (var step in behaviourActors)
            if (step is IThrowsAtCharacters thrower) thrower.SetThrowSettings(record);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        if (behaviourBlocksInput) BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        CreatureRecords.StopHints(this, false);
        if (!isDisabled)
        {
            actionController?.Disable();
            BlockPanel();
        }
        // The chain belongs to the trigger, so stopping the behaviour's own routines leaves a running action alone.
        var owner = (Component?)actionController ?? this;
        chain = chainRecord = owner.StartRoutine(ChainSteps.For(this), chainRecord);
    }

    // Hand-written steps: a character's action at every few moves, on the per-move path of play that must not allocate.
    /// <summary>The action's steps one after another, each once the one before is no longer busy; a frame later the action is over.</summary>
    private sealed class ChainSteps : PooledSteps<ChainSteps, BaseBehaviour>
    {
        private int next;
        private AbstractBaseBehaviourActor? busy;
        private bool allDone;

        protected override bool Step()
        {
            var behaviour = Owner;
            if (StepIndex == 0)
            {
                behaviour.turnCount++;
                behaviour.chainSteps.Clear();
                behaviour.chainSteps.AddRange(behaviour.behaviourActors);
                next = 0;
                busy = null;
                allDone = false;
            }
            if (allDone)
            {
                behaviour.chainSteps.Clear();
                behaviour.currentActionsExecuted++;
                behaviour.chain = null;
                behaviour.ChangeStateToIdle();
                return false;
            }
            while (true)
            {
                if (busy != null)
                {
                    if (busy.isDoingAction) return true;
                    busy = null;
                }
                if (next >= behaviour.chainSteps.Count)
                {
                    allDone = true;
                    return true;
                }
                if (behaviour.chainSteps[next++] is not { } step) continue;
                step.DoAction();
                busy = step;
            }
        }

        protected override void Clear() => busy = null;
    }

    public override void ExitActionState(FSM.FSMState? nextState)
    {
        if (hasEnabledInputEarly) hasEnabledInputEarly = false;
        else if (behaviourBlocksInput) BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        BoardEngineLinks.Manager?.hintsController?.ShowHint(this, false);
        OnActorActionPreFinished?.Invoke(this);
        if (!isDisabled && (maxActionsToExecute == -1 || currentActionsExecuted < maxActionsToExecute))
        {
            actionController?.Enable();
            if (uiCounterPanel != null && !isUIPanelActive)
            {
                uiCounterPanel.UnBlockUIPanel();
                isUIPanelActive = true;
            }
        }
        characterBehaviour?.RaiseOnCharacterDone();
    }

    /// <summary>Gives the player's input back while the action still runs (graphics may still be flying).</summary>
    public void EnableInputEarly()
    {
        hasEnabledInputEarly = true;
        if (!behaviourBlocksInput) return;
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        OnInputEnabledEarly?.Invoke(this);
    }

    /// <summary>Switches the character off for good: a running action ends as usual but no longer re-enables the trigger.</summary>
    public override void DisableBehaviour()
    {
        base.DisableBehaviour();
        isDisabled = true;
        actionController?.Disable();
        BlockPanel();
        OnActionDisabled?.Invoke(this);
    }

    private void BlockPanel()
    {
        if (uiCounterPanel == null || !isUIPanelActive) return;
        uiCounterPanel.BlockUIPanel();
        isUIPanelActive = false;
    }

    /// <summary>
    /// Raises the event of the board effect; an effect that needs a cell takes the first parameter as one, and a
    /// stepped shot its origin from the second (an object or a position; the character's own place without one).
    /// </summary>
    public void FinalLogicChooser(FinalLogic finalLogic, object?[]? parameters)
    {
        var cell = parameters is { Length: > 0 } ? parameters[0] as AbstractBoardPiece : null;
        switch (finalLogic)
        {
            case FinalLogic.SpawnTile:
                OnTileSpawnNeeded?.Invoke(this, cell);
                break;
            case FinalLogic.DestroyTile:
                OnTileDestructionNeeded?.Invoke(this, cell);
                break;
            case FinalLogic.RemoveBoardPiece:
                OnBoardPieceRemovalNeeded?.Invoke(this, cell);
                break;
            case FinalLogic.SteppedShot:
                // The origin comes as the object the shot leaves from, or as its position (a graphic flying through).
                var origin = parameters is { Length: > 1 } ? parameters[1] switch
                {
                    SceneObject o => o.Transform.Position,
                    Vector3 at => at,
                    _ => Transform.Position,
                } : Transform.Position;
                OnSteppedShotNeeded?.Invoke(this, cell, origin);
                break;
            case FinalLogic.ExtendBoard:
                OnExtendBoardNeeded?.Invoke(this);
                break;
            case FinalLogic.ResetTargetUICounter:
                OnResetTargetUICounter?.Invoke(this);
                break;
        }
    }
}

/// <summary>The throwing steps that take their per-turn settings from the level's record.</summary>
public interface IThrowsAtCharacters
{
    void SetThrowSettings(ThrowGraphicAtCharacterSerializer record);
}

/// <summary>
/// One step of a configurable behaviour: busy from its <see cref="DoAction"/> until its <see cref="FinishAction"/>; the
/// behaviour's chain waits while it is busy. It finds the behaviour on its own object.
/// </summary>
public abstract class AbstractBaseBehaviourActor : Component
{
    public bool waitForStableBoardToStart;
    public bool isDoingAction;
    public BaseBehaviour? baseBehaviour;

    public static event Action<AbstractBaseBehaviourActor, AbstractBoardPiece?>? OnThrowFakeTile;
    public static event Action<AbstractBaseBehaviourActor, SceneObject?>? OnThrowGraphic;

    protected override void OnCreate() => baseBehaviour ??= Get<BaseBehaviour>();

    /// <summary>Once per level, after the behaviour has read its record.</summary>
    public virtual void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber) { }

    public virtual void DoAction() => isDoingAction = true;

    public virtual void FinishAction() => isDoingAction = false;

    protected override void OnDestroy() => StopAllRoutines();

    public static void RaiseThrowFakeTile(AbstractBaseBehaviourActor step, AbstractBoardPiece? cell) => OnThrowFakeTile?.Invoke(step, cell);

    public static void RaiseThrowGraphic(AbstractBaseBehaviourActor step, SceneObject? target) => OnThrowGraphic?.Invoke(step, target);

    /// <summary>Waits frame by frame for a stable board when the step is set to.</summary>
    protected IEnumerator WaitForStableBoardIfNeeded()
    {
        if (!waitForStableBoardToStart) yield break;
        while (BoardEngineLinks.Logic is { IsBoardStable: false }) yield return null;
    }
}

/// <summary>A helper of a configurable behaviour, on the behaviour's own object, doing the board work its steps ask for.</summary>
public abstract class AbstractBaseBehaviourHelper : Component
{
    public BaseBehaviour? baseBehaviour;

    protected override void OnCreate() => baseBehaviour ??= Get<BaseBehaviour>();

    protected bool IsOwn(BaseBehaviour behaviour) => ReferenceEquals(behaviour, baseBehaviour);
}
