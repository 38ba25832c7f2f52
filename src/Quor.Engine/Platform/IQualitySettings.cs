namespace Quor.Engine.Platform;

/// <summary>The engine's rendering quality presets, chosen by index (0 is the lowest).</summary>
public interface IQualitySettings
{
    IReadOnlyList<string> Names { get; }
    int Level { get; }
    /// <summary>Selects a preset; an index outside the list is clamped to it.</summary>
    void SetLevel(int index, bool applyExpensiveChanges = true);
    /// <summary>Raised with the new index when the level changes; renderers may follow it.</summary>
    event Action<int>? Changed;
}
