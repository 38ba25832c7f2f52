using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

/// <summary>
/// A routine's steps that wait some seconds of scaled game time (frozen at time scale 0), then make one call with
/// what was handed over. The steps are reused from call to call, so a sound sent with a delay makes nothing new once
/// one has been sent before.
/// </summary>
internal sealed class DelayedCall<T> : PooledSteps<DelayedCall<T>, Component>
{
    private Action<T>? call;
    private T payload = default!;
    private float delay;

    /// <summary>Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="delay"/> seconds, as a routine of <paramref name="host"/>.</summary>
    public static void Run(Component host, float delay, Action<T> call, T payload)
    {
        var steps = For(host);
        steps.delay = delay;
        steps.call = call;
        steps.payload = payload;
        host.RunRoutine(steps);
    }

    protected override bool Step()
    {
        if (StepIndex == 0)
        {
            WaitSeconds(delay);
            return true;
        }
        if (!Waited) return true;
        var c = call;
        var p = payload;
        Clear();
        c?.Invoke(p);
        return false;
    }

    protected override void Clear()
    {
        call = null;
        payload = default!;
    }
}
