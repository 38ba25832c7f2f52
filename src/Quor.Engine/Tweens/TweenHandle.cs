namespace Quor.Engine.Tweens;

/// <summary>
/// A reference to a tween that stays safe after the tween died and its object was reused: every query answers
/// as for a dead tween and every command does nothing. Keep these in fields; a tween converts to one.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int version;

    public TweenHandle(Tween? tween)
    {
        this.tween = tween;
        version = tween?.version ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween while it is alive, otherwise null.</summary>
    public Tween? Tween => tween != null && tween.version == version && tween.IsActive ? tween : null;

    public bool IsActive => Tween != null;
    public bool IsPlaying => Tween?.IsPlaying ?? false;
    public bool IsComplete => Tween?.IsComplete ?? false;
    public float Elapsed => Tween?.Elapsed ?? 0f;

    public void Kill(bool complete = false) => Tween?.Kill(complete);
    public void Complete() => Tween?.Complete();
    public void Rewind(bool includeDelay = true) => Tween?.Rewind(includeDelay);
    public void Restart(bool includeDelay = true, bool fromCurrentValue = false) => Tween?.Restart(includeDelay, fromCurrentValue);
    public void Pause() => Tween?.Pause();
    public void Play() => Tween?.Play();

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(tween, version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
