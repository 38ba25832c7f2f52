using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.StatesMachine;

/// <summary>
/// The story beside the first planet's opening level, one stage per board: KJ7 and Ulvo stand together; after the
/// first board the dawn comes and directional tiles make the worms rise in turn and scare KJ7; after the second a
/// bomb makes worm 2 attack; the win of the third makes KJ7 celebrate. The machine starts once all four actors
/// have loaded; until then the board handlers do nothing. The scene binds the handlers to its board-event listener
/// and to the actors' animation messages.
/// </summary>
public class OrvessaLevel0FSM : WormScaresController
{
    public const string FSM_NAME = "Orvessa Level0 FSM";
    public const string ENTER_TRIGGER = "Enter";
    public const string EXIT_TRIGGER = "Exit";
    public const string WALKING_STATE = "Walking";
    public const string STILL_STATE = "Still";
    public static readonly string[] UlvoLeftBehindGroups = { "Ulvo", "Village", "FrontRock" };

    public ActorLoader? worm1Loader;
    public ActorLoader? worm2Loader;
    public ActorLoader? kj7ActorLoader;
    public ActorLoader? ulvoActorLoader;
    public AbstractIdleActorController? kj7ActorController;
    public AbstractIdleActorController? ulvoActorController;
    public Animator? dawnAnimator;
    public TerrainMoverController? terrainMover;
    public SpeedChangerRunnerLevelsController? speedChanger;
    public string dawnTransition1 = "Dawn1";
    public string dawnTransition2 = "Dawn2";
    public string actorWinTrigger = "Win";
    public FSM? fsm;
    public readonly UlvoKJ7State ulvoKJ7State = new();
    public readonly KJ7WormScaresState kj7WormScaresState = new();
    public readonly KJ7WormAttacksState kj7WormAttacksState = new();

    static OrvessaLevel0FSM()
    {
        MethodRegistry.Register<OrvessaLevel0FSM>(nameof(HandleOnEndBoard), static c => c.HandleOnEndBoard());
        MethodRegistry.Register<OrvessaLevel0FSM>(nameof(LeaveUlvoBehind), static c => c.LeaveUlvoBehind());
        MethodRegistry.Register<OrvessaLevel0FSM>(nameof(Walk), static c => c.Walk());
        MethodRegistry.Register<OrvessaLevel0FSM>(nameof(Stop), static c => c.Stop());
    }

    protected override AbstractIdleActorController? RobotController => kj7ActorController;

    /// <summary>The current stage; none before the machine has started.</summary>
    public FSM.FSMState? CurrentStage => fsm?.CurrentState;

    protected override void OnCreate()
    {
        if (worm1Loader != null) worm1Loader.OnLoadedActor += HandleOnWorm1Loaded;
        if (worm2Loader != null) worm2Loader.OnLoadedActor += HandleOnWorm2Loaded;
        if (kj7ActorLoader != null) kj7ActorLoader.OnLoadedActor += HandleOnKJ7ActorLoaded;
        if (ulvoActorLoader != null) ulvoActorLoader.OnLoadedActor += HandleOnUlvoActorLoaded;
    }

    protected override void OnDestroy()
    {
        if (worm1Loader != null) worm1Loader.OnLoadedActor -= HandleOnWorm1Loaded;
        if (worm2Loader != null) worm2Loader.OnLoadedActor -= HandleOnWorm2Loaded;
        if (kj7ActorLoader != null) kj7ActorLoader.OnLoadedActor -= HandleOnKJ7ActorLoaded;
        if (ulvoActorLoader != null) ulvoActorLoader.OnLoadedActor -= HandleOnUlvoActorLoaded;
    }

    // ---- Start-up ----

    public void HandleOnWorm1Loaded(SceneObject actor)
    {
        worm1Controller = ControllerOf(actor);
        CheckAllActorsLoaded();
    }

    public void HandleOnWorm2Loaded(SceneObject actor)
    {
        worm2Controller = ControllerOf(actor);
        CheckAllActorsLoaded();
    }

    public void HandleOnKJ7ActorLoaded(SceneObject actor)
    {
        kj7ActorController = ControllerOf(actor);
        CheckAllActorsLoaded();
    }

    public void HandleOnUlvoActorLoaded(SceneObject actor)
    {
        ulvoActorController = ControllerOf(actor);
        CheckAllActorsLoaded();
    }

    /// <summary>Starts the machine once every loader reports its actor; a loader that is not set never does.</summary>
    public void CheckAllActorsLoaded()
    {
        if (fsm != null) return;
        if (worm1Loader is not { Loaded: true } || worm2Loader is not { Loaded: true } || kj7ActorLoader is not { Loaded: true } || ulvoActorLoader is not { Loaded: true }) return;
        InitFSM();
    }

    public void InitFSM()
    {
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = FSM_NAME;
        fsm.AddFSMState(ulvoKJ7State);
        fsm.AddFSMState(kj7WormScaresState);
        fsm.AddFSMState(kj7WormAttacksState);
        ChangeStateToUlvoKJ7(null);
    }

    public void ChangeStateToUlvoKJ7(Hashtable? parameters) => fsm?.ChangeState(ulvoKJ7State, parameters);
    public void ChangeStateToKJ7WormScares(Hashtable? parameters) => fsm?.ChangeState(kj7WormScaresState, parameters);
    public void ChangeStateToKJ7WormAttacks(Hashtable? parameters) => fsm?.ChangeState(kj7WormAttacksState, parameters);

    // ---- Board events ----

    /// <summary>The machine only moves forward: stage 1 to 2, stage 2 to 3; the last board's end changes nothing.</summary>
    public void HandleOnEndBoard()
    {
        if (CurrentStage == ulvoKJ7State) ChangeStateToKJ7WormScares(null);
        else if (CurrentStage == kj7WormScaresState) ChangeStateToKJ7WormAttacks(null);
    }

    public override void HandleOnWin()
    {
        if (CurrentStage == kj7WormAttacksState) Fire(kj7ActorController, actorWinTrigger);
    }

    public override void HandleOnDirectionalDestroyed(AbstractTile? tile)
    {
        if (CurrentStage == kj7WormScaresState) DoStage2Action(tile);
    }

    public override void HandleOnBombDestroyed(AbstractTile? tile)
    {
        if (CurrentStage == kj7WormAttacksState) DoStage3Action(tile);
    }

    public void DoStage2Action(AbstractTile? tile)
    {
        if (IsDirectional(tile)) TryWormAction(ShowAction);
    }

    public void DoStage3Action(AbstractTile? tile)
    {
        if (IsBomb(tile)) TryWormAction(AttackWorm2);
    }

    // ---- Actions ----

    /// <summary>Showing activates both worms unless both already are; hiding deactivates both.</summary>
    public void EnableWorms(bool enable)
    {
        var worm1 = worm1Controller?.SceneObject;
        var worm2 = worm2Controller?.SceneObject;
        if (enable && worm1 is { ActiveSelf: true } && worm2 is { ActiveSelf: true }) return;
        worm1?.SetActive(enable);
        worm2?.SetActive(enable);
    }

    /// <summary>The worms come out and take turns, worm 2 first.</summary>
    public override void ShowAction()
    {
        EnableWorms(true);
        base.ShowAction();
        actionFlag = !actionFlag;
    }

    public override void AttackWorm2()
    {
        EnableWorms(true);
        base.AttackWorm2();
    }

    public void DoEnterStage1()
    {
        Fire(kj7ActorController, ENTER_TRIGGER);
        Fire(ulvoActorController, ENTER_TRIGGER);
        EnableWorms(false);
    }

    public void DoExitStage1()
    {
        Fire(kj7ActorController, EXIT_TRIGGER);
        Fire(ulvoActorController, EXIT_TRIGGER);
    }

    public void LeaveUlvoBehind()
    {
        if (terrainMover != null)
            foreach (var group in UlvoLeftBehindGroups) terrainMover.TriggerMovingGroup(group);
        Walk();
    }

    public void Walk() => speedChanger?.ChangeMovementState(WALKING_STATE);

    public void Stop() => speedChanger?.ChangeMovementState(STILL_STATE);

    /// <summary>A stage of the story; it knows its machine's owner.</summary>
    public abstract class Level0State : FSM.FSMState
    {
        public OrvessaLevel0FSM? myOwner;

        public override void Init()
        {
            base.Init();
            myOwner = owner as OrvessaLevel0FSM;
        }
    }

    /// <summary>Stage 1: KJ7 and Ulvo together, the worms hidden.</summary>
    public sealed class UlvoKJ7State : Level0State
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            myOwner?.DoEnterStage1();
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            myOwner?.DoExitStage1();
        }
    }

    /// <summary>Stage 2: the dawn's first step; directional tiles make the worms scare KJ7.</summary>
    public sealed class KJ7WormScaresState : Level0State
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            if (myOwner is { dawnAnimator: { } dawn } owner) dawn.SetTrigger(owner.dawnTransition1);
        }
    }

    /// <summary>Stage 3: the dawn's second step; bombs make worm 2 attack.</summary>
    public sealed class KJ7WormAttacksState : Level0State
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            if (myOwner is { dawnAnimator: { } dawn } owner) dawn.SetTrigger(owner.dawnTransition2);
        }
    }
}

/// <summary>
/// The ship Brastavo beside the first planet's opening level: its entry holds the level's opening until the entry
/// animation ends, it rolls for every destroyed tile of its colour and is very happy when the level is won.
/// </summary>
public class OrvessaBrastavoChaseBehaviour : Component
{
    public const string ENTER_TRIGGER = "Enter";
    public const string BARREL_ROLL_TRIGGER = "Barrel Roll";
    public const string VERY_HAPPY_TRIGGER = "Very Happy";

    public Animator? myAnimator;
    public int tileColor;
    private bool registered;
    private bool entering;
    private bool subscribed;

    static OrvessaBrastavoChaseBehaviour() =>
        MethodRegistry.Register<OrvessaBrastavoChaseBehaviour>(nameof(EndDoEnter), static c => c.EndDoEnter());

    public void Reset() => myAnimator = Get<Animator>();

    /// <summary>Whether the entry holds the objective panel now.</summary>
    public bool Entering => entering;

    protected override void OnCreate()
    {
        myAnimator ??= Get<Animator>();
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.Logic is { } logic)
        {
            logic.AddActionBeforeObjectivePanel(DoEnter);
            registered = true;
        }
    }

    protected override void OnStart()
    {
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
        // Without a game flow to hold, the ship comes in at once.
        if (!registered) myAnimator?.SetTrigger(ENTER_TRIGGER);
    }

    /// <summary>The entry, a game-flow action that finishes when the entry animation calls <see cref="EndDoEnter"/>.</summary>
    public bool DoEnter()
    {
        entering = true;
        myAnimator?.SetTrigger(ENTER_TRIGGER);
        return false;
    }

    /// <summary>Reports the entry finished; an end with no entry under way reports nothing.</summary>
    public void EndDoEnter()
    {
        if (!entering) return;
        entering = false;
        if (QuorGame.IsInstanceValid) QuorGame.Instance?.Logic?.FinishOneActionBeforeObjectivePanel();
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tile != null && tile.tileColor == tileColor) myAnimator?.SetTrigger(BARREL_ROLL_TRIGGER);
    }

    public void HandleOnWinGame() => myAnimator?.SetTrigger(VERY_HAPPY_TRIGGER);

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (subscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            Match3Logic.OnWinGame -= HandleOnWinGame;
        }
        subscribed = false;
        // A ship gone before its entry ended gives the opening back rather than hold the level for good.
        EndDoEnter();
    }
}

/// <summary>Scenery marker with no behaviour of its own.</summary>
public class KeepGlobalRotationToZero : Component { }
