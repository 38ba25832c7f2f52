using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// Two worms beside the board that scare the robot or attack it when special tiles go off: at most one worm action
/// every <see cref="WORM_PAUSE_SECONDS"/> of level time (the level's first seconds count as a pause), and none while
/// a worm or robot animation runs. The animations report their start and end by message, which keeps the counts.
/// </summary>
public abstract class WormScaresController : Component
{
    public const float WORM_PAUSE_SECONDS = 10f;

    public AbstractIdleActorController? worm1Controller;
    public AbstractIdleActorController? worm2Controller;
    public string actorUpTrigger = "Up";
    public string actorScareLeftTrigger = "ScareLeft";
    public string actorScareRightTrigger = "ScareRight";
    public string actorAttackTrigger = "Attack";
    public float lastTimeWorm;
    public bool actionFlag = true;
    public int wormOccupied;
    public int mekkanOccupied;

    static WormScaresController()
    {
        MethodRegistry.Register<WormScaresController>(nameof(OnWormAnimationStarted), static c => c.OnWormAnimationStarted());
        MethodRegistry.Register<WormScaresController>(nameof(OnWormAnimationEnded), static c => c.OnWormAnimationEnded());
        MethodRegistry.Register<WormScaresController>(nameof(OnMekkanAnimationStarted), static c => c.OnMekkanAnimationStarted());
        MethodRegistry.Register<WormScaresController>(nameof(OnMekkanAnimationEnded), static c => c.OnMekkanAnimationEnded());
        MethodRegistry.Register<WormScaresController>(nameof(ShowAction), static c => c.ShowAction());
        MethodRegistry.Register<WormScaresController>(nameof(ShowWorm1), static c => c.ShowWorm1());
        MethodRegistry.Register<WormScaresController>(nameof(ShowWorm2), static c => c.ShowWorm2());
        MethodRegistry.Register<WormScaresController>(nameof(AttackWorm2), static c => c.AttackWorm2());
        MethodRegistry.Register<WormScaresController>(nameof(HandleOnDirectionalDestroyed), static (c, a) => c.HandleOnDirectionalDestroyed(a as AbstractTile));
        MethodRegistry.Register<WormScaresController>(nameof(HandleOnBombDestroyed), static (c, a) => c.HandleOnBombDestroyed(a as AbstractTile));
        MethodRegistry.Register<WormScaresController>(nameof(HandleOnWin), static c => c.HandleOnWin());
    }

    /// <summary>The robot the worms scare.</summary>
    protected abstract AbstractIdleActorController? RobotController { get; }

    public static bool IsDirectional(AbstractTile? tile) => tile != null && tile.tileType is TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER;

    public static bool IsBomb(AbstractTile? tile) => tile != null && tile.tileType == TileTypeAsset.BOMB;

    /// <summary>Whether a worm may act now: the pause since the last action is over and no worm or robot animation runs.</summary>
    public bool WormsFree => ActorClock.LevelTime - lastTimeWorm > WORM_PAUSE_SECONDS && wormOccupied == 0 && mekkanOccupied == 0;

    /// <summary>Runs a worm action when the worms are free, and starts the pause.</summary>
    protected bool TryWormAction(Action action)
    {
        if (!WormsFree) return false;
        action();
        lastTimeWorm = ActorClock.LevelTime;
        return true;
    }

    public abstract void HandleOnDirectionalDestroyed(AbstractTile? tile);

    public abstract void HandleOnBombDestroyed(AbstractTile? tile);

    public virtual void HandleOnWin() { }

    /// <summary>The scare of the worm <see cref="actionFlag"/> names: worm 2 when set, worm 1 otherwise.</summary>
    public virtual void ShowAction()
    {
        if (actionFlag) ShowWorm2();
        else ShowWorm1();
    }

    public void ShowWorm1()
    {
        Fire(worm1Controller, actorUpTrigger);
        Fire(worm1Controller, actorScareRightTrigger);
        Fire(RobotController, actorScareRightTrigger);
    }

    public void ShowWorm2()
    {
        Fire(worm2Controller, actorUpTrigger);
        Fire(worm2Controller, actorScareLeftTrigger);
        Fire(RobotController, actorScareLeftTrigger);
    }

    public virtual void AttackWorm2()
    {
        Fire(worm2Controller, actorAttackTrigger);
        Fire(RobotController, actorAttackTrigger);
    }

    public void OnWormAnimationStarted() => wormOccupied++;
    public void OnWormAnimationEnded() => wormOccupied--;
    public void OnMekkanAnimationStarted() => mekkanOccupied++;
    public void OnMekkanAnimationEnded() => mekkanOccupied--;

    protected static void Fire(AbstractIdleActorController? actor, string trigger)
    {
        if (actor != null && actor.IsAlive() && !string.IsNullOrEmpty(trigger)) actor.myAnimator?.SetTrigger(trigger);
    }

    /// <summary>The idle actor controller of a loaded actor: on its object or below it.</summary>
    protected static AbstractIdleActorController? ControllerOf(SceneObject? actor) =>
        actor == null ? null : actor.Get<AbstractIdleActorController>() ?? actor.GetInChildren<AbstractIdleActorController>(true);
}

/// <summary>The robot at night with two worms: a directional tile makes the worm the scene names scare it, a bomb makes worm 2 attack.</summary>
public class KJ7AndWormAtNightController : WormScaresController
{
    public ActorLoader? worm1Loader;
    public ActorLoader? worm2Loader;
    public ActorLoader? actorLoader;
    public AbstractIdleActorController? actorController;
    private bool subscribed;

    protected override AbstractIdleActorController? RobotController => actorController;

    protected override void OnCreate()
    {
        if (worm1Loader != null) worm1Loader.OnLoadedActor += HandleOnWorm1Loaded;
        if (worm2Loader != null) worm2Loader.OnLoadedActor += HandleOnWorm2Loaded;
        if (actorLoader != null) actorLoader.OnLoadedActor += HandleOnActorLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        if (worm1Loader != null) worm1Loader.OnLoadedActor -= HandleOnWorm1Loaded;
        if (worm2Loader != null) worm2Loader.OnLoadedActor -= HandleOnWorm2Loaded;
        if (actorLoader != null) actorLoader.OnLoadedActor -= HandleOnActorLoaded;
        subscribed = false;
    }

    private void HandleOnWorm1Loaded(SceneObject actor) => worm1Controller = ControllerOf(actor);
    private void HandleOnWorm2Loaded(SceneObject actor) => worm2Controller = ControllerOf(actor);
    private void HandleOnActorLoaded(SceneObject actor) => actorController = ControllerOf(actor);

    public override void HandleOnDirectionalDestroyed(AbstractTile? tile)
    {
        if (IsDirectional(tile)) TryWormAction(ShowAction);
    }

    public override void HandleOnBombDestroyed(AbstractTile? tile)
    {
        if (IsBomb(tile)) TryWormAction(AttackWorm2);
    }
}
