using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.Audio;

/// <summary>
/// A routine's steps that wait some seconds of scaled game time (frozen at time scale 0), then make one call with
/// what was handed over. When its routine ends (run through, stopped or failed) the steps are kept for the next
/// delayed call, so a sound sent with a delay makes nothing new once one has been sent before.
/// </summary>
internal sealed class DelayedCall<T> : IEnumerator, IDisposable
{
    private static readonly Stack<DelayedCall<T>> spare = new();

    private readonly SecondsWait wait = new(0f, scaled: true);
    private Action<T>? call;
    private T payload = default!;
    private bool waited;
    private bool inUse;

    /// <summary>Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="delay"/> seconds, as a routine of <paramref name="host"/>.</summary>
    public static void Run(Component host, float delay, Action<T> call, T payload)
    {
        var steps = spare.Count > 0 ? spare.Pop() : new DelayedCall<T>();
        steps.wait.For(delay);
        steps.call = call;
        steps.payload = payload;
        steps.waited = false;
        steps.inUse = true;
        host.RunRoutine(steps);
    }

    /// <summary>Makes steps ahead until <paramref name="count"/> wait unused, so that many delayed calls at once make none.</summary>
    public static void Reserve(int count)
    {
        while (spare.Count < count) spare.Push(new DelayedCall<T>());
    }

    public object Current => wait;

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        var c = call;
        var p = payload;
        call = null;
        payload = default!;
        c?.Invoke(p);
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>The routine has ended: the steps let go of what they were handed and wait for the next call.</summary>
    public void Dispose()
    {
        if (!inUse) return;
        inUse = false;
        call = null;
        payload = default!;
        spare.Push(this);
    }
}
