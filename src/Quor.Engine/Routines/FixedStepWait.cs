/*
 * Carries no data: RoutineScheduler matches the yielded type alone and queues the routine for its
 * fixed-step pass.
 */
using Quor.Engine.Loop;

namespace Quor.Engine.Routines;

public sealed class FixedStepWait
{
    internal FixedStepWait() { }
}
