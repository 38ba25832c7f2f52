using Quor.Engine.Animation;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout.Korvath;

/// <summary>Two actors patrolling in turns: the first starts once both have loaded, each patrol's message starts the other's, until the win.</summary>
public class ActorsPatrolingController : Component
{
    public const string PATROL_TRIGGER = "Patrol";

    public ActorLoader? actor1Loader;
    public ActorLoader? actor2Loader;
    public AbstractIdleActorController? actor1Controller;
    public AbstractIdleActorController? actor2Controller;
    public bool allLoaded;
    public bool haveWon;
    private bool subscribed;

    static ActorsPatrolingController() =>
        MethodRegistry.Register<ActorsPatrolingController>(nameof(StartOtherPatrol), static (c, a) => c.StartOtherPatrol(a as Animator));

    protected override void OnCreate()
    {
        if (actor1Loader != null) actor1Loader.OnLoadedActor += HandleOnActor1Loaded;
        if (actor2Loader != null) actor2Loader.OnLoadedActor += HandleOnActor2Loaded;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (actor1Loader != null) actor1Loader.OnLoadedActor -= HandleOnActor1Loaded;
        if (actor2Loader != null) actor2Loader.OnLoadedActor -= HandleOnActor2Loaded;
        if (subscribed) Match3Logic.OnWinGame -= HandleOnWinGame;
        subscribed = false;
    }

    private void HandleOnActor1Loaded(SceneObject actor) { actor1Controller = actor.GetInChildren<AbstractIdleActorController>(true); CheckAllLoaded(); }
    private void HandleOnActor2Loaded(SceneObject actor) { actor2Controller = actor.GetInChildren<AbstractIdleActorController>(true); CheckAllLoaded(); }

    private void CheckAllLoaded()
    {
        if (allLoaded || actor1Loader is not { Loaded: true } || actor2Loader is not { Loaded: true }) return;
        allLoaded = true;
        actor1Controller?.myAnimator?.SetTrigger(PATROL_TRIGGER);
    }

    private void HandleOnWinGame() => haveWon = true;

    /// <summary>One actor's patrol has ended (its animator sends itself): the other one patrols.</summary>
    public void StartOtherPatrol(Animator? _sender)
    {
        if (haveWon || _sender == null) return;
        var first = actor1Controller?.myAnimator;
        var second = actor2Controller?.myAnimator;
        if (ReferenceEquals(_sender, first)) second?.SetTrigger(PATROL_TRIGGER);
        else if (ReferenceEquals(_sender, second)) first?.SetTrigger(PATROL_TRIGGER);
    }
}

/// <summary>
/// The arrival at the third chapter: its animation follows the goal progress through the reactor on the same
/// object; leaving the win pop-up by the custom exit plays the exit, whose end leaves the level.
/// </summary>
public class KorvathArrivingController : Component
{
    public const string END_TRIGGER = "End";

    public Animator? myAnimator;
    private bool awake;
    private bool levelLoadedSubscribed;
    private bool winSubscribed;

    static KorvathArrivingController() =>
        MethodRegistry.Register<KorvathArrivingController>(nameof(ExitBrastovaAnimation), static c => c.ExitBrastovaAnimation());

    /// <summary>The start-up runs when the scene first becomes active: a level's scene switched off stays out of its level.</summary>
    protected override void OnEnable()
    {
        if (awake) return;
        awake = true;
        try
        {
            if (BoardEngineLinks.Logic is { isMatch3EngineInitialized: true }) Initialise();
            else
            {
                Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
                levelLoadedSubscribed = true;
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[KorvathArrivingController] failed while it was created: " + e.Message, e);
        }
    }

    private void HandleOnLevelLoaded()
    {
        if (levelLoadedSubscribed) Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        levelLoadedSubscribed = false;
        Initialise();
    }

    /// <summary>Marks the level for the custom exit (so the win pop-up leaves the way out to this scene) and starts following the goals.</summary>
    private void Initialise()
    {
        if (QuorGame.IsInstanceValid) QuorGame.Instance?.SetCustomExit();
        if (!winSubscribed) WinPanelWindowLogic.OnWinCustom += HandleOnWinCustom;
        winSubscribed = true;
        Get<KorvathArrivingWinPercentageReactor>()?.InitComponent();
    }

    public void HandleOnWinCustom() => myAnimator?.SetTrigger(END_TRIGGER);

    /// <summary>The end of the exit animation: leaves the level for the running event's scene or the hub.</summary>
    public void ExitBrastovaAnimation() => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();

    protected override void OnDestroy()
    {
        if (levelLoadedSubscribed) Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        levelLoadedSubscribed = false;
        if (winSubscribed) WinPanelWindowLogic.OnWinCustom -= HandleOnWinCustom;
        winSubscribed = false;
    }
}
