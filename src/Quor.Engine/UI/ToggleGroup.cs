/*
 * Holds a list of toggles and switches the others off when one of them is reported on. Register
 * and Unregister keep the list, in registration order and without duplicates, and NotifyOn does
 * the excluding.
 */
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles) if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff()
    {
        // Walks a copy, since a toggle switched off may cause the list to change, which would
        // break a direct enumeration.
        foreach (var t in toggles.ToArray()) t.IsOn = false;
    }

    /// <summary>A copied group holds the copies of the toggles that were copied with it.</summary>
    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        // Builds a new list and leaves the old one untouched; a toggle mapped to null or to itself
        // is dropped.
        var old = toggles;
        toggles = new List<Toggle>();
        foreach (var t in old)
            if (map(t) is Toggle copy && copy != t) toggles.Add(copy);
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
