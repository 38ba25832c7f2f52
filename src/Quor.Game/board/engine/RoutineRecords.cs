using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>
/// Routine records made ahead for a host that starts its routines again in the records of ended ones
/// (<see cref="Component.StartRoutine(IEnumerator, Routine?)"/>): a routine without steps is started and ends at once,
/// leaving an ended record that only the caller holds. Made where the board is set up, so that the first starts in
/// play find a record instead of making one.
/// </summary>
public static class RoutineRecords
{
    /// <summary>An ended record of <paramref name="host"/>; null when the host cannot run routines now (inactive or gone).</summary>
    public static Routine? MakeAhead(Component host)
    {
        if (!host.IsAlive() || !host.SceneObject.IsAlive() || !host.SceneObject.ActiveInHierarchy) return null;
        return host.StartRoutine(NoSteps.Instance);
    }

    private sealed class NoSteps : IEnumerator
    {
        public static readonly NoSteps Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset() { }
    }
}
