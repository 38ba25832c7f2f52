namespace Quor.Engine.Animation;

/// <summary>
/// An animation as data: a length, looping or not, tracks that set values along it and events at normalised
/// times. A clip with no tracks (no art) still runs for its length and fires its events, so flows that wait on it
/// never hang. Lengths below one 60th of a second are read as that.
/// </summary>
public sealed class AnimationClip
{
    public const float MinimumLength = 1f / 60f;
    private readonly List<ClipTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(MinimumLength, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    /// <summary>Sorted by normalised time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(ClipTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string method, object? argument = null)
    {
        var e = new AnimationEvent(normalizedTime, method, argument);
        var i = events.Count;
        while (i > 0 && events[i - 1].NormalizedTime > normalizedTime) i--;
        events.Insert(i, e);
        return this;
    }

    /// <summary>An event at a time in seconds.</summary>
    public AnimationClip AddEventAtSeconds(float seconds, string method, object? argument = null) => AddEvent(seconds / Length, method, argument);

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
