using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The landscape of a runner level: its ground layers scroll their textures, and groups of scenery slide past,
/// one pass after another, all scaled by one environment speed that can change smoothly.
/// </summary>
public class TerrainMoverController : Component
{
    public Renderer?[] layersRenderers = Array.Empty<Renderer?>();
    public float[] offsetSpeeds = Array.Empty<float>();
    public string textureProperty = "_MainTex";
    public float environmentSpeed = 1f;
    public List<MovingGroup?>? movingGroups = new();
    public float currentOffset;
    public bool isInTransition;

    public bool IsInTransition => isInTransition;

    protected override void OnStart()
    {
        if (movingGroups == null)
        {
            Debug.LogError("[TerrainMoverController] Wrong config. movingGroups null");
            return;
        }
        foreach (var group in movingGroups)
        {
            if (group == null)
            {
                Debug.LogError("[TerrainMoverController] Wrong config. group in movingGroups null");
                continue;
            }
            if (group.autoStart) RunRoutine(group.Movement(this));
            else group.Reserve(TriggeredPassesAhead);
        }
        SpeedChange.Reserve(SpeedChangesAhead);
    }

    /// <summary>Speed changes made ahead: a state's change, and the finish line's that may follow it before it ends.</summary>
    public const int SpeedChangesAhead = 2;

    /// <summary>
    /// Passes made ahead for a group started only when triggered: the big rock's pass lasts about 7 s at the usual
    /// speed and its triggers come at least 4 s apart, so two run at once at most.
    /// </summary>
    public const int TriggeredPassesAhead = 2;

    protected override void OnUpdate()
    {
        var count = Math.Min(layersRenderers.Length, offsetSpeeds.Length);
        for (var i = 0; i < count; i++)
        {
            if (layersRenderers[i] is not { } renderer || !renderer.IsAlive()) continue;
            var material = renderer.Material;
            var x = material.GetTextureOffset(textureProperty).X + offsetSpeeds[i] * GameTime.Delta * environmentSpeed;
            currentOffset = x;
            while (x > 1f) x -= 1f;
            var offset = new Vector2(x, 0f);
            material.SetTextureOffset(textureProperty, offset);
            material.MainTextureOffset = offset;
        }
    }

    protected override void OnDestroy() => StopAllRoutines();

    public void ChangeEnvironmentSpeed(float newSpeed, float changeTime, Curve? acelerationCurve) =>
        RunRoutine(DoChangeEnvironmentSpeed(newSpeed, changeTime, acelerationCurve));

    /// <summary>The steps of a speed change, reused by later changes: run them once.</summary>
    public IEnumerator DoChangeEnvironmentSpeed(float newSpeed, float changeTime, Curve? acelerationCurve) =>
        SpeedChange.For(this).To(newSpeed, changeTime, acelerationCurve);

    // Hand-written steps: the runner's speed changes in play, which an allocation test checks.
    /// <summary>Eases the environment speed to the new one over the change time, a step each frame, along the curve if any.</summary>
    private sealed class SpeedChange : PooledSteps<SpeedChange, TerrainMoverController>
    {
        private float newSpeed, changeTime, t, s0;
        private Curve? curve;

        public SpeedChange To(float newSpeed, float changeTime, Curve? curve)
        {
            this.newSpeed = newSpeed;
            this.changeTime = changeTime;
            this.curve = curve;
            return this;
        }

        protected override bool Step()
        {
            var mover = Owner;
            if (StepIndex == 0)
            {
                mover.isInTransition = true;
                t = 0f;
                s0 = mover.environmentSpeed;
            }
            if (t < changeTime)
            {
                var u = t / changeTime;
                if (curve != null) u = curve.Evaluate(u);
                mover.environmentSpeed = s0 + (newSpeed - s0) * Math.Clamp(u, 0f, 1f);
                t += GameTime.Delta;
                return true;
            }
            mover.environmentSpeed = newSpeed;
            mover.isInTransition = false;
            return false;
        }

        protected override void Clear() => curve = null;
    }

    /// <summary>Starts a pass of the first group with this key (another routine even when one runs); an unknown key does nothing.</summary>
    public void TriggerMovingGroup(string _key)
    {
        if (GetMovingGroup(_key) is { } group) RunRoutine(group.Movement(this));
    }

    public MovingGroup? GetMovingGroup(string _key)
    {
        if (movingGroups == null)
        {
            Debug.LogError("[TerrainMoverController] Wrong config. movingGroups null");
            return null;
        }
        foreach (var group in movingGroups)
        {
            if (group == null)
            {
                Debug.LogError("[TerrainMoverController] Wrong config. group null in movingGroups");
                continue;
            }
            if (string.Equals(group.keyName, _key, StringComparison.Ordinal)) return group;
        }
        return null;
    }

    /// <summary>One group of scenery sliding from +amplitude to -amplitude along local x (or y), pass after pass.</summary>
    [Serializable]
    public sealed class MovingGroup
    {
        public Transform? group;
        public bool enabled = true;
        public string keyName = "";
        public float initialPos;
        public float amplitude;
        public float speed;
        public float waitTime;
        public bool autoStart = true;
        public bool loop = true;
        public bool vertical;
        public bool inInitialPos = true;

        public bool InInitialPos => inInitialPos;

        // One for every pass of this group: passes may overlap, and each reads it when it starts waiting.
        private readonly Quor.Engine.Routines.SecondsWait pause = Quor.Engine.Routines.Wait.Seconds(0f);

        private float Coordinate => vertical ? group!.LocalPosition.Y : group!.LocalPosition.X;

        private void SetCoordinate(float value)
        {
            var p = group!.LocalPosition;
            group.LocalPosition = vertical ? p with { Y = value } : p with { X = value };
        }

        /// <summary>
        /// One pass routine of the group (passes after passes while <see cref="loop"/>). A pass that has ended is
        /// kept by its group and handed out again as the next one, from its start.
        /// </summary>
        public IEnumerator Movement(TerrainMoverController owner)
        {
            var pass = spare.Count > 0 ? spare.Pop() : new Pass(this);
            pass.Begin(owner);
            return pass;
        }

        private readonly Stack<Pass> spare = new();

        /// <summary>Makes passes ahead until <paramref name="count"/> wait for the group's next ones.</summary>
        public void Reserve(int count)
        {
            while (spare.Count < count) spare.Push(new Pass(this));
        }

        /// <summary>
        /// Waits <see cref="waitTime"/> at the start, slides to -amplitude frame by frame at the terrain's speed,
        /// parks at +amplitude, and again while looping. It ends when the group's object is gone.
        /// </summary>
        private sealed class Pass(MovingGroup moving) : IEnumerator, IDisposable
        {
            private const int Start = 0, Waited = 1, Sliding = 2, Ended = 3;
            private TerrainMoverController? owner;
            private int step;
            private object? current;
            private bool given;

            public void Begin(TerrainMoverController by)
            {
                owner = by;
                step = Start;
                current = null;
                given = false;
            }

            public object? Current => current;

            public bool MoveNext()
            {
                var group = moving.group;
                switch (step)
                {
                    case Start:
                        if (group == null)
                        {
                            Debug.LogError("[TerrainMoverController] Wrong config. group null");
                            return End();
                        }
                        if (!moving.enabled) return End();
                        moving.SetCoordinate(moving.initialPos);
                        return Pause();
                    case Waited:
                        moving.inInitialPos = false;
                        return Slide(group!);
                    case Sliding:
                        return Slide(group!);
                    default:
                        return false;
                }
            }

            private bool Pause()
            {
                step = Waited;
                current = moving.pause.For(moving.waitTime);
                return true;
            }

            private bool Slide(Transform group)
            {
                if (group.Owner.IsAlive() && moving.Coordinate > -moving.amplitude)
                {
                    moving.SetCoordinate(moving.Coordinate - GameTime.Delta * moving.speed * owner!.environmentSpeed);
                    step = Sliding;
                    current = null;
                    return true;
                }
                if (!group.Owner.IsAlive()) return End();
                moving.SetCoordinate(moving.amplitude);
                moving.inInitialPos = true;
                return moving.loop ? Pause() : End();
            }

            private bool End()
            {
                step = Ended;
                current = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException("A pass starts again through its group's Movement");

            /// <summary>The routine has ended or was stopped: the pass waits for the group's next one.</summary>
            public void Dispose()
            {
                if (given) return;
                given = true;
                owner = null;
                step = Ended;
                current = null;
                moving.spare.Push(this);
            }
        }
    }
}

/// <summary>Sets the terrain's speed and the running actor's animation through named movement states.</summary>
public class SpeedChangerRunnerLevelsController : Component
{
    public ActorLoader? actorLoader;
    public TerrainMoverController? environmentController;
    public AbstractIdleActorController? actorController;
    public MovementState[] movementStates = Array.Empty<MovementState>();
    public MovementState? currentState;
    private bool subscribed;

    public bool IsInTransition => environmentController != null && environmentController.IsInTransition;

    static SpeedChangerRunnerLevelsController() =>
        MethodRegistry.Register<SpeedChangerRunnerLevelsController>(nameof(ChangeMovementState), static (c, a) =>
        {
            if (a is string name) c.ChangeMovementState(name);
            else if (a is int index) c.ChangeMovementState(index);
        });

    /// <summary>The editor reset: the terrain mover of the same object.</summary>
    public virtual void Reset() => environmentController ??= Get<TerrainMoverController>();

    protected override void OnCreate()
    {
        if (actorLoader == null) return;
        actorLoader.OnLoadedActor += HandleOnActorLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && actorLoader != null) actorLoader.OnLoadedActor -= HandleOnActorLoaded;
        subscribed = false;
    }

    public virtual void HandleOnActorLoaded(SceneObject actor)
    {
        foreach (var state in movementStates)
            if (state.initialState)
            {
                currentState = state;
                break;
            }
        actorController = actor.GetInChildren<AbstractIdleActorController>(true);
    }

    /// <summary>Enters state <paramref name="index"/>; refused (false) while a speed change runs. An index outside the states is refused too.</summary>
    public virtual bool ChangeMovementState(int index)
    {
        if (IsInTransition) return false;
        if (index < 0 || index >= movementStates.Length)
        {
            Debug.LogError("[SpeedChangerRunnerLevelsController] No movement state " + index.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        var state = movementStates[index];
        currentState = state;
        if (!string.IsNullOrEmpty(state.animationTrigger)) actorController?.myAnimator?.SetTrigger(state.animationTrigger);
        environmentController?.ChangeEnvironmentSpeed(state.environmentSpeed, state.transitionTimeToState, state.curveToState);
        return true;
    }

    /// <summary>Enters the first state of this name; an unknown name is refused.</summary>
    public virtual bool ChangeMovementState(string _name)
    {
        var index = -1;
        for (var i = 0; i < movementStates.Length && index < 0; i++)
            if (string.Equals(movementStates[i].name, _name, StringComparison.Ordinal)) index = i;
        return ChangeMovementState(index);
    }

    [Serializable]
    public sealed class MovementState
    {
        public string name = "";
        public float transitionTimeToState;
        public Curve? curveToState;
        public float environmentSpeed;
        public string animationTrigger = "";
        public bool initialState;
    }
}

/// <summary>Marks the object of a moving group as a group of rocks.</summary>
public class RockGroup : Component { }

/// <summary>Thins the terrain's rock groups as the board's blockers are destroyed, each change made while its group is parked.</summary>
public class RockDisabler : Component
{
    // The wait of a rock change, made with the component rather than at the first change of play.
    private readonly Func<PairRockMovingGroup, bool, bool> parked = static (p, _) => p.movingGroup.InInitialPos;
    private readonly Action<PairRockMovingGroup, bool> setRockGroup = static (p, enable) =>
    {
        if (p.rockGroup.IsAlive()) p.rockGroup.SceneObject.SetActive(enable);
    };

    public TerrainMoverController? terrainMover;
    public List<PairRockMovingGroup> layoutRocks = new();
    public int currentRocksInCurrentBoard;
    public int totalRocksInCurrentBoard;
    private bool built;

    static RockDisabler()
    {
        MethodRegistry.Register<RockDisabler>(nameof(HandleOnLevelLoaded), static c => c.HandleOnLevelLoaded());
        MethodRegistry.Register<RockDisabler>(nameof(HandleOnShowBoard), static c => c.HandleOnShowBoard(0f, 0f));
        MethodRegistry.Register<RockDisabler>(nameof(ReadBoardAndUpdate), static c => c.ReadBoardAndUpdate());
        MethodRegistry.Register<RockDisabler>(nameof(HandleOnTileDestroyed), static (c, a) =>
        {
            if (a is AbstractTile tile) c.HandleOnTileDestroyed(tile);
        });
    }

    public void Reset() => terrainMover ??= Get<TerrainMoverController>();

    protected override void OnStart()
    {
        layoutRocks = new List<PairRockMovingGroup>();
        built = true;
        if (terrainMover == null)
        {
            Debug.LogError("[RockDisabler] Wrong config. terrainMover null");
            return;
        }
        if (terrainMover.movingGroups == null) return;
        foreach (var group in terrainMover.movingGroups)
        {
            if (group?.group == null)
            {
                Debug.LogError("[RockDisabler] Wrong config. group null in terrainMover.movingGroups");
                continue;
            }
            if (group.group.Owner.Get<RockGroup>() is { } rocks) layoutRocks.Add(new PairRockMovingGroup(rocks, group));
        }
        // The changes of the groups, made ahead with the terrain rather than at the first blockers destroyed.
        var changes = layoutRocks.Count * CHANGES_AHEAD_PER_GROUP;
        WaitThen<PairRockMovingGroup, bool>.Reserve(changes);
        World.Current.Routines.ReserveHost(this, changes);
    }

    protected override void OnDestroy() => StopAllRoutines();

    public void HandleOnLevelLoaded()
    {
        var count = GetRocksInBoard();
        currentRocksInCurrentBoard = count;
        totalRocksInCurrentBoard = count;
        UpdateLayoutRockList();
    }

    public void HandleOnShowBoard(float delay, float duration) => HandleOnLevelLoaded();

    public void ReadBoardAndUpdate() => HandleOnLevelLoaded();

    public void HandleOnTileDestroyed(AbstractTile tile)
    {
        if (tile is not BlockerTile) return;
        currentRocksInCurrentBoard--;
        UpdateLayoutRockList();
    }

    public void UpdateLayoutRockList()
    {
        var percent = 0f;
        if (totalRocksInCurrentBoard != 0 && currentRocksInCurrentBoard != 0)
        {
            percent = currentRocksInCurrentBoard / (float)totalRocksInCurrentBoard;
            if (percent > 1f || percent < 0f) Debug.Log("[RockDisabler] Incorrect percent " + percent.ToString(CultureInfo.InvariantCulture));
        }
        EnablePercentOfLayoutRock(percent);
    }

    /// <summary>The blocker tiles on the active board (0 without one).</summary>
    public static int GetRocksInBoard()
    {
        var tiles = BoardEngineLinks.Manager?.boardData?.GetAllTilesInBoard();
        return tiles?.Count(t => t is BlockerTile) ?? 0;
    }

    public void EnablePercentOfLayoutRock(float percent)
    {
        if (!built) return;
        var n = (int)MathF.Ceiling(layoutRocks.Count * percent);
        for (var i = 0; i < layoutRocks.Count; i++)
        {
            var pair = layoutRocks[i];
            if (!pair.rockGroup.IsAlive() || !pair.rockGroup.SceneObject.ActiveSelf) continue;
            RunRoutine(WaitThen.For(pair, i < n, parked, setRockGroup));
        }
    }

    /// <summary>Changes of the rock groups waiting at once that the disabler makes room for, for each group: a few blockers destroyed while the group moves.</summary>
    public const int CHANGES_AHEAD_PER_GROUP = 4;

    [Serializable]
    public sealed class PairRockMovingGroup
    {
        public RockGroup rockGroup;
        public TerrainMoverController.MovingGroup movingGroup;

        public PairRockMovingGroup(RockGroup rockGroup, TerrainMoverController.MovingGroup movingGroup)
        {
            this.rockGroup = rockGroup;
            this.movingGroup = movingGroup;
        }
    }
}

/// <summary>The pothole, placed at the height the running actor is seen at before it rolls in.</summary>
public class PotholeController : Component
{
    public void Place(AbstractIdleActorController actor)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, CalculateY(actor), p.Z);
    }

    /// <summary>The actor's height as the background camera sees it where the foreground camera shows it; -1 without a layout.</summary>
    public float CalculateY(AbstractIdleActorController actor)
    {
        var layout = QuorGame.IsInstanceValid ? QuorGame.Instance?.Layout : null;
        if (layout == null)
        {
            Debug.LogError("Layout not found!");
            return -1f;
        }
        if (layout.foregroundCamera is not { } front || layout.backgroundCamera is not { } back) return actor.Transform.Position.Y;
        var screen = front.WorldToScreenPoint(actor.Transform.Position);
        return back.ScreenToWorldPoint(screen).Y;
    }
}

/// <summary>Rolls the pothole in under the running actor when a blocker is destroyed, and makes the actor bounce over it.</summary>
public class PotholeLauncher : Component
{
    public ActorLoader? actorLoader;
    public PotholeController? pothole;
    public TerrainMoverController? terrainMover;
    public string movingGroupName = "Pothole";
    public float bounceDelay = 0.5f;
    public string actorBounceTrigger = "Bounce";
    public bool isBusy;
    public AbstractIdleActorController? myActor;
    private bool subscribed;

    static PotholeLauncher()
    {
        MethodRegistry.Register<PotholeLauncher>(nameof(HandleOnAnyTileDestroyed), static (c, a) =>
        {
            if (a is AbstractTile tile) c.HandleOnAnyTileDestroyed(tile);
        });
        MethodRegistry.Register<PotholeLauncher>(nameof(TryToLaunch), static c => c.TryToLaunch());
    }

    public void Reset() => terrainMover ??= Get<TerrainMoverController>();

    protected override void OnCreate()
    {
        // The steps of a launch, made with the launcher rather than at the first blocker destroyed.
        LaunchSteps.Reserve(1);
        if (actorLoader == null)
        {
            Debug.LogError("actorLoader is null");
            return;
        }
        if (actorLoader.Loaded && actorLoader.ActorInstance != null) HandleOnActorLoaded(actorLoader.ActorInstance);
        else SubscribeToActorsLoaders();
    }

    protected override void OnDestroy()
    {
        UnsubscribeToActorsLoaders();
        StopAllRoutines();
    }

    public void SubscribeToActorsLoaders()
    {
        if (subscribed || actorLoader == null) return;
        actorLoader.OnLoadedActor += HandleOnActorLoaded;
        subscribed = true;
    }

    public void UnsubscribeToActorsLoaders()
    {
        if (subscribed && actorLoader != null) actorLoader.OnLoadedActor -= HandleOnActorLoaded;
        subscribed = false;
    }

    public void HandleOnActorLoaded(SceneObject actor) => myActor = actor.GetInChildren<AbstractIdleActorController>(true);

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tile is BlockerTile) TryToLaunch();
    }

    public void TryToLaunch()
    {
        if (isBusy) return;
        isBusy = true;
        RunRoutine(Launch());
    }

    private readonly Quor.Engine.Routines.SecondsWait bounceWait = Quor.Engine.Routines.Wait.Seconds(0f);

    /// <summary>Waits for the pothole's group to be parked, rolls it in under the actor, and bounces the actor after <see cref="bounceDelay"/>.</summary>
    public IEnumerator Launch() => LaunchSteps.For(this);

    // Hand-written steps: the pothole launched by each destroyed blocker, on the per-tile path of play that must not allocate.
    /// <summary>The steps of <see cref="Launch"/>, reused from launch to launch (a launcher runs one at a time).</summary>
    private sealed class LaunchSteps : PooledSteps<LaunchSteps, PotholeLauncher>
    {
        private TerrainMoverController.MovingGroup? group;
        private bool launched;

        protected override bool Step()
        {
            var launcher = Owner;
            if (StepIndex == 0)
            {
                launched = false;
                group = launcher.terrainMover?.GetMovingGroup(launcher.movingGroupName);
                if (group == null)
                {
                    Debug.LogError("[TerrainMoverController] Wrong config. movingGroup null");
                    return false;
                }
            }
            if (launched)
            {
                launcher.Bounce();
                return false;
            }
            if (!group!.InInitialPos) return true;
            if (launcher.myActor != null) launcher.pothole?.Place(launcher.myActor);
            launcher.terrainMover!.TriggerMovingGroup(launcher.movingGroupName);
            launched = true;
            Current = launcher.bounceWait.For(launcher.bounceDelay);
            return true;
        }

        protected override void Clear() => group = null;
    }

    public void Bounce()
    {
        if (myActor != null && !string.IsNullOrEmpty(actorBounceTrigger)) myActor.myAnimator?.SetTrigger(actorBounceTrigger);
        isBusy = false;
    }
}

/// <summary>Brings the finish line in: a named movement state, then the finish line's scenery group.</summary>
public class FinishLineRunnerLevelsController : Component
{
    public string finishLineMovingGroupName = "";
    public string transitionKey = "";
    public SpeedChangerRunnerLevelsController? speedController;
    public TerrainMoverController? terrainMover;

    static FinishLineRunnerLevelsController() =>
        MethodRegistry.Register<FinishLineRunnerLevelsController>(nameof(EnterFinishLine), static c => c.EnterFinishLine());

    public void Reset()
    {
        speedController ??= Get<SpeedChangerRunnerLevelsController>();
        terrainMover ??= Get<TerrainMoverController>();
    }

    public void EnterFinishLine()
    {
        speedController?.ChangeMovementState(transitionKey);
        terrainMover?.TriggerMovingGroup(finishLineMovingGroupName);
    }
}
