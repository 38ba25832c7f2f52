using System.Collections;
using Quor.Engine.Objects;

namespace Quor.Engine.Routines;

/// <summary>
/// A step-wise routine running on a host component. It ends when its steps run out, when it is stopped,
/// when a step throws (logged), or when its host is destroyed or its host's object deactivated.
/// </summary>
public sealed class Routine
{
    internal IEnumerator steps;
    internal Routine? waitingFor;   // a routine this one waits on
    internal Routine? parent;       // a routine waiting on this one
    internal bool ownedByParent;    // started from a yielded enumerator: stopping the parent stops it
    internal WaitKind kind;
    internal double resumeAt;
    internal IWaitable? waitable;
    internal int queuedFrame;      // the frame its current wait was filed in
    internal int endOfFrameOrder;
    internal bool detached;         // no handle was given out: its record is reused once it has ended
    internal bool queued;           // filed in one of the scheduler's wait lists
    internal bool stepping;         // inside its own step
    internal int generation;        // bumped each time the record is reused

    internal Routine(Component host, IEnumerator steps)
    {
        Host = host;
        this.steps = steps;
    }

    public Component Host { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;

    /// <summary>Ends the routine where it is; a routine that waits on it resumes.</summary>
    public void Stop() => Loop.World.Current.Routines.Stop(this);

    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Waitable, Routine }
}
