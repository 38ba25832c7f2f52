using System.Collections;
using System.Globalization;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>A character's request for a turn, as its action trigger makes it.</summary>
public sealed class ActionReservation
{
    public readonly Action? action;
    public readonly AbstractBaseBehaviour? behaviour;
    public readonly int priority;
    public readonly bool blocksInput;
    public readonly bool actsAlone;

    public ActionReservation(Action? action, AbstractBaseBehaviour? behaviour, int priority, bool blocksInput, bool actsAlone)
    {
        this.action = action;
        this.behaviour = behaviour;
        this.priority = priority;
        this.blocksInput = blocksInput;
        this.actsAlone = actsAlone;
    }

    public bool GetIfWaitForStableBoard() => behaviour != null && behaviour.WaitForStableBoardToDoAction;
}

/// <summary>
/// The level's scheduler of character turns, on the level's main object (<see cref="QuorGame.Characters"/>). Requests
/// queue by priority (lower first, equal ones in arrival order); once per frame the executor starts the queued
/// requests of the first priority it can: several of one priority together, one that acts alone by itself, one that
/// waits for a stable board only when the board is stable. A started action counts as running until its character
/// reports done.
/// </summary>
public class CharactersDirector : Component
{
    /// <summary>Room made ahead for the requests queued at once, and for those taken off the queue in one pass.</summary>
    public const int QUEUED_TURNS_ROOM = 16;

    public List<ActionReservation> actionsReservedPool = new(QUEUED_TURNS_ROOM);
    public int actionsExecuting;
    /// <summary>Room made ahead for the turns started in a level: the started turns are all kept, so the list only grows.</summary>
    public const int STARTED_TURNS_ROOM = 64;

    public List<ActionReservation> currentActionReservations = new(STARTED_TURNS_ROOM);
    public bool actionBlocksFlow;
    public int currentActionPriority;
    public bool isCheckingForActions;
    private bool subscribed;
    private readonly List<ActionReservation> toRemove = new(QUEUED_TURNS_ROOM);

    public bool IsBoardStable => BoardEngineLinks.Logic?.IsBoardStable ?? false;

    protected override void OnCreate()
    {
        // The executor's steps, made with the level rather than at the first turn asked for.
        ActionsExcuter.Reserve(1);
        CharacterBehaviour.OnCharacterDone += HandleOnCharacterDone;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            CharacterBehaviour.OnCharacterDone -= HandleOnCharacterDone;
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
            subscribed = false;
        }
        StopAllRoutines();
        isCheckingForActions = false;
    }

    /// <summary>Queues a turn; a missing request or one without a behaviour is ignored.</summary>
    public void AskForTurn(ActionReservation? actionReservation)
    {
        if (actionReservation?.behaviour == null) return;
        // Put together only when the game's log prints: a turn is asked for on every move of a level with characters.
        if (Debug.enableDebug)
        {
            var method = actionReservation.action?.Method.Name ?? "none";
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=yellow>AskForTurn {0} for behaviour {1}</color>", method, actionReservation.behaviour.SceneObject.Name));
        }
        ActionAdderToPool(actionReservation);
        StartExecutor();
    }

    /// <summary>Before the first queued request of a greater priority; equal priorities keep their arrival order.</summary>
    public void ActionAdderToPool(ActionReservation reservation)
    {
        for (var i = 0; i < actionsReservedPool.Count; i++)
        {
            if (actionsReservedPool[i].priority <= reservation.priority) continue;
            actionsReservedPool.Insert(i, reservation);
            return;
        }
        actionsReservedPool.Add(reservation);
    }

    public void InvokeAction(Action? action)
    {
        actionsExecuting += 1;
        action?.Invoke();
    }

    /// <summary>Nothing starts while the queue is empty: the executor would end at once.</summary>
    private void StartExecutor()
    {
        if (isCheckingForActions || actionsReservedPool.Count == 0 || !SceneObject.ActiveInHierarchy) return;
        RunRoutine(ActionsExcuter.For(this));
    }

    // Hand-written steps: the characters' turns after each move, on the per-move path of play that must not allocate.
    /// <summary>One pass over the queue per frame while anything is queued; the steps are reused from run to run.</summary>
    private sealed class ActionsExcuter : PooledSteps<ActionsExcuter, CharactersDirector>
    {
        // Waiting for a lone action to finish: the wait goes on before the queue is looked at again.
        private bool blocked;

        protected override bool Step()
        {
            var director = Owner;
            if (StepIndex == 0)
            {
                blocked = false;
                director.isCheckingForActions = true;
                director.toRemove.Clear();
            }
            if (!blocked && director.actionsReservedPool.Count == 0)
            {
                director.isCheckingForActions = false;
                return false;
            }
            blocked = director.actionBlocksFlow;
            if (blocked) return true;
            director.RunPass(director.toRemove);
            for (var i = director.actionsReservedPool.Count - 1; i >= 0; i--)
                if (Holds(director.toRemove, director.actionsReservedPool[i])) director.actionsReservedPool.RemoveAt(i);
            director.toRemove.Clear();
            return true;
        }
    }

    private void RunPass(List<ActionReservation> toRemove)
    {
        // The list is walked by index and read again each step: a started action may queue or cancel requests.
        for (var i = 0; i < actionsReservedPool.Count; i++)
        {
            var entry = actionsReservedPool[i];
            if (Holds(toRemove, entry)) continue;
            if (actionsExecuting > 0 && entry.priority != currentActionPriority) return;
            if (entry.GetIfWaitForStableBoard() && !IsBoardStable) continue;
            currentActionPriority = entry.priority;
            currentActionReservations.Add(entry);
            toRemove.Add(entry);
            // Set before the call: an action that ends at once reports done inside it and must clear the block.
            if (entry.actsAlone) actionBlocksFlow = true;
            InvokeAction(entry.action);
            if (entry.actsAlone) return;
        }
    }

    /// <summary>
    /// Whether the list holds the request itself. Requests are told apart by identity, which is what List.Contains
    /// compares for them too, without building the runtime's default comparer at the first turn.
    /// </summary>
    public static bool Holds(List<ActionReservation> list, ActionReservation reservation)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], reservation)) return true;
        return false;
    }

    /// <summary>The first reservation the character ever started counts as done; the count is not limited below.</summary>
    private void HandleOnCharacterDone(CharacterBehaviour character)
    {
        foreach (var reservation in currentActionReservations)
        {
            if (reservation.behaviour == null || !ReferenceEquals(reservation.behaviour.myCharacterBehaviour, character)) continue;
            actionsExecuting -= 1;
            actionBlocksFlow = false;
            return;
        }
    }

    private void HandleOnStableBoard() => StartExecutor();
}
