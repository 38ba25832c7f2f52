namespace TamblinGames.Core.Utils;

/// <summary>
/// Empty lists of T for reuse, oldest first, so that board searches allocate no lists in steady state.
/// A list must be given back at most once and not used by its giver afterwards.
/// </summary>
public static class GenericListPool<T>
{
    private static readonly Queue<List<T>> unusedLists = new();

    static GenericListPool() => StaticStateRegistry.Register(() => unusedLists.Clear());

    public static int balance => unusedLists.Count;

    public static List<T> GetList() => unusedLists.Count > 0 ? unusedLists.Dequeue() : new List<T>();

    public static void RecycleList(List<T> o)
    {
        o.Clear();
        unusedLists.Enqueue(o);
    }
}
