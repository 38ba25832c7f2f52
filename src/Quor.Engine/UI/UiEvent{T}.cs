/*
 * Passes a value to its listeners through an array snapshot, which Invoke rebuilds only after the
 * list has changed.
 */
using Quor.Engine.Diagnostics;

namespace Quor.Engine.UI;

/// <summary>A list of listeners taking a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) { listeners.Add(listener); changed = true; }
    /// <summary>
    /// Removes one matching entry, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action<T> listener) { listeners.Remove(listener); changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T value)
    {
        // A nested Invoke may replace the snapshot; the outer loop still finishes on the array it
        // began with.
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Error($"A UI listener failed: {e}"); }
        }
    }
}
