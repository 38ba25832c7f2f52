using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.UI;

/// <summary>
/// A trigger of a <see cref="TutorialTriggerController"/>: it watches one board event from <see cref="Prepare"/>,
/// reports once through <see cref="IsTimeToLaunch"/> that its moment has come, and, when the controller gives it its
/// turn, waits <see cref="delayTime"/>, instantiates its template and launches the lesson the template carries.
/// <see cref="Release"/> only unsubscribes and may be repeated.
/// </summary>
public abstract class AbstractTutorialTrigger : Component
{
    public ObjectTemplate? tutorial;
    public float delayTime;
    public AbstractTutorial? abstractTutorial;
    public bool triggerLaunched;
    public bool eventHandled;

    /// <summary>Set when the template held no lesson: the trigger then counts as finished, so later triggers still play.</summary>
    public bool failed;

    public abstract void Prepare();

    public abstract void Release();

    public abstract bool IsTimeToLaunch();

    /// <summary>True exactly once, the first time it is asked after the watched event was seen.</summary>
    protected bool ReportOnce(bool seen)
    {
        if (!seen || triggerLaunched) return false;
        triggerLaunched = true;
        return true;
    }

    public void LaunchTutorial() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        if (delayTime > 0f) yield return Wait.Seconds(delayTime);
        if (tutorial == null)
        {
            Debug.LogError("[" + GetType().Name + "] No tutorial template to launch");
            failed = true;
            yield break;
        }
        var made = World.Current.Instantiate(tutorial);
        abstractTutorial = made.GetInChildren<AbstractTutorial>(true);
        if (abstractTutorial == null)
        {
            Debug.LogError("[" + GetType().Name + "] The template " + tutorial.Name + " carries no scripted tutorial");
            failed = true;
            made.Destroy();
            yield break;
        }
        abstractTutorial.LaunchTutorial();
    }

    /// <summary>False while no lesson exists (during the delay); then the lesson's own answer.</summary>
    public bool IsFinished() => failed || (abstractTutorial.IsAlive() && abstractTutorial!.IsFinished());

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }
}

/// <summary>
/// The board controller that plays scripted lessons on board events: its triggers sit on its own object; every
/// frame the triggers whose time has come are queued in list order, and the first queued one is launched once the
/// lesson of the one before has finished. At most one lesson runs at a time.
/// </summary>
public sealed class TutorialTriggerController : AbstractBoardController
{
    public List<AbstractTutorialTrigger> tutorialTriggers = new();
    public readonly Queue<AbstractTutorialTrigger> tutorialRequestsQueue = new();
    public AbstractTutorialTrigger? currentTutorial;

    public override void InitComponent()
    {
        foreach (var t in tutorialTriggers)
            if (t.IsAlive()) t.Release();
        tutorialTriggers = SceneObject.GetAll<AbstractTutorialTrigger>();
        foreach (var t in tutorialTriggers) t.Prepare();
    }

    protected override void OnUpdate()
    {
        CheckTutorialTriggerToLaunch();
        ManageTutorialsLaunching();
    }

    public void CheckTutorialTriggerToLaunch()
    {
        foreach (var t in tutorialTriggers)
            if (t.IsAlive() && t.IsTimeToLaunch() && !tutorialRequestsQueue.Contains(t)) tutorialRequestsQueue.Enqueue(t);
    }

    public void ManageTutorialsLaunching()
    {
        if (currentTutorial.IsAlive())
        {
            if (!currentTutorial!.IsFinished()) return;
            currentTutorial.Release();
        }
        if (tutorialRequestsQueue.Count == 0) return;
        currentTutorial = tutorialRequestsQueue.Dequeue();
        currentTutorial.LaunchTutorial();
    }
}

/// <summary>Its time comes once a board starts to be played.</summary>
public sealed class OnInitBoardTutorialTrigger : AbstractTutorialTrigger
{
    public bool startedGame;
    private bool subscribed;

    public override void Prepare()
    {
        if (subscribed) return;
        Match3Logic.OnStartGame += HandleOnStartGame;
        subscribed = true;
    }

    public override void Release()
    {
        if (!subscribed) return;
        Match3Logic.OnStartGame -= HandleOnStartGame;
        subscribed = false;
    }

    public void HandleOnStartGame(int board)
    {
        Release();
        startedGame = true;
    }

    public override bool IsTimeToLaunch() => ReportOnce(startedGame);
}

/// <summary>Its time comes once the first matched group is about to be destroyed.</summary>
public sealed class OnFirtMatchTutorialTrigger : AbstractTutorialTrigger
{
    private bool subscribed;

    public override void Prepare()
    {
        if (subscribed) return;
        Match3Logic.OnDestroyMatch += HandleOnDestroyMatch;
        subscribed = true;
    }

    public override void Release()
    {
        if (!subscribed) return;
        Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch;
        subscribed = false;
    }

    public void HandleOnDestroyMatch(List<AbstractTile> tiles)
    {
        Release();
        eventHandled = true;
    }

    public override bool IsTimeToLaunch() => ReportOnce(eventHandled);
}

/// <summary>Its time comes once the first goal of a sequential collect condition is completed; other goals are ignored.</summary>
public sealed class OnWinCollectSequentialStepTrigger : AbstractTutorialTrigger
{
    public bool isFirst;
    private bool subscribed;

    public override void Prepare()
    {
        isFirst = true;
        if (subscribed) return;
        GoalFrame.SubscribeOnGoalCompleted(HandleOnGoalCompleted);
        subscribed = true;
    }

    public override void Release()
    {
        if (!subscribed) return;
        GoalFrame.UnsubscribeOnGoalCompleted(HandleOnGoalCompleted);
        subscribed = false;
    }

    public void HandleOnGoalCompleted(GoalFrame frame)
    {
        if (!isFirst || frame.winCondition is not WinCollectTilesSequential) return;
        eventHandled = true;
        isFirst = false;
    }

    public override bool IsTimeToLaunch() => ReportOnce(eventHandled);
}

/// <summary>
/// Its time comes after the first use of the robot power-up: a link-and-destroy effect that finished without being
/// cancelled. A cancelled one makes the next finish not count.
/// </summary>
public sealed class OnMekkanPowerUpUsed : AbstractTutorialTrigger
{
    public bool canceled;
    private bool subscribed;

    public override void Prepare()
    {
        if (subscribed) return;
        DestroyEffect.OnDestroyEffectFinished += HandleOnDestroyEffectFinished;
        DestroyEffect.OnDestroyEffectCanceled += HandleOnDestroyEffectCanceled;
        subscribed = true;
    }

    public override void Release()
    {
        if (!subscribed) return;
        DestroyEffect.OnDestroyEffectFinished -= HandleOnDestroyEffectFinished;
        DestroyEffect.OnDestroyEffectCanceled -= HandleOnDestroyEffectCanceled;
        subscribed = false;
    }

    public void HandleOnDestroyEffectCanceled(DestroyEffect effect)
    {
        if (effect is LinkAndDestroyEffect) canceled = true;
    }

    public void HandleOnDestroyEffectFinished(DestroyEffect effect)
    {
        if (effect is not LinkAndDestroyEffect) return;
        if (!canceled) eventHandled = true;
        canceled = false;
    }

    public override bool IsTimeToLaunch() => ReportOnce(eventHandled);
}
