using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

/// <summary>
/// The walking robot beside the board, whose own behaviour hands out tile values: it walks its model from where it
/// stands to its place, stops and gives off a charge whenever a tile-value incrementer starts acting and walks on
/// two seconds later, and after a free walk off the screen comes back in from the left edge. A plain component with
/// a small state machine of its own (idle, moving, moving to its place, out of the screen).
/// Lifecycle: the machine and its states are made and the board events joined at creation; the first walk is asked
/// for once the object starts; the events are left and the routines stopped at destruction.
/// </summary>
public class DrubbMekkanAnimationBehaviour : Component
{
    public const string IDLE_LOG = "[JZT MEKKAN] IDLE STATE";
    public const string MOVE_LOG = "[JZT MEKKAN] MOVE STATE";
    public const string MOVE_TO_DESTINATION_LOG = "[JZT MEKKAN] MOVE TO DESTINATION STATE";
    public const string OUT_LOG = "[JZT MEKKAN] OUT STATE";
    public const float WALK_ON_DELAY = 2f;
    public const float OUT_SCREEN_WAIT = 2f;
    public const float PARTICLES_LIFETIME = 5f;

    /// <summary>Where the model comes back in: this share of the screen's width left of its left edge.</summary>
    public const float RESET_SCREEN_X = -0.15f;

    public Animator? myAnimator;
    public string walkTrigger = "Walk";
    public string chargeTrigger = "Electrify";
    public float walkSpeed;
    public Vector3 movementDirection;
    public VisibilityBroadcaster? visibilityBroadcaster;
    public TileValueIncrementerBehaviour? tileValueIncrementer;
    public Transform? parentReference;
    public Transform? graphicReference;
    public ObjectTemplate? chargeParticlesPrefab;

    public FSM? fsm;
    public IdleState idleState = new();
    public MovingState movingState = new();
    public MovingToDestinationState movingToDestinationState = new();
    public OutScreenState outScreenState = new();

    static DrubbMekkanAnimationBehaviour() =>
        MethodRegistry.Register<DrubbMekkanAnimationBehaviour>(nameof(ChangeStateToMovingToDestination), static b => b.ChangeStateToMovingToDestination());

    protected override void OnCreate()
    {
        fsm = FSM.CreateFSM(this);
        fsm.AddFSMState(idleState);
        fsm.AddFSMState(movingState);
        fsm.AddFSMState(movingToDestinationState);
        fsm.AddFSMState(outScreenState);
        TileValueIncrementerBehaviour.OnIncrementStart += HandleOnIncrementStart;
        TileValueIncrementerBehaviour.OnIncrementDone += HandleOnIncrementDone;
        VisibilityBroadcaster.OnVisibleChanged += HandleOnVisibleChanged;
    }

    protected override void OnStart() => Later(0f);

    protected override void OnDestroy()
    {
        TileValueIncrementerBehaviour.OnIncrementStart -= HandleOnIncrementStart;
        TileValueIncrementerBehaviour.OnIncrementDone -= HandleOnIncrementDone;
        VisibilityBroadcaster.OnVisibleChanged -= HandleOnVisibleChanged;
        StopAllRoutines();
    }

    /// <summary>Asks for the walk to the robot's place after <paramref name="seconds"/>.</summary>
    private void Later(float seconds)
    {
        if (HalvaneUtils.Instance is { } utils) utils.Invoke(this, ChangeStateToMovingToDestination, seconds, false);
        else Schedule(nameof(ChangeStateToMovingToDestination), seconds);
    }

    // ---- States ----

    public void ChangeStateToIdle()
    {
        myAnimator?.SetBool(walkTrigger, false);
        fsm?.ChangeState(idleState);
    }

    /// <summary>The free walk along <see cref="movementDirection"/>; the character's scene or animation data starts it.</summary>
    public void ChangeStateToMoving()
    {
        myAnimator?.SetBool(walkTrigger, true);
        fsm?.ChangeState(movingState);
    }

    public void ChangeStateToMovingToDestination()
    {
        myAnimator?.SetBool(walkTrigger, true);
        fsm?.ChangeState(movingToDestinationState);
    }

    public void ChangeStateToOutScreen()
    {
        myAnimator?.SetBool(walkTrigger, false);
        fsm?.ChangeState(outScreenState);
    }

    // ---- Board events ----

    /// <summary>Any incrementer's action stops the robot for a charge; away from its place it walks on two seconds later.</summary>
    public void HandleOnIncrementStart(TileValueIncrementerBehaviour incrementer)
    {
        ChangeStateToIdle();
        DoAnimateElectrify();
        if (!IsCloseToDestination()) Later(WALK_ON_DELAY);
    }

    private void HandleOnIncrementDone(TileValueIncrementerBehaviour incrementer) { }

    /// <summary>Only the free walk leaves the screen: its model's renderer going out of sight sends it round.</summary>
    public void HandleOnVisibleChanged(bool visible, VisibilityBroadcaster broadcaster)
    {
        if (!ReferenceEquals(broadcaster, visibilityBroadcaster) || visible || fsm?.GetCurrentState() != movingState) return;
        ChangeStateToOutScreen();
    }

    // ---- Walking ----

    private Transform? Model => myAnimator.IsAlive() ? myAnimator!.Transform : null;

    /// <summary>Closer than 0.1 world units to the place (a robot without its points counts as there).</summary>
    public bool IsCloseToDestination() =>
        graphicReference == null || parentReference == null || Vector3.DistanceSquared(graphicReference.Position, parentReference.Position) < 0.01f;

    public void UpdateMovement()
    {
        if (Model is { } model) model.Position += movementDirection * walkSpeed * GameTime.Delta;
    }

    public void UpdateMovementToDestination()
    {
        if (Model is not { } model || graphicReference == null || parentReference == null) return;
        var towards = parentReference.Position - graphicReference.Position;
        if (towards.LengthSquared() < 1e-10f) return;
        model.Position += Vector3.Normalize(towards) * walkSpeed * GameTime.Delta;
    }

    /// <summary>While the robot walks its own character may act again and its counter panel counts.</summary>
    public void CheckLockBehaviour()
    {
        if (tileValueIncrementer == null) return;
        tileValueIncrementer.actionController?.Enable();
        tileValueIncrementer.UnlockUIPanel();
    }

    public void DoAnimateElectrify()
    {
        myAnimator?.SetTrigger(chargeTrigger);
        SpawnChargeParticles();
    }

    public void SpawnChargeParticles()
    {
        if (chargeParticlesPrefab == null) return;
        var particles = World.Current.Instantiate(chargeParticlesPrefab, BoardEngineLinks.Manager?.fxPool, Transform.Position);
        particles.Transform.Position = Transform.Position;
        particles.Destroy(PARTICLES_LIFETIME);
    }

    /// <summary>Puts the model just beyond the left screen edge, at the same height and distance from the world camera.</summary>
    public void ResetPosition(Transform model)
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(model.Position);
        screen.X = RESET_SCREEN_X * EngineServices.Screen.Width;
        model.Position = camera.ScreenToWorldPoint(screen);
    }

    public IEnumerator WaitAndResetPosition(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        ChangeStateToMovingToDestination();
        if (Model is { } model) ResetPosition(model);
    }

    // ---- The machine's states ----

    /// <summary>A state of the robot's machine: it logs its name on entry and keeps the robot (IdleState keeps none).</summary>
    public abstract class RobotState : FSM.FSMState
    {
        private readonly string logText;
        private readonly bool keepsOwner;
        public DrubbMekkanAnimationBehaviour? myOwner;

        protected RobotState(string logText, bool keepsOwner)
        {
            this.logText = logText;
            this.keepsOwner = keepsOwner;
        }

        public override void Init()
        {
            if (keepsOwner) myOwner = owner as DrubbMekkanAnimationBehaviour;
        }

        public override void Enter(System.Collections.Hashtable? parameters)
        {
            base.Enter(parameters);
            Debug.Log(logText);
        }
    }

    public sealed class IdleState() : RobotState(IDLE_LOG, false);

    public sealed class MovingState() : RobotState(MOVE_LOG, true)
    {
        public override void OnUpdate()
        {
            myOwner?.CheckLockBehaviour();
            myOwner?.UpdateMovement();
        }
    }

    public sealed class MovingToDestinationState() : RobotState(MOVE_TO_DESTINATION_LOG, true)
    {
        public override void OnUpdate()
        {
            if (myOwner == null) return;
            if (myOwner.IsCloseToDestination())
            {
                myOwner.ChangeStateToIdle();
                return;
            }
            myOwner.CheckLockBehaviour();
            myOwner.UpdateMovementToDestination();
        }
    }

    public sealed class OutScreenState() : RobotState(OUT_LOG, true)
    {
        public override void Enter(System.Collections.Hashtable? parameters)
        {
            base.Enter(parameters);
            myOwner?.StartRoutine(myOwner.WaitAndResetPosition(OUT_SCREEN_WAIT));
        }
    }
}

/// <summary>
/// Makes the tile-value incrementer's character a walking robot: its picture, shadow and life go on a walker inside
/// its figure (the character's own animator keeps moving the figure), which starts off to the left of its place and
/// has its own animator: a wobbling walk on "Walk" and a crackling charge on "Electrify".
/// </summary>
public static class WalkingRobotTemplate
{
    /// <summary>How far left of its place (in world units) the robot starts its walk.</summary>
    public const float START_DISTANCE = 6f;
    public const float WALK_SPEED = 0.9f;

    private static ObjectTemplate? sparks;

    public static DrubbMekkanAnimationBehaviour AddTo(SceneObject root, TileValueIncrementerBehaviour incrementer, float figureScale)
    {
        var figure = root.FindChild("Figure")!;
        var walker = new SceneObject("Walker", figure.Transform) { Layer = root.Layer };
        walker.Transform.LocalPosition = new Vector3(-START_DISTANCE / figureScale, 0f, 0f);
        var body = figure.FindChild("Body")!;
        body.SetParent(walker, keepWorld: false);
        foreach (var name in new[] { "Shadow", "Life", "Life Gem" })
        {
            if (root.FindChild(name) is not { } part) continue;
            var local = part.Transform.LocalPosition;
            var scale = part.Transform.LocalScale;
            part.SetParent(walker, keepWorld: false);
            part.Transform.LocalPosition = local / figureScale;
            part.Transform.LocalScale = scale / figureScale;
        }
        var place = new SceneObject("Place", figure.Transform) { Layer = root.Layer };
        var animator = walker.Add<Animator>();
        animator.Controller = Controller();
        var watch = body.Add<VisibilityBroadcaster>();

        var walk = root.Add<DrubbMekkanAnimationBehaviour>();
        walk.myAnimator = animator;
        walk.walkSpeed = WALK_SPEED;
        walk.movementDirection = new Vector3(1f, 0f, 0f);
        walk.visibilityBroadcaster = watch;
        walk.tileValueIncrementer = incrementer;
        walk.parentReference = place.Transform;
        walk.graphicReference = walker.Transform;
        walk.chargeParticlesPrefab = sparks ??= new ObjectTemplate("Walking Robot Charge", o => EffectTemplates.Burst(o, new Color(0.55f, 0.9f, 1f, 1f), 24));
        return walk;
    }

    private static TransformTrack Body(TransformChannel channel) => new(channel) { Path = "Body" };

    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true).Add(Body(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1f, Vector3.Zero));
        var walk = new AnimationClip("Walk", 0.5f, loop: true)
            .Add(Body(TransformChannel.LocalEulerAngles).Key(0f, new Vector3(0, 0, 5)).Key(0.25f, new Vector3(0, 0, -5)).Key(0.5f, new Vector3(0, 0, 5)))
            .Add(Body(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.125f, new Vector3(0, 0.05f, 0)).Key(0.25f, Vector3.Zero).Key(0.375f, new Vector3(0, 0.05f, 0)).Key(0.5f, Vector3.Zero));
        var charge = new AnimationClip("Electrify", 0.7f)
            .Add(Body(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.1f, new Vector3(1.15f, 0.9f, 1f)).Key(0.25f, new Vector3(0.95f, 1.1f, 1f)).Key(0.4f, new Vector3(1.08f, 0.95f, 1f)).Key(0.7f, Vector3.One))
            .Add(Body(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.15f, new Vector3(0, 0, 4)).Key(0.3f, new Vector3(0, 0, -4)).Key(0.45f, new Vector3(0, 0, 3)).Key(0.7f, Vector3.Zero));
        var controller = new AnimatorController("Walking Robot");
        controller.AddParameter("Walk", AnimatorParameterType.Bool);
        controller.AddParameter("Electrify", AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", idle);
        var walkState = controller.AddState("Walk", walk);
        var chargeState = controller.AddState("Electrify", charge);
        idleState.AddTransition(walkState).When("Walk").WithDuration(0.1f);
        walkState.AddTransition(idleState).When("Walk", ConditionMode.IfNot).WithDuration(0.1f);
        controller.BaseLayer.AddAnyStateTransition(chargeState).When("Electrify").WithDuration(0.05f);
        chargeState.AddTransition(walkState).When("Walk").AtExitTime(1f).WithDuration(0.1f);
        chargeState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        return controller;
    }
}
