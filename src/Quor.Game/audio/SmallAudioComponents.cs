using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Routines;
using Quor.Engine.UI;

namespace QuorCasual.Audio;

/// <summary>Plays one named event when its object is created (with <see cref="playOnCreate"/>) or when something calls <see cref="PlaySound"/>.</summary>
public sealed class SendAudioEvent : Component
{
    public string audioEventName = "";
    public bool playOnCreate;
    public bool sendAs3DEvent;
    public SceneObject? cachedGO;

    protected override void OnCreate()
    {
        cachedGO = SceneObject;
        if (playOnCreate) PlaySound();
    }

    public void PlaySound()
    {
        if (string.IsNullOrEmpty(audioEventName)) return;
        if (sendAs3DEvent) AudioEventsBroadcaster.Send3DAudioEvent(audioEventName, cachedGO, EventOption.PLAY);
        else AudioEventsBroadcaster.SendAudioEvent(audioEventName, EventOption.PLAY, null);
    }
}

/// <summary>Plays a click event on each press of its button; optionally the button stops reacting after the first.</summary>
public sealed class ButtonClickSound : Component
{
    public Button? button;
    public string soundEvent = "UI_Button_click";
    public bool markAsNotInteractableAfterFirstClick;
    // Made with the component, so that a button first shown in play (in a pop-up) makes no delegate.
    private Action? play;

    protected override void OnCreate() => play = PlayClickSound;

    protected override void OnStart()
    {
        button ??= Get<Button>();
        button?.OnClick.AddListener(play ??= PlayClickSound);
    }

    protected override void OnDestroy()
    {
        if (button.IsAlive() && play != null) button.OnClick.RemoveListener(play);
    }

    public void PlayClickSound()
    {
        AudioEventsBroadcaster.SendAudioEvent(soundEvent, EventOption.PLAY, null);
        if (markAsNotInteractableAfterFirstClick && button != null) button.Interactable = false;
    }
}

/// <summary>
/// Spaces out repeated requests for one clip: each request waits <see cref="minDelay"/> per pending request, and a
/// request is accepted (moves <see cref="timeLatestPlay"/>) only when more than <see cref="maxDelay"/> has passed
/// since the last accepted one. The queue only keeps the time; it plays nothing itself.
/// </summary>
public sealed class PlayQueue : Component
{
    public AudioClip? clip;
    public List<float> queries = new();
    public float minDelay, maxDelay;
    public float timeLatestPlay;

    public AudioClip? Clip => clip;

    /// <summary>Hands one request to the clip's live queue among <paramref name="queues"/>, first adding one to <paramref name="owner"/>'s object when there is none.</summary>
    public static void Request(List<PlayQueue> queues, Component owner, AudioClip newClip, float newMinDelay, float newMaxDelay)
    {
        var queue = queues.Find(q => q.IsAlive() && q.Clip == newClip);
        if (queue == null)
        {
            queue = owner.Add<PlayQueue>();
            queue.InitializePlayQueue(newClip, newMinDelay, newMaxDelay);
            queues.Add(queue);
        }
        queue.PlayQueued();
    }

    public void InitializePlayQueue(AudioClip newClip, float newMinDelay, float newMaxDelay)
    {
        clip = newClip;
        minDelay = newMinDelay;
        maxDelay = newMaxDelay;
        timeLatestPlay = 0f;
        queries = new List<float>();
    }

    public void PlayQueued()
    {
        queries.Add(World.Current.Clock.SinceSceneLoad);
        StartRoutine(QueueRoutine(0, accept: true));
    }

    public void PlayDelayed(int index) => StartRoutine(QueueRoutine(index, accept: false));

    private IEnumerator QueueRoutine(int index, bool accept)
    {
        yield return Wait.Seconds(minDelay * queries.Count);
        if (queries.Count == 0) yield break;
        var now = World.Current.Clock.SinceSceneLoad;
        if (accept && now > timeLatestPlay + maxDelay) timeLatestPlay = now;
        queries.RemoveAt(0);
        if (queries.Count > 0) StartRoutine(QueueRoutine(0, accept));
    }

    protected override void OnDestroy() => StopAllRoutines();
}

/// <summary>Holds a music clip; plays nothing.</summary>
public sealed class BasicMusicSound : Component
{
    public AudioClip? musicClip;
}
