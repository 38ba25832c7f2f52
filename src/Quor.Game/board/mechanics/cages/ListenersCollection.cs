using Quor.Engine.Objects;
/// <summary>
/// The neighbour listeners of stacked covers with the layer of the cover that placed each. One tile or cell can carry
/// the listeners of several covers; a listener counts only for the uppermost of them.
/// </summary>
public sealed class ListenersCollection
{
    private readonly List<(NeighbourMatchesListener Listener, int Layer)> pairs = new();

    public int Count => pairs.Count;

    public void Add(NeighbourMatchesListener listener, int layer) => pairs.Add((listener, layer));

    /// <summary>Removes the first pair whose listener sits on the same object.</summary>
    public void Remove(NeighbourMatchesListener listener)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            if (!SameObject(pairs[i].Listener, listener)) continue;
            pairs.RemoveAt(i);
            return;
        }
    }

    public void Clear() => pairs.Clear();

    /// <summary>The listener exists, some pair sits on its object, and no such pair has a greater layer.</summary>
    public bool EvaluateIsValidListener(NeighbourMatchesListener? listener, int layer)
    {
        if (!listener.IsAlive()) return false;
        var found = false;
        foreach (var (other, otherLayer) in pairs)
        {
            if (!SameObject(other, listener!)) continue;
            found = true;
            if (otherLayer > layer) return false;
        }
        return found;
    }

    private static bool SameObject(NeighbourMatchesListener a, NeighbourMatchesListener b) =>
        a.IsAlive() && b.IsAlive() && ReferenceEquals(a.SceneObject, b.SceneObject);
}
