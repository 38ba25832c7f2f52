/*
 * Adapts a delegate to the scheduler's per-frame polling; if it throws, the waiting routine is
 * stopped.
 */
using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

public sealed class PredicateWait(Func<bool> condition, bool until) : IWaitable
{
    /// <summary>
    /// With until set, a true condition ends the wait; otherwise a false one does.
    /// </summary>
    public bool KeepWaiting => until ? !condition() : condition();
}
