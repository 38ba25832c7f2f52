/*
 * Ties one configurable side effect to the life of an animator state. The state callbacks compare
 * onEvent with the moment they stand for, and every path ends in DoAction, which picks a static
 * sender by action. Senders find their receiver by name or use the animator's own object. Entry
 * actions pass through DoDelayedAction, which queues a wait on HalvaneUtils; when it ends, the
 * cached delegate acts and queues the next repeat. OnStateEnter opens canDoAction and OnStateExit
 * closes it, which ends that chain. Timed actions keep their progress between updates in delay and
 * delayedEventCalled.
 */
using Quor.Engine.Animation;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Audio;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// One configured action of an animator state: a trigger or float on a named object, a named message, an animation
/// to play or a sound event, performed when the state is entered (after a delay, a number of times), when it is
/// left, at a point of its normalised time, or when the behaviour ends. Messages go to the receivers' registered
/// methods (<see cref="MethodRegistry"/>).
/// </summary>
public class DirectorAction : StateBehaviour
{
    public const string NO_ACTION = "No action defined for this animator";

    public enum OnEvent { OnEnterState = 0, OnExitState = 1, OnNormalizedTime = 2, OnDestroy = 3 }

    public enum DirectorActionType
    {
        None = 0,
        SendAnimatorParameter = 1,
        SendMessage = 2,
        Reserved = 3,
        AutoMessage = 4,
        ResetTrigger = 5,
        PlayAnim = 6,
        SendAnimatorFloat = 7,
        SendAudioEvent = 8,
        Send3DAudioEvent = 9,
        SendMessageWithSender = 10,
        SendMessageToParent = 11,
    }

    public OnEvent onEvent = OnEvent.OnEnterState;
    public DirectorActionType action = DirectorActionType.None;
    /// <summary>
    /// Looked up by name at each action. When empty, a 3D audio event plays on the animator's own
    /// object instead, while the other named actions do nothing.
    /// </summary>
    public string receiverName = "";
    /// <summary>
    /// Read according to action: a trigger, float parameter, message, animator state or audio event
    /// name.
    /// </summary>
    public string actionName = "";
    public EventOption actionOption = EventOption.PLAY;
    public float floatValue;
    /// <summary>
    /// Normalised time of the action, used only with OnNormalizedTime: 0.25 is a quarter of the way
    /// through. It changes at run time, since looping adds 1 per pass.
    /// </summary>
    public float delay;
    public bool loopable;
    /// <summary>
    /// Seconds before the first entry action and also between repeats, unlike delay.
    /// </summary>
    public float delayOnEnter;
    public int loopsOnEnter = 1;
    /// <summary>
    /// True once the timed action has run in the current pass, so later updates do not repeat it.
    /// </summary>
    public bool delayedEventCalled;
    public bool canDoAction = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        // Must come before the scheduling below, because DoDelayedAction returns at once while
        // this is false, as the last exit left it.
        canDoAction = true;
        if (onEvent == OnEvent.OnEnterState) DoDelayedAction(animator, delayOnEnter, loopsOnEnter);
        else if (onEvent == OnEvent.OnNormalizedTime)
            while (delay > 1f) delay -= 1f;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (onEvent != OnEvent.OnNormalizedTime) return;
        var t = state.NormalizedTime;
        // Normalised time keeps growing over the passes, so the threshold moves on instead of the
        // time being wrapped. With delay 0.25 the action runs at 0.25; once t is past 1 the delay
        // becomes 1.25, and the action runs again there.
        if (loopable && delayedEventCalled && t > 1f)
        {
            delay += 1f;
            delayedEventCalled = false;
        }
        if (!delayedEventCalled && t >= delay)
        {
            DoAction(animator);
            delayedEventCalled = true;
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (onEvent == OnEvent.OnExitState) DoAction(animator);
        // Lets the timed action run again on the next visit to the state.
        delayedEventCalled = false;
        canDoAction = false;
    }

    public override void OnBehaviourDestroy()
    {
        // No animator is at hand here, so only actions that find their receiver by name, or plain
        // audio events, have an effect. Those that need the animator log an error or do nothing.
        if (onEvent == OnEvent.OnDestroy) DoAction(null);
    }

    /// <summary>Entry actions that may wait at once without making steps in play: the steps are made with the first behaviour.</summary>
    public const int DELAYED_ENTRIES_AHEAD = 2;

    public DirectorAction() => WaitThen<HalvaneUtils, DelayedEntry>.Reserve(DELAYED_ENTRIES_AHEAD);

    /// <summary>Schedules the entry actions: <paramref name="loops"/> of them <paramref name="wait"/> seconds apart (-1: while the state lasts).</summary>
    public void DoDelayedAction(Animator? animator, float wait, int loops)
    {
        // Checked for every repeat, so a chain with loops -1 ends at the first repeat asked for
        // after the state is left.
        if (!canDoAction) return;
        var utils = HalvaneUtils.Instance;
        if (utils == null) return;
        utils.RunRoutine(WaitThen.Call(utils, new DelayedEntry(this, animator, wait, loops), doDelayedEntry).AfterSeconds(wait));
    }

    /// <summary>An entry action waiting on the utility object, with what the next ones need.</summary>
    private readonly record struct DelayedEntry(DirectorAction Behaviour, Animator? Animator, float Wait, int Loops);

    // Cached, so that scheduling an entry action makes no delegate.
    private static readonly Action<HalvaneUtils, DelayedEntry> doDelayedEntry = static (_, e) =>
    {
        e.Behaviour.DoAction(e.Animator);
        // Counts down only positive values. Loops 3 leaves 2, then 1, then 0, giving three
        // actions; -1 stays -1 and goes on; 0 acts once, like 1.
        var left = e.Loops > 0 ? e.Loops - 1 : e.Loops;
        if (left > 0 || left == -1) e.Behaviour.DoDelayedAction(e.Animator, e.Wait, left);
    };

    /// <summary>Performs the configured action once.</summary>
    public void DoAction(Animator? animator)
    {
        switch (action)
        {
            case DirectorActionType.SendAnimatorParameter: SendTrigger(receiverName, actionName); break;
            case DirectorActionType.SendMessage: SendMessageTo(receiverName, actionName); break;
            case DirectorActionType.AutoMessage: AutoMessage(animator, actionName); break;
            case DirectorActionType.ResetTrigger:
                if (animator == null) Debug.LogError(NO_ACTION);
                else if (!string.IsNullOrEmpty(actionName)) animator.ResetTrigger(actionName);
                break;
            case DirectorActionType.PlayAnim: PlayAnim(receiverName, actionName); break;
            case DirectorActionType.SendAnimatorFloat: SendFloat(receiverName, actionName, floatValue); break;
            case DirectorActionType.SendAudioEvent: SendAudioEvent(actionName, actionOption); break;
            case DirectorActionType.Send3DAudioEvent:
                if (!string.IsNullOrEmpty(receiverName)) Send3DAudioEvent(receiverName, actionName, actionOption);
                else Send3DAudioEvent(animator, actionName, actionOption);
                break;
            case DirectorActionType.SendMessageWithSender: SendMessageWithSenderTo(receiverName, actionName, animator); break;
            case DirectorActionType.SendMessageToParent: SendMessageToParent(animator, actionName); break;
            // None and Reserved end here too, so an action left unset logs an error each time it
            // is due.
            default: Debug.LogError(NO_ACTION); break;
        }
    }

    /// <summary>
    /// Null for an empty name, which the senders turn into doing nothing through their null checks.
    /// </summary>
    private static SceneObject? Receiver(string name) => string.IsNullOrEmpty(name) ? null : World.Current.FindByName(name);

    public static void SendTrigger(string receiver, string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        Receiver(receiver)?.GetInChildren<Animator>()?.SetTrigger(trigger);
    }

    public static void SendFloat(string receiver, string parameter, float value)
    {
        if (string.IsNullOrEmpty(parameter)) return;
        Receiver(receiver)?.GetInChildren<Animator>()?.SetFloat(parameter, value);
    }

    public static void PlayAnim(string receiver, string state)
    {
        if (string.IsNullOrEmpty(state)) return;
        // Asks the receiver itself for the animator, while SendTrigger and SendFloat also search
        // its children.
        Receiver(receiver)?.Get<Animator>()?.Play(state);
    }

    public static void SendMessageTo(string receiver, string message) => SendMessage(message, Receiver(receiver));

    public static void SendMessageWithSenderTo(string receiver, string message, Animator? sender) => SendMessageWithSender(message, Receiver(receiver), sender);

    public static void AutoMessage(Animator? animator, string message)
    {
        if (animator == null)
        {
            Debug.LogError(NO_ACTION);
            return;
        }
        SendMessage(message, animator.SceneObject);
    }

    public static void SendMessageToParent(Animator? animator, string message)
    {
        if (animator == null || string.IsNullOrEmpty(message)) return;
        animator.SceneObject.SendMessageUpwards(message);
    }

    public static void SendMessage(string message, SceneObject? receiver)
    {
        if (receiver == null || string.IsNullOrEmpty(message)) return;
        receiver.SendMessage(message);
    }

    public static void SendMessageWithSender(string message, SceneObject? receiver, object? argument)
    {
        if (receiver == null || string.IsNullOrEmpty(message)) return;
        receiver.SendMessage(message, argument);
    }

    public static void SendAudioEvent(string eventName, EventOption option) => AudioEventsBroadcaster.SendAudioEvent(eventName, option, null);

    /// <summary>On the receiver's audio source when it has one, else as a positional event on the receiver.</summary>
    public static void Send3DAudioEvent(string receiver, string eventName, EventOption option)
    {
        if (string.IsNullOrEmpty(eventName) || Receiver(receiver) is not { } target) return;
        // The option goes only with the positional event; the call that takes a source has no
        // place for it.
        if (target.Get<AudioSource>() is { } source) AudioEventsBroadcaster.Send3DAudioEvent(eventName, source);
        else AudioEventsBroadcaster.Send3DAudioEvent(eventName, target, option);
    }

    /// <summary>On the animator's own object.</summary>
    public static void Send3DAudioEvent(Animator? animator, string eventName, EventOption option)
    {
        if (animator == null)
        {
            Debug.LogError("DO ACTION FAILED " + eventName + "  to:");
            return;
        }
        if (string.IsNullOrEmpty(eventName)) return;
        AudioEventsBroadcaster.Send3DAudioEvent(eventName, animator.SceneObject, option);
    }
}
