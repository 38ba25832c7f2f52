using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Menu.Loading;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The base of every idle actor beside the board: it starts once the board engine is ready (at once when it
/// already is, else on the level's loaded event), plays its win trigger when the level is won and its
/// loading-screen trigger when the loading screen has gone, and lends its animator to the layout's controllers.
/// </summary>
public abstract class AbstractIdleActorController : Component
{
    public string onWinTrigger = "Win";
    public string onEndedLoadingScreenTrigger = "";
    public Animator? myAnimator;
    public ParticleSystem? myParticle;
    private bool levelLoadedSubscribed;
    private bool winSubscribed;
    private bool loadingScreenSubscribed;

    /// <summary>Whether the actor has started for the level.</summary>
    public bool Started { get; private set; }

    /// <summary>The editor reset: the animator of the actor's own object.</summary>
    public virtual void Reset() => myAnimator = Get<Animator>();

    protected override void OnCreate()
    {
        myAnimator ??= Get<Animator>();
        try
        {
            if (BoardEngineLinks.Logic is { isMatch3EngineInitialized: true }) InitComponent();
            else
            {
                Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
                levelLoadedSubscribed = true;
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[" + GetType().Name + "] failed while it was created: " + e.Message, e);
        }
        SubscribeToLoadingScreenAction();
    }

    public virtual void Configure(List<string> configuration) { }

    protected override void OnDestroy()
    {
        if (levelLoadedSubscribed) Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        levelLoadedSubscribed = false;
        Unsubscribe();
    }

    /// <summary>The actor's start for the level; every override calls <see cref="Subscribe"/>.</summary>
    public virtual void InitComponent()
    {
        Started = true;
        Subscribe();
    }

    /// <summary>The reaction to the win: the win trigger, once.</summary>
    public virtual void Handle_OnWinGame()
    {
        if (winSubscribed) Match3Logic.OnWinGame -= Handle_OnWinGame;
        winSubscribed = false;
        if (!string.IsNullOrEmpty(onWinTrigger) && myAnimator != null) myAnimator.SetTrigger(onWinTrigger);
    }

    /// <summary>Entry for animation events that pass an integer.</summary>
    public virtual void LaunchTriggerEvent(int trigger) { }

    public static bool CheckConfigurationValid(List<string>? configuration) => configuration is { Count: > 0 };

    protected void Subscribe()
    {
        if (winSubscribed) return;
        Match3Logic.OnWinGame += Handle_OnWinGame;
        winSubscribed = true;
    }

    protected void Unsubscribe()
    {
        if (winSubscribed) Match3Logic.OnWinGame -= Handle_OnWinGame;
        winSubscribed = false;
        if (loadingScreenSubscribed) LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        loadingScreenSubscribed = false;
    }

    protected void SubscribeToLoadingScreenAction()
    {
        if (string.IsNullOrEmpty(onEndedLoadingScreenTrigger)) return;
        if (!LoadingScreen.isInstanced())
        {
            HandleOnEndedLoadingScreen();
            return;
        }
        LoadingScreen.OnEndedLoadingScreen += HandleOnEndedLoadingScreen;
        loadingScreenSubscribed = true;
    }

    private void HandleOnLevelLoaded()
    {
        if (levelLoadedSubscribed) Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        levelLoadedSubscribed = false;
        InitComponent();
    }

    private void HandleOnEndedLoadingScreen()
    {
        if (loadingScreenSubscribed) LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        loadingScreenSubscribed = false;
        myAnimator?.SetTrigger(onEndedLoadingScreenTrigger);
    }

    public void PlayParticle() => myParticle?.Play(true);

    public void StopParticle() => myParticle?.Stop(true);
}

/// <summary>An actor standing in the board's area: when the board expands it stops reacting and plays its expansion.</summary>
public class InBoardActorController : AbstractIdleActorController
{
    public string onExpand = "Expand";
    private bool expandSubscribed;

    public override void InitComponent()
    {
        base.InitComponent();
        if (expandSubscribed) return;
        BoardExtenderController.OnPreAwakeAllExpandableBoardPieces += HandleOnPreAwakeAllExpandableBoardPieces;
        expandSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (expandSubscribed) BoardExtenderController.OnPreAwakeAllExpandableBoardPieces -= HandleOnPreAwakeAllExpandableBoardPieces;
        expandSubscribed = false;
    }

    public virtual void HandleOnPreAwakeAllExpandableBoardPieces(List<ExpandableBoardPiece> pieces)
    {
        Unsubscribe();
        myAnimator?.SetTrigger(onExpand);
    }
}

/// <summary>An actor that reacts once to each objective percentage it is given, checking every half second.</summary>
public class WinPercentageActorController : AbstractIdleActorController
{
    public const float CHECK_SECONDS = 0.5f;

    public List<ReactionToPercentage> reactions = new();
    public SecondsWait? waitSeconds;
    private Routine? evaluation;

    public override void InitComponent()
    {
        base.InitComponent();
        waitSeconds = Wait.Seconds(CHECK_SECONDS);
        if (evaluation == null) evaluation = StartRoutine(EvaluateReaction());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    /// <summary>The level's objective progress, 0 to 1 (0 without goals).</summary>
    public static float CurrentProgress() => BoardEngineLinks.Manager?.WinConditions?.CalculateObjectiveProgress() ?? 0f;

    /// <summary>Fires every reaction not yet fired whose percentage the level's progress reaches, in list order.</summary>
    public void EvaluateReactions() => EvaluateReactions(CurrentProgress());

    /// <summary>Fires every reaction not yet fired whose percentage the given progress reaches, in list order.</summary>
    public void EvaluateReactions(float progress)
    {
        for (var i = 0; i < reactions.Count; i++)
        {
            var reaction = reactions[i];
            if (reaction.IsConsumed || !reaction.IsReachedAt(progress)) continue;
            reaction.React(null);
            CustomReaction(reaction);
        }
    }

    private IEnumerator EvaluateReaction()
    {
        while (true)
        {
            EvaluateReactions();
            yield return waitSeconds;
        }
    }

    public virtual void CustomReaction(ReactionToPercentage reaction)
    {
        if (!string.IsNullOrEmpty(reaction.animationTrigger)) myAnimator?.SetTrigger(reaction.animationTrigger);
    }

    /// <summary>One reaction: an animator trigger fired once the objective progress reaches a fraction.</summary>
    [Serializable]
    public sealed class ReactionToPercentage
    {
        public float normalizedPercentage;
        public string animationTrigger = "";
        public bool consumed;

        public ReactionToPercentage() { }

        public ReactionToPercentage(float normalizedPercentage, string animationTrigger)
        {
            this.normalizedPercentage = normalizedPercentage;
            this.animationTrigger = animationTrigger;
        }

        public bool IsConsumed => consumed;

        public bool PercentageIsReached => IsReachedAt(CurrentProgress());

        public bool IsReachedAt(float progress) => normalizedPercentage <= progress;

        public void React(Action? action)
        {
            consumed = true;
            action?.Invoke();
        }
    }
}
