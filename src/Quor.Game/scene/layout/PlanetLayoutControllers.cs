using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.Audio;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// Two flocks of birds that peck in turns: after a random pause (half of <see cref="delayBetweenAnims"/> to all of
/// it) one flock enters, the upper one first; each flock's end message starts the next pause.
/// </summary>
public class PeckersKJ7Controller : Component
{
    public const string ENTER_TRIGGER = "Enter";

    public ActorLoader? downPeckersLoader;
    public ActorLoader? upPeckersLoader;
    public Animator? downPeckers;
    public Animator? upPeckers;
    public float delayBetweenAnims = 4f;
    public string moveAudioEvent = "OrvessaLayout_KJ7_Moving";
    public bool upPeckersEntered;
    public Action<SceneObject>? loadDownPecker;
    public Action<SceneObject>? loadUpPecker;

    static PeckersKJ7Controller() => MethodRegistry.Register<PeckersKJ7Controller>(nameof(EndedPeckers), static c => c.EndedPeckers());

    protected override void OnCreate()
    {
        loadDownPecker = actor => downPeckers = actor.GetInChildren<Animator>(true);
        loadUpPecker = actor => upPeckers = actor.GetInChildren<Animator>(true);
        if (downPeckersLoader != null) downPeckersLoader.OnLoadedActor += loadDownPecker;
        if (upPeckersLoader != null) upPeckersLoader.OnLoadedActor += loadUpPecker;
    }

    protected override void OnStart() => StartRoutine(WaitAndPeck());

    protected override void OnDestroy()
    {
        if (downPeckersLoader != null && loadDownPecker != null) downPeckersLoader.OnLoadedActor -= loadDownPecker;
        if (upPeckersLoader != null && loadUpPecker != null) upPeckersLoader.OnLoadedActor -= loadUpPecker;
        AudioEventsBroadcaster.SendAudioEvent(moveAudioEvent, EventOption.STOP, null);
        StopAllRoutines();
    }

    /// <summary>A flock has finished pecking: the other one follows after a pause.</summary>
    public void EndedPeckers() => StartRoutine(WaitAndPeck());

    private IEnumerator WaitAndPeck()
    {
        yield return Wait.Seconds(SharedRandom.Range(delayBetweenAnims / 2f, delayBetweenAnims));
        (upPeckersEntered ? downPeckers : upPeckers)?.SetTrigger(ENTER_TRIGGER);
        upPeckersEntered = !upPeckersEntered;
    }
}

/// <summary>
/// Turning on the ship with two buttons: the first stage's button switches the lights on once its button has
/// loaded, the second stage's makes Sovri celebrate once the second has; a button pressed too early only sounds
/// its cancel. Each step happens once.
/// </summary>
public class TurnOnBrastavoController : Component
{
    public const string FIRST_STAGE_EVENT = "OnFirstStageCompleted";
    public const string SECOND_STAGE_EVENT = "OnSecondStageCompleted";
    public const string CANCEL_AUDIO_EVENT = "OrvessaLayout_BSTV_Button_Cancel";

    public Animator? sovriAnimator;
    public Animator? kj7Animator;
    public ActorLoader? sovriActorLoader;
    public ActorLoader? kj7ActorLoader;
    public bool firstButtonLoaded;
    public bool secondButtonLoaded;
    public bool lightsOn;
    public bool win;
    private bool subscribed;

    static TurnOnBrastavoController()
    {
        MethodRegistry.Register<TurnOnBrastavoController>(nameof(OnFirstButtonLoaded), static c => c.OnFirstButtonLoaded());
        MethodRegistry.Register<TurnOnBrastavoController>(nameof(OnSecondButtonLoaded), static c => c.OnSecondButtonLoaded());
    }

    protected override void OnCreate()
    {
        if (sovriActorLoader != null) sovriActorLoader.OnLoadedActor += HandleOnSovriLoaded;
        if (kj7ActorLoader != null) kj7ActorLoader.OnLoadedActor += HandleOnKJ7Loaded;
        ButtonBrastavoBehaviour.OnButtonBrastovaClicked += HandleOnButtonClicked;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (sovriActorLoader != null) sovriActorLoader.OnLoadedActor -= HandleOnSovriLoaded;
        if (kj7ActorLoader != null) kj7ActorLoader.OnLoadedActor -= HandleOnKJ7Loaded;
        if (subscribed) ButtonBrastavoBehaviour.OnButtonBrastovaClicked -= HandleOnButtonClicked;
        subscribed = false;
    }

    private void HandleOnSovriLoaded(SceneObject actor) => sovriAnimator = actor.GetInChildren<Animator>(true);
    private void HandleOnKJ7Loaded(SceneObject actor) => kj7Animator = actor.GetInChildren<Animator>(true);

    public void HandleOnButtonClicked(string clickedEvent)
    {
        switch (clickedEvent)
        {
            case FIRST_STAGE_EVENT:
                if (lightsOn) return;
                if (!firstButtonLoaded)
                {
                    AudioEventsBroadcaster.SendAudioEvent(CANCEL_AUDIO_EVENT, EventOption.PLAY, null);
                    return;
                }
                sovriAnimator?.SetTrigger("LightsOn");
                lightsOn = true;
                break;
            case SECOND_STAGE_EVENT:
                if (win) return;
                if (!secondButtonLoaded)
                {
                    AudioEventsBroadcaster.SendAudioEvent(CANCEL_AUDIO_EVENT, EventOption.PLAY, null);
                    return;
                }
                sovriAnimator?.SetTrigger("Win");
                win = true;
                break;
        }
    }

    public void OnFirstButtonLoaded()
    {
        firstButtonLoaded = true;
        kj7Animator?.SetTrigger("Action");
    }

    public void OnSecondButtonLoaded() => secondButtonLoaded = true;
}

/// <summary>A button of the ship: a click on it reports its event to whoever listens.</summary>
public class ButtonBrastavoBehaviour : Component, IPointerClickHandler
{
    public string clickedEvent = "";

    public static event Action<string>? OnButtonBrastovaClicked;

    public virtual void OnPointerClick(PointerEventData data)
    {
        Debug.Log("Button " + SceneObject.Name + " clicked");
        OnButtonBrastovaClicked?.Invoke(clickedEvent);
    }
}

/// <summary>A piece of the layout that a level controller of the board takes over: announced once, on its first frame.</summary>
public class AssetToBePickedUpByController : Component
{
    public static event Action<SceneObject>? OnSendAssetForController;

    protected override void OnStart() => OnSendAssetForController?.Invoke(SceneObject);
}
