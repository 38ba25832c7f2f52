using Quor.Engine.Routines;

namespace TamblinGames.Core.Utils;

/// <summary>
/// A routine that waits, then makes one call, without allocating once warm: "wait until X, then do Y" in one line,
/// <c>RunRoutine(WaitThen.For(this, static o => o.IsStill, static o => o.Launch()))</c>. The condition and the call
/// take the owner (and an argument of the caller's), so static lambdas serve, which the compiler makes once. An action
/// can come first, in the step the routine starts with (<see cref="WaitThen{TOwner, TArg}.First(Action{TOwner})"/>:
/// "do A now, wait, then B"). The wait can start with some frames, some seconds of scaled time, a wait object of the
/// caller's (a kept wait of real-time seconds, a routine) or the end of the frame
/// (<see cref="WaitThen{TOwner, TArg}.AfterFrames"/>, <see cref="WaitThen{TOwner, TArg}.AfterSeconds"/>,
/// <see cref="WaitThen{TOwner, TArg}.After"/>, <see cref="WaitThen{TOwner, TArg}.AtEndOfFrame"/>); the condition, when
/// there is one, is asked after that, every frame until it holds. The steps are rented from the pool of
/// <see cref="PooledSteps{T, TOwner}"/> and given back when the routine ends or is stopped.
/// </summary>
public static class WaitThen
{
    /// <summary>Checks <paramref name="until"/> from this step on, every frame; once it holds, calls <paramref name="then"/>.</summary>
    public static WaitThen<TOwner, object?> For<TOwner>(TOwner owner, Func<TOwner, bool> until, Action<TOwner> then) where TOwner : class =>
        WaitThen<TOwner, object?>.Rent(owner, null, null, null, until, then);

    /// <summary>As <see cref="For{TOwner}"/>, with an argument handed to the condition and the call.</summary>
    public static WaitThen<TOwner, TArg> For<TOwner, TArg>(TOwner owner, TArg arg, Func<TOwner, TArg, bool> until, Action<TOwner, TArg> then) where TOwner : class =>
        WaitThen<TOwner, TArg>.Rent(owner, arg, until, then, null, null);

    /// <summary>Calls <paramref name="then"/> once the wait set on the steps is over (with no wait set, in this step).</summary>
    public static WaitThen<TOwner, object?> Call<TOwner>(TOwner owner, Action<TOwner> then) where TOwner : class =>
        WaitThen<TOwner, object?>.Rent(owner, null, null, null, null, then);

    /// <summary>As <see cref="Call{TOwner}"/>, with an argument handed to the call.</summary>
    public static WaitThen<TOwner, TArg> Call<TOwner, TArg>(TOwner owner, TArg arg, Action<TOwner, TArg> then) where TOwner : class =>
        WaitThen<TOwner, TArg>.Rent(owner, arg, null, then, null, null);
}

/// <summary>
/// The steps of <see cref="WaitThen"/>: an optional first action, an optional wait of frames, seconds, a wait object or
/// the end of the frame, an optional condition, one call.
/// </summary>
public sealed class WaitThen<TOwner, TArg> : PooledSteps<WaitThen<TOwner, TArg>, TOwner> where TOwner : class
{
    private TArg arg = default!;
    private Func<TOwner, TArg, bool>? until;
    private Action<TOwner, TArg>? then;
    private Func<TOwner, bool>? untilOwner;
    private Action<TOwner>? thenOwner;
    private Action<TOwner, TArg>? first;
    private Action<TOwner>? firstOwner;
    private object? waitOn;
    private int frames;
    private float seconds = -1f;
    private bool endOfFrame, waitBegun;

    internal static WaitThen<TOwner, TArg> Rent(TOwner owner, TArg arg, Func<TOwner, TArg, bool>? until, Action<TOwner, TArg>? then,
        Func<TOwner, bool>? untilOwner, Action<TOwner>? thenOwner)
    {
        var s = For(owner);
        s.arg = arg;
        s.until = until;
        s.then = then;
        s.untilOwner = untilOwner;
        s.thenOwner = thenOwner;
        return s;
    }

    /// <summary>Does this at once, in the step the routine starts with, before any wait.</summary>
    public WaitThen<TOwner, TArg> First(Action<TOwner> now)
    {
        firstOwner = now;
        return this;
    }

    /// <summary>As <see cref="First(Action{TOwner})"/>, with the argument.</summary>
    public WaitThen<TOwner, TArg> First(Action<TOwner, TArg> now)
    {
        first = now;
        return this;
    }

    /// <summary>Waits this many frames first (the condition is first asked, or the call made, that many frames later).</summary>
    public WaitThen<TOwner, TArg> AfterFrames(int count)
    {
        frames = Math.Max(0, count);
        return this;
    }

    /// <summary>Waits this many seconds of scaled time first (frozen at time scale 0), resuming as <see cref="Wait.Seconds"/> would.</summary>
    public WaitThen<TOwner, TArg> AfterSeconds(float wait)
    {
        seconds = wait;
        return this;
    }

    /// <summary>
    /// Waits on <paramref name="wait"/> first, as a <c>yield return</c> of it would: a wait kept by the caller (one of
    /// real-time seconds, one read anew each time), or a routine to wait for.
    /// </summary>
    public WaitThen<TOwner, TArg> After(object wait)
    {
        waitOn = wait;
        return this;
    }

    /// <summary>Waits for the end of this frame first.</summary>
    public WaitThen<TOwner, TArg> AtEndOfFrame()
    {
        endOfFrame = true;
        return this;
    }

    protected override bool Step()
    {
        var owner = Owner;
        if (StepIndex == 0)
        {
            if (firstOwner != null) firstOwner(owner);
            else first?.Invoke(owner, arg);
        }
        if (StepIndex < frames) return true;
        if (seconds >= 0f)
        {
            if (!waitBegun)
            {
                waitBegun = true;
                WaitSeconds(seconds);
                return true;
            }
            if (!Waited) return true;
            seconds = -1f;
        }
        if (waitOn != null)
        {
            Current = waitOn;
            waitOn = null;
            return true;
        }
        if (endOfFrame)
        {
            endOfFrame = false;
            Current = Wait.EndOfFrame;
            return true;
        }
        if (untilOwner != null ? !untilOwner(owner) : until != null && !until(owner, arg)) return true;
        var (call, callOwner, a) = (then, thenOwner, arg);
        Clear();
        if (callOwner != null) callOwner(owner);
        else call?.Invoke(owner, a);
        return false;
    }

    protected override void Clear()
    {
        arg = default!;
        until = null;
        then = null;
        untilOwner = null;
        thenOwner = null;
        first = null;
        firstOwner = null;
        waitOn = null;
        frames = 0;
        seconds = -1f;
        endOfFrame = waitBegun = false;
    }
}
