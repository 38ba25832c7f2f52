using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

/// <summary>
/// A routine's steps that wait some seconds of scaled game time (frozen at time scale 0), or some frames, then make
/// one call with what was handed over. The steps are reused from call to call, so a delayed call (a sound sent with a
/// delay, a panel closed after a while) makes nothing new once one has been made before.
/// </summary>
internal sealed class DelayedCall<T> : PooledSteps<DelayedCall<T>, Component>
{
    private Action<T>? call;
    private T payload = default!;
    private float delay;
    // Below 0 for a wait of seconds.
    private int frames = -1;

    /// <summary>Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="delay"/> seconds, as a routine of <paramref name="host"/>.</summary>
    public static void Run(Component host, float delay, Action<T> call, T payload) => Start(host, delay, -1, call, payload);

    /// <summary>
    /// Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="frameCount"/> frames, as a
    /// routine of <paramref name="host"/>; with 0 or less the call is made inside this one.
    /// </summary>
    public static void RunAfterFrames(Component host, int frameCount, Action<T> call, T payload) =>
        Start(host, 0f, Math.Max(0, frameCount), call, payload);

    private static void Start(Component host, float delay, int frameCount, Action<T> call, T payload)
    {
        var steps = For(host);
        steps.delay = delay;
        steps.frames = frameCount;
        steps.call = call;
        steps.payload = payload;
        host.RunRoutine(steps);
    }

    protected override bool Step()
    {
        if (frames >= 0)
        {
            if (StepIndex < frames) return true;
        }
        else if (StepIndex == 0)
        {
            WaitSeconds(delay);
            return true;
        }
        else if (!Waited) return true;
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
        frames = -1;
    }
}
