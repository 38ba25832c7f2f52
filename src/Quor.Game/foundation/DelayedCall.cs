using Quor.Engine.Objects;

namespace TamblinGames.Core.Utils;

/// <summary>
/// One call made with what was handed over, some seconds of scaled game time (frozen at time scale 0) or some frames
/// later, as a routine of a host: a <see cref="WaitThen"/> whose argument is the call and its payload. The steps are
/// reused from call to call, so a delayed call (a sound sent with a delay, a panel closed after a while) makes nothing
/// new once one has been made before.
/// </summary>
internal static class DelayedCall<T>
{
    /// <summary>Makes ahead the steps of as many delayed calls waiting at once.</summary>
    public static void Reserve(int count) => WaitThen<Component, (Action<T> Call, T Payload)>.Reserve(count);

    /// <summary>Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="delay"/> seconds, as a routine of <paramref name="host"/>.</summary>
    public static void Run(Component host, float delay, Action<T> call, T payload) =>
        host.RunRoutine(Steps(host, call, payload).AfterSeconds(delay));

    /// <summary>
    /// Runs <paramref name="call"/> with <paramref name="payload"/> after <paramref name="frameCount"/> frames, as a
    /// routine of <paramref name="host"/>; with 0 or less the call is made inside this one.
    /// </summary>
    public static void RunAfterFrames(Component host, int frameCount, Action<T> call, T payload) =>
        host.RunRoutine(Steps(host, call, payload).AfterFrames(frameCount));

    private static WaitThen<Component, (Action<T> Call, T Payload)> Steps(Component host, Action<T> call, T payload) =>
        WaitThen.Call(host, (Call: call, Payload: payload), static (_, c) => c.Call(c.Payload));
}
