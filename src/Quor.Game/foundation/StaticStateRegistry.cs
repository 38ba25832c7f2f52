namespace TamblinGames.Core.Utils;

/// <summary>
/// Class-wide state outlives scenes, so every class that keeps static state or static events registers a reset
/// here. Loading the board scene and every test set-up call <see cref="ResetAll"/>; resets run in registration order.
/// </summary>
public static class StaticStateRegistry
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets) resets.Add(reset);
    }

    public static int Count
    {
        get { lock (resets) return resets.Count; }
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }
}
