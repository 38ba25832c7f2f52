namespace QuorCasual.UI;

/// <summary>
/// A memory policy: its category, and the pause between two steps of its background routine. A delay of
/// exactly -1 acts at once, without the routine.
/// </summary>
[Serializable]
public sealed class MemoryManagement
{
    public WindowCategory Category;
    public float Delay;

    public MemoryManagement(WindowCategory category, float delay)
    {
        Category = category;
        Delay = delay;
    }
}
