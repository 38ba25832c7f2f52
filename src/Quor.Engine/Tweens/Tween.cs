using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

/// <summary>
/// A value changing over time: a <see cref="Tweener"/> or a <see cref="Sequence"/> of them. Lifecycle: made playing,
/// its clock starts at the first tween pass after it was made (that pass applies its start); after its delay it
/// captures its start value and raises OnStart; every pass it applies its value and raises OnUpdate; at its end it
/// raises OnComplete and, unless auto-kill is off, dies. A dead tween (killed, completed, or its target destroyed,
/// which kills it silently) is recycled at the end of the next pass: keep a <see cref="TweenHandle"/>, not the tween,
/// across frames. Tweens advance in the world's animate phase, in scaled time unless set to unscaled time.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? system;
    internal int version;
    internal EngineObject? target;
    internal object? id;
    internal float duration, delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Curve? curve;
    internal bool unscaled, autoKill = true;
    internal Action? onStart, onUpdate, onComplete, onKill;
    /// <summary>A completion callback with its argument, kept instead of a closure over it.</summary>
    internal Action<object>? onCompleteWith;
    internal object? onCompleteArg;
    internal float position;
    internal float lastPos = -1f;
    internal bool playing, started, startRaised, complete, killed, ticked;
    /// <summary>In its system's pool, waiting to be handed out again.</summary>
    internal bool pooled;
    internal int completedLoops;
    internal Sequence? parent;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;
    public float Elapsed => position;
    public int CompletedLoops => completedLoops;
    public EngineObject? Target => target;
    public object? Id => id;
    public bool IsActive => !killed && system != null;
    public bool IsPlaying => IsActive && playing && !complete;
    public bool IsComplete => IsActive && complete;
    public bool IsInSequence => parent != null;

    // ---- Control ----

    public void Pause() { if (IsActive && parent == null) playing = false; }
    public void Play() { if (IsActive && parent == null && !complete) playing = true; }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and raises OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (parent != null)
        {
            EngineLog.Warning("A tween inside a sequence is killed with its sequence");
            return;
        }
        if (complete && !this.complete) CompleteNow();
        Die(raise: true);
    }

    /// <summary>Jumps to the end (an endless tween to the end of its current loop) and raises OnComplete.</summary>
    public void Complete()
    {
        if (!IsActive || parent != null || complete) return;
        CompleteNow();
        if (autoKill) Die(raise: true);
    }

    /// <summary>Puts the start value back and pauses; with <paramref name="includeDelay"/> the delay runs again on the next play.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || parent != null) return;
        RewindValues();
        position = includeDelay ? 0f : delay;
        complete = false;
        playing = false;
        completedLoops = 0;
    }

    /// <summary>Plays again from the start; with <paramref name="fromCurrentValue"/> the start value is taken anew.</summary>
    public void Restart(bool includeDelay = true, bool fromCurrentValue = false)
    {
        if (!IsActive || parent != null) return;
        if (fromCurrentValue)
        {
            // The values stay where they are; the start is taken again when the delay has passed.
            position = includeDelay ? 0f : delay;
            complete = false;
            completedLoops = 0;
            started = false;
        }
        else Rewind(includeDelay);
        playing = true;
        ticked = false;
    }

    // ---- Running ----

    internal void Tick(float dt)
    {
        if (!ticked)
        {
            ticked = true;
            dt = 0f;
        }
        position += dt;
        Render(position);
        if (complete) playing = false;
        if (complete && autoKill && !killed) Die(raise: true);
    }

    internal bool TargetGone => target is not null && target.IsDestroyed;

    /// <summary>Shows the tween at <paramref name="pos"/> seconds since it started playing (delay included).</summary>
    internal void Render(float pos)
    {
        if (pos < delay)
        {
            if (started) ApplyLoop(0, 0f);
            complete = false;
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
            if (!startRaised)
            {
                startRaised = true;
                onStart?.Invoke();
            }
            if (killed) return;
        }
        var local = pos - delay;
        int loopIndex;
        float t;
        bool finished;
        if (duration <= 0f)
        {
            finished = loops >= 0;
            loopIndex = loops < 0 ? 0 : loops - 1;
            t = 0f;
        }
        else
        {
            finished = loops >= 0 && local >= duration * loops - 1e-6f;
            if (finished)
            {
                loopIndex = loops - 1;
                t = duration;
            }
            else
            {
                loopIndex = (int)MathF.Floor(local / duration);
                t = local - loopIndex * duration;
            }
        }
        completedLoops = finished ? loops : loopIndex;
        ApplyLoop(loopIndex, t);
        onUpdate?.Invoke();
        if (!finished) complete = false;
        else if (!complete)
        {
            complete = true;
            RaiseComplete();
        }
    }

    private void CompleteNow()
    {
        if (!started)
        {
            started = true;
            Begin();
            if (!startRaised)
            {
                startRaised = true;
                onStart?.Invoke();
            }
        }
        var last = loops < 0 ? completedLoops : loops - 1;
        ApplyLoop(last, duration);
        position = loops < 0 ? delay + duration * (last + 1) : FullDuration;
        completedLoops = last + 1;
        complete = true;
        playing = false;
        onUpdate?.Invoke();
        RaiseComplete();
    }

    private void RaiseComplete()
    {
        onComplete?.Invoke();
        onCompleteWith?.Invoke(onCompleteArg!);
    }

    internal void Die(bool raise)
    {
        if (killed) return;
        killed = true;
        playing = false;
        if (raise) onKill?.Invoke();
    }

    /// <summary>Captures start values (and a speed-based duration).</summary>
    internal abstract void Begin();

    /// <summary>Applies loop <paramref name="loopIndex"/> at <paramref name="t"/> seconds into it.</summary>
    internal abstract void ApplyLoop(int loopIndex, float t);

    /// <summary>Puts the start values back (nothing when the tween never started).</summary>
    internal abstract void RewindValues();

    /// <summary>For a sequence that needs the length before the tween has started.</summary>
    internal virtual void PrepareDuration() { }

    internal virtual void ResetForPool()
    {
        target = null;
        id = null;
        duration = delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Unset;
        curve = null;
        unscaled = false;
        autoKill = true;
        onStart = onUpdate = onComplete = onKill = null;
        onCompleteWith = null;
        onCompleteArg = null;
        position = 0f;
        lastPos = -1f;
        playing = started = startRaised = complete = killed = ticked = false;
        completedLoops = 0;
        parent = null;
    }
}
