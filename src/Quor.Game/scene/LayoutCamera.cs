using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.StatesMachine;

/// <summary>
/// Moves the world layout's foreground camera through a row of fixed positions, one step at a time, for levels of
/// several boards. A move is a straight line at constant speed; it ends on the target, and
/// <see cref="OnCameraEndedMoving"/> is raised as the camera leaves its moving state.
/// </summary>
public class LayoutCamera : Component
{
    public Transform? movingTransform;
    public float movementSpeed = 5f;
    public Transform?[] positionReferences = Array.Empty<Transform?>();
    public int currentPosition;
    /// <summary>The world layout that initialised this camera.</summary>
    public BaseLayout? myBaseLayout;
    public IdleState idleState = new();
    public MovingToNextStepState movingToNextStepState = new();
    public FSM? fsm;

    public static event Action? OnCameraEndedMoving;

    /// <summary>Squared distance under which the camera is on its target.</summary>
    public const float ARRIVAL_SQR_DISTANCE = 0.02f;

    protected override void OnCreate()
    {
        movingTransform ??= Transform;
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "LayoutCamera FSM";
        fsm.AddFSMState(idleState);
        fsm.AddFSMState(movingToNextStepState);
        // Idle until the first move; the idle state does nothing, so entering it on the machine's start changes nothing.
        idleState.initialState = true;
        fsm.initialState = idleState;
    }

    protected override void OnStart() => InitializePosition();

    public void Initialize(BaseLayout? baseLayout) => myBaseLayout = baseLayout;

    public void InitializePosition()
    {
        currentPosition = 0;
        if (positionReferences.Length > 0 && positionReferences[0] != null) movingTransform!.Position = positionReferences[0]!.Position;
    }

    public void MoveToNextPosition()
    {
        var last = positionReferences.Length - 1;
        if (currentPosition >= last)
        {
            Debug.LogError("No me muevo. Ya estoy en la ultima posicion de camara!!");
            return;
        }
        // A request while moving would aim the index past the target the camera still heads for.
        if (fsm?.CurrentState == movingToNextStepState) return;
        currentPosition = Math.Clamp(currentPosition + 1, 0, last);
        ChangeStateToMoving(null);
    }

    public Vector3 GetCurrentTargetPosition() => positionReferences[currentPosition]?.Position ?? movingTransform!.Position;

    public float GetCurrentDiffToTargetPosition() => Vector3.DistanceSquared(movingTransform!.Position, GetCurrentTargetPosition());

    public void ChangeStateToMoving(Hashtable? parameters) => fsm?.ChangeState(movingToNextStepState, parameters);

    public void ChangeStateToIdle(Hashtable? parameters) => fsm?.ChangeState(idleState, parameters);

    internal static void RaiseEndedMoving() => OnCameraEndedMoving?.Invoke();

    public sealed class IdleState : FSM.FSMState
    {
    }

    public sealed class MovingToNextStepState : FSM.FSMState
    {
        public LayoutCamera? myOwner;
        public Vector3 direction;

        public override void Init() => myOwner = owner as LayoutCamera;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var o = myOwner!;
            var d = o.GetCurrentTargetPosition() - o.movingTransform!.Position;
            direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        }

        public override void OnUpdate()
        {
            var o = myOwner!;
            var t = o.movingTransform!;
            var target = o.GetCurrentTargetPosition();
            var step = o.movementSpeed * Quor.Engine.Loop.GameTime.Delta;
            var remaining = Vector3.Distance(t.Position, target);
            // A step that reaches or passes the target lands on it, so the move always ends and reports.
            if (step >= remaining || o.GetCurrentDiffToTargetPosition() < ARRIVAL_SQR_DISTANCE)
            {
                t.Position = target;
                o.ChangeStateToIdle(null);
                return;
            }
            t.Position += direction * step;
            if (o.GetCurrentDiffToTargetPosition() < ARRIVAL_SQR_DISTANCE)
            {
                t.Position = target;
                o.ChangeStateToIdle(null);
            }
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            RaiseEndedMoving();
        }
    }
}
