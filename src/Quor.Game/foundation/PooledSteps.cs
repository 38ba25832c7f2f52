using System.Collections;

namespace TamblinGames.Core.Utils;

// When to write steps by hand: a `yield` routine is the default way to wait. A wait on a path that runs for every
// tile or every move, which must not allocate, is written with WaitThen ("do A now, wait until X, then do Y", after
// some frames, seconds, a kept wait or the end of the frame). A subclass of these steps is only for such a path whose
// wait has several steps, and only where an allocation test names that path; it says at its class which path it serves.

/// <summary>
/// The steps of a routine that is started again and again (a tile's bounce, a board check), kept for reuse: the routine
/// that runs them gives them back when it ends (the scheduler disposes its steps then), and the next start rents them
/// again, so such routines allocate nothing once warm. Steps given back in the middle of their own step (the routine
/// stopped from inside it) are cleared only once that step is over. Each run starts at <see cref="StepIndex"/> 0 with
/// its <see cref="Owner"/>.
/// </summary>
public abstract class PooledSteps<T, TOwner> : IEnumerator, IDisposable where T : PooledSteps<T, TOwner>, new() where TOwner : class
{
    private static readonly Stack<T> spare = new();
    private static int rentedCount;

    static PooledSteps() => StaticStateRegistry.Register(() =>
    {
        spare.Clear();
        rentedCount = 0;
    });

    private bool rented, stepping, ended;
    private double waitUntil;

    /// <summary>
    /// Makes steps ahead until <paramref name="count"/> runs can go at once without making new ones, with room to take
    /// them all back. Called where a board is built, with what a board of its size can need, so that a rare large
    /// cascade later finds them ready instead of growing the pool in play.
    /// </summary>
    public static void Reserve(int count)
    {
        spare.EnsureCapacity(count);
        while (spare.Count + rentedCount < count) spare.Push(new T());
    }

    /// <summary>Steps ready for reuse now.</summary>
    public static int SpareCount => spare.Count;

    protected TOwner Owner { get; private set; } = null!;

    /// <summary>How many steps of this run have been taken before the current one.</summary>
    protected int StepIndex { get; private set; }

    public static T For(TOwner owner)
    {
        T s;
        if (spare.Count > 0) s = spare.Pop();
        else
        {
            s = new T();
            // Room to take back every run out at once, made with the new steps rather than when they come back.
            spare.EnsureCapacity(rentedCount + 1);
        }
        s.rented = true;
        rentedCount++;
        s.ended = false;
        s.Current = null;
        s.Owner = owner;
        s.StepIndex = 0;
        return s;
    }

    public object? Current { get; protected set; }

    public bool MoveNext()
    {
        if (!rented || ended) return false;
        stepping = true;
        try
        {
            Current = null;
            return Step();
        }
        finally
        {
            StepIndex++;
            stepping = false;
            if (ended) GiveBack();
        }
    }

    /// <summary>
    /// Starts a wait of <paramref name="seconds"/> of scaled time that needs no wait object of its own (a random or
    /// per-run length would need a new one each run): the step yields the next frame, and each later step asks
    /// <see cref="Waited"/> and yields the next frame again until it answers true, which it does from the same frame
    /// at which <see cref="Quor.Engine.Routines.Wait.Seconds"/> would resume.
    /// </summary>
    protected void WaitSeconds(float seconds)
    {
        waitUntil = Quor.Engine.Loop.World.Current.Clock.NowPrecise + seconds;
        Current = null;
    }

    /// <summary>Whether the wait begun by <see cref="WaitSeconds"/> is over.</summary>
    protected bool Waited => Quor.Engine.Loop.World.Current.Clock.NowPrecise + 1e-7 >= waitUntil;

    /// <summary>One step: sets <see cref="Current"/> to what to wait on (null: the next frame) and answers whether there is more.</summary>
    protected abstract bool Step();

    /// <summary>Lets go of anything else the run held.</summary>
    protected virtual void Clear() { }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (!rented || ended) return;
        ended = true;
        if (!stepping) GiveBack();
    }

    private void GiveBack()
    {
        rented = false;
        if (rentedCount > 0) rentedCount--;
        Current = null;
        Owner = null!;
        Clear();
        spare.Push((T)this);
    }
}
