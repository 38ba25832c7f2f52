using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>A component of the middleware, known by its object's name.</summary>
public abstract class OrchelComponent : Component
{
    public bool overrideMixerGroup;
    /// <summary>The name of the mixer group the component asks for; bound to the game's group when its bank is created.</summary>
    public string groupName = "";
    public AudioMixerGroup? mixerGroup;

    public string ObjectName => SceneObject.Name;
    public virtual bool IsPlaying => false;
    public virtual float ElapsedTime => 0f;
}

/// <summary>One of the middleware's three channels; banks are loaded under it.</summary>
public sealed class OrchelChannel : OrchelComponent { }

/// <summary>The root of a loaded bank ("Audio_{channel}_{bank}"); its events are its object's direct children.</summary>
public sealed class OrchelBank : OrchelComponent
{
    public string bankName = "";
    public readonly List<OrchelEvent> events = new();

    public override bool IsPlaying => events.Exists(e => e.IsAlive() && e.IsPlaying);
}

/// <summary>
/// A sound event: one or more clips, one picked at random per play, played on the event's own audio source through
/// its mixer group. A looping event keeps one voice going; a one-shot event may overlap itself, but a second play in
/// the same frame is merged into the first, so a burst of identical requests sounds once. A stop of a looping event
/// fades it out over <see cref="FADE_OUT_SECONDS"/>; it counts as not playing from the stop on.
/// </summary>
public sealed class OrchelEvent : OrchelComponent
{
    public const float FADE_OUT_SECONDS = 0.35f;
    public const int FINISHED = 0;
    public const int COMPONENT_STOPPED = 4;

    /// <summary>The event's clips, each made on first need.</summary>
    public readonly List<Lazy<AudioClip>> clipSources = new();
    public bool loop;
    public float volume = 1f;
    public float pitchVariation;
    /// <summary>A switch event plays nothing itself: the middleware sounds its states (other events).</summary>
    public bool isSwitch;

    private AudioSource? source;
    private bool playing;
    private float fade = -1f;
    private int lastStartFrame = -1;
    private float startedAt;
    private List<(Action<int, string, object?, SceneObject> handler, SceneObject target)> handlers = new();
    /// <summary>The handlers being told, swapped with <see cref="handlers"/> so a handler may add new ones while they are told.</summary>
    private List<(Action<int, string, object?, SceneObject> handler, SceneObject target)> telling = new();

    public override bool IsPlaying => playing;

    public override float ElapsedTime => playing ? World.Current.Clock.Unscaled - startedAt : 0f;

    private AudioSource Source
    {
        get
        {
            if (source.IsAlive()) return source;
            source = Get<AudioSource>() ?? Add<AudioSource>();
            source.PlayOnActivation = false;
            return source;
        }
    }

    /// <summary>Gives an event that can sound its audio source now, so its first play in a level makes none.</summary>
    internal void PrepareSource()
    {
        if (!isSwitch && clipSources.Count > 0) _ = Source;
    }

    internal void AddHandler(Action<int, string, object?, SceneObject> handler, SceneObject target) => handlers.Add((handler, target));

    public void Play()
    {
        if (isSwitch || clipSources.Count == 0 || !IsActiveAndEnabled) return;
        var s = Source;
        s.OutputGroup = mixerGroup;
        if (loop)
        {
            if (playing && fade < 0f) return;
            fade = -1f;
            s.Volume = volume;
            s.Loop = true;
            s.Clip = clipSources[0].Value;
            s.Play();
        }
        else
        {
            var frame = World.Current.Clock.FrameCount;
            if (playing && frame == lastStartFrame) return;
            lastStartFrame = frame;
            s.Volume = volume;
            s.Pitch = pitchVariation > 0f ? 1f + SharedRandom.Range(-pitchVariation, pitchVariation) : 1f;
            s.PlayOneShot(clipSources[clipSources.Count == 1 ? 0 : SharedRandom.Range(0, clipSources.Count)].Value);
        }
        if (!playing) startedAt = World.Current.Clock.Unscaled;
        playing = true;
    }

    /// <summary>Ends the event: a loop fades out, a one-shot stops at once.</summary>
    public void Stop()
    {
        if (!playing) return;
        if (loop && source.IsAlive() && source.IsPlaying) fade = FADE_OUT_SECONDS;
        else source?.Stop();
        playing = false;
        Notify(COMPONENT_STOPPED);
    }

    internal void StopNow()
    {
        fade = -1f;
        if (source.IsAlive()) source.Stop();
        if (!playing) return;
        playing = false;
        Notify(COMPONENT_STOPPED);
    }

    protected override void OnUpdate()
    {
        if (fade >= 0f && source.IsAlive())
        {
            fade -= World.Current.Clock.UnscaledDelta;
            source.Volume = volume * Math.Max(0f, fade / FADE_OUT_SECONDS);
            if (fade <= 0f)
            {
                fade = -1f;
                source.Stop();
            }
        }
        if (playing && (!source.IsAlive() || !source.IsPlaying))
        {
            playing = false;
            Notify(FINISHED);
        }
    }

    private void Notify(int type)
    {
        if (handlers.Count == 0) return;
        // A handler told here may add one for the next end (or end the event again): those go to the emptied list.
        var told = handlers;
        handlers = telling.Count == 0 ? telling : new();
        telling = told;
        foreach (var (handler, target) in told) handler(type, ObjectName, null, target);
        told.Clear();
    }
}
