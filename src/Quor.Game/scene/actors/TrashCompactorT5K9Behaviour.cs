using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The trash-compactor robot beside the board: its entrance holds the level's opening until the animation ends,
/// it hacks happily for every destroyed tile of its colour and is very happy when the level is won.
/// </summary>
public class TrashCompactorT5K9Behaviour : Component
{
    public const float IDLE_CHECK_SECONDS = 3.5f;
    public const string ENTER_TRIGGER = "Enter";
    public const string HAPPY_HACKING_TRIGGER = "Happy Hacking";
    public const string VERY_HAPPY_TRIGGER = "Very Happy";

    public Animator? myAnimator;
    public int myTileColor;
    public string[] t5k9Idle = Array.Empty<string>();
    public string[] t5k9Operating = Array.Empty<string>();
    public float secondsBetweenIdleSounds = 3f;
    public Quor.Engine.Audio.AudioSource? currentAudioSource;
    public float lastTimeIdleSound;
    private bool registered;
    private bool entering;
    private bool subscribed;

    static TrashCompactorT5K9Behaviour() =>
        MethodRegistry.Register<TrashCompactorT5K9Behaviour>(nameof(EndDoEnterT5K9), static c => c.EndDoEnterT5K9());

    public void Reset() => myAnimator = Get<Animator>();

    /// <summary>Whether the entrance holds the objective panel now.</summary>
    public bool Entering => entering;

    protected override void OnCreate()
    {
        myAnimator ??= Get<Animator>();
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.Logic is { } logic)
        {
            logic.AddActionBeforeObjectivePanel(DoEnterT5K9);
            registered = true;
        }
    }

    protected override void OnStart()
    {
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
        // Without a game flow to hold, the robot comes in at once.
        if (!registered) myAnimator?.SetTrigger(ENTER_TRIGGER);
        StartRoutine(IdleSounds());
    }

    public bool DoEnterT5K9()
    {
        entering = true;
        myAnimator?.SetTrigger(ENTER_TRIGGER);
        return false;
    }

    public void EndDoEnterT5K9()
    {
        if (!entering) return;
        entering = false;
        if (QuorGame.IsInstanceValid) QuorGame.Instance?.Logic?.FinishOneActionBeforeObjectivePanel();
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tile != null && tile.tileColor == myTileColor) myAnimator?.SetTrigger(HAPPY_HACKING_TRIGGER);
    }

    private void HandleOnWinGame() => myAnimator?.SetTrigger(VERY_HAPPY_TRIGGER);

    private IEnumerator IdleSounds()
    {
        var wait = Wait.Seconds(IDLE_CHECK_SECONDS);
        while (true)
        {
            yield return wait;
            var now = ActorClock.LevelTime;
            if ((currentAudioSource == null || !currentAudioSource.IsPlaying) && now - lastTimeIdleSound > secondsBetweenIdleSounds) lastTimeIdleSound = now;
        }
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (subscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            Match3Logic.OnWinGame -= HandleOnWinGame;
        }
        subscribed = false;
        // A robot gone before its entrance ended gives the opening back rather than hold the level for good.
        EndDoEnterT5K9();
    }
}
