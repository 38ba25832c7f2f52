using Quor.Engine.Diagnostics;

namespace Quor.Engine.Rendering;

/// <summary>
/// The global ordered list of sorting layer names; "Default" is always first. Renderers in a later layer draw
/// over those in an earlier one, whatever their order in layer. A name that is not on the list sorts as
/// "Default" (logged once per name).
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly List<string> names = new() { Default };
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever the list changes, so renderers refresh the index they cached.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<string> Names => names;

    /// <summary>Replaces the list (after "Default", which stays first).</summary>
    public static void Set(params string[] layerNames)
    {
        names.Clear();
        names.Add(Default);
        foreach (var n in layerNames)
            if (!names.Contains(n)) names.Add(n);
        Version++;
    }

    /// <summary>Adds a layer drawn over all existing ones; an existing name stays where it is.</summary>
    public static void Add(string name)
    {
        if (names.Contains(name)) return;
        names.Add(name);
        Version++;
    }

    public static void Reset()
    {
        names.Clear();
        names.Add(Default);
        warned.Clear();
        Version++;
    }

    /// <summary>The position of a layer in drawing order, or -1 when no layer has the name.</summary>
    public static int IndexOf(string name) => names.IndexOf(name);

    /// <summary>The position used for sorting: unknown names sort as "Default".</summary>
    internal static int SortIndexOf(string name)
    {
        var i = names.IndexOf(name);
        if (i >= 0) return i;
        if (warned.Add(name)) EngineLog.Warning($"Sorting layer '{name}' does not exist; it sorts as \"{Default}\"");
        return 0;
    }
}
