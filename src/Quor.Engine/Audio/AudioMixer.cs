using Quor.Engine.Loop;

namespace Quor.Engine.Audio;

/// <summary>
/// A mixer: a tree of groups under <see cref="Master"/>, exposed parameters (names bound to a group's volume
/// in decibels) and snapshots of group volumes.
///
/// Snapshots drive every group volume. A transition moves each volume in a straight line (in decibels) from
/// where it stands to the target snapshot's value over the given seconds of real time, unaffected by the
/// game's time scale; a later transition starts from wherever the volumes stand. <see cref="CurrentSnapshot"/>
/// names the snapshot last transitioned to, from the moment the transition is asked for.
///
/// A parameter set through <see cref="SetFloat"/> is held at that value, and snapshots no longer move it, until
/// <see cref="ClearFloat"/> hands it back (so a muted channel stays muted through snapshot changes).
///
/// The world's audio system advances transitions once per frame; without a world, call <see cref="Advance"/>.
/// </summary>
public sealed class AudioMixer
{
    public const float MinimumDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> heldParameters = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioMixerGroup, float> transitionFrom = new();
    private AudioMixerSnapshot? transitionTarget;
    private float transitionDuration, transitionElapsed;

    public AudioMixer(string name, string defaultSnapshotName = "Snapshot")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
        CurrentSnapshot = new AudioMixerSnapshot(this, defaultSnapshotName);
        snapshots.Add(CurrentSnapshot);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public IReadOnlyCollection<string> ExposedParameters => parameters.Keys;

    /// <summary>The snapshot last transitioned to (the first snapshot until then).</summary>
    public AudioMixerSnapshot CurrentSnapshot { get; private set; }
    public bool IsTransitioning => transitionTarget != null;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"group '{parent.Path}' belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group with that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Groups whose path ends with the given path ("Music" or "Master/Music").</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (g.Path == subPath || g.Path.EndsWith("/" + subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"group '{group.Path}' belongs to another mixer", nameof(group));
        if (!parameters.TryAdd(parameter, group)) throw new ArgumentException($"parameter '{parameter}' is already exposed", nameof(parameter));
    }

    /// <summary>Holds an exposed parameter at a value (decibels, clamped to -80..20); false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.TryGetValue(parameter, out var group)) return false;
        value = ClampDecibels(value);
        heldParameters[parameter] = value;
        group.volumeDb = value;
        return true;
    }

    /// <summary>The parameter's value now; false (and 0) when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (!parameters.TryGetValue(parameter, out var group))
        {
            value = 0f;
            return false;
        }
        value = group.volumeDb;
        return true;
    }

    /// <summary>Hands a held parameter back to the snapshots; false when no parameter has that name.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        heldParameters.Remove(parameter);
        if (!IsTransitioning) ApplySettled();
        return true;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        if (FindSnapshot(name) != null) throw new ArgumentException($"mixer '{Name}' already has a snapshot '{name}'", nameof(name));
        var s = new AudioMixerSnapshot(this, name);
        foreach (var (g, v) in snapshots[0].volumes) s.volumes[g] = v;
        snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Starts moving to a snapshot over <paramref name="seconds"/> of real time (at once for 0 or less).</summary>
    public void TransitionToSnapshot(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this) throw new ArgumentException($"snapshot '{snapshot.Name}' belongs to another mixer", nameof(snapshot));
        CurrentSnapshot = snapshot;
        if (!(seconds > 0f))
        {
            transitionTarget = null;
            ApplySettled();
            return;
        }
        transitionFrom.Clear();
        foreach (var g in groups) transitionFrom[g] = g.volumeDb;
        transitionTarget = snapshot;
        transitionDuration = seconds;
        transitionElapsed = 0f;
        if (World.HasCurrent) AudioSystem.Of(World.Current).Track(this);
    }

    /// <summary>Advances a running transition by seconds of real time.</summary>
    public void Advance(float seconds)
    {
        if (transitionTarget == null) return;
        transitionElapsed += Math.Max(0f, seconds);
        var t = Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f);
        foreach (var g in groups)
        {
            if (IsHeld(g)) continue;
            var from = transitionFrom.GetValueOrDefault(g, g.volumeDb);
            g.volumeDb = from + (transitionTarget.GetVolume(g) - from) * t;
        }
        if (t >= 1f) transitionTarget = null;
    }

    internal bool IsCurrentAndSettled(AudioMixerSnapshot s) => s == CurrentSnapshot && transitionTarget == null;

    internal void ApplySettled()
    {
        foreach (var g in groups)
            if (!IsHeld(g)) g.volumeDb = CurrentSnapshot.GetVolume(g);
    }

    private bool IsHeld(AudioMixerGroup g)
    {
        if (heldParameters.Count == 0) return false;
        foreach (var (name, group) in parameters)
            if (group == g && heldParameters.ContainsKey(name)) return true;
        return false;
    }

    public static float ClampDecibels(float db) => float.IsNaN(db) ? MinimumDecibels : Math.Clamp(db, MinimumDecibels, MaximumDecibels);

    /// <summary>Linear gain of a volume in decibels; -80 dB and below is 0.</summary>
    public static float DecibelsToGain(float db) => db <= MinimumDecibels ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels of a linear gain; 0 and below is -80 dB.</summary>
    public static float GainToDecibels(float gain) => gain <= 0.0001f ? MinimumDecibels : ClampDecibels(20f * MathF.Log10(gain));

    public override string ToString() => Name;
}
