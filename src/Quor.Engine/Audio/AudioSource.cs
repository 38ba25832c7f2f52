using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Audio;

/// <summary>
/// Plays clips on a scene object. The source keeps its own state (playing, paused, time), advanced by the
/// world's audio system with the frame's unscaled time times the pitch, so it behaves the same with or
/// without a sound device: a clip that does not loop stops playing once its length has passed; a looping one
/// wraps around; a paused one keeps its time. The device only renders what the source says.
///
/// A source plays only while it is enabled and its object is active: <see cref="Play"/> on an inactive
/// source logs a warning and does nothing; disabling or deactivating a playing source stops it; enabling
/// one with <see cref="PlayOnActivation"/> and a clip starts it. One-shots (<see cref="PlayOneShot"/>) are extra
/// voices that count towards <see cref="IsPlaying"/> but leave <see cref="Clip"/> and <see cref="Time"/> alone.
/// </summary>
public class AudioSource : Component
{
    internal sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Time;
        public bool Loop;
        public bool Paused;
        public float VolumeScale = 1f;
        public int Handle;
        public float SentVolume = -1f, SentPitch = -1f, SentPan = -2f;
        public bool SentLoop;

        /// <summary>Makes the record as a new voice of <paramref name="clip"/> is: at its start, playing, nothing sent yet.</summary>
        public Voice Reset(AudioClip clip, double time, bool loop, float volumeScale)
        {
            Clip = clip;
            Time = time;
            Loop = loop;
            Paused = false;
            VolumeScale = volumeScale;
            Handle = 0;
            SentVolume = -1f;
            SentPitch = -1f;
            SentPan = -2f;
            SentLoop = false;
            return this;
        }
    }

    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private double startTime;
    internal Voice? main;
    // Room for a few one-shots at once from the start, so a source's first one-shot in play grows no list.
    internal List<Voice> oneShots = new(OneShotRoom);
    private const int OneShotRoom = 4;
    internal int systemSlot = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Playback speed: 1 is normal, 0 holds the sound still; -3 to 3 are accepted, negatives count as 0.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }

    /// <summary>-1 (left) to 1 (right).</summary>
    public float StereoPan { get => pan; set => pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    public bool Loop
    {
        get => loopFlag;
        set
        {
            loopFlag = value;
            if (main != null) main.Loop = value;
        }
    }
    private bool loopFlag;

    public bool Mute { get; set; }

    /// <summary>Start playing whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnActivation { get; set; } = true;

    /// <summary>The mixer group the source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    // Positional settings: kept for the template data that copies them; sounds are not placed in space.
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get; set; } = 1f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while the clip or a one-shot is sounding (not paused, not finished).</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { Paused: false }) return true;
            foreach (var v in oneShots) if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>True while paused with something to resume.</summary>
    public bool IsPaused => main is { Paused: true } || (oneShots.Count > 0 && oneShots[0].Paused);

    /// <summary>Position in <see cref="Clip"/> in seconds. Setting it while stopped sets where the next play starts.</summary>
    public float Time
    {
        get => (float)(main?.Time ?? startTime);
        set
        {
            var length = (main?.Clip ?? Clip)?.LengthPrecise ?? 0.0;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0.0, length) : 0.0;
            if (main != null) main.Time = t;
            else startTime = t;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (or from <see cref="Time"/> set while stopped), replacing what it played.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (Clip == null) return;
        var system = AudioSystem.Of(World.Current);
        if (main != null) system.Release(main);
        main = system.NewVoice(Clip, Math.Min(startTime, Clip.LengthPrecise), Loop, 1f);
        startTime = 0;
        system.Start(this, main);
    }

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay()) return;
        var system = AudioSystem.Of(World.Current);
        var v = system.NewVoice(clip, 0.0, false, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        oneShots.Add(v);
        system.Start(this, v);
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        startTime = 0;
        if (main == null && oneShots.Count == 0) return;
        var system = AudioSystem.Of(World.Current);
        if (main != null) system.Release(main);
        main = null;
        foreach (var v in oneShots) system.Release(v);
        oneShots.Clear();
    }

    /// <summary>Holds the clip and one-shots where they are.</summary>
    public void Pause()
    {
        var device = AudioSystem.Of(World.Current).Device;
        if (main is { Paused: false })
        {
            main.Paused = true;
            device.PauseVoice(main.Handle);
        }
        foreach (var v in oneShots)
        {
            if (v.Paused) continue;
            v.Paused = true;
            device.PauseVoice(v.Handle);
        }
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!IsActiveAndEnabled) return;
        var device = AudioSystem.Of(World.Current).Device;
        if (main is { Paused: true })
        {
            main.Paused = false;
            device.ResumeVoice(main.Handle);
        }
        foreach (var v in oneShots)
        {
            if (!v.Paused) continue;
            v.Paused = false;
            device.ResumeVoice(v.Handle);
        }
    }

    /// <summary>The gain the device receives for a voice: volume, one-shot scale and the output group's chain.</summary>
    internal float GainOf(Voice v)
    {
        if (Mute) return 0f;
        var gain = volume * v.VolumeScale;
        return OutputGroup == null ? gain : gain * OutputGroup.EffectiveGain;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning("Can not play a disabled audio source", this);
        return false;
    }

    /// <summary>A copy of a live source starts with none of the original's voices.</summary>
    protected internal override void OnCreate()
    {
        main = null;
        oneShots = new List<Voice>(OneShotRoom);
        systemSlot = -1;
        startTime = 0;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(World.Current).Register(this);
        if (PlayOnActivation && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(World.Current).Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        AudioSystem.Of(World.Current).Unregister(this);
    }
}
