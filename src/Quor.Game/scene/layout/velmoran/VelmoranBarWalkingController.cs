/*
 * Chains three patrons into a repeating round, Tavrik, Tobek, Brennoc and back to Tavrik, with KJ7
 * as the robot that dodges. The loader events store each controller, and the last one to arrive
 * starts the first WaitAndWalk. That routine handles a single walk and doesn't start the next; the
 * round goes on only when the matching Walked method, registered by name in the static
 * constructor, is called. Setting haveWon breaks the chain, and nothing here sets it back.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

namespace QuorCasual.Game.WorldRepresentation.Layout.Velmoran;

/// <summary>
/// The bar's patrons walking past the robot one after the other: once all four actors have loaded, each patron
/// walks after a random wait and the robot dodges to the side away from it; each walk's end message starts the
/// next patron's wait. After the win no new walk starts.
/// </summary>
public class VelmoranBarWalkingController : Component
{
    public const string WALK_TRIGGER = "Walk";
    public const string DODGE_LEFT_TRIGGER = "DodgeLeft";
    public const string DODGE_RIGHT_TRIGGER = "DodgeRight";

    /// <summary>
    /// Seconds before a walk: X is the lower bound, Y the upper.
    /// </summary>
    public Vector2 randomWaitTimeRange = new(2f, 5f);
    public ActorLoader? tavrikLoader;
    public ActorLoader? tobekLoader;
    public ActorLoader? brennocLoader;
    public ActorLoader? kj7Loader;
    public AbstractIdleActorController? tavrikController;
    public AbstractIdleActorController? tobekController;
    public AbstractIdleActorController? brennocController;
    public AbstractIdleActorController? kj7Controller;
    /// <summary>
    /// Seconds from a patron's walk trigger to the robot's dodge, one value per patron.
    /// </summary>
    public float reactionToTavrik = 1f;
    public float reactionToTobek = 1f;
    public float reactionToBrennoc = 2f;
    public bool allLoaded;
    public bool haveWon;

    static VelmoranBarWalkingController()
    {
        // The nameof strings are the lookup keys, so renaming a method also changes the name a
        // caller must use.
        MethodRegistry.Register<VelmoranBarWalkingController>(nameof(TavrikWalked), static c => c.TavrikWalked());
        MethodRegistry.Register<VelmoranBarWalkingController>(nameof(TobekWalked), static c => c.TobekWalked());
        MethodRegistry.Register<VelmoranBarWalkingController>(nameof(BrennocWalked), static c => c.BrennocWalked());
        MethodRegistry.Register<VelmoranBarWalkingController>(nameof(HandleOnWin), static c => c.HandleOnWin());
    }

    protected override void OnCreate()
    {
        if (tavrikLoader != null) tavrikLoader.OnLoadedActor += HandleOnTavrikLoaded;
        if (tobekLoader != null) tobekLoader.OnLoadedActor += HandleOnTobekLoaded;
        if (brennocLoader != null) brennocLoader.OnLoadedActor += HandleOnBrennocLoaded;
        if (kj7Loader != null) kj7Loader.OnLoadedActor += HandleOnKJ7Loaded;
    }

    protected override void OnDestroy()
    {
        if (tavrikLoader != null) tavrikLoader.OnLoadedActor -= HandleOnTavrikLoaded;
        if (tobekLoader != null) tobekLoader.OnLoadedActor -= HandleOnTobekLoaded;
        if (brennocLoader != null) brennocLoader.OnLoadedActor -= HandleOnBrennocLoaded;
        if (kj7Loader != null) kj7Loader.OnLoadedActor -= HandleOnKJ7Loaded;
        // Ends a pending wait, so it can't trigger animators after this component is gone.
        StopAllRoutines();
    }

    private void HandleOnTavrikLoaded(SceneObject actor) { tavrikController = actor.Get<AbstractIdleActorController>(); CheckAllLoaded(); }
    private void HandleOnTobekLoaded(SceneObject actor) { tobekController = actor.Get<AbstractIdleActorController>(); CheckAllLoaded(); }
    private void HandleOnBrennocLoaded(SceneObject actor) { brennocController = actor.Get<AbstractIdleActorController>(); CheckAllLoaded(); }
    private void HandleOnKJ7Loaded(SceneObject actor) { kj7Controller = actor.GetInChildren<AbstractIdleActorController>(true); CheckAllLoaded(); }

    private void CheckAllLoaded()
    {
        // Actors may load in any order, so every handler ends here; the flag lets the first walk
        // start once, as a second start would run two rounds side by side.
        if (allLoaded) return;
        if (tavrikLoader is not { Loaded: true } || tobekLoader is not { Loaded: true } || brennocLoader is not { Loaded: true } || kj7Loader is not { Loaded: true }) return;
        allLoaded = true;
        StartRoutine(WaitAndWalk(tavrikController, reactionToTavrik));
    }

    public void HandleOnWin() => haveWon = true;

    public void TavrikWalked() => StartRoutine(WaitAndWalk(tobekController, reactionToTobek));
    public void TobekWalked() => StartRoutine(WaitAndWalk(brennocController, reactionToBrennoc));
    public void BrennocWalked() => StartRoutine(WaitAndWalk(tavrikController, reactionToTavrik));

    /// <summary>A patron walks after a random wait; the robot dodges away from it <paramref name="reactionDelay"/> seconds later.</summary>
    public IEnumerator WaitAndWalk(AbstractIdleActorController? actor, float reactionDelay)
    {
        yield return Wait.Seconds(SharedRandom.Range(randomWaitTimeRange.X, randomWaitTimeRange.Y));
        // Checked after the wait, so a win during it cancels this walk; a win during the reaction
        // delay below still lets the dodge play.
        if (haveWon) yield break;
        actor?.myAnimator?.SetTrigger(WALK_TRIGGER);
        yield return Wait.Seconds(reactionDelay);
        // The patron may have been destroyed during the delay, and its position is read next.
        if (actor == null || !actor.IsAlive() || kj7Loader == null) yield break;
        // Robot at X 1 and patron at X 3 gives DodgeLeft; equal X gives DodgeRight. The robot's
        // side is read from its loader's transform.
        var dodge = kj7Loader.Transform.Position.X < actor.Transform.Position.X ? DODGE_LEFT_TRIGGER : DODGE_RIGHT_TRIGGER;
        kj7Controller?.myAnimator?.SetTrigger(dodge);
    }
}
