using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.StatesMachine;

/// <summary>The root component of a built level: its boards in playing order (the layout document's order).</summary>
public class MultiBoardLevel : Component
{
    public List<Board> boards = new();

    /// <summary>Fills <see cref="boards"/> with the boards among the object's descendants, inactive ones included.</summary>
    public void Reset()
    {
        boards = GetAllInChildren<Board>(true);
        if (boards.Count == 0) Debug.LogError("No boards assigned to this level");
    }
}

/// <summary>The score at which play moves on to a step.</summary>
[Serializable]
public class LevelStepCondition
{
    public int score;
}

/// <summary>One step of a stepped board: where the moving object rests, the score that leads to it and its playable window.</summary>
[Serializable]
public class LevelStep
{
    public Transform? positionReference;
    public LevelStepCondition levelStepCondition = new();
    public int minMatcheableRow, maxMatcheableRow, minMatcheableCol, maxMatcheableCol;
}

/// <summary>
/// A large board of which only a window is playable at a time: tiles outside the window are out of camera (they
/// cannot match, effects pass over them) and no target. Keeps the steps, the state machine and the marking.
/// </summary>
public class MegaBoardLevel : Component
{
    public List<LevelStep> levelSteps = new();
    public Transform? movingObject;
    public float movementSpeed = 1f;
    public DropTile[] dropTiles = Array.Empty<DropTile>();
    public FSM? fsm;
    public IdleState? idleState;

    public DropTile[] DropTiles => dropTiles = World.Current.FindAll<DropTile>().ToArray();

    protected override void OnCreate()
    {
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "MoveBoard FSM";
        idleState = new IdleState();
        fsm.AddFSMState(idleState);
    }

    protected override void OnStart() => AbstractTile.OnTileMovingChanged += HandleOnTileMovingChanged;

    protected override void OnDestroy() => AbstractTile.OnTileMovingChanged -= HandleOnTileMovingChanged;

    public virtual void HandleOnTileMovingChanged(AbstractTile tile) { }

    /// <summary>Marks the tiles outside the window (bounds clamped to the board) out of camera and no target; those inside are cleared.</summary>
    public void DisableTilesInRange(int minRow, int maxRow, int minCol, int maxCol)
    {
        var board = BoardEngineLinks.Manager?.boardData;
        if (board?.grid == null) return;
        minRow = Math.Clamp(minRow, 0, board.numRows - 1);
        maxRow = Math.Clamp(maxRow, 0, board.numRows - 1);
        minCol = Math.Clamp(minCol, 0, board.numColumns - 1);
        maxCol = Math.Clamp(maxCol, 0, board.numColumns - 1);
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                var tile = board[r, c]?.Tile;
                if (tile == null) continue;
                var outside = r < minRow || r > maxRow || c < minCol || c > maxCol;
                tile.outOfCamera = outside;
                tile.cantBeTarget = outside;
            }
    }

    /// <summary>Checks at once, then once per frame, and calls <paramref name="onDone"/> at the first stable board.</summary>
    public IEnumerator WaitForStableBoard(Action onDone)
    {
        while (BoardEngineLinks.Logic is { IsBoardStable: false }) yield return Wait.NextFrame;
        onDone();
    }

    public void ChangeStateToIdle(Hashtable? parameters) => fsm?.ChangeState(idleState, parameters);

    /// <summary>The window is fixed and the swap input is on again; matches formed in the new window resolve.</summary>
    public class IdleState : FSM.FSMState
    {
        public bool entered;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            if (!entered) return;
            BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
            BoardEngineLinks.Logic?.TryCheckStableBoard();
        }
    }
}

/// <summary>A stepped board: the score moves play on one step at a time; the board travels to each step's place.</summary>
public class StepsMegaBoardLevel : MegaBoardLevel
{
    public int currentStepIndex = -1;
    public MovingToNextStepState? movingToNextStepState;

    protected override void OnCreate()
    {
        base.OnCreate();
        movingToNextStepState = new MovingToNextStepState { myOwner = this };
        fsm!.AddFSMState(movingToNextStepState);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ScoreSystem.OnScoreUpdated += HandleOnScoreUpdated;
        if (movingObject != null && levelSteps.Count > 0 && levelSteps[0].positionReference is { } first) movingObject.Position = first.Position;
        MoveToNextStep();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ScoreSystem.OnScoreUpdated -= HandleOnScoreUpdated;
    }

    public LevelStep? CurrentStep => currentStepIndex >= 0 && currentStepIndex < levelSteps.Count ? levelSteps[currentStepIndex] : null;

    public void ChangeStateToMoving(Hashtable? parameters) => fsm?.ChangeState(movingToNextStepState, parameters);

    public bool MoveToNextStep()
    {
        if (currentStepIndex >= levelSteps.Count - 1) return false;
        currentStepIndex++;
        ChangeStateToMoving(null);
        return true;
    }

    /// <summary>One step at most per call, when the next step's score is reached.</summary>
    public void CheckScore()
    {
        if (currentStepIndex + 1 >= levelSteps.Count) return;
        var score = BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;
        if (score >= levelSteps[currentStepIndex + 1].levelStepCondition.score) MoveToNextStep();
    }

    public void HandleOnScoreUpdated() => StartRoutine(WaitForStableBoard(CheckScore));

    public override void HandleOnTileMovingChanged(AbstractTile tile)
    {
        if (CurrentStep is { } step) DisableTilesInRange(step.minMatcheableRow, step.maxMatcheableRow, step.minMatcheableCol, step.maxMatcheableCol);
    }

    /// <summary>Swap input off; the moving object travels to the step's place at <see cref="MegaBoardLevel.movementSpeed"/>, then idle.</summary>
    public class MovingToNextStepState : FSM.FSMState
    {
        public StepsMegaBoardLevel? myOwner;
        public System.Numerics.Vector3 direction;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
            if (myOwner?.idleState != null) myOwner.idleState.entered = true;
            if (myOwner?.CurrentStep is { } step) myOwner.DisableTilesInRange(step.minMatcheableRow, step.maxMatcheableRow, step.minMatcheableCol, step.maxMatcheableCol);
        }

        public override void OnUpdate()
        {
            var owner = myOwner;
            if (owner?.movingObject == null || owner.CurrentStep?.positionReference is not { } target)
            {
                owner?.ChangeStateToIdle(null);
                return;
            }
            var moving = owner.movingObject;
            var to = target.Position - moving.Position;
            var distance = to.Length();
            direction = distance > 0f ? to / distance : System.Numerics.Vector3.Zero;
            var step = GameTime.Delta * owner.movementSpeed;
            moving.Position = step >= distance ? target.Position : moving.Position + direction * step;
            if ((target.Position - moving.Position).LengthSquared() < 0.002f)
            {
                moving.Position = target.Position;
                owner.ChangeStateToIdle(null);
            }
        }
    }
}
