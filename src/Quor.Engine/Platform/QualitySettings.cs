/*
 * Holds a list of preset names and a current index that is kept inside it, and tells subscribers
 * when that index changes.
 */
namespace Quor.Engine.Platform;

/// <summary>Quality presets kept in memory; the backends read <see cref="Level"/>.</summary>
public sealed class QualitySettings : IQualitySettings
{
    private readonly string[] names;

    public QualitySettings(IReadOnlyList<string>? names = null, int level = -1)
    {
        this.names = names is { Count: > 0 } ? names.ToArray() : ["Low", "Medium", "High"];
        // A negative level picks the last preset: with the three built-in names, -1 gives 2, and 9
        // is cut to 2 as well.
        Level = level < 0 ? this.names.Length - 1 : Math.Min(level, this.names.Length - 1);
    }

    public IReadOnlyList<string> Names => names;
    public int Level { get; private set; }
    public bool LastChangeWasExpensive { get; private set; }
    public event Action<int>? Changed;

    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, names.Length - 1);
        LastChangeWasExpensive = applyExpensiveChanges;
        // Setting the current level again still updates the flag above, but raises no event.
        if (index == Level) return;
        Level = index;
        Changed?.Invoke(index);
    }
}
