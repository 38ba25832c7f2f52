using Quor.Engine.Objects;

/// <summary>
/// The animation behaviour beside a board character's behaviour: it plays a scene before the behaviour acts (the
/// behaviour acts once <see cref="OnAnimationActionDone"/> is raised) and another after the action.
/// </summary>
public abstract class AbstractAnimationBehaviour : Component
{
    public AbstractBaseBehaviour? baseBehaviour;

    public bool isDoingAction { get; protected set; }

    public event Action<AbstractAnimationBehaviour>? OnAnimationActionDone;

    /// <summary>Plays the preparatory scene; <see cref="FinishAction"/> ends it.</summary>
    public abstract void DoAnimationAction();

    protected override void OnCreate()
    {
        baseBehaviour ??= Get<AbstractBaseBehaviour>();
        isDoingAction = false;
    }

    public virtual void InitComponent() { }

    public virtual void SetAnimatorTrigger(int triggerNumber) { }

    /// <summary>The preparatory scene is over: the behaviour acts.</summary>
    public virtual void FinishAction() => OnAnimationActionDone?.Invoke(this);

    /// <summary>The scene after the character's action.</summary>
    public virtual void DoActionAfterBehaviour() { }
}

/// <summary>The ends of a character's win and lose animations.</summary>
public abstract class AbstractAnimationEvents : Component
{
    public static event Action? OnWinAnimationEnded;
    public static event Action? OnLoseAnimationEnded;

    protected static void RaiseWinAnimationEnded() => OnWinAnimationEnded?.Invoke();

    protected static void RaiseLoseAnimationEnded() => OnLoseAnimationEnded?.Invoke();
}
